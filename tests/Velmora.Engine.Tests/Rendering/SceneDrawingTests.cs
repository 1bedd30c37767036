/*
 * Each test builds a small scene inside GpuThread.Run, advances it with TestScene.Step, and then
 * reads pixels back from the backend's captured frame. Sample points are mostly world positions
 * projected through the same camera that drew them, so a wrong projection, mirror or orientation
 * shows up as a wrong colour. A change to the scene is checked only after another Step, so that
 * order must be kept when adding checks. One test also reads the backend's triangle and draw
 * counts, and the nested Tint effect serves the image effect test.
 */
using System.Numerics;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>The test scene drawn in a real window (under Xvfb in CI): colours at known pixels.</summary>
public sealed class SceneDrawingTests
{
    static readonly Color Orange = new(1f, 0.5f, 0f);
    /// <summary>
    /// The map camera's clear colour, unlike the main camera's black, so an empty part of the map
    /// texture can be told from a map quad that was not drawn.
    /// </summary>
    static readonly Color DarkBlue = new(0f, 0f, 0.5f);

    /// <summary>
    /// Everything is put into one scene first, so the kinds of object are drawn together in the
    /// same frame. Only the live mesh changes afterwards, once in its colours and once in its
    /// shape.
    /// </summary>
    [GpuFact]
    public void Test_scene_draws_every_kind_of_object_where_the_camera_math_says()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.black);
            // Clears bit 8 alone, the exact opposite of the map camera's mask below, so no object
            // here is drawn by both cameras.
            cam.cullingMask = ~(1 << 8);
            TestScene.Sun(Vector3.Zero);
            var cube = TestScene.Cube();

            // Lit cubes: red right of centre, blue left, green above.
            TestScene.Object("red", cube, new Material(Shader.Lit) { color = Color.red }, new Vector3(3, 0, 0));
            TestScene.Object("blue", cube, new Material(Shader.Lit) { color = Color.blue }, new Vector3(-3, 0, 0));
            TestScene.Object("green", cube, new Material(Shader.Lit) { color = Color.green }, new Vector3(0, 3, 0));

            // A textured quad: four colours, bottom-left red, bottom-right green, top-left blue, top-right white.
            var checker = new Texture2D(2, 2) { filterMode = FilterMode.Point };
            // Point filtering keeps the four texels as flat areas. On a quad two units wide
            // centred at (0, -3), texel (0, 0) covers x -1..0 and y -4..-3, and its middle is the
            // sample point (-0.5, -3.5) used below.
            checker.SetPixel(0, 0, Color.red);
            checker.SetPixel(1, 0, Color.green);
            checker.SetPixel(0, 1, Color.blue);
            checker.SetPixel(1, 1, Color.white);
            checker.Apply();
            TestScene.Object("checker", TestScene.Quad(), new Material(Shader.Unlit) { mainTexture = checker }, new Vector3(0, -3, 0), 2f);

            // A mesh the game changes while it runs.
            var live = TestScene.Quad(new Color32(255, 255, 0, 255));
            // The material sets no colour, so the yellow must come from the mesh's vertex colours,
            // which are what the test rewrites later.
            TestScene.Object("live", live, new Material(Shader.Unlit), new Vector3(-3, 3, 0), 1.5f);

            // Particles as billboards.
            var bbGo = new GameObject("sparks");
            var bb = bbGo.AddComponent<FixedBillboards>();
            // A plain white texture leaves the billboard's own colour as the only source of the
            // magenta checked below.
            bb.texture = TestScene.Solid(Color.white);
            bb.quads = new[] { new Billboard { position = new Vector3(3, 3, 0), size = 1.5f, color = new Color32(255, 0, 255, 255) } };

            // A mesh too big for 16-bit indices (90,601 vertices) drawn in pieces.
            TestScene.Object("grid", TestScene.Grid(300), new Material(Shader.Unlit) { color = Color.white }, new Vector3(5.5f, -3.5f, 0), 1.5f);

            // An orthographic camera looking down on an orange cube (with a green marker on its +X side) into a texture shown on a quad.
            var rt = new RenderTexture(64, 64) { filterMode = FilterMode.Point };
            var mapGo = new GameObject("map camera");
            // A pitch of 90 degrees turns the view straight down and leaves the camera's right
            // along +X, so the marker at larger x must appear on the right of the texture.
            mapGo.transform.SetPositionAndRotation(new Vector3(100, 10, 0), Quat.Euler(90, 0, 0));
            var map = mapGo.AddComponent<Camera>();
            map.orthographic = true;
            // This is half the height of the view. With a square texture the camera sees x from 97
            // to 103, wide enough for the cube at 99..101 and the marker at 102..102.8.
            map.orthographicSize = 3;
            map.clearFlags = CameraClearFlags.SolidColor;
            map.backgroundColor = DarkBlue;
            map.cullingMask = 1 << 8;
            map.targetTexture = rt;
            TestScene.Object("map cube", cube, new Material(Shader.Unlit) { color = Orange }, new Vector3(100, 0, 0), 2f, layer: 8);
            TestScene.Object("map marker", cube, new Material(Shader.Unlit) { color = Color.green }, new Vector3(102.4f, 0, 0), 0.8f, layer: 8);
            TestScene.Object("map view", TestScene.Quad(), new Material(Shader.Unlit) { mainTexture = rt }, Vector3.Zero, 2f);

            TestScene.Step(host, b);
            TestScene.Keep("scene");
            // The checks below read this second frame, by which time the map texture has been
            // drawn twice.
            TestScene.Step(host, b);

            // The mirror: +X is right of centre, -X left, +Y above (screen origin bottom left).
            var red = TestScene.At(b, cam, new Vector3(3, 0, -0.5f));
            var blue = TestScene.At(b, cam, new Vector3(-3, 0, -0.5f));
            var green = TestScene.At(b, cam, new Vector3(0, 3, -0.5f));
            Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, 0)).X > GpuThread.Width / 2f);
            // Lit colours depend on the shading, so these are loose limits per channel rather than
            // a comparison with the exact material colour.
            Assert.True(red.r > 200 && red.g < 60 && red.b < 60, $"red cube: {red}");
            Assert.True(blue.b > 200 && blue.r < 60 && blue.g < 60, $"blue cube: {blue}");
            Assert.True(green.g > 200 && green.r < 60 && green.b < 60, $"green cube: {green}");
            // A fixed offset from the window's centre, in pixels, chosen to fall between the
            // objects.
            Assert.True(TestScene.Near(b.CapturedPixel(GpuThread.Width / 2 + 150, GpuThread.Height / 2 - 120), Color.black, 10), "background stays clear");

            // Texture orientation: the first row of pixels is the bottom of the picture.
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-0.5f, -3.5f, 0)), Color.red), "bottom-left texel");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(0.5f, -3.5f, 0)), Color.green), "bottom-right texel");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-0.5f, -2.5f, 0)), Color.blue), "top-left texel");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(0.5f, -2.5f, 0)), Color.white), "top-right texel");

            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-3, 3, 0)), Color.yellow), "live mesh before the change");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(3, 3, 0)), Color.magenta), "billboard");

            // Every corner of the big grid, including the part beyond the first 65,535 vertices.
            foreach (var corner in new[] { new Vector2(-0.4f, -0.4f), new Vector2(0.4f, -0.4f), new Vector2(-0.4f, 0.4f), new Vector2(0.4f, 0.4f) })
                Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(5.5f + corner.X * 1.5f, -3.5f + corner.Y * 1.5f, 0)), Color.white), $"grid at {corner}");

            // The map texture: the cube in the middle, the marker on the right, the background around.
            Assert.True(TestScene.Near(TestScene.At(b, cam, Vector3.Zero), Orange), "map cube in the texture");
            // The quad's half width of 1 stands for the map camera's 3 units, so 0.8 here is 2.4
            // units from x = 100, the marker's centre at 102.4. The mirrored point, 97.6, holds
            // nothing.
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(0.8f, 0, 0)), Color.green), "map marker right (+X)");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-0.8f, 0, 0)), DarkBlue), "nothing on the left");

            // The game rewrites the mesh: colours in place, then a larger mesh somewhere else.
            live.colors32 = new[] { new Color32(0, 255, 255, 255), new Color32(0, 255, 255, 255), new Color32(0, 255, 255, 255), new Color32(0, 255, 255, 255) };
            TestScene.Step(host, b);
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-3, 3, 0)), Color.cyan), "live mesh after the colour change");

            // Going by the 90,601 vertices of Grid(300), a grid of 4 has 5 x 5 = 25 vertices
            // against the quad's 4, so the mesh cannot simply be rewritten at its old size.
            var moved = TestScene.Grid(4);
            // Clearing also drops the four cyan vertex colours. The new vertices are given none,
            // which is why the new shape is expected to be white.
            live.Clear();
            // The shift is in mesh units and the object is scaled by 1.5, so the shape moves down
            // 1.35 in the world, from y = 3 to 1.65. It then covers about 0.9..2.4, which leaves y
            // = 3.4, inside the old square, empty.
            live.vertices = moved.vertices.Select(p => p + new Vector3(0, -0.9f, 0)).ToArray();
            live.triangles = moved.triangles;
            TestScene.Step(host, b);
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-3, 3.4f, 0)), Color.black, 10), "old place empty");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-3, 3f - 1.35f, 0)), Color.white), "new shape drawn");
            Assert.Empty(host.Errors);
        });
    }

    // A glow drawn many times the size of its texture (the sun's): round, and its light falls off
    // smoothly rather than in steps of enlarged texels.
    [GpuFact]
    public void An_untextured_billboard_is_a_soft_round_dot_however_large_it_is_drawn()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.black);
            var go = new GameObject("glow");
            var glow = go.AddComponent<FixedBillboards>();
            // Added onto a black background, the captured value is the glow's own brightness, so
            // it can be measured directly.
            glow.additive = true;
            glow.quads = new[] { new Billboard { position = Vector3.Zero, size = 8f, color = new Color32(255, 255, 255, 255) } };
            TestScene.Step(host, b);
            TestScene.Keep("glow");

            var c = cam.WorldToScreenPoint(Vector3.Zero);
            // Half the billboard's size of 8, projected to pixels. The distances below are
            // fractions of it, so they hold for other window sizes.
            float radius = cam.WorldToScreenPoint(new Vector3(4f, 0f, 0f)).X - c.X;
            // The dot has to be drawn large, or steps between enlarged texels would be too narrow
            // for the scan below to notice.
            Assert.True(radius > 150f, $"drawn {radius} px wide");
            int cx = (int)c.X, cy = (int)c.Y;
            Assert.True(b.CapturedPixel(cx, cy).r > 200, "no light at the centre");
            // The quad's corners stay dark: the glow is a disc, not a square.
            int k = (int)(radius * 0.8f);
            // At 0.8 of the half width on both axes the point is about 1.13 radii from the centre:
            // outside the disc but still inside the quad.
            foreach (var (dx, dy) in new[] { (k, k), (-k, k), (k, -k), (-k, -k) })
                Assert.True(b.CapturedPixel(cx + dx, cy + dy).r < 12, $"light in the quad's corner at {dx},{dy}: {b.CapturedPixel(cx + dx, cy + dy)}");
            // From a third of the way out to four fifths the light falls with every few pixels.
            int run = 0, longest = 0, last = -1;
            // Walks outward along the centre row. For a radius of 150 it covers offsets 50 to 119,
            // leaving out the bright middle and the faint rim, where a level stretch would be no
            // fault.
            for (int x = cx + (int)(radius / 3f); x < cx + (int)(radius * 0.8f); x++)
            {
                int v = b.CapturedPixel(x, cy).r;
                // A rise of one level is tolerated as rounding. The starting value of -1 skips the
                // check on the first pixel.
                Assert.True(last < 0 || v <= last + 1, $"the light rises again at {x - cx} px out");
                // Counts equal neighbours: values 90, 90, 89 give runs of 1, 2, 1 and a longest of
                // 2. No byte equals the starting -1, so the first pixel begins a run of 1.
                run = v == last ? run + 1 : 1;
                longest = System.Math.Max(longest, run);
                last = v;
            }
            Assert.True(longest <= 4, $"the light stays level for {longest} px: steps of enlarged texels");
        });
    }

    /// <summary>
    /// The light is turned between two frames while the camera and cube stay put, so the change in
    /// the sampled face comes from the light's direction alone.
    /// </summary>
    [GpuFact]
    public void Lit_faces_follow_the_light_and_back_faces_are_culled()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.black);
            // On a white face this gives about 0.1 x 255 = 25, which the range of 15 to 45 at the
            // end of the test allows for.
            RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.1f);
            var sun = TestScene.Sun(Vector3.Zero);
            var white = new Material(Shader.Lit) { color = Color.white };
            TestScene.Object("cube", TestScene.Cube(), white, Vector3.Zero, 2f);
            // A quad turned away from the camera: only its back is seen, so nothing shows.
            var away = TestScene.Object("away", TestScene.Quad(), new Material(Shader.Unlit) { color = Color.red }, new Vector3(4, 0, 0), 2f);
            // Half a turn about Y keeps the quad in place and square to the view, so only culling
            // can hide it.
            away.transform.eulerAngles = new Vector3(0, 180, 0);

            TestScene.Step(host, b);
            var front = TestScene.At(b, cam, new Vector3(0, 0, -1));
            Assert.True(front.r > 230, $"face towards the light: {front}");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(4, 0, 0)), Color.black, 10), "a face seen from behind is culled");

            sun.transform.eulerAngles = new Vector3(0, 180, 0);
            TestScene.Step(host, b);
            var dark = TestScene.At(b, cam, new Vector3(0, 0, -1));
            Assert.True(dark.r is > 15 and < 45, $"face away from the light keeps the ambient light only: {dark}");
        });
    }

    /// <summary>
    /// The same scene is drawn three times, changing first the corner camera's clearing and then
    /// the fog. The later checks build on the state left by the earlier ones.
    /// </summary>
    [GpuFact]
    public void Viewports_clear_flags_masks_cull_distances_and_fog()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.black);
            var cube = TestScene.Cube();
            var red = new Material(Shader.Unlit) { color = Color.red };
            TestScene.Object("near", cube, red, new Vector3(-3, 0, 0));
            TestScene.Object("masked", cube, red, new Vector3(0, 0, 0), layer: 5);
            TestScene.Object("far", cube, red, new Vector3(3, 0, 0), layer: 9);
            cam.cullingMask = ~(1 << 5);
            // One entry for each of the 32 layers. Those left at zero set no limit of their own,
            // as the near cube shows by still being drawn.
            cam.layerCullDistances = new float[32];
            cam.layerCullDistances[9] = 5f;

            var cornerGo = new GameObject("corner");
            var corner = cornerGo.AddComponent<Camera>();
            // The higher depth puts this camera after the main one, so its clear lands on top of a
            // finished picture.
            corner.depth = 1;
            corner.rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
            corner.clearFlags = CameraClearFlags.SolidColor;
            corner.backgroundColor = Color.white;
            // With no layers to draw, whatever changes in this camera's rectangle is the work of
            // its clear.
            corner.cullingMask = 0;

            TestScene.Step(host, b);
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-3, 0, -0.5f)), Color.red), "drawn");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(0, 0, -0.5f)), Color.black, 10), "layer outside the culling mask");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(3, 0, -0.5f)), Color.black, 10), "beyond its layer's cull distance");
            Assert.True(TestScene.Near(b.CapturedPixel(GpuThread.Width - 5, GpuThread.Height - 5), Color.white, 5), "corner camera's viewport");
            // In a window 640 wide the viewport starts at x = 480, so this reads x = 475, just
            // outside it.
            Assert.True(TestScene.Near(b.CapturedPixel(GpuThread.Width * 3 / 4 - 5, GpuThread.Height - 5), Color.black, 5), "left of the corner viewport");

            // Depth-only clearing keeps the picture below.
            corner.clearFlags = CameraClearFlags.Depth;
            TestScene.Step(host, b);
            Assert.True(TestScene.Near(b.CapturedPixel(GpuThread.Width - 5, GpuThread.Height - 5), Color.black, 5), "depth-only clear keeps the colour");

            // Linear fog ending before the cube: the cube takes the fog colour.
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = 1f;
            // Linear fog weakens the surface colour by (end - distance) / (end - start): half is
            // left at distance 3, and none from 5 on, so no red should remain in the cube.
            RenderSettings.fogEndDistance = 5f;
            RenderSettings.fogColor = new Color(0.2f, 0.8f, 0.2f);
            TestScene.Step(host, b);
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-3, 0, -0.5f)), new Color(0.2f, 0.8f, 0.2f), 12), "fogged");
        });
    }

    [GpuFact]
    public void A_mesh_spanning_the_world_draws_the_runs_of_triangles_in_view_and_all_of_them_seen_whole()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.black);
            // The overhead view sees the road from about 317 units away, so the far plane has to
            // lie well beyond that.
            cam.farClipPlane = 2000f;
            // A flat ring road of 2,000 quads around the origin, 100 out, both faces drawn.
            const int Quads = 2000;
            var mb = new MeshBuilder();
            for (int i = 0; i <= Quads; i++)
            {
                // The loop runs to Quads inclusive, so the last pair of vertices falls on the
                // first pair's position and closes the ring.
                float a = MathF.Tau * i / Quads;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                mb.AddVertex(dir * 98f, Vector3.UnitY, Vector2.Zero);
                mb.AddVertex(dir * 102f, Vector3.UnitY, Vector2.Zero);
                if (i == 0) continue;
                // Index of this pair's inner vertex; v + 1 is the outer one, and v - 2 and v - 1
                // are the previous pair. For i = 1 the triangles are (0, 2, 3) and (0, 3, 1).
                int v = 2 * i;
                mb.AddTriangle(v - 2, v, v + 1);
                mb.AddTriangle(v - 2, v + 1, v - 1);
            }
            var red = new Material(Shader.Unlit) { color = Color.red };
            red.SetFloat("_Cull", 0f);
            TestScene.Object("ring", mb.ToMesh("ring"), red, Vector3.Zero);

            // On the road, looking along it: the arc ahead only, the road drawn where it lies.
            cam.transform.SetPositionAndRotation(new Vector3(0, 2, -100), Quat.Euler(10, 90, 0));
            TestScene.Step(host, b);
            // The ring has 4,000 triangles, so at most half may be submitted when only the arc
            // ahead is in view.
            Assert.InRange(b.Triangles, 1, Quads);
            // This point is about 100.0 from the origin, within the road's 98 to 102. The next one
            // is about 96.7 out, just inside the inner edge.
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(12, 0, -99.3f)), Color.red), "the road ahead");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(12, 0, -96f)), Color.black, 10), "beside the road");

            // From high above the whole ring is in view: every triangle, in one draw.
            cam.transform.SetPositionAndRotation(new Vector3(0, 300, 0), Quat.Euler(90, 0, 0));
            TestScene.Step(host, b);
            Assert.Equal(2L * Quads, b.Triangles);
            Assert.Equal(1, b.DrawCalls);
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-100, 0, 0)), Color.red), "the far side of the ring");
        });
    }

    [GpuFact]
    public void No_frame_is_blank_and_screenshots_are_written()
    {
        // A random part in the name keeps test runs that share the temporary folder from
        // overwriting each other's file.
        var file = Path.Combine(Path.GetTempPath(), "velmora-shot-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        try
        {
            GpuThread.Run((host, b) =>
            {
                TestScene.MainCamera(new Color(0.1f, 0.1f, 0.2f));
                TestScene.Sun(new Vector3(30, 20, 0));
                var spinner = TestScene.Object("cube", TestScene.Cube(), new Material(Shader.Lit) { color = Orange }, Vector3.Zero, 3f);
                for (int f = 0; f < 8; f++)
                {
                    spinner.transform.Rotate(0, 10, 5);
                    TestScene.Step(host, b);
                    var (w, h) = b.CapturedSize;
                    // The corner pixel stands for the background. Sampling every 8th pixel of a
                    // 640 x 480 picture gives 4,800 samples, of which more than 50 must differ
                    // from it.
                    var first = b.CapturedPixel(0, 0);
                    int other = 0;
                    for (int y = 0; y < h; y += 8)
                        for (int x = 0; x < w; x += 8)
                            if (b.CapturedPixel(x, y) != first) other++;
                    Assert.True(other > 50, $"frame {f} has only its background");
                }
                // Requested before the last step, because a frame has to run before the file is
                // looked for.
                ScreenCapture.CaptureScreenshot(file);
                TestScene.Keep("lit");
                host.Step();
            });
            Assert.True(File.Exists(file));
            var head = File.ReadAllBytes(file).AsSpan(0, 8).ToArray();
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, head);
        }
        finally
        {
            // Deleting a file that does not exist is not an error, so this also works when the
            // test failed before the screenshot was written.
            File.Delete(file);
        }
    }

    /// <summary>
    /// Records the size of the picture it is handed, then copies that picture on through its
    /// material. The material may stay null, as on the first of the two effects in the test below.
    /// </summary>
    sealed class Tint : ImageEffect
    {
        public Material? material;
        public Vector2 sourceSize;

        public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            sourceSize = new Vector2(source.width, source.height);
            Graphics.Blit(source, destination, material);
        }
    }

    [GpuFact]
    public void Image_effects_get_the_cameras_picture_and_draw_the_result()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.white);
            cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
            TestScene.Object("cube", TestScene.Cube(), new Material(Shader.Unlit) { color = Color.blue }, new Vector3(0, 0, 0), 2f);
            var first = cam.gameObject.AddComponent<Tint>();
            var second = cam.gameObject.AddComponent<Tint>();
            // Only the second effect tints, so the result shows both that the first passed the
            // picture on and that the second received it.
            second.material = new Material(Shader.Unlit) { color = new Color(1f, 0.5f, 1f) };
            TestScene.Step(host, b);
            // The source has the size of the camera's viewport, half the window's width, not that
            // of the window.
            Assert.Equal(new Vector2(GpuThread.Width / 2, GpuThread.Height), first.sourceSize);
            Assert.True(TestScene.Near(b.CapturedPixel(GpuThread.Width - 10, 10), new Color(1f, 0.5f, 1f), 8), "tinted background");
            // The tint multiplies blue by 1 and the cube has no red or green to lose, so its
            // colour should come through unchanged.
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(0, 0, -1)), Color.blue, 8), "the scene comes through");
            Assert.True(TestScene.Near(b.CapturedPixel(10, 10), Color.black, 8), "outside the camera's viewport");
        });
    }
}
