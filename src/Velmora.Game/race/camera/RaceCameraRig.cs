using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The race scene's camera objects: "Pivot" carrying "Main Camera" (the race camera, its effects,
/// layer distances and the motion blur), the "Lens Flare" and the wind controller, with the tuning
/// of the five camera modes.
/// </summary>
public static class RaceCameraRig
{
    public const float BIKE_DRAW_DISTANCE = 350f;

    /// <summary>Builds the objects into the scene being built; the camera waits behind the start marker until the HUD initialises it.</summary>
    public static MotorbikeCamera Build(TrackScene? track)
    {
        var pivot = new GameObject("Pivot").transform;
        var start = track != null ? track.motorbikeStartPosition : null;
        if (start != null)
        {
            pivot.position = start.position - start.forward * 9f + Vector3.UnitY * 3.5f;
            pivot.LookAt(start.position + Vector3.UnitY);
        }

        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.SetParent(pivot, false);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // The flat start-line marker floating over the track is for the minimap alone.
        cam.cullingMask &= ~(1 << TrackLayers.Minimap);

        var culling = go.AddComponent<CameraCullingDistances>();
        culling.datas.Add(new LayerCullingDistanceData(1 << TrackLayers.Bike, BIKE_DRAW_DISTANCE));
        culling.datas.Add(new LayerCullingDistanceData(1 << TrackLayers.ImmuneBike, BIKE_DRAW_DISTANCE));

        var blur = go.AddComponent<MobileMotionBlur>();
        blur.SetFade(0.5f);

        // Asleep until the HUD switches it on at the race's first frame.
        var race = go.AddComponent<MotorbikeCamera>();
        race.camera = cam;
        race.pivot = pivot;
        race.enabled = false;
        Tune(race);

        var effect = go.AddComponent<InGameCameraEffect>();
        effect.camera = cam;
        effect.motorbikeCamera = race;
        // The blur stays off on the race camera (see blurEnable).
        blur.enabled = effect.blurEnable;

        var wind = new GameObject("Camera VFX").AddComponent<CameraVFXController>();
        wind.windVfxCurve = new AnimationCurve(
            new Keyframe(0f, 0f, KeyMode.Smooth), new Keyframe(0.45f, 0f, KeyMode.Smooth),
            new Keyframe(0.8f, 0.7f, KeyMode.Smooth), new Keyframe(1f, 1f, KeyMode.Smooth));

        var flareGo = new GameObject("Lens Flare");
        var flare = flareGo.AddComponent<LensFlareHelper>();
        flareGo.AddComponent<LensFlareGlow>();
        flare.target = pivot;
        var sun = track != null ? track.light : null;
        if (sun != null)
        {
            flare.updateLight = sun.transform;
            flare.update = true;
            flare.UpdatePlacement();
        }
        flare.Follow();
        return race;
    }

    /// <summary>The five views: close, medium and wide chase, an on-board view and a locked chase.</summary>
    public static void Tune(MotorbikeCamera c)
    {
        // 0: close behind the rider's back, dipping with the lean.
        var close = c.thirdPersonCamera1;
        close.fieldOfView = 68f;
        close.basePositionOffset = new Vector3(0f, 1.2f, 0f);
        close.heightOffset = 0.35f;
        close.actionHeight = -0.2f;
        close.depthGraph = AnimationCurve.Linear(0f, -2.3f, 1f, -2.7f);
        close.xAngle = 8f;
        close.actionAngle = new Vector3(0f, 0f, -8f);
        close.leanYAngle = 6f;
        close.cameraWave.amplitude = 0.5f;

        // 1 and 2: chase views that lag a little, pull back with speed and look into the corner.
        Chase(c.thirdPersonCamera2, fov: 62f, height: 1.0f, depth: -4.6f, depthRatio: -1.2f);
        Chase(c.thirdPersonCamera3, fov: 60f, height: 1.7f, depth: -7.2f, depthRatio: -1.6f);

        // 3: on board, behind the seat: it leans with the bike.
        var onBoard = c.thirdPersonFixCamera1;
        onBoard.fieldOfView = 70f;
        onBoard.basePositionOffset = new Vector3(0f, 0.9f, 0f);
        onBoard.translatePositionOffset = new Vector3(0f, 0.55f, -2.4f);
        onBoard.cameraWave.amplitude = 0.3f;

        // 4: a chase locked to the bike's heading, level with the horizon.
        var locked = c.thirdPersonFixCamera2;
        locked.fieldOfView = 64f;
        locked.basePositionOffset = new Vector3(0f, 0.9f, 0f);
        locked.translatePositionOffset1 = new Vector3(0f, 1.3f, -4.2f);
        locked.translatePositionOffset2 = new Vector3(0f, 0.25f, 0f);
        locked.cameraWave.amplitude = 0.3f;
    }

    static void Chase(ThirdPersonCamera1 m, float fov, float height, float depth, float depthRatio)
    {
        m.fieldOfView = fov;
        m.basePositionOffset = new Vector3(0f, 0.9f, 0f);
        m.rotationFadeTime = 0.3f;
        m.rotationFadeTimeReductionBySpeedRatio = 0.001f;
        m.height = height;
        m.heightRatio = 0.15f;
        m.depth = depth;
        m.depthRatio = depthRatio;
        m.depthGraph = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        m.willyHeight = 0.5f;
        m.actionAngle = -10f;
        m.leanYAngle = 8f;
        m.cameraWave.amplitude = 0.4f;
    }
}
