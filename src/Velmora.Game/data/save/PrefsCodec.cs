using System.Buffers.Text;
using System.Globalization;
using System.Text;

namespace Velmora.Game;

/// <summary>
/// The preferences file's text: per entry code, separator, key, separator, value text and section
/// marker, all of it UTF-8 and then Base64. Numbers are always invariant.
/// </summary>
internal static class PrefsCodec
{
    public const string Separator = "{VPP.Separator}";
    public const string SectionMarker = "\n{VPP.Section}\n";

    // The format has no escape. A text holding the separator, or the section marker without its
    // last line feed (a value ending in it would join the marker that follows), is refused.
    public const string SectionCore = "\n{VPP.Section}";

    static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // Reused by every save so that a save allocates no text of its own.
    static char[] s_chars = new char[4096];
    static byte[] s_utf8Bytes = new byte[4096];
    static byte[] s_fileBytes = new byte[8192];
    static int s_fileLength = -1;
    static string? s_lastText;

    public static bool BreaksFormat(string text)
        => text.Contains(Separator, StringComparison.Ordinal) || text.Contains(SectionCore, StringComparison.Ordinal);

    /// <summary>The file text of the last serialisation, made on demand; null before the first.</summary>
    public static string? LastText
    {
        get
        {
            if (s_lastText is null && s_fileLength >= 0) s_lastText = Encoding.ASCII.GetString(s_fileBytes, 0, s_fileLength);
            return s_lastText;
        }
    }

    public static ReadOnlySpan<byte> LastBytes(int length) => s_fileBytes.AsSpan(0, length);

    public static void ForgetLast()
    {
        s_fileLength = -1;
        s_lastText = null;
    }

    /// <summary>Writes the table's file bytes into the shared buffer and returns their length.</summary>
    public static int Serialize(OrderedDictionary<string, object> entries, StringBuilder builder)
    {
        var sb = builder.Clear();
        foreach (var pair in entries)
        {
            string key = pair.Key;
            object value = pair.Value;
            char code;
            switch (value)
            {
                case string: code = 's'; break;
                case int: code = 'i'; break;
                case long: code = 'I'; break;
                case bool: code = 'b'; break;
                case float: code = 'f'; break;
                default: continue;
            }
            if (BreaksFormat(key) || (value is string text && BreaksFormat(text)))
            {
                Velmora.Engine.Debug.LogError("[PlayerPrefsFile] left out the entry '" + PlayerPrefsFile.Printable(key)
                    + "': its key or text holds a marker of the file format");
                continue;
            }
            sb.Append(code).Append(Separator).Append(key).Append(Separator);
            AppendValue(sb, value);
            sb.Append(SectionMarker);
        }

        int n = sb.Length;
        Grow(ref s_chars, n);
        sb.CopyTo(0, s_chars, 0, n);
        var chars = new ReadOnlySpan<char>(s_chars, 0, n);
        int byteCount = s_utf8.GetByteCount(chars);
        Grow(ref s_utf8Bytes, byteCount);
        s_utf8.GetBytes(chars, s_utf8Bytes);
        Grow(ref s_fileBytes, Base64.GetMaxEncodedToUtf8Length(byteCount));
        Base64.EncodeToUtf8(new ReadOnlySpan<byte>(s_utf8Bytes, 0, byteCount), s_fileBytes, out _, out int written);
        s_fileLength = written;
        s_lastText = null;
        return written;
    }

    static void AppendValue(StringBuilder sb, object value)
    {
        Span<char> digits = stackalloc char[48];
        int w;
        switch (value)
        {
            case string s: sb.Append(s); return;
            case bool b: sb.Append(b ? "True" : "False"); return;
            case int i: i.TryFormat(digits, out w, default, CultureInfo.InvariantCulture); break;
            case long l: l.TryFormat(digits, out w, default, CultureInfo.InvariantCulture); break;
            case float f: f.TryFormat(digits, out w, default, CultureInfo.InvariantCulture); break;
            default: return;
        }
        sb.Append(digits[..w]);
    }

    static void Grow<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new T[Math.Max(size, buffer.Length * 2)];
    }

    /// <summary>Reads a file's bytes (ASCII Base64, a leading byte-order mark allowed) into the table.</summary>
    public static bool ParseFile(byte[] bytes, OrderedDictionary<string, object> into, out bool decoded, out string? problem)
        => Parse(s_utf8.GetString(bytes), into, out decoded, out problem);

    /// <summary>
    /// Adds the entries of a file text to <paramref name="into"/>. True when the text was read to its
    /// end. <paramref name="decoded"/> is false when the text is not Base64 (nothing is added).
    /// Bad data stops the read there, keeping what came before.
    /// </summary>
    public static bool Parse(string fileText, OrderedDictionary<string, object> into, out bool decoded, out string? problem)
    {
        problem = null;
        if (fileText.Length > 0 && fileText[0] == '\uFEFF') fileText = fileText[1..];
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(fileText);
        }
        catch (FormatException)
        {
            decoded = false;
            problem = "is not valid Base64";
            return false;
        }
        decoded = true;

        bool full = true;
        string text;
        try
        {
            text = s_strictUtf8.GetString(raw);
        }
        catch (DecoderFallbackException)
        {
            text = s_utf8.GetString(raw);
            full = false;
            problem = "holds bytes that are not UTF-8";
        }

        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf(SectionMarker, start, StringComparison.Ordinal);
            if (end < 0)
            {
                // Every entry ends with the marker: an unterminated tail is a cut-off entry.
                problem ??= "ends in a cut-off entry";
                return false;
            }
            if (!ParsePiece(text.AsSpan(start, end - start), into, ref problem)) return false;
            start = end + SectionMarker.Length;
        }
        return full;
    }

    static bool ParsePiece(ReadOnlySpan<char> piece, OrderedDictionary<string, object> into, ref string? problem)
    {
        int a = piece.IndexOf(Separator, StringComparison.Ordinal);
        if (a < 0) return true;
        var code = piece[..a];
        var rest = piece[(a + Separator.Length)..];
        int b = rest.IndexOf(Separator, StringComparison.Ordinal);
        if (b < 0) return true;
        var keySpan = rest[..b];
        var valueText = rest[(b + Separator.Length)..];
        int c = valueText.IndexOf(Separator, StringComparison.Ordinal);
        if (c >= 0) valueText = valueText[..c];

        object value;
        if (code.Length != 1) return true;
        switch (code[0])
        {
            case 's':
                value = valueText.ToString();
                break;
            case 'i':
                if (!int.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return Bad(keySpan, "32-bit integer", ref problem);
                value = i;
                break;
            case 'I':
                if (!long.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return Bad(keySpan, "64-bit integer", ref problem);
                value = l;
                break;
            case 'b':
                if (!bool.TryParse(valueText, out bool flag)) return Bad(keySpan, "boolean", ref problem);
                value = flag;
                break;
            case 'f':
                // No thousands separators: "1,5" is refused, never read as 15.
                if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return Bad(keySpan, "float", ref problem);
                value = f;
                break;
            default:
                return true;
        }
        string key = keySpan.ToString();
        if (!into.TryAdd(key, value))
        {
            problem ??= "repeats the key '" + PlayerPrefsFile.Printable(key) + "'";
            return false;
        }
        return true;
    }

    static bool Bad(ReadOnlySpan<char> key, string type, ref string? problem)
    {
        problem ??= "holds a value of '" + PlayerPrefsFile.Printable(key.ToString()) + "' that is not a " + type;
        return false;
    }
}
