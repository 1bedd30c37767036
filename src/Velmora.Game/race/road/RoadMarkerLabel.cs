using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The number a road builder's marker shows; sits on the marker template's first child.</summary>
public sealed class RoadMarkerLabel : Component
{
    public string text = "";
}

/// <summary>Marks the object that holds a track's road tools; it has no behaviour of its own.</summary>
public sealed class RoadDataBuilder : Component
{
}
