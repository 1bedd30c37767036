using System.Numerics;

namespace Velmora.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view of the world. Camera space is left-handed like the world (x right, y up, z forward);
/// matrices are System.Numerics row-vector matrices: clip = world * worldToCameraMatrix *
/// projectionMatrix, with clip z in [-w, w]. Screen points are pixels with the origin at the
/// bottom left; viewport points run 0 to 1 across the camera's rectangle.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Drawing order: lower depth draws first.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    public int cullingMask = -1;
    /// <summary>Per-layer draw distances; 0 draws up to the far plane.</summary>
    public float[] layerCullDistances = new float[32];
    /// <summary>Cull distances measured as a sphere around the camera instead of along its forward axis.</summary>
    public bool layerCullSpherical;
    public RenderTexture? targetTexture;

    Rect _rect = new(0f, 0f, 1f, 1f);
    float? _aspect;
    Matrix4x4? _projection;
    Matrix4x4? _worldToCamera;

    [NonSerialized] internal int renderIndex = -1;

    /// <summary>The normalised viewport rectangle on the target (origin bottom left).</summary>
    public Rect rect
    {
        get => _rect;
        set
        {
            float x0 = Mathf.Clamp01(value.x), y0 = Mathf.Clamp01(value.y);
            float x1 = Mathf.Clamp01(value.xMax), y1 = Mathf.Clamp01(value.yMax);
            _rect = Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }

    /// <summary>Size of what the camera draws into: its target texture or the screen.</summary>
    public Vector2 targetSize => targetTexture is not null && targetTexture
        ? new Vector2(targetTexture.width, targetTexture.height)
        : new Vector2(Screen.width, Screen.height);

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = targetSize;
            return new Rect(_rect.x * s.X, _rect.y * s.Y, _rect.width * s.X, _rect.height * s.Y);
        }
        set
        {
            var s = targetSize;
            rect = new Rect(value.x / s.X, value.y / s.Y, value.width / s.X, value.height / s.Y);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var r = pixelRect;
            return r.height > 0f ? Math.Max(1e-4f, r.width / r.height) : 1f;
        }
        set => _aspect = value > 0f ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The projection from this camera's settings, unless one was set.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => _projection ?? (orthographic
            ? Ortho(orthographicSize, aspect, nearClipPlane, farClipPlane)
            : Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane));
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>World to camera space (left-handed, z forward): the inverse of the camera's pose without scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (_worldToCamera is { } m) return m;
            var t = transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
        }
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World to clip space in one matrix.</summary>
    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>A left-handed perspective projection (vertical field of view in degrees), clip z in [-w, w].</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = Math.Max(1e-5f, near);
        if (far <= near) far = near + 1e-3f;
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1e-3f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>A left-handed orthographic projection of half height <paramref name="size"/>.</summary>
    public static Matrix4x4 Ortho(float size, float aspect, float near, float far)
    {
        if (far <= near) far = near + 1e-3f;
        size = Math.Max(1e-5f, size);
        return new Matrix4x4(
            1f / (size * aspect), 0f, 0f, 0f,
            0f, 1f / size, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    // ---- conversions ----

    /// <summary>Viewport point (0..1 across the view) of a world position; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (s.X - r.x) / r.width : 0f, r.height > 0 ? (s.Y - r.y) / r.height : 0f, s.Z);
    }

    /// <summary>The world position at viewport point (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var camPoint = ViewportToCameraPoint(v.X, v.Y, v.Z);
        return Vector3.Transform(camPoint, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    public Ray ViewportPointToRay(Vector3 v)
    {
        var toWorld = cameraToWorldMatrix;
        var near = Vector3.Transform(ViewportToCameraPoint(v.X, v.Y, nearClipPlane), toWorld);
        var far = Vector3.Transform(ViewportToCameraPoint(v.X, v.Y, farClipPlane), toWorld);
        var dir = far - near;
        if (dir.LengthSquared() < 1e-12f) dir = transform.forward;
        return new Ray(near, dir);
    }

    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));

    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0f));

    /// <summary>Camera-space point at viewport (x, y) and depth z, through the inverse projection.</summary>
    Vector3 ViewportToCameraPoint(float vx, float vy, float z)
    {
        if (!Matrix4x4.Invert(projectionMatrix, out var invP)) return new Vector3(0f, 0f, z);
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        var a = Unproject(new Vector4(nx, ny, -1f, 1f), invP);
        var b = Unproject(new Vector4(nx, ny, 1f, 1f), invP);
        float dz = b.Z - a.Z;
        if (MathF.Abs(dz) < 1e-12f) return new Vector3(a.X, a.Y, z);
        return Vector3.Lerp(a, b, (z - a.Z) / dz);
    }

    static Vector3 Unproject(Vector4 ndc, Matrix4x4 invP)
    {
        var p = Vector4.Transform(ndc, invP);
        float w = MathF.Abs(p.W) < 1e-12f ? 1e-12f : p.W;
        return new Vector3(p.X / w, p.Y / w, p.Z / w);
    }

    // ---- the set of cameras ----

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderWorld.Current.cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].CompareTag("MainCamera")) return list[i];
            return null;
        }
    }

    /// <summary>The camera being drawn right now (image effects and render callbacks read it), or none.</summary>
    public static Camera? current { get; internal set; }

    public static int allCamerasCount => RenderWorld.Current.cameras.Count;

    public static Camera[] allCameras => RenderWorld.Current.cameras.ToArray();

    /// <summary>Copies the enabled cameras into <paramref name="into"/>; returns how many were copied.</summary>
    public static int GetAllCameras(Camera[] into)
    {
        var list = RenderWorld.Current.cameras;
        int n = Math.Min(into.Length, list.Count);
        for (int i = 0; i < n; i++) into[i] = list[i];
        return n;
    }

    /// <summary>Raised before a camera draws; the argument is that camera.</summary>
    public static event Action<Camera>? onPreRender;

    /// <summary>Raised after a camera drew its scene (before its image effects).</summary>
    public static event Action<Camera>? onPostRender;

    internal static void RaisePreRender(Camera c)
    {
        try { onPreRender?.Invoke(c); } catch (Exception e) { Debug.LogException(e, c); }
    }

    internal static void RaisePostRender(Camera c)
    {
        try { onPostRender?.Invoke(c); } catch (Exception e) { Debug.LogException(e, c); }
    }

    internal static void ClearEvents()
    {
        onPreRender = null;
        onPostRender = null;
        current = null;
    }

    private protected override void OnSystemActiveChanged(bool active) => RenderWorld.Current.Set(this, active);
    private protected override void OnSystemDestroy() => RenderWorld.Current.Set(this, false);
}

/// <summary>
/// A full-screen effect on a camera's picture. Put one on a camera's object: after the camera drew,
/// <see cref="OnRenderImage"/> gets the picture in <paramref name="source"/> and must draw the result
/// into <paramref name="destination"/> (none means the camera's own target), usually with
/// <see cref="Graphics.Blit(Texture, RenderTexture?, Material?, int)"/>. Effects run in component order.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    public abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
