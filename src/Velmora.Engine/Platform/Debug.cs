using System.Text;

namespace Velmora.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>The engine's log: console, a file in the data folder, and an in-memory tail that tests read.</summary>
public static class Debug
{
    static readonly object s_lock = new();
    // The in-memory tail is a ring made once, so a line logged in a frame allocates nothing of ours.
    static LogEntry[]? s_ring;
    static int s_head, s_count;
    static StreamWriter? s_file;
    static bool s_fileTried;
    static volatile bool s_unflushed;
    static bool s_exitHooked;
    // Console lines wait for the frame's end as the file's do: each console write is a system call.
    static readonly char[] s_outChars = new char[16 * 1024], s_errChars = new char[16 * 1024];
    static int s_outLength, s_errLength;

    /// <summary>Lines kept in memory (the oldest are dropped beyond this).</summary>
    public const int MemoryLimit = 20000;

    /// <summary>Echo to standard output/error (off in tests).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Write to "Player.log" in the data folder.</summary>
    public static bool ToFile { get; set; } = true;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Log(object? message, EngineObject? context) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Info, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogWarning(object? message, EngineObject? context) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogError(object? message, EngineObject? context) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void LogException(Exception e, EngineObject? context = null)
    {
        string where = context is null ? "" : $" in '{SafeName(context)}'";
        Write(LogLevel.Error, $"{e.GetType().Name}{where}: {e.Message}\n{e.StackTrace}");
    }

    static string SafeName(EngineObject o)
    {
        try { return o.ToString(); } catch { return o.GetType().Name; }
    }

    static void Write(LogLevel level, string message)
    {
        double t;
        try { t = EngineRuntime.Current.TimeState.realtime; } catch { t = 0; }
        var entry = new LogEntry(level, message, t);
        Action<LogEntry>? handlers;
        lock (s_lock)
        {
            s_ring ??= new LogEntry[MemoryLimit];
            s_ring[(s_head + s_count) % MemoryLimit] = entry;
            if (s_count < MemoryLimit) s_count++;
            else s_head = (s_head + 1) % MemoryLimit;
            if (ToConsole)
            {
                bool info = level == LogLevel.Info;
                Echo(info, Prefix(level));
                Echo(info, message);
                Echo(info, Environment.NewLine);
                if (level == LogLevel.Error) FlushConsole(); else s_unflushed = true;
                HookExit();
            }
            if (ToFile)
            {
                WriteFile(entry);
                // Lines reach the file once a frame (FlushFile); an error at once, in case it is the last.
                if (level == LogLevel.Error) s_file?.Flush(); else if (s_file is not null) s_unflushed = true;
            }
            handlers = Logged;
        }
        handlers?.Invoke(entry);
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "",
    };

    static void Echo(bool info, string text)
    {
        var chars = info ? s_outChars : s_errChars;
        ref int length = ref info ? ref s_outLength : ref s_errLength;
        if (length + text.Length > chars.Length)
        {
            FlushConsole();
            if (text.Length > chars.Length)
            {
                (info ? Console.Out : Console.Error).Write(text);
                return;
            }
        }
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    static void FlushConsole()
    {
        if (s_outLength > 0) Console.Out.Write(s_outChars, 0, s_outLength);
        if (s_errLength > 0) Console.Error.Write(s_errChars, 0, s_errLength);
        s_outLength = s_errLength = 0;
    }

    static void HookExit()
    {
        if (s_exitHooked) return;
        s_exitHooked = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushFile();
    }

    /// <summary>Writes the lines logged since the last call to the console and the file (the loop calls it once a frame).</summary>
    internal static void FlushFile()
    {
        if (!s_unflushed) return;
        lock (s_lock)
        {
            s_unflushed = false;
            FlushConsole();
            try { s_file?.Flush(); }
            catch { s_file = null; }
        }
    }

    static void WriteFile(LogEntry e)
    {
        if (s_file is null && !s_fileTried)
        {
            s_fileTried = true;
            try
            {
                s_file = new StreamWriter(OpenLogFile(Application.persistentDataPath), new UTF8Encoding(false));
                HookExit();
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"[warn] cannot open the log file: {ex.Message}");
            }
        }
        try
        {
            if (s_file is null) return;
            s_file.Write(Prefix(e.Level));
            s_file.WriteLine(e.Message);
        }
        catch { s_file = null; }
    }

    public const string LogFileName = "Player.log";
    public const string PreviousLogFileName = "Player-prev.log";

    /// <summary>
    /// The previous run's log becomes <see cref="PreviousLogFileName"/>, and this run's is opened for
    /// appending: nothing is cut before it is written, so a full disk cannot leave both logs empty.
    /// </summary>
    internal static FileStream OpenLogFile(string folder)
    {
        var path = Path.Combine(folder, LogFileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousLogFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old log stays where it is; this run's lines follow it.
            Console.Error.WriteLine($"[warn] cannot keep the previous log as {PreviousLogFileName}: {e.Message}");
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>A copy of the lines in memory.</summary>
    public static LogEntry[] Entries()
    {
        lock (s_lock)
        {
            var copy = new LogEntry[s_count];
            for (int i = 0; i < s_count; i++) copy[i] = s_ring![(s_head + i) % MemoryLimit];
            return copy;
        }
    }

    public static void ClearEntries()
    {
        lock (s_lock)
        {
            if (s_ring is not null) Array.Clear(s_ring);
            s_head = s_count = 0;
        }
    }

    /// <summary>Closes the log file (a new data folder opens a new one).</summary>
    internal static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            s_fileTried = false;
        }
    }

    public static void Assert(bool condition, string? message = null)
    {
        if (!condition) LogError("Assertion failed" + (message is null ? "" : ": " + message));
    }

    public static void DrawLine(System.Numerics.Vector3 start, System.Numerics.Vector3 end, Color color, float duration = 0f) { }
    public static void DrawRay(System.Numerics.Vector3 start, System.Numerics.Vector3 dir, Color color, float duration = 0f) { }
}
