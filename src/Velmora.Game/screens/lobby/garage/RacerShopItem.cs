/*
 * Handles one helmet or suit entry of the rider outfit panel, and the look of the panel's tabs.
 * InitData stores the entry's state and sets its widgets; a tap then runs Select, which picks the
 * frame by ownership and reports the ID through onSelect. The buy button runs BuyItem, which
 * checks the coins, buys through GaragePurchases, unlocks the entry and selects it. RacerButton is
 * independent of the entries and keeps a tab's highlight and active flag.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

public enum RacerItemType { Helmet = 0, Suit = 1 }

/// <summary>What a rider outfit entry holds.</summary>
public struct RacerItemState
{
    public int id, price;
    public RacerItemType type;
    public bool owned;
}

/// <summary>One helmet or suit of the rider outfit panel: tapped it is tried on, owned it is worn, otherwise it can be bought.</summary>
public sealed class RacerShopItem : Behaviour
{
    public const string BUY_ACTION = "购买";
    /// <summary>
    /// Also the key passed to Localization.Get, so a change of wording changes the lookup too.
    /// </summary>
    public const string DAILY_REWARD_TEXT = "GET IT AT DAILY REWARDS";

    public GameObject? buyGO, selectGO, buySelectGO, ownGO;
    public Image? itemIcon;
    public Button? selectBtn, buyBtn;
    public Text? cashText, itemName;

    /// <summary>What the coins lack for this entry; shown while it is tried on and too dear.</summary>
    public Text? missingText;

    [NonSerialized] public RacerItemState state;
    [NonSerialized] public Action<int>? onSelect;

    public int ID => state.id;

    public RectTransform RT => gameObject.GetRectTransform();

    /// <summary>
    /// Treats every type other than Suit as a helmet.
    /// </summary>
    ShopItemType shopType => state.type == RacerItemType.Suit ? ShopItemType.suit : ShopItemType.helmet;

    public override void Awake()
    {
        if (buyBtn != null) buyBtn.onClick.AddListener(BuyItem);
        if (selectBtn != null) selectBtn.onClick.AddListener(Select);
    }

    public void InitData(int id, int price, RacerItemType type, Sprite? icon, bool owned, string name)
    {
        // Stored first, because shopType and ShowMissing below read their values from it.
        state = new RacerItemState { id = id, price = price, type = type, owned = owned };
        if (itemIcon != null && icon is not null) itemIcon.sprite = icon;
        SetLocked(!owned);
        if (selectGO != null) selectGO.SetActive(false);
        if (buySelectGO != null) buySelectGO.SetActive(false);
        if (buyGO != null) buyGO.SetActive(!owned);
        if (itemName != null) itemName.text = name;
        if (cashText != null)
            cashText.text = GaragePurchases.IsDailyRewardOnly(shopType, id) ? Localization.Get(DAILY_REWARD_TEXT) : price.ToString("N0", CultureInfo.InvariantCulture);
        // A reward-only entry loses its button, while the buy group around it can stay visible to
        // show the daily reward text.
        if (buyBtn != null) buyBtn.gameObject.SetActive(!GaragePurchases.IsDailyRewardOnly(shopType, id));
        ShowMissing(false);
    }

    /// <summary>
    /// Keeps state.owned in step with the widgets; the owned label and the buy group are opposites.
    /// </summary>
    public void SetLocked(bool locked)
    {
        state.owned = !locked;
        if (ownGO != null) ownGO.SetActive(!locked);
        if (buyGO != null) buyGO.SetActive(locked);
    }

    public void Select()
    {
        if (selectGO != null) selectGO.SetActive(state.owned);
        if (buySelectGO != null) buySelectGO.SetActive(!state.owned);
        ShowMissing(!state.owned);
        onSelect?.Invoke(state.id);
        // Only entries not yet owned are logged; putting on an owned one is not reported.
        if (!state.owned) AnalyticsLogger.LogSelectItem(shopType, state.id);
    }

    public void Deselect()
    {
        if (selectGO != null) selectGO.SetActive(false);
        if (buySelectGO != null) buySelectGO.SetActive(false);
        ShowMissing(false);
    }

    void ShowMissing(bool tried)
    {
        if (missingText == null) return;
        // An entry that is not being tried on, or that comes from daily rewards, counts as lacking
        // nothing, which hides the text.
        int missing = tried && !GaragePurchases.IsDailyRewardOnly(shopType, state.id) ? ItemPurchase.Missing(GameData.instance.coin, state.price) : 0;
        missingText.gameObject.SetActive(missing > 0);
        if (missing > 0) missingText.text = ItemPurchase.MissingText(missing);
    }

    /// <summary>Buys the entry for its coins and wears it; too few coins open the cash offer and nothing is bought.</summary>
    public void BuyItem()
    {
        // Stops a further press from paying again for an entry already owned.
        if (state.owned) return;
        var data = GameData.instance;
        // The price is read from the catalog again; state.price serves the label and the missing
        // amount.
        int price = state.type == RacerItemType.Suit ? data.GetSuitData(state.id)?.coin ?? 0 : data.GetHelmetData(state.id)?.coin ?? 0;
        if (!ItemPurchase.CanPay(data.coin, price))
        {
            ShowMissing(true);
            PopupOfferCash.ShowOffer(BUY_ACTION);
            return;
        }
        var result = state.type == RacerItemType.Suit ? GaragePurchases.BuySuit(state.id) : GaragePurchases.BuyHelmet(state.id);
        if (!result.bought) return;
        // Unlocking has to precede Select, which goes by state.owned: the other way round the new
        // item would get the trying frame and be logged as not owned.
        SetLocked(false);
        Select();
    }
}

/// <summary>A tab of the rider outfit panel.</summary>
public sealed class RacerButton : Behaviour
{
    public Image? icon;
    public Sprite? activeIcon, unactiveIcon;
    public Button? button;

    /// <summary>Tab colours when no sprites are set.</summary>
    public Velmora.Engine.Color activeColor = Velmora.Engine.Color.white, unactiveColor = Velmora.Engine.Color.white;

    [NonSerialized] bool _active;

    public bool IsActive => _active;

    public void AddClickListener(Action action)
    {
        if (button != null) button.onClick.AddListener(action);
    }

    public void SetHighlighted(bool on)
    {
        // Set before the image check, so IsActive is right even for a tab without an image.
        _active = on;
        if (icon == null) return;
        var sprite = on ? activeIcon : unactiveIcon;
        if (sprite is not null) icon.sprite = sprite;
        // The colour is applied with sprites as well; both colours default to white.
        icon.color = on ? activeColor : unactiveColor;
    }
}
