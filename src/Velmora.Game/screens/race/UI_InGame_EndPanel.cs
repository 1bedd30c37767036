/*
 * Shows the player's place and time on a finish card and waits for the way back to the lobby.
 * Start fills the texts once from the running race, so they do not follow later changes. The
 * button, the back action and the confirm keys all lead to UI_OnContinueClick, which closes the
 * panel and loads the lobby scene.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using W = Velmora.Game.RaceScreenWidgets;

namespace Velmora.Game;

/// <summary>
/// A plain finish panel shown when the game has no result screen: the player's place and race
/// time, and a button back to the lobby. It pays nothing.
/// </summary>
public sealed class UI_InGame_EndPanel : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_InGame_EndPanel);

    public Text? place, time;

    public override void Start()
    {
        var race = InGameManager.instance;
        // Without a race the place is -1; zero or less prints FINISH instead of a rank.
        int position = race != null ? race.lapPosition : -1;
        int count = race != null ? race.allLinkCount : 0;
        if (place != null) place.text = position > 0 ? Ordinal(position) + " / " + count.ToString(CultureInfo.InvariantCulture) : "FINISH";
        var bike = race?.userLink?.motorbike;
        if (time != null && bike != null) time.text = bike.resultBoard.GetNowLapTime().sTime;
    }

    public override void Update()
    {
        base.Update();
        // Confirm keys count while this panel holds the focus, so a screen opened over it keeps
        // its own presses.
        if (!isClose && ReferenceEquals(focus, this) && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A)))
            UI_OnContinueClick();
    }

    public override void OnBack() => UI_OnContinueClick();

    public void UI_OnContinueClick()
    {
        // A second press during closing stops here, so the lobby is not loaded twice.
        if (isClose) return;
        Close();
        SceneManager.LoadScene(GameSetup.LobbyScene);
    }

    /// <summary>
    /// The last two digits are tested first because 11 to 13 break the last-digit rule: 21 gives
    /// 21ST, 11 gives 11TH and 112 gives 112TH.
    /// </summary>
    public static string Ordinal(int n)
    {
        string suffix = (n % 100) is 11 or 12 or 13 ? "TH" : (n % 10) switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_InGame_EndPanel>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var centre = new Vector2(0.5f, 0.5f);
        W.Sprite(panel, "Frame", "Frame", new Vector2(640f, 440f), new Color(0.08f, 0.09f, 0.13f, 0.92f), centre, Vector2.Zero, UISprite.Type.Sliced);
        W.Text(panel, "Title", "FINISH", 72, W.Accent, centre, new Vector2(0f, 140f), new Vector2(600f, 90f));
        screen.place = W.Text(panel, "Place", "", 64, Color.white, centre, new Vector2(0f, 40f), new Vector2(600f, 80f));
        screen.time = W.Text(panel, "Time", "", 40, W.Pale, centre, new Vector2(0f, -40f), new Vector2(600f, 60f));
        W.Button(panel, "Continue", "CONTINUE", new Vector2(400f, 96f), W.Accent, centre, new Vector2(0f, -140f), screen, nameof(UI_OnContinueClick), 40);
        return UIScreenBuilder.Finish(screen);
    }
}
