/*
 * Builds bikes with MotorbikeModelBuilder and checks what comes out: the parts and markers of the
 * catalog bikes, the class paint, the walk over the rig, contacts with walls and other bikes, and
 * the references inside a copied model. The tests that build a model first open a ProfileWorld or
 * HeadlessHost with a using declaration and create the objects while it lives. The contact test
 * adds a ContactLog to its bikes, which both moves them and records what they touched.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Bikes;

public class MotorbikeModelTests
{
    /// <summary>
    /// The limit is on the straight-line distance, not on X, Y and Z apart. A NaN position fails
    /// too, because no comparison with NaN is true.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void Every_catalog_bike_builds_a_complete_rig_on_the_bike_layer()
    {
        using var w = new ProfileWorld();
        var bikes = w.Data.motorbikeDatas;
        Assert.NotEmpty(bikes);
        foreach (var data in bikes)
        {
            var m = MotorbikeModelBuilder.Build(data);
            var root = m.root!;
            Assert.Same(m.transform, root);
            var p = m.position;
            // One fact loops over the whole catalog, so the bike's name is passed as the message
            // to show which entry broke.
            foreach (var t in new[] { p.bottom, p.front, p.frontWheel, p.frontWheelBottom, p.rearWheel, p.rearWheelBottom, p.bodyBoxColiderCenter,
                         m.render, m.frontWheel, m.rearWheel, m.muffler, m.riderPosition, m.leftHandPosition, m.rightHandPosition, m.audioListener, m.shadow })
                Assert.True(t != null, data.name);
            Assert.True(m.body != null && m.handle != null && m.frontFork != null && m.swingArm != null, data.name);
            Assert.Equal(3, m.frontTires.Length);
            Assert.Equal(3, m.rearTires.Length);
            Assert.True(m.frontTires[0] != null && m.rearTires[0] != null && m.frontWheelDirt != null && m.rearWheelDirt != null, data.name);
            // One tyre per detail level, each on its own level of the model's switcher.
            Assert.All(m.rearTires, t => Assert.True(t != null, data.name));
            // Being present is not enough: tyre k has to be listed in the renderers of level k, or
            // the wrong tyre would show at that distance.
            for (int k = 0; k < 3; k++) Assert.Contains(m.rearTires[k], m.distanceLOD!.datas[k].renderers);

            // Collisions: the body box and a rigid body on the root, everything on the bike layer.
            Assert.True(m.bodyBoxColider != null && m.rigidbody != null, data.name);
            Assert.Same(root.gameObject, m.bodyBoxColider!.gameObject);
            Assert.False(m.rigidbody!.useGravity);
            // Passing true takes in inactive parts as well, so a hidden part left on another layer
            // is caught.
            foreach (var t in root.GetComponentsInChildren<Transform>(true))
                Assert.Equal(9, t.gameObject.layer);
            // The collider's centre is local to the root, so it is turned into a world point
            // before it is compared with the marker.
            Near(root.TransformPoint(m.bodyBoxColider.center), p.bodyBoxColiderCenter!.position, data.name + " box centre");

            // Wheel markers: the bottoms sit a tyre radius below the axles, which the wheels share.
            float r = m.tireRadius;
            // Rules out a zero radius, with which the two bottom checks below would pass for
            // markers placed on the axles themselves.
            Assert.True(r > 0.2f, data.name);
            Near(p.frontWheel!.position - new Vector3(0, r, 0), p.frontWheelBottom!.position, data.name + " front bottom");
            Near(p.rearWheel!.position - new Vector3(0, r, 0), p.rearWheelBottom!.position, data.name + " rear bottom");
            Near(p.frontWheel.position, m.frontWheel!.position, data.name + " front wheel");
            Near(p.rearWheel.position, m.rearWheel!.position, data.name + " rear wheel");
            // Together with the radius check this stands the bike on the plane Y = 0: a radius of
            // 0.3 would put both axles at 0.3. The 4 is a number of decimal places, not a
            // tolerance.
            Assert.Equal(0f, p.frontWheelBottom.position.Y, 4);
            Assert.Equal(0f, p.rearWheelBottom.position.Y, 4);
            // The bike points along +Z. This order also makes the rear and front axles valid as
            // the low and high ends of the rider's range below.
            Assert.True(p.front!.position.Z > p.frontWheel.position.Z && p.frontWheel.position.Z > p.rearWheel.position.Z, data.name);
            // The rider sits between the wheels; the grips are either side of the bar.
            Assert.InRange(m.riderPosition!.position.Z, p.rearWheel.position.Z, p.frontWheel.position.Z);
            Assert.True(m.leftHandPosition!.position.X < 0 && m.rightHandPosition!.position.X > 0, data.name);

            // Painted in the class colour.
            Color32 paint = MotorbikeModelBuilder.ClassColor(data.class_);
            var tank = root.Find("Render/Body/Tank")!.GetComponent<MeshRenderer>()!;
            // The material's colour is cast to Color32 so that both sides are compared as bytes.
            Assert.Equal(paint, (Color32)tank.sharedMaterial!.color);
        }
    }

    /// <summary>
    /// X must get the same colour as C, the fallback. The B and SS rows have colours of their own,
    /// so a lookup that fell back for everything would fail here.
    /// </summary>
    [Theory]
    [InlineData("B", 255, 160, 0)]
    [InlineData("SS", 255, 216, 0)]
    [InlineData("C", 178, 223, 255)]
    [InlineData("X", 178, 223, 255)]
    public void Unknown_classes_take_the_entry_class_paint(string class_, byte r, byte g, byte b)
        => Assert.Equal(new Color32(r, g, b, 255), MotorbikeModelBuilder.ClassColor(class_));

    /// <summary>
    /// Moves its object by a fixed step and notes the layer of whatever it runs into, standing in
    /// for a controller that drives the bike through its transform.
    /// </summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<int> layers = new();
        public Vector3 step;

        /// <summary>
        /// The step is per frame and not scaled by time, so 0.05 over 100 frames is 5 units.
        /// </summary>
        public override void Update() => transform.position += step;

        // As the bike does: the body takes part in contacts only, never in motion.
        public override void FixedUpdate()
        {
            // Needs a Rigidbody on the same object. Clearing both velocities leaves Update as the
            // source of motion and keeps a contact from spinning the bike.
            var body = GetComponent<Rigidbody>()!;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        public override void OnCollisionEnter(Collision collision) => layers.Add(collision.gameObject.layer);
    }

    [Fact]
    public void The_rig_walk_visits_every_part_inactive_ones_too_and_goes_on_past_a_failing_step()
    {
        using var w = new ProfileWorld();
        var m = MotorbikeModelBuilder.Build(w.Data.motorbikeDatas[0]);
        // Hidden before the walk, so the count at the end only matches if inactive parts are
        // visited.
        m.muffler!.gameObject.SetActive(false);
        var seen = new List<string>();
        MotorbikeModel.UpdateProcess(m.root!, () => seen.Add("<begin>"), (name, _) =>
        {
            seen.Add(name);
            // The name is recorded before the throw, so the failing part still counts as visited.
            if (name == "Engine") throw new InvalidOperationException("broken part");
        }, () => seen.Add("<end>"));
        Assert.Equal(["<begin>", "Root"], seen.Take(2));
        Assert.Equal("<end>", seen[^1]);
        Assert.Contains("Pipe", seen);
        Assert.Contains("Tail", seen);
        // One entry per transform plus the begin and end marks. A part skipped, or visited twice,
        // changes the count.
        Assert.Equal(m.root!.GetComponentsInChildren<Transform>(true).Length + 2, seen.Count);

        // A dust effect goes under the render part at the rear tyre, hidden.
        var dust = new GameObject("Dust");
        m.PlaceDust(dust, 0.7f);
        Assert.Same(m.render, dust.transform.parent);
        Assert.Equal(new Vector3(0f, MotorbikeModel.ROAD_DUST_Y, -0.7f), dust.transform.localPosition);
        Assert.False(dust.activeSelf);
        // An unknown effect name gives null instead of an exception.
        Assert.Null(MotorbikeModel.CreateEffect("no such effect"));
    }

    [Fact]
    public void A_bike_driven_by_its_transform_meets_walls_and_other_bikes()
    {
        using var host = new HeadlessHost();
        var wall = new GameObject("wall") { layer = MotorbikeModel.LAYER_ROAD_LIMIT };
        wall.transform.position = new Vector3(0f, 1f, 6f);
        // With the centre at Z 6 and a depth of 0.5, the near face stands at Z 5.75.
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 0.5f);

        var bike = MotorbikeModelBuilder.Build(MotorbikeData.MotorbikeType.Sport, "A", "rider");
        var log = bike.gameObject.AddComponent<ContactLog>();
        log.step = new Vector3(0f, 0f, 0.05f);
        // Another bike comes in from the side once this one has reached the wall.
        var other = MotorbikeModelBuilder.Build(MotorbikeData.MotorbikeType.Scooter, "C", "other");
        other.transform.position = new Vector3(4f, 0f, 5f);
        // Its step is still zero, so this bike stands aside during the first 100 frames.
        var otherLog = other.gameObject.AddComponent<ContactLog>();
        // Carries the bike's origin up to 5 units along Z, which brings its front to the wall.
        host.RunFrames(100);
        log.step = Vector3.Zero;
        otherLog.step = new Vector3(-0.05f, 0f, 0f);

        // 120 frames of 0.05 are 6 units: from X 4 the other bike would reach X 0 after 80 frames,
        // enough to meet the first one.
        host.RunFrames(120);
        string seen = $"contacts [{string.Join(",", log.layers)}] bike at {bike.transform.position} other at {other.transform.position}";
        Assert.True(log.layers.Contains(MotorbikeModel.LAYER_BIKE), seen);
        Assert.True(log.layers.Contains(MotorbikeModel.LAYER_ROAD_LIMIT), seen);
        // The solver never turned the bike.
        Assert.Equal(Quaternion.Identity, bike.transform.rotation);
    }

    [Fact]
    public void A_copied_model_references_its_own_parts()
    {
        using var host = new HeadlessHost();
        var original = MotorbikeModelBuilder.Build(MotorbikeData.MotorbikeType.Cruiser, "S", "template");
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<MotorbikeModel>()!;
        Assert.NotSame(original, copy);
        Assert.Same(copy.transform, copy.root);
        // A reference still pointing into the template would not be a child of the copy, and
        // moving the copy would then leave that marker behind.
        foreach (var t in new[] { copy.position.frontWheelBottom, copy.position.rearWheelBottom, copy.riderPosition, copy.leftHandPosition, copy.render, copy.frontWheel })
            Assert.True(t!.IsChildOf(copy.transform), t.name);
        Assert.True(copy.frontTires[0]!.transform.IsChildOf(copy.transform));
        Assert.Same(copy.gameObject, copy.bodyBoxColider!.gameObject);
        // The body hangs two levels below the root, so its grandparent must be the copy's own
        // transform.
        Assert.Same(copy.transform, copy.body!.transform.parent!.parent);
        Assert.Equal(original.tireRadius, copy.tireRadius);
    }
}
