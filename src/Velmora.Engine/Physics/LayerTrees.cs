using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// The static colliders once more, in one tree per layer, for ray queries alone: a ray walks only
/// the layers it asks for, so a look-ahead ray for bikes never wades through the road's thousands
/// of triangles, and a wall ray only through the walls. The world's own tree, which holds every
/// shape for contacts, is unchanged; moving bodies are few and are tested one by one.
/// </summary>
internal sealed class LayerTrees
{
    readonly DynamicTree?[] _trees = new DynamicTree?[32];
    readonly int[] _counts = new int[32];

    /// <summary>Bit per layer that holds static shapes.</summary>
    public int Layers { get; private set; }

    static bool NoPairs(IDynamicTreeProxy a, IDynamicTreeProxy b) => false;

    /// <summary>Puts a static shape into the tree of its collider's layer, or brings its entry up to date after a move or a layer change.</summary>
    public void Place(RigidBodyShape shape)
    {
        var owner = (IColliderShape)shape;
        int layer = owner.Collider.layerCache;
        var entry = owner.Query;
        if (entry is not null && entry.Layer != layer)
        {
            Remove(shape);
            entry = null;
        }
        if (entry is null)
        {
            entry = new QueryEntry(shape, layer);
            owner.Query = entry;
            (_trees[layer] ??= new DynamicTree(NoPairs)).AddProxy(entry, active: false);
            if (_counts[layer]++ == 0) Layers |= 1 << layer;
            return;
        }
        var tree = _trees[layer]!;
        if (!tree.Nodes[entry.NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(entry);
    }

    public void Remove(RigidBodyShape shape)
    {
        if (shape is not IColliderShape { Query: { } entry } owner) return;
        owner.Query = null;
        _trees[entry.Layer]!.RemoveProxy(entry);
        if (--_counts[entry.Layer] == 0) Layers &= ~(1 << entry.Layer);
    }

    /// <summary>The nearest hit nearer than <paramref name="nearest"/> on the asked layers; <paramref name="nearest"/> becomes its distance.</summary>
    public bool RayCast(int layerMask, in JVector origin, in JVector direction, DynamicTree.RayCastFilterPre pre, ref float nearest, ref RigidBodyShape? shape, ref JVector normal)
    {
        bool found = false;
        for (int layers = layerMask & Layers; layers != 0; layers &= layers - 1)
        {
            var tree = _trees[System.Numerics.BitOperations.TrailingZeroCount(layers)]!;
            if (!tree.RayCast(origin, direction, nearest, pre, null, out var proxy, out var n, out var lambda) || !(lambda < nearest)) continue;
            nearest = lambda;
            shape = ((QueryEntry)proxy!).Shape;
            normal = n;
            found = true;
        }
        return found;
    }

    /// <summary>Walks the asked layers' trees along a ray for a filter that gathers what it meets.</summary>
    public void Walk(int layerMask, in JVector origin, in JVector direction, float max, DynamicTree.RayCastFilterPre pre)
    {
        for (int layers = layerMask & Layers; layers != 0; layers &= layers - 1)
            _trees[System.Numerics.BitOperations.TrailingZeroCount(layers)]!.RayCast(origin, direction, max, pre, null, out _, out _, out _);
    }
}

/// <summary>A static shape's entry in the ray tree of its layer.</summary>
internal sealed class QueryEntry(RigidBodyShape shape, int layer) : IDynamicTreeProxy, IRayCastable
{
    public readonly RigidBodyShape Shape = shape;
    public readonly int Layer = layer;

    public int NodePtr { get; set; }
    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => Shape.WorldBoundingBox;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => Shape.RayCast(origin, direction, out normal, out lambda);
}
