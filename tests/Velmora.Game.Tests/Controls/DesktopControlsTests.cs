/*
 * Checks that keyboard, gamepad and mouse drive the player's controller alongside the on-screen
 * controls, channel by channel. The tests write device state into the shared InputState, step
 * frames through ControlsWorld, and read back the commands that the controller sent. Input written
 * to the state is seen only when a frame runs, so a step has to come between a change and its
 * check. The last test measures that dispatching input allocates no memory.
 */
using Velmora.Engine;
using ControllerType = Velmora.Game.GameSetting.ControllerType;

namespace Velmora.Game.Tests.Controls;

public class DesktopControlsTests
{
    static void Key(KeyCode k, bool down) => InputState.Current.SetKey(k, down);

    /// <summary>
    /// Hands out the pad in slot 0 itself, so axis values written to it later are what the next
    /// frame reads. It must be marked connected before its axes can count.
    /// </summary>
    static GamepadState Pad()
    {
        var p = InputState.Current.pads[0];
        p.connected = true;
        return p;
    }

    // Key held a few frames, then released: (while held, after release) for one channel.
    static (float held, float after) HoldKey(ControlsWorld w, KeyCode key, InputCode channel)
    {
        Key(key, true);
        w.Step(3);
        // Read before the key goes up, since Last returns the newest command on the channel. It is
        // null if none was sent, and the test then fails here.
        float held = w.Last(channel)!.Value;
        Key(key, false);
        w.Step(2);
        return (held, w.Last(channel)!.Value);
    }

    // Whatever the type, the keys drive; letting go hands back what the screen control last said.
    [Theory]
    [InlineData(ControllerType.Button, KeyCode.W, InputCode.AcceleratorBrake, 1f, 0f)]
    [InlineData(ControllerType.Button, KeyCode.DownArrow, InputCode.AcceleratorBrake, -1f, 0f)]
    [InlineData(ControllerType.Button, KeyCode.A, InputCode.Handle, -1f, 0f)]
    [InlineData(ControllerType.Touch1, KeyCode.RightArrow, InputCode.Handle, 1f, 0f)]
    [InlineData(ControllerType.Touch1, KeyCode.UpArrow, InputCode.AcceleratorBrake, 1f, 0f)]
    [InlineData(ControllerType.Touch2, KeyCode.S, InputCode.AcceleratorBrake, -1f, 1f)]
    [InlineData(ControllerType.Touch2, KeyCode.D, InputCode.Handle, 1f, 0f)]
    [InlineData(ControllerType.Accelerometer1, KeyCode.W, InputCode.AcceleratorBrake, 1f, 0f)]
    [InlineData(ControllerType.Accelerometer2, KeyCode.DownArrow, InputCode.AcceleratorBrake, -1f, 1f)]
    [InlineData(ControllerType.Accelerometer2, KeyCode.LeftArrow, InputCode.Handle, -1f, 0f)]
    public void Keys_drive_every_controller_type_and_release_to_the_screen_control(ControllerType type, KeyCode key, InputCode channel, float held, float after)
    {
        using var w = new ControlsWorld();
        w.Spawn(type);
        // One frame without keys lets the screen control speak first, which gives the release
        // something to hand back. Touch2 and Accelerometer2 hold the throttle at 1 by themselves,
        // so their pedal returns to 1 and not to 0.
        w.Step();
        Assert.Equal((held, after), HoldKey(w, key, channel));
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void A_held_key_wins_over_a_held_screen_button_until_it_is_let_go()
    {
        using var w = new ControlsWorld();
        w.Spawn(ControllerType.Button);
        // These are the manager fields that a held steer-right and a held accelerator button set,
        // written directly so that no finger is needed.
        w.Manager.inputHandle = 1;
        w.Manager.isInputAcclerator = true;
        w.Manager.inputAccleratorBrake = 1;
        w.Step();
        Assert.Equal((-1f, 1f), HoldKey(w, KeyCode.LeftArrow, InputCode.Handle));
        Assert.Equal((-1f, 1f), HoldKey(w, KeyCode.S, InputCode.AcceleratorBrake));
        // Each channel on its own: steering by key leaves the pedal to the screen.
        Key(KeyCode.D, true);
        w.Commands.Clear();
        w.Step();
        // The list must match exactly, pedal before steering. With the Button type both channels
        // are sent again in this frame even though neither value has changed.
        Assert.Equal(new[] { (InputCode.AcceleratorBrake, 1f), (InputCode.Handle, 1f) }, w.Commands);
    }

    [Fact]
    public void The_left_stick_steers_and_the_triggers_work_throttle_and_brake_with_brake_winning()
    {
        using var w = new ControlsWorld();
        w.Spawn(ControllerType.Touch2);
        var pad = Pad();
        pad.axes[(int)GamepadAxis.LeftX] = -0.6f;
        pad.axes[(int)GamepadAxis.RightTrigger] = 0.8f;
        w.Step();
        Assert.Equal(-0.6f, w.Last(InputCode.Handle)!.Value, 4);
        Assert.Equal(0.8f, w.Last(InputCode.AcceleratorBrake)!.Value, 4);

        pad.axes[(int)GamepadAxis.LeftTrigger] = 0.5f;
        w.Step();
        // The brake replaces the throttle and is not subtracted from it: 0.8 against 0.5 gives
        // -0.5, not 0.3.
        Assert.Equal(-0.5f, w.Last(InputCode.AcceleratorBrake)!.Value, 4);

        // A stick or trigger resting near zero leaves the screen in charge: Touch2 rides on.
        pad.axes[(int)GamepadAxis.LeftX] = 0.05f;
        pad.axes[(int)GamepadAxis.LeftTrigger] = 0f;
        pad.axes[(int)GamepadAxis.RightTrigger] = 0.04f;
        w.Step();
        Assert.Equal((0f, 1f), (w.Last(InputCode.Handle)!.Value, w.Last(InputCode.AcceleratorBrake)!.Value));
        int n = w.Commands.Count;
        w.Step(3);
        // With Touch2 a value is sent only when it changes, so three idle frames add nothing.
        Assert.Equal(n, w.Commands.Count);
    }

    [Fact]
    public void A_screen_command_that_comes_while_a_key_holds_the_channel_is_what_the_release_hands_back()
    {
        using var w = new ControlsWorld();
        w.Spawn(ControllerType.Touch2);
        Key(KeyCode.W, true);
        w.Step();
        // A brake touch under the held key: not heard, but remembered.
        w.Touch(0, ControlsWorld.At(0.9f, 0.3f), TouchPhase.Began);
        Assert.Equal(1f, w.Last(InputCode.AcceleratorBrake));
        Key(KeyCode.W, false);
        w.Step();
        // The finger is still down, so the pedal goes to the brake's -1 and not to the 1 that
        // Touch2 rides on without a touch.
        Assert.Equal(-1f, w.Last(InputCode.AcceleratorBrake));
    }

    [Fact]
    public void The_mouse_is_finger_0_and_drags_the_touch_pad()
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(ControllerType.Touch1);
        c.touchController.x_Sensitivity = 2f;
        // What the desktop backend writes for a left-button drag.
        w.Touch(0, ControlsWorld.At(0.2f, 0.4f), TouchPhase.Began);
        w.Touch(0, ControlsWorld.At(0.3f, 0.4f), TouchPhase.Moved);
        // The drag covers 0.1 of the screen width, and the sensitivity of 2 turns that into 0.2 of
        // steering.
        Assert.Equal(0.2f, w.Last(InputCode.Handle)!.Value, 4);
    }

