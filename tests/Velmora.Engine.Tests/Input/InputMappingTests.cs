/*
 * Checks the conversions between the desktop's devices and the engine's input. The converters are
 * called directly with made-up samples, so no window or real device is needed; only the
 * button-click test starts a HeadlessHost, to carry the result on into the UI. MouseTouchTracker
 * and TiltEmulator remember earlier calls, so the order and times of the Step calls are the
 * scenario being tested. Coordinates, sticks and keys are converted from their arguments alone.
 */
using System.Numerics;
using Velmora.Engine.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace Velmora.Engine.Tests.Input;

/// <summary>The desktop's devices turned into what the game reads: finger 0, tilt, pads, keys.</summary>
public class InputMappingTests
{
    [Fact]
    public void MouseIsFingerZeroThroughEveryPhase()
    {
        // Step takes whether the button is down, whether it went down this frame, the position and
        // the time in seconds. It returns true in frames that have a touch to report.
        var m = new MouseTouchTracker();
        var a = new Vector2(100, 200);
        var b = new Vector2(130, 190);
        Assert.False(m.Step(false, false, a, 0.00, out _));

        Assert.True(m.Step(true, true, a, 0.01, out var t));
        Assert.Equal((0, TouchPhase.Began, a), (t.fingerId, t.phase, t.position));

        Assert.True(m.Step(true, false, a, 0.02, out t));
        Assert.Equal(TouchPhase.Stationary, t.phase);

        // The delta is measured from the previous step's position: (130, 190) - (100, 200) = (30,
        // -10).
        Assert.True(m.Step(true, false, b, 0.03, out t));
        Assert.Equal((TouchPhase.Moved, b - a), (t.phase, t.deltaPosition));

        // The release still reports one touch, with phase Ended; only the step after it returns
        // false.
        Assert.True(m.Step(false, false, b, 0.04, out t));
        Assert.Equal(TouchPhase.Ended, t.phase);

        Assert.False(m.Step(false, false, b, 0.05, out _));
    }

    [Fact]
    public void AClickInsideOneFrameStillBeginsAndEnds()
    {
        var m = new MouseTouchTracker();
        var p = new Vector2(5, 5);
        // Not down, yet pressed this frame: the click began and ended between two samples. Began
        // is reported now and Ended is kept for the next step, so neither phase is lost.
        Assert.True(m.Step(false, true, p, 0.1, out var t));
        Assert.Equal(TouchPhase.Began, t.phase);
        Assert.True(m.Step(false, false, p, 0.2, out t));
        Assert.Equal(TouchPhase.Ended, t.phase);
        Assert.False(m.Step(false, false, p, 0.3, out _));
    }

