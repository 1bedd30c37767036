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

    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
            Templates.Register(AudioController.ASSET_PATH, AudioController.BuildTemplate);
            ServicesSetup.Register();
            SceneRegistry.Register(FirstScene, BuildBootstrap);
            SceneRegistry.Register(PreInitialize.NEXT_LOAD_LEVEL_NAME, BuildInitialize);
            SceneRegistry.Register(EmptyScene, static _ => { });
        }
    }

    static void BuildBootstrap(Scene scene)
    {
        // Before anything of the first scene wakes.
        ApplicationState.RunOnStart();
        var go = new GameObject(nameof(PreInitialize));
        var pre = go.AddComponent<PreInitialize>();
        pre.audioController = ObjectHelper.CloneResource<AudioController>(AudioController.ASSET_PATH);
        pre.gameData = EasyDataAsset<GameData>.LoadAsset(GameData.ASSET_PATH);
        // Work queued by other threads runs from the first frame on.
        RunOnGameThread.instance?.Alive();
        // The settings' languages are the profile's language records.
        if (pre.gameData != null) SettingsSeams.language = new ProfileLanguageSettings(() => GameData.instance);
    }

    static void BuildInitialize(Scene scene)
    {
        new GameObject("Initialize").AddComponent<InitializeMarker>();
    }
}

/// <summary>Stands in the scene "Initialize" until its manager and start screen are there.</summary>
internal sealed class InitializeMarker : Behaviour
{
    public override void Start() => Debug.Log("[Velmora] scene Initialize is up");
}
