/*
 * Shows framed dialogs and reports what the player pressed. The Show helpers all end in Show,
 * which gets a popup and hands it to Fill; Fill writes the texts, colours and callback and records
 * the used slots in activeButtons. Start then runs Layout, which measures what Fill wrote, and
 * selects the first active button. Presses arrive through UI_OnButtonClick, the back key and the
 * auto-close through OnBack, and both pass a name to onButton, so closing is the callback's job.
 * BuildTemplate sets the object names, component order and widget links that the other methods
 * depend on.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A framed dialog with a title, a text and up to three buttons, laid out on its first frame to fit
/// its text. Every show makes a new popup on top of the others. The callback gets the popup and
/// the name of the pressed control: "1" for the first button, "2" for the second, "Close" for the
/// close control, the back key and the auto-close. Enter (gamepad A) presses the first button.
/// </summary>
public sealed class UI_Popup : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Popup);

    /// <summary>The title every caller passes.</summary>
    public const string DEFAULT_TITLE = "VELMORA";

    public const float DEFAULT_AUTO_CLOSE_TIME = 5f;

    public static readonly Color DEFAULT_BUTTON_COLOR = UIColors.FromBytes(255, 255, 255, 240);
    /// <summary>
    /// Works as a marker as well as a colour: Fill compares a button's colour with it and, on an
    /// exact match, swaps the sprite instead of tinting it.
    /// </summary>
    public static readonly Color DEFAULT_BUTTON_HIGHLIGHT1_COLOR = UIColors.FromBytes(255, 181, 0, 255);
    public static readonly Color DEFAULT_BUTTON_HIGHLIGHT2_COLOR = UIColors.FromBytes(73, 210, 255, 240);
    public static readonly Color DEFAULT_BUTTON_HIGHLIGHT3_COLOR = UIColors.FromBytes(95, 190, 10, 240);
    public static readonly Color DEFAULT_BUTTON_LABLE_BLACK_COLOR = UIColors.FromBytes(0, 0, 0, 179);
    public static readonly Color DEFAULT_BUTTON_LABLE_WHITE_COLOR = UIColors.FromBytes(255, 255, 255, 240);

    /// <summary>The face a button takes instead of a tint when its colour is the first highlight.</summary>
    public const string HIGHLIGHT1_SPRITE = "Frame - Round Rectangle Orange Gradient (128)";

    /// <summary>Names of the controls as the callback receives them.</summary>
    public const string BUTTON_1 = "1", BUTTON_2 = "2", CLOSE = "Close";

    // ---- layout settings of the template ----

    public float FRAME_MIN_WIDTH = 560f;
    /// <summary>
    /// Added on both sides: a content width of 560 gives a frame 640 wide.
    /// </summary>
    public float FRAME_WIDTH_SPACE = 40f;
    /// <summary>
    /// Lies above the content, so Layout adds it to the frame's height but leaves it out when it
    /// centres the content.
    /// </summary>
    public float TITLE_TOP_SPACE = 30f;
    public float TITLE_BOTTOM_SPACE = 14f;
    public float TITLE_LINE_TOP_SPACE = 4f;
    public float TITLE_LINE_BOTTOM_SPACE = 0f;
    public float CONTENTS_TOP_SPACE = 30f;
    /// <summary>
    /// A body wider than X is wrapped at X; if it is then higher than Y, it is shrunk into X by Y.
    /// </summary>
    public Vector2 CONTENTS_MAX_SIZE = new(1100f, 310f);
    /// <summary>
    /// Used only with a title; without one, Layout puts TITLE_BOTTOM_SPACE below the body instead.
    /// </summary>
    public float CONTENTS_BOTTOM_SPACE = 34f;
    /// <summary>
    /// Changes the height of the strip behind the buttons only. The strip hangs on its bottom edge,
    /// so a positive value raises its top and leaves the frame as it is.
    /// </summary>
    public float BUTTON_FRAME_HEIGHT_OFFSET = 0f;
    public float BUTTON_TOP_SPACE = 24f;
    public Vector2 BUTTON_SIZE = new(260f, 84f);
    public float BUTTON_WIDTH_SPACE = 30f;
    public float BUTTON_BOTTOM_SPACE = 26f;

    // ---- widgets ----

    public UISprite? UI_shadow;
    public UISprite? UI_frame, UI_frameShadow, UI_frameGuide;
    public Transform? UI_quitButton;
    public UILabel? UI_title;
    public UISprite? UI_titleLine;
    public UILabel? UI_contents;
    public UISprite? UI_buttonFrame;

    /// <summary>One per button slot: the button, its sprite and its label.</summary>
    public ComponentLinker?[] UI_buttons = Array.Empty<ComponentLinker?>();

    // ---- state ----

    [NonSerialized] public List<ComponentLinker> activeButtons = new();
    /// <summary>
    /// Receives the pressed name and decides whether the popup closes; when null, presses are not
    /// reported to anyone.
    /// </summary>
    [NonSerialized] public Action<UI_Popup, string>? onButton;
    /// <summary>
    /// Set by Layout; until then SelectDefaultButton does nothing.
    /// </summary>
    [NonSerialized] bool _laidOut;

    // ---- showing ----

    /// <summary>
    /// The general form: a label per entry of <paramref name="buttons"/> (a missing entry leaves its
    /// slot out) with its button and label colours, the callback, the dimming shade, and an
    /// auto-close after <paramref name="autoCloseTime"/> seconds when above 0. Returns the popup, or
    /// none when it has no template.
    /// </summary>
    public static UI_Popup? Show(string title, string contents, string?[] buttons, Color[] buttonColors, Color[] labelColors, Action<UI_Popup, string>? onButton, bool shade, float autoCloseTime)
    {
        Debug.Log("Show " + title + " " + contents);
        var popup = UI.Show<UI_Popup>();
        if (popup == null) return null;
        // Must come before Start, because Layout sizes the frame from the texts and active buttons
        // set here.
        popup.Fill(title, contents, buttons, buttonColors, labelColors, onButton, shade, autoCloseTime);
        return popup;
    }

    /// <summary>One "OK" button that closes the popup.</summary>
    public static UI_Popup? ShowOK(string title, string contents, bool shade, float autoCloseTime)
    {
        Debug.Log("ShowOK1 " + title);
        return ShowOKButton(title, contents, static (p, name) =>
        {
            // CLOSE is accepted too, since the back key and the auto-close arrive under that name;
            // without it neither would close the popup here.
            if (name == BUTTON_1 || name == CLOSE) p.Close();
        }, shade, autoCloseTime);
    }

    /// <summary>One "OK" button that closes the popup and then runs <paramref name="onClose"/>.</summary>
    public static UI_Popup? ShowOK(string title, string contents, Action? onClose, bool shade, float autoCloseTime)
    {
        Debug.Log("ShowOK2 " + title);
        return ShowOKButton(title, contents, (p, name) =>
        {
            if (name != BUTTON_1 && name != CLOSE) return;
            // Close comes before onClose, so the popup has already been told to close if onClose
            // opens another one or throws.
            p.Close();
            onClose?.Invoke();
        }, shade, autoCloseTime);
    }

    /// <summary>One "OK" button; the callback decides.</summary>
    public static UI_Popup? ShowOK(string title, string contents, Action<UI_Popup, string>? onButton, bool shade, float autoCloseTime)
        => ShowOKButton(title, contents, onButton, shade, autoCloseTime);

    static UI_Popup? ShowOKButton(string title, string contents, Action<UI_Popup, string>? onButton, bool shade, float autoCloseTime)
        => Show(title, contents, ["OK"], [DEFAULT_BUTTON_HIGHLIGHT1_COLOR], [DEFAULT_BUTTON_LABLE_WHITE_COLOR], onButton, shade, autoCloseTime);

    /// <summary>"No" plain, "Yes" highlighted.</summary>
    public static UI_Popup? ShowNoYES(string title, string contents, Action<UI_Popup, string>? onButton, bool shade)
    {
        Debug.Log("ShowNoYES " + title + " " + contents);
        // "No" sits in the first slot, so it reports "1" and is what Enter presses, although "Yes"
        // has the highlight; "Yes" reports "2". The time of 0 schedules no auto-close.
        return Show(title, contents, ["No", "Yes"], [DEFAULT_BUTTON_COLOR, DEFAULT_BUTTON_HIGHLIGHT1_COLOR], [DEFAULT_BUTTON_LABLE_BLACK_COLOR, DEFAULT_BUTTON_LABLE_WHITE_COLOR], onButton, shade, 0f);
    }

    /// <summary>"No" highlighted, "Yes" plain.</summary>
    public static UI_Popup? ShowNOYes(string title, string contents, Action<UI_Popup, string>? onButton, bool shade)
        => Show(title, contents, ["No", "Yes"], [DEFAULT_BUTTON_HIGHLIGHT1_COLOR, DEFAULT_BUTTON_COLOR], [DEFAULT_BUTTON_LABLE_WHITE_COLOR, DEFAULT_BUTTON_LABLE_BLACK_COLOR], onButton, shade, 0f);

    /// <summary>"No" and "Yes", both plain.</summary>
    public static UI_Popup? ShowNoYes(string title, string contents, Action<UI_Popup, string>? onButton, bool shade)
        => Show(title, contents, ["No", "Yes"], [DEFAULT_BUTTON_COLOR, DEFAULT_BUTTON_COLOR], [DEFAULT_BUTTON_LABLE_BLACK_COLOR, DEFAULT_BUTTON_LABLE_BLACK_COLOR], onButton, shade, 0f);

    // ---- filling ----

    void Fill(string title, string contents, string?[] buttons, Color[] buttonColors, Color[] labelColors, Action<UI_Popup, string>? callback, bool shade, float autoCloseTime)
    {
        if (!shade && UI_shadow != null)
        {
            // The shade goes out of sight but its box keeps covering the screen: touches beside the dialog stay blocked.
            float w = UI_shadow.width;
            // The width is read above, before SetDimensions clears it. With the template's 6000,
            // the sprite goes to x = -6000 and the box centre to +6000 relative to it, so the box
            // still lies around x = 0.
            var st = UI_shadow.transform;
            st.localPosition = new Vector3(-w, st.localPosition.Y, st.localPosition.Z);
            UI_shadow.SetDimensions(0, 0);
            var box = UI_shadow.GetComponent<UIHitBox>();
            if (box != null) box.center = new Vector3(w, 0f, 0f);
        }
        // The title is shown as passed, while the body and the button labels go through
        // Localization.Get. A null title becomes empty, which Layout treats as having no title.
        if (UI_title != null) UI_title.text = title ?? "";
        if (UI_contents != null)
        {
            UI_contents.text = Localization.Get(contents);
            // Gives the label its unwrapped size; Layout compares that width with
            // CONTENTS_MAX_SIZE to decide whether to wrap.
            UI_contents.AssumeNaturalSize();
        }

        activeButtons.Clear();
        buttons ??= Array.Empty<string?>();
        for (int i = 0; i < buttons.Length; i++)
        {
            string? label = buttons[i];
            // Only null skips a slot; an empty label still makes a button. The index keeps
            // counting, so [null, "Yes"] shows one button that reports "2", and as the only entry
            // of activeButtons it is centred and becomes the default for Enter.
            if (label is null) continue;
            if (i >= UI_buttons.Length || UI_buttons[i] == null)
            {
                // A label without a slot is dropped with a warning and the popup still shows: with
                // three slots, a fourth label logs slot 4.
                Debug.LogWarning("[UI_Popup] no button slot " + (i + 1) + " for '" + label + "'");
                continue;
            }
            var slot = UI_buttons[i]!;
            var (button, sprite, text) = Parts(slot);
            slot.gameObject.SetActive(true);
            // A colour array that is null or too short is allowed: the missing entries get the
            // plain face here and the black label colour below.
            var color = buttonColors is not null && i < buttonColors.Length ? buttonColors[i] : DEFAULT_BUTTON_COLOR;
            if (sprite != null)
            {
                if (color == DEFAULT_BUTTON_HIGHLIGHT1_COLOR)
                {
                    sprite.spriteName = HIGHLIGHT1_SPRITE;
                    // The button keeps its own record of its resting look, so it gets the same
                    // sprite name here, or the same colour in the other branch, to agree with the
                    // sprite.
                    if (button != null) button.normalSprite = HIGHLIGHT1_SPRITE;
                }
                else
                {
                    sprite.color = color;
                    if (button != null) button.defaultColor = color;
                }
            }
            if (text != null)
            {
                text.text = Localization.Get(label);
                text.color = labelColors is not null && i < labelColors.Length ? labelColors[i] : DEFAULT_BUTTON_LABLE_BLACK_COLOR;
            }
            activeButtons.Add(slot);
        }

        onButton = callback;
        // The auto-close takes the same way as the back key, so the popup goes away only if
        // OnBack's base call or the callback closes it. Zero or less schedules nothing.
        if (autoCloseTime > 0f) Invoke(OnBack, autoCloseTime);
    }

    /// <summary>
    /// Reads a slot's components by position: button, sprite, label, in the order ButtonSlot stores
    /// them. A short array or a component of another type gives null for that part, which the
    /// callers check before use.
    /// </summary>
    static (UIButton? button, UISprite? sprite, UILabel? label) Parts(ComponentLinker slot)
    {
        var c = slot.components;
        return (c.Length > 0 ? c[0] as UIButton : null, c.Length > 1 ? c[1] as UISprite : null, c.Length > 2 ? c[2] as UILabel : null);
    }

    /// <summary>The colour of the body text.</summary>
    public void SetContentsColor(Color color)
    {
        if (UI_contents != null) UI_contents.color = color;
    }

    // ---- the first frame ----

    public override void Start()
    {
        base.Start();
        // Layout has to run before the selection, because it sets the flag that
        // SelectDefaultButton waits for.
        Layout();
        SelectDefaultButton();
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        // Enter presses the first button unless the player moved the selection to another of ours.
        var selected = EventSystem.current.currentSelectedGameObject;
        // Takes the selection back when it is gone, hidden or outside this popup. A selection on
        // the second button or the close control is a child of the popup and stays.
        if (selected == null || !selected.activeInHierarchy || !selected.transform.IsChildOf(transform)) SelectDefaultButton();
    }

    void SelectDefaultButton()
    {
        if (!_laidOut || isClose || activeButtons.Count == 0) return;
        var first = activeButtons[0];
        if (first == null) return;
        EventSystem.current.SetSelectedGameObject(first.gameObject);
    }

    /// <summary>Fits the frame, the title, the text and the buttons to the text.</summary>
    public void Layout()
    {
        // Set before the early return below, so the default button can be selected even when there
        // is no body label to lay out.
        _laidOut = true;
        var title = UI_title;
        var body = UI_contents;
        if (body == null) return;
        bool noTitle = title == null || string.IsNullOrEmpty(title.text);
        int n = activeButtons.Count;

        // Tests the size the label has now. A body at or under the limit is not measured again, so
        // after a later text change the label needs its natural size before another call.
        if (body.width > CONTENTS_MAX_SIZE.X)
        {
            // Fixes the width at the maximum and lets the height follow the wrapped lines, so that
            // the height can then be checked against the limit.
            body.overflowMethod = UILabel.Overflow.ResizeHeight;
            body.SetDimensions((int)CONTENTS_MAX_SIZE.X, 0);
            body.AssumeNaturalSize();
            if (body.height > CONTENTS_MAX_SIZE.Y)
            {
                // Too long even when wrapped: the text shrinks into the largest box.
                body.overflowMethod = UILabel.Overflow.ShrinkContent;
                body.SetDimensions((int)CONTENTS_MAX_SIZE.X, (int)CONTENTS_MAX_SIZE.Y);
                body.ProcessText();
            }
        }
        // One line spacing is taken off the label's height: with the template's spacing of 6, a
        // label 106 high counts as 100 in the sums below.
        float bodyH = body.height - body.spacingY;
        float titleH = noTitle ? 0f : title!.height;
        float lineH = UI_titleLine != null ? UI_titleLine.height : 0f;

        // height covers the content from its first to its last element; gap is the space still
        // owed below the last one. When buttons follow, the old gap moves into height and gap
        // becomes the space under the buttons.
        float width, height, gap;
        if (noTitle)
        {
            width = MathF.Max(FRAME_MIN_WIDTH, body.width);
            height = bodyH;
            gap = TITLE_BOTTOM_SPACE;
        }
        else
        {
            width = MathF.Max(FRAME_MIN_WIDTH, MathF.Max(title!.width, body.width));
            height = titleH + TITLE_BOTTOM_SPACE + TITLE_LINE_TOP_SPACE + lineH + TITLE_LINE_BOTTOM_SPACE + CONTENTS_TOP_SPACE + bodyH;
            gap = CONTENTS_BOTTOM_SPACE;
        }

        float rowW = 0f;
        if (n >= 1)
        {
            // Spaces lie only between buttons, so one is taken off again: one button gives 260,
            // two give 550, three give 840.
            rowW = (BUTTON_SIZE.X + BUTTON_WIDTH_SPACE) * n - BUTTON_WIDTH_SPACE;
            width = MathF.Max(width, rowW);
            height += gap + BUTTON_TOP_SPACE + BUTTON_SIZE.Y;
            gap = BUTTON_BOTTOM_SPACE;
        }

        float half = height / 2f;
        float y;
        if (noTitle)
        {
            SetPosition(body.transform, 0f, half);
            if (UI_titleLine != null) UI_titleLine.gameObject.SetActive(false);
            y = half - (TITLE_BOTTOM_SPACE + bodyH);
        }
        else
        {
            SetPosition(title!.transform, 0f, half);
            y = half - (TITLE_BOTTOM_SPACE + titleH + TITLE_LINE_TOP_SPACE);
            if (UI_titleLine != null) SetPosition(UI_titleLine.transform, 0f, y);
            y -= TITLE_LINE_BOTTOM_SPACE + lineH + CONTENTS_TOP_SPACE;
            SetPosition(body.transform, 0f, y);
            // y is now the top edge of the button strip, a full gap below the body.
            y -= CONTENTS_BOTTOM_SPACE + bodyH;
        }

        if (n == 0)
        {
            if (UI_buttonFrame != null) UI_buttonFrame.gameObject.SetActive(false);
        }
        else
        {
            // x is the left edge of the next button, as the slots hang on their top-left corner.
            // Three buttons start at -420, -130 and 160.
            float x = -rowW / 2f;
            int bw = (int)BUTTON_SIZE.X, bh = (int)BUTTON_SIZE.Y;
            foreach (var slot in activeButtons)
            {
                var (button, sprite, label) = Parts(slot);
                SetPosition(slot.transform, x, y - BUTTON_TOP_SPACE);
                var box = slot.GetComponent<UIHitBox>();
                if (box != null)
                {
                    // Relative to the slot's top-left corner, so the middle lies right and down:
                    // (130, -42) for 260 by 84.
                    box.center = new Vector3(BUTTON_SIZE.X / 2f, -BUTTON_SIZE.Y / 2f, 0f);
                    box.size = new Vector3(BUTTON_SIZE.X, BUTTON_SIZE.Y, 0f);
                }
                if (sprite != null) sprite.SetDimensions(bw, bh);
                if (label != null)
                {
                    SetPosition(label.transform, BUTTON_SIZE.X / 2f, -BUTTON_SIZE.Y / 2f);
                    // Leaves 5 units free on each side; the template's label shrinks its text to
                    // fit this box.
                    label.SetDimensions(bw - 10, bh - 10);
                }
                x += BUTTON_SIZE.X + BUTTON_WIDTH_SPACE;
            }
        }

        float inner = MathF.Max(width, FRAME_MIN_WIDTH);
        // Sits at the content's top right corner, which is FRAME_WIDTH_SPACE in from the frame's
        // edge and TITLE_TOP_SPACE below its top.
        if (UI_quitButton != null) SetPosition(UI_quitButton, inner / 2f, half);
        float frameW = inner + 2f * FRAME_WIDTH_SPACE;
        if (!noTitle && UI_titleLine != null) UI_titleLine.SetDimensions((int)frameW, UI_titleLine.height);

        // In the example at half, 343 + 26 + 30 = 399; from a top of 201.5 the frame ends at
        // -197.5, which is -(half + gap).
        float frameH = height + gap + TITLE_TOP_SPACE;
        float top = half + TITLE_TOP_SPACE;
        if (UI_frame != null)
        {
            SetPosition(UI_frame.transform, 0f, top);
            UI_frame.SetDimensions((int)frameW, (int)frameH);
        }
        if (UI_frameGuide != null)
        {
            // One unit higher and two units larger each way, so the outline runs one unit outside
            // the frame on all sides.
            SetPosition(UI_frameGuide.transform, 0f, top + 1f);
            UI_frameGuide.SetDimensions((int)(frameW + 2f), (int)(frameH + 2f));
        }
        if (UI_frameShadow != null)
        {
            SetPosition(UI_frameShadow.transform, 5f, top - 5f);
            UI_frameShadow.SetDimensions((int)frameW, (int)frameH);
        }
        if (n >= 1 && UI_buttonFrame != null)
        {
            // Placed by its bottom edge, which meets the frame's. In the same example it is 26 +
            // 84 + 24 = 134 high and reaches up to -63.5, the y from which the buttons were
            // placed.
            SetPosition(UI_buttonFrame.transform, 0f, -(half + gap));
            UI_buttonFrame.SetDimensions((int)frameW, (int)(gap + BUTTON_SIZE.Y + BUTTON_TOP_SPACE + BUTTON_FRAME_HEIGHT_OFFSET));
        }
    }

    /// <summary>
    /// Keeps the depth coordinate, so laying out moves widgets only in the plane.
    /// </summary>
    static void SetPosition(Transform t, float x, float y) => t.localPosition = new Vector3(x, y, t.localPosition.Z);

    // ---- buttons and back ----

    /// <summary>Bound to the buttons and the close control: reports the pressed object's name.</summary>
    public void UI_OnButtonClick(GameObject pressed)
    {
        if (pressed == null) return;
        // The object's name is the answer itself, so renaming a button object in the template
        // changes what callbacks receive.
        onButton?.Invoke(this, pressed.name);
    }

    public override void OnBack()
    {
        base.OnBack();
        // Once the popup is marked closed, including by the base call, nothing is reported; a late
        // auto-close therefore does not reach the callback.
        if (isClose) return;
        onButton?.Invoke(this, CLOSE);
    }

    // ---- the template ----

    static readonly Color Shade = new(0f, 0f, 0f, 0.62f);
    static readonly Color Face = UIColors.FromBytes(24, 32, 58, 250);
    static readonly Color FaceDeep = UIColors.FromBytes(14, 20, 40, 255);
    static readonly Color Guide = UIColors.FromBytes(255, 170, 40, 200);
    static readonly Color Pale = UIColors.FromBytes(226, 232, 246);
    static readonly Color Accent = UIColors.FromBytes(255, 150, 30);

    /// <summary>The number of button slots of the template.</summary>
    public const int BUTTON_SLOTS = 3;

    /// <summary>The popup's template: a shade over the screen, a rounded frame, the texts, three button slots and a close control.</summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var popup = UIScreenBuilder.NewScreen<UI_Popup>();
        var panel = UIScreenBuilder.Panel(popup, "Panel");

        // Wider and taller than any window: the shade and its box cover the whole screen.
        var shadow = UIScreenBuilder.Sprite(panel, "UI_shadow", atlas, "White", new Vector2(6000, 3000), Shade, depth: 0);
        var shadowBox = shadow.gameObject.AddComponent<UIHitBox>();
        shadowBox.size = new Vector3(6000f, 3000f, 0f);

        var frameShadow = TopSprite(panel, "UI_frameShadow", atlas, "Frame", new Color(0f, 0f, 0f, 0.45f), 1);
        var frame = TopSprite(panel, "UI_frame", atlas, "Frame", Face, 2);
        var buttonFrame = TopSprite(panel, "UI_buttonFrame", atlas, "Frame", FaceDeep, 3);
        // Layout positions this strip by its bottom edge, unlike the other frame parts, which hang
        // from the top.
        buttonFrame.pivot = UIWidget.Pivot.Bottom;
        var guide = TopSprite(panel, "UI_frameGuide", atlas, "Frame Outline", Guide, 4);

        var titleLine = TopSprite(panel, "UI_titleLine", atlas, "White", Accent, 5);
        // Layout keeps the height of 3 as the line's thickness and replaces the width with the
        // frame's.
        titleLine.SetDimensions(600, 3);

        var title = UIScreenBuilder.Label(panel, "UI_title", DEFAULT_TITLE, 46, Color.white, depth: 6, style: FontStyle.Bold);
        title.pivot = UIWidget.Pivot.Top;
        title.spacingX = 6;
        var contents = UIScreenBuilder.Label(panel, "UI_contents", "", 40, Pale, depth: 6);
        contents.pivot = UIWidget.Pivot.Top;
        contents.spacingY = 6;

        var slots = new ComponentLinker?[BUTTON_SLOTS];
        // The slots are named "1", "2" and "3"; the first two must equal BUTTON_1 and BUTTON_2,
        // which callbacks compare against.
        for (int i = 0; i < BUTTON_SLOTS; i++) slots[i] = ButtonSlot(panel, popup, atlas, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var close = UIScreenBuilder.Sprite(panel, CLOSE, atlas, "Circle", new Vector2(64, 64), Accent, depth: 7);
        var closeButton = close.gameObject.AddComponent<UIButton>();
        closeButton.hover = new Color(1f, 0.82f, 0.5f, 1f);
        closeButton.pressed = new Color(0.8f, 0.5f, 0.15f, 1f);
        // Bound by method name with the control's own object as argument, so UI_OnButtonClick must
        // keep taking a single GameObject.
        closeButton.onClick.AddPersistentListener(popup, nameof(UI_OnButtonClick), close.gameObject);
        var cross = UIScreenBuilder.Label(close, "Label", "X", 36, Color.white, depth: 8, style: FontStyle.Bold);
        cross.pivot = UIWidget.Pivot.Center;

        // Fill and Layout find the widgets only through these fields and skip those that are null,
        // so a forgotten link gives no error. Without UI_contents, Layout places nothing at all.
        popup.UI_shadow = shadow;
        popup.UI_frame = frame;
        popup.UI_frameShadow = frameShadow;
        popup.UI_frameGuide = guide;
        popup.UI_quitButton = close.transform;
        popup.UI_title = title;
        popup.UI_titleLine = titleLine;
        popup.UI_contents = contents;
        popup.UI_buttonFrame = buttonFrame;
        popup.UI_buttons = slots;
        return UIScreenBuilder.Finish(popup);
    }

    static UISprite TopSprite(Component parent, string name, UIAtlas atlas, string spriteName, Color color, int depth)
    {
        var s = UIScreenBuilder.Sprite(parent, name, atlas, spriteName, new Vector2(600, 300), color, depth: depth, type: UISprite.Type.Sliced);
        s.pivot = UIWidget.Pivot.Top;
        // Set after the pivot, so the object ends at zero whatever the pivot change does to its
        // position.
        s.transform.localPosition = Vector3.Zero;
        return s;
    }

    // A slot: the button object (its top-left corner is its position) with its face, its box and a centred label.
    static ComponentLinker ButtonSlot(Component parent, UI_Popup popup, UIAtlas atlas, string name)
    {
        var sprite = UIScreenBuilder.Sprite(parent, name, atlas, "Frame", new Vector2(260, 84), DEFAULT_BUTTON_COLOR, depth: 7, type: UISprite.Type.Sliced);
        sprite.pivot = UIWidget.Pivot.TopLeft;
        sprite.transform.localPosition = Vector3.Zero;
        var go = sprite.gameObject;
        var box = go.AddComponent<UIHitBox>();
        box.center = new Vector3(130f, -42f, 0f);
        box.size = new Vector3(260f, 84f, 0f);
        var button = go.AddComponent<UIButton>();
        button.hover = new Color(0.9f, 0.9f, 0.9f, 1f);
        button.pressed = new Color(0.72f, 0.72f, 0.72f, 1f);
        button.onClick.AddPersistentListener(popup, nameof(UI_OnButtonClick), go);
        var label = UIScreenBuilder.Label(sprite, "Label", "", 40, DEFAULT_BUTTON_LABLE_BLACK_COLOR, depth: 8, style: FontStyle.Bold);
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.pivot = UIWidget.Pivot.Center;
        label.SetDimensions(250, 74);
        label.transform.localPosition = new Vector3(130f, -42f, 0f);
        var linker = go.AddComponent<ComponentLinker>();
        // The order is a contract with Parts, which reads these entries by index.
        linker.components = [button, sprite, label];
        // Slots start hidden; Fill turns on only those that get a label.
        go.SetActive(false);
        return linker;
    }
}
