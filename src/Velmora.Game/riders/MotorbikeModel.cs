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

    public bool isCrashed;
    public bool canCrash = true;
    public int crashCount;
    public Transform? lastOtherMotorbike;
    public Action? onCrash;
    public Action? onEliminated;
    public string racerName = "";

    /// <summary>Tyre radius the model was built with, in metres.</summary>
    public float tireRadius;
}
