using System.Numerics;

namespace Velmora.Engine;

/// <summary>One point of a sweep path: where it is, how wide the profile is there, how it banks and which way is up.</summary>
public struct PathPoint
{
    public Vector3 position;

    /// <summary>Scale of the profile's x (across) at this point; 1 keeps it as drawn.</summary>
    public float width;

    /// <summary>Roll about the path in degrees; positive raises the right side (a road banked for a left turn).</summary>
    public float bank;

    /// <summary>Which way is up here; zero means world up. Made square to the path.</summary>
    public Vector3 up;

    public PathPoint(Vector3 position, float width = 1f, float bank = 0f, Vector3 up = default)
    {
        this.position = position;
        this.width = width;
        this.bank = bank;
        this.up = up;
    }

    public static implicit operator PathPoint(Vector3 position) => new(position);
}

/// <summary>How a profile is swept. The defaults: open path and profile, hard edges between profile segments, no caps, uv in metres.</summary>
public struct SweepOptions
{
    /// <summary>The path joins its last point back to its first (a circuit).</summary>
    public bool closedPath;

    /// <summary>The profile joins its last point back to its first (a wall, a tube).</summary>
    public bool closedProfile;

    /// <summary>Shares vertices between profile segments: rounded (tubes) instead of creased (walls, curbs).</summary>
    public bool smoothProfile;

    /// <summary>Closes the two ends of an open path with flat caps (closed profiles only).</summary>
    public bool capEnds;

    /// <summary>Metres per texture repeat across (x) and along (y); zero means 1.</summary>
    public Vector2 uvScale;
}

public sealed partial class MeshBuilder
{
    /// <summary>
    /// Sweeps a 2D profile along a path. A profile point (x, y) sits at path point + right × x × width
    /// + up × y, in the path's frame at that point (right = up × forward). The front of a profile
    /// segment is on its left as it is walked in the profile plane (x right, y up): a profile drawn
    /// left to right faces up, so a road's top is listed left to right. Closed profiles face outwards
    /// whichever way they are listed. Path frames follow the path's direction; uv are metres across
    /// the profile and along the path divided by <see cref="SweepOptions.uvScale"/>.
    /// </summary>
    public MeshBuilder AddSweep(IReadOnlyList<Vector2> profile, IReadOnlyList<PathPoint> path, SweepOptions options = default)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(path);
        bool closedProfile = options.closedProfile && profile.Count >= 3;
        bool closedPath = options.closedPath && path.Count >= 3;
        if (profile.Count < 2 || path.Count < 2) return this;

        var prof = profile.ToArray();
        // A closed profile must run clockwise (negative area with y up) for its sides to face out.
        if (closedProfile && SignedArea(prof) > 0f) Array.Reverse(prof);

        float uScale = options.uvScale.X > 0f ? options.uvScale.X : 1f;
        float vScale = options.uvScale.Y > 0f ? options.uvScale.Y : 1f;

        int n = path.Count;
        int rows = closedPath ? n + 1 : n;
        var frames = new (Vector3 pos, Vector3 right, Vector3 up, Vector3 fwd, float width)[rows];
        Vector3 prevUp = Vector3.UnitY;
        float[] along = new float[rows];
        for (int r = 0; r < rows; r++)
        {
            int i = r % n;
            var pp = path[i];
            Vector3 fwd;
            if (closedPath) fwd = path[(i + 1) % n].position - path[(i - 1 + n) % n].position;
            else if (i == 0) fwd = path[1].position - path[0].position;
            else if (i == n - 1) fwd = path[n - 1].position - path[n - 2].position;
            else fwd = path[i + 1].position - path[i - 1].position;
            fwd = fwd.Normalized();
            if (fwd == Vector3.Zero) fwd = r > 0 ? frames[r - 1].fwd : Vector3.UnitZ;

            var hint = pp.up.LengthSquared() > 1e-12f ? pp.up : Vector3.UnitY;
            var up = (hint - fwd * Vector3.Dot(hint, fwd)).Normalized();
            if (up == Vector3.Zero) up = (prevUp - fwd * Vector3.Dot(prevUp, fwd)).Normalized();
            if (up == Vector3.Zero) up = Vector3.Cross(fwd, Vector3.UnitX).Normalized();
            prevUp = up;
            var right = Vector3.Cross(up, fwd).Normalized();
            if (pp.bank != 0f)
            {
                var q = Quat.AngleAxis(pp.bank, fwd);
                right = Vector3.Transform(right, q);
                up = Vector3.Transform(up, q);
            }
            frames[r] = (pp.position, right, up, fwd, pp.width);
            if (r > 0) along[r] = along[r - 1] + Vector3.Distance(frames[r - 1].pos, pp.position);
        }

