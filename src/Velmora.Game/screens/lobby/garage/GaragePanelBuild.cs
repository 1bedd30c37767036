/*
 * Builds the garage screen's widget tree in code and hands back a ui_garage_panel whose fields
 * point at the parts that change later. Build runs once for a frame: it fills the bike card,
 * creates the race, purchase and lock groups, then adds the bike list. The card and groups hang
 * under the frame object, while the list bar hangs under the hub's root and is therefore shown and
 * hidden separately through listGO. Widgets start with empty or zero text and the conditional
 * parts are mostly inactive, so the tree shows no real bike until data is written through the
 * stored references.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.HubWidgets;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>
/// Fills the hub's garage frame: the bike card with its stats, the race, purchase and lock groups,
/// and the list of every bike along the bottom of the screen.
/// </summary>
public static class GaragePanelBuild
{
    /// <summary>
    /// Canvas units. LIST_HEIGHT sets both the height of the bar and its distance from the bottom
    /// edge; the item size also drives the outline and lock overlay inside each entry.
    /// </summary>
    public const float ITEM_WIDTH = 190f, ITEM_HEIGHT = 110f, LIST_HEIGHT = 170f;

    static readonly Color ListBack = new(0.03f, 0.04f, 0.1f, 0.8f);
    static readonly Color ItemBack = UIColors.FromBytes(50, 62, 100);
    static readonly Color LockBack = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// The camera and stand may be null and are only stored, but hub must exist already because the
    /// button handlers bind to its methods and its object becomes the parent of the list.
    /// </summary>
    public static ui_garage_panel Build(ui_lobby_kid kid, ui_lobby_processor hub, LobbyCameraController? camera, Transform? stand)
    {
        var go = kid.gameObject;
        var panel = go.AddComponent<ui_garage_panel>();
        panel.cameraController = camera;
        panel.motorbikeStand = stand;
        panel.motorbikeInfo = BuildInfo(go);

        // This group and the two below are centred within 20 units of each other (y -235, -215 and
        // -220), so they would overlap if shown together. Only this one starts active.
        var race = Box(go, "Race Group", new Vector2(0, -235), new Vector2(500, 90));
        Button(race, "Upgrade Button", "UPGRADE", new Vector2(-165, 0), new Vector2(150, 72), Accent, 24).onClick.AddListener(hub.OpenUpgradeGarage);
        Button(race, "Racer Button", "RIDER", new Vector2(0, 0), new Vector2(150, 72), Accent, 24).onClick.AddListener(hub.OpenRacer);
        Button(race, "Race Button", "RACE", new Vector2(165, 0), new Vector2(150, 72), UIColors.FromBytes(40, 170, 90), 24).onClick.AddListener(hub.OpenRaceGarage);
        panel.raceBtnGO = race;

        var buy = Box(go, "Buy Group", new Vector2(0, -215), new Vector2(500, 150));
        var coin = Box(buy, "Coin", new Vector2(-120, 45), new Vector2(40, 40));
        Img(coin, Gold);
        Label(coin, "Mark", "$", 26, UIColors.FromBytes(90, 50, 0), Vector2.Zero, new Vector2(40, 40));
        panel.cashtext = Label(buy, "Cash Text", "0", 36, Gold, new Vector2(30, 45), new Vector2(260, 50));
        panel.missingText = Label(buy, "Missing Text", "", 24, Warning, new Vector2(0, 8), new Vector2(480, 34));
        panel.buyBtn = Button(buy, "Buy Button", "BUY", new Vector2(0, -42), new Vector2(300, 70), Accent, 30);
        buy.SetActive(false);
        panel.buyGO = buy;

        var locked = Box(go, "Level Lock Group", new Vector2(0, -220), new Vector2(480, 130));
        Img(locked, LockBack);
        var padlock = Box(locked, "Lock Icon", new Vector2(-190, 0), new Vector2(56, 64));
        Img(padlock, Muted);
        Label(padlock, "Mark", "!", 40, Color.white, Vector2.Zero, new Vector2(56, 64));
        panel.levelLocktext = Label(locked, "Level Lock Text", "", 24, Color.white, new Vector2(40, 0), new Vector2(380, 120));
        // Without wrapping, a long lock message would run out of its 380-unit box on a single
        // line.
        panel.levelLocktext.horizontalOverflow = HorizontalWrapMode.Wrap;
        locked.SetActive(false);
        panel.levelLockGO = locked;

        BuildList(hub.gameObject, go, panel);
        return panel;
    }

    static MotorbikeInfo BuildInfo(GameObject go)
    {
        var info = go.AddComponent<MotorbikeInfo>();
        info.motorName = Label(go, "Motor Name", "", 34, Color.white, new Vector2(0, 205), new Vector2(480, 50));
        var stars = new GameObject?[5];
        for (int i = 0; i < stars.Length; i++)
        {
            // Spacing is 34 around the centre: i = 0 gives x = -68, i = 2 gives 0 and i = 4 gives
            // 68. A different star count needs a new start offset to stay centred.
            var star = Box(go, "Star " + i, new Vector2(-68 + i * 34, 166), new Vector2(24, 24));
            Img(star, Gold);
            stars[i] = star;
        }
        info.stars = stars;
        info.powerText = Label(go, "Power Text", "", 36, Color.white, new Vector2(0, 120), new Vector2(480, 50));
        // Rows step down by 46 units (60, 14, -32, -78), which leaves 4 between rows 42 high. The
        // maxima are the shop's constants, so changing one there rescales the bar here too.
        info.topSpeed = StatRow(go, "Top Speed", "TOP SPEED", 60, UI_Shop.MAX_SPEED);
        info.accel = StatRow(go, "Accel", "ACCELERATION", 14, UI_Shop.MAX_TORQUE);
        info.handling = StatRow(go, "Handling", "HANDLING", -32, UI_Shop.MAX_CURVE);
        info.brake = StatRow(go, "Brake", "BRAKE", -78, UI_Shop.MAX_BRAKE);
        return info;
    }

    /// <summary>A stat row: its name, a bar scaled to the stat's maximum, and the value.</summary>
    public static StatsInfo StatRow(GameObject parent, string name, string label, float y, float maximum)
    {
        var row = Box(parent, name, new Vector2(0, y), new Vector2(480, 42));
        var stats = row.AddComponent<StatsInfo>();
        Label(row, "Label", label, 22, Muted, new Vector2(-130, 0), new Vector2(210, 40), TextAnchor.MiddleLeft);
        var back = Box(row, "Bar Back", new Vector2(70, 0), new Vector2(180, 12));
        Img(back, new Color(1f, 1f, 1f, 0.12f));
        var fill = Rect(back, "Bar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 12));
        // Anchor and pivot both sit at the left middle of the track, so the fill grows rightwards
        // from a fixed edge as its width rises from 0.
        fill.GetRectTransform().pivot = new Vector2(0f, 0.5f);
        Img(fill, Accent);
        stats.bar = fill.GetRectTransform();
        // Must equal the width of "Bar Back" above, or a full stat would stop short of the track's
        // end or overrun it.
        stats.barWidth = 180f;
        stats.maximum = maximum;
        stats.stats = Label(row, "Value", "0", 28, Color.white, new Vector2(205, 0), new Vector2(80, 40), TextAnchor.MiddleRight);
        // "Up" and "Down" occupy the same spot, so at most one should be active; both start
        // hidden.
        var up = Label(row, "Up", "+", 24, UIColors.FromBytes(80, 220, 120), new Vector2(232, 0), new Vector2(20, 40)).gameObject;
        var down = Label(row, "Down", "-", 24, Warning, new Vector2(232, 0), new Vector2(20, 40)).gameObject;
        up.SetActive(false);
        down.SetActive(false);
        stats.up = up;
        stats.down = down;
        return stats;
    }

    // The list runs along the bottom of the whole screen, whatever its shape: it belongs to the
    // hub's root and the panel shows it while it is open.
    static void BuildList(GameObject root, GameObject go, ui_garage_panel panel)
    {
        // The centre height is 170 / 2 + 12 = 97, which keeps a 12-unit gap under the bar.
        var bar = Rect(root, "Motorbike List", new Vector2(0.5f, 0f), new Vector2(0, LIST_HEIGHT / 2f + 12f), new Vector2(0, LIST_HEIGHT));
        var rt = bar.GetRectTransform();
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        // The anchors now span the parent's full width, so x is an inset (parent width minus 24),
        // while y is still a plain height because both vertical anchors are 0. Set after the
        // anchors, it replaces the size passed to Rect.
        rt.sizeDelta = new Vector2(-24f, LIST_HEIGHT);
        Img(bar, ListBack);
        panel.preMotorBtn = Button(bar, "Previous Button", "<", Vector2.Zero, new Vector2(70, 130), Accent, 40);
        Pin(panel.preMotorBtn.gameObject, 0f, 50f);
        panel.nextMotorBtn = Button(bar, "Next Button", ">", Vector2.Zero, new Vector2(70, 130), Accent, 40);
        Pin(panel.nextMotorBtn.gameObject, 1f, -50f);

        var scroll = ScrollList(bar, "Viewport", Vector2.Zero, Vector2.Zero, horizontal: true, spacing: 30f, padding: 30);
        var view = scroll.gameObject.GetRectTransform();
        view.anchorMin = Vector2.Zero;
        view.anchorMax = Vector2.One;
        // Leaves 100 units free at each side. A pinned button is 70 wide and centred 50 from the
        // end, so it covers 15 to 85 and stays clear of the entries.
        view.sizeDelta = new Vector2(-200f, 0f);
        panel.motorbikeScrollRect = scroll;
        panel.motorbikeGarageItemPrefab = BuildItem(go);
        bar.SetActive(false);
        panel.listGO = bar;
    }

    // Keeps a button at one end of its bar.
    static void Pin(GameObject go, float anchorX, float x)
    {
        var rt = go.GetRectTransform();
        // Joining both anchors at one point keeps the button's size fixed and makes x an offset
        // from that end, so it follows the bar when the screen width changes.
        rt.anchorMin = rt.anchorMax = new Vector2(anchorX, 0.5f);
        rt.anchoredPosition = new Vector2(x, 0f);
    }

    // The entry template: kept inactive inside the panel and cloned once per bike.
    static GameObject BuildItem(GameObject parent)
    {
        var go = Box(parent, "Motorbike Garage Item", Vector2.Zero, new Vector2(ITEM_WIDTH, ITEM_HEIGHT));
        var item = go.AddComponent<MotorbikeGarageItem>();
        var frame = Img(go, ItemBack);
        item.button = go.AddComponent<Button>();
        item.button.targetGraphic = frame;
        // The entry the keyboard is on shows lighter than the rest.
        var keys = KeyColors;
        keys.normalColor = new Color(0.62f, 0.62f, 0.62f, 1f);
        item.button.colors = keys;
        // The same image is the button's target graphic, so the button's tint and any colour set
        // through lockFrame act together on it.
        item.lockFrame = frame;
        item.selectColor = UIColors.FromBytes(80, 98, 150);
        item.deselectColor = ItemBack;
        item.selectLockColor = Color.white;
        item.deselectLockColor = Muted;

        var icon = Box(go, "Motor Icon", new Vector2(0, 12), new Vector2(150, 70));
        item.motorIcon = Img(icon, Color.white);
        // An image without a sprite would draw as a plain white block, so a clone needs this
        // enabled once its icon is set.
        item.motorIcon.enabled = false;
        item.nameText = Label(go, "Name", "", 20, Color.white, new Vector2(0, -34), new Vector2(180, 30));

        var select = Box(go, "Select", Vector2.Zero, new Vector2(ITEM_WIDTH, ITEM_HEIGHT));
        // y = -110 / 2 + 3 = -52, so the 6-unit strip lies flush with the entry's bottom edge.
        var outline = Box(select, "Outline", new Vector2(0, -ITEM_HEIGHT / 2 + 3), new Vector2(ITEM_WIDTH, 6));
        Img(outline, Accent);
        select.SetActive(false);
        item.selectGO = select;

        // The overlay is 82 high and centred at 14, so it reaches the top edge and leaves the
        // lowest 28 units, where most of the name sits, undimmed.
        var lockGo = Box(go, "Lock", new Vector2(0, 14), new Vector2(ITEM_WIDTH, ITEM_HEIGHT - 28));
        Img(lockGo, LockBack);
        var mark = Box(lockGo, "Lock Icon", Vector2.Zero, new Vector2(34, 40));
        item.lockIcon = Img(mark, Muted);
        // Left active, unlike "Select" and "New": a clone looks locked until lockGO is switched
        // off.
        item.lockGO = lockGo;

        var fresh = Box(go, "New", new Vector2(62, 40), new Vector2(60, 26));
        Img(fresh, Warning);
        Label(fresh, "Label", "NEW", 16, Color.white, Vector2.Zero, new Vector2(60, 26));
        fresh.SetActive(false);
        item.newProductGO = fresh;

        // Clones copy this inactive state, so each one has to be activated after it is made.
        go.SetActive(false);
        return go;
    }
}
