/*
 * Checks the shared game settings asset: its stored values, the speed and distance texts in the
 * player's unit, the conversion formulas and the authored curves. A headless host is created in
 * each test before the asset is read. Text tests install a settings object with the wanted unit
 * first, since the asset takes the unit from there. Curves are checked by sampling them, both for
 * their shape and against the built-in versions that replace them when a file lacks them.
 */
using Velmora.Engine;
using static Velmora.Game.GameSetting;

// Not "...Tests.Environment": that namespace would hide System.Environment from every test.
namespace Velmora.Game.Tests.Env;

public class GameEnvironmentTests
{
    /// <summary>
    /// The settings are installed before the asset is returned, so its texts already follow the
    /// unit. The caller must have a host running.
    /// </summary>
    static GameEnvironment WithUnit(SpeedUnit unit)
    {
        var settings = DataAsset.CreateInstance<GameSetting>();
        settings.speedUnit = unit;
        GameSetting.Install(settings);
        return GameEnvironment.instance;
    }

    [Fact]
    public void The_asset_loads_from_its_path_with_its_defaults()
    {
        // The asset names the bike shadow templates, which the game registers at start-up.
        GameSetup.Register();
        using var host = new HeadlessHost();
        var env = GameEnvironment.instance;

        // Loading by path must give the very object that instance holds, not an equal copy, so
        // both ways of access share one state.
        Assert.Same(Resources.Load<GameEnvironment>(GameEnvironment.ASSET_PATH), env);
        // Any warning or error in the log fails the test, which also catches a field that was
        // silently replaced by a built-in value.
        Assert.DoesNotContain(host.Log, e => e.Level != LogLevel.Info);
        Assert.Equal((9.81f, 3.6f, 0.001f, 10f, 0.02f), (env.gravityAcceleration, env.KPH_To_msec, env.physicsRaycastGap, env.shadowDepth, env.shadowHeight));
        var m = env.motorbike;
        Assert.Equal(
            new[] { 0.01f, 20f, 2f, 0.1f, 2.5f, 0.01f, 9.943182f, 1.088701f, 0.1f, 0.05f, 0.01f, 0.01f },
            new[] { m.physicsRaycastGroundCheckGap, m.xAngleOnFly, m.xAngleOnFlyFade, m.moveResistance, m.moveResistanceMinForce,
                m.angleMoveResistance, m.torqueResistance, m.brakeTorqueResistance, m.translateVectorFadeTime,
                m.gravityToSuspensionHeightForce, m.rednerPositionFadeTime, m.renderRotationFadeTime });
        Assert.Equal(14f, env.rider.motionFade);
        Assert.Equal((1280, 720), (GameEnvironment.TARGET_RESOLUTION_WIDTH, GameEnvironment.TARGET_RESOLUTION_HEIGHT));
        env.light = null; // taken and ignored
    }

    /// <summary>
    /// The value is converted first and rounded afterwards: 100 km/h is 62.137 mph and shows as
    /// 62.1, and 320 gives 198.84 and shows as 198.8. Zero has no decimal.
    /// </summary>
    [Theory]
    [InlineData(SpeedUnit.KPH, 100f, true, "100KPH")]
    [InlineData(SpeedUnit.MPH, 100f, true, "62.1MPH")]
    [InlineData(SpeedUnit.KPH, 100f, false, "100")]
    [InlineData(SpeedUnit.MPH, 0f, false, "0")]
    [InlineData(SpeedUnit.KPH, 1234.56f, true, "1,234.6KPH")]
    [InlineData(SpeedUnit.MPH, 320f, true, "198.8MPH")]
    public void Speeds_read_in_the_players_unit(SpeedUnit unit, float kph, bool withUnit, string expected)
    {
        using var host = new HeadlessHost();
        var env = WithUnit(unit);

        Assert.Equal(expected, env.GetSpeedText(kph, withUnit));
        // The unit name is checked in the rows without a unit in the text as well.
        Assert.Equal(unit == SpeedUnit.MPH ? "MPH" : "KPH", env.localizeSpeedUnit);
    }

