using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rider of a bike. In a menu its placed model stands on or by a displayed bike and idles; in
/// a race a clone of it sits on the racing bike, relays the racer's input to the bike and has its
/// bones posed every frame from recorded motions plus procedural offsets, hands pinned to the bar.
/// </summary>
public sealed partial class RiderController : Behaviour
{
    public enum ShowType { None = 0, IdleOnly = 1, All = 2, NewPose = 3 }

    public const string IDLE_BASE_ANIMATION = "Idle Base";
    public const int IDLE_BASE_ANIMATION_SIZE = 5;
    public const string IDLE_ANIMATION = "Idle";
    public const int IDLE_ANIMATION_SIZE = 6;
    public const int IDLE_ANIMATION_PLAY_MIX_COUNT = 3;
    public const float IDLE_ANIMATION_PLAY_MIN_TIME = 1f, IDLE_ANIMATION_PLAY_MAX_TIME = 3f;
    public const string IDLE_LOOP_ANIMATION = "Idle Loop";
    public const string START_ANIMATION = "Start";
    public const float START_AUDIO_PRE_DELAY = 0.3f;
    public const string START_AUDIO_ID = "Engine Start";
    public static readonly Vector3 RIGHT_HAND_ACCELERATOR_POSITION = new(0.03f, 0.03f, 0f);
    public static readonly Vector3 LEAN_HEAD_ROTATION = new(-12.29f, 16.5f, 10f);
    public const float LEG_DOWN_SPEED = 10f;
    public const float MURVEN_HANG_OFF_MIN_SPEED = 10f;
    public const float MURVEN_HANG_OFF_LEAN_MIN_RATIO = 0.1f, MURVEN_HANG_OFF_LEAN_MAX_RATIO = 0.65f;
    public const float MURVEN_HANG_OFF_LEAN_RANGE_RATIO = 0.54999995f;
    public const float MURVEN_HANG_OFF_IGNORE_LEAN_RATIO = 0.6f;
    public const float MURVEN_HANG_OFF_BREAK_LEAN_RANGE_RATIO = 0.1f;
    public static readonly Vector3[] MURVEN_HANG_OFF_THIGH = [new(11.8f, -16.9f, 30.8f), new(-11.8f, 16.9f, 30.8f)];
    public static readonly Vector3[] MURVEN_HANG_OFF_CALF = [new(-7.6f, -6.8f, -59.18f), new(7.6f, 6.8f, -59.18f)];
    public const float MURVEN_HANG_OFF_MOTION_RETURN_TIME = 0.3f;
    public const string REVERSE_ANIMATION = "Reverse";
    public const float REVERSE_ANIMATION_CROSS_FADE_TIME = 0.3f;

    public const string HANG_OFF_LEFT_LEG_DOWN = "Hang Off Left Leg Down";
    public const string HANG_OFF_RIGHT_LEG_DOWN = "Hang Off Right Leg Down";
    public const string HANG_OFF_LEFT = "Hang Off Left";
    public const string HANG_OFF_RIGHT = "Hang Off Right";
    public const string REVERSE_MOTION = "Reverse";

    const string ALPHA = "_Alpha";

    /// <summary>Every second idle pick may mix in idle clips, with an even chance.</summary>
    static readonly RunLocal<RandomCheck> s_idleRandomCheck = new(() => new RandomCheck(2, 0.5f));
    public static RandomCheck IDLE_ANIMATION_RANDOM_CHECK => s_idleRandomCheck.Value;

    // Clip names, built once so no frame builds a text. Index n holds clip n (index 0 unused).
    static readonly string[] s_idleBaseNames = ClipNames(IDLE_BASE_ANIMATION, IDLE_BASE_ANIMATION_SIZE);
    static readonly string[] s_idleNames = ClipNames(IDLE_ANIMATION, IDLE_ANIMATION_SIZE);

    static string[] ClipNames(string prefix, int count)
    {
        var names = new string[count + 1];
        names[0] = "";
        for (int n = 1; n <= count; n++)
            names[n] = StringBuilderCache.GetClearedBuilder().Append(prefix).Append(n).ToString();
        return names;
    }

