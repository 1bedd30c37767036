using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmora.Engine;

/// <summary>
/// Base of the physics shapes. A collider takes part in physics while it is enabled and its object
/// is active: on its own as a static shape, or as part of the nearest <see cref="Rigidbody"/> at or
/// above its object. It follows its transform (position, rotation, scale) and its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;

    // Engine state; never copied by Instantiate.
    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal RigidBodyShape[]? shapes;
    [NonSerialized] internal int layerCache;
    [NonSerialized] internal bool triggerCache;
    [NonSerialized] internal bool geometryDirty;
    [NonSerialized] internal Vector3 placedPosition;
    [NonSerialized] internal Quaternion placedRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 placedScale;

    /// <summary>A trigger reports overlaps (OnTrigger...) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            system?.OnColliderTriggerChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (body is not null) return body.Rb;
            return IsAttached && !destroyed ? GetComponentInParent<Rigidbody>() : null;
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (!IsAttached || destroyed) return default;
            return ComputeWorldBounds(transform);
        }
    }

    /// <summary>Casts a ray against this collider alone (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (system is null || shapes is null) return false;
        return system.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    /// <summary>The point of the collider's bounds nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    protected void GeometryChanged()
    {
        if (system is null) return;
        geometryDirty = true;
        system.MarkStructureDirty();
    }

    private protected override void OnSystemActiveChanged(bool active)
    {
        if (active) PhysicsSystem.Current.AddCollider(this);
        else system?.RemoveCollider(this);
    }

    private protected override void OnSystemDestroy() => system?.RemoveCollider(this);

    // ---- shape building (engine side) ----

    /// <summary>Creates the physics shapes for a lossy scale; meshes get their vertices placed by <paramref name="meshPlacement"/>.</summary>
    internal abstract RigidBodyShape[] CreateShapes(Vector3 scale, in Matrix4x4 meshPlacement);

    /// <summary>Updates existing shapes' sizes in place; false when they must be created anew.</summary>
    internal abstract bool UpdateShapes(Vector3 scale);

    /// <summary>Where the convex shape sits in the collider's transform, with scale applied.</summary>
    internal virtual Vector3 ShapeOffset(Vector3 scale) => Vector3.Zero;

    /// <summary>How the convex shape is turned in the collider's transform.</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal abstract Bounds ComputeWorldBounds(Transform t);

    internal static Bounds TransformBounds(Transform t, Vector3 localCenter, Vector3 localExtents)
    {
        var m = t.localToWorldMatrix;
        var c = Vector3.Transform(localCenter, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * localExtents.X + MathF.Abs(m.M21) * localExtents.Y + MathF.Abs(m.M31) * localExtents.Z,
            MathF.Abs(m.M12) * localExtents.X + MathF.Abs(m.M22) * localExtents.Y + MathF.Abs(m.M32) * localExtents.Z,
            MathF.Abs(m.M13) * localExtents.X + MathF.Abs(m.M23) * localExtents.Y + MathF.Abs(m.M33) * localExtents.Z);
        return new Bounds(c, e * 2f);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // Sizes below this are raised to it, so a flat box still has faces the solver can use.
    internal const float MinExtent = 1e-4f;
}

/// <summary>A collider of a simple shape (box, sphere, capsule) around <see cref="center"/> in the object's local space.</summary>
public abstract class PrimitiveCollider : Collider
{
    private protected Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    internal override Vector3 ShapeOffset(Vector3 scale) => _center * scale;
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; GeometryChanged(); }
    }

    Jitter2.LinearMath.JVector HalfSize(Vector3 scale)
    {
        var h = Abs(_size * scale) * 0.5f;
        return new Jitter2.LinearMath.JVector(MathF.Max(h.X, MinExtent), MathF.Max(h.Y, MinExtent), MathF.Max(h.Z, MinExtent));
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 scale, in Matrix4x4 meshPlacement) => new RigidBodyShape[] { new BoxColliderShape(this, HalfSize(scale)) };

    internal override bool UpdateShapes(Vector3 scale)
    {
        if (shapes is not [BoxColliderShape s]) return false;
        s.HalfSize = HalfSize(scale);
        return true;
    }

    internal override Bounds ComputeWorldBounds(Transform t) => TransformBounds(t, _center, Abs(_size) * 0.5f);
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryChanged(); }
    }

    float Radius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), MinExtent);

    internal override RigidBodyShape[] CreateShapes(Vector3 scale, in Matrix4x4 meshPlacement) => new RigidBodyShape[] { new SphereColliderShape(this, Radius(scale)) };

    internal override bool UpdateShapes(Vector3 scale)
    {
        if (shapes is not [SphereColliderShape s]) return false;
        s.Radius = Radius(scale);
        return true;
    }

    internal override Bounds ComputeWorldBounds(Transform t)
    {
        float r = Radius(t.lossyScale);
        return new Bounds(t.TransformPoint(_center), new Vector3(2f * r));
    }
}

