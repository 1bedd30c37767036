using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A column of immediate-mode buttons: each button sits under the last, 3 units apart.</summary>
public sealed class DebugButtonLayout
{
    static readonly RunLocal<DebugButtonLayout> s_instance = new(() => new DebugButtonLayout());

    public static DebugButtonLayout instance => s_instance.Value;

    /// <summary>The column's area.</summary>
    public Rect area = new(0f, 0f, 200f, 100f);

    /// <summary>Where the next button goes.</summary>
    public Rect cursor = new(0f, 0f, 200f, 100f);

    public const float Spacing = 3f;

    public void Begin(float x, float y, float width, float height)
    {
        area = new Rect(x, y, width, height);
        cursor = area;
    }

    /// <summary>Draws a button at the cursor (a width or height of 0 keeps the cursor's), runs the action when pressed, moves down.</summary>
    public void Button(string label, Action? action = null, float width = 0f, float height = 0f)
    {
        if (width != 0f) cursor.width = width;
        if (height != 0f) cursor.height = height;
        if (GUI.Button(cursor, label) && action is not null) action();
        cursor.y += cursor.height + Spacing;
    }
}
