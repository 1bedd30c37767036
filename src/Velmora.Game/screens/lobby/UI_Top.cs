using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The bar across the top of the lobby-scene screens: a title in a coloured frame (or a plain
/// line), and a strip with the unlocked-race counter, coins, oil, helmets with their recharge
/// time, a camera button and a quit button, plus a back button. It follows the profile by itself:
/// a changed value is rewritten, its icon bounces, a sound plays and the strip is laid out again.
/// Layout numbers are in the bar's own units (a 1280 × 720 frame scaled onto the screen).
/// </summary>
public sealed class UI_Top : UI
{
    public enum TitleFrameStyle { Purple = 0, Red = 1, Blue = 2 }

    /// <summary>The level counter's word (a localisation key); the counter reads it, a space and the number.</summary>
    public const string LEVEL_TEXT = "关卡";
    public const string OFFER_CASH_TEXT = "购买";
    public const string COIN_SOUND = "efx_ui_coin_01", OIL_SOUND = "efx_ui_oil_01", HELMET_SOUND = "efx_ui_helmet_change_01";
    public const float HELMET_CHARGE_REFRESH = 0.5f;

    /// <summary>Width the helmet's charge text takes in the strip while it shows.</summary>
    public const float CHARGE_SLOT_WIDTH = 75f;

    // The fixed left part of the strip, in the bar's units: the level text runs right from LEVEL_X up
    // to the coin icon, the coins fill their slot up to the "+" button, and the oil and helmet
    // sections, laid out leftwards from the right end, stop short of that button. A number longer
    // than its slot shrinks into it.
    public const float LEVEL_X = -293f, COIN_ICON_X = -150f, COIN_LABEL_X = 40f, CASH_X = 65f;
    const float ICON_SIZE = 40f, CASH_SIZE = 34f, SLOT_GAP = 8f;
    public const float LEVEL_SLOT = COIN_ICON_X - ICON_SIZE / 2f - SLOT_GAP - LEVEL_X;
    public const float COIN_SLOT = COIN_LABEL_X - (COIN_ICON_X + ICON_SIZE / 2f + 10f);
    public const float COUNTERS_LEFT_END = CASH_X + CASH_SIZE / 2f + SLOT_GAP;

    static readonly RunLocal<UI_Top?> s_instance = new();
    static readonly RunLocal<Box<bool>> s_nextShowQuit = new(() => new Box<bool>(true));

    sealed class Box<T>(T value)
    {
        public T value = value;
    }

    /// <summary>The most recently started bar.</summary>
    public static UI_Top? Instance
    {
        get
        {
            var i = s_instance.Value;
            return i == null ? null : i;
        }
    }

    /// <summary>The quit-button request of the last <c>Show</c>; a bar takes it when it is made.</summary>
    public static bool nextShowQuit
    {
        get => s_nextShowQuit.Value.value;
        set => s_nextShowQuit.Value.value = value;
    }

    // ---- layout ----
    public Vector3 INFORMATION_BASE_POSITION = new(560f, 330f, 0f);
    public float INFORMATION_FRAME_WIDTH_OFFSET = 140f;
    public Vector3 INFORMATION_BUTTON_SIZE = new(0f, 60f, 0f);
    public float INFORMATION_ITEM_SORT_SECTION_SPACE = 35f;
    public float INFORMATION_ITEM_SORT_SPACE = 10f;
    public float INFORMATINO_CAMERA_ICON_WIDTH;
    public float INFORMATINO_QUIT_ICON_WIDTH;

    // ---- widgets ----
    public GameObject? UI_title;
    public UISprite? UI_titleFrame;
    public UILabel? UI_titleLabel;
    public GameObject? UI_lineFrame;
    public UISprite? UI_informationFrame;

    public UITweener? UI_informationUserTweener;
    public UIHitBox? UI_informationUserButton;
    public UISprite? UI_informationUserIcon;
    public UILabel? UI_informationLevelTitle;
    public UILabel? UI_informationLevelLabel;

    public UITweener? UI_informationCoinTweener;
    public UIHitBox? UI_informationCoinButton;
    public UISprite? UI_informationCoinIcon;
    public UILabel? UI_informationCoinLabel;

    public UITweener? UI_informationOilTweener;
    public UIHitBox? UI_informationOilButton;
    public UISprite? UI_informationOilIcon;
    public UILabel? UI_informationOilLabel;

    public UITweener? UI_informationHelmetTweener;
    public UIHitBox? UI_informationHelmetButton;
    public UISprite? UI_informationHelmetIcon;
    public UILabel? UI_informationHelmetLabel;
    public UILabel? UI_informationHelmetChargeTimeLabel;

    public UIHitBox? UI_informationCameraButton;
    public UISprite? UI_informationCameraIcon;
    public UIHitBox? UI_informationQuitButton;
    public UISprite? UI_informationQuitIcon;
    public UIButton? backButton;
    public UIButton? requestCashBtn;

    /// <summary>Where coin effects fly to.</summary>
    public Transform? coinTarget;

    // ---- state ----
    [NonSerialized] public bool showQuit = true;
    [NonSerialized] public Action? onBack;
    [NonSerialized] public Action? onQuit;
    [NonSerialized] int _levelLanguage = -1;
    [NonSerialized] public int shownLevel = -1, shownCoin = -1, shownOil = -1, shownHelmet = -1;
    [NonSerialized] public TimeCount helmetChargeTimer = new(HELMET_CHARGE_REFRESH);
    [NonSerialized] public bool layoutDirty;
    [NonSerialized] string? _shownChargeTime;
    [NonSerialized] readonly char[] _text = new char[32];

    // ---- showing ----

    /// <summary>The bar with a title whose frame takes <paramref name="color"/>.</summary>
    public static UI_Top? Show(string? title, Color color, Action? onBack, Action? onQuit, Component? parent, bool showQuit)
    {
        var top = Show(title, onBack, onQuit, parent, showQuit);
        if (top != null && top.UI_titleFrame != null) top.UI_titleFrame.color = color;
        return top;
    }

    /// <summary>The bar with a title; the frame keeps its look.</summary>
    public static UI_Top? Show(string? title, Action? onBack, Action? onQuit, Component? parent, bool showQuit)
    {
        nextShowQuit = showQuit;
        var top = Show<UI_Top>(parent);
        if (top == null) return null;
        top.onBack = onBack;
        top.onQuit = onQuit;
        top.title = title;
        return top;
    }

    /// <summary>The bar with a title in one of the three framed styles.</summary>
    public static UI_Top? Show(string? title, TitleFrameStyle style, Action? onBack, Action? onQuit, Component? parent, bool showQuit)
    {
        var top = Show(title, onBack, onQuit, parent, showQuit);
        if (top != null && top.UI_titleFrame != null)
        {
            top.UI_titleFrame.spriteName = StyleSprite(style);
            top.UI_titleFrame.color = Color.white;
        }
        return top;
    }

    public static string StyleSprite(TitleFrameStyle style) => style switch
    {
        TitleFrameStyle.Red => "Rectangle Top Frame (Red)",
        TitleFrameStyle.Blue => "Rectangle Top Frame (Blue)",
        _ => "Rectangle Top Frame (Purple)",
    };

    /// <summary>The title; none or empty shows the plain line instead of the framed title.</summary>
    public string? title
    {
        get => UI_titleLabel != null ? UI_titleLabel.text : null;
        set
        {
            if (UI_titleLabel != null) UI_titleLabel.text = value ?? "";
            bool none = string.IsNullOrEmpty(value);
            if (UI_title != null) UI_title.SetActive(!none);
            if (UI_lineFrame != null) UI_lineFrame.SetActive(none);
        }
    }

    // ---- lifecycle ----

    public override void Awake()
    {
        showQuit = nextShowQuit;
        base.Awake();
    }

    public override void Start()
    {
        s_instance.Value = this;
        if (requestCashBtn != null) requestCashBtn.onClick.AddListener(UI_OnRequestCashClick);
        if (backButton != null) backButton.onClick.AddListener(UI_OnBackClick);
        Bind(UI_informationUserButton, UI_OnUserClick);
        Bind(UI_informationCoinButton, UI_OnCoinClick);
        Bind(UI_informationOilButton, UI_OnOilClick);
        Bind(UI_informationHelmetButton, UI_OnHelmetClick);
        Bind(UI_informationCameraButton, UI_OnCameraClick);
        Bind(UI_informationQuitButton, UI_OnQuitClick);
    }

    static void Bind(Component? box, Action action)
    {
        if (box == null) return;
        UIEventListener.Get(box.gameObject).onClick = _ => action();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (!showQuit)
        {
            if (UI_informationQuitButton != null) UI_informationQuitButton.gameObject.SetActive(false);
            if (UI_informationQuitIcon != null) UI_informationQuitIcon.gameObject.SetActive(false);
        }
        var data = GameData.instance;
        shownLevel = UnlockedRaces();
        WriteLevel();
        shownCoin = data.coin.value;
        WriteNumber(UI_informationCoinLabel, shownCoin);
        shownOil = data.oil.value;
        WriteNumber(UI_informationOilLabel, shownOil);
        RefreshHelmetCharge(true);
        shownHelmet = data.helmet.value;
        WriteNumber(UI_informationHelmetLabel, shownHelmet);
        LayoutInformation();
    }

    public override void Update()
    {
        base.Update();
        var data = GameData.instance;
        layoutDirty = false;
        int level = UnlockedRaces();
        if (level != shownLevel)
        {
            shownLevel = level;
            WriteLevel();
            Restart(UI_informationUserTweener);
            layoutDirty = true;
        }
        else if (_levelLanguage != Localization.languageIndex)
        {
            // The settings changed the language under the bar.
            WriteLevel();
            layoutDirty = true;
        }
        int coin = data.coin.value;
        if (coin != shownCoin)
        {
            shownCoin = coin;
            Changed(UI_informationCoinLabel, coin, UI_informationCoinTweener, COIN_SOUND);
        }
        int oil = data.oil.value;
        if (oil != shownOil)
        {
            shownOil = oil;
            Changed(UI_informationOilLabel, oil, UI_informationOilTweener, OIL_SOUND);
        }
        bool force = false;
        int helmet = data.helmet.value;
        if (helmet != shownHelmet)
        {
            shownHelmet = helmet;
            Changed(UI_informationHelmetLabel, helmet, UI_informationHelmetTweener, HELMET_SOUND);
            force = true;
        }
        RefreshHelmetCharge(force);
        if (layoutDirty) LayoutInformation();
    }

    void Changed(UILabel? label, int value, UITweener? tween, string sound)
    {
        WriteNumber(label, value);
        Restart(tween);
        AudioController.instance.Play(sound, null);
        layoutDirty = true;
    }

    static void Restart(UITweener? tween)
    {
        if (tween == null) return;
        tween.enabled = true;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    static int UnlockedRaces()
    {
        var zuro = ZuroManager.Instance;
        return zuro != null ? zuro.GetNumLevelMapUnlocked() : 0;
    }

    void WriteLevel()
    {
        if (UI_informationLevelLabel == null) return;
        var buf = _text.AsSpan();
        _levelLanguage = Localization.languageIndex;
        var word = Localization.Get(LEVEL_TEXT).AsSpan();
        word = word[..Math.Min(word.Length, buf.Length - 16)];
        word.CopyTo(buf);
        buf[word.Length] = ' ';
        shownLevel.TryFormat(buf[(word.Length + 1)..], out int n, "N0", CultureInfo.InvariantCulture);
        UI_informationLevelLabel.SetText(buf[..(word.Length + 1 + n)]);
    }

    void WriteNumber(UILabel? label, int value)
    {
        if (label == null) return;
        value.TryFormat(_text, out int n, "N0", CultureInfo.InvariantCulture);
        label.SetText(_text.AsSpan(0, n));
    }

    /// <summary>Recharges the helmets (every half second unless forced) and shows the time to the next one.</summary>
    public void RefreshHelmetCharge(bool force)
    {
        if (!force && !helmetChargeTimer.Step(Time.deltaTime)) return;
        var helmet = GameData.instance.helmet;
        bool charging = helmet.Refresh();
        var label = UI_informationHelmetChargeTimeLabel;
        if (charging)
        {
            // The remaining time is remade only when its second changes.
            var time = helmet.viewTime;
            if (label != null && !ReferenceEquals(time, _shownChargeTime))
            {
                _shownChargeTime = time;
                var buf = _text.AsSpan();
                buf[0] = '(';
                time.AsSpan().CopyTo(buf[1..]);
                buf[time.Length + 1] = ')';
                label.SetText(buf[..(time.Length + 2)]);
            }
        }
        else
        {
            _shownChargeTime = null;
            if (label != null && label.text.Length > 0) label.text = "";
            layoutDirty = true;
        }
    }

    // ---- layout ----

    /// <summary>Places one section's label, icon and touch box leftwards from x; returns its width.</summary>
    public float LayoutSection(float x, float y, float z, UIHitBox? button, float extraTouchWidth, UIWidget? icon, float iconWidth, float iconGap, UILabel? label, float labelExtra)
    {
        float half = iconWidth * 0.5f;
        float w = 0f;
        if (label != null)
        {
            label.transform.localPosition = new Vector3(x, y, z);
            w = INFORMATION_ITEM_SORT_SPACE + label.width + labelExtra;
            half += w;
        }
        if (icon != null) icon.transform.localPosition = new Vector3(x - half, y, z);
        w += INFORMATION_ITEM_SORT_SECTION_SPACE + iconWidth + iconGap;
        if (button != null)
        {
            button.transform.localPosition = new Vector3(x - w, y, z);
            float touch = w + extraTouchWidth;
            button.size = new Vector3(touch, INFORMATION_BUTTON_SIZE.Y, INFORMATION_BUTTON_SIZE.Z);
            button.center = new Vector3(touch * 0.5f + INFORMATION_ITEM_SORT_SECTION_SPACE * 0.5f, 0f, 0f);
        }
        return w;
    }

    /// <summary>Lays the quit, camera, helmet and oil sections out from the strip's right end and sizes its frame.</summary>
    public void LayoutInformation()
    {
        var p = INFORMATION_BASE_POSITION;
        float x = p.X, total = 0f;
        if (showQuit)
        {
            float q = LayoutSection(x, p.Y, p.Z, UI_informationQuitButton, 0f, UI_informationQuitIcon, INFORMATINO_QUIT_ICON_WIDTH, 0f, null, 0f);
            x -= q;
            total += q;
        }
        float c = LayoutSection(x, p.Y, p.Z, UI_informationCameraButton, 0f, UI_informationCameraIcon, INFORMATINO_CAMERA_ICON_WIDTH, 0f, null, 0f);
        x -= c;
        total += c;
        float chargeExtra = 0f;
        var charge = UI_informationHelmetChargeTimeLabel;
        if (charge != null && charge.text.Length > 0)
        {
            charge.transform.localPosition = new Vector3(x, p.Y, p.Z);
            x -= CHARGE_SLOT_WIDTH;
            total += CHARGE_SLOT_WIDTH;
            chargeExtra = CHARGE_SLOT_WIDTH;
        }
        float helmetIcon = UI_informationHelmetIcon != null ? UI_informationHelmetIcon.width : 0f;
        FitCounters(x, helmetIcon);
        float h = LayoutSection(x, p.Y, p.Z, UI_informationHelmetButton, chargeExtra, UI_informationHelmetIcon, helmetIcon, 0f, UI_informationHelmetLabel, 0f);
        float o = LayoutSection(x - h, p.Y, p.Z, UI_informationOilButton, 0f, UI_informationOilIcon, helmetIcon, -7f, UI_informationOilLabel, 0f);
        if (UI_informationFrame != null)
            UI_informationFrame.width = (int)(INFORMATION_FRAME_WIDTH_OFFSET + (int)(total + h + 3f * o));
    }

    /// <summary>
    /// Each counter at its own width, shrunk into its slot when longer: the level and the coins into
    /// fixed ones, the helmets and oil into what is left between the "+" button and x (helmets laid out
    /// at x, oil left of them), the shorter of the two keeping its width.
    /// </summary>
    void FitCounters(float x, float helmetIcon)
    {
        FitLabel(UI_informationLevelLabel, LEVEL_SLOT);
        FitLabel(UI_informationCoinLabel, COIN_SLOT);
        var helmet = UI_informationHelmetLabel;
        var oil = UI_informationOilLabel;
        float oilIcon = UI_informationOilIcon != null ? UI_informationOilIcon.width : 0f;
        float room = x - COUNTERS_LEFT_END - 2f * INFORMATION_ITEM_SORT_SPACE - INFORMATION_ITEM_SORT_SECTION_SPACE - helmetIcon - (helmetIcon + oilIcon) * 0.5f;
        float hw = NaturalWidth(helmet), ow = NaturalWidth(oil);
        if (hw + ow <= room) return;
        float half = room * 0.5f;
        if (hw <= half) FitLabel(oil, room - hw);
        else if (ow <= half) FitLabel(helmet, room - ow);
        else
        {
            FitLabel(helmet, half);
            FitLabel(oil, half);
        }
    }

    /// <summary>The label back at the width of its text.</summary>
    static float NaturalWidth(UILabel? label)
    {
        if (label == null) return 0f;
        // Sizing to the text happens at once.
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        return label.width;
    }

    static void FitLabel(UILabel? label, float slot)
    {
        if (label == null) return;
        int w = Math.Max(1, (int)slot);
        if (NaturalWidth(label) > w) UIScreenBuilder.Fit(label, w, label.height);
    }

    // ---- buttons ----

    public void UI_OnBackClick() => onBack?.Invoke();

    public void UI_OnQuitClick() => onQuit?.Invoke();

    public void UI_OnUserClick() => LobbyScreens.Open(LobbyScreens.user, "user");

    public void UI_OnCameraClick() => LobbyScreens.Open(LobbyScreens.capture, "photo");

    public void UI_OnCoinClick() => LobbyScreens.Open(LobbyScreens.purchaseCoin, "coin purchase");

    public void UI_OnOilClick() => LobbyScreens.Open(LobbyScreens.purchaseOil, "oil purchase");

    public void UI_OnHelmetClick() => LobbyScreens.Open(LobbyScreens.purchaseHelmet, "helmet purchase");

    public void UI_OnRequestCashClick()
    {
        var offer = LobbyScreens.offerCash;
        if (offer is null) Debug.Log("[Lobby] no cash-offer popup yet");
        else offer(OFFER_CASH_TEXT);
    }

    // ---- the template ----

    // Opaque: the rider's white helmet passes behind the bar and would wash out its digits.
    static readonly Color Strip = new(0.04f, 0.06f, 0.14f, 1f);
    static readonly Color Gold = UIColors.FromBytes(255, 196, 40);
    static readonly Color OilColor = UIColors.FromBytes(60, 200, 120);
    static readonly Color HelmetColor = UIColors.FromBytes(90, 170, 255);
    static readonly Color Accent = UIColors.FromBytes(255, 140, 26);
    static readonly Color Pale = UIColors.FromBytes(220, 228, 245);

    /// <summary>The bar's template: its frame is 1280 × 720 units, pinned to the top corners and scaled 1.5 onto the 1920 × 1080 layout; its line spans the window.</summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var top = UIScreenBuilder.NewScreen<UI_Top>();
        var panel = UIScreenBuilder.Panel(top, "Panel");

        // Left part: title or line, back button, level counter.
        var left = UIScreenBuilder.Child(panel, "Left").GetRectTransform();
        left.anchorMin = left.anchorMax = new Vector2(0f, 1f);
        left.anchoredPosition = new Vector2(960f, -540f);
        left.transform.localScale = new Vector3(1.5f, 1.5f, 1f);

        var titleGo = UIScreenBuilder.Child(left, "Title");
        titleGo.transform.localPosition = new Vector3(-500f, 330f, 0f);
        var frame = UIScreenBuilder.Sprite(titleGo.transform, "Title Frame", atlas, "Frame", new Vector2(260, 52), Accent, depth: 10, type: UISprite.Type.Sliced);
        var titleLabel = UIScreenBuilder.Label(titleGo.transform, "Title Label", "", 30, Color.white, default, depth: 11, FontStyle.Bold);
        titleLabel.spacingX = 3;
        // The line runs under the bar across the whole canvas, however wide the window.
        var line = UIScreenBuilder.Sprite(panel, "Line Frame", atlas, "White", new Vector2(0, 4.5f), Accent.WithAlpha(0.9f), depth: 9);
        var lineRect = line.rectTransform;
        lineRect.anchorMin = new Vector2(0f, 1f);
        lineRect.anchorMax = new Vector2(1f, 1f);
        lineRect.sizeDelta = new Vector2(0f, 4.5f);
        lineRect.anchoredPosition = new Vector2(0f, -94.5f);

        var back = UIScreenBuilder.Sprite(left, "Back Button", atlas, "Round", new Vector2(70, 52), Strip, default, depth: 10);
        back.transform.localPosition = new Vector3(-600f, 330f, 0f);
        UIScreenBuilder.Label(back.transform, "Label", "<", 34, Color.white, default, depth: 11, FontStyle.Bold);
        var backButton = back.gameObject.AddComponent<UIButton>();
        back.gameObject.SetActive(false);

        // The strip.
        var info = UIScreenBuilder.Child(panel, "Information").GetRectTransform();
        info.anchorMin = info.anchorMax = new Vector2(1f, 1f);
        info.anchoredPosition = new Vector2(-960f, -540f);
        info.transform.localScale = new Vector3(1.5f, 1.5f, 1f);

        var stripFrame = UIScreenBuilder.Sprite(info, "Information Frame", atlas, "Frame", new Vector2(600, 56), Strip, default, depth: 1, type: UISprite.Type.Sliced);
        stripFrame.pivot = UIWidget.Pivot.Right;
        stripFrame.transform.localPosition = new Vector3(620f, 330f, 0f);
        // The frame's width follows the sections laid out from its right end; the player, level and
        // coin sections keep their places left of them on a plate of their own, which the frame
        // overlaps at any width, so nothing behind the bar shows through the level or the coins.
        const float plateLeft = LEVEL_X - 62f, plateRight = CASH_X + 55f;
        var plate = UIScreenBuilder.Sprite(info, "Level Frame", atlas, "Frame", new Vector2(plateRight - plateLeft, 56), Strip, default, depth: 1, type: UISprite.Type.Sliced);
        plate.transform.localPosition = new Vector3((plateLeft + plateRight) / 2f, 330f, 0f);

        var user = Section(info, "User", atlas, "Circle", Accent, "U", new Vector3(LEVEL_X - 27f, 330f, 0f), 40, out var userBox, out var userTween);
        var levelTitle = UIScreenBuilder.Label(info, "Level Title", "CAMPAIGN", 14, Pale, default, depth: 5, FontStyle.Bold);
        // Both grow to the right of the player's icon, so a longer level number never reaches back over it.
        levelTitle.pivot = UIWidget.Pivot.Left;
        levelTitle.transform.localPosition = new Vector3(LEVEL_X, 344f, 0f);
        var levelLabel = UIScreenBuilder.Label(info, "Level Label", Localization.Get(LEVEL_TEXT) + " 0", 22, Color.white, default, depth: 5, FontStyle.Bold);
        levelLabel.pivot = UIWidget.Pivot.Left;
        levelLabel.transform.localPosition = new Vector3(LEVEL_X, 322f, 0f);
        userBox.transform.localPosition = new Vector3(LEVEL_X - 57f, 330f, 0f);
        userBox.size = new Vector3(170f, 60f, 0f);
        userBox.center = new Vector3(85f, 0f, 0f);

        var coin = Section(info, "Coin", atlas, "Circle", Gold, "$", new Vector3(COIN_ICON_X, 330f, 0f), (int)ICON_SIZE, out var coinBox, out var coinTween);
        var coinLabel = NumberLabel(info, "Coin Label", new Vector3(COIN_LABEL_X, 330f, 0f));
        float coinBoxWidth = COIN_LABEL_X + 20f - (COIN_ICON_X - 30f);
        coinBox.transform.localPosition = new Vector3(COIN_ICON_X - 30f, 330f, 0f);
        coinBox.size = new Vector3(coinBoxWidth, 60f, 0f);
        coinBox.center = new Vector3(coinBoxWidth / 2f, 0f, 0f);
        var coinTarget = UIScreenBuilder.Child(info, "Coin Target").transform;
        coinTarget.localPosition = new Vector3(COIN_ICON_X, 330f, 0f);
        // The cash-offer button sits right of the coins.
        var cash = UIScreenBuilder.Sprite(info, "Request Cash Button", atlas, "Round", new Vector2(CASH_SIZE, CASH_SIZE), Gold, default, depth: 4);
        cash.transform.localPosition = new Vector3(CASH_X, 330f, 0f);
        UIScreenBuilder.Label(cash.transform, "Label", "+", 28, UIColors.FromBytes(60, 30, 0), default, depth: 5, FontStyle.Bold);
        var cashButton = cash.gameObject.AddComponent<UIButton>();

        var oilIcon = Section(info, "Oil", atlas, "Circle", OilColor, "O", default, 40, out var oilBox, out var oilTween);
        var oilLabel = NumberLabel(info, "Oil Label", default);
        var helmetIcon = Section(info, "Helmet", atlas, "Circle", HelmetColor, "H", default, 40, out var helmetBox, out var helmetTween);
        var helmetLabel = NumberLabel(info, "Helmet Label", default);
        var charge = UIScreenBuilder.Label(info, "Helmet Charge Time Label", "", 18, Pale, default, depth: 5);
        charge.pivot = UIWidget.Pivot.Right;

        var cameraIcon = Section(info, "Camera", atlas, "Round", Strip, "CAM", default, 48, out var cameraBox, out _, bounces: false);
        var quitIcon = Section(info, "Quit", atlas, "Round", UIColors.FromBytes(200, 50, 50), "X", default, 40, out var quitBox, out _, bounces: false);

        top.UI_title = titleGo;
        top.UI_titleFrame = frame;
        top.UI_titleLabel = titleLabel;
        top.UI_lineFrame = line.gameObject;
        top.UI_informationFrame = stripFrame;
        top.UI_informationUserTweener = userTween;
        top.UI_informationUserButton = userBox;
        top.UI_informationUserIcon = user;
        top.UI_informationLevelTitle = levelTitle;
        top.UI_informationLevelLabel = levelLabel;
        top.UI_informationCoinTweener = coinTween;
        top.UI_informationCoinButton = coinBox;
        top.UI_informationCoinIcon = coin;
        top.UI_informationCoinLabel = coinLabel;
        top.UI_informationOilTweener = oilTween;
        top.UI_informationOilButton = oilBox;
        top.UI_informationOilIcon = oilIcon;
        top.UI_informationOilLabel = oilLabel;
        top.UI_informationHelmetTweener = helmetTween;
        top.UI_informationHelmetButton = helmetBox;
        top.UI_informationHelmetIcon = helmetIcon;
        top.UI_informationHelmetLabel = helmetLabel;
        top.UI_informationHelmetChargeTimeLabel = charge;
        top.UI_informationCameraButton = cameraBox;
        top.UI_informationCameraIcon = cameraIcon;
        top.UI_informationQuitButton = quitBox;
        top.UI_informationQuitIcon = quitIcon;
        // The sections start near the frame's right end: the oil and helmet numbers get the room.
        top.INFORMATION_BASE_POSITION = new Vector3(590f, 330f, 0f);
        top.INFORMATINO_CAMERA_ICON_WIDTH = 48f;
        top.INFORMATINO_QUIT_ICON_WIDTH = 40f;
        top.backButton = backButton;
        top.requestCashBtn = cashButton;
        top.coinTarget = coinTarget;
        return UIScreenBuilder.Finish(top);
    }

    // An icon with a letter on it that bounces when its value changes, and a touch box.
    static UISprite Section(Component parent, string name, UIAtlas atlas, string sprite, Color color, string glyph, Vector3 at, int size, out UIHitBox box, out UITweener? tween, bool bounces = true)
    {
        var icon = UIScreenBuilder.Sprite(parent, name + " Icon", atlas, sprite, new Vector2(size, size), color, default, depth: 4);
        icon.transform.localPosition = at;
        UIScreenBuilder.Label(icon.transform, "Glyph", glyph, glyph.Length > 1 ? 14 : 22, Color.white, default, depth: 5, FontStyle.Bold);
        tween = null;
        if (bounces)
        {
            var bounce = icon.gameObject.AddComponent<TweenScale>();
            bounce.from = new Vector3(1.3f, 1.3f, 1f);
            bounce.to = Vector3.One;
            bounce.duration = 0.25f;
            bounce.method = UITweener.Method.EaseOut;
            bounce.enabled = false;
            tween = bounce;
        }
        box = UIScreenBuilder.Child(parent, name + " Button").AddComponent<UIHitBox>();
        return icon;
    }

    static UILabel NumberLabel(Component parent, string name, Vector3 at)
    {
        var l = UIScreenBuilder.Label(parent, name, "0", 24, Color.white, default, depth: 5, FontStyle.Bold);
        l.pivot = UIWidget.Pivot.Right;
        l.transform.localPosition = at;
        return l;
    }
}
