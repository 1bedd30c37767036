using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Adverts;

/// <summary>The desktop advert drawn by the desktop backend in a real window (under Xvfb in CI).</summary>
public class AdvertCardPictureTests(ITestOutputHelper output)
{
    [BikeGpuFact]
    public void The_advert_card_covers_the_game_with_the_bike_on_its_stand_the_title_and_a_filling_orange_bar()
    {
        BikePictureWindow.Take(output, "advert-card.png", Picture);
    }

    static void Picture(RaylibBackend b, string file)
    {
        GameSetup.Register();
        SystemFonts.Install();
        using var host = new HeadlessHost(backend: b);
        host.LoadScene(GameSetup.EmptyScene);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        // Bright green: any of it left on the picture is the game showing through.
        cam.backgroundColor = new Color(0f, 1f, 0f);
        var card = UI_AdvertCard.Play(new DesktopAdNetwork(), rewarded: true)!;
        host.RunSeconds(2f);
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        host.Step();

        int Count(RectTransform rt, Func<Color32, bool> test)
        {
            var r = rt.GetWorldRect();
            int n = 0;
            for (int y = (int)r.yMin; y < (int)r.yMax; y++)
                for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                    if (test(b.CapturedPixel(x, y))) n++;
            return n;
        }
        static bool Orange(Color32 p) => p.r > 200 && p.g is > 90 and < 200 && p.b < 90;
        static bool Green(Color32 p) => p.g > 200 && p.r < 80 && p.b < 80;

        var screen = card.transform.Find("Card")!.GetRectTransform();
        Assert.Equal(0, Count(screen, Green));

        // The bike: orange paint and near-black tyres inside its picture.
        var bike = card.transform.Find("Card/Bike")!.GetRectTransform();
        Assert.True(Count(bike, Orange) > 400, "paint");
        Assert.True(Count(bike, p => p.r + p.g + p.b < 70) > 400, "tyres");

        // The title leaves light glyph pixels, and only there: the gap between picture and text stays dark.
        static bool Light(Color32 p) => p.r + p.g + p.b > 600;
        var title = card.transform.Find("Card/Title")!.GetRectTransform();
        Assert.True(Count(title, Light) > 100, "title");
        var b0 = bike.GetWorldRect();
        var t0 = title.GetWorldRect();
        int stray = 0;
        for (int y = (int)b0.yMin; y < (int)b0.yMax; y++)
            for (int x = (int)b0.xMax + 2; x < (int)t0.xMin - 2; x++)
                if (Light(b.CapturedPixel(x, y))) stray++;
        Assert.Equal(0, stray);

        // Two fifths played: the left of the bar is orange, its right is not yet.
        var bar = card.progressFill!.rectTransform.GetWorldRect();
        int mid = (int)bar.center.Y;
        var left = b.CapturedPixel((int)(bar.xMin + bar.width * 0.2f), mid);
        var right = b.CapturedPixel((int)(bar.xMin + bar.width * 0.8f), mid);
        Assert.True(Orange(left), $"filled {left}");
        Assert.False(Orange(right), $"empty {right}");
        Assert.Equal("3", card.countdown!.text);
        Assert.True(card.closeButton!.activeInHierarchy);
    }
}
