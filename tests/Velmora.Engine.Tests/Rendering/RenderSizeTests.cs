using System.Numerics;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>The render size without a window: where the picture sits, how the mouse maps into it, what Screen reports.</summary>
public sealed class RenderSizeTests
{
    [Theory]
    // Same aspect: the whole window, at any scale.
    [InlineData(1280, 720, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 640, 360, 0, 0, 1280, 720)]
    [InlineData(2400, 1080, 1600, 720, 0, 0, 2400, 1080)]
    // A wider window: bars left and right.
    [InlineData(1280, 720, 640, 480, 160, 0, 960, 720)]
    // A taller window: bars above and below.
    [InlineData(640, 480, 320, 120, 0, 120, 640, 240)]
    [InlineData(720, 1280, 1280, 720, 0, 437, 720, 405)]
    // An odd pixel left over goes to the top bar; sizes round to the nearest pixel.
    [InlineData(1280, 721, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(1366, 768, 1280, 720, 0, 0, 1365, 768)]
    [InlineData(1001, 600, 1000, 600, 0, 0, 1000, 600)]
    // A picture larger than the window is shrunk the same way.
    [InlineData(800, 600, 2400, 1080, 0, 120, 800, 360)]
    // A minimised window has no room; an extreme aspect keeps at least one pixel.
    [InlineData(0, 0, 1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 720, 1, 10000, 639, 0, 1, 720)]
    public void The_picture_is_the_largest_centred_rectangle_of_its_aspect(int ww, int wh, int rw, int rh, int x, int y, int w, int h)
        => Assert.Equal((x, y, w, h), RenderFit.Letterbox(ww, wh, rw, rh));

    [Theory]
    // Window 1280 x 720 showing 640 x 480: the picture spans x 160..1120 at 1.5 window pixels each.
    [InlineData(160f, 720f, 0f, 0f)]        // the picture's bottom-left corner
    [InlineData(1120f, 0f, 640f, 480f)]     // its top-right corner
    [InlineData(640f, 360f, 320f, 240f)]    // the centre
    [InlineData(310f, 120f, 100f, 400f)]
    [InlineData(100f, 360f, -40f, 240f)]    // on the left bar: off the picture, so nothing is hit
    [InlineData(1200f, 360f, 693.3333f, 240f)]
    public void The_mouse_maps_from_window_pixels_into_the_letterboxed_picture(float wx, float wy, float x, float y)
    {
        var p = RenderFit.WindowToRender(new Vector2(wx, wy), 1280, 720, 640, 480);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720, 640, 480, 3f, -3f, 2f, 2f)]
    [InlineData(640, 480, 320, 120, 4f, 2f, 2f, -1f)]
    [InlineData(1280, 720, 2560, 1440, 1f, 1f, 2f, -2f)]
    public void Mouse_movement_scales_to_the_picture_and_goes_up_when_the_mouse_goes_up(int ww, int wh, int rw, int rh, float dx, float dy, float x, float y)
        => Assert.Equal(new Vector2(x, y), RenderFit.WindowDeltaToRender(new Vector2(dx, dy), ww, wh, rw, rh));

    [Fact]
    public void Mapping_without_bars_or_window_is_the_plain_flip()
    {
        // A picture of the window's own size: the same mapping as without a render size.
        var win = new Vector2(1280, 720);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(17, 433), new Vector2(1280, 720) })
            Assert.Equal(InputCoords.ToScreen(p, win, win), RenderFit.WindowToRender(p, 1280, 720, 1280, 720));
        // A minimised window gives no letterbox: positions still come out finite.
        var q = RenderFit.WindowToRender(new Vector2(5, 5), 0, 0, 640, 480);
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y));
    }

    [Fact]
    public void Screen_reports_the_render_size_while_set_and_the_window_otherwise()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var seen = new List<(int, int)>();
        Action<int, int> onResize = (w, h) => seen.Add((w, h));
        Screen.resized += onResize;
        try
        {
            Assert.False(Screen.renderSizeOverride);
            Assert.Equal((1280, 720), (Screen.width, Screen.height));

            Screen.SetRenderSize(640, 360);
            Assert.True(Screen.renderSizeOverride);
            Assert.Equal((640, 360), (Screen.width, Screen.height));
            Assert.Equal((1280, 720), (Screen.windowWidth, Screen.windowHeight));

            // The window changing under a render size leaves the drawn size alone.
            Screen.SetSize(1920, 1080);
            Assert.Equal((640, 360), (Screen.width, Screen.height));
            Assert.Equal((1920, 1080), (Screen.windowWidth, Screen.windowHeight));

            // Cameras and the canvas measure in the render size.
            var cam = new GameObject("cam").AddComponent<Camera>();
            Assert.Equal(320f, cam.WorldToScreenPoint(new Vector3(0, 0, 10)).X, 2);

            // Bad sizes are refused with a log line and change nothing.
            Screen.SetRenderSize(0, 360);
            Screen.SetRenderSize(640, Screen.MaxRenderSize + 1);
            Assert.Equal((640, 360), (Screen.width, Screen.height));
            Assert.Equal(2, host.Log.Count(e => e.Message.Contains("render size", StringComparison.Ordinal)));

            Screen.ClearRenderSize();
            Assert.False(Screen.renderSizeOverride);
            Assert.Equal((1920, 1080), (Screen.width, Screen.height));
            Assert.Equal(new[] { (640, 360), (1920, 1080) }, seen);
        }
        finally
        {
            Screen.resized -= onResize;
            Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void A_new_world_draws_at_the_window_size_again()
    {
        using (new HeadlessHost())
        {
            Screen.SetSize(1280, 720);
            Screen.SetRenderSize(800, 450);
        }
        using var host = new HeadlessHost();
        Assert.False(Screen.renderSizeOverride);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
    }
}