        int pc = prof.Length;
        int edges = closedProfile ? pc : pc - 1;
        float[] across = new float[pc + 1];
        for (int j = 1; j <= pc; j++) across[j] = across[j - 1] + Vector2.Distance(prof[j - 1], prof[j % pc]);

        Vector3 At(int r, int j)
        {
            var f = frames[r];
            var p = prof[j % pc];
            return f.pos + f.right * (p.X * f.width) + f.up * p.Y;
        }

        int first = vertexCount;
        if (options.smoothProfile)
        {
            int cols = closedProfile ? pc + 1 : pc;
            for (int r = 0; r < rows; r++)
                for (int j = 0; j < cols; j++)
                    AddVertex(At(r, j), Vector3.Zero, new Vector2(across[j] / uScale, along[r] / vScale));
            for (int r = 0; r < rows - 1; r++)
                for (int j = 0; j < edges; j++)
                {
                    int a = first + r * cols + j;
                    // (r, j), (r, j+1), (r+1, j+1), (r+1, j): the front is on the profile's left.
                    AddTriangle(a, a + cols, a + cols + 1);
                    AddTriangle(a, a + cols + 1, a + 1);
                }
        }
        else
        {
            for (int j = 0; j < edges; j++)
            {
                int strip = vertexCount;
                for (int r = 0; r < rows; r++)
                {
                    AddVertex(At(r, j), Vector3.Zero, new Vector2(across[j] / uScale, along[r] / vScale));
                    AddVertex(At(r, j + 1), Vector3.Zero, new Vector2(across[j + 1] / uScale, along[r] / vScale));
                }
                for (int r = 0; r < rows - 1; r++)
                {
                    int a = strip + 2 * r;
                    AddTriangle(a, a + 2, a + 3);
                    AddTriangle(a, a + 3, a + 1);
                }
            }
        }
        RecalculateNormals(first);
        // Seams (a closed path's last row, a closed profile's last column) repeat positions in
        // vertices of their own for the uv; give them one normal. Creases stay: strips weld alone.
        if (options.smoothProfile) WeldNormals(first, vertexCount - first);
        else
        {
            int perStrip = rows * 2;
            for (int j = 0; j < edges; j++) WeldNormals(first + j * perStrip, perStrip);
        }

        if (closedProfile && !closedPath && options.capEnds)
        {
            var tris = Triangulate(prof);
            AddCap(0, -frames[0].fwd, prof, tris, uScale, At);
            AddCap(rows - 1, frames[rows - 1].fwd, prof, tris, uScale, At);
        }
        return this;
    }

    void AddCap(int row, Vector3 normal, Vector2[] prof, List<int> tris, float uvScale, Func<int, int, Vector3> at)
    {
        int baseIndex = vertexCount;
        for (int j = 0; j < prof.Length; j++) AddVertex(at(row, j), normal, prof[j] / uvScale);
        // Vertices are final (through the matrix), so the facing check compares in that space.
        var want = _identity ? normal : Vector3.TransformNormal(normal, _normalMatrix);
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            int a = baseIndex + tris[i], b = baseIndex + tris[i + 1], c = baseIndex + tris[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            bool flip = Vector3.Dot(face, want) < 0f;
            // AddTriangle reverses again under a mirroring matrix; ask for the order that ends up facing out.
            if (flip != _mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
    }

    /// <summary>Vertices in the range at the same position share the mean of their normals.</summary>
    void WeldNormals(int first, int count)
    {
        var sums = new Dictionary<Vector3, Vector3>();
        for (int i = first; i < first + count; i++)
        {
            sums.TryGetValue(_vertices[i], out var sum);
            sums[_vertices[i]] = sum + _normals[i];
        }
        for (int i = first; i < first + count; i++) _normals[i] = sums[_vertices[i]].Normalized();
    }

    static float SignedArea(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; returns index triples into it.</summary>
    static List<int> Triangulate(Vector2[] poly)
    {
        var result = new List<int>();
        var idx = Enumerable.Range(0, poly.Length).ToList();
        float orient = SignedArea(poly) >= 0f ? 1f : -1f;
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i - 1 + idx.Count) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross * orient <= 1e-9f) continue; // reflex or flat
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(poly[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple; what is left is fanned below
        }
        for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
