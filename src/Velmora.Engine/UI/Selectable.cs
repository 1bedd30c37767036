/*
 * Turns pointer, selection and move events into a visible control state. The handlers set
 * isPointerInside, isPointerDown or hasSelection and call UpdateState, which has
 * currentSelectionState rank the flags and passes a changed state to DoStateTransition for
 * drawing. Enabled controls register in a list held by the current EventSystem; OnMove can search
 * it for a neighbour and FindFirst for a starting point. RefreshAllStates re-reads the states of
 * that list, which picks up changes that reach a control without an event, such as a canvas group
 * above it. Button adds clicks and submits on top.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Colours of a control's states.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites of a control's states.</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>Where keyboard and gamepad moves go from a control.</summary>
[Serializable]
public struct Navigation
{
    public enum Mode { None, Horizontal, Vertical, Automatic, Explicit }

    /// <summary>
    /// Under None the control is passed over by FindSelectable and FindFirst and isn't selected by
    /// a press, though Select still works from code.
    /// </summary>
    public Mode mode;
    /// <summary>
    /// Read in Explicit mode only; a null there means no move, without falling back to a search.
    /// </summary>
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}

/// <summary>
/// A control that takes the pointer, the selection and keyboard or gamepad moves, and shows its
/// state (normal, highlighted, pressed, selected, disabled) by colour tint or sprite swap.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    /// <summary>
    /// Looked up on each use, so it follows EventSystem.current when that changes.
    /// </summary>
    static List<Selectable> s_all => EventSystem.current.selectables;

    /// <summary>Enabled selectables of the current world, for navigation.</summary>
    public static IReadOnlyList<Selectable> allSelectables => s_all;

    bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Navigation navigation = Navigation.defaultNavigation;
    public Graphic? targetGraphic;

    [NonSerialized] protected bool isPointerInside;
    [NonSerialized] protected bool isPointerDown;
    [NonSerialized] protected bool hasSelection;
    /// <summary>
    /// State last drawn by UpdateState. -1 matches no state, so the first comparison counts as a
    /// change.
    /// </summary>
    [NonSerialized] SelectionState _shown = (SelectionState)(-1);

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // A control that can't be used gives up the selection, so that keyboard and gamepad
            // input isn't left on it.
            if (!value && EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
            UpdateState(false);
        }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable, and the canvas groups above allow it.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order decides when several flags are set: a selected control under the pointer
            // shows Selected, not Highlighted, and a disabled one shows Disabled even while held
            // down.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public override void Awake()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        // The check keeps the control from being listed twice; OnDisable removes a single entry.
        if (!s_all.Contains(this)) s_all.Add(this);
        CanvasSystem.Ensure();
        UpdateState(true);
    }

    public override void OnDisable()
    {
        s_all.Remove(this);
        isPointerDown = isPointerInside = false;
        if (hasSelection && EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        hasSelection = false;
        // Drawn directly, because UpdateState does nothing for a control that is not active and
        // enabled.
        DoStateTransition(SelectionState.Normal, true);
        _shown = (SelectionState)(-1);
    }

    internal static void RefreshAllStates()
    {
        // Runs backwards so that RemoveAt doesn't shift an entry not yet visited.
        for (int i = s_all.Count - 1; i >= 0; i--)
        {
            var s = s_all[i];
            if (s == null) { s_all.RemoveAt(i); continue; }
            s.UpdateState(false);
        }
    }

    protected void UpdateState(bool instant)
    {
        if (!isActiveAndEnabled) return;
        var st = currentSelectionState;
        // An unchanged state is skipped so its fade isn't started again; instant redraws it
        // regardless, which OnEnable relies on.
        if (st == _shown && !instant) return;
        _shown = st;
        DoStateTransition(st, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint:
                if (targetGraphic is null) return;
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                targetGraphic.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                // Sprite swap needs an Image; other graphics are left as they are. Normal, like a
                // state with no sprite assigned, sets the override to null.
                if (targetGraphic is not Image img) return;
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void Select()
    {
        var es = EventSystem.current;
        // A call made while the event system is already changing the selection is dropped, so a
        // select or deselect handler cannot start a nested change through here.
        if (es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    /// <summary>A press selects the control (toolkit controls are selected only by keyboard and gamepad moves).</summary>
    protected virtual bool selectOnPress => true;

    public virtual void OnPointerDown(PointerEventData e)
    {
        // Selecting comes first so that the pressed state, drawn below, is the last one shown.
        // isPointerDown is set even on a control that isn't interactable, where Disabled outranks
        // it.
        if (selectOnPress && IsInteractable() && navigation.mode != Navigation.Mode.None) Select();
        isPointerDown = true;
        UpdateState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        UpdateState(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        isPointerInside = true;
        UpdateState(false);
    }

    /// <summary>
    /// isPointerDown is left alone, so a control that is pressed and then left by the pointer stays
    /// Pressed until OnPointerUp.
    /// </summary>
    public virtual void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        UpdateState(false);
    }

    public virtual void OnSelect(BaseEventData e)
    {
        hasSelection = true;
        UpdateState(false);
    }

    public virtual void OnDeselect(BaseEventData e)
    {
        hasSelection = false;
        UpdateState(false);
    }

    public virtual void OnMove(AxisEventData e)
    {
        var next = e.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // An explicit neighbour comes unchecked, so it is tested here; one that is inactive or
        // disabled stops the move instead of being skipped. Without a usable neighbour the event
        // stays unused.
        if (next is not null && next.IsActiveInteractable())
        {
            e.Use();
            next.Select();
        }
    }

    bool IsActiveInteractable() => isActiveAndEnabled && IsInteractable();

    public Selectable? FindSelectableOnLeft() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnLeft : AllowsAxis(0) ? FindSelectable(-Vector2.UnitX) : null;
    public Selectable? FindSelectableOnRight() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnRight : AllowsAxis(0) ? FindSelectable(Vector2.UnitX) : null;
    public Selectable? FindSelectableOnUp() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnUp : AllowsAxis(1) ? FindSelectable(Vector2.UnitY) : null;
    public Selectable? FindSelectableOnDown() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnDown : AllowsAxis(1) ? FindSelectable(-Vector2.UnitY) : null;

    /// <summary>
    /// None and Explicit allow neither axis.
    /// </summary>
    bool AllowsAxis(int axis) => navigation.mode == Navigation.Mode.Automatic || (axis == 0 ? navigation.mode == Navigation.Mode.Horizontal : navigation.mode == Navigation.Mode.Vertical);

    /// <summary>Screen centre of the control.</summary>
    internal Vector2 ScreenCenter()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is not null) return rt.GetWorldRect().center;
        var p = transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The best control in a screen direction: nearest along it, favouring those straight ahead.</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        var from = ScreenCenter();
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < s_all.Count; i++)
        {
            var s = s_all[i];
            if (s == null || ReferenceEquals(s, this) || !s.IsActiveInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            var v = s.ScreenCenter() - from;
            float dot = Vector2.Dot(dir, v);
            // Drops controls that are behind, level with this one or at most half a unit ahead. It
            // also keeps v from being zero in the division below.
            if (dot <= 0.5f) continue;
            // Distance ahead divided by squared distance. Looking right, a control at (100, 0)
            // from here scores 0.01 and one at (100, 100) scores 0.005. One at (50, 50) ties with
            // the first, and the strict comparison then keeps whichever comes earlier in the list.
            float score = dot / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>The top-left-most active control (where navigation starts when nothing is selected).</summary>
    public static Selectable? FindFirst()
    {
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var s in s_all)
        {
            if (s == null || !s.IsActiveInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            var c = s.ScreenCenter();
            // Lower is better, and height counts four times as much as sideways distance. A
            // control at (300, 200) scores -500 and beats one at (0, 100) with -400.
            float score = c.X - c.Y * 4f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}

/// <summary>A push button: <see cref="onClick"/> runs on a click, on Enter or gamepad A while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    /// <summary>
    /// Press checks the state for itself; the test is repeated after it because an onClick listener
    /// may have disabled the button, and then no flash is drawn.
    /// </summary>
    public virtual void OnSubmit(BaseEventData e)
    {
        Press();
        // Flash the pressed colour for keyboard presses.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
        isPointerDown = false;
    }

    /// <summary>
    /// Shared gate for clicks and submits: nothing is invoked on an inactive or non-interactable
    /// button.
    /// </summary>
    void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
