/*
 * Ties the shop's asset names to template builders and its scene name to ShopScene.Build. The six
 * purchase screens share the generic Build and differ there only in type, title and row height;
 * the other screens bring their own builders. Build makes one row that holds every part an offer
 * may need, with the four buy buttons from PriceButton stacked in one place and switched off. The
 * screen's code then fills the rows and turns on what an offer uses, as SetPrice and
 * SetAdvertOffer in UI_AdvertisePurchase do.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Registers the shop's screens and builds the purchase screens' common template: a card with a
/// title, a clipped list of offer rows (picture, title, contents, advert or price button) and a
/// back button.
/// </summary>
public static class ShopScreens
{
    /// <summary>
    /// ROW_HEIGHT is also the limit above which Build uses its tall layout. The view of 620 holds
    /// four rows of 130 and part of a fifth, or three of 190 and part of a fourth.
    /// </summary>
    public const float ROW_HEIGHT = 130f, PART_ROW_HEIGHT = 190f, VIEW_HEIGHT = 620f, ROW_WIDTH = 1300f;

    static readonly Color RowColor = UIColors.FromBytes(40, 52, 90);
    static readonly Color Gold = UIColors.FromBytes(255, 196, 40);
    static readonly Color OilColor = UIColors.FromBytes(60, 200, 120);
    static readonly Color AdvertColor = UIColors.FromBytes(120, 80, 230);

    public static void Register()
    {
        // The key ends in the class name through nameof, so renaming the class changes the key
        // with it. The lambda fixes the screen type, title and row height for when the template is
        // built.
        Templates.Register(UI.ASSET_PATH + nameof(UI_PurchaseCoin), () => Build<UI_PurchaseCoin>("COINS", ROW_HEIGHT));
        Templates.Register(UI.ASSET_PATH + nameof(UI_PurchaseOil), () => Build<UI_PurchaseOil>("OIL", ROW_HEIGHT));
        Templates.Register(UI.ASSET_PATH + nameof(UI_PurchaseHelmet), () => Build<UI_PurchaseHelmet>("HELMETS", ROW_HEIGHT));
        Templates.Register(UI.ASSET_PATH + nameof(UI_PurchaseTire), () => Build<UI_PurchaseTire>("TYRES", PART_ROW_HEIGHT));
        Templates.Register(UI.ASSET_PATH + nameof(UI_PurchaseEngineOil), () => Build<UI_PurchaseEngineOil>("ENGINE OIL", PART_ROW_HEIGHT));
        Templates.Register(UI.ASSET_PATH + nameof(UI_PurchaseUpgradePiece), () => Build<UI_PurchaseUpgradePiece>("UPGRADE PIECES", ROW_HEIGHT));
        Templates.Register(UI_ProductPopup.ASSET, UI_ProductPopup.BuildTemplate);
        Templates.Register(UI_UpgradePieceGameMachine.ASSET, UI_UpgradePieceGameMachine.BuildTemplate);
        Templates.Register(UI_Shop.ASSET, UI_Shop.BuildTemplate);
        SceneRegistry.Register(ShopScene.NAME, ShopScene.Build);
    }

    /// <summary>
    /// The constraint to UI_AdvertisePurchase is what lets this set the list helper and the back
    /// button for any of the screens.
    /// </summary>
    public static GameObject Build<T>(string title, float rowHeight) where T : UI_AdvertisePurchase, new()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<T>();
        var panel = SettingsWidgets.Frame(screen, title, new Vector2(1500, 940));

        // 40 wider than a row, which leaves 20 on each side before the clip edge.
        var clip = ScrollLists.ClipList(panel, "Offer List", new Vector2(0, 340), ROW_WIDTH + 40f, VIEW_HEIGHT, out var view);
        var rowGo = ScrollLists.Row(clip, rowHeight);
        var rt = rowGo.GetComponent<RectTransform>()!;
        var row = rowGo.AddComponent<UI_Shop_UILinker>();
        // 12 lower than the row's height, so the frames of neighbouring rows stay apart. The
        // highlight is larger, and shows 10 beyond the frame at the sides and 5 above and below.
        row.frameSprite = UIScreenBuilder.Sprite(rt, "Frame", atlas, "Frame", new Vector2(ROW_WIDTH - 20, rowHeight - 12), RowColor, default, 10, UISprite.Type.Sliced);
        row.highlight = SettingsWidgets.Highlight(rt, "Cursor", default, new Vector2(ROW_WIDTH, rowHeight - 2), depth: 11);
        // Positions count from the row's centre, so the left edge is -650; the picture stands at
        // -560 and the texts at -480.
        float left = -ROW_WIDTH / 2f;
        row.image = ShopPictures.Build(rt, "Image", new Vector2(left + 90, 0), 12);
        // Measured from the top edge so it follows the row height: y is 43 in a row of 130 and 73
        // in one of 190.
        var badge = UIScreenBuilder.Sprite(rt, "Special Badge", atlas, "Round", new Vector2(110, 34), Gold, new Vector2(left + 90, rowHeight / 2f - 22), 14);
        UIScreenBuilder.Label(badge, "Label", "BEST", 22, UIColors.FromBytes(60, 30, 0), default, 15, FontStyle.Bold);
        var tween = badge.gameObject.AddComponent<UITweenColor>();
        tween.from = Gold;
        tween.to = Color.white;
        tween.duration = 0.8f;
        tween.autoPlay = true;
        row.specialBadge = badge.gameObject;
        row.specialBadgeSprite = badge;
        row.specialBadgeTweenColor = tween;
        badge.gameObject.SetActive(false);

        // True for 190, false for 130. A tall row puts the title at 55 instead of 22 and sets the
        // contents in 22 instead of 26, leaving more room for text below the title.
        bool tall = rowHeight > ROW_HEIGHT;
        row.title = UIScreenBuilder.Label(rt, "Title", "", 36, Color.white, new Vector2(left + 170, tall ? rowHeight / 2f - 40 : 22), 12, FontStyle.Bold);
        row.title.pivot = UIWidget.Pivot.Left;
        row.contents = UIScreenBuilder.Label(rt, "Contents", "", tall ? 22 : 26, SettingsWidgets.Pale, new Vector2(left + 170, tall ? -14 : -26), 12);
        row.contents.pivot = UIWidget.Pivot.Left;
        row.contents.alignment = UILabel.Alignment.Left;
        var fitted = UIScreenBuilder.Label(rt, "Select", "FITTED", 28, UIColors.FromBytes(95, 190, 10), new Vector2(180, 0), 12, FontStyle.Bold);
        row.select = fitted.gameObject;
        row.select.SetActive(false);

        // All four buy buttons share this spot, so two active at once would overlap. At x 460 and
        // 320 wide they span 300 to 620, inside the frame's edge at 640.
        var at = new Vector2(ROW_WIDTH / 2f - 190, 0);
        row.advertiseButton = PriceButton(rt, "Advertise Button", AdvertColor, null, at, out row.advertise);
        // Lies over the advert label; UpdateAdvertiseButton shows one and hides the other, this
        // one while the recharge runs.
        row.advertiseTime = UIScreenBuilder.Label(row.advertiseButton, "Time", "", 30, Color.white, default, 20, FontStyle.Bold);
        row.advertiseTime.gameObject.SetActive(false);
        row.coinButton = PriceButton(rt, "Coin Button", Gold, "$", at, out row.coin);
        // The name must match the one PriceButton gives its disc. Only buttons made with a glyph
        // have it, so the advert and cash buttons get no such lookup.
        row.coinIcon = row.coinButton.transform.Find("Icon")?.GetComponent<UISprite>();
        row.oilButton = PriceButton(rt, "Oil Button", OilColor, "O", at, out row.oil);
        row.oilIcon = row.oilButton.transform.Find("Icon")?.GetComponent<UISprite>();
        row.cashButton = PriceButton(rt, "Cash Button", UIColors.FromBytes(70, 80, 110), null, at, out row.cash);
        // The buttons start hidden, so a row shows only those its offer turns on; SetPrice, for
        // example, shows one for a price of 1 or more.
        row.advertiseButton.gameObject.SetActive(false);
        row.coinButton.gameObject.SetActive(false);
        row.oilButton.gameObject.SetActive(false);
        row.cashButton.gameObject.SetActive(false);

        // Takes the same height as the row was built with; a different value would put the list's
        // spacing out of step with the rows.
        screen.UI_scrollViewHelper = ScrollLists.Helper(panel, clip, view, rowGo.transform, rowHeight);

        // Gets its click in UI_AdvertisePurchase.Awake, not here.
        screen.backButton = SettingsWidgets.Button(panel, "Back Button", "BACK", new Vector2(0, -390), new Vector2(340, 90), out _, out _);
        return UIScreenBuilder.Finish(screen);
    }

    // A buy button: a coloured face with an optional currency disc and a label; clicks go to the row's screen.
    // Everything on it shares the face's depth (drawn in tree order), so the list's own drag box,
    // which sorts at the deepest widget of the list, never covers the face.
    static UIButton PriceButton(Component parent, string name, Color color, string? glyph, Vector2 position, out UILabel label)
    {
        var atlas = GameAtlas.Atlas;
        var face = UIScreenBuilder.Sprite(parent, name, atlas, "Frame", new Vector2(320, 86), color, position, 20, UISprite.Type.Sliced);
        var button = face.gameObject.AddComponent<UIButton>();
        // Seen on the advert button while UpdateAdvertiseButton keeps it disabled during a
        // recharge.
        button.disabledColor = UIColors.FromBytes(90, 90, 100);
        face.gameObject.AddComponent<UIHitBox>().fitTo = face;
        face.gameObject.AddComponent<PurchaseRowClick>();
        if (glyph is not null)
        {
            // The disc sits at the left and the label moves 20 to the right to make room; without
            // a glyph the label is centred and smaller. The glyph takes the face's own colour, so
            // it stands out on the near-white disc.
            var icon = UIScreenBuilder.Sprite(face, "Icon", atlas, "Circle", new Vector2(46, 46), Color.white.WithAlpha(0.9f), new Vector2(-110, 0), 20);
            UIScreenBuilder.Label(icon, "Glyph", glyph, 26, color, default, 20, FontStyle.Bold);
            label = UIScreenBuilder.Label(face, "Label", "", 36, Color.white, new Vector2(20, 0), 20, FontStyle.Bold);
        }
        else label = UIScreenBuilder.Label(face, "Label", "", 30, Color.white, default, 20, FontStyle.Bold);
        return button;
    }
}
