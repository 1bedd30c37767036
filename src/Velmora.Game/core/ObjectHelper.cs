using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Cloning, loading, finding, removing and keeping scene objects.</summary>
public static class ObjectHelper
{
    /// <summary>A copy of <paramref name="template"/>; unless <paramref name="keepEngineName"/>, named exactly like it.</summary>
    public static GameObject Clone(GameObject template, bool keepEngineName = false)
    {
        var clone = EngineObject.Instantiate(template);
        if (!keepEngineName) clone.name = template.name;
        return clone;
    }

    /// <summary>A copy of <paramref name="template"/>, returning its <typeparamref name="T"/> component (or null).</summary>
    public static T? Clone<T>(GameObject template, bool keepEngineName = false) where T : class
        => Clone(template, keepEngineName).GetComponent<T>();

    /// <summary>A copy of the component's object, returning the copy's matching component.</summary>
    public static T Clone<T>(T template, bool keepEngineName = false) where T : Component
    {
        var clone = EngineObject.Instantiate(template);
        if (!keepEngineName) clone.gameObject.name = template.gameObject.name;
        return clone;
    }

    /// <summary>A copy of the object template at a resources path, or null when nothing loads there.</summary>
    public static GameObject? CloneResource(string path, bool keepEngineName = false)
    {
        var template = Resources.Load<GameObject>(path);
        return template == null ? null : Clone(template, keepEngineName);
    }

    public static T? CloneResource<T>(string path, bool keepEngineName = false) where T : class
    {
        var clone = CloneResource(path, keepEngineName);
        return clone == null ? null : clone.GetComponent<T>();
    }

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Remove(EngineObject? obj) => EngineObject.Destroy(obj);

    /// <summary>Destroys at once.</summary>
    public static void RemoveImmediate(EngineObject? obj) => EngineObject.DestroyImmediate(obj);

    public static void KeepAcrossScenes(EngineObject? obj) => EngineObject.DontDestroyOnLoad(obj);

    /// <summary>The active scene object with that name (or path "a/b"), or null.</summary>
    public static GameObject? FindObject(string name)
    {
        var go = GameObject.Find(name);
        return go == null ? null : go;
    }

    /// <summary>The <typeparamref name="T"/> component of the named active object, or null.</summary>
    public static T? FindObjectComponent<T>(string name) where T : class
    {
        var go = FindObject(name);
        return go == null ? null : go.GetComponent<T>();
    }
}
