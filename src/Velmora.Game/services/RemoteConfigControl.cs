using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The last fetch's status as the service reports it.</summary>
public enum RemoteFetchStatus
{
    Success,
    Throttled,
    Error,
    FailureWithoutReason,
    Pending,
}

/// <summary>How the fetch task itself ended; it only chooses the first log line.</summary>
public enum RemoteFetchTask
{
    Completed,
    Faulted,
    Canceled,
}

/// <summary>A fetch's answer: the task's end, the status, on success the values by key, and the service's times.</summary>
public sealed record RemoteFetchResult(
    RemoteFetchTask task,
    RemoteFetchStatus status,
    IReadOnlyDictionary<string, object>? values,
    DateTime fetchTime,
    DateTime throttledEndTime);

/// <summary>A remote-configuration service: a fetch that answers once, on the game thread.</summary>
public interface IRemoteConfigService
{
    void Fetch(IReadOnlyDictionary<string, object> defaults, Action<RemoteFetchResult> onDone);
}

/// <summary>
/// The desktop's service: the built-in defaults, overridden by an optional JSON object in
/// "remote-config.json" in the data folder. A value of the wrong kind and a key the game does not
/// know are logged and ignored; a file that does not read is a failed fetch, so the cached values
/// of earlier runs stay in force.
/// </summary>
public sealed class LocalFileRemoteConfig : IRemoteConfigService
{
    public const string FILE_NAME = "remote-config.json";
    const int MAX_FILE_BYTES = 64 * 1024;

    public static string FilePath => Path.Combine(Application.persistentDataPath, FILE_NAME);

    public void Fetch(IReadOnlyDictionary<string, object> defaults, Action<RemoteFetchResult> onDone)
    {
        var now = DateTime.Now;
        var values = new Dictionary<string, object>(defaults, StringComparer.Ordinal);
        string path = FilePath;
        if (!File.Exists(path))
        {
            onDone(new RemoteFetchResult(RemoteFetchTask.Completed, RemoteFetchStatus.Success, values, now, now));
            return;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MAX_FILE_BYTES) throw new InvalidDataException($"larger than {MAX_FILE_BYTES} bytes");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!defaults.TryGetValue(p.Name, out var builtIn))
                {
                    Debug.LogWarning($"[RemoteConfig] {FILE_NAME}: unknown key \"{p.Name}\" ignored");
                    continue;
                }
                object? value = builtIn is string
                    ? (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null)
                    : (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d) && double.IsFinite(d) ? d : null);
                if (value is null)
                {
                    Debug.LogWarning($"[RemoteConfig] {FILE_NAME}: \"{p.Name}\" should be {(builtIn is string ? "a text" : "a number")}; the built-in value stays");
                    continue;
                }
                values[p.Name] = value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Debug.LogWarning($"[RemoteConfig] {FILE_NAME} does not read ({e.Message}); the cached values are used");
            onDone(new RemoteFetchResult(RemoteFetchTask.Faulted, RemoteFetchStatus.Error, null, now, now));
            return;
        }
        onDone(new RemoteFetchResult(RemoteFetchTask.Completed, RemoteFetchStatus.Success, values, now, now));
    }
}

/// <summary>
/// The values a remote-configuration service may override, each with a built-in default. Fetched
/// once per run and cached in the platform's key-value store; the AI balance is applied to the
/// profile after every update.
/// </summary>
public sealed partial class RemoteConfigControl : ManagedSingleton<RemoteConfigControl>
{
    public const string DEFAULT_LEVEL_RATE_DATA = "6|12|16";
    public const string DEFAULT_ID_ADMOB_BIDDING =
        "pub-000000000000000/unit-0000000000001|pub-000000000000000/unit-0000000000002|pub-000000000000000/unit-0000000000003";
    public const string DEFAULT_AI_MAP_BALANCE = "-1.2|-1  -1.4|-1.2  -1.6|-1.4  -1.8|-1.6  -2|-1.8  -2.2|-2  -2.4|-2.2  -2.6|-2.4  -2.8|-2.6";
    static readonly int[] s_fallbackRateLevels = [6, 12, 16];

