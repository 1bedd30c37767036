/*
 * Lays out marked-up text inside a widget and draws it with optional shadow or outline copies.
 * Setters only mark work as stale: _parsed covers the markup, _processed the layout. ProcessText
 * redoes what is stale, by way of EnsureParsed and Settings, and in the resizing modes also
 * changes the widget's size. It runs when the mesh is populated, when a measured property is read,
 * and at once after a change in the resizing modes. DrawExtra then draws the runs left in the
 * shared TextLayout, so the last layout pass must be the one for the real rectangle.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A text widget of the toolkit with bracket markup ([RRGGBB], [RRGGBBAA], [AA], [-], [b]) and an
/// overflow mode: shrink the content to fit, resize freely to the text, resize the height only,
/// or clamp (wrap and cut). Its vertical placement follows the pivot (top, middle, bottom).
/// </summary>
public class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
    public enum Effect { None, Shadow, Outline, Outline8 }
    public enum Alignment { Automatic, Left, Center, Right, Justified }

    TextChars _chars = new();
    Font _font = Font.Default;
    int _fontSize = 20;
    FontStyle _fontStyle;
    Overflow _overflow = Overflow.ShrinkContent;
    Alignment _alignment = Alignment.Automatic;
    bool _encoding = true;
    int _spacingX, _spacingY;
    int _maxLineCount;
    bool _multiLine = true;
    Effect _effect;
    Color _effectColor = Color.black;
    Vector2 _effectDistance = new(1f, 1f);

    [NonSerialized] TextLayout? _layout;
    /// <summary>
    /// Cleared only by changes to the text, font style or markup switch; size, spacing and the like
    /// reuse the parsed source.
    /// </summary>
    [NonSerialized] bool _parsed;
    [NonSerialized] bool _processed;
    /// <summary>
    /// The font size used, not an extent; the public printedSize comes from the layout instead.
    /// </summary>
    [NonSerialized] float _printedSize;
    /// <summary>
    /// Rectangle size of the last layout, so that a resize is noticed even while _processed is
    /// true.
    /// </summary>
    [NonSerialized] Vector2 _processedFor;

    internal TextLayout layout => _layout ??= new TextLayout();

    public string text
    {
        get => _chars.text;
        set { if (_chars.Set(value)) TextChanged(); }
    }

    /// <summary>Sets the text from characters without making a string.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_chars.Set(value)) TextChanged();
    }

    void TextChanged()
    {
        _parsed = false;
        Changed();
    }

    void Changed()
    {
        _processed = false;
        SetVerticesDirty();
        // Labels that size themselves do it at once: callers read the size right after setting the text.
        if (_overflow is Overflow.ResizeFreely or Overflow.ResizeHeight) ProcessText();
    }

    public Font font { get => _font; set { value ??= Font.Default; if (!ReferenceEquals(_font, value)) { _font = value; Changed(); } } }
    public Font trueTypeFont { get => font; set => font = value; }
    public int fontSize { get => _fontSize; set { int v = Math.Clamp(value, 1, 1000); if (_fontSize != v) { _fontSize = v; Changed(); } } }
    /// <summary>
    /// Needs a new parse, since the style is handed to SetSource together with the text.
    /// </summary>
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; _parsed = false; Changed(); } } }
    public Overflow overflowMethod { get => _overflow; set { if (_overflow != value) { _overflow = value; Changed(); } } }
    public Alignment alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Changed(); } } }
    public bool supportEncoding { get => _encoding; set { if (_encoding != value) { _encoding = value; _parsed = false; Changed(); } } }
    public int spacingX { get => _spacingX; set { if (_spacingX != value) { _spacingX = value; Changed(); } } }
    public int spacingY { get => _spacingY; set { if (_spacingY != value) { _spacingY = value; Changed(); } } }
    public int maxLineCount { get => _maxLineCount; set { if (_maxLineCount != value) { _maxLineCount = Math.Max(0, value); Changed(); } } }
    public bool multiLine { get => _multiLine; set { if (_multiLine != value) { _multiLine = value; Changed(); } } }

    /// <summary>
    /// The effect setters mark nothing stale: DrawExtra reads these values when drawing, and they
    /// don't touch the layout.
    /// </summary>
    public Effect effectStyle { get => _effect; set { _effect = value; } }
    public Color effectColor { get => _effectColor; set => _effectColor = value; }
    public Vector2 effectDistance { get => _effectDistance; set => _effectDistance = value; }

    /// <summary>The size the text is drawn at (smaller than <see cref="fontSize"/> when shrunk to fit).</summary>
    public float finalFontSize { get { ProcessText(); return _printedSize; } }

    /// <summary>Extent of the drawn text in local units.</summary>
    public Vector2 printedSize { get { ProcessText(); return layout.printedSize; } }

    /// <summary>The text without markup, as laid out.</summary>
    public string processedText { get { ProcessText(); return new string(layout.text); } }

    public int characterCountVisible { get { ProcessText(); return layout.characterCountVisible; } }

    protected override void OnDimensionsChanged()
    {
        // Only marks the layout as stale. ProcessText resizes the label itself, so the layout work
        // is left to its next call.
        _processed = false;
        SetVerticesDirty();
    }

    void EnsureParsed()
    {
        if (_parsed) return;
        layout.SetSource(_chars.chars, _encoding ? TextMarkup.Bracket : TextMarkup.None, _fontStyle);
        _parsed = true;
    }

    /// <summary>
    /// Turns the label's fields into layout settings; the caller picks the rectangle, size,
    /// wrapping and cutting, which differ between measuring and final passes.
    /// </summary>
    TextSettings Settings(Rect r, float size, bool wrap, bool clampLines)
    {
        var p = rectTransform.pivot;
        // Automatic alignment follows the pivot: below 0.25 left, above 0.75 right, otherwise
        // centred. Justified is laid out as left.
        int h = _alignment switch
        {
            Alignment.Left or Alignment.Justified => 0,
            Alignment.Center => 1,
            Alignment.Right => 2,
            _ => p.X < 0.25f ? 0 : p.X > 0.75f ? 2 : 1,
        };
        // The row counts from the top while pivot Y grows upwards, so a high pivot gives 0. With v
        // * 3 + h, pivot (0, 1) gives 0, upper left, and (0.5, 0.5) gives 4, the middle.
        int v = p.Y > 0.75f ? 0 : p.Y < 0.25f ? 2 : 1;
        return new TextSettings
        {
            font = _font,
            size = size,
            style = _fontStyle,
            rect = r,
            alignment = (TextAnchor)(v * 3 + h),
            horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            verticalOverflow = clampLines ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow,
            lineSpacing = 1f,
            lineGap = _spacingY,
            characterSpacing = _spacingX,
            maxLines = _multiLine ? _maxLineCount : 1,
        };
    }

    /// <summary>Lays the text out for the current overflow mode, resizing the label when the mode says so.</summary>
    public void ProcessText()
    {
        var rt = rectTransform;
        var r = rt.rect;
        if (_processed && _processedFor == r.size) return;
        EnsureParsed();
        switch (_overflow)
        {
            case Overflow.ResizeFreely:
                {
                    // First pass measures in a practically unbounded rectangle without wrapping;
                    // the label then takes that size, and a second pass places the text with its
                    // real alignment.
                    var s = Settings(new Rect(0f, 0f, 1e6f, 1e6f), _fontSize, false, false);
                    s.alignment = TextAnchor.UpperLeft;
                    layout.Layout(s);
                    var size = layout.printedSize;
                    // Rounded up so the text still fits: a width of 100.2 gives 101.
                    int w = (int)MathF.Ceiling(size.X), hgt = (int)MathF.Ceiling(size.Y);
                    if (w != width || hgt != height) SetDimensions(w, hgt);
                    r = rt.rect;
                    layout.Layout(Settings(r, _fontSize, false, false));
                    _printedSize = _fontSize;
                    break;
                }
            case Overflow.ResizeHeight:
                {
                    // Same two passes, but wrapped at the present width, so only the height
                    // follows the text.
                    var s = Settings(new Rect(0f, 0f, r.width, 1e6f), _fontSize, true, false);
                    s.alignment = TextAnchor.UpperLeft;
                    layout.Layout(s);
                    int hgt = (int)MathF.Ceiling(layout.printedSize.Y);
                    if (hgt != height) SetDimensions(width, hgt);
                    r = rt.rect;
                    layout.Layout(Settings(r, _fontSize, true, false));
                    _printedSize = _fontSize;
                    break;
                }
            case Overflow.ShrinkContent:
                {
                    // The largest whole size up to the font size at which everything fits.
                    int lo = 1, hi = _fontSize, best = 1;
                    var s = Settings(r, _fontSize, _multiLine, true);
                    layout.Layout(s);
                    // Trying the full size first spares the search when the text fits. Truncation
                    // reveals missing height, the width check a line that sticks out; 0.01 allows
                    // for rounding.
                    if (!layout.truncated && layout.printedSize.X <= r.width + 0.01f) best = _fontSize;
                    else
                    {
                        // Binary search. With font size 20 and text that fits up to 13, it tries
                        // 10, 15, 12, 13 and 14 and ends with 13.
                        while (lo <= hi)
                        {
                            int mid = (lo + hi) / 2;
                            layout.Layout(Settings(r, mid, _multiLine, true));
                            if (!layout.truncated && layout.printedSize.X <= r.width + 0.01f) { best = mid; lo = mid + 1; }
                            else hi = mid - 1;
                        }
                    }
                    // The last size tried need not be the best one (14 in a search that ends with
                    // 13), so the layout is made again.
                    layout.Layout(Settings(r, best, _multiLine, true));
                    _printedSize = best;
                    break;
                }
            default:
                // ClampContent wraps even with multiLine off, when Settings allows one line, and
                // keeps the font size.
                layout.Layout(Settings(r, _fontSize, true, true));
                _printedSize = _fontSize;
                break;
        }
        // Set after the resizes above, with the size read again, because they may have changed the
        // rectangle.
        _processed = true;
        _processedFor = rt.rect.size;
    }

    /// <summary>Resizes to the text: freely (one line per line break) or, for the other modes, in height at the current width.</summary>
    public void AssumeNaturalSize()
    {
        EnsureParsed();
        var r = rectTransform.rect;
        bool free = _overflow == Overflow.ResizeFreely;
        // Measures at the full font size, also in ShrinkContent mode, so a label whose text was
        // shrunk can grow to hold it unshrunk.
        var s = Settings(new Rect(0f, 0f, free ? 1e6f : r.width, 1e6f), _fontSize, !free, false);
        layout.Layout(s);
        var size = layout.printedSize;
        if (free) SetDimensions((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        else SetDimensions(width, (int)MathF.Ceiling(size.Y));
        // The layout still holds the measuring pass, so it has to be made again before drawing.
        _processed = false;
        SetVerticesDirty();
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        AssumeNaturalSize();
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        // Forces a new layout, which also picks up a changed pivot that the size check in
        // ProcessText would miss. Nothing goes into the mesh; DrawExtra draws the text.
        _processed = false;
        ProcessText();
    }

    internal override bool hasExtra => true;

    internal override void DrawExtra(CanvasBatcher batcher, float alpha, Rect? clip)
    {
        var lay = layout;
        if (lay.runCount == 0) return;
        var m = transform.localToWorldMatrix;
        // Length of the transformed Y axis: a uniform scale of 2 gives 2, however the label is
        // turned in its plane.
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var c = color * tint;
        if (_effect != Effect.None)
        {
            var ec = _effectColor;
            // The passed alpha is already multiplied in here, so EmitRuns leaves it out for effect
            // copies. For example 0.5 * 0.8 * 0.5 gives 0.2.
            var ecol = new Color(ec.r, ec.g, ec.b, ec.a * c.a * alpha);
            // The copies take the first entries of the offset list below: a shadow the first, an
            // outline the four diagonals, Outline8 the four straight ones too.
            int copies = _effect switch { Effect.Shadow => 1, Effect.Outline => 4, _ => 8 };
            var d = _effectDistance;
            for (int k = 0; k < copies; k++)
            {
                var off = k switch
                {
                    0 => new Vector2(d.X, -d.Y),
                    1 => new Vector2(-d.X, d.Y),
                    2 => new Vector2(d.X, d.Y),
                    3 => new Vector2(-d.X, -d.Y),
                    4 => new Vector2(d.X, 0f),
                    5 => new Vector2(-d.X, 0f),
                    6 => new Vector2(0f, d.Y),
                    _ => new Vector2(0f, -d.Y),
                };
                EmitRuns(batcher, lay, m, scale, off, ecol, true, alpha, clip);
            }
        }
        // Emitted after the copies, so the text lies over them.
        EmitRuns(batcher, lay, m, scale, Vector2.Zero, c, false, alpha, clip);
    }

    void EmitRuns(CanvasBatcher batcher, TextLayout lay, System.Numerics.Matrix4x4 m, float scale, Vector2 offset, Color c, bool effect, float alpha, Rect? clip)
    {
        for (int i = 0; i < lay.runCount; i++)
        {
            var run = lay.runs[i];
            var st = lay.styles[run.styleIndex];
            Color col;
            // Copies keep the effect colour and take only the transparency from the markup, so
            // coloured words still cast an even shadow.
            if (effect) col = new Color(c.r, c.g, c.b, c.a * st.alpha * (st.hasRgb ? st.rgb.a : 1f));
            else
            {
                // A markup colour replaces the label's red, green and blue, tint included; only
                // the label's alpha still applies.
                col = st.hasRgb ? new Color(st.rgb.r, st.rgb.g, st.rgb.b, st.rgb.a * c.a) : c;
                col.a *= st.alpha * alpha;
            }
            if (col.a <= 0.002f) continue;
            // The offset is added before the transform, so the effect distance scales and turns
            // with the label.
            var p = Vector2.Transform(run.origin + offset, m);
            if (TextDrawing.Culled(clip, p, run.size * scale)) continue;
            batcher.DrawText(_font, lay.chars.AsSpan(run.start, run.length), p, run.size * scale, col, st.fontStyle);
        }
    }
}
