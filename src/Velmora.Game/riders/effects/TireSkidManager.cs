using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// All tyre marks of a scene in one mesh. Every tyre that marks the road takes a block of
/// <see cref="POLY_BLOCK_COUNT"/> quads and reuses it as a ring; the arrays are made once and the
/// mesh is uploaded at most once a frame, late, and only when a mark changed. Each scene makes its
/// own manager on first use.
/// </summary>
public sealed class TireSkidManager : SceneSingleton<TireSkidManager>
{
    public const string ASSET_PATH = "Prefab/Tool/TireSkidManager";
    public const int POLY_BLOCK_COUNT = 20;
    public const int POLY_USER_COUNT = 20;
    public const int POLY_MAX_COUNT = POLY_BLOCK_COUNT * POLY_USER_COUNT;

    static readonly RunLocal<TireSkidManager?> s_instance = new();

    [NonSerialized] public readonly Vector3[] vertices = new Vector3[4 * POLY_MAX_COUNT];
    [NonSerialized] public readonly Vector3[] normals = new Vector3[4 * POLY_MAX_COUNT];
    [NonSerialized] public readonly Vector2[] UVs = new Vector2[4 * POLY_MAX_COUNT];
    [NonSerialized] public readonly int[] triangles = new int[6 * POLY_MAX_COUNT];

    [NonSerialized] Mesh? _mesh;
    [NonSerialized] int _nextBlock;
    [NonSerialized] readonly bool[] _blockInUse = new bool[POLY_USER_COUNT];
    [NonSerialized] bool _dirty;
    [NonSerialized] bool _warnedFull;

    /// <summary>The scene's manager, made from its template on first use (none while quitting).</summary>
    public static TireSkidManager? instance => Kept(s_instance, ASSET_PATH, keep: false);

    /// <summary>The scene's manager if one was made, without making one.</summary>
    public static TireSkidManager? existing => s_instance.Value is { } i && i ? i : null;

    public Mesh? mesh => _mesh;
    public bool dirty => _dirty;

    public override void Awake()
    {
        for (int q = 0; q < POLY_MAX_COUNT; q++)
        {
            int b = 4 * q;
            UVs[b] = new Vector2(0f, 0f);
            UVs[b + 1] = new Vector2(1f, 0f);
            UVs[b + 2] = new Vector2(0f, 1f);
            UVs[b + 3] = new Vector2(1f, 1f);
            // Marks lie on the road: up, whether the material is lit or not.
            normals[b] = normals[b + 1] = normals[b + 2] = normals[b + 3] = Vector3.UnitY;
            int t = 6 * q;
            triangles[t] = b;
            triangles[t + 1] = b + 2;
            triangles[t + 2] = b + 1;
            triangles[t + 3] = b + 1;
            triangles[t + 4] = b + 2;
            triangles[t + 5] = b + 3;
        }

        var filter = GetComponent<MeshFilter>();
        if (filter == null) filter = gameObject.AddComponent<MeshFilter>();
        if (GetComponent<MeshRenderer>() == null) gameObject.AddComponent<MeshRenderer>().sharedMaterial = NewMarkMaterial();
        // A mesh of this scene's own: the template's is never written.
        _mesh = new Mesh("TireSkids");
        _mesh.MarkDynamic();
        filter.sharedMesh = _mesh;
        Upload();
    }

    /// <summary>The material of the marks: dark rubber, drawn from both sides.</summary>
    public static Material NewMarkMaterial()
    {
        var m = new Material(Shader.TransparentUnlit) { color = new Color(0.04f, 0.04f, 0.04f, 0.75f) };
        m.SetFloat("_Cull", 0f);
        return m;
    }

    /// <summary>
    /// The first quad of a block for a new user. Blocks given back are handed out again; when all
    /// are taken, the oldest handed out is shared, so an overfull scene draws fewer marks rather
    /// than writing past the mesh.
    /// </summary>
    public int NewPolyIndex()
    {
        for (int k = 0; k < POLY_USER_COUNT; k++)
        {
            int block = (_nextBlock / POLY_BLOCK_COUNT + k) % POLY_USER_COUNT;
            if (_blockInUse[block]) continue;
            _blockInUse[block] = true;
            _nextBlock = (block + 1) % POLY_USER_COUNT * POLY_BLOCK_COUNT;
            return block * POLY_BLOCK_COUNT;
        }
        if (!_warnedFull)
        {
            _warnedFull = true;
            Debug.LogWarning($"[TireSkidManager] more than {POLY_USER_COUNT} tyres mark the road: blocks are shared");
        }
        int shared = _nextBlock;
        _nextBlock = (_nextBlock + POLY_BLOCK_COUNT) % POLY_MAX_COUNT;
        return shared;
    }

    /// <summary>Gives a block back; its marks stay on the road until the block's next user overwrites them.</summary>
    public void ReleasePolyIndex(int firstQuad)
    {
        int block = firstQuad / POLY_BLOCK_COUNT;
        if (block >= 0 && block < POLY_USER_COUNT) _blockInUse[block] = false;
    }

    /// <summary>Blocks handed out and not given back.</summary>
    public int usedBlockCount
    {
        get
        {
            int n = 0;
            foreach (bool b in _blockInUse) if (b) n++;
            return n;
        }
    }

    /// <summary>The mesh is uploaded late in this frame.</summary>
    public void Refresh() => _dirty = true;

    public override void LateUpdate()
    {
        if (!_dirty) return;
        _dirty = false;
        Upload();
    }

    // The mesh holds the manager's arrays themselves, copying nothing. The marks move only their
    // vertices: after the first upload the triangles (and the GPU's index buffer) stay.
    void Upload()
    {
        if (_mesh == null) return;
        if (_mesh.vertexCount == 0)
        {
            _mesh.vertices = vertices;
            _mesh.normals = normals;
            _mesh.uv = UVs;
            _mesh.triangles = triangles;
        }
        _mesh.MarkVerticesChanged();
    }

    public override void OnDestroy()
    {
        if (_mesh != null) Destroy(_mesh);
    }

    /// <summary>The manager's template: the mesh filter and renderer with the mark material.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject(nameof(TireSkidManager));
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = NewMarkMaterial();
        return go;
    }
}
