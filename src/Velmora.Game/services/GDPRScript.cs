using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The privacy-consent service: an information update, a form when one is required, and whether ads may be requested.</summary>
public interface IConsentService
{
    /// <summary>Updates the consent information; answers an error text or null.</summary>
    void RequestConsentInfoUpdate(bool tagUnderAgeOfConsent, Action<string?> onDone);

    /// <summary>Loads and shows the consent form when the service requires one; answers an error text or null.</summary>
    void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed);

    bool CanRequestAds();

    /// <summary>Shows the mediation network's own consent dialogue to a player who already answered.</summary>
    void ShowConsentFlowForExistingUser(Action onDone);
}

/// <summary>The desktop asks nothing: no form is required and ads may be requested.</summary>
public sealed class NoConsentService : IConsentService
{
    public void RequestConsentInfoUpdate(bool tagUnderAgeOfConsent, Action<string?> onDone) => onDone(null);

    public void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed) => onDismissed(null);

    public bool CanRequestAds() => true;

    public void ShowConsentFlowForExistingUser(Action onDone)
    {
        Debug.Log("[Consent] no consent dialogue on this platform");
        onDone();
    }
}

/// <summary>
/// Gathers the player's privacy consent before any advertising starts, then starts the advert
/// manager and asks for the banner 2 s after the network is up. Consent errors do not block
/// advertising, but they are not consent: the adverts then start without it (not personalised).
/// A refusal that forbids ad requests leaves advertising off for the run.
/// </summary>
public sealed class GDPRScript : Behaviour
{
    public const float BANNER_DELAY = 2f;

    static readonly RunLocal<IConsentService> s_service = new(() => new NoConsentService());

    public static IConsentService service { get => s_service.Value; set => s_service.Value = value ?? new NoConsentService(); }

    public override void Start() => service.RequestConsentInfoUpdate(false, OnConsentInfoUpdated);

    void OnConsentInfoUpdated(string? error)
    {
        if (error is not null)
        {
            ConsentFailed(error);
            return;
        }
        service.LoadAndShowConsentFormIfRequired(OnConsentFormDismissed);
    }

    void OnConsentFormDismissed(string? error)
    {
        if (error is not null)
        {
            ConsentFailed(error);
            return;
        }
        if (service.CanRequestAds()) InitializeAds(consentGranted: true);
        else Debug.Log("[Consent] ads may not be requested: advertising stays off");
    }

    void ConsentFailed(string error)
    {
        Debug.LogError(error);
        Debug.Log("[Consent] the consent service failed: adverts start without consent, not personalised");
        InitializeAds(consentGranted: false);
    }

    void InitializeAds(bool consentGranted)
    {
        var ads = AdManager.Instance;
        ads.Init(consentGranted);
        // Waits on the network's answer rather than asking every frame: it may never come.
        ads.WhenInitialized(() =>
        {
            if (this) StartCoroutine(ShowBannerLater(ads));
        });
    }

    static IEnumerator ShowBannerLater(AdManager ads)
    {
        yield return Yielder.WaitSeconds(BANNER_DELAY);
        if (ads != null) ads.SetBannerVisibility(true);
    }
}

/// <summary>Shows the consent dialogue again to a player who already answered.</summary>
public static class ConsentFormLauncher
{
    public static void ShowForExistingUser() => GDPRScript.service.ShowConsentFlowForExistingUser(static () => { });
}
