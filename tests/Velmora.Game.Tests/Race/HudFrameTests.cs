/*
 * Checks that a running race with its HUD allocates no managed memory in a steady frame. After
 * twenty seconds of warm-up it steps ten more seconds, reads the thread's allocation counter
 * around each step, and leaves out frames in which an event happened.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Race;

public class HudFrameTests
{
    static void LessonsDone() => GameData.instance.isTutBrakeDone = GameData.instance.isTutBrakeDone2 = GameData.instance.isTutAcclerateDone = true;

    [Fact]
    public void A_race_frame_with_the_HUD_allocates_nothing_once_warmed_up()
    {
        using var w = new HudWorld(4, laps: 5, level: 8, userAI: true, before: LessonsDone);
        var hud = w.Started();
        w.Host.RunFrames(20 * HudWorld.Fps);
        var bikes = w.Manager.allLinks.Select(l => l.motorbike!).ToArray();
        int logs = 0;
        Action<LogEntry> count = _ => logs++;
        Debug.Logged += count;
        long allocated = 0;
        int measured = 0;
        for (int f = 0; f < 10 * HudWorld.Fps; f++)
        {
            // The sums are taken before the first counter reading because the LINQ calls and their
            // lambdas may allocate themselves.
            int laps = bikes.Sum(b => b.resultBoard.lap + b.resultBoard.wrongLap);
            int hits = bikes.Sum(b => b.otherMotorbikeHitCount);
            int logged = logs;
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // Lap crossings, log lines and bike contacts are events, not the steady frame.
            if (laps != bikes.Sum(b => b.resultBoard.lap + b.resultBoard.wrongLap) || logged != logs || hits != bikes.Sum(b => b.otherMotorbikeHitCount)) continue;
            allocated += used;
            measured++;
        }
        Debug.Logged -= count;
        // Guards against an empty success: if events ruled out more than about a fifth of the
        // frames, a total of zero bytes would say little.
        Assert.True(measured > 8 * HudWorld.Fps, $"{measured} frames measured");
        Assert.Equal(0, allocated);
        Assert.False(hud.isClose);
    }
}
