using System.Numerics;

namespace Velmora.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Triangles for the canvas shapes (plain and textured quads, nine-slice and filled sprites),
/// written into a caller's buffer so a steady frame allocates nothing. Rectangles are screen
/// pixels (origin bottom left); uv rectangles are texture coordinates (0..1, origin bottom left).
/// Each method returns how many vertices it wrote.
/// </summary>
public static class CanvasGeometry
{
    /// <summary>Vertices a nine-slice needs at most.</summary>
    public const int NineSliceVertices = 9 * 6;

    /// <summary>Vertices a filled sprite needs at most.</summary>
    public const int FilledVertices = 8 * 3;

    public static int Quad(Span<UIVertex> into, Rect rect, Rect uv, Color32 color)
    {
        var a = new UIVertex(new Vector2(rect.xMin, rect.yMin), new Vector2(uv.xMin, uv.yMin), color);
        var b = new UIVertex(new Vector2(rect.xMin, rect.yMax), new Vector2(uv.xMin, uv.yMax), color);
        var c = new UIVertex(new Vector2(rect.xMax, rect.yMax), new Vector2(uv.xMax, uv.yMax), color);
        var d = new UIVertex(new Vector2(rect.xMax, rect.yMin), new Vector2(uv.xMax, uv.yMin), color);
        into[0] = a; into[1] = b; into[2] = c;
        into[3] = a; into[4] = c; into[5] = d;
        return 6;
    }

    /// <summary>
    /// A nine-slice: corners keep their size, edges stretch one way, the middle both. Borders are in
    /// pixels of the drawn rectangle (left, bottom, right, top) and in uv units of the texture;
    /// borders wider than the rectangle shrink in proportion.
    /// </summary>
    public static int NineSlice(Span<UIVertex> into, Rect rect, Rect uv, Vector4 border, Vector4 uvBorder, Color32 color, bool fillCenter = true)
    {
        float sx = border.X + border.Z > rect.width && border.X + border.Z > 0 ? rect.width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > rect.height && border.Y + border.W > 0 ? rect.height / (border.Y + border.W) : 1f;
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + border.X * sx, rect.xMax - border.Z * sx, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + border.Y * sy, rect.yMax - border.W * sy, rect.yMax };
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + uvBorder.X, uv.xMax - uvBorder.Z, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + uvBorder.Y, uv.yMax - uvBorder.W, uv.yMax };
        int n = 0;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                n += Quad(into[n..], Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]), color);
            }
        return n;
    }

    /// <summary>
    /// A sprite filled to <paramref name="amount"/> (0..1): from the left (or right when
    /// <paramref name="fromEnd"/>), from the bottom (or top), or radially clockwise from the top.
    /// </summary>
    public static int Filled(Span<UIVertex> into, Rect rect, Rect uv, Color32 color, FillMethod method, float amount, bool fromEnd = false)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f) return 0;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.width * amount, uw = uv.width * amount;
                var r = fromEnd ? Rect.MinMaxRect(rect.xMax - w, rect.yMin, rect.xMax, rect.yMax) : new Rect(rect.x, rect.y, w, rect.height);
                var t = fromEnd ? Rect.MinMaxRect(uv.xMax - uw, uv.yMin, uv.xMax, uv.yMax) : new Rect(uv.x, uv.y, uw, uv.height);
                return Quad(into, r, t, color);
            }
            case FillMethod.Vertical:
            {
                float h = rect.height * amount, uh = uv.height * amount;
                var r = fromEnd ? Rect.MinMaxRect(rect.xMin, rect.yMax - h, rect.xMax, rect.yMax) : new Rect(rect.x, rect.y, rect.width, h);
                var t = fromEnd ? Rect.MinMaxRect(uv.xMin, uv.yMax - uh, uv.xMax, uv.yMax) : new Rect(uv.x, uv.y, uv.width, uh);
                return Quad(into, r, t, color);
            }
            default:
            {
                // Up to eight triangles from the centre, one per 45 degrees, the last one cut short.
                var centre = rect.center;
                var uvCentre = uv.center;
                int n = 0;
                float total = amount * 360f;
                for (int s = 0; s < 8 && s * 45f < total; s++)
                {
                    float a0 = s * 45f, a1 = MathF.Min(total, (s + 1) * 45f);
                    var p0 = Edge(a0);
                    var p1 = Edge(a1);
                    into[n++] = new UIVertex(centre, uvCentre, color);
                    into[n++] = new UIVertex(Lerp(rect, p0), Lerp(uv, p0), color);
                    into[n++] = new UIVertex(Lerp(rect, p1), Lerp(uv, p1), color);
                }
                return n;
            }
        }

        // A point on the square's edge (0..1 each way) at an angle clockwise from the top.
        static Vector2 Edge(float degrees)
        {
            float r = degrees * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Sin(r), MathF.Cos(r));
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(0.5f + d.X / m * 0.5f, 0.5f + d.Y / m * 0.5f);
        }

        static Vector2 Lerp(Rect r, Vector2 t) => new(r.x + r.width * t.X, r.y + r.height * t.Y);
    }
}
