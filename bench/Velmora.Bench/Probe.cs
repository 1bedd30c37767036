/*
 * Runs one measuring mode from the command line and prints its figures to the console. Run picks
 * the mode from the first argument and boots the game to the lobby, and the race modes then start
 * a race. The race-drawn, race-headless and boot modes end in Frames, which steps the host and
 * counts time, allocations and log lines. The replay mode records the draws of one frame and
 * passes them to Replay, which sets the bare cost of drawing them against the engine's whole
 * frame. PrintSplit reports totals gathered since the last ResetSplit.
 */
using System.Diagnostics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Quick figures without BenchmarkDotNet's repetitions: "--probe race-drawn [racers] [graphics]",
/// "--probe race-headless [racers] [frames]", "--probe boot [windowed]". Each prints frames per second (or
/// milliseconds), bytes allocated per frame, gen0 collections and, when drawn, draw calls and triangles.
/// </summary>
internal static class Probe
{
    /// <summary>
    /// Returns 0 after a finished mode, and 2 with a usage line on standard error when the mode is
    /// unknown or missing. A missing or unreadable racer count falls back to 10, but a graphics
    /// name that Enum.Parse does not know throws.
    /// </summary>
    public static int Run(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "";
        int racers = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 10;
        switch (what)
        {
            case "race-drawn":
            {
                var level = args.Length > 2 ? Enum.Parse<GameSetting.GraphicsLevel>(args[2]) : GameSetting.GraphicsLevel.Medium;
                using var boot = new GameBoot(windowed: true);
                boot.ToLobby();
                GameBoot.Graphics(level);
                boot.Race(racers);
                Frames(boot, 600, "race drawn " + racers + " racers, " + level);
                return 0;
            }
            case "replay":
            {
                var level = args.Length > 2 ? Enum.Parse<GameSetting.GraphicsLevel>(args[2]) : GameSetting.GraphicsLevel.Medium;
                using var boot = new GameBoot(windowed: true);
                boot.ToLobby();
                GameBoot.Graphics(level);
                boot.Race(racers);
                // The race runs on for 300 frames first; recording then spans a single Step, so
                // the list holds the draws of one frame.
                boot.Host.RunFrames(300);
                var draws = new List<Velmora.Engine.Raylib.RecordedDraw>();
                boot.Window!.RecordDraws(draws);
                boot.Host.Step();
                boot.Window.RecordDraws(null);
                Replay(boot, draws, racers, level);
                return 0;
            }
            case "race-headless":
            {
                using var boot = new GameBoot(windowed: false);
                boot.ToLobby();
                boot.Race(racers);
                int frames = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 1200;
                Frames(boot, frames, "race headless " + racers + " racers");
                return 0;
            }
            case "boot":
            {
                bool windowed = args.Length > 1 && args[1] == "windowed";
                var clock = Stopwatch.StartNew();
                using var boot = new GameBoot(windowed);
                double open = clock.Elapsed.TotalSeconds;
                boot.ToLobby();
                // Measured from the operating system's start time of the process, so it includes
                // the runtime start-up that the stopwatch cannot see.
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                Console.WriteLine($"boot {(windowed ? "windowed" : "headless")}: process start to lobby {sinceStart * 1000:F0} ms; window/host {open * 1000:F0} ms (setup {boot.SetupSeconds * 1000:F0}, window {boot.WindowSeconds * 1000:F0}), first scene to lobby {boot.BootSeconds * 1000:F0} ms in {boot.BootFrames} frames (longest {boot.LongestBootFrame * 1000:F0} ms), game time {Time.time:F2} s");
                Frames(boot, 300, "lobby");
                return 0;
            }
            default:
                Console.Error.WriteLine("probe: race-drawn [racers] [VeryLow|Low|Medium|High] | race-headless [racers] [frames] | boot [windowed]");
                return 2;
        }
    }

