/*
 * Guards the shipped game data and the code that reads it: ids, prices and rewards that must rise,
 * names, upgrade values, the AI balance text, lookups, time scale, languages and the JSON round
 * trip. Most tests start a ProfileWorld, which loads the data and collects logged errors and
 * warnings, and then query its GameData. Tests of plain calculations build a single bike on a
 * headless host. The culture and the device language are shared settings, so the tests that change
 * them put them back in a finally block.
 */
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game.Tests.Profile;

public class CatalogTests
{
    [Fact]
    public void The_shipped_catalog_loads_clean_with_ids_equal_to_indexes_and_the_daily_reward_items()
    {
        using var w = new ProfileWorld();
        var d = w.Data;

        Assert.Empty(w.Errors);
        Assert.Empty(w.Warnings);
        Assert.True(d.motorbikeDatas.Length >= 8);
        Assert.True(d.suitDatas.Length >= 20);
        Assert.True(d.helmetDatas.Length >= 19);
        Assert.NotEmpty(d.riderDatas);
        Assert.NotEmpty(d.tireDatas);
        Assert.NotEmpty(d.engineOilDatas);
        // The position in an array doubles as the item's id, so inserting or reordering records in
        // the data would shift ids and fail here.
        foreach (var items in new GameObjectData[][] { d.motorbikeDatas, d.riderDatas, d.suitDatas, d.helmetDatas, d.tireDatas, d.engineOilDatas })
            for (int i = 0; i < items.Length; i++) Assert.Equal(i, items[i].ID);
        // The bikes given as daily rewards must exist and must not be marked as available.
        foreach (var id in new[] { Constant.DAILY_REWARD_MOTO_ID_1, Constant.DAILY_REWARD_MOTO_ID_2 })
            Assert.False(d.GetMotorbikeData(id)!.available);
        Assert.InRange(Constant.DAILY_REWARD_SUIT_ID_2, 0, d.suitDatas.Length - 1);
        Assert.InRange(Constant.DAILY_REWARD_HELMET_ID_2, 0, d.helmetDatas.Length - 1);

        foreach (var bike in d.motorbikeDatas)
        {
            Assert.Equal(5, bike.upgradeStepCount);
            Assert.True(bike.speed > 0 && bike.torque > 0 && bike.curve > 0 && bike.brake > 0, bike.name);
            Assert.True(bike.upgradeSpeed > 0 && bike.upgradeTorque > 0 && bike.upgradeCurve > 0 && bike.upgradeBrake > 0, bike.name);
            Assert.Contains(bike.defaultTireID, bike.usableTireIDs);
            Assert.Contains(bike.defaultEngineOilID, bike.usableEngineOilIDs);
            Assert.NotNull(d.GetTireData(bike.defaultTireID));
            // Pairs each upgrade step with the next, so the five prices have to rise strictly.
            Assert.True(bike.upgradeRequireds.Zip(bike.upgradeRequireds.Skip(1)).All(p => p.First.coin < p.Second.coin), bike.name);
            // The catalog record sits on its own template object.
            Assert.Equal(bike.name, bike.gameObject.name);
        }
        Assert.Equal(d.helmetDatas.Length, d.platformHelmetDatas.Count);
        // Ids equal indexes, so the array's length is one past the highest id in the catalog.
        Assert.Equal(d.motorbikeDatas.Length, d.newMotorbikeID);
        Assert.Equal(d.helmetDatas.Length, d.newHelmetID);
        Assert.True(d.isNewMotorbikeProduct);
        // There is one balance record for each of the nineteen tracks, looked up by the track's
        // name.
        Assert.Equal(19, d.mapAIBalanceDatas.Length);
        Assert.All(GameData.mapNames, n => Assert.NotNull(d.GetMapAIBalanceData(n)));
    }

    [Fact]
    public void The_reference_tunings_load_a_record_for_the_first_bike_and_each_class()
    {
        using var w = new ProfileWorld();
        var b = Backup.instance;
        Assert.Empty(w.Errors);
        foreach (var m in new[] { b.urbano, b.cClass, b.bClass, b.aClass, b.sClass, b.ssClass })
        {
            Assert.True(m.topSpeed > 0 && m.torque > 0 && m.brakeTorque > 0);
            Assert.Equal(6, m.changeGearSpeedRatios.Length);
            Assert.True(m.torqueGraph.length > 1 && m.brakeGraph.length > 1);
        }
        Assert.True(b.ssClass.topSpeed > b.cClass.topSpeed);
    }

