using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One panel of the lobby hub: it slides in when opened and out when closed; closed by the back
/// path it sends its back click and may ask for an interstitial.
/// </summary>
public sealed class ui_lobby_kid : Behaviour
{
    /// <summary>Closing by the back path asks for an interstitial at <see cref="close_ads_position"/>.</summary>
    public bool showInterWhenClose;
    public string close_ads_position = "";

    /// <summary>The panel's name in its back click event.</summary>
    public string ui_name = "";

    public UIAnimationAnchoredPosTwoWay?[] animationPos = Array.Empty<UIAnimationAnchoredPosTwoWay?>();

    [NonSerialized] readonly List<Tween> _running = new();

    /// <summary>Shows the panel and waits until every slide-in has finished.</summary>
    public IEnumerator Open()
    {
        gameObject.SetActive(true);
        Begin(open: true);
        while (AnyRunning()) yield return Yielder.WaitFrameEnd;
    }

    /// <summary>Slides the panel out, then (by the back path) reports it and asks for the advert, then hides it.</summary>
    public IEnumerator Close(bool back)
    {
        Begin(open: false);
        while (AnyRunning()) yield return Yielder.WaitFrameEnd;
        if (back)
        {
            AnalyticsLogger.LogButtonClick(ui_name, "back");
            if (showInterWhenClose) AdManager.Instance.ShowInterstitialAd(null, close_ads_position);
        }
        gameObject.SetActive(false);
    }

    void Begin(bool open)
    {
        _running.Clear();
        foreach (var a in animationPos)
        {
            if (a == null) continue;
            a.CheckInit();
            var t = open ? a.Open() : a.Close();
            if (t is not null) _running.Add(t);
        }
    }

    bool AnyRunning()
    {
        foreach (var t in _running)
            if (t.IsActive() && !t.IsComplete()) return true;
        return false;
    }

    /// <summary>No interstitial when this panel closes (the upgrade panel before it starts a race).</summary>
    public void DisableCloseAds() => showInterWhenClose = false;

    public void UpdateCloseAdsPosition(string placement) => close_ads_position = placement;
}
