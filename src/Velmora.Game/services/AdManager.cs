using System.Collections;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// The gateway to advertising: interstitials at named moments with the game's pacing rules, and
/// rewarded ads whose reward runs only when watched to the end. Failed loads are retried with a
/// growing wait, the game is silent while an ad is on screen, and every step is reported. On the
/// desktop the network plays the game's own advert card (<see cref="DesktopAdNetwork"/>).
/// </summary>
public sealed class AdManager : ManagedSingleton<AdManager>
{
    public const float REWARD_GRANT_DELAY = 0.25f;

    /// <summary>Back-off of failed loads: 2^min(6, failures) seconds.</summary>
    public const int MAX_RETRY_EXPONENT = 6;

    public const string FORMAT_INTER = "inter";
    public const string FORMAT_REWARD = "reward_ads";
    public const string TRACK_PLATFORM = "applovin";
    public const string NOT_READY = "ad_not_ready";
    public const string NO_ADS_MESSAGE = "No Ads Available";

    public const string TROAS_CACHE_KEY = "TaichiTroasCache";
    public const string TOTAL_REVENUE_KEY = "Total_Revenue";

    sealed class Shared
    {
        public Action? onInterstitialClosed, onInterstitialShown, onInterstitialFailed, onRewardEarned;
        public string? interstitialPlacement, rewardedPlacement;
        public IAdNetwork network = new DesktopAdNetwork();
        public Action<string>? showMessage;
        public Action<AdRevenueRecord>? trackAdRevenue;
    }

    static readonly RunLocal<Shared> s_shared = new(() => new Shared());

    /// <summary>The network of this run; the desktop's plays the game's own advert card.</summary>
    public static IAdNetwork network { get => s_shared.Value.network; set => s_shared.Value.network = value ?? new DesktopAdNetwork(); }

    /// <summary>Shows a short system message (the central manager installs its toast); none logs it.</summary>
    public static Action<string>? showMessage { get => s_shared.Value.showMessage; set => s_shared.Value.showMessage = value; }

    /// <summary>The attribution service's ad-revenue tracking; none installed sends nothing.</summary>
    public static Action<AdRevenueRecord>? trackAdRevenue { get => s_shared.Value.trackAdRevenue; set => s_shared.Value.trackAdRevenue = value; }

    public static Action? onInterstitialClosed => s_shared.Value.onInterstitialClosed;
    public static Action? onInterstitialShown => s_shared.Value.onInterstitialShown;
    public static Action? onInterstitialFailed => s_shared.Value.onInterstitialFailed;
    public static Action? onRewardEarned => s_shared.Value.onRewardEarned;
    public static string? interstitialPlacement => s_shared.Value.interstitialPlacement;
    public static string? rewardedPlacement => s_shared.Value.rewardedPlacement;

    /// <summary>The interstitial interval has elapsed.</summary>
    [NonSerialized] public bool doneAdsInterval = true;

    /// <summary>When false, rewarded requests are granted without an ad (developer builds).</summary>
    [NonSerialized] public bool adsEnable = true;

    [NonSerialized] public bool bannerVisible;
    [NonSerialized] public bool isInitialized;

    /// <summary>Runs once when the network reports itself up (at once for listeners added later).</summary>
    public void WhenInitialized(Action action)
    {
        if (isInitialized) action();
        else _onInitialized += action;
    }

    [NonSerialized] Action? _onInitialized;
    [NonSerialized] public int interstitialRetryAttempt;
    [NonSerialized] public int rewardedRetryAttempt;

    /// <summary>The second network's names, under which its revenue is reported.</summary>
    [NonSerialized] public string[] admobNetworkNames = ["Google AdMob", "Google AdMob Native", "AdMob Native", "AdMob"];

    /// <summary>An ad was put on screen: the next return to the foreground shows no interstitial.</summary>
    [NonSerialized] public bool skipNextResumeAd;

    /// <summary>A rewarded ad is on screen and its impression has not been reported yet.</summary>
    [NonSerialized] public bool rewardedShowPending;

    /// <summary>How the latest rewarded ad put on screen is doing (screens that wait for its end read it).</summary>
    [NonSerialized] public RewardedAdState rewardedState;

    /// <summary>What the consent step handed to <see cref="Init"/>: consent is recorded only when it was given.</summary>
    [NonSerialized] public bool userConsent;

    [NonSerialized] Coroutine? intervalRoutine;
    [NonSerialized] Action? _loadInterstitial, _loadRewarded;

    static readonly Action s_countForceAd = static () => BoringData.Instance.CountForceAd();
    static readonly Action s_countRewardAd = static () => BoringData.Instance.CountRewardAd();