    [Theory]
    [InlineData(SpeedUnit.KPH, 1500f, true, "1.5km")]
    [InlineData(SpeedUnit.KPH, 2000f, true, "2km")]
    [InlineData(SpeedUnit.KPH, 2000f, false, "2")]
    [InlineData(SpeedUnit.MPH, 5000f, true, "3.1mi")]
    [InlineData(SpeedUnit.MPH, 1609.344f, true, "1mi")]
    public void Distances_read_in_the_players_unit(SpeedUnit unit, float metres, bool withUnit, string expected)
    {
        using var host = new HeadlessHost();

        // The 1000 turns metres into kilometres before the unit applies: 5000 m is 5 km, or 3.107
        // miles, shown as 3.1.
        Assert.Equal(expected, WithUnit(unit).GetDistanceText(metres, 1000f, withUnit));
    }

    /// <summary>
    /// Rounding to one decimal comes before the zero is dropped: 10.96 becomes 11.0 and then 11,
    /// and 12.04 becomes 12.0 and then 12.
    /// </summary>
    [Theory]
    [InlineData(12.0, "12")]
    [InlineData(12.04, "12")]
    [InlineData(12.5, "12.5")]
    [InlineData(1000.0, "1,000")]
    [InlineData(1234.56, "1,234.6")]
    [InlineData(0.04, "0")]
    [InlineData(10.96, "11")]
    [InlineData(-12.5, "-12.5")]
    [InlineData(-0.04, "0")]          // not "-0"
    [InlineData(10_000_000.0, "10,000,000")]
    [InlineData(1e300, null)]         // too long for the quick path: the same rule applies
    public void Numbers_show_one_decimal_without_a_zero_one(double value, string? expected)
    {
        // A null stands for a text of over 300 digits, computed here instead of typed. The format
        // gives exactly one decimal, so removing ".0" can touch nothing but the end.
        expected ??= value.ToString("N1", System.Globalization.CultureInfo.InvariantCulture).Replace(".0", "");
        Assert.Equal(expected, GameEnvironment.NumberText(value));
    }

    [Fact]
    public void Conversions_braking_distance_and_suspension_force()
    {
        using var host = new HeadlessHost();
        var env = GameEnvironment.instance;

        Assert.Equal(0.6213709712028503, env.KilometerToMile(1.0));
        // 36 divided by 3.6 is 10.
        Assert.Equal(10f, env.KphToMsec(36f), 5);
        Assert.Equal(0f, env.GetBrakingDistance(100f, 100f, 9f));
        // A target speed above the present one needs no braking, so the distance is zero and not
        // negative.
        Assert.Equal(0f, env.GetBrakingDistance(50f, 80f, 9f));
        Assert.Equal(20f, env.GetBrakingDistance(100f, 64f, 9f), 4);
        Assert.Equal(10f, env.GetSuspensionForce(10f, 10f));
        // Four times the second argument, 40 against 10, halves the force, so it does not fall in
        // simple inverse proportion.
        Assert.Equal(5f, env.GetSuspensionForce(10f, 40f), 5);
    }

    /// <summary>
    /// Takes n + 1 evenly spaced values with both ends included: from 0 to 60 with 200 steps they
    /// lie 0.3 apart.
    /// </summary>
    static float[] Sample(AnimationCurve c, float from, float to, int n = 200)
        => Enumerable.Range(0, n + 1).Select(i => c.Evaluate(from + (to - from) * i / n)).ToArray();

    /// <summary>
    /// Pairs each value with its successor. The margin of 1e-6 lets float noise on flat stretches
    /// pass.
    /// </summary>
    static void NonDecreasing(float[] v) => Assert.All(v.Zip(v.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-6f, $"{p.Second} after {p.First}"));

