using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The string table: one row per key, one column per language. Loaded on first use; keeps the
/// current language and tells the localised widgets when it changes. A key the table lacks is
/// its own text, so English sentences serve as keys without a row.
/// </summary>
public static class Localization
{
    public const string ASSET_PATH = "Prefab/Manager/Localization";
    public const string DEFAULT_LANGUAGE = "English";

    /// <summary>
    /// The column a language missing from the header falls back to. English is the table's first
    /// language column, so the fallback shows English under the name "English".
    /// </summary>
    public const int DEFAULT_LANGUAGE_INDEX = 0;

    /// <summary>The notification localised widgets answer.</summary>
    public const string NOTIFY_MESSAGE = "OnLocalize";

    const string KEY_TITLE = "KEY";

    sealed class State
    {
        public string? language;
        public int languageIndex = -1;
        public string[] knownLanguages = Array.Empty<string>();
        public readonly Dictionary<string, string[]> dictionary = new(StringComparer.Ordinal);
        public Font? font;
        public string? source;
        public bool hasSource;
    }

    static readonly RunLocal<State> s_state = new(() => new State());

    static State S => s_state.Value;

    /// <summary>The current language's name (loads the table first).</summary>
    public static string language
    {
        get
        {
            EnsureLoaded();
            return S.language!;
        }
        set
        {
            EnsureLoaded();
            if (string.Equals(value, S.language, StringComparison.Ordinal)) return;
            SelectLanguage(value, true);
        }
    }

    /// <summary>Column of the current language in every row; −1 until the first selection.</summary>
    public static int languageIndex => S.languageIndex;

    /// <summary>Language names in header order.</summary>
    public static string[] knownLanguages
    {
        get
        {
            EnsureLoaded();
            return S.knownLanguages;
        }
    }

    /// <summary>For each key, its texts in header order.</summary>
    public static IReadOnlyDictionary<string, string[]> dictionary
    {
        get
        {
            EnsureLoaded();
            return S.dictionary;
        }
    }

    /// <summary>The font localised labels take when their entry names none; set with the language.</summary>
    public static Font? font
    {
        get => S.font;
        set => S.font = value;
    }

    /// <summary>True once the table was read (whether or not it held anything).</summary>
    public static bool isLoaded => S.language is not null;

