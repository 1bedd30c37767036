using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

internal static class JConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

/// <summary>A physics shape that belongs to one of our colliders.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>The shape's entry in its layer's ray tree, while it belongs to a static body.</summary>
    QueryEntry? Query { get; set; }
}

/// <summary>
/// A convex shape placed in its body's frame (offset and rotation), with exact ray tests: the
/// normal is that of the face the ray enters, and a ray that starts inside does not hit.
/// </summary>
internal abstract class ConvexColliderShape : RigidBodyShape, IColliderShape
{
    JVector _offset;
    JQuaternion _rotation = JQuaternion.Identity;
    bool _rotated;

    protected ConvexColliderShape(Collider owner) => Collider = owner;

    public Collider Collider { get; }

    public QueryEntry? Query { get; set; }

    public JVector Offset => _offset;
    public JQuaternion Rotation => _rotation;

    /// <summary>Mass of the shape at unit density (its volume).</summary>
    public float UnitMass
    {
        get
        {
            ShapeMass(out _, out var m);
            return m;
        }
    }

    public void SetPose(JVector offset, JQuaternion rotation)
    {
        _offset = offset;
        _rotation = rotation;
        _rotated = MathF.Abs(rotation.W) < 0.9999999f;
    }

    /// <summary>Furthest point in the shape's own frame.</summary>
    protected abstract void LocalSupport(in JVector direction, out JVector result);

