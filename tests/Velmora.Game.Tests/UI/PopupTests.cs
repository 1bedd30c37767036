/*
 * Drives popups, toasts, waiting indicators and messages through a headless host, one frame or a
 * span of seconds at a time, and checks their focus, layout, timers and answers. PopupDriver finds
 * a popup's controls and turns clicks and key presses into input states spread over frames, so the
 * popup reacts as it would to a player. The last class covers the hooks through which the start
 * screen, saved values and race start ask for popups. Those hooks are static, so it resets them
 * around each test.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

internal static class PopupDriver
{
    public static UILabel Body(UI_Popup p) => p.UI_contents!;

    /// <summary>
    /// Searches the whole slot array, so hidden slots are found as well; First throws when no slot
    /// has the name.
    /// </summary>
    public static GameObject Slot(UI_Popup p, string name) => p.UI_buttons.First(s => s!.name == name)!.gameObject;

    /// <summary>
    /// The close control is a field of its own and not one of the numbered slots, so its name is
    /// handled before the slot search.
    /// </summary>
    public static GameObject Control(UI_Popup p, string name) => name == UI_Popup.CLOSE ? p.UI_quitButton!.gameObject : Slot(p, name);

    /// <summary>The screen point at the middle of a control's touch box (the canvas draws in screen pixels).</summary>
    public static Vector2 CentreOf(GameObject go)
    {
        var box = go.GetComponent<UIHitBox>();
        // The box's own centre counts only when the box is not fitted to another object; with no
        // box, or a fitted one, the transform's position is used.
        var p = box is null || box.fitTo is not null ? go.transform.position : go.transform.TransformPoint(box.center);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Moving, pressing and releasing each get a frame of their own, so the UI sees the pointer
    /// arrive before the button goes down and sees it held before it comes up. The pointer stays at
    /// that point afterwards.
    /// </summary>
    public static void Click(HeadlessHost host, Vector2 at)
    {
        var input = InputState.Current;
        input.mousePosition = at;
        host.Step();
        input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        input.SetKey(KeyCode.Mouse0, false);
        host.Step();
    }

    /// <summary>
    /// The centre is worked out once, before the first frame of the click, so the popup must
    /// already be laid out and must not move during it.
    /// </summary>
    public static void Click(HeadlessHost host, GameObject control) => Click(host, CentreOf(control));

    public static void Press(HeadlessHost host, KeyCode key) => ScreenFixtures.Press(host, key);
}

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// Names passed to the callback of NoYes, in order. xUnit makes a new instance for each test
    /// case, so the list starts empty.
    /// </summary>
    readonly List<string> _answers = new();

    /// <summary>
    /// The localisation source is static and outlives the test instance, so it is cleared here to
    /// keep one test's table out of the next.
    /// </summary>
    public void Dispose() => Localization.UseSource(null);

    /// <summary>
    /// The callback only records the name and closes nothing, which lets tests tell a reported
    /// answer from a closed popup.
    /// </summary>
    UI_Popup NoYes(string text = "Would you like to buy the product?")
        => UI_Popup.ShowNoYES(UI_Popup.DEFAULT_TITLE, text, (p, name) => _answers.Add(name), true)!;

    [Theory]
    [InlineData("Return", "1")]
    [InlineData("Escape", "Close")]
    [InlineData("click 1", "1")]
    [InlineData("click 2", "2")]
    [InlineData("click Close", "Close")]
    public void Keys_and_clicks_report_the_pressed_control(string how, string answer)
    {
        using var host = ScreenFixtures.Host();
        var popup = NoYes();
        host.Step();
        // The prefix "click " has six characters, so "click Close" becomes "Close"; other values
        // must be KeyCode names, or the parse throws.
        if (how.StartsWith("click ", StringComparison.Ordinal)) PopupDriver.Click(host, PopupDriver.Control(popup, how[6..]));
        else PopupDriver.Press(host, Enum.Parse<KeyCode>(how));

        Assert.Equal([answer], _answers);
        // This callback decides for itself: the popup stays open.
        Assert.False(popup.isClose);
    }

    [Fact]
    public void OK_after_two_seconds_closes_the_popup_and_the_auto_close_later_finds_it_closed()
    {
        using var host = ScreenFixtures.Host();
        int closes = 0;
        var popup = UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, "Oil is low.", () => closes++, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME)!;
        Assert.Contains(host.Log, e => e.Message == "ShowOK2 VELMORA");
        Assert.Contains(host.Log, e => e.Message == "Show VELMORA Oil is low.");

        host.RunSeconds(2f);
        PopupDriver.Click(host, PopupDriver.Slot(popup, "1"));
        Assert.True(popup.isClose);
        Assert.Equal(1, closes);

        // 2 s and 3.5 s make 5.5 s, past the five-second auto close, so a timer that still fired
        // would raise the count to 2.
        host.RunSeconds(3.5f);
        Assert.Equal(1, closes);
        // The variable still holds its reference; the engine type's own == reports a destroyed
        // object as null, which a plain reference check would miss.
        Assert.True(popup == null, "destroyed a second after it closed");
    }

    [Fact]
    public void Left_alone_an_OK_popup_closes_itself_after_five_seconds()
    {
        using var host = ScreenFixtures.Host();
        int closes = 0;
        var popup = UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, "Oil is low.", () => closes++, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME)!;
        // An auto-close time of 0 means no timer: this one is still open after 4.9 + 0.2 + 10 =
        // 15.1 s.
        var plain = UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, "Coin is low.", true, 0f)!;
        host.RunSeconds(4.9f);
        Assert.False(popup.isClose);
        // Brings the total to 5.1 s, so the two checks bracket the close between 4.9 and 5.1 s.
        host.RunSeconds(0.2f);
        Assert.True(popup.isClose);
        Assert.Equal(1, closes);
        host.RunSeconds(10f);
        Assert.False(plain.isClose);
    }

    [Fact]
    public void The_newest_popup_is_on_top_takes_the_back_key_and_then_hands_Enter_back()
    {
        using var host = ScreenFixtures.Host();
        var first = NoYes("first");
        var second = UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, "second", true, 0f)!;
        host.Step();
        Assert.Same(second, UI.focus);
        Assert.True(second.uiPanels[0].depth > first.uiPanels[0].depth);

        // Escape reaches only the focused popup. The first one's callback would have added
        // "Close", so the empty list shows that the key did not pass through.
        PopupDriver.Press(host, KeyCode.Escape);
        Assert.True(second.isClose);
        Assert.Empty(_answers);
        Assert.Same(first, UI.focus);

        PopupDriver.Press(host, KeyCode.Return);
        Assert.Equal(["1"], _answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touches_beside_the_dialog_stay_blocked_with_or_without_the_shade(bool shade)
    {
        using var host = ScreenFixtures.Host();
        var below = UI.Show<ScreenA>()!;
        int clicks = 0;
        // The button sits on the stretched fill of the screen below, so a click near the corner,
        // clear of the dialog, can reach it.
        var button = below.uiPanels[0].transform.Find("Fill")!.gameObject.AddComponent<UIButton>();
        button.onClick.AddListener(() => clicks++);
        var corner = new Vector2(20f, 20f);
        host.Step();
        // Proves that the button does react with no popup up; without this, an unchanged count
        // later would prove nothing.
        PopupDriver.Click(host, corner);
        Assert.Equal(1, clicks);

        var popup = UI_Popup.Show(UI_Popup.DEFAULT_TITLE, "Oil is low.", ["OK"], [UI_Popup.DEFAULT_BUTTON_COLOR], [UI_Popup.DEFAULT_BUTTON_LABLE_BLACK_COLOR], null, shade, 0f)!;
        var shadow = popup.UI_shadow!;
        // Without the shade the shadow object stays but has no width and is moved 6000 units to
        // the left, and touches must still be blocked.
        Assert.Equal(shade ? 6000 : 0, shadow.width);
        Assert.Equal(shade ? 0f : -6000f, shadow.transform.localPosition.X);
        host.Step();
        PopupDriver.Click(host, corner);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Only_the_first_highlight_colour_swaps_the_face_for_the_orange_sprite()
    {
        using var host = ScreenFixtures.Host();
        var popup = NoYes();
        // ShowNoYES puts No in slot 1 and Yes in slot 2; only Yes gets the highlight.
        var (no, yes) = (PopupDriver.Slot(popup, "1"), PopupDriver.Slot(popup, "2"));
        Assert.Equal(("Frame", UI_Popup.DEFAULT_BUTTON_COLOR), (no.GetComponent<UISprite>()!.spriteName, no.GetComponent<UIButton>()!.defaultColor));
        Assert.Equal((UI_Popup.HIGHLIGHT1_SPRITE, UI_Popup.HIGHLIGHT1_SPRITE), (yes.GetComponent<UISprite>()!.spriteName, yes.GetComponent<UIButton>()!.normalSprite));
        Assert.Equal(Color.white.WithAlpha(240f / 255f), yes.GetComponent<UISprite>()!.color);
        Assert.True(GameAtlas.Atlas.GetSprite(UI_Popup.HIGHLIGHT1_SPRITE) is not null);
        // Each slot keeps its label as the third entry of components, so a change of that order
        // breaks the cast here and in the tests below.
        Assert.Equal(["No", "Yes"], popup.activeButtons.Select(s => ((UILabel)s.components[2]).text));
        Assert.Equal(UI_Popup.DEFAULT_BUTTON_LABLE_WHITE_COLOR, ((UILabel)popup.activeButtons[1].components[2]).color);
        Assert.False(PopupDriver.Slot(popup, "3").activeSelf);
    }

    [Fact]
    public void A_missing_button_entry_leaves_its_slot_out_and_extra_entries_are_refused_with_a_warning()
    {
        using var host = ScreenFixtures.Host();
        // Entries map to slots by position: entries 1 and 3 are null and leave their slots hidden,
        // "B" takes slot 2, and "D" would need a fourth slot, so it only logs a warning. The empty
        // colour arrays are accepted.
        var popup = UI_Popup.Show("", "x", [null, "B", null, "D"], [], [], null, true, 0f)!;
        host.Step();
        Assert.Equal(["2"], popup.activeButtons.Select(s => s.name));
        Assert.False(PopupDriver.Slot(popup, "1").activeSelf);
        // The one button sits in the middle of the row.
        Assert.Equal(-popup.BUTTON_SIZE.X / 2f, PopupDriver.Slot(popup, "2").transform.localPosition.X);
        Assert.Contains(host.Log, e => e.Message.Contains("no button slot 4", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_title_the_body_takes_the_titles_place_and_the_title_line_hides()
    {
        using var host = ScreenFixtures.Host();
        var titled = UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, "Oil is low.", true, 0f)!;
        var bare = UI_Popup.ShowOK("", "Oil is low.", true, 0f)!;
        host.Step();

        float titleTop = titled.UI_title!.transform.localPosition.Y;
        Assert.True(titled.UI_titleLine!.gameObject.activeSelf);
        Assert.True(PopupDriver.Body(titled).transform.localPosition.Y < titleTop - titled.UI_title.height);
        Assert.False(bare.UI_titleLine!.gameObject.activeSelf);
        // The content is centred on zero, so the body's top lies at half the total height. That
        // total is the body without its trailing line spacing, both gaps and the button; the gap
        // below the title still counts although there is no title.
        float bareHalf = (PopupDriver.Body(bare).height - PopupDriver.Body(bare).spacingY + bare.TITLE_BOTTOM_SPACE + bare.BUTTON_TOP_SPACE + bare.BUTTON_SIZE.Y) / 2f;
        Assert.Equal(bareHalf, PopupDriver.Body(bare).transform.localPosition.Y, 3);
        Assert.True(bare.UI_frame!.height < titled.UI_frame!.height);
    }

    [Theory]
    // words, wraps, shrinks
    [InlineData(3, false, false)]
    [InlineData(20, true, false)]
    [InlineData(400, true, true)]
    public void A_long_body_wraps_at_1100_units_and_a_very_long_one_shrinks_into_1100_by_310(int words, bool wraps, bool shrinks)
    {
        using var host = ScreenFixtures.Host();
        // "throttle" has 8 letters, so 3 words give 26 characters with spaces, 20 give 179 and 400
        // give 3599.
        string text = string.Join(' ', Enumerable.Repeat("throttle", words));
        var popup = UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, text, true, 0f)!;
        host.Step();
        var body = PopupDriver.Body(popup);

        // A wrapped body takes the full 1100 units, while a short one keeps the narrower width of
        // its text.
        Assert.Equal(wraps, body.width == 1100);
        Assert.True(body.width <= 1100 && body.height <= (shrinks ? 310 : 10000));
        if (shrinks) Assert.Equal((1100, 310), (body.width, body.height));
        // The font size in use drops below the requested one only when the text had to shrink.
        Assert.Equal(shrinks, body.finalFontSize < body.fontSize);
        if (wraps && !shrinks) Assert.True(body.height > 2 * body.fontSize);

        // The frame holds the body and the button, with the frame's margins.
        var frame = popup.UI_frame!.rectTransform.GetWorldRect();
        // Scales the margin from layout units to world units by the ratio of the frame's world
        // width to its layout width, since the rectangles below are in world space. Half a unit of
        // tolerance absorbs rounding.
        float margin = popup.FRAME_WIDTH_SPACE * frame.width / popup.UI_frame.width;
        foreach (var r in new[] { body.rectTransform.GetWorldRect(), PopupDriver.Slot(popup, "1").GetComponent<UISprite>()!.rectTransform.GetWorldRect() })
            Assert.True(r.xMin >= frame.xMin + margin - 0.5f && r.xMax <= frame.xMax - margin + 0.5f && r.yMin > frame.yMin && r.yMax < frame.yMax, $"{r} outside {frame}");
    }

    [Fact]
    public void The_body_is_a_localisation_key_while_the_title_and_button_labels_are_verbatim()
    {
        using var host = TableFixture.Host();
        Localization.language = "German";
        // Title and body get the same text on purpose: only the body may come out translated.
        var popup = UI_Popup.ShowOK("Helmet is low.", "Helmet is low.", true, 0f)!;
        Assert.Equal("Nicht genug Helme.", PopupDriver.Body(popup).text);
        Assert.Equal("Helmet is low.", popup.UI_title!.text);
        Assert.Equal("OK", ((UILabel)popup.activeButtons[0].components[2]).text);
        popup.SetContentsColor(Color.red);
        Assert.Equal(Color.red, PopupDriver.Body(popup).color);
    }
}

public sealed class ToastWaitMessageTests
{
    [Fact]
    public void A_toast_shows_a_missing_key_as_it_is_fits_its_frame_and_closes_after_three_seconds()
    {
        using var host = ScreenFixtures.Host();
        var toast = UI_Toast.Show(null, "Saved to the gallery.")!;
        host.Step();
        var label = toast.UI_contents!;
        Assert.Equal("Saved to the gallery.", label.text);
        // The frame is the label plus one margin on each side, cut to whole units.
        Assert.Equal(((int)(label.width + 2 * toast.FRAME_WIDTH_SPACE), (int)(label.height + 2 * toast.FRAME_HEIGHT_SPACE)), (toast.UI_frame!.width, toast.UI_frame.height));

        host.RunSeconds(2.8f);
        Assert.False(toast.isClose);
        // 2.8 s leaves the toast open and 3.1 s finds it closed.
        host.RunSeconds(0.3f);
        Assert.True(toast.isClose);
    }

    [Fact]
    public void The_waiting_indicator_spins_from_its_first_frame_and_closes_by_itself_only_when_asked()
    {
        using var host = ScreenFixtures.Host();
        // A time of 0 sets no timer, so this indicator stays up for 22.1 s and goes only when
        // OnBack is called.
        var forever = UI_Wait.Show(null, 0f)!;
        var brief = UI_Wait.Show(null, 2f)!;
        // The spinner is still hidden right after Show; the first frame switches it on.
        Assert.False(forever.UI_androidProgressbar!.activeSelf);
        host.Step();
        Assert.True(forever.UI_androidProgressbar.activeSelf);

        host.RunSeconds(2.1f);
        Assert.True(brief.isClose);
        host.RunSeconds(20f);
        Assert.False(forever.isClose);
        forever.OnBack();
        Assert.True(forever.isClose);
    }

    [Fact]
    public void Showing_a_message_makes_nothing()
    {
        using var host = ScreenFixtures.Host();
        // Both overloads return null, and the search below confirms that no message object was
        // left in the scene.
        Assert.Null(UI_Message.Show(null, "Repair your bike.", UI_Message.PointerSide.Top, 0.5f, null));
        Assert.Null(UI_Message.Show(null, "Circle", UI_Message.ICON_HEIGHT, "Repair your bike.", UI_Message.PointerSide.Left, 0.5f, null));
        Assert.Null(EngineObject.FindObjectOfType<UI_Message>());
    }

    [Theory]
    [InlineData(UI_Message.PointerSide.Top, 0.25f)]
    [InlineData(UI_Message.PointerSide.Bottom, 0.5f)]
    [InlineData(UI_Message.PointerSide.Left, 0f)]
    [InlineData(UI_Message.PointerSide.Right, 1f)]
    public void A_message_laid_out_by_hand_puts_its_pointer_tip_on_its_own_position(UI_Message.PointerSide side, float ratio)
    {
        using var host = ScreenFixtures.Host();
        // The generic Show does create the screen, unlike the message's own Show methods, so the
        // layout can be tested directly.
        var message = UI.Show<UI_Message>()!;
        message.contents = "Repair your bike.";
        message.UI_icon!.gameObject.SetActive(true);
        host.Step();
        message.ContentsRefresh(side, ratio);

        var label = message.UI_contents!;
        // One row: label, gap, icon, and a margin at both ends.
        float W = label.width + UI_Message.ICON_SPACE + message.UI_icon.width + 2 * message.FRAME_WIDHT_SPACE;
        Assert.Equal((int)W, message.UI_frame!.width);
        var tip = message.UI_point!.position - message.transform.position;
        Assert.True(tip.Length() < 0.01f, $"tip {tip}");
        // A pointer on the top or bottom slides along x, one on the left or right along y.
        float along = side is UI_Message.PointerSide.Top or UI_Message.PointerSide.Bottom ? message.UI_point.localPosition.X : message.UI_point.localPosition.Y;
        // The ratio runs from the left edge rightwards or from the top edge downwards. With W =
        // 400 and ratio 0.25, x is -200 + 100 = -100; on the left side, ratio 0 gives the top edge
        // at half the height.
        float expected = side is UI_Message.PointerSide.Top or UI_Message.PointerSide.Bottom ? -W / 2 + W * ratio : message.UI_frame.height / 2f - message.UI_frame.height * ratio;
        Assert.Equal(expected, along, 0);
        // Only the bottom pointer is mirrored vertically.
        Assert.Equal(side == UI_Message.PointerSide.Bottom ? -1f : 1f, message.UI_point.localScale.Y);

        message.OnBack();
        Assert.True(message.isClose);
    }
}

/// <summary>The popups other parts of the game ask for.</summary>
public sealed class PopupSeamTests : IDisposable
{
    public PopupSeamTests()
    {
        // Clears hooks left in the static state before the popups' own are installed.
        UI_Initialize.StartHooks.Reset();
        PopupSeams.Install();
    }

    public void Dispose()
    {
        UI_Initialize.StartHooks.Reset();
        SavedValueHooks.showOverMessage = null;
    }

    [Fact]
    public void The_start_screen_asks_before_quitting_and_quits_on_Yes_only()
    {
        using var host = ScreenFixtures.Host();
        int quits = 0;
        PopupSeams.Install();
        // The fakes count quits instead of ending the process and keep the start screen from
        // loading a profile.
        UI_Initialize.StartHooks.applicationQuit = () => quits++;
        UI_Initialize.StartHooks.loadProfile = () => { };
        var start = UI.Show<UI_Initialize>()!;
        start.quitPromptEnabled = true;
        host.Step();

        PopupDriver.Press(host, KeyCode.Escape);
        var ask = Assert.IsType<UI_Popup>(UI.focus);
        Assert.Equal(UI_Initialize.QUIT_TEXT, PopupDriver.Body(ask).text);
        // Enter answers No, so the popup closes without a quit. The second round then shows that
        // Escape asks again and that Yes quits once.
        PopupDriver.Press(host, KeyCode.Return);
        Assert.True(ask.isClose);
        Assert.Equal(0, quits);

        PopupDriver.Press(host, KeyCode.Escape);
        var again = Assert.IsType<UI_Popup>(UI.focus);
        PopupDriver.Click(host, PopupDriver.Slot(again, "2"));
        Assert.True(again.isClose);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void A_value_set_over_its_limit_shows_its_message_in_an_OK_popup()
    {
        using var w = new Profile.ProfileWorld();
        PopupSeams.Install();
        var coin = w.Data.coin;
        coin.max = 1000;
        coin.overMessage = "Coin is full.";
        // 5000 exceeds the limit of 1000, so the value is cut to 1000 and the message is shown.
        coin.value = 5000;

        Assert.Equal(1000, coin.value);
        var popup = Assert.IsType<UI_Popup>(UI.focus);
        Assert.Equal("Coin is full.", PopupDriver.Body(popup).text);
        Assert.Contains(w.Host.Log, e => e.Message == "ShowOK1 VELMORA");
        w.Host.RunSeconds(5.2f);
        Assert.True(popup.isClose);
    }

    [Fact]
    public void Too_few_helmets_refuse_the_race_with_an_OK_popup_whose_close_asks_for_the_helmet_shop()
    {
        using var w = new Profile.ProfileWorld();
        PopupSeams.Install();
        int shop = 0;
        PopupSeams.openHelmetShop = () => shop++;
        w.Data.Load();
        var playing = GamePlaying.instance;
        playing.raceType = RaceType.Campaign;
        playing.raceData.mapID = 2;
        playing.raceData.mapType = MapType.City;
        // The race asks for 3 helmets and the profile holds 1, so the start is refused.
        playing.raceData.helmet = 3;
        w.Data.helmet.value = 1;

        playing.StartRace(true);
        var popup = Assert.IsType<UI_Popup>(UI.focus);
        Assert.Equal(GamePlaying.HELMET_LOW_KEY, PopupDriver.Body(popup).text);
        w.Host.Step();
        PopupDriver.Press(w.Host, KeyCode.Return);
        Assert.True(popup.isClose);
        Assert.Equal(1, shop);

        // With nothing installed the popup opens the helmet purchase screen itself.
        PopupSeams.openHelmetShop = null;
        playing.StartRace(true);
        w.Host.Step();
        // Escape closes the popup where Enter did before, so both ways of closing must lead to the
        // shop.
        PopupDriver.Press(w.Host, KeyCode.Escape);
        w.Host.Step();
        Assert.IsType<UI_PurchaseHelmet>(UI.focus);
    }
}