/// <summary>
/// A capsule of total <see cref="height"/> (end to end) and <see cref="radius"/> along the local axis
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryChanged(); }
    }

    public float height
    {
        get => _height;
        set { if (_height == value) return; _height = value; GeometryChanged(); }
    }

    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction is 0 (X), 1 (Y) or 2 (Z)");
            if (_direction == value) return;
            _direction = value;
            GeometryChanged();
        }
    }

    void Dimensions(Vector3 scale, out float r, out float halfLength)
    {
        var s = Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = MathF.Max(MathF.Abs(_radius) * across, MinExtent);
        halfLength = MathF.Max(MathF.Abs(_height) * along * 0.5f - r, 0f);
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 scale, in Matrix4x4 meshPlacement)
    {
        Dimensions(scale, out var r, out var h);
        return new RigidBodyShape[] { new CapsuleColliderShape(this, r, h) };
    }

    internal override bool UpdateShapes(Vector3 scale)
    {
        if (shapes is not [CapsuleColliderShape s]) return false;
        Dimensions(scale, out s.Radius, out s.HalfLength);
        return true;
    }

    static readonly Quaternion s_yToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion s_yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override Quaternion ShapeRotation => _direction switch { 0 => s_yToX, 2 => s_yToZ, _ => Quaternion.Identity };

    internal override Bounds ComputeWorldBounds(Transform t)
    {
        Dimensions(t.lossyScale, out var r, out var h);
        var axis = Vector3.Transform(Vector3.Transform(new Vector3(0, h, 0), ShapeRotation), t.rotation);
        var e = Abs(axis) + new Vector3(r);
        return new Bounds(t.TransformPoint(_center), e * 2f);
    }
}

/// <summary>
/// A static triangle mesh (the road, walls, lap lines). Rays hit the front faces only: the side a
/// triangle's normal points to, the side it is drawn from.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _sharedMesh;
    bool _convex;

    [NonSerialized] internal int builtVersion = -1;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (ReferenceEquals(_sharedMesh, value)) { builtVersion = -1; GeometryChanged(); return; }
            _sharedMesh = value;
            GeometryChanged();
        }
    }

    /// <summary>Kept for the game's data; the mesh is always used as triangles.</summary>
    public bool convex
    {
        get => _convex;
        set => _convex = value;
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 scale, in Matrix4x4 meshPlacement)
    {
        var mesh = _sharedMesh;
        if (mesh is null || mesh.destroyed || mesh.vertexCount == 0)
        {
            builtVersion = mesh is null ? -1 : mesh.version;
            return Array.Empty<RigidBodyShape>();
        }
        builtVersion = mesh.version;
        var src = mesh.VerticesSpan;
        var verts = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i] * scale, meshPlacement);
        // A mirrored scale turns the triangles' winding around; keep the faces pointing the same way.
        bool flip = scale.X * scale.Y * scale.Z < 0f;

        var indices = new List<int>(mesh.subMeshCount == 1 ? mesh.SubmeshSpan(0).Length : 3 * 1024);
        var source = new List<int>(indices.Capacity / 3 + 1);
        int baseTriangle = 0;
        for (int sm = 0; sm < mesh.subMeshCount; sm++)
        {
            var tris = mesh.SubmeshSpan(sm);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int tri = baseTriangle + i / 3;
                if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
                var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                if (!(n.LengthSquared() > 1e-14f)) continue; // degenerate: no face to hit
                indices.Add(a);
                if (flip) { indices.Add(c); indices.Add(b); }
                else { indices.Add(b); indices.Add(c); }
                source.Add(tri);
            }
            baseTriangle += tris.Length / 3;
        }
        if (indices.Count == 0) return Array.Empty<RigidBodyShape>();
        var tm = TriangleMesh.Create<Vector3>(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
        var shapesOut = new RigidBodyShape[source.Count];
        for (int i = 0; i < shapesOut.Length; i++) shapesOut[i] = new MeshTriangleShape(tm, i, this, source[i]);
        return shapesOut;
    }

    internal override bool UpdateShapes(Vector3 scale) => false;

    internal override Bounds ComputeWorldBounds(Transform t)
    {
        var mesh = _sharedMesh;
        if (mesh is null || mesh.destroyed || mesh.vertexCount == 0) return new Bounds(t.position, Vector3.Zero);
        var v = mesh.VerticesSpan;
        var min = v[0];
        var max = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        return TransformBounds(t, (min + max) * 0.5f, (max - min) * 0.5f);
    }
}