    /// <summary>Name of base idle clip n (1 to 5).</summary>
    public static string IdleBaseClipName(int n) => s_idleBaseNames[n];

    /// <summary>Name of idle clip n (1 to 6).</summary>
    public static string IdleClipName(int n) => s_idleNames[n];

    /// <summary>The five recorded motions every rider shares.</summary>
    public sealed class SharedMotions
    {
        public BipManager.BipMotion? hangOffLeftLegDown, hangOffRightLegDown, hangOffLeft, hangOffRight, reverse;
    }

    static readonly RunLocal<SharedMotions> s_motions = new(() => new SharedMotions());

    public static SharedMotions motions => s_motions.Value;

    public RiderData? data;
    public RiderModel? modelOriginal;
    [NonSerialized] public RiderModel? model;
    [NonSerialized] GameObject? _modelObject;
    public bool play;
    public GameObject? shawdow;
    public MotorbikeController? motorbike;
    [NonSerialized] public Animation? riderAnimation;
    [NonSerialized] public BipController? posePlayer;
    public float hangOffDeltaTime;
    public Vector3 seatPositionOffset = MotorbikeController.SEAT_SUSPENSION_POSITION_OFFSET;
    public Vector3 seatRotationOffset = MotorbikeController.SEAT_SUSPENSION_ROTATION_OFFSET;
    public bool clipDriven;
    public bool poseBlendSuspended;

    /// <summary>Input reaches the bike; the race HUD sets it when its countdown begins.</summary>
    public bool accelerationBrakeHandleEnable;

    /// <summary>−1 full brake … +1 full throttle.</summary>
    public floatBeforeNow acceleratorBrakeInput = new();
    public bool reverseReady;
    public bool reverseRequested;
    public intBeforeNow gear = new();

    [NonSerialized] public Transform? leftHandBone, rightHandBone;

    // The offset entries of the pose player that the riding routines drive.
    [NonSerialized] public BipManager.BipData? offsetLeftThigh, offsetLeftCalf, offsetLeftFoot;
    [NonSerialized] public BipManager.BipData? offsetRightThigh, offsetRightCalf, offsetRightFoot;
    [NonSerialized] public BipManager.BipData? offsetSpine1, offsetSpine2, offsetHead;
    [NonSerialized] public BipManager.BipData? offsetLeftFinger1, offsetLeftFinger11, offsetRightFinger1, offsetRightFinger11;
    [NonSerialized] public BipManager.BipData? offsetLeftUpperArm, offsetLeftForearm, offsetRightUpperArm, offsetRightForearm;

    // Angle values in degrees; right thigh, right calf and head are a base plus an extra.
    public Vector3 leftThigh, leftCalf, leftFoot;
    public Vector3 rightThighBase, rightThighExtra, rightCalfBase, rightCalfExtra, rightFoot;
    public Vector3 spine1, spine2, headBase, headExtra;
    public Vector3 leftUpperArm, leftForearm, rightUpperArm, rightForearm;
    public Vector3 leftFinger1, leftFinger11, rightFinger1, rightFinger11;
    public Vector3 rightHandShift;
    public Vector3 rightHandTwist;

    /// <summary>Set while the ragdoll is on: the pose work stops.</summary>
    public bool stopIK;

    public AnimationCurve flickeringCurve = new();
    [NonSerialized] public Material? suitMaterial, helmetMaterial;
    // The suit's and helmet's own shaders: a blended shader draws without depth, so a rider left on
    // it at full alpha still looks see-through. It is worn only while the rider flickers.
    [NonSerialized] Shader? _suitShader, _helmetShader;

    public override void Awake() => LoadMotions();

    /// <summary>Looks the shared motions up once for all riders.</summary>
    public static void LoadMotions()
    {
        var m = motions;
        if (m.hangOffLeftLegDown is not null) return;
        var datas = BipDatas.instance;
        if (datas is null)
        {
            Debug.LogError("[RiderController] no rider motions: riders keep their clip pose");
            return;
        }
        m.hangOffLeftLegDown = Motion(datas, HANG_OFF_LEFT_LEG_DOWN);
        m.hangOffRightLegDown = Motion(datas, HANG_OFF_RIGHT_LEG_DOWN);
        m.hangOffLeft = Motion(datas, HANG_OFF_LEFT);
        m.hangOffRight = Motion(datas, HANG_OFF_RIGHT);
        m.reverse = Motion(datas, REVERSE_MOTION);
    }

