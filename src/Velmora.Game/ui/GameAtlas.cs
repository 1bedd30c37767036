using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's own interface sprites, drawn in code once per process: flat white shapes that
/// screens tint ("White", "Frame", "Round", "Circle"), an orange button face ("Frame - Round
/// Rectangle Orange Gradient (128)"), a vertical shade ("Shade", light at the top), a soft glow ("Glow"), a road in perspective ("Road"), speed streaks ("Streak") and a pointing hand ("Hand").
/// </summary>
public static class GameAtlas
{
    static UIAtlas? s_atlas;
    static readonly object s_lock = new();

    public static UIAtlas Atlas
    {
        get
        {
            lock (s_lock) return s_atlas ??= Build();
        }
    }

    static UIAtlas Build()
    {
        var white = Color.white;
        var b = new UIAtlasBuilder("Velmora UI");
        b.AddSolid("White", 8, 8, white);
        b.AddRoundedFrame("Frame", 48, 48, 14f, white);
        b.AddRoundedFrame("Frame Outline", 48, 48, 14f, Color.clear, 3f, white);
        b.AddRoundedFrame("Round", 64, 64, 30f, white);
        b.AddCircle("Circle", 64, white);
        // The highlighted button of popups and offers: orange, lighter at the top.
        b.AddRoundedFrame("Frame - Round Rectangle Orange Gradient (128)", 128, 128, 30f, UIColors.FromBytes(255, 196, 40), 0f, null, UIColors.FromBytes(238, 120, 0));
        // Light at the top to a quarter at the bottom: tinted, it gives a sky-like background.
        b.Add("Shade", 8, 256, c => c.Shape(0, 0, 8, 256, static (_, _) => true, static (_, y) =>
        {
            float k = 0.25f + 0.75f * (y / 256f);
            return new Color(k, k, k, 1f);
        }));
        b.Add("Glow", 128, 128, c => c.Shape(0, 0, 128, 128, static (_, _) => true, static (x, y) =>
        {
            float dx = (x - 64f) / 64f, dy = (y - 64f) / 64f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = d >= 1f ? 0f : (1f - d) * (1f - d);
            return new Color(1f, 1f, 1f, a);
        }));
        b.Add("Road", 512, 256, DrawRoad);
        b.Add("Hand", 64, 64, DrawHand);
        b.Add("Streak", 128, 8, c => c.Shape(0, 0, 128, 8, static (_, _) => true, static (x, y) =>
        {
            float along = x / 128f;
            float across = 1f - MathF.Abs(y - 4f) / 4f;
            return new Color(1f, 1f, 1f, along * along * across);
        }));
        return b.Build();
    }

    // A hand pointing down with its index finger: the hint that shows a new player where to press.
    static void DrawHand(ShapeCanvas c)
    {
        var white = Color.white;
        c.RoundedRect(14f, 30f, 38f, 30f, 9f, white);
        c.RoundedRect(25f, 2f, 13f, 40f, 6f, white);
        c.RoundedRect(6f, 34f, 14f, 20f, 6f, white);
    }

    // A straight road running to the horizon: asphalt, white edges, a dashed centre line.
    static void DrawRoad(ShapeCanvas c)
    {
        const float w = 512f, h = 256f;
        var asphalt = new Color(0.16f, 0.17f, 0.2f, 1f);
        var edge = new Color(0.92f, 0.92f, 0.95f, 1f);
        float topHalf = 26f, bottomHalf = 250f;
        c.Polygon(asphalt, new Vector2(w / 2 - bottomHalf, 0), new Vector2(w / 2 - topHalf, h), new Vector2(w / 2 + topHalf, h), new Vector2(w / 2 + bottomHalf, 0));
        c.Line(w / 2 - bottomHalf + 14f, 0f, w / 2 - topHalf + 2f, h, 5f, edge);
        c.Line(w / 2 + bottomHalf - 14f, 0f, w / 2 + topHalf - 2f, h, 5f, edge);
        // Dashes shrink toward the horizon.
        float y = 0f, len = 46f;
        while (y < h - 8f)
        {
            float k = 1f - y / h;
            float y1 = MathF.Min(h, y + len * k);
            c.Line(w / 2, y, w / 2, y1, 2f + 8f * k, new Color(1f, 0.78f, 0.2f, 1f));
            y = y1 + len * 0.8f * k + 4f;
        }
    }
}
