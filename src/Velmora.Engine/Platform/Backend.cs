namespace Velmora.Engine;

/// <summary>
/// What the loop needs of a platform: a window or none, drawing, input polling and a few desktop
/// services. The desktop backend implements it over the window library; <see cref="NullBackend"/>
/// is the headless one.
/// </summary>
public interface IBackend
{
    string Name { get; }

    /// <summary>True when nothing is drawn or heard (tests, benchmarks, --headless).</summary>
    bool IsHeadless { get; }

    void Attach(EngineRuntime runtime);
    void Detach();

    /// <summary>Start of a frame: read the input devices.</summary>
    void BeginFrame();

    /// <summary>Draw every camera and the canvas.</summary>
    void Render();

    void EndFrame();

    string GetClipboard();
    void SetClipboard(string text);

    /// <summary>Opens a checked URL in the user's browser or mail program; false when it could not.</summary>
    bool OpenUrl(Uri url);
}

/// <summary>No window, no GPU, no sound: the same loop for tests, benchmarks and --headless.</summary>
public class NullBackend : IBackend
{
    string _clipboard = "";
    EngineRuntime? _runtime;
    readonly List<Camera> _cameras = new();

    public virtual string Name => "null";
    public virtual bool IsHeadless => true;
    public virtual void Attach(EngineRuntime runtime) => _runtime = runtime;
    public virtual void Detach() => _runtime = null;
    public virtual void BeginFrame() { }

    /// <summary>Nothing is drawn, but cameras raise their render events and the canvas lays itself out as in a window.</summary>
    public virtual void Render()
    {
        if (_runtime is null) return;
        RenderWorld.Current.lineCount = 0;
        RenderWorld.Current.SortedCameras(_cameras);
        foreach (var cam in _cameras)
        {
            Camera.current = cam;
            Camera.RaisePreRender(cam);
            Camera.RaisePostRender(cam);
        }
        Camera.current = null;
        _runtime.DrawOverlays(NullCanvasPainter.Instance);
    }

    public virtual void EndFrame() { }
    public virtual string GetClipboard() => _clipboard;
    public virtual void SetClipboard(string text) => _clipboard = text ?? "";

    /// <summary>Opened URLs, for tests.</summary>
    public List<Uri> OpenedUrls { get; } = new();

    public virtual bool OpenUrl(Uri url)
    {
        OpenedUrls.Add(url);
        Debug.Log($"[Application] (headless) would open {url}");
        return true;
    }
}
