using System.Diagnostics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Quick figures without BenchmarkDotNet's repetitions: "--probe race-drawn [racers] [graphics]",
/// "--probe race-headless [racers]", "--probe boot [windowed]". Each prints frames per second (or
/// milliseconds), bytes allocated per frame, gen0 collections and, when drawn, draw calls and triangles.
/// </summary>
internal static class Probe
{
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
                boot.Host.RunFrames(300);
                var draws = new List<Velmora.Engine.Raylib.RecordedDraw>();
                boot.Window!.RecordDraws(draws);
                boot.Host.Step();
                boot.Window.RecordDraws(null);
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < 300; i++) boot.Window.Replay(draws);
                double bare = clock.Elapsed.TotalSeconds / 300;
                clock.Restart();
                for (int i = 0; i < 300; i++) boot.Host.Step();
                double engine = clock.Elapsed.TotalSeconds / 300;
                Console.WriteLine($"replay {racers} racers, {level}: {draws.Count} draws, bare {bare * 1000:F2} ms, engine {engine * 1000:F2} ms, ratio {engine / bare:F2}");
                return 0;
            }
            case "race-headless":
            {
                using var boot = new GameBoot(windowed: false);
                boot.ToLobby();
                boot.Race(racers);
                Frames(boot, 1200, "race headless " + racers + " racers");
                return 0;
            }
            case "boot":
            {
                bool windowed = args.Length > 1 && args[1] == "windowed";
                var clock = Stopwatch.StartNew();
                using var boot = new GameBoot(windowed);
                double open = clock.Elapsed.TotalSeconds;
                boot.ToLobby();
                Console.WriteLine($"boot {(windowed ? "windowed" : "headless")}: window/host {open * 1000:F0} ms, first scene to lobby {boot.BootSeconds * 1000:F0} ms in {boot.BootFrames} frames (longest {boot.LongestBootFrame * 1000:F0} ms), game time {Time.time:F2} s");
                Frames(boot, 300, "lobby");
                return 0;
            }
            default:
                Console.Error.WriteLine("probe: race-drawn [racers] [VeryLow|Low|Medium|High] | race-headless [racers] | boot [windowed]");
                return 2;
        }
    }

    static void Frames(GameBoot boot, int n, string label)
    {
        boot.Host.RunFrames(120);
        GC.Collect();
        long gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int draws = 0;
        long tris = 0;
        using var types = Environment.GetEnvironmentVariable("VELMORA_PROBE_TYPES") == "1" ? new AllocationTypes() : null;
        if (types is not null) types.on = true;
        bool trace = Environment.GetEnvironmentVariable("VELMORA_PROBE_TRACE") == "1";
        AllocationTrace.Clear();
        AllocationTrace.enabled = trace;
        var clock = Stopwatch.StartNew();
        var lines = new Dictionary<string, int>();
        int logsThisFrame = 0, silentAllocating = 0;
        void Count(LogEntry e) { logsThisFrame++; lock (lines) lines[e.Message.Length > 90 ? e.Message[..90] : e.Message] = lines.GetValueOrDefault(e.Message.Length > 90 ? e.Message[..90] : e.Message) + 1; }
        Velmora.Engine.Debug.Logged += Count;
        int allocating = 0;
        long most = 0;
        for (int i = 0; i < n; i++)
        {
            logsThisFrame = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            boot.Host.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0) { allocating++; most = Math.Max(most, d); if (logsThisFrame == 0) { silentAllocating++; if (silentAllocating < 6) Console.WriteLine($"  frame {i}: {d} B without a log line"); } }
            if (boot.Window is { } w) { draws += w.DrawCalls; tris += w.Triangles; }
        }
        double s = clock.Elapsed.TotalSeconds;
        AllocationTrace.enabled = false;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{label}: {n / s:F1} FPS, {s / n * 1000:F3} ms/frame, {bytes / n} B/frame, {GC.CollectionCount(0) - gen0} gen0 in {n} frames"
            + (boot.Window is null ? "" : $", {draws / n} draw calls, {tris / n} triangles") + $"; {allocating} frames allocated, the most {most} B");
        Velmora.Engine.Debug.Logged -= Count;
        foreach (var (k, v) in lines.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"  log x{v}: {k}");
        if (types is not null) { Thread.Sleep(1500); types.Print(); }
        if (trace)
            foreach (var (who, times, b, peak) in AllocationTrace.Report().Take(25)) Console.WriteLine($"  {b,9} B in {times,4} calls (most {peak,6}): {who}");
    }
}
