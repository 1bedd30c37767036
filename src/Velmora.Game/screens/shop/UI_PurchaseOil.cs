using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Oil offers: the top bar's oil counter and "Oil is low." open it. Advert offers pay at once;
/// the others are sold for real money, which the desktop has no store for, so their button is off.
/// </summary>
public sealed class UI_PurchaseOil : UI_PurchaseAmount<OilData>
{
    public const string TITLE_KEY = "{0} Oil";
    public const string OIL_KEY = "Oil";

    public UI_PurchaseOil() : base(TITLE_KEY, ShopPictures.Oil, AdNetwork.PlatformAds, "rewardedVideo") { }

    public static UI_PurchaseOil? Show() => Show<UI_PurchaseOil>();

    public static void Open() => Show();

    protected override IReadOnlyList<OilData> Offers => GameData.instance.showOilDatas;

    // No offer is sold for oil: the price stays hidden.
    protected override Offer Read(OilData o) => new(o.preshotSpriteName, o.preshotSpriteSize, o.advertise, 0, o.takeOil);

    protected override TimeItemData? AdvertLimit => GameData.instance.oil_UpgradePieceAdvertise;

    protected override void UpdateOffers() => GameData.instance.UpdateShowOilDatas();

    protected override void Decorate(UI_Shop_UILinker row, OilData offer)
    {
        SetActive(row.specialBadge, offer.specialBadge);
        if (row.frameSprite != null) row.frameSprite.color = offer.frameColor.WithAlpha(0.35f);
        SetActive(row.cashButton, !offer.advertise);
        if (row.cashButton != null) row.cashButton.isEnabled = false;
        if (row.cash != null) row.cash.text = "-";
    }

    protected override string Title(OilData offer, int amount) => offer.title.Length > 0 ? offer.title : base.Title(offer, amount);

    protected override string Contents(OilData offer, string title)
        => offer.contents.Length > 0 ? SafeFormat(offer.contents, Localization.Get(OIL_KEY)) : title;

    // A catalogue text with a stray brace must not take the screen down.
    static string SafeFormat(string format, string word)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, word); }
        catch (FormatException) { return format; }
    }

    public override void UI_OnItemClick(UI_Shop_UILinker row)
    {
        if (row.data is OilData { advertise: true }) base.UI_OnItemClick(row);
    }

    protected override void Grant(OilData offer)
    {
        GameData.instance.oil.value += offer.takeOil;
        GameData.UseOilTry(offer);
        GameData.instance.SaveOilDatas();
    }
}
