/*
 * Drives the lobby hub through its own methods, dispatched events and the Escape key, then checks
 * the panel stack, the active objects and the recorded clicks and ad placements. Tests build their
 * own LobbyWorld, leave any request on LobbyMonitor first, and then call OpenHub, since the hub
 * reads those requests while it opens. A panel change takes several frames and the hub ignores
 * presses during it, so Settle runs between one change and the next check. The clock and the quit
 * question are static hooks, so the tests that replace them put them back in a finally block.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Lobby;

public class NavigationTests
{
    /// <summary>
    /// Opens the lobby scene and returns the hub only once its opening slide has ended, so a caller
    /// can press at once. Whatever should shape the opening must be set before this call.
    /// </summary>
    static ui_lobby_processor OpenHub(LobbyWorld world)
    {
        // Set before the scene loads, so the lobby already finds this tutorial step when it wakes.
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        world.OpenLobby();
        var hub = ui_lobby_processor.current!;
        Settle(world, hub);
        return hub;
    }

    /// <summary>
    /// Runs frames until the slide is over and the blocker is hidden as well. The result is
    /// asserted, so a slide that hangs past the limit fails here and not in some later check.
    /// </summary>
    static void Settle(LobbyWorld world, ui_lobby_processor hub)
        => Assert.True(world.Host.RunUntil(() => !hub.isTransitioning && !hub.blocker!.activeSelf, 3f));

    /// <summary>
    /// Panel names from the bottom of the stack to the top, so the last one is the panel on show.
    /// </summary>
    static string[] Stack(ui_lobby_processor hub) => hub.kidStack.Select(k => k.ui_name).ToArray();

    [Fact]
    public void A_panel_slides_in_over_the_lobby_panel_and_back_returns_to_the_bike_header_ignoring_presses_mid_slide()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world);
        Assert.Equal(["lobby"], Stack(hub));
        Assert.True(hub.powerGO!.activeSelf);
        Assert.False(hub.backGO!.activeSelf);
        // Makes closing the garage ask for an interstitial under this placement, which is read
        // back once the garage has been left.
        hub.garage!.showInterWhenClose = true;
        hub.garage.close_ads_position = "garage_back";

        hub.OpenGarage();
        // A single frame: the slide has begun but cannot have finished, which is the state the
        // next presses need.
        world.Host.Step();
        Assert.True(hub.isTransitioning);
        Assert.True(hub.blocker!.activeSelf);
        Assert.False(hub.powerGO.activeSelf);
        // Back and a second change while sliding do nothing.
        hub.Back();
        // Neither press changes the stack, but they differ in the click log: this one adds
        // ("lobby", "upgrade"), while the ignored Back adds nothing.
        hub.OpenUpgrade();
        Settle(world, hub);
        Assert.Equal(["lobby", "garage"], Stack(hub));
        Assert.False(hub.lobby!.gameObject.activeSelf);
        Assert.True(hub.garage.gameObject.activeSelf);
        Assert.True(hub.backGO.activeSelf);

        // With its interstitial off, leaving the upgrade panel asks for no ad, so the placement
        // checked at the end comes from the garage.
        hub.upgrade!.showInterWhenClose = false;
        hub.OpenUpgradeGarage();
        Settle(world, hub);
        Assert.Equal(["lobby", "garage", "upgrade"], Stack(hub));
        // The placement depends on the way in: from the garage it is this one, while the upgrade
        // request before a race gives "upgrade_back_select_map".
        Assert.Equal("upgrade_back_garage", hub.upgrade.close_ads_position);

        hub.Back();
        Settle(world, hub);
        Assert.Equal(["lobby", "garage"], Stack(hub));
        Assert.True(hub.garage.gameObject.activeSelf);
        Assert.True(hub.backGO.activeSelf);

        // Moves the camera off the lobby view first; otherwise the camera check after Back could
        // pass without Back having moved anything.
        hub.cameraController!.OpenUpgrade();
        hub.Back();
        Settle(world, hub);
        Assert.Equal(["lobby"], Stack(hub));
        Assert.True(hub.lobby.gameObject.activeSelf);
        Assert.False(hub.garage.gameObject.activeSelf);
        Assert.True(hub.powerGO.activeSelf);
        Assert.False(hub.backGO.activeSelf);
        Assert.Equal(hub.cameraController.mainLobbyView.basePosition, hub.cameraController.cameraEffect!.basePosition);
        Assert.Equal("garage_back", AdManager.interstitialPlacement);
        // The press ignored mid-slide still counts as a click.
        Assert.Equal([("lobby", "garage"), ("lobby", "upgrade"), ("garage", "upgrade"), ("upgrade", "back"), ("garage", "back")], world.Clicks());

        // Back with the lobby panel alone reopens it and keeps it.
        hub.Back();
        Settle(world, hub);
        Assert.Equal(["lobby"], Stack(hub));
        Assert.True(hub.lobby.gameObject.activeSelf);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Back_from_a_race_with_an_upgrade_request_opens_the_upgrade_panel_over_the_map_and_race_panels()
    {
        using var world = new LobbyWorld();
        // Left between building the world and opening the hub: the monitor already exists by then,
        // and the hub acts on the flag as it opens.
        LobbyMonitor.instance!.requestRaceUpgrade = true;
        var hub = OpenHub(world);
        Assert.Equal(["lobby", "race", "map", "upgrade"], Stack(hub));
        Assert.True(hub.upgrade!.gameObject.activeSelf);
        Assert.False(hub.lobby!.gameObject.activeSelf);
        Assert.False(hub.powerGO!.activeSelf);
        Assert.True(hub.backGO!.activeSelf);
        Assert.Equal("upgrade_back_select_map", hub.upgrade.close_ads_position);
        // The lobby camera opened on the upgrade view.
        Assert.Equal(hub.cameraController!.upgradeView.basePosition, hub.cameraController.cameraEffect!.basePosition);

        // Unwinds the four panels one at a time: 4 to 3 shows the map, 3 to 2 the race panel, 2 to
        // 1 the lobby. This proves the panels under the upgrade were really stacked and can be
        // shown.
        foreach (var (panel, left) in new[] { (hub.map!, 3), (hub.race!, 2), (hub.lobby, 1) })
        {
            hub.Back();
            Settle(world, hub);
            Assert.Equal(left, hub.kidStack.Count);
            Assert.True(panel.gameObject.activeSelf);
        }
        Assert.True(hub.powerGO.activeSelf);
    }

    [Fact]
    public void The_requests_left_by_other_scenes_open_their_panels_once()
    {
        // Each request gets a world of its own, disposed before the next is built, so one hub
        // never sees two requests.
        using (var world = new LobbyWorld())
        {
            var monitor = LobbyMonitor.instance!;
            monitor.tournamentToRace = true;
            // The mode becomes part of the click's position, hence "tournament_KNOCKOUT" in the
            // log below.
            GamePlaying.instance.raceData.raceMode = RaceMode.KNOCKOUT;
            var hub = OpenHub(world);
            Assert.Equal(["lobby", "race", "map"], Stack(hub));
            Assert.True(hub.map!.gameObject.activeSelf);
            Assert.True(monitor.ingameBackRace);
            Assert.Contains(("tournament_KNOCKOUT", "race"), world.Clicks());
            // Puts the mode back, as the blocks below do not set it themselves.
            GamePlaying.instance.raceData.raceMode = RaceMode.CLASSIC;
        }
        using (var world = new LobbyWorld())
        {
            var monitor = LobbyMonitor.instance!;
            monitor.openGarageNewProduct = true;
            var hub = OpenHub(world);
            // The hub clears the flag as it takes the request, which is what keeps the garage from
            // opening again on a later visit.
            Assert.False(monitor.openGarageNewProduct);
            Assert.Equal(["lobby", "garage"], Stack(hub));
        }
        using (var world = new LobbyWorld())
        {
            LobbyMonitor.instance!.tournamentPopupRaceRequest = true;
            var hub = OpenHub(world);
            Assert.Equal(["lobby", "race"], Stack(hub));
        }
    }

    [Fact]
    public void Event_300_opens_the_upgrade_panel_before_a_race_and_event_301_the_garage_at_the_next_bike_until_the_hub_goes()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world);
        hub.DispatchEvent(ui_lobby_processor.EVENT_UPGRADE_BEFORE_RACE);
        Settle(world, hub);
        // The event raises the same flag a returning race leaves, yet with the hub already open
        // only the upgrade panel is stacked, without race and map beneath it.
        Assert.True(LobbyMonitor.instance!.requestRaceUpgrade);
        Assert.Equal(["lobby", "upgrade"], Stack(hub));
        Assert.Equal("upgrade_back_select_map", hub.upgrade!.close_ads_position);

        hub.DispatchEvent(ui_lobby_processor.EVENT_GARAGE_NEXT_BIKE);
        Settle(world, hub);
        Assert.Equal(["lobby", "upgrade", "garage"], Stack(hub));
        // The garage shows the bike after the selected one and takes the request.
        world.Host.Step();
        // Being relative to the selected bike, the check does not depend on which bike the fresh
        // profile starts with.
        Assert.Equal(world.Data.selectPurchaseMotorbike!.ID + 1, hub.garage!.GetComponent<ui_garage_panel>()!.shownBikeID);
        Assert.Equal(-1, ZuroManager.Instance!.motoIDShow);

        // Once the scene is gone the events reach nobody.
        world.Host.LoadScene(GameSetup.EmptyScene);
        world.Host.Step();
        Assert.Null(ui_lobby_processor.current);
        // Sent through the global dispatcher and not to the hub itself: a listener the hub had
        // left registered would be called here, and an error from it would show in Errors.
        EventDispatcher.Instance!.dispatch(ui_lobby_processor.EVENT_UPGRADE_BEFORE_RACE);
        world.Host.Step();
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_back_key_steps_back_through_the_hub_before_it_asks_to_quit()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world);
        int asked = 0;
        // The question is replaced by a counter, so the test can tell zero requests to quit from
        // one. The finally block restores it even when an assertion fails.
        var saved = UI_Initialize.StartHooks.askYesNo;
        try
        {
            UI_Initialize.StartHooks.askYesNo = (_, _) => asked++;
            hub.OpenGarage();
            Settle(world, hub);
            world.Press(KeyCode.Escape);
            Settle(world, hub);
            Assert.Equal(["lobby"], Stack(hub));
            Assert.Equal(0, asked);
            world.Press(KeyCode.Escape);
            Assert.Equal(1, asked);
        }
        finally
        {
            UI_Initialize.StartHooks.askYesNo = saved;
        }
    }

    [Fact]
    public void The_garage_race_button_asks_for_its_interstitial_then_opens_the_race_panel()
    {
        using var world = new LobbyWorld();
        var hub = OpenHub(world);
        hub.OpenGarage();
        Settle(world, hub);
        hub.OpenRaceGarage();
        Settle(world, hub);
        Assert.Equal(["lobby", "garage", "race"], Stack(hub));
        Assert.Equal("garage_to_race", AdManager.interstitialPlacement);
        // The race panel's mode switch reports its first mode as it wakes, after the garage's click.
        var clicks = world.Clicks();
        // Looks at the entry just before the mode click, so the order is checked too. If the mode
        // click is missing, IndexOf gives -1 and the lookup throws, which fails the test.
        Assert.Equal(("garage", "race"), clicks[clicks.IndexOf(("select_mode", "mode_campaign")) - 1]);
    }

    /// <summary>
    /// Columns are the day the reward is taken, the clock when the text is read, and the text
    /// expected. From 18:53 to midnight is 5 hours 7 minutes; at 23:59:40 only 20 seconds remain
    /// and they show as a full minute, not as 00H 00M.
    /// </summary>
    [Theory]
    [InlineData("2024-03-10", "2024-03-10 18:53", "05H 07M")]
    [InlineData("2024-01-31", "2024-01-31 23:30", "00H 30M")]   // the month's last day counts to the first of the next
    [InlineData("2024-03-10", "2024-03-10 23:59:40", "00H 01M")]
    [InlineData("2024-03-10", "2024-03-11 00:05", "00H 01M")]   // past the target: at least a minute
    public void Once_the_reward_is_taken_the_button_counts_down_to_the_next_midnight(string takenOn, string at, string shown)
    {
        using var world = new LobbyWorld();
        var saved = ui_lobby_processor.now;
        try
        {
            var start = DateTime.Parse(takenOn, System.Globalization.CultureInfo.InvariantCulture);
            var clock = DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture);
            ui_lobby_processor.now = () => clock;
            var hub = OpenHub(world);
            var text = hub.dailyRewardClaimText!;
            // The first claimable state keeps the first text.
            Assert.Equal("REWARD", text.text);

            // The reward of the day taken on the starting day.
            ui_lobby_processor.now = () => start.AddHours(12);
            world.Data.dailyRewardLastDay = world.Data.todayDayOfYear;
            world.Data.canReceiveExtra = false;
            // Turns 1.2 seconds of game time into frames, giving the hub more than a second to
            // refresh.
            world.Host.RunFrames((int)(1.2f / Time.fixedDeltaTime));
            // The target is fixed while the clock stands at noon of the starting day, and it stays
            // when the clock moves. That is why 00:05 on the 11th is five minutes past the target,
            // and does not count towards the 12th.
            Assert.Equal(start.AddDays(1), hub.nextClaimTime);
            ui_lobby_processor.now = () => clock;
            world.Host.RunFrames((int)(1.2f / Time.fixedDeltaTime));
            Assert.Equal(shown, text.text);

            // Claimable again: "CLAIM" only now.
            world.Data.dailyRewardLastDay = world.Data.todayDayOfYear - 1;
            world.Host.RunFrames((int)(1.2f / Time.fixedDeltaTime));
            Assert.Equal(ui_lobby_processor.CLAIM_TEXT, text.text);
        }
        finally
        {
            ui_lobby_processor.now = saved;
        }
    }
}
