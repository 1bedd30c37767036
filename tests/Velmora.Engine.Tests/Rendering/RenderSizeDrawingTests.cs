using System.Buffers.Binary;
using System.Numerics;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>A white square in the canvas's top-right corner, placed from the size the game is drawn at.</summary>
internal sealed class CornerMark : EngineSystem
{
    public const int Side = 20;
    readonly UIVertex[] _quad = new UIVertex[6];

    protected internal override void DrawOverlay(ICanvasPainter painter)
    {
        float x1 = Screen.width, y1 = Screen.height, x0 = x1 - Side, y0 = y1 - Side;
        var white = new Color32(255, 255, 255, 255);
        _quad[0] = new UIVertex(new Vector2(x0, y0), Vector2.Zero, white);
        _quad[1] = new UIVertex(new Vector2(x0, y1), Vector2.Zero, white);
        _quad[2] = new UIVertex(new Vector2(x1, y1), Vector2.Zero, white);
        _quad[3] = _quad[0];
        _quad[4] = _quad[2];
        _quad[5] = new UIVertex(new Vector2(x1, y0), Vector2.Zero, white);
        painter.DrawTriangles(null, _quad);
    }
}

/// <summary>The game drawn at a render size of its own, scaled into the real window (under Xvfb in CI).</summary>
public sealed class RenderSizeDrawingTests
{
    static readonly Color Teal = new(0f, 0.5f, 0.5f);

    /// <summary>A render pixel's colour as the window shows it.</summary>
    static Color32 Shown(RaylibBackend b, float rx, float ry)
    {
        var (x, y, w, h) = RenderFit.Letterbox(GpuThread.Width, GpuThread.Height, Screen.width, Screen.height);
        return b.CapturedPixel(x + (int)(rx * w / Screen.width), y + (int)(ry * h / Screen.height));
    }

    static (int w, int h) PngSize(string path)
    {
        var head = File.ReadAllBytes(path).AsSpan(16, 8);
        return (BinaryPrimitives.ReadInt32BigEndian(head), BinaryPrimitives.ReadInt32BigEndian(head[4..]));
    }

    [GpuFact]
    public void A_render_size_smaller_than_the_window_fills_the_letterbox_with_the_scene_and_the_canvas()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-rendersize");
        try
        {
            GpuThread.Run((host, b) =>
            {
                var cam = TestScene.MainCamera(Teal);
                TestScene.Object("red", TestScene.Quad(), new Material(Shader.Unlit) { color = Color.red }, new Vector3(0, 0, 0), 2f);
                host.Runtime.GetSystem<CornerMark>();

                // 320 x 120 in a 640 x 480 window: the picture is 640 x 240 with bars above and below.
                Screen.SetRenderSize(320, 120);
                var shot = Path.Combine(dir.FullName, "wide.png");
                ScreenCapture.CaptureScreenshot(shot);
                TestScene.Step(host, b);
                TestScene.Keep("render-size-wide");
                Assert.Equal((GpuThread.Width, GpuThread.Height), b.CapturedSize);
                Assert.Equal((0, 120, 640, 240), RenderFit.Letterbox(GpuThread.Width, GpuThread.Height, 320, 120));

                // The scene reaches every edge of the letterbox; the bars stay black.
                foreach (var (x, y) in new[] { (1, 121), (638, 121), (1, 358), (590, 358), (320, 125), (320, 355) })
                    Assert.True(TestScene.Near(b.CapturedPixel(x, y), Teal, 12), $"background at window ({x}, {y}): {b.CapturedPixel(x, y)}");
                foreach (var (x, y) in new[] { (1, 1), (320, 60), (638, 118), (1, 362), (320, 420), (638, 478) })
                    Assert.True(TestScene.Near(b.CapturedPixel(x, y), Color.black, 4), $"bar at window ({x}, {y}): {b.CapturedPixel(x, y)}");

                // The camera draws at the render size: the red square sits where its maths says, scaled.
                var centre = cam.WorldToScreenPoint(Vector3.Zero);
                Assert.Equal(160f, centre.X, 1);
                Assert.True(TestScene.Near(Shown(b, centre.X, centre.Y), Color.red), $"red square: {Shown(b, centre.X, centre.Y)}");
                var edge = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
                Assert.True(TestScene.Near(Shown(b, edge.X, edge.Y), Teal, 12), "beside the square");

                // The canvas too: its top-right corner square lands in the picture's top-right corner.
                Assert.True(TestScene.Near(b.CapturedPixel(636, 356), Color.white, 12), $"canvas corner: {b.CapturedPixel(636, 356)}");
                Assert.True(TestScene.Near(b.CapturedPixel(636 - 2 * CornerMark.Side - 4, 356), Teal, 12), "left of the canvas corner");

                // The screenshot is the render-size picture, not the window.
                Assert.True(File.Exists(shot), "screenshot written");
                Assert.Equal((320, 120), PngSize(shot));

                // Steady frames at a render size allocate nothing.
                host.RunFrames(5);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrames(30);
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

                // A tall size gives bars at the sides, in a target made anew.
                Screen.SetRenderSize(120, 240);
                TestScene.Step(host, b);
                Assert.Equal((200, 0, 240, 480), RenderFit.Letterbox(GpuThread.Width, GpuThread.Height, 120, 240));
                Assert.True(TestScene.Near(b.CapturedPixel(202, 2), Teal, 12), "tall picture, bottom left");
                Assert.True(TestScene.Near(b.CapturedPixel(437, 477), Color.white, 12), "tall picture, canvas corner");
                Assert.True(TestScene.Near(b.CapturedPixel(198, 240), Color.black, 4), "left bar");
                Assert.True(TestScene.Near(b.CapturedPixel(442, 240), Color.black, 4), "right bar");

                // Back to the window's size: no bars, the canvas corner at the window's corner.
                Screen.ClearRenderSize();
                var full = Path.Combine(dir.FullName, "full.png");
                ScreenCapture.CaptureScreenshot(full);
                TestScene.Step(host, b);
                Assert.True(TestScene.Near(b.CapturedPixel(1, 1), Teal, 12), "no bar once cleared");
                Assert.True(TestScene.Near(b.CapturedPixel(GpuThread.Width - 4, GpuThread.Height - 4), Color.white, 12), "canvas corner at the window's");
                Assert.Equal((GpuThread.Width, GpuThread.Height), PngSize(full));
                Assert.Empty(host.Errors);
            });
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
