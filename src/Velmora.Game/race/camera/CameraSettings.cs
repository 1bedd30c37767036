using Velmora.Engine;

namespace Velmora.Game.Settings;

/// <summary>
/// The race camera's field-of-view curves: a factor over the speed ratio, and the short "rubber"
/// factor of the first moments of accelerating or braking.
/// </summary>
public sealed class CameraSettings : DataAsset
{
    public const string ASSET_PATH = "Settings/Camera";

    static readonly RunLocal<CameraSettings?> s_instance = new();

    /// <summary>Factor of the base field of view over (speed ratio − 0.7 × steering share).</summary>
    public AnimationCurve cameraFovCurve = DefaultFovCurve();

    /// <summary>Factor of the base field of view over the accelerating or braking phase (0..1).</summary>
    public AnimationCurve cameraRubberFovCurve = DefaultRubberFovCurve();

    /// <summary>The asset, loaded on first use; the built-in curves when the file is missing or bad.</summary>
    public static CameraSettings instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = Resources.Load(ASSET_PATH, typeof(CameraSettings)) as CameraSettings;
                if (i == null)
                {
                    Debug.LogWarning($"[CameraSettings] no asset at '{ASSET_PATH}': using the built-in curves");
                    i = CreateInstance<CameraSettings>();
                }
                s_instance.Value = i;
            }
            return i;
        }
    }

    public static CameraSettings Instance => instance;

    public float EvaluateFov(float t) => cameraFovCurve.Evaluate(t);

    public float EvaluateRubberFov(float t) => cameraRubberFovCurve.Evaluate(t);

    protected override void OnLoaded()
    {
        // A file that leaves a curve out (or empties it) keeps the built-in one.
        if (cameraFovCurve is null || cameraFovCurve.length == 0) cameraFovCurve = DefaultFovCurve();
        if (cameraRubberFovCurve is null || cameraRubberFovCurve.length == 0) cameraRubberFovCurve = DefaultRubberFovCurve();
    }

    internal static AnimationCurve DefaultFovCurve() => new(
        new Keyframe(-0.7f, 0.96f, KeyMode.Smooth), new Keyframe(0f, 1f, KeyMode.Smooth),
        new Keyframe(0.6f, 1.08f, KeyMode.Smooth), new Keyframe(1f, 1.2f, KeyMode.Smooth));

    internal static AnimationCurve DefaultRubberFovCurve() => new(
        new Keyframe(0f, 0.94f, KeyMode.Smooth), new Keyframe(0.5f, 1f, KeyMode.Smooth), new Keyframe(1f, 1.06f, KeyMode.Smooth));
}
