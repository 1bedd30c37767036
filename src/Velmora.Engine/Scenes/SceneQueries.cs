/*
 * Searches the loaded scenes and the kept scene for objects by component type, name, path or tag.
 * All but the path lookup go through All, which runs Walk lazily over the roots of each scene, so
 * a search for one result stops at its first match. Loaded scenes come before the kept one and a
 * parent before its children, which decides the winner among several matches.
 */
namespace Velmora.Engine;

/// <summary>Finding objects across the loaded scenes (and the kept scene).</summary>
internal static class SceneQueries
{
    static IEnumerable<Scene> LiveScenes()
    {
        var sys = EngineRuntime.Current.Scenes;
        foreach (var s in sys.Loaded) yield return s;
        yield return sys.Kept;
    }

    static IEnumerable<GameObject> All(bool includeInactive)
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    /// <summary>
    /// Goes depth first. A destroyed object, or an inactive one when those are not wanted, ends its
    /// branch, so its children are not visited either. The child list is copied so that it may
    /// change while the iterator is suspended.
    /// </summary>
    static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.destroyed) yield break;
        if (!includeInactive && !go.activeInHierarchy) yield break;
        yield return go;
        foreach (var child in go.transform.childList.ToArray())
            foreach (var d in Walk(child.gameObject, includeInactive))
                yield return d;
    }

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Without includeInactive a disabled Behaviour is passed over too; other components have
        // no such test.
        foreach (var go in All(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return t;
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in All(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) list.Add(t);
        return list.ToArray();
    }

    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // "/A/B/C" looks for an active root "A" and hands "B/C" to its transform; "/A" matches
            // a root only. If one root lacks the rest, the next root of that name is tried.
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var scene in LiveScenes())
                foreach (var root in scene.roots)
                {
                    if (root.name != rootName || !root.activeInHierarchy) continue;
                    if (slash < 0) return root;
                    var t = root.transform.Find(trimmed[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in All(false))
            if (go.name == nameOrPath) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in All(false))
            if (go.CompareTag(tag)) return go;
        return null;
    }

    public static GameObject[] FindAllWithTag(string tag) => All(false).Where(g => g.CompareTag(tag)).ToArray();
}
