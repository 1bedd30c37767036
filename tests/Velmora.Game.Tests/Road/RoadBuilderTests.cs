/*
 * Runs the RoadData builders on small hand-made meshes and compares the cross-sections, lanes,
 * step distances and markers they produce. GenDataNew takes edge pairs plus a separate lane mesh,
 * GenData2 takes edge pairs and an offset, and GenData and CreateData read a quad layout. Most
 * tests take a RoadData from Unbuilt, adjust its inputs and then call a builder, since the inputs
 * are read during that call; Build does both steps at once. The last tests cover refused meshes
 * and the text dump.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.RoadData;
using static Velmora.Game.Tests.Road.RoadCircuits;

namespace Velmora.Game.Tests.Road;

public class RoadBuilderTests
{
    static GameObject MarkerTemplate()
    {
        var marker = new GameObject("marker");
        // The label has to be the first child, because Label reads the text through GetChild(0).
        new GameObject("label").transform.SetParent(marker.transform);
        marker.transform.GetChild(0).gameObject.AddComponent<RoadMarkerLabel>();
        return marker;
    }

    static Transform AddMarkers(RoadData road)
    {
        // Both fields are set before building; the tests that skip this helper build without a
        // template or parent.
        road.markerTemplate = MarkerTemplate();
        road.markerParent = new GameObject("markers").transform;
        return road.markerParent;
    }

    static string Label(Transform marker) => marker.GetChild(0).GetComponent<RoadMarkerLabel>()!.text;

    [Fact]
    public void The_newest_builder_reads_edge_pairs_and_lane_points_and_fills_the_directions()
    {
        using var host = new HeadlessHost();
        var road = Unbuilt(RoundedRectangle());
        // The road mesh sits in a moved object: cross-sections are in world space, the width in the mesh's.
        road.meshFilter!.transform.position = new Vector3(0, 3, 0);
        road.meshFilter.transform.localScale = new Vector3(2, 1, 2);
        road.GenDataNew();

        // The rectangle has 96 samples with two vertices each, so 192 vertices give 96 sections.
        // The lane mesh holds pairs too, and the third lane is the midpoint between them.
        Assert.Equal((96, 95, 3), (road.count, road.lastIndex, road.drivingsLength));
        Assert.Equal((10f, 5f), (road.width, road.halfWidth));
        var s1 = road.datas[1];
        // Sample 1 has its edges at (±5, 0, 5); scaling by 2 and lifting by 3 gives (±10, 3, 10),
        // while width stays at the unscaled 10.
        Assert.Equal((new Vector3(-10, 3, 10), new Vector3(10, 3, 10)), (s1.lineLeft, s1.lineRight));
        Assert.Equal(new[] { new Vector3(-2, 0, 5), new Vector3(0, 0, 5), new Vector3(2, 0, 5) }, s1.drivings.Select(d => d.point));
        // A lane's distance is measured back to the previous section, whereas its forward
        // direction points on to the next one.
        Assert.All(s1.drivings, d => Assert.Equal(5f, d.distance, 4));
        Assert.All(s1.drivings, d => Near(Vector3.UnitZ, d.forwardDirection, 1e-5f));
        Assert.Equal(Vector3.UnitX, s1.drivings[1].rightDirection);
        Assert.Equal(Vector3.UnitY, s1.drivings[1].upDirection);
        // The centre lane gets right and up directions; this side lane keeps a zero right.
        Assert.Equal(Vector3.Zero, s1.drivings[0].rightDirection);
        Assert.Equal(Vector3.Zero, s1.lineForwardDirection);     // left for the tracker to fill
        Assert.Equal(Vector3.Zero, s1.lineRightDirection);       // unextended
        // Section 0's step is the closing one; the last section keeps zero directions.
        Assert.Equal(5f, road.datas[0].drivings[1].distance, 3);
        Assert.All(road.datas[95].drivings, d => Assert.Equal(Vector3.Zero, d.forwardDirection));
        Assert.Equal(192, road.vertices.Length);
        road.DrawGizmos(); // zero directions included
    }

    [Fact]
    public void The_builders_number_their_markers_and_clear_the_old_ones_first()
    {
        using var host = new HeadlessHost();
        var road = Unbuilt(FromHeadings(new float[6]));
        var parent = AddMarkers(road);

        road.GenDataNew();
        road.GenDataNew();

        // 12 vertex markers and 6 point markers, once.
        Assert.Equal(18, parent.childCount);
        var first = parent.GetChild(0);
        Assert.Equal(("vertex 0", "0", new Vector3(-5, 0, 0)), (first.name, Label(first), first.position));
        // Vertex markers come first, so point markers start at child 12; point 3 is the centre of
        // sample 3, at z = 3 × 5 = 15.
        var point = parent.GetChild(12 + 3);
        Assert.Equal(("point 3", new Vector3(0, 0, 15)), (point.name, point.position));

        road.GenData();
        // The quad layout marks both edge points of its 3 sections with a running number.
        Assert.Equal(6, parent.childCount);
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, Enumerable.Range(0, 6).Select(i => parent.GetChild(i).name));
        Assert.Equal("5", Label(parent.GetChild(5)));

        road.ClearAllPoints();
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void An_odd_pair_count_repeats_the_pair_before_for_the_last_section()
    {
        using var host = new HeadlessHost();
        var road = Build(FromHeadings(new float[5]));

        Assert.Equal(5, road.count);
        // Ten vertices make five pairs. The fifth, at z = 20, is not used: section 4 repeats
        // section 3 at z = 15, which makes its own step 0 and the closing step back to z = 0 15 m
        // long.
        Assert.Equal(road.datas[3].lineLeft, road.datas[4].lineLeft);
        Assert.Equal(road.datas[3].drivings[1].point, road.datas[4].drivings[1].point);
        Assert.Equal(0f, road.datas[4].drivings[1].distance);
        Assert.Equal(15f, road.datas[0].drivings[1].distance, 4); // closing step from the repeated pair
    }

    [Fact]
    public void The_edge_builders_set_the_side_lanes_off_the_centre()
    {
        using var host = new HeadlessHost();
        var road = Unbuilt(FromHeadings(new float[4]));
        road.offsetDriving = 3f;

        road.GenData2();

        Assert.Equal(4, road.count);
        // The lanes sit at the edge midpoint ±offsetDriving, here 3; the lane mesh from Unbuilt,
        // at ±2, plays no part.
        Assert.Equal(new[] { new Vector3(-3, 0, 10), new Vector3(0, 0, 10), new Vector3(3, 0, 10) }, road.datas[2].drivings.Select(d => d.point));
        Assert.Equal(Vector3.Zero, road.datas[2].drivings[1].forwardDirection); // only the newest builder fills directions
        Assert.Equal(5f, road.datas[2].drivings[0].distance, 4);
    }

    [Fact]
    public void The_quad_builder_reads_the_first_half_of_the_vertices_as_two_sections_per_four()
    {
        using var host = new HeadlessHost();
        // Groups A, B, C, D: (A, D) is a section and (B, C) the next; 16 vertices give 4 sections.
        var v = new List<Vector3>();
        for (int g = 0; g < 4; g++)
        {
            float z = g * 10f;
            // One group in the order A, B, C, D: left near, left far, right far, right near.
            v.AddRange(new[] { new Vector3(-4, 0, z), new Vector3(-4, 0, z + 5), new Vector3(4, 0, z + 5), new Vector3(4, 0, z) });
        }
        var road = new GameObject("road").AddComponent<RoadData>();
        road.meshFilter = road.gameObject.AddComponent<MeshFilter>();
        road.meshFilter.sharedMesh = new Mesh { vertices = v.ToArray() };

        road.CreateData();

        Assert.Equal((4, 8f), (road.count, road.width));
        // Only groups 0 and 1 are read, the first 8 of 16 vertices: z = 0 and 5 from group 0, 10
        // and 15 from group 1.
        Assert.Equal(new[] { 0f, 5f, 10f, 15f }, road.datas.Select(d => d.lineLeft.Z));
        Assert.All(road.datas, d => Assert.Equal((-4f, 4f), (d.lineLeft.X, d.lineRight.X)));
        Assert.Equal(new Vector3(2, 0, 5), road.datas[1].drivings[2].point);
    }

    [Fact]
    public void Bad_meshes_are_refused_with_a_log_line_and_leave_the_data_as_it_was()
    {
        using var host = new HeadlessHost();
        var road = Build(FromHeadings(new float[8]));
        var before = road.datas;

        // Four lane vertices do not match the 16 road vertices, so this build is refused.
        road.meshDrivingPoints!.sharedMesh = new Mesh { vertices = new Vector3[4] };
        road.GenDataNew();
        road.meshFilter!.sharedMesh = RoadMesh(FromHeadings(new float[3])); // 6 vertices: not a multiple of 4
        road.GenData2();
        road.meshFilter = null;
        road.GenData();

        // Compares references: a refused build must not replace the array, so the mesh has to be
        // checked before datas is assigned.
        Assert.Same(before, road.datas);
        Assert.Equal(3, host.Errors.Count(e => e.StartsWith("[RoadData]", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_section_dumps_its_lanes_with_z_mirrored()
    {
        var lane = new Driving { point = new Vector3(1, 2, 3), forwardDirection = new Vector3(0, 0, 1), distance = 5.5f };
        // The lines are point, forward, the two vectors left at zero, then distance. Negating a
        // zero z gives negative zero, which prints as -0.
        Assert.Equal("1|2|-3\n0|0|-1\n0|0|-0\n0|0|-0\n5.5\n", lane.ToString());
        var section = new Data { drivings = new[] { lane, lane } };
        // Lanes are joined with no separator, as each dump already ends in a newline; the section
        // writes as many lanes as it holds, here two.
        Assert.Equal(lane.ToString() + lane.ToString(), section.ToString());
    }
}
