/*
 * Pins down the text format of the preferences file and what its reader does with damaged input.
 * An entry is a type code, a key and a value joined by a separator and closed by a section marker;
 * the whole text is UTF-8 in Base64, and a saved file also carries a digest. The tests build such
 * text with the helpers of Prefs, such as Piece, Sep and Sec, and compare it with what
 * PlayerPrefsFile writes or parses. SaveWorld supplies a disk in memory, and its Restart makes the
 * table come from that disk again.
 */
using System.Globalization;
using System.Text;
using static Velmora.Game.Tests.Save.Prefs;

namespace Velmora.Game.Tests.Save;

public class PrefsFileFormatTests
{
    // Made independently of the game's code from the text below, as older versions wrote it (no digest).
    const string GoldenBase64 =
        "c3tWUFAuU2VwYXJhdG9yfXBsYXllci5uYW1le1ZQUC5TZXBhcmF0b3J9Wm/DqyDinJMKe1ZQUC5TZWN0aW9ufQppe1ZQUC5TZXBhcmF0b3J9W0dhbWVEYXRhXSBjb2luLnZhbHVle1ZQUC5TZXBhcmF0b3J9LTQyCntWUFAuU2VjdGlvbn0KSXtWUFAuU2VwYXJhdG9yfVtHYW1lRGF0YV0gaGVsbWV0LnRpY2tzNjR7VlBQLlNlcGFyYXRvcn02MzgwMDAwMDAwMDAwMDAwMDAKe1ZQUC5TZWN0aW9ufQpie1ZQUC5TZXBhcmF0b3J9ZmxhZ3tWUFAuU2VwYXJhdG9yfVRydWUKe1ZQUC5TZWN0aW9ufQpme1ZQUC5TZXBhcmF0b3J9W0dhbWVTZXR0aW5nXSBtdXNpY1ZvbHVtZXtWUFAuU2VwYXJhdG9yfTAuNzUKe1ZQUC5TZWN0aW9ufQo=";

    /// <summary>
    /// One entry for each of the five value types. The suffixes matter, because a value has to come
    /// back with its own type: a long as a long, not as an int.
    /// </summary>
    static readonly (string Key, object Value)[] GoldenTable =
    [
        ("player.name", "Zoë ✓"),
        ("[GameData] coin.value", -42),
        ("[GameData] helmet.ticks64", 638000000000000000L),
        ("flag", true),
        ("[GameSetting] musicVolume", 0.75f),
    ];

    [Fact]
    public void Golden_file_is_written_byte_for_byte_and_read_back_with_types_in_order()
    {
        using var w = new SaveWorld();
        string goldenText = Encoding.UTF8.GetString(Convert.FromBase64String(GoldenBase64));
        // The golden text has no digest but a file saved now does, so Signed makes the expected
        // bytes from the same entries.
        string written = Encoding.ASCII.GetString(Signed(goldenText));
        PlayerPrefsFile.SetString("player.name", "Zoë ✓");
        PlayerPrefsFile.SetInt("[GameData] coin.value", -42);
        // Only the reader makes 64-bit and boolean entries; a table may still hold them.
        PlayerPrefsFile.entries["[GameData] helmet.ticks64"] = 638000000000000000L;
        PlayerPrefsFile.entries["flag"] = true;
        PlayerPrefsFile.SetFloat("[GameSetting] musicVolume", 0.75f);

        Assert.True(PlayerPrefsFile.SaveToFile());
        Assert.Equal(written, Encoding.ASCII.GetString(w.Disk[w.MainPath]!));
        Assert.Equal(written, PlayerPrefsFile.serializedText);
        Assert.Equal(w.Host.DataPath + "/VarnPlayerPrefs.dat", PlayerPrefsFile.filePath);
        Assert.Equal(w.Host.DataPath + "/VarnPlayerPrefs.dat.bak", PlayerPrefsFile.backupPath);

        // The disk is kept here, so the table now comes from the file just saved; further down a
        // new MemoryDisk replaces it.
        w.Restart();
        Assert.True(Same(GoldenTable, Table()), Show(Table()));
        Assert.Equal(-42, PlayerPrefsFile.GetInt("[GameData] coin.value", 0));
        Assert.Equal(0.75f, PlayerPrefsFile.GetFloat("[GameSetting] musicVolume", 0));
        Assert.Equal("Zoë ✓", PlayerPrefsFile.GetString("player.name"));

        // Written back unchanged, codes and all.
        Assert.True(PlayerPrefsFile.SaveToFile());
        Assert.Equal(written, Encoding.ASCII.GetString(w.Disk[w.MainPath]!));

        // A file of an older version, without the digest, reads the same.
        w.Restart(new MemoryDisk());
        w.Disk.Put(w.MainPath, Encoding.ASCII.GetBytes(GoldenBase64));
        Assert.True(Same(GoldenTable, Table()), Show(Table()));
        // A file without a digest is accepted silently; a warning here would reach players who
        // come from an older version.
        Assert.Empty(w.Warnings);
    }

