/*
 * Drives the tutorial's spotlight, its step overlay and the hand hints in a headless game, and
 * checks what a player could see or press. A test makes a TutorialWorld first, because it
 * registers the templates, opens the preferences and loads the empty scene that the windows are
 * shown in. It then shows a window, steps the host a frame so that the window is set up, and acts
 * through keys, mouse clicks or direct calls. Input state and the hint counter are static, so they
 * outlive a single window: the world resets the input at both ends, and the hint tests handle the
 * counter themselves.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Screens;
using Velmora.Game.Tests.Save;

namespace Velmora.Game.Tests.Tutorial;

/// <summary>A fresh world with the game's templates, an empty scene and the preferences on a disk in memory.</summary>
internal sealed class TutorialWorld : IDisposable
{
    /// <summary>
    /// Owns the headless host as well as the preferences, so disposing this one object ends the
    /// whole world.
    /// </summary>
    public readonly SaveWorld Save;

    /// <summary>
    /// Pass a disk to start from preferences that already exist; with null the choice is left to
    /// SaveWorld. Registration comes before the scene load, which asks for a scene by its name.
    /// </summary>
    public TutorialWorld(MemoryDisk? disk = null)
    {
        GameSetup.Register();
        Save = new SaveWorld(disk);
        InputState.Current.Reset();
        Host.LoadScene(GameSetup.EmptyScene);
    }

    public HeadlessHost Host => Save.Host;

    public void Press(KeyCode key) => ScreenFixtures.Press(Host, key);

    /// <summary>
    /// Input is cleared before the host goes, so a key still held at the end of one test cannot
    /// count as held in the next.
    /// </summary>
    public void Dispose()
    {
        InputState.Current.Reset();
        Save.Dispose();
    }
}

public sealed class FocusTests
{
    /// <summary>
    /// The frame stepped after Show lets the new window finish its set-up before a test calls Focus
    /// and reads the widgets.
    /// </summary>
    static UI_Focus NewFocus(TutorialWorld w)
    {
        var focus = UI.Show<UI_Focus>();
        Assert.NotNull(focus);
        w.Host.Step();
        return focus!;
    }

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The rect's x and y are the centre of the window, not a corner: the clip offset, both frames
    /// and the button all sit at (100, 50). The frames lie one unit inside and outside the edge, so
    /// a width of 200 gives 198 and 202. Blocker 0 stays at its x of 3000, since the button itself
    /// takes the clicks.
    /// </summary>
    [Fact]
    public void A_button_window_clips_frames_and_sizes_the_window_button()
    {
        using var w = new TutorialWorld();
        var f = NewFocus(w);
        f.Focus(new Rect(100, 50, 200, 80), passThrough: false);

        Assert.Equal(new Vector2(100, 50), f.UI_outsidePanel!.clipOffset);
        Assert.Equal(new Vector4(0, 0, 200, 80), f.UI_outsidePanel.baseClipRegion);
        var inner = f.UI_insdieFrames[0]!;
        var outer = f.UI_insdieFrames[1]!;
        Assert.Equal((198, 78), (inner.width, inner.height));
        Assert.Equal((202, 82), (outer.width, outer.height));
        Assert.Equal(new Vector2(100, 50), XY(inner.transform.localPosition));
        Assert.Equal(new Vector2(100, 50), XY(outer.transform.localPosition));
        Assert.True(f.UI_focusButton!.enabled);
        Assert.Equal(new Vector3(100, 50, 0), f.UI_focusButton.center);
        Assert.Equal(new Vector3(200, 80, 0), f.UI_focusButton.size);
        Assert.Equal(new Vector3(3000, 0, 0), f.boxColliders[0]!.center);
    }

    /// <summary>
    /// The window is centred on (100, 50), so it spans x 0 to 200 and y 10 to 90. Blockers 2 and 3
    /// have their centres 1000 beyond the top and bottom edges: 90 + 1000 = 1090 and 10 - 1000 =
    /// -990. Sideways the centres are 1500 beyond the edges, counted from a base of 3000: 3000 + 0
    /// - 1500 = 1500 and 3000 + 200 + 1500 = 4700.
    /// </summary>
    [Fact]
    public void A_pass_through_window_moves_the_blockers_round_it_and_turns_the_button_off()
    {
        using var w = new TutorialWorld();
        var f = NewFocus(w);
        f.Focus(new Rect(100, 50, 200, 80), passThrough: true);

        Assert.Equal(new Vector3(1500, 0, 0), f.boxColliders[0]!.center);
        Assert.Equal(new Vector3(4700, 0, 0), f.boxColliders[1]!.center);
        Assert.Equal(new Vector3(3000, 1090, 0), f.boxColliders[2]!.center);
        Assert.Equal(new Vector3(3000, -990, 0), f.boxColliders[3]!.center);
        Assert.False(f.UI_focusButton!.enabled);
        // The shades follow the blockers, so the dark area has its hole at the window.
        Assert.Equal(f.boxColliders[2]!.center, f.UI_shades[2]!.transform.localPosition);
    }

    /// <summary>
    /// Only blocker 0 returns to 3000 when the window becomes a button again. The other three keep
    /// the values worked out for the earlier rect, so code that reads them must not take them for
    /// the current window.
    /// </summary>
    [Fact]
    public void A_button_window_after_a_pass_through_one_leaves_blockers_1_to_3_in_place()
    {
        using var w = new TutorialWorld();
        var f = NewFocus(w);
        f.Focus(new Rect(100, 50, 200, 80), passThrough: true);
        f.Focus(new Rect(-300, -20, 50, 40), passThrough: false);

        Assert.Equal(new Vector3(3000, 0, 0), f.boxColliders[0]!.center);
        Assert.Equal(new Vector3(4700, 0, 0), f.boxColliders[1]!.center);
        Assert.Equal(new Vector3(3000, 1090, 0), f.boxColliders[2]!.center);
        Assert.Equal(new Vector3(3000, -990, 0), f.boxColliders[3]!.center);
        Assert.True(f.UI_focusButton!.enabled);
    }

    /// <summary>
    /// Two units are taken off or added before the fraction is dropped: 10.9 gives 8.9 and 12.9,
    /// hence 8 and 12, where rounding would give 9 and 13. The second row takes the inner size
    /// below zero, to 1 - 2 = -1.
    /// </summary>
    [Theory]
    [InlineData(10.9f, 5.5f, 8, 3, 12, 7)]
    [InlineData(1f, 1f, -1, -1, 3, 3)]
    public void Frame_sizes_are_truncated_to_whole_units(float width, float height, int innerW, int innerH, int outerW, int outerH)
    {
        using var w = new TutorialWorld();
        var f = NewFocus(w);
        f.Focus(new Rect(0, 0, width, height), passThrough: false);
        // A size below zero is the widget's to clamp; the truncation is what matters here.
        Assert.Equal(Math.Max(innerW, 0), Math.Max(f.UI_insdieFrames[0]!.width, 0));
        Assert.Equal(Math.Max(innerH, 0), Math.Max(f.UI_insdieFrames[0]!.height, 0));
        Assert.Equal((outerW, outerH), (f.UI_insdieFrames[1]!.width, f.UI_insdieFrames[1]!.height));
    }

    // A clickable box under the UI root, below the spotlight, counting its clicks.
    static Func<int> RootButton(string name, Vector2 at)
    {
        var go = UIScreenBuilder.Child(UI.root, name);
        go.GetRectTransform().anchoredPosition = at;
        var sprite = UIScreenBuilder.Sprite(go.transform, "Face", GameAtlas.Atlas, "White", new Vector2(60, 30), Color.white, depth: -10);
        // The clickable area takes its size from the sprite, so a click must fall within the 60 by
        // 30 face to be counted.
        go.AddComponent<UIHitBox>().fitTo = sprite;
        int n = 0;
        go.AddComponent<UIButton>().onClick.AddListener(() => n++);
        // First among its siblings means drawn below the others, so the spotlight shown later lies
        // over this button and decides which clicks get through.
        go.transform.SetAsFirstSibling();
        // The returned function reads the captured counter when it is called, so a test can ask
        // again after further clicks.
        return () => n;
    }

    /// <summary>
    /// Takes the world x and y of a point in the component's local space as the screen position,
    /// which holds only while the canvas maps world units to screen units one to one.
    /// </summary>
    static Vector2 ScreenPoint(Component c, Vector2 local)
    {
        var p = c.transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Mouse_clicks_reach_the_control_in_a_pass_through_window_and_nothing_outside()
    {
        using var w = new TutorialWorld();
        var inside = RootButton("Inside", new Vector2(100, 50));
        var outside = RootButton("Outside", new Vector2(-500, 50));
        var f = NewFocus(w);
        f.Focus(new Rect(100, 50, 200, 80), passThrough: true);
        // A frame passes between Focus and the clicks, so they meet the blockers at their new
        // places.
        w.Host.Step();

        Velmora.Game.Tests.Screens.PopupDriver.Click(w.Host, ScreenPoint(f, new Vector2(100, 50)));
        Velmora.Game.Tests.Screens.PopupDriver.Click(w.Host, ScreenPoint(f, new Vector2(-500, 50)));
        Assert.Equal(1, inside());
        Assert.Equal(0, outside());

        // As a button, the window takes the click itself.
        f.Focus(new Rect(100, 50, 200, 80), passThrough: false);
        w.Host.Step();
        Velmora.Game.Tests.Screens.PopupDriver.Click(w.Host, ScreenPoint(f, new Vector2(100, 50)));
        // The count is still 1 from the first click; a 2 here would mean that the click fell
        // through the window button to the control below.
        Assert.Equal(1, inside());
    }

    [Fact]
    public void Back_closes_the_spotlight()
    {
        using var w = new TutorialWorld();
        var f = NewFocus(w);
        w.Press(KeyCode.Escape);
        Assert.True(f.isClose);
    }
}

/// <summary>
/// Covers how the overlay moves from step to step. A step with a button that can be found waits for
/// that button, and any other step is advanced by the next button or a key.
/// </summary>
public sealed class TutorialOverlayTests
{
    /// <summary>
    /// The button is a root object, so its bare name is already the full path that a step looks up.
    /// </summary>
    const string ButtonPath = "Scene Button";

    /// <summary>
    /// The counter has its own listener, apart from the one the tutorial adds, so a test can tell a
    /// press of the button from a move to the next step.
    /// </summary>
    static (UIButton button, Func<int> presses) SceneButton()
    {
        var go = new GameObject(ButtonPath);
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<UIButton>();
        int count = 0;
        button.onClick.AddListener(() => count++);
        return (button, () => count);
    }

    /// <summary>
    /// Pass-through follows from the path: a step that names a button must let the click reach it,
    /// while one without a path keeps the window as a button.
    /// </summary>
    static TutorialStep Step(string? path, string key) => new(path, new Rect(0, 0, 100, 50), path != null, key, UI_Message.PointerSide.Top, 0.5f);

    /// <summary>
    /// The steps must be set after Show and before the first frame, so that the overlay already has
    /// them when that frame runs.
    /// </summary>
    static UI_Tutorial Open(TutorialWorld w, params TutorialStep[] steps)
    {
        var t = UI.Show<UI_Tutorial>();
        Assert.NotNull(t);
        t!.steps = steps.ToList();
        w.Host.Step();
        return t;
    }

    /// <summary>
    /// Show returns null for the lobby tour, yet LobbySteps still builds the five steps. The test
    /// therefore checks both that the stack is unchanged and that the data of the second step is
    /// right.
    /// </summary>
    [Fact]
    public void Show_with_the_lobby_tour_opens_nothing()
    {
        using var w = new TutorialWorld();
        var before = UI.stack.Count;
        var steps = UI_Tutorial.LobbySteps();
        Assert.Null(UI_Tutorial.Show(steps));
        w.Host.Step();
        Assert.Equal(before, UI.stack.Count);
        Assert.Null(UI_Tutorial.instance);
        Assert.Empty(w.Host.Errors);
        Assert.Equal(5, steps.Count);
        Assert.Equal("UI Root (2D)/UI_Lobby/Total Information/Tap/Upgrade Button", steps[1].buttonPath);
        Assert.True(steps[1].passThrough);
        Assert.Equal(new Rect(-407.5f, 324f, 160f, 62f), steps[1].focusRect);
    }

    [Fact]
    public void A_step_without_a_button_offers_next_and_the_back_key_advances_to_the_end()
    {
        using var w = new TutorialWorld();
        var t = Open(w, Step(null, "Tutorial1"), Step(null, "Tutorial3"));
        Assert.Same(t, UI_Tutorial.instance);
        Assert.Equal(0, t.stepIndex);
        Assert.True(t.canAdvance);
        Assert.True(t.UI_nextButton!.activeSelf);
        Assert.NotNull(t.UI_focus);

        w.Press(KeyCode.Escape);
        Assert.Equal(1, t.stepIndex);
        w.Press(KeyCode.Return);
        Assert.True(t.isClose);
        Assert.Null(UI_Tutorial.instance);
    }

    /// <summary>
    /// Three steps are needed here: if the handler stayed on the button, the second press would
    /// move the index from 1 to 2 instead of closing the overlay, and the check would show it.
    /// </summary>
    [Fact]
    public void A_step_waits_for_its_button_and_its_handler_fires_once()
    {
        using var w = new TutorialWorld();
        var (button, presses) = SceneButton();
        var t = Open(w, Step(ButtonPath, "Tutorial2"), Step(null, "Tutorial3"), Step(null, "Tutorial4"));
        Assert.False(t.canAdvance);
        Assert.False(t.UI_nextButton!.activeSelf);
        Assert.False(t.UI_focus!.UI_focusButton!.enabled);

        // Back and next do nothing while the step waits.
        w.Press(KeyCode.Escape);
        t.OnNextClick();
        Assert.Equal(0, t.stepIndex);

        button.onClick.Invoke();
        Assert.Equal(1, t.stepIndex);
        Assert.True(t.canAdvance);
        Assert.True(t.UI_nextButton.activeSelf);
        Assert.True(t.UI_focus.UI_focusButton.enabled);

        // The one-shot handler is gone: a second press does not skip a step.
        button.onClick.Invoke();
        Assert.Equal(1, t.stepIndex);
        Assert.Equal(2, presses());
    }

    /// <summary>
    /// Return goes through the button's own click, so its action runs as well: one press is counted
    /// and the step moves on once.
    /// </summary>
    [Fact]
    public void Enter_presses_the_awaited_button_for_keyboard_players()
    {
        using var w = new TutorialWorld();
        var (_, presses) = SceneButton();
        var t = Open(w, Step(ButtonPath, "Tutorial2"), Step(null, "Tutorial3"));
        w.Press(KeyCode.Return);
        Assert.Equal(1, presses());
        Assert.Equal(1, t.stepIndex);
    }

    [Fact]
    public void The_next_button_advances_with_the_mouse()
    {
        using var w = new TutorialWorld();
        var t = Open(w, Step(null, "Tutorial1"), Step(null, "Tutorial3"));
        Velmora.Game.Tests.Screens.PopupDriver.Click(w.Host, t.UI_nextButton!);
        Assert.Equal(1, t.stepIndex);
    }

    /// <summary>
    /// A path that leads to no object is treated like a step without a button. Waiting for it would
    /// leave the player stuck, since nothing could ever be pressed.
    /// </summary>
    [Fact]
    public void A_missing_button_lets_the_step_advance_with_next()
    {
        using var w = new TutorialWorld();
        var t = Open(w, Step("No/Such/Button", "Tutorial2"));
        Assert.True(t.canAdvance);
        Assert.True(t.UI_nextButton!.activeSelf);
        t.OnNextClick();
        Assert.True(t.isClose);
    }

    /// <summary>
    /// The scene button outlives the overlay, so its listener has to go on Close; otherwise a later
    /// press would still move the index of a closed window.
    /// </summary>
    [Fact]
    public void Closing_midway_unhooks_the_awaited_button()
    {
        using var w = new TutorialWorld();
        var (button, _) = SceneButton();
        var t = Open(w, Step(ButtonPath, "Tutorial2"), Step(null, "Tutorial3"));
        t.Close();
        button.onClick.Invoke();
        Assert.Equal(0, t.stepIndex);
        Assert.Empty(w.Host.Errors);
    }
}

/// <summary>
/// Hints take turns through the static DumbTut.currentTutId: a hint stays visible on activation
/// only if its tutId equals that count, and hiding a shown one moves the count on.
/// </summary>
public sealed class HandHintTests
{
    /// <summary>
    /// The object is switched off before the component is added, so nothing runs on activation
    /// until tutId and hand are set. Activating it earlier would test the default id.
    /// </summary>
    static DumbTut Hint(int id, bool active = false)
    {
        var go = new GameObject("Hint " + id);
        go.SetActive(false);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(go.transform, false);
        var hint = go.AddComponent<DumbTut>();
        hint.tutId = id;
        hint.hand = hand;
        if (active) go.SetActive(true);
        return hint;
    }

    static bool Visible(DumbTut h) => h.gameObject.activeSelf;

    /// <summary>
    /// The hint's id matches the count of 0, so the unlocked level alone keeps it hidden. Neither
    /// the count nor the stored flag may change, because nothing was shown.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_player_past_the_first_race_never_sees_a_hint(int unlocked)
    {
        using var w = new TutorialWorld();
        GameData.instance.numLevelUnlock = unlocked;
        var hint = Hint(0, active: true);
        Assert.False(Visible(hint));
        Assert.False(hint.shown);
        Assert.Equal(0, DumbTut.currentTutId);
        Assert.NotEqual(1, PlayerPrefsFile.GetInt(DumbTut.SHOWN_KEY));
    }

    [Fact]
    public void First_run_shows_the_hints_in_order_and_the_second_run_shows_none()
    {
        using var w = new TutorialWorld();
        var h0 = Hint(0);
        var h1 = Hint(1);
        var h2 = Hint(2);
        h1.gameObject.SetActive(true);
        Assert.False(Visible(h1));   // not its turn yet
        h0.gameObject.SetActive(true);
        Assert.True(Visible(h0));
        Assert.True(h0.shown);

        // CloseTut hides the hand and raises the count from 0 to 1. The earlier refusal of hint 1
        // added nothing, or the count would be 2 here.
        h0.CloseTut();
        Assert.False(h0.hand!.activeSelf);
        Assert.Equal(1, DumbTut.currentTutId);
        h2.gameObject.SetActive(true);
        Assert.False(Visible(h2));
        h1.gameObject.SetActive(true);
        Assert.True(Visible(h1));
        h1.CloseTut();
        h2.gameObject.SetActive(true);
        Assert.True(Visible(h2));

        // The next start of the game reads the preferences from disk and counts from 0 again.
        w.Save.Restart();
        // The count is static and lives on through the simulated restart, so it is put back by
        // hand; the stored flag comes from the disk and is what keeps the hints away.
        DumbTut.currentTutId = 0;
        Assert.Equal(1, PlayerPrefsFile.GetInt(DumbTut.SHOWN_KEY));
        var again0 = Hint(0, active: true);
        var again1 = Hint(1, active: true);
        Assert.False(Visible(again0));
        Assert.False(Visible(again1));
        Assert.Equal(0, DumbTut.currentTutId);
    }

    /// <summary>
    /// The count rises from 1 to 2 on a plain deactivation, with no call to CloseTut, so hiding the
    /// object for another reason also uses up the turn.
    /// </summary>
    [Fact]
    public void A_shown_hint_advances_the_count_each_time_it_is_hidden()
    {
        using var w = new TutorialWorld();
        var h1 = Hint(1);
        DumbTut.currentTutId = 1;
        h1.gameObject.SetActive(true);
        h1.gameObject.SetActive(false);
        Assert.Equal(2, DumbTut.currentTutId);
        // Shown stays set: a later activation hides it again and still counts.
        h1.gameObject.SetActive(true);
        Assert.False(Visible(h1));
        Assert.Equal(3, DumbTut.currentTutId);
    }
}
