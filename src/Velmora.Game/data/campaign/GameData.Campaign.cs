using System.Text;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

// Campaign groups and their stars, the practice and world-record runs, the track names and the
// lap-time records.
public sealed partial class GameData
{
    /// <summary>The track names for track numbers 1 to 19, one per line.</summary>
    public const string MAP_NAMES =
        "Training RaceWay\r\nDevil Energy Circuit\r\nThe Forest Ring\r\nThe Spruce Ring\r\nDust Raceway\r\n"
        + "Central Park Circuit\r\nLightning Speedway\r\nHilary Desert Raceway\r\nMajor Speedway\r\n"
        + "Tropic Thunder Raceway\r\nRising Sun Grand Prix Circuit\r\nAloha Apex Speedway\r\nOsaka Grand Loop\r\n"
        + "Big Island Blitz Track\r\nNagano Nitro Speedway\r\nRoman Rush Circuit\r\nLombardy Loop\r\n"
        + "Island Drift Circuit\r\nBali Coastal Circuit";

    static readonly string[] s_mapNames = MAP_NAMES.Split("\r\n");

    /// <summary>The track names in track order (track number 1 is entry 0).</summary>
    public static IReadOnlyList<string> mapNames => s_mapNames;

    /// <summary>The name of a track number from 1; null for a number outside the list.</summary>
    public static string? GetMapName(int trackNumber)
        => trackNumber >= 1 && trackNumber <= s_mapNames.Length ? s_mapNames[trackNumber - 1] : null;

    public CampaignGroupData[] campaignGroupDatas = [];
    public CampaignETCRewardData campaignETCRewardData = new();
    public PracticeData[] practiceDatas = [];
    public PracticeRewardData practiceRewardData = new();
    public WorldRecordData[] worldRecordDatas = [];
    public WorldRecordRewardData[] worldRecordRewardDatas = [];
    public Sprite[] miniMaps = [];
    public Sprite[] mapBanners = [];

    /// <summary>The campaign is shown fully unlocked (saved as "unlockAllCampaign").</summary>
    [JsonIgnore]
    public bool isUnlockAllCampaign;

    // Saved campaign entries past the races this catalog has: written back as they were.
    string _campaignTail = "";

    readonly OrderedDictionary<string, LapTimeRecord> _lapTimeDatas = new(StringComparer.Ordinal);

    /// <summary>The lap-time records by key, in creation order.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<string, LapTimeRecord> lapTimeDatas => _lapTimeDatas;

    /// <summary>Every campaign race in save order: group by group, amateurs, pros, championships.</summary>
    public IEnumerable<CampaignData> AllCampaignRaces()
    {
        foreach (var g in campaignGroupDatas)
        {
            if (g is null) continue;
            foreach (var r in g.AllRaces()) yield return r;
        }
    }

    /// <summary>Recounts the stars of every group (the lobby does so when it starts).</summary>
    public void RecountCampaignStars()
    {
        foreach (var g in campaignGroupDatas) g?.RecountStars();
    }

    /// <summary>The highest group index with an open race; -1 when none.</summary>
    [JsonIgnore]
    public int lastOpenCampaignGroupIndex
    {
        get
        {
            for (int i = campaignGroupDatas.Length - 1; i >= 0; i--)
                if (campaignGroupDatas[i] is { } g && g.IsOpen()) return i;
            return -1;
        }
    }

    /// <summary>The highest index whose race is not locked; -1 when all are.</summary>
    public static int LastUnlockedIndex(IReadOnlyList<RaceData>? races)
    {
        if (races is null) return -1;
        for (int i = races.Count - 1; i >= 0; i--)
            if (races[i] is { } r && r.star != RaceData.STAR_LOCKED) return i;
        return -1;
    }

    /// <summary>Opens every campaign race (star 0); a developer panel uses it.</summary>
    public void UnlockAllCampaignRaces()
    {
        foreach (var r in AllCampaignRaces()) r.star = 0;
    }

    /// <summary>"B" 1, "A" 2, "S" 3, "SS" 4; "C" and anything else 0.</summary>
    public static int GradeIndex(string? letter) => letter switch
    {
        "B" => 1,
        "A" => 2,
        "S" => 3,
        "SS" => 4,
        _ => 0,
    };

    /// <summary>"B", "A", "S", "SS" for 1 to 4; "C" otherwise.</summary>
    public static string GradeLetter(int grade) => grade switch
    {
        1 => "B",
        2 => "A",
        3 => "S",
        4 => "SS",
        _ => "C",
    };

    /// <summary>The minimap picture named like the track; null when there is none.</summary>
    public Sprite? GetMiniMapSprite(int trackNumber)
    {
        string? name = GetMapName(trackNumber);
        if (name is null) return null;
        foreach (var m in miniMaps) if (m != null && string.Equals(m.name, name, StringComparison.Ordinal)) return m;
        return null;
    }

