using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The driver of a computer rider's bike, and of the player's while auto-driving. It follows a lane
/// of the road a little ahead, brakes for walls and bikes in its way, steps aside for the bike in
/// front, and revs on the grid until the start. Like the player's controls, it only ever sends
/// commands to <see cref="InputController.onInput"/>; besides, it writes the catch-up offsets of
/// its own bike. A frame allocates nothing: its state lives in <see cref="work"/>.
/// </summary>
public partial class AIController : InputController
{
    public const string TEMPLATE_PATH = "Prefab/InGame/AIController";

    public static void Register() => Templates.Register(TEMPLATE_PATH, static () =>
    {
        var go = new GameObject(nameof(AIController));
        var ai = go.AddComponent<AIController>();
        ai.raycastRoadLineLayerMask = 1 << TrackLayers.RoadLimit;
        ai.raycastMotorbikeLayerMask = 1 << MotorbikeModel.LAYER_BIKE;
        ai.followFrontData = new FollowData { distance = 60f, offsetRatio = 0.04f };
        ai.followBackwardData = new FollowData { distance = 250f, offsetRatio = 0.22f };
        return go;
    });

    /// <summary>Catch-up tuning on one side of the player; the offsets are worked out from the bike at <see cref="Initialize"/>.</summary>
    [Serializable]
    public sealed class FollowData
    {
        /// <summary>Distance to the player at which the effect is complete.</summary>
        public float distance = 100f;

        /// <summary>Fraction of the bike's stats used as the offset.</summary>
        public float offsetRatio;

        [JsonIgnore] public float topSpeedOffset, torqueOffset, curveResistanceOffset, brakeTorqueOffset;

        /// <summary>A record of its own with the same tuning, for one driver to fill.</summary>
        public FollowData Copy() => new() { distance = distance, offsetRatio = offsetRatio };

        internal void Fill(MotorbikeController bike)
        {
            topSpeedOffset = 0f;
            torqueOffset = bike.TotalTorque(0f) * offsetRatio;
            curveResistanceOffset = bike.totalCurveResistance * offsetRatio;
            brakeTorqueOffset = bike.TotalBrakeTorque(0f) * offsetRatio;
        }
    }

    // Below this speed the driver always accelerates; also the target speed when facing the wrong way.
    public const float MIN_SPEED = 15f;
    public const float ROAD_LINE_SKIP_DISTANCE = 2f;
    public const float MOTORBIKE_TO_MOTORBIKE_FRONT_BRAKING_SPACE = 1.5f;
    public const float MOTORBIKE_TO_MOTORBIKE_FRONT_SPACE = 4f;
    public const float MOTORBIKE_TO_MOTORBIKE_SPACE = 2.5f;
    public static readonly floatMinMax DRIVING_POINT_PRE_DISTANCE = new(5f, 30f);
    public const float ENABLE_HANDLE_DISTANCE = 100f;
    public static readonly floatMinMax DRIVING_POINT_RIGHT_BASE_RANGE = new(-3f, 3f);
    public static readonly floatMinMax DRIVING_POINT_RIGHT_ADD_RANGE = new(-3f, 3f);
    public const float DRIVING_POINT_RIGHT_FADE_TIME = 0.3f;

    /// <summary>The speed counted as top speed is never below this (km/h).</summary>
    public const float TOP_SPEED_FLOOR = 181f;

    /// <summary>A bike turned further than this from the road looks for the way back.</summary>
    public const float WRONG_WAY_ANGLE = 15f;

    /// <summary>Longest look-ahead ray, so a bike without brakes still casts a finite ray.</summary>
    public const float MAX_LOOK_AHEAD = 1000f;

    /// <summary>Seconds for the accelerator/brake value to move by 1 towards full throttle.</summary>
    public float ACCELERATOR_FADE_TIME = 0.333f;

    /// <summary>Seconds for it to move by 1 towards full brake when a bike is right ahead.</summary>
    public float BRAKE_FADE_TIME = 0.5f;

    public LayerMask raycastRoadLineLayerMask;
    public LayerMask raycastMotorbikeLayerMask;
    public FollowData followFrontData = new();
    public FollowData followBackwardData = new();

    /// <summary>Corner speed per unit of road width and grip.</summary>
    public float cornerTopSpeedRatio = 2.42f;

    /// <summary>Added to the driver's corner speed limits on this track (km/h).</summary>
    public float cornerTopSpeedOffset;

    /// <summary>Speed units per metre of look-ahead along the road.</summary>
    public float drivingPointPreDistancePerSpeed = 5.3f;

    /// <summary>Degrees of angle to the driving point that give full steering.</summary>
    public float drivingPointAngleToHandleAngle = 10f;

    /// <summary>Set by the race start; nothing is driven while false.</summary>
    [NonSerialized] public bool ready;

    /// <summary>The other bike last met, and how many times one was met.</summary>
    [NonSerialized] public Transform? otherMotorbike;
    [NonSerialized] public int otherMotorbikeEnterCount;

