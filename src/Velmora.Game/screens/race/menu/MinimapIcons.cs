using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The race menus' own sprites, drawn once per process: a small plan of every circuit (named after
/// its track), the tutorial icon, the two frames of the race list cells, a star and a lock.
/// </summary>
public static class MinimapIcons
{
    public const string TUTORIAL_ICON = "Minimap Tutorial";
    public const string STAR = "Race Star";
    public const string LOCK = "Race Lock";
    public const int ICON_SIZE = 128;
    const int POINTS = 64;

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
        var b = new UIAtlasBuilder("Race Menu");
        var seen = new HashSet<int>();
        foreach (var def in TrackScenes.definitions)
        {
            if (!seen.Add(def.mapID) || string.IsNullOrEmpty(def.mapName)) continue;
            var plan = Plan(new TrackPath(def));
            b.Add(def.mapName, ICON_SIZE, ICON_SIZE, c => DrawPlan(c, plan));
        }
        // The first race teaches: a plain oval stands for it.
        b.Add(TUTORIAL_ICON, ICON_SIZE, ICON_SIZE, static c =>
        {
            c.Ring(ICON_SIZE / 2f, ICON_SIZE / 2f, ICON_SIZE * 0.4f, 10f, new Color(0.08f, 0.1f, 0.14f, 1f));
            c.Ring(ICON_SIZE / 2f, ICON_SIZE / 2f, ICON_SIZE * 0.4f - 2f, 6f, Color.white);
            c.Circle(ICON_SIZE / 2f, ICON_SIZE * 0.1f + 3f, 7f, new Color(0.9f, 0.16f, 0.16f, 1f));
        });
        b.AddRoundedFrame(UI_Race.CAMPAIGN_SUB_ROOT_FRAMES[0], 48, 48, 12f, UIColors.FromBytes(38, 64, 120), 3f, UIColors.FromBytes(110, 170, 255));
        b.AddRoundedFrame(UI_Race.CAMPAIGN_SUB_ROOT_FRAMES[1], 48, 48, 12f, UIColors.FromBytes(34, 36, 44), 3f, UIColors.FromBytes(70, 74, 86));
        b.AddStar(STAR, 48, Color.white);
        b.Add(LOCK, 48, 56, static c =>
        {
            c.Ring(24f, 36f, 14f, 5f, Color.white);
            c.RoundedRect(4f, 2f, 40f, 32f, 6f, Color.white);
        });
        return b.Build();
    }

    /// <summary>The centre line thinned to a few points, fitted into the icon with a margin.</summary>
    static Vector2[] Plan(TrackPath path)
    {
        var area = new Rect(14, 14, ICON_SIZE - 28, ICON_SIZE - 28);
        int n = Math.Min(POINTS, path.sampleCount);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = TrackPictures.ToPicture(path, area, path.position[i * path.sampleCount / n]);
        return pts;
    }

    static void DrawPlan(ShapeCanvas c, Vector2[] pts)
    {
        var outline = new Color(0.08f, 0.1f, 0.14f, 1f);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                c.Line(a.X, a.Y, b.X, b.Y, pass == 0 ? 10f : 6f, pass == 0 ? outline : Color.white);
            }
        c.Circle(pts[0].X, pts[0].Y, 7f, new Color(0.9f, 0.16f, 0.16f, 1f));
    }
}
