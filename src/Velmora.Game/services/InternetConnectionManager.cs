using System.Collections;
using System.Numerics;
using System.Text.Json;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>
/// The gate screens consult before an action that needs the network, and the popup they show when
/// it is closed. Early players (fewer than 4 unlocked campaign levels) always pass. The network
/// answer comes from a background check, so asking never holds up the frame.
/// </summary>
public sealed class InternetConnectionManager : Behaviour
{
    /// <summary>Below this many unlocked campaign levels no connection is needed.</summary>
    public const int FREE_LEVELS = 4;

    public const float FADE_TIME = 0.35f;

    /// <summary>The hidden place of the panel, above its shown one.</summary>
    public static readonly Vector2 HIDDEN_OFFSET = new(0f, 100f);

    public const string SAVE_PROGRESS_MESSAGE = "\"Please connect to the internet to save your progress!\"";
    public const string KNOCKOUT_MESSAGE = "Please connect to the internet to join the knockout challenge!";

    public const int SORTING_ORDER = 850;

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    static readonly DeviceNetworkReachability s_device = new();
    static readonly RunLocal<INetworkReachability?> s_reachability = new();
    static readonly RunLocal<bool> s_vietNam = new();
    static readonly RunLocal<Func<Task<string>>?> s_lookup = new();

    /// <summary>What the device reports; tests and tools may put a fixed answer here (null: the device's).</summary>
    public static INetworkReachability reachability
    {
        get => s_reachability.Value ?? s_device;
        set => s_reachability.Value = value;
    }

    /// <summary>The country lookup's result.</summary>
    public static bool IsLocationVietNam { get => s_vietNam.Value; set => s_vietNam.Value = value; }

    /// <summary>
    /// The location lookup's request: answers the response body, or throws on a connection,
    /// protocol or data error. None is installed (nothing reads the result), so the lookup stops.
    /// </summary>
    public static Func<Task<string>>? locationLookup { get => s_lookup.Value; set => s_lookup.Value = value; }

    /// <summary>Canvas group of the whole popup with its input-blocking backdrop.</summary>
    public CanvasGroup? popup;
    public RectTransform? rectTransform;
    /// <summary>Canvas group of the panel.</summary>
    public CanvasGroup? canvasGroup;
    public GameObject? retryGO;
    public Text? contentText;

    /// <summary>Run after a retry that finds a connection; cleared either way.</summary>
    [NonSerialized] public Action? onRetry;

    [NonSerialized] public Vector2 shownPosition, hiddenPosition;
    [NonSerialized] public bool isShowing;
    [NonSerialized] public bool retryAllowed = true;
    [NonSerialized] public bool closable;

    [NonSerialized] Action? _onShown, _onClosedRecheck;

    /// <summary>Whether the device reports any network.</summary>
    public static bool IsNetworkReachable() => reachability.isReachable;

    public override void Awake()
    {
        if (popup == null) BuildView();
        if (rectTransform != null)
        {
            shownPosition = rectTransform.anchoredPosition;
            hiddenPosition = shownPosition + HIDDEN_OFFSET;
        }
        // The first answer is there long before a screen asks.
        IsNetworkReachable();
    }

    public bool HasInternetConnection() => GameData.instance.numLevelUnlock < FREE_LEVELS || IsNetworkReachable();

