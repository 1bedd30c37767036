/*
 * Checks how the lobby's view controller, camera effect and orbit camera pass a view on to the
 * cameras. LobbyRig wires them together under an inactive root and wakes them at once, so start-up
 * runs with its references in place. Opening a view sets the culling masks immediately and gives
 * the effect new target values, and the orbit camera and view angles then glide there over the
 * following frames. Tests therefore read the effect for the target and the orbit for the current
 * pose. Graphics level, fog and the upgrade request are static state that must be set before the
 * rig wakes.
 */
using System.Numerics;
using Velmora.Engine;
using GraphicsLevel = Velmora.Game.GameSetting.GraphicsLevel;

namespace Velmora.Game.Tests.Cameras;

/// <summary>Stands in for a full-screen blur: only its switch matters here.</summary>
public sealed class StandInBlur : Behaviour { }

/// <summary>The lobby's cameras, orbit camera, blurs and view controller, woken together.</summary>
internal sealed class LobbyRig : IDisposable
{
    /// <summary>
    /// Each mask has a bit of its own, so a camera's culling mask tells which view set it.
    /// </summary>
    public const int MotorMask = 1 << 3, RiderMask = 1 << 4, UpgradeMask = 1 << 5;
    public readonly HeadlessHost Host = new();
    public readonly Camera Background, Reflect;
    public readonly Camera? Actor;
    public readonly AutoTouchRotationZoom Orbit;
    public readonly LobbyCameraEffect Effect;
    public readonly LobbyCameraController Controller;
    public readonly StandInBlur ActorBlur, AllBlur;

    /// <summary>
    /// The host comes from a field initializer and so exists before this body touches the game's
    /// static state. Fog, automatic rotation and the actor camera are all put in the off state, so
    /// finding them on afterwards proves that start-up switched them on.
    /// </summary>
    public LobbyRig(GraphicsLevel graphics = GraphicsLevel.High, bool withActor = true, bool upgradeRequested = false)
    {
        GameSetting.instance.graphics = graphics;
        if (upgradeRequested) LobbyMonitor.instance!.requestRaceUpgrade = true;
        RenderSettings.fog = false;

        // While the root is inactive, components added below it do not wake. Without this, the
        // effect and controller would start before their cameras and masks were assigned.
        var root = new GameObject("Lobby");
        root.SetActive(false);
        var orbitGo = Child(root, "Orbit");
        orbitGo.AddComponent<Camera>();
        Orbit = orbitGo.AddComponent<AutoTouchRotationZoom>();
        Orbit.autoRotation = false;

        var main = Child(orbitGo, "Main Camera");
        Background = main.AddComponent<Camera>();
        Effect = main.AddComponent<LobbyCameraEffect>();
        ActorBlur = main.AddComponent<StandInBlur>();
        AllBlur = main.AddComponent<StandInBlur>();
        if (withActor)
        {
            var actor = Child(main, "Actor Camera");
            Actor = actor.AddComponent<Camera>();
            actor.SetActive(false);
        }
        Reflect = Child(root, "Reflect Camera").AddComponent<Camera>();
        Effect.backgroundCamera = Background;
        Effect.actorCamera = Actor;
        Effect.autoTouchRotationZoom = Orbit;
        Effect.actorBackgroundBlur = ActorBlur;
        Effect.allBlur = AllBlur;

        Controller = Child(root, "Cameras").AddComponent<LobbyCameraController>();
        Controller.viewMotorMask = MotorMask;
        Controller.viewRiderMask = RiderMask;
        Controller.viewUpgradeMask = UpgradeMask;
        Controller.cameraEffect = Effect;
        Controller.mainCamera = Background;
        Controller.reflectCamera = Reflect;
        // Wakes the whole rig. When the constructor returns, start-up has run and the opening view
        // is set, without a frame having been stepped.
        root.SetActive(true);
    }

    /// <summary>
    /// The parent is set before the caller adds components, so they land under the inactive root
    /// and stay asleep. A new object that had not been parented yet would be active and wake them
    /// at once.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public void Dispose() => Host.Dispose();
}

