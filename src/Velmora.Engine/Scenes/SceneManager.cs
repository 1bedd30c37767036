namespace Velmora.Engine;

/// <summary>Loads and unloads scenes by name, single or additive, at once or over frames.</summary>
public static class SceneManager
{
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    static SceneSystem Sys => EngineRuntime.Current.Scenes;

    public static Scene GetActiveScene() => Sys.Active;

    public static bool SetActiveScene(Scene scene)
    {
        if (scene is null || !scene.isLoaded || scene.kept || scene.template) return false;
        var old = Sys.Active;
        Sys.Active = scene;
        if (!ReferenceEquals(old, scene)) activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    public static int sceneCount => Sys.Loaded.Count;

    public static Scene GetSceneAt(int index) => Sys.Loaded[index];

    public static Scene? GetSceneByName(string name) => Sys.Loaded.FirstOrDefault(s => s.name == name);

    /// <summary>Loads a scene at the end of this frame: from the next frame on, its objects are there.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!SceneRegistry.Exists(name))
        {
            Debug.LogError($"[SceneManager] no scene named '{name}' is registered");
            return;
        }
        Sys.Queue(new PendingLoad(name, mode, null, 0));
    }

    /// <summary>Loads a scene over a few frames; the operation reports progress and completes when the scene is in.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        if (!SceneRegistry.Exists(name))
        {
            Debug.LogError($"[SceneManager] no scene named '{name}' is registered");
            op.Complete();
            return op;
        }
        Sys.Queue(new PendingLoad(name, mode, op, AsyncLoadFrames));
        return op;
    }

    /// <summary>Frames an asynchronous load takes to reach 0.9.</summary>
    internal const int AsyncLoadFrames = 3;

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        return scene is null ? AsyncOperation.Done() : UnloadSceneAsync(scene);
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        Sys.QueueUnload(scene, op);
        return op;
    }

    internal static void MoveToKeptScene(GameObject root) => Sys.MoveToKept(root);

    internal static void RaiseLoaded(Scene s, LoadSceneMode m)
    {
        try { sceneLoaded?.Invoke(s, m); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void RaiseUnloaded(Scene s)
    {
        try { sceneUnloaded?.Invoke(s); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void RaiseActiveChanged(Scene a, Scene b)
    {
        try { activeSceneChanged?.Invoke(a, b); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Drops every listener: a fresh runtime starts with none.</summary>
    internal static void ClearEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }
}

internal sealed record PendingLoad(string Name, LoadSceneMode Mode, AsyncOperation? Op, int FramesLeft)
{
    public int FramesLeft { get; set; } = FramesLeft;
}

/// <summary>The runtime's scenes: loaded ones, the kept-across-loads scene and the template store.</summary>
internal sealed class SceneSystem
{
    readonly List<PendingLoad> _pending = new();
    readonly List<(Scene scene, AsyncOperation op)> _unloads = new();
    Scene? _building;

    public readonly List<Scene> Loaded = new();
    public readonly Scene Kept = new("DontDestroyOnLoad", live: true, kept: true);
    public readonly Scene Templates = new("Templates", live: false, template: true);
    public readonly Scene Limbo = new("Limbo", live: false, template: true);
    public Scene Active;

    public SceneSystem()
    {
        Active = new Scene("", live: true);
        Loaded.Add(Active);
    }

    /// <summary>Where new objects go: the scene being built, the template store during a template build, or the active scene.</summary>
    public Scene CreationScene => _building ?? Active;

    public IDisposable BuildInto(Scene scene)
    {
        var previous = _building;
        _building = scene;
        return new Restore(this, previous);
    }

    sealed class Restore(SceneSystem sys, Scene? previous) : IDisposable
    {
        public void Dispose() => sys._building = previous;
    }

    public void Queue(PendingLoad load) => _pending.Add(load);

    public void QueueUnload(Scene scene, AsyncOperation op) => _unloads.Add((scene, op));

    public bool HasPending => _pending.Count > 0 || _unloads.Count > 0;

    public void MoveToKept(GameObject root)
    {
        if (root.sceneRef == Kept) return;
        bool wasLive = root.sceneRef?.live ?? false;
        root.sceneRef?.RemoveRoot(root);
        Kept.AddRoot(root);
        SceneOps.SetSceneRecursive(root, Kept);
        if (!wasLive) Lifecycle.RefreshHierarchy(root);
    }

    /// <summary>Runs at the end of a frame: advances asynchronous loads and performs the due ones.</summary>
    public void ProcessEndOfFrame()
    {
        for (int i = 0; i < _unloads.Count; i++)
        {
            var (scene, op) = _unloads[i];
            Unload(scene);
            op.Complete();
        }
        _unloads.Clear();

        for (int i = 0; i < _pending.Count; i++)
        {
            var load = _pending[i];
            if (load.Op is { } op)
            {
                if (load.FramesLeft > 0)
                {
                    load.FramesLeft--;
                    op.progress = 0.9f * (1f - load.FramesLeft / (float)SceneManager.AsyncLoadFrames);
                    continue;
                }
                op.progress = 0.9f;
                if (!op.allowSceneActivation) continue;
            }
            _pending.RemoveAt(i);
            i--;
            Perform(load.Name, load.Mode);
            load.Op?.Complete();
            // A single load replaces everything; later requests of this frame apply on top of it.
        }
    }

    /// <summary>Loads at once (used by the loop and by hosts that start a scene directly).</summary>
    public Scene Perform(string name, LoadSceneMode mode)
    {
        var build = SceneRegistry.Get(name);
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in Loaded.ToArray()) Unload(s, replaceActive: false);
        }
        var scene = new Scene(name, live: false);
        Loaded.Add(scene);
        var oldActive = Active;
        if (mode == LoadSceneMode.Single || !Active.isLoaded) Active = scene;
        using (BuildInto(scene))
        {
            try { build?.Invoke(scene); }
            catch (Exception e) { Debug.LogError($"[SceneManager] building scene '{name}' failed: {e}"); }
        }
        scene.live = true;
        foreach (var root in scene.roots.ToArray()) Lifecycle.RefreshHierarchy(root);
        if (!ReferenceEquals(oldActive, Active)) SceneManager.RaiseActiveChanged(oldActive, Active);
        SceneManager.RaiseLoaded(scene, mode);
        return scene;
    }

    /// <summary>The runtime is torn down: every object it holds reads as destroyed, without callbacks.</summary>
    public void Abandon()
    {
        foreach (var scene in Loaded.Append(Kept).Append(Templates).Append(Limbo))
            foreach (var root in scene.roots) Destroyer.MarkAbandoned(root);
    }

    void Unload(Scene scene, bool replaceActive = true)
    {
        if (!scene.isLoaded || scene.kept || scene.template) return;
        foreach (var root in scene.roots.ToArray()) Destroyer.DestroyNow(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        scene.live = false;
        Loaded.Remove(scene);
        if (replaceActive && ReferenceEquals(Active, scene))
        {
            Active = Loaded.Count > 0 ? Loaded[0] : new Scene("", live: true);
            if (!Loaded.Contains(Active)) Loaded.Add(Active);
        }
        SceneManager.RaiseUnloaded(scene);
    }
}
