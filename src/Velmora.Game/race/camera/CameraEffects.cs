using System.Numerics;
using Velmora.Engine;
using Quad = Velmora.Engine.Billboard;

namespace Velmora.Game;

/// <summary>
/// The race camera's companion: fog by the graphics setting, the far clip plane, and the wind
/// streaks in front of the lens, thicker the faster the bike goes.
/// </summary>
public sealed class InGameCameraEffect : Behaviour
{
    public const float FAR_CLIP = 3000f;
    public static readonly Vector3 WIND_POSITION = new(0f, 0.62f, 11.57f);

    static readonly RunLocal<InGameCameraEffect?> s_instance = new();
    public static InGameCameraEffect? instance => s_instance.Value is { } i && i ? i : null;

    public Camera? camera;
    public MotorbikeCamera? motorbikeCamera;
    [NonSerialized] public ParticleSystem? fx_wind;

    /// <summary>The full-screen blur stays off on this camera; writes are ignored.</summary>
    public bool blurEnable
    {
        get => false;
        set { }
    }

    public override void Awake()
    {
        s_instance.Value = this;
        Initialize();
    }

    public void Initialize()
    {
        RenderSettings.fog = GameSetting.instance.graphics != GameSetting.GraphicsLevel.VeryLow;
        if (camera == null) camera = GetComponent<Camera>();
        if (camera != null) camera.farClipPlane = FAR_CLIP;

        var zuro = ZuroManager.Instance;
        var template = zuro != null ? zuro.fx_wind_speed : null;
        if (template == null)
        {
            Debug.Log("[InGameCameraEffect] no wind template (the manager is not loaded): no wind streaks");
            return;
        }
        fx_wind = Instantiate(template, transform, false);
        fx_wind.name = "fx_wind";
        fx_wind.transform.SetLocalPositionAndRotation(WIND_POSITION, Quat.Euler(0f, 180f, 0f));
        fx_wind.gameObject.SetActive(true);
    }

    public override void Update()
    {
        var wind = CameraVFXController.instance;
        if (fx_wind == null || wind == null) return;
        fx_wind.emission.rateOverTime = 100f * Mathf.Clamp01(wind.WindAlpha);
    }

    public override void OnDestroy()
    {
        if (s_instance.Value == this) s_instance.Value = null;
    }
}

/// <summary>Turns the speed ratio the race camera feeds it into a wind strength.</summary>
public sealed class CameraVFXController : ManagedSingleton<CameraVFXController>
{
    /// <summary>Wind strength over the speed ratio.</summary>
    public AnimationCurve windVfxCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    [NonSerialized] public float windAlpha;
    public float WindAlpha => windAlpha;

    public CameraVFXController() => dontDestroyOnLoad = false;

    public void CheckForTheWind(float speedRatio) => windAlpha = windVfxCurve.Evaluate(speedRatio);
}

/// <summary>Keeps the lens flare at a fixed offset from its anchor.</summary>
public sealed class LensFlareHelper : Behaviour
{
    public Transform? target;
    public Vector3 offset;

    // Placing it while authoring: this far along the sunlight's opposite and this high over the anchor.
    public Transform? updateLight;
    public float updateDistance = 30f;
    public float updateHeight = 5f;
    public bool update;

    public override void LateUpdate() => Follow();

    /// <summary>Own local position = the anchor's local position + <see cref="offset"/>.</summary>
    public void Follow()
    {
        if (target == null) return;
        transform.localPosition = target.localPosition + offset;
    }

    /// <summary>
    /// The authoring step: when <see cref="update"/> is ticked, places the flare facing away from
    /// the light, <see cref="updateDistance"/> out and <see cref="updateHeight"/> over the anchor,
    /// and keeps that as the offset.
    /// </summary>
    public void UpdatePlacement()
    {
        if (!update || target == null || updateLight == null) return;
        update = false;
        var t = transform;
        t.localPosition = target.localPosition;
        t.forward = -updateLight.forward;
        t.Translate(new Vector3(0f, 0f, updateDistance));
        t.rotation = Quat.LookRotation(TrackSceneBuilder.Flat(t.forward), Vector3.UnitY);
        var p = t.localPosition;
        p.Y = target.localPosition.Y + updateHeight;
        t.localPosition = p;
        offset = t.localPosition - target.localPosition;
    }
}

