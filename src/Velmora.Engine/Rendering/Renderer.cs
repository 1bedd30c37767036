using System.Numerics;

namespace Velmora.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>Base of what draws in the 3D views: enabled state, materials and world bounds.</summary>
public abstract class Renderer : Component
{
    bool _enabled = true;
    Material?[] _materials = Array.Empty<Material?>();
    bool _ownsMaterials;

    [NonSerialized] internal int renderIndex = -1;
    [NonSerialized] bool _metSwitchedOff;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || destroyed) return;
            bool active = gameObject.activeInHierarchy;
            RenderWorld.Current.Set(this, value && active);
            // Switched off before it was ever drawn (a detail level turned off at once): its mesh still goes to the GPU now.
            if (!value && active) MeetSwitchedOff();
        }
    }

    public bool isVisible => _enabled && IsAttached && !destroyed && gameObject.activeInHierarchy;

    /// <summary>Order among transparent renderers; higher draws later.</summary>
    public int sortingOrder;

    public bool receiveShadows = true;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _ownsMaterials = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone(); _ownsMaterials = false; }
    }

    /// <summary>This renderer's own copy of its first material (made on first use), so changes do not reach other renderers.</summary>
    public Material material
    {
        get
        {
            MakeOwn();
            if (_materials.Length == 0) _materials = new Material?[] { new Material(Shader.Lit) };
            return _materials[0] ??= new Material(Shader.Lit);
        }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] materials
    {
        get { MakeOwn(); return (Material?[])_materials.Clone(); }
        set => sharedMaterials = value;
    }

    void MakeOwn()
    {
        if (_ownsMaterials) return;
        _ownsMaterials = true;
        for (int i = 0; i < _materials.Length; i++)
            if (_materials[i] is { } m && m) _materials[i] = new Material(m) { name = m.name + " (Instance)" };
    }

    internal ReadOnlySpan<Material?> MaterialsSpan => _materials;

    /// <summary>Bounds in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The mesh the backend draws, made ready for this frame (a skinned renderer skins here); null draws nothing.</summary>
    internal virtual Mesh? DrawMesh => null;

    /// <summary>The matrix <see cref="DrawMesh"/> is drawn with.</summary>
    internal virtual Matrix4x4 DrawMatrix => transform.localToWorldMatrix;

    /// <summary>Bounds in the object's own space.</summary>
    public abstract Bounds localBounds { get; }

    private protected override void OnCloned(Component source)
    {
        // A copy shares its template's materials until it asks for its own.
        _ownsMaterials = false;
    }

    private protected override void OnSystemActiveChanged(bool active)
    {
        var world = RenderWorld.Current;
        world.Set(this, active && _enabled);
        // A switched-off renderer (a detail level) can be put on the GPU before it is first shown.
        if (active && !_enabled) MeetSwitchedOff();
    }

    void MeetSwitchedOff()
    {
        if (_metSwitchedOff) return;
        _metSwitchedOff = true;
        RenderWorld.Current.Met(this);
    }
    private protected override void OnSystemDestroy() => RenderWorld.Current.Set(this, false);

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        // Extents of a box through a linear map: the absolute matrix applied to the half sizes.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _mesh;
    bool _owned;

    /// <summary>The mesh as given, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _owned = false; }
    }

    /// <summary>This filter's own mesh: a copy of the shared one made on first use; setting it gives the filter that mesh.</summary>
    public Mesh mesh
    {
        get
        {
            if (_mesh is null || !_mesh) { _mesh = new Mesh(); _owned = true; }
            else if (!_owned) { _mesh = _mesh.Copy(); _owned = true; }
            return _mesh;
        }
        set { _mesh = value; _owned = true; }
    }

    private protected override void OnCloned(Component source) => _owned = false;
}

/// <summary>Draws the mesh of the sibling <see cref="MeshFilter"/> with one material per submesh.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? _filter;

    internal Mesh? Mesh
    {
        get
        {
            if (_filter is null || !_filter) _filter = GetComponent<MeshFilter>();
            return _filter is not null ? _filter.sharedMesh : null;
        }
    }

    internal override Mesh? DrawMesh => Mesh;

    public override Bounds localBounds => Mesh is { } m && m ? m.bounds : default;

    public override Bounds bounds => TransformBounds(localBounds, transform.localToWorldMatrix);
}
