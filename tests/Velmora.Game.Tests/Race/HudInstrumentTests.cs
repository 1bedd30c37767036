/*
 * Checks the HUD of a started race: input bars, buttons, rival markers, warnings, place, gauges,
 * minimap and lessons. Most tests create a HudWorld, wait for the HUD through Started, and then
 * call a HUD step directly or set bike values and run a few frames. Settings and lesson flags that
 * shape the HUD go in through the world's arguments, because it reads them while it is being
 * built. Bikes whose values are set by hand have play switched off first so that the simulation
 * does not overwrite them.
 */
using System.Numerics;
using Velmora.Engine;
using ControllerType = Velmora.Game.GameSetting.ControllerType;
using DrivingGuide = Velmora.Game.RoadData.DrivingGuideType;

namespace Velmora.Game.Tests.Race;

/// <summary>The HUD's gauges, markers and warnings on a race that has started.</summary>
public class HudInstrumentTests
{
    /// <summary>
    /// A negative value fills the left bar or brakes, a positive one fills the right bar or gives
    /// throttle. The arc reaches 0.744 at full input, so half braking gives 0.372, and steering
    /// leaves it empty.
    /// </summary>
    [Theory]
    // kind, value: left bar, right bar, arc fill, arc colour is the throttle's
    [InlineData(InputCode.Handle, -0.5f, 0.5f, 0f, 0f, false)]
    [InlineData(InputCode.Handle, 1f, 0f, 1f, 0f, false)]
    [InlineData(InputCode.AcceleratorBrake, 1f, 0f, 0f, 0.744f, true)]
    [InlineData(InputCode.AcceleratorBrake, -0.5f, 0f, 0f, 0.372f, false)]
    public void Input_lights_the_bars_the_arc_and_the_buttons(InputCode kind, float value, float left, float right, float fill, bool throttle)
    {
        using var w = new HudWorld(2);
        var hud = w.Started();
        // Picks the one button that this kind and sign of input should light.
        var lit = kind == InputCode.Handle
            ? (value < 0f ? hud.UI_Controller_buttonArrowLeft : hud.UI_Controller_buttonArrowRight)
            : (value > 0f ? hud.UI_Controller_buttonHandleGrip : hud.UI_Controller_buttonBrake);
        Assert.NotNull(lit);
        // The alpha before the push is the base for both later checks, the brighter state and the
        // return to normal.
        float unlit = lit!.color.a;
        hud.OnInput(kind, value);
        Assert.Equal(left, hud.UI_Default_inputMinuxXSlider!.value, 3);
        Assert.Equal(right, hud.UI_Default_inputPlusXSlider!.value, 3);
        var arc = hud.UI_Default_speedDashboardInnerGuide!;
        Assert.Equal(fill, arc.fillAmount, 3);
        // An empty arc shows no colour, so its colour is checked just when something is filled.
        if (fill > 0f) Assert.Equal(throttle ? UI_InGame_Main.INPUT_PLUS_Y_COLOR : UI_InGame_Main.INPUT_MINUS_Y_COLOR, arc.color);
        // The button brightens in proportion to the size of the input, so -0.5 adds half of the
        // full push brightness.
        Assert.Equal(unlit + UI_InGame_Main.CONTROLLER_BUTTON_PUSH_BRIGHT * MathF.Abs(value), lit.color.a, 3);

        // The same value again changes nothing; 0 puts the buttons back.
        lit.color = Color.green;
        // Green is a marker: it survives only if the HUD skips an input equal to the last one,
        // since otherwise it would set the colour again.
        hud.OnInput(kind, value);
        Assert.Equal(Color.green, lit.color);
        hud.OnInput(kind, 0f);
        Assert.Equal(unlit, lit.color.a, 3);
    }

