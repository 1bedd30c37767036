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
    /// ~/.local/share/Velmora. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (s_dataPath is not null) return s_dataPath;
            string path = s_dataPathOverride ?? DefaultDataPath();
            try { Directory.CreateDirectory(path); }
            catch (Exception e) { Console.Error.WriteLine($"[error] cannot create the data folder {path}: {e.Message}"); }
            s_dataPath = path;
            return path;
        }
    }

    static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable("VELMORA_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Velmora");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Velmora");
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
    }
}

/// <summary>The size the game is drawn at and a few display facts.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi { get; internal set; } = 96f;
    public static bool fullScreen { get; set; }

    /// <summary>Never-sleep and the like mean nothing on the desktop; kept so callers need not care.</summary>
    public static int sleepTimeout { get; set; }

    /// <summary>Raised when the render size changes.</summary>
    public static event Action<int, int>? resized;

    public static void SetResolution(int w, int h, bool fullscreen)
    {
        SetSize(w, h);
        fullScreen = fullscreen;
    }

    /// <summary>Sets the render size (the backend does so when the window changes).</summary>
    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        resized?.Invoke(w, h);
    }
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
