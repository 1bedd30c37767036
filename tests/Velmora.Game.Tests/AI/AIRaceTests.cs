using Velmora.Engine;

namespace Velmora.Game.Tests.AI;

/// <summary>Whole races in the headless host, every bike driven by the AI driver.</summary>
public class AIRaceTests
{
    const int Fps = 60;

    [Fact]
    public void Eight_riders_get_their_fast_start_and_keep_their_gaps_across_the_lap_line()
    {
        using var w = new RaceWorld(8, level: 5, userAI: true).Load();
        w.Start();
        var player = w.Manager.userLink!.motorbike!;
        var riders = w.Manager.AILinks.Select(l => (bike: l.motorbike!, updater: l.aiController!.GetComponent<AISystemUpdater>()!)).ToArray();
        var data = AIData.Instance;
        // On the grid every bike reads its own distance past the line, so the standings are the grid order.
        w.Host.Step();
        var grid = w.Bikes.ToArray();
        Assert.All(grid, b => Assert.True(b.roadDistanceFromLine > 0f, $"{b.name} reads {b.roadDistanceFromLine} m on the grid"));
        Assert.Equal(grid.Length, grid.Select(b => b.positionValue).Distinct().Count());
        int fastStartFrames = 0, straddles = 0;
        for (int f = 0; f < 150 * Fps && player.resultBoard.lap < 2; f++)
        {
            w.Host.Step();
            foreach (var (bike, updater) in riders)
            {
                if (!updater.active || float.IsNaN(updater.startDistance)) continue;
                if (bike.raceDistance - updater.startDistance < updater.fastStartDistance) fastStartFrames++;
                if (bike.resultBoard.lap == player.resultBoard.lap) continue;
                // Either side of the lap line: metres apart, not a lap's worth of position units.
                straddles++;
                Assert.True(MathF.Abs(bike.raceDistance - player.raceDistance) < 500f, $"{bike.name} reads {bike.raceDistance - player.raceDistance} m from the player at the line");
                Assert.InRange(updater.statModifier, data.ahead_stats.min + 0.01f, data.follow_stats.max - 0.01f);
            }
        }
        Assert.True(player.resultBoard.lap >= 2, "the player did not reach the lap line");
        Assert.True(fastStartFrames > 0, "no rider got its fast start");
        Assert.True(straddles > 0, "no rider was seen either side of the line from the player");
        Console.WriteLine($"fast-start frames: {fastStartFrames}; grid: {string.Join(", ", grid.Select(b => $"{b.name} {b.roadDistanceFromLine:F1} m"))}");
    }

