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

/// <summary>
/// Keeps the service leaderboards the game shows. No score reaches or comes from a service on the
/// desktop; what stands here is the reload that follows a successful score report.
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

    public static LeaderboardHelper? instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = NewInstance(true);
                s_instance.Value = i;
            }
            return i == null ? null : i;
        }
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
