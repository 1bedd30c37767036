using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rig of a bike's visual model: the transforms the bike physics moves and the markers where
/// the rider sits and holds the bar. Built in code by <see cref="MotorbikeModelBuilder"/>.
/// </summary>
public sealed class MotorbikeModel : TuneUpBehaviour
{
    /// <summary>Reference points the bike physics reads; the ground rays start at the wheel bottoms.</summary>
    [Serializable]
    public sealed class Position
    {
        public Transform? bottom;
        public Transform? front;
        public Transform? frontWheel;
        public Transform? frontWheelBottom;
        public Transform? rearWheel;
        public Transform? rearWheelBottom;
        public Transform? bodyBoxColiderCenter;
    }

    public static readonly int[] DISTANCE_LODS = { 10, 20, 300, 0 };
    public const int DEFAULT_TIRE_ID = 2;
    public const float ROAD_DUST_Y = 0.1f;

    /// <summary>Layers tested by number.</summary>
    public const int LAYER_IMMUNE_BIKE = 7;
    public const int LAYER_BIKE = 9;
    public const int LAYER_ROAD_LIMIT = 10;

    /// <summary>The bike this model belongs to.</summary>
    public MotorbikeController? motorbike;
    public BoxCollider? bodyBoxColider;
    public Transform? root;
    public Position position = new();
    public Transform? render;
    public TransformHelper? body;
    public TransformHelper? handle;
    public TransformHelper? frontFork;
    public Transform? frontWheel;
    public Renderer?[] frontTires = new Renderer?[3];
    public Renderer? frontWheelDirt;
    public Transform? muffler;
    public TransformHelper? swingArm;
    public Transform? rearWheel;
    public Renderer?[] rearTires = new Renderer?[3];
    public Renderer? rearWheelDirt;
    public Transform? riderPosition;
    public Transform? leftHandPosition;
    public Transform? rightHandPosition;
    public Transform? audioListener;
    public Transform? shadow;

    /// <summary>First contact point of the last collision.</summary>
    public ContactPoint lastContact;
    public bool isCrashed;
    public bool canCrash = true;
    public int crashCount;
    public Transform? lastOtherMotorbike;
    public Action? onCrash;
    public Action? onEliminated;
    public string racerName = "";

    /// <summary>Tyre radius the model was built with, in metres.</summary>
    public float tireRadius;

    /// <summary>Impact above which the player's bike crashes.</summary>
    public const float CRASH_IMPULSE = 10f;

    public override void OnCollisionEnter(Collision collision)
    {
        var bike = motorbike;
        if (bike == null || collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        lastContact = contact;
        int layer = collision.gameObject.layer;

        // Each contact is judged on its own: an earlier wall hit must not crash a later landing.
        bike.ResetHitImpulse();
        if (layer == LAYER_ROAD_LIMIT) bike.RoadLimitProcess(contact.normal, contact.point, 0f, false);
        if (layer == LAYER_BIKE)
        {
            bike.otherMotorbikeHitCount++;
            lastOtherMotorbike = collision.transform;
        }

        // Only the player's bike crashes; another bike is never an obstacle.
        if (bike.user && layer is >= 8 and <= 15 && layer != LAYER_BIKE)
        {
            float impulse = bike.GetHitImpluse(contact.normal, contact.point);
            if (impulse > CRASH_IMPULSE) Crash(impulse, contact.point, ForceMode.Impulse);
        }
    }

    /// <summary>Starts a crash; ignored while a crash may not start.</summary>
    public void Crash(float impulse, Vector3 point, ForceMode mode)
    {
        if (!canCrash) return;
        crashCount++;
        isCrashed = true;
        canCrash = false;
        onCrash?.Invoke();
    }
}
