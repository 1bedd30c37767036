/*
 * Draws coloured squares and text in turn through one canvas overlay on a real window, then reads
 * pixels back to see that each square kept its own place and colour. The test fills the overlay's
 * item list, steps the scene so that the painter is called, and compares captured pixels with an
 * expected table. It all runs on the window's thread through GpuThread.Run.
 */
using System.Numerics;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Squares and text drawn on the canvas one after another, each with a texture of its own.</summary>
internal sealed class SquaresOverlay : EngineSystem
{
    /// <summary>
    /// Drawn in list order. An item with text uses only the corner and height of its rectangle and
    /// ignores the texture, which is why text items may have zero width.
    /// </summary>
    public readonly List<(Texture? texture, Rect at, string? text)> items = new();

    protected internal override void DrawOverlay(ICanvasPainter painter)
    {
        // One buffer serves all squares and is overwritten for the next, so the painter must take
        // the vertices before DrawTriangles returns.
        Span<UIVertex> v = stackalloc UIVertex[6];
        foreach (var (texture, r, text) in items)
        {
            if (text is not null)
            {
                painter.DrawText(Font.Default, text, new Vector2(r.x, r.y), r.height, Color.white);
                continue;
            }
            var white = new Color32(255, 255, 255, 255);
            UIVertex V(float x, float y, float u, float w) => new() { position = new Vector2(x, y), uv = new Vector2(u, w), color = white };
            // Two triangles share the diagonal from the minimum to the maximum corner, and the
            // texture coordinates run 0 to 1 along with the position.
            v[0] = V(r.xMin, r.yMin, 0, 0); v[1] = V(r.xMin, r.yMax, 0, 1); v[2] = V(r.xMax, r.yMax, 1, 1);
            v[3] = V(r.xMin, r.yMin, 0, 0); v[4] = V(r.xMax, r.yMax, 1, 1); v[5] = V(r.xMax, r.yMin, 1, 0);
            painter.DrawTriangles(texture, v);
        }
    }
}

public sealed class CanvasBatchDrawingTests
{
    [GpuFact]
    public void Squares_and_text_with_changing_textures_each_draw_in_their_own_place()
    {
        GpuThread.Run((host, b) =>
        {
            TestScene.MainCamera(Color.black);
            var red = TestScene.Solid(Color.red);
            var green = TestScene.Solid(Color.green);
            var overlay = host.Runtime.GetSystem<SquaresOverlay>();
            // Neighbouring items differ in kind, red, green or text, so the texture has to change
            // between them.
            overlay.items.Add((red, new Rect(40, 300, 100, 100), null));
            overlay.items.Add((green, new Rect(200, 300, 100, 100), null));
            overlay.items.Add((null, new Rect(40, 200, 0, 40), "Velmora"));
            overlay.items.Add((red, new Rect(360, 300, 100, 100), null));
            overlay.items.Add((green, new Rect(360, 100, 100, 100), null));
            overlay.items.Add((null, new Rect(40, 60, 0, 40), "Race"));
            overlay.items.Add((green, new Rect(500, 300, 100, 100), null));
            TestScene.Step(host, b);
            TestScene.Step(host, b);
            TestScene.Keep("canvas-batch");

            (int x, int y, Color c, string what)[] expected =
            {
                (90, 350, Color.red, "first square"), (55, 315, Color.red, "first square's corner"), (125, 385, Color.red, "first square's far corner"),
                (250, 350, Color.green, "second square"), (215, 385, Color.green, "second square's corner"), (285, 315, Color.green, "second square's far corner"),
                (410, 350, Color.red, "third square"), (410, 150, Color.green, "fourth square"), (550, 350, Color.green, "last square"),
                (170, 350, Color.black, "between the squares"), (250, 150, Color.black, "below the squares"), (600, 150, Color.black, "right of the text"),
            };
            // Corner samples lie 15 px inside the edges, so a shifted or shrunken square fails as
            // well as a wrongly coloured one. The black samples catch a square that spills over,
            // such as x = 170 between edges at 140 and 200.
            foreach (var (x, y, c, what) in expected)
                Assert.True(TestScene.Near(b.CapturedPixel(x, y), c), $"{what}: {b.CapturedPixel(x, y)}");
        });
    }
}
