/*
 * Checks the rendering layer by its numbers and its bookkeeping, with no window open. Tests that
 * touch shared state such as Screen, Camera.main or RenderWorld.Current open a HeadlessHost first,
 * while mesh splitting, font file parsing and canvas geometry are called directly on plain data.
 * Two tests depend on the machine: one is skipped without system fonts, and one returns early when
 * a certain font file is absent. The canvas tests at the end judge triangle lists mainly by their
 * total area.
 */
using System.Numerics;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>A test that needs the system fonts; skipped where fontconfig finds none.</summary>
public sealed class FontsFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip has a text, so the reason is set only when there
    /// is no font service.
    /// </summary>
    public FontsFactAttribute()
    {
        if (SystemTextService.Shared is null) Skip = "no system fonts";
    }
}

/// <summary>The rendering model without a window: camera maths, materials, registration, text metrics.</summary>
public sealed class HeadlessRenderingTests
{
    /// <summary>
    /// Needs an open host, whose world the camera joins. Angles are in degrees, and the field of
    /// view and tag keep their defaults, which the tests below rely on.
    /// </summary>
    static Camera Cam(Vector3 pos, Vector3 euler, bool ortho = false)
    {
        var go = new GameObject("cam");
        go.transform.SetPositionAndRotation(pos, Quat.Euler(euler));
        var c = go.AddComponent<Camera>();
        c.orthographic = ortho;
        return c;
    }

