using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>A baked glyph: where it sits in an atlas page and how it is placed against the baseline.</summary>
internal struct GlyphSlot
{
    public uint texture;
    public float u0, v0, u1, v1;
    public int width, height;
    public float offsetX, top;
    /// <summary>Em units per baked pixel: a glyph drawn at size s is scaled by s times this.</summary>
    public float emPerPixel;
    public bool empty;
}

/// <summary>
/// Glyphs rasterised on demand, for the codepoints in use, into 1024x1024 atlas pages: per face,
/// per bake size (sizes are rounded up to a few steps so text stays sharp when scaled down a little).
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    const int PageSize = 1024;

    // Room for every glyph a session meets, so baking one mid-race never grows the table.
    const int SlotsReserved = 4096;
    static readonly int[] s_sizes = { 10, 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };

    readonly Dictionary<long, GlyphSlot> _slots = new(SlotsReserved);
    readonly List<uint> _pages = new();
    int _x, _y, _rowHeight;
    byte[] _upload = new byte[64 * 64 * 2];

    public int GlyphCount => _slots.Count;
    public int PageCount => _pages.Count;

    public static int BakeSize(float size)
    {
        foreach (int s in s_sizes) if (s >= size) return s;
        return s_sizes[^1];
    }

    public GlyphSlot Get(FaceEntry face, int cp, int bakeSize)
    {
        long key = ((long)face.Id << 32) | ((long)bakeSize << 22) | (uint)(cp & 0x3FFFFF);
        if (_slots.TryGetValue(key, out var slot)) return slot;
        slot = Bake(face, cp, bakeSize);
        _slots[key] = slot;
        return slot;
    }

    GlyphSlot Bake(FaceEntry face, int cp, int bakeSize)
    {
        var f = face.Face;
        // The rasteriser sizes fonts by ascent minus descent; ask for the size that gives this em.
        int span = f.Ascender - f.Descender;
        int pixelHeight = Math.Max(1, (int)MathF.Round(bakeSize * span / (float)f.UnitsPerEm));
        float scale = pixelHeight / (float)span; // pixels per font unit
        var slot = new GlyphSlot { emPerPixel = 1f / (scale * f.UnitsPerEm), empty = true };
        if (cp <= 0x20 || cp == 0xA0 || cp == 0x3000) return slot;

        var file = face.RasterFile;
        GlyphInfo* g;
        fixed (byte* data = file) g = RL.LoadFontData(data, file.Length, pixelHeight, &cp, 1, FontType.Default);
        if (g is null) return slot;
        try
        {
            var img = g[0].Image;
            int w = img.Width, h = img.Height;
            slot.offsetX = g[0].OffsetX;
            slot.top = g[0].OffsetY - (int)(f.Ascender * scale);
            if (w <= 0 || h <= 0 || img.Data is null || w > PageSize - 2 || h > PageSize - 2) return slot;
            if (!Place(w, h, out uint page, out int px, out int py)) return slot;
            int need = w * h * 2;
            if (_upload.Length < need) _upload = new byte[need];
            var src = (byte*)img.Data;
            for (int i = 0; i < w * h; i++)
            {
                _upload[2 * i] = 255;
                _upload[2 * i + 1] = src[i];
            }
            fixed (byte* up = _upload) Rlgl.UpdateTexture(page, px, py, w, h, PixelFormat.UncompressedGrayAlpha, up);
            slot.texture = page;
            slot.width = w;
            slot.height = h;
            slot.u0 = px / (float)PageSize;
            slot.v0 = py / (float)PageSize;
            slot.u1 = (px + w) / (float)PageSize;
            slot.v1 = (py + h) / (float)PageSize;
            slot.empty = false;
            return slot;
        }
        finally
        {
            RL.UnloadFontData(g, 1);
        }
    }

    bool Place(int w, int h, out uint page, out int x, out int y)
    {
        if (_pages.Count == 0) NewPage();
        if (_x + w + 1 > PageSize) { _x = 1; _y += _rowHeight + 1; _rowHeight = 0; }
        if (_y + h + 1 > PageSize) NewPage();
        x = _x;
        y = _y;
        _x += w + 1;
        _rowHeight = Math.Max(_rowHeight, h);
        page = _pages[^1];
        return page != 0;
    }

    void NewPage()
    {
        var blank = new byte[PageSize * PageSize * 2];
        for (int i = 0; i < blank.Length; i += 2) blank[i] = 255;
        uint id;
        fixed (byte* b = blank) id = Rlgl.LoadTexture(b, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, 1);
        Rlgl.TextureParameters(id, 0x2801, 0x2601);
        Rlgl.TextureParameters(id, 0x2800, 0x2601);
        _pages.Add(id);
        _x = 1;
        _y = 1;
        _rowHeight = 0;
    }

    public void Free()
    {
        if (RaylibWindow.IsOpen) foreach (var p in _pages) if (p != 0) Rlgl.UnloadTexture(p);
        _pages.Clear();
        _slots.Clear();
    }
}
