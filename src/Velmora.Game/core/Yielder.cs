using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Shared wait objects for routines, so that routines waiting every frame or for common
/// durations allocate nothing per wait. Timed waits are kept per exact duration for the run.
/// </summary>
public sealed class Yielder : SSingleton<Yielder>
{
    [NonSerialized] readonly WaitForFixedUpdate _physicsStep = new();
    [NonSerialized] readonly WaitForEndOfFrame _frameEnd = new();
    [NonSerialized] readonly Dictionary<float, Velmora.Engine.WaitForSeconds> _seconds = new();

    /// <summary>The shared wait for the next physics step.</summary>
    public static WaitForFixedUpdate WaitPhysicsStep => Instance is { } y ? y._physicsStep : new WaitForFixedUpdate();

    /// <summary>The shared wait for the end of the frame.</summary>
    public static WaitForEndOfFrame WaitFrameEnd => Instance is { } y ? y._frameEnd : new WaitForEndOfFrame();

    /// <summary>The shared timed wait (scaled game time) for exactly that many seconds.</summary>
    public static Velmora.Engine.WaitForSeconds WaitSeconds(float seconds)
    {
        // While quitting there is no instance: a plain wait still does the job.
        var y = Instance;
        if (y is null) return new Velmora.Engine.WaitForSeconds(seconds);
        if (!y._seconds.TryGetValue(seconds, out var wait))
        {
            wait = new Velmora.Engine.WaitForSeconds(seconds);
            y._seconds[seconds] = wait;
        }
        return wait;
    }

    /// <summary>The same as <see cref="WaitSeconds"/>.</summary>
    public static Velmora.Engine.WaitForSeconds WaitForSeconds(float seconds) => WaitSeconds(seconds);

    /// <summary>The same as <see cref="WaitFrameEnd"/>.</summary>
    public static WaitForEndOfFrame WaitForEndOfFrame => WaitFrameEnd;
}
