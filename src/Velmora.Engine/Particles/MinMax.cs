namespace Velmora.Engine;

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}

public enum ParticleSystemGradientMode
{
    Color = 0,
    Gradient = 1,
    TwoColors = 2,
    TwoGradients = 3,
    /// <summary>A random point of the gradient for each evaluation.</summary>
    RandomColor = 4,
}

/// <summary>
/// A particle setting given as a constant, a random value between two constants, a curve over
/// the system's or the particle's normalised time, or a random value between two curves. A float
/// converts to a constant.
/// </summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curveMin;
    public AnimationCurve? curveMax;
    public float curveMultiplier;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constantMax = constant;
        curveMin = curveMax = null;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMin = curveMax = null;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        constantMin = constantMax = 0f;
        curveMin = null;
        curveMax = curve;
        curveMultiplier = multiplier;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        constantMin = constantMax = 0f;
        curveMin = min;
        curveMax = max;
        curveMultiplier = multiplier;
    }

    /// <summary>The value in Constant mode (setting it sets both constants).</summary>
    public float constant
    {
        readonly get => constantMax;
        set => constantMin = constantMax = value;
    }

    /// <summary>The curve in Curve mode.</summary>
    public AnimationCurve? curve
    {
        readonly get => curveMax;
        set => curveMax = value;
    }

    /// <summary>The value at a normalised <paramref name="time"/>; <paramref name="lerp"/> (0..1) picks between the two constants or curves.</summary>
    public readonly float Evaluate(float time, float lerp = 1f)
    {
        switch (mode)
        {
            case ParticleSystemCurveMode.Constant: return constantMax;
            case ParticleSystemCurveMode.TwoConstants: return constantMin + (constantMax - constantMin) * lerp;
            case ParticleSystemCurveMode.Curve: return (curveMax?.Evaluate(time) ?? 0f) * curveMultiplier;
            default:
                float a = curveMin?.Evaluate(time) ?? 0f, b = curveMax?.Evaluate(time) ?? 0f;
                return (a + (b - a) * lerp) * curveMultiplier;
        }
    }

    /// <summary>The scale of the setting: the constant, the larger constant, or the curve multiplier.</summary>
    internal readonly float GetMultiplier() => mode switch
    {
        ParticleSystemCurveMode.Constant or ParticleSystemCurveMode.TwoConstants => constantMax,
        _ => curveMultiplier,
    };

    /// <summary>Sets the scale: the constant, both constants scaled so the larger one is <paramref name="value"/>, or the curve multiplier.</summary>
    internal void SetMultiplier(float value)
    {
        switch (mode)
        {
            case ParticleSystemCurveMode.Constant:
                constantMin = constantMax = value;
                break;
            case ParticleSystemCurveMode.TwoConstants:
                if (constantMax != 0f) constantMin *= value / constantMax;
                else constantMin = value;
                constantMax = value;
                break;
            default:
                curveMultiplier = value;
                break;
        }
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    public override readonly string ToString() => mode switch
    {
        ParticleSystemCurveMode.Constant => FormattableString.Invariant($"{constantMax}"),
        ParticleSystemCurveMode.TwoConstants => FormattableString.Invariant($"[{constantMin}, {constantMax}]"),
        _ => FormattableString.Invariant($"{mode} x {curveMultiplier}"),
    };
}

/// <summary>A particle colour given as one colour, a random one between two, a gradient or a random one between two gradients. A colour converts to a constant.</summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradientMin;
    public Gradient? gradientMax;

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        colorMin = colorMax = color;
        gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
        gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        colorMin = colorMax = Color.white;
        gradientMin = null;
        gradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        mode = ParticleSystemGradientMode.TwoGradients;
        colorMin = colorMax = Color.white;
        gradientMin = min;
        gradientMax = max;
    }

    /// <summary>The colour in Color mode (setting it sets both colours).</summary>
    public Color color
    {
        readonly get => colorMax;
        set => colorMin = colorMax = value;
    }

    public Gradient? gradient
    {
        readonly get => gradientMax;
        set => gradientMax = value;
    }

    /// <summary>The colour at a normalised <paramref name="time"/>; <paramref name="lerp"/> picks between the two colours or gradients (or the point of a random colour).</summary>
    public readonly Color Evaluate(float time, float lerp = 1f) => mode switch
    {
        ParticleSystemGradientMode.Color => colorMax,
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerp),
        ParticleSystemGradientMode.Gradient => gradientMax?.Evaluate(time) ?? Color.white,
        ParticleSystemGradientMode.RandomColor => gradientMax?.Evaluate(lerp) ?? Color.white,
        _ => Color.LerpUnclamped(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerp),
    };

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
