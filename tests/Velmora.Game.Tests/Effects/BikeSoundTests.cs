/*
 * Checks the sounds of a bike against its state while it rides on flat ground: engine loops
 * against revs and gear, wind against speed, and the one-shot sounds against counted gear changes.
 * The tests step the world frame by frame and read volume and pitch from the bike's audio fields.
 * A null obj on such a field serves as the sign that the sound has not been set up or played.
 */
using Velmora.Game.Tests.Bikes;

namespace Velmora.Game.Tests.Effects;

public class BikeSoundTests
{
    [Fact]
    public void Engine_pitch_climbs_with_the_revs_drops_at_the_up_shift_and_the_two_loops_always_share_the_master_volume()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        bike.engineAudioMasterVolume = 0.6f;
        var idle = bike.engineAudio1;
        var rev = bike.engineAudio2;
        Assert.NotNull(idle.obj);
        Assert.NotNull(rev.obj);

        // Starting at -1 lets the first pitch comparison pass whatever the pitch is.
        float lastPitch = -1f, pitchBeforeShift = 0f, pitchAtShift = 0f;
        int frames = 0;
        // The frame counter ends the loop after 1200 frames if the shift does not come, and the
        // gear assert after the loop then fails.
        while (bike.gearPosition < 2 && frames++ < 1200)
        {
            bike.accelerator = 1f;
            w.Host.Step();
            // The loaded loop gets the master volume times what the idle loop leaves over. With
            // the idle loop at 0.25 that is 0.6 * 0.75 = 0.45.
            Assert.Equal(0.6f * (1f - idle.volume), rev.volume, 5);
            if (bike.gearPosition == 1)
            {
                Assert.True(rev.pitch >= lastPitch - 1e-4f, $"pitch fell within first gear at frame {frames}");
                lastPitch = pitchBeforeShift = rev.pitch;
            }
            else pitchAtShift = rev.pitch;
        }
        Assert.Equal(2, bike.gearPosition);
        // The revs fall from the shift point to the start of second gear, and the sound with them.
        Assert.True(pitchAtShift < pitchBeforeShift - 0.05f, $"{pitchBeforeShift} -> {pitchAtShift}");
        // At full revs in first gear the loop under load carries nearly all of the master volume.
        Assert.True(idle.volume < 0.1f, $"idle loop at {idle.volume}");
    }

    [Fact]
    public void Turning_the_engine_off_silences_both_loops_and_the_throttle_no_longer_writes_them()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        w.Frames(60, () => bike.accelerator = 1f);
        Assert.True(bike.engineAudio2.volume > 0.5f);

        bike.turnOn = false;
        // No frame runs between the switch and these checks, so turning off must silence the loops
        // by itself and not wait for the next step.
        Assert.Equal(0f, bike.engineAudio1.volume);
        Assert.Equal(0f, bike.engineAudio2.volume);
        w.Frames(30, () => bike.accelerator = 1f);
        Assert.Equal(0f, bike.engineAudio1.volume);
        Assert.Equal(0f, bike.engineAudio2.volume);
        Assert.Equal(0f, bike.nowRPMRatio);
    }

    [Fact]
    public void The_player_hears_the_wind_rise_with_the_speed_and_other_riders_do_not()
    {
        using var w = new FlatWorld();
        var player = w.Spawn(1, user: true);
        var other = w.Spawn(1, user: false, at: new System.Numerics.Vector3(5f, 0f, 0f));
        Assert.Equal(0f, player.windAudio.volume);
        w.Frames(240, () => { player.accelerator = 1f; other.accelerator = 1f; });

        float v = player.speed.now;
        Assert.True(v > 50f);
        // Volume and pitch are both linear in speed but with different divisors: at 100 the volume
        // is 0.5 and the pitch about 0.333.
        Assert.Equal(v / 200f, player.windAudio.volume, 4);
        Assert.Equal(v / 300f, player.windAudio.pitch, 4);
        // The other bike rode with the same throttle, so the missing wind source comes from its
        // not being the user's bike.
        Assert.Null(other.windAudio.obj);
    }

    [Fact]
    public void Every_third_up_shift_may_clunk_every_down_shift_does_and_every_fourth_change_may_backfire()
    {
        using var w = new FlatWorld();
        var bike = w.Spawn(1, user: true);
        // Chances of 1: the rolls come out on every counted call, so the counts themselves are seen.
        bike.workState.gearUpSoundCheck.percent = 1f;
        bike.workState.backfireCheck.percent = 1f;
        var flames = bike.model!.backfires;
        Assert.NotEmpty(flames);

        int upShifts = 0, changes = 0, lastGear = bike.gearPosition;
        int clunkAt = -1, backfireAt = -1;
        for (int i = 0; i < 2400 && upShifts < 4; i++)
        {
            bike.accelerator = 1f;
            w.Host.Step();
            // Frames without a gear change are skipped. At full throttle the changes are up
            // shifts, so both counters rise together here.
            if (bike.gearPosition == lastGear) continue;
            lastGear = bike.gearPosition;
            upShifts++;
            changes++;
            // Records the shift at which the sound first exists. The test on -1 keeps later shifts
            // from overwriting it.
            if (clunkAt < 0 && bike.gearUpAudio.obj != null) clunkAt = upShifts;
            if (backfireAt < 0 && bike.workState.backfireCount > 0)
            {
                backfireAt = changes;
                Assert.All(flames, f => Assert.True(f!.active));
                Assert.NotNull(bike.backfireAudio.obj);
            }
        }
        // With chances of 1 the first clunk must fall on the third up shift and the first flame on
        // the fourth change. Earlier values would mean that uncounted calls were rolled.
        Assert.Equal(3, clunkAt);
        Assert.Equal(4, backfireAt);

        // Braking hard drops a gear: that clunk always plays.
        Assert.Null(bike.gearDownAudio.obj);
        // lastGear still holds the gear reached by the fourth up shift, so the loop ends at the
        // first down shift, or after 600 frames.
        for (int i = 0; i < 600 && bike.gearPosition == lastGear; i++)
        {
            bike.brake = 1f;
            w.Host.Step();
        }
        Assert.True(bike.gearPosition < lastGear);
        Assert.NotNull(bike.gearDownAudio.obj);
    }
}
