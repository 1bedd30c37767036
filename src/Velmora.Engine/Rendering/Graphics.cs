using System.Numerics;

namespace Velmora.Engine;

/// <summary>Immediate drawing and picture copies.</summary>
public static class Graphics
{
    /// <summary>Draws a line in world space in the next picture (every camera that sees it).</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color) => RenderWorld.Current.AddLine(start, end, color);

    /// <summary>Draws a polyline through the points in the next picture.</summary>
    public static void DrawLines(ReadOnlySpan<Vector3> points, Color color)
    {
        var w = RenderWorld.Current;
        Color32 c = color;
        for (int i = 0; i + 1 < points.Length; i++) w.AddLine(points[i], points[i + 1], c);
    }

    /// <summary>Copies a texture into a render texture (none: the current camera's target), through a material when given.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        if (source is null || !source) return;
        RenderWorld.Current.device.Blit(source, destination, material, pass);
    }

    public static void Blit(Texture source, RenderTexture? destination, int pass) => Blit(source, destination, null, pass);
}

/// <summary>Pictures of the screen.</summary>
public static class ScreenCapture
{
    /// <summary>Saves the picture of this frame, when it is done, as a PNG file.</summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        RenderWorld.Current.device.CaptureScreenshot(path);
    }

    /// <summary>
    /// Copies a rectangle (pixels, origin bottom left) of the picture drawn so far this frame into
    /// a texture at (destX, destY); call it after drawing, from an end-of-frame routine. False with
    /// no window (the texture keeps its pixels).
    /// </summary>
    public static bool ReadScreenPixels(Texture2D into, Rect source, int destX = 0, int destY = 0)
    {
        ArgumentNullException.ThrowIfNull(into);
        int x = (int)source.x, y = (int)source.y, w = (int)source.width, h = (int)source.height;
        if (w <= 0 || h <= 0) return false;
        return RenderWorld.Current.device.ReadScreenPixels(into, x, y, w, h, destX, destY);
    }
}
