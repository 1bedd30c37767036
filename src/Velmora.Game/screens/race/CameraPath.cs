using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A camera flight: points in the path object's space that the animated target passes through
/// (a smooth curve) while it looks at a point of its own, on real time. The path is placed by
/// moving its object; the target is driven in world space.
/// </summary>
public sealed class CameraPath : Behaviour
{
    /// <summary>Where the target passes, in the path's local space.</summary>
    public Vector3[] points = [];

    /// <summary>What the target looks at along the way, in the path's local space.</summary>
    public Vector3[] lookAt = [];

    /// <summary>Seconds from the first point to the last.</summary>
    public float duration = 3f;

    [NonSerialized] public Transform? target;
    [NonSerialized] public bool isPlaying;
    [NonSerialized] public float elapsed;

    public void Play()
    {
        elapsed = 0f;
        isPlaying = true;
        Apply(0f);
    }

    public void Stop() => isPlaying = false;

    public override void LateUpdate()
    {
        if (!isPlaying) return;
        elapsed += Time.unscaledDeltaTime;
        Apply(duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f);
    }

    /// <summary>Puts the target where the flight is at <paramref name="t"/> (0 … 1).</summary>
    public void Apply(float t)
    {
        if (target == null || points.Length == 0) return;
        var at = transform.TransformPoint(Sample(points, t));
        var look = transform.TransformPoint(lookAt.Length > 0 ? Sample(lookAt, t) : Vector3.Zero);
        var dir = look - at;
        var rotation = dir.LengthSquared() > 1e-8f ? Quat.LookRotation(dir, Vector3.UnitY) : target.rotation;
        target.SetPositionAndRotation(at, rotation);
    }

    /// <summary>A Catmull-Rom curve through the points, eased in and out over the whole flight.</summary>
    public static Vector3 Sample(Vector3[] p, float t)
    {
        if (p.Length == 1) return p[0];
        float eased = t * t * (3f - 2f * t);
        float f = eased * (p.Length - 1);
        int i = Math.Min((int)f, p.Length - 2);
        float u = f - i;
        var p0 = p[Math.Max(i - 1, 0)];
        var p1 = p[i];
        var p2 = p[i + 1];
        var p3 = p[Math.Min(i + 2, p.Length - 1)];
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (u * u) + (3f * p1 - p0 - 3f * p2 + p3) * (u * u * u));
    }
}
