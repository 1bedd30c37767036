using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The picture of the game's own advert, painted in code once per process: a sports bike seen
/// from the side, its rear wheel lifted on a paddock stand.
/// </summary>
public static class AdvertArt
{
    public const string BIKE_ON_STAND = "Bike On Stand";
    public const int WIDTH = 512, HEIGHT = 320;

    static UIAtlas? s_atlas;
    static readonly object s_lock = new();

    public static UIAtlas Atlas
    {
        get
        {
            lock (s_lock) return s_atlas ??= new UIAtlasBuilder("Velmora Advert").Add(BIKE_ON_STAND, WIDTH, HEIGHT, Paint).Build();
        }
    }

    public static Sprite BikeOnStand => Atlas.GetSprite(BIKE_ON_STAND)!;

    static Vector2 P(float x, float y) => new(x, y);

    // Origin bottom left; the rear wheel sits higher than the front one, lifted by the stand.
    static void Paint(ShapeCanvas c)
    {
        var tyre = new Color(0.07f, 0.07f, 0.08f, 1f);
        var rim = new Color(0.78f, 0.8f, 0.84f, 1f);
        var steel = new Color(0.55f, 0.57f, 0.62f, 1f);
        var dark = new Color(0.16f, 0.17f, 0.2f, 1f);
        var paint = new Color(0.93f, 0.36f, 0.08f, 1f);
        var paintDark = new Color(0.72f, 0.2f, 0.04f, 1f);
        var screen = new Color(0.55f, 0.78f, 0.95f, 0.85f);
        var stand = new Color(0.95f, 0.78f, 0.15f, 1f);

        // The paddock stand under the rear axle.
        c.Line(60f, 16f, 210f, 16f, 12f, stand);
        c.Line(80f, 16f, 118f, 96f, 10f, stand);
        c.Line(190f, 16f, 142f, 96f, 10f, stand);
        c.Circle(72f, 12f, 10f, dark);
        c.Circle(200f, 12f, 10f, dark);

        Wheel(c, 130f, 112f, tyre, rim, steel);
        Wheel(c, 392f, 84f, tyre, rim, steel);

        // Swing arm, exhaust, engine block and fork.
        c.Line(130f, 112f, 238f, 134f, 14f, steel);
        c.Line(226f, 118f, 112f, 150f, 12f, dark);
        c.Line(112f, 150f, 96f, 156f, 16f, steel);
        c.RoundedRect(222f, 104f, 96f, 62f, 10f, dark);
        c.Line(392f, 84f, 356f, 222f, 12f, rim);

        // Tail, seat, tank and fairing.
        c.Polygon(paintDark, P(96f, 196f), P(150f, 176f), P(238f, 170f), P(232f, 204f), P(150f, 212f));
        c.Polygon(tyre, P(150f, 208f), P(236f, 200f), P(262f, 214f), P(164f, 224f));
        c.Polygon(paint, P(254f, 206f), P(300f, 238f), P(344f, 236f), P(362f, 204f), P(318f, 176f), P(250f, 176f));
        c.Polygon(paint, P(238f, 170f), P(318f, 170f), P(368f, 200f), P(420f, 176f), P(402f, 128f), P(330f, 110f), P(300f, 140f), P(236f, 140f));
        c.Polygon(paintDark, P(330f, 118f), P(398f, 132f), P(410f, 164f), P(372f, 178f));
        c.Polygon(screen, P(356f, 214f), P(392f, 252f), P(412f, 244f), P(420f, 192f), P(392f, 196f));
        c.Circle(416f, 170f, 9f, new Color(1f, 0.95f, 0.7f, 1f));
        // Handlebar and the number plate of the race.
        c.Line(346f, 236f, 372f, 262f, 8f, dark);
        c.Circle(282f, 156f, 20f, Color.white);
        c.Ring(282f, 156f, 20f, 4f, dark);
    }

    static void Wheel(ShapeCanvas c, float x, float y, Color tyre, Color rim, Color hub)
    {
        c.Circle(x, y, 78f, tyre);
        c.Ring(x, y, 58f, 6f, rim);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            c.Line(x, y, x + MathF.Cos(a) * 54f, y + MathF.Sin(a) * 54f, 5f, rim);
        }
        c.Circle(x, y, 13f, hub);
    }
}
