using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What the bikes and riders ask of the race set-up and the race scene: the kind of race being
/// run, the player's bike, rider and input, and the riders' play models.
/// </summary>
public static class RaceSeams
{
    sealed class State
    {
        public RaceMode raceMode = RaceMode.CLASSIC;
        public RaceType raceType = RaceType.Campaign;
        public RoadData? roadData;
        public Action? showTutBrake;
        public MotorbikeController? currentMotorbike;
        public RiderController? playerRider;
        public Behaviour? playerInput;
        public readonly List<GameObject> listRiders = new();
    }

    static readonly RunLocal<State> s_state = new(() => new State());

    public static RaceMode raceMode
    {
        get => s_state.Value.raceMode;
        set => s_state.Value.raceMode = value;
    }

    /// <summary>Campaign, tournament, world record or practice.</summary>
    public static RaceType raceType
    {
        get => s_state.Value.raceType;
        set => s_state.Value.raceType = value;
    }

    /// <summary>The road of the track being raced; found in the loaded scenes when not set.</summary>
    public static RoadData? roadData
    {
        get
        {
            var s = s_state.Value;
            if (s.roadData == null) s.roadData = EngineObject.FindObjectOfType<RoadData>();
            return s.roadData == null ? null : s.roadData;
        }
        set => s_state.Value.roadData = value;
    }

    /// <summary>The race screen's brake lesson: slows the game down and shows how to brake.</summary>
    public static Action? showTutBrake
    {
        get => s_state.Value.showTutBrake;
        set => s_state.Value.showTutBrake = value;
    }

    /// <summary>The player's bike of the race being run.</summary>
    public static MotorbikeController? currentMotorbike
    {
        get => s_state.Value.currentMotorbike;
        set => s_state.Value.currentMotorbike = value;
    }

    /// <summary>The rider of the player's racer.</summary>
    public static RiderController? playerRider
    {
        get => s_state.Value.playerRider;
        set => s_state.Value.playerRider = value;
    }

    /// <summary>The player's input controller, switched off while a crashed rider lies on the road.</summary>
    public static Behaviour? playerInput
    {
        get => s_state.Value.playerInput;
        set => s_state.Value.playerInput = value;
    }

    /// <summary>The riders' play models in this race.</summary>
    public static List<GameObject> listRiders => s_state.Value.listRiders;
}
