using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The service leaderboards the game names.</summary>
public enum LeaderboardKind
{
    None = 0,

    /// <summary>The time-trial board of a world-record run.</summary>
    WorldRecord = 1,

    /// <summary>The board of a tournament.</summary>
    Tournament = 2,
}

/// <summary>One row of a service leaderboard.</summary>
public sealed class LeaderboardScore
{
    public string userId = "";
    public string userName = "";
    public object? userImage;
    public int rank;
    public float score;
    public string formattedScore = "";
    public bool isFriend;
    public string metadata = "";
    public ulong context;

    /// <summary>Copies every field of <paramref name="other"/>, or clears them all for none.</summary>
    public void CopyFrom(LeaderboardScore? other)
    {
        userId = other?.userId ?? "";
        userName = other?.userName ?? "";
        userImage = other?.userImage;
        rank = other?.rank ?? 0;
        score = other?.score ?? 0f;
        formattedScore = other?.formattedScore ?? "";
        isFriend = other?.isFriend ?? false;
        metadata = other?.metadata ?? "";
        context = other?.context ?? 0;
    }
}

/// <summary>One display row: flag name, bike class, "rank. name" and the record time.</summary>
public sealed class ShowData
{
    public string country = "";
    public string class_ = "";
    public string? userName;
    public string totalLapTime = "";
}

/// <summary>
/// One service leaderboard turned into ten display rows: the top ten, or for a player further
/// down the top five, a separator and four rows around the player.
/// </summary>
public sealed class LeaderboardBoard
{
    public const int LOADING_FLAG = 1;
    public const int LOADED_FLAG = 2;
    public const string SEPARATOR_TIME = "···";

    public readonly FlagSet flags = new();
    public string leaderboardId;
    public ulong playerCount;
    public IReadOnlyDictionary<int, LeaderboardScore> scores = new SortedDictionary<int, LeaderboardScore>();
    public readonly LeaderboardScore playerScore = new();
    public readonly LeaderboardScore previousPlayerScore = new();
    public ShowData[] rows = [];
    public int playerRowIndex = -1;
    public bool isEmpty = true;
    public bool hasLoaded;
    public int pendingLoads;

    /// <summary>Failed loads in a row; the timed refresh gives up on a board after a few.</summary>
    public int failedLoads;

    int _row;

    public LeaderboardBoard(string leaderboardId)
    {
        this.leaderboardId = leaderboardId;
        CreateRows();
    }

    public bool IsLoading => flags.HasFlags(LOADING_FLAG);
    public bool IsLoaded => flags.HasFlags(LOADED_FLAG);

    public void CreateRows()
    {
        rows = new ShowData[LeaderboardHelper.TOTAL_VIEW_RANK_COUNT];
        for (int i = 0; i < rows.Length; i++) rows[i] = new ShowData();
    }

    public void LoadBoard(Action<bool>? callback = null)
    {
        if (pendingLoads++ == 0) flags.SetFlags(LOADING_FLAG);
        SocialPlatform.LoadScores(leaderboardId, LeaderboardHelper.TOP_SCORES_ROW_COUNT, LeaderboardHelper.PLAYER_CENTERED_ROW_COUNT,
            (ok, count, answer) => OnScoresLoaded(ok, count, answer, callback));
    }

    public void OnScoresLoaded(bool success, ulong count, IReadOnlyDictionary<int, LeaderboardScore>? answer, Action<bool>? callback)
    {
        if (--pendingLoads <= 0)
        {
            pendingLoads = 0;
            flags.ClearFlags(LOADING_FLAG);
        }
        if (!success || answer is null)
        {
            failedLoads++;
            callback?.Invoke(false);
            return;
        }
        failedLoads = 0;
        playerCount = count;
        scores = answer;
        LeaderboardScore? mine = null;
        string me = GameData.ID;
        foreach (var s in scores.Values)
        {
            if (me.Length > 0 && s.userId == me)
            {
                mine = s;
                break;
            }
        }
        previousPlayerScore.CopyFrom(playerScore);
        playerScore.CopyFrom(mine);
        RebuildRows();
        hasLoaded = true;
        flags.SetFlags(LOADED_FLAG);
        callback?.Invoke(true);
    }

    public void RebuildRows()
    {
        int p = playerScore.rank;
        playerRowIndex = -1;
        _row = 0;
        int filled = 0;
        if (p >= LeaderboardHelper.TOTAL_VIEW_RANK_COUNT)
        {
            filled += FillRows(LeaderboardHelper.TOP_VIEW_RANK_COUNT, 0);
            if (_row < rows.Length)
            {
                var separator = rows[_row++];
                separator.country = "";
                separator.class_ = "";
                separator.userName = null;
                separator.totalLapTime = SEPARATOR_TIME;
            }
            int from = scores.ContainsKey(p + 1)
                ? p + 1 - LeaderboardHelper.ELSE_VIEW_RANK_COUNT + 1
                : p - LeaderboardHelper.ELSE_VIEW_RANK_COUNT + 1;
            filled += FillRows(LeaderboardHelper.TOTAL_VIEW_RANK_COUNT, from);
        }
        else
        {
            filled += FillRows(LeaderboardHelper.TOTAL_VIEW_RANK_COUNT, 0);
        }
        for (; _row < rows.Length; _row++)
        {
            var row = rows[_row];
            row.country = "";
            row.class_ = "";
            row.userName = null;
            row.totalLapTime = SocialPlatform.GetEmptyTimeText();
        }
        isEmpty = filled == 0;
    }

