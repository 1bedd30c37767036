using System.Numerics;
using Velmora.Engine;
using static Velmora.Engine.Tests.Physics.PhysicsFixtures;
using EnginePhysics = Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Queries and steps see colliders where code last put them, however they were moved and whatever was asked in between.</summary>
public class MovedBodyTests
{
    const int BikeLayer = 9, RoadLayer = 11;

    static bool HitsAt(Collider c, float x, int mask)
        => EnginePhysics.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out var hit, 10f, mask) && ReferenceEquals(hit.collider, c);

    // How the collider is moved: its own transform, a parent carrying it, or its rigid body's
    // transform with the collider on a child; each after queries for another layer went first.
    [Theory]
    [InlineData("own")]
    [InlineData("parent")]
    [InlineData("rigidbody root")]
    public void A_moved_collider_is_found_at_its_new_place_after_queries_for_other_layers(string how)
    {
        using var host = StepHost();
        MeshObject("road", Grid(4, 10f), Vector3.Zero, layer: RoadLayer);
        var marker = Box("marker", new Vector3(-12f, 0.5f, 0f), Vector3.One, layer: RoadLayer);
        var box = Box("bike", new Vector3(0f, 0.5f, 0f), Vector3.One, layer: BikeLayer);
        Transform mover = box.transform;
        if (how == "parent")
        {
            mover = new GameObject("carrier").transform;
            box.transform.SetParent(mover, true);
        }
        else if (how == "rigidbody root")
        {
            var root = new GameObject("root");
            var rb = root.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            box.transform.SetParent(root.transform, true);
            mover = root.transform;
        }
        host.Step();
        host.Step();
        Assert.True(HitsAt(box, 0f, 1 << BikeLayer));

        for (int i = 1; i <= 3; i++)
        {
            // Two moves with no pose read between them: the second must reach physics too.
            mover.position += new Vector3(1f, 0f, 0f);
            mover.position += new Vector3(3f, 0f, 0f);
            marker.transform.position += new Vector3(0f, 0.1f, 0f);
            // The road's query takes the moved marker and leaves the moved box waiting; the box's own layer must still see it moved.
            Assert.True(HitsAt(marker, -12f, 1 << RoadLayer));
            Assert.True(HitsAt(box, 4f * i, 1 << BikeLayer), $"{how}: not found at x = {4 * i}");
            Assert.False(HitsAt(box, 4f * (i - 1), 1 << BikeLayer), $"{how}: still found at x = {4 * (i - 1)}");
        }
    }

    [Fact]
    public void A_collider_moved_onto_another_layer_while_its_move_waits_is_found_there_on_that_layer()
    {
        using var host = StepHost();
        var box = Box("bike", new Vector3(0f, 0.5f, 0f), Vector3.One, layer: BikeLayer);
        host.Step();
        host.Step();
        box.transform.position = new Vector3(6f, 0.5f, 0f);
        // A query for a third layer keeps the move waiting, then the layer changes.
        Assert.False(EnginePhysics.Raycast(new Vector3(6f, 5f, 0f), -Vector3.UnitY, 10f, 1 << 20));
        box.gameObject.layer = RoadLayer;

        Assert.True(HitsAt(box, 6f, 1 << RoadLayer));
        Assert.False(HitsAt(box, 0f, 1 << RoadLayer));
        Assert.False(HitsAt(box, 6f, 1 << BikeLayer));
    }

    /// <summary>Carries its body along by code every frame, as the bikes do, with its velocities zeroed.</summary>
    sealed class Carrier : Behaviour
    {
        public Rigidbody? rb;
        public Vector3 move;

        public override void FixedUpdate()
        {
            rb!.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }

        public override void Update() => transform.position += move;
    }

    // A body carried a metre a frame leaves room ahead of it in the broad phase: rays into that
    // room miss, rays at the body hit it, every frame; and it still meets a wall it is carried into.
    [Fact]
    public void A_body_carried_fast_by_code_is_hit_only_where_it_is_and_still_meets_what_it_reaches()
    {
        using var host = StepHost();
        var rb = DynamicBox("bike", new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 2f), mass: 300f, layer: BikeLayer);
        rb.useGravity = false;
        var carrier = rb.gameObject.AddComponent<Carrier>();
        carrier.rb = rb;
        carrier.move = new Vector3(0f, 0f, 1f);
        var rec = rb.gameObject.AddComponent<Recorder>();
        Box("wall", new Vector3(0f, 0.5f, 30.6f), new Vector3(10f, 4f, 1f), layer: 10);

        for (int frame = 0; frame < 25; frame++)
        {
            host.Step();
            float z = rb.transform.position.Z;
            Assert.True(EnginePhysics.Raycast(new Vector3(0f, 5f, z), -Vector3.UnitY, out var hit, 10f, 1 << BikeLayer), $"frame {frame}: missed the body at z = {z}");
            Assert.Equal(4f, hit.distance, 3);
            Assert.False(EnginePhysics.Raycast(new Vector3(0f, 5f, z + 1.5f), -Vector3.UnitY, 10f, 1 << BikeLayer), $"frame {frame}: hit the room ahead of the body");
        }
        Assert.Empty(rec.events);

        host.RunFrames(8);
        Assert.Equal("enter:wall", rec.events.FirstOrDefault());
    }
}
