/*
 * Plays the shop scene as reached from the lobby: picking bikes, suits and helmets, buying them,
 * being refused, and leaving for home or the race menu. OpenShop leads through the lobby button
 * and waits for the scene and its sliding strip, after which tests click tiles or call the
 * screen's handlers directly. The handlers are called directly where a hidden button must not be
 * the only barrier to a purchase. Results are read from the shop's labels and panels, the live
 * profile and, for some purchases, a restarted profile. A separate class measures that settled
 * frames allocate no memory.
 */
using Velmora.Engine;
using Velmora.Game.Analytics;
using Velmora.Game.Tests.Lobby;
using Velmora.Game.Tests.Profile;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Shop;

public class ShopSceneTests
{
    /// <summary>The lobby, then its shop button, until the shop's screen has started.</summary>
    static UI_Shop OpenShop(LobbyWorld w)
    {
        var lobby = w.OpenLobby();
        lobby.UI_OnShopClick();
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == ShopScene.NAME, 5f), "the shop scene never loaded");
        // The strip of the open tab slides in.
        w.Host.RunSeconds(0.5f);
        return Assert.IsType<UI_Shop>(UI.focus);
    }

    /// <summary>
    /// Lets tests pass the screen's nullable fields without a check at each call.
    /// </summary>
    static void Click(LobbyWorld w, GameObject? go) => PopupDriver.Click(w.Host, go!);

    [Fact]
    public void A_suit_bought_in_the_shop_is_worn_owned_and_paid_for_after_a_restart()
    {
        using var w = new LobbyWorld();
        var shop = OpenShop(w);
        Assert.Equal(UI_Shop.TITLE, shop.top!.title);
        // The stand opens on the bike the player has selected, not on the first tile.
        Assert.Equal(shop.shownMotorbikeId, w.Data.selectPurchaseMotorbike!.ID);
        Assert.True(shop.scrollMotorbike!.gameObject.activeSelf);

        // Entry 1 of the bottom bar is the suit tab and entry 2 the helmet tab.
        Click(w, shop.UI_bottoms[1].transform!.gameObject);
        Assert.True(shop.scrollSuit!.gameObject.activeSelf);
        // The strip has to finish sliding before a tile is clicked at its place on screen.
        w.Host.RunSeconds(0.5f);
        // Found by catalogue index, since a tile's place in the list need not match it.
        var tile = shop.listItemSuit.Single(t => t.catalogIndex == 1);
        Click(w, tile.buttonItem);
        Assert.Equal(1, shop.shownSuitId);
        Assert.True(shop.buttonBuy!.activeSelf);
        Assert.Equal("300", shop.textItemCost!.text);
        // Both are read after the tile is picked, so the single write expected below comes from
        // the purchase and not from the preview.
        int coins = w.Data.coin.value, writes = w.Manager.Profile.MainWrites;

        Click(w, shop.buttonBuy);
        Assert.Equal(coins - 300, w.Data.coin.value);
        Assert.Equal(1, w.Data.selectPurchaseSuit!.ID);
        Assert.Equal(writes + 1, w.Manager.Profile.MainWrites);
        Assert.False(shop.buttonBuy.activeSelf);
        Assert.False(tile.goLock!.activeSelf);
        // The top bar follows the coins.
        w.Host.Step();
        // The invariant culture fixes the thousands separator, so the expected text does not
        // change with the machine's language settings.
        Assert.Equal((coins - 300).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shop.top.UI_informationCoinLabel!.text);

        var again = w.Manager.Profile.Restart();
        Assert.Equal(coins - 300, again.coin.value);
        Assert.True(again.HasSuit(1));
        Assert.Equal(1, again.selectPurchaseSuit!.ID);
    }

    [Fact]
    public void Too_few_coins_open_the_cash_offer_and_daily_reward_items_and_high_bikes_are_not_for_sale()
    {
        using var w = new LobbyWorld();
        var shop = OpenShop(w);
        w.Data.coin.value = 100;

        Click(w, shop.listItemMotorbike.Single(t => t.catalogIndex == 1).buttonItem);
        Assert.Equal(1, shop.shownMotorbikeId);
        Assert.True(shop.goInfoLocked!.activeSelf);
        // Bike 1 asks for level 4; a new player is below it.
        Assert.True(shop.buttonLockLevel!.activeSelf);
        Assert.False(shop.buttonBuy!.activeSelf);
        Assert.Equal(Localization.Get(UI_Shop.LEVEL_TEXT) + " 4", shop.textLockLevel!.text);
        // The buy button is hidden, so the handler is called directly: it has to refuse a locked
        // bike by itself.
        shop.OnClickBuyMotorbike();
        Assert.False(w.Data.HasMotorbike(1));

        // Lifts the level barrier, which leaves the 100 coins as the only reason to refuse.
        w.Data.numLevelUnlock = 50;
        // Selecting the bike again makes the card work out its buttons anew from the raised level.
        shop.OnClickSelectMotorbike(1, true);
        Assert.True(shop.buttonBuy.activeSelf);
        Click(w, shop.buttonBuy);
        Assert.False(w.Data.HasMotorbike(1));
        Assert.Equal(100, w.Data.coin.value);
        Assert.Contains(EngineObject.FindObjectsOfType<PopupOfferCash>(), p => p.gameObject.activeInHierarchy);

        // Suit 14 only comes with the daily rewards.
        shop.UI_OnSuitClick();
        shop.OnClickSelectSuit(Constant.DAILY_REWARD_SUIT_ID_1);
        Assert.True(shop.buttonLockDailyReward!.activeSelf);
        Assert.False(shop.buttonBuy.activeSelf);
        // With plenty of coins, a refusal can only come from the suit being a daily reward.
        w.Data.coin.value = 100000;
        shop.OnClickBuyItem();
        Assert.False(w.Data.HasSuit(Constant.DAILY_REWARD_SUIT_ID_1));
    }

    [Fact]
    public void A_bike_bought_with_exactly_its_price_goes_on_the_stand_selected_and_leaves_no_coins()
    {
        using var w = new LobbyWorld();
        var shop = OpenShop(w);
        var record = w.Data.motorbikeDatas[1];
        // Level and coins are both set to exactly what the record asks, so both comparisons must
        // accept equality.
        w.Data.numLevelUnlock = record.level;
        w.Data.coin.value = record.coin;
        shop.OnClickSelectMotorbike(1, false);
        shop.OnClickBuyItem();
        Assert.Equal(0, w.Data.coin.value);
        Assert.True(w.Data.HasMotorbike(1));
        Assert.Equal(1, w.Data.selectPurchaseMotorbike!.ID);
        Assert.True(shop.goInfoUnlocked!.activeSelf);
        Assert.NotNull(shop.previewMotorbike);
    }

    [Fact]
    public void Every_tile_and_the_card_name_the_item_as_the_lobby_and_garage_do_and_keep_it_inside_their_box()
    {
        using var w = new LobbyWorld();
        // Read from the lobby before the shop replaces it, as the reference for the shop's card.
        var lobbyName = w.OpenLobby().textMotoName!.text;
        var shop = OpenShop(w);
        var bikes = w.Data.motorbikeDatas;
        Assert.Equal(lobbyName, shop.textMotoName!.text);
        Assert.NotEmpty(shop.listItemMotorbike);
        foreach (var tile in shop.listItemMotorbike)
        {
            var bike = bikes[tile.catalogIndex];
            Assert.Equal(bike.modelName, tile.textName!.text);
            // Makes sure the record's two names differ; otherwise the check above could not tell
            // which one the tile shows.
            Assert.NotEqual(bike.name, tile.textName.text);
            AssertInside(tile.textName, tile.imageItem!.rectTransform.GetWorldRect());

            // On the stand: the card shows the same name, whether the bike is owned or not.
            Click(w, tile.buttonItem);
            Assert.Equal(tile.catalogIndex, shop.shownMotorbikeId);
            // The card has one name label for owned bikes and another for locked ones, and only
            // the matching one is visible.
            var name = w.Data.HasMotorbike(tile.catalogIndex) ? shop.textMotoName : shop.textMotoLockName!;
            Assert.True(name.gameObject.activeInHierarchy);
            Assert.Equal(bike.modelName, name.text);
            // The box is the label's grandparent, the panel around it, and not its direct parent.
            AssertInside(name, name.transform.parent!.parent!.GetRectTransform().GetWorldRect());
        }

        // Suits and helmets by maker, model and colour, as the garage lists them.
        (int tab, List<ItemController> tiles, GameObjectData[] records)[] others =
        [
            (1, shop.listItemSuit, w.Data.suitDatas),
            (2, shop.listItemHelmet, w.Data.helmetDatas),
        ];
        foreach (var (tab, tiles, records) in others)
        {
            Click(w, shop.UI_bottoms[tab].transform!.gameObject);
            w.Host.RunSeconds(0.5f);
            // No record may be missing from the strip, or the loop below would pass without
            // checking it.
            Assert.Equal(records.Length, tiles.Count);
            foreach (var tile in tiles)
            {
                Assert.Equal(records[tile.catalogIndex].fullName, tile.textName!.text);
                AssertInside(tile.textName, tile.imageItem!.rectTransform.GetWorldRect());
            }
        }
        Assert.Empty(w.Host.Errors);
    }

    /// <summary>The label's printed text lies within the box (screen pixels).</summary>
    static void AssertInside(UILabel label, Rect box)
    {
        var r = label.rectTransform.GetWorldRect();
        // Turns label units into screen pixels. A label 200 units wide that covers 100 pixels
        // gives 0.5, so text printed 180 units wide takes 90 pixels and fits. The floor of 1
        // avoids a division by zero.
        float scale = r.width / Math.Max(1f, label.width);
        var printed = label.printedSize * scale;
        // Checks two things, each with half a pixel of slack for rounding: the text fits its
        // label, and the label lies within the box.
        Assert.True(printed.X <= r.width + 0.5f && printed.Y <= r.height + 0.5f && r.xMin >= box.xMin - 0.5f && r.xMax <= box.xMax + 0.5f && r.yMin >= box.yMin - 0.5f && r.yMax <= box.yMax + 0.5f,
            $"'{label.text}' ({printed.X:F0} x {printed.Y:F0} px in {r}) spills out of {box}");
    }

    [Fact]
    public void Back_closes_the_tab_first_then_goes_home_and_race_goes_to_the_race_menu_with_the_stand_selected()
    {
        using var w = new LobbyWorld();
        var placements = new List<string>();
        // Notes the placement and calls close at once, so leaving the shop goes on without an
        // advert. The hook is static, hence the reset in the finally block.
        UI_Shop.Hooks.showInterstitial = (close, p) => { placements.Add(p); close(); };
        try
        {
            var shop = OpenShop(w);
            w.Press(KeyCode.Escape);
            // The first Escape only closes the open tab, which sets the index to -1, and asks for
            // no interstitial.
            Assert.Equal(-1, shop.insideIndex);
            Assert.Empty(placements);
            w.Press(KeyCode.Escape);
            Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 5f));
            Assert.Equal([UI_Shop.BACK_HOME_PLACEMENT], placements);

            w.Host.RunFrames(3);
            shop = OpenShop(w);
            // The keys step to the next bike and to the race.
            w.Press(KeyCode.RightArrow);
            int shown = shop.shownMotorbikeId;
            w.Press(KeyCode.R);
            Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 5f));
            Assert.Equal(UI_Shop.TO_RACE_PLACEMENT, placements[^1]);
            // Comparing against the negated ownership means the shown bike is selected exactly
            // when it is owned; a bike that is only being looked at must not become the selected
            // one.
            Assert.NotEqual(w.Data.selectPurchaseMotorbike!.ID == shown, !w.Data.HasMotorbike(shown));
        }
        finally
        {
            UI_Shop.Hooks.Reset();
        }
    }

    [Fact]
    public void A_kill_at_any_write_of_a_shop_purchase_keeps_both_the_coins_and_the_helmet_or_neither()
    {
        int coins = 0;
        ProfileWorld.KillAtEveryWrite(
            setUp: pw =>
            {
                pw.Data.Load();
                pw.Data.coin.value = 5000;
                pw.Data.SaveProfile();
                coins = pw.Data.coin.value;
                // Loads the shop directly, without the lobby, so act starts with the shop screen
                // already in focus.
                pw.Host.LoadScene(ShopScene.NAME);
                _ = TrackerController.Instance;
                pw.Host.RunFrames(3);
                return null;
            },
            act: pw =>
            {
                var shop = (UI_Shop)UI.focus!;
                shop.UI_OnHelmetClick();
                shop.OnClickSelectHelmet(2);
                shop.OnClickBuyItem();
            },
            check: (after, k) =>
            {
                bool owned = after.HasHelmet(2);
                // Helmet 2 costs 250, so the profile holds either 4750 coins with the helmet owned
                // and selected, or 5000 with neither. A missing selection counts as not selected.
                Assert.Equal(owned ? coins - 250 : coins, after.coin.value);
                Assert.Equal(owned, after.selectPurchaseHelmet?.ID == 2);
            });
    }
}

