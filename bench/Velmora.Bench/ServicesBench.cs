using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.Analytics;

namespace Velmora.Bench;

/// <summary>
/// The services on the game thread: turning an analytics record into an event (back end that
/// drops it, so only the record walk is measured), a desktop interstitial request that closes at
/// once, and the network check a screen makes before a race.
/// </summary>
[MemoryDiagnoser]
public class ServicesBench
{
    HeadlessHost _host = null!;
    TrackerController _tracker = null!;
    AdManager _ads = null!;
    InternetConnectionManager _gate = null!;
    Action _onClose = null!;
    int _closed;

    sealed class Discard : IAnalyticsBackend
    {
        public void CheckDependencies(Action<bool, string> onDone) => onDone(true, "Available");
        public void SetUserId(string id) { }
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) { }
        public void SetUserProperty(string name, string value) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        TrackerController.backend = new Discard();
        _tracker = TrackerController.Instance;
        _ads = AdManager.Instance;
        // A quiet log: the request's line is part of the cost but not of the figure's noise.
        _ads.doneAdsInterval = false;
        _gate = new GameObject("gate").AddComponent<InternetConnectionManager>();
        InternetConnectionManager.reachability = new FixedNetworkReachability(true);
        _onClose = () => _closed++;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LevelStatusRecord() => _tracker.LogEvent(new Feature_LEVEL_STATUS
    {
        position = "1",
        upgrade_level = "4",
        speed = "212",
        result = Feature_LEVEL_STATUS.RESULT._win,
        level = "7",
        action_name = Feature_LEVEL_STATUS.ACTION_NAME._finish,
        duration = "81.2",
        mode_campaign = "Amateur",
        item_id = "0",
        level_map = "3",
        crash = "0",
        mode = "CLASSIC",
    });

    [Benchmark]
    public void InterstitialWithinInterval() => _ads.ShowInterstitialAd(_onClose, "finish_game_Campaign");

    [Benchmark]
    public bool NetworkGate() => _gate.HasInternetConnection();
}