    // The milestone counters are kept off the network's callback, on the next frame.
    static void QueueNextFrame(Action action)
    {
        RunOnGameThread.instance?.Alive();
        RunOnGameThread.Run(action);
    }

    static bool advertisingRemoved => GameData.instance.removeAdvertise;

    static string interstitialUnit => AdSettings.instance.interstitialAdUnitId;
    static string rewardedUnit => AdSettings.instance.rewardedAdUnitId;

    // The game is silent while an ad is on screen.
    static void SetAdVolume(float volume) => AudioListener.volume = volume;

    /// <summary>
    /// Starts the network and the first interstitial interval (the consent step calls it once).
    /// <paramref name="consentGranted"/> is what the player's consent allows; without it adverts are
    /// not personalised.
    /// </summary>
    public void Init(bool consentGranted)
    {
        userConsent = consentGranted;
        network.Initialize(AdSettings.instance.sdkKey, OnNetworkInitialized);
        // Not kept in intervalRoutine: a later restart of the interval does not stop this one.
        StartCoroutine(IntervalWait());
    }

    void OnNetworkInitialized()
    {
        var n = network;
        n.SetHasUserConsent(userConsent);
        if (!userConsent) Debug.Log("[AdManager] no consent recorded: adverts are not personalised");
        n.RegisterInterstitialCallbacks(this);
        LoadInterstitial();
        n.RegisterRewardedCallbacks(this);
        LoadRewardedAd();
        isInitialized = true;
        var waiting = _onInitialized;
        _onInitialized = null;
        waiting?.Invoke();
    }

    IEnumerator IntervalWait()
    {
        doneAdsInterval = false;
        yield return new WaitForSecondsRealtime(RemoteConfigControl.interstitialAds_Interval);
        doneAdsInterval = true;
    }

