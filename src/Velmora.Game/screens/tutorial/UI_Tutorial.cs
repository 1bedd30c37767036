using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One stop of a tutorial tour.</summary>
[Serializable]
public sealed class TutorialStep
{
    /// <summary>Scene path of the button whose press ends the step, or none (the next button ends it).</summary>
    public string? buttonPath;

    /// <summary>The spotlight's rectangle (x, y, width, height).</summary>
    public Rect focusRect;

    /// <summary>Touches inside the window reach the control below.</summary>
    public bool passThrough;

    /// <summary>Localisation key of the message.</summary>
    public string textKey;

    public UI_Message.PointerSide pointerSide;

    /// <summary>Place of the message's pointer along its side, 0 … 1.</summary>
    public float pointerRatio;

    /// <summary>Widest message text; −1 means no limit.</summary>
    public int maxWidth = -1;

    public Vector3 messagePosition;

    public TutorialStep(string? buttonPath, Rect focusRect, bool passThrough, string textKey, UI_Message.PointerSide pointerSide, float pointerRatio, int maxWidth = -1, Vector3 messagePosition = default)
    {
        this.buttonPath = buttonPath;
        this.focusRect = focusRect;
        this.passThrough = passThrough;
        this.textKey = textKey ?? "";
        this.pointerSide = pointerSide;
        this.pointerRatio = pointerRatio;
        this.maxWidth = maxWidth;
        this.messagePosition = messagePosition;
    }
}

