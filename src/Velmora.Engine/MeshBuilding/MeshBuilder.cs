using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Collects vertices and triangles for meshes made in code, then turns them into a <see cref="Mesh"/>.
/// Triangles are given clockwise as seen from their front (the side their normal points to), as
/// this world draws them. Everything added goes through <see cref="matrix"/> (normals too, and a
/// mirroring matrix flips the winding so fronts stay fronts), gets the current <see cref="color"/>
/// and lands in the current <see cref="submesh"/>. The shapes (<c>AddBox</c>, <c>AddSweep</c>...) are
/// closed where the shape is, with normals pointing away from the solid.
/// </summary>
public sealed partial class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color32> _colors = new();
    readonly List<List<int>> _submeshes = new() { new List<int>() };
    Matrix4x4 _matrix = Matrix4x4.Identity;
    Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    bool _mirrored;
    bool _identity = true;
    int _submesh;

    /// <summary>Applied to every vertex and normal added from now on.</summary>
    public Matrix4x4 matrix
    {
        get => _matrix;
        set
        {
            _matrix = value;
            _identity = value.IsIdentity;
            _mirrored = value.GetDeterminant() < 0f;
            _normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    /// <summary>Colour given to every vertex added from now on.</summary>
    public Color32 color { get; set; } = new(255, 255, 255, 255);

    /// <summary>The submesh new triangles go to.</summary>
    public int submesh
    {
        get => _submesh;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            _submesh = value;
            while (_submeshes.Count <= value) _submeshes.Add(new List<int>());
        }
    }

    public int vertexCount => _vertices.Count;

    public int subMeshCount => _submeshes.Count;

    /// <summary>Indices of all triangles so far (every submesh).</summary>
    public int triangleIndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in _submeshes) n += s.Count;
            return n;
        }
    }

    /// <summary>Sets the matrix to a translation, rotation and scale.</summary>
    public MeshBuilder SetTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder ResetTransform()
    {
        matrix = Matrix4x4.Identity;
        return this;
    }

    /// <summary>Adds a vertex (through the matrix); returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (!_identity)
        {
            position = Vector3.Transform(position, _matrix);
            normal = Vector3.TransformNormal(normal, _normalMatrix).Normalized();
        }
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    /// <summary>A triangle, clockwise as seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = _submeshes[_submesh];
        list.Add(a);
        if (_mirrored) { list.Add(c); list.Add(b); }
        else { list.Add(b); list.Add(c); }
    }

    /// <summary>A quad of four vertices in clockwise order as seen from its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a whole mesh through <paramref name="transform"/> (and then the builder's matrix), each of its submeshes into submesh offset + index, optionally all in one colour.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, int submeshOffset = 0, Color32? tint = null)
        => AddMesh(mesh, transform, -1, submeshOffset, tint);

    internal MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, int onlySubmesh, int targetSubmesh, Color32? tint, bool intoOneSubmesh = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var saved = _matrix;
        var savedColor = color;
        var savedSub = _submesh;
        matrix = transform * saved;
        try
        {
            var v = mesh.VerticesSpan;
            var n = mesh.NormalsSpan;
            var uv = mesh.UvSpan;
            var col = mesh.ColorsSpan;
            bool hasNormals = n.Length == v.Length;
            int first = _vertices.Count;
            for (int i = 0; i < v.Length; i++)
            {
                color = tint ?? (col.Length == v.Length ? col[i] : savedColor);
                AddVertex(v[i], hasNormals ? n[i] : Vector3.Zero, uv.Length == v.Length ? uv[i] : Vector2.Zero);
            }
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                if (onlySubmesh >= 0 && s != onlySubmesh) continue;
                submesh = intoOneSubmesh ? targetSubmesh : targetSubmesh + (onlySubmesh >= 0 ? 0 : s);
                var tris = mesh.SubmeshSpan(s);
                for (int i = 0; i + 2 < tris.Length; i += 3)
                    AddTriangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
            }
            if (!hasNormals) RecalculateNormals(first);
        }
        finally
        {
            matrix = saved;
            color = savedColor;
            _submesh = savedSub;
        }
        return this;
    }

    /// <summary>Area-weighted smooth normals for the vertices from <paramref name="firstVertex"/> on, from the triangles that use them.</summary>
    public void RecalculateNormals(int firstVertex = 0)
    {
        for (int i = firstVertex; i < _normals.Count; i++) _normals[i] = Vector3.Zero;
        foreach (var tris in _submeshes)
        {
            for (int i = 0; i + 2 < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if (a < firstVertex && b < firstVertex && c < firstVertex) continue;
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                if (a >= firstVertex) _normals[a] += face;
                if (b >= firstVertex) _normals[b] += face;
                if (c >= firstVertex) _normals[c] += face;
            }
        }
        for (int i = firstVertex; i < _normals.Count; i++) _normals[i] = _normals[i].Normalized();
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _submeshes.Clear();
        _submeshes.Add(new List<int>());
        _submesh = 0;
        matrix = Matrix4x4.Identity;
        color = new Color32(255, 255, 255, 255);
    }

    /// <summary>A new mesh of what was added, with bounds (and, when asked, smooth normals from the triangles).</summary>
    public Mesh ToMesh(string name = "", bool recalculateNormals = false)
    {
        var mesh = new Mesh(name);
        WriteTo(mesh, recalculateNormals);
        return mesh;
    }

    /// <summary>Replaces the contents of <paramref name="mesh"/> with what was added.</summary>
    public void WriteTo(Mesh mesh, bool recalculateNormals = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.vertices = _vertices.ToArray();
        mesh.uv = _uv.ToArray();
        mesh.colors32 = _colors.ToArray();
        mesh.subMeshCount = _submeshes.Count;
        for (int s = 0; s < _submeshes.Count; s++) mesh.SetTriangles(_submeshes[s].ToArray(), s);
        if (recalculateNormals) mesh.RecalculateNormals();
        else mesh.normals = _normals.ToArray();
        mesh.RecalculateBounds();
    }
}

