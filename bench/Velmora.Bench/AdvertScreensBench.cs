using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// A steady frame with the world-record popup open over a recharging advert offer (its label
/// follows the countdown), and one forced refresh of its advert button. Goal for the frame: no
/// allocation beyond the countdown text, made at most once a second.
/// </summary>
[MemoryDiagnoser]
public class AdvertScreensBench
{
    HeadlessHost _host = null!;
    UI_Race_WorldRecordPopup _popup = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        _host.LoadScene(GameSetup.EmptyScene);
        var ad = GameData.instance.worldRecordAdvertise;
        ad.dayMaxTry = 2;
        ad.chargeTime = 86400;
        ad.maxCharge = 1;
        ad.ResetToDefault();
        ad.value = 0;
        _popup = UI_Race_WorldRecordPopup.Show(null)!.GetComponent<UI_Race_WorldRecordPopup>()!;
        _host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PopupFrame() => _host.Step();

    [Benchmark]
    public void ForcedRefresh() => _popup.Refresh(true);
}
