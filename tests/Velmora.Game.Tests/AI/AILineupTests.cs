/*
 * Checks how an AI rider's strength is tuned against the player, first on the AIData asset alone
 * and then in a two-bike race. The asset tests build or load an AIData, call its lookups or
 * Validate, and compare the numbers. Most of the race tests share Regulated, which holds both
 * bikes still, waits until the AISystemUpdater is active and only then replaces its modifier. A
 * test then writes raceDistance, steps the host and reads the outcome from the updater or the
 * bike. Regulated hands its world to the caller, so each test that uses it disposes the world
 * itself.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.AI;

/// <summary>The AI line-up tuning: the asset's lookups and the regulation of a rider against the player.</summary>
public class AILineupTests
{
    /// <summary>
    /// With these bounds the ahead strength falls from 1 to 0.6 between 300 and 500, and the follow
    /// strength rises from 1 to 1.4 between 100 and 300.
    /// </summary>
    static AIData Asset()
    {
        var d = DataAsset.CreateInstance<AIData>();
        d.ahead_distance_min = 300f;
        d.ahead_distance_max = 500f;
        d.ahead_stats = new floatMinMax(0.6f, 1f);
        d.follow_distance_min = 100f;
        d.follow_distance_max = 300f;
        d.follow_stats = new floatMinMax(1f, 1.4f);
        return d;
    }

    /// <summary>
    /// Both lookups are clamped at the ends of their span. At 400 the ahead span is half used, so 1
    /// - 0.5 * 0.4 = 0.8; at 200 the follow span is half used, so 1 + 0.5 * 0.4 = 1.2; 5000 lies
    /// past both spans and gives the far values.
    /// </summary>
    [Theory]
    // distance, ahead multiplier, follow multiplier
    [InlineData(0f, 1f, 1f)]
    [InlineData(300f, 1f, 1.4f)]
    [InlineData(400f, 0.8f, 1.4f)]
    [InlineData(200f, 1f, 1.2f)]
    [InlineData(5000f, 0.6f, 1.4f)]
    public void Ahead_and_follow_multipliers_blend_over_their_distances(float d, float ahead, float follow)
    {
        using var host = new HeadlessHost();
        var data = Asset();
        Assert.Equal(ahead, data.GetAheadStat(d), 4);
        Assert.Equal(follow, data.GetFollowStat(d), 4);
        // Equal bounds: no blend, the near value.
        data.ahead_distance_max = data.ahead_distance_min;
        Assert.Equal(1f, data.GetAheadStat(d), 4);
    }

    [Fact]
    public void The_shipped_asset_covers_the_campaign_and_a_tournament_reads_the_first_entry()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        var data = AIData.Instance;
        Assert.Equal(Constant.TOTAL_LEVEL_CAMPAIGN_ALL, data.ai_player_map.Length);
        Assert.True(data.modifiers.Length >= GameData.PLAYER_MAX_COUNT);
        Assert.Equal(4, data.knockout_acbd.Length);
        Assert.Empty(host.Errors);
        // The markers 7 and 9 show which entry answered: index 80 reads entry 49 and index -3
        // reads entry 0, so an index off either end is held to the nearest entry. Entry 20 is left
        // as shipped.
        data.ai_player_map[0].map_level = 7;
        data.ai_player_map[49].map_level = 9;
        GamePlaying.instance.raceType = RaceType.Campaign;
        Assert.Equal(9, data.GetMapLevel(80));
        Assert.Equal(7, data.GetMapLevel(-3));
        Assert.Equal(AIData.OWN_STATS_MAP_LEVEL, data.GetMapLevel(20));
        GamePlaying.instance.raceType = RaceType.Tournament;
        Assert.Equal(7, data.GetMapLevel(20));
    }

    [Fact]
    public void The_built_in_values_pass_their_own_check()
    {
        using var host = new HeadlessHost();
        var data = DataAsset.CreateInstance<AIData>();
        data.Validate();
        Assert.Equal(3, data.knockout_xyz.Length);
        Assert.Equal(4, data.knockout_acbd.Length);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_bad_asset_is_padded_and_drawn_with_a_log_line_instead_of_stalling_the_bikes()
    {
        using var host = new HeadlessHost();
        var data = DataAsset.CreateInstance<AIData>();
        // One value short of the expected four: Validate keeps these three in order, appends 0 and
        // logs an error.
        data.knockout_acbd = [1.2f, 0.8f, 1f];
        // Each pair ending in _1 and _2 bounds the value Validate draws for the field without the
        // suffix, so the checks accept a range: spd_min may land anywhere from 0.9 to 0.95.
        data.modifiers = [new AIStatsModifier { spd_min_1 = 0.9f, spd_min_2 = 0.95f, spd_max_1 = 1.1f, spd_max_2 = 1.2f, time_change_1 = 2f, time_change_2 = 3f }];
        data.Validate();
        Assert.Equal([1.2f, 0.8f, 1f, 0f], data.knockout_acbd);
        Assert.Contains(host.Errors, e => e.Contains("knockout_acbd holds 3 values"));
        var m = data.modifiers[0];
        Assert.InRange(m.spd_min, 0.9f, 0.95f);
        Assert.InRange(m.spd_max, 1.1f, 1.2f);
        Assert.InRange(m.time_change, 2f, 3f);
        // A grid position past the table shares the last cycle.
        Assert.Same(m, data.PrepareModifier(5));
    }

    /// <summary>One AI rider and the player, both held still; the rider regulated on a flat cycle of 1.</summary>
    static (RaceWorld w, AISystemUpdater updater, MotorbikeController ai, MotorbikeController player) Regulated(RaceType type = RaceType.Campaign, int level = 5)
    {
        var w = new RaceWorld(2, type: type, level: level).Load().Start();
        var ai = w.Manager.AILinks[0].motorbike!.Frozen();
        var player = w.Manager.userLink!.motorbike!.Frozen();
        var updater = w.Manager.AILinks[0].aiController!.GetComponent<AISystemUpdater>()!;
        w.Host.RunFrames(70);
        Assert.True(updater.active);
        // Minimum and maximum are both 1, so the cycle is a factor of 1 in every phase and
        // statModifier shows the distance multiplier alone.
        updater.modifier = new AIStatsModifier { spd_min = 1f, spd_max = 1f, time_change = 1f, time_keep = 1f, stopPhaseAtPercentage = 1f };
        // A zero length rules out the fast start for a rider at or past its start distance.
        updater.fastStartDistance = 0f;
        player.raceDistance = 5_000f;
        return (w, updater, ai, player);
    }

    [Theory]
    // AI ahead of the player by, race type, multiplier, extra speed, overtake pending
    [InlineData(1000f, RaceType.Campaign, "ahead", false, false)]
    [InlineData(-1000f, RaceType.Campaign, "follow", true, true)]
    [InlineData(-1000f, RaceType.Tournament, "follow", false, false)]
    [InlineData(0f, RaceType.Campaign, "none", false, false)]
    public void A_rider_ahead_is_slowed_one_behind_pushed_and_one_level_with_the_player_left_alone(float ahead, RaceType type, string multiplier, bool extra, bool pending)
    {
        var (w, updater, ai, player) = Regulated(type);
        using var _ = w;
        var data = AIData.Instance;
        ai.raceDistance = player.raceDistance + ahead;
        w.Host.Step();
        // The expected figure is read from the loaded asset, so retuning it does not break the
        // test. GetFollowStat takes the gap as a positive number, hence the sign change: a rider
        // at -1000 is looked up at 1000.
        float expected = multiplier switch { "ahead" => data.GetAheadStat(ahead), "follow" => data.GetFollowStat(-ahead), _ => 1f };
        Assert.Equal(expected, updater.statModifier, 4);
        // A tournament rider 1000 behind still gets the follow multiplier, but neither the extra
        // speed nor the pending overtake of the campaign rider at the same gap.
        Assert.Equal(extra ? updater.extraSpeed : 0f, updater.extraValue);
        Assert.Equal(pending, updater.overtakePending);
    }

    [Fact]
    public void Level_with_the_player_after_following_starts_the_overtake_cycle_once()
    {
        var (w, updater, ai, player) = Regulated();
        using var _ = w;
        // Falling behind sets overtakePending; drawing level afterwards uses the flag up and
        // starts the cycle.
        ai.raceDistance = player.raceDistance - 500f;
        w.Host.Step();
        Assert.True(updater.overtakePending);
        ai.raceDistance = player.raceDistance;
        w.Host.Step();
        Assert.False(updater.overtakePending);
        Assert.Single(w.Host.Log, e => e.Message == "Overtake Phase");
        Assert.Equal(AIData.Instance.new_stats.min, updater.overtakeModifier.spd_min);
        Assert.Equal(2f, updater.overtakeChangeTime + updater.overtakeKeepTime, 1);
        // The rider is still level, but the flag is already cleared, so this step must not log a
        // second start.
        w.Host.Step();
        Assert.Single(w.Host.Log, e => e.Message == "Overtake Phase");
    }

    [Fact]
    public void The_strength_cycle_rises_over_its_change_time_and_holds_at_its_top()
    {
        var (w, updater, ai, player) = Regulated();
        using var _ = w;
        // Level with the player the distance multiplier is 1, which leaves the cycle's own value
        // in statModifier.
        ai.raceDistance = player.raceDistance;
        updater.modifier = new AIStatsModifier { spd_min = 0.5f, spd_max = 1.5f, time_change = 1f, time_keep = 1f, stopPhaseAtPercentage = 1f };
        // The updater has already been running, so its timers and phase go back to the beginning;
        // otherwise the frame counts below would start partway through a phase.
        updater.keepTime = updater.changeTime = 0f;
        updater.phaseCount = 0;
        w.Host.Step();
        // Thirty frames are about half of the 1 s rise, so the value is near 0.5 + 0.5 * 1 = 1. At
        // 70 frames, about 1.2 s, it holds at 1.5; at 130 frames, about 2.2 s, the rise and the
        // hold are both over.
        w.Host.RunFrames(29);
        Assert.InRange(updater.statModifier, 0.9f, 1.1f);
        w.Host.RunFrames(40);
        Assert.Equal(1.5f, updater.statModifier);
        w.Host.RunFrames(60);
        // The fall of the next phase.
        Assert.Equal(1, updater.phaseCount);
        Assert.InRange(updater.statModifier, 0.5f, 1.45f);
    }

    [Fact]
    public void A_rider_facing_away_from_the_road_gets_its_plain_strength()
    {
        // On the grid, where no bike has tracked the cross-lines ahead yet.
        var (w, updater, ai, player) = Regulated();
        using var _ = w;
        // A gap this large would otherwise earn the follow multiplier and the extra speed, so the
        // plain result shows that the heading overrides them.
        ai.raceDistance = player.raceDistance - 5000f;
        ai.Root().Rotate(0f, 150f, 0f, Space.World);
        w.Host.RunFrames(240);
        Assert.True(updater.controller!.DrivingWrongAngle > 15f);
        Assert.Equal(1f, ai.forceModifier, 2);
        Assert.Equal(0f, ai.extraForce, 2);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void Below_map_level_100_the_AI_bike_copies_the_player_s_bike(int level, bool copies)
    {
        using var w = new RaceWorld(2, level: level).Load().Start();
        var ai = w.Manager.AILinks[0].motorbike!;
        var player = w.Manager.userLink!.motorbike!;
        // Read before the frames run, because copying the player's bike adds to this offset: 80 /
        // 15 for each map level, so map level 3 would add 16.
        float before = ai.speed.topOffset1;
        w.Host.RunFrames(70);
        // Levels count from 1 and the asset's entries from 0, so level 1 reads entry 0.
        int mapLevel = AIData.Instance.GetMapLevel(level - 1);
        Assert.Equal(copies, mapLevel != AIData.OWN_STATS_MAP_LEVEL);
        Assert.Equal(copies ? player.speed.top : 181f, ai.speed.top);
        Assert.Equal(copies ? player.torque : 40f, ai.torque);
        Assert.Equal(copies ? before + 80f / 15f * mapLevel : before, ai.speed.topOffset1, 3);
    }
}
