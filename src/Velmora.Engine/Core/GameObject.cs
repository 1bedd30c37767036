/*
 * Ties a transform and a list of components together as one scene object and answers searches over
 * that list, its children and its parents. Construction creates the transform, registers the
 * object as a root of a scene and only then takes components. Adding a component hands it to
 * Lifecycle at once, except on the cloner's path, which only attaches it. The object's own flag is
 * kept apart from activeCache, the cached state in the hierarchy, and the searches skip components
 * marked destroyed.
 */
namespace Velmora.Engine;

/// <summary>A scene object: a transform, a list of components, a name, tag, layer and active flag.</summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    /// <summary>
    /// The effective state, cached so that reads need not climb the parents. Destroyer also writes
    /// it, so a change to _activeSelf alone does not take effect.
    /// </summary>
    internal bool activeCache;
    int _layer;
    string _tag = "Untagged";
    internal Scene? sceneRef;

    public Transform transform { get; }

    public GameObject() : this("New Game Object") { }

    /// <summary>Creates an object in the scene being built or, outside a build, in the active scene.</summary>
    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        // The scene comes before the components, because AddComponent notifies Lifecycle, which
        // then finds the object in its scene with activeCache set. In a scene that is not live the
        // object starts inactive even though activeSelf is true.
        var scene = EngineRuntime.Current.Scenes.CreationScene;
        scene.AddRoot(this);
        activeCache = _activeSelf && scene.live;
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>Used by the cloner: an object not yet in any scene, filled in before it wakes.</summary>
    internal GameObject(string name, Scene holding, bool activeSelf)
    {
        this.name = name;
        _activeSelf = activeSelf;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        holding.AddRoot(this);
        // Stays false even when activeSelf is true, so the copy counts as inactive while it is
        // being filled.
        activeCache = false;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => activeCache && !destroyed;

    public int layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            if (_layer == value) return;
            _layer = value;
            EngineRuntime.Current.RaiseLayerChanged(this);
        }
    }

    public string tag
    {
        get => _tag;
        // Null and empty both fall back to the default, so the tag is never null.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>
    /// Ordinal comparison is case-sensitive: "player" does not match "Player".
    /// </summary>
    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    public Scene scene => sceneRef ?? throw new InvalidOperationException("object has no scene");

    internal IReadOnlyList<Component> components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        // Set before the refresh, which takes only the object and so has to read the new value
        // from it.
        _activeSelf = value;
        Lifecycle.RefreshHierarchy(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Checked up front, so a wrong type gives a clear argument error instead of a failed
        // construction or cast.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("an object has exactly one Transform", nameof(type));
        // nonPublic also accepts a private parameterless constructor; a type without any
        // parameterless constructor throws here.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        if (c is Transform) throw new ArgumentException("an object has exactly one Transform");
        // The component is attached and listed before Lifecycle hears of it, so code run from
        // there can already reach its gameObject and find it with GetComponent.
        c.Attach(this);
        _components.Add(c);
        Lifecycle.OnComponentAdded(this, c);
    }

    /// <summary>Adds an already constructed component without waking it (the cloner wakes the whole copy at once).</summary>
    internal void AttachForClone(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface or a base type; since
    /// the transform is added first, asking for Component yields the transform.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        // A real null test is enough, because GetComponent has already passed over destroyed
        // components.
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents are dropped, so a caller can reuse one list between calls.
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, not just of itself.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: the first child's entire subtree is searched before the second child.
        foreach (var child in transform.childList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Cleared here and not in Collect, which calls itself for each child and would wipe what
        // was already found.
        results.Clear();
        Collect(this, includeInactive, results);

        static void Collect(GameObject go, bool includeInactive, List<T> results)
        {
            if (!includeInactive && !go.activeInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && !c.destroyed) results.Add(t);
            foreach (var child in go.transform.childList) Collect(child.gameObject, includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // The search starts at the object itself, then climbs to the root.
        for (var t = transform; t is not null; t = t.parentRaw)
        {
            var go = t.gameObject;
            // Skips this level but keeps climbing, since a parent can be active while its child is
            // not. From an inactive child under an active parent, the parent's component is still
            // found.
            if (!includeInactive && !go.activeInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // Results run from the nearest object up to the root, and in component order within each.
        for (var t = transform; t is not null; t = t.parentRaw)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T found && !c.destroyed) result.Add(found);
        }
        return result.ToArray();
    }

    // ---- finding ----

    /// <summary>An active object by name, or a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => SceneQueries.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => SceneQueries.FindWithTag(tag);

    /// <summary>
    /// Gives the same result as FindWithTag; both forward to one query.
    /// </summary>
    public static GameObject? FindGameObjectWithTag(string tag) => SceneQueries.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneQueries.FindAllWithTag(tag);
}
