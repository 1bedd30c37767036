using System.Numerics;

namespace Velmora.Engine;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the directional light and the ambient light, fogged, opaque.</summary>
    Lit,
    /// <summary>Colour, texture and vertex colours only; fogged, opaque.</summary>
    Unlit,
    /// <summary>Lit and alpha blended after the opaque objects; "_Alpha" scales its opacity.</summary>
    Transparent,
    /// <summary>Unlit and alpha blended.</summary>
    TransparentUnlit,
    /// <summary>Unlit and added to what is behind (glows, flames).</summary>
    Additive,
}

/// <summary>A named way of drawing. The built-in shaders are found by name; games may name their own over a kind.</summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    static readonly object s_lock = new();

    public static readonly Shader Lit = Register("Velmora/Lit", ShaderKind.Lit);
    public static readonly Shader Unlit = Register("Velmora/Unlit", ShaderKind.Unlit);
    public static readonly Shader Transparent = Register("Velmora/Transparent", ShaderKind.Transparent);
    public static readonly Shader TransparentUnlit = Register("Velmora/TransparentUnlit", ShaderKind.TransparentUnlit);
    public static readonly Shader Additive = Register("Velmora/Additive", ShaderKind.Additive);

    static Shader()
    {
        Alias("Standard", Lit);
        Alias("Diffuse", Lit);
        Alias("Unlit/Color", Unlit);
        Alias("Unlit/Texture", Unlit);
        Alias("Unlit/Transparent", TransparentUnlit);
        Alias("Transparent/Diffuse", Transparent);
        Alias("Particles/Additive", Additive);
        Alias("Particles/Alpha Blended", TransparentUnlit);
    }

    Shader(string name, ShaderKind kind)
    {
        this.name = name;
        this.kind = kind;
    }

    public ShaderKind kind { get; }

    /// <summary>Draw order: opaque kinds 2000, blended kinds 3000.</summary>
    public int renderQueue => kind is ShaderKind.Lit or ShaderKind.Unlit ? 2000 : 3000;

    public bool isSupported => true;

    /// <summary>A shader by name, or none when no shader has that name.</summary>
    public static Shader? Find(string name)
    {
        lock (s_lock) return name is not null && s_byName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Gives a shader a name of the game's own over one of the built-in kinds (or returns the one already under that name).</summary>
    public static Shader Register(string name, ShaderKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            if (s_byName.TryGetValue(name, out var existing)) return existing;
            var s = new Shader(name, kind);
            s_byName[name] = s;
            return s;
        }
    }

    static void Alias(string name, Shader s)
    {
        lock (s_lock) s_byName.TryAdd(name, s);
    }

    /// <summary>A number for a property name, the same for the whole run; faster than names in per-frame code.</summary>
    public static int PropertyToID(string name)
    {
        lock (s_lock)
        {
            if (s_ids.TryGetValue(name, out int id)) return id;
            id = s_ids.Count + 1;
            s_ids[name] = id;
            return id;
        }
    }

    internal static readonly int ColorId = PropertyToID("_Color");
    internal static readonly int MainTexId = PropertyToID("_MainTex");
    internal static readonly int AlphaId = PropertyToID("_Alpha");
    internal static readonly int CullId = PropertyToID("_Cull");

    // Global properties shared by every material (image effects read them).
    static readonly Material s_globals = new(Unlit);

    public static void SetGlobalTexture(string name, Texture? t) => s_globals.SetTexture(name, t);
    public static void SetGlobalTexture(int id, Texture? t) => s_globals.SetTexture(id, t);
    public static Texture? GetGlobalTexture(string name) => s_globals.GetTexture(name);
    public static Texture? GetGlobalTexture(int id) => s_globals.GetTexture(id);
    public static void SetGlobalFloat(string name, float v) => s_globals.SetFloat(name, v);
    public static float GetGlobalFloat(string name) => s_globals.GetFloat(name);
    public static void SetGlobalColor(string name, Color c) => s_globals.SetColor(name, c);
    public static Color GetGlobalColor(string name) => s_globals.GetColor(name);
}

