using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The shared colour table and its conversions.</summary>
public static class UIColors
{
    public static readonly Color BLACK = new(0f, 0f, 0f, 1f);
    public static readonly Color WHITE = new(1f, 1f, 1f, 1f);

    /// <summary>The last result of <see cref="Lerp"/>.</summary>
    public static Color lerpResult;

    /// <summary>Channels given as 0 … 255, each divided by 255; not clamped.</summary>
    public static Color FromBytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Per channel from + (to − from) × t, alpha included, with t limited to 0 … 1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        lerpResult = Color.Lerp(from, to, t);
        return lerpResult;
    }
}
