/*
 * Checks how AnimationCurve evaluates between keys, outside its range and with few or bad keys,
 * and how it keeps its keys sorted while they are edited. Most tests build a small curve in code
 * and compare Evaluate with values worked out by hand. The tests that load JSON go through
 * Resources and CurveAsset, and they create a HeadlessHost first because they read its log or
 * error list.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Math;

public class AnimationCurveTests
{
    const float Eps = 1e-4f;

    /// <summary>
    /// Gives every key the same mode, so a test exercises one kind of segment at a time.
    /// </summary>
    static AnimationCurve Keys(KeyMode mode, params (float t, float v)[] keys)
        => new(keys.Select(k => new Keyframe(k.t, k.v, mode)).ToArray());

    [Theory]
    // Linear: straight between keys, clamped outside.
    [InlineData(KeyMode.Linear, -1f, 0f)]
    [InlineData(KeyMode.Linear, 0.5f, 1f)]
    [InlineData(KeyMode.Linear, 1.5f, 1.5f)]
    [InlineData(KeyMode.Linear, 3f, 1f)]
    // Constant: a step that holds each key's value up to the next key.
    [InlineData(KeyMode.Constant, 0.99f, 0f)]
    [InlineData(KeyMode.Constant, 1f, 2f)]
    [InlineData(KeyMode.Constant, 1.7f, 2f)]
    [InlineData(KeyMode.Constant, 2f, 1f)]
    // Smooth: passes through the keys; the peak at t = 1 stays the highest point.
    [InlineData(KeyMode.Smooth, 1f, 2f)]
    [InlineData(KeyMode.Smooth, 0f, 0f)]
    public void Segments_between_keys(KeyMode mode, float time, float expected)
    {
        // The keys rise from 0 to 2 and fall to 1. Linear at 1.5 is halfway down the second
        // segment: 2 + (1 - 2) * 0.5 = 1.5.
        var c = Keys(mode, (0f, 0f), (1f, 2f), (2f, 1f));
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void Smooth_never_overshoots_its_keys()
    {
        var c = Keys(KeyMode.Smooth, (0f, 0f), (1f, 2f), (2f, 1f), (3f, 1.1f), (4f, 5f));
        for (float t = 0f; t <= 4f; t += 0.01f)
        {
            float v = c.Evaluate(t);
            // Keys sit at the whole numbers 0 to 4, so the integer part of t is the segment index.
            // The cap at 3 keeps c[i + 1] inside the five keys should t reach 4.
            int i = System.Math.Min(3, (int)t);
            float lo = System.Math.Min(c[i].value, c[i + 1].value), hi = System.Math.Max(c[i].value, c[i + 1].value);
            Assert.InRange(v, lo - Eps, hi + Eps);
        }
    }

    [Fact]
    public void Hermite_uses_the_written_tangents()
    {
        // Slope 1 on both ends of a 0..1 segment from 0 to 1 is the straight line.
        var line = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        Assert.Equal(0.25f, line.Evaluate(0.25f), 5);
        // Flat tangents ease: below the line early, above it late, symmetric about the middle.
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // A cubic with flat ends is 3t² - 2t³, which gives about 0.156 at 0.25 and 0.844 at 0.75.
        // The two add up to 1.
        Assert.True(ease.Evaluate(0.25f) < 0.25f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(1f, ease.Evaluate(0.75f) + ease.Evaluate(0.25f), 5);
        // An infinite tangent makes the segment constant.
        var step = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        Assert.Equal(3f, step.Evaluate(0.9f));
    }

    [Fact]
    public void A_search_hint_never_changes_the_value()
    {
        var c = Keys(KeyMode.Smooth, (0f, 0f), (0.5f, 3f), (1f, 1f), (2f, 2f), (2.1f, -1f), (4f, 0f));
        c.postWrapMode = WrapMode.Loop;
        var rng = new System.Random(3);
        // The hint is carried from call to call, so each lookup starts from wherever the previous
        // one ended, including far from the right segment after a jump.
        int hint = 0;
        for (int i = 0; i < 2000; i++)
        {
            // Mostly forward in small steps, sometimes a jump anywhere (a rewind, a loop).
            float t = i % 50 == 0 ? (float)rng.NextDouble() * 10f - 1f : i * 0.013f;
            Assert.Equal(c.Evaluate(t), c.Evaluate(t, ref hint));
        }
    }

    /// <summary>
    /// The curve climbs from 0 to 10 over one time unit. Loop keeps the fraction, so 2.5 reads at
    /// 0.5 and gives 5. PingPong runs odd periods backwards, so 1.25 reads at 0.75 and gives 7.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 2.5f, 10f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.Loop, 3f, 0f)] // a loop starts over at each period
    [InlineData(WrapMode.PingPong, 2.5f, 5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, 1.75f, 2.5f)]
    public void Post_wrap(WrapMode wrap, float time, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        c.postWrapMode = wrap;
        Assert.Equal(expected, c.Evaluate(time), 3);
    }

    /// <summary>
    /// Before the first key, Loop maps -0.25 to 0.75 and gives 7.5, while PingPong mirrors it to
    /// 0.25 and gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -0.5f, 0f)]
    [InlineData(WrapMode.Loop, -0.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, -0.25f, 2.5f)]
    public void Pre_wrap(WrapMode wrap, float time, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        c.preWrapMode = wrap;
        Assert.Equal(expected, c.Evaluate(time), 3);
    }

    [Fact]
    public void Empty_single_and_degenerate_curves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(-10f));
        Assert.Equal(3f, AnimationCurve.Constant(0f, 5f, 3f).Evaluate(2.2f));
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(0f, c.Evaluate(float.NaN));
        // Both ends fall at time 1, and two keys can't share a time, so one key remains.
        var flat = AnimationCurve.Linear(1f, 2f, 1f, 5f);
        Assert.Equal(1, flat.length);
    }

    [Fact]
    public void Keys_that_are_not_numbers_are_left_out_with_a_warning()
    {
        using var host = new HeadlessHost();
        // JSON has no literal for NaN or infinity, so they come as strings. The first key has a
        // bad time and the last a bad value; the middle one survives and makes the curve a
        // constant 2.
        var a = Resources.FromJson<CurveAsset>("""{ "curve": { "keys": [ { "time": "NaN", "value": 1 }, { "time": 0, "value": 2 }, { "time": 1, "value": "Infinity" } ] } }""");
        Assert.Equal(1, a!.curve.length);
        Assert.Equal(2f, a.curve.Evaluate(0.5f));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("AnimationCurve"));
    }

    [Fact]
    public void Editing_keys_keeps_them_in_order()
    {
        var c = new AnimationCurve();
        // AddKey returns the index where the key landed after sorting, which is why the earlier
        // key added next also gets 0.
        Assert.Equal(0, c.AddKey(1f, 10f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(2, c.AddKey(new Keyframe(2f, 20f)));
        Assert.Equal(-1, c.AddKey(1f, 99f)); // a key already sits there
        Assert.Equal(3, c.length);

        // Moving the key at time 0 to time 3 sorts it behind the others, so its index changes from
        // 0 to 2. Callers must go on with the returned index.
        int moved = c.MoveKey(0, new Keyframe(3f, 30f));
        Assert.Equal(2, moved);
        Assert.Equal(new[] { 1f, 2f, 3f }, c.keys.Select(k => k.time));
        Assert.Equal(1, c.MoveKey(1, new Keyframe(3f, 0f))); // refused: time taken, index unchanged

        c.RemoveKey(0);
        Assert.Equal(new[] { 2f, 3f }, c.keys.Select(k => k.time));

        var arr = c.keys;
        arr[0].value = -5f; // a copy: the curve is untouched
        Assert.Equal(20f, c[0].value);

        // Assigning the whole array sorts it too: the keys go in as 5, -1 and come out with -1
        // first.
        c.keys = new[] { new Keyframe(5f, 1f), new Keyframe(-1f, 0f) };
        Assert.Equal(-1f, c.firstTime);
        Assert.Equal(5f, c.lastTime);
    }

    /// <summary>
    /// Target type for the JSON tests. Its field names match the "curve" and "gradient" properties
    /// in the text.
    /// </summary>
    public sealed class CurveAsset : DataAsset
    {
        public AnimationCurve curve = new();
        public Gradient gradient = new();
    }

    [Fact]
    public void Curves_and_gradients_load_from_a_data_asset()
    {
        using var host = new HeadlessHost();
        const string json = """
        {
          "curve": {
            "keys": [
              { "time": 0, "value": 0, "mode": "Linear" },
              { "time": 2, "value": 4, "mode": "Linear" },
              { "time": 3, "value": 1, "inTangent": 0, "outTangent": 0 }
            ],
            "postWrapMode": "Loop"
          },
          "gradient": {
            "colorKeys": [ { "color": "#FF0000", "time": 0 }, { "color": [0, 0, 1, 1], "time": 1 } ],
            "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ],
            "mode": "Fixed"
          }
        }
        """;
        var a = Resources.FromJson<CurveAsset>(json);
        Assert.NotNull(a);
        Assert.Equal(3, a!.curve.length);
        Assert.Equal(2f, a.curve.Evaluate(1f), 4);
        // The last key is at 3, so the loop period is 3 and time 4 reads at 1. That is halfway
        // along the line from 0 to 4.
        Assert.Equal(2f, a.curve.Evaluate(4f), 4); // looped back into the first segment
        Assert.Equal(GradientMode.Fixed, a.gradient.mode);
        // A fixed gradient takes the key at or after the time, here the ones at 1: blue from the
        // colour keys and 0 from the alpha keys.
        Assert.Equal(Color.blue.WithAlpha(0f), a.gradient.Evaluate(0.5f));

        // And back: what is written reads in again the same.
        var again = Resources.FromJson<CurveAsset>(Resources.ToJson(a));
        Assert.Equal(a.curve.Evaluate(2.5f), again!.curve.Evaluate(2.5f));
        Assert.Empty(host.Errors);
    }
}
