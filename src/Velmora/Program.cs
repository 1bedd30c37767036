/*
 * Starts the game from the command line and turns the outcome of the run into an exit code. Main
 * parses the options, claims the data folder, then hands over to a windowed or a headless loop.
 * Both loops reset the engine runtime with a backend, pass on the creative request, load the first
 * scene and step frames until a quit is requested or the frame limit is reached. The registrations
 * in Setup come before the scene load: the headless path calls Setup itself, the windowed path
 * hands it to the window opener.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game;

namespace Velmora;

public static class Program
{
    /// <summary>
    /// Goes to standard output for --help and to standard error after a bad option. The exit codes
    /// listed here are the literals returned by Main and RunWindowed, so change them together.
    /// </summary>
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

        exit codes: 0 done, 2 bad options, 3 no window, 4 the picture was not written,
        5 no folder for the saved progress, 6 another game runs on the same data folder.
        """;

    public static int Main(string[] args)
    {
        // The default covers threads started later, the next line this one; number formatting and
        // parsing then ignore the player's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        // Parsing runs first, so help and option errors need no data folder. A bad option wins
        // over --help, because parsing fails before Help is looked at.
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

        if (!Application.TryResolveDataPath(out _, out var noData))
        {
            Console.Error.WriteLine("Velmora: " + noData);
            return 5;
        }
        // Two games on one data folder would write over each other's progress.
        var outcome = InstanceLock.TryAcquire(Application.persistentDataPath, out var instanceLock, out var lockMessage);
        if (outcome == InstanceLock.Outcome.HeldByAnother)
        {
            Console.Error.WriteLine(lockMessage);
            return 6;
        }
        if (outcome == InstanceLock.Outcome.Unavailable) Console.Error.WriteLine("[warn] " + lockMessage + "; going on without it");
        // Holds the lock until Main returns, so it spans the whole run in either mode.
        using var held = instanceLock;

        // Skipped when headless, where the option is only warned about and ignored.
        if (options.Screenshot is { } shot && !options.Headless && !CanWritePicture(shot, out var why))
        {
            Console.Error.WriteLine($"--screenshot: cannot write {shot}: {why}");
            return 2;
        }

        if (options.Headless)
        {
            Setup();
            if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless");
            return RunHeadless(options);
        }
        return RunWindowed(options);
    }

    static void Setup()
    {
        GameSetup.Register();
        // Layout measures with the system's fonts in both modes, so a headless run lays out as drawn.
        SystemFonts.Install();
    }

    static int RunWindowed(Options o)
    {
        if (!RaylibWindow.TryOpenBeside(Setup, 1280, 720, "Velmora", hidden: false, out var error))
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
            // One second of slack, since some file systems store write times more coarsely than
            // the clock. A picture left by an earlier run is older than this and does not count as
            // written.
            var shotSince = DateTime.UtcNow.AddSeconds(-1);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            while (!runtime.QuitRequested && (o.Frames is not { } max || frame < max))
            {
                if (RaylibWindowEvents.CloseRequested()) break;
                double now = clock.Elapsed.TotalSeconds;
                // Keeps the step between 0.1 ms and a quarter second: after a 2 s stall the frame
                // gets dt 0.25, while the time passed beside it still advances by the full 2 s.
                float dt = (float)Math.Clamp(now - last, 1e-4, 0.25);
                last = now;
                frame++;
                // The frame counter is already raised, so this matches the last permitted frame,
                // and the request is placed before that frame runs. Closing the window earlier
                // means no request is made, and the run ends with code 4.
                if (o.Screenshot is { } shot && o.Frames is { } n && frame == n) ScreenCapture.CaptureScreenshot(shot);
                runtime.Frame(dt, now);
            }
            runtime.RaiseQuit();
            Debug.Log($"[Velmora] window closed after {frame} frames");
            if (o.Screenshot is { } picture && !WrittenSince(picture, shotSince))
            {
                Console.Error.WriteLine($"--screenshot: the picture was not written to {picture} (see the log)");
                return 4;
            }
            return 0;
        }
        finally
        {
            // Replaces the window's backend before the window closes, also when a frame throws.
            EngineRuntime.Reset(new NullBackend());
            RaylibWindow.Close();
        }
    }

    // Tried before the window opens, so a bad path fails at once rather than after the run.
    static bool CanWritePicture(string path, out string why)
    {
        why = "";
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                why = "it is a folder";
                return false;
            }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            // OpenOrCreate tests write access without truncating a picture that is already there;
            // a file created only by this test is deleted again below. Folders created on the way
            // stay.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    static bool WrittenSince(string path, DateTime since)
    {
        // A file that cannot be examined counts as not written.
        try { return File.Exists(path) && File.GetLastWriteTimeUtc(path) >= since; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    static int RunHeadless(Options o)
    {
        var runtime = EngineRuntime.Reset(new NullBackend());
        CreativeBuild.requested = o.Creative;
        runtime.LoadSceneNow(GameSetup.FirstScene);
        // Each frame advances by the same step however long it took, so game time does not depend
        // on the machine's speed.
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
                // With 3 frames simulated (0.05 s) and 0.04 s elapsed, it sleeps 0.01 s. When
                // behind, it does not sleep and so catches up.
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
    /// <summary>
    /// Stops at the first bad argument with error set and options left at defaults. A repeated
    /// option takes its last value.
    /// </summary>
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
                    // NumberStyles.None accepts digits only, no sign or spaces. When the value is
                    // missing, i is not advanced, so the message test below sees "--frames" itself
                    // and picks the general wording. "000" gets that wording too, while thirty
                    // nines overflow long and are reported as too large.
                    if (i + 1 >= args.Length || !long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
                    {
                        // All digits but beyond any number: still too large.
                        error = i < args.Length && args[i].Length > 0 && args[i].All(char.IsAsciiDigit) && args[i].TrimStart('0').Length > 0
                            ? $"--frames {args[i]} is too large: at most {int.MaxValue}"
                            : "--frames needs a positive whole number";
                        return false;
                    }
                    // Catches values that fit long but not int, such as 3000000000.
                    if (n > int.MaxValue)
                    {
                        error = $"--frames {n} is too large: at most {int.MaxValue}";
                        return false;
                    }
                    frames = (int)n;
                    break;
                case "--screenshot":
                    // A following "--" word is taken as the next option, not a file name; "./--x"
                    // still works.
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
        // A picture needs a last frame to be taken on. This limit also applies with --headless,
        // where the picture itself is ignored.
        if (screenshot is not null && frames is null) frames = 60;
        creative = CreativeBuild.FromCommandLine(creative, Environment.GetEnvironmentVariable(CreativeBuild.ENVIRONMENT_VARIABLE));
        options = new Options(headless, frames, help, screenshot, creative);
        return true;
    }
}
