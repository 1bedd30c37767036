using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The sampled centre-line model of one closed circuit: cross-sections in driving order, each with
/// its cross-line and three lanes. Answers which cross-line a point passed last (race positions),
/// where a lane leads a given distance on (AI drivers), where to put a crashed bike back, and how
/// long a race is. Built from the road mesh (see the builders) and only read in play, apart from
/// the lazily filled forward direction of each cross-line.
/// </summary>
public sealed partial class RoadData : Component
{
    /// <summary>Reach of the backward probe and of the cross-line extension of the tracker.</summary>
    public const float CHECK_LINE_DISTANCE = 100f;

    /// <summary>The lane the road's length and the respawn points are measured on.</summary>
    public const int CENTER_LANE = 1;

    /// <summary>A crashed bike is put back on a section no further than this.</summary>
    public const float RESPAWN_REACH = 30f;

    /// <summary>Height above the centre lane where a crashed bike is put back.</summary>
    public const float RESPAWN_HEIGHT = 1.5f;

    /// <summary>Added to every race's length: the run from the grid to the first cross-line and over the finish.</summary>
    public const float EXTRA_RACE_DISTANCE = 60f;

    /// <summary>The tutorial race counts only this many sections.</summary>
    public const int TUTORIAL_SECTIONS = 70;

    /// <summary>The cross-sections in driving order; after the last one the circuit goes on with the first.</summary>
    public Data[] datas = Array.Empty<Data>();

    public int count;

    public int lastIndex;

    /// <summary>Road width at the first cross-section.</summary>
    public float width;

    public float halfWidth;

    /// <summary>The lane the distance walks read; each AI driver sets its own right before it asks.</summary>
    public int drivingIndex;

    /// <summary>Lanes per cross-section: 1 on a new component, 3 once built.</summary>
    public int drivingsLength = 1;

    /// <summary>Distance of the side lanes from the centre lane, for the builders.</summary>
    public float offsetDriving = 2f;

    /// <summary>The road-surface mesh the builders read.</summary>
    public MeshFilter? meshFilter;

    /// <summary>The lane-point mesh of the newest builder: same vertex order and count as the road mesh.</summary>
    public MeshFilter? meshDrivingPoints;

    /// <summary>Numbered marker the builders place to check their samples; its first child's label shows the number.</summary>
    public GameObject? markerTemplate;

    public Transform? markerParent;

    /// <summary>The last vertex array a builder read.</summary>
    public Vector3[] vertices = Array.Empty<Vector3>();

    /// <summary>Turn warning of a cross-section.</summary>
    public enum DrivingGuideType
    {
        Forward = 0,
        LeftLong = 1,
        RightLong = 2,
        LeftShort = 3,
        RightShort = 4,
    }

    /// <summary>One lane sample of a cross-section (world space).</summary>
    [Serializable]
    public sealed class Driving
    {
        public Vector3 point;

        /// <summary>Unit vector to the same lane's point on the next cross-section.</summary>
        public Vector3 forwardDirection;

        /// <summary>Centre lane only: unit vector from the left lane's point to the right lane's point.</summary>
        public Vector3 rightDirection;

        /// <summary>Centre lane only: forward × right, turned to point upwards.</summary>
        public Vector3 upDirection;

        /// <summary>Length of the step that arrives here from the previous cross-section (on section 0, the circuit's closing step).</summary>
        public float distance;

        public override string ToString()
        {
            var inv = CultureInfo.InvariantCulture;
            var sb = new StringBuilder(160);
            AppendVector(sb, point);
            AppendVector(sb, forwardDirection);
            AppendVector(sb, rightDirection);
            AppendVector(sb, upDirection);
            sb.Append(distance.ToString(inv)).Append('\n');
            return sb.ToString();
        }

        static void AppendVector(StringBuilder sb, Vector3 v)
        {
            var inv = CultureInfo.InvariantCulture;
            v = MirrorZ(v);
            sb.Append(v.X.ToString(inv)).Append('|').Append(v.Y.ToString(inv)).Append('|').Append(v.Z.ToString(inv)).Append('\n');
        }
    }

    /// <summary>One cross-section (world space): the cross-line from left edge to right edge and its lanes.</summary>
    [Serializable]
    public sealed class Data
    {
        public Vector3 lineLeft;

        public Vector3 lineRight;

        /// <summary>Unit direction of travel; zero until the tracker first needs it.</summary>
        public Vector3 lineForwardDirection;

