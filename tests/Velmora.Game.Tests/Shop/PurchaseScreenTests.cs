/*
 * Drives the purchase screens through a headless host and checks what each purchase costs, grants
 * and stores. Most tests make a ShopWorld, set a balance on its data, open a screen through
 * PurchaseDriver and click a row, then follow UI.focus from the screen to the question, message or
 * product popup that comes. Balances are compared as tuples, so a wrong price and a wrong reward
 * show up together, and the count of main writes shows whether both went out in a single save.
 * Adverts are answered by the test itself through the callbacks that ShopWorld collects.
 */
using Velmora.Engine;
using Velmora.Game.Analytics;
using Velmora.Game.Tests.Profile;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Shop;

public class PurchaseScreenTests
{
    // Paid offers: coin screen row 0 is 10 oil for 2000 coins; helmet screen row 1 is 5 oil for 5 helmets.
    public static TheoryData<string, int> PaidOffers => new() { { "coin", 0 }, { "helmet", 1 } };

    /// <summary>
    /// Goes through the top bar's own click handlers, so the route into the screen is covered too.
    /// A name other than "coin" opens the helmet screen.
    /// </summary>
    static UI_AdvertisePurchase OpenFromTopBar(ShopWorld w, string which)
    {
        var top = UI_Top.Show(null, null, null, null, true)!;
        w.Host.Step();
        return which == "coin"
            ? PurchaseDriver.Open<UI_PurchaseCoin>(w.Host, top.UI_OnCoinClick)
            : PurchaseDriver.Open<UI_PurchaseHelmet>(w.Host, top.UI_OnHelmetClick);
    }

    /// <summary>
    /// From 40 oil, the coin row leaves 30 oil and 2000 more coins, and the helmet row leaves 35
    /// oil and 5 more helmets. The third balance must stay as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(PaidOffers))]
    public void Oil_buys_coins_or_helmets_from_the_top_bar_in_one_write_that_survives_a_restart(string which, int item)
    {
        using var w = new ShopWorld();
        w.Data.oil.value = 40;
        var screen = OpenFromTopBar(w, which);
        var row = PurchaseDriver.Row(screen, item);
        // Ties the row index to its price before the click, so a reordered catalogue fails here
        // and not in the sums below.
        Assert.Equal(which == "coin" ? "10" : "5", row.oil!.text);
        (int coins, int oil, int helmets) = (w.Data.coin.value, w.Data.oil.value, w.Data.helmet.value);
        // Counted after the screen is open, so the one write expected below belongs to the
        // purchase alone: price and goods share a save.
        int writes = w.Profile.MainWrites;

        PurchaseDriver.Buy(w.Host, screen, item);

        var gained = which == "coin" ? (coins + 2000, oil - 10, helmets) : (coins, oil - 5, helmets + 5);
        Assert.Equal(gained, (w.Data.coin.value, w.Data.oil.value, w.Data.helmet.value));
        Assert.Equal(writes + 1, w.Profile.MainWrites);
        Assert.True(screen.isClose);
        var popup = Assert.IsType<UI_ProductPopup>(UI.focus);
        w.Host.Step();
        Assert.Equal(which == "coin" ? "+2,000" : "+5", popup.UI_contents!.text);
        // The live data already holds the new totals; the restarted profile shows that they were
        // stored as well.
        var again = w.Profile.Restart();
        Assert.Equal(gained, (again.coin.value, again.oil.value, again.helmet.value));
    }

    [Fact]
    public void Too_little_oil_says_so_and_its_OK_opens_the_oil_shop_with_nothing_spent()
    {
        using var w = new ShopWorld();
        // One short of the 10 oil that coin row 0 costs.
        w.Data.oil.value = 9;
        var screen = OpenFromTopBar(w, "coin");
        int coins = w.Data.coin.value;
        // Clicked without PurchaseDriver.Buy, which would answer a popup with two buttons; here
        // the popup must stay up to be read.
        PopupDriver.Click(w.Host, PurchaseDriver.BuyButton(PurchaseDriver.Row(screen, 0)));
        var low = Assert.IsType<UI_Popup>(UI.focus);
        Assert.Equal(UI_AdvertisePurchase.OIL_LOW_KEY, PopupDriver.Body(low).text);
        w.Host.Step();
        PopupDriver.Press(w.Host, KeyCode.Return);
        w.Host.Step();
        Assert.IsType<UI_PurchaseOil>(UI.focus);
        Assert.Equal((coins, 9), (w.Data.coin.value, w.Data.oil.value));
    }

