/*
 * Checks what a campaign race, a tournament round and a lap record leave in the profile, mostly by
 * restarting it and reading the saved values instead of the objects the payout touched. The
 * campaign tests first set the current race on the shared GamePlaying instance, then pass
 * PayCampaign the race, the place, the times and an optional callback. Tournament rounds need only
 * the round data, the place and whether the extra item was offered.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Manager;

namespace Velmora.Game.Tests.Rewards;

/// <summary>What a finished race pays, read back from the saved profile after a restart.</summary>
public sealed class RacePayoutTests
{
    static CampaignData Race(ZuroManager zuro, int index = 0) => (CampaignData)zuro.listRaceDatas[index];

    /// <summary>
    /// The last argument marks a race ridden to its end, and the lap record changes only then. Both
    /// default times are exact in binary, so they can be compared without a tolerance after the
    /// save.
    /// </summary>
    static RaceTimes Finished(float race = 92.5f, float best = 45.25f) => new(race, best, true);

    /// <summary>
    /// The stars saved are the higher of those held and those earned: first place earns 3, second
    /// 2, fourth and twelfth none. Any of the first three places opens the next race.
    /// </summary>
    [Theory]
    // place, stars held before, replay, stars after, coins, next race opens
    [InlineData(2, 0, false, 2, 150, true)]
    [InlineData(1, 0, false, 3, 250, true)]
    [InlineData(3, 3, false, 3, 100, true)]   // stars never go down
    [InlineData(1, 3, true, 3, 125, true)]    // a replay pays half, rounded up
    [InlineData(4, 0, false, 0, 40, false)]
    [InlineData(12, 0, false, 0, 40, false)]
    public void A_campaign_finish_pays_its_place_and_the_save_holds_all_of_it(int place, int before, bool replay, int stars, int coins, bool opens)
    {
        using var w = new ManagerWorld();
        var zuro = w.Alone();
        var race = Race(zuro);
        race.star = before;
        var playing = GamePlaying.instance;
        playing.raceType = RaceType.Campaign;
        playing.raceData.CopyRaceData(race);
        playing.realRaceData = race;
        playing.isReplay = replay;
        var d = w.Data;
        int coin0 = d.coin.value, exp0 = d.experience.value;

        // The mileage is added by the callback and must be in the save after the restart, so the
        // callback has to run before the payout writes the file.
        var paid = RaceResultPayout.PayCampaign(race, place, Finished(), () => d.AddMileage(2500, false));

        // The last field holds the stars this place earns, which can be fewer than the race keeps.
        // A place that earns no star is not a win.
        Assert.Equal(new RacePayment(place, stars > 0, coins, RaceResultPayout.StarsFor(place)), paid);
        d = w.Profile.Restart();
        var list = new List<RaceData>();
        CampaignRaceList.Build(d, list);
        Assert.Equal(stars, list[0].star);
        // A star value of -1 marks a race still locked, and 0 one that is open without stars.
        Assert.Equal(opens ? 0 : -1, list[1].star);
        Assert.Equal(opens ? 2 : 1, d.numLevelUnlock);
        Assert.Equal(coin0 + coins, d.coin.value);
        Assert.Equal(exp0 + race.rewardExperience, d.experience.value);
        Assert.Equal(2500, d.mileage.value);
        var laps = d.GetLapTimeData(RaceType.Campaign, race.mapName);
        Assert.Equal([92.5f], laps.totalLapTimes.Select(t => t.time));
        Assert.Equal([45.25f], laps.bestLapTimes.Select(t => t.time));
        Assert.Contains(w.Analytics.Cash, c => c["position"] == RaceResultPayout.CASH_SOURCE && c["cost"] == coins.ToString());
    }

    [Fact]
    public void A_race_pays_in_one_write_of_the_file()
    {
        using var w = new ManagerWorld();
        var zuro = w.Alone();
        var race = Race(zuro);
        GamePlaying.instance.realRaceData = race;
        GamePlaying.instance.raceData.CopyRaceData(race);
        // Read right before the payout, so writes made during set-up do not count. Coins, stars,
        // lap times and the callback's mileage must then share a single write.
        int writes = w.Profile.Save.MainWrites;

        RaceResultPayout.PayCampaign(race, 1, Finished(), () => w.Data.AddMileage(1000, false));

        Assert.Equal(writes + 1, w.Profile.Save.MainWrites);
    }

    [Fact]
    public void Enough_experience_climbs_a_level_and_a_race_not_ridden_to_the_end_keeps_the_lap_record_as_it_was()
    {
        using var w = new ManagerWorld();
        var zuro = w.Alone();
        var race = Race(zuro);
        GamePlaying.instance.raceData.CopyRaceData(race);
        var d = w.Data;
        int level = d.level.value;
        // The reward is exactly what is missing to the threshold, so the test also shows that
        // reaching the threshold is enough and it need not be passed.
        race.rewardExperience = d.levelExperienceDatas[level] - d.experience.value;

        // The false flag keeps both 30-second times out of the record, and null stands for no
        // callback.
        RaceResultPayout.PayCampaign(race, 1, new RaceTimes(30f, 30f, false), null);

        d = w.Profile.Restart();
        Assert.Equal(level + 1, d.level.value);
        Assert.Empty(d.GetLapTimeData(RaceType.Campaign, race.mapName).totalLapTimes);
    }

    [Fact]
    public void The_lap_record_keeps_the_ten_shortest_times_and_an_older_longer_time_ranks_behind_a_new_one()
    {
        using var w = new ManagerWorld();
        var d = w.Data;
        d.Load();
        var record = d.GetLapTimeData(RaceType.Practice, "Dust Raceway");
        // A time saved by adding every lap's race time up is longer than the race was.
        record.totalLapTimes.Add(new LapTime(140.79f));
        // Totals run from 100 up to 109 and best laps from 50 down to 41. With 92.22 and the old
        // 140.79 there are twelve totals, of which 109 and 140.79 have to go.
        for (int i = 0; i < 10; i++) d.RecordLapTimes(RaceType.Practice, "Dust Raceway", 100f + i, 50f - i);
        d.RecordLapTimes(RaceType.Practice, "Dust Raceway", 92.22f, 44f);

        Assert.Equal(GameData.LAP_TIME_MAX_COUNT, record.totalLapTimes.Count);
        Assert.Equal(92.22f, record.totalLapTimes[0].time);
        Assert.DoesNotContain(record.totalLapTimes, t => t.time > 110f);
        Assert.Equal(41f, record.bestLapTimes[0].time);
        // The comparison allows equal neighbours because 44 is recorded twice, once in the loop
        // and once after it.
        Assert.True(record.bestLapTimes.Zip(record.bestLapTimes.Skip(1)).All(p => p.First.time <= p.Second.time));
    }

    /// <summary>
    /// With the item offered, a winner is paid from rewardCoinPosition: place 2 gives 200. Without
    /// it, or when out, the NoExtra table counts: place 2 gives 40, and place 4 is clamped to the
    /// third entry, 30.
    /// </summary>
    [Theory]
    // advances from place, place, item offered, wins, coins
    [InlineData(-1, 12, false, true, 30)]   // every place completes; 12 racers read the table's last entry
    [InlineData(3, 2, false, true, 40)]
    [InlineData(3, 2, true, true, 200)]
    [InlineData(3, 4, true, false, 30)]     // out: the last entry of the table without the item
    [InlineData(5, 1, true, true, 300)]
    public void A_tournament_round_pays_from_its_coin_table_clamped_to_the_table(int advance, int place, bool item, bool wins, int coins)
    {
        using var w = new ManagerWorld();
        w.Alone();
        int coin0 = w.Data.coin.value;
        var round = new TournamentRoundData { minPositionToAdvance = advance, rewardCoinPosition = [300, 200, 100], rewardCoinPositionNoExtra = [50, 40, 30] };

        var paid = RaceResultPayout.PayTournamentRound(round, place, item);

        Assert.Equal((wins, coins), (paid.isWin, paid.rewardCoin));
        Assert.Equal(coin0 + coins, w.Profile.Restart().coin.value);
    }

    [Fact]
    public void A_round_with_empty_coin_tables_pays_nothing_and_does_not_fail()
    {
        using var w = new ManagerWorld();
        w.Alone();
        // Both coin tables are left at their defaults. With no last entry to clamp place 7 to, the
        // payout has to come out as 0 coins.
        var paid = RaceResultPayout.PayTournamentRound(new TournamentRoundData { minPositionToAdvance = 3 }, 7, false);
        Assert.Equal(new RacePayment(7, false, 0, 0), paid);
    }
}
