/*
 * Turns a sprite or a whole texture into canvas triangles in the local space of its rectangle.
 * Property setters store a value and flag the geometry; the base class later calls OnPopulateMesh,
 * which hands the rectangle and settings to SpriteMesh or, for a whole texture, adds one quad.
 * Drawing and sizing of a sprite both read overrideSprite, so a temporary sprite affects the two
 * alike.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>A sprite on the canvas: simple, nine-sliced, tiled or filled (horizontally, vertically, radially).</summary>
public class Image : MaskableGraphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    Sprite? _sprite;
    Sprite? _overrideSprite;
    Type _type;
    bool _preserveAspect;
    bool _fillCenter = true;
    FillMethod _fillMethod = FillMethod.Radial360;
    float _fillAmount = 1f;
    bool _fillClockwise = true;
    int _fillOrigin;
    float _pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Compared by reference, so setting the same object again costs nothing. A new sprite also
    /// invalidates layouts, because preferredWidth and preferredHeight come from it; the shape
    /// settings below don't change those and mark only the vertices.
    /// </summary>
    public Sprite? sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetAllDirty(); } } }

    /// <summary>Shown instead of <see cref="sprite"/> while set (a pressed state's sprite).</summary>
    public Sprite? overrideSprite { get => _overrideSprite ?? _sprite; set { if (!ReferenceEquals(_overrideSprite, value)) { _overrideSprite = value; SetAllDirty(); } } }

    public Image.Type type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }
    public bool fillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } } }
    public Image.FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetVerticesDirty(); } } }

    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            // NaN and both infinities become 0, so positive infinity gives an empty fill, not a
            // full one. Finite values are clamped: 1.7 is stored as 1.
            float v = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
            if (_fillAmount != v) { _fillAmount = v; SetVerticesDirty(); }
        }
    }

    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }

    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor keeps the division in UnitsPerPixel away from zero: 0 or a negative value is
        // stored as 0.01.
        set { float v = MathF.Max(0.01f, value); if (_pixelsPerUnitMultiplier != v) { _pixelsPerUnitMultiplier = v; SetVerticesDirty(); } }
    }

    public override Texture? mainTexture => overrideSprite?.texture;

    /// <summary>Canvas units per sprite pixel.</summary>
    protected float UnitsPerPixel()
    {
        var s = overrideSprite;
        if (s is null) return 1f;
        var c = canvas;
        float reference = c is not null ? c.referencePixelsPerUnit : 100f;
        // A canvas reference of 100, a sprite with 50 pixels per unit and a multiplier of 4 give
        // 100 / 50 / 4 = 0.5.
        return reference / s.pixelsPerUnit / _pixelsPerUnitMultiplier;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        var s = overrideSprite;
        switch (_type)
        {
            case Image.Type.Sliced: SpriteMesh.Sliced(mesh, r, s, _fillCenter, UnitsPerPixel()); break;
            case Image.Type.Tiled: SpriteMesh.Tiled(mesh, r, s, _fillCenter, UnitsPerPixel()); break;
            case Image.Type.Filled: SpriteMesh.Filled(mesh, r, s, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, _preserveAspect, rectTransform.pivot); break;
            default: SpriteMesh.Simple(mesh, r, s, _preserveAspect, rectTransform.pivot); break;
        }
    }

    /// <summary>The sprite's own size in canvas units.</summary>
    public override void SetNativeSize()
    {
        var s = overrideSprite;
        if (s is null) return;
        var rt = rectTransform;
        // Cancels the division by the same factor in UnitsPerPixel, so the multiplier has no
        // effect on the natural size: 64 pixels at 50 per unit and a reference of 100 give 128
        // units.
        float k = UnitsPerPixel() * _pixelsPerUnitMultiplier;
        // The anchors are brought together first, so that sizeDelta is the whole size and not a
        // difference from the anchored area.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.rect.size * k;
    }

    public float preferredWidth => overrideSprite is { } s ? s.rect.width * UnitsPerPixel() * _pixelsPerUnitMultiplier : 0f;
    public float preferredHeight => overrideSprite is { } s ? s.rect.height * UnitsPerPixel() * _pixelsPerUnitMultiplier : 0f;
}

/// <summary>A whole texture (a render texture: the minimap) with a texture rectangle.</summary>
public class RawImage : MaskableGraphic
{
    Texture? _texture;
    Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); } } }

    public Rect uvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    public override Texture? mainTexture => _texture;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        // White, because PrepareScreen multiplies the colour and tint in later.
        mesh.AddQuad(r.min, r.max, _uvRect.min, _uvRect.max, new Color32(255, 255, 255, 255));
    }

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // Only the part inside uvRect counts: a 256 x 128 texture with a uvRect of width 0.5 and
        // height 1 gives 128 x 128.
        rt.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }
}
