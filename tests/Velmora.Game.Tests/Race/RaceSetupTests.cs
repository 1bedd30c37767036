/*
 * Covers the way into a race: GamePlaying.StartRace decides whether the race may open, and
 * CoolLoadingScreen changes the scene behind a cover that stays until the race is set up. The
 * hooks on RaceScreenSeams stand in for the standings builder and the popups, so a test can delay
 * the one and count the others. Whether a race opened is read from CoolLoadingScreen.instance,
 * which stays null after a refusal; the capitalised Instance is used where a screen is wanted.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Race;

public class RaceSetupTests
{
    const string TestTrack = "Test Track";

    /// <summary>
    /// The scene holds just the manager, which is enough for the set-up to run and finish without a
    /// real track.
    /// </summary>
    static void RegisterTestTrack() => SceneRegistry.Register(TestTrack, static _ =>
    {
        new GameObject("InGameManager").AddComponent<InGameManager>();
    });

    /// <summary>
    /// The condition is asked again at each resume, so a test releases the waiting coroutine by
    /// flipping a captured flag.
    /// </summary>
    static System.Collections.IEnumerator Until(Func<bool> done)
    {
        while (!done()) yield return null;
    }

    /// <summary>
    /// With no loading screen at all this is false, the same as with a hidden cover.
    /// </summary>
    static bool CoverUp => CoolLoadingScreen.instance is { } s && s.rootBG!.activeInHierarchy;

    [Fact]
    public void A_race_switch_keeps_the_cover_up_until_the_race_is_set_up_and_leaves_one_scene()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        RegisterTestTrack();
        // The standings take their time to build: the race is not set up until they are.
        bool standingsBuilt = false;
        // The hook goes in before the race scene opens, because the set-up started there calls it.
        RaceScreenSeams.createLeaderboard = (_, _) => Until(() => standingsBuilt);
        w.Host.LoadScene(GameSetup.EmptyScene);
        w.Host.Step();
        var screen = CoolLoadingScreen.Instance;
        w.Host.Step();
        var circle = screen.loadingCircle!;
        float turnedBefore = circle.localEulerAngles.Z;
        w.Host.RunFrames(10);
        // The circle stands still while nothing loads, which gives the later inequality its
        // meaning: it turns during a switch.
        Assert.Equal(turnedBefore, circle.localEulerAngles.Z);

        screen.OpenInGame(TestTrack, "Devil Energy Circuit");
        Assert.Equal("Devil Energy Circuit", screen.loadingText!.text);
        Assert.True(w.Host.RunUntil(() => InGameManager.instance != null, 5f));
        // The manager already exists here, so a cover that waited merely for the scene to load
        // would be gone within these frames.
        w.Host.RunFrames(20);
        Assert.True(CoverUp, "the cover waits for the race set-up");
        Assert.NotEqual(turnedBefore, circle.localEulerAngles.Z);

        Assert.False(InGameManager.instance!.initProcessFinished);
        standingsBuilt = true;
        Assert.True(w.Host.RunUntil(() => !CoverUp, 2f));
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(TestTrack, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_unknown_scene_leaves_the_cover_up_with_a_log_line()
    {
        using var w = new ProfileWorld();
        w.Host.LoadScene(GameSetup.EmptyScene);
        w.Host.Step();
        CoolLoadingScreen.Instance.OpenInGame("No Such Track", "No Such Track");
        w.Host.RunFrames(30);
        Assert.True(CoverUp);
        // The failed load is reported through the log and not thrown, so the test can carry on and
        // leave for the lobby.
        Assert.Contains(w.Errors, e => e.Contains("no scene named 'No Such Track'"));

        // The way back to the lobby works from there.
        CoolLoadingScreen.Instance.OpenLobby();
        Assert.True(w.Host.RunUntil(() => !CoverUp, 2f));
        Assert.Equal(GameSetup.LobbyScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_second_loading_screen_leaves_and_the_first_keeps_switching()
    {
        using var w = new ProfileWorld();
        w.Host.LoadScene(GameSetup.EmptyScene);
        w.Host.Step();
        var first = CoolLoadingScreen.Instance;
        var second = new GameObject("Another Loading Screen").AddComponent<CoolLoadingScreen>();
        w.Host.Step();
        // The variable still holds a reference; the engine's own equality is what reports a
        // destroyed component as null.
        Assert.True(second == null, "the duplicate is destroyed with its object");
        Assert.Same(first, CoolLoadingScreen.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<CoolLoadingScreen>());
    }

    /// <summary>
    /// Loads the profile first, then fills in the race over it. Map 2 of type City gives the scene
    /// name expected below, cost is the helmets asked for at entry, and the banner is the text the
    /// loading screen shows.
    /// </summary>
    static GamePlaying SetUp(ProfileWorld w, RaceType type, int cost)
    {
        w.Data.Load();
        var playing = GamePlaying.instance;
        playing.raceType = type;
        playing.raceData.mapID = 2;
        playing.raceData.mapType = MapType.City;
        playing.raceData.helmet = cost;
        playing.realRaceData = new RaceData { mapNameBanner = "Devil Energy Circuit" };
        return playing;
    }

    [Theory]
    // helmets, cost, checkEntry, opens
    [InlineData(1, 2, true, false)]
    [InlineData(2, 2, true, true)]
    [InlineData(0, 2, false, true)]
    public void A_race_needs_its_helmets_unless_entry_is_not_checked(int helmets, int cost, bool checkEntry, bool opens)
    {
        using var w = new ProfileWorld();
        var playing = SetUp(w, RaceType.Campaign, cost);
        w.Data.helmet.value = helmets;
        int lowShown = 0;
        RaceScreenSeams.helmetLow = () => lowShown++;
        playing.StartRace(checkEntry);
        Assert.Equal(opens, CoolLoadingScreen.instance != null);
        Assert.Equal(opens ? 0 : 1, lowShown);
        // The helmets are the same whether the race opened or not: StartRace compares them with
        // the cost but takes none.
        Assert.Equal(helmets, w.Data.helmet.value);
        if (opens)
        {
            Assert.Equal("Devil Energy Circuit", CoolLoadingScreen.instance!.loadingText!.text);
            Assert.Equal("InGame - Devil Energy Circuit (City)", GamePlaying.SceneNameOf(playing.raceData));
            w.Host.RunFrames(15);
            Assert.Equal("InGame - Devil Energy Circuit (City)", SceneManager.GetActiveScene().name);
        }
    }

    [Fact]
    public void A_world_record_run_takes_a_day_try_in_one_write_and_refuses_without_one()
    {
        using var w = new ProfileWorld();
        var playing = SetUp(w, RaceType.WorldRecord, 1);
        var record = w.Data.worldRecord;
        // A value other than zero makes the reset at the start of a run visible.
        record.value = 7;
        int tries = record.dayTry;
        Assert.True(tries > 0);
        int writes = w.MainWrites;
        playing.StartRace(true);
        Assert.Equal((0, tries - 1), (record.value, record.dayTry));
        // The reset value and the used try reach the main save together; two separate saves would
        // raise the count by two.
        Assert.Equal(writes + 1, w.MainWrites);

        // No try left: the popup, nothing opened, nothing changed.
        EngineObject.DestroyImmediate(CoolLoadingScreen.instance!.gameObject);
        record.dayTry = 0;
        record.value = 5;
        int popups = 0;
        RaceScreenSeams.worldRecordPopup = () => popups++;
        playing.StartRace(true);
        Assert.Equal(1, popups);
        // The first run's screen was destroyed above, so one found here could come only from the
        // refused start.
        Assert.True(CoolLoadingScreen.instance == null);
        Assert.Equal((5, 0), (record.value, record.dayTry));
    }

    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(3, 3, false)]
    public void A_campaign_level_already_passed_is_a_replay(int level, int unlocked, bool replay)
    {
        using var w = new ProfileWorld();
        var playing = SetUp(w, RaceType.Campaign, 0);
        playing.raceData.level = level;
        w.Data.numLevelUnlock = unlocked;
        playing.StartRace(false);
        // With 5 levels unlocked, level 3 has been passed; with 3 unlocked it is the newest level
        // and counts as a first run.
        Assert.Equal(replay, playing.isReplay);
    }

    [Fact]
    public void A_race_without_a_track_is_not_started()
    {
        using var w = new ProfileWorld();
        var playing = SetUp(w, RaceType.Campaign, 0);
        // Entry is unchecked and the cost is zero, so the missing track is the one thing left to
        // stop the start, and it does so before the callback runs.
        playing.raceData.mapID = 0;
        bool before = false;
        playing.StartRace(false, () => before = true);
        Assert.False(before);
        Assert.True(CoolLoadingScreen.instance == null);
    }
}
