/*
 * Exercises the game's service layer on the desktop: adverts, analytics, remote settings, the
 * connection gate, the social facade, the rating popup, restart and leaderboard reports. Most
 * tests build a ProfileWorld, call a service directly and then compare callbacks, the log, the
 * preferences or the analytics file. Several services take their collaborators through static
 * fields, so tests that replace the race type, the reachability or the notice hook clear them
 * again in a finally block. The host is run forward only where a result is delayed, as with the
 * developer reward and the restart.
 */
using System.Text.Json;
using Velmora.Engine;
using Velmora.Game.Analytics;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Services;

public class ServiceTests
{
    /// <summary>
    /// Rereads the whole file at each call, so it reflects the events written up to that moment; a
    /// missing file gives no lines.
    /// </summary>
    static List<JsonElement> AnalyticsLines()
    {
        var path = JsonLinesAnalytics.FilePath;
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Turns every value into text, so numbers and strings are compared in the same form.
    /// </summary>
    static Dictionary<string, string> Params(JsonElement line)
        => line.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());

    [Fact]
    public void Interstitials_are_never_shown_on_the_desktop_and_call_their_close_action_at_once()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var ads = AdManager.Instance;
        var log = new List<string>();

        // Passes no failure action: the close action must run even when the optional ones are left
        // out.
        ads.ShowInterstitialAd(() => log.Add("close"), "crash_Campaign");
        ads.ShowInterstitialAd(() => log.Add("close2"), "finish_game_Campaign", () => log.Add("shown"), () => log.Add("fail"));
        Assert.Equal(["close", "close2"], log.Where(x => x.StartsWith("close", StringComparison.Ordinal)));
        // The order matters: a failed advert reports the failure first and closes afterwards.
        // "shown" is missing because nothing was displayed.
        Assert.Equal(["close", "fail", "close2"], log);
        Assert.Equal("finish_game_Campaign", AdManager.interstitialPlacement);

        // Advertising removed: only the close action, and the placement is not taken.
        log.Clear();
        // The full log is compared below, so a failure callback would show up beside the close.
        w.Data.removeAdvertise = true;
        ads.ShowInterstitialAd(() => log.Add("close"), "race_back_home", null, () => log.Add("fail"));
        Assert.Equal(["close"], log);
        Assert.Equal("finish_game_Campaign", AdManager.interstitialPlacement);

        // Within the interval: close at once, nothing reported.
        w.Data.removeAdvertise = false;
        log.Clear();
        // With this flag down the interval since the last advert counts as not yet over.
        ads.doneAdsInterval = false;
        ads.ShowInterstitialAd(() => log.Add("close"), "shop_back_home", null, () => log.Add("fail"));
        Assert.Equal(["close"], log);

