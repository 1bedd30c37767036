using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// A steady frame with the events screen up (60 events, pulsing reward rows) or the daily reward
/// popup up (its countdown), and the re-sort and refill a collected reward costs.
/// </summary>
[MemoryDiagnoser]
public class RewardsBench
{
    HeadlessHost _host = null!;
    UI_Event _events = null!;
    DailyRewardPopup _daily = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        PlayerPrefsFile.UseFileLayer(new NoDisk());
        var data = GameData.instance;
        data.Load();
        data.eventDatas = Enumerable.Range(0, 60).Select(i => new EventData
        {
            name = "e" + i,
            index = i,
            category = (EventData.Category)(1 + i % 5),
            state = (EventData.State)(i % 3),
            complete = i / 60f,
            title = "Event " + i,
            rewardCoin = i % 2 == 0 ? 100 * i : 0,
            rewardOil = i % 2 == 0 ? 0 : i,
        }).ToArray();
        _host.LoadScene(GameSetup.EmptyScene);
        _daily = UI_DailyReward.Show()!;
        _events = UI_Event.Show(false)!;
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefsFile.UseFileLayer(null);
        _host.Dispose();
    }

    /// <summary>Both screens up (the events screen on top): one whole frame of the game loop.</summary>
    [Benchmark]
    public void SteadyFrame() => _host.Step();

    /// <summary>What a tab change costs: recount, title and a list refill.</summary>
    [Benchmark]
    public void ShowCategory() => _events.ShowCategory(EventData.Category.All);

    [Benchmark]
    public string CountDownText() => DailyRewardPopup.CountDownText(new DateTime(2024, 1, 1, 13, 14, 15));
}
