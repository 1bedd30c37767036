using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The player's controller template: the controller with its five sub-controllers, and on a canvas
/// of its own the on-screen controls of each type and layout. The normal layout steers with the
/// left thumb and works the pedals with the right; the mirrored one swaps the sides.
/// </summary>
public static class UserInputControllerTemplate
{
    public static void Register() => Templates.Register(UserInputController.TEMPLATE_PATH, Build);

    /// <summary>Canvas units from a screen corner to the nearest control's centre.</summary>
    const float EDGE = 170f;

    static readonly Color SteerColor = new(1f, 1f, 1f, 0.28f);
    static readonly Color ThrottleColor = UIColors.FromBytes(46, 204, 113, 150);
    static readonly Color BrakeColor = UIColors.FromBytes(231, 76, 60, 150);
    static readonly Color GlyphColor = new(1f, 1f, 1f, 0.9f);

    static readonly Vector2 SteerSize = new(190f, 190f);
    static readonly Vector2 PedalSize = new(200f, 250f);

    public static GameObject Build()
    {
        var root = new GameObject("UserInputController");
        var c = root.AddComponent<UserInputController>();

        // Touch pad: a lifted steering finger centres the bars in about a quarter second; throttle
        // falls back a little slower so a short lift does not kill the drive.
        var t = c.touchController;
        t.x_PlusReturn = t.x_MinusReturn = 4f;
        t.y_PlusReturn = t.y_MinusReturn = 2.5f;

        c.accelerationController1.mulOffset = TiltSteering.DefaultResponse();
        c.accelerationController2.mulOffset = TiltSteering.DefaultResponse();

        var canvasGo = UIScreenBuilder.NewRoot("Controls", 5);
        canvasGo.transform.SetParent(root.transform, false);
        var panel = UIScreenBuilder.Panel(canvasGo.transform, "Panel");
        var atlas = GameAtlas.Atlas;

        // Buttons: arrows on the steering side, brake inside the accelerator on the pedal side.
        c.buttonLayout = ButtonLayout(panel, atlas, "Buttons", reverse: false, c.buttonController);
        c.buttonLayoutReverse = ButtonLayout(panel, atlas, "Buttons Reverse", reverse: true, c.buttonControllerRevese);

        // Tilt with both pedals: brake under the left thumb, accelerator under the right. Mirrored,
        // the same two controls swap their roles in the command table, so they swap their looks.
        c.tiltPedals = Group(panel, "Tilt Pedals");
        Pedal(c.tiltPedals, atlas, "Brake", Left, -1, brakeLook: true, PedalSize);
        Pedal(c.tiltPedals, atlas, "Accelerator", Right, 1, brakeLook: false, PedalSize);
        c.tiltPedalsReverse = Group(panel, "Tilt Pedals Reverse");
        Pedal(c.tiltPedalsReverse, atlas, "Accelerator", Left, -1, brakeLook: false, PedalSize);
        Pedal(c.tiltPedalsReverse, atlas, "Brake", Right, 1, brakeLook: true, PedalSize);

        // Tilt that rides by itself: only a brake.
        c.tiltBrake = Group(panel, "Tilt Brake");
        Pedal(c.tiltBrake, atlas, "Brake", Left, -1, brakeLook: true, PedalSize);
        c.tiltBrakeReverse = Group(panel, "Tilt Brake Reverse");
        Pedal(c.tiltBrakeReverse, atlas, "Brake", Right, -1, brakeLook: true, PedalSize);

        foreach (var g in new[] { c.buttonLayout, c.buttonLayoutReverse, c.tiltPedals, c.tiltPedalsReverse, c.tiltBrake, c.tiltBrakeReverse })
            g.SetActive(false);
        return root;
    }

    static readonly Vector2 Left = new(0f, 0f);
    static readonly Vector2 Right = new(1f, 0f);

    static GameObject ButtonLayout(UIPanel panel, UIAtlas atlas, string name, bool reverse, InGameButtonController controller)
    {
        var g = Group(panel, name);
        var steerCorner = reverse ? Right : Left;
        var pedalCorner = reverse ? Left : Right;
        float steerSign = reverse ? -1f : 1f;
        // The left arrow stays left of the right arrow whichever corner they sit in.
        float leftX = reverse ? EDGE + 230f : EDGE;
        float rightX = reverse ? EDGE : EDGE + 230f;
        Steer(g, atlas, "Steer Left", steerCorner, new Vector2(steerSign * leftX, EDGE - 20f), -1, "◀");
        Steer(g, atlas, "Steer Right", steerCorner, new Vector2(steerSign * rightX, EDGE - 20f), 1, "▶");
        float pedalSign = reverse ? 1f : -1f;
        Pedal(g, atlas, "Accelerator", pedalCorner, 1, brakeLook: false, PedalSize, new Vector2(pedalSign * EDGE, EDGE));
        Pedal(g, atlas, "Brake", pedalCorner, -1, brakeLook: true, PedalSize, new Vector2(pedalSign * (EDGE + 240f), EDGE - 20f));

        // The bands the controls cover, as shares of the screen width (kept with the layout).
        float w = UIScreenBuilder.ReferenceResolution.X;
        controller.leftAreaRatio = Band(reverse ? w - (EDGE + 230f) : EDGE, w, SteerSize.X);
        controller.rightAreaRatio = Band(reverse ? w - EDGE : EDGE + 230f, w, SteerSize.X);
        controller.acceleratorAreaRatio = Band(reverse ? EDGE : w - EDGE, w, PedalSize.X);
        controller.brakeAreaRatio = Band(reverse ? EDGE + 240f : w - EDGE - 240f, w, PedalSize.X);
        return g;
    }

    static floatMinMax Band(float centre, float width, float size) => new((centre - size / 2f) / width, (centre + size / 2f) / width);

    static GameObject Group(UIPanel panel, string name) => UIScreenBuilder.Group(panel, name);

    static void Steer(GameObject group, UIAtlas atlas, string name, Vector2 corner, Vector2 position, int value, string glyph)
    {
        var s = Control(group, atlas, name, "Circle", SteerSize, SteerColor, corner, position, glyph, 96);
        var b = s.gameObject.AddComponent<ButtonController>();
        b.inputCode = InputCode.Handle;
        b.value = value;
    }

    static void Pedal(GameObject group, UIAtlas atlas, string name, Vector2 corner, int value, bool brakeLook, Vector2 size, Vector2? position = null)
    {
        var at = position ?? new Vector2(corner.X > 0.5f ? -EDGE : EDGE, EDGE);
        var s = Control(group, atlas, name, "Round", size, brakeLook ? BrakeColor : ThrottleColor, corner, at, brakeLook ? "▼" : "▲", 90);
        var b = s.gameObject.AddComponent<ButtonController>();
        b.inputCode = InputCode.AcceleratorBrake;
        b.value = value;
    }

    static UISprite Control(GameObject group, UIAtlas atlas, string name, string sprite, Vector2 size, Color color, Vector2 corner, Vector2 position, string glyph, int glyphSize)
    {
        var s = UIScreenBuilder.Sprite(group.transform, name, atlas, sprite, size, color, depth: 2, type: sprite == "Circle" ? UISprite.Type.Simple : UISprite.Type.Sliced);
        UIScreenBuilder.Anchor(s, corner, position);
        s.gameObject.AddComponent<UIHitBox>().fitTo = s;
        var l = UIScreenBuilder.Label(s, "Glyph", glyph, glyphSize, GlyphColor, depth: 3);
        l.raycastTarget = false;
        return s;
    }
}