    /// <summary>
    /// No entries means zero bytes: not even a digest is written.
    /// </summary>
    [Fact]
    public void Empty_table_gives_an_empty_file()
    {
        using var w = new SaveWorld();
        Assert.True(PlayerPrefsFile.SaveToFile());
        Assert.Empty(w.Disk[w.MainPath]!);
        Assert.Equal("", PlayerPrefsFile.SerializeEntries());
    }

    [Fact]
    public void Changing_a_keys_type_keeps_its_place()
    {
        using var w = new SaveWorld();
        PlayerPrefsFile.SetInt("a", 1);
        PlayerPrefsFile.SetFloat("b", 2f);
        PlayerPrefsFile.SetInt("c", 3);
        // The key already holds an int; the text replaces it in place instead of moving to the
        // end, so the order stays a, b, c.
        PlayerPrefsFile.SetString("a", "one");
        PlayerPrefsFile.SetInt("b", 2);

        Assert.Equal(Piece("s", "a", "one") + Piece("i", "b", "2") + Piece("i", "c", "3"),
            Decode(Encoding.ASCII.GetBytes(PlayerPrefsFile.SerializeEntries())));
    }

    /// <summary>
    /// A stored value of another type counts as missing: the caller gets the fallback, or null from
    /// GetString without one. Even the text "5" is not read as a number.
    /// </summary>
    [Fact]
    public void Gets_never_convert_between_types()
    {
        using var w = new SaveWorld();
        PlayerPrefsFile.SetInt("i", 5);
        PlayerPrefsFile.SetFloat("f", 5f);
        PlayerPrefsFile.SetString("s", "5");

        Assert.Equal("dflt", PlayerPrefsFile.GetString("i", "dflt"));
        Assert.Null(PlayerPrefsFile.GetString("i"));
        Assert.Equal(-1, PlayerPrefsFile.GetInt("s", -1));
        Assert.Equal(-1, PlayerPrefsFile.GetInt("f", -1));
        Assert.Equal(-1f, PlayerPrefsFile.GetFloat("i", -1f));
        Assert.Equal(7, PlayerPrefsFile.GetInt("missing", 7));
        Assert.Equal("5", PlayerPrefsFile.GetString("s"));
    }

