/*
 * Shows one of two notices, chosen by index, and can note the day on which the player ticked the
 * box. Show stores the index and sets the text; Start then registers the toggle, Help and OK with
 * the key cursor. OK leads through OnBack to Close, and the choice is written in OnClosed, using
 * the same index as the slot in the settings. BuildTemplate prepares the objects and listeners
 * that these methods rely on.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Tells the player to make the game-services profile public so that world records can be shared,
/// with a help page and a "not again today" choice per message.
/// </summary>
public sealed class UI_SetWorldRecordPublicProfileMessage : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_SetWorldRecordPublicProfileMessage);

    /// <summary>The help page about public profiles.</summary>
    public static readonly string HELP_URL = "https://help.velmora.game/public-profile";

    /// <summary>The two messages, by index.</summary>
    public static readonly string[] MESSAGES =
    [
        "Make your game profile public to share your world records.",
        "Your world record could not be shared.\nPlease make your game profile public.",
    ];

    /// <summary>
    /// Read once, in OnClosed; flipping it before then saves nothing.
    /// </summary>
    public UIToggle? UI_doNotShowThisMessageAgainForDay;
    public UILabel? UI_message;
    public GameObject? UI_toggleHighlight, UI_helpHighlight, UI_okHighlight;
    /// <summary>
    /// Picks both the text in MESSAGES and the slot in the saved days, so the two must keep the
    /// same order.
    /// </summary>
    [NonSerialized] public int messageIndex;
    [NonSerialized] KeyCursor? _keys;

    public static UI_SetWorldRecordPublicProfileMessage? Show(int messageIndex)
    {
        var screen = UI.Show<UI_SetWorldRecordPublicProfileMessage>();
        // With no screen there is nothing to fill in, and the caller gets null.
        if (screen == null) return null;
        screen.messageIndex = messageIndex;
        // An index out of range leaves the label as the template made it, with no text, but is
        // still stored; OnClosed checks it again before saving.
        if (screen.UI_message != null && messageIndex >= 0 && messageIndex < MESSAGES.Length)
            screen.UI_message.text = Localization.Get(MESSAGES[messageIndex]);
        return screen;
    }

    public override void Start()
    {
        base.Start();
        _keys = new KeyCursor();
        // The order of these calls gives the entries their positions: toggle 0, help 1, OK 2. The
        // MoveTo below counts on OK being 2, so an entry put in before it would move the starting
        // point.
        _keys.Add(UI_toggleHighlight, ToggleChoice);
        _keys.Add(UI_helpHighlight, UI_OnHelpClick);
        _keys.Add(UI_okHighlight, OnBack);
        // Enter closes unless the player moves elsewhere.
        _keys.MoveTo(2);
    }

    void ToggleChoice()
    {
        var t = UI_doNotShowThisMessageAgainForDay;
        // Does by key what a press on the box does; a screen without the toggle ignores it.
        if (t != null) t.value = !t.value;
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        // Start creates the cursor, so it may still be null here.
        _keys?.Update();
    }

    /// <summary>
    /// Does not close the screen, so the player comes back to the same message and choice.
    /// </summary>
    public void UI_OnHelpClick() => Application.OpenURL(HELP_URL);

    /// <summary>
    /// Shared by the OK button and its key entry; the saving itself is left to OnClosed.
    /// </summary>
    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    public override void OnClosed()
    {
        base.OnClosed();
        var t = UI_doNotShowThisMessageAgainForDay;
        // An unticked box writes nothing, so a day stored earlier stays as it was.
        if (t == null || !t.value) return;
        var setting = GameSetting.instance;
        var days = setting.setWorldRecordPublicProfileMessages;
        // Checked against the saved array's own length, since that is what gets written; a bad
        // index is logged and dropped instead of throwing while the screen closes.
        if (messageIndex < 0 || messageIndex >= days.Length)
        {
            Debug.LogWarning("[UI_SetWorldRecordPublicProfileMessage] no message " + messageIndex + ": the choice is not kept");
            return;
        }
        // Keeps just the day number from SaveClock, for example 14 on the 14th, in this message's
        // slot; the other slots are untouched. SaveSettings has to follow the assignment for the
        // new day to be part of the save.
        days[messageIndex] = SaveClock.now.Day;
        setting.SaveSettings();
    }

    // ---- the template ----

    static readonly Color Accent = UIColors.FromBytes(255, 150, 30);

    /// <summary>
    /// Builds the tree and fills the public fields that Show, Start and OnClosed use; the message
    /// text stays empty until Show knows the index.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_SetWorldRecordPublicProfileMessage>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var shade = UIScreenBuilder.Sprite(panel, "Shade", atlas, "White", new Vector2(6000, 3000), new Color(0f, 0f, 0f, 0.62f), depth: 0);
        shade.gameObject.AddComponent<UIHitBox>().size = new Vector3(6000f, 3000f, 0f);
        UIScreenBuilder.Sprite(panel, "Frame", atlas, "Frame", new Vector2(1100, 560), UIColors.FromBytes(24, 32, 58, 250), depth: 1, type: UISprite.Type.Sliced);
        UIScreenBuilder.Label(panel, "Title", UI_Popup.DEFAULT_TITLE, 46, Color.white, new Vector2(0f, 220f), depth: 2, style: FontStyle.Bold);
        screen.UI_message = UIScreenBuilder.Label(panel, "UI_message", "", 36, UIColors.FromBytes(226, 232, 246), new Vector2(0f, 90f), depth: 2);

        var toggleBack = UIScreenBuilder.Sprite(panel, "UI_doNotShowThisMessageAgainForDay", atlas, "Frame", new Vector2(56, 56), UIColors.FromBytes(50, 60, 90), new Vector2(-300f, -40f), depth: 2, type: UISprite.Type.Sliced);
        // The hit area is far wider than the 56-unit box, so a press need not land on the box
        // itself.
        toggleBack.gameObject.AddComponent<UIHitBox>().size = new Vector3(600f, 60f, 0f);
        var check = UIScreenBuilder.Sprite(toggleBack, "Check", atlas, "Circle", new Vector2(34, 34), Accent, depth: 3);
        var toggle = toggleBack.gameObject.AddComponent<UIToggle>();
        // The check mark is the sprite tied to the toggle's on state; the frame behind it stays
        // visible either way.
        toggle.activeSprite = check;
        toggle.instantTween = true;
        UIScreenBuilder.Label(toggleBack, "Label", "Do not show this message again today", 30, Color.white, new Vector2(270f, 0f), depth: 3);
        screen.UI_doNotShowThisMessageAgainForDay = toggle;
        screen.UI_toggleHighlight = Highlight(toggleBack, new Vector2(80, 80));

        // Both buttons name a public method of this screen, the same two that Start gives the key
        // cursor, so mouse and keys do the same thing.
        var help = Button(panel, screen, "Help", "HELP", new Vector2(-200f, -180f), nameof(UI_OnHelpClick), UIColors.FromBytes(60, 120, 220));
        screen.UI_helpHighlight = Highlight(help, new Vector2(290, 100));
        var ok = Button(panel, screen, "OK", "OK", new Vector2(200f, -180f), nameof(OnBack), Accent);
        screen.UI_okHighlight = Highlight(ok, new Vector2(290, 100));
        // The key cursor steers these; the event system's own navigation would press them twice.
        foreach (var sel in screen.gameObject.GetComponentsInChildren<Selectable>(true)) sel.navigation = new Navigation { mode = Navigation.Mode.None };
        return UIScreenBuilder.Finish(screen);
    }

    /// <summary>
    /// Returns the sprite so that the caller can hang a key highlight on it; the method is given by
    /// name because the listener is stored with the template.
    /// </summary>
    static UISprite Button(UIPanel panel, UI_SetWorldRecordPublicProfileMessage screen, string name, string text, Vector2 at, string method, Color color)
    {
        var s = UIScreenBuilder.Sprite(panel, name, GameAtlas.Atlas, "Frame", new Vector2(260, 84), color, at, depth: 2, type: UISprite.Type.Sliced);
        s.gameObject.AddComponent<UIHitBox>().size = new Vector3(260f, 84f, 0f);
        var b = s.gameObject.AddComponent<UIButton>();
        b.hover = new Color(0.9f, 0.9f, 0.9f, 1f);
        b.onClick.AddPersistentListener(screen, method);
        UIScreenBuilder.Label(s, "Label", text, 38, Color.white, depth: 3, style: FontStyle.Bold);
        return s;
    }

    /// <summary>
    /// Made a little larger than its parent so that the outline shows around it, 290 by 100 around
    /// a 260 by 84 button, and kept hidden at first.
    /// </summary>
    static GameObject Highlight(Component parent, Vector2 size)
    {
        var h = UIScreenBuilder.Sprite(parent, "Key Highlight", GameAtlas.Atlas, "Frame Outline", size, Accent, depth: 4, type: UISprite.Type.Sliced);
        h.gameObject.SetActive(false);
        return h.gameObject;
    }
}
