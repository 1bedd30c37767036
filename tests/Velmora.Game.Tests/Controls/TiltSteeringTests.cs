/*
 * Checks how the two tilt controllers turn the device's x acceleration into a steer value. Each
 * test starts a headless host, sets up a controller, writes a tilt into the shared input state and
 * calls UpdateInput once per simulated frame. Steer is read from the callback given to Initialize
 * or from the steer field.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Controls;

public class TiltSteeringTests
{
    // A straight response (steer = tilt) so the filter shows through.
    static AnimationCurve Straight() => new(new Keyframe(0f, 0f, KeyMode.Linear), new Keyframe(1f, 1f, KeyMode.Linear));

    static void Tilt(float x) => InputState.Current.acceleration = new Vector3(x, -1f, 0f);

    [Fact]
    public void A_new_tilt_reaches_its_full_value_when_the_window_of_five_has_filled()
    {
        using var host = new HeadlessHost();
        var t = new InGameAccelerationController1 { mulOffset = Straight(), sensitivity = 2f };
        var steer = new List<float>();
        t.Initialize((s, _, _) => steer.Add(s));
        Tilt(0f);
        // Five level frames fill the averaging window with zeros, so the change to 0.25 starts
        // from a known mean.
        for (int i = 0; i < 5; i++) t.UpdateInput();
        Tilt(0.25f);
        for (int i = 0; i < 6; i++) t.UpdateInput();
        // Each new sample lifts the mean of five by 0.05, which sensitivity 2 makes 0.1, until
        // 0.25 settles at 0.5. The five skipped reports belong to the level frames.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.5f }, steer.Skip(5), new ApproxComparer(1e-3f));
    }

    [Theory]
    [InlineData(0.0009f, 0.2f)]   // under one step: the curve's value at 0
    [InlineData(0.3004f, 0.5f)]   // cut to 0.3 before the curve
    [InlineData(-0.3f, -0.5f)]    // the other way: same size, other sign
    [InlineData(-0.0009f, 0.2f)]  // q is 0, not negative: the sign does not flip
    [InlineData(-5f, -0.9f)]      // past the curve's end: its end value
    public void The_averaged_tilt_is_cut_to_thousandths_then_shaped_with_its_sign_kept(float tilt, float expected)
    {
        using var host = new HeadlessHost();
        var curve = new AnimationCurve(new Keyframe(0f, 0.2f, KeyMode.Linear), new Keyframe(0.3f, 0.5f, KeyMode.Linear), new Keyframe(1f, 0.9f, KeyMode.Linear));
        var t = new InGameAccelerationController2 { mulOffset = curve };
        float steer = float.NaN;
        t.Initialize((s, _) => steer = s);
        Tilt(tilt);
        // One update gives the full value: a lone sample is not averaged with empty slots.
        t.UpdateInput();
        Assert.Equal(expected, steer, 4);
    }

    [Fact]
    public void Set_up_forgets_earlier_tilt_and_the_shipped_curve_has_a_dead_zone_and_a_full_lock()
    {
        using var host = new HeadlessHost();
        var t = new InGameAccelerationController1();
        t.Initialize(null);
        Tilt(0.9f);
        for (int i = 0; i < 5; i++) t.UpdateInput();
        Assert.Equal(1f, t.steer);
        Tilt(-0.02f);
        t.Initialize(null);
        t.UpdateInput();
        // Had the 0.9 samples survived the second Initialize, the mean would be (4 * 0.9 - 0.02) /
        // 5 = 0.716 and not -0.02, which lies in the dead zone.
        Assert.Equal(0f, t.steer);
    }

    sealed class ApproxComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