    static BipManager.BipMotion? Motion(BipDatas datas, string name)
    {
        var motion = datas.GetMotion(name);
        if (motion is null)
        {
            Debug.LogError($"[RiderController] rider motion '{name}' is missing");
            return null;
        }
        if (!IsWhole(motion))
        {
            // Sampling it would read past its frames.
            Debug.LogError($"[RiderController] rider motion '{name}' has no frames or incomplete frames: it is not used");
            return null;
        }
        return motion;
    }

    static bool IsWhole(BipManager.BipMotion motion)
    {
        if (motion.bipFrames is not { Length: > 0 } frames) return false;
        foreach (var f in frames)
        {
            if (f?.bipDatas is not { Length: BipManager.BIP_SIZE } entries) return false;
            foreach (var e in entries) if (e is null) return false;
        }
        return true;
    }

    // ---- properties ----

    /// <summary>The combined accelerator/brake input; a new value is acted on once.</summary>
    public float acceleratorBrake
    {
        get => acceleratorBrakeInput.now;
        set => acceleratorBrakeInput.now = value;
    }

    /// <summary>The bike's steering target.</summary>
    public float handleTarget
    {
        get => motorbike != null ? motorbike.handle.target : 0f;
        set { if (motorbike != null) motorbike.handle.target = value; }
    }

    /// <summary>The bike's current steering.</summary>
    public float handle => motorbike != null ? motorbike.handle.now : 0f;

    // ---- show mode ----

    /// <summary>Shows the placed model on (or by) a displayed bike, idling as the show type says.</summary>
    public void InitializeShow(MotorbikeController bike, ShowType type)
    {
        play = false;
        _showType = type;
        motorbike = bike;
        seatPositionOffset = MotorbikeController.SEAT_SUSPENSION_POSITION_OFFSET;
        seatRotationOffset = MotorbikeController.SEAT_SUSPENSION_ROTATION_OFFSET;
        WriteSeat();
        RemovePlayModel();
        if (shawdow != null) shawdow.SetActive(type == ShowType.NewPose);
        if (type == ShowType.NewPose)
        {
            var t = transform;
            t.localPosition = new Vector3(-0.8f, 0f, 0.35f);
            t.localEulerAngles = new Vector3(0f, 60f, 0f);
            t.localScale = new Vector3(0.95f, 0.95f, 0.95f);
        }
        else PlaceOnShowBike();
        riderAnimation = null;
        if (modelOriginal != null)
        {
            modelOriginal.gameObject.SetActive(true);
            riderAnimation = ClipPlayerOf(modelOriginal);
            // The idle show queues up to its mix of clips plus the base clip, while the last mix may still be fading out.
            if (riderAnimation != null) riderAnimation.ReserveQueued(2 * (IDLE_ANIMATION_PLAY_MIX_COUNT + 1));
        }
        StopAllCoroutines();
        StartCoroutine(IdleRoutine(type));
        StartCoroutine(SeatRoutine(type));
    }

    /// <summary>Places the rider on a displayed bike without touching its clips or routines.</summary>
    public void InitializeMotorbikeShow(MotorbikeController bike)
    {
        play = false;
        motorbike = bike;
        PlaceOnShowBike();
        WriteSeat();
    }

    /// <summary>The placed model plays the second idle clip (the shop, when a bike is picked).</summary>
    public void PlayStartAnim() => PlayOnOriginal(IdleClipName(2));

    /// <summary>The placed model plays the start clip (the lobby, when a race starts).</summary>
    public void ReadyPlayMotion() => PlayOnOriginal(START_ANIMATION);

    void PlayOnOriginal(string clip)
    {
        var player = modelOriginal != null ? ClipPlayerOf(modelOriginal) : null;
        if (player != null) player.Play(clip);
    }

    void PlaceOnShowBike()
    {
        var marker = motorbike != null && motorbike.modelOriginal != null ? motorbike.modelOriginal.riderPosition : null;
        if (marker == null) return;
        var t = transform;
        t.localPosition = marker.position;
        t.localRotation = marker.rotation;
    }