    sealed class Values
    {
        public int interstitialAds_Interval = 30;
        public int interstitialAds_MinLevel = 1;
        public float taichi_Threshold = 0.01f;
        public string levelRateData = DEFAULT_LEVEL_RATE_DATA;
        public string id_Admob_Bidding = DEFAULT_ID_ADMOB_BIDDING;
        public int require_internet = 1;
        public int level_require_internet = 3;
        public string ai_map_balance = DEFAULT_AI_MAP_BALANCE;
        public float respawn_immunitytime = 5f;
        public int inter_per_crash = 1;
        public int inter_crash_max = -1;
        public readonly List<int> rateLevels = new();
        public readonly List<string> IdsAdmobBidding = new();
        public IRemoteConfigService service = new LocalFileRemoteConfig();
    }

    static readonly RunLocal<Values> s_values = new(() => new Values());
    static Values V => s_values.Value;

    /// <summary>Minimum real-time seconds between interstitials.</summary>
    public static int interstitialAds_Interval { get => V.interstitialAds_Interval; set => V.interstitialAds_Interval = value; }
    public static int interstitialAds_MinLevel { get => V.interstitialAds_MinLevel; set => V.interstitialAds_MinLevel = value; }
    public static float taichi_Threshold { get => V.taichi_Threshold; set => V.taichi_Threshold = value; }

    /// <summary>Campaign levels at which the rating prompt may appear, as "6|12|16".</summary>
    public static string levelRateData { get => V.levelRateData; set => V.levelRateData = value ?? ""; }
    public static string id_Admob_Bidding { get => V.id_Admob_Bidding; set => V.id_Admob_Bidding = value ?? ""; }
    public static int require_internet { get => V.require_internet; set => V.require_internet = value; }
    public static int level_require_internet { get => V.level_require_internet; set => V.level_require_internet = value; }

    /// <summary>The AI upgrade range per grid position: min|max groups separated by two spaces.</summary>
    public static string ai_map_balance { get => V.ai_map_balance; set => V.ai_map_balance = value ?? ""; }

    /// <summary>Seconds of crash immunity after a respawn.</summary>
    public static float respawn_immunitytime { get => V.respawn_immunitytime; set => V.respawn_immunitytime = value; }

    /// <summary>An interstitial after every n-th crash in a race; below 1 never.</summary>
    public static int inter_per_crash { get => V.inter_per_crash; set => V.inter_per_crash = value; }

    /// <summary>Crash interstitials only while the crash count is below this; 0 or less: no limit.</summary>
    public static int inter_crash_max { get => V.inter_crash_max; set => V.inter_crash_max = value; }

    /// <summary>Parsed from <see cref="levelRateData"/>; empty until the first parse.</summary>
    public static List<int> rateLevels => V.rateLevels;

    /// <summary>Parsed from <see cref="id_Admob_Bidding"/>; empty until the first parse.</summary>
    public static List<string> IdsAdmobBidding => V.IdsAdmobBidding;

    /// <summary>The service behind the fetch; the desktop's reads the defaults and the data folder's override file.</summary>
    public static IRemoteConfigService service { get => V.service; set => V.service = value ?? new LocalFileRemoteConfig(); }

    /// <summary>Run at the end of every fetch completion.</summary>
    [NonSerialized] public Action? OnFetchDone;

    /// <summary>Fetched values were applied.</summary>
    [NonSerialized] public bool isDataFetched;

    /// <summary>Registers the built-in defaults, then fetches.</summary>
    public void InitializeFirebase()
    {
        // The defaults go with every fetch: the service answers them for keys it does not hold.
        Debug.Log("RemoteConfig configured and ready!");
        FetchDataAsync();
    }

    public void FetchDataAsync()
    {
        Debug.Log("Fetching data...");
        service.Fetch(Defaults(), OnFetchCompleted);
    }

    static Dictionary<string, object> Defaults() => new(StringComparer.Ordinal)
    {
        ["interstitialAds_Interval"] = 30,
        ["interstitialAds_MinLevel"] = 1,
        ["taichi_Threshold"] = 0.01f,
        ["levelRateData"] = DEFAULT_LEVEL_RATE_DATA,
        ["id_Admob_Bidding"] = DEFAULT_ID_ADMOB_BIDDING,
        ["require_internet"] = 1,
        ["level_require_internet"] = 3,
        ["ai_map_balance"] = DEFAULT_AI_MAP_BALANCE,
        ["respawn_immunitytime"] = 5f,
        ["inter_per_crash"] = 1,
        ["inter_crash_max"] = -1,
    };

