/*
 * Steps a race frame by frame and reads the thread's allocated-byte counter around the steps, so
 * that a lap crossing, a last-lap milestone or a burst of bike sounds fails its test if it costs
 * memory. A HudWorld is built with the tutorial flags set, then Started, and the two driven races
 * run for two seconds before measuring begins. Allocating frames are collected as text and
 * asserted on after the loop, next to proof that the awaited event took place. The milestone test
 * then quits and reads the analytics file back.
 */
using Velmora.Engine;
using static Velmora.Game.Tests.Services.AnalyticsFile;

namespace Velmora.Game.Tests.Race;

public class LapEventFrameTests
{
    static void LessonsDone() => GameData.instance.isTutBrakeDone = GameData.instance.isTutBrakeDone2 = GameData.instance.isTutAcclerateDone = true;

    [Fact]
    public void Race_frames_through_lap_crossings_and_a_new_best_lap_allocate_nothing()
    {
        using var w = new HudWorld(3, laps: 3, level: 8, userAI: true, before: LessonsDone);
        var hud = w.Started();
        var board = w.Player.resultBoard;
        w.Host.RunFrames(2 * HudWorld.Fps);
        var allocating = new List<string>();
        bool flashed = false;
        int frame = 0;
        // The second lap is flown from the line and beats the first: its texts, the best-lap flash
        // and its beep, then the flash's end, all on measured frames.
        while (frame < 150 * HudWorld.Fps && (board.lapTimes.Count < 2 || hud.bestLapShowing))
        {
            // The counter covers this thread alone. The failure text is built after the difference
            // is taken, so its own allocation falls outside the frame's figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used != 0) allocating.Add($"frame {frame} ({board.lapTimes.Count} laps): {used} B");
            flashed |= hud.bestLapShowing;
            frame++;
        }
        // The loop also ends at its cap of 150 seconds, so the lap count and the flash are checked
        // again here; a race that stalled would otherwise pass with nothing measured.
        Assert.Equal(2, board.lapTimes.Count);
        Assert.True(flashed, $"no new best lap: {board.lapTimes[0].time} s then {board.lapTimes[1].time} s");
        Assert.False(hud.bestLapShowing);
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }

    [Fact]
    public void The_last_laps_milestones_allocate_nothing_and_are_in_the_analytics_file_in_order_after_a_quit()
    {
        // The milestones come on the last lap: the second here, reached across the lap line.
        using var w = new HudWorld(3, laps: 2, level: 8, userAI: true, before: LessonsDone);
        w.Started();
        var sent = w.Player.checkpointSent;
        w.Host.RunFrames(2 * HudWorld.Fps);
        // A milestone sent during the warm-up would go unmeasured, so none may be set yet.
        Assert.DoesNotContain(true, sent);
        var allocating = new List<string>();
        int frame = 0;
        while (frame < 150 * HudWorld.Fps && Array.IndexOf(sent, false) >= 0)
        {
            // The index of the first unsent milestone is also how many came before it, as they are
            // sent in order: true, false, false gives 1.
            int reached = Array.IndexOf(sent, false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used != 0) allocating.Add($"frame {frame} ({reached} milestones before it): {used} B");
            frame++;
        }
        Assert.DoesNotContain(false, sent);
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));

        Application.Quit();
        w.Host.Step();
        var checkpoints = Of("level_status").Where(p => p["action_name"] == "_check_point").ToList();
        // Select keeps the file's order, so a swapped, missing or repeated milestone fails here.
        Assert.Equal(["1", "2", "3"], checkpoints.Select(p => p["check_point_index"]));
        Assert.All(checkpoints, p => Assert.Equal("8", p["level_map"]));
    }

    [Fact]
    public void After_the_start_every_racer_can_shift_backfire_and_crash_at_once_without_a_player_being_made()
    {
        using var w = new HudWorld(4, laps: 3, userAI: true, before: LessonsDone);
        w.Started();
        var audio = AudioController.instance;
        int slots = audio.playerSlots.Length;
        var bikes = w.Race.Bikes.ToArray();
        // The array is filled before the counter is read, which keeps the query's own allocations
        // out of the measurement.
        var sounds = bikes.SelectMany(b => new[] { b.gearUpAudio, b.gearDownAudio, b.backfireAudio, b.roadLimitCrashAudio }).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var sound in sounds) sound.Play(null, 1f);
        long started = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(sounds, s => Assert.True(s.obj != null && s.obj.isPlaying, s.ID));
        // Two sounds sharing one player would make the distinct count smaller than the number of
        // sounds.
        Assert.Equal(sounds.Length, sounds.Select(s => s.obj).Distinct().Count());
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var sound in sounds) sound.Stop();
        long stopped = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 0L), (started, stopped));
        Assert.Equal(slots, audio.playerSlots.Length);
    }
}
