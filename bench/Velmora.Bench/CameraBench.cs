using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.Tests.Bikes;

namespace Velmora.Bench;

/// <summary>
/// One late frame of the race camera in each mode: the mode's step, the field of view, the wind
/// feed, the lens flare and the shaker (a light shake starts every frame at this speed). The bike
/// holds 85 % of its top speed and sways in and out of a lean. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class CameraBench
{
    RideWorld _world = null!;
    MotorbikeController _bike = null!;
    MotorbikeCamera _camera = null!;
    int _frame;

    [Params(0, 1, 3, 4)]
    public int Mode;

    [GlobalSetup]
    public void Setup()
    {
        _world = new RideWorld(1, MapType.Normal);
        _camera = RaceCameraRig.Build(_world.Track);
        _bike = _world.Spawn(2);
        _world.Host.Step();
        _camera.enabled = true;
        _camera.Initialize(_bike, null, Mode, null, null, null);
        _bike.play = false;
        _bike.accelerator = 1f;
        _bike.speed.Update(_bike.speed.top * 0.85f, 0f, 3.6f);
        _world.Host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public float CameraLateFrame()
    {
        int f = _frame++;
        _bike.lean.Set(30f * MathF.Sin(f * 0.02f));
        _bike.handle.Set(0.3f * MathF.Sin(f * 0.03f));
        _camera.LateUpdate();
        _camera.shaker!.Step(1f / 60f);
        return _camera.raceCamera!.fieldOfView;
    }
}
