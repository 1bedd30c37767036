/*
 * Checks how UI keeps its stack of screens: who holds the focus, which hooks run and in what
 * order, and which depths the panels draw at. A test opens a host, shows screens with UI.Show,
 * changes the stack by closing, moving, embedding or pooling, then compares UI.stack, UI.focus,
 * Depths and the log. The recording screens write to one static log, so a test that cares about a
 * single step clears it right before that step. Closing hides a screen at once but destroys it
 * later, so tests of destruction run the host's clock forward.
 */
using Velmora.Engine;
using Velmora.Game;
using static Velmora.Game.Tests.Screens.ScreenFixtures;

namespace Velmora.Game.Tests.Screens;

public sealed class ScreenStackTests
{
    /// <summary>
    /// The list is static and shared by the recording screens, so entries from earlier steps stay
    /// in it until a test clears it.
    /// </summary>
    static List<string> Log => RecordingScreen.log;

    [Fact]
    public void A_screen_is_made_from_its_template_under_the_root_and_takes_the_focus()
    {
        using var host = Host();

        var a = UI.Show<ScreenA>()!;

        Assert.NotNull(a);
        Assert.Equal("ScreenA", a.gameObject.name);
        Assert.Same(UI.root, a.transform.parent);
        Assert.Equal(UI.ROOT_2D_NAME, UI.root.name);
        Assert.NotNull(UI.root.gameObject.GetComponent<Canvas>());
        Assert.Same(a, UI.focus);
        Assert.Equal(new UI[] { a }, UI.stack);
        Assert.False(a.isEmbedded);
        Assert.True(a.visible);
        Assert.Equal(1, a.wakes);
        // Two panels per screen, numbered from 0; the next screen on the stack continues at 2.
        Assert.Equal([0, 1], Depths(a));
        // The first screen takes the focus from nobody, and being shown does not count as
        // regaining it, so no hook is logged.
        Assert.Empty(Log);
        // Waking happens inside Show, but the start count is read after a frame has run.
        host.Step();
        Assert.Equal(1, a.starts);
    }

    [Fact]
    public void Closing_the_top_gives_the_focus_back_and_destroys_the_screen_a_second_later()
    {
        using var host = Host();
        var a = UI.Show<ScreenA>()!;
        var b = UI.Show<ScreenB>()!;
        Assert.Equal(["A.lost"], Log);
        Assert.Equal([0, 1], Depths(a));
        Assert.Equal([2, 3], Depths(b));
        Assert.Same(b, UI.focus);

        b.Close();
        // The second call must change nothing: the log below holds one B.closed and one
        // A.regained.
        b.Close();

        // The closed hook of the leaving screen runs before the regained hook of the one beneath
        // it.
        Assert.Equal(["A.lost", "B.closed", "A.regained"], Log);
        Assert.Same(a, UI.focus);
        Assert.Equal(new UI[] { a }, UI.stack);
        Assert.True(b.isClose);
        Assert.False(b.visible);
        Assert.False(b.gameObject.activeSelf);
        // Closing does not move the depths.
        Assert.Equal([0, 1], Depths(a));

        host.RunSeconds(0.9f);
        // The reference b is still held, so these checks rely on the engine's own comparison,
        // which equals null once the object is destroyed. At 0.9 s it lives; at 1.1 s it is gone.
        Assert.True(b != null);
        host.RunSeconds(0.2f);
        Assert.True(b == null);

        var c = UI.Show<ScreenC>()!;
        // C takes over depths 2 and 3, which B gave up, so closing and reopening does not push the
        // numbers ever higher.
        Assert.Equal([2, 3], Depths(c));
        Assert.Equal(new UI[] { a, c }, UI.stack);
    }

    [Fact]
    public void Closing_a_screen_below_the_top_runs_only_its_own_hook()
    {
        using var host = Host();
        var a = UI.Show<ScreenA>()!;
        var b = UI.Show<ScreenB>()!;
        Log.Clear();

        a.Close();

        // B keeps the focus throughout, so neither a lost nor a regained entry may appear.
        Assert.Equal(["A.closed"], Log);
        Assert.Same(b, UI.focus);
        Assert.Equal(new UI[] { b }, UI.stack);

        b.Close();
        Assert.Null(UI.focus);
        Assert.Empty(UI.stack);
    }

