/*
 * Builds tweens for engine objects by handing the Tweens factory the extended object as target, a
 * getter and a setter. Nothing is read at the call: the getter runs when the tween begins, after
 * any delay, and the setter writes each eased value. Rotations to an angle also get a hook that
 * shifts the captured start, while punches and shakes make a VibrateTween that swings about the
 * captured value and ends on it.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Tweens of transforms, rectangles, graphics and groups. The tween's target is the object extended.</summary>
public static class TweenExtensions
{
    // ---- transforms ----

    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 to, float duration)
        => Tweens.Vec3(t, () => t.position, v => t.position = v, to, duration);

    /// <summary>
    /// Reads and writes the position relative to the parent, so the object still follows a parent
    /// that moves meanwhile.
    /// </summary>
    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration)
        => Tweens.Vec3(t, () => t.localPosition, v => t.localPosition = v, to, duration);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration)
        => Tweens.Vec3(t, () => t.localScale, v => t.localScale = v, to, duration);

    /// <summary>
    /// Uses the one number for all three axes, so a non-uniform start scale ends uniform.
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration)
        => TweenScale(t, new Vector3(to), duration);

    /// <summary>World rotation to Euler angles (degrees), interpolated angle by angle along the shortest way.</summary>
    public static ValueTween<Vector3> TweenRotate(this Transform t, Vector3 euler, float duration)
        => ShortestAngles(Tweens.Vec3(t, () => t.eulerAngles, v => t.eulerAngles = v, euler, duration));

    public static ValueTween<Vector3> TweenLocalRotate(this Transform t, Vector3 euler, float duration)
        => ShortestAngles(Tweens.Vec3(t, () => t.localEulerAngles, v => t.localEulerAngles = v, euler, duration));

    static readonly Func<Vector3, Vector3, Vector3> s_nearAngles = static (from, to)
        => new(Near(from.X, to.X), Near(from.Y, to.Y), Near(from.Z, to.Z));

    /// <summary>
    /// Rewrites the start as the equal angle nearest the end. From 350 to 10 the difference is 20,
    /// so the start becomes -10 and the tween turns 20 degrees forward instead of 340 back.
    /// </summary>
    static float Near(float from, float to) => to - Mathf.DeltaAngle(from, to);

    static ValueTween<Vector3> ShortestAngles(ValueTween<Vector3> tw)
    {
        // Capture calls this once the start and end are known, and it moves the start only, so the
        // end stays exactly as asked.
        tw.adjustStart = s_nearAngles;
        return tw;
    }

    /// <summary>
    /// The offset is punch times a sine that shrinks to nothing, making vibrato half swings. With
    /// vibrato 10 and elasticity 1 the first peak, at 5% of the time, is 0.95 of punch. Killing the
    /// tween without completing it leaves the position wherever the swing had it.
    /// </summary>
    public static VibrateTween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Vibrate(t, () => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity, false);

    /// <summary>
    /// The punch is added to the scale, not multiplied: 0.2 on a scale of 1 first peaks near 1.19.
    /// </summary>
    public static VibrateTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Vibrate(t, () => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity, false);

    public static VibrateTween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Vibrate(t, () => Signed(t.localEulerAngles), v => t.localEulerAngles = v, punch, duration, vibrato, elasticity, false);

    /// <summary>
    /// Z strength is zero, so the shake stays in the local XY plane and depth keeps its starting
    /// value.
    /// </summary>
    public static VibrateTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10)
        => TweenShakePosition(t, duration, new Vector3(strength, strength, 0f), vibrato);

    /// <summary>
    /// The random direction changes vibrato times per second, or vibrato times in all when the
    /// duration is under a second: 2 seconds at 10 gives 20 directions, 0.5 seconds gives 10.
    /// </summary>
    public static VibrateTween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10)
        => Tweens.Vibrate(t, () => t.localPosition, v => t.localPosition = v, strength, duration, vibrato, 90f, true);

    /// <summary>
    /// Strength is equal on the axes but each gets its own random factor, so the object is
    /// distorted rather than evenly resized.
    /// </summary>
    public static VibrateTween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10)
        => Tweens.Vibrate(t, () => t.localScale, v => t.localScale = v, new Vector3(strength), duration, vibrato, 90f, true);

    public static VibrateTween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10)
        => Tweens.Vibrate(t, () => Signed(t.localEulerAngles), v => t.localEulerAngles = v, strength, duration, vibrato, 90f, true);

    /// <summary>
    /// Writes each angle as its equal within half a turn of zero, 350 becoming -10, so the swing is
    /// added to a small signed start.
    /// </summary>
    static Vector3 Signed(Vector3 e) => new(Mathf.DeltaAngle(0f, e.X), Mathf.DeltaAngle(0f, e.Y), Mathf.DeltaAngle(0f, e.Z));

    // ---- rectangles ----

    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform r, Vector2 to, float duration)
        => Tweens.Vec2(r, () => r.anchoredPosition, v => r.anchoredPosition = v, to, duration);

    public static ValueTween<Vector2> TweenSizeDelta(this RectTransform r, Vector2 to, float duration)
        => Tweens.Vec2(r, () => r.sizeDelta, v => r.sizeDelta = v, to, duration);

    // ---- colours and alpha ----

    public static ValueTween<Color> TweenColor(this Graphic g, Color to, float duration)
        => Tweens.Colour(g, () => g.color, v => g.color = v, to, duration);

    /// <summary>The graphic's alpha (images, texts, sprites, labels).</summary>
    public static ValueTween<float> TweenFade(this Graphic g, float to, float duration)
        => Tweens.Float(g, () => g.color.a, v => { var c = g.color; c.a = v; g.color = c; }, to, duration);

    /// <summary>
    /// Changes the group's own alpha and leaves the colours of the graphics in it alone.
    /// </summary>
    public static ValueTween<float> TweenFade(this CanvasGroup group, float to, float duration)
        => Tweens.Float(group, () => group.alpha, v => group.alpha = v, to, duration);

    public static ValueTween<float> TweenFade(this UIPanel panel, float to, float duration)
        => Tweens.Float(panel, () => panel.alpha, v => panel.alpha = v, to, duration);

    /// <summary>
    /// Writes the whole colour, alpha included, so a TweenFade running on the same effect competes
    /// with it and the one stepped last sets the alpha.
    /// </summary>
    public static ValueTween<Color> TweenColor(this Shadow effect, Color to, float duration)
        => Tweens.Colour(effect, () => effect.effectColor, v => effect.effectColor = v, to, duration);

    /// <summary>
    /// Reads the colour afresh at each step and replaces only its alpha, so a change made to red,
    /// green or blue during the fade is kept.
    /// </summary>
    public static ValueTween<float> TweenFade(this Shadow effect, float to, float duration)
        => Tweens.Float(effect, () => effect.effectColor.a, v => { var c = effect.effectColor; c.a = v; effect.effectColor = c; }, to, duration);

    // ---- scroll rectangles ----

    public static ValueTween<Vector2> TweenNormalizedPos(this ScrollRect s, Vector2 to, float duration)
        => Tweens.Vec2(s, () => s.normalizedPosition, v => s.normalizedPosition = v, to, duration);
}
