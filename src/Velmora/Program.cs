using System.Globalization;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora;

public static class Program
{
    const string Usage = """
        Velmora: a motorbike racing game.

        usage: Velmora [options]
          --headless          run the game loop without a window, sound or GPU
          --frames N          stop after N frames (headless: as fast as the CPU allows)
          --help              show this text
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
        return RunHeadless(options);
    }

    static int RunHeadless(Options o)
    {
        var runtime = EngineRuntime.Reset(new NullBackend());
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

internal sealed record Options(bool Headless, int? Frames, bool Help)
{
    public static bool TryParse(string[] args, out Options options, out string error)
    {
        bool headless = false, help = false;
        int? frames = null;
        error = "";
        options = new Options(false, null, false);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--help" or "-h": help = true; break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }
                    frames = n;
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
        }
        options = new Options(headless, frames, help);
        return true;
    }
}