    // What the desktop backend hands over for a click pressed and let go between two frames: the
    // button reads as down for that one frame and finger 0 begins, then ends the frame after.
    [Fact]
    public void AClickInsideOneFrameClicksTheButtonUnderItOnce()
    {
        using var host = new HeadlessHost();
        var canvas = Velmora.Engine.Tests.UI.UiTest.MakeCanvas();
        var button = Velmora.Engine.Tests.UI.UiTest.Add<Button>(canvas, "ok", Vector2.Zero, new Vector2(200, 80));
        button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        var m = new MouseTouchTracker();
        var s = InputState.Current;
        var centre = button.transform.position;
        var at = new Vector2(centre.X, centre.Y);
        s.mousePosition = at;
        // One frame down and two up: the second carries the finger's end, the third would show a
        // late extra click.
        bool[] latched = [true, false, false];
        for (int frame = 0; frame < latched.Length; frame++)
        {
            // The same click arrives both as a mouse button and as finger 0, and the UI must count
            // it once.
            s.SetKey(KeyCode.Mouse0, latched[frame]);
            s.touchCount = m.Step(false, latched[frame], at, frame * 0.1, out var t) ? 1 : 0;
            if (s.touchCount == 1) s.touches[0] = t;
            host.Step();
        }
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void QuickClicksOnOneSpotCountTapsAndFocusLossCancels()
    {
        var m = new MouseTouchTracker();
        var p = new Vector2(50, 50);
        m.Step(true, true, p, 1.0, out var t);
        Assert.Equal(1, t.tapCount);
        m.Step(false, false, p, 1.05, out _);
        // 3 pixels away and 0.15 seconds after the release, this still counts as the second tap.
        m.Step(true, true, p + new Vector2(3, 0), 1.2, out t);
        Assert.Equal(2, t.tapCount);
        Assert.True(m.Cancel(1.25, out t));
        Assert.Equal(TouchPhase.Canceled, t.phase);
        // Almost two seconds later the count starts again at 1.
        m.Step(true, true, p, 3.0, out t);
        Assert.Equal(1, t.tapCount);
    }

    /// <summary>
    /// Window positions count down from the top and screen positions up from the bottom. In the
    /// last row (100, 100) doubles to (200, 200), and Y becomes 1440 - 200 = 1240.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1280f, 720f, 1280f, 720f, 0f, 720f)]
    [InlineData(1280f, 720f, 1280f, 720f, 1280f, 720f, 1280f, 0f)]
    [InlineData(640f, 180f, 1280f, 720f, 1280f, 720f, 640f, 540f)]
    // A window drawn at twice its size (high-density display): positions scale to render pixels.
    [InlineData(100f, 100f, 1280f, 720f, 2560f, 1440f, 200f, 1240f)]
    public void MouseMovesToBottomLeftRenderPixels(float wx, float wy, float ww, float wh, float rw, float rh, float x, float y)
        => Assert.Equal(new Vector2(x, y), InputCoords.ToScreen(new Vector2(wx, wy), new Vector2(ww, wh), new Vector2(rw, rh)));

    /// <summary>
    /// A movement is scaled and its Y flipped, but the screen height plays no part: (2, -3) at
    /// double size is (4, 6).
    /// </summary>
    [Fact]
    public void MouseMovementGoesUpWhenTheMouseGoesUp()
        => Assert.Equal(new Vector2(4, 6), InputCoords.DeltaToScreen(new Vector2(2, -3), new Vector2(100, 100), new Vector2(200, 200)));

    [Fact]
    public void TiltEasesOverLikeAHeldDeviceAndBack()
    {
        var tilt = new TiltEmulator();
        const float dt = 1f / 60f;
        // The sideways part of a gravity vector of length 1 at full tilt is the sine of the angle.
        float full = MathF.Sin(TiltEmulator.MaxTiltDegrees * MathF.PI / 180f);
        float first = tilt.Step(1f, dt).X;
        // The first frame has to move, yet cover no more than a quarter of the way.
        Assert.InRange(first, 0.0001f, full * 0.25f);
        float last = first;
        for (int i = 0; i < 60; i++)
        {
            var g = tilt.Step(1f, dt);
            Assert.True(g.X >= last - 1e-6f, "tilting one way never swings back");
            Assert.True(g.X <= full + 1e-4f, "never beyond full tilt");
            // Gravity is turned, not stretched, so its length stays 1 during the easing too.
            Assert.Equal(1f, g.Length(), 3);
            last = g.X;
        }
        Assert.Equal(full, last, 2);
        for (int i = 0; i < 60; i++) last = tilt.Step(0f, dt).X;
        Assert.Equal(0f, last, 2);
        for (int i = 0; i < 90; i++) last = tilt.Step(-0.5f, dt).X;
        // Half input settles at half the full angle. The 22.5 is written out, so it has to change
        // along with MaxTiltDegrees.
        Assert.Equal(-MathF.Sin(22.5f * MathF.PI / 180f), last, 2);
        // A NaN input must leave the tilt close to where it was and not spread into the result.
        Assert.Equal(last, tilt.Step(float.NaN, dt).X, 1);
    }

    [Fact]
    public void TriggersReadReleasedUntilTouchedAndSticksPointUp()
    {
        // The order of these calls matters. An untouched trigger may report 0, which must read as
        // released; once real values have been seen, -1 to 1 maps to 0 to 1, and the same 0 means
        // half pressed.
        bool seen = false;
        Assert.Equal(0f, RaylibPadMap.Trigger(0f, ref seen));
        Assert.Equal(0f, RaylibPadMap.Trigger(-1f, ref seen));
        Assert.Equal(1f, RaylibPadMap.Trigger(1f, ref seen));
        Assert.Equal(0.5f, RaylibPadMap.Trigger(0f, ref seen));

        Assert.Equal(Vector2.Zero, RaylibPadMap.Stick(0.05f, -0.05f));
        // The device reports up as -1, and the engine wants up to be positive.
        var up = RaylibPadMap.Stick(0f, -1f);
        Assert.Equal(1f, up.Y, 3);
        // Rescaling beyond the dead zone makes 0.5 come out a little smaller.
        Assert.True(RaylibPadMap.Stick(0.5f, 0f).X is > 0.35f and < 0.5f);
    }

    [Theory]
    [InlineData(RlKey.A, KeyCode.A)]
    [InlineData(RlKey.Z, KeyCode.Z)]
    [InlineData(RlKey.Zero, KeyCode.Alpha0)]
    [InlineData(RlKey.Nine, KeyCode.Alpha9)]
    [InlineData(RlKey.Enter, KeyCode.Return)]
    [InlineData(RlKey.Up, KeyCode.UpArrow)]
    [InlineData(RlKey.Left, KeyCode.LeftArrow)]
    [InlineData(RlKey.F12, KeyCode.F12)]
    [InlineData(RlKey.Kp5, KeyCode.Keypad5)]
    [InlineData(RlKey.RightShift, KeyCode.RightShift)]
    [InlineData(RlKey.Escape, KeyCode.Escape)]
    public void KeysMapToTheEnginesNames(RlKey key, KeyCode code) => Assert.Equal(code, RaylibKeyMap.ToKeyCode(key));

    [Fact]
    public void EveryKeyboardKeyOfTheEngineHasADeviceKey()
    {
        var mapped = RaylibKeyMap.Pairs.Select(p => p.code).ToHashSet();
        // Walks the enum by number from just after None up to Mouse0, so keyboard codes must stay
        // together, without gaps, ahead of the mouse buttons. A new key added there fails here
        // until it is mapped.
        for (var k = KeyCode.None + 1; k < KeyCode.Mouse0; k++) Assert.Contains(k, mapped);
    }
}
