using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.Tests.Riders;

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
        _host.LoadScene(TrackScenes.SceneName(1, MapType.Normal));
        if (!_host.RunUntil(() => InGameManager.instance is { initProcessFinished: true }, 20f))
            throw new InvalidOperationException("the race was not set up");
        var manager = InGameManager.instance!;
        _drivers = manager.allLinks.Select(l => l.aiController!).ToArray();
        foreach (var link in manager.allLinks)
        {
            link.aiController!.ready = true;
            link.rider!.accelerationBrakeHandleEnable = true;
            link.motorbike!.accelerationBrakeHandleEnable = true;
            link.motorbike.neutralRPMEnable = false;
            link.motorbike.resultBoard.Start();
        }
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
