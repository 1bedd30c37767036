/*
 * Draws the quit question with the desktop backend and checks it by the colour of single pixels.
 * Picture receives the backend and a file name, lays out the popup over a plain backdrop, captures
 * one frame and then samples the buttons, the frame, the shade and the texts. The limits are loose
 * ranges, so small rendering differences do not fail the test.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Screens;

/// <summary>A popup drawn by the desktop backend in a real window (under Xvfb in CI).</summary>
public class PopupPictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each channel becomes 0.6 × 255 = 153, so the shade check below needs a corner darker than
    /// 76.5.
    /// </summary>
    static readonly Color Backdrop = new(0.6f, 0.6f, 0.6f);

    [BikeGpuFact]
    public void The_quit_question_shows_a_dark_frame_a_white_No_an_orange_Yes_and_its_texts_over_a_dimmed_screen()
    {
        BikePictureWindow.Take(output, "popup-quit.png", Picture);
    }

    static void Picture(RaylibBackend b, string file)
    {
        GameSetup.Register();
        using var host = new HeadlessHost(backend: b);
        host.LoadScene(GameSetup.EmptyScene);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;
        var popup = UI_Popup.ShowNoYES(UI_Popup.DEFAULT_TITLE, UI_Initialize.QUIT_TEXT, null, true)!;
        host.RunFrames(20);
        ScreenCapture.CaptureScreenshot(file);
        // The capture is requested first and filled by the frame that the next step draws, so
        // pixels can be read only after that step.
        b.CaptureNextFrame();
        host.Step();

        // Turns a point in a transform's local space into a pixel; world units serve as screen
        // pixels here, and the fraction is cut off.
        Color32 At(Transform t, float x, float y)
        {
            var p = t.TransformPoint(new Vector3(x, y, 0f));
            return b.CapturedPixel((int)p.X, (int)p.Y);
        }
        var size = popup.BUTTON_SIZE;
        // Left of the label, half way down: the button's face.
        var no = At(PopupDriver.Slot(popup, "1").transform, size.X * 0.1f, -size.Y * 0.5f);
        var yes = At(PopupDriver.Slot(popup, "2").transform, size.X * 0.1f, -size.Y * 0.5f);
        Assert.True(no.r > 200 && no.g > 200 && no.b > 200, $"No {no}");
        Assert.True(yes.r > 200 && yes.g is > 90 and < 210 && yes.b < 90, $"Yes {yes}");

        // The frame's side margin beside the question.
        var frame = popup.UI_frame!;
        var body = popup.UI_contents!;
        // Half a frame width left of the centre is the frame's edge, and half a margin back in
        // lands in the middle of the margin. The height is the body's top less half its height.
        var face = At(frame.transform.parent!, -frame.width / 2f + popup.FRAME_WIDTH_SPACE / 2f, body.transform.localPosition.Y - body.height / 2f);
        Assert.True(face.b > face.r && face.r + face.g + face.b < 200, $"frame {face}");

        // The shade darkens the screen around the dialog.
        var corner = b.CapturedPixel(6, 6);
        Color32 backdrop = Backdrop;
        // The lower bound of 20 makes an entirely black screen fail too.
        Assert.True(corner.r < backdrop.r * 0.5f && corner.r > 20, $"corner {corner}");

        // The question and the title leave light glyph pixels on the dark frame.
        foreach (var label in new[] { popup.UI_title!, body })
        {
            var r = label.rectTransform.GetWorldRect();
            int ink = 0;
            for (int y = (int)r.yMin; y < (int)r.yMax; y++)
                for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                {
                    var p = b.CapturedPixel(x, y);
                    // White sums to 765, so 500 means about 167 per channel, well above the dark
                    // frame's limit of 200 in total.
                    if (p.r + p.g + p.b > 500) ink++;
                }
            Assert.True(ink > 30, $"{label.name}: {ink} light pixels");
        }
    }
}
