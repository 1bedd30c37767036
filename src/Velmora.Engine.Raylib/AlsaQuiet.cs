using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The sound library reports every device it fails to find on stderr, some thirty lines on a
/// machine without a sound card. While the device opens those reports are dropped: the audio
/// side logs one warning of its own when nothing could be opened.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Runs <paramref name="open"/> with the library's error reports dropped, where the library is there at all.</summary>
    public static void While(Action open)
    {
        bool quiet = false;
        if (OperatingSystem.IsLinux())
        {
            try { quiet = SetHandler(&Drop) == 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { open(); }
        finally
        {
            if (quiet) SetHandler(null);
        }
    }
}
