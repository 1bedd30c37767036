namespace Velmora.Engine;

/// <summary>
/// Object templates: builder code registered under a resources path ("Prefab/UI/UI_Lobby").
/// The first load builds the template once, outside every scene (its components do not wake);
/// <see cref="EngineObject.Instantiate{T}(T)"/> then clones it like any object.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<GameObject>> s_builders = new(StringComparer.Ordinal);
    static readonly object s_lock = new();

    public static void Register(string path, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        lock (s_lock) s_builders[Normalize(path)] = build;
    }

    public static bool Exists(string path)
    {
        lock (s_lock) return s_builders.ContainsKey(Normalize(path));
    }

    /// <summary>
    /// Builds a template now, outside every scene like a registered one, without a path: for
    /// templates made from data read at run time. <paramref name="label"/> names it in log lines.
    /// </summary>
    public static GameObject? Build(string label, Func<GameObject> build) => ResourceCache.BuildTemplate(label, build);

    internal static Func<GameObject>? Get(string path)
    {
        lock (s_lock) return s_builders.GetValueOrDefault(Normalize(path));
    }

    internal static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
