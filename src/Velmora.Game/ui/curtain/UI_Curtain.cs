using System.Collections;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>
/// A full-screen sheet whose opacity fades in or out on the game's clock: black before a scene
/// change, and from black as a race scene appears. It never closes itself; closing it stops its
/// fade. Every fade reports (curtain, progress 0 … 1, completed), completed true exactly once.
/// </summary>
public sealed class UI_Curtain : UI
{
    public delegate void ProcessCallback(UI_Curtain curtain, float progress, bool completed);

    /// <summary>The sheet covering the screen.</summary>
    public UISprite? UI_curtain;

    /// <summary>The sheet's opacity; setting it keeps the colour.</summary>
    public float value
    {
        get => UI_curtain != null ? UI_curtain.alpha : 0f;
        set
        {
            if (UI_curtain != null) UI_curtain.alpha = value;
        }
    }

    /// <summary>The sheet's colour; setting it keeps the opacity.</summary>
    public Color color
    {
        get => UI_curtain != null ? UI_curtain.color : UIColors.CLEAR;
        set
        {
            if (UI_curtain != null) UI_curtain.color = value.WithAlpha(UI_curtain.alpha);
        }
    }

    // ---- showing ----

    /// <summary>A new curtain (top-level without a parent) in the colour's red, green and blue at opacity <paramref name="alpha"/>.</summary>
    public static UI_Curtain? Show(Component? parent, float alpha, Color color)
    {
        var curtain = Show<UI_Curtain>(parent);
        if (curtain == null) return null;
        if (curtain.UI_curtain != null) curtain.UI_curtain.color = color.WithAlpha(alpha);
        return curtain;
    }

    /// <summary>An opaque black curtain, ready to fade out.</summary>
    public static UI_Curtain? Show_1(Component? parent) => Show(parent, 1f, UIColors.BLACK);

    /// <summary>A transparent black curtain, ready to fade in.</summary>
    public static UI_Curtain? Show_0(Component? parent) => Show(parent, 0f, UIColors.BLACK);

    // ---- fades started on the curtain ----

    public Coroutine Fade_01(float time, float completeTime, ProcessCallback? onProcess)
        => StartCoroutine(Fade_01_Process(time, completeTime, onProcess));

    public Coroutine Fade_10(float time, float completeTime, ProcessCallback? onProcess)
        => StartCoroutine(Fade_10_Process(time, completeTime, onProcess));

    public Coroutine Fade_101(float removeTime, float removeCompleteTime, ProcessCallback? onRemove, float visibleTime, float visibleCompleteTime, ProcessCallback? onVisible)
        => StartCoroutine(Fade_101_Process(removeTime, removeCompleteTime, onRemove, visibleTime, visibleCompleteTime, onVisible));

    public Coroutine Fade_010(float visibleTime, float visibleCompleteTime, ProcessCallback? onVisible, float removeTime, float removeCompleteTime, ProcessCallback? onRemove)
        => StartCoroutine(Fade_010_Process(visibleTime, visibleCompleteTime, onVisible, removeTime, removeCompleteTime, onRemove));

    // ---- the fades as routines a caller runs itself ----

    /// <summary>Opacity 0 → 1 over <paramref name="time"/>; reports the opacity, then completed <paramref name="completeTime"/> seconds after it reached 1.</summary>
    public IEnumerator Fade_01_Process(float time, float completeTime, ProcessCallback? onProcess)
    {
        float opacity = 0f;
        value = opacity;
        onProcess?.Invoke(this, 0f, false);
        while (true)
        {
            opacity += Step(time);
            if (opacity >= 1f)
            {
                value = 1f;
                onProcess?.Invoke(this, 1f, false);
                if (completeTime > 0f)
                {
                    yield return Yielder.WaitSeconds(completeTime);
                    if (Stopped) yield break;
                }
                onProcess?.Invoke(this, value, true);
                yield break;
            }
            value = opacity;
            onProcess?.Invoke(this, opacity, false);
            yield return null;
            if (Stopped) yield break;
        }
    }

    /// <summary>Opacity 1 → 0 over <paramref name="time"/>; reports how far it has come, then completed <paramref name="completeTime"/> seconds after it reached 0.</summary>
    public IEnumerator Fade_10_Process(float time, float completeTime, ProcessCallback? onProcess)
    {
        float progress = 0f, opacity = 1f;
        value = opacity;
        onProcess?.Invoke(this, 0f, false);
        while (true)
        {
            float step = Step(time);
            progress += step;
            opacity -= step;
            if (opacity <= 0f)
            {
                value = 0f;
                onProcess?.Invoke(this, 1f, false);
                if (completeTime > 0f)
                {
                    yield return Yielder.WaitSeconds(completeTime);
                    if (Stopped) yield break;
                }
                onProcess?.Invoke(this, 1f, true);
                yield break;
            }
            value = opacity;
            onProcess?.Invoke(this, progress, false);
            yield return null;
            if (Stopped) yield break;
        }
    }

    /// <summary>Fade out, then in, each to its end (its complete time included).</summary>
    public IEnumerator Fade_101_Process(float removeTime, float removeCompleteTime, ProcessCallback? onRemove, float visibleTime, float visibleCompleteTime, ProcessCallback? onVisible)
    {
        yield return Fade_10_Process(removeTime, removeCompleteTime, onRemove);
        if (Stopped) yield break;
        yield return Fade_01_Process(visibleTime, visibleCompleteTime, onVisible);
    }

    /// <summary>Fade in, then out, each to its end (its complete time included).</summary>
    public IEnumerator Fade_010_Process(float visibleTime, float visibleCompleteTime, ProcessCallback? onVisible, float removeTime, float removeCompleteTime, ProcessCallback? onRemove)
    {
        yield return Fade_01_Process(visibleTime, visibleCompleteTime, onVisible);
        if (Stopped) yield break;
        yield return Fade_10_Process(removeTime, removeCompleteTime, onRemove);
    }

    // A routine run by another object outlives the curtain: it ends when the curtain is closed or gone.
    bool Stopped => this == null || isClose;

    // Opacity gained this frame; a fade of no length (or NaN) ends at once instead of dividing by zero.
    static float Step(float time) => time > 0f ? CTime.instance.deltaTime / time : 1f;

    // ---- template ----

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_Curtain>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        screen.UI_curtain = UIScreenBuilder.StretchedSprite(panel, "UI_curtain", GameAtlas.Atlas, "White", UIColors.CLEAR);
        return UIScreenBuilder.Finish(screen);
    }
}
