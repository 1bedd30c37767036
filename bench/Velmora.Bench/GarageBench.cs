using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The garage as a player reaches it: the game booted to the lobby, the hub's garage opened and a
/// bike previewed on the stand (and the upgrade panel for its frame); and one purchase, the price
/// taken and the item granted in one save of the whole profile. The frame goal: no allocation.
/// </summary>
[MemoryDiagnoser]
public class GarageBench
{
    HeadlessHost _host = null!;

    void Boot()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        _host.LoadScene(GameSetup.FirstScene);
        _host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 20f);
        _host.RunFrames(60);
    }

    void Open(Action<ui_lobby_processor> open)
    {
        var hub = ui_lobby_processor.current!;
        open(hub);
        _host.RunUntil(() => !hub.isTransitioning, 3f);
        _host.RunFrames(60);
    }

    [GlobalSetup(Target = nameof(GarageFrame))]
    public void SetupGarage()
    {
        Boot();
        Open(static hub => hub.OpenGarage());
        ui_lobby_processor.current!.garage!.GetComponent<ui_garage_panel>()!.SelectIndex(1);
        _host.RunFrames(120);
    }

    [GlobalSetup(Target = nameof(UpgradeFrame))]
    public void SetupUpgrade()
    {
        Boot();
        Open(static hub => hub.OpenUpgrade());
    }

    [GlobalSetup(Target = nameof(PurchaseSave))]
    public void SetupPurchase() => Boot();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void GarageFrame() => _host.Step();

    [Benchmark]
    public void UpgradeFrame() => _host.Step();

    /// <summary>A one-coin purchase granting nothing: the cost of the check and the one save.</summary>
    [Benchmark]
    public bool PurchaseSave()
    {
        var coin = GameData.instance.coin;
        if (coin.value < 1) coin.value = 1000000;
        return ItemPurchase.Buy(coin, 1, static () => { }).bought;
    }
}
