using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Float helpers for angles in degrees, clamped lerps, stepping and short number texts.</summary>
public static class MathUtil
{
    /// <summary>a when a ≤ 180, else a − 360 (no lower wrap).</summary>
    public static float WrapAngle180(float a) => a <= 180f ? a : a - 360f;

    /// <summary>The value cut toward zero to a multiple of 1 ÷ factor: (0.37, 10) gives 0.3, (−0.37, 10) gives −0.3.</summary>
    public static float RoundToStep(float v, float factor) => MathF.Truncate(v * factor) / factor;

    public static float LerpClamped(float a, float b, float t) => Mathf.Lerp(a, b, t);

    /// <summary>Lerp that turns the short way round; the result is not wrapped (350 → 10 at 0.5 gives 360).</summary>
    public static float LerpAngle(float a, float b, float t) => Mathf.LerpAngle(a, b, t);

    /// <summary>Steps toward the target by maxStep without passing it; equal stays.</summary>
    public static float MoveTowards(float current, float target, float maxStep)
    {
        if (current < target) return MathF.Min(current + maxStep, target);
        if (current > target) return MathF.Max(current - maxStep, target);
        return current;
    }

    /// <summary>
    /// One decimal with the current culture's group separators, and a trailing zero decimal
    /// dropped: 12 gives "12", 2.5 gives "2.5", 1234 gives "1,234".
    /// </summary>
    public static string FormatOneDecimal(float v)
    {
        var culture = CultureInfo.CurrentCulture;
        string s = v.ToString("N1", culture);
        // Only the decimal part is dropped: in a culture that groups with '.', a blind ".0"
        // replace would also eat group separators ("1.000,5" would become "100,5").
        string sep = culture.NumberFormat.NumberDecimalSeparator;
        int i = s.LastIndexOf(sep, StringComparison.Ordinal);
        if (i >= 0 && i + sep.Length < s.Length && s[i + sep.Length] == '0'
            && (i + sep.Length + 1 == s.Length || !char.IsAsciiDigit(s[i + sep.Length + 1])))
            s = s.Remove(i, sep.Length + 1);
        return s;
    }
}

public static class MathHelper
{
    public static int Abs(int v) => v < 0 ? unchecked(-v) : v;

    public static float Abs(float v) => v < 0f ? -v : v;
}
