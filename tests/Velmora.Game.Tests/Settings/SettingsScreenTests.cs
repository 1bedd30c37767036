/*
 * Drives the settings screen through its public handlers, the keyboard, the gamepad and the mouse,
 * and checks what it shows, what it changes and what it saves. Each screen test makes a
 * ScreenWorld, adjusts the settings or game data, then opens the screen, which reads them as it
 * opens. Changes go into the live settings at once, while the file and the graphics quality wait
 * for OnBack. World.Restart then reads the file into fresh settings, so values checked on its
 * result have truly been on disk.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Settings;

public sealed class SettingsScreenTests
{
    /// <summary>
    /// Runs one host frame after Show, so a test starts from a screen that has been through a
    /// frame. Fails at once if Show returns null.
    /// </summary>
    static UI_Setting Open(ScreenWorld w)
    {
        var screen = UI_Setting.Show();
        Assert.NotNull(screen);
        w.Host.Step();
        return screen!;
    }

    /// <summary>
    /// Four stored levels share three buttons. VeryLow has none of its own, so it is shown as Low,
    /// and merely opening the screen and going back turns the stored VeryLow into Low.
    /// </summary>
    [Theory]
    [InlineData(GameSetting.GraphicsLevel.VeryLow, 0, GameSetting.GraphicsLevel.Low)]
    [InlineData(GameSetting.GraphicsLevel.Low, 0, GameSetting.GraphicsLevel.Low)]
    [InlineData(GameSetting.GraphicsLevel.Medium, 1, GameSetting.GraphicsLevel.Medium)]
    [InlineData(GameSetting.GraphicsLevel.High, 2, GameSetting.GraphicsLevel.High)]
    public void Opening_marks_the_stored_graphics_level_and_going_back_stores_what_it_shows(GameSetting.GraphicsLevel stored, int shown, GameSetting.GraphicsLevel saved)
    {
        using var w = new ScreenWorld();
        w.Settings.graphics = stored;
        var screen = Open(w);

        Assert.Equal(shown, screen.graphicIndex);
        var images = new[] { screen.imgGraphicLow!, screen.imgGraphicMedium!, screen.imgGraphicHigh! };
        var labels = new[] { screen.textGraphicLow!, screen.textGraphicMedium!, screen.textGraphicHigh! };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == shown ? UI_Setting.selectColor : UI_Setting.nonSelectColor, images[i].color);
            Assert.Equal(i == shown ? Color.black : Color.white, labels[i].color);
        }

        screen.OnBack();
        Assert.Equal(saved, w.World.Restart().graphics);
        // No click event for the graphics choice, neither restored nor saved.
        Assert.DoesNotContain(w.Clicks, c => c.button.StartsWith("graphic", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the first three schemes have a button. For the touch schemes the expected index is -1,
    /// which matches no button in the loop, so all three must look unselected.
    /// </summary>
    [Theory]
    [InlineData(GameSetting.ControllerType.Button, 0)]
    [InlineData(GameSetting.ControllerType.Accelerometer1, 1)]
    [InlineData(GameSetting.ControllerType.Accelerometer2, 2)]
    [InlineData(GameSetting.ControllerType.Touch1, -1)]
    [InlineData(GameSetting.ControllerType.Touch2, -1)]
    public void Opening_marks_the_stored_control_scheme_and_touch_schemes_mark_none(GameSetting.ControllerType stored, int shown)
    {
        using var w = new ScreenWorld();
        w.Settings.controller = stored;
        var screen = Open(w);

        var buttons = new[] { screen.imgController1!, screen.imgController2!, screen.imgController3! };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == shown, buttons[i].selected);
            Assert.Equal(i == shown, buttons[i].selectGO!.activeSelf);
            Assert.Equal(i != shown, buttons[i].unSelectGO!.activeSelf);
            Assert.Equal(i == shown ? ControllerButton.selectedScale : ControllerButton.normalScale, buttons[i].transform.localScale);
        }
        // Opening may mark a button but must not change the stored scheme.
        Assert.Equal(stored, w.Settings.controller);
        // Restoring a button scheme reports one click event just as a press would, for example
        // "controller_1" for Accelerometer1. A touch scheme marks nothing and so reports nothing.
        if (shown < 0) Assert.Empty(w.Clicks);
        else Assert.Equal([("setting", "controller_" + shown)], w.Clicks);
    }

    [Fact]
    public void A_touch_scheme_stays_until_a_scheme_button_is_pressed()
    {
        using var w = new ScreenWorld();
        w.Settings.controller = GameSetting.ControllerType.Touch1;
        var screen = Open(w);
        // With no button marked, going back has to keep Touch1 and not fall back to the first
        // scheme.
        screen.OnBack();
        Assert.Equal(GameSetting.ControllerType.Touch1, w.World.Restart().controller);

        // The restart above installed fresh settings, so this second screen opens on values read
        // from the file. w.Settings follows the installed instance and sees the same object.
        var again = Open(w);
        again.OnClickController(1);
        Assert.Equal(GameSetting.ControllerType.Accelerometer1, w.Settings.controller);
        again.OnBack();
        Assert.Equal(GameSetting.ControllerType.Accelerometer1, w.World.Restart().controller);
    }

    /// <summary>
    /// The fraction of a percent is dropped, not rounded: 0.755 is 75.5 percent and shows 75%, and
    /// 0.999 shows 99%, so 100% appears only at full volume.
    /// </summary>
    [Theory]
    [InlineData(0.755f, "75%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(0.999f, "99%")]
    public void Volume_labels_show_whole_percent_cut_down(float value, string text)
        => Assert.Equal(text, UI_Setting.PercentText(value));

    [Fact]
    public void Volumes_are_heard_while_sliding_and_everything_is_saved_and_applied_on_back()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        var audio = AudioController.instance;

        screen.sliderMusic!.value = 0.755f;
        screen.sliderSFX!.value = 0.25f;
        Assert.Equal("75%", screen.textMusicVolume!.text);
        Assert.Equal("25%", screen.textSoundVolume!.text);
        Assert.Equal(0.755f, w.Settings.BGM, 3);
        // Category 0 carries the music and category 1 the effects. Both follow the sliders at
        // once, before anything is saved.
        Assert.Equal(0.755f, audio.categorys[0].volume, 3);
        Assert.Equal(0.25f, audio.categorys[1].volume, 3);

        screen.OnClickGraphic(1);
        screen.OnClickController(2);
        // Nothing reaches the file or the quality before going back.
        Assert.Equal(-1, w.World.Graphics.Quality);
        // The table holds no graphics entry yet, so the choice made above lives only in the
        // settings object.
        Assert.False(PlayerPrefsFile.entries.ContainsKey(SettingsWorld.P + "graphics"));

        screen.OnBack();
        Assert.True(screen.isClose);
        // Medium maps to quality level 8. The fake still held its starting -1 until OnBack applied
        // the settings.
        Assert.Equal(8, w.World.Graphics.Quality);
        Assert.Equal(0, w.World.Graphics.VSync);
        Assert.Equal(60, Application.targetFrameRate);
        var read = w.World.Restart();
        Assert.Equal(GameSetting.GraphicsLevel.Medium, read.graphics);
        Assert.Equal(GameSetting.ControllerType.Accelerometer2, read.controller);
        Assert.Equal(0.755f, read.BGM, 3);
        Assert.Equal(0.25f, read.effect, 3);
        // The order matters: controller_0 comes from opening on the default Button scheme,
        // controller_2 from the press, and sound then music from going back. The graphics press
        // leaves no event.
        Assert.Equal([("setting", "controller_0"), ("setting", "controller_2"), ("setting", "sound"), ("setting", "music")], w.Clicks);
    }

    [Theory]
    [InlineData(GameSetting.GraphicsLevel.Low, 7)]
    [InlineData(GameSetting.GraphicsLevel.High, 8)]
    public void Going_back_applies_the_chosen_quality(GameSetting.GraphicsLevel level, int quality)
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        // Button 0 stands for Low and button 2 for High; Medium sits between them at 1.
        screen.OnClickGraphic(level == GameSetting.GraphicsLevel.Low ? 0 : 2);
        screen.OnBack();
        Assert.Equal(quality, w.World.Graphics.Quality);
    }

    [Fact]
    public void Changing_only_the_effect_volume_reports_sound_and_not_music()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        // Drops the controller_0 event that opening reports, so the list below holds only what the
        // slider and OnBack cause.
        w.Clicks.Clear();
        screen.sliderSFX!.value = 0.5f;
        screen.OnBack();
        Assert.Equal([("setting", "sound")], w.Clicks);
    }

    /// <summary>
    /// Valid indices run from 0 to 2 for both groups. The values just past either end must leave
    /// the fresh defaults, High and Button, in place and report no click.
    /// </summary>
    [Fact]
    public void Out_of_range_choices_change_nothing()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        w.Clicks.Clear();
        screen.OnClickGraphic(3);
        screen.OnClickGraphic(-1);
        screen.OnClickController(3);
        Assert.Equal(GameSetting.GraphicsLevel.High, w.Settings.graphics);
        Assert.Equal(2, screen.graphicIndex);
        Assert.Equal(GameSetting.ControllerType.Button, w.Settings.controller);
        Assert.Empty(w.Clicks);
    }

    /// <summary>
    /// Walks the screen by keyboard alone. Row 0 holds the tabs, where left and right change the
    /// tab; on the other rows they change the value. The tabs follow one another as display,
    /// controls, audio and user, so the order of key presses below depends on that layout.
    /// </summary>
    [Fact]
    public void Arrows_switch_tabs_and_drive_every_row_and_escape_saves_and_closes()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        Assert.Equal(UI_Setting.TAB_DISPLAY, screen.tab);
        Assert.Equal(0, screen.cursor.index);
        Assert.True(screen.rowHighlights[UI_Setting.ROW_TABS]!.activeSelf);

        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.LeftArrow);                 // High → Medium
        Assert.Equal(GameSetting.GraphicsLevel.Medium, w.Settings.graphics);

        // Back up to the tab row first, because on the graphics row the right arrow would change
        // the level again.
        w.Press(KeyCode.UpArrow);
        w.Press(KeyCode.RightArrow);                // the controls tab
        Assert.Equal(UI_Setting.TAB_CONTROLLER, screen.tab);
        Assert.True(screen.UI_insides[UI_Setting.TAB_CONTROLLER]!.activeSelf);
        Assert.False(screen.UI_insides[UI_Setting.TAB_DISPLAY]!.activeSelf);
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.RightArrow);                // Button → Accelerometer1: the tilt row replaces the button rows
        Assert.Equal(GameSetting.ControllerType.Accelerometer1, w.Settings.controller);
        Assert.True(screen.rowHighlights[UI_Setting.ROW_SCHEME]!.activeSelf);
        w.Press(KeyCode.DownArrow);
        // Highlights are indexed by fixed row number, not by cursor position. Sensitivity 4 is the
        // tilt row, and the cursor reaches it in one step because the hidden rows before it are
        // skipped.
        Assert.True(screen.rowHighlights[UI_Setting.ROW_SENSITIVITY + 4]!.activeSelf);
        w.Press(KeyCode.RightArrow);                // tilt sensitivity up a step
        // The key moves the slider and not the sensitivity itself, so the expected value is worked
        // out the same way: take the slider position of the starting sensitivity 2, add one key
        // step and convert back.
        float tilt = UI_Setting.SensitivityOf(UI_Setting.SliderOf(2f) + UI_Setting.SLIDER_KEY_STEP);
        Assert.Equal(tilt, w.Settings.accelerometerSensitivity, 3);
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.RightArrow);                // steering reversed
        Assert.True(w.Settings.controllerReverse);

        // Jumps straight to the tab row, whatever number of rows the current scheme shows.
        screen.cursor.MoveTo(0);
        w.Press(KeyCode.RightArrow);                // the audio tab
        w.Press(KeyCode.DownArrow);
        // One step is 0.05 of the full range.
        w.Press(KeyCode.LeftArrow);                 // music 1 → 0.95
        Assert.Equal(0.95f, w.Settings.BGM, 3);
        Assert.Equal("95%", screen.textMusicVolume!.text);

        // Escape has to take the same path as the back button, which is why the file is read again
        // below.
        w.Press(KeyCode.Escape);
        Assert.True(screen.isClose);
        var read = w.World.Restart();
        Assert.Equal(GameSetting.GraphicsLevel.Medium, read.graphics);
        Assert.Equal(GameSetting.ControllerType.Accelerometer1, read.controller);
        Assert.Equal(0.95f, read.BGM, 3);
        Assert.True(read.controllerReverse);
        Assert.Equal(tilt, read.accelerometerSensitivity, 3);
    }

    /// <summary>
    /// Sensitivity rows 0 and 1 belong to the button scheme, 2 and 3 to touch and 4 to tilt. The
    /// reverse row sits below them, so its height depends on whether two rows or one are shown.
    /// </summary>
    [Theory]
    // scheme, rows shown, reverse row height, touch pictures, tilt picture
    [InlineData(GameSetting.ControllerType.Button, new[] { 0, 1 }, UI_Setting.REVERSE_ROW_Y_TWO, false, false)]
    [InlineData(GameSetting.ControllerType.Touch1, new[] { 2, 3 }, UI_Setting.REVERSE_ROW_Y_TWO, true, false)]
    [InlineData(GameSetting.ControllerType.Accelerometer2, new[] { 4 }, UI_Setting.REVERSE_ROW_Y_ONE, false, true)]
    public void The_controls_tab_shows_the_sensitivities_of_the_scheme_and_its_picture(GameSetting.ControllerType scheme, int[] rows, float reverseY, bool touch, bool tilt)
    {
        using var w = new ScreenWorld();
        w.Settings.controller = scheme;
        // Set before opening, so that the arrow is drawn from the strongest throttle at first.
        w.Settings.touchAcceleratorSensitivity = UI_Setting.CONTROLLER_MAX_SENSITIVITY;
        var screen = Open(w);
        screen.UI_OnControllerClick();
        // Checks the hidden rows as well as the shown ones. For Button, rows 0 and 1 are active
        // and 2 to 4 are not, which leaves the keyboard 4 + 2 = 6 rows to visit; for tilt it is 5.
        for (int i = 0; i < 5; i++) Assert.Equal(rows.Contains(i), screen.sensitivityRows[i]!.activeSelf);
        Assert.Equal(reverseY, screen.reverseRow!.transform.localPosition.Y, 3);
        Assert.Equal(touch, screen.controllerPictures[0]!.gameObject.activeSelf);
        Assert.Equal(tilt, screen.tiltPicture!.gameObject.activeSelf);
        // The keyboard reaches exactly the rows shown: tabs, scheme, the sensitivities, reverse, back.
        Assert.Equal(4 + rows.Length, screen.cursor.count);

        // The strongest throttle draws the shortest arrow; the weakest the full one.
        Assert.Equal((int)(0.48f * UI_Setting.TOUCH_ACCELERATOR_ARROW), screen.touchAcceleratorArrow!.width);
        // Slider position 0 is the weakest throttle. It stands for sensitivity 1 and not 0, as the
        // setting and its label show below. This holds for each scheme tested, even when the row
        // is hidden.
        screen.sensitivitySliders[3]!.value = 0f;
        Assert.Equal((int)UI_Setting.TOUCH_ACCELERATOR_ARROW, screen.touchAcceleratorArrow.width);
        Assert.Equal(1f, w.Settings.touchAcceleratorSensitivity);
        Assert.Equal("1", screen.sensitivityLabels[3]!.text);

        // Reversed steering turns the pictures round and leans the tilt picture the other way.
        screen.UI_OnControllerReverseClick(1);
        // The touch picture is turned half round its vertical axis, while the tilt picture leans
        // 15 degrees about the viewing axis.
        Assert.Equal(180f, screen.controllerPictures[0]!.localEulerAngles.Y, 2);
        Assert.Equal(15f, screen.tiltPicture.localEulerAngles.Z, 2);
        screen.UI_OnControllerReverseClick(0);
        Assert.Equal(0f, screen.controllerPictures[0]!.localEulerAngles.Y, 2);
        // A lean of -15 degrees reads back as 360 - 15 = 345.
        Assert.Equal(345f, screen.tiltPicture.localEulerAngles.Z, 2);
    }

    [Fact]
    public void The_gamepad_moves_rows_and_a_presses_the_back_row()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        // Twelve presses must bring the cursor to rest on the last row, which is the back row that
        // A presses next.
        for (int i = 0; i < 12; i++) w.PressPad(GamepadButton.DpadDown);
        Assert.Equal(screen.cursor.count - 1, screen.cursor.index);
        w.PressPad(GamepadButton.A);
        Assert.True(screen.isClose);
        // Level 8 is what the default High applies, so A both applied the settings and closed the
        // screen.
        Assert.Equal(8, w.World.Graphics.Quality);
    }

    /// <summary>
    /// The clock is set by hand through w.Now, so gaps between taps are exact and no test time
    /// passes. A gap of one second keeps the count going and a gap of two seconds resets it.
    /// </summary>
    [Fact]
    public void Ten_quick_taps_open_the_code_panel_and_a_two_second_pause_starts_the_count_again()
    {
        using var w = new ScreenWorld();
        CreativeBuild.requested = true;
        var screen = Open(w);
        for (int i = 0; i < 9; i++)
        {
            screen.OnClickCheat();
            w.Now = w.Now.AddSeconds(1);
        }
        Assert.Equal(0, w.CodePanels);
        // The loop already moved the clock one second past the ninth tap; this second one makes
        // the gap two.
        w.Now = w.Now.AddSeconds(1);                // a two-second gap: this tap only restarts the count
        screen.OnClickCheat();
        // The late tap sets the count to 0 and is not itself counted, so ten more taps are needed:
        // nine in the loop and one after it.
        Assert.Equal(0, screen.cheatTaps);
        for (int i = 0; i < 9; i++)
        {
            w.Now = w.Now.AddMilliseconds(400);
            screen.OnClickCheat();
        }
        Assert.Equal(0, w.CodePanels);
        w.Now = w.Now.AddMilliseconds(400);
        screen.OnClickCheat();
        Assert.Equal(1, w.CodePanels);
    }

    /// <summary>
    /// The empty address must be caught before the openUrl hook, so only the privacy address is
    /// recorded and the failed press leaves a line in the host log.
    /// </summary>
    [Fact]
    public void Links_open_their_addresses_and_a_missing_address_is_logged_not_opened()
    {
        using var w = new ScreenWorld();
        var data = GameData.instance;
        data.defaultPrivacyPolicyURL = "https://example.org/privacy";
        data.defaultFacebookURL = "";
        var screen = Open(w);
        screen.UI_OnPrivacyPolicyClick();
        screen.UI_OnFacebookClick();
        Assert.Equal(["https://example.org/privacy"], w.Opened);
        Assert.Contains(w.Host.Log, e => e.Message.Contains("no social page address", StringComparison.Ordinal));
    }

    [Fact]
    public void The_flag_opens_the_country_screen_and_follows_the_choice()
    {
        using var w = new ScreenWorld();
        w.Settings.country = "France";
        var screen = Open(w);
        Assert.Equal("France", screen.UI_flag!.country);

        // Three steps from the display tab, past controls and audio.
        for (int i = 0; i < 3; i++) w.Press(KeyCode.RightArrow);   // the user tab
        Assert.Equal(UI_Setting.TAB_USER, screen.tab);
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.Return);
        var countries = Assert.IsType<UI_SelectCountry>(UI.focus);
        var slot = countries.GetComponentsInChildren<UI_SelectCountry_FlagUILinker>().First(s => s.country == "Germany");
        // The flag behind the country screen follows the choice at once, before that screen is
        // closed.
        countries.UI_OnFlagClick(slot);
        Assert.Equal("Germany", screen.UI_flag.country);
        countries.OnBack();
        // Closing the country screen gives the focus back to the same settings screen, whose own
        // OnBack then saves the country.
        Assert.Same(screen, UI.focus);
        screen.OnBack();
        Assert.Equal("Germany", w.World.Restart().country);
    }

    [Fact]
    public void The_language_row_switches_language_and_speed_unit_and_both_are_saved_on_back()
    {
        using var w = new ScreenWorld();
        var data = GameData.instance;
        // This list sets the order in which the row steps and the text it shows. The speed units
        // come from FakeLanguage.Records, so a language used here needs an entry in both.
        data.localizeDatas =
        [
            new LocalizeData { language = "English", showText = "English" },
            new LocalizeData { language = "Korean", showText = "Hangug-eo" },
        ];
        w.Settings.language = "English";
        var screen = Open(w);
        Assert.Equal("English", screen.languageLabel!.text);
        Assert.Equal("MPH", screen.speedUnitLabel!.text);   // the test table reads English in miles

        screen.UI_OnUserClick();
        // On the user tab, row 1 is the country and row 2 the language.
        screen.cursor.MoveTo(2);
        w.Press(KeyCode.RightArrow);
        Assert.Equal("Korean", w.Settings.language);
        Assert.Equal(GameSetting.SpeedUnit.KPH, w.Settings.speedUnit);
        Assert.Equal("Hangug-eo", screen.languageLabel.text);
        Assert.Equal("KPH", screen.speedUnitLabel.text);
        // The last entry recorded by FakeLanguage shows that the new language was also applied,
        // not just stored.
        Assert.Equal("Korean", w.World.Language.Applied[^1]);
        w.Press(KeyCode.RightArrow);                        // wraps round
        Assert.Equal("English", w.Settings.language);
        // From the first language, left wraps to the last, so Korean and KPH are what gets saved.
        w.Press(KeyCode.LeftArrow);
        screen.OnBack();
        var read = w.World.Restart();
        Assert.Equal("Korean", read.language);
        Assert.Equal(GameSetting.SpeedUnit.KPH, read.speedUnit);
    }

    [Fact]
    public void The_mouse_reaches_sliders_choices_and_the_back_button()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        PopupDriver.Click(w.Host, screen.tabButtons[UI_Setting.TAB_AUDIO]!);
        Assert.Equal(UI_Setting.TAB_AUDIO, screen.tab);
        // The click lands at the middle of the slider, hence a value near 0.5, checked to two
        // decimals.
        PopupDriver.Click(w.Host, screen.sliderMusic!.gameObject);
        Assert.Equal(0.5f, w.Settings.BGM, 2);
        Assert.Equal("50%", screen.textMusicVolume!.text);
        PopupDriver.Click(w.Host, screen.tabButtons[UI_Setting.TAB_DISPLAY]!);
        // The image is only the picture; its parent is the object that takes the click.
        PopupDriver.Click(w.Host, screen.imgGraphicMedium!.transform.parent!.gameObject);
        Assert.Equal(GameSetting.GraphicsLevel.Medium, w.Settings.graphics);
        PopupDriver.Click(w.Host, screen.tabButtons[UI_Setting.TAB_CONTROLLER]!);
        PopupDriver.Click(w.Host, screen.imgController3!.gameObject);
        Assert.Equal(GameSetting.ControllerType.Accelerometer2, w.Settings.controller);
        // Button 1 turns reversed steering on and button 0 turns it off.
        PopupDriver.Click(w.Host, screen.controllerReverseButtons[1]!);
        Assert.True(w.Settings.controllerReverse);
        PopupDriver.Click(w.Host, screen.backButton!);
        Assert.True(screen.isClose);
        Assert.Equal(GameSetting.GraphicsLevel.Medium, w.World.Restart().graphics);
    }
}
