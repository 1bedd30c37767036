/*
 * Lists the parts the selected bike can use and fits the one tapped, with subclasses supplying the
 * catalogue, the condition and the fitting. Begin loads the words and ids, then FillRow stores
 * each part in its row's data, which UI_OnItemClick reads back. A tap leads to an advert or to a
 * paid purchase, and both finish with Fit followed by Done. The selected bike is looked up again
 * at each tap and then held by the callbacks, so a purchase goes to the bike that was selected
 * when the row was tapped.
 */
using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The shared part of the tyre and engine-oil shops: one row per part the selected bike can use,
/// its stats and life, the current one marked; a part is fitted for coins, oil or an advert.
/// </summary>
public abstract class UI_PurchasePart : UI_AdvertisePurchase
{
    public const string ALREADY_BEST_KEY = "Already the highest performance.";
    public const string BETTER_QUESTION_KEY = "Better performance, even if the current {0} 100%.\nWould you buy this product?";

    /// <summary>
    /// Localised once in Begin and reused for each row; until then they are empty, and Contents
    /// would give numbers without words.
    /// </summary>
    [NonSerialized] string _speed = "", _torque = "", _curve = "", _brake = "", _mileage = "";
    [NonSerialized] readonly StringBuilder _sb = new(128);

    /// <summary>The part ids the selected bike can use, in shop order.</summary>
    protected abstract int[] UsableIds(MotorbikeData bike);

    protected abstract PerformanceData? Part(int id);

    /// <summary>The id fitted to the selected bike now.</summary>
    protected abstract int CurrentId(PurchaseMotorbike bike);

    protected abstract float Condition(PurchaseMotorbike bike);

    protected abstract string PurchaseAudioId { get; }

    /// <summary>Fits the part to the selected bike and writes the bike (inside the purchase's save).</summary>
    protected abstract void Fit(PurchaseMotorbike bike, PerformanceData part);

    /// <summary>Said after a fitting (the event screen's first repair).</summary>
    protected abstract string? FitEvent { get; }

    protected abstract ShopPictures.Kind Picture { get; }

    protected abstract AdNetwork Network { get; }

    /// <summary>
    /// Empty until Begin runs, and it stays empty when no bike is selected or the bike has no data.
    /// </summary>
    int[] _ids = [];

    protected override int rowCount => _ids.Length;

    protected override void Begin()
    {
        _speed = Localization.Get("Speed");
        _torque = Localization.Get("Torque");
        _curve = Localization.Get("Curve");
        _brake = Localization.Get("Brake");
        _mileage = Localization.Get("Mileage");
        var owned = GameData.instance.selectPurchaseMotorbike;
        _ids = owned?.data is { } bike ? UsableIds(bike) ?? [] : [];
        int i = owned is null ? -1 : Array.IndexOf(_ids, CurrentId(owned));
        // Starts the list one row before the fitted part: index 3 gives 2. Index 0, or -1 for a
        // part not found, gives 0.
        FillList(_ids.Length, FillRow, Math.Max(0, i - 1));
    }

    void FillRow(UIScrollViewHelperUILinker linker)
    {
        if (linker is not UI_Shop_UILinker row || row.itemIndex < 0 || row.itemIndex >= _ids.Length) return;
        var part = Part(_ids[row.itemIndex]);
        // Stored even when null, so a row without a part holds nothing from earlier use and a tap
        // on it is ignored.
        row.data = part;
        if (part == null) return;
        var owned = GameData.instance.selectPurchaseMotorbike;
        SetActive(row.select, owned is not null && CurrentId(owned) == part.ID);
        if (row.title != null) row.title.text = part.fullName;
        if (row.contents != null) row.contents.text = Contents(part);
        ShopPictures.Set(row.image, Picture, 1);
        SetAdvertOffer(row, part.advertise);
        if (part.advertise)
        {
            SetPrice(row.coinButton, row.coin, 0);
            SetPrice(row.oilButton, row.oil, 0);
        }
        else if (part.coin >= 1)
        {
            SetPrice(row.coinButton, row.coin, part.coin);
            SetPrice(row.oilButton, row.oil, 0);
        }
        else if (part.oil >= 1)
        {
            SetPrice(row.coinButton, row.coin, 0);
            SetPrice(row.oilButton, row.oil, part.oil);
        }
    }

