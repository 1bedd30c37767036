using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The driver of an AI racer's bike. Its bike model tells it about other bikes it touches or
/// nears; the driving itself comes with the AI racers. Its commands go out like the player's.
/// </summary>
public class AIController : InputController
{
    public const string TEMPLATE_PATH = "Prefab/InGame/AIController";

    public static void Register() => Templates.Register(TEMPLATE_PATH, static () =>
    {
        var go = new GameObject(nameof(AIController));
        go.AddComponent<AIController>();
        return go;
    });

    /// <summary>Added to the driver's corner speed limits on this track (km/h).</summary>
    public float cornerTopSpeedOffset;

    /// <summary>The other bike last met, and how many times one was met.</summary>
    [NonSerialized] public Transform? otherMotorbike;
    [NonSerialized] public int otherMotorbikeEnterCount;

    public virtual void OnOtherMotorbikeEnter(Transform other)
    {
        otherMotorbike = other;
        otherMotorbikeEnterCount++;
    }

    public virtual void OnOtherMotorbikeEnterStay(Transform other) => otherMotorbike = other;
}
