namespace Velmora.Game;

/// <summary>
/// What an input controller tells its racer. <see cref="AcceleratorBrake"/> carries −1 (full
/// brake) … +1 (full throttle); <see cref="Handle"/> carries −1 (full left) … +1 (full right).
/// </summary>
public enum InputCode
{
    Start = 0,
    Escape = 1,
    AcceleratorBrake = 2,
    Handle = 3,
}
