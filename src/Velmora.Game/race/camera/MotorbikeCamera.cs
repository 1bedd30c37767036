using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Settings;

namespace Velmora.Game;

/// <summary>
/// The camera that follows the player's bike in a race. It hangs under a carrier ("Pivot") that
/// the current mode moves late in each frame, after the bikes have moved; on top of that it widens
/// and narrows the field of view with speed, steering and the pedals, shakes at high speed and on
/// a crash, feeds the wind effect and tilts three HUD transforms with the lean.
/// The race HUD enables it and calls <see cref="Initialize"/> once per race.
/// </summary>
public sealed class MotorbikeCamera : TuneUpBehaviour
{
    public const float INITIALIZE_X_ANGLE = 4f;
    public const int MODE_COUNT = 5;

    /// <summary>How near the camera comes to a wall or the ground between it and what it follows.</summary>
    public const float CLEARANCE = 0.35f;

    /// <summary>The followed point is looked at from this high above it when checking the way to the camera.</summary>
    public const float CLEARANCE_LOOK_HEIGHT = 0.6f;

    /// <summary>What the camera never goes into or behind: walls, every road surface and the ground.</summary>
    public const int SOLID_LAYERS = (1 << TrackLayers.RoadLimit) | (1 << TrackLayers.Road) | (1 << TrackLayers.NormalDirt)
        | (1 << TrackLayers.Curb) | (1 << TrackLayers.Dirt) | (1 << TrackLayers.Grass) | (1 << TrackLayers.Ground);

    /// <summary>The one race camera of the running world.</summary>
    public static MotorbikeCamera? current => s_current.Value is { } c && c ? c : null;
    static readonly RunLocal<MotorbikeCamera?> s_current = new();

    // ---- what the modes share ----

    [NonSerialized] public Transform? UI_Default_action, UI_Default_actionLeft, UI_Default_actionRight;
    [NonSerialized] public TransformPRS? actionRecord, actionLeftRecord, actionRightRecord;
    [NonSerialized] public Transform? pivot;
    [NonSerialized] public MotorbikeController? motorbike;
    [NonSerialized] public RiderController? rider;
    [NonSerialized] public Camera? raceCamera;
    [NonSerialized] public float baseFieldOfView = 60f;
    [NonSerialized] public Transform? cameraTarget;
    [NonSerialized] public float pendingXAngle = INITIALIZE_X_ANGLE;
    [NonSerialized] public float frameDeltaTime;

    // ---- the modes (tuning from the scene) ----

    public ThirdPersonCamera2 thirdPersonCamera1 = new();
    public ThirdPersonCamera1 thirdPersonCamera2 = new();
    public ThirdPersonCamera1 thirdPersonCamera3 = new();
    public ThirdPersonFixCamera1 thirdPersonFixCamera1 = new();
    public ThirdPersonFixCamera2 thirdPersonFixCamera2 = new();

    [NonSerialized] public DefaultCamera[] cameras = [];
    public int selectCameraIndex = 1;
    [NonSerialized] public DefaultCamera? currentCamera;
    [NonSerialized] public LensFlareHelper? lensFlare;
    [NonSerialized] public CameraShaker? shaker;
    [NonSerialized] public bool isFinished;
    [NonSerialized] public float acceleratorHeldTime, brakeHeldTime;

    /// <summary>The field of view this frame aims for (before smoothing), and the speed ratio fed to the wind.</summary>
    [NonSerialized] public float targetFieldOfView, speedRatio;

    [NonSerialized] Action? _shakeOnCrash;
    [NonSerialized] MotorbikeModel? _crashSource;

    /// <summary>
    /// What the camera follows: the ragdoll's body root while the bike lies crashed (when the rider
    /// has one), the camera target otherwise.
    /// </summary>
    public Transform lookTarget
    {
        get
        {
            var bike = motorbike;
            if (bike != null && bike.model != null && bike.model.isCrashed && rider != null && rider.model != null)
            {
                var ragdoll = rider.model.ragdoll;
                if (ragdoll != null)
                {
                    var root = ragdoll.BodyRoot;
                    if (root != null) return root;
                }
            }
            return cameraTarget!;
        }
    }

    public override void Awake()
    {
        s_current.Value = this;
        if (camera == null) camera = GetComponent<Camera>();
    }

