/*
 * Checks which analytics records leave the game and what they carry. A test builds a ProfileWorld,
 * sets profile values that the records copy, calls the static AnalyticsLogger, and reads the
 * written JSON lines back through Lines, Of, Event and Params. One test swaps the back end for a
 * fake that reports itself unavailable and lists what it receives. The race type delegate and the
 * back end are static, so a value set there outlives the call that needed it.
 */
using Velmora.Engine;
using Velmora.Game.Analytics;
using Velmora.Game.Tests.Profile;
using static Velmora.Game.Tests.Services.AnalyticsFile;

namespace Velmora.Game.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void Records_go_to_the_data_folder_as_one_JSON_line_each_without_null_or_NONE_values()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        // This 7 is what the records below carry as "level"; the calls themselves do not pass it
        // in.
        w.Data.numLevelUnlock = 7;
        // Speed 2 and brake 1 give the upgrade_level of "3" that the checkpoint record must show:
        // the levels are added up.
        w.Data.selectPurchaseMotorbike!.upgradeSpeedLevel = 2;
        w.Data.selectPurchaseMotorbike.upgradeBrakeLevel = 1;

        AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, 250, "finish_reward");
        AnalyticsLogger.LogCheckpoint(2, 5);
        AnalyticsLogger.LogLevelResult("Amateur", 3, 0, 0, 0f, 0, Feature_LEVEL_STATUS.ACTION_NAME._start, Feature_LEVEL_STATUS.RESULT.NONE, "", 0);
        // A position of -1 is written as it stands, while the NONE result leaves no key at all.
        AnalyticsLogger.LogKnockoutMode(Feature_KNOCKOUT_MODE.ACTION_NAME._start, Feature_KNOCKOUT_MODE.RESULT.NONE, -1, 0);
        AnalyticsLogger.LogUpgrade("_speed", 2);
        AnalyticsLogger.LogLevelStatus(true, 4);
        AnalyticsLogger.LogLoadingScreen(Feature_LOADING_SCREEN.ACTION_NAME._start, 0f);

        var lines = Lines();
        // Checkpoint, level result and level status calls share the event name level_status, so
        // the records are told apart by their place, which follows the order of the calls.
        Assert.Equal(["cash", "level_status", "level_status", "knockout_mode", "upgrade_moto", "level_status", "loading_screen"], lines.Select(Event));
        Assert.Equal(GameData.deviceUniqueID, lines[0].GetProperty("user").GetString());
        Assert.Equal(new Dictionary<string, string> { ["type"] = "_in", ["position"] = "finish_reward", ["level"] = "7", ["cost"] = "250" }, Params(lines[0]));
        Assert.Equal(new Dictionary<string, string>
        {
            ["upgrade_level"] = "3", ["level"] = "7", ["action_name"] = "_check_point", ["item_id"] = "0", ["level_map"] = "5", ["check_point_index"] = "2",
        }, Params(lines[1]));
        var start = Params(lines[2]);
        Assert.False(start.ContainsKey("result") || start.ContainsKey("check_point_index"));
        Assert.Equal(("_start", "0", "Amateur", ""), (start["action_name"], start["duration"], start["mode_campaign"], start["mode"]));
        var knockout = Params(lines[3]);
        Assert.Equal(("-1", "_1", "_start"), (knockout["position"], knockout["map"], knockout["action_name"]));
        Assert.False(knockout.ContainsKey("result"));
        Assert.False(Params(lines[4]).ContainsKey("upgrade_max"));
        Assert.Equal(new Dictionary<string, string> { ["level"] = "7", ["action_name"] = "_cutscrene_start", ["item_id"] = "0", ["level_map"] = "4" }, Params(lines[5]));
        Assert.Equal("0.00", Params(lines[6])["duration"]);
    }

    [Fact]
    public void No_level_result_is_sent_during_a_tournament_round()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        AnalyticsLogger.currentRaceType = () => RaceType.Tournament;
        try
        {
            AnalyticsLogger.LogLevelResult("Pro", 8, 0, 1, 80f, 0, Feature_LEVEL_STATUS.ACTION_NAME._finish, Feature_LEVEL_STATUS.RESULT._win, "CLASSIC", 200);
        }
        finally
        {
            // The delegate is static: left in place, it would go on reporting a tournament and
            // hide the race type set on GamePlaying below.
            AnalyticsLogger.currentRaceType = null;
        }
        // Without a seam the race set-up's own race type decides.
        GamePlaying.instance.raceType = RaceType.Tournament;
        AnalyticsLogger.LogLevelResult("Pro", 8, 0, 1, 80f, 0, Feature_LEVEL_STATUS.ACTION_NAME._finish, Feature_LEVEL_STATUS.RESULT._win, "CLASSIC", 200);
        GamePlaying.instance.raceType = RaceType.Campaign;
        // Duration 80.5 and crash count 2 differ from the two held-back calls, so the assertions
        // below also show which of the three calls got through.
        AnalyticsLogger.LogLevelResult("Pro", 8, 0, 1, 80.5f, 2, Feature_LEVEL_STATUS.ACTION_NAME._finish, Feature_LEVEL_STATUS.RESULT._win, "CLASSIC", 200);

        var sent = Assert.Single(Of("level_status"));
        Assert.Equal(("80.5", "_win", "2"), (sent["duration"], sent["result"], sent["crash"]));
    }

    /// <summary>
    /// With all four parts at 5 the record says _max_moto; with speed alone at 5 it says
    /// _max_skill; at level 3 it has no upgrade_max. The first row also has speed at 5, so the
    /// whole-bike case has to win over the single part.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 5, 5, "_max_moto")]
    [InlineData(5, 0, 0, 0, 5, "_max_skill")]
    [InlineData(3, 0, 0, 0, 3, null)]
    public void An_upgrade_reports_its_maximum_only_at_the_top(int speed, int torque, int curve, int brake, int newLevel, string? max)
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var bike = w.Data.selectPurchaseMotorbike!;
        (bike.upgradeSpeedLevel, bike.upgradeTorqueLevel, bike.upgradeCurveLevel, bike.upgradeBrakeLevel) = (speed, torque, curve, brake);

        AnalyticsLogger.LogUpgrade("_speed", newLevel);

        var p = Assert.Single(Of("upgrade_moto"));
        // GetValueOrDefault gives null for a missing key, so the third row passes when upgrade_max
        // is absent.
        Assert.Equal(max, p.GetValueOrDefault("upgrade_max"));
        Assert.Equal(("_speed", newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)), (p["type_upgrade"], p["level_upgrade"]));
    }

    [Fact]
    public void Before_the_back_end_is_ready_records_are_dropped_but_item_events_still_go()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        w.Data.numLevelUnlock = 3;
        TrackerController.backend = new NeverReady();

        AnalyticsLogger.LogButtonClick("lobby", "race");
        AnalyticsLogger.SetUnlockedLevelProperty(3);
        AnalyticsLogger.LogShopItem(ShopItemType.helmet, 7, ItemUnlockType.cash, 1500);
        AnalyticsLogger.LogSelectItem(ShopItemType.moto, 2);

        var sent = ((NeverReady)TrackerController.backend).events;
        Assert.Equal(["unlock_item", "select_item"], sent.Select(e => e.name));
        // Pairs are compared as a list, so their order counts, and the cast to string throws
        // unless numbers such as 7 and 1500 were turned into text first.
        Assert.Equal([("item_type", "helmet"), ("item_id", "7"), ("level", "3"), ("unlock_type", "cash"), ("cost", "1500")],
            sent[0].parameters.Select(p => (p.Key, (string)p.Value)));
        Assert.Equal([("item_type", "moto"), ("item_id", "2"), ("level", "3")], sent[1].parameters.Select(p => (p.Key, (string)p.Value)));
        Assert.Contains(w.Host.Log, e => e.Message == "google rc failed");
        // Without analytics the remote values are never started.
        w.Host.RunFrames(2);
        Assert.False(RemoteConfigControl.Instance.isDataFetched);
    }

    sealed class NeverReady : IAnalyticsBackend
    {
        public readonly List<(string name, List<KeyValuePair<string, object>> parameters)> events = new();
        public void CheckDependencies(Action<bool, string> onDone) => onDone(false, "UnavailableOther");
        public void SetUserId(string id) { }
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => events.Add((name, parameters.ToList()));
        /// <summary>
        /// Stored in the same list as events under a prefixed name, so a property that slips
        /// through breaks the comparison of event names.
        /// </summary>
        public void SetUserProperty(string name, string value) => events.Add(("property " + name, []));
    }

    [Fact]
    public void The_unlocked_level_goes_as_a_user_property()
    {
        using var w = new ProfileWorld();
        // The 12 comes from the argument; this test loads no profile that could supply it.
        AnalyticsLogger.SetUnlockedLevelProperty(12);
        var line = Assert.Single(Lines());
        Assert.Equal("user_property", Event(line));
        Assert.Equal("12", Params(line)["unlock_level"]);
    }
}
