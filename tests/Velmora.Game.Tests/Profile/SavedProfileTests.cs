/*
 * Checks how GameData reads the player's profile from the preferences table and writes it back. A
 * test opens a ProfileWorld, may plant raw keys in PlayerPrefsFile, calls Load, and then compares
 * lists, selections and stars with what was stored. Planting has to come before Load, because Load
 * is the step that turns keys into owned items and mends what does not fit. SaveProfile followed
 * by a restart of the world covers the way back, and the restart reloads the same GameData object.
 * The world also collects warnings and errors and counts file writes, so tests can tell a quiet
 * repair from a failure.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Profile;

public class SavedProfileTests
{
    /// <summary>
    /// Star counts in the order of AllCampaignRaces. A locked race reads -1, an open race without a
    /// result 0, and a finished one 1 to 3, so index 0 is the first race of the campaign.
    /// </summary>
    static int[] Stars(GameData d) => d.AllCampaignRaces().Select(r => r.star).ToArray();

    [Fact]
    public void First_start_owns_one_default_item_of_each_kind_opens_the_first_race_and_counts_the_start()
    {
        using var w = new ProfileWorld();
        var d = w.Data;

        d.Load();

        Assert.True(d.loaded);
        // The whole sequence is compared, so a second item in an owned list fails just like a
        // missing one.
        Assert.Equal([d.DEFAULT_MOTORBIKE_ID], d.purchaseMotorbikes.Select(p => p.ID));
        Assert.Equal([d.DEFAULT_RIDER_ID], d.purchaseRiders.Select(p => p.ID));
        Assert.Equal([d.DEFAULT_SUIT_ID], d.purchaseSuits.Select(p => p.ID));
        Assert.Equal([d.DEFAULT_HELMET_ID], d.purchaseHelmets.Select(p => p.ID));
        Assert.Equal([0, 0, 0, 0], new[] { d.selectPurchaseMotorbikeIndex, d.selectPurchaseRiderIndex, d.selectPurchaseSuitIndex, d.selectPurchaseHelmetIndex });
        // The selected bike must be the very object in the owned list and not a copy, because
        // changes made through the selection have to land in the record that gets saved.
        Assert.Same(d.purchaseMotorbikes[0], d.selectPurchaseMotorbike);
        var bike = d.selectPurchaseMotorbike!;
        Assert.Same(d.GetMotorbikeData(d.DEFAULT_MOTORBIKE_ID), bike.data);
        Assert.Equal(d.DEFAULT_TIRE_ID, bike.tireID);
        Assert.NotNull(bike.tireData);
        Assert.Equal(d.DEFAULT_ENGINE_OIL_ID, bike.engineOilID);

        Assert.Equal(1, d.numLevelUnlock);
        Assert.Equal(2, d.lastLevelUnlock);
        // session counts this start, while sessionToday counts the earlier starts of the same day.
        // The first start therefore gives 1 and 0, and a second one on that day gives 2 and 1.
        Assert.Equal(1, d.session);
        Assert.Equal(0, d.sessionToday);
        Assert.Equal(SaveClock.DateNumber(ProfileWorld.Today), d.lastDayOnline);
        Assert.Equal(1, d.totalDayOnline);
        Assert.Equal(-1, d.receiveRewardIndex);
        Assert.Equal(-1, d.dailyRewardLastDay);

        var stars = Stars(d);
        // The first race is open with no stars and the rest are locked at -1, which agrees with
        // the unlock count of 1 above.
        Assert.Equal(0, stars[0]);
        Assert.All(stars.Skip(1), s => Assert.Equal(-1, s));
        Assert.Equal(d.coin.default_, d.coin.value);
        Assert.Equal(d.helmet.default_, d.helmet.value);
        Assert.False(d.removeAdvertise);
        Assert.Equal(d.motorbikeDatas.Length, d.listMotoDatas.Count);

        // Reading writes nothing, and nothing went wrong.
        Assert.Equal(0, w.MainWrites);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Fills the profile with values unlike those of a fresh start, so a field that the save or the
    /// load leaves out shows up as a difference after the restart.
    /// </summary>
    [Fact]
    public void A_played_profile_comes_back_whole_after_a_save_and_the_next_start()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();

        d.coin.value = 12345;
        d.oil.value = 77;
        d.helmet.value = 3;
        d.experience.value = 420;
        d.level.value = 4;
        d.mileage.value = 98765;
        d.upgradeTorquePiece.value = 9;
        // Both calls return 1 because the owned list is kept in ID order. Bike 3 goes behind the
        // default bike 0, giving [0, 3]; bike 1 then goes between them, giving [0, 1, 3], so bike
        // 3 ends at index 2. The second argument is the engine oil and the third the tire, as the
        // check after the restart shows.
        Assert.Equal(1, d.AddMotorbike(3, 1, 2));
        Assert.Equal(1, d.AddMotorbike(1, 0, 0));
        d.selectPurchaseMotorbikeIndex = 2;
        var third = d.selectPurchaseMotorbike!;
        Assert.Equal(3, third.ID);
        third.upgradeSpeedLevel = 3;
        third.upgradeBrakeLevel = 5;
        third.mileage = 4000;
        third.mileageAfterTireChange = 1500;
        // The add methods return the new item's index in the owned list, which is what a selection
        // holds, so the result can be assigned directly.
        d.selectPurchaseRiderIndex = d.AddRider(2);
        d.selectPurchaseSuitIndex = d.AddSuit(Constant.DAILY_REWARD_SUIT_ID_1);
        d.selectPurchaseHelmetIndex = d.AddHelmet(Constant.DAILY_REWARD_HELMET_ID_2);
        // The array is a copy but its elements are the profile's own race records, so setting star
        // here changes what SaveProfile writes.
        var races = d.AllCampaignRaces().ToArray();
        races[0].star = 3;
        races[1].star = 2;
        races[2].star = 1;
        races[3].star = 0;
        var laps = d.GetLapTimeData(RaceType.Campaign, "Dust Raceway");
        laps.totalLapTimes.Add(new LapTime(71.5f));
        laps.totalLapTimes.Add(new LapTime(72.25f));
        laps.bestLapTimes.Add(new LapTime(35f));
        d.GetLapTimeData(RaceType.Practice, "Major Speedway").bestLapTimes.Add(new LapTime(40f)); // no race time: not kept
        d.eventDatas[0].state = EventData.State.Reward;
        d.eventDatas[2].state = EventData.State.Achieve;
        // An oil with maxTry -1 is left out here. The array keeps the record objects themselves,
        // and the check after the restart reads the tries through them again.
        var limited = d.oilDatas.Where(o => o.maxTry != -1).ToArray();
        limited[0].try_ = 0;
        limited[1].try_ = 2;
        d.removeAdvertise = true;
        d.isUnlockAllCampaign = true;
        d.isTutBrakeDone = true;
        d.isRated = true;
        d.numLevelUnlock = 4;
        d.lastLevelUnlock = 4;
        d.receiveRewardIndex = 2;
        d.dailyRewardLastDay = SaveClock.DateNumber(ProfileWorld.Today);
        d.dailyRecieveExtra = 1;
        d.notifyRewardDatas["welcome_back"] = 500;
        d.SetMotoStats(2, 1f, 2f, 3f, 4.5f);
        d.SaveProfile();

        var r = w.Restart();

        // The restart reloads the same object in place, so d and r are one profile. The checks
        // below therefore compare with literal values, since comparing r with d would prove
        // nothing.
        Assert.Same(d, r);
        Assert.Equal([12345, 77, 3, 420, 4, 98765, 9], new[] { r.coin.value, r.oil.value, r.helmet.value, r.experience.value, r.level.value, r.mileage.value, r.upgradeTorquePiece.value });
        // Bikes come back in ID order and not in the order they were added, and the selection
        // index 2 below still means bike 3.
        Assert.Equal([0, 1, 3], r.purchaseMotorbikes.Select(p => p.ID));
        Assert.Equal(2, r.selectPurchaseMotorbikeIndex);
        var back = r.selectPurchaseMotorbike!;
        Assert.Equal((3, 1, 2, 3, 5, 4000, 1500), (back.ID, back.engineOilID, back.tireID, back.upgradeSpeedLevel, back.upgradeBrakeLevel, back.mileage, back.mileageAfterTireChange));
        Assert.Same(r.GetMotorbikeData(3), back.data);
        Assert.Equal(2, r.selectPurchaseRider!.ID);
        Assert.Equal(Constant.DAILY_REWARD_SUIT_ID_1, r.selectPurchaseSuit!.ID);
        Assert.Equal(Constant.DAILY_REWARD_HELMET_ID_2, r.selectPurchaseHelmet!.ID);
        // The fourth race was open without stars, so the unlock pass has no reason to open the
        // fifth, which stays at -1.
        Assert.Equal([3, 2, 1, 0, -1], Stars(r).Take(5));
        var backLaps = r.GetLapTimeData(RaceType.Campaign, "Dust Raceway");
        Assert.Equal([71.5f, 72.25f], backLaps.totalLapTimes.Select(t => t.time));
        // The text form is minutes, seconds and milliseconds: 71.5 seconds is one minute and 11.5
        // seconds, hence 01:11.500.
        Assert.Equal(["01:11.500", "01:12.250"], backLaps.totalLapTimes.Select(t => t.sTime));
        Assert.Equal([35f], backLaps.bestLapTimes.Select(t => t.time));
        Assert.Empty(r.GetLapTimeData(RaceType.Practice, "Major Speedway").bestLapTimes);
        Assert.Equal(EventData.State.Reward, r.eventDatas[0].state);
        Assert.Equal(EventData.State.None, r.eventDatas[1].state);
        Assert.Equal(EventData.State.Achieve, r.eventDatas[2].state);
        Assert.Equal([0, 2], limited.Select(o => o.try_));
        Assert.True(r.removeAdvertise && r.isUnlockAllCampaign && r.isTutBrakeDone && r.isRated);
        // The first brake lesson was marked done and the second was not, so the two flags must be
        // stored apart.
        Assert.False(r.isTutBrakeDone2);
        Assert.Equal((4, 4, 2, 1), (r.numLevelUnlock, r.lastLevelUnlock, r.receiveRewardIndex, r.dailyRecieveExtra));
        Assert.Equal(500, r.notifyRewardDatas["welcome_back"]);
        Assert.Equal([1f, 2f, 3f, 4.5f], r.listMotoDatas[2]);
        // A second start on the same day.
        Assert.Equal((2, 1, 1), (r.session, r.sessionToday, r.totalDayOnline));
        Assert.Empty(w.Errors);

        // The next day counts a new online day and clears the extra daily rewards.
        r.SaveProfile();
        // The clock has to move before the restart, because the stored day is compared with the
        // current one while the profile loads.
        w.Now = ProfileWorld.Today.AddDays(1);
        var next = w.Restart();
        // session goes from 2 to 3 and the online days from 1 to 2, while sessionToday drops from
        // 1 to 0 and the extra daily reward from 1 to 0.
        Assert.Equal((3, 0, 2, 0), (next.session, next.sessionToday, next.totalDayOnline, next.dailyRecieveExtra));
        Assert.Equal(SaveClock.DateNumber(w.Now), next.lastDayOnline);
    }

    /// <summary>
    /// A save before the load would replace a stored profile with values that were never read, so
    /// the early call must leave both the file and the table untouched.
    /// </summary>
    [Fact]
    public void SaveProfile_writes_nothing_before_Load_and_the_file_exactly_once_after()
    {
        using var w = new ProfileWorld();
        var d = w.Data;

        d.SaveProfile();
        Assert.Equal(0, w.MainWrites);
        Assert.Empty(ProfileWorld.ProfileKeys());

        d.Load();
        d.SaveProfile();
        Assert.Equal(1, w.MainWrites);

        // Inside an outer transaction the outer one writes it.
        SecurePrefs.RunAndSave(() =>
        {
            // Two saves run inside this block, yet the write count rises by just one, from 1 to 2,
            // because the nested saves leave the file to the outer transaction.
            d.SaveProfile();
            d.SaveCampaignDatas();
            return true;
        });
        Assert.Equal(2, w.MainWrites);
        Assert.Contains("[GameData] coin.value", PlayerPrefsFile.entries.Keys);
        Assert.Contains("[GameData] purchaseMotorbikes.0.ID", PlayerPrefsFile.entries.Keys);
        // The campaign is stored as one character per race: a digit for the stars and a dash for a
        // locked race. A fresh profile has 50 races, the first open at 0 and 49 locked.
        Assert.Equal("0" + new string('-', 49), PlayerPrefsFile.GetString("[GameData] campaignDatas"));
        // The prefix is compared with its trailing space, and the key itself is the failure
        // message, so a key saved under another category names itself.
        Assert.All(PlayerPrefsFile.entries.Keys, k => Assert.True(k.StartsWith("[GameData] ", StringComparison.Ordinal), k));
    }

    /// <summary>
    /// The account ID is part of the key prefix: with the ID abc, coin.value is looked up under
    /// [abc.GameData] instead of [GameData].
    /// </summary>
    [Fact]
    public void An_account_ID_moves_every_key_under_its_own_prefix()
    {
        using var w = new ProfileWorld();
        // The two prefixes get different coin amounts, 500 and 700, so the amount read tells which
        // prefix was used.
        PlayerPrefsFile.SetInt("[GameData] coin.value", 500);
        PlayerPrefsFile.SetInt("[abc.GameData] coin.value", 700);
        var d = w.Data;

        d.Load();
        Assert.Equal(500, d.coin.value);
        Assert.Equal("[GameData] ", GameData.playerPrefsCategory);

        GameData.ID = "abc";
        Assert.Equal("[abc.GameData] ", GameData.playerPrefsCategory);
        // Loading the coin value alone is enough to see the new prefix, because the key is built
        // from the current ID at the time of the call and not when the value object was made.
        d.coin.Load();
        Assert.Equal(700, d.coin.value);
        d.SaveProfile();
        Assert.Contains("[abc.GameData] campaignDatas", PlayerPrefsFile.entries.Keys);
        // Nothing has been saved under the guest prefix in this test, so finding this key there
        // would mean that the save ignored the ID.
        Assert.DoesNotContain("[GameData] campaignDatas", PlayerPrefsFile.entries.Keys);

        // A reset goes back to the guest prefix.
        d.Load();
        // Load resets the ID before it reads the values, which is why the coins return to 500 and
        // not to the account's 700.
        Assert.Equal("", GameData.ID);
        Assert.Equal(500, d.coin.value);
    }

    /// <summary>
    /// Covers damage in what the player owns: unknown bike IDs, upgrade levels out of range and
    /// selections that point past or before the list.
    /// </summary>
    [Fact]
    public void Saved_selections_outside_the_owned_lists_are_mended_and_bikes_outside_the_catalog_kept_out_of_play_on_reading()
    {
        using var w = new ProfileWorld();
        const string P = "[GameData] ";
        // Bikes 2 and 5 are in the catalog, -1 and 99 are not. They alternate so that the filter
        // is seen to keep the known ones in their order.
        int[] ids = [-1, 2, 99, 5];
        PlayerPrefsFile.SetInt(P + "purchaseMotorbikes.Count", ids.Length);
        for (int i = 0; i < ids.Length; i++) PlayerPrefsFile.SetInt(P + "purchaseMotorbikes." + i + ".ID", ids[i]);
        // These levels belong to stored slot 1, which is bike 2. Too high a level must come down
        // to the bike's upgradeStepCount, and a negative one must come up to 0.
        PlayerPrefsFile.SetInt(P + "purchaseMotorbikes.1.upgradeCurveLevel", 99);
        PlayerPrefsFile.SetInt(P + "purchaseMotorbikes.1.upgradeSpeedLevel", -4);
        PlayerPrefsFile.SetInt(P + "selectPurchaseMotorbikeIndex", 7);
        PlayerPrefsFile.SetInt(P + "purchaseRiders.Count", 1);
        PlayerPrefsFile.SetInt(P + "purchaseRiders.0.ID", 1);
        PlayerPrefsFile.SetInt(P + "selectPurchaseRiderIndex", 3);
        // No suit list is stored at all, so the load has to supply the default suit as well as
        // mend the index.
        PlayerPrefsFile.SetInt(P + "selectPurchaseSuitIndex", -2);
        PlayerPrefsFile.SetInt(P + "purchaseHelmets.Count", 2);
        PlayerPrefsFile.SetInt(P + "purchaseHelmets.0.ID", 0);
        PlayerPrefsFile.SetInt(P + "purchaseHelmets.1.ID", 4);
        // The helmet selection fits its list of two and has to survive unchanged, which shows that
        // mending leaves good indexes alone.
        PlayerPrefsFile.SetInt(P + "selectPurchaseHelmetIndex", 1);

        var d = w.Data;
        d.Load();

        Assert.Equal([2, 5], d.purchaseMotorbikes.Select(p => p.ID));
        // Selection 7 is beyond the stored four and the remaining two bikes, so it falls back to
        // 0, which is now bike 2 because the unknown bike in front of it was taken out.
        Assert.Equal(0, d.selectPurchaseMotorbikeIndex);
        Assert.Equal(2, d.selectPurchaseMotorbike!.ID);
        Assert.Equal(d.GetMotorbikeData(2)!.upgradeStepCount, d.selectPurchaseMotorbike.upgradeCurveLevel);
        Assert.Equal(0, d.selectPurchaseMotorbike.upgradeSpeedLevel);
        Assert.Equal((0, 1), (d.selectPurchaseRiderIndex, d.selectPurchaseRider!.ID));
        Assert.Equal((0, d.DEFAULT_SUIT_ID), (d.selectPurchaseSuitIndex, d.selectPurchaseSuit!.ID));
        Assert.Equal((1, 4), (d.selectPurchaseHelmetIndex, d.selectPurchaseHelmet!.ID));
        Assert.Contains(w.Warnings, m => m.Contains("2 owned bike(s) the catalog does not know are kept", StringComparison.Ordinal));
        Assert.Contains(w.Warnings, m => m.Contains("bike selection 7", StringComparison.Ordinal));
        // The log line carries the stored index 7 and not the mended 0, so the raw value can still
        // be seen.
        Assert.Contains(w.Host.Log, e => e.Message == "Load Selected 7");

        // The next save writes the unknown bikes back behind the known ones.
        Assert.True(d.SaveProfile());
        // All four stored bikes are written again. The unknown ones move behind the known ones,
        // which keeps the indexes of the bikes in play the same in memory and in the save.
        Assert.Equal(4, PlayerPrefsFile.GetInt(P + "purchaseMotorbikes.Count"));
        Assert.Equal([2, 5, -1, 99], Enumerable.Range(0, 4).Select(i => PlayerPrefsFile.GetInt(P + "purchaseMotorbikes." + i + ".ID")));
    }

    /// <summary>
    /// Unknown items are carried through load and save unchanged, and so is a selection that
    /// pointed at one of them, although the player rides a known bike meanwhile.
    /// </summary>
    [Fact]
    public void Items_and_races_the_catalog_does_not_know_stay_in_the_save_with_their_selection_until_the_player_chooses()
    {
        using var w = new ProfileWorld();
        const string P = "[GameData] ";
        PlayerPrefsFile.SetInt(P + "purchaseMotorbikes.Count", 2);
        PlayerPrefsFile.SetInt(P + "purchaseMotorbikes.0.ID", 777);
        PlayerPrefsFile.SetInt(P + "purchaseMotorbikes.0.mileage", 1234);
        // There is no catalog entry to give bike 777 an upper limit, so its level 42 must be
        // written back as it was read, without clamping.
        PlayerPrefsFile.SetInt(P + "purchaseMotorbikes.0.upgradeSpeedLevel", 42);
        PlayerPrefsFile.SetInt(P + "purchaseMotorbikes.1.ID", 2);
        PlayerPrefsFile.SetInt(P + "selectPurchaseMotorbikeIndex", 0);
        PlayerPrefsFile.SetInt(P + "purchaseRiders.Count", 1);
        // The one stored rider is unknown. The list in play would be empty without the default
        // rider, who is then saved in front of 9999.
        PlayerPrefsFile.SetInt(P + "purchaseRiders.0.ID", 9999);
        PlayerPrefsFile.SetInt(P + "selectPurchaseRiderIndex", 0);
        int races = w.Data.AllCampaignRaces().Count();
        // Builds a text three characters longer than the catalog: with 50 races it has 53
        // characters. The extra tail 32- is the part that has to survive.
        string campaign = "3" + new string('-', races - 1) + "32-";
        PlayerPrefsFile.SetString(P + "campaignDatas", campaign);

        var d = w.Data;
        d.Load();
        Assert.Equal([2], d.purchaseMotorbikes.Select(p => p.ID));
        // In play the known bike is selected, while the stored choice of bike 777 is remembered
        // for the next save.
        Assert.Equal(2, d.selectPurchaseMotorbike!.ID);
        Assert.Equal([d.DEFAULT_RIDER_ID], d.purchaseRiders.Select(p => p.ID));
        Assert.Contains(w.Warnings, m => m.Contains("the selected one is among them", StringComparison.Ordinal));
        Assert.Contains(w.Warnings, m => m.Contains("3 campaign race(s) more than the catalog has", StringComparison.Ordinal));

        // The second pass starts from a save that already has the unknown items at the end, so it
        // shows that repeated loading and saving neither reorders, duplicates nor drops anything.
        for (int run = 0; run < 2; run++)
        {
            Assert.True(d.SaveProfile());
            Assert.Equal([2, 777], Enumerable.Range(0, 2).Select(i => PlayerPrefsFile.GetInt(P + "purchaseMotorbikes." + i + ".ID")));
            Assert.Equal(1234, PlayerPrefsFile.GetInt(P + "purchaseMotorbikes.1.mileage"));
            Assert.Equal(42, PlayerPrefsFile.GetInt(P + "purchaseMotorbikes.1.upgradeSpeedLevel"));
            // Bike 777 was stored at index 0 and now sits behind bike 2, so the kept selection has
            // to be written as 1 to mean the same bike.
            Assert.Equal(1, PlayerPrefsFile.GetInt(P + "selectPurchaseMotorbikeIndex"));
            Assert.Equal([d.DEFAULT_RIDER_ID, 9999], Enumerable.Range(0, 2).Select(i => PlayerPrefsFile.GetInt(P + "purchaseRiders." + i + ".ID")));
            Assert.Equal(1, PlayerPrefsFile.GetInt(P + "selectPurchaseRiderIndex"));
            // The unlock pass of the load has opened the race after the first one's three stars.
            Assert.Equal("30" + campaign[2..], PlayerPrefsFile.GetString(P + "campaignDatas"));
            d = w.Restart();
        }

        // The player's own choice replaces the kept selection; the unknown bike stays owned.
        d.selectPurchaseMotorbikeIndex = 0;
        Assert.True(d.SaveProfile());
        // Index 0 is bike 2. The in-play index was 0 before the assignment too, so assigning it
        // has to count as a choice even though the number does not change.
        Assert.Equal(0, PlayerPrefsFile.GetInt(P + "selectPurchaseMotorbikeIndex"));
        Assert.Equal(2, PlayerPrefsFile.GetInt(P + "purchaseMotorbikes.Count"));
    }

    /// <summary>
    /// With IDs -3 and 500 both unknown, the list in play would be empty and no bike could be
    /// selected, so the load puts the default bike there.
    /// </summary>
    [Fact]
    public void When_every_saved_bike_is_unknown_the_player_still_has_the_default_bike_selected()
    {
        using var w = new ProfileWorld();
        PlayerPrefsFile.SetInt("[GameData] purchaseMotorbikes.Count", 2);
        PlayerPrefsFile.SetInt("[GameData] purchaseMotorbikes.0.ID", -3);
        PlayerPrefsFile.SetInt("[GameData] purchaseMotorbikes.1.ID", 500);
        var d = w.Data;

        d.Load();

        Assert.Equal([d.DEFAULT_MOTORBIKE_ID], d.purchaseMotorbikes.Select(p => p.ID));
        Assert.Equal(0, d.selectPurchaseMotorbikeIndex);
        Assert.NotNull(d.selectPurchaseMotorbike);
    }

    [Fact]
    public void Damaged_one_character_texts_read_as_far_as_they_go_with_safe_values()
    {
        using var w = new ProfileWorld();
        // The first three characters read as 3, locked, and 9 cut down to 3 stars; the x does not
        // stop the load.
        PlayerPrefsFile.SetString("[GameData] campaignDatas", "3-9x");
        // In the event text 1 means Reward and 2 means Achieve; the dash and the 7 match no state
        // and read as None.
        PlayerPrefsFile.SetString("[GameData] eventDatas", "12-7");
        // A JSON array stands where named values are expected, so the rewards come out empty.
        PlayerPrefsFile.SetString("[GameData] notifyRewardDatas", "[1, 2]");
        var d = w.Data;

        d.Load();

        // The unlock pass after the load opens the race after the first one's three stars.
        Assert.Equal([3, 0, 3, 0, -1], Stars(d).Take(5));
        Assert.Equal([EventData.State.Reward, EventData.State.Achieve, EventData.State.None, EventData.State.None],
            d.eventDatas.Take(4).Select(e => e.state));
        Assert.Empty(d.notifyRewardDatas);
        Assert.Empty(w.Errors);
        // Each of the three damaged texts gives one warning that names its key, and none of them
        // counts as an error.
        Assert.Equal(3, w.Warnings.Count(m => m.Contains("[GameData]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Selections are stored as indexes, so an insert in front of the selected bike must shift the
    /// index or another bike would silently become selected.
    /// </summary>
    [Fact]
    public void Adding_an_item_keeps_catalog_order_and_the_selection_on_the_same_record()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        d.AddMotorbike(5, 0, 0);
        d.selectPurchaseMotorbikeIndex = 1;
        // The record is kept as a reference so that the check after the insert compares the bike
        // itself and not just its index.
        var selected = d.selectPurchaseMotorbike;

        // Catalog index 3 sits between the owned 0 and 5.
        int at = d.AddMotorbike(3, 0, 0);

        Assert.Equal(1, at);
        Assert.Equal([0, 3, 5], d.purchaseMotorbikes.Select(p => p.ID));
        // The list was [0, 5] with index 1 selected. Bike 3 takes index 1 and pushes bike 5 to
        // index 2, so the selection follows it there.
        Assert.Equal(2, d.selectPurchaseMotorbikeIndex);
        Assert.Same(selected, d.selectPurchaseMotorbike);
        Assert.True(d.HasMotorbike(3));
        Assert.False(d.HasMotorbike(4));

        d.SelectMotorbike(3);
        // SelectMotorbike takes a bike ID but stores its list index, and does so without a
        // SaveProfile call. The fallback -9 makes a missing key fail the check.
        Assert.Equal(1, PlayerPrefsFile.GetInt("[GameData] selectPurchaseMotorbikeIndex", -9));
        Assert.Contains(w.Host.Log, e => e.Message == "Save Selected 1");
        d.SelectMotorbike(4); // not owned: nothing
        Assert.Equal(1, d.selectPurchaseMotorbikeIndex);
    }

    /// <summary>
    /// RestartGame is called with all its switches on and then with all of them off, and the second
    /// call must leave the write count where it was.
    /// </summary>
    [Fact]
    public void RestartGame_sets_the_screens_flags_saves_once_hides_the_models_and_starts_again_from_Initialize()
    {
        using var w = new ProfileWorld();
        // Starting in the empty scene makes the later arrival in the restart scene visible as a
        // change.
        w.Host.LoadScene(GameSetup.EmptyScene);
        GameSetting.instance.LoadSettings();
        var d = w.Data;
        d.Load();
        // Null means that the screens callback has not run, so true or false below also proves
        // that it was called.
        bool? skip = null;
        int hidden = 0;
        ProfileSeams.restartScreens = s => skip = s;
        ProfileSeams.hideSelectedModels = () => hidden++;

        d.RestartGame(true, true, true);

        Assert.True(skip);
        Assert.Equal(1, hidden);
        // Settings and profile keys are both stored, as the next two checks show, yet the file is
        // written once for the two together.
        Assert.Equal(1, w.MainWrites);
        Assert.Contains("[GameSetting] graphics", PlayerPrefsFile.entries.Keys);
        Assert.Contains("[GameData] session", PlayerPrefsFile.entries.Keys);
        // The scene change takes effect with the next host step, so the active scene can be
        // checked only after it.
        w.Host.Step();
        Assert.Equal(GameData.RESTART_SCENE, SceneManager.GetActiveScene().name);

        d.RestartGame(false, false, false);
        Assert.False(skip);
        Assert.Equal(1, w.MainWrites);
    }
}
