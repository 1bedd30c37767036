/*
 * Draws the sample canvas through the desktop backend and reads pixels back, first at the recorded
 * probe points and then across the three text rectangles. The frames have to run before the probes
 * are filled, because these come from laid-out positions, and the capture step has to come before
 * any pixel is read.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Engine.Tests.Rendering;

namespace Velmora.Engine.Tests.UI;

/// <summary>The sample canvas drawn by the desktop backend in a real window (under Xvfb in CI).</summary>
public sealed class SampleCanvasScreenshotTests
{
    [GpuFact]
    public void The_sample_canvas_shows_its_colours_at_known_pixels_and_its_texts()
    {
        GpuThread.Run((host, b) =>
        {
            TestScene.MainCamera(Color.black);
            var s = SampleCanvas.Build();
            host.RunFrames(2);
            SampleCanvas.Probe(s);
            TestScene.Keep("sample-canvas");
            TestScene.Step(host, b);
            foreach (var (name, point, colour) in s.probes)
            {
                var px = b.CapturedPixel((int)point.X, (int)point.Y);
                Assert.True(TestScene.Near(px, colour, 12), $"{name} at {point}: {px} instead of {(Color32)colour}");
            }
            // Without a system text service the glyph checks are skipped; the colour probes above
            // have already been asserted.
            if (SystemTextService.Shared is null) return;
            // Each script's line leaves light glyph pixels inside its rectangle on the dark frame.
            foreach (var name in new[] { "English", "Chinese", "Thai" })
            {
                var rt = GameObject.Find("Sample Canvas/Frame/" + name)!.GetComponent<RectTransform>()!;
                var r = rt.GetWorldRect();
                int ink = 0;
                for (int y = (int)r.yMin; y < (int)r.yMax; y++)
                    for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                    {
                        var p = b.CapturedPixel(x, y);
                        // The three channels sum to at most 765. The background gives about 92 and
                        // the gold outline 429, so neither counts, while white glyphs do.
                        if (p.r + p.g + p.b > 500) ink++;
                    }
                Assert.True(ink > 30, $"{name}: {ink} light pixels");
            }
        });
    }
}