/// <summary>
/// Guards the frame loop against garbage: after a warm-up, 600 frames in a row must allocate
/// nothing on the calling thread.
/// </summary>
public class ShopFrameTests
{
    [Fact]
    public void A_shop_frame_and_a_purchase_screen_frame_allocate_nothing_once_warmed_up()
    {
        using var w = new LobbyWorld();
        InternetConnectionManager.reachability = new FixedNetworkReachability(true);
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        w.OpenLobby().UI_OnShopClick();
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == ShopScene.NAME, 5f));
        // A full helmet stock: the bar's recharge text (remade once a second while charging) stays empty.
        w.Data.helmet.value = w.Data.helmet.maxCharge;
        w.Host.RunSeconds(2f);
        Assert.Equal(0, AllocatingFrames(w, 600));

        // The helmet shop with its advert recharging: the countdown ticks every second.
        w.Data.helmetAdvertise.value = 0;
        var screen = UI_PurchaseHelmet.Show()!;
        w.Host.RunSeconds(2f);
        // Without this check, a screen with no countdown would pass the measurement without
        // testing it.
        Assert.True(screen.charging);
        Assert.Equal(0, AllocatingFrames(w, 600));
    }

    /// <summary>
    /// Counts frames that allocate, not bytes, so a failure shows how often it happens. The counter
    /// is per thread, so work on other threads is not seen.
    /// </summary>
    static int AllocatingFrames(LobbyWorld w, int frames)
    {
        int allocating = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() - before > 0) allocating++;
        }
        return allocating;
    }
}
