using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

// The rules over the progress counters: the daily reward, experience and level, achievement
// events, the shops' offer lists and the pending changes the result screen shows.
public sealed partial class GameData
{
    /// <summary>Daily rewards a cycle holds.</summary>
    public const int DAILY_REWARD_COUNT = 7;

    /// <summary>Extra daily rewards (watched adverts) a day allows.</summary>
    public const int DAILY_EXTRA_MAX = 2;

    // ---- daily reward ----

    /// <summary>
    /// A reward can be taken now: none taken today (or an extra one unlocked) and a day of the
    /// programme still to come. The lobby's badge, its launch offer and the popup all ask this.
    /// </summary>
    public bool CanReceiveDailyReward()
    {
        if (dailyRewardLastDay >= todayDayOfYear && !canReceiveExtra) return false;
        // The index is the last day taken: after the seventh (index 6) nothing is left to take.
        return receiveRewardIndex < DAILY_REWARD_COUNT - 1;
    }

    /// <summary>The day's reward was taken; the caller saves the counters.</summary>
    public void AdvanceDailyReward()
    {
        int today = todayDayOfYear;
        // The first claim of a new day starts that day's count of extra rewards.
        if (dailyRewardLastDay != today) dailyRecieveExtra = 0;
        receiveRewardIndex++;
        dailyRewardLastDay = today;
        canReceiveExtra = false;
    }

    /// <summary>After a watched advert: one more reward may be taken today.</summary>
    public void EnableExtraDailyReward()
    {
        canReceiveExtra = true;
        dailyRecieveExtra++;
    }

    [JsonIgnore] public bool IsExtraDailyAvailable => dailyRecieveExtra < DAILY_EXTRA_MAX;

    // ---- experience ----

    /// <summary>Adds experience and climbs every level it reaches, in one write.</summary>
    public void AddExperience(int points)
    {
        SecurePrefs.RunAndSave(() =>
        {
            experience.value += points;
            int l = level.value;
            var table = levelExperienceDatas;
            while (l < table.Length && experience.value >= table[l]) l++;
            level.value = l;
            return true;
        });
    }

    // ---- events ----

    /// <summary>Recomputes every event in progress; newly done ones wait with their reward.</summary>
    public void UpdateEventProgress()
    {
        rewardEventCount = achieveEventCount = 0;
        bool changed = false;
        foreach (var e in eventDatas)
        {
            if (e is null) continue;
            if (e.state == EventData.State.None)
            {
                e.complete = ProgressOf(e);
                if (e.complete >= 1f)
                {
                    e.complete = 0f;
                    e.state = EventData.State.Reward;
                    showRewardEventDatas.Add(e);
                    changed = true;
                }
            }
            if (e.state == EventData.State.Reward) rewardEventCount++;
            if (e.state is EventData.State.Reward or EventData.State.Achieve) achieveEventCount++;
        }
        if (changed) SaveEventDatas();
    }

    float ProgressOf(EventData e)
    {
        // A target of 0 is read as 1, so the progress stays a number.
        float target = e.value == 0 ? 1f : e.value;
        var group = GroupOf(e.class_);
        return e.check switch
        {
            EventData.Check.CampaignStar => group is null ? 0f : group.starCount / target,
            EventData.Check.CampaignAmateurClear => group is null || group.amateurs.Length == 0 ? 0f : (float)group.amateurCompleteCount / group.amateurs.Length,
            EventData.Check.CampaignProClear => group is null || group.pros.Length == 0 ? 0f : (float)group.proCompleteCount / group.pros.Length,
            EventData.Check.CampaignChampionshipClear => group is null || group.championships.Length == 0 ? 0f : (float)group.championshipCompleteCount / group.championships.Length,
            EventData.Check.Mileage => mileage.value / target,
            EventData.Check.Level => level.value >= e.value ? 1f : 0f,
            _ => e.complete,
        };
    }

    CampaignGroupData? GroupOf(string? class_)
    {
        int i = GradeIndex(class_);
        return i >= 0 && i < campaignGroupDatas.Length ? campaignGroupDatas[i] : null;
    }

    /// <summary>Completes an event by hand (after an advert or a purchase); only one still in progress.</summary>
    public void ActivateEvent(string name)
    {
        var e = Array.Find(eventDatas, x => x != null && x.name == name);
        if (e is null || e.state != EventData.State.None) return;
        e.complete = 0f;
        e.state = EventData.State.Reward;
        showRewardEventDatas.Add(e);
        rewardEventCount++;
        achieveEventCount++;
        SaveEventDatas();
    }

    /// <summary>Display order: rewards waiting, then in progress, then taken; then further along; then by index.</summary>
    public static int CompareEvents(EventData a, EventData b)
    {
        int c = Rank(a.state).CompareTo(Rank(b.state));
        if (c != 0) return c;
        c = b.complete.CompareTo(a.complete);
        return c != 0 ? c : a.index.CompareTo(b.index);

        static int Rank(EventData.State s) => s switch
        {
            EventData.State.Reward => 0,
            EventData.State.None => 1,
            _ => 2,
        };
    }

    // ---- offers ----

    /// <summary>The oil offers on show: adverts always (but never the other platform's), the rest while the level and tries allow.</summary>
    public void UpdateShowOilDatas()
    {
        showOilDatas.Clear();
        int l = level.value;
        foreach (var o in oilDatas)
        {
            if (o is null || o.platform == ItemPlatform.iOS) continue;
            if (!o.advertise)
            {
                if (o.level.min != 0 && (l < o.level.min || l > o.level.max)) continue;
                if (o.maxTry != -1 && o.try_ < 1) continue;
            }
            showOilDatas.Add(o);
        }
    }

    public void UpdateShowCoinDatas()
    {
        showCoinDatas.Clear();
        foreach (var c in coinDatas)
            if (c is not null && !c.advertise) showCoinDatas.Add(c);
    }

    public static void UseOilTry(OilData entry)
    {
        if (!entry.advertise && entry.maxTry != -1) entry.try_--;
    }

    [JsonIgnore] public bool isHaveNotifyReward => notifyRewardDatas.Count > 0;

    // ---- pending changes ----

    public void ClearItemDifferences()
    {
        foreach (var item in new intItemData[] { level, experience, coin, oil, helmet, mileage, upgradeSpeedPiece, upgradeTorquePiece, upgradeCurvePiece, upgradeBrakePiece })
            item.different = 0;
    }

    [JsonIgnore]
    public bool isDifferent =>
        level.different != 0 || experience.different != 0 || coin.different != 0 || oil.different != 0 || helmet.different != 0
        || upgradeSpeedPiece.different != 0 || upgradeTorquePiece.different != 0 || upgradeCurvePiece.different != 0 || upgradeBrakePiece.different != 0;
}
