using System.Numerics;
using System.Text;
using Velmora.Engine;
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Reads the window's devices into the engine's input state once per frame: the mouse as finger
/// 0 (bottom-left origin, render pixels: inside the letterboxed picture while the game draws at
/// a render size of its own), keys, mouse buttons and wheel, up to four gamepads,
/// typed text, and a stand-in accelerometer tilted by the left/right arrows or a left stick.
/// Losing focus lets go of everything, so no key stays stuck down.
/// </summary>
internal sealed class RaylibInput
{
    static readonly RlMouse[] s_mouseButtons = { RlMouse.Left, RlMouse.Right, RlMouse.Middle, RlMouse.Side, RlMouse.Extra };

    readonly MouseTouchTracker _mouse = new();
    readonly TiltEmulator _tilt = new();
    readonly bool[] _triggerSeen = new bool[Velmora.Engine.Input.MaxGamepads * 2];
    readonly bool[] _wasConnected = new bool[Velmora.Engine.Input.MaxGamepads];
    bool _focused = true;
    bool _everFocused;

    // What the device polls between two frames saw: a click or a key tap shorter than a frame
    // leaves no trace in the held state, so presses, typed text and the wheel are gathered here.
    bool _clicked;
    Vector2 _wheel, _delta;
    readonly List<RlKey> _tapped = new(16);
    readonly StringBuilder _chars = new(16);

    /// <summary>Polls the devices again in the middle of a frame and keeps what happened since.</summary>
    public void Latch()
    {
        RL.PollInputEvents();
        Gather();
    }

