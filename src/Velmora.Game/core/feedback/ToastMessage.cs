using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>
/// A short message near the bottom of the screen, the desktop's stand-in for the system toast:
/// it shows for two seconds and fades out; a new message replaces the one showing.
/// </summary>
public sealed class ToastMessage : Behaviour
{
    public const float SHORT_SECONDS = 2f;
    const float FADE_SECONDS = 0.3f;

    public CanvasGroup? group;
    public Text? label;

    public void Show(string text)
    {
        if (group == null || label == null) return;
        label.text = text ?? "";
        Tweens.Kill(group);
        group.alpha = 1f;
        gameObject.SetActive(true);
        var go = gameObject;
        group.TweenFade(0f, FADE_SECONDS).SetDelay(SHORT_SECONDS).SetUpdate(true).OnComplete(() =>
        {
            if (go != null) go.SetActive(false);
        });
    }

    /// <summary>The text showing now; empty when hidden.</summary>
    public string shownText => gameObject.activeSelf && label != null ? label.text : "";

    internal static readonly Color Back = new(0.08f, 0.09f, 0.12f, 0.85f);
}
