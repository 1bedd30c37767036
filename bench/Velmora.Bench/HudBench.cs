using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.Tests.Riders;

namespace Velmora.Bench;

/// <summary>
/// A race on the level-1 track with four racers driven by the AI driver, started by the race
/// screens (intro, countdown) and warmed up for 10 s after the start. <see cref="RaceFrameWithHud"/>
/// is a whole headless frame; <see cref="HudFrame"/> the HUD's own per-frame work alone (gauges,
/// lap texts, markers, warnings). Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    HeadlessHost _host = null!;
    UI_InGame_Main _hud = null!;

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
        data.isTutBrakeDone = data.isTutBrakeDone2 = data.isTutAcclerateDone = true;
        GameSetting.instance.administratorUserAI = true;
        var race = GamePlaying.instance.raceData;
        race.mapID = 1;
        race.mapType = MapType.Normal;
        race.level = 8;
        race.lapCount = 50;
        race.playerCount = 4;
        RaceScreens.InstallSeams();
        _host.LoadScene(TrackScenes.SceneName(1, MapType.Normal));
        if (!_host.RunUntil(() => UI_InGame_Main.Instance is { raceStarted: true }, 30f))
            throw new InvalidOperationException("the race did not start");
        _hud = UI_InGame_Main.Instance!;
        _host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RaceFrameWithHud() => _host.Step();

    [Benchmark]
    public void HudFrame() => _hud.Update();
}
