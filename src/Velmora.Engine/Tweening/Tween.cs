using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A running change of a value over time: duration, delay, ease (named or a curve), loops,
/// callbacks. Tweens are created by <see cref="Tweens"/> (or the extension methods on transforms,
/// graphics and groups), start at once and are stepped by <see cref="TweenSystem"/>. The start
/// value is read when the delay is over. A finished tween is killed; a killed tween does nothing
/// more and reads <see cref="IsActive"/> false. Stepping a tween allocates nothing.
/// </summary>
public abstract class Tween
{
    internal float duration;
    internal float delay;
    internal float delayElapsed;
    internal float elapsed;
    internal int loops = 1;
    internal LoopType loopType;
    internal int completedLoops;
    internal Ease ease = Ease.OutQuad;
    internal Func<float, float>? customEase;
    internal bool unscaled;
    internal bool started;
    internal bool killed;
    internal bool completed;
    internal bool paused;
    internal bool autoKill = true;
    internal Sequence? owner;
    internal object? target;
    internal bool targetIsEngineObject;
    Action? _onStart, _onUpdate, _onComplete, _onKill, _onStepComplete;

    /// <summary>Default ease of new tweens.</summary>
    public static Ease defaultEase = Ease.OutQuad;

    protected Tween(float duration)
    {
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        ease = defaultEase;
    }

    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> matches; by default the transform, graphic or group tweened.</summary>
    public object? Target => target;

    public float Duration => duration;
    public float Delay => delay;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => elapsed;

    public int CompletedLoops => completedLoops;

    /// <summary>Not yet finished or killed.</summary>
    public bool IsActive() => !killed;

    public bool IsPlaying() => !killed && !paused && !completed;

    public bool IsComplete() => completed;

