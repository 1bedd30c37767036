using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// What a finished campaign race costs to pay on a booted game: the whole result (stars, unlocks,
/// experience, coins, lap record, events) in one save onto the real disk, and the standings
/// table's made-up times and rows are not part of it.
/// </summary>
[MemoryDiagnoser]
public class ResultBench
{
    HeadlessHost _host = null!;
    string _data = "";
    CampaignData _race = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "velmora-bench-result-" + Guid.NewGuid().ToString("N")[..8]);
        GameSetup.Register();
        _host = new HeadlessHost(dataPath: _data);
        _host.LoadScene(GameSetup.FirstScene);
        if (!_host.RunUntil(() => ZuroManager.Instance != null && SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 60f))
            throw new InvalidOperationException("the game did not reach the lobby");
        _race = (CampaignData)ZuroManager.Instance!.listRaceDatas[0];
        var playing = GamePlaying.instance;
        playing.raceType = RaceType.Campaign;
        playing.raceData.CopyRaceData(_race);
        playing.realRaceData = _race;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch { }
    }

    /// <summary>A first place paid and written: one file write.</summary>
    [Benchmark]
    public int PayCampaignRace() => RaceResultPayout.PayCampaign(_race, 1, new RaceTimes(92.5f, 45.25f, true), null).rewardCoin;
}
