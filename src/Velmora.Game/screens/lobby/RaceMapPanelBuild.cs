/*
 * Builds two hub panels in code, the race panel with its mode tabs and the map panel with its
 * league buttons and scrolling list. BuildRace and BuildMap work alike: each switches its root
 * object off, adds the behaviour, makes the child widgets and stores them in the behaviour's
 * fields. Neither switches the root on again, so that is left to the code that shows the panel.
 * The two share the colours here and the widget helpers of HubWidgets, and ModeTab and MapRow make
 * the repeated pieces.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.HubWidgets;

namespace Velmora.Game;

/// <summary>
/// Fills the hub's race panel with its mode switch (campaign, which leads to the map picker, and
/// tournament, with the tournament's own button) and the map panel with the league column and the scrolling list of maps.
/// </summary>
public static class RaceMapPanelBuild
{
    public const float MAP_WIDTH = 1120f, MAP_HEIGHT = 740f, MAP_ROW = 104f;
    static readonly Color Tab = UIColors.FromBytes(40, 52, 88);
    static readonly Color RowBack = UIColors.FromBytes(28, 36, 64, 240);

    /// <summary>
    /// Fills the race panel; openMap runs on each press of the campaign button.
    /// </summary>
    public static void BuildRace(ui_lobby_kid race, Action openMap)
    {
        var go = race.gameObject;
        // Off before AddComponent, so that RacePanel.Awake runs only once the panel is shown.
        // Awake reads modePlays and the three buttons and would find them empty if it ran at the
        // AddComponent below.
        go.SetActive(false);
        var panel = go.AddComponent<RacePanel>();
        var campaign = Box(go, "Campaign Mode", new Vector2(0, -40), new Vector2(480, 420));
        var tournament = Box(go, "Tournament Mode", new Vector2(0, -40), new Vector2(480, 420));
        // The order matters: RacePanel opens entry 0 by default and entry 1 on a tournament
        // request.
        panel.modePlays =
        [
            ModeTab(go, "campaign", "CAMPAIGN", new Vector2(-118, 190), campaign),
            ModeTab(go, "tournament", "TOURNAMENT", new Vector2(118, 190), tournament),
        ];
        panel.campaignBtn = Button(campaign, "Campaign Button", "CAMPAIGN", new Vector2(0, 90), new Vector2(340, 90), Accent, 32);
        // Added before the panel's Awake adds its own listener to this button, so openMap runs
        // first and the click is logged after it.
        panel.campaignBtn.onClick.AddListener(openMap);
        panel.timeAttackBtn = Button(campaign, "Time Attack Button", "TIME ATTACK", new Vector2(0, -20), new Vector2(340, 80), Tab, 28);
        panel.commingSoonBtn = Button(campaign, "Coming Soon Button", "COMING SOON", new Vector2(0, -120), new Vector2(340, 80), Tab, 28);
        TournamentModeButton.Build(tournament, new Vector2(0, -20));
        tournament.SetActive(false);
    }

    /// <summary>
    /// Makes a tab and its border and ties them to the page they open. The border is created first
    /// because later siblings draw on top. It is 12 units larger each way, so 6 show on each side,
    /// and tabs centred at -118 and 118 leave 4 units between the two 232-wide borders.
    /// </summary>
    static RacePanel.ModeHolder ModeTab(GameObject parent, string mode, string text, Vector2 at, GameObject page)
    {
        // The border sits behind the tab and shows round it when the mode is chosen.
        var border = Box(parent, text + " Border", at, new Vector2(232, 72));
        Img(border, Gold);
        border.SetActive(false);
        var button = Button(parent, text + " Tab", text, at, new Vector2(220, 60), Tab, 24);
        return new RacePanel.ModeHolder { modeName = mode, modePanelGO = page, borderGO = border, button = button };
    }

    /// <summary>
    /// Fills the map panel: league buttons on the left, the list on the right, and a hidden row to
    /// clone. The root goes off first for the same reason as in BuildRace.
    /// </summary>
    public static void BuildMap(ui_lobby_kid map)
    {
        var go = map.gameObject;
        go.SetActive(false);
        var rt = go.GetRectTransform();
        rt.sizeDelta = new Vector2(MAP_WIDTH, MAP_HEIGHT);
        // Half the width plus 30 gives x = -590, so with a centred pivot the right edge lies 30
        // units left of the anchor.
        rt.anchoredPosition = new Vector2(-MAP_WIDTH / 2f - 30f, -40f);
        var title = go.transform.Find("Title");
        if (title != null) title.gameObject.GetRectTransform().anchoredPosition = new Vector2(0, MAP_HEIGHT / 2f - 40f);
        var panel = go.AddComponent<MapPanel>();

        // Slot i belongs to RaceLeague.All[i], so the buttons follow the order of that table.
        var groups = new MapGroupButton?[RaceLeague.All.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            // Buttons are 70 high and 82 apart, at y = 230, 148, 66 and so on, which leaves gaps
            // of 12.
            var b = Button(go, "Group " + i, RaceLeague.All[i].label, new Vector2(-MAP_WIDTH / 2f + 130f, 230 - i * 82f), new Vector2(220, 70), Tab, 22);
            var select = Box(b.gameObject, "Selected", Vector2.Zero, new Vector2(220, 70));
            Img(select, Accent).raycastTarget = false;
            // First child, so the highlight draws under the button's other children and does not
            // cover the text.
            select.transform.SetSiblingIndex(0);
            var group = b.gameObject.AddComponent<MapGroupButton>();
            group.button = b;
            group.selectGO = select;
            group.SetSelect(false);
            groups[i] = group;
        }
        panel.mapGroupButtons = groups;

        var viewport = Box(go, "Maps", new Vector2(130, -40), new Vector2(MAP_WIDTH - 300f, MAP_HEIGHT - 140f));
        viewport.AddComponent<RectMask2D>();
        // Practically invisible, but it gives the viewport a graphic to be hit, so a drag that
        // starts between two rows still scrolls.
        Img(viewport, new Color(0f, 0f, 0f, 0.001f));
        var content = UIScreenBuilder.Child(viewport.transform, "Content").GetRectTransform();
        // Stretched along the viewport's top edge with the pivot at the top, so the content takes
        // the viewport's width and grows downwards as rows are added.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10f;
        column.padding = new RectOffset { left = 10, right = 10, top = 10, bottom = 10 };
        column.childAlignment = TextAnchor.UpperCenter;
        // The layout only places the rows; their size stays the one MapRow gave them.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        // The height follows the rows. Five need 5 * 104 + 4 * 10 + 20 = 580 and fit the 600-high
        // viewport; six need 694, which leaves 94 to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.viewport = viewport.GetRectTransform();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        panel.mapView = scroll;
        // A child of the panel and not of the content, so the template never counts as a row in
        // the layout.
        panel.mapButtonTemplate = MapRow(go);
    }

    // The map row template: kept inactive inside the panel and cloned once per campaign race.
    static MapButton MapRow(GameObject parent)
    {
        // 790 wide, inside the 800 that the 820-wide viewport leaves after its padding.
        float w = MAP_WIDTH - 330f;
        var go = Box(parent, "Map Button", Vector2.Zero, new Vector2(w, MAP_ROW));
        var map = go.AddComponent<MapButton>();
        var back = Img(go, RowBack);
        map.button = go.AddComponent<Button>();
        map.button.targetGraphic = back;
        var banner = Box(go, "Banner", new Vector2(-w / 2f + 60f, 0), new Vector2(88, 88));
        map.mapBanner = Img(banner, Color.white);
        map.mapName = Label(go, "Name", "", 26, Color.white, new Vector2(-40, 16), new Vector2(360, 36), TextAnchor.MiddleLeft);
        map.mapLevel = Label(go, "Level", "", 22, Muted, new Vector2(-40, -22), new Vector2(360, 30), TextAnchor.MiddleLeft);
        var stars = new GameObject?[3];
        for (int k = 0; k < 3; k++)
        {
            // With w = 790 the stars sit at x = 145, 185 and 225, clear of the RACE box, which
            // starts at 270.
            var s = Box(go, "Star " + k, new Vector2(w / 2f - 250f + k * 40f, 0), new Vector2(32, 32));
            var img = Img(s, Gold);
            img.sprite = MinimapIcons.Atlas.GetSprite(MinimapIcons.STAR);
            img.raycastTarget = false;
            stars[k] = s;
        }
        map.stars = stars;
        var unlocked = Box(go, "Play", new Vector2(w / 2f - 70f, 0), new Vector2(110, 60));
        Img(unlocked, Accent).raycastTarget = false;
        Label(unlocked, "Label", "RACE", 26, Color.white, Vector2.Zero, new Vector2(110, 60));
        map.unlockedGO = unlocked;
        // Overhangs the row's left edge by 15 and ends at x = -410, just at the edge of the
        // centred viewport; further left it would be clipped.
        var last = Box(go, "Newest", new Vector2(-w / 2f + 20f, MAP_ROW / 2f - 14f), new Vector2(70, 26));
        Img(last, Warning).raycastTarget = false;
        Label(last, "Label", "NEW", 18, Color.white, Vector2.Zero, new Vector2(70, 26));
        map.lastMapGO = last;
        // Created last so that it dims everything else in the row. Its lock stands where the RACE
        // box is, and its images let presses through to the row's button.
        var locked = Box(go, "Locked", Vector2.Zero, new Vector2(w, MAP_ROW));
        Img(locked, new Color(0f, 0f, 0f, 0.6f)).raycastTarget = false;
        var lockIcon = Box(locked, "Lock", new Vector2(w / 2f - 70f, 0), new Vector2(34, 40));
        var li = Img(lockIcon, Color.white);
        li.sprite = MinimapIcons.Atlas.GetSprite(MinimapIcons.LOCK);
        li.raycastTarget = false;
        map.lockedGO = locked;
        go.SetActive(false);
        return map;
    }
}