/// <summary>
/// A step-by-step overlay: each step puts the spotlight on one rectangle, shows a speech bubble and
/// waits for a given button of the scene or for the next button. <see cref="Show"/> opens nothing:
/// the game guides new players with hand hints instead.
/// </summary>
public sealed class UI_Tutorial : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Tutorial);

    public static readonly string ICON_NAME = "Circle";
    public const int ICON_HEIGHT = 80;

    static readonly RunLocal<UI_Tutorial?> s_instance = new();

    /// <summary>The overlay, set when its object is made.</summary>
    public static UI_Tutorial? instance => s_instance.Value;

    public UI_Focus? UI_focus;
    public GameObject? UI_nextButton;
    public List<TutorialStep> steps = new();
    public int stepIndex = -1;
    [NonSerialized] public UI_Message? message;
    public bool canAdvance = true;

    // The button the current step waits for, with its one-shot handler.
    [NonSerialized] UIButton? _awaited;
    [NonSerialized] Action? _awaitedHandler;

    /// <summary>Opens nothing and returns none; the lobby goes on as without a tutorial.</summary>
    public static UI_Tutorial? Show(List<TutorialStep> steps) => null;

    /// <summary>The lobby's five-step tour of itself.</summary>
    public static List<TutorialStep> LobbySteps() => new()
    {
        new(null, new Rect(-400f, -140f, 405f, 238f), false, "Tutorial1", UI_Message.PointerSide.Left, 0.3f, 660, new Vector3(-192f, -81f, 0f)),
        new("UI Root (2D)/UI_Lobby/Total Information/Tap/Upgrade Button", new Rect(-407.5f, 324f, 160f, 62f), true, "Tutorial2", UI_Message.PointerSide.Top, 0.1f, -1, new Vector3(-425f, 287f, 0f)),
        new(null, new Rect(-402.5f, 6f, 425f, 575f), false, "Tutorial3", UI_Message.PointerSide.Left, 0.3f, 600, new Vector3(-185f, 234f, 0f)),
        new(null, new Rect(-567f, -326f, 143f, 64f), false, "Tutorial4", UI_Message.PointerSide.Bottom, 0.05f, 800, new Vector3(-557f, -288f, 0f)),
        new(null, new Rect(32f, -326f, 240f, 64f), false, "Tutorial5", UI_Message.PointerSide.Bottom, 0.9f, 650, new Vector3(104f, -288f, 0f)),
    };

    public override void Awake()
    {
        base.Awake();
        s_instance.Value = this;
        if (UI_focus == null) UI_focus = Show<UI_Focus>(this);
        // The overlay's own panel (the next button) goes above the spotlight's blockers.
        if (UI_nextButton != null)
        {
            var own = UIPanel.Find(UI_nextButton.transform);
            if (own != null && uiPanels.Remove(own)) uiPanels.Add(own);
            RefreshDepths();
        }
    }

    public override void Start()
    {
        base.Start();
        NextStep();
    }

    /// <summary>Moves to the next step, or closes the overlay after the last one.</summary>
    public void NextStep()
    {
        ReleaseAwaited();
        stepIndex++;
        if (stepIndex >= steps.Count)
        {
            CloseMessage();
            Close();
            return;
        }
        var step = steps[stepIndex];
        if (!string.IsNullOrEmpty(step.buttonPath))
        {
            var button = ObjectHelper.FindObjectComponent<UIButton>(step.buttonPath);
            if (button != null)
            {
                _awaited = button;
                _awaitedHandler = OnAwaitedClick;
                button.onClick.AddListener(_awaitedHandler);
            }
        }
        if (UI_focus != null) UI_focus.Focus(step.focusRect, step.passThrough);
        CloseMessage();
        message = UI_Message.Show(this, ICON_NAME, ICON_HEIGHT, step.textKey, step.pointerSide, step.pointerRatio, OnMessageButton, step.maxWidth, 0f);
        if (message != null) message.transform.localPosition = step.messagePosition;
        canAdvance = _awaited == null;
        if (UI_nextButton != null) UI_nextButton.SetActive(canAdvance);
    }

    void OnAwaitedClick()
    {
        ReleaseAwaited();
        NextStep();
    }

    void ReleaseAwaited()
    {
        if (_awaited != null && _awaitedHandler != null) _awaited.onClick.RemoveListener(_awaitedHandler);
        _awaited = null;
        _awaitedHandler = null;
    }

    void CloseMessage()
    {
        if (message != null && !message.isClose) message.Close();
        message = null;
    }

    void OnMessageButton(UI_Message m, string name) => OnBack();

    /// <summary>The back key and the next button: advance when the step waits for no button.</summary>
    public override void OnBack()
    {
        base.OnBack();
        if (canAdvance) NextStep();
    }

    /// <summary>Bound to the next button.</summary>
    public void OnNextClick() => OnBack();

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        // Enter or the pad's A: the next button, or the spotlit button the step waits for.
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.KeypadEnter) && !Input.AnyGamepadButtonDown(GamepadButton.A)) return;
        if (canAdvance) OnBack();
        else if (_awaited != null && _awaited.isActiveAndEnabled) _awaited.onClick.Invoke();
    }

    public override void OnClosed()
    {
        base.OnClosed();
        ReleaseAwaited();
        CloseMessage();
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    // ---- the template ----

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_Tutorial>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var next = UIScreenBuilder.Child(panel, "UI_nextButton");
        UIScreenBuilder.Anchor(next.GetRectTransform(), new Vector2(1f, 0f), new Vector2(-180f, 90f));
        var bg = UIScreenBuilder.Sprite(next.transform, "Background", GameAtlas.Atlas, "Frame", new Vector2(260, 90), UIColors.FromBytes(255, 150, 30), depth: 10, type: UISprite.Type.Sliced);
        UIScreenBuilder.Label(next.transform, "Label", "NEXT", 36, Color.white, depth: 11, style: FontStyle.Bold);
        next.AddComponent<UIHitBox>().fitTo = bg;
        next.AddComponent<UIButton>().onClick.AddPersistentListener(screen, nameof(OnNextClick));
        screen.UI_nextButton = next;
        return UIScreenBuilder.Finish(screen);
    }
}

/// <summary>Registers the templates of the tutorial overlay, its spotlight and the photo screen.</summary>
public static class TutorialScreens
{
    public static void Register()
    {
        Templates.Register(UI_Focus.ASSET, UI_Focus.BuildTemplate);
        Templates.Register(UI_Tutorial.ASSET, UI_Tutorial.BuildTemplate);
        Templates.Register(UI_Capture.ASSET, UI_Capture.BuildTemplate);
    }
}
