using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A widget of the toolkit: a graphic with a depth (its order within its panel), a size in whole
/// units and a pivot. Its transform's local position is where the pivot sits; the size lives in the
/// object's <see cref="RectTransform"/>, so canvas layouts and widget code see the same rectangle.
/// </summary>
public class UIWidget : MaskableGraphic
{
    public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

    int _depth;
    Vector4 _drawRegion = new(0f, 0f, 1f, 1f);

    public UIWidget()
    {
        // Toolkit widgets only catch the pointer through hit boxes (UIHitBox), as their colliders do.
        raycastTarget = false;
    }

    public int depth { get => _depth; set { if (_depth != value) { _depth = value; CanvasSystem.StructureChanged(); } } }

    /// <summary>The part of the rectangle drawn, as fractions (x min, y min, x max, y max): progress bars crop with it.</summary>
    public Vector4 drawRegion
    {
        get => _drawRegion;
        set
        {
            var v = Vector4.Clamp(value, Vector4.Zero, Vector4.One);
            if (_drawRegion == v) return;
            _drawRegion = v;
            SetVerticesDirty();
        }
    }

    /// <summary>The local rectangle cropped by <see cref="drawRegion"/>.</summary>
    protected Rect DrawRect()
    {
        var r = rectTransform.rect;
        var d = _drawRegion;
        if (d == new Vector4(0f, 0f, 1f, 1f)) return r;
        return Rect.MinMaxRect(r.xMin + r.width * d.X, r.yMin + r.height * d.Y, r.xMin + r.width * d.Z, r.yMin + r.height * d.W);
    }

    internal override int drawDepth => _depth;

    /// <summary>Keeps a <see cref="UIHitBox"/> on the object the size of the widget.</summary>
    public bool autoResizeBoxCollider;

    public int width
    {
        get => (int)MathF.Round(rectTransform.rect.width);
        set => SetDimensions(value, height);
    }

    public int height
    {
        get => (int)MathF.Round(rectTransform.rect.height);
        set => SetDimensions(width, value);
    }

    public virtual void SetDimensions(int w, int h)
    {
        var rt = rectTransform;
        w = Math.Max(0, w); h = Math.Max(0, h);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        if (autoResizeBoxCollider) ResizeCollider();
        OnDimensionsChanged();
    }

    protected virtual void OnDimensionsChanged() { }

    public Vector2 localSize => rectTransform.rect.size;

    public Pivot pivot
    {
        get
        {
            var p = rectTransform.pivot;
            int x = p.X < 0.25f ? 0 : p.X > 0.75f ? 2 : 1;
            int y = p.Y > 0.75f ? 0 : p.Y < 0.25f ? 2 : 1;
            return (Pivot)(y * 3 + x);
        }
        set
        {
            var rt = rectTransform;
            var np = PivotOffset(value);
            if (rt.pivot == np) return;
            // The widget stays where it is drawn: the transform moves to the new pivot point.
            var r = rt.rect;
            var delta = (np - rt.pivot) * r.size;
            var rot = transform.localRotation;
            var scale = transform.localScale;
            var d3 = Vector3.Transform(new Vector3(delta.X * scale.X, delta.Y * scale.Y, 0f), rot);
            rt.pivot = np;
            transform.localPosition += d3;
        }
    }

    public Vector2 pivotOffset => rectTransform.pivot;

    public static Vector2 PivotOffset(Pivot p)
    {
        int i = (int)p;
        return new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }

    public float alpha
    {
        get => color.a;
        set { var c = color; c.a = value; color = c; }
    }

    /// <summary>The panel that draws this widget.</summary>
    public UIPanel? panel => UIPanel.Find(transform);

    public void GetLocalCorners(Vector3[] corners) => rectTransform.GetLocalCorners(corners);
    public void GetWorldCorners(Vector3[] corners) => rectTransform.GetWorldCorners(corners);

    /// <summary>Snaps the position to whole units (sprites and textures also take their natural size).</summary>
    public virtual void MakePixelPerfect()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
    }

    public void ResizeCollider()
    {
        var box = gameObject.GetComponent<UIHitBox>();
        if (box is null) return;
        var r = rectTransform.rect;
        box.center = new Vector3(r.center.X, r.center.Y, box.center.Z);
        box.size = new Vector3(r.width, r.height, box.size.Z);
    }
}

