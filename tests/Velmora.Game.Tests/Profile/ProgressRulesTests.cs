/*
 * Checks the rules by which a profile moves forward: daily rewards, experience and levels, events,
 * oil offers and the flag for pending changes. The tests set fields on a loaded GameData directly,
 * call one rule and read the outcome, replacing the shipped tables with small ones where exact
 * numbers matter. Time comes from the world's Now field, and saving is checked by counting writes
 * or by restarting on the same disk.
 */
namespace Velmora.Game.Tests.Profile;

public class ProgressRulesTests
{
    [Fact]
    public void The_daily_reward_comes_once_a_day_and_again_after_an_extra()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        // Before the first reward the index is -1; it names the last reward taken, not the next
        // one.
        Assert.Equal(-1, d.receiveRewardIndex);
        Assert.True(d.CanReceiveDailyReward());
        d.AdvanceDailyReward();
        Assert.False(d.CanReceiveDailyReward());

        Assert.True(d.IsExtraDailyAvailable);
        d.EnableExtraDailyReward();
        Assert.True(d.CanReceiveDailyReward());
        d.AdvanceDailyReward();
        // Two extras fit into one day: one is still open after the first has been used, and
        // enabling the second closes the offer.
        Assert.True(d.IsExtraDailyAvailable);
        d.EnableExtraDailyReward();
        Assert.False(d.IsExtraDailyAvailable);

        // The next day opens it again, until the seventh reward (index 6) is taken.
        w.Now = w.Now.AddDays(1);
        // The clock reads w.Now at each call, so moving that field is enough to change the day.
        Assert.True(d.CanReceiveDailyReward());
        d.receiveRewardIndex = GameData.DAILY_REWARD_COUNT - 1;
        Assert.False(d.CanReceiveDailyReward());
    }

    [Fact]
    public void Experience_climbs_every_level_it_reaches_and_never_past_the_table()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        // The entries are running totals, and the level is the number of them reached: 290 passes
        // 100 and 250 for level 2, 590 passes all three for level 3, and more experience cannot go
        // beyond that.
        d.levelExperienceDatas = [100, 250, 500];
        d.level.value = 1;
        d.experience.value = 90;
        int writes = w.MainWrites;
        d.AddExperience(200);
        Assert.Equal((290, 2), (d.experience.value, d.level.value));
        // One gain is one write, however many levels it climbs.
        Assert.Equal(writes + 1, w.MainWrites);
        d.AddExperience(300);
        Assert.Equal(3, d.level.value);
        d.AddExperience(10000);
        Assert.Equal(3, d.level.value);
    }

    [Fact]
    public void An_event_completes_once_waits_with_its_reward_and_is_saved()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        var e = new EventData { name = "reach 10", check = EventData.Check.Level, value = 10, index = 99 };
        d.eventDatas = [.. d.eventDatas, e];
        d.level.value = 9;
        d.UpdateEventProgress();
        Assert.Equal(EventData.State.None, e.state);
        d.level.value = 10;
        d.UpdateEventProgress();
        // The second call finds the event already waiting and must not list it again.
        d.UpdateEventProgress();
        Assert.Equal(EventData.State.Reward, e.state);
        Assert.Single(d.showRewardEventDatas, x => x == e);
        Assert.True(d.rewardEventCount >= 1);

        // Shipped events may be waiting too, so the counts are compared with themselves.
        // Activating a waiting event or an unknown name changes neither.
        int shown = d.showRewardEventDatas.Count, rewards = d.rewardEventCount;
        d.ActivateEvent("reach 10");
        d.ActivateEvent("no such event");
        Assert.Equal((shown, rewards), (d.showRewardEventDatas.Count, d.rewardEventCount));
        Assert.Equal(EventData.State.Reward, w.Restart().eventDatas[^1].state);
    }

    [Fact]
    public void Events_show_rewards_first_then_the_furthest_along()
    {
        var taken = new EventData { state = EventData.State.Achieve, index = 0 };
        var waiting = new EventData { state = EventData.State.Reward, index = 5 };
        var near = new EventData { complete = 0.8f, index = 3 };
        var far = new EventData { complete = 0.2f, index = 1 };
        var farLater = new EventData { complete = 0.2f, index = 2 };
        var list = new List<EventData> { taken, farLater, near, far, waiting };
        list.Sort(GameData.CompareEvents);
        // Waiting rewards lead whatever their index, then progress falls from 0.8 to 0.2, and the
        // tie at 0.2 goes to the lower index. The taken event comes last although its index is 0.
        Assert.Equal([waiting, near, far, farLater, taken], list);
    }

    /// <summary>
    /// Both level bounds are inclusive, so level 9 still shows a 5..9 offer and level 10 does not.
    /// A range of 0..0 sets no limit, and neither does a maxTry of -1.
    /// </summary>
    [Theory]
    // advertise, level min..max, player level, maxTry, tries left, shown
    [InlineData(false, 0, 0, 7, -1, 0, true)]
    [InlineData(false, 0, 0, 7, 3, 0, false)]
    [InlineData(true, 0, 0, 7, 3, 0, true)]
    [InlineData(false, 5, 9, 7, -1, 0, true)]
    [InlineData(false, 5, 9, 9, -1, 0, true)]
    [InlineData(false, 5, 9, 10, -1, 0, false)]
    [InlineData(true, 5, 9, 10, -1, 0, true)]
    public void Oil_offers_show_by_level_and_tries_and_adverts_always(bool advertise, int min, int max, int playerLevel, int maxTry, int tries, bool shown)
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        var offer = new OilData { advertise = advertise, level = new intMinMax(min, max), maxTry = maxTry, try_ = tries };
        // The second offer is an advert, which would otherwise show regardless of level, so its
        // absence from the result shows that the platform is checked as well.
        d.oilDatas = [offer, new OilData { platform = ItemPlatform.iOS, advertise = true }];
        d.level.value = playerLevel;
        d.UpdateShowOilDatas();
        Assert.Equal(shown ? [offer] : [], d.showOilDatas);

        GameData.UseOilTry(offer);
        // A try is used up only when the offer has a limit and is not an advert; the other offers
        // keep their number.
        Assert.Equal(!advertise && maxTry != -1 ? tries - 1 : tries, offer.try_);
    }

    [Fact]
    public void Pending_changes_clear_together_and_the_distance_is_not_one_of_them()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        d.coin.value += 50;
        Assert.True(d.isDifferent);
        d.ClearItemDifferences();
        Assert.False(d.isDifferent);
        // The distance grows with riding, and a change to it alone must not raise the flag that a
        // changed coin count does.
        d.mileage.value += 10;
        Assert.False(d.isDifferent);
    }
}
