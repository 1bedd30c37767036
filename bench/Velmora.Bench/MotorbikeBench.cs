using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.Tests.Bikes;

namespace Velmora.Bench;

/// <summary>
/// Ten bikes riding the level-1 track together, each steered along the centre lane by a scripted
/// rider, started in rows of four and warmed up for 15 s so the field has spread out.
/// <see cref="BikeWork10Bikes"/> is one frame of the bikes' own work and its ray queries (rider
/// input, drive with its sounds, ground probes, forward probe, visuals with the muffler, brake
/// lamps and tyre marks) without the engine's physics step;
/// <see cref="HostFrame10Bikes"/> is a whole headless frame with the same bikes, for reference.
/// Goal: under 0.3 ms and 0 bytes per frame for the bike work.
/// </summary>
[MemoryDiagnoser]
public class MotorbikeBench
{
    const int Bikes = 10;
    const int WarmUpFrames = 900;
    const float FrameTime = 1f / 60f;

    RideWorld _world = null!;
    readonly MotorbikeController[] _bikes = new MotorbikeController[Bikes];
    readonly ScriptedRider[] _riders = new ScriptedRider[Bikes];

    [GlobalSetup]
    public void Setup()
    {
        // Sounds are rendered ahead in the game; here the first wall hit would render its clip mid-run.
        Synth.Prewarm().Wait();
        _world = new RideWorld(1, MapType.Normal);
        var catalog = GameData.instance.motorbikeDatas;
        for (int i = 0; i < Bikes; i++)
        {
            // Rows of four 3 m apart across the road, each row 6 m behind the one before, staggered 2 m.
            float side = -4.5f + (i % 4) * 3f;
            float back = (i / 4) * 6f + (i % 4) * 2f;
            _bikes[i] = _world.Spawn(i % catalog.Length, user: i == 0, side: side, back: back);
            _riders[i] = new ScriptedRider(_bikes[i], _world.Road);
        }
        // Whole frames until every bike is up to speed and spread along the road.
        for (int f = 0; f < WarmUpFrames; f++) HostFrame10Bikes();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void BikeWork10Bikes()
    {
        for (int i = 0; i < Bikes; i++)
        {
            var bike = _bikes[i];
            _riders[i].Drive();
            bike.workState.deltaTime = FrameTime;
            bike.StepFrame();
        }
    }

    [Benchmark]
    public void HostFrame10Bikes()
    {
        for (int i = 0; i < Bikes; i++) _riders[i].Drive();
        _world.Host.Step();
    }
}
