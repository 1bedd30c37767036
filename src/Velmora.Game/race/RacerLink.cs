using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One racer: its bike, rider and input controller; relays the controller's commands to the rider.</summary>
public sealed class RacerLink
{
    public MotorbikeController? motorbike;
    public RiderController? rider;
    public InputController? inputController;

    /// <summary>The input controller when it is an AI driver.</summary>
    public AIController? aiController;

    readonly Action<InputCode, float> _onInput;

    public RacerLink() => _onInput = OnInput;

    /// <summary>Sets the bike and rider up for the race and hands them to the input controller.</summary>
    public static RacerLink Create(MotorbikeController bike, int index, Vector3 position, Vector3 direction, RiderController rider, InputController input, bool isPlayer)
    {
        var link = new RacerLink { motorbike = bike, rider = rider };
        bike.InitializePlay(position, direction, isPlayer);
        rider.InitializePlay(bike);
        link.SetInput(index, input);
        return link;
    }

    /// <summary>Hands the racer to another controller; the previous controller's object goes.</summary>
    public void SetInput(int index, InputController input)
    {
        if (inputController != null && inputController != input) ObjectHelper.Remove(inputController.gameObject);
        inputController = input;
        aiController = input as AIController;
        input.onInput = _onInput;
        input.Initialize(index, motorbike);
    }

    public void OnInput(InputCode code, float value)
    {
        var r = rider;
        if (r == null) return;
        switch (code)
        {
            case InputCode.Handle: r.handleTarget = value; break;
            case InputCode.AcceleratorBrake: r.acceleratorBrake = value; break;
        }
    }
}

/// <summary>Start-grid slots: three staggered files behind the start line.</summary>
public static class StartGrid
{
    public static Vector3 GetGridPosition(int index, Vector3 basePosition, Vector3 forward, Vector3 right)
    {
        int row = index / 3, col = index - 3 * row;
        float along = -6f * row + 2f * (row / 2);
        float lateral;
        if (row % 2 == 0)
        {
            (along, lateral) = col switch { 0 => (along - 1f, -6f), 1 => (along - 3f, -2f), _ => (along - 5f, 2f) };
        }
        else
        {
            (along, lateral) = col switch { 0 => (along, -4f), 1 => (along - 2f, 0f), _ => (along - 4f, 4f) };
        }
        return basePosition + forward * (along + 2f) + right * lateral;
    }
}
