/*
 * Scrolling works by writing the content's anchoredPosition: drags, the wheel, the bars and the
 * normalised setters do so directly, and LateUpdate adds spring-back and glide. LateUpdate then
 * compares the position with _prevPosition and, on a difference, refreshes the bars and raises
 * onValueChanged, so moves from different sources are reported together. CalculateOffset,
 * Normalized and UpdateScrollbars read the cached _viewBounds and _contentBounds, so UpdateBounds
 * has to run first when content or view may have moved.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (with inertia after release), the
/// wheel or its scroll bars. Elastic movement lets the content overshoot and springs back;
/// clamped stops at the ends; unrestricted lets it go anywhere. Normalised positions run 0 (left,
/// bottom) to 1 (right, top). It runs on real time, so lists scroll during a pause.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the velocity left after one second of gliding: at 0.135, a speed of 1000 falls to
    /// 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public RectTransform? viewport;
    Scrollbar? _hBar, _vBar;

    public UIEvent<Vector2> onValueChanged = new();

    [NonSerialized] Vector2 _velocity;
    [NonSerialized] bool _dragging;
    [NonSerialized] Vector2 _pointerStart;
    [NonSerialized] Vector2 _contentStart;
    [NonSerialized] Vector2 _prevPosition;
    [NonSerialized] Rect _viewBounds, _contentBounds;
    /// <summary>
    /// True while UpdateScrollbars writes to the bars, so that their listeners don't feed the value
    /// back into the content.
    /// </summary>
    [NonSerialized] bool _updatingBars;
    [NonSerialized] Action<float>? _onH, _onV;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    public Scrollbar? horizontalScrollbar
    {
        get => _hBar;
        set { if (_hBar is not null && _onH is not null) _hBar.onValueChanged.RemoveListener(_onH); _hBar = value; Hook(); UpdateScrollbars(); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _vBar;
        set { if (_vBar is not null && _onV is not null) _vBar.onValueChanged.RemoveListener(_onV); _vBar = value; Hook(); UpdateScrollbars(); }
    }

    RectTransform View => viewport ?? gameObject.GetRectTransform();

    /// <summary>
    /// Creates the two listeners once, since RemoveListener needs the same delegate that was added.
    /// Removing before adding keeps a single registration when both a setter and OnEnable call
    /// this.
    /// </summary>
    void Hook()
    {
        _onH ??= v => { if (!_updatingBars) SetNormalized(v, 0); };
        _onV ??= v => { if (!_updatingBars) SetNormalized(v, 1); };
        if (_hBar is not null) { _hBar.onValueChanged.RemoveListener(_onH); _hBar.onValueChanged.AddListener(_onH); }
        if (_vBar is not null) { _vBar.onValueChanged.RemoveListener(_onV); _vBar.onValueChanged.AddListener(_onV); }
    }

    public override void OnEnable()
    {
        Hook();
        CanvasSystem.Ensure();
    }

    /// <summary>
    /// Ends the drag as well, so later OnDrag calls are ignored until a new OnBeginDrag, and no
    /// glide resumes on re-enabling.
    /// </summary>
    public override void OnDisable()
    {
        if (_hBar is not null && _onH is not null) _hBar.onValueChanged.RemoveListener(_onH);
        if (_vBar is not null && _onV is not null) _vBar.onValueChanged.RemoveListener(_onV);
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds ----

    void UpdateBounds()
    {
        var view = View;
        _viewBounds = view.rect;
        if (content is null) { _contentBounds = default; return; }
        content.ForceUpdateRectTransforms();
        view.ForceUpdateRectTransforms();
        // The content's rectangle in the viewport's local space.
        var cr = content.rect;
        // System.Numerics transforms row vectors, so the content's matrix comes first: content to
        // world, then world to view.
        var m = content.transform.localToWorldMatrix * view.transform.worldToLocalMatrix;
        var a = Vector2.Transform(cr.min, m);
        var b = Vector2.Transform(cr.max, m);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        // Content smaller than the view counts as the view's size, placed by its pivot.
        var size = max - min;
        var vs = _viewBounds.size;
        var pivot = content.pivot;
        // Example: 60 wide in a view of 100 leaves e = 40. With pivot 0 the right edge moves out
        // by 40; with pivot 0.5 both edges move by 20.
        if (size.X < vs.X) { float e = vs.X - size.X; min.X -= e * pivot.X; max.X += e * (1f - pivot.X); }
        if (size.Y < vs.Y) { float e = vs.Y - size.Y; min.Y -= e * pivot.Y; max.Y += e * (1f - pivot.Y); }
        _contentBounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Returns the correction that closes a gap at the view's edge after a move by delta that has
    /// not been applied yet. With the view at 0 to 100 and content that would land at 10 to 210,
    /// offset.X is -10. It is zero on a locked axis and for unrestricted movement.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min + delta;
        var max = _contentBounds.max + delta;
        if (horizontal)
        {
            if (min.X > _viewBounds.xMin) offset.X = _viewBounds.xMin - min.X;
            else if (max.X < _viewBounds.xMax) offset.X = _viewBounds.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < _viewBounds.yMax) offset.Y = _viewBounds.yMax - max.Y;
            else if (min.Y > _viewBounds.yMin) offset.Y = _viewBounds.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Eases overshoot: the result keeps the sign of overStretching and approaches viewSize. A
    /// stretch of 100 in a view of 100 gives (1 - 1 / 1.55) * 100, about 35.5. A view without size
    /// gives 0, which avoids dividing by zero.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    void SetContentAnchoredPosition(Vector2 p)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p != cur) content.anchoredPosition = p;
    }

    // ---- dragging ----

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        // From the press point, so the content stays under the finger past the drag threshold.
        View.ScreenToLocalPoint(e.pressPosition, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !isActiveAndEnabled || content is null) return;
        if (!View.ScreenToLocalPoint(e.position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag instead of the last event, so the damping below does
        // not build up from one event to the next.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // position already sits on the limit, so subtracting the damped offset puts part of
            // the overshoot back. An offset of -100 in a view 100 wide leaves the content about
            // 35.5 past the edge.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var delta = e.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        // One unit of scrollDelta moves the content 20 units at a sensitivity of 1.
        var position = content.anchoredPosition + delta * scrollSensitivity * 20f;
        // Elastic content may pass the end here; LateUpdate springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- the frame ----

    public override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    // v goes in by reference, so a glide that runs past the end carries its speed
                    // into the spring.
                    p = Mathf.SmoothDamp(p, p + o, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    // Speeds below 1 unit per second are cut to zero, since the decay by itself
                    // only creeps towards it.
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                // The content has not been moved yet, so the pending step is passed as delta.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blends towards this frame's speed to smooth uneven pointer input, and leaves
            // _velocity ready for the glide on release. At dt = 0.02 the new speed weighs 0.2;
            // from dt = 0.1 it replaces the old one.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        var now = content.anchoredPosition;
        if (now != _prevPosition)
        {
            UpdateBounds();
            UpdateScrollbars();
            onValueChanged.Invoke(normalizedPosition);
            // now was read before the event, so a listener that moves the content is noticed on
            // the next frame.
            _prevPosition = now;
        }
    }

    // ---- normalised position ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Share of the hidden length that lies before the view's start. With a view of 100 from 0 and
    /// content of 300 starting at -50, it is 50 / 200 = 0.25. Overshoot can take it outside 0 to 1.
    /// When nothing is hidden there is no ratio, so the side to which the content has shifted picks
    /// 0 or 1.
    /// </summary>
    float Normalized(int axis)
    {
        float cmin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float vmin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float csize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float vsize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        if (csize <= vsize + 0.001f) return vmin > cmin + 0.001f ? 1f : 0f;
        return (vmin - cmin) / (csize - vsize);
    }

    /// <summary>
    /// Inverse of Normalized: for 0.25 with 200 hidden and the view starting at 0, the content's
    /// start goes to -50. The value isn't clamped, and the horizontal and vertical flags are not
    /// consulted. A real move stops the glide on both axes; onValueChanged follows in LateUpdate.
    /// </summary>
    void SetNormalized(float value, int axis)
    {
        if (content is null || !float.IsFinite(value)) return;
        UpdateBounds();
        float csize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float vsize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float cmin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float vmin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float hidden = csize - vsize;
        float wantMin = vmin - value * hidden;
        float delta = wantMin - cmin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
        _velocity = Vector2.Zero;
        UpdateBounds();
        UpdateScrollbars();
    }

    void UpdateScrollbars()
    {
        if (content is null) return;
        // Cleared in the finally block, since a flag left on by an exception would make the bar
        // listeners ignore the user from then on.
        _updatingBars = true;
        try
        {
            if (_hBar is not null)
            {
                float cs = _contentBounds.width;
                // Visible share of the content: 100 of 400 gives 0.25, and an overshoot of 20
                // shrinks it to 0.2. Content without width fills the bar.
                _hBar.size = cs > 0f ? Mathf.Clamp01((_viewBounds.width - MathF.Abs(CalculateOffset(Vector2.Zero).X)) / cs) : 1f;
                _hBar.SetValueWithoutNotify(Mathf.Clamp01(Normalized(0)));
            }
            if (_vBar is not null)
            {
                float cs = _contentBounds.height;
                _vBar.size = cs > 0f ? Mathf.Clamp01((_viewBounds.height - MathF.Abs(CalculateOffset(Vector2.Zero).Y)) / cs) : 1f;
                _vBar.SetValueWithoutNotify(Mathf.Clamp01(Normalized(1)));
            }
        }
        finally { _updatingBars = false; }
    }
}
