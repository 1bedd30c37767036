using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Bikes;

namespace Velmora.Game.Tests.Riders;

/// <summary>
/// A rider on a bike in a race. A "puppet" bike is set up for the race and then left to the test,
/// which writes its speed, lean, steering and gear; the rider's routines read them as usual.
/// </summary>
internal sealed class RiderWorld : IDisposable
{
    public readonly FlatWorld World;
    public readonly MotorbikeController Bike;
    public readonly RiderController Rider;

    public RiderWorld(int catalogIndex = 1, bool puppet = false, int leftFrames = RiderFixture.HangOffFrames, int seed = 7)
    {
        World = new FlatWorld();
        Velmora.Engine.Random.InitState(seed);
        floatRandomBox.InitState(seed);
        RiderFixture.InstallMotions(leftFrames);
        Bike = World.Spawn(catalogIndex);
        Rider = RiderFixture.Build();
        Rider.InitializePlay(Bike);
        Rider.accelerationBrakeHandleEnable = true;
        if (puppet) Bike.play = false;
    }

    public HeadlessHost Host => World.Host;

    /// <summary>Runs until the start clip is over and the riding routines run.</summary>
    public void UntilRiding()
    {
        for (int i = 0; i < 300 && Rider.posePlayer!.base1Motion is null; i++) Host.Step();
        Assert.NotNull(Rider.posePlayer!.base1Motion);
        Host.Step();
    }

    public void Frames(int n, Action? eachFrame = null) => World.Frames(n, eachFrame);

    public void Dispose() => World.Dispose();
}

