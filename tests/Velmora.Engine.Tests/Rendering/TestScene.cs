/*
 * Supplies the meshes, scene objects and pixel probes that the drawing tests share. A test usually
 * sets up a camera, a light and objects, calls Step to draw and capture one frame, and then reads
 * colours with At and compares them with Near. At depends on that order, since it reads the
 * captured frame while projecting through the camera as it stands now. FixedBillboards stands
 * beside the helpers and feeds a preset array to the billboard drawing.
 */
using System.Numerics;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Meshes and objects the drawing tests place at known positions.</summary>
internal static class TestScene
{
    /// <summary>A unit cube (size 1) with flat normals; faces are clockwise as seen from outside.</summary>
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        (Vector3 n, Vector3 up)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        };
        foreach (var (fn, up) in faces)
        {
            // Right as seen by someone facing the side from outside. For the side facing -Z with
            // up +Y the cross product is +X, so the corners run bottom left, top left, top right,
            // bottom right, which is clockwise.
            var right = Vector3.Cross(fn, up);
            var c = fn * 0.5f;
            // Index of this face's first corner. Faces share no vertices, as each needs its own
            // normal and uv: 24 vertices and 36 indices in all.
            int b = v.Count;
            var r = right * 0.5f;
            var u = up * 0.5f;
            v.AddRange(new[] { c - r - u, c - r + u, c + r + u, c + r - u });
            n.AddRange(new[] { fn, fn, fn, fn });
            uv.AddRange(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return new Mesh("cube") { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
    }

    /// <summary>A square of side 1 in the z = 0 plane facing -Z (towards a camera looking along +Z); uv (0,0) bottom left.</summary>
    public static Mesh Quad(Color32? color = null)
    {
        var m = new Mesh("quad")
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // Without a colour the mesh carries no vertex colours at all, rather than white ones.
        if (color is { } c) m.colors32 = new[] { c, c, c, c };
        return m;
    }

    /// <summary>A flat grid of side 1 facing -Z with (cells + 1) squared vertices.</summary>
    public static Mesh Grid(int cells)
    {
        // Two cells a side give 3 vertices a side, 9 in all, and 24 indices. Cells must be at
        // least 1, as the positions divide by it.
        int side = cells + 1;
        var v = new Vector3[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                v[y * side + x] = new Vector3(x / (float)cells - 0.5f, y / (float)cells - 0.5f, 0f);
        var t = new int[cells * cells * 6];
        int k = 0;
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                // Lower left corner of the cell; adding side goes one row up. In a grid of 2 the
                // last cell has a = 4 and yields 4, 7, 8 and 4, 8, 5, the same clockwise turn as
                // Quad.
                int a = y * side + x;
                t[k++] = a; t[k++] = a + side; t[k++] = a + side + 1;
                t[k++] = a; t[k++] = a + side + 1; t[k++] = a + 1;
            }
        return new Mesh("grid") { vertices = v, triangles = t };
    }

    public static GameObject Object(string name, Mesh mesh, Material mat, Vector3 position, float scale = 1f, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return go;
    }

    /// <summary>
    /// Stands at Z -10 unrotated, looking along +Z at the origin. The solid background gives pixels
    /// that nothing covers a known colour to test against.
    /// </summary>
    public static Camera MainCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        return cam;
    }

    public static Light Sun(Vector3 euler, float intensity = 1f)
    {
        var go = new GameObject("Sun");
        go.transform.eulerAngles = euler;
        var l = go.AddComponent<Light>();
        l.intensity = intensity;
        return l;
    }

    public static Texture2D Solid(Color c, int w = 4, int h = 4)
    {
        var t = new Texture2D(w, h) { filterMode = FilterMode.Point };
        // Apply follows Fill, so that the filled pixels are the ones taken over for drawing.
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>The captured pixel where a world point shows.</summary>
    public static Color32 At(RaylibBackend b, Camera cam, Vector3 world)
    {
        // The fraction is cut off, giving the pixel that holds the point. Moving the camera after
        // the Step would make this look in the wrong place.
        var s = cam.WorldToScreenPoint(world);
        return b.CapturedPixel((int)s.X, (int)s.Y);
    }

    public static void Step(HeadlessHost host, RaylibBackend b)
    {
        // The capture is requested first, because it applies to the frame that the following host
        // step draws.
        b.CaptureNextFrame();
        host.Step();
    }

    /// <summary>True when the pixel is near the colour (each channel within the tolerance).</summary>
    public static bool Near(Color32 p, Color expected, int tolerance = 40)
    {
        // Converts to bytes so that both sides use 0 to 255. Red at the default tolerance accepts
        // r from 215 and g and b up to 40; alpha is not compared.
        Color32 e = expected;
        return System.Math.Abs(p.r - e.r) <= tolerance && System.Math.Abs(p.g - e.g) <= tolerance && System.Math.Abs(p.b - e.b) <= tolerance;
    }

    /// <summary>Saves the picture when VELMORA_TEST_PICTURES names a folder (to look at by eye).</summary>
    public static void Keep(string name)
    {
        var dir = Environment.GetEnvironmentVariable("VELMORA_TEST_PICTURES");
        // Leaves without asking for a screenshot when the variable is unset or blank, so ordinary
        // runs write no pictures.
        if (string.IsNullOrWhiteSpace(dir)) return;
        ScreenCapture.CaptureScreenshot(Path.Combine(dir, name + ".png"));
    }
}

/// <summary>Camera-facing quads at fixed places, as a particle system hands them over.</summary>
internal sealed class FixedBillboards : BillboardRenderer
{
    public Billboard[] quads = Array.Empty<Billboard>();

    public override int billboardCount => quads.Length;

    public override int GetBillboards(Span<Billboard> into)
    {
        // Copies no more than the span can hold and returns the number written: 5 quads into a
        // span of 3 write the first 3 and return 3.
        int n = System.Math.Min(into.Length, quads.Length);
        quads.AsSpan(0, n).CopyTo(into);
        return n;
    }
}