/// <summary>
/// What a renderer draws with: a shader, a colour ("_Color"), a main texture ("_MainTex") with
/// scale and offset, and any other named properties the game sets. Materials are shared between
/// renderers unless a renderer's own copy is asked for (<see cref="Renderer.material"/>).
/// </summary>
public sealed class Material : EngineObject
{
    struct Prop
    {
        public int id;
        public Vector4 value;
        public Matrix4x4 matrix;
        public Texture? texture;
        public byte kind; // 0 float/vector, 1 texture, 2 matrix
    }

    Prop[] _props = new Prop[4];
    int _count;
    Shader _shader;

    public Material(Shader? shader)
    {
        _shader = shader ?? Shader.Lit;
        name = _shader.name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        name = source.name;
        _props = (Prop[])source._props.Clone();
        _count = source._count;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        _renderQueue = source._renderQueue;
        version = 1;
    }

    public Shader shader
    {
        get => _shader;
        set { _shader = value ?? Shader.Lit; version++; }
    }

    /// <summary>Grows on every change (the backend watches it).</summary>
    public int version { get; private set; }

    int? _renderQueue;

    public int renderQueue
    {
        get => _renderQueue ?? _shader.renderQueue;
        set => _renderQueue = value < 0 ? null : value;
    }

    public Color color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(Shader.MainTexId);
        set => SetTexture(Shader.MainTexId, value);
    }

    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;

    int Find(int id)
    {
        for (int i = 0; i < _count; i++) if (_props[i].id == id) return i;
        return -1;
    }

    ref Prop Slot(int id, byte kind)
    {
        int i = Find(id);
        if (i < 0)
        {
            if (_count == _props.Length) Array.Resize(ref _props, _count * 2);
            i = _count++;
            _props[i] = new Prop { id = id, kind = kind };
        }
        version++;
        _props[i].kind = kind;
        return ref _props[i];
    }

    public bool HasProperty(string name) => Find(Shader.PropertyToID(name)) >= 0;
    public bool HasProperty(int id) => Find(id) >= 0;

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => Slot(id, 0).value = new Vector4(v, 0f, 0f, 0f);
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id)
    {
        int i = Find(id);
        return i >= 0 ? _props[i].value.X : 0f;
    }

    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetInt(int id, int v) => SetFloat(id, v);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => Slot(id, 0).value = v;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id)
    {
        int i = Find(id);
        return i >= 0 ? _props[i].value : Vector4.Zero;
    }

    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) => Slot(id, 0).value = c.ToVector4();

    /// <summary>A colour property; "_Color" reads white until set.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id)
    {
        int i = Find(id);
        if (i < 0) return id == Shader.ColorId ? Color.white : Color.clear;
        var v = _props[i].value;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetTexture(string name, Texture? t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture? t) => Slot(id, 1).texture = t;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id)
    {
        int i = Find(id);
        return i >= 0 && _props[i].texture is { } t && t ? t : null;
    }

    public void SetMatrix(string name, Matrix4x4 m) => SetMatrix(Shader.PropertyToID(name), m);
    public void SetMatrix(int id, Matrix4x4 m) => Slot(id, 2).matrix = m;
    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(int id)
    {
        int i = Find(id);
        return i >= 0 ? _props[i].matrix : Matrix4x4.Identity;
    }

    /// <summary>"_Alpha" when set, else 1 (transparent kinds multiply their opacity by it).</summary>
    internal float alphaMultiplier
    {
        get
        {
            int i = Find(Shader.AlphaId);
            return i >= 0 ? _props[i].value.X : 1f;
        }
    }

    /// <summary>False when "_Cull" is set to 0: both sides are drawn.</summary>
    internal bool cullBack
    {
        get
        {
            int i = Find(Shader.CullId);
            return i < 0 || _props[i].value.X != 0f;
        }
    }

    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _props = (Prop[])other._props.Clone();
        _count = other._count;
        mainTextureScale = other.mainTextureScale;
        mainTextureOffset = other.mainTextureOffset;
        version++;
    }
}
