/*
 * Times one step of a world that combines the game's clock and frame-rate counter, ten pools of 20
 * tiles and 200 behaviours that each read the clock and run an endless routine. Setup builds it
 * all and runs 120 frames first, so start-up work stays out of the measurement.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>One frame with the game's clock, frame-rate counter, a pool manager and routines on shared waits; the goal is no allocation per frame.</summary>
[MemoryDiagnoser]
public class CoreFrameBench
{
    HeadlessHost _host = null!;

    sealed class ClockReader : Behaviour
    {
        public float sum;
        public override void Update() => sum += CTime.instance.deltaTime;

        public IEnumerator Loop()
        {
            while (true)
            {
                // Each pass waits 0.05 s and then for the end of a frame, so both kinds of shared
                // wait stay in use.
                yield return Yielder.WaitSeconds(0.05f);
                yield return Yielder.WaitFrameEnd;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ = CTime.instance;
        _ = FPS.instance;
        var camera = new GameObject("Camera") { tag = "MainCamera" };
        camera.transform.position = new System.Numerics.Vector3(0, 0, -100);
        var pools = new GameObject("Pools").AddComponent<PoolManager>();
        for (int t = 0; t < 10; t++)
        {
            var template = new GameObject("Tile" + t);
            pools.CreatePool(template, 20);
            // Asks for as many tiles as the pool was created with, 200 over the ten templates.
            for (int i = 0; i < 20; i++) pools.Reuse(template.GetInstanceID());
        }
        for (int i = 0; i < 200; i++)
        {
            var r = new GameObject("r" + i).AddComponent<ClockReader>();
            r.StartCoroutine(r.Loop());
        }
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void CoreFrame() => _host.Step();
}
