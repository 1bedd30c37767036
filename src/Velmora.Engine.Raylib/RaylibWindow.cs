using System.Net.Sockets;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The one native window of the process. Every native call happens on the thread that opened it.
/// Opening checks for a display first: the window library crashes the process when it has none.
/// </summary>
public static class RaylibWindow
{
    public const string NoDisplayMessage = "no display: run with --headless, or under xvfb-run";

    static int s_thread = -1;

    public static bool IsOpen { get; private set; }

    /// <summary>True when an X display answers (DISPLAY names one and its socket accepts a connection).</summary>
    public static bool DisplayAvailable()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot >= 0 ? rest[..dot] : rest, out int number) || number < 0) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                string path = $"/tmp/.X11-unix/X{number}";
                return TryUnix(path) || TryUnix("\0" + path);
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>Opens the window; false (with the reason) when there is no display or the window library failed.</summary>
    public static bool TryOpen(int width, int height, string title, bool hidden, out string error)
    {
        error = "";
        if (IsOpen) return true;
        if (!DisplayAvailable()) { error = NoDisplayMessage; return false; }
        NativeBinding.BindAhead();
        global::Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: antialiasing follows the quality level in the backend's own pass.
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        global::Raylib_cs.Raylib.SetConfigFlags(flags);
        global::Raylib_cs.Raylib.InitWindow(Math.Max(64, width), Math.Max(64, height), title);
        if (!global::Raylib_cs.Raylib.IsWindowReady()) { error = "the window could not be opened (no OpenGL 3.3?)"; return false; }
        // Escape is the game's back key, not a way out.
        global::Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        global::Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        s_thread = Environment.CurrentManagedThreadId;
        IsOpen = true;
        return true;
    }

    /// <summary>
    /// Opens the window while <paramref name="setup"/> runs on a worker (the native opening takes a
    /// quarter second on a software driver, and the game's registration needs no window); returns
    /// once both are done. A failing setup throws here, as it would have on this thread.
    /// </summary>
    public static bool TryOpenBeside(Action setup, int width, int height, string title, bool hidden, out string error)
    {
        // The worker's log lines find the runtime made here, not a second one made beside it.
        _ = EngineRuntime.Current;
        var work = Task.Run(setup);
        bool opened;
        try { opened = TryOpen(width, height, title, hidden, out error); }
        finally { work.GetAwaiter().GetResult(); }
        return opened;
    }

    public static void Close()
    {
        if (!IsOpen) return;
        CheckThread();
        global::Raylib_cs.Raylib.CloseWindow();
        IsOpen = false;
        s_thread = -1;
    }

    /// <summary>Native calls belong to the window's thread; anything else is a bug worth failing loudly on.</summary>
    internal static void CheckThread()
    {
        if (s_thread != -1 && s_thread != Environment.CurrentManagedThreadId)
            throw new InvalidOperationException("window and GPU calls must come from the thread that opened the window");
    }
}

/// <summary>Window events the executable's loop checks.</summary>
public static class RaylibWindowEvents
{
    /// <summary>The user closed the window (its close button or the window manager).</summary>
    public static bool CloseRequested() => RaylibWindow.IsOpen && global::Raylib_cs.Raylib.WindowShouldClose();
}
