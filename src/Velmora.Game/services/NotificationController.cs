using System.Collections;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The title and text of one reminder.</summary>
[Serializable]
public sealed class NotificationMessage
{
    public string title = "";
    public string text = "";
}

/// <summary>A notification channel as the system shows it in its settings.</summary>
public sealed record NotificationChannel(string id, string name, string description, string group);

/// <summary>The system's local notifications.</summary>
public interface ILocalNotifications
{
    void RegisterChannelGroup(string id, string name);

    void RegisterChannel(NotificationChannel channel);

    void Send(string channelId, string title, string text, DateTime fireTime);

    void CancelAllDisplayed();

    void CancelAllScheduled();

    /// <summary>Asks for the permission; the answer's pending flag is read frame by frame.</summary>
    Func<bool> RequestPermission();
}

/// <summary>The desktop has no notification centre: every call is a line in the log.</summary>
public sealed class LoggedNotifications : ILocalNotifications
{
    public void RegisterChannelGroup(string id, string name) { }

    public void RegisterChannel(NotificationChannel channel) { }

    public void Send(string channelId, string title, string text, DateTime fireTime)
        => Debug.Log("[Notifications] would remind at " + fireTime.ToString("u", CultureInfo.InvariantCulture) + ": " + title);

    public void CancelAllDisplayed() { }

    public void CancelAllScheduled() => Debug.Log("[Notifications] reminders cleared");

    public Func<bool> RequestPermission() => static () => false;
}

/// <summary>
/// One local reminder to come back: scheduled whenever the game goes to the background, at a
/// time fixed 23 hours after the first start, and removed when the game comes back.
/// </summary>
public sealed class NotificationController : Behaviour
{
    public const string FIRE_TIME_KEY = "::::%%%:::";
    public const string PERMISSION_KEY = "isRequestNotification";
    public const string GROUP_ID = "Main";
    public const string GROUP_NAME = "Main notifications";
    public static readonly TimeSpan FIRST_DELAY = TimeSpan.FromHours(23);

    static readonly RunLocal<ILocalNotifications> s_system = new(() => new LoggedNotifications());
    static readonly RunLocal<DateTime> s_fireTime = new();

    /// <summary>The system's notifications; the desktop's logs them.</summary>
    public static ILocalNotifications system { get => s_system.Value; set => s_system.Value = value ?? new LoggedNotifications(); }

    /// <summary>The reminder's time, fixed once per installation.</summary>
    public static DateTime fireTime { get => s_fireTime.Value; set => s_fireTime.Value = value; }

    static readonly RunLocal<Func<DateTime>?> s_clock = new();

    /// <summary>The clock (tests move it); null is the system's.</summary>
    public static Func<DateTime>? clock { get => s_clock.Value; set => s_clock.Value = value; }

    static DateTime now() => clock?.Invoke() ?? DateTime.Now;

    public NotificationMessage[] messages =
    [
        new() { title = "It's time to RACE! 🏁 ", text = "“New tournament unlocked! Let's show them who's the champion! 🔥”" },
    ];

    public string channelId = "channel_id";

    [NonSerialized] public bool permissionRequested;

    public override void Start()
    {
        fireTime = ReadOrFixFireTime();
        Debug.Log("Time To Noti " + fireTime.ToString(CultureInfo.InvariantCulture));
        var sys = system;
        sys.RegisterChannelGroup(GROUP_ID, GROUP_NAME);
        sys.RegisterChannel(new NotificationChannel(channelId, "Default Channel", "Generic notifications", GROUP_ID));

        permissionRequested = PlatformPrefs.GetInt(PERMISSION_KEY, 0) == 1;
        if (!permissionRequested)
        {
            permissionRequested = true;
            PlatformPrefs.SetInt(PERMISSION_KEY, 1);
            PlatformPrefs.Save();
            StartCoroutine(RequestPermissionRoutine(sys.RequestPermission()));
        }
        DontDestroyOnLoad(gameObject);
    }

    // The stored time, as the binary date-time's decimal text; a missing or unreadable entry is made anew.
    static DateTime ReadOrFixFireTime()
    {
        string text = PlatformPrefs.GetString(FIRE_TIME_KEY, "");
        if (text.Length > 0 && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            try
            {
                return DateTime.FromBinary(binary);
            }
            catch (ArgumentException)
            {
                Debug.LogWarning("[Notifications] the stored reminder time does not read; a new one is set");
            }
        }
        var time = now() + FIRST_DELAY;
        PlatformPrefs.SetString(FIRE_TIME_KEY, time.ToBinary().ToString(CultureInfo.InvariantCulture));
        PlatformPrefs.Save();
        return time;
    }

    static IEnumerator RequestPermissionRoutine(Func<bool> pending)
    {
        while (pending()) yield return null;
    }

    public override void OnApplicationPause(bool paused)
    {
        Debug.Log("Pause " + paused);
        if (paused) ScheduleReminder();
        else
        {
            system.CancelAllDisplayed();
            system.CancelAllScheduled();
        }
    }

    void ScheduleReminder()
    {
        if (messages.Length == 0) return;
        SendNotification(messages[0].title, messages[0].text, fireTime);
    }

    /// <summary>Sends one notification on the game's channel.</summary>
    public void SendNotification(string title, string text, DateTime time) => system.Send(channelId, title, text, time);
}
