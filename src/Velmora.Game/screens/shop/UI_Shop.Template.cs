/*
 * Builds the shop's widget tree in code and returns the finished screen object. BuildTemplate
 * makes the panel, the bike's card, the side buttons and the tab strips, and stores the widgets
 * that change later in the fields of the new UI_Shop; labels left empty here get their text at run
 * time. BuildTile makes one hidden tile, kept in prefabItem, which NewTile clones for the
 * catalogue items. Strips, tabs, scroll views and highlights share one index order, 0 bikes, 1
 * suits, 2 helmets, and the tab code counts on it.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class UI_Shop
{
    /// <summary>
    /// The alpha of 0.86 keeps the card, the strip bands and the tab buttons slightly see-through
    /// over the stand.
    /// </summary>
    static readonly Color Card = new(0.04f, 0.06f, 0.14f, 0.86f);
    static readonly Color Accent = UIColors.FromBytes(255, 140, 26);
    static readonly Color Gold = UIColors.FromBytes(255, 196, 40);
    static readonly Color Pale = UIColors.FromBytes(220, 228, 245);
    /// <summary>
    /// At TILE_SPACING a strip shows 1760 / 200 = 8.8 tiles, so the ninth is cut by the clip's edge
    /// while a long list stands at its start. A 180 tile in a 200 step leaves a gap of 20.
    /// </summary>
    const float STRIP_WIDTH = 1760f, STRIP_HEIGHT = 220f, TILE_SIZE = 180f;
    // The bike's name inside the 420-wide card.
    const int NAME_WIDTH = 390;

    /// <summary>
    /// The shop's screen: the bike's card at the left, the price, buy, lock and race buttons at the
    /// right, and at the bottom the three tile strips over their tab buttons. The stand shows
    /// through the middle.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_Shop>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");

        // The bike's card: its name, and for a bike not owned its catalogue stats.
        var info = UIScreenBuilder.Anchor(UIScreenBuilder.Sprite(panel, "Info", atlas, "Frame", new Vector2(420, 380), Card, default, 10, UISprite.Type.Sliced), new Vector2(0f, 0.5f), new Vector2(250, 130));
        // Two groups share the card's place and ownership decides which one shows. Each has its
        // own name label, so a new bike's name has to be written to both.
        var unlocked = UIScreenBuilder.Group(info, "Info Unlocked");
        screen.goInfoUnlocked = unlocked;
        screen.textMotoName = UIScreenBuilder.Fit(UIScreenBuilder.Label(unlocked.transform, "Moto Name", "", 40, Color.white, new Vector2(0, 130), 12, FontStyle.Bold), NAME_WIDTH, 56);
        UIScreenBuilder.Label(unlocked.transform, "Owned", "OWNED", 30, UIColors.FromBytes(95, 190, 10), new Vector2(0, 60), 12, FontStyle.Bold);
        var locked = UIScreenBuilder.Group(info, "Info Locked");
        screen.goInfoLocked = locked;
        screen.textMotoLockName = UIScreenBuilder.Fit(UIScreenBuilder.Label(locked.transform, "Moto Lock Name", "", 40, Color.white, new Vector2(0, 150), 12, FontStyle.Bold), NAME_WIDTH, 56);
        // The order decides which field gets which value label: values[0] becomes textSpeed,
        // values[3] textBrake. If the names are reordered, the tuple after the loop must follow.
        string[] stats = ["SPEED", "TORQUE", "CORNERING", "BRAKE"];
        var values = new UILabel[stats.Length];
        for (int i = 0; i < stats.Length; i++)
        {
            // The pivot first: a label keeps its place when its pivot changes.
            var name = UIScreenBuilder.Label(locked.transform, stats[i], stats[i], 28, Pale, default, 12, FontStyle.Bold);
            name.pivot = UIWidget.Pivot.Left;
            // Rows step down by 60: y is 70, 10, -50 and -110 for i from 0 to 3. Names run right
            // from x -180 and values run left from 180, so both columns keep a straight outer
            // edge.
            name.rectTransform.anchoredPosition = new Vector2(-180, 70 - i * 60);
            values[i] = UIScreenBuilder.Label(locked.transform, stats[i] + " Value", "", 32, Color.white, default, 12, FontStyle.Bold);
            values[i].pivot = UIWidget.Pivot.Right;
            values[i].rectTransform.anchoredPosition = new Vector2(180, 70 - i * 60);
        }
        (screen.textSpeed, screen.textTorque, screen.textCornering, screen.textBrake) = (values[0], values[1], values[2], values[3]);
        // Hidden at once, as the two groups would otherwise be drawn over each other until
        // RefreshBikeInfo picks one.
        locked.SetActive(false);

        // The buttons at the right: buy with its price, the two locks in its place, and the race.
        var side = UIScreenBuilder.Anchor(UIScreenBuilder.Child(panel, "Side").GetRectTransform(), new Vector2(1f, 0.5f), new Vector2(-300, 120));
        // The slots on this side, measured in y: buy covers 40 to 160, both locks -85 to 5, race
        // -230 to -110. Resizing one means checking its neighbours' edges.
        screen.buttonBuy = Button(side, "Buy Button", "BUY", new Vector2(0, 100), new Vector2(420, 120), Gold, UIColors.FromBytes(60, 30, 0));
        var coin = UIScreenBuilder.Sprite(screen.buttonBuy.transform, "Coin", atlas, "Circle", new Vector2(44, 44), UIColors.FromBytes(255, 230, 120), new Vector2(-40, -28), 13);
        UIScreenBuilder.Label(coin, "Glyph", "$", 26, UIColors.FromBytes(120, 70, 0), default, 14, FontStyle.Bold);
        // Lifts the word BUY to make room for the coin and the price at y -28. The lookup needs
        // the button's text child to be named "Label"; under another name this ends in a null
        // reference.
        screen.buttonBuy.transform.Find("Label")!.localPosition = new Vector3(0f, 22f, 0f);
        screen.textItemCost = UIScreenBuilder.Label(screen.buttonBuy.transform, "Cost", "", 34, UIColors.FromBytes(60, 30, 0), new Vector2(10, -28), 13, FontStyle.Bold);
        // With the pivot at the left a longer price grows to the right, away from the coin, whose
        // right edge is at -40 + 22 = -18.
        screen.textItemCost.pivot = UIWidget.Pivot.Left;
        screen.buttonLockDailyReward = Button(side, "Daily Reward Lock", "DAILY REWARD", new Vector2(0, -40), new Vector2(420, 90), UIColors.FromBytes(120, 80, 230), Color.white);
        screen.buttonLockDailyReward.SetActive(false);
        screen.buttonLockLevel = Button(side, "Level Lock", "", new Vector2(0, -40), new Vector2(420, 90), UIColors.FromBytes(200, 50, 50), Color.white);
        // Kept in a field because the text depends on the bike: RefreshBikeInfo writes the level a
        // locked bike needs.
        screen.textLockLevel = screen.buttonLockLevel.transform.Find("Label")!.GetComponent<UILabel>();
        screen.buttonLockLevel.SetActive(false);
        screen.buttonRace = Button(side, "Race Button", "RACE", new Vector2(0, -170), new Vector2(420, 120), Accent, Color.white);
        UIScreenBuilder.Label(screen.buttonRace.transform, "Key Hint", "R", 20, new Color(1f, 1f, 1f, 0.8f), new Vector2(0, -42), 14, FontStyle.Bold);

        // The three strips over their tabs.
        string[] tabs = ["BIKES", "SUITS", "HELMETS"];
        // Filled in tab order and handed to the three scroll fields after the loop.
        var views = new UIScrollView[INSIDE_SIZE];
        for (int k = 0; k < INSIDE_SIZE; k++)
        {
            var anchor = UIScreenBuilder.Anchor(UIScreenBuilder.Child(panel, tabs[k] + " Strip").GetRectTransform(), new Vector2(0.5f, 0f), new Vector2(0, 250));
            // The part that glides: a plain child, so its local position is measured from the anchored strip.
            var strip = UIScreenBuilder.Child(anchor, "Slide").GetRectTransform();
            // The band is larger than the clip, which leaves a border of 20 at the sides and 10
            // above and below the tiles.
            UIScreenBuilder.Sprite(strip, "Band", atlas, "Frame", new Vector2(STRIP_WIDTH + 40, STRIP_HEIGHT + 20), Card, default, 10, UISprite.Type.Sliced);
            var viewGo = UIScreenBuilder.Child(strip, "List");
            var clip = viewGo.AddComponent<UIPanel>();
            clip.clipping = UIPanel.Clipping.SoftClip;
            clip.baseClipRegion = new Vector4(0f, 0f, STRIP_WIDTH, STRIP_HEIGHT);
            var view = viewGo.AddComponent<UIScrollView>();
            view.movement = UIScrollView.Movement.Horizontal;
            view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
            var content = UIScreenBuilder.Child(viewGo.GetRectTransform(), "Content");
            // Puts the first tile's centre half a step in from the clip's left edge: -880 + 100 =
            // -780. The tile's own left edge is then at -870, 10 inside the clip.
            content.transform.localPosition = new Vector3(-STRIP_WIDTH / 2f + TILE_SPACING / 2f, 0f, 0f);
            views[k] = view;
            // Hidden, the strip's centre drops from 250 to 250 - 420 = -170, and the top of its
            // 240-high band to -50, below the screen's bottom edge. A taller band needs a larger
            // offset.
            screen.UI_insides[k] = new Inside { transform = strip.transform, hidePositionOffset = new Vector3(0f, -420f, 0f) };
            // Tab centres lie at x -300, 0 and 300; at 280 wide they leave 20 between them.
            var tab = Button(UIScreenBuilder.Anchor(UIScreenBuilder.Child(panel, tabs[k] + " Tab").GetRectTransform(), new Vector2(0.5f, 0f), new Vector2(-300 + k * 300, 60)),
                "Button", tabs[k], default, new Vector2(280, 76), Card, Color.white);
            screen.tabHighlights[k] = UIScreenBuilder.Sprite(tab.transform, "Selected", atlas, "White", new Vector2(240, 6), Accent, new Vector2(0, -30), 14).gameObject;
            // Bind in Awake hooks the tab's click through this transform.
            screen.UI_bottoms[k] = new Bottom { transform = tab.transform, label = tab.transform.Find("Label")!.GetComponent<UILabel>() };
        }
        (screen.scrollMotorbike, screen.scrollSuit, screen.scrollHelmet) = (views[0], views[1], views[2]);
        // Slots past the three tabs have no button; empty objects keep the array free of nulls.
        for (int k = INSIDE_SIZE; k < BOTTOM_SIZE; k++) screen.UI_bottoms[k] = new Bottom();

        // Has to be set before BuildTiles runs: without it NewTile returns null and the lists stay
        // empty.
        screen.prefabItem = BuildTile(panel);
        return UIScreenBuilder.Finish(screen);
    }

    // A tile: its frame in the class colour, the item's disc, its name, and the marks over it.
    static GameObject BuildTile(Component parent)
    {
        var atlas = GameAtlas.Atlas;
        // Depths order the layers of a tile: 20 the back, 21 frame and disc, 22 the texts, 23 the
        // lock's shade, 25 and 26 the badges, 27 the selection outline. A new part needs a depth
        // that fits between them.
        var back = UIScreenBuilder.Sprite(parent, "Item", atlas, "Frame", new Vector2(TILE_SIZE, TILE_SIZE), UIColors.FromBytes(30, 40, 70), default, 20, UISprite.Type.Sliced);
        var go = back.gameObject;
        var tile = go.AddComponent<ItemController>();
        // The tile is its own button: NewTile puts the click listener on this object, and the hit
        // box covers the whole back.
        tile.buttonItem = go;
        go.AddComponent<UIHitBox>().fitTo = back;
        go.AddComponent<UIDragScrollView>();
        // A starting colour; Paint sets the frame again for each tile.
        tile.imageItem = UIScreenBuilder.Sprite(back, "Frame", atlas, "Frame Outline", new Vector2(TILE_SIZE, TILE_SIZE), MOTORBIKE_C_CLASS_COLOR, default, 21, UISprite.Type.Sliced);
        tile.icon = UIScreenBuilder.Sprite(back, "Icon", atlas, "Circle", new Vector2(92, 92), Color.white, new Vector2(0, 18), 21);
        // Paint finds this label as the first one under the disc, so another label added here
        // could take the letter instead.
        UIScreenBuilder.Label(tile.icon, "Glyph", "", 40, Color.white, default, 22, FontStyle.Bold).effectStyle = UILabel.Effect.Outline8;
        // Under the disc, in up to two lines: a suit's or helmet's name carries its maker and colour.
        tile.textName = UIScreenBuilder.Fit(UIScreenBuilder.Label(back, "Name", "", 22, Pale, new Vector2(0, -60), 22), (int)TILE_SIZE - 16, 52, 2);
        // Half-transparent black over the whole tile, below the badges' depth, so LV and NEW stay
        // bright on a locked item.
        tile.goLock = UIScreenBuilder.Sprite(back, "Lock", atlas, "Frame", new Vector2(TILE_SIZE, TILE_SIZE), new Color(0f, 0f, 0f, 0.5f), default, 23, UISprite.Type.Sliced).gameObject;
        var lv = UIScreenBuilder.Sprite(back, "Level Lock", atlas, "Round", new Vector2(56, 30), UIColors.FromBytes(200, 50, 50), new Vector2(-54, 66), 25);
        UIScreenBuilder.Label(lv, "Label", "LV", 18, Color.white, default, 26, FontStyle.Bold);
        tile.goLock2 = lv.gameObject;
        var fresh = UIScreenBuilder.Sprite(back, "New", atlas, "Round", new Vector2(64, 30), Gold, new Vector2(52, 66), 25);
        UIScreenBuilder.Label(fresh, "Label", "NEW", 18, UIColors.FromBytes(60, 30, 0), default, 26, FontStyle.Bold);
        tile.goNew = fresh.gameObject;
        // The outline is 14 larger than the tile, 7 on each side, and so stays within the gap of
        // 20 to the next tile.
        tile.goSelected = UIScreenBuilder.Sprite(back, "Selected", atlas, "Frame Outline", new Vector2(TILE_SIZE + 14, TILE_SIZE + 14), Accent, default, 27, UISprite.Type.Sliced).gameObject;
        foreach (var mark in new[] { tile.goLock, tile.goLock2, tile.goNew, tile.goSelected }) mark.SetActive(false);
        // The pattern stays inactive; NewTile switches on its copies.
        go.SetActive(false);
        return go;
    }

    // A framed button with its label; clicks reach a listener on the returned object.
    static GameObject Button(Component parent, string name, string text, Vector2 position, Vector2 size, Color color, Color labelColor)
    {
        // The shared widget code hands back the face and the label so that they can be coloured
        // here. Depth 12 puts the button over the cards and bands at 10.
        var go = SettingsWidgets.Button(parent, name, text, position, size, out var face, out var label, depth: 12);
        face.color = color;
        label.color = labelColor;
        return go;
    }
}
