/*
 * Rasterises UI shapes in code and packs them into one texture that is looked up by sprite name.
 * UIAtlasBuilder.Add runs a drawing callback on a fresh ShapeCanvas at once and keeps the finished
 * pixels as a cell; the shape helpers describe themselves as an inside test plus a colour, which
 * ShapeCanvas.Shape samples and blends into the pixel array. Build then places the cells on
 * shelves, copies them with padding into a Texture2D and registers one Sprite per cell in a
 * UIAtlas. Rows run from the bottom upwards in cells, canvas and texture alike, so nothing is
 * flipped on the way.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmora.Engine;

/// <summary>A rectangle of a texture drawn by images and sprites, with borders for nine-slicing.</summary>
public sealed class Sprite : EngineObject
{
    public Texture texture { get; }

    /// <summary>Pixels of the texture, from its bottom-left corner.</summary>
    public Rect rect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>
    /// Positive after construction: zero, negative or NaN input becomes 100.
    /// </summary>
    public float pixelsPerUnit { get; }

    /// <summary>Normalised pivot within the rectangle.</summary>
    public Vector2 pivot { get; }

    /// <summary>
    /// Private, so sprites come from Create, which rejects a null texture before the values are
    /// normalised here.
    /// </summary>
    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        // Negative borders are raised to zero side by side: (-3, 2, 0, 0) is stored as (0, 2, 0,
        // 0).
        this.border = Vector4.Max(border, Vector4.Zero);
        this.name = name;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, name);
    }

    /// <summary>Texture coordinates: min x, min y, max x, max y.</summary>
    public Vector4 uv
    {
        get
        {
            float w = texture.width, h = texture.height;
            // Worked out on each read from the texture's size. A rect at x 2 with width 8 on a 64
            // pixel texture runs from 2/64 = 0.03125 to 10/64 = 0.15625. The edges are not inset
            // by half a texel; the padding written by UIAtlasBuilder.Build is what filtering meets
            // beyond them.
            return new Vector4(rect.xMin / w, rect.yMin / h, rect.xMax / w, rect.yMax / h);
        }
    }

    /// <summary>
    /// True as soon as one side is above zero. SpriteMesh.Sliced uses it to fall back to a single
    /// quad.
    /// </summary>
    public bool hasBorder => border != Vector4.Zero;
}

/// <summary>Named sprites on one texture, made in code (see <see cref="UIAtlasBuilder"/>).</summary>
public sealed class UIAtlas : EngineObject
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "frame" does not find "Frame".
    /// </summary>
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public UIAtlas(string name, Texture2D texture)
    {
        this.name = name;
        this.texture = texture;
    }

    public Texture2D texture { get; }

    public float pixelSize = 1f;

    /// <summary>
    /// A live view of the keys, not a copy: adding a new name while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyCollection<string> spriteNames => _sprites.Keys;

    /// <summary>
    /// Assigns through the indexer, so a second sprite with the same name replaces the first
    /// instead of throwing.
    /// </summary>
    internal void Add(Sprite s) => _sprites[s.name] = s;

    /// <summary>The sprite of a name, or none.</summary>
    public Sprite? GetSprite(string? spriteName)
        => spriteName is not null && _sprites.TryGetValue(spriteName, out var s) ? s : null;

    /// <summary>
    /// Needs a non-null name, since the dictionary throws on a null key; GetSprite accepts null and
    /// returns none.
    /// </summary>
    public bool Contains(string spriteName) => _sprites.ContainsKey(spriteName);
}

/// <summary>
/// Draws simple, crisp shapes (frames, pips, stars, arrows, flags, icons) into named cells and
/// packs them into one atlas texture. Edges are anti-aliased by 4x4 coverage samples.
/// </summary>
public sealed class UIAtlasBuilder
{
    /// <summary>
    /// One finished drawing waiting to be packed. Its size and pixels are fixed by Add, while its
    /// position is filled in by Build.
    /// </summary>
    sealed class Cell
    {
        public string name = "";
        public int w, h;
        /// <summary>
        /// Holds w * h entries, bottom row first, indexed as y * w + x.
        /// </summary>
        public Color32[] pixels = Array.Empty<Color32>();
        public Vector4 border;
        /// <summary>
        /// Bottom-left corner of the drawing in the atlas, inside the padding. Each packing attempt
        /// in Build overwrites it.
        /// </summary>
        public int x, y;
    }

    /// <summary>
    /// Names are unique here because Add removes an older cell of the same name first.
    /// </summary>
    readonly List<Cell> _cells = new();
    readonly string _name;

    public UIAtlasBuilder(string name = "Atlas") => _name = name;

    public int Count => _cells.Count;

    /// <summary>A cell drawn by <paramref name="draw"/> on a canvas of w x h pixels; <paramref name="border"/> slices it.</summary>
    public UIAtlasBuilder Add(string name, int w, int h, Action<ShapeCanvas> draw, Vector4 border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // With 4 pixels of padding a 2048 pixel cell takes 2052, so Build's doubling width still
        // ends at 4096 for the widest cell allowed.
        if (w <= 0 || h <= 0 || w > 2048 || h > 2048) throw new ArgumentOutOfRangeException(nameof(w), "a cell is 1 to 2048 pixels a side");
        var canvas = new ShapeCanvas(w, h);
        // The callback runs now, not in Build, so it sees captured values as they are at this
        // call. If it throws, the list is still unchanged, because the old cell is removed only
        // afterwards.
        draw(canvas);
        _cells.RemoveAll(c => c.name == name);
        // The cell takes over the canvas's own array without copying; a callback that kept the
        // canvas and drew on it later would alter this cell.
        _cells.Add(new Cell { name = name, w = w, h = h, pixels = canvas.pixels, border = border });
        return this;
    }

    /// <summary>
    /// The borders use integer halves so that opposite sides never overlap: a width of 8 gives 2, a
    /// width of 3 gives 1, and a width of 1 gives 0, which leaves that axis unsliced.
    /// </summary>
    public UIAtlasBuilder AddSolid(string name, int w, int h, Color color)
        => Add(name, w, h, c => c.Fill(color), new Vector4(MathF.Min(2, w / 2), MathF.Min(2, h / 2), MathF.Min(2, w / 2), MathF.Min(2, h / 2)));

    /// <summary>A rounded frame (sliced by its corner radius): fill, optional vertical gradient and border line.</summary>
    public UIAtlasBuilder AddRoundedFrame(string name, int w, int h, float radius, Color fill, float borderWidth = 0f, Color? borderColor = null, Color? fillBottom = null)
    {
        // The extra pixel keeps the anti-aliased end of the curve inside the corner slice. Radius
        // 10 with border 3 gives 14, leaving 4 of 32 pixels in the middle to stretch.
        float slice = MathF.Ceiling(radius + borderWidth + 1f);
        return Add(name, w, h, c =>
        {
            // The inner radius shrinks by the border width so that both arcs share a centre and
            // the line keeps its thickness round the corner.
            var inner = ShapeCanvas.RoundedRectTest(borderWidth, borderWidth, w - 2 * borderWidth, h - 2 * borderWidth, MathF.Max(0f, radius - borderWidth));
            if (borderWidth > 0f)
            {
                var outer = ShapeCanvas.RoundedRectTest(0, 0, w, h, radius);
                var bc = borderColor ?? Color.white;
                // The line is the outer shape minus the inner one, tested per sample. The fill
                // below uses the same inset shape, so the two meet along one edge.
                c.Shape(0, 0, w, h, (x, y) => outer(x, y) && !inner(x, y), (_, _) => bc);
            }
            if (fill.a > 0f) c.RoundedRect(borderWidth, borderWidth, w - 2 * borderWidth, h - 2 * borderWidth, MathF.Max(0f, radius - borderWidth), fill, fillBottom);
        }, new Vector4(slice, slice, slice, slice));
    }

    /// <summary>A round dot or ring (pips, status lights).</summary>
    public UIAtlasBuilder AddCircle(string name, int diameter, Color fill, float borderWidth = 0f, Color? borderColor = null)
        => Add(name, diameter, diameter, c =>
        {
            float r = diameter / 2f;
            // Ring and disc meet at r - borderWidth: a diameter of 16 with a 2.5 border gives a
            // ring from 5.5 to 8 round a disc of radius 5.5.
            if (borderWidth > 0f) c.Ring(r, r, r, borderWidth, borderColor ?? Color.white);
            if (fill.a > 0f) c.Circle(r, r, r - borderWidth, fill);
        });

    public UIAtlasBuilder AddRing(string name, int diameter, float thickness, Color color)
        => Add(name, diameter, diameter, c => c.Ring(diameter / 2f, diameter / 2f, diameter / 2f, thickness, color));

    /// <summary>A star with <paramref name="points"/> points.</summary>
    public UIAtlasBuilder AddStar(string name, int size, Color fill, int points = 5, float innerRatio = 0.45f, Color? outline = null, float outlineWidth = 0f)
        => Add(name, size, size, c =>
        {
            float r = size / 2f;
            var outer = ShapeCanvas.StarPoints(r, r, r, innerRatio, points);
            // The inner star's tips pull in by 1.6 times the outline width: size 64 and width 5
            // reduce the radius from 32 to 24.
            var inner = ShapeCanvas.StarPoints(r, r, r - outlineWidth * 1.6f, innerRatio, points);
            // The outline needs both a colour and a positive width; the fill below switches to the
            // inner star on the width alone.
            if (outline is { } oc && outlineWidth > 0f)
                c.Shape(0, 0, size, size, (x, y) => ShapeCanvas.InsidePolygon(outer, x, y) && !ShapeCanvas.InsidePolygon(inner, x, y), (_, _) => oc);
            if (fill.a > 0f) c.Polygon(fill, outlineWidth > 0f ? inner : outer);
        });

    public enum Direction { Left, Right, Up, Down }

    /// <summary>A solid triangular arrow head pointing one way.</summary>
    public UIAtlasBuilder AddArrow(string name, int w, int h, Direction dir, Color color)
        => Add(name, w, h, c =>
        {
            Vector2 a, b, d;
            // The first point is the tip and the other two span the opposite side. As y grows
            // upwards, Up has its tip at y = h. The default branch draws Down.
            switch (dir)
            {
                case Direction.Left: a = new(0, h / 2f); b = new(w, h); d = new(w, 0); break;
                case Direction.Right: a = new(w, h / 2f); b = new(0, 0); d = new(0, h); break;
                case Direction.Up: a = new(w / 2f, h); b = new(w, 0); d = new(0, 0); break;
                default: a = new(w / 2f, 0); b = new(0, h); d = new(w, h); break;
            }
            c.Polygon(color, a, b, d);
        });

    /// <summary>A flag of stripes (horizontal top to bottom, or vertical left to right), with an optional disc.</summary>
    public UIAtlasBuilder AddFlag(string name, int w, int h, Color[] stripes, bool vertical = false, Color? disc = null)
        => Add(name, w, h, c =>
        {
            // An empty array still gives one stripe, drawn white, and avoids a division by zero.
            int n = Math.Max(1, stripes.Length);
            for (int i = 0; i < n; i++)
            {
                var col = stripes.Length == 0 ? Color.white : stripes[i];
                // The extra 0.01 closes hairline gaps that rounding could leave between stripes.
                // It is too small to reach the next pixel's first sample at 0.125: a stripe ending
                // at 10.01 does not colour the one at 10.125.
                if (vertical) c.Rect(w * i / (float)n, 0, w / (float)n + 0.01f, h, col);
                else c.Rect(0, h - h * (i + 1) / (float)n, w, h / (float)n + 0.01f, col);
            }
            // Drawn last so that it lies over the stripes.
            if (disc is { } dc) c.Circle(w / 2f, h / 2f, h * 0.3f, dc);
        });

    /// <summary>Packs every cell into one texture and names its sprites.</summary>
    public UIAtlas Build(FilterMode filter = FilterMode.Bilinear)
    {
        // Padding on each side, so a cell takes 4 pixels more than its drawing in both directions.
        const int pad = 2;
        // Tallest first keeps cells of like height on one shelf and wastes less space. The name
        // breaks ties, so the layout does not depend on the order of the Add calls.
        var order = _cells.OrderByDescending(c => c.h).ThenBy(c => c.name, StringComparer.Ordinal).ToList();
        int width = 64;
        // Padded area of all cells, summed as long to avoid overflow. The width then doubles until
        // a square could hold it: the default atlas needs 36368 pixels, so it passes 64 and 128
        // and stops at 256.
        long area = order.Sum(c => (long)(c.w + pad * 2) * (c.h + pad * 2));
        while ((long)width * width < area && width < 4096) width *= 2;
        // Max throws on an empty sequence, so an atlas without cells uses 1 here.
        int maxW = order.Count == 0 ? 1 : order.Max(c => c.w + pad * 2);
        while (width < maxW) width *= 2;
        int height;
        // Shelves leave gaps, so the area estimate can be too small. An attempt is kept when the
        // height is at most twice the width or the width has reached 4096; otherwise the width
        // doubles and all positions are computed again.
        while (true)
        {
            int x = 0, y = 0, shelf = 0;
            foreach (var c in order)
            {
                // Starts a new shelf above the tallest cell of the current one. The width is at
                // least that of the widest padded cell, so this never happens for the first cell
                // of a shelf.
                if (x + c.w + pad * 2 > width) { x = 0; y += shelf; shelf = 0; }
                c.x = x + pad;
                c.y = y + pad;
                x += c.w + pad * 2;
                shelf = Math.Max(shelf, c.h + pad * 2);
            }
            // The floor of 1 keeps the height above zero for an atlas without cells.
            height = Mathf.NextPowerOfTwo(Math.Max(1, y + shelf));
            if (height <= width * 2 || width >= 4096) break;
            width *= 2;
        }
        var tex = new Texture2D(width, height) { filterMode = filter, name = _name };
        // The pixels go straight into this buffer, so the copying must be finished before Apply is
        // called below.
        var px = tex.PixelsBuffer;
        foreach (var c in order)
        {
            // Copy with the edge pixels repeated into the padding so filtering stays crisp at the edges.
            for (int yy = -pad; yy < c.h + pad; yy++)
            {
                // Clamping the source row repeats the edge: offsets -2 and -1 read row 0, and c.h
                // and c.h + 1 read row c.h - 1. Columns work the same way.
                int sy = Math.Clamp(yy, 0, c.h - 1);
                int ty = c.y + yy;
                // The unsigned cast turns a negative row into a huge number, so one comparison
                // rejects both ends.
                if ((uint)ty >= (uint)height) continue;
                for (int xx = -pad; xx < c.w + pad; xx++)
                {
                    int sx = Math.Clamp(xx, 0, c.w - 1);
                    int tx = c.x + xx;
                    if ((uint)tx >= (uint)width) continue;
                    px[ty * width + tx] = c.pixels[sy * c.w + sx];
                }
            }
        }
        tex.Apply();
        var atlas = new UIAtlas(_name, tex);
        // The sprite's rect covers the drawing without its padding, so the repeated edge pixels
        // are reachable only through filtering.
        foreach (var c in order)
            atlas.Add(Sprite.Create(tex, new Rect(c.x, c.y, c.w, c.h), new Vector2(0.5f, 0.5f), 100f, c.border, c.name));
        return atlas;
    }

    /// <summary>
    /// Filled by the first read of Default and then kept, so later reads return the same atlas.
    /// </summary>
    static UIAtlas? s_default;

    /// <summary>
    /// The engine's own atlas: "White", "Frame", "Frame Outline", "Round", "Circle", "Ring", "Star",
    /// "Star Empty", "Arrow Left/Right/Up/Down", "Pip", "Pip Empty", "Check", "Cross", "Knob".
    /// </summary>
    public static UIAtlas Default => s_default ??= BuildDefault();

    /// <summary>
    /// The order of these calls does not matter, as Build sorts the cells. The entries with a clear
    /// fill consist of their border or outline alone.
    /// </summary>
    static UIAtlas BuildDefault()
    {
        var white = Color.white;
        var b = new UIAtlasBuilder("Default");
        b.AddSolid("White", 8, 8, white);
        b.AddRoundedFrame("Frame", 32, 32, 10f, white);
        b.AddRoundedFrame("Frame Outline", 32, 32, 10f, Color.clear, 3f, white);
        b.AddRoundedFrame("Round", 64, 64, 30f, white);
        b.AddCircle("Circle", 64, white);
        b.AddRing("Ring", 64, 6f, white);
        b.AddStar("Star", 64, white);
        b.AddStar("Star Empty", 64, Color.clear, 5, 0.45f, white, 5f);
        b.AddArrow("Arrow Left", 32, 32, Direction.Left, white);
        b.AddArrow("Arrow Right", 32, 32, Direction.Right, white);
        b.AddArrow("Arrow Up", 32, 32, Direction.Up, white);
        b.AddArrow("Arrow Down", 32, 32, Direction.Down, white);
        b.AddCircle("Pip", 16, white);
        b.AddCircle("Pip Empty", 16, Color.clear, 2.5f, white);
        b.AddCircle("Knob", 40, white, 4f, new Color(0.75f, 0.75f, 0.75f, 1f));
        // Both strokes share the point (13, 7), where their round ends form the joint. It is the
        // low point of the tick because y grows upwards.
        b.Add("Check", 32, 32, c => { c.Line(5, 16, 13, 7, 4.5f, white); c.Line(13, 7, 27, 25, 4.5f, white); });
        b.Add("Cross", 32, 32, c => { c.Line(6, 6, 26, 26, 4.5f, white); c.Line(6, 26, 26, 6, 4.5f, white); });
        return b.Build();
    }
}

/// <summary>A small raster to draw shapes in (pixel centres at x + 0.5; y grows upwards).</summary>
public sealed class ShapeCanvas
{
    /// <summary>
    /// Bottom row first, indexed as y * width + x. UIAtlasBuilder.Add passes this very array to the
    /// cell.
    /// </summary>
    internal readonly Color32[] pixels;
    public int width { get; }
    public int height { get; }

    internal ShapeCanvas(int w, int h)
    {
        width = w;
        height = h;
        // New entries are all zero, which is fully transparent, so the first shape blended onto a
        // pixel keeps its own colour.
        pixels = new Color32[w * h];
    }

    /// <summary>
    /// Samples per side of a pixel. 16 samples in all make coverage move in steps of 1/16.
    /// </summary>
    const int S = 4;

    /// <summary>Blends a shape given by an inside test over the bounding box, with 4x4 samples per pixel.</summary>
    // Drawing runs once, at start: compiled optimised at once rather than slowly first (as are the tests below).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shape(float minX, float minY, float maxX, float maxY, Func<float, float, bool> inside, Func<float, float, Color> colorAt)
    {
        // The box is widened to whole pixels and cut to the canvas, so shapes may reach outside
        // it. A box from 2.3 to 5.6 visits pixels 2 to 6; an extra pixel at the end gets no hits
        // and is skipped.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(maxX)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Samples lie at 0.125, 0.375, 0.625 and 0.875 of the pixel on each axis, so they
                // never fall on a whole-pixel edge.
                int hits = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                        if (inside(x + (sx + 0.5f) / S, y + (sy + 0.5f) / S)) hits++;
                if (hits == 0) continue;
                // The colour is asked for once, at the pixel's centre, and only for touched
                // pixels; only the shape's edge is sampled 16 times.
                var c = colorAt(x + 0.5f, y + 0.5f);
                Blend(x, y, c, hits / (float)(S * S));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Blend(int x, int y, Color c, float coverage)
    {
        // A reference into the array, so assigning to dst writes the pixel itself.
        ref var dst = ref pixels[y * width + x];
        Color d = dst;
        float a = c.a * coverage;
        // Source-over blending with straight alpha. Opaque red covering half of an opaque blue
        // pixel gives a = 0.5 and outA = 1, so red and blue both become 0.5.
        float outA = a + d.a * (1f - a);
        // Must come before the divisions by outA below, which would otherwise divide by zero.
        if (outA <= 0f) { dst = new Color32(0, 0, 0, 0); return; }
        // Keep colour under fully transparent paint: a clear fill leaves the pixels as they were.
        if (a <= 0f) return;
        var r = (c.r * a + d.r * d.a * (1f - a)) / outA;
        var g = (c.g * a + d.g * d.a * (1f - a)) / outA;
        var b = (c.b * a + d.b * d.a * (1f - a)) / outA;
        dst = new Color(r, g, b, outA);
    }

    /// <summary>
    /// Overwrites every pixel without blending, so whatever was drawn before is lost, even under a
    /// transparent colour.
    /// </summary>
    public void Fill(Color c)
    {
        Color32 c32 = c;
        Array.Fill(pixels, c32);
    }

    /// <summary>
    /// The left and bottom edges belong to the rectangle, the right and top ones do not, so a
    /// sample on an edge shared by two rectangles falls in just one.
    /// </summary>
    public void Rect(float x, float y, float w, float h, Color c)
        => Shape(x, y, x + w, y + h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) => px >= x && px < x + w && py >= y && py < y + h, (_, _) => c);

    /// <summary>A rounded rectangle; with <paramref name="bottom"/> the fill runs from <paramref name="c"/> at the top to it at the bottom.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Color c, Color? bottom = null)
    {
        // The share is 0 at the bottom edge and 1 at the top. A height of zero takes the top
        // colour instead of dividing by zero.
        Color At(float px, float py) => bottom is { } b ? Color.Lerp(b, c, h > 0f ? (py - y) / h : 1f) : c;
        Shape(x, y, x + w, y + h, RoundedRectTest(x, y, w, h, radius), At);
    }

    public static Func<float, float, bool> RoundedRectTest(float x, float y, float w, float h, float radius)
    {
        // Limited to half the shorter side, as a larger radius would make the lower clamp limits
        // below pass the upper ones, and Math.Clamp throws on that.
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(w, h) / 2f));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            if (px < x || px > x + w || py < y || py > y + h) return false;
            // Finds the nearest point of the rectangle shrunk by r; only near corners do both
            // distances count. With size 32 and radius 10, sample (2, 2) is measured from (10,
            // 10): 64 + 64 = 128 exceeds 100, so it is outside, while (4, 4) gives 72 and is
            // inside.
            float cx = Math.Clamp(px, x + r, x + w - r), cy = Math.Clamp(py, y + r, y + h - r);
            float dx = px - cx, dy = py - cy;
            return dx * dx + dy * dy <= r * r;
        };
    }

    public void Circle(float cx, float cy, float r, Color c)
        => Shape(cx - r, cy - r, cx + r, cy + r, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r, (_, _) => c);

    public void Ring(float cx, float cy, float r, float thickness, Color c)
    {
        // A thickness of r or more leaves no hole and draws a full disc.
        float ri = MathF.Max(0f, r - thickness);
        Shape(cx - r, cy - r, cx + r, cy + r, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            float d = (px - cx) * (px - cx) + (py - cy) * (py - cy);
            return d <= r * r && d >= ri * ri;
        }, (_, _) => c);
    }

    /// <summary>A filled convex or concave polygon (even-odd rule).</summary>
    public void Polygon(Color c, params Vector2[] pts)
    {
        // Fewer than three points enclose nothing. The check also keeps Min and Max below from
        // throwing on an empty array.
        if (pts.Length < 3) return;
        float minX = pts.Min(p => p.X), minY = pts.Min(p => p.Y), maxX = pts.Max(p => p.X), maxY = pts.Max(p => p.Y);
        Shape(minX, minY, maxX, maxY, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) => InsidePolygon(pts, px, py), (_, _) => c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool InsidePolygon(Vector2[] pts, float x, float y)
    {
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            // Each edge crossed to the right of the point flips the result. The first test counts
            // an end point on one side only, so a shared vertex is not counted twice, and it skips
            // horizontal edges, whose height would make the division fail.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public void Star(float cx, float cy, float r, float innerRatio, int points, Color c)
        => Polygon(c, StarPoints(cx, cy, r, innerRatio, points));

    public static Vector2[] StarPoints(float cx, float cy, float r, float innerRatio, int points)
    {
        // Fewer than 3 points are raised to 3, which also avoids a division by zero in the angle.
        points = Math.Max(3, points);
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts straight up and turns counter-clockwise in half steps, 36 degrees for 5
            // points. Even indices are tips at r, odd ones are notches at r * innerRatio.
            float ang = MathF.PI / 2f + i * MathF.PI / points;
            float rr = (i & 1) == 0 ? r : r * innerRatio;
            pts[i] = new Vector2(cx + MathF.Cos(ang) * rr, cy + MathF.Sin(ang) * rr);
        }
        return pts;
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        float r = thickness / 2f;
        var a = new Vector2(x0, y0);
        var d = new Vector2(x1 - x0, y1 - y0);
        // The floor avoids a division by zero when both ends coincide; the line then becomes a
        // round dot.
        float len2 = MathF.Max(1e-6f, d.LengthSquared());
        Shape(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            var p = new Vector2(px, py) - a;
            // Position of the nearest point along the segment. Clamping to 0..1 measures samples
            // beyond an end from the end point itself, which makes the ends round.
            float t = Math.Clamp(Vector2.Dot(p, d) / len2, 0f, 1f);
            return (p - d * t).LengthSquared() <= r * r;
        }, (_, _) => c);
    }
}
