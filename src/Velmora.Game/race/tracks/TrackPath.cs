using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The centre line of a circuit made from its corner polygon: straights joined by arcs tangent to
/// both, sampled at an even step from the lap line on. Each sample carries its frame (forward, right
/// and up, banked), its signed curvature and its distance from the lap line. Plain data: the scene
/// builder, the pictures and the tests read it.
/// </summary>
public sealed class TrackPath
{
    /// <summary>Samples between two cross-sections of the road data.</summary>
    public const int SAMPLES_PER_SECTION = 12;

    /// <summary>Banking fades in and out over this distance around an arc.</summary>
    public const float BANK_RAMP = 40f;

    public readonly TrackDefinition definition;

    /// <summary>Length of one lap along the centre line.</summary>
    public readonly float length;

    public readonly int sectionCount;
    public readonly float step;
    public readonly Vector3[] position;
    public readonly Vector3[] forward;
    public readonly Vector3[] right;
    public readonly Vector3[] up;

    /// <summary>1 / radius, positive in left turns; 0 on the straights.</summary>
    public readonly float[] curvature;

    /// <summary>Straight road before the lap line, in metres.</summary>
    public readonly float straightBeforeStart;

    /// <summary>Straight road after the lap line, in metres.</summary>
    public readonly float straightAfterStart;

    /// <summary>The smallest corner radius.</summary>
    public readonly float minRadius;

    public int sampleCount => position.Length;

    // One piece of the plan: a straight (radius 0) or an arc.
    readonly struct Piece
    {
        public readonly Vector2 start;
        public readonly Vector2 dir;
        public readonly float length;
        public readonly Vector2 centre;
        public readonly float radius;
        public readonly float turn;     // signed radians, positive to the left
        public readonly float startAngle;
        public readonly int corner;

        public Piece(Vector2 start, Vector2 dir, float length)
        {
            this.start = start;
            this.dir = dir;
            this.length = length;
            centre = default;
            radius = 0f;
            turn = 0f;
            startAngle = 0f;
            corner = -1;
        }

        public Piece(Vector2 start, Vector2 dir, float radius, float turn, int corner)
        {
            this.start = start;
            this.dir = dir;
            this.radius = radius;
            this.turn = turn;
            this.corner = corner;
            length = radius * MathF.Abs(turn);
            float side = turn > 0f ? 1f : -1f;
            centre = start + side * radius * new Vector2(-dir.Y, dir.X);
            var r = start - centre;
            startAngle = MathF.Atan2(r.Y, r.X);
        }

        public Vector2 At(float s, out Vector2 tangent)
        {
            if (radius <= 0f)
            {
                tangent = dir;
                return start + dir * s;
            }
            float a = startAngle + turn * (s / length);
            var r = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float side = turn > 0f ? 1f : -1f;
            tangent = side * new Vector2(-r.Y, r.X);
            return centre + r * radius;
        }
    }

    public TrackPath(TrackDefinition def)
    {
        definition = def;
        var c = def.corners;
        int n = c.Length;
        var p = new Vector2[n];
        for (int k = 0; k < n; k++) p[k] = new Vector2(c[k].x, c[k].z);

        // Each corner: turn angle and how far its arc reaches back along each straight.
        var turn = new float[n];
        var reach = new float[n];
        var radius = new float[n];
        minRadius = float.PositiveInfinity;
        for (int k = 0; k < n; k++)
        {
            var d1 = Vector2.Normalize(p[k] - p[(k - 1 + n) % n]);
            var d2 = Vector2.Normalize(p[(k + 1) % n] - p[k]);
            turn[k] = MathF.Atan2(d1.X * d2.Y - d1.Y * d2.X, Vector2.Dot(d1, d2));
            radius[k] = MathF.Max(1f, c[k].radius);
            reach[k] = radius[k] * MathF.Tan(MathF.Abs(turn[k]) * 0.5f);
            if (MathF.Abs(turn[k]) > 1e-4f) minRadius = MathF.Min(minRadius, radius[k]);
        }

        // Pieces from the end of corner 0's arc: straight k, then corner k+1's arc.
        var pieces = new List<Piece>(2 * n);
        for (int k = 0; k < n; k++)
        {
            int j = (k + 1) % n;
            var d = Vector2.Normalize(p[j] - p[k]);
            float edge = Vector2.Distance(p[k], p[j]);
            float straight = edge - reach[k] - reach[j];
            if (straight < 0f)
            {
                Debug.LogError($"[Tracks] track {def.mapID}: the arcs of corners {k} and {j} overlap by {-straight:0.0} m; their radii are too large");
                straight = 0f;
            }
            pieces.Add(new Piece(p[k] + d * reach[k], d, straight));
            if (MathF.Abs(turn[j]) > 1e-4f) pieces.Add(new Piece(p[j] - d * reach[j], d, radius[j], turn[j], j));
        }

        var pieceStart = new float[pieces.Count + 1];
        for (int i = 0; i < pieces.Count; i++) pieceStart[i + 1] = pieceStart[i] + pieces[i].length;
        length = pieceStart[^1];

        // The lap line on the start straight (piece 0).
        float lap = pieces[0].length * Math.Clamp(def.startAt, 0.05f, 0.95f);
        straightBeforeStart = lap + Leftover(pieces, pieces.Count - 1, -1);
        straightAfterStart = pieces[0].length - lap;

        // Heights blend between the middles of the corners' arcs; banking rides on each arc.
        var heightAt = new List<(float s, float y)>();
        var bankSpans = new List<(float a, float b, float bank)>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var pc = pieces[i];
            if (pc.corner < 0) continue;
            heightAt.Add((pieceStart[i] + pc.length * 0.5f, c[pc.corner].y));
            if (c[pc.corner].bank != 0f) bankSpans.Add((pieceStart[i], pieceStart[i + 1], MathF.Abs(c[pc.corner].bank) * MathF.Sign(pc.turn)));
        }

