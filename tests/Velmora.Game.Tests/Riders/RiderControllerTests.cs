/*
 * Steps a rider and a bike frame by frame in a flat world and checks the seating, the hand and leg
 * poses, the input relay, the showroom idles, the suit flicker and memory use. RiderWorld seeds
 * the random generators, installs the motions, spawns the bike and then seats the rider on it. A
 * test sets inputs on the rider or, with a puppet bike, the bike's own values, runs frames and
 * reads what the controller wrote. The riding routines begin only when the start clip is over, so
 * tests of them call UntilRiding first. The motions are static on RiderController, so they are
 * installed again for each world.
 */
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
        // Both generators are seeded before anything is spawned, so choices drawn at random, such
        // as when a hang-off begins, repeat from run to run.
        Velmora.Engine.Random.InitState(seed);
        floatRandomBox.InitState(seed);
        RiderFixture.InstallMotions(leftFrames);
        Bike = World.Spawn(catalogIndex);
        Rider = RiderFixture.Build();
        // The rider is seated on the bike's model, so the bike must already be spawned.
        Rider.InitializePlay(Bike);
        Rider.accelerationBrakeHandleEnable = true;
        // Cleared last, so the bike and the rider go through the full race set-up before the bike
        // stops driving its own values.
        if (puppet) Bike.play = false;
    }

    public HeadlessHost Host => World.Host;

    /// <summary>Runs until the start clip is over and the riding routines run.</summary>
    public void UntilRiding()
    {
        // base1Motion stays null until the riding routines choose a pose. The limit of 300 frames
        // turns a rider that never starts into a failed assertion instead of an endless loop.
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

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the absolute value of the dot
    /// product is compared with 1.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Play_set_up_seats_a_clone_on_the_bike_and_a_new_race_replaces_it()
    {
        using var r = new RiderWorld();
        var bikeModel = r.Bike.model!;
        var marker = bikeModel.riderPosition!;
        // The marker is destroyed in the next step, so its parent and position must be read before
        // that.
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
        // The variable still holds a reference. The engine's == reports a destroyed object as
        // null, which Assert.Null would not see.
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
        // Gives the bar time to turn before the hands are compared with it.
        r.Frames(30);
        Near(left.position, leftHand.position);
        Near(left.rotation, leftHand.rotation);
        Near(right.position, rightHand.position);
        Near(right.rotation, rightHand.rotation);

        // Full throttle twists the grip and shifts the hand along its own axes.
        r.Rider.acceleratorBrake = 1f;
        r.Frames(3);
        // The twist is multiplied on the right, so the 30 degrees turn about the grip's own Z axis
        // whatever way the bar points.
        var twisted = right.rotation * Quat.Euler(new Vector3(0f, 0f, 30f));
        Near(twisted, rightHand.rotation);
        var heldAt = rightHand.position;
        Assert.True(Vector3.Distance(right.position, heldAt) > 0.03f);

        // While the ragdoll is on, the pose work leaves the bones alone.
        r.Rider.stopIK = true;
        var thigh = r.Rider.posePlayer!.bips[BipManager.BIP_L_THIGH]!;
        // A position no pose would produce: if the pose work still ran, it would overwrite these
        // values within the five frames.
        leftHand.localPosition = thigh.localPosition = new Vector3(5f, 5f, 5f);
        r.Frames(5);
        Near(new Vector3(5f, 5f, 5f), leftHand.localPosition);
        Near(new Vector3(5f, 5f, 5f), thigh.localPosition);
        Assert.Empty(r.Host.Errors);
    }

    /// <summary>
    /// Reverse needs a bike at rest, an enabled bike and a fresh pull on the brake. The second row
    /// goes from 0.5 to -0.5 without a release, and so gives neither brake nor reverse.
    /// </summary>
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
        // Both values are written before the step, so no frame passes between throttle and brake.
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
        // Writing -1 every frame imitates a held pedal. Only the first write is a change, and that
        // is the one that reaches the bike.
        r.Frames(10, () => r.Rider.acceleratorBrake = -1f);
        Assert.Equal(1f, r.Bike.brake);
        // Something else moves the pedal; holding the same input does not send it again.
        r.Bike.brake = 0.25f;
        r.Frames(10, () => r.Rider.acceleratorBrake = -1f);
        Assert.Equal(0.25f, r.Bike.brake);
        // A new value is sent again, which replaces the 0.25 written by hand.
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
        // The pose player first blends towards the reverse motion with normal blending suspended.
        // The clip takes over the bones only after that.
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
        // With the steering at 0, leaving reverse returns to the right-hand pose, which is also
        // the one for riding straight on.
        Assert.Same(RiderController.motions.hangOffRightLegDown, r.Rider.posePlayer.base1Motion);
        Assert.Empty(r.Host.Errors);
    }

    /// <summary>
    /// The frame is the size of the steering times the last frame index, cut to a whole number:
    /// with 11 frames, 0.25 gives 2.5 and so frame 2. The sign picks the side, and zero belongs to
    /// the right.
    /// </summary>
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
        // On the left the last index is 4, so 0.9 gives 3.6, cut to 3.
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
        // Checks that the shift foot and the clutch fingers are at rest; a gear gesture turns them
        // about Z.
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
        // Lets any movement from dropping into 0 run out, so the next check sees only the change
        // from 0 to 1.
        r.Frames(12);
        r.Bike.drive.gearPosition = 1;
        r.Host.Step();
        Still();

        r.Bike.drive.gearPosition = 2;
        r.Host.Step();
        // A shift up starts at its full angles in the first frame: the foot turns by -20 and the
        // two clutch finger joints by 30 and 54.
        Assert.Equal(-20f, rider.leftFoot.Z);
        Assert.Equal(30f, rider.leftFinger1.Z);
        Assert.Equal(54f, rider.leftFinger11.Z);
        r.Frames(12);
        Still();

        r.Bike.drive.gearPosition = 1;
        r.Host.Step();
        // Going from 2 down to 1 does move the foot, and the opposite way from a shift up. The
        // change into gear 1 that stays still is the one from 0.
        Assert.Equal(20f, rider.leftFoot.Z);
    }

    /// <summary>
    /// The lean is given as a share of the bike's own maximum angle, so a case means the same on
    /// another bike.
    /// </summary>
    static void Lean(MotorbikeController bike, float ratio) => bike.lean.Set(ratio * bike.lean.maxAngle);

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void A_deepening_corner_at_speed_swings_the_inside_leg_out_and_back(float ratio)
    {
        using var r = new RiderWorld(puppet: true);
        r.UntilRiding();
        var rider = r.Rider;
        var rp = r.Bike.riderPosition;
        r.Bike.speed.now = 40f;
        Lean(r.Bike, ratio);
        // The two legs are stored differently: the right thigh has a separate extra that rests at
        // zero, while the left thigh holds the bike's base angle plus the offset. The comparison
        // is exact, so it turns true only at the full swing.
        bool Out() => ratio > 0f
            ? rider.rightThighExtra == RiderController.MURVEN_HANG_OFF_THIGH[1]
            : rider.leftThigh == rp.BIP_L_THIGH + RiderController.MURVEN_HANG_OFF_THIGH[0];
        int frames = 0;
        while (!Out() && frames++ < 60 * 60) r.Host.Step();
        Assert.True(Out(), "no hang-off within a minute of cornering");
        // The other leg stays put.
        if (ratio > 0f) Assert.Equal(rp.BIP_L_THIGH, rider.leftThigh);
        else Assert.Equal(Vector3.Zero, rider.rightThighExtra);

        // Straight up again: the leg eases back and ends exactly at rest.
        Lean(r.Bike, 0f);
        // Two frames are enough to leave the full swing. The following 30 must bring the leg back
        // to the exact rest values, with no tolerance for a remainder.
        r.Frames(2);
        Assert.False(Out());
        r.Frames(30);
        Assert.Equal(rp.BIP_L_THIGH, rider.leftThigh);
        Assert.Equal(rp.BIP_L_CALF, rider.leftCalf);
        Assert.Equal(Vector3.Zero, rider.rightThighExtra);
        Assert.Equal(Vector3.Zero, rider.rightCalfExtra);
    }

    [Fact]
    public void A_hang_off_ending_while_the_game_clock_stands_still_still_returns_the_leg()
    {
        using var r = new RiderWorld(puppet: true);
        r.UntilRiding();
        var rider = r.Rider;
        r.Bike.speed.now = 40f;
        Lean(r.Bike, 0.3f);
        // Stops at the first frame with any offset, so the leg is caught as soon as it starts
        // moving out.
        for (int i = 0; i < 60 * 60 && rider.rightThighExtra == Vector3.Zero; i++) r.Host.Step();
        Assert.NotEqual(Vector3.Zero, rider.rightThighExtra);

        // Paused: the last active frame has no frame time, then the corner ends.
        CTime.instance.timeScale = 0f;
        r.Host.Step();
        Lean(r.Bike, 0f);
        r.Frames(10);
        // The leg can only ease back while the clock runs, so the time scale is restored before
        // the rest position is checked.
        CTime.instance.timeScale = 1f;
        r.Frames(30);
        Assert.Equal(Vector3.Zero, rider.rightThighExtra);
        Assert.Equal(Vector3.Zero, rider.rightCalfExtra);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Only_a_geared_bike_plays_the_engine_start_sound(int catalogIndex, bool heard)
    {
        using var r = new RiderWorld(catalogIndex);
        r.UntilRiding();
        // Looks for sounds under the bike's audio listener. Index 0 is the scooter, which has no
        // gears and must stay silent, and index 1 is the sport bike.
        var sounds = r.Bike.model!.audioListener!.GetComponentsInChildren<AudioObject>();
        Assert.Equal(heard, sounds.Any(s => s.item?.ID == RiderController.START_AUDIO_ID));
    }

    public static TheoryData<int, string[], string[]> ShowCases() => new()
    {
        // catalog bike, clips it never plays, clips it must have played
        { 0, ["Idle2", "Idle6"], ["Idle Base5"] },          // scooter
        { 1, ["Idle2", "Idle Base5"], ["Idle6"] },          // sport
        { 2, ["Idle Base5"], ["Idle2", "Idle6"] },          // touring
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void Show_idles_suit_the_bike_and_only_idle_six_moves_the_seat(int catalogIndex, string[] never, string[] seen)
    {
        using var w = new FlatWorld();
        // The idles are picked at random, so the seed decides which clips come up during the run.
        Velmora.Engine.Random.InitState(3);
        RiderFixture.InstallMotions();
        var bike = MotorbikeTemplates.Build(GameData.instance.motorbikeDatas[catalogIndex]);
        bike.InitializeShow(Vector3.Zero, Vector3.Zero, true);
        var rider = RiderFixture.Build();

        rider.InitializeShow(bike, RiderController.ShowType.IdleOnly);
        w.Host.Step();
        // In IdleOnly the rider holds one resting clip: Idle Base5 on the scooter and Idle Base1
        // on the other bikes.
        string rest = catalogIndex == 0 ? "Idle Base5" : "Idle Base1";
        Assert.True(rider.riderAnimation!.IsPlaying(rest));
        Near(bike.modelOriginal!.riderPosition!.position, rider.transform.position);

        rider.InitializeShow(bike, RiderController.ShowType.All);
        var played = new HashSet<string>();
        var clipNames = Enumerable.Range(1, 6).Select(RiderController.IdleClipName)
            .Concat(Enumerable.Range(1, 5).Select(RiderController.IdleBaseClipName)).ToArray();
        bool seatDown = false;
        var seat = bike.modelOriginal.body!;
        // The seat normally rests at its default position plus the suspension offset. When Idle6
        // takes the rider's seat offset to zero, the seat must be exactly at the default.
        var seatRest = seat.defaultPosition + MotorbikeController.SEAT_SUSPENSION_POSITION_OFFSET;
        // Four minutes of frames leave the random choice time to reach each clip a case expects.
        w.Frames(60 * 240, () =>
        {
            foreach (var c in clipNames) if (rider.riderAnimation.IsPlaying(c)) played.Add(c);
            if (rider.seatPositionOffset == Vector3.Zero)
            {
                seatDown = true;
                Near(seat.defaultPosition, seat.transform.localPosition);
            }
            // The rest position is checked only until Idle6 first plays, because from then on the
            // seat may be anywhere on its way down or back.
            if (!played.Contains("Idle6")) Near(seatRest, seat.transform.localPosition);
        });
        foreach (var c in never) Assert.DoesNotContain(c, played);
        foreach (var c in seen) Assert.Contains(c, played);
        // Ties the two together: a seat that went down without Idle6, or an Idle6 that left it up,
        // fails.
        Assert.Equal(played.Contains("Idle6"), seatDown);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void The_player_view_flickers_the_suit_and_helmet_in_their_own_materials_and_is_solid_between_flickers()
    {
        using var r = new RiderWorld();
        var template = r.Rider.modelOriginal!.suit!.GetComponent<Renderer>()!.sharedMaterial!;
        // The curve ends at 0.5 for time 1, so the UpdateFlickering(1f) call below must give an
        // alpha of 0.5.
        r.Rider.flickeringCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0.5f));
        r.Rider.InitPlayerView();
        var suit = r.Rider.suitMaterial!;
        var helmet = r.Rider.helmetMaterial!;
        // The rider needs materials of its own, because the template is shared and a change to it
        // would show on other users of it.
        Assert.NotSame(template, suit);
        Assert.Same(suit, r.Rider.model!.suit!.GetComponent<Renderer>()!.sharedMaterial);
        Assert.Same(template.shader, suit.shader);
        Assert.Equal(1f, suit.GetFloat("_Alpha"));
        Assert.Equal(1f, helmet.GetFloat("_Alpha"));
        r.Rider.UpdateFlickering(1f);
        // The player shader is in place only while flickering; TurnOffFlickering puts back the
        // shader the material started with.
        Assert.Same(RiderFixture.PlayerShader, suit.shader);
        Assert.Same(RiderFixture.PlayerShader, helmet.shader);
        Assert.Equal(0.5f, suit.GetFloat("_Alpha"));
        Assert.Equal(0.5f, helmet.GetFloat("_Alpha"));
        r.Rider.TurnOffFlickering();
        Assert.Same(template.shader, suit.shader);
        Assert.NotSame(RiderFixture.PlayerShader, helmet.shader);
        // The alpha was set on the rider's material alone, so the shared template never gained the
        // property.
        Assert.False(template.HasProperty("_Alpha"));
    }

    /// <summary>
    /// Only a start between 0 and 1 fades in, as 0.4 does. A start of 1, 0 or below 0 is left as it
    /// is.
    /// </summary>
    public static TheoryData<float, bool, float> FadeCases() => new()
    {
        // alpha at the start, suit present, alpha of both at the end
        { 1f, true, 1f },
        { 0f, true, 0f },
        { -0.5f, true, -0.5f },
        { 0.4f, true, 1f },
        { 0.4f, false, 1f },   // no suit: the helmet still fades back in
    };

    [Theory]
    [MemberData(nameof(FadeCases))]
    public void Turning_the_flicker_off_slowly_fades_in_from_where_it_was(float from, bool suit, float to)
    {
        using var r = new RiderWorld();
        r.Rider.InitPlayerView();
        if (!suit) r.Rider.suitMaterial = null;
        r.Rider.suitMaterial?.SetFloat("_Alpha", from);
        r.Rider.helmetMaterial!.SetFloat("_Alpha", from);
        var fade = r.Rider.StartCoroutine(r.Rider.TurnOffFlickeringSlowly());
        // Waits at most five seconds, so a fade that never ends fails at the next assertion.
        r.Host.RunUntil(() => fade.isDone, 5f);
        Assert.True(fade.isDone);
        float end = r.Rider.helmetMaterial.GetFloat("_Alpha");
        // The last step of the fade may overshoot, so an alpha of 1 or more counts as solid.
        if (to == 1f) Assert.True(end >= 1f, $"helmet alpha {end}");
        else Assert.Equal(to, end);
        if (suit) Assert.Equal(end, r.Rider.suitMaterial!.GetFloat("_Alpha"));
    }

    [Fact]
    public void A_riding_bike_with_its_rider_allocates_nothing_once_warmed_up()
    {
        using var r = new RiderWorld(catalogIndex: 5);
        r.UntilRiding();
        int frame = 0;
        // Made once before measuring, so that the delegate and what it captures do not count as
        // allocations of the ride.
        Action ride = () =>
        {
            // Throttle, brake and weaving steering: every routine has work to do.
            int phase = frame++ % 600;
            // In every 600 frames there are 450 at full throttle, 50 braking and 100 at light
            // throttle.
            r.Rider.acceleratorBrake = phase < 450 ? 1f : phase < 500 ? -0.6f : 0.3f;
            r.Rider.handleTarget = MathF.Sin(frame * 0.01f) * 0.5f;
        };
        // Two full cycles of warm-up let everything created on first use be allocated before the
        // counter is read. The measured 600 frames then cover one whole cycle.
        r.Frames(1200, ride);
        // This counter covers the current thread only, which is also the thread that steps the
        // frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Frames(600, ride);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(r.Host.Errors);
    }

    [Fact]
    public void Reversing_and_hanging_off_over_and_over_allocate_nothing_once_warmed_up()
    {
        using var r = new RiderWorld(puppet: true);
        r.UntilRiding();
        int frame = 0, hangingOff = 0;
        Action cycle = () =>
        {
            // Two seconds reversing from rest, two seconds in a right-hand corner at speed.
            bool reversing = frame++ % 240 < 120;
            r.Rider.acceleratorBrake = reversing ? -1f : 0f;
            // Reverse starts only from rest and a hang-off needs speed, so the speed changes
            // together with the input and the lean.
            r.Bike.speed.now = reversing ? 0f : 30f;
            Lean(r.Bike, reversing ? 0f : 0.3f);
            if (r.Rider.rightThighExtra != Vector3.Zero) hangingOff++;
        };
        // 2400 frames are ten cycles of 240, so warm-up and measurement do the same work.
        r.Frames(2400, cycle);
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Frames(2400, cycle);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Hang-offs come at random, so this makes sure some took place; without one, the
        // allocation result would say nothing about them.
        Assert.True(hangingOff > 0);
        Assert.Empty(r.Host.Errors);
    }
}
