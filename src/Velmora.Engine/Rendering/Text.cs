using System.Numerics;

namespace Velmora.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A font by family name; the text service resolves it, with a fallback per script.</summary>
public sealed class Font : EngineObject
{
    public Font(string family = "Sans") => name = family;

    public static Font Default { get; } = new("Sans");
}

/// <summary>
/// Measures text. The same metrics serve the window and the headless host, so layouts agree.
/// The desktop backend installs a service over real font files; without one, a simple fixed
/// metric keeps layout working.
/// </summary>
public interface ITextService
{
    /// <summary>Advance width in pixels of one character at a pixel size.</summary>
    float Advance(Font font, int codepoint, float size, FontStyle style = FontStyle.Normal);

    /// <summary>Distance between baselines of two lines at a pixel size.</summary>
    float LineHeight(Font font, float size);

    /// <summary>Height of the font's ascent above the baseline at a pixel size.</summary>
    float Ascent(Font font, float size);
}

public static class TextService
{
    static ITextService s_current = new FixedMetrics();

    public static ITextService Current
    {
        get => s_current;
        set => s_current = value ?? new FixedMetrics();
    }

    /// <summary>Width of a run of text on one line.</summary>
    public static float MeasureWidth(Font font, ReadOnlySpan<char> text, float size, FontStyle style = FontStyle.Normal)
    {
        float w = 0f;
        var svc = s_current;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += svc.Advance(font, cp, size, style);
        }
        return w;
    }

    /// <summary>Fallback metrics: half an em for narrow scripts, a full em for wide ones.</summary>
    sealed class FixedMetrics : ITextService
    {
        public float Advance(Font font, int cp, float size, FontStyle style)
            => cp == '\n' ? 0f : IsWide(cp) ? size : size * 0.55f;

        public float LineHeight(Font font, float size) => size * 1.2f;
        public float Ascent(Font font, float size) => size * 0.8f;

        static bool IsWide(int cp) => cp >= 0x1100 && (cp <= 0x115F || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFF60));
    }
}

/// <summary>One corner of a canvas triangle: screen pixels (origin bottom left), texture coordinate and tint.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;

    public UIVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>
/// What the canvas needs of the GPU, drawn after the 3D cameras in call order. Positions are
/// screen pixels with the origin at the bottom left.
/// </summary>
public interface ICanvasPainter
{
    /// <summary>Triangles (three vertices each) with a texture, or none for plain colour.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices);

    /// <summary>One line of text with its baseline-left corner at <paramref name="origin"/>.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, Color color, FontStyle style = FontStyle.Normal);

    /// <summary>Limits drawing to a screen rectangle; null draws everywhere.</summary>
    void SetClip(Rect? screenRect);
}

/// <summary>A painter that draws nothing (headless).</summary>
public sealed class NullCanvasPainter : ICanvasPainter
{
    public static readonly NullCanvasPainter Instance = new();

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices) { }
    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, Color color, FontStyle style = FontStyle.Normal) { }
    public void SetClip(Rect? screenRect) { }
}
