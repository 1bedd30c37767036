/*
 * Writes touches, keys and pad buttons straight into InputState.Current and checks what the static
 * Input class then reports. Both tests create a HeadlessHost before fetching the state, and
 * host.Step() is the frame boundary that ages whatever was written. The order of write, step and
 * assert is therefore the thing under test.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void TouchesSetByHandAgeLikeADevicesBetweenFrames()
    {
        using var host = new HeadlessHost();
        var s = InputState.Current;
        s.SetTouch(0, 0, new Vector2(10, 20), TouchPhase.Began);
        s.SetTouch(1, 3, new Vector2(50, 60), TouchPhase.Moved, new Vector2(5, 0));
        Assert.Equal(2, Velmora.Engine.Input.touchCount);
        Assert.Equal(TouchPhase.Began, Velmora.Engine.Input.touches[0].phase);

        host.Step();
        var t = Velmora.Engine.Input.touches;
        Assert.Equal(2, t.Length);
        Assert.All(t, x => Assert.Equal(TouchPhase.Stationary, x.phase));
        Assert.Equal(Vector2.Zero, t[1].deltaPosition);
        Assert.Equal(3, Velmora.Engine.Input.GetTouch(1).fingerId);

        // An ended touch can still be read until the next step, which drops it. Finger 3 then
        // moves from index 1 to index 0, so only fingerId identifies a touch across frames.
        s.SetTouch(0, 0, new Vector2(10, 20), TouchPhase.Ended);
        Assert.Equal(TouchPhase.Ended, Velmora.Engine.Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(1, Velmora.Engine.Input.touchCount);
        Assert.Equal(3, Velmora.Engine.Input.GetTouch(0).fingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => Velmora.Engine.Input.GetTouch(1));
    }

    [Fact]
    public void ReleasingEverythingLeavesNoKeyDown()
    {
        using var host = new HeadlessHost();
        var s = InputState.Current;
        s.SetKey(KeyCode.W, true);
        s.pads[0].connected = true;
        s.pads[0].buttons[(int)GamepadButton.A] = true;
        // This step puts the press in an earlier frame, so the release below counts as an up edge.
        host.Step();
        s.ReleaseAll();
        Assert.False(Velmora.Engine.Input.anyKey);
        Assert.True(Velmora.Engine.Input.GetKeyUp(KeyCode.W));
        Assert.True(Velmora.Engine.Input.GetGamepadButtonUp(0, GamepadButton.A));
        Assert.Equal(0f, Velmora.Engine.Input.GetGamepadAxis(0, (GamepadAxis)99));
    }
}
