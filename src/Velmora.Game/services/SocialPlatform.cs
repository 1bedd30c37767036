namespace Velmora.Game;

/// <summary>The game-service platforms.</summary>
public enum PlatformKind
{
    TestGameCenter = 0,
    GooglePlayGames = 1,
    ApplGameCenter = 2,
}

/// <summary>
/// The game-service facade the rest of the game calls. No player signs in and no score or record
/// reaches a service: those calls do nothing and never run their callbacks. The text and
/// platform queries are live.
/// </summary>
public static class SocialPlatform
{
    public const string EMPTY_TIME_TEXT = "__:__.___";

    /// <summary>The platform whose service identifiers the records use.</summary>
    public static PlatformKind GetPlatform() => PlatformKind.GooglePlayGames;

    /// <summary>Of a record's two service identifiers, the one of the platform in use; none for an unknown platform.</summary>
    public static string? ServiceID(string googlePlayGamesID, string appleGameCenterID) => GetPlatform() switch
    {
        PlatformKind.TestGameCenter or PlatformKind.GooglePlayGames => googlePlayGamesID,
        PlatformKind.ApplGameCenter => appleGameCenterID,
        _ => null,
    };

    public static string GetLoginRequiredMessage()
        => "If you do not log in to Google Play Games,\nyou can not share the world record.\nDo you want to continue?";

    public static string GetEmptyTimeText() => EMPTY_TIME_TEXT;

    /// <summary>The lap-time text of a record time in seconds.</summary>
    public static string FormatRecordTime(float seconds) => LapTime.FormatLapTime(seconds);

    public static void Login(Action<bool>? onDone = null) { }

    public static void Logout() { }

    /// <summary>Asks for scores; nothing answers.</summary>
    public static void LoadScores(string leaderboardId, int topRows, int centeredRows, Action<bool, ulong, IReadOnlyDictionary<int, LeaderboardScore>?>? onLoaded) { }

    /// <summary>Reports a record; nothing answers.</summary>
    public static void ReportRecord(string leaderboardId, bool flag, Action<bool>? onDone) { }
}
