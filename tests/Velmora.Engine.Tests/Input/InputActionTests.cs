/*
 * Runs input actions from end to end: a map comes from JSON or is built in code, raw device state
 * is written into InputState.Current, and the actions are read back as numbers, vectors, presses
 * and events. Each test makes its HeadlessHost before it touches either. Reads follow the state at
 * once, with no step in between; host.Step() ends the frame, which clears mouse movement and
 * whatever holds for one frame only. Most cases share the Vehicle, Camera and Optional maps in
 * VehicleJson, which Load parses and enables.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Input;

/// <summary>The input-action map read from JSON, against the engine's input state.</summary>
public class InputActionTests
{
    // The map-level form, with composites as flat parts, and devices this desktop does not have.
    const string VehicleJson = """
    {
      "name": "InputActions",
      "maps": [
        {
          "name": "Vehicle",
          "actions": [
            { "name": "Throttle", "type": "Value", "expectedControlType": "Axis" },
            { "name": "Brake", "type": "Value", "expectedControlType": "Axis" },
            { "name": "Steering", "type": "Value", "expectedControlType": "Axis" },
            { "name": "Handbrake", "type": "Button" },
            { "name": "Gear Shift Up", "type": "Button", "interactions": "Press" },
            { "name": "NOS", "type": "Value", "expectedControlType": "Axis", "interactions": "Press" }
          ],
          "bindings": [
            { "name": "1D Axis", "path": "1DAxis", "action": "Throttle", "isComposite": true },
            { "name": "negative", "path": "<Keyboard>/downArrow", "action": "Throttle", "isPartOfComposite": true },
            { "name": "positive", "path": "<Keyboard>/upArrow", "action": "Throttle", "isPartOfComposite": true },
            { "name": "1D Axis", "path": "1DAxis", "action": "Throttle", "isComposite": true },
            { "name": "negative", "path": "<Keyboard>/s", "action": "Throttle", "isPartOfComposite": true },
            { "name": "positive", "path": "<Keyboard>/w", "action": "Throttle", "isPartOfComposite": true },
            { "path": "<Gamepad>/rightTrigger", "action": "Throttle" },
            { "path": "<Joystick>/stick/up", "action": "Throttle", "groups": "G920" },
            { "path": "<XRController>{RightHand}/trigger", "action": "Throttle" },
            { "name": "1D Axis", "path": "1DAxis(minValue=0)", "action": "Brake", "isComposite": true },
            { "name": "positive", "path": "<Keyboard>/s", "action": "Brake", "isPartOfComposite": true },
            { "name": "positive", "path": "<Keyboard>/downArrow", "action": "Brake", "isPartOfComposite": true },
            { "name": "positive", "path": "<Gamepad>/leftTrigger", "action": "Brake", "isPartOfComposite": true },
            { "name": "negative", "path": "<HID::Logitech G920>/z", "action": "Brake", "isPartOfComposite": true, "processors": "scale(factor=2)" },
            { "name": "1D Axis", "path": "1DAxis", "action": "Steering", "isComposite": true },
            { "name": "negative", "path": "<Keyboard>/a", "action": "Steering", "isPartOfComposite": true },
            { "name": "positive", "path": "<Keyboard>/d", "action": "Steering", "isPartOfComposite": true },
            { "path": "<Gamepad>/leftStick/x", "action": "Steering" },
            { "path": "<Keyboard>/space", "action": "Handbrake" },
            { "path": "<Gamepad>/buttonSouth", "action": "Handbrake" },
            { "path": "<Keyboard>/shift", "action": "Gear Shift Up" },
            { "path": "<Gamepad>/rightShoulder", "action": "Gear Shift Up" },
            { "path": "<Keyboard>/f", "action": "NOS" }
          ]
        },
        {
          "name": "Camera",
          "actions": [
            { "name": "Orbit", "type": "Value", "expectedControlType": "Vector2",
              "bindings": [
                { "path": "<Mouse>/delta", "processors": "scaleVector2(x=0.25,y=0.25)" },
                { "composite": "2DVector(mode=2)", "processors": "stickDeadzone",
                  "parts": [ { "name": "up", "path": "<Gamepad>/rightStick/up" }, { "name": "down", "path": "<Gamepad>/rightStick/down" },
                             { "name": "left", "path": "<Gamepad>/rightStick/left" }, { "name": "right", "path": "<Gamepad>/rightStick/right" } ] }
              ] },
            { "name": "Zoom", "type": "Value", "expectedControlType": "Vector2",
              "bindings": [ { "path": "<Mouse>/scroll", "processors": "scaleVector2(x=0.001,y=0.001),invertVector2(invertX=false,invertY=true)" } ] },
            { "name": "Look Back", "type": "Button", "bindings": [ { "path": "<Keyboard>/b" }, { "path": "<Gamepad>/buttonWest" } ] }
          ]
        },
        { "name": "Optional", "actions": [ { "name": "Slow Motion", "type": "Button", "interactions": "Press", "bindings": [ { "path": "<Keyboard>/g" } ] } ] }
      ],
      "controlSchemes": [ { "name": "Keyboard Mouse", "bindingGroup": "Keyboard Mouse", "devices": [ { "devicePath": "<Keyboard>" } ] } ]
    }
    """;

    /// <summary>
    /// Parses a new asset on each call, so enabling or disabling maps in one test can't reach
    /// another. FromJson answers bad text with null, hence the assert before use. Enabling belongs
    /// here because an action in a disabled map reads 0.
    /// </summary>
    static InputActionAsset Load()
    {
        var asset = InputActionAsset.FromJson(VehicleJson);
        Assert.NotNull(asset);
        asset!.Enable();
        return asset;
    }

    /// <summary>
    /// Looks up the current state on each use, so that no test holds on to a state object fetched
    /// before its host was made.
    /// </summary>
    static InputState S => InputState.Current;

    [Fact]
    public void AxesFromKeysCompositesAndPads()
    {
        using var host = new HeadlessHost();
        var a = Load();
        // Three ways to reach an action: a "Map/Action" path, the bare action name, and the map
        // first. FindAction returns null for an unknown name, while the asset's indexer throws.
        var throttle = a.FindAction("Vehicle/Throttle")!;
        var brake = a["Brake"];
        var steer = a.FindActionMap("Vehicle")!["Steering"];

        Assert.Equal(0f, throttle.ReadValue<float>());
        Assert.Equal(0f, brake.ReadValue<float>());
        // No step is needed before the read: the value is worked out from the key state as it is
        // now.
        S.SetKey(KeyCode.UpArrow, true);
        Assert.Equal(1f, throttle.ReadValue<float>());
        S.SetKey(KeyCode.DownArrow, true);
        // Both arrows: the composite gives nothing, but the brake (minimum 0) brakes.
        Assert.Equal(0f, throttle.ReadValue<float>());
        // Down arrow is bound twice, as Throttle's negative part and as a positive part of Brake,
        // so one key feeds both actions.
        Assert.Equal(1f, brake.ReadValue<float>());
        S.SetKey(KeyCode.UpArrow, false);
        // With up released only the negative part is left, which gives -1. Brake's composite sets
        // minValue=0 and so has no such side.
        Assert.Equal(-1f, throttle.ReadValue<float>());
        S.SetKey(KeyCode.DownArrow, false);

        S.SetKey(KeyCode.A, true);
        Assert.Equal(-1f, steer.ReadFloat());
        S.SetKey(KeyCode.A, false);

        // Slot 2 shows that a <Gamepad> binding is not tied to the first pad.
        var pad = S.pads[2];
        pad.connected = true;
        pad.axes[(int)GamepadAxis.RightTrigger] = 0.7f;
        pad.axes[(int)GamepadAxis.LeftX] = 0.4f;
        Assert.Equal(0.7f, throttle.ReadFloat(), 5);
        Assert.Equal(0.4f, steer.ReadFloat(), 5);
        // The strongest binding wins.
        S.SetKey(KeyCode.W, true);
        // W gives 1 and the trigger still gives 0.7. The larger one is taken and they are not
        // added, so the result is 1 and not 1.7.
        Assert.Equal(1f, throttle.ReadFloat());
    }

    [Fact]
    public void ButtonsTriggerOnTheFrameTheyGoDown()
    {
        using var host = new HeadlessHost();
        var a = Load();
        var hand = a["Vehicle/Handbrake"];
        var gear = a["Gear Shift Up"];
        Assert.False(hand.triggered);

        S.SetKey(KeyCode.Space, true);
        // The binding says only "shift", and the right-hand key must satisfy it.
        S.SetKey(KeyCode.RightShift, true);
        Assert.True(hand.triggered);
        Assert.True(hand.WasPressedThisFrame());
        Assert.True(gear.triggered);
        // The step ends the frame of the press: triggered drops, while IsPressed and the Performed
        // phase last as long as the key is held.
        host.Step();
        Assert.False(hand.triggered);
        Assert.True(hand.IsPressed());
        Assert.Equal(InputActionPhase.Performed, hand.phase);

        S.SetKey(KeyCode.Space, false);
        // The release is seen in the same frame, before a step; the phase is checked for Waiting
        // after one.
        Assert.True(hand.WasReleasedThisFrame());
        Assert.False(hand.triggered);
        host.Step();
        Assert.Equal(InputActionPhase.Waiting, hand.phase);

        S.pads[0].connected = true;
        // A is the pad's south button, Handbrake's second binding, so the action triggers again
        // from another device.
        S.pads[0].buttons[(int)GamepadButton.A] = true;
        Assert.True(hand.triggered);
    }

    [Fact]
    public void VectorsFromMouseWheelAndStick()
    {
        using var host = new HeadlessHost();
        var a = Load();
        var orbit = a["Camera/Orbit"];
        var zoom = a["Zoom"];
        S.mouseDelta = new Vector2(10, -4);
        // Both parts are multiplied by 0.25: 10 gives 2.5 and -4 gives -1. A quarter is exact in
        // binary, so plain equality holds here.
        Assert.Equal(new Vector2(2.5f, -1f), orbit.ReadValue<Vector2>());
        // Orbit is a Value action, not a button; a value other than zero is enough to trigger it.
        Assert.True(orbit.triggered);
        S.mouseScroll = new Vector2(0, 120);
        var z = zoom.ReadVector2();
        Assert.Equal(0f, z.X, 5);
        // Processors run in the order written: 120 * 0.001 = 0.12, then invertVector2 flips Y
        // alone.
        Assert.Equal(-0.12f, z.Y, 5);
        // The end of the frame clears the movement.
        host.Step();
        Assert.Equal(Vector2.Zero, orbit.ReadVector2());
        Assert.False(orbit.triggered);

        var pad = S.pads[1];
        pad.connected = true;
        // A drift of 0.05 falls inside the stick's dead zone and must read as exactly zero.
        pad.axes[(int)GamepadAxis.RightX] = 0.05f;
        Assert.Equal(Vector2.Zero, orbit.ReadVector2());
        pad.axes[(int)GamepadAxis.RightX] = -1f;
        pad.axes[(int)GamepadAxis.RightY] = 0f;
        // The stick reaches Orbit as four separate directions; the left part has to come out as
        // negative X.
        var v = orbit.ReadVector2();
        Assert.Equal(-1f, v.X, 3);
        // Read as a single number, a vector gives its size, so a full push to the left is 1 and
        // not -1.
        Assert.Equal(1f, orbit.ReadFloat(), 3);
    }

    [Fact]
    public void DisabledMapsReadNothingUntilEnabledAgain()
    {
        using var host = new HeadlessHost();
        var a = Load();
        var map = a.FindActionMap("Vehicle")!;
        // Both keys stay down through the whole test, so the zeros below come from the disabled
        // map and not from missing input.
        S.SetKey(KeyCode.W, true);
        S.SetKey(KeyCode.Space, true);
        map.Disable();
        Assert.False(map.enabled);
        Assert.Equal(0f, a["Throttle"].ReadFloat());
        Assert.False(a["Handbrake"].triggered);
        Assert.Equal(InputActionPhase.Disabled, a["Handbrake"].phase);
        // Turning off one map leaves the asset enabled, as Camera and Optional are still on.
        Assert.True(a.enabled);
        map.Enable();
        // W was never let go, so its value is back as soon as the map is enabled, without a new
        // press.
        Assert.Equal(1f, a["Throttle"].ReadFloat());
    }

    [Fact]
    public void EventsRunOncePerChange()
    {
        using var host = new HeadlessHost();
        var a = Load();
        var slow = a["Optional/Slow Motion"];
        int started = 0, performed = 0, canceled = 0;
        slow.started += _ => started++;
        // The assert sits inside the callback because the value has to read as pressed at the
        // moment the event is raised.
        slow.performed += c => { performed++; Assert.True(c.ReadValueAsButton()); };
        slow.canceled += _ => canceled++;
        S.SetKey(KeyCode.G, true);
        // Five frames with the key held may raise started and performed once only; letting go then
        // raises canceled once.
        host.RunFrames(5);
        S.SetKey(KeyCode.G, false);
        host.RunFrames(3);
        Assert.Equal((1, 1, 1), (started, performed, canceled));
    }

    [Fact]
    public void ActionsMadeInCodeAndBadBindingsAreHandled()
    {
        using var host = new HeadlessHost();
        // Built without JSON: the asset starts empty, and maps, actions and bindings are added by
        // calls.
        var asset = DataAsset.CreateInstance<InputActionAsset>();
        var map = asset.AddActionMap("Menu");
        var move = map.AddAction("Move", expectedControlType: "Vector2");
        move.AddCompositeBinding("2DVector").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s").With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        // The unknown key costs a warning, not an exception, and the action goes on working
        // through its second binding.
        var odd = map.AddAction("Odd", InputActionType.Button, "<Keyboard>/noSuchKey");
        // An unknown processor is reported and otherwise has no effect, so enter still presses the
        // button.
        odd.AddBinding("<Keyboard>/enter", processors: "warp(speed=9)");
        asset.Enable();

        S.SetKey(KeyCode.W, true);
        S.SetKey(KeyCode.D, true);
        var v = move.ReadVector2();
        // W and D together make (1, 1), which is cut to length 1: each part is the square root of
        // 0.5, about 0.707. Diagonals are thus no faster than straight moves.
        Assert.Equal(MathF.Sqrt(0.5f), v.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), v.Y, 4);

        S.SetKey(KeyCode.Return, true);
        Assert.True(odd.triggered);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("noSuchKey"));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("warp"));

        Assert.Null(asset.FindAction("Menu/Nothing"));
        Assert.Null(asset.FindActionMap("Nothing"));
        Assert.Throws<KeyNotFoundException>(() => asset["Nothing"]);
        // Text that isn't JSON gives null, so callers have to check the result, as Load does.
        Assert.Null(InputActionAsset.FromJson("{ not json"));
    }

    [Fact]
    public void AnAssetWrittenOutReadsBackTheSame()
    {
        using var host = new HeadlessHost();
        // The text is written from a loaded asset and parsed again, and the copy needs its own
        // Enable.
        var json = Load().ToJson();
        var again = InputActionAsset.FromJson(json);
        Assert.NotNull(again);
        again!.Enable();
        S.SetKey(KeyCode.UpArrow, true);
        S.mouseDelta = new Vector2(4, 8);
        Assert.Equal(1f, again["Vehicle/Throttle"].ReadFloat());
        // Composites and processor parameters must survive the trip: Throttle needs its key pair,
        // and (4, 8) becomes (1, 2) only if the 0.25 scale was kept.
        Assert.Equal(new Vector2(1, 2), again["Camera/Orbit"].ReadVector2());
        // Vehicle, Camera and Optional.
        Assert.Equal(3, again.maps.Count);
    }

    /// <summary>
    /// Each row is a processor list, the raw stick value and the expected result. With min=1 and
    /// max=-1 the range runs backwards, so 1 gives 0 and -1 gives 1. The dead zone rescales what
    /// lies above it: (0.6 - 0.2) / (1 - 0.2) = 0.5. In the clamp row 0.9 is cut to 0.5 and then
    /// doubled to 1; the other order would end at 0.5.
    /// </summary>
    [Theory]
    [InlineData("normalize(min=1,max=-1,zero=1)", 1f, 0f)]
    [InlineData("normalize(min=1,max=-1,zero=1)", -1f, 1f)]
    [InlineData("normalize(min=-1,max=1,zero=0)", -0.5f, -0.5f)]
    [InlineData("axisDeadzone(min=0.2,max=1)", 0.1f, 0f)]
    [InlineData("axisDeadzone(min=0.2,max=1)", 0.6f, 0.5f)]
    [InlineData("clamp(min=0,max=0.5),scale(factor=2)", 0.9f, 1f)]
    [InlineData("invert", 0.3f, -0.3f)]
    public void ProcessorsShapeValues(string processors, float raw, float expected)
    {
        using var host = new HeadlessHost();
        var asset = DataAsset.CreateInstance<InputActionAsset>();
        var a = asset.AddActionMap("M").AddAction("A", expectedControlType: "Axis");
        a.AddBinding("<Gamepad>/leftStick/x", processors: processors);
        // Enables this one action directly, without going through its map or asset.
        a.Enable();
        S.pads[0].connected = true;
        S.pads[0].axes[(int)GamepadAxis.LeftX] = raw;
        Assert.Equal(expected, a.ReadFloat(), 4);
    }
}
