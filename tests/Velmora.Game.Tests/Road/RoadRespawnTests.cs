using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.Tests.Road.RoadCircuits;

namespace Velmora.Game.Tests.Road;

public class RoadRespawnTests
{
    // The hairpin's out leg runs +Z at x = 0, its return leg −Z at x = 16, sections every 5 m.
    [Theory]
    // On the return leg: the out leg's sections ahead of it (z 55 to 75) are within reach and come
    // first in the list, but the bike goes back on its own stretch.
    [InlineData(16f, 50f, 16f, 45f, -1f)]
    [InlineData(17f, 12f, 16f, 10f, -1f)]
    // On the out leg, just past a section: the one behind is nearer but the bike goes on ahead.
    [InlineData(0f, 52f, 0f, 55f, 1f)]
    [InlineData(1f, 3f, 0f, 5f, 1f)]
    public void A_crashed_bike_goes_back_above_the_nearest_section_ahead(float x, float z, float ex, float ez, float dirZ)
    {
        using var host = new HeadlessHost();
        var road = Build(Hairpin());

        road.GetPositionAndDirectionFromBike(new Vector3(x, 0.4f, z), out var position, out var direction);

        Near(new Vector3(ex, 1.5f, ez), position);
        Near(new Vector3(0, 0, dirZ), direction, 1e-5f);
    }

    [Fact]
    public void A_bike_thrown_further_than_30_metres_still_goes_back_onto_the_road_facing_the_race()
    {
        using var host = new HeadlessHost();
        var road = Build(Hairpin());
        var bike = new Vector3(50f, 2f, 50f); // 34 m from the return leg, 50 m from the out leg

        road.GetPositionAndDirectionFromBike(bike, out var position, out var direction);

        Near(new Vector3(16f, 1.5f, 45f), position);
        Near(new Vector3(0, 0, -1f), direction, 1e-5f);
    }
}
