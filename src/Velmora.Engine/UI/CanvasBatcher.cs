/*
 * Gathers UI vertices and passes them to an ICanvasPainter in draw order with few calls. Begin
 * sets the painter and resets the counters, a change of clip or texture flushes the pending run,
 * and End sends the rest. Drawing calls belong between Begin and End, since the painter is null
 * outside them.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Joins consecutive triangles of one texture and clip into one painter call.</summary>
internal sealed class CanvasBatcher
{
    ICanvasPainter? _painter;
    UIVertex[] _buffer = new UIVertex[4096];
    int _count;
    Texture? _texture;
    Rect? _clip;
    /// <summary>
    /// Tells "nothing sent yet" from "null sent", so the first SetClip after Begin reaches the
    /// painter even when it is null.
    /// </summary>
    bool _clipSent;

    public int drawCalls, textCalls, vertices;

    public void Begin(ICanvasPainter painter)
    {
        _painter = painter;
        _count = 0;
        _texture = null;
        _clip = null;
        _clipSent = false;
        drawCalls = textCalls = vertices = 0;
    }

    public void SetClip(Rect? clip)
    {
        if (_clipSent && Nullable.Equals(clip, _clip)) return;
        Flush();
        _clip = clip;
        _clipSent = true;
        _painter!.SetClip(clip);
    }

    public void AddTriangles(Texture? texture, ReadOnlySpan<UIVertex> verts)
    {
        if (verts.Length == 0) return;
        if (!ReferenceEquals(texture, _texture)) Flush();
        _texture = texture;
        // A full buffer is flushed, not grown; only a single batch longer than the whole buffer
        // resizes it.
        if (_count + verts.Length > _buffer.Length)
        {
            Flush();
            if (verts.Length > _buffer.Length) Array.Resize(ref _buffer, verts.Length);
        }
        verts.CopyTo(_buffer.AsSpan(_count));
        _count += verts.Length;
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, Color color, FontStyle style)
    {
        // Pending triangles go out first, so the text lands on top of them.
        Flush();
        textCalls++;
        _painter!.DrawText(font, text, origin, size, color, style);
    }

    public void Flush()
    {
        if (_count == 0) return;
        drawCalls++;
        vertices += _count;
        _painter!.DrawTriangles(_texture, _buffer.AsSpan(0, _count));
        _count = 0;
    }

    public void End()
    {
        Flush();
        if (_clipSent && _clip is not null) _painter!.SetClip(null);
        _painter = null;
    }
}
