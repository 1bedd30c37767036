using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

// The start and day counters, tutorial and rating flags, events, offers and pending notification
// rewards, with their saved form.
public sealed partial class GameData
{
    /// <summary>Starts of the game, 1 at the first start.</summary>
    [JsonIgnore] public int session;

    /// <summary>Starts today; 0 on the first start of a new day.</summary>
    [JsonIgnore] public int sessionToday;

    /// <summary>
    /// Today's local date as yyyymmdd, read from the clock each time, so the day rules see midnight
    /// pass while the game runs and dates of two years compare in order. Not saved.
    /// </summary>
    [JsonIgnore] public int todayDayOfYear => SaveClock.DateNumber(SaveClock.now);

    /// <summary>Local date (yyyymmdd) of the last start; 0 before the first.</summary>
    [JsonIgnore] public int lastDayOnline;

    /// <summary>Distinct days with a start.</summary>
    [JsonIgnore] public int totalDayOnline;

    /// <summary>Local date (yyyymmdd) the daily reward was last taken; -1 before the first.</summary>
    [JsonIgnore] public int dailyRewardLastDay = -1;

    /// <summary>Index of the last daily reward taken (0 = first day); -1 before the first.</summary>
    [JsonIgnore] public int receiveRewardIndex = -1;

    /// <summary>Extra daily rewards granted today.</summary>
    [JsonIgnore] public int dailyRecieveExtra;

    /// <summary>An extra daily reward may be taken now.</summary>
    [JsonIgnore] public bool canReceiveExtra;

    [JsonIgnore] public bool isTutBrakeDone;
    [JsonIgnore] public bool isTutBrakeDone2;
    [JsonIgnore] public bool isTutAcclerateDone;

    /// <summary>The rating prompt was answered.</summary>
    [JsonIgnore] public bool isRated;

    /// <summary>Last campaign level unlocked; the result screen sets it.</summary>
    [JsonIgnore] public int lastLevelUnlock = 2;

    /// <summary>Campaign levels unlocked; a race whose level is below it is a replay.</summary>
    [JsonIgnore] public int numLevelUnlock = 1;

    /// <summary>The achievements, from the asset.</summary>
    public EventData[] eventDatas = [];

    /// <summary>Events that became done, to be shown with their reward.</summary>
    [JsonIgnore] public List<EventData> showRewardEventDatas = new();

    /// <summary>Events whose reward waits.</summary>
    [JsonIgnore] public int rewardEventCount;

    /// <summary>Events done, reward waiting or taken.</summary>
    [JsonIgnore] public int achieveEventCount;

    public OilData[] oilDatas = [];
    [JsonIgnore] public List<OilData> showOilDatas = new();
    public CoinData[] coinDatas = [];
    [JsonIgnore] public List<CoinData> showCoinDatas = new();
    public PlayHelmetData[] playHelmetDatas = [];

    /// <summary>Pending notification rewards by key.</summary>
    [JsonIgnore] public Dictionary<string, int> notifyRewardDatas = new(StringComparer.Ordinal);

    bool _readNotifyReward;

    // ---- start and day counters ----

    /// <summary>Writes the start and day counters, the tutorial and rating flags, and the file.</summary>
    public void SaveSessionData()
    {
        UsePrefix();
        SecurePrefs.SetProtectedInt("session", session);
        SecurePrefs.SetProtectedInt("sessionToday", sessionToday);
        SecurePrefs.SetProtectedInt("dailyRewardLastDay", dailyRewardLastDay);
        SecurePrefs.SetProtectedInt("receiveRewardIndex", receiveRewardIndex);
        SecurePrefs.SetProtectedInt("lastDayOnline", lastDayOnline);
        SecurePrefs.SetProtectedInt("totalDayOnline", totalDayOnline);
        SecurePrefs.SetProtectedInt("lastLevelUnlock", lastLevelUnlock);
        SecurePrefs.SetProtectedInt("numLevelUnlock", numLevelUnlock);
        SecurePrefs.SetProtectedInt("dailyRecieveExtra", dailyRecieveExtra);
        SecurePrefs.SetProtectedBool("isTutBrakeDone", isTutBrakeDone);
        SecurePrefs.SetProtectedBool("isTutBrakeDone2", isTutBrakeDone2);
        SecurePrefs.SetProtectedBool("isTutAcclerateDone", isTutAcclerateDone);
        SecurePrefs.SetProtectedBool("isRated", isRated);
        SecurePrefs.SetProtectedBool("canReceiveExtra", canReceiveExtra);
        SecurePrefs.Flush();
    }

    // The last step of a load: counts this start. Nothing is written.
    void LoadSessionData()
    {
        UsePrefix();
        isUnlockAllCampaign = SecurePrefs.GetProtectedBool("unlockAllCampaign", false);
        isTutBrakeDone = SecurePrefs.GetProtectedBool("isTutBrakeDone", false);
        isTutBrakeDone2 = SecurePrefs.GetProtectedBool("isTutBrakeDone2", false);
        isTutAcclerateDone = SecurePrefs.GetProtectedBool("isTutAcclerateDone", false);
        session = SecurePrefs.GetProtectedInt("session", 0) + 1;
        BoringData.TrackSessionMilestone(session);
        sessionToday = SecurePrefs.GetProtectedInt("sessionToday", 0) + 1;
        int today = todayDayOfYear;
        dailyRewardLastDay = DayDate(SecurePrefs.GetProtectedInt("dailyRewardLastDay", -1), today);
        receiveRewardIndex = SecurePrefs.GetProtectedInt("receiveRewardIndex", -1);
        isRated = SecurePrefs.GetProtectedBool("isRated", false);
        lastLevelUnlock = SecurePrefs.GetProtectedInt("lastLevelUnlock", 2);
        numLevelUnlock = SecurePrefs.GetProtectedInt("numLevelUnlock", 1);
        lastDayOnline = DayDate(SecurePrefs.GetProtectedInt("lastDayOnline", 0), today);
        totalDayOnline = SecurePrefs.GetProtectedInt("totalDayOnline", 0);
        dailyRecieveExtra = SecurePrefs.GetProtectedInt("dailyRecieveExtra", 0);
        canReceiveExtra = SecurePrefs.GetProtectedBool("canReceiveExtra", false);
        if (lastDayOnline < today)
        {
            sessionToday = 0;
            lastDayOnline = today;
            totalDayOnline++;
        }
        if (today != dailyRewardLastDay) dailyRecieveExtra = 0;
    }

