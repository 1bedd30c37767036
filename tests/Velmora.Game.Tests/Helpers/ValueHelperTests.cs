/*
 * Checks the small value helpers: change trackers, followers, ranges, preset random boxes, chance
 * checks and timers. Several helpers have properties that act when read: isChanged clears itself
 * and a box's random moves on to its next value, so the order of reads in these tests is part of
 * what they check. Tests that compare or count random values seed the generator first, and seed it
 * before building a box that fills itself on construction. The last tests run the helpers inside a
 * HeadlessHost as component fields, then pass them through JSON.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Helpers;

public class ValueHelperTests
{
    /// <summary>
    /// A write moves the old now into before and raises a flag if the value differs; reading
    /// isChanged returns the flag and lowers it. So 0, 1, 1 leaves before at 1 with the change
    /// still reported, once.
    /// </summary>
    [Fact]
    public void BeforeNow_reports_a_change_once_and_keeps_the_previous_value()
    {
        var f = new floatBeforeNow();
        f.now = 1;
        f.now = 1;
        Assert.Equal(1f, f.before);
        Assert.True(f.isChanged);
        Assert.False(f.isChanged);
        f.now = 1;
        Assert.False(f.isChanged);
        // before is already 2 after the second write, so comparing before with now would miss the
        // change; the flag has to outlive equal writes until it is read.
        f.now = 2;
        f.now = 2;   // a later equal write does not hide the change
        Assert.True(f.isChanged);
        f.Reset();
        Assert.Equal((0f, 0f, false), (f.before, f.now, f.isChanged));

        var i = new intBeforeNow();
        i.now = 5;
        i.now = 3;
        // Tuple items are evaluated left to right, so the first isChanged read takes the flag and
        // the second finds it lowered.
        Assert.Equal((5, 3, true, false), (i.before, i.now, i.isChanged, i.isChanged));
        i.Reset();
        Assert.Equal((0, 0, false), (i.before, i.now, i.isChanged));
    }

    [Theory]
    [InlineData(1e-6f, false)]   // squared distance 1e-12: the engine calls that equal
    [InlineData(1e-4f, true)]
    public void Vector3BeforeNow_ignores_tiny_moves(float dx, bool changed)
    {
        var v = new Vector3BeforeNow();
        v.now = new Vector3(1, 2, 3);
        // This read also clears the flag raised by the first write, so the later check answers for
        // the small move alone.
        Assert.True(v.isChanged);
        v.now = new Vector3(1 + dx, 2, 3);
        Assert.Equal(changed, v.isChanged);
        // before takes the old value on every write, even when the move is too small to count as a
        // change.
        Assert.Equal(new Vector3(1, 2, 3), v.before);
    }

    [Fact]
    public void floatFollow_steps_to_its_target_and_stops()
    {
        // Step moves value towards target by at most the given amount: 0.4, 0.8, then 1 rather
        // than 1.2. At the target a further step changes nothing and raises no flag.
        var f = new floatFollow(0) { target = 1 };
        Assert.Equal(0.4f, f.Step(0.4f), 5);
        Assert.Equal(0.8f, f.Step(0.4f), 5);
        Assert.Equal(1f, f.Step(0.4f));
        Assert.True(f.isChanged);
        Assert.False(f.isChanged);
        Assert.Equal(1f, f.Step(0.4f));
        Assert.False(f.isChanged);

        // The direction follows the target: 1 - 0.75 = 0.25, then 0.25 - 0.75 = -0.5. These values
        // are exact in binary, so no tolerance is needed.
        f.target = -0.5f;
        Assert.Equal(0.25f, f.Step(0.75f));
        Assert.Equal(-0.5f, f.Step(0.75f));
        // Reset zeroes the target along with the value; otherwise the next step would set off
        // towards -0.5 again.
        f.Reset();
        Assert.Equal((0f, 0f, false), (f.value, f.target, f.isChanged));
    }

    [Fact]
    public void floatPingPong_turns_at_each_bound()
    {
        var p = new floatPingPong { range = 1 };
        Assert.Equal((-1f, 1f), (p.rangeMin, p.rangeMax));
        // Overshoot is cut off at the bound, not reflected: 0.6 + 0.6 stops at 1, not 0.8, and the
        // following step goes down to 0.4. The direction flips in the same step that reaches the
        // bound, hence -1 beside the value 1.
        float[] expected = { 0.6f, 1f, 0.4f, -0.2f, -0.8f, -1f, -0.4f };
        float[] directions = { 1, -1, -1, -1, -1, 1, 1 };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], p.Step(0.6f), 4);
            Assert.Equal(directions[i], p.direction);
        }

        // Landing exactly on a bound turns it round as well.
        var q = new floatPingPong { range = 1 };
        q.Step(0.5f);
        Assert.Equal(1f, q.Step(0.5f));
        Assert.Equal(-1f, q.direction);
    }

    [Theory]
    [InlineData(-5f, -1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(9f, 2f)]
    public void floatMinMax_clamps(float v, float expected) => Assert.Equal(expected, new floatMinMax(-1, 2).Clamp(v));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void intMinMax_contains_both_ends(int v, bool inside) => Assert.Equal(inside, new intMinMax(1, 3).Contains(v));

    [Fact]
    public void Min_max_draws_include_both_ends()
    {
        // A fixed seed makes the 500 draws repeatable, so finding 1, 2 and 3 does not depend on
        // luck. The upper end belongs to this range, unlike that of intRandomBox.
        Velmora.Engine.Random.InitState(3);
        var ints = new intMinMax(1, 3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(ints.random);
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);

        var floats = new floatMinMax(-2, 2);
        for (int i = 0; i < 500; i++) Assert.InRange(floats.random, -2f, 2f);
        // A range whose ends are equal is valid and gives that one value.
        Assert.Equal(4f, new floatMinMax(4, 4).random);
        Assert.Equal(7, new intMinMax(7, 7).random);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void ColorMinMax_defaults_to_black_and_white(float t, float channel)
    {
        // Lerp clamps t to 0..1, so 2 gives the max colour and -1 the min colour. Both default
        // colours are opaque, which keeps alpha at 1 for any t.
        Assert.Equal(new Color(channel, channel, channel, 1f), new ColorMinMax().Lerp(t));
        var fade = new ColorMinMax(new Color(1, 0, 0, 0), new Color(1, 1, 0, 1));
        Assert.Equal(new Color(1, channel, 0, channel), fade.Lerp(t));
        // Lerp also leaves its result in the static UIColors.lerpResult, which the next Lerp
        // overwrites. The left argument runs first, so the field is read after the call that
        // filled it.
        Assert.Equal(fade.Lerp(t), UIColors.lerpResult);
    }

    [Fact]
    public void UIColors_bytes_and_constants()
    {
        Assert.Equal(UIColors.WHITE, UIColors.FromBytes(255, 255, 255, 255));
        Assert.Equal(new Color(70 / 255f, 0, 0, 128 / 255f), UIColors.FromBytes(70, 0, 0, 128));
        Assert.Equal(new Color(0, 0, 0, 1), UIColors.BLACK);
    }

    [Fact]
    public void floatRandomBox_repeats_its_ring_and_a_seed_repeats_the_box()
    {
        // The seed must be set before the constructor, which draws the three presets. Reading
        // random afterwards only walks the ring, so the fourth read gives the first value again.
        floatRandomBox.InitState(11);
        var box = new floatRandomBox(2, 5, 3);
        float a = box.random, b = box.random, c = box.random;
        foreach (var v in new[] { a, b, c }) Assert.InRange(v, 2f, 5f);
        Assert.Equal(a, box.random);
        Assert.Equal(b, box.random);

        floatRandomBox.InitState(11);
        var again = new floatRandomBox(2, 5, 3);
        Assert.Equal(new[] { a, b, c }, new[] { again.random, again.random, again.random });

        // A refill draws new values but keeps the read position.
        box.FillPresets();
        // Five reads of a ring of three leave the position on the third entry, so without new
        // values the next reads would be c, a, b.
        Assert.NotEqual(new[] { c, a, b }, new[] { box.random, box.random, box.random });

        var unit = new floatRandomBox();
        Assert.Equal(100, unit.presetSize);
        for (int i = 0; i < 100; i++) Assert.InRange(unit.random, 0f, 1f);
    }

    [Fact]
    public void intRandomBox_draws_from_a_half_open_range_and_repeats_with_a_seed()
    {
        // intRandomBox draws from the engine's generator, while floatRandomBox is seeded through
        // its own InitState; seeding the wrong one would not make the values repeat.
        Velmora.Engine.Random.InitState(5);
        var box = new intRandomBox(5, 8, 50);
        var first = new int[50];
        for (int i = 0; i < 50; i++) first[i] = box.random;
        // The upper bound 8 is left out, so the range 5 to 8 yields 5, 6 and 7.
        Assert.All(first, v => Assert.InRange(v, 5, 7));
        Assert.Equal(new[] { 5, 6, 7 }, first.Distinct().Order());

        Velmora.Engine.Random.InitState(5);
        var again = new intRandomBox(5, 8, 50);
        for (int i = 0; i < 50; i++) Assert.Equal(first[i], again.random);
    }

    [Fact]
    public void An_unfilled_or_empty_box_fills_itself_instead_of_failing()
    {
        // The host collects the log in which the warning about the empty box is looked up below.
        using var host = new HeadlessHost();
        var box = new intRandomBox();
        Assert.InRange(box.random, 0, 99);

        var empty = new intRandomBox(1, 2, 0);
        // A size of 0 is raised to 1 on the first read, with a warning. The range 1 to 2 excludes
        // 2, so the single preset must be 1.
        Assert.Equal(1, empty.random);
        Assert.Equal(1, empty.presetSize);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("presetSize 0"));

        // Ten reads go past the new size of 4, so the read position has to stay valid when
        // presetSize and the filled ring disagree.
        box.presetSize = 4;   // resized without a refill
        for (int i = 0; i < 10; i++) Assert.InRange(box.random, 0, 99);
    }

    [Fact]
    public void Vector3RandomBox_draws_each_axis_in_its_own_range()
    {
        Velmora.Engine.Random.InitState(9);
        // The three ranges do not overlap, so a value drawn for one axis and used on another would
        // fall outside its bounds.
        var box = new Vector3RandomBox(new Vector3(0, 10, -5), new Vector3(1, 20, -4), 20);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            var v = box.random;
            Assert.True(v.X is >= 0 and <= 1 && v.Y is >= 10 and <= 20 && v.Z is >= -5 and <= -4, v.ToString());
            Assert.False(v.X == v.Y && v.Y == v.Z);
            seen.Add(v);
        }
        Assert.True(seen.Count > 15);
        Assert.Equal(100, new Vector3RandomBox().presetSize);
    }

    /// <summary>
    /// A chance of 1 passes whenever a draw is due, which leaves the call counting as the thing
    /// tested. With count 3 the third and sixth calls hit; a count of 0 acts like 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true, false, false, true })]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(0, new[] { true, true, true })]
    public void Chance_checks_roll_every_count_th_call(int count, bool[] expected)
    {
        var boxed = new RandomBoxCheck(count, 1f);
        var fresh = new RandomCheck(count, 1f);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], boxed.Roll());
            Assert.Equal(expected[i], fresh.Roll());
        }
    }

    [Fact]
    public void Chance_checks_follow_their_percent_and_reset_restarts_the_count()
    {
        // Draws lie in 0 to 1, so a chance of -1 is below any of them and cannot hit.
        var never = new RandomBoxCheck(1, -1f);
        var neverFresh = new RandomCheck(1, -1f);
        for (int i = 0; i < 50; i++) Assert.False(never.Roll() || neverFresh.Roll());

        var check = new RandomBoxCheck(3, 1f, 10);
        check.Roll();
        check.Roll();
        // Two of three calls were already counted. Without the reset the next Roll would be the
        // third and hit; after it, three fresh calls are needed.
        check.Reset();
        Assert.False(check.Roll());
        Assert.False(check.Roll());
        Assert.True(check.Roll());
        // FillPresets returns the check itself, so calls can be chained.
        Assert.Same(check, check.FillPresets());

        var fresh = new RandomCheck(2, 1f);
        fresh.Roll();
        fresh.Reset();
        Assert.False(fresh.Roll());
        Assert.True(fresh.Roll());

        // About half of a 0.5 chance comes up.
        floatRandomBox.InitState(1);
        var half = new RandomBoxCheck(1, 0.5f, 1000);
        int hits = 0;
        for (int i = 0; i < 1000; i++) if (half.Roll()) hits++;
        Assert.InRange(hits, 400, 600);
        Velmora.Engine.Random.InitState(1);
        var halfFresh = new RandomCheck(1, 0.5f);
        hits = 0;
        for (int i = 0; i < 1000; i++) if (halfFresh.Roll()) hits++;
        Assert.InRange(hits, 400, 600);
    }

    [Fact]
    public void TimeCount_fires_once_per_step_and_uses_up_a_long_step_later()
    {
        // The true argument makes the counter start due, so it fires on the first step even with
        // no time passed.
        var t = new TimeCount(2, true);
        Assert.True(t.Step(0));
        Assert.False(t.Step(1.5f));
        Assert.True(t.Step(5));     // 6.5 s: fires and keeps 4.5 s
        Assert.Equal(4.5f, t.elapsedTime);
        // One interval is used up per call, so the saved 4.5 s fires twice more on zero-length
        // steps: 4.5 to 2.5 to 0.5, which is below 2.
        Assert.True(t.Step(0));
        Assert.True(t.Step(0));
        Assert.False(t.Step(0));
        Assert.Equal(0.5f, t.elapsedTime);

        t.Reset(true);
        Assert.True(t.Step(0));
        t.Reset();
        Assert.False(t.Step(1.9f));
        Assert.False(new TimeCount(2).Step(1));
    }

    /// <summary>
    /// The limit is subtracted once when the time goes beyond it: 0.6 + 0.6 = 1.2 becomes 0.2. A
    /// sum of exactly 1 is kept, and 2.5 becomes 1.5, still above the limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.6f, 0.6f }, 0.2f)]
    [InlineData(new[] { 0.5f, 0.5f }, 1f)]    // exactly on the limit stays
    [InlineData(new[] { 0.5f, 0.75f }, 0.25f)]
    [InlineData(new[] { 2.5f }, 1.5f)]        // only one limit is taken off per step
    public void TimeLoop_wraps_past_its_limit(float[] steps, float expected)
    {
        var loop = new TimeLoop(1);
        float last = 0;
        foreach (var s in steps) last = loop.Step(s);
        Assert.Equal(expected, last, 5);
        Assert.Equal(last, loop.elapsedTime);
    }

    sealed class Ticker : Behaviour
    {
        public readonly TimeCount count = new(0.5f);
        public readonly TimeLoop loop = new(1f);
        public readonly List<int> fired = new();
        public readonly List<float> loopValues = new();

        public override void Update()
        {
            if (count.Step(Time.deltaTime)) fired.Add(Time.frameCount);
            loopValues.Add(loop.Step(Time.deltaTime));
        }
    }

    [Fact]
    public void Timers_step_with_the_frame_time_in_the_headless_host()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        host.RunFrames(8);
        // At 0.25 s a frame the 0.5 s counter fires on every second frame, 4 times in 8. It fires
        // on reaching its limit, whereas the loop stays at exactly 1 and wraps a frame later.
        Assert.Equal(4, ticker.fired.Count);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f, 0.75f, 1f }, ticker.loopValues);
        Assert.Equal(ticker.fired[0] + 2, ticker.fired[1]);
    }

    sealed class Holder : Behaviour
    {
        public floatMinMax range = new(0, 1);
        public floatBeforeNow speed = new();
        public intRandomBox box = new(0, 10, 4);
    }

    /// <summary>
    /// Instantiate has to copy helper objects held in fields, not share them; a shared range would
    /// carry the copy's max of 9 back to the source.
    /// </summary>
    [Fact]
    public void A_copied_holder_gets_its_own_values()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("holder").AddComponent<Holder>();
        source.range.max = 5;
        source.speed.now = 3;
        var copy = EngineObject.Instantiate(source);

        Assert.NotSame(source.range, copy.range);
        Assert.Equal(5f, copy.range.max);
        Assert.Equal(3f, copy.speed.now);
        copy.range.max = 9;
        Assert.Equal(5f, source.range.max);
        // The ring is copied with its read position: both give the same next values.
        Assert.Equal(source.box.random, copy.box.random);
    }

    [Fact]
    public void Reading_helpers_as_data_neither_draws_nor_clears()
    {
        // IncludeFields is needed because min and max are public fields, which System.Text.Json
        // skips by default.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        var range = System.Text.Json.JsonSerializer.Deserialize<intMinMax>("{\"min\": 2, \"max\": 4}", options)!;
        Assert.True(range.Contains(4) && !range.Contains(1));

        var f = new floatBeforeNow();
        f.now = 2;
        var box = new floatRandomBox(0, 1, 3);
        // Three reads go once round the ring of three, so the next one must give the first value
        // again. Had the serializer read random, the position would have moved on; had it read
        // isChanged, the flag would be gone.
        float first = box.random;
        box.random.ToString();
        box.random.ToString();
        System.Text.Json.JsonSerializer.Serialize(f, options);
        System.Text.Json.JsonSerializer.Serialize(box, options);
        Assert.True(f.isChanged);
        Assert.Equal(first, box.random);
    }
}
