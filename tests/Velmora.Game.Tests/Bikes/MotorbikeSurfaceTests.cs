using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

/// <summary>Loose surfaces and curbs, walls, contacts with other things, and the lap line probe.</summary>
public class MotorbikeSurfaceTests
{
    const float Dt = FlatWorld.Dt;

    static MotorbikeDrive.Speed Moving(float kph)
    {
        var s = new MotorbikeDrive.Speed();
        s.Update(kph, Dt, 3.6f);
        return s;
    }

    [Fact]
    public void Normal_dirt_builds_up_over_twenty_metres_and_fades_twice_as_fast()
    {
        using var w = new FlatWorld(ground: false);
        var bike = new GameObject("b").AddComponent<MotorbikeController>();
        var r = bike.roadNormalDirtResistance;
        var speed = Moving(72f); // 20 m/s: a third of a metre a frame
        int frames = 0;
        while (r.resistance < 1f && frames < 1000) { r.Step(speed, 1f, false); frames++; }
        Assert.Equal(20f, frames * speed.uNow_mms, 0);
        Assert.Equal((0.05f, -0.5f, 0.2f, 0.0026316f, -100f),
            (r.brakeResistanceOffset, r.handleResistanceOffset, r.moveResistanceOffset, r.curveMoveResistanceOffset, r.curveResistanceOffset));
        while (r.distance < r.limitDistance) r.Step(speed, 1f, false);
        Assert.Equal(30f, r.distance);

        // 30 m of build-up lost at twice the rate: gone after 15 m.
        frames = 0;
        while (r.resistance > 0f && frames < 1000) { r.Step(speed, 1f, true); frames++; }
        Assert.Equal(15f, frames * speed.uNow_mms, 0);
        Assert.Equal((0f, 0f, 0f), (r.distance, r.brakeResistanceOffset, r.curveResistanceOffset));
    }

    [Fact]
    public void A_curb_acts_at_once_and_stops_at_once()
    {
        using var w = new FlatWorld(ground: false);
        var bike = new GameObject("b").AddComponent<MotorbikeController>();
        var c = bike.roadCurbResistance;
        Assert.True(c.Apply(1f));
        Assert.Equal((0.1f, 0.03f, -50f), (c.brakeResistanceOffset, c.moveResistanceOffset, c.curveResistanceOffset));
        Assert.True(c.Apply(3f));
        Assert.Equal(0.1f, c.brakeResistanceOffset);
        Assert.False(c.Apply(0f));
        Assert.Equal((0f, 0f, 0f), (c.brakeResistanceOffset, c.moveResistanceOffset, c.curveResistanceOffset));
    }

    [Fact]
    public void Riding_over_a_dirt_patch_slows_shakes_sounds_and_dirties_then_fades_off_it()
    {
        using var w = new FlatWorld();
        // A dirt patch 40 m long, a hair above the road so the probes meet it first.
        FlatWorld.Box(new Vector3(0f, -0.49f, 60f), new Vector3(20f, 1f, 40f), TrackLayers.Dirt);
        var bike = w.Spawn(1);
        w.SpeedUp(bike, 60f);
        var total = bike.drive.surfaceTotal;
        float peakBounce = 0f, peakBrake = 0f;
        bool sounded = false;
        var root = bike.model!.root!;
        while (root.position.Z < 79f)
        {
            bike.accelerator = 1f;
            w.Host.Step();
            if (bike.road == MotorbikeController.RoadSurface.Dirt)
            {
                peakBounce = MathF.Max(peakBounce, MathF.Abs(bike.workState.wheelBounce));
                peakBrake = MathF.Max(peakBrake, total.brakeResistanceOffset);
                sounded |= bike.roadDirtAudio.obj != null && bike.roadDirtAudio.obj.isPlaying;
            }
        }
        Assert.Equal(1, bike.roadDirtEnterCount);
        Assert.True(sounded, "the dirt sound played");
        Assert.InRange(peakBounce, 0.001f, 0.01f);
        // About 40 m of 30 m to full level: most of it, the steering slower and the grip lower.
        Assert.InRange(peakBrake, 0.6f, 0.8f);
        Assert.True(bike.workState.wheelDirtColour.a > 0.1f);
        Assert.Equal(bike.workState.wheelDirtColour, bike.model.rearWheelDirt!.sharedMaterial!.color);
        Assert.Same(bike.model.rearWheelDirt.sharedMaterial, bike.model.frontWheelDirt!.sharedMaterial);

        // Back on asphalt the sound stops and the effect fades with the distance ridden.
        w.Frames(5, () => bike.accelerator = 1f);
        Assert.Equal(MotorbikeController.RoadSurface.Normal, bike.road);
        Assert.Null(bike.roadDirtAudio.obj);
        Assert.Equal(0f, bike.workState.wheelBounce);
        float offset = total.brakeResistanceOffset;
        w.Frames(30, () => bike.accelerator = 1f);
        Assert.True(total.brakeResistanceOffset < offset);
        w.Frames(300, () => bike.accelerator = 1f);
        Assert.Equal(0f, total.resistance);
        Assert.Equal(1, bike.roadDirtEnterCount);
    }