/// <summary>
/// The flare's look: a glow where it stands and a few ghosts across the view's centre, seen only
/// when the camera looks toward it.
/// </summary>
public sealed class LensFlareGlow : BillboardRenderer
{
    public Color32 color = new(255, 240, 200, 255);
    public float glowSize = 9f;

    /// <summary>The view's cone (degrees off the camera's forward) in which the flare shows.</summary>
    public float visibleAngle = 40f;

    static readonly float[] s_ghostSteps = { 0.55f, 1.25f, 1.7f };
    static readonly float[] s_ghostSizes = { 0.5f, 0.3f, 0.8f };

    public LensFlareGlow() => additive = true;

    public override int billboardCount => 1 + s_ghostSteps.Length;

    public override int GetBillboards(Span<Quad> into)
    {
        var cam = Camera.current ?? Camera.main;
        if (cam == null || into.Length == 0) return 0;
        var eye = cam.transform.position;
        var toFlare = transform.position - eye;
        float d = toFlare.Length();
        if (d < 1e-3f) return 0;
        var dir = toFlare / d;
        var fwd = cam.transform.forward;
        float angle = Vec.Angle(fwd, dir);
        if (angle >= visibleAngle) return 0;
        float strength = 1f - angle / visibleAngle;

        into[0] = new Quad { position = transform.position, size = glowSize, color = Scaled(color, strength) };
        int n = 1;
        // Ghosts lie on the line from the flare through the view's centre, a few metres out.
        const float ghostDistance = 6f;
        for (int i = 0; i < s_ghostSteps.Length && n < into.Length; i++)
        {
            var g = Vector3.Normalize(dir + (fwd - dir) * s_ghostSteps[i]);
            into[n++] = new Quad { position = eye + g * ghostDistance, size = s_ghostSizes[i], color = Scaled(color, strength * 0.25f) };
        }
        return n;
    }

    static Color32 Scaled(Color32 c, float k) => new((byte)(c.r * k), (byte)(c.g * k), (byte)(c.b * k), c.a);
}

/// <summary>A per-layer draw distance of a camera.</summary>
[Serializable]
public sealed class LayerCullingDistanceData
{
    public LayerMask layer;
    public float distance;

    public LayerCullingDistanceData() { }

    public LayerCullingDistanceData(int layerMaskValue, float distance)
    {
        layer = layerMaskValue;
        this.distance = distance;
    }
}

/// <summary>Per-layer draw distances of the camera it sits on (0 draws to the far plane).</summary>
public sealed class CameraCullingDistances : Behaviour
{
    public List<LayerCullingDistanceData> datas = new();
    [NonSerialized] public readonly float[] distances = new float[32];

    public override void Start()
    {
        foreach (var d in datas)
        {
            if (d == null) continue;
            int layer = Math.Clamp(ToLayer(d.layer.value), 0, 31);
            distances[layer] = d.distance;
        }
        Apply();
    }

    /// <summary>Draws every layer up to the far plane (the finish does this).</summary>
    public void TurnOff()
    {
        Debug.Log("Turn Off");
        Array.Clear(distances);
        Apply();
    }

    /// <summary>The index of the highest set bit of a mask; 31 for values below 1.</summary>
    public static int ToLayer(int mask)
    {
        if (mask < 1) return 31;
        return 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)mask);
    }

    void Apply()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        if (cam.layerCullDistances is not { Length: 32 }) cam.layerCullDistances = new float[32];
        Array.Copy(distances, cam.layerCullDistances, 32);
    }
}

/// <summary>Marks a camera whose layer distances are set elsewhere.</summary>
public sealed class CameraLayerCullingDistances : Behaviour { }

/// <summary>
/// A full-screen motion blur driven by the camera's own movement between physics steps. The
/// engine's copy can only tint and blend, so the blur is a small, soft copy of the picture
/// blended over it by how far the view moved: strong when the camera swings, none at rest.
/// </summary>
public sealed class MobileMotionBlur : ImageEffect
{
    public float distance;
    public float fade;
    public int filter = 4;
    public Material? motionBlurMaterial;
    public Texture? mask;