    [Fact]
    public void Exactly_the_price_buys_and_leaves_nothing_and_no_answers_no()
    {
        using var w = new ShopWorld();
        // The price to the unit: 10 - 10 leaves 0, so the affordability check has to accept
        // equality.
        w.Data.oil.value = 10;
        var screen = OpenFromTopBar(w, "coin");
        // Answering "No" must leave the screen open as well as the oil untouched, because the
        // second Buy uses the same screen.
        PurchaseDriver.Buy(w.Host, screen, 0, yes: false);
        Assert.Equal(10, w.Data.oil.value);
        Assert.False(screen.isClose);
        PurchaseDriver.Buy(w.Host, screen, 0);
        Assert.Equal(0, w.Data.oil.value);
    }

    [Fact]
    public void A_kill_at_any_write_of_a_purchase_keeps_both_the_price_and_the_coins_or_neither()
    {
        // Filled by setUp and read by check, so the comparison uses the balances that were saved
        // before the purchase began.
        int oil = 0, coins = 0;
        ProfileWorld.KillAtEveryWrite(
            setUp: pw =>
            {
                pw.Data.Load();
                pw.Data.oil.value = 30;
                // Puts the starting balance in the store first, so a kill at the purchase's
                // earliest write has a known state to fall back to.
                pw.Data.SaveProfile();
                (oil, coins) = (pw.Data.oil.value, pw.Data.coin.value);
                pw.Host.LoadScene(GameSetup.EmptyScene);
                _ = TrackerController.Instance;
                pw.Host.Step();
                return null;
            },
            act: pw =>
            {
                var screen = PurchaseDriver.Open<UI_PurchaseCoin>(pw.Host, UI_PurchaseCoin.Open);
                // From 30 oil, a kill may leave 30 oil with the old coins or 20 oil with 2000
                // more. A mix, such as 20 oil with the old coins, fails the check.
                PurchaseDriver.Buy(pw.Host, screen, 0);
            },
            check: (after, k) => Assert.True(
                (after.oil.value, after.coin.value) == (oil, coins) || (after.oil.value, after.coin.value) == (oil - 10, coins + 2000),
                $"kill at {k}: oil {after.oil.value}, coins {after.coin.value}"));
    }

    [Fact]
    public void A_watched_advert_pays_spends_a_try_and_recharges_while_a_failed_one_changes_nothing()
    {
        using var w = new ShopWorld();
        var screen = PurchaseDriver.Open<UI_PurchaseHelmet>(w.Host, UI_PurchaseHelmet.Open);
        // Holds the profile's own limit object, so the later reads of dayTry and value see what
        // the screen changed.
        var limit = w.Data.helmetAdvertise;
        int tries = limit.dayTry, helmets = w.Data.helmet.value;
        var row = PurchaseDriver.Row(screen, 0);
        Assert.True(row.advertiseButton!.isEnabled);
        Assert.Equal($"ADVERTISE ({tries})", row.advertise!.text);

        PopupDriver.Click(w.Host, row.advertiseButton.gameObject);
        // Exactly one request may have been made. The test plays the advert network by calling the
        // answer it was handed.
        var (network, _, answer) = Assert.Single(w.Adverts);
        Assert.Equal(AdNetwork.Vungle, network);
        answer(AdResult.Fail);
        Assert.Equal((helmets, tries), (w.Data.helmet.value, limit.dayTry));

        // A second press right after the failure must ask for an advert again, since the failure
        // used up neither a try nor the charge.
        PopupDriver.Click(w.Host, row.advertiseButton.gameObject);
        // Taken after the press and before the answer, so only the save made by the reward is
        // counted.
        int writes = w.Profile.MainWrites;
        w.Adverts[^1].answer(AdResult.Complete);
        // Three helmets arrive, one try goes, and value drops to 0, which starts the recharge seen
        // on the next visit.
        Assert.Equal((helmets + 3, tries - 1, 0), (w.Data.helmet.value, limit.dayTry, limit.value));
        Assert.Equal(writes + 1, w.Profile.MainWrites);

        // The next visit: the button counts the recharge down and takes no press.
        w.Host.RunFrames(3);
        screen = PurchaseDriver.Open<UI_PurchaseHelmet>(w.Host, UI_PurchaseHelmet.Open);
        w.Host.RunSeconds(0.6f);
        row = PurchaseDriver.Row(screen, 0);
        Assert.False(row.advertiseButton!.isEnabled);
        Assert.True(row.advertiseTime!.gameObject.activeSelf);
        Assert.Matches(@"^\d\d:\d\d$", row.advertiseTime.text);
        PopupDriver.Click(w.Host, row.advertiseButton.gameObject);
        // The two requests are the failed and the completed one; the press on the disabled button
        // added none.
        Assert.Equal(2, w.Adverts.Count);
    }

