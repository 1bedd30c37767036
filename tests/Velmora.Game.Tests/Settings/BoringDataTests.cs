/*
 * Checks how BoringData counts ads, saves the counters and sends an attribution token when a count
 * or level reaches a milestone. Start opens a headless host on this test's own folder, routes
 * sendEvent into _sent and fills in the tokens. Disposing that host and calling Start again plays
 * the next run on the same data, which is how saving and reading back are tested. Dispose removes
 * the folder at the end.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Settings;

public sealed class BoringDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so folder and event list are not shared. The
    /// random suffix keeps cases that run side by side apart.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-boring-" + Guid.NewGuid().ToString("N")[..12]);
    readonly List<string> _sent = new();

    HeadlessHost Start()
    {
        var host = new HeadlessHost(dataPath: _data);
        BoringData.sendEvent = _sent.Add;
        // The names carry the number at which the tests expect the token: "f3" goes out at the
        // third forced ad.
        BoringData.tokens = new BoringData.AttributionTokens
        {
            forceAd = ["f3", "f5", "f10", "f15", "f17", "f20"],
            rewardAd = ["r1", "r3", "r5"],
            session = ["s1", "s3", "s5", "s7", "s8", "s9", "s10", "s11"],
            bannerAd = ["b10", "b15"],
        };
        return host;
    }

    public void Dispose()
    {
        Application.SetDataPath(null);
        // A folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_data, recursive: true); } catch { }
    }

    [Fact]
    public void Counters_start_at_zero_are_saved_in_the_platform_store_and_read_back_next_run()
    {
        using (var host = Start())
        {
            var b = BoringData.Instance;
            Assert.Equal((0, 0, 0), (b.banner_ad_success_count, b.force_ad_count, b.reward_ad_count));
            // Five forced ads pass the marks 3 and 5, and the single rewarded ad hits mark 1,
            // which gives f3, f5, r1 in that order.
            for (int i = 0; i < 5; i++) b.CountForceAd();
            b.CountRewardAd();
            Assert.Equal(["f3", "f5", "r1"], _sent);
            Assert.False(File.Exists(PlayerPrefsFile.filePath)); // not in the game's own file
        }
        using (var host = Start())
        {
            var b = BoringData.Instance;
            Assert.Equal((0, 5, 1), (b.banner_ad_success_count, b.force_ad_count, b.reward_ad_count));
            Assert.Contains("\"force_ad_count\":5", PlatformPrefs.GetString(BoringData.PREFS_KEY), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A counter that is absent, a string such as "4" or a fraction such as 2.5 counts as zero by
    /// itself. Text that is no JSON object zeroes everything and logs exactly one warning.
    /// </summary>
    [Theory]
    [InlineData("{\"force_ad_count\":4}", 4, 0, "")]
    [InlineData("{\"force_ad_count\":\"4\",\"reward_ad_count\":2.5,\"banner_ad_success_count\":7}", 0, 0, "")]
    [InlineData("not json", 0, 0, "do not read")]
    [InlineData("[1,2,3]", 0, 0, "do not read")]
    public void Saved_counters_that_are_missing_or_damaged_read_as_zero(string saved, int force, int reward, string warning)
    {
        // The first host only plants the saved text and is closed, so that BoringData reads it in
        // a fresh run.
        using (Start()) PlatformPrefs.SetString(BoringData.PREFS_KEY, saved);
        using var host = Start();
        var b = BoringData.Instance;
        Assert.Equal((force, reward), (b.force_ad_count, b.reward_ad_count));
        var warnings = host.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (warning.Length == 0) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Two levels share one token: 3 and 10 send s1, 5 and 15 send s3, 7 and 20 send s5. Levels 1
    /// and 4 are no milestones and send nothing.
    /// </summary>
    [Theory]
    [InlineData(3, "s1")]
    [InlineData(10, "s1")]
    [InlineData(5, "s3")]
    [InlineData(15, "s3")]
    [InlineData(7, "s5")]
    [InlineData(20, "s5")]
    [InlineData(1, null)]
    [InlineData(4, null)]
    public void Race_milestones_reuse_the_start_events(int level, string? token)
    {
        using var host = Start();
        BoringData.TrackRaceMilestone(level);
        Assert.Equal(token is null ? [] : [token], _sent);
    }

    [Fact]
    public void Milestone_tables_send_one_event_each_and_nothing_between_or_without_a_token()
    {
        using var host = Start();
        for (int n = 0; n <= 25; n++)
        {
            BoringData.TrackForceAdMilestone(n);
            BoringData.TrackRewardAdMilestone(n);
            BoringData.TrackSessionMilestone(n);
            BoringData.TrackBannerAdMilestone(n);
        }
        // 6 forced, 3 rewarded, 8 session and 2 banner tokens make 19. Within one n the order
        // follows the four calls above, so n = 10 yields f10, s10, b10.
        Assert.Equal(19, _sent.Distinct().Count());
        Assert.Equal(["r1", "s1", "f3", "r3", "s3", "f5", "r5", "s5", "s7", "s8", "s9", "f10", "s10", "b10", "s11", "f15", "b15", "f17", "f20"], _sent);

        _sent.Clear();
        BoringData.tokens = new BoringData.AttributionTokens(); // the built game ships none
        // 1 and 3 did send s1 and f3 above, so the empty list is due to the missing tokens and not
        // to the numbers.
        BoringData.TrackSessionMilestone(1);
        BoringData.TrackForceAdMilestone(3);
        Assert.Empty(_sent);
    }
}
