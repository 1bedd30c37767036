/*
 * Times road queries on a synthetic closed circuit. Setup lays out centre points and right
 * vectors, turns them into road and lane meshes for RoadData, then resamples the lap into
 * half-metre path points and places ten bikes on it. _pathIndex holds each bike's place on the
 * path and _lineIndex the cross line last found for it. CrossLineUpdate10Bikes advances both
 * between calls, while the distance walks only read the road and line indices.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The road queries of a race frame on a built circuit of about 1 km sampled every 2 m: the
/// cross-line update of 10 bikes each moving half a metre (110 km/h at 60 frames a second), and
/// the AI's look 30 m ahead along a lane for the same 10 bikes.
/// </summary>
[MemoryDiagnoser]
public class RoadBench
{
    const int Bikes = 10;
    const float StepMetres = 0.5f;

    HeadlessHost _host = null!;
    RoadData _road = null!;
    Vector3[] _path = Array.Empty<Vector3>();
    readonly int[] _lineIndex = new int[Bikes];
    readonly int[] _pathIndex = new int[Bikes];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var centre = new List<Vector3>();
        var right = new List<Vector3>();
        var p = Vector3.Zero;
        float h = 0f;
        // The local functions share p and h, so each piece starts where the last one ended.
        // Neither adds its end point; the next piece adds it, which avoids duplicates at the
        // joints.
        void Straight(float length)
        {
            for (int i = 0; i < (int)(length / 2f); i++)
            {
                centre.Add(p);
                right.Add(RightOf(h));
                p += Dir(h) * 2f;
            }
        }
        // A 90 degree right turn in 18 steps of 5 degrees. With radius 40 the samples lie about
        // 3.49 m apart.
        void Arc(float radius)
        {
            // The turning centre lies to the right of the heading; from the origin at heading 0 it
            // is (40, 0, 0), and the arc ends at (40, 0, 40).
            var c = p + RightOf(h) * radius;
            for (int i = 0; i < 18; i++)
            {
                centre.Add(p);
                right.Add(RightOf(h));
                h += 5f;
                p = c - RightOf(h) * radius;
            }
        }
        // Equal opposite sides and four right turns bring p back to the origin: 350 straight
        // samples plus 72 on the arcs, 422 in all.
        Straight(200); Arc(40); Straight(150); Arc(40); Straight(200); Arc(40); Straight(150); Arc(40);

        var road = new Vector3[centre.Count * 2];
        var lanes = new Vector3[centre.Count * 2];
        for (int i = 0; i < centre.Count; i++)
        {
            // Each sample gives a left and right vertex at 2i and 2i + 1, the road edges 6 m from
            // the centre and the lane points 2 m.
            road[2 * i] = centre[i] - right[i] * 6f;
            road[2 * i + 1] = centre[i] + right[i] * 6f;
            lanes[2 * i] = centre[i] - right[i] * 2f;
            lanes[2 * i + 1] = centre[i] + right[i] * 2f;
        }
        var go = new GameObject("road");
        var laneObject = new GameObject("lanes");
        _road = go.AddComponent<RoadData>();
        _road.meshFilter = go.AddComponent<MeshFilter>();
        _road.meshFilter.sharedMesh = new Mesh { vertices = road };
        _road.meshDrivingPoints = laneObject.AddComponent<MeshFilter>();
        _road.meshDrivingPoints.sharedMesh = new Mesh { vertices = lanes };
        // Runs after both meshes are assigned, as the road data is generated from them.
        _road.GenDataNew();
        _road.drivingIndex = RoadData.CENTER_LANE;

        // Points every half metre round the centre line; the bikes start spread over the lap.
        var path = new List<Vector3>();
        for (int i = 0; i < centre.Count; i++)
        {
            var a = centre[i];
            var b = centre[(i + 1) % centre.Count];
            // A 2 m segment gives 4 points and a 3.49 m arc chord rounds to 7. The end point is
            // left to the next segment, and the modulo above closes the lap.
            int n = (int)MathF.Round(Vector3.Distance(a, b) / StepMetres);
            for (int k = 0; k < n; k++) path.Add(Vector3.Lerp(a, b, k / (float)n) + right[i] * 0.7f);
        }
        _path = path.ToArray();
        for (int b = 0; b < Bikes; b++)
        {
            // Multiplying before dividing keeps the spread even: with 1904 points, bike 1 starts
            // at 190 and bike 9 at 1713.
            _pathIndex[b] = b * _path.Length / Bikes;
            int line = 0;
            _road.GetData(_path[_pathIndex[b]], ref line, out _, out _);
            _lineIndex[b] = line;
        }
    }

    /// <summary>
    /// Heading in degrees on the ground plane: 0 is +Z and 90 is +X, so a growing angle turns
    /// right.
    /// </summary>
    static Vector3 Dir(float deg) => new(MathF.Sin(deg * Mathf.Deg2Rad), 0f, MathF.Cos(deg * Mathf.Deg2Rad));

    static Vector3 RightOf(float deg) => new(MathF.Cos(deg * Mathf.Deg2Rad), 0f, -MathF.Sin(deg * Mathf.Deg2Rad));

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float CrossLineUpdate10Bikes()
    {
        float sum = 0f;
        for (int b = 0; b < Bikes; b++)
        {
            int i = _pathIndex[b] + 1;
            if (i == _path.Length) i = 0;
            _pathIndex[b] = i;
            // The line index goes in and comes back by reference, so each query starts from the
            // bike's previous result.
            _road.GetData(_path[i], ref _lineIndex[b], out var forward, out float distance);
            sum += distance + _lineIndex[b] * 100f + forward.X;
        }
        // Returned so that the JIT cannot drop the queries as unused work; the sum itself has no
        // meaning.
        return sum;
    }

    [Benchmark]
    public float DistanceWalk30m10Bikes()
    {
        float sum = 0f;
        for (int b = 0; b < Bikes; b++)
        {
            var point = _road.GetDrivingPoint(30f, 1.5f, _lineIndex[b]);
            var forward = _road.GetDrivingForward(30f, 0f, _lineIndex[b]);
            sum += point.X + forward.Z + _road.GetDrivingAngle(30f, 0f, _lineIndex[b]);
        }
        return sum;
    }

    [Benchmark]
    public int DistanceWalkOneLap() => _road.GetLineIndex(_road.TotalRoadDistance(1) - 60f + 12f, 0);
}