    /// <summary>Everything a frame of driving needs, created once with the driver.</summary>
    public sealed class WorkState
    {
        public MotorbikeController? motorbike;
        public int racerIndex;
        public RacerLink? followTarget;

        // Speed limits.
        public float topSpeed, cornerSpeed, lookAheadDistance;

        // Pose of this frame.
        public float deltaTime;
        public Vector3 flatPosition, bodyCenter, forward, flatForward;
        public float brakeTorque;

        public readonly Vector3Raycast roadLineRay = new(), motorbikeRay = new();

        // Braking.
        public float brakeMargin, frontBrake, obstacleDistance, followDistance;
        public Vector3 obstaclePosition, followPosition;
        public float acceleratorBrake;

        // Steering.
        public int lane;
        public readonly TimeCount laneTimer = new();
        public readonly floatRandomBox laneBlendTimeBox = new(0.05f, 0.1f, 10);
        public readonly floatRandomBox laneIntervalBox = new(3f, 10f, 10);
        public readonly intRandomBox laneBox = new(0, 3, 2);
        public bool laneBlend;
        public float laneBlendTime, laneBlendProgress;
        public float roadLookAhead, lateralOffset, lateralOffsetTarget;
        public Vector3 drivingPoint;
        public float drivingPointAngle;
        public float handleTarget, handleOutput, handleEnable;
        public float drivingWrongAngle;

        // The last commands sent; a command goes out only when it changes.
        public float sentAcceleratorBrake, sentHandle;

        // Grid revving.
        public readonly floatRandomBox revHoldBox = new(0.01f, 0.1f, 10);
        public readonly floatRandomBox revFallBox = new(0.1f, 0.9f, 10);
        public readonly Velmora.Engine.WaitForSeconds revHold = new(0f);
    }

    [NonSerialized] public readonly WorkState work = new();

    /// <summary>The bike this driver rides.</summary>
    public MotorbikeController? motorbike => work.motorbike;

    /// <summary>The racer this driver keeps away from, if any.</summary>
    public RacerLink? followTarget => work.followTarget;

    /// <summary>Angle between the road ahead and the bike's heading, degrees.</summary>
    public float DrivingWrongAngle => work.drivingWrongAngle;

    /// <summary>
    /// Corner speed from last frame's driving point: lower the further right the point lies, by the
    /// bike's grip and the road's width; the full top speed for a point ahead or to the left.
    /// </summary>
    public float cornerTopSpeed
    {
        get
        {
            var w = work;
            var bike = w.motorbike;
            if (!(w.drivingPointAngle > float.Epsilon) || bike == null) return w.topSpeed;
            var road = RaceSeams.roadData;
            float width = road != null ? road.width : 0f;
            return cornerTopSpeedOffset + bike.maxCurveResistance * MathF.Cos(w.drivingPointAngle * Mathf.Deg2Rad) * cornerTopSpeedRatio * width / 500f;
        }
    }

    public override void Initialize(int index, MotorbikeController? bike)
    {
        var w = work;
        ready = false;
        w.motorbike = bike;
        w.racerIndex = index;
        w.followTarget = null;
        if (bike == null) return;
        followFrontData ??= new FollowData();
        followBackwardData ??= new FollowData();
        followFrontData.Fill(bike);
        followBackwardData.Fill(bike);

        UpdateSpeedLimits();

        w.sentAcceleratorBrake = w.sentHandle = 0f;
        w.acceleratorBrake = bike.accelerator > 0f ? bike.accelerator : bike.brake > 0f ? -bike.brake : 0f;
        w.laneBlend = false;
        w.laneBlendProgress = 0f;
        w.lateralOffset = w.lateralOffsetTarget = 0f;
        w.handleOutput = w.handleTarget = 0f;
        w.handleEnable = 0f;
        w.drivingPointAngle = 0f;
        w.drivingWrongAngle = 0f;
        w.obstacleDistance = 0f;

        w.laneIntervalBox.FillPresets();
        w.laneTimer.Reset();
        w.laneTimer.checkTime = w.laneIntervalBox.random;
        var road = RaceSeams.roadData;
        int lanes = road != null ? Math.Max(1, road.drivingsLength) : 1;
        w.laneBox.presetMinRange = 0;
        w.laneBox.presetMaxRange = lanes;
        w.laneBox.FillPresets();

        int lane = (index & 1) == 1 ? Velmora.Engine.Random.Range(0, 2) : Velmora.Engine.Random.Range(1, 3);
        w.lane = Math.Min(lane, lanes - 1);

        if (bike.model != null) bike.model._AIController = this;
        StopAllCoroutines();
        StartCoroutine(PreStartRevRoutine());
        StartCoroutine(HandleRampRoutine());

        var zuro = ZuroManager.Instance;
        if ((zuro == null || !zuro.BUILD_CREATIVE_VERSION) && !bike.user)
        {
            var updater = gameObject.AddComponent<AISystemUpdater>();
            updater.controller = this;
            updater.StartCoroutine(updater.Init(bike));
            updater.LoadData(index);
        }
    }

