using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A reusable ray between a previous and a current point, keeping its last hit. The bikes cast
/// their wheel and body rays with it every step and the AI its look-ahead rays; casting never
/// allocates.
/// </summary>
public sealed class Vector3Raycast
{
    public Vector3 before;
    public Vector3 now;
    public Vector3 direction;
    public RaycastHit hit;
    public bool hited;
    public float distance;
    public readonly RaycastHit[] internalHits = new RaycastHit[1];

    public Vector3Raycast()
    {
        before = Vector3Util.zero;
        now = Vector3Util.zero;
        direction = Vector3Util.zero;
    }

    public void Reset()
    {
        before = Vector3Util.zero;
        now = Vector3Util.zero;
        direction = Vector3Util.zero;
        hited = false;
        distance = 0f;
    }

    /// <summary>Derives direction and length from the two points, plus <paramref name="extraLength"/>.</summary>
    public void UpdateDirection(float extraLength)
    {
        var d = now - before;
        float length = d.Length();
        distance = length + extraLength;
        // A bike standing still has no direction: keep it zero rather than dividing by zero into NaN.
        direction = length > 0f ? Vector3Util.NormalizeFast(d) : Vector3Util.zero;
    }

    /// <summary>Casts for the ray's length plus <paramref name="extraLength"/>; a miss reports a far point along the ray.</summary>
    public bool Cast(float extraLength, int layerMask) => CastFor(distance + extraLength, layerMask, QueryTriggerInteraction.UseGlobal, synthesiseMiss: true);

    public bool Cast(int layerMask) => CastFor(distance, layerMask, QueryTriggerInteraction.UseGlobal, synthesiseMiss: true);

    /// <summary>Casts for the ray's length with a trigger option; a miss leaves the last hit as it was.</summary>
    public bool Cast(int layerMask, QueryTriggerInteraction triggers) => CastFor(distance, layerMask, triggers, synthesiseMiss: false);

    bool CastFor(float length, int layerMask, QueryTriggerInteraction triggers, bool synthesiseMiss)
    {
        // No length or no direction: no query, and the last result stays.
        if (!(length >= float.Epsilon) || direction == Vector3.Zero || !float.IsFinite(direction.X + direction.Y + direction.Z)) return false;

        // The nearest hit, so a ground ray never reports a surface behind the one it met first.
        hited = Physics.Raycast(before, direction, out internalHits[0], length, layerMask, triggers);
        if (hited)
        {
            hit = internalHits[0];
            return true;
        }
        if (synthesiseMiss)
        {
            hit = default;
            hit.distance = length;
            hit.normal = -direction;
            hit.point = now + direction * length;
        }
        return false;
    }
}
