using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The base of the consumable shops (coins, oil, helmets, tyres, engine oil, upgrade pieces): a
/// list of offers paid with coins, oil or a watched advert. It owns the advert limit of the
/// screen's offers (tries a day and a recharge, a record of the profile), keeps every row's advert
/// button in step with it, and pays a price and what it buys in one save transaction.
/// </summary>
public abstract class UI_AdvertisePurchase : UI_BasicMonitor
{
    public const string ADVERTISE_KEY = "ADVERTISE";
    public const string ADVERTISE_TRIES_KEY = "ADVERTISE ({0})";
    public const string NEXT_DAY_KEY = "You can use the next day.";
    public const string BUY_QUESTION_KEY = "Would you like to buy the product?";
    public const string COIN_LOW_KEY = "Coin is low.";
    public const string OIL_LOW_KEY = "Oil is low.";
    public const float REFRESH_TIME = 0.5f;

    public UIScrollViewHelper? UI_scrollViewHelper;
    public GameObject? backButton;

    /// <summary>The advert limit of this screen's offers; the screen sets it when it starts.</summary>
    [NonSerialized] public TimeItemData? advertiseItem;
    [NonSerialized] public int shownDayTry = -1;
    [NonSerialized] public string advertiseText = "";
    // The recharge's remaining time, written into a buffer once a second (no text is made per frame);
    // a length of -1 while nothing recharges.
    [NonSerialized] readonly char[] _chargeTime = new char[TimeItemData.VIEW_TIME_MAX];
    [NonSerialized] int _chargeLength = -1;
    [NonSerialized] long _chargeSeconds = -1;
    [NonSerialized] public TimeCount refreshTimer = new(REFRESH_TIME);
    [NonSerialized] int _cursor;
    [NonSerialized] int _top;
    [NonSerialized] Func<int, UIButton?, UILabel?, UILabel?, int>? _updateAdvertise;

    /// <summary>What the screens ask of other parts of the game; tests replace them.</summary>
    internal static class Hooks
    {
        public static Func<AdNetwork, string, bool, Action<AdResult>, UI_Advertise?> showAdvert = UI_Advertise.Show;

        public static void Reset() => showAdvert = UI_Advertise.Show;
    }

    public override void Awake()
    {
        base.Awake();
        advertiseText = Localization.Get(ADVERTISE_KEY);
        SettingsWidgets.OnClick(backButton, OnBack);
        if (UI_scrollViewHelper != null) UI_scrollViewHelper.keyboardScroll = false;
    }

    public override void Start()
    {
        base.Start();
        Begin();
        Refresh(true);
    }

    /// <summary>Sets <see cref="advertiseItem"/> and fills the list.</summary>
    protected abstract void Begin();

    /// <summary>Number of offer rows.</summary>
    protected abstract int rowCount { get; }

    /// <summary>A tap on a row's buy control.</summary>
    public abstract void UI_OnItemClick(UI_Shop_UILinker row);

    public void OnRowClick(UI_Shop_UILinker row)
    {
        if (isClose || UI.focus != this) return;
        UI_OnItemClick(row);
    }

    public override void Update()
    {
        base.Update();
        Refresh(false);
    }

    /// <summary>Refills the day's tries on a new day, rewrites the advert label when they changed and reads the recharge.</summary>
    public void Refresh(bool force)
    {
        var item = advertiseItem;
        if (item is null) return;
        if (!force && !refreshTimer.Step(Time.deltaTime)) return;
        item.RefreshDayTry();
        int tries = item.dayTry;
        if (item.dayMaxTry == -1) tries = -1;
        if (tries != shownDayTry)
        {
            shownDayTry = tries;
            advertiseText = tries == -1
                ? Localization.Get(ADVERTISE_KEY)
                : string.Format(CultureInfo.InvariantCulture, Localization.Get(ADVERTISE_TRIES_KEY), tries);
        }
        if (!item.UpdateCharge())
        {
            _chargeLength = -1;
            return;
        }
        long seconds = Math.Max(0, item.timeToCount.remaining);
        if (seconds == _chargeSeconds && _chargeLength >= 0) return;
        _chargeSeconds = seconds;
        _chargeLength = TimeItemData.WriteViewTime(seconds, _chargeTime);
    }

    /// <summary>The advert offers' recharge is running.</summary>
    public bool charging => _chargeLength >= 0;

    /// <summary>The remaining recharge time as shown ("mm:ss"); empty while nothing recharges.</summary>
    public ReadOnlySpan<char> chargeTime => _chargeLength < 0 ? default : _chargeTime.AsSpan(0, _chargeLength);

    /// <summary>Keeps a row's advert button in step: disabled with the countdown while recharging, else usable with its label.</summary>
    public int UpdateAdvertiseButton(int status, UIButton? button, UILabel? advertLabel, UILabel? timeLabel)
    {
        var item = advertiseItem;
        if (item is not null && item.isDayTry && charging)
        {
            if (status != 1)
            {
                if (button != null) button.isEnabled = false;
                SetActive(advertLabel, false);
                SetActive(timeLabel, true);
            }
            if (timeLabel != null) timeLabel.SetText(chargeTime);
            return 1;
        }
        if (status != 0)
        {
            if (button != null) button.isEnabled = true;
            SetActive(advertLabel, true);
            SetActive(timeLabel, false);
        }
        if (advertLabel != null) advertLabel.text = advertiseText;
        return 0;
    }

