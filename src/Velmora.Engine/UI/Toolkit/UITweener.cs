/*
 * Animates a value by advancing a factor between 0 and 1 and passing it, shaped by an easing
 * method and an optional curve, to OnUpdate in a subclass. Update moves the factor at a signed
 * speed whose sign is the direction, and the style decides whether the end finishes, wraps or
 * reverses the tween. Subclasses write the result to a transform, graphic, panel or widget. The
 * static Begin methods reuse or add a component and reset much of its setup, so callers set style,
 * easing, delay and listeners after calling them.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A toolkit tween component: while enabled it plays its value from <c>from</c> to <c>to</c>
/// over <see cref="duration"/> after <see cref="delay"/> (once, looping or back and forth), and
/// can be played forward or back, reset to its beginning and sampled at any factor. Real time by default.
/// </summary>
public abstract class UITweener : Behaviour
{
    public enum Method { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }
    public enum Style { Once, Loop, PingPong }
    public enum Direction { Reverse = -1, Toggle = 0, Forward = 1 }

    /// <summary>The tweener that finished, while its handlers run.</summary>
    public static UITweener? current;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    /// <summary>A curve of the factor, applied after the method (none: straight).</summary>
    public AnimationCurve? animationCurve;
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public UIEvent onFinished = new();

    [NonSerialized] float _factor;
    /// <summary>
    /// The size is the factor gained per second, and the sign is the direction of play. It can be
    /// out of date after duration changes, so reads go through amountPerDelta.
    /// </summary>
    [NonSerialized] float _amountPerDelta = 1000f;
    /// <summary>
    /// The duration _amountPerDelta was worked out for; -1 matches no positive duration, so the
    /// first read computes it.
    /// </summary>
    [NonSerialized] float _durationSeen = -1f;
    [NonSerialized] bool _started;
    [NonSerialized] float _startTime;

    public float amountPerDelta
    {
        get
        {
            if (duration <= 0f) return 1000f;
            if (_durationSeen != duration)
            {
                _durationSeen = duration;
                // The new size keeps the old sign, so changing duration midway does not turn the
                // tween around: 0.5 s gives 2 or -2.
                _amountPerDelta = MathF.Abs(1f / duration) * MathF.Sign(_amountPerDelta == 0f ? 1f : _amountPerDelta);
            }
            return _amountPerDelta;
        }
    }

    public float tweenFactor { get => _factor; set => _factor = Mathf.Clamp01(value); }

    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    /// <summary>
    /// Must be the same clock as the step in Update, because the delay is compared against it.
    /// </summary>
    float Now => ignoreTimeScale ? Time.unscaledTime : Time.time;

    /// <summary>
    /// Applies a value already at Start when there is no delay; the first Update takes a zero step,
    /// so the tween does not jump ahead.
    /// </summary>
    public override void Start() => Update();

    public override void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float now = Now;
        if (!_started)
        {
            // Time that passed before the tween began must not count, so the first step is zero
            // and the delay runs from now.
            dt = 0f;
            _started = true;
            _startTime = now + delay;
        }
        // During the delay nothing is sampled, so the object keeps the value it has.
        if (now < _startTime) return;
        // A zero duration goes the whole way in one step, without dividing by it.
        _factor += duration == 0f ? 1f : amountPerDelta * dt;
        if (style == Style.Loop)
        {
            // Keeps the overshoot, so loops stay in time: 1.25 goes on at 0.25.
            if (_factor > 1f) _factor -= MathF.Floor(_factor);
        }
        else if (style == Style.PingPong)
        {
            // Reflects the overshoot and turns around: 1.25 becomes 0.75 and plays back, and -0.25
            // becomes 0.25 and plays forward.
            if (_factor > 1f) { _factor = 1f - (_factor - MathF.Floor(_factor)); _amountPerDelta = -_amountPerDelta; }
            else if (_factor < 0f) { _factor = -_factor; _factor -= MathF.Floor(_factor); _amountPerDelta = -_amountPerDelta; }
        }
        if (style == Style.Once && (duration == 0f || _factor > 1f || _factor < 0f))
        {
            _factor = Mathf.Clamp01(_factor);
            Sample(_factor, true);
            // Disabled before the handlers run, so that a handler which plays the tween again
            // leaves it enabled.
            enabled = false;
            // Saved and restored because a handler can finish another tween, whose own handlers
            // then see that one as current.
            var prev = current;
            current = this;
            try { onFinished.Invoke(); } finally { current = prev; }
        }
        else Sample(_factor, false);
    }

    /// <summary>Applies the value at a factor 0..1 (through the method and curve).</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = Mathf.Clamp01(factor);
        switch (method)
        {
            case Method.EaseIn:
                // A quarter sine wave: 0.5 gives about 0.29, and squaring it for the steeper form
                // about 0.09.
                val = 1f - MathF.Sin(0.5f * MathF.PI * (1f - val));
                if (steeperCurves) val *= val;
                break;
            case Method.EaseOut:
                val = MathF.Sin(0.5f * MathF.PI * val);
                // The mirror image of the steeper ease-in: 0.5 gives about 0.71 from the sine,
                // then 1 - 0.29 * 0.29, about 0.91.
                if (steeperCurves) { val = 1f - val; val = 1f - val * val; }
                break;
            case Method.EaseInOut:
                // Slow at both ends and unchanged at 0, 0.5 and 1; 0.25 gives about 0.09.
                val -= MathF.Sin(val * 2f * MathF.PI) / (2f * MathF.PI);
                if (steeperCurves)
                {
                    // Maps to -1..1 around the middle, pushes the distance from the middle outward
                    // and maps back, so both halves stay symmetric: 0.09 becomes about 0.017.
                    val = val * 2f - 1f;
                    float sign = MathF.Sign(val);
                    val = 1f - MathF.Abs(val);
                    val = 1f - val * val;
                    val = sign * val * 0.5f + 0.5f;
                }
                break;
            // The bounce-out curve turned round in both time and value, so the bounces come at the
            // start.
            case Method.BounceIn: val = 1f - Easing.Evaluate(Ease.OutBounce, 1f - val); break;
            case Method.BounceOut: val = Easing.Evaluate(Ease.OutBounce, val); break;
        }
        // The curve's result is not clamped, so a curve leaving 0..1 can carry the value past from
        // or to.
        if (animationCurve is not null) val = animationCurve.Evaluate(val);
        OnUpdate(val, isFinished);
    }

    protected abstract void OnUpdate(float factor, bool isFinished);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        // Read through the property, so a changed duration is taken in before the sign is set.
        _amountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) _amountPerDelta = -_amountPerDelta;
        if (!enabled)
        {
            enabled = true;
            // A tween that was off waits out its delay again; one still running turns round from
            // its present factor. The factor is not rewound in either case, which is the job of
            // ResetToBeginning.
            _started = false;
        }
        Update();
    }

    /// <summary>Back to the start of the current direction (and its delay), applied at once.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        // Playing in reverse begins at the to-value, factor 1. Sampling at once shows the starting
        // value during the delay too. Enabling is left to the caller.
        _factor = amountPerDelta < 0f ? 1f : 0f;
        Sample(_factor, false);
    }

    public void Toggle()
    {
        // Anywhere past the start the direction flips, so a finished forward tween plays back; at
        // exactly 0 it goes forward.
        if (_factor > 0f) _amountPerDelta = -amountPerDelta;
        else _amountPerDelta = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    /// <summary>Makes <paramref name="go"/>'s tweener of type T (adding it) play to its to-value over a duration.</summary>
    public static T Begin<T>(GameObject go, float duration) where T : UITweener, new()
    {
        var comp = go.GetComponent<T>();
        // A tweener in group 0 is preferred over the first one found.
        if (comp is not null && comp.tweenGroup != 0)
        {
            foreach (var c in go.GetComponents<T>()) if (c.tweenGroup == 0) { comp = c; break; }
        }
        comp ??= go.AddComponent<T>();
        comp._started = false;
        comp.duration = duration;
        comp._factor = 0f;
        comp._amountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.method = Method.Linear;
        comp.animationCurve = null;
        comp.delay = 0f;
        // A reused component may still carry handlers from its last use, which would otherwise
        // fire for the new tween.
        comp.onFinished.RemoveAllListeners();
        comp.enabled = true;
        if (duration <= 0f)
        {
            // A duration of zero or less applies the end value here and now, without raising
            // onFinished.
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }
}

public sealed class TweenPosition : UITweener
{
    public Vector3 from, to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set { if (worldSpace) transform.position = value; else transform.localPosition = value; }
    }

    protected override void OnUpdate(float f, bool finished) => value = from + (to - from) * f;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        // The tiny positive duration keeps the shared Begin out of its immediate branch, which
        // would apply a reused component's old from and to before the present value is read. The
        // real duration is set afterwards.
        var c = Begin<TweenPosition>(go, 0.0001f);
        // Must be set before value is read, because it decides whether that is a world or a local
        // position.
        c.worldSpace = worldSpace;
        c.from = c.value;
        c.to = pos;
        c.duration = duration;
        // Runs after from and to are set, since it samples factor 0 and so writes from back to the
        // object.
        c.ResetToBeginning();
        if (duration <= 0f) { c.Sample(1f, true); c.enabled = false; }
        else c.enabled = true;
        return c;
    }
}

public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    public Vector3 value { get => transform.localScale; set => transform.localScale = value; }

    protected override void OnUpdate(float f, bool finished) => value = from + (to - from) * f;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var c = Begin<TweenScale>(go, 0.0001f);
        c.from = c.value;
        c.to = scale;
        c.duration = duration;
        c.ResetToBeginning();
        if (duration <= 0f) { c.Sample(1f, true); c.enabled = false; }
        return c;
    }
}

public sealed class TweenRotation : UITweener
{
    /// <summary>
    /// Euler angles, blended one component at a time: 0 to 360 makes a full turn, and 350 to 10
    /// goes back through 180 instead of the short way.
    /// </summary>
    public Vector3 from, to;

    public Quaternion value { get => transform.localRotation; set => transform.localRotation = value; }

    protected override void OnUpdate(float f, bool finished) => transform.localEulerAngles = from + (to - from) * f;
}

/// <summary>Colour of the widget or graphic on the object (or a canvas group's alpha is untouched).</summary>
public sealed class TweenColor : UITweener
{
    public Color from = Color.white, to = Color.white;

    public Color value
    {
        // Without a graphic this reads white, and the setter does nothing.
        get => gameObject.GetComponent<Graphic>()?.color ?? Color.white;
        set { var g = gameObject.GetComponent<Graphic>(); if (g is not null) g.color = value; }
    }

    /// <summary>
    /// Unclamped, so a curve that overshoots also overshoots in colour.
    /// </summary>
    protected override void OnUpdate(float f, bool finished) => value = Color.LerpUnclamped(from, to, f);

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var c = Begin<TweenColor>(go, 0.0001f);
        c.from = c.value;
        c.to = color;
        c.duration = duration;
        c.ResetToBeginning();
        if (duration <= 0f) { c.Sample(1f, true); c.enabled = false; }
        return c;
    }
}

/// <summary>Alpha of the panel, canvas group or graphic on the object.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f, to = 1f;

    public float value
    {
        get
        {
            // The getter and setter must test in the same order, or a tween would start from one
            // component's alpha and write to another's. With none of the three, it reads 1.
            if (gameObject.GetComponent<UIPanel>() is { } p) return p.alpha;
            if (gameObject.GetComponent<CanvasGroup>() is { } g) return g.alpha;
            return gameObject.GetComponent<Graphic>()?.color.a ?? 1f;
        }
        set
        {
            if (gameObject.GetComponent<UIPanel>() is { } p) { p.alpha = value; return; }
            if (gameObject.GetComponent<CanvasGroup>() is { } g) { g.alpha = value; return; }
            if (gameObject.GetComponent<Graphic>() is { } gr) { var c = gr.color; c.a = value; gr.color = c; }
        }
    }

    protected override void OnUpdate(float f, bool finished) => value = from + (to - from) * f;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var c = Begin<TweenAlpha>(go, 0.0001f);
        c.from = c.value;
        c.to = alpha;
        c.duration = duration;
        c.ResetToBeginning();
        if (duration <= 0f) { c.Sample(1f, true); c.enabled = false; }
        return c;
    }
}

public sealed class TweenWidth : UITweener
{
    public int from = 100, to = 100;

    protected override void OnUpdate(float f, bool finished)
    {
        // Rounds to whole units, halves to the even one: from 100 to 105 at factor 0.5 is 102.5,
        // so 102. The width setter turns negative results into 0.
        if (gameObject.GetComponent<UIWidget>() is { } w) w.width = (int)MathF.Round(from + (to - from) * f);
    }
}

public sealed class TweenHeight : UITweener
{
    public int from = 100, to = 100;

    protected override void OnUpdate(float f, bool finished)
    {
        // The setter goes through SetDimensions, which writes the rounded width back along with
        // the new height.
        if (gameObject.GetComponent<UIWidget>() is { } w) w.height = (int)MathF.Round(from + (to - from) * f);
    }
}
