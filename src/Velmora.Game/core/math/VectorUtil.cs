using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Shared vector2 constants and a clamped lerp.</summary>
public static class Vector2Util
{
    public static readonly Vector2 one = Vector2.One;
    public static readonly Vector2 right = Vector2.UnitX;
    public static readonly Vector2 up = Vector2.UnitY;
    public static readonly Vector2 zero = Vector2.Zero;
    // Older call sites name the same values these ways.
    public static readonly Vector2 origin = Vector2.Zero;
    public static readonly Vector2 unitX = Vector2.UnitX;
    public static readonly Vector2 unitY = Vector2.UnitY;
    public static readonly Vector2 unitXY = Vector2.One;

    static Vector2 s_scratch;

    /// <summary>a + (b − a) × clamp01(t) per component.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = Mathf.Clamp01(t);
        s_scratch = new Vector2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
        return s_scratch;
    }
}

/// <summary>Shared vector3 constants and the small vector and flat (x–z) geometry helpers.</summary>
public static class Vector3Util
{
    public static readonly Vector3 back = Vec.back;
    public static readonly Vector3 down = Vec.down;
    public static readonly Vector3 forward = Vec.forward;
    public static readonly Vector3 left = Vec.left;
    public static readonly Vector3 one = Vector3.One;
    public static readonly Vector3 right = Vec.right;
    public static readonly Vector3 up = Vec.up;
    public static readonly Vector3 zero = Vector3.Zero;

    const float RadToDeg = 57.29578f;

    static Vector3 s_scratch;

    /// <summary>A quarter turn about the up axis: forward becomes right.</summary>
    public static Vector3 RotateY90(Vector3 v) => new(v.Z, v.Y, -v.X);

    /// <summary>Components above 180 lose 360; nothing is wrapped from below.</summary>
    public static Vector3 WrapAngles180(Vector3 euler) => new(
        euler.X > 180f ? euler.X - 360f : euler.X,
        euler.Y > 180f ? euler.Y - 360f : euler.Y,
        euler.Z > 180f ? euler.Z - 360f : euler.Z);

    /// <summary>Signed angle in degrees from one direction to another about an axis; inputs need not be unit length.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        => MathF.Atan2(Vector3.Dot(axis, Vector3.Cross(from, to)), Vector3.Dot(from, to)) * RadToDeg;

    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    public static float Distance(Vector3 a, Vector3 b)
    {
        s_scratch = a - b;
        return s_scratch.Length();
    }

    /// <summary>a + (b − a) × clamp01(t) per component.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        s_scratch = new Vector3(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
        return s_scratch;
    }

    /// <summary>Each component steps toward its target by up to maxStep, independently of the others.</summary>
    public static Vector3 MoveTowardsPerAxis(Vector3 current, Vector3 target, float maxStep) => new(
        MathUtil.MoveTowards(current.X, target.X, maxStep),
        MathUtil.MoveTowards(current.Y, target.Y, maxStep),
        MathUtil.MoveTowards(current.Z, target.Z, maxStep));

    /// <summary>Unit vector without a zero check: pass only non-zero vectors.</summary>
    public static Vector3 NormalizeFast(Vector3 v) => v * (1f / v.Length());

    /// <summary>
    /// Intersection of the segments a1–a2 and b1–b2 on the x–z plane; touching at an end point
    /// counts. The hit point's y is 0. Parallel (or degenerate) segments never hit.
    /// </summary>
    public static bool IntersectSegmentsXZ(out Vector3 hit, Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2)
    {
        hit = Vector3.Zero;
        float dx = a2.X - a1.X, dz = a2.Z - a1.Z;
        float ex = b2.X - b1.X, ez = b2.Z - b1.Z;
        float den = dx * ez - dz * ex;
        if (den == 0f) return false;
        float t = ((a1.Z - b1.Z) * ex - (a1.X - b1.X) * ez) / den;
        float u = ((a1.Z - b1.Z) * dx - (a1.X - b1.X) * dz) / den;
        if (t < 0f || t > 1f || u < 0f || u > 1f || float.IsNaN(t) || float.IsNaN(u)) return false;
        hit.X = a1.X + dx * t;
        hit.Z = a1.Z + dz * t;
        return true;
    }

    /// <summary>Whether p lies left of the line from a toward b, seen from above.</summary>
    public static bool IsLeftOfLineXZ(Vector3 p, Vector3 a, Vector3 b)
        => (p.Z - a.Z) * (b.X - a.X) - (p.X - a.X) * (b.Z - a.Z) > 0f;

    /// <summary>A random point of the box (ends included); uniform gives (x, x, x) from the x range.</summary>
    public static Vector3 RandomInBox(bool uniform, Vector3 min, Vector3 max)
    {
        float x = Velmora.Engine.Random.Range(min.X, max.X);
        if (uniform) return new Vector3(x, x, x);
        float y = Velmora.Engine.Random.Range(min.Y, max.Y);
        float z = Velmora.Engine.Random.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }
}

public static class Vector4Util
{
    public static readonly Vector4 zero = Vector4.Zero;
}

public static class QuaternionUtil
{
    public static readonly Quaternion identity = Quaternion.Identity;

    /// <summary>Normalised interpolation with t clamped to 0 … 1.</summary>
    public static Quaternion QuaternionLerp(Quaternion a, Quaternion b, float t) => Quat.Lerp(a, b, t);
}
