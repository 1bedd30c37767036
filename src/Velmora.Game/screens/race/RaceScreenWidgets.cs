using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Small builders the race screens' templates share: anchored texts, sprites, images and buttons.</summary>
internal static class RaceScreenWidgets
{
    public static readonly Color Dark = new(0.05f, 0.06f, 0.09f, 0.72f);
    public static readonly Color Accent = UIColors.FromBytes(255, 140, 26);
    public static readonly Color Pale = UIColors.FromBytes(220, 228, 245);

    public static UIAtlas Atlas => GameAtlas.Atlas;

    /// <summary>A canvas text anchored at a point of its parent.</summary>
    public static Text Text(Component parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = UIScreenBuilder.Child(parent, name).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.alignment = align;
        t.color = color;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        var rt = t.rectTransform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = box;
        rt.anchoredPosition = position;
        UILocalize.Follow(t);
        return t;
    }

    /// <summary>A sprite of the game's atlas anchored at a point of its parent (drawn in hierarchy order).</summary>
    public static UISprite Sprite(Component parent, string name, string sprite, Vector2 size, Color color, Vector2 anchor, Vector2 position, UISprite.Type type = UISprite.Type.Simple)
    {
        var s = UIScreenBuilder.Sprite(parent, name, Atlas, sprite, size, color, default, 0, type);
        UIScreenBuilder.Anchor(s, anchor, position);
        s.raycastTarget = false;
        return s;
    }

    /// <summary>A canvas image of the game's atlas.</summary>
    public static Image Image(Component parent, string name, string sprite, Vector2 size, Color color, Vector2 anchor, Vector2 position)
    {
        var img = UIScreenBuilder.Child(parent, name).AddComponent<Image>();
        img.sprite = Atlas.GetSprite(sprite);
        img.color = color;
        img.raycastTarget = false;
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return img;
    }

    /// <summary>A plain rectangle anchored at a point (a pivot for needles, a holder).</summary>
    public static RectTransform Holder(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UIScreenBuilder.Child(parent, name).GetRectTransform();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rounded canvas button (keys and a gamepad can select it) of <paramref name="width"/> × 90 units in <paramref name="color"/>.</summary>
    public static GameObject CanvasButton(RectTransform parent, string name, string caption, Vector2 position, float width, Color color, Component target, string method)
    {
        var go = UIScreenBuilder.CanvasButton(parent, name, caption, position, width, target, method);
        var image = go.GetComponent<Image>()!;
        image.sprite = Atlas.GetSprite("Round");
        image.type = Velmora.Engine.Image.Type.Sliced;
        image.color = color;
        return go;
    }

    /// <summary>A rounded button with a caption whose press calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static UIButton Button(Component parent, string name, string caption, Vector2 size, Color color, Vector2 anchor, Vector2 position, EngineObject target, string method, int fontSize = 40, EngineObject? argument = null)
    {
        var s = UIScreenBuilder.Sprite(parent, name, Atlas, "Round", size, color, default, 0, UISprite.Type.Sliced);
        UIScreenBuilder.Anchor(s, anchor, position);
        var b = s.gameObject.AddComponent<UIButton>();
        b.tweenTarget = s.gameObject;
        b.defaultColor = color;
        b.hover = Color.LerpUnclamped(color, Color.white, 0.25f);
        b.pressed = Color.LerpUnclamped(color, Color.black, 0.25f);
        b.onClick.AddPersistentListener(target, method, argument);
        var label = Text(s, "Label", caption, fontSize, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        label.raycastTarget = false;
        return b;
    }
}
