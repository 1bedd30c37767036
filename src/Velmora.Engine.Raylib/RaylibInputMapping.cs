using System.Numerics;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;

namespace Velmora.Engine.Raylib;

/// <summary>The keyboard's keys as the engine names them.</summary>
internal static class RaylibKeyMap
{
    /// <summary>Every mapped key; several device keys may give the same engine key.</summary>
    public static readonly (RlKey key, KeyCode code)[] Pairs = Build();

    static (RlKey, KeyCode)[] Build()
    {
        var list = new List<(RlKey, KeyCode)>
        {
            (RlKey.Backspace, KeyCode.Backspace), (RlKey.Tab, KeyCode.Tab), (RlKey.Enter, KeyCode.Return),
            (RlKey.Escape, KeyCode.Escape), (RlKey.Space, KeyCode.Space), (RlKey.Delete, KeyCode.Delete),
            (RlKey.Up, KeyCode.UpArrow), (RlKey.Down, KeyCode.DownArrow), (RlKey.Left, KeyCode.LeftArrow), (RlKey.Right, KeyCode.RightArrow),
            (RlKey.LeftShift, KeyCode.LeftShift), (RlKey.RightShift, KeyCode.RightShift),
            (RlKey.LeftControl, KeyCode.LeftControl), (RlKey.RightControl, KeyCode.RightControl),
            (RlKey.LeftAlt, KeyCode.LeftAlt), (RlKey.RightAlt, KeyCode.RightAlt),
            (RlKey.LeftSuper, KeyCode.LeftWindows), (RlKey.RightSuper, KeyCode.RightWindows),
            (RlKey.Home, KeyCode.Home), (RlKey.End, KeyCode.End), (RlKey.PageUp, KeyCode.PageUp), (RlKey.PageDown, KeyCode.PageDown),
            (RlKey.Insert, KeyCode.Insert),
            (RlKey.Comma, KeyCode.Comma), (RlKey.Period, KeyCode.Period), (RlKey.Slash, KeyCode.Slash),
            (RlKey.Semicolon, KeyCode.Semicolon), (RlKey.Apostrophe, KeyCode.Quote),
            (RlKey.LeftBracket, KeyCode.LeftBracket), (RlKey.RightBracket, KeyCode.RightBracket),
            (RlKey.Backslash, KeyCode.Backslash), (RlKey.Minus, KeyCode.Minus), (RlKey.Equal, KeyCode.Equals),
            (RlKey.Grave, KeyCode.BackQuote), (RlKey.CapsLock, KeyCode.CapsLock), (RlKey.ScrollLock, KeyCode.ScrollLock),
            (RlKey.NumLock, KeyCode.Numlock), (RlKey.PrintScreen, KeyCode.Print), (RlKey.Pause, KeyCode.Pause),
            (RlKey.KeyboardMenu, KeyCode.Menu),
            (RlKey.KpDecimal, KeyCode.KeypadPeriod), (RlKey.KpDivide, KeyCode.KeypadDivide), (RlKey.KpMultiply, KeyCode.KeypadMultiply),
            (RlKey.KpSubtract, KeyCode.KeypadMinus), (RlKey.KpAdd, KeyCode.KeypadPlus), (RlKey.KpEnter, KeyCode.KeypadEnter),
            (RlKey.KpEqual, KeyCode.KeypadEquals),
        };
        for (int i = 0; i < 26; i++) list.Add((RlKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((RlKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) list.Add((RlKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((RlKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    public static KeyCode ToKeyCode(RlKey key)
    {
        foreach (var (k, c) in Pairs)
            if (k == key) return c;
        return KeyCode.None;
    }
}

/// <summary>Gamepad buttons and sticks as the engine names them.</summary>
internal static class RaylibPadMap
{
    public static readonly (RlPad button, GamepadButton code)[] Pairs =
    {
        (RlPad.RightFaceDown, GamepadButton.A), (RlPad.RightFaceRight, GamepadButton.B),
        (RlPad.RightFaceLeft, GamepadButton.X), (RlPad.RightFaceUp, GamepadButton.Y),
        (RlPad.LeftTrigger1, GamepadButton.LeftShoulder), (RlPad.RightTrigger1, GamepadButton.RightShoulder),
        (RlPad.MiddleLeft, GamepadButton.Back), (RlPad.MiddleRight, GamepadButton.Start),
        (RlPad.LeftThumb, GamepadButton.LeftStick), (RlPad.RightThumb, GamepadButton.RightStick),
        (RlPad.LeftFaceUp, GamepadButton.DpadUp), (RlPad.LeftFaceDown, GamepadButton.DpadDown),
        (RlPad.LeftFaceLeft, GamepadButton.DpadLeft), (RlPad.LeftFaceRight, GamepadButton.DpadRight),
    };

    /// <summary>Stick dead zone: pads drift a little at rest.</summary>
    public const float StickDeadZone = 0.12f;

    /// <summary>A stick from the device (y down) to the engine (y up), with the dead zone.</summary>
    public static Vector2 Stick(float rawX, float rawY) => InputMath.RadialDeadZone(new Vector2(rawX, -rawY), StickDeadZone, 0.97f);

    /// <summary>
    /// A trigger from the device's -1 (released) ... 1 to 0..1. Some pads read exactly 0 until the
    /// trigger is first touched, which would look half pressed: until a trigger has read anything
    /// other than 0 it counts as released.
    /// </summary>
    public static float Trigger(float raw, ref bool seen)
    {
        if (!float.IsFinite(raw)) return 0f;
        if (raw != 0f) seen = true;
        if (!seen) return 0f;
        float v = (Math.Clamp(raw, -1f, 1f) + 1f) * 0.5f;
        return v < 0.02f ? 0f : v;
    }
}

/// <summary>Window coordinates (top-left origin, window units) to the engine's pixels (bottom-left origin, render size).</summary>
internal static class InputCoords
{
    public static Vector2 ToScreen(Vector2 window, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(window.X * sx, renderSize.Y - window.Y * sy);
    }

    /// <summary>A movement in window units to engine pixels (y up).</summary>
    public static Vector2 DeltaToScreen(Vector2 delta, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(delta.X * sx, -delta.Y * sy);
    }
}

/// <summary>
/// The left mouse button as finger 0: Began on the press, Moved or Stationary while held, Ended
/// on the release (reported for that one frame), then no touch. A press and release that fall in
/// the same frame still give a Began and, next frame, an Ended. Quick repeated presses on the
/// same spot count taps.
/// </summary>
internal sealed class MouseTouchTracker
{
    public const float TapTime = 0.3f;
    public const float TapDistance = 24f;

    bool _down;
    bool _endNext;
    Vector2 _last;
    double _lastChange;
    double _lastTapTime = double.NegativeInfinity;
    Vector2 _lastTapPos;
    int _taps;

    /// <summary>This frame's touch of the mouse, if any.</summary>
    public bool Step(bool down, bool pressed, Vector2 pos, double now, out Touch touch)
    {
        if (_endNext)
        {
            // A press let go within its own frame ends now; a new press shows next frame.
            _endNext = false;
            touch = Make(TouchPhase.Ended, _last, Vector2.Zero, now);
            _lastChange = now;
            return true;
        }
        if (!_down)
        {
            if (!down && !pressed)
            {
                touch = default;
                return false;
            }
            _taps = now - _lastTapTime <= TapTime && Vector2.Distance(pos, _lastTapPos) <= TapDistance ? _taps + 1 : 1;
            _lastTapTime = now;
            _lastTapPos = pos;
            touch = Make(TouchPhase.Began, pos, Vector2.Zero, now);
            _last = pos;
            _lastChange = now;
            _down = down;
            if (!down) _endNext = true;
            return true;
        }
        if (!down)
        {
            _down = false;
            touch = Make(TouchPhase.Ended, pos, pos - _last, now);
            _last = pos;
            _lastChange = now;
            return true;
        }
        var delta = pos - _last;
        if (delta != Vector2.Zero)
        {
            touch = Make(TouchPhase.Moved, pos, delta, now);
            _last = pos;
            _lastChange = now;
        }
        else touch = Make(TouchPhase.Stationary, pos, Vector2.Zero, now);
        return true;
    }

    /// <summary>Lets go (the window lost focus): a held finger ends now.</summary>
    public bool Cancel(double now, out Touch touch)
    {
        touch = default;
        _endNext = false;
        if (!_down) return false;
        _down = false;
        touch = Make(TouchPhase.Canceled, _last, Vector2.Zero, now);
        _lastChange = now;
        return true;
    }

    Touch Make(TouchPhase phase, Vector2 pos, Vector2 delta, double now) => new()
    {
        fingerId = 0,
        position = pos,
        deltaPosition = delta,
        phase = phase,
        tapCount = Math.Max(1, _taps),
        deltaTime = (float)Math.Max(0.0, now - _lastChange),
    };
}

/// <summary>
/// A stand-in accelerometer for the desktop: the arrow keys or a stick "tilt the device", which
/// eases over like a held phone rather than jumping, and reads back as gravity in g.
/// </summary>
internal sealed class TiltEmulator
{
    /// <summary>How far full left or right tilts the stand-in device.</summary>
    public const float MaxTiltDegrees = 45f;

    /// <summary>Time to settle most of the way (a wrist turning).</summary>
    public const float SmoothTime = 0.12f;

    float _angle;
    float _velocity;

    public float angleDegrees => _angle;

    /// <summary>
    /// Eases toward <paramref name="steer"/> (-1 full left ... +1 full right) over
    /// <paramref name="dt"/> seconds; returns the gravity vector the device would read.
    /// </summary>
    public Vector3 Step(float steer, float dt)
    {
        if (!float.IsFinite(steer)) steer = 0f;
        steer = Math.Clamp(steer, -1f, 1f);
        if (!(dt > 0f)) return Gravity(_angle);
        dt = MathF.Min(dt, 0.1f);
        _angle = Mathf.SmoothDamp(_angle, steer * MaxTiltDegrees, ref _velocity, SmoothTime, 720f, dt);
        return Gravity(_angle);
    }

    public void Reset()
    {
        _angle = 0f;
        _velocity = 0f;
    }

    public static Vector3 Gravity(float angleDegrees)
    {
        float r = angleDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), -MathF.Cos(r), 0f);
    }
}
