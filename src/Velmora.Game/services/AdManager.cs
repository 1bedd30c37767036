using System.Collections;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>An advertising network: start, load and show interstitial and rewarded ads.</summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; it calls back once it can load ads (or never).</summary>
    void Initialize(Action onInitialized);

    bool IsInterstitialReady();
    bool IsRewardedReady();
    void LoadInterstitial();
    void LoadRewarded();

    /// <summary>Puts the ad on screen; the network then reports through the manager's callbacks.</summary>
    void ShowInterstitial();
    void ShowRewarded();
}

/// <summary>The desktop has no advertising: the network never starts and no ad is ever ready.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public void Initialize(Action onInitialized) { }
    public bool IsInterstitialReady() => false;
    public bool IsRewardedReady() => false;
    public void LoadInterstitial() { }
    public void LoadRewarded() { }
    public void ShowInterstitial() { }
    public void ShowRewarded() { }
}

/// <summary>
/// The gateway to advertising: interstitials at named moments with the game's pacing rules, and
/// rewarded ads whose reward runs only when watched to the end. On the desktop no ad is ever
/// ready, so an interstitial request calls its close action at once.
/// </summary>
public sealed class AdManager : ManagedSingleton<AdManager>
{
    const float REWARD_GRANT_DELAY = 0.25f;

    sealed class Shared
    {
        public Action? onInterstitialClosed, onInterstitialShown, onInterstitialFailed, onRewardEarned;
        public string? interstitialPlacement, rewardedPlacement;
        public IAdNetwork network = new NoAdNetwork();
        public Action<string>? showMessage;
    }

    static readonly RunLocal<Shared> s_shared = new(() => new Shared());

    /// <summary>The network of this run; the desktop's has no ads.</summary>
    public static IAdNetwork network { get => s_shared.Value.network; set => s_shared.Value.network = value ?? new NoAdNetwork(); }

    /// <summary>Shows a short system message (the central manager installs its toast).</summary>
    public static Action<string>? showMessage { get => s_shared.Value.showMessage; set => s_shared.Value.showMessage = value; }

    public static string? interstitialPlacement => s_shared.Value.interstitialPlacement;
    public static string? rewardedPlacement => s_shared.Value.rewardedPlacement;

    /// <summary>The interstitial interval has elapsed.</summary>
    [NonSerialized] public bool doneAdsInterval = true;

    /// <summary>When false, rewarded requests are granted without an ad.</summary>
    [NonSerialized] public bool adsEnable = true;

    [NonSerialized] public bool bannerVisible;
    [NonSerialized] public bool isInitialized;
    [NonSerialized] public int interstitialRetryAttempt;
    [NonSerialized] public int rewardedRetryAttempt;

    /// <summary>An ad was put on screen: the next return to the foreground shows no interstitial.</summary>
    [NonSerialized] public bool skipNextResumeAd;

    [NonSerialized] public bool rewardedShowPending;
    [NonSerialized] Coroutine? intervalRoutine;

    static bool advertisingRemoved => GameData.instance.removeAdvertise;

    // The game is silent while an ad is on screen.
    static void SetAdVolume(float volume) => AudioListener.volume = volume;

    /// <summary>Starts the network and the first interstitial interval.</summary>
    public void Init()
    {
        network.Initialize(OnNetworkInitialized);
        StartCoroutine(IntervalWait());
    }

    void OnNetworkInitialized()
    {
        isInitialized = true;
        LoadInterstitial();
        LoadRewardedAd();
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
        if (advertisingRemoved || !isInitialized || network.IsInterstitialReady()) return;
        network.LoadInterstitial();
        Track(Feature_AD_TRACK.ACTION_NAME.request, "inter", null, null);
    }

    public void LoadRewardedAd()
    {
        if (!isInitialized) return;
        network.LoadRewarded();
        Track(Feature_AD_TRACK.ACTION_NAME.request, "reward_ads", null, null);
    }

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
        if (network.IsInterstitialReady())
        {
            skipNextResumeAd = true;
            doneAdsInterval = false;
            s.onInterstitialClosed = onClose;
            s.onInterstitialShown = onShown;
            s.onInterstitialFailed = onFail;
            network.ShowInterstitial();
            return;
        }
        onFail?.Invoke();
        onClose?.Invoke();
        Track(Feature_AD_TRACK.ACTION_NAME.show_fail, "inter", placement, "ad_not_ready");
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
        if (network.IsRewardedReady())
        {
            skipNextResumeAd = true;
            rewardedShowPending = true;
            s.onRewardEarned = onReward;
            network.ShowRewarded();
            return;
        }
        Track(Feature_AD_TRACK.ACTION_NAME.show_fail, "reward_ads", placement, "ad_not_ready");
        onFail?.Invoke();
        var message = showMessage;
        if (message is null) Debug.Log("[AdManager] No Ads Available");
        else message("No Ads Available");
    }

    IEnumerator GrantReward()
    {
        yield return new WaitForSecondsRealtime(REWARD_GRANT_DELAY);
        var s = s_shared.Value;
        var reward = s.onRewardEarned;
        s.onRewardEarned = null;
        reward?.Invoke();
    }

    // ---- callbacks of the network ----

    public void OnInterstitialDisplayed()
    {
        SetAdVolume(0f);
        var s = s_shared.Value;
        var shown = s.onInterstitialShown;
        s.onInterstitialShown = null;
        shown?.Invoke();
    }

    public void OnInterstitialHidden()
    {
        SetAdVolume(1f);
        SetAdsInterval();
        LoadInterstitial();
        var s = s_shared.Value;
        var closed = s.onInterstitialClosed;
        s.onInterstitialClosed = null;
        closed?.Invoke();
    }

    public void OnInterstitialDisplayFailed(string error)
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
        Track(Feature_AD_TRACK.ACTION_NAME.show_fail, "inter", s.interstitialPlacement, error);
    }

    public void OnRewardReceived()
    {
        StartCoroutine(GrantReward());
        SetAdsInterval();
    }

    public void OnRewardedHidden()
    {
        SetAdVolume(1f);
        LoadRewardedAd();
    }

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

    static void Track(Feature_AD_TRACK.ACTION_NAME action, string format, string? placement, string? networkError)
        => TrackerShortcuts.TrackEvent(new Feature_AD_TRACK
        {
            action_name = action,
            ad_format = format,
            ad_platform = "applovin",
            placement = placement,
            network_error_info = networkError,
            status_internet = InternetConnectionManager.IsNetworkReachable() ? "1" : "0",
        });
}
