using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>The platform's in-app review flow: a request that yields the flow's information, then its launch.</summary>
public interface IReviewService
{
    /// <summary>Answers an error text (null when none) and, without an error, the flow's information.</summary>
    void RequestReviewFlow(Action<string?, object?> onDone);

    /// <summary>Answers an error text, null when the flow ran.</summary>
    void LaunchReviewFlow(object reviewInfo, Action<string?> onDone);
}

/// <summary>The desktop has no in-app review: every request fails, so the player is sent to the store page.</summary>
public sealed class NoReviewService : IReviewService
{
    public void RequestReviewFlow(Action<string?, object?> onDone) => onDone("no in-app review on this platform", null);

    public void LaunchReviewFlow(object reviewInfo, Action<string?> onDone) => onDone("no in-app review on this platform");
}

/// <summary>
/// Asks the player to rate the game with one to five stars: four or five lead to the review flow
/// (the store page when that fails), fewer only thank the player.
/// </summary>
public sealed class RateGamePopup : Behaviour
{
    public const string TEMPLATE_PATH = "Prefab/UI/RateGamePopup";
    public const string THANKS = "THANK YOU FOR RATING US!";
    public const float FADE_TIME = 0.3f;
    public const int SORTING_ORDER = 820;

    /// <summary>The game's own package, which the store address names.</summary>
    public const string PACKAGE_IDENTIFIER = "com.velmora.racing";
    public const string STORE_ADDRESS_PREFIX = "market://details?id=";

    static readonly RunLocal<IReviewService> s_review = new(() => new NoReviewService());

    /// <summary>The review flow of the platform; the desktop has none.</summary>
    public static IReviewService reviewService { get => s_review.Value; set => s_review.Value = value ?? new NoReviewService(); }

    /// <summary>Shows a floating notice (the central manager installs its text); none logs it.</summary>
    public static Action<string>? showText;

    public CanvasGroup? canvasGroup;
    public RectTransform? main;

    /// <summary>The five grey and five gold star images, in star order.</summary>
    public Image?[] imagesStarGray = new Image?[5];
    public Image?[] imagesStarGold = new Image?[5];

    /// <summary>Run when the popup closes.</summary>
    [NonSerialized] public Action? CloseAction;
    [NonSerialized] public int selectedStars = 5;

    /// <summary>The review flow's manager while a flow runs.</summary>
    [NonSerialized] public IReviewService? reviewManager;

    /// <summary>
    /// The reward panel's offer after a race: when the game is not rated yet and the unlocked level
    /// count is one of the rating levels not yet offered, the popup is made from the manager's
    /// template, the level remembered and saved, and the popup shown. Returns it, or null.
    /// </summary>
    public static RateGamePopup? TryOffer()
    {
        var zuro = ZuroManager.Instance;
        if (zuro == null || GameData.instance.isRated) return null;
        int level = zuro.GetNumLevelMapUnlocked();
        if (!RemoteConfigControl.rateLevels.Contains(level) || zuro.rateState.Contains(level)) return null;
        var popup = MakeFromManager();
        if (popup is null) return null;
        zuro.rateState.Add(level);
        zuro.SaveRate();
        popup.Show();
        return popup;
    }

    /// <summary>A popup made from the manager's template and shown, whatever the offer rules say; none without a template.</summary>
    public static RateGamePopup? Open()
    {
        var popup = MakeFromManager();
        if (popup != null) popup.Show();
        return popup;
    }

    static RateGamePopup? MakeFromManager()
    {
        var zuro = ZuroManager.Instance;
        if (zuro == null || zuro.ratePopup == null)
        {
            Debug.LogWarning("[RateGamePopup] the manager has no rating template");
            return null;
        }
        var popup = ObjectHelper.Clone<RateGamePopup>(zuro.ratePopup);
        if (popup is null) Debug.LogWarning("[RateGamePopup] the rating template carries no popup");
        return popup;
    }

    public void Show()
    {
        selectedStars = 5;
        RefreshStars();
        gameObject.SetActive(true);
        if (canvasGroup != null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.alpha = 0f;
            canvasGroup.TweenFade(1f, FADE_TIME);
        }
    }

    public void SelectStar(int n)
    {
        selectedStars = Math.Clamp(n, 1, 5);
        RefreshStars();
    }

    public void RefreshStars()
    {
        for (int i = 0; i < 5; i++)
        {
            bool gold = i < selectedStars;
            if (i < imagesStarGold.Length && imagesStarGold[i] is { } g && g != null) g.gameObject.SetActive(gold);
            if (i < imagesStarGray.Length && imagesStarGray[i] is { } s && s != null) s.gameObject.SetActive(!gold);
        }
    }

    public void Submit()
    {
        if (selectedStars < 4)
        {
            Close();
            Notice(THANKS);
            return;
        }
        StartCoroutine(StartTheReview());
        GameData.instance.isRated = true;
    }

    public void RateAndReview() => StartCoroutine(StartTheReview());

