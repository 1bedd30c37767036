using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One corner of a circuit's polygon: where the two straights would meet, and how it is rounded.</summary>
[Serializable]
public sealed class TrackCorner
{
    public float x;
    public float z;

    /// <summary>Height of the road at the corner; heights blend smoothly from corner to corner.</summary>
    public float y;

    /// <summary>Radius of the arc that rounds the corner, in metres.</summary>
    public float radius = 60f;

    /// <summary>Tilt of the road into the turn at the corner, in degrees (the sign follows the turn).</summary>
    public float bank;
}

/// <summary>A circuit as data: its corners in driving order and its cross-section. The start straight runs from corner 0 to corner 1.</summary>
[Serializable]
public sealed class TrackDefinition
{
    /// <summary>Track number from 1 (line mapID - 1 of <see cref="GameData.MAP_NAMES"/>).</summary>
    public int mapID;
    public MapType mapType;

    /// <summary>Music played when the race starts.</summary>
    public string audioID = "";

    /// <summary>Asphalt width in metres.</summary>
    public float roadWidth = 14f;

    /// <summary>Dirt edge or curb beside the asphalt, each side.</summary>
    public float edgeWidth = 1.2f;

    /// <summary>Run-off between the edge and the wall, each side.</summary>
    public float runoffWidth = 6.8f;

    public float wallHeight = 1.2f;

    /// <summary>Wanted spacing of the road data's cross-sections; the count is rounded to an even number.</summary>
    public float sectionSpacing = 24f;

    /// <summary>Where the lap line sits on the start straight, as a fraction of its length.</summary>
    public float startAt = 0.6f;

    /// <summary>Seed of the scenery's placement.</summary>
    public int seed;

    public TrackCorner[] corners = [];

    [JsonIgnore] public string mapName => GameData.GetMapName(mapID) ?? "";

    /// <summary>Distance from the centre line to the wall.</summary>
    [JsonIgnore] public float wallOffset => roadWidth * 0.5f + edgeWidth + runoffWidth;

    [JsonIgnore] public string sceneName => TrackScenes.SceneName(mapID, mapType);

    /// <summary>The banner picture's name: "{mapID}-{mapType as a number}", as the race records name it.</summary>
    [JsonIgnore] public string bannerName => $"{mapID}-{(int)mapType}";
}

/// <summary>The file of every circuit (assets/Tracks/Tracks.json).</summary>
[Serializable]
public sealed class TrackCatalog
{
    public const string FILE = "Tracks/Tracks.json";

    public TrackDefinition[] tracks = [];

    /// <summary>Reads the catalog text; a bad text logs and gives an empty catalog, and unusable tracks are left out with a log line.</summary>
    public static TrackCatalog Parse(string json, string source = FILE)
    {
        TrackCatalog? catalog = null;
        try
        {
            catalog = JsonSerializer.Deserialize(json, TrackJson.Default.TrackCatalog);
        }
        catch (JsonException e)
        {
            Debug.LogError($"[Tracks] {source}: {e.Message}");
        }
        catalog ??= new TrackCatalog();
        var kept = new List<TrackDefinition>();
        foreach (var t in catalog.tracks ?? [])
        {
            if (t is null) continue;
            if (GameData.GetMapName(t.mapID) is null)
            {
                Debug.LogError($"[Tracks] {source}: track number {t.mapID} has no name; left out");
                continue;
            }
            if (t.corners is null || t.corners.Length < 3)
            {
                Debug.LogError($"[Tracks] {source}: track {t.mapID} needs at least 3 corners; left out");
                continue;
            }
            kept.Add(t);
        }
        catalog.tracks = kept.ToArray();
        return catalog;
    }

    /// <summary>Reads the catalog from the assets folder; a missing file logs and gives an empty catalog.</summary>
    public static TrackCatalog Load()
    {
        var path = Path.Combine(Resources.Root, FILE);
        if (!File.Exists(path))
        {
            Debug.LogError($"[Tracks] no track file at '{path}'");
            return new TrackCatalog();
        }
        return Parse(File.ReadAllText(path), path);
    }
}

/// <summary>The track file's reading rules, generated at build time: the catalog is read while the game registers its scenes, before the first frame.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(TrackCatalog))]
internal sealed partial class TrackJson : JsonSerializerContext;
