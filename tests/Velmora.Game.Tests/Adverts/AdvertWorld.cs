using Velmora.Engine;
using Velmora.Game.Tests.Lobby;

namespace Velmora.Game.Tests.Adverts;

/// <summary>
/// The lobby (or the manager alone) with the desktop advert network started the way the consent
/// step starts it, its first adverts loaded.
/// </summary>
internal sealed class AdvertWorld : IDisposable
{
    public readonly LobbyWorld Lobby = new();
    public readonly DesktopAdNetwork Net = new();
    public AdManager Ads = null!;

    public HeadlessHost Host => Lobby.Host;
    public GameData Data => Lobby.Data;

    public AdvertWorld()
    {
        AdManager.network = Net;
    }

    /// <summary>Starts the adverts with an interstitial interval of <paramref name="interval"/> seconds and waits for both formats.</summary>
    public AdManager Start(int interval = 30, bool waitForAds = true)
    {
        // The remote values arrive on their own: they must agree with the interval asked for.
        File.WriteAllText(LocalFileRemoteConfig.FilePath, "{ \"interstitialAds_Interval\": " + interval + " }");
        RemoteConfigControl.interstitialAds_Interval = interval;
        Ads = AdManager.Instance;
        Ads.Init(true);
        if (waitForAds) Assert.True(Host.RunUntil(() => Net.IsRewardedReady("") && Net.IsInterstitialReady(""), 1f));
        return Ads;
    }

    public UI_AdvertCard Card => Net.card ?? throw new Xunit.Sdk.XunitException("no advert on screen");

    public void Press(KeyCode key) => Lobby.Press(key);

    /// <summary>The parameters of every analytics event of that name, in order.</summary>
    public List<Dictionary<string, string>> Events(string name)
        => Lobby.Analytics.Events.Where(e => e.Name == name).Select(e => e.Params).ToList();

    /// <summary>Coins paid in since the start, leaving out the first launch's own cash event.</summary>
    public List<Dictionary<string, string>> CashIn()
        => Lobby.Analytics.Cash.Where(c => c.GetValueOrDefault("position") != "DEFAULT").ToList();

    public void Dispose() => Lobby.Dispose();
}