        sectionCount = Math.Max(4, 2 * (int)MathF.Round(length / MathF.Max(4f, def.sectionSpacing) / 2f));
        int count = sectionCount * SAMPLES_PER_SECTION;
        step = length / count;
        position = new Vector3[count];
        forward = new Vector3[count];
        right = new Vector3[count];
        up = new Vector3[count];
        curvature = new float[count];
        int piece = 0;
        for (int i = 0; i < count; i++)
        {
            float s = (lap + i * step) % length;
            piece = FindPiece(pieceStart, s, piece);
            var pc = pieces[piece];
            var xz = pc.At(s - pieceStart[piece], out var t2);
            float y = Height(heightAt, s, length);
            float slope = (Height(heightAt, s + 0.5f, length) - Height(heightAt, s - 0.5f, length));
            var fwd = Vector3.Normalize(new Vector3(t2.X, slope, t2.Y));
            var flatRight = Vector3.Normalize(new Vector3(t2.Y, 0f, -t2.X));
            var u = Vector3.Cross(fwd, flatRight);
            float bank = Bank(bankSpans, s, length) * Mathf.Deg2Rad;
            var r = flatRight * MathF.Cos(bank) + u * MathF.Sin(bank);
            u = u * MathF.Cos(bank) - flatRight * MathF.Sin(bank);
            position[i] = new Vector3(xz.X, y, xz.Y);
            forward[i] = fwd;
            right[i] = r;
            up[i] = u;
            curvature[i] = pc.radius > 0f ? MathF.Sign(pc.turn) / pc.radius : 0f;
        }
    }

    // The straight length just before piece `from` going backwards (the straight ending the lap).
    static float Leftover(List<Piece> pieces, int from, int dirSign)
    {
        float sum = 0f;
        for (int i = from; i >= 0 && pieces[i].radius <= 0f; i += dirSign) sum += pieces[i].length;
        return sum;
    }

    static int FindPiece(float[] starts, float s, int hint)
    {
        int last = starts.Length - 2;
        if (hint < 0 || hint > last || s < starts[hint]) hint = 0;
        while (hint < last && s >= starts[hint + 1]) hint++;
        return hint;
    }

    static float Height(List<(float s, float y)> at, float s, float length)
    {
        int n = at.Count;
        if (n == 0) return 0f;
        s = ((s % length) + length) % length;
        for (int k = 0; k < n; k++)
        {
            var a = at[k];
            var b = at[(k + 1) % n];
            float span = b.s - a.s;
            if (span <= 0f) span += length;
            float d = s - a.s;
            if (d < 0f) d += length;
            if (d <= span)
            {
                float t = d / span;
                return a.y + (b.y - a.y) * t * t * (3f - 2f * t);
            }
        }
        return at[0].y;
    }

    static float Bank(List<(float a, float b, float bank)> spans, float s, float length)
    {
        float best = 0f;
        foreach (var (a, b, bank) in spans)
        {
            float w;
            float d = s - a;
            if (d < -length * 0.5f) d += length;
            if (d > length * 0.5f) d -= length;
            float e = s - b;
            if (e < -length * 0.5f) e += length;
            if (e > length * 0.5f) e -= length;
            if (d >= 0f && e <= 0f) w = 1f;
            else if (d < 0f) w = Mathf.Clamp01(1f + d / BANK_RAMP);
            else w = Mathf.Clamp01(1f - e / BANK_RAMP);
            if (MathF.Abs(w * bank) > MathF.Abs(best)) best = w * bank;
        }
        return best;
    }

    /// <summary>A point of sample i set sideways by x metres (positive to the right) and raised by h along the banked up.</summary>
    public Vector3 Across(int i, float x, float h = 0f) => position[i] + right[i] * x + up[i] * h;

    /// <summary>Index of sample i wrapped into the lap.</summary>
    public int Wrap(int i) => ((i % sampleCount) + sampleCount) % sampleCount;

    /// <summary>The problems of the geometry, empty when sound: radii, stretches too close, the start straight.</summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        var def = definition;
        float minAllowed = def.roadWidth * 0.5f + def.edgeWidth + def.runoffWidth;
        if (minRadius <= minAllowed) problems.Add($"a corner radius of {minRadius:0.0} m is not wider than {minAllowed:0.0} m");
        if (straightBeforeStart < 40f) problems.Add($"only {straightBeforeStart:0.0} m of straight before the lap line");
        // Stretches far apart along the road stay clear of each other: more than 30 m between their walls.
        float clear = 2f * def.wallOffset + 30f;
        float gap = MathF.Max(200f, MathF.PI * clear);
        int n = sampleCount;
        int stride = Math.Max(1, (int)(4f / step));
        for (int i = 0; i < n; i += stride)
            for (int j = i + 1; j < n; j += stride)
            {
                float along = (j - i) * step;
                along = MathF.Min(along, length - along);
                if (along < gap) continue;
                var a = position[i];
                var b = position[j];
                float d = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
                if (d <= clear)
                {
                    problems.Add($"the road at {i * step:0} m and at {j * step:0} m is only {d:0.0} m apart");
                    return problems;
                }
            }
        return problems;
    }
}
