namespace Velmora.Engine;

/// <summary>
/// One running world: its scenes, clock, callback lists, routines and systems. The engine's static
/// API (Time, SceneManager, Resources...) reads <see cref="Current"/>. Hosts create one with
/// <see cref="Reset"/>; tests do so for a clean start.
/// </summary>
public sealed class EngineRuntime
{
    static EngineRuntime? s_current;

    public static EngineRuntime Current => s_current ??= new EngineRuntime(new NullBackend());

    /// <summary>Tears the current world down and starts an empty one on the given backend.</summary>
    public static EngineRuntime Reset(IBackend? backend = null)
    {
        s_current?.Shutdown();
        SceneManager.ClearEvents();
        Application.ResetForRuntime();
        InputState.Current = new InputState();
        s_current = new EngineRuntime(backend ?? new NullBackend());
        s_current.Backend.Attach(s_current);
        return s_current;
    }

    internal readonly TimeState TimeState = new();
    internal readonly SceneSystem Scenes = new();
    internal readonly DispatchLists Dispatch = new();
    internal readonly List<Behaviour> PendingStarts = new(64);
    internal readonly Destroyer Destroyer = new();
    internal readonly CoroutineScheduler Coroutines = new();
    internal readonly ResourceCache Resources = new();
    readonly List<EngineSystem> _systems = new();
    readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    bool _quitRaised;

    EngineRuntime(IBackend backend)
    {
        Backend = backend;
    }

    public IBackend Backend { get; }

    /// <summary>Raised when an object's layer changes (physics follows it).</summary>
    public event Action<GameObject>? LayerChanged;

    /// <summary>Raised when a transform's parent or sibling order changes.</summary>
    public event Action<Transform>? ParentChanged;

    internal void RaiseLayerChanged(GameObject go) => LayerChanged?.Invoke(go);
    internal void RaiseParentChanged(Transform t) => ParentChanged?.Invoke(t);

