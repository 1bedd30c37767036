/*
 * Tests the small controllers that group widgets: toggles, tabs, tweens, and a panel with an input
 * blocker, plus the helper that sets a button's alpha. Each test builds its widgets from bare
 * objects in a headless host and runs frames only where time matters. Toggles builds the group
 * that both the toggle and the tab tests use.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

public sealed class ScreenGroupTests
{
    /// <summary>
    /// The order matters, because a toggle index is read back as the enum value of the same number.
    /// </summary>
    enum Tab { First, Second, Third }

    static UI.ToggleController Toggles(HeadlessHost host, int count)
    {
        var group = new UI.ToggleController { toggles = new UIToggle?[count] };
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject("Toggle " + i).AddComponent<UIToggle>();
            // A shared group number makes the toggles exclude one another.
            t.group = 7;
            group.toggles[i] = t;
        }
        // Runs a frame so that the toggles have started before a test sets them.
        host.Step();
        return group;
    }

    static bool[] States(UI.ToggleController g) => g.toggles.Select(t => t!.value).ToArray();

    [Fact]
    public void A_toggle_group_reads_the_first_toggle_on_and_0_when_none_is()
    {
        using var host = new HeadlessHost();
        var g = Toggles(host, 3);
        Assert.Equal([false, false, false], States(g));
        // 0 stands both for the first toggle and for none, so the states are checked beside the
        // value.
        Assert.Equal(0, g.value);

        // Reads as 0 already, yet setting 0 must still switch the first toggle on.
        g.value = 0;
        Assert.Equal([true, false, false], States(g));
        Assert.Equal(0, g.value);

        g.value = 2;
        Assert.Equal([false, false, true], States(g));
        Assert.Equal(2, g.value);
        Assert.Equal(Tab.Third, g.GetValueAs<Tab>());

        // Out of range: every toggle off, even in a group that may not be empty.
        g.value = 5;
        Assert.Equal([false, false, false], States(g));
        Assert.Equal(0, g.value);
        // Switching all off must not leave the toggles permitting an empty group.
        Assert.All(g.toggles, t => Assert.False(t!.optionCanBeNone));
    }

    [Fact]
    public void Tabs_show_the_page_of_the_selected_tab()
    {
        using var host = new HeadlessHost();
        var tabs = new UI.TabController { tabs = Toggles(host, 3), contents = [new GameObject("P0"), new GameObject("P1"), new GameObject("P2")] };
        tabs.Initialize();
        Assert.Equal(3, tabs._count);
        tabs.selected = 1;
        Assert.Equal([false, true, false], tabs.contents.Select(p => p!.activeSelf));
    }

    [Fact]
    public void A_tweener_group_plays_together_and_stops_at_its_start_state()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Panel");
        var move = go.AddComponent<TweenPosition>();
        move.from = Vector3.Zero;
        move.to = new Vector3(100, 0, 0);
        move.duration = 1f;
        var scale = go.AddComponent<TweenScale>();
        scale.from = Vector3.One;
        scale.to = new Vector3(2, 2, 2);
        scale.duration = 1f;
        // Disabled so that neither tween moves before PlayAll.
        move.enabled = scale.enabled = false;
        var group = new UI.TweenersController { tweeners = [move, scale] };

        group.PlayAll();
        host.RunSeconds(0.5f);
        Assert.True(move.enabled && scale.enabled);
        // A wide range around the midpoint of 50, so the test does not depend on the exact easing.
        Assert.InRange(go.transform.localPosition.X, 30f, 70f);

        // Playing again while the first runs changes nothing.
        group.PlayAll();
        Assert.InRange(go.transform.localPosition.X, 30f, 70f);

        // Stop puts position and scale back to their from values, not to where the tweens had got
        // to.
        group.Stop();
        Assert.False(move.enabled || scale.enabled);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.Equal(Vector3.One, go.transform.localScale);

        group.PlayAll();
        host.RunSeconds(1.2f);
        Assert.Equal(new Vector3(100, 0, 0), go.transform.localPosition);
    }

    [Fact]
    public void A_panel_controller_runs_its_one_shot_callbacks_and_blocks_input_for_a_while()
    {
        using var host = new HeadlessHost();
        var panel = new GameObject("Daily").AddComponent<BaseUIController>();
        var blocker = new GameObject("Blocker");
        blocker.SetActive(false);
        panel.blocker = blocker;
        int shows = 0, hides = 0;
        panel.OnShow = () => shows++;
        panel.OnHide = () => hides++;

        // Hide and Show are each called twice but each callback runs once, as it is dropped after
        // its first call.
        panel.Hide();
        Assert.False(panel.IsActive());
        panel.Show();
        panel.Hide();
        panel.Show();
        Assert.Equal((1, 1), (shows, hides));
        Assert.True(panel.IsActive());

        // A duration of zero must not switch the blocker on at all.
        panel.BlockInput(0f);
        Assert.False(blocker.activeSelf);

        panel.BlockInput(panel.showBlockDuration);
        Assert.True(blocker.activeSelf);
        host.RunSeconds(0.3f);
        // A second block starts over: the first one's end does not drop it.
        panel.BlockInput(0.5f);
        // 0.3 s into the second block 0.2 s are left; the next 0.3 s run past its end.
        host.RunSeconds(0.3f);
        Assert.True(blocker.activeSelf);
        host.RunSeconds(0.3f);
        Assert.False(blocker.activeSelf);
    }

    [Fact]
    public void SetButtonColor_sets_the_alpha_of_every_state_and_paints_the_sprite_at_once()
    {
        using var host = new HeadlessHost();
        var sprite = new GameObject("Button").AddComponent<UISprite>();
        sprite.color = new Color(1f, 0.5f, 0f, 1f);
        var button = sprite.gameObject.AddComponent<UIButton>();
        host.Step();

        UI.SetButtonColor(button, 128);

        // No frame runs after the call, so the sprite must change at once and not through the
        // button's fade.
        Assert.Equal(128 / 255f, sprite.color.a, 5);
        Assert.Equal(new Color(1f, 0.5f, 0f, 128 / 255f), button.defaultColor);
        Assert.Equal(128 / 255f, button.hover.a, 5);
        Assert.Equal(128 / 255f, button.pressed.a, 5);
        Assert.Equal(0.2f, button.duration);
    }
}