    /// <summary>Ray test in the shape's own frame; false when the origin is inside.</summary>
    protected abstract bool ShapeRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda);

    /// <summary>World box of the shape placed at <paramref name="center"/> with <paramref name="rotation"/>.</summary>
    protected abstract void ShapeBounds(in JQuaternion rotation, in JVector center, out JBoundingBox box);

    /// <summary>Mass at unit density and inertia about the shape's own centre, in its own frame.</summary>
    protected abstract void ShapeMass(out Sym3 inertia, out float mass);

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (!_rotated)
        {
            LocalSupport(direction, out var s);
            result = s + _offset;
            return;
        }
        var d = JVector.ConjugatedTransform(direction, _rotation);
        LocalSupport(d, out var r);
        result = JVector.Transform(r, _rotation) + _offset;
    }

    public override void GetCenter(out JVector point) => point = _offset;

    // Room for the travel ahead while the shape is being put back into the broad phase (see PhysicsSystem.RefitShapes).
    JVector _room;
    bool _roomy;

    /// <summary>While on, the shape's box also covers <paramref name="travel"/> further and a small margin all round.</summary>
    public void SetRoom(bool on, in JVector travel)
    {
        _roomy = on;
        _room = travel;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var rot = _rotated ? orientation * _rotation : orientation;
        var center = position + JVector.Transform(_offset, orientation);
        ShapeBounds(rot, center, out box);
        if (!_roomy) return;
        if (_room.X < 0f) box.Min.X += _room.X; else box.Max.X += _room.X;
        if (_room.Y < 0f) box.Min.Y += _room.Y; else box.Max.Y += _room.Y;
        if (_room.Z < 0f) box.Min.Z += _room.Z; else box.Max.Z += _room.Z;
        var margin = new JVector(PhysicsSystem.BroadPhaseMargin);
        box.Min -= margin;
        box.Max += margin;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin - _offset;
        if (!_rotated) return ShapeRayCast(o, direction, out normal, out lambda);
        var lo = JVector.ConjugatedTransform(o, _rotation);
        var ld = JVector.ConjugatedTransform(direction, _rotation);
        if (!ShapeRayCast(lo, ld, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(n, _rotation);
        return true;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        MassAboutBodyOrigin(out var i, out mass);
        inertia = i.ToJ();
        com = _offset;
    }

    /// <summary>Unit-density mass and inertia about the body's origin (rotated into the body frame, shifted by the offset).</summary>
    public void MassAboutBodyOrigin(out Sym3 inertia, out float mass)
    {
        ShapeMass(out var local, out mass);
        var r = Matrix4x4.CreateFromQuaternion(_rotation.ToQ());
        inertia = local.Rotated(r).Shifted(mass, _offset.ToV());
    }
}

internal sealed class BoxColliderShape : ConvexColliderShape
{
    public JVector HalfSize;

    public BoxColliderShape(Collider owner, JVector halfSize) : base(owner) => HalfSize = halfSize;

    protected override void LocalSupport(in JVector d, out JVector r)
    {
        r = new JVector(d.X >= 0 ? HalfSize.X : -HalfSize.X, d.Y >= 0 ? HalfSize.Y : -HalfSize.Y, d.Z >= 0 ? HalfSize.Z : -HalfSize.Z);
    }

    protected override bool ShapeRayCast(in JVector o, in JVector d, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = HalfSize[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float enter = di > 0 ? t1 : t2, exit = di > 0 ? t2 : t1;
            if (enter > tMin)
            {
                tMin = enter;
                axis = i;
                sign = di > 0 ? -1f : 1f;
            }
            if (exit < tMax) tMax = exit;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMax < 0f || tMin < 0f) return false; // behind, or starting inside
        lambda = tMin;
        normal = axis switch { 0 => new JVector(sign, 0, 0), 1 => new JVector(0, sign, 0), _ => new JVector(0, 0, sign) };
        return true;
    }

    protected override void ShapeBounds(in JQuaternion rotation, in JVector center, out JBoundingBox box)
    {
        var m = JMatrix.CreateFromQuaternion(rotation);
        var e = new JVector(
            MathF.Abs(m.M11) * HalfSize.X + MathF.Abs(m.M12) * HalfSize.Y + MathF.Abs(m.M13) * HalfSize.Z,
            MathF.Abs(m.M21) * HalfSize.X + MathF.Abs(m.M22) * HalfSize.Y + MathF.Abs(m.M23) * HalfSize.Z,
            MathF.Abs(m.M31) * HalfSize.X + MathF.Abs(m.M32) * HalfSize.Y + MathF.Abs(m.M33) * HalfSize.Z);
        box = new JBoundingBox(center - e, center + e);
    }

    protected override void ShapeMass(out Sym3 inertia, out float mass)
    {
        float x = HalfSize.X, y = HalfSize.Y, z = HalfSize.Z;
        mass = 8f * x * y * z;
        float k = mass / 3f;
        inertia = Sym3.Diagonal(k * (y * y + z * z), k * (x * x + z * z), k * (x * x + y * y));
    }
}

internal sealed class SphereColliderShape : ConvexColliderShape
{
    public float Radius;

    public SphereColliderShape(Collider owner, float radius) : base(owner) => Radius = radius;

    protected override void LocalSupport(in JVector d, out JVector r)
    {
        float len = d.Length();
        r = len > 1e-12f ? d * (Radius / len) : new JVector(Radius, 0, 0);
    }

    protected override bool ShapeRayCast(in JVector o, in JVector d, out JVector normal, out float lambda)
        => RaySphere(o, d, JVector.Zero, Radius, out normal, out lambda);

    internal static bool RaySphere(in JVector o, in JVector d, in JVector c, float r, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var m = o - c;
        float cc = JVector.Dot(m, m) - r * r;
        if (cc < 0f) return false; // inside
        float a = JVector.Dot(d, d);
        if (a < 1e-24f) return false;
        float b = JVector.Dot(m, d);
        if (b > 0f) return false; // pointing away
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        lambda = (-b - MathF.Sqrt(disc)) / a;
        if (lambda < 0f) lambda = 0f;
        var n = m + d * lambda;
        float nl = n.Length();
        normal = nl > 1e-12f ? n * (1f / nl) : -d * (1f / MathF.Sqrt(a));
        return true;
    }

    protected override void ShapeBounds(in JQuaternion rotation, in JVector center, out JBoundingBox box)
    {
        var e = new JVector(Radius);
        box = new JBoundingBox(center - e, center + e);
    }

    protected override void ShapeMass(out Sym3 inertia, out float mass)
    {
        float r = Radius;
        mass = 4f / 3f * MathF.PI * r * r * r;
        float i = 0.4f * mass * r * r;
        inertia = Sym3.Diagonal(i, i, i);
    }
}

/// <summary>A capsule along the shape's local Y axis: a segment of half length <see cref="HalfLength"/> swept by <see cref="Radius"/>.</summary>
internal sealed class CapsuleColliderShape : ConvexColliderShape
{
    public float Radius;
    public float HalfLength;

    public CapsuleColliderShape(Collider owner, float radius, float halfLength) : base(owner)
    {
        Radius = radius;
        HalfLength = halfLength;
    }

    protected override void LocalSupport(in JVector d, out JVector r)
    {
        float len = d.Length();
        var s = len > 1e-12f ? d * (Radius / len) : new JVector(Radius, 0, 0);
        s.Y += d.Y >= 0 ? HalfLength : -HalfLength;
        r = s;
    }

    protected override bool ShapeRayCast(in JVector o, in JVector d, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r = Radius, h = HalfLength;
        // Inside when the origin is within the radius of the segment.
        float cy = Math.Clamp(o.Y, -h, h);
        var toAxis = new JVector(o.X, o.Y - cy, o.Z);
        if (JVector.Dot(toAxis, toAxis) < r * r) return false;

        bool hit = false;
        float best = float.PositiveInfinity;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-20f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + t * d.Y;
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    normal = new JVector((o.X + t * d.X) / r, 0, (o.Z + t * d.Z) / r);
                    hit = true;
                }
            }
        }
        for (int s = -1; s <= 1; s += 2)
        {
            var c = new JVector(0, s * h, 0);
            if (SphereColliderShape.RaySphere(o, d, c, r, out var n, out var t) && t < best)
            {
                // Only the cap half beyond the segment end counts; the cylinder covers the rest.
                var p = o + d * t;
                if (s * p.Y >= h - 1e-6f)
                {
                    best = t;
                    normal = n;
                    hit = true;
                }
            }
        }
        if (hit) lambda = best;
        return hit;
    }

    protected override void ShapeBounds(in JQuaternion rotation, in JVector center, out JBoundingBox box)
    {
        var axis = JVector.Transform(new JVector(0, HalfLength, 0), rotation);
        var e = new JVector(MathF.Abs(axis.X) + Radius, MathF.Abs(axis.Y) + Radius, MathF.Abs(axis.Z) + Radius);
        box = new JBoundingBox(center - e, center + e);
    }

    protected override void ShapeMass(out Sym3 inertia, out float mass)
    {
        float r = Radius, h = HalfLength, len = 2f * h;
        float mc = MathF.PI * r * r * len;
        float ms = 4f / 3f * MathF.PI * r * r * r;
        mass = mc + ms;
        float iy = mc * r * r * 0.5f + ms * 0.4f * r * r;
        float ix = mc * (3f * r * r + len * len) / 12f + ms * (0.4f * r * r + h * h + 0.75f * h * r);
        inertia = Sym3.Diagonal(ix, iy, ix);
    }
}