    [Theory]
    // Head-on at 120: all of it, the full jackknife.
    [InlineData(180f, 120f, 120f, 45f)]
    // Grazing: almost nothing.
    [InlineData(91f, 120f, 1.33f, 0.6f)]
    // Moving away from the wall at the speed cap: nothing, and no speed gained.
    [InlineData(30f, 181f, 0f, 0f)]
    public void A_wall_takes_speed_by_how_head_on_the_hit_was(float angleToNormal, float kph, float loss, float jackknife)
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(7);
        var root = bike.model!.root!;
        var front = bike.model.position.frontWheelBottom!;
        bike.speed.Update(kph, Dt, 3.6f);
        bike.gravity = 4f;
        var normal = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, angleToNormal, 0f));
        var pivot = front.position;
        float pitch = MathUtil.WrapAngle180(root.localEulerAngles.X);
        bike.RoadLimitProcess(normal, Vector3.Zero, 0f, false);

        Assert.Equal(loss, bike.workState.wallSpeedLoss, 1);
        Assert.Equal(jackknife, MathUtil.WrapAngle180(root.localEulerAngles.X) - pitch, 1);
        Assert.Equal(pivot.X, front.position.X, 3);
        Assert.Equal(pivot.Z, front.position.Z, 3);
        Assert.Equal(2f, bike.gravity);
        Assert.Equal(1, bike.wheelOnGround);
        Assert.Equal(kph * bike.workState.wallImpact, bike.GetHitImpluse(normal, Vector3.Zero), 3);

        // The next frame's speed has lost exactly that, and never more than the cap allows.
        bike.accelerator = 1f;
        bike.workState.deltaTime = Dt;
        bike.StepFrame();
        Assert.InRange(bike.speed.now, 0f, kph - loss + 1f);
        Assert.True(bike.speed.now <= bike.speed.totalTopSub);
    }

    [Fact]
    public void Riding_into_a_wall_stops_at_it_and_two_knocks_in_half_a_second_sound_once()
    {
        using var w = new FlatWorld();
        var wall = FlatWorld.Box(new Vector3(0f, 1f, 40f), new Vector3(30f, 2f, 1f), TrackLayers.RoadLimit);
        var bike = w.Spawn(7);
        var root = bike.model!.root!;
        var crashes = new List<float>();
        int frames = 0;
        while (frames++ < 600 && bike.workState.wallSpeedLoss == 0f) { bike.accelerator = 1f; w.Host.Step(); }
        float firstHit = bike.workState.lastCrashSoundTime;
        Assert.True(firstHit > 0f, "the first knock sounded");
        // Keep pushing: knocks within half a second of the last sound stay silent.
        w.Frames(20, () => bike.accelerator = 1f);
        Assert.True(bike.speed.now < 5f);
        Assert.Equal(firstHit, bike.workState.lastCrashSoundTime);
        Assert.True(bike.model.position.front!.position.Z < wall.transform.position.Z, "the bike never passes the wall");
        Assert.Equal(0, bike.model.crashCount);
    }

    [Fact]
    public void Only_the_players_bike_crashes_and_only_on_a_hard_wall_hit()
    {
        using var w = new FlatWorld();
        FlatWorld.Box(new Vector3(-10f, 1f, 30f), new Vector3(6f, 2f, 1f), TrackLayers.RoadLimit);
        FlatWorld.Box(new Vector3(10f, 1f, 30f), new Vector3(6f, 2f, 1f), TrackLayers.RoadLimit);
        var player = w.Spawn(7, user: true, at: new Vector3(-10f, 0f, 0f));
        var ai = w.Spawn(7, user: false, at: new Vector3(10f, 0f, 0f));
        int raised = 0;
        player.model!.onCrash = () => raised++;
        w.Frames(300, () => { player.accelerator = 1f; ai.accelerator = 1f; });
        Assert.True(player.model.isCrashed);
        Assert.Equal(1, player.model.crashCount);
        Assert.Equal(1, raised);
        Assert.False(ai.model!.isCrashed);
    }

    [Fact]
    public void An_old_wall_hit_cannot_crash_the_bike_on_a_later_contact()
    {
        using var w = new FlatWorld();
        // Something on an obstacle layer that is not a wall, in the bike's way.
        FlatWorld.Box(new Vector3(0f, 0.6f, 30f), new Vector3(4f, 1.2f, 1f), 8);
        var bike = w.Spawn(7, user: true);
        w.SpeedUp(bike, 60f);
        // A head-on knock long ago: its impact factor is still there.
        bike.workState.wallImpact = 1f;
        w.Frames(120, () => bike.accelerator = 1f);
        Assert.False(bike.model!.isCrashed);
        Assert.Equal(0f, bike.workState.wallImpact);
    }

    [Fact]
    public void Bikes_that_touch_count_it_and_never_crash()
    {
        using var w = new FlatWorld();
        var a = w.Spawn(1, user: true, at: new Vector3(0f, 0f, 0f));
        var b = w.Spawn(1, user: false, at: new Vector3(0.4f, 0f, 0f));
        w.Frames(10, () => { a.accelerator = 1f; b.accelerator = 1f; });
        Assert.True(a.otherMotorbikeHitCount >= 1 && b.otherMotorbikeHitCount >= 1);
        // The other racer's driver hears of the player's bike; the player has no driver to tell.
        var driver = b.model!._AIController!;
        Assert.True(driver.otherMotorbikeEnterCount >= 1);
        Assert.Same(a.model!.transform, driver.otherMotorbike);
        Assert.Same(a.model.transform, b.model.lastOtherMotorbike);
        Assert.Null(a.model.lastOtherMotorbike);
        Assert.False(a.model.isCrashed);
    }

    static GameObject LapLine(float z, int layer = TrackLayers.LapLine)
        => FlatWorld.Box(new Vector3(0f, 1f, z), new Vector3(20f, 4f, 0.2f), layer, trigger: true);

    [Fact]
    public void The_forward_probe_crosses_lap_lines_the_right_way_and_the_wrong_way()
    {
        using var w = new FlatWorld();
        LapLine(20f);
        var bike = w.Spawn(1);
        bike.resultBoard.Start();
        var root = bike.model!.root!;
        w.Frames(240, () => bike.accelerator = 1f);
        // The grid lies behind the line: the first right-way crossing pays the start debt.
        Assert.Equal((1, 0), (bike.resultBoard.lap, bike.resultBoard.wrongLap));

        // Turned round, the same line the other way is a wrong-way crossing.
        w.Frames(300, () => bike.brake = 1f);
        bike.InitializePlay(root.position, -Vector3.UnitZ, false);
        bike.turnOn = bike.accelerationBrakeHandleEnable = true;
        bike.resultBoard.wrongLap = 0;
        for (int i = 0; i < 1200 && bike.model!.root!.position.Z > 10f; i++) { bike.accelerator = 1f; w.Host.Step(); }
        Assert.Equal((1, 1), (bike.resultBoard.lap, bike.resultBoard.wrongLap));
    }

    [Fact]
    public void A_standing_bike_probes_nothing_even_on_the_line()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1);
        var front = bike.model!.position.front!.position;
        LapLine(front.Z, TrackLayers.ForcedLapLine);
        w.Frames(60);
        Assert.Equal(Vector3.Zero, bike.workState.forwardProbe.direction);
        Assert.Equal((1, 1), (bike.resultBoard.lap, bike.resultBoard.wrongLap));
    }
}