    [Fact]
    public void The_campaign_rises_in_strength_rewards_and_laps_and_buyable_bikes_get_dearer()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        var list = new List<RaceData>();
        CampaignRaceList.Build(d, list);
        // Cast throws if the list holds a race that is not a CampaignData, so the type is checked
        // as well.
        var races = list.Cast<CampaignData>().ToList();

        for (int i = 1; i < races.Count; i++)
        {
            // The AI level has to rise with each race, while the rewards below may stay level from
            // one race to the next.
            Assert.True(races[i].AILevel > races[i - 1].AILevel, $"AI level at race {i + 1}");
            Assert.True(races[i].reward1PositionCoin >= races[i - 1].reward1PositionCoin, $"reward at race {i + 1}");
            Assert.True(races[i].rewardExperience >= races[i - 1].rewardExperience, $"experience at race {i + 1}");
        }
        Assert.All(races, r =>
        {
            Assert.True(r.reward1PositionCoin > r.reward2PositionCoin && r.reward2PositionCoin > r.reward3PositionCoin && r.reward3PositionCoin > r.rewardElsePositionCoin);
            Assert.InRange(r.AILevel, 0f, 30f);
            Assert.InRange(r.lapCount, 1, 5);
            Assert.InRange(r.helmet, 1, 3);
        });
        Assert.True(races[^1].lapCount > races[0].lapCount);
        // Nineteen different maps means that the campaign visits the whole track list.
        Assert.Equal(19, races.Select(r => r.mapID).Distinct().Count());
        // Free and unavailable bikes are left out. Among the rest, in catalog order, the price
        // must rise strictly, and the level needed may repeat but not drop.
        var shop = d.motorbikeDatas.Where(b => b.available && !b.free).ToList();
        Assert.True(shop.Zip(shop.Skip(1)).All(p => p.First.coin < p.Second.coin && p.First.level <= p.Second.level));
        Assert.All(d.practiceDatas, p => Assert.Equal(GameData.GetMapName(p.mapID), p.mapName));
        Assert.All(d.worldRecordDatas, p => Assert.Equal(LeaderboardKind.WorldRecord, p.leaderboard));
        Assert.True(d.levelExperienceDatas.Zip(d.levelExperienceDatas.Skip(1)).All(p => p.First < p.Second));
        Assert.All(d.eventDatas, e => Assert.True(e.value > 0, e.name));
        // A maxTry of −1 is exempt from the range; other values must lie from 0 to 9.
        Assert.All(d.oilDatas.Where(o => o.maxTry != -1), o => Assert.InRange(o.maxTry, 0, 9));
    }

    /// <summary>
    /// An empty text or a year of 0 is left out together with its space, so no double or leading
    /// blanks appear. The company and model name follows the same rule but drops the colour.
    /// </summary>
    [Theory]
    [InlineData("Acme", 0, "R1", "", "Acme R1", "Acme R1")]
    [InlineData("Acme", 2020, "R1", "Red", "Acme 2020 R1 Red", "Acme 2020 R1")]
    [InlineData("", 0, "R1", "Red", "R1 Red", "R1")]
    public void Full_names_join_the_parts_that_are_there(string company, int year, string model, string color, string full, string companyModel)
    {
        using var host = new HeadlessHost();
        var bike = new GameObject("bike").AddComponent<MotorbikeData>();
        bike.companyName = company;
        bike.year = year;
        bike.modelName = model;
        bike.colorName = color;
        Assert.Equal(full, bike.fullName);
        Assert.Equal(companyModel, bike.companyModelName);
        // The plain record type is separate from the bike component and has to join its name the
        // same way.
        var plain = new GameNonObjectData { companyName = company, year = year, modelName = model, colorName = color };
        Assert.Equal(full, plain.fullName);
    }

    /// <summary>
    /// With both flags set the value counts per step: 2 at level 3 gives 6 and at 5.9 gives 11.8,
    /// but on this five-step bike level 6 gives 2, the worth of one step. With both flags off,
    /// level 15 is the full value: 80 × 3 / 15 = 16, and a negative level of −1.5 gives −8.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, true, true, 6f)]
    [InlineData(2f, 6f, true, true, 2f)]
    [InlineData(2f, 0f, true, true, 0f)]
    [InlineData(2f, 5.9f, true, true, 11.8f)]
    [InlineData(80f, 15f, false, false, 80f)]
    [InlineData(80f, 3f, false, false, 16f)]
    [InlineData(80f, -1.5f, false, false, -8f)]
    public void GetUpgradeValue_counts_steps_of_the_bike_or_of_the_full_range(float value, float level, bool clamp, bool perStep, float expected)
    {
        using var host = new HeadlessHost();
        var bike = new GameObject("bike").AddComponent<MotorbikeData>();
        // The entries are blank because only their number, the bike's step count, matters here.
        bike.upgradeRequireds = Enumerable.Range(0, 5).Select(_ => new UpgradeRequired()).ToArray();
        Assert.Equal(expected, bike.GetUpgradeValue(value, level, clamp, perStep), 4);
    }

    /// <summary>
    /// The empty name is the invariant culture; German and French write decimals with a comma,
    /// which would expose a parse that follows the current culture.
    /// </summary>
    static readonly string[] Cultures = ["", "de-DE", "fr-FR"];

    /// <summary>
    /// Two spaces part the groups and a bar parts minimum and maximum; "-|-" marks an entry left
    /// alone. A group that does not read still uses up its position, so four spaces in a row skip
    /// one entry. With three spaces the third is trimmed as padding. NaN, infinity, decimal commas
    /// and a third number are refused, and groups beyond the table are dropped.
    /// </summary>
    public static TheoryData<string, string> BalanceCases => new()
    {
        { "0.1|0.2  0.3|0.4", "0.1|0.2 0.3|0.4 -|- -|-" },
        { "0.1|0.2  x|0.4  0.5|0.6", "0.1|0.2 -|- 0.5|0.6 -|-" },
        { "0.1;0.2  0.3|0.4", "-|- 0.3|0.4 -|- -|-" },
        { "0.1|0.2|0.3  0.3|0.4", "-|- 0.3|0.4 -|- -|-" },
        { "NaN|1  Infinity|2  0.3|", "-|- -|- -|- -|-" },
        { "0,1|0,2  1|2", "-|- 1|2 -|- -|-" },
        { "1|2    3|4", "1|2 -|- 3|4 -|-" },
        { " 1 | 2   3|4", "1|2 3|4 -|- -|-" },
        { "1|2  1|2  1|2  1|2  1|2  1|2", "1|2 1|2 1|2 1|2" },
        { "", "-|- -|- -|- -|-" },
    };

    [Theory]
    [MemberData(nameof(BalanceCases))]
    public void ApplyAIMapBalance_sets_the_groups_that_read_and_leaves_the_others_in_any_culture(string text, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in Cultures)
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                using var w = new ProfileWorld();
                var d = w.Data;
                // −9 appears in no case, so an entry that still has it was not written to. Four
                // entries are enough to show both skipped and surplus groups.
                d.mapAIPositionBalanceDatas = Enumerable.Range(0, 4).Select(_ => new MapAIPositionBalanceData { upgrade = new floatMinMax(-9f, -9f) }).ToArray();

                d.ApplyAIMapBalance(text);

                // Printing with the invariant culture lets one expected string serve the three
                // cultures.
                string got = string.Join(" ", d.mapAIPositionBalanceDatas.Select(e =>
                    e.upgrade.min == -9f ? "-|-" : e.upgrade.min.ToString(CultureInfo.InvariantCulture) + "|" + e.upgrade.max.ToString(CultureInfo.InvariantCulture)));
                Assert.Equal(expected, got);
                Assert.Empty(w.Errors);
            }
        }
        finally
        {
            // Puts the culture back even after a failed assertion, so that code run later in this
            // context does not inherit it.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ApplyAIMapBalance_tolerates_a_missing_text_and_an_empty_table()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.ApplyAIMapBalance(null);
        // With no entries there is nowhere to write the groups, and the lookup must answer null
        // and not index into the empty table.
        d.mapAIPositionBalanceDatas = [];
        d.ApplyAIMapBalance(RemoteConfigControl.DEFAULT_AI_MAP_BALANCE);
        Assert.Null(d.GetMapAIPositionBalanceData(0));
    }

    [Fact]
    public void The_default_balance_fills_nine_grid_positions_and_a_later_index_reads_the_last_entry()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        var last = d.mapAIPositionBalanceDatas[^1].upgrade;
        (float min, float max) lastBefore = (last.min, last.max);

        d.ApplyAIMapBalance(RemoteConfigControl.DEFAULT_AI_MAP_BALANCE);

        Assert.Equal((-1.2f, -1f), (d.mapAIPositionBalanceDatas[0].upgrade.min, d.mapAIPositionBalanceDatas[0].upgrade.max));
        // Nine groups fill entries 0 to 8, with the last one 1.6 below the first. The table's
        // final entry lies past them and keeps its values.
        Assert.Equal((-2.8f, -2.6f), (d.mapAIPositionBalanceDatas[8].upgrade.min, d.mapAIPositionBalanceDatas[8].upgrade.max));
        Assert.Equal(lastBefore, (last.min, last.max));
        // An index outside the table is clamped: 99 reads the last entry and −3 the first.
        Assert.Same(d.mapAIPositionBalanceDatas[^1], d.GetMapAIPositionBalanceData(99));
        Assert.Same(d.mapAIPositionBalanceDatas[0], d.GetMapAIPositionBalanceData(-3));
    }

    [Fact]
    public void Lookups_by_id_group_and_colour_answer_minus_one_or_none_when_absent()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        var suit = d.suitDatas[7];
        var helmet = d.helmetDatas[11];
        var bike = d.motorbikeDatas[2];

        // Suits and helmets are found by the pair GID and CID, and the expected answers are the
        // array positions they were taken from.
        Assert.Equal(7, d.FindSuitId(suit.GID, suit.CID));
        Assert.Equal(11, d.GetHelmetID(helmet.GID, helmet.CID));
        Assert.Equal(-1, d.FindSuitId(99, 0));
        Assert.Equal(2, d.IndexOfMotorbike(2));
        // Index lookups answer −1 when nothing matches, while record lookups answer null; a null
        // bike also counts as no match.
        Assert.Equal(-1, d.IndexOfMotorbike(-5));
        Assert.Null(d.GetMotorbikeData(99));
        Assert.Null(d.GetEngineOilData(42));
        Assert.Equal(bike.usableTireIDs.Length - 1, d.IndexOfUsableTire(bike, bike.usableTireIDs[^1]));
        Assert.Equal(-1, d.IndexOfUsableTire(bike, 77));
        Assert.Equal(-1, d.IndexOfUsableEngineOil(null, 0));
    }

    [Fact]
    public void The_time_scale_plays_weaker_bikes_faster_but_never_slower_than_normal()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.gameSpeedData = new GameSpeedData { torqueRange = new floatMinMax(40f, 60f), maxTimeScale = 1.2f };

        Assert.Equal(1f, d.TimeScaleForTorque(60f), 5);
        // The scale falls from 1.2 at a torque of 40 to 1 at 60, so 50 lies halfway: 1 + 0.2 × 0.5
        // = 1.1. A torque of 90 is past the range and is held at 1.
        Assert.Equal(1.1f, d.TimeScaleForTorque(50f), 5);
        Assert.Equal(1.2f, d.TimeScaleForTorque(40f), 5);
        Assert.Equal(1f, d.TimeScaleForTorque(90f), 5);
    }

    [Fact]
    public void Languages_fall_back_to_English_and_the_country_follows_the_device_language()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        try
        {
            DeviceLanguage.overrideLanguage = SystemLanguage.Korean;
            Assert.Equal("Korean", d.systemLanguage);
            Assert.Equal("South-Korea", GameData.systemCountry);
            // Language and country fall back separately: Faroese has no texts of its own and reads
            // as English, yet it still has a country. Traditional Chinese gets the general
            // "World".
            DeviceLanguage.overrideLanguage = SystemLanguage.Faroese;
            Assert.Equal("English", d.systemLanguage);
            Assert.Equal("Faroes", GameData.systemCountry);
            DeviceLanguage.overrideLanguage = SystemLanguage.ChineseTraditional;
            Assert.Equal("World", GameData.systemCountry);
        }
        finally
        {
            // The override is static, so leaving it set would change the language seen by later
            // tests.
            DeviceLanguage.overrideLanguage = null;
        }
        Assert.Equal(SystemLanguage.Korean, DeviceLanguage.FromCulture(CultureInfo.GetCultureInfo("ko-KR")));
        Assert.Equal(SystemLanguage.ChineseTraditional, DeviceLanguage.FromCulture(CultureInfo.GetCultureInfo("zh-TW")));
        Assert.Equal(SystemLanguage.Unknown, DeviceLanguage.FromCulture(CultureInfo.InvariantCulture));

        // No language has been selected yet, so the speed unit and the help address come from the
        // defaults.
        Assert.Null(d.localizeData);
        Assert.Equal(d.defaultSpeedUnit, d.speedUnit);
        Assert.Equal("Korean", d.SelectLocalizeData("Korean")!.language);
        // An unknown name selects the English record and not null, so the address written below
        // goes into that record and is read back through it.
        Assert.Equal("English", d.SelectLocalizeData("Klingon")!.language);
        Assert.Equal(d.defaultHelpMailURL, d.helpMailURL);
        d.localizeData!.helpMailURL = "mailto:en@velmora.example";
        Assert.Equal("mailto:en@velmora.example", d.helpMailURL);

        var seam = new ProfileLanguageSettings(() => d);
        Assert.True(seam.IsKnownLanguage("Japanese"));
        Assert.False(seam.IsKnownLanguage("Klingon"));
        // Selecting returns the language's speed unit and also changes the selection on the same
        // data object, as the next line shows.
        Assert.Equal(GameSetting.SpeedUnit.KPH, seam.SelectLanguage("German"));
        Assert.Equal("German", d.localizeData.language);
    }

    [Fact]
    public void The_asset_writes_out_and_reads_back_with_the_same_catalog()
    {
        using var w = new ProfileWorld();
        // The data is written to JSON and read into a new object; samples from nested records show
        // that the deeper levels survive too.
        var again = Resources.FromJson<GameData>(Resources.ToJson(w.Data), "again")!;
        Assert.Equal(w.Data.motorbikeDatas.Select(b => (b.ID, b.speed, b.upgradeRequireds[4].coin)), again.motorbikeDatas.Select(b => (b.ID, b.speed, b.upgradeRequireds[4].coin)));
        Assert.Equal(w.Data.helmetDatas.Length, again.helmetDatas.Length);
        Assert.Equal(w.Data.campaignGroupDatas[2].championships[3].mapName, again.campaignGroupDatas[2].championships[3].mapName);
        // An asset on which nothing was set must come back with an empty array and without logged
        // errors.
        var empty = Resources.FromJson<GameData>(Resources.ToJson(DataAsset.CreateInstance<GameData>()), "empty")!;
        Assert.Empty(empty.motorbikeDatas);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_record_field_that_does_not_read_keeps_its_default_and_is_reported()
    {
        using var w = new ProfileWorld();
        // Holds three kinds of trouble: a text where speed needs a number, a field the record does
        // not have, and a 7 where a record belongs.
        var d = Resources.FromJson<GameData>("""
            { "motorbikeDatas": [ { "name": "odd", "ID": 0, "speed": "fast", "wheels": 3, "upgradeRequireds": [ { "piece": 2, "coin": 50 } ] }, 7 ] }
            """, "test")!;

        // The 7 is dropped, but the odd bike is kept: its speed stays 0 while its name and upgrade
        // step are still read.
        Assert.Single(d.motorbikeDatas);
        var bike = d.motorbikeDatas[0];
        Assert.Equal(("odd", 0f, 1), (bike.name, bike.speed, bike.upgradeStepCount));
        Assert.Equal(50, bike.upgradeRequireds[0].Coin);
        // A value or entry that cannot be read is logged as an error with its field name or index,
        // while an unknown field is just a warning.
        Assert.Contains(w.Errors, m => m.Contains("'speed'", StringComparison.Ordinal));
        Assert.Contains(w.Errors, m => m.Contains("entry 1", StringComparison.Ordinal));
        Assert.Contains(w.Warnings, m => m.Contains("'wheels'", StringComparison.Ordinal));
    }
}
