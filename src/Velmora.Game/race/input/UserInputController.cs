using Velmora.Engine;
using ControllerType = Velmora.Game.GameSetting.ControllerType;

namespace Velmora.Game;

/// <summary>
/// The player's input controller: turns the on-screen buttons, the touch pad or tilt (one of five
/// controller types from the settings) into steering and accelerator/brake commands. Keyboard and
/// gamepad drive on top of whichever type is chosen: a held key or a moved stick wins its channel,
/// and letting go hands the channel back to what the screen control says.
/// </summary>
public class UserInputController : InputController
{
    /// <summary>Where the player's controller template lives.</summary>
    public const string TEMPLATE_PATH = "Prefab/InGame/UserInputController";

    /// <summary>Share of the screen width, from the left, that belongs to the touch pad's left area.</summary>
    public float defaultPointControllerLeftAreaRatio = 0.7f;

    public InGameButtonController buttonController = new();
    public InGameButtonController buttonControllerRevese = new();
    public InGameTouchController touchController = new();
    public InGameAccelerationController1 accelerationController1 = new();
    public InGameAccelerationController2 accelerationController2 = new();

    /// <summary>The one of the two button controllers in use.</summary>
    [NonSerialized] public InGameButtonController? activeButtonController;

    // The on-screen controls of each type and layout; only the one in use is shown.
    public GameObject? buttonLayout;
    public GameObject? buttonLayoutReverse;
    public GameObject? tiltPedals;
    public GameObject? tiltPedalsReverse;
    public GameObject? tiltBrake;
    public GameObject? tiltBrakeReverse;

    [NonSerialized] readonly DesktopDrive _desktop = new();
    [NonSerialized] bool _initialized;
    [NonSerialized] float _screenHandle;
    [NonSerialized] float _screenAcceleratorBrake;
    [NonSerialized] bool _desktopHandle;
    [NonSerialized] bool _desktopAcceleratorBrake;
    [NonSerialized] bool _sentHandle;
    [NonSerialized] bool _sentAcceleratorBrake;

    /// <summary>The last values the screen controls asked for (what a released key hands back to).</summary>
    public float screenHandle => _screenHandle;
    public float screenAcceleratorBrake => _screenAcceleratorBrake;

    static ControllerType currentType => GameSetting.instance.controller;

    public override void Awake()
    {
        var s = GameSetting.instance;
        bool reverse = s.controllerReverse;
        switch (s.controller)
        {
            case ControllerType.Button:
                activeButtonController = reverse ? buttonControllerRevese : buttonController;
                activeButtonController.x_Sensitivity = (int)s.buttonHandleSensitivity;
                activeButtonController.y_Sensitivity = (int)s.buttonAcceleratorSensitivity;
                break;
            case ControllerType.Touch1:
            case ControllerType.Touch2:
                touchController.x_Sensitivity = s.inGameTouchHandleSensitivity;
                touchController.y_Sensitivity = s.inGameTouchAcceleratorSensitivity;
                touchController.leftAreaRatio = reverse ? 1f - defaultPointControllerLeftAreaRatio : defaultPointControllerLeftAreaRatio;
                break;
            case ControllerType.Accelerometer1:
                accelerationController1.sensitivity = s.inGameAccelerometerSensitivity;
                break;
            case ControllerType.Accelerometer2:
                accelerationController2.sensitivity = s.inGameAccelerometerSensitivity;
                break;
        }
        ShowControls(s.controller, reverse);
    }

