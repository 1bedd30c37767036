using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Draws a mesh bound to bones: every vertex follows up to four bones by its weights (linear
/// blend). A backend that skins on the GPU takes the bind-pose mesh and the bones' matrices
/// (<see cref="GpuSkin"/>); otherwise the shape is skinned into world space only when the renderer
/// is drawn and a bone (or the mesh) changed since the last time, into buffers made once per mesh.
/// Headless runs never skin.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? _sharedMesh;

    /// <summary>The mesh in its bind pose, with <see cref="Mesh.boneWeights"/> and <see cref="Mesh.bindposes"/>.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; _preparedVersion = -1; }
    }

    /// <summary>The bones the mesh's bone indices and bind poses refer to, in that order; a missing bone leaves its vertices with this object.</summary>
    public Transform?[] bones = Array.Empty<Transform?>();

    /// <summary>The top bone of the skeleton (informational; skinning reads <see cref="bones"/>).</summary>
    public Transform? rootBone;

    /// <summary>
    /// A coarser shape over the same bones and bind poses, drawn in place of the shared mesh by a
    /// camera farther than <see cref="farDistance"/> (times the level of detail bias); 0 or no mesh:
    /// the shared mesh at every distance. Only skinning on the GPU swaps it in.
    /// </summary>
    public Mesh? farMesh;
    public float farDistance;

    // Working state of the skinning, made once per mesh (never copied: a clone makes its own).
    [NonSerialized] Mesh? _skinned;
    [NonSerialized] Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    [NonSerialized] Matrix4x4[] _last = Array.Empty<Matrix4x4>();
    [NonSerialized] float[] _radius = Array.Empty<float>();
    [NonSerialized] bool _hasLooseVertices;
    [NonSerialized] int _preparedVersion = -1;
    [NonSerialized] Mesh? _preparedMesh;
    [NonSerialized] bool _skinnedValid;
    [NonSerialized] bool _gpuFits;
    [NonSerialized] Vector4[] _rows = Array.Empty<Vector4>();
    [NonSerialized] Mesh? _farChecked;
    [NonSerialized] int _farVersion = -1, _farBones = -1;
    [NonSerialized] bool _farFits;

    /// <summary>The most bones a GPU palette holds.</summary>
    internal const int MaxGpuBones = 64;

    /// <summary>How many times the shape was skinned (for tests and diagnostics).</summary>
    public int skinCount { get; private set; }

    internal override Mesh? DrawMesh => Skin() ? _skinned : null;

    // The skinned shape is already in world space.
    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    /// <summary>
    /// World bounds: a box around every bone grown by the distance of its farthest bound vertex,
    /// which holds the skinned shape in any pose without skinning it.
    /// </summary>
    public override Bounds bounds
    {
        get
        {
            var mesh = _sharedMesh;
            if (mesh is null || !mesh || mesh.vertexCount == 0) return new Bounds(transform.position, Vector3.Zero);
            Prepare(mesh);
            bool any = false;
            Vector3 min = default, max = default;
            var own = transform.localToWorldMatrix;
            for (int i = 0; i < _radius.Length; i++)
            {
                if (_radius[i] < 0f) continue;
                var bone = i < bones.Length ? bones[i] : null;
                if (bone is null || !bone) continue;
                var m = bone.localToWorldMatrix;
                float r = _radius[i] * MaxScale(m);
                var c = m.Translation;
                Grow(ref any, ref min, ref max, c - new Vector3(r), c + new Vector3(r));
            }
            if (_hasLooseVertices || !any)
            {
                var b = TransformBounds(mesh.bounds, own);
                Grow(ref any, ref min, ref max, b.min, b.max);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    public override Bounds localBounds => TransformBounds(bounds, transform.worldToLocalMatrix);

    /// <summary>Writes the current skinned shape (world space) into <paramref name="mesh"/>.</summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!Skin() || _skinned is null) { mesh.Clear(); return; }
        mesh.Clear();
        mesh.vertices = _skinned.vertices;
        mesh.normals = _skinned.normals;
        mesh.uv = _skinned.uv;
        mesh.colors32 = _skinned.colors32;
        mesh.subMeshCount = _skinned.subMeshCount;
        for (int s = 0; s < _skinned.subMeshCount; s++) mesh.SetTriangles(_skinned.GetTriangles(s), s);
    }

    static void Grow(ref bool any, ref Vector3 min, ref Vector3 max, Vector3 a, Vector3 b)
    {
        if (!any) { min = a; max = b; any = true; return; }
        min = Vector3.Min(min, a);
        max = Vector3.Max(max, b);
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Makes the working mesh and the per-bone reach for the current shared mesh.</summary>
    void Prepare(Mesh mesh)
    {
        if (ReferenceEquals(_preparedMesh, mesh) && _preparedVersion == mesh.version && _skinned is not null) return;
        _preparedMesh = mesh;
        _preparedVersion = mesh.version;
        _skinnedValid = false;

        int boneCount = Math.Max(bones.Length, mesh.BindposesSpan.Length);
        _skin = new Matrix4x4[boneCount];
        _last = new Matrix4x4[boneCount + 1];
        _radius = new float[boneCount];
        Array.Fill(_radius, -1f);

        var verts = mesh.VerticesSpan;
        var weights = mesh.BoneWeightsSpan;
        var binds = mesh.BindposesSpan;
        _hasLooseVertices = false;
        for (int v = 0; v < verts.Length; v++)
        {
            if (v >= weights.Length) { _hasLooseVertices = true; continue; }
            var w = weights[v];
            float sum = 0f;
            Reach(w.boneIndex0, w.weight0, verts[v], binds, ref sum);
            Reach(w.boneIndex1, w.weight1, verts[v], binds, ref sum);
            Reach(w.boneIndex2, w.weight2, verts[v], binds, ref sum);
            Reach(w.boneIndex3, w.weight3, verts[v], binds, ref sum);
            if (sum <= 0f) _hasLooseVertices = true;
        }

        // The GPU palette holds every bone a weight names, or the CPU skins.
        _gpuFits = boneCount <= MaxGpuBones;
        for (int v = 0; v < weights.Length && _gpuFits; v++)
        {
            var w = weights[v];
            _gpuFits = Fits(w.boneIndex0, w.weight0, boneCount) && Fits(w.boneIndex1, w.weight1, boneCount)
                && Fits(w.boneIndex2, w.weight2, boneCount) && Fits(w.boneIndex3, w.weight3, boneCount);
        }
        _rows = new Vector4[(boneCount + 1) * 3];

        _skinned ??= new Mesh(mesh.name + " (Skinned)");
        _skinned.Clear();
        _skinned.MarkDynamic();
        _skinned.vertices = mesh.vertices;
        _skinned.normals = mesh.NormalsSpan.Length == verts.Length ? mesh.normals : Array.Empty<Vector3>();
        _skinned.uv = mesh.uv;
        _skinned.colors32 = mesh.colors32;
        _skinned.subMeshCount = mesh.subMeshCount;
        for (int s = 0; s < mesh.subMeshCount; s++) _skinned.SetTriangles(mesh.GetTriangles(s), s);
    }

    static bool Fits(int bone, float weight, int boneCount) => weight <= 0f || (uint)bone < (uint)boneCount;

    /// <summary>
    /// For skinning on the GPU: the bind-pose mesh and, per bone, the three columns of its skin
    /// matrix (bind pose × bone, into world space), then this object's own for vertices without
    /// weight. False when the CPU must skin (too many bones, or weights naming bones it lacks).
    /// </summary>
    internal bool GpuSkin(out Mesh mesh, out Vector4[] rows)
    {
        mesh = _sharedMesh!;
        rows = _rows;
        if (mesh is null || !mesh || mesh.vertexCount == 0) return false;
        Prepare(mesh);
        if (!_gpuFits || mesh.BoneWeightsSpan.Length != mesh.vertexCount) return false;
        var own = transform.localToWorldMatrix;
        var binds = mesh.BindposesSpan;
        int n = _skin.Length;
        for (int i = 0; i < n; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            var m = bone is null || !bone || i >= binds.Length ? own : binds[i] * bone.localToWorldMatrix;
            Columns(m, _rows, i * 3);
        }
        Columns(own, _rows, n * 3);
        rows = _rows;
        return true;
    }

    /// <summary>The far mesh when a camera <paramref name="distance"/> away draws it (after <see cref="GpuSkin"/>), else null.</summary>
    internal Mesh? FarMesh(float distance)
    {
        var far = farMesh;
        if (far is null || !far || farDistance <= 0f || distance <= farDistance * QualitySettings.lodBias) return null;
        if (!ReferenceEquals(far, _farChecked) || far.version != _farVersion || _farBones != _skin.Length)
        {
            _farChecked = far;
            _farVersion = far.version;
            _farBones = _skin.Length;
            // Its weights must name bones of the palette the shared mesh made.
            var weights = far.BoneWeightsSpan;
            _farFits = far.vertexCount > 0 && weights.Length == far.vertexCount;
            for (int v = 0; v < weights.Length && _farFits; v++)
            {
                var w = weights[v];
                _farFits = Fits(w.boneIndex0, w.weight0, _skin.Length) && Fits(w.boneIndex1, w.weight1, _skin.Length)
                    && Fits(w.boneIndex2, w.weight2, _skin.Length) && Fits(w.boneIndex3, w.weight3, _skin.Length);
            }
        }
        return _farFits ? far : null;
    }

    static void Columns(in Matrix4x4 m, Vector4[] into, int at)
    {
        into[at] = new Vector4(m.M11, m.M21, m.M31, m.M41);
        into[at + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
        into[at + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
    }

    void Reach(int bone, float weight, Vector3 v, ReadOnlySpan<Matrix4x4> binds, ref float sum)
    {
        if (weight <= 0f || (uint)bone >= (uint)_radius.Length) return;
        sum += weight;
        bool bound = bone < binds.Length && bone < bones.Length && bones[bone] is { } b && b;
        if (!bound) { _hasLooseVertices = true; return; }
        float d = Vector3.Transform(v, binds[bone]).Length();
        if (d > _radius[bone]) _radius[bone] = d;
    }

    /// <summary>Skins when a bone or the mesh changed since the last skinning; false when there is nothing to draw.</summary>
    bool Skin()
    {
        var mesh = _sharedMesh;
        if (mesh is null || !mesh || mesh.vertexCount == 0) return false;
        Prepare(mesh);

        var binds = mesh.BindposesSpan;
        var own = transform.localToWorldMatrix;
        bool changed = !_skinnedValid || _last[^1] != own;
        _last[^1] = own;
        for (int i = 0; i < _skin.Length; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            Matrix4x4 m;
            // A missing bone (or one without a bind pose) leaves its vertices with this object.
            if (bone is null || !bone || i >= binds.Length) m = own;
            else
            {
                var world = bone.localToWorldMatrix;
                if (_last[i] != world) { changed = true; _last[i] = world; }
                m = binds[i] * world;
            }
            _skin[i] = m;
        }
        if (!changed) return true;

        var src = mesh.VerticesSpan;
        var srcN = mesh.NormalsSpan;
        var weights = mesh.BoneWeightsSpan;
        var dst = _skinned!.VerticesBuffer;
        var dstN = _skinned.NormalsBuffer;
        bool normals = dstN.Length == dst.Length && srcN.Length == src.Length;
        for (int v = 0; v < dst.Length; v++)
        {
            Vector3 p = Vector3.Zero, n = Vector3.Zero;
            float sum = 0f;
            if (v < weights.Length)
            {
                var w = weights[v];
                Add(w.boneIndex0, w.weight0, src[v], normals ? srcN[v] : default, ref p, ref n, ref sum);
                Add(w.boneIndex1, w.weight1, src[v], normals ? srcN[v] : default, ref p, ref n, ref sum);
                Add(w.boneIndex2, w.weight2, src[v], normals ? srcN[v] : default, ref p, ref n, ref sum);
                Add(w.boneIndex3, w.weight3, src[v], normals ? srcN[v] : default, ref p, ref n, ref sum);
            }
            if (sum <= 0f)
            {
                p = Vector3.Transform(src[v], own);
                if (normals) n = Vector3.TransformNormal(srcN[v], own);
            }
            else if (MathF.Abs(sum - 1f) > 1e-4f) p /= sum;
            dst[v] = p;
            if (normals) dstN[v] = n.Normalized();
        }
        _skinned.MarkVerticesChanged();
        _skinnedValid = true;
        skinCount++;
        return true;
    }

    void Add(int bone, float weight, Vector3 v, Vector3 normal, ref Vector3 p, ref Vector3 n, ref float sum)
    {
        if (weight <= 0f || (uint)bone >= (uint)_skin.Length) return;
        ref readonly var m = ref _skin[bone];
        p += Vector3.Transform(v, m) * weight;
        n += Vector3.TransformNormal(normal, m) * weight;
        sum += weight;
    }

    private protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _preparedVersion = -1;
    }
}
