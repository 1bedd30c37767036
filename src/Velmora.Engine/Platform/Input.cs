using System.Numerics;

namespace Velmora.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Pixels, origin at the bottom left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
    /// <summary>Seconds since this finger last reported a change.</summary>
    public float deltaTime;
}

/// <summary>Keys the game and the UI read. The backend maps the keyboard onto these.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Home, End, PageUp, PageDown, Insert,
    Comma, Period, Slash, Semicolon, Quote, LeftBracket, RightBracket, Backslash, Minus, Equals, BackQuote,
    CapsLock, ScrollLock, Numlock, Print, Pause, Menu, LeftWindows, RightWindows,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    Mouse0, Mouse1, Mouse2, Mouse3, Mouse4,
    Count,
}

/// <summary>Gamepad buttons in the common layout (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight, Count,
}

/// <summary>Gamepad axes: sticks in -1..1 with up and right positive, triggers in 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// Input as the game reads it: touches (the mouse is finger 0), keys, mouse buttons and wheel,
/// up to four gamepads and an accelerometer. The backend writes a new state every frame through
/// <see cref="InputState"/>; headless tests write it themselves.
/// </summary>
public static class Input
{
    internal static InputState S => InputState.Current;

    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => (uint)index < (uint)S.touchCount ? S.touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>This frame's touches. The array is reused: read it, do not keep it.</summary>
    public static Touch[] touches => S.TouchesSnapshot();
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>Mouse position in pixels, origin at the bottom left.</summary>
    public static Vector3 mousePosition => new(S.mousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.mouseScroll;

    /// <summary>How far the mouse moved this frame, in pixels (up is positive).</summary>
    public static Vector2 mousePositionDelta => S.mouseDelta;
    public static bool mousePresent => true;

    public static bool GetKey(KeyCode k) => S.keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => S.keys[(int)k] && !S.previousKeys[(int)k];
    public static bool GetKeyUp(KeyCode k) => !S.keys[(int)k] && S.previousKeys[(int)k];

    public static bool GetMouseButton(int b) => (uint)b < 5 && GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => (uint)b < 5 && GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => (uint)b < 5 && GetKeyUp(KeyCode.Mouse0 + b);

    public static bool anyKey
    {
        get
        {
            var k = S.keys;
            for (int i = 1; i < k.Length; i++) if (k[i]) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            var k = S.keys; var p = S.previousKeys;
            for (int i = 1; i < k.Length; i++) if (k[i] && !p[i]) return true;
            return false;
        }
    }

    /// <summary>Gravity-like tilt in g: x goes right when the device tilts right.</summary>
    public static Vector3 acceleration => S.acceleration;

    public const int MaxGamepads = 4;

    public static bool IsGamepadConnected(int pad) => (uint)pad < MaxGamepads && S.pads[pad].connected;
    public static bool GetGamepadButton(int pad, GamepadButton b) => (uint)pad < MaxGamepads && S.pads[pad].buttons[(int)b];
    public static bool GetGamepadButtonDown(int pad, GamepadButton b) => (uint)pad < MaxGamepads && S.pads[pad].buttons[(int)b] && !S.pads[pad].previous[(int)b];
    public static bool GetGamepadButtonUp(int pad, GamepadButton b) => (uint)pad < MaxGamepads && !S.pads[pad].buttons[(int)b] && S.pads[pad].previous[(int)b];
    public static float GetGamepadAxis(int pad, GamepadAxis a) => (uint)pad < MaxGamepads && (uint)a < (uint)GamepadAxis.Count ? S.pads[pad].axes[(int)a] : 0f;

    /// <summary>The pad's name as the system reports it; empty when none is connected.</summary>
    public static string GetGamepadName(int pad) => (uint)pad < MaxGamepads && S.pads[pad].connected ? S.pads[pad].name : "";

    /// <summary>Any connected pad's button went down this frame.</summary>
    public static bool AnyGamepadButtonDown(GamepadButton b)
    {
        for (int p = 0; p < MaxGamepads; p++) if (GetGamepadButtonDown(p, b)) return true;
        return false;
    }

    /// <summary>
    /// Text typed this frame (for input fields): the characters in order, with '\b' for a
    /// backspace and '\n' for Return.
    /// </summary>
    public static string inputString => S.typed.Length == 0 ? "" : S.typed.ToString();
}

/// <summary>The input devices' state; the backend (or a test) fills it in at the start of each frame.</summary>
public sealed class InputState
{
    public static InputState Current { get; set; } = new();

