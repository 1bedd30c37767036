using Velmora.Engine;
using static Velmora.Game.RoadData;
using static Velmora.Game.Tests.Road.RoadCircuits;

namespace Velmora.Game.Tests.Road;

/// <summary>
/// Turn guides on roads of 100 sections given by the heading of each step, so that the angle over
/// four sections is h[k + 4] − h[k] and over twenty h[e + 20] − h[e].
/// </summary>
public class RoadGuideTests
{
    // h[k] = rate × (k − start), clamped between 0 and the limit.
    static float[] Ramp(float rate, float limit, int start = 30)
    {
        var h = new float[100];
        for (int k = 0; k < h.Length; k++)
            h[k] = rate > 0 ? Math.Clamp(rate * (k - start), 0f, limit) : Math.Clamp(rate * (k - start), limit, 0f);
        return h;
    }

    static RoadData Guided(float[] headings) => Build(FromHeadings(headings));

    static void AssertRuns(RoadData road, params (int from, int to, DrivingGuideType kind)[] runs)
    {
        for (int k = 0; k < road.count; k++)
        {
            var expected = DrivingGuideType.Forward;
            foreach (var (from, to, kind) in runs)
                if (k >= from && k <= to) expected = kind;
            Assert.True(expected == road.datas[k].drivingGuide, $"section {k}: expected {expected}, got {road.datas[k].drivingGuide}");
        }
    }

    [Fact]
    public void A_straight_road_is_forward_everywhere()
    {
        using var host = new HeadlessHost();
        var road = Guided(new float[100]);

        AssertRuns(road);
        Assert.All(road.datas, d => Assert.Equal(0f, d.drivingGuideAngle));
    }

    [Fact]
    public void A_sharp_turn_marks_a_short_run_from_where_it_begins()
    {
        using var host = new HeadlessHost();
        // 12 degrees a section from section 30 to 96 degrees: section 27 first sees 12 over four
        // sections, its twenty-section look finds 96, and the run ends five before e = 47.
        var road = Guided(Ramp(12f, 96f));

        AssertRuns(road, (27, 41, DrivingGuideType.RightShort));
        Assert.Equal(0f, road.datas[26].drivingGuideAngle);
        Assert.Equal(12f, road.datas[27].drivingGuideAngle, 3);
        Assert.Equal(48f, road.datas[31].drivingGuideAngle, 3);
        Assert.Equal(24f, road.datas[36].drivingGuideAngle, 3); // inside the run: its own angle stays
        Assert.All(road.datas.Skip(42), d => Assert.Equal(0f, d.drivingGuideAngle));
    }

    [Fact]
    public void A_gentle_left_turn_marks_a_long_run()
    {
        using var host = new HeadlessHost();
        // −3 a section to −45: within 10 degrees over four sections until section 30.
        var road = Guided(Ramp(-3f, -45f));

        AssertRuns(road, (30, 44, DrivingGuideType.LeftLong));
        Assert.Equal(0f, road.datas[29].drivingGuideAngle);
        Assert.Equal(-12f, road.datas[30].drivingGuideAngle, 3);
    }

    [Fact]
    public void A_turn_back_of_18_degrees_ends_the_run_and_runs_under_six_are_not_marked()
    {
        using var host = new HeadlessHost();
        // Right to 96 by section 38, held to 54, then back to 0 by 62.
        var h = Ramp(12f, 96f);
        for (int k = 54; k < 100; k++) h[k] = Math.Max(0f, 96f - 12f * (k - 54));
        var road = Guided(h);

        // From 27 the look over twenty sections meets −24 at e = 37: the run is 27 to 31. From 32
        // to 37 each look also stops at 37, within five sections, so those stay unmarked; the turn
        // back is a sharp left of its own.
        AssertRuns(road, (27, 31, DrivingGuideType.RightShort), (51, 65, DrivingGuideType.LeftShort));
        Assert.Equal(48f, road.datas[32].drivingGuideAngle, 3);
    }

    [Fact]
    public void A_turn_measured_up_to_60_degrees_is_long_and_beyond_is_short()
    {
        using var host = new HeadlessHost();
        var gentle = Guided(Ramp(12f, 58f));
        var sharp = Guided(Ramp(12f, 62f));

        Assert.Equal(DrivingGuideType.RightLong, gentle.datas[30].drivingGuide);
        Assert.Equal(DrivingGuideType.RightShort, sharp.datas[30].drivingGuide);
    }
}
