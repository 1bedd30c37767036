/*
 * Exercises the small interface widgets one by one: scaler matching, timer, slider colours,
 * section slider, video frame, percentages, panel switch, emoticons and text shortening.
 * Components that read their settings on waking are added to an inactive object, configured, and
 * only then activated. Others are set up live and watched over a few frames. Screen size and text
 * service are global, so they are saved, fixed for the test and restored afterwards.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// test changes them.
    /// </summary>
    readonly int _w = Screen.width, _h = Screen.height;
    readonly ITextService _text = TextService.Current;

    public WidgetTests()
    {
        // Fixed fallback metrics, whatever another test installed.
        TextService.Current = null!;
        Screen.SetSize(1280, 720);
    }

    /// <summary>
    /// Runs after a failed test too, so a test that changed the screen size cannot disturb the next
    /// one.
    /// </summary>
    public void Dispose()
    {
        TextService.Current = _text;
        Screen.SetSize(_w, _h);
    }

    [Theory]
    [InlineData(1024, 768, 0f)]  // 4:3 matches width
    [InlineData(1000, 650, 0f)]  // exactly 0.65 still counts as squarish
    [InlineData(1920, 1080, 1f)] // 16:9 matches height
    [InlineData(1280, 720, 1f)]
    public void CanvasScalerMatch_picks_width_or_height_by_the_screen_shape(int w, int h, float match)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(w, h);
        var scalers = new[] { new GameObject("A").AddComponent<CanvasScaler>(), new GameObject("B").AddComponent<CanvasScaler>() };
        // 0.5 is neither expected result, so a scaler that was never written to fails the check.
        foreach (var s in scalers) s.matchWidthOrHeight = 0.5f;
        var go = new GameObject("Match");
        go.SetActive(false);
        // The gap in the middle must be skipped without stopping the loop, or the second scaler
        // would keep 0.5.
        go.AddComponent<CanvasScalerMatch>().arAanvasScaler = new CanvasScaler?[] { scalers[0], null, scalers[1] };
        go.SetActive(true);
        Assert.All(scalers, s => Assert.Equal(match, s.matchWidthOrHeight));
    }

    [Theory]
    [InlineData(0, 0, "24H 01M")]
    [InlineData(12, 30, "11H 31M")]
    [InlineData(23, 59, "0H 02M")]
    public void StupidTimer_counts_the_minutes_left_in_the_day_once_a_second(int hour, int minute, string expected)
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var text = new GameObject("Time").AddComponent<Text>();
        text.text = "scene";
        var timer = new GameObject("Timer").AddComponent<StupidTimer>();
        timer.timeText = text;
        timer.clock = () => new DateTime(2024, 5, 1, hour, minute, 10);
        // Three frames add up to 0.75 s, so the scene's text must still stand. The fourth reaches
        // 1 s, writes the time and sets the counter back to 0.
        host.RunFrames(3);
        Assert.Equal("scene", text.text);
        host.Step();
        Assert.Equal(expected, text.text);
        Assert.Equal(0f, timer.elapsed);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(0.75f, 0.5f, (1f + 235f / 255f) / 2f, 2f / 255f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.3f, 1f, 0f, 0f)]
    public void uUISliderColors_runs_red_yellow_green_and_keeps_the_fill_alpha(float value, float r, float g, float b)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Slider");
        go.SetActive(false);
        var slider = go.AddComponent<Slider>();
        var fill = new GameObject("Fill");
        fill.transform.SetParent(go.transform, false);
        var image = fill.AddComponent<Image>();
        image.color = new Color(0.2f, 0.2f, 0.2f, 0.4f);
        slider.fillRect = fill.GetRectTransform();
        // Lets the slider hold -0.3, which must still come out red. It also shows that the raw
        // value is used: 0 is above the minimum here and is nevertheless pure red.
        slider.minValue = -1f;
        slider.value = value;
        go.AddComponent<uUISliderColors>();
        go.SetActive(true);
        host.Step();
        Assert.Equal(r, image.color.r, 4);
        Assert.Equal(g, image.color.g, 4);
        Assert.Equal(b, image.color.b, 4);
        // Alpha keeps the 0.4 set above; only the three colour channels are replaced.
        Assert.Equal(0.4f, image.color.a, 4);
    }

    [Fact]
    public void UISectionSlider_lights_sections_from_the_first_and_clamps_the_value()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Sections");
        var sprites = new UISprite[5];
        for (int i = 0; i < 5; i++)
        {
            var s = new GameObject("S" + i);
            s.transform.SetParent(go.transform, false);
            sprites[i] = s.AddComponent<UISprite>();
        }
        var slider = go.AddComponent<UISectionSlider>();
        slider.sections = sprites;
        slider.onColor = UIColors.GREEN;
        slider.offColor = UIColors.GRAY;

        slider.value = 3;
        Assert.Equal(3, slider.value);
        // A value of 3 lights the sections with index 0 to 2.
        Assert.Equal(new[] { UIColors.GREEN, UIColors.GREEN, UIColors.GREEN, UIColors.GRAY, UIColors.GRAY }, sprites.Select(s => s.color));
        slider.value = 7;
        Assert.Equal(5, slider.value);
        Assert.All(sprites, s => Assert.Equal(UIColors.GREEN, s.color));
        // The same value again recolours nothing.
        sprites[0].color = UIColors.RED;
        // 9 is clamped to 5, which is the value already held, so the setter repaints nothing and
        // the red stays. The comparison must therefore come after clamping.
        slider.value = 9;
        Assert.Equal(UIColors.RED, sprites[0].color);
        slider.value = -2;
        Assert.Equal(0, slider.value);
        Assert.All(sprites, s => Assert.Equal(UIColors.GRAY, s.color));
    }

    [Fact]
    public void UISectionSlider_collects_its_direct_sprite_children_sorted_by_name()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Sections");
        go.SetActive(false);
        foreach (var n in new[] { "b", "a", "c" })
        {
            var s = new GameObject(n);
            s.transform.SetParent(go.transform, false);
            s.AddComponent<UISprite>();
        }
        // This name would sort before "a", so a search that went deeper than the direct children
        // would put it first in the result.
        var deep = new GameObject("0 deep");
        deep.transform.SetParent(go.transform.Find("a")!, false);
        deep.AddComponent<UISprite>();
        var slider = go.AddComponent<UISectionSlider>();
        // Works as a one-time request: waking collects the sections and clears the flag again.
        slider.updateSections = true;
        go.SetActive(true);
        Assert.False(slider.updateSections);
        Assert.Equal(new[] { "a", "b", "c" }, slider.sections.Select(s => s!.name));
    }

    [Fact]
    public void Frame2D_is_dark_until_given_a_texture_and_bright_sets_a_grey()
    {
        using var host = new HeadlessHost();
        // Starts red so that black after activation can only come from the frame itself.
        var material = new Material(Shader.Unlit) { color = UIColors.RED };
        var go = new GameObject("Frame");
        go.SetActive(false);
        var frame = go.AddComponent<Frame2D>();
        frame.material = material;
        go.SetActive(true);
        Assert.Equal(UIColors.BLACK, material.color);

        frame.bright = 0.5f;
        Assert.Equal(0.5f, frame.bright);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), material.color);

        var tex = new Texture2D(2, 2);
        frame.texture = tex;
        Assert.Same(tex, frame.texture);
        // Assigning a texture turns the tint white, replacing the grey set through bright, so the
        // picture shows in its own colours.
        Assert.Equal(UIColors.WHITE, frame.color);
    }

    [Fact]
    public void Percentages_show_the_whole_part_of_the_widened_value()
    {
        using var host = new HeadlessHost();
        var slider = new GameObject("Slider").AddComponent<Slider>();
        // 0.57f is slightly below 0.57 once widened to double, about 0.56999999. Times 100 and cut
        // to a whole number it gives 56, where rounding would give 57.
        slider.value = 0.57f;
        var go = new GameObject("Value");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<uUIGetSliderPercentageValue>().sliderObject = slider;
        go.SetActive(true);
        host.Step();
        Assert.Equal("56%", text.text);

        var bar = new GameObject("Bar").AddComponent<Scrollbar>();
        bar.value = 1f;
        var go2 = new GameObject("Value2");
        go2.SetActive(false);
        var text2 = go2.AddComponent<Text>();
        go2.AddComponent<uUIGetScrollPercentageValue>().scrollBarObject = bar;
        go2.SetActive(true);
        host.Step();
        Assert.Equal("100%", text2.text);
    }

    [Fact]
    public void SwitchPanels_follows_its_toggle_and_emoticons_become_inline_pictures()
    {
        using var host = new HeadlessHost();
        var menu = new GameObject("Menu");
        var panel = new GameObject("Panel");
        var go = new GameObject("Switch");
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        var sw = go.AddComponent<SwitchPanels>();
        sw.Menu = menu;
        sw.Panel = panel;
        go.SetActive(true);
        // No frame is run between setting the toggle and the checks, so the switch has to react to
        // the change itself and not in an update.
        toggle.isOn = true;
        Assert.True(menu.activeSelf);
        Assert.False(panel.activeSelf);
        toggle.isOn = false;
        Assert.False(menu.activeSelf);
        Assert.True(panel.activeSelf);

        var t = new GameObject("Chat");
        t.SetActive(false);
        var text = t.AddComponent<Text>();
        text.text = "hi :) ok :)";
        var emo = t.AddComponent<uUIEmoticons>();
        t.SetActive(true);
        host.Step();
        Assert.Equal("hi :) ok :)", text.text);
        // Support is off until now and the text stayed untouched. Once on, the next frame replaces
        // every ":)", not just the first.
        emo.isSupported = true;
        host.Step();
        Assert.Equal("hi " + uUIEmoticons.QUAD + " ok " + uUIEmoticons.QUAD, text.text);
    }

    [Fact]
    public void TextEllipsis_leaves_a_fitting_text_and_shortens_an_overflowing_one()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The width is set before the text, so the text is measured against its final box.
        TextEllipsis Make(string s, float width)
        {
            var go = new GameObject("Name");
            go.transform.SetParent(canvas.transform, false);
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(width, 30f);
            var t = go.AddComponent<TextEllipsis>();
            t.fontSize = 20;
            t.text = s;
            return t;
        }
        var fits = Make("Short", 400f);
        var tooLong = Make("A rather long rider name that overflows", 120f);
        // Shortening may need more than one round of building and stepping, so several are run
        // before the result is judged.
        for (int i = 0; i < 6; i++)
        {
            // What drawing does: build the meshes that changed.
            _ = fits.characterCountVisible;
            _ = tooLong.characterCountVisible;
            host.Step();
        }
        Assert.Equal("Short", fits.text);
        Assert.EndsWith("...", tooLong.text);
        Assert.StartsWith("A r", tooLong.text);
        // Half a unit of slack covers rounding in the measured width; the start and the dots are
        // checked above because the exact cut depends on the metrics.
        Assert.True(tooLong.preferredWidth <= 120f + 0.5f, tooLong.text);
    }
}
