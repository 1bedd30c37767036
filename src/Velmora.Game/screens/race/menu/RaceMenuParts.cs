using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A track card of the race menu: one campaign race with its stars, lock and play button.</summary>
public sealed class TrackController : Behaviour
{
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    public UILabel? textTrackName;

    /// <summary>Its first three children are the star images.</summary>
    public Transform? star;
    public UISprite? iconMap;
    public UISprite? campaignColor;
    public GameObject? goLock;
    public UILabel? textLock;
    public UIButton? buttonPlay;

    /// <summary>The lock overlay's button: it says why the card cannot start.</summary>
    public UIButton? buttonLock;
    public UILabel? textAILevel;
    public RaceType raceType;

    /// <summary>The catalogue record itself, not a copy: its stars are the saved progress.</summary>
    [NonSerialized] public RaceData? raceData;

    /// <summary>Why the card cannot start its race; none while it can.</summary>
    [NonSerialized] public string? lockReason;
}

/// <summary>A league button of the race menu.</summary>
public sealed class LeagueController : Behaviour
{
    public UISprite? imgIcon;
    public GameObject? goLock;
    public UIButton? button;
    public UILabel? textStar;
}

/// <summary>A row of the race lists, and each of its two cells: <see cref="_1"/> and <see cref="_2"/> hold items 2r and 2r + 1.</summary>
public sealed class UI_Race_UILinker : UIScrollViewHelperUILinker
{
    [NonSerialized] public RaceData? data;
    public UI_Race_UILinker? _1, _2;
    public UIButton? frameButton;
    public UISprite? frameImage;

    /// <summary>What starts the cell's race: the frame itself for a campaign cell, a button of its own for a practice map.</summary>
    public UIButton? startButton;
    public UISprite? mapTitleImage;
    public UISprite? classGuide;
    public UILabel? class_;
    public UILabel? title;
    public UISprite?[] stars = new UISprite?[3];
    public UILabel? level;
    public GameObject? newBadge;
    public UILabel? contents;
    public UILabel? totalLapTime, bestLapTime;
}

/// <summary>A campaign group row: its class and the tier buttons, each named after the tier it opens.</summary>
public sealed class UI_Race_CampaignGroupUILinker : UIScrollViewHelperUILinker
{
    [NonSerialized] public CampaignGroupData? groupData;
    public GameObject? root;
    public UILabel? title;
    public UILabel? starValue;
    public GameObject? amateurRoot, proRoot, championshipRoot;
    public UIButton? amateurButton, proButton, championshipButton;
}

/// <summary>
/// One league of the race menu's league view: where its races come from in the campaign groups,
/// where it starts in the campaign list, the stars that open its first race and the name the
/// race set-up reports.
/// </summary>
public readonly record struct RaceLeague(
    string currentLeague, string label, int group, int tier, int colorIndex, int firstIndex,
    int threshold, int thresholdLeagues, string starSuffix)
{
    public const int TIER_AMATEUR = 0, TIER_PRO = 1, TIER_CHAMPIONSHIP = 2;

    /// <summary>
    /// The seven leagues in the order they are built. <see cref="thresholdLeagues"/> is a bit set of
    /// the leagues whose stars count towards the threshold: Super Challenging's count towards none.
    /// </summary>
    public static readonly RaceLeague[] All =
    [
        new("Amateur", "AMATEUR", 0, TIER_AMATEUR, 0, 0, 0, 0, "/18"),
        new("Pro", "PRO", 1, TIER_PRO, 1, 6, Constant.STAR_UNLOCK_LEAGUE_PRO, 0b1, "/21"),
        new("Championship", "CHAMPIONSHIP", 2, TIER_CHAMPIONSHIP, 2, 13, Constant.STAR_UNLOCK_LEAGUE_CHAMPIONSHIP, 0b11, "/24"),
        new("Super Challenging", "SUPER", 4, TIER_CHAMPIONSHIP, 2, 21, Constant.STAR_UNLOCK_LEAGUE_SUPER_CHALLENGING, 0b111, "/21"),
        new("Legend", "LEAGUE 1", 5, TIER_CHAMPIONSHIP, 2, 28, Constant.STAR_UNLOCK_LEAGUE_1, 0b111, "/24"),
        new("Ultimate", "LEAGUE 2", 6, TIER_CHAMPIONSHIP, 2, 36, Constant.STAR_UNLOCK_LEAGUE_2, 0b10111, "/21"),
        new("Insane", "LEAGUE 3", 7, TIER_CHAMPIONSHIP, 2, 43, Constant.STAR_UNLOCK_LEAGUE_3, 0b110111, "/21"),
    ];

    /// <summary>The total the star label counts against, whatever the leagues hold.</summary>
    public const int TOTAL_STARS = 150;

    /// <summary>The league's races in the profile's campaign groups (empty when the group is missing).</summary>
    public CampaignData[] Races(GameData data)
    {
        var groups = data.campaignGroupDatas;
        if (group >= groups.Length || groups[group] is not { } g) return [];
        return tier switch { TIER_AMATEUR => g.amateurs, TIER_PRO => g.pros, _ => g.championships };
    }

    /// <summary>The stars of the leagues that count towards this one's threshold.</summary>
    public int ThresholdStars(ReadOnlySpan<int> leagueStars)
    {
        int sum = 0;
        for (int i = 0; i < leagueStars.Length; i++)
            if ((thresholdLeagues & (1 << i)) != 0) sum += leagueStars[i];
        return sum;
    }

    /// <summary>The league a campaign list index falls in (the last one past the end).</summary>
    public static int IndexOfRace(int listIndex)
    {
        for (int i = All.Length - 1; i > 0; i--)
            if (listIndex >= All[i].firstIndex) return i;
        return 0;
    }
}
