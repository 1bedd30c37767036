using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The component on the root of every bike template. It moves its model kinematically: every frame
/// it turns throttle, brake, reverse and the steering target into travel along the road, keeps the
/// bike on the ground and drives the model's moving parts; the model's rigid body only takes part in
/// collisions and has its velocities zeroed in every frame and physics step.
/// A frame allocates nothing: every intermediate value lives in <see cref="workState"/>.
/// </summary>
public sealed partial class MotorbikeController : Behaviour
{
    public const float INIT_HEIGHT_POSITION = 2000f;
    public static readonly Vector3 SEAT_SUSPENSION_POSITION_OFFSET = new(0f, -0.055f, 0f);
    public static readonly Vector3 SEAT_SUSPENSION_ROTATION_OFFSET = Vector3.Zero;
    public const string RACER_START_PATH = "Prefabs/racer start";
    public const string ROAD_NORMAL_LAYER_NAME = TrackLayers.ROAD_NORMAL_NAME;
    public const float MILEAGE_LIMIT = 9_000_000f;

    public enum RoadSurface { None = 0, Normal = 1, NormalDirt = 2, Curb = 3, Dirt = 4, Grass = 5 }

    /// <summary>Rider bone positions for this bike; the rider reads them.</summary>
    [Serializable]
    public sealed class RiderPosition
    {
        public Vector3 BIP_SPINE1, BIP_SPINE2, BIP_L_UPPERARM, BIP_L_FOREARM, BIP_R_UPPERARM, BIP_R_FOREARM;
        public Vector3 BIP_L_THIGH, BIP_L_CALF, BIP_R_THIGH, BIP_R_CALF, BIP_STOP_R_THIGH, BIP_STOP_R_CALF;
    }

    public bool viewDefaultInspector;
    public MotorbikeData? data;
    public bool informationView = true;
    public MotorbikeModel? modelOriginal;
    [NonSerialized] public MotorbikeModel? model;
    public bool showGizmos;

    /// <summary>Raise of a ground probe's start above its previous point.</summary>
    public float bodyHeight = 0.5f;
    public Vector3 frontWheelPosition;
    public Vector3 rearWheelPosition;
    public float wheelBase = 1.4f;
    public Vector3 leftBankSensorPosition, rightBankSensorPosition;
    public float speedToFrontWheelRotateAngle, speedToFrontWheelRotateAngleOffset;
    public float speedToRearWheelRotateAngle, speedToRearWheelRotateAngleOffset;
    public RiderPosition riderPosition = new();
    public bool user;
    public bool play;
    public int otherMotorbikeHitCount;
    public int roadLineIndex;
    public Vector3 roadLineForwardDirection;
    public float roadDistanceFromLine;
    public float positionValue, positionPercentage;

    /// <summary>Metres ridden along the race's centre lane, laps included: unlike the position value, one metre is one metre across the lap line.</summary>
    [NonSerialized] public float raceDistance;
    [NonSerialized] int _distanceLine = -1, _distanceTurns;
    public bool[] checkpointSent = new bool[3];
    public RoadSurface road;
    public int roadDirtEnterCount;
    public LayerMask checkLayerMask, limitLayerMask;
    public LayerMask forwardLayerMask = (1 << TrackLayers.RoadLimit) | (1 << TrackLayers.LapLine) | (1 << TrackLayers.ForcedLapLine);
    public LayerMask groundLayerMask = (1 << TrackLayers.Road) | (1 << TrackLayers.NormalDirt) | (1 << TrackLayers.Curb) | (1 << TrackLayers.Dirt) | (1 << TrackLayers.Grass);

    /// <summary>Pitch in degrees per metre of fall while one wheel is down.</summary>
    public float gravityToAngle = 40f;

    /// <summary>Accumulated falling speed, m/s.</summary>
    public float gravity;
    public floatMinMax xLimitAngleOnEnv = new(-80f, 80f);
    public floatMinMax zLimitAngleOnEnv = new(-60f, 60f);

    /// <summary>The longitudinal model: forces, speed, gears and engine ratio.</summary>
    public MotorbikeDrive drive = NewDrive();

    public float torqueCache, brakeCache;
    public float curveResistance = 600f, curveResistanceOffset1, curveResistanceOffset2;

