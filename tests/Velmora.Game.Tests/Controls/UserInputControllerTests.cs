/*
 * Checks the controller that turns buttons, touches or tilt into steering (Handle) and throttle or
 * brake (AcceleratorBrake) commands, according to the control type and the reverse flag in the
 * settings. ControlsWorld supplies the host, the input manager and a spawned controller, and
 * records the commands sent. Settings are read when a controller is spawned, so tests set
 * sensitivities first. Some types send a command during set-up already, so tests that look at
 * later frames clear the record before they act.
 */
using Velmora.Engine;
using ControllerType = Velmora.Game.GameSetting.ControllerType;

namespace Velmora.Game.Tests.Controls;

public class UserInputControllerTests
{
    [Fact]
    public void Creation_takes_the_sensitivities_and_the_layout_of_the_chosen_type_and_shows_only_its_controls()
    {
        using var w = new ControlsWorld();
        var s = GameSetting.instance;
        // Button sensitivities end up as whole numbers with the fraction cut off, not rounded: 7.9
        // becomes 7 and 3.2 becomes 3.
        s.buttonHandleSensitivity = 7.9f;
        s.buttonAcceleratorSensitivity = 3.2f;
        s.touchHandleSensitivity = 5f;
        s.touchAcceleratorSensitivity = 1f;
        s.accelerometerSensitivity = 4f;

        var button = w.Spawn(ControllerType.Button, reverse: true);
        Assert.Same(button.buttonControllerRevese, button.activeButtonController);
        Assert.Equal((7, 3), (button.activeButtonController!.x_Sensitivity, button.activeButtonController.y_Sensitivity));
        // The layout that was not chosen keeps its default of 1, so the settings go to the active
        // one alone.
        Assert.Equal((1, 1), (button.buttonController.x_Sensitivity, button.buttonController.y_Sensitivity));
        Assert.True(button.buttonLayoutReverse!.activeSelf);
        Assert.False(button.buttonLayout!.activeSelf || button.tiltPedals!.activeSelf || button.tiltBrake!.activeSelf);

        var touch = w.Spawn(ControllerType.Touch2, reverse: true);
        // Reversing swaps the wide and the narrow part: the left area covers 0.3 of the width here
        // and 0.7 in the plain Touch1 below.
        Assert.Equal(0.3f, touch.touchController.leftAreaRatio, 5);
        // Touch settings are shifted on the way in: 5 arrives as 7 and 1 as 3.
        Assert.Equal((7f, 3f), (touch.touchController.x_Sensitivity, touch.touchController.y_Sensitivity));
        Assert.Equal(0.7f, w.Spawn(ControllerType.Touch1).touchController.leftAreaRatio, 5);

        var tilt = w.Spawn(ControllerType.Accelerometer2, reverse: true);
        // The setting 4 arrives as 1.501, a small step above the neutral 1. The other tilt
        // controller belongs to the type not chosen and stays at 1.
        Assert.Equal(3f * 0.167f + 1f, tilt.accelerationController2.sensitivity, 5);
        Assert.Equal(1f, tilt.accelerationController1.sensitivity);
        Assert.True(tilt.tiltBrakeReverse!.activeSelf);
        Assert.False(tilt.tiltBrake!.activeSelf || tilt.tiltPedals!.activeSelf || tilt.buttonLayoutReverse!.activeSelf);
        Assert.True(w.Spawn(ControllerType.Accelerometer1).tiltPedals!.activeSelf);

        // Each copy owns its sub-controllers: the template keeps its defaults.
        var template = Resources.Load<GameObject>(UserInputController.TEMPLATE_PATH)!.GetComponent<UserInputController>()!;
        // Read after four kinds of controller were spawned and changed, so a sub-controller shared
        // with the template would show up here as a ratio or sensitivity other than the default.
        Assert.Equal(0.7f, template.touchController.leftAreaRatio);
        Assert.Equal(1f, template.accelerationController2.sensitivity);
        Assert.NotSame(template.accelerationController1.mulOffset, w.Controller!.accelerationController1.mulOffset);
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [InlineData(ControllerType.Button, false, false)]
    [InlineData(ControllerType.Touch1, false, false)]
    [InlineData(ControllerType.Touch2, false, true)]
    [InlineData(ControllerType.Touch2, true, true)]
    [InlineData(ControllerType.Accelerometer1, false, false)]
    [InlineData(ControllerType.Accelerometer2, false, true)]
    [InlineData(ControllerType.Accelerometer2, true, true)]
    public void The_self_accelerating_types_send_full_throttle_as_soon_as_they_are_initialised(ControllerType type, bool reverse, bool accelerates)
    {
        using var w = new ControlsWorld();
        w.Spawn(type, reverse);
        // No frame has been stepped yet, so whatever is recorded was sent during the spawn itself.
        Assert.Equal(accelerates ? new[] { (InputCode.AcceleratorBrake, 1f) } : Array.Empty<(InputCode, float)>(), w.Commands);
    }

    // Pedal flags held on the manager -> the accelerator/brake command of the tilt types.
    [Theory]
    [InlineData(ControllerType.Accelerometer1, false, false, false, 0f)]
    [InlineData(ControllerType.Accelerometer1, false, false, true, 1f)]
    [InlineData(ControllerType.Accelerometer1, false, true, false, -1f)]
    [InlineData(ControllerType.Accelerometer1, false, true, true, -1f)]
    [InlineData(ControllerType.Accelerometer1, true, false, false, 0f)]
    [InlineData(ControllerType.Accelerometer1, true, false, true, -1f)]
    [InlineData(ControllerType.Accelerometer1, true, true, false, 1f)]
    [InlineData(ControllerType.Accelerometer1, true, true, true, -1f)]
    [InlineData(ControllerType.Accelerometer2, false, false, false, 1f)]
    [InlineData(ControllerType.Accelerometer2, false, false, true, 1f)]
    [InlineData(ControllerType.Accelerometer2, false, true, false, -1f)]
    [InlineData(ControllerType.Accelerometer2, true, true, true, -1f)]
    public void Tilt_types_turn_the_pedal_flags_into_throttle_and_brake(ControllerType type, bool reverse, bool brake, bool accelerate, float expected)
    {
        using var w = new ControlsWorld();
        w.Spawn(type, reverse);
        // In Accelerometer1 the reverse flag swaps what the two pedal flags mean: the brake flag
        // alone gives 1 and the accelerator flag alone gives -1. With both held the result is -1
        // in either layout, so braking wins. Accelerometer2 rests at 1 and drops to -1 while the
        // brake flag is held.
        w.Manager.isInputBrake = brake;
        w.Manager.isInputAcclerator = accelerate;
        // Accelerometer2 sent full throttle when it was spawned; without this the list of codes
        // below would have an extra entry in front.
        w.Commands.Clear();
        w.Step();
        // Steering first, then the pedals, every frame.
        Assert.Equal(new[] { InputCode.Handle, InputCode.AcceleratorBrake }, w.Commands.Select(c => c.code));
        Assert.Equal(expected, w.Last(InputCode.AcceleratorBrake));
    }

    [Fact]
    public void The_button_type_sends_the_held_buttons_every_frame_changed_or_not()
    {
        using var w = new ControlsWorld();
        w.Spawn(ControllerType.Button);
        w.Manager.inputHandle = -1;
        w.Manager.inputAccleratorBrake = 1;
        w.Step(3);
        // The same pair is expected for three frames although the inputs are set once. The order
        // matters too: steering comes before throttle in each frame.
        var frame = new[] { (InputCode.Handle, -1f), (InputCode.AcceleratorBrake, 1f) };
        Assert.Equal(frame.Concat(frame).Concat(frame), w.Commands);
    }

    // Which command a touch in each area gives: x from a drag right, y from a drag up.
    [Theory]
    [InlineData(ControllerType.Touch1, false, 0.2f, InputCode.Handle)]
    [InlineData(ControllerType.Touch1, false, 0.9f, InputCode.AcceleratorBrake)]
    [InlineData(ControllerType.Touch1, true, 0.2f, InputCode.AcceleratorBrake)]
    [InlineData(ControllerType.Touch1, true, 0.9f, InputCode.Handle)]
    [InlineData(ControllerType.Touch2, false, 0.2f, InputCode.Handle)]
    [InlineData(ControllerType.Touch2, true, 0.9f, InputCode.Handle)]
    public void Touch_areas_drive_their_channel_with_the_dragged_value(ControllerType type, bool reverse, float x, InputCode expected)
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(type, reverse);
        // With both sensitivities at 1 the command equals the dragged fraction of the screen, so
        // the expected values can be read straight from the positions: 0.05 to the right and 0.1
        // up.
        c.touchController.x_Sensitivity = c.touchController.y_Sensitivity = 1f;
        // Touch2 has already sent full throttle at this point, which would break the check that
        // the other channel stays empty.
        w.Commands.Clear();
        w.Touch(0, ControlsWorld.At(x, 0.3f), TouchPhase.Began);
        w.Touch(0, ControlsWorld.At(x + 0.05f, 0.4f), TouchPhase.Moved);
        var other = expected == InputCode.Handle ? InputCode.AcceleratorBrake : InputCode.Handle;
        Assert.Empty(w.Of(other));
        Assert.Equal(expected == InputCode.Handle ? 0.05f : 0.1f, w.Last(expected)!.Value, 4);
    }