    [Fact]
    public void The_authored_curves_rise_and_fall_where_a_bike_needs_them()
    {
        using var host = new HeadlessHost();
        var m = GameEnvironment.instance.motorbike;

        // Lean share: upright standing or reversing, full (and handed to the grip) from 60 km/h.
        var lean = m.beginLeanAngleRatioGraph;
        Assert.Equal(0f, lean.Evaluate(-20f));
        Assert.Equal(0f, lean.Evaluate(0f));
        Assert.Equal(1f, lean.Evaluate(60f));
        Assert.Equal(1f, lean.Evaluate(250f));
        Assert.InRange(lean.Evaluate(30f), 0.4f, 0.7f);
        NonDecreasing(Sample(lean, 0f, 60f));
        // The sample at 60 is left out because it is exactly 1. Those before it, up to 59.7, must
        // stay below, so the full lean does not come early.
        Assert.All(Sample(lean, 0f, 60f).SkipLast(1), v => Assert.True(v < 1f));

        // Wheel spin: full at the start, none at the end, falling between.
        var spin = m.neutralRPMTurnOffFadeGraph;
        Assert.Equal((1f, 0f), (spin.Evaluate(0f), spin.Evaluate(1f)));
        var spinValues = Sample(spin, 0f, 1f);
        // The values are reversed so that the same helper can prove a curve that falls or stays
        // level.
        NonDecreasing(spinValues.Reverse().ToArray());
        Assert.All(spinValues, v => Assert.InRange(v, 0f, 1f));

        // Crash volume: silent for grazes and when moving away, full at a 60 km/h hit.
        var crash = m.roadLimitCrashAudioVolumeGraph;
        Assert.Equal(0f, crash.Evaluate(-30f));
        Assert.Equal(0f, crash.Evaluate(2f));
        // Together with the zero at 2 this places the start of the crash sound between 2 and 5.
        Assert.True(crash.Evaluate(5f) > 0f);
        Assert.Equal(1f, crash.Evaluate(100f));
        NonDecreasing(Sample(crash, 0f, 100f));
        Assert.All(Sample(crash, 0f, 100f), v => Assert.InRange(v, 0f, 1f));

        // Breath: a small bend that starts and ends level and loops every 3 s.
        var breath = GameEnvironment.instance.rider.breathGraph;
        var b = Sample(breath, 0f, 3f);
        // The first and last sample must be exactly equal, or the loop would jump at each round.
        Assert.Equal(b[0], b[^1]);
        Assert.All(b, v => Assert.InRange(v, 0f, 2f));
        Assert.True(b.Max() > 0.5f);
        // 4.3 is 1.3 plus one round of 3 s, so equal values show that the curve repeats beyond its
        // last key.
        Assert.Equal(breath.Evaluate(1.3f), breath.Evaluate(4.3f), 5);

        // The file and the built-in stand-ins agree.
        Assert.Equal(Sample(GameEnvironment.Motorbike.DefaultBeginLeanAngleRatioGraph(), -10f, 80f), Sample(lean, -10f, 80f));
        // The arrays are compared value by value without a margin, so changing a curve in the file
        // or in the code alone fails here.
        Assert.Equal(Sample(GameEnvironment.Motorbike.DefaultNeutralRPMTurnOffFadeGraph(), 0f, 1f), spinValues);
        Assert.Equal(Sample(GameEnvironment.Motorbike.DefaultRoadLimitCrashAudioVolumeGraph(), -10f, 80f), Sample(crash, -10f, 80f));
        // Six seconds cover two rounds, so the repeat behaviour is compared along with the keys.
        Assert.Equal(Sample(GameEnvironment.Rider.DefaultBreathGraph(), 0f, 6f), Sample(breath, 0f, 6f));
    }

    [Fact]
    public void A_file_without_its_curves_or_records_gets_the_built_in_ones_and_says_so()
    {
        using var host = new HeadlessHost();
        // Three kinds of gap are tried at once: a curve that is null, a curve without keys, and
        // whole records or lists that are null.
        var env = Resources.FromJson<GameEnvironment>("""
            { "motorbike": { "beginLeanAngleRatioGraph": null, "roadLimitCrashAudioVolumeGraph": { "keys": [] }, "effects": null },
              "rider": null }
            """)!;

        Assert.Equal(1f, env.motorbike.beginLeanAngleRatioGraph.Evaluate(60f));
        Assert.Equal(1f, env.motorbike.roadLimitCrashAudioVolumeGraph.Evaluate(60f));
        // A null list becomes an empty one, so callers can loop over it without a check.
        Assert.Empty(env.motorbike.effects);
        // The whole rider record was null, so both its plain number and its curve have to come
        // from the defaults.
        Assert.Equal(14f, env.rider.motionFade);
        Assert.True(env.rider.breathGraph.length > 0);
        // The messages must name the field that was replaced, which lets the author of a broken
        // file find the place.
        var warnings = host.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("beginLeanAngleRatioGraph", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("roadLimitCrashAudioVolumeGraph", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'rider'", StringComparison.Ordinal));
    }
}
