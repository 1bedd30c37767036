using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Fits a camera's viewport, orthographic size and scale to the screen from a design resolution,
/// a scale mode and an anchor; optionally inside a parent camera's viewport, and optionally as
/// one half of a side-by-side screen. Acts once, when created.
/// </summary>
public sealed class CameraController : Behaviour
{
    public enum ScaleMode { None = 0, FitWidth = 1, FitHeight = 2, FitVisible = 3, StretchToFit = 4 }

    public enum Anchor { TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

    [Serializable]
    public sealed class DisplayVR
    {
        public bool use;
        public bool keepScale;
        public bool right;
    }

    [Serializable]
    public sealed class Resolution
    {
        public CameraController? parent;
        public int width = 720;
        public int height = 1280;
        /// <summary>Match by aspect (to two decimals, truncated) rather than by exact size.</summary>
        public bool matchRatio;
        /// <summary>The scale mode.</summary>
        public ScaleMode autoScale = ScaleMode.FitVisible;
        /// <summary>The anchor.</summary>
        public Anchor fitMode = Anchor.MiddleCenter;
        public Vector2 positionOffset;
    }

    public DisplayVR displayVR = new();
    public Resolution nativeResolution = new();
    public List<Resolution> overrideResolutions = new();

    [NonSerialized] bool _applying;

    public override void Awake() => ApplyResolution();

    /// <summary>The first override that fits the screen (its size, or its aspect when asked), else the native resolution.</summary>
    public Resolution ChooseResolution()
    {
        int sw = Screen.width, sh = Screen.height;
        foreach (var r in overrideResolutions)
        {
            if (r is null) continue;
            bool match = (r.width == sw && r.height == sh)
                || (r.matchRatio && r.height != 0 && (int)(100f * sw / sh) == (int)(100f * r.width / r.height));
            if (!match) continue;
            r.parent = nativeResolution.parent;
            r.positionOffset = nativeResolution.positionOffset;
            return r;
        }
        return nativeResolution;
    }

    /// <summary>Fits the camera; returns the resolution used, or null when it only reset the camera.</summary>
    public Resolution? ApplyResolution()
    {
        var cam = GetComponent<Camera>();
        if (_applying)
        {
            // A parent chain that comes back here would never end.
            Debug.LogError($"[CameraController] {name}: the parent cameras form a loop; the view is reset");
            return null;
        }
        _applying = true;
        try { return Apply(cam); }
        finally { _applying = false; }
    }

    Resolution? Apply(Camera? cam)
    {
        var rect = new Rect(0f, 0f, 1f, 1f);
        var scale = Vector3.One;
        var r = ChooseResolution();
        if (r.autoScale == ScaleMode.None) return Reset(cam);
        if (r.width < 1 || r.height < 1)
        {
            Debug.LogWarning($"[CameraController] {name}: design resolution {r.width}x{r.height} has no size; the view is reset");
            return Reset(cam);
        }

        Rect area;
        var parent = r.parent;
        if (parent == null)
        {
            area = new Rect(0f, 0f, 1f, 1f);
            FitToScreen(r, ref rect, ref scale, Screen.width, Screen.height);
        }
        else
        {
            var p = parent.ApplyResolution();
            if (p is null) return Reset(cam);
            var parentCam = parent.GetComponent<Camera>();
            area = parentCam != null ? parentCam.rect : new Rect(0f, 0f, 1f, 1f);
            scale = parent.transform.localScale;
            rect.x = area.width / p.width * r.positionOffset.X;
            rect.y = area.height / p.height * r.positionOffset.Y;
            rect.width = area.width / p.width * r.width;
            rect.height = area.height / p.height * r.height;
        }

        AnchorInArea(area, ref rect, r.fitMode);

        if (displayVR.use)
        {
            rect.width *= 0.5f;
            if (displayVR.right) rect.x += rect.width;
            if (displayVR.keepScale)
            {
                rect.height *= 0.5f;
                rect.y += rect.height * 0.5f;
            }
        }

        if (cam != null)
        {
            cam.orthographicSize = r.height * 0.5f;
            cam.rect = rect;
        }
        transform.localScale = scale;
        return r;
    }

    Resolution? Reset(Camera? cam)
    {
        if (cam != null) cam.rect = new Rect(0f, 0f, 1f, 1f);
        transform.localScale = Vector3.One;
        return null;
    }

    /// <summary>Shapes the viewport and scale for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>.</summary>
    public static void FitToScreen(Resolution r, ref Rect rect, ref Vector3 scale, int screenWidth, int screenHeight)
    {
        float a = (float)screenWidth / screenHeight;
        float b = (float)r.width / r.height;
        float c;
        switch (r.autoScale)
        {
            case ScaleMode.FitWidth:
                c = 1f - a / b;
                if (c < 0f)
                {
                    scale.X = scale.Y = 1f - c;
                    c = 0f;
                }
                rect.height = 1f - c;
                break;
            case ScaleMode.FitHeight:
                c = 1f - b / a;
                if (c < 0f)
                {
                    scale.X = scale.Y = 1f - c;
                    c = 0f;
                }
                rect.width = 1f - c;
                break;
            case ScaleMode.FitVisible:
                if (a <= b) rect.height = a / b;
                else rect.width = b / a;
                break;
            case ScaleMode.StretchToFit:
                scale.X = a / b;
                break;
        }
        rect.x = r.positionOffset.X * rect.width / r.width;
        rect.y = r.positionOffset.Y * rect.height / r.height;
    }

    /// <summary>Moves the rectangle to its anchor inside the area (viewport y grows upwards).</summary>
    public static void AnchorInArea(Rect area, ref Rect rect, Anchor anchor)
    {
        int column = (int)anchor % 3, row = (int)anchor / 3;
        rect.x += column switch
        {
            0 => area.xMin,
            1 => area.center.X - rect.width * 0.5f,
            _ => area.xMax - rect.width,
        };
        rect.y += row switch
        {
            0 => area.yMax - rect.height,
            1 => area.center.Y - rect.height * 0.5f,
            _ => area.yMin,
        };
    }

    /// <summary>Field of view in degrees of a lens of focal length <paramref name="focalLength"/> over a sensor's diagonal.</summary>
    public static float LensToFOV(float sensorWidth, float sensorHeight, float focalLength)
        => 2f * MathF.Atan(MathF.Sqrt(sensorWidth * sensorWidth + sensorHeight * sensorHeight) * 0.5f / focalLength) * Mathf.Rad2Deg;

    /// <summary>The same for 35 mm film (36 × 24 mm, half diagonal 21.633308 mm).</summary>
    public static float LensToFOVof35mmFilm(float focalLength)
        => 2f * MathF.Atan(21.633308f / focalLength) * Mathf.Rad2Deg;
}
