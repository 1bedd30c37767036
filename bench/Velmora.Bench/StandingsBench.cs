using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.Tests.Riders;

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
        Synth.Prewarm().Wait();
        _host = new HeadlessHost();
        GameSetup.Register();
        Velmora.Engine.Random.InitState(11);
        floatRandomBox.InitState(11);
        RiderFixture.InstallMotions();
        var data = GameData.instance;
        for (int i = 0; i < data.riderDatas.Length; i++)
        {
            var record = data.riderDatas[i];
            int n = i;
            if (record.prefab == null || record.prefab.GetComponent<RiderController>() == null)
                record.prefab = Templates.Build("Bench rider " + n, () => RiderFixture.Build("Rider " + n).gameObject);
        }
        data.Load();
        GameSetting.instance.administratorUserAI = true;
        var race = GamePlaying.instance.raceData;
        race.mapID = 1;
        race.mapType = MapType.Normal;
        race.level = 8;
        race.lapCount = 50;
        race.playerCount = Racers;
        ZuroManager.BuildInScene();
        _host.LoadScene(TrackScenes.SceneName(1, MapType.Normal));
        if (!_host.RunUntil(() => InGameManager.instance is { initProcessFinished: true }, 20f))
            throw new InvalidOperationException("the race was not set up");
        var manager = InGameManager.instance!;
        _standings = manager.leaderboardController!;
        _bikes = manager.allLinks.Select(l => l.motorbike!).ToArray();
        foreach (var link in manager.allLinks)
        {
            link.aiController!.ready = true;
            link.rider!.accelerationBrakeHandleEnable = true;
            link.motorbike!.accelerationBrakeHandleEnable = true;
            link.motorbike.neutralRPMEnable = false;
            link.motorbike.resultBoard.Start();
        }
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
