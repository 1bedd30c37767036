/*
 * Checks the curtain's fades frame by frame, then the loading screen that uses a curtain to cover
 * the start of a race. The curtain tests step a host at 1/60 second, and most pass in a Reports
 * callback that notes progress, completion, opacity and frame number at each call, so order and
 * timing can be compared afterwards. The loading screen tests go through LoadingScene, which
 * prepares a profile and a race, loads the scene and overrides the screen's settings before its
 * first step.
 */
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.Tests.Profile;
using Color = Velmora.Engine.Color;

namespace Velmora.Game.Tests.Screens;

/// <summary>Any object to run a curtain's routine on.</summary>
public sealed class Runner : Behaviour { }

public sealed class CurtainTests
{
    /// <summary>
    /// The frame counts expected below, such as 30 frames for half a second, depend on this step.
    /// </summary>
    const float Frame = 1f / 60f;

    static HeadlessHost Host()
    {
        GameSetup.Register();
        var host = new HeadlessHost(Frame);
        host.LoadScene(GameSetup.EmptyScene);
        // Fades start inside a running frame, which has a frame time.
        host.Step();
        return host;
    }

    /// <summary>Every report of a fade with the frame it came in and the sheet's opacity then.</summary>
    sealed class Reports
    {
        readonly HeadlessHost _host;
        public readonly List<(string tag, float progress, bool completed, float opacity, int frame)> all = new();

        public Reports(HeadlessHost host) => _host = host;

        /// <summary>
        /// The opacity and frame are read inside the callback, because both will have moved on by
        /// the time a test looks at the list. The tag tells apart the halves of a two-way fade or
        /// two curtains that share one list.
        /// </summary>
        public UI_Curtain.ProcessCallback For(string tag) => (c, p, done) => all.Add((tag, p, done, c.value, _host.Frames));

        /// <summary>
        /// Counts completed reports across all tags, so a two-way fade is over when this reaches 2.
        /// </summary>
        public int Completed => all.Count(r => r.completed);
    }

    /// <summary>
    /// The two cases cover completion right after the fade and completion after a wait of 0.25
    /// seconds, which is 15 frames.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_fade_out_grows_by_a_thirtieth_a_frame_at_half_a_second_and_completes_once_when_clear(float completeTime)
    {
        using var host = Host();
        var curtain = UI_Curtain.Show_1(null)!;
        var reports = new Reports(host);
        curtain.Fade_10(0.5f, completeTime, reports.For("out"));

        Assert.True(host.RunUntil(() => reports.Completed > 0, 2f));
        // Runs on after completion so that a second completed report, or a curtain that closes
        // itself late, would show up.
        host.RunSeconds(0.5f);
        var r = reports.all;
        Assert.Equal((0f, false, 1f), (r[0].progress, r[0].completed, r[0].opacity));
        // Skips the opening report and takes those with some opacity left. There are 29, or 30
        // when rounding leaves a trace of opacity at the last step.
        var running = r.Skip(1).TakeWhile(x => x.opacity > 0f).ToList();
        Assert.InRange(running.Count, 29, 30);
        // The first running report has progress 1/30, about 0.0333, and opacity 0.9667. For a
        // fade-out, progress is one minus the opacity.
        for (int i = 0; i < running.Count; i++)
        {
            Assert.Equal((i + 1) / 30f, running[i].progress, 4);
            Assert.Equal(1f - running[i].progress, running[i].opacity, 4);
            Assert.False(running[i].completed);
        }
        // The report at full progress comes first with completed still false, and the completed
        // one follows as a separate call once the wait is over.
        var end = r[running.Count + 1];
        Assert.Equal((1f, false, 0f), (end.progress, end.completed, end.opacity));
        var done = r[^1];
        Assert.Equal((1f, true, 0f), (done.progress, done.completed, done.opacity));
        Assert.Equal(1, reports.Completed);
        // The three besides the running ones are the opening report, the one at full progress and
        // the completed one.
        Assert.Equal(running.Count + 3, r.Count);
        // Waiting is done in whole frames, so 0.25 seconds may take 15 or 16 and a wait of zero
        // may take none or one.
        Assert.InRange(done.frame - end.frame, completeTime * 60f, completeTime * 60f + 1f);
        Assert.True(curtain != null, "the curtain does not close itself");
        Assert.Equal(0f, curtain.value);
    }

