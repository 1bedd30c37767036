using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The frames a player meets, reached the way the player reaches them (<see cref="GameBoot"/>):
/// booted to the lobby with the profile loaded and the bike on its stand, then the race button's
/// race with 10 racers at the Medium graphics level. Drawn ones run in a 1280x720 window (under
/// xvfb-run for software GL); frames per second = 1 / mean. Goals: 60 FPS drawn, 0 B per frame.
/// The draw calls and triangles of the drawn race frame are printed at set-up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class GamePathBench
{
    GameBoot _boot = null!;

    [GlobalSetup(Target = nameof(DrawnRaceFrame10))]
    public void SetupDrawnRace()
    {
        _boot = new GameBoot(windowed: true);
        _boot.ToLobby();
        GameBoot.Graphics(GameSetting.GraphicsLevel.Medium);
        _boot.Race(10);
        _boot.Host.RunFrames(300);
        Console.WriteLine($"// drawn race frame: {_boot.Window!.DrawCalls} draw calls, {_boot.Window.Triangles} triangles");
    }

    [GlobalSetup(Target = nameof(DrawnLobbyFrame))]
    public void SetupDrawnLobby()
    {
        _boot = new GameBoot(windowed: true);
        _boot.ToLobby();
        GameBoot.Graphics(GameSetting.GraphicsLevel.Medium);
        _boot.Host.RunFrames(120);
    }

    [GlobalSetup(Target = nameof(LobbyFrame))]
    public void SetupLobby()
    {
        _boot = new GameBoot(windowed: false);
        _boot.ToLobby();
        _boot.Host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _boot.Dispose();

    [Benchmark]
    public void DrawnRaceFrame10() => _boot.Host.Step();

    [Benchmark]
    public void DrawnLobbyFrame() => _boot.Host.Step();

    /// <summary>The lobby as the boot leaves it, headless.</summary>
    [Benchmark]
    public void LobbyFrame() => _boot.Host.Step();
}

/// <summary>A headless race frame of the race button's race with 5, 10 and 20 racers, every one on the AI driver. Goals: 10 racers at most 0.3 ms, 20 at most 2.2x of 10, 0 B.</summary>
[MemoryDiagnoser]
public class HeadlessRaceBench
{
    GameBoot _boot = null!;

    [Params(5, 10, 20)]
    public int Racers;

    [GlobalSetup]
    public void Setup()
    {
        _boot = new GameBoot(windowed: false);
        _boot.ToLobby();
        _boot.Race(Racers);
        _boot.Host.RunFrames(1200);
    }

    [GlobalCleanup]
    public void Cleanup() => _boot.Dispose();

    [Benchmark]
    public void RaceFrame() => _boot.Host.Step();
}

/// <summary>Boot from the first scene to the interactive lobby, against the start screen's deliberate waits (3.1 s); windowed includes opening the window.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 1)]
public class BootBench
{
    [Params(false, true)]
    public bool Windowed;

    [Benchmark]
    public double BootToLobby()
    {
        using var boot = new GameBoot(Windowed);
        boot.ToLobby();
        return boot.BootSeconds;
    }
}

/// <summary>
/// The drawn race frame of <see cref="GamePathBench"/> (10 racers, Medium) against its own
/// geometry replayed with bare Raylib-cs calls (the meshes already on the GPU, one draw per mesh,
/// the same shader and antialiasing). Their ratio is the engine's overhead; goal at most 1.25.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RaceReplayBench
{
    GameBoot _boot = null!;
    readonly List<Velmora.Engine.Raylib.RecordedDraw> _draws = new();

    [GlobalSetup]
    public void Setup()
    {
        _boot = new GameBoot(windowed: true);
        _boot.ToLobby();
        GameBoot.Graphics(GameSetting.GraphicsLevel.Medium);
        _boot.Race(10);
        _boot.Host.RunFrames(300);
        _boot.Window!.RecordDraws(_draws);
        _boot.Host.Step();
        _boot.Window.RecordDraws(null);
        Console.WriteLine($"// replaying {_draws.Count} draws");
    }

    [GlobalCleanup]
    public void Cleanup() => _boot.Dispose();

    [Benchmark(Baseline = true)]
    public void BareReplay() => _boot.Window!.Replay(_draws);

    [Benchmark]
    public void EngineFrame() => _boot.Host.Step();
}
