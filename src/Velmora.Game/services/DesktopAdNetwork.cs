using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The desktop's advert network: it plays the game's own promotion, the full-screen
/// <see cref="UI_AdvertCard"/>, for both formats. It needs no key and no connection; it comes up on
/// the frame after it is started, and a load answers on the next frame. Like any network it
/// reports through the advert manager's callbacks on the game thread, so the manager's rules
/// (intervals, back-off, muting, records) run over it unchanged.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    public const string NETWORK_NAME = "Velmora Promotion";
    public const string NETWORK_PLACEMENT = "velmora_card";
    public const string FORMAT_INTERSTITIAL = "INTER";
    public const string FORMAT_REWARDED = "REWARDED";

    public enum Format { Interstitial, Rewarded }

    bool _initialized, _interstitialReady, _rewardedReady;
    bool _consent;
    string _interstitialUnit = "", _rewardedUnit = "";
    AdManager? _interstitialManager, _rewardedManager;
    UI_AdvertCard? _card;
    readonly Action _finishInterstitialLoad, _finishRewardedLoad;

    public DesktopAdNetwork()
    {
        _finishInterstitialLoad = () => FinishLoad(Format.Interstitial);
        _finishRewardedLoad = () => FinishLoad(Format.Rewarded);
    }

    /// <summary>
    /// Decides whether a load fails and why; none: every load succeeds. A real network fails a load
    /// when it has nothing to show; tests make one fail here.
    /// </summary>
    public Func<Format, AdError?>? loadFault;

    /// <summary>The advert on screen, or none.</summary>
    public UI_AdvertCard? card => _card == null ? null : _card;

    /// <summary>What the consent step allowed: personalised adverts only with consent (the card is the same either way).</summary>
    public bool hasUserConsent => _consent;

    public void Initialize(string sdkKey, Action onInitialized)
    {
        Debug.Log("[Adverts] the desktop network plays the game's own promotion");
        Queue(() =>
        {
            _initialized = true;
            onInitialized();
        });
    }

    public bool IsInitialized() => _initialized;

    public void SetHasUserConsent(bool granted) => _consent = granted;

    public void RegisterInterstitialCallbacks(AdManager manager) => _interstitialManager = manager;

    public void RegisterRewardedCallbacks(AdManager manager) => _rewardedManager = manager;

    public bool IsInterstitialReady(string adUnitId) => _interstitialReady;

    public bool IsRewardedReady(string adUnitId) => _rewardedReady;

    public void LoadInterstitial(string adUnitId)
    {
        _interstitialUnit = adUnitId ?? "";
        Queue(_finishInterstitialLoad);
    }

    public void LoadRewarded(string adUnitId)
    {
        _rewardedUnit = adUnitId ?? "";
        Queue(_finishRewardedLoad);
    }

    void FinishLoad(Format format)
    {
        var manager = format == Format.Interstitial ? _interstitialManager : _rewardedManager;
        if (manager == null) return;
        var fault = loadFault?.Invoke(format);
        if (format == Format.Interstitial)
        {
            _interstitialReady = fault is null;
            if (fault is null) manager.OnInterstitialLoaded(Info(format));
            else manager.OnInterstitialLoadFailed(_interstitialUnit, fault);
        }
        else
        {
            _rewardedReady = fault is null;
            if (fault is null) manager.OnRewardedLoaded(Info(format));
            else manager.OnRewardedLoadFailed(_rewardedUnit, fault);
        }
    }

    public void ShowInterstitial(string adUnitId) => Show(Format.Interstitial);

    public void ShowRewarded(string adUnitId) => Show(Format.Rewarded);

    void Show(Format format)
    {
        bool rewarded = format == Format.Rewarded;
        bool ready = rewarded ? _rewardedReady : _interstitialReady;
        if (rewarded) _rewardedReady = false;
        else _interstitialReady = false;
        UI_AdvertCard? shown = null;
        if (ready && card is null) shown = UI_AdvertCard.Play(this, rewarded);
        if (shown == null)
        {
            var error = new AdError(!ready ? "no advert loaded" : card is not null ? "an advert is already on screen" : "the advert card could not be made");
            Debug.LogWarning("[Adverts] the advert was not shown: " + error.message);
            if (rewarded) _rewardedManager?.OnRewardedDisplayFailed(Info(format), error);
            else _interstitialManager?.OnInterstitialDisplayFailed(Info(format), error);
            return;
        }
        _card = shown;
    }

    // ---- reports of the card ----

    internal void OnCardShown(UI_AdvertCard shown)
    {
        var info = Info(shown.rewarded ? Format.Rewarded : Format.Interstitial);
        if (shown.rewarded)
        {
            if (_rewardedManager == null) return;
            _rewardedManager.OnRewardedDisplayed(info);
            // Our own promotion earns nothing; the impression is still reported like any other.
            _rewardedManager.OnRewardedRevenuePaid(info);
        }
        else
        {
            if (_interstitialManager == null) return;
            _interstitialManager.OnInterstitialDisplayed(info);
            _interstitialManager.OnInterstitialRevenuePaid(info);
        }
    }

    internal void OnCardCompleted(UI_AdvertCard shown)
    {
        if (_rewardedManager != null) _rewardedManager.OnRewardReceived(Info(Format.Rewarded));
    }

    internal void OnCardClosed(UI_AdvertCard shown, bool completed)
    {
        if (ReferenceEquals(_card, shown)) _card = null;
        if (shown.rewarded)
        {
            if (!completed) Debug.Log("[Adverts] the rewarded advert was closed before its end: skipped, no reward");
            if (_rewardedManager != null) _rewardedManager.OnRewardedHidden(Info(Format.Rewarded));
        }
        else if (_interstitialManager != null)
        {
            _interstitialManager.OnInterstitialHidden(Info(Format.Interstitial));
        }
    }

    AdInfo Info(Format format) => format == Format.Interstitial
        ? new AdInfo(_interstitialUnit, FORMAT_INTERSTITIAL, NETWORK_NAME, NETWORK_PLACEMENT, AdManager.interstitialPlacement ?? "", 0d)
        : new AdInfo(_rewardedUnit, FORMAT_REWARDED, NETWORK_NAME, NETWORK_PLACEMENT, AdManager.rewardedPlacement ?? "", 0d);

    // Answers come on a later frame, on the game thread, as a network's callbacks do.
    static void Queue(Action action)
    {
        RunOnGameThread.instance?.Alive();
        RunOnGameThread.Run(action);
    }
}
