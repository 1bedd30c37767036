/*
 * Plays the garage panel inside the lobby: previewing, buying, being refused, and walking the list
 * by button or key. Each test builds a LobbyWorld, opens the hub with a given number of coins,
 * then opens the garage, in that order. Taps invoke a button's onClick, while keys go through the
 * world's input and the EventSystem's selection. Results are read from the panel, the profile data
 * and, for purchases, the profile's count of main writes.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Lobby;

namespace Velmora.Game.Tests.Garage;

/// <summary>The hub's garage, upgrade and rider panels as a player uses them from the lobby.</summary>
public class GarageFlowTests
{
    /// <summary>
    /// The tutorial step is set before the lobby opens, and the coins after it, so the test's
    /// amount replaces whatever the lobby started with. It returns once the hub has settled.
    /// </summary>
    internal static ui_lobby_processor OpenHub(LobbyWorld world, int coins)
    {
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        world.OpenLobby();
        world.Data.coin.value = coins;
        var hub = ui_lobby_processor.current!;
        Settle(world, hub);
        return hub;
    }

    /// <summary>
    /// Waits up to 3 seconds for two things, the end of the transition and the blocker's
    /// disappearance; every hub move in these tests is followed by it before the panel is used.
    /// </summary>
    internal static void Settle(LobbyWorld world, ui_lobby_processor hub)
        => Assert.True(world.Host.RunUntil(() => !hub.isTransitioning && !hub.blocker!.activeSelf, 3f));

    internal static ui_garage_panel OpenGarage(LobbyWorld world, ui_lobby_processor hub)
    {
        hub.OpenGarage();
        Settle(world, hub);
        world.Host.Step();
        return hub.garage!.GetComponent<ui_garage_panel>()!;
    }

    /// <summary>
    /// Invokes the click handler directly, with no pointer involved, so the check that the button
    /// is active in the hierarchy stands in for the player being able to see it.
    /// </summary>
    static void Tap(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.gameObject.activeInHierarchy, button.name + " is not shown");
        button.onClick.Invoke();
    }

    /// <summary>
    /// A missing object counts as not shown, the same as one hidden by itself or by a parent.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    [Fact]
    public void Buying_a_bike_with_enough_coins_makes_it_owned_and_selected_and_it_stays_so_after_a_restart()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world, 5000);
        var garage = OpenGarage(world, hub);
        var data = world.Data;
        // The list has an entry for each bike in the data, including those that next and previous
        // pass over.
        Assert.Equal(data.motorbikeDatas.Length, garage.items.Count);
        Assert.True(Shown(garage.raceBtnGO));
        Assert.Equal("PR <color=#ffc600>400</color>/449", garage.motorbikeInfo!.powerText!.text);

        // The next bike: a preview with its price, the selection unchanged.
        Tap(garage.nextMotorBtn);
        world.Host.Step();
        Assert.Equal(1, garage.shownBikeID);
        Assert.True(Shown(garage.buyGO));
        Assert.False(Shown(garage.raceBtnGO));
        Assert.False(Shown(garage.levelLockGO));
        Assert.Equal("4,500", garage.cashtext!.text);
        Assert.False(Shown(garage.missingText!.gameObject));
        // Previewing moves shownBikeID to 1 while the saved selection stays at bike 0; only the
        // purchase below moves it.
        Assert.Equal(0, data.selectPurchaseMotorbike!.ID);
        Assert.Equal("AR-300 Strada", garage.motorbikeInfo.motorName!.text);

        // Counted just before the tap, so that the purchase alone accounts for the difference
        // checked below.
        int writes = world.Manager.Profile.MainWrites;
        Tap(garage.buyBtn);
        world.Host.Step();
        // 5000 coins less the price of 4,500 leaves 500.
        Assert.Equal(500, data.coin.value);
        Assert.True(data.HasMotorbike(1));
        Assert.Equal(1, data.selectPurchaseMotorbike!.ID);
        Assert.True(Shown(garage.raceBtnGO));
        Assert.False(Shown(garage.buyGO));
        Assert.False(garage.items[1].lockGO!.activeSelf);
        // The coins, the owned list and the selection went to the disk in one write.
        Assert.Equal(writes + 1, world.Manager.Profile.MainWrites);
        Assert.Contains(world.Analytics.Cash, c => c.GetValueOrDefault("position") == "buy_moto" && c.GetValueOrDefault("cost") == "4500");

        // Back to the lobby: the new bike stands there with the rider.
        hub.Back();
        Settle(world, hub);
        var shown = data.selectMotorbike!;
        Assert.True(shown.gameObject.activeInHierarchy);
        Assert.Equal(1, shown.data!.ID);
        // The preview model belongs to the open panel and is gone after going back; the bike in
        // the lobby is the profile's selected one.
        Assert.Null(garage.shownModel);

        var again = world.Manager.Profile.Restart();
        Assert.Equal(500, again.coin.value);
        Assert.Equal([0, 1], again.purchaseMotorbikes.Select(p => p.ID));
        Assert.Equal(1, again.selectPurchaseMotorbike!.ID);
        Assert.Empty(world.Host.Errors);
    }

    [Theory]
    [InlineData(4499, "1 more")]
    [InlineData(0, "4,500 more")]
    public void Too_few_coins_for_a_bike_show_what_is_missing_offer_coins_and_change_nothing(int coins, string missing)
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world, coins);
        var garage = OpenGarage(world, hub);
        garage.SelectIndex(1);
        world.Host.Step();
        Assert.True(Shown(garage.missingText!.gameObject));
        Assert.Equal(missing, garage.missingText.text);

        int writes = world.Manager.Profile.MainWrites;
        Tap(garage.buyBtn);
        world.Host.Step();
        Assert.Equal(coins, world.Data.coin.value);
        Assert.False(world.Data.HasMotorbike(1));
        Assert.Equal(0, world.Data.selectPurchaseMotorbike!.ID);
        // A refused purchase must not write the profile either, so the count stays where it was
        // before the tap.
        Assert.Equal(writes, world.Manager.Profile.MainWrites);
        var offer = EngineObject.FindObjectsOfType<PopupOfferCash>().Single(p => p.gameObject.activeInHierarchy);
        Assert.Equal(Localization.Get(PopupOfferCash.TEXT_PREFIX + ui_garage_panel.BUY_ACTION), offer.textContent!.text);

        // Coins arriving while the panel is open: the missing amount follows.
        world.Data.coin.value = 4500;
        world.Host.Step();
        // 4500 coins match the price exactly, which is already enough for the notice to go.
        Assert.False(Shown(garage.missingText.gameObject));
    }

    [Fact]
    public void A_bike_of_a_locked_group_shows_the_lock_and_neither_a_tap_nor_the_keyboard_buys_it()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world, 100000);
        var garage = OpenGarage(world, hub);
        // The buy button of an open bike has the keyboard's selection when the locked bike comes up.
        garage.SelectIndex(1);
        world.Host.Step();
        EventSystem.current.SetSelectedGameObject(garage.buyBtn!.gameObject);
        garage.SelectNext();
        world.Host.Step();
        Assert.Equal(2, garage.shownBikeID);
        Assert.True(Shown(garage.levelLockGO));
        Assert.False(Shown(garage.buyGO));
        Assert.Equal("Fully upgrade the previous motorbike to unlock", garage.levelLocktext!.text);

        world.Press(KeyCode.Return);
        // The handler is called directly as well, past the hidden button, so the refusal has to
        // come from the handler and not only from the button being out of sight.
        garage.OnClickBuy();
        world.Host.Step();
        Assert.Equal(100000, world.Data.coin.value);
        Assert.False(world.Data.HasMotorbike(2));
        // The lobby's own Enter (the race button) is not reached while the panel is open.
        Assert.Equal(GameSetup.LobbyScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Next_and_previous_skip_bikes_not_offered_and_wrap_at_both_ends()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world, 0);
        var garage = OpenGarage(world, hub);
        var order = new List<int>();
        // Nine steps from index 0: three to reach 3, then 5, then 7, 8 and 9, then the wrap to 0
        // and one more to 1.
        for (int i = 0; i < 9; i++)
        {
            garage.SelectNext();
            order.Add(garage.currentIndex);
        }
        // Bikes 4 and 6 are daily rewards only.
        Assert.Equal([1, 2, 3, 5, 7, 8, 9, 0, 1], order);
        garage.SelectIndex(0);
        garage.SelectPrevious();
        Assert.Equal(9, garage.currentIndex);
        // From 9 the three steps back give 8, 7 and 5, passing over 6.
        garage.SelectPrevious();
        garage.SelectPrevious();
        garage.SelectPrevious();
        Assert.Equal(5, garage.currentIndex);
    }

    [Fact]
    public void The_keyboard_walks_the_bike_list_and_Enter_shows_and_buys_the_bike_it_is_on()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world, 5000);
        var garage = OpenGarage(world, hub);
        // Opening the panel puts the keyboard's selection on the first bike's entry, which is
        // where the arrow key starts from.
        Assert.Same(garage.items[0].gameObject, EventSystem.current.currentSelectedGameObject);
        world.Press(KeyCode.RightArrow);
        // Enter on a list entry only previews the bike; buying takes a second Enter with the buy
        // button selected, which is set by hand below.
        world.Press(KeyCode.Return);
        Assert.Equal(1, garage.shownBikeID);
        Assert.True(garage.buyGO!.activeInHierarchy);

        EventSystem.current.SetSelectedGameObject(garage.buyBtn!.gameObject);
        world.Press(KeyCode.Return);
        Assert.True(world.Data.HasMotorbike(1));
        Assert.Equal(500, world.Data.coin.value);
        // Neither Enter may fall through to the lobby's race button, which would have left this
        // scene.
        Assert.Equal(GameSetup.LobbyScene, SceneManager.GetActiveScene().name);
    }
}