    void WriteSeat()
    {
        var body = motorbike != null && motorbike.modelOriginal != null ? motorbike.modelOriginal.body : null;
        if (body == null) return;
        body.PositionFixed(seatPositionOffset);
        body.RotateFixed(seatRotationOffset);
    }

    /// <summary>
    /// The seated rider's suit and helmet draw on the bike's layer, so cameras leave them out with
    /// the bike (the race camera beyond its bike distance, the minimap always). Objects with a
    /// collider keep their layer: physics reads it.
    /// </summary>
    static void DrawWithBike(RiderModel m)
    {
        foreach (var r in m.GetComponentsInChildren<Renderer>(true))
            if (r.GetComponent<Collider>() == null) r.gameObject.layer = MotorbikeModel.LAYER_BIKE;
    }

    static Animation? ClipPlayerOf(RiderModel m)
    {
        if (m.subRoot == null) return null;
        var a = m.subRoot.GetComponent<Animation>();
        return a == null ? null : a;
    }

    // ---- play mode ----

    /// <summary>Seats a clone of the model on the racing bike and starts the start clip, then riding.</summary>
    public void InitializePlay(MotorbikeController bike)
    {
        // 1-2. Mode and input.
        play = true;
        motorbike = bike;
        if (bike != null) bike.turnOn = true;
        accelerationBrakeHandleEnable = false;
        acceleratorBrakeInput.Reset();
        reverseReady = false;
        reverseRequested = false;
        gear.Reset();
        StopAllCoroutines();

        // 3-4. A fresh clone; the placed model hides.
        RemovePlayModel();
        if (modelOriginal == null)
        {
            Debug.LogError($"[RiderController] {name} has no model to ride");
            return;
        }
        modelOriginal.gameObject.SetActive(false);
        model = ObjectHelper.Clone(modelOriginal);
        model.name = StringBuilderCache.GetClearedBuilder().Append("<Model> ").Append(name).ToString();

        // 5.
        _modelObject = model.gameObject;
        RaceSeams.listRiders.Add(_modelObject);

        // 6. Seat it where the marker was; the marker is not needed any more.
        var bikeModel = bike != null ? bike.model : null;
        var marker = bikeModel != null ? bikeModel.riderPosition : null;
        var root = model.root != null ? model.root : model.transform;
        if (marker != null)
        {
            root.SetParent(marker.parent, false);
            root.localPosition = marker.localPosition;
            root.localRotation = marker.localRotation;
        }
        else if (bikeModel != null)
        {
            Debug.LogWarning($"[RiderController] the bike of {name} has no rider marker: the rider sits on its model's root");
            root.SetParent(bikeModel.root != null ? bikeModel.root : bikeModel.transform, false);
            root.localPosition = Vector3.Zero;
            root.localRotation = Quaternion.Identity;
        }
        model.gameObject.SetActive(true);
        if (marker != null) ObjectHelper.Remove(marker.gameObject);
        DrawWithBike(model);

        // 7-8. Clip player, pose player and the entries the routines drive.
        riderAnimation = ClipPlayerOf(model);
        clipDriven = false;
        poseBlendSuspended = false;
        var pose = posePlayer = model.bip;
        var bips = pose.bips;
        leftHandBone = Bone(bips, BipManager.BIP_L_HAND);
        rightHandBone = Bone(bips, BipManager.BIP_R_HAND);
        var o = pose.offsetMotion.bipDatas;
        offsetLeftThigh = o[BipManager.BIP_L_THIGH];
        offsetLeftCalf = o[BipManager.BIP_L_CALF];
        offsetLeftFoot = o[BipManager.BIP_L_FOOT];
        offsetRightThigh = o[BipManager.BIP_R_THIGH];
        offsetRightCalf = o[BipManager.BIP_R_CALF];
        offsetRightFoot = o[BipManager.BIP_R_FOOT];
        offsetSpine1 = o[BipManager.BIP_SPINE1];
        offsetSpine2 = o[BipManager.BIP_SPINE2];
        offsetHead = o[BipManager.BIP_HEAD];
        offsetLeftFinger1 = o[BipManager.BIP_L_FINGER1];
        offsetLeftFinger11 = o[BipManager.BIP_L_FINGER11];
        offsetRightFinger1 = o[BipManager.BIP_R_FINGER1];
        offsetRightFinger11 = o[BipManager.BIP_R_FINGER11];
        offsetLeftUpperArm = o[BipManager.BIP_L_UPPERARM];
        offsetLeftForearm = o[BipManager.BIP_L_FOREARM];
        offsetRightUpperArm = o[BipManager.BIP_R_UPPERARM];
        offsetRightForearm = o[BipManager.BIP_R_FOREARM];

        // 9-10. The seated pose; the arms are written once.
        var rp = bike != null ? bike.riderPosition : new MotorbikeController.RiderPosition();
        leftThigh = rp.BIP_L_THIGH;
        leftCalf = rp.BIP_L_CALF;
        leftFoot = Vector3.Zero;
        rightThighBase = rp.BIP_STOP_R_THIGH;
        rightThighExtra = Vector3.Zero;
        rightCalfBase = rp.BIP_STOP_R_CALF;
        rightCalfExtra = Vector3.Zero;
        rightFoot = Vector3.Zero;
        spine1 = rp.BIP_SPINE1;
        spine2 = rp.BIP_SPINE2;
        headBase = headExtra = Vector3.Zero;
        leftUpperArm = rp.BIP_L_UPPERARM;
        leftForearm = rp.BIP_L_FOREARM;
        rightUpperArm = rp.BIP_R_UPPERARM;
        rightForearm = rp.BIP_R_FOREARM;
        leftFinger1 = leftFinger11 = rightFinger1 = rightFinger11 = Vector3.Zero;
        rightHandShift = rightHandTwist = Vector3.Zero;
        offsetLeftUpperArm.eulerAngles = leftUpperArm;
        offsetLeftForearm.eulerAngles = leftForearm;
        offsetRightUpperArm.eulerAngles = rightUpperArm;
        offsetRightForearm.eulerAngles = rightForearm;

        // 11.
        StartCoroutine(StartRoutine());
    }

