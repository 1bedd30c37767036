using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>One day's tile of the daily reward: ticked once taken, highlighted while it is the one due.</summary>
public sealed class DailyBonusFrame : Behaviour
{
    public RectTransform? rectTransform;

    /// <summary>Fades the tile in (stands in for a canvas group).</summary>
    public UIPanel? canvasGroup;

    public GameObject? selectedObject, checkObject, grayGO;
    public UISprite? imgDayTag;
    public Color activeColorTag = Color.white;

    // The template starts with the highlight, tick and grey cover hidden, matching both flags off.
    [NonSerialized] bool isChecked, isSelected;

    public bool Checked => isChecked;
    public bool Selected => isSelected;

    public void SetChecked(bool value)
    {
        if (value == isChecked) return;
        isChecked = value;
        if (grayGO != null) grayGO.SetActive(value);
        if (checkObject != null) checkObject.SetActive(value);
    }

    public void SetSelected(bool value)
    {
        if (value == isSelected) return;
        isSelected = value;
        if (selectedObject != null) selectedObject.SetActive(value);
        if (imgDayTag != null) imgDayTag.color = value ? activeColorTag : Color.white;
    }
}

/// <summary>
/// The seven-day login reward over the lobby: one reward per calendar day, claimed plainly or
/// doubled by a rewarded advert; once claimed, an advert can open the next day's reward at once,
/// twice a day. After the seventh day it only shows what was collected.
/// </summary>
public sealed class DailyRewardPopup : BaseUIController
{
    public const string CLICK_SCREEN = "daily_reward";
    public const string DOUBLE_PLACEMENT = "x2_daily_reward";
    public const string EXTRA_PLACEMENT = "extra_daily_rewards_";
    public const string EXIT_PLACEMENT = "exit_dailybonus";
    public const int OFFER_MULTIPLIER = 2;

    public GameObject? buttonOffer, buttonOfferHand, buttonClaim;
    public UILabel? countDownText;
    public GameObject? extraRewardOffer, buttonExtraImage;

    /// <summary>The look of a button that cannot be pressed (a grey tint here).</summary>
    public Color grayScale = UIColors.GRAY;

    public GameObject? dailyRewardButtonWarningObject;
    public DailyBonusFrame?[] frames = new DailyBonusFrame?[GameData.DAILY_REWARD_COUNT];
    public AnimationCurve buttonOfferHighlightCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float buttonOfferHighlightDuration = 1.4f;

    /// <summary>Fades the whole popup out when it hides.</summary>
    public UIPanel? fadeOutAnimation;

    public float frameDelay = 0.25f, frameDuration = 0.4f, frameInterval = 0.05f, frameScale = 1.15f;
    public Ease ease = Ease.OutBack;
    public Vector2 frameTranslation = new(15f, 60f);
    public GameObject? closeButton;

    /// <summary>The keyboard highlight of each control: claim, offer, extra, close.</summary>
    public GameObject?[] controlHighlights = Array.Empty<GameObject?>();

    /// <summary>Runs when the popup has faded out (its host screen closes then).</summary>
    [NonSerialized] public Action? onHidden;

    [NonSerialized] bool _extraInteractable;
    [NonSerialized] bool _hiding;
    [NonSerialized] int _cursor;
    [NonSerialized] int _shownSeconds = -1;
    [NonSerialized] Vector2[]? _framePositions;

    /// <summary>What the popup asks of other parts of the game; tests replace them.</summary>
    internal static class Hooks
    {
        public static Action<Action, string> showRewardedAd = DefaultRewarded;
        public static Action<Action, string> showInterstitial = DefaultInterstitial;
        public static Action<string, string> click = AnalyticsLogger.LogButtonClick;
        public static Func<DateTime> now = () => DateTime.Now;
        public static Action offerRating = DefaultRating;

