using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Reads pixels of the picture drawn this frame into a texture.</summary>
public static class ScreenGrabber
{
    /// <summary>Squared RGBA distance within which a pixel counts as the camera's background.</summary>
    public const float KEY_DISTANCE_SQ = 1e-10f;

    /// <summary>
    /// A new texture of the screen rectangle (x, y, width, height; 0 for a side means the screen's).
    /// Without a camera or without <paramref name="key"/> every pixel is opaque; with both, pixels of
    /// the camera's background colour become transparent black and all others opaque. Call it at
    /// the end of a frame.
    /// </summary>
    public static Texture2D GrabScreen(Camera? camera, int x, int y, int width = 0, int height = 0, bool key = false)
    {
        if (width <= 0) width = Screen.width;
        if (height <= 0) height = Screen.height;
        var texture = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { name = "Screen Grab" };
        texture.ReadPixels(new Rect(x, y, texture.width, texture.height), 0, 0);
        KeyPixels(texture.PixelsBuffer, camera, key);
        texture.Apply(true);
        return texture;
    }

    /// <summary>The alpha pass of <see cref="GrabScreen"/> on pixels already read.</summary>
    public static void KeyPixels(Color32[] pixels, Camera? camera, bool key)
    {
        if (camera == null || !key)
        {
            for (int i = 0; i < pixels.Length; i++) pixels[i].a = 255;
            return;
        }
        var bg = camera.backgroundColor;
        var b = new Vector4(bg.r, bg.g, bg.b, bg.a);
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var c = new Vector4(p.r / 255f, p.g / 255f, p.b / 255f, p.a / 255f);
            if (Vector4.DistanceSquared(c, b) <= KEY_DISTANCE_SQ) pixels[i] = new Color32(0, 0, 0, 0);
            else pixels[i].a = 255;
        }
    }

    /// <summary>
    /// Frames an object's renderer in an orthographic camera drawing into the bottom-left
    /// width × height pixels of the screen.
    /// </summary>
    public static void FitCameraToObject(Camera camera, GameObject target, int width, int height)
    {
        if (camera == null || target == null) return;
        camera.rect = new Rect(0f, 0f, width / (float)Screen.width, height / (float)Screen.height);
        camera.orthographic = true;
        var renderer = target.GetComponent<Renderer>();
        if (renderer == null) return;
        var bounds = renderer.bounds;
        var t = camera.transform;
        var forward = t.forward;
        t.position = bounds.center - forward * (bounds.extents.Length() + camera.nearClipPlane + 1f);
        float depth = bounds.extents.Length();
        camera.nearClipPlane = 0.01f;
        camera.farClipPlane = Vector3.Distance(t.position, bounds.center) + depth + 1f;
        camera.orthographicSize = 1.01f * MathF.Max(bounds.extents.Y, bounds.extents.X);
    }
}
