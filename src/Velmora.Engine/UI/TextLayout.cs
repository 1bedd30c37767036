/*
 * Turns a string with optional inline markup into positioned, single-style runs of text. SetSource
 * comes first: it strips the tags and leaves plain characters plus a style index for each. Layout
 * then measures the characters through the current TextService, wraps them greedily into lines,
 * gives each line its height and baseline, drops lines that do not fit and cuts the rest into
 * runs. It can be repeated with other settings on the same source, while MeasureUnwrappedWidth
 * needs only SetSource. The buffers are reused, so only entries below charCount, lineCount and
 * runCount are valid.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The order is relied on: Layout takes the column as value % 3 and the row as value / 3, so
/// MiddleRight (5) gives column 2, right, and row 1, middle.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Which inline markup a text understands.</summary>
public enum TextMarkup
{
    None,
    /// <summary>Angle tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt; and their closing tags.</summary>
    Rich,
    /// <summary>Bracket codes: [RRGGBB], [RRGGBBAA], [AA] (alpha), [-] (previous colour), [b] [/b], [i] [/i]; [u], [s], [c], [url=] and [sub]/[sup] are dropped.</summary>
    Bracket,
}

/// <summary>Settings of one text layout.</summary>
public struct TextSettings
{
    public Font font;
    /// <summary>
    /// Zero or less makes Layout use 14.
    /// </summary>
    public float size;
    public FontStyle style;
    public Rect rect;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing;
    /// <summary>Units added between lines.</summary>
    public float lineGap;
    /// <summary>Units added after every character.</summary>
    public float characterSpacing;
    /// <summary>Lines kept at most (0 for no limit).</summary>
    public int maxLines;
}

/// <summary>A piece of one line in one style, with its baseline-left corner in local space.</summary>
public struct TextRun
{
    /// <summary>
    /// Index into the layout's chars, in UTF-16 units, so a surrogate pair counts as two.
    /// </summary>
    public int start;
    public int length;
    public Vector2 origin;
    public float size;
    /// <summary>
    /// Index into the layout's styles, which the next SetSource rebuilds.
    /// </summary>
    public int styleIndex;
}

/// <summary>One line of a layout.</summary>
public struct TextLine
{
    public int start;
    /// <summary>
    /// Includes trailing spaces, which width leaves out, but not the newline that ended the line.
    /// </summary>
    public int length;
    public float width;
    public float height;
    /// <summary>Distance from the text's top to this line's top.</summary>
    public float top;
    /// <summary>Distance from the line's top to its baseline.</summary>
    public float baseline;
}

internal struct TextStyle
{
    /// <summary>
    /// False while no colour tag is open; rgb then holds no colour from the text.
    /// </summary>
    public bool hasRgb;
    public Color rgb;
    public float alpha;
    /// <summary>
    /// Zero means no size tag is open, so the size from the settings or the caller applies.
    /// </summary>
    public float size;
    public FontStyle fontStyle;
}

/// <summary>
/// Parses markup and lays text out in lines: wraps at spaces and between any two characters of
/// Chinese, Japanese, Korean and Thai (never before closing punctuation or a Thai mark), breaks
/// over-long words, aligns and truncates. Buffers are kept and reused, so laying out again
/// allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    internal char[] chars = new char[64];
    internal int charCount;
    /// <summary>
    /// Parallel to chars: the index in styles for the character at the same place.
    /// </summary>
    internal ushort[] styleOf = new ushort[64];
    internal readonly List<TextStyle> styles = new(4);
    internal TextLine[] lines = new TextLine[8];
    internal int lineCount;
    internal TextRun[] runs = new TextRun[8];
    internal int runCount;
    /// <summary>
    /// Advance of each character, parallel to chars and filled at the start of Layout. Wrapping,
    /// line widths and run positions all read it, so they agree with each other.
    /// </summary>
    float[] _adv = new float[64];

    /// <summary>Extent of the laid-out text.</summary>
    public Vector2 printedSize { get; private set; }

    /// <summary>Characters placed on the visible lines.</summary>
    public int characterCountVisible { get; private set; }

    /// <summary>Some text did not fit (lines cut off at the bottom or by the line limit).</summary>
    public bool truncated { get; private set; }

    public int lineCount_ => lineCount;
    /// <summary>
    /// These spans look straight into the reused buffers, so the next SetSource or Layout can
    /// overwrite what they show.
    /// </summary>
    public ReadOnlySpan<char> text => chars.AsSpan(0, charCount);
    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, lineCount);
    public ReadOnlySpan<TextRun> Runs => runs.AsSpan(0, runCount);

    // ---- markup ----

    /// <summary>Takes a text, stripping markup into styles.</summary>
    public void SetSource(ReadOnlySpan<char> source, TextMarkup markup, FontStyle baseStyle)
    {
        styles.Clear();
        // Style 0 is the base style, used by text ahead of the first tag. Its size stays 0, so the
        // settings' size applies.
        styles.Add(new TextStyle { alpha = 1f, fontStyle = baseStyle });
        // Stripping markup can only shorten the text, so room for the source's length is enough
        // and the loop below need not grow anything.
        Ensure(ref chars, source.Length);
        Ensure(ref styleOf, source.Length);
        charCount = 0;
        if (markup == TextMarkup.None)
        {
            source.CopyTo(chars);
            charCount = source.Length;
            // The buffer may still hold indices from an earlier text, while the list now has style
            // 0 alone.
            Array.Clear(styleOf, 0, charCount);
            return;
        }
        var state = new MarkupState(baseStyle);
        int current = 0;
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            int consumed = 0;
            if (markup == TextMarkup.Bracket && c == '[') consumed = TryBracket(source, i, ref state);
            else if (markup == TextMarkup.Rich && c == '<') consumed = TryAngle(source, i, ref state);
            // Zero means no known tag starts here, and the bracket is kept as an ordinary
            // character.
            if (consumed > 0)
            {
                current = StyleIndex(ref state);
                // The loop adds one itself: for [b] at 4, consumed is 3, i becomes 6 and the next
                // turn reads 7.
                i += consumed - 1;
                continue;
            }
            chars[charCount] = c;
            styleOf[charCount] = (ushort)current;
            charCount++;
        }
    }

    /// <summary>
    /// Tags open at the current place, held in plain fields so parsing allocates nothing: small
    /// stacks of eight colours and four sizes, and counters for bold and italic, so nested tags
    /// need as many closings. It is passed by ref because a copy would lose the changes.
    /// </summary>
    struct MarkupState
    {
        public Color c0, c1, c2, c3, c4, c5, c6, c7;
        public int colorDepth;
        public float alpha;
        public int bold, italic;
        public float s0, s1, s2, s3;
        public int sizeDepth;
        public FontStyle baseStyle;

        public MarkupState(FontStyle b) { this = default; alpha = 1f; baseStyle = b; }

        /// <summary>
        /// At depth 8 a further colour overwrites the eighth and the depth stays. After nine
        /// colours, one closing tag gives depth 7 and shows the seventh.
        /// </summary>
        public void PushColor(Color c)
        {
            switch (colorDepth)
            {
                case 0: c0 = c; break; case 1: c1 = c; break; case 2: c2 = c; break; case 3: c3 = c; break;
                case 4: c4 = c; break; case 5: c5 = c; break; case 6: c6 = c; break; default: c7 = c; break;
            }
            if (colorDepth < 8) colorDepth++;
            else c7 = c;
        }

        /// <summary>
        /// Meaningful only with colorDepth above zero, since depth 0 falls through to c7;
        /// StyleIndex checks that first.
        /// </summary>
        public readonly Color Top => colorDepth switch { 1 => c0, 2 => c1, 3 => c2, 4 => c3, 5 => c4, 6 => c5, 7 => c6, _ => c7 };

        public void PushSize(float s)
        {
            switch (sizeDepth) { case 0: s0 = s; break; case 1: s1 = s; break; case 2: s2 = s; break; default: s3 = s; break; }
            if (sizeDepth < 4) sizeDepth++;
            else s3 = s;
        }

        public readonly float Size => sizeDepth switch { 0 => 0f, 1 => s0, 2 => s1, 3 => s2, _ => s3 };
    }

    /// <summary>
    /// Turns the open tags into a style and returns its index. An equal entry is reused, so a text
    /// that keeps switching between two colours does not lengthen the list with each tag.
    /// </summary>
    int StyleIndex(ref MarkupState st)
    {
        var fs = st.baseStyle;
        // The base style adds to the tags: with a bold base, [/b] does not take the weight off and
        // [i] gives BoldAndItalic.
        bool b = st.bold > 0 || fs is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool it = st.italic > 0 || fs is FontStyle.Italic or FontStyle.BoldAndItalic;
        var style = new TextStyle
        {
            hasRgb = st.colorDepth > 0,
            rgb = st.colorDepth > 0 ? st.Top : Color.white,
            alpha = st.alpha,
            size = st.Size,
            fontStyle = b && it ? FontStyle.BoldAndItalic : b ? FontStyle.Bold : it ? FontStyle.Italic : FontStyle.Normal,
        };
        for (int i = 0; i < styles.Count; i++)
        {
            var s = styles[i];
            if (s.hasRgb == style.hasRgb && s.rgb == style.rgb && s.alpha == style.alpha && s.size == style.size && s.fontStyle == style.fontStyle) return i;
        }
        // A full list hands out its last style, so the cast to ushort in SetSource cannot wrap
        // round to a wrong entry.
        if (styles.Count >= ushort.MaxValue) return styles.Count - 1;
        styles.Add(style);
        return styles.Count - 1;
    }

    /// <summary>
    /// Returns how many characters the code at this place takes, brackets included, or 0 to leave
    /// the bracket as text. A recognised code changes st; closing codes with nothing open are
    /// swallowed without effect.
    /// </summary>
    static int TryBracket(ReadOnlySpan<char> s, int at, ref MarkupState st)
    {
        // The position counts from the bracket itself: for [FF0000] close is 7, the tag is 6 long
        // and 8 characters are consumed.
        int close = s[at..].IndexOf(']');
        if (close < 0) return 0;
        var tag = s.Slice(at + 1, close - 1);
        int len = close + 1;
        if (tag.Length == 1 && tag[0] == '-')
        {
            if (st.colorDepth > 0) st.colorDepth--;
            return len;
        }
        if ((tag.Length == 6 || tag.Length == 8) && IsHex(tag) && Color.TryParseHex(tag, out var c))
        {
            st.PushColor(c);
            return len;
        }
        if (tag.Length == 2 && IsHex(tag))
        {
            // Alpha is not stacked: it holds until the next such code, and [-] leaves it alone.
            // [80] gives 128 / 255, about 0.5.
            st.alpha = (Hex(tag[0]) * 16 + Hex(tag[1])) / 255f;
            return len;
        }
        switch (tag)
        {
            case "b": st.bold++; return len;
            case "/b": if (st.bold > 0) st.bold--; return len;
            case "i": st.italic++; return len;
            case "/i": if (st.italic > 0) st.italic--; return len;
            case "u": case "/u": case "s": case "/s": case "c": case "/c": case "sub": case "/sub": case "sup": case "/sup": case "/url": return len;
        }
        if (tag.StartsWith("url=")) return len;
        return 0;
    }

    /// <summary>
    /// Returns a length or 0 on the same terms as TryBracket. A colour or size that cannot be read
    /// pushes nothing, and its tag stays visible as text.
    /// </summary>
    static int TryAngle(ReadOnlySpan<char> s, int at, ref MarkupState st)
    {
        int close = s[at..].IndexOf('>');
        if (close < 0) return 0;
        var tag = s.Slice(at + 1, close - 1);
        int len = close + 1;
        switch (tag)
        {
            case "b": st.bold++; return len;
            case "/b": if (st.bold > 0) st.bold--; return len;
            case "i": st.italic++; return len;
            case "/i": if (st.italic > 0) st.italic--; return len;
            case "/color": if (st.colorDepth > 0) st.colorDepth--; return len;
            case "/size": if (st.sizeDepth > 0) st.sizeDepth--; return len;
        }
        // Inline pictures are not drawn by this text: the tag takes no room.
        if (tag.StartsWith("quad ") && tag.EndsWith("/")) return len;
        if (tag.StartsWith("material=") || tag.SequenceEqual("/material")) return len;
        if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"');
            if (TryNamedOrHex(v, out var c)) { st.PushColor(c); return len; }
            return 0;
        }
        if (tag.StartsWith("size="))
        {
            var v = tag[5..].Trim('"');
            // The invariant culture reads 12.5 alike under any system language, and the
            // comparisons also turn away NaN.
            if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size) && size > 0f && size < 1000f)
            {
                st.PushSize(size);
                return len;
            }
        }
        return 0;
    }

    /// <summary>
    /// A value starting with # is read as hex; anything else must match a listed lowercase name. An
    /// unknown name yields a red of -1, which no listed colour has, and the final test turns that
    /// into false.
    /// </summary>
    static bool TryNamedOrHex(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out c);
        c = v switch
        {
            "red" => Color.red, "green" => new Color(0f, 0.5f, 0f, 1f), "lime" => Color.green, "blue" => Color.blue,
            "white" => Color.white, "black" => Color.black, "yellow" => Color.yellow, "cyan" => Color.cyan,
            "magenta" => Color.magenta, "grey" or "gray" => Color.gray, "orange" => new Color(1f, 0.65f, 0f, 1f),
            "purple" => new Color(0.5f, 0f, 0.5f, 1f), "brown" => new Color(0.65f, 0.16f, 0.16f, 1f),
            _ => new Color(-1f, 0f, 0f, 0f),
        };
        return c.r >= 0f;
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var ch in s) if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }

    /// <summary>
    /// Needs a hex digit, so IsHex is checked first. Setting bit 0x20 lowers a letter: F becomes f,
    /// and 102 - 97 + 10 is 15.
    /// </summary>
    static int Hex(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    // ---- breaking ----

    static bool IsWide(int c)
        => (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF)
        || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x3000 && c <= 0x303F) || (c >= 0x1100 && c <= 0x11FF);

    static bool IsThai(int c) => c >= 0x0E00 && c <= 0x0E7F;

    static bool IsThaiMark(int c) => c == 0x0E31 || (c >= 0x0E34 && c <= 0x0E3A) || (c >= 0x0E47 && c <= 0x0E4E);

    /// <summary>Closing punctuation and small kana never start a line.</summary>
    static bool NoBreakBefore(char c)
        => "、。，．・：；？！）」』】〕〉》〗〙〛｝］…ー゛゜ゝゞぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!),.:;?]}%".IndexOf(c) >= 0
        || IsThaiMark(c) || char.IsLowSurrogate(c) || c == '\u200D';

    /// <summary>Opening brackets never end a line.</summary>
    static bool NoBreakAfter(char c) => "（「『【〔〈《〖〘〚｛［([{".IndexOf(c) >= 0 || char.IsHighSurrogate(c) || c == '\u200D';

    /// <summary>May a line end between characters i and i + 1?</summary>
    bool CanBreakBetween(int i)
    {
        // Needs i + 1 < charCount. The order of the rules matters: after a space a line may end
        // even ahead of closing punctuation, while a break before a space is refused so that the
        // space stays on the line it follows.
        char a = chars[i], b = chars[i + 1];
        if (a == ' ' || a == '\t' || a == '\u200B') return true;
        if (NoBreakAfter(a) || NoBreakBefore(b)) return false;
        if (b == ' ') return false;
        if (IsWide(a) || IsWide(b)) return true;
        if (IsThai(a) && IsThai(b)) return true;
        // So well-known may split after its hyphen but not before it.
        if (a == '-' && char.IsLetterOrDigit(b)) return true;
        return false;
    }

    // ---- layout ----

    /// <summary>Lays the text out in the settings' rectangle.</summary>
    public void Layout(in TextSettings s)
    {
        var font = s.font ?? Font.Default;
        float baseSize = s.size > 0f ? s.size : 14f;
        float lineSpacing = s.lineSpacing > 0f ? s.lineSpacing : 1f;
        var svc = TextService.Current;
        Ensure(ref _adv, charCount);
        for (int i = 0; i < charCount; i++)
        {
            char c = chars[i];
            var st = styles[styleOf[i]];
            float size = st.size > 0f ? st.size : baseSize;
            int cp = c;
            // A surrogate pair is measured as one code point on its high half and the low half
            // gets 0, so sums over _adv count the pair once.
            if (char.IsHighSurrogate(c) && i + 1 < charCount && char.IsLowSurrogate(chars[i + 1])) cp = char.ConvertToUtf32(c, chars[i + 1]);
            else if (char.IsLowSurrogate(c)) { _adv[i] = 0f; continue; }
            _adv[i] = c == '\n' ? 0f : svc.Advance(font, cp, size, st.fontStyle) + s.characterSpacing;
        }

        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = MathF.Max(0f, s.rect.width);
        lineCount = 0;
        int lineStart = 0;
        float width = 0f;
        // Index of the first character after the latest allowed break on this line, or -1 when
        // there is none.
        int lastBreak = -1;
        for (int i = 0; i < charCount; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                // The newline belongs to no line, so two in a row leave an empty line between
                // them.
                AddLine(lineStart, i);
                lineStart = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            float adv = _adv[i];
            // Requiring i > lineStart puts at least one character on a wrapped line, so even a
            // zero width moves forward. A space does not trigger a wrap; it may hang past the edge
            // and is trimmed from the width later. The 0.001 absorbs rounding in the sums.
            if (wrap && i > lineStart && width + adv > maxWidth + 0.001f && c != ' ')
            {
                int cut;
                // With advances of 10 and a width of 45, "aaa bbb" reaches 40 after the space and
                // the first b would make 50. lastBreak is 4, so the first line takes four
                // characters and bbb starts the next.
                if (lastBreak > lineStart) cut = lastBreak;
                else
                {
                    // A word longer than the line: break inside it, keeping marks with their letter.
                    cut = i;
                    while (cut > lineStart + 1 && NoBreakBeforeStrict(chars[cut])) cut--;
                }
                AddLine(lineStart, cut);
                lineStart = cut;
                while (lineStart < i && chars[lineStart] == ' ') lineStart++;
                width = 0f;
                // Characters from the new start up to i were counted on the old line and are
                // summed again for this one. No allowed break lies among them, as lastBreak was
                // the latest, hence the reset.
                for (int k = lineStart; k < i; k++) width += _adv[k];
                lastBreak = -1;
            }
            width += adv;
            if (i + 1 < charCount && CanBreakBetween(i)) lastBreak = i + 1;
        }
        // Also runs for an empty text, which gets one empty line of the base height.
        AddLine(lineStart, charCount);

        // Line heights and vertical extent.
        float total = 0f;
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            // Starting from the base size means a smaller inline size does not lower the line,
            // while a larger one raises it.
            float maxSize = baseSize;
            float w = 0f;
            int end = line.start + line.length;
            for (int k = line.start; k < end; k++)
            {
                var st = styles[styleOf[k]];
                if (st.size > maxSize) maxSize = st.size;
            }
            // Trailing spaces take no room.
            int visibleEnd = end;
            while (visibleEnd > line.start && chars[visibleEnd - 1] == ' ') visibleEnd--;
            for (int k = line.start; k < visibleEnd; k++) w += _adv[k];
            // Spacing follows each character, so one is taken off to leave it only between them.
            if (visibleEnd > line.start) w -= s.characterSpacing;
            line.width = MathF.Max(0f, w);
            line.height = svc.LineHeight(font, maxSize) * lineSpacing;
            line.top = total;
            // The extra height from lineSpacing is split evenly above and below. With a line
            // height of 20, an ascent of 16 and a spacing of 1.5, the line is 30 high and its
            // baseline lies at 16 + 5 = 21.
            line.baseline = svc.Ascent(font, maxSize) + (line.height - svc.LineHeight(font, maxSize)) * 0.5f;
            total += line.height + s.lineGap;
        }

        // Cut lines that do not fit.
        truncated = false;
        int keep = lineCount;
        if (s.maxLines > 0 && keep > s.maxLines) { keep = s.maxLines; truncated = true; }
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            int fit = 0;
            for (int l = 0; l < keep; l++)
            {
                if (lines[l].top + lines[l].height > s.rect.height + 0.01f) break;
                fit++;
            }
            if (fit < keep) { keep = fit; truncated = true; }
        }
        float printedHeight = 0f, printedWidth = 0f;
        for (int l = 0; l < keep; l++)
        {
            // Taken from the last kept line's bottom, so the gap after it does not count.
            printedHeight = lines[l].top + lines[l].height;
            printedWidth = MathF.Max(printedWidth, lines[l].width);
        }
        int visibleChars = 0;
        for (int l = 0; l < keep; l++) visibleChars += lines[l].length;
        lineCount = keep;
        characterCountVisible = visibleChars;
        printedSize = new Vector2(printedWidth, printedHeight);

        // Place runs.
        int h = (int)s.alignment % 3, v = (int)s.alignment / 3;
        // Y grows upward and this is the upper edge of the text block. For a rectangle from 0 to
        // 100 and 40 of text it is 100, 70 or 40. Centred text taller than the rectangle overhangs
        // equally at both ends.
        float top = v switch { 0 => s.rect.yMax, 1 => s.rect.yMax - (s.rect.height - printedHeight) * 0.5f, _ => s.rect.yMin + printedHeight };
        runCount = 0;
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            float x = h switch { 0 => s.rect.xMin, 1 => s.rect.xMin + (s.rect.width - line.width) * 0.5f, _ => s.rect.xMax - line.width };
            float baseY = top - line.top - line.baseline;
            int end = line.start + line.length;
            int k = line.start;
            while (k < end)
            {
                int style = styleOf[k];
                int runStart = k;
                float runX = x;
                // Spaced-out letters draw one by one: a run of text is drawn at the font's own advances.
                bool spaced = s.characterSpacing != 0f;
                // The first character is taken whatever it is, so the loop moves on; with spacing,
                // marks and low surrogates then join it to stay with their letter. x also moves
                // across blank runs that AddRun drops, which keeps the gap.
                while (k < end && styleOf[k] == style && (!spaced || k == runStart || NoBreakBeforeStrict(chars[k]))) { x += _adv[k]; k++; }
                var st = styles[style];
                AddRun(runStart, k - runStart, new Vector2(runX, baseY), st.size > 0f ? st.size : baseSize, style);
            }
        }
    }

    /// <summary>
    /// Only characters that cannot stand apart from the one before. Punctuation, which
    /// NoBreakBefore also holds back, may be split off when a word is broken by force.
    /// </summary>
    static bool NoBreakBeforeStrict(char c) => IsThaiMark(c) || char.IsLowSurrogate(c) || c == '\u200D';

    /// <summary>
    /// The end is exclusive, and the measures stay zero until Layout's later pass. Growing replaces
    /// the array, so a ref into lines must not be held across this call.
    /// </summary>
    void AddLine(int start, int end)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new TextLine { start = start, length = end - start };
    }

    void AddRun(int start, int length, Vector2 origin, float size, int style)
    {
        if (length <= 0) return;
        // Spaces alone draw nothing.
        bool blank = true;
        for (int i = start; i < start + length; i++) if (chars[i] != ' ') { blank = false; break; }
        if (blank) return;
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new TextRun { start = start, length = length, origin = origin, size = size, styleIndex = style };
    }

    /// <summary>Width of the longest line with no wrapping.</summary>
    public float MeasureUnwrappedWidth(Font? font, float size, float characterSpacing)
    {
        // Asks the service directly instead of reading _adv, so it works before Layout and leaves
        // an existing layout untouched. The size is used as given, without the fallback to 14.
        var svc = TextService.Current;
        font ??= Font.Default;
        float best = 0f, w = 0f;
        int count = 0;
        for (int i = 0; i < charCount; i++)
        {
            char c = chars[i];
            if (c == '\n') { best = MathF.Max(best, w - (count > 0 ? characterSpacing : 0f)); w = 0f; count = 0; continue; }
            // The whole pair was measured at its high half.
            if (char.IsLowSurrogate(c)) continue;
            var st = styles[styleOf[i]];
            int cp = char.IsHighSurrogate(c) && i + 1 < charCount ? char.ConvertToUtf32(c, chars[i + 1]) : c;
            w += svc.Advance(font, cp, st.size > 0f ? st.size : size, st.fontStyle) + characterSpacing;
            count++;
        }
        // Trailing spaces do not count.
        return MathF.Max(best, w - (count > 0 ? characterSpacing : 0f));
    }

    /// <summary>
    /// Grows to n or to double the length, whichever is more: from 64, a need of 70 gives 128 and a
    /// need of 300 gives 300. Contents are kept.
    /// </summary>
    static void Ensure<T>(ref T[] a, int n)
    {
        if (a.Length < n) Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }
}
