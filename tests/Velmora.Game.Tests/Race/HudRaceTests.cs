/*
 * Plays races on a headless host and checks how the intro, HUD, pause screen and result hand over
 * to one another, together with the clock, sound, adverts and analytics. Each test owns a
 * HudWorld, whose constructor installs the race screens, runs the optional `before` callback and
 * then loads the scene, so settings the load must see belong in that callback. Tests advance time
 * by stepping frames, and those that need a running race call Started first. UI.focus,
 * CTime.instance and GamePlaying.instance are reached through statics, so a check reads whatever
 * the last stepped frame left there.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Services;

namespace Velmora.Game.Tests.Race;

/// <summary>The race from the scene's load to the finish through the intro, the HUD's countdown and the pause screen.</summary>
public class HudRaceTests
{
    const int Fps = HudWorld.Fps;

    [Fact]
    public void A_whole_race_runs_from_the_intro_through_the_countdown_and_two_laps_to_the_finish()
    {
        // The test sends no steering or throttle, only Return for the brake lesson, so reaching
        // the finish depends on userAI driving the player's bike.
        using var w = new HudWorld(3, laps: 2, level: 1, userAI: true);
        var intro = Assert.IsType<UI_InGame_Intro>(UI.focus);
        // The flight opens on the game's curtain, under the intro, fading to clear.
        w.Host.Step();
        var curtain = Assert.Single(UI.stack.OfType<UI_Curtain>());
        Assert.Same(curtain, UI.stack[0]);
        w.Host.Step();
        // Neither end of the fade passes: a curtain still at 0 or 1 after two frames would mean
        // that the fade had not begun or had already finished.
        Assert.InRange(curtain.value, 0.01f, 0.99f);
        var cam = InGameCameraEffect.instance!.camera!.transform;
        var player = w.Player;
        var bikes = w.Manager.allLinks.Select(l => l.motorbike!).ToArray();

        // The flight around the player's bike, then the HUD; the intro closes itself.
        w.Host.RunFrames(Fps);
        Assert.InRange(intro.pathIndex, 0, 1);
        Assert.True(Vector3.Distance(cam.position, player.model!.root!.position) < 20f, "the camera flies near the player's bike");
        Assert.True(w.Host.RunUntil(() => w.Hud != null, 6f));
        var hud = w.Hud!;
        Assert.True(intro.isClose);
        Assert.True(curtain.isClose);
        Assert.DoesNotContain(w.Host.Log, e => e.Message.Contains("no curtain screen", StringComparison.Ordinal));
        Assert.Equal(2, hud.superMinimap!.markers.Count);
        // A zero local position shows that the HUD took over with the camera back at its parent's
        // origin, with no offset left from the flight.
        Assert.Equal(Vector3.Zero, cam.localPosition);

        // "3", "2", "1", "GO!": the AI is ready at "2", nobody moves before "GO!".
        var shown = new List<string>();
        // A text is recorded only when it differs from the last one, so "3" staying up for many
        // frames gives one entry. The cap of ten ends the loop if the texts keep changing without
        // the race starting.
        bool readyBeforeTwo = false, movedBeforeGo = false;
        var grid = player.model.root.position;
        while (!hud.raceStarted && shown.Count < 10)
        {
            w.Host.Step();
            string text = hud.tempTextStart!.text;
            if (text.Length > 0 && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
                // Readiness is sampled on the single frame where "2" first appears; an AI that
                // becomes ready later in that second fails the test.
                if (text == "2") readyBeforeTwo = w.Manager.allLinks.All(l => l.aiController!.ready);
            }
            // This runs after the new text is recorded, so the frame that first shows "GO!" is
            // already exempt. The 0.2 tolerance allows small shifts on the grid, while a started
            // result board counts as a move at once.
            if (!shown.Contains("GO!")) movedBeforeGo |= Vector3.Distance(grid, player.model.root.position) > 0.2f || bikes.Any(b => b.resultBoard.start);
        }
        Assert.Equal(["3", "2", "1", "GO!"], shown);
        Assert.True(readyBeforeTwo);
        Assert.False(movedBeforeGo);
        Assert.All(bikes, b => Assert.True(b.accelerationBrakeHandleEnable && b.resultBoard.start));

        // The race: the brake lesson slows the game until it is answered; the laps count up.
        bool lesson = false, lastLap = false;
        // The limit is 300 seconds, or 18000 frames. Running out does not fail here but at the
        // later check that the result screen has the focus.
        for (int f = 0; f < 300 * Fps && UI.focus is not UI_InGame_Result; f++)
        {
            if (hud.goTutBrake!.activeSelf && !lesson)
            {
                lesson = true;
                Assert.Equal(0.05f, CTime.instance.timeScale);
                w.Press(KeyCode.Return);
                Assert.True(w.Host.RunUntil(() => !hud.goTutBrake.activeSelf, 3f));
                // The clock must return to the manager's own race speed, which need not be 1.
                Assert.Equal(w.Manager.timeScale, CTime.instance.timeScale);
            }
            // Answers the lesson if it shows again, without repeating the checks, so that the
            // slowed clock does not use up the frame limit.
            if (hud.goTutBrake.activeSelf) w.Press(KeyCode.Return);
            // Latched while the race runs, because the HUD is closed by the time the loop ends and
            // its text could no longer be relied on.
            lastLap |= hud.UI_Default_lap!.text == "2/2";
            w.Host.Step();
        }
        Assert.True(lesson, "the first track teaches braking");
        Assert.True(GameData.instance.isTutBrakeDone);
        Assert.True(lastLap);
        Assert.IsType<UI_InGame_Result>(UI.focus);
        Assert.True(hud == null || hud.isClose);
        Assert.InRange(w.Manager.lapPosition, 1, 3);
        // The lap counter ends one past the race's length: two laps completed leave it at 3.
        Assert.Equal(3, player.resultBoard.lap);
        Assert.Equal(1f, player.engineAudioMasterVolume);
        // The clock stopped at the finish: the race time is the two laps' own times added up.
        Assert.False(player.resultBoard.start);
        // Compared to two decimals, because adding separately stored float lap times can round
        // differently from one running total.
        Assert.Equal(player.resultBoard.lapTimes.Sum(t => t.time), player.resultBoard.GetNowLapTime().time, 2);
        Assert.Empty(w.Race.Errors);
    }

    [Fact]
    public void Back_is_refused_with_one_toast_before_the_start_then_pauses_and_the_resume_counts_down()
    {
        int toasts = 0;
        using var w = new HudWorld(1, before: () =>
        {
            // The hook returns the new count as the toast's token, and toastShowing accepts only
            // the latest token. After the first refusal the token is 1 and toasts is 1, so that
            // toast counts as still showing and the second key must not raise another.
            InGameScreenHooks.showToast = _ => ++toasts;
            InGameScreenHooks.toastShowing = t => t is int n && n == toasts;
        });
        // Waits for the HUD's default panel but not for raceStarted, so both keys arrive before
        // the start.
        Assert.True(w.Host.RunUntil(() => w.Hud is { pauseCount: 0 } h && h.UI_Default!.activeSelf, 6f));
        var hud = w.Hud!;
        w.Press(KeyCode.Escape);
        w.Press(KeyCode.P);
        Assert.Equal(1, toasts);
        Assert.Equal(0, hud.pauseCount);
        Assert.Same(hud, UI.focus);

        // A race without AI racers still counts down and starts.
        w.Started();
        Assert.Null(hud.UI_Default_backside);
        w.Press(KeyCode.P);
        var pause = Assert.IsType<UI_InGame_Pause>(UI.focus);
        Assert.Equal((0f, 1), (CTime.instance.timeScale, hud.pauseCount));
        Assert.False(hud.visible);
        Assert.Equal(0f, AudioController.instance.allVolume);
        float raceTime = w.Player.resultBoard.GetNowLapTime().time;
        w.Host.RunFrames(Fps);
        // Exact equality is intended: with the time scale at 0, sixty frames must add nothing to
        // the lap clock.
        Assert.Equal(raceTime, w.Player.resultBoard.GetNowLapTime().time);

        // Its back key continues the race, like the pause key.
        w.Press(KeyCode.Escape);
        Assert.True(pause.isClose, $"focus {UI.focus?.GetType().Name} pauseCount {hud.pauseCount} handler {pause.choiceHandler != null} continue {pause.buttonContinue?.name}");
        Assert.True(hud.visible);
        Assert.Equal("3", hud.tempTextPause!.text);
        // The HUD is back and shows "3", yet the game stays frozen until the countdown ends. The
        // countdown therefore cannot run on the scaled clock, which would never advance at 0.
        Assert.Equal(0f, CTime.instance.timeScale);
        w.Host.RunFrames((int)(1.5f * Fps));
        Assert.Equal(0f, CTime.instance.timeScale);
        Assert.True(w.Host.RunUntil(() => CTime.instance.timeScale == w.Manager.timeScale, 2f));
        Assert.Equal(1f, AudioController.instance.allVolume);
        Assert.Equal(0, hud.pauseCount);
    }

    [Fact]
    public void Two_nested_pauses_need_two_resumes_and_quitting_goes_to_the_lobby()
    {
        using var w = new HudWorld(2);
        var hud = w.Started();
        // Pauses are counted, not switched. Two calls raise pauseCount to 2, the first Resume
        // lowers it to 1 and leaves the HUD hidden, and only the second brings the HUD back and
        // lets the clock restart.
        hud.Pause();
        hud.Pause();
        hud.Resume();
        Assert.False(hud.visible);
        Assert.Equal(1, hud.pauseCount);
        hud.Resume();
        Assert.True(hud.visible);
        Assert.True(w.Host.RunUntil(() => CTime.instance.timeScale == w.Manager.timeScale, 3f));
        Assert.Equal(0, hud.pauseCount);

        w.Press(KeyCode.P);
        var pause = Assert.IsType<UI_InGame_Pause>(UI.focus);
        pause.UI_OnButtonClick(pause.buttonQuit!);
        w.Host.RunFrames(3);
        Assert.Equal(GameSetup.LobbyScene, SceneManager.GetActiveScene().name);
        // Out of the race the clock is plain again.
        Assert.Equal(1f, CTime.instance.timeScale);
    }

    [Fact]
    public void Quitting_from_the_pause_asks_for_its_advert_and_reports_the_quit_while_continuing_does_neither()
    {
        using var w = new HudWorld(2);
        w.Started();
        w.Press(KeyCode.P);
        var pause = Assert.IsType<UI_InGame_Pause>(UI.focus);
        pause.UI_OnButtonClick(pause.buttonContinue!);
        w.Host.RunFrames(3);
        Assert.Null(AdManager.interstitialPlacement);
        Assert.DoesNotContain(AnalyticsFile.Of("level_status"), p => p.GetValueOrDefault("action_name") is "_quit" or "_restart");

        // The resume countdown has to finish first, so that the next P opens a fresh pause.
        Assert.True(w.Host.RunUntil(() => w.Hud is { pauseCount: 0 }, 3f));
        w.Press(KeyCode.P);
        pause = Assert.IsType<UI_InGame_Pause>(UI.focus);
        pause.UI_OnButtonClick(pause.buttonQuit!);
        // Read before another frame is stepped, so the click itself must set the placement and
        // write the analytics event.
        Assert.Equal("pause_ingame_quit", AdManager.interstitialPlacement);
        var quit = Assert.Single(AnalyticsFile.Of("level_status"), p => p.GetValueOrDefault("action_name") == "_quit");
        Assert.Equal(("CLASSIC", "0"), (quit["mode"], quit["position"]));
        // No advert is ready here: the close action runs at once and the quit goes on.
        w.Host.RunFrames(3);
        Assert.Equal(GameSetup.LobbyScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_refused_restart_leaves_the_game_paused_with_the_pause_screen_up()
    {
        using var w = new HudWorld(2);
        var hud = w.Started();
        // Raised only after the race has started, so the first load is unaffected and just the
        // restart meets a price the profile cannot pay.
        GamePlaying.instance.raceData.helmet = 100000;
        w.Press(KeyCode.P);
        var pause = Assert.IsType<UI_InGame_Pause>(UI.focus);
        pause.UI_OnButtonClick(pause.buttonRestart!);
        w.Host.RunFrames(5);
        Assert.Same(pause, UI.focus);
        // The refusal must leave the pause exactly as it was: a clock at 1 or a count of 0 would
        // let the race run on behind the pause screen.
        Assert.Equal((0f, 1), (CTime.instance.timeScale, hud.pauseCount));
        Assert.Contains(w.Host.Log, e => e.Message.Contains(GamePlaying.HELMET_LOW_KEY, StringComparison.Ordinal));
    }

    [Theory]
    // laps of the race, lap just completed, new best: the texts, the flash, the end
    [InlineData(3, 1, true, false)]
    [InlineData(3, 2, false, false)]
    [InlineData(3, 3, false, true)]
    [InlineData(1, 1, true, true)]
    public void A_classic_lap_updates_the_lap_texts_and_the_last_one_hands_over_to_the_result(int laps, int lap, bool newBest, bool ends)
    {
        using var w = new HudWorld(3, laps: laps);
        var hud = w.Started();
        AudioObject? handed = null;
        int results = 0;
        // Replaces the real result screen from here on, so the test can count the hand-overs and
        // see which music object is passed along.
        InGameScreenHooks.showResult = m => { handed = m; results++; };
        var board = w.Player.resultBoard;
        board.bestLapTime.time = 61.25f;
        board.totalLapTime.time = 125.5f;
        board.nowToBestLapDiffTime.time = -0.5f;
        // The lap number decides the ending: laps 2 and 3 of a three-lap race differ only here,
        // and only lap 3 closes the HUD. It must be set before onFinish is raised.
        board.lap = lap;
        board.onFinish!(w.Player, newBest, true);
        w.Host.RunFrames(2);
        Assert.Equal(ends, hud.isClose);
        Assert.Equal(ends ? 1 : 0, results);
        if (ends)
        {
            Assert.Same(hud.raceMusic, handed);
            Assert.Equal(hud.computedPosition, w.Manager.lapPosition);
            Assert.False(hud.bestLapShowing);
            // A late event is ignored.
            board.onFinish!(w.Player, false, true);
            Assert.Equal(1, results);
            return;
        }
        // The total of 125.5 s is 2 minutes and 5.5 seconds. Below, the best lap of 61.25 s
        // becomes 01:01.250, and the difference of -0.5 s follows it with its sign and no minutes.
        Assert.Equal("02:05.500", hud.UI_Default_totalLapTime!.text);
        Assert.Equal("01:01.250 -00.500", hud.UI_Default_bestLapTimeLabel!.text);
        Assert.Equal(newBest, hud.UI_Default_bestLapTime!.activeSelf);
        Assert.Equal(!newBest, hud.UI_Default_lapTime!.activeSelf);
        if (newBest)
        {
            // The best-lap flash takes the lap time's place only for a while; within six seconds
            // the lap time must be back.
            Assert.True(w.Host.RunUntil(() => !hud.bestLapShowing, 6f));
            Assert.True(hud.UI_Default_lapTime.activeSelf);
        }
    }

    [Fact]
    public void The_knockout_hides_the_lap_group_shows_the_elimination_panel_and_ends_in_the_result()
    {
        using var w = new HudWorld(3, RaceMode.KNOCKOUT);
        var hud = w.Started();
        Assert.False(hud.lapGO!.activeSelf);
        Assert.True(w.Host.RunUntil(() => w.Manager.knockoutMode!.isStarted, 4f));
        var game = w.Manager.knockoutMode!;
        // Held still: the test sets the rules' clock.
        game.isEndGame = true;
        var rival = w.Manager.AILinks[0].motorbike!;
        rival.model!.racerName = "Mika";
        var panel = hud.knockoutGO!;

        // Puts the rules into a chosen state and runs six frames for the HUD to pick it up. The
        // losers list is cleared first, so a call never inherits riders from the one before.
        void At(float left, float delay, MotorbikeController? loser, params MotorbikeController[] out_)
        {
            game.currentTime = left;
            game.delay = delay;
            game.currentLoser = loser;
            game.losers.Clear();
            game.losers.AddRange(out_);
            w.Host.RunFrames(6);
        }

        // The panel opens between 8.4 and 8.2 seconds left. The 8.2 is shown rounded up as 9, and
        // the racer's name in capitals.
        At(8.4f, 0f, rival);
        Assert.False(panel.activeSelf);
        At(8.2f, 0f, rival);
        Assert.True(panel.activeSelf);
        Assert.Equal("MIKA OUT IN 9", hud.knockRacerInfo!.text);
        Assert.Equal(hud.botColor, hud.knockRacerFrame!.color);
        // While the delay runs, the panel names the rider just knocked out, not the current loser,
        // who is the player here. With the delay at 0 and 14 seconds left it hides again.
        At(14f, 0.5f, w.Player, rival);
        Assert.True(panel.activeSelf);
        Assert.Equal("MIKA OUT", hud.knockRacerInfo.text);
        At(14f, 0f, w.Player, rival);
        Assert.False(panel.activeSelf);
        At(3f, 0f, w.Player);
        Assert.Equal(hud.playerColor, hud.knockRacerFrame.color);

        // The rules end the race a second after the knockout: the result follows.
        w.Manager.lapPosition = 2;
        w.Player.resultBoard.onFinish!(w.Player, false, false);
        w.Host.RunFrames(2);
        Assert.True(hud.isClose);
        Assert.Equal(2, w.Manager.lapPosition);
        Assert.IsType<UI_InGame_Result>(UI.focus);
    }

    [Theory]
    [InlineData(RaceType.Campaign, 0, false)]
    [InlineData(RaceType.Campaign, 2, true)]
    [InlineData(RaceType.Practice, 0, true)]
    [InlineData(RaceType.Tournament, 3, false)]
    public void The_intro_offers_the_automatic_driving_switch_only_for_practice_and_starred_campaign_races(RaceType type, int stars, bool offered)
    {
        UI_InGame_Intro? intro = null;
        using var w = new HudWorld(2, type: type, before: () =>
        {
            GameSetting.instance.automaticDriving = true;
            // The stars are placed in realRaceData before the load. The tournament row has three
            // stars and still gets no switch, so stars count only for the campaign.
            var real = new RaceData { star = stars };
            GamePlaying.instance.realRaceData = real;
        });
        intro = Assert.IsType<UI_InGame_Intro>(UI.focus);
        w.Host.RunFrames(2);
        Assert.Equal(offered, intro.UI_automaticDriving != null);
        if (offered) Assert.True(intro.UI_automaticDriving!.value);
    }
}
