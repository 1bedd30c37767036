/*
 * Covers the leaderboard path from the platform service to the rows on screen.
 * GooglePlayGamesHelper turns times into milliseconds, asks an IGameServicesClient for score pages
 * and merges them by rank; LeaderboardBoard lays such scores out as ten rows; LeaderboardHelper
 * creates boards and reloads one after a successful report. The SocialPlatform facade leaves its
 * callbacks unanswered, so the tests hand scores to a board directly and play the service with
 * FakeClient, whose page callbacks they call themselves.
 */
using Velmora.Engine;
using Velmora.Game.GooglePlayGames;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Services;

public class GameServicesTests
{
    /// <summary>
    /// Builds scores keyed by rank, with a time of 60 seconds plus the rank, so rank 1 has 61
    /// seconds. A playerRank of 0 matches no rank and leaves the player off the list.
    /// </summary>
    static Dictionary<int, LeaderboardScore> Scores(IEnumerable<int> ranks, int playerRank, string metadata = "v1_Korea_A")
        => ranks.ToDictionary(r => r, r => new LeaderboardScore
        {
            rank = r,
            userId = r == playerRank ? "me" : "u" + r,
            userName = r == playerRank ? "Me" : "P" + r,
            score = 60f + r,
            metadata = metadata,
        });

    // Each row as its rank, "sep" for the separator, "-" for an empty row.
    static string[] RowRanks(LeaderboardBoard board)
        => board.rows.Select(r => r.userName is { } n ? n[..n.IndexOf('.')] : r.totalLapTime == LeaderboardBoard.SEPARATOR_TIME ? "sep" : "-").ToArray();

    /// <summary>
    /// With 13 scores and the player 12th, rows 0 to 4 hold the top five, row 5 the separator and
    /// rows 6 to 9 the ranks 10 to 13, which puts the player at index 8. With 12 scores there is no
    /// rank 13, so the last four slide back to 9 to 12 and the index becomes 9. Without a player,
    /// or with one near the top, there is no separator, and missing scores leave empty rows.
    /// </summary>
    [Theory]
    [InlineData(13, 12, "1 2 3 4 5 sep 10 11 12 13", 8)]
    [InlineData(12, 12, "1 2 3 4 5 sep 9 10 11 12", 9)]
    [InlineData(15, 0, "1 2 3 4 5 6 7 8 9 10", -1)]
    [InlineData(3, 2, "1 2 3 - - - - - - -", 1)]
    [InlineData(0, 0, "- - - - - - - - - -", -1)]
    public void A_board_shows_the_top_ten_or_the_top_five_and_the_rows_around_the_player(int loaded, int player, string rows, int playerRow)
    {
        using var w = new ProfileWorld();
        // Must equal the userId that Scores gives the player's row, since the board finds the
        // player by it.
        GameData.ID = "me";
        var board = new LeaderboardBoard("wr_01");
        bool? answered = null;

        board.OnScoresLoaded(true, 99, Scores(Enumerable.Range(1, loaded), player), ok => answered = ok);

        Assert.True(answered);
        Assert.True(board.IsLoaded && !board.IsLoading && board.hasLoaded);
        Assert.Equal(rows.Split(' '), RowRanks(board));
        Assert.Equal(playerRow, board.playerRowIndex);
        Assert.Equal(loaded == 0, board.isEmpty);
        Assert.Equal(player, board.playerScore.rank);
        Assert.All(board.rows.Where(r => r.userName is null && r.totalLapTime != "···"), r => Assert.Equal("__:__.___", r.totalLapTime));
        if (loaded > 0) Assert.Equal(("1. " + (player == 1 ? "Me" : "P1"), "01:01.000", "Korea", "A"), (board.rows[0].userName, board.rows[0].totalLapTime, board.rows[0].country, board.rows[0].class_));
    }

