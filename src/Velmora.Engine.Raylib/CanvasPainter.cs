/*
 * Turns canvas triangles and text into textured quads in the Rlgl batch. Begin sets the projection
 * and render state, the draw and clip calls follow, and End flushes what is left. The batch is
 * drawn with the state in force when it is flushed, so every change of viewport, matrix or scissor
 * here comes after a flush. Triangles take their texture from the shared GPU resources, glyphs
 * from the painter's own atlas.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>Draws the canvas through the immediate batch: pixels with the origin at the bottom left, in call order.</summary>
internal sealed class CanvasPainter : ICanvasPainter
{
    readonly GpuResources _gpu;
    readonly GlyphAtlas _atlas = new();
    bool _warnedNoFonts;
    int _height;

    public CanvasPainter(GpuResources gpu) => _gpu = gpu;

    public GlyphAtlas Atlas => _atlas;

    /// <summary>Sets up the batch for the canvas over a target of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public void Begin(int w, int h)
    {
        _height = h;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        // Maps 0..w and 0..h to -1..1: at w = 1280, x = 640 gives 0. The offsets stand in the last
        // row, as System.Numerics has them, and the transpose moves them to the last column for
        // Rlgl.
        var ortho = new Matrix4x4(
            2f / w, 0, 0, 0,
            0, 2f / h, 0, 0,
            0, 0, -1f, 0,
            -1f, -1f, 0, 1f);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ortho));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void End()
    {
        // Flushed before the scissor goes off, or the last clipped vertices would be drawn
        // unclipped. Depth test, depth writes and culling stay off afterwards.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetTexture(0);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices)
    {
        // Leftover vertices that make no full triangle are dropped: 8 become 6.
        int n = vertices.Length - vertices.Length % 3;
        if (n == 0) return;
        // Every triangle goes into the batch as a quad with its last corner doubled, so the canvas
        // never changes the batch's draw mode: a change of mode resets the batch's texture, and a
        // new texture starts a draw in quad mode, either of which scrambles what follows.
        BindQuads(_gpu.TextureId(texture));
        for (int i = 0; i < n; i += 3)
        {
            Vertex(vertices[i]);
            Vertex(vertices[i + 1]);
            Vertex(vertices[i + 2]);
            Vertex(vertices[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The first call lets a new texture open its draw before the mode is chosen; the second
    /// restores the texture if Begin changed the mode and reset it.
    /// </summary>
    static void BindQuads(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
    }

    static void Vertex(in UIVertex v)
    {
        // Colour and texture coordinate are current state that the vertex call picks up, so they
        // must come first.
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, Color color, FontStyle style = FontStyle.Normal)
    {
        // Written as a negation so that a NaN size is rejected too.
        if (text.IsEmpty || !(size > 0.5f)) return;
        var svc = SystemTextService.Shared;
        if (svc is null)
        {
            if (!_warnedNoFonts) { _warnedNoFonts = true; Debug.LogWarning("[Text] no system fonts: text is not drawn"); }
            return;
        }
        Color32 c = color;
        int bake = GlyphAtlas.BakeSize(size);
        float pen = origin.X;
        // Whole pixels keep glyphs baked at the drawn size sharp.
        float baseline = MathF.Round(origin.Y);
        pen = MathF.Round(pen);
        // Zero means no quad run is open. Glyphs from one atlas texture share a run, and text with
        // nothing visible opens none.
        uint bound = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair is one code point and uses up two chars; a lone surrogate goes on
            // as its own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            // Taken before the glyph tests, so spaces and empty glyphs still move the pen.
            float advance = svc.Advance(font, cp, size, style);
            if (cp > 0x20)
            {
                var r = svc.Resolve(font, cp, style);
                var g = _atlas.Get(r.Face, r.Codepoint, bake);
                if (!g.empty)
                {
                    if (g.texture != bound)
                    {
                        if (bound != 0) Rlgl.End();
                        BindQuads(g.texture);
                        bound = g.texture;
                    }
                    // Scales baked pixels to drawn ones: with emPerPixel 1/32 and size 24, k is
                    // 0.75 and a glyph 16 wide is drawn 12 wide.
                    float k = size * g.emPerPixel;
                    float x0 = pen + g.offsetX * k, x1 = x0 + g.width * k;
                    // Glyph offsets run downwards while the canvas runs upwards, hence the minus:
                    // baseline 100, top -20, height 24 and k 1 give 120 down to 96.
                    float y0 = baseline - g.top * k, y1 = y0 - g.height * k;
                    Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                    Rlgl.TexCoord2f(g.u0, g.v0); Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(g.u0, g.v1); Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(g.u1, g.v1); Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(g.u1, g.v0); Rlgl.Vertex2f(x1, y0);
                }
            }
            pen += advance;
        }
        if (bound != 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    public void SetClip(Rect? screenRect)
    {
        // What is already batched belongs to the previous clip and must be drawn under it.
        Rlgl.DrawRenderBatchActive();
        if (screenRect is not { } r) { Rlgl.DisableScissorTest(); return; }
        // Rounds outwards so that partly covered pixels stay visible: 10.4 to 20.2 becomes x 10,
        // width 11. An inverted rectangle is held at zero size.
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>
    /// Frees the glyph atlas only; the GPU resources passed in are left alone.
    /// </summary>
    public void Free() => _atlas.Free();
}
