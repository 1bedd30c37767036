/*
 * Builds, reads back, compares and blends rotations held as System.Numerics quaternions. Euler and
 * ToEuler are a pair and must keep the same axis order, since the matrix terms read in ToEuler
 * follow from the product in Euler. LookRotation builds a right, up, forward basis and turns it
 * into a quaternion, falling back on FromToRotation when up gives no usable right axis.
 * RotateTowards measures with Angle and then steps with SlerpUnclamped. Degenerate directions,
 * such as a near-zero axis or forward vector, give the identity.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Quaternion helpers in the engine's convention: left-handed, Y up, +Z forward; Euler angles in
/// degrees applied Z, then X, then Y (q = qY * qX * qZ), read back in [0, 360).
/// </summary>
public static class Quat
{
    public static readonly Quaternion identity = Quaternion.Identity;

    public static Quaternion Euler(float x, float y, float z)
    {
        // A quaternion stores the sine and cosine of half the angle, hence the 0.5.
        float hx = x * Mathf.Deg2Rad * 0.5f, hy = y * Mathf.Deg2Rad * 0.5f, hz = z * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        // The right-hand factor acts on a vector first, so this order means Z, X, Y. Swapping
        // factors would break the round trip through ToEuler.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // For this axis order the matrix term r12 equals -sin(x), which gives the pitch directly
        // and shows when it is close to 90 degrees either way.
        float r12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (r12 < -0.99999f || r12 > 0.99999f)
        {
            // Looking straight up or down: yaw and roll share one axis, keep roll at zero.
            ex = r12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            // With roll fixed at zero, r00 is cos(y) and r20 is -sin(y), so yaw takes up the whole
            // combined turn: Euler(90, 30, 10) reads back as about (90, 20, 0), the same rotation.
            float r00 = 1f - 2f * (y * y + z * z);
            float r20 = 2f * (x * z - w * y);
            ey = MathF.Atan2(-r20, r00);
            ez = 0f;
        }
        else
        {
            ex = MathF.Asin(-r12);
            float r02 = 2f * (x * z + w * y);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + w * z);
            float r11 = 1f - 2f * (x * x + z * z);
            // Both arguments carry the same positive factor cos(x), which cancels inside Atan2.
            // Near the poles that factor nears zero, which is why the other branch exists.
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
    }

    static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so -30 stays -30 here and becomes 330 on the next
        // line.
        a %= 360f;
        if (a < 0f) a += 360f;
        // Keep 359.99999 from printing as 360.
        return a >= 360f ? 0f : a;
    }

    public static Quaternion AngleAxis(float angleDegrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathf.Deg2Rad);
    }

    public static void ToAngleAxis(Quaternion q, out float angleDegrees, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        // q and -q are the same rotation. Choosing the one with W at or above zero keeps the
        // reported angle within 0 to 180 degrees.
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        angleDegrees = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * Mathf.Rad2Deg;
        // This is the sine of the half angle, the length of the XYZ part. Near zero there is no
        // turn and so no defined axis, and X stands in to avoid dividing by zero.
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X / s, q.Y / s, q.Z / s);
    }

    /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: pick any right-angle frame.
            return FromToRotation(Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        // f and r are perpendicular unit vectors, so u already has length 1.
        var u = Vector3.Cross(f, r);
        // Columns are right, up, forward; build the quaternion from that basis.
        float m00 = r.X, m01 = u.X, m02 = f.X;
        float m10 = r.Y, m11 = u.Y, m12 = f.Y;
        float m20 = r.Z, m21 = u.Z, m22 = f.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // Each branch solves first for a component that is at least 0.5 in size, making s four
        // times that component and so at least about 2. This keeps the divisions well away from
        // zero. Facing -Z with Y up has diagonal (-1, 1, -1): the trace is -1, the Y branch runs
        // with s = 4, and the result is (0, 1, 0, 0), a half turn about Y.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite vectors the cross product and 1 + d both vanish, so the general formula has
        // nothing to normalise. Any perpendicular axis serves for the half turn; Y replaces X when
        // a lies along X.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin(angle) and W is 1 + cos(angle), whose ratio is the
        // tangent of half the angle. Normalising therefore yields the half-angle quaternion
        // without trigonometry.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs makes q and -q count as equal, and Min keeps rounding from pushing Acos out of its
        // domain. The cutoff below reports differences under roughly 0.16 degrees as 0.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        // The step is a fraction of the remaining angle: 30 degrees out of 90 gives t = 1/3. Min
        // stops it passing the target, and the zero check above prevents a division by zero.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Rotates a vector.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