    static Transform? Bone(Transform?[] bips, int index)
    {
        var b = index < bips.Length ? bips[index] : null;
        return b == null ? null : b;
    }

    void RemovePlayModel()
    {
        if (_modelObject is not null)
        {
            RaceSeams.listRiders.Remove(_modelObject);
            if (_modelObject != null) ObjectHelper.Remove(_modelObject);
        }
        _modelObject = null;
        model = null;
        posePlayer = null;
        leftHandBone = rightHandBone = null;
    }

    public override void OnDestroy() => RemovePlayModel();

    [NonSerialized] ShowType _showType;

    /// <summary>A hand the idle clip keeps within this of its grip (once the back has leaned) is put on the grip; one it lifts farther (a wave) is left to the clip.</summary>
    public const float SHOW_GRIP_REACH = 0.3f;

    // The bones the show fit turns, and their pose as the clip left it this frame. The clips key
    // only the bones they move, so a bone no clip keys would otherwise keep last frame's fit (and
    // the last bike's): each frame starts again from the clip's pose.
    static readonly int[] s_fitBones =
    [
        BipManager.BIP_SPINE1, BipManager.BIP_SPINE2,
        BipManager.BIP_L_UPPERARM, BipManager.BIP_L_FOREARM, BipManager.BIP_L_HAND,
        BipManager.BIP_R_UPPERARM, BipManager.BIP_R_FOREARM, BipManager.BIP_R_HAND,
    ];
    [NonSerialized] readonly Transform?[] _fitBones = new Transform?[s_fitBones.Length];
    [NonSerialized] readonly Quaternion[] _clipPose = new Quaternion[s_fitBones.Length];
    [NonSerialized] bool _fitPosed;

    public override void Update()
    {
        // Before the clips pose this frame: the bones go back to the clip's pose of the last one.
        if (!_fitPosed) return;
        _fitPosed = false;
        if (play || stopIK) return;
        for (int i = 0; i < _fitBones.Length; i++)
            if (_fitBones[i] is { } b && b != null) b.localRotation = _clipPose[i];
    }