    int FillRows(int limit, int minimumRank)
    {
        int filled = 0;
        if (_row >= limit) return 0;
        var platform = SocialPlatform.GetPlatform();
        string me = GameData.ID;
        foreach (var entry in scores.Values)
        {
            if (entry.rank < minimumRank) continue;
            var row = rows[_row];
            row.userName = entry.rank.ToString(CultureInfo.InvariantCulture) + ". " + entry.userName;
            row.totalLapTime = SocialPlatform.FormatRecordTime(entry.score);
            (row.country, row.class_) = CountryAndClass(entry, platform);
            if (entry.userId == me && me.Length > 0) playerRowIndex = _row;
            filled++;
            if (++_row >= limit) break;
        }
        return filled;
    }

    /// <summary>The flag and class a score was recorded with, from its metadata or context by platform.</summary>
    public static (string country, string class_) CountryAndClass(LeaderboardScore entry, PlatformKind platform)
    {
        if (platform is PlatformKind.TestGameCenter or PlatformKind.GooglePlayGames)
        {
            var parts = (entry.metadata ?? "").Split('_');
            if (parts.Length >= 3 && parts[0] == LeaderboardHelper.LOAD_SCORE_METADATA_VERSION)
                return (parts[1].Length > 0 ? parts[1] : "World", parts[2].Length > 0 ? parts[2] : "?");
        }
        else if (platform == PlatformKind.ApplGameCenter && (entry.context & 0xFF) == LeaderboardHelper.LOAD_SCORE_CONTEXT_VERSION)
        {
            int country = (int)((entry.context >> 8) & 0xFF);
            var countries = GameData.instance.countrys;
            string name = country < countries.Count ? countries[country] : "World";
            return (name, GameData.GradeLetter((int)((entry.context >> 16) & 0xFF)));
        }
        return ("World", "?");
    }
}

/// <summary>
/// Keeps one board per service leaderboard and refreshes them. Nothing creates a board yet and
/// the platform facade never answers a score load, so no board is ever shown on the desktop.
/// </summary>
public sealed class LeaderboardHelper : SceneSingleton<LeaderboardHelper>
{
    public const int RETRY_CONNECT_COUNT_WHEN_FAIL = 5;
    public const float AUTO_UPDATE_TIME_WHEN_ALL_CONNECT = 30f;
    public const float AUTO_UPDATE_TIME = 120f;
    public const int TOTAL_VIEW_RANK_COUNT = 10;
    public const int TOP_VIEW_RANK_COUNT = 5;
    public const int ELSE_VIEW_RANK_COUNT = 4;
    public const int TOP_SCORES_ROW_COUNT = 10;
    public const int PLAYER_CENTERED_ROW_COUNT = 7;
    public const string LOAD_SCORE_METADATA_VERSION = "v1";
    public const int LOAD_SCORE_CONTEXT_VERSION = 1;

    /// <summary>Delay of the reload after a report on the platform that answers off the game thread.</summary>
    public const float REPORT_RELOAD_DELAY = 0.5f;

    static readonly RunLocal<LeaderboardHelper?> s_instance = new();

    public static LeaderboardHelper? instance => Kept(s_instance);

    [NonSerialized] public readonly Dictionary<string, LeaderboardBoard> boards = new(StringComparer.Ordinal);
    [NonSerialized] public readonly TimeCount autoUpdateTimer = new(AUTO_UPDATE_TIME_WHEN_ALL_CONNECT);
    [NonSerialized] public bool allLoaded;
    [NonSerialized] bool _autoUpdate;

    /// <summary>Setting it on restarts the refresh timer.</summary>
    public bool autoUpdate
    {
        get => _autoUpdate;
        set
        {
            _autoUpdate = value;
            if (value) autoUpdateTimer.Reset();
        }
    }

    /// <summary>The score metadata written with a record: "v1_country_class".</summary>
    public static string ScoreMetadata(string country, string class_) => LOAD_SCORE_METADATA_VERSION + "_" + country + "_" + class_;

    public void Initialize()
    {
        autoUpdate = false;
        autoUpdateTimer.Reset();
        boards.Clear();
        SocialPlatform.Login();
    }

    /// <summary>A fresh board for the identifier (replacing any), which starts loading at once.</summary>
    public LeaderboardBoard NewLeaderboard(string leaderboardId)
    {
        var board = new LeaderboardBoard(leaderboardId);
        boards[leaderboardId] = board;
        allLoaded = false;
        board.LoadBoard();
        return board;
    }

    /// <summary>
    /// The refresh: while some board has not loaded, idle unloaded boards are asked again every
    /// 30 s (a board that failed five times in a row is left alone); once all have loaded, every
    /// idle board reloads every 120 s. Reloading every frame would only flood the service.
    /// </summary>
    public override void Update()
    {
        if (boards.Count == 0 || !autoUpdateTimer.Step(Time.unscaledDeltaTime)) return;
        bool all = true;
        foreach (var board in boards.Values)
        {
            if (board.IsLoaded)
            {
                if (allLoaded && !board.IsLoading) board.LoadBoard();
                continue;
            }
            all = false;
            if (!board.IsLoading && board.failedLoads < RETRY_CONNECT_COUNT_WHEN_FAIL) board.LoadBoard();
        }
        allLoaded = all;
        autoUpdateTimer.checkTime = all ? AUTO_UPDATE_TIME : AUTO_UPDATE_TIME_WHEN_ALL_CONNECT;
    }

    /// <summary>
    /// After a score report: on success the board reloads, at once on the platforms that answer
    /// on the game thread and 0.5 s later through the game-thread queue on the other one.
    /// </summary>
    public static void OnScoreReported(bool success, Action reload, Action<bool>? onDone = null)
    {
        if (success && reload is not null)
        {
            if (SocialPlatform.GetPlatform() == PlatformKind.ApplGameCenter) RunOnGameThread.Run(reload, REPORT_RELOAD_DELAY);
            else reload();
        }
        onDone?.Invoke(success);
    }
}
