using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

// Self-running effects: each starts when its element is enabled or first runs and needs no caller.

/// <summary>
/// Moves an element from where it woke toward that place plus <see cref="offset"/>, following
/// <see cref="curve"/> at the absolute game time ÷ <see cref="duration"/>: the curve's own wrap mode
/// decides whether and how it repeats.
/// </summary>
public sealed class DumbUIAnimationAnchord : Behaviour
{
    public RectTransform? rt;
    public Vector2 offset;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float duration = 1f;

    [NonSerialized] public Vector2 fromPosition, toPosition;

    public override void Awake()
    {
        if (rt == null) return;
        fromPosition = rt.anchoredPosition;
        toPosition = fromPosition + offset;
    }

    public override void Update()
    {
        if (rt == null || curve is null) return;
        // A zero duration would divide into infinity (NaN at time 0): hold the curve's end instead.
        float x = duration > 0f ? Time.time / duration : 1f;
        float c = Mathf.Clamp01(curve.Evaluate(x));
        rt.anchoredPosition = fromPosition + (toPosition - fromPosition) * c;
    }
}

/// <summary>Pulses its object's scale between where it stands and <see cref="endValue"/>, 0.4 s each way, for ever.</summary>
public sealed class PulseAnimation : Behaviour
{
    public const float HALF_PERIOD = 0.4f;

    public float endValue = 0.7f;
    public float delay;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Pulse on real time, on through pauses of the game's time.</summary>
    public bool unscaledTime;

    [NonSerialized] public Transform? target;
    [NonSerialized] public Tween? pulseTween;

    public override void Start()
    {
        target = transform;
        StartAnimation();
    }

    public void StartAnimation()
    {
        if (target == null) target = transform;
        pulseTween = target.TweenScale(new Vector3(endValue), HALF_PERIOD)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(curve)
            .SetDelay(delay)
            .SetUpdate(unscaledTime);
    }

    /// <summary>Ends the pulse at the end of its current swing.</summary>
    public void StopAnimation()
    {
        pulseTween?.Kill(true);
        pulseTween = null;
    }
}

/// <summary>
/// A looping colour between <see cref="from"/> and <see cref="to"/> along <see cref="curve"/>, one
/// cycle every <see cref="duration"/> seconds of game time (with <see cref="curveTime"/> 1). It only
/// computes <see cref="now"/>; the screens copy it into their sprites.
/// </summary>
public sealed class UITweenColor : Behaviour
{
    public Color from = UIColors.WHITE;
    public Color to = UIColors.WHITE;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Where the curve's time wraps.</summary>
    public float curveTime = 1f;

    /// <summary>Seconds from the first play to the start of the colour.</summary>
    public float startDelay;

    public float duration;
    public bool autoPlay;

    [NonSerialized] public Color now = UIColors.WHITE;
    [NonSerialized] public bool playing;
    [NonSerialized] public bool startScheduled;
    [NonSerialized] public bool started;
    [NonSerialized] public TimeLoop? timeLoop;

    [NonSerialized] Action? _startStep;

    /// <summary>Playing; the first true schedules the start after <see cref="startDelay"/>, later ones resume at once.</summary>
    public bool play
    {
        get => playing;
        set
        {
            if (value == playing) return;
            playing = value;
            if (!value || startScheduled) return;
            startScheduled = true;
            _startStep ??= StartStep;
            Invoke(_startStep, startDelay);
        }
    }

    void StartStep() => started = true;

    public override void Start()
    {
        timeLoop = new TimeLoop(curveTime);
        if (autoPlay) play = true;
    }

    public override void Update()
    {
        if (!playing || !started || timeLoop is null) return;
        // A zero duration is a colour that does not move (dividing by it would poison the loop with infinity).
        float step = duration > 0f ? CTime.instance.deltaTime / duration : 0f;
        float t = timeLoop.Step(step);
        now = UIColors.Lerp(from, to, curve is null ? t : curve.Evaluate(t));
    }
}

/// <summary>Flashes its image between opaque and 0.2 alpha white, <see cref="time"/> seconds each way, while enabled.</summary>
public sealed class ImageFlash : Behaviour
{
    public static readonly Color BRIGHT = new(1f, 1f, 1f, 1f);
    public static readonly Color DIM = new(1f, 1f, 1f, 0.2f);

    public float time = 1f;

    [NonSerialized] public Image? image;

    public override void Awake() => image = gameObject.GetComponent<Image>();

    public override void OnEnable()
    {
        if (image == null) return;
        image.color = BRIGHT;
        image.TweenColor(DIM, time).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
    }

