/*
 * Turns raw input into UI events once per frame. AfterUpdate runs the steps in a fixed order: the
 * mouse, the other fingers, navigation, the back key, then the update of the selected object and
 * the refresh of control states. Each pointer keeps a PointerEventData between frames, and
 * ProcessPointer compares its old pressed state with the new one to choose Press, Move or Release.
 * Pointer and keyboard code meet in the selection, which changes through SetSelectedGameObject.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Pointer and navigation input for the canvas. Every frame, before the tweens, it hit-tests the
/// mouse (touch finger 0 is the mouse) and every other finger in draw order and sends enter,
/// exit, down, up, click, begin drag, drag, end drag and scroll to the nearest handlers; keeps the
/// selected control, which arrows, the d-pad or the left stick move and Enter or gamepad A press;
/// and raises <see cref="backPressed"/> for Escape, gamepad B or the mouse's back button.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    public static EventSystem current => EngineRuntime.Current.GetSystem<EventSystem>();

    public override int Order => -200;

    /// <summary>Pixels a pointer must travel before a press becomes a drag.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>Arrows, stick, Enter and the back key are read.</summary>
    public bool sendNavigationEvents = true;

    /// <summary>Seconds before a held direction repeats, and between repeats.</summary>
    public float repeatDelay = 0.4f, repeatRate = 0.12f;

    /// <summary>Selected when a direction is pressed while nothing is.</summary>
    public GameObject? firstSelectedGameObject;

    /// <summary>The back key went down (Escape, gamepad B, mouse back button); the screen framework decides what it means.</summary>
    public event Action? backPressed;

    /// <summary>The back key went down this frame.</summary>
    public bool backPressedThisFrame { get; private set; }

    internal readonly List<Selectable> selectables = new();
    internal readonly List<UIToggle> toggles = new();
    GameObject? _selected;
    /// <summary>
    /// True while the select and deselect events are being sent. It makes a nested
    /// SetSelectedGameObject call from such a handler return without effect.
    /// </summary>
    bool _selecting;
    readonly PointerEventData _mouse = new() { pointerId = -1 };
    /// <summary>
    /// Slots for fingers other than 0. With all ten in use, a further finger is ignored until one
    /// is freed.
    /// </summary>
    readonly PointerEventData[] _fingers = new PointerEventData[10];
    /// <summary>
    /// One object shared by the select, deselect, submit, cancel and update events, so its contents
    /// belong to a handler only during the call.
    /// </summary>
    readonly BaseEventData _base = new();
    readonly AxisEventData _axis = new();
    readonly List<Selectable> _candidates = new();
    MoveDirection _heldDir = MoveDirection.None;
    /// <summary>
    /// Measured in unscaled time, so repeats go on at the same pace whatever the time scale is.
    /// </summary>
    float _nextRepeat;

    public EventSystem()
    {
        // int.MinValue marks a free slot and cannot be confused with the mouse's -1.
        for (int i = 0; i < _fingers.Length; i++) _fingers[i] = new PointerEventData { pointerId = int.MinValue };
    }

    /// <summary>
    /// Hides a destroyed object, which _selected may still hold. Read the selection through this
    /// property, not through the field.
    /// </summary>
    public GameObject? currentSelectedGameObject => _selected is not null && !_selected.destroyed ? _selected : null;

    public bool alreadySelecting => _selecting;

    /// <summary>
    /// Sends deselect while the old object is still current, then switches, then sends select. Null
    /// clears the selection, a destroyed object counts as null, and choosing the current object
    /// again sends nothing.
    /// </summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting) return;
        if (go is not null && go.destroyed) go = null;
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            var old = currentSelectedGameObject;
            _base.Reset();
            ExecuteEvents.Execute(old, _base, ExecuteEvents.deselectHandler);
            _selected = go;
            _base.Reset();
            ExecuteEvents.Execute(go, _base, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>The mouse's state (pointer id -1).</summary>
    public PointerEventData mousePointer => _mouse;

    /// <summary>True when the pointer (the mouse by default, or a finger id) is over something of the canvas that takes the pointer.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        var d = Find(pointerId);
        return d is not null && d.pointerEnter is not null && !d.pointerEnter.destroyed;
    }

    /// <summary>Any pointer is over the canvas.</summary>
    public bool isPointerOverUI
    {
        get
        {
            if (IsPointerOverGameObject(-1)) return true;
            foreach (var f in _fingers) if (f.tracked && f.pointerEnter is not null && !f.pointerEnter.destroyed) return true;
            return false;
        }
    }

    PointerEventData? Find(int id)
    {
        // Finger 0 drives the mouse state, so both ids lead to it and no finger slot ever holds id
        // 0.
        if (id == -1 || id == 0) return _mouse;
        foreach (var f in _fingers) if (f.tracked && f.pointerId == id) return f;
        return null;
    }

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => CanvasSystem.Ensure().RaycastAll(screenPoint, results);

    // ---- the frame ----

    protected internal override void AfterUpdate()
    {
        // Cleared before the input is read, so a back press shows from here until the next frame's
        // clear.
        backPressedThisFrame = false;
        var canvas = CanvasSystem.Ensure();
        // Comes before the first raycast of the frame, which both pointer steps depend on.
        canvas.PrepareFrame();
        ProcessMouse(canvas);
        ProcessTouches(canvas);
        if (sendNavigationEvents)
        {
            ProcessNavigation();
            ProcessBack();
        }
        // Read after pointers and navigation, so an object selected in this frame already gets its
        // update event now.
        var sel = currentSelectedGameObject;
        if (sel is not null)
        {
            _base.Reset();
            ExecuteEvents.Execute(sel, _base, ExecuteEvents.updateSelectedHandler);
        }
        // Runs last, when hover, press and selection have settled for the frame.
        Selectable.RefreshAllStates();
    }

    void ProcessMouse(CanvasSystem canvas)
    {
        bool touchHeld = false, touchSeen = false;
        Vector2 pos = new(Input.mousePosition.X, Input.mousePosition.Y);
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            // Other fingers belong to ProcessTouches. Handling them here as well would send their
            // events twice.
            if (t.fingerId != 0) continue;
            touchSeen = true;
            pos = t.position;
            touchHeld = t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled;
        }
        // While finger 0 is reported, the mouse button is ignored. If the finger has Ended but
        // button 0 still reads as down, touchHeld is false and touchSeen is true, so pressed is
        // false and the release happens now.
        bool pressed = touchHeld || (!touchSeen && Input.GetMouseButton(0));
        ProcessPointer(canvas, _mouse, pos, pressed, hover: true);
        var scroll = Input.mouseScrollDelta;
        if (scroll != Vector2.Zero && _mouse.pointerEnter is not null)
        {
            _mouse.scrollDelta = scroll;
            // Scrolling starts its handler search at the hovered object, so a list receives it
            // while the pointer is over one of its items.
            _mouse.Reset();
            ExecuteEvents.ExecuteHierarchy(_mouse.pointerEnter, _mouse, ExecuteEvents.scrollHandler);
        }
        else _mouse.scrollDelta = Vector2.Zero;
    }

    void ProcessTouches(CanvasSystem canvas)
    {
        // Marks are cleared first and set for each reported finger; a tracked slot left unmarked
        // at the end has lost its finger.
        foreach (var f in _fingers) f.seenThisFrame = false;
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == 0) continue;
            var d = Find(t.fingerId);
            if (d is null)
            {
                foreach (var f in _fingers) if (!f.tracked) { d = f; break; }
                if (d is null) continue;
                d.tracked = true;
                d.pointerId = t.fingerId;
                // Starts the slot at the touch point, otherwise the first delta would be measured
                // from where the slot's previous finger was.
                d.position = t.position;
                d.pressed = false;
            }
            d.seenThisFrame = true;
            bool held = t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled;
            ProcessPointer(canvas, d, t.position, held, hover: false);
            // The slot is freed only after ProcessPointer has sent the release events, which need
            // its press and drag targets.
            if (!held) Forget(d);
        }
        // Fingers that vanished without an end phase are released where they were.
        foreach (var f in _fingers)
        {
            if (!f.tracked || f.seenThisFrame) continue;
            ProcessPointer(canvas, f, f.position, false, hover: false);
            Forget(f);
        }
    }

    /// <summary>
    /// Frees a slot, sending the pending exit events first. The lastPress, clickTime and clickCount
    /// values stay, so a quick second tap that gets the same slot can still count as a double
    /// click.
    /// </summary>
    void Forget(PointerEventData d)
    {
        SetEnter(d, null);
        d.tracked = false;
        d.pointerId = int.MinValue;
        d.pressed = false;
        d.pointerPress = d.pointerDrag = d.rawPointerPress = null;
        d.dragging = false;
    }

    /// <summary>
    /// Common path of mouse and fingers: update position and hit, then hover, then one of press,
    /// hold or release. The mouse passes hover as true to get enter and exit events without a
    /// button down.
    /// </summary>
    void ProcessPointer(CanvasSystem canvas, PointerEventData d, Vector2 pos, bool pressed, bool hover)
    {
        d.delta = d.tracked || d.pointerId == -1 ? pos - d.position : Vector2.Zero;
        d.position = pos;
        d.tracked = true;
        var hit = canvas.Raycast(pos);
        d.pointerCurrentRaycast = new RaycastResult { gameObject = hit!, screenPosition = pos };
        // Testing the old pressed state as well keeps a finger's hover target current on the frame
        // in which it lifts.
        if (hover || pressed || d.pressed) SetEnter(d, hit);
        if (pressed && !d.pressed) Press(d, hit);
        else if (pressed && d.pressed) Move(d);
        else if (!pressed && d.pressed) Release(d, hit);
        // Stored last because the branches above need the previous state to detect a change.
        d.pressed = pressed;
    }

    /// <summary>
    /// Sends exit up from the old object and enter up from the new one, both stopping below their
    /// common ancestor. Going from Panel/A/Icon to Panel/B, Icon and A get exit, B gets enter, and
    /// Panel gets neither because the pointer never left it.
    /// </summary>
    void SetEnter(PointerEventData d, GameObject? enter)
    {
        var old = d.pointerEnter;
        if (old is not null && old.destroyed) old = null;
        // The assignment matters when the old object was destroyed and nothing is hit now: it
        // replaces the dead reference with null.
        if (ReferenceEquals(old, enter)) { d.pointerEnter = enter; return; }
        var common = CommonRoot(old, enter);
        for (var t = old?.transform; t is not null && !ReferenceEquals(t, common); t = t.parentRaw)
        {
            d.Reset();
            ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerExitHandler);
        }
        // Switched between the two walks, so exit handlers still see the old object and enter
        // handlers see the new one.
        d.pointerEnter = enter;
        for (var t = enter?.transform; t is not null && !ReferenceEquals(t, common); t = t.parentRaw)
        {
            d.Reset();
            ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerEnterHandler);
        }
    }

    /// <summary>
    /// Finds the nearest transform at or above both objects. Null, for a missing object or separate
    /// trees, lets both walks in SetEnter run to the root.
    /// </summary>
    static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parentRaw)
            for (var u = b.transform; u is not null; u = u.parentRaw)
                if (ReferenceEquals(t, u)) return t;
        return null;
    }

    void Press(PointerEventData d, GameObject? hit)
    {
        d.pressPosition = d.position;
        d.pointerPressRaycast = d.pointerCurrentRaycast;
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.button = PointerEventData.InputButton.Left;

        // Pressing elsewhere drops the selection; a selectable that is pressed takes it.
        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(hit), currentSelectedGameObject)) SetSelectedGameObject(null);

        d.Reset();
        var press = ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.pointerDownHandler);
        // An object that handles only clicks must also become the pressed one, or Release would
        // have nothing to click.
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        if (press is not null && ReferenceEquals(press, d.lastPress) && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.rawPointerPress = hit;
        d.lastPress = press;
        // Searched apart from the press target, so a button inside a scroll list gives the button
        // as pointerPress and the list as pointerDrag.
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (d.pointerDrag is not null)
        {
            d.Reset();
            // Sent at the press, before any movement, so the target can prepare or switch off the
            // drag threshold.
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        }
    }

    void Move(PointerEventData d)
    {
        // Without a drag target, movement changes nothing and the press stays open for a click,
        // however far the pointer travels.
        if (d.pointerDrag is null || d.pointerDrag.destroyed) return;
        if (!d.dragging)
        {
            // Compares squares to avoid a root. With a threshold of 10, an offset of (6, 8) gives
            // 100 and starts the drag, while (6, 7) gives 85 and does not.
            bool far = !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold;
            if (!far) return;
            d.Reset();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            // Set after the begin event, so OnBeginDrag still reads dragging as false.
            d.dragging = true;
            // Dragging something else than what was pressed cancels the press (a button in a scroll list).
            if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
            {
                // The pressed object gets its up event here, and clearing pointerPress keeps
                // Release from sending a second one. When one object is both pressed and dragged,
                // this is skipped and a click stays possible.
                d.Reset();
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
        }
        // Also reached on the frame that begins the drag, so begin and the first drag arrive
        // together. A pointer held still sends no drag events.
        if (d.dragging && d.delta != Vector2.Zero && d.pointerDrag is not null)
        {
            d.Reset();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
        }
    }

    /// <summary>
    /// Ends a press in the order up, click, end drag. The fields are cleared only after the sends,
    /// so handlers can still read the targets and the dragging flag.
    /// </summary>
    void Release(PointerEventData d, GameObject? hit)
    {
        var press = d.pointerPress;
        if (press is not null && !press.destroyed)
        {
            d.Reset();
            ExecuteEvents.Execute(press, d, ExecuteEvents.pointerUpHandler);
            // A click needs the nearest click handler under the release point to be the pressed
            // object itself. Sliding off a button before letting go gives it an up event but no
            // click.
            var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (ReferenceEquals(click, press) && d.eligibleForClick)
            {
                d.Reset();
                ExecuteEvents.Execute(press, d, ExecuteEvents.pointerClickHandler);
            }
        }
        if (d.dragging && d.pointerDrag is not null && !d.pointerDrag.destroyed)
        {
            d.Reset();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        }
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    // ---- keyboard and gamepad ----

    bool EditingText => currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true } || currentSelectedGameObject?.GetComponent<UIInput>() is { isSelected: true };

    /// <summary>
    /// Turns a held direction into single moves and sends submit. While text is being edited the
    /// arrows do not move the selection.
    /// </summary>
    void ProcessNavigation()
    {
        var dir = ReadDirection(out bool fresh);
        float now = Time.unscaledTime;
        if (dir == MoveDirection.None) _heldDir = MoveDirection.None;
        else if (!EditingText)
        {
            bool fire = false;
            // A new direction fires at once, then waits repeatDelay, then repeatRate. With 0.4 and
            // 0.12, a key held from time 0 fires on the first frames at or after 0, 0.4 and about
            // 0.52.
            if (fresh || dir != _heldDir) { fire = true; _nextRepeat = now + repeatDelay; }
            else if (now >= _nextRepeat) { fire = true; _nextRepeat = now + repeatRate; }
            _heldDir = dir;
            if (fire) Navigate(dir);
        }

        // Checked after the move, so a submit in the same frame goes to the newly selected object.
        bool submit = Input.GetKeyDown(KeyCode.Return) || Input.AnyGamepadButtonDown(GamepadButton.A);
        if (submit && currentSelectedGameObject is { } sel)
        {
            _base.Reset();
            ExecuteEvents.Execute(sel, _base, ExecuteEvents.submitHandler);
        }
    }

    /// <summary>
    /// Reports fresh as true for a key or d-pad button that went down this frame, which restarts
    /// the repeat. A stick has no such edge, so its first move fires because the direction differs
    /// from _heldDir.
    /// </summary>
    MoveDirection ReadDirection(out bool fresh)
    {
        fresh = true;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.AnyGamepadButtonDown(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.AnyGamepadButtonDown(GamepadButton.DpadRight)) return MoveDirection.Right;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.AnyGamepadButtonDown(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.AnyGamepadButtonDown(GamepadButton.DpadDown)) return MoveDirection.Down;
        fresh = false;
        if (Input.GetKey(KeyCode.LeftArrow) || AnyPad(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (Input.GetKey(KeyCode.RightArrow) || AnyPad(GamepadButton.DpadRight)) return MoveDirection.Right;
        if (Input.GetKey(KeyCode.UpArrow) || AnyPad(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (Input.GetKey(KeyCode.DownArrow) || AnyPad(GamepadButton.DpadDown)) return MoveDirection.Down;
        for (int p = 0; p < Input.MaxGamepads; p++)
        {
            if (!Input.IsGamepadConnected(p)) continue;
            float x = Input.GetGamepadAxis(p, GamepadAxis.LeftX), y = Input.GetGamepadAxis(p, GamepadAxis.LeftY);
            // The stick counts once either axis reaches 0.5, and the larger axis wins, with ties
            // going sideways: (0.6, -0.8) is Down and (0.4, 0.4) is ignored.
            if (MathF.Abs(x) < 0.5f && MathF.Abs(y) < 0.5f) continue;
            // The engine's axes point right and up.
            if (MathF.Abs(x) >= MathF.Abs(y)) return x < 0f ? MoveDirection.Left : MoveDirection.Right;
            return y > 0f ? MoveDirection.Up : MoveDirection.Down;
        }
        return MoveDirection.None;
    }

    static bool AnyPad(GamepadButton b)
    {
        for (int p = 0; p < Input.MaxGamepads; p++) if (Input.GetGamepadButton(p, b)) return true;
        return false;
    }

    void Navigate(MoveDirection dir)
    {
        var sel = currentSelectedGameObject;
        // With no usable selection, the key press only picks a starting object. The move event is
        // first sent on the next press or repeat.
        if (sel is null || !sel.activeInHierarchy)
        {
            var first = firstSelectedGameObject;
            if (first is not null && !first.destroyed && first.activeInHierarchy) SetSelectedGameObject(first);
            else SetSelectedGameObject(Selectable.FindFirst()?.gameObject);
            return;
        }
        _axis.Reset();
        _axis.moveDir = dir;
        // The default arm stands for Down. ProcessNavigation never passes None, which would
        // otherwise also become a downward vector.
        _axis.moveVector = dir switch { MoveDirection.Left => -Vector2.UnitX, MoveDirection.Right => Vector2.UnitX, MoveDirection.Up => Vector2.UnitY, _ => -Vector2.UnitY };
        ExecuteEvents.Execute(sel, _axis, ExecuteEvents.moveHandler);
    }

    void ProcessBack()
    {
        bool back = Input.GetKeyDown(KeyCode.Escape) || Input.AnyGamepadButtonDown(GamepadButton.B) || Input.GetKeyDown(KeyCode.Mouse3);
        if (!back) return;
        // Escape first ends text editing.
        var sel = currentSelectedGameObject;
        if (sel is not null && EditingText)
        {
            // The press is used up by the cancel event: backPressed is not raised and
            // backPressedThisFrame stays false.
            _base.Reset();
            ExecuteEvents.Execute(sel, _base, ExecuteEvents.cancelHandler);
            return;
        }
        // Set before the event so that subscribers already read it as true.
        backPressedThisFrame = true;
        // The catch keeps the frame going, but a subscriber that throws prevents those after it
        // from being called.
        try { backPressed?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Raises the back event as if the key went down (on-screen back buttons).</summary>
    public void RaiseBack()
    {
        // Skips the text editing check and works even when sendNavigationEvents is off. The flag
        // lasts until the next AfterUpdate clears it.
        backPressedThisFrame = true;
        try { backPressed?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Drops subscribers, selection and control lists without sending a deselect event.
    /// </summary>
    protected internal override void Shutdown()
    {
        backPressed = null;
        _selected = null;
        selectables.Clear();
        toggles.Clear();
    }
}