    /// <summary>
    /// The text is read as version, country and class, joined by underscores. Empty fields, another
    /// version or a missing part give World and a question mark.
    /// </summary>
    [Theory]
    [InlineData("v1__", "World", "?")]
    [InlineData("v1_Japan_S", "Japan", "S")]
    [InlineData("v0_Japan_S", "World", "?")]
    [InlineData("v1_Japan", "World", "?")]
    public void Score_metadata_of_the_current_version_gives_the_flag_and_class(string metadata, string country, string class_)
        => Assert.Equal((country, class_), LeaderboardBoard.CountryAndClass(new LeaderboardScore { metadata = metadata }, PlatformKind.GooglePlayGames));

    [Fact]
    public void A_failed_load_keeps_the_last_rows_and_answers_false()
    {
        using var w = new ProfileWorld();
        var board = new LeaderboardBoard("wr_01");
        board.OnScoresLoaded(true, 3, Scores(Enumerable.Range(1, 3), 0), null);
        bool? answered = null;
        board.OnScoresLoaded(false, 0, null, ok => answered = ok);
        Assert.False(answered);
        Assert.Equal("1", RowRanks(board)[0]);
        Assert.Equal(1, board.failedLoads);
    }

    [Fact]
    public void The_facade_never_answers_so_a_new_board_stays_loading_and_the_refresh_asks_nothing_more()
    {
        using var w = new ProfileWorld();
        var helper = LeaderboardHelper.instance!;
        helper.Initialize();
        var board = helper.NewLeaderboard("wr_01");
        // Creating the board already starts a load, and as it gets no answer, the pending count
        // stays at 1 through the 31 simulated seconds instead of growing.
        Assert.True(board.IsLoading);
        Assert.Equal(1, board.pendingLoads);
        w.Host.RunSeconds(31f);
        Assert.Equal(1, board.pendingLoads);

        // A report that succeeded reloads its board; a failed one does not.
        int reloads = 0;
        bool? answer = null;
        LeaderboardHelper.OnScoreReported(true, () => reloads++, ok => answer = ok);
        LeaderboardHelper.OnScoreReported(false, () => reloads++, ok => answer = ok);
        Assert.Equal(1, reloads);
        Assert.False(answer);
    }

