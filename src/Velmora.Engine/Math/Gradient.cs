namespace Velmora.Engine;

/// <summary>Blend joins neighbouring keys smoothly in a straight line; Fixed holds each key's value up to its time.</summary>
public enum GradientMode
{
    Blend = 0,
    Fixed = 1,
}

[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>
/// Colour over a 0..1 range from colour keys and alpha keys, kept apart so either can change alone.
/// Keys need not be in order. With no keys a channel is white or opaque. Loads from JSON as
/// <c>{"colorKeys": [{"color": "#FF8000", "time": 0}], "alphaKeys": [{"alpha": 1, "time": 0}], "mode": "Blend"}</c>.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };
    public GradientMode mode = GradientMode.Blend;

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
        => SetKeys(colorKeys, alphaKeys, mode);

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys is null ? Array.Empty<GradientColorKey>() : (GradientColorKey[])colorKeys.Clone();
        this.alphaKeys = alphaKeys is null ? Array.Empty<GradientAlphaKey>() : (GradientAlphaKey[])alphaKeys.Clone();
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode)
    {
        SetKeys(colorKeys, alphaKeys);
        this.mode = mode;
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to [0, 1].</summary>
    public Color Evaluate(float time)
    {
        time = float.IsNaN(time) ? 0f : Mathf.Clamp01(time);
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys is null || keys.Length == 0) return Color.white;
        // Nearest key at or before t and at or after t, in one pass and without assuming order.
        int below = -1, above = -1;
        float bt = float.NegativeInfinity, at = float.PositiveInfinity;
        for (int i = 0; i < keys.Length; i++)
        {
            float kt = keys[i].time;
            if (kt <= t && kt > bt) { bt = kt; below = i; }
            if (kt >= t && kt < at) { at = kt; above = i; }
        }
        if (below < 0) return keys[above].color;
        if (above < 0) return keys[below].color;
        if (mode == GradientMode.Fixed || below == above || at <= bt) return keys[above].color;
        return Color.LerpUnclamped(keys[below].color, keys[above].color, (t - bt) / (at - bt));
    }

    float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys is null || keys.Length == 0) return 1f;
        int below = -1, above = -1;
        float bt = float.NegativeInfinity, at = float.PositiveInfinity;
        for (int i = 0; i < keys.Length; i++)
        {
            float kt = keys[i].time;
            if (kt <= t && kt > bt) { bt = kt; below = i; }
            if (kt >= t && kt < at) { at = kt; above = i; }
        }
        if (below < 0) return keys[above].alpha;
        if (above < 0) return keys[below].alpha;
        if (mode == GradientMode.Fixed || below == above || at <= bt) return keys[above].alpha;
        float a0 = keys[below].alpha;
        return a0 + (keys[above].alpha - a0) * ((t - bt) / (at - bt));
    }

    /// <summary>Two keys per channel: from one colour to another.</summary>
    public static Gradient Between(Color from, Color to)
        => new(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
               new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });
}
