using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Registers one scene per circuit of the track file, named as the race set-up names it.</summary>
public static class TrackScenes
{
    static TrackCatalog? s_catalog;
    static readonly object s_lock = new();

    /// <summary>"InGame - {track name} ({variant})".</summary>
    public static string SceneName(int mapID, MapType mapType) => $"InGame - {GameData.GetMapName(mapID)} ({mapType})";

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
        foreach (var def in definitions)
        {
            var d = def;
            SceneRegistry.Register(d.sceneName, _ => TrackSceneBuilder.Build(d));
        }
    }
}
