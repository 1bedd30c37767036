using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

// The fallback metrics: narrow characters 0.55 em, wide ones 1 em, line height 1.2 em, ascent 0.8 em.
public class TextLayoutTests : CanvasTest
{
    /// <summary>
    /// Returns the laid out lines as strings. A line keeps the space it broke at, so trailing
    /// spaces are trimmed before comparing, and the default height of 1000 keeps truncation out of
    /// the wrapping tests.
    /// </summary>
    static string[] Lines(string text, float width, TextMarkup markup = TextMarkup.None, float size = 10f, float height = 1000f)
    {
        var l = new TextLayout();
        l.SetSource(text, markup, FontStyle.Normal);
        l.Layout(new TextSettings { size = size, rect = new Rect(0, 0, width, height), verticalOverflow = VerticalWrapMode.Truncate });
        return l.Lines.ToArray().Select(x => new string(l.text.Slice(x.start, x.length)).TrimEnd(' ')).ToArray();
    }

    /// <summary>
    /// At size 10 a width of 20 holds three narrow letters (16.5), and 35 holds three wide ones
    /// (30). In the mixed row "start 开" takes 6 * 5.5 + 10 = 43, and one more wide character would
    /// make 53, past 50.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb", 30f, new[] { "aaaa", "bbbb" })]
    [InlineData("aaaa bbbb", 60f, new[] { "aaaa bbbb" })]
    [InlineData("abcdefghij", 20f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("one\ntwo", 200f, new[] { "one", "two" })]
    [InlineData("你好世界再见", 35f, new[] { "你好世", "界再见" })]
    [InlineData("ゲームを始めます", 40f, new[] { "ゲームを", "始めます" })]
    [InlineData("start 开始比赛", 50f, new[] { "start 开", "始比赛" })]
    public void Wraps_at_spaces_and_between_wide_characters(string text, float width, string[] expected)
        => Assert.Equal(expected, Lines(text, width));

    /// <summary>
    /// Two wide characters fill a width of 20, so plain filling would put "。" first on the second
    /// line. Joining the lines again shows that moving the break loses no character.
    /// </summary>
    [Fact]
    public void Closing_punctuation_never_starts_a_line()
    {
        var lines = Lines("你好。世界！再见", 20f);
        Assert.All(lines, l => Assert.DoesNotContain(l[0], "。！"));
        Assert.Equal("你好。世界！再见", string.Concat(lines));
    }

    [Fact]
    public void Thai_breaks_between_letters_but_keeps_marks_with_them()
    {
        const string thai = "สวัสดีครับยินดีต้อนรับ";
        var lines = Lines(thai, 18f);
        Assert.True(lines.Length > 3);
        Assert.Equal(thai, string.Concat(lines));
        foreach (var l in lines)
        {
            int c = l[0];
            // These code points are Thai vowel signs and tone marks that attach to the consonant
            // before them, so a line starting with one would have torn it from its letter.
            Assert.False(c == 0x0E31 || (c >= 0x0E34 && c <= 0x0E3A) || (c >= 0x0E47 && c <= 0x0E4E), $"line starts with a mark: {l}");
        }
    }

    [Fact]
    public void Measures_lines_and_truncates_what_does_not_fit()
    {
        var l = new TextLayout();
        l.SetSource("aaaa bbbb cccc", TextMarkup.None, FontStyle.Normal);
        l.Layout(new TextSettings { size = 10, rect = new Rect(0, 0, 30, 30), verticalOverflow = VerticalWrapMode.Truncate });
        // Two lines of 12 fit in a height of 30, a third would need 36. The 10 visible characters
        // are two words of four plus the space after each, while the printed width of 22 leaves
        // that space out.
        Assert.Equal(2, l.lineCount_);
        Assert.True(l.truncated);
        Assert.Equal(10, l.characterCountVisible);
        Assert.Equal(new Vector2(22f, 24f), l.printedSize);
        // The unwrapped width ignores both the wrapping and the cut: all 14 characters give 77,
        // and taking off six (33) leaves 44, the width of eight.
        Assert.Equal(8f * 5.5f, l.MeasureUnwrappedWidth(null, 10f, 0f) - 6f * 5.5f, 3);
    }

    [Fact]
    public void Alignment_places_the_runs_and_baselines()
    {
        var l = new TextLayout();
        l.SetSource("ab", TextMarkup.None, FontStyle.Normal);
        l.Layout(new TextSettings { size = 10, rect = new Rect(-50, -20, 100, 40), alignment = TextAnchor.MiddleCenter });
        var run = Assert.Single(l.Runs.ToArray());
        Assert.Equal(-5.5f, run.origin.X, 3);       // 11 wide, centred
        Assert.Equal(6f - 8f, run.origin.Y, 3);     // line of 12 centred: top at 6, baseline 8 below
        // The same source is laid out again without another SetSource. The text now ends at 100,
        // so it starts at 100 - 11 = 89; y grows upwards, so a line resting on the bottom edge has
        // its top at 12 and its baseline at 4.
        l.Layout(new TextSettings { size = 10, rect = new Rect(0, 0, 100, 40), alignment = TextAnchor.LowerRight });
        run = l.Runs[0];
        Assert.Equal(89f, run.origin.X, 3);
        Assert.Equal(12f - 8f, run.origin.Y, 3);
    }

    [Fact]
    public void Letter_spacing_places_every_letter_at_its_spaced_position()
    {
        var l = new TextLayout();
        l.SetSource("abc", TextMarkup.None, FontStyle.Normal);
        l.Layout(new TextSettings { size = 10, rect = new Rect(0, 0, 100, 40), characterSpacing = 4f });
        var xs = l.Runs.ToArray().Select(r => r.origin.X).ToArray();
        // With spacing each letter gets a run of its own, 5.5 + 4 = 9.5 after the one before. The
        // last letter adds no spacing, hence two gaps and not three in the printed width.
        Assert.Equal(new[] { 0f, 9.5f, 19f }, xs);
        Assert.Equal(3 * 5.5f + 2 * 4f, l.printedSize.X, 3);
    }

    [Fact]
    public void Rich_text_tags_become_styles()
    {
        var l = new TextLayout();
        // Known tags vanish from the text, an unknown one stays as typed, and the quad tag leaves
        // no characters behind.
        l.SetSource("<color=#FF0000>red</color> <b>bold</b> <size=20>big</size> <i>x</i> <unknown><quad material=1 size=20 x=0.1 y=0.1 width=0.5 height=0.5 />", TextMarkup.Rich, FontStyle.Normal);
        Assert.Equal("red bold big x <unknown>", new string(l.text));
        l.Layout(new TextSettings { size = 10, rect = new Rect(0, 0, 1000, 100), horizontalOverflow = HorizontalWrapMode.Overflow });
        var runs = l.Runs.ToArray();
        // A run is found by its text, and its styleIndex then leads to the style the tag produced.
        var red = runs.First(r => new string(l.text.Slice(r.start, r.length)) == "red");
        Assert.True(l.styles[red.styleIndex].hasRgb);
        Assert.Equal(Color.red, l.styles[red.styleIndex].rgb);
        var bold = runs.First(r => new string(l.text.Slice(r.start, r.length)) == "bold");
        Assert.Equal(FontStyle.Bold, l.styles[bold.styleIndex].fontStyle);
        var big = runs.First(r => new string(l.text.Slice(r.start, r.length)) == "big");
        Assert.Equal(20f, big.size);
        // The tallest run sets the line height: 20 * 1.2 = 24, although the layout size is 10.
        Assert.Equal(24f, l.Lines[0].height);
    }

    [Fact]
    public void Bracket_codes_colour_alpha_pop_and_bold()
    {
        var l = new TextLayout();
        // Six hex digits set a colour until [-] takes it off, two set the alpha, and [zz], which
        // is neither a code nor hex, stays in the text.
        l.SetSource("RACE [FFAE00](3)[-] [80]half[FF] [b]b[/b] [zz] [u]u[/u]", TextMarkup.Bracket, FontStyle.Normal);
        Assert.Equal("RACE (3) half b [zz] u", new string(l.text));
        l.Layout(new TextSettings { size = 10, rect = new Rect(0, 0, 1000, 100), horizontalOverflow = HorizontalWrapMode.Overflow });
        // Runs can carry the spaces next to a word, so the text is trimmed before it is compared.
        TextStyle StyleOf(string s) => l.styles[l.Runs.ToArray().First(r => new string(l.text.Slice(r.start, r.length)).Trim() == s).styleIndex];
        Assert.Equal(new Color(1f, 0xAE / 255f, 0f, 1f), StyleOf("(3)").rgb);
        Assert.False(StyleOf("RACE").hasRgb);
        Assert.Equal(0x80 / 255f, StyleOf("half").alpha, 4);
        Assert.Equal(FontStyle.Bold, StyleOf("b").fontStyle);
    }
}

/// <summary>
/// Exercises the Text component inside a running host: its preferred and best-fit sizes, the order
/// of its draw calls, and when it rebuilds.
/// </summary>
public class TextComponentTests : CanvasTest
{
    static Text MakeText(HeadlessHost host, string s, Vector2 size)
    {
        var canvas = UiTest.MakeCanvas();
        var t = UiTest.Add<Text>(canvas, "text", Vector2.Zero, size);
        t.fontSize = 10;
        t.text = s;
        host.Step();
        return t;
    }

