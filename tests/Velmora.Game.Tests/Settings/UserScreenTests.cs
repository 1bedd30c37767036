/*
 * Checks the user screen: its layout, the copied ID text, the level, experience and mileage
 * labels, and its copy and log out buttons. The screen tests build a ScreenWorld, set the game
 * data, open the screen and step the host one frame when a later change should show. Log out only
 * raises the Restarts counter through a hook, so the screen stays open and the test can go on.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Settings;

public sealed class UserScreenTests
{
    static UI_User Open(ScreenWorld w)
    {
        var screen = UI_User.Show();
        Assert.NotNull(screen);
        w.Host.Step();
        return screen!;
    }

    /// <summary>
    /// Null and the empty string both read as "none", so the copied text never ends in a bare
    /// colon.
    /// </summary>
    [Theory]
    [InlineData("abc123", "Velmora ID: abc123")]
    [InlineData("", "Velmora ID: none")]
    [InlineData(null, "Velmora ID: none")]
    public void The_copied_text_names_the_id_or_none(string? id, string text)
        => Assert.Equal(text, UI_User.CopyTextOf(id));

    [Fact]
    public void Every_caption_and_value_lies_inside_the_panel_each_caption_left_of_its_value()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        // Corners 0 and 2 lie opposite each other and serve as the smallest and largest point,
        // which is enough for a box that is not rotated.
        static Rect Box(Component c)
        {
            var k = new System.Numerics.Vector3[4];
            c.GetRectTransform().GetWorldCorners(k);
            return Rect.MinMaxRect(k[0].X, k[0].Y, k[2].X, k[2].Y);
        }
        var labels = screen.GetComponentsInChildren<UILabel>();
        var panel = Box(screen.GetComponentsInChildren<UISprite>().Single(x => x.name == "Card"));
        foreach (var caption in labels.Where(l => l.name.EndsWith(" Caption")))
        {
            // A caption and its value are paired by name, as "X Caption" with "X Value". Single
            // throws if the value is missing or doubled.
            var value = labels.Single(l => l.name == caption.name.Replace(" Caption", " Value"));
            var c = Box(caption);
            var v = Box(value);
            Assert.True(c.xMin >= panel.xMin && v.xMax <= panel.xMax, $"'{caption.text}' {c} or its value {v} sticks out of the panel {panel}");
            // Together with the check above, this keeps both boxes within the panel's width: the
            // caption starts inside, ends before the value, and the value ends inside.
            Assert.True(c.xMax < v.xMin, $"'{caption.text}' {c} runs into its value {v}");
        }
    }

    [Fact]
    public void Copy_puts_the_device_id_on_the_clipboard_and_confirms_with_a_popup()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        Assert.Equal(GameData.deviceUniqueID, screen.UI_ID!.text);
        screen.UI_OnIDCopyClick();
        Assert.Equal("Velmora ID: " + GameData.deviceUniqueID, Clipboard.text);
        var popup = Assert.IsType<UI_Popup>(UI.focus);
        Assert.Contains(popup.GetComponentsInChildren<UILabel>(), l => l.text == UI_User.COPIED_MESSAGE);
    }

    [Fact]
    public void The_card_shows_level_and_experience_with_separators_and_follows_changes()
    {
        using var w = new ScreenWorld();
        var data = GameData.instance;
        data.experience.value = 12345;
        data.level.value = 7;
        var screen = Open(w);
        Assert.Equal("7", screen.UI_level!.text);
        Assert.Equal("12,345", screen.UI_experience!.text);
        Assert.Equal(GameData.userName, screen.UI_userName!.text);

        data.experience.value = 1234567;
        // The label is redrawn during a frame, so the new number shows only after a step.
        w.Host.Step();
        Assert.Equal("1,234,567", screen.UI_experience.text);
    }

    [Fact]
    public void Switching_the_speed_unit_redraws_the_mileage_on_the_next_frame()
    {
        using var w = new ScreenWorld();
        // With a divisor of 1000, 15000 reads as 15km.
        GameData.instance.mileage.value = 15000;
        w.Settings.speedUnit = GameSetting.SpeedUnit.KPH;
        var screen = Open(w);
        Assert.Equal("15km", screen.UI_mileage!.text);

        w.Settings.speedUnit = GameSetting.SpeedUnit.MPH;
        w.Host.Step();
        // The expected text comes from the game's own formatter, so this checks that the label was
        // redrawn with the new unit, not the conversion itself.
        Assert.Equal(GameEnvironment.instance.GetDistanceText(15000, 1000f, true), screen.UI_mileage.text);
        Assert.EndsWith("mi", screen.UI_mileage.text);
    }

    [Fact]
    public void Keys_and_pad_press_the_buttons_and_log_out_restarts()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        // Emptied first, so the text found below can only come from this key press.
        Clipboard.text = "";
        // The copy button has the cursor when the screen opens, so Return presses it without
        // moving.
        w.Press(KeyCode.Return);
        Assert.StartsWith("Velmora ID: ", Clipboard.text);
        Assert.IsType<UI_Popup>(UI.focus);
        ((UI_Popup)UI.focus!).Close();
        // The popup held the focus; the pad presses below reach the user screen only once it is
        // closed.
        Assert.Same(screen, UI.focus);

        // One step down goes from the copy button to log out.
        w.PressPad(GamepadButton.DpadDown);
        w.PressPad(GamepadButton.A);
        Assert.Equal(1, w.Restarts);

        w.Press(KeyCode.Escape);
        Assert.True(screen.isClose);
    }

    [Fact]
    public void Mouse_clicks_copy_and_log_out()
    {
        using var w = new ScreenWorld();
        var screen = Open(w);
        Clipboard.text = "";
        PopupDriver.Click(w.Host, screen.copyButton!);
        Assert.Equal(UI_User.CopyTextOf(GameData.deviceUniqueID), Clipboard.text);
        ((UI_Popup)UI.focus!).Close();
        // Clicked after the popup is closed, as the popup had the focus.
        PopupDriver.Click(w.Host, screen.loginoutButton!);
        Assert.Equal(1, w.Restarts);
    }
}