    sealed class FakeClient : IGameServicesClient
    {
        public readonly List<(ScoreStart start, int rows)> loads = new();
        /// <summary>
        /// Keeps the LoadScores callbacks in order of request, so a test decides when each page
        /// arrives.
        /// </summary>
        public readonly List<Action<ScorePage>> answers = new();
        public long reported;
        public void Activate() { }
        public bool isAuthenticated => true;
        public string userId => "me";
        public string userName => "Me";
        public object? userImage => null;
        public void Authenticate(Action<bool> onDone) => onDone(true);
        public void SignOut() { }
        public void ReportProgress(string achievementId, double progress, Action<bool> onDone) => onDone(true);
        public void ReportScore(long score, string leaderboardId, string? metadata, Action<bool> onDone) { reported = score; onDone(true); }
        public void LoadScores(string leaderboardId, ScoreStart start, int rowCount, Action<ScorePage> onDone) { loads.Add((start, rowCount)); answers.Add(onDone); }
        public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<ServiceUser>> onDone)
            => onDone(userIds.Select(id => new ServiceUser(id, "name of " + id, null, id == "u2")).ToList());
        public void ShowAchievementsUI() { }
        public void ShowLeaderboardUI() { }
        public void OpenSavedGame(string fileName, Action<object?> onOpened) => onOpened(null);
        public void CommitSavedGame(object handle, TimeSpan playedTime, string description, byte[] data, Action<bool> onDone) => onDone(false);
        public void ReadSavedGame(object handle, Action<bool, byte[]?> onDone) => onDone(false, null);
    }

    /// <summary>
    /// Scores are in milliseconds: rank 2 gives 60002, which the helper must return as 60.002
    /// seconds. User ids follow from the rank, so an entry found in two pages is the same user.
    /// </summary>
    static ScorePage Page(params int[] ranks) => new(true, 500, ranks.Select(r => new ServiceScore("u" + r, r, 60000 + r, "1:0" + r, "v1_World_B")).ToList());

    [Fact]
    public void Scores_go_as_whole_milliseconds_and_pages_merge_by_rank_answering_once_each()
    {
        using var w = new ProfileWorld();
        var client = new FakeClient();
        GooglePlayGamesHelper.client = client;
        var helper = GooglePlayGamesHelper.instance!;

        helper.ReportScore(83.4567f, "wr_01", null);
        // 83.4567 seconds are 83456.7 milliseconds, and the fraction is cut off, not rounded up to
        // 83457. The next check, 1.001 to 1001, makes sure that float error does not cost a whole
        // millisecond.
        Assert.Equal(83456, client.reported);
        Assert.Equal(1001, GooglePlayGamesHelper.ToServiceScore(1.001f));

        var results = new List<(bool ok, ulong count, int rows)>();
        helper.LoadScores("wr_01", 10, 0, (ok, count, rows) => results.Add((ok, count, rows!.Count)));
        Assert.Equal([(ScoreStart.TopScores, 10)], client.loads);
        client.answers[0](Page(1, 2));
        client.answers[0](Page(1, 2, 3)); // a second answer is not heard
        Assert.Equal([(true, 500UL, 2)], results);

        client.loads.Clear();
        client.answers.Clear();
        SortedDictionary<int, LeaderboardScore>? merged = null;
        helper.LoadScores("wr_01", 10, 7, (ok, count, rows) => { results.Add((ok, count, rows!.Count)); merged = rows; });
        Assert.Equal([(ScoreStart.TopScores, 10), (ScoreStart.PlayerCentered, 7)], client.loads);
        client.answers[0](Page(1, 2, 3));
        // The top page alone brings no answer: with 7 player rows asked for, the caller hears
        // once, after both pages. Ranks 1 to 3 and 2 to 4 overlap in two, leaving 4 rows, and the
        // total of 500 is not doubled.
        Assert.Single(results);
        client.answers[1](Page(2, 3, 4));
        Assert.Equal((true, 500UL, 4), results[1]);
        Assert.Equal([1, 2, 3, 4], merged!.Keys);
        Assert.Equal(("name of u2", true, 60.002f), (merged[2].userName, merged[2].isFriend, merged[2].score));

        helper.LoadScores("wr_01", 10, 7, (ok, count, rows) => results.Add((ok, count, rows!.Count)));
        // The lists were not cleared, so this third request has callbacks 2 and 3. One failed page
        // makes the whole answer false, and rows must still not be null because the callback reads
        // its count.
        client.answers[2](Page(1));
        client.answers[3](new ScorePage(false, 0, []));
        Assert.False(results[2].ok);
    }

    [Fact]
    public void Without_a_signed_in_player_nothing_reaches_the_service_and_the_facade_ignores_sign_in()
    {
        using var w = new ProfileWorld();
        var helper = GooglePlayGamesHelper.instance!;
        Assert.Equal(("", "Guest", false), (helper.ID, helper.userName, helper.isAuthenticated));
        bool? reported = null, loaded = null;
        helper.ReportScore(10f, "wr_01", ok => reported = ok);
        helper.LoadScoresRequest("wr_01", 10, 7, (ok, _, _) => loaded = ok);
        // Both refusals are answered with false within the call, and the refused load must not
        // stay counted as an open request.
        Assert.Equal((false, false), (reported, loaded));
        Assert.Equal(0, helper.loadScoresRequestCount);

        Assert.Equal(PlatformKind.GooglePlayGames, SocialPlatform.GetPlatform());
        Assert.Equal("__:__.___", SocialPlatform.GetEmptyTimeText());
        Assert.Equal("01:23.456", SocialPlatform.FormatRecordTime(83.456f));
        bool called = false;
        SocialPlatform.Login(_ => called = true);
        SocialPlatform.ReportRecord("wr_01", true, _ => called = true);
        SocialPlatform.LoadScores("wr_01", 10, 7, (_, _, _) => called = true);
        Assert.False(called);
    }
}
