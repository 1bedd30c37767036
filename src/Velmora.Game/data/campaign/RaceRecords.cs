using System.Globalization;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The kind of race being set up or played.</summary>
public enum RaceType
{
    Campaign = 0,
    Tournament = 1,
    WorldRecord = 2,
    Practice = 3,
}

/// <summary>The variant of a track.</summary>
public enum MapType : byte
{
    Normal = 0,
    City = 1,
    Jungle = 2,
    Sand = 3,
    Tokyo = 4,
    Hawaii = 5,
    Bali = 6,
    Monza = 7,
}

/// <summary>The rules of a race.</summary>
public enum RaceMode
{
    CLASSIC = 0,
    KNOCKOUT = 1,
}

/// <summary>Alone, against AI riders, or against the clock.</summary>
public enum RaceRule
{
    Free = 0,
    NPC = 1,
    TimeAttack = 2,
}

/// <summary>A race the player can start: campaign races, practice runs, world-record runs and tournament rounds.</summary>
[Serializable]
public class RaceData
{
    /// <summary>Stars of a locked race.</summary>
    public const int STAR_LOCKED = -1;

    public string title = "";

    /// <summary>Campaign level number of the race (1-based); compared with the unlocked count.</summary>
    public int level;

    /// <summary>Class letter of the race.</summary>
    public string class_ = "";

    /// <summary>Helmets the race costs to enter.</summary>
    public int helmet = 1;

    /// <summary>-1 locked, 0 open and not yet won, 1 to 3 stars won.</summary>
    public int star;

    /// <summary>Performance figure of the race; kept on the record.</summary>
    public int power;

    /// <summary>Track name; also the key of its lap-time record.</summary>
    public string mapName = "";

    /// <summary>Banner picture name handed to the loading screen.</summary>
    public string mapNameBanner = "";

    /// <summary>Track number from 1: line mapID - 1 of <see cref="GameData.MAP_NAMES"/>.</summary>
    public int mapID;

    public MapType mapType;
    public RaceMode raceMode = RaceMode.CLASSIC;
    public RaceRule raceRule = RaceRule.NPC;
    public int lapCount = 2;

    /// <summary>Racers including the player.</summary>
    public int playerCount = GameData.PLAYER_MAX_COUNT;

    /// <summary>Class of bikes for the AI riders; kept on the record.</summary>
    public string AIClass = "";

    /// <summary>AI strength in upgrade steps; -1 = not set.</summary>
    public float AILevel = -1f;

    /// <summary>Copies every field of a race record into this one.</summary>
    public void CopyRaceData(RaceData other)
    {
        if (other is null) return;
        title = other.title;
        level = other.level;
        class_ = other.class_;
        helmet = other.helmet;
        star = other.star;
        power = other.power;
        mapName = other.mapName;
        mapNameBanner = other.mapNameBanner;
        mapID = other.mapID;
        mapType = other.mapType;
        raceMode = other.raceMode;
        raceRule = other.raceRule;
        lapCount = other.lapCount;
        playerCount = other.playerCount;
        AIClass = other.AIClass;
        AILevel = other.AILevel;
    }

    /// <summary>The banner picture named "mapID-mapType" (such as "3-1"); null when none.</summary>
    public Sprite? GetMapBanner()
    {
        string name = mapID.ToString(CultureInfo.InvariantCulture) + "-" + ((int)mapType).ToString(CultureInfo.InvariantCulture);
        foreach (var banner in GameData.instance.mapBanners)
            if (banner != null && string.Equals(banner.name, name, StringComparison.Ordinal)) return banner;
        return null;
    }

    public override string ToString() => $"{level}: {title} ({mapName} {mapType}, star {star})";
}

/// <summary>A campaign race with its rewards.</summary>
[Serializable]
public class CampaignData : RaceData
{
    public int rewardExperience;
    public int reward1PositionCoin;
    public int reward2PositionCoin;
    public int reward3PositionCoin;
    public int rewardElsePositionCoin;

    /// <summary>Paid for clearing the race.</summary>
    public int rewardClearCoin;
}

[Serializable]
public class PracticeData : RaceData
{
    public bool newProduct;
}

[Serializable]
public class WorldRecordData : RaceData
{
    public bool newProduct;
    public string googlePlayGamesID = "";
    public string appleGameCenterID = "";
    public LeaderboardKind leaderboard;

    /// <summary>The leaderboard identifier of the game-service platform in use; none for an unknown platform.</summary>
    [JsonIgnore]
    public string? gameServiceID => SocialPlatform.ServiceID(googlePlayGamesID, appleGameCenterID);
}

/// <summary>One class of the campaign with its three leagues.</summary>
[Serializable]
public sealed class CampaignGroupData
{
    public string class_ = "";
    public CampaignData[] amateurs = [];
    public CampaignData[] pros = [];
    public CampaignData[] championships = [];

