/*
 * Puts a bike at a chosen height and pitch and checks what its ground probes make of it: free
 * fall, landing, tipping about one wheel, lying along a slope and naming the surface. Place moves
 * the root and the probe starts together, and Step then runs the controller alone for one frame.
 * In wheelOnGround and hitMask, bit 1 is the front and bit 2 the rear; the first tells which
 * wheels touch, the second which probes found ground within reach.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

/// <summary>The ground probes: which wheels touch, falling, pivoting about a wheel, the surface met.</summary>
public class MotorbikeGroundTests
{
    const float Dt = FlatWorld.Dt;

    /// <summary>
    /// Euler angles may come back as 325 for -35, so they are wrapped to ±180. Negative pitch is
    /// nose up.
    /// </summary>
    static float Pitch(Transform t) => MathUtil.WrapAngle180(t.localEulerAngles.X);

    /// <summary>Puts the model's root somewhere and lets its probes start there.</summary>
    static void Place(MotorbikeController bike, Vector3 at, float pitch)
    {
        var root = bike.model!.root!;
        root.position = at;
        root.localEulerAngles = new Vector3(pitch, 0f, 0f);
        var ws = bike.workState;
        // The probes remember where they last were; left at the spawn point, the next step would
        // start from there. The rear probe starts at the root, which sits at the rear wheel's
        // contact.
        ws.frontProbe.now = bike.model.position.frontWheelBottom!.position;
        ws.rearProbe.now = root.position;
        ws.forwardProbe.now = bike.model.position.front!.position;
        bike.gravity = 0f;
    }

    /// <summary>
    /// Bypasses the host's frame, so the frame time is set by hand and just this controller
    /// advances.
    /// </summary>
    static void Step(MotorbikeController bike)
    {
        bike.workState.deltaTime = Dt;
        bike.StepFrame();
    }

    [Fact]
    public void With_nothing_in_reach_the_bike_falls_freely_and_its_nose_settles()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        var env = GameEnvironment.instance;
        var root = bike.model!.root!;
        // High enough to stay out of reach: in 60 frames the bike falls about 4.99 m (9.81 × 1830
        // / 3600), ending near 35 m.
        Place(bike, new Vector3(0f, 40f, 0f), 0f);
        float fallen = 0f;
        for (int i = 1; i <= 60; i++)
        {
            float y = root.position.Y;
            Step(bike);
            Assert.Equal(0, bike.wheelOnGround);
            Assert.Equal(0, bike.workState.hitMask);
            Assert.Equal(i * env.gravityAcceleration * Dt, bike.gravity, 1e-3);
            // The drop uses the fall speed already raised in this frame, so even the first frame
            // moves the bike.
            Assert.Equal(bike.gravity * Dt, y - root.position.Y, 1e-4);
            fallen += y - root.position.Y;
        }
        // A second of fall: 9.81 m/s, and the pitch has moved 2 degrees toward the flying pitch.
        Assert.Equal(env.gravityAcceleration, bike.gravity, 3);
        Assert.Equal(env.motorbike.xAngleOnFlyFade * 1f, Pitch(root), 2);
        var ws = bike.workState;
        // A probe that finds nothing reports a point shadowDepth below itself instead of a real
        // contact.
        Assert.Equal(ws.rearProbe.now.Y - env.shadowDepth, ws.rearHit.Y, 3);
        Assert.Equal(ws.frontProbe.now.Y - env.shadowDepth, ws.frontHit.Y, 3);
        Assert.Equal(MotorbikeController.RoadSurface.None, bike.road);
    }

    [Fact]
    public void A_drop_within_reach_ends_on_both_wheels_with_gravity_gone()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        var root = bike.model!.root!;
        Place(bike, new Vector3(0f, 3f, 0f), 0f);
        bool flew = false;
        for (int i = 0; i < 120; i++)
        {
            Step(bike);
            // Ground found by both probes while no wheel touches: still in the air, but with the
            // landing already in sight. The 3 m fall takes about 0.78 s, well within the 120
            // frames.
            flew |= bike.wheelOnGround == 0 && bike.workState.hitMask == 3;
            if (bike.wheelOnGround == 3) break;
        }
        Assert.True(flew);
        Assert.Equal(3, bike.wheelOnGround);
        Assert.Equal(0f, root.position.Y, 3);
        // The fall speed is still there on the landing frame and is cleared by the one after,
        // hence this extra step.
        Step(bike);
        Assert.Equal(0f, bike.gravity);
        Assert.True(bike.suspensionHeightCompressSpring < 0f && bike.workState.bodyDrop < 0f, "the landing compresses the seat");
    }

    [Fact]
    public void On_the_rear_wheel_alone_the_nose_drops_about_the_rear_contact()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        var root = bike.model!.root!;
        // Nose up by 35 degrees with the root, and so the rear contact, on the ground.
        Place(bike, Vector3.Zero, -35f);
        var contact = root.position;
        int frames = 0;
        while (frames++ < 200)
        {
            float pitch = Pitch(root);
            Step(bike);
            if (bike.wheelOnGround != 2) break;
            // fallStep is read after the step because it is this frame's fall, turned into degrees
            // by gravityToAngle. The pitch rises toward 0 while X and Z of the contact stay fixed,
            // which makes the rear wheel the pivot.
            Assert.Equal(pitch + bike.workState.fallStep * bike.gravityToAngle, Pitch(root), 2);
            Assert.Equal(contact.X, root.position.X, 3);
            Assert.Equal(contact.Z, root.position.Z, 3);
        }
        Assert.True(frames > 5, "the rear wheel carried the bike for a while");
        Step(bike);
        Assert.Equal(3, bike.wheelOnGround);
        Assert.Equal(0f, Pitch(root), 1);
        Assert.Equal(0f, bike.gravity);
    }

    [Fact]
    public void On_the_front_wheel_alone_the_tail_drops_about_the_front_contact()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        var root = bike.model!.root!;
        var front = bike.model.position.frontWheelBottom!;
        // Nose down with the front tyre on the road and the rear in the air.
        float wheelBase = Vector3.Distance(front.position, root.position);
        float pitch = 30f;
        // Raises the root by wheelbase × sin 30°, half the wheelbase, and sets it back by 0.866 of
        // it, which brings the front tyre to the origin.
        Place(bike, new Vector3(0f, wheelBase * MathF.Sin(pitch * Mathf.Deg2Rad), -wheelBase * MathF.Cos(pitch * Mathf.Deg2Rad)), pitch);
        Assert.Equal(0f, front.position.Y, 3);
        int frames = 0;
        while (frames++ < 200)
        {
            float before = Pitch(root);
            Step(bike);
            if (bike.wheelOnGround != 1) break;
            // The sign is opposite to the rear-wheel case: here the tail comes down, so a positive
            // pitch falls toward 0.
            Assert.Equal(before - bike.workState.fallStep * bike.gravityToAngle, Pitch(root), 2);
        }
        Assert.True(frames > 5);
        Step(bike);
        Assert.Equal(3, bike.wheelOnGround);
        Assert.Equal(0f, Pitch(root), 1);
    }

    [Fact]
    public void With_both_wheels_down_the_bike_lies_along_the_slope()
    {
        using var w = new FlatWorld(ground: false);
        // A negative pitch makes the slab rise along +Z, the way the bike rides.
        var slope = Quat.Euler(-10f, 0f, 0f);
        FlatWorld.Box(new Vector3(0f, 0f, 0f), new Vector3(40f, 0.5f, 400f), TrackLayers.Road, slope);
        // The slope's top face through a point above the origin.
        var top = Vector3.Transform(new Vector3(0f, 0.25f, 0f), slope);
        var bike = w.Spawn(1, at: top);
        w.Frames(30, () => bike.accelerator = 0.5f);
        Assert.Equal(3, bike.wheelOnGround);
        var f = bike.model!.root!.forward;
        // For a unit forward vector the height component is the sine of the climb, so 0.174 means
        // 10 degrees.
        Assert.Equal(10f, MathF.Asin(f.Y) * Mathf.Rad2Deg, 1);
        Assert.Equal(0f, bike.gravity);
    }

    /// <summary>
    /// Layer 16 has no surface of its own: the wheels must still touch it while the road reads
    /// None.
    /// </summary>
    [Theory]
    [InlineData(TrackLayers.Road, MotorbikeController.RoadSurface.Normal)]
    [InlineData(TrackLayers.NormalDirt, MotorbikeController.RoadSurface.NormalDirt)]
    [InlineData(TrackLayers.Curb, MotorbikeController.RoadSurface.Curb)]
    [InlineData(TrackLayers.Dirt, MotorbikeController.RoadSurface.Dirt)]
    [InlineData(TrackLayers.Grass, MotorbikeController.RoadSurface.Grass)]
    [InlineData(16, MotorbikeController.RoadSurface.None)]
    public void The_surface_comes_from_the_ground_layer(int layer, MotorbikeController.RoadSurface expected)
    {
        using var w = new FlatWorld(ground: false);
        FlatWorld.Box(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), layer);
        // Built from the template instead of spawned, so that the layer mask can be widened before
        // InitializePlay, which already probes the ground.
        var bike = MotorbikeTemplates.Build(GameData.instance.motorbikeDatas[1]);
        bike.groundLayerMask |= 1 << 16;
        bike.InitializePlay(Vector3.Zero, Vector3.UnitZ, false);
        Assert.Equal(3, bike.wheelOnGround);
        Assert.Equal(expected, bike.road);
    }
}
