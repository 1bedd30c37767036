using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Building the cross-sections from a road mesh. Two layouts: pairs (left edge, right edge per
// cross-section) and quads (A, B, C, D giving (A, D) then (B, C)). Only GenDataNew fills the lane
// directions and the turn guides. Each builder places numbered markers when a marker template and
// parent are set, so the samples can be checked in the scene.
public sealed partial class RoadData
{
    /// <summary>Turns within this many degrees over four sections count as straight.</summary>
    public const float GUIDE_STRAIGHT_ANGLE = 10f;

    /// <summary>A turn whose largest angle over twenty sections is above this is a sharp one.</summary>
    public const float GUIDE_SHORT_ANGLE = 60f;

    /// <summary>A turn the other way of at least this many degrees ends the measured run.</summary>
    public const float GUIDE_OPPOSITE_ANGLE = 18f;

    const int GUIDE_NEAR_SECTIONS = 4;
    const int GUIDE_FAR_SECTIONS = 20;
    const int GUIDE_TAIL_SECTIONS = 5;

    const float RadToDeg = 57.29578f;

    /// <summary>Destroys every marker under the marker parent, last first.</summary>
    public void ClearAllPoints()
    {
        if (markerParent == null) return;
        for (int i = markerParent.childCount - 1; i >= 0; i--) DestroyImmediate(markerParent.GetChild(i).gameObject);
    }

    /// <summary>Pair layout with the lanes from the lane-point mesh; fills directions and turn guides.</summary>
    public void GenDataNew()
    {
        if (!ReadMesh(meshFilter, "road", out var local, out var roadTf)) return;
        if (!ReadMesh(meshDrivingPoints, "lane-point", out var lanes, out var laneTf)) return;
        if (lanes.Length < local.Length)
        {
            Debug.LogError($"[RoadData] the lane-point mesh has {lanes.Length} vertices, the road mesh {local.Length}: they must match");
            return;
        }
        int n = local.Length / 2;
        if (n < 1)
        {
            Debug.LogError("[RoadData] the road mesh has no edge pair");
            return;
        }
        ClearAllPoints();
        Begin(local, n, local[0], local[1]);
        bool oddPairs = n % 2 == 1 && n > 1;
        for (int k = 0; k < n; k++)
        {
            // An odd pair count leaves the last cross-section without its own pair: it repeats the one before.
            int q = oddPairs && k == n - 1 ? k - 1 : k;
            var d = datas[k];
            d.lineLeft = roadTf.TransformPoint(local[2 * q]);
            d.lineRight = roadTf.TransformPoint(local[2 * q + 1]);
            var left = laneTf.TransformPoint(lanes[2 * q]);
            var right = laneTf.TransformPoint(lanes[2 * q + 1]);
            d.drivings[0].point = left;
            d.drivings[2].point = right;
            d.drivings[CENTER_LANE].point = (left + right) * 0.5f;
        }
        for (int v = 0; v < local.Length; v++) PlaceMarker("vertex ", v, roadTf.TransformPoint(local[v]));
        PlacePointMarkers();
        FillDistances();
        UpdateDrivingGuide();
    }

    /// <summary>Pair layout with the lanes set off the centre; the vertex count must be a multiple of 4.</summary>
    public void GenData2()
    {
        if (!ReadMesh(meshFilter, "road", out var local, out var roadTf)) return;
        if (local.Length % 4 != 0 || local.Length == 0)
        {
            Debug.LogError($"[RoadData] the road mesh has {local.Length} vertices: this layout needs a multiple of 4");
            return;
        }
        int n = local.Length / 2;
        ClearAllPoints();
        Begin(local, n, local[0], local[1]);
        for (int k = 0; k < n; k++)
            SetEdges(datas[k], roadTf.TransformPoint(local[2 * k]), roadTf.TransformPoint(local[2 * k + 1]));
        // These markers stand at the vertices' local coordinates.
        for (int v = 0; v < local.Length; v++) PlaceMarker("vertex ", v, local[v]);
        PlacePointMarkers();
        FillDistances();
    }

    /// <summary>Quad layout: each group of four vertices A, B, C, D gives the cross-sections (A, D) and (B, C).</summary>
    public void GenData() => BuildFromQuads();

    /// <summary>The same as <see cref="GenData"/>.</summary>
    public void CreateData() => BuildFromQuads();

    void BuildFromQuads()
    {
        if (!ReadMesh(meshFilter, "road", out var local, out var roadTf)) return;
        int n = local.Length / 4;
        if (n < 1)
        {
            Debug.LogError($"[RoadData] the road mesh has {local.Length} vertices: this layout needs at least 4");
            return;
        }
        ClearAllPoints();
        Begin(local, n, local[0], local[3]);
        int label = 0;
        for (int k = 0; k < n; k++)
        {
            int g = 4 * (k / 2);
            bool first = k % 2 == 0;
            var left = roadTf.TransformPoint(local[first ? g : g + 1]);
            var right = roadTf.TransformPoint(local[first ? g + 3 : g + 2]);
            SetEdges(datas[k], left, right);
            PlaceMarker("", label, left);
            label++;
            PlaceMarker("", label, right);
            label++;
        }
        FillDistances();
    }

    /// <summary>Reads the lane-point mesh's vertices and marks each at its local coordinates.</summary>
    public void GetMeshVertices()
    {
        if (!ReadMesh(meshDrivingPoints, "lane-point", out var local, out _)) return;
        ClearAllPoints();
        vertices = local;
        for (int v = 0; v < local.Length; v++) PlaceMarker("vertex ", v, local[v]);
    }

    static bool ReadMesh(MeshFilter? filter, string what, out Vector3[] local, out Transform tf)
    {
        local = Array.Empty<Vector3>();
        tf = null!;
        if (filter == null || filter.sharedMesh == null)
        {
            Debug.LogError($"[RoadData] no {what} mesh to build from");
            return false;
        }
        local = filter.sharedMesh.vertices;
        tf = filter.transform;
        return true;
    }

    /// <summary>The common start: fresh three-lane cross-sections, the counts and the width measured in the mesh's own space.</summary>
    void Begin(Vector3[] local, int n, Vector3 firstLeft, Vector3 firstRight)
    {
        vertices = local;
        var ds = new Data[n];
        for (int k = 0; k < n; k++) ds[k] = new Data { drivings = new[] { new Driving(), new Driving(), new Driving() } };
        datas = ds;
        drivingsLength = 3;
        lastIndex = n - 1;
        count = n;
        width = Vector3.Distance(firstLeft, firstRight);
        halfWidth = width / 2f;
    }

    /// <summary>The edges and the lanes set off the centre by <see cref="offsetDriving"/> to each side.</summary>
    void SetEdges(Data d, Vector3 left, Vector3 right)
    {
        d.lineLeft = left;
        d.lineRight = right;
        float w = Vector3.Distance(left, right);
        var e = w > 1e-5f ? (right - left) / w : Vector3.Zero;
        float inset = w / 2f - offsetDriving;
        var l = left + e * inset;
        var r = right - e * inset;
        d.drivings[0].point = l;
        d.drivings[2].point = r;
        d.drivings[CENTER_LANE].point = (l + r) * 0.5f;
    }

    /// <summary>Each lane's step length from the previous section; section 0 closes the circuit from the last.</summary>
    void FillDistances()
    {
        var ds = datas;
        int n = ds.Length;
        for (int k = 0; k < n; k++)
        {
            var prev = ds[k == 0 ? n - 1 : k - 1];
            var cur = ds[k];
            for (int l = 0; l < cur.drivings.Length; l++)
                cur.drivings[l].distance = Vector3.Distance(cur.drivings[l].point, prev.drivings[l].point);
        }
    }

    void PlacePointMarkers()
    {
        for (int k = 0; k < datas.Length; k++) PlaceMarker("point ", k, datas[k].drivings[CENTER_LANE].point);
    }

    void PlaceMarker(string prefix, int number, Vector3 position)
    {
        if (markerTemplate == null || markerParent == null) return;
        string text = number.ToString(CultureInfo.InvariantCulture);
        var marker = Instantiate(markerTemplate, markerParent);
        marker.name = prefix + text;
        marker.transform.position = position;
        if (marker.transform.childCount > 0 && marker.transform.GetChild(0).GetComponent<RoadMarkerLabel>() is { } label)
            label.text = text;
    }

    // ---- lane directions and turn guides ----

    /// <summary>
    /// Fills every lane's forward direction, the centre lane's right and up directions, and each
    /// section's turn angle and guide: a turn is measured from where it begins over up to twenty
    /// sections, and the run of sections before it is marked Long (at most 60 degrees) or Short.
    /// </summary>
    public void UpdateDrivingGuide()
    {
        var ds = datas;
        int n = ds.Length;
        for (int k = 0; k < n; k++)
        {
            if (ds[k].drivings.Length < 3)
            {
                Debug.LogError($"[RoadData] cross-section {k} has {ds[k].drivings.Length} lanes: the guides need three");
                return;
            }
        }

        for (int k = 0; k < n - 1; k++)
        {
            var a = ds[k].drivings;
            var b = ds[k + 1].drivings;
            for (int l = 0; l < a.Length; l++) a[l].forwardDirection = UnitOrZero(b[l].point - a[l].point);
            var c = a[CENTER_LANE];
            c.rightDirection = UnitOrZero(a[2].point - a[0].point);
            var up = Vector3.Cross(c.forwardDirection, c.rightDirection);
            if (Vector3.Dot(up, Vector3Util.up) < 0f) up = -up;
            c.upDirection = up;
        }

        for (int k = 0; k < n; k++)
        {
            ds[k].drivingGuide = DrivingGuideType.Forward;
            if (k >= n - GUIDE_TAIL_SECTIONS) ds[k].drivingGuideAngle = 0f;
        }

        int skip = 0;
        for (int k = 0; k < n - GUIDE_TAIL_SECTIONS; k++)
        {
            var up = ds[k].drivings[CENTER_LANE].upDirection;
            float a = TurnAngle(CenterForward(k), CenterForward(k + GUIDE_NEAR_SECTIONS), up);
            ds[k].drivingGuideAngle = a;
            if (skip > 0)
            {
                skip--;
                continue;
            }
            if (MathF.Abs(a) <= GUIDE_STRAIGHT_ANGLE)
            {
                ds[k].drivingGuideAngle = 0f;
                ds[k].drivingGuide = DrivingGuideType.Forward;
                continue;
            }

            float m = MathF.Abs(a);
            float sign = a;
            int f = Math.Min(n - GUIDE_FAR_SECTIONS, k + GUIDE_FAR_SECTIONS);
            int e = k;
            if (k < f)
            {
                while (true)
                {
                    float v = TurnAngle(CenterForward(e), CenterForward(e + GUIDE_FAR_SECTIONS), up);
                    if (MathF.Abs(v) > m && v * sign >= 0f)
                    {
                        m = MathF.Abs(v);
                        sign = v;
                    }
                    else if (v * sign < 0f && MathF.Abs(v) >= GUIDE_OPPOSITE_ANGLE)
                    {
                        break;
                    }
                    e++;
                    if (e == f) break;
                }
            }
            else
            {
                e = f;
            }

            if (k < e - GUIDE_TAIL_SECTIONS)
            {
                var kind = sign < 0f
                    ? (m <= GUIDE_SHORT_ANGLE ? DrivingGuideType.LeftLong : DrivingGuideType.LeftShort)
                    : (m <= GUIDE_SHORT_ANGLE ? DrivingGuideType.RightLong : DrivingGuideType.RightShort);
                int end = e - GUIDE_TAIL_SECTIONS - 1;
                for (int x = k; x <= end; x++) ds[x].drivingGuide = kind;
                skip = end - k;
            }
        }
    }

    Vector3 CenterForward(int k) => datas[k].drivings[CENTER_LANE].forwardDirection;

    /// <summary>Angle in degrees between two directions, positive when turning right about <paramref name="up"/>.</summary>
    static float TurnAngle(Vector3 from, Vector3 to, Vector3 up)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        float angle = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * RadToDeg;
        return Vector3.Dot(Vector3.Cross(from, to), up) >= 0f ? angle : -angle;
    }
}
