using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Mirrors one transform in the ground plane (y = 0) onto another, for a reflection camera.</summary>
public sealed class ReflectCamera : Behaviour
{
    public Transform? sourceTransform;
    public Transform? destinationTransform;

    public override void Update()
    {
        if (sourceTransform == null || destinationTransform == null)
        {
            Debug.LogWarning("Source or destination transform is not assigned.");
            return;
        }
        var p = sourceTransform.position;
        destinationTransform.position = new Vector3(p.X, -p.Y, p.Z);
        var e = sourceTransform.eulerAngles;
        destinationTransform.rotation = Quat.Euler(-Wrap(e.X), Wrap(e.Y), Wrap(e.Z) + 180f);
    }

    static float Wrap(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }
}

/// <summary>
/// Moves its camera's near plane onto the horizontal plane through <see cref="plane"/>, keeping
/// what lies below it: a reflection camera then never draws what is above the water line.
/// </summary>
public sealed class ObliqueNear : Behaviour
{
    public Transform? plane;

    [NonSerialized] Camera? _camera;
    [NonSerialized] Action<Camera>? _onPreRender;

    public override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        _onPreRender ??= OnPreRender;
        Camera.onPreRender += _onPreRender;
    }

    public override void OnDisable()
    {
        if (_onPreRender != null) Camera.onPreRender -= _onPreRender;
        if (_camera != null) _camera.ResetProjectionMatrix();
    }

    void OnPreRender(Camera c)
    {
        if (c != _camera) return;
        Apply();
    }

    /// <summary>Sets the camera's projection for this frame.</summary>
    public void Apply()
    {
        var cam = _camera ??= GetComponent<Camera>();
        if (cam == null || plane == null) return;
        cam.ResetProjectionMatrix();
        var p = cam.projectionMatrix;
        var v = cam.worldToCameraMatrix;
        var point = Vector3.Transform(plane.position, v);
        var n = Vector3.TransformNormal(-Vector3.UnitY, v);
        float len = n.Length();
        n = len > 1e-5f ? n / len : Vector3.Zero;
        var clip = new Vector4(n, -Vector3.Dot(point, n));
        cam.projectionMatrix = CalculateObliqueMatrix(p, clip);
    }

    /// <summary>
    /// The projection whose near plane is the camera-space plane <paramref name="clip"/> (points
    /// with a positive side are kept). Matrices are row-vector: the column of a clip coordinate
    /// here is the row of the usual column-vector form.
    /// </summary>
    public static Matrix4x4 CalculateObliqueMatrix(Matrix4x4 projection, Vector4 clip)
    {
        if (!Matrix4x4.Invert(projection, out var inverse)) return projection;
        var q = Vector4.Transform(new Vector4(Sign(clip.X), Sign(clip.Y), 1f, 1f), inverse);
        float dot = Vector4.Dot(clip, q);
        if (MathF.Abs(dot) < 1e-12f) return projection;
        var c = clip * (2f / dot);
        var m = projection;
        m.M13 = c.X - m.M14;
        m.M23 = c.Y - m.M24;
        m.M33 = c.Z - m.M34;
        m.M43 = c.W - m.M44;
        return m;
    }

    static float Sign(float a) => a >= 0f ? 1f : -1f;
}

/// <summary>Spins its object about its own axes.</summary>
public sealed class Rotator : Behaviour
{
    public float speed;
    public Vector3 axis;

    public override void Awake() => axis *= speed;

    public override void Update() => transform.Rotate(axis * CTime.frameTime);
}

/// <summary>Turns its object steadily, about its own or the world axes, or around a point.</summary>
public sealed class ViewRotate : Behaviour
{
    public bool worldRotation;
    public bool rotateAround;
    public Transform? rotateAroundTarget;
    public Vector3 rotateAroundPoint;
    public Vector3 rotateAroundAxis = Vector3.UnitY;
    public float angle = 10f;

    public override void Start()
    {
        if (rotateAroundTarget != null) rotateAroundPoint = rotateAroundTarget.localPosition;
    }

    public override void Update()
    {
        float step = angle * CTime.frameTime;
        if (rotateAround) transform.RotateAround(rotateAroundPoint, rotateAroundAxis, step);
        else transform.Rotate(rotateAroundAxis * step, worldRotation ? Space.World : Space.Self);
    }
}

/// <summary>Turns its object toward the main camera about the axes its flags allow (by default only the vertical).</summary>
public sealed class Billboard : Behaviour
{
    public bool lookXAngle;
    public bool lookYAngle = true;
    public bool lookZAngle;

    [NonSerialized] public Vector3 lookAngles;
    [NonSerialized] public Transform? lookTarget;

    public override void Start()
    {
        var main = Camera.main;
        lookTarget = main != null ? main.transform : null;
    }

    public override void Update()
    {
        if (lookTarget == null) return;
        var t = transform;
        t.LookAt(lookTarget.position);
        lookAngles = t.localEulerAngles;
        if (!lookXAngle) lookAngles.X = 0f;
        if (!lookYAngle) lookAngles.Y = 0f;
        if (!lookZAngle) lookAngles.Z = 0f;
        t.localEulerAngles = lookAngles;
    }
}

/// <summary>Settings of the capture tool that renders billboard pictures while authoring; nothing at run time.</summary>
public sealed class BillboardCapture : Behaviour
{
    public const string RESOURCE_PATH = "Billboard Manager/Resources/";
    public Camera? camera;
    public int imageWidth = 512;
    public int imageHeight = 512;
    public GameObject[] targets = [];
}

/// <summary>Follows a target smoothly at the offset it started with (in world axes), taking the target's pitch and heading.</summary>
public sealed class CameraFollowTarget : Behaviour
{
    public Transform? target;
    public float smoothing = 5f;

    [NonSerialized] public Vector3 followOffset;

    public override void Start()
    {
        if (target != null) followOffset = transform.position - target.position;
    }

    public override void Update()
    {
        if (target == null) return;
        var t = transform;
        t.position = Vector3.Lerp(t.position, target.position + followOffset, Mathf.Clamp01(smoothing * CTime.frameTime));
        var e = target.eulerAngles;
        t.eulerAngles = new Vector3(e.X, e.Y, 0f);
    }
}

/// <summary>A fly camera for looking around a scene: I/K/J/L move it, dragging with the left mouse button turns it.</summary>
public sealed class CameraExtraController : Behaviour
{
    public const float MOVE_SPEED = 50f;

    /// <summary>Mouse pixels to mouse-axis units.</summary>
    public const float MOUSE_AXIS_PER_PIXEL = 0.1f;

    public float sensitivity = 10f;

    public override void Update()
    {
        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.I)) move.Z += 1f;
        if (Input.GetKey(KeyCode.K)) move.Z -= 1f;
        if (Input.GetKey(KeyCode.L)) move.X += 1f;
        if (Input.GetKey(KeyCode.J)) move.X -= 1f;
        if (move != Vector3.Zero) transform.Translate(move * (MOVE_SPEED * Time.deltaTime));
    }

    public override void FixedUpdate()
    {
        if (!Input.GetMouseButton(0)) return;
        var delta = Input.mousePositionDelta * MOUSE_AXIS_PER_PIXEL;
        var t = transform;
        t.RotateAround(t.position, Vector3.UnitY, delta.X * sensitivity);
        t.RotateAround(t.position, -t.right, delta.Y * sensitivity);
    }
}

/// <summary>Marks a free-flying camera of a scene; no behaviour of its own.</summary>
public sealed class FreeCamera : Behaviour { }