    [Fact]
    public void Moving_the_top_to_the_bottom_moves_the_focus_and_the_draw_order()
    {
        using var host = Host();
        var a = UI.Show<ScreenA>()!;
        var b = UI.Show<ScreenB>()!;
        var c = UI.Show<ScreenC>()!;
        Log.Clear();

        // Moves c from place 2 to 0, so the order a, b, c becomes c, a, b. The depths are dealt
        // out again from the bottom, two per screen.
        c.stackIndex = 0;

        Assert.Equal(new UI[] { c, a, b }, UI.stack);
        Assert.Equal(["C.lost", "B.regained"], Log);
        Assert.Same(b, UI.focus);
        Assert.Equal([0, 1], Depths(c));
        Assert.Equal([2, 3], Depths(a));
        Assert.Equal([4, 5], Depths(b));

        // n names a place among the screens as they were: count puts it back on top.
        Log.Clear();
        // In c, a, b the place 3 lies after b. Once c is taken out, that place becomes index 2,
        // the top.
        c.stackIndex = 3;
        Assert.Equal(new UI[] { a, b, c }, UI.stack);
        Assert.Equal(["B.lost", "C.regained"], Log);

        // A move that leaves the top alone runs no hook.
        Log.Clear();
        // Place 2 belongs to c here, so a lands just below c instead of replacing it at the top.
        a.stackIndex = 2;
        Assert.Equal(new UI[] { b, a, c }, UI.stack);
        Assert.Empty(Log);
    }

    [Fact]
    public void An_embedded_screen_stays_off_the_stack_and_draws_in_its_parents_run()
    {
        using var host = Host();
        var a = UI.Show<ScreenA>()!;
        // Passing a parent is what makes the screen embedded; it is then neither stacked nor
        // focused.
        var e = UI.Show<ScreenEmbedded>(a)!;

        Assert.True(e.isEmbedded);
        Assert.Same(a.transform, e.transform.parent);
        Assert.Equal(new UI[] { a }, UI.stack);
        Assert.Same(a, UI.focus);
        // The parent's own two panels plus the two of the embedded screen, which is why B starts
        // at depth 4 below.
        Assert.Equal(4, a.uiPanels.Count);
        Assert.Equal([2, 3], Depths(e));
        var b = UI.Show<ScreenB>()!;
        Assert.Equal([4, 5], Depths(b));

        Log.Clear();
        e.Close();
        // The embedded screen did not have the focus, so its closing gives nothing back to another
        // screen.
        Assert.Equal(["Embedded.closed"], Log);
        Assert.Same(b, UI.focus);
        host.RunSeconds(1.1f);
        Assert.True(e == null);
        // The next refresh drops the destroyed panels from the parent's run.
        UI.RefreshDepths();
        Assert.Equal(2, a.uiPanels.Count);
        // With A down to two panels, B slides from 4 and 5 to 2 and 3.
        Assert.Equal([2, 3], Depths(b));
    }

    [Fact]
    public void A_missing_template_shows_nothing_logs_once_and_leaves_no_request_behind()
    {
        using var host = Host();

        Assert.Null(UI.Show<ScreenWithoutTemplate>());
        Assert.Null(UI.Show<ScreenWithoutTemplate>());

        // Two failed requests, yet one matching line: the second failure for the same path must
        // stay silent.
        Assert.Single(host.Errors, e => e.Contains("Prefab/UI/ScreenWithoutTemplate", StringComparison.Ordinal));
        Assert.Empty(UI.stack);
        // A normal Show afterwards must give a plain root screen, not one that picks up something
        // from the failed requests.
        var a = UI.Show<ScreenA>()!;
        Assert.False(a.isEmbedded);
        Assert.Same(a, UI.focus);
    }

    [Fact]
    public void A_pooled_screen_only_hides_and_comes_back_without_waking_again()
    {
        using var host = Host();
        // PutPool creates the screen ahead of time, hidden and marked closed, without stacking it.
        // A second call returns the same instance.
        var pooled = (ScreenB)UI.PutPool(nameof(ScreenB))!;
        Assert.True(pooled.isPool);
        Assert.True(pooled.isClose);
        Assert.False(pooled.gameObject.activeSelf);
        Assert.Empty(UI.stack);
        Assert.Same(pooled, UI.PutPool(nameof(ScreenB)));

        var a = UI.Show<ScreenA>()!;
        var shown = UI.Show<ScreenB>()!;
        // Show reuses the pooled instance instead of cloning the template, so the wake count stays
        // at 1.
        Assert.Same(pooled, shown);
        Assert.Equal(1, shown.wakes);
        Assert.Equal(new UI[] { a, shown }, UI.stack);
        Assert.True(shown.visible);
        host.Step();
        Assert.Equal(1, shown.starts);

        shown.Close();
        // Well past the one-second delay after which an ordinary closed screen is destroyed.
        host.RunSeconds(1.5f);
        Assert.True(shown != null);
        Assert.Same(shown, UI.Show<ScreenB>());
        host.Step();
        Assert.Equal((1, 1), (shown.wakes, shown.starts));
    }

