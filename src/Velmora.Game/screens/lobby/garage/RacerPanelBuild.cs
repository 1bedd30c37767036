/*
 * Builds the rider outfit panel in code on the object it is given: two tabs, a scrolling list and
 * one entry template each for helmets and suits. Build stores these in the fields of a new
 * ui_racer_panel and returns it with no helmets or suits listed yet. The entry templates carry a
 * wired RacerShopItem, whose InitData later supplies the name, price and ownership.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.HubWidgets;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>Fills the hub's rider frame: the helmet and suit tabs over one scrolling list of entries.</summary>
public static class RacerPanelBuild
{
    public const float ROW_WIDTH = 470f, ROW_HEIGHT = 76f;

    static readonly Color RowBack = new(1f, 1f, 1f, 0.07f);
    static readonly Color TabOff = UIColors.FromBytes(44, 52, 80);

    public static ui_racer_panel Build(ui_lobby_kid kid, LobbyCameraController? camera)
    {
        var go = kid.gameObject;
        var panel = go.AddComponent<ui_racer_panel>();
        panel.cameraController = camera;
        // The tabs are 230 wide and centred at -122 and 122, so they span -237 to -7 and 7 to 237,
        // with a gap of 14 between them.
        panel.helmetBtn = Tab(go, "Helmet Tab", "HELMETS", new Vector2(-122, 200));
        panel.suitBtn = Tab(go, "Suit Tab", "SUITS", new Vector2(122, 200));

        // The width of 490 has to hold a row of 470 and the padding of 8 on both sides, 486 in
        // all; widen it together with ROW_WIDTH.
        var scroll = ScrollList(go, "Viewport", new Vector2(0, -52), new Vector2(490, 430), horizontal: false, spacing: 8f, padding: 8);
        panel.racerShopScrollRect = scroll;

        panel.helmetItemPrefab = Entry(go, "Helmet Item");
        panel.suitItemPrefab = Entry(go, "Suit Item");
        return panel;
    }

    /// <summary>
    /// The tab gets colours and no sprites, so RacerButton.SetHighlighted shows its state by
    /// tinting the button's own image.
    /// </summary>
    static RacerButton Tab(GameObject parent, string name, string text, Vector2 position)
    {
        var button = Button(parent, name, text, position, new Vector2(230, 62), TabOff, 26);
        var tab = button.gameObject.AddComponent<RacerButton>();
        tab.button = button;
        tab.icon = button.GetComponent<Image>();
        tab.activeColor = Accent;
        tab.unactiveColor = TabOff;
        return tab;
    }

    // An entry template, inactive inside the panel: cloned once per helmet or suit.
    static GameObject Entry(GameObject parent, string name)
    {
        var go = Box(parent, name, Vector2.Zero, new Vector2(ROW_WIDTH, ROW_HEIGHT));
        var item = go.AddComponent<RacerShopItem>();
        var back = Img(go, RowBack);
        item.selectBtn = go.AddComponent<Button>();
        item.selectBtn.targetGraphic = back;
        item.selectBtn.colors = KeyColors;

        // Two overlays of the same size share the row: this one marks an owned entry, the next one
        // an entry tried on before buying. RacerShopItem.Select turns on one and turns off the
        // other.
        var worn = Box(go, "Select", Vector2.Zero, new Vector2(ROW_WIDTH, ROW_HEIGHT));
        Img(worn, Accent.WithAlpha(0.3f));
        worn.SetActive(false);
        item.selectGO = worn;
        var trying = Box(go, "Buy Select", Vector2.Zero, new Vector2(ROW_WIDTH, ROW_HEIGHT));
        Img(trying, UIColors.FromBytes(60, 120, 220).WithAlpha(0.3f));
        trying.SetActive(false);
        item.buySelectGO = trying;

        var swatch = Box(go, "Item Icon", new Vector2(-200, 0), new Vector2(50, 50));
        item.itemIcon = Img(swatch, Color.white);
        item.itemName = Label(go, "Item Name", "", 20, Color.white, new Vector2(-40, 10), new Vector2(260, 34), TextAnchor.MiddleLeft);
        // Long names shrink from size 20 down to 12 to fit the label.
        item.itemName.resizeTextForBestFit = true;
        item.itemName.resizeTextMinSize = 12;
        item.itemName.resizeTextMaxSize = 20;
        item.missingText = Label(go, "Missing Text", "", 18, Warning, new Vector2(-45, -20), new Vector2(250, 26), TextAnchor.MiddleLeft);

        // Sits at the same place as the buy group below; RacerShopItem.SetLocked shows one of the
        // two at a time.
        var own = Label(go, "Own", "OWNED", 20, UIColors.FromBytes(120, 230, 140), new Vector2(160, 0), new Vector2(140, 40)).gameObject;
        own.SetActive(false);
        item.ownGO = own;

        var buy = Box(go, "Buy", new Vector2(160, 0), new Vector2(150, ROW_HEIGHT));
        item.cashText = Label(buy, "Cash Text", "0", 18, Gold, new Vector2(0, 14), new Vector2(150, 46));
        // This label holds either a price or the longer daily reward text, which needs to wrap
        // within 150.
        item.cashText.horizontalOverflow = HorizontalWrapMode.Wrap;
        item.buyBtn = Button(buy, "Buy Button", "BUY", new Vector2(0, -16), new Vector2(120, 36), Accent, 20);
        item.buyGO = buy;

        // The template itself stays hidden, so a clone has to be activated by whoever makes it.
        go.SetActive(false);
        return go;
    }
}
