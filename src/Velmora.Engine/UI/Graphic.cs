using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Triangles of a graphic in its local space, filled by <see cref="Graphic.OnPopulateMesh"/>.
/// One builder serves every rebuild; the result is copied into the graphic.
/// </summary>
public sealed class UIMesh
{
    internal UIVertex[] buffer = new UIVertex[256];
    internal int count;

    public int vertexCount => count;

    public void Clear() => count = 0;

    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        Reserve(3);
        buffer[count++] = a;
        buffer[count++] = b;
        buffer[count++] = c;
    }

    /// <summary>A quad from its four corners in order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(in UIVertex bl, in UIVertex tl, in UIVertex tr, in UIVertex br)
    {
        Reserve(6);
        buffer[count++] = bl; buffer[count++] = tl; buffer[count++] = tr;
        buffer[count++] = tr; buffer[count++] = br; buffer[count++] = bl;
    }

    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        AddQuad(new UIVertex(min, uvMin, color),
            new UIVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color),
            new UIVertex(max, uvMax, color),
            new UIVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color));
    }

    void Reserve(int n)
    {
        if (count + n <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, count + n));
    }
}

/// <summary>
/// Something the canvas draws: an image, a text, a sprite or a label. Geometry is built in local
/// space only when something about it changed (its rectangle, sprite, text, fill...); colour, alpha,
/// tints, groups and movement are applied when drawing without a rebuild.
/// </summary>
public abstract class Graphic : Behaviour
{
    static readonly UIMesh s_mesh = new();

    Color _color = Color.white;

    /// <summary>The pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    [NonSerialized] internal UIVertex[] localVerts = Array.Empty<UIVertex>();
    [NonSerialized] internal int localCount;
    [NonSerialized] internal int effectCount;
    [NonSerialized] internal bool geometryDirty = true;
    [NonSerialized] internal int geometryVersion;
    [NonSerialized] Rect _builtRect;

    [NonSerialized] internal UIVertex[] screenVerts = Array.Empty<UIVertex>();
    [NonSerialized] Matrix4x4 _screenMatrix;
    [NonSerialized] Color _screenMult;
    [NonSerialized] int _screenVersion = -1;
    [NonSerialized] internal Rect screenBounds;

    [NonSerialized] Color _tint = Color.white;
    [NonSerialized] Color _tintFrom, _tintTo;
    [NonSerialized] float _tintTime, _tintDuration;
    [NonSerialized] bool _tintUnscaled;
    [NonSerialized] internal bool fading;
    [NonSerialized] RectTransform? _rt;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour transition of a control, multiplied into the colour.</summary>
    public Color tint => _tint;

    public virtual Texture? mainTexture => null;

    public RectTransform rectTransform => _rt is not null && !_rt.destroyed ? _rt : (_rt = gameObject.GetRectTransform());

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Order among the graphics of one layer (widgets use their depth; canvas graphics follow the hierarchy).</summary>
    internal virtual int drawDepth => 0;

    /// <summary>Counts geometry rebuilds of all graphics (for tests and benchmarks).</summary>
    public static long rebuildCount { get; internal set; }

    public override void Awake() => _ = rectTransform;

    public override void OnEnable()
    {
        geometryDirty = true;
        CanvasSystem.Register(this);
    }

    public override void OnDisable() => CanvasSystem.Unregister(this);

    public void SetVerticesDirty() => geometryDirty = true;

    /// <summary>Something that changes the preferred size changed: layouts run again.</summary>
    public virtual void SetLayoutDirty() => RectTransform.Invalidate();

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Fills the triangles in local space (the rectangle's origin is the pivot).</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        mesh.AddQuad(r.min, r.max, Vector2.Zero, Vector2.One, new Color32(255, 255, 255, 255));
    }

