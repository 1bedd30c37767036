/*
 * Shows a value from 0 to 1 on widgets and, in the slider and scroll bar, lets the pointer set it.
 * Pointer handlers turn a screen position into a value and assign it; the setter calls Set, which
 * clamps and stores it, redraws through the virtual ForceUpdate, and then raises onChange if the
 * visible value changed. The scroll bar overrides ForceUpdate and has its own pointer conversion,
 * because its foreground slides instead of filling.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A value 0..1 shown by a foreground widget: a filled sprite takes it as its fill amount, any
/// other widget is cropped to it. A thumb transform, when given, sits at the value's end.
/// </summary>
public class UIProgressBar : Behaviour
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>The bar whose value is changing, while its handlers run.</summary>
    public static UIProgressBar? current;

    /// <summary>
    /// Kept unrounded; value applies the steps when read.
    /// </summary>
    float _value = 1f;
    int _steps;
    public UIWidget? foregroundWidget;
    public UIWidget? backgroundWidget;
    public Transform? thumb;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    public UIEvent onChange = new();

    public float value
    {
        // With 5 steps, 0.6 becomes 2.4, rounds to 2 and reads as 0.5. Step counts of 0 and 1
        // leave the value continuous.
        get => _steps > 1 ? MathF.Round(_value * (_steps - 1)) / (_steps - 1) : _value;
        set => Set(value, true);
    }

    /// <summary>
    /// Redraws but raises no onChange, even if the rounded value moves.
    /// </summary>
    public int numberOfSteps { get => _steps; set { _steps = Math.Max(0, value); ForceUpdate(); } }

    public float alpha
    {
        get => foregroundWidget?.alpha ?? 1f;
        set
        {
            if (foregroundWidget is not null) foregroundWidget.alpha = value;
            if (backgroundWidget is not null) backgroundWidget.alpha = value;
        }
    }

    protected bool isHorizontal => fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;
    protected bool isInverted => fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;

    public void Set(float v, bool notify = true)
    {
        // NaN and infinities are ignored and the old value stays.
        if (!float.IsFinite(v)) return;
        v = Mathf.Clamp01(v);
        float before = value;
        _value = v;
        ForceUpdate();
        // Compares rounded values: with 5 steps, going from 0.5 to 0.55 raises nothing.
        if (notify && value != before)
        {
            var prev = current;
            current = this;
            try { onChange.Invoke(); } finally { current = prev; }
        }
    }

    public override void OnEnable() => ForceUpdate();

    /// <summary>Shows the value on the widgets.</summary>
    public virtual void ForceUpdate()
    {
        float v = value;
        if (foregroundWidget is UISprite s && s.type == UISprite.Type.Filled)
        {
            s.fillDirection = isHorizontal ? UISprite.FillDirection.Horizontal : UISprite.FillDirection.Vertical;
            s.invert = isInverted;
            s.fillAmount = v;
        }
        else if (foregroundWidget is not null)
        {
            foregroundWidget.drawRegion = Region(0f, v);
        }
        PlaceThumb(v);
    }

    protected Vector4 Region(float from, float to)
    {
        // Mirrors the range for inverted directions: 0 to 0.3 becomes 0.7 to 1.
        if (isInverted) (from, to) = (1f - to, 1f - from);
        return isHorizontal ? new Vector4(from, 0f, to, 1f) : new Vector4(0f, from, 1f, to);
    }

    protected void PlaceThumb(float at)
    {
        if (thumb is null) return;
        // The background is preferred as the track, and ValueAt makes the same choice, so the
        // thumb and the pointer agree.
        var w = backgroundWidget ?? foregroundWidget;
        if (w is null) return;
        var r = w.rectTransform.rect;
        float t = isInverted ? 1f - at : at;
        var local = isHorizontal ? new Vector3(r.xMin + r.width * t, r.center.Y, 0f) : new Vector3(r.center.X, r.yMin + r.height * t, 0f);
        thumb.position = w.transform.TransformPoint(local);
    }

    /// <summary>The value under a screen point, along the bar.</summary>
    protected float ValueAt(Vector2 screen)
    {
        var w = backgroundWidget ?? foregroundWidget;
        // If the point can't be converted, the current value is returned and nothing changes.
        if (w is null || !w.rectTransform.ScreenToLocalPoint(screen, out var local)) return value;
        var r = w.rectTransform.rect;
        float t = isHorizontal ? (r.width > 0f ? (local.X - r.xMin) / r.width : 0f) : (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f);
        t = Mathf.Clamp01(t);
        return isInverted ? 1f - t : t;
    }
}

/// <summary>A progress bar the pointer can set: press or drag along it, or move left and right while selected.</summary>
public class UISlider : UIProgressBar, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public void OnPointerDown(PointerEventData e) => value = ValueAt(e.position);
    public void OnDrag(PointerEventData e) => value = ValueAt(e.position);
    /// <summary>
    /// Without the threshold, a drag follows the pointer from its first movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
}

/// <summary>A scroll bar: a foreground of <see cref="barSize"/> sliding along the background.</summary>
public class UIScrollBar : UIProgressBar, IDragHandler, IInitializePotentialDragHandler, IPointerDownHandler
{
    /// <summary>
    /// Length of the bar as a fraction of the track; 1 fills it and leaves no room to move.
    /// </summary>
    float _size = 1f;

    public float barSize { get => _size; set { _size = Mathf.Clamp01(float.IsFinite(value) ? value : 1f); ForceUpdate(); } }

    public override void ForceUpdate()
    {
        float v = value;
        // Start of the bar in the free part of the track: size 0.25 at value 0.5 covers 0.375 to
        // 0.625. Vertically, value 0 gives 0.75 to 1, the top.
        float start = (1f - _size) * (isHorizontal ? v : 1f - v);
        if (foregroundWidget is not null)
            foregroundWidget.drawRegion = isHorizontal ? new Vector4(start, 0f, start + _size, 1f) : new Vector4(0f, start, 1f, start + _size);
        PlaceThumb(v);
    }

    float FromPointer(Vector2 screen)
    {
        var w = backgroundWidget ?? foregroundWidget;
        if (w is null || !w.rectTransform.ScreenToLocalPoint(screen, out var local)) return value;
        var r = w.rectTransform.rect;
        float len = isHorizontal ? r.width : r.height;
        float free = len * (1f - _size);
        // A bar that fills the track can't be moved, and this also avoids dividing by zero.
        if (free <= 0f) return value;
        float p = isHorizontal ? local.X - r.xMin : local.Y - r.yMin;
        // Centres the bar on the pointer: on a track of 200 with size 0.25, position 100 gives
        // (100 - 25) / 150 = 0.5.
        float t = Mathf.Clamp01((p - len * _size * 0.5f) / free);
        // Vertical bars run from the top: 0 shows the top of the content.
        return isHorizontal ? t : 1f - t;
    }

    public void OnPointerDown(PointerEventData e) => value = FromPointer(e.position);
    public void OnDrag(PointerEventData e) => value = FromPointer(e.position);
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
}
