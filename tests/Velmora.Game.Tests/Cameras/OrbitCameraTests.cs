/*
 * Checks how an orbiting camera answers touches, pinches, the mouse wheel and a gamepad stick, and
 * how its pose follows from its settings. OrbitRig builds the scene, configures the camera
 * component while its object is inactive and only then activates it. A test writes into the shared
 * InputState.Current, steps the headless host so that the camera reads that input, and asserts on
 * the component's state or on its transform. The tracker test does without the rig and feeds a
 * TouchTracker by hand. Disposing the rig disposes its host.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Cameras;

/// <summary>An orbit camera at the origin looking down +z at a box 5 m ahead, on a 1280 × 720 screen.</summary>
internal sealed class OrbitRig : IDisposable
{
    public const int TargetLayer = 8;
    public readonly HeadlessHost Host = new();
    public readonly GameObject Target;
    public readonly GameObject CameraObject;

    public static readonly Vector2 OnTarget = new(640f, 360f);
    public static readonly Vector2 OffTarget = new(40f, 40f);

    /// <summary>
    /// configure runs after the defaults and before activation, so a test can override them and the
    /// camera comes alive with its final values.
    /// </summary>
    public OrbitRig(Action<OrbitTouchCamera>? configure = null, bool podium = false)
    {
        Screen.SetSize(1280, 720);
        Target = new GameObject("Bike") { layer = TargetLayer };
        Target.transform.position = new Vector3(0f, 0f, 5f);
        Target.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);

        CameraObject = new GameObject("Orbit");
        CameraObject.SetActive(false);
        CameraObject.AddComponent<Camera>();
        OrbitTouchCamera orbit = podium ? CameraObject.AddComponent<CameraPodium>() : CameraObject.AddComponent<AutoTouchRotationZoom>();
        orbit.activeTarget = Target.transform;
        // With no auto turn, a change of view comes from a test's input alone; a test that needs
        // the turn sets a speed in configure.
        orbit.autoRotationSpeed = 0f;
        configure?.Invoke(orbit);
        Orbit = orbit;
        CameraObject.SetActive(true);
    }

    public OrbitTouchCamera Orbit { get; }

    public static InputState In => InputState.Current;

    /// <summary>
    /// Writes one touch and runs one frame, so two fingers set by two calls act in successive
    /// frames. The slot is where the input state keeps the touch; the finger id is separate.
    /// </summary>
    public void Touch(int finger, Vector2 at, TouchPhase phase, int slot = 0)
    {
        In.SetTouch(slot, finger, at, phase);
        Host.Step();
    }

    /// <summary>One finger lands at <paramref name="from"/>, moves by <paramref name="by"/> and lifts.</summary>
    public void Drag(Vector2 from, Vector2 by, bool lift = true)
    {
        Touch(0, from, TouchPhase.Began);
        Touch(0, from + by, TouchPhase.Moved);
        if (lift) Touch(0, from + by, TouchPhase.Ended);
    }

    public int OnTouchLines() => Host.Log.Count(e => e.Message == "OnTouch");

    public void Dispose() => Host.Dispose();
}

public class OrbitCameraTests
{
    [Fact]
    public void A_drag_that_starts_on_the_target_turns_the_view_by_the_share_of_the_screen_and_pauses_the_auto_turn_until_release()
    {
        using var rig = new OrbitRig();
        var orbit = rig.Orbit;

        rig.Touch(0, OrbitRig.OnTarget, TouchPhase.Began);
        Assert.True(orbit.grabbed);
        Assert.False(orbit.autoRotation);
        Assert.True(orbit.dragging);

        // 64 px of 1280 and −36 px of 720 are each a twentieth of the screen: 25 degrees at 500 per screen.
        rig.Touch(0, OrbitRig.OnTarget + new Vector2(64f, -36f), TouchPhase.Moved);
        Assert.Equal(-25f, orbit.touchRotation.X, 3);
        Assert.Equal(25f, orbit.touchRotation.Y, 3);

        rig.Touch(0, OrbitRig.OnTarget + new Vector2(64f, -36f), TouchPhase.Ended);
        Assert.False(orbit.grabbed);
        Assert.False(orbit.dragging);
        Assert.True(orbit.autoRotation);
    }

    [Fact]
    public void A_touch_that_starts_off_the_target_neither_turns_nor_zooms()
    {
        using var rig = new OrbitRig();
        var orbit = rig.Orbit;

        // Both fingers land off the box, then finger 0 slides onto it. Only the place where a
        // touch begins decides the grab, so neither that slide nor finger 1's move of 500 px
        // counts as a drag or a pinch.
        rig.Touch(0, OrbitRig.OffTarget, TouchPhase.Began);
        rig.Touch(1, OrbitRig.OffTarget + new Vector2(100f, 0f), TouchPhase.Began, slot: 1);
        rig.Touch(0, OrbitRig.OnTarget, TouchPhase.Moved);
        rig.Touch(1, OrbitRig.OffTarget + new Vector2(600f, 0f), TouchPhase.Moved, slot: 1);

        Assert.False(orbit.grabbed);
        Assert.Equal(Vector3.Zero, orbit.touchRotation);
        Assert.Equal(0f, orbit.touchZoomRatio);
        Assert.True(orbit.autoRotation);
    }

    [Fact]
    public void A_drag_that_starts_on_a_screen_control_over_the_target_leaves_the_view_alone()
    {
        using var rig = new OrbitRig();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button");
        button.transform.SetParent(canvas.transform, false);
        button.AddComponent<RectTransform>().sizeDelta = new Vector2(200f, 200f);
        button.AddComponent<Image>();
        rig.Host.Step();

        // The 128 px are a tenth of the screen and would give 50 degrees of yaw if the button did
        // not hold them back. The finger stays down because a release would clear grabbed, which
        // is checked next.
        rig.Drag(OrbitRig.OnTarget, new Vector2(128f, 0f), lift: false);

        Assert.True(rig.Orbit.grabbed, "the pick still sees the target");
        Assert.True(rig.Orbit.autoRotation);
        Assert.Equal(Vector3.Zero, rig.Orbit.touchRotation);
    }

    /// <summary>
    /// A whole screen is worth 500 degrees. Pitch is cut to the range −90 to 8, while yaw drops a
    /// full turn and keeps its sign: 500 − 360 = 140 and −500 + 360 = −140.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f, 8f, 0f)]       // a whole screen up: pitch stops at 8
    [InlineData(0f, -720f, -90f, 0f)]    // and down at −90
    [InlineData(1280f, 0f, 0f, 140f)]    // 500 degrees of yaw come back inside one turn
    [InlineData(-1280f, 0f, 0f, -140f)]
    public void Pitch_stops_at_its_limits_and_yaw_stays_within_one_turn(float dx, float dy, float pitch, float yaw)
    {
        using var rig = new OrbitRig();
        rig.Drag(OrbitRig.OnTarget, new Vector2(dx, dy));
        Assert.Equal(pitch, rig.Orbit.touchRotation.X, 3);
        Assert.Equal(yaw, rig.Orbit.touchRotation.Y, 3);
    }

    /// <summary>
    /// Zoom is the change of the gap as a share of the screen width, times the sensitivity: (256 −
    /// 128) / 1280 × 10 = 1. The other cases reach 0.4 × 100 = 40 and −40 before the limits apply.
    /// </summary>
    [Theory]
    [InlineData(10f, 128f, 256f, 1f)]     // a tenth of the screen wider at 10 per screen: full zoom
    [InlineData(100f, 128f, 640f, 1f)]    // far more stops at 1
    [InlineData(100f, 640f, 128f, -1f)]   // and pinching in stops at −1
    public void A_pinch_while_grabbed_zooms_within_its_limits(float sensitivity, float startGap, float endGap, float zoom)
    {
        using var rig = new OrbitRig(o => o.zoomSensitivity = sensitivity);
        var p = new Vector2(320f, 360f);
        rig.Orbit.activeTarget!.position = new Vector3(-2.5f, 0f, 5f);
        rig.Target.GetComponent<BoxCollider>()!.size = new Vector3(3f, 3f, 3f);

        rig.Touch(0, p, TouchPhase.Began);
        Assert.True(rig.Orbit.grabbed);
        // Only the first finger has to be on the target. In the last case the second lands at x =
        // 960, right of centre and clear of the box, and the pinch still counts.
        rig.Touch(1, p + new Vector2(startGap, 0f), TouchPhase.Began, slot: 1);
        rig.Touch(1, p + new Vector2(endGap, 0f), TouchPhase.Moved, slot: 1);

        Assert.Equal(zoom, rig.Orbit.touchZoomRatio, 3);
        Assert.Equal(Vector3.Zero, rig.Orbit.touchRotation);
    }

    [Fact]
    public void Only_fingers_0_and_1_are_followed_and_stationary_or_repeated_phases_are_ignored()
    {
        using var host = new HeadlessHost();
        var tracker = new TouchRotationZoom.TouchTracker();
        var calls = new List<(int finger, Vector2 delta, TouchPhase phase, int active)>();
        tracker.Setup((f, _, d, ph, n) => calls.Add((f, d, ph, n)));
        var input = InputState.Current;

        input.SetTouch(0, 0, new Vector2(10f, 10f), TouchPhase.Began);
        input.SetTouch(1, 1, new Vector2(50f, 50f), TouchPhase.Began);
        input.SetTouch(2, 2, new Vector2(90f, 90f), TouchPhase.Began);
        input.SetTouch(3, 7, new Vector2(90f, 90f), TouchPhase.Began);
        tracker.Process();
        input.SetTouch(0, 0, new Vector2(10f, 10f), TouchPhase.Began);   // a second "began" of a held finger
        input.SetTouch(1, 1, new Vector2(50f, 50f), TouchPhase.Stationary);
        input.SetTouch(2, 2, new Vector2(99f, 99f), TouchPhase.Moved);
        tracker.Process();
        input.SetTouch(0, 0, new Vector2(13f, 14f), TouchPhase.Moved);
        input.SetTouch(1, 1, new Vector2(55f, 50f), TouchPhase.Ended);
        tracker.Process();

        // Deltas run from the finger's previous position, (13, 14) − (10, 10) = (3, 4), and the
        // Ended event still carries its last move, (5, 0). The last number counts the followed
        // fingers after the event, so a lift already lowers it.
        Assert.Equal(new[]
        {
            (0, Vector2.Zero, TouchPhase.Began, 1),
            (1, Vector2.Zero, TouchPhase.Began, 2),
            (0, new Vector2(3f, 4f), TouchPhase.Moved, 2),
            (1, new Vector2(5f, 0f), TouchPhase.Ended, 1),
        }, calls);
        Assert.Equal(1, tracker.activeCount);
    }

    [Fact]
    public void After_a_fast_release_momentum_still_reaches_the_camera_but_the_view_stops_at_once()
    {
        using var rig = new OrbitRig();
        rig.Drag(OrbitRig.OnTarget, new Vector2(200f, 0f));
        var atRelease = rig.Orbit.touchRotation;
        Assert.True(rig.Orbit.momentum.X > 1f);
        int lines = rig.OnTouchLines();

        // After the release, momentum shows in the log alone: ten frames must add at least ten
        // OnTouch lines while touchRotation keeps its exact value.
        rig.Host.RunFrames(10);

        Assert.True(rig.OnTouchLines() >= lines + 10, "momentum requests are passed on every frame");
        Assert.Equal(atRelease, rig.Orbit.touchRotation);
        rig.Host.RunFrames(120);
        Assert.True(rig.Orbit.momentum.LengthSquared() < 1e-10f);
    }

    [Fact]
    public void With_the_auto_turn_switched_off_the_view_stays_still_after_a_drag()
    {
        // The speed must not be zero here: with the rig's default the view would stay still even
        // if the auto turn came back on.
        using var rig = new OrbitRig(o => o.autoRotationSpeed = -1.5f);
        rig.Orbit.SetAutoRotation(false);
        // A release otherwise switches the auto turn back on, as the first test shows; after
        // SetAutoRotation(false) it must not.
        rig.Drag(OrbitRig.OnTarget, new Vector2(64f, 0f));
        rig.Host.Step();
        var pose = (rig.CameraObject.transform.position, rig.CameraObject.transform.rotation);
        float angle = rig.Orbit.autoRotationAngle;

        rig.Host.RunFrames(60);

        Assert.False(rig.Orbit.autoRotation);
        Assert.Equal(angle, rig.Orbit.autoRotationAngle);
        Assert.Equal(pose, (rig.CameraObject.transform.position, rig.CameraObject.transform.rotation));
    }

    /// <summary>
    /// The start angle turns the base position about the vertical through the pivot. In the fourth
    /// row (1, 0, −3) lies at (−9, 0, −3) from the pivot (10, 0, 0); half a turn makes that (9, 0,
    /// 3), so the camera ends at (19, 0, 3). Zoom moves along the view: in the third row 0.5 × 2 =
    /// 1 m forward takes z from −3 to −2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, float, Vector3, Vector3, Vector3> Poses => new()
    {
        // base position, pivot, start angle, zoom, zoom travel -> position, forward
        { new(0f, 1f, -3f), Vector3.Zero, 0f, 0f, 1f, Vector3.Zero, new(0f, 1f, -3f), new(0f, 0f, 1f) },
        { new(0f, 1f, -3f), Vector3.Zero, 90f, 0f, 1f, Vector3.Zero, new(-3f, 1f, 0f), new(1f, 0f, 0f) },
        { new(0f, 1f, -3f), Vector3.Zero, 0f, 0.5f, 2f, Vector3.Zero, new(0f, 1f, -2f), new(0f, 0f, 1f) },
        { new(1f, 0f, -3f), new(10f, 0f, 0f), 180f, 0f, 1f, Vector3.Zero, new(19f, 0f, 3f), new(0f, 0f, -1f) },
        // the zoom offset moves along the camera's own axes too
        { new(0f, 1f, -3f), Vector3.Zero, 0f, 1f, 0f, new(0.5f, 0.25f, 0f), new(0.5f, 1.25f, -3f), new(0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_pose_is_the_offset_in_the_turned_frame_then_the_turn_about_the_vertical_through_the_pivot(
        Vector3 basePosition, Vector3 pivot, float begin, float zoom, float zoomMax, Vector3 zoomOffset, Vector3 position, Vector3 forward)
    {
        using var rig = new OrbitRig(o =>
        {
            o.basePosition = basePosition;
            ((AutoTouchRotationZoom)o).autoRotationAxis = pivot;
            o.beginRotationAngle = begin;
            o.touchZoomRatio = zoom;
            o.touchZoomMax = zoomMax;
            o.touchZoomPositionOffset = zoomOffset;
        });
        rig.Host.Step();
        var t = rig.CameraObject.transform;
        Assert.True(Vector3.Distance(position, t.position) < 1e-3f, $"position {t.position}");
        Assert.True(Vector3.Distance(forward, t.forward) < 1e-3f, $"forward {t.forward}");
    }

    /// <summary>
    /// From 200 degrees the nearer edge of the band, about 170 to 230, is 30 away and each later
    /// crossing is 60. Three reversals thus need at least 150 degrees of travel, hence the 90
    /// seconds of frames. The band does not cross 0, so a plain minimum and maximum of the Euler
    /// angle will do.
    /// </summary>
    [Fact]
    public void The_podium_camera_swings_back_and_forth_across_its_yaw_band()
    {
        using var rig = new OrbitRig(o =>
        {
            o.activeTarget!.position = Vector3.Zero;
            o.basePosition = new Vector3(0f, 1f, -5f);
            o.beginRotationAngle = 200f;
            o.autoRotationSpeed = 2f;
        }, podium: true);
        float min = float.MaxValue, max = float.MinValue;
        int reversals = 0;
        float lastSpeed = rig.Orbit.autoRotationSpeed;
        for (int i = 0; i < 60 * 90; i++)
        {
            rig.Host.Step();
            float yaw = rig.CameraObject.transform.localEulerAngles.Y;
            min = MathF.Min(min, yaw);
            max = MathF.Max(max, yaw);
            // A reversal shows as a change of autoRotationSpeed, whose size must still be 2 at the
            // end.
            if (rig.Orbit.autoRotationSpeed != lastSpeed) reversals++;
            lastSpeed = rig.Orbit.autoRotationSpeed;
        }
        Assert.InRange(min, 169f, 171f);
        Assert.InRange(max, 229f, 231f);
        Assert.True(reversals >= 3, $"{reversals} reversals");
        Assert.Equal(2f, MathF.Abs(rig.Orbit.autoRotationSpeed));
    }

    [Fact]
    public void The_mouse_wheel_zooms_over_the_target_only()
    {
        using var rig = new OrbitRig();
        var input = OrbitRig.In;

        // The pointer's position alone decides whether a scroll counts; no touch or grab is
        // involved. Each unit is a tenth of zoom, so 3 gives 0.3, and the final −30 would lead to
        // −2.7 but stops at −1.
        input.mousePosition = OrbitRig.OnTarget;
        input.mouseScroll = new Vector2(0f, 3f);
        rig.Host.Step();
        Assert.Equal(0.3f, rig.Orbit.touchZoomRatio, 3);

        input.mousePosition = OrbitRig.OffTarget;
        input.mouseScroll = new Vector2(0f, -3f);
        rig.Host.Step();
        Assert.Equal(0.3f, rig.Orbit.touchZoomRatio, 3);

        input.mousePosition = OrbitRig.OnTarget;
        input.mouseScroll = new Vector2(0f, -30f);
        rig.Host.Step();
        Assert.Equal(-1f, rig.Orbit.touchZoomRatio, 3);
    }

    [Fact]
    public void A_gamepad_right_stick_turns_the_view_like_a_drag_and_letting_go_restores_the_auto_turn()
    {
        using var rig = new OrbitRig();
        var pad = OrbitRig.In.pads[0];
        pad.connected = true;
        // Full deflection turns 120 degrees per second and half deflection 60, so 30 frames at 60
        // per second give 60 degrees of yaw and −30 of pitch. Pushing towards negative pitch stays
        // clear of the upper stop at 8.
        pad.axes[(int)GamepadAxis.RightX] = 1f;
        pad.axes[(int)GamepadAxis.RightY] = -0.5f;

        rig.Host.RunFrames(30);
        Assert.False(rig.Orbit.autoRotation);
        float frame = CTime.frameTime;
        Assert.Equal(30 * 120f * frame, rig.Orbit.touchRotation.Y, 1);
        Assert.Equal(-30 * 60f * frame, rig.Orbit.touchRotation.X, 1);

        pad.axes[(int)GamepadAxis.RightX] = 0.1f;   // inside the dead zone
        pad.axes[(int)GamepadAxis.RightY] = 0f;
        var held = rig.Orbit.touchRotation;
        rig.Host.RunFrames(5);
        Assert.True(rig.Orbit.autoRotation);
        Assert.Equal(held, rig.Orbit.touchRotation);
    }

    [Fact]
    public void With_rotation_off_neither_a_drag_nor_the_stick_turns_the_view()
    {
        using var rig = new OrbitRig(o => o.rotation = false);
        rig.Drag(OrbitRig.OnTarget, new Vector2(200f, 100f));
        var pad = OrbitRig.In.pads[0];
        pad.connected = true;
        pad.axes[(int)GamepadAxis.RightX] = 1f;
        rig.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, rig.Orbit.touchRotation);
        // The stick is still fully deflected here: with rotation off it does not pause the auto
        // turn either.
        Assert.True(rig.Orbit.autoRotation);
    }
}
