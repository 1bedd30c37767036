using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One-line texts cut to their box: what does not fit ends in an ellipsis, so a cut name reads as cut.</summary>
public static class TextFit
{
    public const string ELLIPSIS = "…";

    /// <summary><paramref name="text"/> as it fits <paramref name="width"/> units in the given font, ending in "…" when shortened.</summary>
    public static string Ellipsize(string text, float width, Font font, float size, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || width <= 0f) return text ?? "";
        if (TextService.MeasureWidth(font, text, size, style) <= width) return text;
        float room = width - TextService.MeasureWidth(font, ELLIPSIS, size, style);
        int n = text.Length;
        while (n > 0 && TextService.MeasureWidth(font, text.AsSpan(0, n), size, style) > room) n--;
        // A pair of surrogates is never split.
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n].TrimEnd() + ELLIPSIS;
    }

    /// <summary>Writes <paramref name="text"/> into the text's own box, cut with "…" when too long.</summary>
    public static void SetEllipsized(Text label, string text)
        => label.text = Ellipsize(text, label.rectTransform.rect.width, label.font, label.fontSize, label.fontStyle);
}
