using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What the bikes and riders ask of the race scene: its road, the player's rider and input, the
/// riders' play models.
/// </summary>
public static class RaceSeams
{
    sealed class State
    {
        public RoadData? roadData;
        public RiderController? playerRider;
        public Behaviour? playerInput;
        public readonly List<GameObject> listRiders = new();
    }

    static readonly RunLocal<State> s_state = new(() => new State());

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