public class RiderControllerTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Play_set_up_seats_a_clone_on_the_bike_and_a_new_race_replaces_it()
    {
        using var r = new RiderWorld();
        var bikeModel = r.Bike.model!;
        var marker = bikeModel.riderPosition!;
        var seat = marker.parent;
        var markerLocal = marker.localPosition;
        var clone = r.Rider.model!;

        Assert.NotSame(r.Rider.modelOriginal, clone);
        Assert.Equal("<Model> Rider", clone.name);
        Assert.False(r.Rider.modelOriginal!.gameObject.activeSelf);
        Assert.True(clone.gameObject.activeInHierarchy);
        Assert.Same(seat, clone.root!.parent);
        Near(markerLocal, clone.root.localPosition);
        Assert.True(r.Bike.turnOn);
        Assert.Same(clone.bip, r.Rider.posePlayer);
        Assert.Same(clone.bip.bips[BipManager.BIP_R_HAND], r.Rider.rightHandBone);
        Assert.Equal([clone.gameObject], RaceSeams.listRiders);
        Assert.True(r.Rider.clipDriven);
        Assert.True(r.Rider.riderAnimation!.IsPlaying(RiderController.START_ANIMATION));
        r.Host.Step();
        Assert.True(marker == null);

        // The next race: the bike makes a new model, the rider a new clone; the old one goes.
        r.Bike.InitializePlay(Vector3.Zero, Vector3.UnitZ, false);
        r.Rider.InitializePlay(r.Bike);
        r.Host.Step();
        Assert.True(clone == null);
        Assert.Equal([r.Rider.model!.gameObject], RaceSeams.listRiders);
        Assert.Same(r.Bike.model!.body!.transform, r.Rider.model.root!.parent);
        Assert.Empty(r.Host.Errors);
    }

    [Fact]
    public void The_pose_pins_both_hands_to_the_bar_and_the_ragdoll_stops_it()
    {
        using var r = new RiderWorld();
        r.UntilRiding();
        var left = r.Bike.model!.leftHandPosition!;
        var right = r.Bike.model.rightHandPosition!;
        var leftHand = r.Rider.leftHandBone!;
        var rightHand = r.Rider.rightHandBone!;

        // Steering turns the bar under the hands; they follow it.
        r.Rider.handleTarget = 0.6f;
        r.Frames(30);
        Near(left.position, leftHand.position);
        Near(left.rotation, leftHand.rotation);
        Near(right.position, rightHand.position);
        Near(right.rotation, rightHand.rotation);

        // Full throttle twists the grip and shifts the hand along its own axes.
        r.Rider.acceleratorBrake = 1f;
        r.Frames(3);
        var twisted = right.rotation * Quat.Euler(new Vector3(0f, 0f, 30f));
        Near(twisted, rightHand.rotation);
        var heldAt = rightHand.position;
        Assert.True(Vector3.Distance(right.position, heldAt) > 0.03f);

        // While the ragdoll is on, the pose work leaves the bones alone.
        r.Rider.stopIK = true;
        var thigh = r.Rider.posePlayer!.bips[BipManager.BIP_L_THIGH]!;
        leftHand.localPosition = thigh.localPosition = new Vector3(5f, 5f, 5f);
        r.Frames(5);
        Near(new Vector3(5f, 5f, 5f), leftHand.localPosition);
        Near(new Vector3(5f, 5f, 5f), thigh.localPosition);
        Assert.Empty(r.Host.Errors);
    }

    public static TheoryData<float, bool, float, float?, float, float, bool> RelayCases() => new()
    {
        // speed, bike enabled, input, second input in the same frame, accelerator, brake, reverse requested
        { 0f, true, -1f, null, 0f, 0f, true },      // brake from rest: reverse
        { 0f, true, 0.5f, -0.5f, 0f, 0f, false },   // slid from throttle to brake: nothing
        { 20f, true, -1f, null, 0f, 1f, false },    // rolling: brake
        { 0f, false, -0.6f, null, 0f, 0.6f, false },// before the start signal: brake
        { 0f, true, 0.7f, null, 0.7f, 0f, false },  // throttle
    };

    [Theory]
    [MemberData(nameof(RelayCases))]
    public void Input_relay_turns_the_value_into_throttle_brake_or_reverse(
        float speed, bool bikeEnabled, float input, float? second, float accelerator, float brake, bool reverse)
    {
        using var r = new RiderWorld(puppet: true);
        r.UntilRiding();
        r.Bike.speed.now = speed;
        r.Bike.accelerationBrakeHandleEnable = bikeEnabled;
        r.Rider.acceleratorBrake = input;
        if (second is { } s) r.Rider.acceleratorBrake = s;
        r.Host.Step();
        Assert.Equal(accelerator, r.Bike.accelerator);
        Assert.Equal(brake, r.Bike.brake);
        Assert.Equal(reverse, r.Rider.reverseRequested);
    }

    [Fact]
    public void Input_is_sent_only_when_it_changes()
    {
        using var r = new RiderWorld(puppet: true);
        r.UntilRiding();
        r.Bike.speed.now = 20f;
        r.Frames(10, () => r.Rider.acceleratorBrake = -1f);
        Assert.Equal(1f, r.Bike.brake);
        // Something else moves the pedal; holding the same input does not send it again.
        r.Bike.brake = 0.25f;
        r.Frames(10, () => r.Rider.acceleratorBrake = -1f);
        Assert.Equal(0.25f, r.Bike.brake);
        r.Rider.acceleratorBrake = -0.8f;
        r.Host.Step();
        Assert.Equal(0.8f, r.Bike.brake);
    }

    [Fact]
    public void Braking_from_rest_reverses_until_the_brake_is_released()
    {
        using var r = new RiderWorld(puppet: true);
        r.UntilRiding();
        r.Rider.acceleratorBrake = -1f;
        r.Host.Step();
        Assert.True(r.Rider.reverseRequested);
        Assert.True(r.Bike.reverse);
        Assert.True(r.Rider.poseBlendSuspended);
        Assert.Same(RiderController.motions.reverse, r.Rider.posePlayer!.base1Motion);

        // After the blend into the reverse pose, the reverse clip drives the bones.
        r.Frames(30);
        Assert.True(r.Rider.clipDriven);
        Assert.False(r.Rider.poseBlendSuspended);
        Assert.True(r.Rider.riderAnimation!.IsPlaying(RiderController.REVERSE_ANIMATION));

        // Easing off the brake keeps reversing; letting go ends it.
        r.Rider.acceleratorBrake = -0.4f;
        r.Frames(5);
        Assert.True(r.Bike.reverse);
        r.Rider.acceleratorBrake = 0f;
        r.Frames(3);
        Assert.False(r.Bike.reverse);
        Assert.False(r.Rider.reverseRequested);
        Assert.False(r.Rider.clipDriven);
        Assert.False(r.Rider.riderAnimation.isPlaying);
        Assert.Same(RiderController.motions.hangOffRightLegDown, r.Rider.posePlayer.base1Motion);
        Assert.Empty(r.Host.Errors);
    }

    public static TheoryData<float, string, string, int> SteeringCases() => new()
    {
        { 0f, RiderController.HANG_OFF_RIGHT_LEG_DOWN, RiderController.HANG_OFF_RIGHT, 0 },
        { 0.5f, RiderController.HANG_OFF_RIGHT_LEG_DOWN, RiderController.HANG_OFF_RIGHT, 5 },
        { 1f, RiderController.HANG_OFF_RIGHT_LEG_DOWN, RiderController.HANG_OFF_RIGHT, 10 },
        { -0.25f, RiderController.HANG_OFF_LEFT_LEG_DOWN, RiderController.HANG_OFF_LEFT, 2 },
        { -1f, RiderController.HANG_OFF_LEFT_LEG_DOWN, RiderController.HANG_OFF_LEFT, 10 },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void Steering_picks_the_hang_off_side_and_frame(float h, string first, string second, int frame)
    {
        using var r = new RiderWorld(puppet: true);
        r.UntilRiding();
        r.Bike.handle.Set(h);
        r.Frames(2);
        var pose = r.Rider.posePlayer!;
        Assert.Equal(first, pose.base1Motion!.name);
        Assert.Equal(second, pose.base2Motion!.name);
        Assert.Equal(frame, pose.baseFrameIndex);
    }

    [Fact]
    public void Switching_to_shorter_motions_at_the_same_steering_stays_inside_them()
    {
        // The left motions have 5 frames, the right 11: 0.9 of full lock is frame 9 on the right
        // and must be frame 3 on the left, though the steering ratio did not change.
        using var r = new RiderWorld(puppet: true, leftFrames: 5);
        r.UntilRiding();
        r.Bike.handle.Set(0.9f);
        r.Frames(2);
        Assert.Equal(9, r.Rider.posePlayer!.baseFrameIndex);
        r.Bike.handle.Set(-0.9f);
        r.Frames(2);
        Assert.Equal(RiderController.HANG_OFF_LEFT, r.Rider.posePlayer.base2Motion!.name);
        Assert.Equal(3, r.Rider.posePlayer.baseFrameIndex);
        Assert.Empty(r.Host.Errors);
    }

    [Fact]
    public void Gear_changes_work_the_clutch_and_foot_except_into_first()
    {
        using var r = new RiderWorld(puppet: true);
        var rider = r.Rider;
        void Still()
        {
            Assert.Equal(0f, rider.leftFoot.Z);
            Assert.Equal(0f, rider.leftFinger1.Z);
            Assert.Equal(0f, rider.leftFinger11.Z);
        }
        r.UntilRiding();
        // The bike started in gear 1: the change from the reset 0 moved nothing.
        Assert.Equal(1, rider.gear.now);
        Still();
        r.Bike.drive.gearPosition = 0;
        r.Frames(12);
        r.Bike.drive.gearPosition = 1;
        r.Host.Step();
        Still();

        r.Bike.drive.gearPosition = 2;
        r.Host.Step();
        Assert.Equal(-20f, rider.leftFoot.Z);
        Assert.Equal(30f, rider.leftFinger1.Z);
        Assert.Equal(54f, rider.leftFinger11.Z);
        r.Frames(12);
        Still();

        r.Bike.drive.gearPosition = 1;
        r.Host.Step();
        Assert.Equal(20f, rider.leftFoot.Z);
    }
}
