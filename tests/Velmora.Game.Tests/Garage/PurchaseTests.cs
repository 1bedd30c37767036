/*
 * Checks that a purchase takes the price, hands over the goods and reaches the disk as one step,
 * or does nothing. The first tests call ItemPurchase directly with a wallet and a grant callback;
 * the later ones go through GaragePurchases, which adds the rules for bikes. Results are read from
 * memory, from the count of main writes, and from a profile restarted from the disk. The kill test
 * replays one purchase from the same starting disk and stops it at a different disk operation in
 * each run.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;
using Velmora.Game.Tests.Save;

namespace Velmora.Game.Tests.Garage;

public class PurchaseTests
{
    // wallet, held, price -> bought, missing, held after
    public static TheoryData<string, int, int, bool, int, int> Prices => new()
    {
        { "coin", 5000, 4500, true, 0, 500 },
        { "coin", 4500, 4500, true, 0, 0 },
        { "coin", 4499, 4500, false, 1, 4499 },
        { "coin", 0, 12000, false, 12000, 0 },
        { "oil", 30, 30, true, 0, 0 },
        { "oil", 12, 40, false, 28, 12 },
        { "coin", 700, 0, true, 0, 700 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_price_is_paid_from_the_wallet_only_when_it_holds_enough_and_otherwise_says_what_is_missing(string walletKey, int held, int price, bool bought, int missing, int after)
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        var wallet = walletKey == "coin" ? d.coin : d.oil;
        wallet.value = held;
        // Counted after the wallet is filled, so that only writes made by Buy show up in the
        // difference.
        int writes = w.MainWrites;
        int grants = 0;

        var result = ItemPurchase.Buy(wallet, price, () => grants++);

        Assert.Equal(bought, result.bought);
        Assert.Equal(missing, result.missing);
        // With a price of zero or more and a grant that succeeds, too little money is the one
        // reason for a refusal here, so tooLittle is the opposite of bought.
        Assert.Equal(!bought, result.tooLittle);
        Assert.Equal(after, wallet.value);
        Assert.Equal(bought ? 1 : 0, grants);
        // One write for a purchase, none for a refusal.
        Assert.Equal(writes + (bought ? 1 : 0), w.MainWrites);
        var again = w.Restart();
        Assert.Equal(after, walletKey == "coin" ? again.coin.value : again.oil.value);
    }

    [Fact]
    public void A_grant_that_fails_gives_the_coins_back_and_writes_nothing_and_a_negative_price_buys_nothing()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        d.coin.value = 5000;
        int writes = w.MainWrites;

        // Buy has to turn the exception into a refused result; if it let it through, the test
        // would end here. The wallet must read 5000 again, not the 500 left after paying.
        var result = ItemPurchase.Buy(d.coin, 4500, () => throw new InvalidOperationException("model missing"));
        Assert.False(result.bought);
        Assert.Equal(5000, d.coin.value);
        Assert.Equal(writes, w.MainWrites);

        Assert.False(ItemPurchase.Buy(d.coin, -10, () => Assert.Fail("granted")).bought);
        Assert.Equal(5000, d.coin.value);
        Assert.Equal(5000, w.Restart().coin.value);
        Assert.Contains(w.Errors, m => m.Contains("negative", StringComparison.Ordinal));
    }

    [Fact]
    public void An_advert_paid_item_spends_its_try_and_grants_in_one_write()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        int writes = w.MainWrites;
        // The first action spends the try and the second gives the reward. Both land in a single
        // write, so the disk never holds one without the other.
        Assert.True(ItemPurchase.Grant(() => d.helmet.value -= 1, () => d.coin.value += 1000));
        Assert.Equal(writes + 1, w.MainWrites);
        var again = w.Restart();
        Assert.Equal(again.helmet.default_ - 1, again.helmet.value);
        Assert.Equal(again.coin.default_ + 1000, again.coin.value);
    }

    [Fact]
    public void The_missing_amount_reads_in_the_money_format()
        => Assert.Equal("2,500 more", ItemPurchase.MissingText(2500));

    /// <summary>The state a purchase of bike 1 can leave on the disk: before it, or after it.</summary>
    static string Snapshot(GameData d)
        => $"coins {d.coin.value}, owned [{string.Join(",", d.purchaseMotorbikes.Select(p => p.ID))}], selected {d.selectPurchaseMotorbike?.ID}";

    /// <summary>
    /// A first run without a kill records the two allowed states and the range of disk operations.
    /// The loop then repeats the purchase once per operation, kills it there, restarts from what
    /// the disk kept and accepts only one of those two states.
    /// </summary>
    [Fact]
    public void A_kill_at_any_write_of_a_bike_purchase_leaves_the_coins_and_the_bike_both_paid_or_neither()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        d.coin.value = 6000;
        // The analytics' installation id is written once, on its first use: not part of the purchase.
        _ = DeviceIdGenerator.deviceUniqueID;
        // The common starting point of all runs. Each run takes its own AfterCrash disk from it,
        // so one run's purchase does not show up in the next.
        var start = w.Save.Disk.AfterCrash();

        // A run without a kill: the states before and after, and the disk operations the purchase makes.
        w.Save.Restart(start.AfterCrash());
        d = GameData.instance;
        d.Load();
        string before = Snapshot(d);
        // Read after Load and just before the purchase, so operations made while loading are
        // outside the range.
        int from = w.Save.Disk.Ops;
        Assert.True(GaragePurchases.BuyMotorbike(1).bought);
        string after = Snapshot(d);
        int to = w.Save.Disk.Ops;
        // 6000 coins less the 4500 of bike 1 leaves 1500, and the bought bike is also selected.
        Assert.Equal("coins 1500, owned [0,1], selected 1", after);
        // With an empty range the loop below would run zero times and the test would pass without
        // a kill.
        Assert.True(to > from, $"{from} {to}");

        for (int k = from; k < to; k++)
        {
            var disk = start.AfterCrash();
            disk.FailAt = k;
            disk.Crash = true;
            w.Save.Restart(disk);
            d = GameData.instance;
            d.Load();
            // An IOException is the expected sign of the kill; another exception type still fails
            // the test.
            try { GaragePurchases.BuyMotorbike(1); }
            catch (IOException) { }
            // Without this check a kill that never happened would look like a purchase that simply
            // finished.
            Assert.True(disk.Crashed, $"operation {k} was never reached ({from}..{to}, ops {disk.Ops}) {string.Join(" | ", w.Errors)}");

            w.Save.Restart(disk.AfterCrash());
            var loaded = GameData.instance;
            loaded.Load();
            string state = Snapshot(loaded);
            // Coins, owned bikes and selection are compared as one text, so a mix such as 1500
            // coins without bike 1 matches neither state.
            Assert.True(state == before || state == after, $"killed at operation {k}: {state}");
        }
    }

    [Fact]
    public void A_bike_of_the_next_group_stays_locked_and_unbuyable_until_one_of_the_group_below_is_fully_upgraded()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        d.coin.value = 100000;
        Assert.False(GaragePurchases.IsLevelLocked(1));
        Assert.True(GaragePurchases.IsLevelLocked(2));

        // Locked: refused whatever asked, and nothing changes.
        var refused = GaragePurchases.BuyMotorbike(2);
        Assert.False(refused.bought);
        // tooLittle separates the two refusals: this one is about the lock, as 100000 coins would
        // cover the 12000.
        Assert.False(refused.tooLittle);
        Assert.Equal(100000, d.coin.value);
        Assert.False(d.HasMotorbike(2));

        var first = d.selectPurchaseMotorbike!;
        // All four stats count. With brake at 4 and the rest at 5 the group is still locked, and
        // the last level opens it.
        first.upgradeSpeedLevel = first.upgradeTorqueLevel = first.upgradeCurveLevel = 5;
        first.upgradeBrakeLevel = 4;
        Assert.True(GaragePurchases.IsLevelLocked(2));
        first.upgradeBrakeLevel = 5;
        Assert.False(GaragePurchases.IsLevelLocked(2));
        Assert.False(GaragePurchases.IsLevelLocked(3));
        // Maxing bike 0 opens bikes 2 and 3 together, but bike 5 belongs further up and stays
        // shut.
        Assert.True(GaragePurchases.IsLevelLocked(5));

        Assert.True(GaragePurchases.BuyMotorbike(2).bought);
        Assert.Equal(100000 - 12000, d.coin.value);
        // Owned already: a second purchase is refused.
        Assert.False(GaragePurchases.BuyMotorbike(2).bought);
        Assert.Equal(100000 - 12000, d.coin.value);
    }
}