    /// <summary>
    /// Shows a rewarded advert for an offer; watched to the end, one try is spent, the recharge
    /// starts and <paramref name="completion"/> runs, all in one save transaction.
    /// </summary>
    public void WatchAdvertise(AdNetwork network, string placement, bool silent, Action completion)
    {
        var item = advertiseItem;
        if (item is not null && !item.isDayTry)
        {
            UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, NEXT_DAY_KEY, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
            return;
        }
        Hooks.showAdvert(network, placement, silent, result =>
        {
            if (result != AdResult.Complete) return;
            ItemPurchase.Grant(() =>
            {
                if (item is null) return;
                item.value = 0;
                item.dayTry -= 1;
                item.Refresh();
            }, completion);
        });
    }

    // ---- paying ----

    /// <summary>
    /// A paid offer: too little of the currency shows "Coin is low." or "Oil is low." (whose OK
    /// opens that currency's shop); otherwise, after the yes/no question when asked, the price is
    /// taken and <paramref name="grant"/> runs in one save transaction, then <paramref name="after"/>.
    /// </summary>
    protected void BuyWith(bool coins, int price, bool confirm, Action grant, Action? after)
    {
        var data = GameData.instance;
        var currency = coins ? data.coin : data.oil;
        if (currency.value < price)
        {
            ShowLow(coins);
            return;
        }
        if (!confirm)
        {
            if (Pay(currency, price, grant)) after?.Invoke();
            return;
        }
        UI_Popup.ShowNoYES(UI_Popup.DEFAULT_TITLE, BUY_QUESTION_KEY, (popup, answer) =>
        {
            popup.Close();
            if (answer != UI_Popup.BUTTON_2 || this == null || isClose) return;
            if (Pay(currency, price, grant)) after?.Invoke();
        }, true);
    }

    /// <summary>"Coin is low." or "Oil is low."; its OK opens the coin or the oil shop.</summary>
    public static void ShowLow(bool coins)
        => UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, coins ? COIN_LOW_KEY : OIL_LOW_KEY, coins ? UI_PurchaseCoin.Open : UI_PurchaseOil.Open, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);

    // The price and what it buys reach the disk in one write, or neither does. The price is checked
    // again here: a second tap while the question was up must not take the currency below zero.
    static bool Pay(intItemData currency, int price, Action grant)
    {
        var result = ItemPurchase.Buy(currency, price, grant);
        if (result.tooLittle) ShowLow(ReferenceEquals(currency, GameData.instance.coin));
        return result.bought;
    }

    // ---- rows ----

    /// <summary>An advert offer shows its advert button kept up to date; a paid one hides it.</summary>
    protected void SetAdvertOffer(UI_Shop_UILinker row, bool advert)
    {
        if (row.advertiseButton != null) row.advertiseButton.gameObject.SetActive(advert);
        if (advert)
        {
            row.onUpdateAdvertise = _updateAdvertise ??= UpdateAdvertiseButton;
            row.advertiseStatus = -1;
            row.UpdateAdvertise();
        }
        else row.onUpdateAdvertise = null;
    }

    /// <summary>A price button: shown with the price ("N0") when it is 1 or more, else hidden.</summary>
    protected static void SetPrice(UIButton? button, UILabel? label, int price)
    {
        bool on = price >= 1;
        if (button != null) button.gameObject.SetActive(on);
        if (on && label != null) label.text = price.ToString("N0", CultureInfo.InvariantCulture);
    }

    protected static void SetActive(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    protected static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>Fills the list with <paramref name="count"/> rows, the first shown being <paramref name="startIndex"/>.</summary>
    protected void FillList(int count, Action<UIScrollViewHelperUILinker> fill, int startIndex = 0)
    {
        _cursor = Math.Clamp(startIndex, 0, Math.Max(0, count - 1));
        _top = 0;
        var helper = UI_scrollViewHelper;
        if (helper == null) return;
        helper.Initialize(count, linker =>
        {
            fill(linker);
            if (linker is UI_Shop_UILinker row) SetActive(row.highlight, row.itemIndex == _cursor);
        }, startIndex);
        _top = helper.firstIndex;
    }

    // ---- keyboard and gamepad: up and down pick a row, Enter buys it, Escape closes ----

    /// <summary>The row the keyboard highlight is on.</summary>
    public int cursor => _cursor;

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        if (Down(KeyCode.UpArrow, GamepadButton.DpadUp)) MoveCursor(-1);
        else if (Down(KeyCode.DownArrow, GamepadButton.DpadDown)) MoveCursor(1);
        else if (Down(KeyCode.Return, GamepadButton.A) || Input.GetKeyDown(KeyCode.KeypadEnter)) PressCursor();
    }

    void PressCursor()
    {
        var helper = UI_scrollViewHelper;
        if (helper == null || !helper.built) return;
        for (int k = 0; k < helper.slotCount; k++)
        {
            if (helper.GetSlot(k) is not UI_Shop_UILinker row || !row.gameObject.activeSelf || row.itemIndex != _cursor) continue;
            // The keys press what the pointer could: not a recharging advert.
            if (row.advertiseButton != null && row.advertiseButton.gameObject.activeSelf && !row.advertiseButton.isEnabled) return;
            OnRowClick(row);
            return;
        }
    }

    void MoveCursor(int step)
    {
        int count = rowCount;
        if (count == 0) return;
        int next = Math.Clamp(_cursor + step, 0, count - 1);
        if (next == _cursor) return;
        _cursor = next;
        var helper = UI_scrollViewHelper;
        if (helper == null || !helper.built) return;
        _top = helper.ScrollIntoView(_cursor, _top, count);
        helper.Refresh();
    }

    static bool Down(KeyCode key, GamepadButton pad) => Input.GetKeyDown(key) || Input.AnyGamepadButtonDown(pad);

    public override void OnBack()
    {
        base.OnBack();
        Close();
    }
}