    void Gather()
    {
        if (RL.IsMouseButtonPressed(RlMouse.Left)) _clicked = true;
        _wheel += RL.GetMouseWheelMoveV();
        _delta += RL.GetMouseDelta();
        for (int guard = 0; guard < 32; guard++)
        {
            int k = RL.GetKeyPressed();
            if (k <= 0) break;
            if (_tapped.Count < _tapped.Capacity) _tapped.Add((RlKey)k);
        }
        for (int guard = 0; guard < 64; guard++)
        {
            int cp = RL.GetCharPressed();
            if (cp <= 0) break;
            if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0)) continue;
            if (Rune.TryCreate(cp, out var rune)) AppendRune(_chars, rune);
        }
        if (RL.IsKeyPressedRepeat(RlKey.Backspace) && !_tapped.Contains(RlKey.Backspace) && _tapped.Count < _tapped.Capacity) _tapped.Add(RlKey.Backspace);
    }

    /// <summary>Whether the key went down since the last frame, however briefly.</summary>
    public bool Tapped(RlKey key)
    {
        if (RL.IsKeyPressed(key)) return true;
        foreach (var k in _tapped) if (k == key) return true;
        return false;
    }

    void Forget()
    {
        _clicked = false;
        _wheel = _delta = Vector2.Zero;
        _tapped.Clear();
        _chars.Clear();
    }

    public void Poll(InputState state)
    {
        Gather();
        try { Read(state); }
        finally { Forget(); }
    }

    void Read(InputState state)
    {
        double now = Time.realtimeSinceStartupAsDouble;
        float dt = Time.unscaledDeltaTime;
        var windowSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var renderSize = new Vector2(Screen.width, Screen.height);

        // Without a window manager (a virtual display) the window may never report focus: only a
        // window that had focus and lost it lets go of the devices.
        bool focused = RL.IsWindowFocused();
        if (focused) _everFocused = true;
        if (!focused && _everFocused)
        {
            if (_focused)
            {
                _focused = false;
                state.ReleaseAll();
                state.touchCount = 0;
                if (_mouse.Cancel(now, out var cancel))
                {
                    state.touches[0] = cancel;
                    state.touchCount = 1;
                }
            }
            else state.touchCount = 0;
            state.acceleration = _tilt.Step(0f, dt);
            return;
        }
        _focused = true;

        PollKeys(state);

        // Mouse: position, buttons, wheel, and finger 0.
        Vector2 pos;
        if (Screen.renderSizeOverride)
        {
            int ww = (int)windowSize.X, wh = (int)windowSize.Y, rw = Screen.width, rh = Screen.height;
            pos = RenderFit.WindowToRender(RL.GetMousePosition(), ww, wh, rw, rh);
            state.mouseDelta = RenderFit.WindowDeltaToRender(_delta, ww, wh, rw, rh);
        }
        else
        {
            pos = InputCoords.ToScreen(RL.GetMousePosition(), windowSize, renderSize);
            state.mouseDelta = InputCoords.DeltaToScreen(_delta, windowSize, renderSize);
        }
        state.mousePosition = pos;
        state.mouseScroll += _wheel;
        for (int b = 0; b < s_mouseButtons.Length; b++)
            state.keys[(int)KeyCode.Mouse0 + b] = RL.IsMouseButtonDown(s_mouseButtons[b]);
        bool down = state.keys[(int)KeyCode.Mouse0];
        if (_clicked) state.keys[(int)KeyCode.Mouse0] = true;
        bool pressed = _clicked;
        state.touchCount = 0;
        if (_mouse.Step(down, pressed, pos, now, out var touch))
        {
            state.touches[0] = touch;
            state.touchCount = 1;
        }

        PollText(state);
        PollPads(state);

        // Tilt: arrows first, else the strongest left stick.
        float steer = (state.keys[(int)KeyCode.RightArrow] ? 1f : 0f) - (state.keys[(int)KeyCode.LeftArrow] ? 1f : 0f);
        if (steer == 0f)
        {
            foreach (var p in state.pads)
                if (p.connected && MathF.Abs(p.axes[(int)GamepadAxis.LeftX]) > MathF.Abs(steer)) steer = p.axes[(int)GamepadAxis.LeftX];
        }
        state.acceleration = _tilt.Step(steer, dt);
    }

    // A key tapped and let go within one frame reads as down for that frame.
    void PollKeys(InputState state)
    {
        var keys = state.keys;
        for (int k = 1; k < (int)KeyCode.Mouse0; k++) keys[k] = false;
        foreach (var (key, code) in RaylibKeyMap.Pairs)
            if (RL.IsKeyDown(key) || _tapped.Contains(key)) keys[(int)code] = true;
    }

    void PollText(InputState state)
    {
        var typed = state.typed;
        typed.Append(_chars);
        if (Tapped(RlKey.Backspace)) typed.Append('\b');
        if (Tapped(RlKey.Enter) || Tapped(RlKey.KpEnter)) typed.Append('\n');
    }

    static void AppendRune(StringBuilder sb, Rune r)
    {
        if (r.IsBmp) sb.Append((char)r.Value);
        else
        {
            Span<char> pair = stackalloc char[2];
            int n = r.EncodeToUtf16(pair);
            sb.Append(pair[..n]);
        }
    }

    void PollPads(InputState state)
    {
        for (int p = 0; p < Velmora.Engine.Input.MaxGamepads; p++)
        {
            var pad = state.pads[p];
            bool connected = RL.IsGamepadAvailable(p);
            if (connected != _wasConnected[p])
            {
                _wasConnected[p] = connected;
                _triggerSeen[2 * p] = _triggerSeen[2 * p + 1] = false;
                if (connected)
                {
                    pad.name = RL.GetGamepadName_(p) ?? "";
                    Debug.Log($"[Input] gamepad {p} connected: {pad.name}");
                }
                else
                {
                    Debug.Log($"[Input] gamepad {p} disconnected");
                    pad.name = "";
                }
            }
            pad.connected = connected;
            if (!connected)
            {
                Array.Clear(pad.buttons);
                Array.Clear(pad.axes);
                continue;
            }
            foreach (var (button, code) in RaylibPadMap.Pairs)
                pad.buttons[(int)code] = RL.IsGamepadButtonDown(p, button);
            var left = RaylibPadMap.Stick(RL.GetGamepadAxisMovement(p, RlAxis.LeftX), RL.GetGamepadAxisMovement(p, RlAxis.LeftY));
            var right = RaylibPadMap.Stick(RL.GetGamepadAxisMovement(p, RlAxis.RightX), RL.GetGamepadAxisMovement(p, RlAxis.RightY));
            pad.axes[(int)GamepadAxis.LeftX] = left.X;
            pad.axes[(int)GamepadAxis.LeftY] = left.Y;
            pad.axes[(int)GamepadAxis.RightX] = right.X;
            pad.axes[(int)GamepadAxis.RightY] = right.Y;
            pad.axes[(int)GamepadAxis.LeftTrigger] = RaylibPadMap.Trigger(RL.GetGamepadAxisMovement(p, RlAxis.LeftTrigger), ref _triggerSeen[2 * p]);
            pad.axes[(int)GamepadAxis.RightTrigger] = RaylibPadMap.Trigger(RL.GetGamepadAxisMovement(p, RlAxis.RightTrigger), ref _triggerSeen[2 * p + 1]);
        }
    }
}