    [Fact]
    public void World_to_screen_follows_the_left_handed_convention_with_a_bottom_left_origin()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var cam = Cam(Vector3.Zero, Vector3.Zero);
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        // Z carries the distance in front of the camera in world units, which lets a screen point
        // be turned back into a world point.
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f, "+X is right of centre");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360f, "+Y is above centre");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f, "behind the camera");
        // The edge of a 60 degree view at distance 10.
        float top = MathF.Tan(30f * Mathf.Deg2Rad) * 10f;
        // Half of the 60 degree view is 30, so the top edge at distance 10 is tan 30 x 10 = 5.77
        // up and must land on the screen's top, 720.
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 1);

        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        // The camera now fills the right half, x from 640 to 1280, so its centre is at 960, and
        // its aspect follows the 640 x 720 part instead of the whole screen.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, 0, 10)).X, 2);
        Assert.Equal(640f / 720f, cam.aspect, 4);
    }

    /// <summary>
    /// Covers both projections, a camera turned about all three axes, and one looking straight
    /// down.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 20f, 45f, 10f)]
    [InlineData(true, 90f, 0f, 0f)]
    [InlineData(true, 30f, -60f, 0f)]
    public void Rays_and_viewport_points_invert_world_to_screen(bool ortho, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(800, 600);
        var cam = Cam(new Vector3(1, 2, -3), new Vector3(ex, ey, ez), ortho);
        cam.orthographicSize = 7;
        // The point is chosen in the camera's own space, 12 ahead and slightly off centre, then
        // turned and moved with the camera, so it is in view for every case.
        var world = new Vector3(1, 2, -3) + Vector3.Transform(new Vector3(1.5f, -0.7f, 12f), Quat.Euler(ex, ey, ez));

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);
        // The length along the ray at which it comes closest to the world point; the gap left
        // there is how far the ray misses it.
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True((ray.GetPoint(along) - world).Length() < 1e-3f, "the ray through the screen point passes the world point");
        Assert.True(along > 0f);

        // The round trip works only because the viewport point keeps its depth in Z.
        var back = cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world));
        Assert.True((back - world).Length() < 1e-3f, $"{back} vs {world}");
        var back2 = cam.ScreenToWorldPoint(screen);
        Assert.True((back2 - world).Length() < 1e-3f);
    }

    [Fact]
    public void Projection_can_be_set_and_reset_and_orthographic_size_is_half_the_height()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1000, 500);
        var cam = Cam(Vector3.Zero, Vector3.Zero, ortho: true);
        cam.orthographicSize = 5;
        // Size 5 reaches 5 up from the centre, and the aspect of 1000 / 500 = 2 makes that 10 to
        // the side, so both points lie exactly on the edge of the view.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, 5, 3)).Y, 4);
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(10, 0, 3)).X, 4);

        var custom = Matrix4x4.CreateScale(2f) * Camera.Ortho(5, 2, 0.3f, 1000);
        cam.projectionMatrix = custom;
        Assert.Equal(custom, cam.projectionMatrix);
        cam.ResetProjectionMatrix();
        // After the reset the matrix comes from the camera's settings again: size 5 and aspect 2.
        Assert.Equal(Camera.Ortho(5, 2, 0.3f, 1000), cam.projectionMatrix);
    }

    [Fact]
    public void Main_camera_and_the_registries_follow_enabling_activation_and_destruction()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Current;
        var other = Cam(Vector3.Zero, Vector3.Zero);
        // An enabled camera without the MainCamera tag does not count as the main one.
        Assert.Null(Camera.main);
        var main = Cam(Vector3.Zero, Vector3.Zero);
        main.tag = "MainCamera";
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        main.enabled = true;
        // Enabling again puts the main camera back beside the untagged one, so the count is two.
        Assert.Equal(2, Camera.allCamerasCount);

        var go = new GameObject("box");
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        var r = go.AddComponent<MeshRenderer>();
        Assert.Contains(r, world.renderers);
        // The renderer is taken out in three ways: disabled, its object deactivated, and its
        // object destroyed. It is put back after the first two, so that each removal starts from a
        // registered renderer.
        r.enabled = false;
        Assert.DoesNotContain(r, world.renderers);
        r.enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, world.renderers);
        go.SetActive(true);
        Assert.Contains(r, world.renderers);
        EngineObject.DestroyImmediate(go);
        Assert.DoesNotContain(r, world.renderers);
        EngineObject.DestroyImmediate(other.gameObject);
        // DestroyImmediate takes effect without a frame, so only the main camera is left.
        Assert.Equal(1, Camera.allCamerasCount);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_and_instances_share_their_templates_materials()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Lit) { color = Color.red };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer a copy of its own, so turning it blue leaves the
        // shared red one, and b with it, untouched.
        a.material.color = Color.blue;
        Assert.Equal(Color.red, b.sharedMaterial!.color);
        Assert.Equal(Color.red, shared.color);
        // The copy is made once; a new one at each read would lose earlier changes.
        Assert.Same(a.material, a.material);

        var copy = EngineObject.Instantiate(b.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copy.sharedMaterial);
        Assert.Contains(copy, RenderWorld.Current.renderers);
        // These are a, b and the copy: instantiating registers the new renderer by itself.
        Assert.Equal(3, RenderWorld.Current.renderers.Count);

        shared.SetFloat("_Alpha", 0.25f);
        Assert.True(shared.HasProperty("_Alpha"));
        // The value was set by name and is read by number, so both ways must lead to the same
        // property.
        Assert.Equal(0.25f, shared.GetFloat(Shader.PropertyToID("_Alpha")));
        Assert.Same(Shader.Unlit, Shader.Find("Unlit/Color"));
        Assert.Null(Shader.Find("No/Such/Shader"));
        Assert.Equal(ShaderKind.Transparent, Shader.Register("Game/Flicker", ShaderKind.Transparent).kind);
    }

    [Fact]
    public void A_filters_own_mesh_is_a_copy_and_bounds_follow_the_vertices()
    {
        using var host = new HeadlessHost();
        var shared = new Mesh { vertices = new[] { Vector3.Zero, new Vector3(2, 4, 6) } };
        // The box runs from 0 to (2, 4, 6), so its centre is half of that.
        Assert.Equal(new Vector3(1, 2, 3), shared.bounds.center);
        var f = new GameObject("f").AddComponent<MeshFilter>();
        f.sharedMesh = shared;
        // Reading mesh makes the filter's own copy, which replaces the shared one for this filter;
        // later reads return the same copy.
        var own = f.mesh;
        Assert.NotSame(shared, own);
        own.vertices = new[] { Vector3.Zero, Vector3.One };
        // Shrinking the copy to a unit box must leave the shared mesh at its old size.
        Assert.Equal(new Vector3(2, 4, 6), shared.bounds.size);
        Assert.Same(own, f.mesh);

        var r = f.gameObject.AddComponent<MeshRenderer>();
        f.transform.position = new Vector3(10, 0, 0);
        f.transform.localScale = new Vector3(2, 2, 2);
        // The renderer uses the filter's own unit mesh: 0 to 1, scaled by 2 and moved by 10, runs
        // from 10 to 12 on X. The shared mesh would have given a centre of (12, 4, 6).
        Assert.Equal(new Vector3(11, 1, 1), r.bounds.center);
        Assert.Equal(new Vector3(2, 2, 2), r.bounds.size);
    }

    sealed class CountingOverlay : EngineSystem
    {
        public int draws;
        protected internal override void DrawOverlay(ICanvasPainter painter) => draws++;
    }

    [Fact]
    public void The_null_backend_runs_cameras_and_the_canvas_without_drawing()
    {
        using var host = new HeadlessHost();
        var overlay = host.Runtime.GetSystem<CountingOverlay>();
        Cam(Vector3.Zero, Vector3.Zero);
        int pre = 0;
        Camera.onPreRender += _ => pre++;
        Graphics.DrawLine(Vector3.Zero, Vector3.One, Color.red);
        host.RunFrames(3);
        Assert.Equal(3, overlay.draws);
        // One camera over three frames gives three calls, so the camera pass runs though nothing
        // is drawn.
        Assert.Equal(3, pre);
        // The line queue is emptied even without a window; otherwise debug lines would pile up for
        // as long as a headless game runs.
        Assert.Equal(0, RenderWorld.Current.lineCount);
        // With no picture to read, the call answers false instead of throwing.
        Assert.False(ScreenCapture.ReadScreenPixels(new Texture2D(2, 2), new Rect(0, 0, 2, 2)));
    }

    [Fact]
    public void Quality_levels_set_the_lod_bias_and_clamp()
    {
        using var host = new HeadlessHost();
        QualitySettings.SetQualityLevel(99);
        // A level past the end becomes the last one.
        Assert.Equal(QualitySettings.names.Length - 1, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(6);
        float low = QualitySettings.lodBias;
        QualitySettings.SetQualityLevel(8);
        Assert.True(QualitySettings.lodBias > low);
        RenderSettings.fog = true;
        // Opening a new host puts the render settings back to their defaults, so fog does not
        // carry over into the next world.
        using var next = new HeadlessHost();
        Assert.False(RenderSettings.fog);
    }

    [Fact]
    public void Large_meshes_split_into_pieces_that_keep_every_triangle_and_drop_bad_ones()
    {
        var grid = TestScene.Grid(300);
        // The second part has one good triangle and one that points at a vertex far beyond the
        // grid. Only the latter may be dropped, and it counts as one bad triangle, not as one bad
        // index.
        var subs = new List<int[]> { grid.triangles, new[] { 0, 1, 2, 5, 99999999, 3 } };
        var chunks = new List<MeshChunk>();
        int bad = MeshSplitter.Split(grid.vertexCount, subs, chunks);
        Assert.Equal(1, bad);
        Assert.True(chunks.Count >= 2);
        var rebuilt = new List<int>[2] { new(), new() };
        // Turns the pieces back into the input: each part's range of a piece's indices goes
        // through the vertex map to the original vertex numbers. Comparing whole lists also proves
        // that the order of triangles is kept.
        foreach (var c in chunks)
        {
            Assert.InRange(c.vertexCount, 1, MeshSplitter.MaxVertices);
            for (int s = 0; s < 2; s++)
                for (int i = c.subStart[s]; i < c.subStart[s] + c.subCount[s]; i++)
                    rebuilt[s].Add(c.vertexMap![c.indices[i]]);
        }
        Assert.Equal(grid.triangles, rebuilt[0]);
        Assert.Equal(new[] { 0, 1, 2 }, rebuilt[1]);

        // A small mesh stays whole, without a vertex map.
        Assert.Equal(0, MeshSplitter.Split(4, new List<int[]> { new[] { 0, 1, 2, 0, 2, 3 } }, chunks));
        // The list still held the grid's pieces, so a single entry also shows that Split clears it
        // first.
        Assert.Single(chunks);
        Assert.Null(chunks[0].vertexMap);
    }

    [FontsFact]
    public void System_font_metrics_are_real_and_the_same_headless()
    {
        using var host = new HeadlessHost();
        var svc = SystemTextService.Shared!;
        // The host measures with the same service, so a layout made without a window matches one
        // made with it.
        Assert.Same(svc, TextService.Current);
        var font = Font.Default;
        Assert.True(svc.Advance(font, 'W', 20) > svc.Advance(font, 'i', 20));
        // Widths grow in proportion to size, with no rounding to whole pixels along the way.
        Assert.Equal(2f * svc.Advance(font, 'a', 10), svc.Advance(font, 'a', 20), 3);
        Assert.True(svc.LineHeight(font, 20) > 20f && svc.Ascent(font, 20) < 20f);
        Assert.Equal(0f, svc.Advance(font, '\n', 20));
        Assert.True(svc.Advance(font, 'A', 20, FontStyle.Bold) >= svc.Advance(font, 'A', 20));
        // A Chinese character is checked only where some font has it; it is then as wide as the
        // font size.
        if (!svc.Resolve(font, 0x4E2D, FontStyle.Normal).Missing)
            Assert.Equal(20f, svc.Advance(font, 0x4E2D, 20), 1);

        // A codepoint no font has: a box's width and a warning, no failure.
        Assert.True(svc.Advance(font, 0xE123, 20) > 0f);
        // U+E123 lies in Unicode's private use area, so no ordinary font is expected to have it;
        // the warning names the codepoint.
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("U+E123"));
    }

    [Fact]
    public void Font_files_that_are_damaged_are_refused_with_a_reason()
    {
        // Three bytes are too few for any font header, and the loader must return null with a
        // reason rather than throw.
        Assert.Null(SfntFace.TryLoad(new byte[] { 1, 2, 3 }, "x", 0, out var e1));
        Assert.NotEmpty(e1);
        var ttc = new byte[16];
        "ttcf"u8.CopyTo(ttc);
        // The face count is a big-endian number in bytes 8 to 11, so this makes a collection of
        // one face. Asking for index 3 must then fail and state that count.
        ttc[11] = 1;
        Assert.Null(SfntFace.TryLoad(ttc, "x.ttc", 3, out var e2));
        Assert.Contains("1 faces", e2);
    }

    [Fact]
    public void A_face_of_a_collection_unpacks_into_a_standalone_font_with_the_same_data()
    {
        const string path = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(path)) return;
        var face = SfntFace.TryLoad(File.ReadAllBytes(path), path, 2, out _)!;
        // The unpacked face is a file of its own, so it is loaded as index 0 although it was index
        // 2 in the collection.
        var alone = SfntFace.TryLoad(face.StandaloneFile(), path, 0, out var error);
        Assert.True(alone is not null, error);
        // Latin, Chinese, Korean and Japanese samples, each compared by glyph number and by width.
        foreach (int cp in new[] { 'A', 0x4E2D, 0xAC00, 0x3042 })
        {
            Assert.Equal(face.GlyphIndex(cp), alone!.GlyphIndex(cp));
            Assert.Equal(face.AdvanceUnits(face.GlyphIndex(cp)), alone.AdvanceUnits(alone.GlyphIndex(cp)));
        }
    }
}

