/*
 * Tests the manager that stays alive across scenes: its start, input map, campaign unlocks, bot
 * names, rating state, on-screen messages, delayed calls and frame rate label. The first two tests
 * go through Boot(), which runs the real scene sequence, while the others use Alone() for a
 * manager in a scene of its own. A test then changes the manager's public fields or the stored
 * preferences, calls one method or runs the host's clock, and reads the result from the manager,
 * GameData or the log. Timed behaviour is checked on both sides of its deadline by splitting the
 * run into parts.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Manager;

public class ZuroManagerTests
{
    [Fact]
    public void Comes_up_in_Initialize_from_the_real_bootstrap_and_is_kept_across_scenes()
    {
        using var w = new ManagerWorld();
        var m = w.Boot();

        Assert.Equal(60, Application.targetFrameRate);
        // The scales are the 1920x1080 reference divided by the screen size, so a screen 1280 wide
        // gives 1.5.
        Assert.Equal(1920f / Screen.width, ZuroManager.uiScaleX);
        Assert.Equal(1080f / Screen.height, ZuroManager.uiScaleY);
        var input = ZuroManager.inputActions!;
        Assert.NotNull(input);
        Assert.True(input.enabled);
        foreach (var map in new[] { "Vehicle", "Camera", "Optional" }) Assert.True(input.FindActionMap(map)!.enabled);

        Assert.Equal(50, m.listRaceDatas.Count);
        // The count kept in the profile must match a fresh count over the race list.
        Assert.Equal(m.GetNumLevelMapUnlocked(), GameData.instance.numLevelUnlock);
        Assert.True(m.listBotNames.Count >= 200);
        Assert.All(m.listBotNames, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(m.listBotNames.Count, m.listBotNames.Distinct().Count());

        // The blackboard's starting values.
        Assert.Equal(-1, m.motoIDShow);
        Assert.True(m.isBrakeRelease);
        Assert.True(m.isFirstOpen);
        Assert.Equal(0, m.inputHandle);
        Assert.NotNull(m.ratePopup!.GetComponent<RateGamePopup>());
        foreach (var t in new[] { m.popupOfferCash, m.leaderboardControllerPrefab, m.prefabCheat, m.freeCam }) Assert.True(t != null);
        Assert.True(m.fade != null && m.internetRequire != null && m.fx_cash_blast != null && m.fx_wind_speed != null);
        // An object in this scene is not unloaded with the active one, which is what the lobby
        // load below relies on.
        Assert.Equal("DontDestroyOnLoad", m.gameObject.scene.name);

        SceneManager.LoadScene(GameSetup.LobbyScene);
        w.Host.RunFrames(3);
        Assert.Equal(GameSetup.LobbyScene, SceneManager.GetActiveScene().name);
        Assert.Same(m, ZuroManager.Instance);
        Assert.True(m != null);
        Assert.Single(EngineObject.FindObjectsOfType<ZuroManager>());
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void Initialize_loaded_again_leaves_one_manager_and_the_same_input_map()
    {
        using var w = new ManagerWorld();
        var first = w.Boot();
        var input = ZuroManager.inputActions;

        SceneManager.LoadScene(PreInitialize.NEXT_LOAD_LEVEL_NAME);
        w.Host.RunFrames(2);

        var second = ZuroManager.Instance;
        // The local still holds a reference, so this is true only because the engine's == treats a
        // destroyed object as null. Assert.Null would look at the reference itself and fail.
        Assert.True(first == null);
        Assert.NotNull(second);
        Assert.Single(EngineObject.FindObjectsOfType<ZuroManager>());
        // The input map is static and has to survive the change of manager, or code that holds its
        // actions would be left with an old map.
        Assert.Same(input, ZuroManager.inputActions);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void The_input_asset_reads_without_complaint_and_drives_from_keyboard_and_pad()
    {
        using var w = new ManagerWorld();
        w.Alone();
        var input = ZuroManager.inputActions!;
        // Reads every action once, so that a warning raised by reading a binding is in the log
        // before it is searched.
        foreach (var map in input.maps)
            foreach (var a in map.actions) _ = a.ReadValue<float>();
        Assert.DoesNotContain(w.Warnings, s => s.StartsWith("[Input]", StringComparison.Ordinal));

        var s = InputState.Current;
        var throttle = input.FindAction("Vehicle/Throttle")!;
        s.SetKey(KeyCode.W, true);
        Assert.Equal(1f, throttle.ReadValue<float>());
        s.SetKey(KeyCode.W, false);
        var pad = s.pads[0];
        pad.connected = true;
        pad.axes[(int)GamepadAxis.LeftX] = -0.6f;
        Assert.Equal(-0.6f, input.FindAction("Vehicle/Steering")!.ReadValue<float>(), 4);
        // Centres and disconnects the pad again, because it belongs to the current input state and
        // not to this test's locals.
        pad.axes[(int)GamepadAxis.LeftX] = 0f;
        pad.connected = false;
        Assert.Equal(3, input.FindActionMap("Optional")!.actions.Count);
    }

    // Stars of the first races (the rest locked): the unlocked count after the pass and how many opened.
    [Theory]
    [InlineData("0", 1)]
    [InlineData("3,0", 2)]
    [InlineData("3,1", 3)]
    [InlineData("2,-1,-1", 2)]
    [InlineData("0,-1", 1)]
    [InlineData("-1,-1,-1,-1,-1,-1,-1,-1,-1,2", 2)]
    public void Campaign_unlock_pass_opens_at_most_one_race_past_a_starred_one(string stars, int unlocked)
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        var list = m.listRaceDatas;
        var given = stars.Split(',').Select(int.Parse).ToArray();
        // Races past the given ones are locked. With "3,1" the first two are open, and the star on
        // the second opens the third, giving 3. With "3,0" the second is already open but has no
        // star, so the count stays at 2.
        for (int i = 0; i < list.Count; i++) list[i].star = i < given.Length ? given[i] : RaceData.STAR_LOCKED;

        m.InitListLevelMap();

        // The list was already filled when the manager started, so a pass that appended instead of
        // rebuilding would exceed 50.
        Assert.Equal(50, m.listRaceDatas.Count);
        Assert.Equal(unlocked, m.GetNumLevelMapUnlocked());
        Assert.Equal(unlocked, GameData.instance.numLevelUnlock);
        // The list holds the profile's records themselves.
        Assert.Same(GameData.instance.campaignGroupDatas[0].amateurs[0], m.listRaceDatas[0]);
        // Race 20 was still locked, and giving it a star raises the count without another pass, so
        // the count is taken from the records on each call.
        m.listRaceDatas[20].star = 1;
        Assert.Equal(unlocked + 1, m.GetNumLevelMapUnlocked());
    }

    [Fact]
    public void Bot_names_come_one_a_line_and_a_missing_text_only_logs()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();

        m.textAssetBotName = new TextAsset("Ana Ruiz\r\nKenta Mori\n\nLeo Brandt");
        m.LoadName();
        // Both kinds of line ending separate names without leaving a carriage return behind, and a
        // blank line stays in the list as an empty name.
        Assert.Equal(["Ana Ruiz", "Kenta Mori", "", "Leo Brandt"], m.listBotNames);

        m.textAssetBotName = null;
        m.LoadName();
        // The earlier names must go even when there is no text to replace them.
        Assert.Empty(m.listBotNames);
        m.textAssetBotName = new TextAsset("");
        m.LoadName();
        Assert.Empty(m.listBotNames);
        // One warning for the null asset and one for the empty text.
        Assert.Equal(2, w.Warnings.Count(s => s.StartsWith("[ZuroManager] no bot names", StringComparison.Ordinal)));
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [InlineData("3|x|7", new[] { 3, 7 })]
    [InlineData("12", new[] { 12 })]
    [InlineData("|5||-2|", new[] { 5, -2 })]
    [InlineData("", new[] { 99 })]
    public void Rating_state_reads_the_integers_of_the_stored_text(string stored, int[] expected)
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        // A marker that shows whether loading replaced the list. Empty stored text leaves it at
        // 99, while "3|x|7" replaces it with 3 and 7, dropping the piece that is not an integer.
        m.rateState = [99];
        PlatformPrefs.SetString(ZuroManager.RATE_STATE_KEY, stored);

        m.LoadRate();

        Assert.Equal(expected, m.rateState);
    }

    [Fact]
    public void Rating_state_round_trips_through_the_platform_store_file()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();

        m.rateState.Clear();
        m.SaveRate();
        // An empty list is stored as empty text. Had the key not been written, the fallback
        // "unset" would come back.
        Assert.Equal("", PlatformPrefs.GetString(ZuroManager.RATE_STATE_KEY, "unset"));

        m.rateState = [4, 12, 30];
        m.SaveRate();
        Assert.Equal("4|12|30", PlatformPrefs.GetString(ZuroManager.RATE_STATE_KEY));
        // Flushed at once: the store's file already holds it.
        var file = File.ReadAllText(Path.Combine(w.Host.DataPath, PlatformPrefs.FileName));
        Assert.Contains("4|12|30", file);

        // Emptied first, so the values below can only come from the store.
        m.rateState.Clear();
        m.LoadRate();
        Assert.Equal([4, 12, 30], m.rateState);
    }

    [Fact]
    public void Show_text_twice_shows_the_second_opaque_and_restarts_its_fade()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        var label = m.tempText!.GetComponent<Text>()!;
        var outline = m.tempText.GetComponent<Outline>()!;

        m.ShowText("Saved");
        w.Host.RunSeconds(1f);
        m.ShowText("Bike bought");
        w.Host.RunSeconds(1f);
        // It is now 2 s since the first text but only 1 s since the second. Full alpha and normal
        // scale show that the first text's animation no longer acts on the label.
        Assert.Equal("Bike bought", label.text);
        Assert.Equal(1f, label.color.a);
        Assert.Equal(Vector3.One, m.tempText.transform.localScale);

        // Now 2.2 s after the second text, when label and outline must both have faded out.
        w.Host.RunSeconds(1.2f);
        Assert.Equal(0f, label.color.a);
        Assert.Equal(0f, outline.effectColor.a);
    }

    [Fact]
    public void Waiting_overlay_fades_in_and_goes_away_after_its_fade_out()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();

        // Called through the static delegate, which also proves that the manager has hooked itself
        // up to it.
        GameRealtimeManager.showWaiting!();
        Assert.True(m.waitGO!.activeSelf);
        w.Host.RunSeconds(0.6f);
        Assert.Equal(1f, m.waitCG!.alpha);

        m.HideWaiting();
        w.Host.RunSeconds(0.25f);
        // The overlay has to stay active while it fades, as switching it off at once would cut the
        // fade short. It is gone by 0.65 s.
        Assert.True(m.waitGO.activeSelf);
        w.Host.RunSeconds(0.4f);
        Assert.False(m.waitGO.activeSelf);

        m.ShowMessage("No Ads Available");
        Assert.Equal("No Ads Available", m.toast!.shownText);
        w.Host.RunSeconds(2.5f);
        Assert.Equal("", m.toast.shownText);
    }

    [Fact]
    public void Delayed_call_runs_once_after_game_time()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        int calls = 0;
        m.DelayDoFunction(0.5f, () => calls++);
        w.Host.RunSeconds(0.4f);
        Assert.Equal(0, calls);
        // Reaches 1.4 s in all, long enough for a call that repeated every 0.5 s to be counted
        // twice.
        w.Host.RunSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Frame_rate_label_counts_windows_of_thirty_frames_and_hides_when_off_or_paused()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        var label = m.fpsLabelStyle!;
        Assert.False(label.gameObject.activeSelf);

        m.showFPS = true;
        // One frame more than the window of thirty. At 1/60 s each, thirty frames take 0.5 s,
        // which gives 60.
        w.Host.RunFrames(31);
        // The headless clock steps 1/60 s a frame.
        Assert.Equal(60.0, m.measuredFps, 1);
        Assert.True(label.gameObject.activeSelf);
        // The cast drops the fraction, so a measured 59.99 is shown as 59.
        Assert.Equal(((int)m.measuredFps).ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        Assert.Equal((int)(ZuroManager.uiScaleX * 36f), label.fontSize);

        Time.timeScale = 0f;
        w.Host.Step();
        Assert.False(label.gameObject.activeSelf);
        Time.timeScale = 1f;
        m.showFPS = false;
        w.Host.Step();
        Assert.False(label.gameObject.activeSelf);
        // Switching the label off arms the first-frame flag again, so the next measurement starts
        // a new window and does not count the time spent hidden.
        Assert.True(m.fpsFirstFrame);
    }
}
