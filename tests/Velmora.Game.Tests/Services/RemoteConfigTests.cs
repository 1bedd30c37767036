/*
 * Checks how remote settings reach the static fields of RemoteConfigControl: from built-in
 * defaults, a local override file, a scripted service or the cache in PlatformPrefs. Most tests
 * make a ProfileWorld, prepare the source, call InitializeFirebase and read the statics, which
 * works without stepping the host because the fetch finishes inside the call. The outcome of the
 * fetch decides the source: success applies and caches values, an error or a throttled fetch uses
 * the cache and the defaults, and a pending one changes nothing. The last two tests call the list
 * parsers directly.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// Has to run before InitializeFirebase, since the file is read during that fetch.
    /// </summary>
    static void WriteOverride(string json) => File.WriteAllText(LocalFileRemoteConfig.FilePath, json);

    [Fact]
    public void Without_an_override_file_the_built_in_values_apply_and_the_AI_balance_reaches_the_profile()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        // Zeroed so that the -1.2 to -1 range found afterwards can have come only from the fetched
        // balance text.
        foreach (var e in d.mapAIPositionBalanceDatas) e.upgrade = new floatMinMax(0f, 0f);
        var remote = RemoteConfigControl.Instance;
        bool done = false;
        // Hooked before the fetch, which ends within InitializeFirebase; a later hook would miss
        // it.
        remote.OnFetchDone = () => done = true;

        remote.InitializeFirebase();

        Assert.True(done && remote.isDataFetched);
        Assert.Equal((30, 1, 5f, 1, -1), (RemoteConfigControl.interstitialAds_Interval, RemoteConfigControl.interstitialAds_MinLevel,
            RemoteConfigControl.respawn_immunitytime, RemoteConfigControl.inter_per_crash, RemoteConfigControl.inter_crash_max));
        Assert.Equal([6, 12, 16], RemoteConfigControl.rateLevels);
        Assert.Equal(3, RemoteConfigControl.IdsAdmobBidding.Count);
        Assert.Equal((-1.2f, -1f), (d.mapAIPositionBalanceDatas[0].upgrade.min, d.mapAIPositionBalanceDatas[0].upgrade.max));
        // The balance text is also cached under its key, where a later run with a failed fetch can
        // find it.
        Assert.Equal(RemoteConfigControl.DEFAULT_AI_MAP_BALANCE, PlatformPrefs.GetString("ai_map_balance"));
        Assert.Empty(w.Errors);
        // The bidding identifiers are account data: they stay out of the log.
        Assert.DoesNotContain(w.Host.Log, e => e.Message.Contains(RemoteConfigControl.IdsAdmobBidding[0], StringComparison.Ordinal));
    }

    [Fact]
    public void The_override_file_replaces_good_values_and_logs_and_ignores_the_rest()
    {
        using var w = new ProfileWorld();
        // The text also carries a comment and a trailing comma, which strict JSON forbids, so the
        // reader has to accept both.
        WriteOverride("""
            {
              // tuning for a test build
              "interstitialAds_Interval": 45,
              "inter_per_crash": 2.5,
              "inter_crash_max": "3",
              "require_internet": 2.7,
              "respawn_immunitytime": 2.5,
              "levelRateData": "4|8",
              "taichi_Threshold": "lots",
              "unknown_key": 1,
            }
            """);

        RemoteConfigControl.Instance.InitializeFirebase();

        Assert.Equal(45, RemoteConfigControl.interstitialAds_Interval);
        // 2.5 is not a whole number, so the value is refused and the default of 1 stays.
        Assert.Equal(1, RemoteConfigControl.inter_per_crash);
        // "3" is text and not a number, so it is refused too and -1 stays.
        Assert.Equal(-1, RemoteConfigControl.inter_crash_max);
        // This setting takes a fraction and cuts it off: 2.7 becomes 2, where rounding would give
        // 3.
        Assert.Equal(2, RemoteConfigControl.require_internet);
        Assert.Equal(2.5f, RemoteConfigControl.respawn_immunitytime);
        Assert.Equal(0.01f, RemoteConfigControl.taichi_Threshold);
        Assert.Equal([4, 8], RemoteConfigControl.rateLevels);
        // An accepted value goes into the cache as well as the static field.
        Assert.Equal(45, PlatformPrefs.GetInt("interstitialAds_Interval"));
        var warnings = w.Warnings.ToList();
        // Each refused or unknown key must be named, in quotes, by a warning.
        foreach (var key in new[] { "inter_per_crash", "inter_crash_max", "taichi_Threshold", "unknown_key" })
            Assert.Contains(warnings, m => m.Contains('"' + key + '"', StringComparison.Ordinal));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The first text is not JSON; the second is valid JSON, but its root is an array and not an
    /// object of keys.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_override_file_is_a_failed_fetch_that_keeps_the_cached_values(string text)
    {
        using var w = new ProfileWorld();
        // Cached ahead of the fetch and different from the default of 1, so reading 3 proves the
        // cache was used. inter_crash_max is not cached and keeps -1.
        PlatformPrefs.SetInt("inter_per_crash", 3);
        WriteOverride(text);

        RemoteConfigControl.Instance.InitializeFirebase();

        Assert.Equal(3, RemoteConfigControl.inter_per_crash);
        Assert.Equal(-1, RemoteConfigControl.inter_crash_max);
        Assert.False(RemoteConfigControl.Instance.isDataFetched);
        Assert.Contains(w.Host.Log, e => e.Message == "Fetch encountered an error.");
        Assert.Contains(w.Host.Log, e => e.Message == "Fetch failed for unknown reason");
        // The failure is logged, but must not count as an error of the game.
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_throttled_first_fetch_uses_the_built_in_defaults_with_the_parsed_lists()
    {
        using var w = new ProfileWorld();
        // The scripted task completes with a throttled status and no values, and nothing was
        // cached beforehand.
        RemoteConfigControl.service = new ScriptedRemoteConfig(RemoteFetchStatus.Throttled);

        RemoteConfigControl.Instance.InitializeFirebase();

        // The lists are filled by parsing their texts, so this shows that the parsers run even
        // when no values arrive.
        Assert.Equal([6, 12, 16], RemoteConfigControl.rateLevels);
        Assert.Equal(3, RemoteConfigControl.IdsAdmobBidding.Count);
        Assert.Equal(-1, RemoteConfigControl.inter_crash_max);
        Assert.Contains(w.Host.Log, e => e.Message.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RemoteFetchStatus.Pending)]
    [InlineData(RemoteFetchStatus.FailureWithoutReason)]
    public void A_pending_fetch_or_one_without_a_reason_leaves_the_values_and_reads_no_cache(RemoteFetchStatus status)
    {
        using var w = new ProfileWorld();
        // A decoy: were the cache read, inter_per_crash would become 3 instead of staying at 1.
        PlatformPrefs.SetInt("inter_per_crash", 3);
        RemoteConfigControl.service = new ScriptedRemoteConfig(status);
        bool done = false;
        RemoteConfigControl.Instance.OnFetchDone = () => done = true;

        RemoteConfigControl.Instance.InitializeFirebase();

        // The callback runs for these outcomes too, so whoever waits for the fetch is not left
        // hanging.
        Assert.True(done);
        Assert.Equal(1, RemoteConfigControl.inter_per_crash);
        // The list stays empty because the level text is not parsed on this path.
        Assert.Empty(RemoteConfigControl.rateLevels);
    }

    /// <summary>
    /// Each row gives a key, the fetched value, a reader and the expected result. The reader is a
    /// delegate because the static must be read after the fetch, not when the rows are built.
    /// Finite values are moved to the nearest limit, so -30 becomes 0, while NaN and infinity have
    /// no nearest limit and give the default, such as 5. Expected values carry the type of the
    /// setting, 0 or 0f, because they are compared as objects.
    /// </summary>
    public static TheoryData<string, object, Func<object>, object> OutOfRange => new()
    {
        { "interstitialAds_Interval", -30L, () => RemoteConfigControl.interstitialAds_Interval, 0 },
        { "interstitialAds_Interval", 10_000_000L, () => RemoteConfigControl.interstitialAds_Interval, RemoteConfigControl.MAX_INTERSTITIAL_INTERVAL },
        { "respawn_immunitytime", -2.0, () => RemoteConfigControl.respawn_immunitytime, 0f },
        { "respawn_immunitytime", double.NaN, () => RemoteConfigControl.respawn_immunitytime, 5f },
        { "respawn_immunitytime", 1e9, () => RemoteConfigControl.respawn_immunitytime, RemoteConfigControl.MAX_RESPAWN_IMMUNITY },
        { "taichi_Threshold", double.PositiveInfinity, () => RemoteConfigControl.taichi_Threshold, 0.01f },
        { "inter_per_crash", -4L, () => RemoteConfigControl.inter_per_crash, 0 },
        { "inter_crash_max", -9L, () => RemoteConfigControl.inter_crash_max, -1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_remote_value_out_of_its_range_is_brought_into_it_with_a_line_naming_it(string key, object fetched, Func<object> read, object expected)
    {
        using var w = new ProfileWorld();
        // One key is laid over the defaults, so the single warning expected below must belong to
        // it.
        RemoteConfigControl.service = new ScriptedRemoteConfig(RemoteFetchStatus.Success, new() { [key] = fetched });
        RemoteConfigControl.Instance.InitializeFirebase();
        Assert.Equal(expected, read());
        Assert.Single(w.Host.Log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[RemoteConfig]", StringComparison.Ordinal) && e.Message.Contains(key, StringComparison.Ordinal));

        // The cache holds the value in range, so a later run never reads the bad one.
        RemoteConfigControl.service = new ScriptedRemoteConfig(RemoteFetchStatus.Error, task: RemoteFetchTask.Faulted);
        RemoteConfigControl.Instance.FetchDataAsync();
        Assert.Equal(expected, read());
    }

    [Fact]
    public void A_fetched_value_is_cached_for_a_later_run_whose_fetch_fails()
    {
        using var w = new ProfileWorld();
        // Neither value is the default, so finding them again after the failed fetch cannot be a
        // coincidence.
        RemoteConfigControl.service = new ScriptedRemoteConfig(RemoteFetchStatus.Success, new() { ["inter_crash_max"] = 4L, ["levelRateData"] = "5|10" });
        RemoteConfigControl.Instance.InitializeFirebase();
        Assert.Equal(4, RemoteConfigControl.inter_crash_max);

        w.Host.LoadScene(GameSetup.EmptyScene);
        // Static fields survive a scene load. Putting them back by hand imitates a new process, so
        // that the 4 read below has to come from the cache.
        RemoteConfigControl.inter_crash_max = -1;
        RemoteConfigControl.levelRateData = RemoteConfigControl.DEFAULT_LEVEL_RATE_DATA;
        RemoteConfigControl.service = new ScriptedRemoteConfig(RemoteFetchStatus.Error, task: RemoteFetchTask.Faulted);
        RemoteConfigControl.Instance.FetchDataAsync();

        Assert.Equal(4, RemoteConfigControl.inter_crash_max);
        // The level text is cached as text, so it has to be parsed again after being read back.
        Assert.Equal([5, 10], RemoteConfigControl.rateLevels);
    }

    /// <summary>
    /// One bad piece discards the whole text: "6|x|16" gives the default 6, 12, 16 and not the
    /// shorter 6, 16. Empty text gives the default as well, and the number of levels is not fixed
    /// at three.
    /// </summary>
    [Theory]
    [InlineData("6|x|16", new[] { 6, 12, 16 })]
    [InlineData("", new[] { 6, 12, 16 })]
    [InlineData("3|9|27|40", new[] { 3, 9, 27, 40 })]
    public void Rating_levels_fall_back_whole_when_a_piece_is_not_a_number(string text, int[] levels)
    {
        using var host = new HeadlessHost();
        RemoteConfigControl.levelRateData = text;
        RemoteConfigControl.ParseRateLevels();
        Assert.Equal(levels, RemoteConfigControl.rateLevels);
    }

    /// <summary>
    /// Spaces around each piece are trimmed, and empty text gives an empty list, not a list with
    /// one empty identifier.
    /// </summary>
    [Theory]
    [InlineData(" a | b |c ", new[] { "a", "b", "c" })]
    [InlineData("", new string[0])]
    public void Bidding_identifiers_lose_their_spaces(string text, string[] ids)
    {
        using var host = new HeadlessHost();
        RemoteConfigControl.id_Admob_Bidding = text;
        RemoteConfigControl.ParseBiddingIds();
        Assert.Equal(ids, RemoteConfigControl.IdsAdmobBidding);
    }
}
