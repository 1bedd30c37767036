using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>The GPU copy of a mesh: one vertex array per piece of at most 65,535 vertices.</summary>
internal sealed unsafe class GpuMesh
{
    public sealed class Piece
    {
        public uint vao, vPos, vNorm, vUv, vCol, vBone, vWeight, ebo;
        public int vertexCount, indexCount;
        public int[] subStart = Array.Empty<int>(), subCount = Array.Empty<int>();
        public bool hasNormals, hasUv, hasColors, whole;

        /// <summary>Per submesh, runs of its triangles with their bounds in the mesh's space (null: drawn whole).</summary>
        public Cluster[]?[]? clusters;
    }

    /// <summary>A run of a submesh's indices and the box around its triangles, culled on its own.</summary>
    public readonly record struct Cluster(int start, int count, Vector3 center, Vector3 extents);

    /// <summary>Large static meshes (a lap's walls or road) are cut into runs of this many triangles, culled one by one.</summary>
    public const int ClusterTriangles = 256;

    public readonly object Owner;
    public readonly WeakReference<Mesh> Source;
    public int version = -1, indexVersion = -1;
    public Piece[] pieces = Array.Empty<Piece>();

    /// <summary>Bone indices and weights are in the vertex arrays (for the skinned program).</summary>
    public bool hasBones;

    /// <summary>How many times index buffers were written (for tests and diagnostics).</summary>
    public int indexUploads;

    public GpuMesh(object owner, Mesh m)
    {
        Owner = owner;
        Source = new WeakReference<Mesh>(m);
    }

    public void Free()
    {
        foreach (var p in pieces)
        {
            if (p.vao != 0) Rlgl.UnloadVertexArray(p.vao);
            Free(p.vPos); Free(p.vNorm); Free(p.vUv); Free(p.vCol); Free(p.vBone); Free(p.vWeight); Free(p.ebo);
        }
        pieces = Array.Empty<Piece>();
    }

    static void Free(uint buffer)
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
    }
}

/// <summary>The GPU copy of a texture made in code.</summary>
internal sealed class GpuTexture
{
    public readonly object Owner;
    public readonly WeakReference<Texture2D> Source;
    public uint id;
    public int version = -1, width, height;
    public FilterMode filter;
    public TextureWrapMode wrap;

    public GpuTexture(object owner, Texture2D t)
    {
        Owner = owner;
        Source = new WeakReference<Texture2D>(t);
    }

    public void Free()
    {
        if (id != 0) Rlgl.UnloadTexture(id);
        id = 0;
    }
}

/// <summary>The GPU target of a render texture: a frame buffer with a colour texture and a depth buffer.</summary>
internal sealed class GpuTarget : IDisposable
{
    public readonly object Owner;
    public RenderTexture2D rt;
    public int width, height;
    public FilterMode filter = (FilterMode)(-1);

    public GpuTarget(object owner, int w, int h)
    {
        Owner = owner;
        width = w;
        height = h;
        rt = RL.LoadRenderTexture(w, h);
    }

    public void Dispose()
    {
        if (rt.Id == 0) return;
        if (RaylibWindow.IsOpen) RL.UnloadRenderTexture(rt);
        rt = default;
    }
}

/// <summary>Uploads meshes and textures once and again only when their version changes; frees what the game let go.</summary>
internal sealed unsafe class GpuResources
{
    const int GL_FLOAT = 0x1406, GL_UNSIGNED_BYTE = 0x1401;
    const int TexMag = 0x2800, TexMin = 0x2801, WrapS = 0x2802, WrapT = 0x2803;
    const int Nearest = 0x2600, Linear = 0x2601, LinearMipLinear = 0x2703, Repeat = 0x2901, ClampEdge = 0x812F;