    internal void SetDelayValue(float seconds) => delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    internal void SetLoopsValue(int count, LoopType type)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
    }
    internal void SetTargetValue(object? t)
    {
        target = t;
        targetIsEngineObject = t is EngineObject;
    }
    internal void SetCallbacks(int which, Action? a)
    {
        switch (which)
        {
            case 0: _onStart = a; break;
            case 1: _onUpdate = a; break;
            case 2: _onComplete = a; break;
            case 3: _onKill = a; break;
            default: _onStepComplete = a; break;
        }
    }

    // ---- control ----

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed) Complete();
        if (killed) return;
        killed = true;
        if (this is Sequence seq) seq.KillChildren();
        Invoke(_onKill);
    }

    /// <summary>Jumps to the end (for endless loops: the end of the current loop) and completes.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (!started) Begin();
        if (killed) return;
        completed = true;
        ApplyFinal();
        Invoke(_onUpdate);
        Invoke(_onComplete);
        if (autoKill && owner is null) Kill();
    }

    /// <summary>Back to the start (delay included) and playing.</summary>
    public void Restart()
    {
        if (killed) return;
        delayElapsed = 0f;
        elapsed = 0f;
        completedLoops = 0;
        completed = false;
        paused = false;
        if (started) Evaluate(0f, 0);
    }

    // ---- stepping ----

    internal bool TargetGone => targetIsEngineObject && target is EngineObject eo && eo.destroyed;

    /// <summary>Advances by the frame's delta of the tween's clock.</summary>
    internal void Step(float scaledDt, float unscaledDt)
    {
        if (killed || paused || completed) return;
        float dt = unscaled ? unscaledDt : scaledDt;
        if (TargetGone) { killed = true; return; }
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
        }
        Advance(dt);
    }

    /// <summary>Plays <paramref name="dt"/> seconds past the delay.</summary>
    internal void Advance(float dt)
    {
        if (!started)
        {
            Begin();
            if (killed) return;
        }
        elapsed += dt;
        if (duration <= 0f)
        {
            Complete();
            return;
        }
        if (loops > 0 && elapsed >= duration * loops)
        {
            while (completedLoops < loops)
            {
                completedLoops++;
                Invoke(_onStepComplete);
                if (killed) return;
            }
            Complete();
            return;
        }
        int loop = (int)(elapsed / duration);
        while (completedLoops < loop)
        {
            completedLoops++;
            Invoke(_onStepComplete);
            if (killed) return;
        }
        Evaluate(elapsed - loop * duration, loop);
        Invoke(_onUpdate);
    }

    internal void Begin()
    {
        started = true;
        Capture();
        Invoke(_onStart);
    }

    /// <summary>Applies the value at <paramref name="localTime"/> within loop number <paramref name="loop"/>.</summary>
    internal void Evaluate(float localTime, int loop)
    {
        float t = duration > 0f ? Math.Clamp(localTime / duration, 0f, 1f) : 1f;
        bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backwards) t = 1f - t;
        float e = EaseAt(t);
        Apply(e, loopType == LoopType.Incremental ? loop : 0);
    }

    float EaseAt(float t) => customEase is not null ? customEase(t) : Easing.Evaluate(ease, t);

    internal void ApplyFinal()
    {
        if (loops < 0)
        {
            // An endless tween completes at the end of the loop it is in.
            int loop = duration > 0f ? (int)(elapsed / duration) : 0;
            Evaluate(duration, loop);
            return;
        }
        int last = loops - 1;
        Evaluate(duration, last);
    }

    /// <summary>The tween is starting: read the start value from the target.</summary>
    protected abstract void Capture();

    /// <summary>Applies eased progress <paramref name="e"/>; <paramref name="increment"/> counts finished incremental loops.</summary>
    protected abstract void Apply(float e, int increment);

    internal void RaiseUpdate() => Invoke(_onUpdate);
    internal void RaiseComplete() => Invoke(_onComplete);

    /// <summary>Length with delay and all loops; endless loops count once.</summary>
    internal float FullLength => delay + duration * Math.Max(1, loops);

    /// <summary>Places a tween owned by a sequence at <paramref name="t"/> seconds from its own start.</summary>
    internal virtual void SequenceGoto(float t)
    {
        if (killed) return;
        if (t < delay)
        {
            if (started && (completed || elapsed > 0f))
            {
                completed = false;
                elapsed = 0f;
                Evaluate(0f, 0);
            }
            return;
        }
        float local = t - delay;
        if (!started) Begin();
        int count = Math.Max(1, loops);
        if (duration <= 0f || local >= duration * count - 1e-6f)
        {
            elapsed = duration * count;
            ApplyFinal();
            if (!completed)
            {
                completed = true;
                Invoke(_onUpdate);
                Invoke(_onComplete);
            }
            return;
        }
        completed = false;
        elapsed = local;
        int loop = (int)(local / duration);
        Evaluate(local - loop * duration, loop);
        Invoke(_onUpdate);
    }

    void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    internal void RaiseKillSilently() => killed = true;
}

/// <summary>A tween of one value reached through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    readonly Func<T, T, T> _add;
    T _start, _end;
    T _given;
    bool _from, _relative, _hasStart;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _given = end;
        _lerp = lerp;
        _add = add;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Plays from the given value to the current one instead.</summary>
    public ValueTween<T> From() { _from = true; return this; }

    /// <summary>Plays from an explicit start value instead of the current one.</summary>
    public ValueTween<T> From(T start) { _start = start; _hasStart = true; return this; }

    /// <summary>The given value is a change added to the start value.</summary>
    public ValueTween<T> SetRelative() { _relative = true; return this; }

    protected override void Capture()
    {
        T current = _getter();
        if (_from)
        {
            _start = _relative ? Add(current, _given) : _given;
            _end = current;
            _setter(_start);
            return;
        }
        if (!_hasStart) _start = current;
        _end = _relative ? Add(_start, _given) : _given;
        if (adjustStart is not null) _start = adjustStart(_start, _end);
    }

    /// <summary>Moves the start value once it is read (angles take the short way round).</summary>
    internal Func<T, T, T>? adjustStart;

    T Add(T a, T b) => _add(a, b);

    protected override void Apply(float e, int increment)
        => _setter(_lerp(_start, _end, increment + e));
}