    /// <summary>Restarts the interstitial interval.</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        if (intervalRoutine is not null) StopCoroutine(intervalRoutine);
        intervalRoutine = StartCoroutine(IntervalWait());
    }

    public void LoadInterstitial()
    {
        if (advertisingRemoved || !network.IsInitialized() || network.IsInterstitialReady(interstitialUnit)) return;
        network.LoadInterstitial(interstitialUnit);
        Track(Feature_AD_TRACK.ACTION_NAME.request, FORMAT_INTER);
    }

    public void LoadRewardedAd()
    {
        if (!network.IsInitialized()) return;
        network.LoadRewarded(rewardedUnit);
        Track(Feature_AD_TRACK.ACTION_NAME.request, FORMAT_REWARD);
    }

    /// <summary>The wait before the next load after <paramref name="failures"/> failures in a row: 2, 4, .. 64, then 64.</summary>
    public static float RetryDelay(int failures) => 1 << Math.Clamp(failures, 0, MAX_RETRY_EXPONENT);

    /// <summary>
    /// An interstitial at a named moment. <paramref name="onClose"/> runs exactly once: at once when
    /// advertising is removed, the interval has not passed or no ad is ready (then after
    /// <paramref name="onFail"/>), otherwise when the shown ad leaves the screen or fails to show.
    /// </summary>
    public void ShowInterstitialAd(Action? onClose, string placement, Action? onShown = null, Action? onFail = null)
    {
        Debug.Log("============= Show Inter " + placement + " ================");
        if (advertisingRemoved)
        {
            onClose?.Invoke();
            return;
        }
        var s = s_shared.Value;
        s.interstitialPlacement = placement;
        if (!doneAdsInterval)
        {
            onClose?.Invoke();
            return;
        }
        if (network.IsInterstitialReady(interstitialUnit))
        {
            skipNextResumeAd = true;
            doneAdsInterval = false;
            s.onInterstitialClosed = onClose;
            s.onInterstitialShown = onShown;
            s.onInterstitialFailed = onFail;
            network.ShowInterstitial(interstitialUnit);
            return;
        }
        onFail?.Invoke();
        onClose?.Invoke();
        Track(Feature_AD_TRACK.ACTION_NAME.show_fail, FORMAT_INTER, placement, NOT_READY);
    }

    /// <summary>A rewarded ad; <paramref name="onReward"/> runs only when the reward was earned.</summary>
    public void ShowRewardedAd(Action? onReward, string placement, Action? onFail = null)
    {
        var s = s_shared.Value;
        if (!adsEnable)
        {
            s.onRewardEarned = onReward;
            s.rewardedPlacement = placement;
            StartCoroutine(GrantReward());
            return;
        }
        s.rewardedPlacement = placement;
        if (network.IsRewardedReady(rewardedUnit))
        {
            skipNextResumeAd = true;
            rewardedShowPending = true;
            rewardedState = RewardedAdState.OnScreen;
            s.onRewardEarned = onReward;
            network.ShowRewarded(rewardedUnit);
            return;
        }
        Track(Feature_AD_TRACK.ACTION_NAME.show_fail, FORMAT_REWARD, placement, NOT_READY);
        onFail?.Invoke();
        if (showMessage is { } message) message(NO_ADS_MESSAGE);
        else Debug.Log("[AdManager] " + NO_ADS_MESSAGE);
    }

    IEnumerator GrantReward()
    {
        yield return new WaitForSecondsRealtime(REWARD_GRANT_DELAY);
        var s = s_shared.Value;
        var reward = s.onRewardEarned;
        s.onRewardEarned = null;
        reward?.Invoke();
    }

    // ---- interstitial callbacks of the network ----

    public void OnInterstitialLoaded(AdInfo info)
    {
        interstitialRetryAttempt = 0;
        Track(Feature_AD_TRACK.ACTION_NAME.load, FORMAT_INTER, source: info.networkName, unit: info.adUnitIdentifier);
    }

    public void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        interstitialRetryAttempt++;
        // Game time: the retry waits while the game is paused.
        Invoke(_loadInterstitial ??= LoadInterstitial, RetryDelay(interstitialRetryAttempt));
        Track(Feature_AD_TRACK.ACTION_NAME.load_fail, FORMAT_INTER, networkError: error.message, mediationError: error.mediatedNetworkErrorMessage);
    }

    public void OnInterstitialDisplayed(AdInfo info)
    {
        SetAdVolume(0f);
        var s = s_shared.Value;
        var shown = s.onInterstitialShown;
        s.onInterstitialShown = null;
        shown?.Invoke();
    }

    public void OnInterstitialHidden(AdInfo info)
    {
        SetAdVolume(1f);
        SetAdsInterval();
        LoadInterstitial();
        var s = s_shared.Value;
        var closed = s.onInterstitialClosed;
        s.onInterstitialClosed = null;
        closed?.Invoke();
    }

    public void OnInterstitialDisplayFailed(AdInfo info, AdError error)
    {
        var s = s_shared.Value;
        var failed = s.onInterstitialFailed;
        s.onInterstitialFailed = null;
        failed?.Invoke();
        var closed = s.onInterstitialClosed;
        s.onInterstitialClosed = null;
        closed?.Invoke();
        SetAdsInterval();
        LoadInterstitial();
        Track(Feature_AD_TRACK.ACTION_NAME.show_fail, FORMAT_INTER, s.interstitialPlacement, error.message,
            info.networkName, info.adUnitIdentifier, error.mediatedNetworkErrorMessage);
    }

    public void OnInterstitialClicked(AdInfo info)
        => Track(Feature_AD_TRACK.ACTION_NAME.click, FORMAT_INTER, interstitialPlacement, source: info.networkName, unit: info.adUnitIdentifier);

    public void OnInterstitialRevenuePaid(AdInfo? info)
    {
        QueueNextFrame(s_countForceAd);
        ReportAdRevenue(info);
        Track(Feature_AD_TRACK.ACTION_NAME.show, FORMAT_INTER, interstitialPlacement, source: info?.networkName, unit: info?.adUnitIdentifier);
    }

    // ---- rewarded callbacks of the network ----

    public void OnRewardedLoaded(AdInfo info)
    {
        rewardedRetryAttempt = 0;
        Track(Feature_AD_TRACK.ACTION_NAME.load, FORMAT_REWARD, source: info.networkName, unit: info.adUnitIdentifier);
    }

    public void OnRewardedLoadFailed(string adUnitId, AdError error)
    {
        rewardedRetryAttempt++;
        Invoke(_loadRewarded ??= LoadRewardedAd, RetryDelay(rewardedRetryAttempt));
        Track(Feature_AD_TRACK.ACTION_NAME.load_fail, FORMAT_REWARD, networkError: error.message, mediationError: error.mediatedNetworkErrorMessage);
    }

    public void OnRewardedDisplayed(AdInfo info) => SetAdVolume(0f);

    /// <summary>Watched to the end: the reward runs shortly after (the network's label and amount do not matter).</summary>
    public void OnRewardReceived(AdInfo info)
    {
        rewardedState = RewardedAdState.Earned;
        StartCoroutine(GrantReward());
        SetAdsInterval();
    }

    /// <summary>Closed: a reward not earned by now is not granted.</summary>
    public void OnRewardedHidden(AdInfo info)
    {
        if (rewardedState == RewardedAdState.OnScreen)
        {
            rewardedState = RewardedAdState.Skipped;
            Debug.Log("[AdManager] rewarded ad " + rewardedPlacement + " skipped: no reward");
        }
        SetAdVolume(1f);
        LoadRewardedAd();
    }

    public void OnRewardedDisplayFailed(AdInfo info, AdError error)
    {
        rewardedState = RewardedAdState.Failed;
        LoadRewardedAd();
        SetAdVolume(1f);
        Track(Feature_AD_TRACK.ACTION_NAME.show_fail, FORMAT_REWARD, rewardedPlacement, error.message,
            info.networkName, info.adUnitIdentifier, error.mediatedNetworkErrorMessage);
    }

    public void OnRewardedClicked(AdInfo info)
        => Track(Feature_AD_TRACK.ACTION_NAME.click, FORMAT_REWARD, rewardedPlacement, source: info.networkName, unit: info.adUnitIdentifier);

    public void OnRewardedRevenuePaid(AdInfo? info)
    {
        QueueNextFrame(s_countRewardAd);
        ReportAdRevenue(info);
        if (rewardedShowPending)
        {
            rewardedShowPending = false;
            Track(Feature_AD_TRACK.ACTION_NAME.show, FORMAT_REWARD, rewardedPlacement, source: info?.networkName, unit: info?.adUnitIdentifier);
        }
    }

    /// <summary>
    /// Revenue of one impression of either format: the threshold event once the accumulated revenue
    /// reaches <see cref="RemoteConfigControl.taichi_Threshold"/>, the running total, the impression
    /// events and the attribution report.
    /// </summary>
    public void ReportAdRevenue(AdInfo? info)
    {
        if (info is null) return;
        double revenue = double.IsFinite(info.revenue) ? info.revenue : 0d;
        float cached = PlatformPrefs.GetFloat(TROAS_CACHE_KEY, 0f) + (float)revenue;
        if (RemoteConfigControl.taichi_Threshold <= cached)
        {
            TrackerController.SendDirect("ad_revenue_with_threshold", [new("currency", "usd"), new("value", (double)cached)]);
            cached = 0f;
        }
        PlatformPrefs.SetFloat(TROAS_CACHE_KEY, cached);
        PlatformPrefs.SetFloat(TOTAL_REVENUE_KEY, PlatformPrefs.GetFloat(TOTAL_REVENUE_KEY, 0f) + (float)revenue);
        PlatformPrefs.Save();

        KeyValuePair<string, object>[] parameters =
        [
            new("ad_platform", "Applovin"),
            new("ad_unit", info.adUnitIdentifier ?? ""),
            new("ad_format", info.adFormat ?? ""),
            new("ad_network", info.networkName ?? ""),
            new("currency", "usd"),
            new("value", revenue),
        ];
        TrackerController.SendDirect("paid_ad_impression", parameters);
        if (!IsAdmobNetwork(info.networkName) || RemoteConfigControl.IdsAdmobBidding.Contains(info.networkPlacement))
        {
            TrackerController.SendDirect("ad_impression", parameters);
            Debug.Log("ad_impression: Non Admob");
        }
        else
        {
            Debug.Log("ad_impression: Admob");
        }

        if (trackAdRevenue is { } attribution)
        {
            try
            {
                attribution(new AdRevenueRecord("applovin_max_sdk", revenue, "USD", info.networkName ?? "", info.adUnitIdentifier ?? "", info.placement ?? ""));
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    bool IsAdmobNetwork(string? name) => name is not null && Array.IndexOf(admobNetworkNames, name) >= 0;

    /// <summary>Back in the foreground: an interstitial, unless the player is just back from an ad.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (skipNextResumeAd)
        {
            skipNextResumeAd = false;
            return;
        }
        ShowInterstitialAd(null, "return_game");
    }

    /// <summary>Keeps the requested banner visibility once the network is up; no banner is drawn.</summary>
    public void SetBannerVisibility(bool visible)
    {
        if (!isInitialized) return;
        bannerVisible = visible;
        Debug.Log(visible ? "ShowBanner" : "HideBanner");
    }

    public bool IsBannerVisible() => bannerVisible;

    public void ShowBanner() { }

    public void HideBanner() { }

    public bool CheckInternet() => InternetConnectionManager.IsNetworkReachable();

    static void Track(Feature_AD_TRACK.ACTION_NAME action, string format, string? placement = null, string? networkError = null,
        string? source = null, string? unit = null, string? mediationError = null)
        => TrackerShortcuts.TrackEvent(new Feature_AD_TRACK
        {
            network_error_info = networkError,
            placement = placement,
            status_internet = InternetConnectionManager.IsNetworkReachable() ? "1" : "0",
            ad_source = source,
            ad_unit_name = unit,
            mediation_error_info = mediationError,
            ad_format = format,
            ad_platform = TRACK_PLATFORM,
            action_name = action,
        });
}

/// <summary>The latest rewarded ad: on screen, watched to the end, closed early, or not shown.</summary>
public enum RewardedAdState { None, OnScreen, Earned, Skipped, Failed }
