/*
 * Checks the race menu's rules by opening the menu in a headless lobby and by calling the static
 * rules of UI_Race directly. The menu tests hand RaceMenuWorld.OpenMenu a callback that edits the
 * profile after it is loaded and before the lobby scene is, then read locks, labels and lists from
 * the menu objects. The start tests call UI_Race.RequestStartRace and compare the profile's
 * counters before and after. The lap line and podium tests need no world, as they pass all their
 * input as arguments.
 */
using System.Text;
using Velmora.Engine;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.RaceMenu;

public class RaceMenuRulesTests
{
    /// <summary>Gives the first races of a league these stars (the rest keep theirs).</summary>
    static void Stars(GameData data, int league, params int[] stars)
    {
        // Writes go into the race objects of the given profile, so this must run before the menu
        // reads them. Passing more stars than the league has races would index past the end.
        var races = RaceLeague.All[league].Races(data);
        for (int i = 0; i < stars.Length; i++) races[i].star = stars[i];
    }

    /// <summary>
    /// The first row is one star short (3+3+3+2 = 11), the second just reaches 12. In the third the
    /// five -1 marks of locked races count as nothing, so the label reads 0 and not -5. The totals
    /// are three stars a race: 6 races make 18, 50 make 150.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 3, 2, 0, 0 }, false, true, "11/18", "11/150")]
    [InlineData(new[] { 3, 3, 3, 3, 0, 0 }, false, false, "12/18", "12/150")]
    [InlineData(new[] { 0, -1, -1, -1, -1, -1 }, true, false, "0/18", "0/150")]
    public void Pro_opens_its_first_card_at_12_amateur_stars_or_with_the_whole_campaign_open(int[] amateur, bool unlockAll, bool proLocked, string amateurLabel, string total)
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu(d =>
        {
            Stars(d, 0, amateur);
            d.isUnlockAllCampaign = unlockAll;
        });
        var proFirst = menu.cards[1][0];
        // The lock and the play button are opposites: exactly one of them shows on a card.
        Assert.Equal(proLocked, proFirst.goLock!.activeSelf);
        Assert.Equal(!proLocked, proFirst.buttonPlay!.gameObject.activeSelf);
        Assert.Equal(amateurLabel, menu.textLeagueStars[0]!.text);
        Assert.Equal(total, menu.textTotalStar!.text);
        // The other cards follow their own stars whatever the leagues.
        Assert.True(menu.cards[1][1].goLock!.activeSelf);
        // The later leagues' thresholds are far off: only the open campaign opens their first cards.
        for (int l = 2; l < 7; l++) Assert.Equal(!unlockAll, menu.cards[l][0].goLock!.activeSelf);
    }

    [Fact]
    public void A_reached_threshold_shows_the_first_card_playable_while_the_league_button_still_refuses()
    {
        using var world = new RaceMenuWorld();
        // 12 amateur stars, but the last amateur race unfinished: the first pro race stays locked.
        var menu = world.OpenMenu(d => Stars(d, 0, 3, 3, 3, 3, 0, 0));
        // Two separate rules: the card's lock looks at the star sum, 12 here, while the league
        // button stays locked in the same state.
        Assert.False(menu.cards[1][0].goLock!.activeSelf);
        Assert.True(menu.leagueButtons[1]!.goLock!.activeSelf);
        // A refused click leaves the amateur league, index 0, open and shows the floating text
        // instead.
        menu.OnClickPlayPro();
        Assert.Equal(0, menu.openLeague);
        Assert.Equal(Localization.Get(UI_Race.LEAGUE_LOCKED_TEXT), RaceMenuWorld.ShownText);
    }

    [Fact]
    public void League_labels_keep_their_fixed_totals_and_card_numbers_run_on_across_leagues()
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu(d =>
        {
            // The first number is the league, the rest are stars: league 4 gets 3 and 2, which
            // gives the 5 in its label.
            Stars(d, 4, 3, 2);
            Stars(d, 1, 1);
        });
        // 24 stands for eight races of three stars and 21 for seven; the grand total adds both
        // leagues, 5 + 1 = 6.
        Assert.Equal("5/24", menu.textLeagueStars[4]!.text);
        Assert.Equal("1/21", menu.textLeagueStars[1]!.text);
        Assert.Equal("6/150", menu.textTotalStar!.text);
        // League 0 has six cards, so numbering goes on at 7 here and ends at 50 on the last card
        // of league 6.
        Assert.StartsWith("7. ", menu.cards[1][0].textTrackName!.text);
        Assert.StartsWith("50. ", menu.cards[6][^1].textTrackName!.text);
        Assert.Equal(50, menu.cards.Sum(c => c.Count));
        // The first race teaches with its own icon; the others show their circuit.
        Assert.Equal(MinimapIcons.TUTORIAL_ICON, menu.cards[0][0].iconMap!.spriteName);
        Assert.Equal(menu.cards[0][1].raceData!.mapName, menu.cards[0][1].iconMap!.spriteName);
    }

    /// <summary>
    /// Race 50 is the last one and lies in league 6, race 7 is the first after the six amateur
    /// races, and race 1 keeps the menu on league 0.
    /// </summary>
    [Theory]
    [InlineData(50, 6)]
    [InlineData(7, 1)]
    [InlineData(1, 0)]
    public void Back_from_a_race_the_menu_opens_the_league_of_the_last_unlocked_race(int unlocked, int league)
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu(d =>
        {
            var all = d.AllCampaignRaces().ToList();
            // Lock every race first, so the loop below alone decides which is the last unlocked
            // one.
            foreach (var r in all) r.star = -1;
            var list = new List<RaceData>();
            CampaignRaceList.Build(d, list);
            for (int i = 0; i < unlocked; i++) list[i].star = 0;
            // Set before the lobby loads, as the menu acts on this flag when it opens. The last
            // assert expects the menu to have cleared it, so that a later opening does not count
            // as a return from a race.
            LobbyMonitor.instance!.ingameBackRace = true;
        });
        Assert.Equal(league, menu.openLeague);
        Assert.True(menu.goTracks[league]!.activeSelf);
        Assert.False(LobbyMonitor.instance!.ingameBackRace);
    }

    [Fact]
    public void A_tier_of_seven_races_lists_four_rows_with_the_last_cell_empty_and_the_practice_list_every_map()
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu();
        var pros = (UI_Race_CampaignGroupUILinker)menu.UI_campaignGroups!.GetSlot(1);
        Assert.Equal(7, pros.groupData!.pros.Length);
        world.Click(pros.proButton!.gameObject);
        // Two races share a row, so seven need four rows, and the row at index 3 holds the seventh
        // race alone.
        Assert.Equal(4, menu.UI_campaignList!.itemCount);
        var last = (UI_Race_UILinker)menu.UI_campaignList.GetSlot(3);
        Assert.True(last._1!.gameObject.activeSelf);
        Assert.False(last._2!.gameObject.activeSelf);
        var first = ((UI_Race_UILinker)menu.UI_campaignList.GetSlot(0))._1!;
        Assert.Equal(pros.groupData.pros[0].mapName, first.contents!.text);
        Assert.Equal(UI_Race.CAMPAIGN_SUB_ROOT_FRAMES[1], first.frameImage!.spriteName);

        // Five practice maps: three rows, the fifth map in a cell of its own.
        Assert.Equal(5, world.Data.practiceDatas.Length);
        Assert.Equal(3, menu.UI_practice!.itemCount);
        var practice = (UI_Race_UILinker)menu.UI_practice.GetSlot(2);
        // Row 2 starts at map index 2 * 2 = 4, the fifth and last map. Same demands the profile's
        // own object, not an equal one.
        Assert.Same(world.Data.practiceDatas[4], practice._1!.data);
        Assert.False(practice._2!.gameObject.activeSelf);
        Assert.True(practice._1.newBadge!.activeSelf);
    }

    [Fact]
    public void A_practice_cell_numbers_nine_lines_of_times_and_blanks_after_the_recorded_ones()
    {
        var times = new List<LapTime>();
        // Seconds turn into minutes, seconds and milliseconds: 61.5 becomes 01:01.500 and 70
        // becomes 01:10.000.
        foreach (float t in (float[])[61.5f, 62.25f, 70f])
        {
            var lap = new LapTime();
            lap.time = t;
            times.Add(lap);
        }
        // The count is passed apart from the list and decides how many lines are filled: with 3
        // the fourth line is the first blank, and with 0 even the first line is blank although the
        // list holds three times.
        var lines = UI_Race.LapLines(new StringBuilder(), times, times.Count).Split('\n');
        Assert.Equal(9, lines.Length);
        Assert.Equal("1. 01:01.500", lines[0]);
        Assert.Equal("3. 01:10.000", lines[2]);
        Assert.Equal("4. __:__.___", lines[3]);
        Assert.Equal("9. __:__.___", lines[8]);
        // The best column follows the count of total times.
        Assert.Equal("1. __:__.___", UI_Race.LapLines(new StringBuilder(), times, 0).Split('\n')[0]);
    }

    [Fact]
    public void A_podium_opens_the_next_race_of_the_tier_or_the_next_tier_and_group_after_the_last()
    {
        static CampaignData R(string name) => new() { mapName = name };
        var a = new CampaignGroupData { amateurs = [R("a1"), R("a2")], pros = [R("p1"), R("p2")], championships = [R("c1")] };
        var b = new CampaignGroupData { amateurs = [R("b1")], pros = [R("q1")] };
        CampaignGroupData[] groups = [a, b];
        var queue = new List<RaceData>();
        // Reads the queue anew at each call, so it shows the result of the latest QueueNextRaces.
        string Names() => string.Join(",", queue.Select(r => r.mapName));

        // The same list serves all the calls, and no expected value keeps names from the call
        // before, so each call must replace the queue's content.
        UI_Race.QueueNextRaces(queue, groups, a, UI_Race.TIER_AMATEUR, 0);
        Assert.Equal("a2", Names());
        // Index 1 is the last of two amateur races, so two races open: the first pro race of this
        // group and the first amateur race of the next.
        UI_Race.QueueNextRaces(queue, groups, a, UI_Race.TIER_AMATEUR, 1);
        Assert.Equal("p1,b1", Names());
        UI_Race.QueueNextRaces(queue, groups, a, UI_Race.TIER_PRO, 1);
        Assert.Equal("c1", Names());
        // After the last championship race nothing is queued, even though group b follows: the
        // next group opens from the amateur tier only.
        UI_Race.QueueNextRaces(queue, groups, a, UI_Race.TIER_CHAMPIONSHIP, 0);
        Assert.Equal("", Names());
        // The last group has no group after it: only its own first pro race.
        UI_Race.QueueNextRaces(queue, groups, b, UI_Race.TIER_AMATEUR, 0);
        Assert.Equal("q1", Names());
    }

    [Theory]
    [InlineData("level", "2 level can be a challenge.")]
    [InlineData("locked", UI_Race.RACE_LOCKED_TEXT)]
    [InlineData("world record", UI_Race_WorldRecordPopup.MESSAGE)]
    [InlineData("helmet", GamePlaying.HELMET_LOW_KEY)]
    public void A_start_the_player_cannot_make_says_why_and_spends_nothing(string why, string text)
    {
        using var world = new RaceMenuWorld();
        world.OpenMenu();
        var data = world.Data;
        var race = new CampaignData();
        // The race is a separate object filled from a practice race, so the switch spoils this one
        // and not the profile's entry. Each case breaks one condition.
        race.CopyRaceData(data.practiceDatas[0]);
        var type = RaceType.Practice;
        switch (why)
        {
            case "level": data.level.value = 1; race.level = 2; break;
            case "locked": race.star = -1; break;
            case "world record": type = RaceType.WorldRecord; data.worldRecord.dayTry = 0; break;
            // Asks for one helmet more than the profile holds, the smallest shortage.
            case "helmet": race.helmet = data.helmet.value + 1; break;
        }
        // Read after the switch, because the world record case sets the day's tries to 0 itself.
        int helmets = data.helmet.value, tries = data.worldRecord.dayTry;
        Assert.False(UI_Race.RequestStartRace(type, race, null, false));
        world.Host.Step();
        var popup = Assert.IsAssignableFrom<UI_Popup>(UI.focus);
        Assert.Equal(Localization.Get(text), PopupDriver.Body(popup).text);
        // Frames enough for a wrongly begun scene load to show before the scene and counters are
        // checked.
        world.Host.RunFrames(60);
        Assert.Equal(GameSetup.LobbyScene, RaceMenuWorld.ActiveScene);
        Assert.Equal(helmets, data.helmet.value);
        Assert.Equal(tries, data.worldRecord.dayTry);
        Assert.False(UI_Race.isStarting);
        Assert.False(UI_Lobby.ui_RaceLoad);
    }

    [Fact]
    public void A_world_record_start_spends_one_day_try_in_one_save()
    {
        using var world = new RaceMenuWorld();
        world.OpenMenu();
        var data = world.Data;
        // Bring the tries up to date before reading them, so the baseline is today's count.
        data.worldRecord.RefreshDayTry();
        int tries = data.worldRecord.dayTry;
        var race = new RaceData();
        race.CopyRaceData(data.practiceDatas[0]);
        Assert.True(UI_Race.RequestStartRace(RaceType.WorldRecord, race, null, false));
        Assert.Equal(tries - 1, data.worldRecord.dayTry);
        Assert.True(UI_Race.isStarting);
        // While the first start is under way a second request is refused and costs no further try.
        Assert.False(UI_Race.RequestStartRace(RaceType.WorldRecord, race, null, false));
        Assert.Equal(tries - 1, data.worldRecord.dayTry);
        // The test saves nothing itself, so the lower count in the reloaded profile shows that the
        // request wrote it.
        Assert.Equal(tries - 1, world.Lobby.Manager.Profile.Restart().worldRecord.dayTry);
    }
}
