/*
 * Tests the immediate-mode debug tools without a window: buttons, the button column, the clone
 * stress test, the frame rate readout, the event monitor and the memory probe. GuiWorld runs a
 * HeadlessHost over RecordingBackend, whose Render has the runtime draw its overlays into a
 * RecordingPainter. A test moves the mouse through GuiWorld, which steps a frame, and then reads
 * the boxes and texts of that frame. Tests that need no drawing create a plain HeadlessHost
 * instead.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Periphery;

/// <summary>Keeps what the overlay pass drew: boxes in GUI space (top-left origin) and texts.</summary>
internal sealed class RecordingPainter : ICanvasPainter
{
    public readonly List<Rect> Boxes = new();
    public readonly List<(string text, float size)> Texts = new();

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices)
    {
        // Starts the bounds inverted, so that the first vertex sets all four of them.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.position.X); x1 = MathF.Max(x1, v.position.X);
            y0 = MathF.Min(y0, v.position.Y); y1 = MathF.Max(y1, v.position.Y);
        }
        // Vertices count y upwards and GUI rectangles downwards, so the top edge comes from the
        // largest y. On a screen 720 high, a box with y from 650 to 700 gets its top at 720 - 700
        // = 20 and a height of 50.
        Boxes.Add(new Rect(x0, Screen.height - y1, x1 - x0, y1 - y0));
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, Color color, FontStyle style = FontStyle.Normal)
        => Texts.Add((text.ToString(), size));

    public void SetClip(Rect? screenRect) { }

    public void Clear()
    {
        Boxes.Clear();
        Texts.Clear();
    }
}

/// <summary>The null backend, but the overlay pass paints into a <see cref="RecordingPainter"/>.</summary>
internal sealed class RecordingBackend : NullBackend
{
    EngineRuntime? _runtime;
    public readonly RecordingPainter Painter = new();

    public override void Attach(EngineRuntime runtime)
    {
        base.Attach(runtime);
        _runtime = runtime;
    }

    public override void Render()
    {
        // Empties the lists before each pass, so they hold the last frame only and a test can
        // expect exactly one box.
        Painter.Clear();
        _runtime?.DrawOverlays(Painter);
    }
}

internal sealed class GuiWorld : IDisposable
{
    public readonly RecordingBackend Backend = new();
    public readonly HeadlessHost Host;

    public GuiWorld()
    {
        // Fixes the size that both y flips and the expected rectangles depend on.
        Screen.SetSize(1280, 720);
        Host = new HeadlessHost(backend: Backend);
    }

    public RecordingPainter Painter => Backend.Painter;

    /// <summary>The mouse at a GUI point (from the top left), with the left button held or not, for one frame.</summary>
    public void Mouse(float x, float y, bool held)
    {
        var s = InputState.Current;
        // The input state measures y from the bottom, so a GUI y of 40 becomes 680 here.
        s.mousePosition = new Vector2(x, Screen.height - y);
        s.SetKey(KeyCode.Mouse0, held);
        Host.Step();
    }

    /// <summary>
    /// Press and release take a frame each, because a button has to see the mouse held over it
    /// before it can see the release.
    /// </summary>
    public void Click(float x, float y)
    {
        Mouse(x, y, true);
        Mouse(x, y, false);
    }

    public void Dispose() => Host.Dispose();
}

public sealed class OneButton : Behaviour
{
    public int clicks;
    public override void OnGUI()
    {
        // The button is called on each GUI pass but returns true only for a completed click, so
        // the counter rises once per click.
        if (GUI.Button(new Rect(10f, 20f, 100f, 50f), "Go")) clicks++;
    }
}

public class DebugPanelTests
{
    [Fact]
    public void A_button_draws_its_box_and_label_and_is_clicked_only_by_a_press_and_release_over_it()
    {
        using var w = new GuiWorld();
        var b = new GameObject("Panel").AddComponent<OneButton>();
        w.Host.Step();
        Assert.Equal(new Rect(10f, 20f, 100f, 50f), Assert.Single(w.Painter.Boxes));
        Assert.Equal(("Go", (float)GUI.DefaultFontSize), Assert.Single(w.Painter.Texts));

        w.Mouse(50f, 40f, true);
        Assert.Equal(0, b.clicks);
        w.Mouse(50f, 40f, false);
        Assert.Equal(1, b.clicks);

        w.Mouse(300f, 300f, true);   // pressed elsewhere, released over it
        w.Mouse(50f, 40f, false);
        w.Mouse(50f, 40f, true);     // pressed over it, released elsewhere
        w.Mouse(300f, 300f, false);
        // Further frames would reveal a click that was counted late.
        w.Host.RunFrames(5);
        Assert.Equal(1, b.clicks);

        b.enabled = false;
        // A disabled behaviour gets no OnGUI call, so the next frame has no box.
        w.Host.Step();
        Assert.Empty(w.Painter.Boxes);
    }

    [Fact]
    public void Each_button_of_the_column_sits_its_height_plus_3_below_the_last_and_sizes_carry_over()
    {
        using var host = new HeadlessHost();
        var layout = DebugButtonLayout.instance;
        Assert.Equal(new Rect(0f, 0f, 200f, 100f), layout.cursor);
        Assert.Equal(new Rect(0f, 0f, 200f, 100f), layout.area);
        var tops = new List<Rect>();

        // Each cursor is the place of the next button. The first ends at 5 + 50, and with the gap
        // of 3 the next starts at 58. Button "b" passes width 0, which keeps 100, and sets height
        // 20, so the cursor moves to 58 + 20 + 3 = 81. Button "c" changes only the width and keeps
        // height 20, which leads to 104.
        layout.Begin(10f, 5f, 100f, 50f);
        tops.Add(layout.cursor);
        layout.Button("a");
        tops.Add(layout.cursor);
        layout.Button("b", null, 0f, 20f);
        tops.Add(layout.cursor);
        layout.Button("c", null, 80f);
        tops.Add(layout.cursor);

        Assert.Equal(new[]
        {
            new Rect(10f, 5f, 100f, 50f),
            new Rect(10f, 58f, 100f, 50f),
            new Rect(10f, 81f, 100f, 20f),
            new Rect(10f, 104f, 80f, 20f),
        }, tops);
        // The area keeps what Begin was given, whatever sizes the buttons set later.
        Assert.Equal(new Rect(10f, 5f, 100f, 50f), layout.area);
    }

    /// <summary>
    /// Builds a stress test over a fresh cube and returns it after one frame, when the clones exist
    /// and the panel has been painted.
    /// </summary>
    static PerformanceCheck Stress(GuiWorld w, int count, Material material)
    {
        var cube = new GameObject("Cube");
        cube.AddComponent<MeshRenderer>();
        var go = new GameObject("Stress");
        // Kept inactive while the fields are set, so the component starts with its target, count,
        // range and material already in place.
        go.SetActive(false);
        var check = go.AddComponent<PerformanceCheck>();
        check.target = cube;
        check.count = count;
        check.positionRange = new Vector3(3f, 1f, 2f);
        check.material = material;
        go.SetActive(true);
        w.Host.Step();
        return check;
    }

    [Fact]
    public void The_stress_test_fills_its_box_with_clones_wearing_its_material()
    {
        using var w = new GuiWorld();
        var material = new Material(Shader.Find("Unlit/Color"));
        var check = Stress(w, 40, material);

        Assert.Equal(40, check.renderers.Count);
        foreach (var r in check.renderers)
        {
            Assert.Same(material, r.sharedMaterial);
            Assert.Equal("Cube(Clone)", r.gameObject.name);
            var p = r.transform.localPosition;
            Assert.True(MathF.Abs(p.X) <= 3f && MathF.Abs(p.Y) <= 1f && MathF.Abs(p.Z) <= 2f, $"{p}");
        }
        // Random places may coincide, so the check allows a few repeats among 40 but fails if the
        // clones are piled on one spot.
        Assert.True(check.renderers.Select(r => r.transform.localPosition).Distinct().Count() > 30);

        var other = new Material(Shader.Find("Unlit/Color"));
        check.material = other;
        // The second button starts at 50 + 3 = 53 and is 50 high, so adding 25 hits its middle.
        // Changing the field alone does not have to reach the clones; the button applies it.
        w.Click(50f, 53f + 25f);   // the second button
        Assert.All(check.renderers, r => Assert.Same(other, r.sharedMaterial));
    }

    [Fact]
    public void The_frame_rate_button_reads_0_over_0_at_first_and_pressing_it_restarts_the_average()
    {
        using var w = new GuiWorld();
        // With a count of 0 there are no clones, and the panel is drawn all the same.
        Stress(w, 0, new Material(Shader.Find("Unlit/Color")));

        Assert.Equal(new[] { ("0/0", 10f), ("Change Material", 10f) }, w.Painter.Texts);
        Assert.Equal(new[] { new Rect(0f, 0f, 100f, 50f), new Rect(0f, 53f, 100f, 50f) }, w.Painter.Boxes);

        var fps = FPS.instance;
        w.Host.RunUntil(() => fps.averageBuffer.count >= 2, 5f);
        // One more frame, so the painted text is drawn from the current sample and average.
        w.Host.Step();
        Assert.Equal($"{fps.value}/{fps.averageValue}", w.Painter.Texts[0].text);

        w.Click(50f, 25f);
        // Halves the frame rate after the click. The next sample falls below 60, and it can equal
        // the average only if the samples taken before the click were dropped.
        w.Host.FrameTime = 1f / 30f;
        w.Host.RunUntil(() => fps.averageBuffer.count >= 1, 5f);
        Assert.True(fps.value < 60, $"sample {fps.value}");
        Assert.Equal(fps.value, fps.averageValue);
    }

    [Fact]
    public void The_event_monitor_logs_each_notification_it_is_set_to_show_with_its_arguments_and_the_objects_name()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var go = new GameObject("Probe");
        go.AddComponent<BoxCollider>().isTrigger = true;
        var monitor = go.AddComponent<EventMonitor>();
        host.RunFrames(3);
        // Filters the log afresh on each call and keeps the lines ending in the object's name, so
        // messages from elsewhere do not count.
        string[] Lines() => host.Log.Select(e => e.Message).Where(m => m.EndsWith(" Probe")).ToArray();

        Assert.Equal(new[] { "Awake() Probe", "OnEnable() Probe", "Start() Probe" }, Lines());

        // The flags are changed after the start, so they must be read at each notification. Update
        // was silent during the first three frames.
        monitor.showUpdate = true;
        monitor.showOnApplicationFocus = false;
        host.Step();
        host.Runtime.RaisePause(true);
        var ball = new GameObject("Ball");
        ball.AddComponent<BoxCollider>();
        // Trigger messages need a rigidbody on one side. A kinematic one provides it without
        // letting the ball fall away from the probe, which it overlaps at the origin.
        ball.AddComponent<Rigidbody>().isKinematic = true;
        host.RunFrames(2);
        monitor.showUpdate = false;
        host.Step();
        monitor.enabled = false;
        // Destruction is carried out during the following step, so OnDestroy is logged only after
        // it.
        EngineObject.Destroy(go);
        host.Step();

        // Leaves out the three start-up lines checked above.
        var lines = Lines().Skip(3).ToArray();
        Assert.Equal("Update() Probe", lines[0]);
        Assert.Contains("OnApplicationPause(True) Probe", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("OnApplicationFocus"));
        Assert.Contains($"OnTriggerEnter({ball.GetComponent<BoxCollider>()}) Probe", lines);
        Assert.Equal("OnDestroy() Probe", lines[^1]);
        Assert.Contains("OnDisable() Probe", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("FixedUpdate") || l.StartsWith("LateUpdate") || l.StartsWith("OnGUI"));
    }

    [Fact]
    public void The_memory_probe_reads_this_process()
    {
        long virtualBytes = ProcessMemoryProbe.GetVirtualMemorySize();
        long privateBytes = ProcessMemoryProbe.GetPrivateMemorySize();
        // The sizes change from run to run, so only a bound can be tested: memory held in RAM is
        // part of the virtual size.
        Assert.True(virtualBytes >= Environment.WorkingSet, $"virtual {virtualBytes}, working set {Environment.WorkingSet}");
        Assert.True(privateBytes > 0, $"private {privateBytes}");
    }
}
