using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Oil offers: the top bar's oil counter and "Oil is low." open it. Advert offers pay at once;
/// the others are sold for real money, which the desktop has no store for, so their button is off.
/// </summary>
public sealed class UI_PurchaseOil : UI_AdvertisePurchase
{
    public const string TITLE_KEY = "{0} Oil";
    public const string OIL_KEY = "Oil";

    public static UI_PurchaseOil? Show() => Show<UI_PurchaseOil>();

    public static void Open() => Show();

    protected override int rowCount => GameData.instance.showOilDatas.Count;

    protected override void Begin()
    {
        var data = GameData.instance;
        advertiseItem = data.oil_UpgradePieceAdvertise;
        data.UpdateShowOilDatas();
        FillList(data.showOilDatas.Count, FillRow);
    }

    void FillRow(UIScrollViewHelperUILinker linker)
    {
        var list = GameData.instance.showOilDatas;
        if (linker is not UI_Shop_UILinker row || row.itemIndex < 0 || row.itemIndex >= list.Count) return;
        var offer = list[row.itemIndex];
        row.data = offer;
        SetActive(row.specialBadge, offer.specialBadge);
        if (row.frameSprite != null) row.frameSprite.color = offer.frameColor.WithAlpha(0.35f);
        ShopPictures.Set(row.image, ShopPictures.Oil, offer.preshotSpriteSize);
        string title = offer.title.Length > 0
            ? offer.title
            : string.Format(CultureInfo.InvariantCulture, Localization.Get(TITLE_KEY), offer.takeOil.ToString("N0", CultureInfo.InvariantCulture));
        if (row.title != null) row.title.text = title;
        if (row.contents != null)
            row.contents.text = offer.contents.Length > 0 ? SafeFormat(offer.contents, Localization.Get(OIL_KEY)) : title;
        SetAdvertOffer(row, offer.advertise);
        SetPrice(row.coinButton, row.coin, 0);
        SetPrice(row.oilButton, row.oil, 0);
        SetActive(row.cashButton, !offer.advertise);
        if (row.cashButton != null) row.cashButton.isEnabled = false;
        if (row.cash != null) row.cash.text = "-";
    }

    // A catalogue text with a stray brace must not take the screen down.
    static string SafeFormat(string format, string word)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, word); }
        catch (FormatException) { return format; }
    }

    public override void UI_OnItemClick(UI_Shop_UILinker row)
    {
        if (row.data is not OilData offer || !offer.advertise) return;
        WatchAdvertise(AdNetwork.PlatformAds, "rewardedVideo", false, () =>
        {
            var data = GameData.instance;
            data.oil.value += offer.takeOil;
            GameData.UseOilTry(offer);
            data.SaveOilDatas();
            Close();
            UI_ProductPopup.Show(offer.preshotSpriteName, offer.takeOil);
        });
    }
}
