using System.Globalization;
using System.Text;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// The one manager every screen and the race scene reach through <see cref="Instance"/>. Placed in
/// "Initialize" and kept across every later scene load: it fixes the frame rate and the UI scale
/// factors, owns the input-action map, holds the campaign race list, the rating-prompt state and
/// the bot names, offers the shared feedback effects and is the blackboard other parts read and write.
/// </summary>
public sealed partial class ZuroManager : Behaviour
{
    /// <summary>The key of the rating-prompt state in the platform's key-value store.</summary>
    public const string RATE_STATE_KEY = "RATE%%%STATE$$$";

    public const string INPUT_ACTIONS_PATH = "Prefab/Manager/InputActions";
    public const string BOT_NAMES_PATH = "Prefab/Manager/BotNames";

    public const int TARGET_FRAME_RATE = 60;

    sealed class Statics
    {
        public ZuroManager? instance;
        public InputActionAsset? inputActions;
        public float uiScaleX = 1f, uiScaleY = 1f;
    }

    static readonly RunLocal<Statics> s_statics = new(() => new Statics());

    /// <summary>The registered manager; null before "Initialize" wakes it (or once it is gone).</summary>
    public static ZuroManager? Instance
    {
        get
        {
            var i = s_statics.Value.instance;
            return i == null ? null : i;
        }
    }

    /// <summary>The input-action map: made once per run and enabled.</summary>
    public static InputActionAsset? inputActions => s_statics.Value.inputActions;

    /// <summary>1920 / screen width at start-up; 1 before that.</summary>
    public static float uiScaleX => s_statics.Value.uiScaleX;

    /// <summary>1080 / screen height at start-up; 1 before that.</summary>
    public static float uiScaleY => s_statics.Value.uiScaleY;

    // ---- owned by the manager ----

    /// <summary>Unlocked-race counts at which the rating prompt has already been shown.</summary>
    [NonSerialized] public List<int> rateState = new();

    /// <summary>Newline-separated bot names (set in the scene).</summary>
    public TextAsset? textAssetBotName;

    /// <summary>The bot names, one per line of <see cref="textAssetBotName"/>.</summary>
    [NonSerialized] public List<string> listBotNames = new();

    /// <summary>The campaign races in play order: the profile's own records, not copies.</summary>
    [NonSerialized] public List<RaceData> listRaceDatas = new();

    public GameObject? waitGO;
    public CanvasGroup? waitCG;
    public GameObject? tempText;
    public ParticleSystem? fx_cash_blast;

    /// <summary>The desktop stand-in for the system toast (set in the scene).</summary>
    public ToastMessage? toast;

    /// <summary>Draws the frame-rate label; the debug panel turns it on.</summary>
    public bool showFPS;

    /// <summary>The frame-rate label (set in the scene; its style is set when it shows).</summary>
    public Text? fpsLabelStyle;

    [NonSerialized] public double measuredFps;
    [NonSerialized] public double fpsWindowStart;
    [NonSerialized] public int fpsFrameCount;
    [NonSerialized] public bool fpsFirstFrame = true;

    // ---- the blackboard ----

    [NonSerialized] public int inputHandle;
    [NonSerialized] public int inputAccleratorBrake;
    [NonSerialized] public bool isInputAcclerator;
    [NonSerialized] public bool isInputBrake;
    [NonSerialized] public bool isBrakeRelease = true;
    [NonSerialized] public int currentTrackID;
    [NonSerialized] public string currentLeague = CampaignRaceList.LEAGUE_NAMES[0];
    [NonSerialized] public int motoIDShow = -1;
    [NonSerialized] public int numRiders = 10;
    [NonSerialized] public bool isFirstOpen = true;

    /// <summary>A build for making videos and tuning (<see cref="CreativeBuild"/>): race menus, races and the lobby offer the developer's switches and panels.</summary>
    public bool BUILD_CREATIVE_VERSION;

    public InternetConnectionManager? internetRequire;
    public GameObject? popupOfferCash;
    public GameObject? ratePopup;
    public GameObject? leaderboardControllerPrefab;
    public GameObject? prefabCheat;
    public GameObject? freeCam;
    public Fade? fade;
    public ParticleSystem? fx_wind_speed;

    public override void Awake()
    {
        ApplicationState.EnsureHooked();
        var s = s_statics.Value;
        var previous = s.instance;
        if (previous != null && !ReferenceEquals(previous, this))
        {
            // "Initialize" loaded again (a restart): the newcomer takes over, so two managers never
            // share the blackboard. The old one pays its coins in flight as it goes.
            Debug.Log("[ZuroManager] a new manager takes over from the one kept across scenes");
            previous.PayPendingCash();
            DestroyImmediate(previous.gameObject);
        }
        s.instance = this;
        Application.targetFrameRate = TARGET_FRAME_RATE;
        s.uiScaleX = 1920f / Screen.width;
        s.uiScaleY = 1080f / Screen.height;
        if (s.inputActions is null)
        {
            s.inputActions = LoadInputActions();
            s.inputActions.Enable();
        }
        DontDestroyOnLoad(gameObject);
        LoadName();
        InitListLevelMap();
        AnalyticsLogger.Initialize();
        LoadRate();
        InstallSeams();
        SceneManager.activeSceneChanged += OnActiveSceneChanged;
    }

