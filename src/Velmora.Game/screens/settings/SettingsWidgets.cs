using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The flag of a country on a sprite: the atlas picture of that name when there is one, else a tinted disc.</summary>
public sealed class FlagPicture : Behaviour
{
    /// <summary>The country shown.</summary>
    public string country = "";

    public UISprite? sprite;

    public void Set(string? name)
    {
        country = name ?? "";
        var s = sprite;
        if (s == null) return;
        if (s.atlas != null && s.atlas.GetSprite(country) != null)
        {
            s.spriteName = country;
            s.color = Color.white;
            return;
        }
        s.spriteName = "Circle";
        s.color = TintOf(country);
    }

    // A stable colour per name, so neighbouring flags differ without pictures.
    static Color TintOf(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return UIColors.FromBytes((int)(90 + h % 150), (int)(90 + (h >> 8) % 150), (int)(90 + (h >> 16) % 150));
    }
}

/// <summary>Template pieces shared by the settings, country and user screens.</summary>
internal static class SettingsWidgets
{
    public static readonly Color Deep = UIColors.FromBytes(10, 16, 36);
    public static readonly Color Card = UIColors.FromBytes(18, 26, 52);
    public static readonly Color Accent = UIColors.FromBytes(255, 140, 26);
    public static readonly Color Pale = UIColors.FromBytes(220, 228, 245);

    /// <summary>The dark backdrop, a card and a title: what every one of these screens starts with.</summary>
    public static UIPanel Frame(UI screen, string title, Vector2 cardSize)
    {
        var atlas = GameAtlas.Atlas;
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var back = UIScreenBuilder.StretchedSprite(panel, "Background", atlas, "White", Deep.WithAlpha(0.92f), depth: 0);
        // Touches on the backdrop stop here and do not reach the screen below.
        back.gameObject.AddComponent<UIHitBox>().fitTo = back;
        UIScreenBuilder.Sprite(panel, "Card", atlas, "Frame", cardSize, Card, default, depth: 1, type: UISprite.Type.Sliced);
        UIScreenBuilder.Sprite(panel, "Card Edge", atlas, "Frame Outline", cardSize, Accent.WithAlpha(0.8f), default, depth: 2, type: UISprite.Type.Sliced);
        var t = UIScreenBuilder.Label(panel, "Title", title, 64, Color.white, new Vector2(0, cardSize.Y / 2f - 60f), depth: 5, FontStyle.Bold);
        t.spacingX = 6;
        return panel;
    }

    /// <summary>A clickable box with a label; clicks reach a <see cref="UIEventListener"/> on the returned object.</summary>
    public static GameObject Button(Component parent, string name, string text, Vector2 position, Vector2 size, out UISprite background, out UILabel label, int depth = 10)
    {
        var atlas = GameAtlas.Atlas;
        var go = UIScreenBuilder.Child(parent, name);
        go.GetRectTransform().anchoredPosition = position;
        background = UIScreenBuilder.Sprite(go.GetComponent<RectTransform>()!, "Background", atlas, "Frame", size, UIColors.FromBytes(40, 52, 90), default, depth, UISprite.Type.Sliced);
        label = UIScreenBuilder.Label(go.GetComponent<RectTransform>()!, "Label", text, 34, Color.white, default, depth + 1, FontStyle.Bold);
        go.AddComponent<UIHitBox>().fitTo = background;
        return go;
    }

    /// <summary>The highlight of a keyboard row: an outline around the row, hidden until the cursor is there.</summary>
    public static GameObject Highlight(Component parent, string name, Vector2 position, Vector2 size, int depth = 20)
    {
        var s = UIScreenBuilder.Sprite(parent, name, GameAtlas.Atlas, "Frame Outline", size, Accent, position, depth, UISprite.Type.Sliced);
        s.gameObject.SetActive(false);
        return s.gameObject;
    }

    /// <summary>A horizontal slider: a track, a filled bar and a thumb; the pointer sets it by pressing or dragging.</summary>
    public static UISlider Slider(Component parent, string name, Vector2 position, float width, int depth = 10)
    {
        var atlas = GameAtlas.Atlas;
        var go = UIScreenBuilder.Child(parent, name);
        go.GetRectTransform().anchoredPosition = position;
        var rt = go.GetComponent<RectTransform>()!;
        var track = UIScreenBuilder.Sprite(rt, "Track", atlas, "Round", new Vector2(width, 24), new Color(1f, 1f, 1f, 0.18f), default, depth, UISprite.Type.Sliced);
        var fill = UIScreenBuilder.Sprite(rt, "Fill", atlas, "White", new Vector2(width, 24), Accent, default, depth + 1, UISprite.Type.Filled);
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        var thumb = UIScreenBuilder.Sprite(rt, "Thumb", atlas, "Circle", new Vector2(48, 48), Color.white, default, depth + 2);
        var slider = go.AddComponent<UISlider>();
        slider.backgroundWidget = track;
        slider.foregroundWidget = fill;
        slider.thumb = thumb.transform;
        go.AddComponent<UIHitBox>().fitTo = track;
        return slider;
    }

    public static void OnClick(GameObject? go, Action action)
    {
        if (go != null) UIEventListener.Get(go).onClick = _ => action();
    }
}
