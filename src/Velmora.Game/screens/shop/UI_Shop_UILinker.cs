using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One offer row of a purchase screen: its picture, title and contents, the advert button with its
/// countdown, and the coin, oil and cash buttons. The screen fills it and installs the advert
/// button's refresh; the row runs that refresh and its badge colour every frame.
/// </summary>
public sealed class UI_Shop_UILinker : UIScrollViewHelperUILinker
{
    /// <summary>The offer record the row shows.</summary>
    [NonSerialized] public object? data;

    public UISprite? frameSprite;
    public GameObject? select;
    public GameObject? specialBadge;
    public UISprite? specialBadgeSprite;
    public UITweenColor? specialBadgeTweenColor;
    public GameObject? newBadge, hitBadge, newHitBadge;
    public UILabel? title;
    public GameObject? level;
    public UILabel? levelLabel;
    public GameObject? imageButton;
    public UISprite? image;
    public GameObject? _lock;
    public UILabel? contents;
    public GameObject? selectButton;

    /// <summary>The advert button's shown state: -1 at first, 0 usable, 1 recharging.</summary>
    [NonSerialized] public int advertiseStatus = -1;
    public UIButton? advertiseButton;
    public UILabel? advertise, advertiseTime;

    /// <summary>Given the status, button and labels, updates the advert button and answers the new status.</summary>
    [NonSerialized] public Func<int, UIButton?, UILabel?, UILabel?, int>? onUpdateAdvertise;

    public UIButton? coinButton;
    public UISprite? coinIcon;
    public UILabel? coin;
    public UIButton? oilButton;
    public UISprite? oilIcon;
    public UILabel? oil;
    public UIButton? cashButton;
    public UISprite? cashIcon;
    public UILabel? cash;
    public GameObject? freeButton;
    public GameObject? purchaseProduct;

    /// <summary>The keyboard highlight of the row.</summary>
    public GameObject? highlight;

    public override void Update()
    {
        if (specialBadge != null && specialBadge.activeInHierarchy && specialBadgeSprite != null && specialBadgeTweenColor != null)
            specialBadgeSprite.color = specialBadgeTweenColor.now;
        UpdateAdvertise();
    }

    public void UpdateAdvertise()
    {
        var update = onUpdateAdvertise;
        if (update is not null) advertiseStatus = update(advertiseStatus, advertiseButton, advertise, advertiseTime);
    }
}

/// <summary>Sends a click on a row's control to its purchase screen (rows are clones, so they bind when they wake).</summary>
public sealed class PurchaseRowClick : Behaviour
{
    public override void Awake()
    {
        // A disabled button (an advert recharging) reports no click.
        var button = GetComponent<UIButton>();
        if (button != null) button.onClick.AddListener(Click);
    }

    void Click()
    {
        var row = GetComponentInParent<UI_Shop_UILinker>(true);
        var screen = GetComponentInParent<UI_AdvertisePurchase>(true);
        if (row != null && screen != null) screen.OnRowClick(row);
    }
}