    [Fact]
    public void Preferred_size_and_best_fit()
    {
        using var host = new HeadlessHost();
        var t = MakeText(host, "aaaa bbbb", new Vector2(30, 100));
        // The preferred width is that of one unwrapped line, 9 * 5.5, even though the box is 30
        // wide. The preferred height does wrap to the box, giving two lines of 12.
        Assert.Equal(49.5f, t.preferredWidth, 3);
        Assert.Equal(24f, t.preferredHeight, 3);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 4;
        t.resizeTextMaxSize = 40;
        t.rectTransform.sizeDelta = new Vector2(100, 20);
        // Height is what stops the growth: size 17 would need 20.4 in a box 20 high, while the
        // width would still allow 20.
        Assert.Equal(16f, t.fittedFontSize); // 9 chars * 0.55 * 16 = 79.2 wide, 19.2 high
    }

    [Fact]
    public void Draws_only_the_visible_characters_with_shadow_and_outline_first()
    {
        using var host = new HeadlessHost();
        var t = MakeText(host, "Hello world", new Vector2(300, 40));
        t.gameObject.AddComponent<Outline>().effectColor = Color.black;
        t.maxVisibleCharacters = 7;
        var p = new RecordingPainter();
        host.Step();
        host.Runtime.DrawOverlays(p);
        // The outline adds four black copies, drawn before the white text so that it ends up on
        // top. The limit of 7 visible characters counts the space.
        Assert.Equal(5, p.texts.Count);
        Assert.All(p.texts.Take(4), c => Assert.Equal(Color.black, c.color));
        Assert.Equal(Color.white, p.texts[4].color);
        Assert.Equal("Hello w", string.Concat(p.texts[4].text));
    }

    [Fact]
    public void Setting_the_same_text_rebuilds_nothing_and_spans_avoid_strings()
    {
        using var host = new HeadlessHost();
        var t = MakeText(host, "123", new Vector2(100, 40));
        var p = new RecordingPainter();
        host.Runtime.DrawOverlays(p);
        // The counter is static and other graphics add to it, so the test compares differences. It
        // is read after a first draw, when the initial build is already counted.
        long before = Graphic.rebuildCount;
        t.text = "123";
        t.SetText("123".AsSpan());
        host.Runtime.DrawOverlays(p);
        Assert.Equal(before, Graphic.rebuildCount);
        // Different content costs exactly one rebuild by the next draw, and text reads back what
        // was given as a span.
        t.SetText("456".AsSpan());
        host.Runtime.DrawOverlays(p);
        Assert.Equal(before + 1, Graphic.rebuildCount);
        Assert.Equal("456", t.text);
    }
}
