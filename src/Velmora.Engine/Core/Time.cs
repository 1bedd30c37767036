/*
 * Exposes the clock of the current EngineRuntime. Time stores nothing itself; its properties
 * forward to that runtime's TimeState, which BeginFrame advances from a real delta and a clock
 * reading. Scaled values come from the limited delta times timeScale, while unscaled ones use the
 * real delta.
 */
namespace Velmora.Engine;

/// <summary>The engine's clock as the game reads it.</summary>
public static class Time
{
    static TimeState S => EngineRuntime.Current.TimeState;

    /// <summary>Scaled seconds of this frame, limited by <see cref="maximumDeltaTime"/>; the fixed step inside FixedUpdate.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float smoothDeltaTime => S.smoothDeltaTime;

    public static float timeScale
    {
        get => S.timeScale;
        // Zero is accepted and freezes scaled time.
        set => S.timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
    }

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        // The comparison also fails for NaN, which therefore becomes 0.0001 like zero and negative
        // values.
        set => S.fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = value > 0f ? value : 0.3333333f;
    }

    /// <summary>Scaled game time since start.</summary>
    public static float time => (float)S.time;
    /// <summary>
    /// Keeps precision the float version loses: near 100000 seconds, neighbouring floats are about
    /// 0.008 apart.
    /// </summary>
    public static double timeAsDouble => S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static double unscaledTimeAsDouble => S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    public static bool inFixedTimeStep => S.inFixedStep;

    /// <summary>Real seconds since start: wall clock in a window, the simulated clock in the headless host.</summary>
    public static float realtimeSinceStartup => (float)S.realtime;
    public static double realtimeSinceStartupAsDouble => S.realtime;

    public static int frameCount => S.frameCount;
    public static int renderedFrameCount => S.renderedFrameCount;
}

internal sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float smoothDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 0.3333333f;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public double realtime;
    public double fixedAccumulator;
    public bool inFixedStep;
    public int frameCount;
    public int renderedFrameCount;

    public void BeginFrame(float realDelta, double realtimeNow)
    {
        // A bad delta counts as zero time, but the frame is still counted.
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        frameCount++;
        unscaledDeltaTime = realDelta;
        // Limited before scaling: a 1 s hitch at timeScale 0.5 gives a deltaTime of about 0.167,
        // and at timeScale 2 about 0.667, above the maximum.
        float clamped = MathF.Min(realDelta, maximumDeltaTime);
        deltaTime = clamped * timeScale;
        // Moves a fifth of the way to the new delta: from 0.02 with a delta of 0.03 it becomes
        // 0.022. While it is zero it takes the delta directly.
        smoothDeltaTime = smoothDeltaTime <= 0f ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
        time += deltaTime;
        unscaledTime += realDelta;
        realtime = realtimeNow;
        fixedAccumulator += deltaTime;
    }
}