        /// <summary>Unit direction along the cross-line; zero leaves the cross-line unextended.</summary>
        public Vector3 lineRightDirection;

        /// <summary>One sample per lane: 0 left, 1 centre, 2 right.</summary>
        public Driving[] drivings = { new() };

        /// <summary>Signed turn over the next four sections in degrees (positive: right); 0 on straights.</summary>
        public float drivingGuideAngle;

        public DrivingGuideType drivingGuide;

        public override string ToString()
        {
            var sb = new StringBuilder();
            foreach (var d in drivings) sb.Append(d.ToString());
            return sb.ToString();
        }
    }

    /// <summary>The vector with its z negated (the text dumps are read by tools of the other handedness).</summary>
    public static Vector3 MirrorZ(Vector3 v) => new(v.X, v.Y, -v.Z);

    // ---- walking along a lane ----

    /// <summary>
    /// Walks <paramref name="distance"/> along lane <see cref="drivingIndex"/> from cross-section
    /// <paramref name="index"/>: stops on the step from the returned index to <paramref name="next"/>
    /// at fraction <paramref name="t"/>. The step's length is read at its start.
    /// </summary>
    int Walk(float distance, int index, out int next, out float t)
    {
        var ds = datas;
        int lane = drivingIndex;
        int last = lastIndex;
        int i = index;
        float s = distance;
        float d = ds[i].drivings[lane].distance;
        int steps = 0;
        float lapStart = s;
        while (s > d)
        {
            s -= d;
            i = i == last ? 0 : i + 1;
            d = ds[i].drivings[lane].distance;
            if (++steps == ds.Length)
            {
                // A whole lap walked. A lane of no length, an endless distance, or one so large that
                // the steps no longer change it, would never end.
                if (!(s < lapStart)) break;
                steps = 0;
                lapStart = s;
            }
        }
        next = i == last ? 0 : i + 1;
        // A step of no length (a repeated sample) stands at its start rather than at 0 / 0.
        t = d > 0f ? Mathf.Clamp01(s / d) : 0f;
        return i;
    }

    /// <summary>The cross-section where a walk of <paramref name="distance"/> from <paramref name="index"/> stops.</summary>
    public int GetLineIndex(float distance, int index) => Walk(distance, index, out _, out _);

    /// <summary>The cross-section itself where a walk of <paramref name="distance"/> from <paramref name="index"/> stops.</summary>
    public Data GetData(float distance, int index) => datas[Walk(distance, index, out _, out _)];

    /// <summary>The lane's point <paramref name="distance"/> further on, shifted sideways by <paramref name="sideOffset"/> along the lane's right direction.</summary>
    public Vector3 GetDrivingPoint(float distance, float sideOffset, int index)
    {
        int i = Walk(distance, index, out int n, out float t);
        int lane = drivingIndex;
        var b = datas[n].drivings[lane];
        return Vector3Util.Lerp(datas[i].drivings[lane].point, b.point, t) + b.rightDirection * sideOffset;
    }

    /// <summary>The cross-lines' forward directions blended at the walk's stop (not normalised).</summary>
    public Vector3 GetDrivingForward(float distance, float sideOffset, int index)
    {
        int i = Walk(distance, index, out int n, out float t);
        return Vector3Util.Lerp(datas[i].lineForwardDirection, datas[n].lineForwardDirection, t);
    }

    /// <summary>The turn angles blended at the walk's stop.</summary>
    public float GetDrivingAngle(float distance, float ignored, int index)
    {
        int i = Walk(distance, index, out int n, out float t);
        return Mathf.Lerp(datas[i].drivingGuideAngle, datas[n].drivingGuideAngle, t);
    }

    // ---- cross-line tracking ----

    /// <summary>Whether the flat point lies beyond cross-line k in the driving direction (on the line is not beyond).</summary>
    bool Passed(int k, Vector3 flat)
    {
        var d = datas[k];
        return Vector3Util.IsLeftOfLineXZ(flat, d.lineLeft, d.lineRight);
    }

    /// <summary>The last cross-line the flat point has passed, searched from <paramref name="lineIndex"/>.</summary>
    int Track(Vector3 flat, int lineIndex)
    {
        int last = lastIndex;
        int j = lineIndex;
        if (Passed(j, flat))
        {
            do j = j == last ? 0 : j + 1;
            while (j != lineIndex && Passed(j, flat));
            j = j == 0 ? last : j - 1;
        }
        else
        {
            do j = j == 0 ? last : j - 1;
            while (j != lineIndex && !Passed(j, flat));
        }
        return j;
    }

