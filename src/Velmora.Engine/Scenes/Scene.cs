/*
 * Keeps a scene's root objects in order, with flags that SceneSystem and SceneManager check before
 * activating or unloading it. Membership is held twice, in the roots list and in each object's
 * sceneRef; AddRoot sets both for the root alone, and SceneOps carries the reference down to its
 * descendants.
 */
namespace Velmora.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    static int s_nextHandle;
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, bool live, bool kept = false, bool template = false)
    {
        this.name = name;
        this.live = live;
        this.kept = kept;
        this.template = template;
        handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    /// <summary>Objects in a live scene run their callbacks; a scene being built or a template store does not.</summary>
    internal bool live;
    /// <summary>
    /// Either this or template makes SetActiveScene return false and Unload do nothing.
    /// </summary>
    internal bool kept;
    internal bool template;

    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public void GetRootGameObjects(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(roots);
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
        go.sceneRef = this;
    }

    /// <summary>
    /// Leaves go.sceneRef as it was; MoveToKept then overwrites it through AddRoot.
    /// </summary>
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>
    /// The index counts positions after the removal: in A, B, C, moving A to 2 gives B, C, A, and 9
    /// clamps to the same.
    /// </summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

internal static class SceneOps
{
    public static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.sceneRef = scene;
        foreach (var child in go.transform.childList) SetSceneRecursive(child.gameObject, scene);
    }
}
