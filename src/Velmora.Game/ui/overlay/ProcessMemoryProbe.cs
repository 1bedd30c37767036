using System.Diagnostics;

namespace Velmora.Game;

/// <summary>The process's virtual and private memory sizes in bytes; 0 where the platform does not tell.</summary>
public static class ProcessMemoryProbe
{
    static Process? s_process;

    static Process? Current()
    {
        try
        {
            var p = s_process ??= Process.GetCurrentProcess();
            p.Refresh();
            return p;
        }
        catch (Exception) { return null; }
    }

    public static long GetVirtualMemorySize()
    {
        try { return Current()?.VirtualMemorySize64 ?? 0L; }
        catch (Exception) { return 0L; }
    }

    public static long GetPrivateMemorySize()
    {
        try { return Current()?.PrivateMemorySize64 ?? 0L; }
        catch (Exception) { return 0L; }
    }
}
