/*
 * Lays out a speech bubble around a localised text and an optional icon, then shifts the bubble so
 * that its pointer lands on the message's own origin. BuildTemplate creates the object tree and
 * fills the UI_ references; ContentsRefresh later measures the label and derives the other sizes
 * and positions from it. Start does the first layout and OnEnable repeats it on later enables, so
 * code that changes the text, icon or maxWidth of an enabled message must call ContentsRefresh
 * itself. A click on the close control goes through UI_OnButtonClick to OnBack, which leaves
 * closing to onButton when one is set.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A speech-bubble note with an optional icon whose pointer tip sits on the message's own
/// position. Its show operations make nothing: callers receive none and must cope.
/// </summary>
public sealed class UI_Message : UI
{
    public enum PointerSide { Top = 0, Bottom = 1, Left = 2, Right = 3 }

    public const string ASSET = ASSET_PATH + nameof(UI_Message);

    public const float DEFAULT_AUTO_CLOSE_TIME = 5f;
    public const int ICON_HEIGHT = 35;

    /// <summary>Gap between the icon and the text.</summary>
    public const float ICON_SPACE = 20f;

    /// <summary>
    /// Margin on each side of the content, so the default widens the bubble by 100 units in total;
    /// FRAME_HEIGHT_SPACE likewise adds 40 to the height.
    /// </summary>
    public float FRAME_WIDHT_SPACE = 50f;
    public float FRAME_HEIGHT_SPACE = 20f;

    /// <summary>Offset of the close control from the frame's top-right corner.</summary>
    public Vector2 CLOSE_BUTTON_SPACE = new(-6f, -6f);

    public string SHOW_AUDIO_ID = "efx_ui_buy_get_10";

    public Transform? UI_action;
    public UISprite? UI_frame, UI_frameShadow, UI_frameGuide;
    public UIHitBox? UI_frameBoxCollider;
    public Transform? UI_point;
    public Transform? UI_quitButton;
    public UISprite? UI_icon;
    public UILabel? UI_contents;

    /// <summary>
    /// Set by Start so that an enable before it skips the layout; later enables look the text up
    /// again and pick up a language changed in between.
    /// </summary>
    [NonSerialized] public bool started;

    /// <summary>Text key.</summary>
    public string contents = "";

    public PointerSide pointerSide;

    /// <summary>Place of the pointer along its side, 0 … 1.</summary>
    public float pointerRatio = 0.5f;

    /// <summary>
    /// Receives the name of the pressed object. When set it also owns closing: for UI_Popup.CLOSE
    /// the message stays open unless the callback closes it.
    /// </summary>
    [NonSerialized] public Action<UI_Message, string>? onButton;

    /// <summary>Widest text in units; −1 means no limit.</summary>
    public int maxWidth = -1;

    /// <summary>Makes nothing and returns none.</summary>
    public static UI_Message? Show(Component? parent, string contents, PointerSide pointerSide, float pointerRatio, Action<UI_Message, string>? onButton, int maxWidth = -1, float autoCloseTime = DEFAULT_AUTO_CLOSE_TIME) => null;

    /// <summary>Makes nothing and returns none.</summary>
    public static UI_Message? Show(Component? parent, string iconName, int iconHeight, string contents, PointerSide pointerSide, float pointerRatio, Action<UI_Message, string>? onButton, int maxWidth = -1, float autoCloseTime = DEFAULT_AUTO_CLOSE_TIME) => null;

    public override void Start()
    {
        base.Start();
        started = true;
        ContentsRefresh();
        var audio = AudioController.instance;
        if (audio != null) audio.Play(SHOW_AUDIO_ID, transform);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (started) ContentsRefresh();
    }

    public void ContentsRefresh(PointerSide side, float ratio)
    {
        pointerSide = side;
        pointerRatio = ratio;
        ContentsRefresh();
    }

    /// <summary>Fits the bubble to the text and the icon and puts the pointer tip on the message's position.</summary>
    public void ContentsRefresh()
    {
        var label = UI_contents;
        if (label == null) return;
        // An earlier pass may have left the label in ResizeHeight, so the mode is reset first; the
        // width compared with maxWidth must be that of the unwrapped text.
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = Localization.Get(contents);
        label.AssumeNaturalSize();
        if (maxWidth != -1 && label.width > maxWidth)
        {
            label.overflowMethod = UILabel.Overflow.ResizeHeight;
            label.SetDimensions(maxWidth, 0);
            label.AssumeNaturalSize();
        }

        float w = label.width, h = label.height, x = -w / 2f;
        var icon = UI_icon != null && UI_icon.gameObject.activeSelf ? UI_icon : null;
        if (icon == null) SetX(label.transform, x);
        else
        {
            float iw = icon.width, ih = icon.height;
            // Centres icon, gap and text as one block. With a text 200 wide and an icon 35 wide, x
            // goes from -100 to -72.5: the text spans -72.5 to 127.5, the icon's right edge sits
            // at -92.5 and its left edge at -127.5.
            x += (ICON_SPACE + iw) / 2f;
            SetX(label.transform, x);
            SetX(icon.transform, x - ICON_SPACE);
            h = MathF.Max(h, ih);
            w += ICON_SPACE + iw;
        }

        float W = w + 2f * FRAME_WIDHT_SPACE, H = h + 2f * FRAME_HEIGHT_SPACE;
        // Sprites take whole units, so a fraction is cut off here, while the hit box and the
        // positions below keep the exact size.
        int iW = (int)W, iH = (int)H;
        if (UI_frame != null) UI_frame.SetDimensions(iW, iH);
        if (UI_frameShadow != null) UI_frameShadow.SetDimensions(iW, iH);
        if (UI_frameBoxCollider != null) UI_frameBoxCollider.size = new Vector3(W, H, 0f);
        if (UI_frameGuide != null) UI_frameGuide.SetDimensions(iW + 2, iH + 2);
        if (UI_quitButton != null) UI_quitButton.localPosition = new Vector3(W / 2f + CLOSE_BUTTON_SPACE.X, H / 2f + CLOSE_BUTTON_SPACE.Y, 0f);

        float r = pointerRatio;
        // The pointer sits 11 units outside the frame. The ratio runs left to right on Top and
        // Bottom, and top to bottom on Left and Right: with H = 80 and r = 0.25, a Left pointer is
        // at y = 40 - 20 = 20.
        Vector3 point = pointerSide switch
        {
            PointerSide.Bottom => new Vector3(-W / 2f + W * r, -H / 2f - 11f, 0f),
            PointerSide.Left => new Vector3(-W / 2f - 11f, H / 2f - H * r, 0f),
            PointerSide.Right => new Vector3(W / 2f + 11f, H / 2f - H * r, 0f),
            _ => new Vector3(-W / 2f + W * r, H / 2f + 11f, 0f),
        };
        if (UI_point != null)
        {
            UI_point.localPosition = point;
            // The template's tip hangs below UI_point, towards the bubble for Top; the flip or
            // quarter turn keeps it facing the bubble on the other sides.
            UI_point.localScale = new Vector3(1f, pointerSide == PointerSide.Bottom ? -1f : 1f, 1f);
            UI_point.localEulerAngles = new Vector3(0f, 0f, pointerSide switch { PointerSide.Left => 90f, PointerSide.Right => -90f, _ => 0f });
        }
        // Moving the bubble by the opposite of the pointer's offset brings UI_point, a child of
        // UI_action, to the origin of UI_action's parent.
        if (UI_action != null) UI_action.localPosition = -point;
    }

    static void SetX(Transform t, float x) => t.localPosition = new Vector3(x, t.localPosition.Y, t.localPosition.Z);

    /// <summary>Bound to the close control.</summary>
    public void UI_OnButtonClick(GameObject pressed)
    {
        if (pressed == null) return;
        if (pressed.name == UI_Popup.CLOSE) OnBack();
        else onButton?.Invoke(this, pressed.name);
    }

    public void OnBack()
    {
        if (isClose) return;
        if (onButton is { } callback) callback(this, UI_Popup.CLOSE);
        else Close();
    }

    /// <summary>The message's template: a bubble with a pointer, an icon slot, the text and a close control.</summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var go = new GameObject(nameof(UI_Message));
        go.AddComponent<RectTransform>();
        var message = go.AddComponent<UI_Message>();
        var panel = UIScreenBuilder.Panel(message, "Panel");
        var action = UIScreenBuilder.Child(panel, "UI_action");

        var face = UIColors.FromBytes(250, 246, 232);
        var shadow = UIScreenBuilder.Sprite(action.transform, "UI_frameShadow", atlas, "Frame", new Vector2(300, 100), new Color(0f, 0f, 0f, 0.35f), new Vector2(4, -4), depth: 0, type: UISprite.Type.Sliced);
        var guide = UIScreenBuilder.Sprite(action.transform, "UI_frameGuide", atlas, "Frame Outline", new Vector2(302, 102), UIColors.FromBytes(255, 150, 30), depth: 2, type: UISprite.Type.Sliced);
        var frame = UIScreenBuilder.Sprite(action.transform, "UI_frame", atlas, "Frame", new Vector2(300, 100), face, depth: 1, type: UISprite.Type.Sliced);
        var box = frame.gameObject.AddComponent<UIHitBox>();
        box.size = new Vector3(300f, 100f, 0f);

        var point = UIScreenBuilder.Child(action.transform, "UI_point");
        var tip = UIScreenBuilder.Sprite(point.transform, "Tip", atlas, "White", new Vector2(22, 22), face, new Vector2(0, -13), depth: 1);
        tip.transform.localEulerAngles = new Vector3(0f, 0f, 45f);

        var icon = UIScreenBuilder.Sprite(action.transform, "UI_icon", atlas, "Circle", new Vector2(ICON_HEIGHT, ICON_HEIGHT), UIColors.FromBytes(255, 150, 30), depth: 3);
        // ContentsRefresh places the icon by its right edge and the label by its left edge; other
        // pivots would break its centring.
        icon.pivot = UIWidget.Pivot.Right;
        // An inactive icon takes no room in the layout, so it must be activated before
        // ContentsRefresh runs.
        icon.gameObject.SetActive(false);
        var label = UIScreenBuilder.Label(action.transform, "UI_contents", "", 34, UIColors.FromBytes(30, 34, 48), depth: 3);
        label.pivot = UIWidget.Pivot.Left;

        // The object's name is what UI_OnButtonClick compares with UI_Popup.CLOSE, so renaming it
        // would stop the click from reaching OnBack.
        var close = UIScreenBuilder.Sprite(action.transform, UI_Popup.CLOSE, atlas, "Circle", new Vector2(40, 40), UIColors.FromBytes(255, 150, 30), depth: 4);
        close.gameObject.AddComponent<UIButton>().onClick.AddPersistentListener(message, nameof(UI_OnButtonClick), close.gameObject);
        UIScreenBuilder.Label(close, "Label", "X", 24, Color.white, depth: 5, style: FontStyle.Bold);

        message.UI_action = action.transform;
        message.UI_frame = frame;
        message.UI_frameShadow = shadow;
        message.UI_frameGuide = guide;
        message.UI_frameBoxCollider = box;
        message.UI_point = point.transform;
        message.UI_quitButton = close.transform;
        message.UI_icon = icon;
        message.UI_contents = label;
        return UIScreenBuilder.Finish(message);
    }
}