public class LobbyCameraTests
{
    /// <summary>
    /// The two lowest levels share the 750 far plane and go without the actor blur. The full blur
    /// is off at all four levels, and the constructor alone must bring this about.
    /// </summary>
    [Theory]
    [InlineData(GraphicsLevel.VeryLow, false, 750f)]
    [InlineData(GraphicsLevel.Low, false, 750f)]
    [InlineData(GraphicsLevel.Medium, true, 1000f)]
    [InlineData(GraphicsLevel.High, true, 1500f)]
    public void Creation_sets_the_far_plane_blurs_and_actor_camera_by_graphics_and_starts_the_turn(GraphicsLevel level, bool actorBlur, float far)
    {
        using var rig = new LobbyRig(level);
        Assert.Equal(far, rig.Background.farClipPlane);
        Assert.True(rig.Actor!.gameObject.activeSelf);
        Assert.Equal(actorBlur, rig.ActorBlur.enabled);
        Assert.Equal(actorBlur, rig.Effect.blurEnable);
        Assert.False(rig.AllBlur.enabled);
        Assert.True(RenderSettings.fog);
        Assert.True(rig.Orbit.autoRotation);
    }

    [Fact]
    public void Without_an_actor_camera_the_blurs_are_left_alone()
    {
        using var rig = new LobbyRig(GraphicsLevel.Low, withActor: false);
        Assert.True(rig.ActorBlur.enabled);
        Assert.True(rig.AllBlur.enabled);
        Assert.Equal(750f, rig.Background.farClipPlane);
        Assert.True(RenderSettings.fog);
    }

    /// <summary>
    /// No frame is stepped, so the opening view must be in place from the start and not glide in.
    /// The pending race request alone decides which of the two views that is.
    /// </summary>
    [Theory]
    [InlineData(false, 40f, -105f, LobbyRig.MotorMask)]
    [InlineData(true, 50f, 247f, LobbyRig.UpgradeMask)]
    public void The_lobby_opens_on_its_view_in_place_and_on_the_upgrade_view_when_a_race_asked_for_it(bool upgrade, float fov, float angle, int mask)
    {
        using var rig = new LobbyRig(upgradeRequested: upgrade);
        var view = upgrade ? rig.Controller.upgradeView : rig.Controller.mainLobbyView;
        Assert.Equal((fov, fov), (rig.Background.fieldOfView, rig.Actor!.fieldOfView));
        Assert.Equal(view.basePosition, rig.Orbit.basePosition);
        Assert.Equal(view.baseRotation, rig.Orbit.baseRotation);
        Assert.Equal(angle, rig.Orbit.beginRotationAngle);
        Assert.Equal((mask, mask), (rig.Background.cullingMask, rig.Reflect.cullingMask));
    }

    [Fact]
    public void Going_from_the_garage_to_the_upgrade_screen_keeps_the_view_and_changes_only_the_culling_mask()
    {
        using var rig = new LobbyRig();
        rig.Controller.OpenGarage();
        // Lets the glide to the garage finish first. Otherwise the pose would still be moving
        // during the five frames below, and the comparison would fail for that reason.
        rig.Host.RunFrames(200);
        var before = (rig.Effect.fieldOfView, rig.Effect.basePosition, rig.Effect.baseRotation, rig.Effect.beginRotationAngle);
        var pose = (rig.Orbit.basePosition, rig.Orbit.baseRotation, rig.Orbit.beginRotationAngle, rig.Background.fieldOfView);
        Assert.Equal(LobbyRig.MotorMask, rig.Background.cullingMask);

        rig.Controller.Open(LobbyCameraView.Upgrade);
        rig.Host.RunFrames(5);

        // The targets and the current pose are compared separately: the first shows that no new
        // view was set, the second that nothing drifted. Both cameras must still change from the
        // motor mask to the upgrade mask.
        Assert.Equal(before, (rig.Effect.fieldOfView, rig.Effect.basePosition, rig.Effect.baseRotation, rig.Effect.beginRotationAngle));
        Assert.Equal(pose, (rig.Orbit.basePosition, rig.Orbit.baseRotation, rig.Orbit.beginRotationAngle, rig.Background.fieldOfView));
        Assert.Equal((LobbyRig.UpgradeMask, LobbyRig.UpgradeMask), (rig.Background.cullingMask, rig.Reflect.cullingMask));
    }

