/*
 * Checks the race camera MotorbikeCamera: its place in a loaded scene, how its modes follow the
 * bike and the crashed rider, and how speed, pedals and shakes change the picture. Apart from the
 * scene test, each test builds a CameraWorld, initializes a mode, sets the bike's state with Hold
 * or a ScriptedRider, and runs host frames before reading the pivot, the view or the camera's
 * fields. Some tests also change static state: the curves in CameraSettings.instance,
 * Time.timeScale and InputState.Current. Several set the bike or a mode's fields before
 * Initialize, so that the camera starts from them.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Settings;
using Velmora.Game.Tests.Bikes;

namespace Velmora.Game.Tests.Cameras;

public class RaceCameraTests
{
    /// <summary>
    /// Maps the Euler angle from 0..360 to −180..180, so 356 reads as −4 and pitches on both sides
    /// of level can be subtracted.
    /// </summary>
    static float Pitch(Transform t) => t.eulerAngles.X > 180f ? t.eulerAngles.X - 360f : t.eulerAngles.X;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // The road's height under a point (the surfaces' layers only).
    static float GroundBelow(Vector3 p)
    {
        int ground = (1 << TrackLayers.Road) | (1 << TrackLayers.NormalDirt) | (1 << TrackLayers.Curb) | (1 << TrackLayers.Dirt) | (1 << TrackLayers.Grass);
        // The ray starts 30 m above the point, so a point that has sunk under the road still gets
        // the road's height and a negative clearance. With no surface hit the result is negative
        // infinity.
        return Physics.Raycast(p + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 200f, ground) ? hit.point.Y : float.NegativeInfinity;
    }

    [Fact]
    public void A_race_scene_carries_the_race_camera_asleep_behind_the_start_with_its_effects()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        host.LoadScene(TrackScenes.SceneName(1, MapType.Normal));
        var race = MotorbikeCamera.current!;
        Assert.False(race.enabled);
        Assert.Equal("MainCamera", race.gameObject.tag);
        Assert.Same(race.pivot, race.transform.parent);
        Assert.Equal("Pivot", race.pivot!.name);
        Assert.NotNull(race.GetComponent<InGameCameraEffect>());
        Assert.NotNull(race.GetComponent<CameraCullingDistances>());
        Assert.False(race.GetComponent<MobileMotionBlur>()!.enabled);
        Assert.NotNull(CameraVFXController.instance);
        var flare = ObjectHelper.FindObjectComponent<LensFlareHelper>("Lens Flare")!;
        Assert.Same(race.pivot, flare.target);
        var start = TrackScene.current!.motorbikeStartPosition!;
        Assert.True(Vector3.Dot(race.transform.position - start.position, start.forward) < -5f, "the camera waits behind the start");
        Assert.True(Templates.Exists(FinishCameras.TEMPLATE_PATH));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Every_mode_follows_a_riding_bike_from_around_it_above_the_road_with_the_bike_in_view(int mode, bool behind)
    {
        using var w = new CameraWorld();
        w.Initialize(mode);
        var rider = new ScriptedRider(w.Bike, w.Ride.Road);
        float farthest = 0f, lowest = float.MaxValue;
        for (int f = 0; f < 420; f++)
        {
            rider.Drive();
            w.Host.Step();
            // The first half second is left out of the checks; the remaining 390 frames are each
            // checked.
            if (f < 30) continue;
            var eye = w.View.transform.position;
            var bike = w.Camera.cameraTarget!.position;
            Assert.True(Finite(eye), $"mode {mode} frame {f}: camera at {eye}");
            float clearance = eye.Y - GroundBelow(eye);
            lowest = MathF.Min(lowest, clearance);
            farthest = MathF.Max(farthest, Vector3.Distance(eye, bike));
            var v = w.View.WorldToViewportPoint(bike);
            // Viewport X and Y run from 0 to 1 across the picture, so this leaves a margin of 5
            // percent. Z must be positive, since X and Y alone do not tell front from back.
            Assert.True(v.Z > 0f && v.X > 0.05f && v.X < 0.95f && v.Y > 0.05f && v.Y < 0.95f, $"mode {mode} frame {f}: bike at viewport {v}");
            if (behind)
            {
                var heading = w.Bike.model!.render!.forward;
                Assert.True(Vector3.Dot(eye - bike, heading) < -0.5f, $"mode {mode} frame {f}: camera {eye} not behind the bike at {bike}");
            }
        }
        // Guards the test itself: a bike that hardly moved could satisfy the checks above without
        // the camera having followed anything.
        Assert.True(w.Bike.speed.now > 60f, $"the bike rode at {w.Bike.speed.now} km/h");
        Assert.True(lowest > 0.3f, $"mode {mode}: the camera came within {lowest} m of the road");
        Assert.True(farthest < 14f, $"mode {mode}: the camera strayed {farthest} m from the bike");
    }

    [Fact]
    public void The_view_widens_with_speed_and_at_standstill_aims_at_exactly_the_base_field_of_view_with_no_wind()
    {
        using var w = new CameraWorld();
        w.Initialize(1);
        w.Hold(0f);
        w.Host.RunFrames(5);
        var wind = CameraVFXController.instance!;
        Assert.Equal(w.Camera.thirdPersonCamera2.fieldOfView, w.Camera.baseFieldOfView);
        Assert.Equal(w.Camera.baseFieldOfView, w.Camera.targetFieldOfView);
        Assert.Equal(wind.windVfxCurve.Evaluate(0f), wind.WindAlpha);

        // Straight ahead with no pedal: the speed curve alone, wider the faster.
        float last = w.View.fieldOfView;
        // The view's own field of view eases towards its target, so each speed gets four seconds
        // before it is compared with the slower one. The first comparison is against standstill.
        foreach (float share in new[] { 0.2f, 0.5f, 0.9f })
        {
            w.Hold(w.Bike.speed.top * share);
            w.Host.RunFrames(240);
            Assert.True(w.View.fieldOfView > last + 0.5f, $"field of view {w.View.fieldOfView} at {share} of top speed, {last} slower");
            last = w.View.fieldOfView;
        }
        Assert.True(last > w.Camera.baseFieldOfView * 1.1f, $"field of view {last} near top speed, base {w.Camera.baseFieldOfView}");
        Assert.True(wind.WindAlpha > 0f && w.Camera.speedRatio > 0.3f, $"wind {wind.WindAlpha} at ratio {w.Camera.speedRatio}");
    }

    /// <summary>
    /// With no pedal in effect the factor is 1 + 0.5 − 0.7 × the size of the steering: 1.5 straight
    /// ahead, 0.8 at full lock and 1.15 at half lock, to either side. A pedal held for less than 2
    /// s puts the rubber curve in its place, raised to at least 1 when accelerating and cut to at
    /// most 1.5 when braking. The rubber value of 3 in the last rows would stand out if it were
    /// read there.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> PedalCases => new()
    {
        // case, accelerator held s, brake held s, steering (−1..1), rubber curve value, expected factor
        { "accelerating: the rubber curve replaces the speed curve", 0.5f, 0f, 0f, 1.2f, 1.2f },
        { "accelerating never narrows", 0.5f, 0f, 0f, 0.5f, 1f },
        { "braking never widens past 1.5", 0f, 0.5f, 0f, 2f, 1.5f },
        { "braking may narrow", 0f, 0.5f, 0f, 0.8f, 0.8f },
        { "at exactly 2 s the speed curve is back", 2f, 0f, 0f, 3f, 1.5f },
        { "full lock lowers the speed curve's argument by 0.7", 0f, 0f, 1f, 3f, 0.8f },
        { "half lock by 0.35", 0f, 0f, -0.5f, 3f, 1.15f },
    };

    [Theory]
    [MemberData(nameof(PedalCases))]
    public void Pedals_and_steering_shape_the_target_field_of_view(string name, float accelerator, float brake, float steer, float rubber, float factor)
    {
        using var w = new CameraWorld();
        w.Initialize(1);
        var settings = CameraSettings.instance;
        // Curves that show what was read: the speed curve returns 1 + its argument.
        settings.cameraFovCurve = AnimationCurve.Linear(-2f, -1f, 2f, 3f);
        settings.cameraRubberFovCurve = AnimationCurve.Constant(0f, 1f, rubber);
        // Half the base top speed: the speed curve's argument is 0.5 − 0.7 × steering share.
        w.Hold(w.Bike.speed.top * 0.5f, steer, accelerator > 0f ? 1f : 0f, brake > 0f ? 1f : 0f);
        w.Host.Step();
        // Frozen time keeps the pedal timers where the case puts them.
        Time.timeScale = 0f;
        // The timers are written by hand, but Hold must also keep the matching pedal pressed,
        // because a frame with the pedal released sets its timer back to 0.
        w.Camera.acceleratorHeldTime = accelerator;
        w.Camera.brakeHeldTime = brake;
        w.Host.Step();
        Assert.True(MathF.Abs(w.Camera.targetFieldOfView - w.Camera.baseFieldOfView * factor) < 1e-3f,
            $"{name}: target {w.Camera.targetFieldOfView}, base {w.Camera.baseFieldOfView}, expected factor {factor}");
    }

    [Fact]
    public void Pedal_timers_run_only_while_the_pedal_is_held()
    {
        using var w = new CameraWorld();
        w.Initialize(1);
        w.Hold(50f, accelerator: 1f);
        w.Host.RunFrames(30);
        // At 60 frames per second, 30 frames are half a second. Changing to the brake must then
        // clear the accelerator's timer within a single frame.
        Assert.InRange(w.Camera.acceleratorHeldTime, 0.49f, 0.51f);
        Assert.Equal(0f, w.Camera.brakeHeldTime);
        w.Hold(50f, brake: 1f);
        w.Host.Step();
        Assert.Equal(0f, w.Camera.acceleratorHeldTime);
        Assert.True(w.Camera.brakeHeldTime > 0f);
    }

    /// <summary>
    /// From mode 4 the cycle wraps to 0, which is a system mode here, so ChangeCamera(false) goes
    /// on to 1. ChangeCamera(true) admits system modes and stops at 0. The overload that takes a
    /// mode number switches the camera but leaves selectCameraIndex alone, so the next cycle
    /// continues from the player's own choice.
    /// </summary>
    [Fact]
    public void Cycling_wraps_skips_system_modes_and_keeps_the_choice_while_a_direct_change_does_not()
    {
        using var w = new CameraWorld();
        w.Camera.thirdPersonCamera1.system = true;
        w.Initialize(4);
        Assert.Same(w.Camera.thirdPersonFixCamera2, w.Camera.currentCamera);

        w.Camera.ChangeCamera(false);
        Assert.Equal(1, w.Camera.selectCameraIndex);
        Assert.Same(w.Camera.thirdPersonCamera2, w.Camera.currentCamera);

        w.Camera.selectCameraIndex = 4;
        w.Camera.ChangeCamera(true);
        Assert.Equal(0, w.Camera.selectCameraIndex);

        w.Camera.ChangeCamera(3);
        Assert.Same(w.Camera.thirdPersonFixCamera1, w.Camera.currentCamera);
        Assert.Equal(0, w.Camera.selectCameraIndex);

        // With every mode a system one, cycling gives up instead of spinning for ever.
        foreach (var m in w.Camera.cameras) m.system = true;
        w.Camera.ChangeCamera(false);
        Assert.Equal(0, w.Camera.selectCameraIndex);
        Assert.Contains(Debug.Entries(), e => e.Message.Contains("every camera mode is a system mode"));
    }

    [Fact]
    public void The_camera_key_cycles_and_stores_the_mode_in_the_settings_and_a_bad_saved_mode_falls_back_to_medium()
    {
        using var w = new CameraWorld();
        w.Initialize(7);
        Assert.Equal(1, w.Camera.selectCameraIndex);
        Assert.Contains(Debug.Entries(), e => e.Message.Contains("camera mode 7 does not exist"));

        // Press and release each get a frame, and the pair must advance the mode by exactly one: 1
        // to 2 here, then 2 to 3 with the stick button. The stored setting has the same number as
        // the mode.
        InputState.Current.SetKey(KeyCode.C, true);
        w.Host.Step();
        InputState.Current.SetKey(KeyCode.C, false);
        w.Host.Step();
        Assert.Equal(2, w.Camera.selectCameraIndex);
        Assert.Equal(GameSetting.CameraView.Wide, GameSetting.instance.camera);

        var pad = InputState.Current.pads[0];
        pad.connected = true;
        pad.buttons[(int)GamepadButton.LeftStick] = true;
        w.Host.Step();
        pad.buttons[(int)GamepadButton.LeftStick] = false;
        w.Host.Step();
        Assert.Equal(3, w.Camera.selectCameraIndex);
        Assert.Equal(3, (int)GameSetting.instance.camera);
    }

    [Fact]
    public void The_first_third_person_mode_starts_pitched_4_degrees_further_and_eases_back_while_a_fixed_first_mode_leaves_it_pending()
    {
        // The bike is held still before Initialize, so a change of pitch comes from the extra
        // angle easing out and not from the ride.
        using var w = new CameraWorld();
        w.Hold(0f);
        w.Initialize(0);
        float start = Pitch(w.Pivot);
        w.Host.RunFrames(60);
        float settled = Pitch(w.Pivot);
        Assert.True(MathF.Abs(start - settled - 4f) < 0.3f, $"pitch {start} at the start, {settled} a second later");
        Assert.Equal(0f, w.Camera.pendingXAngle);

        // A fixed mode first: the extra pitch waits for the next third-person mode.
        w.Camera.Initialize(w.Bike, w.Rider, 3, w.Action, w.ActionLeft, w.ActionRight);
        Assert.Equal(MotorbikeCamera.INITIALIZE_X_ANGLE, w.Camera.pendingXAngle);
        // Mode 4 is a fixed mode too and leaves the angle pending; mode 0 is the one that uses it
        // up. No frame runs between these changes, so ChangeCamera itself has to place the pivot
        // for the pitch readings to differ.
        w.Camera.ChangeCamera(4);
        Assert.Equal(MotorbikeCamera.INITIALIZE_X_ANGLE, w.Camera.pendingXAngle);
        w.Camera.ChangeCamera(0);
        Assert.Equal(0f, w.Camera.pendingXAngle);
        float pending = Pitch(w.Pivot);
        // The same change again, with nothing pending, starts 4 degrees flatter (less the one
        // easing step the change takes at once).
        w.Camera.ChangeCamera(4);
        w.Camera.ChangeCamera(0);
        Assert.True(pending - Pitch(w.Pivot) is > 3.6f and < 4.05f, $"pitch {pending} with the extra angle, {Pitch(w.Pivot)} without");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void While_crashed_every_mode_follows_the_ragdolls_body_root_and_keeps_the_bikes_rotation(int mode)
    {
        using var w = new CameraWorld();
        w.Hold(0f);
        w.Initialize(mode);
        w.Host.RunFrames(10);
        var normal = w.Pivot.position;

        // The body lands 6 m to the right of the bike and a little ahead.
        var render = w.Bike.model!.render!;
        w.BodyRoot.position = w.Camera.cameraTarget!.position + render.right * 6f + render.forward * 2f;
        w.Bike.model.isCrashed = true;
        w.Host.RunFrames(90);
        var eye = w.View.transform.position;
        var v = w.View.WorldToViewportPoint(w.BodyRoot.position);
        Assert.True(v.Z > 0f && v.X > 0.1f && v.X < 0.9f && v.Y > 0.1f && v.Y < 0.9f, $"body root at viewport {v}");
        Assert.True(Vector3.Distance(eye, w.BodyRoot.position) < 12f, $"camera {eye} far from the body at {w.BodyRoot.position}");
        // Moved with the body, not turned to it: the offset from the followed point stays the bike's.
        var shift = w.Pivot.position - normal;
        // Measured along the bike's own right: of the 6 m the body lies to that side, the pivot
        // must have covered more than 4. A camera that only turned to look at the body would leave
        // the pivot where it was.
        Assert.True(Vector3.Dot(shift, render.right) > 4f, $"pivot moved by {shift}");

        // Back on the bike once the crash is over.
        w.Bike.model.isCrashed = false;
        w.Host.RunFrames(90);
        Assert.True(Vector3.Distance(w.Pivot.position, normal) < 0.5f, $"pivot at {w.Pivot.position}, was {normal}");
    }

    // The body lies on the road a metre from the right-hand wall; the bike's model is turned so
    // that each mode's offset would put the camera beyond that wall, or pitched so it would put it
    // under the road.
    [Theory]
    [InlineData(0, 90f, 0f)]
    [InlineData(1, 90f, 0f)]
    [InlineData(2, 90f, 0f)]
    [InlineData(4, 90f, 0f)]
    [InlineData(1, 0f, -80f)]
    [InlineData(2, 0f, -80f)]
    [InlineData(4, 0f, -80f)]
    public void The_camera_stays_on_the_road_side_of_a_wall_and_above_the_ground_whatever_the_crashed_bike_points_at(int mode, float turnLeft, float pitchUp)
    {
        using var w = new CameraWorld();
        w.Hold(0f);
        w.Initialize(mode);
        w.Host.RunFrames(10);
        var render = w.Bike.model!.render!;
        var start = w.Ride.Track.motorbikeStartPosition!;
        var centre = start.position;
        var along = start.forward;
        var right = start.right;
        float wall = TrackScenes.definitions.First(d => d.mapID == 1).wallOffset;
        var body = centre + right * (wall - 1f) + Vector3.UnitY * 0.2f;
        // Checks the setup before the camera: a body with no road close beneath it would make the
        // later clearance checks meaningless.
        Assert.True(GroundBelow(body) > body.Y - 0.5f, "the body is not on the road");
        w.BodyRoot.position = body;
        // The bike's model goes to the wall along with the body. With turnLeft at 90 the heading
        // below becomes along × 0 − right × 1, facing away from the wall, so an offset behind the
        // bike points through it.
        w.Bike.model.transform.position = body;
        // The bike's back to the wall, or its nose up in the air.
        render.rotation = Quat.Euler(pitchUp, 0f, 0f) * Quat.LookRotation(Vector3.Normalize(along * MathF.Cos(turnLeft * Mathf.Deg2Rad) - right * MathF.Sin(turnLeft * Mathf.Deg2Rad)), Vector3.UnitY);
        w.Bike.model.isCrashed = true;
        // Each frame is checked, including the first ones after the crash, because the camera must
        // not pass through the wall or the road on its way to the new place either.
        for (int f = 0; f < 90; f++)
        {
            w.Host.Step();
            var eye = w.View.transform.position;
            Assert.True(Vector3.Dot(eye - centre, right) < wall, $"frame {f}: the camera at {eye} is beyond the wall");
            Assert.True(eye.Y > GroundBelow(eye) + 0.2f, $"frame {f}: the camera at {eye} is under the road at {GroundBelow(eye)}");
        }
    }

    [Fact]
    public void A_crash_without_a_ragdoll_body_keeps_following_the_bike()
    {
        using var w = new CameraWorld();
        // With no bodies in the ragdoll there is no body root to follow, so lookTarget must fall
        // back to the very transform the camera followed before the crash.
        w.Rider.model!.ragdoll!.bodies = [];
        w.Hold(0f);
        w.Initialize(1);
        w.Bike.model!.isCrashed = true;
        w.Host.RunFrames(5);
        Assert.Same(w.Camera.cameraTarget, w.Camera.lookTarget);
    }

    [Fact]
    public void A_short_rotation_fade_at_speed_takes_the_target_rotation_at_once()
    {
        using var w = new CameraWorld();
        var chase = w.Camera.thirdPersonCamera2;
        // The bike keeps its speed of 100 through both halves; only rotationFadeTime changes. At
        // 0.07 a sudden turn of 90 degrees is complete after one frame, while at 0.5 more than 30
        // degrees must still be left.
        chase.rotationFadeTime = 0.07f;
        chase.rotationFadeTimeReductionBySpeedRatio = 0.002f;
        w.Hold(100f);
        w.Initialize(1);
        w.Host.Step();
        w.Bike.model!.render!.rotation = Quat.Euler(0f, 90f, 0f) * w.Bike.model.render.rotation;
        w.Host.Step();
        Assert.True(Quat.Angle(chase._rotation, w.Camera.cameraTarget!.rotation) < 0.01f);

        // Slow, the same turn is taken over several frames.
        chase.rotationFadeTime = 0.5f;
        w.Bike.model.render.rotation = Quat.Euler(0f, 90f, 0f) * w.Bike.model.render.rotation;
        w.Host.Step();
        Assert.True(Quat.Angle(chase._rotation, w.Camera.cameraTarget.rotation) > 30f);
    }

    [Fact]
    public void High_speed_shakes_every_frame_a_crash_shakes_hard_and_neither_happens_after_the_finish()
    {
        using var w = new CameraWorld();
        w.Initialize(1);
        // The light shake starts between 0.74 and 0.75 of top speed, so this is just below the
        // threshold and the next step just reaches it.
        w.Hold(w.Bike.speed.top * 0.74f);
        w.Host.RunFrames(10);
        var shaker = w.Camera.shaker!;
        Assert.Equal(0, shaker.activeCount);

        // At 60 frames per second 0.13 s is 7.8 frames, so with one new shake per frame 7 to 9 are
        // alive at once, although ten were started.
        w.Hold(w.Bike.speed.top * 0.75f);
        w.Host.RunFrames(10);
        // A light shake lives 0.13 s: one from each of the last frames.
        Assert.InRange(shaker.activeCount, 7, 9);

        w.Hold(0f);
        // Twenty frames outlast the last light shake, so the count must be 0 and the view back at
        // exactly its rest position. The crash shake can then be counted on its own.
        w.Host.RunFrames(20);
        Assert.Equal(0, shaker.activeCount);
        Assert.Equal(Vector3.Zero, w.View.transform.localPosition);

        // Calls the model's crash callback directly; isCrashed stays false, so only the shake is
        // under test and not the change of target.
        w.Bike.model!.onCrash!();
        w.Host.Step();
        Assert.Equal(1, shaker.activeCount);
        Assert.True(shaker.shakeRotation.Length() > 0.1f || shaker.shakePosition.Length() > 0.01f, "the crash shake moves the camera");
        shaker.Clear();

        w.Camera.isFinished = true;
        w.Hold(w.Bike.speed.top);
        w.Bike.model.onCrash!();
        w.Host.RunFrames(5);
        Assert.Equal(0, shaker.activeCount);
        Assert.Equal(Vector3.Zero, w.View.transform.localPosition);
    }

    [Fact]
    public void The_hud_transforms_follow_the_mode_and_come_back_as_they_were_when_it_is_left()
    {
        using var w = new CameraWorld();
        w.Hold(0f);
        // The space is added outwards on both sides: the left transform goes from −700 to −740 and
        // the right one from 700 to 740. It is set before Initialize, and the 120 frames give the
        // slide time to arrive.
        var close = w.Camera.thirdPersonCamera1;
        close.UIActionWidthSpace = 40f;
        w.Bike.lean.Set(30f);
        w.Initialize(0);
        w.Host.RunFrames(120);
        Assert.Equal(-740f, w.ActionLeft.localPosition.X, 3);
        Assert.Equal(740f, w.ActionRight.localPosition.X, 3);
        Assert.True(MathF.Abs(w.Action.localPosition.X) > 1f, "the action transform slides with the lean");

        // The values are read with no frame in between, so the change of mode must restore the
        // transforms itself and exactly, including the slide and tilt that the lean of 30 had
        // caused.
        w.Camera.ChangeCamera(3);
        Assert.Equal(new Vector3(0f, -300f, 0f), w.Action.localPosition);
        Assert.Equal(Vector3.Zero, w.Action.localEulerAngles);
        Assert.Equal(-700f, w.ActionLeft.localPosition.X, 3);
        Assert.Equal(700f, w.ActionRight.localPosition.X, 3);
    }

    [Fact]
    public void A_riding_frame_with_the_camera_allocates_nothing()
    {
        using var w = new CameraWorld();
        w.Initialize(1);
        var rider = new ScriptedRider(w.Bike, w.Ride.Road);
        // Warm-up: these frames and the 200 after Hold let one-time work, such as compiling
        // methods and filling buffers, happen before the count begins.
        for (int f = 0; f < 300; f++)
        {
            rider.Drive();
            w.Host.Step();
        }
        // Fast enough for the light shake in every frame.
        w.Hold(w.Bike.speed.top * 0.9f, 0.3f, 1f);
        w.Host.RunFrames(200);
        // The counter is a running total for this thread, so the difference covers just the 200
        // frames between the two readings. Anything else that allocates must stay outside them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in 200 frames");
    }
}