    readonly List<GpuMesh> _meshes = new();
    readonly List<GpuTexture> _textures = new();
    readonly List<GpuTarget> _targets = new();
    readonly List<MeshChunk> _chunks = new();
    readonly List<int[]> _subs = new();
    Vector3[] _scratch3 = Array.Empty<Vector3>();
    Vector2[] _scratch2 = Array.Empty<Vector2>();
    Color32[] _scratchC = Array.Empty<Color32>();
    Vector4[] _scratch4 = Array.Empty<Vector4>();
    Vector4[] _boneIndex = Array.Empty<Vector4>(), _boneWeight = Array.Empty<Vector4>();
    int _sweep;

    public uint WhiteTexture { get; private set; }

    public void Init()
    {
        var white = stackalloc byte[4] { 255, 255, 255, 255 };
        WhiteTexture = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.vertexCount == 0) return null;
        if (mesh.native is not GpuMesh g || !ReferenceEquals(g.Owner, this))
        {
            g = new GpuMesh(this, mesh);
            mesh.native = g;
            _meshes.Add(g);
        }
        if (g.version != mesh.version) Upload(g, mesh);
        return g.pieces.Length > 0 ? g : null;
    }

    void Upload(GpuMesh g, Mesh mesh)
    {
        int n = mesh.vertexCount;
        bool hasN = mesh.NormalsSpan.Length == n, hasUv = mesh.UvSpan.Length == n, hasC = mesh.ColorsSpan.Length == n;
        bool hasB = mesh.BoneWeightsSpan.Length == n && SceneShader.BoneIndexAttribute >= 0;
        bool dyn = mesh.isDynamic;

        // Only vertex data changed (a mesh rewritten every frame): rewrite the vertex buffers in place,
        // the triangles and their index buffer stay as they are.
        if (g.indexVersion == mesh.indexVersion && g.pieces.Length == 1 && g.pieces[0].whole && g.pieces[0].vertexCount == n
            && g.pieces[0].hasNormals == hasN && g.pieces[0].hasUv == hasUv && g.pieces[0].hasColors == hasC && g.hasBones == hasB)
        {
            g.version = mesh.version;
            var p = g.pieces[0];
            fixed (Vector3* v = mesh.VerticesSpan) Rlgl.UpdateVertexBuffer(p.vPos, v, n * 12, 0);
            if (hasN) fixed (Vector3* v = mesh.NormalsSpan) Rlgl.UpdateVertexBuffer(p.vNorm, v, n * 12, 0);
            if (hasUv) fixed (Vector2* v = mesh.UvSpan) Rlgl.UpdateVertexBuffer(p.vUv, v, n * 8, 0);
            if (hasC) fixed (Color32* v = mesh.ColorsSpan) Rlgl.UpdateVertexBuffer(p.vCol, v, n * 4, 0);
            if (hasB) UpdateBones(mesh, p);
            return;
        }

        g.version = mesh.version;
        g.indexVersion = mesh.indexVersion;
        _subs.Clear();
        for (int i = 0; i < mesh.subMeshCount; i++) _subs.Add(mesh.IndexBuffer(i));

        // Same shape as before with new triangles: rewrite the buffers in place.
        if (g.pieces.Length == 1 && g.pieces[0].whole && g.pieces[0].vertexCount == n && n <= MeshSplitter.MaxVertices
            && g.pieces[0].hasNormals == hasN && g.pieces[0].hasUv == hasUv && g.pieces[0].hasColors == hasC && g.hasBones == hasB)
        {
            int bad = MeshSplitter.Split(n, _subs, _chunks);
            var c = _chunks[0];
            if (c.indexCount == g.pieces[0].indexCount)
            {
                var p = g.pieces[0];
                // Binding an index buffer attaches it to whatever vertex array is bound: bind this
                // mesh's own, or the mesh drawn just before would take these indices.
                Rlgl.EnableVertexArray(p.vao);
                fixed (Vector3* v = mesh.VerticesSpan) Rlgl.UpdateVertexBuffer(p.vPos, v, n * 12, 0);
                if (hasN) fixed (Vector3* v = mesh.NormalsSpan) Rlgl.UpdateVertexBuffer(p.vNorm, v, n * 12, 0);
                if (hasUv) fixed (Vector2* v = mesh.UvSpan) Rlgl.UpdateVertexBuffer(p.vUv, v, n * 8, 0);
                if (hasC) fixed (Color32* v = mesh.ColorsSpan) Rlgl.UpdateVertexBuffer(p.vCol, v, n * 4, 0);
                if (hasB) UpdateBones(mesh, p);
                fixed (ushort* ix = c.indices) Rlgl.UpdateVertexBufferElements(p.ebo, ix, c.indexCount * 2, 0);
                Rlgl.DisableVertexArray();
                g.indexUploads++;
                p.subStart = c.subStart;
                p.subCount = c.subCount;
                if (bad > 0) WarnBad(mesh, bad);
                return;
            }
        }

        g.Free();
        g.hasBones = hasB;
        int dropped = MeshSplitter.Split(n, _subs, _chunks);
        if (dropped > 0) WarnBad(mesh, dropped);
        var pieces = new GpuMesh.Piece[_chunks.Count];
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            var p = new GpuMesh.Piece
            {
                vertexCount = c.vertexCount, indexCount = c.indexCount, subStart = c.subStart, subCount = c.subCount,
                hasNormals = hasN, hasUv = hasUv, hasColors = hasC, whole = c.vertexMap is null,
            };
            p.vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(p.vao);
            p.vPos = LoadAttribute(mesh.VerticesSpan, c, ref _scratch3, 0, 3, GL_FLOAT, false, dyn);
            if (hasN) p.vNorm = LoadAttribute(mesh.NormalsSpan, c, ref _scratch3, 2, 3, GL_FLOAT, false, dyn);
            if (hasUv) p.vUv = LoadAttribute(mesh.UvSpan, c, ref _scratch2, 1, 2, GL_FLOAT, false, dyn);
            if (hasC) p.vCol = LoadAttribute(mesh.ColorsSpan, c, ref _scratchC, 3, 4, GL_UNSIGNED_BYTE, true, dyn);
            if (hasB)
            {
                BoneStreams(mesh);
                p.vBone = LoadAttribute<Vector4>(_boneIndex.AsSpan(0, n), c, ref _scratch4, (uint)SceneShader.BoneIndexAttribute, 4, GL_FLOAT, false, dyn);
                p.vWeight = LoadAttribute<Vector4>(_boneWeight.AsSpan(0, n), c, ref _scratch4, (uint)SceneShader.BoneWeightAttribute, 4, GL_FLOAT, false, dyn);
            }
            if (!dyn && !hasB) p.clusters = Clusters(mesh.VerticesSpan, c);
            fixed (ushort* ix = c.indices) p.ebo = Rlgl.LoadVertexBufferElement(ix, Math.Max(2, c.indexCount * 2), dyn);
            g.indexUploads++;
            Rlgl.DisableVertexArray();
            pieces[i] = p;
        }
        g.pieces = pieces;
    }

    /// <summary>
    /// Runs of <see cref="GpuMesh.ClusterTriangles"/> triangles, in index order, for each submesh
    /// of more than four runs: triangles a builder laid along a path lie together, so most runs
    /// of a mesh that spans the world fall outside a camera's view. Null when no submesh is that large.
    /// </summary>
    static GpuMesh.Cluster[]?[]? Clusters(ReadOnlySpan<Vector3> vertices, MeshChunk c)
    {
        const int Run = GpuMesh.ClusterTriangles * 3;
        GpuMesh.Cluster[]?[]? all = null;
        for (int sub = 0; sub < c.subCount.Length; sub++)
        {
            int count = c.subCount[sub];
            if (count <= 4 * Run) continue;
            all ??= new GpuMesh.Cluster[]?[c.subCount.Length];
            var runs = new GpuMesh.Cluster[(count + Run - 1) / Run];
            for (int r = 0; r < runs.Length; r++)
            {
                int start = c.subStart[sub] + r * Run, n = Math.Min(Run, c.subStart[sub] + count - start);
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                for (int i = start; i < start + n; i++)
                {
                    int v = c.indices[i];
                    var at = vertices[c.vertexMap is { } map ? map[v] : v];
                    min = Vector3.Min(min, at);
                    max = Vector3.Max(max, at);
                }
                runs[r] = new GpuMesh.Cluster(start, n, (min + max) * 0.5f, (max - min) * 0.5f);
            }
            all[sub] = runs;
        }
        return all;
    }

    /// <summary>
    /// Bone indices and weights as the skinned program reads them: a weight of zero or less is
    /// dropped (its index set to 0), as the CPU skinning skips it.
    /// </summary>
    void BoneStreams(Mesh mesh)
    {
        var w = mesh.BoneWeightsSpan;
        if (_boneIndex.Length < w.Length) { _boneIndex = new Vector4[w.Length]; _boneWeight = new Vector4[w.Length]; }
        for (int v = 0; v < w.Length; v++)
        {
            var b = w[v];
            _boneIndex[v] = new Vector4(Index(b.boneIndex0, b.weight0), Index(b.boneIndex1, b.weight1), Index(b.boneIndex2, b.weight2), Index(b.boneIndex3, b.weight3));
            _boneWeight[v] = new Vector4(MathF.Max(b.weight0, 0f), MathF.Max(b.weight1, 0f), MathF.Max(b.weight2, 0f), MathF.Max(b.weight3, 0f));
        }

        static float Index(int bone, float weight) => weight > 0f && (uint)bone < SkinnedMeshRenderer.MaxGpuBones ? bone : 0f;
    }

    void UpdateBones(Mesh mesh, GpuMesh.Piece p)
    {
        BoneStreams(mesh);
        int n = mesh.vertexCount;
        fixed (Vector4* v = _boneIndex) Rlgl.UpdateVertexBuffer(p.vBone, v, n * 16, 0);
        fixed (Vector4* v = _boneWeight) Rlgl.UpdateVertexBuffer(p.vWeight, v, n * 16, 0);
    }

    static void WarnBad(Mesh mesh, int bad)
        => Debug.LogWarning($"[Render] mesh '{mesh.name}': {bad} triangle(s) name vertices it does not have; they are not drawn");

    /// <summary>Uploads one vertex attribute of a chunk (remapped through the chunk's vertex map) and binds it.</summary>
    static uint LoadAttribute<T>(ReadOnlySpan<T> src, MeshChunk c, ref T[] scratch, uint attrib, int components, int glType, bool normalized, bool dyn)
        where T : unmanaged
    {
        ReadOnlySpan<T> data = src;
        if (c.vertexMap is { } map)
        {
            if (scratch.Length < map.Length) scratch = new T[map.Length];
            for (int i = 0; i < map.Length; i++) scratch[i] = src[map[i]];
            data = scratch.AsSpan(0, map.Length);
        }
        uint id;
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), dyn);
        Rlgl.SetVertexAttribute(attrib, components, glType, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(attrib);
        return id;
    }

    /// <summary>The GL texture for any engine texture (render textures give their colour buffer); white for none.</summary>
    public uint TextureId(Texture? t)
    {
        if (t is null || !t) return WhiteTexture;
        if (t is RenderTexture rt) return Target(rt)?.rt.Texture.Id ?? WhiteTexture;
        if (t is not Texture2D t2) return WhiteTexture;
        if (t2.native is not GpuTexture g || !ReferenceEquals(g.Owner, this))
        {
            g = new GpuTexture(this, t2);
            t2.native = g;
            _textures.Add(g);
        }
        if (g.version != t2.version || g.filter != t2.filterMode || g.wrap != t2.wrapMode) Upload(g, t2);
        return g.id == 0 ? WhiteTexture : g.id;
    }

    void Upload(GpuTexture g, Texture2D t)
    {
        bool mips = t.filterMode == FilterMode.Trilinear;
        if (g.id == 0 || g.width != t.width || g.height != t.height || g.version == -1 || mips)
        {
            g.Free();
            fixed (Color32* p = t.PixelsBuffer) g.id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
            g.width = t.width;
            g.height = t.height;
            if (mips)
            {
                int levels = 1;
                Rlgl.GenTextureMipmaps(g.id, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, &levels);
            }
        }
        else
        {
            fixed (Color32* p = t.PixelsBuffer) Rlgl.UpdateTexture(g.id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        g.version = t.version;
        g.filter = t.filterMode;
        g.wrap = t.wrapMode;
        SetParams(g.id, t.filterMode, t.wrapMode);
    }

    internal static void SetParams(uint id, FilterMode f, TextureWrapMode w)
    {
        int min = f switch { FilterMode.Point => Nearest, FilterMode.Trilinear => LinearMipLinear, _ => Linear };
        Rlgl.TextureParameters(id, TexMin, min);
        Rlgl.TextureParameters(id, TexMag, f == FilterMode.Point ? Nearest : Linear);
        int wrap = w == TextureWrapMode.Repeat ? Repeat : ClampEdge;
        Rlgl.TextureParameters(id, WrapS, wrap);
        Rlgl.TextureParameters(id, WrapT, wrap);
    }

    /// <summary>The frame buffer of a render texture, made (again) when missing or resized.</summary>
    public GpuTarget? Target(RenderTexture rt)
    {
        if (rt.native is GpuTarget g && ReferenceEquals(g.Owner, this) && g.rt.Id != 0 && g.width == rt.width && g.height == rt.height)
        {
            if (g.filter != rt.filterMode) { SetParams(g.rt.Texture.Id, rt.filterMode == FilterMode.Trilinear ? FilterMode.Bilinear : rt.filterMode, TextureWrapMode.Clamp); g.filter = rt.filterMode; }
            return g;
        }
        if (rt.native is GpuTarget old && ReferenceEquals(old.Owner, this)) { old.Dispose(); _targets.Remove(old); }
        var t = new GpuTarget(this, rt.width, rt.height);
        if (t.rt.Id == 0) { Debug.LogWarning($"[Render] render texture {rt.width}x{rt.height} could not be made"); return null; }
        rt.native = t;
        _targets.Add(t);
        SetParams(t.rt.Texture.Id, rt.filterMode == FilterMode.Trilinear ? FilterMode.Bilinear : rt.filterMode, TextureWrapMode.Clamp);
        t.filter = rt.filterMode;
        return t;
    }

    /// <summary>Every few seconds: frees GPU copies of meshes and textures that were destroyed or collected.</summary>
    public void Sweep()
    {
        if (++_sweep < 300) return;
        _sweep = 0;
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var g = _meshes[i];
            if (!g.Source.TryGetTarget(out var m) || m.destroyed || !ReferenceEquals(m.native, g))
            {
                g.Free();
                _meshes.RemoveAt(i);
            }
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var g = _textures[i];
            if (!g.Source.TryGetTarget(out var t) || t.destroyed || !ReferenceEquals(t.native, g))
            {
                g.Free();
                _textures.RemoveAt(i);
            }
        }
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].rt.Id == 0) _targets.RemoveAt(i);
    }

    public void FreeAll()
    {
        foreach (var g in _meshes) g.Free();
        foreach (var g in _textures) g.Free();
        foreach (var t in _targets) t.Dispose();
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
        if (WhiteTexture != 0) Rlgl.UnloadTexture(WhiteTexture);
        WhiteTexture = 0;
    }
}
