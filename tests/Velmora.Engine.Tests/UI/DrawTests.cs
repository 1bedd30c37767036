/*
 * Draws whole canvases into a RecordingPainter and checks what was drawn, in which order, and at
 * what cost. The first test reads the recorded calls of the sample canvas; the others switch
 * recording off and compare counters taken before and after a change: allocated bytes,
 * Graphic.rebuildCount and structureRebuilds. A change to a widget shows up only after host.Step
 * followed by DrawOverlays, so the two are called as a pair. The counters are running totals,
 * which is why the tests compare differences and let the canvas settle first.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class DrawTests : CanvasTest
{
    [Fact]
    public void The_sample_canvas_draws_its_frames_buttons_list_and_three_scripts()
    {
        using var host = new HeadlessHost();
        var s = SampleCanvas.Build();
        host.RunFrames(2);
        SampleCanvas.Probe(s);
        var p = new RecordingPainter();
        host.Runtime.DrawOverlays(p);

        foreach (var (name, point, colour) in s.probes)
        {
            var got = p.ColourAt(point);
            Assert.True(got is not null, $"nothing drawn at the {name}");
            Color32 want = colour;
            var g = got!.Value;
            // The expected colour is rounded to bytes, so a channel may differ by one step: 127
            // passes against 128, 126 does not.
            Assert.True(System.Math.Abs(g.r - want.r) <= 1 && System.Math.Abs(g.g - want.g) <= 1 && System.Math.Abs(g.b - want.b) <= 1 && System.Math.Abs(g.a - want.a) <= 1, $"{name}: {g} instead of {want}");
        }

        var texts = p.texts.Select(t => t.text.Trim()).ToList();
        Assert.Contains("Start", texts);
        Assert.Contains("Shop", texts);
        Assert.Contains(SampleCanvas.English, texts);
        Assert.Contains(SampleCanvas.Chinese, texts);
        Assert.Contains(SampleCanvas.Thai, texts);
        Assert.Contains(p.texts, t => t.text == "x3" && t.color == SampleCanvas.Gold);
        Assert.Equal(4, p.texts.Count(t => t.text == "VELMORA" && t.color == Color.black)); // the outline under the title
        Assert.Contains(p.texts, t => t.text == "VELMORA" && t.color == Color.white);

        // Rows inside the viewport draw clipped to it; rows below it are not drawn at all.
        var view = s.viewport.GetWorldRect();
        var rowTexts = p.texts.Where(t => t.text.StartsWith("Row") || t.text.StartsWith("第") || t.text.StartsWith("รอบ")).ToList();
        Assert.Contains(rowTexts, t => t.text == "Row 0");
        // The clip must be exactly the viewport's world rectangle, even for a row lying fully
        // inside it.
        Assert.All(rowTexts, t => Assert.Equal(view, t.clip));
        Assert.DoesNotContain(rowTexts, t => t.text == "รอบ 11");

        // Draw order: the background first, each button before its label, the toolkit panel last.
        static bool Near(Color32 a, Color b) { Color32 c = b; return System.Math.Abs(a.r - c.r) <= 1 && System.Math.Abs(a.g - c.g) <= 1 && System.Math.Abs(a.b - c.b) <= 1; }
        // FindIndex gives the position in the single list of triangle and text calls, so comparing
        // two positions compares draw order. Near ignores alpha and allows one byte step per
        // channel.
        int bg = p.calls.FindIndex(c => c is RecordingPainter.TriangleCall t && t.vertices.Any(v => Near(v.color, SampleCanvas.Background)));
        int startLabel = p.calls.FindIndex(c => c is RecordingPainter.TextCall t && t.text == "Start");
        int startQuad = p.calls.FindIndex(c => c is RecordingPainter.TriangleCall t && t.vertices.Any(v => Near(v.color, SampleCanvas.StartColour)));
        int multiplier = p.calls.FindIndex(c => c is RecordingPainter.TextCall t && t.text == "x3");
        // Zero means that the very first call holds a vertex in the background colour.
        Assert.Equal(0, bg);
        Assert.True(startQuad < startLabel);
        Assert.True(multiplier > p.calls.FindLastIndex(c => c is RecordingPainter.TextCall t && t.text.StartsWith("Row")));
        // The clip set for the list must be gone once drawing ends, or it would cut whatever is
        // drawn next.
        Assert.Null(p.clip);

        // Scrolling the list moves its rows under the same clip.
        s.list.verticalNormalizedPosition = 0f;
        host.Step();
        p.Clear();
        host.Runtime.DrawOverlays(p);
        // Position 0 is the bottom of the list, so the last rows come into view and the first ones
        // are no longer drawn.
        Assert.Contains(p.texts, t => t.text == "รอบ 11");
        Assert.DoesNotContain(p.texts, t => t.text == "Row 0");
    }

    [Fact]
    public void A_steady_canvas_of_300_widgets_rebuilds_only_the_changed_label_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        // Yields 75 canvas labels; the other 75 captions are toolkit labels and stay untouched.
        var labels = BuildBusyCanvas(300);
        // Recording is off because anything the painter kept would count towards the measured
        // bytes.
        var p = new RecordingPainter { record = false };
        // The strings are made up front so that formatting them is not measured. They are five
        // digits long and all different, such as 02960 for index 80, so an assignment always
        // changes the label's text. Indices up to 199 are used: 80 for warming up and 120
        // measured.
        var values = Enumerable.Range(0, 400).Select(i => (i * 37).ToString("D5")).ToArray();
        // Warm up: every label once, so their buffers have grown to the new texts.
        int warm = labels.Count + 5;
        for (int i = 0; i < warm; i++) { labels[i % labels.Count].text = values[i]; host.Step(); host.Runtime.DrawOverlays(p); }
        var sys = CanvasSystem.Ensure();
        int structure = sys.structureRebuilds;
        long rebuilds = Graphic.rebuildCount;
        // Taken last, so that looking up the system and reading the other counters stay outside
        // the measured span.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            labels[i % labels.Count].text = values[warm + i];
            host.Step();
            host.Runtime.DrawOverlays(p);
        }
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One label changes per frame, so 120 frames may cost 120 rebuilds; a higher figure would
        // mean that unchanged widgets were rebuilt too.
        Assert.Equal(120, Graphic.rebuildCount - rebuilds);
        Assert.Equal(structure, sys.structureRebuilds);
    }

    [Fact]
    public void Showing_a_prepared_hidden_warning_and_a_count_gaining_a_digit_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var labels = BuildBusyCanvas(40);
        var canvas = labels[0].canvas!;
        var warning = UiTest.Add<Image>(canvas, "warning", new Vector2(0, -300), new Vector2(400, 60));
        warning.sprite = UIAtlasBuilder.Default.GetSprite("Frame");
        warning.type = Image.Type.Sliced;
        var text = UiTest.Add<Text>(warning, "text", Vector2.Zero, new Vector2(380, 50));
        text.text = "SLOW DOWN";
        // Hidden before PrepareGeometry runs, so the preparation has to reach inactive children as
        // well. The five frames that follow never draw the warning, which leaves its first display
        // inside the measured span.
        warning.gameObject.SetActive(false);
        var count = labels[1];
        count.text = "9";
        // What the race screen does when it is set up.
        Graphic.PrepareGeometry(canvas.gameObject);
        var p = new RecordingPainter { record = false };
        for (int i = 0; i < 5; i++) { host.Step(); host.Runtime.DrawOverlays(p); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        warning.gameObject.SetActive(true);
        // Going from one character to two needs more glyph geometry than the label has drawn so
        // far in this test with "9".
        count.text = "10";
        host.Step();
        host.Runtime.DrawOverlays(p);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(warning.isActiveAndEnabled);
    }

    [Fact]
    public void Changing_one_text_in_a_laid_out_list_rebuilds_that_text_only()
    {
        using var host = new HeadlessHost();
        var s = SampleCanvas.Build();
        var p = new RecordingPainter { record = false };
        host.Step();
        host.Runtime.DrawOverlays(p);
        host.Step();
        host.Runtime.DrawOverlays(p);
        // Two full frames have passed by now, so the first layout and its rebuilds are not
        // counted. The new text must not make its neighbours rebuild, although they share a
        // layout.
        long before = Graphic.rebuildCount;
        s.rows[3].GetComponentInChildren<Text>()!.text = "Row three";
        host.Step();
        host.Runtime.DrawOverlays(p);
        Assert.Equal(1, Graphic.rebuildCount - before);
    }

    /// <summary>300 widgets: framed rows of the canvas and of the toolkit, each with a sprite and a label.</summary>
    internal static List<Text> BuildBusyCanvas(int count)
    {
        var canvas = UiTest.MakeCanvas();
        var atlas = UIAtlasBuilder.Default;
        var labels = new List<Text>();
        var panel = new GameObject("panel").AddComponent<UIPanel>();
        panel.transform.SetParent(canvas.transform, false);
        // The condition reduces to 2 * i < count, because each pass adds two widgets, a frame and
        // its caption. A count of 300 gives 150 passes and 40 gives 20; half of them add to the
        // returned list.
        for (int i = 0; labels.Count * 2 + (i - labels.Count) * 2 < count; i++)
        {
            // Ten columns 120 apart run from x = -540 to 540, and rows step down by 40. Index 149
            // lands in column 9, row 14, at (540, -260).
            int col = i % 10, row = i / 10;
            var pos = new Vector2(-540 + col * 120, 300 - row * 40);
            // Even indices make a canvas Image with a Text, odd ones a toolkit UISprite with a
            // UILabel under the shared panel. Only the Text goes into the returned list.
            if (i % 2 == 0)
            {
                var img = UiTest.Add<Image>(canvas, "img" + i, pos, new Vector2(110, 36));
                img.sprite = atlas.GetSprite("Frame");
                img.type = Image.Type.Sliced;
                var t = UiTest.Add<Text>(img, "label", Vector2.Zero, new Vector2(100, 30));
                t.text = "0000";
                t.fontSize = 20;
                labels.Add(t);
            }
            else
            {
                var s = new GameObject("sprite" + i).AddComponent<UISprite>();
                s.transform.SetParent(panel.transform, false);
                s.atlas = atlas;
                s.spriteName = "Frame";
                s.type = UISprite.Type.Sliced;
                s.SetDimensions(110, 36);
                s.transform.localPosition = new Vector3(pos, 0);
                var l = new GameObject("l" + i).AddComponent<UILabel>();
                l.transform.SetParent(s.transform, false);
                l.depth = 1;
                l.SetDimensions(100, 30);
                l.text = "[FFAE00]" + i + "[-] pts";
            }
        }
        return labels;
    }
}
