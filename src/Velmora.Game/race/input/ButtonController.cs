using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One on-screen control (steer left or right, accelerate, brake): while held it writes its
/// command into the central manager's input fields.
/// </summary>
public sealed class ButtonController : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary><see cref="InputCode.Handle"/> for the steering buttons, <see cref="InputCode.AcceleratorBrake"/> for the pedals.</summary>
    public InputCode inputCode = InputCode.Handle;

    /// <summary>−1 or +1.</summary>
    public int value = 1;

    [NonSerialized] bool _held;

    /// <summary>The control is held.</summary>
    public bool isHeld => _held;

    public void OnClick()
    {
        _held = true;
        var m = ZuroManager.Instance;
        if (m is null) return;
        if (inputCode == InputCode.Handle)
        {
            m.inputHandle = value;
            return;
        }
        m.inputAccleratorBrake = value;
        if (value == 1) m.isInputAcclerator = true;
        else m.isInputBrake = true;
    }

    public void OnRelease()
    {
        _held = false;
        var m = ZuroManager.Instance;
        if (m is null) return;
        if (inputCode == InputCode.Handle)
        {
            m.inputHandle = 0;
            return;
        }
        m.inputAccleratorBrake = 0;
        if (value == 1) m.isInputAcclerator = false;
        else
        {
            m.isInputBrake = false;
            m.isBrakeRelease = true;
        }
    }

    public void OnPointerDown(PointerEventData e) => OnClick();

    public void OnPointerUp(PointerEventData e)
    {
        if (_held) OnRelease();
    }

    // A control hidden or removed while held would otherwise leave its pedal down for the race.
    public override void OnDisable()
    {
        if (_held) OnRelease();
    }
}