    void ShowControls(ControllerType type, bool reverse)
    {
        Show(buttonLayout, type == ControllerType.Button && !reverse);
        Show(buttonLayoutReverse, type == ControllerType.Button && reverse);
        Show(tiltPedals, type == ControllerType.Accelerometer1 && !reverse);
        Show(tiltPedalsReverse, type == ControllerType.Accelerometer1 && reverse);
        Show(tiltBrake, type == ControllerType.Accelerometer2 && !reverse);
        Show(tiltBrakeReverse, type == ControllerType.Accelerometer2 && reverse);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    public override void Initialize(int index, MotorbikeController? bike)
    {
        var s = GameSetting.instance;
        bool reverse = s.controllerReverse;
        switch (s.controller)
        {
            case ControllerType.Button:
                activeButtonController ??= reverse ? buttonControllerRevese : buttonController;
                activeButtonController.Initialize(OnButton);
                break;
            case ControllerType.Touch1:
                touchController.leftAreaReturn = true;
                touchController.rightAreaReturn = true;
                touchController.Initialize(reverse ? OnTouch1Reverse : OnTouch1);
                break;
            case ControllerType.Touch2:
                touchController.leftAreaReturn = !reverse;
                touchController.rightAreaReturn = reverse;
                touchController.Initialize(reverse ? OnTouch2Reverse : OnTouch2);
                FromScreen(InputCode.AcceleratorBrake, 1f);
                break;
            case ControllerType.Accelerometer1:
                accelerationController1.Initialize(reverse ? OnAccelerometer1Reverse : OnAccelerometer1);
                break;
            case ControllerType.Accelerometer2:
                accelerationController2.Initialize(OnAccelerometer2);
                FromScreen(InputCode.AcceleratorBrake, 1f);
                break;
        }
        if (!_desktop.bound) _desktop.Bind();
        _initialized = true;
    }

    public override void Update()
    {
        // Keys and sticks are read first, so a channel they hold hears nothing from the screen this frame.
        bool desktop = _initialized && _desktop.bound;
        bool hadHandle = _desktopHandle, hadAcceleratorBrake = _desktopAcceleratorBrake;
        if (desktop)
        {
            _desktop.Read();
            _desktopHandle = _desktop.steerHeld;
            _desktopAcceleratorBrake = _desktop.acceleratorBrakeHeld;
        }
        _sentHandle = _sentAcceleratorBrake = false;
        switch (currentType)
        {
            case ControllerType.Button: activeButtonController?.UpdateInput(); break;
            case ControllerType.Touch1:
            case ControllerType.Touch2: touchController.UpdateInput(); break;
            case ControllerType.Accelerometer1: accelerationController1.UpdateInput(); break;
            case ControllerType.Accelerometer2: accelerationController2.UpdateInput(); break;
        }
        if (desktop) UpdateDesktop(hadHandle, hadAcceleratorBrake);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        switch (currentType)
        {
            case ControllerType.Touch1:
            case ControllerType.Touch2: touchController.Reset(); break;
            case ControllerType.Accelerometer1: accelerationController1.Reset(); break;
            case ControllerType.Button: activeButtonController?.Reset(); break;
        }
    }

    // ---- keyboard and gamepad over the screen controls ----

    void UpdateDesktop(bool hadHandle, bool hadAcceleratorBrake)
    {
        var d = _desktop;
        // Let go this frame: the channel goes back to what the screen control last said.
        if (d.steerHeld) Emit(InputCode.Handle, d.steer);
        else if (hadHandle && !_sentHandle) Emit(InputCode.Handle, _screenHandle);
        if (d.acceleratorBrakeHeld) Emit(InputCode.AcceleratorBrake, d.acceleratorBrake);
        else if (hadAcceleratorBrake && !_sentAcceleratorBrake) Emit(InputCode.AcceleratorBrake, _screenAcceleratorBrake);
    }

    /// <summary>A screen control's command: remembered, and passed on unless a key or stick holds that channel.</summary>
    void FromScreen(InputCode code, float value)
    {
        if (code == InputCode.Handle)
        {
            _screenHandle = value;
            if (_desktopHandle) return;
            _sentHandle = true;
        }
        else if (code == InputCode.AcceleratorBrake)
        {
            _screenAcceleratorBrake = value;
            if (_desktopAcceleratorBrake) return;
            _sentAcceleratorBrake = true;
        }
        Emit(code, value);
    }

    // ---- the sub-controllers' output as commands ----

    void OnButton(float steer, float acceleratorBrake)
    {
        FromScreen(InputCode.Handle, steer);
        FromScreen(InputCode.AcceleratorBrake, acceleratorBrake);
    }

    void OnTouch1(TouchPoint p)
    {
        if (p.isLeftArea) FromScreen(InputCode.Handle, p.value.X);
        else FromScreen(InputCode.AcceleratorBrake, p.value.Y);
    }

    void OnTouch1Reverse(TouchPoint p)
    {
        if (p.isLeftArea) FromScreen(InputCode.AcceleratorBrake, p.value.Y);
        else FromScreen(InputCode.Handle, p.value.X);
    }

    void OnTouch2(TouchPoint p)
    {
        if (p.isLeftArea) FromScreen(InputCode.Handle, p.value.X);
        else BrakeTouch(p.phase);
    }

    void OnTouch2Reverse(TouchPoint p)
    {
        if (p.isLeftArea) BrakeTouch(p.phase);
        else FromScreen(InputCode.Handle, p.value.X);
    }

    // The brake area of the self-accelerating touch type: held brakes, lifted rides on.
    void BrakeTouch(Engine.TouchPhase phase)
    {
        if (phase == Engine.TouchPhase.Began) FromScreen(InputCode.AcceleratorBrake, -1f);
        else if (phase == Engine.TouchPhase.Ended) FromScreen(InputCode.AcceleratorBrake, 1f);
    }

    void OnAccelerometer1(float steer, bool brake, bool accelerate)
    {
        FromScreen(InputCode.Handle, steer);
        FromScreen(InputCode.AcceleratorBrake, brake ? -1f : accelerate ? 1f : 0f);
    }

    void OnAccelerometer1Reverse(float steer, bool brake, bool accelerate)
    {
        FromScreen(InputCode.Handle, steer);
        FromScreen(InputCode.AcceleratorBrake, accelerate ? -1f : brake ? 1f : 0f);
    }

    void OnAccelerometer2(float steer, bool brake)
    {
        FromScreen(InputCode.Handle, steer);
        FromScreen(InputCode.AcceleratorBrake, brake ? -1f : 1f);
    }
}
