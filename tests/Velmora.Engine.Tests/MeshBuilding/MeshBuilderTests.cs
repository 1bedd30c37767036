/*
 * Builds meshes through Meshes and MeshBuilder and checks them as solids, without comparing raw
 * vertex lists. The helpers at the top walk the triangles and test for closed edges, outward
 * winding, matching normals, bounds and volume. The tests then apply them to primitives, profiles
 * swept along paths, and merged parts. Expected counts and volumes are worked out from the
 * dimensions and segment counts passed in, so changing either means recomputing them.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.MeshBuilding;

public class MeshBuilderTests
{
    // ---- checks ----

    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, int ia, int ib, int ic)> Triangles(Mesh m)
    {
        var v = m.vertices;
        for (int s = 0; s < m.subMeshCount; s++)
        {
            // Indices are read in threes, one submesh after another. Both positions and indices
            // are yielded, so callers can test the geometry and also look up per-vertex data such
            // as normals.
            var t = m.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3) yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]], t[i], t[i + 1], t[i + 2]);
        }
    }

    /// <summary>Front side of a triangle as this world draws it (clockwise seen from the front).</summary>
    static Vector3 Face(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>
    /// Rounding to a ten-thousandth of a unit gives vertices repeated for creases or uv seams the
    /// same key, although their indices differ. For example 0.50001 and 0.5 both become 5000.
    /// </summary>
    static (long, long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));

    /// <summary>Every edge (vertices welded by position) is used once in each direction: watertight and consistently wound.</summary>
    static void AssertClosed(Mesh m)
    {
        var edges = new Dictionary<((long, long, long), (long, long, long)), int>();
        foreach (var (a, b, c, _, _, _) in Triangles(m))
        {
            // Corners are compared by key and not by index. A triangle with two equal corners has
            // no area, and its edges would upset the count.
            var k = new[] { Key(a), Key(b), Key(c) };
            if (k[0] == k[1] || k[1] == k[2] || k[0] == k[2]) continue; // a pole's sliver
            for (int i = 0; i < 3; i++)
            {
                // The pair is ordered, so a to b and b to a are separate entries. The modulo
                // closes the triangle from corner 2 back to corner 0.
                var e = (k[i], k[(i + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // Neighbours wound alike run along their shared edge in opposite directions, so each
        // direction occurs once. A flipped triangle makes one direction count 2, and a hole leaves
        // an edge without its reverse.
        foreach (var (e, n) in edges)
        {
            Assert.True(n == 1, $"edge {e} is used {n} times in one direction");
            Assert.True(edges.GetValueOrDefault((e.Item2, e.Item1)) == 1, $"edge {e} has no partner: the mesh is open there");
        }
    }

    /// <summary>Volume from the faces: positive when the fronts point away from the solid.</summary>
    static float Volume(Mesh m)
    {
        // Each triangle and the origin span a tetrahedron with signed volume a · (b × c) / 6. Over
        // a closed mesh the parts outside the solid cancel, so the sum has meaning only for closed
        // meshes. Doubles limit the rounding error of that cancellation.
        double v = 0;
        foreach (var (a, b, c, _, _, _) in Triangles(m)) v += Vector3.Dot(a, Vector3.Cross(b, c));
        return (float)(v / 6.0);
    }

    /// <summary>Vertex normals lean the same way as the faces that use them.</summary>
    static void AssertNormalsMatchFaces(Mesh m)
    {
        var n = m.normals;
        Assert.Equal(m.vertexCount, n.Length);
        foreach (var (a, b, c, ia, ib, ic) in Triangles(m))
        {
            var f = Face(a, b, c);
            // The cross product is twice the area long, so a triangle this small has no dependable
            // direction to compare with.
            if (f.LengthSquared() < 1e-12f) continue;
            foreach (int i in new[] { ia, ib, ic })
            {
                Assert.Equal(1f, n[i].Length(), 3);
                // A positive dot product allows a smooth normal to lean up to 90 degrees from the
                // face, so this catches inverted normals and not slightly tilted ones.
                Assert.True(Vector3.Dot(f, n[i]) > 0f, $"normal {n[i]} of vertex {i} faces away from its triangle {f}");
            }
        }
    }

    static void AssertBounds(Mesh m, Vector3 min, Vector3 max)
    {
        var b = m.bounds;
        Assert.True(Vector3.Distance(b.min, min) < 1e-4f, $"min {b.min}, expected {min}");
        Assert.True(Vector3.Distance(b.max, max) < 1e-4f, $"max {b.max}, expected {max}");
    }

    static int TriangleCount(Mesh m) => Triangles(m).Count();

    // ---- primitives ----

    public static IEnumerable<object[]> Primitives()
    {
        // For 16 sides this gives about 3.061 where a circle has 3.142. Cylinder and cone can
        // therefore be checked exactly, with tolerance 0.
        float Poly(int n) => n / 2f * MathF.Sin(2f * MathF.PI / n); // area of a unit n-gon
        // Columns are kind, vertices, triangles, bounds minimum and maximum, volume and relative
        // tolerance. Six faces with their own four corners and two triangles give 24 and 12.
        yield return new object[] { "box", 24, 12, new Vector3(-0.5f, -1f, -1.5f), new Vector3(0.5f, 1f, 1.5f), 6f, 0f };
        yield return new object[] { "cylinder", 68, 64, new Vector3(-1, -1, -1), new Vector3(1, 1, 1), Poly(16) * 2f, 0f };
        yield return new object[] { "cone", 50, 32, new Vector3(-1, 0, -1), new Vector3(1, 2, 1), Poly(16) * 2f / 3f, 0f };
        // Sixteen segments need 17 columns because the uv seam is repeated, and eight rings need 9
        // rows: 17 * 9 = 153. The bands at the poles have one triangle per segment, so 16 * 8 * 2
        // - 32 = 224. The volume is that of the true sphere, hence the 10 percent tolerance.
        yield return new object[] { "sphere", 153, 224, new Vector3(-1, -1, -1), new Vector3(1, 1, 1), 4f / 3f * MathF.PI, 0.1f };
        // Total height 3 less two radii of 0.5 leaves a cylinder of length 2, and the two half
        // spheres add one full sphere to the volume.
        yield return new object[] { "capsule", 170, 256, new Vector3(-0.5f, -1.5f, -0.5f), new Vector3(0.5f, 1.5f, 0.5f), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f, 0.1f };
        // Both directions repeat their seam: 25 * 13 = 325 vertices, and 24 * 12 * 2 = 576
        // triangles.
        yield return new object[] { "torus", 325, 576, new Vector3(-2.5f, -0.5f, -2.5f), new Vector3(2.5f, 0.5f, 2.5f), 2f * MathF.PI * MathF.PI * 2f * 0.25f, 0.07f };
    }

    /// <summary>
    /// Names and dimensions here pair with the rows of Primitives, so change the two together. An
    /// unknown kind throws.
    /// </summary>
    static Mesh Make(string kind) => kind switch
    {
        "box" => Meshes.Box(new Vector3(1f, 2f, 3f)),
        "cylinder" => Meshes.Cylinder(1f, 2f, 16),
        "cone" => Meshes.Cone(1f, 2f, 16),
        "sphere" => Meshes.Sphere(1f, 16, 8),
        "capsule" => Meshes.Capsule(0.5f, 3f, 16, 4),
        "torus" => Meshes.Torus(2f, 0.5f, 24, 12),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_closed_outward_and_sized(string kind, int vertices, int triangles, Vector3 min, Vector3 max, float volume, float tolerance)
    {
        var m = Make(kind);
        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(triangles, TriangleCount(m));
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.Equal(m.vertexCount, m.colors32.Length);
        AssertBounds(m, min, max);
        AssertClosed(m);
        AssertNormalsMatchFaces(m);
        float v = Volume(m);
        // The sign is checked on its own, so a mesh turned inside out is reported as such before
        // its size is compared.
        Assert.True(v > 0f, $"{kind}: faces point inwards (volume {v})");
        // The floor of 1e-3 keeps rows with tolerance 0 from demanding exact floating point
        // equality.
        Assert.True(MathF.Abs(v - volume) <= MathF.Max(1e-3f, volume * tolerance), $"{kind}: volume {v}, expected about {volume}");
    }

    [Fact]
    public void A_plane_faces_up_with_its_grid()
    {
        // A grid of 4 by 2 cells has 5 * 3 = 15 vertices and 8 * 2 = 16 triangles. A plane is
        // open, so its winding is checked by the upward direction of each face instead of by
        // volume.
        var m = Meshes.Plane(4f, 2f, 4, 2);
        Assert.Equal(15, m.vertexCount);
        Assert.Equal(16, TriangleCount(m));
        AssertBounds(m, new Vector3(-2f, 0f, -1f), new Vector3(2f, 0f, 1f));
        foreach (var (a, b, c, _, _, _) in Triangles(m)) Assert.True(Face(a, b, c).Y > 0f);
        AssertNormalsMatchFaces(m);
        Assert.All(m.uv, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
    }

    // ---- sweeps ----

    static readonly Vector2[] WallProfile = { new(-0.1f, 0f), new(0.1f, 0f), new(0.1f, 1f), new(-0.1f, 1f) }; // counter-clockwise on purpose

    [Fact]
    public void A_capped_wall_is_a_closed_solid()
    {
        var path = new PathPoint[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 10) };
        var m = Meshes.Sweep(WallProfile, path, new SweepOptions { closedProfile = true, capEnds = true });
        AssertClosed(m);
        AssertNormalsMatchFaces(m);
        // The wall is 0.2 wide, 1 high and 10 long, which makes 2.
        Assert.Equal(2f, Volume(m), 3);
        AssertBounds(m, new Vector3(-0.1f, 0f, 0f), new Vector3(0.1f, 1f, 10f));
        // Four creased strips of 3 rows by 2, plus two caps of 4.
        Assert.Equal(4 * 3 * 2 + 2 * 4, m.vertexCount);

        // Listing the profile the other way round gives the same solid.
        var reversed = Meshes.Sweep(WallProfile.Reverse().ToArray(), path, new SweepOptions { closedProfile = true, capEnds = true });
        // Volume is signed, so equal values also show that the reversed profile wasn't turned
        // inside out.
        Assert.Equal(Volume(m), Volume(reversed), 4);
    }

    [Fact]
    public void A_wall_bends_around_corners_and_keeps_creases()
    {
        var path = new List<PathPoint>();
        for (int i = 0; i <= 12; i++)
        {
            float a = MathF.PI * i / 12f;
            path.Add(new Vector3(20f * MathF.Sin(a), 0f, 20f - 20f * MathF.Cos(a))); // half a circle turning right
        }
        var m = Meshes.Sweep(WallProfile, path, new SweepOptions { closedProfile = true, capEnds = true });
        AssertClosed(m);
        AssertNormalsMatchFaces(m);
        // Cross-section area 0.2 times the centre line of length 20π. Twelve straight pieces are
        // slightly shorter than the arc, so 2 percent is allowed.
        Assert.InRange(Volume(m), 0.2f * 20f * MathF.PI * 0.98f, 0.2f * 20f * MathF.PI * 1.02f);
        // The top strip stays flat: its normals point straight up.
        var n = m.normals;
        var v = m.vertices;
        // Wall vertices also sit at the top height but carry sideways normals, because the edge is
        // creased. The dot product test leaves them out and keeps only those of the top strip.
        for (int i = 0; i < v.Length; i++)
            if (v[i].Y > 0.999f && Vector3.Dot(n[i], Vector3.UnitY) > 0.5f) Assert.Equal(1f, n[i].Y, 4);
    }

    [Fact]
    public void A_tube_on_a_closed_path_needs_no_caps()
    {
        var ring = new Vector2[16];
        for (int i = 0; i < 16; i++) { float a = 2f * MathF.PI * i / 16f; ring[i] = new Vector2(0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a)); }
        var path = new PathPoint[32];
        // The last point stops one step short of the first; closedPath joins them. Repeating the
        // first point would add a segment of no length.
        for (int i = 0; i < 32; i++) { float a = 2f * MathF.PI * i / 32f; path[i] = new Vector3(10f * MathF.Cos(a), 0f, 10f * MathF.Sin(a)); }
        var m = Meshes.Sweep(ring, path, new SweepOptions { closedPath = true, closedProfile = true, smoothProfile = true });
        Assert.Equal(33 * 17, m.vertexCount); // seams repeated for the uv
        AssertClosed(m);
        AssertNormalsMatchFaces(m);
        // The volume is the distance travelled by the profile's centre, 2π * 10, times the area of
        // a 16-gon of radius 0.5, about 0.765.
        float expected = 2f * MathF.PI * 10f * (8f * MathF.Sin(MathF.PI / 8f) * 0.25f);
        Assert.InRange(Volume(m), expected * 0.97f, expected * 1.03f);
        // One normal across each seam.
        var v = m.vertices;
        var nn = m.normals;
        // Compares every pair of vertices. Those at the same place are seam copies, and if their
        // normals differed the lighting would show a line there.
        for (int i = 0; i < v.Length; i++)
            for (int j = i + 1; j < v.Length; j++)
                if (Vector3.DistanceSquared(v[i], v[j]) < 1e-10f) Assert.True(Vector3.Distance(nn[i], nn[j]) < 1e-4f);
    }

    [Fact]
    public void A_road_faces_up_and_follows_widths_and_banking()
    {
        var road = new[] { new Vector2(-4f, 0f), new Vector2(4f, 0f) };
        var path = new PathPoint[]
        {
            new(new Vector3(0, 0, 0)),
            new(new Vector3(0, 0, 10), width: 0.5f),
            new(new Vector3(0, 0, 20), bank: 10f),
        };
        // Three path points with two profile points each give six vertices, row by row with the
        // left edge first. So v[2] is the left edge of the second row and v[5] the right edge of
        // the last.
        var m = Meshes.Sweep(road, path, new SweepOptions { uvScale = new Vector2(8f, 10f) });
        Assert.Equal(6, m.vertexCount);
        Assert.Equal(4, TriangleCount(m));
        foreach (var (a, b, c, _, _, _) in Triangles(m)) Assert.True(Face(a, b, c).Y > 0f);
        AssertNormalsMatchFaces(m);
        var v = m.vertices;
        Assert.Equal(new Vector3(-4f, 0f, 0f), v[0]);
        Assert.Equal(new Vector3(4f, 0f, 0f), v[1]);
        Assert.Equal(new Vector3(-2f, 0f, 10f), v[2]); // half as wide in the middle
        // A bank of 10 degrees lifts the edge 4 units out by 4 * sin(10°), about 0.69, and lowers
        // the other by as much.
        Assert.True(v[5].Y > 0.6f && v[4].Y < -0.6f); // banked: the right edge is up
        var uv = m.uv;
        Assert.Equal(new Vector2(1f, 2f), uv[5]); // 8 m across, 20 m along
    }

    [Fact]
    public void Sweeps_refuse_too_little_input()
    {
        // A profile or a path of fewer than two points spans no surface. AddSweep then adds
        // nothing and doesn't throw.
        var b = new MeshBuilder();
        b.AddSweep(new[] { new Vector2(0, 0) }, new PathPoint[] { Vector3.Zero, Vector3.UnitZ });
        b.AddSweep(new[] { new Vector2(0, 0), new Vector2(1, 0) }, new PathPoint[] { Vector3.Zero });
        Assert.Equal(0, b.vertexCount);
        // A path that doubles back on a point does not break the frames.
        var m = Meshes.Sweep(new[] { new Vector2(-1, 0), new Vector2(1, 0) }, new PathPoint[] { Vector3.Zero, Vector3.Zero, Vector3.UnitZ });
        // The repeated point has no direction of its own. Normalising a zero length would put NaN
        // into the vertices, which this check would catch.
        Assert.All(m.vertices, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
    }

    // ---- merging ----

    [Fact]
    public void Merged_meshes_keep_parts_in_submeshes_with_their_colours()
    {
        var box = Meshes.Box(Vector3.One);
        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        // System.Numerics matrices apply from left to right, so each box is scaled or turned about
        // its own centre and only then moved.
        var parts = new[]
        {
            new CombineInstance(box, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(3f, 0, 0), targetSubMesh: 0, color: red),
            new CombineInstance(box, Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(-3f, 0, 0), targetSubMesh: 1, color: green),
            new CombineInstance(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0, 5f, 0), targetSubMesh: 1), // mirrored
        };
        var m = Meshes.Combine(parts);
        Assert.Equal(72, m.vertexCount);
        Assert.Equal(2, m.subMeshCount);
        Assert.Equal(36, m.GetTriangles(0).Length);
        // Two boxes share submesh 1, at 12 triangles or 36 indices each.
        Assert.Equal(72, m.GetTriangles(1).Length);
        var colors = m.colors32;
        Assert.All(colors.Take(24), c => Assert.Equal(red, c));
        Assert.All(colors.Skip(24).Take(24), c => Assert.Equal(green, c));
        // The third part names no colour and comes out white.
        Assert.All(colors.Skip(48), c => Assert.Equal(new Color32(255, 255, 255, 255), c));
        // Scaling by -1 on one axis reverses the winding, so the triangles of that part have to be
        // flipped back. Otherwise its volume would count as -1 and the sum would be 8.
        Assert.Equal(8f + 1f + 1f, Volume(m), 3); // every part still faces out, the mirrored one too
        AssertClosed(m);
        AssertNormalsMatchFaces(m);
        // The doubled box reaches 1 unit from its centre at x = 3. The mirrored one reaches half a
        // unit above y = 5.
        Assert.Equal(4f, m.bounds.max.X, 4);
        Assert.Equal(5.5f, m.bounds.max.Y, 4);

        // With -1 a part names no submesh and mergeSubMeshes decides: false gives one per part,
        // the default puts them all in one.
        var separate = Meshes.Combine(parts.Select(p => p with { targetSubMesh = -1 }).ToArray(), mergeSubMeshes: false);
        Assert.Equal(3, separate.subMeshCount);
        var single = Meshes.Combine(parts.Select(p => p with { targetSubMesh = -1 }).ToArray());
        Assert.Equal(1, single.subMeshCount);
    }

    [Fact]
    public void The_builder_matrix_colour_and_submesh_apply_to_what_is_added()
    {
        var b = new MeshBuilder();
        // Colour, transform and submesh are builder state that applies to what is added
        // afterwards, so they must be set before AddCone.
        b.color = new Color32(10, 20, 30, 40);
        b.SetTransform(new Vector3(0, 10, 0), Quat.Euler(0, 90, 0), Vector3.One);
        b.submesh = 2;
        b.AddCone(Vector3.Zero, 1f, 2f, 8);
        var m = b.ToMesh();
        // Adding to submesh 2 also creates 0 and 1, which stay empty, so submesh numbers remain
        // valid as indices.
        Assert.Equal(3, m.subMeshCount);
        Assert.Empty(m.GetTriangles(0));
        Assert.Equal(10f, m.bounds.min.Y, 4);
        Assert.All(m.colors32, c => Assert.Equal(new Color32(10, 20, 30, 40), c));
        AssertClosed(m);
        AssertNormalsMatchFaces(m);

        // A mesh without normals gets smooth ones from its faces.
        var bare = new Mesh { vertices = Meshes.Sphere(1f, 8, 4).vertices, triangles = Meshes.Sphere(1f, 8, 4).triangles };
        var again = new MeshBuilder().AddMesh(bare, Matrix4x4.Identity).ToMesh();
        AssertNormalsMatchFaces(again);

        // Writing into an existing mesh replaces it and bumps its version.
        var target = Meshes.Box(Vector3.One);
        // The version is read before writing, since WriteTo changes this same object. Four
        // vertices afterwards show that the box's 24 were replaced and not added to.
        int version = target.version;
        new MeshBuilder().AddPlane(Vector3.Zero, 1f, 1f).WriteTo(target);
        Assert.Equal(4, target.vertexCount);
        Assert.True(target.version > version);
    }
}
