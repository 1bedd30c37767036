/*
 * Builds the widget tree of the settings screen in code and stores each widget the screen needs
 * later in a field of UI_Setting. BuildTemplate makes the frame, the tab buttons and one empty
 * panel per tab, then hands each panel to its own Build method. The builders share one highlights
 * array, in which each fills the slots of its own ROW_ constants, and BuildTemplate gives it to
 * the screen at the end. No click handlers are attached here: Awake connects the stored buttons
 * and sliders, so a widget left out of its field is drawn but does nothing. Array positions carry
 * meaning, because handlers and stored settings are matched to widgets by index.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class UI_Setting
{
    /// <summary>
    /// The x where row captions begin. It is a left edge and not a centre, because Caption sets a
    /// left pivot.
    /// </summary>
    const float LEFT = -520f;

    /// <summary>The screen: a card with five tabs along the top, one panel each, and the back button.</summary>
    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_Setting>();
        var panel = SettingsWidgets.Frame(screen, "SETTINGS", new Vector2(1500, 980));
        // One slot per keyboard row, indexed by the ROW_ constants. A slot that no builder fills
        // stays null, which the element type allows.
        var highlights = new GameObject?[ROW_COUNT];

        // The order is a contract: index i must agree with the TAB_ constants used below and with
        // the handler list in Awake (display, controller, audio, user, credits). Reordering only
        // the names would put a caption over another tab's panel.
        string[] tabNames = { "DISPLAY", "CONTROLS", "AUDIO", "USER", "CREDITS" };
        screen.tabButtons = new GameObject?[tabNames.Length];
        screen.tabImages = new UISprite?[tabNames.Length];
        screen.tabLabels = new UILabel?[tabNames.Length];
        screen.UI_insides = new GameObject?[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            // Steps of 280 from -560 give centres at -560, -280, 0, 280 and 560, so five tabs sit
            // symmetrically in the card; a sixth would need a new start and step. The background
            // and label are kept beside the button so that a tab's look can be changed later.
            screen.tabButtons[i] = SettingsWidgets.Button(panel, "Tab " + tabNames[i], tabNames[i], new Vector2(-560 + i * 280, 330), new Vector2(260, 76), out var bg, out var label);
            label.fontSize = 30;
            screen.tabImages[i] = bg;
            screen.tabLabels[i] = label;
            var inside = UIScreenBuilder.Child(panel, "Inside " + tabNames[i]);
            screen.UI_insides[i] = inside;
        }
        highlights[ROW_TABS] = SettingsWidgets.Highlight(panel, "Row Tabs", new Vector2(0, 330), new Vector2(1420, 100));

        // The panels must exist before this point: the null-forgiving marks rely on the loop above
        // having filled each TAB_ index.
        BuildDisplay(screen, screen.UI_insides[TAB_DISPLAY]!.transform, highlights);
        BuildController(screen, screen.UI_insides[TAB_CONTROLLER]!.transform, highlights);
        BuildAudio(screen, screen.UI_insides[TAB_AUDIO]!.transform, highlights);
        BuildUser(screen, screen.UI_insides[TAB_USER]!.transform, highlights);
        BuildCredits(screen, screen.UI_insides[TAB_CREDITS]!.transform, highlights);

        screen.backButton = SettingsWidgets.Button(panel, "Back Button", "BACK", new Vector2(0, -380), new Vector2(360, 90), out _, out _);
        highlights[ROW_BACK] = SettingsWidgets.Highlight(panel, "Row Back", new Vector2(0, -380), new Vector2(380, 110));

        // This label doubles as the hidden tap target. The hit box takes its extent from the label
        // through fitTo, and Awake connects cheatArea to OnClickCheat.
        var version = UIScreenBuilder.Label(panel, "Version", "VELMORA", 26, new Color(1f, 1f, 1f, 0.4f), new Vector2(620, -450), depth: 6);
        version.gameObject.AddComponent<UIHitBox>().fitTo = version;
        screen.cheatArea = version.gameObject;
        screen.rowHighlights = highlights;
        return UIScreenBuilder.Finish(screen);
    }

    static UILabel Caption(Transform parent, string name, string text, float y, float x = LEFT)
    {
        var l = UIScreenBuilder.Label(parent, name, text, 38, SettingsWidgets.Pale, new Vector2(x, y), depth: 6, FontStyle.Bold);
        // With the pivot on the left, captions of different lengths start at the same x instead of
        // being centred on it.
        l.pivot = UIWidget.Pivot.Left;
        return l;
    }

    // A row of boxes that read as one choice: painted chosen or not, optionally clickable.
    static UISprite[] Choices(Transform parent, string name, string[] texts, float y, Vector2 size, out UILabel[] labels, out GameObject[] buttons, float firstX = -110f, float step = 280f)
    {
        // The three arrays run in parallel: index i is the same choice in images, labels and
        // buttons. With the default start and step, three boxes land at x -110, 170 and 450, so
        // boxes 260 wide keep a gap of 20.
        var images = new UISprite[texts.Length];
        labels = new UILabel[texts.Length];
        buttons = new GameObject[texts.Length];
        for (int i = 0; i < texts.Length; i++)
            buttons[i] = SettingsWidgets.Button(parent, name + " " + texts[i], texts[i], new Vector2(firstX + i * step, y), size, out images[i], out labels[i]);
        return images;
    }

    static void BuildDisplay(UI_Setting screen, Transform p, GameObject?[] highlights)
    {
        Caption(p, "Graphics Caption", "GRAPHICS", 190);
        // The buttons are discarded because Awake finds them again from the images: ButtonOf
        // climbs to the parent that carries the hit box. Keep each image a direct child of its
        // button, or the click would be attached to the image itself.
        var images = Choices(p, "Graphic", new[] { "LOW", "MEDIUM", "HIGH" }, 190, new Vector2(260, 80), out var labels, out _);
        screen.imgGraphicLow = images[0];
        screen.imgGraphicMedium = images[1];
        screen.imgGraphicHigh = images[2];
        screen.textGraphicLow = labels[0];
        screen.textGraphicMedium = labels[1];
        screen.textGraphicHigh = labels[2];
        highlights[ROW_GRAPHICS] = SettingsWidgets.Highlight(p, "Row Graphics", new Vector2(0, 190), new Vector2(1380, 100));

        // The speed unit follows the language (the user tab): shown here, chosen there.
        Caption(p, "Speed Caption", "SPEED UNIT", 70);
        screen.UI_speedUnit = Choices(p, "Speed", new[] { "KPH", "MPH" }, 70, new Vector2(260, 80), out var units, out var unitButtons);
        screen.speedUnitLabels = units;
        // These boxes only display the unit, so their hit boxes are turned off. The null-forgiving
        // mark needs each button to carry a UIHitBox; without one this line throws.
        foreach (var b in unitButtons) b.GetComponent<UIHitBox>()!.enabled = false;
    }

    static void BuildController(UI_Setting screen, Transform p, GameObject?[] highlights)
    {
        var atlas = GameAtlas.Atlas;
        Caption(p, "Controls Caption", "CONTROLS", 190);
        // Position is the number passed to OnClickController: 0 stores Button, 1 Accelerometer1
        // and 2 Accelerometer2.
        string[] schemes = { "BUTTONS", "TILT 1", "TILT 2" };
        var buttons = new ControllerButton[3];
        for (int i = 0; i < 3; i++)
        {
            var go = SettingsWidgets.Button(p, "Controller " + (i + 1), schemes[i], new Vector2(-110 + i * 280, 190), new Vector2(260, 80), out var bg, out _);
            // Set once, since SetSelect never repaints the background; selection shows only
            // through the two outlines and the scale.
            bg.color = nonSelectColor;
            // Both outlines have the same size and place, and SetSelect activates one and
            // deactivates the other.
            var sel = UIScreenBuilder.Sprite(go.GetComponent<RectTransform>()!, "Selected", atlas, "Frame Outline", new Vector2(260, 80), selectColor, default, 12, UISprite.Type.Sliced);
            var unsel = UIScreenBuilder.Sprite(go.GetComponent<RectTransform>()!, "Unselected", atlas, "Frame Outline", new Vector2(260, 80), new Color(1f, 1f, 1f, 0.25f), default, 12, UISprite.Type.Sliced);
            var b = go.AddComponent<ControllerButton>();
            b.selectGO = sel.gameObject;
            b.unSelectGO = unsel.gameObject;
            b.cachedTransform = go.transform;
            // Matches the initial selected value of false. It matters when a touch scheme is
            // stored, because LoadSetting then selects none of the three and this starting look
            // stays.
            sel.gameObject.SetActive(false);
            buttons[i] = b;
        }
        screen.imgController1 = buttons[0];
        screen.imgController2 = buttons[1];
        screen.imgController3 = buttons[2];
        highlights[ROW_SCHEME] = SettingsWidgets.Highlight(p, "Row Scheme", new Vector2(0, 190), new Vector2(1380, 100));

        // The rows hang from a holder so the reverse row's two heights read as in the layout tables.
        var rows = UIScreenBuilder.Child(p, "Rows").transform;
        // Row heights below are relative to this holder: -181.8 ends up at 48.2 in the tab and
        // -284.8 at -54.8.
        rows.localPosition = new Vector3(0f, 230f, 0f);
        // Index i also picks the change handler in Awake: 0 and 1 are steering and throttle for
        // the button scheme, 2 and 3 the same for touch, and 4 is tilt. Names, heights and
        // handlers must keep one order.
        string[] names = { "STEERING", "THROTTLE", "STEERING", "THROTTLE", "TILT" };
        // Rows 0, 2 and 4 share one height, as do 1 and 3, so rows of different schemes lie on top
        // of each other and are readable only when one scheme's rows are active.
        float[] rowY = { -181.8f, -284.8f, -181.8f, -284.8f, -181.8f };
        screen.sensitivityRows = new GameObject?[names.Length];
        screen.sensitivitySliders = new UISlider?[names.Length];
        screen.sensitivityLabels = new UILabel?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var row = UIScreenBuilder.Child(rows, "Sensitivity " + i);
            row.transform.localPosition = new Vector3(0f, rowY[i], 0f);
            Caption(row.transform, "Caption", names[i], 0);
            screen.sensitivitySliders[i] = SettingsWidgets.Slider(row.GetComponent<RectTransform>()!, "Slider", new Vector2(-30, 0), 420);
            screen.sensitivityLabels[i] = UIScreenBuilder.Label(row.GetComponent<RectTransform>()!, "Value", "6", 38, Color.white, new Vector2(240, 0), depth: 6, FontStyle.Bold);
            // The five rows take consecutive slots from ROW_SENSITIVITY, so no other ROW_ constant
            // may fall in that range. The box spans x -610 to 290 and stays clear of the device
            // pictures, whose bodies begin at 420.
            highlights[ROW_SENSITIVITY + i] = SettingsWidgets.Highlight(row.GetComponent<RectTransform>()!, "Row Sensitivity", new Vector2(-160, 0), new Vector2(900, 96));
            screen.sensitivityRows[i] = row;
        }

        var reverse = UIScreenBuilder.Child(rows, "Reverse Row");
        reverse.transform.localPosition = new Vector3(0f, REVERSE_ROW_Y_TWO, 0f);
        Caption(reverse.transform, "Caption", "STEERING SIDE", 0);
        // Narrower boxes with their own start and step: centres at -60 and 210, again with a gap
        // of 20. Awake passes a button's index on as the choice, 0 for normal and 1 for reversed.
        screen.UI_controllerReverse = Choices(reverse.transform, "Reverse", new[] { "NORMAL", "REVERSED" }, 0, new Vector2(250, 76), out var revLabels, out var revButtons, firstX: -60f, step: 270f);
        screen.controllerReverseLabels = revLabels;
        screen.controllerReverseButtons = revButtons;
        highlights[ROW_REVERSE] = SettingsWidgets.Highlight(reverse.GetComponent<RectTransform>()!, "Row Reverse", new Vector2(-160, 0), new Vector2(900, 96));
        // The whole row is kept, not just its buttons, so that caption, boxes and highlight move
        // together when its height changes.
        screen.reverseRow = reverse;

        BuildPictures(screen, p);
    }

    // Two touch pads and a tilted device on the right: their arrows shrink as the sensitivity grows.
    static void BuildPictures(UI_Setting screen, Transform p)
    {
        var atlas = GameAtlas.Atlas;
        var frame = UIColors.FromBytes(40, 52, 90);
        var arrow = SettingsWidgets.Accent;
        // Makes one device picture under the tab panel and returns its transform, to which the
        // caller adds arrows. Body, grip and arrows use depths 7, 8 and 9 to stack in that order.
        Transform Device(string name, Vector2 at)
        {
            var d = UIScreenBuilder.Child(p, name).transform;
            d.localPosition = new Vector3(at.X, at.Y, 0f);
            UIScreenBuilder.Sprite(d.GetComponent<RectTransform>()!, "Body", atlas, "Frame", new Vector2(240, 130), frame, default, 7, UISprite.Type.Sliced);
            UIScreenBuilder.Sprite(d.GetComponent<RectTransform>()!, "Grip", atlas, "Circle", new Vector2(26, 26), SettingsWidgets.Pale, new Vector2(-95, 0), 8);
            return d;
        }
        var padA = Device("Touch Picture 1", new Vector2(540, 60));
        var padB = Device("Touch Picture 2", new Vector2(540, -110));
        // The arrow's length is its width, starting at the full TOUCH_HANDLE_ARROW; its thickness
        // is 10.
        var handleA = UIScreenBuilder.Sprite(padA.GetComponent<RectTransform>()!, "Handle Arrow", atlas, "White", new Vector2(TOUCH_HANDLE_ARROW, 10), arrow, new Vector2(-30, -30), 9);
        var handleB = UIScreenBuilder.Sprite(padB.GetComponent<RectTransform>()!, "Handle Arrow", atlas, "White", new Vector2(TOUCH_HANDLE_ARROW, 10), arrow, new Vector2(-30, 0), 9);
        var accel = UIScreenBuilder.Sprite(padA.GetComponent<RectTransform>()!, "Accelerator Arrow", atlas, "White", new Vector2(TOUCH_ACCELERATOR_ARROW, 10), arrow, new Vector2(60, 30), 9);
        // Index 0 is the upper pad and index 1 the lower in both arrays. Only the upper pad has an
        // accelerator arrow, hence a single field for it.
        screen.controllerPictures = new[] { padA, padB };
        screen.touchHandleArrows = new[] { handleA, handleB };
        screen.touchAcceleratorArrow = accel;

        // Centred between the pads and overlapping both (y -85 to 45 against -5 to 125 and -175 to
        // -45), so it is meant to be seen in their place, not beside them.
        var tilt = Device("Tilt Picture", new Vector2(540, -20));
        var arrows = new UISprite?[4];
        for (int i = 0; i < 4; i++)
        {
            // The first two arrows go left and the last two right, with even indexes on top: 0 is
            // (-150, 40), 1 (-150, -40), 2 (150, 40) and 3 (150, -40).
            float x = i < 2 ? -150f : 150f, y = i % 2 == 0 ? 40f : -40f;
            // These arrows stand upright, so their length is the height, unlike the pad arrows,
            // whose length is the width.
            arrows[i] = UIScreenBuilder.Sprite(tilt.GetComponent<RectTransform>()!, "Tilt Arrow " + i, atlas, "White", new Vector2(10, TILT_ARROW), arrow, new Vector2(x, y), 9);
        }
        screen.tiltArrows = arrows;
        screen.tiltPicture = tilt;
    }

    static void BuildAudio(UI_Setting screen, Transform p, GameObject?[] highlights)
    {
        Caption(p, "Music Caption", "MUSIC", 190);
        screen.sliderMusic = SettingsWidgets.Slider(p.GetComponent<RectTransform>()!, "Music Slider", new Vector2(40, 190), 620);
        // The starting text is replaced when LoadSetting writes the stored volume through
        // PercentText.
        screen.textMusicVolume = UIScreenBuilder.Label(p.GetComponent<RectTransform>()!, "Music Volume", "100%", 38, Color.white, new Vector2(470, 190), depth: 6, FontStyle.Bold);
        highlights[ROW_MUSIC] = SettingsWidgets.Highlight(p.GetComponent<RectTransform>()!, "Row Music", new Vector2(0, 190), new Vector2(1380, 90));
        Caption(p, "Effect Caption", "EFFECTS", 70);
        screen.sliderSFX = SettingsWidgets.Slider(p.GetComponent<RectTransform>()!, "Effect Slider", new Vector2(40, 70), 620);
        screen.textSoundVolume = UIScreenBuilder.Label(p.GetComponent<RectTransform>()!, "Effect Volume", "100%", 38, Color.white, new Vector2(470, 70), depth: 6, FontStyle.Bold);
        highlights[ROW_EFFECTS] = SettingsWidgets.Highlight(p.GetComponent<RectTransform>()!, "Row Effects", new Vector2(0, 70), new Vector2(1380, 90));
        // Second names for the same two sliders. Awake adds a listener through each name, so one
        // change runs two handlers; a replaced slider must be assigned to both fields.
        screen.UI_BGM = screen.sliderMusic;
        screen.UI_effect = screen.sliderSFX;
    }

    static void BuildUser(UI_Setting screen, Transform p, GameObject?[] highlights)
    {
        var atlas = GameAtlas.Atlas;
        var rt = p.GetComponent<RectTransform>()!;
        Caption(p, "Country Caption", "COUNTRY", 190);
        var flag = UIScreenBuilder.Sprite(rt, "Flag", atlas, "Circle", new Vector2(70, 70), Color.white, new Vector2(-200, 190), depth: 8);
        // The component sits on the flag's own object and is given its sprite. LoadSetting and the
        // callback of the country screen then call Set with the stored country.
        screen.UI_flag = flag.gameObject.AddComponent<FlagPicture>();
        screen.UI_flag.sprite = flag;
        screen.flagButton = SettingsWidgets.Button(rt, "Flag Button", "CHANGE", new Vector2(30, 190), new Vector2(240, 80), out _, out _);
        highlights[ROW_COUNTRY] = SettingsWidgets.Highlight(rt, "Row Country", new Vector2(0, 190), new Vector2(1380, 100));

        Caption(p, "Language Caption", "LANGUAGE", 70);
        // Awake connects this arrow to StepLanguage(-1) and the other to StepLanguage(1). The list
        // wraps, so going back from index 0 of 4 languages leads to index 3.
        screen.languagePrev = SettingsWidgets.Button(rt, "Language Prev", "<", new Vector2(-180, 70), new Vector2(70, 80), out _, out _);
        // Starts empty; ShowLanguage fills in the language's showText, or the stored language
        // value when there is no such text.
        screen.languageLabel = UIScreenBuilder.Label(rt, "Language", "", 32, Color.white, new Vector2(90, 82), depth: 6, FontStyle.Bold);
        // A small line under the language name, written by ShowLanguage. It is separate from
        // speedUnitLabels, the captions of the two boxes on the display tab.
        screen.speedUnitLabel = UIScreenBuilder.Label(rt, "Speed Unit", "KPH", 22, SettingsWidgets.Pale, new Vector2(90, 44), depth: 6);
        screen.languageNext = SettingsWidgets.Button(rt, "Language Next", ">", new Vector2(360, 70), new Vector2(70, 80), out _, out _);
        highlights[ROW_LANGUAGE] = SettingsWidgets.Highlight(rt, "Row Language", new Vector2(0, 70), new Vector2(1380, 100));
    }

    static void BuildCredits(UI_Setting screen, Transform p, GameObject?[] highlights)
    {
        var rt = p.GetComponent<RectTransform>()!;
        var title = UIScreenBuilder.Label(rt, "Credits Title", "VELMORA", 54, Color.white, new Vector2(0, 200), depth: 6, FontStyle.Bold);
        title.spacingX = 6;
        UIScreenBuilder.Label(rt, "Credits Text", "A motorbike racing game, made by its own small team.", 30, SettingsWidgets.Pale, new Vector2(0, 120), depth: 6);
        // The three link buttons share one height, yet each has its own ROW_ slot and highlight.
        // Centres 420 apart with highlights 420 wide make the highlights meet without overlapping.
        // A click with no configured address only logs a warning.
        screen.privacyButton = SettingsWidgets.Button(rt, "Privacy Button", "PRIVACY POLICY", new Vector2(-420, -20), new Vector2(400, 80), out _, out _);
        highlights[ROW_PRIVACY] = SettingsWidgets.Highlight(rt, "Row Privacy", new Vector2(-420, -20), new Vector2(420, 100));
        screen.helpButton = SettingsWidgets.Button(rt, "Help Button", "HELP MAIL", new Vector2(0, -20), new Vector2(400, 80), out _, out _);
        highlights[ROW_HELP] = SettingsWidgets.Highlight(rt, "Row Help", new Vector2(0, -20), new Vector2(420, 100));
        screen.socialButton = SettingsWidgets.Button(rt, "Social Button", "COMMUNITY", new Vector2(420, -20), new Vector2(400, 80), out _, out _);
        highlights[ROW_SOCIAL] = SettingsWidgets.Highlight(rt, "Row Social", new Vector2(420, -20), new Vector2(420, 100));
    }
}
