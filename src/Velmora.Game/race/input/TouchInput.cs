using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The one place the input controllers read the device's touches from (the mouse is finger 0).</summary>
public static class TouchInput
{
    /// <summary>This frame's touches; the array is reused, so read it and let it go.</summary>
    public static Touch[] GetTouches() => Input.touches;

    public static int GetTouchCount() => Input.touchCount;
}

/// <summary>The race view's rectangle in pixels: the main camera's viewport, else the whole screen.</summary>
internal static class RaceViewport
{
    public static Rect PixelRect()
    {
        var cam = Camera.main;
        if (cam != null)
        {
            var r = cam.pixelRect;
            if (r.width > 0f && r.height > 0f) return r;
        }
        return new Rect(0f, 0f, Math.Max(1, Screen.width), Math.Max(1, Screen.height));
    }
}
