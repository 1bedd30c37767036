using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A tracked finger changed: its id, position, movement since the last call, phase and how many fingers are held.</summary>
public delegate void TouchEventHandler(int fingerId, Vector2 position, Vector2 delta, TouchPhase phase, int activeCount);

/// <summary>
/// Turns touches into rotate and zoom requests for a camera: one finger that lands on
/// <see cref="activeTarget"/> drags, a second one pinches. A released drag keeps some momentum.
/// On the desktop the mouse is finger 0; the wheel over the target zooms and a gamepad's right
/// stick turns. Subclasses turn the requests into a camera pose.
/// </summary>
public class TouchRotationZoom : Behaviour
{
    public const int MAX_TOUCHES = 2;

    /// <summary>Follows fingers 0 and 1 and reports what changed.</summary>
    public sealed class TouchTracker
    {
        readonly bool[] _active = new bool[MAX_TOUCHES];
        readonly Vector2[] _last = new Vector2[MAX_TOUCHES];
        TouchEventHandler? _handler;

        public int activeCount;

        public bool IsActive(int finger) => _active[finger];

        public Vector2 LastPosition(int finger) => _last[finger];

        public void Setup(TouchEventHandler handler)
        {
            Array.Clear(_active);
            Array.Clear(_last);
            activeCount = 0;
            _handler = handler;
        }

        public void Process()
        {
            var touches = TouchInput.GetTouches();
            for (int i = 0; i < touches.Length; i++)
            {
                var t = touches[i];
                int f = t.fingerId;
                if ((uint)f >= MAX_TOUCHES) continue;
                switch (t.phase)
                {
                    case TouchPhase.Moved or TouchPhase.Ended or TouchPhase.Canceled when _active[f]:
                        var delta = t.position - _last[f];
                        _last[f] = t.position;
                        if (t.phase != TouchPhase.Moved)
                        {
                            _active[f] = false;
                            activeCount--;
                        }
                        _handler?.Invoke(f, t.position, delta, t.phase, activeCount);
                        break;
                    case TouchPhase.Began when !_active[f]:
                        _active[f] = true;
                        _last[f] = t.position;
                        activeCount++;
                        _handler?.Invoke(f, t.position, Vector2.Zero, TouchPhase.Began, activeCount);
                        break;
                }
            }
        }
    }

    /// <summary>The object a gesture must start on; its layer is the only one the pick sees.</summary>
    public Transform? activeTarget;

    public bool rotation = true;

    /// <summary>Degrees per reference-screen unit of drag.</summary>
    public float rotationSensitivity = 500f;

    public bool rotationMomentum = true;

    /// <summary>Smallest frame time used when measuring the drag speed.</summary>
    public float rotationMomentumLimitTime = 0.05f;

    public float rotationMomentumAmount = 0.08f;

    /// <summary>Decay rate of the momentum per second.</summary>
    public float rotationMomentumReduce = 12f;

    public bool zoom = true;

    /// <summary>Zoom per reference-screen unit of pinch.</summary>
    public float zoomSensitivity = 10f;

    /// <summary>Zoom per notch of the mouse wheel.</summary>
    public float wheelZoomSensitivity = 0.1f;

    /// <summary>Degrees per second of turn with a gamepad's right stick fully over.</summary>
    public float padRotationSpeed = 120f;

    /// <summary>Stick travel below which the stick counts as centred.</summary>
    public float padDeadZone = 0.2f;

    [NonSerialized] public bool grabbed;
    [NonSerialized] public int targetLayerMask;
    [NonSerialized] public Vector2 momentum;
    [NonSerialized] public float lastPinchDistance;
    [NonSerialized] readonly TouchTracker _tracker = new();
    [NonSerialized] Camera? _camera;
    [NonSerialized] Vector2 _pointer;
    [NonSerialized] bool _padTurning;

    public TouchTracker tracker => _tracker;

    public override void Awake()
    {
        _tracker.Setup(HandleTouch);
        _camera = GetComponent<Camera>();
        if (activeTarget != null) targetLayerMask = 1 << activeTarget.gameObject.layer;
    }

    /// <summary>Rotate request: a drag in degrees, or zero when a gesture begins or ends.</summary>
    protected virtual void OnRotate(Vector2 delta, TouchPhase phase) { }

    /// <summary>Zoom request: a pinch amount, or zero when a pinch begins or ends.</summary>
    protected virtual void OnZoom(float delta, TouchPhase phase) { }

