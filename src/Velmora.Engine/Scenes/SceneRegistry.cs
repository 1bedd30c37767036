namespace Velmora.Engine;

/// <summary>Scenes are built in code: each name maps to a builder that creates the scene's objects.</summary>
public static class SceneRegistry
{
    static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    static readonly object s_lock = new();

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (s_lock) s_builders[name] = build;
    }

    public static bool Exists(string name)
    {
        lock (s_lock) return s_builders.ContainsKey(name);
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (s_lock) return s_builders.Keys.ToArray(); }
    }

    internal static Action<Scene>? Get(string name)
    {
        lock (s_lock) return s_builders.GetValueOrDefault(name);
    }
}
