using System.Numerics;
using Velmora.Engine;
using static Velmora.Engine.Tests.Physics.PhysicsFixtures;
using EnginePhysics = Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Resting_box_enters_stays_and_exits_on_both_sides_and_its_body_object()
    {
        using var host = StepHost();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var groundRec = ground.gameObject.AddComponent<Recorder>();

        // The collider sits on a child; the rigid body and one recorder on the parent.
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0, 0.6f, 0);
        var rb = crate.AddComponent<Rigidbody>();
        rb.mass = 2f;
        var crateRec = crate.AddComponent<Recorder>();
        var shell = new GameObject("shell");
        shell.transform.SetParent(crate.transform, false);
        shell.AddComponent<BoxCollider>();
        var shellRec = shell.AddComponent<Recorder>();
        shellRec.enabled = false; // disabled behaviours still hear contacts

        host.RunFrames(30);
        foreach (var rec in new[] { crateRec, shellRec })
        {
            Assert.Equal(1, rec.Count("enter"));
            Assert.True(rec.Count("stay") > 20);
            Assert.Equal("enter:ground", rec.events[0]);
        }
        Assert.Equal(1, groundRec.Count("enter"));
        Assert.Equal("enter:shell", groundRec.events[0]);

        // Normals point from the other collider toward the receiver; the box rests on the ground.
        Near(Vector3.UnitY, crateRec.firstContact.normal, 1e-2f);
        Near(-Vector3.UnitY, groundRec.firstContact.normal, 1e-2f);
        Assert.InRange(crateRec.firstContact.separation, -0.05f, 0.011f);
        Assert.InRange(crateRec.firstContact.point.Y, -0.05f, 0.05f);
        Assert.Same(shellRec.GetComponent<BoxCollider>(), crateRec.firstContact.thisCollider);
        Assert.Same(ground, crateRec.firstContact.otherCollider);
        Assert.True(crateRec.contactCount >= 3);
        // Holding 2 kg up for one 0.02 s step takes about 2 x 9.81 x 0.02 N s, upward on the box.
        Assert.InRange(crateRec.impulse.Y, 0.2f, 0.6f);
        Assert.InRange(groundRec.impulse.Y, -0.6f, -0.2f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.51f);

        // Lifted away by code: both sides hear the exit, once.
        crate.transform.position = new Vector3(0, 5, 0);
        host.RunFrames(3);
        Assert.Equal(1, crateRec.Count("exit"));
        Assert.Equal(1, groundRec.Count("exit"));
        Assert.Equal("exit:ground", crateRec.events[^1]);
    }

    [Fact]
    public void First_touches_between_falling_bodies_and_the_ground_allocate_nothing()
    {
        using var host = StepHost();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The library makes its scratch for deep contacts at the first hard landing: one crate lands hard before the count.
        var a = DynamicBox("a", new Vector3(-3f, 8f, 0), Vector3.One);
        // Then two more meet the ground and one lands on the other: new pairs and a merged island.
        var b = DynamicBox("b", new Vector3(3f, 20f, 0), Vector3.One);
        var c = DynamicBox("c", new Vector3(3.2f, 23f, 0), Vector3.One);
        host.RunFrames(80);
        Assert.True(a.transform.position.Y < 0.6f && b.transform.position.Y > 3f, $"a at {a.transform.position}, b at {b.transform.position}");

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(c.transform.position.Y > 1.2f, $"c rests on b at {c.transform.position}");
    }

    [Fact]
    public void A_resting_body_sleeps_quietly_and_wakes_when_its_ground_goes()
    {
        using var host = StepHost();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rec = rb.gameObject.AddComponent<Recorder>();
        host.RunFrames(150);
        Assert.True(rb.IsSleeping());
        int stays = rec.Count("stay");
        host.RunFrames(20);
        Assert.Equal(stays, rec.Count("stay"));
        Assert.Equal(0, rec.Count("exit"));

        // Code moving it wakes it; so does losing its ground.
        rb.transform.position += new Vector3(1, 0, 0);
        host.RunFrames(2);
        Assert.False(rb.IsSleeping());
        Assert.True(rec.Count("stay") > stays);
        host.RunFrames(150);
        Assert.True(rb.IsSleeping());
        ground.enabled = false;
        host.RunFrames(30);
        Assert.True(rb.transform.position.Y < -0.5f);
        Assert.Equal(0, rec.Count("exit")); // a collider that leaves physics ends its contacts quietly
    }

    [Fact]
    public void Falling_box_reports_its_approach_velocity()
    {
        using var host = StepHost();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = DynamicBox("crate", new Vector3(0, 2f, 0), Vector3.One);
        var rec = rb.gameObject.AddComponent<Recorder>();
        Vector3 atEnter = default;
        host.RunUntil(() =>
        {
            if (rec.events.Count == 1 && atEnter == default) atEnter = rec.relativeVelocity;
            return rec.events.Count > 0;
        }, 3f);
        Assert.Equal("enter:ground", rec.events[0]);
        // Other minus this: the ground comes up at the falling box.
        Assert.InRange(rec.relativeVelocity.Y, 3f, 8f);
    }

    sealed class Bike : Behaviour
    {
        public Vector3 move;
        public Rigidbody rb = null!;
        public override void FixedUpdate()
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        public override void Update() => transform.position += move;
    }

    [Fact]
    public void A_body_moved_by_code_with_zeroed_velocities_still_separates_and_reports_contacts()
    {
        using var host = StepHost();
        Box("wall", new Vector3(0, 0, 5), new Vector3(10, 4, 1), layer: 10);
        var rb = DynamicBox("bike", new Vector3(0, 0, 3.4f), new Vector3(0.6f, 1f, 2f), mass: 300f, layer: 9);
        rb.useGravity = false;
        var rec = rb.gameObject.AddComponent<Recorder>();
        var bike = rb.gameObject.AddComponent<Bike>();
        bike.rb = rb;
        // Code drives the bike 2 cm a frame into the wall: a metre over the run without physics.
        bike.move = new Vector3(0, 0, 0.02f);

        host.RunFrames(50);
        Assert.Equal(1, rec.Count("enter"));
        Assert.True(rec.Count("stay") > 30);
        Assert.Equal(0, rec.Count("exit"));
        Assert.Equal("enter:wall", rec.events[0]);
        Near(-Vector3.UnitZ, rec.firstContact.normal, 1e-2f);
        Assert.True(rec.firstContact.separation < 0f);
        // The wall keeps pushing it out: the nose stays near the face.
        float depth = rb.transform.position.Z + 1f - 4.5f;
        Assert.InRange(depth, 0f, 0.2f);
    }

    [Fact]
    public void Triggers_report_enter_stay_exit_to_both_sides_and_never_push()
    {
        using var host = StepHost();
        var gate = Box("gate", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f), layer: 21, trigger: true);
        var gateRec = gate.gameObject.AddComponent<Recorder>();
        var rb = DynamicBox("bike", new Vector3(0, 0, 0), Vector3.One);
        rb.useGravity = false;
        var rec = rb.gameObject.AddComponent<Recorder>();
        var kinematic = DynamicBox("cart", new Vector3(10, 0, 0), Vector3.One);
        kinematic.isKinematic = true;
        var cartRec = kinematic.gameObject.AddComponent<Recorder>();

        host.RunFrames(2);
        Assert.Empty(rec.events);

        rb.transform.position = new Vector3(0, 0, 5);
        kinematic.transform.position = new Vector3(1.6f, 0, 5);
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Near(new Vector3(0, 0, 5), rb.transform.position);
        Assert.Equal("tenter:gate", rec.events[0]);
        Assert.Equal(4, rec.Count("tstay"));
        // A kinematic body and a static trigger meet too.
        Assert.Equal(new[] { "tenter:gate", "tstay:gate", "tstay:gate", "tstay:gate", "tstay:gate" }, cartRec.events);
        Assert.Equal(2, gateRec.Count("tenter"));
        Assert.Contains("tenter:bike", gateRec.events);
        Assert.Contains("tenter:cart", gateRec.events);
        rb.transform.position = new Vector3(0, 0, 20);
        kinematic.transform.position = new Vector3(10, 0, 20);
        host.RunFrames(2);
        Assert.Equal(1, rec.Count("texit"));
        Assert.Equal(1, cartRec.Count("texit"));
        Assert.Contains("texit:bike", gateRec.events);
        Assert.Contains("texit:cart", gateRec.events);
    }

    [Fact]
    public void A_layer_change_at_run_time_ends_and_restores_contacts()
    {
        using var host = StepHost();
        EnginePhysics.IgnoreLayerCollision(7, 9);
        Assert.True(EnginePhysics.GetIgnoreLayerCollision(9, 7));
        Assert.False(EnginePhysics.GetIgnoreLayerCollision(9, 9));
        var other = Box("other", new Vector3(0, 0, 0), new Vector3(2, 2, 2), layer: 9);
        var rb = DynamicBox("bike", new Vector3(0, 0, 1.47f), new Vector3(1, 1, 1), layer: 9);
        rb.useGravity = false;
        var rec = rb.gameObject.AddComponent<Recorder>();
        var bike = rb.gameObject.AddComponent<Bike>();
        bike.rb = rb;
        bike.move = new Vector3(0, 0, -0.002f);

        host.RunFrames(3);
        Assert.Equal(1, rec.Count("enter"));

        rb.gameObject.layer = 7; // respawned: immune
        host.RunFrames(3);
        Assert.Equal(1, rec.Count("exit"));
        Assert.Equal(1, rec.Count("enter"));
        // Immune bikes still see ground and walls on other layers, and rays still see them.
        Assert.True(EnginePhysics.Raycast(new Vector3(0, 0, 5), -Vector3.UnitZ, out var hit, 10f, 1 << 7));
        Assert.Same(rb.GetComponent<BoxCollider>(), hit.collider);

        rb.gameObject.layer = 9;
        host.RunFrames(3);
        Assert.Equal(2, rec.Count("enter"));
        _ = other;
    }

    // Bodies that overlap from the start on layers that ignore each other, standing still: letting
    // the layers collide (by the table, or by moving the body to another layer) starts the contact.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlapping_bodies_on_ignored_layers_touch_once_their_layers_may_collide(bool byTable)
    {
        using var host = StepHost();
        EnginePhysics.IgnoreLayerCollision(12, 13);
        Box("other", new Vector3(0, 0, 0), new Vector3(2, 2, 2), layer: 12);
        var rb = DynamicBox("bike", new Vector3(0, 0, 1.47f), new Vector3(1, 1, 1), layer: 13);
        rb.useGravity = false;
        var rec = rb.gameObject.AddComponent<Recorder>();
        var bike = rb.gameObject.AddComponent<Bike>();
        bike.rb = rb;

        host.RunFrames(3);
        Assert.Empty(rec.events);

        if (byTable) EnginePhysics.IgnoreLayerCollision(12, 13, false);
        else rb.gameObject.layer = 14;
        host.RunFrames(3);
        Assert.Equal(1, rec.Count("enter"));
    }

    // Two bikes carried side by side by code, each with a sensing trigger box around its solid box
    // (as the AI's cover): the covers sense each other and the other's solid box, then let go.
    [Fact]
    public void Trigger_boxes_on_two_carried_bodies_sense_each_other_and_let_go()
    {
        using var host = StepHost();
        Rigidbody Bike(string name, float x)
        {
            var rb = DynamicBox(name, new Vector3(x, 0, 0), new Vector3(0.5f, 1f, 2f), layer: 9);
            rb.useGravity = false;
            var cover = rb.gameObject.AddComponent<BoxCollider>();
            cover.isTrigger = true;
            cover.size = new Vector3(3f, 1f, 4f);
            rb.gameObject.AddComponent<Bike>().rb = rb;
            return rb;
        }
        var a = Bike("a", 0f);
        var b = Bike("b", 2f);
        var recA = a.gameObject.AddComponent<Recorder>();

        host.RunFrames(3);
        Assert.Contains("tenter:b", recA.events);
        Assert.True(recA.Count("tstay") >= 2);
        Assert.Equal(0, recA.Count("enter"));

        b.transform.position = new Vector3(8f, 0, 0);
        host.RunFrames(3);
        Assert.Contains("texit:b", recA.events);
    }

    [Fact]
    public void Callbacks_that_destroy_or_throw_do_not_break_the_dispatch()
    {
        using var host = StepHost();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var a = DynamicBox("a", new Vector3(-3, 0.49f, 0), Vector3.One);
        a.gameObject.AddComponent<Thrower>();
        var b = DynamicBox("b", new Vector3(3, 0.49f, 0), Vector3.One);
        var bRec = b.gameObject.AddComponent<Recorder>();
        var c = DynamicBox("c", new Vector3(0, 0.49f, 0), Vector3.One);
        c.gameObject.AddComponent<SelfDestroyer>();

        host.RunFrames(5);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        Assert.Equal(1, bRec.Count("enter"));
        Assert.True(bRec.Count("stay") >= 3);
        Assert.True(c == null);
        Assert.False(EnginePhysics.CheckSphere(new Vector3(0, 0.5f, 0), 0.1f));
    }

    sealed class Thrower : Behaviour
    {
        public override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    sealed class SelfDestroyer : Behaviour
    {
        public override void OnCollisionEnter(Collision collision) => DestroyImmediate(gameObject);
    }
}