    /// <summary>Whether the pointer of the gesture that is beginning is over the canvas (a gamepad turn never is).</summary>
    protected bool IsMouseOverUI() => !_padTurning && CanvasSystem.Ensure().Raycast(_pointer) != null;

    void HandleTouch(int fingerId, Vector2 position, Vector2 delta, TouchPhase phase, int activeCount)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                if (activeCount == 1)
                {
                    if (grabbed || (!rotation && !zoom) || !HitsTarget(position)) return;
                    EndPadTurn();
                    grabbed = true;
                    momentum = Vector2.Zero;
                    _pointer = position;
                    if (rotation) OnRotate(Vector2.Zero, TouchPhase.Began);
                }
                else if (grabbed)
                {
                    lastPinchDistance = PinchDistance();
                    if (zoom) OnZoom(0f, TouchPhase.Began);
                }
                break;
            case TouchPhase.Moved when grabbed:
                if (activeCount < 2)
                {
                    var v = ScreenMetrics.NormalizeToScreen(delta.X, delta.Y);
                    if (rotation) OnRotate(v * rotationSensitivity, TouchPhase.Moved);
                    float dt = MathF.Max(CTime.frameTime, rotationMomentumLimitTime);
                    momentum = (momentum + v * rotationSensitivity / dt * rotationMomentumAmount) * 0.5f;
                }
                else
                {
                    float d = PinchDistance();
                    if (zoom) OnZoom((d - lastPinchDistance) * zoomSensitivity, TouchPhase.Moved);
                    lastPinchDistance = d;
                }
                break;
            case TouchPhase.Ended or TouchPhase.Canceled when grabbed:
                if (activeCount == 0)
                {
                    grabbed = false;
                    if (rotation) OnRotate(Vector2.Zero, phase);
                }
                else if (zoom)
                {
                    OnZoom(0f, TouchPhase.Ended);
                }
                break;
        }
    }

    float PinchDistance()
    {
        var a = _tracker.LastPosition(0);
        var b = _tracker.LastPosition(1);
        return Vector2.Distance(ScreenMetrics.NormalizeToScreen(a.X, a.Y), ScreenMetrics.NormalizeToScreen(b.X, b.Y));
    }

    bool HitsTarget(Vector2 screenPoint)
    {
        if (_camera == null || activeTarget == null) return false;
        var ray = _camera.ScreenPointToRay(screenPoint);
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, targetLayerMask) && hit.transform == activeTarget;
    }

    public override void Update()
    {
        _tracker.Process();
        momentum = Vector2Util.Lerp(momentum, Vector2.Zero, rotationMomentumReduce * CTime.frameTime);
        if (rotationMomentum && !grabbed && momentum.LengthSquared() >= 1e-10f && rotation)
            OnRotate(momentum, TouchPhase.Moved);
        ReadDesktop();
    }

    // ---- the desktop's stand-ins: wheel for the pinch, right stick for the drag ----

    void ReadDesktop()
    {
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && zoom && !grabbed)
        {
            var m = Input.mousePosition;
            var p = new Vector2(m.X, m.Y);
            if (CanvasSystem.Ensure().Raycast(p) == null && HitsTarget(p))
                OnZoom(wheel * wheelZoomSensitivity, TouchPhase.Moved);
        }

        var stick = RightStick();
        bool turning = rotation && !grabbed && stick.LengthSquared() > padDeadZone * padDeadZone;
        if (turning)
        {
            if (!_padTurning)
            {
                _padTurning = true;
                momentum = Vector2.Zero;
                OnRotate(Vector2.Zero, TouchPhase.Began);
            }
            OnRotate(stick * (padRotationSpeed * CTime.frameTime), TouchPhase.Moved);
        }
        else
        {
            EndPadTurn();
        }
    }

    void EndPadTurn()
    {
        if (!_padTurning) return;
        _padTurning = false;
        OnRotate(Vector2.Zero, TouchPhase.Ended);
    }

    static Vector2 RightStick()
    {
        var best = Vector2.Zero;
        for (int p = 0; p < Input.MaxGamepads; p++)
        {
            if (!Input.IsGamepadConnected(p)) continue;
            var s = new Vector2(Input.GetGamepadAxis(p, GamepadAxis.RightX), Input.GetGamepadAxis(p, GamepadAxis.RightY));
            if (s.LengthSquared() > best.LengthSquared()) best = s;
        }
        return best;
    }
}
