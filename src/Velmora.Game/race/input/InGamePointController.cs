using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One touch area's state: the finger that owns it and the value its drags added up to.</summary>
[Serializable]
public sealed class TouchPoint
{
    /// <summary>This record is the left area's.</summary>
    public bool isLeftArea;

    /// <summary>The finger owning the area; −1 when free.</summary>
    public int fingerId = -1;

    /// <summary>Ended means free.</summary>
    public TouchPhase phase = TouchPhase.Ended;

    /// <summary>The owning finger's last position, normalised to the screen.</summary>
    public Vector2 lastPosition;

    /// <summary>x steering, y throttle, each −1 … +1.</summary>
    public Vector2 value;

    public void Reset()
    {
        isLeftArea = false;
        fingerId = -1;
        phase = TouchPhase.Ended;
        lastPosition = Vector2.Zero;
        value = Vector2.Zero;
    }
}

/// <summary>
/// Splits the screen into a left and a right touch area. A finger landing in an area owns it until
/// it lifts; its drags add to the area's value (scaled, clamped to −1 … +1); once free, an area's
/// value can spring back to 0. Every change of an area goes to <see cref="onInput"/>.
/// </summary>
[Serializable]
public class InGamePointController
{
    /// <summary>Touches beginning this high in the race view or higher belong to the screen's buttons.</summary>
    public const float SKIP_TOP_POSITION_RATIO = 0.87f;

    /// <summary>Normalised x up to which a new touch belongs to the left area.</summary>
    public float leftAreaRatio = 0.7f;
    public bool leftAreaReturn = true;
    public bool rightAreaReturn = true;
    public float x_Sensitivity = 1f;
    public float x_PlusReturn;
    public float x_MinusReturn;
    public float y_Sensitivity = 1f;
    public float y_PlusReturn;
    public float y_MinusReturn;

    [NonSerialized] protected Rect _cameraRect;
    [NonSerialized] protected TouchPoint _leftArea = new();
    [NonSerialized] protected TouchPoint _rightArea = new();
    [NonSerialized] protected Vector2 _positionRatio;
    [NonSerialized] protected Vector2 _diffPositionRatio;
    [NonSerialized] protected TouchPoint? _pointData;
    [NonSerialized] protected bool _onInput;
    [NonSerialized] protected float _r;
    [NonSerialized] protected float _deltaTime;

    [NonSerialized] public Action<TouchPoint>? onInput;

    /// <summary>The left and the right area, for reading.</summary>
    public TouchPoint leftArea => _leftArea;
    public TouchPoint rightArea => _rightArea;

    public void Initialize(Action<TouchPoint>? listener)
    {
        onInput = listener;
        _cameraRect = RaceViewport.PixelRect();
        Reset();
    }

    /// <summary>Frees both areas and clears their values.</summary>
    public void Reset()
    {
        _leftArea.Reset();
        _rightArea.Reset();
    }

    /// <summary>One touch event, in screen pixels.</summary>
    public void HandleTouch(int fingerId, float x, float y, TouchPhase phase)
    {
        if (onInput is null) return;
        _positionRatio = ScreenMetrics.NormalizeToScreen(x, y);
        switch (phase)
        {
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
            {
                var area = Owned(fingerId);
                if (area is null) return;
                area.phase = TouchPhase.Ended;
                Report(area);
                break;
            }
            case TouchPhase.Moved:
            {
                var area = Owned(fingerId);
                if (area is null) return;
                _diffPositionRatio = new Vector2(
                    (_positionRatio.X - area.lastPosition.X) * x_Sensitivity,
                    (_positionRatio.Y - area.lastPosition.Y) * y_Sensitivity);
                var v = area.value + _diffPositionRatio;
                area.phase = TouchPhase.Moved;
                area.lastPosition = _positionRatio;
                area.value = new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
                Report(area);
                break;
            }
            case TouchPhase.Began:
            {
                // The top band is measured in the race view's own pixels.
                float h = _cameraRect.height > 0f ? _cameraRect.height : 1f;
                _r = (y - _cameraRect.yMin) / h;
                if (_r >= SKIP_TOP_POSITION_RATIO) return;
                TouchPoint? area;
                if (_positionRatio.X <= leftAreaRatio) area = Free(_leftArea) ?? Free(_rightArea);
                else area = Free(_rightArea) ?? Free(_leftArea);
                if (area is null) return;
                area.isLeftArea = ReferenceEquals(area, _leftArea);
                area.fingerId = fingerId;
                area.phase = TouchPhase.Began;
                area.lastPosition = _positionRatio;
                Report(area);
                break;
            }
        }
    }

    /// <summary>The spring-back step of the free areas, once per frame after the touches.</summary>
    public void UpdateReturn()
    {
        if (onInput is null) return;
        _deltaTime = CTime.frameTime;
        if (leftAreaReturn && _leftArea.phase == TouchPhase.Ended) Return(_leftArea);
        if (rightAreaReturn && _rightArea.phase == TouchPhase.Ended) Return(_rightArea);
    }

    void Return(TouchPoint area)
    {
        _onInput = false;
        var v = area.value;
        bool xChanged = false;
        if (v.X > 0f && x_PlusReturn > 0f)
        {
            v.X = MathF.Max(0f, v.X - x_PlusReturn * _deltaTime);
            xChanged = true;
        }
        else if (v.X < 0f && x_MinusReturn > 0f)
        {
            v.X = MathF.Min(0f, v.X + x_MinusReturn * _deltaTime);
            xChanged = true;
        }
        if (xChanged) _onInput = true;
        bool yChanged = false;
        if (v.Y > 0f && y_PlusReturn > 0f)
        {
            v.Y = MathF.Max(0f, v.Y - y_PlusReturn * _deltaTime);
            yChanged = true;
        }
        else if (v.Y < 0f && y_MinusReturn > 0f)
        {
            v.Y = MathF.Min(0f, v.Y + y_MinusReturn * _deltaTime);
            yChanged = true;
        }
        area.value = v;
        if (yChanged) _onInput = true;
        if (xChanged || yChanged) Report(area);
    }

    TouchPoint? Owned(int fingerId)
    {
        if (_leftArea.phase != TouchPhase.Ended && _leftArea.fingerId == fingerId) return _leftArea;
        if (_rightArea.phase != TouchPhase.Ended && _rightArea.fingerId == fingerId) return _rightArea;
        return null;
    }

    static TouchPoint? Free(TouchPoint area) => area.phase == TouchPhase.Ended ? area : null;

    void Report(TouchPoint area)
    {
        _pointData = area;
        onInput?.Invoke(area);
    }
}

/// <summary>The touch-pad controller: feeds the device's touches into the two areas every frame.</summary>
[Serializable]
public sealed class InGameTouchController : InGamePointController
{
    [NonSerialized] int _count;
    [NonSerialized] int _f;
    [NonSerialized] Touch _touch;

    /// <summary>Every touch that changed this frame, in order, then the spring-back.</summary>
    public void UpdateInput()
    {
        var touches = TouchInput.GetTouches();
        _count = Math.Min(TouchInput.GetTouchCount(), touches.Length);
        for (_f = 0; _f < _count; _f++)
        {
            _touch = touches[_f];
            if (_touch.phase == TouchPhase.Stationary) continue;
            HandleTouch(_touch.fingerId, _touch.position.X, _touch.position.Y, _touch.phase);
        }
        UpdateReturn();
    }
}