    [Fact]
    public void A_fade_in_on_an_opaque_curtain_starts_again_from_clear_and_reports_the_opacity()
    {
        using var host = Host();
        var curtain = UI_Curtain.Show_1(null)!;
        Assert.Equal(1f, curtain.value);
        var reports = new Reports(host);
        curtain.Fade_01(0.25f, 0f, reports.For("in"));
        // The first report comes during the Fade_01 call itself, before any step, with the sheet
        // already set to clear.
        Assert.Equal(0f, reports.all[0].opacity);
        // One frame of this fade adds (1/60) / 0.25, about 0.067, so the limit of 0.1 leaves room
        // for a single step.
        Assert.True(curtain.value < 0.1f);
        Assert.True(host.RunUntil(() => reports.Completed > 0, 1f));
        Assert.All(reports.all, x => Assert.Equal(x.opacity, x.progress, 5));
        Assert.Equal((1f, true), (reports.all[^1].progress, reports.all[^1].completed));
        Assert.Equal(1f, curtain.value);
    }

    [Fact]
    public void The_two_way_fades_run_their_halves_in_turn_each_to_its_completed_call()
    {
        using var host = Host();
        var reports = new Reports(host);
        var a = UI_Curtain.Show_0(null)!;
        // The arguments are fade time, wait and callback for the first half, then the same three
        // for the second. The wait of 0.2 seconds belongs to the first half, so its completed call
        // comes at least 12 frames after the first report.
        a.Fade_010(0.1f, 0.2f, reports.For("visible"), 0.1f, 0f, reports.For("remove"));
        Assert.True(host.RunUntil(() => reports.Completed == 2, 2f));
        var tags = reports.all.Select(x => x.tag).Distinct().ToList();
        Assert.Equal(["visible", "remove"], tags);
        var visibleDone = reports.all.Single(x => x.tag == "visible" && x.completed);
        var removeStart = reports.all.First(x => x.tag == "remove");
        Assert.True(removeStart.frame >= visibleDone.frame && visibleDone.frame - reports.all[0].frame >= 0.2f * 60f);
        Assert.Equal(0f, a.value);

        // Cleared so that the completed count starts from zero for the second fade.
        reports.all.Clear();
        a.Fade_101(0.1f, 0f, reports.For("remove"), 0.1f, 0f, reports.For("visible"));
        Assert.True(host.RunUntil(() => reports.Completed == 2, 2f));
        Assert.Equal(["remove", "visible"], reports.all.Select(x => x.tag).Distinct().ToList());
        Assert.Equal(1f, a.value);
    }

