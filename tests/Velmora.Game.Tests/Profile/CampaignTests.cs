/*
 * Checks the campaign: the flat list of fifty races drawn from the league groups, the rule that
 * opens races, the star counts and the lookups for grades, tracks and pictures. A race's star
 * field carries its state: −1 is locked, 0 is open without a star, and higher values are stars
 * won. Rule tests build short lists from a string of star values, while the others load the
 * shipped data through a ProfileWorld. Where a saved profile matters, Restart returns the data
 * object to go on with.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Profile;

public class CampaignTests
{
    /// <summary>
    /// Turns star values such as "3,-1" into races. The empty string is handled apart because Split
    /// would give one empty entry, which int.Parse rejects.
    /// </summary>
    static List<RaceData> Races(string stars)
        => stars.Length == 0 ? [] : stars.Split(',').Select(s => (RaceData)new CampaignData { star = int.Parse(s) }).ToList();

    [Fact]
    public void The_campaign_list_takes_fifty_races_in_league_order_from_the_shipped_groups()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        var list = new List<RaceData>();

        CampaignRaceList.Build(d, list);

        Assert.Equal(Constant.TOTAL_LEVEL_CAMPAIGN_ALL, list.Count);
        Assert.Equal(Enumerable.Range(1, 50), list.Select(r => r.level));
        // The leagues hold 6, 7, 8, 7, 8, 7 and 7 races, 50 in total. That puts the first pro race
        // at index 6, the first championship at 13, the next league at 21 and the last race at 43
        // + 6 = 49.
        Assert.Same(d.campaignGroupDatas[0].amateurs[0], list[0]);
        Assert.Same(d.campaignGroupDatas[1].pros[0], list[6]);
        Assert.Same(d.campaignGroupDatas[2].championships[0], list[13]);
        Assert.Same(d.campaignGroupDatas[4].championships[0], list[21]);
        Assert.Same(d.campaignGroupDatas[7].championships[6], list[49]);
        // The league of each stretch, at its first and last race.
        (int from, int to, string league)[] stretches =
            [(0, 5, "Amateur"), (6, 12, "Pro"), (13, 20, "Championship"), (21, 27, "Super Challenging"), (28, 35, "Legend"), (36, 42, "Ultimate"), (43, 49, "Insane")];
        foreach (var (from, to, league) in stretches)
            Assert.Equal((league, league), (CampaignRaceList.LeagueOf(from), CampaignRaceList.LeagueOf(to)));
        foreach (var r in list)
        {
            Assert.Equal(GameData.GetMapName(r.mapID), r.mapName);
            // The banner name joins the map's number and the number of its type, so map 5 with
            // type 1 would give "5-1".
            Assert.Equal($"{r.mapID}-{(int)r.mapType}", r.mapNameBanner);
        }
        // A fresh profile has the first race open only.
        Assert.Equal(1, CampaignRaceList.CountUnlocked(list));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// A locked race goes from −1 to 0 when the one before it has at least one star. In "1,2,-1,-1"
    /// the third race opens with 0 stars, which is not enough to open the fourth, so a pass cannot
    /// run on down the list.
    /// </summary>
    [Theory]
    [InlineData("0,-1,-1", "0,-1,-1", 1)]
    [InlineData("3,-1,-1", "3,0,-1", 2)]
    [InlineData("3,0,-1", "3,0,-1", 2)]      // finished without a star: the next stays locked
    [InlineData("1,2,-1,-1", "1,2,0,-1", 3)] // one pass opens one race past the last starred
    [InlineData("2,-1,3,-1", "2,0,3,0", 4)]  // the count is over the whole list, not a leading run
    [InlineData("-1,-1", "-1,-1", 0)]
    [InlineData("", "", 0)]
    public void The_unlock_pass_opens_a_race_after_a_starred_one_and_the_count_covers_every_open_race(string before, string after, int unlocked)
    {
        var races = Races(before);

        CampaignRaceList.UnlockPass(races);

        Assert.Equal(after, string.Join(",", races.Select(r => r.star)));
        Assert.Equal(unlocked, CampaignRaceList.CountUnlocked(races));
    }

    [Fact]
    public void A_race_won_before_a_restart_has_opened_the_next_one_when_the_profile_is_loaded()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        var list = new List<RaceData>();
        CampaignRaceList.Build(d, list);
        // The star is written straight into the race and saved with no unlock pass in the test, so
        // the second race can only open while the profile is loaded or the list is built.
        list[0].star = 3;
        d.SaveCampaignDatas();

        d = w.Restart();
        // The same list is passed again and has to be refilled, not added to: otherwise its first
        // three entries would still be the old races with 3, −1 and −1.
        CampaignRaceList.Build(d, list);
        Assert.Equal([3, 0, -1], list.Take(3).Select(r => r.star));
        Assert.Equal(2, d.numLevelUnlock);
    }

    [Fact]
    public void RecountStars_counts_open_races_by_league_and_skips_locked_ones()
    {
        var g = new CampaignGroupData
        {
            amateurs = [new() { star = 3 }, new() { star = 2 }, new() { star = -1 }],
            pros = [new() { star = -1 }, new() { star = -1 }],
            championships = [new() { star = 0 }],
        };

        g.RecountStars();

        Assert.True(g.isEnable);
        // Stars are 3 + 2; the locked races add nothing, and do not take 1 away. A race is
        // complete with at least one star, so the open championship race with 0 is left out of the
        // 2.
        Assert.Equal((5, 2), (g.starCount, g.completeCount));
        Assert.True(g.isAmateurEnable);
        Assert.Equal((5, 2), (g.amateurStarCount, g.amateurCompleteCount));
        Assert.False(g.isProEnable);
        Assert.True(g.isChampionshipEnable);
        Assert.Equal((0, 0), (g.championshipStarCount, g.championshipCompleteCount));

        // A recount forgets earlier counts; the enable pass never clears a league flag.
        foreach (var r in g.AllRaces()) r.star = -1;
        g.RecountStars();
        Assert.False(g.isEnable || g.isAmateurEnable || g.isChampionshipEnable);
        Assert.Equal(0, g.starCount);
        // With the races locked again, the flag is set by hand: the enable pass answers that
        // nothing is open but leaves the flag standing, and IsOpen goes by the races.
        g.isProEnable = true;
        Assert.False(g.UpdateEnableFlags());
        Assert.True(g.isProEnable);
        Assert.False(g.IsOpen());
    }

    [Fact]
    public void After_a_reset_only_the_first_group_is_open_and_the_oil_table_has_its_fixed_mix()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();

        d.RecountCampaignStars();

        Assert.Equal(0, d.lastOpenCampaignGroupIndex);
        var first = d.campaignGroupDatas[0];
        Assert.True(first.isEnable);
        Assert.Equal((0, 0), (first.starCount, first.completeCount));
        var oils = d.campaignETCRewardData.oils;
        Assert.Equal(100, oils.Length);
        // The counts for the values 1 to 5 add up to 100, so each is also that value's percentage
        // of the table.
        Assert.Equal([40, 30, 20, 7, 3], Enumerable.Range(1, 5).Select(v => oils.Count(o => o == v)));
        Assert.InRange(d.campaignETCRewardData.randomOil, 1, 5);

        d.UnlockAllCampaignRaces();
        // Unlocking sets the star to 0 and gives no stars away, and the last open group moves to
        // the end with it.
        Assert.All(d.AllCampaignRaces(), r => Assert.Equal(0, r.star));
        Assert.Equal(d.campaignGroupDatas.Length - 1, d.lastOpenCampaignGroupIndex);
    }

    /// <summary>
    /// The search does not stop at a locked race: "-1,0" gives 1. An empty or fully locked list
    /// gives −1.
    /// </summary>
    [Theory]
    [InlineData("0,2,-1,-1", 1)]
    [InlineData("-1,-1", -1)]
    [InlineData("-1,0", 1)]
    [InlineData("", -1)]
    public void LastUnlockedIndex_is_the_highest_race_that_is_not_locked(string stars, int expected)
        => Assert.Equal(expected, GameData.LastUnlockedIndex(Races(stars)));

    /// <summary>
    /// Matching is by exact case, and C doubles as the answer for unknown or missing letters, so a
    /// grade of 0 does not prove that the letter was C.
    /// </summary>
    [Theory]
    [InlineData("SS", 4)]
    [InlineData("S", 3)]
    [InlineData("A", 2)]
    [InlineData("B", 1)]
    [InlineData("C", 0)]
    [InlineData("ss", 0)]
    [InlineData(null, 0)]
    public void GradeIndex_maps_the_class_letters(string? letter, int grade) => Assert.Equal(grade, GameData.GradeIndex(letter));

    /// <summary>
    /// Grades outside 0 to 4 come back as C, the same fallback as in the other direction.
    /// </summary>
    [Theory]
    [InlineData(4, "SS")]
    [InlineData(1, "B")]
    [InlineData(0, "C")]
    [InlineData(5, "C")]
    [InlineData(-1, "C")]
    public void GradeLetter_maps_the_grades(int grade, string letter) => Assert.Equal(letter, GameData.GradeLetter(grade));

    [Fact]
    public void The_track_list_names_nineteen_tracks_and_nothing_outside()
    {
        Assert.Equal(19, GameData.mapNames.Count);
        Assert.Equal("Training RaceWay", GameData.GetMapName(1));
        Assert.Equal("Devil Energy Circuit", GameData.GetMapName(2));
        Assert.Equal("Bali Coastal Circuit", GameData.GetMapName(19));
        // Map numbers start at 1, so both 0 and 20 lie just outside the nineteen names.
        Assert.Null(GameData.GetMapName(0));
        Assert.Null(GameData.GetMapName(20));
        Assert.Equal(GameData.MAP_NAMES, string.Join("\r\n", GameData.mapNames));
    }

    [Fact]
    public void CopyRaceData_copies_every_field_and_the_banner_and_minimap_lookups_go_by_name()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        var source = d.campaignGroupDatas[1].pros[2];
        var copy = new RaceData();

        copy.CopyRaceData(source);

        // Going through the fields by reflection means that a public field added to RaceData later
        // is checked too, without a change here.
        foreach (var f in typeof(RaceData).GetFields())
            Assert.Equal(f.GetValue(source), f.GetValue(copy));
        Assert.Null(copy.GetMapBanner());
        var banner = Picture(source.mapNameBanner);
        d.mapBanners = [banner];
        Assert.Same(banner, copy.GetMapBanner());
        var mini = Picture("Dust Raceway");
        d.miniMaps = [mini];
        // Map 5 is found through its track name. Map 6 has a name but no picture, and 40 has no
        // name; both give null.
        Assert.Same(mini, d.GetMiniMapSprite(5));
        Assert.Null(d.GetMiniMapSprite(6));
        Assert.Null(d.GetMiniMapSprite(40));
    }

    /// <summary>
    /// The lookups compare sprite names, so the tiny blank texture does not matter.
    /// </summary>
    static Sprite Picture(string name)
        => Sprite.Create(new Texture2D(2, 2), new Rect(0f, 0f, 2f, 2f), new System.Numerics.Vector2(0.5f, 0.5f), name: name);

    [Fact]
    public void WorldRecord_runs_name_the_service_identifier_of_the_platform()
    {
        // The two identifiers differ, so the result shows which one the platform chose.
        var run = new WorldRecordData { googlePlayGamesID = "wr_play", appleGameCenterID = "wr.apple" };
        Assert.Equal(PlatformKind.GooglePlayGames, SocialPlatform.GetPlatform());
        Assert.Equal("wr_play", run.gameServiceID);
    }
}
