/*
 * Checks how game texts are looked up by key, from the reading of a CSV table to the labels,
 * sprites and event titles that show them. The parser is tested alone on strings; the other tests
 * build a headless host, choose a table with Localization.UseSource, pick a language and read back
 * texts or log entries. The chosen source is static state, so a test class that installs its own
 * table puts back the game's table in Dispose, and a new one must do likewise. Tests with live
 * labels run host.Step() before they expect a key to have become text. The later classes check the
 * shipped table against the profile and follow one language setting through to font, speed unit
 * and event titles.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

/// <summary>A small table in place of the game's: three languages, English first.</summary>
internal static class TableFixture
{
    /// <summary>
    /// Rows differ in purpose. The "Helmet" key is its own English text, while "Explain1" is a bare
    /// identifier whose English differs from it. The "Collect" row carries two placeholders, and
    /// the German of "Broken" asks for argument 9, which no caller supplies. The header starts with
    /// "Id" and not "KEY", so the tests can show that this cell's content does not matter. Tests
    /// depend on these texts word for word.
    /// </summary>
    public const string Csv =
        "Id,English,German,French\n" +
        "Helmet is low.,Helmet is low.,Nicht genug Helme.,Pas assez de casques.\n" +
        "Explain1,Brake before the turn,Vor der Kurve bremsen,Freinez avant le virage\n" +
        // Written without its French text: the row is one text short.
        "Short,Short,Kurz,\n" +
        "Collect {0} stars in class {1},Collect {0} stars in class {1},Sammle {0} Sterne in Klasse {1},Obtenez {0} étoiles en classe {1}\n" +
        "Broken {0},Broken {0},Kaputt {9},Cassé {0}\n";

    /// <summary>
    /// Passing null selects the game's own table instead of the fixture. The source outlives the
    /// returned host: disposing the host is not what restores the table, the test class's Dispose
    /// is.
    /// </summary>
    public static HeadlessHost Host(string? csv = Csv)
    {
        // The host exists before the source is set, because tests look in its log for the warnings
        // that reading a table gives.
        var host = ScreenFixtures.Host();
        Localization.UseSource(csv);
        return host;
    }

    /// <summary>A label carrying a localised text under the UI root.</summary>
    public static (UILabel label, UILocalize localize) Label(string text, string key = "", Transform? parent = null)
    {
        // The label gets its text before UILocalize is added, and the key is set before the
        // caller's first host.Step(). With an empty key, that step makes the label's text the key,
        // so a caller passes either a text or a key, depending on which path it tests.
        var go = new GameObject("Localised");
        go.transform.SetParent(parent ?? UI.root, false);
        go.AddComponent<RectTransform>();
        var label = go.AddComponent<UILabel>();
        label.text = text;
        var localize = go.AddComponent<UILocalize>();
        localize.key = key;
        return (label, localize);
    }
}

public sealed class LocalizationTableTests
{
    /// <summary>
    /// Each case is one record, given as the raw text and the fields expected from it. The C#
    /// escapes matter: "\\n" puts a backslash and an n into the text, while "\n" puts in a real
    /// line feed.
    /// </summary>
    [Theory]
    // A quoted field keeps commas, turns a doubled quote into one and runs on over a line break.
    [InlineData("k,\"a, \"\"b\"\"\nc\",z", new[] { "k", "a, \"b\"\nc", "z" })]
    // Backslash-n is a line break, inside quotes or not.
    [InlineData("k,one\\ntwo,\"x\\ny\"", new[] { "k", "one\ntwo", "x\ny" })]
    // A trailing comma adds no empty field; one in the middle does.
    [InlineData("k,a,", new[] { "k", "a" })]
    [InlineData("k,,b", new[] { "k", "", "b" })]
    // Inside quotes a carriage return and line feed make two line feeds.
    [InlineData("k,\"a\r\nb\"", new[] { "k", "a\n\nb" })]
    // Empty lines and control characters before a record are skipped.
    [InlineData("\r\n\n\t k,a", new[] { " k", "a" })]
    // A quote that is never closed ends with the text.
    [InlineData("k,\"open\nstill", new[] { "k", "open\nstill" })]
    // A quote inside an unquoted field is plain text.
    [InlineData("k,say \"hi\"", new[] { "k", "say \"hi\"" })]
    public void A_record_reads_into_its_fields(string text, string[] fields)
    {
        var reader = new LocalizationTable(text);
        Assert.Equal(fields, reader.ReadRecord());
        // Null marks the end of the text. Asking a second time proves that the whole input was one
        // record, so a line break inside quotes has not split it and no empty record trails
        // behind.
        Assert.Null(reader.ReadRecord());
    }

    [Fact]
    public void Records_follow_one_another_across_either_line_ending()
    {
        // Mixes a carriage return with line feed, a lone carriage return, a lone line feed and a
        // run of blank lines. Every one of them must end a record exactly once, so four keys come
        // out and no empty ones between them.
        var reader = new LocalizationTable("KEY,English\r\na,A\rb,B\n\n\nc,C");
        var keys = new List<string>();
        for (var r = reader.ReadRecord(); r is not null; r = reader.ReadRecord()) keys.Add(r[0]);
        Assert.Equal(["KEY", "a", "b", "c"], keys);
    }
}

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the table is put
    /// back after every single test, even a failed one.
    /// </summary>
    public void Dispose() => Localization.UseSource(null);

    [Fact]
    public void Look_ups_answer_in_the_current_language_and_fall_back_to_the_key()
    {
        using var host = TableFixture.Host();

        // Other tests finish in German, French or Korean, so this also requires a fresh host and
        // source to begin in English, at index 0.
        Assert.Equal("English", Localization.language);
        Assert.Equal(0, Localization.languageIndex);
        Assert.Equal(["English", "German", "French"], Localization.knownLanguages);
        // The header's first cell is read as "KEY" whatever it holds, and maps to the language names.
        Assert.Equal("English", Localization.Get("KEY"));
        // The fixture's header says "Id", yet that word is no key, since the header row is stored
        // under "KEY".
        Assert.False(Localization.Exists("Id"));
        // The fixture has no "Oil" row, so the key itself comes back. That is why keys can be
        // readable English.
        Assert.Equal("Oil is low.", Localization.Get("Oil is low."));
        Assert.Equal("", Localization.Get(null));
        Assert.Equal("", Localization.Get(""));

        Localization.language = "German";
        Assert.Equal("Nicht genug Helme.", Localization.Get("Helmet is low."));
        Assert.Equal("Vor der Kurve bremsen", Localization.Get("Explain1"));
        Assert.Equal("German", Localization.Get("KEY"));
        Assert.Equal("Oil is low.", Localization.Get("Oil is low."));

        // The French text of "Short" was not written: English stands in.
        Localization.language = "French";
        // French is index 2, but the row ends in a comma, which adds no field, and so holds only
        // two texts. The look-up has to notice that index 2 lies past the end and take index 0.
        Assert.Equal(["Short", "Kurz"], Localization.dictionary["Short"]);
        Assert.Equal("Short", Localization.Get("Short"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The columns are a label shown when the test fails, the table, and a part of the expected
    /// warning. The first three headers do have several cells, so counting cells is not enough to
    /// accept them as languages. In the last table "lonely" and "alone too" are rows with a key
    /// only, which gives the count of 2.
    /// </summary>
    public static TheoryData<string, string, string> DamagedTables => new()
    {
        { "random bytes", "\u0001\u00ff,\u0002x,\u0003\nq,w,e", "names no language" },
        { "another kind of file", "{ \"motorbikeDatas\": [1, 2, 3] }", "names no language" },
        { "numbers for languages", "KEY,1,2\na,b,c", "names no language" },
        { "rows without texts", "KEY,English\na,A\nlonely\nb,B\nalone too", "2 row(s) of the table hold no text" },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_table_says_so_and_shows_the_keys_as_they_are(string why, string csv, string message)
    {
        using var host = TableFixture.Host(csv);
        // None of the four tables has this key, so the key is the right answer even for the last
        // one, whose English column is usable.
        Assert.Equal("Helmet is low.", Localization.Get("Helmet is low."));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains(message, StringComparison.Ordinal));
        Assert.True(Localization.language == "English", why);
    }

    [Fact]
    public void The_games_own_table_reads_without_a_word()
    {
        using var host = TableFixture.Host(null);
        Localization.language = "Korean";
        Assert.Equal("게임을 종료하시겠습니까?", Localization.Get("Are you sure you want to quit the game?"));
        // Only entries above Info that carry the [Localization] tag count as failures, so
        // unrelated log output does not break the test.
        Assert.DoesNotContain(host.Log, e => e.Level != LogLevel.Info && e.Message.Contains("[Localization]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_language_missing_from_the_table_selects_English_and_only_real_changes_notify()
    {
        using var host = TableFixture.Host();
        var (label, _) = TableFixture.Label("", "Helmet is low.");
        host.Step();
        Localization.language = "German";
        // No host.Step() comes between the switch and this check: assigning the language refreshes
        // active labels before the setter returns.
        Assert.Equal("Nicht genug Helme.", label.text);

        // Absent: English's column, under the name "English".
        Localization.language = "Klingon";
        Assert.Equal(("English", 0), (Localization.language, Localization.languageIndex));
        Assert.Equal("Helmet is low.", label.text);

        // The same absent name again, or the current language: nothing changes and nobody is told.
        label.text = "marked";
        // "marked" is a probe. Any refresh would overwrite it with "Helmet is low.", so its
        // survival shows that no notification went out. "Klingon" resolves to English, which is
        // already current, and therefore counts as no change.
        Localization.language = "Klingon";
        Localization.language = "English";
        Assert.Equal("marked", label.text);
        Assert.Equal("English", Localization.language);
    }

    [Fact]
    public void A_language_switch_refreshes_live_labels_at_once_and_hidden_ones_when_they_show_again()
    {
        using var host = TableFixture.Host();
        var (live, _) = TableFixture.Label("", "Explain1");
        var (hidden, _) = TableFixture.Label("", "Helmet is low.");
        host.Step();
        Assert.Equal("Brake before the turn", live.text);
        hidden.gameObject.SetActive(false);

        Localization.language = "French";
        Assert.Equal("Freinez avant le virage", live.text);
        // The inactive label still shows its old English text; the switch passed it by.
        Assert.Equal("Helmet is low.", hidden.text);

        hidden.gameObject.SetActive(true);
        // Activation alone brings the French text, again without a step, so a label hidden during
        // a switch does not reappear in the old language.
        Assert.Equal("Pas assez de casques.", hidden.text);
    }

    [Fact]
    public void A_label_without_a_key_uses_its_text_and_a_key_without_a_row_only_takes_the_font()
    {
        using var host = TableFixture.Host();
        var font = new Font("Serif");
        // Font and language are set before the labels exist, so the labels must pick both up when
        // they start and not only when a change is announced.
        Localization.font = font;
        Localization.language = "German";
        var (own, ownLocalize) = TableFixture.Label("Helmet is low.");
        var (plain, _) = TableFixture.Label("Oil is low.");
        host.Step();

        Assert.Equal("Helmet is low.", ownLocalize.key);
        Assert.Equal("Nicht genug Helme.", own.text);
        // "Oil is low." has no row, so the text stays as written, but the font is still applied. A
        // missing translation must not leave a label in a different typeface.
        Assert.Equal("Oil is low.", plain.text);
        Assert.Same(font, plain.font);

        // The key stays the English text: switching back finds it again.
        Localization.language = "English";
        Assert.Equal("Helmet is low.", own.text);
    }

    [Fact]
    public void A_custom_entry_of_the_current_language_adjusts_the_label_and_may_keep_its_text()
    {
        using var host = TableFixture.Host();
        var font = new Font("Mono");
        var (label, localize) = TableFixture.Label("As authored", "Explain1");
        // Order matters: the first entry matching the current language wins. In German the French
        // entry is passed over, the second gives size 31, and the third, with 99, is never
        // reached.
        localize.customs =
        [
            new UILocalize.Custom { language = "French", fontSize = 18 },
            new UILocalize.Custom
            {
                language = "German", useTransform = true, font = font, fontSize = 31, useFontStyle = true, fontStyle = FontStyle.Italic, modifyValue = false,
                transform = new TransformPRS { position = new Vector3(5f, 6f, 0f), rotation = new Vector3(0f, 0f, 10f), scale = new Vector3(0.5f, 0.5f, 1f) },
            },
            new UILocalize.Custom { language = "German", fontSize = 99 },
        ];
        Localization.language = "German";
        host.Step();

        // "Explain1" has a German text, but modifyValue = false holds it back while font, size,
        // style and transform still apply.
        Assert.Equal("As authored", label.text);
        Assert.Same(font, label.font);
        Assert.Equal(31, label.fontSize);
        Assert.Equal(FontStyle.Italic, label.fontStyle);
        Assert.Equal(new Vector3(5f, 6f, 0f), label.transform.localPosition);
        Assert.Equal(0.5f, label.transform.localScale.X);

        Localization.language = "French";
        // The French entry leaves modifyValue at its default, and the text changes, so keeping the
        // authored text is something an entry has to ask for.
        Assert.Equal("Freinez avant le virage", label.text);
        Assert.Equal(18, label.fontSize);
    }

    [Fact]
    public void A_value_goes_to_an_inputs_placeholder_or_a_sprite_and_the_button_that_drives_it()
    {
        using var host = TableFixture.Host();
        var inputGo = UIScreenBuilder.Child(UI.root, "Input");
        var input = inputGo.AddComponent<UIInput>();
        var (label, localize) = TableFixture.Label("typed", "Explain1", inputGo.transform);
        input.label = label;
        // Assigning value bypasses the key and the table. Because the label is the input's own,
        // the value becomes the input's default text.
        localize.value = "Placeholder";
        Assert.Equal("Placeholder", input.defaultText);

        var buttonGo = UIScreenBuilder.Child(UI.root, "Button");
        var button = buttonGo.AddComponent<UIButton>();
        var sprite = UIScreenBuilder.Sprite(buttonGo.transform, "Face", GameAtlas.Atlas, "White", new Vector2(10, 10), Color.white);
        // The sprite is the button's tween target, which ties the two together: a new picture must
        // also become the button's normal sprite, or the button would keep the name of the old
        // one.
        button.tweenTarget = sprite.gameObject;
        var spriteLocalize = sprite.gameObject.AddComponent<UILocalize>();
        spriteLocalize.value = "Circle";
        Assert.Equal(("Circle", "Circle"), (sprite.spriteName, button.normalSprite));
        // Pixel-perfect: the sprite takes the picture's own size.
        Assert.Equal(64, sprite.width);
        // An empty value is ignored for a sprite, so the last picture stays.
        spriteLocalize.value = "";
        Assert.Equal("Circle", sprite.spriteName);
    }

    [Theory]
    [InlineData("KEY\nHello,Hallo")]
    [InlineData("")]
    public void A_table_without_languages_shows_every_key_as_it_is(string csv)
    {
        using var host = TableFixture.Host(csv);
        // The first table does hold "Hallo" for this key, but with no language column above it
        // that text cannot be reached, and the key is shown.
        Assert.Equal("Hello", Localization.Get("Hello"));
        Assert.Equal("English", Localization.language);
        // With no columns, a request for German ends at the default name, just like an unknown
        // language in a good table.
        Localization.language = "German";
        Assert.Equal("English", Localization.language);
        Assert.Contains(host.Log, e => e.Message.Contains("names no language", StringComparison.Ordinal));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_key_written_twice_keeps_its_first_row_with_a_warning()
    {
        using var host = TableFixture.Host("KEY,English,German\nYes,Yes,Ja\nYes,Yes,Jawohl\n");
        // The two rows have the same English text, so only German can tell which one was kept.
        Localization.language = "German";
        Assert.Equal("Ja", Localization.Get("Yes"));
        Assert.Contains(host.Log, e => e.Message.Contains("'Yes' is in the table twice", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_check_reports_miscounted_rows_leading_spaces_and_changed_end_marks()
    {
        using var host = ScreenFixtures.Host();
        var file = Path.Combine(Path.GetTempPath(), "velmora-check-" + Guid.NewGuid().ToString("N") + ".csv");
        // Row A is correct. Row B has a space before "Los!" and a Japanese text without the
        // exclamation mark. Row C has two texts for three languages.
        const string csv = "KEY,English,German,Japanese\nA,Stop.,Halt.,止まれ。\nB,Go!, Los!,行け\nC,one,two\n";
        File.WriteAllText(file, csv);
        try
        {
            Localization.UseSource(csv);
            Localization.CheckFile(file);
            // The check writes all its findings as one log message, so the last entry is the full
            // report.
            var report = host.Log.Last().Message;
            Assert.Contains("(count) 2 C,one,two", report, StringComparison.Ordinal);
            // The number in brackets counts lines with the header as 1, so B is [3] and the clean
            // row A would be [2].
            Assert.Contains("(space) >>> [3] B <<<\n Los!", report, StringComparison.Ordinal);
            Assert.Contains(">>> [3] B <<<\n行け", report, StringComparison.Ordinal);
            // The ideographic full stop counts as a full stop.
            Assert.DoesNotContain("[2] A", report, StringComparison.Ordinal);

            // A file that cannot be opened is reported in the log and does not throw.
            Localization.CheckFile(file + ".missing");
            Assert.Equal("can not open file.", host.Log.Last().Message);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

/// <summary>The table the game ships.</summary>
public sealed class ShippedTableTests
{
    [Fact]
    public void Every_language_of_the_profile_has_a_column_English_first_and_every_row_is_complete()
    {
        using var host = ScreenFixtures.Host();
        Localization.UseSource(null);
        var profile = EasyDataAsset<GameData>.LoadAsset(GameData.ASSET_PATH)!;
        var languages = profile.localizeDatas.Select(l => l.language).ToArray();

        // Compares order as well as content: the columns must stand in the same sequence as the
        // profile's language records, so adding a language means changing both in step.
        Assert.Equal(languages, Localization.knownLanguages);
        Assert.Equal(Localization.DEFAULT_LANGUAGE, Localization.knownLanguages[Localization.DEFAULT_LANGUAGE_INDEX]);
        var placeholder = new Regex(@"\{\d+\}");
        foreach (var (key, texts) in Localization.dictionary)
        {
            Assert.True(texts.Length == languages.Length, $"'{key}' has {texts.Length} texts");
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), $"'{key}' has an empty text"));
            // The header's entry holds language names, not translations, so the text rules below
            // do not apply to it.
            if (key == "KEY") continue;
            // Texts that ask for a touch read as the desktop's click or key, in English too.
            if (key is UI_Initialize.HINT or "Brake before the corner. Tap to go on.")
            {
                Assert.Contains("CLICK", texts[0].ToUpperInvariant());
                continue;
            }
            // An English key is its own English text; a label the game writes in Chinese is its own Chinese text.
            bool chinese = key.Any(c => c >= '\u4e00' && c <= '\u9fff');
            // Changing the wording of an English text without its key, or the reverse, fails here.
            // For a key with a character from U+4E00 to U+9FFF, the comparison uses the
            // ChineseSimplified column instead.
            Assert.Equal(key, chinese ? texts[Array.IndexOf(languages, "ChineseSimplified")] : texts[0]);
            if (chinese) Assert.DoesNotContain(texts[0], c => c >= '\u4e00' && c <= '\u9fff');
            // Sorting lets a translation change the word order: "{1} … {0}" matches a key with
            // "{0} … {1}". A missing, extra or repeated placeholder still fails, because the whole
            // lists are compared.
            var wanted = placeholder.Matches(key).Select(m => m.Value).Order().ToArray();
            foreach (var t in texts) Assert.Equal(wanted, placeholder.Matches(t).Select(m => m.Value).Order().ToArray());
        }
        // The texts the game's code and data pass as keys.
        foreach (var key in new[] { UI_Initialize.QUIT_TEXT, GamePlaying.HELMET_LOW_KEY, "Oil is low.", "Coin is low." }.Concat(profile.eventDatas.Select(e => e.title)))
            Assert.True(Localization.Exists(key), key);
        // Stricter than a check for warnings: the shipped table may not cause a tagged entry of
        // any level, Info included.
        Assert.DoesNotContain(host.Log, l => l.Message.Contains("[Localization]", StringComparison.Ordinal));
    }
}

/// <summary>Labels the game writes in Chinese, as its players see them.</summary>
public sealed class ChineseWrittenLabelTests : IDisposable
{
    public void Dispose() => Localization.UseSource(null);

    /// <summary>
    /// Keys come from the constants the game itself uses, so editing such a constant without its
    /// table row fails here. The offer text is looked up as prefix and text joined, which means the
    /// joined string is the key.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardController.PLAYER_NAME, "YOU", "你", "你")]
    [InlineData(UI_Top.LEVEL_TEXT, "LEVEL", "关卡", "關卡")]
    [InlineData(ui_lobby_processor.FIRST_CLAIM_TEXT, "REWARD", "奖励", "獎勵")]
    [InlineData(PopupOfferCash.TEXT_PREFIX + UI_Top.OFFER_CASH_TEXT, "CONTINUE BUYING", "继续购买", "繼續購買")]
    [InlineData(UI_InGame_Main.KNOCKOUT_FORMAT, "{0} OUT IN {1}", "{0} 淘汰于 {1}", "{0} 淘汰於 {1}")]
    public void A_label_written_in_Chinese_reads_in_English_for_an_English_player_and_in_Chinese_for_a_Chinese_one(string key, string english, string simplified, string traditional)
    {
        using var host = ScreenFixtures.Host();
        Localization.UseSource(null);
        Assert.Equal(english, Localization.Get(key));
        Localization.language = "ChineseSimplified";
        Assert.Equal(simplified, Localization.Get(key));
        Localization.language = "ChineseTraditional";
        Assert.Equal(traditional, Localization.Get(key));
        Localization.language = "German";
        // Requires only that the Chinese key is not shown to a German player; the German wording
        // is left open.
        Assert.NotEqual(key, Localization.Get(key));
    }

    /// <summary>
    /// The cases cover arguments in swapped order, a result cut to the room given ("MIKA OUT" in 6
    /// characters is "MIKA O"), and braces that match no argument, which are copied as plain text.
    /// </summary>
    [Theory]
    [InlineData("{0} OUT IN {1}", "MIKA", "9", 64, "MIKA OUT IN 9")]
    [InlineData("{1}秒後に{0}", "MIKA", "12", 64, "12秒後にMIKA")]
    [InlineData("{0} OUT", "MIKA", "", 6, "MIKA O")]
    [InlineData("{2} stays {", "A", "B", 64, "{2} stays {")]
    public void A_format_is_filled_into_a_span_in_its_own_order_and_cut_where_the_span_ends(string format, string a, string b, int room, string shown)
    {
        var span = new char[room];
        int n = StringUtil.FormatInto(span, format, a, b);
        // FormatInto returns how many characters it wrote. Only that many are compared, since the
        // rest of the buffer is unused.
        Assert.Equal(shown, new string(span, 0, n));
    }
}

/// <summary>The settings' language, the profile's records and the string table together.</summary>
public sealed class LanguageSettingTests : IDisposable
{
    public void Dispose() => Localization.UseSource(null);

    [Fact]
    public void Setting_the_language_switches_the_table_and_its_font_and_takes_the_records_speed_unit()
    {
        using var w = new Profile.ProfileWorld();
        Localization.UseSource(TableFixture.Csv);
        var profile = w.Data;
        profile.defaultFont = new Font("Game Sans");
        // German gets miles so that the switch has a visible effect on the unit; the later change
        // to Korean must then bring it back to kilometres.
        profile.localizeDatas.First(l => l.language == "German").speedUnit = GameSetting.SpeedUnit.MPH;
        // Connects GameSetting to this profile. It has to be in place before the language is
        // assigned below, since that one assignment is expected to reach table, font, label and
        // speed unit.
        SettingsSeams.language = new ProfileLanguageSettings(() => profile);
        var (label, _) = TableFixture.Label("", "Helmet is low.");
        w.Host.Step();

        GameSetting.instance.language = "German";
        Assert.Equal("German", Localization.language);
        Assert.Same(profile.defaultFont, Localization.font);
        Assert.Equal(("Nicht genug Helme.", profile.defaultFont), (label.text, label.font));
        Assert.Equal(GameSetting.SpeedUnit.MPH, GameSetting.instance.speedUnit);

        // A profile language the table lacks: the profile's record applies, the texts fall back to English.
        GameSetting.instance.language = "Korean";
        Assert.Equal(("English", "Helmet is low."), (Localization.language, label.text));
        Assert.Equal(GameSetting.SpeedUnit.KPH, GameSetting.instance.speedUnit);
    }

    /// <summary>
    /// ValueClass fills {0} with the value and {1} with the class, and ClassValue swaps them. The
    /// check decides how the value reads: a level of 12000 becomes "12,000", a mileage of 12500
    /// becomes "12.5km". Titles without a row in the fixture serve as their own format. "Kaputt
    /// {9}" cannot be filled, so it appears unfilled.
    /// </summary>
    [Theory]
    [InlineData("Buy a new motorbike", EventData.TitleFormat.None, EventData.Check.None, 1, "English", "Buy a new motorbike")]
    [InlineData("Collect {0} stars in class {1}", EventData.TitleFormat.ValueClass, EventData.Check.CampaignStar, 9, "German", "Sammle 9 Sterne in Klasse C")]
    [InlineData("Collect {0} stars in class {1}", EventData.TitleFormat.ClassValue, EventData.Check.CampaignStar, 9, "English", "Collect C stars in class 9")]
    [InlineData("Reach level {0}", EventData.TitleFormat.ValueClass, EventData.Check.Level, 12000, "English", "Reach level 12,000")]
    [InlineData("Ride {0}", EventData.TitleFormat.ValueClass, EventData.Check.Mileage, 12500, "English", "Ride 12.5km")]
    [InlineData("Broken {0}", EventData.TitleFormat.ValueClass, EventData.Check.Level, 3, "German", "Kaputt {9}")]
    public void An_events_title_is_localised_and_filled_with_its_class_and_value(string title, EventData.TitleFormat format, EventData.Check check, int value, string language, string shown)
    {
        using var w = new Profile.ProfileWorld();
        Localization.UseSource(TableFixture.Csv);
        Localization.language = language;
        var e = new EventData { name = "test", title = title, titleFormat = format, check = check, class_ = "C", value = value };
        Assert.Equal(shown, e.localizeTitle);
        // Works in both directions: the broken format must give a warning, and the good titles
        // must not.
        Assert.Equal(title.StartsWith("Broken", StringComparison.Ordinal), w.Warnings.Any(m => m.Contains("not a valid format", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_mileage_goal_reads_in_miles_when_the_player_uses_them()
    {
        using var w = new Profile.ProfileWorld();
        GameSetting.instance.speedUnit = GameSetting.SpeedUnit.MPH;
        var e = new EventData { title = "Ride {0}", titleFormat = EventData.TitleFormat.ValueClass, check = EventData.Check.Mileage, value = 12500 };
        // The stored goal stays in metres and only its reading changes: 12500 m is 12.5 km, or
        // about 7.77 miles, shown with one decimal as 7.8.
        Assert.Equal("Ride 7.8mi", e.localizeTitle);
    }
}