        public static void Reset()
        {
            showRewardedAd = DefaultRewarded;
            showInterstitial = DefaultInterstitial;
            click = AnalyticsLogger.LogButtonClick;
            now = () => DateTime.Now;
            offerRating = DefaultRating;
        }

        static void DefaultRewarded(Action onReward, string placement)
        {
            var ads = AdManager.Instance;
            if (ads != null) ads.ShowRewardedAd(onReward, placement);
        }

        static void DefaultInterstitial(Action onClose, string placement)
        {
            var ads = AdManager.Instance;
            if (ads != null) ads.ShowInterstitialAd(onClose, placement);
            else onClose();
        }

        static void DefaultRating() => RateGamePopup.Open();
    }

    public readonly record struct Reward(int coins, int second, int helmet, int suit, int motorbike);

    /// <summary>The content of a day (1 to 7); any other day gives nothing.</summary>
    public static Reward RewardOfDay(int day) => day switch
    {
        1 => new Reward(2000, 0, 0, 0, 0),
        2 => new Reward(2500, 0, 13, 0, 0),
        3 => new Reward(3000, 0, 0, 14, 0),
        4 => new Reward(4000, 0, 0, 0, 4),
        5 => new Reward(4500, 0, 19, 0, 0),
        6 => new Reward(5000, 0, 0, 20, 0),
        7 => new Reward(6000, 0, 0, 0, 6),
        _ => default,
    };

    /// <summary>The content of a day, with the item-unlock event of its item (days 2 to 7).</summary>
    public static Reward GetRewards(int day)
    {
        var r = RewardOfDay(day);
        if (r.motorbike > 0) AnalyticsLogger.LogShopItem(ShopItemType.moto, r.motorbike, ItemUnlockType.daily_reward, 0);
        else if (r.helmet > 0) AnalyticsLogger.LogShopItem(ShopItemType.helmet, r.helmet, ItemUnlockType.daily_reward, 0);
        else if (r.suit > 0) AnalyticsLogger.LogShopItem(ShopItemType.suit, r.suit, ItemUnlockType.daily_reward, 0);
        return r;
    }

    /// <summary>Every day of the programme was taken.</summary>
    public static bool AllClaimed(GameData data) => data.receiveRewardIndex >= GameData.DAILY_REWARD_COUNT - 1;

    /// <summary>A reward can be claimed now (the same rule the lobby's badge reads).</summary>
    public static bool IsDue(GameData data) => data.CanReceiveDailyReward();

    /// <summary>The daily reward over the current screens, for the lobby's daily-reward button and its once-a-launch offer.</summary>
    public static DailyRewardPopup? Open() => UI_DailyReward.Show();

    public override void Awake()
    {
        base.Awake();
        SettingsWidgets.OnClick(buttonClaim, () => ReceiveReward(1));
        SettingsWidgets.OnClick(buttonOffer, () => ReceiveReward(OFFER_MULTIPLIER));
        SettingsWidgets.OnClick(buttonExtraImage, RequestExtraDailyReward);
        SettingsWidgets.OnClick(closeButton, Hide);
        showBlockDuration = 0.5f;
        hideBlockDuration = 0.5f;
    }

    public override void Show()
    {
        _hiding = false;
        base.Show();
        RefreshFrames();
        if (fadeOutAnimation != null)
        {
            Tweens.Kill(fadeOutAnimation);
            fadeOutAnimation.alpha = 1f;
        }
        BlockInput(showBlockDuration);
        AnimateFrames();
        RefreshButtons();
        _cursor = 0;
        MoveCursor(0);
    }

