/*
 * Sells upgrade pieces in amounts drawn at random from each offer's range. Begin loads the text
 * formats and fills the rows, and a tap leads to an advert or a paid purchase. Either way the draw
 * produces one split array, which is granted and then handed to the machine to show, so the player
 * sees exactly what was added. The amount is not known when the row is tapped, only once the
 * advert or purchase callback runs.
 */
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Upgrade-piece offers: a random amount from the offer's range for coins, oil or an advert, shown
/// on the upgrade-piece machine. The amount is drawn and granted with the price in one save.
/// </summary>
public sealed class UI_PurchaseUpgradePiece : UI_AdvertisePurchase
{
    public const string PIECE_KEY = "{0} Piece";
    public const string PIECE_RANGE_KEY = "{0}~{1} Piece";
    public const string FIRST_PURCHASE_EVENT = "Upgrade piece first purchase";

    /// <summary>Ask before a paid purchase (the machine's try-again skips it).</summary>
    [NonSerialized] public bool confirmPurchase = true;

    [NonSerialized] string _piece = "", _range = "";

    /// <summary>Opens the screen; <paramref name="confirm"/> false buys without the yes/no question.</summary>
    public static UI_PurchaseUpgradePiece? Show(bool confirm)
    {
        var s = Show<UI_PurchaseUpgradePiece>();
        // Setting this after the screen is made is early enough, because it is read only when a
        // row is tapped.
        if (s != null) s.confirmPurchase = confirm;
        return s;
    }

    protected override int rowCount => GameData.instance.upgradePieceDatas.Length;

    protected override void Begin()
    {
        var data = GameData.instance;
        advertiseItem = data.oil_UpgradePieceAdvertise;
        _piece = Localization.Get(PIECE_KEY);
        _range = Localization.Get(PIECE_RANGE_KEY);
        FillList(data.upgradePieceDatas.Length, FillRow);
    }

    void FillRow(UIScrollViewHelperUILinker linker)
    {
        var list = GameData.instance.upgradePieceDatas;
        if (linker is not UI_Shop_UILinker row || row.itemIndex < 0 || row.itemIndex >= list.Length || list[row.itemIndex] is not { } offer) return;
        row.data = offer;
        if (row.title != null) row.title.text = offer.name;
        var r = offer.upgradePiece;
        // A range with equal ends is written as one number: 5 to 5 uses the single format, 3 to 8
        // the range format with both ends.
        if (row.contents != null)
            row.contents.text = r.min == r.max
                ? string.Format(CultureInfo.InvariantCulture, _piece, r.min)
                : string.Format(CultureInfo.InvariantCulture, _range, r.min, r.max);
        // The with expression tints a copy, so the shared Piece picture keeps its own colour for
        // other rows.
        ShopPictures.Set(row.image, ShopPictures.Piece with { color = offer.preshotSpriteColor }, 1);
        SetAdvertOffer(row, offer.advertise);
        // One way to pay per row: an advert hides both prices, then coins win over oil.
        // UI_OnItemClick chooses in the same order, and the two must agree.
        if (offer.advertise)
        {
            SetPrice(row.coinButton, row.coin, 0);
            SetPrice(row.oilButton, row.oil, 0);
        }
        else if (offer.coin >= 1)
        {
            SetPrice(row.coinButton, row.coin, offer.coin);
            SetPrice(row.oilButton, row.oil, 0);
        }
        else
        {
            SetPrice(row.coinButton, row.coin, 0);
            SetPrice(row.oilButton, row.oil, offer.oil);
        }
    }

    public override void UI_OnItemClick(UI_Shop_UILinker row)
    {
        if (row.data is not UpgradePieceData offer) return;
        // Shared by the two callbacks of the paid route: the first fills it and the second shows
        // it. Drawing again in the second would show an amount other than the one granted.
        int[]? split = null;
        if (offer.advertise)
        {
            WatchAdvertise(AdNetwork.PlatformAds, "rewardedgatcha", false, () =>
            {
                split = UI_UpgradePieceGameMachine.Draw(offer.upgradePiece.random);
                UI_UpgradePieceGameMachine.Grant(split);
                Reveal(split);
            });
            return;
        }
        bool coins = offer.coin >= 1;
        BuyWith(coins, coins ? offer.coin : offer.oil, confirmPurchase,
            () =>
            {
                split = UI_UpgradePieceGameMachine.Draw(offer.upgradePiece.random);
                UI_UpgradePieceGameMachine.Grant(split);
                GameData.instance.ActivateEvent(FIRST_PURCHASE_EVENT);
            },
            () => Reveal(split!));
    }

    void Reveal(int[] split)
    {
        UI_UpgradePieceGameMachine.Show(split);
        Close();
    }
}
