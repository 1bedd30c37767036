/*
 * Runs a bike in a small flat world and compares its speed, gears, path, lean and fork angle with
 * formulas worked out in the tests. A test that needs a world builds its own, spawns a bike, sets
 * the inputs and lets the host advance frames; state needed for a prediction is read before the
 * step that uses it. The grip test calls StepFrame directly and therefore supplies the frame time
 * itself, and the steering-rate test needs only a Handle. GameData, GameEnvironment and CTime are
 * reached through shared instances, not through the world.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

/// <summary>Set-up, drive, steering and travel of a bike on level ground.</summary>
public class MotorbikeControllerTests
{
    const float Dt = FlatWorld.Dt;

    /// <summary>
    /// Yaw in degrees from the forward vector's ground components: 0 along +Z, 90 along +X. Pitch
    /// does not disturb it, because both components shrink by the same factor.
    /// </summary>
    static float Heading(Transform t)
    {
        var f = t.forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The user flag decides where the figures come from: catalogue entry 3 for the player, four
    /// constants for the AI riding the same model.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_takes_the_catalog_values_for_the_player_and_fixed_ones_for_the_ai(bool user)
    {
        using var w = new FlatWorld();
        var data = GameData.instance.motorbikeDatas[3];
        var bike = w.Spawn(3, user);
        if (user)
        {
            Assert.Equal(data.speed, bike.speed.top);
            Assert.Equal(data.torque, bike.torque);
            Assert.Equal(data.brake, bike.brakeTorque);
            Assert.Equal(data.curve, bike.curveResistance);
        }
        else
        {
            Assert.Equal((181f, 40f, 31.7f, 416f), (bike.speed.top, bike.torque, bike.brakeTorque, bike.curveResistance));
            // Checks the catalogue entry rather than the bike: its upgrade figures are pinned here
            // too.
            Assert.Equal((80f, 20.8f, 257f, 20.8f), (data.upgradeSpeed, data.upgradeTorque, data.upgradeCurve, data.upgradeBrake));
        }

        // The template hides; a clone rides, its render copy at the scene root, both on the ground.
        Assert.False(bike.modelOriginal!.gameObject.activeSelf);
        var model = bike.model!;
        Assert.True(model.gameObject.activeSelf);
        Assert.Null(model.render!.parent);
        Assert.Equal("<Render> " + bike.name, model.render.name);
        // The value is a bit mask, 1 for the front wheel and 2 for the rear, so 3 means both
        // touch. It is already set here although the test itself has stepped no frame.
        Assert.Equal(3, bike.wheelOnGround);
        Assert.Equal(0f, model.root!.position.Y, 3);
        Assert.Equal(MotorbikeController.RoadSurface.Normal, bike.road);
        Assert.True(bike.ShadowRender != null);
    }

    /// <summary>
    /// The shift points are fixed shares of the top speed, 0, 0.17, 0.33, 0.5, 0.67 and 0.83, so a
    /// top of 200 puts the change into second at 34. They are worked out during InitializePlay,
    /// which is why the speed is altered first and the bike played again.
    /// </summary>
    [Fact]
    public void Shift_points_follow_the_top_speed_and_a_second_play_replaces_the_clone()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        bike.data!.speed = 200f;
        bike.InitializePlay(Vector3.Zero, Vector3.UnitZ, true);
        Assert.Equal(new[] { 0f, 34f, 66f, 100f, 134f, 166f }, bike.drive.workState.gearSpeeds);

        // Both locals keep their references after the replay. Comparing equal to null later
        // therefore relies on the engine's own equality, which treats a destroyed object as null,
        // and shows that the old clone and its detached render copy are both gone.
        var first = bike.model!;
        var firstRender = first.render!;
        bike.InitializePlay(new Vector3(0f, 0f, 10f), Vector3.UnitZ, true);
        w.Host.Step();
        Assert.True(first == null && firstRender == null);
        Assert.True(bike.model != null && bike.model != first);
        // The hidden template is a MotorbikeModel too, so it is filtered out; exactly one active
        // clone may remain.
        Assert.Single(EngineObject.FindObjectsOfType<MotorbikeModel>(), m => m.gameObject.activeInHierarchy && m != bike.modelOriginal);
    }

    /// <summary>
    /// InitializeShow follows a spawn that already made a riding clone, so it has to drop the clone
    /// and bring the template back. With no clone to drive, thirty frames of throttle must leave
    /// speed and position exactly as set.
    /// </summary>
    [Fact]
    public void Show_mode_stands_still_whatever_the_input()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        bike.InitializeShow(new Vector3(1f, 0f, 2f), new Vector3(0f, 90f, 0f), false);
        Assert.True(bike.model == null);
        Assert.True(bike.modelOriginal!.gameObject.activeSelf);
        w.Frames(30, () => bike.accelerator = 1f);
        Assert.Equal(0f, bike.speed.now);
        Assert.Equal(new Vector3(1f, 0f, 2f), bike.transform.localPosition);
    }

    [Fact]
    public void Full_throttle_follows_the_torque_formula_and_shifts_at_the_shift_points()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        var env = GameEnvironment.instance.motorbike;
        var gears = bike.drive.workState.gearSpeeds;
        float start = bike.model!.root!.position.Z, travelled = 0f;
        int lastGear = 1;
        for (int f = 0; f < 1200; f++)
        {
            // Speed and clutch are taken before the step because the frame's force is computed
            // from them; reading them afterwards would mix in a gear change made in this same
            // frame.
            float v = bike.speed.now, clutch = bike.clutch;
            bike.accelerator = 1f;
            w.Host.Step();
            // Drive minus rolling resistance (no steering, level ground).
            float resistance = v != 0f ? MathF.Max(v * env.moveResistance, env.moveResistanceMinForce) : 0f;
            // Floored at 0 so that resistance cannot drive the bike backwards, then capped at
            // totalTopSub, the hard limit.
            float expected = MathF.Min(MathF.Max(v + bike.TotalTorque(v) * clutch * Dt - resistance * Dt, 0f), bike.speed.totalTopSub);
            Assert.Equal(expected, bike.speed.now, 3);
            // now_mms is the distance of one frame in metres, so the sum must match how far the
            // root has moved along Z at the end.
            travelled += bike.speed.now_mms;
            // gears is zero-based, so gears[lastGear] is the point where the next gear begins:
            // leaving gear 1 is judged by gears[1]. A shift may come late only within the same
            // whole km/h; with a point at 34.4, a frame starting at 34.6 still passes, since both
            // truncate to 34.
            if (bike.gearPosition != lastGear)
            {
                // Up one gear on the frame the speed first reaches its shift point.
                Assert.Equal(lastGear + 1, bike.gearPosition);
                // The gearbox looks again when the whole km/h changes.
                Assert.True(bike.speed.now >= gears[lastGear] && (v < gears[lastGear] || (int)v == (int)gears[lastGear]), $"gear {bike.gearPosition} at {v} -> {bike.speed.now}");
                lastGear = bike.gearPosition;
            }
        }
        Assert.Equal(6, bike.gearPosition);
        Assert.Equal(travelled, bike.model.root.position.Z - start, 1);
    }

    [Fact]
    public void Braking_stops_at_zero_and_reverse_backs_off_no_faster_than_its_limit()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        w.SpeedUp(bike, 80f);
        w.Frames(600, () => bike.brake = 1f);
        Assert.Equal(0f, bike.speed.now);

        var root = bike.model!.root!;
        float z = root.position.Z;
        float lowest = 0f;
        w.Frames(180, () =>
        {
            // Reverse is requested again on each frame, and the lowest speed is kept because
            // reverse speeds are negative.
            bike.reverse = true;
            lowest = MathF.Min(lowest, bike.speed.now);
        });
        // The limit is negative, so the range runs from it up to -1: reverse must get going
        // properly yet not pass its limit.
        Assert.InRange(lowest, bike.drive.reverseTopSpeed, -1f);
        Assert.True(root.position.Z < z - 0.05f, "reversing moves the bike backwards");
    }

    [Fact]
    public void Nothing_moves_before_the_start_signal_though_the_engine_revs()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        // Two separate switches: this one keeps the pedals from moving the bike, while
        // neutralRPMEnable lets the throttle raise the revs. Reverse is tried afterwards because
        // it must obey the first switch as well.
        bike.accelerationBrakeHandleEnable = false;
        bike.neutralRPMEnable = true;
        var root = bike.model!.root!;
        var at = root.position;
        w.Frames(60, () => bike.accelerator = 1f);
        Assert.Equal(0f, bike.speed.now);
        Assert.Equal(at, root.position);
        Assert.True(bike.nowRPMRatio >= 1f);
        w.Frames(60, () => bike.reverse = true);
        Assert.Equal(0f, bike.speed.now);
    }

    [Fact]
    public void An_arc_covers_exactly_the_distance_driven_about_its_pivot()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        w.SpeedUp(bike, 30f);
        var root = bike.model!.root!;
        var ws = bike.workState;
        for (int f = 0; f < 120; f++)
        {
            bike.handle.target = 0.6f;
            bike.accelerator = 0.3f;
            // Position and heading before the step give the start of the arc; the pivot and radius
            // read after it belong to the same frame, so both ends must lie on one circle.
            var p0 = root.position;
            float h0 = Heading(root);
            w.Host.Step();
            // A frame without a curve angle runs straight and has no arc to measure.
            if (bike.curve.uNowAngle == 0f) continue;
            var pivot = ws.pivot;
            float r = MathF.Abs(ws.turnRadius);
            // DeltaAngle takes the short way round, so a heading going from 179 to -179 counts as
            // 2 degrees and not -358.
            float turned = Mathf.DeltaAngle(h0, Heading(root));
            Assert.Equal(r, Vector3.Distance(Flat(p0), Flat(pivot)), 2);
            Assert.Equal(r, Vector3.Distance(Flat(root.position), Flat(pivot)), 2);
            // The angle turned is the arc length over the radius: the distance of this frame.
            Assert.Equal(bike.speed.now_mms, turned * Mathf.Deg2Rad * r, 3);
        }
        // Steering to the positive side goes with a positive radius, which is why the loop takes
        // the absolute value for its distances.
        Assert.True(bike.handle.sign > 0 && ws.turnRadius > 0f);
    }

    /// <summary>
    /// Drops the height so that distances to the pivot are measured in the ground plane.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The steering angle is scaled by curveResistance / speed², at most 1. With 600, 5 km/h would
    /// give 24 and is capped to the full 45 degrees; 100 km/h gives 0.06, so 2.7 degrees remain and
    /// 42.3 are reported as lost.
    /// </summary>
    [Fact]
    public void Grip_limits_the_curve_with_the_square_of_the_speed()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        bike.curveResistance = 600f;
        bike.handle.target = 1f;
        // Puts the steering at full lock at once; otherwise StepFrame would still be turning it in
        // and the angle would mix two effects.
        bike.handle.Set(1f);

        // Moving at walking pace: the whole steering angle.
        bike.speed.Update(5f, Dt, 3.6f);
        // StepFrame is called without a host frame, so the frame time has to be supplied by hand.
        bike.workState.deltaTime = Dt;
        bike.StepFrame();
        Assert.Equal(45f, bike.curve.nowAngle, 3);

        // 100 km/h: 600 / 100² of it.
        bike.speed.Update(100f, Dt, 3.6f);
        bike.StepFrame();
        Assert.Equal(45f * 0.06f, bike.curve.nowAngle, 3);
        Assert.Equal(45f - 2.7f, bike.curve.losingAngle, 3);
    }

    /// <summary>
    /// Twenty frames of 1/60 s mean about 3 full locks a second; a surface offset of -0.5 slows
    /// that to about 2.5, hence 24 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 20)]
    [InlineData(-0.5f, 24)]
    public void Steering_reaches_full_lock_at_its_rate(float surfaceOffset, int frames)
    {
        var h = new MotorbikeController.Handle { target = 1f };
        for (int i = 0; i < frames - 1; i++) h.Step(surfaceOffset, Dt);
        // One frame short of the count the lock must not yet be reached, so the test catches a
        // rate that is too fast as well as one too slow.
        Assert.True(h.now < 1f);
        h.Step(surfaceOffset, Dt);
        Assert.Equal(1f, h.now, 4);
        Assert.Equal((1f, 45f, 1f), (h.uNow, h.nowAngle, h.sign));
    }

    /// <summary>
    /// The fork angle is the curve angle less the lean angle, not below 0, and showNow is that
    /// angle over 45. A curve of 20 degrees with a lean of 5 would show 15 degrees, or a third.
    /// </summary>
    [Fact]
    public void The_fork_shows_only_the_steering_the_lean_does_not_give()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        var fork = bike.model!.frontFork!;

        // Walking pace: hardly any lean, the bars turn.
        w.SpeedUp(bike, 8f);
        w.Frames(40, () => { bike.handle.target = 1f; bike.accelerator = 0.2f; });
        Assert.True(bike.curve.uNowAngle > bike.lean.uNowAngle);
        float forkAngle = bike.curve.uNowAngle - bike.lean.uNowAngle;
        // Undoing the default rotation first leaves just the turn added by steering, read as yaw.
        Assert.Equal(forkAngle, Quat.ToEuler(Quaternion.Inverse(fork.defaultRotation) * fork.transform.localRotation).Y, 2);
        Assert.Equal(forkAngle / 45f, bike.handle.showNow, 3);

        // Fast: the lean is far past the curve angle and the fork shows straight.
        w.SpeedUp(bike, 120f);
        w.Frames(90, () => { bike.handle.target = 1f; bike.accelerator = 1f; });
        Assert.True(bike.lean.uNowAngle > bike.curve.uNowAngle);
        Assert.Equal(0f, bike.handle.showNow);
        // The dot product of two unit quaternions nears 1 when they describe the same rotation, so
        // the fork is back at its rest pose.
        Assert.True(Quaternion.Dot(fork.defaultRotation, fork.transform.localRotation) > 0.99999f);
    }

    [Fact]
    public void A_wheelie_adds_torque_and_its_landing_pushes_the_seat()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        w.SpeedUp(bike, 60f);
        bike.willy.targetAngle = 30f;
        w.Frames(120, () => bike.accelerator = 1f);
        Assert.True(bike.willy.nowRatio > 0.9f);
        // The extra torque grows with the wheelie's height: the full wheelieTorque belongs to a
        // ratio of 1.
        Assert.Equal(bike.workState.wheelieTorque * bike.willy.nowRatio, bike.torqueOffset3, 4);

        bike.willy.targetAngle = 0f;
        float before = bike.willy.offReduceAngle;
        float lastDrop = 0f;
        for (int i = 0; i < 60 && bike.willy.nowAngle > 0f; i++)
        {
            float a = bike.willy.nowAngle;
            // Cleared before each step so that what remains after the loop was added by the last
            // frame alone, the landing.
            bike.suspensionHeightForce = 0f;
            w.Host.Step();
            // The drop has to grow from frame to frame. The landing frame is left out of that
            // comparison because the angle stops at 0 and cuts its drop short.
            float drop = a - bike.willy.nowAngle;
            // Falls back faster and faster.
            if (bike.willy.nowAngle > 0f) Assert.True(drop > lastDrop);
            lastDrop = drop;
        }
        Assert.Equal(0f, bike.willy.nowAngle);
        Assert.Equal(0f, bike.torqueOffset3);
        // The landing's push on the seat, proportional to the wheelie's height.
        Assert.True(before == 0f && bike.suspensionHeightForce > 0f && bike.suspensionHeightForce < 15f * bike.workState.wheeliePeak);
    }

    /// <summary>
    /// A time scale of 0 gives frames of zero length, where a rate found by dividing by the frame
    /// time would become NaN or infinite and spread through later frames. The values checked cover
    /// speed, revs, lean, suspension, gravity and pose.
    /// </summary>
    [Fact]
    public void A_paused_frame_moves_nothing_and_puts_no_nan_anywhere()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(6, user: true);
        w.SpeedUp(bike, 90f);
        w.Frames(30, () => { bike.accelerator = 1f; bike.handle.target = 0.5f; });
        var root = bike.model!.root!;
        var at = root.position;
        CTime.instance.timeScale = 0f;
        // Steering is thrown to the other side during the pause, so an update that ignores the
        // frame time would show up.
        w.Frames(10, () => { bike.accelerator = 1f; bike.handle.target = -1f; });
        foreach (var v in new[] { bike.speed.now, bike.speed.now_mms, bike.followSpeed.diff, bike.nowRPMRatio, bike.lean.nowAngle,
                     bike.suspensionAngle, bike.gravity, bike.curve.nowAngle, root.localEulerAngles.X, bike.model.render!.position.Y })
            Assert.True(float.IsFinite(v), "a paused frame made a NaN or an infinity");
        Assert.Equal(at, root.position);
        CTime.instance.timeScale = 1f;
        w.Frames(30, () => bike.accelerator = 1f);
        // Either axis will do, since the bike was steering before the pause and no longer heads
        // straight down Z.
        Assert.True(root.position.Z > at.Z || root.position.X != at.X);
    }
}
