/*
 * Drives the event list screen and its popup in a headless host, over a small event table put into
 * a loaded profile. EventWorld installs the table, rebuilds the waiting-reward list and count from
 * it, and redirects achievement reports and popup sounds into lists a test can read. Tests then
 * open the screen, act on it by direct call, key, mouse or pad, and compare the screen, the game
 * data and, after a collect, a restarted profile. The current list, the category and the
 * per-category counts are static on UI_Event, as are the hooks, so each test holds its world in a
 * using and Dispose puts the hooks back.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Rewards;

/// <summary>A loaded profile with a small event table in place of the shipped one.</summary>
internal sealed class EventWorld : IDisposable
{
    public readonly ProfileWorld Profile = new();
    public readonly List<string> Reported = new();
    public readonly List<string> Sounds = new();

    public EventWorld(params EventData[] events)
    {
        // Loading runs before the table is assigned, so the test's events are the ones that stay
        // in eventDatas.
        Data.Load();
        InputState.Current.Reset();
        Data.eventDatas = events;
        Data.showRewardEventDatas.Clear();
        // The count and the list both follow from the events' states and have to agree. With
        // events 2 and 4 waiting in Table(), the count starts at 2 and the list holds those two.
        Data.rewardEventCount = events.Count(e => e.state == EventData.State.Reward);
        Data.showRewardEventDatas.AddRange(events.Where(e => e.state == EventData.State.Reward));
        UI_Event.Hooks.reportAchieved = Reported.Add;
        UI_EventPopup.playSound = Sounds.Add;
        Host.LoadScene(GameSetup.EmptyScene);
    }

    public GameData Data => Profile.Data;
    public HeadlessHost Host => Profile.Host;

    /// <summary>
    /// The index also makes the name and the title. Tests reach an event as eventDatas[index], so
    /// an event's index must equal its position in the table.
    /// </summary>
    public static EventData Ev(int index, EventData.Category category, EventData.State state, float complete = 0f, int coin = 0, int oil = 0, string id = "")
        => new() { name = "e" + index, index = index, category = category, state = state, complete = complete, title = "Event " + index, rewardCoin = coin, rewardOil = oil, googlePlayGamesID = id };

    public UI_Event Open(bool fromPopup = false)
    {
        // A screen that does not open fails here, not later in the test. The frames after it let
        // the screen build its rows before anything reads them.
        var s = UI_Event.Show(fromPopup);
        Assert.NotNull(s);
        Host.RunFrames(3);
        return s!;
    }

    /// <summary>
    /// Reads the static list, so the result follows the tab chosen last and needs no screen
    /// instance.
    /// </summary>
    public static List<int> Order() => UI_Event.currentList.Select(e => e.index).ToList();

    public void Press(KeyCode key) => ScreenFixtures.Press(Host, key);

    public void PressPad(GamepadButton button) => ScreenFixtures.PressPad(Host, button);

    public void Dispose()
    {
        UI_Event.Hooks.Reset();
        // The sound hook gets a delegate that does nothing instead of null, so a popup shown later
        // can still call it.
        UI_EventPopup.playSound = static _ => { };
        InputState.Current.Reset();
        Profile.Dispose();
    }
}

public class EventScreenTests
{
    const EventData.Category P = EventData.Category.Purchase, U = EventData.Category.Upgrade, L = EventData.Category.Level;
    const EventData.State None = EventData.State.None, Reward = EventData.State.Reward, Done = EventData.State.Achieve;

    /// <summary>
    /// Three of the five events count as achieved: 0 is done, 2 and 4 wait for collection. Event 2
    /// carries both coins and oil, which is what the coins-before-oil checks rely on.
    /// </summary>
    static EventData[] Table() =>
    [
        EventWorld.Ev(0, P, Done, coin: 100),
        EventWorld.Ev(1, P, None, 0.5f, coin: 200),
        EventWorld.Ev(2, U, Reward, coin: 300, oil: 7, id: "gs_2"),
        EventWorld.Ev(3, L, None, 0.9f, oil: 5),
        EventWorld.Ev(4, L, Reward, oil: 9),
    ];

    [Fact]
    public void Lists_sort_rewards_first_and_count_what_is_achieved_per_category()
    {
        using var w = new EventWorld(Table());
        var s = w.Open();
        // Waiting rewards lead (2, 4), then unfinished events by falling progress (3 at 0.9, 1 at
        // 0.5), then the collected event 0.
        Assert.Equal([2, 4, 3, 1, 0], EventWorld.Order());
        // Slot 0 is the total over all categories, and a waiting reward counts as achieved: events
        // 0, 2 and 4 give 3. Purchase has event 0, Upgrade event 2 and Level, in the last slot,
        // event 4.
        Assert.Equal([3, 1, 1, 0, 0, 1], UI_Event.categoryAchieved);
        Assert.Equal("3/5", s.UI_categoryCompleteValues[0]!.text);
        Assert.Equal(0.6f, s.UI_categoryCompleteSliders[0]!.value, 3);
        Assert.Equal("0/0", s.UI_categoryCompleteValues[3]!.text);
        Assert.Equal("All Event (3/5)", s.UI_title!.text);

        // A tab shows its own events; its name is the category number.
        s.UI_OnCategoryClick(s.UI_categorys[(int)L]!);
        Assert.Equal([4, 3], EventWorld.Order());
        Assert.Equal("Level Event (1/2)", s.UI_title.text);
    }

    [Fact]
    public void Rows_show_progress_or_the_reward_button_or_the_done_mark_and_coins_before_oil()
    {
        using var w = new EventWorld(Table());
        var s = w.Open();
        // Inactive slots are left out, since they show no event. Keying by event index frees the
        // checks below from row order, and two active rows with the same event would make
        // ToDictionary throw.
        var rows = Enumerable.Range(0, s.UI_scrollViewHelper!.slotCount)
            .Select(k => (UI_Event_UILinker)s.UI_scrollViewHelper.GetSlot(k)).Where(r => r.gameObject.activeSelf)
            .ToDictionary(r => r.data!.index);
        var both = rows[2];
        // The number is the row's place in the sorted list counted from 1, not the event index:
        // event 2 sorts first.
        Assert.Equal("1.", both.number!.text);
        // Event 2 is worth 300 coins and 7 oil, yet the row has one value field, so the coins take
        // it and the oil icon stays off.
        Assert.True(both.coinIcon!.activeSelf);
        Assert.False(both.oilIcon!.activeSelf);
        Assert.Equal("300", both.value!.text);
        Assert.True(both.getRewardButton!.activeSelf);
        Assert.False(both.completeSlider!.gameObject.activeSelf);

        var oil = rows[3];
        Assert.True(oil.oilIcon!.activeSelf);
        Assert.Equal("5", oil.value!.text);
        Assert.Equal("90%", oil.completeValue!.text);
        Assert.False(oil.getRewardButton!.activeSelf);

        var done = rows[0];
        Assert.True(done.achieve!.activeSelf);
        Assert.Equal(UI_Event.COMPLETE_COLOR, done.frame!.color);
        Assert.Equal(UI_Event.PROGRESS_COLOR, oil.frame!.color);
    }

    /// <summary>
    /// The value is rounded to one decimal and a zero decimal is dropped: 0.9999 is 99.99 percent,
    /// which rounds to 100.0 and reads as 100%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.333f, "33.3%")]
    [InlineData(0f, "0%")]
    [InlineData(0.9999f, "100%")]
    public void Progress_reads_as_a_percentage_with_one_decimal_at_most(float complete, string text)
        => Assert.Equal(text, UI_Event.PercentText(complete));

    [Fact]
    public void Collecting_pays_only_the_coins_moves_the_event_last_and_is_saved()
    {
        using var w = new EventWorld(Table());
        var s = w.Open();
        int coins = w.Data.coin.value, oil = w.Data.oil.value;
        var row = Enumerable.Range(0, s.UI_scrollViewHelper!.slotCount)
            .Select(k => (UI_Event_UILinker)s.UI_scrollViewHelper.GetSlot(k)).First(r => r.data!.index == 2);
        s.UI_OnGetRewardClick(row.getRewardButton!);
        Assert.Equal(coins + 300, w.Data.coin.value);
        // Event 2 also names 7 oil, but an event with coins pays coins only, so the oil balance
        // must not move.
        Assert.Equal(oil, w.Data.oil.value);
        Assert.Equal(EventData.State.Achieve, w.Data.eventDatas[2].state);
        Assert.Equal(1, w.Data.rewardEventCount);
        Assert.DoesNotContain(w.Data.eventDatas[2], w.Data.showRewardEventDatas);
        Assert.Equal(["gs_2"], w.Reported);
        // Now achieved, event 2 drops from the front to the back: 4 still waits, 3 and 1 are in
        // progress, and 0 and 2 are done.
        Assert.Equal([4, 3, 1, 0, 2], EventWorld.Order());

        // A second click on the same event pays nothing more.
        s.Collect(w.Data.eventDatas[2]);
        Assert.Equal(coins + 300, w.Data.coin.value);

        // The test itself asks for no save, so finding the coins and the state after a restart
        // shows that collecting wrote them.
        var again = w.Profile.Restart();
        Assert.Equal(coins + 300, again.coin.value);
        Assert.Equal(EventData.State.Achieve, again.eventDatas[2].state);
    }

    [Fact]
    public void From_the_popup_the_last_waiting_reward_closes_the_screen()
    {
        using var w = new EventWorld(Table());
        var popup = UI_EventPopup.Show(w.Data.eventDatas[2]);
        w.Host.RunFrames(2);
        Assert.Equal("Event 2", popup!.UI_contents!.text);
        Assert.Equal([UI_EventPopup.SHOW_AUDIO_ID], w.Sounds);
        popup.UI_OnGetRewardClick();
        w.Host.RunFrames(3);
        var s = UI_Event.instance!;
        Assert.True(s.openedFromPopup);
        Assert.Equal(EventData.Category.All, UI_Event.currentCategory);

        // Two rewards wait at the start. After event 2 one is left and the screen stays open;
        // event 4 is the last, and its collection closes the screen.
        s.Collect(w.Data.eventDatas[2]);
        Assert.False(s.isClose);
        s.Collect(w.Data.eventDatas[4]);
        Assert.True(s.isClose);
    }

    [Fact]
    public void The_category_is_remembered_and_the_lists_resorted_at_the_next_opening()
    {
        using var w = new EventWorld(Table());
        var s = w.Open();
        s.UI_OnCategoryClick(s.UI_categorys[(int)P]!);
        s.Close();
        // The state changes while the screen is closed, so the new order can only come from a
        // rebuild at opening. Event 1 now waits and precedes the done event 0, and both count as
        // achieved.
        w.Data.eventDatas[1].state = EventData.State.Reward;
        w.Host.RunFrames(2);
        w.Open();
        Assert.Equal(P, UI_Event.currentCategory);
        Assert.Equal([1, 0], EventWorld.Order());
        Assert.Equal(2, UI_Event.categoryAchieved[(int)P]);
    }

    [Fact]
    public void Arrows_change_tab_and_row_and_enter_collects_the_highlighted_reward()
    {
        using var w = new EventWorld(Table());
        var s = w.Open();
        w.Press(KeyCode.RightArrow);
        Assert.Equal(P, UI_Event.currentCategory);
        // The first step left returns from Purchase to All, and the second wraps round to Level,
        // the last tab.
        w.Press(KeyCode.LeftArrow);
        w.Press(KeyCode.LeftArrow);
        Assert.Equal(L, UI_Event.currentCategory);
        // Level tab: event 4 (waiting reward, 9 oil) then event 3.
        int oil = w.Data.oil.value;
        w.Press(KeyCode.Return);
        Assert.Equal(oil + 9, w.Data.oil.value);
        w.Press(KeyCode.DownArrow);
        Assert.Equal(1, s.cursor);
        w.Press(KeyCode.Escape);
        Assert.True(s.isClose);
    }

    [Fact]
    public void The_mouse_picks_a_tab_collects_a_reward_and_goes_back()
    {
        using var w = new EventWorld(Table());
        var s = w.Open();
        PopupDriver.Click(w.Host, s.UI_categorys[(int)U]!);
        Assert.Equal(U, UI_Event.currentCategory);
        // Event 2 is the only Upgrade event, so slot 0 must be its row.
        var row = (UI_Event_UILinker)s.UI_scrollViewHelper!.GetSlot(0);
        int coins = w.Data.coin.value;
        PopupDriver.Click(w.Host, row.getRewardButton!);
        Assert.Equal(coins + 300, w.Data.coin.value);
        PopupDriver.Click(w.Host, s.backButton!);
        Assert.True(s.isClose);
    }

    [Fact]
    public void The_pad_changes_tab_collects_with_a_and_leaves_with_b()
    {
        using var w = new EventWorld(Table());
        var s = w.Open();
        w.PressPad(GamepadButton.DpadRight);
        w.PressPad(GamepadButton.DpadRight);
        Assert.Equal(U, UI_Event.currentCategory);
        int coins = w.Data.coin.value;
        w.PressPad(GamepadButton.A);
        Assert.Equal(coins + 300, w.Data.coin.value);
        w.PressPad(GamepadButton.B);
        Assert.True(s.isClose);
    }

    [Fact]
    public void A_long_list_scrolls_to_keep_the_highlighted_row_in_view()
    {
        // Progress rises with the index, so event 19 sorts to the top. The row is therefore looked
        // up by itemIndex, its place in the list, and not by event index.
        var events = Enumerable.Range(0, 20).Select(i => EventWorld.Ev(i, P, None, i / 100f)).ToArray();
        using var w = new EventWorld(events);
        var s = w.Open();
        for (int i = 0; i < 12; i++) w.Press(KeyCode.DownArrow);
        Assert.Equal(12, s.cursor);
        var helper = s.UI_scrollViewHelper!;
        var shown = Enumerable.Range(0, helper.slotCount).Select(k => (UI_Event_UILinker)helper.GetSlot(k))
            .First(r => r.gameObject.activeSelf && r.itemIndex == 12);
        Assert.True(shown.highlight!.activeSelf);
        // The row sits inside the clip.
        var clip = helper.uiPanel!;
        var r = clip.finalClipRegion;
        // Its middle is inside the clip, away from the edges.
        Assert.InRange(shown.transform.localPosition.Y, r.Y - r.W / 2f + 30f, r.Y + r.W / 2f - 30f);
    }
}
