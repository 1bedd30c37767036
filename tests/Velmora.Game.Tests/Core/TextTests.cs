/*
 * Pins down the small helpers for text, lists, flags, averages, durations and screen sizes, mostly
 * as tables of input and expected output. Most tests call a static helper directly and need no
 * engine; the ScreenMetrics test creates a HeadlessHost, since it compares against Screen.
 * StringBuilderCache and ScreenMetrics keep static state, so the order of calls inside their tests
 * matters.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Core;

public sealed class TextTests
{
    /// <summary>
    /// Trimming stops at the first other character from the end: "1.500" loses two zeros and keeps
    /// the 5, while "000" is used up entirely and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("1200", '0', "12")]
    [InlineData("000", '0', "")]
    [InlineData("", '0', "")]
    [InlineData("1.500", '0', "1.5")]
    [InlineData("abc", '0', "abc")]
    public void TrimTrailingChar_removes_every_trailing_occurrence(string text, char c, string expected)
        => Assert.Equal(expected, StringUtil.TrimTrailingChar(text, c));

    /// <summary>
    /// A minus sign reads as -1 and other characters that are not digits as 0, so a result of 0
    /// does not prove that the character was '0'. The cases '/' and ':' sit directly before '0' and
    /// after '9' in the character set and guard the edges of the range.
    /// </summary>
    [Theory]
    [InlineData('7', 7)]
    [InlineData('0', 0)]
    [InlineData('9', 9)]
    [InlineData('-', -1)]
    [InlineData('.', 0)]
    [InlineData('/', 0)]
    [InlineData('x', 0)]
    [InlineData(',', 0)]
    [InlineData(':', 0)]
    public void DigitLookup_reads_the_table(char c, int expected) => Assert.Equal(expected, DigitLookup.Get(c));

    [Fact]
    public void MovingAverage_keeps_a_window_of_samples()
    {
        var avg = new MovingAverage(3);
        // Until the window is full, the sum is divided by the samples so far: 3, then (3+6)/2 =
        // 4.5, then 18/3 = 6. The fourth push drops the 3, giving (6+9+12)/3 = 9.
        Assert.Equal(new[] { 3f, 4.5f, 6f, 9f }, new[] { 3f, 6f, 9f, 12f }.Select(avg.Push).ToArray());

        avg.Reset();
        Assert.Equal(0f, avg.average);
        Assert.Equal(10f, avg.Push(10f));
        Assert.Equal(5, new MovingAverage().capacity);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MovingAverage(0));
    }

    /// <summary>
    /// The target index is a position in the list before the item is taken out. Moving "a" from 0
    /// to 2 puts it in front of "c", giving b,a,c,d, and a target equal to the count, 4 here, moves
    /// it to the end.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "b,a,c,d")]
    [InlineData(3, 1, "a,d,b,c")]
    [InlineData(1, 1, "a,b,c,d")]
    [InlineData(0, 4, "b,c,d,a")]
    public void MoveItem_by_index(int from, int to, string expected)
    {
        var list = new List<string> { "a", "b", "c", "d" };
        RandomUtil.MoveItem(list, from, to);
        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void List_helpers_leave_empty_lists_and_absent_items_alone()
    {
        var list = new List<string> { "a", "b", "c" };
        RandomUtil.MoveItem(list, "z", 0);
        RandomUtil.MoveItem(list, (string)null!, 0);
        Assert.Equal("a,b,c", string.Join(",", list));
        RandomUtil.MoveItem(list, "c", 0);
        Assert.Equal("c,a,b", string.Join(",", list));

        var empty = new List<string>();
        Assert.Null(RandomUtil.GetFirst(empty));
        Assert.Null(RandomUtil.PopFirst(empty));
        Assert.Null(RandomUtil.PickRandom(empty));
        Assert.Null(RandomUtil.PickRandom(Array.Empty<string>()));

        // PopFirst takes "c" out of c,a,b, while GetFirst only reads "a", so two items remain.
        Assert.Equal("c", RandomUtil.PopFirst(list));
        Assert.Equal("a", RandomUtil.GetFirst(list));
        Assert.Equal(2, list.Count);

        var copy = RandomUtil.CopyList(list);
        Assert.NotSame(list, copy);
        Assert.Equal(list, copy);
        var numbers = Enumerable.Range(0, 20).ToList();
        // The order is random, so the result is sorted first; this shows that no number was lost
        // or doubled. The source list is the expected side and has to keep its own order for the
        // two to match.
        Assert.Equal(numbers, RandomUtil.Shuffle(numbers).Order());
        Assert.Contains(RandomUtil.PickRandom(numbers), numbers);
    }

    [Fact]
    public void FlagSet_sets_clears_and_tests_any_bit()
    {
        var flags = new FlagSet(1, 4);
        Assert.Equal(5, flags.value);
        Assert.True(flags.HasFlags(4));
        Assert.False(flags.HasFlags(2));
        // One shared bit is enough: 5 and 6 have bit 4 in common, although bit 2 is not set.
        // Callers that need all the bits must test them one at a time.
        Assert.True(flags.HasFlags(6));
        flags.ClearFlags(1);
        Assert.Equal(4, flags.value);
        flags.SetFlags(8);
        Assert.Equal(12, flags.value);
        Assert.Equal(0, new FlagSet().value);
    }

    [Fact]
    public void StringBuilderCache_hands_out_two_builders_emptied()
    {
        var first = StringBuilderCache.GetClearedBuilder().Append("key");
        var second = StringBuilderCache.GetClearedSecondBuilder().Append("other");
        Assert.NotSame(first, second);
        Assert.Equal("key", first.ToString());

        // Asking for the cleared builder again returns the same object and wipes "key". Text must
        // be copied out with ToString before the next request, and code that builds two texts at
        // once needs the second builder.
        Assert.Same(first, StringBuilderCache.GetClearedBuilder());
        Assert.Equal(0, first.Length);
        Assert.Same(first, StringBuilderCache.GetBuilder());
        Assert.Same(second, StringBuilderCache.GetSecondBuilder());
        Assert.Equal(0, StringBuilderCache.ClearBuilder(second.Append("x")).Length);
    }

    /// <summary>
    /// Hours and days appear once they are reached. 90061 is 86400 + 3600 + 60 + 1, one of each
    /// unit, hence 01:01:01:01.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(90061, "01:01:01:01")]
    public void ConvertTime2_clock_texts(double seconds, string expected) => Assert.Equal(expected, Utility.ConvertTime2(seconds));

    /// <summary>
    /// At most two neighbouring units are shown. A second unit of zero is left out but the space
    /// before it stays, as in "1m ". In the last case the hours are zero, so the remaining 59
    /// minutes and 59 seconds are dropped.
    /// </summary>
    [Theory]
    [InlineData(45, "45s")]
    [InlineData(60, "1m ")]
    [InlineData(75, "1m 15s")]
    [InlineData(3600, "1h ")]
    [InlineData(3660, "1h 1m")]
    [InlineData(86400, "1d ")]
    [InlineData(90000, "1d 1h")]
    [InlineData(2 * 86400 + 3599, "2d ")]
    public void ConvertTime_two_unit_texts(double seconds, string expected) => Assert.Equal(expected, Utility.ConvertTime(seconds));

    /// <summary>
    /// Halves round to the even number, so 2.5 gives 2 and 3.5 gives 4. From 1000 on, about three
    /// digits are kept: 12345 becomes 12.3K and 123456 becomes 123K. After T the suffixes go on as
    /// letter pairs, one step for each factor of 1000.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(2.5, "2")]
    [InlineData(3.5, "4")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(12345, "12.3K")]
    [InlineData(123456, "123K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(2.5e9, "2.5B")]
    [InlineData(1e12, "1T")]
    [InlineData(1e15, "1aa")]
    [InlineData(1e18, "1ab")]
    public void Convert_short_number_texts(double number, string expected) => Assert.Equal(expected, Utility.Convert(number));

    [Fact]
    public void Offline_counts_whole_seconds_since_a_moment_and_reads_bad_texts_as_zero()
    {
        Assert.Equal(0, Utility.Offline(""));
        Assert.Equal(0, Utility.Offline("not a date"));
        Assert.Equal(0, Utility.OfflineV2(null));
        Assert.Equal(0, Utility.OfflineV2("12x"));
        // Offline gets a round-trip UTC text, OfflineV2 the number from DateTime.ToBinary of a
        // local time. The range allows for cut fractions and for the time the test itself takes.
        Assert.InRange(Utility.Offline(DateTime.UtcNow.AddSeconds(-100).ToString("o")), 99, 101);
        Assert.InRange(Utility.OfflineV2(DateTime.Now.AddSeconds(-100).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture)), 99, 101);
    }

    [Fact]
    public void Marker_text_and_backward_search()
    {
        // The markers are searched in order: past "a=", then past "id: ", and the text is read up
        // to ";" or, if that is missing, to the end. A missing leading marker gives null.
        Assert.Equal("42", StringUtil.TextAfterMarkers("a=1; id: 42; b=2", "a=", "id: ", ";"));
        Assert.Equal("42", StringUtil.TextAfterMarkers("a=1 id: 42", "a=", "id: ", ";"));
        Assert.Null(StringUtil.TextAfterMarkers("id: 42", "a=", "id: ", ";"));

        var lines = new[] { "x", "key one", "y", "key two", "z" };
        Assert.Equal(3, StringUtil.LastIndexContaining(lines, "key"));
        // The last argument is the index where the backward search starts, so the match at 3 is
        // passed over and 1 is found.
        Assert.Equal(1, StringUtil.LastIndexContaining(lines, "key", 2));
        Assert.Equal(-1, StringUtil.LastIndexContaining(lines, "none"));
        Assert.Equal("a {\n  b\n}\n", StringUtil.IndentByBraces(new[] { "a {", "b", "}" }, 2));
    }

    [Fact]
    public void ScreenMetrics_starts_at_the_screen_size_and_normalises_by_the_reference_size()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Screen.width, ScreenMetrics.width);
        Assert.Equal(Screen.height, ScreenMetrics.height);

        ScreenMetrics.SetReferenceSize(960, 540);
        // Each axis is divided by its own reference size: 480/960 = 0.5 and 135/540 = 0.25. The
        // result is not clamped, as the next case shows with 2.
        Assert.Equal(new Vector2(0.5f, 0.25f), ScreenMetrics.NormalizeToScreen(480, 135));
        Assert.Equal(new Vector2(2f, 2f), ScreenMetrics.NormalizeToScreen(1920, 1080));

        // A zero width is not taken over; the 960 set before stays.
        ScreenMetrics.SetReferenceSize(0, 540);
        Assert.Equal(960, ScreenMetrics.width);
    }
}
