using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>GL entry points the window library loaded for itself (it keeps them in its own exported pointers).</summary>
internal static unsafe class GlEntries
{
    static nint s_lib;
    static bool s_tried;

    /// <summary>The entry point behind the library's pointer <paramref name="name"/> (such as "glad_glFlush"), or 0.</summary>
    public static nint Find(string name)
    {
        if (!s_tried)
        {
            s_tried = true;
            if (!NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out s_lib)) s_lib = 0;
        }
        return s_lib != 0 && NativeLibrary.TryGetExport(s_lib, name, out var at) ? *(nint*)at : 0;
    }
}