    /// <summary>
    /// A saved day as a date (yyyymmdd). Saves made before dates were kept hold the day of the year
    /// (1 to 366): that day in this year, or in the last one when it is still to come. Other values
    /// (-1 or 0 for never, dates) are kept.
    /// </summary>
    internal static int DayDate(int saved, int today)
    {
        if (saved < 1 || saved > 366) return saved;
        int year = today / 10000;
        var date = DayOfYear(year, saved);
        if (SaveClock.DateNumber(date) > today) date = DayOfYear(year - 1, saved);
        return SaveClock.DateNumber(date);
    }

    static DateTime DayOfYear(int year, int day)
    {
        var first = new DateTime(Math.Clamp(year, 1, 9999), 1, 1);
        return first.AddDays(Math.Min(day, DateTime.IsLeapYear(first.Year) ? 366 : 365) - 1);
    }

    // ---- events ----

    void ResetEventStates()
    {
        foreach (var e in eventDatas) if (e is not null) e.state = EventData.State.None;
    }

    /// <summary>One digit per event: its state.</summary>
    public void SaveEventDatas()
    {
        var sb = new StringBuilder(eventDatas.Length);
        foreach (var e in eventDatas) sb.Append((char)('0' + (int)(e?.state ?? EventData.State.None)));
        UsePrefix();
        SecurePrefs.SetProtectedString("eventDatas", sb.ToString());
        SecurePrefs.Flush();
    }

    void LoadEventDatas()
    {
        UsePrefix();
        string text = SecurePrefs.GetProtectedString("eventDatas", "") ?? "";
        int bad = 0;
        for (int i = 0; i < text.Length && i < eventDatas.Length; i++)
        {
            if (eventDatas[i] is not { } e) continue;
            int v = ReadDigit(text[i]);
            // Only the three states exist; anything else keeps the event in progress.
            if (v is >= 0 and <= 2) e.state = (EventData.State)v;
            else bad++;
        }
        if (bad > 0) Debug.LogWarning($"[GameData] {bad} saved event state(s) are not a state; those events stay in progress");
    }

    // ---- oil offers ----

    void ResetOilTries()
    {
        foreach (var o in oilDatas) if (o is not null) o.try_ = o.maxTry;
    }

    /// <summary>One character per oil offer with a try limit: "-" when its tries are negative, else the digit.</summary>
    public void SaveOilDatas()
    {
        var sb = new StringBuilder(8);
        foreach (var o in oilDatas)
        {
            if (o is null || o.maxTry == -1) continue;
            if (o.try_ < 0) sb.Append('-');
            else
            {
                // One character per offer: a count above 9 would shift every later offer.
                if (o.try_ > 9) Debug.LogWarning($"[GameData] oil offer '{o.name}' has {o.try_} tries; saved as 9");
                sb.Append((char)('0' + Math.Min(o.try_, 9)));
            }
        }
        UsePrefix();
        SecurePrefs.SetProtectedString("oilDatas", sb.ToString());
        SecurePrefs.Flush();
    }

    void LoadOilDatas()
    {
        UsePrefix();
        string text = SecurePrefs.GetProtectedString("oilDatas", "") ?? "";
        int i = 0;
        foreach (var o in oilDatas)
        {
            if (o is null || o.maxTry == -1) continue;
            if (i >= text.Length) break;
            o.try_ = ReadDigit(text[i++]);
        }
    }

    // ---- notification rewards ----

    void ResetNotifyRewards()
    {
        notifyRewardDatas.Clear();
        _readNotifyReward = true;
    }

    public void SaveNotifyRewardDatas()
    {
        string text;
        try
        {
            text = JsonSerializer.Serialize(notifyRewardDatas);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            Debug.LogWarning("[GameData] pending rewards could not be written: " + e.Message);
            text = "";
        }
        UsePrefix();
        SecurePrefs.SetProtectedString("notifyRewardDatas", text);
        SecurePrefs.Flush();
    }

    void LoadNotifyRewardDatas()
    {
        notifyRewardDatas.Clear();
        UsePrefix();
        string text = SecurePrefs.GetProtectedString("notifyRewardDatas", "") ?? "";
        if (text.Length == 0) return;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(text);
            if (read is null) return;
            foreach (var (k, v) in read) notifyRewardDatas[k] = v;
        }
        catch (JsonException e)
        {
            notifyRewardDatas.Clear();
            Debug.LogWarning("[GameData] saved pending rewards do not read (" + e.Message + "); none are pending");
        }
    }

    /// <summary>Once per reset: the platform's pending rewards would be merged here; the desktop has none.</summary>
    void MergeNotifyRewards()
    {
        if (!_readNotifyReward) return;
        _readNotifyReward = false;
    }
}
