/*
 * Samples a TrackPath into meshes and scene objects under one root and fills in the TrackScene
 * that the race later reads. Build drives the steps in turn: each helper takes the same path, and
 * most also take the variant's look and one shared material. Cross-sections come from path.Across,
 * where negative offsets are left of the centre line and positive ones right, and Strip joins them
 * into bands along the lap. Colliders are often simpler than what is drawn, so a change to a
 * visible shape need not change what bikes touch. Light and fog go into the global RenderSettings.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Builds a track scene from its definition: road and surfaces with colliders, walls, the lap line,
/// the finish marker, the start marker, the road data, light and fog, scenery and pictures.
/// </summary>
public static class TrackSceneBuilder
{
    /// <summary>Curbs replace the dirt edge where the road turns tighter than this radius.</summary>
    public const float CURB_RADIUS = 260f;

    /// <summary>The start marker stands this far before the lap line.</summary>
    public const float START_BEHIND_LINE = 3f;

    /// <summary>Lane points set off the centre for the road data's side lanes.</summary>
    public const float LANE_OFFSET = 3f;

    /// <summary>
    /// Problems reported by path.Check are only logged, so a faulty definition still yields a
    /// scene. The returned TrackScene has its road data, lap line, start marker and light set from
    /// the helpers' results, so a caller can copy them straight away.
    /// </summary>
    public static TrackScene Build(TrackDefinition def)
    {
        var path = new TrackPath(def);
        foreach (var problem in path.Check()) Debug.LogWarning($"[Tracks] {def.sceneName}: {problem}");
        var look = TrackLook.Of(def.mapType);
        TrackLayers.SeparateBikesFromGround();

        var root = new GameObject("Track");
        var scene = root.AddComponent<TrackScene>();
        scene.mapName = def.mapName;
        scene.mapID = def.mapID;
        scene.mapType = def.mapType;
        scene.audioID = def.audioID ?? "";

        // One white material serves the whole track; the tints come from the colour each
        // MeshBuilder holds while shapes are added.
        var lit = new Material(Shader.Lit) { color = Color.white, name = "Track" };
        BuildSurfaces(root.transform, path, look, lit);
        BuildWalls(root.transform, path, look, lit);
        scene.roadData = BuildRoadData(root.transform, path);
        scene.lapLine = BuildLapLine(root.transform, path, look, lit);
        scene.motorbikeStartPosition = BuildStartMarker(root.transform, path);
        // Only map 1 gets the brake triggers.
        if (def.mapID == 1) BuildTutBrakes(root.transform, path);
        scene.light = BuildLight(root.transform, look);
        TrackScenery.Build(root.transform, path, look, lit);
        scene.miniMap = TrackPictures.MiniMapSprite(path);
        scene.banner = TrackPictures.BannerSprite(path, look);
        return scene;
    }

    /// <summary>
    /// The part keeps an identity local pose, so mesh points computed from the path land where the
    /// path puts them. The collider mesh is passed separately from the drawn one, and null leaves
    /// the part without a collider.
    /// </summary>
    static GameObject Part(Transform parent, string name, int layer, Mesh mesh, Material material, Mesh? collider)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        if (collider != null) go.AddComponent<MeshCollider>().sharedMesh = collider;
        return go;
    }

    /// <summary>A strip along the whole lap between two lines of points, facing the side cross(forward, b - a) points to.</summary>
    internal static void Strip(MeshBuilder mb, TrackPath path, Func<int, Vector3> a, Func<int, Vector3> b, int from = 0, int to = -1)
    {
        // A negative end means the whole lap: n + 1 pairs are written, the last wrapping back to
        // sample 0 to close the loop. Its own vertices let the texture coordinate run on to the
        // lap's end instead of jumping back to 0.
        int n = path.sampleCount;
        bool whole = to < 0;
        int last = whole ? n : to;
        int first = mb.vertexCount;
        for (int i = from; i <= last; i++)
        {
            int w = path.Wrap(i);
            // The sample index wraps but the texture coordinate uses the unwrapped i, growing by 1
            // for each 4 units of lap length.
            mb.AddVertex(a(w), Vector3.Zero, new Vector2(0f, i * path.step / 4f));
            mb.AddVertex(b(w), Vector3.Zero, new Vector2(1f, i * path.step / 4f));
        }
        for (int i = 0; i < last - from; i++)
        {
            // Each sample added two vertices, so pair i starts at first + 2 * i. This winding
            // makes a left-to-right strip face up; swapping a and b turns it over.
            int v = first + 2 * i;
            mb.AddTriangle(v, v + 2, v + 3);
            mb.AddTriangle(v, v + 3, v + 1);
        }
        // Vertices went in with zero normals, so they are computed here, starting at this strip's
        // first vertex because the builder may already hold other shapes.
        mb.RecalculateNormals(first);
    }

    static void BuildSurfaces(Transform parent, TrackPath path, TrackLook look, Material lit)
    {
        var def = path.definition;
        // Distances from the centre line, going outwards: asphalt to half, curb or dirt to edge,
        // run-off to wall. A road 10 wide with edges of 2 gives half 5 and edge 7.
        float half = def.roadWidth * 0.5f;
        float edge = half + def.edgeWidth;
        float wall = def.wallOffset;

        var road = new MeshBuilder { color = look.asphalt };
        Strip(road, path, i => path.Across(i, -half), i => path.Across(i, half));
        var roadMesh = road.ToMesh("Road");
        var paint = new MeshBuilder { color = look.marking };
        // Edge lines and a dashed centre line, a hair above the asphalt.
        Strip(paint, path, i => path.Across(i, -half + 0.2f, 0.02f), i => path.Across(i, -half + 0.45f, 0.02f));
        Strip(paint, path, i => path.Across(i, half - 0.45f, 0.02f), i => path.Across(i, half - 0.2f, 0.02f));
        // Each dash covers two sample intervals and the next two stay bare: 0 to 2, 4 to 6 and so
        // on.
        for (int i = 0; i < path.sampleCount; i += 4)
            Strip(paint, path, k => path.Across(k, -0.15f, 0.02f), k => path.Across(k, 0.15f, 0.02f), i, i + 2);
        // Asphalt and paint are merged for drawing, while the collider stays the bare asphalt, so
        // wheels do not ride over the raised lines.
        var roadVisual = new MeshBuilder();
        roadVisual.AddMesh(roadMesh, Matrix4x4.Identity);
        roadVisual.AddMesh(paint.ToMesh(), Matrix4x4.Identity);
        Part(parent, "Road", TrackLayers.Road, roadVisual.ToMesh("Road Visual"), lit, roadMesh);

        // Edges: curbs in the turns, dirt elsewhere; runs of each kind go to their own layer.
        var dirt = new MeshBuilder { color = look.edge };
        var curb = new MeshBuilder();
        int n = path.sampleCount;
        for (int i = 0; i < n; i++)
        {
            // Both ends of the interval are tested, so the curb begins on the interval leading
            // into the bend. The limit is 1/260, about 0.0038: a radius of 200 gives 0.005 and a
            // curb, a radius of 300 gives 0.0033 and dirt.
            bool isCurb = MathF.Abs(path.curvature[i]) > 1f / CURB_RADIUS || MathF.Abs(path.curvature[path.Wrap(i + 1)]) > 1f / CURB_RADIUS;
            var mb = isCurb ? curb : dirt;
            // Intervals 0 and 1 are red, 2 and 3 near white, then it repeats. The colour must be
            // set before the strips are added.
            if (isCurb) mb.color = (i / 2) % 2 == 0 ? new Color32(220, 30, 30, 255) : new Color32(245, 245, 245, 255);
            // A curb is highest where it meets the asphalt, 0.06, and falls to 0.018 at its outer
            // side; dirt lies flat. Both sides of the road get the same kind, whichever way the
            // turn goes.
            float lift = isCurb ? 0.06f : 0f;
            Strip(mb, path, k => path.Across(k, -edge, lift * 0.3f), k => path.Across(k, -half, lift), i, i + 1);
            Strip(mb, path, k => path.Across(k, half, lift), k => path.Across(k, edge, lift * 0.3f), i, i + 1);
        }
        var dirtMesh = dirt.ToMesh("Dirt Edge");
        var curbMesh = curb.ToMesh("Curbs");
        Part(parent, "Dirt Edge", TrackLayers.NormalDirt, dirtMesh, lit, dirtMesh);
        // A track without tight bends has no curb vertices, and then no empty mesh or collider is
        // created.
        if (curbMesh.vertexCount > 0) Part(parent, "Curbs", TrackLayers.Curb, curbMesh, lit, curbMesh);

        var run = new MeshBuilder { color = look.runoff };
        Strip(run, path, i => path.Across(i, -wall), i => path.Across(i, -edge));
        Strip(run, path, i => path.Across(i, edge), i => path.Across(i, wall));
        var runMesh = run.ToMesh("Run-off");
        Part(parent, "Run-off", look.runoffLayer, runMesh, lit, runMesh);
    }

    static void BuildWalls(Transform parent, TrackPath path, TrackLook look, Material lit)
    {
        var def = path.definition;
        float w = def.wallOffset;
        float h = def.wallHeight;
        float ground = TrackScenery.GroundHeight(path);
        // The collider is the faces that look at the road; the drawn wall also has a top, a back down to the ground and a stripe.
        var inner = new MeshBuilder { color = look.wall };
        // Point order decides the facing: top to bottom on the left and bottom to top on the right
        // both turn the face towards the road. Reversing one would turn that wall's collider faces
        // away from the bikes.
        Strip(inner, path, i => path.Across(i, -w, h), i => path.Across(i, -w));
        Strip(inner, path, i => path.Across(i, w), i => path.Across(i, w, h));
        var colliderMesh = inner.ToMesh("Walls Collider");

        var drawn = new MeshBuilder();
        drawn.AddMesh(colliderMesh, Matrix4x4.Identity);
        drawn.color = look.wallStripe;
        // The stripe stands 0.02 in front of the wall face, so the two surfaces do not coincide
        // and flicker.
        Strip(drawn, path, i => path.Across(i, -w + 0.02f, h * 0.75f), i => path.Across(i, -w + 0.02f, h * 0.45f));
        Strip(drawn, path, i => path.Across(i, w - 0.02f, h * 0.45f), i => path.Across(i, w - 0.02f, h * 0.75f));
        drawn.color = look.wall;
        const float thick = 0.4f;
        Strip(drawn, path, i => path.Across(i, -w - thick, h), i => path.Across(i, -w, h));
        Strip(drawn, path, i => path.Across(i, w, h), i => path.Across(i, w + thick, h));
        // The outer faces use the opposite point order to the inner ones, so they look away from
        // the road.
        Strip(drawn, path, i => Down(path.Across(i, -w - thick), ground), i => path.Across(i, -w - thick, h));
        Strip(drawn, path, i => path.Across(i, w + thick, h), i => Down(path.Across(i, w + thick), ground));
        Part(parent, "Walls", TrackLayers.RoadLimit, drawn.ToMesh("Walls"), lit, colliderMesh);
    }

    /// <summary>
    /// Lowers a point to ground height, but leaves one that is already lower where it is.
    /// </summary>
    static Vector3 Down(Vector3 p, float ground) => new(p.X, MathF.Min(p.Y, ground), p.Z);

    static RoadData BuildRoadData(Transform parent, TrackPath path)
    {
        int n = path.sectionCount;
        float half = path.definition.roadWidth * 0.5f;
        var edges = new Vector3[2 * n];
        var lanes = new Vector3[2 * n];
        for (int k = 0; k < n; k++)
        {
            // Section k fills slots 2k (left) and 2k + 1 (right), so section 3 owns 6 and 7. Both
            // arrays must keep this pairing, since the points are read as pairs.
            int i = k * TrackPath.SAMPLES_PER_SECTION;
            edges[2 * k] = path.Across(i, -half);
            edges[2 * k + 1] = path.Across(i, half);
            lanes[2 * k] = path.Across(i, -LANE_OFFSET);
            lanes[2 * k + 1] = path.Across(i, LANE_OFFSET);
        }
        var go = new GameObject("RoadData");
        go.transform.SetParent(parent, false);
        var road = go.AddComponent<RoadData>();
        road.offsetDriving = LANE_OFFSET;
        road.meshFilter = PointMesh(go.transform, "Road Sections", edges);
        road.meshDrivingPoints = PointMesh(go.transform, "Road Lanes", lanes);
        // Generation comes last, once the lane offset and both point meshes are in place.
        road.GenDataNew();
        return road;
    }

    // A mesh the builders read as edge pairs; it is never drawn.
    static MeshFilter PointMesh(Transform parent, string name, Vector3[] points)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var mesh = new Mesh(name) { vertices = points };
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        return filter;
    }

    static BoxCollider BuildLapLine(Transform parent, TrackPath path, TrackLook look, Material lit)
    {
        var def = path.definition;
        var pos = path.position[0];
        // Only the horizontal heading is used, so the trigger and the gantry stand upright even
        // where the road slopes.
        var rot = Quat.LookRotation(Flat(path.forward[0]), Vector3.UnitY);
        float span = 2f * def.wallOffset + 2f;

        var line = new GameObject("Lap Line") { layer = TrackLayers.LapLine };
        line.transform.SetParent(parent, false);
        line.transform.SetPositionAndRotation(pos, rot);
        var box = line.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The trigger reaches 1 past each wall line, and with its centre at 3 it spans from 1
        // below the road to 7 above it.
        box.size = new Vector3(span, 8f, 0.4f);
        box.center = new Vector3(0f, 3f, 0f);

        // The finish gantry and the chequered stripe, tagged for the minimap.
        var finish = new GameObject("Finish Line") { tag = TrackLayers.FINISH_LINE_TAG };
        finish.transform.SetParent(parent, false);
        finish.transform.SetPositionAndRotation(pos, rot);
        var mb = new MeshBuilder();
        float half = def.roadWidth * 0.5f;
        const int squares = 14;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < squares; c++)
            {
                mb.color = (r + c) % 2 == 0 ? new Color32(20, 20, 20, 255) : new Color32(245, 245, 245, 255);
                // Square centres run across the road: with a width of 14 each square is 1 wide and
                // they sit from -6.5 to 6.5. Their tops lie 0.04 above the line's origin.
                float x = -half + (c + 0.5f) * def.roadWidth / squares;
                mb.AddBox(new Vector3(x, 0.03f, (r - 0.5f) * 0.8f), new Vector3(def.roadWidth / squares, 0.02f, 0.8f));
            }
        mb.color = look.wallStripe;
        float post = def.wallOffset + 0.6f;
        mb.AddBox(new Vector3(-post, 3.5f, 0f), new Vector3(0.6f, 7f, 0.6f));
        mb.AddBox(new Vector3(post, 3.5f, 0f), new Vector3(0.6f, 7f, 0.6f));
        mb.color = new Color32(240, 240, 240, 255);
        // The beam spans 6.7 to 8.1, overlapping the 7 high posts by 0.3, and is as wide as their
        // outer faces.
        mb.AddBox(new Vector3(0f, 7.4f, 0f), new Vector3(2f * post + 0.6f, 1.4f, 0.5f));
        finish.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Finish Gantry");
        finish.AddComponent<MeshRenderer>().sharedMaterial = lit;
        return box;
    }

    static Transform BuildStartMarker(Transform parent, TrackPath path)
    {
        // The distance is rounded to whole samples: a step of 1 gives 3, and wrapping -3 picks the
        // third sample from the lap's end.
        int back = (int)MathF.Round(START_BEHIND_LINE / path.step);
        int i = path.Wrap(-back);
        var go = new GameObject("MotorbikeStartPosition");
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(path.position[i], Quat.LookRotation(Flat(path.forward[i]), Vector3.UnitY));
        return go.transform;
    }

    // The brake lessons: a trigger across the road before each corner of the training track.
    static void BuildTutBrakes(Transform parent, TrackPath path)
    {
        int n = path.sampleCount;
        int lead = (int)(60f / path.step);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            // A corner starts where curvature turns non-zero after a sample of exactly 0, so bends
            // joined without a straight share one trigger. Wrapping i - 1 also catches a corner
            // that starts at sample 0.
            bool enters = path.curvature[i] != 0f && path.curvature[path.Wrap(i - 1)] == 0f;
            if (!enters) continue;
            // The trigger stands about 60 units before the corner, wrapping past the lap line when
            // the corner comes early in the lap.
            int at = path.Wrap(i - lead);
            var go = new GameObject("Tut Brake " + count++) { tag = TrackLayers.TUT_BRAKE_TAG };
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(path.position[at], Quat.LookRotation(Flat(path.forward[at]), Vector3.UnitY));
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f * path.definition.wallOffset, 6f, 2f);
            box.center = new Vector3(0f, 2f, 0f);
        }
    }

    static Light BuildLight(Transform parent, TrackLook look)
    {
        var go = new GameObject("Sun");
        go.transform.SetParent(parent, false);
        go.transform.rotation = Quat.Euler(50f, -35f, 0f);
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = look.sun;
        light.intensity = look.sunIntensity;
        // These settings are global, so the track built last decides them. Fog starts at 35% of
        // its end distance: an end of 1000 starts it at 350.
        RenderSettings.sun = light;
        RenderSettings.ambientLight = look.ambient;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = look.sky;
        RenderSettings.fogStartDistance = look.fogEnd * 0.35f;
        RenderSettings.fogEndDistance = look.fogEnd;
        return light;
    }

    internal static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        // A zero or vertical direction has no heading left to normalise, so it falls back to the Z
        // axis instead of giving NaN.
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
