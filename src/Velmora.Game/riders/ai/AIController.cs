using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The driver of an AI racer's bike. Its bike model tells it about other bikes it touches or
/// nears; the driving itself comes with the AI racers. Its commands go out like the player's.
/// </summary>
public class AIController : InputController
{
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
