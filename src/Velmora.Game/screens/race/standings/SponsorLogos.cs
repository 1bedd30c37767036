/*
 * Draws ten badges into one atlas and hands them out as a shared array of sprites. The first read
 * of Sprites runs Build under a lock; Build adds one drawing per row of s_designs, builds the
 * atlas, then fetches each sprite back by the name it was added under. Later reads return the same
 * array.
 */
using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>
/// The racers' sponsor logos, drawn in code once per process: badges of two colours, each with
/// its own mark. The standings use them when the profile lists no logos of its own.
/// </summary>
public static class SponsorLogos
{
    public const int SIZE = 64;

    /// <summary>
    /// The row number becomes both the sprite's name and its place in Sprites, so reordering rows
    /// changes which logo an index gives. The last number picks the mark in Draw; 4 has no case of
    /// its own and lands on the default.
    /// </summary>
    static readonly (Color back, Color mark, int shape)[] s_designs =
    [
        (UIColors.FromBytes(214, 40, 40), Color.white, 0),
        (UIColors.FromBytes(20, 90, 200), UIColors.FromBytes(255, 210, 40), 1),
        (UIColors.FromBytes(30, 30, 34), UIColors.FromBytes(120, 230, 60), 2),
        (UIColors.FromBytes(255, 150, 20), UIColors.FromBytes(30, 30, 34), 3),
        (UIColors.FromBytes(240, 240, 244), UIColors.FromBytes(200, 20, 60), 4),
        (UIColors.FromBytes(20, 150, 120), Color.white, 1),
        (UIColors.FromBytes(120, 40, 180), UIColors.FromBytes(255, 210, 40), 0),
        (UIColors.FromBytes(250, 210, 30), UIColors.FromBytes(20, 60, 160), 2),
        (UIColors.FromBytes(90, 96, 110), UIColors.FromBytes(255, 120, 20), 4),
        (UIColors.FromBytes(0, 170, 230), Color.white, 3),
    ];

    static Sprite[]? s_sprites;
    static readonly object s_lock = new();

    /// <summary>Every logo, in a fixed order.</summary>
    public static Sprite[] Sprites
    {
        get
        {
            // The lock keeps two threads from both building. Callers share the one array, so
            // writing to an element changes it for everyone.
            lock (s_lock) return s_sprites ??= Build();
        }
    }

    static Sprite[] Build()
    {
        var b = new UIAtlasBuilder("Sponsor Logos");
        for (int i = 0; i < s_designs.Length; i++)
        {
            var (back, mark, shape) = s_designs[i];
            // Each pass has its own back, mark and shape, so the lambda keeps its row's values
            // whenever the builder runs it.
            b.Add("Sponsor " + i, SIZE, SIZE, c => Draw(c, back, mark, shape));
        }
        var atlas = b.Build();
        var sprites = new Sprite[s_designs.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = atlas.GetSprite("Sponsor " + i)!;
        return sprites;
    }

    static void Draw(ShapeCanvas c, Color back, Color mark, int shape)
    {
        const float s = SIZE, m = s / 2f;
        // Painted before the mark, which lies over it; 2 + 60 = 62 leaves a margin of 2 on each
        // side.
        c.RoundedRect(2f, 2f, s - 4f, s - 4f, 12f, back);
        switch (shape)
        {
            case 0: c.Star(m, m, 22f, 0.45f, 5, mark); break;
            case 1: c.Ring(m, m, 18f, 7f, mark); break;
            case 2: // a chevron pointing ahead
                c.Polygon(mark, new Vector2(14f, 16f), new Vector2(m, 34f), new Vector2(50f, 16f), new Vector2(50f, 28f), new Vector2(m, 46f), new Vector2(14f, 28f));
                break;
            case 3: // two speed stripes
                c.Polygon(mark, new Vector2(12f, 18f), new Vector2(30f, 18f), new Vector2(44f, 46f), new Vector2(26f, 46f));
                c.Polygon(mark, new Vector2(30f, 18f), new Vector2(40f, 18f), new Vector2(54f, 46f), new Vector2(44f, 46f));
                break;
            default: // a bolt
                c.Polygon(mark, new Vector2(36f, 54f), new Vector2(16f, 30f), new Vector2(30f, 30f), new Vector2(24f, 10f), new Vector2(48f, 36f), new Vector2(34f, 36f));
                break;
        }
    }
}