    /// <summary>One line per stat that is not zero ("Speed +2"), then the life ("Mileage 60 km").</summary>
    public string Contents(PerformanceData part)
    {
        var env = GameEnvironment.instance;
        _sb.Clear();
        Line(_speed, part.speed, env.GetSpeedText(MathF.Abs(part.speed), false));
        Line(_torque, part.torque, MathUtil.FormatOneDecimal(MathF.Abs(part.torque)));
        // The curve is shown at a tenth of its stored value, so 25 reads as 2.5. Comparisons in
        // UI_OnItemClick use the stored value.
        Line(_curve, part.curve, MathUtil.FormatOneDecimal(MathF.Abs(part.curve) / UI_Shop.SHOW_CURVE_DIV));
        Line(_brake, part.brake, MathUtil.FormatOneDecimal(MathF.Abs(part.brake)));
        _sb.Append(_mileage).Append(' ').Append(env.GetDistanceText(part.mileage, 1000f, true));
        return _sb.ToString();
    }

    /// <summary>
    /// The magnitude arrives without a sign because the sign is taken from value here.
    /// </summary>
    void Line(string word, float value, string magnitude)
    {
        if (value == 0f) return;
        _sb.Append(word).Append(value > 0f ? " +" : " -").Append(magnitude).Append('\n');
    }

    public override void UI_OnItemClick(UI_Shop_UILinker row)
    {
        if (row.data is not PerformanceData part) return;
        var owned = GameData.instance.selectPurchaseMotorbike;
        if (owned is null) return;
        float condition = Condition(owned);
        // Refused only when the same part is fitted and in full condition, so a worn part can be
        // replaced by its own kind.
        if (condition >= 1f && CurrentId(owned) == part.ID)
        {
            UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, ALREADY_BEST_KEY, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
            return;
        }
        if (part.advertise)
        {
            var current = Part(CurrentId(owned));
            // The fitted part's curve is scaled by its condition: at 0.5 and a curve of 40 it
            // counts as 20. A part with 25 goes straight to the advert, while one with 20 or less
            // asks first. Curve is the only stat compared.
            if (current == null || part.curve > condition * current.curve) WatchAdvertise(Network, "", false, () => Purchase(owned, part));
            else
            {
                string question = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get(BETTER_QUESTION_KEY), part.fullName);
                UI_Popup.ShowNoYES(UI_Popup.DEFAULT_TITLE, question, (popup, answer) =>
                {
                    popup.Close();
                    // The answer comes later, when this screen may already be closed or gone, so
                    // both are checked before an advert starts.
                    if (answer == UI_Popup.BUTTON_2 && this != null && !isClose) WatchAdvertise(Network, "", false, () => Purchase(owned, part));
                }, true);
            }
            return;
        }
        // Coins take precedence when a part has both prices, matching the price FillRow shows.
        bool coins = part.coin >= 1;
        BuyWith(coins, coins ? part.coin : part.oil, confirm: true, () => Fit(owned, part), () => Done(part));
    }

    /// <summary>
    /// The advert route has one callback, so fitting and announcing run together here; the paid
    /// route passes them to BuyWith separately.
    /// </summary>
    void Purchase(PurchaseMotorbike owned, PerformanceData part)
    {
        Fit(owned, part);
        Done(part);
    }

    void Done(PerformanceData part)
    {
        if (AudioController.exists) AudioController.instance.Play(PurchaseAudioId, null);
        // The shop closes before the event and the popup, so neither is started while it is still
        // open. The part's name is passed as a text key and looked up by the popup.
        Close();
        if (FitEvent is { } e) GameData.instance.ActivateEvent(e);
        UI_ProductPopup.Show(part.preshotSpriteName, part.name);
    }
}
