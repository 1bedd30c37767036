/*
 * Checks the scalar, random, vector, rotation and colour helpers against hand-worked values. The
 * tests need no host, because the helpers are called directly. Random is the exception to plain
 * input and output: it has shared static state, so its test seeds it before drawing.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Math;

public class MathTests
{
    /// <summary>
    /// The difference is wrapped into the half turn either side of zero: 350 - 10 = 340 becomes
    /// -20, and 90 - (-720) = 810 becomes 90. Exactly half a turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(-720, 90, 90)]
    public void DeltaAngle_takes_the_short_way(float a, float b, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    /// <summary>
    /// From 350 to 10 the short way is +20, so halfway is 360. The result isn't wrapped back to 0.
    /// The factor 2 in the last row is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 90, 2f, 90)]
    public void LerpAngle_crosses_zero(float a, float b, float t, float expected) => Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 3);

    /// <summary>
    /// The length itself is outside the range, so 2 wraps to 0, and negative input still gives a
    /// positive result: -0.5 becomes 1.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(2f, 2f, 0f)]
    public void Repeat_wraps_into_range(float t, float len, float expected) => Assert.Equal(expected, Mathf.Repeat(t, len), 4);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(3f, 1f)]
    public void PingPong_goes_back_and_forth(float t, float expected) => Assert.Equal(expected, Mathf.PingPong(t, 1f), 4);

    [Fact]
    public void Lerps_clamp_and_inverse_lerp_handles_equal_ends()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2));
        Assert.Equal(20f, Mathf.LerpUnclamped(0, 10, 2));
        // Equal ends would divide by zero, so the result is defined as 0.
        Assert.Equal(0f, Mathf.InverseLerp(3, 3, 5));
        Assert.Equal(0.25f, Mathf.InverseLerp(0, 8, 2));
        Assert.Equal(1f, Mathf.Sign(0));
        Assert.Equal(3f, Mathf.MoveTowards(0, 10, 3));
        Assert.Equal(10f, Mathf.MoveTowards(9, 10, 3));
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_overshoot()
    {
        // SmoothDamp keeps its velocity in v, which has to survive from step to step. The loop
        // covers 10 seconds, over thirty smoothing times, so x has time to settle.
        float v = 0, x = 0;
        for (int i = 0; i < 600; i++)
        {
            x = Mathf.SmoothDamp(x, 10, ref v, 0.3f, float.PositiveInfinity, 1 / 60f);
            Assert.True(x <= 10f + 1e-4f);
        }
        Assert.Equal(10f, x, 2);
    }

    [Fact]
    public void Random_ranges_follow_the_engine()
    {
        Velmora.Engine.Random.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The integer upper end is exclusive, so Range(0, 3) gives 0, 1 or 2. An empty range
            // such as (5, 5) returns its lower end.
            int n = Velmora.Engine.Random.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seen.Add(n);
            float f = Velmora.Engine.Random.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, Velmora.Engine.Random.Range(5, 5));
    }

    [Fact]
    public void Vector_helpers_use_degrees_and_the_engine_turn_sense()
    {
        Assert.Equal(90f, Vec.Angle(Vector3.UnitZ, Vector3.UnitX), 3);
        // Turning from forward to right about up is positive (clockwise seen from above).
        Assert.Equal(90f, Vec.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        Assert.Equal(new Vector3(1, 0, 1), Vec.ProjectOnPlane(new Vector3(1, 5, 1), Vector3.UnitY));
        // Opposite vectors have a zero cross product and so no unique axis. The assert therefore
        // checks where the vector ends up and not which rotation was chosen.
        var q = Quat.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q)) < 1e-4f);
        // Looking along +X must carry forward onto +X while up stays up, which rules out a result
        // with added roll.
        var look = Quat.LookRotation(Vector3.UnitX);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, look)) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look)) < 1e-4f);
    }

    [Fact]
    public void Colours_parse_and_convert()
    {
        Assert.True(Color.TryParseHex("#336699", out var c));
        // Six hex digits carry no alpha, so it is filled in as 255.
        Assert.Equal(new Color32(0x33, 0x66, 0x99, 255), (Color32)c);
        Assert.False(Color.TryParseHex("nothex", out _));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
    }
}
