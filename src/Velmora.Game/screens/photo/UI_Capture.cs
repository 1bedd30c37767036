/*
 * Takes one still of the main camera's area as the screen opens and turns it into a JPG on
 * request. Start launches a coroutine that grabs the pixels at the end of the frame and only then
 * reveals the picture and buttons. SAVE writes the file and closes the screen, while SHARE writes
 * it at most once per opening, hands its path on and stays open. Both go through SavePicture,
 * which reaches the clock, folder, media scan and share call through Hooks. BuildTemplate lays out
 * the widgets and PicturesFolder finds the target directory.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The photo screen of the top bar's camera button: it grabs what the main camera shows, shows the
/// picture and lets the player save it as a JPG into the pictures folder or share it.
/// </summary>
public sealed class UI_Capture : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Capture);

    /// <summary>File name prefix and share subject.</summary>
    public static readonly string FILENAME = "Velmora";

    public const int JPG_QUALITY = 75;
    public const string SAVED_MESSAGE = "It has been saved.";
    /// <summary>
    /// Shown whenever SavePicture returns null, whatever the cause.
    /// </summary>
    public const string PERMISSION_MESSAGE = "You can store must accept the 'built-in memory contents modify/delete' permission.";
    public const string MIME_TYPE = "image/jpeg";

    public GameObject? UI_shadow, UI_action, UI_androidMenu;
    public UITexture? UI_picture;
    public GameObject? saveButton, shareButton, backButton;
    public GameObject?[] buttonHighlights = Array.Empty<GameObject?>();

    /// <summary>
    /// Owned by this screen: CapturePicture creates it, and a later capture or OnBack destroys it.
    /// It is null before the grab and after OnBack.
    /// </summary>
    [NonSerialized] Texture2D? capturedPicture;
    [NonSerialized] KeyCursor? _cursor;

    /// <summary>
    /// Static, so the path is not tied to one screen instance; Start has to clear it.
    /// </summary>
    static readonly RunLocal<string?> s_savedPath = new();

    /// <summary>The file written during the current opening, or null.</summary>
    public static string? savedPath
    {
        get => s_savedPath.Value;
        set => s_savedPath.Value = value;
    }

    /// <summary>What the screen asks of the rest of the game; tests replace them.</summary>
    internal static class Hooks
    {
        public static Func<DateTime> now = static () => DateTime.Now;
        public static Func<string> galleryFolder = PicturesFolder.Folder;
        public static Action<string> scanMediaFile = AndroidNativeBridge.ScanMediaFile;
        public static Action<string, string, string, string> shareImage = AndroidNativeBridge.ShareImage;

        /// <summary>
        /// Repeats the field initialisers above, so a changed default must be changed in both
        /// places.
        /// </summary>
        public static void Reset()
        {
            now = static () => DateTime.Now;
            galleryFolder = PicturesFolder.Folder;
            scanMediaFile = AndroidNativeBridge.ScanMediaFile;
            shareImage = AndroidNativeBridge.ShareImage;
        }
    }

    /// <summary>Opens the photo screen on the stack.</summary>
    public static UI_Capture? Show() => Show<UI_Capture>();

    /// <summary>The picture taken, once the end of the opening frame has passed.</summary>
    public Texture2D? picture => capturedPicture;

    public KeyCursor cursor => _cursor ??= BuildCursor();

    KeyCursor BuildCursor()
    {
        var c = new KeyCursor();
        // A missing highlight gives null instead of an index error, so all three entries are added
        // even with a short array.
        GameObject? H(int i) => i < buttonHighlights.Length ? buttonHighlights[i] : null;
        // The order must match buttonHighlights, which BuildTemplate fills as SAVE, SHARE, BACK.
        Action[] presses = { OnSaveClick, OnShareClick, OnBack };
        for (int i = 0; i < presses.Length; i++)
        {
            // The lambdas run after the loop and would all see its variable at 3, so each needs
            // its own copy. The middle entry keeps 1 and moves to 0 or 2.
            int at = i;
            c.Add(H(i), submit: presses[i], left: () => c.MoveTo(at - 1), right: () => c.MoveTo(at + 1));
        }
        return c;
    }

    public override void Awake()
    {
        base.Awake();
        SettingsWidgets.OnClick(saveButton, OnSaveClick);
        SettingsWidgets.OnClick(shareButton, OnShareClick);
        SettingsWidgets.OnClick(backButton, OnBack);
        // Builds the cursor now, from the highlights set at this moment; a later change to
        // buttonHighlights does not reach it.
        _ = cursor;
    }

    public override void Start()
    {
        base.Start();
        // Without this, SHARE would send the file of an earlier opening.
        savedPath = null;
        if (UI_androidMenu != null) UI_androidMenu.SetActive(true);
        // Drops a capture still waiting from an earlier start, so that only one runs.
        StopAllCoroutines();
        StartCoroutine(CapturePicture());
    }

    IEnumerator CapturePicture()
    {
        // The grab reads the finished frame, so it has to wait until everything is drawn.
        yield return new WaitForEndOfFrame();
        var cam = Camera.main;
        var view = cam != null ? cam.rect : new Rect(0f, 0f, 1f, 1f);
        int w = Screen.width, h = Screen.height;
        // The camera's rect is in fractions of the screen: a full rect at 1920 × 1080 gives 0, 0,
        // 1920, 1080. Casts round towards zero, and GrabScreen takes a side of 0 as the whole
        // screen side. The null camera makes every pixel opaque.
        var grabbed = ScreenGrabber.GrabScreen(null, (int)(view.x * w), (int)(view.y * h), (int)(view.width * w), (int)(view.height * h));
        if (capturedPicture != null) Destroy(capturedPicture);
        capturedPicture = grabbed;
        if (UI_picture != null) UI_picture.texture = grabbed;
        // Shade and buttons come on after the grab, which keeps them out of the picture.
        if (UI_shadow != null) UI_shadow.SetActive(true);
        if (UI_action != null) UI_action.SetActive(true);
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        cursor.Update();
    }

    /// <summary>The file name for a moment: the prefix, a space, the local date and time without path or drive separators, ".jpg".</summary>
    public static string FileNameAt(DateTime time, CultureInfo? culture = null)
    {
        // Slash and colon are replaced on every system, because the invalid set below differs
        // between systems and may lack the colon. A time of 14:05:09 becomes 14-05-09.
        var stamp = time.ToString(culture ?? CultureInfo.CurrentCulture).Replace('/', '-').Replace(':', '-');
        // Other characters a file name cannot hold on this system go the same way.
        foreach (var bad in Path.GetInvalidFileNameChars()) stamp = stamp.Replace(bad, '-');
        return FILENAME + " " + stamp + ".jpg";
    }

    /// <summary>Writes the picture into the pictures folder; its path, or null on any failure (logged).</summary>
    public string? SavePicture()
    {
        if (capturedPicture == null)
        {
            Debug.LogWarning("[UI_Capture] no picture has been taken yet");
            return null;
        }
        try
        {
            var folder = Hooks.galleryFolder();
            var path = System.IO.Path.Combine(folder, FileNameAt(Hooks.now()));
            Directory.CreateDirectory(folder);
            // The name comes from the clock alone, so two saves with the same stamp share a path
            // and the later one replaces the earlier.
            if (File.Exists(path)) File.Delete(path);
            JpgWriter.WriteJpg(capturedPicture, path, JPG_QUALITY);
            Hooks.scanMediaFile(path);
            // Success is judged by the file being there, so a writer that fails without throwing
            // still yields null.
            return File.Exists(path) ? path : null;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[UI_Capture] the picture could not be saved: " + e.Message);
            return null;
        }
    }

    public void OnSaveClick()
    {
        // Must come before OnBack, which destroys the picture.
        var path = SavePicture();
        UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, path != null ? SAVED_MESSAGE : PERMISSION_MESSAGE, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
        OnBack();
    }

    public void OnShareClick()
    {
        // A path is kept for further presses, which reuse the file; after a failure it stays null
        // and the next press tries again.
        if (savedPath == null) savedPath = SavePicture();
        if (savedPath != null) Hooks.shareImage(FILENAME, FILENAME, savedPath, MIME_TYPE);
        else UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, PERMISSION_MESSAGE, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
    }

    public override void OnBack()
    {
        base.OnBack();
        if (capturedPicture != null)
        {
            // The widget lets go of the texture before it is destroyed.
            if (UI_picture != null) UI_picture.texture = null;
            Destroy(capturedPicture);
            capturedPicture = null;
        }
        Close();
    }

    // ---- the template ----

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_Capture>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var atlas = GameAtlas.Atlas;

        var shadow = UIScreenBuilder.Group(panel, "UI_shadow");
        UIScreenBuilder.StretchedSprite(shadow.transform, "Shade", atlas, "White", new Color(0f, 0f, 0f, 0.7f), depth: 0);
        shadow.SetActive(false);

        var action = UIScreenBuilder.Group(panel, "UI_action");
        // Centred on the same point as the picture and one depth below it, it shows as a border of
        // 8 units at the sides and 12 above and below.
        var frame = UIScreenBuilder.Sprite(action.transform, "Frame", atlas, "White", new Vector2(1296, 744), Color.white, new Vector2(0, 60), depth: 1);
        frame.raycastTarget = false;
        var pic = UIScreenBuilder.Child(action.transform, "UI_picture").AddComponent<UITexture>();
        pic.depth = 2;
        pic.SetDimensions(1280, 720);
        pic.rectTransform.anchoredPosition = new Vector2(0, 60);

        var highlights = new GameObject?[3];
        string[] names = { "SAVE", "SHARE", "BACK" };
        var buttons = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -420, 0 and 420; with buttons 360 wide that leaves gaps of 60, and
            // each highlight reaches 10 past its button on every side.
            var at = new Vector2(-420 + i * 420, -390);
            buttons[i] = SettingsWidgets.Button(action.transform, names[i] + " Button", names[i], at, new Vector2(360, 100), out _, out _);
            highlights[i] = SettingsWidgets.Highlight(action.transform, "Highlight " + i, at, new Vector2(380, 120));
        }
        action.SetActive(false);

        // The phone's system menu strip; on the desktop it only holds the screen's title.
        var menu = UIScreenBuilder.Group(panel, "UI_androidMenu");
        UIScreenBuilder.Anchor(UIScreenBuilder.Label(menu.transform, "Title", "PHOTO", 40, Color.white, depth: 5, style: FontStyle.Bold), new Vector2(0.5f, 1f), new Vector2(0, -50));
        menu.SetActive(false);

        screen.UI_shadow = shadow;
        screen.UI_action = action;
        screen.UI_picture = pic;
        screen.UI_androidMenu = menu;
        screen.saveButton = buttons[0];
        screen.shareButton = buttons[1];
        screen.backButton = buttons[2];
        screen.buttonHighlights = highlights;
        return UIScreenBuilder.Finish(screen);
    }
}

/// <summary>The desktop's gallery: the pictures folder that F12 screenshots use, folder "Velmora".</summary>
public static class PicturesFolder
{
    /// <summary>
    /// The environment variable wins, then the user-dirs file, then "Pictures" in the home folder.
    /// A blank or relative result from the first two also ends in that last choice.
    /// </summary>
    public static string Folder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures)) pictures = FromUserDirs(home);
        if (string.IsNullOrWhiteSpace(pictures) || !System.IO.Path.IsPathRooted(pictures)) pictures = System.IO.Path.Combine(home, "Pictures");
        return System.IO.Path.Combine(pictures, "Velmora");
    }

    /// <summary>
    /// The first matching line decides. Null means no file, no such line or a read error, and
    /// Folder then falls back.
    /// </summary>
    static string? FromUserDirs(string home)
    {
        try
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrWhiteSpace(config)) config = System.IO.Path.Combine(home, ".config");
            var file = System.IO.Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadLines(file))
            {
                var l = line.Trim();
                if (!l.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                // Strips the quotes and expands only $HOME: "$HOME/Pics" with home /home/u gives
                // /home/u/Pics.
                return l["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
