/*
 * Tests upgrade pieces from the purchase to the light machine that reveals them. The amount of
 * each kind is drawn and stored before the machine opens, so its lights only show a result that is
 * already paid; the double bet is the exception and settles when the lights stop. Tests either buy
 * through the purchase screen or hand Show a split of their own, then use RunToResult to wait for
 * the lights and compare lit LEDs, labels and profile. All of them read kinds in the order speed,
 * torque, curve, brake.
 */
using Velmora.Engine;
using Velmora.Game.Analytics;
using Velmora.Game.Tests.Profile;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Shop;

public class UpgradePieceMachineTests
{
    /// <summary>
    /// The order matters: index k here must be the same kind as index k of a split and of the
    /// machine's columns.
    /// </summary>
    static int[] Pieces(GameData d) => [d.upgradeSpeedPiece.value, d.upgradeTorquePiece.value, d.upgradeCurvePiece.value, d.upgradeBrakePiece.value];

    /// <summary>
    /// Counts exact matches with the lit colour, so an LED caught in the middle of a blink or fade
    /// would not count.
    /// </summary>
    static int Lit(UI_UpgradePieceGameMachine.UI_Group g) => g.LEDs.Count(l => l!.color == UI_UpgradePieceGameMachine.LED_ON_COLOR);

    static void RunToResult(ShopWorld w, UI_UpgradePieceGameMachine m)
    {
        Assert.True(w.Host.RunUntil(() => m.resultShown, 20f), "the lights never stopped");
        // The result blinks end with the bars lit.
        w.Host.RunSeconds(2f);
    }