    public override void OnDisable()
    {
        if (image != null) Tweens.Kill(image, false);
    }
}

/// <summary>A shine that sweeps across a button from −<see cref="posX"/> to <see cref="posX"/>, again and again, <see cref="delay"/> before each sweep.</summary>
public sealed class ButtonEffect : Behaviour
{
    public float posX = 500f;
    public float time = 3f;
    public float delay;

    [NonSerialized] Tween? _sweep;
    [NonSerialized] Action? _next;
    [NonSerialized] float _madeX, _madeTime, _madeDelay;

    public override void Start() => Sweep();

    void Sweep()
    {
        var t = transform;
        t.localPosition = new Vector3(-posX, 0f, 0f);
        // The same sweep again is the kept tween restarted: a new tween every few seconds would be garbage.
        if (_sweep is not null && _sweep.IsActive() && _madeX == posX && _madeTime == time && _madeDelay == delay)
        {
            _sweep.Restart();
            return;
        }
        if (_sweep is not null && _sweep.IsActive()) _sweep.Kill(false);
        _next ??= Sweep;
        (_madeX, _madeTime, _madeDelay) = (posX, time, delay);
        _sweep = t.TweenLocalMove(new Vector3(posX, 0f, 0f), time).SetEase(Ease.Linear).SetDelay(delay).SetAutoKill(false).OnComplete(_next);
    }

    public override void OnDestroy()
    {
        if (_sweep is not null && _sweep.IsActive()) _sweep.Kill(false);
    }
}

/// <summary>
/// A band of light across a button, drawn by its material's shader: a looping progress t sets
/// "_Brightness", "_CosAngle", "_SinAngle" and "_LightTilingOffset" on every step.
/// </summary>
public sealed class ButtonLightingEffect : Behaviour
{
    const float DEG_TO_RAD = 0.017453292f;

    static readonly int s_brightness = Shader.PropertyToID("_Brightness");
    static readonly int s_cosAngle = Shader.PropertyToID("_CosAngle");
    static readonly int s_sinAngle = Shader.PropertyToID("_SinAngle");
    static readonly int s_tilingOffset = Shader.PropertyToID("_LightTilingOffset");

    public Material? material;

    /// <summary>Degrees.</summary>
    public int angle;

    public float brightness = 1f;
    public float scaleX = 1f, scaleY = 1f;
    public Vector2 startOffset, endOffset;
    public float duration = 1f;
    public float delay;
    public AnimationCurve offsetCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve brightCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NonSerialized] public Tween? lightTween;

    /// <summary>The band's progress, 0 … 1.</summary>
    [NonSerialized] public float t;

    [NonSerialized] Action? _apply;
    [NonSerialized] Func<float>? _get;
    [NonSerialized] Action<float>? _set;

    public override void OnEnable()
    {
        t = 0f;
        _apply ??= Apply;
        _get ??= () => t;
        _set ??= v => t = v;
        lightTween = Tweens.To(_get, _set, 1f, duration)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetDelay(delay)
            .SetTarget(this)
            .OnUpdate(_apply);
    }

    public override void OnDisable()
    {
        if (lightTween is not null && lightTween.IsActive()) lightTween.Kill(false);
    }

    /// <summary>Writes the four shader properties for the current progress.</summary>
    public void Apply()
    {
        var m = material;
        if (m is null) return;
        m.SetFloat(s_brightness, brightness * Eval(brightCurve, t));
        m.SetFloat(s_cosAngle, MathF.Cos(angle * DEG_TO_RAD));
        m.SetFloat(s_sinAngle, MathF.Sin(angle * DEG_TO_RAD));
        float c = Mathf.Clamp01(Eval(offsetCurve, t));
        m.SetVector(s_tilingOffset, new Vector4(scaleX, scaleY,
            startOffset.X + (endOffset.X - startOffset.X) * c,
            startOffset.Y + (endOffset.Y - startOffset.Y) * c));
    }

    static float Eval(AnimationCurve? curve, float x) => curve is null ? x : curve.Evaluate(x);
}

/// <summary>Turns its object every frame by <see cref="velocity"/> × <see cref="speed"/> degrees per second, in its own space and/or on its angles.</summary>
public sealed class AutoRound : Behaviour
{
    public bool isRound;
    public bool isRotate;
    public float speed;
    public Vector3 velocity = new(0f, -1f, 0f);

    public override void Update()
    {
        var d = velocity * (speed * Time.deltaTime);
        var t = transform;
        if (isRound) t.Rotate(d, Space.Self);
        if (isRotate) t.eulerAngles += d;
    }
}
