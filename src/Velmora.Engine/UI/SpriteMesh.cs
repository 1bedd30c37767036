/*
 * Turns a rectangle and a sprite into the quads and triangles of a UI mesh. Each fill style works
 * out positions and matching texture coordinates and appends them to the UIMesh it is given;
 * nothing is kept between calls. Sliced and Tiled fall back to Simple when there is nothing to
 * slice or repeat, and Tiled also calls Sliced for its frame. Filled crops a single quad for
 * straight fills and hands partial radial ones to Fan, which finds its outline with EdgePoint and
 * maps points to texture coordinates with V.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>The geometry of sprite-drawing graphics: simple, nine-sliced, tiled and filled quads.</summary>
internal static class SpriteMesh
{
    /// <summary>
    /// Used for all vertices made here, so this geometry carries no colour of its own.
    /// </summary>
    static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// Without a sprite the whole 0 to 1 range is used.
    /// </summary>
    static Vector4 Uv(Sprite? s) => s is null ? new Vector4(0, 0, 1, 1) : s.uv;

    /// <summary>
    /// Without a sprite there is no size to take a ratio from, so preserveAspect has no effect
    /// then.
    /// </summary>
    public static void Simple(UIMesh mesh, Rect r, Sprite? s, bool preserveAspect, Vector2 pivot)
    {
        if (preserveAspect && s is not null) r = PreserveAspect(r, s.rect.size, pivot);
        var uv = Uv(s);
        mesh.AddQuad(r.min, r.max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), White);
    }

    public static Rect PreserveAspect(Rect r, Vector2 spriteSize, Vector2 pivot)
    {
        // Empty sizes have no usable ratio, so the rectangle comes back unchanged rather than
        // being divided by zero.
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float spriteRatio = spriteSize.X / spriteSize.Y;
        float rectRatio = r.width / r.height;
        // A sprite relatively wider than the rectangle keeps the full width and loses height;
        // otherwise it keeps the height. A square sprite in a 200 by 100 rectangle becomes 100
        // wide, and a pivot of 0.5 moves it 50 to the right.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            // The shift uses the old height, so it has to come before the height is replaced.
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        return r;
    }

    /// <summary>Nine-slice: corners keep their size (scaled down when the rectangle is smaller than the borders).</summary>
    public static void Sliced(UIMesh mesh, Rect r, Sprite? s, bool fillCenter, float unitsPerPixel)
    {
        if (s is null || !s.hasBorder) { Simple(mesh, r, s, false, default); return; }
        var outer = s.uv;
        var b = s.border;
        float tw = s.texture.width, th = s.texture.height;
        // Borders are in texture pixels, so dividing by the texture's size, not the sprite's,
        // gives their share of the coordinates.
        var inner = new Vector4(outer.X + b.X / tw, outer.Y + b.Y / th, outer.Z - b.Z / tw, outer.W - b.W / th);
        var bu = b * unitsPerPixel;
        // Shrinks opposite borders together when they do not fit: 14 + 14 in a width of 14 gives
        // 0.5, so each becomes 7 and they meet without crossing. The second test prevents a
        // division by a zero sum.
        float sx = bu.X + bu.Z > r.width && bu.X + bu.Z > 0f ? r.width / (bu.X + bu.Z) : 1f;
        float sy = bu.Y + bu.W > r.height && bu.Y + bu.W > 0f ? r.height / (bu.Y + bu.W) : 1f;
        bu = new Vector4(bu.X * sx, bu.Y * sy, bu.Z * sx, bu.W * sy);
        // Four cut lines per axis. Each position has its texture coordinate at the same index
        // below, so neighbouring indices bound one of the nine cells.
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + bu.X, r.xMax - bu.Z, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bu.Y, r.yMax - bu.W, r.yMax };
        Span<float> us = stackalloc float[] { outer.X, inner.X, inner.Z, outer.Z };
        Span<float> vs = stackalloc float[] { outer.Y, inner.Y, inner.W, outer.W };
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), White);
            }
        }
    }

    /// <summary>Repeats the sprite (its inner part when it has borders, with the borders sliced round it).</summary>
    public static void Tiled(UIMesh mesh, Rect r, Sprite? s, bool fillCenter, float unitsPerPixel)
    {
        if (s is null) { Simple(mesh, r, s, false, default); return; }
        var outer = s.uv;
        var b = s.border;
        float tw = s.texture.width, th = s.texture.height;
        // Without borders this equals the whole sprite, which then becomes the tile.
        var inner = new Vector4(outer.X + b.X / tw, outer.Y + b.Y / th, outer.Z - b.Z / tw, outer.W - b.W / th);
        var bu = b * unitsPerPixel;
        // A tile is the part between the borders: 32 pixels with borders of 11 leave 10, times
        // unitsPerPixel.
        float tileW = (s.rect.width - b.X - b.Z) * unitsPerPixel;
        float tileH = (s.rect.height - b.Y - b.W) * unitsPerPixel;
        var innerRect = Rect.MinMaxRect(r.xMin + bu.X, r.yMin + bu.Y, r.xMax - bu.Z, r.yMax - bu.W);
        if (s.hasBorder)
        {
            // The frame round the tiles is drawn as a nine-slice without its centre.
            Sliced(mesh, r, s, false, unitsPerPixel);
        }
        else innerRect = r;
        // Only a sprite with borders can leave its centre out; one without is tiled whatever
        // fillCenter says.
        if (!fillCenter && s.hasBorder) return;
        // Returns before the divisions and loops below, where a tile size of zero would never
        // advance. A rectangle smaller than its borders ends here with just the frame drawn.
        if (tileW <= 0f || tileH <= 0f || innerRect.width <= 0f || innerRect.height <= 0f) return;
        // Too many tiles would be a mistake of sizes; cap them.
        float nx = innerRect.width / tileW, ny = innerRect.height / tileH;
        // Both sides grow by the same factor, so the tile keeps its shape. 128 by 128 tiles are
        // 16384, giving a factor of 2 and 64 by 64 tiles.
        if (nx * ny > 4096f)
        {
            float k = MathF.Sqrt(nx * ny / 4096f);
            tileW *= k; tileH *= k;
        }
        // The small margin stops rounding in the repeated additions from producing a sliver of a
        // tile at the far edge.
        for (float y = innerRect.yMin; y < innerRect.yMax - 1e-4f; y += tileH)
        {
            float y2 = MathF.Min(y + tileH, innerRect.yMax);
            // The last row is cut, not squeezed: with tiles 10 high in a height of 25, the third
            // is 5 high and shows the lower half of the sprite. Columns do the same with uMax.
            float vMax = inner.Y + (inner.W - inner.Y) * ((y2 - y) / tileH);
            for (float x = innerRect.xMin; x < innerRect.xMax - 1e-4f; x += tileW)
            {
                float x2 = MathF.Min(x + tileW, innerRect.xMax);
                float uMax = inner.X + (inner.Z - inner.X) * ((x2 - x) / tileW);
                mesh.AddQuad(new Vector2(x, y), new Vector2(x2, y2), new Vector2(inner.X, inner.Y), new Vector2(uMax, vMax), White);
            }
        }
    }

    /// <summary>
    /// A part of the sprite: horizontal and vertical fills trim the quad from the origin side;
    /// radial fills sweep a fan from a corner (90), an edge middle (180) or the centre (360).
    /// Origins: horizontal 0 left 1 right; vertical 0 bottom 1 top; radial 90 corners 0 bottom-left,
    /// 1 top-left, 2 top-right, 3 bottom-right; radial 180 edges 0 bottom, 1 left, 2 top, 3 right;
    /// radial 360 start 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public static void Filled(UIMesh mesh, Rect r, Sprite? s, Image.FillMethod method, int origin, float amount, bool clockwise, bool preserveAspect, Vector2 pivot)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f) return;
        if (preserveAspect && s is not null) r = PreserveAspect(r, s.rect.size, pivot);
        var uv = Uv(s);
        if (method == Image.FillMethod.Horizontal || method == Image.FillMethod.Vertical)
        {
            var min = r.min; var max = r.max;
            var uvMin = new Vector2(uv.X, uv.Y); var uvMax = new Vector2(uv.Z, uv.W);
            // Position and texture coordinates are trimmed by the same share, so the picture is
            // cropped rather than squashed. At 0.25 a width of 200 leaves 50, kept at the right
            // for origin 1 and at the left for other values.
            if (method == Image.FillMethod.Horizontal)
            {
                float w = r.width * amount, du = (uv.Z - uv.X) * amount;
                if (origin == 1) { min.X = max.X - w; uvMin.X = uvMax.X - du; }
                else { max.X = min.X + w; uvMax.X = uvMin.X + du; }
            }
            else
            {
                float h = r.height * amount, dv = (uv.W - uv.Y) * amount;
                if (origin == 1) { min.Y = max.Y - h; uvMin.Y = uvMax.Y - dv; }
                else { max.Y = min.Y + h; uvMax.Y = uvMin.Y + dv; }
            }
            mesh.AddQuad(min, max, uvMin, uvMax, White);
            return;
        }
        // A complete radial fill covers the whole rectangle, so one quad replaces the fan.
        if (amount >= 1f) { mesh.AddQuad(r.min, r.max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), White); return; }

        Vector2 centre;
        float a0, sweep;
        // Keeps the origin within 0 to 3 by wrapping: 4 becomes 0 and -1 becomes 3.
        origin &= 3;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                centre = origin switch { 0 => r.min, 1 => new Vector2(r.xMin, r.yMax), 2 => r.max, _ => new Vector2(r.xMax, r.yMin) };
                a0 = origin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                sweep = 90f;
                break;
            case Image.FillMethod.Radial180:
                centre = origin switch { 0 => new Vector2(r.center.X, r.yMin), 1 => new Vector2(r.xMin, r.center.Y), 2 => new Vector2(r.center.X, r.yMax), _ => new Vector2(r.xMax, r.center.Y) };
                a0 = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                sweep = 180f;
                break;
            default:
                centre = r.center;
                a0 = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
        }
        // a0 is where a clockwise fill starts; clockwise runs towards smaller angles.
        float filled = sweep * amount;
        // The range always runs upwards from the smaller angle. A quarter of a 360 fill from the
        // bottom covers 180 to 270 when clockwise, and -90 to 0 otherwise, where -90 is the bottom
        // again.
        float from = clockwise ? a0 - filled : a0 - sweep;
        float to = from + filled;
        Fan(mesh, r, uv, centre, from, to);
    }

    /// <summary>Triangles from <paramref name="c"/> to the rectangle's edge between two angles (degrees, counter-clockwise from +x).</summary>
    static void Fan(UIMesh mesh, Rect r, Vector4 uv, Vector2 c, float from, float to)
    {
        // Corners inside the sweep must become vertices of the fan; joining the two end points
        // directly would cut them off.
        Span<Vector2> corners = stackalloc Vector2[4] { r.max, new Vector2(r.xMin, r.yMax), r.min, new Vector2(r.xMax, r.yMin) };
        Span<Vector2> found = stackalloc Vector2[4];
        Span<float> angles = stackalloc float[4];
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            var d = corners[k] - c;
            // For a 90 degree fill the centre is itself a corner and has no direction, so it is
            // skipped.
            if (d.LengthSquared() < 1e-8f) continue;
            // Atan2 gives -180 to 180, while from may lie outside that. Whole turns bring the
            // angle just above from, so it can be compared with to.
            float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            while (a <= from) a += 360f;
            while (a > from + 360f) a -= 360f;
            if (a >= to) continue;
            // Insertion sort by angle, because the first corner met after from depends on where
            // the sweep starts.
            int at = n;
            while (at > 0 && angles[at - 1] > a) { angles[at] = angles[at - 1]; found[at] = found[at - 1]; at--; }
            angles[at] = a;
            found[at] = corners[k];
            n++;
        }
        var prev = EdgePoint(r, c, from);
        for (int i = 0; i < n; i++)
        {
            // The order is centre, later point, earlier point, and the closing triangle below
            // keeps it, so all triangles wind the same way. With n corners found there are n + 1
            // triangles.
            mesh.AddTriangle(V(c, r, uv), V(found[i], r, uv), V(prev, r, uv));
            prev = found[i];
        }
        mesh.AddTriangle(V(c, r, uv), V(EdgePoint(r, c, to), r, uv), V(prev, r, uv));
    }

    static UIVertex V(Vector2 p, Rect r, Vector4 uv)
    {
        // Maps the position linearly onto the sprite's coordinates, so the picture stays in place
        // while the fan uncovers it. An empty width takes the left coordinate instead of dividing
        // by zero.
        float u = r.width > 0f ? uv.X + (uv.Z - uv.X) * (p.X - r.xMin) / r.width : uv.X;
        float v = r.height > 0f ? uv.Y + (uv.W - uv.Y) * (p.Y - r.yMin) / r.height : uv.Y;
        return new UIVertex(p, new Vector2(u, v), White);
    }

    /// <summary>Where a ray from <paramref name="c"/> at an angle leaves the rectangle.</summary>
    static Vector2 EdgePoint(Rect r, Vector2 c, float angleDeg)
    {
        float a = angleDeg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.MaxValue;
        // The nearer of the two side crossings wins. The tolerance matters when the centre lies on
        // a side: at 90 degrees the float cosine is not exactly zero, and using it would end the
        // ray at once with a length of 0.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
        // Without a usable crossing the centre itself is returned, and the clamp below removes
        // small rounding errors.
        if (t == float.MaxValue || t < 0f) t = 0f;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }
}
