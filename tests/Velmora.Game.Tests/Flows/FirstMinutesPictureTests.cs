using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Velmora.Game.Tests.Screens;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Flows;

/// <summary>
/// One new player's first minutes drawn in a window: the start screen, the lobby, its OFFERS toast
/// and cash offer, the photo screen, a race, a crash and its respawn, the pause screen, and the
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

    static bool White(Color32 c) => c.r > 220 && c.g > 220 && c.b > 220;

    static bool Near(Color32 c, Color32 e, int tolerance) => Math.Abs(c.r - e.r) + Math.Abs(c.g - e.g) + Math.Abs(c.b - e.b) <= tolerance;

    // Share of the pixels of a box (bottom-left origin, fractions of the picture) that pass the test.
    static float Share(Color32[] px, float x0, float y0, float x1, float y1, Func<Color32, bool> test)
    {
        int n = 0, hit = 0;
        for (int y = Math.Max(0, (int)(y0 * H)); y < Math.Min(H, (int)(y1 * H)); y++)
            for (int x = Math.Max(0, (int)(x0 * W)); x < Math.Min(W, (int)(x1 * W)); x++, n++)
                if (test(px[y * W + x])) hit++;
        return n == 0 ? 0f : (float)hit / n;
    }

    // Where a widget is drawn, as fractions of the picture (bottom-left origin).
    static (float x0, float y0, float x1, float y1) Box(Component c)
    {
        var corners = new Vector3[4];
        c.GetRectTransform().GetWorldCorners(corners);
        return (corners[0].X / W, corners[0].Y / H, corners[2].X / W, corners[2].Y / H);
    }

    static float Share(Color32[] px, (float x0, float y0, float x1, float y1) box, Func<Color32, bool> test)
        => Share(px, box.x0, box.y0, box.x1, box.y1, test);

    // Share of the pixels around the bike on its stand (left and middle of the lobby) that changed colour.
    // The rider's idle clips are picked at random: both lobby pictures hold him on his resting
    // clip so that they differ only where the bike would.
    static void StillRider(HeadlessHost host)
    {
        var data = GameData.instance;
        data.selectRider!.InitializeShow(data.selectMotorbike!, RiderController.ShowType.IdleOnly);
        host.RunFrames(2);
    }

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

    // The track all round and nothing black over the road.
    static void AssertWorld(Color32[] px, string when)
    {
        var sky = (Color32)Camera.main!.backgroundColor;
        bool Sky(Color32 c) => Near(c, sky, 30);
        Assert.True(Share(px, 0.3f, 0.3f, 0.7f, 0.45f, Sky) < 0.3f, $"{when}: sky below the horizon, the world is not drawn");
        Assert.True(Share(px, 0f, 0.3f, 1f, 0.6f, NearBlack) < 0.05f, $"{when}: black shapes over the road");
    }

    [BikeGpuFact]
    public void The_first_minutes_draw_whole_models_clean_text_and_the_whole_world()
    {
        BikePictureWindow.Run(b =>
        {
            Color32[]? title = null;
            using var run = new PlayerRun(b, atTitle: h => title = Capture(b, h, "first-title.png"));
            var host = run.Host;

            // The start screen: its hint in white on the dark backdrop, not a black screen.
            Assert.NotNull(title);
            Assert.True(Share(title!, 0f, 0f, 1f, 1f, NearBlack) < 0.9f, "the start screen is black");
            Assert.True(Share(title!, 0.1f, 0f, 0.9f, 0.5f, White) > 0.002f, "no words on the start screen");

            // The lobby before any race.
            StillRider(host);
            var before = Capture(b, host, "first-lobby.png");
            var hub = ui_lobby_processor.current!;

            // The bike's tier is a star: it covers about half of its square, a plain square all of it.
            var star = hub.stars.First(s => s != null && s.activeSelf)!.GetComponent<Image>()!;
            Color32 gold = star.color;
            float starShare = Share(before, Box(star), c => Near(c, gold, 60));
            Assert.InRange(starShare, 0.2f, 0.75f);

            // The top bar stays opaque over something white behind it.
            var cam = Camera.main!;
            var wall = new GameObject("White Wall");
            wall.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(new Vector3(20f, 20f, 0.01f));
            wall.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Unlit) { color = Color.white };
            wall.transform.SetPositionAndRotation(cam.transform.position + cam.transform.forward * 1.5f, cam.transform.rotation);
            var behind = Capture(b, host, "first-top-bar.png");
            EngineObject.Destroy(wall);
            host.Step();
            Assert.True(Share(behind, 0.3f, 0.3f, 0.6f, 0.6f, White) > 0.5f, "the white wall is not behind the screens");
            // White digits on white would be the whole box; on the bar they are a part of it.
            foreach (var counter in new[] { UI_Top.Instance!.UI_informationLevelLabel!, UI_Top.Instance.UI_informationCoinLabel! })
            {
                float white = Share(behind, Box(counter), White);
                Assert.True(white < 0.6f, $"'{counter.text}' stands on what is behind the bar ({white:P0} white)");
            }

            // The OFFERS toast: its words inside their box, no black shapes across the screen.
            hub.shopBtn!.onClick.Invoke();
            host.RunFrames(20);
            var toast = Capture(b, host, "first-offers.png");
            Assert.True(Share(toast, 0.1f, 0.1f, 0.9f, 0.9f, NearBlack) < 0.02f, "black shapes over the lobby with the toast");
            var label = ZuroManager.Instance!.tempText!.GetComponent<Text>()!;
            Assert.True(Share(toast, Box(label), White) > 0.03f, "the toast's words are not in their box");
            host.RunSeconds(3f);

            // The cash offer: its whole card drawn, each quarter of it (split on both diagonals) in the card's colours.
            UI_Top.Instance!.UI_OnRequestCashClick();
            host.RunSeconds(0.6f);
            var offer = EngineObject.FindObjectsOfType<PopupOfferCash>().First(p => p.gameObject.activeInHierarchy);
            var card = offer.GetComponentsInChildren<Image>().First(i => i.name == "Main");
            var offerPicture = Capture(b, host, "first-cash-offer.png");
            // The card's own colours: its face and its buttons (the backdrop dims what is behind it).
            var faces = offer.GetComponentsInChildren<Image>().Where(i => i.name != "Backdrop").Select(i => (Color32)i.color).ToArray();
            var (cx0, cy0, cx1, cy1) = Box(card);
            var quarters = new int[4];
            var inCard = new int[4];
            for (int y = (int)(cy0 * H) + 2; y < (int)(cy1 * H) - 2; y++)
                for (int x = (int)(cx0 * W) + 2; x < (int)(cx1 * W) - 2; x++)
                {
                    float u = (x / (float)W - cx0) / (cx1 - cx0), v = (y / (float)H - cy0) / (cy1 - cy0);
                    int q = (u > v ? 1 : 0) + (u + v > 1f ? 2 : 0);
                    quarters[q]++;
                    var c = offerPicture[y * W + x];
                    if (faces.Any(f => Near(c, f, 40)) || White(c) || c.r > 200) inCard[q]++;
                }
            for (int q = 0; q < 4; q++)
                Assert.True(inCard[q] > 0.8f * quarters[q], $"quarter {q} of the cash offer's card is {inCard[q] * 100 / Math.Max(1, quarters[q])}% drawn");
            offer.Close();
            host.RunFrames(10);

            // The photo screen: a picture of the lobby in its frame, not a white triangle, and its words in their buttons.
            UI_Top.Instance!.UI_OnCameraClick();
            host.RunSeconds(1f);
            var photo = UI.stack.OfType<UI_Capture>().First(s => !s.isClose);
            var shot = Capture(b, host, "first-photo.png");
            var preview = Box(photo.UI_picture!);
            Assert.True(Share(shot, preview, White) < 0.3f, "the photo's preview is mostly white");
            Assert.True(Share(shot, preview, NearBlack) < 0.5f, "the photo's preview is black");
            foreach (var button in new[] { photo.saveButton!, photo.backButton! })
            {
                var words = button.GetComponentsInChildren<UILabel>().First(l => l.text.Length > 0);
                Assert.True(Share(shot, Box(words), White) > 0.03f, $"'{words.text}' is not drawn in its button");
            }
            photo.OnBack();
            host.RunSeconds(1f);

            // A race from the lobby, riding: the world all round, no black shapes on the road.
            run.RaceFromLobby();
            run.Hold(KeyCode.UpArrow, true);
            host.RunSeconds(2f);
            run.Hold(KeyCode.UpArrow, false);
            AssertWorld(Capture(b, host, "first-race.png"), "riding");

            // A crash into the wall off the start straight (sooner than at the first corner) and the
            // respawn: the world is still there.
            var model = run.Bike.model!;
            run.Hold(KeyCode.UpArrow, true);
            run.Hold(KeyCode.LeftArrow, true);
            bool crashed = host.RunUntil(() => !model.canCrash, 10f);
            run.Hold(KeyCode.LeftArrow, false);
            run.Hold(KeyCode.UpArrow, false);
            if (!crashed) run.RideIntoACrash();
            Assert.True(host.RunUntil(() => model.gameObject.layer == MotorbikeModel.LAYER_IMMUNE_BIKE, 15f), "no respawn");
            host.RunSeconds(1f);
            AssertWorld(Capture(b, host, "first-respawn.png"), "after the respawn");

            // The pause screen: its title and choices in their boxes; Escape carries on.
            run.Press(KeyCode.Escape);
            host.RunSeconds(0.5f);
            var pause = UI.stack.OfType<UI_InGame_Pause>().First(p => !p.isClose);
            var paused = Capture(b, host, "first-pause.png");
            foreach (var choice in new[] { pause.buttonContinue!, pause.buttonRestart!, pause.buttonQuit! })
            {
                var words = choice.GetComponentsInChildren<Text>().First(l => l.text.Length > 0);
                Assert.True(Share(paused, Box(words), White) > 0.01f, $"'{words.text}' is not drawn on its choice");
            }
            run.Press(KeyCode.Escape);
            Assert.True(host.RunUntil(() => pause.isClose, 3f), "Escape left the pause screen up");

            // Back in the lobby: the same bike, unchanged.
            run.Hud.RequestPause(false);
            host.Step();
            pause = UI.stack.OfType<UI_InGame_Pause>().First(p => !p.isClose);
            pause.UI_OnButtonClick(pause.buttonQuit!);
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 15f));
            host.RunFrames(60);
            StillRider(host);
            var after = Capture(b, host, "first-lobby-again.png");
            float changed = Changed(before, after);
            output.WriteLine($"bike picture change {changed:P1}");
            Assert.True(changed < 0.02f, $"the bike's silhouette changed by {changed:P0} after a race");
        }, devices: false);
    }
}
