/*
 * Tests the connection popup that guards online features, the reachability check behind it, and
 * the lookup that sets the Vietnam location flag. The popup tests drive an
 * InternetConnectionManager by hand: Show opens it, simulated time lets the animation end, and
 * then Retry, close or a key acts on it. Reachability, lookup and flag are static on the manager,
 * so a test that depends on one sets it before the step that reads it.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;
using static Velmora.Game.Tests.Services.AnalyticsFile;

namespace Velmora.Game.Tests.Services;

public class ConnectivityTests
{
    static InternetConnectionManager NewGate() => new GameObject("manager").AddComponent<InternetConnectionManager>();

    [Fact]
    public void Early_players_pass_the_gate_without_a_network_and_later_ones_need_one()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var gate = NewGate();
        InternetConnectionManager.reachability = new FixedNetworkReachability(false);
        Assert.True(gate.HasInternetConnection());
        w.Data.numLevelUnlock = 4;
        Assert.False(gate.HasInternetConnection());
        InternetConnectionManager.reachability = new FixedNetworkReachability(true);
        Assert.True(gate.HasInternetConnection());
    }

    [Fact]
    public void Retry_while_offline_closes_rechecks_and_retries_nothing_and_only_once_per_showing()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        w.Data.numLevelUnlock = 10;
        var net = new FixedNetworkReachability(false);
        InternetConnectionManager.reachability = net;
        var gate = NewGate();
        int retried = 0;

        gate.Show(true, InternetConnectionManager.KNOCKOUT_MESSAGE);
        gate.onRetry = () => retried++;
        Assert.Equal(InternetConnectionManager.KNOCKOUT_MESSAGE, gate.contentText!.text);
        Assert.True(gate.isShowing && gate.retryGO!.activeSelf && gate.popup!.blocksRaycasts);
        gate.Retry(); // still animating in: nothing happens
        Assert.True(gate.isShowing);

        // Retry is ignored until the opening animation has finished and closable and retryAllowed
        // are set; 0.4 seconds is enough for that.
        w.Host.RunSeconds(0.4f);
        Assert.True(gate.closable && gate.retryAllowed);
        gate.Retry();
        w.Host.RunSeconds(0.4f);
        Assert.Equal(0, retried);
        Assert.False(gate.isShowing || gate.retryAllowed || gate.popup.blocksRaycasts);
        Assert.Equal(0f, gate.popup.alpha);
        Assert.Null(gate.onRetry);
        // One click is recorded for two Retry calls: the one made during the animation is not
        // logged either.
        Assert.Equal(["retry"], Of("click_button").Select(p => p["button_name"]));

        // A second showing allows a retry again; online, the waiting action runs once.
        gate.Show(false, InternetConnectionManager.SAVE_PROGRESS_MESSAGE);
        // Show with false hides the retry button, yet the Retry call below still works, so the
        // method does not depend on the button being visible.
        Assert.False(gate.retryGO.activeSelf);
        w.Host.RunSeconds(0.4f);
        gate.onRetry = () => retried++;
        // The gate holds this same object, so the change takes effect without assigning
        // reachability again.
        net.reachable = true;
        gate.Retry();
        w.Host.RunSeconds(0.4f);
        Assert.Equal(1, retried);
    }

    [Fact]
    public void Close_fades_the_popup_but_leaves_the_panel_as_it_was()
    {
        using var w = new ProfileWorld();
        var gate = NewGate();
        gate.Show(true, "x");
        w.Host.RunSeconds(0.4f);

        gate.OnClickClose();
        w.Host.RunSeconds(0.4f);

        Assert.Equal(0f, gate.popup!.alpha);
        Assert.False(gate.popup.blocksRaycasts);
        // Closing fades popup alone; canvasGroup and rectTransform keep their shown values, and
        // the panel does not travel to hiddenPosition.
        Assert.Equal(1f, gate.canvasGroup!.alpha);
        Assert.Equal(gate.shownPosition, gate.rectTransform!.anchoredPosition);
        Assert.Equal(gate.hiddenPosition, gate.shownPosition + InternetConnectionManager.HIDDEN_OFFSET);
        Assert.Equal(("internet_popup", "close"), (Of("click_button")[0]["position"], Of("click_button")[0]["button_name"]));
    }

    [Fact]
    public void Back_closes_the_popup_and_the_default_key_retries()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var gate = NewGate();
        gate.Show(true, "x");
        w.Host.RunSeconds(0.4f);
        Screens.ScreenFixtures.Press(w.Host, KeyCode.Escape);
        Assert.False(gate.isShowing || gate.popup!.blocksRaycasts);

        gate.Show(true, "x");
        w.Host.RunSeconds(0.4f);
        int retried = 0;
        gate.onRetry = () => retried++;
        Screens.ScreenFixtures.Press(w.Host, KeyCode.Return);
        w.Host.RunSeconds(0.4f);
        Assert.Equal(1, retried);
        Assert.False(gate.retryAllowed);
    }

    [Fact]
    public void The_device_check_runs_off_the_game_thread_and_a_read_never_waits_for_it()
    {
        using var release = new ManualResetEventSlim(false);
        // probeThread starts as the game thread, so the last assertion fails if the probe never
        // ran or ran here.
        int gameThread = Environment.CurrentManagedThreadId, probeThread = gameThread;
        var device = new DeviceNetworkReachability(() =>
        {
            probeThread = Environment.CurrentManagedThreadId;
            release.Wait();
            return true;
        });

        // The probe is blocked until release is set, so a read that waited for it would hang here;
        // instead it answers false, the value before any result.
        Assert.False(device.isReachable);
        Assert.False(device.isReachable);
        release.Set();
        // The answer arrives on another thread, so the test polls hasAnswered, for at most 10
        // seconds, before it reads the result.
        Assert.True(SpinWait.SpinUntil(() => device.hasAnswered, TimeSpan.FromSeconds(10)));
        Assert.True(device.isReachable);
        Assert.NotEqual(gameThread, probeThread);
    }

    /// <summary>
    /// Rows with a country code start from the opposite flag, so the change is visible: VN sets it,
    /// fr clears it. Without a code, or with text that is not JSON, the flag keeps its earlier
    /// value of true.
    /// </summary>
    [Theory]
    [InlineData("{\"country\":\"Vietnam\",\"countryCode\":\"VN\"}", false, true)]
    [InlineData("{\"country\":\"France\",\"countryCode\":\"fr\"}", true, false)]
    [InlineData("{\"country\":\"Somewhere\"}", true, true)]
    [InlineData("not json", true, true)]
    [InlineData("", true, true)]
    public void A_location_answer_decides_the_flag_only_through_its_country_code(string body, bool before, bool after)
    {
        using var host = new HeadlessHost();
        InternetConnectionManager.IsLocationVietNam = before;
        InternetConnectionManager.ApplyLookupAnswer(body);
        Assert.Equal(after, InternetConnectionManager.IsLocationVietNam);
    }

    [Fact]
    public void A_failing_location_lookup_clears_the_flag()
    {
        using var w = new ProfileWorld();
        DeviceLanguage.overrideLanguage = SystemLanguage.English;
        try
        {
            // Starts as true so that clearing can be seen. A failed request differs from an
            // unreadable answer, which leaves the flag as it was.
            InternetConnectionManager.IsLocationVietNam = true;
            InternetConnectionManager.locationLookup = () => Task.FromException<string>(new HttpRequestException("no route"));
            NewGate().CheckLocationVietnam();
            w.Host.RunFrames(3);
            Assert.False(InternetConnectionManager.IsLocationVietNam);
        }
        finally
        {
            DeviceLanguage.overrideLanguage = null;
        }
    }
}
