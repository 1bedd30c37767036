/*
 * Picks the colours, light and fog for a track variant and holds the layer numbers that sort road,
 * run-off, walls and bikes for physics and cameras. TrackLook.Of starts from the default field
 * values and overrides what a variant changes; the result also feeds the banner picture. Its
 * runoffLayer is a TrackLayers number, which ties a variant's look to the surface under the
 * wheels. TrackLayers keeps no state of its own: its two methods write collision rules and layer
 * names into the engine, so they must run before code relies on either.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The colours, light and fog of a track variant.</summary>
public sealed class TrackLook
{
    /// <summary>
    /// These defaults are both the whole look of a type without its own case in Of and the base of
    /// the other variants. Changing one changes each variant that doesn't set it: asphalt, for
    /// example, is overridden just by Sand and Tokyo, and marking by none.
    /// </summary>
    public Color32 asphalt = new(62, 64, 70, 255);
    public Color32 marking = new(235, 235, 235, 255);
    public Color32 edge = new(150, 128, 96, 255);
    public Color32 runoff = new(78, 140, 60, 255);
    public Color32 ground = new(70, 124, 54, 255);
    public Color32 wall = new(210, 210, 215, 255);
    public Color32 wallStripe = new(200, 40, 40, 255);
    public Color sky = new(0.55f, 0.72f, 0.92f);
    public Color sun = new(1f, 0.96f, 0.88f);
    public float sunIntensity = 1.1f;
    public Color ambient = new(0.42f, 0.45f, 0.5f);
    public float fogEnd = 900f;

    /// <summary>Run-off surface: grass, or dirt on the sandy variants.</summary>
    public int runoffLayer = TrackLayers.Grass;

    /// <summary>
    /// Builds a new object on each call, so a caller may alter its copy without touching another
    /// track's look. A field left out of a case keeps its default: City sets no sun or sunIntensity
    /// and so gets the warm white sun at 1.1. Sand, Hawaii and Bali also switch runoffLayer to
    /// Dirt; the other cases stay on Grass.
    /// </summary>
    public static TrackLook Of(MapType type) => type switch
    {
        MapType.City => new TrackLook
        {
            runoff = new(96, 132, 80, 255), ground = new(92, 94, 100, 255), wall = new(170, 172, 180, 255),
            wallStripe = new(40, 90, 200, 255), sky = new(0.62f, 0.7f, 0.8f), ambient = new(0.45f, 0.46f, 0.5f), fogEnd = 800f,
        },
        MapType.Jungle => new TrackLook
        {
            runoff = new(52, 112, 40, 255), ground = new(40, 90, 34, 255), edge = new(120, 90, 60, 255),
            wall = new(120, 96, 64, 255), wallStripe = new(230, 200, 40, 255), sky = new(0.6f, 0.75f, 0.7f),
            sun = new(1f, 0.98f, 0.85f), ambient = new(0.36f, 0.44f, 0.36f), fogEnd = 600f,
        },
        MapType.Sand => new TrackLook
        {
            asphalt = new(84, 80, 76, 255), runoff = new(210, 176, 118, 255), ground = new(222, 188, 128, 255),
            edge = new(190, 150, 96, 255), wall = new(232, 220, 200, 255), wallStripe = new(220, 110, 30, 255),
            sky = new(0.86f, 0.8f, 0.66f), sun = new(1f, 0.92f, 0.78f), sunIntensity = 1.25f,
            ambient = new(0.55f, 0.5f, 0.42f), fogEnd = 1000f, runoffLayer = TrackLayers.Dirt,
        },
        MapType.Tokyo => new TrackLook
        {
            asphalt = new(48, 50, 58, 255), runoff = new(70, 110, 70, 255), ground = new(60, 62, 72, 255),
            wall = new(230, 230, 236, 255), wallStripe = new(230, 30, 120, 255), sky = new(0.2f, 0.22f, 0.36f),
            sun = new(0.85f, 0.85f, 1f), sunIntensity = 0.9f, ambient = new(0.36f, 0.36f, 0.48f), fogEnd = 700f,
        },
        MapType.Hawaii => new TrackLook
        {
            runoff = new(226, 206, 150, 255), ground = new(90, 160, 70, 255), edge = new(200, 180, 130, 255),
            wall = new(240, 240, 235, 255), wallStripe = new(20, 160, 180, 255), sky = new(0.45f, 0.75f, 0.98f),
            sunIntensity = 1.2f, ambient = new(0.45f, 0.5f, 0.55f), fogEnd = 1100f, runoffLayer = TrackLayers.Dirt,
        },
        MapType.Bali => new TrackLook
        {
            runoff = new(216, 196, 140, 255), ground = new(80, 150, 64, 255), edge = new(190, 160, 110, 255),
            wall = new(236, 228, 210, 255), wallStripe = new(200, 60, 30, 255), sky = new(0.98f, 0.72f, 0.52f),
            sun = new(1f, 0.84f, 0.66f), ambient = new(0.5f, 0.44f, 0.4f), fogEnd = 1000f, runoffLayer = TrackLayers.Dirt,
        },
        MapType.Monza => new TrackLook
        {
            runoff = new(70, 150, 62, 255), ground = new(62, 130, 52, 255), wall = new(235, 235, 235, 255),
            wallStripe = new(210, 30, 30, 255), sky = new(0.5f, 0.68f, 0.9f), fogEnd = 1000f,
        },
        _ => new TrackLook(),
    };
}

/// <summary>Physics layers of a track scene.</summary>
public static class TrackLayers
{
    /// <summary>
    /// Road to Grass must stay an unbroken run, 11 to 15, because SeparateBikesFromGround loops
    /// from the first to the last. A new surface belongs inside that run, and anything bikes must
    /// hit belongs outside it.
    /// </summary>
    public const int RoadLimit = 10;
    public const int Road = 11;
    public const int NormalDirt = 12;
    public const int Curb = 13;
    public const int Dirt = 14;
    public const int Grass = 15;
    public const int LapLine = 20;
    public const int ForcedLapLine = 21;

    /// <summary>The ground beyond the walls: something for a thrown rider to land on and the camera to stay above.</summary>
    public const int Ground = 18;

    public const string FINISH_LINE_TAG = "Finish Line";
    public const string TUT_BRAKE_TAG = "Tut Brake";

    /// <summary>
    /// Bikes live on two layers, and SeparateBikesFromGround treats both alike. A collision rule
    /// added for one has to be repeated for the other if immune bikes are to ride the same way.
    /// </summary>
    public const int ImmuneBike = 7;
    public const int Bike = 9;

    /// <summary>What only the minimap camera draws (the race camera leaves it out).</summary>
    public const int Minimap = 17;
    /// <summary>
    /// Shared by RegisterNames and by code that looks the layer up, so the two spellings can't
    /// drift apart.
    /// </summary>
    public const string ROAD_NORMAL_NAME = "Road Normal";

    /// <summary>
    /// Bikes find the ground with their own rays; a leaning body box touching the road must not be
    /// pushed off it by the physics.
    /// </summary>
    public static void SeparateBikesFromGround()
    {
        // Covers layers 11, 12, 13, 14 and 15: Road, NormalDirt, Curb, Dirt and Grass. RoadLimit,
        // at 10, is just below the start, so this method leaves bikes colliding with it.
        for (int layer = Road; layer <= Grass; layer++)
        {
            Physics.IgnoreLayerCollision(Bike, layer);
            Physics.IgnoreLayerCollision(ImmuneBike, layer);
        }
        // Ground is 18, outside the loop's range, so it needs its own pair of calls.
        Physics.IgnoreLayerCollision(Bike, Ground);
        Physics.IgnoreLayerCollision(ImmuneBike, Ground);
    }

    /// <summary>Names the layers the game uses, so that code may look them up by name.</summary>
    public static void RegisterNames()
    {
        // A lookup by name depends on this having run first, and on the exact text here, so
        // renaming a layer means changing its lookups too.
        LayerMask.SetLayerName(ImmuneBike, "Immune Motorbike");
        LayerMask.SetLayerName(Bike, "Motorbike");
        LayerMask.SetLayerName(RoadLimit, "Road Limit");
        LayerMask.SetLayerName(Road, ROAD_NORMAL_NAME);
        LayerMask.SetLayerName(NormalDirt, "Road Normal Dirt");
        LayerMask.SetLayerName(Curb, "Road Curb");
        LayerMask.SetLayerName(Dirt, "Road Dirt");
        LayerMask.SetLayerName(Grass, "Road Grass");
        LayerMask.SetLayerName(LapLine, "Lap Line");
        LayerMask.SetLayerName(ForcedLapLine, "Lap Line Forced");
        // The number comes from RagdollController, so the name follows if that layer moves.
        LayerMask.SetLayerName(RagdollController.LAYER, "Ragdoll");
        LayerMask.SetLayerName(Minimap, "Minimap");
        LayerMask.SetLayerName(Ground, "Ground");
    }
}
