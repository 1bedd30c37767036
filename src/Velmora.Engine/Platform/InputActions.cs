/*
 * Maps named game actions onto keys, mouse and gamepads by reading binding text once and the input
 * state on every query. An asset holds maps and a map holds actions; Resolve links them and moves
 * map-level bindings onto their actions. On first use InputActionCompiler turns an action into a
 * CompiledAction, which stays cached until Invalidate. A query then runs controls, binding
 * processors, the choice of the strongest binding and action processors, for the current or the
 * previous frame. Presses, releases and events come from comparing those two frames, so they must
 * be read before InputState.CommitFrame copies one over the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>
/// Button performs on press edges. Value and PassThrough share one path, in which an actuated
/// action performs when its value changes, unless an interaction makes it button-like.
/// </summary>
public enum InputActionType { Value, Button, PassThrough }

/// <summary>
/// InputAction.phase returns only Disabled, Waiting or Performed; Started and Canceled appear as
/// the phase handed to an event handler.
/// </summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>
/// An input-action map asset: named maps of named actions, each bound to keys, mouse buttons and
/// axes, or gamepad buttons, sticks and triggers, with 1D-axis and 2D-vector composites,
/// processors and the press interaction. It reads the engine's <see cref="InputState"/> afresh on
/// every query, so values and "this frame" flags are right whenever they are read.
/// Loaded as a data asset from JSON (or <see cref="FromJson"/>); bindings may sit on their action
/// or on the map with an "action" field, composites nested ("composite" with "parts") or flat
/// ("isComposite" followed by "isPartOfComposite" parts). Paths naming devices a desktop lacks
/// (wheels, VR controllers, touch screens, joysticks) are kept and read as nothing.
/// </summary>
public sealed class InputActionAsset : DataAsset
{
    public List<InputActionMap> maps = new();
    public List<InputControlScheme> controlSchemes = new();

    /// <summary>
    /// A loaded asset thus starts with its back references set and its map-level bindings moved.
    /// The lookups resolve again, which picks up whatever was added to the public lists since.
    /// </summary>
    protected internal override void OnLoaded() => Resolve();

    /// <summary>Reads an asset from JSON text; null (and a log line) when the text is not an asset.</summary>
    public static InputActionAsset? FromJson(string json, string sourceName = "(input actions)")
        => Resources.FromJson<InputActionAsset>(json, sourceName);

    /// <summary>
    /// Once Resolve has run, bindings that came in on a map sit on their actions, so text written
    /// after that lists them there.
    /// </summary>
    public string ToJson() => Resources.ToJson(this);

    /// <summary>
    /// True as soon as one map is enabled. An action enabled on its own does not count, because
    /// only the maps' own flags are looked at.
    /// </summary>
    [JsonIgnore]
    public bool enabled
    {
        get
        {
            foreach (var m in maps) if (m.enabled) return true;
            return false;
        }
    }

    public void Enable()
    {
        // Each map resolves itself in Enable too, but only this pass sets the map's reference to
        // the asset.
        Resolve();
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    /// <summary>
    /// The new map starts disabled even if the other maps are enabled. Duplicate names are
    /// accepted, and FindActionMap then returns the first.
    /// </summary>
    public InputActionMap AddActionMap(string mapName)
    {
        var m = new InputActionMap { name = mapName };
        maps.Add(m);
        m.asset = this;
        return m;
    }

    /// <summary>
    /// Names match without regard to case, ids only exactly. The length test keeps maps that have
    /// no id from matching an empty search text.
    /// </summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        Resolve();
        foreach (var m in maps)
            if (string.Equals(m.name, nameOrId, StringComparison.OrdinalIgnoreCase) || (m.id.Length > 0 && m.id == nameOrId)) return m;
        if (throwIfNotFound) throw new ArgumentException($"no action map '{nameOrId}' in the input actions", nameof(nameOrId));
        return null;
    }

    /// <summary>An action by "Map/Action" or by its name alone (the first map that has it).</summary>
    public InputAction? FindAction(string path, bool throwIfNotFound = false)
    {
        Resolve();
        int slash = path.IndexOf('/');
        // "Player/Move" splits at the first slash into map "Player" and action "Move". If that
        // pair is not found, the action name is not tried in the other maps. A slash at position 0
        // leaves no map name, so the whole text is then searched as an action name.
        if (slash > 0)
        {
            var a = FindActionMap(path[..slash])?.FindAction(path[(slash + 1)..]);
            if (a is not null) return a;
        }
        else
        {
            foreach (var m in maps)
                if (m.FindAction(path) is { } a) return a;
        }
        if (throwIfNotFound) throw new ArgumentException($"no action '{path}' in the input actions", nameof(path));
        return null;
    }

    public InputAction this[string actionPath] => FindAction(actionPath) ?? throw new KeyNotFoundException($"no action '{actionPath}' in the input actions");

    void Resolve()
    {
        foreach (var m in maps)
        {
            m.asset = this;
            m.Resolve();
        }
    }
}

[Serializable]
public sealed class InputControlScheme
{
    public string name = "";
    public string bindingGroup = "";
    public List<InputDeviceRequirement> devices = new();
}

[Serializable]
public sealed class InputDeviceRequirement
{
    public string devicePath = "";
    public bool isOptional;
    public bool isOR;
}

/// <summary>A named group of actions, enabled and disabled together.</summary>
[Serializable]
public sealed class InputActionMap
{
    public string name = "";
    public string id = "";
    public List<InputAction> actions = new();

    /// <summary>Bindings listed on the map, each naming its action; moved onto the actions when the map is first used.</summary>
    public List<InputBinding> bindings = new();

    /// <summary>
    /// Set by AddActionMap or by the asset's Resolve; it stays null for a map used without an
    /// asset.
    /// </summary>
    [NonSerialized] internal InputActionAsset? asset;
    /// <summary>
    /// Remembers the last Enable or Disable of the map as a whole; switching a single action does
    /// not change it.
    /// </summary>
    [NonSerialized] bool _enabled;

    [JsonIgnore]
    public bool enabled => _enabled;

    [JsonIgnore]
    public InputActionAsset? actionAsset => asset;

    /// <summary>
    /// Enabling reaches the actions present now. One added later stays disabled until it, or the
    /// map again, is enabled.
    /// </summary>
    public void Enable()
    {
        Resolve();
        _enabled = true;
        foreach (var a in actions) a.Enable();
    }

    public void Disable()
    {
        _enabled = false;
        foreach (var a in actions) a.Disable();
    }

    public InputAction? FindAction(string nameOrId)
    {
        Resolve();
        foreach (var a in actions)
            if (string.Equals(a.name, nameOrId, StringComparison.OrdinalIgnoreCase) || (a.id.Length > 0 && a.id == nameOrId)) return a;
        return null;
    }

    public InputAction this[string actionName] => FindAction(actionName) ?? throw new KeyNotFoundException($"no action '{actionName}' in map '{name}'");

    /// <summary>
    /// The binding goes straight into the list without Invalidate, since a new action has nothing
    /// compiled yet. The action starts disabled, also on an enabled map.
    /// </summary>
    public InputAction AddAction(string actionName, InputActionType type = InputActionType.Value, string? binding = null, string expectedControlType = "")
    {
        var a = new InputAction { name = actionName, type = type, expectedControlType = expectedControlType };
        if (binding is not null) a.bindings.Add(new InputBinding { path = binding });
        actions.Add(a);
        a.map = this;
        return a;
    }

    /// <summary>
    /// Moves the map-level bindings to their actions and then empties the list, so repeated calls
    /// add nothing twice and cost only the loop that sets the back references.
    /// </summary>
    internal void Resolve()
    {
        // Done before the early return, so that actions put directly into the public list get
        // their map even when there are no bindings to move.
        foreach (var a in actions) a.map = this;
        if (bindings.Count == 0) return;
        // Map-level bindings name their action; a composite's parts follow it and belong to it.
        InputAction? last = null;
        foreach (var b in bindings)
        {
            // A flat composite such as Move followed by up, down, left and right needs the action
            // name only on its first entry; the parts go to the action found last. Their order
            // must survive the move, because CompileComposite finds flat parts by their position
            // after the composite.
            var target = b.isPartOfComposite && last is not null ? last : FindActionNoResolve(b.action);
            if (target is null)
            {
                if (!string.IsNullOrEmpty(b.path)) Debug.LogWarning($"[Input] map '{name}': a binding '{b.path}' names no action of the map ('{b.action}'); ignored");
                continue;
            }
            target.bindings.Add(b);
            // The action may have been compiled already from the bindings it had before.
            target.Invalidate();
            last = target;
        }
        bindings.Clear();
    }

    /// <summary>
    /// Matches as FindAction does but without calling Resolve. Resolve uses it while the list is
    /// still full, so going through FindAction would recurse without end.
    /// </summary>
    InputAction? FindActionNoResolve(string nameOrId)
    {
        foreach (var a in actions)
            if (string.Equals(a.name, nameOrId, StringComparison.OrdinalIgnoreCase) || (a.id.Length > 0 && a.id == nameOrId)) return a;
        return null;
    }
}

/// <summary>
/// One binding. A plain binding has a <see cref="path"/> such as "&lt;Keyboard&gt;/w",
/// "&lt;Mouse&gt;/delta" or "&lt;Gamepad&gt;/leftStick/x". A composite names its kind in
/// <see cref="composite"/> ("1DAxis(minValue=0)", "2DVector") with its <see cref="parts"/>, each
/// a binding whose <see cref="name"/> is the part ("negative", "positive", "up", "down", "left", "right").
/// </summary>
[Serializable]
public sealed class InputBinding
{
    public string name = "";
    public string id = "";
    public string path = "";
    public string interactions = "";
    public string processors = "";
    public string groups = "";
    /// <summary>
    /// Name or id of the target action. It is read only while a binding still sits on a map, to
    /// decide where it moves.
    /// </summary>
    public string action = "";
    /// <summary>
    /// Marks the flat form: the composite's kind is then taken from path when composite is empty,
    /// and the entries directly after it that have isPartOfComposite set are its parts.
    /// </summary>
    public bool isComposite;
    public bool isPartOfComposite;
    public string composite = "";
    public List<InputBinding> parts = new();

    public override string ToString() => composite.Length > 0 ? composite : path;
}

/// <summary>A named input the game reads: a value (an axis or a 2D vector) or a button.</summary>
[Serializable]
public sealed class InputAction
{
    public string name = "";
    public string id = "";
    public InputActionType type = InputActionType.Value;

    /// <summary>"Axis", "Button", "Vector2" (also "Stick", "Dpad", "Delta"); empty: decided by the first binding.</summary>
    public string expectedControlType = "";
    public string processors = "";
    public string interactions = "";
    public bool initialStateCheck;
    public List<InputBinding> bindings = new();

    [NonSerialized] internal InputActionMap? map;
    [NonSerialized] bool _enabled;
    /// <summary>
    /// Built on first use from the type, control type, bindings, processors and interactions. A
    /// direct change to one of those fields afterwards has no effect until Invalidate is called.
    /// </summary>
    [NonSerialized] CompiledAction? _compiled;
    /// <summary>
    /// The system whose list already holds this action. It keeps repeated Enable calls from
    /// registering twice, which would raise each event twice, yet lets the action register again
    /// when the runtime supplies another system.
    /// </summary>
    [NonSerialized] InputActionSystem? _registeredIn;

    [JsonIgnore]
    public InputActionMap? actionMap => map;

    [JsonIgnore]
    public bool enabled => _enabled;

    /// <summary>Raised when the action starts being actuated (after Update, in the frame it happened).</summary>
    public event Action<CallbackContext>? started;

    /// <summary>Raised when the action performs: a press of a button, a change of an actuated value.</summary>
    public event Action<CallbackContext>? performed;

    /// <summary>Raised when the action stops being actuated.</summary>
    public event Action<CallbackContext>? canceled;

    /// <summary>
    /// Lets DispatchEvents skip evaluating the bindings for actions that are only polled.
    /// </summary>
    internal bool HasListeners => started is not null || performed is not null || canceled is not null;

    public void Enable()
    {
        _enabled = true;
        EnsureRegistered();
    }

    /// <summary>
    /// Only the flag changes. The action stays in the system's list, which passes over it, and no
    /// canceled event follows for an input that is still held.
    /// </summary>
    public void Disable() => _enabled = false;

    public InputBinding AddBinding(string path, string interactions = "", string processors = "", string groups = "")
    {
        var b = new InputBinding { path = path, interactions = interactions, processors = processors, groups = groups };
        bindings.Add(b);
        Invalidate();
        return b;
    }

    /// <summary>Adds a composite ("1DAxis", "2DVector(mode=2)"...); add its parts with <see cref="CompositeSyntax.With"/>.</summary>
    public CompositeSyntax AddCompositeBinding(string composite, string processors = "")
    {
        var b = new InputBinding { composite = composite, processors = processors };
        bindings.Add(b);
        Invalidate();
        return new CompositeSyntax(this, b);
    }

    /// <summary>
    /// Copies of this struct point to the same action and binding objects, so chained With calls
    /// all extend the one composite.
    /// </summary>
    public readonly struct CompositeSyntax
    {
        readonly InputAction _action;
        readonly InputBinding _binding;

        internal CompositeSyntax(InputAction action, InputBinding binding)
        {
            _action = action;
            _binding = binding;
        }

        public CompositeSyntax With(string part, string path, string processors = "")
        {
            _binding.parts.Add(new InputBinding { name = part, path = path, processors = processors, isPartOfComposite = true });
            // The action may have been read, and so compiled, between two With calls; without this
            // the new part would be missed.
            _action.Invalidate();
            return this;
        }
    }

    /// <summary>Bindings changed: they are read again on next use.</summary>
    public void Invalidate() => _compiled = null;

    CompiledAction Compiled => _compiled ??= InputActionCompiler.Compile(this);

    /// <summary>The value now: float, double, Vector2 or bool (pressed). A 2D action read as a float gives its length.</summary>
    public T ReadValue<T>() where T : struct
    {
        // A disabled action takes the default value, which converts to 0, a zero vector or false.
        // It is false for bool because Compile keeps the press point above zero.
        var v = _enabled ? Compiled.Value(InputState.Current, false) : default;
        return Convert<T>(v, Compiled);
    }

    public float ReadFloat() => ReadValue<float>();

    public Vector2 ReadVector2() => ReadValue<Vector2>();

    /// <summary>How far the action is actuated (0 when not), whatever its value type.</summary>
    public float GetControlMagnitude() => _enabled ? Compiled.Value(InputState.Current, false).magnitude : 0f;

    /// <summary>Held at least as far as the press point.</summary>
    public bool IsPressed() => _enabled && Compiled.Pressed(InputState.Current, false);

    /// <summary>
    /// Applies the same press test to both frames: with a press point of 0.5, a trigger that goes
    /// from 0.4 to 0.6 was pressed this frame, though it was already moving.
    /// </summary>
    public bool WasPressedThisFrame()
    {
        if (!_enabled) return false;
        var c = Compiled;
        var s = InputState.Current;
        return c.Pressed(s, false) && !c.Pressed(s, true);
    }

    /// <summary>
    /// The mirror of the press test: a trigger easing from 0.6 to 0.4 counts as released while
    /// still partly held.
    /// </summary>
    public bool WasReleasedThisFrame()
    {
        if (!_enabled) return false;
        var c = Compiled;
        var s = InputState.Current;
        return !c.Pressed(s, false) && c.Pressed(s, true);
    }

    /// <summary>
    /// Performed this frame: for a button (or the press interaction) the frame it went down (or up,
    /// as the interaction says); for a value, any frame in which it is actuated and changed.
    /// </summary>
    public bool WasPerformedThisFrame() => _enabled && Compiled.Performed(InputState.Current);

    [JsonIgnore]
    public bool triggered => WasPerformedThisFrame();

    [JsonIgnore]
    public InputActionPhase phase
    {
        get
        {
            if (!_enabled) return InputActionPhase.Disabled;
            var c = Compiled;
            var s = InputState.Current;
            // A button-like action must reach its press point, while a value needs only a
            // magnitude above zero. A trigger at 0.3 is therefore Waiting as a button and
            // Performed as a value.
            if (c.IsButtonLike) return c.Pressed(s, false) ? InputActionPhase.Performed : InputActionPhase.Waiting;
            return c.Value(s, false).magnitude > 0f ? InputActionPhase.Performed : InputActionPhase.Waiting;
        }
    }

    public override string ToString() => map is null ? name : map.name + "/" + name;

    internal void EnsureRegistered()
    {
        if (!_enabled) return;
        // Looked up on each call, so the comparison below notices when the runtime's system is no
        // longer the one this action joined.
        var sys = EngineRuntime.Current.GetSystem<InputActionSystem>();
        if (_registeredIn == sys) return;
        sys.Add(this);
        _registeredIn = sys;
    }

    /// <summary>Runs the events for this frame (the action system calls it once per frame).</summary>
    internal void DispatchEvents()
    {
        if (!_enabled || !HasListeners) return;
        var c = Compiled;
        var s = InputState.Current;
        // Both frames are evaluated before a handler runs, so started and canceled rest on the
        // same numbers even if a handler changes the input state. Performed is evaluated afresh,
        // after the started handlers.
        var now = c.Value(s, false);
        var before = c.Value(s, true);
        bool actNow = c.IsButtonLike ? c.Pressed(s, false) : now.magnitude > 0f;
        bool actBefore = c.IsButtonLike ? c.Pressed(s, true) : before.magnitude > 0f;
        // The order is fixed: started, performed, canceled. With the default press behavior a
        // button going down raises started and performed in one frame, and letting go raises
        // canceled. With release behavior the performed event comes on letting go, just ahead of
        // canceled.
        if (actNow && !actBefore) Raise(started, InputActionPhase.Started);
        if (c.Performed(s)) Raise(performed, InputActionPhase.Performed);
        if (!actNow && actBefore) Raise(canceled, InputActionPhase.Canceled);
    }

    void Raise(Action<CallbackContext>? handler, InputActionPhase p)
    {
        if (handler is null) return;
        // An exception is logged and goes no further, so the remaining events and actions still
        // run. The subscribers form one delegate, so those after the one that threw are skipped
        // for this event.
        try { handler(new CallbackContext(this, p)); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static T Convert<T>(ActionValue v, CompiledAction c) where T : struct
    {
        // A vector read as a float gives its length and loses its sign, so (-1, 0) becomes 1,
        // while a scalar of -1 stays -1. The detour through object is needed because C# has no
        // direct cast from float to T; the typeof test ensures that the unboxing fits.
        if (typeof(T) == typeof(float)) { float f = c.IsVector ? v.magnitude : v.value.X; return (T)(object)f; }
        if (typeof(T) == typeof(Vector2)) return (T)(object)(c.IsVector ? v.value : new Vector2(v.value.X, 0f));
        if (typeof(T) == typeof(double)) { double d = c.IsVector ? v.magnitude : v.value.X; return (T)(object)d; }
        if (typeof(T) == typeof(bool)) return (T)(object)(v.magnitude >= c.pressPoint);
        Debug.LogError($"[Input] an action is read as {typeof(T).Name}; actions give float, double, Vector2 or bool");
        return default;
    }

    /// <summary>What an event handler is told.</summary>
    public readonly struct CallbackContext
    {
        public CallbackContext(InputAction action, InputActionPhase phase)
        {
            this.action = action;
            this.phase = phase;
            // Taken when the context is made, during dispatch, and not when the device changed.
            time = Time.realtimeSinceStartupAsDouble;
        }

        public InputAction action { get; }
        public InputActionPhase phase { get; }
        public double time { get; }
        public bool started => phase == InputActionPhase.Started;
        public bool performed => phase == InputActionPhase.Performed;
        public bool canceled => phase == InputActionPhase.Canceled;
        /// <summary>
        /// Reads the action at the moment of the call. In a canceled handler that is this frame's
        /// value, not the one held before letting go, and a context kept for later gives later
        /// values.
        /// </summary>
        public T ReadValue<T>() where T : struct => action.ReadValue<T>();
        public bool ReadValueAsButton() => action.IsPressed();
    }
}

/// <summary>Runs the events of enabled actions once per frame, after Update.</summary>
internal sealed class InputActionSystem : EngineSystem
{
    readonly List<InputAction> _actions = new();

    public override int Order => -1000;

    public void Add(InputAction a) => _actions.Add(a);

    protected internal override void AfterUpdate()
    {
        // Counted by index because a handler may enable another action, which adds to this list; a
        // foreach would throw. Count is read on each pass, so such an action is still dispatched
        // in this round.
        for (int i = 0; i < _actions.Count; i++)
        {
            var a = _actions[i];
            if (a.enabled) a.DispatchEvents();
        }
    }
}

// ---------------------------------------------------------------------------------------------
// Compiled bindings: paths resolved once into sources on the input state.

internal readonly struct ActionValue
{
    /// <summary>
    /// Scalars use X only. The magnitude is the length for a vector action and the absolute X
    /// otherwise, taken after the processors. The default value, all zero, stands for an action at
    /// rest.
    /// </summary>
    public readonly Vector2 value;
    public readonly float magnitude;

    public ActionValue(Vector2 value, float magnitude)
    {
        this.value = value;
        this.magnitude = magnitude;
    }
}

/// <summary>
/// None comes first so that a default Control reads as zero.
/// </summary>
internal enum ControlSource : byte
{
    None, Key, KeyPair, AnyKey, MouseButton, MouseDelta, MouseScroll, MousePosition,
    PadButton, PadAxis, PadStick, PadDpad,
}

/// <summary>Which part of a 2D control a path takes.</summary>
internal enum ControlPart : byte { Whole, X, Y, Left, Right, Up, Down }

internal readonly struct Control
{
    public readonly ControlSource source;
    /// <summary>
    /// Their meaning follows the source: Key uses a as a KeyCode, KeyPair both as KeyCodes,
    /// MouseButton a as an offset from Mouse0, PadButton a as a GamepadButton, PadAxis a as a
    /// GamepadAxis, and PadStick a and b as the X and Y axes. The other sources use neither.
    /// </summary>
    public readonly int a, b;
    public readonly ControlPart part;

    public Control(ControlSource source, int a = 0, int b = 0, ControlPart part = ControlPart.Whole)
    {
        this.source = source;
        this.a = a;
        this.b = b;
        this.part = part;
    }

    /// <summary>
    /// A path to a whole stick is a vector, but with a part, as in leftStick/x, it becomes a
    /// scalar. Callers use this to choose between length and absolute X as the magnitude.
    /// </summary>
    public bool IsVector => part == ControlPart.Whole && source is ControlSource.MouseDelta or ControlSource.MouseScroll or ControlSource.MousePosition or ControlSource.PadStick or ControlSource.PadDpad;

    public Control WithPart(ControlPart p) => new(source, a, b, p);

    /// <summary>The control's value now or last frame; scalars in x.</summary>
    public Vector2 Read(InputState s, bool prev)
    {
        Vector2 v;
        switch (source)
        {
            case ControlSource.Key:
                v = new Vector2((prev ? s.previousKeys : s.keys)[a] ? 1f : 0f, 0f);
                break;
            case ControlSource.KeyPair:
            {
                var k = prev ? s.previousKeys : s.keys;
                v = new Vector2(k[a] || k[b] ? 1f : 0f, 0f);
                break;
            }
            case ControlSource.AnyKey:
            {
                var k = prev ? s.previousKeys : s.keys;
                float f = 0f;
                // Starts at 1 to skip KeyCode.None. The mouse buttons live in the same array, so a
                // click counts as well.
                for (int i = 1; i < k.Length; i++) if (k[i]) { f = 1f; break; }
                v = new Vector2(f, 0f);
                break;
            }
            case ControlSource.MouseButton:
                // Relies on Mouse0 to Mouse4 being consecutive in KeyCode.
                v = new Vector2((prev ? s.previousKeys : s.keys)[(int)KeyCode.Mouse0 + a] ? 1f : 0f, 0f);
                break;
            case ControlSource.MouseDelta: v = prev ? s.previousMouseDelta : s.mouseDelta; break;
            case ControlSource.MouseScroll: v = prev ? s.previousMouseScroll : s.mouseScroll; break;
            case ControlSource.MousePosition: v = prev ? s.previousMousePosition : s.mousePosition; break;
            // No pad is singled out: the button reads as 1 when at least one connected pad holds
            // it.
            case ControlSource.PadButton:
            {
                float f = 0f;
                foreach (var p in s.pads)
                    if (p.connected && (prev ? p.previous : p.buttons)[a]) { f = 1f; break; }
                v = new Vector2(f, 0f);
                break;
            }
            case ControlSource.PadAxis:
            {
                // The pad pushed farthest from zero wins and keeps its sign, so 0.2 on one pad and
                // -0.6 on another give -0.6. On a tie the lower pad index stays.
                float best = 0f;
                foreach (var p in s.pads)
                {
                    if (!p.connected) continue;
                    float f = (prev ? p.previousAxes : p.axes)[a];
                    if (MathF.Abs(f) > MathF.Abs(best)) best = f;
                }
                v = new Vector2(best, 0f);
                break;
            }
            case ControlSource.PadStick:
            {
                // Takes both axes from the same pad, the one with the longest deflection. Pads at
                // (0.5, 0) and (0, 0.8) give (0, 0.8), not a mixture. Comparing squared lengths
                // gives the same order without a square root.
                Vector2 best = Vector2.Zero;
                foreach (var p in s.pads)
                {
                    if (!p.connected) continue;
                    var ax = prev ? p.previousAxes : p.axes;
                    var c = new Vector2(ax[a], ax[b]);
                    if (c.LengthSquared() > best.LengthSquared()) best = c;
                }
                v = best;
                break;
            }
            case ControlSource.PadDpad:
            {
                Vector2 best = Vector2.Zero;
                foreach (var p in s.pads)
                {
                    if (!p.connected) continue;
                    var bt = prev ? p.previous : p.buttons;
                    // Opposite directions cancel out. Right and up together give (1, 1), whose
                    // length of about 1.41 is left as it is here.
                    var c = new Vector2(
                        (bt[(int)GamepadButton.DpadRight] ? 1f : 0f) - (bt[(int)GamepadButton.DpadLeft] ? 1f : 0f),
                        (bt[(int)GamepadButton.DpadUp] ? 1f : 0f) - (bt[(int)GamepadButton.DpadDown] ? 1f : 0f));
                    if (c.LengthSquared() > best.LengthSquared()) best = c;
                }
                v = best;
                break;
            }
            default:
                return Vector2.Zero;
        }
        // A part always lands in X, where scalars are read; even the Y part moves there. The four
        // directions keep only their own half: with X at -0.7, Left gives 0.7 and Right gives 0.
        return part switch
        {
            ControlPart.X => new Vector2(v.X, 0f),
            ControlPart.Y => new Vector2(v.Y, 0f),
            ControlPart.Left => new Vector2(MathF.Max(0f, -v.X), 0f),
            ControlPart.Right => new Vector2(MathF.Max(0f, v.X), 0f),
            ControlPart.Up => new Vector2(MathF.Max(0f, v.Y), 0f),
            ControlPart.Down => new Vector2(MathF.Max(0f, -v.Y), 0f),
            _ => v,
        };
    }
}

internal enum ProcessorKind : byte { Invert, InvertVector2, Scale, ScaleVector2, Clamp, Normalize, AxisDeadzone, StickDeadzone, NormalizeVector2 }

internal readonly struct Processor
{
    public readonly ProcessorKind kind;
    /// <summary>
    /// Parameters whose meaning depends on the kind: lower and upper limit for Clamp and the dead
    /// zones, a factor for Scale, one factor per axis for ScaleVector2, one flag per axis for
    /// InvertVector2, and min, max and zero for Normalize.
    /// </summary>
    public readonly float p0, p1, p2;

    public Processor(ProcessorKind kind, float p0 = 0f, float p1 = 0f, float p2 = 0f)
    {
        this.kind = kind;
        this.p0 = p0;
        this.p1 = p1;
        this.p2 = p2;
    }

    /// <summary>
    /// The vector flag tells whether Y carries data, and only Clamp needs it. A range that leaves
    /// out 0, such as 0.2 to 1, would otherwise lift a scalar's idle Y from 0 to 0.2.
    /// </summary>
    public Vector2 Apply(Vector2 v, bool vector)
    {
        switch (kind)
        {
            case ProcessorKind.Invert: return -v;
            case ProcessorKind.InvertVector2: return new Vector2(p0 != 0f ? -v.X : v.X, p1 != 0f ? -v.Y : v.Y);
            case ProcessorKind.Scale: return v * p0;
            case ProcessorKind.ScaleVector2: return new Vector2(v.X * p0, v.Y * p1);
            case ProcessorKind.Clamp: return new Vector2(Math.Clamp(v.X, p0, p1), vector ? Math.Clamp(v.Y, p0, p1) : v.Y);
            case ProcessorKind.Normalize:
            {
                // p0 min, p1 max, p2 zero: [min, max] onto [0, 1], or onto [-1, 1] around zero.
                float min = p0, max = p1, zero = p2, x = v.X;
                // If zero is not strictly between min and max, the result runs from 0 to 1: min 0,
                // max 4 and x 1 give 0.25. Otherwise each side is scaled by its own width: with
                // min -2, max 1 and zero 0, x 0.5 gives 0.5 and x -1 gives -0.5. Equal min and max
                // give 0 instead of a division by zero. An x outside the range is not clamped.
                float r;
                if (zero == min || (zero - min) * (max - zero) <= 0f) r = max == min ? 0f : (x - min) / (max - min);
                else if ((x - zero) * (max - zero) >= 0f) r = (x - zero) / (max - zero);
                else r = -(x - zero) / (min - zero);
                return new Vector2(r, v.Y);
            }
            case ProcessorKind.AxisDeadzone:
            {
                // Works on the absolute value and puts the sign back at the end. With limits 0.125
                // and 0.925, an x of -0.525 gives (0.525 - 0.125) / 0.8 = 0.5 and so -0.5. The
                // small floor in the divisor covers limits that are equal or reversed.
                float a = MathF.Abs(v.X);
                if (a < p0) return new Vector2(0f, v.Y);
                float r = MathF.Min(1f, (a - p0) / MathF.Max(1e-6f, p1 - p0));
                return new Vector2(MathF.Sign(v.X) * r, v.Y);
            }
            case ProcessorKind.StickDeadzone: return InputMath.RadialDeadZone(v, p0, p1);
            // The threshold keeps a vector at or near zero from being normalised, which for zero
            // length would give NaN.
            case ProcessorKind.NormalizeVector2: return v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
            default: return v;
        }
    }
}

/// <summary>Small input maths shared by the action map and the desktop backend.</summary>
public static class InputMath
{
    /// <summary>A stick's dead zone: nothing below <paramref name="inner"/>, full beyond <paramref name="outer"/>, smooth between.</summary>
    public static Vector2 RadialDeadZone(Vector2 v, float inner = 0.125f, float outer = 0.925f)
    {
        float len = v.Length();
        // Written as "not greater" so that a NaN length is rejected too; a plain "less or equal"
        // would let it through.
        if (!(len > inner) || !float.IsFinite(len)) return Vector2.Zero;
        // Rescaling makes the output start at 0 at the inner edge instead of jumping. For (0.3,
        // 0.4) with the default limits the length 0.5 becomes 0.375 / 0.8 = 0.46875, and the
        // vector becomes (0.28125, 0.375) in the same direction.
        float scaled = MathF.Min(1f, (len - inner) / MathF.Max(1e-6f, outer - inner));
        return v * (scaled / len);
    }
}

internal enum CompositeKind : byte { None, Axis1D, Vector2D }

internal sealed class CompiledPart
{
    /// <summary>
    /// Index into the role names in CompileComposite: 0 negative and 1 positive for an axis; 0 up,
    /// 1 down, 2 left and 3 right for a vector. Read asks for parts by these numbers, so both
    /// places must change together.
    /// </summary>
    public int role;
    public Control control;
    public Processor[] processors = Array.Empty<Processor>();
}

internal sealed class CompiledBinding
{
    public CompositeKind composite;
    public Control control;
    public Processor[] processors = Array.Empty<Processor>();
    public CompiledPart[] parts = Array.Empty<CompiledPart>();
    public float minValue = -1f, maxValue = 1f;
    public int whichSideWins; // 0 neither, 1 positive, 2 negative
    public int mode; // 2D: 0 digital normalised, 1 digital, 2 analog
    public bool IsVector => composite == CompositeKind.Vector2D || (composite == CompositeKind.None && control.IsVector);

    public Vector2 Read(InputState s, bool prev)
    {
        Vector2 v;
        switch (composite)
        {
            case CompositeKind.None:
                v = control.Read(s, prev);
                break;
            case CompositeKind.Axis1D:
            {
                // Both are magnitudes of 0 or more that scale their end value: the negative side
                // at 0.5 with a minValue of -1 gives -0.5.
                float neg = PartMagnitude(s, prev, 0), pos = PartMagnitude(s, prev, 1);
                bool p = pos > 0f, n = neg > 0f;
                if (p && n)
                {
                    // With both sides held, the losing one is dropped; with neither favoured both
                    // are, and the axis rests at 0.
                    if (whichSideWins == 1) n = false;
                    else if (whichSideWins == 2) p = false;
                    else { p = n = false; }
                }
                float x = p ? pos * maxValue : n ? neg * minValue : 0f;
                // The limits are widened to include 0, so the rest value always fits and the lower
                // limit cannot exceed the upper. With minValue=0 the negative side contributes 0
                // and the range is 0 to 1.
                v = new Vector2(Math.Clamp(x, MathF.Min(minValue, 0f), MathF.Max(maxValue, 0f)), 0f);
                break;
            }
            case CompositeKind.Vector2D:
            {
                float up = PartMagnitude(s, prev, 0), down = PartMagnitude(s, prev, 1), left = PartMagnitude(s, prev, 2), right = PartMagnitude(s, prev, 3);
                if (mode != 2)
                {
                    // The digital modes turn each direction into fully on or off at a fixed 0.5,
                    // whatever the action's press point is.
                    up = up >= 0.5f ? 1f : 0f; down = down >= 0.5f ? 1f : 0f;
                    left = left >= 0.5f ? 1f : 0f; right = right >= 0.5f ? 1f : 0f;
                }
                v = new Vector2(right - left, up - down);
                // In mode 0, up and right together give (1, 1), shortened to about (0.71, 0.71) so
                // that a diagonal is no stronger than a straight push. In analog mode (0.4, 0.3)
                // stays as it is, and only a length above 1 is cut back to 1.
                if (mode == 0 && v.LengthSquared() > 1e-12f) v = Vector2.Normalize(v);
                else if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
                break;
            }
            default: v = Vector2.Zero; break;
        }
        // These processors see the finished value of the binding. For a composite that is the
        // combined result, after the processors of its parts.
        bool vec = IsVector;
        foreach (var pr in processors) v = pr.Apply(v, vec);
        return v;
    }

    /// <summary>
    /// Several parts may share a role, such as W and the up arrow for "up"; the strongest one
    /// counts. The sign is dropped, since the role itself gives the direction, so a part at -0.8
    /// counts as 0.8.
    /// </summary>
    float PartMagnitude(InputState s, bool prev, int role)
    {
        float best = 0f;
        foreach (var part in parts)
        {
            if (part.role != role) continue;
            var v = part.control.Read(s, prev);
            bool vec = part.control.IsVector;
            foreach (var pr in part.processors) v = pr.Apply(v, vec);
            float m = vec ? v.Length() : MathF.Abs(v.X);
            if (m > best) best = m;
        }
        return best;
    }
}

internal sealed class CompiledAction
{
    public CompiledBinding[] bindings = Array.Empty<CompiledBinding>();
    public Processor[] processors = Array.Empty<Processor>();
    public bool IsVector;
    /// <summary>
    /// Set for the Button type or by an interaction on the action. It switches Performed, phase and
    /// the events from value changes to the press point.
    /// </summary>
    public bool IsButtonLike;
    public float pressPoint = 0.5f;
    public int pressBehavior; // 0 on press, 1 on release, 2 both

    /// <summary>
    /// The bindings compete and the most strongly actuated one supplies the whole value; nothing is
    /// added up. A stick at 0.3 loses to a held key at 1, and on a tie the earlier binding stays.
    /// With nothing actuated the value starts from zero.
    /// </summary>
    public ActionValue Value(InputState s, bool prev)
    {
        Vector2 best = Vector2.Zero;
        float bestM = 0f;
        foreach (var b in bindings)
        {
            var v = b.Read(s, prev);
            float m = b.IsVector ? v.Length() : MathF.Abs(v.X);
            if (m > bestM)
            {
                bestM = m;
                // A scalar binding on a vector action fills X only, so its Y is cleared.
                best = b.IsVector || !IsVector ? v : new Vector2(v.X, 0f);
            }
        }
        // These run on a resting action as well, so a processor that maps 0 to something else
        // leaves the action actuated with no input.
        foreach (var p in processors) best = p.Apply(best, IsVector);
        float mag = IsVector ? best.Length() : MathF.Abs(best.X);
        // An infinite or NaN result is replaced by the rest value, so it reaches neither the press
        // test nor the game.
        if (!float.IsFinite(mag)) return default;
        return new ActionValue(best, mag);
    }

    public bool Pressed(InputState s, bool prev) => Value(s, prev).magnitude >= pressPoint;

    public bool Performed(InputState s)
    {
        if (IsButtonLike)
        {
            bool now = Pressed(s, false), before = Pressed(s, true);
            // Letting go counts only with behavior 1 or 2; other numbers act as a plain press.
            return pressBehavior switch
            {
                1 => !now && before,
                2 => now != before,
                _ => now && !before,
            };
        }
        // A value performs when it is actuated and differs from the last frame. A stick held still
        // performs once and then stays quiet, and the return to rest does not perform but shows up
        // as canceled.
        var a = Value(s, false);
        if (a.magnitude <= 0f) return false;
        var b = Value(s, true);
        return a.value != b.value;
    }
}

/// <summary>Turns binding paths, processors and interactions into compiled sources, with a log line for what it cannot read.</summary>
internal static class InputActionCompiler
{
    /// <summary>
    /// Shared by all actions and kept across compilations. An action is compiled again after each
    /// Invalidate, and without this set the same warning would be logged each time.
    /// </summary>
    static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    static void WarnOnce(string message)
    {
        lock (s_warned)
            if (!s_warned.Add(message)) return;
        Debug.LogWarning(message);
    }

    /// <summary>
    /// Builds a fresh result from the action's current fields and changes nothing on the action.
    /// Text it cannot read leads to a warning or a dropped entry, and the rest still compiles.
    /// </summary>
    public static CompiledAction Compile(InputAction action)
    {
        var c = new CompiledAction();
        var list = new List<CompiledBinding>();
        foreach (var b in action.bindings) Collect(action, b, list);
        c.bindings = list.ToArray();
        c.processors = ParseProcessors(action.processors, action);

        string ect = action.expectedControlType ?? "";
        // With no control type given, the first binding that compiled decides, not the first one
        // listed, since dropped bindings are not in the array. A named type other than these four
        // means a scalar.
        if (ect.Length == 0) c.IsVector = c.bindings.Length > 0 && c.bindings[0].IsVector;
        else c.IsVector = ect.Equals("Vector2", StringComparison.OrdinalIgnoreCase) || ect.Equals("Stick", StringComparison.OrdinalIgnoreCase)
            || ect.Equals("Dpad", StringComparison.OrdinalIgnoreCase) || ect.Equals("Delta", StringComparison.OrdinalIgnoreCase);

        c.IsButtonLike = action.type == InputActionType.Button;
        foreach (var (name, args) in ParseCalls(action.interactions))
        {
            if (name.Equals("press", StringComparison.OrdinalIgnoreCase))
            {
                c.IsButtonLike = true;
                c.pressPoint = Arg(args, "pressPoint", 0.5f);
                // The cast cuts off decimals; Performed treats numbers other than 1 and 2 as on
                // press.
                c.pressBehavior = (int)Arg(args, "behavior", 0f);
            }
            else
            {
                WarnOnce($"[Input] action '{action}': the interaction '{name}' is not supported; it acts as a press");
                c.IsButtonLike = true;
            }
        }
        // A press point of zero or less would make an action at rest count as pressed, because its
        // magnitude of 0 would already reach it.
        if (c.pressPoint <= 0f) c.pressPoint = 0.5f;
        return c;
    }

    /// <summary>
    /// Adds at most one compiled binding for each listed one. Only a composite reads ahead in the
    /// list, to gather its flat parts.
    /// </summary>
    static void Collect(InputAction action, InputBinding b, List<CompiledBinding> into)
    {
        // The nested form names its kind in composite, the flat form in path with isComposite set.
        // If both are filled in, composite is used.
        string compositeText = b.composite.Length > 0 ? b.composite : b.isComposite ? b.path : "";
        if (compositeText.Length > 0)
        {
            var comp = CompileComposite(action, compositeText, b);
            if (comp is not null) into.Add(comp);
            return;
        }
        // A part met outside a composite (flat form) was folded by CollectFlat; ignore strays.
        if (b.isPartOfComposite) return;
        if (string.IsNullOrWhiteSpace(b.path)) return;
        if (!TryParsePath(b.path, out var control, out bool known))
        {
            if (known) WarnOnce($"[Input] action '{action}': cannot read the binding '{b.path}'; ignored");
            return;
        }
        into.Add(new CompiledBinding { control = control, processors = ParseProcessors(b.processors, action) });
    }

    static CompiledBinding? CompileComposite(InputAction action, string text, InputBinding b)
    {
        var calls = ParseCalls(text);
        if (calls.Count == 0) return null;
        // Only the first call in the text counts: "2DVector(mode=2)" gives the name "2DVector" and
        // the argument mode=2.
        var (kindName, args) = calls[0];
        var cb = new CompiledBinding { processors = ParseProcessors(b.processors, action) };
        // The position in this array becomes the part's role number, which CompiledBinding.Read
        // relies on.
        string[] roles;
        if (kindName.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) || kindName.Equals("Axis", StringComparison.OrdinalIgnoreCase))
        {
            cb.composite = CompositeKind.Axis1D;
            cb.minValue = Arg(args, "minValue", -1f);
            cb.maxValue = Arg(args, "maxValue", 1f);
            cb.whichSideWins = (int)Arg(args, "whichSideWins", 0f);
            roles = new[] { "negative", "positive" };
        }
        else if (kindName.Equals("2DVector", StringComparison.OrdinalIgnoreCase) || kindName.Equals("Dpad", StringComparison.OrdinalIgnoreCase))
        {
            cb.composite = CompositeKind.Vector2D;
            cb.mode = (int)Arg(args, "mode", 0f);
            roles = new[] { "up", "down", "left", "right" };
        }
        else
        {
            WarnOnce($"[Input] action '{action}': the composite '{kindName}' is not supported; ignored");
            return null;
        }

        // Nested parts, then flat parts that follow the composite in the action's list.
        var partBindings = new List<InputBinding>(b.parts);
        // InputBinding does not define its own equality, so this finds this very object, even
        // beside another with the same content. The flat parts are the unbroken run after it, and
        // the first entry that is not a part ends them.
        int at = action.bindings.IndexOf(b);
        if (at >= 0)
            for (int i = at + 1; i < action.bindings.Count && action.bindings[i].isPartOfComposite; i++) partBindings.Add(action.bindings[i]);

        var parts = new List<CompiledPart>();
        foreach (var p in partBindings)
        {
            int role = Array.FindIndex(roles, r => r.Equals(p.name, StringComparison.OrdinalIgnoreCase));
            if (role < 0)
            {
                WarnOnce($"[Input] action '{action}': '{p.name}' is not a part of a {kindName} composite; ignored");
                continue;
            }
            if (string.IsNullOrWhiteSpace(p.path)) continue;
            if (!TryParsePath(p.path, out var control, out bool known))
            {
                if (known) WarnOnce($"[Input] action '{action}': cannot read the binding '{p.path}'; ignored");
                continue;
            }
            parts.Add(new CompiledPart { role = role, control = control, processors = ParseProcessors(p.processors, action) });
        }
        // A composite without a readable part is dropped entirely, so it has no say in whether the
        // action is a vector.
        if (parts.Count == 0) return null;
        cb.parts = parts.ToArray();
        return cb;
    }

    /// <summary>
    /// A control path into a source. <paramref name="knownDevice"/> is false for devices a desktop
    /// does not have (those bindings are dropped without a warning).
    /// </summary>
    internal static bool TryParsePath(string path, out Control control, out bool knownDevice)
    {
        control = default;
        knownDevice = false;
        path = path.Trim();
        if (!path.StartsWith('<')) return false;
        int close = path.IndexOf('>');
        if (close < 0) return false;
        // "<Gamepad>{LeftHand}/leftStick/x" gives the device "Gamepad" and the rest "/leftStick/x"
        // once the braces are cut. Splitting then yields "leftStick" and "x" as c0 and c1, in
        // lower case for the switches below; further segments are ignored.
        string device = path[1..close];
        string rest = path[(close + 1)..];
        // Usage suffixes such as {LeftHand} or {1} name a device instance; any pad will do here.
        if (rest.StartsWith('{'))
        {
            int e = rest.IndexOf('}');
            rest = e < 0 ? "" : rest[(e + 1)..];
        }
        var segs = rest.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segs.Length == 0) return false;
        string c0 = segs[0].ToLowerInvariant();
        string c1 = segs.Length > 1 ? segs[1].ToLowerInvariant() : "";

        if (device.Equals("Keyboard", StringComparison.OrdinalIgnoreCase))
        {
            // Set before the control is looked up, so that a misspelt control on a supported
            // device returns false with known set, and the caller warns.
            knownDevice = true;
            return TryKey(c0, out control);
        }
        if (device.Equals("Mouse", StringComparison.OrdinalIgnoreCase) || device.Equals("Pointer", StringComparison.OrdinalIgnoreCase))
        {
            knownDevice = true;
            switch (c0)
            {
                case "leftbutton" or "press": control = new Control(ControlSource.MouseButton, 0); return true;
                case "rightbutton": control = new Control(ControlSource.MouseButton, 1); return true;
                case "middlebutton": control = new Control(ControlSource.MouseButton, 2); return true;
                case "backbutton": control = new Control(ControlSource.MouseButton, 3); return true;
                case "forwardbutton": control = new Control(ControlSource.MouseButton, 4); return true;
                case "delta": return WithPart(new Control(ControlSource.MouseDelta), c1, out control);
                case "scroll": return WithPart(new Control(ControlSource.MouseScroll), c1, out control);
                case "position": return WithPart(new Control(ControlSource.MousePosition), c1, out control);
            }
            return false;
        }
        // Matches by substring, so longer device names that contain one of these words are
        // accepted. All of them share one layout, in which "cross" and "a" are the same button.
        if (device.Contains("Gamepad", StringComparison.OrdinalIgnoreCase) || device.Contains("XInput", StringComparison.OrdinalIgnoreCase)
            || device.Contains("DualShock", StringComparison.OrdinalIgnoreCase) || device.Contains("DualSense", StringComparison.OrdinalIgnoreCase))
        {
            knownDevice = true;
            switch (c0)
            {
                case "buttonsouth" or "a" or "cross": control = Pad(GamepadButton.A); return true;
                case "buttoneast" or "b" or "circle": control = Pad(GamepadButton.B); return true;
                case "buttonwest" or "x" or "square": control = Pad(GamepadButton.X); return true;
                case "buttonnorth" or "y" or "triangle": control = Pad(GamepadButton.Y); return true;
                case "leftshoulder": control = Pad(GamepadButton.LeftShoulder); return true;
                case "rightshoulder": control = Pad(GamepadButton.RightShoulder); return true;
                case "start": control = Pad(GamepadButton.Start); return true;
                case "select": control = Pad(GamepadButton.Back); return true;
                case "leftstickpress": control = Pad(GamepadButton.LeftStick); return true;
                case "rightstickpress": control = Pad(GamepadButton.RightStick); return true;
                case "lefttrigger": control = new Control(ControlSource.PadAxis, (int)GamepadAxis.LeftTrigger); return true;
                case "righttrigger": control = new Control(ControlSource.PadAxis, (int)GamepadAxis.RightTrigger); return true;
                case "leftstick": return WithPart(new Control(ControlSource.PadStick, (int)GamepadAxis.LeftX, (int)GamepadAxis.LeftY), c1, out control);
                case "rightstick": return WithPart(new Control(ControlSource.PadStick, (int)GamepadAxis.RightX, (int)GamepadAxis.RightY), c1, out control);
                case "dpad":
                    // A single direction is read as its own button, so "dpad/up" stays on while
                    // down is held too; through the 2D d-pad the two would cancel out. The whole
                    // pad, x and y go on to the 2D source.
                    switch (c1)
                    {
                        case "up": control = Pad(GamepadButton.DpadUp); return true;
                        case "down": control = Pad(GamepadButton.DpadDown); return true;
                        case "left": control = Pad(GamepadButton.DpadLeft); return true;
                        case "right": control = Pad(GamepadButton.DpadRight); return true;
                    }
                    return WithPart(new Control(ControlSource.PadDpad), c1, out control);
            }
            return false;
        }
        // Wheels, joysticks, VR controllers, touch screens: not on this desktop.
        return false;
    }

    static Control Pad(GamepadButton b) => new(ControlSource.PadButton, (int)b);

    /// <summary>
    /// An empty sub means the whole control. An unknown one returns false, and the control set
    /// above must then not be used.
    /// </summary>
    static bool WithPart(Control c, string sub, out Control control)
    {
        control = c;
        switch (sub)
        {
            case "": return true;
            case "x": control = c.WithPart(ControlPart.X); return true;
            case "y": control = c.WithPart(ControlPart.Y); return true;
            case "left": control = c.WithPart(ControlPart.Left); return true;
            case "right": control = c.WithPart(ControlPart.Right); return true;
            case "up": control = c.WithPart(ControlPart.Up); return true;
            case "down": control = c.WithPart(ControlPart.Down); return true;
        }
        return false;
    }

    /// <summary>
    /// Expects the name in lower case, as TryParsePath passes it. Names without a side, such as
    /// "shift", become a pair that is on when either key is down.
    /// </summary>
    static bool TryKey(string name, out Control control)
    {
        control = default;
        switch (name)
        {
            case "shift": control = new Control(ControlSource.KeyPair, (int)KeyCode.LeftShift, (int)KeyCode.RightShift); return true;
            case "ctrl": control = new Control(ControlSource.KeyPair, (int)KeyCode.LeftControl, (int)KeyCode.RightControl); return true;
            case "alt": control = new Control(ControlSource.KeyPair, (int)KeyCode.LeftAlt, (int)KeyCode.RightAlt); return true;
            case "meta": control = new Control(ControlSource.KeyPair, (int)KeyCode.LeftWindows, (int)KeyCode.RightWindows); return true;
            case "anykey": control = new Control(ControlSource.AnyKey); return true;
        }
        var k = KeyByName(name);
        if (k == KeyCode.None) return false;
        control = new Control(ControlSource.Key, (int)k);
        return true;
    }

    /// <summary>
    /// Returns None for an unknown name, which TryKey turns into a failure. The sums rely on
    /// letters, digits, F keys and keypad digits each being consecutive in KeyCode, so inserting a
    /// member inside such a run would shift the results.
    /// </summary>
    internal static KeyCode KeyByName(string name)
    {
        if (name.Length == 1)
        {
            char ch = name[0];
            // The letter's distance from 'a' is added to KeyCode.A, so 'c' gives A + 2, which is
            // C.
            if (ch is >= 'a' and <= 'z') return KeyCode.A + (ch - 'a');
            if (ch is >= '0' and <= '9') return KeyCode.Alpha0 + (ch - '0');
        }
        // "f5" parses to 5 and gives F1 + 4. NumberStyles.None refuses signs and spaces, and "f13"
        // is out of range, so it ends as None. A lone "f" was already handled as a letter.
        if (name.Length >= 2 && name[0] == 'f' && int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int fn) && fn is >= 1 and <= 12)
            return KeyCode.F1 + (fn - 1);
        if (name.StartsWith("numpad", StringComparison.Ordinal) && name.Length == 7 && name[6] is >= '0' and <= '9')
            return KeyCode.Keypad0 + (name[6] - '0');
        return name switch
        {
            "space" => KeyCode.Space,
            "enter" => KeyCode.Return,
            "tab" => KeyCode.Tab,
            "escape" => KeyCode.Escape,
            "backspace" => KeyCode.Backspace,
            "delete" => KeyCode.Delete,
            "insert" => KeyCode.Insert,
            "home" => KeyCode.Home,
            "end" => KeyCode.End,
            "pageup" => KeyCode.PageUp,
            "pagedown" => KeyCode.PageDown,
            "uparrow" => KeyCode.UpArrow,
            "downarrow" => KeyCode.DownArrow,
            "leftarrow" => KeyCode.LeftArrow,
            "rightarrow" => KeyCode.RightArrow,
            "leftshift" => KeyCode.LeftShift,
            "rightshift" => KeyCode.RightShift,
            "leftctrl" => KeyCode.LeftControl,
            "rightctrl" => KeyCode.RightControl,
            "leftalt" => KeyCode.LeftAlt,
            "rightalt" => KeyCode.RightAlt,
            "leftmeta" or "leftwindows" or "leftcommand" => KeyCode.LeftWindows,
            "rightmeta" or "rightwindows" or "rightcommand" => KeyCode.RightWindows,
            "comma" => KeyCode.Comma,
            "period" => KeyCode.Period,
            "slash" => KeyCode.Slash,
            "semicolon" => KeyCode.Semicolon,
            "quote" => KeyCode.Quote,
            "leftbracket" => KeyCode.LeftBracket,
            "rightbracket" => KeyCode.RightBracket,
            "backslash" => KeyCode.Backslash,
            "minus" => KeyCode.Minus,
            "equals" => KeyCode.Equals,
            "backquote" => KeyCode.BackQuote,
            "capslock" => KeyCode.CapsLock,
            "scrolllock" => KeyCode.ScrollLock,
            "numlock" => KeyCode.Numlock,
            "printscreen" => KeyCode.Print,
            "pause" => KeyCode.Pause,
            "contextmenu" => KeyCode.Menu,
            "numpadenter" => KeyCode.KeypadEnter,
            "numpadperiod" => KeyCode.KeypadPeriod,
            "numpaddivide" => KeyCode.KeypadDivide,
            "numpadmultiply" => KeyCode.KeypadMultiply,
            "numpadminus" => KeyCode.KeypadMinus,
            "numpadplus" => KeyCode.KeypadPlus,
            "numpadequals" => KeyCode.KeypadEquals,
            _ => KeyCode.None,
        };
    }

    /// <summary>
    /// Keeps the order of the text, which matters because each processor works on the result of the
    /// one before: scale(factor=2),clamp limits after doubling, the reverse order before it.
    /// </summary>
    static Processor[] ParseProcessors(string text, InputAction action)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<Processor>();
        var list = new List<Processor>();
        foreach (var (name, args) in ParseCalls(text))
        {
            switch (name.ToLowerInvariant())
            {
                case "invert": list.Add(new Processor(ProcessorKind.Invert)); break;
                case "invertvector2":
                    list.Add(new Processor(ProcessorKind.InvertVector2, Arg(args, "invertX", 1f), Arg(args, "invertY", 1f)));
                    break;
                case "scale": list.Add(new Processor(ProcessorKind.Scale, Arg(args, "factor", 1f))); break;
                case "scalevector2": list.Add(new Processor(ProcessorKind.ScaleVector2, Arg(args, "x", 1f), Arg(args, "y", 1f))); break;
                case "clamp": list.Add(new Processor(ProcessorKind.Clamp, Arg(args, "min", 0f), Arg(args, "max", 1f))); break;
                case "normalize":
                {
                    float min = Arg(args, "min", 0f);
                    // If zero is left out it equals min, which selects the plain 0 to 1 mapping in
                    // Processor.Apply.
                    list.Add(new Processor(ProcessorKind.Normalize, min, Arg(args, "max", 1f), Arg(args, "zero", min)));
                    break;
                }
                case "axisdeadzone": list.Add(new Processor(ProcessorKind.AxisDeadzone, Arg(args, "min", 0.125f), Arg(args, "max", 0.925f))); break;
                case "stickdeadzone": list.Add(new Processor(ProcessorKind.StickDeadzone, Arg(args, "min", 0.125f), Arg(args, "max", 0.925f))); break;
                case "normalizevector2": list.Add(new Processor(ProcessorKind.NormalizeVector2)); break;
                default:
                    WarnOnce($"[Input] action '{action}': the processor '{name}' is not supported; ignored");
                    break;
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Returns the fallback for a missing key as well as for text that is neither a finite number,
    /// true or false, nor one of the names below.
    /// </summary>
    static float Arg(Dictionary<string, string> args, string key, float fallback)
    {
        foreach (var kv in args)
        {
            if (!kv.Key.Equals(key, StringComparison.OrdinalIgnoreCase)) continue;
            var v = kv.Value.Trim();
            if (v.Equals("true", StringComparison.OrdinalIgnoreCase)) return 1f;
            if (v.Equals("false", StringComparison.OrdinalIgnoreCase)) return 0f;
            // The invariant culture keeps "0.5" the same number on systems that write decimals
            // with a comma.
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
            // Names of modes the composites know.
            return v.ToLowerInvariant() switch
            {
                "digitalnormalized" => 0f,
                "digital" => 1f,
                "analog" => 2f,
                "neither" => 0f,
                "positive" => 1f,
                "negative" => 2f,
                _ => fallback,
            };
        }
        return fallback;
    }

    /// <summary>"a(x=1,y=2),b;c" into calls with their arguments.</summary>
    internal static List<(string name, Dictionary<string, string> args)> ParseCalls(string text)
    {
        // For "a(x=1,y=2),b;c" the loop takes the name "a", its two arguments and then, with the
        // separators skipped, "b" and "c" with empty argument lists. Blank text gives an empty
        // list, never null.
        var result = new List<(string, Dictionary<string, string>)>();
        if (string.IsNullOrWhiteSpace(text)) return result;
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && (text[i] == ',' || text[i] == ';' || char.IsWhiteSpace(text[i]))) i++;
            if (i >= text.Length) break;
            int start = i;
            while (i < text.Length && text[i] != '(' && text[i] != ',' && text[i] != ';') i++;
            string name = text[start..i].Trim();
            // Created for each call, so callers always get a dictionary, even for a name without
            // brackets.
            var args = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            if (i < text.Length && text[i] == '(')
            {
                int close = text.IndexOf(')', i);
                // A missing closing bracket means that the arguments run to the end of the text.
                // The Min further down then keeps the position from passing the end.
                if (close < 0) close = text.Length;
                foreach (var pair in text[(i + 1)..close].Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    int eq = pair.IndexOf('=');
                    // An argument without a key or an equals sign is skipped. A repeated key
                    // overwrites the earlier one, so the last value counts.
                    if (eq > 0) args[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
                }
                i = Math.Min(text.Length, close + 1);
            }
            // Brackets without a name in front are read past but produce no call.
            if (name.Length > 0) result.Add((name, args));
        }
        return result;
    }
}
