using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// After a lost tournament round: give up (the next tournament after the countdown) or watch an
/// advert to race the round again. Closing it gives up.
/// </summary>
public sealed class TournamentGiveUpPanel : Behaviour
{
    public const string MESSAGE = "You did not qualify. Give up the tournament, or watch an advert to race this round again.";
    public const string REPLAY_PLACEMENT = "replay_tournament";
    public const string GIVE_UP = "GIVE UP", REPLAY = "REPLAY";

    /// <summary>The position the round was lost at, for the reports.</summary>
    [NonSerialized] public int position;

    public static UI_Popup? Show(int position)
    {
        var popup = UI_Popup.Show(UI_Popup.DEFAULT_TITLE, MESSAGE, [GIVE_UP, REPLAY],
            [UI_Popup.DEFAULT_BUTTON_COLOR, UI_Popup.DEFAULT_BUTTON_HIGHLIGHT1_COLOR],
            [UI_Popup.DEFAULT_BUTTON_LABLE_WHITE_COLOR, UI_Popup.DEFAULT_BUTTON_LABLE_WHITE_COLOR],
            OnAnswer, true, 0f);
        if (popup == null) return null;
        popup.gameObject.AddComponent<TournamentGiveUpPanel>().position = position;
        return popup;
    }

    static string RetryPosition()
    {
        var mode = GamePlaying.instance.realRaceData?.raceMode ?? GamePlaying.instance.raceData.raceMode;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "tournament_{0}_retry", mode);
    }

    static void OnAnswer(UI_Popup popup, string answer)
    {
        var panel = popup.GetComponent<TournamentGiveUpPanel>();
        int position = panel != null ? panel.position : -1;
        if (answer == UI_Popup.BUTTON_2)
        {
            AnalyticsLogger.LogButtonClick(RetryPosition(), "replay");
            // The panel stays until the advert has paid; an advert cut short changes nothing.
            AdManager.Instance.ShowRewardedAd(() => OnReplayRewarded(popup, position), REPLAY_PLACEMENT);
            return;
        }
        AnalyticsLogger.LogButtonClick(RetryPosition(), "give_up");
        popup.Close();
        var data = TournamentGameData.Instance;
        data.StartCountdown();
        data.SaveState();
        AnalyticsLogger.LogKnockoutMode(Feature_KNOCKOUT_MODE.ACTION_NAME._giveup, Feature_KNOCKOUT_MODE.RESULT._lose, position, 0);
    }

    static void OnReplayRewarded(UI_Popup popup, int position)
    {
        if (popup != null) popup.Close();
        TournamentController.Instance?.Replay();
        AnalyticsLogger.LogKnockoutMode(Feature_KNOCKOUT_MODE.ACTION_NAME._replay, Feature_KNOCKOUT_MODE.RESULT._lose, position, 0);
    }
}

/// <summary>The notice that a tournament has just been unlocked: race it now (the hub's tournament page) or close.</summary>
public static class TournamentNewModePanel
{
    public const string MESSAGE = "A new knockout challenge is open! Race it now?";
    public const string RACE = "RACE", CLOSE = "CLOSE";

    static readonly RunLocal<bool> s_pending = new();

    /// <summary>A tournament was just unlocked: the result shows this notice once its reward is taken.</summary>
    public static bool pending { get => s_pending.Value; set => s_pending.Value = value; }

    /// <summary>Shows the notice when one is pending, once.</summary>
    public static UI_Popup? ShowPending()
    {
        if (!pending) return null;
        pending = false;
        return Show();
    }

    public static UI_Popup? Show()
    {
        return UI_Popup.Show(UI_Popup.DEFAULT_TITLE, MESSAGE, [RACE, CLOSE],
            [UI_Popup.DEFAULT_BUTTON_HIGHLIGHT1_COLOR, UI_Popup.DEFAULT_BUTTON_COLOR],
            [UI_Popup.DEFAULT_BUTTON_LABLE_WHITE_COLOR, UI_Popup.DEFAULT_BUTTON_LABLE_WHITE_COLOR],
            OnAnswer, true, 0f);
    }

    static void OnAnswer(UI_Popup popup, string answer)
    {
        if (answer == UI_Popup.BUTTON_1)
        {
            OnRaceClick();
            popup.Close();
            return;
        }
        AnalyticsLogger.LogButtonClick("new_mode_knockout", "close");
        popup.Close();
    }

    public static void OnRaceClick()
    {
        AnalyticsLogger.LogButtonClick("new_mode_knockout", "race");
        var connection = ZuroManager.Instance != null ? ZuroManager.Instance.internetRequire : null;
        if (connection != null && !connection.HasInternetConnection())
        {
            connection.onRetry = OnRaceClick;
            connection.Show(true, TournamentModeButton.NO_CONNECTION_TEXT);
            return;
        }
        var monitor = LobbyMonitor.instance;
        if (monitor != null) monitor.tournamentPopupRaceRequest = true;
        SceneManager.LoadScene(CoolLoadingScreen.LOBBY_SCENE);
    }
}

/// <summary>
/// The round overlay of a tournament race: which round this is, over the HUD as the race opens;
/// a touch or click anywhere (or its timer) takes it away. Other races show none.
/// </summary>
public static class TournamentTutorialPanel
{
    public const string ROUND_1 = "ROUND 1: finish high enough to go on to the final round!";
    public const string ROUND_2 = "ROUND 2: the final round. Qualify to win the tournament!";
    public const float SHOW_TIME = 4f;

    public static UI_Popup? ShowIfTournament()
    {
        if (GamePlaying.instance.raceType != RaceType.Tournament) return null;
        bool first = TournamentGameData.Instance.Round % 2 == 1;
        return UI_Popup.Show(UI_Popup.DEFAULT_TITLE, first ? ROUND_1 : ROUND_2, [],
            [], [], static (p, answer) =>
            {
                if (answer != UI_Popup.CLOSE) return;
                AnalyticsLogger.LogButtonClick("knockout_tut", "close");
                p.Close();
            }, true, SHOW_TIME);
    }
}