    // The idle clips are made for the standard seat and grips, and some lean the back: a rider
    // seated on a shown bike takes that bike's riding angles on top of the clip (as in a race),
    // then leans and bends each arm so that its hand holds that bike's grip.
    void FitShowPose()
    {
        if (_showType == ShowType.NewPose || modelOriginal == null || motorbike == null) return;
        var bike = motorbike.modelOriginal;
        var bips = modelOriginal.bip.bips;
        if (bike == null || bips.Length < BipManager.BIP_SIZE) return;
        Transform? lu = bips[BipManager.BIP_L_UPPERARM], lf = bips[BipManager.BIP_L_FOREARM], lh = bips[BipManager.BIP_L_HAND];
        Transform? ru = bips[BipManager.BIP_R_UPPERARM], rf = bips[BipManager.BIP_R_FOREARM], rh = bips[BipManager.BIP_R_HAND];
        Transform? lg = bike.leftHandPosition, rg = bike.rightHandPosition, spine = bips[BipManager.BIP_SPINE1];
        if (lu == null || lf == null || lh == null || ru == null || rf == null || rh == null || lg == null || rg == null) return;
        for (int i = 0; i < s_fitBones.Length; i++)
        {
            var b = _fitBones[i] = bips[s_fitBones[i]];
            if (b != null) _clipPose[i] = b.localRotation;
        }
        _fitPosed = true;
        var fit = motorbike.riderPosition;
        Turn(spine, fit.BIP_SPINE1);
        Turn(bips[BipManager.BIP_SPINE2], fit.BIP_SPINE2);
        Turn(lu, fit.BIP_L_UPPERARM);
        Turn(lf, fit.BIP_L_FOREARM);
        Turn(ru, fit.BIP_R_UPPERARM);
        Turn(rf, fit.BIP_R_FOREARM);
        // Grips beyond the arms' reach: the back leans towards them first (a few small steps). The
        // gap is the shoulders' to the grips, not the hands': a clip that sits the rider up carries
        // both hands off the bar, and only the back can bring them back.
        for (int step = 0; step < 3 && spine != null; step++)
        {
            var shoulders = (lu.position + ru.position) * 0.5f;
            var grips = (lg.position + rg.position) * 0.5f;
            float reach = (Vector3.Distance(lu.position, lf.position) + Vector3.Distance(lf.position, lh.position)) * 0.98f;
            float gap = Vector3.Distance(shoulders, grips) - reach;
            var back = shoulders - spine.position;
            var axis = Vector3.Cross(back, grips - spine.position);
            // Farther than any lean makes up: the rider is not in a seated pose.
            if (gap <= 0.005f || gap > SHOW_GRIP_REACH || axis.LengthSquared() < 1e-8f) break;
            spine.rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), gap / back.Length()) * spine.rotation;
        }
        Reach(lu, lf, lh, lg);
        Reach(ru, rf, rh, rg);
    }

    // A riding angle on top of the bone's pose, in the bone's own axes as the pose player adds it.
    static void Turn(Transform? bone, Vector3 euler)
    {
        if (bone != null && euler != Vector3.Zero) bone.localRotation *= Quat.Euler(euler);
    }

    // Two-bone reach: the elbow stays in the plane the clip bent it in.
    static void Reach(Transform upper, Transform fore, Transform hand, Transform grip)
    {
        var target = grip.position;
        if (Vector3.Distance(hand.position, target) > SHOW_GRIP_REACH) return;
        var shoulder = upper.position;
        float upperLength = Vector3.Distance(shoulder, fore.position), foreLength = Vector3.Distance(fore.position, hand.position);
        if (upperLength < 1e-4f || foreLength < 1e-4f) return;
        var elbow = RiderSkeleton.Elbow(shoulder, target, upperLength, foreLength, fore.position - shoulder);
        upper.rotation = Quat.FromToRotation(fore.position - shoulder, elbow - shoulder) * upper.rotation;
        fore.rotation = Quat.FromToRotation(hand.position - fore.position, target - fore.position) * fore.rotation;
        hand.rotation = grip.rotation;
    }

    // ---- per-frame pose ----

    public override void LateUpdate()
    {
        if (!play)
        {
            if (!stopIK) FitShowPose();
            return;
        }
        if (stopIK) return;
        var bike = motorbike;
        if (bike == null) return;
        var bikeModel = bike.model;
        if (bikeModel == null || model == null) return;
        var pose = posePlayer;
        if (pose is null || offsetHead is null) return;

        offsetLeftThigh!.eulerAngles = leftThigh;
        offsetLeftCalf!.eulerAngles = leftCalf;
        offsetLeftFoot!.eulerAngles = leftFoot;
        offsetRightThigh!.eulerAngles = rightThighBase + rightThighExtra;
        offsetRightCalf!.eulerAngles = rightCalfBase + rightCalfExtra;
        offsetRightFoot!.eulerAngles = rightFoot;
        offsetSpine1!.eulerAngles = spine1;
        offsetSpine2!.eulerAngles = spine2;
        offsetHead.eulerAngles = headBase + headExtra;
        offsetLeftFinger1!.eulerAngles = leftFinger1;
        offsetLeftFinger11!.eulerAngles = leftFinger11;
        offsetRightFinger1!.eulerAngles = rightFinger1;
        offsetRightFinger11!.eulerAngles = rightFinger11;

        if (clipDriven) pose.ApplyOffsetMotion();
        else if (!poseBlendSuspended) pose.BlendMotion(GameEnvironment.instance.rider.motionFade * CTime.frameTime);

        var left = bikeModel.leftHandPosition;
        if (leftHandBone != null && left != null)
            leftHandBone.SetPositionAndRotation(left.position, left.rotation);
        var right = bikeModel.rightHandPosition;
        if (rightHandBone != null && right != null)
        {
            rightHandBone.position = right.position;
            rightHandBone.Translate(rightHandShift, Space.Self);
            rightHandBone.rotation = right.rotation * Quat.Euler(rightHandTwist);
        }
    }

    // ---- flicker ----

    /// <summary>The player's own rider: suit and helmet get their own see-through materials.</summary>
    public void InitPlayerView()
    {
        var m = model != null ? model : modelOriginal;
        suitMaterial = PlayerMaterial(m != null ? m.suit : null, out _suitShader);
        helmetMaterial = PlayerMaterial(m != null ? m.helmet : null, out _helmetShader);
        TurnOffFlickering();
    }

    Material? PlayerMaterial(GameObject? part, out Shader? own)
    {
        own = null;
        if (part == null) return null;
        var renderer = part.GetComponent<Renderer>();
        if (renderer == null) return null;
        var material = renderer.material;
        own = material.shader;
        var shader = data != null ? data.playerShader : null;
        if (shader != null) material.shader = shader;
        else Debug.LogWarning($"[RiderController] {name} has no player shader: the suit keeps its own");
        renderer.material = material;
        return material;
    }

    public void UpdateFlickering(float t) => SetAlpha(flickeringCurve.Evaluate(t));

    public void TurnOffFlickering() => SetAlpha(1f);

    void SetAlpha(float alpha)
    {
        SetAlpha(suitMaterial, _suitShader, alpha);
        SetAlpha(helmetMaterial, _helmetShader, alpha);
    }

    void SetAlpha(Material? material, Shader? own, float alpha)
    {
        if (material == null) return;
        material.SetFloat(ALPHA, alpha);
        var see = data != null ? data.playerShader : null;
        if (see == null || own == null) return;
        var wanted = alpha < 1f ? see : own;
        if (!ReferenceEquals(material.shader, wanted)) material.shader = wanted;
    }

    /// <summary>Fades the suit and helmet back in from wherever the flicker left them.</summary>
    public IEnumerator TurnOffFlickeringSlowly()
    {
        // Without a suit the helmet alone says where the fade starts; otherwise it would stay see-through.
        var from = suitMaterial != null ? suitMaterial : helmetMaterial;
        float alpha = from != null ? from.GetFloat(ALPHA) : 0f;
        if (alpha <= 0f) yield break;
        while (alpha < 1f)
        {
            alpha += Mathf.Clamp(Time.deltaTime, 0f, 1f);
            yield return Yielder.WaitFrameEnd;
            SetAlpha(Mathf.Min(alpha, 1f));
        }
    }
}
