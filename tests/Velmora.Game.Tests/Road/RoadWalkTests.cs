using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.Tests.Road.RoadCircuits;

namespace Velmora.Game.Tests.Road;

public class RoadWalkTests
{
    static float LaneLap(RoadData road, int lane) => road.datas.Sum(d => d.drivings[lane].distance);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_walk_past_the_lap_end_goes_on_into_the_next_lap(int lane)
    {
        using var host = new HeadlessHost();
        var road = Build(RoundedRectangle());
        road.drivingIndex = lane;
        float lap = LaneLap(road, lane);

        // 7.5 m from section 0 on the straight: the closing step (5 m) is read at section 0, then
        // half of the next, so the walk stops halfway from section 1 to section 2.
        var p1 = road.datas[1].drivings[lane].point;
        var p2 = road.datas[2].drivings[lane].point;
        Near(Vector3.Lerp(p1, p2, 0.5f), road.GetDrivingPoint(7.5f, 0f, 0));
        Near(Vector3.Lerp(p1, p2, 0.5f), road.GetDrivingPoint(lap + 7.5f, 0f, 0));
        Assert.Equal(1, road.GetLineIndex(3 * lap + 7.5f, 0));
        Assert.Same(road.datas[1], road.GetData(3 * lap + 7.5f, 0));

        // From the last section the walk wraps through section 0.
        Assert.Equal(1, road.GetLineIndex(12f, road.lastIndex));
    }

    [Fact]
    public void The_stop_blends_the_side_shift_forward_and_turn_angle()
    {
        using var host = new HeadlessHost();
        var road = Build(RoundedRectangle());
        road.datas[1].lineForwardDirection = new Vector3(0, 0, 1);
        road.datas[2].lineForwardDirection = new Vector3(1, 0, 0);
        road.datas[1].drivingGuideAngle = 10f;
        road.datas[2].drivingGuideAngle = 20f;
        road.drivingIndex = 1;

        // The shift follows the centre lane's right at the step's end; the side lanes have none.
        Near(new Vector3(1.5f, 0, 7.5f), road.GetDrivingPoint(7.5f, 1.5f, 0));
        road.drivingIndex = 0;
        Near(new Vector3(-2f, 0, 7.5f), road.GetDrivingPoint(7.5f, 1.5f, 0));
        road.drivingIndex = 1;
        Near(new Vector3(0.5f, 0, 0.5f), road.GetDrivingForward(7.5f, 3f, 0));
        Assert.Equal(15f, road.GetDrivingAngle(7.5f, 0f, 0), 4);
        Assert.Equal(20f, road.GetDrivingAngle(10f, 0f, 0), 4);
    }

    [Fact]
    public void A_step_of_no_length_gives_its_start_and_a_lane_of_no_length_ends_the_walk()
    {
        using var host = new HeadlessHost();
        // Five pairs: the builder repeats the fourth for the last section, a step of length 0.
        var road = Build(FromHeadings(new float[5]));
        road.drivingIndex = 1;
        Assert.Equal(0f, road.datas[4].drivings[1].distance);
        Near(road.datas[4].drivings[1].point, road.GetDrivingPoint(0f, 0f, 4));

        // Every step of no length: invalid data, but the walk still returns.
        var flat = FromSections(Section(Vector3.Zero, 0), Section(Vector3.Zero, 0), Section(Vector3.Zero, 0));
        var p = flat.GetDrivingPoint(5f, 0f, 0);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
        Assert.True(float.IsFinite(road.GetDrivingPoint(float.PositiveInfinity, 0f, 0).X));
        Assert.True(float.IsFinite(road.GetDrivingPoint(1e12f, 0f, 0).X)); // steps too small to change it
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_race_is_its_laps_of_the_centre_lane_and_60_metres(int laps)
    {
        using var host = new HeadlessHost();
        var samples = RoundedRectangle();
        var road = Build(samples);

        Assert.Equal(Perimeter(samples) * laps + 60f, road.TotalRoadDistance(laps), 2);
    }

    [Fact]
    public void The_tutorial_race_counts_the_first_70_sections()
    {
        using var host = new HeadlessHost();
        var samples = RoundedRectangle();
        var road = Build(samples);
        // Section 0's step is the closing one, from the last section.
        float expected = 60f;
        for (int k = 0; k < 70; k++) expected += Vector3.Distance(samples[k].Centre, samples[(k + 95) % 96].Centre);

        Assert.Equal(expected, road.TotalRoadDistanceMapTutorial(), 2);
        road.CalculateRoadDistance();
        Assert.Contains(host.Log, e => e.Message == road.TotalRoadDistanceMapTutorial().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(60f, FromSections().TotalRoadDistance(0));
        // A circuit shorter than the tutorial's counts what it has.
        var square = FromSections(Section(Vector3.Zero, 0), Section(new Vector3(0, 0, 10), 0));
        Assert.Equal(80f, square.TotalRoadDistanceMapTutorial(), 4);
    }
}
