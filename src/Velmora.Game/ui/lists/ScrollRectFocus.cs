using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Scrolls a canvas scroll rectangle so that an item (or a point of its content) stands in the
/// middle of the visible area, at once or with a quadratic ease-out over 1 / speed seconds of real
/// time. The visible area is the rectangle of the content's parent. Axes that do not scroll, or
/// whose content is not larger than the visible area, keep their position.
/// </summary>
public static class ScrollRectFocus
{
    /// <summary>The normalized position that centres a content point (content units from its lower-left corner, before its scale).</summary>
    public static Vector2 NormalizedPositionFor(ScrollRect scrollView, Vector2 point)
    {
        var content = scrollView.content;
        var result = scrollView.normalizedPosition;
        if (content == null || content.parentRect is not { } viewRect) return result;
        var c = content.rect.size;
        var v = viewRect.rect.size;
        var s = content.transform.localScale;

        if (scrollView.horizontal && v.X < c.X * s.X)
            result.X = Mathf.Clamp01((point.X * s.X - 0.5f * v.X) / (c.X * s.X - v.X));
        if (c.Y * s.Y > v.Y && scrollView.vertical)
            result.Y = Mathf.Clamp01((point.Y * s.Y - 0.5f * v.Y) / (c.Y * s.Y - v.Y));
        return result;
    }

    /// <summary>The normalized position that centres an item's rectangle.</summary>
    public static Vector2 NormalizedPositionFor(ScrollRect scrollView, RectTransform item)
    {
        var content = scrollView.content;
        if (content == null) return scrollView.normalizedPosition;
        var world = item.transform.TransformPoint(new Vector3(item.rect.center, 0f));
        var local = content.transform.InverseTransformPoint(world);
        var c = content.rect.size;
        var pivot = content.pivot;
        return NormalizedPositionFor(scrollView, new Vector2(local.X + c.X * pivot.X, local.Y + c.Y * pivot.Y));
    }

    public static void FocusOnItem(ScrollRect scrollView, RectTransform item)
        => scrollView.normalizedPosition = NormalizedPositionFor(scrollView, item);

    public static void FocusOnPoint(ScrollRect scrollView, Vector2 point)
        => scrollView.normalizedPosition = NormalizedPositionFor(scrollView, point);

    /// <summary>Eases the normalized position to a target over 1 / speed seconds of real time (runs during a pause).</summary>
    public static IEnumerator LerpToScrollPosition(ScrollRect scrollView, Vector2 targetNormalizedPos, float speed)
    {
        // A speed that never gets anywhere would leave the caller waiting forever: jump instead.
        if (!(speed > 0f) || float.IsPositiveInfinity(speed))
        {
            scrollView.normalizedPosition = targetNormalizedPos;
            yield break;
        }
        var initialNormalizedPos = scrollView.normalizedPosition;
        float t = 0f;
        scrollView.normalizedPosition = Ease(initialNormalizedPos, targetNormalizedPos, t);
        yield return null;
        while (true)
        {
            if (scrollView == null) yield break;
            t += speed * Time.unscaledDeltaTime;
            if (t >= 1f)
            {
                scrollView.normalizedPosition = targetNormalizedPos;
                yield break;
            }
            scrollView.normalizedPosition = Ease(initialNormalizedPos, targetNormalizedPos, t);
            yield return null;
        }
    }

    public static IEnumerator FocusOnItemSmooth(ScrollRect scrollView, RectTransform item, float speed)
    {
        yield return LerpToScrollPosition(scrollView, NormalizedPositionFor(scrollView, item), speed);
    }

    public static IEnumerator FocusOnPointSmooth(ScrollRect scrollView, Vector2 point, float speed)
    {
        yield return LerpToScrollPosition(scrollView, NormalizedPositionFor(scrollView, point), speed);
    }

    /// <summary>Quadratic ease-out from a to b.</summary>
    static Vector2 Ease(Vector2 a, Vector2 b, float t)
    {
        float k = 1f - (1f - t) * (1f - t);
        return a + (b - a) * k;
    }
}
