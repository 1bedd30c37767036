/*
 * Builds the garage screen's object tree and fills the fields that the rest of UI_Garage works
 * with. BuildTemplate makes the home bar, the page tabs and the back button, then calls Page once
 * for each of the three pages. Array positions carry meaning here: the slots in UI_bottoms,
 * UI_insides and cameraEffects have to match the PAGE_ constants and the index arithmetic in
 * ShowInside.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class UI_Garage
{
    public const float PAGE_WIDTH = 760f, PAGE_HEIGHT = 780f, ROW_WIDTH = 680f, ROW_HEIGHT = 100f, VIEW_HEIGHT = 500f;

    // The page's back button across its foot, and the list between the title and that button.
    const float BACK_Y = -PAGE_HEIGHT / 2f + 56f, BACK_HEIGHT = 80f, LIST_BOTTOM = BACK_Y + BACK_HEIGHT / 2f + 14f;

    static readonly Color RowColor = UIColors.FromBytes(40, 52, 90);
    static readonly Color Green = UIColors.FromBytes(120, 230, 140);
    /// <summary>
    /// Indexed by page number, like TabTexts, so both follow the order of the PAGE_ constants.
    /// </summary>
    static readonly string[] PageTitles = ["MY BIKES", "MY SUITS", "MY HELMETS"];
    static readonly string[] TabTexts = ["BIKES", "SUITS", "HELMETS"];

    /// <summary>
    /// The garage screen's template: no background (the showroom shows through), the page openers
    /// along the bottom, and three pages on the right, each a card with its tabs, a list and a back button.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_Garage>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");

        var home = UIScreenBuilder.Child(panel, "Home Bar");
        // Along the bottom edge, whatever the window's height.
        UIScreenBuilder.Anchor(home.GetRectTransform(), new Vector2(0.5f, 0f), new Vector2(0, 110));
        screen.bikesButton = SettingsWidgets.Button(home.transform, "Bikes Button", "BIKES", new Vector2(-300, 0), new Vector2(280, 96), out _, out _);
        screen.suitsButton = SettingsWidgets.Button(home.transform, "Suits Button", "SUITS", new Vector2(0, 0), new Vector2(280, 96), out _, out _);
        screen.helmetsButton = SettingsWidgets.Button(home.transform, "Helmets Button", "HELMETS", new Vector2(300, 0), new Vector2(280, 96), out _, out _);
        screen.lobbyButton = SettingsWidgets.Button(home.transform, "Lobby Button", "< LOBBY", new Vector2(-760, 0), new Vector2(260, 80), out _, out _);
        var homeToggle = home.AddComponent<UIToggle>();
        homeToggle.startsActive = true;
        screen.homeBar = home;
        // Slot 0 belongs to the home bar, slots 1 to 3 to the tabs and slot 4 to the back button.
        // ShowInside shows slots 1 and up only while a page is open, and OnBack uses the toggle in
        // slot 0.
        screen.UI_bottoms[0] = new UI_Shop.Bottom { transform = home.transform, uiToggle = homeToggle };

        var strip = UIScreenBuilder.Child(panel, "Page Tabs");
        strip.GetRectTransform().anchoredPosition = new Vector2(560, PAGE_HEIGHT / 2f - 50f);
        var tabs = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The tabs stand at x -240, 0 and 240; at a width of 220 that leaves gaps of 20.
            tabs[i] = SettingsWidgets.Button(strip.transform, TabTexts[i] + " Tab", TabTexts[i], new Vector2(-240 + i * 240, 0), new Vector2(220, 70), out _, out var label);
            label.fontSize = 28;
            screen.UI_bottoms[i + 1] = new UI_Shop.Bottom { transform = tabs[i].transform, label = label };
        }
        screen.pageBikesButton = tabs[0];
        screen.pageSuitsButton = tabs[1];
        screen.pageHelmetsButton = tabs[2];
        var back = SettingsWidgets.Button(panel, "Page Back", "BACK", new Vector2(560, BACK_Y), new Vector2(300, BACK_HEIGHT), out _, out _);
        screen.pageBackButton = back;
        screen.UI_bottoms[4] = new UI_Shop.Bottom { transform = back.transform };
        strip.transform.SetAsLastSibling();
        back.transform.SetAsLastSibling();

        for (int p = 0; p < 3; p++) screen.UI_insides[p] = Page(panel, atlas, p);
        // Index 0 is for the view with no page open and 1 to 3 are for the pages, as ShowInside
        // applies entry p + 1.
        for (int i = 0; i < screen.cameraEffects.Length; i++) screen.cameraEffects[i] = new UI_Shop.CameraEffect();
        return UIScreenBuilder.Finish(screen);
    }

    /// <summary>
    /// Builds page p and returns the record that ShowInside and Update use to show and move it.
    /// </summary>
    static UI_Shop.Inside Page(UIPanel panel, UIAtlas atlas, int p)
    {
        var page = UIScreenBuilder.Child(panel, "Inside " + p);
        page.GetRectTransform().anchoredPosition = new Vector2(560, 0);
        var card = UIScreenBuilder.Sprite(page.GetRectTransform(), "Card", atlas, "Frame", new Vector2(PAGE_WIDTH, PAGE_HEIGHT), SettingsWidgets.Card.WithAlpha(0.94f), default, 1, UISprite.Type.Sliced);
        card.gameObject.AddComponent<UIHitBox>().fitTo = card;
        UIScreenBuilder.Label(page.GetRectTransform(), "Title", PageTitles[p], 44, Color.white, new Vector2(0, PAGE_HEIGHT / 2f - 120f), 5, FontStyle.Bold);

        var listGo = UIScreenBuilder.Child(page.GetRectTransform(), "List");
        // The list's origin is its top edge. BACK_Y is -390 + 56 = -334 and LIST_BOTTOM is -334 +
        // 40 + 14 = -280, so the top lies at -280 + 500 = 220, below the title at 270.
        listGo.GetRectTransform().anchoredPosition = new Vector2(0, LIST_BOTTOM + VIEW_HEIGHT);
        var clip = listGo.AddComponent<UIPanel>();
        clip.clipping = UIPanel.Clipping.SoftClip;
        // Centre, then size: centred at y -250 and 500 high, the region reaches from the origin
        // down to -500. Its width of 700 leaves 10 on each side of a row.
        clip.baseClipRegion = new Vector4(0f, -VIEW_HEIGHT / 2f, ROW_WIDTH + 20f, VIEW_HEIGHT);
        var view = listGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;

        var rowGo = UIScreenBuilder.Child(listGo.GetRectTransform(), "Row");
        // Half a row down, at -50, so the top of the first row meets the top of the view.
        rowGo.transform.localPosition = new Vector3(0f, -ROW_HEIGHT / 2f, 0f);
        var rt = rowGo.GetRectTransform();
        var row = rowGo.AddComponent<UI_Garage_UILinker>();
        // The frame is 10 lower than the row's pitch, which leaves a gap between neighbouring
        // rows.
        var frame = UIScreenBuilder.Sprite(rt, "Frame", atlas, "Frame", new Vector2(ROW_WIDTH, ROW_HEIGHT - 10), RowColor, default, 10, UISprite.Type.Sliced);
        // The row has no UIButton, so this hit box is what lets UI_Garage_UILinker.Awake attach
        // its click handler.
        rowGo.AddComponent<UIHitBox>().fitTo = frame;
        row.title = UIScreenBuilder.Label(rt, "Title", "", 30, Color.white, new Vector2(-ROW_WIDTH / 2f + 30, 14), 12, FontStyle.Bold);
        row.title.pivot = UIWidget.Pivot.Left;
        row.contents = UIScreenBuilder.Label(rt, "Contents", "", 24, SettingsWidgets.Pale, new Vector2(-ROW_WIDTH / 2f + 30, -20), 12);
        row.contents.pivot = UIWidget.Pivot.Left;
        var selected = UIScreenBuilder.Label(rt, "Select", UI_Garage.SELECTED_TEXT, 24, Green, new Vector2(ROW_WIDTH / 2f - 110, 0), 12, FontStyle.Bold);
        selected.gameObject.SetActive(false);
        row.select = selected.gameObject;

        // Placed on the page beside the list, not inside it, so it is no part of the scrolled
        // content.
        var helperGo = UIScreenBuilder.Child(page.GetRectTransform(), "List Helper");
        var helper = helperGo.AddComponent<UIScrollViewHelper>();
        helper.uiPanel = clip;
        helper.uiScrollView = view;
        helper.itemBase = rowGo.transform;
        helper.itemHeight = ROW_HEIGHT;
        // The offset of 900 exceeds the card's width of 760, so the hidden place does not overlap
        // the shown one.
        return new UI_Shop.Inside { transform = page.transform, uiScrollViewHelper = helper, hidePositionOffset = new Vector3(900f, 0f, 0f) };
    }
}
