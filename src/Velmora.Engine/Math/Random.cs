namespace Velmora.Engine;

/// <summary>
/// The engine's random numbers: integers from a half-open range (max excluded), floats from a
/// closed one (both ends included). Seed it for repeatable tests.
/// </summary>
public static class Random
{
    [ThreadStatic] static System.Random? t_rng;

    static System.Random Rng => t_rng ??= new System.Random();

    public static void InitState(int seed) => t_rng = new System.Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>A float in [min, max], both included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 steps over the closed range so both ends can come up.
        int r = Rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (r / (float)(1 << 24));
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static System.Numerics.Vector3 onUnitSphere => insideUnitSphere.Normalized() is var n && n != System.Numerics.Vector3.Zero ? n : System.Numerics.Vector3.UnitY;

    public static System.Numerics.Quaternion rotation => Quat.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
