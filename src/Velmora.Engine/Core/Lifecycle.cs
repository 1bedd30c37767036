/*
 * Turns changes of activity and enabled state into component callbacks. RefreshHierarchy first
 * settles activeCache for a whole subtree, then wakes, enables or disables the components of the
 * objects that changed, while OnComponentAdded and RefreshBehaviour do the same for one component.
 * The flags awoken, systemActive, startQueued and started keep callbacks from repeating when one
 * triggers another. Enable queues a behaviour's first Start, and RunPendingStarts later calls it
 * and adds the behaviour to dispatch.
 */
namespace Velmora.Engine;

/// <summary>Activation, enabling and waking of components: Awake, OnEnable, Start and OnDisable.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// A stack, because a callback may re-enter RefreshHierarchy while an outer pass still iterates
    /// its own list.
    /// </summary>
    [ThreadStatic] static Stack<List<GameObject>>? t_listPool;

    static List<GameObject> RentList()
    {
        // Created on first use because an initializer on a ThreadStatic field runs for one thread
        // only.
        t_listPool ??= new Stack<List<GameObject>>();
        return t_listPool.Count > 0 ? t_listPool.Pop() : new List<GameObject>(16);
    }

    static void ReturnList(List<GameObject> list)
    {
        list.Clear();
        t_listPool!.Push(list);
    }

    public static void OnComponentAdded(GameObject go, Component c)
    {
        if (!go.activeCache) return;
        if (c is Behaviour b)
        {
            Wake(b);
            // Awake may have disabled or destroyed the behaviour or deactivated its object, so all
            // three are checked again.
            if (b.enabled && go.activeCache && !b.destroyed) Enable(b);
        }
        else
        {
            c.RaiseSystemActiveChanged(true);
        }
    }

    /// <summary>Recomputes the activity of an object and its children after SetActive, a parent or a scene change.</summary>
    public static void RefreshHierarchy(GameObject go)
    {
        var changed = RentList();
        try
        {
            // Every activeCache in the subtree is updated before the first callback, so callbacks
            // see the settled state.
            Collect(go, changed);
            if (changed.Count == 0) return;
            foreach (var g in changed)
            {
                if (g.destroyed) continue;
                bool active = g.activeCache;
                var comps = g.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c.destroyed) continue;
                    // Activity may flip again inside a callback; act on the current state.
                    if (g.activeCache != active) break;
                    if (c is Behaviour b)
                    {
                        if (active)
                        {
                            Wake(b);
                            if (b.enabled && g.activeCache && !b.destroyed) Enable(b);
                        }
                        else
                        {
                            Disable(b);
                            // Only deactivating the object stops coroutines; RefreshBehaviour
                            // leaves them alone when just the behaviour is disabled.
                            b.StopAllCoroutines();
                        }
                    }
                    else
                    {
                        c.RaiseSystemActiveChanged(active);
                    }
                }
            }
        }
        finally
        {
            ReturnList(changed);
        }
    }

    static void Collect(GameObject go, List<GameObject> changed)
    {
        var parent = go.transform.parentRaw;
        bool parentActive = parent is not null ? parent.gameObject.activeCache : go.sceneRef?.live ?? false;
        bool now = go.activeSelf && parentActive && !go.destroyed;
        // Descendants depend on this object only through its activity, so an unchanged result ends
        // the work here.
        if (now == go.activeCache) return;
        SetSubtree(go, now, changed);
    }

    static void SetSubtree(GameObject go, bool parentActive, List<GameObject> changed)
    {
        bool now = go.activeSelf && parentActive && !go.destroyed;
        if (now == go.activeCache) return;
        go.activeCache = now;
        // Parents are added before their children, so their callbacks come first.
        changed.Add(go);
        foreach (var child in go.transform.childList) SetSubtree(child.gameObject, now, changed);
    }

    public static void RefreshBehaviour(Behaviour b)
    {
        if (!b.gameObject.activeCache) return;
        if (b.enabled)
        {
            Wake(b);
            Enable(b);
        }
        else
        {
            Disable(b);
        }
    }

    static void Wake(Behaviour b)
    {
        if (b.awoken) return;
        // Set before the call, so neither a nested Wake nor an exception leads to a second Awake.
        b.awoken = true;
        try { b.Awake(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    static void Enable(Behaviour b)
    {
        if (b.systemActive || b.destroyed) return;
        b.systemActive = true;
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e, b); }
        // OnEnable may have disabled the behaviour again; registering it now would leave it in
        // dispatch after Disable had removed it.
        if (!b.systemActive) return;
        b.RaiseSystemActiveChanged(true);
        var rt = EngineRuntime.Current;
        // Pause and quit reach every enabled behaviour, started or not.
        if ((b.callbacks & CallbackFlags.AppEvents) != 0) rt.Dispatch[DispatchLists.AppEvents].Add(b);
        if (!b.started)
        {
            // Switching off and on before Start must not queue the behaviour twice.
            if (!b.startQueued)
            {
                b.startQueued = true;
                rt.PendingStarts.Add(b);
            }
        }
        else
        {
            rt.Dispatch.Add(b);
        }
    }

    public static void Disable(Behaviour b)
    {
        if (!b.systemActive) return;
        b.systemActive = false;
        EngineRuntime.Current.Dispatch.Remove(b);
        b.RaiseSystemActiveChanged(false);
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    /// <summary>Calls Start on every behaviour waiting for it; those enabled meanwhile are handled in the same pass.</summary>
    public static void RunPendingStarts(EngineRuntime rt)
    {
        var list = rt.PendingStarts;
        // Count is read again each turn, so behaviours queued by a Start are reached too.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // Cleared even if the behaviour is skipped below, so a later Enable can queue it
            // again.
            b.startQueued = false;
            if (b.destroyed || !b.systemActive || b.started) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { Debug.LogException(e, b); }
            if (b.systemActive && !b.destroyed) rt.Dispatch.Add(b);
        }
        list.Clear();
    }
}
