namespace Velmora.Engine;

/// <summary>What Play and CrossFade stop: the other states of the same layer, or every state.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

/// <summary>When a queued clip starts: once every other clip of its layer has finished, or at once.</summary>
public enum QueueMode
{
    CompleteOthers = 0,
    PlayNow = 2,
}

/// <summary>
/// The playing state of one clip in an <see cref="Animation"/>: time, speed, weight, layer and wrap
/// mode. A state plays while <see cref="enabled"/>; its weight says how much of the pose it gives
/// (weights of a layer are shared out in proportion; higher layers come first).
/// </summary>
public sealed class AnimationState
{
    float _time;

    internal AnimationState(string name, AnimationClip? clip, WrapMode wrapMode)
    {
        this.name = name;
        queuedName = name + " - Queued Clone";
        this.clip = clip;
        this.wrapMode = wrapMode;
    }

    public string name { get; internal set; }

    /// <summary>The name its queued copies take, made with the state so queueing makes no string.</summary>
    internal string queuedName { get; }

    public AnimationClip? clip { get; internal set; }

    /// <summary>True while the clip plays.</summary>
    public bool enabled { get; set; }

    /// <summary>Share of the pose, 0 to 1 (cross-fades move it).</summary>
    public float weight { get; set; }

    /// <summary>Playback rate; 1 is normal, negative plays backwards.</summary>
    public float speed { get; set; } = 1f;

    public int layer { get; set; }

    public WrapMode wrapMode { get; set; }

    /// <summary>Seconds into the clip. Setting it samples that time on the next frame without advancing first.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) ? value : 0f;
            fresh = true;
        }
    }

    public float length => clip is { } c && c ? c.length : 0f;

    /// <summary>Time as a fraction of the length (1 at the end of one play-through).</summary>
    public float normalizedTime
    {
        get => length > 0f ? _time / length : 0f;
        set => time = value * length;
    }

    /// <summary>Speed in lengths per second.</summary>
    public float normalizedSpeed
    {
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }

    // ---- player's bookkeeping ----
    internal bool fresh;
    internal bool fading;
    internal float fadeTarget;
    internal float fadeRate;
    internal bool stopWhenFaded;
    internal bool endReached;

    /// <summary>For a queued copy: the state it was copied from (its name answers IsPlaying).</summary>
    internal AnimationState? original;

    internal bool IsNamed(string n) => string.Equals((original ?? this).name, n, StringComparison.Ordinal);

    internal void SetTimeRaw(float t) => _time = t;

    internal void StartFade(float target, float duration, bool stopAtZero)
    {
        target = Mathf.Clamp01(target);
        if (duration <= 0f)
        {
            weight = target;
            fading = false;
            stopWhenFaded = stopAtZero && target <= 0f;
            return;
        }
        fading = true;
        fadeTarget = target;
        fadeRate = MathF.Max(MathF.Abs(target - weight), 1e-6f) / duration;
        stopWhenFaded = stopAtZero && target <= 0f;
    }

    internal void Reset()
    {
        enabled = false;
        weight = 0f;
        _time = 0f;
        fresh = false;
        fading = false;
        stopWhenFaded = false;
        endReached = false;
    }

    public override string ToString() => FormattableString.Invariant($"{name} (t {_time:F3}, w {weight:F3}{(enabled ? ", playing" : "")})");
}