    [Fact]
    public void Without_the_manager_the_keys_still_drive_from_the_input_asset()
    {
        using var host = new HeadlessHost();
        // Registered before the settings and the template are used, as no ControlsWorld sets up
        // the scene here.
        GameSetup.Register();
        GameSetting.instance.controller = ControllerType.Button;
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(UserInputController.TEMPLATE_PATH)!);
        var c = go.GetComponent<UserInputController>()!;
        float? last = null;
        c.onInput = (code, v) => { if (code == InputCode.AcceleratorBrake) last = v; };
        c.Initialize(0, null);
        Key(KeyCode.UpArrow, true);
        host.Step();
        Assert.Equal(1f, last);
    }

    [Theory]
    [InlineData(ControllerType.Button)]
    [InlineData(ControllerType.Touch1)]
    [InlineData(ControllerType.Touch2)]
    [InlineData(ControllerType.Accelerometer1)]
    [InlineData(ControllerType.Accelerometer2)]
    public void A_steady_frame_of_dispatch_allocates_nothing(ControllerType type)
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(type);
        int count = 0;
        // Replaces the recording listener, whose growing list would itself allocate and spoil the
        // measurement.
        c.onInput = (_, _) => count++;
        var pad = Pad();
        int frame = 0;
        void Frame()
        {
            // A finger dragging, a key and the stick going on and off, the tilt swinging.
            float x = 0.2f + 0.1f * MathF.Sin(frame * 0.1f);
            // The frame counter runs on through both loops, so the finger begins once, during the
            // warm-up, and the measured frames see only movement.
            ControlsWorld.Input.SetTouch(0, 0, ControlsWorld.At(x, 0.3f), frame == 0 ? TouchPhase.Began : TouchPhase.Moved);
            Key(KeyCode.W, frame % 40 < 20);
            pad.axes[(int)GamepadAxis.LeftX] = frame % 60 < 30 ? 0.7f : 0f;
            ControlsWorld.Input.acceleration = new System.Numerics.Vector3(0.5f * MathF.Sin(frame * 0.05f), -1f, 0f);
            w.Manager.isInputBrake = frame % 50 < 10;
            frame++;
            w.Step();
        }
        // The warm-up takes the one-time costs, such as compiling methods and growing buffers. Its
        // 300 frames pass through several on and off cycles of key, stick and brake, so those
        // paths have already run.
        for (int i = 0; i < 300; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: a controller that sent nothing would also allocate
        // nothing.
        Assert.True(count > 0);
    }
}
