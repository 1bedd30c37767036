using Velmora.Engine;

namespace Velmora.Game.Tests;

/// <summary>The window at another size for one test; the usual 1280 x 720 again when disposed (the size outlives a world).</summary>
public readonly struct WindowSize : IDisposable
{
    public WindowSize(int width, int height) => Screen.SetSize(width, height);

    public void Dispose() => Screen.SetSize(1280, 720);
}
