namespace Velmora.Engine;

/// <summary>
/// Runs the real loop with no window, GPU or sound, frame by frame at a fixed step, as fast as the
/// CPU allows. Tests, benchmarks and --headless use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly string? _tempData;

    public HeadlessHost(float frameTime = 1f / 60f, string? dataPath = null, IBackend? backend = null, bool quietLog = true)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        if (dataPath is null)
        {
            _tempData = Path.Combine(Path.GetTempPath(), "velmora-host-" + Guid.NewGuid().ToString("N")[..12]);
            dataPath = _tempData;
        }
        if (quietLog) Debug.ToConsole = false;
        Application.SetDataPath(dataPath);
        Debug.ClearEntries();
        Runtime = EngineRuntime.Reset(backend ?? new NullBackend());
    }

    public EngineRuntime Runtime { get; }

    public float FrameTime { get; set; }

    /// <summary>Simulated real time since the host started.</summary>
    public double Realtime { get; private set; }

    public string DataPath => Application.persistentDataPath;

    public int Frames { get; private set; }

    /// <summary>Loads a registered scene at once.</summary>
    public Scene LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void Step()
    {
        Realtime += FrameTime;
        Runtime.Frame(FrameTime, Realtime);
        Frames++;
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Steps until the condition holds or <paramref name="maxSeconds"/> of simulated time went by; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        double end = Realtime + maxSeconds;
        while (Realtime < end)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return condition();
            Step();
        }
        return condition();
    }

    public void RunSeconds(float seconds)
    {
        double end = Realtime + seconds - FrameTime * 0.5;
        while (Realtime < end && !Runtime.QuitRequested) Step();
    }

    /// <summary>The log lines so far.</summary>
    public LogEntry[] Log => Debug.Entries();

    public IEnumerable<string> Errors => Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        Runtime.RaiseQuit();
        EngineRuntime.Reset();
        Debug.CloseFile();
        if (_tempData is not null)
        {
            Application.SetDataPath(null);
            try { Directory.Delete(_tempData, recursive: true); } catch { }
        }
    }
}