    void OnFetchCompleted(RemoteFetchResult result)
    {
        switch (result.task)
        {
            case RemoteFetchTask.Canceled: Debug.Log("Fetch canceled."); break;
            case RemoteFetchTask.Faulted: Debug.Log("Fetch encountered an error."); break;
            default: Debug.Log("Fetch completed successfully!"); break;
        }
        switch (result.status)
        {
            case RemoteFetchStatus.Success:
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", result.fetchTime));
                ApplyFetchedValues(result.values ?? Defaults());
                break;
            case RemoteFetchStatus.Throttled:
                Debug.Log("Fetch throttled until " + result.throttledEndTime.ToString(CultureInfo.InvariantCulture));
                LoadCachedData();
                break;
            case RemoteFetchStatus.Error:
                Debug.Log("Fetch failed for unknown reason");
                LoadCachedData();
                break;
            case RemoteFetchStatus.Pending:
                Debug.Log("Latest Fetch call still pending.");
                break;
        }
        OnFetchDone?.Invoke();
    }

    void ApplyFetchedValues(IReadOnlyDictionary<string, object> values)
    {
        interstitialAds_Interval = Int(values, "interstitialAds_Interval", interstitialAds_Interval);
        interstitialAds_MinLevel = Int(values, "interstitialAds_MinLevel", interstitialAds_MinLevel);
        taichi_Threshold = Float(values, "taichi_Threshold", taichi_Threshold);
        levelRateData = Text(values, "levelRateData", levelRateData);
        id_Admob_Bidding = Text(values, "id_Admob_Bidding", id_Admob_Bidding);
        require_internet = Truncated(values, "require_internet", require_internet);
        level_require_internet = Truncated(values, "level_require_internet", level_require_internet);
        ai_map_balance = Text(values, "ai_map_balance", ai_map_balance);
        respawn_immunitytime = Float(values, "respawn_immunitytime", respawn_immunitytime);
        inter_per_crash = Int(values, "inter_per_crash", inter_per_crash);
        inter_crash_max = Int(values, "inter_crash_max", inter_crash_max);
        ClampToRanges();
        ParseRateLevels();
        ParseBiddingIds();
        GameData.instance.ApplyAIMapBalance(ai_map_balance);
        Debug.LogWarning("Fetch Values: " + Describe());
        SaveCache();
        isDataFetched = true;
    }

    /// <summary>Reads every value from the cache, the current value serving where nothing is cached, then applies them.</summary>
    public void LoadCachedData()
    {
        interstitialAds_Interval = PlatformPrefs.GetInt("interstitialAds_Interval", interstitialAds_Interval);
        interstitialAds_MinLevel = PlatformPrefs.GetInt("interstitialAds_MinLevel", interstitialAds_MinLevel);
        taichi_Threshold = PlatformPrefs.GetFloat("taichi_Threshold", taichi_Threshold);
        levelRateData = PlatformPrefs.GetString("levelRateData", levelRateData);
        id_Admob_Bidding = PlatformPrefs.GetString("id_Admob_Bidding", id_Admob_Bidding);
        require_internet = PlatformPrefs.GetInt("require_internet", 1);
        level_require_internet = PlatformPrefs.GetInt("level_require_internet", 3);
        ai_map_balance = PlatformPrefs.GetString("ai_map_balance", ai_map_balance);
        respawn_immunitytime = PlatformPrefs.GetFloat("respawn_immunitytime", respawn_immunitytime);
        inter_per_crash = PlatformPrefs.GetInt("inter_per_crash", inter_per_crash);
        inter_crash_max = PlatformPrefs.GetInt("inter_crash_max", inter_crash_max);
        ClampToRanges();
        ParseRateLevels();
        ParseBiddingIds();
        GameData.instance.ApplyAIMapBalance(ai_map_balance);
    }

