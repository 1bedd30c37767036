using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Coins for oil (or a watched advert): the top bar's coin counter and "Coin is low." open it.</summary>
public sealed class UI_PurchaseCoin : UI_AdvertisePurchase
{
    public const string TITLE_KEY = "{0} Coin";

    public static UI_PurchaseCoin? Show() => Show<UI_PurchaseCoin>();

    public static void Open() => Show();

    protected override int rowCount => GameData.instance.showCoinDatas.Count;

    protected override void Begin()
    {
        var data = GameData.instance;
        advertiseItem = data.oil_UpgradePieceAdvertise;
        data.UpdateShowCoinDatas();
        FillList(data.showCoinDatas.Count, FillRow);
    }

    void FillRow(UIScrollViewHelperUILinker linker)
    {
        var list = GameData.instance.showCoinDatas;
        if (linker is not UI_Shop_UILinker row || row.itemIndex < 0 || row.itemIndex >= list.Count) return;
        var offer = list[row.itemIndex];
        row.data = offer;
        ShopPictures.Set(row.image, ShopPictures.Coin, offer.preshotSpriteSize);
        string title = string.Format(CultureInfo.InvariantCulture, Localization.Get(TITLE_KEY), offer.takeCoin.ToString("N0", CultureInfo.InvariantCulture));
        if (row.title != null) row.title.text = title;
        if (row.contents != null) row.contents.text = title;
        SetAdvertOffer(row, offer.advertise);
        SetPrice(row.coinButton, row.coin, 0);
        SetPrice(row.oilButton, row.oil, offer.advertise ? 0 : offer.oil);
    }

    public override void UI_OnItemClick(UI_Shop_UILinker row)
    {
        if (row.data is not CoinData offer) return;
        if (offer.advertise) WatchAdvertise(AdNetwork.PlatformAds, "rewardedVideo", false, () => { Grant(offer); Done(offer); });
        else BuyWith(coins: false, offer.oil, confirm: true, () => Grant(offer), () => Done(offer));
    }

    static void Grant(CoinData offer) => GameData.instance.coin.value += offer.takeCoin;

    void Done(CoinData offer)
    {
        Close();
        UI_ProductPopup.Show(offer.preshotSpriteName, offer.takeCoin);
    }
}
