using Raylib_cs;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

public class NativeBindingTests
{
    [Fact]
    public void A_window_library_call_first_made_after_the_binding_allocates_nothing()
    {
        Assert.True(NativeBinding.Bind(typeof(global::Raylib_cs.Raylib), typeof(Rlgl)) > 500);
        // Nothing in the engine makes this call, so this is its first; it only reads the library's state.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = global::Raylib_cs.Raylib.IsCursorOnScreen();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
