using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The advert network a screen asks for.</summary>
public enum AdNetwork { GoogleAdMob = 0, PlatformAds = 1, Vungle = 2 }

/// <summary>How a requested advert ended; callers grant rewards only for <see cref="Complete"/>.</summary>
public enum AdResult { NotSupport = 0, NoInitialize = 1, Fail = 2, Skip = 3, Complete = 4 }

/// <summary>
/// The screen through which the menus ask for a rewarded advert with a result. It plays the advert
/// through the advert manager behind the busy indicator and finishes with what became of it:
/// <see cref="AdResult.Complete"/> when watched to the end, <see cref="AdResult.Skip"/> when closed
/// early, <see cref="AdResult.NoInitialize"/> or <see cref="AdResult.Fail"/> when none could play,
/// and <see cref="AdResult.Fail"/> when nothing came within <see cref="RESULT_TIMEOUT"/>.
/// </summary>
public sealed class UI_Advertise : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Advertise);

    public const string DEFAULT_PLACEMENT = "advertise";

    /// <summary>Delay before a provider's result is delivered.</summary>
    public const float RESULT_DELAY = 1f;

    /// <summary>Time after which the screen gives up with <see cref="AdResult.Fail"/>.</summary>
    public const float RESULT_TIMEOUT = 5f;

    public const string FIRST_AD_EVENT = "First ad viewing";

    /// <summary>No result message.</summary>
    [NonSerialized] public bool silent;
    [NonSerialized] public Action<AdResult>? onResult;
    [NonSerialized] public UI_Wait? wait;
    [NonSerialized] public string placement = DEFAULT_PLACEMENT;
    [NonSerialized] bool _finishing, _watching, _rewarded;

    /// <summary>The message key of a result, none for <see cref="AdResult.Complete"/>.</summary>
    public static string? ResultMessage(AdResult result) => result switch
    {
        AdResult.NotSupport => "The device does not support the ad view.",
        AdResult.NoInitialize => "It is preparing an ad.\nPlease try again later.",
        AdResult.Fail => "Ad watch has failed.\nPlease try again later.",
        AdResult.Skip => "You should watch your ad to the end to get the reward.",
        _ => null,
    };

    /// <summary>Opens the screen with the busy indicator under it. The network is not used: the advert manager has one.</summary>
    public static UI_Advertise? Show(AdNetwork network, string placement, bool silent, Action<AdResult>? onResult)
    {
        var screen = UI.Show<UI_Advertise>();
        if (screen == null)
        {
            // Without the screen the caller still hears back, so nothing waits forever.
            onResult?.Invoke(AdResult.Fail);
            return null;
        }
        screen.silent = silent;
        screen.onResult = onResult;
        screen.placement = string.IsNullOrEmpty(placement) ? DEFAULT_PLACEMENT : placement;
        screen.wait = UI_Wait.Show(screen, 0f);
        return screen;
    }

    public override void Start()
    {
        base.Start();
        // The time-out covers the wait for an advert, not the advert itself.
        FinishAfter(AdResult.Fail, RESULT_TIMEOUT);
        var ads = AdManager.Instance;
        ads.ShowRewardedAd(OnAdRewarded, placement, OnAdFailed);
        _watching = !_finishing && ads.rewardedState == RewardedAdState.OnScreen;
        if (_watching) StopAllCoroutines();
    }

    void OnAdRewarded()
    {
        _rewarded = true;
        FinishAfter(AdResult.Complete, RESULT_DELAY);
    }

    void OnAdFailed() => FinishAfter(AdManager.Instance.isInitialized ? AdResult.Fail : AdResult.NoInitialize, RESULT_DELAY);

    public override void Update()
    {
        base.Update();
        if (!_watching) return;
        var state = AdManager.Instance.rewardedState;
        if (state == RewardedAdState.OnScreen || state == RewardedAdState.Earned) return;
        // Off the screen without the reward: closed early, or it could not show.
        _watching = false;
        if (!_rewarded) FinishAfter(state == RewardedAdState.Skipped ? AdResult.Skip : AdResult.Fail, RESULT_DELAY);
    }

    /// <summary>Ends the screen with a result after a delay; a later call replaces a pending one.</summary>
    public void FinishAfter(AdResult result, float delay)
    {
        if (isClose) return;
        StopAllCoroutines();
        StartCoroutine(Finish(result, delay));
    }

    IEnumerator Finish(AdResult result, float delay)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        if (isClose || _finishing) yield break;
        _finishing = true;
        if (result == AdResult.Complete) GameData.instance.ActivateEvent(FIRST_AD_EVENT);
        if (!silent && ResultMessage(result) is { } message)
            UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, message, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
        Close();
        var callback = onResult;
        onResult = null;
        callback?.Invoke(result);
    }

    // The wait cannot be cut short: the back key is swallowed until the result.
    public override void OnBack() => base.OnBack();

    /// <summary>An empty screen: the busy indicator under it, then the advert above it, are what the player sees.</summary>
    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_Advertise>();
        UIScreenBuilder.Panel(screen, "Panel");
        return UIScreenBuilder.Finish(screen);
    }
}
