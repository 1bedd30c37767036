/*
 * Builds the lobby screen's widget tree in code and hands its parts to the screen's fields.
 * BuildTemplate creates the screen and one panel, hangs the labels, sprites and buttons on it,
 * fills the fields and passes the screen to Finish. The buttons come from the Button helper, which
 * attaches no click action. Positions are offsets from a screen corner or edge, so the groups keep
 * their place when the screen's shape changes.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class UI_Lobby
{
    static readonly Color Accent = UIColors.FromBytes(255, 140, 26);
    static readonly Color AccentDeep = UIColors.FromBytes(150, 56, 0);
    /// <summary>
    /// Partly transparent, so the showroom stays visible through the side buttons.
    /// </summary>
    static readonly Color Card = new(0.04f, 0.06f, 0.14f, 0.82f);
    static readonly Color Pale = UIColors.FromBytes(220, 228, 245);
    static readonly Color Gold = UIColors.FromBytes(255, 196, 40);

    /// <summary>
    /// The screen's template: no background (the showroom shows through), the bike's name, the
    /// side buttons, the free-coins button and the race button at the bottom right.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_Lobby>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");

        // A soft shade along the bottom so the buttons read over the floor.
        var shade = UIScreenBuilder.Sprite(panel, "Bottom Shade", atlas, "Shade", new Vector2(100, 260), new Color(0f, 0f, 0f, 0.55f), default, depth: 0);
        // The anchors span the full width and a width delta of 0 replaces the 100 given above. A
        // centre at 130, half of the 260 height, puts the lower edge on the screen's bottom.
        var sr = shade.rectTransform;
        sr.anchorMin = new Vector2(0f, 0f);
        sr.anchorMax = new Vector2(1f, 0f);
        sr.sizeDelta = new Vector2(0f, 260f);
        sr.anchoredPosition = new Vector2(0f, 130f);
        // Mirrors the picture top to bottom about its centre; the area it covers stays the same.
        shade.transform.localScale = new Vector3(1f, -1f, 1f);

        var name = UIScreenBuilder.Label(panel, "Moto Name", "", 54, Color.white, default, depth: 10, FontStyle.Bold);
        name.spacingX = 3;
        name.effectStyle = UILabel.Effect.Outline8;
        name.effectColor = AccentDeep;
        name.effectDistance = new Vector2(2f, 2f);
        UIScreenBuilder.Anchor(name, new Vector2(0.5f, 0f), new Vector2(0, 70));

        // 360 by 130 with its centre 220 from the right and 105 from the bottom, which leaves a
        // margin of 40 on both sides.
        var race = Button(panel, "Race Button", atlas, "RACE", new Vector2(360, 130), Accent, 64, new Vector2(1f, 0f), new Vector2(-220, 105));
        var hint = UIScreenBuilder.Label(race.transform, "Key Hint", "ENTER", 20, new Color(1f, 1f, 1f, 0.8f), new Vector2(0, -44), depth: 13, FontStyle.Bold);
        hint.spacingX = 3;
        // A new player's first press.
        DumbTut.Place(race, 0, new Vector2(-240f, 0f), 90f);

        // Two columns, centred at x = 160 and 420: each button is 240 wide, so the margin is 40
        // and the gap 20. The lower row ends at y = 122 and the upper one starts at 148.
        var garage = Button(panel, "Garage Button", atlas, "GARAGE", new Vector2(240, 84), Card, 34, new Vector2(0f, 0f), new Vector2(160, 80));
        var shop = Button(panel, "Shop Button", atlas, "SHOP", new Vector2(240, 84), Card, 34, new Vector2(0f, 0f), new Vector2(420, 80));
        var settings = Button(panel, "Settings Button", atlas, "SETTINGS", new Vector2(240, 64), Card, 28, new Vector2(0f, 0f), new Vector2(160, 180));
        var events = Button(panel, "Event Button", atlas, "EVENTS", new Vector2(240, 64), Card, 28, new Vector2(0f, 0f), new Vector2(420, 180));
        var free = Button(panel, "Free Cash Button", atlas, "FREE COINS", new Vector2(260, 70), Gold, 28, new Vector2(1f, 0f), new Vector2(-220, 250));
        // Dark text, as the helper's white would read poorly on gold. The lookup depends on the
        // child name "Label" used in Button; renaming it there makes this line fail on null.
        free.transform.Find("Label")!.gameObject.GetComponent<UILabel>()!.color = UIColors.FromBytes(60, 30, 0);

        // The campaign's stars so far, beside the free coins.
        var starCaption = UIScreenBuilder.Label(panel, "Star Caption", "★", 40, Gold, default, depth: 10, FontStyle.Bold);
        UIScreenBuilder.Anchor(starCaption, new Vector2(1f, 0f), new Vector2(-560, 252));
        var stars = UIScreenBuilder.Label(panel, "Total Stars", "0/0", 30, Color.white, default, depth: 10, FontStyle.Bold);
        // The pivot is on the left, so a longer total grows to the right from x = -530. The
        // free-coins button starts at -350, which leaves 180 units.
        stars.pivot = UIWidget.Pivot.Left;
        UIScreenBuilder.Anchor(stars, new Vector2(1f, 0f), new Vector2(-530, 250));
        // The component replaces "0/0" in its Awake, and only if its text field is set by then.
        // Two races with 3 and 1 stars give "4/6". Awake runs once, so stars won later do not
        // change the label through it.
        stars.gameObject.AddComponent<PlayerTotalStartText>().text = stars;

        // A child of the garage button, so it moves with it. It sits at the top right corner, and
        // depth 14 puts it over the button's text at 13.
        var noti = UIScreenBuilder.Sprite(garage.transform, "Noti Garage", atlas, "Circle", new Vector2(26, 26), UIColors.FromBytes(230, 40, 40), new Vector2(110, 34), depth: 14);

        var back = UIScreenBuilder.Label(panel, "Back Hint", "ESC  QUIT", 24, new Color(1f, 1f, 1f, 0.6f), default, depth: 10, FontStyle.Bold);
        back.spacingX = 3;
        back.pivot = UIWidget.Pivot.Left;
        UIScreenBuilder.Anchor(back, new Vector2(0f, 1f), new Vector2(40, -150));

        screen.textMotoName = name;
        screen.goNotiGarage = noti.gameObject;
        screen.buttonFreeCashAds = free.gameObject;
        screen.raceButton = race;
        screen.garageButton = garage;
        screen.shopButton = shop;
        screen.settingsButton = settings;
        screen.eventButton = events;
        screen.freeCashButton = free;
        screen.backHint = back;
        // The panel itself, the parent of everything built here, so hiding it hides the name, the
        // buttons and the hints together.
        screen.controls = panel.gameObject;
        screen.UI_totalInformation = UI_Lobby_TotalInformation.Build(panel);
        return UIScreenBuilder.Finish(screen);
    }

    /// <summary>
    /// Makes a button of three layers: the frame at depth 11, its outline at 12 and the text at 13.
    /// Slicing keeps the frame's corners undistorted, so one picture serves both 240 by 64 and 360
    /// by 130. Outline and text are children of the frame and follow it when it is moved.
    /// </summary>
    static UIButton Button(Component parent, string name, UIAtlas atlas, string text, Vector2 size, Color color, int fontSize, Vector2 anchor, Vector2 position)
    {
        var sprite = UIScreenBuilder.Sprite(parent, name, atlas, "Frame", size, color, default, depth: 11, type: UISprite.Type.Sliced);
        UIScreenBuilder.Anchor(sprite, anchor, position);
        UIScreenBuilder.Sprite(sprite.transform, "Edge", atlas, "Frame Outline", size, new Color(1f, 1f, 1f, 0.35f), default, depth: 12, type: UISprite.Type.Sliced);
        var label = UIScreenBuilder.Label(sprite.transform, "Label", text, fontSize, Color.white, default, depth: 13, FontStyle.Bold);
        label.spacingX = 3;
        var button = sprite.gameObject.AddComponent<UIButton>();
        return button;
    }
}
