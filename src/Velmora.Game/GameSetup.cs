using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Registers the game's scenes and templates with the engine, once per process.</summary>
public static class GameSetup
{
    static bool s_registered;
    static readonly object s_lock = new();

    /// <summary>The scene the executable starts.</summary>
    public const string FirstScene = "Bootstrap";

    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
            SceneRegistry.Register(FirstScene, BuildBootstrap);
        }
    }

    static void BuildBootstrap(Scene scene)
    {
        var go = new GameObject("Bootstrap");
        go.AddComponent<BootMarker>();
    }
}

/// <summary>Says that the game is up; replaced by the real start-up sequence.</summary>
internal sealed class BootMarker : Behaviour
{
    public override void Start() => Debug.Log("[Velmora] started");
}