    [Theory]
    [InlineData(false, 0.9f)]
    [InlineData(true, 0.1f)]
    public void A_Touch2_brake_touch_brakes_while_it_moves_and_rides_on_when_it_ends(bool reverse, float x)
    {
        using var w = new ControlsWorld();
        w.Spawn(ControllerType.Touch2, reverse);
        w.Commands.Clear();
        w.Touch(0, ControlsWorld.At(x, 0.3f), TouchPhase.Began);
        // The brake is sent at Began, before any drag, and as a fixed -1 that does not depend on
        // position.
        Assert.Equal(new[] { -1f }, w.Of(InputCode.AcceleratorBrake));
        for (int i = 1; i <= 5; i++) w.Touch(0, ControlsWorld.At(x - 0.02f * i, 0.3f + 0.05f * i), TouchPhase.Moved);
        w.Step(10);
        // Five moves, adding up to 0.25 upwards, and ten idle frames added nothing: the brake is
        // sent on a change of state, not per frame or per drag. The drag does not leak into
        // steering either.
        Assert.Equal(new[] { -1f }, w.Of(InputCode.AcceleratorBrake));
        Assert.Empty(w.Of(InputCode.Handle));
        // At x 0.5 the finger has crossed into the other area's part of the screen in both
        // layouts. The release still reaches the brake area, because the area goes with the finger
        // that began in it.
        w.Touch(0, ControlsWorld.At(0.5f, 0.6f), TouchPhase.Ended);
        w.Step(10);
        // Ended once; the brake area does not spring back, so nothing more is said.
        Assert.Equal(new[] { -1f, 1f }, w.Of(InputCode.AcceleratorBrake));
    }

