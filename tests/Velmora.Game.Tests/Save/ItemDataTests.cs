/*
 * Checks the saved item types: how they clamp and announce values, when they write to the disk,
 * how charges build up with time and how daily tries refill. World sets up a SaveWorld and points
 * SaveClock at s_now, so a test moves time by assigning that field. MainWrites counts the writes
 * of the main save file, and Restart stands for closing and reopening the game. Tests of a
 * reopened game make a new item, reset it to its defaults and then load it, so that only saved
 * values can carry over.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Save;

public class ItemDataTests
{
    /// <summary>
    /// Static, because the clock hook is static; xUnit runs the tests of one class one after
    /// another, so they do not disturb each other's time.
    /// </summary>
    static DateTime s_now;

    static SaveWorld World(DateTime now)
    {
        var w = new SaveWorld();
        s_now = now;
        // The lambda reads the field at each call, so assigning s_now later is enough to move the
        // clock.
        SaveClock.s_now = () => s_now;
        return w;
    }

    /// <summary>
    /// Noon leaves room on both sides: the case that adds 9 hours ends at 21:00 on the same date.
    /// </summary>
    static readonly DateTime March14 = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Starts at 3 and gains one charge per 60 seconds up to 5, so it is full after 120 seconds.
    /// </summary>
    static TimeItemData Helmet(int value = 3) => new() { key = "helmet", default_ = value, chargeTime = 60, maxCharge = 5 };

    [Fact]
    public void Going_over_the_limit_stores_the_limit_records_the_change_and_shows_the_message_once()
    {
        using var w = World(March14);
        var shown = new List<string>();
        SavedValueHooks.showOverMessage = shown.Add;
        var coin = new intItemData { key = "coin", max = 100, overMessage = "Your wallet is full" };

        coin.value = 150;
        Assert.Equal(100, coin.value);
        // The difference is the requested value less the old one, before clamping: 150 - 0 here,
        // and -5 - 100 = -105 below, though only 100 and 0 are stored.
        Assert.Equal(150, coin.different);
        Assert.Equal(["Your wallet is full"], shown);
        Assert.Equal(100, PlayerPrefsFile.GetInt("[GameData] coin.value", 0));

        coin.value = -5;
        Assert.Equal(0, coin.value);
        Assert.Equal(-105, coin.different);
        // Clamping at zero shows no message; only the upper limit does.
        Assert.Single(shown);
        Assert.Equal(2, w.MainWrites);

        coin.value = 7;
        // Assigning the value already held writes nothing, so two assignments add one write to the
        // two before.
        coin.value = 7;
        Assert.Equal(3, w.MainWrites);
    }

    [Fact]
    public void Without_a_popup_the_message_goes_to_the_log()
    {
        using var w = World(March14);
        var oil = new intItemData { key = "oil", max = 3, overMessage = "Tank full" };
        oil.value = 4;
        Assert.Contains(w.Host.Log, e => e.Message.Contains("Tank full", StringComparison.Ordinal));
        // A popup that throws must not break the assignment: if the exception got out of the
        // setter, the test would end on the next line.
        SavedValueHooks.showOverMessage = _ => throw new InvalidOperationException("popup broke");
        oil.value = 9;
        Assert.Equal(3, PlayerPrefsFile.GetInt("[GameData] oil.value", 0)); // saved all the same
    }

    [Fact]
    public void Load_and_reset_assign_raw_values_and_save_nothing()
    {
        using var w = World(March14);
        PlayerPrefsFile.SetInt("[GameData] coin.value", 500);
        var coin = new intItemData { key = "coin", default_ = 20, max = 100 };
        // Set by hand so that the zero after Load proves that loading clears it.
        coin.different = 9;

        coin.Load();
        Assert.Equal(500, coin.value); // as saved, above the limit or not
        Assert.Equal(0, coin.different);
        coin.ResetToDefault();
        Assert.Equal(20, coin.value);

        var missing = new intItemData { key = "level", default_ = 1 };
        // The default has to be in place before Load, which finds no entry for this key and leaves
        // the value at 1.
        missing.ResetToDefault();
        missing.Load();
        Assert.Equal(1, missing.value);

        var helmet = Helmet();
        helmet.ResetToDefault();
        helmet.Load();
        Assert.Equal(0, w.MainWrites);
    }

    [Fact]
    public void Items_save_under_the_profile_prefix()
    {
        using var w = World(March14);
        var coin = new intItemData { key = "coin" };
        coin.value = 3;
        Assert.Equal(3, PlayerPrefsFile.GetInt("[GameData] coin.value", 0));

        // The prefix is asked for at the time of saving, so the same item moves to the new key at
        // once. SecurePrefs.keyPrefix is set to something else to show that items do not use it.
        SavedValueHooks.profilePrefix = () => "[abc.GameData] ";
        SecurePrefs.keyPrefix = "[GameSetting] ";
        coin.value = 4;
        Assert.Equal(4, PlayerPrefsFile.GetInt("[abc.GameData] coin.value", 0));

        var name = new stringItemData { key = "nick" };
        name.value = "Rider";
        name.value = "Rider";
        Assert.Equal("Rider", PlayerPrefsFile.GetString("[abc.GameData] nick.value"));
        // Two coin changes and one name; the repeated name adds no write.
        Assert.Equal(3, w.MainWrites);
    }

    [Fact]
    public void Changes_inside_one_transaction_reach_the_disk_in_one_write()
    {
        using var w = World(March14);
        var coin = new intItemData { key = "coin" };
        var helmet = Helmet();
        // Resetting writes nothing, so it can stay outside the transaction without upsetting the
        // count.
        helmet.ResetToDefault();
        Assert.True(SecurePrefs.RunAndSave(() =>
        {
            coin.value = 10;
            helmet.value = 1;
            helmet.UpdateCharge();
            return true;
        }));
        Assert.Equal(1, w.MainWrites);
    }

    /// <summary>
    /// The item starts at 3 with 60 seconds a charge. After 150 s two charges fill it to 5 and the
    /// countdown stops; after 90 s one is added and 30 s remain; after 59 s none is added and 1 s
    /// remains. At -500 s the next multiple of 60 is -480, hence 20 s. An anchor of -1 means
    /// stopped, and the last column counts as remaining seconds only while charging.
    /// </summary>
    [Theory]
    [InlineData(150, 5, false, -1L)]
    [InlineData(90, 4, true, 30L)]
    [InlineData(59, 3, true, 1L)]
    [InlineData(-500, 3, true, 20L)] // the clock went back: nothing is added
    public void Charging_follows_the_wall_clock(int secondsLater, int value, bool charging, long remainingOrStopped)
    {
        using var w = World(March14);
        var helmet = Helmet();
        helmet.ResetToDefault();
        Assert.Equal(-1, helmet.timeToCount.anchor);

        Assert.True(helmet.UpdateCharge()); // starts the countdown
        Assert.NotEqual(-1, helmet.timeToCount.anchor);
        s_now = March14.AddSeconds(secondsLater);

        Assert.Equal(charging, helmet.UpdateCharge());
        Assert.Equal(value, helmet.value);
        if (charging) Assert.Equal(remainingOrStopped, helmet.timeToCount.remaining);
        else Assert.Equal(-1, helmet.timeToCount.anchor);
        if (value != 3)
            Assert.Equal(helmet.timeToCount.anchor.ToString(System.Globalization.CultureInfo.InvariantCulture),
                PlayerPrefsFile.GetString("[GameData] helmet.ticks"));
    }

    /// <summary>
    /// The countdown starts at 0 s. At 100 s one charge has been earned and 40 s of the next have
    /// passed, so 20 s remain; counting from the check at 20 s would leave 40. At 130 s the second
    /// charge fills the item and the countdown stops.
    /// </summary>
    [Fact]
    public void Time_that_passes_while_the_game_is_closed_is_counted()
    {
        using var w = World(March14);
        var helmet = Helmet();
        helmet.ResetToDefault();
        helmet.UpdateCharge();
        s_now = March14.AddSeconds(20);
        helmet.UpdateCharge();

        w.Restart();
        s_now = March14.AddSeconds(100);
        var again = Helmet();
        again.ResetToDefault();
        again.Load();
        Assert.True(again.UpdateCharge()); // counted from the saved start, not from this run
        Assert.Equal(4, again.value);
        Assert.Equal(20, again.timeToCount.remaining);
        s_now = March14.AddSeconds(130);
        Assert.False(again.UpdateCharge());
        Assert.Equal(5, again.value);
    }

    [Fact]
    public void A_full_item_stays_stopped_and_a_zero_charge_time_never_divides_by_zero()
    {
        using var w = World(March14);
        var full = Helmet(5);
        full.ResetToDefault();
        Assert.False(full.Refresh());
        Assert.Equal(0, w.MainWrites);

        // With no charge time UpdateCharge still reports charging, but five hours add nothing to
        // the value.
        var odd = new TimeItemData { key = "odd", chargeTime = 0, maxCharge = 2 };
        odd.ResetToDefault();
        Assert.True(odd.UpdateCharge());
        s_now = March14.AddHours(5);
        Assert.True(odd.UpdateCharge());
        Assert.Equal(0, odd.value);
        Assert.Equal(0, new TickStamp(0).Step());
    }

    static TimeItemData Tries() => new() { key = "worldRecord", dayMaxTry = 3, chargeTime = 60, maxCharge = 0 };

    /// <summary>
    /// The month and year cases keep day 14, so comparing the day of the month alone would miss
    /// them. One try is left before the restart: 1 afterwards means no refill, 3 means a refill.
    /// </summary>
    [Theory]
    [InlineData("same day, later hour", 0, 0, 9, false)]
    [InlineData("next day", 0, 1, 0, true)]
    [InlineData("same day of the next month", 1, 0, 0, true)]
    [InlineData("same day of the next year", 12, 0, 0, true)]
    public void Day_tries_refill_when_the_date_changes(string why, int months, int days, int hours, bool refills)
    {
        using var w = World(March14);
        var wr = Tries();
        wr.ResetToDefault();
        Assert.Equal(3, wr.dayTry);
        wr.dayTry = 1;

        w.Restart();
        s_now = March14.AddMonths(months).AddDays(days).AddHours(hours);
        var next = Tries();
        next.ResetToDefault();
        next.Load();
        next.Refresh();
        Assert.True((refills ? 3 : 1) == next.dayTry, why);
        Assert.Equal(s_now.Day, next.day);
    }

    /// <summary>
    /// The save holds a day but no full date. On the 14th the day matches and the tries stay at 0;
    /// on the 15th they refill and the full date is stored as year * 10000 + month * 100 + day,
    /// 20250315.
    /// </summary>
    [Fact]
    public void A_save_with_only_the_day_of_the_month_refills_on_another_day()
    {
        using var w = World(March14);
        PlayerPrefsFile.SetInt("[GameData] worldRecord.dayTry", 0);
        PlayerPrefsFile.SetInt("[GameData] worldRecord.day", 14);

        var wr = Tries();
        wr.ResetToDefault();
        wr.Load();
        wr.RefreshDayTry();
        Assert.Equal(0, wr.dayTry);

        s_now = March14.AddDays(1);
        wr.RefreshDayTry();
        Assert.Equal(3, wr.dayTry);
        Assert.Equal(20250315, PlayerPrefsFile.GetInt("[GameData] worldRecord.date", 0));
    }

    [Fact]
    public void Day_try_writes_clamp_at_zero_and_are_ignored_without_a_daily_limit()
    {
        using var w = World(March14);
        var wr = Tries();
        wr.ResetToDefault();
        wr.dayTry = -1;
        Assert.Equal(0, wr.dayTry);
        Assert.False(wr.isDayTry);
        // The fallback of -1 tells a stored 0 from an entry that was never written.
        Assert.Equal(0, PlayerPrefsFile.GetInt("[GameData] worldRecord.dayTry", -1));

        // Helmet sets no dayMaxTry, so its dayTry reads -1, a try is always allowed, and neither
        // an assignment nor Save leaves a dayTry entry.
        var free = Helmet();
        free.ResetToDefault();
        int writes = w.MainWrites;
        free.dayTry = 2;
        Assert.Equal(-1, free.dayTry);
        Assert.True(free.isDayTry);
        Assert.Equal(writes, w.MainWrites);
        free.Save();
        Assert.DoesNotContain("[GameData] helmet.dayTry", PlayerPrefsFile.entries.Keys);
    }

    /// <summary>
    /// Hours appear only from 3600 seconds on. 90061 is 86400 + 3600 + 60 + 1, and without the day
    /// it reads 01:01:01.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(245, "04:05")]
    [InlineData(3600, "01:00:00")]
    [InlineData(90061, "01:01:01")] // a whole day is dropped
    [InlineData(0, "00:00")]
    public void The_countdown_reads_as_a_time_of_day(long seconds, string text)
    {
        using var w = World(March14);
        var helmet = Helmet();
        helmet.timeToCount.remaining = seconds;
        Assert.Equal(text, helmet.viewTime);
        // The same string object comes back while the remaining time has not changed, so reading
        // it repeatedly builds no new text.
        Assert.Same(helmet.viewTime, helmet.viewTime);
    }

    [Fact]
    public void A_value_edited_in_memory_from_outside_is_put_back()
    {
        using var w = World(March14);
        var coin = new intItemData { key = "coin" };
        coin.value = 40;
        // Reflection writes the private field past the setter. The getter notices the mismatch,
        // returns the 40 that was assigned and logs a warning.
        typeof(intItemData).GetField("_value", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(coin, 999999);
        Assert.Equal(40, coin.value);
        Assert.Contains(w.Warnings, m => m.Contains("changed outside the game", StringComparison.Ordinal));
    }

    public sealed class ProfileLike : DataAsset
    {
        public intItemData coin = new();
        public TimeItemData helmet = new();
    }

    sealed class Shop : Behaviour
    {
        public TimeItemData offer = new() { key = "offer", chargeTime = 30, maxCharge = 2 };
    }

    /// <summary>
    /// Reading items from JSON must not save anything. Instantiate must give the copy an item of
    /// its own, holding the current value 1; setting the copy to 2 then leaves the source at 1. The
    /// last check shows that a copied item is not mistaken for one edited in memory.
    /// </summary>
    [Fact]
    public void Items_come_from_asset_data_and_copies_keep_working_values()
    {
        using var w = World(March14);
        var asset = Resources.FromJson<ProfileLike>(
            """{ "coin": { "key": "coin", "default_": 5, "max": 10, "overMessage": "Full" }, "helmet": { "key": "helmet", "dayMaxTry": 2, "chargeTime": 60, "maxCharge": 5 } }""")!;
        Assert.Equal(("coin", 5, 10, "Full"), (asset.coin.key, asset.coin.default_, asset.coin.max, asset.coin.overMessage));
        Assert.Equal((2, 60, 5), (asset.helmet.dayMaxTry, asset.helmet.chargeTime, asset.helmet.maxCharge));
        Assert.Equal(0, w.MainWrites);

        var shop = new GameObject("shop").AddComponent<Shop>();
        shop.offer.ResetToDefault();
        shop.offer.value = 1;
        var copy = EngineObject.Instantiate(shop);
        Assert.NotSame(shop.offer, copy.offer);
        Assert.Equal(1, copy.offer.value);
        copy.offer.value = 2;
        Assert.Equal(1, shop.offer.value);
        Assert.DoesNotContain(w.Warnings, m => m.Contains("outside the game", StringComparison.Ordinal));
    }
}
