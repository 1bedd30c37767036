/*
 * Plays the race's opening as one coroutine, IntroSequence, started by Start. It picks a camera
 * path, flies a clone of it from the bike's pose, waits for the curtain and then for the rest of
 * the flight, and hands over to the HUD. The curtain's end arrives through _curtainDone, set
 * either by the hook's callback or by the intro's own FadeCover. BuildTemplate makes the widgets
 * and the inactive paths that the sequence clones, and IntroTitle fills in the track name.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using W = Velmora.Game.RaceScreenWidgets;

namespace Velmora.Game;

/// <summary>
/// Opens a race: behind a short curtain fade the race camera flies one of two paths around the
/// player's bike, then the HUD takes over with its countdown and the intro closes.
/// </summary>
public sealed class UI_InGame_Intro : UI
{
    public const string ASSET = ASSET_PATH + nameof(UI_InGame_Intro);

    public float CURTAIN_TIME1 = 0.15f;
    public float DEFAULT_VIEW_TIME = 1f;
    public float SKIP_VIEW_TIME = 4f;
    public float CURTAIN_TIME2 = 0.2f;

    /// <summary>
    /// Inactive children of the screen that serve as patterns: a flight runs on a clone, so the
    /// stored path is not moved or removed.
    /// </summary>
    public CameraPath?[] resource_cameraPaths = [];
    public TransformPRS? direct1MapName, direct2MapName;
    public UIToggle? UI_automaticDriving;
    public Behaviour? leaderboardController;
    public bool shadeTapped;

    /// <summary>The intro's own black cover, faded while the game's curtain is missing.</summary>
    public Image? curtain;

    /// <summary>The path flown this time (for tests and tools).</summary>
    [NonSerialized] public int pathIndex = -1;
    [NonSerialized] public CameraPath? flight;
    /// <summary>
    /// The wait in IntroSequence ends when this turns true, so each way of fading must set it, even
    /// when there is nothing to fade.
    /// </summary>
    [NonSerialized] bool _curtainDone;

    public override void Start() => StartCoroutine(IntroSequence());

    public void UI_OnShadowClick() => shadeTapped = true;

    /// <summary>The toggle shows the saved setting; pressing it changes nothing during the intro.</summary>
    public void UI_OnAutomaticDrivingClick() { }

    IEnumerator IntroSequence()
    {
        var playing = GamePlaying.instance;
        var data = playing.raceData;
        if (playing.raceType == RaceType.Campaign) LogStatus(Analytics.Feature_LEVEL_STATUS.ACTION_NAME._cutscrene_start);

        // Practice offers the toggle at once; a campaign race needs at least one star in its
        // realRaceData, and without that data there is no offer.
        bool offerAuto = playing.raceType == RaceType.Practice
            || (playing.raceType == RaceType.Campaign && playing.realRaceData is { } real && real.star >= 1);
        if (UI_automaticDriving != null)
        {
            if (offerAuto) UI_automaticDriving.Set(GameSetting.instance.automaticDriving, false);
            else
            {
                // The field is cleared along with the object, so later code sees no toggle rather
                // than a removed one.
                ObjectHelper.Remove(UI_automaticDriving.gameObject);
                UI_automaticDriving = null;
            }
        }

        pathIndex = Velmora.Engine.Random.Range(0, 2);
        // The bounds test covers an array shorter than the draw, such as the empty default: path
        // stays null and the race opens without a flight.
        var path = pathIndex < resource_cameraPaths.Length ? resource_cameraPaths[pathIndex] : null;
        var bike = InGameManager.instance?.userLink?.motorbike;
        var root = bike != null && bike.model != null ? bike.model.root : null;
        var cam = InGameCameraEffect.instance?.camera;
        float duration = 0f;
        // A flight needs a path, a bike model to fly around and a camera to move. If one is
        // missing, duration stays 0 and the sequence still goes on to the HUD.
        if (path != null && root != null && cam != null)
        {
            flight = Instantiate(path);
            flight.gameObject.SetActive(true);
            // The clone takes the bike's own pose, so one set of points serves any starting place
            // and heading.
            flight.transform.SetLocalPositionAndRotation(root.localPosition, root.localRotation);
            flight.target = cam.transform;
            flight.Play();
            duration = flight.duration;
        }
        else Debug.LogWarning("[UI_InGame_Intro] no camera flight: " + (path == null ? "no path" : root == null ? "no player bike" : "no race camera"));

        // Cleared before the fade starts because the hook may call back at once, as it does when
        // no curtain opens; clearing it afterwards would lose that signal and leave the loop
        // waiting forever.
        _curtainDone = false;
        if (InGameScreenHooks.curtainFadeIn is { } fade) fade(CURTAIN_TIME1, OnCurtainDone);
        else
        {
            InGameScreenHooks.LogOnce("curtain", "[UI_InGame_Intro] no curtain screen: the intro's own cover fades");
            StartCoroutine(FadeCover());
        }
        while (!_curtainDone) yield return null;

        // The curtain covers the start of the flight, so its time is taken off: 3.2 s less 0.15 s
        // leaves 3.05 s. Without a flight the result is negative and the wait is skipped.
        float rest = duration - CURTAIN_TIME1;
        if (rest > 0f) yield return new WaitForSecondsRealtime(rest);

        // The path lets go of the camera before the camera's local pose is reset below; a flight
        // still running could move it away again.
        if (flight != null)
        {
            flight.Stop();
            ObjectHelper.Remove(flight.gameObject);
            flight = null;
        }
        // The race camera hangs under its carrier; the race views move the carrier only.
        if (cam != null) cam.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        // The HUD must exist before its minimap is set up, because the minimap is created as the
        // HUD wakes.
        var hud = UI.Show<UI_InGame_Main>();
        if (hud != null) hud.InitSuperMiniMap();
        TournamentTutorialPanel.ShowIfTournament();
        Close();
        if (playing.raceType == RaceType.Campaign) LogStatus(Analytics.Feature_LEVEL_STATUS.ACTION_NAME._cutscrene_end);
    }

    void OnCurtainDone() => _curtainDone = true;

    /// <summary>
    /// Fades by unscaled time, so a slowed game does not stretch it: after 0.075 s of 0.15 s the
    /// alpha is 0.5. A zero CURTAIN_TIME1 skips the loop and with it the division.
    /// </summary>
    IEnumerator FadeCover()
    {
        if (curtain != null)
        {
            curtain.gameObject.SetActive(true);
            float t = 0f;
            while (t < CURTAIN_TIME1)
            {
                curtain.color = new Color(0f, 0f, 0f, 1f - t / CURTAIN_TIME1);
                yield return null;
                t += Time.unscaledDeltaTime;
            }
            curtain.color = new Color(0f, 0f, 0f, 0f);
            curtain.gameObject.SetActive(false);
        }
        // Set outside the test for a cover, so a screen without one still releases the waiting
        // sequence.
        _curtainDone = true;
    }

    /// <summary>
    /// Reports the cutscene's start or end with result NONE and zero figures, as nothing has been
    /// raced yet. A missing league becomes an empty string and a missing bike ID becomes -1.
    /// </summary>
    static void LogStatus(Analytics.Feature_LEVEL_STATUS.ACTION_NAME action)
    {
        var zuro = ZuroManager.Instance;
        var data = GamePlaying.instance.raceData;
        var bike = InGameManager.instance?.userLink?.motorbike;
        AnalyticsLogger.LogLevelResult(zuro != null ? zuro.currentLeague : "", data.level, bike?.data?.ID ?? -1, 0, 0f, 0,
            action, Analytics.Feature_LEVEL_STATUS.RESULT.NONE, data.raceMode.ToString(), 0);
    }

    // ---- the template ----

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_InGame_Intro>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var centre = new Vector2(0.5f, 0.5f);

        var shade = UIScreenBuilder.StretchedSprite(panel, "Shade", W.Atlas, "White", new Color(0f, 0f, 0f, 0f));
        var tap = shade.gameObject.AddComponent<UIButton>();
        // The button's three states share the shade's clear colour, so hovering or pressing does
        // not flash over the flight.
        tap.defaultColor = tap.hover = tap.pressed = shade.color;
        tap.onClick.AddPersistentListener(screen, nameof(UI_OnShadowClick));

        // Cinema bars and the track's name over the flight.
        var barColor = new Color(0f, 0f, 0f, 0.85f);
        W.Sprite(panel, "Bar Top", "White", new Vector2(4000f, 110f), barColor, new Vector2(0.5f, 1f), new Vector2(0f, -55f));
        W.Sprite(panel, "Bar Bottom", "White", new Vector2(4000f, 110f), barColor, new Vector2(0.5f, 0f), new Vector2(0f, 55f));
        var title = W.Text(panel, "Map Name", "", 64, Color.white, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(1400f, 90f));
        title.gameObject.AddComponent<IntroTitle>().label = title;

        var toggle = W.Sprite(panel, "UI_automaticDriving", "Round", new Vector2(330f, 70f), new Color(0f, 0f, 0f, 0.55f), new Vector2(1f, 0f), new Vector2(-215f, 190f), UISprite.Type.Sliced);
        toggle.raycastTarget = true;
        var check = W.Sprite(toggle, "Check", "Circle", new Vector2(36f, 36f), W.Accent, new Vector2(0f, 0.5f), new Vector2(40f, 0f));
        W.Text(toggle, "Label", "AUTO DRIVE", 30, Color.white, centre, new Vector2(25f, 0f), new Vector2(240f, 60f));
        var t = toggle.gameObject.AddComponent<UIToggle>();
        t.activeSprite = check;
        t.optionCanBeNone = true;
        t.onChange.AddPersistentListener(screen, nameof(UI_OnAutomaticDrivingClick));
        screen.UI_automaticDriving = t;

        var cover = UIScreenBuilder.Child(panel, "Curtain").AddComponent<Image>();
        cover.rectTransform.Stretch();
        cover.sprite = W.Atlas.GetSprite("White");
        cover.color = Color.black;
        cover.raycastTarget = false;
        // The cover stays off until FadeCover turns it on, so it does not lie under the game's own
        // curtain.
        cover.gameObject.SetActive(false);
        screen.curtain = cover;

        // Both paths have four points and four look targets, and both end at (0, 2.6, -6.5)
        // looking at (0, 1, 4), so the last view is the same whichever is drawn.
        screen.resource_cameraPaths =
        [
            Path(screen, "Camera Path 1", 3.2f,
                [new(-4f, 1.4f, 7f), new(-5.5f, 1.8f, 1.5f), new(-3.5f, 2.2f, -3.5f), new(0f, 2.6f, -6.5f)],
                [new(0f, 0.9f, 0f), new(0f, 0.9f, 0.5f), new(0f, 1f, 2f), new(0f, 1f, 4f)]),
            Path(screen, "Camera Path 2", 3.2f,
                [new(7f, 6f, 12f), new(5f, 3.2f, 3f), new(2.5f, 2.4f, -3.5f), new(0f, 2.6f, -6.5f)],
                [new(0f, 0.6f, 0f), new(0f, 0.8f, 0f), new(0f, 1f, 2f), new(0f, 1f, 4f)]),
        ];
        return UIScreenBuilder.Finish(screen);
    }

    static CameraPath Path(UI_InGame_Intro screen, string name, float duration, Vector3[] points, Vector3[] look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(screen.transform, false);
        // Switched off before the path component is added, so the pattern does not run inside the
        // template; IntroSequence switches its clone on.
        go.SetActive(false);
        var path = go.AddComponent<CameraPath>();
        path.points = points;
        path.lookAt = look;
        path.duration = duration;
        return path;
    }
}

/// <summary>Writes the race's track name into the intro's title when it wakes.</summary>
public sealed class IntroTitle : Behaviour
{
    public Text? label;

    public override void Awake()
    {
        // Without a label there is nothing to write, and the race data is not read.
        if (label == null) return;
        var data = GamePlaying.instance.raceData;
        // The race's own map name wins; otherwise the name is looked up by mapID, and an unknown
        // map gives an empty title.
        string name = string.IsNullOrEmpty(data.mapName) ? GameData.GetMapName(data.mapID) ?? "" : data.mapName;
        label.text = name.ToUpperInvariant();
    }
}