    /// <summary>The text of a key in the current language; the key itself when the table has no row for it.</summary>
    public static string Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        EnsureLoaded();
        var s = S;
        if (!s.dictionary.TryGetValue(key, out var texts)) return key;
        int i = s.languageIndex;
        if (i >= 0 && i < texts.Length) return texts[i];
        // A row cut short (a trailing empty text is not written): fall back to English, then the key.
        if (DEFAULT_LANGUAGE_INDEX < texts.Length && texts[DEFAULT_LANGUAGE_INDEX].Length > 0) return texts[DEFAULT_LANGUAGE_INDEX];
        return key;
    }

    /// <summary>True when the table has a row for the key.</summary>
    public static bool Exists(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        EnsureLoaded();
        return S.dictionary.ContainsKey(key);
    }

    /// <summary>
    /// Uses a table given as text in place of the asset (none: read the asset again). The current
    /// language is forgotten, so the next use loads and selects the default language.
    /// </summary>
    public static void UseSource(string? csv)
    {
        var s = S;
        s.source = csv;
        s.hasSource = csv is not null;
        s.language = null;
        s.languageIndex = -1;
        s.knownLanguages = Array.Empty<string>();
        s.dictionary.Clear();
    }

    static void EnsureLoaded()
    {
        if (S.language is not null) return;
        LoadTable();
        SelectLanguage(DEFAULT_LANGUAGE, false);
    }

    static void LoadTable()
    {
        var s = S;
        s.knownLanguages = Array.Empty<string>();
        s.dictionary.Clear();
        string? text = s.hasSource ? s.source : ReadAsset();
        if (text is null) return;

        var reader = new LocalizationTable(text);
        var header = reader.ReadRecord();
        if (header is null || header.Count < 2)
        {
            Debug.LogWarning("[Localization] the table's header names no language: every key is shown as it is");
            return;
        }
        // A damaged or foreign file reads as some header all the same: it must name a language.
        if (!header.Skip(1).Any(IsLanguageName))
        {
            string shown = string.Join(",", header.Take(4));
            if (shown.Length > 60) shown = shown[..60];
            Debug.LogWarning("[Localization] the table at '" + ASSET_PATH + "' does not read as a table of texts (its header, '"
                + shown + "', names no language): every key is shown as it is");
            return;
        }
        header[0] = KEY_TITLE;
        s.knownLanguages = header.GetRange(1, header.Count - 1).ToArray();
        Add(s, header);
        int unread = 0;
        for (var record = reader.ReadRecord(); record is not null; record = reader.ReadRecord())
        {
            if (record.Count < 2)
            {
                unread++;
                continue;
            }
            Add(s, record);
        }
        if (unread > 0) Debug.LogWarning("[Localization] " + unread + " row(s) of the table hold no text after their key and were left out");
    }

    static bool IsLanguageName(string name) => Enum.TryParse<SystemLanguage>(name.Trim(), ignoreCase: false, out var l) && l != SystemLanguage.Unknown && !int.TryParse(name, out _);

    static void Add(State s, List<string> record)
    {
        string key = record[0];
        if (s.dictionary.ContainsKey(key))
        {
            Debug.LogWarning("[Localization] the key '" + key + "' is in the table twice: the first row is kept");
            return;
        }
        s.dictionary[key] = record.GetRange(1, record.Count - 1).ToArray();
    }

    static string? ReadAsset()
    {
        var asset = Resources.Load<TextAsset>(ASSET_PATH);
        if (asset == null)
        {
            Debug.LogWarning("[Localization] no table at '" + ASSET_PATH + "': every key is shown as it is");
            return null;
        }
        return asset.text;
    }

    static void SelectLanguage(string? name, bool notify)
    {
        if (name is null) return;
        var s = S;
        int index = Array.IndexOf(s.knownLanguages, name);
        if (index < 0)
        {
            name = DEFAULT_LANGUAGE;
            index = DEFAULT_LANGUAGE_INDEX;
        }
        if (index == s.languageIndex) return;
        s.language = name;
        s.languageIndex = index;
        if (notify) Notify();
    }

    /// <summary>Every active localised widget shows its entry in the current language again.</summary>
    static void Notify()
    {
        foreach (var l in EngineObject.FindObjectsOfType<UILocalize>())
        {
            if (l == null || !l.isActiveAndEnabled) continue;
            try { l.OnLocalize(); }
            catch (Exception e) { Debug.LogException(e, l); }
        }
    }

    // ---- the development check ----

    /// <summary>
    /// A development check of the table's source file: rows whose field count differs from the
    /// header's, texts that begin with a space and texts whose final punctuation differs from the
    /// English text's. The report goes to the log in one message.
    /// </summary>
    public static void CheckFile(string? path = null)
    {
        path ??= Path.Combine(Resources.Root, ASSET_PATH.Replace('/', Path.DirectorySeparatorChar) + ".csv");
        string content;
        try { content = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception)
        {
            Debug.Log("can not open file.");
            return;
        }
        var report = new StringBuilder();
        var lines = content.Replace("\r\n", "\n").TrimEnd('\n').Split('\n');
        int headerParts = lines.Length > 0 ? lines[0].Split(',').Length : 0;
        foreach (var line in lines)
        {
            if (line.Split(',').Length == headerParts) continue;
            int count = CountCommasOutsideQuotes(line);
            if (count + 1 != headerParts) report.Append("(count) ").Append(count).Append(' ').Append(line).Append('\n');
        }

        EnsureLoaded();
        int number = 0;
        foreach (var (key, texts) in S.dictionary)
        {
            number++;
            if (DEFAULT_LANGUAGE_INDEX >= texts.Length) continue;
            string english = texts[DEFAULT_LANGUAGE_INDEX];
            if (english.Length == 0) continue;
            char englishEnd = EndMark(english);
            for (int i = DEFAULT_LANGUAGE_INDEX + 1; i < texts.Length; i++)
            {
                string text = texts[i];
                if (text.StartsWith(' ')) report.Append("(space) >>> [").Append(number).Append("] ").Append(key).Append(" <<<\n").Append(text).Append("\n\n");
                if (EndMark(text) != englishEnd) report.Append(">>> [").Append(number).Append("] ").Append(key).Append(" <<<\n").Append(text).Append("\n\n");
            }
        }
        Debug.Log(report.ToString());
    }

    static int CountCommasOutsideQuotes(string line)
    {
        int n = 0;
        bool quoted = false;
        foreach (char c in line)
        {
            if (c == '"') quoted = !quoted;
            else if (c == ',' && !quoted) n++;
        }
        return n;
    }

    // ".", "!", "?" (the ideographic full stop and full-width marks count as their plain forms) or none.
    static char EndMark(string text)
    {
        if (text.Length == 0) return '\0';
        return text[^1] switch
        {
            '.' or '\u3002' => '.',
            '!' or '\uFF01' => '!',
            '?' or '\uFF1F' => '?',
            _ => '\0',
        };
    }
}