public sealed class CanvasGeometryTests
{
    /// <summary>
    /// Sums half the absolute cross product of each triple of vertices, so winding does not matter
    /// and overlaps count twice. The corners (0,0), (10,0), (0,10) give 100 / 2 = 50.
    /// </summary>
    static float Area(ReadOnlySpan<UIVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// The radial amounts are multiples of an eighth because a 45 degree wedge from an axis covers
    /// exactly an eighth of a square; at other angles the share of the area differs from the share
    /// of the turn.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.625f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void Filled_sprites_cover_the_filled_share_of_the_rectangle(FillMethod method, float amount)
    {
        Span<UIVertex> buf = stackalloc UIVertex[CanvasGeometry.FilledVertices];
        int n = CanvasGeometry.Filled(buf, new Rect(10, 20, 100, 100), new Rect(0, 0, 1, 1), new Color32(255, 255, 255, 255), method, amount);
        // Only the first n vertices were written; the rest of the buffer is not part of the shape.
        Assert.Equal(100f * 100f * amount, Area(buf[..n]), 0);
        Assert.Equal(0, CanvasGeometry.Filled(buf, new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), default, method, 0f));
    }

    [Fact]
    public void Nine_slices_keep_corners_and_shrink_borders_that_do_not_fit()
    {
        Span<UIVertex> buf = stackalloc UIVertex[CanvasGeometry.NineSliceVertices];
        int n = CanvasGeometry.NineSlice(buf, new Rect(0, 0, 100, 50), new Rect(0, 0, 1, 1), new Vector4(10), new Vector4(0.25f), default);
        // Nine cells of two triangles each make 9 x 6 = 54 vertices.
        Assert.Equal(54, n);
        Assert.Equal(5000f, Area(buf[..n]), 1);
        // The bottom-left corner keeps 10 px and its quarter of the texture.
        Assert.Contains(buf[..n].ToArray(), v => v.position == new Vector2(10, 10) && v.uv == new Vector2(0.25f, 0.25f));

        // Borders of 10 on both sides need 20 px but have only 10, so they shrink to 5 each.
        // Nothing is left for the centre, which is why the full area of 100 is covered even with
        // the centre left out.
        n = CanvasGeometry.NineSlice(buf, new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), new Vector4(10), new Vector4(0.25f), default, fillCenter: false);
        Assert.Equal(100f, Area(buf[..n]), 1);
        foreach (var v in buf[..n]) Assert.InRange(v.position.X, 0f, 10f);
    }
}
