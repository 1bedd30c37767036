using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A draw layer of the widget toolkit: its widgets draw in depth order above the panels of lower
/// depth, with the panel's alpha, optionally clipped to a region in the panel's local space
/// (<see cref="baseClipRegion"/> moved by <see cref="clipOffset"/>). Scroll views move the panel
/// and shift the clip offset the other way, so the clip stays put on screen.
/// </summary>
public sealed class UIPanel : Behaviour
{
    public enum Clipping { None, SoftClip, ConstrainButDontClip }

    int _depth;
    float _alpha = 1f;
    Clipping _clipping;
    Vector2 _clipOffset;
    Vector4 _baseClipRegion = new(0f, 0f, 300f, 200f);

    public int depth { get => _depth; set { if (_depth != value) { _depth = value; CanvasSystem.StructureChanged(); } } }

    public float alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f; }

    public Clipping clipping { get => _clipping; set { if (_clipping != value) { _clipping = value; CanvasSystem.StructureChanged(); } } }

    public Vector2 clipOffset { get => _clipOffset; set => _clipOffset = value; }

    /// <summary>Centre x, centre y, width, height in the panel's local space.</summary>
    public Vector4 baseClipRegion { get => _baseClipRegion; set => _baseClipRegion = value; }

    public Vector2 clipSoftness = new(4f, 4f);

    /// <summary>The clip region with the offset applied.</summary>
    public Vector4 finalClipRegion => new(_baseClipRegion.X + _clipOffset.X, _baseClipRegion.Y + _clipOffset.Y, _baseClipRegion.Z, _baseClipRegion.W);

    public bool hasClipping => _clipping == Clipping.SoftClip;

    public override void OnEnable() => CanvasSystem.Register(this);
    public override void OnDisable() => CanvasSystem.Unregister(this);

    /// <summary>The visible area's size in local units: the clip region's, or the screen's when not clipping.</summary>
    public Vector2 GetViewSize()
    {
        if (_clipping != Clipping.None) return new Vector2(_baseClipRegion.Z, _baseClipRegion.W);
        var s = transform.lossyScale;
        return new Vector2(Screen.width / NonZero(s.X), Screen.height / NonZero(s.Y));
    }

    static float NonZero(float f) => MathF.Abs(f) < 1e-6f ? 1f : f;

    /// <summary>The clip region's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var f = finalClipRegion;
        float hx = f.Z * 0.5f, hy = f.W * 0.5f;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(f.X - hx, f.Y - hy, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(f.X - hx, f.Y + hy, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(f.X + hx, f.Y + hy, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(f.X + hx, f.Y - hy, 0f), m);
    }

    internal Rect ScreenClipRect()
    {
        var f = finalClipRegion;
        float hx = f.Z * 0.5f, hy = f.W * 0.5f;
        var m = transform.localToWorldMatrix;
        var a = Vector2.Transform(new Vector2(f.X - hx, f.Y - hy), m);
        var b = Vector2.Transform(new Vector2(f.X + hx, f.Y + hy), m);
        var c = Vector2.Transform(new Vector2(f.X - hx, f.Y + hy), m);
        var d = Vector2.Transform(new Vector2(f.X + hx, f.Y - hy), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The clip region in the panel's local space as a rectangle.</summary>
    public Rect localClipRect
    {
        get
        {
            if (_clipping == Clipping.None)
            {
                var v = GetViewSize();
                return new Rect(-v.X * 0.5f + _clipOffset.X, -v.Y * 0.5f + _clipOffset.Y, v.X, v.Y);
            }
            var f = finalClipRegion;
            return new Rect(f.X - f.Z * 0.5f, f.Y - f.W * 0.5f, f.Z, f.W);
        }
    }

    /// <summary>Kept for callers of the toolkit: drawing is retained, nothing to do.</summary>
    public void Refresh() { }

    /// <summary>How far to move content of local bounds [min, max] so it stays inside the clip region.</summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var c = localClipRect;
        return new Vector3(Constrain(min.X, max.X, c.xMin, c.xMax), Constrain(min.Y, max.Y, c.yMin, c.yMax), 0f);

        static float Constrain(float min, float max, float vmin, float vmax)
        {
            float size = max - min, view = vmax - vmin;
            // Content smaller than the view sticks to the view's top/left edge of that axis.
            if (size <= view) return vmin - min > 0f ? vmin - min : vmax - max < 0f ? vmax - max : 0f;
            if (min > vmin) return vmin - min;
            if (max < vmax) return vmax - max;
            return 0f;
        }
    }

    /// <summary>True when a world point lies inside the clip region (always, without clipping).</summary>
    public bool IsVisible(Vector3 worldPos)
    {
        if (_clipping == Clipping.None) return true;
        var r = ScreenClipRect();
        return worldPos.X >= r.xMin && worldPos.X <= r.xMax && worldPos.Y >= r.yMin && worldPos.Y <= r.yMax;
    }

    /// <summary>The nearest panel at or above a transform.</summary>
    public static UIPanel? Find(Transform? t)
    {
        for (; t is not null; t = t.parentRaw)
        {
            var p = t.gameObject.GetComponent<UIPanel>();
            if (p is not null && p.enabled) return p;
        }
        return null;
    }
}
