using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The component on a rider's visual model: its skeleton's pose player, clip player, ragdoll,
/// suit and helmet mount.
/// </summary>
public sealed class RiderModel : TuneUpBehaviour
{
    /// <summary>Top of the model; re-parented onto the bike in a race.</summary>
    public Transform? root;

    /// <summary>Holds the model's clip player.</summary>
    public Transform? subRoot;

    public RagdollController? ragdoll;

    /// <summary>The suit mesh (its renderer takes the suit's material).</summary>
    public GameObject? suit;

    public Transform? helmetPosition;
    public GameObject? helmet;

    /// <summary>Name prefix of the skeleton's bones.</summary>
    public string bipPrefix = "Bip";

    /// <summary>The pose player; its bone list comes with the template.</summary>
    public BipController bip = new();

    public bool updateNewDesign;
    public bool updateBip;
}