    public static readonly int CurrentToPreviousViewProjectionMatrixID = Shader.PropertyToID("_CurrentToPreviousViewProjectionMatrix");
    public static readonly int DistanceID = Shader.PropertyToID("_Distance");
    public static readonly int BlurTexID = Shader.PropertyToID("_BlurTex");
    public static readonly int FadeID = Shader.PropertyToID("_Fade");
    public static readonly int MaskTexID = Shader.PropertyToID("_MaskTex");

    [NonSerialized] public Matrix4x4 currentViewProjection = Matrix4x4.Identity, previousViewProjection = Matrix4x4.Identity, currentToPrevious = Matrix4x4.Identity;
    [NonSerialized] public int blurBufferWidth, blurBufferHeight;
    [NonSerialized] public int stepCount;
    [NonSerialized] public bool blurReady;

    /// <summary>Whether the last picture was blurred (true) or only composited.</summary>
    [NonSerialized] public bool lastImageBlurred;

    [NonSerialized] Camera? _camera;
    [NonSerialized] Material? _blend;
    [NonSerialized] static Texture2D? s_white;

    public override void Start()
    {
        _camera = GetComponent<Camera>();
        Shader.SetGlobalTexture(MaskTexID, mask != null ? mask : White());
        blurBufferWidth = Math.Max(1, Screen.width / Math.Max(1, filter));
        blurBufferHeight = Math.Max(1, Screen.height / Math.Max(1, filter));
        if (motionBlurMaterial == null) motionBlurMaterial = new Material(Shader.TransparentUnlit) { name = "Motion Blur" };
        _blend = new Material(Shader.TransparentUnlit) { name = "Motion Blur Blend" };
    }

    public override void OnEnable() => stepCount = 0;

    public void SetFade(float value)
    {
        distance = Mathf.Clamp01(value);
        fade = value;
    }

    public void SetEnabled(bool on) => enabled = on;

    public override void FixedUpdate()
    {
        var cam = _camera;
        if (cam == null) return;
        currentViewProjection = cam.worldToCameraMatrix * cam.projectionMatrix;
        // Row vectors: a clip point times this matrix gives where it was one step before.
        currentToPrevious = Matrix4x4.Invert(currentViewProjection, out var inv) ? inv * previousViewProjection : Matrix4x4.Identity;
        var m = motionBlurMaterial;
        if (m != null)
        {
            m.SetMatrix(CurrentToPreviousViewProjectionMatrixID, currentToPrevious);
            m.SetFloat(DistanceID, 1f - distance);
            m.SetFloat(FadeID, fade);
        }
        previousViewProjection = currentViewProjection;
        if (stepCount > 1) blurReady = true;
        stepCount++;
    }

    /// <summary>How far the view's centre moved since the step before, in half-screens.</summary>
    public float MotionAmount()
    {
        var p = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), currentToPrevious);
        if (MathF.Abs(p.W) < 1e-6f) return 0f;
        return new Vector2(p.X / p.W, p.Y / p.W).Length();
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (blurReady)
        {
            var buffer = RenderTexture.GetTemporary(blurBufferWidth, blurBufferHeight, 0);
            // The first pass: a plain copy into the small buffer; drawn back at full size it reads soft.
            Graphics.Blit(source, buffer, null, 0);
            motionBlurMaterial?.SetTexture(BlurTexID, buffer);
            Composite(source, destination, buffer);
            RenderTexture.ReleaseTemporary(buffer);
            blurReady = false;
            lastImageBlurred = true;
        }
        else
        {
            Composite(source, destination, null);
            lastImageBlurred = false;
        }
    }

    // The second pass: the picture, then the soft copy over it where the view moved.
    void Composite(RenderTexture source, RenderTexture? destination, RenderTexture? blur)
    {
        Graphics.Blit(source, destination);
        if (blur == null || _blend == null) return;
        float alpha = Mathf.Clamp01(fade) * Mathf.Clamp01(MotionAmount() * 20f * (1f - distance * 0.5f));
        if (alpha <= 0.01f) return;
        _blend.color = new Color(1f, 1f, 1f, alpha);
        Graphics.Blit(blur, destination, _blend, 1);
    }

    static Texture2D White()
    {
        if (s_white == null)
        {
            s_white = new Texture2D(1, 1);
            s_white.Fill(Color.white);
            s_white.Apply();
        }
        return s_white;
    }
}
