/*
 * Plays through the upgrade and racer panels by pressing their buttons, from the lobby hub to the
 * saved profile and, for outfits, into the next race. OpenHub, OpenGarage and Settle come from
 * GarageFlowTests; the helpers here open a panel, let it settle and return its component. The
 * tests then compare three things after each step: what the panel shows, what the game data holds
 * and what a restarted profile reads back. Coin amounts are chosen to fit the prices exactly or to
 * fall just short.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Lobby;
using static Velmora.Game.Tests.Garage.GarageFlowTests;

namespace Velmora.Game.Tests.Garage;

public class UpgradeAndOutfitFlowTests
{
    static ui_upgrade_panel OpenUpgrade(LobbyWorld world, ui_lobby_processor hub)
    {
        hub.OpenUpgrade();
        Settle(world, hub);
        return hub.upgrade!.GetComponent<ui_upgrade_panel>()!;
    }

    /// <summary>
    /// The racer panel is reached through the garage, so that one is opened first. Settle runs
    /// before the component is read, when the hub has finished the change.
    /// </summary>
    static ui_racer_panel OpenRacer(LobbyWorld world, ui_lobby_processor hub)
    {
        OpenGarage(world, hub);
        hub.OpenRacer();
        Settle(world, hub);
        return hub.racer!.GetComponent<ui_racer_panel>()!;
    }

    /// <summary>
    /// A null object counts as hidden. activeInHierarchy also covers an object that is active
    /// itself but sits under an inactive parent.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>
    /// Fails when the button is hidden, since invoking onClick directly would work on a button no
    /// player could reach.
    /// </summary>
    static void Tap(Button? button)
    {
        Assert.True(button != null && button.gameObject.activeInHierarchy, button?.name + " is not shown");
        button!.onClick.Invoke();
    }

    [Fact]
    public void Top_speed_goes_up_to_level_5_for_exactly_its_coins_and_no_further()
    {
        using var world = new LobbyWorld();
        // 120 + 190 + 290 + 410 + 550: every step of the first bike.
        var hub = OpenHub(world, 1560);
        var upgrade = OpenUpgrade(world, hub);
        var bike = world.Data.selectPurchaseMotorbike!;
        // Top speed is selected when the panel opens, which is why the taps below raise it without
        // choosing a stat first.
        Assert.Same(upgrade.topSpeedBar, upgrade.selectedStat);
        Assert.Equal("120", upgrade.upgradeCashText!.text);
        Assert.Equal("400", upgrade.currentPower!.text);
        Assert.Equal("172", upgrade.topSpeedBar!.statsText!.text);

        for (int level = 1; level <= 5; level++)
        {
            Tap(upgrade.upgradeBtn);
            world.Host.Step();
            Assert.Equal(level, bike.upgradeSpeedLevel);
            Assert.Equal(level, upgrade.topSpeedBar.currentLevel);
        }
        // The starting 1560 is used up to the last coin, so a wrong price at one of the five steps
        // would leave a rest or stop the upgrades early.
        Assert.Equal(0, world.Data.coin.value);
        // The stat is at its top but the bike is not, so the single-stat sign shows and the one
        // for the whole bike stays hidden.
        Assert.True(Shown(upgrade.statMaxGO));
        Assert.False(Shown(upgrade.upgradeGO));
        Assert.False(Shown(upgrade.upgradeStatsGO));
        Assert.False(Shown(upgrade.totalMaxGO));
        Assert.Equal(((int)MathF.Round(PerformanceRating.RatingOf(bike))).ToString(), upgrade.currentPower.text);

        // A sixth press asks for nothing, even with coins.
        world.Data.coin.value = 5000;
        // Calling Upgrade skips Tap's check for a visible button, so the limit of 5 has to hold in
        // the panel itself.
        upgrade.Upgrade();
        Assert.Equal(5, bike.upgradeSpeedLevel);
        Assert.Equal(5000, world.Data.coin.value);
        Assert.Equal(5, world.Manager.Profile.Restart().selectPurchaseMotorbike!.upgradeSpeedLevel);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Too_few_coins_for_an_upgrade_show_what_is_missing_and_change_no_level()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world, 100);
        var upgrade = OpenUpgrade(world, hub);
        // The first step costs 120 and the wallet holds 100, which leaves 20 missing.
        Assert.Equal("20 more", upgrade.missingText!.text);
        Assert.True(Shown(upgrade.missingText.gameObject));
        int writes = world.Manager.Profile.MainWrites;
        Tap(upgrade.upgradeBtn);
        world.Host.Step();
        Assert.Equal(0, world.Data.selectPurchaseMotorbike!.upgradeSpeedLevel);
        Assert.Equal(100, world.Data.coin.value);
        Assert.Equal(writes, world.Manager.Profile.MainWrites);
        // Only active popups are counted, and Single demands exactly one, so a doubled offer fails
        // too.
        var offer = EngineObject.FindObjectsOfType<PopupOfferCash>().Single(p => p.gameObject.activeInHierarchy);
        Assert.Equal(Localization.Get(PopupOfferCash.TEXT_PREFIX + ui_upgrade_panel.UPGRADE_ACTION), offer.textContent!.text);
    }

    [Fact]
    public void The_last_step_of_a_fully_upgraded_bike_offers_the_next_bike_which_the_garage_then_shows()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world, 10000);
        var bike = world.Data.selectPurchaseMotorbike!;
        // Three stats at 5 and speed at 4 leave one step to go. As top speed is selected on
        // opening, a single tap completes the bike.
        bike.upgradeTorqueLevel = bike.upgradeCurveLevel = bike.upgradeBrakeLevel = 5;
        bike.upgradeSpeedLevel = 4;
        var upgrade = OpenUpgrade(world, hub);
        Assert.False(Shown(upgrade.getNewBikeGO));
        Tap(upgrade.upgradeBtn);
        world.Host.Step();
        Assert.True(Shown(upgrade.totalMaxGO));
        Tap(upgrade.getNewBikeBtn);
        Settle(world, hub);
        world.Host.Step();
        var garage = hub.garage!.GetComponent<ui_garage_panel>()!;
        // Bike 0 is the maxed one, so the next bike offered is number 1.
        Assert.Equal(1, garage.shownBikeID);
        // And with the first bike maxed, the next group opens.
        garage.SelectIndex(2);
        world.Host.Step();
        Assert.True(Shown(garage.buyGO));
        Assert.Contains(("upgrade", "get_new_bike"), world.Clicks());
    }

    [Fact]
    public void A_suit_and_helmet_tried_bought_and_worn_in_the_lobby_are_on_the_rider_in_the_next_race()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world, 1000);
        var racer = OpenRacer(world, hub);
        var data = world.Data;
        var rider = data.selectRider!;
        // The renderer is fetched once and kept: trying a suit on has to change the material on
        // this renderer, not swap the renderer for another.
        var suitMaterial = rider.modelOriginal!.suit!.GetComponent<Renderer>()!;

        // Trying a suit on shows it without changing what is saved.
        racer.ShowSuitTab();
        var blue = racer.suitItems[1];
        Tap(blue.selectBtn);
        Assert.Same(data.GetSuitPrefab(1)!.GetComponent<Renderer>()!.sharedMaterial, suitMaterial.sharedMaterial);
        // The saved choice is still suit 0, and the suit can still be bought: the preview lives on
        // the model alone.
        Assert.Equal(0, data.selectPurchaseSuit!.ID);
        Assert.True(Shown(blue.buySelectGO));

        Tap(blue.buyBtn);
        // The suit costs 300, taking 1000 to 700, and buying also puts it on as the selected one.
        // The helmet below costs 250 and leaves 450.
        Assert.Equal(700, data.coin.value);
        Assert.Equal(1, data.selectPurchaseSuit!.ID);
        Assert.True(Shown(blue.ownGO));
        Assert.True(Shown(blue.selectGO));

        racer.ShowHelmetTab();
        var helmet = racer.helmetItems[1];
        Tap(helmet.selectBtn);
        Tap(helmet.buyBtn);
        Assert.Equal(450, data.coin.value);
        Assert.Equal(1, data.selectPurchaseHelmet!.ID);

        // A helmet only tried on is gone when the panel closes; the bought one stays on.
        Tap(racer.helmetItems[2].selectBtn);
        Assert.NotNull(racer.previewHelmet);
        hub.Back();
        Settle(world, hub);
        // Helmet 2 was only tried on. Closing the panel drops the preview, and the model has to
        // wear the saved helmet 1 again.
        Assert.Null(racer.previewHelmet);
        // The worn helmet is a copy named after its source with a bracketed ending. Including the
        // bracket keeps a longer name with the same start from matching.
        Assert.StartsWith(data.helmetDatas[1].name + "(", rider.modelOriginal!.helmet!.name);
        Assert.True(rider.modelOriginal.helmet.activeInHierarchy);

        // The daily-reward suits are not for sale.
        racer = OpenRacer(world, hub);
        racer.ShowSuitTab();
        var reward = racer.suitItems[Constant.DAILY_REWARD_SUIT_ID_1];
        Assert.False(Shown(reward.buyBtn!.gameObject));
        // The buy button is hidden, so BuyItem is called directly to show that the item refuses
        // the sale by itself.
        reward.BuyItem();
        Assert.False(data.HasSuit(Constant.DAILY_REWARD_SUIT_ID_1));
        Assert.Equal(450, data.coin.value);

        // The race that follows: the upgrade panel's race button.
        hub.OpenUpgradeGarage();
        Settle(world, hub);
        Tap(hub.upgrade!.GetComponent<ui_upgrade_panel>()!.raceBtn);
        // Loading the race takes many frames, so the host runs until the player's rider exists or
        // the limit is reached; the collected errors become the failure message.
        Assert.True(world.Host.RunUntil(() => InGameManager.instance?.userLink?.rider != null, 30f), string.Join(" | ", world.Host.Errors));
        var raced = InGameManager.instance!.userLink!.rider!.modelOriginal!;
        // The race builds its own rider, so the shared material is compared and not the renderer,
        // which is a different object.
        Assert.Same(data.GetSuitPrefab(1)!.GetComponent<Renderer>()!.sharedMaterial, raced.suit!.GetComponent<Renderer>()!.sharedMaterial);
        Assert.StartsWith(data.helmetDatas[1].name + "(", raced.helmet!.name);

        // A restarted profile shows that the outfit was saved and did not just survive in memory.
        var again = world.Manager.Profile.Restart();
        Assert.Equal(1, again.selectPurchaseSuit!.ID);
        Assert.Equal(1, again.selectPurchaseHelmet!.ID);
        Assert.Contains(1, again.purchaseSuits.Select(s => s.ID));
        Assert.Contains(1, again.purchaseHelmets.Select(h => h.ID));
    }
}
