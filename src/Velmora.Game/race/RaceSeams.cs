namespace Velmora.Game;

/// <summary>
/// What the bikes ask of the race set-up: the kind of race being run and the player's bike.
/// </summary>
public static class RaceSeams
{
    static readonly RunLocal<RaceMode> s_raceMode = new(() => RaceMode.CLASSIC);
    static readonly RunLocal<MotorbikeController?> s_currentMotorbike = new();

    public static RaceMode raceMode
    {
        get => s_raceMode.Value;
        set => s_raceMode.Value = value;
    }

    /// <summary>The player's bike of the race being run.</summary>
    public static MotorbikeController? currentMotorbike
    {
        get => s_currentMotorbike.Value;
        set => s_currentMotorbike.Value = value;
    }
}
