using System.Numerics;

namespace Velmora.Engine;

/// <summary>How an immediate-mode control draws its text.</summary>
public sealed class GUIStyle
{
    /// <summary>Pixel size of the text; 0 takes <see cref="GUI.DefaultFontSize"/>.</summary>
    public int fontSize;

    public Color textColor = new(0.92f, 0.92f, 0.92f, 1f);
}

/// <summary>The styles of the immediate-mode controls. One per world.</summary>
public sealed class GUISkin
{
    public readonly GUIStyle button = new();
    public Font font = Font.Default;
}

/// <summary>
/// Immediate-mode controls for debug panels, called from <see cref="Behaviour.OnGUI"/>. Rectangles
/// are screen pixels measured from the top-left corner, y growing downwards, as text lines run.
/// Outside the drawing pass the controls draw nothing and report no click.
/// </summary>
public static class GUI
{
    public const int DefaultFontSize = 12;

    static ImmediateGui S => EngineRuntime.Current.GetSystem<ImmediateGui>();

    public static GUISkin skin => S.skin;

    /// <summary>A box with a centred label; true in the frame the left mouse button is released over it after being pressed over it.</summary>
    public static bool Button(Rect position, string text) => S.Button(position, text);
}

/// <summary>The state of the immediate-mode pass: the painter while it runs, the skin and where the mouse went down.</summary>
internal sealed class ImmediateGui : EngineSystem
{
    static readonly Color s_normal = new(0.16f, 0.17f, 0.2f, 0.85f);
    static readonly Color s_hover = new(0.26f, 0.28f, 0.33f, 0.9f);
    static readonly Color s_pressed = new(0.36f, 0.4f, 0.48f, 0.95f);

    public readonly GUISkin skin = new();
    readonly UIVertex[] _quad = new UIVertex[6];
    ICanvasPainter? _painter;
    Vector2 _downAt;
    bool _down;

    public void BeginPass(ICanvasPainter painter)
    {
        _painter = painter;
        if (Input.GetMouseButtonDown(0))
        {
            _down = true;
            _downAt = MouseInGui();
        }
    }

    public void EndPass()
    {
        _painter = null;
        if (!Input.GetMouseButton(0)) _down = false;
    }

    static Vector2 MouseInGui()
    {
        var m = Input.mousePosition;
        return new Vector2(m.X, Screen.height - m.Y);
    }

    public bool Button(Rect r, string text)
    {
        if (_painter is null) return false;
        var mouse = MouseInGui();
        bool over = r.Contains(mouse);
        bool pressedHere = _down && r.Contains(_downAt);
        bool clicked = pressedHere && over && Input.GetMouseButtonUp(0);
        var fill = pressedHere && over && Input.GetMouseButton(0) ? s_pressed : over ? s_hover : s_normal;
        DrawBox(r, fill);
        DrawCentredText(r, text ?? "", skin.button);
        return clicked;
    }

    void DrawBox(Rect r, Color color)
    {
        float h = Screen.height;
        float x0 = r.xMin, x1 = r.xMax, y0 = h - r.yMax, y1 = h - r.yMin;
        var c = (Color32)color;
        _quad[0] = new UIVertex(new Vector2(x0, y0), Vector2.Zero, c);
        _quad[1] = new UIVertex(new Vector2(x0, y1), Vector2.Zero, c);
        _quad[2] = new UIVertex(new Vector2(x1, y1), Vector2.Zero, c);
        _quad[3] = _quad[0];
        _quad[4] = _quad[2];
        _quad[5] = new UIVertex(new Vector2(x1, y0), Vector2.Zero, c);
        _painter!.DrawTriangles(null, _quad);
    }

    void DrawCentredText(Rect r, string text, GUIStyle style)
    {
        if (text.Length == 0) return;
        float size = style.fontSize > 0 ? style.fontSize : GUI.DefaultFontSize;
        var font = skin.font;
        float w = TextService.MeasureWidth(font, text, size);
        float cx = r.x + r.width * 0.5f;
        float cy = Screen.height - (r.y + r.height * 0.5f);
        // Roughly the cap height's middle on the box's middle.
        var origin = new Vector2(cx - w * 0.5f, cy - TextService.Current.Ascent(font, size) * 0.4f);
        _painter!.DrawText(font, text, origin, size, style.textColor);
    }
}
