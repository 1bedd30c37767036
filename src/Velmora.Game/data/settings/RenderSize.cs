namespace Velmora.Game;

/// <summary>
/// The size the cameras and the canvas are drawn at, as the graphics settings chose it. The backend
/// draws the game at this size and scales the picture to the window; it never changes the player's
/// window or display mode. Unset (0 × 0) means "draw at the window's size". Each world starts unset.
/// </summary>
public static class RenderSize
{
    static readonly RunLocal<(int w, int h)> s_size = new();

    public static int width => s_size.Value.w;

    public static int height => s_size.Value.h;

    /// <summary>True once the settings chose a size.</summary>
    public static bool isSet => s_size.Value.w > 0;

    /// <summary>Hands the size to the engine. Sizes below one pixel or above the engine's largest are refused.</summary>
    public static void Set(int width, int height)
    {
        const int max = Velmora.Engine.Screen.MaxRenderSize;
        if (width < 1 || height < 1 || width > max || height > max)
        {
            Velmora.Engine.Debug.LogWarning("[RenderSize] ignored render size " + width + "x" + height);
            return;
        }
        s_size.Value = (width, height);
        Velmora.Engine.Screen.SetRenderSize(width, height);
    }

    /// <summary>Back to the window's size.</summary>
    public static void Clear()
    {
        s_size.Value = default;
        Velmora.Engine.Screen.ClearRenderSize();
    }
}
