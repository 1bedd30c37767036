using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The rectangle of a user-interface object, kept beside its <see cref="Transform"/>. Anchors are
/// fractions of the parent's rectangle; the pivot is a fraction of this one; the anchored position
/// is the pivot's offset from the anchor point; the size delta is what the size adds to the
/// anchors' span. The transform's local position is where the pivot sits in the parent, so
/// moving the transform directly (a tween, the toolkit's widgets) moves the anchored position too.
/// A parent without a rectangle counts as an empty rectangle at its origin.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    // The anchor point the transform's local position was last written against.
    Vector2 _writtenRef;

    [NonSerialized] int _rectVersion = -1;
    [NonSerialized] Rect _rect;
    [NonSerialized] Transform? _parentSeen;
    [NonSerialized] RectTransform? _parentRect;
    [NonSerialized] int _parentVersion = -1;
    [NonSerialized] bool _parentKnown;

    /// <summary>Grows whenever any rectangle's size, anchors, pivot or parent changes; cached rectangles follow it.</summary>
    internal static int s_version;

    internal static void Invalidate() => s_version++;

    /// <summary>Raised (at most once per change) when this rectangle's size or shape inputs changed.</summary>
    internal int changeStamp;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; var ap = anchoredPosition; _anchorMin = value; Changed(); anchoredPosition = ap; }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; var ap = anchoredPosition; _anchorMax = value; Changed(); anchoredPosition = ap; }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; var ap = anchoredPosition; _pivot = value; Changed(); anchoredPosition = ap; }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            Changed();
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = transform.localPosition;
            return new Vector2(lp.X - _writtenRef.X, lp.Y - _writtenRef.Y);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            var r = CurrentReference();
            var lp = transform.localPosition;
            _writtenRef = r;
            transform.localPosition = new Vector3(r.X + value.X, r.Y + value.Y, lp.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, transform.localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            sizeDelta += offset;
            anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            var parent = parentRect;
            if (_rectVersion == s_version) return _rect;
            Vector2 parentSize = parent is null ? Vector2.Zero : parent.rect.size;
            var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _rectVersion = s_version;
            return _rect;
        }
    }

    /// <summary>The nearest rectangle of the parent object, or none.</summary>
    public RectTransform? parentRect
    {
        get
        {
            var p = transform.parentRaw;
            bool moved = !ReferenceEquals(p, _parentSeen);
            if (moved || _parentVersion != s_version)
            {
                bool known = _parentKnown;
                _parentSeen = p;
                _parentKnown = true;
                _parentRect = p?.gameObject.GetComponent<RectTransform>();
                _parentVersion = s_version;
                _rectVersion = -1;
                if (moved && known)
                {
                    // Re-parented: the local position the transform kept is measured from the new anchor point.
                    _rect = default;
                    _writtenRef = CurrentReference();
                }
            }
            return _parentRect;
        }
    }

    /// <summary>The anchor reference point in the parent's local space.</summary>
    internal Vector2 CurrentReference()
    {
        var parent = parentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.rect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.x + pr.width * a.X, pr.y + pr.height * a.Y);
    }

    /// <summary>Moves the transform after the parent's rectangle changed, keeping the anchored position.</summary>
    internal void SyncPosition()
    {
        var r = CurrentReference();
        if (r == _writtenRef) return;
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.X + r.X - _writtenRef.X, lp.Y + r.Y - _writtenRef.Y, lp.Z);
        _writtenRef = r;
    }

    /// <summary>Brings this rectangle and its parents up to date (after a size change of a parent).</summary>
    public void ForceUpdateRectTransforms()
    {
        parentRect?.ForceUpdateRectTransforms();
        SyncPosition();
    }

    void Changed()
    {
        s_version++;
        changeStamp++;
    }

    // ---- corners and conversions ----

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("corners needs four entries", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space (screen pixels for screen-space canvases): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        ForceUpdateRectTransforms();
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The world-space bounding rectangle of the four corners (the screen rectangle on a screen-space canvas).</summary>
    public Rect GetWorldRect()
    {
        ForceUpdateRectTransforms();
        var r = rect;
        var m = transform.localToWorldMatrix;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = parentRect;
        float parentSize = parent is null ? 0f : axis == Axis.Horizontal ? parent.rect.width : parent.rect.height;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - parentSize * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent at a distance and gives the size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = anchoredPosition;
        if (axis == 0) { amin.X = anchor; amax.X = anchor; sd.X = size; }
        else { amin.Y = anchor; amax.Y = anchor; sd.Y = size; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd;
        Changed();
        float p = axis == 0 ? _pivot.X : _pivot.Y;
        float pos = end ? -inset - size * (1f - p) : inset + size * p;
        if (axis == 0) ap.X = pos; else ap.Y = pos;
        anchoredPosition = ap;
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        var ap = anchoredPosition;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        Changed();
        anchoredPosition = Vector2.Zero;
        _ = ap;
    }

    /// <summary>A point of this rectangle's local space as a screen point (screen-space canvases).</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        ForceUpdateRectTransforms();
        return Vector2.Transform(local, transform.localToWorldMatrix);
    }

    /// <summary>A screen point in this rectangle's local space; false when the rectangle is flat (scale 0).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        ForceUpdateRectTransforms();
        var m = transform.localToWorldMatrix;
        // The plane z = 0 of the rectangle: solve for the local x, y of the screen point.
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float dx = screen.X - m.M41, dy = screen.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen)
        => ScreenToLocalPoint(screen, out var local) && Inside(rect, local);

    internal static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    private protected override void OnSystemActiveChanged(bool active)
    {
        if (active) CanvasSystem.Ensure();
        s_version++;
    }

    private protected override void OnCloned(Component source)
    {
        _rectVersion = -1;
        _parentSeen = null;
        s_version++;
    }
}

/// <summary>Conversions between screen, world and a rectangle's local space.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
        => rect.ScreenToLocalPoint(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => rect.ContainsScreenPoint(screenPoint);

    /// <summary>A 3D world point on screen through a camera; without one, a canvas point (canvas world x, y are screen pixels).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null || !camera) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        if (!rect.ScreenToLocalPoint(screenPoint, out var local)) { worldPoint = default; return false; }
        worldPoint = rect.transform.TransformPoint(new Vector3(local, 0f));
        return true;
    }
}

public static class RectTransformExtensions
{
    /// <summary>The object's rectangle, added when it has none yet.</summary>
    public static RectTransform GetRectTransform(this GameObject go)
        => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static RectTransform GetRectTransform(this Component c) => c.gameObject.GetRectTransform();
}
