/*
 * Tests the drive on its own, without model or ground: speed, gears, revs, clutch, brake, reverse
 * and the variable drive are advanced by calling Step with a chosen frame time. The Drive helper
 * builds one that is ready to move, and a test then sets the pedals or writes a speed directly
 * through speed.Update. Expected values come from formulas repeated in the tests, or from an AI
 * drive used as the measure for a player's. Frames of zero length and odd gear set-ups check that
 * the results stay finite.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

public class MotorbikeDriveTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The top speed must be set before Initialize, which turns the gear ratios into shift speeds.
    /// The engine, the pedal switch and both wheel bits are set as well, because with one of them
    /// missing the drive would not pull or brake in full.
    /// </summary>
    static MotorbikeDrive Drive(bool user = false, float top = 200f, float torque = 40f, float brake = 31.7f, bool cvt = false)
    {
        var d = new MotorbikeDrive(DataAsset.CreateInstance<GameEnvironment>()) { user = user, torque = torque, brakeTorque = brake, CVT = cvt };
        d.speed.top = top;
        d.Initialize();
        d.turnOn = true;
        d.accelerationBrakeHandleEnable = true;
        d.wheelOnGround = MotorbikeDrive.FRONT_WHEEL | MotorbikeDrive.REAR_WHEEL;
        return d;
    }

    /// <summary>
    /// Checks the values that carry over between frames or come from a division, where one NaN
    /// would persist.
    /// </summary>
    static void Finite(MotorbikeDrive d)
    {
        foreach (var v in new[] { d.speed.now, d.speed.now_ms, d.speed.now_mms, d.followSpeed.now, d.followSpeed.diff, d.nowRPMRatio, d.clutch, d.workState.cvtSpin, d.workState.cvtSpinTarget, d.mileage })
            Assert.True(float.IsFinite(v), $"non-finite value {v}");
    }

    [Fact]
    public void Full_throttle_from_a_standstill_follows_the_torque_formula_and_shifts_at_the_speed_ratios()
    {
        using var host = new HeadlessHost();
        var d = Drive();
        var env = d.environment.motorbike;
        var shifts = d.workState.gearSpeeds;
        // Rounded because ratio times top speed is not exact in floating point: 0.17 × 200 should
        // read 34.
        Assert.Equal(new[] { 0f, 34f, 66f, 100f, 134f, 166f }, shifts.Select(s => MathF.Round(s, 3)));
        d.accelerator = 1f;

        float v = 0f;
        int lastGear = 1, cutFrames = 0;
        var reached = new List<int> { 1 };
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            // The clutch is read before the step since the frame's drive uses the value left by
            // the previous one.
            float clutch = d.clutch;
            d.Step(Dt);
            // What the formula gives for this frame: torque less its speed share, times the clutch, less rolling resistance.
            float torque = 40f - v * 0.01f * (40f * 0.01f * env.torqueResistance);
            // At a standstill there is no resistance; once rolling it is a share of the speed, but
            // at least the minimum force.
            float resistance = v != 0f ? MathF.Max(v * env.moveResistance, env.moveResistanceMinForce) : 0f;
            // v is carried on from the test's own formula instead of being read back, so a small
            // error in the drive would build up and show. At 100 km/h the torque has lost 0.4 ×
            // torqueResistance of its 40.
            v = MathF.Min(MathF.Max(v + torque * clutch * Dt - resistance * Dt, 0f), 200f);
            Assert.Equal(v, d.speed.now, 3);
            Finite(d);

            if (d.gearPosition != lastGear)
            {
                Assert.Equal(lastGear + 1, d.gearPosition);
                // The table is zero-based: gear 2 begins at shifts[1], 34 km/h.
                float point = shifts[d.gearPosition - 1];
                Assert.InRange(d.speed.now, point, point + 1.5f);
                Assert.True(d.workState.gearChanged);
                lastGear = d.gearPosition;
                reached.Add(lastGear);
                cutFrames = 0;
            }
            // Counts the frames with a reduced clutch since the last shift; the count is reset
            // when a gear changes.
            if (d.clutch < 1f) cutFrames++;
            // The clutch cut lasts about 0.165 s: ten frames at 60 Hz, then full drive again.
            Assert.InRange(cutFrames, 0, 10);
            Assert.InRange(d.clutch, MotorbikeDrive.CHANGE_GEAR_CLUTCH_RATIO, 1f);
        }
        // The list holds each gear once and in order, so none was skipped and none dropped back.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, reached);
        Assert.True(d.speed.now > 166f && d.speed.now <= 200f);
        Assert.True(d.mileage > 0f);
    }

    /// <summary>
    /// With a top of 200, the player has full torque at 138 km/h, 0.7 of it from 140 and 0.6 from
    /// 180. The AI drive, which loses torque to speed but does not taper, serves as the measure.
    /// </summary>
    [Theory]
    [InlineData(0.69f, 1f)]
    [InlineData(0.70f, 0.7f)]
    [InlineData(0.89f, 0.7f)]
    [InlineData(0.90f, 0.6f)]
    [InlineData(1.00f, 0.6f)]
    public void The_players_torque_tapers_near_the_base_top_speed_and_an_ai_bike_keeps_it(float share, float factor)
    {
        using var host = new HeadlessHost();
        var player = Drive(user: true);
        var ai = Drive(user: false);
        float speed = 200f * share;
        Assert.Equal(ai.TotalTorque(speed) * factor, player.TotalTorque(speed), 4);
        Assert.True(ai.TotalTorque(speed) < 40f);
    }

    /// <summary>
    /// With the press begun at 100 km/h, the player keeps full brake torque above 85, 0.6 of it
    /// above 70 and 0.1 from 70 down. The rows sit on both sides of each step to fix which side the
    /// limit belongs to.
    /// </summary>
    [Theory]
    [InlineData(86f, 1f)]
    [InlineData(85f, 0.6f)]
    [InlineData(71f, 0.6f)]
    [InlineData(70f, 0.1f)]
    public void The_players_brake_fades_against_the_speed_it_was_pressed_at(float speed, float factor)
    {
        using var host = new HeadlessHost();
        var player = Drive(user: true);
        var ai = Drive(user: false);
        // Written directly here; in a ride the value is latched by Step when the brake is newly
        // pressed.
        player.brakeStartSpeed = 100f;
        Assert.Equal(ai.TotalBrakeTorque(speed) * factor, player.TotalBrakeTorque(speed), 4);
        // No press latched yet: full torque while moving, the low share at standstill.
        player.brakeStartSpeed = 0f;
        Assert.Equal(ai.TotalBrakeTorque(speed), player.TotalBrakeTorque(speed), 4);
        Assert.Equal(ai.TotalBrakeTorque(0f) * 0.1f, player.TotalBrakeTorque(0f), 4);
    }

    /// <summary>
    /// Both wheels give the full brake, the front alone 0.9, the rear alone 0.1 and none 0. The
    /// surface offset is taken off the full share, so 0.25 leaves 0.75, while 1.5 would give -0.5
    /// and is held at 0 so that braking cannot push the bike.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 1f)]
    [InlineData(1, 0f, 0.9f)]
    [InlineData(2, 0f, 0.1f)]
    [InlineData(0, 0f, 0f)]
    [InlineData(3, 0.25f, 0.75f)]
    [InlineData(3, 1.5f, 0f)]
    public void Braking_depends_on_the_wheels_down_and_the_surface_and_stops_at_zero(int wheels, float surface, float share)
    {
        using var host = new HeadlessHost();
        var d = Drive();
        d.speed.Update(100f, Dt, 3.6f);
        d.wheelOnGround = wheels;
        d.workState.surfaceTotal.brakeResistanceOffset = surface;
        d.brake = 1f;
        d.Step(Dt);
        // Compared with the torque at 100 km/h, the speed at the start of the step, not the lower
        // one after it.
        Assert.Equal(d.TotalBrakeTorque(100f) * share, d.brakeForce, 3);
        Assert.Equal(1f, d.tireLock, 4);
        Assert.Equal(0f, d.workState.wheelSpinFactor, 4);

        // Sixty seconds of braking. In the rows with a share of 0 the brake gives no force, so
        // resistance alone must bring the bike to rest, and in none may the speed turn negative.
        for (int i = 0; i < 60 * 60; i++) { d.Step(Dt); Assert.True(d.speed.now >= 0f); }
        Assert.Equal(0f, d.speed.now);

        d.brake = 0.7f;
        // The bike has stopped by now, so it needs a speed again. At 0.7 the pedal leaves the tyre
        // unlocked, in contrast to the full press above.
        d.speed.Update(50f, Dt, 3.6f);
        d.Step(Dt);
        Assert.Equal(0f, d.tireLock, 4);
    }

    /// <summary>
    /// The two conditions are switched off one at a time, so each is shown to hold the bike on its
    /// own. The rear wheel alone is then enough to reverse.
    /// </summary>
    [Fact]
    public void Reverse_moves_only_when_armed_and_on_the_ground_and_never_below_its_top_speed()
    {
        using var host = new HeadlessHost();
        var d = Drive();
        d.reverse = true;
        d.accelerationBrakeHandleEnable = false;
        for (int i = 0; i < 30; i++) d.Step(Dt);
        Assert.Equal(0f, d.speed.now);

        d.accelerationBrakeHandleEnable = true;
        d.wheelOnGround = 0;
        for (int i = 0; i < 30; i++) d.Step(Dt);
        Assert.Equal(0f, d.speed.now);

        d.wheelOnGround = MotorbikeDrive.REAR_WHEEL;
        for (int i = 0; i < 600; i++)
        {
            d.Step(Dt);
            // The limit is -1.2 km/h; the small margin only absorbs rounding.
            Assert.True(d.speed.now >= -1.2f - 1e-5f && d.speed.now <= 0f);
        }
        Assert.True(d.speed.now < 0f);
        Assert.Equal(1, d.gearPosition);
        Assert.Equal(d.idleRPMRatio, d.nowRPMRatio);

        // Any pedal disarms reverse.
        d.accelerator = 0.5f;
        // No Step lies in between, so setting the pedal itself clears reverse. The order matters:
        // reverse has to be armed after the pedals are released.
        Assert.False(d.reverse);
        d.reverse = true;
        d.brake = 0.2f;
        Assert.False(d.reverse);
    }

    [Fact]
    public void A_down_shift_waits_for_the_gap_below_the_gear_above()
    {
        using var host = new HeadlessHost();
        var d = Drive();
        d.accelerator = 1f;
        while (d.speed.now < 70f) d.Step(Dt);
        // Third gear begins at 66 km/h going up. Coming down it is kept at 57 and gone by 55, so
        // the change back lies roughly 10 km/h lower, which keeps the gearbox from hunting around
        // one speed.
        Assert.Equal(3, d.gearPosition);
        d.accelerator = 0f;
        while (d.speed.now > 57f) { d.Step(Dt); Assert.Equal(3, d.gearPosition); }
        while (d.speed.now > 55f) d.Step(Dt);
        Assert.Equal(2, d.gearPosition);
    }

    [Fact]
    public void A_paused_frame_divides_nothing()
    {
        using var host = new HeadlessHost();
        // Both kinds of gearing are run, since only the variable drive has hold and fade times to
        // divide by.
        foreach (bool cvt in new[] { false, true })
        {
            var d = Drive(cvt: cvt);
            d.accelerator = 1f;
            for (int i = 0; i < 120; i++) d.Step(Dt);
            float speed = d.speed.now;
            for (int i = 0; i < 5; i++) { d.Step(0f); Finite(d); }
            // The change per second is undefined over zero time and must read as 0, while the
            // speed itself stays put.
            Assert.Equal(0f, d.followSpeed.diff);
            Assert.Equal(speed, d.speed.now, 4);

            // A burst armed at the limit has no fade time: paused and running frames stay finite.
            d.accelerator = 0f;
            // One step with the throttle closed arms the next burst.
            d.Step(Dt);
            // At the limit the fade time is 3 × (1 - 1) = 0, so the paused step below meets a zero
            // frame time and a zero fade time together.
            d.speed.Update(d.speed.totalTop, Dt, 3.6f);
            d.accelerator = 1f;
            d.Step(0f);
            Finite(d);
            for (int i = 0; i < 10; i++) { d.Step(Dt); Finite(d); }
        }
    }

    [Fact]
    public void Top_gear_revs_stay_sound_when_the_top_speed_drops_below_the_last_shift_point()
    {
        using var host = new HeadlessHost();
        var d = Drive();
        d.accelerator = 1f;
        while (d.gearPosition < 6) d.Step(Dt);
        // Top gear spans from the last shift point, 166, to the limit. Lowering the limit by 34
        // makes that span 0 and by 40 makes it -6, so revs taken as a share of the span would
        // divide by zero or change sign.
        foreach (float lowered in new[] { -34f, -40f })
        {
            d.speed.topOffset1 = lowered; // the limit at or under the 166 km/h shift point
            d.speed.topSubOffset1 = 40f;  // the hard cap above it keeps the bike in top gear
            for (int i = 0; i < 6; i++)
            {
                d.Step(Dt);
                Assert.Equal(6, d.gearPosition);
                Finite(d);
                // Only the two values used at the limit are accepted, full revs and the over-rev.
                Assert.True(d.nowRPMRatio is 1f or MotorbikeDrive.OVER_RPM_RATIO, $"ratio {d.nowRPMRatio}");
            }
        }
    }

    /// <summary>
    /// Two ways to lose the second shift point: a table with a single ratio, and a top speed of 0
    /// at set-up, which turns each ratio into a shift speed of 0. First gear then has no span to
    /// measure its revs against.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0f }, 200f)]
    [InlineData(new float[] { 0f, 0.17f, 0.33f }, 0f)]
    public void First_gear_revs_stay_sound_without_a_second_shift_point(float[] ratios, float topAtSetUp)
    {
        using var host = new HeadlessHost();
        var d = new MotorbikeDrive(DataAsset.CreateInstance<GameEnvironment>()) { torque = 40f, changeGearSpeedRatios = ratios };
        d.speed.top = topAtSetUp;
        d.Initialize();
        // The real top speed comes only after Initialize, so that the bike can move while the
        // shift points stay as they were set up.
        d.speed.top = 200f;
        d.turnOn = true;
        d.accelerationBrakeHandleEnable = true;
        d.wheelOnGround = 3;
        d.accelerator = 1f;
        for (int i = 0; i < 120; i++)
        {
            d.Step(Dt);
            Finite(d);
            // A loose upper bound: the point is that the revs stay sensible, not that they match a
            // figure.
            Assert.InRange(d.nowRPMRatio, d.idleRPMRatio, MotorbikeDrive.OVER_RPM_RATIO + 1f);
        }
        Assert.True(d.speed.now > 0f);
    }

    [Fact]
    public void A_steady_drive_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        foreach (bool cvt in new[] { false, true })
        {
            var d = Drive(user: true, cvt: cvt);
            d.accelerator = 1f;
            // A few steps first let one-time allocations happen before the count starts.
            for (int i = 0; i < 10; i++) d.Step(Dt);
            // Counts the current thread only, so tests running in parallel do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3000; i++)
            {
                if (i == 2000) d.brake = 1f;
                // Every seventh frame has zero length, and the brake joins the open throttle from
                // frame 2000, so paused and braking paths are measured too.
                d.Step(i % 7 == 0 ? 0f : Dt);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void Full_throttle_at_the_limit_in_top_gear_alternates_the_over_rev()
    {
        using var host = new HeadlessHost();
        var d = Drive();
        d.accelerator = 1f;
        // Limited to two minutes of frames, so a bike that never reaches 200 fails the checks
        // below instead of looping for ever.
        for (int i = 0; i < 60 * 120 && d.speed.now < 200f; i++) d.Step(Dt);
        Assert.Equal(6, d.gearPosition);
        Assert.Equal(200f, d.speed.now, 3);
        var seen = new float[6];
        for (int i = 0; i < seen.Length; i++) { d.Step(Dt); seen[i] = d.nowRPMRatio; }
        // Which of the two values comes first depends on when the limit was reached, so either may
        // start; after that neighbours must differ.
        Assert.True(seen[0] is 1f or MotorbikeDrive.OVER_RPM_RATIO);
        for (int i = 1; i < seen.Length; i++) Assert.NotEqual(seen[i - 1], seen[i]);

        d.turnOn = false;
        d.Step(Dt);
        Assert.Equal(0f, d.nowRPMRatio);
    }

    [Fact]
    public void Rolling_without_throttle_slows_at_least_by_the_minimum_and_stops_at_zero()
    {
        using var host = new HeadlessHost();
        var d = Drive();
        float min = d.environment.motorbike.moveResistanceMinForce;
        d.speed.Update(30f, Dt, 3.6f);
        float before = d.speed.now;
        while (d.speed.now > 0f)
        {
            d.Step(Dt);
            // The last frame may lose less than the minimum because the speed is cut off at 0.
            Assert.True(before - d.speed.now >= min * Dt - 1e-4f || d.speed.now == 0f);
            before = d.speed.now;
        }
        Assert.Equal(0f, d.speed.now);
        // Resistance acts only while the bike rolls, so it must not pull a standing bike below 0.
        for (int i = 0; i < 30; i++) { d.Step(Dt); Assert.Equal(0f, d.speed.now); }
    }

    [Fact]
    public void The_variable_drive_bursts_when_the_throttle_opens_and_fades_out()
    {
        using var host = new HeadlessHost();
        var d = Drive(cvt: true);
        d.accelerator = 1f;
        d.Step(Dt);
        var w = d.workState;
        // Opening the throttle uses up the armed state and starts the burst, so one press gives
        // one burst.
        Assert.True(w.cvtSpinning);
        Assert.False(w.cvtArmed);
        Assert.Equal(1f, w.cvtSpinTarget);
        // The burst is measured from the speed this frame reached.
        Assert.Equal(2.5f * (1f - d.speed.now / 200f) - Dt, w.cvtHoldTime, 4);
        // Hold and fade shrink with the share of top speed already reached: at 100 of 200 km/h
        // they would be 1.25 s and 1.5 s, at 200 both 0. The hold time has already lost one frame,
        // the fade time has not.
        Assert.Equal(3f * (1f - d.speed.now / 200f), w.cvtFadeTime, 4);
        Assert.Equal(1, d.gearPosition);

        // Eight seconds leave room for the longest burst, 2.5 s of hold and 3 s of fade.
        for (int i = 0; i < 60 * 8 && w.cvtSpinning; i++) d.Step(Dt);
        Assert.False(w.cvtSpinning);
        Assert.Equal(0f, w.cvtSpinTarget);
        Assert.Equal(1, d.gearPosition);

        // Letting go re-arms it.
        d.accelerator = 0f;
        d.Step(Dt);
        Assert.True(w.cvtArmed);
        d.accelerator = 1f;
        d.Step(Dt);
        Assert.True(w.cvtSpinning);
        // The second burst starts from a moving bike, so it aims lower than the first one did from
        // rest.
        Assert.True(w.cvtSpinTarget < 1f);
    }

    /// <summary>
    /// Without the instant flag a value covers 2 × frame time of the gap to its target. At 0.1 s,
    /// going from 2 to 1 gives 2 - 0.2 = 1.8, and from 0 to 10 gives 2; a frame of 0 s changes
    /// nothing. The total top speed adds the extra first and then multiplies: 202 × 1.8 = 363.6.
    /// </summary>
    [Fact]
    public void Modifiers_move_at_once_or_by_twice_the_frame_time()
    {
        using var host = new HeadlessHost();
        var d = Drive();
        d.SetModifier(2f, true, 0.1f);
        Assert.Equal(2f, d.forceModifier);
        Assert.Equal(2f, d.speed.modifier);
        d.SetModifier(1f, false, 0.1f);
        Assert.Equal(1.8f, d.forceModifier, 5);
        Assert.Equal(1.8f, d.speed.modifier, 5);
        d.SetExtraValue(10f, false, 0.1f);
        Assert.Equal(2f, d.extraForce, 5);
        Assert.Equal(2f, d.speed.extraSpeed, 5);
        d.SetExtraValue(5f, false, 0f);
        Assert.Equal(2f, d.extraForce, 5);
        Assert.Equal((200f + 2f) * 1.8f, d.speed.totalTop, 3);
    }

    [Fact]
    public void A_new_brake_press_latches_the_speed_it_began_at()
    {
        using var host = new HeadlessHost();
        var d = Drive(user: true);
        var pedals = new GameObject("pedals").AddComponent<ZuroManager>();
        d.pedals = pedals;
        pedals.isInputBrake = true;
        // Brake held together with the release flag marks a new press. Step latches the speed and
        // clears the flag, so later frames of the same press keep 120.
        pedals.isBrakeRelease = true;
        d.speed.Update(120f, Dt, 3.6f);
        d.brake = 1f;
        d.Step(Dt);
        Assert.Equal(120f, d.brakeStartSpeed);
        Assert.False(pedals.isBrakeRelease);
        float full = d.brakeForce;
        while (d.speed.now > 90f) { d.Step(Dt); Assert.Equal(120f, d.brakeStartSpeed); }
        // Close to 90 km/h the bike is at 0.75 of the latched 120, in the band where 0.6 of the
        // brake torque is left.
        Assert.True(d.brakeForce < full * 0.65f);
    }
}
