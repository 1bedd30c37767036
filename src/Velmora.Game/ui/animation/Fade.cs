using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>The one full-screen fade to and from black, used around scene changes.</summary>
public sealed class Fade : Behaviour
{
    public const float FADE_OUT_SECONDS = 0.3f;
    public const float FADE_IN_SECONDS = 0.5f;

    [NonSerialized] public Image? image;

    public override void OnEnable() => image = gameObject.GetComponent<Image>();

    /// <summary>From clear to black over 0.3 s, then <paramref name="onComplete"/>.</summary>
    public void FadeOut(Action? onComplete)
    {
        var img = Image();
        if (img == null)
        {
            onComplete?.Invoke();
            return;
        }
        Tweens.Kill(img);
        img.color = new Color(0f, 0f, 0f, 0f);
        img.TweenColor(new Color(0f, 0f, 0f, 1f), FADE_OUT_SECONDS).OnComplete(onComplete);
    }

    /// <summary>From black to clear over 0.5 s.</summary>
    public void FadeIn()
    {
        var img = Image();
        if (img == null) return;
        Tweens.Kill(img);
        img.color = new Color(0f, 0f, 0f, 1f);
        img.TweenColor(new Color(0f, 0f, 0f, 0f), FADE_IN_SECONDS);
    }

    Image? Image()
    {
        if (image == null) image = gameObject.GetComponent<Image>();
        return image == null ? null : image;
    }
}
