using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The shared part of the coin, oil and helmet shops: one row per offer of an amount, with its
/// picture, title and oil price; an offer is paid with oil or a watched advert, and a purchase
/// closes the screen and shows the amount gained.
/// </summary>
public abstract class UI_PurchaseAmount<TOffer> : UI_AdvertisePurchase where TOffer : class
{
    /// <summary>What the rows and taps read of an offer record.</summary>
    protected readonly record struct Offer(string sprite, int spriteSize, bool advert, int oilPrice, int amount);

    protected abstract IReadOnlyList<TOffer> Offers { get; }

    protected abstract Offer Read(TOffer offer);

    /// <summary>The advert limit of the screen's offers.</summary>
    protected abstract TimeItemData? AdvertLimit { get; }

    /// <summary>Brings the offer list up to date before the rows are made.</summary>
    protected virtual void UpdateOffers() { }

    // The row title's localised format (taking the amount), the row picture, and where adverts come from.
    [NonSerialized] readonly string _titleKey;
    [NonSerialized] readonly ShopPictures.Kind _picture;
    [NonSerialized] readonly AdNetwork _network;
    [NonSerialized] readonly string _placement;

    protected UI_PurchaseAmount(string titleKey, ShopPictures.Kind picture, AdNetwork network, string placement)
    {
        _titleKey = titleKey;
        _picture = picture;
        _network = network;
        _placement = placement;
    }

    /// <summary>Adds the amount to the profile (inside the purchase's save).</summary>
    protected abstract void Grant(TOffer offer);

    protected override int rowCount => Offers.Count;

    protected override void Begin()
    {
        advertiseItem = AdvertLimit;
        UpdateOffers();
        FillList(Offers.Count, FillRow);
    }

    void FillRow(UIScrollViewHelperUILinker linker)
    {
        var list = Offers;
        if (linker is not UI_Shop_UILinker row || row.itemIndex < 0 || row.itemIndex >= list.Count || list[row.itemIndex] is not { } offer) return;
        var o = Read(offer);
        row.data = offer;
        Decorate(row, offer);
        ShopPictures.Set(row.image, _picture, o.spriteSize);
        string title = Title(offer, o.amount);
        if (row.title != null) row.title.text = title;
        if (row.contents != null) row.contents.text = Contents(offer, title);
        SetAdvertOffer(row, o.advert);
        SetPrice(row.coinButton, row.coin, 0);
        SetPrice(row.oilButton, row.oil, o.advert ? 0 : o.oilPrice);
    }

    /// <summary>What a screen shows on a row besides the common widgets.</summary>
    protected virtual void Decorate(UI_Shop_UILinker row, TOffer offer) { }

    protected virtual string Title(TOffer offer, int amount)
        => string.Format(CultureInfo.InvariantCulture, Localization.Get(_titleKey), amount.ToString("N0", CultureInfo.InvariantCulture));

    protected virtual string Contents(TOffer offer, string title) => title;

    public override void UI_OnItemClick(UI_Shop_UILinker row)
    {
        if (row.data is not TOffer offer) return;
        var o = Read(offer);
        if (o.advert) WatchAdvertise(_network, _placement, false, () => { Grant(offer); Done(offer); });
        else BuyWith(coins: false, o.oilPrice, confirm: true, () => Grant(offer), () => Done(offer));
    }

    void Done(TOffer offer)
    {
        var o = Read(offer);
        Close();
        UI_ProductPopup.Show(o.sprite, o.amount);
    }
}
