/*
 * Checks the physics engine's rigid bodies by number: forces, drag, gravity, kinematic motion,
 * interpolation, copying and mass. Every test opens a world of its own first, builds boxes in it,
 * sets velocities or forces, then advances it with Step or RunFrames and compares the result with
 * a value worked out by hand. The hand values rest on a physics step of 0.02 s. Some changes, such
 * as impulses and a collider's attachment, are read before any step to show that they act at once.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Engine.Tests.Physics.PhysicsFixtures;
using EnginePhysics = Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Explosion_pushes_away_from_the_lowered_centre_and_falls_off_with_distance()
    {
        using var host = StepHost();
        var centre = new Vector3(0, 0, 0);
        var near = DynamicBox("near", new Vector3(2, 0, 0), Vector3.One * 0.2f, mass: 2f);
        var far = DynamicBox("far", new Vector3(0, 0, 7), Vector3.One * 0.2f, mass: 1f);
        // Lies 11 from the centre with a radius of 10, and its small box does not reach back
        // inside, so it must get no push at all.
        var outside = DynamicBox("outside", new Vector3(11, 0, 0), Vector3.One * 0.2f);
        foreach (var rb in new[] { near, far, outside })
        {
            rb.useGravity = false;
            // An impulse changes the velocity at once, so the checks below read it before the
            // first step, while the boxes are still where they were placed.
            rb.AddExplosionForce(100f, centre, 10f, 2f, ForceMode.Impulse);
        }

        // Direction: from the centre lowered by the upwards modifier, toward the body.
        Near(Vector3.Normalize(new Vector3(2, 2, 0)), Vector3.Normalize(near.velocity), 1e-4f);
        Near(Vector3.Normalize(new Vector3(0, 2, 7)), Vector3.Normalize(far.velocity), 1e-4f);
        // Strength: force x (1 - distance / radius), over the mass.
        Assert.Equal(100f * (1f - 2f / 10f) / 2f, near.velocity.Length(), 3);
        // Strength uses the distance to the centre as given, not to the lowered one that sets the
        // direction: near gets 100 x 0.8 / 2 = 40 and far 100 x 0.3 / 1 = 30.
        Assert.Equal(100f * (1f - 7f / 10f) / 1f, far.velocity.Length(), 3);
        Assert.Equal(Vector3.Zero, outside.velocity);

        host.Step();
        Assert.True(near.transform.position.X > 2f && near.transform.position.Y > 0f);
    }

    /// <summary>
    /// Mass counts for Force and Impulse only, and the step time for Force and Acceleration only.
    /// With 10 on 2 kg: 10 x 0.02 / 2 = 0.1, 10 x 0.02 = 0.2, 10 / 2 = 5, and 10 unchanged.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Force_modes_change_velocity_as_named(ForceMode mode, float amount, float expectedSpeed)
    {
        using var host = StepHost();
        var rb = DynamicBox("b", Vector3.Zero, Vector3.One, mass: 2f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        host.Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        // A force kept over from the first step would double the speed here, 0.2 instead of 0.1 in
        // the Force case.
        host.Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 3); // continuous forces last one step
    }

    [Fact]
    public void Torque_spins_and_drag_slows()
    {
        using var host = StepHost();
        var rb = DynamicBox("b", Vector3.Zero, Vector3.One, mass: 6f);
        rb.useGravity = false;
        // A unit cube of 6 kg has inertia 1 about each axis.
        rb.AddTorque(new Vector3(0, 2f, 0), ForceMode.Impulse);
        // Inertia is 6 / 12 x (1 + 1) = 1, so an impulse of 2 gives 2 rad/s, and gives it without
        // a step.
        Assert.Equal(2f, rb.angularVelocity.Y, 3);
        rb.angularVelocity = Vector3.Zero;
        rb.velocity = new Vector3(10, 0, 0);
        rb.drag = 1f;
        host.Step();
        // One step divides the speed by 1 + drag x step time: 10 / 1.02 = 9.804.
        Assert.Equal(10f / (1f + 0.02f), rb.velocity.X, 2);
    }

    [Fact]
    public void Gravity_and_freezing()
    {
        using var host = StepHost();
        var falling = DynamicBox("falling", new Vector3(0, 100, 0), Vector3.One);
        var frozen = DynamicBox("frozen", new Vector3(5, 100, 0), Vector3.One);
        frozen.constraints = RigidbodyConstraints.FreezePositionY;
        var floating = DynamicBox("floating", new Vector3(10, 100, 0), Vector3.One);
        floating.useGravity = false;
        // Fifty steps make one second, so the falling box reaches 9.81 m/s and drops about 4.9 m.
        // The height range leaves room for the small error of adding up gravity step by step.
        host.RunFrames(50);
        Assert.Equal(-9.81f, falling.velocity.Y, 1);
        Assert.InRange(falling.transform.position.Y, 94.9f, 95.2f);
        // This box still has gravity switched on; only the frozen Y axis holds it up, while the
        // floating one is held by useGravity alone.
        Assert.Equal(100f, frozen.transform.position.Y, 3);
        Assert.Equal(100f, floating.transform.position.Y, 3);

        // A change of gravity holds from the step after next (the one in flight keeps the old pull).
        EnginePhysics.gravity = new Vector3(0, 0, 0);
        // Uses up the step that still has the old gravity, so that v is the final speed and must
        // stay the same over the next five frames.
        host.Step();
        var v = falling.velocity;
        host.RunFrames(5);
        Near(v, falling.velocity, 1e-3f);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_MovePosition_pushes()
    {
        using var host = StepHost();
        var pusher = DynamicBox("pusher", new Vector3(0, 0.5f, 0), Vector3.One);
        pusher.isKinematic = true;
        var crate = DynamicBox("crate", new Vector3(1.2f, 0.5f, 0), Vector3.One);
        // There is no ground in this world, so without this the crate would drop out of the
        // pusher's way.
        crate.useGravity = false;
        host.Step();
        // The pusher keeps useGravity on, yet a step leaves it in place, since a kinematic body
        // does not fall.
        Near(new Vector3(0, 0.5f, 0), pusher.transform.position);

        for (int i = 1; i <= 20; i++)
        {
            // Moves in steps of 0.05 m, slow enough to meet the crate instead of jumping past it.
            // The boxes start 0.2 m apart, so contact begins after about four steps.
            pusher.MovePosition(new Vector3(0.05f * i, 0.5f, 0));
            host.Step();
        }
        Near(new Vector3(1f, 0.5f, 0), pusher.transform.position, 1e-3f);
        // The pusher ends at x = 1 with its face at 1.5, which puts the centre of a touching crate
        // at 2.0; the limit of 1.9 allows 0.1 m of overlap.
        Assert.True(crate.transform.position.X > 1.9f, $"crate at {crate.transform.position}");
        Assert.Equal(Vector3.Zero, pusher.velocity);

        // A teleport by code moves a kinematic body without pushing through the step.
        pusher.transform.position = new Vector3(-10, 0.5f, 0);
        host.Step();
        // The ray starts above the new place, so a hit on the pusher's collider proves that the
        // collider moved along with the transform.
        Assert.True(EnginePhysics.Raycast(new Vector3(-10, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(pusher.GetComponent<BoxCollider>(), hit.collider);
    }

    [Fact]
    public void Interpolation_draws_between_the_last_two_step_poses()
    {
        // The frame time differs from the 0.02 s step on purpose: frames then end between steps,
        // where interpolated and plain transforms differ.
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var smooth = DynamicBox("smooth", Vector3.Zero, Vector3.One);
        var plain = DynamicBox("plain", new Vector3(0, 5, 0), Vector3.One);
        smooth.interpolation = RigidbodyInterpolation.Interpolate;
        foreach (var rb in new[] { smooth, plain })
        {
            rb.useGravity = false;
            rb.velocity = new Vector3(3, 0, 0);
        }
        host.RunFrames(7);
        // Seven frames of 1/60 s hold five steps of 0.02 s with 0.0167 s left over.
        Assert.Equal(5 * 0.02f * 3f, plain.transform.position.X, 3);
        // The body's own position is the pose of the last step, 0.3; interpolation changes only
        // the transform that is drawn.
        Assert.Equal(5 * 0.02f * 3f, smooth.position.X, 3);
        float alpha = (7f / 60f - 0.1f) / 0.02f;
        // Here alpha is 0.0167 / 0.02 = 0.833, so the drawn pose lies between steps 4 and 5, at
        // 4.833 x 0.06 = 0.29.
        Assert.Equal((4 + alpha) * 0.02f * 3f, smooth.transform.position.X, 2);
        host.RunFrames(53);
        Assert.Equal(3f * 1f, plain.transform.position.X, 2);
        // After one second the smooth box trails the plain one by at most a step, which is 0.06 m
        // at 3 m/s.
        Assert.InRange(smooth.transform.position.X, 2.9f, 3f);
    }

    [Fact]
    public void Instantiated_copies_get_their_own_bodies()
    {
        using var host = StepHost();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var template = DynamicBox("crate", new Vector3(0, 3, 0), Vector3.One);
        template.gameObject.AddComponent<Recorder>();
        var copy = EngineObject.Instantiate(template.gameObject, new Vector3(5, 3, 0), Quaternion.Identity);
        var copyRb = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(template.body, copyRb.body);

        // Two seconds are plenty for a fall of 2.5 m, so both crates rest on the ground's top at y
        // = 0 with their centres at 0.5.
        host.RunFrames(100);
        Assert.InRange(template.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, copy.transform.position.X, 2);
        // The copy's recorder counts its own landing once; resting on the ground afterwards must
        // not count as entering again.
        Assert.Equal(1, copy.GetComponent<Recorder>()!.Count("enter"));
    }

    [Fact]
    public void Colliders_join_and_leave_rigid_bodies_as_components_come_and_go()
    {
        using var host = StepHost();
        var c = Box("crate", new Vector3(0, 3, 0), Vector3.One);
        Assert.Null(c.attachedRigidbody);
        var rb = c.gameObject.AddComponent<Rigidbody>();
        // The collider finds its body as soon as the component is added, before any step has run.
        Assert.Same(rb, c.attachedRigidbody);
        host.RunFrames(10);
        Assert.True(c.transform.position.Y < 3f);

        float y = c.transform.position.Y;
        EngineObject.DestroyImmediate(rb);
        Assert.Null(c.attachedRigidbody);
        host.RunFrames(10);
        // Without its body the collider stays where the fall had brought it, and the ray below
        // shows that it is still in the physics world.
        Assert.Equal(y, c.transform.position.Y, 4);
        Assert.True(EnginePhysics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(c, hit.collider);

        // Bad values are refused with a log line.
        var rb2 = c.gameObject.AddComponent<Rigidbody>();
        rb2.mass = -1f;
        // The setter keeps the earlier value, here the starting mass of 1.
        Assert.Equal(1f, rb2.mass);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("mass"));
    }

    [Fact]
    public void Centre_of_mass_sits_in_the_solid_colliders()
    {
        using var host = StepHost();
        var go = new GameObject("lever");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var arm = new GameObject("arm");
        arm.transform.SetParent(go.transform, false);
        arm.transform.localPosition = new Vector3(2, 0, 0);
        arm.AddComponent<BoxCollider>();
        var sensor = new GameObject("sensor");
        sensor.transform.SetParent(go.transform, false);
        sensor.transform.localPosition = new Vector3(-5, 0, 0);
        var s = sensor.AddComponent<SphereCollider>();
        s.isTrigger = true;
        // The body has no collider of its own, so its centre comes from the child arm at x = 2.
        // The trigger at x = -5 has no part in it; otherwise the centre would be pulled to the
        // left.
        Near(new Vector3(2, 0, 0), rb.centerOfMass);
        Near(new Vector3(2, 0, 0), rb.worldCenterOfMass);

        // A push at the centre of mass moves without turning.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), rb.worldCenterOfMass, ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        host.Step();
        // An impulse of 1 on the default mass of 1 gives 1 m/s, which is 0.02 m in one step.
        Near(new Vector3(0, 0, 0.02f), go.transform.position, 1e-4f);
    }
}
