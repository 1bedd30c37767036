using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using ControllerType = Velmora.Game.GameSetting.ControllerType;

namespace Velmora.Bench;

/// <summary>
/// One frame of the player's controller for each controller type: the sub-controller's step, the
/// keyboard and gamepad read through the input actions, and the commands to a listener. A finger
/// drags, a key and the tilt change as they go. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class ControlsBench
{
    HeadlessHost _host = null!;
    UserInputController _controller = null!;
    int _frame;
    float _sink;

    [Params(ControllerType.Button, ControllerType.Touch1, ControllerType.Touch2, ControllerType.Accelerometer1, ControllerType.Accelerometer2)]
    public ControllerType Type;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameSetup.Register();
        GameSetting.instance.controller = Type;
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(UserInputController.TEMPLATE_PATH)!);
        _controller = go.GetComponent<UserInputController>()!;
        _controller.onInput = (_, v) => _sink += v;
        _controller.Initialize(0, null);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float ControllerFrame()
    {
        var s = InputState.Current;
        int f = _frame++;
        s.SetTouch(0, 0, new System.Numerics.Vector2(200f + 50f * MathF.Sin(f * 0.1f), 200f), f == 0 ? TouchPhase.Began : TouchPhase.Moved);
        s.SetKey(KeyCode.W, f % 40 < 20);
        s.acceleration = new System.Numerics.Vector3(0.5f * MathF.Sin(f * 0.05f), -1f, 0f);
        _controller.Update();
        return _sink;
    }
}
