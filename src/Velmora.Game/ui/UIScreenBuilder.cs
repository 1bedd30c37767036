using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Building blocks for screen templates made in code: the UI roots (overlay canvases that draw
/// whatever the cameras do), screen objects that cover their root, panels, sprites and labels.
/// Screens are laid out for a 1920 × 1080 canvas; a window of another shape widens or heightens
/// the canvas so that area always fits (a 16:9 window gets exactly 1920 × 1080).
/// </summary>
public static class UIScreenBuilder
{
    /// <summary>The canvas area the screens are laid out in; the roots never show less of it.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>A UI root: an overlay canvas (independent of every camera) at least 1920 × 1080 units.</summary>
    public static GameObject NewRoot(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        // Fitting the height alone left a 4:3 or 16:10 window narrower than 1920 units, and screens
        // laid out for that width ran off its sides; the smaller of the two scales keeps all of it.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return go;
    }

    /// <summary>The object of a screen template: named after its class, covering its parent, carrying T.</summary>
    public static T NewScreen<T>() where T : UI, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<T>();
    }

    /// <summary>A draw layer covering its parent; the stack gives it its depth.</summary>
    public static UIPanel Panel(Component parent, string name)
    {
        var go = Child(parent, name);
        go.GetRectTransform().Stretch();
        return go.AddComponent<UIPanel>();
    }

    /// <summary>A plain object covering its parent (groups widgets so they move or hide together).</summary>
    public static GameObject Group(Component parent, string name)
    {
        var go = Child(parent, name);
        go.GetRectTransform().Stretch();
        return go;
    }

    /// <summary>A sprite of an atlas, <paramref name="size"/> units, its centre at <paramref name="position"/> from the parent's centre.</summary>
    public static UISprite Sprite(Component parent, string name, UIAtlas atlas, string spriteName, Vector2 size, Color color, Vector2 position = default, int depth = 0, UISprite.Type type = UISprite.Type.Simple)
    {
        var s = Child(parent, name).AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = spriteName;
        s.type = type;
        s.color = color;
        s.depth = depth;
        s.SetDimensions((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
        s.rectTransform.anchoredPosition = position;
        return s;
    }

    /// <summary>A sprite stretched over its parent, with insets (left, bottom, right, top).</summary>
    public static UISprite StretchedSprite(Component parent, string name, UIAtlas atlas, string spriteName, Color color, int depth = 0, Vector4 insets = default, UISprite.Type type = UISprite.Type.Simple)
    {
        var s = Child(parent, name).AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = spriteName;
        s.type = type;
        s.color = color;
        s.depth = depth;
        var rt = s.rectTransform;
        rt.Stretch();
        rt.offsetMin = new Vector2(insets.X, insets.Y);
        rt.offsetMax = new Vector2(-insets.Z, -insets.W);
        return s;
    }

    /// <summary>A label that sizes itself to its text, centred on <paramref name="position"/>.</summary>
    public static UILabel Label(Component parent, string name, string text, int fontSize, Color color, Vector2 position = default, int depth = 1, FontStyle style = FontStyle.Normal)
    {
        var l = Child(parent, name).AddComponent<UILabel>();
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        l.alignment = UILabel.Alignment.Center;
        l.fontSize = fontSize;
        l.fontStyle = style;
        l.color = color;
        l.depth = depth;
        l.text = text;
        l.rectTransform.anchoredPosition = position;
        UILocalize.Follow(l);
        return l;
    }

    /// <summary>Keeps a label inside a box of <paramref name="width"/> × <paramref name="height"/>: it shrinks rather than spill.</summary>
    public static UILabel Fit(UILabel label, int width, int height, int lines = 1)
    {
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.multiLine = lines > 1;
        label.maxLineCount = lines;
        label.SetDimensions(width, height);
        return label;
    }

    /// <summary>Pins a widget's anchor to a point of its parent (0 … 1 on each axis); its position is then measured from there.</summary>
    public static T Anchor<T>(T widget, Vector2 anchor, Vector2 position) where T : Component
    {
        var rt = widget.GetRectTransform();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        return widget;
    }

    /// <summary>A blue canvas button of <paramref name="width"/> × 90 units whose click calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static GameObject CanvasButton(RectTransform parent, string name, string label, Vector2 position, float width, Component target, string method)
    {
        var go = Child(parent, name);
        var rt = go.GetRectTransform();
        rt.sizeDelta = new Vector2(width, 90f);
        rt.anchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.color = UIColors.FromBytes(60, 120, 220);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistentListener(target, method);
        var text = Child(rt, "Label").AddComponent<Text>();
        text.text = label;
        text.fontSize = 34;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        return go;
    }

    /// <summary>A new child object with a rectangle.</summary>
    public static GameObject Child(Component parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>Ends a template: the screen learns its panels.</summary>
    public static GameObject Finish(UI screen)
    {
        screen.CollectPanels();
        return screen.gameObject;
    }
}
