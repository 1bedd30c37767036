using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Picture tools: resizing into a frame and flood fills. Pixels are addressed from the bottom left.</summary>
public static class TextureFill
{
    /// <summary>A new texture of the target size: the source centre-cropped to the target's shape, then resampled.</summary>
    public static Texture2D ResizeToFill(Texture2D source, int width, int height)
    {
        float targetAspect = (float)width / height;
        float sourceAspect = (float)source.width / source.height;
        float cropW = source.width, cropH = source.height;
        if (sourceAspect > targetAspect) cropW = source.height * targetAspect;
        else cropH = source.width / targetAspect;
        float x0 = (source.width - cropW) * 0.5f, y0 = (source.height - cropH) * 0.5f;
        var result = new Texture2D(width, height);
        var dst = result.PixelsBuffer;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                dst[y * width + x] = Bilinear(source, x0 + (x + 0.5f) * cropW / width - 0.5f, y0 + (y + 0.5f) * cropH / height - 0.5f);
        result.Apply();
        return result;
    }

    /// <summary>
    /// A new texture of the target size holding the whole source, resampled to fit and centred;
    /// the uncovered border is <paramref name="border"/>.
    /// </summary>
    public static Texture2D ResizeToFit(Texture2D source, int width, int height, Color border)
    {
        float scale = MathF.Min((float)width / source.width, (float)height / source.height);
        int fitW = Math.Max(1, (int)MathF.Round(source.width * scale));
        int fitH = Math.Max(1, (int)MathF.Round(source.height * scale));
        int left = (width - fitW) / 2, bottom = (height - fitH) / 2;
        var result = new Texture2D(width, height);
        result.Fill(border);
        var dst = result.PixelsBuffer;
        for (int y = 0; y < fitH; y++)
            for (int x = 0; x < fitW; x++)
                dst[(bottom + y) * width + left + x] = Bilinear(source, (x + 0.5f) * source.width / fitW - 0.5f, (y + 0.5f) * source.height / fitH - 0.5f);
        result.Apply();
        return result;
    }

    static Color32 Bilinear(Texture2D t, float fx, float fy)
    {
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        var px = t.PixelsBuffer;
        int w = t.width, h = t.height;
        Color32 P(int x, int y) => px[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];
        var a = P(x0, y0); var b = P(x0 + 1, y0); var c = P(x0, y0 + 1); var d = P(x0 + 1, y0 + 1);
        byte Mix(byte p, byte q, byte r, byte s) =>
            (byte)MathF.Round((p * (1f - ax) + q * ax) * (1f - ay) + (r * (1f - ax) + s * ax) * ay);
        return new Color32(Mix(a.r, b.r, c.r, d.r), Mix(a.g, b.g, c.g, d.g), Mix(a.b, b.b, c.b, d.b), Mix(a.a, b.a, c.a, d.a));
    }

    /// <summary>Paints every pixel connected to (x, y) that has the start pixel's colour.</summary>
    public static void FloodFill(Texture2D t, int x, int y, Color fill)
    {
        var px = t.PixelsBuffer;
        int w = t.width;
        if (!Inside(t, x, y)) return;
        Color32 target = px[y * w + x], paint = fill;
        if (target.Equals(paint)) return;
        Fill(t, x, y, paint, i => px[i].Equals(target), null);
    }

    /// <summary>Paints outwards from (x, y) over every connected pixel up to the border colour.</summary>
    public static void FloodFillToBorder(Texture2D t, int x, int y, Color fill, Color border)
    {
        if (!Inside(t, x, y)) return;
        var px = t.PixelsBuffer;
        Color32 edge = border;
        var visited = new bool[px.Length];
        Fill(t, x, y, fill, i => !visited[i] && !px[i].Equals(edge), visited);
    }

    static bool Inside(Texture2D t, int x, int y) => (uint)x < (uint)t.width && (uint)y < (uint)t.height;

    // Scanline fill: each queued point opens a run to the left and right; the rows above and below
    // queue a point at the start of each run that still wants paint.
    static void Fill(Texture2D t, int x, int y, Color32 paint, Func<int, bool> wants, bool[]? visited)
    {
        var px = t.PixelsBuffer;
        int w = t.width, h = t.height;
        var queue = new Queue<(ushort X, ushort Y)>();
        queue.Enqueue(((ushort)x, (ushort)y));
        while (queue.Count > 0)
        {
            var (qx, qy) = queue.Dequeue();
            int row = qy * w;
            if (!wants(row + qx)) continue;
            int left = qx, right = qx;
            while (left > 0 && wants(row + left - 1)) left--;
            while (right < w - 1 && wants(row + right + 1)) right++;
            for (int i = left; i <= right; i++)
            {
                px[row + i] = paint;
                if (visited is not null) visited[row + i] = true;
            }
            for (int dy = -1; dy <= 1; dy += 2)
            {
                int ny = qy + dy;
                if (ny < 0 || ny >= h) continue;
                int nrow = ny * w;
                bool open = false;
                for (int i = left; i <= right; i++)
                {
                    bool want = wants(nrow + i);
                    if (want && !open) queue.Enqueue(((ushort)i, (ushort)ny));
                    open = want;
                }
            }
        }
        t.Apply();
    }
}
