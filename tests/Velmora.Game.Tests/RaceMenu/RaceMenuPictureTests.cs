using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.RaceMenu;

public class RaceMenuPictureTests(ITestOutputHelper output)
{
    [BikeGpuFact]
    public void The_race_menu_shows_its_leagues_cards_and_tabs_with_every_text_whole_and_no_card_over_another()
    {
        BikePictureWindow.Take(output, "race-menu.png", Picture);
    }

    static void Picture(RaylibBackend b, string file)
    {
        using var host = BikePictureWindow.BootToLobby(b);
        host.RunFrames(30);
        GameSetting.instance.tutorial |= UI_Lobby.TUTORIAL_LOBBY;
        UI.stack.OfType<UI_Lobby>().Single().UI_OnRaceClick(true);
        // The cards' fade-in is over after a second.
        host.RunFrames(90);
        var menu = Assert.IsType<UI_Race>(UI.focus);
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        host.Step();

        // Every label shown says all of its text: nothing is cut off or left out.
        foreach (var label in menu.GetComponentsInChildren<UILabel>())
        {
            if (!label.gameObject.activeInHierarchy || string.IsNullOrWhiteSpace(label.text)) continue;
            int letters = label.text.Count(c => !char.IsWhiteSpace(c));
            Assert.True(label.characterCountVisible >= letters, $"'{label.text}' shows {label.characterCountVisible} of {letters} letters");
            Assert.True(label.finalFontSize >= 14f, $"'{label.text}' shrank to {label.finalFontSize}");
        }

        // No shown card overlaps another, a league button or the tabs.
        var boxes = new List<(string name, Rect rect)>();
        foreach (var card in menu.cards[menu.openLeague]) boxes.Add((card.name, ScreenRect(card.rectTransform!)));
        foreach (var l in menu.leagueButtons) boxes.Add((l!.name, ScreenRect(l.GetComponent<RectTransform>()!)));
        foreach (var t in menu.UI_bottoms.toggles) boxes.Add((t!.name, ScreenRect(t.GetComponent<RectTransform>()!)));
        var view = ScreenRect(menu.trackViews[menu.openLeague]!.GetComponent<RectTransform>()!, CardViewSize());
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // Cards past the view's right edge are clipped; they only count where they show.
                var a = boxes[i].rect; var c = boxes[j].rect;
                if (a.Overlaps(c) && view.Overlaps(a) && view.Overlaps(c))
                    Assert.Fail($"{boxes[i].name} {a} overlaps {boxes[j].name} {c}");
            }

        // The first card's orange race button, the open league's green and the locked second card's shade.
        var play = ScreenRect(menu.cards[0][0].buttonPlay!.GetComponent<RectTransform>()!);
        var px = b.CapturedPixel((int)(play.x + play.width * 0.2f), (int)play.center.Y);
        Assert.True(px.r > 200 && px.g is > 100 and < 190 && px.b < 80, $"race button {px} in {play}");
        var league = ScreenRect(menu.leagueButtons[0]!.GetComponent<RectTransform>()!);
        var green = b.CapturedPixel((int)(league.x + league.width * 0.1f), (int)(league.y + league.height * 0.2f));
        Assert.True(green.g > green.r + 40 && green.g > green.b + 30, $"amateur button {green} in {league}");
        var locked = ScreenRect(menu.cards[0][1].goLock!.GetComponent<RectTransform>()!, new System.Numerics.Vector2(UI_Race.CARD_WIDTH, UI_Race.CARD_HEIGHT - 92));
        var shade = b.CapturedPixel((int)(locked.x + locked.width * 0.15f), (int)(locked.y + locked.height * 0.85f));
        Assert.True(Math.Max(shade.r, Math.Max(shade.g, shade.b)) < 80, $"lock shade {shade} in {locked}");
        // The whole frame fits a window narrower than 16:9: the tabs and the class list are inside it.
        var tabs = ScreenRect(menu.UI_bottoms.toggles[0]!.GetComponent<RectTransform>()!);
        var help = ScreenRect(menu.helpButton!.GetComponent<RectTransform>()!);
        Assert.True(tabs.x >= 0 && help.xMax <= Screen.width, $"tabs {tabs} .. {help} in {Screen.width}");
        Assert.Empty(host.Errors);
    }

    static System.Numerics.Vector2 CardViewSize() => new(UI_Race.CARD_VIEW_WIDTH, UI_Race.CARD_VIEW_HEIGHT);

    static System.Numerics.Vector2 Centre(RectTransform rt)
    {
        var p = rt.transform.position;
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>A rectangle's box in screen pixels (its size times the canvas scale, about its position).</summary>
    static Rect ScreenRect(RectTransform rt, System.Numerics.Vector2? size = null)
    {
        var s = size ?? rt.rect.size;
        var scale = rt.transform.lossyScale;
        var c = Centre(rt);
        float w = s.X * scale.X, h = s.Y * scale.Y;
        return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
    }
}
