using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>Where a picture of the render size sits in the window, and how window points map back into it.</summary>
internal static class RenderFit
{
    /// <summary>
    /// The largest rectangle of the render size's aspect that fits the window, centred, in whole
    /// pixels with the origin at the bottom left. An odd pixel left over goes to the top or right bar.
    /// </summary>
    public static (int x, int y, int width, int height) Letterbox(int windowW, int windowH, int renderW, int renderH)
    {
        if (windowW <= 0 || windowH <= 0) return (0, 0, 0, 0);
        if (renderW <= 0 || renderH <= 0) return (0, 0, windowW, windowH);
        // Compare the aspects in integers: the window is wider when windowW/windowH > renderW/renderH.
        long wide = (long)windowW * renderH, tall = (long)windowH * renderW;
        int w, h;
        if (wide >= tall)
        {
            h = windowH;
            w = (int)((tall + renderH / 2) / renderH);
        }
        else
        {
            w = windowW;
            h = (int)((wide + renderW / 2) / renderW);
        }
        w = Math.Clamp(w, 1, windowW);
        h = Math.Clamp(h, 1, windowH);
        return ((windowW - w) / 2, (windowH - h) / 2, w, h);
    }

    /// <summary>
    /// A window point (top-left origin, window units) to the render picture's pixels (bottom-left
    /// origin). Points on the bars land outside 0..render size, so they hit nothing.
    /// </summary>
    public static Vector2 WindowToRender(Vector2 window, int windowW, int windowH, int renderW, int renderH)
    {
        var (x, y, w, h) = Letterbox(windowW, windowH, renderW, renderH);
        if (w <= 0 || h <= 0) return new Vector2(window.X, renderH - window.Y);
        return new Vector2((window.X - x) * renderW / w, (windowH - window.Y - y) * renderH / h);
    }

    /// <summary>A movement in window units to render pixels (y up).</summary>
    public static Vector2 WindowDeltaToRender(Vector2 delta, int windowW, int windowH, int renderW, int renderH)
    {
        var (_, _, w, h) = Letterbox(windowW, windowH, renderW, renderH);
        if (w <= 0 || h <= 0) return new Vector2(delta.X, -delta.Y);
        return new Vector2(delta.X * renderW / w, -delta.Y * renderH / h);
    }
}

/// <summary>
/// The picture at the game's render size: while one is set (and differs from the window's) every
/// camera and the canvas draw into this target, which is then drawn into the window, letterboxed.
/// The target is made when the size changes and kept between frames.
/// </summary>
internal sealed unsafe class RenderSizePass
{
    const int TexMag = 0x2800, TexMin = 0x2801, WrapS = 0x2802, WrapT = 0x2803;
    const int Nearest = 0x2600, Linear = 0x2601, ClampEdge = 0x812F;
    const uint ReadFramebuffer = 0x8CA8;

    static readonly Matrix4x4 s_unitOrtho = Matrix4x4.Transpose(new Matrix4x4(2, 0, 0, 0, 0, 2, 0, 0, 0, 0, -1, 0, -1, -1, 0, 1));

    RenderTexture2D _rt;
    int _filter = -1;

    /// <summary>True when this frame draws into the target.</summary>
    public bool Active { get; private set; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The target's frame buffer while active; 0 (the window) otherwise.</summary>
    public uint Fbo => Active ? _rt.Id : 0;

    /// <summary>
    /// Decides for this frame from the engine's render size and the window's frame buffer size;
    /// true when the game draws into the target. A target that cannot be made drops the render
    /// size (logged), so the game keeps drawing at the window's size.
    /// </summary>
    public bool Prepare(int windowW, int windowH)
    {
        Active = false;
        if (!Screen.renderSizeOverride)
        {
            Free();
            return false;
        }
        int w = Screen.width, h = Screen.height;
        // The same size as the window: drawing there directly gives the same picture.
        if (w == windowW && h == windowH) return false;
        if (_rt.Id == 0 || w != Width || h != Height)
        {
            Free();
            _rt = RL.LoadRenderTexture(w, h);
            if (_rt.Id == 0 || _rt.Texture.Id == 0 || !Rlgl.FramebufferComplete(_rt.Id))
            {
                Free();
                Debug.LogError($"[Render] cannot draw at the render size {w}x{h}: drawing at the window's size");
                Screen.ClearRenderSize();
                return false;
            }
            Width = w;
            Height = h;
            _filter = -1;
        }
        Active = true;
        return true;
    }

    /// <summary>Binds the target (or the window when inactive) for drawing.</summary>
    public void Bind()
    {
        Rlgl.DrawRenderBatchActive();
        if (Active) Rlgl.EnableFramebuffer(_rt.Id); else Rlgl.DisableFramebuffer();
    }

    /// <summary>Draws the target into the window, centred with black bars, and leaves the window bound.</summary>
    public void Present(int windowW, int windowH)
    {
        if (!Active) return;
        var (x, y, w, h) = RenderFit.Letterbox(windowW, windowH, Width, Height);
        // Scaled pictures are smoothed; one shown pixel for pixel stays sharp.
        int filter = w == Width && h == Height ? Nearest : Linear;
        uint tex = _rt.Texture.Id;
        if (filter != _filter)
        {
            Rlgl.TextureParameters(tex, TexMin, filter);
            Rlgl.TextureParameters(tex, TexMag, filter);
            Rlgl.TextureParameters(tex, WrapS, ClampEdge);
            Rlgl.TextureParameters(tex, WrapT, ClampEdge);
            _filter = filter;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, windowW, windowH);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        if (w > 0 && h > 0)
        {
            Rlgl.Viewport(x, y, w, h);
            Rlgl.SetMatrixProjection(s_unitOrtho);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            // The picture's alpha is whatever blending left in it: copy the colour as it is.
            Rlgl.DisableColorBlend();
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 0);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 1);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.Viewport(0, 0, windowW, windowH);
        }
    }

    /// <summary>
    /// The target's pixels, rows top to bottom, opaque (free with <c>MemFree</c>); null when
    /// inactive. Only the read binding is touched, so drawing carries on where it was.
    /// </summary>
    public byte* ReadPixels()
    {
        if (!Active) return null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _rt.Id);
        byte* px = Rlgl.ReadScreenPixels(Width, Height);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        return px;
    }

    public void Free()
    {
        Active = false;
        if (_rt.Id != 0 && RaylibWindow.IsOpen) RL.UnloadRenderTexture(_rt);
        _rt = default;
        Width = Height = 0;
        _filter = -1;
    }
}
