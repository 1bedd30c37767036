using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Physical constants and tuning shared by the bikes, riders and AI drivers, with the metric and
/// imperial conversions and the speed and distance texts every screen shows in the player's unit.
/// Reached through <see cref="instance"/>.
/// </summary>
public sealed class GameEnvironment : EasyDataAsset<GameEnvironment>
{
    public const string ASSET_PATH = "Prefab/Manager/GameEnvironment";

    /// <summary>Reference resolution of the original layouts.</summary>
    public const int TARGET_RESOLUTION_WIDTH = 1280;
    public const int TARGET_RESOLUTION_HEIGHT = 720;

    /// <summary>Kilometres to miles, kept at single precision so texts match to the last digit.</summary>
    const double KILOMETER_TO_MILE = 0.621371f;

    static readonly RunLocal<GameEnvironment?> s_instance = new();

    /// <summary>The environment: the installed asset, else loaded from <see cref="ASSET_PATH"/> on first use and kept.</summary>
    public static GameEnvironment instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = LoadOrDefault<GameEnvironment>(ASSET_PATH, "using built-in defaults");
                s_instance.Value = i;
            }
            return i;
        }
    }

    /// <summary>Makes <paramref name="asset"/> the one the accessor returns.</summary>
    public static void Install(GameEnvironment asset) => s_instance.Value = asset;

    /// <summary>Gravity in metres per second squared.</summary>
    public float gravityAcceleration = 9.81f;

    /// <summary>Divisor from km/h to metres per second.</summary>
    public float KPH_To_msec = 3.6f;

    /// <summary>Gap kept by the bike's ground ray casts.</summary>
    public float physicsRaycastGap = 0.001f;

    public float shadowDepth = 10f;

    /// <summary>Blob-shadow height above the road.</summary>
    public float shadowHeight = 0.02f;

    public Motorbike motorbike = new();

    public Rider rider = new();

    /// <summary>Scenes hand their sun over; the environment has no use for it.</summary>
    [JsonIgnore]
    public Light? light
    {
        set { }
    }

    /// <summary>Bike tuning.</summary>
    [Serializable]
    public sealed class Motorbike
    {
        public float physicsRaycastGroundCheckGap = 0.01f;

        /// <summary>Wheel spin after a high rev is let go at the start: slip over the spin's elapsed fraction (0..1).</summary>
        public AnimationCurve neutralRPMTurnOffFadeGraph = DefaultNeutralRPMTurnOffFadeGraph();

        /// <summary>Share of the full lean over the speed in km/h; at 1 the grip decides the lean.</summary>
        public AnimationCurve beginLeanAngleRatioGraph = DefaultBeginLeanAngleRatioGraph();

        public float xAngleOnFly = 20f;
        public float xAngleOnFlyFade = 2f;
        public float moveResistance = 0.1f;
        public float moveResistanceMinForce = 5f;
        public float angleMoveResistance = 0.01f;
        public float torqueResistance = 9.943182f;
        public float brakeTorqueResistance = 1.088701f;
        public float translateVectorFadeTime = 0.1f;
        public float gravityToSuspensionHeightForce = 0.05f;
        public float rednerPositionFadeTime = 0.01f;
        public float renderRotationFadeTime = 0.01f;

        /// <summary>Volume of the wall-crash sound over the speed lost against the wall, in km/h.</summary>
        public AnimationCurve roadLimitCrashAudioVolumeGraph = DefaultRoadLimitCrashAudioVolumeGraph();

        /// <summary>The AI controller added to AI bikes.</summary>
        public GameObject? AIController;

        /// <summary>The player's input controller.</summary>
        public GameObject? userInputControllerPath;

        public GameObject? halfShadowLeft;
        public GameObject? halfShadowRight;

        /// <summary>Effects attached to bikes, found by name.</summary>
        public GameObject[] effects = Array.Empty<GameObject>();

        // The asset carries the same keys; these stand in when a file leaves a curve out.
        internal static AnimationCurve DefaultNeutralRPMTurnOffFadeGraph() => Smooth((0f, 1f), (0.3f, 0.75f), (1f, 0f));

        internal static AnimationCurve DefaultBeginLeanAngleRatioGraph() => Smooth((0f, 0f), (10f, 0.12f), (30f, 0.55f), (60f, 1f));

        internal static AnimationCurve DefaultRoadLimitCrashAudioVolumeGraph() => Smooth((2f, 0f), (20f, 0.45f), (60f, 1f));
    }

    /// <summary>Rider tuning.</summary>
    [Serializable]
    public sealed class Rider
    {
        /// <summary>Rate per second at which the rider's pose follows its target pose.</summary>
        public float motionFade = 14f;

        /// <summary>Spine bend in degrees over a 3-second breath.</summary>
        public AnimationCurve breathGraph = DefaultBreathGraph();

        internal static AnimationCurve DefaultBreathGraph()
        {
            var c = Smooth((0f, 0f), (1.2f, 1.2f), (2.6f, 0f), (3f, 0f));
            c.postWrapMode = WrapMode.Loop;
            return c;
        }
    }

    /// <summary>A material's shader for the editor and for builds; declared for old scenes, used by nothing.</summary>
    [Serializable]
    public sealed class ChangeShader
    {
        public string name = "";
        public bool use = true;
        public Material? targetMaterial;
        public Shader? defaultShader;
        public Shader? buildShader;
    }

    static AnimationCurve Smooth(params (float time, float value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, keys[i].value, KeyMode.Smooth);
        return new AnimationCurve(k);
    }

    protected override void OnLoaded()
    {
        // A file that leaves a record or a curve out still gives a bike that drives.
        if (motorbike is null)
        {
            Debug.LogWarning("[GameEnvironment] 'motorbike' is missing: using built-in bike tuning");
            motorbike = new Motorbike();
        }
        if (rider is null)
        {
            Debug.LogWarning("[GameEnvironment] 'rider' is missing: using built-in rider tuning");
            rider = new Rider();
        }
        var m = motorbike;
        m.neutralRPMTurnOffFadeGraph = CurveOrDefault(m.neutralRPMTurnOffFadeGraph, "motorbike.neutralRPMTurnOffFadeGraph", Motorbike.DefaultNeutralRPMTurnOffFadeGraph);
        m.beginLeanAngleRatioGraph = CurveOrDefault(m.beginLeanAngleRatioGraph, "motorbike.beginLeanAngleRatioGraph", Motorbike.DefaultBeginLeanAngleRatioGraph);
        m.roadLimitCrashAudioVolumeGraph = CurveOrDefault(m.roadLimitCrashAudioVolumeGraph, "motorbike.roadLimitCrashAudioVolumeGraph", Motorbike.DefaultRoadLimitCrashAudioVolumeGraph);
        m.effects ??= Array.Empty<GameObject>();
        rider.breathGraph = CurveOrDefault(rider.breathGraph, "rider.breathGraph", Rider.DefaultBreathGraph);
    }

    static AnimationCurve CurveOrDefault(AnimationCurve? curve, string field, Func<AnimationCurve> fallback)
    {
        if (curve is not null && curve.length > 0) return curve;
        Debug.LogWarning($"[GameEnvironment] '{field}' has no keys: using the built-in curve");
        return fallback();
    }

    // ---- units ----

    /// <summary>Kilometres (or km/h) to miles (or mph).</summary>
    public double KilometerToMile(double value) => value * KILOMETER_TO_MILE;

    /// <summary>km/h to metres per second.</summary>
    public float KphToMsec(float speed) => speed / KPH_To_msec;

    static bool imperial => GameSetting.instance.speedUnit == GameSetting.SpeedUnit.MPH;

    /// <summary>"MPH" when the player reads miles, else "KPH".</summary>
    [JsonIgnore]
    public string localizeSpeedUnit => imperial ? "MPH" : "KPH";

    /// <summary>A speed given in km/h, in the player's unit, with the unit glued on when asked: "100KPH", "62.1MPH".</summary>
    public string GetSpeedText(float speed, bool withUnit)
    {
        bool mph = imperial;
        var sb = StringBuilderCache.GetClearedBuilder();
        AppendNumber(sb, mph ? KilometerToMile(speed) : speed);
        if (withUnit) sb.Append(mph ? "MPH" : "KPH");
        return sb.ToString();
    }

    /// <summary>distance ÷ divisor in the player's unit, with "km" or "mi" glued on when asked; metres with divisor 1000 give "1.5km".</summary>
    public string GetDistanceText(float distance, float divisor, bool withUnit)
    {
        bool mph = imperial;
        var sb = StringBuilderCache.GetClearedBuilder();
        AppendNumber(sb, mph ? KilometerToMile(distance) / divisor : (double)distance / divisor);
        if (withUnit) sb.Append(mph ? "mi" : "km");
        return sb.ToString();
    }

    /// <summary>Metres covered while slowing from one speed to another (km/h) at a deceleration in km/h per second.</summary>
    public float GetBrakingDistance(float fromSpeed, float toSpeed, float deceleration)
    {
        if (fromSpeed <= toSpeed) return 0f;
        float dv = fromSpeed - toSpeed;
        return dv / deceleration * (dv / KPH_To_msec) * 0.5f;
    }

    /// <summary>A suspension push, softened at speed.</summary>
    public float GetSuspensionForce(float force, float speed)
        => force / MathF.Max(1f, motorbike.gravityToSuspensionHeightForce * speed);

    // ---- number texts ----

    /// <summary>
    /// One decimal with thousands separators and a zero decimal dropped, in the invariant format:
    /// 12 gives "12", 12.5 gives "12.5", 1000 gives "1,000", 10.96 gives "11".
    /// </summary>
    public static string NumberText(double value)
    {
        Span<char> buf = stackalloc char[64];
        if (!TryNumberText(value, buf, out int len)) return SlowNumberText(value);
        return new string(buf[..len]);
    }

    static void AppendNumber(StringBuilder sb, double value)
    {
        Span<char> buf = stackalloc char[64];
        if (TryNumberText(value, buf, out int len)) sb.Append(buf[..len]);
        else sb.Append(SlowNumberText(value));
    }

    static bool TryNumberText(double value, Span<char> buf, out int len)
    {
        if (!value.TryFormat(buf, out len, "N1", CultureInfo.InvariantCulture)) return false;
        // Drop every ".0" in place.
        int w = 0;
        for (int r = 0; r < len; r++)
        {
            if (buf[r] == '.' && r + 1 < len && buf[r + 1] == '0') { r++; continue; }
            buf[w++] = buf[r];
        }
        len = w;
        // A small negative rounds to "-0.0": that is zero, not minus zero.
        if (len == 2 && buf[0] == '-' && buf[1] == '0') { buf[0] = '0'; len = 1; }
        return true;
    }

    static string SlowNumberText(double value)
    {
        string s = value.ToString("N1", CultureInfo.InvariantCulture).Replace(".0", "", StringComparison.Ordinal);
        return s == "-0" ? "0" : s;
    }
}
