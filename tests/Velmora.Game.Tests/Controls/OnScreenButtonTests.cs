/*
 * Checks the on-screen buttons at two levels. Some tests call OnClick and OnRelease directly and
 * read the manager's input fields; others put a finger on a button's position and read the
 * commands that reach the listener. The layout tests compare button positions as shares of the
 * screen, for the normal and the mirrored arrangement. Positions are read after a first frame has
 * run.
 */
using System.Numerics;
using Velmora.Engine;
using ControllerType = Velmora.Game.GameSetting.ControllerType;

namespace Velmora.Game.Tests.Controls;

public class OnScreenButtonTests
{
    /// <summary>
    /// Finds a button by its object name directly under the layout, so renaming one in the template
    /// breaks these tests with a null reference.
    /// </summary>
    static ButtonController Control(UserInputController c, GameObject layout, string name) =>
        layout.transform.Find(name)!.GetComponent<ButtonController>()!;

    [Fact]
    public void Steering_buttons_take_the_last_press_and_either_release_centres()
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(ControllerType.Button);
        var left = Control(c, c.buttonLayout!, "Steer Left");
        var right = Control(c, c.buttonLayout!, "Steer Right");
        var m = w.Manager;

        left.OnClick();
        Assert.Equal(-1, m.inputHandle);
        right.OnClick();
        Assert.Equal(1, m.inputHandle);
        // The right button is still pressed at this point, yet letting go of the left one centres:
        // the manager keeps one steering value, not a state for each button.
        left.OnRelease();
        Assert.Equal(0, m.inputHandle);
        left.OnClick();
        right.OnRelease();
        Assert.Equal(0, m.inputHandle);
    }

    [Fact]
    public void Pedals_brake_over_throttle_and_only_a_brake_release_is_noted()
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(ControllerType.Button);
        var gas = Control(c, c.buttonLayout!, "Accelerator");
        var brake = Control(c, c.buttonLayout!, "Brake");
        var m = w.Manager;
        // Cleared first, so that finding it true later can only be the work of the brake's
        // release.
        m.isBrakeRelease = false;

        gas.OnClick();
        brake.OnClick();
        Assert.Equal((-1, true, true), (m.inputAccleratorBrake, m.isInputAcclerator, m.isInputBrake));
        brake.OnRelease();
        // The accelerator is still marked as held, but the pedal value falls to 0 and does not
        // return to 1 when the brake is let go.
        Assert.Equal((0, true, false, true), (m.inputAccleratorBrake, m.isInputAcclerator, m.isInputBrake, m.isBrakeRelease));
        m.isBrakeRelease = false;
        gas.OnRelease();
        Assert.Equal((0, false, false), (m.inputAccleratorBrake, m.isInputAcclerator, m.isBrakeRelease));
    }

    [Fact]
    public void A_control_hidden_while_held_lets_go_of_its_pedal()
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(ControllerType.Accelerometer1);
        Control(c, c.tiltPedals!, "Accelerator").OnClick();
        Assert.True(w.Manager.isInputAcclerator);
        // Hiding the parent must clear the pedal at once, with no release call and no frame in
        // between; otherwise the throttle would stay on with no button left to let go of.
        c.tiltPedals!.SetActive(false);
        Assert.False(w.Manager.isInputAcclerator);
        Assert.Equal(0, w.Manager.inputAccleratorBrake);
    }

    [Theory]
    [InlineData(-3, 0.5f)]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.45f)]
    [InlineData(6, 0.25f)]
    [InlineData(9, 0.1f)]
    [InlineData(10, 0.05f)]
    [InlineData(40, 0.05f)]
    public void Fade_time_runs_from_half_a_second_at_sensitivity_1_to_a_twentieth_at_10(int sensitivity, float seconds)
    {
        // Each step above 1 takes off 0.05 seconds: 6 gives 0.5 - 5 * 0.05 = 0.25. Values outside
        // 1 to 10 are held to the nearer end, so -3 gives 0.5 and 40 gives 0.05.
        Assert.Equal(seconds, InGameButtonController.FadeTime(sensitivity), 4);
    }

    // Finger down on a control's centre, a few frames held, then up: what the listener heard.
    static (float handle, float pedal, float afterHandle, float afterPedal) PressOnScreen(ControlsWorld w, GameObject layout, string name)
    {
        // Runs a frame before the position is read, so that the layout has been placed; its X and
        // Y then serve directly as a screen point.
        w.Step();
        var at = layout.transform.Find(name)!.position;
        var p = new Vector2(at.X, at.Y);
        // Touch already runs one frame, so with the two steps that follow the finger is down for
        // three. Finger 5 in slot 0 shows that the buttons do not depend on finger number 0.
        w.Touch(5, p, TouchPhase.Began);
        w.Step(2);
        float h = w.Last(InputCode.Handle)!.Value, a = w.Last(InputCode.AcceleratorBrake)!.Value;
        w.Touch(5, p, TouchPhase.Ended);
        w.Step();
        return (h, a, w.Last(InputCode.Handle)!.Value, w.Last(InputCode.AcceleratorBrake)!.Value);
    }

    [Theory]
    [InlineData(false, "Steer Left", -1f, 0f)]
    [InlineData(false, "Steer Right", 1f, 0f)]
    [InlineData(false, "Accelerator", 0f, 1f)]
    [InlineData(true, "Brake", 0f, -1f)]
    [InlineData(true, "Steer Right", 1f, 0f)]
    public void A_finger_on_an_on_screen_button_drives_while_held(bool reverse, string name, float handle, float pedal)
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(ControllerType.Button, reverse);
        var layout = reverse ? c.buttonLayoutReverse! : c.buttonLayout!;
        // Both channels are compared, so a button that also moved the other one would fail, and
        // both must be back at 0 after the release.
        Assert.Equal((handle, pedal, 0f, 0f), PressOnScreen(w, layout, name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layouts_put_the_pedals_and_the_arrows_on_opposite_lower_corners_mirrored_when_reversed(bool reverse)
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(ControllerType.Button, reverse);
        w.Step();
        var layout = reverse ? c.buttonLayoutReverse! : c.buttonLayout!;
        // Dividing by the screen size makes the limits below independent of the resolution.
        float X(string n) => layout.transform.Find(n)!.position.X / Screen.width;
        float Y(string n) => layout.transform.Find(n)!.position.Y / Screen.height;
        var names = new[] { "Steer Left", "Steer Right", "Accelerator", "Brake" };
        Assert.All(names, n => Assert.InRange(Y(n), 0f, 0.35f));
        // Arrows read left to right on either side; the accelerator sits nearest the edge.
        Assert.True(X("Steer Left") < X("Steer Right"));
        if (reverse)
        {
            Assert.True(X("Steer Left") > 0.6f && X("Accelerator") < X("Brake") && X("Brake") < 0.4f);
        }
        else
        {
            // Leaving the middle fifth, 0.4 to 0.6, free keeps the two thumbs' groups apart.
            Assert.True(X("Steer Right") < 0.4f && X("Accelerator") > X("Brake") && X("Brake") > 0.6f);
        }
    }

    [Theory]
    [InlineData(false, "Brake", -1f)]
    [InlineData(false, "Accelerator", 1f)]
    [InlineData(true, "Brake", -1f)]
    [InlineData(true, "Accelerator", 1f)]
    public void Tilt_pedals_do_what_they_show_in_both_layouts(bool reverse, string name, float pedal)
    {
        using var w = new ControlsWorld();
        var c = w.Spawn(ControllerType.Accelerometer1, reverse);
        var layout = reverse ? c.tiltPedalsReverse! : c.tiltPedals!;
        var result = PressOnScreen(w, layout, name);
        // Only the pedal is compared, since steering comes from the tilt with this controller
        // type.
        Assert.Equal((pedal, 0f), (result.pedal, result.afterPedal));
        // Brake under the left thumb unless mirrored.
        bool brakeLeft = (reverse ? c.tiltPedalsReverse! : c.tiltPedals!).transform.Find("Brake")!.position.X < Screen.width / 2f;
        Assert.Equal(!reverse, brakeLeft);
    }
}
