using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Bikes;

public class MotorbikeModelTests
{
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
            foreach (var t in new[] { p.bottom, p.front, p.frontWheel, p.frontWheelBottom, p.rearWheel, p.rearWheelBottom, p.bodyBoxColiderCenter,
                         m.render, m.frontWheel, m.rearWheel, m.muffler, m.riderPosition, m.leftHandPosition, m.rightHandPosition, m.audioListener, m.shadow })
                Assert.True(t != null, data.name);
            Assert.True(m.body != null && m.handle != null && m.frontFork != null && m.swingArm != null, data.name);
            Assert.Equal(3, m.frontTires.Length);
            Assert.Equal(3, m.rearTires.Length);
            Assert.True(m.frontTires[0] != null && m.rearTires[0] != null && m.frontWheelDirt != null && m.rearWheelDirt != null, data.name);

            // Collisions: the body box and a rigid body on the root, everything on the bike layer.
            Assert.True(m.bodyBoxColider != null && m.rigidbody != null, data.name);
            Assert.Same(root.gameObject, m.bodyBoxColider!.gameObject);
            Assert.False(m.rigidbody!.useGravity);
            foreach (var t in root.GetComponentsInChildren<Transform>(true))
                Assert.Equal(9, t.gameObject.layer);
            Near(root.TransformPoint(m.bodyBoxColider.center), p.bodyBoxColiderCenter!.position, data.name + " box centre");

            // Wheel markers: the bottoms sit a tyre radius below the axles, which the wheels share.
            float r = m.tireRadius;
            Assert.True(r > 0.2f, data.name);
            Near(p.frontWheel!.position - new Vector3(0, r, 0), p.frontWheelBottom!.position, data.name + " front bottom");
            Near(p.rearWheel!.position - new Vector3(0, r, 0), p.rearWheelBottom!.position, data.name + " rear bottom");
            Near(p.frontWheel.position, m.frontWheel!.position, data.name + " front wheel");
            Near(p.rearWheel.position, m.rearWheel!.position, data.name + " rear wheel");
            Assert.Equal(0f, p.frontWheelBottom.position.Y, 4);
            Assert.Equal(0f, p.rearWheelBottom.position.Y, 4);
            Assert.True(p.front!.position.Z > p.frontWheel.position.Z && p.frontWheel.position.Z > p.rearWheel.position.Z, data.name);
            // The rider sits between the wheels; the grips are either side of the bar.
            Assert.InRange(m.riderPosition!.position.Z, p.rearWheel.position.Z, p.frontWheel.position.Z);
            Assert.True(m.leftHandPosition!.position.X < 0 && m.rightHandPosition!.position.X > 0, data.name);

            // Painted in the class colour.
            Color32 paint = MotorbikeModelBuilder.ClassColor(data.class_);
            var tank = root.Find("Render/Body/Tank")!.GetComponent<MeshRenderer>()!;
            Assert.Equal(paint, (Color32)tank.sharedMaterial!.color);
        }
    }

    [Theory]
    [InlineData("B", 255, 160, 0)]
    [InlineData("SS", 255, 216, 0)]
    [InlineData("C", 178, 223, 255)]
    [InlineData("X", 178, 223, 255)]
    public void Unknown_classes_take_the_entry_class_paint(string class_, byte r, byte g, byte b)
        => Assert.Equal(new Color32(r, g, b, 255), MotorbikeModelBuilder.ClassColor(class_));
}
