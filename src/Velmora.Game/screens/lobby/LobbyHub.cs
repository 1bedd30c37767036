/*
 * Builds the hub as one object tree under the UI root and hands back its ui_lobby_processor, whose
 * fields are filled along the way. The root stays inactive until the end, so the components added
 * to it wake with those fields set. The private helpers place and dress the pieces through
 * HubWidgets, and the larger panels go to their own builders once Panel has made their frame.
 * Creation order is also drawing order, which is why the touch blocker comes last.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Builds the lobby's canvas hub: the bike header, the back button, the touch blocker, the
/// daily-reward and shop buttons, and the six panels that slide in from the right. The garage,
/// upgrade, rider, race-mode and map panels are filled by their builders.
/// </summary>
public static class LobbyHub
{
    /// <summary>
    /// With a centred pivot, a panel 520 wide at x -300 has its left edge 560 inside the screen's
    /// right edge, so a 900 shift puts it fully outside, 340 past that edge.
    /// </summary>
    public const float SLIDE_DISTANCE = 900f, SLIDE_TIME = 0.25f;

    static readonly Color Card = HubWidgets.Card;
    static readonly Color Accent = HubWidgets.Accent;
    static readonly Color Gold = HubWidgets.Gold;

    /// <summary>
    /// Each call makes a new hub, and UI.root must already exist. The camera may be null and is
    /// passed on as it is; the stand goes only to the garage builder.
    /// </summary>
    public static ui_lobby_processor Build(LobbyCameraController? camera, Transform? stand = null)
    {
        // A layer of the UI root, drawn over the lobby screen.
        var root = UIScreenBuilder.Child(UI.root, "Lobby Hub");
        // Filling the UI root makes the corner and edge anchors below refer to the whole UI area.
        root.GetRectTransform().Stretch();
        // Built asleep so the hub wakes with every field in place.
        root.SetActive(false);
        var hub = root.AddComponent<ui_lobby_processor>();
        hub.cameraController = camera;

        // The bike header under the top bar's left end.
        var power = Rect(root, "Power", new Vector2(0f, 1f), new Vector2(230, -230), new Vector2(380, 120));
        Img(power, Card);
        // Measured from the header's centre, this box spans x -180 to -60 and the name box -60 to
        // 180, so the two meet without overlapping.
        hub.powerText = Label(power, "Power Text", "0", 46, Accent, new Vector2(-120, 14), new Vector2(120, 60));
        hub.motorNameText = Label(power, "Moto Name Text", "", 26, Color.white, new Vector2(60, 14), new Vector2(240, 40));
        var starList = new GameObject?[5];
        for (int i = 0; i < starList.Length; i++)
        {
            // Centres run from x -20 to 116 in steps of 34, which leaves 8 between stars 26 wide.
            var star = Rect(power, "Star " + i, new Vector2(0.5f, 0.5f), new Vector2(-20 + i * 34, -30), new Vector2(26, 26));
            var img = Img(star, Gold);
            img.sprite = MinimapIcons.Atlas.GetSprite(MinimapIcons.STAR);
            img.raycastTarget = false;
            starList[i] = star;
        }
        hub.powerGO = power;
        hub.stars = starList;

        var back = Rect(root, "Back", new Vector2(0f, 1f), new Vector2(110, -230), new Vector2(150, 70));
        Img(back, Card);
        Label(back, "Label", "< BACK", 28, Color.white, Vector2.Zero, new Vector2(150, 70));
        hub.backBtn = back.AddComponent<Button>();
        hub.backGO = back;
        // The button covers part of the same corner as the bike header, so it starts hidden.
        back.SetActive(false);

        var daily = Rect(root, "Daily Reward Button", new Vector2(0f, 1f), new Vector2(150, -380), new Vector2(230, 70));
        Img(daily, Gold);
        hub.dailyRewardClaimText = Label(daily, "Claim Text", Localization.Get(ui_lobby_processor.FIRST_CLAIM_TEXT), 28, UIColors.FromBytes(60, 30, 0), Vector2.Zero, new Vector2(230, 70));
        hub.dailyRewardBtn = daily.AddComponent<Button>();
        hub.dailyRewardBtn.onClick.AddListener(static () => DailyRewardPopup.Open());

        var shop = Rect(root, "Shop Button", new Vector2(0f, 1f), new Vector2(150, -460), new Vector2(230, 60));
        Img(shop, Card);
        Label(shop, "Label", "OFFERS", 26, Color.white, Vector2.Zero, new Vector2(230, 60));
        hub.shopBtn = shop.AddComponent<Button>();

        // The only panel visible at the start; it has no card or title behind its buttons.
        hub.lobby = Panel(root, "Lobby Panel", "lobby", visible: true, framed: false);
        // The handlers are bound to this hub and run on a click, so they may be attached before
        // the other panels are assigned.
        PanelButton(hub.lobby, "Modes Button", "MODES", 0, hub.OpenRace);
        PanelButton(hub.lobby, "Upgrade Button", "UPGRADE", 1, hub.OpenUpgrade);
        PanelButton(hub.lobby, "Garage Button", "BIKES", 2, hub.OpenGarage);
        hub.garage = Panel(root, "Garage Panel", "garage");
        // The panel is already inactive here, so what the builder adds does not wake before the
        // panel is first shown.
        GaragePanelBuild.Build(hub.garage, hub, camera, stand);
        hub.upgrade = Panel(root, "Upgrade Panel", "upgrade");
        UpgradePanelBuild.Build(hub.upgrade, camera);
        hub.racer = Panel(root, "Racer Panel", "racer");
        RacerPanelBuild.Build(hub.racer, camera);
        hub.race = Panel(root, "Race Panel", "race");
        RaceMapPanelBuild.BuildRace(hub.race, hub.OpenMap);
        hub.map = Panel(root, "Map Panel", "map");
        RaceMapPanelBuild.BuildMap(hub.map);

        var blocker = Rect(root, "Blocker", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Stretching replaces the zero size given above with the full area of the root.
        blocker.GetRectTransform().Stretch();
        // A fully transparent image still receives raycasts, and as the last child it takes
        // touches ahead of everything else in the hub while active.
        Img(blocker, Color.clear);
        blocker.SetActive(false);
        hub.blocker = blocker;

        // Must follow all the assignments above. Panels that were switched off themselves stay
        // asleep.
        root.SetActive(true);
        return hub;
    }

    /// <summary>
    /// Makes one panel at its resting place on the right edge, with its slide animation, and leaves
    /// it active only when visible is set. The uiName serves as the panel's identifier and, in
    /// capitals, as the title of a framed one.
    /// </summary>
    static ui_lobby_kid Panel(GameObject root, string name, string uiName, bool visible = false, bool framed = true)
    {
        var go = Rect(root, name, new Vector2(1f, 0.5f), new Vector2(-300, -40), new Vector2(520, 620));
        if (framed)
        {
            Img(go, Card);
            Label(go, "Title", uiName.ToUpperInvariant(), 40, Accent, new Vector2(0, 260), new Vector2(480, 60));
        }
        var kid = go.AddComponent<ui_lobby_kid>();
        kid.ui_name = uiName;
        var slide = go.AddComponent<UIAnimationAnchoredPosTwoWay>();
        slide.rectTransform = go.GetRectTransform();
        // The offset is positive, so the panel's far position lies to the right of its resting
        // place.
        slide.offset = new Vector2(SLIDE_DISTANCE, 0f);
        slide.duration = SLIDE_TIME;
        kid.animationPos = [slide];
        go.SetActive(visible);
        return kid;
    }

    /// <summary>
    /// Rows count down from the top: row 0 sits at y 120, row 1 at 30 and row 2 at -60, leaving 18
    /// between buttons 72 high.
    /// </summary>
    static void PanelButton(ui_lobby_kid panel, string name, string text, int row, Action onClick)
    {
        var go = Rect(panel.gameObject, name, new Vector2(0.5f, 0.5f), new Vector2(80, 120 - row * 90), new Vector2(300, 72));
        Img(go, Accent.WithAlpha(0.92f));
        Label(go, "Label", text, 30, Color.white, Vector2.Zero, new Vector2(300, 72));
        go.AddComponent<Button>().onClick.AddListener(onClick);
    }

    static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) => HubWidgets.Rect(parent, name, anchor, position, size);

    static Image Img(GameObject go, Color color) => HubWidgets.Img(go, color);

    static Text Label(GameObject parent, string name, string text, int size, Color color, Vector2 position, Vector2 box)
        => HubWidgets.Label(parent, name, text, size, color, position, box);
}
