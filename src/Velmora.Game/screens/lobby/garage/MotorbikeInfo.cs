using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The bike card of the garage: name, rating, tier stars and the four stats.</summary>
public sealed class MotorbikeInfo : Behaviour
{
    public Text? motorName, powerText;
    public GameObject?[] stars = Array.Empty<GameObject?>();
    public StatsInfo? topSpeed, accel, handling, brake;
}

/// <summary>One stat row: its value and the up and down arrows of a comparison.</summary>
public sealed class StatsInfo : Behaviour
{
    public Text? stats;
    public GameObject? up, down;

    /// <summary>The bar under the value, filled by the value over <see cref="maximum"/>.</summary>
    public RectTransform? bar;
    public float maximum = 1f, barWidth = 200f;

    [NonSerialized] public int currentStats;

    /// <summary>Writes the value with no decimals and hides both arrows.</summary>
    public void SetValue(float value)
    {
        currentStats = (int)MathF.Round(value);
        if (stats != null) stats.text = value.ToString("F0", CultureInfo.InvariantCulture);
        if (up != null) up.SetActive(false);
        if (down != null) down.SetActive(false);
        if (bar != null) bar.sizeDelta = new System.Numerics.Vector2(barWidth * Math.Clamp(value / maximum, 0f, 1f), bar.sizeDelta.Y);
    }
}