    [Theory]
    [InlineData(4, 1, MapType.Normal, 5)]
    [InlineData(10, 1, MapType.Normal, 12)]
    [InlineData(10, 2, MapType.City, 20)]
    public void Every_AI_racer_finishes_two_laps_on_the_road_and_they_finish_in_race_order(int racers, int mapID, MapType mapType, int level)
    {
        using var w = new RaceWorld(racers, mapID: mapID, mapType: mapType, level: level, userAI: true).Load().Start();
        var bikes = w.Bikes.ToList();
        Assert.Equal(racers, bikes.Count);
        Assert.All(w.Links, l => Assert.NotNull(l.aiController));

        var finished = new List<MotorbikeController>();
        var offRoad = new HashSet<string>();
        int frames = 0;
        while (finished.Count < racers && frames < 300 * Fps)
        {
            w.Host.Step();
            frames++;
            foreach (var b in bikes)
            {
                if (!RaceWorld.OnRoad(b.model!.root!.position)) offRoad.Add($"{b.name} at line {b.roadLineIndex} lap {b.resultBoard.lap}");
                if (b.resultBoard.lap < 3 || finished.Contains(b)) continue;
                // The bike crossing the line is ahead of every bike still racing.
                foreach (var other in bikes)
                    if (!finished.Contains(other) && other != b && other.resultBoard.lap < 3)
                        Assert.True(b.CompareTo(other) > 0, $"{b.name} finished behind {other.name} in position value");
                finished.Add(b);
            }
        }
        Assert.Equal(racers, finished.Count);
        Assert.Empty(offRoad);
        Assert.All(bikes, b => Assert.Equal(0, b.model!.crashCount));
        // Two laps of a campaign circuit take a minute and a half to a few minutes; the field stays together.
        float winner = w.Bikes.Min(b => b.resultBoard.totalLapTime.time);
        float last = w.Bikes.Max(b => b.resultBoard.totalLapTime.time);
        Assert.InRange(winner, 60f, 200f);
        Assert.True(last < winner * 1.3f, $"winner {winner} s, last {last} s");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_race_frame_of_ten_AI_racers_allocates_nothing_once_warmed_up()
    {
        // Five laps, so the measured frames are not on the final lap (whose milestones report to analytics).
        using var w = new RaceWorld(10, laps: 5, level: 8, userAI: true).Load().Start();
        var bikes = w.Bikes.ToArray();
        w.Host.RunFrames(20 * Fps);
        var laps = new int[bikes.Length];
        int logs = 0;
        Action<LogEntry> count = _ => logs++;
        Debug.Logged += count;
        long allocated = 0;
        int measured = 0;
        for (int f = 0; f < 10 * Fps; f++)
        {
            for (int i = 0; i < bikes.Length; i++) laps[i] = bikes[i].resultBoard.lap + bikes[i].resultBoard.wrongLap;
            int logged = logs;
            int hits = Hits(bikes);
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // Events, not the steady frame: a lap crossing keeps the new lap time, a log line (a rider
            // level with the player starts an overtake cycle) is an entry of the log, and two bikes
            // meeting may take a new contact record from the physics.
            bool lapped = false;
            for (int i = 0; i < bikes.Length; i++) lapped |= laps[i] != bikes[i].resultBoard.lap + bikes[i].resultBoard.wrongLap;
            if (lapped || logs != logged || Hits(bikes) != hits) continue;
            allocated += used;
            measured++;
        }
        Debug.Logged -= count;
        Assert.True(measured > 8 * Fps);
        Assert.Equal(0, allocated);
        Assert.All(bikes, b => Assert.True(b.speed.now > 30f, $"{b.name} at {b.speed.now} km/h"));
    }

    static int Hits(MotorbikeController[] bikes)
    {
        int n = 0;
        foreach (var b in bikes) n += b.otherMotorbikeHitCount;
        return n;
    }

    [Fact]
    public void A_knockout_eliminates_every_fifteen_seconds_down_to_the_round_that_advances()
    {
        using var w = new RaceWorld(8, RaceMode.KNOCKOUT, type: RaceType.Tournament, level: 6, userAI: true);
        // The second round of a tournament, four racers advancing.
        var tournaments = TournamentGameData.Instance;
        tournaments.tournamentGroups = [new TournamentData { rounds = [new TournamentRoundData(), new TournamentRoundData { minPositionToAdvance = 4 }] }];
        tournaments.easyData.currentTournamentRoundIndex = 1;
        w.Load();
        var game = w.Manager.knockoutMode!;
        Assert.NotNull(game);
        Assert.Equal(4, game.minPositionToAdvance);
        Assert.Equal(w.Bikes, game.participants);
        var player = w.Manager.userLink!.motorbike!;
        // A strong player, so that the knockout runs its whole course rather than ending with the player.
        player.torqueOffset1 += 40f;
        player.speed.topOffset1 += 60f;
        bool finished = false;
        player.resultBoard.onFinish = (bike, _, _) => finished = bike == player;
        w.Start();

        var outAt = new List<int>();
        int frames = 0;
        while (!game.isEndGame && frames < 120 * Fps)
        {
            int before = game.losers.Count;
            w.Host.Step();
            frames++;
            if (game.losers.Count > before) outAt.Add(frames);
        }
        Assert.True(game.isEndGame);
        Assert.Equal(4, game.losers.Count);
        Assert.Equal(4, game.participants.Count);
        Assert.DoesNotContain(player, game.losers);
        Assert.InRange(w.Manager.lapPosition, 1, 4);
        // 15 s of game time each (the game clock's steps are a little longer than a 60th).
        for (int i = 1; i < outAt.Count; i++) Assert.InRange(outAt[i] - outAt[i - 1], 14 * Fps, 16 * Fps);

        // Out of the race, but kept: hidden, not destroyed.
        foreach (var loser in game.losers)
        {
            Assert.True(loser != null);
            Assert.False(loser.gameObject.activeSelf);
            Assert.False(loser.model!.gameObject.activeSelf);
            Assert.False(loser.model.render!.gameObject.activeSelf);
        }

        // The end: the player's racer has the AI's hands already; the result a second later.
        Assert.NotNull(w.Manager.userLink!.aiController);
        Assert.False(finished);
        w.Host.RunFrames(Fps + 5);
        Assert.True(finished);
        int lost = game.losers.Count;
        w.Host.RunFrames(20 * Fps);
        Assert.Equal(lost, game.losers.Count);
    }

    [Fact]
    public void The_player_is_handed_to_the_automatic_driver_and_back_by_the_key()
    {
        using var w = new RaceWorld(3).Load().Start();
        CreativeBuild.requested = true;
        var link = w.Manager.userLink!;
        var player = link.motorbike!;
        var controls = link.inputController;
        Assert.IsType<UserInputController>(controls);
        w.Host.RunFrames(2 * Fps);
        Assert.True(player.speed.now < 1f, "nobody rides the player's bike");

        InputState.Current.SetKey(KeyCode.Space, true);
        w.Host.Step();
        InputState.Current.SetKey(KeyCode.Space, false);
        w.Host.Step();
        var ai = link.aiController!;
        Assert.NotNull(ai);
        Assert.Same(ai, link.inputController);
        Assert.True(ai.ready);
        Assert.True(player.autoDriving);
        Assert.True(controls == null, "the player's controls are gone");
        Assert.Null(ai.GetComponent<AISystemUpdater>());
        Assert.Contains(w.Host.Log, e => e.Message == "auto driving on");

        // Asking again changes nothing.
        player.SupportAutoDriving(true);
        Assert.Same(ai, link.aiController);

        w.Host.RunFrames(8 * Fps);
        Assert.True(player.speed.now > 60f, $"the automatic driver rides at {player.speed.now} km/h");
        Assert.True(RaceWorld.OnRoad(player.model!.root!.position));
        // On the player's bike the driver writes no catch-up offsets, and the AI racers none either.
        foreach (var bike in w.Bikes)
        {
            Assert.Equal(0f, bike.speed.topOffset2);
            Assert.Equal(0f, bike.torqueOffset2);
            Assert.Equal(0f, bike.curveResistanceOffset2);
            Assert.Equal(0f, bike.brakeTorqueOffset2);
        }

        InputState.Current.SetKey(KeyCode.Space, true);
        w.Host.Step();
        InputState.Current.SetKey(KeyCode.Space, false);
        w.Host.Step();
        Assert.Null(link.aiController);
        Assert.IsType<UserInputController>(link.inputController);
        Assert.False(ai.ready);
        Assert.True(ai == null, "the automatic driver is gone");
        Assert.Same(link.inputController, RaceSeams.playerInput);
        Assert.Contains(w.Host.Log, e => e.Message == "auto driving off");
        var back = link.inputController;
        player.SupportAutoDriving(false);
        Assert.Same(back, link.inputController);
        Assert.Empty(w.Errors);
    }
}
