using System.Diagnostics;

namespace Velmora.Game;

/// <summary>The process's memory figures for the performance monitor.</summary>
public static class ProcessMemoryProbe
{
    static Process? s_process;

    static Process Current()
    {
        var p = s_process ??= Process.GetCurrentProcess();
        p.Refresh();
        return p;
    }

    /// <summary>Bytes of address space the process has reserved.</summary>
    public static long GetVirtualMemorySize() => Current().VirtualMemorySize64;

    /// <summary>Bytes the process has committed for itself alone.</summary>
    public static long GetPrivateMemorySize() => Current().PrivateMemorySize64;
}
