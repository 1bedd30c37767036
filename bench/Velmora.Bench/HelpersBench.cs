/*
 * Times small value, timer and geometry calls one at a time. The plain helpers are built once as
 * fields, but the transform helper needs an object to sit on, so Setup creates the host first and
 * then that object. Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>The per-frame value and geometry helpers: each call should allocate nothing.</summary>
[MemoryDiagnoser]
public class HelpersBench
{
    readonly floatRandomBox _box = new(0f, 1f, 100);
    readonly RandomBoxCheck _check = new(3, 0.5f);
    readonly TimeCount _count = new(0.5f);
    readonly floatFollow _follow = new(0f) { target = 1f };
    readonly Vector3 _a1 = new(0, 0, -1), _a2 = new(0, 0, 1), _b1 = new(-1, 0, 0), _b2 = new(1, 0, 0);
    HeadlessHost _host = null!;
    Transform _part = null!;
    TransformHelper _helper = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _part = new GameObject("part").transform;
        _helper = _part.gameObject.AddComponent<TransformHelper>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float RandomBoxRead() => _box.random;

    [Benchmark]
    public bool ChanceRoll() => _check.Roll();

    [Benchmark]
    public bool TimersAndFollow()
    {
        _follow.Step(0.01f);
        // Once value reaches the target of 1 it goes back to 0, so later calls still measure a
        // moving follow and not one at rest.
        if (_follow.value >= 1f) _follow.value = 0f;
        return _count.Step(0.016f);
    }

    [Benchmark]
    public bool SegmentIntersection() => Vector3Util.IntersectSegmentsXZ(out _, _a1, _a2, _b1, _b2);

    [Benchmark]
    public void TransformHelperPose()
    {
        _helper.PositionFixed(0f, 0.1f, 0f);
        _helper.RotateFixed(0f, 0f, 12f);
    }
}