    [JsonIgnore] public bool isEnable;
    [JsonIgnore] public int starCount;
    [JsonIgnore] public int completeCount;
    [JsonIgnore] public bool isAmateurEnable;
    [JsonIgnore] public int amateurStarCount;
    [JsonIgnore] public int amateurCompleteCount;
    [JsonIgnore] public bool isProEnable;
    [JsonIgnore] public int proStarCount;
    [JsonIgnore] public int proCompleteCount;
    [JsonIgnore] public bool isChampionshipEnable;
    [JsonIgnore] public int championshipStarCount;
    [JsonIgnore] public int championshipCompleteCount;

    /// <summary>Every race of the group in save order: amateurs, pros, championships.</summary>
    public IEnumerable<CampaignData> AllRaces()
    {
        foreach (var r in amateurs) if (r is not null) yield return r;
        foreach (var r in pros) if (r is not null) yield return r;
        foreach (var r in championships) if (r is not null) yield return r;
    }

    /// <summary>Recomputes every count and flag from the stars; locked races count for nothing.</summary>
    public void RecountStars()
    {
        isEnable = false;
        starCount = completeCount = 0;
        isAmateurEnable = isProEnable = isChampionshipEnable = false;
        amateurStarCount = amateurCompleteCount = 0;
        proStarCount = proCompleteCount = 0;
        championshipStarCount = championshipCompleteCount = 0;
        Count(amateurs, ref isAmateurEnable, ref amateurStarCount, ref amateurCompleteCount);
        Count(pros, ref isProEnable, ref proStarCount, ref proCompleteCount);
        Count(championships, ref isChampionshipEnable, ref championshipStarCount, ref championshipCompleteCount);
    }

    void Count(CampaignData[] races, ref bool leagueEnable, ref int leagueStars, ref int leagueComplete)
    {
        foreach (var r in races)
        {
            if (r is null || r.star == RaceData.STAR_LOCKED) continue;
            isEnable = true;
            leagueEnable = true;
            starCount += r.star;
            leagueStars += r.star;
            if (r.star > 0)
            {
                completeCount++;
                leagueComplete++;
            }
        }
    }

    /// <summary>True when any race is open; sets the flag of each league that has one (league flags are never cleared here).</summary>
    public bool UpdateEnableFlags()
    {
        isEnable = false;
        if (AnyOpen(amateurs)) isEnable = isAmateurEnable = true;
        if (AnyOpen(pros)) isEnable = isProEnable = true;
        if (AnyOpen(championships)) isEnable = isChampionshipEnable = true;
        return isEnable;
    }

    /// <summary>True when any race of any league is open; <see cref="isEnable"/> takes the answer.</summary>
    public bool IsOpen()
    {
        isEnable = AnyOpen(amateurs) || AnyOpen(pros) || AnyOpen(championships);
        return isEnable;
    }

    static bool AnyOpen(CampaignData[] races)
    {
        foreach (var r in races) if (r is not null && r.star != RaceData.STAR_LOCKED) return true;
        return false;
    }
}

/// <summary>The campaign's oil reward table.</summary>
[Serializable]
public sealed class CampaignETCRewardData
{
    public const int OIL_TABLE_SIZE = 100;

    public intMinMax oil = new(1, 5);

    /// <summary>100 entries: three 5s, seven 4s, twenty 3s, thirty 2s and forty 1s in a random order.</summary>
    public int[] oils = new int[OIL_TABLE_SIZE];

    /// <summary>An entry of the table drawn uniformly.</summary>
    [JsonIgnore]
    public int randomOil => oils.Length == 0 ? 0 : oils[Velmora.Engine.Random.Range(0, oils.Length)];

    /// <summary>Refills the table with the fixed mix, each value going to the first free slot from a random start.</summary>
    public void Shuffle()
    {
        if (oils is null || oils.Length != OIL_TABLE_SIZE) oils = new int[OIL_TABLE_SIZE];
        Array.Clear(oils);
        for (int draw = 0; draw < OIL_TABLE_SIZE; draw++)
        {
            int value = draw < 3 ? 5 : draw < 10 ? 4 : draw < 30 ? 3 : draw < 60 ? 2 : 1;
            int i = Velmora.Engine.Random.Range(0, OIL_TABLE_SIZE);
            while (oils[i] != 0) i = (i + 1) % OIL_TABLE_SIZE;
            oils[i] = value;
        }
    }
}

/// <summary>Oil paid for a world-record rank range.</summary>
[Serializable]
public sealed class WorldRecordRewardData
{
    public string name = "";

    /// <summary>Leaderboard ranks; -1 for an open end.</summary>
    public intMinMax rank = new();
    public int oil;
}

/// <summary>Rewards of a practice run and of a new practice record.</summary>
[Serializable]
public sealed class PracticeRewardData
{
    public int experience;
    public int coin;
    public intMinMax upgradePiece = new();
    public int newRecordExperience;
    public int newRecordCoin;
    public intMinMax newRecordUpgradePiece = new();
}
