using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

// The ways on from the result: the next race, a replay, the garage and the lobby.
public sealed partial class UI_InGame_Result
{
    /// <summary>Before the finish canvas the back key does nothing; after it, the lobby.</summary>
    public override void OnBack()
    {
        base.OnBack();
        if (!canGoBack || _leaving) return;
        _leaving = true;
        AnalyticsLogger.LogButtonClick("result", "back_lobby");
        SceneManager.LoadScene(GameSetup.LobbyScene);
    }

    /// <summary>The next race once the connection check passes; false when the connection popup shows instead.</summary>
    public bool OnClickNextLevel()
    {
        var zuro = ZuroManager.Instance;
        var connection = zuro != null ? zuro.internetRequire : null;
        if (connection != null && !connection.HasInternetConnection())
        {
            connection.Show(false, NO_CONNECTION_TEXT);
            return false;
        }
        StartCoroutine(CoWaitNextLevel());
        return true;
    }

    /// <summary>
    /// A campaign race sets the following race up and sends the player to upgrade before it; a
    /// tournament starts its next round, or goes back to the lobby's tournament.
    /// </summary>
    public IEnumerator CoWaitNextLevel()
    {
        var playing = GamePlaying.instance;
        var zuro = ZuroManager.Instance;
        var monitor = LobbyMonitor.instance;
        _leaving = true;
        if (playing.raceType == RaceType.Campaign && zuro != null)
        {
            var list = zuro.listRaceDatas;
            int next = zuro.currentTrackID + 1;
            if (next >= 0 && next < list.Count)
            {
                zuro.currentTrackID = next;
                playing.raceData.CopyRaceData(list[next]);
                playing.realRaceData = list[next];
                zuro.currentLeague = CampaignRaceList.LeagueOf(next);
            }
            else Debug.LogWarning("[Result] no campaign race follows this one");
            if (monitor != null) monitor.RequestUpgradeBeforeRace();
            else SceneManager.LoadScene(GameSetup.LobbyScene);
        }
        else if (playing.raceType == RaceType.Tournament)
        {
            var tournaments = TournamentController.Instance;
            if (tournaments == null || !tournaments.TryStartCurrentAvailableTournament(out _))
            {
                if (monitor != null) monitor.tournamentToRace = true;
                SceneManager.LoadScene(GameSetup.LobbyScene);
            }
            Resources.UnloadUnusedAssets();
            GC.Collect();
        }
        else _leaving = false;
        yield break;
    }

    /// <summary>Back to the lobby to upgrade before the same race again.</summary>
    public void OnClickRestart()
    {
        AnalyticsLogger.LogButtonClick("result", "replay_level");
        _leaving = true;
        var monitor = LobbyMonitor.instance;
        if (monitor != null) monitor.RequestUpgradeBeforeRace();
        else SceneManager.LoadScene(GameSetup.LobbyScene);
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>Starts the same race again at once.</summary>
    public void UI_OnRestartClick() => GamePlaying.instance.StartRace(true);

    public void OnClickGarage()
    {
        _leaving = true;
        var monitor = LobbyMonitor.instance;
        if (monitor != null) monitor.openGarageNewProduct = true;
        GameData.instance.lastLevelUnlock = 0;
        SceneManager.LoadScene(GameSetup.LobbyScene);
        AnalyticsLogger.LogButtonClick("result", "back_garage");
    }
}