    /// <summary>Grip left at the current speed.</summary>
    public float curveResistanceForce;
    public float curveAccelerationResistance = 50f;
    public float tireSlip;

    public float suspensionHeightForce, suspensionHeightCompressSpring;
    public float suspensionHeightDamping = 1000f, suspensionHeightSpringLength = 0.4f, suspensionHeightSpringReturn = 2.5f, suspensionHeightDownLimit = -0.15f;
    public float frontSuspensionDamping = 60f, frontSuspensionMaxAngle = 4f, frontSuspensionMaxLength = 0.04f;
    public float rearSuspensionDamping = 80f, rearSuspensionMaxAngle = 4f, rearSuspensionMaxLength = 0.04f;

    /// <summary>Body pitch from speed changes, degrees.</summary>
    public float suspensionAngle;
    public float shortShadowAddLength = -0.6f, longShadowAddLength = 2.5f;

    public float engineAudioMasterVolume = 1f;
    public readonly ResultBoard resultBoard = new();
    [NonSerialized] public readonly WorkState workState = new();

    /// <summary>Auto-driving of the player's bike as switched by the debug key.</summary>
    public bool autoDriving;

    public MotorbikeController() => SetUpSurfaces();

    static MotorbikeDrive NewDrive() => (MotorbikeDrive)Activator.CreateInstance(typeof(MotorbikeDrive), nonPublic: true)!;

    // The drive's values under the names the rider, the AI, the camera and the screens read.
    public MotorbikeDrive.Speed speed => drive.speed;
    public MotorbikeDrive.FollowSpeed followSpeed => drive.followSpeed;
    public int wheelOnGround { get => drive.wheelOnGround; set => drive.wheelOnGround = value; }
    public float mileage => drive.mileage;
    public bool turnOn { get => drive.turnOn; set => SetTurnOn(value); }
    public bool accelerationBrakeHandleEnable { get => drive.accelerationBrakeHandleEnable; set => drive.accelerationBrakeHandleEnable = value; }
    public bool neutralRPMEnable { get => drive.neutralRPMEnable; set => SetNeutralRPMEnable(value); }
    public float accelerator { get => drive.accelerator; set => drive.accelerator = value; }
    public float brake { get => drive.brake; set => drive.brake = value; }
    public bool reverse { get => drive.reverse; set => drive.reverse = value; }
    public float fuelInjection => drive.fuelInjection;
    public float brakeOilPressure => drive.brakeOilPressure;
    public float clutch => drive.clutch;
    public float tireLock => drive.tireLock;
    public float accelerationForce => drive.accelerationForce;
    public float brakeForce => drive.brakeForce;
    public int gearPosition => drive.gearPosition;
    public float nowRPMRatio => drive.nowRPMRatio;
    public bool CVT { get => drive.CVT; set => drive.CVT = value; }
    public float torque { get => drive.torque; set => drive.torque = value; }
    public float torqueOffset1 { get => drive.torqueOffset1; set => drive.torqueOffset1 = value; }
    public float torqueOffset2 { get => drive.torqueOffset2; set => drive.torqueOffset2 = value; }
    public float torqueOffset3 { get => drive.torqueOffset3; set => drive.torqueOffset3 = value; }
    public float brakeTorque { get => drive.brakeTorque; set => drive.brakeTorque = value; }
    public float brakeTorqueOffset1 { get => drive.brakeTorqueOffset1; set => drive.brakeTorqueOffset1 = value; }
    public float brakeTorqueOffset2 { get => drive.brakeTorqueOffset2; set => drive.brakeTorqueOffset2 = value; }
    public float forceModifier => drive.forceModifier;
    public float extraForce => drive.extraForce;
    public float TotalTorque(float speedNow) => drive.TotalTorque(speedNow);
    public float TotalBrakeTorque(float speedNow) => drive.TotalBrakeTorque(speedNow);

    /// <summary>Moves the force and speed multipliers toward <paramref name="value"/>.</summary>
    public void SetModifier(float value, bool instant) => drive.SetModifier(value, instant, Time.deltaTime);

