using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>A test that needs a display; it is skipped (not failed) where there is none.</summary>
public sealed class GpuFactAttribute : FactAttribute
{
    public GpuFactAttribute()
    {
        if (!RaylibWindow.DisplayAvailable()) Skip = "no display (run under xvfb-run to draw)";
    }
}

internal static class FontSetup
{
    /// <summary>Tests measure with the system's fonts when they exist, as the game does.</summary>
    [ModuleInitializer]
    internal static void Install()
    {
        try { SystemFonts.Install(); } catch (Exception) { }
    }
}

/// <summary>
/// One window for the whole test run, on a thread of its own: the GPU context belongs to the
/// thread that made it, and tests may run on any thread.
/// </summary>
internal static class GpuThread
{
    public const int Width = 640, Height = 480;

    static readonly BlockingCollection<Action> s_work = new();
    static Thread? s_thread;
    static string? s_openError;

    static void Start()
    {
        lock (s_work)
        {
            if (s_thread is not null) return;
            var ready = new ManualResetEventSlim();
            s_thread = new Thread(() =>
            {
                if (!RaylibWindow.TryOpen(Width, Height, "Velmora tests", hidden: false, out var error)) s_openError = error;
                ready.Set();
                foreach (var job in s_work.GetConsumingEnumerable()) job();
            }) { IsBackground = true, Name = "gpu" };
            s_thread.Start();
            ready.Wait();
        }
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread with a fresh world on the desktop backend.</summary>
    public static void Run(Action<HeadlessHost, RaylibBackend> body)
    {
        Start();
        if (s_openError is not null) throw new InvalidOperationException(s_openError);
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        s_work.Add(() =>
        {
            try
            {
                var backend = new RaylibBackend(paceFrames: false, hotkeys: false);
                using var host = new HeadlessHost(backend: backend);
                body(host, backend);
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }
}
