using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The start screen of the scene "Initialize": the title while a timed sequence loads the
/// settings, migrates old guest keys once, loads the profile, applies the graphics settings,
/// clears the race set-up and then loads the next scene. A touch is noted but gates nothing.
/// </summary>
public sealed class UI_Initialize : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Initialize);

    /// <summary>The title on the screen.</summary>
    public const string TITLE = "VELMORA";

    public const string HINT = "TOUCH TO START";

    public const string QUIT_TEXT = "Are you sure you want to quit the game?";

    /// <summary>Shown when the saved progress could not be read: the game plays, but saves nothing.</summary>
    public const string SAVE_HELD_TEXT = "Your saved progress could not be read, so it is left exactly as it is. You can play, but nothing will be saved this time.";

    /// <summary>Width of the notice text on the 1080-unit-high canvas.</summary>
    const int NOTICE_WIDTH = 1500;

    /// <summary>Game seconds of the sequence before the profile is loaded (2.8 + 0.2) and after (the resolution delay).</summary>
    public const float FIRST_WAIT = 2.8f, SECOND_WAIT = 0.2f;

    /// <summary>Set by a profile restart; nothing reads it.</summary>
    public static bool skip;

    /// <summary>Seconds waited after the graphics settings were applied.</summary>
    public float changeResolutionPostDelay = 0.1f;

    /// <summary>The scene loaded at the end (none: stay here).</summary>
    public string nextLoadLevelName = "";

    /// <summary>The back key asks before quitting (off in the game).</summary>
    public bool quitPromptEnabled;

    /// <summary>The player touched the screen (nothing waits for it).</summary>
    public bool touched;

    /// <summary>Colour of the almost invisible "." label.</summary>
    public Color guiLabelColor = new(0f, 0f, 0f, 0.01f);

    public GameObject? touchArea;
    public UISprite? progressFill;
    public UILabel? guiLabel;

    /// <summary>The hint and the progress line, hidden while a notice is shown.</summary>
    public GameObject? hintGroup;

    /// <summary>What the player must know before playing (damaged game data, a save that cannot be written).</summary>
    public UILabel? noticeLabel;

    /// <summary>The sequence stopped here: the game's data did not load, so the lobby is never opened.</summary>
    [NonSerialized] public bool halted;

    [NonSerialized] float _sequenceStart = -1f;
    [NonSerialized] bool _sequenceDone;

    /// <summary>
    /// Calls the start sequence makes into other parts of the game, replaceable by tests; asking
    /// before quitting waits for the popups.
    /// </summary>
    internal static class StartHooks
    {
        /// <summary>Loads the player's profile.</summary>
        public static Action loadProfile = LoadProfile;

        /// <summary>Clears the race set-up's map name.</summary>
        public static Action initRaceSetup = InitRaceSetup;

        /// <summary>The orderly quit of the application: settings and profile are saved on the way out.</summary>
        public static Action applicationQuit = Quit;

        /// <summary>The loading-screen event: action "start" or "finish" and the seconds it took.</summary>
        public static Action<string, float> loadingEvent = LoadingEvent;

        /// <summary>Asks a No/Yes question under the default title and reports "1", "2" or "Close" (the popups install it).</summary>
        public static Action<string, Action<string>>? askYesNo;

        /// <summary>Puts every hook back to its default.</summary>
        public static void Reset()
        {
            loadProfile = LoadProfile;
            initRaceSetup = InitRaceSetup;
            applicationQuit = Quit;
            loadingEvent = LoadingEvent;
            askYesNo = null;
        }

        static void LoadProfile() => GameData.instance?.Load();

        static void InitRaceSetup() => GamePlaying.instance.Initialize();

        static void Quit()
        {
            var manager = GameRealtimeManager.instance;
            if (manager != null) manager.ApplicationQuit();
            else Application.Quit();
        }

        static void LoadingEvent(string action, float seconds)
        {
            Debug.Log(FormattableString.Invariant($"[UI_Initialize] loading {action} ({seconds:0.00} s)"));
            AnalyticsLogger.LogLoadingScreen(action == "start" ? Velmora.Game.Analytics.Feature_LOADING_SCREEN.ACTION_NAME._start : Velmora.Game.Analytics.Feature_LOADING_SCREEN.ACTION_NAME._finish, seconds);
        }
    }

    /// <summary>Seconds since the sequence began, 0 … 1 of its length (for the progress bar).</summary>
    public float progress
    {
        get
        {
            if (_sequenceDone) return 1f;
            if (_sequenceStart < 0f) return 0f;
            float total = FIRST_WAIT + SECOND_WAIT + MathF.Max(0f, changeResolutionPostDelay);
            return Mathf.Clamp01((Time.time - _sequenceStart) / total);
        }
    }

    public override void Awake()
    {
        base.Awake();
        QualitySettings.SetQualityLevel(8);
        if (touchArea != null) UIEventListener.Get(touchArea).onClick = _ => UI_OnTouchClick();
        if (guiLabel != null) guiLabel.color = guiLabelColor;
    }

    public override void Start()
    {
        base.Start();
        StartCoroutine(InitializeSequence());
    }

    public override void Update()
    {
        base.Update();
        if (progressFill != null) progressFill.fillAmount = progress;
    }

    IEnumerator InitializeSequence()
    {
        float realStart = Time.realtimeSinceStartup;
        _sequenceStart = Time.time;
        Step("the loading event", () => StartHooks.loadingEvent("start", 0f));
        Step("loading the settings", () => GameSetting.instance.LoadSettings());
        if (CatalogHealth.broken)
        {
            // Without its data the game would start from an empty garage: stay here and say what to do.
            halted = true;
            ShowNotice(PreInitializeNotices.ReinstallAdvice(GameSetting.instance.language));
            yield break;
        }
        GameSetup.CompileAhead();
        StartCoroutine(GameSetup.WarmWhileTitleWaits(nextLoadLevelName == GameSetup.LobbyScene));
        yield return Yielder.WaitForSeconds(FIRST_WAIT);

        yield return Yielder.WaitForSeconds(SECOND_WAIT);

        Step("migrating the guest keys", () =>
        {
            GuestKeyMigration.MigrateGuestKeys();
            GuestKeyMigration.MigrateStep2();
        });
        Step("loading the profile", () => StartHooks.loadProfile());
        Step("applying the graphics settings", () => GameSetting.instance.ApplyGraphics());
        Step("clearing the race set-up", () => StartHooks.initRaceSetup());
        yield return Yielder.WaitForSeconds(changeResolutionPostDelay);

        if (PlayerPrefsFile.savingHeld is not null)
        {
            // The player must know before playing that this run keeps nothing: wait for a touch or a key.
            ShowNotice(Localization.Get(SAVE_HELD_TEXT), keepHint: true);
            touched = false;
            while (!touched && !Input.anyKeyDown) yield return null;
        }

        _sequenceDone = true;
        if (!string.IsNullOrEmpty(nextLoadLevelName)) SceneManager.LoadScene(nextLoadLevelName);
        float elapsed = Time.realtimeSinceStartup - realStart;
        Step("the loading event", () => StartHooks.loadingEvent("finish", elapsed));
    }

    // One failing step must not leave the player on the start screen for good.
    static void Step(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Debug.LogError($"[UI_Initialize] {what} failed, going on: {e}"); }
    }

    /// <summary>Shows a notice in place of the hint; the text wraps within the screen.</summary>
    public void ShowNotice(string text, bool keepHint = false)
    {
        if (hintGroup != null) hintGroup.SetActive(keepHint);
        if (noticeLabel == null) return;
        var group = noticeLabel.transform.parent!;
        // Below the hint when the hint stays, where the hint was otherwise.
        group.GetRectTransform().anchoredPosition = new Vector2(0, keepHint ? -200 : 0);
        group.gameObject.SetActive(true);
        noticeLabel.text = text;
    }

    /// <summary>The touch area: only notes the touch.</summary>
    public void UI_OnTouchClick() => touched = true;

    public override void OnBack()
    {
        base.OnBack();
        if (halted)
        {
            // Nothing can be played without the game's data; the back key leaves.
            StartHooks.applicationQuit();
            return;
        }
        if (!quitPromptEnabled) return;
        var ask = StartHooks.askYesNo;
        if (ask is null)
        {
            Debug.LogWarning("[UI_Initialize] no popup to ask before quitting");
            return;
        }
        ask(QUIT_TEXT, answer =>
        {
            if (answer == "2") StartHooks.applicationQuit();
        });
    }

    // ---- the template ----

    static readonly Color Sky = UIColors.FromBytes(22, 32, 64);
    static readonly Color Night = UIColors.FromBytes(8, 10, 22);
    static readonly Color Accent = UIColors.FromBytes(255, 140, 26);
    static readonly Color AccentDeep = UIColors.FromBytes(150, 56, 0);
    static readonly Color Pale = UIColors.FromBytes(220, 228, 245);

    /// <summary>The screen's template: a night sky over a road, the title, the hint and a progress line.</summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_Initialize>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");

        var back = UIScreenBuilder.StretchedSprite(panel, "Background", atlas, "White", Night, depth: 0);
        UIScreenBuilder.StretchedSprite(panel, "Sky", atlas, "Shade", Sky, depth: 1);
        UIScreenBuilder.Sprite(panel, "Glow", atlas, "Glow", new Vector2(1500, 760), Accent.WithAlpha(0.28f), new Vector2(0, 150), depth: 2);

        var road = UIScreenBuilder.Sprite(panel, "Road", atlas, "Road", new Vector2(1300, 270), Color.white, depth: 3);
        UIScreenBuilder.Anchor(road, new Vector2(0.5f, 0f), new Vector2(0, 135));
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var streak = UIScreenBuilder.Sprite(panel, "Streak " + i, atlas, "Streak", new Vector2(420 - i * 40, 6), Pale.WithAlpha(0.35f), new Vector2(side * (560 + i * 30), 40 - i * 52), depth: 2);
            if (side > 0) streak.transform.localScale = new Vector3(-1f, 1f, 1f);
        }

        var title = UIScreenBuilder.Label(panel, "Title", TITLE, 200, Color.white, new Vector2(0, 170), depth: 10, FontStyle.Bold);
        title.spacingX = 12;
        title.effectStyle = UILabel.Effect.Outline8;
        title.effectColor = AccentDeep;
        title.effectDistance = new Vector2(4f, 4f);

        UIScreenBuilder.Sprite(panel, "Title Line", atlas, "White", new Vector2(820, 8), Accent, new Vector2(0, 40), depth: 10);
        var subtitle = UIScreenBuilder.Label(panel, "Subtitle", "MOTORBIKE RACING", 46, Accent, new Vector2(0, -18), depth: 10, FontStyle.Bold);
        subtitle.spacingX = 14;

        var hintGroup = UIScreenBuilder.Group(panel, "Hint Group");
        var hint = UIScreenBuilder.Label(hintGroup.transform, "Hint", HINT, 50, Color.white, new Vector2(0, -150), depth: 10, FontStyle.Bold);
        hint.spacingX = 6;
        hint.effectStyle = UILabel.Effect.Shadow;
        hint.effectColor = new Color(0f, 0f, 0f, 0.7f);
        hint.effectDistance = new Vector2(3f, -3f);
        var pulse = hint.gameObject.AddComponent<TweenAlpha>();
        pulse.from = 1f;
        pulse.to = 0.25f;
        pulse.duration = 0.9f;
        pulse.style = UITweener.Style.PingPong;
        pulse.method = UITweener.Method.EaseInOut;

        UIScreenBuilder.Sprite(hintGroup.transform, "Progress Track", atlas, "White", new Vector2(520, 8), new Color(1f, 1f, 1f, 0.16f), new Vector2(0, -215), depth: 11);
        var fill = UIScreenBuilder.Sprite(hintGroup.transform, "Progress Fill", atlas, "White", new Vector2(520, 8), Accent, new Vector2(0, -215), depth: 12, type: UISprite.Type.Filled);
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        fill.fillAmount = 0f;

        // The touch area covers the whole screen, above everything.
        var area = UIScreenBuilder.Group(panel, "Touch Area");
        area.AddComponent<UIHitBox>().fitTo = back;

        var dot = UIScreenBuilder.Label(panel, "GUI Label", ".", 20, new Color(0f, 0f, 0f, 0.01f), default, depth: 20);
        UIScreenBuilder.Anchor(dot, new Vector2(0f, 1f), new Vector2(12, -12));

        // The notice sits on a dark band so it reads over the road.
        var noticeGroup = UIScreenBuilder.Group(panel, "Notice Group");
        UIScreenBuilder.Sprite(noticeGroup.transform, "Notice Back", atlas, "White", new Vector2(NOTICE_WIDTH + 120, 250), Night.WithAlpha(0.82f), new Vector2(0, -170), depth: 11);
        var notice = UIScreenBuilder.Label(noticeGroup.transform, "Notice", "", 40, Pale, new Vector2(0, -170), depth: 12);
        notice.overflowMethod = UILabel.Overflow.ResizeHeight;
        notice.SetDimensions(NOTICE_WIDTH, 0);
        noticeGroup.SetActive(false);

        screen.touchArea = area;
        screen.hintGroup = hintGroup;
        screen.noticeLabel = notice;
        screen.progressFill = fill;
        screen.guiLabel = dot;
        return UIScreenBuilder.Finish(screen);
    }
}