    /// <summary>Moves the force and speed additions toward <paramref name="value"/>.</summary>
    public void SetExtraValue(float value, bool instant) => drive.SetExtraValue(value, instant, Time.deltaTime);

    /// <summary>Cornering grip with the tuning applied, never below 400.</summary>
    public float totalCurveResistance => MathF.Max(maxCurveResistance, 400f);

    /// <summary>Cornering grip with the tuning applied.</summary>
    public float maxCurveResistance
    {
        get
        {
            float m = drive.forceModifier;
            float k = m > 1f ? m * m : m;
            float div = GameData.instance is { } g ? g.baseCurvePointDiv : 50f;
            return k * (curveResistance + curveResistanceOffset1 + curveResistanceOffset2 + drive.extraForce * div);
        }
    }

    /// <summary>The scene object of the shadow root; the knockout rules hide it.</summary>
    public GameObject? ShadowRender => workState.shadowRoot != null ? workState.shadowRoot.gameObject : null;

    /// <summary>Sets a bike template's rigid body to the mass and drag bikes ride with.</summary>
    public static void ModifyMotorbikeVariable(MotorbikeController? bike)
    {
        var body = bike != null && bike.modelOriginal != null ? bike.modelOriginal.rigidbody : null;
        if (body == null) return;
        body.mass = 300f;
        body.drag = 0f;
    }

    /// <summary>Sets the bike up for a race at a grid place.</summary>
    public void InitializePlay(Vector3 position, Vector3 forward, bool user)
    {
        var env = GameEnvironment.instance;
        var w = workState;
        drive.environment = env;
        drive.user = user;
        drive.pedals = user ? ZuroManager.Instance : null;

        // 1-2. Mode and base values.
        this.user = user;
        play = true;
        Array.Clear(checkpointSent);
        _milestoneEvents = user ? AnalyticsLogger.PrepareCheckpoints(s_milestones.Length, GamePlaying.instance.raceData.level) : null;
        if (user && data != null)
        {
            speed.top = data.speed;
            drive.torque = data.torque;
            drive.brakeTorque = data.brake;
            curveResistance = data.curve;
        }
        else
        {
            speed.top = 181f;
            drive.torque = 40f;
            drive.brakeTorque = 31.7f;
            curveResistance = 416f;
            if (data != null)
            {
                data.upgradeSpeed = 80f;
                data.upgradeTorque = 20.8f;
                data.upgradeCurve = 257f;
                data.upgradeBrake = 20.8f;
            }
        }

        // 3. State.
        torqueCache = drive.torque;
        brakeCache = drive.brakeTorque;
        otherMotorbikeHitCount = roadLineIndex = roadDirtEnterCount = 0;
        roadDistanceFromLine = positionValue = raceDistance = 0f;
        _distanceLine = -1;
        _distanceTurns = 0;
        road = RoadSurface.None;
        roadLineForwardDirection = Vector3.Zero;
        drive.Initialize();
        tireSlip = suspensionHeightForce = suspensionHeightCompressSpring = suspensionAngle = 0f;
        gravity = 0f;
        handle.Reset();
        curve.Reset();
        lean.Reset();
        willy.Reset();
        ResetSurfaces();
        resultBoard.Reset();
        resultBoard.motorbike = this;
        resultBoard.onFinish = null;
        ResetWorkState();

        // 4-5. A fresh model at the grid place.
        RemoveModel();
        transform.position = position;
        if (forward.LengthSquared() > 1e-12f) transform.forward = forward;

        // 6. The clone the race drives; its render copy lives at the scene root.
        if (modelOriginal == null)
        {
            Debug.LogError($"[MotorbikeController] {name} has no model to ride");
            return;
        }
        var templateTransform = modelOriginal.transform;
        var templatePosition = templateTransform.position;
        var templateRotation = templateTransform.rotation;
        modelOriginal.gameObject.SetActive(false);
        model = ObjectHelper.Clone(modelOriginal);
        model.name = StringBuilderCache.GetClearedBuilder().Append("<Model> ").Append(name).ToString();
        model.motorbike = this;
        var root = model.root!;
        root.localPosition = templatePosition;
        root.localRotation = templateRotation;
        model.gameObject.SetActive(true);
        if (model.render != null)
        {
            model.render.SetParent(null, true);
            model.render.name = StringBuilderCache.GetClearedBuilder().Append("<Render> ").Append(name).ToString();
        }

        // 7. Wheel dirt: one material of the bike's own for both wheels.
        if (model.frontWheelDirt != null && model.frontWheelDirt.sharedMaterial != null)
        {
            var dirt = new Material(model.frontWheelDirt.sharedMaterial);
            model.frontWheelDirt.sharedMaterial = dirt;
            if (model.rearWheelDirt != null) model.rearWheelDirt.sharedMaterial = dirt;
        }

        // 8. Seat suspension: the seat sits a little lower while riding.
        if (model.body != null)
        {
            model.body.SetMemoryToDefaultPosition();
            model.body.PositionFixed(SEAT_SUSPENSION_POSITION_OFFSET);
            model.body.SetDefaultPosition();
            model.body.SetMemoryToDefaultRotation();
            model.body.RotateFixed(SEAT_SUSPENSION_ROTATION_OFFSET);
            model.body.SetDefaultRotation();
        }
        ResetSwingArm(model);

        // 9. Drop to the ground.
        DropToGround();

        // 10. Collisions on.
        if (model.bodyBoxColider != null) model.bodyBoxColider.enabled = true;

        // 11. Shadow.
        BuildShadow(env);

        // 12-13.
        translateForward = root.forward;
        if (user) GamePlaying.instance.currentMotorbike = this;

        // 10, 13-14. Skid marks, the player's listener and wind, the looping sounds.
        StartSoundsAndEffects();

        // 15-16. One frame step places wheels, shadow and render copy; the render starts on the root.
        w.deltaTime = CTime.frameTime;
        StepFrame();
        if (model.render != null)
        {
            model.render.localPosition = root.localPosition;
            model.render.localRotation = root.localRotation;
        }
        w.renderRotation = root.localRotation;

        // 17. Routines.
        StopAllCoroutines();
        StartCoroutine(SurfaceCombiner());

        // 18. Start marker.
        PlaceStartMarker(position);
    }