    /// <summary>The recorded frame by camera and mesh, the bare replay against the engine's frame, and where each one's time goes.</summary>
    static void Replay(GameBoot boot, List<Velmora.Engine.Raylib.RecordedDraw> draws, int racers, GameSetting.GraphicsLevel level)
    {
        var window = boot.Window!;
        // A draw's count is three per triangle, hence the division by 3 here and the limit of 300
        // for fewer than 100 triangles below.
        foreach (var g in draws.GroupBy(d => d.camera))
            Console.WriteLine($"  camera {g.Key}: {g.Count()} draws, {g.Sum(d => d.count) / 3} triangles");
        foreach (var g in draws.GroupBy(d => $"{d.camera} / {d.mesh} (layer {d.layer})").OrderByDescending(g => g.Sum(d => d.count)).Take(16))
            Console.WriteLine($"    {g.Key}: {g.Count()} draws, {g.Sum(d => d.count) / 3} triangles");
        const int N = 200;
        // Ten untimed replays come before the 200 timed ones. window.Replay returns stopwatch
        // ticks, which are averaged into submitting; the return value is the average time of a
        // whole replay in milliseconds.
        double Bare(List<Velmora.Engine.Raylib.RecordedDraw> subset, int shrink, out double submitting)
        {
            for (int i = 0; i < 10; i++) window.Replay(subset, shrink);
            long sub = 0;
            var c = Stopwatch.StartNew();
            for (int i = 0; i < N; i++) sub += window.Replay(subset, shrink);
            submitting = sub * 1000.0 / Stopwatch.Frequency / N;
            return c.Elapsed.TotalMilliseconds / N;
        }
        double bare = Bare(draws, 1, out double bareSubmit);
        // The same draws go into smaller viewports, so the gap between this and bare points to the
        // cost of filling pixels.
        double small = Bare(draws, 8, out _);
        Console.WriteLine($"  bare: {bare:F2} ms a frame ({bareSubmit:F2} ms before presenting), {small:F2} ms with every viewport 1/8 wide");
        // The groups overlap, as a skinned draw can also belong to the race camera, so their times
        // do not add up to the full frame. The last two do split the list cleanly by camera.
        foreach (var (label, keep) in new (string, Func<Velmora.Engine.Raylib.RecordedDraw, bool>)[]
                 {
                     ("skinned", d => d.palette is not null), ("small meshes (< 100 triangles)", d => d.count < 300),
                     ("the race camera's", d => d.camera == "Main Camera"), ("the other cameras'", d => d.camera != "Main Camera"),
                 })
        {
            var subset = draws.Where(keep).ToList();
            if (subset.Count == 0) continue;
            Console.WriteLine($"    {label} draws alone ({subset.Count}, {subset.Sum(d => d.count) / 3} triangles): {Bare(subset, 1, out _):F2} ms");
        }
        // The engine's frame against the bare one in alternating blocks, so both meet the same load.
        boot.Host.RunFrames(10);
        // Cleared after the ten settling frames, so that PrintSplit below can divide by the 6 × 30
        // = 180 engine frames stepped since.
        window.ResetSplit();
        double engine = 0, bareAlternate = 0, bareFlushed = 0;
        const int Rounds = 6, Block = 30;
        for (int round = 0; round < Rounds; round++)
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < Block; i++) boot.Host.Step();
            engine += clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            for (int i = 0; i < Block; i++) window.Replay(draws);
            bareAlternate += clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            for (int i = 0; i < Block; i++) window.Replay(draws, 1, Velmora.Engine.Raylib.SceneRenderer.FlushEvery);
            bareFlushed += clock.Elapsed.TotalMilliseconds;
        }
        engine /= Rounds * Block;
        bareAlternate /= Rounds * Block;
        bareFlushed /= Rounds * Block;
        PrintSplit(window, Rounds * Block);
        Console.WriteLine($"  bare handing its commands over every {Velmora.Engine.Raylib.SceneRenderer.FlushEvery} draws as the engine does: {bareFlushed:F2} ms, ratio {engine / bareFlushed:F2}");
        Console.WriteLine($"replay {racers} racers, {level}: {draws.Count} draws, {draws.Sum(d => d.count) / 3} triangles, bare {bareAlternate:F2} ms, engine {engine:F2} ms, ratio {engine / bareAlternate:F2}");
    }

    static void PrintSplit(Velmora.Engine.Raylib.RaylibBackend window, int n)
    {
        var (u, sc, rs, cv, pr) = window.Split;
        // The split holds ticks summed over n frames: at 10,000,000 ticks a second, 18,000,000
        // ticks over 180 frames come to 10 ms a frame.
        double ms(long t) => t * 1000.0 / Stopwatch.Frequency / n;
        Console.WriteLine($"  engine frame: update {ms(u):F2} ms, cameras {ms(sc):F2} ms, antialiasing resolve {ms(rs):F2} ms, canvas {ms(cv):F2} ms, present {ms(pr):F2} ms");
    }

    /// <summary>
    /// n has to be above zero, as the averages divide by it. The 120 warm-up frames and the forced
    /// collection come before the counters are read, so neither shows in the figures.
    /// </summary>
    static void Frames(GameBoot boot, int n, string label)
    {
        boot.Host.RunFrames(120);
        GC.Collect();
        long gen0 = GC.CollectionCount(0);
        int draws = 0;
        long tris = 0;
        using var types = Environment.GetEnvironmentVariable("VELMORA_PROBE_TYPES") == "1" ? new AllocationTypes() : null;
        if (types is not null) types.on = true;
        bool trace = Environment.GetEnvironmentVariable("VELMORA_PROBE_TRACE") == "1";
        AllocationTrace.Clear();
        AllocationTrace.enabled = trace;
        boot.Window?.ResetSplit();
        var clock = Stopwatch.StartNew();
        var lines = new Dictionary<string, int>(64); // sized ahead: its first entry would read as a game allocation
        int logsThisFrame = 0, silentAllocating = 0;
        // Messages are grouped by their first 90 characters, and the lock guards the dictionary
        // should lines arrive from several threads. Strings cut here during a Step count towards
        // that frame's bytes, so frames that allocate without logging are tracked apart.
        void Count(LogEntry e) { logsThisFrame++; lock (lines) lines[e.Message.Length > 90 ? e.Message[..90] : e.Message] = lines.GetValueOrDefault(e.Message.Length > 90 ? e.Message[..90] : e.Message) + 1; }
        Velmora.Engine.Debug.Logged += Count;
        int allocating = 0;
        long most = 0;
        // Blocking collections while counting: a background one adds the thread's unused allocation
        // buffer to its count, in a frame that allocated nothing (the allocation tests run the same way).
        var latency = System.Runtime.GCSettings.LatencyMode;
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.Batch;
        // Counted from here: the probe's own bookkeeping above is not the game's.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            logsThisFrame = 0;
            // Reading the counter right around Step keeps the probe's own printing out of d, while
            // the total in bytes takes it in.
            long before = GC.GetAllocatedBytesForCurrentThread();
            boot.Host.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0) { allocating++; most = Math.Max(most, d); if (logsThisFrame == 0) { silentAllocating++; if (silentAllocating < 6) Console.WriteLine($"  frame {i}: {d} B without a log line"); } }
            if (boot.Window is { } w) { draws += w.DrawCalls; tris += w.Triangles; }
        }
        double s = clock.Elapsed.TotalSeconds;
        AllocationTrace.enabled = false;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The latency mode applies to the whole process, so the earlier value is put back once
        // counting ends.
        System.Runtime.GCSettings.LatencyMode = latency;
        // bytes / n is a whole-number division: 599 bytes over 600 frames print as 0 B/frame. The
        // number of allocating frames and the largest amount show what the average hides.
        Console.WriteLine($"{label}: {n / s:F1} FPS, {s / n * 1000:F3} ms/frame, {bytes / n} B/frame, {GC.CollectionCount(0) - gen0} gen0 in {n} frames"
            + (boot.Window is null ? "" : $", {draws / n} draw calls, {tris / n} triangles") + $"; {allocating} frames allocated, the most {most} B");
        if (boot.Window is { } win) PrintSplit(win, n);
        // Logged is a static event, so without this it would go on calling Count and hold its
        // captured variables after the method returns.
        Velmora.Engine.Debug.Logged -= Count;
        foreach (var (k, v) in lines.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"  log x{v}: {k}");
        if (types is not null) { Thread.Sleep(1500); types.Print(); }
        if (trace)
            foreach (var (who, times, b, peak) in AllocationTrace.Report().Take(25)) Console.WriteLine($"  {b,9} B in {times,4} calls (most {peak,6}): {who}");
    }
}
