/*
 * Checks what rays, sphere casts and overlap queries report for boxes, spheres, capsules and
 * meshes. Each test makes a host, places colliders with the fixtures and queries straight away;
 * just one of them steps the host. A query must therefore pick up new, moved or removed colliders
 * by itself. Expected distances follow from the near face, so a box centred at 5 and 1 thick is
 * hit at 4.5. The trigger switch is static and shared, and the test that changes it sets it back.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Engine.Tests.Physics.PhysicsFixtures;
using EnginePhysics = Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class RaycastTests
{
    // A thin lap-line slab turned 30 degrees: hit from either side, the normal is that side's face
    // normal, exactly enough that "line forward + hit normal" is zero for a back-face hit.
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Thin_slab_reports_the_face_the_ray_enters(bool mesh, bool alongForward)
    {
        using var host = new HeadlessHost();
        var rot = Quat.Euler(0, 30, 0);
        var size = new Vector3(12f, 3f, 0.02f);
        // The declared type is needed: the two branches give different collider types, and the
        // conditional takes Collider as its type from here.
        Collider line = mesh
            ? MeshObject("line", BoxMesh(size), new Vector3(5, 0, 5), rot)
            : Box("line", new Vector3(5, 0, 5), size, rot);
        var forward = line.transform.forward;
        // Starts 2 metres before the slab's centre on the side the ray comes from.
        var start = new Vector3(5, 0, 5) - (alongForward ? forward : -forward) * 2f;
        var dir = alongForward ? forward : -forward;

        Assert.True(EnginePhysics.Raycast(start, dir, out var hit, 5f));
        Assert.Same(line, hit.collider);
        Assert.Same(line.transform, hit.transform);
        // The slab is 0.02 thick, so the face entered is 0.01 before the centre. A hit on the far
        // face would give 2.01 and fail.
        Assert.Equal(2f - 0.01f, hit.distance, 3);
        var signature = forward + hit.normal;
        // A ray along forward enters the back face, whose outward normal is -forward, so the sum
        // cancels. The bound is on the squared length, about 1e-5 in length. From the other side
        // the normal equals forward and the sum is twice that.
        if (alongForward) Assert.True(signature.LengthSquared() < 9.9999994e-11f, $"back face normal {hit.normal} vs forward {forward}");
        else Near(2f * forward, signature, 1e-5f);
        Near(start + dir * hit.distance, hit.point, 1e-4f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_starting_inside_a_collider_passes_out_of_it(string kind)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("inner");
        // Each shape is centred on the origin, where the first ray starts, and reaches from z = -1
        // to z = 1.
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2); break;
            case "sphere": go.AddComponent<SphereCollider>().radius = 1f; break;
            default:
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = 0.5f;
                cap.height = 2f;
                // Lays the capsule along Z, in line with the ray, so its rounded end is what the
                // ray meets.
                cap.direction = 2;
                break;
        }
        var wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));

        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.collider);
        // The wall's near face. Had the ray reported the shape it starts in, the distance would be
        // at most 1.
        Assert.Equal(4.5f, hit.distance, 3);
        Near(-Vector3.UnitZ, hit.normal);

        // From outside, the same collider is hit on its near face.
        Assert.True(EnginePhysics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit, 20f));
        Assert.Equal("inner", hit.collider!.name);
        Near(-Vector3.UnitZ, hit.normal);
    }

    [Fact]
    public void Layer_masks_max_distance_and_the_trigger_switch()
    {
        using var host = new HeadlessHost();
        var trigger = Box("trigger", new Vector3(0, 0, 2), new Vector3(2, 2, 0.2f), layer: 20, trigger: true);
        var wall = Box("wall", new Vector3(0, 0, 6), new Vector3(2, 2, 0.2f), layer: 10);
        // Despite its name this is the ray's starting point, the origin; the rays go along +Z,
        // first to the trigger at 1.9 and then to the wall at 5.9.
        var down = Vector3.Zero;

        // Triggers are hit by default.
        Assert.True(EnginePhysics.Raycast(down, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(trigger, hit.collider);
        Assert.True(EnginePhysics.Raycast(down, Vector3.UnitZ, out hit, 20f, EnginePhysics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hit.collider);
        // The switch decides only for queries that don't say what to do with triggers: the next
        // ray passes through to the wall, while the one after it asks for Collide and still hits
        // the trigger.
        EnginePhysics.queriesHitTriggers = false;
        Assert.True(EnginePhysics.Raycast(down, Vector3.UnitZ, out hit, 20f));
        Assert.Same(wall, hit.collider);
        Assert.True(EnginePhysics.Raycast(down, Vector3.UnitZ, out hit, 20f, EnginePhysics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.collider);
        // Static state outlives this test's host variable, so it is put back for whatever runs
        // next.
        EnginePhysics.queriesHitTriggers = true;

        // Masks by layer.
        Assert.True(EnginePhysics.Raycast(down, Vector3.UnitZ, out hit, 20f, 1 << 10));
        Assert.Same(wall, hit.collider);
        Assert.False(EnginePhysics.Raycast(down, Vector3.UnitZ, 20f, 1 << 11));
        // Stops short of the trigger's face at 1.9, so the range alone makes it a miss.
        Assert.False(EnginePhysics.Raycast(down, Vector3.UnitZ, 1.5f));

        // The "Ignore Raycast" layer is out of the default mask.
        wall.gameObject.layer = 2;
        // Triggers are ignored here because the trigger on layer 20 would otherwise answer and
        // hide whether the wall was left out.
        Assert.False(EnginePhysics.Raycast(down, Vector3.UnitZ, 20f, EnginePhysics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));

        // Bad input is a miss, not an exception.
        Assert.False(EnginePhysics.Raycast(down, Vector3.Zero, 20f));
        Assert.False(EnginePhysics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 20f));
        Assert.False(EnginePhysics.Raycast(down, Vector3.UnitZ, -1f));
    }

    [Fact]
    public void Mesh_is_hit_on_its_front_faces_with_the_triangle_index()
    {
        using var host = new HeadlessHost();
        var road = MeshObject("road", Grid(4, 2f), new Vector3(0, 1, 0), layer: 11);

        Assert.True(EnginePhysics.Raycast(new Vector3(0.5f, 5, 0.5f), Vector3.UnitY * -1f, out var hit, 10f, 1 << 11));
        Assert.Same(road, hit.collider);
        Assert.Equal(4f, hit.distance, 4);
        Near(Vector3.UnitY, hit.normal, 1e-5f);
        // The grid has 4 by 4 cells of two triangles, so valid indices run from 0 to 31.
        Assert.InRange(hit.triangleIndex, 0, 31);
        Assert.Null(hit.rigidbody);

        // From below the road faces away: no hit.
        Assert.False(EnginePhysics.Raycast(new Vector3(0.5f, -5, 0.5f), Vector3.UnitY, 10f));
    }

    [Fact]
    public void Colliders_follow_moves_scale_and_removal()
    {
        // The host is never stepped in this test, so each change has to reach physics through the
        // query that follows it.
        using var host = new HeadlessHost();
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(4.5f, hit.distance, 3);

        box.transform.position = new Vector3(0, 0, 8);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(7.5f, hit.distance, 3);

        box.transform.localScale = new Vector3(1, 1, 4);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        // Scale 4 makes the box reach 2 metres either side of z = 8, so its near face is at 6.
        Assert.Equal(6f, hit.distance, 3);

        box.center = new Vector3(0, 0, 0.5f);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        // The collider's centre is scaled too: 0.5 times 4 moves the box 2 metres, to z = 10, and
        // the near face to 8.
        Assert.Equal(8f, hit.distance, 3);

        box.enabled = false;
        Assert.False(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.enabled = true;
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.gameObject.SetActive(false);
        Assert.False(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        // Switched on again before being destroyed, so the miss below comes from the removal and
        // not from the object being inactive.
        box.gameObject.SetActive(true);
        EngineObject.DestroyImmediate(box.gameObject);
        Assert.False(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
    }

    [Fact]
    public void Hit_names_the_rigid_body_of_a_child_collider()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("bike");
        root.transform.position = new Vector3(0, 0, 10);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0, 0, -1);
        var c = body.AddComponent<BoxCollider>();

        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(c, hit.collider);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(rb, c.attachedRigidbody);
        // Root at 10, child at -1 from it, and half a metre of default box size: 10 - 1 - 0.5.
        Assert.Equal(8.5f, hit.distance, 3);

        // The body follows its transform, a kinematic teleport included.
        root.transform.position = new Vector3(0, 0, 20);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 30f));
        Assert.Equal(18.5f, hit.distance, 3);
        // The step must not carry the body back to where physics last had it, so the same distance
        // is expected before and after.
        host.Step();
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 30f));
        Assert.Equal(18.5f, hit.distance, 3);
    }

    [Fact]
    public void RaycastNonAlloc_fills_a_buffer_with_one_hit_per_collider()
    {
        using var host = new HeadlessHost();
        for (int i = 1; i <= 4; i++) Box("b" + i, new Vector3(0, 0, i * 3), Vector3.One);
        // The ray passes through the front and back of this closed mesh, and through the edge its
        // front face's two triangles share, yet it must count once. Its near face is at 20 - 1.5 =
        // 18.5.
        MeshObject("shell", BoxMesh(new Vector3(3, 3, 3)), new Vector3(0, 0, 20));
        var buffer = new RaycastHit[8];

        int n = EnginePhysics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f);
        Assert.Equal(5, n);
        // Sorted by distance first, so the test doesn't depend on the order in which the buffer is
        // filled. RaycastAll below is compared unsorted and so has to return its hits nearest
        // first.
        Assert.Equal(new[] { "b1", "b2", "b3", "b4", "shell" }, buffer.Take(n).OrderBy(h => h.distance).Select(h => h.collider!.name));
        Assert.Equal(18.5f, buffer.Take(n).Single(h => h.collider!.name == "shell").distance, 3);

        var small = new RaycastHit[2];
        // Five colliders are in the way but the buffer holds two: the count stops at the buffer's
        // length, and which two were kept isn't checked.
        Assert.Equal(2, EnginePhysics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, small, 100f));
        // Near faces are at 2.5, 5.5 and 8.5, so a range of 7 reaches two. The buffer still has
        // its old length, and only the first entries up to the returned count belong to this
        // query.
        Assert.Equal(2, EnginePhysics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 7f));

        var all = EnginePhysics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "b1", "b2", "b3", "b4", "shell" }, all.Select(h => h.collider!.name));
    }

    // Along +Z: a static wall on layer 10 at 4, a kinematic body on layer 9 at 6, a static road
    // mesh standing up on layer 11 at 8, and a moving body on layer 10 at 10. Whatever the mask,
    // the nearest collider on its layers answers, static or moving.
    [Theory]
    [InlineData(1 << 10, "wall")]
    [InlineData(1 << 9, "kinematic")]
    [InlineData(1 << 11, "mesh")]
    [InlineData((1 << 9) | (1 << 11), "kinematic")]
    [InlineData((1 << 11) | (1 << 12), "mesh")]
    [InlineData(1 << 12, null)]
    [InlineData(EnginePhysics.AllLayers, "wall")]
    public void The_nearest_collider_on_the_masks_layers_answers_whether_static_or_moving(int mask, string? expected)
    {
        using var host = new HeadlessHost();
        Box("wall", new Vector3(0, 0, 4), new Vector3(2, 2, 0.2f), layer: 10);
        DynamicBox("kinematic", new Vector3(0, 0, 6), new Vector3(2, 2, 0.2f), layer: 9).isKinematic = true;
        // Turning the grid by -90 degrees about X points its front faces to -Z, towards the ray.
        // Turned the other way, it would be missed as a back face.
        MeshObject("mesh", Grid(2, 2f), new Vector3(0, 0, 8), Quat.Euler(-90, 0, 0), layer: 11);
        DynamicBox("moving", new Vector3(0, 0, 10), new Vector3(2, 2, 0.2f), layer: 10).useGravity = false;

        // The ray is off centre to keep clear of the vertex in the middle of the grid, where four
        // cells meet.
        bool found = EnginePhysics.Raycast(new Vector3(0.3f, 0.3f, 0), Vector3.UnitZ, out var hit, 20f, mask);
        Assert.Equal(expected, found ? hit.collider!.name : null);
        var all = EnginePhysics.RaycastAll(new Vector3(0.3f, 0.3f, 0), Vector3.UnitZ, 20f, mask);
        // The first entry of RaycastAll has to agree with the single ray, and an empty array
        // stands for the miss expected on layer 12.
        Assert.Equal(expected, all.Length > 0 ? all[0].collider!.name : null);
    }

    [Fact]
    public void A_collider_that_gains_or_loses_its_rigid_body_stays_where_rays_find_it()
    {
        using var host = new HeadlessHost();
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One, layer: 10);
        var rb = box.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // Moved while it has a body and, further down, after losing it, so each ray needs both the
        // new place and the current owner: 7 - 0.5 = 6.5, then 9 - 0.5 = 8.5.
        box.transform.position = new Vector3(0, 0, 7);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, 1 << 10));
        Assert.Equal(6.5f, hit.distance, 3);
        Assert.Same(rb, hit.rigidbody);

        EngineObject.DestroyImmediate(rb);
        box.transform.position = new Vector3(0, 0, 9);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, 1 << 10));
        Assert.Equal(8.5f, hit.distance, 3);
        Assert.Null(hit.rigidbody);
        // One hit over the whole range shows that the collider isn't also left behind at 5 or 7
        // from before the change.
        Assert.Single(EnginePhysics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, 1 << 10));
    }

    [Fact]
    public void Sphere_cast_and_overlaps_find_what_they_touch()
    {
        using var host = new HeadlessHost();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Box("crate", new Vector3(3, 0.5f, 0), Vector3.One, layer: 9);
        var road = MeshObject("road", Grid(2, 2f), new Vector3(-5, 0, 0), layer: 11);

        Assert.True(EnginePhysics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Same(ground, hit.collider);
        // The distance is how far the sphere's centre travels, so the radius comes off: from 5
        // down to 0.5 above the ground's top at y = 0.
        Assert.Equal(4.5f, hit.distance, 2);
        Near(Vector3.UnitY, hit.normal, 1e-2f);
        Assert.Equal(0f, hit.point.Y, 2);

        // The ground it starts in is skipped.
        Assert.True(EnginePhysics.SphereCast(new Vector3(0, 0, 0), 0.4f, Vector3.UnitX, out hit, 10f));
        Assert.Same(crate, hit.collider);
        // The crate's side is at x = 2.5 and the sphere touches it when its centre is 0.4 before
        // that.
        Assert.Equal(2.1f, hit.distance, 2);

        var found = new Collider[8];
        // The sphere reaches down to y = 0.7, into the crate, whose top is at 1, but not to the
        // ground at 0.
        int n = EnginePhysics.OverlapSphereNonAlloc(new Vector3(3, 1.2f, 0), 0.5f, found);
        Assert.Equal(new Collider[] { crate }, found.Take(n));
        // This sphere also touches the ground, which extends to x = -10, so the mask is what
        // leaves the road alone in the result.
        n = EnginePhysics.OverlapSphereNonAlloc(new Vector3(-5, 0.1f, 0), 0.3f, found, 1 << 11);
        Assert.Equal(new Collider[] { road }, found.Take(n));
        // The box straddles y = 0, where the crate stands on the ground, and so finds both.
        Assert.Equal(2, EnginePhysics.OverlapBox(new Vector3(3, 0, 0), new Vector3(0.2f, 0.2f, 0.2f)).Length);
        Assert.Empty(EnginePhysics.OverlapBox(new Vector3(3, 3, 0), new Vector3(0.2f, 0.2f, 0.2f)));
        // The small sphere lies wholly inside the crate without reaching its surface, so a solid
        // interior has to count as touching.
        Assert.True(EnginePhysics.CheckSphere(new Vector3(3, 0.5f, 0), 0.1f));
    }
}
