using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Registers two scenes per circuit of the track file: the race scene, named as the race set-up
/// names it, and the bare track without a race (for test rides and pictures).
/// </summary>
public static class TrackScenes
{
    static TrackCatalog? s_catalog;
    static readonly object s_lock = new();

    /// <summary>"InGame - {track name} ({variant})".</summary>
    public static string SceneName(int mapID, MapType mapType) => $"InGame - {GameData.GetMapName(mapID)} ({mapType})";

    /// <summary>"Track - {track name} ({variant})": the circuit alone, with no race on it.</summary>
    public static string BareSceneName(int mapID, MapType mapType) => $"Track - {GameData.GetMapName(mapID)} ({mapType})";

    /// <summary>Every circuit of the track file, read once.</summary>
    public static IReadOnlyList<TrackDefinition> definitions
    {
        get
        {
            lock (s_lock) return (s_catalog ??= TrackCatalog.Load()).tracks;
        }
    }

    /// <summary>The circuit of a track and variant, or null.</summary>
    public static TrackDefinition? Find(int mapID, MapType mapType)
    {
        foreach (var d in definitions)
            if (d.mapID == mapID && d.mapType == mapType) return d;
        return null;
    }

    public static void Register()
    {
        FinishCameras.Register();
        foreach (var def in definitions)
        {
            var d = def;
            SceneRegistry.Register(d.sceneName, _ => AddRace(TrackSceneBuilder.Build(d)));
            SceneRegistry.Register(BareSceneName(d.mapID, d.mapType), _ => TrackSceneBuilder.Build(d));
        }
    }

    /// <summary>The race manager of a track, given the track's own scene values.</summary>
    static void AddRace(TrackScene track)
    {
        var race = new GameObject("InGameManager").AddComponent<InGameManager>();
        race.mapName = track.mapName;
        race.light = track.light;
        race.roadData = track.roadData;
        race.motorbikeStartPosition = track.motorbikeStartPosition;
        race.audioID = track.audioID;
        race.finishLine = track.lapLine != null ? track.lapLine.transform : null;
        RaceCameraRig.Build(track);
    }
}
