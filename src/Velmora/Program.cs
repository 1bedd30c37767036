using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game;

namespace Velmora;

public static class Program
{
    const string Usage = """
        Velmora: a motorbike racing game.

        usage: Velmora [options]
          --headless          run the game loop without a window, sound or GPU
          --frames N          stop after N frames (headless: as fast as the CPU allows)
          --screenshot FILE   save the last frame as a PNG picture (with --frames)
          --creative          the developer build: code panel, tuning screens, race switches
                              (also with the environment variable VELMORA_CREATIVE=1)
          --help              show this text

        keys: F11 or Alt+Enter switch fullscreen, F12 saves a picture to the pictures folder.
        """;

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        if (!Options.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        GameSetup.Register();
        // Layout measures with the system's fonts in both modes, so a headless run lays out as drawn.
        SystemFonts.Install();
        if (options.Headless)
        {
            if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless");
            return RunHeadless(options);
        }
        return RunWindowed(options);
    }

    static int RunWindowed(Options o)
    {
        if (!RaylibWindow.TryOpen(1280, 720, "Velmora", hidden: false, out var error))
        {
            Console.Error.WriteLine(error);
            return 3;
        }
        var backend = new RaylibBackend();
        var runtime = EngineRuntime.Reset(backend);
        CreativeBuild.requested = o.Creative;
        try
        {
            runtime.LoadSceneNow(GameSetup.FirstScene);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            while (!runtime.QuitRequested && (o.Frames is not { } max || frame < max))
            {
                if (RaylibWindowEvents.CloseRequested()) break;
                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)Math.Clamp(now - last, 1e-4, 0.25);
                last = now;
                frame++;
                if (o.Screenshot is { } shot && o.Frames is { } n && frame == n) ScreenCapture.CaptureScreenshot(shot);
                runtime.Frame(dt, now);
            }
            runtime.RaiseQuit();
            Debug.Log($"[Velmora] window closed after {frame} frames");
            return 0;
        }
        finally
        {
            EngineRuntime.Reset(new NullBackend());
            RaylibWindow.Close();
        }
    }

    static int RunHeadless(Options o)
    {
        var runtime = EngineRuntime.Reset(new NullBackend());
        CreativeBuild.requested = o.Creative;
        runtime.LoadSceneNow(GameSetup.FirstScene);
        const float step = 1f / 60f;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double simulated = 0;
        int frame = 0;
        while (!runtime.QuitRequested && (o.Frames is not { } max || frame < max))
        {
            simulated += step;
            runtime.Frame(step, simulated);
            frame++;
            // Without a frame limit the headless game keeps real time.
            if (o.Frames is null)
            {
                double ahead = simulated - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        runtime.RaiseQuit();
        Debug.Log($"[Velmora] headless run ended after {frame} frames");
        return 0;
    }
}

internal sealed record Options(bool Headless, int? Frames, bool Help, string? Screenshot = null, bool Creative = false)
{
    public static bool TryParse(string[] args, out Options options, out string error)
    {
        bool headless = false, help = false, creative = false;
        int? frames = null;
        string? screenshot = null;
        error = "";
        options = new Options(false, null, false);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--help" or "-h": help = true; break;
                case CreativeBuild.OPTION: creative = true; break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }
                    frames = n;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    screenshot = args[++i];
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
        }
        if (screenshot is not null && frames is null) frames = 60;
        creative = CreativeBuild.FromCommandLine(creative, Environment.GetEnvironmentVariable(CreativeBuild.ENVIRONMENT_VARIABLE));
        options = new Options(headless, frames, help, screenshot, creative);
        return true;
    }
}
