using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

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
        _host = BenchRace.Load(4, before: static d => d.isTutBrakeDone = d.isTutBrakeDone2 = d.isTutAcclerateDone = true);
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