    /// <summary>Shows the bike standing still in a menu scene.</summary>
    public void InitializeShow(Vector3 localPosition, Vector3 localAngles, bool user)
    {
        this.user = user;
        play = false;
        drive.turnOn = false;
        RemoveModel();
        transform.localPosition = localPosition;
        transform.localEulerAngles = localAngles;
        if (modelOriginal != null)
        {
            modelOriginal.gameObject.SetActive(true);
            if (modelOriginal.body != null)
            {
                // The riding pose of the seat, without making it the new default.
                modelOriginal.body.SetMemoryToDefaultPosition();
                modelOriginal.body.PositionFixed(SEAT_SUSPENSION_POSITION_OFFSET);
                modelOriginal.body.SetMemoryToDefaultRotation();
                modelOriginal.body.RotateFixed(SEAT_SUSPENSION_ROTATION_OFFSET);
            }
            ResetSwingArm(modelOriginal);
        }
        StopAllCoroutines();
    }

    static void ResetSwingArm(MotorbikeModel m)
    {
        if (m.swingArm == null) return;
        m.swingArm.SetMemoryToDefaultPosition();
        m.swingArm.DefaultPosition();
        m.swingArm.SetMemoryToDefaultRotation();
        m.swingArm.DefaultRotation();
    }

    void RemoveModel()
    {
        if (model != null)
        {
            StopSounds();
            // The marks' object was taken out to the scene root; the marks stay in the scene's mesh.
            if (model.frontRearTireSkid != null) ObjectHelper.Remove(model.frontRearTireSkid.gameObject);
            if (model.render != null) ObjectHelper.Remove(model.render.gameObject);
            ObjectHelper.Remove(model.gameObject);
        }
        model = null;
        if (workState.shadowRoot != null) ObjectHelper.Remove(workState.shadowRoot.gameObject);
        workState.shadowRoot = workState.leftHalfShadow = workState.rightHalfShadow = null;
    }

