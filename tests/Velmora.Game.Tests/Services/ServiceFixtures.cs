/*
 * Shared helpers for the service tests: a reader of the analytics file, an advertising network
 * under the test's control and a remote service with a fixed answer. AnalyticsFile parses the
 * written lines afresh at each call, so it shows what has reached the disk by then. FakeAdNetwork
 * stores the start callback and records requests in order, until the test calls Start to report
 * the network as up. ScriptedRemoteConfig answers within Fetch, so its caller has the result when
 * the call returns.
 */
using System.Text.Json;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game.Tests.Services;

/// <summary>Reads back what the desktop analytics wrote to the data folder.</summary>
internal static class AnalyticsFile
{
    public static List<JsonElement> Lines()
    {
        var path = JsonLinesAnalytics.FilePath;
        // No file means that no event has been written, which counts as an empty list and not as a
        // failure.
        if (!File.Exists(path)) return [];
        // Clone detaches the element from its JsonDocument, so it stays valid independently of
        // that document.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public static string Event(JsonElement line) => line.GetProperty("event").GetString()!;

    /// <summary>
    /// Values become plain text whatever their JSON kind, so the number 250 and the string "250"
    /// compare alike.
    /// </summary>
    public static Dictionary<string, string> Params(JsonElement line)
        => line.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());

    public static List<Dictionary<string, string>> Of(string eventName)
        => Lines().Where(l => Event(l) == eventName).Select(Params).ToList();
}

/// <summary>An advertising network driven by the test: it reports only what the test tells it to.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public bool initialized, interstitialReady, rewardedReady;
    public Action? onInitialized;
    /// <summary>
    /// Holds requests in call order; the readiness and initialisation queries leave no entry.
    /// </summary>
    public readonly List<string> calls = new();
    public AdManager? manager;

    /// <summary>
    /// Keeps the callback without running it; the network counts as down until Start.
    /// </summary>
    public void Initialize(string sdkKey, Action onInitialized) { calls.Add("init"); this.onInitialized = onInitialized; }
    public bool IsInitialized() => initialized;
    public void SetHasUserConsent(bool granted) => calls.Add("consent " + granted);
    public void RegisterInterstitialCallbacks(AdManager m) { manager = m; calls.Add("inter callbacks"); }
    public void RegisterRewardedCallbacks(AdManager m) { manager = m; calls.Add("reward callbacks"); }
    public bool IsInterstitialReady(string adUnitId) => interstitialReady;
    public bool IsRewardedReady(string adUnitId) => rewardedReady;
    public void LoadInterstitial(string adUnitId) => calls.Add("load inter");
    public void LoadRewarded(string adUnitId) => calls.Add("load reward");
    /// <summary>
    /// Showing uses up the advert, so a test has to set the ready flag again before a second one.
    /// </summary>
    public void ShowInterstitial(string adUnitId) { interstitialReady = false; calls.Add("show inter"); }
    public void ShowRewarded(string adUnitId) { rewardedReady = false; calls.Add("show reward"); }

    /// <summary>The network comes up and reports it.</summary>
    public void Start()
    {
        // Set before the callback, so code that asks IsInitialized from inside it already gets
        // true.
        initialized = true;
        // Before Initialize there is no callback, and this just leaves the flag set.
        onInitialized?.Invoke();
    }

    public static AdInfo Info(string network = "Unity", string networkPlacement = "p1", double revenue = 0.002, string format = "INTER")
        => new("0123456789abcdef", format, network, networkPlacement, "placement", revenue);
}

/// <summary>A remote service that answers what the test gives it.</summary>
internal sealed class ScriptedRemoteConfig(RemoteFetchStatus status, Dictionary<string, object>? values = null, RemoteFetchTask task = RemoteFetchTask.Completed) : IRemoteConfigService
{
    public void Fetch(IReadOnlyDictionary<string, object> defaults, Action<RemoteFetchResult> onDone)
    {
        Dictionary<string, object>? answer = null;
        if (values is not null)
        {
            // Works on a copy, so the caller's defaults stay unchanged. Keys the test does not
            // give keep their default, as a full fetch would return them.
            answer = new Dictionary<string, object>(defaults);
            foreach (var (k, v) in values) answer[k] = v;
        }
        onDone(new RemoteFetchResult(task, status, answer, DateTime.Now, DateTime.Now));
    }
}