    /// <summary>Shows the popup with the message, with or without the retry button.</summary>
    public void Show(bool showRetry, string text)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (contentText != null) contentText.text = text ?? "";
        if (retryGO != null) retryGO.SetActive(showRetry);
        if (popup != null)
        {
            Tweens.Kill(popup);
            popup.TweenFade(1f, FADE_TIME);
            popup.blocksRaycasts = true;
        }
        closable = false;
        isShowing = true;
        if (canvasGroup != null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.alpha = 0f;
            canvasGroup.TweenFade(1f, FADE_TIME).SetEase(Ease.Linear).OnComplete(_onShown ??= OnPopupShown);
        }
        else
        {
            OnPopupShown();
        }
        if (rectTransform != null)
        {
            Tweens.Kill(rectTransform);
            rectTransform.anchoredPosition = hiddenPosition;
            rectTransform.TweenAnchorPos(shownPosition, FADE_TIME).SetEase(Ease.Linear);
        }
        Debug.Log("[InternetConnectionManager] " + text);
    }

    void OnPopupShown()
    {
        closable = true;
        retryAllowed = true;
    }

    /// <summary>The retry button: closes with a connection check, once per showing.</summary>
    public void Retry()
    {
        if (retryAllowed) Close(true);
    }

    /// <summary>The close button: the popup fades away; the panel stays as it is for the next showing.</summary>
    public void OnClickClose()
    {
        if (popup != null)
        {
            Tweens.Kill(popup);
            popup.TweenFade(0f, FADE_TIME);
            popup.blocksRaycasts = false;
        }
        isShowing = false;
        AnalyticsLogger.LogButtonClick("internet_popup", "close");
    }

    void Close(bool recheck)
    {
        if (!recheck) isShowing = false;
        if (!closable) return;
        closable = false;
        if (canvasGroup != null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.alpha = 1f;
        }
        if (popup != null)
        {
            Tweens.Kill(popup);
            popup.TweenFade(0f, FADE_TIME);
        }
        Action closed = recheck ? _onClosedRecheck ??= OnPopupClosedRecheck : OnPopupClosed;
        if (canvasGroup != null) canvasGroup.TweenFade(0f, FADE_TIME).SetEase(Ease.Linear).OnComplete(closed);
        else closed();
        if (rectTransform != null)
        {
            Tweens.Kill(rectTransform);
            rectTransform.anchoredPosition = shownPosition;
            rectTransform.TweenAnchorPos(hiddenPosition, FADE_TIME).SetEase(Ease.Linear);
        }
    }

    void OnPopupClosed()
    {
        isShowing = false;
        if (popup != null) popup.blocksRaycasts = false;
    }

    void OnPopupClosedRecheck()
    {
        OnPopupClosed();
        CheckInternetConnection();
        retryAllowed = false;
    }

    /// <summary>Runs the waiting retry action when the network is back, forgets it either way, and closes.</summary>
    public void CheckInternetConnection()
    {
        AnalyticsLogger.LogButtonClick("internet_popup", "retry");
        var retry = onRetry;
        onRetry = null;
        if (HasInternetConnection()) retry?.Invoke();
        Close(false);
    }

    // Keys and pads: back closes, the default button retries.
    public override void Update()
    {
        if (!isShowing || popup == null || !popup.blocksRaycasts) return;
        if (EventSystem.current.backPressedThisFrame)
        {
            OnClickClose();
            return;
        }
        if (retryGO != null && retryGO.activeSelf && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A)))
            Retry();
    }

    // ---- the country lookup ----

    /// <summary>Sets <see cref="IsLocationVietNam"/> from the system language, else from the location lookup.</summary>
    public void CheckLocationVietnam()
    {
        SystemLanguage language;
        try
        {
            language = DeviceLanguage.current;
        }
        catch (Exception)
        {
            return;
        }
        if (language == SystemLanguage.Vietnamese)
        {
            IsLocationVietNam = true;
            return;
        }
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        StartCoroutine(LookupCountryRoutine());
    }

    IEnumerator LookupCountryRoutine()
    {
        var lookup = locationLookup;
        if (lookup is null)
        {
            Debug.Log("[InternetConnectionManager] no location lookup is set up");
            yield break;
        }
        Task<string> request;
        try
        {
            request = lookup();
        }
        catch (Exception e)
        {
            Debug.Log("[InternetConnectionManager] " + e.Message);
            IsLocationVietNam = false;
            yield break;
        }
        while (!request.IsCompleted) yield return null;
        if (!request.IsCompletedSuccessfully)
        {
            Debug.Log("[InternetConnectionManager] " + (request.Exception?.GetBaseException().Message ?? "the lookup was cancelled"));
            IsLocationVietNam = false;
            yield break;
        }
        ApplyLookupAnswer(request.Result);
    }

    /// <summary>Reads a lookup answer: an empty body changes nothing; a country code decides the flag.</summary>
    public static void ApplyLookupAnswer(string? body)
    {
        if (string.IsNullOrEmpty(body)) return;
        CountryData data;
        try
        {
            data = JsonSerializer.Deserialize<CountryData>(body, s_json) ?? new CountryData();
        }
        catch (JsonException)
        {
            data = new CountryData();
        }
        if (!string.IsNullOrEmpty(data.countryCode))
            IsLocationVietNam = string.Equals(data.countryCode, "vn", StringComparison.OrdinalIgnoreCase);
    }

    // ---- the view ----

    void BuildView()
    {
        var canvasGo = UIScreenBuilder.NewRoot("Internet Canvas", SORTING_ORDER);
        canvasGo.transform.SetParent(transform, false);
        var canvas = canvasGo.GetComponent<Canvas>()!;

        var backdrop = UIScreenBuilder.Child(canvas, "Popup");
        backdrop.GetRectTransform().Stretch();
        backdrop.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        popup = backdrop.AddComponent<CanvasGroup>();
        popup.alpha = 0f;
        popup.blocksRaycasts = false;

        var panel = UIScreenBuilder.Child(popup, "Panel");
        rectTransform = panel.GetRectTransform();
        rectTransform.sizeDelta = new Vector2(900f, 420f);
        panel.AddComponent<Image>().color = UIColors.FromBytes(24, 30, 52);
        canvasGroup = panel.AddComponent<CanvasGroup>();

        var title = UIScreenBuilder.Child(panel.GetRectTransform(), "Title").AddComponent<Text>();
        title.text = "NO CONNECTION";
        title.fontSize = 44;
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = Color.white;
        title.raycastTarget = false;
        title.rectTransform.sizeDelta = new Vector2(820f, 70f);
        title.rectTransform.anchoredPosition = new Vector2(0f, 150f);

        contentText = UIScreenBuilder.Child(panel.GetRectTransform(), "Content").AddComponent<Text>();
        contentText.fontSize = 32;
        contentText.alignment = TextAnchor.MiddleCenter;
        contentText.color = Color.white;
        contentText.raycastTarget = false;
        contentText.rectTransform.sizeDelta = new Vector2(820f, 160f);
        contentText.rectTransform.anchoredPosition = new Vector2(0f, 30f);

        retryGO = BuildButton(panel, "Retry", "RETRY", new Vector2(-180f, -140f), nameof(Retry));
        BuildButton(panel, "Close", "CLOSE", new Vector2(180f, -140f), nameof(OnClickClose));
    }

    GameObject BuildButton(GameObject panel, string name, string label, Vector2 position, string method)
        => UIScreenBuilder.CanvasButton(panel.GetRectTransform(), name, label, position, 300f, this, method);
}