    static void SaveCache()
    {
        PlatformPrefs.SetInt("interstitialAds_Interval", interstitialAds_Interval);
        PlatformPrefs.SetInt("interstitialAds_MinLevel", interstitialAds_MinLevel);
        PlatformPrefs.SetFloat("taichi_Threshold", taichi_Threshold);
        PlatformPrefs.SetString("levelRateData", levelRateData);
        PlatformPrefs.SetString("id_Admob_Bidding", id_Admob_Bidding);
        PlatformPrefs.SetInt("require_internet", require_internet);
        PlatformPrefs.SetInt("level_require_internet", level_require_internet);
        PlatformPrefs.SetString("ai_map_balance", ai_map_balance);
        PlatformPrefs.SetFloat("respawn_immunitytime", respawn_immunitytime);
        PlatformPrefs.SetInt("inter_per_crash", inter_per_crash);
        PlatformPrefs.SetInt("inter_crash_max", inter_crash_max);
        PlatformPrefs.Save();
    }

    /// <summary>Integers separated by "|"; at the first piece that is not one the list becomes 6, 12, 16.</summary>
    public static void ParseRateLevels()
    {
        var list = rateLevels;
        list.Clear();
        foreach (var piece in levelRateData.Split('|'))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            {
                list.Clear();
                list.AddRange(s_fallbackRateLevels);
                return;
            }
            list.Add(v);
        }
    }

    /// <summary>Identifiers separated by "|", spaces removed; none for an empty text.</summary>
    public static void ParseBiddingIds()
    {
        var list = IdsAdmobBidding;
        list.Clear();
        if (string.IsNullOrEmpty(id_Admob_Bidding)) return;
        list.AddRange(id_Admob_Bidding.Replace(" ", "", StringComparison.Ordinal).Split('|'));
    }

    static string Describe()
    {
        var sb = new StringBuilder(256);
        sb.Append("interstitialAds_Interval=").Append(interstitialAds_Interval.ToString(CultureInfo.InvariantCulture))
          .Append(" interstitialAds_MinLevel=").Append(interstitialAds_MinLevel.ToString(CultureInfo.InvariantCulture))
          .Append(" taichi_Threshold=").Append(taichi_Threshold.ToString(CultureInfo.InvariantCulture))
          .Append(" levelRateData=").Append(levelRateData)
          .Append(" require_internet=").Append(require_internet.ToString(CultureInfo.InvariantCulture))
          .Append(" level_require_internet=").Append(level_require_internet.ToString(CultureInfo.InvariantCulture))
          .Append(" ai_map_balance=").Append(ai_map_balance)
          .Append(" respawn_immunitytime=").Append(respawn_immunitytime.ToString(CultureInfo.InvariantCulture))
          .Append(" inter_per_crash=").Append(inter_per_crash.ToString(CultureInfo.InvariantCulture))
          .Append(" inter_crash_max=").Append(inter_crash_max.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    // A value the game cannot use keeps the current one, with a line that says which key.
    static int Int(IReadOnlyDictionary<string, object> values, string key, int fallback)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (TryNumber(v, out double d) && d == Math.Truncate(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return Bad(key, "a whole number", fallback);
    }

    static int Truncated(IReadOnlyDictionary<string, object> values, string key, int fallback)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (TryNumber(v, out double d) && Math.Truncate(d) >= int.MinValue && Math.Truncate(d) <= int.MaxValue) return (int)Math.Truncate(d);
        return Bad(key, "a number", fallback);
    }

    static float Float(IReadOnlyDictionary<string, object> values, string key, float fallback)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (TryNumber(v, out double d) && float.IsFinite((float)d)) return (float)d;
        return Bad(key, "a number", fallback);
    }

    static string Text(IReadOnlyDictionary<string, object> values, string key, string fallback)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (v is string s) return s;
        return Bad(key, "a text", fallback);
    }

    static bool TryNumber(object? v, out double d)
    {
        switch (v)
        {
            case int i: d = i; return true;
            case long l: d = l; return true;
            case float f: d = f; return double.IsFinite(d);
            case double x: d = x; return double.IsFinite(d);
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double p) && double.IsFinite(p): d = p; return true;
            default: d = 0; return false;
        }
    }

    static T Bad<T>(string key, string expected, T fallback)
    {
        Debug.LogWarning($"[RemoteConfig] \"{key}\" is not {expected}; it keeps {Convert.ToString(fallback, CultureInfo.InvariantCulture)}");
        return fallback;
    }
}
