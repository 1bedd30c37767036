using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The screens the lobby and its top bar open that live elsewhere (race menu, settings, events,
/// garage, shop, purchase screens, user and photo screens, cash offer). Each screen installs its
/// opener here once per process; until one is installed a press is only logged.
/// </summary>
public static class LobbyScreens
{
    /// <summary>The race menu.</summary>
    public static Action? race { get; set; } = static () => UI.Show<UI_Race>();
    public static Action? settings { get; set; } = static () => UI_Setting.Show();
    public static Action? events { get; set; } = static () => UI_Event.Show(false);
    /// <summary>Goes to the garage (by default the scene "Garage" behind the curtain, when it exists).</summary>
    public static Action? garage { get; set; }
    /// <summary>Goes to the shop (by default the scene "Shop" behind the curtain, when it exists).</summary>
    public static Action? shop { get; set; }
    public static Action? user { get; set; } = static () => UI.Show<UI_User>();
    public static Action? capture { get; set; } = static () => UI_Capture.Show();
    public static Action? purchaseCoin { get; set; } = UI_PurchaseCoin.Open;
    public static Action? purchaseOil { get; set; } = UI_PurchaseOil.Open;
    public static Action? purchaseHelmet { get; set; } = UI_PurchaseHelmet.Open;
    /// <summary>The daily-reward popup, shown once per launch.</summary>
    public static Action? dailyReward { get; set; } = static () => UI_DailyReward.ShowOncePerLaunch();
    /// <summary>The rating popup (the developer build's Space key in the lobby).</summary>
    public static Action? rating { get; set; } = static () => RateGamePopup.Open();
    /// <summary>The first-visit lobby tutorial.</summary>
    public static Action? lobbyTutorial { get; set; } = static () => UI_Tutorial.Show(UI_Tutorial.LobbySteps());
    /// <summary>The cash-offer popup with its button text.</summary>
    public static Action<string>? offerCash { get; set; } = static text => PopupOfferCash.ShowOffer(text);

    /// <summary>Runs a hook, or logs that its screen is not there.</summary>
    public static void Open(Action? hook, string what)
    {
        if (hook is null)
        {
            Debug.Log($"[Lobby] no {what} screen yet");
            return;
        }
        try { hook(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