    IEnumerator StartTheReview()
    {
        var review = reviewManager = reviewService;
        bool answered = false;
        string? error = null;
        object? info = null;
        review.RequestReviewFlow((e, i) => { error = e; info = i; answered = true; });
        while (!answered) yield return null;
        if (error is not null || info is null)
        {
            Debug.Log("[RateGamePopup] review request failed: " + (error ?? "no review information"));
            reviewManager = null;
            ShowStore();
            yield break;
        }

        answered = false;
        review.LaunchReviewFlow(info, e => { error = e; answered = true; });
        while (!answered) yield return null;
        reviewManager = null;
        if (error is not null)
        {
            Debug.Log("[RateGamePopup] review flow failed: " + error);
            ShowStore();
            yield break;
        }
        yield return Yielder.WaitSeconds(1f);
        Notice(THANKS);
        Close();
    }

    /// <summary>The store address: the profile's configured store page, else the store's address of this package.</summary>
    public static string StoreAddress()
    {
        string url = GameData.instance.marketURL;
        return string.IsNullOrEmpty(url) ? STORE_ADDRESS_PREFIX + PACKAGE_IDENTIFIER : url;
    }

    public void ShowStore()
    {
        Debug.Log("Show store");
        GameData.instance.isRated = true;
        // Only through the engine's opener, which refuses anything but web and mail addresses.
        Application.OpenURL(StoreAddress());
        Close();
    }

    public void Close()
    {
        gameObject.SetActive(false);
        CloseAction?.Invoke();
    }

    // Keys and pads: left and right choose the stars, the default button submits, back closes.
    public override void Update()
    {
        if (EventSystem.current.backPressedThisFrame)
        {
            Close();
            return;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.AnyGamepadButtonDown(GamepadButton.DpadLeft)) SelectStar(selectedStars - 1);
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.AnyGamepadButtonDown(GamepadButton.DpadRight)) SelectStar(selectedStars + 1);
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A)) Submit();
    }

    static void Notice(string text)
    {
        if (showText is { } show) show(text);
        else Debug.Log("[RateGamePopup] " + text);
    }

    /// <summary>The popup's template: a dimmed backdrop, the panel with five star buttons, submit and close.</summary>
    public static GameObject BuildTemplate()
    {
        var go = UIScreenBuilder.NewRoot(nameof(RateGamePopup), SORTING_ORDER);
        var popup = go.AddComponent<RateGamePopup>();
        var canvas = go.GetComponent<Canvas>()!;
        popup.canvasGroup = go.AddComponent<CanvasGroup>();

        var backdrop = UIScreenBuilder.Child(canvas, "Backdrop");
        backdrop.GetRectTransform().Stretch();
        backdrop.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);

        var panel = UIScreenBuilder.Child(canvas, "Main");
        popup.main = panel.GetRectTransform();
        popup.main.sizeDelta = new Vector2(1000f, 520f);
        panel.AddComponent<Image>().color = UIColors.FromBytes(24, 30, 52);

        Label(popup.main, "Title", "RATE US", 48, new Vector2(0f, 190f), FontStyle.Bold);
        Label(popup.main, "Question", "How do you like the game?", 32, new Vector2(0f, 110f), FontStyle.Normal);

        for (int i = 0; i < 5; i++)
        {
            var star = UIScreenBuilder.Child(popup.main, "Star " + (i + 1));
            var rt = star.GetRectTransform();
            rt.sizeDelta = new Vector2(120f, 120f);
            rt.anchoredPosition = new Vector2((i - 2) * 150f, -10f);
            var hit = star.AddComponent<Image>();
            hit.color = new Color(0f, 0f, 0f, 0f);
            var button = star.AddComponent<Button>();
            button.targetGraphic = hit;
            var link = star.AddComponent<RateStarButton>();
            link.popup = popup;
            link.star = i + 1;
            button.onClick.AddPersistentListener(link, nameof(RateStarButton.Press));
            popup.imagesStarGray[i] = StarImage(rt, "Gray", UIColors.FromBytes(90, 90, 100));
            popup.imagesStarGold[i] = StarImage(rt, "Gold", UIColors.FromBytes(255, 200, 40));
        }

        Button(popup, popup.main, "Submit", "SUBMIT", new Vector2(-200f, -180f), nameof(Submit));
        Button(popup, popup.main, "Close", "NOT NOW", new Vector2(200f, -180f), nameof(Close));
        go.SetActive(false);
        return go;
    }

    static Image StarImage(RectTransform parent, string name, Color color)
    {
        var image = UIScreenBuilder.Child(parent, name).AddComponent<Image>();
        image.rectTransform.sizeDelta = new Vector2(96f, 96f);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    static void Label(RectTransform parent, string name, string text, int size, Vector2 position, FontStyle style)
    {
        var label = UIScreenBuilder.Child(parent, name).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        label.rectTransform.sizeDelta = new Vector2(920f, 70f);
        label.rectTransform.anchoredPosition = position;
    }

    static void Button(RateGamePopup popup, RectTransform parent, string name, string text, Vector2 position, string method)
        => UIScreenBuilder.CanvasButton(parent, name, text, position, 320f, popup, method);
}

/// <summary>One star button of the rating popup: passes its star number.</summary>
public sealed class RateStarButton : Behaviour
{
    public RateGamePopup? popup;
    public int star = 1;

    public void Press()
    {
        if (popup != null) popup.SelectStar(star);
    }
}