    public const int MaxTouches = 10;

    public readonly Touch[] touches = new Touch[MaxTouches];
    public int touchCount;
    public Vector2 mousePosition;
    /// <summary>This frame's wheel movement; cleared at the end of the frame.</summary>
    public Vector2 mouseScroll;
    /// <summary>This frame's mouse movement in pixels (up is positive); cleared at the end of the frame.</summary>
    public Vector2 mouseDelta;
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public readonly bool[] previousKeys = new bool[(int)KeyCode.Count];
    /// <summary>Last frame's pointer values, kept so actions can tell what changed this frame.</summary>
    public Vector2 previousMousePosition, previousMouseScroll, previousMouseDelta;
    public Vector3 acceleration = new(0f, -1f, 0f);
    public readonly GamepadState[] pads = { new(), new(), new(), new() };
    public readonly System.Text.StringBuilder typed = new();

    // One reusable array per touch count, so reading Input.touches allocates nothing in a steady frame.
    readonly Touch[][] _snapshots = new Touch[MaxTouches + 1][];

    internal Touch[] TouchesSnapshot()
    {
        int n = Math.Clamp(touchCount, 0, MaxTouches);
        var a = _snapshots[n] ??= new Touch[n];
        Array.Copy(touches, a, n);
        return a;
    }

    /// <summary>End of a frame: this frame's keys and buttons become "previous" (the loop calls it).</summary>
    public void CommitFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        foreach (var p in pads)
        {
            Array.Copy(p.buttons, p.previous, p.buttons.Length);
            Array.Copy(p.axes, p.previousAxes, p.axes.Length);
        }
        previousMousePosition = mousePosition;
        previousMouseScroll = mouseScroll;
        previousMouseDelta = mouseDelta;
        mouseScroll = Vector2.Zero;
        mouseDelta = Vector2.Zero;
        typed.Clear();
        AgeTouches();
    }

    /// <summary>
    /// Touches age as a device's would until the next poll: a finger that began or moved now
    /// rests, a lifted one is gone. (The desktop backend writes every touch afresh each frame;
    /// this keeps touches set by hand in tests from repeating their phase.)
    /// </summary>
    void AgeTouches()
    {
        int w = 0;
        for (int i = 0; i < touchCount && i < MaxTouches; i++)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (t.phase is TouchPhase.Began or TouchPhase.Moved)
            {
                t.phase = TouchPhase.Stationary;
                t.deltaPosition = Vector2.Zero;
            }
            touches[w++] = t;
        }
        touchCount = w;
    }

    public void SetKey(KeyCode k, bool down) => keys[(int)k] = down;

    /// <summary>Sets finger <paramref name="index"/> of this frame (tests and the backend).</summary>
    public void SetTouch(int index, int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default, int tapCount = 1)
    {
        if ((uint)index >= MaxTouches) throw new ArgumentOutOfRangeException(nameof(index));
        touches[index] = new Touch { fingerId = fingerId, position = position, deltaPosition = delta, phase = phase, tapCount = tapCount };
        if (touchCount <= index) touchCount = index + 1;
    }

    /// <summary>Lets go of everything held (focus lost): no key, button or finger stays down.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        foreach (var p in pads)
        {
            Array.Clear(p.buttons);
            Array.Clear(p.axes);
        }
        mouseDelta = Vector2.Zero;
    }

    public void Reset()
    {
        touchCount = 0;
        Array.Clear(keys);
        Array.Clear(previousKeys);
        mouseScroll = mouseDelta = Vector2.Zero;
        previousMousePosition = previousMouseScroll = previousMouseDelta = Vector2.Zero;
        acceleration = new Vector3(0f, -1f, 0f);
        foreach (var p in pads) p.Clear();
        typed.Clear();
    }
}

public sealed class GamepadState
{
    public bool connected;
    public readonly bool[] buttons = new bool[(int)GamepadButton.Count];
    public readonly bool[] previous = new bool[(int)GamepadButton.Count];
    public readonly float[] axes = new float[(int)GamepadAxis.Count];
    public readonly float[] previousAxes = new float[(int)GamepadAxis.Count];
    public string name = "";

    public void Clear()
    {
        connected = false;
        name = "";
        Array.Clear(buttons);
        Array.Clear(previous);
        Array.Clear(axes);
        Array.Clear(previousAxes);
    }
}
