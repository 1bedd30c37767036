/*
 * Covers the game clock CTime, the frame rate counter FPS with its averaging buffer, and the
 * shared waits of Yielder. The tests fix the length of a frame through HeadlessHost, so the clock
 * values after a number of steps can be worked out by hand. CTime.Step, FPS.Rate and
 * IntAverageBuffer are plain calculations and are tested without a host.
 */
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Core;

public sealed class TimeTests
{
    /// <summary>
    /// The step is the engine's frame time multiplied by the scale and cut at the maximum: 0.01 at
    /// scale 0.5 gives 0.005, and 0.1 at scale 1 is cut to 0.017. A negative or NaN scale or
    /// maximum gives 0 and not an invalid step.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0.017f, 0.017f)]
    [InlineData(0.1f, 1f, 1f / 15f, 1f / 15f)]
    [InlineData(0.01f, 1f, 0.017f, 0.01f)]
    [InlineData(0.01f, 0.5f, 0.017f, 0.005f)]
    [InlineData(0.1f, 0f, 0.017f, 0f)]
    [InlineData(0.01f, -1f, 0.017f, 0f)]
    [InlineData(0.01f, float.NaN, 0.017f, 0f)]
    [InlineData(0.01f, 1f, -0.5f, 0f)]
    [InlineData(0.01f, 1f, float.NaN, 0f)]
    public void Game_step_is_scaled_clamped_and_never_negative_or_NaN(float engine, float scale, float maximum, float expected)
    {
        float step = CTime.Step(engine, scale, maximum);
        Assert.False(float.IsNaN(step));
        Assert.Equal(expected, step, 6);
    }

    [Fact]
    public void CTime_limits_a_long_frame_to_the_maximum_step_and_follows_the_frame_rate_limit()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var clock = CTime.instance;
        host.Step();

        Assert.Equal(0.017f, clock.deltaTime, 6);
        Assert.Equal(0.017f, clock.lastDeltaTime, 6);

        // The limit moves the maximum step to 1/15 s, and deltaTime shows it at once, with no
        // further frame. The 0.1 s frame is still longer than that, so it is cut again.
        clock.frameRateLimit = 15;
        Assert.Equal(1f / 15f, clock.deltaTime, 6);
        Assert.Equal(15f, clock.frameRateLimit, 3);
        Assert.Equal(0.2f, CTime.instance.fixedDeltaTime * 10f, 4);
    }

    [Fact]
    public void CTime_with_time_scale_zero_stops_its_clock()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var clock = CTime.instance;
        host.RunFrames(10);
        float before = clock.realtimeSinceStartup;
        Assert.True(before > 0f);

        clock.timeScale = 0f;
        host.RunFrames(10);

        Assert.Equal(0f, clock.deltaTime);
        // An exact comparison is right here: steps of zero leave the float untouched.
        Assert.Equal(before, clock.realtimeSinceStartup);
    }

    [Fact]
    public void CTime_never_runs_backwards_or_turns_NaN_on_a_bad_time_scale()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var clock = CTime.instance;
        host.RunFrames(5);
        float before = clock.realtimeSinceStartup;

        foreach (var bad in new[] { -1f, float.NaN, float.NegativeInfinity })
        {
            clock.timeScale = bad;
            host.RunFrames(3);
            Assert.Equal(0f, clock.deltaTime);
            Assert.Equal(0f, clock.fixedDeltaTime);
            Assert.Equal(before, clock.realtimeSinceStartup);
        }

        clock.deltaTime = float.NaN;
        // A NaN assigned from outside must not stay in the clock, since a sum that has once taken
        // in NaN remains NaN.
        Assert.Equal(0f, clock.lastDeltaTime);
    }

    [Fact]
    public void CTime_clock_restarts_at_every_scene_load()
    {
        GameSetup.Register();
        using var host = new HeadlessHost(frameTime: 0.01f);
        var clock = CTime.instance;
        host.RunFrames(10);
        Assert.True(clock.realtimeSinceStartup > 0f);

        SceneManager.LoadScene(GameSetup.EmptyScene);
        // The load is carried out during this step and leaves the clock at zero. The next step
        // adds the first 0.01 s, on the same CTime object as before the load.
        host.Step();
        Assert.Equal(0f, clock.realtimeSinceStartup);

        host.Step();
        Assert.Equal(0.01f, clock.realtimeSinceStartup, 5);
        Assert.True(clock == CTime.instance);
    }

    [Fact]
    public void FPS_samples_once_a_second_and_averages()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var fps = FPS.instance;
        int changes = 0;
        fps.onChanged = () => changes++;

        // The extra 0.1 s keeps the third sample clear of rounding in the frame times, while a
        // fourth is still far off.
        host.RunSeconds(3.1f);

        Assert.Equal(3, changes);
        Assert.Equal(60, fps.value);
        Assert.Equal(60, fps.averageValue);
        Assert.Equal(3, fps.averageBuffer.count);

        fps.Reset();
        Assert.Equal(0, fps.averageBuffer.count);
        Assert.Equal("FPS", fps.gameObject.name);
        Assert.Equal("DontDestroyOnLoad", fps.gameObject.scene.name);
    }

    /// <summary>
    /// 119 frames in 2 s are 59.5 and round to 60, but 117 are 58.5 and round to 58. No elapsed
    /// time gives -1 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(119, 2.0, 60)]
    [InlineData(117, 2.0, 58)]
    [InlineData(60, 1.0, 60)]
    [InlineData(61, 1.0166, 60)]
    [InlineData(10, 0.0, -1)]
    public void FPS_sample_rounds_halves_to_even(int frames, double seconds, int expected)
        => Assert.Equal(expected, FPS.Rate(frames, seconds));

    /// <summary>
    /// With a window of 2, the third push drops the 10 and gives (20+30)/2 = 25. Integer division
    /// cuts towards zero, so -7/2 is -3 and not -4.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 10, 20, 30 }, new[] { 10, 15, 25 })]
    [InlineData(5, new[] { 1, 2 }, new[] { 1, 1 })]
    [InlineData(3, new[] { -3, -4 }, new[] { -3, -3 })]
    public void IntAverageBuffer_keeps_a_window_and_truncates(int capacity, int[] pushes, int[] averages)
    {
        var buffer = new IntAverageBuffer(capacity);
        for (int i = 0; i < pushes.Length; i++) Assert.Equal(averages[i], buffer.Push(pushes[i]));

        buffer.Clear();
        Assert.Equal(0, buffer.average);
        Assert.Equal(7, buffer.Push(7));
        Assert.Equal(5, new IntAverageBuffer().capacity);
    }

    [Fact]
    public void Yielder_hands_out_the_same_waits()
    {
        using var host = new HeadlessHost();
        // Waits are kept by duration, and both method names draw on the same store, so a repeated
        // wait creates no new object.
        Assert.Same(Yielder.WaitSeconds(0.5f), Yielder.WaitSeconds(0.5f));
        Assert.Same(Yielder.WaitSeconds(0.5f), Yielder.WaitForSeconds(0.5f));
        Assert.NotSame(Yielder.WaitSeconds(0.5f), Yielder.WaitSeconds(0.25f));
        Assert.Equal(0.25f, Yielder.WaitSeconds(0.25f).seconds);
        Assert.Same(Yielder.WaitFrameEnd, Yielder.WaitForEndOfFrame);
        Assert.Same(Yielder.WaitPhysicsStep, Yielder.WaitPhysicsStep);
        Assert.Single(EngineObject.FindObjectsOfType<Yielder>());
    }
}
