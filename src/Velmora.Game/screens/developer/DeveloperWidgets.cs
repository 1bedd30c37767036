using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>The pieces the developer's tuning screens are made of: list entries, slider rows and a back button.</summary>
internal static class DeveloperWidgets
{
    /// <summary>A list entry: a toggle of <paramref name="group"/> with its label; the screen clones it per item.</summary>
    public static GameObject Entry(Component parent, Vector2 position, Vector2 size, int group)
    {
        var atlas = GameAtlas.Atlas;
        var go = UIScreenBuilder.Child(parent, "Item");
        go.GetRectTransform().anchoredPosition = position;
        var rt = go.GetRectTransform();
        var back = UIScreenBuilder.Sprite(rt, "Background", atlas, "Frame", size, UIColors.FromBytes(40, 52, 90), default, 10, UISprite.Type.Sliced);
        var mark = UIScreenBuilder.Sprite(rt, "Selected", atlas, "Frame Outline", size, SettingsWidgets.Accent, default, 11, UISprite.Type.Sliced);
        var label = UIScreenBuilder.Label(rt, "Label", "", 22, Color.white, default, 12);
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.width = (int)size.X - 12;
        label.height = (int)size.Y;
        var toggle = go.AddComponent<UIToggle>();
        toggle.group = group;
        toggle.activeSprite = mark;
        go.AddComponent<UIHitBox>().fitTo = back;
        return go;
    }

    /// <summary>A titled slider (0 … 1) with its value label, across the card at height <paramref name="y"/>.</summary>
    public static (UISlider, UILabel) SliderRow(Component parent, string name, string title, float y, float x = 0f)
    {
        UIScreenBuilder.Label(parent, name + " Title", title, 30, SettingsWidgets.Pale, new Vector2(x - 420f, y), 10, FontStyle.Bold);
        var slider = SettingsWidgets.Slider(parent, name, new Vector2(x + 40f, y), 560f);
        var value = UIScreenBuilder.Label(parent, name + " Value", "0", 30, Color.white, new Vector2(x + 420f, y), 10, FontStyle.Bold);
        return (slider, value);
    }

    /// <summary>A button; the screen wires its click when it starts (a template's listeners stay with the template).</summary>
    public static GameObject Button(Component parent, string name, string text, Vector2 position)
        => SettingsWidgets.Button(parent, name, text, position, new Vector2(180f, 70f), out _, out _);
}