/// <summary>One triangle of a mesh collider. Rays hit its front face only.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(TriangleMesh mesh, int index, Collider owner, int sourceTriangle) : base(mesh, index)
    {
        Collider = owner;
        SourceTriangle = sourceTriangle;
    }

    public Collider Collider { get; }

    public QueryEntry? Query { get; set; }

    /// <summary>The triangle's index in the source mesh (degenerate triangles are left out of the physics mesh).</summary>
    public int SourceTriangle { get; }

    // Edges count as inside by this much (barycentric), so a ray through the line shared by two
    // triangles (the middle of a quad) hits one of them instead of slipping between both.
    const float EdgeTolerance = 1e-5f;

    /// <summary>Front faces only: the side the triangle's normal points to.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        var a = verts[tri.IndexA];
        var e1 = verts[tri.IndexB] - a;
        var e2 = verts[tri.IndexC] - a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (!(det > 1e-20f)) return false; // parallel, or the back face
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = tri.Normal;
        return true;
    }
}

/// <summary>A small symmetric 3x3 matrix for inertia sums.</summary>
internal struct Sym3
{
    public float XX, YY, ZZ, XY, XZ, YZ;

    public static Sym3 Diagonal(float x, float y, float z) => new() { XX = x, YY = y, ZZ = z };

