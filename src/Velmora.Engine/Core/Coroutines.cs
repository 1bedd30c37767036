using System.Collections;

namespace Velmora.Engine;

/// <summary>Base of the objects a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of scaled game time. Cache and reuse it: yielding it again restarts the wait.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds = seconds;
}

/// <summary>Waits the given seconds of unscaled real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float waitTime = seconds;
}

/// <summary>Resumes after the frame was drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait whose end the instruction decides: the routine resumes once keepWaiting is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resumes once the predicate is true (checked every frame after Update).</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

/// <summary>Resumes once the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner;
    internal IEnumerator root;
    internal IEnumerator[] stack = new IEnumerator[4];
    internal int depth;
    internal Wait wait;
    internal double waitUntil;
    internal int readyFrame;
    internal object? waitObject;
    internal bool finished;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack[0] = root;
        depth = 1;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone => finished;

    internal void Stop()
    {
        if (finished) return;
        finished = true;
        owner.coroutines?.Remove(this);
        for (int i = 0; i < depth; i++) stack[i] = null!;
        depth = 0;
        waitObject = null;
    }

    internal enum Wait : byte { NextFrame, Seconds, Realtime, EndOfFrame, FixedUpdate, Custom, Async, Routine }
}

/// <summary>Runs every routine of the runtime in the loop's phases.</summary>
internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> _active = new(256);
    bool _needsCompact;

    public int Count => _active.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.isActiveAndEnabled)
        {
            Debug.LogWarning($"[Coroutine] '{owner.name}' ({owner.GetType().Name}) is inactive: the routine does not start");
            co.finished = true;
            return co;
        }
        (owner.coroutines ??= new List<Coroutine>(2)).Add(co);
        _active.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>The routines that wait for the next frame, a time, a condition or another routine.</summary>
    public void RunMainPhase(TimeState t)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _active[i];
            if (co.finished) { _needsCompact = true; continue; }
            bool ready = co.wait switch
            {
                Coroutine.Wait.NextFrame => t.frameCount >= co.readyFrame,
                Coroutine.Wait.Seconds => t.frameCount >= co.readyFrame && t.time >= co.waitUntil,
                Coroutine.Wait.Realtime => t.frameCount >= co.readyFrame && t.realtime >= co.waitUntil,
                Coroutine.Wait.Custom => !KeepWaiting(co),
                Coroutine.Wait.Async => ((AsyncOperation)co.waitObject!).isDone,
                Coroutine.Wait.Routine => ((Coroutine)co.waitObject!).finished,
                _ => false,
            };
            if (ready) Advance(co);
            if (co.finished) _needsCompact = true;
        }
        Compact();
    }

    public void RunPhase(Coroutine.Wait kind)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _active[i];
            if (!co.finished && co.wait == kind) Advance(co);
            if (co.finished) _needsCompact = true;
        }
        Compact();
    }

    static bool KeepWaiting(Coroutine co)
    {
        try { return ((CustomYieldInstruction)co.waitObject!).keepWaiting; }
        catch (Exception e)
        {
            Debug.LogException(e, co.owner);
            co.Stop();
            return true;
        }
    }

    void Compact()
    {
        if (!_needsCompact) return;
        _active.RemoveAll(static c => c.finished);
        _needsCompact = false;
    }

    /// <summary>Steps the routine until it yields something to wait on, or ends.</summary>
    static void Advance(Coroutine co)
    {
        while (!co.finished)
        {
            var top = co.stack[co.depth - 1];
            bool more;
            long mark = AllocationTrace.Mark();
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e, co.owner);
                co.Stop();
                return;
            }
            AllocationTrace.Note(mark, "routine", top);
            if (co.finished) return;
            if (!more)
            {
                co.stack[--co.depth] = null!;
                if (co.depth == 0)
                {
                    co.Stop();
                    return;
                }
                continue;
            }
            if (SetWait(co, top.Current)) return;
        }
    }

    /// <summary>Reads what the routine yielded; false when the routine should go on at once (a nested routine was pushed).</summary>
    static bool SetWait(Coroutine co, object? y)
    {
        var t = EngineRuntime.Current.TimeState;
        co.waitObject = null;
        co.readyFrame = t.frameCount + 1;
        switch (y)
        {
            case null:
                co.wait = Coroutine.Wait.NextFrame;
                return true;
            case WaitForSeconds w:
                co.wait = Coroutine.Wait.Seconds;
                co.waitUntil = t.time + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.wait = Coroutine.Wait.Realtime;
                co.waitUntil = t.realtime + r.waitTime;
                return true;
            case WaitForEndOfFrame:
                co.wait = Coroutine.Wait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                co.wait = Coroutine.Wait.FixedUpdate;
                return true;
            case CustomYieldInstruction c:
                co.wait = Coroutine.Wait.Custom;
                co.waitObject = c;
                return true;
            case AsyncOperation op:
                co.wait = Coroutine.Wait.Async;
                co.waitObject = op;
                return true;
            case Coroutine other:
                co.wait = Coroutine.Wait.Routine;
                co.waitObject = other;
                return true;
            case IEnumerator nested:
                if (co.depth == co.stack.Length) Array.Resize(ref co.stack, co.stack.Length * 2);
                co.stack[co.depth++] = nested;
                return false;
            default:
                // Anything else waits one frame, as a plain value would.
                co.wait = Coroutine.Wait.NextFrame;
                return true;
        }
    }
}

/// <summary>Delayed and repeated calls made through routines, so they stop with their owner.</summary>
internal static class Invoker
{
    internal sealed class Routine(Action action, float delay, float repeat) : IEnumerator
    {
        public readonly Action action = action;
        readonly WaitForSeconds _wait = new(delay);
        int _state;
        object? _current;

        public object? Current => _current;

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _state = 1;
                _wait.seconds = delay;
                _current = delay > 0f ? _wait : null;
                return true;
            }
            action();
            if (repeat <= 0f) return false;
            _wait.seconds = repeat;
            _current = _wait;
            return true;
        }

        public void Reset() => _state = 0;
    }

    public static IEnumerator Once(Behaviour owner, Action action, float delay) => new Routine(action, delay, 0f);

    public static IEnumerator Repeat(Behaviour owner, Action action, float delay, float repeat) => new Routine(action, delay, repeat);

    public static void Cancel(Behaviour b, Action? action)
    {
        if (b.coroutines is null) return;
        for (int i = b.coroutines.Count - 1; i >= 0; i--)
            if (b.coroutines[i].root is Routine r && (action is null || r.action == action)) b.coroutines[i].Stop();
    }

    public static bool IsInvoking(Behaviour b, Action action)
    {
        if (b.coroutines is null) return false;
        foreach (var c in b.coroutines)
            if (c.root is Routine r && r.action == action) return true;
        return false;
    }
}
