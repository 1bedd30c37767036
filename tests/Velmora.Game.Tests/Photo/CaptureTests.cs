/*
 * Exercises the photo screen from opening to saving and sharing, the screen grabber's pixel keying
 * and sizes, and the camera fit around an object. PhotoWorld swaps the static hooks of UI_Capture
 * for recorders, a clock and a folder that a test can change, and puts them back on disposal. A
 * capture test opens the screen, lets two frames pass so the picture exists, clicks or presses
 * keys, and then looks at the gallery folder, the recorded shares and the popup in focus. The
 * grabber and camera tests need just a headless host.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Game.Tests.Tutorial;

namespace Velmora.Game.Tests.Photo;

/// <summary>The photo screen in a fresh world, saving into a folder of the test's data folder.</summary>
internal sealed class PhotoWorld : IDisposable
{
    public readonly TutorialWorld World = new();
    public readonly List<(string subject, string text, string path, string type)> Shares = new();
    public readonly List<string> Scans = new();
    public DateTime Now = new(2026, 5, 1, 12, 0, 0);
    public string Gallery;

    public PhotoWorld()
    {
        // Host can be used here because World is made by a field initializer, which runs before
        // the constructor body.
        Gallery = Path.Combine(Host.DataPath, "Gallery");
        // The lambdas read Now and Gallery when they are called, so a test may change either one
        // after the world is built.
        UI_Capture.Hooks.now = () => Now;
        UI_Capture.Hooks.galleryFolder = () => Gallery;
        UI_Capture.Hooks.shareImage = (s, t, p, m) => Shares.Add((s, t, p, m));
        UI_Capture.Hooks.scanMediaFile = Scans.Add;
    }

    public HeadlessHost Host => World.Host;

    /// <summary>
    /// Show returns before the picture has been taken. Running two frames and checking here makes a
    /// missing picture fail at the opening and not later in a test.
    /// </summary>
    public UI_Capture Open()
    {
        var screen = UI_Capture.Show();
        Assert.NotNull(screen);
        Host.RunFrames(2);
        Assert.NotNull(screen!.picture);
        return screen;
    }

    /// <summary>
    /// Nothing here creates the gallery folder, so a folder that does not exist yet reads as no
    /// files.
    /// </summary>
    public string[] Files => Directory.Exists(Gallery) ? Directory.GetFiles(Gallery) : Array.Empty<string>();

    /// <summary>
    /// Looks just at the screen in focus and returns a label only when it is one of the two known
    /// messages; another popup, or none, gives null.
    /// </summary>
    public string? PopupText() => UI.focus is UI_Popup p
        ? p.GetComponentsInChildren<UILabel>().Select(l => l.text).FirstOrDefault(t => t == UI_Capture.SAVED_MESSAGE || t == UI_Capture.PERMISSION_MESSAGE)
        : null;

    public void Dispose()
    {
        // The hooks are static and would outlive this world, so without the reset a later test
        // would still call into these recorders.
        UI_Capture.Hooks.Reset();
        World.Dispose();
    }
}

public sealed class CaptureTests
{
    [Fact]
    public void Opening_takes_the_picture_and_shows_it_with_the_actions()
    {
        using var w = new PhotoWorld();
        var screen = UI_Capture.Show()!;
        // Straight after Show the actions are still hidden; they appear with the picture within
        // the two frames run next.
        Assert.False(screen.UI_action!.activeSelf);
        w.Host.RunFrames(2);
        Assert.True(screen.UI_androidMenu!.activeSelf);
        Assert.True(screen.UI_action.activeSelf);
        Assert.True(screen.UI_shadow!.activeSelf);
        Assert.Same(screen.picture, screen.UI_picture!.texture);
        Assert.Equal((Screen.width, Screen.height), (screen.picture!.width, screen.picture.height));
        Assert.All(screen.picture.PixelsBuffer, p => Assert.Equal(255, p.a));
        Assert.Null(UI_Capture.savedPath);
    }

    [Fact]
    public void Save_writes_a_jpg_confirms_and_closes_and_frees_the_picture()
    {
        using var w = new PhotoWorld();
        var screen = w.Open();
        // Kept apart from the screen so that its destruction can be checked once the screen has
        // closed.
        var picture = screen.picture!;
        screen.OnSaveClick();

        var file = Assert.Single(w.Files);
        Assert.Equal(UI_Capture.FileNameAt(w.Now), Path.GetFileName(file));
        // 0xFF 0xD8 is the marker that starts a JPEG stream.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, File.ReadAllBytes(file)[..2]);
        Assert.Equal(new[] { file }, w.Scans);
        Assert.Equal(UI_Capture.SAVED_MESSAGE, w.PopupText());
        Assert.True(screen.isClose);
        w.Host.Step();
        // The variable still holds its reference, so this is true only through the engine's own
        // equality, which treats a destroyed texture as null.
        Assert.True(picture == null);
    }

    [Fact]
    public void Saving_twice_in_the_same_second_replaces_the_first_file()
    {
        using var w = new PhotoWorld();
        w.Open().OnSaveClick();
        var file = Assert.Single(w.Files);
        // The clock does not move, so both saves get the same name. The three bytes make the
        // second write visible: the first byte must be 0xFF again.
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        w.Open().OnSaveClick();
        Assert.Equal(file, Assert.Single(w.Files));
        Assert.Equal(0xFF, File.ReadAllBytes(file)[0]);
    }

    [Fact]
    public void Sharing_twice_writes_one_file_and_a_new_opening_writes_another()
    {
        using var w = new PhotoWorld();
        var screen = w.Open();
        screen.OnShareClick();
        // Three seconds later the file name would differ, so finding one file shows that the
        // second share reuses the photo already written.
        w.Now = w.Now.AddSeconds(3);
        screen.OnShareClick();
        var file = Assert.Single(w.Files);
        Assert.Equal(2, w.Shares.Count);
        Assert.All(w.Shares, s => Assert.Equal(("Velmora", "Velmora", file, "image/jpeg"), s));
        Assert.False(screen.isClose);

        screen.OnBack();
        // The clock still stands three seconds past the first save, so the new opening writes
        // under a different name and cannot replace the first file.
        w.Open().OnShareClick();
        Assert.Equal(2, w.Files.Length);
        Assert.NotEqual(file, w.Shares[^1].path);
    }

    [Fact]
    public void On_the_desktop_sharing_shows_the_folder_that_holds_the_photo()
    {
        using var w = new PhotoWorld();
        // Puts the real bridge in place of the recorder; the null backend notes the URL it is
        // asked to open.
        UI_Capture.Hooks.shareImage = AndroidNativeBridge.ShareImage;
        w.Open().OnShareClick();
        var file = Assert.Single(w.Files);
        var opened = Assert.Single(((NullBackend)w.Host.Runtime.Backend).OpenedUrls);
        Assert.Equal(Path.GetDirectoryName(file), opened.LocalPath);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_the_permission_message()
    {
        using var w = new PhotoWorld();
        // A plain file stands where a parent folder is needed, so creating the gallery below it
        // fails without touching any access rights.
        var blocker = Path.Combine(w.Host.DataPath, "not a folder");
        File.WriteAllText(blocker, "");
        w.Gallery = Path.Combine(blocker, "Gallery");

        var screen = w.Open();
        screen.OnShareClick();
        Assert.Empty(w.Shares);
        Assert.Equal(UI_Capture.PERMISSION_MESSAGE, w.PopupText());
        Assert.False(screen.isClose);
        Assert.Null(UI_Capture.savedPath);

        // A failed share leaves the screen open, but a failed save still closes it, with the same
        // message shown.
        screen.OnSaveClick();
        Assert.Equal(UI_Capture.PERMISSION_MESSAGE, w.PopupText());
        Assert.True(screen.isClose);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void Saving_before_the_picture_is_taken_fails_cleanly()
    {
        using var w = new PhotoWorld();
        // No frame runs after Show, so there is no picture yet and SavePicture has to answer null
        // without writing a file.
        var screen = UI_Capture.Show()!;
        Assert.Null(screen.SavePicture());
        Assert.Empty(w.Files);
    }

    [Fact]
    public void Arrows_and_Enter_press_the_buttons_and_Escape_goes_back()
    {
        using var w = new PhotoWorld();
        var screen = w.Open();
        // One step to the right from the button selected at the opening reaches share, which the
        // recorded share confirms.
        w.World.Press(KeyCode.RightArrow);
        w.World.Press(KeyCode.Return);
        Assert.Single(w.Shares);
        Assert.False(screen.isClose);
        w.World.Press(KeyCode.Escape);
        Assert.True(screen.isClose);
    }

    [Fact]
    public void The_mouse_presses_share_and_back()
    {
        using var w = new PhotoWorld();
        var screen = w.Open();
        Velmora.Game.Tests.Screens.PopupDriver.Click(w.Host, screen.shareButton!);
        Assert.Single(w.Shares);
        Velmora.Game.Tests.Screens.PopupDriver.Click(w.Host, screen.backButton!);
        Assert.True(screen.isClose);
    }

    /// <summary>
    /// The slashes and colons of a culture's date and time become hyphens, while dots and spaces
    /// stay: 5/1/2026 1:02:03 PM turns into 5-1-2026 1-02-03 PM. The empty name selects the
    /// invariant culture.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Velmora 5-1-2026 1-02-03 PM.jpg")]
    [InlineData("de-DE", "Velmora 01.05.2026 13-02-03.jpg")]
    [InlineData("", "Velmora 05-01-2026 13-02-03.jpg")]
    public void File_names_hold_no_path_or_drive_separators(string culture, string expected)
    {
        var name = UI_Capture.FileNameAt(new DateTime(2026, 5, 1, 13, 2, 3), CultureInfo.GetCultureInfo(culture));
        // Some culture data put a narrow no-break space before "PM".
        Assert.Equal(expected, name.Replace('\u202F', ' '));
    }
}

public sealed class ScreenGrabberTests
{
    static readonly Color32 Background = new(48, 77, 120, 255);

    /// <summary>
    /// Keying needs both a camera and the flag. With either one missing the colours stay as they
    /// are and just the alpha is raised to 255, even for a pixel equal to the background.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_camera_and_the_key_flag_every_pixel_is_opaque(bool withCamera, bool key)
    {
        using var host = new HeadlessHost();
        var cam = withCamera ? new GameObject("Cam").AddComponent<Camera>() : null;
        if (cam != null) cam.backgroundColor = Background;
        var px = new[] { new Color32(1, 2, 3, 0), Background, new Color32(9, 9, 9, 128) };
        ScreenGrabber.KeyPixels(px, cam, key);
        Assert.Equal(new[] { new Color32(1, 2, 3, 255), Background, new Color32(9, 9, 9, 255) }, px);
    }

    [Fact]
    public void With_camera_and_key_the_background_becomes_transparent_black()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.backgroundColor = Background;
        // One step away from the background in blue, which shows that the match is exact and has
        // no tolerance.
        var near = new Color32(48, 77, 121, 255);
        // The last pixel is already transparent black but is not the background colour, so it
        // comes out opaque: the alpha that comes in does not decide the result.
        var px = new[] { Background, near, new Color32(0, 0, 0, 0) };
        ScreenGrabber.KeyPixels(px, cam, key: true);
        Assert.Equal(new[] { new Color32(0, 0, 0, 0), new Color32(48, 77, 121, 255), new Color32(0, 0, 0, 255) }, px);
    }

    [Fact]
    public void A_zero_size_grabs_the_whole_screen()
    {
        using var host = new HeadlessHost();
        var tex = ScreenGrabber.GrabScreen(null, 0, 0);
        Assert.Equal((Screen.width, Screen.height), (tex.width, tex.height));
        // The size comes from the last two arguments, hence a 30 by 40 texture.
        var part = ScreenGrabber.GrabScreen(null, 10, 20, 30, 40);
        Assert.Equal((30, 40), (part.width, part.height));
    }
}

public sealed class FitCameraTests
{
    [Fact]
    public void The_camera_frames_the_object_from_in_front_with_its_larger_half_extent()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("Box");
        // The half extents are 2, 1 and 3, and with the box centred at z = 5 it spans z from 2 to
        // 8.
        box.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(new System.Numerics.Vector3(4f, 2f, 6f));
        box.AddComponent<MeshRenderer>();
        box.transform.position = new System.Numerics.Vector3(10f, 1f, 5f);
        var cam = new GameObject("Cam").AddComponent<Camera>();

        ScreenGrabber.FitCameraToObject(cam, box, Screen.width / 2, Screen.height / 4);

        Assert.True(cam.orthographic);
        // The view size is given in pixels and ends up as a share of the screen: half the width
        // and a quarter of the height.
        Assert.Equal(new Rect(0f, 0f, 0.5f, 0.25f), cam.rect);
        // The larger of half the width, 2, and half the height, 1, is taken with a one percent
        // margin, giving 2.02. The half depth of 3 is larger still but does not count, as the
        // camera looks along z.
        Assert.Equal(1.01f * 2f, cam.orthographicSize, 3);
        var p = cam.transform.position;
        Assert.Equal((10f, 1f), (p.X, p.Y));
        Assert.True(p.Z < 5f - 3f, "the camera stands outside the box");
        Assert.True(cam.farClipPlane > 5f + 3f - p.Z, "the far plane lies past the box");
    }
}
