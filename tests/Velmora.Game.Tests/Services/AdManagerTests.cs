/*
 * Checks how AdManager shows interstitial and rewarded ads, spaces them out, retries failed loads
 * and reports events and revenue. AdWorld plugs in a FakeAdNetwork that records each call; the
 * tests then play the network's part by calling the manager's On... methods and read the reported
 * events back with Of. Tests on a bare ProfileWorld run without that network and cover the
 * fallback behaviour. Game time moves only through Step and RunSeconds, so waits are checked just
 * before and just after they end.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;
using static Velmora.Game.Tests.Services.AnalyticsFile;

namespace Velmora.Game.Tests.Services;

public class AdManagerTests
{
    /// <summary>A profile, a scripted network that has come up, and a short interval.</summary>
    sealed class AdWorld : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the profile world exists before
        /// data is loaded or the manager is used.
        /// </summary>
        public readonly ProfileWorld W = new();
        public readonly FakeAdNetwork Net = new();
        public readonly AdManager Ads;

        /// <summary>
        /// The interval is in seconds. The network is assigned before Init so that the manager
        /// finds it there, and Start comes last because it plays the network reporting that it is
        /// up, which sets off the first loads.
        /// </summary>
        public AdWorld(int interval = 2)
        {
            W.Data.Load();
            // The tracker starts the remote values on its first frame: they must agree.
            File.WriteAllText(LocalFileRemoteConfig.FilePath, "{ \"interstitialAds_Interval\": " + interval + " }");
            RemoteConfigControl.interstitialAds_Interval = interval;
            AdManager.network = Net;
            Ads = AdManager.Instance;
            Ads.Init(true);
            Net.Start();
        }

        /// <summary>
        /// Compares whole call texts and counts from the start of the world, so "load inter"
        /// already stands at 1 from start-up unless the test clears the list.
        /// </summary>
        public int Count(string call) => Net.calls.Count(c => c == call);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Desktop_interstitials_close_at_once_and_report_only_when_no_ad_was_ready()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var ads = AdManager.Instance;
        var log = new List<string>();

        // This call passes no failure action, the next one does. Both must close at once, and in
        // the second the failure action runs before the close action while the shown action stays
        // unused.
        ads.ShowInterstitialAd(() => log.Add("close"), "crash_Campaign");
        ads.ShowInterstitialAd(() => log.Add("close2"), "finish_game_Campaign", () => log.Add("shown"), () => log.Add("fail"));
        Assert.Equal(["close", "fail", "close2"], log);
        Assert.Equal("finish_game_Campaign", AdManager.interstitialPlacement);

        // Advertising removed: only the close action, and the placement is not taken.
        log.Clear();
        w.Data.removeAdvertise = true;
        ads.ShowInterstitialAd(() => log.Add("close"), "race_back_home", null, () => log.Add("fail"));
        Assert.Equal(["close"], log);
        Assert.Equal("finish_game_Campaign", AdManager.interstitialPlacement);

        // Within the interval: close at once, nothing reported.
        w.Data.removeAdvertise = false;
        log.Clear();
        // False means the interval since the last ad is still running. It is set by hand here
        // instead of waiting for it.
        ads.doneAdsInterval = false;
        ads.ShowInterstitialAd(() => log.Add("close"), "shop_back_home", null, () => log.Add("fail"));
        Assert.Equal(["close"], log);

        var failures = Of("ad_track");
        // Four requests were made, but only the first two count as failures. Being ad-free or
        // inside the interval is an ordinary reason to show nothing.
        Assert.Equal(2, failures.Count);
        Assert.All(failures, p => Assert.Equal(("show_fail", "ad_not_ready", "inter", "applovin"),
            (p["action_name"], p["network_error_info"], p["ad_format"], p["ad_platform"])));
        Assert.Equal(["crash_Campaign", "finish_game_Campaign"], failures.Select(p => p["placement"]));
        // With no ad there is no source or unit to name, so the keys are left out instead of
        // written empty.
        Assert.All(failures, p => Assert.False(p.ContainsKey("ad_source") || p.ContainsKey("ad_unit_name")));
    }

    [Fact]
    public void An_interstitial_waits_for_the_first_interval_then_closes_once_when_it_leaves_the_screen()
    {
        using var a = new AdWorld();
        // The order matters: callbacks are registered before the matching load is requested, so a
        // load result cannot arrive with nobody listening.
        Assert.Equal(["init", "consent True", "inter callbacks", "load inter", "reward callbacks", "load reward"], a.Net.calls);
        Assert.True(a.Ads.isInitialized);
        // An ad is ready, so only the unfinished first interval can keep it off the screen.
        a.Net.interstitialReady = true;
        var log = new List<string>();

        a.Ads.ShowInterstitialAd(() => log.Add("close"), "finish_game_Campaign", () => log.Add("shown"));
        Assert.Equal(["close"], log);
        Assert.Equal(0, a.Count("show inter"));
        Assert.DoesNotContain(Of("ad_track"), p => p["action_name"] == "show_fail");

        a.W.Host.RunSeconds(2.1f);
        log.Clear();
        a.Ads.ShowInterstitialAd(() => log.Add("close"), "finish_game_Campaign", () => log.Add("shown"));
        Assert.Equal(1, a.Count("show inter"));
        // Once an ad is really shown, the close action has to wait until the ad leaves the screen.
        Assert.Empty(log);
        Assert.False(a.Ads.doneAdsInterval);

        a.Ads.OnInterstitialDisplayed(FakeAdNetwork.Info());
        Assert.Equal(["shown"], log);
        Assert.Equal(0f, AudioListener.volume);

        a.Ads.OnInterstitialHidden(FakeAdNetwork.Info());
        Assert.Equal(1f, AudioListener.volume);
        // One load came from start-up; the second is requested on closing, so that the next ad is
        // prepared in time.
        Assert.Equal(2, a.Count("load inter"));
        // A repeated hidden report finds the close action used up. Running it twice would carry
        // out the player's next step twice.
        a.Ads.OnInterstitialHidden(FakeAdNetwork.Info());
        Assert.Equal(["shown", "close"], log);

        // The interval restarted when the ad closed.
        a.W.Host.RunSeconds(1f);
        Assert.False(a.Ads.doneAdsInterval);
        // Together 2.1 seconds after closing, just over the 2 second interval. The ad's own time
        // on screen does not count towards it.
        a.W.Host.RunSeconds(1.1f);
        Assert.True(a.Ads.doneAdsInterval);
    }

    [Fact]
    public void Returning_from_an_ad_shows_no_return_interstitial_but_the_next_return_does()
    {
        using var a = new AdWorld();
        a.W.Host.RunSeconds(2.1f);
        a.Net.interstitialReady = true;
        // A null close action is allowed.
        a.Ads.ShowInterstitialAd(null, "shop_to_race");
        a.Ads.OnInterstitialHidden(FakeAdNetwork.Info());
        a.W.Host.RunSeconds(2.1f);
        // An ad is ready and the interval is over, so only the skip left behind by the first ad
        // can hold back the return interstitial.
        a.Net.interstitialReady = true;

        a.W.Host.Runtime.RaisePause(true);
        a.W.Host.Runtime.RaisePause(false);
        Assert.Equal(1, a.Count("show inter"));

        // The first return used up the skip, so this one shows an ad under the manager's own
        // "return_game" placement.
        a.W.Host.Runtime.RaisePause(true);
        a.W.Host.Runtime.RaisePause(false);
        Assert.Equal(2, a.Count("show inter"));
        Assert.Equal("return_game", AdManager.interstitialPlacement);
    }

    [Fact]
    public void A_rewarded_ad_grants_only_after_the_reward_and_never_when_closed_early_or_failing()
    {
        using var a = new AdWorld();
        int rewards = 0, fails = 0;
        // Makes an ad ready before each request, so no case below can fail merely for want of one.
        void Request()
        {
            a.Net.rewardedReady = true;
            a.Ads.ShowRewardedAd(() => rewards++, "get_multi_result_reward_Campaign", () => fails++);
        }

        Request();
        // Both flags are set by the request itself, before any callback arrives, so a pause and
        // resume around the ad is already covered.
        Assert.True(a.Ads.skipNextResumeAd && a.Ads.rewardedShowPending);
        a.Ads.OnRewardedDisplayed(FakeAdNetwork.Info());
        Assert.Equal(0f, AudioListener.volume);
        // Hidden without a reward means closed early: neither action runs, and the sound comes
        // back.
        a.Ads.OnRewardedHidden(FakeAdNetwork.Info());
        a.W.Host.RunSeconds(1f);
        Assert.Equal((0, 0), (rewards, fails));
        Assert.Equal(1f, AudioListener.volume);

        Request();
        a.Ads.OnRewardReceived(FakeAdNetwork.Info());
        // The grant is not made inside the callback but shortly after it, within the 0.3 seconds
        // run below.
        Assert.Equal(0, rewards);
        a.W.Host.RunSeconds(0.3f);
        Assert.Equal(1, rewards);
        // A rewarded ad restarts the interstitial interval too.
        Assert.False(a.Ads.doneAdsInterval);
        a.Ads.OnRewardedHidden(FakeAdNetwork.Info());
        a.W.Host.RunSeconds(0.5f);
        Assert.Equal(1, rewards);

        Request();
        a.Ads.OnRewardedDisplayFailed(FakeAdNetwork.Info(), new AdError("display broke", "net said no"));
        a.W.Host.RunSeconds(0.5f);
        // The single reward is from the second request. A display failure is reported as an event
        // but does not call the failure action, unlike having no ad at all.
        Assert.Equal((1, 0), (rewards, fails));
        var failure = Assert.Single(Of("ad_track"), p => p["action_name"] == "show_fail");
        Assert.Equal(("display broke", "net said no", "get_multi_result_reward_Campaign", "reward_ads", "Unity"),
            (failure["network_error_info"], failure["mediation_error_info"], failure["placement"], failure["ad_format"], failure["ad_source"]));
    }

    [Fact]
    public void Without_a_network_rewarded_ads_fail_with_a_message_and_developer_builds_grant_after_a_quarter_second()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var ads = AdManager.Instance;
        var messages = new List<string>();
        AdManager.showMessage = messages.Add;
        int rewards = 0, fails = 0;

        ads.ShowRewardedAd(() => rewards++, "get_cash_offer_main", () => fails++);
        Assert.Equal((0, 1), (rewards, fails));
        Assert.Equal(["No Ads Available"], messages);
        Assert.Equal("ad_not_ready", Assert.Single(Of("ad_track"))["network_error_info"]);

        // Switching ads off selects the developer path: the reward comes without an ad after 0.25
        // seconds, so not yet at 0.2 but by 0.3.
        ads.adsEnable = false;
        ads.ShowRewardedAd(() => rewards++, "x2_daily_reward", () => fails++);
        w.Host.RunSeconds(0.2f);
        Assert.Equal(0, rewards);
        w.Host.RunSeconds(0.1f);
        // The one failure is still that of the first request.
        Assert.Equal((1, 1), (rewards, fails));
        Assert.Equal("x2_daily_reward", AdManager.rewardedPlacement);
        // Only the earlier failure is on record; the grant without an ad reports nothing.
        Assert.Single(Of("ad_track"));
    }

    /// <summary>
    /// The wait is 2 to the power of the failure count, with the exponent held at 6: three failures
    /// give 8 seconds, six give 64, and so do seven or forty. Without the limit, forty failures
    /// would mean a wait of thousands of years.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void Failed_loads_wait_twice_as_long_each_time_up_to_64_seconds(int failures, float seconds)
        => Assert.Equal(seconds, AdManager.RetryDelay(failures));

    [Fact]
    public void A_failed_load_is_asked_again_after_its_wait_and_a_success_starts_the_sequence_over()
    {
        using var a = new AdWorld();
        // Drops the loads made at start-up, so the counts below are retries only.
        a.Net.calls.Clear();

        a.Ads.OnInterstitialLoadFailed("0123456789abcdef", new AdError("no fill", "waterfall empty"));
        a.W.Host.RunSeconds(1.9f);
        Assert.Equal(0, a.Count("load inter"));
        a.W.Host.RunSeconds(0.2f);
        Assert.Equal(1, a.Count("load inter"));

        // The second failure in a row waits 4 seconds, so nothing happens at 3.9 and the retry has
        // come by 4.1.
        a.Ads.OnInterstitialLoadFailed("0123456789abcdef", new AdError("no fill"));
        Assert.Equal(2, a.Ads.interstitialRetryAttempt);
        a.W.Host.RunSeconds(3.9f);
        Assert.Equal(1, a.Count("load inter"));
        a.W.Host.RunSeconds(0.2f);
        Assert.Equal(2, a.Count("load inter"));

        // A success sets the count to 0, which brings the next wait back to 2 seconds.
        a.Ads.OnInterstitialLoaded(FakeAdNetwork.Info());
        Assert.Equal(0, a.Ads.interstitialRetryAttempt);
        a.Ads.OnRewardedLoadFailed("0123456789abcdef", new AdError("timeout"));
        // Rewarded ads keep a count of their own; the two interstitial failures do not lengthen
        // their wait.
        Assert.Equal(1, a.Ads.rewardedRetryAttempt);

        var track = Of("ad_track");
        var loadFail = track.First(p => p["action_name"] == "load_fail");
        Assert.Equal(("no fill", "waterfall empty", "inter"), (loadFail["network_error_info"], loadFail["mediation_error_info"], loadFail["ad_format"]));
        // A load is not yet tied to a place in the game, so the event carries no placement.
        Assert.False(loadFail.ContainsKey("placement"));
        var loaded = Assert.Single(track, p => p["action_name"] == "load");
        Assert.Equal(("Unity", "0123456789abcdef"), (loaded["ad_source"], loaded["ad_unit_name"]));
    }

    [Fact]
    public void Revenue_collects_toward_the_threshold_and_resets_when_it_is_reached_exactly()
    {
        using var a = new AdWorld();
        var attribution = new List<AdRevenueRecord>();
        AdManager.trackAdRevenue = attribution.Add;
        RemoteConfigControl.taichi_Threshold = 0.5f;
        // The cached 0.25 plus the 0.25 reported next gives exactly 0.5, so reaching the threshold
        // is enough and the cache returns to 0. These amounts are exact in binary, which makes the
        // equality checks below reliable.
        PlatformPrefs.SetFloat(AdManager.TROAS_CACHE_KEY, 0.25f);

        a.Ads.ReportAdRevenue(FakeAdNetwork.Info(revenue: 0.25));
        Assert.Equal(0f, PlatformPrefs.GetFloat(AdManager.TROAS_CACHE_KEY));
        var threshold = Assert.Single(Of("ad_revenue_with_threshold"));
        Assert.Equal(("usd", "0.5"), (threshold["currency"], threshold["value"]));

        a.Ads.ReportAdRevenue(FakeAdNetwork.Info(revenue: 0.125));
        Assert.Equal(0.125f, PlatformPrefs.GetFloat(AdManager.TROAS_CACHE_KEY));
        Assert.Single(Of("ad_revenue_with_threshold"));
        // The total is kept apart from the threshold cache and is not reset: 0.25 + 0.125 = 0.375.
        // The amount placed in the cache by hand is not part of it.
        Assert.Equal(0.375f, PlatformPrefs.GetFloat(AdManager.TOTAL_REVENUE_KEY));

        // A missing ad record is ignored: still two paid impressions, and no exception.
        a.Ads.ReportAdRevenue(null);
        Assert.Equal(2, Of("paid_ad_impression").Count);
        Assert.Equal(new Dictionary<string, string>
        {
            ["ad_platform"] = "Applovin", ["ad_unit"] = "0123456789abcdef", ["ad_format"] = "INTER", ["ad_network"] = "Unity",
            ["currency"] = "usd", ["value"] = "0.25",
        }, Of("paid_ad_impression")[0]);
        // The attribution record takes the currency in capitals, while the analytics event above
        // uses lower case.
        Assert.Equal(("applovin_max_sdk", 0.25, "USD", "Unity"), (attribution[0].source, attribution[0].revenue, attribution[0].currency, attribution[0].networkName));
    }

    /// <summary>
    /// The network is recognised by part of its name, as the second row shows. Its impressions
    /// count only when the placement is among the bidding ids; for other networks the placement
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData("AdMob", "other-placement", false)]
    [InlineData("Google AdMob Native", "other-placement", false)]
    [InlineData("AdMob", "bid-2", true)]
    [InlineData("Unity", "anything", true)]
    public void The_second_networks_impressions_count_only_for_its_bidding_placements(string network, string placement, bool impression)
    {
        using var a = new AdWorld();
        RemoteConfigControl.id_Admob_Bidding = "bid-1|bid-2";
        // The ids come as one text separated by "|". Call this after changing the text, so that
        // the manager compares against the new list.
        RemoteConfigControl.ParseBiddingIds();

        a.Ads.ReportAdRevenue(FakeAdNetwork.Info(network, placement));

        // The paid impression is reported in either case; the bidding rule decides only about the
        // separate "ad_impression" event.
        Assert.Single(Of("paid_ad_impression"));
        Assert.Equal(impression ? 1 : 0, Of("ad_impression").Count);
        Assert.Contains(a.W.Host.Log, e => e.Message == (impression ? "ad_impression: Non Admob" : "ad_impression: Admob"));
    }

    [Fact]
    public void Impressions_count_the_milestone_counters_on_the_next_frame_and_report_the_show_once()
    {
        using var a = new AdWorld();
        // Starting values are kept so that the checks below measure growth and do not depend on
        // what the profile holds.
        int inter = BoringData.Instance.force_ad_count, reward = BoringData.Instance.reward_ad_count;
        a.Net.rewardedReady = true;
        a.Ads.ShowRewardedAd(null, "tournament_claim_suit");

        a.Ads.OnInterstitialRevenuePaid(FakeAdNetwork.Info());
        a.Ads.OnRewardedRevenuePaid(FakeAdNetwork.Info());
        a.Ads.OnRewardedRevenuePaid(FakeAdNetwork.Info());
        // Nothing changes inside the callbacks; the counters move only when the next frame runs.
        Assert.Equal((inter, reward), (BoringData.Instance.force_ad_count, BoringData.Instance.reward_ad_count));
        a.W.Host.Step();
        Assert.Equal((inter + 1, reward + 2), (BoringData.Instance.force_ad_count, BoringData.Instance.reward_ad_count));

        var shows = Of("ad_track").Where(p => p["action_name"] == "show").ToList();
        // Two paid reports for one rewarded ad raise its counter by 2 but give a single "show"
        // event, because the show is reported once per request.
        Assert.Equal(["inter", "reward_ads"], shows.Select(p => p["ad_format"]));
        Assert.Equal("tournament_claim_suit", shows[1]["placement"]);
    }

    [Fact]
    public void The_banner_visibility_is_kept_only_once_the_network_is_up()
    {
        using var w = new ProfileWorld();
        var ads = AdManager.Instance;
        // Ignored, not remembered: after the network comes up the caller has to ask again, as the
        // second call does.
        ads.SetBannerVisibility(true);
        Assert.False(ads.IsBannerVisible());
        ads.isInitialized = true;
        ads.SetBannerVisibility(true);
        Assert.True(ads.IsBannerVisible());
        Assert.Contains(w.Host.Log, e => e.Message == "ShowBanner");
    }

    [Fact]
    public void Malformed_account_settings_are_dropped_without_showing_the_value()
    {
        using var w = new ProfileWorld();
        var settings = DataAsset.CreateInstance<AdSettings>();
        settings.sdkKey = "secret-but-too-short";
        settings.interstitialAdUnitId = "0123456789ABCDEF";
        // Sixteen characters, the same length as the accepted id above, but not hexadecimal, so
        // the characters are checked as well as the length.
        settings.rewardedAdUnitId = "not hex at all!!";
        AdSettings.Install(settings);

        // Install clears the bad values in the object it was given. The valid id is kept with its
        // capitals unchanged.
        Assert.Equal(("", "0123456789ABCDEF", ""), (settings.sdkKey, settings.interstitialAdUnitId, settings.rewardedAdUnitId));
        Assert.DoesNotContain(w.Host.Log, e => e.Message.Contains("secret", StringComparison.Ordinal) || e.Message.Contains("not hex", StringComparison.Ordinal));
        // One message for each of the two dropped settings, and none for the accepted one.
        Assert.Equal(2, w.Host.Log.Count(e => e.Message.StartsWith("[AdSettings]", StringComparison.Ordinal)));
    }
}