    /// <summary>
    /// Hands the camera the player's bike and rider, the saved camera mode (−1 keeps the current
    /// choice) and the HUD's three tilting transforms (any may be missing), and enters the mode.
    /// </summary>
    public void Initialize(MotorbikeController bike, RiderController? rider, int cameraIndex, Transform? action, Transform? actionLeft, Transform? actionRight)
    {
        if (bike == null || bike.model == null)
        {
            Debug.LogError("[MotorbikeCamera] Initialize needs a bike with its model");
            return;
        }
        if (pivot == null)
        {
            var go = new GameObject("Pivot");
            go.transform.SetPositionAndRotation(transform.position, transform.rotation);
            pivot = go.transform;
            transform.SetParent(pivot, true);
        }

        motorbike = bike;
        _shakeOnCrash ??= ShakeOnCrash;
        if (_crashSource != null) _crashSource.onCrash -= _shakeOnCrash;
        _crashSource = bike.model;
        _crashSource.onCrash -= _shakeOnCrash;
        _crashSource.onCrash += _shakeOnCrash;

        this.rider = rider;
        raceCamera = camera != null ? camera : GetComponent<Camera>();

        if (cameraTarget != null) ObjectHelper.Remove(cameraTarget.gameObject);
        cameraTarget = new GameObject("Camera Target").transform;

        cameras = [thirdPersonCamera1, thirdPersonCamera2, thirdPersonCamera3, thirdPersonFixCamera1, thirdPersonFixCamera2];
        foreach (var mode in cameras)
        {
            mode.owner = this;
            mode.Setup();
        }

        if (cameraIndex != -1) selectCameraIndex = cameraIndex;
        if ((uint)selectCameraIndex >= MODE_COUNT)
        {
            Debug.LogWarning($"[MotorbikeCamera] camera mode {selectCameraIndex} does not exist; using 1");
            selectCameraIndex = 1;
        }

        UI_Default_action = action;
        UI_Default_actionLeft = actionLeft;
        UI_Default_actionRight = actionRight;
        pendingXAngle = INITIALIZE_X_ANGLE;
        actionRecord = action != null ? new TransformPRS(action) : null;
        actionLeftRecord = actionLeft != null ? new TransformPRS(actionLeft) : null;
        actionRightRecord = actionRight != null ? new TransformPRS(actionRight) : null;

        ChangeCamera(selectCameraIndex);
    }

    /// <summary>Makes the mode at an index current (entered and stepped once); the chosen index stays as it was.</summary>
    public void ChangeCamera(int index)
    {
        if ((uint)index >= (uint)cameras.Length)
        {
            Debug.LogWarning($"[MotorbikeCamera] no camera mode {index} (of {cameras.Length})");
            return;
        }
        currentCamera?.Exit();
        currentCamera = cameras[index];
        currentCamera.Enter();
        currentCamera.Step();
    }

    /// <summary>Goes to the next mode after the chosen one (wrapping), skipping system modes unless asked; that becomes the chosen index.</summary>
    public void ChangeCamera(bool includeSystem)
    {
        int n = cameras.Length;
        if (n == 0) return;
        int index = selectCameraIndex;
        for (int tries = 0; tries < n; tries++)
        {
            index = index + 1 >= n ? 0 : index + 1;
            if (includeSystem || !cameras[index].system)
            {
                selectCameraIndex = index;
                ChangeCamera(index);
                return;
            }
        }
        Debug.LogWarning("[MotorbikeCamera] every camera mode is a system mode; the view stays");
    }

    /// <summary>The camera button: the next mode, kept in the settings for the next race.</summary>
    public void OnCameraButton()
    {
        if (cameras.Length == 0) return;
        ChangeCamera(false);
        var settings = GameSetting.instance;
        settings.camera = (GameSetting.CameraView)selectCameraIndex;
        settings.SaveSettings();
    }

    public override void Start()
    {
        lensFlare = ObjectHelper.FindObjectComponent<LensFlareHelper>("Lens Flare");
        shaker = gameObject.AddComponent<CameraShaker>();
    }

    public override void Update()
    {
        // The focused screen's camera button wins; with no screen holding the key, the camera takes it.
        if (cameraTarget != null && !(UI.focus is UI_BasicMonitor) && UI_BasicMonitor.changeCameraDown) OnCameraButton();
    }

    public override void LateUpdate()
    {
        UpdateCurrentMode();
        UpdateFieldOfView();
        if (lensFlare != null) lensFlare.Follow();
    }

    public override void OnDisable()
    {
        var wind = CameraVFXController.instance;
        if (wind != null) wind.CheckForTheWind(0f);
    }

    public override void OnDestroy()
    {
        if (_crashSource != null && _shakeOnCrash != null) _crashSource.onCrash -= _shakeOnCrash;
        if (s_current.Value == this) s_current.Value = null;
    }

    void UpdateCurrentMode()
    {
        if (cameraTarget == null || currentCamera == null || motorbike == null || pivot == null) return;
        frameDeltaTime = CTime.frameTime;
        currentCamera.Step();
        KeepClear();
    }

