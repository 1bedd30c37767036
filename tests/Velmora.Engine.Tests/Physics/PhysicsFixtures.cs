/*
 * Builds the boxes, meshes and bodies that the physics tests put in a scene, and records the
 * callbacks a body receives. Box makes a collider on a new object, and DynamicBox adds a rigid
 * body to that same object. Grid and BoxMesh only compute geometry, which MeshObject then places
 * in the scene. The helpers take no host, so a test creates its host first and then calls them.
 * Recorder is added to an object and keeps its log for the test to read after stepping.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class PhysicsFixtures
{
    /// <summary>A host whose frame is exactly one physics step.</summary>
    public static HeadlessHost StepHost() => new(frameTime: 0.02f);

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A null rotation stands for the identity, since a struct value like that can't be a default
    /// argument. The size goes into the collider and not into the transform's scale, so children
    /// and later scale changes start from the plain transform.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0)
    {
        var c = Box(name, position, size, layer: layer);
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A flat grid of quads facing up, <paramref name="cells"/> by <paramref name="cells"/> cells of <paramref name="cell"/> metres, centred on the origin.</summary>
    public static Mesh Grid(int cells, float cell, float height = 0f)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Half the side length, which shifts the grid onto the origin: Grid(4, 10f) gives 20, so
        // its 5 by 5 vertices run from -20 to 20 on X and Z.
        float half = cells * cell * 0.5f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x * cell - half, height, z * cell - half));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Each row holds cells + 1 vertices, so one row further on Z is cells + 1 indices
                // on. With 4 cells, the cell at x = 1, z = 2 has a = 11, b = 12, c = 16 and d =
                // 17.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Front faces point up: Cross(b - a, c - a) is +Y for (a, c, b).
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        var m = new Mesh("grid") { vertices = verts.ToArray(), triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A closed box mesh with faces pointing outward.</summary>
    public static Mesh BoxMesh(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Cross(u, v) = n, so (c0, c1, c2) and (c0, c2, c3) face outward.
            int i = verts.Count;
            // The argument n carries half the box's extent, so it is the face's centre as well as
            // its direction. Each face adds its own four vertices, giving 24 vertices and 12
            // triangles with no corner shared between faces.
            var c = n;
            verts.Add(c - u - v);
            verts.Add(c + u - v);
            verts.Add(c + u + v);
            verts.Add(c - u + v);
            tris.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }
        Face(new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0));
        Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0));
        return new Mesh("box") { vertices = verts.ToArray(), triangles = tris.ToArray() };
    }

    public static MeshCollider MeshObject(string name, Mesh mesh, Vector3 position, Quaternion? rotation = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = mesh;
        return mc;
    }
}

/// <summary>Writes down every contact and trigger callback it hears.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> events = new();
    public ContactPoint firstContact;
    public int contactCount;
    public Vector3 impulse;
    public Vector3 relativeVelocity;

    /// <summary>
    /// The log grows with each callback, while the other fields hold the latest collision. A
    /// callback without contacts sets contactCount to 0 but leaves firstContact from an earlier
    /// one, so check the count before trusting the point.
    /// </summary>
    void Take(string kind, Collision c)
    {
        events.Add(kind + ":" + c.collider.name);
        contactCount = c.contactCount;
        if (c.contactCount > 0) firstContact = c.GetContact(0);
        impulse = c.impulse;
        relativeVelocity = c.relativeVelocity;
    }

    public override void OnCollisionEnter(Collision c) => Take("enter", c);
    public override void OnCollisionStay(Collision c) => Take("stay", c);
    public override void OnCollisionExit(Collision c) => Take("exit", c);
    public override void OnTriggerEnter(Collider other) => events.Add("tenter:" + other.name);
    public override void OnTriggerStay(Collider other) => events.Add("tstay:" + other.name);
    public override void OnTriggerExit(Collider other) => events.Add("texit:" + other.name);

    /// <summary>
    /// The colon makes the whole kind match, and the leading t keeps trigger events apart:
    /// Count("enter") counts "enter:wall" but not "tenter:wall".
    /// </summary>
    public int Count(string kind) => events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));
}
