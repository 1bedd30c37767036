/*
 * Checks when the typewriter effect reveals each character, how it treats pauses, markup and
 * fading, and when it reports its end. Each test builds a text with the effect through one helper,
 * then steps a headless host whose frame time is chosen to make the schedule predictable. The
 * first step after enabling is time zero and already shows the first character. Most checks
 * compare the text after a given number of steps, so adding or removing a step shifts every later
 * expectation.
 */
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

public sealed class TypewriterTests
{
    // 1/16 s frames keep every sum of frame times exact.
    const float Frame = 0.0625f;

    /// <summary>
    /// The object stays inactive while the text and settings are filled in, so the effect first
    /// becomes enabled with its final content and speed. Activating it earlier would let it start
    /// with default settings.
    /// </summary>
    static (uUITypewriterEffect fx, Text text) Make(string content, Action<uUITypewriterEffect>? setup = null)
    {
        var go = new GameObject("Typed");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = content;
        var fx = go.AddComponent<uUITypewriterEffect>();
        setup?.Invoke(fx);
        go.SetActive(true);
        return (fx, text);
    }

    [Fact]
    public void Hi_Go_types_on_a_fixed_schedule_with_a_pause_after_the_sentence()
    {
        using var host = new HeadlessHost(frameTime: 0.03f);
        // At 10 characters a second "H", "i" and "." fall due at 0, 0.1 and 0.2 s. The period adds
        // 0.5 s, which moves the space from 0.3 to 0.8 s; the first frame past that is number 27,
        // at 0.81 s.
        var (fx, text) = Make("Hi. Go", f => { f.charsPerSecond = 10; f.delayOnPeriod = 0.5f; });
        var seen = new List<string>();
        for (int k = 0; k <= 40; k++) { host.Step(); seen.Add(text.text); }

        // Frame k runs 0.03 · k s after the first one.
        Assert.Equal("H", seen[0]);
        Assert.Equal("H", seen[3]);     // 0.09 s
        Assert.Equal("Hi", seen[4]);    // 0.12 s
        Assert.Equal("Hi.", seen[7]);   // 0.21 s
        Assert.Equal("Hi.", seen[26]);  // 0.78 s
        Assert.Equal("Hi. ", seen[27]); // 0.81 s
        Assert.Equal("Hi. Go", seen[40]);
        Assert.False(fx.isActive);
    }

    [Theory]
    [InlineData("3.5", new[] { 0f, 0.1f, 0.2f })]       // a period inside a number adds nothing
    [InlineData("a.", new[] { 0f, 0.1f })]              // a period at the very end adds its delay ...
    [InlineData("a!\nb", new[] { 0f, 0.1f, 0.7f, 1.0f })] // ... as do "!" before a line break and the break itself
    public void Pauses_follow_sentence_ends_and_line_breaks(string content, float[] revealAt)
    {
        using var host = new HeadlessHost(frameTime: Frame / 4f);
        var (fx, text) = Make(content, f => { f.charsPerSecond = 10; f.delayOnPeriod = 0.5f; f.delayOnNewLine = 0.2f; });
        host.Step();
        double start = host.Realtime;
        var firstSeen = new Dictionary<int, double>();
        // The five-second limit keeps an effect that never finishes from hanging the test.
        while (fx.isActive && host.Realtime - start < 5)
        {
            // TryAdd keeps the first time a length was seen and ignores later frames with the same
            // length.
            firstSeen.TryAdd(text.text.Length, host.Realtime - start);
            host.Step();
        }
        // The loop ends as soon as the effect goes inactive, so the frame that showed the last
        // character is recorded here.
        firstSeen.TryAdd(text.text.Length, host.Realtime - start);
        // A character can appear up to one frame after it falls due, so the upper bound allows one
        // frame of 1/64 s; the extra 0.001 absorbs rounding.
        for (int i = 0; i < revealAt.Length; i++)
            Assert.InRange(firstSeen[i + 1], revealAt[i] - 0.001, revealAt[i] + Frame / 4f + 0.001);
        // The end of the last pause is not waited for.
        Assert.Equal(content, text.text);
    }

    [Fact]
    public void An_empty_text_finishes_on_the_first_frame_and_reports_once_with_itself_as_instance()
    {
        using var host = new HeadlessHost();
        uUITypewriterEffect? seenInstance = null;
        int calls = 0;
        // The static Instance is read inside the callback, because it points at the effect only
        // while callbacks run and is null again afterwards.
        var (fx, _) = Make("", f => f.onFinished.Add(() => { calls++; seenInstance = uUITypewriterEffect.Instance; }));
        host.RunFrames(3);
        Assert.Equal(1, calls);
        Assert.Same(fx, seenInstance);
        Assert.Null(uUITypewriterEffect.Instance);
        Assert.False(fx.isActive);
    }

