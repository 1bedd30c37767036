using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Triangle mesh data made in code: positions, normals, texture coordinates, vertex colours and
/// one index list per submesh. <see cref="version"/> grows with every change so drawing and
/// physics rebuild only what changed.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color32[] _colors = Array.Empty<Color32>();
    BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    readonly List<int[]> _submeshes = new() { Array.Empty<int>() };
    Bounds _bounds;
    bool _boundsDirty;

    /// <summary>Backend data (the GPU buffers); never copied.</summary>
    [NonSerialized] internal object? native;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    /// <summary>Increases on every change of the data.</summary>
    public int version { get; private set; }

    /// <summary>Increases when the triangles or the submeshes change (not when only vertex data is rewritten).</summary>
    internal int indexVersion { get; private set; }

    /// <summary>A hint that the mesh changes often (skid marks); drawing may stream it.</summary>
    public bool isDynamic { get; private set; }

    public void MarkDynamic() => isDynamic = true;

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = value ?? Array.Empty<Vector3>(); _boundsDirty = true; Changed(); }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set { _colors = value ?? Array.Empty<Color32>(); Changed(); }
    }

    /// <summary>Up to four bones per vertex for a <see cref="SkinnedMeshRenderer"/>; empty for a mesh that is not skinned.</summary>
    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])_boneWeights.Clone();
        set { _boneWeights = value ?? Array.Empty<BoneWeight>(); Changed(); }
    }

    /// <summary>
    /// Per bone, the inverse of the bone's pose when the mesh was bound, relative to the mesh: it
    /// takes a vertex from the mesh's space into the bone's own space.
    /// </summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])_bindposes.Clone();
        set { _bindposes = value ?? Array.Empty<Matrix4x4>(); Changed(); }
    }

    /// <summary>Indices of submesh 0 (all triangles when there is one submesh).</summary>
    public int[] triangles
    {
        get => _submeshes.Count == 1 ? (int[])_submeshes[0].Clone() : _submeshes.SelectMany(s => s).ToArray();
        set
        {
            _submeshes.Clear();
            _submeshes.Add(value ?? Array.Empty<int>());
            TrianglesChanged();
        }
    }

    public int subMeshCount
    {
        get => _submeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_submeshes.Count < value) _submeshes.Add(Array.Empty<int>());
            while (_submeshes.Count > value) _submeshes.RemoveAt(_submeshes.Count - 1);
            TrianglesChanged();
        }
    }

    public int[] GetTriangles(int submesh) => (int[])_submeshes[submesh].Clone();

    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh >= _submeshes.Count) subMeshCount = submesh + 1;
        _submeshes[submesh] = indices ?? Array.Empty<int>();
        TrianglesChanged();
    }

    // Read-only views without copies, for the engine's own drawing and physics.
    internal ReadOnlySpan<Vector3> VerticesSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalsSpan => _normals;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color32> ColorsSpan => _colors;
    internal ReadOnlySpan<BoneWeight> BoneWeightsSpan => _boneWeights;
    internal ReadOnlySpan<Matrix4x4> BindposesSpan => _bindposes;
    internal ReadOnlySpan<int> SubmeshSpan(int i) => _submeshes[i];

    /// <summary>Direct access for code that rewrites a mesh every frame; call <see cref="MarkChanged"/> after writing.</summary>
    public Vector3[] VerticesBuffer => _vertices;
    public Vector3[] NormalsBuffer => _normals;
    public Vector2[] UvBuffer => _uv;
    public Color32[] ColorsBuffer => _colors;
    public int[] IndexBuffer(int submesh) => _submeshes[submesh];

    /// <summary>Marks the data changed after writing the buffers; the bounds follow the vertices.</summary>
    // List setters for builders: the arrays are reused when the length stays the same.
    public void SetVertices(List<Vector3> v) { Copy(v, ref _vertices); _boundsDirty = true; Changed(); }
    public void SetNormals(List<Vector3> v) { Copy(v, ref _normals); Changed(); }
    public void SetUVs(int channel, List<Vector2> v) { if (channel == 0) { Copy(v, ref _uv); Changed(); } }
    public void SetColors(List<Color32> v) { Copy(v, ref _colors); Changed(); }

    public void SetTriangles(List<int> indices, int submesh)
    {
        if (submesh >= _submeshes.Count) subMeshCount = submesh + 1;
        var a = _submeshes[submesh];
        Copy(indices, ref a);
        _submeshes[submesh] = a;
        TrianglesChanged();
    }

    static void Copy<T>(List<T> from, ref T[] to)
    {
        if (from is null) { to = Array.Empty<T>(); return; }
        if (to.Length != from.Count) to = new T[from.Count];
        from.CopyTo(to);
    }

    public void MarkChanged()
    {
        _boundsDirty = true;
        TrianglesChanged();
    }

    /// <summary>Like <see cref="MarkChanged"/> when only vertex data was rewritten: the GPU keeps its index buffer.</summary>
    public void MarkVerticesChanged()
    {
        _boundsDirty = true;
        Changed();
    }

    /// <summary>Box around the vertices: follows vertex changes unless set by hand.</summary>
    public Bounds bounds
    {
        get
        {
            if (_boundsDirty) RecalculateBounds();
            return _bounds;
        }
        set
        {
            _bounds = value;
            _boundsDirty = false;
        }
    }

    /// <summary>A separate copy of all the data.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindposes = (Matrix4x4[])_bindposes.Clone(),
            _bounds = _bounds,
            _boundsDirty = _boundsDirty,
            isDynamic = isDynamic,
        };
        m._submeshes.Clear();
        foreach (var s in _submeshes) m._submeshes.Add((int[])s.Clone());
        m.version = 1;
        m.indexVersion = 1;
        return m;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color32>();
        _boneWeights = Array.Empty<BoneWeight>();
        _bindposes = Array.Empty<Matrix4x4>();
        _submeshes.Clear();
        _submeshes.Add(Array.Empty<int>());
        _bounds = default;
        _boundsDirty = false;
        TrianglesChanged();
    }

    public void RecalculateBounds()
    {
        _boundsDirty = false;
        if (_vertices.Length == 0) { _bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles (area weighted); vertices that are not shared stay flat.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _submeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Clockwise triangles face the viewer in this left-handed world.
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        _normals = n;
        Changed();
    }

    void Changed() => version++;

    void TrianglesChanged()
    {
        indexVersion++;
        version++;
    }
}

/// <summary>The bones (indices into the renderer's bones) and weights of one vertex; weights of a vertex add up to 1.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;

    /// <summary>A vertex that follows one bone rigidly.</summary>
    public static BoneWeight One(int bone) => new() { boneIndex0 = bone, weight0 = 1f };

    public bool Equals(BoneWeight o) =>
        boneIndex0 == o.boneIndex0 && boneIndex1 == o.boneIndex1 && boneIndex2 == o.boneIndex2 && boneIndex3 == o.boneIndex3 &&
        weight0 == o.weight0 && weight1 == o.weight1 && weight2 == o.weight2 && weight3 == o.weight3;

    public override bool Equals(object? obj) => obj is BoneWeight o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, weight0, weight1);
}
