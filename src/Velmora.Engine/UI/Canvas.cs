using System.Numerics;

namespace Velmora.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a drawn user interface. A root canvas covers the screen: its rectangle is the
/// screen size divided by the scale factor and its world space is screen pixels. Root canvases
/// draw in ascending <see cref="sortingOrder"/> (camera canvases before overlay ones); a nested
/// canvas with <see cref="overrideSorting"/> draws as its own layer with its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    int _sortingOrder;
    bool _overrideSorting;
    [NonSerialized] internal float scale = 1f;

    public RenderMode renderMode { get => _renderMode; set { if (_renderMode != value) { _renderMode = value; CanvasSystem.StructureChanged(); } } }

    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder != value) { _sortingOrder = value; CanvasSystem.StructureChanged(); } } }

    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting != value) { _overrideSorting = value; CanvasSystem.StructureChanged(); } } }

    /// <summary>Distance of a camera canvas from its camera (kept for callers; such canvases draw flat over the view).</summary>
    public float planeDistance = 100f;

    /// <summary>The camera of a camera canvas: the canvas covers its viewport (drawn flat over the 3D view).</summary>
    public Camera? worldCamera;

    /// <summary>Sprite pixels per canvas unit at scale 1.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>Takes part in pointer events (hit tests).</summary>
    public bool receivesEvents = true;

    /// <summary>Screen pixels per canvas unit (set by the scaler).</summary>
    public float scaleFactor
    {
        get => scale;
        set { if (value > 0f && float.IsFinite(value)) scale = value; }
    }

    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The screen area the canvas covers: the screen, or a camera canvas's viewport.</summary>
    public Rect pixelRect
    {
        get
        {
            if (_renderMode == RenderMode.ScreenSpaceCamera && worldCamera is not null && worldCamera)
            {
                var r = worldCamera.pixelRect;
                if (r.width >= 1f && r.height >= 1f) return r;
            }
            return new Rect(0f, 0f, Screen.width, Screen.height);
        }
    }

    public RectTransform rectTransform => gameObject.GetRectTransform();

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parentRaw; t is not null; t = t.parentRaw)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    public override void Awake() => _ = rectTransform;

    public override void OnEnable() => CanvasSystem.Register(this);

    public override void OnDisable() => CanvasSystem.Unregister(this);

    /// <summary>Fits a root canvas to the screen: size, position and scale.</summary>
    internal void FitToScreen()
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        var area = pixelRect;
        float sw = area.width, sh = area.height;
        float s = scaler is not null && scaler.enabled ? scaler.ComputeScale(sw, sh) : 1f;
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        scale = s;
        var rt = rectTransform;
        var size = new Vector2(sw / s, sh / s);
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        var t = transform;
        var wantPos = new Vector3(area.x + sw * rt.pivot.X, area.y + sh * rt.pivot.Y, 0f);
        if (t.parentRaw is null)
        {
            if (t.localPosition != wantPos) t.localPosition = wantPos;
            var wantScale = new Vector3(s, s, s);
            if (t.localScale != wantScale) t.localScale = wantScale;
            if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
        }
        else
        {
            // A root canvas below a plain object still covers the screen.
            if (t.position != wantPos) t.position = wantPos;
            var ps = t.parentRaw.lossyScale;
            var wantScale = new Vector3(s / NonZero(ps.X), s / NonZero(ps.Y), s / NonZero(ps.Z));
            if (t.localScale != wantScale) t.localScale = wantScale;
        }

        static float NonZero(float f) => MathF.Abs(f) < 1e-6f ? 1f : f;
    }
}

/// <summary>How a root canvas scales with the screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, between blends them.</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float referencePixelsPerUnit = 100f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        float rw = referenceResolution.X > 0f ? referenceResolution.X : 1920f;
        float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 1080f;
        float sx = screenWidth / rw, sy = screenHeight / rh;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                // Blend in log space so half-way between the two is a geometric mean.
                float m = Mathf.Clamp01(matchWidthOrHeight);
                float log = MathF.Log2(sx) * (1f - m) + MathF.Log2(sy) * m;
                return MathF.Pow(2f, log);
        }
    }
}

/// <summary>Alpha and input switches for everything below an object.</summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Controls below take input (when false they are shown but do not react).</summary>
    public bool interactable = true;

    /// <summary>Graphics below are hit by the pointer (when false the pointer passes through).</summary>
    public bool blocksRaycasts = true;

    /// <summary>Groups above this one do not apply.</summary>
    public bool ignoreParentGroups;

    public override void OnEnable() => CanvasSystem.StructureChanged();
    public override void OnDisable() => CanvasSystem.StructureChanged();

    /// <summary>Whether the groups above and at <paramref name="go"/> let its controls take input.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parentRaw)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
