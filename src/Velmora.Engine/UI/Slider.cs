/*
 * Two value controls built on Selectable: Slider maps a range onto a track, and Scrollbar holds 0
 * to 1 with a handle that covers a share of the track. Pointer positions become a fraction of the
 * track and moves become steps, both flipped for reversed directions, and are assigned to value.
 * Set then limits and stores the result, and UpdateVisuals places the rectangles before listeners
 * hear of it. SetValueWithoutNotify follows the same path without the event, so an owner can
 * mirror its state into the control without being called back.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>A value between a minimum and a maximum, set by dragging its handle or by left and right moves.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _value;
    float _min, _max = 1f;
    bool _whole;
    RectTransform? _fillRect, _handleRect;
    Direction _direction;

    public UIEvent<float> onValueChanged = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    /// <summary>
    /// UpdateVisuals is called again because Set returns early on an unchanged value: 0.5 stays the
    /// same when the maximum goes from 1 to 2, yet its place drops from 0.5 to 0.25. No event is
    /// raised, even if the value gets clamped.
    /// </summary>
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); UpdateVisuals(); } }

    public float value
    {
        get => _whole ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        // Here value is the incoming fraction and this.value the slider's own property, so a
        // change notifies listeners. In a range of 10 to 20, 0.25 sets 12.5.
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    bool reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;
    int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum, and the range may
        // run from high to low.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (_fillRect is not null)
        {
            var img = _fillRect.gameObject.GetComponent<Image>();
            // A filled image shows the value by itself; another fill rectangle is stretched by its
            // anchors. At n = 0.3 it spans 0 to 0.3 of its parent, or 0.7 to 1 when reversed.
            if (img is not null && img.type == Image.Type.Filled) img.fillAmount = n;
            else
            {
                var amin = Vector2.Zero; var amax = Vector2.One;
                if (reverse) { if (axis == 0) amin.X = 1f - n; else amin.Y = 1f - n; }
                else { if (axis == 0) amax.X = n; else amax.Y = n; }
                _fillRect.anchorMin = amin;
                _fillRect.anchorMax = amax;
            }
        }
        if (_handleRect is not null)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            float p = reverse ? 1f - n : n;
            // Both anchors meet at one point along the axis, so the handle moves without
            // stretching that way.
            if (axis == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            _handleRect.anchorMin = amin;
            _handleRect.anchorMax = amax;
        }
    }

    RectTransform? Track => (_handleRect ?? _fillRect)?.parentRect;

    void SetFromPointer(PointerEventData e)
    {
        var track = Track;
        if (track is null || !track.ScreenToLocalPoint(e.position, out var local)) return;
        var r = track.rect;
        // With r starting at -100 and 200 wide, a local.X of 50 gives 0.75, or 0.25 once reversed.
        // A track without length gives 0.
        float t = axis == 0 ? (r.width > 0f ? (local.X - r.xMin) / r.width : 0f) : (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f);
        t = Mathf.Clamp01(t);
        normalizedValue = reverse ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public override void OnMove(AxisEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) { base.OnMove(e); return; }
        // A tenth of the range, negative when the minimum lies above the maximum, so a move still
        // goes towards the same end of the track.
        float step = _whole ? 1f : (_max - _min) * 0.1f;
        bool horizontal = axis == 0;
        switch (e.moveDir)
        {
            // Moves along the slider's axis are used even at the end of the range, so they don't
            // change the selection; moves across it reach the default case and navigate.
            case MoveDirection.Left when horizontal: value += reverse ? step : -step; e.Use(); break;
            case MoveDirection.Right when horizontal: value += reverse ? -step : step; e.Use(); break;
            case MoveDirection.Up when !horizontal: value += reverse ? -step : step; e.Use(); break;
            case MoveDirection.Down when !horizontal: value += reverse ? step : -step; e.Use(); break;
            default: base.OnMove(e); break;
        }
    }
}

/// <summary>A handle of a given size sliding along a track; scroll rectangles drive it and follow it.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _value;
    float _size = 0.2f;
    int _steps;
    RectTransform? _handle;
    Direction _direction;
    [NonSerialized] Vector2 _grabOffset;

    public UIEvent<float> onValueChanged = new();

    public RectTransform? handleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float value
    {
        // _value keeps the unrounded position while readers get the nearest step: with 5 steps,
        // 0.6 * 4 = 2.4 rounds to 2 and reads as 0.5. With 0 or 1 steps the value is continuous.
        get => _steps > 1 ? MathF.Round(_value * (_steps - 1)) / (_steps - 1) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float size { get => _size; set { _size = Mathf.Clamp01(float.IsFinite(value) ? value : 0f); UpdateVisuals(); } }

    public int numberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, true); } }

    bool reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;
    int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Mathf.Clamp01(v);
        // Compared through the property, so a drag within one step raises no event.
        float before = value;
        _value = v;
        UpdateVisuals();
        if (notify && value != before) onValueChanged.Invoke(value);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (_handle is null) return;
        float v = value;
        // The handle travels over what its own size leaves free: size 0.2 at value 0.5 starts at
        // 0.4 and ends at 0.6.
        float start = (1f - _size) * (reverse ? 1f - v : v);
        var amin = Vector2.Zero; var amax = Vector2.One;
        if (axis == 0) { amin.X = start; amax.X = start + _size; }
        else { amin.Y = start; amax.Y = start + _size; }
        _handle.anchorMin = amin;
        _handle.anchorMax = amax;
    }

    RectTransform? Track => _handle?.parentRect;

    public void OnBeginDrag(PointerEventData e)
    {
        // Distance from the handle's centre to the press, which OnDrag takes off again so the
        // handle doesn't jump to centre on the pointer. It stays zero for a press beside the
        // handle.
        _grabOffset = Vector2.Zero;
        if (_handle is not null && _handle.ContainsScreenPoint(e.pressPosition) && _handle.ScreenToLocalPoint(e.pressPosition, out var local))
            _grabOffset = local - _handle.rect.center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var track = Track;
        if (track is null || !track.ScreenToLocalPoint(e.position, out var local)) return;
        var r = track.rect;
        local -= _grabOffset;
        float len = axis == 0 ? r.width : r.height;
        float free = len * (1f - _size);
        // A handle as long as the track has nowhere to go, and free is a divisor below.
        if (free <= 0f) return;
        float p = axis == 0 ? local.X - r.xMin : local.Y - r.yMin;
        // Works on the handle's centre, which starts half a handle in. For len 200 and size 0.2,
        // free is 160 and p = 100 gives (100 - 20) / 160 = 0.5.
        float t = Mathf.Clamp01((p - len * _size * 0.5f) / free);
        value = reverse ? 1f - t : t;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A press on the track beside the handle jumps a page towards it.
        if (!IsInteractable() || _handle is null || _handle.ContainsScreenPoint(e.position)) return;
        var track = Track;
        if (track is null || !track.ScreenToLocalPoint(e.position, out var local) || !_handle.ScreenToLocalPoint(e.position, out var inHandle)) return;
        float d = axis == 0 ? inHandle.X - _handle.rect.center.X : inHandle.Y - _handle.rect.center.Y;
        float step = _size > 0f ? _size : 0.1f;
        // A positive d lies towards the right or top, which lowers the value in a reversed bar.
        value += (d > 0f) != reverse ? step : -step;
    }

    public override void OnMove(AxisEventData e)
    {
        bool horizontal = axis == 0;
        // With steps set, one move reaches the next one: 5 steps give 0.25.
        float step = _steps > 1 ? 1f / (_steps - 1) : 0.1f;
        switch (e.moveDir)
        {
            case MoveDirection.Left when horizontal: value -= reverse ? -step : step; e.Use(); break;
            case MoveDirection.Right when horizontal: value += reverse ? -step : step; e.Use(); break;
            case MoveDirection.Up when !horizontal: value += reverse ? -step : step; e.Use(); break;
            case MoveDirection.Down when !horizontal: value -= reverse ? -step : step; e.Use(); break;
            default: base.OnMove(e); break;
        }
    }
}
