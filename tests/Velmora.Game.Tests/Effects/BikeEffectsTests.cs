/*
 * Rides simulated bikes and checks what the player sees and hears from them: the brake lamp,
 * squeal and smoke, surface dust, wheel spin and tyre marks. The tests build a world, spawn a
 * bike, and advance it through Frames with a callback that writes throttle or brake, then read the
 * state the bike left on its model, audio and skid objects. Ground comes as boxes on chosen
 * layers, because the surface under the wheel decides which effect may run. The last test drives
 * three scripted riders and measures memory instead of looks.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Bikes;

namespace Velmora.Game.Tests.Effects;

public class BikeEffectsTests
{
    static FlatWorld On(int layer)
    {
        // The world's own ground is left out so that the box is the one surface under the wheels.
        // Its centre lies at -0.5 with a height of 1, which puts the top at y = 0.
        var w = new FlatWorld(ground: false);
        FlatWorld.Box(new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 4000f), layer);
        return w;
    }

    [Fact]
    public void The_lit_brake_lamp_shows_exactly_while_the_brake_is_on()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        var m = bike.model!;
        bool Lit() => m.brakeLightOn!.renderer!.enabled;
        bool Dark() => m.brakeLightOff!.renderer!.enabled;

        w.Frames(60, () => bike.accelerator = 1f);
        Assert.False(Lit());
        Assert.True(Dark());
        w.Frames(1, () => bike.brake = 0.3f);
        Assert.True(Lit());
        Assert.False(Dark());
        // The callback writes the throttle and leaves the brake alone, yet the lamp must go out.
        // The 0.3 from the frame before must therefore not carry over.
        w.Frames(1, () => bike.accelerator = 0f);
        Assert.False(Lit());
        Assert.True(Dark());
    }

    [Theory]
    [InlineData(TrackLayers.Road, true)]
    [InlineData(TrackLayers.Curb, true)]
    [InlineData(TrackLayers.Grass, false)]
    [InlineData(TrackLayers.Dirt, false)]
    public void A_locked_wheel_squeals_and_smokes_on_firm_ground_only(int layer, bool skids)
    {
        using var w = On(layer);
        var bike = w.Spawn(1, user: true);
        w.SpeedUp(bike, 80f);
        w.Frames(3, () => bike.brake = 1f);

        // The wheel locks on all four layers, so the difference checked below comes from the
        // ground and not from the braking.
        Assert.Equal(1f, bike.tireLock);
        var dust = bike.model!.roadSkidDust!;
        if (skids)
        {
            Assert.Equal(1f, bike.tireBrakeSkidAudio.volume);
            Assert.Equal(1f, dust.quantity);
            Assert.True(dust.gameObject.activeSelf);
        }
        else
        {
            Assert.Equal(0f, bike.tireBrakeSkidAudio.volume);
            Assert.False(dust.gameObject.activeSelf);
        }
        // A light touch of the brake does not lock the wheel.
        w.Frames(3, () => bike.brake = 0.5f);
        // Holds for the firm layers too, where the volume was 1 a moment ago: the squeal must fall
        // back to zero once the lock is gone, though the brake is still half on.
        Assert.Equal(0f, bike.tireBrakeSkidAudio.volume);
    }

    [Theory]
    [InlineData(TrackLayers.NormalDirt, MotorbikeController.RoadSurface.NormalDirt)]
    [InlineData(TrackLayers.Dirt, MotorbikeController.RoadSurface.Dirt)]
    [InlineData(TrackLayers.Grass, MotorbikeController.RoadSurface.Grass)]
    [InlineData(TrackLayers.Curb, MotorbikeController.RoadSurface.Curb)]
    public void Each_loose_surface_throws_its_own_dust_growing_with_the_speed_and_the_curb_none(int layer, MotorbikeController.RoadSurface surface)
    {
        using var w = new FlatWorld(ground: false);
        // Asphalt first, the surface from 30 m on, asphalt again from 130 m.
        FlatWorld.Box(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 60f), TrackLayers.Road);
        FlatWorld.Box(new Vector3(0f, -0.5f, 80f), new Vector3(100f, 1f, 100f), layer);
        FlatWorld.Box(new Vector3(0f, -0.5f, 1130f), new Vector3(100f, 1f, 2000f), TrackLayers.Road);
        var bike = w.Spawn(1, user: true);
        var m = bike.model!;
        var dusts = new[] { m.roadNormalDirtDust!, m.roadDirtDust!, m.roadGrassDust! };
        // The curb maps to null. The comparison d == own below is then false for all three dusts,
        // which demands that they all stay hidden.
        ParticleController? own = surface switch
        {
            MotorbikeController.RoadSurface.NormalDirt => m.roadNormalDirtDust,
            MotorbikeController.RoadSurface.Dirt => m.roadDirtDust,
            MotorbikeController.RoadSurface.Grass => m.roadGrassDust,
            _ => null,
        };

        // The bike rides until the wheel reports the new surface. The cap of 1200 frames ends the
        // loop if that does not happen, and the next assert then names the surface it was really
        // on.
        for (int i = 0; i < 1200 && bike.road != surface; i++) w.Frames(1, () => bike.accelerator = 1f);
        Assert.Equal(surface, bike.road);
        w.Frames(10, () => bike.accelerator = 1f);
        foreach (var d in dusts) Assert.Equal(d == own, d.gameObject.activeSelf);
        // Dust grows in proportion to speed and is full from 50: a speed of 25 asks for 0.5, and
        // 80 is cut to 1. Two decimals are compared.
        if (own != null) Assert.Equal(MathF.Min(bike.speed.uNow / 50f, 1f), own.quantity, 2);

        // Leaves the strip at full throttle. After two frames back on asphalt no dust object may
        // remain active, including the one that was just running.
        for (int i = 0; i < 1200 && bike.road == surface; i++) w.Frames(1, () => bike.accelerator = 1f);
        w.Frames(2, () => bike.accelerator = 1f);
        foreach (var d in dusts) Assert.False(d.gameObject.activeSelf);
    }

    [Fact]
    public void A_free_rev_let_go_spins_the_wheel_until_the_throttle_closes_and_then_clears_the_rev_flag()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        // With the handles disabled and the neutral flag on, throttle raises the revs while the
        // bike is held. 30 frames must reach the full ratio, the starting point for the spin.
        bike.accelerationBrakeHandleEnable = false;
        bike.neutralRPMEnable = true;
        w.Frames(30, () => bike.accelerator = 1f);
        Assert.True(bike.nowRPMRatio >= 1f);

        // The start signal: the bike is released while the rider still holds the throttle.
        bike.accelerationBrakeHandleEnable = true;
        // Writing false does not clear the flag while the engine is at full revs and the throttle
        // is held: it still reads true ten frames later, and the wheel slips for that time.
        bike.neutralRPMEnable = false;
        w.Frames(10, () => bike.accelerator = 1f);
        Assert.True(bike.neutralRPMEnable);
        Assert.True(bike.tireSlip > 0f);
        // The spin sounds as a brake skid (from the frame's drive step, a routine step behind).
        Assert.True(bike.tireBrakeSkidAudio.volume > 0f);
        Assert.True(bike.model!.roadSkidDust!.gameObject.activeSelf);

        w.Frames(1, () => bike.accelerator = 0f);
        Assert.False(bike.neutralRPMEnable);
        Assert.Equal(0f, bike.tireSlip);
        // The slip is gone after the first closed frame, but the skid volume is checked one frame
        // later because it follows the slip with a step of delay.
        w.Frames(1, () => bike.accelerator = 0f);
        Assert.Equal(0f, bike.tireBrakeSkidAudio.volume);
    }

    [Fact]
    public void A_held_free_rev_spins_the_wheel_for_a_second_at_most_and_an_idle_engine_not_at_all()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        bike.accelerationBrakeHandleEnable = false;
        bike.neutralRPMEnable = true;
        w.Frames(30, () => bike.accelerator = 1f);
        bike.accelerationBrakeHandleEnable = true;
        bike.neutralRPMEnable = false;
        int spinning = 0;
        // Throttle is held for all 120 frames. A spin that ended only with the throttle would
        // count close to 120, so a result between 50 and 61 shows that it runs out by itself.
        for (int i = 0; i < 120; i++)
        {
            w.Frames(1, () => bike.accelerator = 1f);
            if (bike.tireSlip > 0f) spinning++;
        }
        Assert.InRange(spinning, 50, 61);
        Assert.False(bike.neutralRPMEnable);

        // A second bike, 5 m to the side, gets the neutral flag but no throttle. Without revs
        // there is nothing to spin off, so the flag must clear as soon as it is written.
        var idle = w.Spawn(1, user: false, at: new Vector3(5f, 0f, 0f));
        idle.neutralRPMEnable = true;
        w.Frames(5);
        idle.neutralRPMEnable = false;
        Assert.False(idle.neutralRPMEnable);
        w.Frames(5);
        Assert.Equal(0f, idle.tireSlip);
    }

    [Fact]
    public void Hard_braking_marks_the_road_with_both_tyres_and_a_braking_wheelie_with_the_rear_only()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        var skid = bike.model!.frontRearTireSkid!;
        // The skid object has no parent, so the marks are not carried along when the bike moves.
        Assert.Null(skid.transform.parent);
        var front = skid.frontTireBrakeSkid!;
        var rear = skid.rearTireBrakeSkid!;
        w.SpeedUp(bike, 100f);
        // Riding without braking has laid no mark, and the tyre has not joined a manager yet. The
        // manager may be read only after the braking below.
        Assert.Null(front.manager);

        w.Frames(30, () => bike.brake = 1f);
        Assert.True(front.quadCount > 0 && rear.quadCount > 0);
        Assert.Equal(MotorbikeController.TIRE_BRAKE_SKID_WIDTH, skid.brakeWidth, 5);
        var v = front.manager!.vertices;
        // The rear mark runs along the road behind the bike, on the road and 6 cm wide.
        var a = v[rear.blockStart];
        var b = v[rear.blockStart + 1];
        Assert.Equal(0.06f, Vector3.Distance(a, b), 3);
        Assert.Equal(GameEnvironment.instance.shadowHeight, a.Y, 3);

        // The write positions are kept before the second braking. An unchanged front index then
        // proves that the lifted wheel added nothing, while the rear one has to move on.
        int frontWrite = front.writeIndex, rearWrite = rear.writeIndex;
        w.SpeedUp(bike, 100f);
        bike.willy.targetAngle = 25f;
        w.Frames(30, () => bike.brake = 1f);
        Assert.True(bike.willy.nowRatio > 0f);
        Assert.Equal(frontWrite, front.writeIndex);
        Assert.NotEqual(rearWrite, rear.writeIndex);
    }

    [Fact]
    public void Riding_with_every_effect_at_work_allocates_nothing_once_warmed_up()
    {
        using var w = new RideWorld();
        var bikes = new[] { w.Spawn(0, true), w.Spawn(5, false, side: 3f), w.Spawn(9, false, side: -3f, back: 6f) };
        var riders = bikes.Select(b => new ScriptedRider(b, w.Road)).ToArray();
        // A chance of 1 makes every counted roll succeed, so backfires are sure to fall within the
        // measured frames.
        foreach (var b in bikes) b.workState.backfireCheck.percent = 1f;
        void Frame()
        {
            foreach (var r in riders) r.Drive();
            w.Host.Step();
        }
        // Runs 600 frames before measuring, so that one-time allocations from first use do not
        // count.
        for (int i = 0; i < 600; i++) Frame();

        int backfires = bikes.Sum(b => b.workState.backfireCount);
        int braking = 0, marks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1200; i++)
        {
            Frame();
            foreach (var b in bikes)
            {
                if (b.model!.brakeLightOn!.active) braking++;
                if (b.workState.skidVolume > 0f) marks++;
            }
        }
        // Taken before the asserts, because the sum and the interpolated message below allocate
        // memory themselves. The counter covers the current thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bikes.Sum(b => b.workState.backfireCount) > backfires, "no backfire in the measured frames");
        // Guards the zero below: it would mean little if no bike had braked or marked the road
        // during the measured frames.
        Assert.True(braking > 0 && marks > 0, $"braking {braking}, marking {marks}");
        Assert.Equal(0, allocated);
    }
}
