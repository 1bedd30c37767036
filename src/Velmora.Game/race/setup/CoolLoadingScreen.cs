using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Switches between the lobby and a track without holding two heavy scenes at once: a cover goes
/// up, an empty scene stands in while the old one unloads, the target loads, and for a race the
/// cover stays until the race scene has set itself up.
/// </summary>
public sealed class CoolLoadingScreen : ManagedSingleton<CoolLoadingScreen>
{
    public const string EMPTY_SCENE = "Empty";
    public const string LOBBY_SCENE = "Lobby";
    public const string LOBBY_CAPTION = "Loading";

    /// <summary>Degrees per second the spinner turns, in real frame time.</summary>
    public const float SPIN_SPEED = 60f;

    public GameObject? rootBG;
    public UILabel? loadingText;
    public Transform? loadingCircle;

    public override void Awake()
    {
        // A second loading screen (a scene that carries its own) leaves with its object.
        base.Awake();
        if (isDuplicate) return;
        if (rootBG == null) BuildCover();
        rootBG!.SetActive(false);
    }

    /// <summary>Opens a track with the race's banner title on the cover.</summary>
    public void OpenInGame(string sceneName, string caption)
    {
        if (loadingText != null) loadingText.text = caption;
        StartCoroutine(LoadSceneRoutine(sceneName, waitForRace: true));
    }

    public void OpenLobby()
    {
        if (loadingText != null) loadingText.text = LOBBY_CAPTION;
        StartCoroutine(LoadSceneRoutine(LOBBY_SCENE, waitForRace: false));
    }

    IEnumerator LoadSceneRoutine(string sceneName, bool waitForRace)
    {
        var previous = SceneManager.GetActiveScene();
        rootBG!.SetActive(true);
        var op = SceneManager.LoadSceneAsync(EMPTY_SCENE, LoadSceneMode.Additive);
        while (!op.isDone) yield return Yielder.WaitFrameEnd;
        if (previous is not null && previous.isLoaded)
        {
            op = SceneManager.UnloadSceneAsync(previous);
            while (!op.isDone) yield return Yielder.WaitFrameEnd;
        }
        // An unknown scene cannot load: the cover stays up over the empty scene, with a log line.
        if (!SceneRegistry.Exists(sceneName))
        {
            Debug.LogError($"[CoolLoadingScreen] no scene named '{sceneName}'");
            yield break;
        }
        op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        while (!op.isDone) yield return Yielder.WaitFrameEnd;
        if (waitForRace)
            while (InGameManager.instance is not { initProcessFinished: true }) yield return Yielder.WaitFrameEnd;
        rootBG.SetActive(false);
        Resources.UnloadUnusedAssets();
    }

    public override void Update()
    {
        if (loadingCircle == null || rootBG == null || !rootBG.activeInHierarchy) return;
        loadingCircle.Rotate(0f, 0f, Time.unscaledDeltaTime * SPIN_SPEED);
    }

    void BuildCover()
    {
        var atlas = GameAtlas.Atlas;
        var root = UIScreenBuilder.NewRoot("Loading Cover", 1000);
        root.transform.SetParent(transform, false);
        var panel = UIScreenBuilder.Panel(root.GetComponent<RectTransform>()!, "Panel");
        UIScreenBuilder.StretchedSprite(panel, "Background", atlas, "White", new Color(0.04f, 0.05f, 0.08f), depth: 0);
        loadingText = UIScreenBuilder.Label(panel, "Text", LOBBY_CAPTION, 64, Color.white, new Vector2(0f, -40f), depth: 2, FontStyle.Bold);
        var spinner = UIScreenBuilder.Child(panel, "Spinner");
        UIScreenBuilder.Anchor(spinner.GetRectTransform(), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f));
        // Eight dots fading round the ring read as motion when the ring turns.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            UIScreenBuilder.Sprite(spinner.GetRectTransform(), "Dot " + i, atlas, "Circle", new Vector2(22f, 22f),
                Color.white.WithAlpha(1f - i * 0.11f), new Vector2(MathF.Cos(a) * 50f, MathF.Sin(a) * 50f), depth: 3);
        }
        loadingCircle = spinner.transform;
        rootBG = root;
    }
}
