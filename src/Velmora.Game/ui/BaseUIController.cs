using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The base of the few canvas panels that are not screens of the stack: shown and hidden by
/// activating their object, with one-shot show and hide callbacks and a blocker that swallows
/// touches for a moment while the panel animates.
/// </summary>
public class BaseUIController : Behaviour
{
    /// <summary>A full-area object that swallows touches while it is up.</summary>
    public GameObject? blocker;

    /// <summary>Seconds the blocker stays up when the panel shows.</summary>
    public float showBlockDuration = 0.5f;

    /// <summary>Seconds the blocker stays up when the panel hides.</summary>
    public float hideBlockDuration = 0.5f;

    /// <summary>Runs once on the next <see cref="Show"/>, then is cleared.</summary>
    [NonSerialized] public Action? OnShow;

    /// <summary>Runs once on the next <see cref="Hide"/>, then is cleared.</summary>
    [NonSerialized] public Action? OnHide;

    [NonSerialized] float _blockLeft;

    public virtual void Show()
    {
        gameObject.SetActive(true);
        var a = OnShow;
        OnShow = null;
        a?.Invoke();
    }

    public virtual void SetActive(bool active) => gameObject.SetActive(active);

    public virtual void Hide()
    {
        gameObject.SetActive(false);
        var a = OnHide;
        OnHide = null;
        a?.Invoke();
    }

    /// <summary>The object's own active flag.</summary>
    public bool IsActive() => gameObject.activeSelf;

    /// <summary>Puts the blocker up for <paramref name="seconds"/> (game time); 0 or less leaves it as it is.</summary>
    public void BlockInput(float seconds)
    {
        if (!(seconds > 0f)) return;
        if (blocker != null) blocker.SetActive(true);
        // A new block replaces a running one, so the earlier end does not drop the blocker early.
        Tweens.Kill(this);
        _blockLeft = seconds;
        Tweens.To(() => _blockLeft, v => _blockLeft = v, 0f, seconds)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (blocker != null) blocker.SetActive(false);
            });
    }
}
