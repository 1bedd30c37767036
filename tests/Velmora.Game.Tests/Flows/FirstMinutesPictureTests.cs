using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Velmora.Game.Tests.Screens;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Flows;

/// <summary>
/// One new player's first minutes drawn in a window: the lobby, its OFFERS toast, a race, and the
/// lobby again. Each picture is checked for what went wrong before.
/// </summary>
public class FirstMinutesPictureTests(ITestOutputHelper output)
{
    const int W = BikePictureWindow.Width, H = BikePictureWindow.Height;

    static Color32[] Capture(RaylibBackend b, HeadlessHost host, string? file = null)
    {
        if (file is not null) ScreenCapture.CaptureScreenshot(BikePictureWindow.PicturePath(file));
        b.CaptureNextFrame();
        host.Step();
        var px = new Color32[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) px[y * W + x] = b.CapturedPixel(x, y);
        return px;
    }

    static bool NearBlack(Color32 c) => c.r + c.g + c.b < 25;

    // Share of the pixels of a box (bottom-left origin, fractions of the picture) that pass the test.
    static float Share(Color32[] px, float x0, float y0, float x1, float y1, Func<Color32, bool> test)
    {
        int n = 0, hit = 0;
        for (int y = (int)(y0 * H); y < (int)(y1 * H); y++)
            for (int x = (int)(x0 * W); x < (int)(x1 * W); x++, n++)
                if (test(px[y * W + x])) hit++;
        return n == 0 ? 0f : (float)hit / n;
    }

    // Share of the pixels around the bike on its stand (left and middle of the lobby) that changed colour.
    static float Changed(Color32[] a, Color32[] b)
    {
        int n = 0, changed = 0;
        for (int y = (int)(0.3f * H); y < (int)(0.9f * H); y++)
            for (int x = (int)(0.05f * W); x < (int)(0.6f * W); x++, n++)
            {
                var p = a[y * W + x];
                var q = b[y * W + x];
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 90) changed++;
            }
        return (float)changed / n;
    }

    [BikeGpuFact]
    public void The_first_minutes_draw_whole_models_clean_text_and_the_whole_world()
    {
        BikePictureWindow.Run(b =>
        {
            using var run = new PlayerRun(b);
            var host = run.Host;

            // The lobby before any race.
            var before = Capture(b, host, "first-lobby.png");

            // The OFFERS toast: its words inside their box, no black shapes across the screen.
            var hub = ui_lobby_processor.current!;
            hub.shopBtn!.onClick.Invoke();
            host.RunFrames(20);
            var toast = Capture(b, host, "first-offers.png");
            Assert.True(Share(toast, 0.1f, 0.1f, 0.9f, 0.9f, NearBlack) < 0.02f, "black shapes over the lobby with the toast");
            var label = ZuroManager.Instance!.tempText!.GetComponent<Text>()!;
            var corners = new Vector3[4];
            label.rectTransform.GetWorldCorners(corners);
            float tx0 = corners[0].X / W, ty0 = corners[0].Y / H, tx1 = corners[2].X / W, ty1 = corners[2].Y / H;
            static bool White(Color32 c) => c.r > 220 && c.g > 220 && c.b > 220;
            Assert.True(Share(toast, tx0, ty0, tx1, ty1, White) > 0.03f, "the toast's words are not in their box");
            host.RunSeconds(3f);

            // A race from the lobby, riding: the world all round, no black shapes on the road.
            run.RaceFromLobby();
            run.Hold(KeyCode.UpArrow, true);
            host.RunSeconds(2f);
            run.Hold(KeyCode.UpArrow, false);
            var race = Capture(b, host, "first-race.png");
            var sky = (Color32)Camera.main!.backgroundColor;
            bool Sky(Color32 c) => Math.Abs(c.r - sky.r) + Math.Abs(c.g - sky.g) + Math.Abs(c.b - sky.b) < 30;
            Assert.True(Share(race, 0.3f, 0.3f, 0.7f, 0.45f, Sky) < 0.3f, "sky below the horizon: the world is not drawn");
            Assert.True(Share(race, 0f, 0.3f, 1f, 0.6f, NearBlack) < 0.05f, "black shapes over the road");

            // Back in the lobby: the same bike, unchanged.
            run.Hud.RequestPause(false);
            host.Step();
            var pause = UI.stack.OfType<UI_InGame_Pause>().First(p => !p.isClose);
            pause.UI_OnButtonClick(pause.buttonQuit!);
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 15f));
            host.RunFrames(60);
            var after = Capture(b, host, "first-lobby-again.png");
            float changed = Changed(before, after);
            output.WriteLine($"bike picture change {changed:P1}");
            Assert.True(changed < 0.02f, $"the bike's silhouette changed by {changed:P0} after a race");
        }, devices: false);
    }
}
