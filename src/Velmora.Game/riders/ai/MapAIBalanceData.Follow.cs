namespace Velmora.Game;

// A track may bring its own catch-up tuning for the AI drivers.
public sealed partial class MapAIBalanceData
{
    /// <summary>Catch-up tuning ahead of the player; used when <see cref="customAIFollowData"/> is set.</summary>
    public AIController.FollowData? AIFollowFrontData;

    /// <summary>Catch-up tuning behind the player; used when <see cref="customAIFollowData"/> is set.</summary>
    public AIController.FollowData? AIFollowBackwardData;
}
