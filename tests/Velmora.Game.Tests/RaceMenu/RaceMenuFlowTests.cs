/*
 * Plays the race menu as a player would, with keys, clicks and simulated frames, from the lobby to
 * a loaded track and back. Campaign cards start behind the CoolLoadingScreen curtain, while the
 * practice list goes through the UI_Loading scene first. Tests tell a start from a refusal by the
 * active scene and by world.Loaded, which collects scene names over the whole test. Menu, focus
 * and race state sit in statics such as UI.focus, UI_Race.showInsideIndex and
 * GamePlaying.instance, so assertions depend on the steps run before them.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.RaceMenu;

public class RaceMenuFlowTests
{
    [Fact]
    public void The_race_button_opens_the_menu_and_the_keys_start_the_first_campaign_card_on_its_track()
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu();
        // The lobby stays in UI.stack while the menu covers it; it is only made invisible, which
        // is how Back can return to the same object.
        var lobby = UI.stack.OfType<UI_Lobby>().Single();
        Assert.False(lobby.visible);
        Assert.Equal("RACE", menu.top!.title);
        // Nothing starts behind the player's back.
        world.Host.RunFrames(60);
        Assert.Equal(GameSetup.LobbyScene, RaceMenuWorld.ActiveScene);
        Assert.Same(menu, UI.focus);

        var card = menu.cards[0][0];
        string track = GamePlaying.SceneNameOf(card.raceData);
        Assert.Equal("InGame - Training RaceWay (Normal)", track);
        // The first press shows the frame on the league row, the next goes down to the cards.
        world.Press(KeyCode.DownArrow);
        world.Press(KeyCode.DownArrow);
        Assert.Same(card.buttonPlay, menu.keys!.selected);
        world.Press(KeyCode.Return);
        // The curtain is already up when the key press returns, before the track has loaded.
        Assert.True(CoolLoadingScreen.Instance.rootBG!.activeSelf);
        Assert.True(world.RunUntilScene(track));

        var playing = GamePlaying.instance;
        Assert.Equal(RaceType.Campaign, playing.raceType);
        Assert.Same(card.raceData, playing.realRaceData);
        // Two objects describe the race: realRaceData is the card's own, and raceData is a
        // separate one with the same mapName. Compare by reference only with realRaceData.
        Assert.NotSame(card.raceData, playing.raceData);
        Assert.Equal(card.raceData!.mapName, playing.raceData.mapName);
        var zuro = ZuroManager.Instance!;
        Assert.Equal(0, zuro.currentTrackID);
        Assert.Equal("Amateur", zuro.currentLeague);
        Assert.Single(world.Loaded, track);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void A_new_player_is_pointed_at_the_race_button_then_at_the_first_race()
    {
        using var w = new RaceMenuWorld();
        w.Data.Load();
        w.Lobby.OpenLobby();
        // The search includes inactive objects, so finding the hint proves nothing about its being
        // shown; the next assertion does that.
        var lobbyHint = UI.stack.OfType<UI_Lobby>().Single().raceButton!.GetComponentInChildren<DumbTut>(true)!;
        Assert.True(lobbyHint.gameObject.activeInHierarchy);
        w.Press(KeyCode.Return);
        var menu = Assert.IsType<UI_Race>(UI.focus);
        var hints = menu.GetComponentsInChildren<DumbTut>(true);
        // Inactive hints are counted as well, so the menu holds exactly one, and it sits on the
        // first card.
        var first = Assert.Single(hints);
        Assert.Equal(1, first.tutId);
        Assert.True(first.gameObject.activeInHierarchy, "the first race's hint shows once the race button's has gone");
        Assert.Equal("Card 1", first.transform.parent!.name);
    }

    [Fact]
    public void The_practice_page_starts_a_practice_race_through_the_curtain_and_the_loading_scene()
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu();
        world.Click(menu.UI_bottoms.toggles[UI_Race.PAGE_PRACTICE]!.gameObject);
        Assert.Equal(UI_Race.PAGE_PRACTICE, UI_Race.showInsideIndex);
        Assert.True(menu.UI_insides[UI_Race.PAGE_PRACTICE]!.activeInHierarchy);
        Assert.False(menu.UI_insides[UI_Race.PAGE_CAMPAIGN]!.activeInHierarchy);

        var row = (UI_Race_UILinker)menu.UI_practice!.GetSlot(0);
        var cell = row._1!;
        var map = world.Data.practiceDatas[0];
        // The first slot is bound to the very object in practiceDatas, so the same reference can
        // be followed through to realRaceData after the start.
        Assert.Same(map, cell.data);
        Assert.Equal(map.mapName, cell.title!.text);
        world.Click(cell.startButton!.gameObject);
        Assert.True(world.RunUntilScene(UI_Loading.SCENE_NAME, 5f));
        // Checked between the two waits, while the loading scene is active and the track has not
        // yet been reached.
        Assert.True(UI_Lobby.ui_RaceLoad);
        string track = GamePlaying.SceneNameOf(map);
        Assert.True(world.RunUntilScene(track, 30f));
        Assert.Equal(RaceType.Practice, GamePlaying.instance.raceType);
        Assert.Same(map, GamePlaying.instance.realRaceData);
        // Filtering the log to one name and comparing it with a one-item list proves the loading
        // scene was loaded once, whatever else was loaded.
        Assert.Equal([UI_Loading.SCENE_NAME], world.Loaded.Where(n => n == UI_Loading.SCENE_NAME));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void A_locked_card_and_a_closed_league_say_why_and_start_nothing()
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu();
        // Taken before any attempt, so the comparison at the end shows that refused starts cost no
        // helmets.
        int helmets = world.Data.helmet.value;

        // The second amateur race is locked on a fresh profile.
        var locked = menu.cards[0][1];
        Assert.True(locked.goLock!.activeSelf);
        Assert.False(locked.buttonPlay!.gameObject.activeSelf);
        Assert.Equal(UI_Race.RACE_LOCKED_TEXT, locked.textLock!.text);
        world.Click(locked.buttonLock!.gameObject);
        Assert.Equal(UI_Race.RACE_LOCKED_TEXT, RaceMenuWorld.ShownText);

        // Pro is shut: its button answers with the toast and its panel stays closed.
        world.Click(menu.leagueButtons[1]!.gameObject);
        Assert.Equal(Localization.Get(UI_Race.LEAGUE_LOCKED_TEXT), RaceMenuWorld.ShownText);
        Assert.Equal(0, menu.openLeague);
        // A card in a closed league gives the league's reason, unlike the locked card above, whose
        // own league is open and which shows RACE_LOCKED_TEXT.
        Assert.Equal(Localization.Get(UI_Race.LEAGUE_LOCKED_TEXT), menu.cards[1][0].lockReason);

        // The keys cannot start it either: the frame goes to the lock, and Enter only says why.
        world.Press(KeyCode.DownArrow);
        world.Press(KeyCode.DownArrow);
        world.Press(KeyCode.RightArrow);
        // Down shows the frame on the league row, Down again reaches the first card, and Right
        // moves to the second. That card's play button is inactive, so the selection lands on its
        // lock button.
        Assert.Same(locked.buttonLock, menu.keys!.selected);
        world.Press(KeyCode.Return);

        // A start takes frames to show as a scene change, so the test runs 120 of them before it
        // concludes that nothing was loaded.
        world.Host.RunFrames(120);
        Assert.Equal(GameSetup.LobbyScene, RaceMenuWorld.ActiveScene);
        Assert.DoesNotContain(world.Loaded, n => n.StartsWith("InGame", StringComparison.Ordinal) || n == UI_Loading.SCENE_NAME);
        Assert.Equal(helmets, world.Data.helmet.value);
        Assert.False(CoolLoadingScreen.Instance.rootBG!.activeSelf);
    }

    [Fact]
    public void Back_from_every_level_of_the_menu_returns_to_the_lobby_with_the_race_button_ready()
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu();
        var lobby = UI.stack.OfType<UI_Lobby>().Single();

        // A class's tier list, then back to the classes, then back to the lobby.
        var classRow = (UI_Race_CampaignGroupUILinker)menu.UI_campaignGroups!.GetSlot(0);
        world.Click(classRow.amateurButton!.gameObject);
        Assert.True(menu.UI_campaignSubRoot!.show);
        Assert.False(menu.UI_campaignRoot!.show);
        // The chosen class is held in a static, so leaving the tier list has to set it back to
        // null, as checked after Escape.
        Assert.Same(classRow.groupData, UI_Race.selectedCampaignGroup);
        // Each Escape goes up one level: the first closes only the tier list and keeps the menu in
        // focus, the second leaves for the lobby.
        world.Press(KeyCode.Escape);
        Assert.Same(menu, UI.focus);
        Assert.True(menu.UI_campaignRoot.show);
        Assert.False(menu.UI_campaignSubRoot.show);
        Assert.Null(UI_Race.selectedCampaignGroup);
        world.Press(KeyCode.Escape);
        Assert.Same(lobby, UI.focus);
        Assert.True(lobby.visible);

        // The race button is ready at once: Enter opens the menu again, on the practice page left last.
        world.Press(KeyCode.Return);
        var again = Assert.IsType<UI_Race>(UI.focus);
        world.Click(again.UI_bottoms.toggles[UI_Race.PAGE_PRACTICE]!.gameObject);
        world.Host.RunFrames(70);
        // The top bar's back button leaves from the practice page.
        again.top!.onBack!();
        world.Host.Step();
        Assert.Same(lobby, UI.focus);
        Assert.True(lobby.visible);
        world.Press(KeyCode.Return);
        var third = Assert.IsType<UI_Race>(UI.focus);
        // The page outlives the closing of the menu: practice is active here without a click on
        // its tab.
        Assert.True(third.UI_insides[UI_Race.PAGE_PRACTICE]!.activeSelf);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Pressing_start_twice_or_back_during_the_curtain_loads_one_race()
    {
        using var world = new RaceMenuWorld();
        var menu = world.OpenMenu();
        var card = menu.cards[0][0];
        card.buttonPlay!.onClick.Invoke();
        // No frame runs between the two presses, so the second arrives before the first start has
        // moved on.
        card.buttonPlay.onClick.Invoke();
        world.Press(KeyCode.Escape);
        // Escape is ignored once a start is under way; otherwise the menu would close while its
        // race was still loading.
        Assert.Same(menu, UI.focus);
        string track = GamePlaying.SceneNameOf(card.raceData);
        Assert.True(world.RunUntilScene(track));
        world.Host.RunFrames(30);
        Assert.Single(world.Loaded, track);
        // The campaign route passes through an empty scene on its way to the track, so a doubled
        // start would show up here too.
        Assert.Single(world.Loaded, CoolLoadingScreen.EMPTY_SCENE);

        // A list start: two presses and a back press while the curtain comes down.
        world.Host.LoadScene(GameSetup.LobbyScene);
        world.Host.RunFrames(3);
        world.Press(KeyCode.Return);
        var list = Assert.IsType<UI_Race>(UI.focus);
        world.Click(list.UI_bottoms.toggles[UI_Race.PAGE_PRACTICE]!.gameObject);
        var start = ((UI_Race_UILinker)list.UI_practice!.GetSlot(0))._1!.startButton!;
        start.onClick.Invoke();
        start.onClick.Invoke();
        list.OnBack();
        // OnBack is called directly, with no frame since the presses, and must leave the menu open
        // because the pending start still belongs to it.
        Assert.False(list.isClose);
        Assert.True(world.RunUntilScene(UI_Loading.SCENE_NAME, 5f));
        world.Host.RunFrames(10);
        // The log still holds the first half of the test, but the campaign start never used this
        // scene, so the one entry comes from the list start.
        Assert.Single(world.Loaded, UI_Loading.SCENE_NAME);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void An_idle_race_menu_frame_allocates_nothing()
    {
        using var world = new RaceMenuWorld();
        // The device's network check queues pool work every 2 s of wall time: the service's cost, not the menu's.
        InternetConnectionManager.reachability = new FixedNetworkReachability(true);
        // The menu over the manager alone: the lobby's own showroom (its turning camera and the hub's
        // countdown) is measured by the lobby's test.
        world.Lobby.Alone();
        world.Data.isUnlockAllCampaign = true;
        world.Data.helmet.value = world.Data.helmet.maxCharge;
        var menu = UI.Show<UI_Race>()!;
        world.Host.Step();
        // The frame on a card, so the highlight follows it every frame.
        world.Press(KeyCode.DownArrow);
        world.Press(KeyCode.DownArrow);
        Assert.NotNull(menu.keys!.selected);
        // Lets the opening work and first-use allocations finish before measuring, so that the
        // loop sees only steady idle frames.
        world.Host.RunFrames(240);
        long total = 0;
        int allocating = 0;
        for (int f = 0; f < 600; f++)
        {
            // This counter covers only the current thread and only goes up, so the difference is
            // what this thread allocated during one Step, even if a collection runs in between.
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0) allocating++;
            total += used;
        }
        // One allocating frame is enough to fail. The byte total is only for the message: a single
        // frame using 24 bytes would report 1 of 600 frames and 24 bytes.
        Assert.True(allocating == 0, $"{allocating} of 600 frames allocated ({total} bytes)");
    }
}