    [Fact]
    public void Markup_is_revealed_whole_and_a_text_ending_in_a_tag_still_finishes()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        int calls = 0;
        // 16 characters a second at 1/16 s a frame gives one visible character per frame. Tags
        // take no turn of their own: "[b]" arrives together with "d" in the third frame.
        var (fx, text) = Make("[ff0000]Re[b]d[/b]", f => { f.charsPerSecond = 16; f.onFinished.Add(() => calls++); });
        var seen = new List<string>();
        for (int k = 0; k < 6; k++) { host.Step(); seen.Add(text.text); }
        Assert.Equal("[ff0000]R", seen[0]);
        Assert.Equal("[ff0000]Re", seen[1]);
        Assert.Equal("[ff0000]Re[b]d", seen[2]);
        Assert.Equal(1, calls);
        Assert.False(fx.isActive);
    }

    [Theory]
    [InlineData(false, new[] { "[80]a", "a[80]b", "ab" })]
    [InlineData(true, new[] { "[80]a[00]b", "a[80]b[00]", "ab[00]" })]
    public void Fading_writes_alpha_codes_and_reports_the_end_a_frame_after_the_last_fade(bool keepFull, string[] frames)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        int calls = 0;
        var (fx, text) = Make("ab", f => { f.charsPerSecond = 16; f.fadeInTime = 2f * Frame; f.keepFullDimensions = keepFull; f.onFinished.Add(() => calls++); });
        for (int k = 0; k < frames.Length; k++)
        {
            host.Step();
            Assert.Equal(frames[k], text.text);
            Assert.Equal(0, calls);
        }
        // The third frame already shows the finished text, yet the end is reported only in this
        // fourth one.
        host.Step();
        Assert.Equal(1, calls);
        Assert.False(fx.isActive);
    }

    [Fact]
    public void Keeping_full_dimensions_hides_the_rest_behind_a_transparent_code()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var (_, text) = Make("abc", f => { f.charsPerSecond = 16; f.keepFullDimensions = true; });
        host.Step();
        Assert.Equal("a[00]bc", text.text);
        host.Step();
        Assert.Equal("ab[00]c", text.text);
    }

    [Fact]
    public void Reenabling_restarts_the_whole_text_but_keeps_the_clock_while_ResetToBeginning_clears_it()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var (fx, text) = Make("abcdefghijklmnop", f => f.charsPerSecond = 16);
        host.RunFrames(3);
        Assert.Equal("abc", text.text);
        fx.enabled = false;
        // The clock runs on while the effect is disabled: 0.5 s at 16 characters a second is eight
        // characters, so the first frame after enabling shows at least that many.
        host.RunSeconds(0.5f); // eight characters fall due meanwhile
        fx.enabled = true;
        host.Step();
        Assert.True(text.text.Length >= 8, text.text);
        Assert.StartsWith("abcdefgh", text.text);
        host.RunFrames(10);
        Assert.Equal("abcdefghijklmnop", text.text);
        Assert.False(fx.isActive);

        // A text changed by the scene while disabled is the one typed next.
        fx.enabled = false;
        text.text = "xyz";
        fx.enabled = true;
        host.Step();
        // The clock was not cleared, so more than one letter may already be due. Only the start
        // and the absence of the old text are checked.
        Assert.StartsWith("x", text.text);
        Assert.DoesNotContain("a", text.text);

        fx.ResetToBeginning(); // starts over at once, with a fresh clock
        Assert.Equal("x", text.text);
        host.Step();
        Assert.Equal("xy", text.text);
    }

    [Fact]
    public void Finish_shows_everything_at_once_but_before_the_first_frame_leaves_the_text_alone()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        int calls = 0;
        var (fx, text) = Make("Hello", f => { f.charsPerSecond = 16; f.onFinished.Add(() => calls++); });
        // No frame has run, so the text has not been cut yet. Finish then has nothing to restore
        // but still reports the end once.
        Assert.True(fx.resetPending);
        fx.Finish();
        Assert.Equal("Hello", text.text);
        Assert.Equal(1, calls);
        fx.Finish(); // no longer active: nothing
        Assert.Equal(1, calls);

        // Switching off and on again starts a new run, which may report its own end; the count
        // therefore reaches 2.
        fx.enabled = false;
        fx.enabled = true;
        host.Step();
        Assert.Equal("H", text.text);
        fx.Finish();
        Assert.Equal("Hello", text.text);
        Assert.Equal(2, calls);
        host.RunFrames(3);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_speed_below_one_is_raised_to_one_and_stored()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var (fx, text) = Make("ab", f => f.charsPerSecond = 0);
        host.Step();
        Assert.Equal(1, fx.charsPerSecond);
        // Steps fall at 0, 0.25, 0.5 and 0.75 s, all before the second character is due at 1 s.
        // The fifth step lands on 1 s and shows it.
        host.RunFrames(3);
        Assert.Equal("a", text.text);
        host.Step();
        Assert.Equal("ab", text.text);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        // The throwing callback is added first, so the count below proves that the one after it
        // was still reached.
        Make("", f => { f.onFinished.Add(() => throw new InvalidOperationException("boom")); f.onFinished.Add(() => calls++); });
        host.Step();
        Assert.Equal(1, calls);
        Assert.Contains(host.Errors, e => e.Contains("boom"));
    }
}
