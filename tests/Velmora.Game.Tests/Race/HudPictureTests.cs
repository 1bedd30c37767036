using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Race;

public class HudPictureTests(ITestOutputHelper output)
{
    [BikeGpuFact]
    public void The_HUD_over_a_race_shows_its_dial_laps_and_buttons_over_the_track()
    {
        BikePictureWindow.Take(output, "race-hud.png", Picture);
    }

    static void Picture(RaylibBackend b, string file)
    {
        using var w = new HudWorld(4, userAI: true, backend: b, before: () =>
            GameData.instance.isTutBrakeDone = GameData.instance.isTutBrakeDone2 = GameData.instance.isTutAcclerateDone = true);
        var hud = w.Started();
        w.Host.RunFrames(6 * HudWorld.Fps);
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        w.Host.Step();

        int W = BikePictureWindow.Width, H = BikePictureWindow.Height;
        // The dial at the bottom centre: its dark face and the orange speed arc around it.
        int dark = 0, orange = 0;
        for (int y = 8; y < H / 4; y += 2)
            for (int x = W / 2 - 40; x <= W / 2 + 40; x += 2)
            {
                var c = b.CapturedPixel(x, y);
                if (c.r + c.g + c.b < 120) dark++;
                if (c.r > 200 && c.g > 90 && c.g < 180 && c.b < 80) orange++;
            }
        Assert.True(dark > 100, $"{dark} dark dial pixels");
        Assert.True(orange > 5, $"{orange} orange arc pixels");
        // The lap panel at the top left is darker than the sky beside it (sampled inside its left edge, clear of the texts).
        var lap = hud.lapGO!.transform.Find("Back")!.GetRectTransform().GetWorldRect();
        var panel = b.CapturedPixel((int)(lap.xMin + 4f), (int)lap.center.Y);
        var sky = b.CapturedPixel(W / 2, H - 60);
        Assert.True(panel.r + panel.g + panel.b < sky.r + sky.g + sky.b, $"panel {panel} sky {sky}");
        Assert.False(hud.isClose);
    }
}