        var failures = AnalyticsLines().Where(l => l.GetProperty("event").GetString() == "ad_track").Select(Params).ToList();
        // Four calls but two events: the calls made with advertising removed and within the
        // interval stop before the tracking.
        Assert.Equal(2, failures.Count);
        Assert.All(failures, p => Assert.Equal(("show_fail", "ad_not_ready", "inter"), (p["action_name"], p["network_error_info"], p["ad_format"])));
        Assert.Equal(["crash_Campaign", "finish_game_Campaign"], failures.Select(p => p["placement"]));
    }

    [Fact]
    public void Rewarded_ads_grant_only_when_ads_are_switched_off_for_a_developer()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var ads = AdManager.Instance;
        var messages = new List<string>();
        AdManager.showMessage = messages.Add;
        int rewards = 0, fails = 0;

        // Adverts are enabled here and none is available, so the call fails at once, with a
        // message and no reward.
        ads.ShowRewardedAd(() => rewards++, "get_cash_offer_main", () => fails++);
        Assert.Equal((0, 1), (rewards, fails));
        Assert.Equal(["No Ads Available"], messages);

        // With adverts switched off the reward is granted without one, though not inside the call:
        // the count is still 0 on return and becomes 1 within 0.3 seconds. The failure count stays
        // at the 1 from before.
        ads.adsEnable = false;
        ads.ShowRewardedAd(() => rewards++, "x2_daily_reward", () => fails++);
        Assert.Equal(0, rewards);
        w.Host.RunSeconds(0.3f);
        Assert.Equal((1, 1), (rewards, fails));
        Assert.Equal("x2_daily_reward", AdManager.rewardedPlacement);
    }

    [Fact]
    public void Analytics_go_to_the_data_folder_as_one_JSON_line_per_event_without_empty_or_NONE_values()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        // Appears as the "level" of the cash and checkpoint events below.
        w.Data.numLevelUnlock = 7;
        // Speed 2 and brake 1 add up to the upgrade_level of 3 expected in the checkpoint event.
        w.Data.selectPurchaseMotorbike!.upgradeSpeedLevel = 2;
        w.Data.selectPurchaseMotorbike.upgradeBrakeLevel = 1;

        AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, 250, "finish_reward");
        AnalyticsLogger.LogCheckpoint(2, 5);
        AnalyticsLogger.LogLevelResult("Amateur", 3, 0, 0, 0f, 0, Feature_LEVEL_STATUS.ACTION_NAME._start, Feature_LEVEL_STATUS.RESULT.NONE, "CLASSIC", 0);
        AnalyticsLogger.LogKnockoutMode(Feature_KNOCKOUT_MODE.ACTION_NAME._start, Feature_KNOCKOUT_MODE.RESULT.NONE, -1, 0);
        AnalyticsLogger.LogUpgrade("_speed", 2);
        // While a tournament is the current race, the level result below must write no line. The
        // hook is static, hence the finally block.
        AnalyticsLogger.currentRaceType = () => RaceType.Tournament;
        try
        {
            AnalyticsLogger.LogLevelResult("Pro", 8, 0, 1, 80f, 0, Feature_LEVEL_STATUS.ACTION_NAME._finish, Feature_LEVEL_STATUS.RESULT._win, "CLASSIC", 200);
        }
        finally
        {
            AnalyticsLogger.currentRaceType = null;
        }

        var lines = AnalyticsLines();
        // Six calls give five lines. The two level_status lines are the checkpoint and the
        // "Amateur" start; the "Pro" finish is the one left out.
        Assert.Equal(["cash", "level_status", "level_status", "knockout_mode", "upgrade_moto"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(GameData.deviceUniqueID, lines[0].GetProperty("user").GetString());
        Assert.Equal(new Dictionary<string, string> { ["type"] = "_in", ["position"] = "finish_reward", ["level"] = "7", ["cost"] = "250" }, Params(lines[0]));
        Assert.Equal(new Dictionary<string, string>
        {
            ["upgrade_level"] = "3", ["level"] = "7", ["action_name"] = "_check_point", ["item_id"] = "0", ["level_map"] = "5", ["check_point_index"] = "2",
        }, Params(lines[1]));
        var start = Params(lines[2]);
        // A result of NONE leaves the key out altogether instead of writing an empty value.
        Assert.False(start.ContainsKey("result"));
        Assert.False(start.ContainsKey("check_point_index"));
        // Zero is a real value and is kept: the duration of 0 seconds is written as "0".
        Assert.Equal(("_start", "0", "Amateur"), (start["action_name"], start["duration"], start["mode_campaign"]));
        // The position of -1 is written as it is, while the map index 0 becomes "_1", counted from
        // one.
        Assert.Equal(("-1", "_1", "_start"), (Params(lines[3])["position"], Params(lines[3])["map"], Params(lines[3])["action_name"]));
        Assert.False(Params(lines[3]).ContainsKey("result"));
        // An upgrade to level 2 does not carry the upgrade_max parameter.
        Assert.False(Params(lines[4]).ContainsKey("upgrade_max"));
    }

    [Fact]
    public void Remote_values_stay_at_their_built_in_defaults_and_the_AI_balance_reaches_the_profile()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        // Clears the ranges first, so the values checked at the end must have been put there by
        // the fetch.
        foreach (var e in d.mapAIPositionBalanceDatas) e.upgrade = new floatMinMax(0f, 0f);
        var remote = RemoteConfigControl.Instance;
        bool done = false;
        // Has to be set before InitializeFirebase, which completes the fetch before it returns.
        remote.OnFetchDone = () => done = true;

        remote.InitializeFirebase();

        Assert.True(done && remote.isDataFetched);
        Assert.Equal((30, 1, 5f, 1, -1), (RemoteConfigControl.interstitialAds_Interval, RemoteConfigControl.interstitialAds_MinLevel,
            RemoteConfigControl.respawn_immunitytime, RemoteConfigControl.inter_per_crash, RemoteConfigControl.inter_crash_max));
        Assert.Equal([6, 12, 16], RemoteConfigControl.rateLevels);
        Assert.Equal(3, RemoteConfigControl.IdsAdmobBidding.Count);
        Assert.Equal((-1.2f, -1f), (d.mapAIPositionBalanceDatas[0].upgrade.min, d.mapAIPositionBalanceDatas[0].upgrade.max));
        Assert.Equal(RemoteConfigControl.DEFAULT_AI_MAP_BALANCE, PlatformPrefs.GetString("ai_map_balance"));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The middle piece decides the first row: the 12 in its result is not in the text, so the
    /// default list was used and not the readable pieces.
    /// </summary>
    [Theory]
    [InlineData("6|x|16", new[] { 6, 12, 16 })]
    [InlineData("", new[] { 6, 12, 16 })]
    [InlineData("3|9|27|40", new[] { 3, 9, 27, 40 })]
    public void Rating_levels_fall_back_whole_when_a_piece_is_not_a_number(string text, int[] levels)
    {
        using var host = new HeadlessHost();
        RemoteConfigControl.levelRateData = text;
        RemoteConfigControl.ParseRateLevels();
        Assert.Equal(levels, RemoteConfigControl.rateLevels);
    }

    /// <summary>
    /// Trimming applies to both sides of each piece, and an empty text yields no identifiers.
    /// </summary>
    [Theory]
    [InlineData(" a | b |c ", new[] { "a", "b", "c" })]
    [InlineData("", new string[0])]
    public void Bidding_identifiers_lose_their_spaces(string text, string[] ids)
    {
        using var host = new HeadlessHost();
        RemoteConfigControl.id_Admob_Bidding = text;
        RemoteConfigControl.ParseBiddingIds();
        Assert.Equal(ids, RemoteConfigControl.IdsAdmobBidding);
    }

    [Fact]
    public void A_failed_fetch_reads_the_cache_and_keys_never_cached_keep_their_defaults()
    {
        using var w = new ProfileWorld();
        // Stored before the fetch and unlike the default of 1, so it reveals that the cache was
        // read. The other keys have no cached entry and keep their defaults, and the level list is
        // parsed from its default text.
        PlatformPrefs.SetInt("inter_per_crash", 3);
        RemoteConfigControl.service = new FailingFetch();

        RemoteConfigControl.Instance.InitializeFirebase();

        Assert.Equal(3, RemoteConfigControl.inter_per_crash);
        Assert.Equal(-1, RemoteConfigControl.inter_crash_max);
        Assert.Equal([6, 12, 16], RemoteConfigControl.rateLevels);
        Assert.False(RemoteConfigControl.Instance.isDataFetched);
    }

    /// <summary>
    /// The task itself completes, but the status is throttled and the values are null, which sends
    /// the control to the cache.
    /// </summary>
    sealed class FailingFetch : IRemoteConfigService
    {
        public void Fetch(IReadOnlyDictionary<string, object> defaults, Action<RemoteFetchResult> onDone)
            => onDone(new RemoteFetchResult(RemoteFetchTask.Completed, RemoteFetchStatus.Throttled, null, DateTime.Now, DateTime.Now));
    }

    [Fact]
    public void The_connection_gate_lets_early_players_through_without_a_network()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var gate = new GameObject("manager").AddComponent<InternetConnectionManager>();
        try
        {
            InternetConnectionManager.reachability = new FixedNetworkReachability(false);
            // A freshly loaded profile passes although the network is reported as unreachable.
            Assert.True(gate.HasInternetConnection());
            // With 4 levels unlocked the profile no longer counts as early, and the same
            // unreachable network now closes the gate.
            w.Data.numLevelUnlock = 4;
            Assert.False(gate.HasInternetConnection());

            bool retried = false;
            gate.Show(false, "\"Please connect to the internet to save your progress!\"");
            gate.onRetry = () => retried = true;
            gate.Retry();
            // Shown with retry not allowed and still offline, the gate ends up hidden after Retry,
            // without running the retry action.
            Assert.False(retried || gate.isShowing || gate.retryAllowed);
            InternetConnectionManager.reachability = new FixedNetworkReachability(true);
            Assert.True(gate.HasInternetConnection());
        }
        finally
        {
            // The fixed answer is static and must not carry over into other tests.
            InternetConnectionManager.reachability = null!;
        }
    }

    [Fact]
    public void The_platform_facade_answers_its_texts_and_ignores_sign_in()
    {
        Assert.Equal(PlatformKind.GooglePlayGames, SocialPlatform.GetPlatform());
        Assert.Equal("__:__.___", SocialPlatform.GetEmptyTimeText());
        Assert.StartsWith("If you do not log in", SocialPlatform.GetLoginRequiredMessage(), StringComparison.Ordinal);
        bool called = false;
        SocialPlatform.Login(_ => called = true);
        SocialPlatform.ReportRecord("wr_01", true, _ => called = true);
        SocialPlatform.Logout();
        // Sign-in, record report and sign-out finish without running a callback, so a caller must
        // not wait for an answer here.
        Assert.False(called);
    }

    [Fact]
    public void The_rating_popup_template_thanks_low_ratings_and_sends_high_ones_to_the_store_page()
    {
        GameSetup.Register();
        using var w = new ProfileWorld();
        w.Data.Load();
        var notices = new List<string>();
        RateGamePopup.showText = notices.Add;
        try
        {
            var popup = ObjectHelper.CloneResource<RateGamePopup>(RateGamePopup.TEMPLATE_PATH)!;
            int closed = 0;
            popup.CloseAction = () => closed++;
            popup.Show();
            Assert.True(popup.gameObject.activeSelf);
            Assert.All(popup.imagesStarGold, g => Assert.True(g!.activeSelf));
            popup.SelectStar(3);
            // Stars fill from the left, so choosing 3 leaves the first three gold.
            Assert.Equal([true, true, true, false, false], popup.imagesStarGold.Select(g => g!.activeSelf));

            popup.Submit();
            Assert.False(w.Data.isRated);
            Assert.Equal([RateGamePopup.THANKS], notices);
            Assert.Equal(1, closed);

            // Showing the popup again resets the choice: the 3 from before is gone, and the submit
            // below counts as five stars.
            popup.Show();
            popup.Submit(); // five stars: the desktop has no review flow, so the store page opens
            Assert.True(w.Data.isRated);
            Assert.Contains(w.Host.Log, e => e.Message == "Show store");
            Assert.False(popup.gameObject.activeSelf);
        }
        finally
        {
            // Clears the static hook, which would otherwise keep adding to this test's list.
            RateGamePopup.showText = null;
        }
    }

    [Fact]
    public void A_restart_of_the_application_starts_again_from_Initialize_in_process()
    {
        using var w = new ProfileWorld();
        // Leaves for another scene first, so finding Initialize active at the end proves that the
        // restart loaded it.
        w.Host.LoadScene(GameSetup.EmptyScene);

        AndroidNativeBridge.RestartApplication();
        // The check follows one step of the host, which lets the requested scene load take place.
        w.Host.Step();

        Assert.Equal("Initialize", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_score_report_reloads_its_board_at_once_or_not_at_all()
    {
        using var w = new ProfileWorld();
        int reloads = 0;
        bool? answer = null;
        // Both calls share the counter and the answer, and nothing runs the host in between. The
        // accepted report reloads the board within the call; the refused one must not.
        LeaderboardHelper.OnScoreReported(true, () => reloads++, ok => answer = ok);
        LeaderboardHelper.OnScoreReported(false, () => reloads++, ok => answer = ok);
        Assert.Equal(1, reloads);
        // The answer starts as null, which would fail here too, so the refused report has to run
        // its callback with false.
        Assert.False(answer);
    }
}
