/*
 * Checks how the game starts, on a HeadlessHost that advances one frame at each step. Boot
 * registers the game's scenes and loads one; the bootstrap tests then run two frames, the first to
 * start the routine and the second to load Initialize, and look at what the static accessors
 * return. Two tests register a small scene of their own, to give the bootstrap another data asset
 * or no audio controller. The notice test needs no scene and reads the texts directly.
 */
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Core;

public sealed class StartupTests
{
    /// <summary>
    /// The scene name must be registered before the load, by GameSetup or by the calling test. The
    /// caller owns the returned host and disposes it.
    /// </summary>
    static HeadlessHost Boot(string scene)
    {
        GameSetup.Register();
        var host = new HeadlessHost();
        host.LoadScene(scene);
        return host;
    }

    [Fact]
    public void Bootstrap_hands_over_on_the_second_frame_and_loads_Initialize()
    {
        using var host = Boot(GameSetup.FirstScene);
        var pre = EngineObject.FindObjectOfType<PreInitialize>()!;
        // Both references are taken before the first step, because pre is destroyed once
        // Initialize has loaded.
        var audio = pre.audioController!;
        var data = pre.gameData!;
        Assert.NotNull(audio);
        Assert.NotNull(data);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);

        host.Step();
        // The first frame only starts the routine.
        Assert.Equal(GameSetup.FirstScene, SceneManager.GetActiveScene().name);
        Assert.False(AudioController.exists);

        host.Step();
        Assert.Equal("Initialize", SceneManager.GetActiveScene().name);
        // The variable still holds a reference, so this passes through the engine's own equality,
        // which treats a destroyed object as null. The audio controller outlives the scene change
        // because it now belongs to the DontDestroyOnLoad scene.
        Assert.True(pre == null);
        Assert.True(audio != null);
        Assert.Same(audio, AudioController.instance);
        Assert.Equal("DontDestroyOnLoad", audio.gameObject.scene.name);
        Assert.Same(data, GameData.instance);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void GameData_accessor_returns_the_very_asset_the_bootstrap_held_not_a_loaded_copy()
    {
        GameSetup.Register();
        var own = DataAsset.CreateInstance<GameData>();
        own.name = "from the scene";
        SceneRegistry.Register("Test bootstrap with own asset", _ =>
        {
            var pre = new GameObject("PreInitialize").AddComponent<PreInitialize>();
            pre.audioController = ObjectHelper.CloneResource<AudioController>(AudioController.ASSET_PATH);
            pre.gameData = own;
        });
        using var host = Boot("Test bootstrap with own asset");

        host.RunFrames(2);

        Assert.Equal("Initialize", SceneManager.GetActiveScene().name);
        Assert.Same(own, GameData.instance);
        // Loading from the path gives a different object, so the accessor can only have got own
        // from the bootstrap.
        Assert.NotSame(own, Resources.Load<GameData>(GameData.ASSET_PATH));
    }

    [Fact]
    public void Bootstrap_without_its_audio_controller_logs_an_error_and_still_loads_Initialize()
    {
        GameSetup.Register();
        SceneRegistry.Register("Test bootstrap without audio", _ => new GameObject("PreInitialize").AddComponent<PreInitialize>());
        using var host = Boot("Test bootstrap without audio");

        host.RunFrames(2);

        Assert.Equal("Initialize", SceneManager.GetActiveScene().name);
        Assert.Contains(host.Errors, e => e.Contains("audio controller", StringComparison.Ordinal));
        // Nothing was installed, so the accessor loads the asset from its path.
        Assert.Same(Resources.Load<GameData>(GameData.ASSET_PATH), GameData.instance);
    }

    [Fact]
    public void Empty_scene_is_registered()
    {
        GameSetup.Register();
        Assert.True(SceneRegistry.Exists(GameSetup.EmptyScene));
        using var host = Boot(GameSetup.EmptyScene);
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
    }

    [Theory]
    [InlineData("English", "Game will not run if you deny the required permissions.")]
    [InlineData("Klingon", "Game will not run if you deny the required permissions.")]
    [InlineData("German", "Das Spiel läuft nicht")]
    public void Notices_exist_for_every_language_and_fall_back_to_English(string language, string start)
    {
        using var host = new HeadlessHost();
        var pre = new GameObject("p").AddComponent<PreInitialize>();
        Assert.StartsWith(start, pre.PermissionNotice(language), StringComparison.Ordinal);
        // Both tables hold 13 languages. A language added to one needs adding to the other, and
        // these counts change with it.
        Assert.Equal(13, PreInitializeNotices.BuildPermissionNotices().Count);
        Assert.Equal(13, PreInitializeNotices.BuildReinstallAdvice().Count);
        Assert.All(PreInitializeNotices.BuildPermissionNotices().Values, t => Assert.Contains("Velmora", t, StringComparison.Ordinal));
    }
}
