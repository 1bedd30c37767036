using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// An on-demand manager: <see cref="NewInstance(string?, bool)"/> finds it by its type's name in
/// the loaded scenes, else clones it from a template, else makes it on a new scene object. Each
/// manager keeps its own static instance and calls NewInstance when that is empty.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    static readonly RunLocal<bool> s_quitting = new();

    /// <summary>Set when the application quits; from then on NewInstance returns null.</summary>
    public static bool applicationIsQuitting
    {
        get => s_quitting.Value;
        set => s_quitting.Value = value;
    }

    /// <summary>The instance found by name, cloned from <paramref name="path"/> or made; null while quitting.</summary>
    public static T? NewInstance(string? path, bool keep)
    {
        ApplicationState.EnsureHooked();
        if (applicationIsQuitting) return null;
        string name = typeof(T).Name;
        GameObject? go = null;
        var existing = GameObject.Find(name);
        if (existing != null && existing.GetComponent<T>() != null) go = existing;
        if (go == null && !string.IsNullOrEmpty(path))
        {
            go = ObjectHelper.CloneResource(path, false);
            if (go == null) Debug.LogError($"[{name}] nothing to clone at '{path}': a bare {name} is made instead");
        }
        go ??= new GameObject(name);
        // A template without the component still serves: give it one.
        var component = go.GetComponent<T>() ?? (T)go.AddComponent(typeof(T));
        if (keep) ObjectHelper.KeepAcrossScenes(go);
        component.OnNewInstance();
        return component;
    }

    public static T? NewInstance(bool keep) => NewInstance(null, keep);

    /// <summary>
    /// The manager's own instance in <paramref name="slot"/>; when that is empty or destroyed, a new
    /// one from <see cref="NewInstance(string?, bool)"/> is kept there. Null while quitting.
    /// </summary>
    protected static T? Kept(RunLocal<T?> slot, string? path = null, bool keep = true)
    {
        var i = slot.Value;
        if (i == null) slot.Value = i = NewInstance(path, keep);
        return i == null ? null : i;
    }

    /// <summary>Called on every instance that NewInstance hands out.</summary>
    protected virtual void OnNewInstance() { }

    /// <summary>Does nothing: reading a manager's accessor and calling this makes sure it exists.</summary>
    public void Alive() { }

    /// <summary>Managers that handle the quit themselves call this base first.</summary>
    public override void OnApplicationQuit() => applicationIsQuitting = true;
}
