/*
 * Pins down the exact behaviour of the small maths, formatting and collection helpers, mostly as
 * tables of inputs and expected results. Many cases sit on an edge: end points that touch, steps
 * past the target, angles at 180, shifts beyond the array length. The engine's own Quat serves as
 * the reference where a helper has to agree with it, such as for the direction of a quarter turn.
 * Tests that depend on outside state set it themselves: the culture, the random seed and the
 * headless host.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Helpers;

public class MathHelperTests
{
    /// <summary>
    /// The tolerance applies to the distance between the two points, not to each axis alone.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    // Segments as (a1x, a1z, a2x, a2z, b1x, b1z, b2x, b2z); the hit is checked only when there is one.
    [Theory]
    [InlineData(0, -1, 0, 1, -1, 0, 1, 0, true, 0, 0)]        // a plain cross
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true, 1, 1)]          // diagonals
    [InlineData(0, 0, 1, 0, 1, 0, 1, 1, true, 1, 0)]          // touching end to end
    [InlineData(0, 0, 2, 0, 1, 0, 1, 3, true, 1, 0)]          // an end point on the other's middle
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false, 0, 0)]         // parallel
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false, 0, 0)]         // collinear and overlapping: parallel too
    [InlineData(0, 0, 1, 0, 2, -1, 2, 1, false, 0, 0)]        // the lines cross beyond a's end
    [InlineData(0, 0, 1, 0, 0.5f, 0.001f, 0.5f, 1, false, 0, 0)] // b stops just short of a
    [InlineData(0, 0, 0, 0, -1, 0, 1, 0, false, 0, 0)]        // a has no length
    public void IntersectSegmentsXZ_cases(float a1x, float a1z, float a2x, float a2z, float b1x, float b1z, float b2x, float b2z,
        bool expected, float hx, float hz)
    {
        // Heights differ on purpose: only x and z take part, and the hit lies at y 0.
        bool hit = Vector3Util.IntersectSegmentsXZ(out var p,
            new Vector3(a1x, 5, a1z), new Vector3(a2x, 7, a2z), new Vector3(b1x, -3, b1z), new Vector3(b2x, 9, b2z));
        Assert.Equal(expected, hit);
        // Without a hit the out point is left unchecked, so callers should not rely on its value.
        if (expected) Near(new Vector3(hx, 0, hz), p);
    }

    [Theory]
    [InlineData(-1, 0.5f, true)]   // facing +Z, left is −X
    [InlineData(1, 0.5f, false)]
    [InlineData(0, 3, false)]      // on the line
    public void IsLeftOfLineXZ_follows_the_left_handed_world(float px, float pz, bool left)
        => Assert.Equal(left, Vector3Util.IsLeftOfLineXZ(new Vector3(px, 0, pz), Vector3.Zero, new Vector3(0, 0, 1)));

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(-3, 1, 4)]
    public void RotateY90_is_a_quarter_yaw_of_the_engine(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        // A quarter yaw takes +Z to +X and +X to −Z and keeps the height: (1, 2, 0) becomes (0, 2,
        // −1). A sign slip would turn it the other way and disagree with Quat.
        Near(Quat.Euler(0, 90, 0).Rotate(v), Vector3Util.RotateY90(v));
    }

    /// <summary>
    /// The vectors need not have unit length: (0, 0, 2) to (3, 0, 0) is still 90. For exact
    /// opposites the sign is a matter of choice, and the result is +180.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 3, 0, 0, 90)]     // forward to right turns clockwise seen from above: positive
    [InlineData(0, 0, 1, -1, 0, 0, -90)]
    [InlineData(0, 0, 1, 0, 0, -1, 180)]
    [InlineData(1, 0, 1, 1, 0, 1, 0)]
    public void SignedAngle_about_up(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
        => Assert.Equal(expected, Vector3Util.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.UnitY), 3);

    /// <summary>
    /// Values above 180 lose 360, so 540 becomes 180 and 180 itself stays. Negative input passes
    /// unchanged, even below −180, so the result is not limited to −180 … 180 for such angles.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(360f, 0f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, -190f)]
    public void WrapAngle180_wraps_only_from_above(float a, float expected)
    {
        Assert.Equal(expected, MathUtil.WrapAngle180(a), 4);
        Near(new Vector3(expected, expected, expected), Vector3Util.WrapAngles180(new Vector3(a, a, a)));
    }

    /// <summary>
    /// The factor is the number of steps in one unit, not the step size. 0.37 × 10 = 3.7 is cut to
    /// 3 and gives 0.3; 7 × 0.5 = 3.5 is cut to 3 and gives 6. Negative values are cut toward zero
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(0.37f, 10f, 0.3f)]
    [InlineData(-0.37f, 10f, -0.3f)]
    [InlineData(0.99f, 1f, 0f)]
    [InlineData(-0.99f, 1f, 0f)]
    [InlineData(1.26f, 4f, 1.25f)]
    [InlineData(7f, 0.5f, 6f)]
    public void RoundToStep_cuts_toward_zero(float v, float factor, float expected)
        => Assert.Equal(expected, MathUtil.RoundToStep(v, factor), 5);

    /// <summary>
    /// From 350 to 10 the short way is +20, so half of it gives 360: the result is not wrapped back
    /// to 0. From 0 to 270 it is −90, and half is −45. t is clamped, so 2 gives the full turn, 370,
    /// and −1 gives the start.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 270, 0.5f, -45)]
    [InlineData(90, 450, 0.5f, 90)]
    [InlineData(350, 10, 2f, 370)]
    [InlineData(350, 10, -1f, 350)]
    public void LerpAngle_turns_the_short_way(float a, float b, float t, float expected)
        => Assert.Equal(expected, MathUtil.LerpAngle(a, b, t), 3);

    /// <summary>
    /// t = 2 acts as 1 and gives the end point, t = −1 acts as 0 and gives the start. In the vector
    /// test z is 1 at both ends and so must stay 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 6f)]
    [InlineData(-1f, 2f, -2f)]
    [InlineData(0.5f, 3f, 2f)]
    public void Lerps_clamp_t(float t, float ex, float ey)
    {
        Assert.Equal(ex, MathUtil.LerpClamped(2, 4, t));
        Assert.Equal(new Vector2(ex, ey), Vector2Util.Lerp(new Vector2(2, -2), new Vector2(4, 6), t));
        Assert.Equal(new Vector3(ex, ey, 1), Vector3Util.Lerp(new Vector3(2, -2, 1), new Vector3(4, 6, 1), t));
    }

    /// <summary>
    /// From 9 toward 10 a step of 3 would reach 12, so it stops at 10; the way down from 1 to 0 is
    /// limited alike. The vector version gets the same numbers on all three axes.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(9, 10, 3, 10)]
    [InlineData(10, 0, 3, 7)]
    [InlineData(1, 0, 3, 0)]
    [InlineData(5, 5, 3, 5)]
    [InlineData(5, 5, -1, 5)]   // equal stays, whatever the step
    public void MoveTowards_never_passes_the_target(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, step));
        Assert.Equal(new Vector3(expected), Vector3Util.MoveTowardsPerAxis(new Vector3(current), new Vector3(target), step));
    }

    /// <summary>
    /// x has far to go and moves the full step to 1, y is there already, and z needs only 0.5 and
    /// stops at 2.5. A step along the straight line between the points would give other numbers.
    /// </summary>
    [Fact]
    public void MoveTowardsPerAxis_moves_each_axis_on_its_own()
        => Assert.Equal(new Vector3(1, 5, 2.5f), Vector3Util.MoveTowardsPerAxis(new Vector3(0, 5, 3), new Vector3(10, 5, 2.5f), 1f));

    /// <summary>
    /// The value is rounded to one decimal before the zero is dropped, so 10.04 reads "10" and 0.06
    /// reads "0.1". Thousands are grouped.
    /// </summary>
    [Theory]
    [InlineData(12f, "12")]
    [InlineData(2.5f, "2.5")]
    [InlineData(0.04f, "0")]
    [InlineData(0.06f, "0.1")]
    [InlineData(10.04f, "10")]
    [InlineData(1234.56f, "1,234.6")]
    [InlineData(1000f, "1,000")]
    [InlineData(-3f, "-3")]
    [InlineData(-2.26f, "-2.3")]
    public void FormatOneDecimal_drops_a_zero_decimal(float v, string expected)
        => WithCulture(CultureInfo.InvariantCulture, () => Assert.Equal(expected, MathUtil.FormatOneDecimal(v)));

    /// <summary>
    /// Here the point separates groups and the comma decimals. Cutting a ".0" out of the text would
    /// damage "1.000", which means one thousand in this culture.
    /// </summary>
    [Theory]
    [InlineData(1000f, "1.000")]
    [InlineData(1000.5f, "1.000,5")]
    [InlineData(100000f, "100.000")]
    public void FormatOneDecimal_keeps_group_separators_of_a_comma_culture(float v, string expected)
    {
        // The invariant culture is read-only; its clone can be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        WithCulture(culture, () => Assert.Equal(expected, MathUtil.FormatOneDecimal(v)));
    }

    /// <summary>
    /// Runs the body under the given culture. The finally block puts the old one back even when an
    /// assertion throws, so later tests on this thread format as before.
    /// </summary>
    static void WithCulture(CultureInfo culture, Action body)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try { body(); }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Distance_cross_and_fast_normalise()
    {
        Assert.Equal(5f, Vector3Util.Distance(new Vector3(1, 1, 1), new Vector3(4, 5, 1)), 5);
        // Z × X gives +Y; with the arguments swapped the result would point down.
        Assert.Equal(Vector3.UnitY, Vector3Util.Cross(Vector3.UnitZ, Vector3.UnitX));
        // The input has length 13. Only the length of the result is checked, to five decimals, not
        // its direction.
        Assert.Equal(1f, Vector3Util.NormalizeFast(new Vector3(3, -4, 12)).Length(), 5);
    }

    [Fact]
    public void RandomInBox_stays_in_the_box_and_repeats_with_a_seed()
    {
        var min = new Vector3(-1, 10, 100);
        var max = new Vector3(1, 20, 200);
        // Written in full because System also has a Random.
        Velmora.Engine.Random.InitState(42);
        var first = new Vector3[50];
        for (int i = 0; i < first.Length; i++)
        {
            var v = Vector3Util.RandomInBox(false, min, max);
            Assert.True(v.X >= -1 && v.X <= 1 && v.Y >= 10 && v.Y <= 20 && v.Z >= 100 && v.Z <= 200, v.ToString());
            first[i] = v;
            var u = Vector3Util.RandomInBox(true, min, max);
            // With true one value is used for all three axes. It lies in the X range, −1 to 1,
            // although the Y and Z bounds start at 10 and 100.
            Assert.True(u.X == u.Y && u.Y == u.Z && u.X >= -1 && u.X <= 1, u.ToString());
        }
        Velmora.Engine.Random.InitState(42);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], Vector3Util.RandomInBox(false, min, max));
            // This draw is thrown away but must stay: the first loop made it too, and without it
            // the generator would be out of step from the second entry on.
            Vector3Util.RandomInBox(true, min, max);
        }
        // A box without size gives its corner exactly, with no rounding error.
        Assert.Equal(min, Vector3Util.RandomInBox(false, min, min));
    }

    [Fact]
    public void QuaternionLerp_clamps_and_stays_unit()
    {
        var a = Quaternion.Identity;
        var b = Quat.Euler(0, 90, 0);
        Assert.True(Quat.Angle(b, QuaternionUtil.QuaternionLerp(a, b, 2f)) < 0.01f);
        Assert.True(Quat.Angle(a, QuaternionUtil.QuaternionLerp(a, b, -1f)) < 0.01f);
        var mid = QuaternionUtil.QuaternionLerp(a, b, 0.5f);
        // Mixing two quaternions part by part gives one shorter than 1, so the result has to be
        // normalised to remain a pure rotation. Halfway through a 90° turn lies 45°.
        Assert.Equal(1f, mid.Length(), 5);
        Assert.Equal(45f, Quat.Angle(a, mid), 1);
    }

    /// <summary>
    /// The positive counterpart of int.MinValue does not fit in an int, so it comes back unchanged.
    /// A caller can therefore still receive a negative number.
    /// </summary>
    [Theory]
    [InlineData(-3, 3)]
    [InlineData(0, 0)]
    [InlineData(int.MinValue, int.MinValue)] // no overflow exception
    public void Abs_of_int(int v, int expected) => Assert.Equal(expected, MathHelper.Abs(v));

    /// <summary>
    /// Index 1 equals the count, so a default 0 is appended and returned. Index 3 would leave a gap
    /// after the two entries and throws.
    /// </summary>
    [Fact]
    public void GetOrGrow_appends_only_at_the_count()
    {
        var list = new List<int> { 7 };
        Assert.Equal(7, list.GetOrGrow(0));
        Assert.Equal(0, list.GetOrGrow(1));
        Assert.Equal(2, list.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetOrGrow(3));
    }

    /// <summary>
    /// The entry at i moves to i + shift, wrapped round the length of 3. −1 and 5 both amount to a
    /// shift of 2, and int.MaxValue to 1. Adding i to int.MaxValue before reducing the shift would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3, 1, 2 })]
    [InlineData(0, new[] { 1, 2, 3 })]
    [InlineData(-1, new[] { 2, 3, 1 })]
    [InlineData(5, new[] { 2, 3, 1 })]
    [InlineData(int.MaxValue, new[] { 3, 1, 2 })]
    public void RotateCopy_moves_each_entry_by_the_shift(int shift, int[] expected)
    {
        var src = new[] { 1, 2, 3 };
        Assert.Equal(expected, src.RotateCopy(shift));
        Assert.Equal(new[] { 1, 2, 3 }, src);
        // An empty array has to be handled before the shift is reduced, as a remainder by length 0
        // throws.
        Assert.Empty(Array.Empty<int>().RotateCopy(shift));
    }

    /// <summary>
    /// Stored in a byte, so ToEnum is also tried on an enum narrower than the int it is given.
    /// </summary>
    enum Small : byte { A, B, C }

    [Fact]
    public void ToEnum_and_SetIfChanged_and_MemberName()
    {
        Assert.Equal(Space.Self, EnumConvert.ToEnum<Space>(1));
        Assert.Equal(Small.C, EnumConvert.ToEnum<Small>(2));

        var c = Color.red;
        Assert.False(ColorCompare.SetIfChanged(ref c, Color.red));
        Assert.True(ColorCompare.SetIfChanged(ref c, Color.blue));
        Assert.Equal(Color.blue, c);
        string? s = null;
        Assert.False(ColorCompare.SetIfChanged(ref s, null));
        Assert.True(ColorCompare.SetIfChanged(ref s, "a"));
        // A new string object with the same text: the comparison goes by value, not by reference,
        // and reports no change.
        Assert.False(ColorCompare.SetIfChanged(ref s, new string('a', 1)));

        var pp = new floatPingPong();
        Assert.Equal("rangeMax", ExpressionExtensions.MemberName(() => pp.rangeMax));
        // Returning object makes the compiler wrap a value-type member in a conversion, which
        // MemberName has to look through to find the name.
        Assert.Equal("value", ((Expression<Func<floatPingPong, object>>)(p => p.value)).MemberName());
        // A method call names no property or field, so it is refused with an exception.
        Assert.Throws<ArgumentException>(() => ExpressionExtensions.MemberName(() => pp.Step(1)));
        Assert.Equal(3, ArrayUtil.ArrayLength(new int[3]));
    }

    sealed class Probe : Behaviour { }

    [Fact]
    public void AddComponent_from_a_component_always_adds_a_new_one()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("x").AddComponent<Probe>();
        // Called on a component, AddComponent attaches to that component's object. It must not
        // return the Probe already there.
        var second = first.AddComponent<Probe>();
        Assert.NotSame(first, second);
        Assert.Equal(2, first.GetComponents<Probe>().Length);
    }
}
