using System.Numerics;

namespace Velmora.Engine;

/// <summary>Limits what is drawn and hit below this object to its rectangle; the object's own graphic still draws unless hidden.</summary>
public sealed class Mask : Behaviour
{
    bool _show = true;

    public bool showMaskGraphic { get => _show; set { if (_show != value) { _show = value; CanvasSystem.StructureChanged(); } } }

    public RectTransform rectTransform => gameObject.GetRectTransform();

    public override void OnEnable() => CanvasSystem.StructureChanged();
    public override void OnDisable() => CanvasSystem.StructureChanged();
}

/// <summary>Clips what is drawn and hit below this object to its rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => gameObject.GetRectTransform();

    public override void OnEnable() => CanvasSystem.StructureChanged();
    public override void OnDisable() => CanvasSystem.StructureChanged();
}

/// <summary>
/// A box the pointer hits, in the object's local space (a centre and a size), independent of any
/// sprite on the object: a full-screen blocker, a touch area bigger than its button. It sorts with
/// the widget on its object, or above the widgets below it.
/// </summary>
public sealed class UIHitBox : Behaviour
{
    Vector3 _center;
    Vector3 _size = new(100f, 100f, 0f);

    public Vector3 center { get => _center; set => _center = value; }
    public Vector3 size { get => _size; set => _size = value; }

    public override void OnEnable() => CanvasSystem.StructureChanged();
    public override void OnDisable() => CanvasSystem.StructureChanged();

    /// <summary>When set, the box is that graphic's rectangle, following its size.</summary>
    public Graphic? fitTo;

    public bool Contains(Vector2 screenPoint)
    {
        if (fitTo is not null && !fitTo.destroyed) return fitTo.rectTransform.ContainsScreenPoint(screenPoint);
        var m = transform.localToWorldMatrix;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f) return false;
        float dx = screenPoint.X - m.M41, dy = screenPoint.Y - m.M42;
        float lx = (dx * m.M22 - dy * m.M21) / det, ly = (dy * m.M11 - dx * m.M12) / det;
        return MathF.Abs(lx - _center.X) <= MathF.Abs(_size.X) * 0.5f && MathF.Abs(ly - _center.Y) <= MathF.Abs(_size.Y) * 0.5f;
    }
}
