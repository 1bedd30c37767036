/*
 * Drives the lobby hub's race and map panels by simulated clicks and frames, and checks which
 * panel, mode, map or scene results. Each test that needs the hub builds its own RaceMenuWorld and
 * gets a settled hub from OpenHub. Panel changes take several frames, so a test calls Settle after
 * each move before it reads panel state or moves again. Clicks reads back the click log, which
 * grows for as long as the world lives, so expected lists include earlier steps.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.RaceMenu;

public class HubRaceTests
{
    /// <summary>
    /// The data must be loaded before the lobby scene, and ui_lobby_processor.current is read only
    /// after three frames have run in that scene.
    /// </summary>
    static ui_lobby_processor OpenHub(RaceMenuWorld world, Action<GameData>? before = null)
    {
        world.Data.Load();
        before?.Invoke(world.Data);
        world.Host.LoadScene(GameSetup.LobbyScene);
        world.Host.RunFrames(3);
        var hub = ui_lobby_processor.current!;
        Settle(world, hub);
        return hub;
    }

    /// <summary>
    /// Waits for both the transition flag and the input blocker to clear; if they do not within the
    /// limit, the test fails here instead of at a later, less clear assertion.
    /// </summary>
    static void Settle(RaceMenuWorld world, ui_lobby_processor hub)
        => Assert.True(world.Host.RunUntil(() => !hub.isTransitioning && !hub.blocker!.activeSelf, 3f));

    /// <summary>
    /// Keeps the log's order, so tests can compare whole sequences and spot a repeated entry.
    /// </summary>
    static List<string> Clicks(RaceMenuWorld world, string position)
        => world.Lobby.Clicks().Where(c => c.Item1 == position).Select(c => c.Item2).ToList();

    [Fact]
    public void The_modes_button_leads_through_the_campaign_mode_to_the_map_picker_whose_open_map_starts_its_race()
    {
        using var world = new RaceMenuWorld();
        var hub = OpenHub(world);
        world.Click(hub.lobby!.transform.Find("Modes Button")!.gameObject);
        Settle(world, hub);
        var modes = hub.race!.GetComponent<RacePanel>()!;
        // Showing the panel selects the first mode by itself, and that selection logs
        // mode_campaign although no tab was clicked.
        Assert.True(modes.modePlays[0].isSelected);
        Assert.True(modes.modePlays[0].modePanelGO!.activeSelf);
        Assert.False(modes.modePlays[1].modePanelGO!.activeSelf);
        Assert.Equal(["mode_campaign"], Clicks(world, RacePanel.POSITION));

        world.Click(modes.campaignBtn!.gameObject);
        Settle(world, hub);
        Assert.Equal(["lobby", "race", "map"], hub.kidStack.Select(k => k.ui_name));
        var map = hub.map!.GetComponent<MapPanel>()!;
        // Five buttons a frame behind the spinner: ten frames for the fifty races.
        Assert.True(world.Host.RunUntil(() => map.built, 2f));
        Assert.Equal(50, map.mapGroups.Sum(g => g.maps.Count));
        Assert.True(map.mapGroups[0].IsSelected);
        // The other groups' buttons are built too but stay inactive while the first group is
        // selected.
        Assert.All(map.mapGroups[1].maps, m => Assert.False(m.gameObject.activeSelf));

        // A locked map does nothing; the first one starts at once.
        var locked = map.mapGroups[0].maps[1];
        Assert.True(locked.lockedGO!.activeSelf);
        world.Click(locked.gameObject);
        world.Host.RunFrames(30);
        Assert.Equal(GameSetup.LobbyScene, RaceMenuWorld.ActiveScene);
        var first = map.mapGroups[0].maps[0];
        Assert.True(first.lastMapGO!.activeSelf);
        world.Click(first.gameObject);
        // The second click comes while the first start is under way; the single entry for the
        // track in world.Loaded shows it adds no second load.
        world.Click(first.gameObject);
        string track = GamePlaying.SceneNameOf(first.raceData);
        Assert.True(world.RunUntilScene(track));
        Assert.Equal(RaceType.Campaign, GamePlaying.instance.raceType);
        Assert.Same(first.raceData, GamePlaying.instance.realRaceData);
        // The track ID counts from 0 while the logged click name counts from 1, so the first map
        // gives 0 here and map_1 below.
        Assert.Equal(0, ZuroManager.Instance!.currentTrackID);
        Assert.Single(world.Loaded, track);
        Assert.Contains("map_1", Clicks(world, MapPanel.POSITION));
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>
    /// The edges matter: 6 stays in group 0 and 7 moves to group 1, while 51, one past the fifty
    /// races, stays in group 6 like 50. The result is not plain division by seven, since 28 gives 3
    /// and not 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(14, 2)]
    [InlineData(28, 3)]
    [InlineData(50, 6)]
    [InlineData(51, 6)]
    public void The_map_picker_opens_on_the_league_of_the_players_progress(int unlocked, int group)
        => Assert.Equal(group, MapPanel.GroupForProgress(unlocked, 7));

    [Fact]
    public void The_mode_tabs_show_one_mode_return_to_the_first_when_shown_again_and_the_extra_buttons_answer_once()
    {
        using var world = new RaceMenuWorld();
        var hub = OpenHub(world);
        hub.OpenRace();
        Settle(world, hub);
        var modes = hub.race!.GetComponent<RacePanel>()!;
        modes.modePlays[1].button!.onClick.Invoke();
        Assert.True(modes.modePlays[1].modePanelGO!.activeSelf);
        Assert.True(modes.modePlays[1].borderGO!.activeSelf);
        Assert.False(modes.modePlays[0].modePanelGO!.activeSelf);
        // Pressing the tab that is already selected logs nothing, so mode_tournament appears once
        // below.
        modes.modePlays[1].button!.onClick.Invoke();
        Assert.Equal(["mode_campaign", "mode_tournament"], Clicks(world, RacePanel.POSITION));

        modes.timeAttackBtn!.onClick.Invoke();
        Assert.False(modes.timeAttackBtn.interactable);
        modes.commingSoonBtn!.onClick.Invoke();
        Assert.False(modes.commingSoonBtn.interactable);

        // Shown again: back on the first mode, with its click.
        hub.Back();
        Settle(world, hub);
        hub.OpenRace();
        Settle(world, hub);
        Assert.True(modes.modePlays[0].isSelected);
        // The last entry comes from the reset: the tournament mode was selected on leaving, so
        // showing the panel again changes the selection and logs it.
        Assert.Equal(["mode_campaign", "mode_tournament", "time_attack", "comming_soon", "mode_campaign"], Clicks(world, RacePanel.POSITION));
        // Shown again on the first mode: nothing to log.
        hub.Back();
        Settle(world, hub);
        hub.OpenRace();
        Settle(world, hub);
        Assert.Equal(5, Clicks(world, RacePanel.POSITION).Count);
    }

    [Fact]
    public void A_tournament_request_opens_the_second_mode_and_leaving_the_map_drops_the_tournament_race()
    {
        using var world = new RaceMenuWorld();
        // The request is set before the lobby loads, because the hub acts on it while opening: the
        // race panel comes up on the second mode without a click, and the flag is cleared.
        LobbyMonitor.instance!.tournamentPopupRaceRequest = true;
        var hub = OpenHub(world);
        var modes = hub.race!.GetComponent<RacePanel>()!;
        Assert.True(modes.modePlays[1].isSelected);
        Assert.False(LobbyMonitor.instance.tournamentPopupRaceRequest);

        hub.OpenMap();
        Settle(world, hub);
        // Set while the map is open, so that the Back below is what clears it.
        LobbyMonitor.instance.tournamentToRace = true;
        hub.Back();
        Settle(world, hub);
        Assert.False(LobbyMonitor.instance.tournamentToRace);
        // Back through the race panel to the lobby panel.
        hub.Back();
        Settle(world, hub);
        Assert.Equal(["lobby"], hub.kidStack.Select(k => k.ui_name));
        Assert.Empty(world.Host.Errors);
    }
}
