using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A show or hide animation that a screen plays through one interface: <see cref="Initialize"/>
/// once the element stands where it rests, then <see cref="PlayTween"/>, and <see cref="StopTween"/>
/// to cut it short. The tween is eased by <see cref="curve"/> and starts after <see cref="delay"/>.
/// </summary>
public abstract class UIAnimationBase : Behaviour
{
    /// <summary>The ease: normalised time 0 … 1 to progress.</summary>
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Seconds the tween takes.</summary>
    public float duration = 1f;

    /// <summary>Seconds before the tween starts.</summary>
    public float delay;

    /// <summary>The last started tween, or none.</summary>
    [NonSerialized] public Tween? tween;

    [NonSerialized] public bool initialized;

    public virtual void Initialize() => initialized = true;

    /// <summary>Starts the animation and returns its tween (none when there is nothing to animate).</summary>
    public abstract Tween? PlayTween();

    /// <summary>Kills the running tween where it is, without completing it.</summary>
    public virtual void StopTween()
    {
        if (tween is not null && tween.IsActive()) tween.Kill(false);
        tween = null;
    }

    /// <summary>
    /// Call before starting a new tween: one still running from an earlier play would go on writing
    /// the same value and could finish after the new one (a panel closed quickly after opening
    /// would end up open again).
    /// </summary>
    protected void StopPrevious() => StopTween();

    /// <summary>Gives a new tween the member's delay and curve and keeps it as <see cref="tween"/>.</summary>
    protected T Keep<T>(T t) where T : Tween
    {
        t.SetDelay(delay).SetEase(curve);
        tween = t;
        return t;
    }
}