/// <summary>A sprite of an atlas by name: simple, sliced, tiled or filled.</summary>
public class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillDirection { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    UIAtlas? _atlas;
    string _spriteName = "";
    Sprite? _sprite;
    Type _type;
    FillDirection _fillDirection = FillDirection.Radial360;
    float _fillAmount = 1f;
    bool _invert;
    bool _fillCenter = true;
    [NonSerialized] Sprite? _resolved;
    [NonSerialized] bool _resolvedValid;

    public UIAtlas? atlas { get => _atlas; set { if (!ReferenceEquals(_atlas, value)) { _atlas = value; _resolvedValid = false; SetVerticesDirty(); } } }

    public string spriteName
    {
        get => _spriteName;
        set
        {
            value ??= "";
            if (_spriteName == value) return;
            _spriteName = value;
            _resolvedValid = false;
            SetVerticesDirty();
        }
    }

    /// <summary>A sprite given directly instead of by name.</summary>
    public Sprite? sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; _resolvedValid = false; SetVerticesDirty(); } } }

    public Type type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }
    public FillDirection fillDirection { get => _fillDirection; set { if (_fillDirection != value) { _fillDirection = value; SetVerticesDirty(); } } }

    public float fillAmount
    {
        get => _fillAmount;
        set { float v = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; if (_fillAmount != v) { _fillAmount = v; SetVerticesDirty(); } }
    }

    /// <summary>Fill from the other end (counter-clockwise for radial fills).</summary>
    public bool invert { get => _invert; set { if (_invert != value) { _invert = value; SetVerticesDirty(); } } }

    public bool fillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } } }

    /// <summary>The sprite drawn: the direct one, else the named one of the atlas (none when the name is unknown).</summary>
    public Sprite? GetAtlasSprite()
    {
        if (_resolvedValid && _resolved is not null && !_resolved.destroyed) return _resolved;
        _resolved = _sprite ?? _atlas?.GetSprite(_spriteName);
        _resolvedValid = true;
        return _resolved;
    }

    public bool isValid => GetAtlasSprite() is not null;

    public override Texture? mainTexture => GetAtlasSprite()?.texture;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var s = GetAtlasSprite();
        if (s is null) return;
        var r = DrawRect();
        if (r.width <= 0f || r.height <= 0f) return;
        float upp = _atlas is not null ? _atlas.pixelSize : 1f;
        switch (_type)
        {
            case Type.Sliced: SpriteMesh.Sliced(mesh, r, s, _fillCenter, upp); break;
            case Type.Tiled: SpriteMesh.Tiled(mesh, r, s, _fillCenter, upp); break;
            case Type.Filled:
                {
                    var method = (Image.FillMethod)(int)_fillDirection;
                    int origin = method switch { Image.FillMethod.Horizontal or Image.FillMethod.Vertical => _invert ? 1 : 0, Image.FillMethod.Radial360 => 2, _ => 0 };
                    SpriteMesh.Filled(mesh, r, s, method, origin, _fillAmount, !_invert, false, rectTransform.pivot);
                    break;
                }
            default: SpriteMesh.Simple(mesh, r, s, false, rectTransform.pivot); break;
        }
    }

    /// <summary>Whole-unit position; simple and filled sprites take the sprite's size.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var s = GetAtlasSprite();
        if (s is null || _type == Type.Sliced || _type == Type.Tiled) return;
        float k = _atlas is not null ? _atlas.pixelSize : 1f;
        SetDimensions((int)MathF.Round(s.rect.width * k), (int)MathF.Round(s.rect.height * k));
    }

    public override void SetNativeSize() => MakePixelPerfect();
}

/// <summary>A texture widget (a photo, a render texture).</summary>
public class UITexture : UIWidget
{
    Texture? _texture;
    Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); } } }

    public override Texture? mainTexture => _texture;

    public Rect uvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (_texture is null) return;
        var r = DrawRect();
        mesh.AddQuad(r.min, r.max, _uvRect.min, _uvRect.max, new Color32(255, 255, 255, 255));
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (_texture is null) return;
        SetDimensions((int)MathF.Round(_texture.width * _uvRect.width), (int)MathF.Round(_texture.height * _uvRect.height));
    }
}
