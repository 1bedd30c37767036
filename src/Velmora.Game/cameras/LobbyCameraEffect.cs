using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One lobby view: the field of view and the orbit camera's base pose and start angle.</summary>
[Serializable]
public struct LobbyCameraData
{
    public float fieldOfView;
    public Vector3 basePosition;
    public Vector3 baseRotation;
    public float beginRotationAngle;

    public LobbyCameraData(float fieldOfView, Vector3 basePosition, Vector3 baseRotation, float beginRotationAngle)
    {
        this.fieldOfView = fieldOfView;
        this.basePosition = basePosition;
        this.baseRotation = baseRotation;
        this.beginRotationAngle = beginRotationAngle;
    }
}

/// <summary>
/// On the lobby's main camera: glides the orbit camera and the two lobby cameras' field of view to
/// the view the controller chose, and pulls the player's pitch and zoom back while it does.
/// </summary>
public sealed class LobbyCameraEffect : Behaviour
{
    public float FOV_FOLLOW = 6f;
    public float POSITION_FOLLOW = 6f;
    public float ROTATION_FOLLOW = 6f;

    public Camera? backgroundCamera;

    /// <summary>May be absent; then the blur and actor-camera settings are left alone.</summary>
    public Camera? actorCamera;

    public AutoTouchRotationZoom? autoTouchRotationZoom;

    public Behaviour? actorBackgroundBlur;
    public Behaviour? allBlur;

    public float fieldOfView = 40f;
    public Vector3 basePosition;
    public Vector3 baseRotation;
    public float beginRotationAngle = -45f;

    /// <summary>Ease the player's pitch and zoom back to zero.</summary>
    public bool noneRotationXZoom = true;

    public override void Awake() => Initialize();

    /// <summary>Sets what the lobby draws by the graphics level, switches fog on and starts the orbit's slow turn.</summary>
    public void Initialize()
    {
        var level = GameSetting.instance.graphics;
        if (actorCamera != null)
        {
            actorCamera.gameObject.SetActive(true);
            if (level is GameSetting.GraphicsLevel.VeryLow or GameSetting.GraphicsLevel.Low && actorBackgroundBlur != null)
                actorBackgroundBlur.enabled = false;
            if (allBlur != null) allBlur.enabled = false;
        }
        var own = GetComponent<Camera>();
        if (own != null)
        {
            own.farClipPlane = level switch
            {
                GameSetting.GraphicsLevel.VeryLow or GameSetting.GraphicsLevel.Low => 750f,
                GameSetting.GraphicsLevel.Medium => 1000f,
                _ => 1500f,
            };
        }
        RenderSettings.fog = true;
        if (autoTouchRotationZoom != null) autoTouchRotationZoom.SetAutoRotation(true);
    }

    /// <summary>The view to glide to; the start angle keeps its sign within one turn (−433 becomes −73).</summary>
    public void SetLobbyCameraData(LobbyCameraData view)
    {
        fieldOfView = view.fieldOfView;
        basePosition = view.basePosition;
        baseRotation = view.baseRotation;
        beginRotationAngle = view.beginRotationAngle % 360f;
    }

    /// <summary>Jumps to the targets without a glide.</summary>
    public void UpdateNow()
    {
        if (backgroundCamera != null) backgroundCamera.fieldOfView = fieldOfView;
        if (actorCamera != null) actorCamera.fieldOfView = fieldOfView;
        var orbit = autoTouchRotationZoom;
        if (orbit == null) return;
        orbit.basePosition = basePosition;
        orbit.baseRotation = baseRotation;
        orbit.beginRotationAngle = beginRotationAngle;
    }

    public override void Update()
    {
        float dt = CTime.frameTime;
        if (backgroundCamera != null)
        {
            backgroundCamera.fieldOfView = Mathf.Lerp(backgroundCamera.fieldOfView, fieldOfView, FOV_FOLLOW * dt);
            if (actorCamera != null) actorCamera.fieldOfView = backgroundCamera.fieldOfView;
        }
        var orbit = autoTouchRotationZoom;
        if (orbit == null) return;
        orbit.basePosition = Vector3Util.Lerp(orbit.basePosition, basePosition, POSITION_FOLLOW * dt);
        orbit.baseRotation = Vector3Util.Lerp(orbit.baseRotation, baseRotation, ROTATION_FOLLOW * dt);

        // The shorter way round: 247 seen from −105 is 8 degrees back, not 352 on.
        float d = Mathf.Repeat(beginRotationAngle - orbit.beginRotationAngle, 360f);
        if (d > 180f) d -= 360f;
        orbit.beginRotationAngle += d * Mathf.Clamp01(ROTATION_FOLLOW * dt);

        if (noneRotationXZoom)
        {
            var r = orbit.touchRotation;
            r.X = Mathf.Lerp(r.X, 0f, ROTATION_FOLLOW * dt);
            orbit.touchRotation = r;
            orbit.touchZoomRatio = Mathf.Lerp(orbit.touchZoomRatio, 0f, POSITION_FOLLOW * dt);
        }
    }

    // ---- the orbit camera's settings, as the lobby screens see them ----

    public Vector3 touchZoomPositionOffset
    {
        get => autoTouchRotationZoom != null ? autoTouchRotationZoom.touchZoomPositionOffset : Vector3.Zero;
        set { if (autoTouchRotationZoom != null) autoTouchRotationZoom.touchZoomPositionOffset = value; }
    }

    /// <summary>Whether the player may turn the view.</summary>
    public bool touchRotation
    {
        get => autoTouchRotationZoom != null && autoTouchRotationZoom.rotation;
        set { if (autoTouchRotationZoom != null) autoTouchRotationZoom.rotation = value; }
    }

    /// <summary>Whether the player may zoom.</summary>
    public bool touchZoom
    {
        get => autoTouchRotationZoom != null && autoTouchRotationZoom.zoom;
        set { if (autoTouchRotationZoom != null) autoTouchRotationZoom.zoom = value; }
    }

    public Transform? touchRotationArea => autoTouchRotationZoom != null ? autoTouchRotationZoom.activeTarget : null;

    public floatMinMax? touchRotationXLimit => autoTouchRotationZoom != null ? autoTouchRotationZoom.touchRotationXLimit : null;

    public bool autoRotation
    {
        set { if (autoTouchRotationZoom != null) autoTouchRotationZoom.SetAutoRotation(value); }
    }

    /// <summary>Reads whether the actor's background blur is on; the blur follows the graphics level, so writing changes nothing.</summary>
    public bool blurEnable
    {
        get => actorBackgroundBlur != null && actorBackgroundBlur.enabled;
        set { }
    }
}
