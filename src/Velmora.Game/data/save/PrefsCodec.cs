using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Game;

/// <summary>
/// The preferences file's text: per entry code, separator, key, separator, value text and section
/// marker, all of it UTF-8 and then Base64. Numbers are always invariant. A file written now starts
/// with one more text entry, <see cref="DigestKey"/>, holding the SHA-256 of everything after it, so
/// a changed character is found; files without it (older ones) read as before.
/// </summary>
internal static class PrefsCodec
{
    /// <summary>Keys starting so belong to the format itself; the game may not use them.</summary>
    public const string ReservedPrefix = "{VPP.";

    public const string DigestKey = "{VPP.Digest}";

    // "s", separator, digest key, separator: the digest entry's start, as bytes.
    static readonly byte[] s_digestHead = Encoding.ASCII.GetBytes("s" + "{VPP.Separator}" + DigestKey + "{VPP.Separator}");
    static readonly byte[] s_sectionBytes = Encoding.ASCII.GetBytes("\n{VPP.Section}\n");
    const int DigestHexLength = 64;
    static readonly int s_digestPieceLength = s_digestHead.Length + DigestHexLength + s_sectionBytes.Length;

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

    public static bool IsReserved(string key) => key.StartsWith(ReservedPrefix, StringComparison.Ordinal);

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
            if (BreaksFormat(key) || IsReserved(key) || (value is string text && BreaksFormat(text)))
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
        // An empty table stays an empty file; any other starts with the digest of the rest.
        int head = byteCount == 0 ? 0 : s_digestPieceLength;
        Grow(ref s_utf8Bytes, head + byteCount);
        s_utf8.GetBytes(chars, s_utf8Bytes.AsSpan(head));
        if (head > 0) WriteDigestPiece(s_utf8Bytes.AsSpan(0, head), s_utf8Bytes.AsSpan(head, byteCount));
        int total = head + byteCount;
        Grow(ref s_fileBytes, Base64.GetMaxEncodedToUtf8Length(total));
        Base64.EncodeToUtf8(new ReadOnlySpan<byte>(s_utf8Bytes, 0, total), s_fileBytes, out _, out int written);
        s_fileLength = written;
        s_lastText = null;
        return written;
    }

    static void WriteDigestPiece(Span<byte> piece, ReadOnlySpan<byte> body)
    {
        s_digestHead.CopyTo(piece);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        var hex = piece.Slice(s_digestHead.Length, DigestHexLength);
        for (int i = 0; i < hash.Length; i++)
        {
            hex[2 * i] = HexDigit(hash[i] >> 4);
            hex[2 * i + 1] = HexDigit(hash[i] & 15);
        }
        s_sectionBytes.CopyTo(piece[(s_digestHead.Length + DigestHexLength)..]);
    }

    static byte HexDigit(int v) => (byte)(v < 10 ? '0' + v : 'a' + v - 10);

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
    public static PrefsReport ParseFile(byte[] bytes, OrderedDictionary<string, object> into)
        => Parse(s_utf8.GetString(bytes), into);

    /// <summary>
    /// Adds every entry of a file text that reads to <paramref name="into"/>, skipping the ones that
    /// do not: a file cut short keeps everything before the cut, a bad value or a repeated key costs
    /// only that entry. The report says whether the file read in full and why not.
    /// </summary>
    public static PrefsReport Parse(string fileText, OrderedDictionary<string, object> into)
    {
        var report = new PrefsReport();
        if (fileText.Length > 0 && fileText[0] == '\uFEFF') fileText = fileText[1..];
        byte[]? raw = DecodeBase64(fileText, ref report);
        if (raw is null) return report;
        report.Decoded = true;

        string text;
        try
        {
            text = s_strictUtf8.GetString(raw);
        }
        catch (DecoderFallbackException)
        {
            text = s_utf8.GetString(raw);
            report.Fail("holds bytes that are not UTF-8");
        }

        int start = CheckDigest(raw, text, ref report);
        while (start < text.Length)
        {
            int end = text.IndexOf(SectionMarker, start, StringComparison.Ordinal);
            if (end < 0)
            {
                // Every entry ends with the marker: an unterminated tail is a cut-off entry.
                report.Skip("ends in a cut-off entry");
                break;
            }
            ParsePiece(text.AsSpan(start, end - start), into, ref report);
            start = end + SectionMarker.Length;
        }
        return report;
    }

    // The whole text when it is Base64; else the longest run of whole groups before the first
    // character that is not, so a file cut anywhere keeps what came before the cut.
    static byte[]? DecodeBase64(string text, ref PrefsReport report)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
        }
        int valid = 0;
        while (valid < text.Length && IsBase64Char(text[valid])) valid++;
        int whole = valid - valid % 4;
        if (whole == 0)
        {
            report.Fail("is not valid Base64");
            return null;
        }
        report.Fail(valid == text.Length ? "is cut off in the middle of its text" : "holds characters that are not Base64");
        return Convert.FromBase64String(text[..whole]);
    }

    static bool IsBase64Char(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '+' or '/';

    // A file that starts with the digest entry must match it; returns where the entries begin.
    static int CheckDigest(byte[] raw, string text, ref PrefsReport report)
    {
        string head = "s" + Separator + DigestKey + Separator;
        int end;
        if (!text.StartsWith(head, StringComparison.Ordinal))
        {
            // A change in the digest entry itself must not pass the file off as an old one.
            end = text.IndexOf(SectionMarker, StringComparison.Ordinal);
            var first = text.AsSpan(0, end < 0 ? Math.Min(text.Length, s_digestPieceLength) : end);
            if (!LooksLikeDigest(first)) return 0;
            report.HasDigest = true;
            report.Fail("has a damaged digest");
            return end < 0 ? text.Length : end + SectionMarker.Length;
        }
        report.HasDigest = true;
        end = text.IndexOf(SectionMarker, head.Length, StringComparison.Ordinal);
        if (end != head.Length + DigestHexLength || raw.Length < s_digestPieceLength
            || !raw.AsSpan(0, s_digestPieceLength).EndsWith(s_sectionBytes))
        {
            report.Fail("has a damaged digest");
            return end < 0 ? text.Length : end + SectionMarker.Length;
        }
        Span<byte> piece = stackalloc byte[s_digestPieceLength];
        WriteDigestPiece(piece, raw.AsSpan(s_digestPieceLength));
        if (!piece.SequenceEqual(raw.AsSpan(0, s_digestPieceLength))) report.Fail("does not match its digest: some of it changed on disk");
        return end + SectionMarker.Length;
    }

    // An entry of an older file holds "{VPP." only in its two separators, no "Digest" and no long
    // hex run; a digest entry keeps at least one of these through up to three changed characters.
    static bool LooksLikeDigest(ReadOnlySpan<char> first)
        => Count(first, ReservedPrefix) > Count(first, Separator) || first.Contains("Digest", StringComparison.Ordinal)
            || LongestHexRun(first) >= DigestHexLength * 3 / 4;

    static int Count(ReadOnlySpan<char> text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = NextIndex(text, what, at)) n++;
        return n;
    }

    static int NextIndex(ReadOnlySpan<char> text, string what, int at)
    {
        int next = text[(at + 1)..].IndexOf(what, StringComparison.Ordinal);
        return next < 0 ? -1 : at + 1 + next;
    }

    static int LongestHexRun(ReadOnlySpan<char> text)
    {
        int best = 0, run = 0;
        foreach (char c in text)
        {
            run = char.IsAsciiHexDigitLower(c) ? run + 1 : 0;
            if (run > best) best = run;
        }
        return best;
    }

    static void ParsePiece(ReadOnlySpan<char> piece, OrderedDictionary<string, object> into, ref PrefsReport report)
    {
        int a = piece.IndexOf(Separator, StringComparison.Ordinal);
        if (a < 0) return;
        var code = piece[..a];
        var rest = piece[(a + Separator.Length)..];
        int b = rest.IndexOf(Separator, StringComparison.Ordinal);
        if (b < 0) return;
        var keySpan = rest[..b];
        var valueText = rest[(b + Separator.Length)..];
        int c = valueText.IndexOf(Separator, StringComparison.Ordinal);
        if (c >= 0) valueText = valueText[..c];

        object value;
        if (code.Length != 1) return;
        switch (code[0])
        {
            case 's':
                value = valueText.ToString();
                break;
            case 'i':
                if (!int.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { Bad(keySpan, "32-bit integer", ref report); return; }
                value = i;
                break;
            case 'I':
                if (!long.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) { Bad(keySpan, "64-bit integer", ref report); return; }
                value = l;
                break;
            case 'b':
                if (!bool.TryParse(valueText, out bool flag)) { Bad(keySpan, "boolean", ref report); return; }
                value = flag;
                break;
            case 'f':
                // No thousands separators: "1,5" is refused, never read as 15.
                if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) { Bad(keySpan, "float", ref report); return; }
                value = f;
                break;
            default:
                return;
        }
        string key = keySpan.ToString();
        if (IsReserved(key))
        {
            // Only the digest, and only first, belongs here.
            if (key == DigestKey) report.Fail("holds a digest out of place");
            return;
        }
        if (!into.TryAdd(key, value)) report.Skip("repeats the key '" + PlayerPrefsFile.Printable(key) + "'");
    }

    static void Bad(ReadOnlySpan<char> key, string type, ref PrefsReport report)
        => report.Skip("holds a value of '" + PlayerPrefsFile.Printable(key.ToString()) + "' that is not a " + type);
}

/// <summary>How a file read: whether its Base64 decoded at all, whether it read in full, what was skipped.</summary>
internal struct PrefsReport
{
    /// <summary>Some of the text decoded (else nothing could be taken from it).</summary>
    public bool Decoded;

    /// <summary>The file starts with a digest (it was written by this version of the game).</summary>
    public bool HasDigest;

    /// <summary>Entries that did not read and were left out.</summary>
    public int Skipped;

    /// <summary>The first thing found wrong; null for a file that read in full.</summary>
    public string? Problem;

    public readonly bool Full => Decoded && Problem is null;

    public void Fail(string what) => Problem ??= what;

    public void Skip(string what)
    {
        Skipped++;
        Problem ??= what;
    }
}
