using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>What a purchase answered: bought, or how much of the currency was missing.</summary>
public readonly struct PurchaseResult
{
    public readonly bool bought;

    /// <summary>How much more of the currency the price needs; 0 when it was bought.</summary>
    public readonly int missing;

    public readonly int price;

    public PurchaseResult(bool bought, int missing, int price)
    {
        this.bought = bought;
        this.missing = missing;
        this.price = price;
    }

    /// <summary>Refused because the wallet held too little.</summary>
    public bool tooLittle => missing > 0;
}

/// <summary>
/// The one way the garage and the shop buy: the price is checked, then the currency is taken and
/// the item granted in a single save transaction, so the saved profile holds both or neither. Too
/// little currency changes nothing and answers what is missing.
/// </summary>
public static class ItemPurchase
{
    /// <summary>The localised format of what a price still needs ("{0} more").</summary>
    public const string MISSING_TEXT = "{0} more";

    /// <summary>How much more of the wallet's currency the price needs; 0 when it is enough.</summary>
    public static int Missing(intItemData wallet, int price) => Math.Max(0, price - wallet.value);

    public static bool CanPay(intItemData wallet, int price) => price >= 0 && wallet.value >= price;

    /// <summary>
    /// Pays <paramref name="price"/> from <paramref name="wallet"/> (coins or oil) and runs
    /// <paramref name="grant"/>, written in one save. A grant that throws gives the currency back and
    /// writes nothing.
    /// </summary>
    public static PurchaseResult Buy(intItemData wallet, int price, Action grant)
    {
        if (price < 0)
        {
            Debug.LogError($"[ItemPurchase] price {price} of {wallet.key} is negative: nothing bought");
            return new PurchaseResult(false, 0, price);
        }
        int missing = Missing(wallet, price);
        if (missing > 0) return new PurchaseResult(false, missing, price);
        int before = wallet.value;
        bool ok = Commit(() => wallet.value = before - price, grant, () => wallet.value = before);
        return new PurchaseResult(ok, 0, price);
    }

    /// <summary>
    /// An item paid another way (an advert watched: <paramref name="spend"/> uses up its try): the
    /// spending and the grant are written in one save. False when nothing was kept.
    /// </summary>
    public static bool Grant(Action spend, Action grant) => Commit(spend, grant, null);

    // True when both steps ran. A failed write keeps both in memory (the next save writes them
    // together), so the purchase still counts.
    static bool Commit(Action spend, Action grant, Action? undo)
    {
        bool done = false;
        SecurePrefs.RunAndSave(() =>
        {
            try
            {
                spend();
                grant();
                done = true;
                return true;
            }
            catch (Exception e)
            {
                // Nothing is written; what was taken goes back in memory, so a later save cannot keep it either.
                Debug.LogException(e);
                try { undo?.Invoke(); }
                catch (Exception e2) { Debug.LogException(e2); }
                return false;
            }
        });
        return done;
    }

    /// <summary>"2,500 more" in the current language: the missing amount in the money format.</summary>
    public static string MissingText(int missing)
        => string.Format(CultureInfo.InvariantCulture, Localization.Get(MISSING_TEXT), missing.ToString("N0", CultureInfo.InvariantCulture));
}