    /// <summary>
    /// Tracks a point (the bike's front wheel) along the circuit. <paramref name="lineIndex"/> is the
    /// caller's last answer (0 at the start) and becomes the last cross-line the point has passed;
    /// <paramref name="forward"/> is the road's direction there and <paramref name="distanceFromLine"/>
    /// how far beyond that line the point is (0 when more than 100 beyond or past the line's ends).
    /// </summary>
    public void GetData(Vector3 position, ref int lineIndex, out Vector3 forward, out float distanceFromLine)
    {
        var flat = new Vector3(position.X, 0f, position.Z);
        int j = Track(flat, lineIndex);
        lineIndex = j;
        var data = datas[j];
        if (data.lineForwardDirection.LengthSquared() < 1e-10f) FillLineForward(j);
        forward = data.lineForwardDirection;
        distanceFromLine = HitLine(data, flat, forward, out var hit) ? Vector3.Distance(hit, flat) : 0f;
    }

    /// <summary>
    /// The same tracking on a point flattened in place; the forward direction is read as stored, and
    /// on a hit the point becomes its offset from the hit on the cross-line.
    /// </summary>
    public void GetData(ref Vector3 position, ref int lineIndex, out Vector3 forward, out float distanceFromLine)
    {
        position.Y = 0f;
        int j = Track(position, lineIndex);
        lineIndex = j;
        var data = datas[j];
        forward = data.lineForwardDirection;
        distanceFromLine = 0f;
        if (HitLine(data, position, forward, out var hit))
        {
            distanceFromLine = Vector3.Distance(hit, position);
            position -= hit;
        }
    }

    /// <summary>Where the probe from the flat point back along forward meets the (extended) cross-line, on the ground.</summary>
    static bool HitLine(Data data, Vector3 flat, Vector3 forward, out Vector3 hit)
    {
        var probeStart = flat - forward * CHECK_LINE_DISTANCE;
        var ext = data.lineRightDirection * CHECK_LINE_DISTANCE;
        return Vector3Util.IntersectSegmentsXZ(out hit, probeStart, flat, data.lineLeft - ext, data.lineRight + ext);
    }

    /// <summary>Fills the forward direction of cross-line j: towards the next centre point, or the previous line's on the last one.</summary>
    void FillLineForward(int j)
    {
        var data = datas[j];
        if (j < count - 1)
            data.lineForwardDirection = UnitOrZero(datas[j + 1].drivings[CENTER_LANE].point - data.drivings[CENTER_LANE].point);
        else if (j > 0)
        {
            // The last section has no next one: it takes its neighbour's direction, filled first.
            var previous = datas[j - 1];
            if (previous.lineForwardDirection.LengthSquared() < 1e-10f) FillLineForward(j - 1);
            data.lineForwardDirection = previous.lineForwardDirection;
        }
    }

    /// <summary>The unit vector, or zero when it is 1e-5 long or shorter.</summary>
    static Vector3 UnitOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    // ---- respawn ----

    /// <summary>
    /// Where to put a crashed bike back: above the nearest centre-lane point within reach that lies
    /// ahead of the bike along the road, facing along the road. A bike thrown further off than that
    /// goes back to the nearest such point at any distance, so it never restarts on the grass facing
    /// a wall. With no road at all, the bike's own position and a zero direction.
    /// </summary>
    public void GetPositionAndDirectionFromBike(Vector3 bikePosition, out Vector3 position, out Vector3 direction)
    {
        position = bikePosition;
        direction = Vector3.Zero;
        int best = NearestPointAhead(bikePosition, RESPAWN_REACH);
        if (best < 0) best = NearestPointAhead(bikePosition, float.PositiveInfinity);
        if (best < 0) return;
        var ds = datas;
        var p = ds[best].drivings[CENTER_LANE].point;
        position = p + Vector3Util.up * RESPAWN_HEIGHT;
        direction = UnitOrZero(ds[best + 1].drivings[CENTER_LANE].point - p);
    }

