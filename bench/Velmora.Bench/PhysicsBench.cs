/*
 * Builds a closed ring road with walls and a lap trigger, sets ten scripted bikes on it and times
 * one host step, with or without ragdolls. The three setups differ in the flags they pass to
 * Build, which also runs the warm-up. OnRing is the shared track shape: meshes, starting places
 * and the bikes' path come from it, so a change there moves them together. BenchBike clears
 * velocities in FixedUpdate and moves and casts its rays in Update, while RagdollThrower kicks the
 * bodies that BenchRagdoll built.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// One physics step of a race: 10 box bodies driven by code round a 20,000-triangle static track
/// (velocities zeroed each step, transforms moved each frame), each casting 6 rays per step; the
/// same with 10 ragdolls of 11 bodies lying on the road (asleep once they rest), and with the 10
/// ragdolls thrown up again every two seconds so they are always tumbling or settling. The frame is
/// exactly one fixed step. Goal: under 0.5 ms and 0 bytes per step for the bikes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    /// <summary>
    /// These sizes give 1000 × 8 road quads and 1000 × 2 wall quads, so 16,000 + 4,000 triangles. A
    /// segment is about 1.9 m long at the centre line.
    /// </summary>
    const float Radius = 300f;
    const int Segments = 1000;
    const int Strips = 8;
    const float Width = 12f;

    HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(TenBikes))]
    public void SetupBikes() => Build(ragdolls: false);

    [GlobalSetup(Target = nameof(TenBikesTenRagdolls))]
    public void SetupRagdolls() => Build(ragdolls: true);

    [GlobalSetup(Target = nameof(TenBikesTenTumblingRagdolls))]
    public void SetupTumbling() => Build(ragdolls: true, tumbling: true);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void TenBikes() => _host.Step();

    [Benchmark]
    public void TenBikesTenRagdolls() => _host.Step();

    [Benchmark]
    public void TenBikesTenTumblingRagdolls() => _host.Step();

    void Build(bool ragdolls, bool tumbling = false)
    {
        _host = new HeadlessHost(frameTime: 0.02f);
        var road = new GameObject("road") { layer = 11 };
        road.AddComponent<MeshCollider>().sharedMesh = RoadMesh();
        var walls = new GameObject("walls") { layer = 10 };
        walls.AddComponent<MeshCollider>().sharedMesh = WallMesh();
        var lap = new GameObject("lap line") { layer = 20 };
        // At angle 0 the road runs along Z, so the unrotated box spans its width along X and is
        // 0.05 m thin in the direction of travel. Raising it by 1.5 m, half its height, stands it
        // on the road.
        lap.transform.SetPositionAndRotation(OnRing(0f, 0f) + new Vector3(0, 1.5f, 0), Quaternion.Identity);
        var lapBox = lap.AddComponent<BoxCollider>();
        lapBox.size = new Vector3(Width, 3f, 0.05f);
        lapBox.isTrigger = true;

        for (int i = 0; i < 10; i++)
        {
            var bike = new GameObject("bike " + i) { layer = 9 };
            var rb = bike.AddComponent<Rigidbody>();
            rb.mass = 300f;
            rb.drag = 0f;
            var body = new GameObject("body") { layer = 9 };
            body.transform.SetParent(bike.transform, false);
            body.transform.localPosition = new Vector3(0, 0.5f, 0);
            body.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1f, 2f);
            var drive = bike.AddComponent<BenchBike>();
            // The bikes start about 180 m apart, the last at 5.4 rad, short of a full turn of
            // 6.28. Speeds run from 40 to 67, so the faster ones catch up with the slower.
            drive.angle = i * 0.6f;
            drive.lane = -3f + (i % 4) * 2f;
            drive.speed = 40f + i * 3f;
            drive.rb = rb;
            drive.Place();
        }

        // Fallen riders lie on the road; the bikes ride past them.
        Physics.IgnoreLayerCollision(8, 9);
        if (ragdolls)
        {
            var thrower = tumbling ? new GameObject("thrower").AddComponent<RagdollThrower>() : null;
            for (int i = 0; i < 10; i++)
            {
                var pelvis = BenchRagdoll.Build(OnRing(3.3f + i * 0.05f, -4f + i * 0.8f) + new Vector3(0, 1.2f, 0));
                thrower?.riders.Add(pelvis.GetComponentsInChildren<Rigidbody>());
            }
        }

        // Let everything settle and the tiers of the JIT warm up.
        _host.RunFrames(300);
    }

    /// <summary>
    /// Three rises and three dips of 3 m per lap, with a slight cross slope: lateral 6 lies 0.24 m
    /// above lateral -6. The factor inside the sine has to stay whole, or the surface would not
    /// meet itself where the ring closes.
    /// </summary>
    internal static float Height(float angle, float lateral) => 3f * MathF.Sin(3f * angle) + 0.02f * lateral;

    internal static Vector3 OnRing(float angle, float lateral)
    {
        float r = Radius + lateral;
        return new Vector3(MathF.Cos(angle) * r, Height(angle, lateral), MathF.Sin(angle) * r);
    }

    static Mesh RoadMesh()
    {
        var verts = new Vector3[Segments * (Strips + 1)];
        for (int s = 0; s < Segments; s++)
        {
            float a = s * MathF.Tau / Segments;
            for (int k = 0; k <= Strips; k++)
                verts[s * (Strips + 1) + k] = OnRing(a, -Width / 2f + k * Width / Strips);
        }
        var tris = new int[Segments * Strips * 6];
        int t = 0;
        for (int s = 0; s < Segments; s++)
        {
            // The last segment wraps to 0 and reuses the first row of vertices, which closes the
            // ring.
            int n = (s + 1) % Segments;
            for (int k = 0; k < Strips; k++)
            {
                int a = s * (Strips + 1) + k, b = a + 1, c = n * (Strips + 1) + k, d = c + 1;
                // Faces up: the road runs with growing angle, lateral outward.
                tris[t++] = a; tris[t++] = b; tris[t++] = c;
                tris[t++] = b; tris[t++] = d; tris[t++] = c;
            }
        }
        // In the index order above, a triangle's edges cross as outward by forward, which is X by
        // Z at angle 0 and points down. Fix therefore swaps two corners, and the finished road
        // faces up.
        return Fix(new Mesh("road") { vertices = verts, triangles = tris }, Vector3.UnitY);
    }

    static Mesh WallMesh()
    {
        var verts = new Vector3[Segments * 4];
        for (int s = 0; s < Segments; s++)
        {
            float a = s * MathF.Tau / Segments;
            var inner = OnRing(a, -Width / 2f);
            var outer = OnRing(a, Width / 2f);
            verts[s * 4 + 0] = inner;
            verts[s * 4 + 1] = inner + new Vector3(0, 1f, 0);
            verts[s * 4 + 2] = outer;
            verts[s * 4 + 3] = outer + new Vector3(0, 1f, 0);
        }
        var tris = new int[Segments * 12];
        int t = 0;
        for (int s = 0; s < Segments; s++)
        {
            int n = (s + 1) % Segments;
            int i0 = s * 4, i1 = n * 4;
            // Inner wall faces outward (toward the road), outer wall inward.
            tris[t++] = i0; tris[t++] = i1; tris[t++] = i0 + 1;
            tris[t++] = i0 + 1; tris[t++] = i1; tris[t++] = i1 + 1;
            tris[t++] = i0 + 2; tris[t++] = i0 + 3; tris[t++] = i1 + 2;
            tris[t++] = i0 + 3; tris[t++] = i1 + 3; tris[t++] = i1 + 2;
        }
        // Each wall faces the road.
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = verts[tris[i]];
            var c = (a + verts[tris[i + 1]] + verts[tris[i + 2]]) / 3f;
            var radial = Vector3.Normalize(new Vector3(c.X, 0, c.Z));
            // The inner wall lies at radius 294 and the outer at 306, so comparing the triangle's
            // centre with 300 tells which wall it belongs to. The wanted normal points outward for
            // the inner wall and inward for the outer; swapping two corners turns a triangle that
            // disagrees.
            var toRoad = new Vector2(c.X, c.Z).Length() < Radius ? radial : -radial;
            if (Vector3.Dot(Vector3.Cross(verts[tris[i + 1]] - a, verts[tris[i + 2]] - a), toRoad) < 0f)
                (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        return new Mesh("walls") { vertices = verts, triangles = tris };
    }

    /// <summary>Turns triangles round where they face away from <paramref name="up"/>.</summary>
    static Mesh Fix(Mesh m, Vector3 up)
    {
        var v = m.vertices;
        var tr = m.triangles;
        for (int i = 0; i < tr.Length; i += 3)
            if (Vector3.Dot(Vector3.Cross(v[tr[i + 1]] - v[tr[i]], v[tr[i + 2]] - v[tr[i]]), up) < 0f)
                (tr[i + 1], tr[i + 2]) = (tr[i + 2], tr[i + 1]);
        m.triangles = tr;
        return m;
    }
}

/// <summary>A bike as the race drives it: code moves it every frame; physics only separates and reports.</summary>
internal sealed class BenchBike : Behaviour
{
    /// <summary>
    /// Bit n stands for layer n. The road on 11 answers Ground, the walls on 10 answer Walls and
    /// Forward, the lap line on 20 answers Forward, and the bike bodies on 9 answer Bikes, so
    /// layers set in Build must change together with these masks.
    /// </summary>
    const int Ground = (1 << 11) | (1 << 12) | (1 << 13) | (1 << 14) | (1 << 15);
    const int Forward = (1 << 10) | (1 << 20) | (1 << 21);
    const int Walls = 1 << 10;
    const int Bikes = 1 << 9;

    public float angle, lane, speed;
    public Rigidbody rb = null!;
    public int hits;
    /// <summary>
    /// Front point after the last move, where the next forward ray begins. Zero means not set yet,
    /// which works because the track lies about 300 m from the world origin.
    /// </summary>
    Vector3 _lastFront;
    RaycastHit _hit;

    public override void FixedUpdate()
    {
        // Velocity left over from the last step is dropped, so a contact does not go on pushing
        // the bike off the path that Update sets.
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    public override void Update()
    {
        // Distance over the centre radius gives the angle: 40 m/s for 0.02 s is 0.8 m, or about
        // 0.0027 rad. The 300 has to match PhysicsBench.Radius.
        angle += speed * Time.deltaTime / 300f;
        Place();
        var t = transform;
        var fwd = t.forward;
        var front = t.position + fwd * 0.8f;
        var rear = t.position - fwd * 0.7f;
        if (Physics.Raycast(front + Vector3.UnitY, -Vector3.UnitY, out _hit, 2.5f, Ground)) hits++;
        if (Physics.Raycast(rear + Vector3.UnitY, -Vector3.UnitY, out _hit, 2.5f, Ground)) hits++;
        var step = front - _lastFront;
        float len = step.Length();
        // The ray covers the stretch travelled since the last frame. At roughly 0.8 to 1.3 m a
        // frame, a test at the new point alone could jump over the 0.05 m lap trigger. Collide
        // makes the ray report triggers, and a move of zero length is skipped because it has no
        // direction.
        if (len > 0f && Physics.Raycast(_lastFront, step, out _hit, len + 0.001f, Forward, QueryTriggerInteraction.Collide)) hits++;
        _lastFront = front;
        var centre = t.position + Vector3.UnitY * 0.5f;
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        if (Physics.Raycast(centre, flat, out _hit, 60f, Walls)) hits++;
        if (Physics.Raycast(centre, flat, out _hit, 60f, Bikes)) hits++;
        if (Physics.Raycast(centre, -Vector3.UnitY, out _hit, 10f, Ground)) hits++;
    }

    public void Place()
    {
        var p = PhysicsBench.OnRing(angle, lane);
        // A point 0.01 rad ahead is about 3 m up the road, which gives both the heading and the
        // pitch of the slope.
        var ahead = PhysicsBench.OnRing(angle + 0.01f, lane);
        // The body box stands on the road, as the bike on its wheels.
        transform.SetPositionAndRotation(p, Quat.LookRotation(ahead - p));
        if (_lastFront == Vector3.Zero) _lastFront = transform.position + transform.forward * 0.8f;
    }
}

/// <summary>Throws every ragdoll again every two seconds, as a crash throws the rider off the bike.</summary>
internal sealed class RagdollThrower : Behaviour
{
    public readonly List<Rigidbody[]> riders = new();
    int _steps;

    public override void FixedUpdate()
    {
        // At 0.02 s a step, 100 steps make the two seconds.
        if (++_steps % 100 != 0) return;
        foreach (var bodies in riders)
        {
            // The blast point is taken from the first body and shared by the whole ragdoll, so its
            // bodies are pushed from one place. Each array needs at least one body.
            var from = bodies[0].position + new Vector3(0.3f, -0.3f, -1f);
            foreach (var b in bodies) b.AddExplosionForce(25f, from, 10f, 2f, ForceMode.Impulse);
        }
    }
}

/// <summary>An 11-body ragdoll, switched on (dynamic) where it is built.</summary>
internal static class BenchRagdoll
{
    /// <summary>
    /// Pelvis, spine and a sphere above them, plus four limb bones per side, give the 11 bodies.
    /// They hang below the pelvis, so a search through the returned body's children finds the whole
    /// ragdoll.
    /// </summary>
    public static Rigidbody Build(Vector3 at)
    {
        var root = new GameObject("rider") { layer = 8 };
        root.transform.position = at;
        var pelvis = Bone(root.transform, null, new Vector3(0, 0, 0), 0, new Vector3(0.3f, 0.2f, 0.2f), 10f);
        var spine = Bone(pelvis, pelvis, new Vector3(0, 0.2f, 0), 0, new Vector3(0.3f, 0.25f, 0.2f), 10f);
        Bone(spine, spine, new Vector3(0, 0.35f, 0), 1, new Vector3(0.12f, 0, 0), 4f);
        for (int side = -1; side <= 1; side += 2)
        {
            var upper = Bone(spine, spine, new Vector3(0.2f * side, 0.2f, 0), 2, new Vector3(0.05f, 0.3f, side), 2f);
            Bone(upper, upper, new Vector3(0.3f * side, 0, 0), 2, new Vector3(0.045f, 0.28f, side), 1.5f, hinge: true);
            var thigh = Bone(pelvis, pelvis, new Vector3(0.1f * side, -0.1f, 0), 3, new Vector3(0.07f, 0.42f, 0), 6f);
            Bone(thigh, thigh, new Vector3(0, -0.42f, 0), 3, new Vector3(0.06f, 0.42f, 0), 4f, hinge: true);
        }
        return pelvis.GetComponent<Rigidbody>()!;
    }

    // kind: 0 box, 1 sphere, 2 capsule along X (size.Z = side), 3 capsule along -Y.
    static Transform Bone(Transform parent, Transform? joinTo, Vector3 local, int kind, Vector3 size, float mass, bool hinge = false)
    {
        var go = new GameObject("bone") { layer = 8 };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = 0.2f;
        rb.angularDrag = 1f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        switch (kind)
        {
            case 0: go.AddComponent<BoxCollider>().size = size; break;
            case 1: go.AddComponent<SphereCollider>().radius = size.X; break;
            default:
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = size.X;
                cap.height = size.Y;
                cap.direction = kind == 2 ? 0 : 1;
                // The centre is moved half a length away from the bone's origin, so the origin
                // sits at one end. With size.Y = 0.3 and side -1 the centre is at -0.15 and the
                // far end at -0.3, where Build attaches the next bone.
                cap.center = kind == 2 ? new Vector3(size.Z * size.Y * 0.5f, 0, 0) : new Vector3(0, -size.Y * 0.5f, 0);
                break;
        }
        if (joinTo is not null)
        {
            if (hinge)
            {
                var h = go.AddComponent<HingeJoint>();
                // The hinge axis lies across the limb: Y for bones along X, X for bones along Y.
                // The character joint below takes its axis along the limb instead.
                h.axis = kind == 2 ? Vector3.UnitY : Vector3.UnitX;
                h.useLimits = true;
                h.limits = new JointLimits(-5f, 120f);
                h.connectedBody = joinTo.GetComponent<Rigidbody>();
            }
            else
            {
                var j = go.AddComponent<CharacterJoint>();
                j.axis = kind == 2 ? Vector3.UnitX : Vector3.UnitY;
                j.swingAxis = Vector3.UnitZ;
                j.connectedBody = joinTo.GetComponent<Rigidbody>();
            }
        }
        return go.transform;
    }
}
