using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Helmet charges for oil or an advert: the top bar's helmet counter and "Helmet is low." open it.</summary>
public sealed class UI_PurchaseHelmet : UI_AdvertisePurchase
{
    public const string TITLE_KEY = "{0} Helmet";

    public static UI_PurchaseHelmet? Show() => Show<UI_PurchaseHelmet>();

    public static void Open() => Show();

    protected override int rowCount => GameData.instance.playHelmetDatas.Length;

    protected override void Begin()
    {
        var data = GameData.instance;
        advertiseItem = data.helmetAdvertise;
        FillList(data.playHelmetDatas.Length, FillRow);
    }

    void FillRow(UIScrollViewHelperUILinker linker)
    {
        var list = GameData.instance.playHelmetDatas;
        if (linker is not UI_Shop_UILinker row || row.itemIndex < 0 || row.itemIndex >= list.Length || list[row.itemIndex] is not { } offer) return;
        row.data = offer;
        ShopPictures.Set(row.image, ShopPictures.Helmet, offer.preshotSpriteSize);
        string title = string.Format(CultureInfo.InvariantCulture, Localization.Get(TITLE_KEY), offer.takeHelmet.ToString("N0", CultureInfo.InvariantCulture));
        if (row.title != null) row.title.text = title;
        if (row.contents != null) row.contents.text = title;
        SetAdvertOffer(row, offer.advertise);
        SetPrice(row.coinButton, row.coin, 0);
        SetPrice(row.oilButton, row.oil, offer.advertise ? 0 : offer.oil);
    }

    public override void UI_OnItemClick(UI_Shop_UILinker row)
    {
        if (row.data is not PlayHelmetData offer) return;
        if (offer.advertise) WatchAdvertise(AdNetwork.Vungle, "", false, () => { Grant(offer); Done(offer); });
        else BuyWith(coins: false, offer.oil, confirm: true, () => Grant(offer), () => Done(offer));
    }

    static void Grant(PlayHelmetData offer) => GameData.instance.helmet.value += offer.takeHelmet;

    void Done(PlayHelmetData offer)
    {
        Close();
        UI_ProductPopup.Show(offer.preshotSpriteName, offer.takeHelmet);
    }
}
