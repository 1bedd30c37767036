using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Profile;
using Velmora.Game.Tests.Riders;

namespace Velmora.Game.Tests.AI;

/// <summary>
/// A race scene set up by its manager with the shipped profile, then started the way the race HUD
/// starts it: AI drivers ready, every bike and rider enabled, every lap counter running.
/// Riders without a template of their own ride the test fixture's rider.
/// </summary>
internal sealed class RaceWorld : IDisposable
{
    readonly ProfileWorld _profile;
    public InGameManager Manager = null!;

    public RaceWorld(int racers, RaceMode mode = RaceMode.CLASSIC, int laps = 2, int mapID = 1, MapType mapType = MapType.Normal,
        RaceType type = RaceType.Campaign, int level = 1, int seed = 11, bool userAI = false, IBackend? backend = null)
    {
        _profile = new ProfileWorld(backend: backend);
        Velmora.Engine.Random.InitState(seed);
        floatRandomBox.InitState(seed);
        RiderFixture.InstallMotions();
        var data = GameData.instance;
        for (int i = 0; i < data.riderDatas.Length; i++)
        {
            var record = data.riderDatas[i];
            if (record.prefab == null || record.prefab.GetComponent<RiderController>() == null)
                record.prefab = Templates.Build("Test rider " + i, () => RiderFixture.Build("Rider " + i).gameObject);
        }
        data.Load();
        GameSetting.instance.administratorUserAI = userAI;
        var playing = GamePlaying.instance;
        playing.raceType = type;
        var race = playing.raceData;
        race.mapID = mapID;
        race.mapType = mapType;
        race.level = level;
        race.lapCount = laps;
        race.raceMode = mode;
        race.playerCount = racers;
        race.AILevel = 0;
    }

    public HeadlessHost Host => _profile.Host;

    public IEnumerable<string> Errors => _profile.Errors;

    public RoadData Road => Manager.roadData!;

    /// <summary>Loads the race scene and waits until the manager has set the race up.</summary>
    public RaceWorld Load()
    {
        Host.LoadScene(TrackScenes.SceneName(GamePlaying.instance.raceData.mapID, GamePlaying.instance.raceData.mapType));
        Assert.True(Host.RunUntil(() => InGameManager.instance is { initProcessFinished: true }, 20f), "the race was not set up");
        Manager = InGameManager.instance!;
        return this;
    }

    public IEnumerable<RacerLink> Links => Manager.allLinks.Where(l => l is not null);

    public IEnumerable<MotorbikeController> Bikes => Links.Select(l => l.motorbike!);

    /// <summary>What the countdown does at "2" and at "GO!".</summary>
    public RaceWorld Start()
    {
        foreach (var link in Links)
            if (link.aiController != null) link.aiController.ready = true;
        foreach (var link in Links)
        {
            link.rider!.accelerationBrakeHandleEnable = true;
            link.motorbike!.accelerationBrakeHandleEnable = true;
            link.motorbike.neutralRPMEnable = false;
            link.motorbike.resultBoard.Start();
        }
        if (Manager.knockoutMode != null) Manager.knockoutMode.isStarted = true;
        return this;
    }

    /// <summary>Whether a point has road under it (ground layers), within the walls.</summary>
    public static bool OnRoad(Vector3 p)
    {
        const int ground = (1 << TrackLayers.Road) | (1 << TrackLayers.NormalDirt) | (1 << TrackLayers.Curb) | (1 << TrackLayers.Dirt) | (1 << TrackLayers.Grass);
        return Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out _, 8f, ground);
    }

    public void Dispose() => _profile.Dispose();
}

internal static class RaceWorldExtensions
{
    /// <summary>Stops the bike's own frame work, so the test owns its place and position value.</summary>
    public static MotorbikeController Frozen(this MotorbikeController bike)
    {
        bike.play = false;
        return bike;
    }

    public static Transform Root(this MotorbikeController bike) => bike.model!.root!;
}
