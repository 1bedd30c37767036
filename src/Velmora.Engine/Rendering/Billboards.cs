using System.Numerics;

namespace Velmora.Engine;

/// <summary>One camera-facing quad: a particle, a spark, a glow.</summary>
public struct Billboard
{
    public Vector3 position;
    public float size;
    public float rotation;
    public Color32 color;
}

/// <summary>
/// A component that hands the backend camera-facing quads to draw (particle systems do).
/// The backend asks every active one in view, after the opaque meshes.
/// </summary>
public abstract class BillboardRenderer : Behaviour
{
    /// <summary>Texture of the quads, or none for soft round dots.</summary>
    public Texture? texture;

    /// <summary>Adds light instead of blending (sparks, flames).</summary>
    public bool additive;

    /// <summary>Fills <paramref name="into"/> with up to its length of quads in world space; returns how many.</summary>
    public abstract int GetBillboards(Span<Billboard> into);

    /// <summary>How many quads there are now (the backend sizes its buffer with it).</summary>
    public abstract int billboardCount { get; }

    [NonSerialized] internal int renderIndex = -1;

    // Derived types that override these must call the base so drawing finds them.
    private protected override void OnSystemActiveChanged(bool active) => RenderWorld.Current.Set(this, active);
    private protected override void OnSystemDestroy() => RenderWorld.Current.Set(this, false);
}
