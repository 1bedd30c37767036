using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's own clock: the engine's frame time times <see cref="timeScale"/>, limited to
/// <see cref="maximumAllowedTimestep"/>, so that a long frame never moves the race by more than
/// one allowed step. Race code and the timed screens read it instead of the engine's frame time.
/// </summary>
public sealed class CTime : SceneSingleton<CTime>
{
    static readonly RunLocal<CTime?> s_instance = new();

    /// <summary>The clock, made on first use and kept across scene loads; null only while quitting.</summary>
    public static CTime instance => Kept(s_instance)!;

    /// <summary>The game frame time; the engine's while the clock is gone (quitting).</summary>
    public static float frameTime => instance is { } c ? c.deltaTime : Time.deltaTime;

    /// <summary>The game clock's time since the last scene load; the engine's while the clock is gone.</summary>
    public static float realTime => instance is { } c ? c.realtimeSinceStartup : Time.realtimeSinceStartup;

    /// <summary>Sum of the clamped scaled frame times since the last scene load.</summary>
    public float realtimeSinceStartup;

    /// <summary>Upper bound of one step in seconds.</summary>
    public float maximumAllowedTimestep = 0.017f;

    /// <summary>Multiplier of the engine's frame time (0 pauses the game clock).</summary>
    public float timeScale = 1f;

    /// <summary>The last clamped scaled frame time computed.</summary>
    public float lastDeltaTime;

    /// <summary>
    /// The engine's frame time × timeScale, limited to the maximum step; also stored in lastDeltaTime.
    /// Writing it stores the value in lastDeltaTime only.
    /// </summary>
    public float deltaTime
    {
        get => lastDeltaTime = Step(Time.deltaTime, timeScale, maximumAllowedTimestep);
        set => lastDeltaTime = NotNegative(value);
    }

    /// <summary>The engine's physics step × timeScale (not limited).</summary>
    public float fixedDeltaTime => NotNegative(Time.fixedDeltaTime * timeScale);

    /// <summary>1 / maximumAllowedTimestep; writing it sets the maximum step to 1 / value.</summary>
    public float frameRateLimit
    {
        get => 1f / maximumAllowedTimestep;
        set => maximumAllowedTimestep = 1f / value;
    }

    /// <summary>
    /// One step of the game clock. A negative or NaN scale or limit (a bad write somewhere) must
    /// never run the race backwards or poison every position with NaN: such a step is 0.
    /// </summary>
    public static float Step(float engineDelta, float scale, float maximum)
    {
        float d = MathF.Min(engineDelta * scale, maximum);
        return NotNegative(d);
    }

    static float NotNegative(float v) => v >= 0f ? v : 0f;

    public override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;

    public override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => realtimeSinceStartup = 0f;

    public override void Update() => realtimeSinceStartup += deltaTime;
}
