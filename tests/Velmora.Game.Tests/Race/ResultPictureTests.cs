/*
 * Draws the result screen of a won race and checks it by counting pixels of certain colours where
 * the bar, the total and the player's row should be. BikePictureWindow.Take runs Picture, which
 * photographs the reward panel, claims the plain reward and photographs the standings. A capture
 * is requested first, the next step draws it, and the pixels are read after that.
 */
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Race;

public class ResultPictureTests(ITestOutputHelper output)
{
    [BikeGpuFact]
    public void The_result_shows_the_reward_with_the_bar_of_fortune_then_the_standings_with_the_player_on_top()
    {
        BikePictureWindow.Take(output, "race-result.png", Picture);
    }

    /// <summary>
    /// Both ends of each range are included, so a band from bar - 6 to bar + 6 is 13 rows high; a
    /// reversed range counts nothing.
    /// </summary>
    static int Count(RaylibBackend b, int x0, int x1, int y0, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (match(b.CapturedPixel(x, y))) n++;
        return n;
    }

    static void Picture(RaylibBackend b, string file)
    {
        using var w = new HudWorld(3, userAI: true, backend: b, before: () =>
        {
            GameData.instance.isTutBrakeDone = GameData.instance.isTutBrakeDone2 = GameData.instance.isTutAcclerateDone = true;
            GamePlaying.instance.realRaceData = new CampaignData { level = 1, mapID = 1, mapName = "Training RaceWay", reward1PositionCoin = 1234 };
        });
        w.Started().CheatFinish();
        var result = Assert.IsType<UI_InGame_Result>(UI.focus);
        Assert.True(w.Host.RunUntil(() => result.canGoBack, 20f));
        w.Host.RunSeconds(2.5f);
        ScreenCapture.CaptureScreenshot(file);
        b.CaptureNextFrame();
        w.Host.Step();

        // Pixels per canvas unit, from the screen's root canvas; the origin is the bottom left.
        float u = result.gameObject.GetComponentInParent<Canvas>()!.rootCanvas.scaleFactor;
        int cx = BikePictureWindow.Width / 2, cy = BikePictureWindow.Height / 2;
        // Offsets are in canvas units from the screen's centre: at a scale of 1.5 the bar's line
        // lies 255 pixels below it.
        int bar = cy - (int)(170 * u);
        // Green needs red under 110 and orange needs it over 190, so no pixel is counted for both.
        int green = Count(b, cx - (int)(400 * u), cx + (int)(400 * u), bar - 6, bar + 6, c => c.g > 140 && c.r < 110 && c.b < 130);
        int orange = Count(b, cx - (int)(400 * u), cx + (int)(400 * u), bar - 6, bar + 6, c => c.r > 190 && c.g > 120 && c.b < 60);
        Assert.True(green > 200 && orange > 100, $"bar: {green} green, {orange} orange pixels");
        // The total in gold on the right of the panel's dark frame.
        int gold = Count(b, cx + (int)(60 * u), cx + (int)(400 * u), cy - (int)(100 * u), cy - (int)(20 * u), c => c.r > 200 && c.g > 160 && c.b < 110);
        Assert.True(gold > 40, $"{gold} gold pixels of the total");
        var frame = b.CapturedPixel(cx - (int)(450 * u), cy);
        Assert.True(frame.r + frame.g + frame.b < 120, $"panel frame {frame}");

        // The plain claim: the standings with the player's orange row on the first line.
        result.rewardPanel!.MissOut();
        // Rows move while the table climbs, so the picture waits until the player's row has come
        // to rest.
        Assert.True(w.Host.RunUntil(() => result.leaderboardPanel!.gameObject.activeInHierarchy && !result.leaderboardPanel.climbing, 5f));
        w.Host.RunSeconds(0.5f);
        ScreenCapture.CaptureScreenshot(file.Replace(".png", "-standings.png"));
        b.CaptureNextFrame();
        w.Host.Step();
        // The first row's line is 480 - 240 - 28 = 212 units above the centre.
        int first = cy + (int)((480 - 240 - 28) * u);
        int playerRow = Count(b, cx - (int)(500 * u), cx + (int)(500 * u), first - 4, first + 4, c => c.r > 170 && c.g > 70 && c.g < 130 && c.b < 50);
        Assert.True(playerRow > 300, $"{playerRow} pixels of the player's row on top");
    }
}