    [Theory]
    [InlineData(ControllerType.Accelerometer2, new[] { "Brake" })]
    [InlineData(ControllerType.Accelerometer1, new[] { "Brake", "Accelerator" })]
    [InlineData(ControllerType.Button, new[] { "Steer Left", "Steer Right", "Accelerator", "Brake" })]
    public void Each_control_scheme_keeps_its_own_buttons(ControllerType type, string[] shown)
    {
        using var w = new HudWorld(2, controller: type);
        var hud = w.Started();
        var controller = Assert.IsType<UserInputController>(w.Manager.userLink!.inputController);
        // The argument false leaves out inactive children, so buttons that the scheme has switched
        // off do not appear.
        var active = controller.GetComponentsInChildren<ButtonController>(false).Select(b => b.name).ToArray();
        // Both sides are sorted because the order in the hierarchy does not matter here.
        Assert.Equal(shown.OrderBy(s => s), active.OrderBy(s => s));
        // The HUD's reference to the steering arrow has to be null under the tilt schemes, so code
        // that lights it must allow for that.
        Assert.Equal(type == ControllerType.Button, hud.UI_Controller_buttonArrowLeft != null);
    }

    /// <summary>
    /// With the controller group gone the HUD has no buttons to light, and OnInput must still move
    /// the bars without failing on the missing ones.
    /// </summary>
    [Fact]
    public void Without_the_guide_setting_the_touch_scheme_removes_the_controller_group()
    {
        using var w = new HudWorld(2, controller: ControllerType.Touch1, before: () => GameSetting.instance.controllerGuide = false);
        var hud = w.Started();
        Assert.Null(hud.UI_Controller);
        // The bars still follow the steering.
        hud.OnInput(InputCode.Handle, 0.25f);
        Assert.Equal(0.25f, hud.UI_Default_inputPlusXSlider!.value, 3);
    }

    /// <summary>
    /// Alpha falls evenly from 1 at the camera to 0 at 30 metres, so 12.4 metres gives 17.6 / 30,
    /// about 0.587. The x offset is 25 per metre to the side and stops at 250: 1.3 metres gives
    /// 32.5, while 20 metres would give 500 and is cut. Exactly 30 metres still counts, 30.05 does
    /// not, and a negative distance is a rival ahead.
    /// </summary>
    [Theory]
    // metres behind the camera, metres to the side: shown, label, alpha, x
    [InlineData(12.4f, 1.3f, true, "12m", (30f - 12.4f) / 30f, 32.5f)]
    [InlineData(12.4f, -1.3f, true, "12m", (30f - 12.4f) / 30f, -32.5f)]
    [InlineData(30f, 0f, true, "30m", 0f, 0f)]
    [InlineData(30.05f, 0f, false, "", 0f, 0f)]
    [InlineData(5f, 20f, true, "5m", 25f / 30f, 250f)]
    [InlineData(-3f, 0f, false, "", 0f, 0f)]
    public void A_rival_behind_the_camera_gets_a_marker_by_distance_and_side(float behind, float side, bool shown, string label, float alpha, float x)
    {
        using var w = new HudWorld(1);
        // The marker needs a sprite on the template itself and a label on a child, so both are
        // built by hand here.
        var template = new GameObject("Marker", typeof(RectTransform));
        template.AddComponent<UISprite>();
        var d = new GameObject("Distance", typeof(RectTransform));
        d.transform.SetParent(template.transform, false);
        d.AddComponent<UILabel>();
        var marker = new BacksideMarker(template);

        // A camera at (5, 2, 5) looking along +x; right of it is -z.
        var camera = new Vector3(5f, 2f, 5f);
        var forward = Vector3.UnitX;
        // The rival is also raised by 3 metres. The expected distance stays the same, so height
        // must not enter the measurement.
        var rival = camera - forward * behind + new Vector3(0f, 0f, -side) + Vector3.UnitY * 3f;
        bool ok = BacksideMarker.Measure(camera, forward, rival, out float distance, out float lateral);
        Assert.Equal(shown, ok);
        // For a rival out of range the two distances have no meaning, so the marker is not
        // touched.
        if (!shown) return;
        marker.SetDistance(distance);
        marker.SetLateralOffset(lateral);
        Assert.Equal(label, marker.distanceLabel!.text);
        Assert.Equal(alpha, marker.sprite!.color.a, 3);
        Assert.Equal(x, marker.transform.localPosition.X, 2);
    }

