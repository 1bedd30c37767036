using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Shop;

public class ShopPictureTests(ITestOutputHelper output)
{
    [BikeGpuFact]
    public void The_shop_shows_the_bike_on_its_stand_between_its_card_and_the_race_button_over_the_bike_tiles()
    {
        BikePictureWindow.Take(output, "shop.png", Picture);
    }

    static void Picture(RaylibBackend b, string file)
    {
        using var host = BikePictureWindow.BootToLobby(b);
        host.RunFrames(30);
        UI.stack.OfType<UI_Lobby>().Single().UI_OnShopClick();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == ShopScene.NAME, 5f));
        // The fade in and the strip's glide are over after a second.
        host.RunFrames(90);
        var shop = Assert.IsType<UI_Shop>(UI.focus);
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        host.Step();

        // Pixels per canvas unit, from the shop's root canvas; w x h is the canvas in units.
        float s = shop.gameObject.GetComponentInParent<Canvas>()!.rootCanvas.scaleFactor;
        float w = Screen.width / s, h = Screen.height / s;
        static int Max(Color32 c) => Math.Max(c.r, Math.Max(c.g, c.b));
        static int Min(Color32 c) => Math.Min(c.r, Math.Min(c.g, c.b));
        Color32 At(float x, float yFromBottom) => b.CapturedPixel((int)(x * s), (int)(yFromBottom * s));

        // The title's blue frame at the top left, beside its label.
        var title = At(110, h - 45);
        Assert.True(title.b > 150 && title.r < 110 && title.g is > 100 and < 190, $"title frame {title}");

        // The race button's orange at the right, just below the middle, left of its label.
        var race = At(w - 470, h / 2f - 50f);
        Assert.True(race.r > 180 && race.g is > 80 and < 180 && race.b < 80, $"race button {race}");

        // The first bike tile sits inside the window on the strip: its disc in class C's pale blue.
        var tile = shop.listItemMotorbike[0].icon!;
        var p = tile.transform.position;
        var disc = b.CapturedPixel((int)p.X, (int)(p.Y + 30 * s));
        Assert.True(p.X > 0 && p.X < Screen.width, $"first tile at {p}");
        Assert.True(disc.b > 200 && disc.r > 140, $"tile disc {disc}");

        // The bike's tank stands out of the grey floor.
        var tank = shop.previewMotorbike!.modelOriginal!.transform.Find("Render/Body/Tank")!;
        var at = Camera.main!.WorldToScreenPoint(tank.position);
        var px = b.CapturedPixel((int)at.X, (int)at.Y);
        Assert.True(Max(px) - Min(px) > 60, $"tank {px} at {at}");
        Assert.Empty(host.Errors);
    }
}
