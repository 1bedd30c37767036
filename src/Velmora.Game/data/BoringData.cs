using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Advert counters and the attribution milestones of adverts, game starts and campaign progress.
/// Unlike the rest of the progress, the counters live in the platform's key-value store under
/// "BoringData" as one JSON object.
/// </summary>
public sealed class BoringData
{
    public const string PREFS_KEY = "BoringData";

    static readonly RunLocal<BoringData?> s_instance = new();

    /// <summary>The shared record, read from the platform store on first use.</summary>
    public static BoringData Instance
    {
        get
        {
            var i = s_instance.Value;
            if (i is null)
            {
                i = Load();
                s_instance.Value = i;
            }
            return i;
        }
    }

    /// <summary>Banner adverts shown; nothing counts them at present.</summary>
    public int banner_ad_success_count;

    /// <summary>Interstitial adverts shown.</summary>
    public int force_ad_count;

    /// <summary>Rewarded adverts watched.</summary>
    public int reward_ad_count;

    static BoringData Load()
    {
        var data = new BoringData();
        string text = PlatformPrefs.GetString(PREFS_KEY, "");
        if (string.IsNullOrEmpty(text)) return data;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            data.banner_ad_success_count = ReadCount(doc.RootElement, nameof(banner_ad_success_count));
            data.force_ad_count = ReadCount(doc.RootElement, nameof(force_ad_count));
            data.reward_ad_count = ReadCount(doc.RootElement, nameof(reward_ad_count));
        }
        catch (JsonException e)
        {
            Debug.LogWarning("[BoringData] the saved counters do not read (" + e.Message + "); starting from zero");
        }
        return data;
    }

    // A member that is missing or not a whole number keeps 0.
    static int ReadCount(JsonElement root, string name)
        => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;

    /// <summary>Writes the counters to the platform store.</summary>
    public void Save()
    {
        string json = "{\"banner_ad_success_count\":" + banner_ad_success_count
            + ",\"force_ad_count\":" + force_ad_count
            + ",\"reward_ad_count\":" + reward_ad_count + "}";
        PlatformPrefs.SetString(PREFS_KEY, json);
        PlatformPrefs.Save();
    }

    /// <summary>After an interstitial: count it, save, and report a milestone.</summary>
    public void CountForceAd()
    {
        force_ad_count++;
        Save();
        TrackForceAdMilestone(force_ad_count);
    }

    /// <summary>After a rewarded advert: count it, report a milestone, and save.</summary>
    public void CountRewardAd()
    {
        reward_ad_count++;
        TrackRewardAdMilestone(reward_ad_count);
        Save();
    }

    // ---- milestones ----

    static readonly int[] s_forceAdMilestones = [3, 5, 10, 15, 17, 20];
    static readonly int[] s_rewardAdMilestones = [1, 3, 5];
    static readonly int[] s_sessionMilestones = [1, 3, 5, 7, 8, 9, 10, 11];
    static readonly int[] s_bannerMilestones = [10, 15];

    static readonly RunLocal<AttributionTokens> s_tokens = new(() => new AttributionTokens());
    static readonly RunLocal<Action<string>?> s_sendEvent = new();

    /// <summary>The attribution event tokens; all empty in the built game, so no event is sent until a build sets them.</summary>
    public static AttributionTokens tokens
    {
        get => s_tokens.Value;
        set => s_tokens.Value = value ?? new AttributionTokens();
    }

    /// <summary>The attribution service's track-event call (given a token); none installed sends nothing.</summary>
    public static Action<string>? sendEvent
    {
        get => s_sendEvent.Value;
        set => s_sendEvent.Value = value;
    }

    /// <summary>Interstitials shown: 3, 5, 10, 15, 17, 20.</summary>
    public static void TrackForceAdMilestone(int count) => Track(s_forceAdMilestones, tokens.forceAd, count);

    /// <summary>Rewarded adverts: 1, 3, 5.</summary>
    public static void TrackRewardAdMilestone(int count) => Track(s_rewardAdMilestones, tokens.rewardAd, count);

    /// <summary>Game starts: 1, 3, 5, 7, 8, 9, 10, 11.</summary>
    public static void TrackSessionMilestone(int count) => Track(s_sessionMilestones, tokens.session, count);

    /// <summary>Banner adverts: 10, 15.</summary>
    public static void TrackBannerAdMilestone(int count) => Track(s_bannerMilestones, tokens.bannerAd, count);

    /// <summary>
    /// The level of a won campaign race minus 1: 3 or 10 report the first start milestone, 5 or 15
    /// the third, 7 or 20 the fifth.
    /// </summary>
    public static void TrackRaceMilestone(int level)
    {
        int start = level switch
        {
            3 or 10 => 0,
            5 or 15 => 1,
            7 or 20 => 2,
            _ => -1,
        };
        if (start >= 0) Send(TokenAt(tokens.session, start));
    }

    static void Track(int[] milestones, string[]? eventTokens, int count)
    {
        int i = Array.IndexOf(milestones, count);
        if (i >= 0) Send(TokenAt(eventTokens, i));
    }

    static string? TokenAt(string[]? eventTokens, int i) => eventTokens is not null && i < eventTokens.Length ? eventTokens[i] : null;

    static void Send(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        var send = sendEvent;
        if (send is null) return;
        try
        {
            send(token);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>The six-character attribution event tokens, in milestone order.</summary>
    public sealed class AttributionTokens
    {
        public string[] forceAd = ["", "", "", "", "", ""];
        public string[] rewardAd = ["", "", ""];
        public string[] session = ["", "", "", "", "", "", "", ""];
        public string[] bannerAd = ["", ""];
    }
}
