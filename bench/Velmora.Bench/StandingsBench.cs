using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The in-race standings of a ten-racer race on the level-1 track, built by the race set-up with
/// the central manager present and processing as in a race. <see cref="RefreshOrder10"/> is one
/// re-sort of the ten rows with the order changing every call; <see cref="StandingsRaceFrame"/>
/// a whole headless frame of the race with the standings and name tags running.
/// Goal: 0 bytes per call.
/// </summary>
[MemoryDiagnoser]
public class StandingsBench
{
    const int Racers = 10;

    HeadlessHost _host = null!;
    LeaderboardController _standings = null!;
    MotorbikeController[] _bikes = [];
    int _call;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchRace.Load(Racers, withManager: true);
        var manager = BenchRace.SetUp(_host);
        _standings = manager.leaderboardController!;
        _bikes = manager.allLinks.Select(l => l.motorbike!).ToArray();
        BenchRace.Go(manager);
        _standings.Show();
        _standings.Collaspe();
        _standings.StartProcessing();
        _host.RunFrames(1200);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StandingsRaceFrame() => _host.Step();

    [Benchmark]
    public void RefreshOrder10()
    {
        // Rotates who leads, so the rows really move.
        _call++;
        for (int i = 0; i < _bikes.Length; i++) _bikes[i].positionValue += (i + _call) % _bikes.Length == 0 ? 50f : 1f;
        _standings.RefreshOrder();
    }
}
