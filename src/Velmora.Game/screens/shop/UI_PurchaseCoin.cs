/*
 * Supplies the coin shop's data to the shared amount screen, which builds the rows and handles
 * taps. The base calls UpdateOffers before it reads Offers, so the rows come from the refreshed
 * list.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Coins for oil (or a watched advert): the top bar's coin counter and "Coin is low." open it.</summary>
public sealed class UI_PurchaseCoin : UI_PurchaseAmount<CoinData>
{
    public const string TITLE_KEY = "{0} Coin";

    public UI_PurchaseCoin() : base(TITLE_KEY, ShopPictures.Coin, AdNetwork.PlatformAds, "rewardedVideo") { }

    public static UI_PurchaseCoin? Show() => Show<UI_PurchaseCoin>();

    public static void Open() => Show();

    protected override IReadOnlyList<CoinData> Offers => GameData.instance.showCoinDatas;

    /// <summary>
    /// The amount shown is takeCoin, the same field Grant adds, and the two must stay matched.
    /// </summary>
    protected override Offer Read(CoinData o) => new(o.preshotSpriteName, o.preshotSpriteSize, o.advertise, o.oil, o.takeCoin);

    protected override TimeItemData? AdvertLimit => GameData.instance.oil_UpgradePieceAdvertise;

    protected override void UpdateOffers() => GameData.instance.UpdateShowCoinDatas();

    protected override void Grant(CoinData offer) => GameData.instance.coin.value += offer.takeCoin;
}
