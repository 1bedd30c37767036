using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The tutorial's spotlight: a dark overlay with a rectangular window on the control being talked
/// about, a double frame round the window, and four touch blockers round it. Either touches pass
/// through the window to the control below, or the window itself is a button.
/// </summary>
public sealed class UI_Focus : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Focus);

    /// <summary>Where the template puts the blockers' objects; the centres are measured from there.</summary>
    public const float BLOCKER_OFFSET = -3000f;

    /// <summary>Touch blockers: left, right, top, bottom of the window.</summary>
    public UIHitBox?[] boxColliders = new UIHitBox?[4];

    /// <summary>Touch area of the window when the window is a button.</summary>
    public UIHitBox? UI_focusButton;

    /// <summary>The overlay panel; its clipping region follows the window.</summary>
    public UIPanel? UI_outsidePanel;

    /// <summary>Inner and outer frame round the window.</summary>
    public UISprite?[] UI_insdieFrames = new UISprite?[2];

    /// <summary>The dark shade drawn over each blocker (look only; it follows the blocker's centre).</summary>
    public UISprite?[] UI_shades = new UISprite?[4];

    /// <summary>
    /// Puts the window on <paramref name="rect"/>. Without <paramref name="passThrough"/> the
    /// rectangle's x and y are its corner of least x and y and the window is a button; with it they
    /// are the window's centre and touches inside reach the controls below.
    /// </summary>
    public void Focus(Rect rect, bool passThrough)
    {
        float xMin = rect.xMin, yMin = rect.yMin, w = rect.width, h = rect.height;
        if (UI_outsidePanel != null)
        {
            UI_outsidePanel.clipOffset = new Vector2(xMin, yMin);
            UI_outsidePanel.baseClipRegion = new Vector4(0f, 0f, w, h);
        }
        SetFrame(0, xMin, yMin, (int)(w - 2f), (int)(h - 2f));
        SetFrame(1, xMin, yMin, (int)(w + 2f), (int)(h + 2f));

        if (passThrough)
        {
            var r = new Rect(rect.x - w / 2f, rect.y - h / 2f, w, h);
            SetBlocker(0, new Vector3(r.xMin + 1500f, 0f, 0f));
            SetBlocker(1, new Vector3(r.xMax + 4500f, 0f, 0f));
            SetBlocker(2, new Vector3(3000f, r.yMax + 1000f, 0f));
            SetBlocker(3, new Vector3(3000f, r.yMin - 1000f, 0f));
            if (UI_focusButton != null) UI_focusButton.enabled = false;
        }
        else
        {
            // Blocker 0 moves out of the way; the window button takes the touches.
            SetBlocker(0, new Vector3(3000f, 0f, 0f));
            if (UI_focusButton != null)
            {
                UI_focusButton.enabled = true;
                UI_focusButton.center = new Vector3(xMin, yMin, 0f);
                UI_focusButton.size = new Vector3(w, h, 0f);
            }
        }
    }

    void SetFrame(int i, float x, float y, int w, int h)
    {
        var frame = i < UI_insdieFrames.Length ? UI_insdieFrames[i] : null;
        if (frame == null) return;
        frame.transform.localPosition = new Vector3(x, y, 0f);
        frame.SetDimensions(w, h);
    }

    void SetBlocker(int i, Vector3 center)
    {
        var box = i < boxColliders.Length ? boxColliders[i] : null;
        if (box == null) return;
        box.center = center;
        var shade = i < UI_shades.Length ? UI_shades[i] : null;
        if (shade != null) shade.transform.localPosition = center;
    }

    /// <summary>Bound to the window button; the tutorial listens to the button itself.</summary>
    public void OnFocusClick() { }

    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    // ---- the template ----

    static readonly Vector3 s_sideBlocker = new(3000f, 6000f, 0f);
    static readonly Vector3 s_capBlocker = new(6000f, 2000f, 0f);

    /// <summary>The spotlight's template: blockers with their shades, the frames and the window button.</summary>
    public static GameObject BuildTemplate() => Build(NewFocusObject());

    static UI_Focus NewFocusObject()
    {
        var go = new GameObject(nameof(UI_Focus));
        go.AddComponent<RectTransform>();
        return go.AddComponent<UI_Focus>();
    }

    /// <summary>Fills a spotlight object (its own template, or one embedded in the tutorial's).</summary>
    internal static GameObject Build(UI_Focus focus)
    {
        var atlas = GameAtlas.Atlas;
        var panel = UIScreenBuilder.Panel(focus, "UI_outsidePanel");
        var dark = new Color(0f, 0f, 0f, 0.6f);
        for (int i = 0; i < 4; i++)
        {
            var blocker = UIScreenBuilder.Child(panel, "Blocker " + i);
            blocker.transform.localPosition = new Vector3(BLOCKER_OFFSET, 0f, 0f);
            var size = i < 2 ? s_sideBlocker : s_capBlocker;
            var box = blocker.AddComponent<UIHitBox>();
            box.size = size;
            var shade = UIScreenBuilder.Sprite(blocker.transform, "Shade", atlas, "White", new Vector2(size.X, size.Y), dark, depth: 0);
            shade.raycastTarget = false;
            focus.boxColliders[i] = box;
            focus.UI_shades[i] = shade;
        }
        var frameColor = UIColors.FromBytes(255, 150, 30);
        for (int i = 0; i < 2; i++)
        {
            var frame = UIScreenBuilder.Sprite(panel, i == 0 ? "Inner Frame" : "Outer Frame", atlas, "Frame Outline", new Vector2(100, 100), frameColor, depth: 2 + i, type: UISprite.Type.Sliced);
            frame.pivot = UIWidget.Pivot.Center;
            frame.raycastTarget = false;
            focus.UI_insdieFrames[i] = frame;
        }
        var window = UIScreenBuilder.Child(panel, "UI_focusButton");
        var windowBox = window.AddComponent<UIHitBox>();
        windowBox.enabled = false;
        window.AddComponent<UIButton>().onClick.AddPersistentListener(focus, nameof(OnFocusClick));
        focus.UI_focusButton = windowBox;
        focus.UI_outsidePanel = panel;
        return UIScreenBuilder.Finish(focus);
    }
}
