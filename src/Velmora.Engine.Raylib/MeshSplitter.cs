/*
 * Turns a mesh's submesh triangle lists into chunks whose indices fit in 16 bits. A mesh within
 * the limit becomes one chunk that keeps its own vertex numbers. A larger one is walked triangle
 * by triangle, filling a chunk until the next triangle might not fit, then starting another.
 * Vertices shared across a cut are repeated in both chunks, and each chunk's map leads back to the
 * whole mesh.
 */
namespace Velmora.Engine.Raylib;

/// <summary>
/// One piece of a mesh the GPU draws with 16-bit indices: the vertices it uses (as indices into
/// the whole mesh, or none when it is the whole mesh) and its triangles per submesh.
/// </summary>
internal sealed class MeshChunk
{
    public int[]? vertexMap;
    public int vertexCount;
    public ushort[] indices = Array.Empty<ushort>();
    /// <summary>
    /// Read only this many entries of indices: the array can be longer when bad triangles were
    /// dropped.
    /// </summary>
    public int indexCount;
    /// <summary>
    /// Offsets and counts here are in indices, not triangles, with one slot per submesh even where
    /// the chunk holds none of it.
    /// </summary>
    public int[] subStart = Array.Empty<int>();
    public int[] subCount = Array.Empty<int>();
}

/// <summary>Cuts meshes into pieces of at most 65,535 vertices, dropping triangles that name vertices the mesh lacks.</summary>
internal static class MeshSplitter
{
    public const int MaxVertices = 65535;

    /// <summary>Splits <paramref name="submeshes"/> over <paramref name="vertexCount"/> vertices; returns how many triangles were dropped as bad.</summary>
    public static int Split(int vertexCount, IReadOnlyList<int[]> submeshes, List<MeshChunk> into, int maxVertices = MaxVertices)
    {
        into.Clear();
        int bad = 0;
        int subs = submeshes.Count;
        if (vertexCount <= maxVertices)
        {
            int total = 0;
            foreach (var s in submeshes) total += s.Length - s.Length % 3;
            var c = new MeshChunk { vertexCount = vertexCount, indices = new ushort[total], subStart = new int[subs], subCount = new int[subs] };
            int at = 0;
            for (int si = 0; si < subs; si++)
            {
                var tris = submeshes[si];
                c.subStart[si] = at;
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    int a = tris[i], b = tris[i + 1], d = tris[i + 2];
                    // The unsigned cast turns a negative index into a huge number, so one
                    // comparison covers both ends of the range.
                    if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)d >= (uint)vertexCount) { bad++; continue; }
                    c.indices[at++] = (ushort)a;
                    c.indices[at++] = (ushort)b;
                    c.indices[at++] = (ushort)d;
                }
                c.subCount[si] = at - c.subStart[si];
            }
            c.indexCount = at;
            into.Add(c);
            return bad;
        }

        var local = new int[vertexCount];
        int stamp = 0;
        // An entry in local counts only while its stamp equals the current one, so raising stamp
        // in Start forgets the last chunk's vertices without clearing the array.
        var stamps = new int[vertexCount];
        MeshChunk? chunk = null;
        List<int> map = new();
        List<ushort> idx = new();

        void Finish()
        {
            if (chunk is null) return;
            chunk.vertexMap = map.ToArray();
            chunk.vertexCount = map.Count;
            chunk.indices = idx.ToArray();
            chunk.indexCount = idx.Count;
            into.Add(chunk);
            chunk = null;
        }

        void Start(int si)
        {
            chunk = new MeshChunk { subStart = new int[subs], subCount = new int[subs] };
            for (int k = 0; k < subs; k++) chunk.subStart[k] = 0;
            chunk.subStart[si] = 0;
            map = new List<int>(Math.Min(vertexCount, maxVertices));
            idx = new List<ushort>();
            stamp++;
        }

        int Local(int v)
        {
            if (stamps[v] == stamp) return local[v];
            stamps[v] = stamp;
            local[v] = map.Count;
            map.Add(v);
            return local[v];
        }

        for (int si = 0; si < subs; si++)
        {
            var tris = submeshes[si];
            // An open chunk carries on into the next submesh, whose run begins where the indices
            // so far end.
            if (chunk is not null) chunk.subStart[si] = idx.Count;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], d = tris[i + 2];
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)d >= (uint)vertexCount) { bad++; continue; }
                if (chunk is null) { Start(si); }
                int fresh = (stamps[a] == stamp ? 0 : 1) + (stamps[b] == stamp ? 0 : 1) + (stamps[d] == stamp ? 0 : 1);
                // With 65,534 vertices mapped, a triangle bringing 2 new ones would make 65,536,
                // so it opens the next chunk whole. A new vertex repeated within a triangle counts
                // twice, which can only cut early.
                if (map.Count + fresh > maxVertices)
                {
                    Finish();
                    Start(si);
                }
                idx.Add((ushort)Local(a));
                idx.Add((ushort)Local(b));
                idx.Add((ushort)Local(d));
                // Updated per triangle, so the count is already right whenever Finish closes the
                // chunk.
                chunk!.subCount[si] = idx.Count - chunk.subStart[si];
            }
        }
        // Stores the last, partly filled chunk; adds nothing if no triangle was valid.
        Finish();
        return bad;
    }
}