    public override void OnDestroy()
    {
        SceneManager.activeSceneChanged -= OnActiveSceneChanged;
        PayPendingCash();
        var s = s_statics.Value;
        if (ReferenceEquals(s.instance, this)) s.instance = null;
    }

    public override void OnApplicationQuit() => PayPendingCash();

    static InputActionAsset LoadInputActions()
    {
        var asset = Resources.Load<InputActionAsset>(INPUT_ACTIONS_PATH);
        if (asset != null) return asset;
        // Nothing reads the actions in a race; an empty map keeps the game running.
        Debug.LogError($"[ZuroManager] no input actions at '{INPUT_ACTIONS_PATH}': starting with empty maps");
        var empty = DataAsset.CreateInstance<InputActionAsset>();
        empty.name = "InputActions";
        foreach (var map in (ReadOnlySpan<string>)["Vehicle", "Camera", "Optional"]) empty.AddActionMap(map);
        return empty;
    }

    // ---- bot names ----

    /// <summary>Fills <see cref="listBotNames"/> from <see cref="textAssetBotName"/>, one name per line.</summary>
    public void LoadName()
    {
        listBotNames.Clear();
        if (textAssetBotName == null || string.IsNullOrEmpty(textAssetBotName.text))
        {
            Debug.LogWarning("[ZuroManager] no bot names: the bot-name text is missing or empty");
            return;
        }
        foreach (var line in textAssetBotName.text.Split('\n'))
            listBotNames.Add(line.EndsWith('\r') ? line[..^1] : line);
    }

    // ---- campaign ----

    /// <summary>Builds the 50-race campaign list, runs the unlock pass and stores the unlocked count in the profile.</summary>
    public void InitListLevelMap()
    {
        var data = GameData.instance;
        if (data == null)
        {
            Debug.LogError("[ZuroManager] no profile asset: the campaign list stays empty");
            listRaceDatas.Clear();
            return;
        }
        CampaignRaceList.Build(data, listRaceDatas);
        CampaignRaceList.UnlockPass(listRaceDatas);
        data.numLevelUnlock = GetNumLevelMapUnlocked();
    }

    /// <summary>Races of the list with <c>star</c> 0 or more, over the whole list.</summary>
    public int GetNumLevelMapUnlocked() => CampaignRaceList.CountUnlocked(listRaceDatas);

    // ---- rating state ----

    /// <summary>Reads <see cref="rateState"/> from the key-value store; an empty text leaves it as it is.</summary>
    public void LoadRate()
    {
        string text = PlatformPrefs.GetString(RATE_STATE_KEY, "");
        if (string.IsNullOrEmpty(text)) return;
        rateState.Clear();
        foreach (var piece in text.Split('|'))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) rateState.Add(n);
    }

    /// <summary>Stores <see cref="rateState"/> joined with "|" and flushes the store at once.</summary>
    public void SaveRate()
    {
        var sb = new StringBuilder(rateState.Count * 4);
        for (int i = 0; i < rateState.Count; i++)
        {
            if (i > 0) sb.Append('|');
            sb.Append(rateState[i].ToString(CultureInfo.InvariantCulture));
        }
        PlatformPrefs.SetString(RATE_STATE_KEY, sb.ToString());
        PlatformPrefs.Save();
    }

    // ---- frame-rate label ----

    public override void Update()
    {
        if (!showFPS)
        {
            if (fpsLabelStyle != null && fpsLabelStyle.gameObject.activeSelf) fpsLabelStyle.gameObject.SetActive(false);
            fpsFirstFrame = true;
            return;
        }
        MeasureFps();
        DrawFps();
    }

    /// <summary>Counts frames in windows of 30 and measures their rate on the real clock.</summary>
    public void MeasureFps()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (fpsFirstFrame)
        {
            fpsFirstFrame = false;
            fpsWindowStart = now;
            fpsFrameCount = 1;
            return;
        }
        if (fpsFrameCount >= 30)
        {
            double span = now - fpsWindowStart;
            if (span > 0) measuredFps = fpsFrameCount / span;
            fpsWindowStart = now;
            fpsFrameCount = 1;
            return;
        }
        fpsFrameCount++;
    }

    [NonSerialized] int _shownFps = -1;

    // Texts of the rates seen so far, so the label allocates nothing once it settles.
    static readonly string?[] s_fpsTexts = new string?[1000];

    static string FpsText(int fps)
    {
        if ((uint)fps >= (uint)s_fpsTexts.Length) return fps.ToString(CultureInfo.InvariantCulture);
        return s_fpsTexts[fps] ??= fps.ToString(CultureInfo.InvariantCulture);
    }

    void DrawFps()
    {
        var label = fpsLabelStyle;
        if (label == null) return;
        bool visible = Time.timeScale > 0f;
        if (label.gameObject.activeSelf != visible) label.gameObject.SetActive(visible);
        if (!visible) return;
        float sx = uiScaleX, sy = uiScaleY;
        label.fontSize = Math.Max(1, (int)(sx * 36f));
        label.rectTransform.sizeDelta = new System.Numerics.Vector2(sx * 100f, sy * 20f);
        int fps = (int)measuredFps;
        if (fps != _shownFps)
        {
            _shownFps = fps;
            label.text = FpsText(fps);
        }
    }
}