    /// <summary>The lap-time record of a race kind and track, created empty when missing.</summary>
    public LapTimeRecord GetLapTimeData(RaceType raceType, string mapName)
    {
        string key = raceType switch
        {
            RaceType.Campaign => "Campaign - " + mapName,
            RaceType.WorldRecord => "WorldRecord - " + mapName,
            RaceType.Practice => "Practice - " + mapName,
            _ => mapName,
        };
        return GetLapTimeRecord(key);
    }

    /// <summary>The lap-time record of a key, created empty and added when missing.</summary>
    public LapTimeRecord GetLapTimeRecord(string key)
    {
        if (!_lapTimeDatas.TryGetValue(key, out var record))
        {
            record = new LapTimeRecord();
            _lapTimeDatas.Add(key, record);
        }
        return record;
    }

    void ClearLapTimeRecords() => _lapTimeDatas.Clear();

    /// <summary>
    /// Adds a finished race's time and best lap to the track's record, each list kept shortest
    /// first and at most <see cref="LAP_TIME_MAX_COUNT"/> long; the caller saves. Times once saved
    /// by adding every lap's race time up are longer than the race was, so they rank behind.
    /// </summary>
    public void RecordLapTimes(RaceType raceType, string mapName, float raceTime, float bestLap)
    {
        if (string.IsNullOrEmpty(mapName) || !float.IsFinite(raceTime) || raceTime <= 0f) return;
        var record = GetLapTimeData(raceType, mapName);
        Insert(record.totalLapTimes, raceTime);
        if (float.IsFinite(bestLap) && bestLap > 0f) Insert(record.bestLapTimes, bestLap);

        static void Insert(List<LapTime> times, float seconds)
        {
            times.Sort(static (a, b) => a.time.CompareTo(b.time));
            int at = 0;
            while (at < times.Count && times[at].time <= seconds) at++;
            if (at >= LAP_TIME_MAX_COUNT) return;
            times.Insert(at, new LapTime(seconds));
            if (times.Count > LAP_TIME_MAX_COUNT) times.RemoveRange(LAP_TIME_MAX_COUNT, times.Count - LAP_TIME_MAX_COUNT);
        }
    }

    /// <summary>
    /// The unlock pass over the saved stars in play order, and the unlocked count from it: a race
    /// won before a restart has opened the next one.
    /// </summary>
    void RunCampaignUnlockPass()
    {
        var races = new List<RaceData>(Constant.TOTAL_LEVEL_CAMPAIGN_ALL);
        CampaignRaceList.Build(this, races);
        CampaignRaceList.UnlockPass(races);
        numLevelUnlock = CampaignRaceList.CountUnlocked(races);
    }

    /// <summary>All races locked but the first amateur race of the first group; the oil table reshuffled.</summary>
    void ResetCampaign()
    {
        foreach (var r in AllCampaignRaces()) r.star = RaceData.STAR_LOCKED;
        _campaignTail = "";
        if (campaignGroupDatas.Length > 0 && campaignGroupDatas[0] is { amateurs.Length: > 0 } first && first.amateurs[0] is { } race)
            race.star = 0;
        else
            Debug.LogWarning("[GameData] the campaign has no first amateur race to open");
        campaignETCRewardData ??= new CampaignETCRewardData();
        campaignETCRewardData.Shuffle();
    }

    // ---- saved form ----

    /// <summary>One character per campaign race: "-" for a locked race, else its stars.</summary>
    public void SaveCampaignDatas()
    {
        var sb = new StringBuilder(64);
        foreach (var r in AllCampaignRaces())
            sb.Append(r.star < 0 ? '-' : (char)('0' + Math.Min(r.star, 9)));
        sb.Append(_campaignTail);
        UsePrefix();
        SecurePrefs.SetProtectedString("campaignDatas", sb.ToString());
        SecurePrefs.Flush();
    }

    void LoadCampaignDatas()
    {
        UsePrefix();
        string text = SecurePrefs.GetProtectedString("campaignDatas", "") ?? "";
        int i = 0, clamped = 0, garbage = 0;
        foreach (var r in AllCampaignRaces())
        {
            if (i >= text.Length) break;
            char c = text[i++];
            // Anything but a digit or '-' is damage: the race stays locked rather than opening.
            if (c != '-' && c is not (>= '0' and <= '9'))
            {
                garbage++;
                continue;
            }
            int star = ReadDigit(c);
            // A race holds at most three stars; a larger digit is damage, not progress.
            if (star > 3)
            {
                star = 3;
                clamped++;
            }
            r.star = star;
        }
        _campaignTail = i < text.Length ? text[i..] : "";
        if (clamped > 0 || garbage > 0)
            Debug.LogWarning($"[GameData] saved campaign: {clamped} race(s) had more than 3 stars (read as 3), {garbage} did not read (they stay locked)");
        if (_campaignTail.Length > 0)
            Debug.LogWarning($"[GameData] the save holds {_campaignTail.Length} campaign race(s) more than the catalog has; they are kept in the save");
    }

