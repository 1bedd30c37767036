using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Road;

/// <summary>A centre-line sample: the point and the unit vector to the road's right there.</summary>
internal readonly record struct Sample(Vector3 Centre, Vector3 Right);

/// <summary>
/// Small circuits made by hand: centre lines walked as straights and right-hand arcs, turned into a
/// road mesh (left edge, right edge per sample) and a lane-point mesh, and built into a RoadData.
/// Headings are degrees from +Z towards +X (right turns increase them).
/// </summary>
internal static class RoadCircuits
{
    public const float HalfWidth = 5f;
    public const float LaneOffset = 2f;

    public static Vector3 Dir(float headingDeg)
    {
        double h = headingDeg * Math.PI / 180.0;
        return new Vector3((float)Math.Sin(h), 0f, (float)Math.Cos(h));
    }

    // Facing +Z the right is +X; facing +X it is −Z.
    public static Vector3 RightOf(float headingDeg)
    {
        double h = headingDeg * Math.PI / 180.0;
        return new Vector3((float)Math.Cos(h), 0f, (float)-Math.Sin(h));
    }

    /// <summary>Walks a centre line from the origin facing +Z, one sample at the start of every step.</summary>
    internal sealed class Walker
    {
        public readonly List<Sample> Samples = new();
        Vector3 _p;
        float _h;

        public Walker Straight(float length, float step = 5f)
        {
            int steps = (int)MathF.Round(length / step);
            for (int i = 0; i < steps; i++)
            {
                Samples.Add(new Sample(_p, RightOf(_h)));
                _p += Dir(_h) * step;
            }
            return this;
        }

        /// <summary>A right-hand arc of the radius through the angle, in steps of 15 degrees.</summary>
        public Walker RightArc(float radius, float angle, float stepAngle = 15f)
        {
            int steps = (int)MathF.Round(angle / stepAngle);
            var centre = _p + RightOf(_h) * radius;
            for (int i = 0; i < steps; i++)
            {
                Samples.Add(new Sample(_p, RightOf(_h)));
                _h += stepAngle;
                _p = centre - RightOf(_h) * radius;
            }
            return this;
        }
    }

    /// <summary>
    /// A 160 × 100 rectangle (centre line) with corners of radius 20, driven clockwise seen from above (right
    /// turns), starting halfway along its left side at the origin facing +Z: 96 sections, steps of
    /// 5 m on the straights. Sections 0 to 5 and 90 to 95 lie on the straight x = 0.
    /// </summary>
    public static List<Sample> RoundedRectangle() => new Walker()
        .Straight(30).RightArc(20, 90).Straight(120).RightArc(20, 90)
        .Straight(60).RightArc(20, 90).Straight(120).RightArc(20, 90).Straight(30).Samples;

    /// <summary>
    /// An out leg along +Z at x = 0 (z 0 to 100), a hairpin of radius 8, the return leg along −Z at
    /// x = 16 and a second hairpin back: the two legs' edges are only 6 m apart.
    /// </summary>
    public static List<Sample> Hairpin() => new Walker()
        .Straight(100).RightArc(8, 180).Straight(100).RightArc(8, 180).Samples;

    /// <summary>A road whose k-th step (from sample k to k + 1) runs at heading h[k]; steps of 5 m.</summary>
    public static List<Sample> FromHeadings(float[] headings)
    {
        var list = new List<Sample>(headings.Length);
        var p = Vector3.Zero;
        foreach (float h in headings)
        {
            list.Add(new Sample(p, RightOf(h)));
            p += Dir(h) * 5f;
        }
        return list;
    }

    /// <summary>A road mesh in pair layout: left edge, then right edge, per sample.</summary>
    public static Mesh RoadMesh(IReadOnlyList<Sample> samples, float halfWidth = HalfWidth)
    {
        var v = new Vector3[samples.Count * 2];
        for (int i = 0; i < samples.Count; i++)
        {
            v[2 * i] = samples[i].Centre - samples[i].Right * halfWidth;
            v[2 * i + 1] = samples[i].Centre + samples[i].Right * halfWidth;
        }
        return new Mesh("road") { vertices = v };
    }

    /// <summary>A road object with its RoadData pointed at the road mesh and a lane mesh; not built yet.</summary>
    public static RoadData Unbuilt(IReadOnlyList<Sample> samples, float laneOffset = LaneOffset)
    {
        var road = new GameObject("road");
        road.AddComponent<MeshFilter>().sharedMesh = RoadMesh(samples);
        var lanes = new GameObject("lanes");
        lanes.AddComponent<MeshFilter>().sharedMesh = RoadMesh(samples, laneOffset);
        var data = road.AddComponent<RoadData>();
        data.meshFilter = road.GetComponent<MeshFilter>();
        data.meshDrivingPoints = lanes.GetComponent<MeshFilter>();
        return data;
    }

    /// <summary>The samples built into road data with the newest builder (lanes, directions, guides).</summary>
    public static RoadData Build(IReadOnlyList<Sample> samples)
    {
        var data = Unbuilt(samples);
        data.GenDataNew();
        return data;
    }

    /// <summary>Length of the closed centre polyline.</summary>
    public static float Perimeter(IReadOnlyList<Sample> samples)
    {
        double sum = 0;
        for (int i = 0; i < samples.Count; i++)
            sum += Vector3.Distance(samples[i].Centre, samples[(i + 1) % samples.Count].Centre);
        return (float)sum;
    }

    /// <summary>A cross-section made directly: edges 5 m either side, lanes 2 m either side.</summary>
    public static RoadData.Data Section(Vector3 centre, float heading)
    {
        var r = RightOf(heading);
        return new RoadData.Data
        {
            lineLeft = centre - r * HalfWidth,
            lineRight = centre + r * HalfWidth,
            drivings = new[]
            {
                new RoadData.Driving { point = centre - r * LaneOffset },
                new RoadData.Driving { point = centre },
                new RoadData.Driving { point = centre + r * LaneOffset },
            },
        };
    }

    /// <summary>Road data set straight from cross-sections, with the counts the builders would set.</summary>
    public static RoadData FromSections(params RoadData.Data[] sections)
    {
        var data = new GameObject("road").AddComponent<RoadData>();
        data.datas = sections;
        data.count = sections.Length;
        data.lastIndex = sections.Length - 1;
        data.drivingsLength = 3;
        data.drivingIndex = RoadData.CENTER_LANE;
        for (int k = 0; k < sections.Length; k++)
        {
            var prev = sections[k == 0 ? sections.Length - 1 : k - 1];
            for (int l = 0; l < 3; l++)
                sections[k].drivings[l].distance = Vector3.Distance(sections[k].drivings[l].point, prev.drivings[l].point);
        }
        return data;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
