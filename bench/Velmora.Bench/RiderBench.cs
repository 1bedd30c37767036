using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.Tests.Bikes;
using Velmora.Game.Tests.Riders;

namespace Velmora.Bench;

/// <summary>
/// Ten bikes on the level-1 track, each with a stand-in rider seated on it, driven by the scripted
/// rider and warmed up for 15 s. <see cref="RiderPose10Riders"/> is the riders' late-frame pose
/// work alone (offsets, blend, hands on the bar); <see cref="HostFrame10BikesWithRiders"/> a whole
/// headless frame with their routines. Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class RiderBench
{
    const int Bikes = 10;
    const int WarmUpFrames = 900;

    RideWorld _world = null!;
    readonly RiderController[] _riders = new RiderController[Bikes];
    readonly ScriptedRider[] _drivers = new ScriptedRider[Bikes];

    [GlobalSetup]
    public void Setup()
    {
        Synth.Prewarm().Wait();
        _world = new RideWorld(1, MapType.Normal);
        RiderFixture.InstallMotions();
        var catalog = GameData.instance.motorbikeDatas;
        for (int i = 0; i < Bikes; i++)
        {
            float side = -4.5f + (i % 4) * 3f;
            float back = (i / 4) * 6f + (i % 4) * 2f;
            var bike = _world.Spawn(i % catalog.Length, user: i == 0, side: side, back: back);
            _drivers[i] = new ScriptedRider(bike, _world.Road);
            _riders[i] = RiderFixture.Build("Rider " + i);
            _riders[i].InitializePlay(bike);
            _riders[i].accelerationBrakeHandleEnable = true;
        }
        for (int f = 0; f < WarmUpFrames; f++) HostFrame10BikesWithRiders();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void RiderPose10Riders()
    {
        for (int i = 0; i < Bikes; i++) _riders[i].LateUpdate();
    }

    [Benchmark]
    public void HostFrame10BikesWithRiders()
    {
        for (int i = 0; i < Bikes; i++) _drivers[i].Drive();
        _world.Host.Step();
    }
}