    [Fact]
    public void With_no_try_left_today_the_advert_answers_come_back_tomorrow_and_a_new_day_refills()
    {
        using var w = new ShopWorld();
        var limit = w.Data.oil_UpgradePieceAdvertise;
        limit.dayTry = 0;
        var screen = PurchaseDriver.Open<UI_PurchaseOil>(w.Host, UI_PurchaseOil.Open);
        var row = PurchaseDriver.Row(screen, 0);
        // The button stays enabled with no tries left, because the press is what brings up the
        // message about tomorrow.
        Assert.True(row.advertiseButton!.isEnabled);
        PopupDriver.Click(w.Host, row.advertiseButton.gameObject);
        Assert.Empty(w.Adverts);
        Assert.Equal(UI_AdvertisePurchase.NEXT_DAY_KEY, PopupDriver.Body(Assert.IsType<UI_Popup>(UI.focus)).text);
        PopupDriver.Press(w.Host, KeyCode.Return);

        // Only the profile's clock moves. The screen is still open, so the refill has to be
        // noticed while frames run, without a reopen or restart.
        w.Profile.Now = w.Profile.Now.AddDays(1);
        w.Host.RunSeconds(0.6f);
        Assert.Equal(limit.dayMaxTry, limit.dayTry);
        Assert.Equal($"ADVERTISE ({limit.dayMaxTry})", row.advertise!.text);
    }

    [Fact]
    public void Oil_rows_show_the_catalogue_texts_and_only_adverts_can_be_bought()
    {
        using var w = new ShopWorld();
        // Set before the screen opens, so its rows are built from these three records: an advert
        // without texts, a paid row with a {0} slot, and a text whose braces are no valid format
        // item.
        w.Data.oilDatas =
        [
            new OilData { advertise = true, takeOil = 3, specialBadge = true },
            new OilData { takeOil = 1200, title = "Barrel", contents = "Lots of {0}" },
            new OilData { takeOil = 50, contents = "A {broken} text" },
        ];
        int oil = w.Data.oil.value;
        var screen = PurchaseDriver.Open<UI_PurchaseOil>(w.Host, UI_PurchaseOil.Open);

        var advert = PurchaseDriver.Row(screen, 0);
        // With neither title nor contents given, both labels fall back to the amount and the word
        // Oil.
        Assert.Equal(("3 Oil", "3 Oil"), (advert.title!.text, advert.contents!.text));
        Assert.True(advert.specialBadge!.activeSelf);
        Assert.False(advert.cashButton!.gameObject.activeSelf);
        Assert.True(advert.advertiseButton!.gameObject.activeSelf);

        var paid = PurchaseDriver.Row(screen, 1);
        Assert.Equal(("Barrel", "Lots of Oil"), (paid.title!.text, paid.contents!.text));
        Assert.True(paid.cashButton!.gameObject.activeSelf);
        Assert.False(paid.cashButton.isEnabled);
        Assert.False(paid.oilButton!.gameObject.activeSelf);
        // string.Format would throw on {broken}, so this text has to come through unchanged, while
        // the missing title still falls back to "50 Oil".
        var broken = PurchaseDriver.Row(screen, 2);
        Assert.Equal(("50 Oil", "A {broken} text"), (broken.title!.text, broken.contents!.text));

        // Calls the handler directly, past the disabled cash button, so the handler itself has to
        // ignore a cash row.
        screen.UI_OnItemClick(paid);
        Assert.Empty(w.Adverts);
        PopupDriver.Click(w.Host, advert.advertiseButton.gameObject);
        w.Adverts[^1].answer(AdResult.Complete);
        Assert.Equal(oil + 3, w.Data.oil.value);
        Assert.True(screen.isClose);
    }

