using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The runtime binds a native call the first time it is made, and that binding allocates (the
/// library's name, some 40 B a call). A call first made mid-race (the first spark, say) would then
/// allocate in a frame; a worker binds every call of the window library while the window opens.
/// </summary>
internal static class NativeBinding
{
    static int s_started;

    /// <summary>Binds every native call of the window library on a worker, once per process.</summary>
    public static void BindAhead()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        var worker = new Thread(() => Bind(typeof(global::Raylib_cs.Raylib), typeof(Rlgl))) { IsBackground = true, Name = "native binding" };
        worker.Start();
    }

    /// <summary>Binds the native calls declared by <paramref name="types"/>; returns how many were bound.</summary>
    internal static int Bind(params Type[] types)
    {
        int bound = 0;
        foreach (var t in types)
        {
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                // A call this build of the library lacks fails when made, as it would have anyway.
                try { Marshal.Prelink(m); bound++; }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
            }
        }
        return bound;
    }
}
