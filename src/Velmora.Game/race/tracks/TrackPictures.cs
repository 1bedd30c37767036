/*
 * Draws a track's minimap and banner into plain pixel arrays and wraps them as textures or
 * sprites. Both pictures go through DrawPath, which maps each centre-line sample into a rectangle
 * with ToPicture and stamps overlapping discs there with Disc. Pixel arrays run row by row from
 * the bottom, so index y * w + x with y = 0 is the lowest row. ToPicture is public so that other
 * points, such as a bike's position, can be placed on a picture with the same mapping, provided
 * the same rectangle is passed.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The minimap and banner pictures of a track, drawn in code from its centre line.</summary>
public static class TrackPictures
{
    public const int MINIMAP_SIZE = 256;
    public const int BANNER_WIDTH = 512;
    public const int BANNER_HEIGHT = 256;

    /// <summary>
    /// Alpha 0 leaves the minimap see-through wherever no disc lands.
    /// </summary>
    static readonly Color32 s_clear = new(0, 0, 0, 0);
    static readonly Color32 s_outline = new(20, 24, 32, 255);
    static readonly Color32 s_line = new(245, 245, 245, 255);
    static readonly Color32 s_start = new(230, 40, 40, 255);

    /// <summary>The road seen from above, white on clear, with the start in red; named after the track.</summary>
    public static Texture2D MiniMap(TrackPath path)
    {
        var tex = new Texture2D(MINIMAP_SIZE, MINIMAP_SIZE) { name = path.definition.mapName };
        var px = new Color32[MINIMAP_SIZE * MINIMAP_SIZE];
        Array.Fill(px, s_clear);
        // The 12 pixel margin leaves room for the discs, whose centres can lie on the rectangle's
        // border; the largest, the start mark, has a radius of 5.
        DrawPath(px, MINIMAP_SIZE, MINIMAP_SIZE, path, new Rect(12, 12, MINIMAP_SIZE - 24, MINIMAP_SIZE - 24), 5f);
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>The variant's colours with the circuit drawn on the right; named "{mapID}-{mapType}".</summary>
    public static Texture2D Banner(TrackPath path, TrackLook look)
    {
        int w = BANNER_WIDTH, h = BANNER_HEIGHT;
        var tex = new Texture2D(w, h) { name = path.definition.bannerName };
        var px = new Color32[w * h];
        var top = (Color32)look.sky;
        var bottom = look.ground;
        for (int y = 0; y < h; y++)
        {
            // Runs from 0 on the bottom row to exactly 1 on the top row, so the ground colour
            // fades up into the sky. Each channel stays between its two end values, so the byte
            // casts can't overflow: 60 to 160 gives 110 halfway.
            float t = y / (float)(h - 1);
            var c = new Color32((byte)(bottom.r + (top.r - bottom.r) * t), (byte)(bottom.g + (top.g - bottom.g) * t), (byte)(bottom.b + (top.b - bottom.b) * t), 255);
            for (int x = 0; x < w; x++) px[y * w + x] = c;
        }
        // A stripe in the variant's accent colour along the bottom.
        for (int y = 0; y < 18; y++)
            for (int x = 0; x < w; x++) px[y * w + x] = look.wallStripe;
        // The rectangle starts at row 28, above the 18 rows of stripe, so even the start disc of
        // radius 6 stays clear of it.
        DrawPath(px, w, h, path, new Rect(w * 0.45f, 28, w * 0.5f, h - 48), 6f);
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The sprite covers the whole texture and is given its name, here the track's map name.
    /// </summary>
    public static Sprite MiniMapSprite(TrackPath path)
    {
        var tex = MiniMap(path);
        return Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f, default, tex.name);
    }

    /// <summary>
    /// Named by the banner name, such as "3-2", and not by the map name as the minimap sprite is.
    /// </summary>
    public static Sprite BannerSprite(TrackPath path, TrackLook look)
    {
        var tex = Banner(path, look);
        return Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f, default, tex.name);
    }

    /// <summary>Where a world point lands in the picture's rectangle (x and z kept in proportion; pixel rows from the bottom).</summary>
    public static Vector2 ToPicture(TrackPath path, Rect area, Vector3 p)
    {
        Extent(path, out var min, out var max);
        var size = max - min;
        // The smaller ratio fits both directions without stretching. In the minimap's 232 pixel
        // square, a circuit 1160 m by 580 m gets min(0.2, 0.4) = 0.2 pixels per metre, filling the
        // width and centred in height. The floor of 1 m avoids dividing by zero.
        float scale = MathF.Min(area.width / MathF.Max(1f, size.X), area.height / MathF.Max(1f, size.Y));
        var mid = (min + max) * 0.5f;
        return new Vector2(area.x + area.width * 0.5f + (p.X - mid.X) * scale, area.y + area.height * 0.5f + (p.Z - mid.Y) * scale);
    }

    /// <summary>
    /// Bounds of the centre line on the ground plane; the Y of min and max holds world z. Road
    /// width isn't included.
    /// </summary>
    static void Extent(TrackPath path, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var p in path.position)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
    }

    static void DrawPath(Color32[] px, int w, int h, TrackPath path, Rect area, float thickness)
    {
        int n = path.sampleCount;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = ToPicture(path, area, path.position[i]);
        // The outline is finished for the whole lap before the white goes on; in a single pass,
        // each disc's dark rim would cover the white of the one before.
        for (int pass = 0; pass < 2; pass++)
        {
            float r = pass == 0 ? thickness * 0.5f + 1.5f : thickness * 0.5f;
            var c = pass == 0 ? s_outline : s_line;
            for (int i = 0; i < n; i++) Disc(px, w, h, pts[i], r, c);
        }
        // Sample 0 lies on the lap line. Its mark is drawn last and at twice the line's radius, so
        // it stays visible.
        Disc(px, w, h, pts[0], thickness, s_start);
    }

    static void Disc(Color32[] px, int w, int h, Vector2 at, float r, Color32 c)
    {
        // Clamping to the picture keeps the index in range; a disc wholly outside gives an empty
        // loop.
        int x0 = Math.Max(0, (int)(at.X - r)), x1 = Math.Min(w - 1, (int)(at.X + r) + 1);
        int y0 = Math.Max(0, (int)(at.Y - r)), y1 = Math.Min(h - 1, (int)(at.Y + r) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Distance is measured from the pixel's centre, hence the half.
                float dx = x + 0.5f - at.X, dy = y + 0.5f - at.Y;
                if (dx * dx + dy * dy <= r * r) px[y * w + x] = c;
            }
    }
}
