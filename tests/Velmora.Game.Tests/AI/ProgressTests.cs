/*
 * Checks the number that orders the bikes in a race and the progress values worked out along the
 * road. The sorting and angle tests use Bare, a bike holding just what the test sets, so they need
 * no race. The milestone test loads a race without starting it, moves a bike with Teleport and
 * lets the host's frames recompute positionValue, positionPercentage and checkpointSent. The last
 * test runs a bike in a world without road data, where those three must stay untouched.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Bikes;

namespace Velmora.Game.Tests.AI;

/// <summary>Race position values, the final lap's fraction and the player's milestones.</summary>
public class ProgressTests
{
    static MotorbikeController Bare(string name, float positionValue)
    {
        var bike = new GameObject(name).AddComponent<MotorbikeController>();
        bike.positionValue = positionValue;
        return bike;
    }

    [Fact]
    public void Bikes_sort_by_laps_then_line_then_distance_then_name()
    {
        using var host = new HeadlessHost();
        float Value(int laps, int line, float distance) => distance + laps * 1_000_000f + line * 100f;
        var a = Bare("a", Value(1, 40, 3f));
        var b = Bare("b", Value(1, 40, 7f));
        var c = Bare("c", Value(2, 0, 0f));
        var d = Bare("d", Value(1, 9_999, 99f));
        var e = Bare("e", Value(1, 40, 3f));
        // a and e have equal values and e is listed first, so the name has to settle their order.
        var list = new List<MotorbikeController> { c, e, b, d, a };
        list.Sort();
        Assert.Equal(["a", "e", "b", "d", "c"], list.Select(x => x.name));
        Assert.Equal(0, a.CompareTo(a));
        Assert.True(a.CompareTo(null) > 0);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(90f, 90f)]
    [InlineData(-45f, 45f)]
    public void The_drive_angle_is_the_unsigned_angle_between_heading_and_road(float yaw, float angle)
    {
        using var host = new HeadlessHost();
        var bike = Bare("bike", 0f);
        bike.transform.rotation = Quat.Euler(0f, yaw, 0f);
        bike.roadLineForwardDirection = Vector3.UnitZ;
        Assert.Equal(angle, bike.forwardDriveAngle, 2);
        // A zero direction has no angle to measure; the result must be 0, not NaN.
        bike.roadLineForwardDirection = Vector3.Zero;
        Assert.Equal(0f, bike.forwardDriveAngle);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void On_the_final_lap_the_player_s_milestones_go_once_each_one_a_frame(int level)
    {
        using var w = new RaceWorld(2, laps: 1, level: level).Load();
        var bike = w.Manager.userLink!.motorbike!;
        var road = w.Road;
        // The divisor of the lap fraction depends on the level: level 1 counts
        // TUTORIAL_LAP_SAMPLES lines, other levels the whole road.
        int n = level == 1 ? MotorbikeController.TUTORIAL_LAP_SAMPLES : road.count;

        // Not yet on the final lap: no fraction, no milestone, wherever the bike is.
        Teleport(bike, road, (int)(0.8f * n));
        w.Host.RunFrames(3);
        Assert.Equal(0f, bike.positionPercentage);
        Assert.Equal([false, false, false], bike.checkpointSent);
        Assert.Equal(bike.roadDistanceFromLine + bike.roadLineIndex * 100f, bike.positionValue, 1);

        // Clearing wrongLap puts the bike on the final lap. At 80% it is already past all three
        // milestones, yet each frame may send just one, in order.
        bike.resultBoard.wrongLap = 0;
        w.Host.Step();
        Assert.Equal((float)bike.roadLineIndex / n, bike.positionPercentage, 4);
        Assert.Equal([true, false, false], bike.checkpointSent);
        w.Host.Step();
        Assert.Equal([true, true, false], bike.checkpointSent);
        w.Host.Step();
        Assert.Equal([true, true, true], bike.checkpointSent);
        // Compared to whole units, because a float near 1,000,000 moves in steps of 0.0625.
        Assert.Equal(1_000_000f + bike.roadDistanceFromLine + bike.roadLineIndex * 100f, bike.positionValue, 0);

        // The AI bikes have no milestones.
        var ai = w.Manager.AILinks[0].motorbike!;
        Teleport(ai, road, (int)(0.8f * n));
        ai.resultBoard.wrongLap = 0;
        w.Host.RunFrames(3);
        Assert.True(ai.positionPercentage > 0.5f);
        Assert.Equal([false, false, false], ai.checkpointSent);
    }

    /// <summary>
    /// The line index is written along with the pose, because the position value and the lap
    /// fraction are worked out from it.
    /// </summary>
    static void Teleport(MotorbikeController bike, RoadData road, int line)
    {
        var lane = road.datas[line].drivings[RoadData.CENTER_LANE];
        bike.Root().SetPositionAndRotation(lane.point, Quat.LookRotation(lane.forwardDirection));
        bike.roadLineIndex = line;
    }

    [Fact]
    public void Without_road_data_the_progress_stays_as_it_was()
    {
        using var world = new FlatWorld();
        var bike = world.Spawn(user: true);
        // Starting from nonzero values lets the test catch a reset to 0 as well as a
        // recalculation.
        bike.positionValue = 5f;
        bike.positionPercentage = 0.3f;
        world.Host.RunFrames(10);
        Assert.Equal(5f, bike.positionValue);
        Assert.Equal(0.3f, bike.positionPercentage);
        Assert.Equal([false, false, false], bike.checkpointSent);
    }
}
