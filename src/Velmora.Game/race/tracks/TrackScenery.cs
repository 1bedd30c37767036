/*
 * Fills the land around a circuit from one seeded random sequence, so the same definition gives
 * the same scenery. Build lays the ground and its collider, then throws random spots and keeps
 * those ClearanceGrid finds far enough from the centre line. AddProp draws each kept prop into the
 * MeshBuilder of its ground square, and AddChunk turns each square into an object with
 * distance-based visibility. The helpers share the random generator, so adding, removing or
 * reordering a draw changes the props that follow. Grandstands are placed from the path alone.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Scenery of a variant beside the circuit: ground, water, buildings, trees, dunes and grandstands,
/// merged into static meshes so a track draws in a handful of calls. The props are merged per
/// square of ground, each square hidden beyond a distance from the race camera that the graphics
/// level's detail bias scales.
/// </summary>
public static class TrackScenery
{
    /// <summary>Side of the ground squares whose props are merged and hidden together, in metres.</summary>
    public const float CHUNK_SIZE = 250f;

    /// <summary>A square's props show while its centre is this near the race camera (at detail bias 1).</summary>
    public const float CHUNK_LOD_DISTANCE = 550f;

    /// <summary>Props keep at least this much clear ground behind the walls.</summary>
    public const float CLEARANCE = 6f;

    /// <summary>The ground sits just below the lowest road.</summary>
    public static float GroundHeight(TrackPath path)
    {
        // Only centre-line samples count. The result also sets how far down the backs of the walls
        // reach, so changing the 0.3 moves both.
        float min = float.PositiveInfinity;
        foreach (var p in path.position) min = MathF.Min(min, p.Y);
        return min - 0.3f;
    }

    public static void Build(Transform parent, TrackPath path, TrackLook look, Material lit)
    {
        var def = path.definition;
        float ground = GroundHeight(path);
        // The bounds are two-dimensional: their Y holds world Z, which is why centre.Y and size.Y
        // appear in the Z slots below.
        Bounds(path, out var min, out var max);
        var centre = (min + max) * 0.5f;
        var size = max - min;

        var gb = new MeshBuilder { color = look.ground };
        bool island = def.mapType is MapType.Hawaii or MapType.Bali;
        // Island ground ends 90 beyond the circuit's bounds so that the sea shows; other variants
        // get 600.
        float margin = island ? 90f : 600f;
        gb.AddPlane(new Vector3(centre.X, ground, centre.Y), size.X + 2f * margin, size.Y + 2f * margin, 4, 4);
        if (island)
        {
            gb.color = new Color32(24, 110, 170, 255);
            // The sea lies 0.5 under the land and reaches 1200 past the bounds on each side. It
            // has no collider.
            gb.AddPlane(new Vector3(centre.X, ground - 0.5f, centre.Y), size.X + 2400f, size.Y + 2400f, 4, 4);
        }
        var groundGo = new GameObject("Ground");
        groundGo.transform.SetParent(parent, false);
        groundGo.AddComponent<MeshFilter>().sharedMesh = gb.ToMesh("Ground");
        groundGo.AddComponent<MeshRenderer>().sharedMaterial = lit;
        // A thin slab under the drawn ground: a rider thrown over a wall lands on it.
        var floor = new GameObject("Ground Collider") { layer = TrackLayers.Ground };
        floor.transform.SetParent(groundGo.transform, false);
        var slab = floor.AddComponent<BoxCollider>();
        // The slab is 1 thick and centred 0.5 down, so its top is level with the drawn ground, and
        // it covers the same area as the land.
        slab.center = new Vector3(centre.X, ground - 0.5f, centre.Y);
        slab.size = new Vector3(size.X + 2f * margin, 1f, size.Y + 2f * margin);

        // A seed of 0 means none was given, and one is derived from the map and variant: map 2
        // with a variant value of 3 gives 2 * 7919 + 3 = 15841.
        var rng = new System.Random(def.seed != 0 ? def.seed : def.mapID * 7919 + (int)def.mapType);
        // The distance is measured from the centre line, so the wall offset is added to the
        // clearance behind the wall.
        var clear = new ClearanceGrid(path, def.wallOffset + CLEARANCE);
        var chunks = new Dictionary<(int X, int Z), MeshBuilder>();
        int wanted = def.mapType switch
        {
            MapType.Jungle => 520,
            MapType.City or MapType.Tokyo => 260,
            MapType.Sand => 140,
            _ => 320,
        };
        // On islands props stop 10 short of the shore, 80 beyond the bounds.
        float spread = island ? margin - 10f : 220f;
        // Rejected spots count as tries, and the cap of eight per wanted prop ends the loop when
        // free ground is scarce: 320 wanted allows 2560 tries, and fewer props may result.
        for (int tries = 0, placed = 0; placed < wanted && tries < wanted * 8; tries++)
        {
            float x = min.X - spread + (float)rng.NextDouble() * (size.X + 2f * spread);
            float z = min.Y - spread + (float)rng.NextDouble() * (size.Y + 2f * spread);
            // The radius is drawn before the test because it is part of it, and it later sizes the
            // prop too.
            float r = PropRadius(def.mapType, rng);
            if (!clear.IsClear(x, z, r)) continue;
            // Floor keeps squares equal on both sides of zero: x = -10 gives -1, where a plain
            // cast would give 0 and merge two squares.
            var key = ((int)MathF.Floor(x / CHUNK_SIZE), (int)MathF.Floor(z / CHUNK_SIZE));
            if (!chunks.TryGetValue(key, out var chunk)) chunks[key] = chunk = new MeshBuilder();
            // Props are stored relative to their square's centre, and AddChunk places the object
            // at that same centre. Both must use ChunkCentre or the props shift.
            AddProp(chunk, def.mapType, new Vector3(x, ground, z) - ChunkCentre(key, ground), r, rng);
            placed++;
        }
        foreach (var (key, chunk) in chunks) AddChunk(parent, key, ChunkCentre(key, ground), chunk, lit);

        // The grandstands line the circuit and read from afar: one mesh, always shown.
        if (def.mapType is MapType.Normal or MapType.Monza or MapType.City or MapType.Tokyo)
        {
            var mb = new MeshBuilder();
            AddGrandstands(mb, path, look);
            var go = new GameObject("Grandstands");
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Grandstands");
            go.AddComponent<MeshRenderer>().sharedMaterial = lit;
        }
    }

    /// <summary>
    /// The middle of a square: key 0 gives 125 and key -1 gives -125.
    /// </summary>
    static Vector3 ChunkCentre((int X, int Z) key, float ground) => new((key.X + 0.5f) * CHUNK_SIZE, ground, (key.Z + 0.5f) * CHUNK_SIZE);

    // One square's props: shown near the camera, nothing beyond.
    static void AddChunk(Transform parent, (int X, int Z) key, Vector3 centre, MeshBuilder props, Material lit)
    {
        var go = new GameObject(FormattableString.Invariant($"Scenery {key.X},{key.Z}"));
        // The object stays inactive until its distance levels and renderer are set, so the
        // DistanceLOD does not start half configured.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = centre;
        go.AddComponent<MeshFilter>().sharedMesh = props.ToMesh("Scenery");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = lit;
        var lod = go.AddComponent<DistanceLOD>();
        lod.Initialize([CHUNK_LOD_DISTANCE, 0f]);
        // Only level 0 has a renderer, so the square draws nothing once that level ends.
        lod.Add(0, renderer);
        go.SetActive(true);
    }

    static void Bounds(TrackPath path, out Vector2 min, out Vector2 max)
    {
        // Infinite starting values let the first sample replace both corners. Road width is not
        // included; the margins added by Build cover it.
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var p in path.position)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
    }

    /// <summary>
    /// Ranges are 8 to 18 for City, 7 to 16 for Tokyo, 14 to 40 for Sand and 2.5 to 5 for the rest.
    /// </summary>
    static float PropRadius(MapType type, System.Random rng) => type switch
    {
        MapType.City => 8f + (float)rng.NextDouble() * 10f,
        MapType.Tokyo => 7f + (float)rng.NextDouble() * 9f,
        MapType.Sand => 14f + (float)rng.NextDouble() * 26f,
        _ => 2.5f + (float)rng.NextDouble() * 2.5f,
    };

    static Color32 Shade(Color32 c, System.Random rng, float amount = 0.15f)
    {
        // One factor scales all three channels, which keeps the hue: 0.15 gives 0.85 to 1.15. The
        // clamp stops a bright channel from overflowing its byte.
        float f = 1f + ((float)rng.NextDouble() * 2f - 1f) * amount;
        return new Color32((byte)Math.Clamp(c.r * f, 0, 255), (byte)Math.Clamp(c.g * f, 0, 255), (byte)Math.Clamp(c.b * f, 0, 255), 255);
    }

    static void AddProp(MeshBuilder mb, MapType type, Vector3 at, float r, System.Random rng)
    {
        switch (type)
        {
            case MapType.City:
            case MapType.Tokyo:
            {
                bool tokyo = type == MapType.Tokyo;
                float h = tokyo ? 25f + (float)rng.NextDouble() * 70f : 12f + (float)rng.NextDouble() * 40f;
                // Even at its deepest, 1.4 r, the box has a half diagonal of about 0.96 r, so its
                // corners stay inside the circle tested for clearance.
                float w = r * 1.3f, d = r * (1f + (float)rng.NextDouble() * 0.4f);
                mb.color = Shade(tokyo ? new Color32(120, 124, 140, 255) : new Color32(170, 160, 150, 255), rng, 0.25f);
                mb.AddBox(at + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d));
                // Window bands, and neon on the Tokyo towers.
                for (float y = 4f; y < h - 2f; y += tokyo ? 6f : 4f)
                {
                    // Bands start at 4 and stop 2 below the roof, so a City block 12 high gets
                    // them at 4 and 8. One Tokyo band in three is neon on average; City skips that
                    // draw.
                    mb.color = tokyo && rng.Next(3) == 0 ? Neon(rng) : new Color32(70, 90, 120, 255);
                    // The extra 0.2 makes the band stand 0.1 proud of each wall; otherwise it
                    // would be hidden in the box.
                    mb.AddBox(at + new Vector3(0f, y, 0f), new Vector3(w + 0.2f, 1.2f, d + 0.2f));
                }
                break;
            }
            case MapType.Sand:
            {
                mb.color = Shade(new Color32(214, 176, 112, 255), rng, 0.08f);
                // A unit sphere is flattened and half sunk into the ground: r = 20 gives a dune
                // 4.4 high. The transform must be reset afterwards, or the shapes below would be
                // stretched too.
                mb.SetTransform(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6f), new Vector3(r, r * 0.22f, r * 0.7f));
                mb.AddSphere(Vector3.Zero, 1f, 10, 5);
                mb.ResetTransform();
                if (rng.Next(3) == 0)
                {
                    mb.color = new Color32(70, 120, 60, 255);
                    // This stands 3 outside the tested radius, which the 6 of CLEARANCE absorbs.
                    var c = at + new Vector3(r + 3f, 0f, 0f);
                    mb.AddCylinder(c + new Vector3(0f, 2.5f, 0f), 0.5f, 5f, 6);
                    mb.AddCylinder(c + new Vector3(0.9f, 3f, 0f), 0.35f, 2f, 6);
                }
                break;
            }
            case MapType.Hawaii:
            case MapType.Bali:
            {
                if (type == MapType.Bali && rng.Next(8) == 0)
                {
                    // A small temple: stacked roofs.
                    mb.color = new Color32(150, 90, 60, 255);
                    // Four tiers narrow from 8 to 6.2, 4.4 and 2.6, whatever r is.
                    for (int k = 0; k < 4; k++)
                        mb.AddBox(at + new Vector3(0f, 1f + k * 2.2f, 0f), new Vector3(8f - k * 1.8f, 2f, 8f - k * 1.8f));
                    break;
                }
                float h = 8f + (float)rng.NextDouble() * 7f;
                mb.color = new Color32(130, 100, 70, 255);
                mb.AddCylinder(at + new Vector3(0f, h * 0.5f, 0f), 0.35f, h, 6);
                mb.color = Shade(new Color32(40, 140, 50, 255), rng);
                // The crown is a flattened sphere at the trunk's top, r wide to each side and 0.8
                // up and down.
                mb.SetTransform(at + new Vector3(0f, h, 0f), Quaternion.Identity, new Vector3(r, 0.8f, r));
                mb.AddSphere(Vector3.Zero, 1f, 8, 4);
                mb.ResetTransform();
                break;
            }
            default:
            {
                bool jungle = type == MapType.Jungle;
                float h = (jungle ? 10f : 6f) + (float)rng.NextDouble() * 8f;
                mb.color = new Color32(100, 72, 48, 255);
                // The trunk is 0.4 h tall and centred at half of that, so it stands on the ground
                // and ends inside the lower cone. The two cones overlap, leaving no gap between
                // them.
                mb.AddCylinder(at + new Vector3(0f, h * 0.2f, 0f), 0.4f, h * 0.4f, 6);
                mb.color = Shade(jungle ? new Color32(30, 96, 36, 255) : new Color32(50, 120, 48, 255), rng);
                mb.AddCone(at + new Vector3(0f, h * 0.3f, 0f), r, h * 0.5f, 8);
                mb.AddCone(at + new Vector3(0f, h * 0.6f, 0f), r * 0.7f, h * 0.45f, 8);
                break;
            }
        }
    }

    static Color32 Neon(System.Random rng) => rng.Next(4) switch
    {
        0 => new Color32(255, 40, 160, 255),
        1 => new Color32(40, 220, 255, 255),
        2 => new Color32(255, 220, 40, 255),
        _ => new Color32(140, 60, 255, 255),
    };

    // Stepped stands along the start straight, outside the wall on the right.
    static void AddGrandstands(MeshBuilder mb, TrackPath path, TrackLook look)
    {
        var def = path.definition;
        // Stands cover 80% of the straight after the line and 60% of the one before: 500 ahead at
        // a step of 2 gives 200 samples.
        int span = (int)(path.straightAfterStart * 0.8f / path.step);
        int back = (int)(path.straightBeforeStart * 0.6f / path.step);
        // Both sides of the road get stands, -1 for left and 1 for right. At a step of 2 they are
        // 8 samples, or 16 units, apart, leaving 4 between stands 12 long; the + 1 keeps the
        // stride above zero for any step.
        for (int side = -1; side <= 1; side += 2)
            for (int i = -back; i < span; i += (int)(14f / path.step) + 1)
            {
                // Indices before the lap line are negative and wrap to the lap's end.
                int k = path.Wrap(i);
                var fwd = TrackSceneBuilder.Flat(path.forward[k]);
                var rot = Quat.LookRotation(fwd, Vector3.UnitY);
                var baseAt = path.Across(k, side * (def.wallOffset + 3f));
                for (int step = 0; step < 5; step++)
                {
                    mb.color = step % 2 == 0 ? new Color32(200, 200, 205, 255) : look.wallStripe;
                    // Multiplying by side makes the rows climb away from the road on either side.
                    var off = new Vector3(side * (step * 1.6f + 0.8f), step * 0.9f + 0.45f, 0f);
                    mb.SetTransform(baseAt + Vector3.Transform(off, rot), rot, Vector3.One);
                    // Height grows at twice the rate of the centre, so each block still reaches
                    // down to the base: row 4 is 8.1 tall, centred at 4.05.
                    mb.AddBox(Vector3.Zero, new Vector3(1.6f, 0.9f + step * 1.8f, 12f));
                }
                mb.ResetTransform();
            }
    }

    /// <summary>Which ground is free of the road: a grid of the centre-line samples.</summary>
    sealed class ClearanceGrid
    {
        const float CELL = 40f;
        readonly Dictionary<(int, int), List<Vector2>> _cells = new();
        readonly float _keep;

        public ClearanceGrid(TrackPath path, float keep)
        {
            _keep = keep;
            // Storing every second sample halves the work; the slack of 2 in IsClear allows for
            // the road between them.
            for (int i = 0; i < path.sampleCount; i += 2)
            {
                var p = new Vector2(path.position[i].X, path.position[i].Z);
                var key = ((int)MathF.Floor(p.X / CELL), (int)MathF.Floor(p.Y / CELL));
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Vector2>();
                list.Add(p);
            }
        }

        public bool IsClear(float x, float z, float radius)
        {
            float need = _keep + radius + 2f;
            // Cells within the needed distance are searched: a need of 27 gives a reach of 1 and 9
            // cells, a need of 62 gives 2 and 25 cells. A smaller reach could miss nearby road.
            int reach = (int)MathF.Ceiling(need / CELL);
            int cx = (int)MathF.Floor(x / CELL), cz = (int)MathF.Floor(z / CELL);
            var q = new Vector2(x, z);
            for (int i = cx - reach; i <= cx + reach; i++)
                for (int j = cz - reach; j <= cz + reach; j++)
                {
                    if (!_cells.TryGetValue((i, j), out var list)) continue;
                    // One sample closer than needed rejects the spot; a sample at exactly that
                    // distance does not.
                    foreach (var p in list)
                        if (Vector2.DistanceSquared(p, q) < need * need) return false;
                }
            return true;
        }
    }
}
