using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Lobby;

public class LobbyPictureTests(ITestOutputHelper output)
{
    [BikeGpuFact]
    public void The_lobby_shows_the_bike_on_its_stand_under_the_top_bar_with_the_race_button()
    {
        BikePictureWindow.Take(output, "lobby.png", Picture);
    }

    static void Picture(RaylibBackend b, string file)
    {
        using var host = BikePictureWindow.BootToLobby(b);
        // The curtain and the fade in are gone after a second.
        host.RunFrames(90);
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        host.Step();

        // Pixels per canvas unit, from the lobby's root canvas.
        float s = UI.stack.OfType<UI_Lobby>().Single().gameObject.GetComponentInParent<Canvas>()!.rootCanvas.scaleFactor;
        static int Max(Color32 c) => Math.Max(c.r, Math.Max(c.g, c.b));
        static int Min(Color32 c) => Math.Min(c.r, Math.Min(c.g, c.b));

        // The race button's orange, left of its label.
        var race = b.CapturedPixel((int)(Screen.width - 360 * s), (int)(145 * s));
        Assert.True(race.r > 180 && race.g is > 80 and < 180 && race.b < 80, $"race button {race}");

        // The bike's tank in its class paint stands out of the grey floor and the dark backdrop.
        var bike = GameData.instance.selectMotorbike!;
        var cam = Camera.main!;
        var tank = bike.modelOriginal!.transform.Find("Render/Body/Tank")!;
        var at = cam.WorldToScreenPoint(tank.position);
        var px = b.CapturedPixel((int)at.X, (int)at.Y);
        Assert.True(Max(px) - Min(px) > 60, $"tank {px} at {at}");

        // The top bar's strip: dark and not the backdrop's blue.
        var strip = b.CapturedPixel((int)(Screen.width - 326 * s), (int)(Screen.height - 45 * s));
        Assert.True(Max(strip) < 90, $"strip {strip}");
        Assert.Empty(host.Errors);
    }
}
