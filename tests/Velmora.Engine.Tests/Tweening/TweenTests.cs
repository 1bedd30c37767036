/*
 * Pins down the timing and end values of tweens, easing curves and sequences. Most tests open a
 * HeadlessHost with a fixed frame step, start tweens on plain variables or transforms, run a
 * counted number of frames and compare with values worked out by hand. Elapsed time is therefore
 * frames times step, and the expected numbers depend on the step given to the host. Linear easing
 * is chosen where a value is checked midway, so that progress equals the share of time passed.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Values by hand: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and at 0.75 it mirrors to 1 -
    /// 0.125. InBack goes below zero on purpose, as it pulls back before moving. OutBounce at 0.5
    /// is already in its second arc, at 0.75 + 0.015625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 1f, 1f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    public void Eases_at_fixed_times(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Takes the eases from the enum itself, so a newly added one is covered without touching this
    /// test.
    /// </summary>
    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    [Fact]
    public void A_move_runs_its_duration_reading_the_start_after_the_delay()
    {
        using var host = new HeadlessHost(0.1f);
        var t = new GameObject("t").transform;
        bool completed = false;
        // The delay takes 5 frames of 0.1 s and the move the 10 after them, so the tween ends on
        // frame 15.
        var tw = t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed = true);
        host.RunFrames(3);                       // 0.3 s: still waiting
        t.localPosition = new Vector3(2, 0, 0);  // the start is read once the delay is over
        host.RunFrames(2);                       // 0.5 s: delay over, not moved yet
        Assert.Equal(2f, t.localPosition.X, 3);
        host.RunFrames(5);                       // half way
        // The move starts from the 2 set during the delay, not from the 0 at creation: 2 + (10 -
        // 2) * 0.5 = 6. Had it read the start early, this would be 5.
        Assert.Equal(6f, t.localPosition.X, 3);
        host.RunFrames(5);
        Assert.Equal(10f, t.localPosition.X, 3);
        Assert.True(completed);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void Loops_restart_yoyo_and_increment()
    {
        using var host = new HeadlessHost(0.25f);
        float a = 0, b = 0, c = 0;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Restart);
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var inc = Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // A quarter into the second loop, Restart has begun again from 0 and shows 0.25, Yoyo runs
        // backwards from 1 and shows 0.75, and Incremental builds on the first loop's end and
        // shows 1.25.
        host.RunFrames(5); // 1.25 s
        Assert.Equal(0.25f, a, 3);
        Assert.Equal(0.75f, b, 3);
        Assert.Equal(1.25f, c, 3);
        host.RunFrames(3); // 2 s: two loops done
        Assert.Equal(1f, a, 3);
        // An even number of yoyo loops ends back on the start value, while Restart ends on its
        // target.
        Assert.Equal(0f, b, 3);
        Assert.True(inc.IsActive());
        // Twelve frames make 3 s, the end of the third loop, with each loop having added 1.
        host.RunFrames(4);
        Assert.Equal(3f, c, 3);
        Assert.False(inc.IsActive());
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_complete_at_the_end_of_their_loop()
    {
        using var host = new HeadlessHost(0.1f);
        var t = new GameObject("pulse").transform;
        // A loop count of -1 means no end. Loops last 4 frames: numbered from 0, the even ones
        // shrink from 1 to 0.7 and the odd ones grow back.
        var tw = t.TweenScale(0.7f, 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.RunFrames(20);
        Assert.True(tw.IsActive());
        host.RunFrames(1); // 2.1 s: loop 5 (backwards) a quarter in
        Assert.InRange(t.localScale.X, 0.7f, 1f);
        // Completing an endless tween finishes the loop it is in. Loop 5 is growing, so the value
        // jumps to 1 and not to the 0.7 target.
        tw.Kill(complete: true);
        Assert.False(tw.IsActive());
        Assert.Equal(1f, t.localScale.X, 3); // a backward loop ends at the start value
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_the_completion()
    {
        using var host = new HeadlessHost(0.1f);
        float v = 0;
        int completes = 0, kills = 0;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        host.RunFrames(3);
        tw.Kill();
        // The second Kill hits a tween that has already ended and must not raise OnKill again.
        tw.Kill();
        host.RunFrames(10);
        // Three frames took it to 10 * 0.3, and the ten frames after the kill must not move it
        // further.
        Assert.Equal(3f, v, 3);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_completes_once()
    {
        using var host = new HeadlessHost(0.1f);
        float v = 0;
        int completes = 0;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetDelay(5f).OnComplete(() => completes++);
        host.RunFrames(2);
        // Only 0.2 s of the 5 s delay has passed, so completing has to work on a tween that has
        // not begun to move.
        tw.Kill(complete: true);
        // Six more seconds cover the whole delay and duration, so a tween still alive would
        // complete a second time and show in the count.
        host.RunFrames(60);
        Assert.Equal(10f, v, 3);
        Assert.Equal(1, completes);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        using var host = new HeadlessHost(0.1f);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var ta1 = a.TweenLocalMove(Vector3.One, 1f);
        var ta2 = a.TweenScale(2f, 1f);
        var tb = b.TweenLocalMove(Vector3.One, 1f);
        host.Step();
        Assert.True(Tweens.IsTweening(a));
        // Kill returns how many tweens it stopped: the move and the scale of a, but not the move
        // of b. A repeat finds none and returns 0.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(ta1.IsActive());
        Assert.False(ta2.IsActive());
        Assert.True(tb.IsActive());
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(0, Tweens.Kill(a));
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_quietly()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("gone");
        int completes = 0;
        var tw = go.transform.TweenLocalMove(Vector3.One, 1f).OnComplete(() => completes++);
        host.Step();
        EngineObject.Destroy(go);
        // Two seconds outlast the 1 s move. The tween must end without writing to the destroyed
        // transform, without reporting completion and without an error reaching the host.
        host.RunFrames(20);
        Assert.False(tw.IsActive());
        Assert.Equal(0, completes);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_stands_still()
    {
        using var host = new HeadlessHost(0.1f);
        float scaled = 0, real = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so five frames still bring it to 0.5
        // while the other stays at exactly 0.
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        host.RunFrames(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 3);
    }

    [Fact]
    public void A_sequence_plays_appended_joined_inserted_and_callbacks_in_time_order()
    {
        using var host = new HeadlessHost(0.05f);
        var log = new List<string>();
        var t = new GameObject("text").transform;
        float fade = 1f;
        var seq = Tweens.Sequence();
        // On the sequence's clock the first scale runs from 0 to 0.05 and the second from 0.05 to
        // 0.25. Join starts the fade together with the second, at 0.05; its 0.5 delay and 0.5
        // duration take it to 1.05. The appended callback follows the longest part, so it also
        // falls at 1.05, and the inserted one keeps its absolute time of 0.1.
        seq.Append(t.TweenScale(new Vector3(1.1f, 1.1f, 0.5f), 0.05f).SetEase(Ease.InOutCubic).OnComplete(() => log.Add("up")))
           .Append(t.TweenScale(new Vector3(1f, 1f, 0.5f), 0.2f).OnComplete(() => log.Add("down")))
           .Join(Tweens.To(() => fade, v => fade = v, 0f, 0.5f).SetDelay(0.5f).OnComplete(() => log.Add("faded")))
           .InsertCallback(0.1f, () => log.Add("cb"))
           .AppendCallback(() => log.Add("end"))
           .OnComplete(() => log.Add("done"));
        Assert.Equal(1.05f, seq.Duration, 3);
        host.Step();
        Assert.Equal(1.1f, t.localScale.X, 3);
        host.RunFrames(8); // 0.45 s
        // At 0.45 s both scales are over, but the fade waits until 0.55 and still reads 1. The log
        // is in order of time, so "cb" comes before "down" although it was added later.
        Assert.Equal(new[] { "up", "cb", "down" }, log);
        Assert.Equal(1f, t.localScale.X, 3);
        Assert.Equal(1f, fade, 3);
        host.RunFrames(20);
        Assert.Equal(new[] { "up", "cb", "down", "faded", "end", "done" }, log);
        Assert.Equal(0f, fade, 3);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Killing_a_sequence_by_a_target_inside_it_kills_the_sequence()
    {
        using var host = new HeadlessHost(0.1f);
        var t = new GameObject("x").transform;
        var inner = t.TweenLocalMove(Vector3.One, 1f);
        var seq = Tweens.Sequence().Append(inner);
        host.Step();
        // The sequence and the tween inside it count as one, and neither may stay active.
        Assert.Equal(1, Tweens.Kill(t));
        Assert.False(seq.IsActive());
        Assert.False(inner.IsActive());
    }

    [Fact]
    public void A_curve_as_ease_and_relative_and_from_values()
    {
        using var host = new HeadlessHost(0.25f);
        float a = 0, b = 5, c = 0;
        // The function gets progress from 0 to 1 and returns the eased share: at half time 0.5
        // cubed is 0.125, which gives 1.25 of 10.
        Tweens.To(() => a, v => a = v, 10f, 1f).SetEase(x => x * x * x);
        // Relative makes 2 an amount to add, so the value runs from 5 to 7 and reads 6 half way.
        Tweens.To(() => b, v => b = v, 2f, 1f).SetEase(Ease.Linear).SetRelative();
        // From swaps the ends: the value runs from 8 back to the 0 that c held, passing 4 half
        // way.
        var from = Tweens.To(() => c, v => c = v, 8f, 1f).SetEase(Ease.Linear).From();
        host.RunFrames(2);
        Assert.Equal(1.25f, a, 3);
        Assert.Equal(6f, b, 3);
        Assert.Equal(4f, c, 3);
        host.RunFrames(2);
        Assert.Equal(0f, c, 3);
        Assert.False(from.IsActive());
    }

    [Fact]
    public void Punch_and_shake_settle_back_on_the_start()
    {
        using var host = new HeadlessHost(0.02f);
        var t = new GameObject("p").transform;
        t.localScale = Vector3.One;
        t.localPosition = new Vector3(5, 5, 0);
        var punch = t.TweenPunchScale(new Vector3(0.3f), 0.5f);
        var shake = t.TweenShakePosition(0.5f, 4f);
        float maxScale = 0, maxOff = 0;
        // Twenty frames are 0.4 s of the 0.5 s effects. The peaks are tracked over them because
        // the swing at a single frame may be near zero; the checks below show that there was real
        // movement before the return is tested.
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            maxScale = MathF.Max(maxScale, t.localScale.X);
            maxOff = MathF.Max(maxOff, (t.localPosition - new Vector3(5, 5, 0)).Length());
        }
        Assert.True(maxScale > 1.05f);
        Assert.True(maxOff > 0.5f);
        // Reaches 0.6 s, past the end. The position is compared exactly, so the shake must restore
        // the start itself and not merely die down near it.
        host.RunFrames(10);
        Assert.Equal(1f, t.localScale.X, 4);
        Assert.Equal(new Vector3(5, 5, 0), t.localPosition);
        Assert.False(punch.IsActive() || shake.IsActive());
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var targets = new List<Transform>();
        // The durations are far longer than the 130 frames run here, so no tween ends or turns
        // round while memory is measured. Only the steady cost of a running tween is counted.
        for (int i = 0; i < 50; i++)
        {
            var t = new GameObject("t" + i).transform;
            targets.Add(t);
            t.TweenLocalMove(new Vector3(100, 0, 0), 1000f).SetLoops(-1, LoopType.Yoyo);
            t.TweenScale(2f, 1000f).SetEase(Ease.OutBack);
        }
        float f = 0;
        Tweens.To(() => f, v => f = v, 1f, 1000f).OnUpdate(() => { });
        var seq = Tweens.Sequence().Append(targets[0].TweenLocalRotate(new Vector3(0, 0, 90), 500f)).AppendInterval(10f);
        // Warm-up frames take the one-time allocations, such as growing lists and first calls,
        // before the count begins.
        host.RunFrames(30);
        // Counts this thread alone, so tests running beside it do not disturb the figure. It works
        // only as long as the host steps its frames on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(seq.IsActive());
    }
}