    // The nearest, not the first found: where the circuit runs back past itself, an earlier
    // section of another stretch can be within reach too.
    int NearestPointAhead(Vector3 bikePosition, float reach)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        var ds = datas;
        for (int i = 0; i < count - 1; i++)
        {
            var c = ds[i].drivings[CENTER_LANE].point;
            var c2 = ds[i + 1].drivings[CENTER_LANE].point;
            float d = Vector3.Distance(c, bikePosition);
            if (!(d <= reach)) continue;
            if (!(Vector3.Dot(c - bikePosition, c - c2) < 0f)) continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    // ---- lengths ----

    float CenterLength(int sections)
    {
        float sum = 0f;
        for (int i = 0; i < sections; i++) sum += datas[i].drivings[CENTER_LANE].distance;
        return sum;
    }

    [NonSerialized] float[] _lineStart = Array.Empty<float>();
    [NonSerialized] float _lapLength;

    /// <summary>Metres along the centre lane from line 0 to line <paramref name="index"/>; measured once.</summary>
    public float LineStart(int index)
    {
        if (_lineStart.Length != datas.Length) MeasureLines();
        return _lineStart.Length == 0 ? 0f : _lineStart[Math.Clamp(index, 0, _lineStart.Length - 1)];
    }

    /// <summary>One lap along the centre lane, in metres.</summary>
    public float LapLength
    {
        get
        {
            if (_lineStart.Length != datas.Length) MeasureLines();
            return _lapLength;
        }
    }

    void MeasureLines()
    {
        var starts = new float[datas.Length];
        float sum = 0f;
        for (int i = 0; i < datas.Length; i++)
        {
            starts[i] = sum;
            sum += datas[i].drivings[CENTER_LANE].distance;
        }
        _lineStart = starts;
        _lapLength = sum;
    }

    /// <summary>The length of a race of <paramref name="laps"/> laps on the centre lane, with the run to the first line and over the finish.</summary>
    public float TotalRoadDistance(int laps) => CenterLength(datas.Length) * laps + EXTRA_RACE_DISTANCE;

    /// <summary>The tutorial race's length: its first 70 sections (fewer when the circuit is shorter).</summary>
    public float TotalRoadDistanceMapTutorial() => CenterLength(Math.Min(TUTORIAL_SECTIONS, datas.Length)) + EXTRA_RACE_DISTANCE;

    /// <summary>Writes the tutorial race's length to the log.</summary>
    public void CalculateRoadDistance() => Debug.Log(TotalRoadDistanceMapTutorial().ToString(CultureInfo.InvariantCulture));

    // ---- debug view ----

    static readonly Color s_lineColor = Color.green;
    static readonly Color s_laneColor = Color.red;

    static Color GuideColor(DrivingGuideType guide) => guide switch
    {
        DrivingGuideType.LeftLong => Color.red,
        DrivingGuideType.RightLong => Color.white,
        DrivingGuideType.LeftShort => new Color(1f, 0.92156863f, 0.015686275f),
        DrivingGuideType.RightShort => Color.black,
        _ => Color.blue,
    };

    /// <summary>
    /// Draws the road for a frame: cross-lines in green with arrows for their directions, the lanes
    /// in red, and the centre-lane steps coloured by their turn guide.
    /// </summary>
    public void DrawGizmos()
    {
        var ds = datas;
        for (int i = 0; i < ds.Length; i++)
        {
            var d = ds[i];
            Graphics.DrawLine(d.lineLeft, d.lineRight, s_lineColor);
            DrawArrow(d.lineLeft, d.lineForwardDirection, s_lineColor);
            DrawArrow(d.lineRight, d.lineRightDirection, s_lineColor);
            var next = ds[i == ds.Length - 1 ? 0 : i + 1];
            int lanes = Math.Min(d.drivings.Length, next.drivings.Length);
            for (int l = 0; l < lanes; l++)
            {
                if (l == CENTER_LANE) continue;
                Graphics.DrawLine(d.drivings[l].point, next.drivings[l].point, s_laneColor);
            }
            if (lanes > CENTER_LANE)
                Graphics.DrawLine(d.drivings[CENTER_LANE].point, next.drivings[CENTER_LANE].point, GuideColor(d.drivingGuide));
        }
    }

    static readonly Quaternion s_headLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 135f * Mathf.Deg2Rad);
    static readonly Quaternion s_headRight = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -135f * Mathf.Deg2Rad);

    static void DrawArrow(Vector3 from, Vector3 direction, Color color)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        var tip = from + direction * 2f;
        var back = from + direction * 1.5f;
        Graphics.DrawLine(from, tip, color);
        Graphics.DrawLine(tip, back + Vector3.Transform(direction, s_headLeft), color);
        Graphics.DrawLine(tip, back + Vector3.Transform(direction, s_headRight), color);
    }
}
