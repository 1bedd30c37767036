/*
 * Exercises the toolkit widgets (labels, tweeners, buttons, toggles, sliders) and their canvas
 * counterparts for toggles and sliders. Tests build objects under a HeadlessHost, put mouse or
 * touch state into InputState.Current and step the host so the widgets react, so input has to be
 * set before the step whose result is checked. Drawing is checked through the calls a
 * RecordingPainter collects. CanvasTest fixes the screen at 1280 x 720, which lets UiTest.Screen
 * turn an offset from the centre into a screen point.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class ToolkitTests : CanvasTest
{
    static UILabel MakeLabel(Component parent, string text, UILabel.Overflow mode, int w = 100, int h = 24)
    {
        var go = new GameObject("label");
        go.transform.SetParent(parent.transform, false);
        var l = go.AddComponent<UILabel>();
        l.fontSize = 10;
        l.SetDimensions(w, h);
        l.overflowMethod = mode;
        l.text = text;
        return l;
    }

    [Fact]
    public void Label_overflow_modes_resize_shrink_or_clamp()
    {
        using var host = new HeadlessHost();
        var root = UiTest.MakeCanvas();
        var free = MakeLabel(root, "aaaa bbbb", UILabel.Overflow.ResizeFreely);
        Assert.Equal((50, 12), (free.width, free.height));             // 49.5 wide, one line of 12: read at once
        free.text = "aa\naaaa";
        // The longest line decides the width, 4 * 5.5 = 22, and the two lines make 24. No step is
        // needed between setting the text and reading the size.
        Assert.Equal((22, 24), (free.width, free.height));

        // The width stays at 30, which takes one word per line, so three words need 3 * 12 = 36.
        var tall = MakeLabel(root, "aaaa bbbb cccc", UILabel.Overflow.ResizeHeight, 30);
        Assert.Equal((30, 36), (tall.width, tall.height));

        // At size 10 the text would be 19 * 5.5 = 104.5 long on its single line of 12, so the font
        // has to shrink until all 19 characters fit.
        var shrink = MakeLabel(root, "aaaa bbbb cccc dddd", UILabel.Overflow.ShrinkContent, 60, 12);
        Assert.True(shrink.finalFontSize < 10f);
        Assert.True(shrink.printedSize.X <= 60f && shrink.printedSize.Y <= 12f);
        Assert.Equal(19, shrink.characterCountVisible);

        // Clamping keeps the font size and drops what does not fit: two lines of one word, each
        // counted with its trailing space, make 10 characters.
        var clamp = MakeLabel(root, "aaaa bbbb cccc dddd", UILabel.Overflow.ClampContent, 30, 24);
        Assert.Equal(10f, clamp.finalFontSize);
        Assert.Equal(10, clamp.characterCountVisible);

        // Natural size after switching modes, as popups size their bodies.
        clamp.overflowMethod = UILabel.Overflow.ResizeHeight;
        clamp.SetDimensions(60, 0);
        clamp.MakePixelPerfect();
        // The height of 0 is replaced by the natural one: at 60 wide two words (49.5) share a
        // line, so four words take two lines of 12.
        Assert.Equal(24, clamp.height);
    }

    [Fact]
    public void Label_markup_colours_and_alpha_are_drawn()
    {
        using var host = new HeadlessHost();
        var root = UiTest.MakeCanvas();
        // Markup alpha is multiplied by the label's own: the coloured part ends at 1 * 0.5, and
        // [00] ends at 0, for which no draw call is made at all, not even a shadow.
        var l = MakeLabel(root, "RACE [FFAE00](3)[-] [00]hidden", UILabel.Overflow.ResizeFreely);
        l.color = new Color(1, 1, 1, 0.5f);
        l.effectStyle = UILabel.Effect.Shadow;
        host.Step();
        var p = new RecordingPainter();
        host.Runtime.DrawOverlays(p);
        // Red tells the text from its shadow, since both text colours have red at 1 and the shadow
        // has it at 0.
        var main = p.texts.Where(t => t.color.r > 0.5f).ToList();
        Assert.Contains(main, t => t.text.Trim() == "RACE" && t.color == new Color(1, 1, 1, 0.5f));
        Assert.Contains(main, t => t.text == "(3)" && System.Math.Abs(t.color.g - 0xAE / 255f) < 1e-3 && System.Math.Abs(t.color.a - 0.5f) < 1e-3);
        Assert.DoesNotContain(p.texts, t => t.text.Contains("hidden"));
        Assert.Contains(p.texts, t => t.color.r == 0f && t.text.Trim() == "RACE"); // the shadow
    }

    [Fact]
    public void Tweeners_play_forward_and_back_reset_and_sample()
    {
        // Frames of 0.1 s against a duration of 1 s make five frames half the way. On reaching the
        // end the tween disables itself and reports once.
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("tw");
        var tw = go.AddComponent<TweenPosition>();
        tw.from = Vector3.Zero;
        tw.to = new Vector3(100, 0, 0);
        tw.duration = 1f;
        int finished = 0;
        tw.onFinished.AddListener(() => finished++);
        host.RunFrames(5);  // starts on its own when enabled
        Assert.Equal(50f, go.transform.localPosition.X, 1);
        host.RunFrames(5);
        Assert.Equal(100f, go.transform.localPosition.X, 3);
        Assert.False(tw.enabled);
        Assert.Equal(1, finished);

        tw.PlayReverse();
        host.RunFrames(5);
        Assert.Equal(50f, go.transform.localPosition.X, 1);
        // Sample sets the value at once, without a frame, and its factor runs from "from" to "to"
        // even while the tween plays in reverse.
        tw.Sample(0.25f, false);
        Assert.Equal(25f, go.transform.localPosition.X, 3);
        tw.ResetToBeginning();
        Assert.Equal(100f, go.transform.localPosition.X, 3); // reversed: its beginning is the end value
        tw.PlayForward();
        tw.ResetToBeginning();
        Assert.Equal(0f, go.transform.localPosition.X, 3);

        var loop = go.AddComponent<TweenScale>();
        loop.from = Vector3.One;
        loop.to = new Vector3(2f);
        loop.style = UITweener.Style.PingPong;
        loop.duration = 1f;
        host.RunFrames(15);
        // Fifteen frames are one and a half durations: up to 2, then half the way back to 1.5. A
        // ping-pong tween has no end, so it stays enabled.
        Assert.Equal(1.5f, go.transform.localScale.X, 1);
        Assert.True(loop.enabled);
    }

    [Fact]
    public void Button_colours_follow_its_state_and_clicks_report_the_button()
    {
        using var host = new HeadlessHost();
        var root = UiTest.MakeCanvas();
        var sprite = HitTestTests.NewSprite(root, "button", 1);
        // The button takes its default colour from the sprite, so the unusual alpha shows that the
        // value was read and not assumed. A duration of 0 makes colour changes complete within one
        // step.
        sprite.color = new Color(1, 1, 1, 240f / 255f);
        var button = sprite.gameObject.AddComponent<UIButton>();
        button.duration = 0f;
        UIButton? seen = null;
        button.onClick.AddListener(() => seen = UIButton.current);
        host.Step();
        Assert.Equal(new Color(1, 1, 1, 240f / 255f), button.defaultColor);
        Assert.NotNull(sprite.GetComponent<UIHitBox>());

        InputState.Current.mousePosition = UiTest.Screen(0, 0);
        host.Step();
        Assert.Equal(button.hover, sprite.color);
        UiTest.Press(UiTest.Screen(0, 0));
        host.Step();
        Assert.Equal(button.pressed, sprite.color);
        UiTest.Release();
        host.Step();
        UiTest.NoTouch();
        // The mouse has to leave as well as the finger, or the button would go back to its hover
        // colour and not the default one.
        InputState.Current.mousePosition = UiTest.Screen(500, 0);
        host.Step();
        Assert.Same(button, seen);
        Assert.Equal(button.defaultColor, sprite.color);

        // While the button is in its normal state a new default colour reaches the sprite at once,
        // without a step.
        button.defaultColor = new Color(1f, 0.7f, 0f, 1f);
        Assert.Equal(new Color(1f, 0.7f, 0f, 1f), sprite.color);
        button.isEnabled = false;
        host.Step();
        Assert.Equal(button.disabledColor, sprite.color);
        // The earlier click left the button in this variable, so it is cleared to show that a tap
        // on a disabled button reports nothing.
        seen = null;
        UiTest.Tap(host, UiTest.Screen(0, 0));
        Assert.Null(seen);
    }

    [Fact]
    public void Toggle_groups_keep_one_on_unless_none_is_allowed()
    {
        using var host = new HeadlessHost();
        var root = UiTest.MakeCanvas();
        var toggles = new List<UIToggle>();
        for (int i = 0; i < 3; i++)
        {
            var s = HitTestTests.NewSprite(root, "t" + i, 1);
            // The toggles sit at -200, 0 and 200, so a tap at 200 hits the third and, through
            // their shared group number, turns the first off.
            s.transform.localPosition = new Vector3(-200 + i * 200, 0, 0);
            s.gameObject.AddComponent<UIHitBox>().fitTo = s;
            var t = s.gameObject.AddComponent<UIToggle>();
            t.group = 7;
            t.startsActive = i == 0;
            toggles.Add(t);
        }
        host.Step();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.value));
        UiTest.Tap(host, UiTest.Screen(200, 0));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.value));
        UiTest.Tap(host, UiTest.Screen(200, 0));  // the only one on stays on
        Assert.True(toggles[2].value);
        Assert.Same(toggles[2], UIToggle.GetActiveToggle(7));
        // Once the toggle that is on allows none, it can be switched off, and the group then has
        // no active toggle.
        toggles[2].optionCanBeNone = true;
        toggles[2].value = false;
        Assert.Null(UIToggle.GetActiveToggle(7));

        // The canvas toggles and their group behave the same.
        var group = UiTest.Rect(root, "group", new Vector2(0, 200), new Vector2(10, 10)).gameObject.AddComponent<ToggleGroup>();
        var a = UiTest.Add<Toggle>(group, "a", Vector2.Zero, new Vector2(10, 10));
        var b = UiTest.Add<Toggle>(group, "b", Vector2.Zero, new Vector2(10, 10));
        a.group = group; b.group = group;
        a.isOn = true;
        b.isOn = true;
        Assert.False(a.isOn);
        // This does not take effect: b is the last one on, and the group refuses to go empty until
        // allowSwitchOff is set below.
        b.isOn = false;
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        b.isOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Progress_bars_and_sliders_show_and_take_values()
    {
        using var host = new HeadlessHost();
        var root = UiTest.MakeCanvas();
        var back = HitTestTests.NewSprite(root, "back", 1);
        back.SetDimensions(200, 20);
        back.gameObject.AddComponent<UIHitBox>().fitTo = back;
        var fill = HitTestTests.NewSprite(back, "fill", 2);
        fill.SetDimensions(200, 20);
        var slider = back.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = back;
        slider.foregroundWidget = fill;
        slider.value = 0.25f;
        Assert.Equal(new Vector4(0, 0, 0.25f, 1), fill.drawRegion);
        // The bar is 200 wide around the centre, so a tap at 50 lies 150 from its left end: 150 /
        // 200 = 0.75.
        UiTest.Tap(host, UiTest.Screen(50, 0));
        Assert.Equal(0.75f, slider.value, 3);
        // A filled sprite shows the value through fillAmount, where the plain one above had its
        // draw region cut.
        fill.type = UISprite.Type.Filled;
        slider.value = 0.4f;
        Assert.Equal(0.4f, fill.fillAmount, 3);

        var canvasSlider = UiTest.Add<Slider>(root, "slider", new Vector2(0, 200), new Vector2(200, 20));
        var area = UiTest.Rect(canvasSlider, "area", Vector2.Zero, Vector2.Zero);
        area.anchorMin = Vector2.Zero; area.anchorMax = Vector2.One;
        var fillRect = UiTest.Rect(area, "fill", Vector2.Zero, Vector2.Zero);
        fillRect.gameObject.AddComponent<Image>();
        canvasSlider.gameObject.AddComponent<Image>();
        canvasSlider.fillRect = fillRect;
        canvasSlider.minValue = 0; canvasSlider.maxValue = 10; canvasSlider.wholeNumbers = true;
        // A start value outside the slider's range of 0 to 10 shows that the listener really ran.
        float got = -1;
        canvasSlider.onValueChanged.AddListener(v => got = v);
        // The tap lies 140 along a width of 200, which is 0.7 of the range and so 7; the fill
        // shows it by moving its right anchor to 0.7.
        UiTest.Tap(host, UiTest.Screen(40, 200));
        Assert.Equal(7f, got);
        Assert.Equal(new Vector2(0.7f, 1f), fillRect.anchorMax);
    }
}
