using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Manager;
using ControllerType = Velmora.Game.GameSetting.ControllerType;

namespace Velmora.Game.Tests.Controls;

/// <summary>
/// The central manager alone in a scene and the player's controller made from its template,
/// with every command it sends recorded.
/// </summary>
internal sealed class ControlsWorld : IDisposable
{
    readonly ManagerWorld _manager = new();
    public readonly ZuroManager Manager;
    public readonly List<(InputCode code, float value)> Commands = new();
    public UserInputController? Controller;

    public ControlsWorld()
    {
        Manager = _manager.Alone();
    }

    public HeadlessHost Host => _manager.Host;

    public static InputState Input => InputState.Current;

    /// <summary>The settings the controller reads, then the controller made and initialised.</summary>
    public UserInputController Spawn(ControllerType type, bool reverse = false, bool initialize = true)
    {
        var s = GameSetting.instance;
        s.controller = type;
        s.controllerReverse = reverse;
        var template = Resources.Load<GameObject>(UserInputController.TEMPLATE_PATH)!;
        var go = EngineObject.Instantiate(template);
        Controller = go.GetComponent<UserInputController>()!;
        Controller.onInput = (code, value) => Commands.Add((code, value));
        if (initialize) Controller.Initialize(0, null);
        return Controller;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Commands of one code, oldest first.</summary>
    public float[] Of(InputCode code) => Commands.Where(c => c.code == code).Select(c => c.value).ToArray();

    public float? Last(InputCode code)
    {
        for (int i = Commands.Count - 1; i >= 0; i--)
            if (Commands[i].code == code) return Commands[i].value;
        return null;
    }

    /// <summary>A screen point given as shares of the screen (0 … 1 from the bottom left).</summary>
    public static Vector2 At(float x, float y) => new(x * Screen.width, y * Screen.height);

    /// <summary>Finger <paramref name="finger"/> in slot <paramref name="slot"/> this frame, then one frame.</summary>
    public void Touch(int finger, Vector2 position, TouchPhase phase, int slot = 0)
    {
        Input.SetTouch(slot, finger, position, phase);
        Step();
    }

    public void Dispose() => _manager.Dispose();
}