    /// <summary>Resizes to the natural size of the content (a sprite's pixels, a text's extent).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>True when the screen point lies on the graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Fades the transition tint to <paramref name="target"/> (a control's state colours do this).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = _tint.a;
        if (duration <= 0f || !isActiveAndEnabled)
        {
            _tint = target;
            fading = false;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _tintTime = 0f;
        _tintDuration = duration;
        _tintUnscaled = ignoreTimeScale;
        if (!fading)
        {
            fading = true;
            CanvasSystem.AddFading(this);
        }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = _tint;
        c.a = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true);
    }

    /// <summary>Steps a running colour transition; false once it ended.</summary>
    internal bool StepFade()
    {
        if (!fading) return false;
        _tintTime += _tintUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = _tintDuration > 0f ? Mathf.Clamp01(_tintTime / _tintDuration) : 1f;
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) fading = false;
        return fading;
    }

    // ---- building and drawing ----

    /// <summary>
    /// Builds the geometry and room for its screen copy now, shown or hidden, so the first frame
    /// that shows the graphic allocates nothing (as long as it keeps its number of vertices).
    /// </summary>
    public void PrepareGeometry()
    {
        EnsureGeometry();
        if (screenVerts.Length < localVerts.Length) screenVerts = new UIVertex[localVerts.Length];
    }

    /// <summary><see cref="PrepareGeometry()"/> for every graphic under <paramref name="root"/>, inactive ones too.</summary>
    public static void PrepareGeometry(GameObject root)
    {
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true)) g.PrepareGeometry();
    }

    /// <summary>Rebuilds the local geometry when it changed.</summary>
    internal void EnsureGeometry()
    {
        var r = rectTransform.rect;
        if (!geometryDirty && r == _builtRect) return;
        geometryDirty = false;
        _builtRect = r;
        Rebuild();
    }

    /// <summary>The content is about to be built again (a hook for derived graphics).</summary>
    protected virtual void OnRebuild() { }

    void Rebuild()
    {
        rebuildCount++;
        geometryVersion++;
        OnRebuild();
        var mesh = s_mesh;
        mesh.Clear();
        try { OnPopulateMesh(mesh); }
        catch (Exception e) { Debug.LogException(e, this); mesh.Clear(); }
        int body = mesh.count;
        // Drop shadows and outlines go underneath, in their own colour.
        int effects = 0;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Shadow s && s.isActiveAndEnabled && s.AppliesToMesh) effects += body * s.Copies;
        }
        int total = body + effects;
        if (localVerts.Length < total) localVerts = new UIVertex[Math.Max(total, localVerts.Length * 2)];
        int w = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || !s.isActiveAndEnabled || !s.AppliesToMesh) continue;
            Color32 ec = s.effectColor;
            for (int k = 0; k < s.Copies; k++)
            {
                var off = s.Offset(k);
                for (int v = 0; v < body; v++)
                {
                    var src = mesh.buffer[v];
                    src.position += off;
                    src.color = ec;
                    localVerts[w++] = src;
                }
            }
        }
        Array.Copy(mesh.buffer, 0, localVerts, w, body);
        effectCount = w;
        localCount = w + body;
    }

    /// <summary>Brings the screen-space copy up to date; false when nothing is to be drawn.</summary>
    internal bool PrepareScreen(float alpha)
    {
        if (localCount == 0) return false;
        var m = transform.localToWorldMatrix;
        var c = _color * _tint;
        var mult = new Color(c.r, c.g, c.b, c.a * alpha);
        if (_screenVersion == geometryVersion && m == _screenMatrix && mult == _screenMult) return true;
        _screenVersion = geometryVersion;
        _screenMatrix = m;
        _screenMult = mult;
        if (screenVerts.Length < localCount) screenVerts = new UIVertex[localVerts.Length];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float effAlpha = (_color.a * _tint.a) * alpha;
        for (int i = 0; i < localCount; i++)
        {
            var v = localVerts[i];
            var p = Vector2.Transform(v.position, m);
            v.position = p;
            if (i < effectCount) v.color = Scale(v.color, 1f, 1f, 1f, effAlpha);
            else v.color = Scale(v.color, mult.r, mult.g, mult.b, mult.a);
            screenVerts[i] = v;
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
        }
        screenBounds = Rect.MinMaxRect(minX, minY, maxX, maxY);
        return true;
    }

    static Color32 Scale(Color32 c, float r, float g, float b, float a)
        => new((byte)Math.Clamp((int)(c.r * r + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * g + 0.5f), 0, 255),
               (byte)Math.Clamp((int)(c.b * b + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * a + 0.5f), 0, 255));

    /// <summary>Draws what is not triangles (text). Called in draw order after the triangles of the same graphic.</summary>
    internal virtual void DrawExtra(CanvasBatcher batcher, float alpha, Rect? clip) { }

    internal virtual bool hasExtra => false;
}

/// <summary>A graphic that masks and clipping rectangles apply to.</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Masks and clipping rectangles above apply.</summary>
    public bool maskable = true;
}

/// <summary>A drop shadow drawn under a graphic (also under texts).</summary>
public class Shadow : Behaviour
{
    Color _effectColor = new(0f, 0f, 0f, 0.5f);
    Vector2 _effectDistance = new(1f, -1f);

    public Color effectColor
    {
        get => _effectColor;
        set { _effectColor = value; MarkGraphic(); }
    }

    public Vector2 effectDistance
    {
        get => _effectDistance;
        set { _effectDistance = value; MarkGraphic(); }
    }

    /// <summary>The effect's alpha follows the graphic's.</summary>
    public bool useGraphicAlpha = true;

    internal virtual int Copies => 1;

    internal virtual Vector2 Offset(int k) => _effectDistance;

    /// <summary>Texts draw their effects themselves, from the effect's current colour.</summary>
    internal bool AppliesToMesh => gameObject.GetComponent<Graphic>() is not Text and not UILabel;

    void MarkGraphic()
    {
        if (!IsAttached) return;
        var g = gameObject.GetComponent<Graphic>();
        if (g is not null && g is not Text && g is not UILabel) g.SetVerticesDirty();
    }

    public override void OnEnable() => MarkGraphic();
    public override void OnDisable() => MarkGraphic();
}

/// <summary>An outline: the shadow drawn at four diagonal offsets.</summary>
public sealed class Outline : Shadow
{
    internal override int Copies => 4;

    internal override Vector2 Offset(int k)
    {
        var d = effectDistance;
        return k switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(d.X, -d.Y),
            2 => new Vector2(-d.X, d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}
