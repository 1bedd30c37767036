using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>
/// The screen of the scene "Loading": a random illustration with a random tip, its music for
/// <see cref="viewTime"/> seconds, then a fade to black that takes the music with it, then the
/// selected race starts. It runs by itself when its scene starts.
/// </summary>
public sealed class UI_Loading : UI
{
    public const string SCENE_NAME = "Loading";

    /// <summary>Name of the tip label inside each illustration.</summary>
    public const string SUBTITLE = "Subtitle";

    public const string MUSIC_ID = "Music Loading";

    /// <summary>The alternative illustrations, each with a child label named "Subtitle".</summary>
    public Transform?[] shows = Array.Empty<Transform?>();

    /// <summary>The sound played while the screen is up (empty: none).</summary>
    public string audioID = "";

    /// <summary>Seconds the screen stays before it fades out.</summary>
    public float viewTime = 2f;

    /// <summary>Seconds of the fade to black (0 or less: no fade).</summary>
    public float fadeOutTime = 0.5f;

    [NonSerialized] public AudioObject? audioObject;

    /// <summary>The illustration shown, −1 before the first frame.</summary>
    [NonSerialized] public int shownIndex = -1;

    /// <summary>The tip key shown, none before the first frame.</summary>
    [NonSerialized] public string? tipKey;

    /// <summary>The curtain of the fade to black, once it is up.</summary>
    [NonSerialized] public UI_Curtain? curtain;

    /// <summary>The race has been asked to start.</summary>
    [NonSerialized] public bool raceRequested;

    public override void Start()
    {
        ShowTip();
        StartCoroutine(LoadingRoutine());
    }

    void ShowTip()
    {
        if (shows.Length == 0) return;
        shownIndex = Velmora.Engine.Random.Range(0, shows.Length);
        var show = shows[shownIndex];
        if (show == null) return;
        var subtitle = show.Find(SUBTITLE);
        var label = subtitle == null ? null : subtitle.gameObject.GetComponent<UILabel>();
        tipKey = LoadingTips.KeyOf(Velmora.Engine.Random.Range(0, LoadingTips.EXPLAIN_COUNT));
        if (label != null) label.text = LoadingTips.Localize(tipKey);
        show.gameObject.SetActive(true);
    }

    IEnumerator LoadingRoutine()
    {
        if (!string.IsNullOrEmpty(audioID)) audioObject = AudioController.instance.Play(audioID, null);
        yield return Yielder.WaitSeconds(viewTime);
        if (fadeOutTime > 0f)
        {
            curtain = UI_Curtain.Show_0(null);
            if (curtain != null) yield return curtain.Fade_01_Process(fadeOutTime, 0f, FadeMusic);
        }
        StartRace();
    }

    void FadeMusic(UI_Curtain c, float progress, bool completed)
    {
        // No music (empty audioID): nothing to fade.
        if (audioObject != null) audioObject.volume = 1f - progress;
    }

    void StartRace()
    {
        raceRequested = true;
        var playing = GamePlaying.instance;
        if (string.IsNullOrEmpty(GamePlaying.SceneNameOf(playing.raceData)))
        {
            // Nothing would load and the player would sit on a black screen: back to the lobby instead.
            Debug.LogError("[UI_Loading] no race is selected: back to the lobby");
            SceneManager.LoadScene(GameSetup.LobbyScene);
            return;
        }
        playing.StartRace(false);
    }

    // ---- template ----

    static readonly Color Night = UIColors.FromBytes(8, 10, 22);

    // Sky, glow and streak colours of the three illustrations: dusk, night, morning.
    static readonly (Color sky, Color glow, Color streak)[] Themes =
    [
        (UIColors.FromBytes(214, 96, 44), UIColors.FromBytes(255, 170, 60), UIColors.FromBytes(255, 226, 180)),
        (UIColors.FromBytes(36, 58, 140), UIColors.FromBytes(90, 160, 255), UIColors.FromBytes(190, 220, 255)),
        (UIColors.FromBytes(70, 150, 120), UIColors.FromBytes(200, 240, 140), UIColors.FromBytes(235, 255, 220)),
    ];

    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_Loading>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        UIScreenBuilder.StretchedSprite(panel, "Background", atlas, "White", Night, depth: 0);

        var shows = new Transform?[Themes.Length];
        for (int i = 0; i < Themes.Length; i++)
        {
            var (sky, glow, streak) = Themes[i];
            var show = UIScreenBuilder.Group(panel, "Show " + i);
            UIScreenBuilder.StretchedSprite(show.transform, "Sky", atlas, "Shade", sky, depth: 1);
            UIScreenBuilder.Sprite(show.transform, "Glow", atlas, "Glow", new Vector2(1600, 800), glow.WithAlpha(0.35f), new Vector2(0, 120), depth: 2);
            var road = UIScreenBuilder.Sprite(show.transform, "Road", atlas, "Road", new Vector2(1500, 320), Color.white, depth: 3);
            UIScreenBuilder.Anchor(road, new Vector2(0.5f, 0f), new Vector2(0, 160));
            for (int k = 0; k < 4; k++)
            {
                float side = k % 2 == 0 ? -1f : 1f;
                var s = UIScreenBuilder.Sprite(show.transform, "Streak " + k, atlas, "Streak", new Vector2(480 - k * 50, 6), streak.WithAlpha(0.4f), new Vector2(side * (600 + k * 40), 60 - k * 60), depth: 2);
                if (side > 0) s.transform.localScale = new Vector3(-1f, 1f, 1f);
            }
            UIScreenBuilder.Sprite(show.transform, "Tip Back", atlas, "Round", new Vector2(1560, 150), new Color(0f, 0f, 0f, 0.55f), new Vector2(0, -400), depth: 4, type: UISprite.Type.Sliced);
            var tip = UIScreenBuilder.Label(show.transform, SUBTITLE, "", 42, Color.white, new Vector2(0, -400), depth: 5);
            tip.overflowMethod = UILabel.Overflow.ShrinkContent;
            tip.multiLine = true;
            tip.maxLineCount = 2;
            tip.SetDimensions(1460, 120);
            show.SetActive(false);
            shows[i] = show.transform;
        }

        var caption = UIScreenBuilder.Label(panel, "Caption", CoolLoadingScreen.LOBBY_CAPTION, 54, Color.white, default, depth: 10, FontStyle.Bold);
        UIScreenBuilder.Anchor(caption, new Vector2(1f, 1f), new Vector2(-200, -80));
        var dot = UIScreenBuilder.Sprite(panel, "Pulse", atlas, "Circle", new Vector2(30, 30), Color.white, default, depth: 10);
        UIScreenBuilder.Anchor(dot, new Vector2(1f, 1f), new Vector2(-360, -80));
        dot.gameObject.AddComponent<PulseAnimation>().unscaledTime = true;

        screen.shows = shows;
        screen.audioID = MUSIC_ID;
        return UIScreenBuilder.Finish(screen);
    }
}
