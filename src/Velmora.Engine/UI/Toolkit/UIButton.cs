/*
 * Implements the clickable controls of the toolkit (button, toggle, text input) and a component
 * that hands pointer and selection events to plain delegates. The three controls take pointer and
 * submit events, check that they may react, change their own state, and then raise a UIEvent.
 * While handlers run, the static current of that control type points to the sender; it is saved
 * before and restored in a finally block, so nested events and exceptions leave it right. Toggles
 * also share the list kept by the current EventSystem, which they join on enable and leave on
 * disable, and which group exclusivity relies on.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A button of the toolkit: its tween target's widget takes the normal, hover, pressed and
/// disabled colours (faded over <see cref="duration"/>) and, when given, the state sprites;
/// <see cref="onClick"/> runs on a click or on Enter or gamepad A while selected, with
/// <see cref="current"/> set to the button. Without a hit box or a hit graphic on its object it
/// gets a hit box the size of its widget.
/// </summary>
public class UIButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum State { Normal, Hover, Pressed, Disabled }

    /// <summary>The button being clicked, while its handlers run.</summary>
    public static UIButton? current;

    public GameObject? tweenTarget;
    public Color hover = new(225f / 255f, 200f / 255f, 150f / 255f, 1f);
    public Color pressed = new(183f / 255f, 163f / 255f, 123f / 255f, 1f);
    public Color disabledColor = Color.grey;
    public float duration = 0.2f;
    public string? normalSprite, hoverSprite, pressedSprite, disabledSprite;
    public UIEvent onClick = new();

    Color _defaultColor;
    /// <summary>
    /// True once _defaultColor holds a usable colour, whether read from the widget or assigned.
    /// </summary>
    [NonSerialized] bool _defaultKnown;
    /// <summary>
    /// Tells an assigned colour from a captured one, so that Awake knows which it may read again.
    /// </summary>
    bool _defaultSet;

    public UIButton()
    {
        transition = Transition.None;
    }

    protected override bool selectOnPress => false;

    /// <summary>The colour of the normal state (taken from the target widget unless set).</summary>
    public Color defaultColor
    {
        get { CaptureDefault(); return _defaultColor; }
        // Both flags are set before the repaint; otherwise CaptureDefault, called by SetState,
        // could replace the new colour with the widget's.
        set { _defaultColor = value; _defaultKnown = true; _defaultSet = true; UpdateColor(false); }
    }

    public bool isEnabled
    {
        // Not symmetric: reading also requires an active, enabled component, while writing changes
        // interactable alone. After setting true on an inactive object this still reads false.
        get => isActiveAndEnabled && interactable;
        set => interactable = value;
    }

    public State state { get; private set; }

    UIWidget? TargetWidget => (tweenTarget ?? gameObject).GetComponent<UIWidget>();

    /// <summary>
    /// Reads the widget's colour once. It has to happen before the first tween, because from then
    /// on the widget carries a state colour and not its normal one. Without a widget the normal
    /// colour is white.
    /// </summary>
    void CaptureDefault()
    {
        if (_defaultKnown) return;
        var w = TargetWidget;
        _defaultColor = w is not null ? w.color : Color.white;
        _defaultKnown = true;
    }

    public override void Awake()
    {
        base.Awake();
        tweenTarget ??= gameObject;
        // A colour captured earlier is dropped and read again now that tweenTarget is filled in;
        // one assigned through defaultColor is kept.
        if (!_defaultSet) _defaultKnown = false;
        CaptureDefault();
        if (gameObject.GetComponent<UIHitBox>() is null)
        {
            bool hitGraphic = false;
            // A graphic that already takes raycasts makes a hit box needless. With neither a
            // graphic nor a widget to fit to, none is added.
            foreach (var g in gameObject.GetComponents<Graphic>()) if (g.raycastTarget) hitGraphic = true;
            var w = TargetWidget ?? gameObject.GetComponent<UIWidget>();
            if (!hitGraphic && w is not null) gameObject.AddComponent<UIHitBox>().fitTo = w;
        }
    }

    protected override void DoStateTransition(SelectionState s, bool instant)
    {
        // Selected looks the same as Highlighted, so a button reached by keyboard or gamepad shows
        // the hover look.
        var st = s switch
        {
            SelectionState.Disabled => State.Disabled,
            SelectionState.Pressed => State.Pressed,
            SelectionState.Highlighted or SelectionState.Selected => State.Hover,
            _ => State.Normal,
        };
        SetState(st, instant);
    }

    /// <summary>Shows a state's colour and sprite.</summary>
    public void SetState(State st, bool immediate)
    {
        state = st;
        // Needed before the tween below starts to change the widget's colour.
        CaptureDefault();
        var c = st switch { State.Hover => hover, State.Pressed => pressed, State.Disabled => disabledColor, _ => _defaultColor };
        var target = tweenTarget ?? gameObject;
        if (target.GetComponent<UIWidget>() is not null) TweenColor.Begin(target, immediate ? 0f : duration, c);
        if (target.GetComponent<UISprite>() is { } sprite)
        {
            string? name = st switch { State.Hover => hoverSprite, State.Pressed => pressedSprite, State.Disabled => disabledSprite, _ => null };
            // A state without its own sprite falls back to normalSprite; if that is empty too, the
            // sprite stays as it is.
            if (string.IsNullOrEmpty(name)) name = normalSprite;
            if (!string.IsNullOrEmpty(name)) sprite.spriteName = name;
        }
    }

    /// <summary>Shows the current state's colour again (after a colour was changed).</summary>
    public void UpdateColor(bool instant) => SetState(state, instant);

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return;
        Click();
    }

    public virtual void OnSubmit(BaseEventData e) => Click();

    /// <summary>
    /// Shared end of the pointer and submit paths. If a handler of button A clicks button B,
    /// current goes A, B, A and then back to what it was before.
    /// </summary>
    void Click()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        var prev = current;
        current = this;
        try { onClick.Invoke(); }
        finally { current = prev; }
    }
}

/// <summary>A toolkit toggle: a check widget shown while on; toggles of one group number (above 0) are exclusive.</summary>
public class UIToggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>
    /// Looked up through EventSystem.current on each use, so it holds the toggles enabled under
    /// that event system and no disabled ones.
    /// </summary>
    static List<UIToggle> s_list => EventSystem.current.toggles;

    /// <summary>The toggle whose value is changing, while its handlers run.</summary>
    public static UIToggle? current;

    /// <summary>
    /// Zero means no group. The checks compare with zero, so a negative number forms a group as
    /// well.
    /// </summary>
    int _group;
    /// <summary>
    /// Counts only after Start; until then startsActive holds the state and this stays false.
    /// </summary>
    bool _value;
    public UIWidget? activeSprite;
    public bool startsActive;
    /// <summary>The only toggle on in a group may be switched off.</summary>
    public bool optionCanBeNone;
    public bool instantTween;
    public UIEvent onChange = new();
    [NonSerialized] bool _started;

    public UIToggle() => transition = Transition.None;

    protected override bool selectOnPress => false;

    public int group
    {
        get => _group;
        // A toggle that is on when it joins a group wins: the others in that group are switched
        // off.
        set { _group = value; if (_value && value != 0) TurnOthersOff(); }
    }

    public bool value
    {
        get => _started ? _value : startsActive;
        set => Set(value, true);
    }

    public bool isChecked { get => value; set => this.value = value; }

    /// <summary>
    /// Reads value and not _value, so a toggle that has not started yet counts by its startsActive.
    /// Group 0 finds the first ungrouped toggle that is on.
    /// </summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in s_list) if (t != null && t._group == group && t.value) return t;
        return null;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (!s_list.Contains(this)) s_list.Add(this);
    }

    public override void Start()
    {
        if (_started) return;
        _started = true;
        // Start applies startsActive by a forced Set, which skips the no-change and last-toggle
        // checks and raises no event for this toggle. Others it switches off do raise theirs, so
        // of two grouped toggles that start active, the later one to start stays on.
        _value = !startsActive;
        Set(startsActive, false, true);
    }

    public override void OnDisable()
    {
        s_list.Remove(this);
        base.OnDisable();
    }

    public void Set(bool state, bool notify = true) => Set(state, notify, false);

    void Set(bool state, bool notify, bool force)
    {
        // Before Start a change is only remembered: no event, no sprite change and no effect on
        // the group.
        if (!_started) { startsActive = state; return; }
        if (_value == state && !force) return;
        // The last toggle on in a group stays on unless the group may be empty.
        if (!state && !force && _group != 0 && !optionCanBeNone && !AnyOtherOn()) return;
        _value = state;
        // Runs after _value is stored, so handlers of the toggles being switched off already see
        // this one on.
        if (state && _group != 0) TurnOthersOff();
        if (activeSprite is not null)
        {
            float a = state ? 1f : 0f;
            // An inactive toggle gets its alpha at once instead of through a tween.
            if (instantTween || !isActiveAndEnabled) activeSprite.alpha = a;
            else TweenAlpha.Begin(activeSprite.gameObject, 0.15f, a);
        }
        if (notify)
        {
            var prev = current;
            current = this;
            try { onChange.Invoke(); }
            finally { current = prev; }
        }
    }

    bool AnyOtherOn()
    {
        foreach (var t in s_list) if (!ReferenceEquals(t, this) && t._group == _group && t._value) return true;
        return false;
    }

    void TurnOthersOff()
    {
        // Goes by index and reads Count again each time, because the handlers run by Set may
        // enable or disable toggles; a foreach would throw when the list changes.
        for (int i = 0; i < s_list.Count; i++)
        {
            var t = s_list[i];
            if (ReferenceEquals(t, this) || t == null || t._group != _group || !t._value) continue;
            // Forced, so the last-toggle rule cannot refuse. It otherwise would when this toggle
            // is disabled and therefore missing from the list AnyOtherOn searches.
            t.Set(false, true, true);
        }
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData e) => Flip();

    void Flip()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // On the only active toggle of a group this has no effect unless optionCanBeNone is set,
        // since Set refuses.
        value = !value;
    }
}

/// <summary>Calls handlers that take the object for the pointer events of an object (toolkit style).</summary>
public sealed class UIEventListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler, ISelectHandler, IDeselectHandler
{
    public Action<GameObject>? onClick;
    /// <summary>
    /// The flag is true for press and false for release; onHover and onSelect use it likewise for
    /// enter and exit, select and deselect.
    /// </summary>
    public Action<GameObject, bool>? onPress;
    public Action<GameObject, bool>? onHover;
    public Action<GameObject, Vector2>? onDrag;
    public Action<GameObject, bool>? onSelect;

    /// <summary>
    /// Reuses an existing listener, so callers for one object share its delegates: add with += to
    /// keep those of others.
    /// </summary>
    public static UIEventListener Get(GameObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    public void OnPointerClick(PointerEventData e) => onClick?.Invoke(gameObject);
    public void OnPointerDown(PointerEventData e) => onPress?.Invoke(gameObject, true);
    public void OnPointerUp(PointerEventData e) => onPress?.Invoke(gameObject, false);
    public void OnPointerEnter(PointerEventData e) => onHover?.Invoke(gameObject, true);
    public void OnPointerExit(PointerEventData e) => onHover?.Invoke(gameObject, false);
    public void OnDrag(PointerEventData e) => onDrag?.Invoke(gameObject, e.delta);
    public void OnSelect(BaseEventData e) => onSelect?.Invoke(gameObject, true);
    public void OnDeselect(BaseEventData e) => onSelect?.Invoke(gameObject, false);
}

/// <summary>A toolkit text input: its label shows the value, or the default text while empty.</summary>
public class UIInput : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler, ICancelHandler
{
    /// <summary>
    /// Working copy that TextEditing changes while typing. The value setter and Begin copy _value
    /// into it, so that editing goes on from the current text.
    /// </summary>
    readonly System.Text.StringBuilder _buffer = new();
    string _value = "";
    string _defaultText = "";
    [NonSerialized] bool _editing;
    /// <summary>
    /// The value when editing last began, which cancel brings back.
    /// </summary>
    [NonSerialized] string _before = "";

    public UILabel? label;
    public int characterLimit;
    public InputContentType inputType;
    public Color activeTextColor = Color.white;
    public UIEvent onChange = new();
    public UIEvent onSubmit = new();

    public static UIInput? current;

    public UIInput() => transition = Transition.None;

    public string value
    {
        get => _value;
        set
        {
            value ??= "";
            // Cut before the comparison below: with a limit of 3 and the value "abc", assigning
            // "abcd" changes nothing and raises no event. A limit of 0 or less means none here.
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (_value == value) return;
            _value = value;
            _buffer.Clear().Append(value);
            Refresh();
            Raise(onChange);
        }
    }

    /// <summary>The placeholder shown while the value is empty.</summary>
    public string defaultText
    {
        get => _defaultText;
        set { _defaultText = value ?? ""; Refresh(); }
    }

    public bool isSelected => _editing;

    public override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    void Raise(UIEvent e)
    {
        var prev = current;
        current = this;
        try { e.Invoke(); } finally { current = prev; }
    }

    void Refresh()
    {
        if (label is null) return;
        // The placeholder gives way as soon as editing begins, even with no text yet. A password
        // shows one asterisk per character, but its placeholder stays readable.
        label.text = _value.Length == 0 && !_editing ? _defaultText : inputType == InputContentType.Password ? new string('*', _value.Length) : _value;
    }

    public void OnPointerClick(PointerEventData e) => Begin();

    public void OnSubmit(BaseEventData e) { if (!_editing) Begin(); }

    void Begin()
    {
        if (!IsInteractable()) return;
        Select();
        _editing = true;
        // Taken on each call, so after a click during editing, cancel returns to the text at that
        // click.
        _before = _value;
        _buffer.Clear().Append(_value);
        Refresh();
    }

    public void OnCancel(BaseEventData e)
    {
        if (!_editing) return;
        // Goes through the setter, so onChange is raised if the text differs. The Refresh below is
        // still needed, as it can bring the placeholder back once _editing is false.
        value = _before;
        _editing = false;
        Refresh();
    }

    public override void OnDeselect(BaseEventData e)
    {
        // Losing the selection ends editing but keeps the typed text, without raising onSubmit.
        _editing = false;
        Refresh();
        base.OnDeselect(e);
    }

    public void OnUpdateSelected(BaseEventData e)
    {
        if (!_editing) return;
        bool submit = TextEditing.Apply(_buffer, characterLimit, inputType, out bool changed);
        if (changed)
        {
            // Stored directly and not through the setter: the buffer already holds this text, and
            // the limit was passed to Apply.
            _value = _buffer.ToString();
            Refresh();
            Raise(onChange);
        }
        if (submit)
        {
            // Cleared first, so onSubmit handlers see isSelected as false. They run after onChange
            // and find the final value.
            _editing = false;
            Refresh();
            Raise(onSubmit);
        }
        e.Use();
    }
}