    public override void LateUpdate()
    {
        if (!ready) return;
        var w = work;
        var bike = w.motorbike;
        if (bike == null || bike.model == null || bike.model.root == null) return;
        UpdateSpeedLimits();
        UpdatePose(bike);
        UpdateFollowOffsets(bike);
        if (!UpdateBrakingAndAvoidance(bike)) return;
        UpdateSteering(bike);
    }

    /// <summary>Sends a command when it differs from the last one of its kind.</summary>
    void Send(InputCode code, float value)
    {
        var w = work;
        if (code == InputCode.AcceleratorBrake)
        {
            if (value == w.sentAcceleratorBrake) return;
            w.sentAcceleratorBrake = value;
        }
        else if (code == InputCode.Handle)
        {
            if (value == w.sentHandle) return;
            w.sentHandle = value;
        }
        Emit(code, value);
    }

    // Rises to full throttle, holds a moment, falls to a random depth and rises again, until the start.
    IEnumerator PreStartRevRoutine()
    {
        var w = work;
        float a = 0f;
        while (!ready)
        {
            while (a < 0.95f)
            {
                a = MathUtil.LerpClamped(a, 1f, CTime.frameTime / 0.02f);
                Send(InputCode.AcceleratorBrake, a);
                yield return null;
            }
            a = 1f;
            Send(InputCode.AcceleratorBrake, 1f);
            w.revHold.seconds = w.revHoldBox.random;
            yield return w.revHold;

            float target = w.revFallBox.random;
            while (a > target + 0.05f)
            {
                a = MathUtil.LerpClamped(a, target, CTime.frameTime / 0.1f);
                Send(InputCode.AcceleratorBrake, a);
                yield return null;
            }
            a = 0f;
            Send(InputCode.AcceleratorBrake, 0f);
            yield return null;
        }
    }

    // Steering authority grows with the first metres ridden, so the grid pulls away straight.
    IEnumerator HandleRampRoutine()
    {
        var w = work;
        while (true)
        {
            var bike = w.motorbike;
            float mileage = bike != null ? bike.mileage : 0f;
            if (mileage >= ENABLE_HANDLE_DISTANCE) break;
            w.handleEnable = Math.Max(0f, mileage / ENABLE_HANDLE_DISTANCE);
            yield return null;
        }
        w.handleEnable = 1f;
    }

    public virtual void OnOtherMotorbikeEnter(Transform other)
    {
        otherMotorbike = other;
        otherMotorbikeEnterCount++;
    }

    /// <summary>A bike touched or near: it becomes the one to keep away from, unless it already keeps away from this one.</summary>
    public virtual void OnOtherMotorbikeEnterStay(Transform other)
    {
        otherMotorbike = other;
        var w = work;
        var target = w.followTarget;
        if (target != null && RootOf(target) == other) return;
        var manager = InGameManager.instance;
        if (manager == null) return;
        var link = manager.MotorbikePhysicsRootToLink(other);
        if (link == null || link.motorbike == null) return;
        var own = w.motorbike;
        if (own == null || link.motorbike == own) return;
        var ownRoot = own.model != null ? own.model.root : null;
        if (link.aiController != null && ownRoot != null && link.aiController.IsTriggeredMotorbike(ownRoot)) return;
        if (target != null)
        {
            var ownBottom = BottomOf(own);
            if (!(Vector3.DistanceSquared(BottomOf(link.motorbike), ownBottom) < Vector3.DistanceSquared(BottomOf(target.motorbike), ownBottom))) return;
        }
        w.followTarget = link;
    }

    /// <summary>Whether this driver keeps away from the bike whose model root is <paramref name="root"/>.</summary>
    public bool IsTriggeredMotorbike(Transform root)
    {
        var target = work.followTarget;
        return target != null && RootOf(target) == root;
    }

    static Transform? RootOf(RacerLink link)
    {
        var bike = link.motorbike;
        return bike != null && bike.model != null ? bike.model.root : null;
    }

    static Vector3 BottomOf(MotorbikeController? bike)
    {
        if (bike == null || bike.model == null) return new Vector3(float.MaxValue, 0f, 0f);
        var m = bike.model;
        if (m.position.bottom != null) return m.position.bottom.position;
        return m.root != null ? m.root.position : m.transform.position;
    }

    internal static Vector3 BodyCenterOf(MotorbikeController bike)
    {
        var m = bike.model!;
        if (m.position.bodyBoxColiderCenter != null) return m.position.bodyBoxColiderCenter.position;
        var root = m.root != null ? m.root : m.transform;
        return m.bodyBoxColider != null ? root.TransformPoint(m.bodyBoxColider.center) : root.position;
    }
}
