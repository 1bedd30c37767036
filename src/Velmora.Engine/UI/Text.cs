/*
 * Holds a text with its settings, lays it out and draws it run by run. Setters store a value and
 * mark geometry or layout dirty; OnPopulateMesh later parses the characters if needed, settles the
 * font size and fills the drawn layout, which DrawExtra passes to TextDrawing. Preferred sizes
 * come from a second layout with its own version counter, so measuring does not disturb drawing.
 * Parsing with SetSource has to precede each Layout call, which EnsureParsed and Measure take care
 * of.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Text on the canvas: font, size, style, colour, alignment, wrapping (Chinese, Japanese and Thai
/// break between characters), best fit, rich text (&lt;color&gt;, &lt;size&gt;, &lt;b&gt;), shadows
/// and outlines from <see cref="Shadow"/> and <see cref="Outline"/> components, preferred size and
/// a visible character count.
/// </summary>
public class Text : MaskableGraphic
{
    /// <summary>
    /// Character buffer whose Set result decides whether a new text invalidates anything.
    /// </summary>
    TextChars _chars = new();
    Font _font = Font.Default;
    int _fontSize = 14;
    FontStyle _fontStyle;
    TextAnchor _alignment;
    bool _richText = true;
    HorizontalWrapMode _hOverflow;
    VerticalWrapMode _vOverflow;
    float _lineSpacing = 1f;
    bool _bestFit;
    int _minSize = 10, _maxSize = 40;
    int _maxVisible = -1;

    [NonSerialized] TextLayout? _layout;
    /// <summary>
    /// True while the drawn layout holds the current characters, markup mode and style. Size, font
    /// and rectangle are passed with each Layout call and do not affect it.
    /// </summary>
    [NonSerialized] bool _parsed;
    [NonSerialized] float _fittedSize;
    // Measuring for layouts uses its own layout, so it never spoils the drawn one.
    [NonSerialized] TextLayout? _measure;
    /// <summary>
    /// Counts changes that can alter the measured size. Measure compares it with _measureVersion to
    /// see whether its parsed source is stale.
    /// </summary>
    [NonSerialized] int _contentVersion;
    [NonSerialized] int _measureVersion = -1;
    /// <summary>
    /// Width for which _prefHeight was measured. NaN equals nothing, itself included, so it forces
    /// the next read to measure.
    /// </summary>
    [NonSerialized] float _prefHeightWidth = float.NaN;
    [NonSerialized] float _prefHeight;

    internal TextLayout layout => _layout ??= new TextLayout();

    public string text
    {
        get => _chars.text;
        set { if (_chars.Set(value)) TextChanged(); }
    }

    /// <summary>Sets the text from characters without making a string (a HUD's numbers).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_chars.Set(value)) TextChanged();
    }

    public void SetText(System.Text.StringBuilder sb)
    {
        // Up to 256 characters are copied on the stack; longer texts use a heap array so the stack
        // stays small.
        Span<char> tmp = sb.Length <= 256 ? stackalloc char[sb.Length] : new char[sb.Length];
        sb.CopyTo(0, tmp, sb.Length);
        SetText(tmp);
    }

    void TextChanged()
    {
        _parsed = false;
        _contentVersion++;
        SetAllDirty();
    }

    /// <summary>
    /// Null selects the default font, and fonts are compared by reference.
    /// </summary>
    public Font font { get => _font; set { value ??= Font.Default; if (!ReferenceEquals(_font, value)) { _font = value; SetAllDirty(); } } }
    /// <summary>
    /// Clamped before the comparison, so setting 5000 while the size is already 1000 changes
    /// nothing.
    /// </summary>
    public int fontSize { get => _fontSize; set { int v = Math.Clamp(value, 1, 1000); if (_fontSize != v) { _fontSize = v; SetAllDirty(); } } }
    /// <summary>
    /// The style is part of what SetSource receives, so unlike the font or size it also needs a new
    /// parse.
    /// </summary>
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; _parsed = false; SetAllDirty(); } } }
    /// <summary>
    /// Alignment moves lines without changing their measured size, so only the vertices become
    /// dirty.
    /// </summary>
    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); } } }
    public bool supportRichText { get => _richText; set { if (_richText != value) { _richText = value; _parsed = false; SetAllDirty(); } } }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { if (_hOverflow != value) { _hOverflow = value; SetAllDirty(); } } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { if (_vOverflow != value) { _vOverflow = value; SetAllDirty(); } } }
    /// <summary>
    /// NaN and infinities are ignored and the old value stays.
    /// </summary>
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value && float.IsFinite(value)) { _lineSpacing = value; SetAllDirty(); } } }
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; SetAllDirty(); } } }
    /// <summary>
    /// The two limits are stored independently and may be set in either order; OnPopulateMesh sorts
    /// them.
    /// </summary>
    public int resizeTextMinSize { get => _minSize; set { _minSize = Math.Max(1, value); SetAllDirty(); } }
    public int resizeTextMaxSize { get => _maxSize; set { _maxSize = Math.Max(1, value); SetAllDirty(); } }

    /// <summary>Characters drawn at most (a typewriter effect); -1 draws all.</summary>
    public int maxVisibleCharacters { get => _maxVisible; set { if (_maxVisible != value) { _maxVisible = value; SetVerticesDirty(); } } }

    /// <summary>The size the text is drawn at after best fit.</summary>
    public float fittedFontSize { get { EnsureLayout(); return _fittedSize; } }

    /// <summary>
    /// Each request for a new layout also outdates the measuring cache, so preferred sizes are not
    /// answered from old settings.
    /// </summary>
    public override void SetLayoutDirty()
    {
        _contentVersion++;
        base.SetLayoutDirty();
    }

    TextLayout Measure()
    {
        _measure ??= new TextLayout();
        // Parses again only when the version has moved, and drops the cached height along with the
        // old source.
        if (_measureVersion != _contentVersion)
        {
            _measure.SetSource(_chars.chars, _richText ? TextMarkup.Rich : TextMarkup.None, _fontStyle);
            _measureVersion = _contentVersion;
            _prefHeightWidth = float.NaN;
        }
        return _measure;
    }

    void EnsureParsed()
    {
        if (_parsed) return;
        layout.SetSource(_chars.chars, _richText ? TextMarkup.Rich : TextMarkup.None, _fontStyle);
        _parsed = true;
    }

    /// <summary>
    /// The size is a parameter because best fit tries several sizes without touching _fontSize.
    /// </summary>
    internal TextSettings Settings(Rect r, float size) => new()
    {
        font = _font,
        size = size,
        style = _fontStyle,
        rect = r,
        alignment = _alignment,
        horizontalOverflow = _hOverflow,
        verticalOverflow = _vOverflow,
        lineSpacing = _lineSpacing,
    };

    /// <summary>Lays the text out for a rectangle of <paramref name="size"/> with this text's settings.</summary>
    public TextLayout GenerateFor(Vector2 size)
    {
        // Fills and returns the layout that drawing also uses, at _fontSize without best fit. The
        // next mesh rebuild overwrites it.
        EnsureParsed();
        var r = new Rect(0f, 0f, size.X, size.Y);
        layout.Layout(Settings(r, _fontSize));
        return layout;
    }

    /// <summary>Characters laid out in the rectangle (after truncation).</summary>
    public int characterCountVisible { get { EnsureLayout(); return layout.characterCountVisible; } }

    /// <summary>Width of the longest line with no wrapping.</summary>
    public float preferredWidth => Measure().MeasureUnwrappedWidth(_font, _fontSize, 0f);

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            // Must run before the width is compared, because it resets _prefHeightWidth when the
            // content has changed.
            var m = Measure();
            float w = rectTransform.rect.width;
            if (w == _prefHeightWidth) return _prefHeight;
            // The huge height and the Overflow mode keep lines from being cut, so printedSize
            // covers the whole wrapped text.
            var s = Settings(new Rect(0f, 0f, w, float.MaxValue / 4f), _fontSize);
            s.verticalOverflow = VerticalWrapMode.Overflow;
            m.Layout(s);
            _prefHeightWidth = w;
            _prefHeight = m.printedSize.Y;
            return _prefHeight;
        }
    }

    void EnsureLayout()
    {
        // With clean geometry and a parsed source, the last results of OnPopulateMesh still hold.
        if (!geometryDirty && _parsed) return;
        EnsureGeometry();
    }

    /// <summary>
    /// Adds nothing to the mesh: this step only prepares the layout, and the characters are drawn
    /// in DrawExtra.
    /// </summary>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        EnsureParsed();
        var r = rectTransform.rect;
        float size = _fontSize;
        if (_bestFit)
        {
            // The largest size that fits, between the limits.
            int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize), best = lo;
            // Binary search over whole sizes. For 10 to 40 it tries 25 first, then 33 if that fits
            // or 17 if not, and needs at most 5 layouts. If no size fits, best keeps the lower
            // limit.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var s = Settings(r, mid);
                // Truncation is forced during the trials so that text too tall for the rectangle
                // shows up in layout.truncated, whatever the component's own mode.
                s.verticalOverflow = VerticalWrapMode.Truncate;
                layout.Layout(s);
                bool fits = !layout.truncated && layout.printedSize.X <= r.width + 0.01f;
                if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            size = best;
        }
        _fittedSize = size;
        // The last trial may have been a size that did not fit, and trials use forced truncation,
        // so the chosen size is laid out again with the real settings.
        layout.Layout(Settings(r, size));
    }

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    internal override bool hasExtra => true;

    internal override void DrawExtra(CanvasBatcher batcher, float alpha, Rect? clip)
        => TextDrawing.Draw(batcher, layout, this, color * tint, alpha, _font, _fontStyle, _maxVisible, clip);
}

/// <summary>Emits the runs of a text layout through the painter, effects first.</summary>
internal static class TextDrawing
{
    /// <summary>A run wholly outside the clip is not drawn (rows scrolled out of a list).</summary>
    public static bool Culled(Rect? clip, Vector2 origin, float size)
    {
        if (clip is not { } c) return false;
        // Assumes a baseline origin with y upwards: size 20 at y 100 is skipped when the clip
        // starts above 120 or ends below 92. The left side is not tested, as the run's width is
        // not known here.
        return origin.Y + size < c.yMin || origin.Y - size * 0.4f > c.yMax || origin.X > c.xMax;
    }

    public static void Draw(CanvasBatcher batcher, TextLayout layout, Graphic g, Color baseColor, float alpha, Font font, FontStyle baseStyle, int maxVisible, Rect? clip)
    {
        if (layout.runCount == 0) return;
        var m = g.transform.localToWorldMatrix;
        // Length of the transformed y axis, so rotation does not change the text's size. A scale
        // near zero draws nothing.
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (scale <= 1e-6f) return;
        var comps = g.gameObject.components;
        // Effects are emitted in component order before the text itself, which therefore ends up
        // on top of them.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || !s.isActiveAndEnabled) continue;
            var ec = s.effectColor;
            // The canvas alpha is already included here, so Emit must not apply it again to
            // effects.
            float a = ec.a * (s.useGraphicAlpha ? baseColor.a : 1f) * alpha;
            if (a <= 0f) continue;
            for (int k = 0; k < s.Copies; k++)
                Emit(batcher, layout, m, scale, s.Offset(k), new Color(ec.r, ec.g, ec.b, a), true, alpha, font, maxVisible, clip);
        }
        Emit(batcher, layout, m, scale, Vector2.Zero, baseColor, false, alpha, font, maxVisible, clip);
    }

    static void Emit(CanvasBatcher batcher, TextLayout layout, System.Numerics.Matrix4x4 m, float scale, Vector2 offset, Color color, bool effect, float alpha, Font font, int maxVisible, Rect? clip)
    {
        int shown = 0;
        var chars = layout.chars;
        for (int r = 0; r < layout.runCount; r++)
        {
            var run = layout.runs[r];
            int len = run.length;
            // A negative limit shows everything.
            if (maxVisible >= 0)
            {
                // Count characters from the start of the text, not per run.
                int before = CountBefore(layout, run.start);
                if (before >= maxVisible) break;
                // Cuts the run in which the limit falls: with a limit of 10 and 7 characters
                // before it, a run of 6 shows 3.
                len = Math.Min(len, maxVisible - before);
            }
            var st = layout.styles[run.styleIndex];
            Color c;
            if (effect) c = color;
            else
            {
                // A colour from the markup replaces the text's red, green and blue, but its alpha
                // is still multiplied by the text's own, so fading the text fades coloured parts
                // too.
                c = st.hasRgb ? new Color(st.rgb.r, st.rgb.g, st.rgb.b, st.rgb.a * color.a) : color;
                c.a *= st.alpha * alpha;
            }
            if (c.a <= 0.002f) continue;
            // The offset is added before the transform, so shadows and outlines scale and rotate
            // with the text.
            var p = Vector2.Transform(run.origin + offset, m);
            if (Culled(clip, p, run.size * scale)) continue;
            batcher.DrawText(font, chars.AsSpan(run.start, len), p, run.size * scale, c, st.fontStyle);
            shown += len;
        }
    }

    static int CountBefore(TextLayout layout, int charIndex)
    {
        // Characters of the visible lines before charIndex (line breaks are not counted).
        int n = 0;
        for (int l = 0; l < layout.lineCount; l++)
        {
            var line = layout.lines[l];
            // Lines are taken in text order, so the first one starting at or after the index ends
            // the count. With lines at 0 (length 5) and 6 (length 4), index 8 gives 5 + 2 = 7; the
            // break at 5 is not counted.
            if (charIndex <= line.start) break;
            n += Math.Min(line.length, charIndex - line.start);
        }
        return n;
    }
}
