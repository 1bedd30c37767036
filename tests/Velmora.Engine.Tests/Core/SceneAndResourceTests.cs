/*
 * Checks scene switching, data files and object templates as a game would see them. Scene tests
 * register builders under names, load through a HeadlessHost or SceneManager, and look at the
 * outcome after host.Step(), since a requested load takes effect during a step. Resource tests
 * point the static Resources.Root at a temporary folder held by AssetFolder, which puts the former
 * root back when disposed. The template test registers a builder function and reads it through the
 * same Resources.Load call that serves files.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class SceneAndResourceTests
{
    sealed class Marker : Behaviour { }

    static void RegisterScenes()
    {
        // Each builder makes one object with its own name, so GameObject.Find tells which scene's
        // content is present.
        SceneRegistry.Register("TestA", _ => new GameObject("a-object").AddComponent<Marker>());
        SceneRegistry.Register("TestB", _ => new GameObject("b-object"));
    }

    [Fact]
    public void Single_load_replaces_all_but_kept_objects()
    {
        RegisterScenes();
        using var host = new HeadlessHost();
        host.LoadScene("TestA");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = GameObject.Find("a-object")!;
        Scene? loaded = null;
        SceneManager.sceneLoaded += (s, _) => loaded = s;

        SceneManager.LoadScene("TestB");
        // LoadScene only queues the switch: the old scene stays active until the step below.
        Assert.Equal("TestA", SceneManager.GetActiveScene().name);
        host.Step();
        Assert.Equal("TestB", SceneManager.GetActiveScene().name);
        Assert.Equal("TestB", loaded?.name);
        // The local still holds its reference, so this relies on == of engine objects treating a
        // destroyed one as null. Assert.Null would look at the bare reference instead.
        Assert.True(dropped == null);
        Assert.True(kept != null);
        Assert.NotNull(GameObject.Find("b-object"));
        Assert.NotNull(GameObject.Find("kept"));
    }

    [Fact]
    public void Async_load_reports_progress_holds_at_activation_and_completes()
    {
        RegisterScenes();
        using var host = new HeadlessHost();
        host.LoadScene("TestA");
        var op = SceneManager.LoadSceneAsync("TestB");
        op.allowSceneActivation = false;
        // Starts below zero so that a first progress of 0 passes the "never goes back" check.
        float last = -1;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            Assert.True(op.progress >= last);
            last = op.progress;
        }
        Assert.False(op.isDone);
        // With activation held back, progress stops at 0.9 and isDone stays false however many
        // frames run; the last tenth belongs to activation.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Equal("TestA", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("TestB", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Additive_load_and_unload()
    {
        RegisterScenes();
        using var host = new HeadlessHost();
        host.LoadScene("TestA");
        SceneManager.LoadScene("TestB", LoadSceneMode.Additive);
        host.Step();
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.NotNull(GameObject.Find("a-object"));
        // An additive load leaves TestA active, so unloading TestB takes away only b-object and
        // needs no new active scene.
        var op = SceneManager.UnloadSceneAsync("TestB");
        host.Step();
        Assert.True(op.isDone);
        Assert.Null(GameObject.Find("b-object"));
        Assert.Equal("TestA", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unknown_scene_is_an_error_not_a_crash()
    {
        using var host = new HeadlessHost();
        // The call itself must not throw; the failure shows up as a logged error that names the
        // scene.
        SceneManager.LoadScene("Nope");
        host.Step();
        Assert.Contains(host.Errors, e => e.Contains("Nope"));
    }

    /// <summary>
    /// Field initialisers are the defaults for keys a JSON file leaves out, and child is filled
    /// from a path string.
    /// </summary>
    public sealed class SampleAsset : DataAsset
    {
        public int count;
        public float speed = 1f;
        public string title = "";
        public List<int> values = new();
        public Color tint = Color.white;
        public SampleAsset? child;
    }

    sealed class AssetFolder : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the root before it
        /// is replaced.
        /// </summary>
        readonly string _old = Resources.Root;
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "velmora-assets-" + Guid.NewGuid().ToString("N")[..8]);

        public AssetFolder()
        {
            // Data is the one subfolder made here; Write to another would throw, as
            // File.WriteAllText creates no folders.
            Directory.CreateDirectory(Path.Combine(Dir, "Data"));
            Resources.Root = Dir;
        }

        public void Write(string path, string text) => File.WriteAllText(Path.Combine(Dir, path), text);

        public void Dispose()
        {
            // The root goes back first, so a folder that can't be deleted neither leaves it
            // changed nor fails the test.
            Resources.Root = _old;
            try { Directory.Delete(Dir, true); } catch { }
        }
    }

    [Fact]
    public void Data_assets_load_by_path_share_one_instance_and_follow_references()
    {
        // Declared before the host, so it is disposed after it: the folder outlives the engine
        // that reads from it.
        using var assets = new AssetFolder();
        assets.Write("Data/Child.json", """{ "count": 2 }""");
        assets.Write("Data/Main.json", """
            // comments and trailing commas are fine
            { "count": 5, "title": "Main", "values": [1, 2, 3], "tint": "#FF000080", "child": "Data/Child", }
            """);
        assets.Write("Data/Names.txt", "Ana\nBo\n");
        using var host = new HeadlessHost();

        var a = Resources.Load<SampleAsset>("Data/Main")!;
        Assert.Equal(5, a.count);
        // Main.json has no speed, so the initialiser's 1 survives.
        Assert.Equal(1f, a.speed);
        Assert.Equal(new[] { 1, 2, 3 }, a.values);
        Assert.Equal(1f, a.tint.r);
        // The colour text is red, green, blue, alpha in hex: FF gives 1, and 80 is 128, so alpha
        // is 128 / 255, about 0.502.
        Assert.Equal(128 / 255f, a.tint.a, 3);
        Assert.Equal(2, a.child!.count);
        Assert.Same(a, Resources.Load<SampleAsset>("Data/Main"));
        Assert.Equal("Ana\nBo\n", Resources.Load<TextAsset>("Data/Names")!.text);
    }

    [Fact]
    public void Missing_malformed_and_escaping_paths_give_null_with_a_clear_line()
    {
        using var assets = new AssetFolder();
        assets.Write("Data/Bad.json", """{ "count": 1, "speed": "fast" }""");
        using var host = new HeadlessHost();

        Assert.Null(Resources.Load<SampleAsset>("Data/Nothing"));
        // One value of the wrong type rejects the whole asset, though count is valid; the error
        // gives the file and the JSON path.
        Assert.Null(Resources.Load<SampleAsset>("Data/Bad"));
        Assert.Contains(host.Errors, e => e.Contains("Bad.json") && e.Contains("$.speed"));
        // The path climbs out of the root with "..", so it is refused and logged, not looked up.
        Assert.Null(Resources.Load<TextAsset>("../etc/passwd"));
        Assert.Contains(host.Errors, e => e.Contains("refused"));
    }

    sealed class Spin : Behaviour
    {
        public float speed;
        /// <summary>
        /// Records that Awake ran, which tells a sleeping template from a live copy.
        /// </summary>
        public bool woke;
        public override void Awake() => woke = true;
    }

    [Fact]
    public void Templates_build_once_asleep_and_clone_awake()
    {
        int builds = 0;
        Templates.Register("Test/Spinner", () =>
        {
            builds++;
            var go = new GameObject("Spinner");
            go.AddComponent<Spin>().speed = 3;
            return go;
        });
        using var host = new HeadlessHost();
        var template = Resources.Load<GameObject>("Test/Spinner")!;
        Assert.False(template.GetComponent<Spin>()!.woke);
        Assert.False(template.activeInHierarchy);
        Assert.Same(template, Resources.Load<GameObject>("Test/Spinner"));
        Assert.Equal(1, builds);

        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.GetComponent<Spin>()!.woke);
        Assert.Equal(3, copy.GetComponent<Spin>()!.speed);
        Assert.Same(template.GetComponent<Spin>(), Resources.Load<Spin>("Test/Spinner"));
        // The template's own Spin has woke false, so this fails if the search ever returns
        // templates.
        Assert.All(EngineObject.FindObjectsOfType<Spin>(), s => Assert.True(s.woke));
    }
}
