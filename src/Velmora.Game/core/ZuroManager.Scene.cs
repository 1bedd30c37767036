/*
 * Assembles the manager's object entirely in code and hands it over ready to run. BuildInScene
 * creates the root, calls one builder per piece and stores what each returns in the field that the
 * feedback methods, the frame-rate label or later screens read. Overlay pieces go on a shared
 * feedback canvas, the frame-rate label gets a canvas of its own, and effects, the free camera and
 * placeholders hang directly under the root. Activating the root comes last, because Awake already
 * reads some of these fields.
 */
using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

// The manager's object as "Initialize" places it: its feedback canvas, effects and templates.
public sealed partial class ZuroManager
{
    public const string POPUP_OFFER_CASH_PATH = "Prefab/UI/PopupOfferCash";
    public const string LEADERBOARD_CONTROLLER_PATH = "Prefab/UI/LeaderboardController";
    public const string CHEAT_PATH = "Prefab/UI/CheatManager";

    /// <summary>Draw order of the feedback canvas: above every screen.</summary>
    public const int FEEDBACK_SORTING_ORDER = 900;

    /// <summary>Places the manager in the scene being built; it wakes with the scene.</summary>
    public static ZuroManager BuildInScene()
    {
        var go = new GameObject(nameof(ZuroManager));
        // Built asleep so the manager wakes with every field in place, in a scene builder or not.
        go.SetActive(false);
        var m = go.AddComponent<ZuroManager>();
        m.BUILD_CREATIVE_VERSION = CreativeBuild.requested;
        // Must be set before the root is activated: Awake runs LoadName, which only logs a warning
        // and leaves the name list empty when this is null.
        m.textAssetBotName = Resources.Load<TextAsset>(BOT_NAMES_PATH);

        var canvasGo = UIScreenBuilder.NewRoot("Feedback Canvas", FEEDBACK_SORTING_ORDER);
        // Being a child of the root, the canvas is kept across scene loads with the manager and
        // destroyed with it.
        canvasGo.transform.SetParent(go.transform, false);
        var canvas = canvasGo.GetComponent<Canvas>()!;

        m.fade = BuildFade(canvas);
        (m.waitGO, m.waitCG) = BuildWaiting(canvas);
        m.tempText = BuildTempText(canvas);
        m.toast = BuildToast(canvas);
        m.fpsLabelStyle = BuildFpsLabel(go);

        m.fx_cash_blast = BuildCashBlast(go);
        m.fx_wind_speed = BuildWindSpeed(go);
        m.freeCam = BuildFreeCam(go);
        m.internetRequire = Hidden(go, "Internet Require").AddComponent<InternetConnectionManager>();

        m.ratePopup = TemplateOrPlaceholder(go, RateGamePopup.TEMPLATE_PATH);
        m.popupOfferCash = TemplateOrPlaceholder(go, POPUP_OFFER_CASH_PATH);
        m.leaderboardControllerPrefab = TemplateOrPlaceholder(go, LEADERBOARD_CONTROLLER_PATH);
        m.prefabCheat = TemplateOrPlaceholder(go, CHEAT_PATH);
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// The full-screen image starts fully transparent and ignores the pointer, so while idle it
    /// neither shows nor swallows clicks meant for the screens below.
    /// </summary>
    static Fade BuildFade(Canvas canvas)
    {
        var go = UIScreenBuilder.Child(canvas, "Fade");
        go.GetRectTransform().Stretch();
        var img = go.AddComponent<Image>();
        img.color = new Color(0f, 0f, 0f, 0f);
        img.raycastTarget = false;
        return go.AddComponent<Fade>();
    }

    /// <summary>
    /// Returns both handles because ShowWaiting and HideWaiting switch the object on and off but
    /// fade the group.
    /// </summary>
    static (GameObject, CanvasGroup) BuildWaiting(Canvas canvas)
    {
        var go = UIScreenBuilder.Child(canvas, "Waiting");
        go.GetRectTransform().Stretch();
        var group = go.AddComponent<CanvasGroup>();
        // Blocks the pointer while something runs in the background.
        var dim = go.AddComponent<Image>();
        // The group's alpha multiplies this one: halfway through a fade, 0.5 × 0.6 gives a dim of
        // 0.3.
        dim.color = new Color(0f, 0f, 0f, 0.6f);
        var dots = UIScreenBuilder.Child(dim, "Dots").AddComponent<Text>();
        dots.text = "• • •";
        dots.fontSize = 64;
        dots.alignment = TextAnchor.MiddleCenter;
        dots.color = Color.white;
        dots.raycastTarget = false;
        dots.rectTransform.sizeDelta = new Vector2(400f, 120f);
        go.SetActive(false);
        return (go, group);
    }

    /// <summary>
    /// Stays active but invisible, with text and outline both at alpha 0, until ShowText makes them
    /// opaque. Both components must sit on this one object, since ShowText looks them up there with
    /// GetComponent.
    /// </summary>
    static GameObject BuildTempText(Canvas canvas)
    {
        var go = UIScreenBuilder.Child(canvas, "Temp Text");
        var text = go.AddComponent<Text>();
        text.fontSize = 52;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 1f, 1f, 0f);
        text.raycastTarget = false;
        text.rectTransform.sizeDelta = new Vector2(1600f, 120f);
        text.rectTransform.anchoredPosition = new Vector2(0f, 180f);
        var outline = go.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0f);
        outline.effectDistance = new Vector2(2f, -2f);
        return go;
    }

    static ToastMessage BuildToast(Canvas canvas)
    {
        var go = UIScreenBuilder.Child(canvas, "Toast");
        var rt = go.GetRectTransform();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, 140f);
        rt.sizeDelta = new Vector2(900f, 84f);
        var toast = go.AddComponent<ToastMessage>();
        toast.group = go.AddComponent<CanvasGroup>();
        // The toast is only informative, so its whole group lets clicks through to whatever lies
        // beneath.
        toast.group.blocksRaycasts = false;
        var back = go.AddComponent<Image>();
        back.color = ToastMessage.Back;
        back.raycastTarget = false;
        var label = UIScreenBuilder.Child(back, "Text").AddComponent<Text>();
        label.rectTransform.Stretch();
        label.fontSize = 34;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        toast.label = label;
        go.SetActive(false);
        return toast;
    }

    static Text BuildFpsLabel(GameObject parent)
    {
        // Measured in screen pixels like the scale factors, so the canvas is not scaled.
        var canvasGo = new GameObject("FPS Canvas");
        canvasGo.transform.SetParent(parent.transform, false);
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        // One above the feedback canvas, 901 against 900, so the waiting dim cannot cover the
        // label.
        canvas.sortingOrder = FEEDBACK_SORTING_ORDER + 1;
        var label = UIScreenBuilder.Child(canvas, "FPS").AddComponent<Text>();
        var rt = label.rectTransform;
        // Anchors and pivot share the top-left corner, so the offset below is a 10-pixel inset and
        // the box grows right and down when DrawFps resizes it.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(10f, -10f);
        label.color = Color.white;
        label.fontStyle = FontStyle.Bold;
        // DrawFps makes the box only 100 wide at scale 1 with a font size of 36; overflow keeps a
        // long figure on one line instead of wrapping.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        label.gameObject.SetActive(false);
        return label;
    }

    /// <summary>
    /// Unlike the wind effect, this object is left active, because PlayFxCashBlast calls Play on it
    /// without activating anything.
    /// </summary>
    static ParticleSystem BuildCashBlast(GameObject parent)
    {
        var go = new GameObject("fx_cash_blast");
        go.transform.SetParent(parent.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        // Without this, a burst would fire as soon as the manager's root is activated.
        main.playOnAwake = false;
        main.duration = CASH_BLAST_DELAY;
        // The longest life, 1.7 s, stays below the 1.8 s payment delay, so coins emitted at the
        // start are gone when the money arrives. Keep that order when changing either number.
        main.startLifetime = new MinMaxCurve(1.2f, 1.7f);
        main.startSpeed = new MinMaxCurve(2f, 5f);
        main.startSize = new MinMaxCurve(0.25f, 0.4f);
        main.startColor = new Color(1f, 0.82f, 0.2f, 1f);
        // The one emitter is moved for each burst; in world space, coins already flying are not
        // dragged along with it.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Room for two full bursts at once, 2 × 32 = 64; further overlapping bursts can come out
        // short.
        main.maxParticles = 64;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, 24, 32)]);
        // PlayFxCashBlast finds this component on the same object and gives it the target; a null
        // target leaves the previous one in place.
        go.AddComponent<CashBlastHoming>();
        return ps;
    }

    static ParticleSystem BuildWindSpeed(GameObject parent)
    {
        // A template: the race camera effect copies it under the camera.
        var go = Hidden(parent, "fx_wind_speed");
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.startLifetime = 0.6f;
        main.startSpeed = 30f;
        main.startSize = new MinMaxCurve(0.03f, 0.08f);
        main.startColor = new Color(1f, 1f, 1f, 0.35f);
        // Well above need: 60 particles a second living 0.6 s means about 36 alive at a time.
        main.maxParticles = 200;
        ps.emission.rateOverTime = 60f;
        return ps;
    }

    static GameObject BuildFreeCam(GameObject parent)
    {
        var go = Hidden(parent, "Free Camera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        // Switched off twice, by object and by component, so whoever uses it must activate the
        // object and enable the camera too.
        cam.enabled = false;
        return go;
    }

    /// <summary>
    /// Deactivates the object before the caller adds components, so those do not wake until
    /// something activates it.
    /// </summary>
    static GameObject Hidden(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>The registered template at a path; until one exists, an empty stand-in object.</summary>
    static GameObject TemplateOrPlaceholder(GameObject parent, string path)
    {
        if (Templates.Exists(path))
        {
            var t = Resources.Load<GameObject>(path);
            if (t != null) return t;
        }
        // Reached when the path is not registered or its load gives null, so the manager's
        // template fields are filled either way. The name keeps what follows the last slash, such
        // as "(placeholder) CheatManager"; a path without a slash gives index -1 + 1 = 0 and is
        // kept whole.
        return Hidden(parent, "(placeholder) " + path[(path.LastIndexOf('/') + 1)..]);
    }
}
