/*
 * Scrolls by shifting a UIPanel's transform and its clip offset in opposite directions, with every
 * shift going through MoveRelative. Pointer handlers turn drag deltas into moves and a velocity;
 * after release, LateUpdate coasts on that velocity or springs toward a target, and raises
 * onStoppedMoving once neither is left. Limits come from comparing the cached content bounds with
 * the panel's clip rectangle. The same comparison gives the drag amounts, which are shown on the
 * scroll bars and can be set from them, with _ignoreBars breaking the loop. A small companion
 * component forwards pointer events from other objects to a view.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Scrolls the content of a clipping panel by moving the panel and shifting its clip offset the
/// other way, so the clip region stays put on screen while the widgets slide. Dragging carries
/// momentum; with a spring the content returns inside the panel after overshooting; scroll
/// bars show and set the position (drag amounts: 0 is the left and the top). Runs on real time.
/// </summary>
public class UIScrollView : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum Movement { Horizontal, Vertical, Unrestricted }
    public enum DragEffect { None, Momentum, MomentumAndSpring }

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    public bool disableDragIfFits;
    public float scrollWheelFactor = 0.25f;
    /// <summary>
    /// Scales the speed picked up by a drag: 35 keeps the measured pointer speed, 70 doubles it.
    /// </summary>
    public float momentumAmount = 35f;
    /// <summary>
    /// Decay rate of the momentum per second: at 9 and a frame of 0.016 s the speed is multiplied
    /// by exp(-0.144), a loss of about 13 percent.
    /// </summary>
    public float dampenStrength = 9f;
    /// <summary>Strength of the spring back into the panel, per second.</summary>
    public float springStrength = 13f;
    UIProgressBar? _hBar, _vBar;

    public UIEvent onDragStarted = new();
    public UIEvent onDragFinished = new();
    public UIEvent onStoppedMoving = new();

    [NonSerialized] UIPanel? _panel;
    /// <summary>
    /// Units per second of real time, in the space of the panel's parent.
    /// </summary>
    [NonSerialized] Vector3 _momentum;
    [NonSerialized] bool _dragging;
    [NonSerialized] bool _springing;
    /// <summary>
    /// A local position for the panel's transform, meaningful while _springing is set.
    /// </summary>
    [NonSerialized] Vector3 _springTarget;
    [NonSerialized] bool _moving;
    [NonSerialized] bool _ignoreBars;
    [NonSerialized] readonly List<UIWidget> _widgets = new();
    /// <summary>
    /// Frame in which _bounds was measured; -1 forces a new measurement on the next read.
    /// </summary>
    [NonSerialized] int _boundsFrame = -1;
    [NonSerialized] Bounds _bounds;
    [NonSerialized] Action? _onH, _onV;

    /// <summary>
    /// Resolved on first use and again after the panel is destroyed: a panel on this object wins,
    /// then the one UIPanel.Find gives, and failing both a new one is added here. Reading this
    /// property can therefore add a component.
    /// </summary>
    public UIPanel panel => _panel is not null && !_panel.destroyed ? _panel : (_panel = gameObject.GetComponent<UIPanel>() ?? UIPanel.Find(transform) ?? gameObject.AddComponent<UIPanel>());

    public bool isDragging => _dragging;
    public Vector3 currentMomentum { get => _momentum; set => _momentum = value; }

    /// <summary>
    /// Unhook must run before the field changes, because it removes the listener from the bar the
    /// field still holds. Both bars are unhooked and hooked again, so the one that did not change
    /// does not end up with two listeners.
    /// </summary>
    public UIProgressBar? horizontalScrollBar { get => _hBar; set { Unhook(); _hBar = value; Hook(); UpdateScrollbars(true); } }
    public UIProgressBar? verticalScrollBar { get => _vBar; set { Unhook(); _vBar = value; Hook(); UpdateScrollbars(true); } }

    public bool canMoveHorizontally => movement is Movement.Horizontal or Movement.Unrestricted;
    public bool canMoveVertically => movement is Movement.Vertical or Movement.Unrestricted;

    /// <summary>
    /// The 0.01 margin keeps rounding in the measured bounds from making content that just fits
    /// count as scrollable.
    /// </summary>
    public bool shouldMoveHorizontally => canMoveHorizontally && bounds.size.X > panel.localClipRect.width + 0.01f;
    public bool shouldMoveVertically => canMoveVertically && bounds.size.Y > panel.localClipRect.height + 0.01f;

    void Hook()
    {
        // The delegates are created once and kept, so Unhook can remove the same instances. They
        // read the bar fields when they run, and pass the other axis its present amount so that it
        // stays where it is.
        _onH ??= () => { if (!_ignoreBars && _hBar is not null) SetDragAmount(_hBar.value, DragAmount().Y, false); };
        _onV ??= () => { if (!_ignoreBars && _vBar is not null) SetDragAmount(DragAmount().X, _vBar.value, false); };
        _hBar?.onChange.AddListener(_onH);
        _vBar?.onChange.AddListener(_onV);
    }

    void Unhook()
    {
        if (_onH is not null) _hBar?.onChange.RemoveListener(_onH);
        if (_onV is not null) _vBar?.onChange.RemoveListener(_onV);
    }

    public override void OnEnable() => CanvasSystem.Ensure();

    public override void OnDisable()
    {
        // Cleared so that enabling the view again does not resume an old drag, coast or spring.
        _dragging = false;
        _momentum = Vector3.Zero;
        _springing = false;
    }

    /// <summary>Bounds of the widgets below the panel, in the panel's local space.</summary>
    public Bounds bounds
    {
        get
        {
            // Measured at most once a frame unless invalidated. Code that moves or resizes widgets
            // after a read in the same frame must call InvalidateBounds to see the change.
            if (_boundsFrame == Time.frameCount) return _bounds;
            _boundsFrame = Time.frameCount;
            _bounds = CalculateBounds();
            return _bounds;
        }
    }

    public void InvalidateBounds() => _boundsFrame = -1;

    Bounds CalculateBounds()
    {
        var p = panel;
        p.gameObject.GetComponentsInChildren(false, _widgets);
        bool any = false;
        Vector3 min = default, max = default;
        var toPanel = p.transform.worldToLocalMatrix;
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            if (!w.isActiveAndEnabled) continue;
            // The rectangle is read just below, so pending layout has to be applied first.
            w.rectTransform.ForceUpdateRectTransforms();
            var r = w.rectTransform.rect;
            // Row-vector order: widget space to world, then world to panel space. Swapping the
            // factors would give wrong corners.
            var m = w.transform.localToWorldMatrix * toPanel;
            for (int k = 0; k < 4; k++)
            {
                // k runs through the corners (xMin,yMin), (xMin,yMax), (xMax,yMin), (xMax,yMax).
                // All four are transformed because a rotated widget can have its extreme at any of
                // them.
                var c = new Vector3(k < 2 ? r.xMin : r.xMax, (k & 1) == 0 ? r.yMin : r.yMax, 0f);
                var q = Vector3.Transform(c, m);
                if (!any) { min = max = q; any = true; }
                else { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
            }
        }
        _widgets.Clear();
        var b = new Bounds();
        // Without an enabled widget the bounds stay at their default.
        if (any) b.SetMinMax(min, max);
        return b;
    }

    /// <summary>Moves the content by an offset in the panel's parent space.</summary>
    public void MoveRelative(Vector3 relative)
    {
        if (relative == Vector3.Zero) return;
        var p = panel;
        // The two changes must stay equal and opposite: moving the panel by (10, 0) takes 10 from
        // clipOffset.X, which holds the clip region still on screen. Changing one alone would drag
        // the window along with the content.
        p.transform.localPosition += relative;
        p.clipOffset -= new Vector2(relative.X, relative.Y);
        _boundsFrame = -1;
        UpdateScrollbars(false);
    }

    /// <summary>Moves the content by an offset in world space.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        var parent = panel.transform.parentRaw;
        // Converted as a vector, so the parent's own position does not enter the offset.
        var local = parent is null ? absolute : parent.InverseTransformVector(absolute);
        MoveRelative(local);
    }

    /// <summary>How far the content must move to lie inside the panel (zero when it does).</summary>
    Vector3 ConstrainOffset()
    {
        var b = bounds;
        var off = panel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
        // A locked axis is never corrected, even when the content sticks out along it.
        if (!canMoveHorizontally) off.X = 0f;
        if (!canMoveVertically) off.Y = 0f;
        // Moving the panel by this much moves the content by it relative to the clip.
        return off;
    }

    /// <summary>Brings the content inside the panel, at once or by a spring; true when it had to move.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = ConstrainOffset();
        // The limit is on the squared length, so offsets shorter than 0.01 units count as inside.
        if (off.LengthSquared() < 1e-4f) return false;
        if (instant || dragEffect != DragEffect.MomentumAndSpring)
        {
            MoveRelative(off);
            _momentum = Vector3.Zero;
            _springing = false;
        }
        else
        {
            // The target is fixed here, from the present position plus the missing offset;
            // LateUpdate does the moving.
            _springTarget = panel.transform.localPosition + off;
            _springing = true;
        }
        return true;
    }

    /// <summary>Drag amounts 0..1: x from the left, y from the top.</summary>
    public Vector2 DragAmount()
    {
        var b = bounds;
        var c = panel.localClipRect;
        // Hidden length before the clip edge divided by all the hidden length. Content from 0 to
        // 300 in a clip 100 wide starting at 50 gives 50 / 200 = 0.25. Content that fits gives 0,
        // which also avoids a division by zero.
        float x = b.size.X > c.width ? (c.xMin - b.min.X) / (b.size.X - c.width) : 0f;
        float y = b.size.Y > c.height ? (b.max.Y - c.yMax) / (b.size.Y - c.height) : 0f;
        return new Vector2(Mathf.Clamp01(x), Mathf.Clamp01(y));
    }

    /// <summary>Scrolls to drag amounts (x from the left, y from the top).</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        var b = bounds;
        var c = panel.localClipRect;
        Vector3 move = Vector3.Zero;
        if (canMoveHorizontally && b.size.X > c.width)
        {
            // The inverse of DragAmount. With content from 0 to 300, a clip 100 wide starting at
            // 50 and x = 0.5, the clip should start at 100, so the content moves by -50.
            float wantMin = b.min.X + Mathf.Clamp01(x) * (b.size.X - c.width);
            move.X = -(wantMin - c.xMin);
        }
        if (canMoveVertically && b.size.Y > c.height)
        {
            float wantMax = b.max.Y - Mathf.Clamp01(y) * (b.size.Y - c.height);
            move.Y = -(wantMax - c.yMax);
        }
        _ignoreBars = !updateScrollbars;
        try { MoveRelative(move); }
        finally { _ignoreBars = false; }
        // A position set directly ends any coasting or spring, which would otherwise carry the
        // content away from it again.
        _momentum = Vector3.Zero;
        _springing = false;
        // MoveRelative returns early on a zero move without touching the bars, so they are
        // refreshed here for that case.
        if (updateScrollbars) UpdateScrollbars(false);
    }

    /// <summary>Back to the start: the left and top of the content.</summary>
    public void ResetPosition()
    {
        _boundsFrame = -1;
        // The first call moves the content; the second measures again from the new position and
        // brings the bars up to date even if nothing moved.
        SetDragAmount(0f, 0f, false);
        SetDragAmount(0f, 0f, true);
    }

    public void UpdateScrollbars(bool recalculateBounds = true)
    {
        if (recalculateBounds) _boundsFrame = -1;
        if (_hBar is null && _vBar is null) return;
        var b = bounds;
        var c = panel.localClipRect;
        var amount = DragAmount();
        // The earlier value is restored at the end because this also runs inside SetDragAmount,
        // which has its own setting of the flag.
        bool was = _ignoreBars;
        _ignoreBars = true;
        try
        {
            if (_hBar is not null)
            {
                // The visible share of the content: a clip of 100 over content of 300 gives a bar
                // of about 0.33. Empty content gives a full bar.
                if (_hBar is UIScrollBar sb) sb.barSize = b.size.X > 0f ? Mathf.Clamp01(c.width / b.size.X) : 1f;
                _hBar.Set(amount.X, false);
            }
            if (_vBar is not null)
            {
                if (_vBar is UIScrollBar sb) sb.barSize = b.size.Y > 0f ? Mathf.Clamp01(c.height / b.size.Y) : 1f;
                _vBar.Set(amount.Y, false);
            }
        }
        finally { _ignoreBars = was; }
    }

    /// <summary>Scrolls by wheel notches.</summary>
    public void Scroll(float delta)
    {
        if (!isActiveAndEnabled || delta == 0f) return;
        var c = panel.localClipRect;
        var move = Vector3.Zero;
        // With the default factor one notch moves a sixteenth of the clip: 400 high gives 400 *
        // 0.25 * 0.25 = 25 units. Vertical wins when both axes can scroll; the horizontal case has
        // the opposite sign.
        if (shouldMoveVertically) move.Y = -delta * scrollWheelFactor * c.height * 0.25f;
        else if (shouldMoveHorizontally) move.X = delta * scrollWheelFactor * c.width * 0.25f;
        MoveRelative(move);
        if (restrictWithinPanel) RestrictWithinBounds(true);
    }

    // ---- pointer ----

    Vector3 ToParent(Vector2 screenDelta)
    {
        var parent = panel.transform.parentRaw;
        var d = new Vector3(screenDelta, 0f);
        var local = parent is null ? d : parent.InverseTransformVector(d);
        // Axes are locked after the conversion, since a rotated parent can turn a horizontal
        // pointer move into a vertical local one.
        if (!canMoveHorizontally) local.X = 0f;
        if (!canMoveVertically) local.Y = 0f;
        local.Z = 0f;
        return local;
    }

    bool Blocked => disableDragIfFits && !shouldMoveHorizontally && !shouldMoveVertically;

    public void OnPointerDown(PointerEventData e)
    {
        // Pressing catches moving content at once, before any drag begins.
        _momentum = Vector3.Zero;
        _springing = false;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isActiveAndEnabled || Blocked) return;
        _dragging = true;
        _momentum = Vector3.Zero;
        _springing = false;
        onDragStarted.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var move = ToParent(e.delta);
        // Past the edge the content follows at half the pointer's pace.
        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring && ConstrainOffset().LengthSquared() > 0.01f) move *= 0.5f;
        // The floor keeps the division below finite when the frame time is zero.
        float dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
        // Blends two thirds of the newest speed into the old one to smooth uneven frames. A move
        // of 10 units in 0.02 s is 500 units per second, so a drag from rest gets 335.
        _momentum = Vector3.Lerp(_momentum, move / dt * (momentumAmount / 35f), 0.67f);
        MoveRelative(move);
        // Without the spring the content is held at the edge during the drag itself.
        if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        if (dragEffect == DragEffect.None) _momentum = Vector3.Zero;
        // Released more than 0.1 units past the edge, the content gives up its momentum and goes
        // back instead of coasting further out.
        if (restrictWithinPanel && ConstrainOffset().LengthSquared() > 0.01f)
        {
            _momentum = Vector3.Zero;
            RestrictWithinBounds(dragEffect != DragEffect.MomentumAndSpring);
        }
        onDragFinished.Invoke();
    }

    public void OnScroll(PointerEventData e) => Scroll(e.scrollDelta.Y);

    public override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        // While dragging, OnDrag does the moving and the momentum is left to build up for the
        // release.
        if (dt <= 0f || _dragging) return;
        bool movingNow = false;
        if (_springing)
        {
            var pos = panel.transform.localPosition;
            // The exponential makes the pace independent of the frame rate: at strength 13 and
            // 0.016 s it covers about 19 percent of the remaining way.
            var next = Vector3.Lerp(pos, _springTarget, 1f - MathF.Exp(-springStrength * dt));
            // The blend only approaches its target, so within 0.1 units it snaps there and ends
            // the spring.
            if ((next - _springTarget).LengthSquared() < 0.01f) { next = _springTarget; _springing = false; }
            MoveRelative(next - pos);
            movingNow = true;
        }
        else if (_momentum.LengthSquared() > 1f)
        {
            MoveRelative(_momentum * dt);
            _momentum *= MathF.Exp(-dampenStrength * dt);
            movingNow = true;
            if (restrictWithinPanel && ConstrainOffset().LengthSquared() > 0.01f)
            {
                // Dropped before the correction, so the spring or the instant move starts from
                // rest.
                _momentum = Vector3.Zero;
                RestrictWithinBounds(dragEffect != DragEffect.MomentumAndSpring);
            }
        }
        else _momentum = Vector3.Zero;
        // Raised once, on the first frame without motion after a moving one. Dragging does not set
        // _moving, because of the early return above.
        if (_moving && !movingNow && !_springing) onStoppedMoving.Invoke();
        _moving = movingNow;
    }
}

/// <summary>Passes drags and the wheel from a widget (a row) to a scroll view that is not above it.</summary>
public sealed class UIDragScrollView : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIScrollView? scrollView;

    /// <summary>
    /// A live assigned view wins; otherwise the nearest one above is looked up and kept in the
    /// field, so later reparenting does not switch it. While none is found, events are dropped and
    /// the next one searches again.
    /// </summary>
    UIScrollView? View => scrollView is not null && !scrollView.destroyed ? scrollView : scrollView = FindAbove();

    UIScrollView? FindAbove()
    {
        // Starts at the parent, so a scroll view on this same object is not found.
        for (var t = transform.parentRaw; t is not null; t = t.parentRaw)
        {
            var s = t.gameObject.GetComponent<UIScrollView>();
            if (s is not null) return s;
        }
        return null;
    }

    public void OnPointerDown(PointerEventData e) => View?.OnPointerDown(e);
    public void OnBeginDrag(PointerEventData e) => View?.OnBeginDrag(e);
    public void OnDrag(PointerEventData e) => View?.OnDrag(e);
    public void OnEndDrag(PointerEventData e) => View?.OnEndDrag(e);
    public void OnScroll(PointerEventData e) => View?.OnScroll(e);
}
