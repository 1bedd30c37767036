using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Fades a canvas group's alpha from <see cref="startValue"/> to <see cref="endValue"/>, its controls dead meanwhile.</summary>
public sealed class UIAnimationCanvasGroup : UIAnimationBase
{
    public CanvasGroup? canvasGroup;
    public float startValue;
    public float endValue = 1f;

    /// <summary>The group takes no input while the tween runs.</summary>
    public bool disableTouch = true;

    public override Tween? PlayTween()
    {
        StopPrevious();
        var group = canvasGroup;
        if (group == null) return null;
        group.alpha = startValue;
        var t = Keep(group.TweenFade(endValue, duration));
        if (disableTouch)
        {
            bool wasInteractable = group.interactable;
            group.interactable = false;
            // On kill as well as on completion: a show cut short (or played again) must not leave dead buttons.
            t.OnKill(() =>
            {
                if (group != null) group.interactable = wasInteractable;
            });
        }
        return t;
    }
}

/// <summary>
/// The slides: an element moved between where it was placed (<see cref="originPosition"/>) and that
/// place moved by <see cref="offset"/>. The way in goes from the offset to the place.
/// </summary>
public abstract class UIAnimationSlide : UIAnimationBase
{
    public RectTransform? rectTransform;
    public Vector2 offset;

    /// <summary>Put the element at the tween's start before playing.</summary>
    public bool resetOnStart = true;

    /// <summary>Slide from the offset to the origin (in); cleared, from the origin out by the offset.</summary>
    public bool inverse = true;

    public bool playOnEnable;

    [NonSerialized] public Vector2 originPosition;
    [NonSerialized] public Vector2 offsetPosition;

    /// <summary>Records the element's current place as its origin: call it while the element rests there.</summary>
    public override void Initialize()
    {
        base.Initialize();
        if (rectTransform == null) return;
        originPosition = rectTransform.anchoredPosition;
        offsetPosition = originPosition + offset;
    }

    /// <summary>Where the slide starts.</summary>
    protected Vector2 slideStart => inverse ? offsetPosition : originPosition;

    /// <summary>Where the slide ends.</summary>
    protected Vector2 slideEnd => inverse ? originPosition : offsetPosition;

    protected Tween? Slide(Vector2 from, Vector2 to)
    {
        StopPrevious();
        if (rectTransform == null) return null;
        if (resetOnStart) rectTransform.anchoredPosition = from;
        return Keep(rectTransform.TweenAnchorPos(to, duration));
    }

    public override void OnEnable()
    {
        if (!playOnEnable) return;
        if (!initialized) Initialize();
        PlayTween();
    }
}

/// <summary>A one-way slide; with the defaults it slides in from the offset to its place.</summary>
public sealed class UIAnimationAnchoredPos : UIAnimationSlide
{
    public void ResetPosition()
    {
        if (rectTransform == null) return;
        rectTransform.anchoredPosition = slideStart;
    }

    public override Tween? PlayTween() => Slide(slideStart, slideEnd);
}

/// <summary>A slide that opens and closes: <see cref="Open"/> goes the way of a one-way slide, <see cref="Close"/> back.</summary>
public sealed class UIAnimationAnchoredPosTwoWay : UIAnimationSlide
{
    [NonSerialized] public bool initDone;

    public override void Initialize()
    {
        base.Initialize();
        initDone = true;
    }

    /// <summary>Initialises once: later calls keep the place first recorded.</summary>
    public void CheckInit()
    {
        if (!initDone) Initialize();
    }

    public override Tween? PlayTween() => Open();

    public Tween? Open() => Slide(slideStart, slideEnd);

    public Tween? Close() => Slide(slideEnd, slideStart);
}
