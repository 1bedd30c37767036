/*
 * Drives coroutines by hand through a headless host, where each Step is one frame of a fixed
 * length and no real time has to pass. Every test makes the host first, starts routines on an
 * empty behaviour and then counts frames. The routines are local functions that write to captured
 * variables, so the assertions can see how far each one has got.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class CoroutineTests
{
    /// <summary>
    /// Adds nothing of its own: it is there to own the coroutines, whose life is tied to it and its
    /// game object.
    /// </summary>
    sealed class Runner : Behaviour { }

    static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void Runs_to_first_yield_at_once_then_next_frame()
    {
        using var host = new HeadlessHost();
        var steps = new List<int>();
        NewRunner().StartCoroutine(Routine());
        // Already holds 1 before any Step, because StartCoroutine itself runs the routine up to
        // its first yield.
        Assert.Equal(new[] { 1 }, steps);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, steps);
        host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, steps);

        IEnumerator Routine()
        {
            steps.Add(1);
            yield return null;
            steps.Add(2);
            yield return null;
            steps.Add(3);
        }
    }

    [Fact]
    public void Scaled_wait_follows_time_scale_and_realtime_wait_does_not()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        bool scaledDone = false, realDone = false;
        var r = NewRunner();
        // Set before the routines start, so both waits run wholly at half speed.
        Time.timeScale = 0.5f;
        r.StartCoroutine(Scaled());
        r.StartCoroutine(Real());
        host.RunFrames(10); // 1 s real, 0.5 s scaled
        Assert.True(realDone);
        Assert.False(scaledDone);
        host.RunFrames(10);
        Assert.True(scaledDone);

        IEnumerator Scaled() { yield return new WaitForSeconds(1f); scaledDone = true; }
        // Waits 0.95 s rather than 1 s, so rounding in the sum of ten 0.1 s frames can't push it
        // into an eleventh.
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.95f); realDone = true; }
    }

    [Fact]
    public void Nested_routines_wait_for_each_other()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var r = NewRunner();
        r.StartCoroutine(Outer());
        host.RunFrames(6);
        Assert.Equal(new[] { "outer", "inner1", "inner2", "started", "outer end" }, order);

        IEnumerator Outer()
        {
            order.Add("outer");
            // Yields the bare enumerator, while the next line yields a routine already started on
            // the runner. Both forms must hold Outer back until the inner one is finished.
            yield return Inner();
            yield return r.StartCoroutine(Started());
            order.Add("outer end");
        }
        IEnumerator Inner() { order.Add("inner1"); yield return null; order.Add("inner2"); }
        IEnumerator Started() { yield return null; order.Add("started"); }
    }

    [Fact]
    public void Stop_on_deactivation_destroy_and_by_hand()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        var r = NewRunner();
        r.StartCoroutine(Forever());
        host.RunFrames(2);
        r.gameObject.SetActive(false);
        int atStop = ticks;
        host.RunFrames(3);
        Assert.Equal(atStop, ticks);

        // Activating the object again must not revive the first routine: if it did, ticks would
        // still rise after the second one is stopped below.
        r.gameObject.SetActive(true);
        var co = r.StartCoroutine(Forever());
        host.RunFrames(2);
        r.StopCoroutine(co);
        atStop = ticks;
        host.RunFrames(2);
        Assert.Equal(atStop, ticks);
        Assert.True(co.isDone);

        r.StartCoroutine(Forever());
        EngineObject.Destroy(r.gameObject);
        // Destroy takes effect at the end of the frame, so the routine may tick once more here.
        // The count is therefore read after this step.
        host.Step();
        atStop = ticks;
        host.RunFrames(2);
        Assert.Equal(atStop, ticks);

        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void WaitUntil_end_of_frame_fixed_update_and_invoke()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        bool flag = false, until = false, eof = false;
        int fixedResumes = 0, invoked = 0;
        var r = NewRunner();
        r.StartCoroutine(Until());
        r.StartCoroutine(Eof());
        r.StartCoroutine(Fixed());
        // A delay of 0.1 s is five frames of 0.02 s. The test runs eight in all, enough to show
        // that the call comes and is not repeated.
        r.Invoke(() => invoked++, 0.1f);
        host.RunFrames(2);
        Assert.False(until);
        // The predicate reads the captured variable afresh, so raising the flag lets the routine
        // go on in the very next frame.
        flag = true;
        host.Step();
        Assert.True(until);
        Assert.True(eof);
        Assert.True(fixedResumes >= 2);
        host.RunFrames(5);
        Assert.Equal(1, invoked);

        IEnumerator Until() { yield return new WaitUntil(() => flag); until = true; }
        IEnumerator Eof() { yield return new WaitForEndOfFrame(); eof = true; }
        IEnumerator Fixed() { while (true) { yield return new WaitForFixedUpdate(); fixedResumes++; } }
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_logged()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var co = r.StartCoroutine(Bad());
        host.RunFrames(2);
        Assert.True(co.isDone);
        Assert.Contains(host.Errors, e => e.Contains("inside the routine"));

        // Yields first so that the exception comes from a resume inside the frame loop and not
        // from the StartCoroutine call.
        static IEnumerator Bad() { yield return null; throw new InvalidOperationException("inside the routine"); }
    }
}
