/*
 * Runs the start screen inside a headless host and checks the order and timing of its loading
 * sequence, its fallbacks and its quit prompt. The constructor swaps the static start hooks for
 * recorders that append a step name and the current engine time to one log, and the tests read
 * that log after driving frames by hand. A test that needs other hook behaviour overrides a hook
 * after the constructor has run. Because the hooks are static, they are reset both before and
 * after a test, or one test's recorders would leak into the next.
 */
using Velmora.Engine;
using Velmora.Game;
using Hooks = Velmora.Game.UI_Initialize.StartHooks;

namespace Velmora.Game.Tests.Screens;

public sealed class StartScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the log starts empty each time and needs
    /// no clearing.
    /// </summary>
    readonly List<(string what, float time)> _calls = new();

    public StartScreenTests()
    {
        GameSetup.Register();
        InputState.Current.Reset();
        // The reset comes before the assignments below; done after them, it would drop the
        // recorders.
        Hooks.Reset();
        Hooks.loadingEvent = (action, seconds) => _calls.Add(("loading " + action, Time.time));
        Hooks.loadProfile = () => _calls.Add(("profile", Time.time));
        Hooks.initRaceSetup = () => _calls.Add(("race set-up", Time.time));
        Hooks.applicationQuit = () => _calls.Add(("quit", Time.time));
    }

    public void Dispose() => Hooks.Reset();

    /// <summary>
    /// Takes the earliest entry of that name and throws if there is none, so a step that was
    /// skipped fails the test instead of giving a zero time.
    /// </summary>
    float TimeOf(string what) => _calls.First(c => c.what == what).time;

    [Fact]
    public void The_start_scene_shows_the_title_and_requests_the_lobby_about_3_1_seconds_after_it_starts()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Initialize");
        // A negative value means "not loaded yet". Time zero is a possible load time, hence the
        // test for >= 0 below.
        float lobbyAt = -1f;
        SceneManager.sceneLoaded += (scene, _) => { if (scene.name == GameSetup.LobbyScene) lobbyAt = Time.time; };

        var screen = EngineObject.FindObjectOfType<UI_Initialize>()!;
        Assert.NotNull(screen);
        Assert.Same(screen, UI.focus);
        Assert.Equal(GameSetup.LobbyScene, screen.nextLoadLevelName);
        var title = screen.GetComponentsInChildren<UILabel>().Single(l => l.name == "Title");
        Assert.Equal(UI_Initialize.TITLE, title.text);
        Assert.Contains(screen.GetComponentsInChildren<UILabel>(), l => l.text == UI_Initialize.HINT);
        Assert.Equal(8, QualitySettings.GetQualityLevel());

        Assert.True(host.RunUntil(() => lobbyAt >= 0f, 10f));

        // Times are measured from the first hook call, not from the scene load, so frames spent
        // before the sequence begins do not count. A profile call at 3.0 s and a lobby load at 3.1
        // s after this point both pass, each with 0.05 s of slack for frame length.
        float start = TimeOf("loading start");
        Assert.InRange(lobbyAt - start, 3.1f - 0.05f, 3.1f + 0.05f);
        Assert.InRange(TimeOf("profile") - start, 3f - 0.05f, 3f + 0.05f);
        Assert.True(TimeOf("race set-up") >= TimeOf("profile"));
        Assert.Equal(["loading start", "profile", "race set-up", "loading finish"], _calls.Select(c => c.what));
        Assert.True(GameSetting.instance.loaded);
        // Loading the lobby may have destroyed the screen, and a destroyed object compares equal
        // to null. Progress is read only if the screen is still there.
        Assert.Equal(1f, screen == null ? 1f : screen.progress);

        host.Step();
        Assert.Equal(GameSetup.LobbyScene, SceneManager.GetActiveScene().name);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_touch_is_noted_but_does_not_hurry_the_sequence()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Initialize");
        host.Step();
        var screen = EngineObject.FindObjectOfType<UI_Initialize>()!;

        var centre = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);
        InputState.Current.SetTouch(0, 0, centre, TouchPhase.Began);
        host.Step();
        InputState.Current.SetTouch(0, 0, centre, TouchPhase.Ended);
        host.Step();
        InputState.Current.touchCount = 0;
        host.Step();

        Assert.True(screen.touched);
        Assert.Equal("Initialize", SceneManager.GetActiveScene().name);
        // Only four frames have run, so progress must have begun but be far from the end. A touch
        // that skipped ahead would push it above 0.1 or change the scene.
        Assert.InRange(screen.progress, 0.01f, 0.1f);
    }

    [Fact]
    public void Without_a_next_scene_the_game_stays_on_the_start_screen_and_still_reports_the_finish()
    {
        using var host = new HeadlessHost();
        // The screen is shown by hand in an empty scene, so no scene data supplies a next level
        // and the name stays an empty string.
        host.LoadScene(GameSetup.EmptyScene);
        var screen = UI.Show<UI_Initialize>()!;
        Assert.Equal("", screen.nextLoadLevelName);

        host.RunSeconds(4f);

        Assert.Equal(GameSetup.EmptyScene, SceneManager.GetActiveScene().name);
        Assert.True(screen != null);
        Assert.Contains(_calls, c => c.what == "loading finish");
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_lobby_still_loads()
    {
        // Replaces the constructor's recorder before the scene loads, so the exception is thrown
        // in the middle of the sequence and the later steps must still run.
        Hooks.loadProfile = () => throw new InvalidOperationException("the profile file is unreadable");
        using var host = new HeadlessHost();
        host.LoadScene("Initialize");

        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        // Both fragments must be in the same log entry: the step that failed and the exception's
        // own message.
        Assert.Contains(host.Errors, e => e.Contains("loading the profile", StringComparison.Ordinal) && e.Contains("unreadable", StringComparison.Ordinal));
        Assert.Contains(_calls, c => c.what == "race set-up");
    }

    [Fact]
    public void The_back_key_asks_before_quitting_only_when_the_prompt_is_on()
    {
        using var host = new HeadlessHost();
        host.LoadScene(GameSetup.EmptyScene);
        var screen = UI.Show<UI_Initialize>()!;
        string? asked = null;
        Action<string>? answer = null;
        // The callback is kept rather than answered, so the test can give both answers in turn to
        // a single prompt.
        Hooks.askYesNo = (text, onAnswer) => { asked = text; answer = onAnswer; };

        Press(host, KeyCode.Escape);
        // The hook is already in place, so a null here shows that the prompt is off by default,
        // not that nobody was listening.
        Assert.Null(asked);

        screen.quitPromptEnabled = true;
        Press(host, KeyCode.Escape);
        Assert.Equal("Are you sure you want to quit the game?", asked);
        // Answer "1" must leave the game running; only "2" reaches the quit hook.
        answer!("1");
        Assert.DoesNotContain(_calls, c => c.what == "quit");
        answer("2");
        Assert.Contains(_calls, c => c.what == "quit");
    }

    [Fact]
    public void The_game_boots_from_the_first_scene_to_the_lobby_without_errors()
    {
        using var host = new HeadlessHost();
        host.LoadScene(GameSetup.FirstScene);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        host.RunFrames(30);
        Assert.Empty(host.Errors);
        Assert.IsType<UI_Lobby>(UI.focus);
    }

    static void Press(HeadlessHost host, KeyCode key) => ScreenFixtures.Press(host, key);
}
