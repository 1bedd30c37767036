using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Keyboard and gamepad driving, read through the game's input actions "Throttle", "Brake" and
/// "Steering" (arrows or WASD, a pad's left stick and triggers). A channel counts as held while
/// its control is moved past <see cref="DEAD_ZONE"/>.
/// </summary>
public sealed class DesktopDrive
{
    /// <summary>Sticks and triggers rest a little off zero; below this they leave the screen controls in charge.</summary>
    public const float DEAD_ZONE = 0.1f;

    const string MAP = "Vehicle";

    InputAction? _throttle, _brake, _steering;
    InputActionAsset? _asset;
    bool _warned;

    /// <summary>Steering −1 … +1 and whether a device holds it.</summary>
    public float steer;
    public bool steerHeld;

    /// <summary>Accelerator/brake −1 … +1 (braking wins over throttle) and whether a device holds it.</summary>
    public float acceleratorBrake;
    public bool acceleratorBrakeHeld;

    /// <summary>Finds the actions: the manager's map, else the asset itself (enabled for reading).</summary>
    public void Bind()
    {
        var asset = ZuroManager.inputActions;
        if (asset is null)
        {
            asset = Resources.Load<InputActionAsset>(ZuroManager.INPUT_ACTIONS_PATH);
            if (asset != null && !asset.enabled) asset.Enable();
        }
        if (asset is null || asset == null)
        {
            Warn($"no input actions at '{ZuroManager.INPUT_ACTIONS_PATH}'");
            return;
        }
        _asset = asset;
        var map = asset.FindActionMap(MAP);
        _throttle = map?.FindAction("Throttle");
        _brake = map?.FindAction("Brake");
        _steering = map?.FindAction("Steering");
        if (_throttle is null || _brake is null || _steering is null)
            Warn($"the map '{MAP}' lacks one of \"Throttle\", \"Brake\", \"Steering\"; those controls do nothing");
    }

    public bool bound => _asset is not null;

    /// <summary>Reads this frame's values.</summary>
    public void Read()
    {
        float s = Value(_steering);
        float throttle = Value(_throttle);
        float brake = MathF.Max(Value(_brake), -MathF.Min(throttle, 0f));
        steerHeld = MathF.Abs(s) > DEAD_ZONE;
        steer = steerHeld ? s : 0f;
        if (brake > DEAD_ZONE)
        {
            acceleratorBrakeHeld = true;
            acceleratorBrake = -brake;
        }
        else if (throttle > DEAD_ZONE)
        {
            acceleratorBrakeHeld = true;
            acceleratorBrake = throttle;
        }
        else
        {
            acceleratorBrakeHeld = false;
            acceleratorBrake = 0f;
        }
    }

    static float Value(InputAction? action)
    {
        if (action is null || !action.enabled) return 0f;
        float v = action.ReadFloat();
        return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    }

    void Warn(string text)
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning("[UserInputController] " + text);
    }
}
