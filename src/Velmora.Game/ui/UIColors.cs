using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The shared colour table and its conversions. Screens take their default colours from it and
/// build their own colour tables with <see cref="FromBytes(int, int, int)"/>. The look-alike
/// entries (ZERO and CLEAR, ONE and WHITE, GRAY and GREY) are separate names callers use.
/// </summary>
public static class UIColors
{
    public static readonly Color ZERO = new(0f, 0f, 0f, 0f);
    public static readonly Color ONE = new(1f, 1f, 1f, 1f);
    public static readonly Color BLACK = new(0f, 0f, 0f, 1f);
    public static readonly Color BLUE = new(0f, 0f, 1f, 1f);
    public static readonly Color CLEAR = new(0f, 0f, 0f, 0f);
    public static readonly Color CYAN = new(0f, 1f, 1f, 1f);
    public static readonly Color GRAY = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color GREEN = new(0f, 1f, 0f, 1f);
    public static readonly Color GREY = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color MAGENTA = new(1f, 0f, 1f, 1f);
    public static readonly Color RED = new(1f, 0f, 0f, 1f);
    public static readonly Color WHITE = new(1f, 1f, 1f, 1f);
    public static readonly Color YELLOW = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The last result of <see cref="Lerp"/>.</summary>
    public static Color lerpResult;

    /// <summary>Opaque colour from 0 … 255 channels, each divided by 255; not clamped.</summary>
    public static Color FromBytes(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>Channels given as 0 … 255, each divided by 255; not clamped.</summary>
    public static Color FromBytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Per channel from + (to − from) × t, alpha included, with t limited to 0 … 1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // NaN compares false both ways, so it lands on 0 like any t at or below 0.
        t = t > 1f ? 1f : t > 0f ? t : 0f;
        lerpResult = new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
        return lerpResult;
    }

    /// <summary>r, g and b drawn uniformly from 0 … 1, alpha 1.</summary>
    public static Color RandomColor() => new(Velmora.Engine.Random.value, Velmora.Engine.Random.value, Velmora.Engine.Random.value, 1f);

    /// <summary>Each channel held between the matching channels of <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static Color Clamp(Color value, Color min, Color max) => new(
        Channel(value.r, min.r, max.r),
        Channel(value.g, min.g, max.g),
        Channel(value.b, min.b, max.b),
        Channel(value.a, min.a, max.a));

    static float Channel(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>Each channel moves toward the target by at most <paramref name="maxDelta"/>, stopping on it.</summary>
    public static Color MoveTowards(Color current, Color target, float maxDelta) => new(
        Toward(current.r, target.r, maxDelta),
        Toward(current.g, target.g, maxDelta),
        Toward(current.b, target.b, maxDelta),
        Toward(current.a, target.a, maxDelta));

    static float Toward(float c, float t, float d)
    {
        if (c < t) return MathF.Min(c + d, t);
        if (c > t) return MathF.Max(c - d, t);
        return c;
    }

    /// <summary>"RGBA(r, g, b, a)" with each channel cut to a whole number as it stands (not scaled to 0 … 255).</summary>
    public static string ToText(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"RGBA({(int)c.r}, {(int)c.g}, {(int)c.b}, {(int)c.a})");
}

/// <summary>
/// A screen's own named colours, built once from 0 … 255 channel values (class colours, highlight
/// colours). Looked up by name or by position in the order given.
/// </summary>
public sealed class ColorTable
{
    readonly string[] _names;
    readonly Color[] _colors;

    public ColorTable(params (string name, Color color)[] entries)
    {
        _names = new string[entries.Length];
        _colors = new Color[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            _names[i] = entries[i].name ?? "";
            _colors[i] = entries[i].color;
        }
    }

    /// <summary>A table of opaque colours given as (name, r, g, b) with channels 0 … 255.</summary>
    public static ColorTable FromBytes(params (string name, int r, int g, int b)[] entries)
    {
        var list = new (string, Color)[entries.Length];
        for (int i = 0; i < entries.Length; i++) list[i] = (entries[i].name, UIColors.FromBytes(entries[i].r, entries[i].g, entries[i].b));
        return new ColorTable(list);
    }

    public int Count => _colors.Length;

    public Color this[int index] => _colors[index];

    /// <summary>The colour of a name; <paramref name="fallback"/> for a name the table lacks.</summary>
    public Color Get(string? name, Color fallback)
    {
        int i = IndexOf(name);
        return i < 0 ? fallback : _colors[i];
    }

    public bool TryGet(string? name, out Color color)
    {
        int i = IndexOf(name);
        color = i < 0 ? default : _colors[i];
        return i >= 0;
    }

    public int IndexOf(string? name)
    {
        if (name is null) return -1;
        for (int i = 0; i < _names.Length; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string NameAt(int index) => _names[index];
}
