using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Cost of skinning one rider's suit after its bones moved (what a drawn rider pays once per frame),
/// and of asking for its bounds. The goal is no allocation.
/// </summary>
[MemoryDiagnoser]
public class SkinBench
{
    HeadlessHost _host = null!;
    SkinnedMeshRenderer _suit = null!;
    Transform _spine = null!;
    float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var rider = RiderTemplates.Build(new RiderData { name = "bench", ID = 0 });
        _suit = rider.modelOriginal!.suit!.GetComponent<SkinnedMeshRenderer>()!;
        _spine = rider.modelOriginal.bip.bips[BipManager.BIP_SPINE1]!;
        _ = _suit.DrawMesh;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int SkinAfterABoneMoved()
    {
        _angle += 1f;
        _spine.localRotation = Quat.Euler(0f, 0f, _angle % 10f);
        return _suit.DrawMesh!.vertexCount;
    }

    [Benchmark]
    public Vector3 Bounds() => _suit.bounds.size;
}