    [Fact]
    public void Screens_placed_in_a_scene_register_when_it_wakes_and_authoring_copies_remove_themselves()
    {
        // This test builds its own HeadlessHost, so it calls Register and clears the log itself
        // before loading the scene.
        Register();
        SceneRegistry.Register("Test placed screens", _ =>
        {
            var a = ObjectHelper.CloneResource(UI.ASSET_PATH + nameof(ScreenA))!;
            a.transform.SetParent(UI.root, false);
            var inner = ObjectHelper.CloneResource(UI.ASSET_PATH + nameof(ScreenEmbedded))!;
            // No Show call is involved: sitting under another screen's transform is what makes
            // this one embedded when it wakes.
            inner.transform.SetParent(a.transform, false);
            var copy = ObjectHelper.CloneResource(UI.ASSET_PATH + nameof(ScreenC))!;
            // Set while the scene is still being built, so the flag is in place when the copy
            // wakes and it can remove itself.
            copy.GetComponent<ScreenC>()!.building = true;
            copy.transform.SetParent(UI.root, false);
        });
        RecordingScreen.log.Clear();
        using var host = new HeadlessHost();
        host.LoadScene("Test placed screens");
        host.Step();

        var a = EngineObject.FindObjectOfType<ScreenA>()!;
        var inner = EngineObject.FindObjectOfType<ScreenEmbedded>()!;
        Assert.Equal(new UI[] { a }, UI.stack);
        Assert.True(inner.isEmbedded);
        Assert.False(a.isEmbedded);
        Assert.Null(EngineObject.FindObjectOfType<ScreenC>());
        // A placed screen's panels are already its parent's: they are not added twice.
        Assert.Equal(2, a.uiPanels.Count);
    }

    [Fact]
    public void A_scene_change_leaves_no_destroyed_screen_with_the_focus()
    {
        using var host = Host();
        UI.Show<ScreenA>();
        UI.Show<ScreenB>();
        // Neither screen is closed first, so the stack has to let go of them without the help of
        // Close.
        SceneManager.LoadScene(GameSetup.EmptyScene);
        host.Step();
        Log.Clear();

        var c = UI.Show<ScreenC>()!;

        Assert.Equal(new UI[] { c }, UI.stack);
        Assert.Equal([0, 1], Depths(c));
        // An A.lost or B.lost entry here would mean that a hook ran on a screen the scene change
        // had destroyed.
        Assert.Empty(Log);
        Assert.NotNull(c.transform.parent);
        // The root must be usable in the new scene too; a screen under a dead or inactive parent
        // would not be seen.
        Assert.True(c.transform.parent!.gameObject.activeInHierarchy);
        c.Close();
        Assert.Null(UI.focus);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Mouse3)]
    public void The_back_key_reaches_the_focused_screen_only(KeyCode key)
    {
        using var host = Host();
        var a = UI.Show<ScreenA>()!;
        Press(host, key);
        Assert.Equal(1, a.backs);

        var toast = UI.Show<ScreenToast>()!;
        Press(host, key);
        // The count stays at 1 because the toast now has the focus; closing it lets the next press
        // reach A again.
        Assert.Equal(1, a.backs);
        Assert.Equal(1, toast.backs);

        toast.Close();
        Press(host, key);
        Assert.Equal(2, a.backs);

        // An overlay that is not a monitor takes the focus and the key with it.
        UI.Show<ScreenPlain>();
        Press(host, key);
        Assert.Equal(2, a.backs);
    }

    [Fact]
    public void A_gamepads_B_is_the_back_key_and_C_changes_the_camera_of_the_focused_screen()
    {
        using var host = Host();
        var a = UI.Show<ScreenA>()!;
        var b = UI.Show<ScreenB>()!;
        PressPad(host, GamepadButton.B);
        Assert.Equal((0, 1), (a.backs, b.backs));

        Press(host, KeyCode.C);
        Assert.Equal((0, 1), (a.cameraChanges, b.cameraChanges));
        // InputState.Current is reached statically, so the pad is marked disconnected before the
        // test ends.
        InputState.Current.pads[0].connected = false;
    }
}
