using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// A race on the level-1 track with ten racers, every one driven by the AI driver (the player's
/// too), set up by the race scene's manager and warmed up for 20 s. <see cref="RaceFrame10AI"/>
/// is a whole headless frame; <see cref="AIDrivers10"/> the ten drivers' own frame work alone
/// (speed limits, rays, catch-up offsets, steering). Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class AIBench
{
    const int Racers = 10;
    const int WarmUpFrames = 1200;

    HeadlessHost _host = null!;
    AIController[] _drivers = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchRace.Load(Racers);
        var manager = BenchRace.SetUp(_host);
        _drivers = manager.allLinks.Select(l => l.aiController!).ToArray();
        BenchRace.Go(manager);
        _host.RunFrames(WarmUpFrames);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RaceFrame10AI() => _host.Step();

    [Benchmark]
    public void AIDrivers10()
    {
        for (int i = 0; i < _drivers.Length; i++) _drivers[i].LateUpdate();
    }
}
