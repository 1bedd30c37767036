using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Registers the popup templates and gives the rest of the game its popups: the quit question of
/// the start screen, the over-limit message of the saved values and the "Helmet is low." refusal
/// of a race start. The game's start-up installs them; tests may install them in their own world.
/// </summary>
public static class PopupSeams
{
    static readonly RunLocal<Action?> s_openHelmetShop = new();

    /// <summary>Opens the helmet shop after the "Helmet is low." popup (by default the helmet purchase screen).</summary>
    public static Action? openHelmetShop
    {
        get => s_openHelmetShop.Value;
        set => s_openHelmetShop.Value = value;
    }

    public static void RegisterTemplates()
    {
        Templates.Register(UI_Popup.ASSET, UI_Popup.BuildTemplate);
        Templates.Register(UI_Toast.ASSET, UI_Toast.BuildTemplate);
        Templates.Register(UI_Wait.ASSET, UI_Wait.BuildTemplate);
        Templates.Register(UI_Message.ASSET, UI_Message.BuildTemplate);
    }

    /// <summary>Wires the popups into the start screen, the saved values and the race start of this world.</summary>
    public static void Install()
    {
        UI_Initialize.StartHooks.askYesNo = AskYesNo;
        SavedValueHooks.showOverMessage = ShowOverMessage;
        RaceScreenSeams.helmetLow = ShowHelmetLow;
    }

    /// <summary>A No/Yes question under the default title; the popup closes on any answer, then the answer is passed on.</summary>
    public static void AskYesNo(string question, Action<string> onAnswer)
    {
        UI_Popup.ShowNoYES(UI_Popup.DEFAULT_TITLE, question, (popup, answer) =>
        {
            popup.Close();
            onAnswer(answer);
        }, true);
    }

    public static void ShowOverMessage(string message)
        => UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, message, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);

    public static void ShowHelmetLow()
        => UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, GamePlaying.HELMET_LOW_KEY, OpenHelmetShop, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);

    static void OpenHelmetShop() => (openHelmetShop ?? UI_PurchaseHelmet.Open)();
}
