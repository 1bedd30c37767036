using System.Text;

namespace Velmora.Game;

/// <summary>Small text helpers.</summary>
public static class StringUtil
{
    /// <summary>
    /// Writes <paramref name="format"/> into <paramref name="destination"/> with "{0}" and "{1}"
    /// replaced by the arguments, making no string; the text is cut where the span ends. Returns
    /// the length written.
    /// </summary>
    public static int FormatInto(Span<char> destination, string format, ReadOnlySpan<char> arg0, ReadOnlySpan<char> arg1)
    {
        int n = 0;
        for (int i = 0; i < format.Length && n < destination.Length; i++)
        {
            char c = format[i];
            if (c == '{' && i + 2 < format.Length && format[i + 2] == '}' && format[i + 1] is '0' or '1')
            {
                var arg = format[i + 1] == '0' ? arg0 : arg1;
                int take = Math.Min(arg.Length, destination.Length - n);
                arg[..take].CopyTo(destination[n..]);
                n += take;
                i += 2;
                continue;
            }
            destination[n++] = c;
        }
        return n;
    }

    /// <summary>The text without every occurrence of <paramref name="c"/> at its end.</summary>
    public static string TrimTrailingChar(string text, char c)
    {
        if (string.IsNullOrEmpty(text)) return text;
        int end = text.Length;
        while (end > 0 && text[end - 1] == c) end--;
        return end == text.Length ? text : text[..end];
    }

    /// <summary>
    /// The text after <paramref name="second"/>, which must follow <paramref name="first"/>, up to
    /// <paramref name="end"/> or the end of the text; null when either of the first two markers is missing.
    /// </summary>
    public static string? TextAfterMarkers(string text, string first, string second, string end)
    {
        int a = text.IndexOf(first, StringComparison.Ordinal);
        if (a < 0) return null;
        int b = text.IndexOf(second, a + first.Length, StringComparison.Ordinal);
        if (b < 0) return null;
        int start = b + second.Length;
        int stop = string.IsNullOrEmpty(end) ? -1 : text.IndexOf(end, start, StringComparison.Ordinal);
        return stop < 0 ? text[start..] : text[start..stop];
    }

    /// <summary>The index of the last text at or before <paramref name="from"/> (default: the last) that contains <paramref name="part"/>; -1 when none.</summary>
    public static int LastIndexContaining(IReadOnlyList<string> lines, string part, int from = -1)
    {
        int i = from < 0 || from >= lines.Count ? lines.Count - 1 : from;
        for (; i >= 0; i--)
            if (lines[i] is { } line && line.Contains(part, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The lines joined, each prefixed with <paramref name="spacesPerLevel"/> spaces per open brace before it.</summary>
    public static string IndentByBraces(IEnumerable<string> lines, int spacesPerLevel = 4)
    {
        var sb = new StringBuilder();
        int depth = 0;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            // A closing brace sits at the level it closes.
            int indent = line.StartsWith('}') ? depth - 1 : depth;
            sb.Append(' ', Math.Max(0, indent) * spacesPerLevel).Append(line).Append('\n');
            foreach (char ch in line)
            {
                if (ch == '{') depth++;
                else if (ch == '}') depth = Math.Max(0, depth - 1);
            }
        }
        return sb.ToString();
    }
}

/// <summary>The digit table of the one-character-per-entry texts: "-" is -1, "." and "/" are 0, "0" to "9" their value.</summary>
public static class DigitLookup
{
    static readonly int[] s_table = { -1, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    /// <summary>The table value for "-" to "9"; 0 for any other character.</summary>
    public static int Get(char c)
    {
        int i = c - '-';
        return (uint)i < (uint)s_table.Length ? s_table[i] : 0;
    }
}
