using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The common base of everything that drives a racer: the player's controls and the AI driver.
/// It sends (code, value) commands to <see cref="onInput"/>, normally the racer's link to its rider.
/// </summary>
public class InputController : Behaviour
{
    /// <summary>Receives every command.</summary>
    [NonSerialized] public Action<InputCode, float>? onInput;

    /// <summary>Sets the controller up for the racer at <paramref name="index"/> riding <paramref name="bike"/>.</summary>
    public virtual void Initialize(int index, MotorbikeController? bike)
    {
        Debug.Log(index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + ModelName(bike));
    }

    /// <summary>Sends one command to the listener, if there is one.</summary>
    protected void Emit(InputCode code, float value) => onInput?.Invoke(code, value);

    static string ModelName(MotorbikeController? bike)
    {
        if (bike == null) return "";
        if (bike.model != null) return bike.model.name;
        return bike.modelOriginal != null ? bike.modelOriginal.name : "";
    }
}
