/*
 * Lets a ScriptedRider steer bikes from a RideWorld around real laps. A frame is always Drive
 * first, to set the controls, and then Host.Step, to simulate them; the checks read the state that
 * step left behind. The rides cover lap keeping on one track, staying on the road on each catalog
 * circuit, and memory use with three bikes.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

/// <summary>Whole rides on a generated circuit, frame by frame as in a race.</summary>
public class MotorbikeRideTests
{
    [Fact]
    public void A_scripted_rider_rides_two_laps_of_the_first_track_on_the_road()
    {
        using var w = new RideWorld();
        var bike = w.Spawn();
        var board = bike.resultBoard;
        var rider = new ScriptedRider(bike, w.Road);
        float top = 0f;
        int frames = 0, offRoad = 0, airborne = 0;
        int lastLap = board.lap;
        // The lap counter starts at 1, so reaching 3 means two laps done. The cap is 14,400
        // frames, and a rider who gets stuck ends the loop there and fails the lap check below.
        while (board.lap < 3 && frames++ < 60 * 240)
        {
            rider.Drive();
            w.Host.Step();
            var road = bike.road;
            if (road is MotorbikeController.RoadSurface.Dirt or MotorbikeController.RoadSurface.Grass) offRoad++;
            if (bike.wheelOnGround == 0) airborne++;
            Assert.True(bike.workState.wallSpeedLoss == 0f, $"hit a wall at frame {frames}");
            // A new board owes one crossing for the start, so a debt is accepted during lap 1
            // only.
            Assert.True(board.wrongLap == 0 || board.lap == 1, "crossed the line the wrong way");
            if (board.lap != lastLap)
            {
                Assert.Equal(lastLap + 1, board.lap);
                lastLap = board.lap;
            }
            top = MathF.Max(top, bike.speed.now);
        }
        Assert.Equal(3, board.lap);
        Assert.Equal(0, offRoad);
        Assert.Equal(0, airborne);
        Assert.Equal(0, board.wrongLap);
        Assert.Equal(2, board.lapTimes.Count);
        // Each lap's own time; together they are the race.
        Assert.All(board.lapTimes, t => Assert.True(t.time > 20f, $"a lap of {t.time} s"));
        Assert.Equal(board.lapTimes[0].time + board.lapTimes[1].time, board.totalLapTime.time, 2);
        Assert.InRange(top, 120f, bike.speed.totalTopSub);
        Assert.Equal(0, bike.roadDirtEnterCount);
        Assert.Empty(w.Host.Errors);
    }

    /// <summary>
    /// Gives one row per catalog track, so a failure names its circuit.
    /// </summary>
    public static TheoryData<int, MapType> Circuits()
    {
        var data = new TheoryData<int, MapType>();
        foreach (var t in TrackCatalog.Load().tracks) data.Add(t.mapID, t.mapType);
        return data;
    }

    [Theory]
    [MemberData(nameof(Circuits))]
    public void The_fastest_bike_rides_a_lap_of_every_circuit_on_the_road(int mapID, MapType mapType)
    {
        using var w = new RideWorld(mapID, mapType);
        var bike = w.Spawn(9);
        var rider = new ScriptedRider(bike, w.Road);
        int frames = 0, longestFlight = 0, flight = 0;
        while (bike.resultBoard.lap < 2 && frames++ < 60 * 150)
        {
            rider.Drive();
            w.Host.Step();
            Assert.False(bike.road is MotorbikeController.RoadSurface.Dirt or MotorbikeController.RoadSurface.Grass, $"off the road at frame {frames}");
            Assert.True(bike.workState.wallSpeedLoss == 0f, $"hit a wall at frame {frames}");
            // Any value but 3 extends the streak and 3 ends it: readings of 3, 1, 0, 3 give 0, 1,
            // 2, 0, and the longest is 2.
            flight = bike.wheelOnGround == 3 ? 0 : flight + 1;
            longestFlight = Math.Max(longestFlight, flight);
        }
        Assert.Equal(2, bike.resultBoard.lap);
        // Crests lift the wheels for a few frames at most.
        Assert.InRange(longestFlight, 0, 20);
    }

    [Fact]
    public void A_riding_frame_allocates_nothing_once_warmed_up()
    {
        using var w = new RideWorld();
        var bikes = new[] { w.Spawn(0, true), w.Spawn(5, false, side: 3f), w.Spawn(9, false, side: -3f, back: 6f) };
        // ToArray matters: a lazy query would make new riders on each pass of Frame, and those
        // would count as allocations.
        var riders = bikes.Select(b => new ScriptedRider(b, w.Road)).ToArray();
        void Frame()
        {
            foreach (var r in riders) r.Drive();
            w.Host.Step();
        }
        // The first 600 frames let one-time costs, such as compiling methods and growing buffers,
        // happen before the counter is read.
        for (int i = 0; i < 600; i++) Frame();
        // This counter covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
