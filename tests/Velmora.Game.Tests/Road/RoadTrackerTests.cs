using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.Tests.Road.RoadCircuits;

namespace Velmora.Game.Tests.Road;

public class RoadTrackerTests
{
    // Section 2 of the rectangle has its cross-line at z = 10 from x = −5 to 5; sections 1 and 3 at z = 5 and 15.
    [Theory]
    [InlineData(10f, 1, 5f)]          // exactly on line 2: not passed
    [InlineData(10.5f, 2, 0.5f)]
    [InlineData(4.5f, 0, 4.5f)]       // behind two lines: searched backwards
    [InlineData(17f, 3, 2f)]          // beyond the next line: searched forwards
    public void The_tracker_finds_the_last_line_passed(float z, int expectedIndex, float expectedDistance)
    {
        using var host = new HeadlessHost();
        var road = Build(RoundedRectangle());
        int index = 2;

        road.GetData(new Vector3(3f, 7f, z), ref index, out var forward, out float distance);

        Assert.Equal(expectedIndex, index);
        Near(Vector3.UnitZ, forward, 1e-5f);
        Assert.Equal(expectedDistance, distance, 4);
    }

    [Fact]
    public void The_line_index_wraps_over_the_start_line_both_ways()
    {
        using var host = new HeadlessHost();
        var road = Build(RoundedRectangle());
        Assert.Equal(96, road.count);
        int index = road.lastIndex;

        road.GetData(new Vector3(0.5f, 0f, 2.5f), ref index, out _, out float ahead);
        Assert.Equal(0, index);
        Assert.Equal(2.5f, ahead, 4);

        // Back over the start line. The last section takes its forward from the one before, so
        // that one is tracked first, as a bike coming round would.
        int before = road.lastIndex - 1;
        road.GetData(new Vector3(0f, 0f, -7.5f), ref before, out _, out _);
        Assert.Equal(road.lastIndex - 1, before);

        road.GetData(new Vector3(0.5f, 0f, -2.5f), ref index, out var forward, out float behind);
        Assert.Equal(road.lastIndex, index);
        Near(Vector3.UnitZ, forward, 1e-4f);
        Assert.Equal(2.5f, behind, 3);
    }

    // A square of 400 m sides with a cross-line at each corner: line 0 at z = 0 from x = −5 to 5,
    // the next at z = 400.
    static RoadData Square() => FromSections(
        Section(new Vector3(0, 0, 0), 0), Section(new Vector3(0, 0, 400), 90),
        Section(new Vector3(400, 0, 400), 180), Section(new Vector3(400, 0, 0), 270));

    [Theory]
    [InlineData(-1f, 50f, false, 50f)]
    [InlineData(-1f, 99.5f, false, 99.5f)]
    [InlineData(-1f, 150f, false, 0f)]      // more than 100 beyond the line
    [InlineData(-20f, 50f, false, 0f)]      // past the line's end
    [InlineData(-20f, 50f, true, 50f)]      // past its end but within its extension
    [InlineData(-120f, 50f, true, 0f)]      // past the extension too
    public void The_distance_from_the_line_reaches_100_along_the_road(float x, float z, bool extended, float expected)
    {
        using var host = new HeadlessHost();
        var road = Square();
        if (extended) road.datas[0].lineRightDirection = Vector3.UnitX;
        int index = 0;

        road.GetData(new Vector3(x, 2f, z), ref index, out _, out float distance);

        Assert.Equal(0, index);
        Assert.Equal(expected, distance, 3);
    }

    [Fact]
    public void The_forward_direction_is_filled_once_and_kept_and_the_last_copies_the_one_before()
    {
        using var host = new HeadlessHost();
        var road = Square();
        road.datas[2].lineForwardDirection = new Vector3(0, 0, -1); // a track's own value stays
        int index = 0;

        road.GetData(new Vector3(-1, 0, 50), ref index, out var f0, out _);
        Near(Vector3.UnitZ, f0, 1e-6f);
        Near(Vector3.UnitZ, road.datas[0].lineForwardDirection, 1e-6f);
        Assert.Equal(Vector3.Zero, road.datas[1].lineForwardDirection);

        index = 2;
        road.GetData(new Vector3(401, 0, 350), ref index, out var f2, out _);
        Assert.Equal(2, index);
        Assert.Equal(new Vector3(0, 0, -1), f2);

        index = 3;
        road.GetData(new Vector3(350, 0, -1), ref index, out var f3, out _);
        Assert.Equal(3, index);
        Assert.Equal(new Vector3(0, 0, -1), f3);
        Assert.Equal(new Vector3(0, 0, -1), road.datas[3].lineForwardDirection);
    }

    [Fact]
    public void The_in_place_form_flattens_the_point_and_leaves_its_offset_from_the_line()
    {
        using var host = new HeadlessHost();
        var road = Square();
        int index = 0;
        var p = new Vector3(-1, 3, 50);

        road.GetData(ref p, ref index, out var unfilled, out float none);
        Assert.Equal(Vector3.Zero, unfilled); // it never fills the forward itself: no probe, no hit
        Assert.Equal(0f, none);
        Assert.Equal(new Vector3(-1, 0, 50), p);

        road.GetData(new Vector3(-1, 0, 50), ref index, out _, out _);
        road.GetData(ref p, ref index, out var forward, out float distance);
        Assert.Equal(Vector3.UnitZ, forward);
        Assert.Equal(50f, distance, 4);
        Near(new Vector3(0, 0, 50), p);
    }

    [Fact]
    public void A_bike_driving_round_gets_a_race_value_that_only_grows()
    {
        using var host = new HeadlessHost();
        var samples = RoundedRectangle();
        var road = Build(samples);
        int index = 0, laps = 0, previous = 0;
        double last = double.NegativeInfinity;
        var seen = new bool[road.count];

        // Along the centre line in 1 m steps, a lap and a half.
        float lap = Perimeter(samples);
        for (float s = 0.5f; s < lap * 1.5f; s += 1f)
        {
            var p = PointAlong(samples, s % lap);
            road.GetData(p, ref index, out _, out float distance);
            if (index < previous) laps++;
            previous = index;
            seen[index] = true;
            double value = distance + laps * 1_000_000.0 + index * 100.0;
            Assert.True(value > last, $"the value fell at {s} m: {value} after {last}");
            last = value;
        }
        Assert.Equal(1, laps);
        Assert.All(seen, Assert.True);
    }

    static Vector3 PointAlong(List<Sample> samples, float s)
    {
        for (int i = 0; ; i = (i + 1) % samples.Count)
        {
            var a = samples[i].Centre;
            var b = samples[(i + 1) % samples.Count].Centre;
            float d = Vector3.Distance(a, b);
            if (s <= d) return a + (b - a) * (s / d);
            s -= d;
        }
    }
}
