using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Registers the game's scenes and templates with the engine, once per process.</summary>
public static class GameSetup
{
    static bool s_registered;
    static readonly object s_lock = new();

    /// <summary>The scene the executable starts.</summary>
    public const string FirstScene = "Bootstrap";

    /// <summary>The scene the loading screen passes through between two heavy scenes.</summary>
    public const string EmptyScene = "Empty";

    /// <summary>The lobby scene, which the start screen loads.</summary>
    public const string LobbyScene = "Lobby";

    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
            DrawAtlasesAhead();
            PrepareReflectionAhead();
            Templates.Register(AudioController.ASSET_PATH, AudioController.BuildTemplate);
            ServicesSetup.Register();
            Templates.Register(UI.ASSET_PATH + UI.ROOT_2D_NAME, static () => UIScreenBuilder.NewRoot(UI.ROOT_2D_NAME, 0));
            Templates.Register(UI.ASSET_PATH + UI.ROOT_3D_NAME, static () => UIScreenBuilder.NewRoot(UI.ROOT_3D_NAME, 0));
            Templates.Register(UI_Initialize.ASSET, UI_Initialize.BuildTemplate);
            Templates.Register(UI.ASSET_PATH + nameof(UI_Lobby), UI_Lobby.BuildTemplate);
            Templates.Register(UI.ASSET_PATH + nameof(UI_Top), UI_Top.BuildTemplate);
            PopupSeams.RegisterTemplates();
            Templates.Register(UI.ASSET_PATH + nameof(UI_Curtain), UI_Curtain.BuildTemplate);
            Templates.Register(UI.ASSET_PATH + nameof(UI_Loading), UI_Loading.BuildTemplate);
            SettingsScreens.Register();
            TutorialScreens.Register();
            RewardScreens.Register();
            AdvertScreens.Register();
            DeveloperScreens.Register();
            Templates.Register(UI_Race.ASSET, UI_Race.BuildTemplate);
            ShopScreens.Register();
            SceneRegistry.Register(FirstScene, BuildBootstrap);
            SceneRegistry.Register(PreInitialize.NEXT_LOAD_LEVEL_NAME, BuildInitialize);
            SceneRegistry.Register(LobbyScene, Game.LobbyScene.Build);
            GarageScene.Register();
            SceneRegistry.Register(EmptyScene, static _ => { });
            SceneRegistry.Register(UI_Loading.SCENE_NAME, BuildLoading);
            TrackScenes.Register();
            TrackLayers.RegisterNames();
            MotorbikeTemplates.Register();
            AIController.Register();
            SuperMinimap.Register();
            UserInputControllerTemplate.Register();
            LeaderboardController.RegisterTemplates();
            AnalyticsLogger.currentKnockout = TournamentGameData.KnockoutRoundAndLevel;
            RaceScreens.Register();
        }
    }

    /// <summary>
    /// The interface's atlases are drawn pixel by pixel: a worker draws them while the first scenes
    /// load and the title waits, so the screens that use them find them made (each is locked while it is drawn).
    /// </summary>
    static void DrawAtlasesAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            _ = GameAtlas.Atlas;
            _ = MinimapIcons.Atlas;
            _ = SponsorLogos.Sprites;
            _ = AdvertArt.Atlas;
        }
        catch (Exception e)
        {
            // The screen that needs an atlas draws it again itself.
            Debug.LogError("[GameSetup] drawing the atlases ahead failed: " + e.Message);
        }
    }, null);

    /// <summary>
    /// What reflection finds once per type, made on a worker before the bootstrap reads the first
    /// asset: the JSON reading rules of the data assets and catalog records, then the callbacks of
    /// every behaviour type.
    /// </summary>
    static void PrepareReflectionAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            var game = TypesOf(typeof(GameSetup).Assembly);
            var assets = game.Where(t => typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters);
            // The profile asset first: the bootstrap reads it at once; then the input actions,
            // which the manager reads in the next scene.
            Resources.PrepareJson([typeof(GameData), typeof(InputActionAsset), .. assets.Where(t => t != typeof(GameData))]);
            CatalogJson.Prepare([typeof(MotorbikeData), typeof(RiderData), typeof(SuitData), typeof(HelmetData), typeof(PerformanceData)]);
            Behaviour.PrepareCallbacks(game);
            Behaviour.PrepareCallbacks(TypesOf(typeof(Behaviour).Assembly));
        }
        catch (Exception e)
        {
            // Each asset still reads as it loads.
            Debug.LogError("[GameSetup] preparing the reading rules and callbacks ahead failed: " + e.Message);
        }
    }, null);

    /// <summary>
    /// The game's own code compiled on workers while the title waits (started then, so it does not
    /// hold up the first scenes), so the profile load and the lobby that follow find their methods
    /// ready instead of compiling them one by one.
    /// </summary>
    internal static void CompileAhead()
    {
        if (Interlocked.Exchange(ref s_compiledAhead, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(static _ => CompileAll(), null);
    }

    static int s_compiledAhead;

    /// <summary>
    /// While the title waits, one step a frame: the starter bike and rider are built and cloned once
    /// and thrown away, and the lobby's screens are built, so that the profile load and the lobby
    /// that follow the wait find their templates made and their code warm instead of doing it
    /// all in the frames the player waits for.
    /// </summary>
    internal static IEnumerator WarmWhileTitleWaits(bool lobbyNext)
    {
        yield return null;
        if (GameData.instance is not { } data) yield break;
        // Each step is kept under the frame time the wait counts (a quarter second).
        Warm("the starter bike", () => _ = data.GetMotorbikeData(data.DEFAULT_MOTORBIKE_ID)?.prefab);
        yield return null;
        Warm("the starter bike", () => Throwaway(data.InstantiateMotorbike(data.DEFAULT_MOTORBIKE_ID)));
        yield return null;
        Warm("the starter rider", () => _ = data.GetRiderData(data.DEFAULT_RIDER_ID)?.prefab);
        yield return null;
        Warm("the starter rider", () => Throwaway(data.CreateRider(data.DEFAULT_RIDER_ID)));
        if (!lobbyNext) yield break;
        yield return null;
        Warm("the lobby screen", static () => Resources.Load<GameObject>(UI.ASSET_PATH + nameof(UI_Lobby)));
        yield return null;
        Warm("the top bar", static () => Resources.Load<GameObject>(UI.ASSET_PATH + nameof(UI_Top)));
    }

    static void Throwaway(Component? made)
    {
        if (made != null) EngineObject.DestroyImmediate(made.gameObject);
    }

    static void Warm(string what, Action action)
    {
        // Only a head start: whatever fails here is built again, and reported, where it is needed.
        try { action(); }
        catch (Exception e) { Debug.LogWarning($"[GameSetup] warming {what} ahead failed: {e.Message}"); }
    }

    static void CompileAll()
    {
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var methods = new List<RuntimeMethodHandle>();
        foreach (var asm in new[] { typeof(GameSetup).Assembly, typeof(EngineObject).Assembly })
        {
            foreach (var t in TypesOf(asm))
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var m in t.GetMethods(All))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null) methods.Add(m.MethodHandle);
                foreach (var c in t.GetConstructors(All & ~System.Reflection.BindingFlags.Static))
                    if (c.GetMethodBody() is not null) methods.Add(c.MethodHandle);
            }
        }
        int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                for (int i = first; i < methods.Count; i += workers)
                {
                    // A method that cannot be compiled ahead is compiled when first called, as without this.
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(methods[i]); }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
                }
            }, null);
        }
    }

    // The types that load; one that cannot is left out rather than failing the whole pass.
    static Type[] TypesOf(System.Reflection.Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
    }

    static void BuildBootstrap(Scene scene)
    {
        // Before anything of the first scene wakes.
        ApplicationState.RunOnStart();
        var go = new GameObject(nameof(PreInitialize));
        var pre = go.AddComponent<PreInitialize>();
        pre.audioController = ObjectHelper.CloneResource<AudioController>(AudioController.ASSET_PATH);
        pre.gameData = EasyDataAsset<GameData>.LoadAsset(GameData.ASSET_PATH);
        CatalogHealth.Check(pre.gameData, GameData.ASSET_PATH);
        // Work queued by other threads runs from the first frame on.
        RunOnGameThread.instance?.Alive();
        // The settings' languages are the profile's language records; they switch the string table.
        if (pre.gameData != null) SettingsSeams.language = new ProfileLanguageSettings(() => GameData.instance);
        PopupSeams.Install();
        UI_Lobby.InstallRestartSeam();
        ProfileSeams.hideSelectedModels = static () => GameData.instance.HideSelectedModels();
        AdvertScreens.Install();
    }

    static void BuildInitialize(Scene scene)
    {
        ZuroManager.BuildInScene();
        ServicesSetup.BuildInScene();
        AddCamera(UIColors.FromBytes(8, 10, 22));
        var start = PlaceScreen<UI_Initialize>();
        if (start != null) start.nextLoadLevelName = LobbyScene;
    }

    // The race menu's way into a race: tips and music, then the race behind the curtain.
    static void BuildLoading(Scene scene)
    {
        AddCamera(UIColors.FromBytes(8, 10, 22));
        PlaceScreen<UI_Loading>();
    }

    static void AddCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        go.AddComponent<AudioListener>();
    }

    /// <summary>A screen placed in the scene under the UI root: it registers itself when the scene wakes.</summary>
    static T? PlaceScreen<T>() where T : UI
    {
        var go = ObjectHelper.CloneResource(UI.ASSET_PATH + typeof(T).Name, false);
        if (go == null)
        {
            Debug.LogError($"[GameSetup] no template for {typeof(T).Name}");
            return null;
        }
        go.transform.SetParent(UI.root, false);
        return go.GetComponent<T>();
    }
}