    void DropToGround()
    {
        var m = model!;
        var root = m.root!;
        var w = workState;
        var fp = w.frontProbe;
        var rp = w.rearProbe;
        var fb = m.position.frontWheelBottom != null ? m.position.frontWheelBottom.position : root.position;
        fp.before = new Vector3(fb.X, INIT_HEIGHT_POSITION, fb.Z);
        fp.now = fp.before - new Vector3(0f, 2f * INIT_HEIGHT_POSITION, 0f);
        fp.UpdateDirection(0f);
        fp.Cast(groundLayerMask);
        fp.now = fp.hit.point;
        var rb = root.localPosition;
        rp.before = new Vector3(rb.X, INIT_HEIGHT_POSITION, rb.Z);
        rp.now = rp.before - new Vector3(0f, 2f * INIT_HEIGHT_POSITION, 0f);
        rp.UpdateDirection(0f);
        rp.Cast(groundLayerMask);
        rp.now = rp.hit.point;
        if (!fp.hited || !rp.hited)
        {
            // Nothing below: the bike stays where it was set and falls from there.
            Debug.LogWarning($"[MotorbikeController] no ground under {name} at {rb}");
            fp.now = fb;
            rp.now = rb;
        }
        root.localPosition = new Vector3(rp.now.X, MathF.Min(fp.now.Y, rp.now.Y), rp.now.Z);
        w.forwardProbe.now = m.position.front != null ? m.position.front.position : root.position;
        fp.before = fp.now;
        rp.before = rp.now;
        w.forwardProbe.before = w.forwardProbe.now;
    }

    void BuildShadow(GameEnvironment env)
    {
        var m = model!;
        var w = workState;
        string shadowName = "Shadow";
        w.shadowScale = Vector3.One;
        if (m.shadow != null)
        {
            w.shadowScale = m.shadow.localScale;
            shadowName = m.shadow.name;
            ObjectHelper.Remove(m.shadow.gameObject);
            m.shadow = null;
        }
        var shadowRoot = new GameObject(shadowName).transform;
        shadowRoot.position = m.root!.position;
        shadowRoot.rotation = m.root.rotation;
        w.shadowRoot = shadowRoot;
        var at = new Vector3(0f, env.shadowHeight, -rearWheelPosition.Z);
        w.leftHalfShadow = HalfShadow(env.motorbike.halfShadowLeft, shadowRoot, at, new Vector3(-w.shadowScale.X, w.shadowScale.Y, w.shadowScale.Z));
        w.rightHalfShadow = HalfShadow(env.motorbike.halfShadowRight, shadowRoot, at, w.shadowScale);
    }

    static Transform? HalfShadow(GameObject? template, Transform parent, Vector3 localPosition, Vector3 localScale)
    {
        if (template == null) return null;
        var t = ObjectHelper.Clone(template).transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        t.localEulerAngles = Vector3.Zero;
        t.localScale = localScale;
        return t;
    }

    void PlaceStartMarker(Vector3 position)
    {
        var marker = ObjectHelper.CloneResource(RACER_START_PATH);
        if (marker == null) return;
        int layer = LayerMask.NameToLayer(ROAD_NORMAL_LAYER_NAME);
        var at = position;
        if (layer >= 0 && Physics.Raycast(position + new Vector3(0f, 3f, 0f), Vector3Util.down, out var hit, 10f, 1 << layer))
            at = hit.point + new Vector3(0f, 0.25f, 0f);
        marker.transform.position = at;
        marker.transform.rotation = transform.rotation;
    }

    public override void Update()
    {
        if (!play) return;
        workState.deltaTime = CTime.frameTime;
        StepFrame();
        StepAutoDrivingKey();
    }

    public override void FixedUpdate()
    {
        if (!play) return;
        ZeroVelocities();
    }

    bool ZeroVelocities()
    {
        var body = model != null ? model.rigidbody : null;
        if (body == null) return false;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        return true;
    }

    /// <summary>One frame of the bike's work: drive, ground, forward probe, visuals.</summary>
    public void StepFrame()
    {
        if (model == null || !ZeroVelocities()) return;
        var root = model.root;
        if (root == null) return;
        var a = root.localEulerAngles;
        a.Z = 0f;
        root.localEulerAngles = a;
        StepDrive();
        StepGround();
        StepForwardProbe();
        StepVisuals();
    }

    public override void OnDestroy() => RemoveModel();
}
