using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>A race on the level-1 track with every racer driven by the AI driver, as the race benchmarks use it.</summary>
internal static class BenchRace
{
    /// <summary>A new world with the race set up for <paramref name="racers"/> racers (not yet started).</summary>
    public static HeadlessHost Load(int racers, bool withManager = false, Action<GameData>? before = null)
    {
        Synth.Prewarm().Wait();
        var host = new HeadlessHost();
        GameSetup.Register();
        Velmora.Engine.Random.InitState(11);
        floatRandomBox.InitState(11);
        var data = GameData.instance;
        data.Load();
        before?.Invoke(data);
        GameSetting.instance.administratorUserAI = true;
        var race = GamePlaying.instance.raceData;
        race.mapID = 1;
        race.mapType = MapType.Normal;
        race.level = 8;
        race.lapCount = 50;
        race.playerCount = racers;
        if (withManager) ZuroManager.BuildInScene();
        return host;
    }

    /// <summary>Loads the race scene and waits for its set-up.</summary>
    public static InGameManager SetUp(HeadlessHost host)
    {
        host.LoadScene(TrackScenes.SceneName(1, MapType.Normal));
        if (!host.RunUntil(() => InGameManager.instance is { initProcessFinished: true }, 20f))
            throw new InvalidOperationException("the race was not set up");
        return InGameManager.instance!;
    }

    /// <summary>What the race screen does at "GO!": every racer released and timed.</summary>
    public static void Go(InGameManager manager)
    {
        foreach (var link in manager.allLinks)
        {
            link.aiController!.ready = true;
            link.rider!.accelerationBrakeHandleEnable = true;
            link.motorbike!.accelerationBrakeHandleEnable = true;
            link.motorbike.neutralRPMEnable = false;
            link.motorbike.resultBoard.Start();
        }
    }
}
