/*
 * Measures whole drawn frames of a fixed scene through a real Raylib window. Setup opens the
 * window, builds the host on the Raylib backend, fills the scene with cubes and the Labels system
 * with text, then runs warm-up frames; DrawnFrame steps that same host again and again. Spin keeps
 * a fifth of the cubes turning, and Labels draws its strings over the scene. The window must exist
 * before the host and outlive it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Bench;

/// <summary>
/// One drawn frame in a 1280x720 window (run under xvfb-run for software GL): 500 lit mesh
/// renderers and 200 text labels on the canvas. Frames per second = 1 / mean; the goal for
/// allocated bytes is 0.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    HeadlessHost _host = null!;

    /// <summary>Multisampling of the window (each value runs in its own process, so its own window).</summary>
    [Params(0, 4)]
    public int Msaa;

    /// <summary>
    /// Both arrays share one index and are filled once in Setup, so the draw loop formats no
    /// strings.
    /// </summary>
    sealed class Labels : EngineSystem
    {
        public readonly string[] texts = new string[200];
        public readonly Vector2[] places = new Vector2[200];

        protected internal override void DrawOverlay(ICanvasPainter painter)
        {
            for (int i = 0; i < texts.Length; i++) painter.DrawText(Font.Default, texts[i], places[i], 16, Color.white);
        }
    }

    sealed class Spin : Behaviour
    {
        public override void Update() => transform.Rotate(0f, 30f * Time.deltaTime, 0f);
    }

    [GlobalSetup]
    public void Setup()
    {
        // Set before the window opens, because Raylib takes its multisampling hint when the window
        // is created.
        QualitySettings.antiAliasing = Msaa;
        if (!RaylibWindow.TryOpen(1280, 720, "Velmora bench", hidden: false, out var error)) throw new InvalidOperationException(error);
        _host = new HeadlessHost(backend: new RaylibBackend(paceFrames: false, hotkeys: false));
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.transform.SetPositionAndRotation(new Vector3(0, 12, -30), Quat.Euler(20, 0, 0));
        camGo.AddComponent<Camera>();
        new GameObject("sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50, 30, 0);
        RenderSettings.fog = true;

        var cube = Cube();
        var mats = new Material[8];
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material(Shader.Lit) { color = new Color(0.3f + i * 0.08f, 0.8f - i * 0.07f, 0.5f) };
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("m" + i);
            // 25 columns by 20 rows, 2 apart: x runs from -24 to 24 and z from 0 to 38. Cube 30
            // lands at (-14, 0, 2).
            go.transform.position = new Vector3((i % 25 - 12) * 2f, 0, (i / 25) * 2f);
            go.AddComponent<MeshFilter>().sharedMesh = cube;
            go.AddComponent<MeshRenderer>().sharedMaterial = mats[i % mats.Length];
            if (i % 5 == 0) go.AddComponent<Spin>();
        }
        var labels = _host.Runtime.GetSystem<Labels>();
        for (int i = 0; i < 200; i++)
        {
            // Rotates Latin, Cyrillic and Chinese text so that several scripts are drawn; i = 3
            // gives "Racer 3 1:03.021".
            labels.texts[i] = i % 3 == 0 ? $"Racer {i} 1:{i % 60:00}.{i * 7 % 1000:000}" : i % 3 == 1 ? $"Гонщик {i}" : $"选手 {i} 位";
            // Five columns by 40 rows; the last label starts at (1010, 683), inside the 1280x720
            // window.
            labels.places[i] = new Vector2(10 + (i % 5) * 250, 20 + (i / 5) * 17);
        }
        _host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Reverse order of Setup: the host's backend draws into the window, so the host goes
        // first.
        _host.Dispose();
        RaylibWindow.Close();
    }

    [Benchmark]
    public void DrawnFrame() => _host.Step();

    /// <summary>
    /// Builds a unit cube with four vertices per face, 24 in all, since a shared corner could not
    /// hold three face normals.
    /// </summary>
    static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        foreach (var (fn, up) in new[] { (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ) })
        {
            var r = Vector3.Cross(fn, up) * 0.5f;
            var u = up * 0.5f;
            var c = fn * 0.5f;
            int b = v.Count;
            v.AddRange(new[] { c - r - u, c - r + u, c + r + u, c + r - u });
            n.AddRange(new[] { fn, fn, fn, fn });
            // Two triangles per face, wound so that their cross product points along fn;
            // reordering the corners would turn the face inside out.
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return new Mesh("cube") { vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
    }
}