    [Fact]
    public void The_keys_pick_a_row_and_buy_it_and_escape_closes()
    {
        using var w = new ShopWorld();
        w.Data.oil.value = 100;
        var screen = PurchaseDriver.Open<UI_PurchaseCoin>(w.Host, UI_PurchaseCoin.Open);
        w.Lobby.Press(KeyCode.DownArrow);
        Assert.Equal(1, screen.cursor);
        w.Lobby.Press(KeyCode.Return);
        var question = Assert.IsType<UI_Popup>(UI.focus);
        // The question's first choice is "No"; right and Enter take "Yes".
        w.Lobby.Press(KeyCode.RightArrow);
        w.Lobby.Press(KeyCode.Return);
        Assert.True(question.isClose);
        // Row 1 costs 25 oil, so 100 becomes 75; row 0 would have left 90.
        Assert.Equal(75, w.Data.oil.value);
        Assert.IsType<UI_ProductPopup>(UI.focus);
        w.Lobby.Press(KeyCode.Escape);
        // A null focus shows that the purchase screen went away too, and not just the product
        // popup.
        Assert.Null(UI.focus);
    }
}

/// <summary>
/// Covers parts, which are paid in coins and stored as an ID on the selected bike instead of being
/// added to a balance.
/// </summary>
public class PartPurchaseTests
{
    [Theory]
    [InlineData("tire", 1, 400)]
    [InlineData("engine oil", 2, 1200)]
    public void A_part_is_fitted_to_the_selected_bike_for_its_coins_and_the_fitted_one_is_not_sold_again(string kind, int item, int price)
    {
        using var w = new ShopWorld();
        w.Data.coin.value = 5000;
        UI_AdvertisePurchase screen = kind == "tire"
            ? PurchaseDriver.Open<UI_PurchaseTire>(w.Host, () => UI_PurchaseTire.Show())
            : PurchaseDriver.Open<UI_PurchaseEngineOil>(w.Host, () => UI_PurchaseEngineOil.Show());
        // Row 0 is the part fitted at the start, so the item bought below is a real change.
        Assert.True(PurchaseDriver.Row(screen, 0).select!.activeSelf);
        Assert.Contains("Mileage", PurchaseDriver.Row(screen, item).contents!.text);
        PurchaseDriver.Buy(w.Host, screen, item);

        var bike = w.Data.selectPurchaseMotorbike!;
        Assert.Equal(item, kind == "tire" ? bike.tireID : bike.engineOilID);
        // The tire leaves 4600 coins and the engine oil 3800.
        Assert.Equal(5000 - price, w.Data.coin.value);
        Assert.IsType<UI_ProductPopup>(UI.focus);
        var again = w.Profile.Restart().selectPurchaseMotorbike!;
        Assert.Equal(item, kind == "tire" ? again.tireID : again.engineOilID);

        // Closes the product popup so that the reopened screen can take the focus.
        PopupDriver.Press(w.Host, KeyCode.Escape);
        screen = kind == "tire"
            ? PurchaseDriver.Open<UI_PurchaseTire>(w.Host, () => UI_PurchaseTire.Show())
            : PurchaseDriver.Open<UI_PurchaseEngineOil>(w.Host, () => UI_PurchaseEngineOil.Show());
        PopupDriver.Click(w.Host, PurchaseDriver.BuyButton(PurchaseDriver.Row(screen, item)));
        Assert.Equal(UI_PurchasePart.ALREADY_BEST_KEY, PopupDriver.Body(Assert.IsType<UI_Popup>(UI.focus)).text);
        // The refused second purchase must not charge again.
        Assert.Equal(5000 - price, w.Data.coin.value);
    }
}