    public void SaveUnlockAllCampaign()
    {
        UsePrefix();
        SecurePrefs.SetProtectedBool("unlockAllCampaign", isUnlockAllCampaign);
        SecurePrefs.Flush();
    }

    /// <summary>Each record with a race time as "key:text", one per line.</summary>
    public void SaveLapTimeDatas()
    {
        var sb = _sb.Clear();
        foreach (var (key, record) in _lapTimeDatas)
        {
            if (record.totalLapTimes.Count == 0) continue;
            sb.Append(key).Append(':');
            record.AppendTo(sb);
            sb.Append('\n');
        }
        while (sb.Length > 0 && sb[^1] == '\n') sb.Length--;
        UsePrefix();
        SecurePrefs.SetProtectedString("lapTimeDatas", sb.ToString());
        SecurePrefs.Flush();
    }

    void LoadLapTimeDatas()
    {
        ClearLapTimeRecords();
        UsePrefix();
        string text = SecurePrefs.GetProtectedString("lapTimeDatas", "") ?? "";
        int bad = 0;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            int colon = line.IndexOf(':');
            if (colon <= 0 || colon == line.Length - 1) continue;
            if (!GetLapTimeRecord(line[..colon]).LoadSaveText(line[(colon + 1)..])) bad++;
        }
        if (bad > 0) Debug.LogWarning($"[GameData] {bad} saved lap-time record(s) did not read; they start empty");
    }
}

/// <summary>
/// The campaign in play order: 50 races taken from fixed groups and leagues of the profile's
/// campaign groups, the unlock pass over them and the count of open races.
/// </summary>
public static class CampaignRaceList
{
    /// <summary>League names of the seven stretches of the list, in order.</summary>
    public static readonly string[] LEAGUE_NAMES = ["Amateur", "Pro", "Championship", "Super Challenging", "Insane", "Legend", "Ultimate"];

    // (group, league, count, name): league 0 amateurs, 1 pros, 2 championships. Group 3 gives none.
    static readonly (int group, int league, int count, string name)[] s_layout =
    [
        (0, 0, Constant.TOTAL_LEVEL_CAMPAIGN_1, "Amateur"),
        (1, 1, Constant.TOTAL_LEVEL_CAMPAIGN_2, "Pro"),
        (2, 2, Constant.TOTAL_LEVEL_CAMPAIGN_3, "Championship"),
        (4, 2, Constant.TOTAL_LEVEL_CAMPAIGN_4, "Super Challenging"),
        (5, 2, Constant.TOTAL_LEVEL_CAMPAIGN_5, "Legend"),
        (6, 2, Constant.TOTAL_LEVEL_CAMPAIGN_6, "Ultimate"),
        (7, 2, Constant.TOTAL_LEVEL_CAMPAIGN_7, "Insane"),
    ];

    /// <summary>
    /// Fills <paramref name="into"/> with the campaign races in play order: the records themselves,
    /// so star changes are seen through the list. A group or league shorter than its stretch gives
    /// what it has, with a log line.
    /// </summary>
    public static void Build(GameData data, List<RaceData> into)
    {
        into.Clear();
        var groups = data.campaignGroupDatas;
        foreach (var (group, league, count, _) in s_layout)
        {
            var races = group < groups.Length && groups[group] is { } g
                ? league switch { 0 => g.amateurs, 1 => g.pros, _ => g.championships }
                : Array.Empty<CampaignData>();
            if (races.Length < count)
                Debug.LogError($"[GameData] campaign group {group} has {races.Length} races where the campaign takes {count}");
            for (int i = 0; i < count && i < races.Length; i++)
                if (races[i] is { } r) into.Add(r);
        }
    }

    /// <summary>One pass in order: a locked race opens when the race before it has at least one star.</summary>
    public static void UnlockPass(IReadOnlyList<RaceData> races)
    {
        for (int i = 1; i < races.Count; i++)
            if (races[i].star < 0 && races[i - 1].star > 0) races[i].star = 0;
    }

    /// <summary>Races that are not locked, over the whole list.</summary>
    public static int CountUnlocked(IReadOnlyList<RaceData>? races)
    {
        if (races is null) return 0;
        int n = 0;
        for (int i = 0; i < races.Count; i++) if (races[i].star >= 0) n++;
        return n;
    }

    /// <summary>The league name of a race index in the list; the last stretch's past the end.</summary>
    public static string LeagueOf(int index)
    {
        int start = 0;
        for (int k = 0; k < s_layout.Length; k++)
        {
            start += s_layout[k].count;
            if (index < start) return s_layout[k].name;
        }
        return s_layout[^1].name;
    }
}