    /// <summary>
    /// The columns are the reason, the decoded text, the keys expected in order, and the result of
    /// ParseEntries. Unknown codes, short pieces and surplus parts are passed over and still give
    /// true. A value that cannot be read, a repeated key, a reserved key or a cut-off end gives
    /// false, yet the entries around it are loaded.
    /// </summary>
    public static TheoryData<string, string, string[], bool> ParseCases => new()
    {
        { "unknown codes are skipped", Piece("i", "a", "1") + Piece("x", "odd", "1") + Piece("ss", "odd2", "1") + Piece("i", "b", "2"), ["a", "b"], true },
        { "short pieces are skipped", Piece("i", "a", "1") + "i" + Sep + "k" + Sec + "junk" + Sec + Sec + Piece("s", "b", ""), ["a", "b"], true },
        { "parts after the third are ignored", Piece("s", "a", "v" + Sep + "extra"), ["a"], true },
        { "booleans ignore letter case", Piece("b", "a", "true") + Piece("b", "b", "FALSE"), ["a", "b"], true },
        { "a bad integer is skipped", Piece("i", "a", "1") + Piece("i", "b", "12x") + Piece("i", "c", "3"), ["a", "c"], false },
        { "a bad long is skipped", Piece("s", "a", "x") + Piece("I", "b", "99999999999999999999") + Piece("i", "c", "3"), ["a", "c"], false },
        { "a bad boolean is skipped", Piece("i", "a", "1") + Piece("b", "b", "yes") + Piece("i", "c", "3"), ["a", "c"], false },
        { "a float with a comma is skipped", Piece("i", "a", "1") + Piece("f", "b", "1,5") + Piece("i", "c", "3"), ["a", "c"], false },
        { "a repeated key keeps its first value", Piece("i", "a", "1") + Piece("s", "b", "x") + Piece("i", "a", "2") + Piece("i", "c", "3"), ["a", "b", "c"], false },
        { "digest keys are the format's own", Piece("s", "{VPP.Digest}", "x") + Piece("i", "a", "1") + Piece("s", "{VPP.Other}", "y"), ["a"], false },
        { "a cut-off last entry is not loaded", Piece("i", "a", "1") + "i" + Sep + "b" + Sep + "12", ["a"], false },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Parsing_keeps_every_entry_that_reads(string why, string text, string[] keys, bool full)
    {
        using var w = new SaveWorld();
        // None of the cases expects this key, so its absence afterwards proves that parsing
        // replaces the table and does not add to it.
        PlayerPrefsFile.SetInt("before", 1);
        Assert.Equal(full, PlayerPrefsFile.ParseEntries(Convert.ToBase64String(Encoding.UTF8.GetBytes(text))));
        Assert.True(keys.SequenceEqual(PlayerPrefsFile.entries.Keys), why + ": " + Show(Table()));
    }

    /// <summary>
    /// Here false means that nothing was changed. That differs from the cases above, where false
    /// can come with a table that was replaced by the entries that could be read.
    /// </summary>
    [Fact]
    public void Text_that_is_not_Base64_leaves_the_table_as_it_was()
    {
        using var w = new SaveWorld();
        PlayerPrefsFile.SetInt("kept", 1);
        Assert.False(PlayerPrefsFile.ParseEntries("not*base64!"));
        Assert.Equal(1, PlayerPrefsFile.GetInt("kept", 0));
    }

    /// <summary>
    /// These cultures write the decimal point as a comma, and Swedish may use another minus sign,
    /// so culture-dependent formatting or parsing would show up in the text.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    [InlineData("fr-FR")]
    public void Numbers_are_invariant_whatever_the_threads_culture(string culture)
    {
        using var w = new SaveWorld();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            PlayerPrefsFile.SetFloat("f", -1.5f);
            PlayerPrefsFile.SetInt("i", -7);
            // A protected long is stored as text, with the code s and not I.
            SecurePrefs.SetProtectedLong("l", -1234567890123);
            Assert.Equal(Piece("f", "f", "-1.5") + Piece("i", "i", "-7") + Piece("s", "l", "-1234567890123"),
                Decode(Encoding.ASCII.GetBytes(PlayerPrefsFile.SerializeEntries())));

            Assert.True(PlayerPrefsFile.ParseEntries(Convert.ToBase64String(Encoding.UTF8.GetBytes(Piece("f", "g", "2.25")))));
            Assert.Equal(2.25f, PlayerPrefsFile.GetFloat("g", 0));
        }
        finally
        {
            // The culture belongs to the thread, which goes on to run other tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The bits are compared because -0 equals 0 as a number and NaN equals nothing under ==. The
    /// fallback of 99 is not among the values, so a lost entry cannot pass.
    /// </summary>
    [Fact]
    public void Float_texts_round_trip_exactly()
    {
        using var w = new SaveWorld();
        float[] values = [0.1f, -0f, 1e-30f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity, 123456.79f];
        for (int i = 0; i < values.Length; i++) PlayerPrefsFile.SetFloat("f" + i, values[i]);
        Assert.True(PlayerPrefsFile.SaveToFile());
        w.Restart();
        for (int i = 0; i < values.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(PlayerPrefsFile.GetFloat("f" + i, 99f)));
    }

    /// <summary>
    /// Keys and values that would change how the file splits into entries. The two "injected" texts
    /// would otherwise come back as an additional entry of their own.
    /// </summary>
    public static TheoryData<string, string, string> MarkerCases => new()
    {
        { "separator in a key", "a" + Sep + "b", "v" },
        { "section marker in a key", "a\n{VPP.Section}\nb", "v" },
        { "separator in a text", "k", "x" + Sep + "s" + Sep + "injected" + Sep + "1" },
        { "section marker in a text", "k", "x" + Sec + "i" + Sep + "injected" + Sep + "1" },
        // Would join the marker after it into a second one.
        { "a text ending in the start of the marker", "k", "x\n{VPP.Section}" },
    };

    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void Keys_and_texts_holding_a_marker_are_refused(string why, string key, string value)
    {
        using var w = new SaveWorld();
        // In the text cases the key is this one, so a refused write must leave the old value and
        // not remove it. The entry after it would show any damage that spills over.
        PlayerPrefsFile.SetString("k", "old");
        PlayerPrefsFile.SetInt("last", 1);
        PlayerPrefsFile.SetString(key, value);
        // Only the cases with a marker in the key contain a brace; for them the int setter has to
        // refuse the key as well.
        if (key.Contains('{')) PlayerPrefsFile.SetInt(key, 5);

        Assert.Contains(w.Errors, m => m.Contains("refused", StringComparison.Ordinal));
        Assert.Equal(["k", "last"], PlayerPrefsFile.entries.Keys.ToArray());
        Assert.Equal("old", PlayerPrefsFile.GetString("k"));
        Assert.True(PlayerPrefsFile.SaveToFile());
        w.Restart();
        Assert.True(Same([("k", "old"), ("last", 1)], Table()), why + ": " + Show(Table()));
    }

    [Fact]
    public void Harmless_texts_near_the_markers_are_kept_and_a_null_text_saves_as_empty()
    {
        using var w = new SaveWorld();
        // Parts of the markers, or a section marker without its line breaks, do not split the
        // file, so these texts must be accepted and come back unchanged.
        string[] texts = ["{VPP.Section}", "{VPP.Separ", "\n{VPP.Sect\n", "line\nbreaks\r\n", "Separator}"];
        for (int i = 0; i < texts.Length; i++) PlayerPrefsFile.SetString("t" + i, texts[i]);
        PlayerPrefsFile.SetString("null", null);
        Assert.True(PlayerPrefsFile.SaveToFile());
        w.Restart();
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], PlayerPrefsFile.GetString("t" + i));
        // Getting the empty text and not the fallback shows that the null was stored as an entry.
        Assert.Equal("", PlayerPrefsFile.GetString("null", "dflt"));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Assigning the whole table goes past the checks in the setters, so the writer has to check
    /// again. It leaves out the key with a separator, the text with markers and the double, reports
    /// an error, and still saves the rest with a result of true.
    /// </summary>
    [Fact]
    public void A_table_put_in_whole_still_never_writes_a_marker()
    {
        using var w = new SaveWorld();
        var table = new OrderedDictionary<string, object>
        {
            ["a"] = 1,
            ["bad" + Sep] = 2,
            ["b"] = "x" + Sec + "i" + Sep + "c" + Sep + "3",
            ["d"] = 2.5, // a double: not one of the five types, left out
            ["e"] = "ok",
        };
        PlayerPrefsFile.entries = table;
        Assert.True(PlayerPrefsFile.SaveToFile());
        Assert.Contains(w.Errors, m => m.Contains("left out", StringComparison.Ordinal));
        w.Restart();
        // Neither c nor any other fragment of the entries left out may appear after the restart.
        Assert.True(Same([("a", 1), ("e", "ok")], Table()), Show(Table()));
    }
}