    [Fact]
    public void The_accelerate_prompt_goes_once_the_player_gives_throttle_and_is_marked_done()
    {
        using var w = new HudWorld(1, before: () => GameData.instance.isTutAcclerateDone = false);
        var hud = w.Started();
        var prompt = hud.goTutAcclerate!;
        Assert.True(prompt.activeSelf);
        InputState.Current.SetKey(KeyCode.UpArrow, true);
        w.Host.RunFrames(10);
        // The key is released before the checks, because a failed check would otherwise leave it
        // pressed in the shared input state.
        InputState.Current.SetKey(KeyCode.UpArrow, false);
        Assert.False(prompt.activeSelf, "the prompt stays while the player throttles");
        Assert.True(GameData.instance.isTutAcclerateDone);
    }

    /// <summary>
    /// The warning appears when both the latest angle and the average of the recent ones are large,
    /// so a single swerve does not set it off.
    /// </summary>
    [Fact]
    public void Wrong_way_needs_the_average_and_the_sample_and_hides_the_turn_warning_and_slow_down_until_it_goes()
    {
        using var w = new HudWorld(1);
        var hud = w.Started();
        GameSetting.instance.drivingGuide = false;
        var wrong = hud.UI_Default_wrongWay!;
        foreach (var a in new[] { 10f, 10f, 10f, 10f }) hud.StepWrongWay(a);
        // These five samples average 42 degrees, so the last one alone, though over 90, must not
        // raise the warning.
        hud.StepWrongWay(170f);
        Assert.False(wrong.activeSelf, "one sample over 90 after small angles");

        hud.StepTurnHint(DrivingGuide.LeftShort);
        // A short turn brings its arrow and the slow-down sign together.
        Assert.True(hud.UI_Default_turnLeftShort!.activeSelf && hud.goSlowdownWarning!.activeSelf);
        // Four more samples of 170 bring the average of all nine to about 99, so now both
        // conditions hold.
        foreach (var a in new[] { 170f, 170f, 170f, 170f }) hud.StepWrongWay(a);
        Assert.True(wrong.activeSelf);
        Assert.False(hud.UI_Default_turnLeftShort.activeSelf || hud.goSlowdownWarning.activeSelf, "the turn warning or its SLOW DOWN stayed under the wrong-way warning");
        // The HUD also forgets which hint it was showing and does not merely hide its object.
        Assert.Null(hud.activeGuideWarning);

        // No hint while the warning shows; once the bike is the right way round the road under it shows its hint again.
        hud.StepTurnHint(DrivingGuide.RightLong);
        Assert.False(hud.UI_Default_turnRightLong!.activeSelf);
        // One small angle ends the warning at once, although all ten samples fed here still
        // average 91.
        hud.StepWrongWay(20f);
        Assert.False(wrong.activeSelf);
        hud.StepTurnHint(DrivingGuide.RightLong);
        Assert.True(hud.UI_Default_turnRightLong.activeSelf);
        hud.StepTurnHint(DrivingGuide.RightShort);
        // Moving from a long to a short turn brings the slow-down sign back, and the Forward hint
        // below clears the sign and the arrow.
        Assert.True(hud.UI_Default_turnRightShrot!.activeSelf && hud.goSlowdownWarning.activeSelf);
        hud.StepTurnHint(DrivingGuide.Forward);
        Assert.False(hud.UI_Default_turnRightShrot.activeSelf || hud.goSlowdownWarning.activeSelf);
    }

    /// <summary>
    /// The place is one plus the number of rivals whose progress is equal or greater. At 200
    /// against 200 and 100 one rival counts as ahead, which gives place 2.
    /// </summary>
    [Theory]
    // the player's progress and the rivals': the place
    [InlineData(500f, new[] { 100f, 200f }, 1)]
    [InlineData(150f, new[] { 100f, 200f }, 2)]
    [InlineData(200f, new[] { 200f, 100f }, 2)]
    [InlineData(50f, new[] { 100f, 200f }, 3)]
    public void The_players_place_counts_rivals_ahead_and_a_tie_counts_as_ahead(float player, float[] rivals, int place)
    {
        using var w = new HudWorld(3);
        var hud = w.Started();
        // The bikes are stopped before their progress is set, so the values given by hand are the
        // ones LapPositionProcess compares.
        for (int i = 0; i < rivals.Length; i++) w.Manager.AILinks[i].motorbike!.play = false;
        w.Player.play = false;
        for (int i = 0; i < rivals.Length; i++) w.Manager.AILinks[i].motorbike!.positionValue = rivals[i];
        w.Player.positionValue = player;
        Assert.Equal(place, hud.LapPositionProcess());
    }