/// <summary>A punch or shake: the value swings about its start and settles back on it.</summary>
public sealed class VibrateTween : Tween
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    readonly Vector3 _strength;
    readonly int _vibrato;
    readonly float _elasticity;
    readonly bool _shake;
    readonly float _randomness;
    Vector3 _start;
    uint _seed;

    internal VibrateTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticityOrRandomness, bool shake, int seed) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _shake = shake;
        _elasticity = Math.Clamp(elasticityOrRandomness, 0f, 1f);
        _randomness = elasticityOrRandomness;
        _seed = (uint)seed | 1u;
        ease = Ease.Linear;
    }

    protected override void Capture() => _start = _getter();

    protected override void Apply(float e, int increment)
    {
        if (e >= 1f) { _setter(_start); return; }
        float decay = 1f - e;
        if (!_shake)
        {
            // A spring: swings through the start vibrato times, each swing smaller.
            float phase = e * _vibrato * MathF.PI;
            float amp = decay * (_elasticity <= 0f ? 1f : MathF.Pow(decay, 1f - _elasticity));
            _setter(_start + _strength * (MathF.Sin(phase) * amp));
            return;
        }
        // A shake: a fresh random direction at each of vibrato steps per second, shrinking.
        int step = (int)(e * _vibrato * Math.Max(1f, duration));
        uint h = Hash((uint)step * 2654435761u ^ _seed);
        float rx = (h & 0xFFFF) / 32767.5f - 1f;
        float ry = ((h >> 16) & 0xFFFF) / 32767.5f - 1f;
        uint h2 = Hash(h);
        float rz = (h2 & 0xFFFF) / 32767.5f - 1f;
        var dir = new Vector3(rx, ry, rz);
        _setter(_start + _strength * dir * decay);
    }

    static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }
}

/// <summary>A plain wait in a sequence, or a timer: it changes nothing.</summary>
public sealed class IntervalTween : Tween
{
    internal IntervalTween(float duration) : base(duration) => ease = Ease.Linear;
    protected override void Capture() { }
    protected override void Apply(float e, int increment) { }
}

/// <summary>Settings of a tween, chained: <c>t.TweenScale(1.1f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.5f)</c>.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayValue(seconds); return t; }

    public static T SetEase<T>(this T t, Ease e) where T : Tween { t.ease = e; t.customEase = null; return t; }

    /// <summary>An ease given as a function of normalised time (an animation curve's Evaluate, for one).</summary>
    public static T SetEase<T>(this T t, Func<float, float>? curve) where T : Tween { t.customEase = curve; return t; }

    /// <summary>An animation curve as the ease: progress is the curve's value at the normalised time.</summary>
    public static T SetEase<T>(this T t, AnimationCurve? curve) where T : Tween
    {
        t.customEase = curve is null ? null : curve.Evaluate;
        return t;
    }

    /// <summary>Loops: 1 plays once, -1 loops for ever.</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsValue(count, type); return t; }

    /// <summary>Runs on real time, unaffected by the time scale (and so during a pause).</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween { t.unscaled = unscaledTime; return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.SetTargetValue(target); return t; }

    /// <summary>Keep the tween alive (paused at its end) when it completes, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool value) where T : Tween { t.autoKill = value; return t; }

    public static T OnStart<T>(this T t, Action? a) where T : Tween { t.SetCallbacks(0, a); return t; }
    public static T OnUpdate<T>(this T t, Action? a) where T : Tween { t.SetCallbacks(1, a); return t; }
    public static T OnComplete<T>(this T t, Action? a) where T : Tween { t.SetCallbacks(2, a); return t; }
    public static T OnKill<T>(this T t, Action? a) where T : Tween { t.SetCallbacks(3, a); return t; }
    public static T OnStepComplete<T>(this T t, Action? a) where T : Tween { t.SetCallbacks(4, a); return t; }
}
