using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The reference size that touch positions are normalised by (0 to 1 across the screen): the
/// screen size at first use, then the render resolution the graphics settings choose.
/// </summary>
public sealed class ScreenMetrics
{
    static readonly RunLocal<ScreenMetrics> s_instance = new(() => new ScreenMetrics());

    int _width;
    int _height;

    ScreenMetrics()
    {
        _width = Screen.width;
        _height = Screen.height;
    }

    public static int width => s_instance.Value._width;
    public static int height => s_instance.Value._height;

    /// <summary>Stores the reference size; a size below one pixel would divide by zero and is refused.</summary>
    public static void SetReferenceSize(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            Debug.LogWarning($"[ScreenMetrics] ignored reference size {width}x{height}");
            return;
        }
        var m = s_instance.Value;
        m._width = width;
        m._height = height;
    }

    /// <summary>(x ÷ width, y ÷ height): pixels become 0 to 1 (above 1 beyond the reference size).</summary>
    public static Vector2 NormalizeToScreen(float x, float y)
    {
        var m = s_instance.Value;
        return new Vector2(x / m._width, y / m._height);
    }
}