    [Fact]
    public void The_gauges_follow_the_bike_and_a_negative_speed_reads_zero()
    {
        using var w = new HudWorld(1);
        var hud = w.Started();
        var bike = w.Player;
        bike.play = false;
        // Half the top speed is in km/h, so it is divided by 3.6 for metres per second, and the
        // last argument converts it back for the reading.
        bike.speed.Update(hud.topSpeed / 2f / 3.6f, 0f, 3.6f);
        w.Host.RunFrames(4);
        Assert.Equal(bike.speed.int_now.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.UI_Default_speedMeter!.text);
        float ratio = bike.speed.int_now / hud.topSpeed;
        // At half speed the circle is filled to about 0.46 and the needle stands near 14.5
        // degrees.
        Assert.Equal(ratio * 0.78f + 0.07f, hud.fillSpeedCircle!.fillAmount, 3);
        // Both angles are wrapped because the same direction can be read back a full turn apart.
        Assert.Equal(MathUtil.WrapAngle180(ratio * -275f + 152f), MathUtil.WrapAngle180(hud.speedHandle!.localEulerAngles.Z), 1);
        // The displayed number is overwritten directly. With play off the frames leave it at -12,
        // and the label has to show 0.
        bike.speed.int_now = -12;
        w.Host.RunFrames(4);
        Assert.Equal("0", hud.UI_Default_speedMeter.text);
        // A variable drive shows no gear; a geared bike its gear.
        Assert.Equal(bike.CVT ? "" : bike.gearPosition.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.UI_Default_gearPosition!.text);
    }

    /// <summary>
    /// A missing road mesh must not stop the HUD from being set up: it is reported as an error, and
    /// the map camera is sized from the road surface.
    /// </summary>
    [Fact]
    public void A_road_without_a_mesh_logs_the_minimap_error_and_frames_the_road_surface_instead()
    {
        using var w = new HudWorld(2);
        // Waits up to six seconds for the HUD to exist and does not use Started, since this test
        // needs no running race.
        Assert.True(w.Host.RunUntil(() => w.Hud != null, 6f));
        var hud = w.Hud!;
        w.Manager.roadData!.meshFilter = null;
        var map = hud.superMinimap!;
        // A size of 1 is far too small for a road, so a value above 50 can come only from the call
        // below.
        map.mapCamera!.orthographicSize = 1f;
        hud.InitSuperMiniMap();
        Assert.Contains(w.Host.Log, e => e.Level == LogLevel.Error && e.Message.StartsWith("Tell Tovan there is a <MINIMAP> error at <", StringComparison.Ordinal));
        Assert.True(map.mapCamera!.orthographicSize > 50f);
    }

    /// <summary>
    /// The lesson slows time to 0.05 while it waits for the press and to 0.2 after it, and the
    /// race's own time scale returns once the prompt is gone.
    /// </summary>
    [Fact]
    public void The_brake_lesson_shows_twice_before_both_flags_are_set()
    {
        using var w = new HudWorld(1);
        var hud = w.Started();
        var game = GameData.instance;
        for (int i = 0; i < 2; i++)
        {
            hud.ShowTutBrake();
            Assert.Equal(0.05f, CTime.instance.timeScale);
            Assert.True(hud.goTutBrake!.activeSelf);
            hud.OnClickGoTutBrake();
            Assert.Equal(0.2f, CTime.instance.timeScale);
            // The prompt stays for a moment after the press, so the host runs until it is hidden,
            // for two seconds at most.
            Assert.True(w.Host.RunUntil(() => !hud.goTutBrake.activeSelf, 2f));
            Assert.Equal(w.Manager.timeScale, CTime.instance.timeScale);
            // The first round sets the first flag alone, giving true and false; the second round
            // sets the other one too.
            Assert.Equal((true, i == 1), (game.isTutBrakeDone, game.isTutBrakeDone2));
        }

        // The accelerate prompt goes with a press and stays gone.
        hud.goTutAcclerate!.SetActive(true);
        hud.OnClickGoTutAccelerate();
        Assert.False(hud.goTutAcclerate.activeSelf);
        Assert.True(game.isTutAcclerateDone);
    }
}
