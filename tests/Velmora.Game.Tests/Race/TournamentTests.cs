/*
 * Walks the tournament progress through starting, completing, failing, replaying and saving, and
 * checks the current position, the state of the rounds, the unlock time and the reason a start is
 * refused. Start opens a host on the test's data folder, Small swaps in a short list and reads the
 * save against it, and Complete and Fail note the current round as raced before they hand the
 * result to the controller. A second Start in a test stands for a restart, and the clock moves
 * only when a test changes _now.
 */
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game.Tests.Race;

/// <summary>
/// The tournament progress through the controller, on a data folder that outlives each run so a
/// restart reads what the last run saved, at a clock the test moves.
/// </summary>
public sealed class TournamentTests : IDisposable
{
    /// <summary>
    /// One folder per test instance, used by each Start within the test, which is how progress
    /// passes from one run to the next.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-tnm-" + Guid.NewGuid().ToString("N")[..12]);
    DateTime _now = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);
    HeadlessHost? _host;

    /// <summary>
    /// The old host is disposed before the new one opens, so the new run has to read the folder.
    /// The default of 10 unlocked races is enough for every tournament in the small list.
    /// </summary>
    HeadlessHost Start(int unlocked = 10)
    {
        _host?.Dispose();
        _host = new HeadlessHost(dataPath: _data);
        GameSetup.Register();
        SaveClock.s_now = () => _now;
        GameData.instance.numLevelUnlock = unlocked;
        return _host;
    }

    public void Dispose()
    {
        // The host goes first, since it works on the folder deleted below; the static clock and
        // data path are then reset for later tests.
        _host?.Dispose();
        SaveClock.s_now = null;
        Application.SetDataPath(null);
        try { Directory.Delete(_data, recursive: true); } catch { }
    }

    static TournamentGameData Data => TournamentGameData.Instance;

    static TournamentController Controller => TournamentController.Instance!;

    /// <summary>
    /// The map number also serves as a label: tests recognise a round by its mapID after the race
    /// data has been set.
    /// </summary>
    static TournamentRoundData Round(int advance = 5, RaceMode mode = RaceMode.CLASSIC, int mapID = 1)
        => new() { minPositionToAdvance = advance, raceMode = mode, mapID = mapID, playerCount = 8 };

    /// <summary>A small list in place of the shipped one: tournaments of 2, 2 and 1 rounds, the last two at 6 races.</summary>
    static TournamentGameData Small()
    {
        var d = Data;
        d.tournamentGroups =
        [
            new TournamentData { minLevelRequired = 4, rounds = [Round(mapID: 1), Round(3, RaceMode.KNOCKOUT, 2)] },
            new TournamentData { minLevelRequired = 6, rounds = [Round(mapID: 3), Round(3, RaceMode.KNOCKOUT, 4)] },
            new TournamentData { minLevelRequired = 6, rounds = [Round(mapID: 5)] },
        ];
        // The list must be in place before the load, because saved states are matched to rounds by
        // their position across all tournaments: 0 and 1 belong to the first, 2 and 3 to the
        // second, 4 to the third.
        d.LoadState();
        return d;
    }

    // The round the race is run with, as a start sets it: its result is what the controller settles.
    static void Raced()
    {
        var playing = GamePlaying.instance;
        playing.raceType = RaceType.Tournament;
        // Without a current round this is null, and the controller then has nothing to settle.
        playing.realRaceData = Data.TryGetCurrentRound(out var round) ? round : null;
    }

    static void Complete()
    {
        Raced();
        Controller.CompleteRound();
    }

    static void Fail()
    {
        Raced();
        Controller.FailRound();
    }

    static int Reason()
    {
        // Expects the start to be refused; a test that expects success calls the controller
        // directly.
        Assert.False(Controller.TryStartCurrentAvailableTournament(out int reason));
        return reason;
    }

    [Fact]
    public void The_shipped_list_has_eleven_tournaments_of_a_classic_round_and_a_knockout_round_on_real_tracks()
    {
        using var host = Start();
        var d = Data;
        Assert.Equal(11, d.tournamentGroups.Length);
        Assert.DoesNotContain(host.Log, e => e.Level == LogLevel.Error);
        int previous = 0;
        foreach (var t in d.tournamentGroups)
        {
            // Each tournament must need more races than the one before, and the first more than
            // zero.
            Assert.True(t.minLevelRequired > previous);
            previous = t.minLevelRequired;
            Assert.Equal([RaceMode.CLASSIC, RaceMode.KNOCKOUT], t.rounds.Select(r => r.raceMode));
            foreach (var r in t.rounds)
            {
                Assert.False(string.IsNullOrEmpty(GamePlaying.SceneNameOf(r)), r.title);
                // At most playerCount - 1 may advance, so with 8 racers the limit is 7 and at
                // least one place loses the round.
                Assert.InRange(r.minPositionToAdvance, 1, r.playerCount - 1);
                // Both reward tables need exactly one entry per finishing place.
                Assert.Equal(r.playerCount, r.rewardCoinPositionNoExtra.Length);
                Assert.Equal(r.playerCount, r.rewardCoinPosition.Length);
            }
        }
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(3, TournamentController.REASON_LOCKED)]
    public void First_start_without_a_save_opens_the_first_round_at_once_given_enough_campaign_races(int unlocked, int reason)
    {
        using var host = Start(unlocked);
        var d = Small();
        // With no save the unlock time is the present moment, so no countdown stands in the way of
        // the first start.
        Assert.Equal(_now, d.timeToUnlock);
        Assert.Equal((1, 1), (d.Round, d.Level));
        bool started = Controller.TryStartCurrentAvailableTournament(out int got);
        Assert.Equal(reason, got);
        Assert.Equal(reason == 0, started);
        var playing = GamePlaying.instance;
        if (!started)
        {
            Assert.NotEqual(RaceType.Tournament, playing.raceType);
            return;
        }
        var round = d.tournamentGroups[0].rounds[0];
        Assert.Equal(RaceType.Tournament, playing.raceType);
        Assert.Same(round, playing.realRaceData);
        // The race runs on a separate object with the same content, while realRaceData keeps the
        // round from the list, whose state the result will change.
        Assert.NotSame(round, playing.raceData);
        Assert.Equal(round.mapID, playing.raceData.mapID);
        Assert.True(LobbyMonitor.instance!.requestRaceUpgrade);
    }

    [Fact]
    public void Completing_rounds_moves_through_the_tournament_then_waits_two_minutes_for_the_next()
    {
        using var host = Start();
        var d = Small();
        Complete();
        Assert.Equal((2, 1), (d.Round, d.Level));
        // Between two rounds of one tournament there is no wait; only finishing the tournament
        // starts the countdown.
        Assert.True(Controller.TryStartCurrentAvailableTournament(out _));
        Assert.Equal(RaceMode.KNOCKOUT, GamePlaying.instance.raceData.raceMode);

        Complete();
        Assert.Equal((1, 2), (d.Round, d.Level));
        Assert.Equal(_now.AddMinutes(2), d.timeToUnlock);
        Assert.Equal(TournamentController.REASON_COUNTDOWN, Reason());
        // One second before the end the start is still refused, and at exactly two minutes it is
        // allowed.
        _now = _now.AddMinutes(2).AddSeconds(-1);
        Assert.Equal(TournamentController.REASON_COUNTDOWN, Reason());
        _now = _now.AddSeconds(1);
        Assert.True(Controller.TryStartCurrentAvailableTournament(out _));
        Assert.Equal(3, GamePlaying.instance.raceData.mapID);
    }

    [Fact]
    public void Completing_the_last_round_of_the_last_tournament_starts_a_new_pass_and_the_number_goes_on()
    {
        using var host = Start();
        var d = Data;
        foreach (var t in d.tournamentGroups) foreach (var r in t.rounds) r.state = RoundState.COMPLETED;
        // The indexes count from 0, so 10 and 1 mean the second round of the eleventh tournament,
        // the only round left open.
        d.easyData.currentTournamentIndex = 10;
        d.easyData.currentTournamentRoundIndex = 1;
        d.tournamentGroups[10].rounds[1].state = RoundState.NOT_COMPLETED;
        Assert.Equal(11, d.Level);
        Complete();
        Assert.Equal((0, 0, 1), (d.easyData.currentTournamentIndex, d.easyData.currentTournamentRoundIndex, d.easyData.currentTournamentLoop));
        // The level goes on across passes: 11 for the finished pass, plus index 0, plus 1 gives
        // 12, while the index itself starts again at 0.
        Assert.Equal((1, 12), (d.Round, d.Level));
        Assert.All(d.tournamentGroups.SelectMany(t => t.rounds), r => Assert.Equal(RoundState.NOT_COMPLETED, r.state));
        Assert.Contains(host.Log, e => e.Message == "Reset All Tournament");
        Assert.Equal(TournamentController.REASON_COUNTDOWN, Reason());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_failed_round_given_up_moves_on_to_the_first_round_of_the_next_tournament_after_the_countdown(int failedRound)
    {
        using var host = Start();
        var d = Small();
        // For the second case round 1 is completed first, so that the failure falls on round 2.
        if (failedRound == 1) Complete();
        Fail();
        // One failed round finishes the whole tournament, even when the round after it was never
        // raced.
        Assert.True(d.tournamentGroups[0].IsFinished());
        // Giving up is what starts the wait here; the failure alone only marks the round.
        Data.StartCountdown();
        Assert.Equal(TournamentController.REASON_COUNTDOWN, Reason());
        _now = _now.AddMinutes(2);
        Assert.True(Controller.TryStartCurrentAvailableTournament(out _));
        Assert.Equal((1, 2), (d.Round, d.Level));
        Assert.Equal(3, GamePlaying.instance.raceData.mapID);
    }

    [Fact]
    public void A_failed_round_replayed_is_played_again_at_once()
    {
        using var host = Start();
        var d = Small();
        Complete();
        Fail();
        var failed = d.tournamentGroups[0].rounds[1];
        Assert.Equal(RoundState.FAILED, failed.state);
        Controller.Replay();
        // Replay reopens the failed round in place, so the position stays at round 2 of tournament
        // 1 and no countdown begins.
        Assert.Equal(RoundState.NOT_COMPLETED, failed.state);
        Assert.True(LobbyMonitor.instance!.requestRaceUpgrade);
        Assert.True(Controller.TryStartCurrentAvailableTournament(out _));
        Assert.Same(failed, GamePlaying.instance.realRaceData);
        Assert.Equal((2, 1), (d.Round, d.Level));
    }

    [Fact]
    public void A_failed_last_tournament_starts_a_new_pass_with_every_round_open_and_the_number_goes_on()
    {
        using var host = Start();
        var d = Small();
        foreach (var r in d.tournamentGroups[0].rounds) r.state = RoundState.COMPLETED;
        foreach (var r in d.tournamentGroups[1].rounds) r.state = RoundState.COMPLETED;
        // The round index is still 0, so this points at the single round of the third and last
        // tournament.
        d.easyData.currentTournamentIndex = 2;
        d.tournamentGroups[2].rounds[0].state = RoundState.FAILED;
        // The lookup itself does the work: finding the last tournament finished, it goes back to
        // the first, reopens the rounds, counts up the pass and starts the countdown.
        Assert.True(d.TryGetActiveTournament(out var t));
        Assert.Same(d.tournamentGroups[0], t);
        Assert.Equal((0, 0, 1), (d.easyData.currentTournamentIndex, d.easyData.currentTournamentRoundIndex, d.easyData.currentTournamentLoop));
        Assert.All(d.tournamentGroups.SelectMany(g => g.rounds), r => Assert.Equal(RoundState.NOT_COMPLETED, r.state));
        Assert.Equal(_now.AddMinutes(2), d.timeToUnlock);

        // The second pass goes through every tournament again instead of circling on the first.
        _now = _now.AddMinutes(2);
        Complete();
        Complete();
        Assert.Equal((1, 1), (d.easyData.currentTournamentIndex, d.easyData.currentTournamentLoop));
        // The level comes out as 11 for the finished pass, plus index 1, plus 1, although the
        // small list holds only three tournaments.
        Assert.Equal(13, d.Level);
    }

    [Fact]
    public void A_result_settles_the_round_that_was_raced_and_a_restart_after_it_credits_nothing()
    {
        using var host = Start();
        var d = Small();
        // The raced round is noted once, and the controller is then called directly. The Complete
        // helper would note the new current round instead and hide the case under test.
        Raced();
        var raced = (TournamentRoundData)GamePlaying.instance.realRaceData!;
        Controller.CompleteRound();
        // The state is read from the object kept before the call, since the current round has
        // moved on by then.
        Assert.Equal(RoundState.COMPLETED, raced.state);
        Assert.Equal(2, d.Round);

        // The same race run again (a restart from the result screen) and won again: round 2 stays open.
        Controller.CompleteRound();
        Assert.Equal(2, d.Round);
        Assert.Equal(RoundState.NOT_COMPLETED, d.tournamentGroups[0].rounds[1].state);
        // Nor does a loss of it fail the round that is now current.
        Controller.FailRound();
        Assert.False(d.tournamentGroups[0].IsFinished());
        // A race that was not a tournament round settles nothing.
        GamePlaying.instance.raceType = RaceType.Campaign;
        // Neither the race type nor the object is a tournament round now, so the call must leave
        // the position alone.
        GamePlaying.instance.realRaceData = new RaceData();
        Controller.CompleteRound();
        Assert.Equal(2, d.Round);
    }

    [Fact]
    public void With_every_tournament_finished_the_lookup_still_ends()
    {
        using var host = Start();
        var d = Small();
        // Starting from index 1 the lookup finds no open round up to the end of the list, so it
        // must wrap and reopen the rounds instead of searching forever.
        foreach (var t in d.tournamentGroups) foreach (var r in t.rounds) r.state = RoundState.FAILED;
        d.easyData.currentTournamentIndex = 1;
        Assert.True(d.TryGetCurrentRound(out var round));
        Assert.Same(d.tournamentGroups[0].rounds[0], round);
    }

    [Fact]
    public void With_no_tournament_or_no_round_the_controller_does_nothing()
    {
        using var host = Start();
        var d = Data;
        d.tournamentGroups = [];
        d.LoadState();
        Assert.Equal(TournamentController.REASON_NO_TOURNAMENT, Reason());
        // With an empty list the helpers note a null round, which the controller must accept
        // without an exception.
        Complete();
        Fail();
        Controller.Replay();
        // Doing nothing includes not writing: no progress entry may appear in the preferences.
        Assert.False(PlatformPrefs.HasKey(TournamentGameData.DATA_KEY));
        Assert.False(LobbyMonitor.instance!.requestRaceUpgrade);
    }

    [Theory]
    [InlineData(-1, 0, "Current Tournament Index is negative!!")]
    [InlineData(0, -1, "Current Tournament Round Index is negative!!")]
    public void A_negative_index_in_memory_is_an_error_and_changes_nothing(int index, int round, string message)
    {
        using var host = Start();
        var d = Small();
        d.easyData.currentTournamentIndex = index;
        d.easyData.currentTournamentRoundIndex = round;
        // An index set wrongly in memory throws, unlike a negative one found in a save, which is
        // replaced with a warning when it is loaded.
        var e = Assert.Throws<InvalidOperationException>(() => d.TryGetCurrentRound(out _));
        Assert.Equal(message, e.Message);
        Assert.Equal((index, round), (d.easyData.currentTournamentIndex, d.easyData.currentTournamentRoundIndex));
    }

    [Fact]
    public void The_unlock_notice_is_marked_once_per_tournament_and_only_at_its_exact_race_count()
    {
        using var host = Start();
        var d = Small();
        // The small list needs 4, 6 and 6 races, so a count of 5 matches no tournament, although
        // the first is already open by then.
        Assert.False(d.MarkUnlockShown(5));
        Assert.True(d.MarkUnlockShown(4));
        Assert.False(d.MarkUnlockShown(4));
        Assert.True(d.MarkUnlockShown(6));
        // Two tournaments open at 6 and each call marks only one, so the second call still
        // succeeds and the third finds none left.
        Assert.True(d.MarkUnlockShown(6));
        Assert.False(d.MarkUnlockShown(6));
        Assert.Equal([true, true, true], d.tournamentGroups.Select(t => t.isShowed));
    }

    [Fact]
    public void Progress_survives_a_restart_in_its_saved_form()
    {
        Start();
        Small();
        Complete();
        Complete();
        // The run finishes both rounds of the first tournament and loses the first round of the
        // second, which gives the saved states 1, 1, 2, 0, 0 with 1 for completed and 2 for
        // failed.
        Fail();
        Data.MarkUnlockShown(4);
        var unlock = Data.timeToUnlock;

        var saved = PlatformPrefs.GetString(TournamentGameData.DATA_KEY);
        using (var doc = JsonDocument.Parse(saved))
        {
            var root = doc.RootElement;
            // Names and order are part of the saved form; renaming a field would leave existing
            // saves unread.
            Assert.Equal(["currentTournamentIndex", "currentTournamentRoundIndex", "currentTournamentLoop", "roundStates", "isShowed", "binaryUnlockTime"],
                root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(1, root.GetProperty("currentTournamentIndex").GetInt32());
            Assert.Equal([1, 1, 2, 0, 0], root.GetProperty("roundStates").EnumerateArray().Select(v => v.GetInt32()));
            Assert.Equal([true, false, false], root.GetProperty("isShowed").EnumerateArray().Select(v => v.GetBoolean()));
            // A local date-time's binary form is negative.
            Assert.StartsWith("-", root.GetProperty("binaryUnlockTime").GetString(), StringComparison.Ordinal);
        }

        // Thirty seconds are well inside the two-minute wait, so the restarted run must still
        // refuse to start and must keep the same unlock time.
        _now = _now.AddSeconds(30);
        using var host = Start();
        var d = Small();
        Assert.Equal((1, 2), (d.Round, d.Level));
        Assert.Equal(RoundState.FAILED, d.tournamentGroups[1].rounds[0].state);
        Assert.True(d.tournamentGroups[0].isShowed);
        Assert.Equal(unlock, d.timeToUnlock);
        Assert.Equal(TournamentController.REASON_COUNTDOWN, Reason());
        Assert.Contains(host.Log, e => e.Message.Contains("loaded 5 saved round states", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_shorter_than_the_content_fills_in_and_a_longer_one_is_cut_at_the_next_save()
    {
        Start();
        // Written after Start, so that it lands in this run's preferences, and before Small, whose
        // load reads it.
        PlatformPrefs.SetString(TournamentGameData.DATA_KEY, "{\"roundStates\":[1],\"isShowed\":[true]}");
        var d = Small();
        // The single saved state goes to the first round, and the rounds without one are taken as
        // not completed.
        Assert.Equal([RoundState.COMPLETED, RoundState.NOT_COMPLETED], d.tournamentGroups[0].rounds.Select(r => r.state));
        Assert.Equal([true, false, false], d.tournamentGroups.Select(t => t.isShowed));

        PlatformPrefs.SetString(TournamentGameData.DATA_KEY, "{\"roundStates\":[1,1,1,1,2,1,1],\"isShowed\":[true,true,true,true]}");
        d.LoadState();
        // The fifth of the seven saved states is 2 and belongs to the only round of the third
        // tournament; the last two have no round and are ignored.
        Assert.Equal(RoundState.FAILED, d.tournamentGroups[2].rounds[0].state);
        d.SaveState();
        using var doc = JsonDocument.Parse(PlatformPrefs.GetString(TournamentGameData.DATA_KEY));
        // The save is written from the list in use, so it holds five rounds and three notices
        // whatever was read before.
        Assert.Equal(5, doc.RootElement.GetProperty("roundStates").GetArrayLength());
        Assert.Equal(3, doc.RootElement.GetProperty("isShowed").GetArrayLength());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"currentTournamentIndex\":\"two\"}")]
    [InlineData("{\"currentTournamentIndex\":-3,\"currentTournamentRoundIndex\":1}")]
    [InlineData("{\"currentTournamentIndex\":40,\"currentTournamentRoundIndex\":0}")]
    [InlineData("{\"currentTournamentIndex\":0,\"currentTournamentRoundIndex\":9}")]
    [InlineData("{\"roundStates\":[7,1]}")]
    [InlineData("{\"binaryUnlockTime\":\"soon\"}")]
    [InlineData("{\"binaryUnlockTime\":\"\"}")]
    public void A_bad_save_starts_at_the_first_tournament_with_a_log_line(string saved)
    {
        Start();
        PlatformPrefs.SetString(TournamentGameData.DATA_KEY, saved);
        // The second Start makes the game meet the bad text as it would after a restart, with
        // nothing left in memory.
        using var host = Start();
        var d = Small();
        Assert.Equal((1, 1), (d.Round, d.Level));
        Assert.Equal(RoundState.NOT_COMPLETED, d.tournamentGroups[0].rounds[0].state);
        // A save that cannot be used must not leave the player waiting, so the unlock time may not
        // lie ahead.
        Assert.True(d.timeToUnlock <= _now);
        Assert.True(Controller.TryStartCurrentAvailableTournament(out _));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[TournamentGameData]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_unlock_time_beyond_one_countdown_is_cut_to_one_countdown()
    {
        Start();
        Small();
        Data.timeToUnlock = _now.AddDays(3);
        // The save keeps the three days as they are; the limit is applied when the next run loads
        // them.
        Data.SaveState();
        using var host = Start();
        var d = Small();
        // A countdown lasts two minutes, so that is the furthest ahead an unlock time may lie once
        // it has been loaded.
        Assert.Equal(_now.AddMinutes(2), d.timeToUnlock);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("later than a countdown", StringComparison.Ordinal));
    }

    [Fact]
    public void Tournaments_without_rounds_are_left_out_of_the_list_when_it_is_read()
    {
        using var host = Start();
        var d = Resources.FromJson<TournamentGameData>("{\"tournamentGroups\":[{\"rounds\":[]},{\"minLevelRequired\":5,\"rounds\":[{\"mapID\":2}]},null]}")!;
        // Of the three entries one has no rounds and one is null, so only the tournament at level
        // 5 is left.
        Assert.Equal(5, Assert.Single(d.tournamentGroups).minLevelRequired);
        // The dropped entries are reported together in one error that gives their number, 2.
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("2 tournament(s)", StringComparison.Ordinal));
    }
}
