using Velmora.Engine;

namespace Velmora.Game.Tests.Flows;

/// <summary>
/// A campaign race lived as a player lives it: the game booted on a data folder, the lobby's race
/// button and the race menu, the race ridden to the end by the automatic driver, the result's
/// panels, and a second run of the game on the same folder.
/// </summary>
public sealed class CampaignResultFlowTests : IDisposable
{
    const int Fps = 60;
    readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-result-" + Guid.NewGuid().ToString("N")[..12]);
    HeadlessHost? _host;

    HeadlessHost Run()
    {
        _host?.Dispose();
        // A new process reads the file again.
        PlayerPrefsFile.Restart();
        SecurePrefs.ResetForTests();
        _host = new HeadlessHost(dataPath: _data);
        GameSetup.Register();
        _host.LoadScene(GameSetup.FirstScene);
        // The lobby's first-visit tour has been seen.
        GameSetting.instance.tutorial |= UI_Lobby.TUTORIAL_LOBBY;
        Assert.True(_host.RunUntil(() => UI.stack.OfType<UI_Lobby>().Any() && SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 30f), "the game did not reach the lobby");
        _host.RunFrames(10);
        return _host;
    }

    public void Dispose()
    {
        _host?.Dispose();
        Application.SetDataPath(null);
        PlayerPrefsFile.Restart();
        try { Directory.Delete(_data, recursive: true); } catch { }
    }

    void Press(KeyCode key)
    {
        InputState.Current.SetKey(key, true);
        _host!.Step();
        InputState.Current.SetKey(key, false);
        _host.Step();
    }

    /// <summary>From the lobby to the finish canvas: the race button, the first card, the automatic driver, rivals held on the grid when asked.</summary>
    UI_InGame_Result RideNextRace(bool rivalsStall)
    {
        var host = _host!;
        // The automatic driver rides the player's bike from the grid.
        GameSetting.instance.administratorUserAI = true;
        // The race button, then the first card of the race menu.
        Press(KeyCode.Return);
        Assert.IsType<UI_Race>(UI.focus);
        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Press(KeyCode.Return);
        Assert.True(host.RunUntil(() => InGameManager.instance is { initProcessFinished: true } && UI_InGame_Main.Instance is { raceStarted: true }, 60f), "the race did not start");
        var race = InGameManager.instance!;
        if (rivalsStall)
            foreach (var link in race.AILinks)
                if (link?.motorbike is { } bike) bike.accelerationBrakeHandleEnable = false;
        var hud = UI_InGame_Main.Instance!;
        for (int f = 0; f < 400 * Fps && UI.focus is not UI_InGame_Result; f++)
        {
            if (hud != null && hud.goTutBrake is { } lesson && lesson.activeSelf) Press(KeyCode.Return);
            host.Step();
        }
        var result = Assert.IsType<UI_InGame_Result>(UI.focus);
        Assert.True(host.RunUntil(() => result.canGoBack, 20f), "the finish canvas did not show");
        return result;
    }

    [Fact]
    public void A_won_first_race_pays_its_coins_stars_and_experience_opens_the_next_race_and_a_second_run_shows_them()
    {
        Run();
        var data = GameData.instance;
        var first = (CampaignData)ZuroManager.Instance!.listRaceDatas[0];
        int coins = data.coin.value, experience = data.experience.value;

        var result = RideNextRace(rivalsStall: true);
        var board = result.playerMotorbike!.resultBoard;
        Assert.Equal(new RacePayment(1, true, first.reward1PositionCoin, 3), result.payment);
        // The finish is in the analytics log with the place and the win.
        var finish = File.ReadAllLines(Path.Combine(_data, "analytics.jsonl")).Where(l => l.Contains("\"level_status\"") && l.Contains("\"_finish\"")).ToList();
        Assert.True(finish.Count == 1, "level finish events: " + finish.Count);
        Assert.Contains("\"_win\"", finish[0]);
        Assert.Equal(coins + first.reward1PositionCoin, data.coin.value);
        Assert.Equal(experience + first.rewardExperience, data.experience.value);
        Assert.Equal(3, first.star);
        Assert.Equal(0, ZuroManager.Instance!.listRaceDatas[1].star);

        // The reward panel shows the paid coins; its plain claim opens the standings with the player on top.
        var reward = result.rewardPanel!;
        Assert.Equal(first.reward1PositionCoin.ToString("N0"), reward.totalRewardText!.text);
        Assert.Equal("COMPLETED", reward.isWinText!.text);
        Assert.True(_host!.RunUntil(() => EventSystem.current.currentSelectedGameObject == reward.claimbtn, 3f));
        Press(KeyCode.Return);
        var table = result.leaderboardPanel!;
        Assert.True(_host.RunUntil(() => table.gameObject.activeInHierarchy && !table.climbing, 10f));
        Assert.Equal(data.coin.value, coins + first.reward1PositionCoin);
        var player = table.playerTag!;
        Assert.Equal(("1", "YOU", LeaderboardTag.TimeToString(board.totalLapTime.time)), (player.positionText!.text, player.nameText!.text, player.timeText!.text));
        Assert.Equal(board.lapTimes.Sum(t => t.time), board.totalLapTime.time, 2);
        Assert.Equal("NEXT MAP", table.nextBtnText!.text);
        Assert.All(table.aiTags, t => Assert.True(t.shownPosition > 1));

        // Next map: back to the lobby to get ready for race 2.
        Press(KeyCode.Return);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        Assert.Equal(1, ZuroManager.Instance!.currentTrackID);
        Assert.Same(ZuroManager.Instance.listRaceDatas[1], GamePlaying.instance.realRaceData);

        // A second run of the game on the same folder.
        int paidCoins = data.coin.value, paidExperience = data.experience.value;
        Run();
        data = GameData.instance;
        Assert.Equal((paidCoins, paidExperience), (data.coin.value, data.experience.value));
        var list = ZuroManager.Instance!.listRaceDatas;
        Assert.Equal([3, 0, -1], list.Take(3).Select(r => r.star));
        var top = UI_Top.Instance!;
        Assert.Equal(paidCoins.ToString("N0"), top.UI_informationCoinLabel!.text);
        Assert.Equal("LEVEL 2", top.UI_informationLevelLabel!.text);
        var laps = data.GetLapTimeData(RaceType.Campaign, first.mapName);
        Assert.Single(laps.totalLapTimes);
        Assert.Equal(board.totalLapTime.time, laps.totalLapTimes[0].time, 3);
        Assert.Empty(_host!.Errors);
    }
}
