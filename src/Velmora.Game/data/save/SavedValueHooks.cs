using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What the saved item values need from parts of the game built elsewhere: the profile's key prefix
/// and the OK popup for over-limit messages. Until those parts set the hooks, the prefix is the
/// guest profile's and a message goes to the log.
/// </summary>
public static class SavedValueHooks
{
    public const string DEFAULT_PROFILE_PREFIX = "[GameData] ";

    /// <summary>The profile's key prefix; the profile sets this to its own.</summary>
    public static Func<string>? profilePrefix;

    /// <summary>
    /// Shows an over-limit message; the popup wires this to an OK popup with its default title,
    /// the shade and its default auto-close time.
    /// </summary>
    public static Action<string>? showOverMessage;

    internal static string ProfilePrefix => profilePrefix?.Invoke() ?? DEFAULT_PROFILE_PREFIX;

    internal static void ShowOverMessage(string message)
    {
        var show = showOverMessage;
        if (show is null)
        {
            Debug.Log("[Popup] " + message);
            return;
        }
        try
        {
            show(message);
        }
        catch (Exception e)
        {
            // A popup that fails must not stop the value from being saved.
            Debug.LogException(e);
        }
    }
}

/// <summary>The local wall clock the saved values count with; tests may set their own.</summary>
public static class SaveClock
{
    internal static Func<DateTime>? s_now;

    public static DateTime now => s_now?.Invoke() ?? DateTime.Now;

    /// <summary>The local date as yyyymmdd.</summary>
    public static int DateNumber(DateTime t) => t.Year * 10000 + t.Month * 100 + t.Day;
}