    // The modes place the camera by offsets alone: it is kept on the followed point's side of the
    // walls (however high it is), in front of any surface between it and that point, and above the
    // surface under it.
    void KeepClear()
    {
        var cam = raceCamera;
        var carrier = pivot;
        if (cam == null || carrier == null) return;
        var eye = cam.transform.position;
        var from = lookTarget.position + new Vector3(0f, CLEARANCE_LOOK_HEIGHT, 0f);
        var to = eye;
        var flat = new Vector3(eye.X - from.X, 0f, eye.Z - from.Z);
        float reach = flat.Length();
        if (reach > 1e-3f && Physics.Raycast(from, flat / reach, out var wall, reach + CLEARANCE, 1 << TrackLayers.RoadLimit, QueryTriggerInteraction.Ignore))
        {
            var stop = from + flat / reach * MathF.Max(0f, wall.distance - CLEARANCE);
            to = new Vector3(stop.X, eye.Y, stop.Z);
        }
        var way = to - from;
        float length = way.Length();
        if (length > 1e-3f && Physics.Raycast(from, way / length, out var hit, length + CLEARANCE, SOLID_LAYERS, QueryTriggerInteraction.Ignore))
            to = from + way / length * MathF.Max(0f, hit.distance - CLEARANCE);
        float top = MathF.Max(to.Y, from.Y) + 2f;
        if (Physics.Raycast(new Vector3(to.X, top, to.Z), -Vector3.UnitY, out var under, top - to.Y + CLEARANCE, SOLID_LAYERS, QueryTriggerInteraction.Ignore))
            to.Y = MathF.Max(to.Y, under.point.Y + CLEARANCE);
        if (to != eye) carrier.position += to - eye;
    }

    void UpdateFieldOfView()
    {
        float engineDelta = Time.deltaTime;
        var bike = motorbike;
        if (bike != null)
        {
            acceleratorHeldTime = MathF.Abs(bike.accelerator) > float.Epsilon ? acceleratorHeldTime + engineDelta : 0f;
            brakeHeldTime = MathF.Abs(bike.brake) > float.Epsilon ? brakeHeldTime + engineDelta : 0f;
        }
        var cam = raceCamera;
        if (cam == null) return;

        float target = baseFieldOfView;
        float ratio = 0f;
        if (bike != null && bike.speed.now > float.Epsilon)
        {
            var settings = CameraSettings.instance;
            bool rubber = ApplyRubberFov(settings, ref target);
            ratio = Ratio(bike.speed.now, bike.speed.top);
            if (!rubber)
            {
                float steer = bike.handle.maxAngle > 0f ? MathF.Abs(bike.handle.nowAngle) / bike.handle.maxAngle : 0f;
                target *= settings.EvaluateFov(ratio - 0.7f * steer);
            }
            if (ratio >= 0.75f && !isFinished) ShakeLight();
        }
        targetFieldOfView = target;
        speedRatio = ratio;
        var wind = CameraVFXController.instance;
        if (wind != null) wind.CheckForTheWind(ratio);
        cam.fieldOfView += (target - cam.fieldOfView) * Mathf.Clamp01(2f * engineDelta);
    }

    // The first two seconds of a pedal: the accelerator's window wins when both are held.
    bool ApplyRubberFov(CameraSettings settings, ref float target)
    {
        if (acceleratorHeldTime > 0f && acceleratorHeldTime < 2f)
        {
            target *= MathF.Max(1f, settings.EvaluateRubberFov(Mathf.Clamp01(3f * acceleratorHeldTime)));
            return true;
        }
        if (brakeHeldTime > 0f && brakeHeldTime < 2f)
        {
            target *= MathF.Min(1.5f, settings.EvaluateRubberFov(1f - Mathf.Clamp01(2f * brakeHeldTime)));
            return true;
        }
        return false;
    }

    /// <summary>A speed over a top speed; 0 when there is no top speed to compare with.</summary>
    internal static float Ratio(float speed, float top) => top > 0f ? speed / top : 0f;

    /// <summary>The crash shake, unless the race is over.</summary>
    public void ShakeOnCrash()
    {
        if (isFinished || shaker == null) return;
        shaker.ShakeOnce(5f, 10f, 0f, 1.5f, new Vector3(0.25f), new Vector3(4f, 1f, 1f));
    }

    void ShakeLight()
    {
        if (shaker == null) return;
        shaker.ShakeOnce(0.05f, 15f, 0f, 0.13f, new Vector3(1f / 1.5f), new Vector3(0f, 0f, 1f));
    }
}
