/*
 * Steps the running tweens once a frame and offers the calls that create, find and kill them.
 * Tweens builds a tween, sets its target and registers it with the TweenSystem of the current
 * runtime, whose single list is shared by stepping, killing and queries. AfterUpdate walks that
 * list and then calls Compact, which drops killed tweens and those that now have an owner. Kills
 * made during the walk leave removal to that Compact, because taking entries out would shift the
 * indexes in use.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Steps every running tween once a frame, after Update and the routines.</summary>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>
    /// Order of registration is the order of stepping. Killed or owned entries can stay until the
    /// next Compact, so each reader tests killed and owner first.
    /// </summary>
    readonly List<Tween> _active = new(256);
    /// <summary>
    /// True while AfterUpdate indexes _active; Kill and KillAll then skip Compact.
    /// </summary>
    bool _stepping;

    public override int Order => -100;

    /// <summary>Tweens being stepped (sequences count once; their tweens are theirs).</summary>
    public int ActiveCount
    {
        // Counted anew on each read, because _active.Count would include entries that wait for
        // Compact.
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].killed && _active[i].owner is null) n++;
            return n;
        }
    }

    internal void Add(Tween t) => _active.Add(t);

    protected internal override void AfterUpdate()
    {
        // Both clocks are read once, so the tweens of one pass get the same pair of times.
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        _stepping = true;
        // Tweens created while stepping start next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.killed || t.owner is not null) continue;
            // An exception is logged and ends only the tween that threw; the rest of the list
            // still steps this frame.
            try { t.Step(dt, udt); }
            catch (Exception e)
            {
                Debug.LogException(e);
                t.RaiseKillSilently();
            }
        }
        _stepping = false;
        Compact();
    }

    /// <summary>
    /// Closes gaps in place and keeps the order. With A, killed B and C, C moves to index 1, w ends
    /// at 2 and the one entry left over at the tail is removed.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.killed || t.owner is not null) continue;
            _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>
    /// Matches by reference, on the tween's own target or on a target held by a sequence. A
    /// matching sequence is killed whole and adds one to the result.
    /// </summary>
    internal int Kill(object target, bool complete)
    {
        int n = 0;
        int count = _active.Count;
        // The count taken up front leaves out tweens added while killing; the second test keeps
        // the index in range if the list gets shorter meanwhile.
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.killed || t.owner is not null) continue;
            if (ReferenceEquals(t.target, target) || (t is Sequence s && s.HoldsTarget(target)))
            {
                t.Kill(complete);
                n++;
            }
        }
        if (!_stepping) Compact();
        return n;
    }

    /// <summary>
    /// Owned tweens are passed over here too, so a sequence adds one to the result however many
    /// tweens it holds.
    /// </summary>
    internal int KillAll(bool complete)
    {
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.killed || t.owner is not null) continue;
            t.Kill(complete);
            n++;
        }
        if (!_stepping) Compact();
        return n;
    }

    /// <summary>
    /// Compares the own target of each live, unowned tween by reference and stops at the first
    /// match.
    /// </summary>
    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.killed || t.owner is not null) continue;
            if (ReferenceEquals(t.target, target)) return true;
        }
        return false;
    }

    /// <summary>
    /// Empties the list without calling Kill on the tweens.
    /// </summary>
    protected internal override void Shutdown() => _active.Clear();
}

/// <summary>Making, finding and killing tweens.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each use, so calls go to the runtime that is current at that moment.
    /// </summary>
    static TweenSystem Sys => EngineRuntime.Current.GetSystem<TweenSystem>();

    /// <summary>
    /// The delegates are made once and shared by the tweens of a type. t is not clamped, so an ease
    /// may overshoot: from 10 to 20 at t 1.2 gives 22.
    /// </summary>
    static readonly Func<float, float, float, float> s_lerpF = static (a, b, t) => a + (b - a) * t;
    static readonly Func<float, float, float> s_addF = static (a, b) => a + b;
    static readonly Func<Vector2, Vector2, float, Vector2> s_lerp2 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, Vector2> s_add2 = static (a, b) => a + b;
    static readonly Func<Vector3, Vector3, float, Vector3> s_lerp3 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector3, Vector3, Vector3> s_add3 = static (a, b) => a + b;
    static readonly Func<Color, Color, float, Color> s_lerpC = static (a, b, t) => Color.LerpUnclamped(a, b, t);
    static readonly Func<Color, Color, Color> s_addC = static (a, b) => a + b;

    /// <summary>
    /// The public getter and setter overloads pass a null target, so Kill by target cannot match
    /// such a tween directly unless a target is set on it later.
    /// </summary>
    internal static T Register<T>(T t, object? target) where T : Tween
    {
        t.SetTargetValue(target);
        Sys.Add(t);
        return t;
    }

    /// <summary>Any float through a getter and a setter.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => Register(new ValueTween<float>(getter, setter, end, duration, s_lerpF, s_addF), null);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Register(new ValueTween<Vector2>(getter, setter, end, duration, s_lerp2, s_add2), null);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Register(new ValueTween<Vector3>(getter, setter, end, duration, s_lerp3, s_add3), null);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Register(new ValueTween<Color>(getter, setter, end, duration, s_lerpC, s_addC), null);

    internal static ValueTween<float> Float(object target, Func<float> getter, Action<float> setter, float end, float duration)
        => Register(new ValueTween<float>(getter, setter, end, duration, s_lerpF, s_addF), target);

    internal static ValueTween<Vector2> Vec2(object target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Register(new ValueTween<Vector2>(getter, setter, end, duration, s_lerp2, s_add2), target);

    internal static ValueTween<Vector3> Vec3(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Register(new ValueTween<Vector3>(getter, setter, end, duration, s_lerp3, s_add3), target);

    internal static ValueTween<Color> Colour(object target, Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Register(new ValueTween<Color>(getter, setter, end, duration, s_lerpC, s_addC), target);

    /// <summary>
    /// The target's hash code goes in as the last argument, so target must not be null.
    /// </summary>
    internal static VibrateTween Vibrate(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticity, bool shake)
        => Register(new VibrateTween(getter, setter, strength, duration, vibrato, elasticity, shake, target.GetHashCode()), target);

    /// <summary>An empty timeline to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => Register(new Sequence(), null);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaledTime = false)
        => Register(new IntervalTween(delay), null).SetUpdate(unscaledTime).SetEase(Ease.Linear).OnComplete(callback);

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object? target, bool complete = false)
        => target is null ? 0 : Sys.Kill(target, complete);

    public static int KillAll(bool complete = false) => Sys.KillAll(complete);

    /// <summary>
    /// A null target gives false without looking up the system.
    /// </summary>
    public static bool IsTweening(object? target) => target is not null && Sys.IsTweening(target);

    public static int ActiveCount => Sys.ActiveCount;
}
