using System.Numerics;
using Velmora.Engine;
using W = Velmora.Game.RaceScreenWidgets;

namespace Velmora.Game;

/// <summary>
/// The pause menu of a race: restart ("1"), continue ("2") and quit ("3"). It hands the choice to
/// the HUD's handler, after an interstitial for restart and quit; the HUD decides what follows.
/// </summary>
public sealed class UI_InGame_Pause : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_InGame_Pause);

    /// <summary>Takes the pause screen and the choice ("1", "2", "3", or "Close" from the back key).</summary>
    [NonSerialized] public Action<UI_InGame_Pause, string>? choiceHandler;

    public GameObject? buttonRestart, buttonContinue, buttonQuit;

    [NonSerialized] int _shownFrame = -1;

    public override void Awake()
    {
        base.Awake();
        _shownFrame = Time.frameCount;
    }

    public static UI_InGame_Pause? Show(Action<UI_InGame_Pause, string>? handler)
    {
        var screen = UI.Show<UI_InGame_Pause>();
        if (screen != null) screen.choiceHandler = handler;
        return screen;
    }

    public override void Update()
    {
        base.Update();
        // The key that paused the race does not also continue it.
        if (isClose || !ReferenceEquals(focus, this) || Time.frameCount == _shownFrame) return;
        // The pause keys and the default button continue the race.
        if (Input.GetKeyDown(KeyCode.P) || Input.AnyGamepadButtonDown(GamepadButton.Start)
            || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A))
        {
            if (buttonContinue != null) UI_OnButtonClick(buttonContinue);
        }
    }

    public void UI_OnButtonClick(GameObject button)
    {
        if (button == null) return;
        var zuro = ZuroManager.Instance;
        int trackID = zuro != null ? zuro.currentTrackID : 0;
        var bike = InGameManager.instance?.userLink?.motorbike;
        int crashes = bike != null && bike.model != null ? bike.model.crashCount : 0;
        string name = button.name;
        switch (name)
        {
            case "2":
                choiceHandler?.Invoke(this, "2");
                break;
            case "1":
            case "3":
                bool restart = name == "1";
                AdManager.Instance.ShowInterstitialAd(() => choiceHandler?.Invoke(this, name), "pause_ingame_" + (restart ? "restart" : "quit"));
                AnalyticsLogger.LogLevelResult(zuro != null ? zuro.currentLeague : "", trackID + 1, bike?.data?.ID ?? -1, 0, 0f, crashes,
                    restart ? Analytics.Feature_LEVEL_STATUS.ACTION_NAME._restart : Analytics.Feature_LEVEL_STATUS.ACTION_NAME._quit,
                    Analytics.Feature_LEVEL_STATUS.RESULT.NONE, GamePlaying.instance.raceData.raceMode.ToString(), 0);
                break;
        }
    }

    /// <summary>The back key continues the race, as the pause keys do (not in the frame the menu opened).</summary>
    public override void OnBack()
    {
        base.OnBack();
        if (isClose || Time.frameCount == _shownFrame) return;
        if (buttonContinue != null) UI_OnButtonClick(buttonContinue);
        else choiceHandler?.Invoke(this, "2");
    }

    /// <summary>Restarts the race at once (bindable; the menu's buttons go through <see cref="UI_OnButtonClick"/>).</summary>
    public void UI_OnRestartClick() => GamePlaying.instance.StartRace(true);

    public void UI_OnContinueClick() { }

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_InGame_Pause>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        UIScreenBuilder.StretchedSprite(panel, "Dim", W.Atlas, "White", new Color(0f, 0f, 0f, 0.6f));
        var centre = new Vector2(0.5f, 0.5f);
        W.Sprite(panel, "Frame", "Frame", new Vector2(620f, 620f), new Color(0.08f, 0.09f, 0.13f, 0.95f), centre, Vector2.Zero, UISprite.Type.Sliced);
        W.Text(panel, "Title", "PAUSED", 80, Color.white, centre, new Vector2(0f, 220f), new Vector2(600f, 100f));
        screen.buttonContinue = Choice(panel, screen, "2", "CONTINUE", W.Accent, 70f);
        screen.buttonRestart = Choice(panel, screen, "1", "RESTART", new Color(0.22f, 0.26f, 0.36f, 1f), -60f);
        screen.buttonQuit = Choice(panel, screen, "3", "QUIT", new Color(0.22f, 0.26f, 0.36f, 1f), -190f);
        return UIScreenBuilder.Finish(screen);
    }

    static GameObject Choice(UIPanel panel, UI_InGame_Pause screen, string name, string caption, Color color, float y)
    {
        var b = W.Button(panel, name, caption, new Vector2(440f, 104f), color, new Vector2(0.5f, 0.5f), new Vector2(0f, y), screen, nameof(UI_OnButtonClick), 44);
        // The button passes itself: its name tells the choice.
        b.onClick.RemoveAllPersistentListeners();
        b.onClick.AddPersistentListener(screen, nameof(UI_OnButtonClick), b.gameObject);
        return b.gameObject;
    }
}
