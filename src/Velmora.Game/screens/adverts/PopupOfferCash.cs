using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Analytics;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>Where the coin burst of a free-cash reward flies: the top bar's coin section, unless a test sets its own.</summary>
public static class CashTargets
{
    static readonly RunLocal<Func<Transform?>?> s_coinTarget = new();
    static readonly RunLocal<Func<Transform?>?> s_coinLabel = new();

    /// <summary>Replaces the top bar's coin target (tests); none reads the bar.</summary>
    public static Func<Transform?>? coinTarget { get => s_coinTarget.Value; set => s_coinTarget.Value = value; }

    /// <summary>Replaces the top bar's coin counter label (tests); none reads the bar.</summary>
    public static Func<Transform?>? coinLabel { get => s_coinLabel.Value; set => s_coinLabel.Value = value; }

    /// <summary>The point the free-cash buttons' coins fly to: the newest top bar's coin target.</summary>
    public static Transform? CoinTarget()
    {
        if (coinTarget is { } hook) return hook();
        var top = UI_Top.Instance;
        return top != null && top.coinTarget != null ? top.coinTarget : null;
    }

    /// <summary>Where the cash offer's coins fly: the newest top bar's coin counter.</summary>
    public static Transform? CoinLabel()
    {
        if (coinLabel is { } hook) return hook();
        var top = UI_Top.Instance;
        return top != null && top.UI_informationCoinLabel != null ? top.UI_informationCoinLabel.transform : null;
    }

    /// <summary>Pays through the manager's coin burst; without a manager the coins are paid at once, never lost.</summary>
    public static void Pay(Transform? target, Vector3 from, string source, int amount)
    {
        var zuro = ZuroManager.Instance;
        if (zuro != null)
        {
            zuro.PlayFxCashBlast(target, from, source, amount);
            return;
        }
        SecurePrefs.RunAndSave(() =>
        {
            GameData.instance.coin.value += amount;
            return true;
        });
        AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, amount, source);
    }
}

/// <summary>
/// Offered when the coins are too few: 1000 coins for watching a rewarded advert. A hidden scene
/// object after use; every caller shows its own clone of the manager's template.
/// </summary>
public sealed class PopupOfferCash : Behaviour
{
    public const int OFFER_CASH = 1000;
    public const float FADE_TIME = 0.3f;
    public const int SORTING_ORDER = 810;
    public const string PLACEMENT = "get_cash_offer_popup";
    public const string SOURCE = "get_offer_cash_ads";
    public const string TEXT_PREFIX = "继续";

    public CanvasGroup? canvasGroup;
    public Text? textContent;
    public Button? buttonWatchAds;

    /// <summary>Clones the manager's template and shows it with <paramref name="action"/>; none when there is no template.</summary>
    public static PopupOfferCash? ShowOffer(string action)
    {
        var zuro = ZuroManager.Instance;
        GameObject? template = zuro != null ? zuro.popupOfferCash : null;
        if (template == null && Templates.Exists(ZuroManager.POPUP_OFFER_CASH_PATH)) template = Resources.Load<GameObject>(ZuroManager.POPUP_OFFER_CASH_PATH);
        if (template == null)
        {
            Debug.LogWarning("[PopupOfferCash] no cash-offer template");
            return null;
        }
        var popup = ObjectHelper.Clone<PopupOfferCash>(template);
        if (popup is null)
        {
            Debug.LogWarning("[PopupOfferCash] the cash-offer template carries no popup");
            return null;
        }
        popup.Show(action);
        return popup;
    }

    public void Show(string action)
    {
        gameObject.SetActive(true);
        if (canvasGroup != null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.alpha = 0f;
            canvasGroup.TweenFade(1f, FADE_TIME);
        }
        if (textContent != null) textContent.text = Localization.Get(TEXT_PREFIX + action);
        if (buttonWatchAds != null) EventSystem.current.SetSelectedGameObject(buttonWatchAds.gameObject);
    }

    public void Close() => gameObject.SetActive(false);

    public void OnClickGetCash()
    {
        AnalyticsLogger.LogButtonClick("Offer", "free_cash");
        AdManager.Instance.ShowRewardedAd(OnCashRewarded, PLACEMENT);
    }

    void OnCashRewarded()
    {
        var target = CashTargets.CoinLabel();
        var from = buttonWatchAds != null ? buttonWatchAds.transform.position : Vector3.Zero;
        CashTargets.Pay(target, from, SOURCE, OFFER_CASH);
        if (this != null) Close();
    }

    public override void Update()
    {
        if (EventSystem.current.backPressedThisFrame) Close();
    }

    /// <summary>The popup's template: a dimmed backdrop, a panel with the text, the advert button and a close button.</summary>
    public static GameObject BuildTemplate()
    {
        var go = UIScreenBuilder.NewRoot(nameof(PopupOfferCash), SORTING_ORDER);
        var popup = go.AddComponent<PopupOfferCash>();
        var canvas = go.GetComponent<Canvas>()!;
        popup.canvasGroup = go.AddComponent<CanvasGroup>();

        var backdrop = UIScreenBuilder.Child(canvas, "Backdrop");
        backdrop.GetRectTransform().Stretch();
        backdrop.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);

        var panel = UIScreenBuilder.Child(canvas, "Main").GetRectTransform();
        panel.sizeDelta = new Vector2(900f, 460f);
        panel.gameObject.AddComponent<Image>().color = UIColors.FromBytes(24, 30, 52);

        var title = UIScreenBuilder.Child(panel, "Title").AddComponent<Text>();
        SetText(title, "FREE COINS", 48, new Vector2(820f, 70f), new Vector2(0f, 165f), FontStyle.Bold);
        var content = UIScreenBuilder.Child(panel, "Content").AddComponent<Text>();
        SetText(content, "", 34, new Vector2(820f, 90f), new Vector2(0f, 70f), FontStyle.Normal);
        var amount = UIScreenBuilder.Child(panel, "Amount").AddComponent<Text>();
        SetText(amount, "+" + OFFER_CASH.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), 44, new Vector2(820f, 60f), new Vector2(0f, -10f), FontStyle.Bold);
        amount.color = UIColors.FromBytes(255, 200, 40);

        popup.textContent = content;
        popup.buttonWatchAds = MakeButton(popup, panel, "ButtonWatchAds", "WATCH AD", new Vector2(-190f, -150f), nameof(OnClickGetCash), UIColors.FromBytes(255, 150, 30));
        MakeButton(popup, panel, "ButtonClose", "CLOSE", new Vector2(190f, -150f), nameof(Close), UIColors.FromBytes(60, 70, 100));
        go.SetActive(false);
        return go;
    }

    static void SetText(Text label, string text, int size, Vector2 box, Vector2 position, FontStyle style)
    {
        label.text = text;
        label.fontSize = size;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        label.rectTransform.sizeDelta = box;
        label.rectTransform.anchoredPosition = position;
    }

    static Button MakeButton(PopupOfferCash popup, RectTransform parent, string name, string text, Vector2 position, string method, Color color)
    {
        var go = UIScreenBuilder.Child(parent, name);
        var rt = go.GetRectTransform();
        rt.sizeDelta = new Vector2(320f, 90f);
        rt.anchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.color = color;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistentListener(popup, method);
        var label = UIScreenBuilder.Child(rt, "Label").AddComponent<Text>();
        SetText(label, text, 34, Vector2.Zero, Vector2.Zero, FontStyle.Bold);
        label.rectTransform.Stretch();
        return button;
    }
}
