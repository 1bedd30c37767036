using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

[Serializable]
public sealed class floatMinMax
{
    public float min;
    public float max;

    public floatMinMax() { }

    public floatMinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float Clamp(float v) => v < min ? min : v > max ? max : v;

    /// <summary>A uniform draw from min to max, both ends included.</summary>
    [JsonIgnore]
    public float random => Velmora.Engine.Random.Range(min, max);
}

[Serializable]
public sealed class intMinMax
{
    public int min;
    public int max;

    public intMinMax() { }

    public intMinMax(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A uniform draw from min to max, both ends included.</summary>
    [JsonIgnore]
    public int random => Velmora.Engine.Random.Range(min, max + 1);

    public bool Contains(int v) => min <= v && v <= max;
}

[Serializable]
public sealed class ColorMinMax
{
    public Color min = UIColors.BLACK;
    public Color max = UIColors.WHITE;

    public ColorMinMax() { }

    public ColorMinMax(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The colour at t (limited to 0 … 1) between min and max.</summary>
    public Color Lerp(float t) => UIColors.Lerp(min, max, t);
}