    /// <summary>
    /// These are the target angles held by the effect right after Open, before any gliding. The
    /// garage keeps its full 247 here, and the orbit's shorter way there is a separate matter.
    /// </summary>
    [Theory]
    [InlineData(LobbyCameraView.MainLobby, -105f, LobbyRig.MotorMask)]
    [InlineData(LobbyCameraView.Garage, 247f, LobbyRig.MotorMask)]
    [InlineData(LobbyCameraView.Racer, -73f, LobbyRig.RiderMask)]   // −433 within one turn, sign kept
    public void Each_view_sets_its_mask_and_a_start_angle_within_one_turn(LobbyCameraView view, float angle, int mask)
    {
        using var rig = new LobbyRig();
        rig.Controller.Open(view);
        Assert.Equal(angle, rig.Effect.beginRotationAngle);
        Assert.Equal(rig.Controller.GetView(view).fieldOfView, rig.Effect.fieldOfView);
        Assert.Equal(mask, rig.Reflect.cullingMask);
    }

    /// <summary>
    /// The garage angle of 247 is the same direction as -113, since 247 - 360 = -113. From -105
    /// that is 8 degrees back, where going up to 247 would be a turn of 352.
    /// </summary>
    [Fact]
    public void From_the_main_lobby_to_the_garage_the_orbit_turns_8_degrees_back_and_everything_glides_there()
    {
        using var rig = new LobbyRig();
        rig.Controller.OpenGarage();
        float last = rig.Orbit.beginRotationAngle;
        for (int i = 0; i < 180; i++)
        {
            rig.Host.Step();
            float a = rig.Orbit.beginRotationAngle;
            // The angle may only fall or rest from frame to frame. A turn the long way round would
            // raise it and fail at once, even if it ended in the right direction.
            Assert.True(a <= last + 1e-4f, $"frame {i}: {last} -> {a}");
            last = a;
        }
        Assert.Equal(-113f, last, 2);
        Assert.Equal(50f, rig.Background.fieldOfView, 2);
        Assert.Equal(rig.Background.fieldOfView, rig.Actor!.fieldOfView);
        Assert.True(Vector3.Distance(rig.Controller.upgradeView.basePosition, rig.Orbit.basePosition) < 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_pitch_and_zoom_are_pulled_back_every_frame_and_the_yaw_stays(bool pullBack)
    {
        using var rig = new LobbyRig();
        rig.Effect.noneRotationXZoom = pullBack;
        rig.Orbit.touchRotation = new Vector3(20f, 30f, 0f);
        rig.Orbit.touchZoomRatio = 0.8f;

        rig.Host.Step();

        // The pull removes 6 times the frame time as a share of the value. With a frame of a 60th
        // of a second 0.9 is kept, so the pitch goes from 20 to 18 and the zoom from 0.8 to 0.72.
        // With the switch off both stay as they were.
        float keep = pullBack ? 1f - 6f * CTime.frameTime : 1f;
        Assert.Equal(20f * keep, rig.Orbit.touchRotation.X, 3);
        Assert.Equal(30f, rig.Orbit.touchRotation.Y);
        Assert.Equal(0.8f * keep, rig.Orbit.touchZoomRatio, 3);
    }

    /// <summary>
    /// No frame is stepped: the effect's properties write through to the orbit camera as they are
    /// set. Automatic rotation also changes the saved value, and the pitch limit is one object
    /// shared by both, so a change made through either is seen by the other.
    /// </summary>
    [Fact]
    public void The_screens_settings_reach_the_orbit_camera()
    {
        using var rig = new LobbyRig();
        var e = rig.Effect;
        e.touchRotation = false;
        e.touchZoom = false;
        e.touchZoomPositionOffset = new Vector3(0f, 0.2f, 0.5f);
        e.autoRotation = false;
        // The rig's default High level has the blur on, so this asks for it to be off. The
        // assertion at the end shows that the request does not reach the blur component.
        e.blurEnable = !e.blurEnable;

        Assert.False(rig.Orbit.rotation);
        Assert.False(rig.Orbit.zoom);
        Assert.Equal(new Vector3(0f, 0.2f, 0.5f), rig.Orbit.touchZoomPositionOffset);
        Assert.False(rig.Orbit.autoRotation);
        Assert.False(rig.Orbit.savedAutoRotation);
        Assert.Same(rig.Orbit.touchRotationXLimit, e.touchRotationXLimit);
        Assert.True(rig.ActorBlur.enabled, "the blur follows the graphics level only");
    }
}
