using Velmora.Engine;

namespace Velmora.Game.Tests.Flows;

/// <summary>The brake lesson of the training track as a new player meets it: full throttle from GO, over a race, a restart and the next race.</summary>
public class BrakeLessonFlowTests
{
    // Rides at full throttle for a while, answering the lesson each time it stops the race; returns how often it showed.
    static int RideCountingLessons(PlayerRun run, float seconds)
    {
        int shown = 0;
        bool showing = false;
        run.Hold(KeyCode.UpArrow, true);
        for (int f = 0; f < seconds * 60; f++)
        {
            var lesson = run.Hud.goTutBrake!;
            var group = lesson.GetComponent<CanvasGroup>()!;
            // A new showing: the prompt is up and opaque again.
            bool up = lesson.activeSelf && group.alpha > 0.99f;
            if (up && !showing)
            {
                shown++;
                run.Press(KeyCode.Return);
            }
            showing = up;
            Assert.False(UI.stack.OfType<UI_InGame_Pause>().Any(p => !p.isClose), "answering the lesson paused the race");
            run.Host.Step();
        }
        run.Hold(KeyCode.UpArrow, false);
        return shown;
    }

    // The prompt reads "click or press any key to go on" on the desktop.
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.Space)]
    public void A_key_press_answers_the_lesson_and_the_race_runs_on(KeyCode key)
    {
        using var run = new PlayerRun();
        run.RaceFromLobby();
        var lesson = run.Hud.goTutBrake!;
        run.Hold(KeyCode.UpArrow, true);
        Assert.True(run.Host.RunUntil(() => lesson.activeSelf, 40f), "no lesson");
        run.Host.RunFrames(5);
        run.Hold(KeyCode.UpArrow, false);
        run.Press(key);
        Assert.True(run.Host.RunUntil(() => !lesson.activeSelf, 3f), $"{key} left the lesson up");
        // The throttle key is an arrow: it must not have left the pause button selected for Return to press.
        Assert.DoesNotContain(UI.stack, s => s is UI_InGame_Pause { isClose: false });
        Assert.True(GameData.instance.isTutBrakeDone);
        Assert.True(CTime.instance.timeScale > 0.5f, $"the race still crawls at {CTime.instance.timeScale}");
    }

    [Fact]
    public void The_lesson_shows_on_two_occasions_then_never_again_through_restarts_races_and_a_new_start()
    {
        using var run = new PlayerRun();
        var data = GameData.instance;
        Assert.False(data.isTutBrakeDone || data.isTutBrakeDone2);

        run.RaceFromLobby();
        int first = RideCountingLessons(run, 40f);
        run.PauseAndRestart();
        int restart = RideCountingLessons(run, 40f);
        Assert.Equal(2, first + restart);
        Assert.True(data.isTutBrakeDone && data.isTutBrakeDone2, "the lesson is not marked done");

        run.PauseAndRestart();
        Assert.Equal(0, RideCountingLessons(run, 40f));

        // Back in the lobby, the next race, and the profile read again from its file.
        run.Hud.RequestPause(false);
        run.Host.Step();
        var pause = UI.stack.OfType<UI_InGame_Pause>().First(p => !p.isClose);
        pause.UI_OnButtonClick(pause.buttonQuit!);
        Assert.True(run.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 15f));
        run.Host.RunFrames(30);
        data.Load();
        Assert.True(data.isTutBrakeDone && data.isTutBrakeDone2, "the saved profile forgot the lesson");
        run.RaceFromLobby();
        Assert.Equal(0, RideCountingLessons(run, 40f));
    }
}
