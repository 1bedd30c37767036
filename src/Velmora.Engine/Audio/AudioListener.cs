namespace Velmora.Engine;

/// <summary>
/// The ears of the scene: placed sources fade and pan relative to the active listener's
/// transform. The master volume and the global pause belong to the running world.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of every sound, 0..1.</summary>
    public static float volume
    {
        get => EngineRuntime.Current.GetSystem<AudioSystem>().masterVolume;
        set => EngineRuntime.Current.GetSystem<AudioSystem>().masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Holds every source (except those that ignore it) where it is, until set back.</summary>
    public static bool pause
    {
        get => EngineRuntime.Current.GetSystem<AudioSystem>().paused;
        set => EngineRuntime.Current.GetSystem<AudioSystem>().paused = value;
    }

    private protected override void OnSystemActiveChanged(bool active)
    {
        var sys = EngineRuntime.Current.GetSystem<AudioSystem>();
        if (active) sys.AddListener(this);
        else sys.RemoveListener(this);
    }

    private protected override void OnSystemDestroy() => EngineRuntime.Current.FindSystem<AudioSystem>()?.RemoveListener(this);
}
