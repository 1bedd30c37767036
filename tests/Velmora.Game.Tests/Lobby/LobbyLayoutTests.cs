/*
 * Lays out the lobby, the race menu, the garage pages and a bare UI root without a display, in
 * windows of several shapes, and checks the resulting rectangles. The screen tests open a
 * LobbyWorld, set the window size before any screen is built, run frames until the layout and
 * fades have settled, and then compare boxes in window pixels. Controls gathers the lobby's
 * pressable objects, using IsShown to drop faded ones and BoxRect to measure touch areas that have
 * no graphic. Contains allows half a pixel for rounding.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Lobby;

/// <summary>The lobby in windows of every common shape: what a player can press is whole on screen and apart.</summary>
public class LobbyLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },   // 16:9
        { 1024, 768 },   // 4:3
        { 800, 600 },
        { 1280, 800 },   // 16:10
        { 1440, 900 },
        { 2560, 1080 },  // 21:9
        { 1720, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_lobby_control_lies_inside_the_window_and_none_covers_another(int width, int height)
    {
        using var world = new LobbyWorld();
        using var windowSize = new WindowSize(width, height);
        var lobby = world.OpenLobby();
        world.Host.RunFrames(30);

        // Controls is a lazy iterator that searches the scene while it is enumerated; ToList fixes
        // one snapshot for the checks below.
        var boxes = Controls().ToList();
        // The bike's name sits between the bottom buttons.
        boxes.Add(("Moto Name", lobby.textMotoName!.rectTransform.GetWorldRect(), true));
        // Guards against an empty or partial search, which would let the loops below pass without
        // checking anything.
        Assert.Contains(boxes, b => b.name == "Tire Repair Button");
        Assert.Contains(boxes, b => b.name == "Race Button");
        foreach (var (name, r, _) in boxes)
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{name} {r} runs off the {width}x{height} window");
        // A bare touch area may reach under a neighbour drawn above it (the coins' box under the "+"); what is drawn may not.
        var drawn = boxes.Where(b => b.drawn).ToList();
        // Starting j at i + 1 compares each pair once and keeps a box from being compared with
        // itself.
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
                Assert.False(drawn[i].rect.Overlaps(drawn[j].rect), $"{drawn[i].name} {drawn[i].rect} covers {drawn[j].name} {drawn[j].rect}");

        // The line under the top bar runs from edge to edge.
        var line = lobby.top!.UI_lineFrame!.GetRectTransform().GetWorldRect();
        Assert.True(line.xMin <= 0.5f && line.xMax >= width - 0.5f, $"the top line {line} in a {width}-pixel window");
        Assert.Empty(world.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_race_menus_title_stays_clear_of_the_bars_counters_and_its_tabs_stay_on_screen(int width, int height)
    {
        using var world = new LobbyWorld();
        using var windowSize = new WindowSize(width, height);
        var lobby = world.OpenLobby();
        // The bit is added with |= so that other tutorial flags stay as they are; it marks the
        // lobby's tutorial as done.
        GameSetting.instance.tutorial |= UI_Lobby.TUTORIAL_LOBBY;
        lobby.UI_OnRaceClick(true);
        world.Host.RunFrames(90);
        var menu = Assert.IsType<UI_Race>(UI.focus);

        var title = menu.top!.UI_titleFrame!.rectTransform.GetWorldRect();
        // The counters sit in the menu's top bar beside the title, so a narrow 4:3 window is where
        // they are likeliest to meet.
        foreach (var counters in new[] { "Panel/Information/Level Frame", "Panel/Information/Information Frame" })
        {
            var r = menu.top!.transform.Find(counters)!.GetRectTransform().GetWorldRect();
            Assert.False(title.Overlaps(r), $"the title {title} covers {counters} {r}");
        }
        foreach (var tab in menu.UI_bottoms.toggles)
        {
            var r = tab!.GetRectTransform().GetWorldRect();
            Assert.True(r.xMin >= 0f && r.xMax <= width && r.yMin >= 0f, $"{tab!.name} {r} in {width}x{height}");
        }
        Assert.Empty(world.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_garage_list_ends_above_the_pages_back_button_inside_its_card_and_a_tap_there_goes_back(int width, int height)
    {
        using var world = new LobbyWorld();
        using var windowSize = new WindowSize(width, height);
        // Every item owned: each list is longer than its view.
        world.Data.Load();
        world.Data.UnlockAllItems();
        world.Data.SaveProfile();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        world.OpenLobby().garageButton!.onClick.Invoke();
        // The button starts a scene change that takes several frames, so the test waits for the
        // garage scene, for 3 s at the most.
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == UI_Lobby.GARAGE_SCENE, 3f));
        world.Host.RunFrames(3);
        var garage = UI.stack.OfType<UI_Garage>().Single();
        var window = new Rect(0f, 0f, width, height);
        var corners = new Vector3[4];
        // The order matches garage.UI_insides: index p opens a page here and picks the same page
        // there.
        var opens = new Action[] { garage.UI_OnMotorbikeClick, garage.UI_OnSuitClick, garage.UI_OnHelmetClick };
        for (int p = 0; p < opens.Length; p++)
        {
            opens[p]();
            world.Host.RunSeconds(1f);
            var page = garage.UI_insides[p];
            var clip = page.uiScrollViewHelper!.uiPanel!;
            clip.GetWorldCorners(corners);
            // Corners 0 and 2 give the left and right edges. The Y edges are sorted with Min and
            // Max, so the result does not depend on which corner is the lower one.
            var list = Rect.MinMaxRect(corners[0].X, MathF.Min(corners[0].Y, corners[1].Y), corners[2].X, MathF.Max(corners[0].Y, corners[1].Y));
            var card = page.transform!.Find("Card")!.GetRectTransform().GetWorldRect();
            var back = garage.pageBackButton!.GetComponent<UIHitBox>()!.fitTo!.rectTransform.GetWorldRect();
            var rows = page.transform.GetComponentsInChildren<UI_Garage_UILinker>().Where(r => r.gameObject.activeInHierarchy).ToList();
            // At least one row must reach outside the clip area. If the whole list fitted, the
            // overlap checks below would say nothing about a scrolled list.
            Assert.Contains(rows, r => !Contains(list, r.GetComponent<UIHitBox>()!.fitTo!.rectTransform.GetWorldRect()));

            Assert.False(list.Overlaps(back), $"page {p}: the list {list} runs over the back button {back} in {width}x{height}");
            // The checks nest: list and back button inside the card, card inside the window, so
            // both are on screen too.
            Assert.True(Contains(card, list) && Contains(card, back) && Contains(window, card), $"page {p}: list {list}, back {back}, card {card} in {width}x{height}");
            // The title sits above the list.
            var title = page.transform.Find("Title")!.GetRectTransform().GetWorldRect();
            Assert.False(title.Overlaps(list), $"page {p}: the title {title} reaches into the list {list}");
        }

        // The back button answers a tap, whatever the list shows beside it.
        Screens.PopupDriver.Click(world.Host, garage.pageBackButton!);
        // -1 means no page is open; the loop left the last one, index 2, showing.
        Assert.Equal(-1, garage.insideIndex);
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas is the window
    /// divided by it. For 1024x768 that is min(0.533, 0.711), giving 1920 x 1440; for 1720x720 it
    /// is min(0.896, 0.667), giving 2580 x 1080.
    /// </summary>
    [Theory]
    // window -> canvas units: a 16:9 window is exactly the 1920 x 1080 layout, others only add room
    [InlineData(1280, 720, 1920f, 1080f)]
    [InlineData(3840, 2160, 1920f, 1080f)]
    [InlineData(1024, 768, 1920f, 1440f)]
    [InlineData(1280, 800, 1920f, 1200f)]
    [InlineData(2560, 1080, 2560f, 1080f)]
    [InlineData(1720, 720, 2580f, 1080f)]
    public void A_ui_root_always_holds_the_whole_1920_by_1080_layout(int width, int height, float canvasWidth, float canvasHeight)
    {
        using var host = new HeadlessHost();
        using var windowSize = new WindowSize(width, height);
        var root = UIScreenBuilder.NewRoot("Root", 0);
        // The root's size is read after one frame, which gives the canvas the chance to apply its
        // scale.
        host.Step();
        var size = root.GetRectTransform().rect.size;
        Assert.Equal(canvasWidth, size.X, 1);
        Assert.Equal(canvasHeight, size.Y, 1);
    }

    static bool Contains(Rect outer, Rect inner)
        => inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>Every shown control, with its box in window pixels and whether that box is a drawn graphic.</summary>
    static IEnumerable<(string name, Rect rect, bool drawn)> Controls()
    {
        // One box per object: a button may carry both a hit box and a selectable.
        var seen = new HashSet<GameObject>();
        // Hit boxes go first, so an object that also has a Selectable is measured by its hit box.
        // seen.Add comes last in the condition: a hidden object is skipped before it gets marked
        // as seen.
        foreach (var hit in EngineObject.FindObjectsOfType<UIHitBox>())
        {
            if (!hit.isActiveAndEnabled || !IsShown(hit.gameObject) || !seen.Add(hit.gameObject)) continue;
            // With fitTo set, the box is that graphic's rectangle and counts as drawn. Without it
            // the bare touch area is used, which the overlap check leaves out.
            yield return hit.fitTo is { } g ? (hit.name, g.rectTransform.GetWorldRect(), true) : (hit.name, BoxRect(hit), false);
        }
        foreach (var s in EngineObject.FindObjectsOfType<Selectable>())
            if (s.isActiveAndEnabled && IsShown(s.gameObject) && seen.Add(s.gameObject)) yield return (s.name, s.GetRectTransform().GetWorldRect(), true);
    }

    /// <summary>Not faded out by a canvas group above it.</summary>
    static bool IsShown(GameObject go)
    {
        // The walk starts at the object itself and goes up to the root, since one group at alpha 0
        // hides everything below it. Disabled groups are passed over.
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled && g.alpha <= 0f) return false;
        return true;
    }

    /// <summary>
    /// Turns the local centre and size into a window rectangle: centre 10 and width 4 span 8 to 12
    /// before the transform. Two opposite corners suffice while the transform keeps the edges
    /// parallel to the axes, and Min and Max put them in order if a negative scale swaps them.
    /// </summary>
    static Rect BoxRect(UIHitBox hit)
    {
        var m = hit.transform.localToWorldMatrix;
        var half = new Vector2(hit.size.X, hit.size.Y) / 2f;
        var c = new Vector2(hit.center.X, hit.center.Y);
        var a = Vector2.Transform(c - half, m);
        var b = Vector2.Transform(c + half, m);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
