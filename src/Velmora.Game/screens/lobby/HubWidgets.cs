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
        return t;
    }

    /// <summary>A coloured button with a centred label.</summary>
    public static Button Button(GameObject parent, string name, string text, Vector2 position, Vector2 size, Color color, int fontSize = 28)
    {
        var go = Box(parent, name, position, size);
        var image = Img(go, color);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        Label(go, "Label", text, fontSize, Color.white, Vector2.Zero, size);
        return button;
    }
}