    [Theory]
    [InlineData(0.29f, true)]
    [InlineData(0.31f, false)]
    [InlineData(0.69f, false)]
    public void Reversed_the_left_touch_area_is_the_leftmost_30_percent(float x, bool left)
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(ControllerType.Touch1, reverse: true);
        w.Touch(0, ControlsWorld.At(x, 0.3f), TouchPhase.Began);
        // The split is at 0.3 when reversed. At 0.31 and 0.69 a touch goes right, though both
        // would be left under the plain ratio of 0.7. The area not taken keeps its resting phase.
        Assert.Equal(left, c.touchController.leftArea.phase == TouchPhase.Began);
        Assert.Equal(!left, c.touchController.rightArea.phase == TouchPhase.Began);
    }

    [Theory]
    [InlineData(ControllerType.Touch1, true)]
    [InlineData(ControllerType.Accelerometer2, false)]
    public void Pausing_frees_the_touch_areas_of_the_touch_types(ControllerType type, bool freed)
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(type);
        // The pad ignores touches without a listener, so one is set by hand. That lets the tilt
        // type hold a finger as well and makes the two cases comparable.
        c.touchController.Initialize(_ => { });
        c.touchController.HandleTouch(3, ControlsWorld.At(0.2f, 0.3f).X, ControlsWorld.At(0.2f, 0.3f).Y, TouchPhase.Began);

        // The pause event is raised for resuming too, with false, and that must leave a held
        // finger alone.
        w.Host.Runtime.RaisePause(false);
        Assert.Equal(3, c.touchController.leftArea.fingerId);
        w.Host.Runtime.RaisePause(true);
        // A fingerId of -1 means free. The tilt type does not touch the pad on pause, so finger 3
        // still holds its area.
        Assert.Equal(freed ? -1 : 3, c.touchController.leftArea.fingerId);
    }

    [Fact]
    public void The_controller_reads_the_type_every_frame_and_a_type_without_a_callback_stays_silent()
    {
        using var w = new ControlsWorld();
        w.Spawn(ControllerType.Button);
        // The type changes after the controller was set up for buttons, so the touch pad has no
        // callback for these touches. They must be dropped without a command and without an error.
        GameSetting.instance.controller = ControllerType.Touch1;
        w.Commands.Clear();
        w.Touch(0, ControlsWorld.At(0.2f, 0.3f), TouchPhase.Began);
        w.Touch(0, ControlsWorld.At(0.4f, 0.3f), TouchPhase.Moved);
        Assert.Empty(w.Commands);
        Assert.Empty(w.Host.Errors);
    }
}