    void AnimateFrames()
    {
        if (_framePositions is null)
        {
            // The laid-out spots, taken once: later shows start from displaced positions.
            _framePositions = new Vector2[frames.Length];
            for (int i = 0; i < frames.Length; i++)
                if (frames[i] is { rectTransform: { } r }) _framePositions[i] = r.anchoredPosition;
        }
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            if (f == null || f.rectTransform == null) continue;
            var rt = f.rectTransform;
            Tweens.Kill(rt);
            var end = _framePositions[i];
            float delay = frameDelay + i * frameInterval;
            var group = f.canvasGroup;
            if (group != null)
            {
                group.alpha = 0f;
                Tweens.To(() => group.alpha, v => group.alpha = v, 1f, frameDuration).SetDelay(delay).SetTarget(rt);
            }
            rt.transform.localScale = new Vector3(frameScale, frameScale, 1f);
            rt.anchoredPosition = end + frameTranslation;
            Tweens.To(() => rt.transform.localScale, v => rt.transform.localScale = v, Vector3.One, frameDuration).SetDelay(delay).SetEase(ease).SetTarget(rt);
            Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, frameDuration).SetDelay(delay).SetEase(ease).SetTarget(rt);
        }
    }

    public void RefreshFrames()
    {
        var data = GameData.instance;
        bool due = data.CanReceiveDailyReward();
        for (int k = 0; k < frames.Length; k++)
        {
            var f = frames[k];
            if (f == null) continue;
            f.SetChecked(data.receiveRewardIndex >= k);
            f.SetSelected(due && k == data.receiveRewardIndex + 1);
        }
    }

    public void RefreshButtons()
    {
        var data = GameData.instance;
        if (AllClaimed(data))
        {
            SetActive(buttonClaim, false);
            SetActive(buttonOffer, false);
            SetActive(buttonOfferHand, false);
            SetActive(extraRewardOffer, false);
            _extraInteractable = false;
        }
        else if (data.CanReceiveDailyReward())
        {
            SetActive(buttonClaim, true);
            SetActive(buttonOffer, true);
            SetActive(buttonOfferHand, true);
            SetActive(extraRewardOffer, false);
            _extraInteractable = false;
            GetRewards(data.receiveRewardIndex + 2);
            StartOfferHighlight();
        }
        else
        {
            SetActive(buttonClaim, false);
            SetActive(buttonOffer, false);
            SetActive(buttonOfferHand, false);
            SetActive(extraRewardOffer, true);
            _extraInteractable = data.IsExtraDailyAvailable;
            if (buttonExtraImage != null)
            {
                var bg = buttonExtraImage.GetComponentInChildren<UISprite>();
                if (bg != null) bg.color = _extraInteractable ? SettingsWidgets.Accent : grayScale;
            }
        }
        MoveCursor(0);
    }

    /// <summary>The extra-reward button takes presses.</summary>
    public bool extraInteractable => _extraInteractable && extraRewardOffer != null && extraRewardOffer.activeInHierarchy;

    void StartOfferHighlight()
    {
        if (buttonOffer == null) return;
        var t = buttonOffer.transform;
        Tweens.Kill(t);
        t.localRotation = Quaternion.Identity;
        float angle = 0f;
        Tweens.To(() => angle, v => { angle = v; t.localRotation = Quat.Euler(0f, 0f, v); }, 10f, buttonOfferHighlightDuration)
            .SetEase(buttonOfferHighlightCurve)
            .SetDelay(0.75f)
            .SetLoops(-1)
            .SetTarget(t);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>Claims the due reward: at once for a multiplier of 1, after a watched advert above that.</summary>
    public void ReceiveReward(int multiplier)
    {
        var data = GameData.instance;
        // A claim that is not due (a late press, a second press) would pay twice or pay nothing.
        if (!IsDue(data)) return;
        if (multiplier > 1)
        {
            int index = data.receiveRewardIndex;
            Hooks.showRewardedAd(() =>
            {
                // The advert may come back after the day was already claimed another way.
                if (this == null || data.receiveRewardIndex != index || !IsDue(data)) return;
                Grant(data, multiplier, "claim_ads_daily", "claim_daily_reward_ads", logItems: false);
            }, DOUBLE_PLACEMENT);
            data.SaveSessionData();
        }
        else
        {
            Grant(data, 1, "claim_daily", "claim_daily_reward", logItems: true);
        }
    }

    // Coins, the item, its selection and the day counters go to disk in one write: a game that
    // stops halfway has either the whole day's reward or none of it.
    void Grant(GameData data, int multiplier, string clickName, string cashSource, bool logItems)
    {
        Hooks.click(CLICK_SCREEN, clickName);
        var r = GetRewards(data.receiveRewardIndex + 2);
        int coins = r.coins * multiplier;
        SecurePrefs.RunAndSave(() =>
        {
            data.coin.value += coins;
            if (r.helmet > 0) UnlockHelmet(r.helmet);
            if (r.suit > 0) UnlockSuit(r.suit);
            if (r.motorbike > 0) UnlockMoto(r.motorbike);
            data.AdvanceDailyReward();
            data.SaveSessionData();
            return true;
        });
        if (logItems) Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}", r.helmet, r.suit, r.motorbike));
        RefreshButtons();
        RefreshFrames();
        if (r.coins > 0) AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, coins, cashSource);
    }

    public static void UnlockSuit(int i)
    {
        var data = GameData.instance;
        if (i < 0 || i >= data.suitDatas.Length || data.suitDatas[i] is not { } suit)
        {
            Debug.LogWarning("[DailyRewardPopup] no suit at catalogue index " + i);
            return;
        }
        int index = data.HasSuit(suit.ID) ? data.purchaseSuits.FindIndex(p => p.ID == suit.ID) : data.AddSuit(suit.ID);
        // The owned list is written too, or the suit would be gone at the next start.
        data.SavePurchaseSuits();
        data.selectPurchaseSuitIndex = -1;
        data.selectPurchaseSuitIndex = index;
        data.SaveSelectedSuit();
        Debug.Log("Suit " + i);
    }

    public static void UnlockHelmet(int i)
    {
        var data = GameData.instance;
        if (i < 0 || i >= data.helmetDatas.Length || data.helmetDatas[i] is not { } helmet)
        {
            Debug.LogWarning("[DailyRewardPopup] no helmet at catalogue index " + i);
            return;
        }
        int index = data.HasHelmet(helmet.ID) ? data.purchaseHelmets.FindIndex(p => p.ID == helmet.ID) : data.AddHelmet(helmet.ID);
        data.SavePurchaseHelmets();
        data.selectPurchaseHelmetIndex = -1;
        data.selectPurchaseHelmetIndex = index;
        data.SaveSelectedHelmet();
        Debug.Log("Helmet " + i);
    }

    public static void UnlockMoto(int i)
    {
        var data = GameData.instance;
        if (i < 0 || i >= data.motorbikeDatas.Length || data.motorbikeDatas[i] is not { } bike)
        {
            Debug.LogWarning("[DailyRewardPopup] no motorbike at catalogue index " + i);
            return;
        }
        int index = data.HasMotorbike(bike.ID)
            ? data.purchaseMotorbikes.FindIndex(p => p.ID == bike.ID)
            : data.AddMotorbike(bike.ID, bike.defaultEngineOilID, bike.defaultTireID);
        data.SavePurchaseMotorbikes();
        data.selectPurchaseMotorbikeIndex = -1;
        data.selectPurchaseMotorbikeIndex = index;
        data.SaveSelectedMotorbike();
        Debug.Log("Motor " + i);
    }

    /// <summary>An advert that opens the next day's reward now (twice a day at most).</summary>
    public void RequestExtraDailyReward()
    {
        var data = GameData.instance;
        if (!extraInteractable) return;
        Hooks.click(CLICK_SCREEN, "extra_daily");
        Hooks.showRewardedAd(() =>
        {
            if (this == null || !data.IsExtraDailyAvailable || data.canReceiveExtra) return;
            data.EnableExtraDailyReward();
            RefreshButtons();
            RefreshFrames();
        }, EXTRA_PLACEMENT + data.dailyRecieveExtra.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The time left to the next calendar day, from a local time of day.</summary>
    public static string CountDownText(DateTime local)
    {
        int s = 86401 - (local.Hour * 3600 + local.Minute * 60 + local.Second);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}H {1:D2}M {2:D2}S", s / 3600, s / 60 % 60, s % 60);
    }

    public override void Update()
    {
        base.Update();
        var label = countDownText;
        if (label == null || !label.gameObject.activeInHierarchy) return;
        var now = Hooks.now();
        int seconds = now.Hour * 3600 + now.Minute * 60 + now.Second;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        label.text = CountDownText(now);
    }

    public override void Hide()
    {
        if (_hiding) return;
        _hiding = true;
        if (dailyRewardButtonWarningObject != null) dailyRewardButtonWarningObject.SetActive(false);
        Hooks.showInterstitial(FinishHide, EXIT_PLACEMENT);
    }

    void FinishHide()
    {
        if (this == null) return;
        var a = OnHide;
        OnHide = null;
        a?.Invoke();
        BlockInput(hideBlockDuration);
        var group = fadeOutAnimation;
        if (group != null)
        {
            Tweens.Kill(group);
            Tweens.To(() => group.alpha, v => group.alpha = v, 0f, 0.3f).SetTarget(group).OnComplete(Deactivate);
        }
        else Deactivate();

        var data = GameData.instance;
        if (!data.isRated && ((data.totalDayOnline == 1 && data.session == 3) || (data.totalDayOnline > 1 && data.sessionToday == 1)))
            Hooks.offerRating();
    }

    void Deactivate()
    {
        if (this == null) return;
        gameObject.SetActive(false);
        var h = onHidden;
        onHidden = null;
        h?.Invoke();
    }

    // ---- keyboard and gamepad ----

    GameObject? Control(int i) => i switch
    {
        0 => buttonClaim,
        1 => buttonOffer,
        2 => buttonExtraImage,
        _ => closeButton,
    };

    bool Usable(int i)
    {
        var c = Control(i);
        if (c == null || !c.activeInHierarchy) return false;
        return i != 2 || extraInteractable;
    }

    /// <summary>The control the keyboard highlight is on: 0 claim, 1 advert claim, 2 extra, 3 close.</summary>
    public int cursor => _cursor;

    void MoveCursor(int step)
    {
        int n = 4;
        int i = _cursor;
        if (step == 0 && !Usable(i)) step = 1;
        if (step != 0)
        {
            for (int tries = 0; tries < n; tries++)
            {
                i = (i + step + n) % n;
                if (Usable(i)) break;
            }
        }
        _cursor = i;
        for (int k = 0; k < controlHighlights.Length; k++)
            if (controlHighlights[k] != null) controlHighlights[k]!.SetActive(k == _cursor);
    }

    /// <summary>Reads this frame's arrows, Enter and pad presses (the host screen calls it while it has the focus).</summary>
    public void UpdateKeys()
    {
        if (_hiding || !gameObject.activeInHierarchy) return;
        if (Down(KeyCode.LeftArrow, GamepadButton.DpadLeft) || Down(KeyCode.UpArrow, GamepadButton.DpadUp)) MoveCursor(-1);
        else if (Down(KeyCode.RightArrow, GamepadButton.DpadRight) || Down(KeyCode.DownArrow, GamepadButton.DpadDown)) MoveCursor(1);
        else if (Down(KeyCode.Return, GamepadButton.A) || Input.GetKeyDown(KeyCode.KeypadEnter)) Press(_cursor);
    }

    void Press(int i)
    {
        if (!Usable(i)) return;
        switch (i)
        {
            case 0: ReceiveReward(1); break;
            case 1: ReceiveReward(OFFER_MULTIPLIER); break;
            case 2: RequestExtraDailyReward(); break;
            default: Hide(); break;
        }
    }

    static bool Down(KeyCode key, GamepadButton pad) => Input.GetKeyDown(key) || Input.AnyGamepadButtonDown(pad);
}
