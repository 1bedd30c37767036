using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The canvas pieces the lobby hub and its panels are built from: boxes, images, labels and buttons.</summary>
public static class HubWidgets
{
    public static readonly Color Card = new(0.04f, 0.06f, 0.14f, 0.86f);
    public static readonly Color Accent = UIColors.FromBytes(255, 140, 26);
    public static readonly Color Gold = UIColors.FromBytes(255, 196, 40);
    public static readonly Color Muted = UIColors.FromBytes(150, 160, 185);
    public static readonly Color Warning = UIColors.FromBytes(255, 90, 80);

    /// <summary>A child rectangle anchored at one point of its parent.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = UIScreenBuilder.Child(parent.transform, name);
        var rt = go.GetRectTransform();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A child rectangle placed from its parent's centre.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size)
        => Rect(parent, name, new Vector2(0.5f, 0.5f), position, size);

    public static Image Img(GameObject go, Color color)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, int size, Color color, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Box(parent, name, position, box);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        UILocalize.Follow(t);
        return t;
    }

    /// <summary>A coloured button with a centred label.</summary>
    public static Button Button(GameObject parent, string name, string text, Vector2 position, Vector2 size, Color color, int fontSize = 28)
    {
        var go = Box(parent, name, position, size);
        var image = Img(go, color);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors = KeyColors;
        Label(go, "Label", text, fontSize, Color.white, Vector2.Zero, size);
        return button;
    }

    /// <summary>
    /// Button tints that show which control the keyboard or a gamepad is on: a little dimmed at
    /// rest, full colour when pointed at or selected.
    /// </summary>
    public static ColorBlock KeyColors
    {
        get
        {
            var c = ColorBlock.defaultColorBlock;
            c.normalColor = new Color(0.8f, 0.8f, 0.8f, 1f);
            c.highlightedColor = c.selectedColor = Color.white;
            c.pressedColor = new Color(0.62f, 0.62f, 0.62f, 1f);
            return c;
        }
    }

    /// <summary>
    /// A clipped list that scrolls one way: its entries (children of the returned list's content)
    /// line up in a row or a column with the given spacing and padding, and the content grows with them.
    /// </summary>
    public static ScrollRect ScrollList(GameObject parent, string name, Vector2 position, Vector2 size, bool horizontal, float spacing, int padding)
    {
        var viewport = Box(parent, name, position, size);
        viewport.AddComponent<RectMask2D>();
        // Takes the wheel and drags over the gaps between entries.
        Img(viewport, new Color(0f, 0f, 0f, 0.001f));
        var content = UIScreenBuilder.Child(viewport.transform, "Content").GetRectTransform();
        content.anchorMin = horizontal ? new Vector2(0f, 0f) : new Vector2(0f, 1f);
        content.anchorMax = horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 1f);
        content.pivot = horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        HorizontalOrVerticalLayoutGroup line = horizontal ? content.gameObject.AddComponent<HorizontalLayoutGroup>() : content.gameObject.AddComponent<VerticalLayoutGroup>();
        line.spacing = spacing;
        line.padding = new RectOffset(padding, padding, padding, padding);
        line.childAlignment = horizontal ? TextAnchor.MiddleLeft : TextAnchor.UpperCenter;
        line.childControlWidth = line.childControlHeight = false;
        line.childForceExpandWidth = line.childForceExpandHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        if (horizontal) fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        else fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.viewport = viewport.GetRectTransform();
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return scroll;
    }
}