    [Fact]
    public void Pieces_bought_for_coins_are_paid_and_granted_in_one_write_before_the_lights_and_the_lights_stop_on_each_count()
    {
        using var w = new ShopWorld();
        w.Data.coin.value = 1000;
        var before = Pieces(w.Data);
        var screen = PurchaseDriver.Open<UI_PurchaseUpgradePiece>(w.Host, () => UI_PurchaseUpgradePiece.Show(true));
        Assert.Equal("1~3 Piece", PurchaseDriver.Row(screen, 1).contents!.text);
        int writes = w.Profile.MainWrites;
        PurchaseDriver.Buy(w.Host, screen, 1);

        var m = Assert.IsType<UI_UpgradePieceGameMachine>(UI.focus);
        // The gain per kind: pieces going from 0, 2, 1, 0 to 1, 2, 3, 0 give 1, 0, 2, 0.
        var granted = Pieces(w.Data).Zip(before, (a, b) => a - b).ToArray();
        // Row 1 costs 600 coins, already taken while the lights are still running.
        Assert.Equal(400, w.Data.coin.value);
        Assert.InRange(granted.Sum(), 1, 3);
        Assert.Equal(granted, m.pieces);
        Assert.Equal(writes + 1, w.Profile.MainWrites);
        // If the event is not in the profile's list, the fallback lets the check pass; if it is
        // there, it must be in the Reward state.
        Assert.Equal(EventData.State.Reward, w.Data.eventDatas.FirstOrDefault(e => e.name == UI_PurchaseUpgradePiece.FIRST_PURCHASE_EVENT)?.state ?? EventData.State.Reward);

        // Back is refused while the lights run.
        w.Lobby.Press(KeyCode.Escape);
        Assert.Same(m, UI.focus);
        RunToResult(w, m);
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(granted[k], Lit(m.UI_groups[k]));
            Assert.Equal(granted[k].ToString(), m.UI_groups[k].label!.text);
        }
        // The result adds nothing more, and OK closes.
        Assert.Equal(granted, Pieces(w.Data).Zip(before, (a, b) => a - b));
        w.Lobby.Press(KeyCode.Return);
        Assert.True(m.isClose);
        Assert.Equal(Pieces(w.Data), Pieces(w.Profile.Restart()));
    }

    /// <summary>
    /// The cases are nothing drawn at all, a single kind, and a mix that includes a tall column of
    /// 14 beside an empty one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 0, 7, 0)]
    [InlineData(14, 3, 1, 0)]
    public void Each_column_stops_on_its_count_and_an_empty_kind_stays_dark(int speed, int torque, int curve, int brake)
    {
        using var w = new ShopWorld();
        int[] split = [speed, torque, curve, brake];
        var before = Pieces(w.Data);
        var m = UI_UpgradePieceGameMachine.Show(split)!;
        RunToResult(w, m);
        Assert.Equal(split, m.UI_groups.Select(Lit));
        Assert.Equal(split.Select(n => n.ToString()), m.UI_groups.Select(g => g.label!.text));
        // A split handed over is already on the profile: showing it pays nothing.
        Assert.Equal(before, Pieces(w.Data));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(56)]
    [InlineData(200)]
    public void A_draw_splits_the_whole_amount_and_no_kind_gets_more_than_a_column_holds(int total)
    {
        // The split is random, so each total is drawn many times.
        for (int n = 0; n < 50; n++)
        {
            var split = UI_UpgradePieceGameMachine.Draw(total);
            // The sum is capped at 56, which is 14 for each of the four kinds: a total of 10 is
            // handed out whole, while 200 yields 56.
            Assert.Equal(Math.Min(total, 56), split.Sum());
            Assert.All(split, k => Assert.InRange(k, 0, UI_UpgradePieceGameMachine.LED_COUNT));
        }
    }

    [Fact]
    public void Quitting_mid_spin_keeps_the_pieces_once_and_try_again_buys_without_asking()
    {
        using var w = new ShopWorld();
        w.Data.coin.value = 5000;
        var screen = PurchaseDriver.Open<UI_PurchaseUpgradePiece>(w.Host, () => UI_PurchaseUpgradePiece.Show(true));
        PurchaseDriver.Buy(w.Host, screen, 1);
        var m = Assert.IsType<UI_UpgradePieceGameMachine>(UI.focus);
        var paid = Pieces(w.Data);
        w.Host.RunSeconds(1f);
        // The scene goes while the lights chase.
        w.Host.LoadScene(GameSetup.EmptyScene);
        w.Host.RunFrames(3);
        // Leaving the scene neither takes the pieces back nor grants them a second time.
        Assert.Equal(paid, Pieces(w.Data));
        Assert.Equal(paid, Pieces(w.Profile.Restart()));

        // A split of four zeros brings up a finished machine without a purchase, just to reach its
        // try-again button.
        var first = UI_UpgradePieceGameMachine.Show(new int[4])!;
        RunToResult(w, first);
        PopupDriver.Click(w.Host, first.UI_simpleTryAgainButton!);
        var again = Assert.IsType<UI_PurchaseUpgradePiece>(UI.focus);
        Assert.False(again.confirmPurchase);
        w.Host.Step();
        int coins = w.Data.coin.value;
        // One click has to be enough here, since the reopened screen does not ask for
        // confirmation.
        PopupDriver.Click(w.Host, PurchaseDriver.BuyButton(PurchaseDriver.Row(again, 1)));
        w.Host.Step();
        Assert.Equal(coins - 600, w.Data.coin.value);
        Assert.True(first.isClose);
        Assert.IsType<UI_UpgradePieceGameMachine>(UI.focus);
        Assert.NotSame(first, UI.focus);
    }

    [Fact]
    public void The_double_bet_takes_its_oil_and_pays_its_kind_again_in_one_write_when_the_lights_stop()
    {
        using var w = new ShopWorld();
        w.Data.oil.value = 12;
        var before = Pieces(w.Data);
        var m = UI_UpgradePieceGameMachine.Show(new[] { 2, 3, 2, 0 })!;
        w.Host.Step();
        m.UI_On2xClick();
        m.UI_On2xClick();
        // The second click moves the bet on to the number 2. It is a count to bet on: kinds that
        // drew 2 pay again, so 2, 3, 2, 0 becomes 4, 3, 4, 0.
        Assert.Equal(2, m.doubleNumber);
        // Read after the clicks, so the one write expected is the settlement, which takes the oil
        // and adds the pieces together.
        int writes = w.Profile.MainWrites;
        Assert.True(w.Host.RunUntil(() => m.stopRequested, 5f));
        w.Host.RunFrames(2);
        // The bet costs 5 oil in all, not 5 for each click: 12 becomes 7.
        Assert.Equal(7, w.Data.oil.value);
        Assert.Equal([before[0] + 2, before[1], before[2] + 2, before[3]], Pieces(w.Data));
        Assert.Equal(writes + 1, w.Profile.MainWrites);
        RunToResult(w, m);
        Assert.Equal(["4", "3", "4", "0"], m.UI_groups.Select(g => g.label!.text));
        // Showing the result must not charge the bet again.
        Assert.Equal(7, w.Data.oil.value);

        // Too little oil: the bet is refused with the oil message.
        var poor = UI_UpgradePieceGameMachine.Show(new[] { 1, 0, 0, 0 })!;
        w.Host.Step();
        // One short of the 5 oil that a bet costs.
        w.Data.oil.value = 4;
        poor.UI_On2xClick();
        Assert.Equal(0, poor.doubleNumber);
        Assert.Equal(UI_AdvertisePurchase.OIL_LOW_KEY, PopupDriver.Body(Assert.IsType<UI_Popup>(UI.focus)).text);
    }

    [Fact]
    public void A_kill_at_any_write_of_a_piece_purchase_keeps_both_the_coins_and_the_pieces_or_neither()
    {
        int coins = 0, pieces = 0;
        ProfileWorld.KillAtEveryWrite(
            setUp: pw =>
            {
                pw.Data.Load();
                pw.Data.coin.value = 2000;
                pw.Data.SaveProfile();
                coins = pw.Data.coin.value;
                pieces = Pieces(pw.Data).Sum();
                pw.Host.LoadScene(GameSetup.EmptyScene);
                _ = TrackerController.Instance;
                pw.Host.Step();
                return null;
            },
            act: pw =>
            {
                var screen = PurchaseDriver.Open<UI_PurchaseUpgradePiece>(pw.Host, () => UI_PurchaseUpgradePiece.Show(false));
                PopupDriver.Click(pw.Host, PurchaseDriver.BuyButton(PurchaseDriver.Row(screen, 1)));
                // Gives saves that follow the click a few frames to happen, so they fall within
                // the writes being killed.
                pw.Host.RunFrames(3);
            },
            check: (after, k) =>
            {
                // Compares sums, because the split between kinds is random and differs from run to
                // run.
                int got = Pieces(after).Sum() - pieces;
                bool paid = after.coin.value == coins - 600;
                Assert.True(paid || after.coin.value == coins, $"kill at {k}: coins {after.coin.value}");
                if (paid) Assert.InRange(got, 1, 3);
                else Assert.Equal(0, got);
            });
    }
}
