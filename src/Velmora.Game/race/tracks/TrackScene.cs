using Velmora.Engine;

namespace Velmora.Game;

/// <summary>What a track scene hands the race: the fields the race scene manager reads when it starts.</summary>
public sealed class TrackScene : Behaviour
{
    /// <summary>The track name (the key of its AI balance entry and lap-time record).</summary>
    public string mapName = "";

    public int mapID;
    public MapType mapType;

    /// <summary>The track's main light.</summary>
    public Light? light;

    public RoadData? roadData;

    /// <summary>The start marker: its position, forward and right span the grid behind it.</summary>
    public Transform? motorbikeStartPosition;

    /// <summary>Music of the race.</summary>
    public string audioID = "";

    /// <summary>The lap line trigger.</summary>
    public BoxCollider? lapLine;

    /// <summary>The minimap picture, named after the track.</summary>
    public Sprite? miniMap;

    /// <summary>The banner picture, named "{mapID}-{mapType}".</summary>
    public Sprite? banner;

    /// <summary>The scene's track scene, or null outside one.</summary>
    public static TrackScene? current => FindObjectOfType<TrackScene>();
}
