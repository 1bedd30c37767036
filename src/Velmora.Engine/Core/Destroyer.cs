/*
 * Takes engine objects out of the world, either from a queue drained at the end of the frame or
 * directly through DestroyNow. For a game object the order is fixed: deactivate the subtree, call
 * OnDestroy down through it, unlink the top object from its parent or scene, then set the
 * destroyed flags. The flags come last because a destroyed object compares equal to null, and
 * callbacks still need to reach its components and children.
 */
namespace Velmora.Engine;

/// <summary>Destruction: at the end of the frame, after a delay, or at once.</summary>
internal sealed class Destroyer
{
    readonly List<(EngineObject obj, double at)> _pending = new();

    public void Schedule(EngineObject obj, float delay)
    {
        // Negative infinity is earlier than any clock value, so a zero or negative delay is due at
        // the next pass. With the clock at 10, a delay of 2 gives 12, and the entry waits until
        // the clock reaches 12.
        double at = delay > 0f ? Time.timeAsDouble + delay : double.NegativeInfinity;
        _pending.Add((obj, at));
    }

    public void ProcessEndOfFrame()
    {
        if (_pending.Count == 0) return;
        double now = Time.timeAsDouble;
        // Destroying can schedule more destruction: keep looping over what is due.
        for (int i = 0; i < _pending.Count; i++)
        {
            var (obj, at) = _pending[i];
            if (at > now) continue;
            // The entry leaves the list before its callbacks run, and stepping i back keeps the
            // entry that slides into this index from being skipped.
            _pending.RemoveAt(i);
            i--;
            DestroyNow(obj);
        }
    }

    public static void DestroyNow(EngineObject obj)
    {
        // The same object can be queued twice; the later entry ends here.
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Transform is itself a Component, so this case must stand before the general one.
            case Transform t:
                Debug.LogError($"[Destroy] a Transform cannot be destroyed; destroy its GameObject '{t.name}' instead");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    static void DestroyGameObject(GameObject go)
    {
        // Leave the hierarchy inactive first so OnDisable runs while everything is still there.
        if (go.activeCache) DeactivateForDestroy(go);
        CallOnDestroy(go);
        var parent = go.transform.parentRaw;
        if (parent is not null) parent.childList.Remove(go.transform);
        else go.sceneRef?.RemoveRoot(go);
        MarkDestroyed(go);
    }

    static void DeactivateForDestroy(GameObject go)
    {
        var comps = go.components;
        // Cleared first, so code run by Disable already reads activeInHierarchy as false.
        go.activeCache = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                Lifecycle.Disable(b);
                b.StopAllCoroutines();
            }
            else
            {
                c.RaiseSystemActiveChanged(false);
            }
        }
        // Walks a copy, because callbacks may move or remove children.
        foreach (var child in go.transform.childList.ToArray())
            if (child.gameObject.activeCache) DeactivateForDestroy(child.gameObject);
    }

    static void CallOnDestroy(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed) continue;
            if (c is Behaviour b)
            {
                b.StopAllCoroutines();
                // A behaviour that never awoke gets no OnDestroy. An exception is logged, so the
                // remaining components still get their turn.
                if (b.awoken)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Debug.LogException(e, b); }
                }
            }
            c.RaiseSystemDestroy();
        }
        foreach (var child in go.transform.childList.ToArray()) CallOnDestroy(child.gameObject);
    }

    internal static void MarkAbandoned(GameObject go) => MarkDestroyed(go);

    static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        go.activeCache = false;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.transform.childList) MarkDestroyed(child.gameObject);
    }

    static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Lifecycle.Disable(b);
            b.StopAllCoroutines();
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
        c.RaiseSystemDestroy();
        c.gameObject.RemoveComponentEntry(c);
        c.destroyed = true;
    }
}