    /// <summary>The system of a type, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _systemsByType[typeof(T)] = created;
        _systems.Add(created);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return created;
    }

    public T? FindSystem<T>() where T : EngineSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>True once a quit was requested; the host stops after the current frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Loads a scene at once, outside the frame (hosts use it to start the first scene).</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!SceneRegistry.Exists(name)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        return Scenes.Perform(name, mode);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Frame(float realDelta, double realtimeNow)
    {
        var t = TimeState;
        t.BeginFrame(realDelta, realtimeNow);
        Backend.BeginFrame();

        long starts = AllocationTrace.Mark();
        Lifecycle.RunPendingStarts(this);
        AllocationTrace.Note(starts, "starts", null);

        // Fixed steps: as many as the scaled time allows; none while time stands still.
        float fixedDt = t.fixedDeltaTime;
        int guard = 0;
        while (t.fixedAccumulator >= fixedDt && guard++ < 64)
        {
            t.fixedAccumulator -= fixedDt;
            t.fixedTime += fixedDt;
            t.inFixedStep = true;
            RunList(DispatchLists.FixedUpdate);
            Coroutines.RunPhase(Coroutine.Wait.FixedUpdate);
            for (int si = 0; si < _systems.Count; si++) Safe(_systems[si], static (x, d) => x.FixedStep(d), fixedDt);
            t.inFixedStep = false;
            Lifecycle.RunPendingStarts(this);
        }
        if (guard >= 64) t.fixedAccumulator = 0;

        RunList(DispatchLists.Update);
        Coroutines.RunMainPhase(t);
        for (int si = 0; si < _systems.Count; si++) Safe(_systems[si], static (x, _) => x.AfterUpdate(), 0f);
        for (int si = 0; si < _systems.Count; si++) Safe(_systems[si], static (x, _) => x.Animate(), 0f);
        RunList(DispatchLists.LateUpdate);
        for (int si = 0; si < _systems.Count; si++) Safe(_systems[si], static (x, _) => x.AfterLateUpdate(), 0f);

        long render = AllocationTrace.Mark();
        Backend.Render();
        AllocationTrace.Note(render, "render", Backend);
        t.renderedFrameCount++;

        Coroutines.RunPhase(Coroutine.Wait.EndOfFrame);
        for (int si = 0; si < _systems.Count; si++) Safe(_systems[si], static (x, _) => x.EndOfFrame(), 0f);
        long end = AllocationTrace.Mark();
        Destroyer.ProcessEndOfFrame();
        Scenes.ProcessEndOfFrame();
        Backend.EndFrame();
        InputState.Current.CommitFrame();
        Debug.FlushFile();
        AllocationTrace.Note(end, "end of frame", null);

        if (QuitRequested) RaiseQuit();
    }

    static void Safe(EngineSystem s, Action<EngineSystem, float> call, float arg)
    {
        long mark = AllocationTrace.Mark();
        try { call(s, arg); }
        catch (Exception e) { Debug.LogException(e); }
        AllocationTrace.Note(mark, "system", s);
    }

    void RunList(int kind)
    {
        var list = Dispatch[kind];
        // Added during the pass: already started behaviours run this frame too; removals leave holes.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null) continue;
            long mark = AllocationTrace.Mark();
            try
            {
                switch (kind)
                {
                    case DispatchLists.Update: b.Update(); break;
                    case DispatchLists.LateUpdate: b.LateUpdate(); break;
                    case DispatchLists.FixedUpdate: b.FixedUpdate(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e, b); }
            AllocationTrace.Note(mark, "behaviour", b);
        }
        list.Compact();
    }

    /// <summary>The backend calls this after drawing the cameras: systems draw their overlays (the canvas).</summary>
    public void DrawOverlays(ICanvasPainter painter)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            long mark = AllocationTrace.Mark();
            try { _systems[i].DrawOverlay(painter); }
            catch (Exception e) { Debug.LogException(e); }
            AllocationTrace.Note(mark, "overlay", _systems[i]);
        }
        RunGui(painter);
    }

    /// <summary>The immediate-mode pass: every started, enabled behaviour with an OnGUI, on top of the canvas.</summary>
    void RunGui(ICanvasPainter painter)
    {
        var list = Dispatch[DispatchLists.GUI];
        if (list.Count == 0) return;
        var gui = GetSystem<ImmediateGui>();
        gui.BeginPass(painter);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b is null) continue;
                try { b.OnGUI(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
        finally { gui.EndPass(); }
        list.Compact();
    }

    /// <summary>The application lost or regained focus or was minimised: OnApplicationPause and OnApplicationFocus.</summary>
    public void RaisePause(bool paused)
    {
        Application.isFocused = !paused;
        Application.RaiseFocusChanged(!paused);
        var list = Dispatch[DispatchLists.AppEvents];
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null) continue;
            try { b.OnApplicationFocus(!paused); } catch (Exception e) { Debug.LogException(e, b); }
            try { b.OnApplicationPause(paused); } catch (Exception e) { Debug.LogException(e, b); }
        }
        list.Compact();
    }

    /// <summary>The orderly quit: the quitting event, then OnApplicationQuit on every behaviour, once.</summary>
    public void RaiseQuit()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        QuitRequested = true;
        Application.RaiseQuitting();
        var list = Dispatch[DispatchLists.AppEvents];
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null) continue;
            try { b.OnApplicationQuit(); } catch (Exception e) { Debug.LogException(e, b); }
        }
        PlatformPrefs.Save();
    }

    void Shutdown()
    {
        foreach (var s in _systems)
        {
            try { s.Shutdown(); } catch (Exception e) { Debug.LogException(e); }
        }
        try { Backend.Detach(); } catch (Exception e) { Debug.LogException(e); }
        // A replaced world is gone: statics that still point into it must read its objects as none.
        Scenes.Abandon();
        Resources.Abandon();
    }
}
