using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>A frame of "Initialize" with the central manager drawing its frame-rate label; the goal is no allocation per frame.</summary>
[MemoryDiagnoser]
public class ManagerBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        _host.LoadScene(GameSetup.FirstScene);
        _host.RunUntil(() => ZuroManager.Instance != null, 5f);
        ZuroManager.Instance!.showFPS = true;
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ManagerFrame() => _host.Step();
}
