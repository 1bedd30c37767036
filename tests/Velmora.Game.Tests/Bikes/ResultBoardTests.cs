/*
 * Checks how ResultBoard counts laps, debts and times, using hits from real raycasts against a
 * thin trigger box. LineWorld owns the host, the board and the box: Cross makes one crossing at
 * the current moment, Wait runs frames so the clock moves on, and the onFinish callback fills
 * Finishes. The board's wrongLap acts as a debt that right-way crossings pay off before laps
 * count, and it starts at 1. Tests that set it to 0 make their first crossing count as a lap.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

/// <summary>Lap counting at a lap line whose forward is +Z, hit by real rays from either side.</summary>
public class ResultBoardTests
{
    sealed class LineWorld : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ResultBoard Board = new();
        public readonly List<(bool best, bool hadBest, int lap)> Finishes = new();

        public LineWorld(int layer = TrackLayers.LapLine)
        {
            GameSetup.Register();
            var line = new GameObject("Lap Line") { layer = layer };
            // Centred on the origin with a depth of 0.2, the box has its faces at Z -0.1 and 0.1.
            line.AddComponent<BoxCollider>().size = new Vector3(20f, 4f, 0.2f);
            line.GetComponent<BoxCollider>()!.isTrigger = true;
            // Cross may be called before any frame has run, so the new collider is handed to the
            // physics here.
            Physics.SyncTransforms();
            // The lap is read while the callback runs, before the counter goes up, so finishing
            // the first lap is logged as lap 1.
            Board.onFinish = (_, best, had) => Finishes.Add((best, had, Board.lap));
        }

        /// <summary>A frame's probe across the line, forward (+Z) or backward.</summary>
        public void Cross(bool forward, bool forced = false)
        {
            var from = new Vector3(0f, 1f, forward ? -1f : 1f);
            // The line is a trigger, so the ray has to ask for triggers with Collide. It starts 1
            // unit away and meets the near face after 0.9.
            Assert.True(Physics.Raycast(from, forward ? Vector3.UnitZ : -Vector3.UnitZ, out var hit, 2f, -1, QueryTriggerInteraction.Collide));
            Board.PassLapLine(hit, 2f, 1f / 60f, forced);
        }

        /// <summary>Lets real time pass so a second hit of the same face is a new crossing.</summary>
        public void Wait(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f) + 1);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_new_board_reads_zero_and_owes_the_start_crossing()
    {
        var b = new ResultBoard();
        Assert.Equal((1, 1), (b.lap, b.wrongLap));
        Assert.Equal("00:00.000", b.nowLapTime.sTime);
        Assert.Equal("00.000", b.nowToBestLapDiffTime.sTime);
    }

    [Fact]
    public void Wrong_way_crossings_must_be_paid_back_before_laps_count()
    {
        using var w = new LineWorld();
        w.Board.Start();
        w.Cross(true);                  // the start: pays the grid's debt
        Assert.Equal((1, 0), (w.Board.lap, w.Board.wrongLap));
        for (int i = 0; i < 3; i++)
        {
            w.Cross(false);
            // Just over ten seconds, or the next hit on the same face would be taken for the same
            // crossing.
            w.Wait(10.1f);
        }
        Assert.Equal(3, w.Board.wrongLap);
        for (int i = 0; i < 3; i++)
        {
            w.Cross(true);
            w.Wait(10.1f);
        }
        // Three crossings paid three debts, so the lap has not moved yet; the next one completes
        // it.
        Assert.Equal((1, 0), (w.Board.lap, w.Board.wrongLap));
        w.Cross(true);
        Assert.Equal(2, w.Board.lap);
        Assert.Single(w.Board.lapTimes);
        // The first lap is not flagged as best, since there was no earlier time to beat.
        Assert.Equal([(false, false, 1)], w.Finishes);
    }

    [Fact]
    public void The_same_face_within_ten_seconds_is_one_crossing_and_the_other_face_counts_at_once()
    {
        using var w = new LineWorld();
        w.Board.wrongLap = 0;
        w.Board.Start();
        w.Wait(1f);
        w.Cross(true);
        w.Cross(true);
        Assert.Equal(2, w.Board.lap);
        w.Cross(false);
        Assert.Equal(1, w.Board.wrongLap);
        // Less than ten seconds after the last forward hit, yet it counts, because the other face
        // was hit in between. It pays the debt rather than adding a lap.
        w.Cross(true);
        Assert.Equal((2, 0), (w.Board.lap, w.Board.wrongLap));
        w.Wait(10.1f);
        w.Cross(true);
        Assert.Equal(3, w.Board.lap);
        // Lap 1 took about a second, lap 2 about ten: the best stays lap 1.
        Assert.True(w.Board.lapTimes[1].time > w.Board.lapTimes[0].time);
        Assert.Equal(w.Board.lapTimes[0].time, w.Board.bestLapTime.time);
        Assert.Equal([(false, false, 1), (false, true, 2)], w.Finishes);
    }

    [Fact]
    public void A_forced_line_counts_whatever_its_facing_and_knockout_races_never_finish_at_the_line()
    {
        using var w = new LineWorld(TrackLayers.ForcedLapLine);
        w.Board.Start();
        // Made from the wrong side, but forced, so it pays the start debt instead of adding to it.
        w.Cross(false, forced: true);
        Assert.Equal((1, 0), (w.Board.lap, w.Board.wrongLap));
        w.Wait(10.1f);
        GamePlaying.instance.raceData.raceMode = RaceMode.KNOCKOUT;
        w.Cross(false, forced: true);
        Assert.Equal(2, w.Board.lap);
        // The lap was counted, yet onFinish was not called.
        Assert.Empty(w.Finishes);
    }

    /// <summary>The moment a crossing made now is put at: the probe meets the face 0.55 of a frame back.</summary>
    static float CrossingNow(LineWorld w) => CTime.instance.realtimeSinceStartup - (1f - 0.9f / 2f) / 60f - w.Board.beginLapTime.time;

    [Theory]
    [InlineData(30f, 20f)]
    [InlineData(12f, 25f)]
    public void A_two_lap_race_keeps_each_laps_own_time_the_shortest_as_best_and_stops_the_clock_at_the_finish(float lap1, float lap2)
    {
        using var w = new LineWorld();
        w.Board.raceLaps = 2;
        w.Board.Start();
        w.Wait(0.5f);
        w.Cross(true);                  // leaving the grid pays the start debt
        w.Wait(lap1);
        // Read before the crossing, with no frame run in between, so both use the same clock
        // value.
        float first = CrossingNow(w);
        w.Cross(true);
        Assert.True(w.Board.start);
        w.Wait(lap2);
        float finish = CrossingNow(w);
        w.Cross(true);

        Assert.Equal(3, w.Board.lap);
        Assert.False(w.Board.start);
        // The first lap runs from Start, so it includes the half second before the grid's debt was
        // paid.
        Assert.Equal([first, finish - first], w.Board.lapTimes.Select(t => t.time), (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(finish, w.Board.totalLapTime.time, 3);
        Assert.Equal(MathF.Min(first, finish - first), w.Board.bestLapTime.time, 3);
        Assert.Equal(finish - first, w.Board.lastLapTime.time, 3);
        // The last lap is compared with the best before it. Waits of 30 and 20 give about 20 -
        // 30.5 = -10.5; measured against the new best it would be 0.
        Assert.Equal(finish - 2f * first, w.Board.nowToBestLapDiffTime.time, 3);
        Assert.Equal([(false, false, 1), (lap2 < lap1, true, 2)], w.Finishes);

        // After the finish the clock reads the finish, and further laps only count for the order.
        w.Wait(12f);
        Assert.Equal(finish, w.Board.GetNowLapTime().time, 3);
        w.Cross(true);
        Assert.Equal((4, 2), (w.Board.lap, w.Board.lapTimes.Count));
        Assert.Equal(finish, w.Board.totalLapTime.time, 3);
        Assert.Equal(2, w.Finishes.Count);
    }

    [Fact]
    public void A_stopped_clock_keeps_the_moment_it_was_stopped_and_a_board_never_started_counts_no_time()
    {
        using var w = new LineWorld();
        w.Board.wrongLap = 0;
        // Crossed before Start: the lap goes up, but no time is stored.
        w.Cross(true);
        Assert.Equal((2, 0), (w.Board.lap, w.Board.lapTimes.Count));
        Assert.False(w.Board.totalLapTime.record);

        w.Board.Start();
        w.Wait(5f);
        float now = CTime.instance.realtimeSinceStartup - w.Board.beginLapTime.time;
        w.Board.Stop();
        w.Wait(5f);
        // A second Stop five seconds later must not move the stopped time.
        w.Board.Stop();
        Assert.Equal(now, w.Board.GetNowLapTime().time, 3);
    }

    [Fact]
    public void The_passing_moment_is_interpolated_inside_the_frame()
    {
        using var w = new LineWorld();
        w.Board.wrongLap = 0;
        w.Board.Start();
        w.Wait(2f);
        float now = CTime.instance.realtimeSinceStartup;
        // The ray of 2 m meets the back face at 0.9 m: the line was passed 0.55 of a frame ago.
        w.Cross(true);
        // The ray had covered 0.45 of its length, so the crossing lies about 9 ms before now, far
        // enough for three decimals to tell it from the frame's own time.
        float expected = now - (1f - 0.9f / 2f) / 60f - w.Board.beginLapTime.time;
        Assert.Equal(expected, w.Board.lapTimes[0].time, 3);
    }
}
