/*
 * Feeds typed characters and whole strings to the text editing code and checks that limits and
 * backspaces never split a visible character. One theory fills InputState.Current.typed frame by
 * frame and runs TextEditing.Apply on a single StringBuilder; the other sets InputField.text
 * directly. Limits count UTF-16 units, and a limit of 0 means none.
 */
using System.Numerics;
using System.Text;

namespace Velmora.Engine.Tests.UI;

/// <summary>Typing into a text box never leaves half a character: emoji, surrogate pairs and accents stay whole.</summary>
public class TextEntryTests
{
    const string Grin = "\U0001F600";              // one surrogate pair
    const string ThumbDark = "\U0001F44D\U0001F3FD"; // a pair and its skin tone
    const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // joined by zero-width joiners
    const string Accent = "e\u0301";                 // a letter and its mark

    /// <summary>
    /// Each row holds a reason, a limit, the text typed per frame and the expected result. Family
    /// is 2+1+2+1+2 = 8 units, so limit 6 leaves 5 after the "a": room for two joined people, yet
    /// nothing of it may go in.
    /// </summary>
    public static TheoryData<string, int, string[], string> Typing => new()
    {
        { "a backspace takes a whole emoji", 0, ["ab" + Grin, "\b"], "ab" },
        { "a backspace takes an emoji with its skin tone", 0, ["x" + ThumbDark, "\b"], "x" },
        { "a backspace takes a joined emoji", 0, ["x" + Family, "\b"], "x" },
        { "a backspace takes a letter with its mark", 0, ["ca" + Accent, "\b"], "ca" },
        { "two backspaces in one frame", 0, ["a" + Grin + Grin + "\b\b"], "a" },
        { "an emoji that does not fit the limit stays out whole", 3, ["ab" + Grin], "ab" },
        { "an emoji that fits the limit goes in", 4, ["ab" + Grin], "ab" + Grin },
        { "a joined emoji past the limit stays out whole", 6, ["a" + Family], "a" },
        // Written as marks: a lone half does not survive the trip as test data.
        { "a lone half of a pair is never typed", 0, ["a{low}b{high}"], "ab" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typed_text_is_edited_a_whole_character_at_a_time(string why, int limit, string[] frames, string expected)
    {
        using var host = new HeadlessHost();
        var text = new StringBuilder();
        foreach (var frame in frames)
        {
            // Clearing first keeps the previous frame's characters from being typed again.
            InputState.Current.typed.Clear().Append(frame.Replace("{low}", "\uDE00", StringComparison.Ordinal).Replace("{high}", "\uD83D", StringComparison.Ordinal));
            TextEditing.Apply(text, limit, InputContentType.Standard, out _);
        }
        Assert.True(expected == text.ToString(), why + ": " + text);
    }

    /// <summary>
    /// Two accented letters make 4 units; a plain cut at 3 would keep the second "e" without its
    /// mark, so only the first letter remains.
    /// </summary>
    [Theory]
    [InlineData("ab" + Grin, 3, "ab")]
    [InlineData("ab" + Grin, 4, "ab" + Grin)]
    [InlineData(Accent + Accent, 3, Accent)]
    [InlineData("plain", 3, "pla")]
    public void A_text_set_past_the_limit_is_cut_between_characters(string value, int limit, string expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var field = UiTest.Add<InputField>(canvas, "name", Vector2.Zero, new Vector2(300, 40));
        field.characterLimit = limit;
        field.text = value;
        Assert.Equal(expected, field.text);
    }
}
