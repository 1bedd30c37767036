using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Garage;

public class GaragePictureTests(ITestOutputHelper output)
{
    [BikeGpuFact]
    public void The_garage_shows_a_previewed_bike_on_the_stand_its_card_its_price_with_the_buy_button_and_the_list_below()
    {
        BikePictureWindow.Take(output, "garage.png", Picture);
    }

    static void Picture(RaylibBackend b, string file)
    {
        using var host = BikePictureWindow.BootToLobby(b);
        host.RunFrames(90);
        var hub = ui_lobby_processor.current!;
        hub.OpenGarage();
        Assert.True(host.RunUntil(() => !hub.isTransitioning, 3f));
        var garage = hub.garage!.GetComponent<ui_garage_panel>()!;
        garage.SelectIndex(1);
        // The camera glides to the garage view.
        host.RunFrames(90);
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        host.Step();

        static int Max(Color32 c) => Math.Max(c.r, Math.Max(c.g, c.b));
        Color32 At(RectTransform rt, float fx, float fy)
        {
            var r = rt.GetWorldRect();
            return b.CapturedPixel((int)(r.x + r.width * fx), (int)(r.y + r.height * fy));
        }
        int Count(RectTransform rt, Func<Color32, bool> match)
        {
            var r = rt.GetWorldRect();
            int n = 0;
            for (int y = (int)r.y; y < (int)r.yMax; y++)
                for (int x = (int)r.x; x < (int)r.xMax; x++)
                    if (match(b.CapturedPixel(x, y))) n++;
            return n;
        }

        // The card: dark and blue-leaning under its title.
        var card = At(hub.garage.gameObject.GetRectTransform(), 0.05f, 0.5f);
        Assert.True(Max(card) < 70 && card.b >= card.r, $"card {card}");
        // The buy button's orange, left of its label.
        var buy = At(garage.buyBtn!.gameObject.GetRectTransform(), 0.08f, 0.5f);
        Assert.True(buy.r > 200 && buy.g is > 90 and < 180 && buy.b < 80, $"buy {buy}");
        // The price is written in gold inside its box, and the bike's name in white on the card.
        Assert.True(Count(garage.cashtext!.rectTransform, c => c.r > 200 && c.g > 150 && c.b < 120) > 20, "no gold price glyphs");
        Assert.True(Count(garage.motorbikeInfo!.motorName!.rectTransform, c => c.r > 200 && c.g > 200 && c.b > 200) > 20, "no name glyphs");
        // The bike list runs along the bottom: its bar is dark, the selected entry's mark orange.
        var list = garage.motorbikeScrollRect!.transform.parent!.gameObject.GetRectTransform();
        var bar = At(list, 0.5f, 0.05f);
        Assert.True(Max(bar) < 60, $"list bar {bar}");
        Assert.True(Count(garage.items[1].selectGO!.GetRectTransform(), c => c.r > 200 && c.g is > 90 and < 180 && c.b < 80) > 10, "no selection mark");

        // The previewed bike stands in the view: its tank is not the floor's grey or the backdrop.
        var model = garage.shownModel!;
        var tank = model.modelOriginal!.transform.Find("Render/Body/Tank")!;
        var at = Camera.main!.WorldToScreenPoint(tank.position);
        var px = b.CapturedPixel((int)at.X, (int)at.Y);
        Assert.True(Max(px) - Math.Min(px.r, Math.Min(px.g, px.b)) > 40, $"tank {px} at {at}");
        Assert.Empty(host.Errors);
    }
}