/// <summary>One mesh to merge: which submesh (or all), where it goes, which submesh it lands in and an optional colour.</summary>
public struct CombineInstance
{
    public Mesh mesh;

    /// <summary>The source submesh, or -1 for all of them.</summary>
    public int subMeshIndex;

    public Matrix4x4 transform;

    /// <summary>The submesh of the result, or -1 to let <see cref="Meshes.Combine"/> choose.</summary>
    public int targetSubMesh;

    /// <summary>When set, every vertex of this part takes this colour.</summary>
    public Color32? color;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, int targetSubMesh = -1, Color32? color = null)
    {
        this.mesh = mesh;
        subMeshIndex = -1;
        this.transform = transform;
        this.targetSubMesh = targetSubMesh;
        this.color = color;
    }
}

/// <summary>Ready-made meshes and merging (see <see cref="MeshBuilder"/> for the conventions).</summary>
public static class Meshes
{
    /// <summary>A box of <paramref name="size"/> centred on the origin; 24 vertices (flat faces).</summary>
    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(Vector3.Zero, size).ToMesh("Box");

    /// <summary>A capped cylinder along Y, centred on the origin; 4 × (segments + 1) vertices.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24) => new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments).ToMesh("Cylinder");

    /// <summary>A cone with its base on the XZ plane and its tip at (0, height, 0); 3 × segments + 2 vertices.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24) => new MeshBuilder().AddCone(Vector3.Zero, radius, height, segments).ToMesh("Cone");

    /// <summary>A sphere of latitude rings and longitude segments; (segments + 1) × (rings + 1) vertices.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16) => new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings).ToMesh("Sphere");

    /// <summary>A capsule along Y of total <paramref name="height"/>; (segments + 1) × (2 × capRings + 2) vertices.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8) => new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, segments, capRings).ToMesh("Capsule");

    /// <summary>A flat grid on the XZ plane facing +Y, centred on the origin; (xSegments + 1) × (zSegments + 1) vertices.</summary>
    public static Mesh Plane(float width, float depth, int xSegments = 1, int zSegments = 1) => new MeshBuilder().AddPlane(Vector3.Zero, width, depth, xSegments, zSegments).ToMesh("Plane");

    /// <summary>A ring around the Y axis; (majorSegments + 1) × (minorSegments + 1) vertices.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 16) => new MeshBuilder().AddTorus(Vector3.Zero, majorRadius, minorRadius, majorSegments, minorSegments).ToMesh("Torus");

    /// <summary>A profile swept along a path (roads, curbs, walls, tubes).</summary>
    public static Mesh Sweep(IReadOnlyList<Vector2> profile, IReadOnlyList<PathPoint> path, SweepOptions options = default)
        => new MeshBuilder().AddSweep(profile, path, options).ToMesh("Sweep");

    /// <summary>
    /// Merges meshes into one. A part with a <see cref="CombineInstance.targetSubMesh"/> goes there;
    /// the others go to submesh 0 when <paramref name="mergeSubMeshes"/>, else each to a new submesh
    /// of its own (after the highest target named).
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true, string name = "Combined")
    {
        var b = new MeshBuilder();
        int next = 0;
        foreach (var p in parts) if (p.targetSubMesh >= next) next = p.targetSubMesh + 1;
        if (mergeSubMeshes) next = Math.Max(next, 1);
        foreach (var p in parts)
        {
            if (p.mesh is null || !p.mesh) continue;
            int target;
            if (p.targetSubMesh >= 0) target = p.targetSubMesh;
            else if (mergeSubMeshes) target = 0;
            else target = next++;
            b.AddMesh(p.mesh, p.transform, p.subMeshIndex, target, p.color, intoOneSubmesh: true);
        }
        return b.ToMesh(name);
    }
}
