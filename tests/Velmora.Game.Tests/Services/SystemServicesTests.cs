/*
 * Drives the notification controller, the Android bridge and the start-up scene inside a headless
 * host, and checks what they leave in preferences, logs and recorded calls. A test opens its own
 * ProfileWorld, puts its doubles into static hooks such as NotificationController.system,
 * NotificationController.clock or TrackerController.backend, and only then adds the component or
 * loads the scene that uses them. Frames are stepped by hand, because start-up work and lent
 * services only show their effect after a step. Results are read from static fields and stores, so
 * the order of hook, start, step and assert matters.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Services;

public class SystemServicesTests
{
    /// <summary>
    /// Turns a call into one line of text, so that a single list comparison checks the calls, their
    /// arguments and their order together.
    /// </summary>
    sealed class RecordingNotifications : ILocalNotifications
    {
        public readonly List<string> calls = new();
        public void RegisterChannelGroup(string id, string name) => calls.Add("group " + id);
        public void RegisterChannel(NotificationChannel channel) => calls.Add("channel " + channel.id + " in " + channel.group);
        /// <summary>
        /// The "s" format with the invariant culture gives 2024-03-11T07:00:00 on any machine. The
        /// notification text is left out of the line, so a change to it goes unnoticed here.
        /// </summary>
        public void Send(string channelId, string title, string text, DateTime fireTime) => calls.Add("send " + channelId + " " + fireTime.ToString("s", CultureInfo.InvariantCulture) + " " + title);
        public void CancelAllDisplayed() => calls.Add("cancel displayed");
        public void CancelAllScheduled() => calls.Add("cancel scheduled");
        public Func<bool> RequestPermission()
        {
            calls.Add("permission");
            // The answer stays false, yet the first test finds PERMISSION_KEY at 1 after one
            // frame: the key does not wait for a true answer.
            return () => false;
        }
    }

    [Fact]
    public void The_first_start_fixes_the_reminder_a_day_ahead_and_asks_for_permission_once()
    {
        using var w = new ProfileWorld();
        var now = new DateTime(2024, 3, 10, 8, 0, 0, DateTimeKind.Local);
        // The lambda captures the variable and not its value, so assigning now further down moves
        // the controller's clock as well.
        NotificationController.clock = () => now;
        var system = new RecordingNotifications();
        NotificationController.system = system;

        new GameObject("n1").AddComponent<NotificationController>();
        w.Host.Step();
        Assert.Equal(["group Main", "channel channel_id in Main", "permission"], system.calls);
        // 8:00 on 10 March plus 23 hours is 7:00 on 11 March, an hour short of a full day.
        Assert.Equal(now.AddHours(23), NotificationController.fireTime);
        Assert.Equal(1, PlatformPrefs.GetInt(NotificationController.PERMISSION_KEY));

        // A later start keeps the time and asks nothing.
        system.calls.Clear();
        // The clock now stands at 13 March, past the stored 11 March 7:00. The second start must
        // still keep the stored time, even though it has gone by.
        now = now.AddDays(3);
        var second = new GameObject("n2").AddComponent<NotificationController>();
        w.Host.Step();
        Assert.DoesNotContain("permission", system.calls);
        Assert.Equal(new DateTime(2024, 3, 11, 7, 0, 0, DateTimeKind.Local), NotificationController.fireTime);
        Assert.True(second.permissionRequested);
        // The time is stored as the decimal text of DateTime.ToBinary, so it is parsed as a long
        // before it is turned back into a date.
        Assert.Equal(new DateTime(2024, 3, 11, 7, 0, 0, DateTimeKind.Local),
            DateTime.FromBinary(long.Parse(PlatformPrefs.GetString(NotificationController.FIRE_TIME_KEY), CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Going_away_schedules_the_reminder_and_coming_back_removes_every_one()
    {
        using var w = new ProfileWorld();
        var system = new RecordingNotifications();
        NotificationController.system = system;
        NotificationController.clock = () => new DateTime(2024, 3, 10, 8, 0, 0, DateTimeKind.Local);
        new GameObject("n").AddComponent<NotificationController>();
        w.Host.Step();
        // Drops the registration and permission lines of the start, leaving only what the two
        // pause events cause.
        system.calls.Clear();

        // No frame is stepped after these events, so the controller has to send and cancel inside
        // the pause handler itself.
        w.Host.Runtime.RaisePause(true);
        w.Host.Runtime.RaisePause(false);

        // The space at the end belongs to the title, which the recorder writes last.
        Assert.Equal(["send channel_id 2024-03-11T07:00:00 It's time to RACE! 🏁 ", "cancel displayed", "cancel scheduled"], system.calls);
        Assert.Contains(w.Host.Log, e => e.Message == "Pause True");
    }

    [Fact]
    public void An_unreadable_stored_reminder_time_is_set_again()
    {
        using var w = new ProfileWorld();
        // This text cannot be parsed as a number. The start must neither throw nor keep it, but
        // fall back to the same 23 hours as a first start.
        PlatformPrefs.SetString(NotificationController.FIRE_TIME_KEY, "not a time");
        var now = new DateTime(2024, 3, 10, 8, 0, 0, DateTimeKind.Local);
        NotificationController.clock = () => now;
        new GameObject("n").AddComponent<NotificationController>();
        w.Host.Step();
        Assert.Equal(now.AddHours(23), NotificationController.fireTime);
    }

    [Fact]
    public void The_clipboard_service_is_lent_on_the_next_frame_and_an_unknown_one_is_reported()
    {
        using var w = new ProfileWorld();
        // The callback is only queued here. The clipboard is therefore checked after the Step
        // below, and the cast holds because this service name lends a ClipboardService.
        AndroidNativeBridge.UseSystemService(AndroidNativeBridge.CLIPBOARD_SERVICE, s => ((ClipboardService)s).SetPrimaryClip("id", "Velmora ID: 42"));
        bool called = false;
        // For a name the bridge does not know, the callback must not run at all. The flag is read
        // after the frame in which it would have been called.
        AndroidNativeBridge.UseSystemService("VIBRATOR_SERVICE", _ => called = true);
        w.Host.Step();

        Assert.Equal("Velmora ID: 42", Clipboard.text);
        Assert.False(called);
        Assert.Contains(w.Warnings, m => m.Contains("VIBRATOR_SERVICE", StringComparison.Ordinal));
        // Neither path exists. Scanning and sharing a missing file must get by without a logged
        // error.
        AndroidNativeBridge.ScanMediaFile(Path.Combine(w.Host.DataPath, "missing.jpg"));
        AndroidNativeBridge.ShareImage("Velmora", "Velmora", Path.Combine(w.Host.DataPath, "missing.jpg"), "image/jpeg");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_restart_of_the_application_starts_again_from_Initialize_in_process()
    {
        using var w = new ProfileWorld();
        // Starts from another scene, so that finding Initialize active at the end can only come
        // from the restart.
        w.Host.LoadScene(GameSetup.EmptyScene);

        AndroidNativeBridge.RestartApplication();
        w.Host.Step();

        Assert.Equal("Initialize", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_start_up_scene_starts_each_service_once_per_run()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        w.Host.LoadScene(PreInitialize.NEXT_LOAD_LEVEL_NAME);
        w.Host.RunFrames(3);
        // The same scene is loaded a second time in one run. A service that did not check for an
        // existing instance would now be there twice, and the remote configuration would log its
        // ready line twice.
        w.Host.LoadScene(PreInitialize.NEXT_LOAD_LEVEL_NAME);
        w.Host.RunFrames(3);

        Assert.Single(EngineObject.FindObjectsOfType<NotificationController>());
        Assert.Single(EngineObject.FindObjectsOfType<GDPRScript>());
        Assert.True(RemoteConfigControl.Instance.isDataFetched);
        Assert.Equal([6, 12, 16], RemoteConfigControl.rateLevels);
        Assert.Equal(1, w.Host.Log.Count(e => e.Message == "RemoteConfig configured and ready!"));
    }

    /// <summary>An analytics back end whose dependency check fails, or never answers.</summary>
    sealed class UnavailableAnalytics(bool answers) : Velmora.Game.Analytics.IAnalyticsBackend
    {
        /// <summary>
        /// With answers true the callback runs at once, inside the call, with a failure. With false
        /// it is never called, so code that waits only for the callback would hang.
        /// </summary>
        public void CheckDependencies(Action<bool, string> onDone)
        {
            if (answers) onDone(false, "Missing");
        }

        public void SetUserId(string id) { }
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) { }
        public void SetUserProperty(string name, string value) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Remote_values_arrive_when_the_analytics_check_fails_or_never_answers(bool answers)
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        // The backend has to be in place before the scene loads, since loading is what starts the
        // services that ask it.
        Velmora.Game.Analytics.TrackerController.backend = new UnavailableAnalytics(answers);
        // The bar separates the levels: "3|9" must arrive as [3, 9], which differs from the 6, 12,
        // 16 seen in the test above.
        File.WriteAllText(LocalFileRemoteConfig.FilePath, "{ \"levelRateData\": \"3|9\" }");
        w.Host.LoadScene(PreInitialize.NEXT_LOAD_LEVEL_NAME);
        w.Host.RunFrames(3);

        Assert.False(Velmora.Game.Analytics.TrackerController.Instance.firebaseIsReady);
        Assert.True(RemoteConfigControl.Instance.isDataFetched);
        Assert.Equal([3, 9], RemoteConfigControl.rateLevels);
        // The error belongs to the failed answer alone. A check that stays silent logs no such
        // error, and in both cases the values are there within three frames.
        Assert.Equal(answers, w.Errors.Contains("google rc failed"));
    }
}
