using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A busy indicator: a spinner that closes itself after a given time, or when its holder closes it.</summary>
public sealed class UI_Wait : UI
{
    public const string ASSET = ASSET_PATH + nameof(UI_Wait);

    /// <summary>The spinner, shown from the first frame on.</summary>
    public GameObject? UI_androidProgressbar;

    /// <summary>Shows the indicator under a parent (none: on top); closes itself after <paramref name="autoCloseTime"/> seconds when above 0.</summary>
    public static UI_Wait? Show(Component? parent, float autoCloseTime)
    {
        var wait = UI.Show<UI_Wait>(parent);
        if (wait == null) return null;
        if (autoCloseTime > 0f) wait.Invoke(wait.OnBack, autoCloseTime);
        return wait;
    }

    public override void Start()
    {
        base.Start();
        if (UI_androidProgressbar != null) UI_androidProgressbar.SetActive(true);
    }

    public void OnBack() => Close();

    /// <summary>The indicator's template: a faint shade that swallows touches and a turning ring.</summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var wait = UIScreenBuilder.NewScreen<UI_Wait>();
        var panel = UIScreenBuilder.Panel(wait, "Panel");
        var shade = UIScreenBuilder.Sprite(panel, "Shade", atlas, "White", new Vector2(6000, 3000), new Color(0f, 0f, 0f, 0.35f), depth: 0);
        shade.gameObject.AddComponent<UIHitBox>().size = new Vector3(6000f, 3000f, 0f);

        var spinner = UIScreenBuilder.Group(panel, "UI_androidProgressbar");
        var ring = UIScreenBuilder.Sprite(spinner.transform, "Ring", atlas, "Circle", new Vector2(96, 96), new Color(1f, 1f, 1f, 0.18f), depth: 1);
        var arc = UIScreenBuilder.Sprite(ring, "Arc", atlas, "Circle", new Vector2(96, 96), UIColors.FromBytes(255, 150, 30), depth: 2, type: UISprite.Type.Filled);
        arc.fillDirection = UISprite.FillDirection.Radial360;
        arc.fillAmount = 0.28f;
        var turn = arc.gameObject.AddComponent<TweenRotation>();
        turn.from = Vector3.Zero;
        turn.to = new Vector3(0f, 0f, -360f);
        turn.duration = 1f;
        turn.style = UITweener.Style.Loop;
        UIScreenBuilder.Sprite(ring, "Hole", atlas, "Circle", new Vector2(72, 72), new Color(0.05f, 0.07f, 0.13f, 1f), depth: 3);
        spinner.SetActive(false);

        wait.UI_androidProgressbar = spinner;
        return UIScreenBuilder.Finish(wait);
    }
}
