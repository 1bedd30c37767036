/*
 * Shows the player's profile and ties its copy, restart and back actions to both pointer clicks
 * and a KeyCursor. BuildTemplate makes the widgets and fills the public fields; on the live screen
 * Awake hooks up the buttons, builds the cursor and fills the labels once. From then on Update
 * calls RefreshInfo, which compares the game's data with what was last shown and rewrites only
 * what differs. The restart goes through Hooks, so it can be replaced without touching the button
 * or the keyboard row.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Puts text on the system clipboard.</summary>
public static class ClipboardHelper
{
    public static void CopyText(string text)
    {
        // An exception from the clipboard ends here as a warning, so the caller carries on with
        // its next statement and gets no sign of the failure.
        try { Clipboard.text = text; }
        catch (Exception e) { Debug.LogWarning("[ClipboardHelper] the clipboard did not take the text: " + e.Message); }
    }
}

/// <summary>
/// The player's profile card: name, device ID, level, mileage (in the chosen unit) and experience,
/// kept current every frame; a button copies the ID for support requests, another restarts the
/// game through the start scene.
/// </summary>
public sealed class UI_User : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_User);
    public const string ID_PREFIX = "Velmora ID: ";
    public const string COPIED_MESSAGE = "ID has been copied.";

    public UILabel? UI_userName, UI_ID, UI_level, UI_mileage, UI_experience;
    public GameObject? copyButton, loginoutButton, backButton;
    public GameObject?[] rowHighlights = Array.Empty<GameObject?>();

    /// <summary>
    /// -1 means nothing has been shown yet: a level of 0 or more differs from it, so the first
    /// RefreshInfo writes the label. The mileage and experience fields start the same way.
    /// </summary>
    [NonSerialized] int displayedLevel = -1;
    /// <summary>
    /// The mileage in the chosen unit, in whole numbers; displayedMileage holds the one the label
    /// was last built for.
    /// </summary>
    [NonSerialized] int mileageValue = -1;
    [NonSerialized] int displayedMileage = -1;
    [NonSerialized] int displayedExperience = -1;
    /// <summary>
    /// Kept as an int rather than the enum so that -1 can stand for no unit shown yet.
    /// </summary>
    [NonSerialized] int displayedSpeedUnit = -1;
    [NonSerialized] KeyCursor? _cursor;

    /// <summary>What the screen asks of other parts of the game; tests replace them.</summary>
    internal static class Hooks
    {
        /// <summary>
        /// Read at the moment of the click, so a replacement takes effect even on a screen that is
        /// already open.
        /// </summary>
        public static Action restartGame = Restart;

        public static void Reset()
        {
            restartGame = Restart;
        }

        static void Restart() => GameData.instance.RestartGame(true, true, true);
    }

    /// <summary>Opens the user screen on the stack.</summary>
    public static UI_User? Show() => Show<UI_User>();

    /// <summary>The keyboard rows: copy ID, log in/out, back.</summary>
    public KeyCursor cursor => _cursor ??= BuildCursor();

    KeyCursor BuildCursor()
    {
        var c = new KeyCursor();
        // Gives null past the end of the array, so a screen with few or no highlights still gets
        // its three keyboard actions instead of an index error.
        GameObject? H(int i) => i < rowHighlights.Length ? rowHighlights[i] : null;
        // The order here must match the highlights BuildTemplate stores: 0 copy, 1 log out, 2
        // back.
        c.Add(H(0), submit: UI_OnIDCopyClick);
        c.Add(H(1), submit: UI_OnLoginoutClick);
        c.Add(H(2), submit: OnBack);
        return c;
    }

    public override void Awake()
    {
        base.Awake();
        SettingsWidgets.OnClick(copyButton, UI_OnIDCopyClick);
        SettingsWidgets.OnClick(loginoutButton, UI_OnLoginoutClick);
        SettingsWidgets.OnClick(backButton, OnBack);
        // Reading the property builds the cursor now instead of on the first focused frame.
        _ = cursor;
        RefreshInfo();
    }

    public override void Update()
    {
        base.Update();
        RefreshInfo();
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        // Keys are handled in the focus callback, while the labels are refreshed from Update.
        cursor.Update();
    }

    /// <summary>Brings the labels up to date; texts are only rebuilt for values that changed.</summary>
    public void RefreshInfo()
    {
        var data = GameData.instance;
        SetIfChanged(UI_userName, GameData.userName);
        SetIfChanged(UI_ID, GameData.deviceUniqueID);

        int level = data.level.value;
        if (level != displayedLevel)
        {
            displayedLevel = level;
            // The invariant culture fixes the separators whatever the system language: 12345 shows
            // as "12,345".
            if (UI_level != null) UI_level.text = level.ToString("N0", CultureInfo.InvariantCulture);
        }

        var unit = GameSetting.instance.speedUnit;
        // A new unit must redraw the mileage even if its number stays the same: 0 km is also 0
        // miles, so without this reset the old unit's text would remain.
        if ((int)unit != displayedSpeedUnit)
        {
            displayedSpeedUnit = (int)unit;
            displayedMileage = -1;
        }
        int mileage = data.mileage.value;
        var env = GameEnvironment.instance;
        // The cast drops the fraction, so in miles the label is rebuilt only when a whole mile is
        // reached: 10 km and 11 km both give 6, 12 km gives 7.
        mileageValue = unit == GameSetting.SpeedUnit.MPH ? (int)env.KilometerToMile(mileage) : mileage;
        if (mileageValue != displayedMileage)
        {
            displayedMileage = mileageValue;
            // The text is made from the stored mileage, not from mileageValue, which only decides
            // when to rebuild.
            if (UI_mileage != null) UI_mileage.text = env.GetDistanceText(mileage, 1000f, true);
        }

        int experience = data.experience.value;
        if (experience != displayedExperience)
        {
            displayedExperience = experience;
            if (UI_experience != null) UI_experience.text = experience.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    static void SetIfChanged(UILabel? label, string text)
    {
        // Compares with the label's own text, so these two labels need no remembered value and are
        // not assigned again each frame.
        if (label != null && !string.Equals(label.text, text, StringComparison.Ordinal)) label.text = text;
    }

    /// <summary>The text the copy button puts on the clipboard.</summary>
    public static string CopyTextOf(string? deviceId) => ID_PREFIX + (string.IsNullOrEmpty(deviceId) ? "none" : deviceId);

    public void UI_OnIDCopyClick()
    {
        // A null or empty ID is copied as "none" after the prefix, so the text is never the prefix
        // alone.
        ClipboardHelper.CopyText(CopyTextOf(GameData.deviceUniqueID));
        UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, COPIED_MESSAGE, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
    }

    /// <summary>Signs out, saves and starts again from the start scene.</summary>
    public void UI_OnLoginoutClick() => Hooks.restartGame();

    /// <summary>
    /// The back button and the third keyboard row both end here.
    /// </summary>
    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    // ---- the template ----

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_User>();
        var panel = SettingsWidgets.Frame(screen, "PLAYER", new Vector2(1100, 820));
        string[] captions = { "NAME", "ID", "LEVEL", "MILEAGE", "EXPERIENCE" };
        var values = new UILabel[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // Rows run downward in steps of 80, from 230 for NAME to -90 for EXPERIENCE, which
            // stays above the first buttons at -200.
            float y = 230 - i * 80;
            // A pivot change keeps the label where it stands: the left edge is placed after it.
            var c = UIScreenBuilder.Label(panel, captions[i] + " Caption", captions[i], 34, SettingsWidgets.Pale, default, depth: 6, FontStyle.Bold);
            c.pivot = UIWidget.Pivot.Left;
            c.rectTransform.anchoredPosition = new Vector2(-480, y);
            // Starts empty because RefreshInfo supplies the text. The ID (i == 1) is set at 24
            // instead of 34, so a long one takes less width.
            var v = UIScreenBuilder.Label(panel, captions[i] + " Value", "", i == 1 ? 24 : 34, Color.white, default, depth: 6);
            v.pivot = UIWidget.Pivot.Left;
            v.rectTransform.anchoredPosition = new Vector2(-180, y);
            values[i] = v;
        }
        // These indexes follow the order of captions; moving a caption means moving its line here
        // too.
        screen.UI_userName = values[0];
        screen.UI_ID = values[1];
        screen.UI_level = values[2];
        screen.UI_mileage = values[3];
        screen.UI_experience = values[4];

        var highlights = new GameObject?[3];
        screen.copyButton = SettingsWidgets.Button(panel, "Copy Button", "COPY ID", new Vector2(-260, -200), new Vector2(380, 90), out _, out _);
        // Each highlight is 20 larger than its button both ways, so a rim of 10 shows around it.
        highlights[0] = SettingsWidgets.Highlight(panel, "Row 0", new Vector2(-260, -200), new Vector2(400, 110));
        screen.loginoutButton = SettingsWidgets.Button(panel, "Login Button", "LOG OUT", new Vector2(260, -200), new Vector2(380, 90), out _, out _);
        highlights[1] = SettingsWidgets.Highlight(panel, "Row 1", new Vector2(260, -200), new Vector2(400, 110));
        screen.backButton = SettingsWidgets.Button(panel, "Back Button", "BACK", new Vector2(0, -320), new Vector2(360, 90), out _, out _);
        highlights[2] = SettingsWidgets.Highlight(panel, "Row 2", new Vector2(0, -320), new Vector2(380, 110));
        screen.rowHighlights = highlights;
        return UIScreenBuilder.Finish(screen);
    }
}

/// <summary>Registers the templates of the settings, country and user screens.</summary>
public static class SettingsScreens
{
    public static void Register()
    {
        // Each asset name is paired with the method that builds its template, not with a finished
        // object.
        Templates.Register(UI_Setting.ASSET, UI_Setting.BuildTemplate);
        Templates.Register(UI_SelectCountry.ASSET, UI_SelectCountry.BuildTemplate);
        Templates.Register(UI_User.ASSET, UI_User.BuildTemplate);
    }
}