    public static Sym3 operator +(Sym3 a, Sym3 b) => new()
    {
        XX = a.XX + b.XX, YY = a.YY + b.YY, ZZ = a.ZZ + b.ZZ,
        XY = a.XY + b.XY, XZ = a.XZ + b.XZ, YZ = a.YZ + b.YZ,
    };

    public static Sym3 operator *(Sym3 a, float k) => new()
    {
        XX = a.XX * k, YY = a.YY * k, ZZ = a.ZZ * k,
        XY = a.XY * k, XZ = a.XZ * k, YZ = a.YZ * k,
    };

    /// <summary>R I Rᵀ, with <paramref name="r"/> a rotation in System.Numerics' row-vector layout.</summary>
    public readonly Sym3 Rotated(Matrix4x4 r)
    {
        // Column-vector rotation matrix R = transpose of the numerics matrix.
        float r00 = r.M11, r01 = r.M21, r02 = r.M31;
        float r10 = r.M12, r11 = r.M22, r12 = r.M32;
        float r20 = r.M13, r21 = r.M23, r22 = r.M33;
        float i00 = XX, i11 = YY, i22 = ZZ, i01 = XY, i02 = XZ, i12 = YZ;
        // T = R * I
        float t00 = r00 * i00 + r01 * i01 + r02 * i02, t01 = r00 * i01 + r01 * i11 + r02 * i12, t02 = r00 * i02 + r01 * i12 + r02 * i22;
        float t10 = r10 * i00 + r11 * i01 + r12 * i02, t11 = r10 * i01 + r11 * i11 + r12 * i12, t12 = r10 * i02 + r11 * i12 + r12 * i22;
        float t20 = r20 * i00 + r21 * i01 + r22 * i02, t21 = r20 * i01 + r21 * i11 + r22 * i12, t22 = r20 * i02 + r21 * i12 + r22 * i22;
        return new Sym3
        {
            XX = t00 * r00 + t01 * r01 + t02 * r02,
            YY = t10 * r10 + t11 * r11 + t12 * r12,
            ZZ = t20 * r20 + t21 * r21 + t22 * r22,
            XY = t00 * r10 + t01 * r11 + t02 * r12,
            XZ = t00 * r20 + t01 * r21 + t02 * r22,
            YZ = t10 * r20 + t11 * r21 + t12 * r22,
        };
    }

    /// <summary>Parallel-axis shift of an inertia about the centre to one about a point <paramref name="c"/> away.</summary>
    public readonly Sym3 Shifted(float mass, Vector3 c) => new()
    {
        XX = XX + mass * (c.Y * c.Y + c.Z * c.Z),
        YY = YY + mass * (c.X * c.X + c.Z * c.Z),
        ZZ = ZZ + mass * (c.X * c.X + c.Y * c.Y),
        XY = XY - mass * c.X * c.Y,
        XZ = XZ - mass * c.X * c.Z,
        YZ = YZ - mass * c.Y * c.Z,
    };

    public readonly JSymmetricMatrix ToJ()
    {
        var m = JSymmetricMatrix.Zero;
        m.M11 = XX; m.M22 = YY; m.M33 = ZZ;
        m.M12 = XY; m.M13 = XZ; m.M23 = YZ;
        return m;
    }
}
