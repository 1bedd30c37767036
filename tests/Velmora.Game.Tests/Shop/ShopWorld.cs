using Velmora.Engine;
using Velmora.Game.Tests.Lobby;
using Velmora.Game.Tests.Profile;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Shop;

/// <summary>Drives the purchase screens as a player does: rows clicked on screen, questions answered with their buttons.</summary>
internal static class PurchaseDriver
{
    public static UI_Shop_UILinker Row(UI_AdvertisePurchase screen, int item)
    {
        var helper = screen.UI_scrollViewHelper!;
        for (int k = 0; k < helper.slotCount; k++)
            if (helper.GetSlot(k) is UI_Shop_UILinker row && row.gameObject.activeSelf && row.itemIndex == item) return row;
        throw new Xunit.Sdk.XunitException($"no row shows item {item}");
    }

    /// <summary>The row's shown buy button: the advert, coin, oil or cash button, whichever is up.</summary>
    public static GameObject BuyButton(UI_Shop_UILinker row)
    {
        foreach (var b in new[] { row.advertiseButton, row.coinButton, row.oilButton, row.cashButton })
            if (b != null && b.gameObject.activeInHierarchy) return b.gameObject;
        throw new Xunit.Sdk.XunitException("the row shows no buy button");
    }

    /// <summary>Clicks an item's buy button and, when the yes/no question comes, answers it.</summary>
    public static void Buy(HeadlessHost host, UI_AdvertisePurchase screen, int item, bool yes = true)
    {
        PopupDriver.Click(host, BuyButton(Row(screen, item)));
        if (UI.focus is UI_Popup { activeButtons.Count: 2 } question)
        {
            host.Step();
            PopupDriver.Click(host, PopupDriver.Slot(question, yes ? UI_Popup.BUTTON_2 : UI_Popup.BUTTON_1));
        }
        host.Step();
    }

    public static T Open<T>(HeadlessHost host, Action open) where T : UI
    {
        open();
        host.Step();
        host.Step();
        return Assert.IsType<T>(UI.focus);
    }
}

/// <summary>The manager over a loaded profile on a disk in memory, adverts answered by the test, in an empty scene.</summary>
internal sealed class ShopWorld : IDisposable
{
    public readonly LobbyWorld Lobby = new();
    public readonly List<(AdNetwork network, string placement, Action<AdResult> answer)> Adverts = new();

    public ShopWorld(bool manager = true)
    {
        if (manager) Lobby.Alone();
        else Data.Load();
        UI_AdvertisePurchase.Hooks.showAdvert = (network, placement, silent, answer) =>
        {
            Adverts.Add((network, placement, answer));
            return null;
        };
        UI_UpgradePieceGameMachine.playSound = static _ => { };
        InputState.Current.Reset();
        Host.Step();
    }

    public HeadlessHost Host => Lobby.Host;

    public GameData Data => Lobby.Data;

    public ProfileWorld Profile => Lobby.Manager.Profile;

    public void Dispose()
    {
        UI_AdvertisePurchase.Hooks.Reset();
        UI_UpgradePieceGameMachine.ResetSound();
        InputState.Current.Reset();
        Lobby.Dispose();
    }
}
