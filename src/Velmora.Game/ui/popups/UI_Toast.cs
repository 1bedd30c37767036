using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A short text in a dark frame that closes itself after three seconds.</summary>
public sealed class UI_Toast : UI
{
    public const string ASSET = ASSET_PATH + nameof(UI_Toast);

    public const float DEFAULT_AUTO_CLOSE_TIME = 3f;

    public float FRAME_WIDTH_SPACE = 40f;
    public float FRAME_HEIGHT_SPACE = 22f;

    public UISprite? UI_frame;
    public UILabel? UI_contents;

    /// <summary>Shows the text of a key under a parent (none: on top of everything). Returns the toast, or none without a template.</summary>
    public static UI_Toast? Show(Component? parent, string contents)
    {
        var toast = UI.Show<UI_Toast>(parent);
        if (toast == null) return null;
        if (toast.UI_contents != null) toast.UI_contents.text = Localization.Get(contents);
        toast.Invoke(toast.OnBack, DEFAULT_AUTO_CLOSE_TIME);
        return toast;
    }

    public override void Start()
    {
        base.Start();
        if (UI_frame == null || UI_contents == null) return;
        UI_frame.SetDimensions((int)(UI_contents.width + 2f * FRAME_WIDTH_SPACE), (int)(UI_contents.height + 2f * FRAME_HEIGHT_SPACE));
    }

    public void OnBack() => Close();

    /// <summary>The toast's template: a rounded dark frame with a centred label, a little below the middle of the screen.</summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var toast = UIScreenBuilder.NewScreen<UI_Toast>();
        var panel = UIScreenBuilder.Panel(toast, "Panel");
        var frame = UIScreenBuilder.Sprite(panel, "UI_frame", atlas, "Frame", new Vector2(400, 90), new Color(0.04f, 0.05f, 0.1f, 0.88f), new Vector2(0, -300), depth: 0, type: UISprite.Type.Sliced);
        var label = UIScreenBuilder.Label(panel, "UI_contents", "", 38, Color.white, new Vector2(0, -300), depth: 1);
        toast.UI_frame = frame;
        toast.UI_contents = label;
        return UIScreenBuilder.Finish(toast);
    }
}