    [Fact]
    public void Closing_the_curtain_stops_its_fade_wherever_the_fade_runs()
    {
        using var host = Host();
        var reports = new Reports(host);
        // One fade runs on the curtain itself and the other as a coroutine on an unrelated object.
        // Closing a curtain must end the second kind too, although its runner lives on.
        var own = UI_Curtain.Show_0(null)!;
        own.Fade_01(1f, 0f, reports.For("own"));
        var other = UI_Curtain.Show_0(null)!;
        var runner = new GameObject("Runner").AddComponent<Runner>();
        runner.StartCoroutine(other.Fade_10_Process(1f, 0f, reports.For("other")));
        host.RunSeconds(0.3f);

        own.Close();
        other.Close();
        // The count is taken right after closing, with no step between, and 2 seconds is longer
        // than the one second fades would have needed.
        int count = reports.all.Count;
        host.RunSeconds(2f);
        Assert.Equal(count, reports.all.Count);
        Assert.Equal(0, reports.Completed);
        // The variables still hold references; the engine's comparison makes a destroyed object
        // equal to null.
        Assert.True(own == null && other == null);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// NaN has its own case because ordered comparisons with it are false, so a check such as time
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_of_no_length_ends_in_the_frame_it_starts(float time)
    {
        using var host = Host();
        var curtain = UI_Curtain.Show_0(null)!;
        var reports = new Reports(host);
        curtain.Fade_01(time, 0f, reports.For("in"));
        // No step is run before this, so the three reports and the final opacity all come from
        // within the call.
        Assert.Equal([(0f, false), (1f, false), (1f, true)], reports.all.Select(x => (x.progress, x.completed)).ToList());
        Assert.Equal(1f, curtain.value);
    }

    [Fact]
    public void The_curtain_keeps_its_colour_when_its_opacity_is_set_and_the_other_way_round()
    {
        using var host = Host();
        var below = UI_Curtain.Show(null, 0.4f, UIColors.RED)!;
        Assert.Equal(new Color(1f, 0f, 0f, 0.4f), below.color);
        // The value is the alpha part of the colour. Setting it keeps the red, and setting the
        // colour below keeps the alpha at 0.9.
        below.value = 0.9f;
        Assert.Equal(new Color(1f, 0f, 0f, 0.9f), below.color);
        below.color = UIColors.BLUE;
        Assert.Equal(new Color(0f, 0f, 1f, 0.9f), below.color);
        Assert.Same(below, UI.focus);

        // Inside a screen it is embedded: the focus stays where it was.
        var inner = UI_Curtain.Show_0(below)!;
        // A curtain given a parent screen must not take the focus, unlike the one above, which was
        // opened without a parent and did.
        Assert.True(inner.isEmbedded);
        Assert.Same(below, UI.focus);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), inner.color);
        Assert.Equal(1f, UI_Curtain.Show_1(null)!.value);
    }

    [Fact]
    public void A_scene_changes_behind_the_curtain_once_it_is_black()
    {
        GameSetup.Register();
        using var host = new HeadlessHost(Frame);
        host.LoadScene(GameSetup.LobbyScene);
        host.Step();
        var curtain = UI_Curtain.Show_0(null)!;
        // Starts at -1, which no opacity can be, so the check below also proves that the callback
        // reached its completed call.
        float opacityAtLoad = -1f;
        curtain.Fade_01(0.3f, 0f, (c, _, done) =>
        {
            if (!done) return;
            opacityAtLoad = c.value;
            SceneManager.LoadScene(GameSetup.EmptyScene);
        });
        var seen = new List<float>();
        // Opacity is sampled before each step until the scene changes. The frame limit keeps the
        // loop from running forever if the load never happens.
        while (SceneManager.GetActiveScene().name == GameSetup.LobbyScene && host.Frames < 60)
        {
            seen.Add(curtain.value);
            host.Step();
        }
        Assert.Equal(GameSetup.EmptyScene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, opacityAtLoad);
        // Equal to its own sorted copy means the opacity never dropped on the way to black.
        Assert.Equal(seen.OrderBy(v => v).ToList(), seen);
        // 0.3 seconds is 18 frames, with a little room for where the fade starts and ends.
        Assert.InRange(seen.Count, 17, 20);
        // The old scene took its curtain with it.
        host.Step();
        Assert.True(curtain == null);
        Assert.Null(EngineObject.FindObjectOfType<UI_Curtain>());
    }

    // ---- the loading screen ----

    static (ProfileWorld world, UI_Loading screen) LoadingScene(string audioID, float fadeOutTime, bool withRace = true)
    {
        // The caller must dispose the returned world. The race data is filled in before the scene
        // loads, so the screen finds it when it starts.
        var w = new ProfileWorld();
        w.Data.Load();
        var playing = GamePlaying.instance;
        playing.raceType = RaceType.Campaign;
        // A map id of 0 stands for no selected race.
        playing.raceData.mapID = withRace ? 2 : 0;
        playing.raceData.mapType = MapType.City;
        playing.raceData.helmet = 0;
        playing.realRaceData = new RaceData { mapNameBanner = "Devil Energy Circuit" };
        w.Host.LoadScene(UI_Loading.SCENE_NAME);
        var screen = EngineObject.FindObjectOfType<UI_Loading>()!;
        // The screen's default is checked before it is overridden. The overrides work because the
        // scene has not been stepped yet, and the screen reads these fields later.
        Assert.Equal(UI_Loading.MUSIC_ID, screen.audioID);
        screen.audioID = audioID;
        screen.fadeOutTime = fadeOutTime;
        return (w, screen);
    }

    /// <summary>
    /// The race counts as opened once its own loading screen exists.
    /// </summary>
    static bool RaceOpened => CoolLoadingScreen.instance != null;

    /// <summary>
    /// The cases pair two audio ids with a fade and with no fade, since the screen must start the
    /// race in each combination.
    /// </summary>
    [Theory]
    [InlineData(UI_Loading.MUSIC_ID, 0.5f)]
    [InlineData("", 0.5f)]
    [InlineData(UI_Loading.MUSIC_ID, 0f)]
    [InlineData("", 0f)]
    public void The_loading_screen_shows_a_tip_waits_fades_to_black_with_its_music_then_starts_the_race(string audioID, float fadeOutTime)
    {
        var (w, screen) = LoadingScene(audioID, fadeOutTime);
        using var _ = w;
        w.Host.Step();

        var shown = screen.shows[screen.shownIndex]!;
        Assert.True(shown.gameObject.activeSelf);
        // Just one of the screen's pictures may be active, and it has to be the one at shownIndex.
        Assert.Single(screen.shows, s => s!.gameObject.activeSelf);
        var tip = shown.Find(UI_Loading.SUBTITLE)!.gameObject.GetComponent<UILabel>()!;
        Assert.Equal(LoadingTips.Localize(screen.tipKey!), tip.text);
        Assert.Contains(tip.text, LoadingTips.English);
        var music = screen.audioObject;
        Assert.Equal(audioID != "", music != null && music.isPlaying);

        // Stops 0.1 seconds short of the viewing time, when neither the race nor the curtain may
        // have appeared.
        w.Host.RunSeconds(screen.viewTime - 0.1f);
        Assert.False(screen.raceRequested);
        Assert.Null(screen.curtain);

        var volumes = new List<(float opacity, float volume)>();
        // Opacity and volume are read after the same step, so each pair belongs to one frame. The
        // frame limit guards against a race that is never requested.
        while (!screen.raceRequested && w.Host.Frames < 400)
        {
            w.Host.Step();
            if (screen.curtain != null && music != null) volumes.Add((screen.curtain.value, music.volume));
        }
        Assert.True(screen.raceRequested);
        Assert.True(RaceOpened);
        if (fadeOutTime > 0f)
        {
            // After a fade the curtain stays up, opaque and focused, to hide the change to the
            // race. With no fade time, none is created.
            Assert.Equal(1f, screen.curtain!.value);
            Assert.Same(screen.curtain, UI.focus);
        }
        else Assert.Null(screen.curtain);
        if (music != null && fadeOutTime > 0f)
        {
            // The count makes sure the check on each pair below does not pass on an almost empty
            // list.
            Assert.True(volumes.Count > 20);
            // The music falls as the sheet darkens: at opacity 0.25 its volume is 0.75.
            Assert.All(volumes, v => Assert.Equal(1f - v.opacity, v.volume, 4));
            Assert.Equal(0f, music.volume);
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_tip_key_the_table_does_not_know_is_shown_as_it_stands()
    {
        var (w, screen) = LoadingScene("", 0f);
        using var _ = w;
        // Has to be set before the first step, because that is when the screen picks its tip and
        // builds the key.
        LoadingTips.keyOf = n => "Explain" + n + " Google";
        w.Host.Step();
        var tip = screen.shows[screen.shownIndex]!.Find(UI_Loading.SUBTITLE)!.gameObject.GetComponent<UILabel>()!;
        Assert.EndsWith(" Google", screen.tipKey);
        Assert.Equal(screen.tipKey, tip.text);

        // Neither a number without an entry nor a word that merely starts like a key may fail;
        // both come back unchanged.
        Assert.Equal("Explain12", LoadingTips.Localize("Explain12"));
        Assert.Equal("Explainer", LoadingTips.Localize("Explainer"));
        // Null brings back the built-in keys, so KeyOf(3) gives "Explain3". A replaced localize
        // function then takes over the lookup, and the brackets show that it was called.
        LoadingTips.keyOf = null;
        LoadingTips.localize = key => "[" + key + "]";
        Assert.Equal("[Explain3]", LoadingTips.Localize(LoadingTips.KeyOf(3)));
    }

    [Fact]
    public void A_loading_screen_without_a_selected_race_goes_back_to_the_lobby()
    {
        var (w, screen) = LoadingScene("", 0f, withRace: false);
        using var _ = w;
        // A short viewing time keeps the test quick; the return to the lobby must come within 2
        // seconds, with the reason reported as an error.
        screen.viewTime = 0.1f;
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 2f));
        Assert.False(RaceOpened);
        Assert.Contains(w.Errors, e => e.Contains("no race is selected", StringComparison.Ordinal));
    }
}
