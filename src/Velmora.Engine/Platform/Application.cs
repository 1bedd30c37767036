namespace Velmora.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }

/// <summary>The running program: frame rate, data folder, focus, quitting and URLs.</summary>
public static class Application
{
    static string? s_dataPath;
    static string? s_dataPathOverride;

    /// <summary>Frames per second the window aims for; -1 is the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool isPlaying => true;

    public static bool isFocused { get; internal set; } = true;

    public static string productName => "Velmora";

    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static RuntimePlatform platform => EngineRuntime.Current.Backend.IsHeadless
        ? RuntimePlatform.Headless
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => false;

    /// <summary>Raised once, when the application is about to quit.</summary>
    public static event Action? quitting;

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>
    /// The player's data folder: $VELMORA_DATA_DIR when set, else $XDG_DATA_HOME/Velmora or
    /// ~/.local/share/Velmora; always an absolute path. Created on first use. Throws when no
    /// folder can be found (the executable checks <see cref="TryResolveDataPath"/> first).
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (s_dataPath is not null) return s_dataPath;
            string path = s_dataPathOverride ?? (TryResolveDataPath(out var resolved, out var error) ? resolved : throw new InvalidOperationException(error));
            try { Directory.CreateDirectory(path); }
            catch (Exception e) { Console.Error.WriteLine($"[error] cannot create the data folder {path}: {e.Message}"); }
            s_dataPath = path;
            return path;
        }
    }

    /// <summary>The default data folder, or why there is none (no usable home folder).</summary>
    public static bool TryResolveDataPath(out string path, out string error)
        => TryResolveDataPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out path, out error);

    internal static bool TryResolveDataPath(Func<string, string?> env, string? home, out string path, out string error)
    {
        error = "";
        var own = env("VELMORA_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(own))
        {
            path = Path.GetFullPath(own);
            return true;
        }
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            path = Path.Combine(xdg, "Velmora");
            return true;
        }
        // A folder relative to wherever the game was started from would lose the progress the next time.
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            path = "";
            string? named = string.IsNullOrEmpty(home) ? env("HOME") : home;
            error = "no folder for the saved progress: the home folder is not known (HOME is "
                + (string.IsNullOrEmpty(named) ? "not set" : "'" + named + "', not an absolute path")
                + "); set HOME, XDG_DATA_HOME or VELMORA_DATA_DIR to an absolute path";
            return false;
        }
        path = Path.Combine(home, ".local", "share", "Velmora");
        return true;
    }

    /// <summary>Points the data folder somewhere else (hosts and tests); null returns to the default.</summary>
    public static void SetDataPath(string? path)
    {
        Debug.CloseFile();
        s_dataPathOverride = path is null ? null : Path.GetFullPath(path);
        s_dataPath = null;
        PlatformPrefs.Unload();
    }

    /// <summary>Asks for an orderly quit at the end of this frame.</summary>
    public static void Quit() => EngineRuntime.Current.QuitRequested = true;

    /// <summary>Opens a web or mail address. Only http, https and mailto are opened, never through a shell.</summary>
    public static bool OpenURL(string url)
    {
        if (!TryCheckUrl(url, out var uri))
        {
            Debug.LogWarning($"[Application] refused to open '{url}': only http, https and mailto addresses are opened");
            return false;
        }
        return EngineRuntime.Current.Backend.OpenUrl(uri);
    }

    /// <summary>
    /// Shows an existing folder in the desktop's file manager. Only a folder is opened, never a
    /// file (which the desktop might run), and only by its absolute path, never through a shell.
    /// </summary>
    public static bool OpenFolder(string? path)
    {
        string full;
        try
        {
            if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("no folder given");
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            Debug.LogWarning($"[Application] refused to open the folder '{path}': {e.Message}");
            return false;
        }
        if (!Directory.Exists(full))
        {
            Debug.LogWarning($"[Application] refused to open '{full}': it is not a folder");
            return false;
        }
        return EngineRuntime.Current.Backend.OpenUrl(new Uri(full));
    }

    internal static bool TryCheckUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeMailto) return false;
        if (u.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    internal static void RaiseQuitting()
    {
        try { quitting?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void RaiseFocusChanged(bool focused)
    {
        try { focusChanged?.Invoke(focused); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ResetForRuntime()
    {
        quitting = null;
        focusChanged = null;
        isFocused = true;
        targetFrameRate = -1;
        Screen.ResetForRuntime();
    }
}

/// <summary>
/// The size the game is drawn at and a few display facts. The game may choose a render size: the
/// cameras and the canvas are then drawn at that size and the picture is scaled to the window.
/// Without one the game is drawn at the window's size.
/// </summary>
public static class Screen
{
    /// <summary>The largest render size side accepted; beyond it no GPU target can be made.</summary>
    public const int MaxRenderSize = 16384;

    static int s_windowW = 1280, s_windowH = 720;
    static int s_renderW, s_renderH;

    /// <summary>The width the game is drawn at: the render size while one is set, else the window's.</summary>
    public static int width => s_renderW > 0 ? s_renderW : s_windowW;

    /// <summary>The height the game is drawn at: the render size while one is set, else the window's.</summary>
    public static int height => s_renderW > 0 ? s_renderH : s_windowH;

    /// <summary>The window's size, whatever the render size.</summary>
    public static int windowWidth => s_windowW;

    public static int windowHeight => s_windowH;

    /// <summary>True while the game draws at a render size of its own rather than the window's.</summary>
    public static bool renderSizeOverride => s_renderW > 0;

    public static float dpi { get; internal set; } = 96f;
    public static bool fullScreen { get; set; }

    /// <summary>Never-sleep and the like mean nothing on the desktop; kept so callers need not care.</summary>
    public static int sleepTimeout { get; set; }

    /// <summary>Raised when the size the game is drawn at changes.</summary>
    public static event Action<int, int>? resized;

    public static void SetResolution(int w, int h, bool fullscreen)
    {
        SetSize(w, h);
        fullScreen = fullscreen;
    }

    /// <summary>Sets the window's size (the backend does so when the window changes).</summary>
    public static void SetSize(int w, int h)
    {
        int ow = width, oh = height;
        s_windowW = Math.Max(1, w);
        s_windowH = Math.Max(1, h);
        RaiseIfChanged(ow, oh);
    }

    /// <summary>Draws the game at <paramref name="w"/> x <paramref name="h"/>, scaled to the window. Sizes outside 1..<see cref="MaxRenderSize"/> are refused.</summary>
    public static void SetRenderSize(int w, int h)
    {
        if (w < 1 || h < 1 || w > MaxRenderSize || h > MaxRenderSize)
        {
            Debug.LogWarning($"[Screen] render size {w}x{h} refused: each side must be 1 to {MaxRenderSize}");
            return;
        }
        int ow = width, oh = height;
        s_renderW = w;
        s_renderH = h;
        RaiseIfChanged(ow, oh);
    }

    /// <summary>Back to drawing at the window's size.</summary>
    public static void ClearRenderSize()
    {
        int ow = width, oh = height;
        s_renderW = s_renderH = 0;
        RaiseIfChanged(ow, oh);
    }

    static void RaiseIfChanged(int ow, int oh)
    {
        if (width == ow && height == oh) return;
        resized?.Invoke(width, height);
    }

    /// <summary>A new world draws at the window's size until its game chooses otherwise.</summary>
    internal static void ResetForRuntime() => s_renderW = s_renderH = 0;
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The system clipboard, through the backend.</summary>
public static class Clipboard
{
    public static string text
    {
        get => EngineRuntime.Current.Backend.GetClipboard();
        set => EngineRuntime.Current.Backend.SetClipboard(value ?? "");
    }
}

/// <summary>The process's memory figures.</summary>
public static class ProcessMemory
{
    public static long ManagedHeapBytes => GC.GetTotalMemory(false);
    public static long AllocatedBytesThisThread => GC.GetAllocatedBytesForCurrentThread();
    public static long TotalAllocatedBytes => GC.GetTotalAllocatedBytes(false);
    public static long WorkingSetBytes => Environment.WorkingSet;
}
