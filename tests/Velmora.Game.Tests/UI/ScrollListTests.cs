/*
 * Checks UIScrollViewHelper, which shows a long list with a handful of row objects that it moves
 * and refills as the view scrolls. ScrollListFixture builds the panel, view, bar and row template,
 * and its Fill callback records which item each row was given. A test calls Initialize, steps the
 * host so that the list can react, scrolls by code or by input, then compares firstIndex, the
 * panel's position and the recorded fills. TopItem and AssertConsistent judge the result from the
 * rows themselves, not from the list's own figures alone.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

/// <summary>A row of the test lists: remembers what it was last filled with.</summary>
public sealed class TestRowLinker : UIScrollViewHelperUILinker
{
    /// <summary>
    /// Items count from 0, so -1 marks a row that has not been filled yet.
    /// </summary>
    public int shown = -1;
    public int fills;
}

/// <summary>A clipped, vertical toolkit scroll view on a canvas at scale 1, with a row template.</summary>
public sealed class ScrollListFixture
{
    public readonly UIPanel panel;
    public readonly UIScrollView view;
    public readonly UIScrollBar bar;
    public readonly UIScrollViewHelper list;
    /// <summary>
    /// Item indices in the order they were filled, over all rows; tests clear it to see what one
    /// step refills.
    /// </summary>
    public readonly List<int> filled = new();

    public ScrollListFixture(float viewHeight = 500f, float rowHeight = 100f, bool withBar = true)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var panelGo = new GameObject("List");
        panelGo.transform.SetParent(root.transform, false);
        panel = panelGo.AddComponent<UIPanel>();
        panel.clipping = UIPanel.Clipping.SoftClip;
        // The clip's top at y = 0: rows hang below the template's spot at y = -rowHeight / 2.
        panel.baseClipRegion = new Vector4(0f, -viewHeight / 2f, 300f, viewHeight);
        view = panelGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        // Without a drag effect the view does not glide on or spring back, so positions can be
        // compared exactly after a step.
        view.dragEffect = UIScrollView.DragEffect.None;

        var barGo = new GameObject("Bar");
        barGo.transform.SetParent(root.transform, false);
        bar = barGo.AddComponent<UIScrollBar>();
        bar.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        // The bar object exists either way; leaving it unattached gives a list without one.
        if (withBar) view.verticalScrollBar = bar;

        var row = new GameObject("Row");
        row.transform.SetParent(panelGo.transform, false);
        // Half a row down puts the template's top edge at the clip's top, so row k is centred at
        // -50 - 100 * k with the default height.
        row.transform.localPosition = new Vector3(0f, -rowHeight / 2f, 0f);
        row.AddComponent<UISprite>().SetDimensions(300, (int)rowHeight);
        row.AddComponent<TestRowLinker>();

        var host = new GameObject("Helper");
        // The helper hangs beside the panel under the canvas, so moving the canvas takes the whole
        // list along.
        host.transform.SetParent(root.transform, false);
        list = host.AddComponent<UIScrollViewHelper>();
        list.uiPanel = panel;
        list.uiScrollView = view;
        // The template is used up by Initialize: afterwards itemBase is null and the object is
        // destroyed.
        list.itemBase = row.transform;
        list.itemHeight = rowHeight;
    }

    /// <summary>
    /// The list must set itemIndex before it calls this, since the index is the callback's sole
    /// clue to what to show.
    /// </summary>
    public void Fill(UIScrollViewHelperUILinker linker)
    {
        var row = (TestRowLinker)linker;
        row.shown = linker.itemIndex;
        row.fills++;
        filled.Add(linker.itemIndex);
    }

    /// <summary>
    /// The cast holds because the rows are made from the template, which carries a TestRowLinker.
    /// </summary>
    public TestRowLinker Slot(int k) => (TestRowLinker)list.GetSlot(k);

    /// <summary>The item shown at the clip's top edge, from the rows' positions.</summary>
    public int TopItem()
    {
        // The row under a point just below the clip's top edge.
        float probe = panel.finalClipRegion.Y + panel.finalClipRegion.W / 2f - 0.5f;
        for (int k = 0; k < list.slotCount; k++)
        {
            var s = Slot(k);
            if (!s.gameObject.activeSelf) continue;
            float y = s.transform.localPosition.Y;
            // The top edge counts as inside and the bottom edge does not, so a probe on a border
            // matches one row.
            if (y + list.itemHeight / 2f >= probe && y - list.itemHeight / 2f < probe) return s.shown;
        }
        return -1;
    }

    /// <summary>Every active slot shows firstIndex + its place, and the slots stand one row apart top to bottom.</summary>
    public void AssertConsistent()
    {
        for (int k = 0; k < list.slotCount; k++)
        {
            var s = Slot(k);
            if (!s.gameObject.activeSelf) continue;
            Assert.Equal(list.firstIndex + k, s.itemIndex);
            // Compares the index the list assigned with the one the callback saw; they differ if a
            // row was moved without being refilled.
            Assert.Equal(s.itemIndex, s.shown);
            if (k > 0) Assert.Equal(Slot(k - 1).transform.localPosition.Y - list.itemHeight, s.transform.localPosition.Y, 2);
        }
    }
}

public sealed class ScrollListTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before the
    /// test changed it.
    /// </summary>
    readonly int _w = Screen.width, _h = Screen.height;

    /// <summary>
    /// The screen size is static. A known 1280 x 720 puts the centre at (640, 360), on which the
    /// pointer positions further down rely.
    /// </summary>
    public ScrollListTests() => Screen.SetSize(1280, 720);

    public void Dispose() => Screen.SetSize(_w, _h);

    [Theory]
    [InlineData(500f, 100f, 6, 8)]
    [InlineData(450f, 100f, 6, 8)] // 4.5 rows count as 5, plus one
    [InlineData(530f, 100f, 7, 9)]
    public void The_list_builds_enough_rows_for_the_view_plus_a_margin(float viewHeight, float rowHeight, int visibleRows, int slots)
    {
        // Rows that fit, rounded up, plus one are visible, and two more are built: 530 / 100 gives
        // 6, so 7 visible and 9 slots.
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(viewHeight, rowHeight);
        var template = f.list.itemBase!.gameObject;
        f.list.Initialize(100, f.Fill);
        host.Step();

        Assert.Equal(visibleRows, f.list.visibleRows);
        Assert.Equal(slots, f.list.slotCount);
        Assert.Null(f.list.itemBase);
        Assert.True(template == null);
        for (int k = 0; k < slots; k++)
        {
            Assert.Equal(k.ToString(), f.Slot(k).name);
            Assert.Equal(-rowHeight / 2f - k * rowHeight, f.Slot(k).transform.localPosition.Y, 3);
        }
        // Each row is filled once, from the top down; a double fill in the first frame would show
        // up here.
        Assert.Equal(Enumerable.Range(0, slots), f.filled);
        f.AssertConsistent();
    }

    [Fact]
    public void A_list_that_fits_disables_scrolling_hides_the_bar_and_leaves_spare_rows_inactive()
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        // Three rows of 100 fit into 500, so the start index of 2 has nothing to scroll to and the
        // list begins at item 0.
        f.list.Initialize(3, f.Fill, startIndex: 2);
        host.Step();

        Assert.False(f.view.enabled);
        Assert.False(f.bar.gameObject.activeSelf);
        // The eight slots are built even for three items; the spare ones are kept inactive for a
        // later, longer list.
        for (int k = 0; k < f.list.slotCount; k++) Assert.Equal(k < 3, f.Slot(k).gameObject.activeSelf);
        Assert.Equal(0, f.list.firstIndex);
        Assert.Equal(new[] { 0, 1, 2 }, f.filled);

        // The same list given more items scrolls again.
        f.list.Initialize(40, f.Fill);
        host.Step();
        Assert.True(f.view.enabled);
        Assert.True(f.bar.gameObject.activeSelf);
    }

    [Fact]
    public void A_list_no_longer_than_its_rows_never_recycles()
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        // As many items as slots leaves an overflow of 0: the view still scrolls, but no row has
        // to change its item.
        f.list.Initialize(8, f.Fill);
        host.Step();
        f.filled.Clear();
        // Thirty presses are far more than the three rows there are to scroll, so both ends of the
        // range are hit.
        for (int i = 0; i < 30; i++) { f.list.ScrollRows(1); host.Step(); }
        Assert.Equal(300f, f.panel.transform.localPosition.Y, 2); // 800 of rows in a 500 view
        for (int i = 0; i < 30; i++) { f.list.ScrollRows(-1); host.Step(); }
        Assert.Empty(f.filled);
        Assert.Equal(0, f.list.firstIndex);
    }

    [Theory]
    // 100 items over 8 rows: overflow 92. Up to it the top row shows the start item and the bar is at 0;
    // past it the top row shows item 92 and the bar takes the rest (3 rows of the 300 the view can scroll).
    [InlineData(10, 10, 0f, 10)]
    [InlineData(92, 92, 0f, 92)]
    [InlineData(95, 92, 1f, 95)]
    [InlineData(93, 92, 1f / 3f, 93)]
    [InlineData(-4, 0, 0f, 0)]
    public void The_start_index_picks_the_top_row_and_the_bar_position(int startIndex, int firstIndex, float scrollValue, int topItem)
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        // The checks that follow run before any step, so Initialize alone must have placed the
        // rows, the view and the bar.
        f.list.Initialize(100, f.Fill, startIndex);

        // 100 items less 8 slots: the highest item the first slot can hold with all slots in use.
        Assert.Equal(92, f.list.overflow);
        Assert.Equal(firstIndex, f.list.firstIndex);
        Assert.Equal(firstIndex, f.Slot(0).shown);
        Assert.Equal(scrollValue, f.list.scrollValue, 4);
        Assert.Equal(scrollValue, f.bar.value, 4);
        // Later frames may bring the item above into a spare row out of sight; the view stays.
        host.RunFrames(3);
        // For a start of 95 the first slot holds 92 and the view is three rows further down, so 95
        // is on top.
        Assert.Equal(topItem, f.TopItem());
        f.AssertConsistent();
        // A start of -4 must be raised to 0 before any row is filled.
        Assert.DoesNotContain(f.filled, i => i < 0);
    }

    [Fact]
    public void Refresh_refills_the_shown_rows_in_place_and_does_nothing_before_the_list_is_built()
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        // Neither the rows nor the callback exist yet, so the call has to return without touching
        // the template.
        f.list.Refresh();
        host.Step();
        Assert.Empty(f.filled);
        Assert.NotNull(f.list.itemBase);

        f.list.Initialize(5, f.Fill);
        host.Step();
        f.filled.Clear();
        var before = f.panel.transform.localPosition;
        f.list.Refresh();
        // Five active rows are refilled and the three spare ones are skipped, since they have no
        // item.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, f.filled);
        Assert.Equal(before, f.panel.transform.localPosition);
    }

    [Fact]
    public void Scrolling_a_long_list_end_to_end_moves_one_row_per_frame_and_keeps_rows_in_order()
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        f.list.Initialize(60, f.Fill);
        host.Step();
        // Eighty steps of one row exceed the 52 that recycling needs, so the list also runs
        // against its end.
        for (int i = 0; i < 80; i++)
        {
            int before = f.list.firstIndex;
            f.view.MoveRelative(new Vector3(0f, 100f, 0f));
            // Done at once after each move, so the view does not stand beyond the last row when
            // the list looks at it.
            f.view.RestrictWithinBounds(true);
            host.Step();
            // At most one row is recycled per frame, and scrolling down may not send the first
            // index back.
            Assert.InRange(f.list.firstIndex - before, 0, 1);
            f.AssertConsistent();
        }
        // 60 items less 8 slots. The last slot then shows 52 + 7 = 59.
        Assert.Equal(52, f.list.firstIndex);
        Assert.Equal(59, f.Slot(f.list.slotCount - 1).shown);
        Assert.Equal(55, f.TopItem()); // the last 5 rows fill the view

        for (int i = 0; i < 80; i++)
        {
            f.view.MoveRelative(new Vector3(0f, -100f, 0f));
            f.view.RestrictWithinBounds(true);
            host.Step();
            f.AssertConsistent();
        }
        Assert.Equal(0, f.list.firstIndex);
        Assert.Equal(0, f.TopItem());
    }

    [Fact]
    public void Reinitialising_puts_the_panel_and_rows_back_and_takes_the_new_callback()
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        f.list.Initialize(60, f.Fill);
        host.Step();
        for (int i = 0; i < 20; i++) { f.list.ScrollRows(1); host.Step(); }
        // Makes sure there is something to reset; otherwise the checks below would pass on an
        // untouched list.
        Assert.True(f.list.firstIndex > 10);

        var other = new List<int>();
        // The new callback also sets shown, because AssertConsistent compares it with itemIndex.
        f.list.Initialize(30, l => { other.Add(l.itemIndex); ((TestRowLinker)l).shown = l.itemIndex; });
        Assert.Equal(0f, f.panel.transform.localPosition.Y, 3);
        // Scrolling shifts the panel one way and its clip offset the other, so both must return to
        // 0 for the clip to cover the rows again.
        Assert.Equal(0f, f.panel.clipOffset.Y, 3);
        // Read without a step in between: Initialize itself refills the eight rows from item 0,
        // through the new callback.
        Assert.Equal(Enumerable.Range(0, 8), other);
        host.RunFrames(2);
        f.AssertConsistent();
        Assert.Equal(0, f.TopItem());
    }

    [Fact]
    public void Arrow_keys_and_the_gamepad_scroll_by_rows_and_the_wheel_and_a_drag_scroll_the_view()
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        f.list.Initialize(60, f.Fill);
        host.Step();
        var input = InputState.Current;

        input.SetKey(KeyCode.DownArrow, true);
        host.Step();
        // The key is down for one frame, too short for a repeat, so the panel moves by one row of
        // 100.
        input.SetKey(KeyCode.DownArrow, false);
        host.Step();
        Assert.Equal(100f, f.panel.transform.localPosition.Y, 2);

        // Held: one row at once, then repeats after the delay.
        input.SetKey(KeyCode.DownArrow, true);
        host.RunSeconds(1f);
        input.SetKey(KeyCode.DownArrow, false);
        host.Step();
        // The earlier press gave 100, so the held key has to add at least four rows within the
        // second.
        Assert.True(f.panel.transform.localPosition.Y >= 500f);

        input.SetKey(KeyCode.UpArrow, true);
        host.Step();
        input.SetKey(KeyCode.UpArrow, false);
        host.Step();
        // The number of repeats is not pinned down above, so the pad is measured from wherever the
        // list stands now.
        float afterUp = f.panel.transform.localPosition.Y;

        var pad = input.pads[0];
        pad.connected = true;
        pad.buttons[(int)GamepadButton.DpadDown] = true;
        host.Step();
        pad.buttons[(int)GamepadButton.DpadDown] = false;
        host.Step();
        Assert.Equal(afterUp + 100f, f.panel.transform.localPosition.Y, 2);
        pad.connected = false;

        // The wheel over the list: a notch down shows what is below.
        float beforeWheel = f.panel.transform.localPosition.Y;
        // The canvas origin is at the screen's centre, and 250 below it is the middle of the
        // 500-high clip, so the pointer is over the list.
        input.mousePosition = new Vector2(640f, 360f - 250f);
        host.Step();
        input.mouseScroll = new Vector2(0f, -1f);
        host.Step();
        // The notch is cleared by hand, or the next step would scroll by it again.
        input.mouseScroll = Vector2.Zero;
        host.Step();
        Assert.True(f.panel.transform.localPosition.Y > beforeWheel);

        // A drag upwards over a row also shows what is below.
        float beforeDrag = f.panel.transform.localPosition.Y;
        var at = new Vector2(640f, 360f - 250f);
        input.SetTouch(0, 0, at, TouchPhase.Began);
        host.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Five moves of 30 add up to 150 upwards. The check asks for more than 100, so a
            // little movement may be lost before the drag takes hold.
            var to = at + new Vector2(0f, 30f * i);
            input.SetTouch(0, 0, to, TouchPhase.Moved, new Vector2(0f, 30f));
            host.Step();
        }
        input.SetTouch(0, 0, at + new Vector2(0f, 150f), TouchPhase.Ended);
        host.Step();
        // The ended touch is removed so that it is not read again in the next step.
        input.touchCount = 0;
        host.Step();
        Assert.True(f.panel.transform.localPosition.Y > beforeDrag + 100f);
        f.AssertConsistent();
    }

    [Fact]
    public void Keys_scroll_only_the_list_of_the_focused_screen()
    {
        using var host = new HeadlessHost();
        ScreenFixtures.Register();
        var f = new ScrollListFixture(500f, 100f);
        var a = UI.Show<ScreenA>()!;
        // The helper's parent is the canvas, so this puts the panel, bar and helper under screen A
        // and ties the list to it.
        f.list.transform.parent!.SetParent(a.transform, false);
        f.list.Initialize(60, f.Fill);
        host.Step();
        // B takes the focus from A, so the key press below must not reach A's list.
        UI.Show<ScreenB>();
        host.Step();

        InputState.Current.SetKey(KeyCode.DownArrow, true);
        host.Step();
        InputState.Current.SetKey(KeyCode.DownArrow, false);
        host.Step();
        Assert.Equal(0f, f.panel.transform.localPosition.Y, 2);
    }

    [Fact]
    public void A_zero_row_height_is_refused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        // The number of rows comes from dividing the view's height by this, so zero gives no
        // usable count; Initialize has to log an error and leave the list unbuilt.
        f.list.itemHeight = 0f;
        f.list.Initialize(10, f.Fill);
        host.Step();
        Assert.False(f.list.built);
        Assert.Empty(f.filled);
        Assert.Contains(host.Errors, e => e.Contains("positive row height"));
    }

    [Fact]
    public void Scrolling_a_warmed_up_list_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var f = new ScrollListFixture(500f, 100f);
        f.list.Initialize(500, f.Fill);
        host.Step();
        // Room for the recorded indices is reserved up front, so that the test's own list does not
        // grow and count as an allocation while measuring.
        f.filled.Capacity = 4096;
        // Warm up: once down and up a stretch.
        for (int i = 0; i < 20; i++) { f.list.ScrollRows(1); host.Step(); }
        for (int i = 0; i < 20; i++) { f.list.ScrollRows(-1); host.Step(); }

        // The counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { f.list.ScrollRows(1); host.Step(); }
        for (int i = 0; i < 100; i++) { f.list.ScrollRows(-1); host.Step(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 200 rows down and 100 up end near item 100, which proves that rows were really recycled
        // while nothing was allocated.
        Assert.True(f.list.firstIndex > 90);
        Assert.Equal(0L, allocated);
    }
}
