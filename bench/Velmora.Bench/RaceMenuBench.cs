using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The race menu as a player opens it: the lobby reached by booting, its profile loaded with all
/// 50 campaign races open, the race button pressed and the menu's first frame (every league's
/// cards built, the lists filled); and an idle frame of the open menu over the lobby. Goals: the
/// opening under 50 ms, the idle frame allocating nothing.
/// </summary>
[MemoryDiagnoser]
public class RaceMenuBench
{
    HeadlessHost _host = null!;
    UI_Lobby _lobby = null!;

    void Boot()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        _host.LoadScene(GameSetup.FirstScene);
        if (!_host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 20f))
            throw new InvalidOperationException("the game did not reach the lobby");
        var data = GameData.instance;
        data.UnlockAllCampaignRaces();
        data.isUnlockAllCampaign = true;
        _host.RunFrames(30);
        _lobby = UI.stack.OfType<UI_Lobby>().Single();
        InternetConnectionManager.reachability = new FixedNetworkReachability(true);
    }

    [GlobalSetup(Target = nameof(OpenMenuWith50Races))]
    public void SetupOpen() => Boot();

    [GlobalSetup(Target = nameof(IdleMenuFrame))]
    public void SetupIdle()
    {
        Boot();
        _lobby.UI_OnRaceClick(false);
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The race button and the frame that builds the menu; the menu is removed again after.</summary>
    [Benchmark]
    public int OpenMenuWith50Races()
    {
        _lobby.UI_OnRaceClick(false);
        _host.Step();
        var menu = (UI_Race)UI.focus!;
        int cards = 0;
        foreach (var league in menu.cards) cards += league.Count;
        menu.Close();
        ObjectHelper.RemoveImmediate(menu.gameObject);
        return cards;
    }

    [Benchmark]
    public void IdleMenuFrame() => _host.Step();
}
