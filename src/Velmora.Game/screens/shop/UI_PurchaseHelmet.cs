using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Helmet charges for oil or an advert: the top bar's helmet counter and "Helmet is low." open it.</summary>
public sealed class UI_PurchaseHelmet : UI_PurchaseAmount<PlayHelmetData>
{
    public const string TITLE_KEY = "{0} Helmet";

    public UI_PurchaseHelmet() : base(TITLE_KEY, ShopPictures.Helmet, AdNetwork.Vungle, "") { }

    public static UI_PurchaseHelmet? Show() => Show<UI_PurchaseHelmet>();

    public static void Open() => Show();

    protected override IReadOnlyList<PlayHelmetData> Offers => GameData.instance.playHelmetDatas;

    protected override Offer Read(PlayHelmetData o) => new(o.preshotSpriteName, o.preshotSpriteSize, o.advertise, o.oil, o.takeHelmet);

    protected override TimeItemData? AdvertLimit => GameData.instance.helmetAdvertise;

    protected override void Grant(PlayHelmetData offer) => GameData.instance.helmet.value += offer.takeHelmet;
}
