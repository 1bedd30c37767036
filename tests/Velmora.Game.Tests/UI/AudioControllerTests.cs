/*
 * Checks the game's sound controller on a headless host that advances frames on demand, so
 * pooling, volumes, fades and clip ends can be read after a known number of steps. Most tests open
 * a host, swap the singleton controller's catalogue for a few short tones, play by id and inspect
 * the player that comes back. Some of a player's state changes at once and some on the next frame,
 * which is why many checks follow a step. The host is opened before the singleton is fetched and
 * is disposed when the test ends.
 */
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

public sealed class AudioControllerTests
{
    /// <summary>A controller whose catalogue is the given items (short tones instead of the game's sounds).</summary>
    static AudioController Controller(params AudioController.Item[] items)
    {
        // The singleton is reused, so its catalogue is replaced in place. itemCount is stored
        // apart from the array and has to match its length. LinkCategories comes after both
        // because it sets the category on the items.
        var c = AudioController.instance;
        c.items = items;
        c.itemCount = items.Length;
        c.LinkCategories();
        return c;
    }

    /// <summary>
    /// The default 0.05 seconds is three frames at the host's step of 1/60 second, so a one-shot
    /// tone is long over after the 0.3 or 0.5 seconds the tests run.
    /// </summary>
    static AudioClip Tone(string name, float seconds = 0.05f) => Synth.Tone(name, 440f, seconds);

    /// <summary>
    /// Items go into the effects category, so that category's volume scales them. Called without
    /// clips, the item gets an empty array, not null.
    /// </summary>
    static AudioController.Item Item(string id, bool loop = false, params AudioClip[] clips) => new()
    {
        ID = id,
        categoryID = AudioController.EFFECT_CATEGORY,
        loop = loop,
        clips = clips,
    };

    static HeadlessHost Host()
    {
        // Registration comes before the scene load. The caller owns the returned host and must
        // dispose it.
        GameSetup.Register();
        var host = new HeadlessHost();
        host.LoadScene(GameSetup.EmptyScene);
        return host;
    }

    /// <summary>
    /// The item loops so that no player can finish and return to the pool by itself while the
    /// players are being counted.
    /// </summary>
    [Fact]
    public void The_pool_starts_with_30_players_clones_the_31st_and_grows_by_5_when_all_return()
    {
        using var host = Host();
        var c = Controller(Item("beep", loop: true, Tone("beep")));
        Assert.Equal(AudioController.DEFAULT_POOL_SIZE, c.poolSize);
        Assert.Equal(30, c.idleCount);
        // The slots are copied before anything plays, because afterwards this is what tells the
        // cloned player from the thirty that were pooled.
        var pooled = c.playerSlots.ToHashSet();

        var players = Enumerable.Range(0, 31).Select(_ => c.Play("beep", null)).ToList();

        Assert.Equal(31, players.Distinct().Count());
        Assert.Single(players, p => !pooled.Contains(p));
        Assert.Equal(0, c.idleCount);
        Assert.All(players, p => Assert.True(p.isPlaying));

        // Thirty-one players return to thirty slots, so the last one forces a single growth by 5.
        // That leaves 35 slots, 31 of them filled. Stopping in play order puts players[0] back in
        // slot 0.
        foreach (var p in players) p.Stop();

        Assert.Equal(35, c.poolSize);
        Assert.Equal(35, c.playerSlots.Length);
        Assert.Equal(31, c.idleCount);
        // The next play takes the first slot again instead of cloning.
        Assert.Same(c.playerSlots[0], players[0]);
        Assert.Same(players[0], c.Play("beep", null));
    }

    /// <summary>
    /// The heard value is min + (max - min) * ratio, and the volume is then multiplied by the
    /// category's and the master volume.
    /// </summary>
    [Fact]
    public void Volume_and_pitch_are_ratios_over_the_items_ranges_times_category_and_master()
    {
        using var host = Host();
        var wide = Item("wide", loop: true, Tone("wide"));
        var engine = Item("engine", loop: true, Tone("engine")).VolumeRange(0.2f, 0.6f).PitchRange(0.75f, 2f);
        var c = Controller(wide, engine);

        // Without ranges of its own the item turns the ratio 0.5 into volume 0.5 and pitch 1.5,
        // while the player's own properties still return the ratios they were given.
        var p = c.Play("wide", null, 0.5f, 0.5f);
        Assert.Equal(0.5f, p.audio!.volume, 5);
        Assert.Equal(1.5f, p.audio.pitch, 5);
        Assert.Equal((0.5f, 0.5f), (p.volume, p.pitch));

        // Volume is 0.2 + 0.4 * 0.5 = 0.4 and pitch is 0.75 + 1.25 * 0.2 = 1.
        var e = c.Play("engine", null, 0.5f, 0.2f);
        Assert.Equal(0.4f, e.audio!.volume, 5);
        Assert.Equal(1f, e.audio.pitch, 5);

        // Volume changes are heard from the next frame; pitch at once.
        e.volume = 1f;
        e.pitch = 1f;
        Assert.Equal(2f, e.audio.pitch, 5);
        host.Step();
        Assert.Equal(0.6f, e.audio.volume, 5);

        // Index 1 is the effects category that both items belong to, so the engine's 0.6 is halved
        // to 0.3.
        c.categorys[1].volume = 0.5f;
        host.Step();
        Assert.Equal(0.3f, e.audio.volume, 5);

        // A master volume of zero silences the players but must not stop or release them, or the
        // loops could not be heard again once it is raised.
        c.allVolume = 0f;
        host.Step();
        Assert.Equal(0f, p.audio.volume);
        Assert.Equal(0f, e.audio.volume);
        Assert.True(p.isPlaying && e.isPlaying);
        Assert.True(p.audio.isPlaying && e.audio.isPlaying);

        c.allVolume = 1f;
        host.Step();
        // The category is still at one half, so the wide sound returns at 0.25 and not at its own
        // 0.5.
        Assert.Equal(0.5f * 0.5f, p.audio.volume, 5);
    }

    [Fact]
    public void A_looping_item_with_three_clips_plays_them_in_turn_until_stopped()
    {
        using var host = Host();
        var clips = new[] { Tone("one"), Tone("two"), Tone("three") };
        var c = Controller(Item("seq", loop: true, clips));
        var p = c.Play("seq", null);

        var heard = new List<int> { p.clipIndex };
        // A clip index is noted when it differs from the last one noted, so the list holds the
        // order of clips and not the frames. The limit of 60 frames ends the test if the sequence
        // gets stuck.
        for (int frame = 0; frame < 60 && heard.Count < 5; frame++)
        {
            host.Step();
            if (p.clipIndex != heard[^1]) heard.Add(p.clipIndex);
            Assert.Same(clips[p.clipIndex], p.audio!.clip);
        }

        Assert.Equal([0, 1, 2, 0, 1], heard);
        // The source itself must not loop, or the first clip would repeat and its end, which moves
        // the sequence on, would never come.
        Assert.False(p.audio!.loop);
        Assert.True(p.isPlaying);
        p.Stop();
        Assert.False(p.isPlaying);
        // Every new play of a sequence starts with its first clip.
        Assert.Equal(0, c.Play("seq", null).clipIndex);
    }

    [Fact]
    public void A_sound_that_ends_goes_back_to_the_pool_and_a_single_clip_loop_never_does()
    {
        using var host = Host();
        var c = Controller(Item("once", false, Tone("once")), Item("loop", true, Tone("loop")));
        var once = c.Play("once", null);
        var loop = c.Play("loop", null);
        Assert.True(loop.audio!.loop);
        // Two of the thirty players are out.
        Assert.Equal(28, c.idleCount);

        host.RunSeconds(0.5f);

        Assert.False(once.isPlaying);
        Assert.True(loop.isPlaying);
        Assert.Equal(29, c.idleCount);
        Assert.Contains(once, c.playerSlots);
        loop.Stop();
        // The second Stop must change nothing. A player returned twice would make the count 31 and
        // could be handed to two sounds at once.
        loop.Stop();
        Assert.Equal(30, c.idleCount);
    }

    [Fact]
    public void A_finished_sound_waits_in_place_while_the_application_is_paused()
    {
        using var host = Host();
        var c = Controller(Item("once", false, Tone("once")));
        var p = c.Play("once", null);
        // The tone ends during the 0.3 seconds, but while paused that must not be taken as
        // finished. The first step after the pause releases the player.
        c.OnApplicationPause(true);
        host.RunSeconds(0.3f);
        Assert.True(p.isPlaying);
        c.OnApplicationPause(false);
        host.Step();
        Assert.False(p.isPlaying);
    }

    /// <summary>
    /// The tone lasts 2 seconds and loops, so the player stops because of the fade and not because
    /// its clip ran out.
    /// </summary>
    [Fact]
    public void A_fade_out_during_a_fade_in_falls_from_where_the_fade_got_to_then_stops()
    {
        using var host = Host();
        var item = Item("pad", loop: true, Tone("pad", 2f));
        item.fadeIn = true;
        item.fadeInTime = 1f;
        var c = Controller(item);
        var p = c.Play("pad", null);
        Assert.Equal(0f, p.fade);
        Assert.Equal(0f, p.audio!.volume);

        host.RunSeconds(0.5f);
        float reached = p.fade;
        Assert.InRange(reached, 0.4f, 0.6f);
        Assert.Equal(reached, p.audio.volume, 4);

        // A fade-out of one second falls by 1 per second from the level reached. From about 0.5 it
        // therefore needs about half a second, which is why the run below lasts the reached level
        // plus a margin.
        p.StopFadeOut(1f);
        host.Step();
        Assert.True(p.fade < reached);
        Assert.True(p.fadingIn, "the fade-in is overridden, not cancelled");

        host.RunSeconds(reached + 0.1f);
        Assert.False(p.isPlaying);
        Assert.Equal(0f, p.fade);
        Assert.Contains(p, c.playerSlots);
        // The fade-in flag was still set during the fade-out, so more frames are run to show that
        // it does not bring the stopped player back.
        host.RunSeconds(0.2f);
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void Fades_follow_the_game_clock()
    {
        using var host = Host();
        var c = Controller(Item("pad", loop: true, Tone("pad", 2f)));
        var p = c.PlayFadeIn("pad", null, 0.5f);
        // With the clock's scale at 0 the host still steps for a second, yet the fade must not
        // move. Back at 1, 0.6 seconds is enough for the 0.5 second fade.
        CTime.instance.timeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(0f, p.fade);
        CTime.instance.timeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.Equal(1f, p.fade);
        Assert.False(p.fadingIn);
    }

    /// <summary>
    /// Callers may use the returned player without a null check: an unknown id gives a shared
    /// silent one that accepts volume, pitch and Stop and takes nothing from the pool.
    /// </summary>
    [Fact]
    public void An_unknown_id_or_an_item_without_clips_plays_nothing_and_disturbs_no_one()
    {
        using var host = Host();
        var empty = new AudioController.Item { ID = "empty", categoryID = AudioController.EFFECT_CATEGORY, loop = true };
        var none = new AudioController.Item { ID = "none", clips = null! };
        var c = Controller(empty, none, Item("real", true, Tone("real")));

        var ghost = c.Play("no such sound", null, 0.5f, 0.5f);
        var again = c.Play("no such sound", null);
        ghost.volume = 1f;
        ghost.pitch = 0.3f;
        ghost.Stop();

        Assert.False(ghost.isPlaying);
        Assert.Same(ghost, again);
        Assert.Equal(30, c.idleCount);
        // Two plays of the same unknown id leave one log entry, so a sound asked for again and
        // again does not flood the log.
        Assert.Single(host.Log, e => e.Message.Contains("'no such sound'", StringComparison.Ordinal));

        // A known item without clips does get a player, with no clip on it, and the next step puts
        // it back. This holds for a null clip array too.
        var p = c.Play("empty", null);
        var q = c.Play("none", null);
        Assert.Null(p.audio!.clip);
        host.Step();
        Assert.False(p.isPlaying);
        Assert.False(q.isPlaying);
        Assert.Equal(30, c.idleCount);
        Assert.Null(c.IDToBaseItem(null));
        Assert.Same(empty, c.IDToBaseItem("empty"));
        // Ids are matched by case.
        Assert.Null(c.IDToBaseItem("Empty"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_player_follows_its_parent_and_idle_players_stay_with_the_controller()
    {
        using var host = Host();
        var c = Controller(Item("beep", false, Tone("beep")));
        var bike = new GameObject("Bike");
        bike.transform.position = new System.Numerics.Vector3(5, 1, 2);

        var onBike = c.Play("beep", bike.transform);
        var loose = c.Play("beep", null);

        Assert.Same(bike.transform, onBike.transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, onBike.transform.localPosition);
        // A null parent leaves the player at the root of the active scene, so it is not under the
        // controller while it sounds.
        Assert.Null(loose.transform.parent);
        Assert.Equal(SceneManager.GetActiveScene(), loose.gameObject.scene);

        host.RunSeconds(0.3f);
        Assert.Same(c.transform, loose.transform.parent);
        // A scene change keeps every idle player.
        SceneManager.LoadScene(GameSetup.EmptyScene);
        host.Step();
        // Compared with the operator because the engine's own comparison treats a destroyed object
        // as null, which a plain reference check would miss.
        Assert.True(loose != null);
        Assert.Equal(29, c.idleCount);
    }

    [Fact]
    public void Items_are_linked_to_the_last_category_of_their_id()
    {
        using var host = Host();
        var c = Controller(Item("beep", true, Tone("beep")));
        var later = new AudioController.Category { ID = AudioController.EFFECT_CATEGORY, volume = 0.25f };
        c.categorys.Add(later);
        // The link is stored on the item, so a category added later has no effect until the
        // categories are linked again.
        c.LinkCategories();
        Assert.Same(later, c.items[0].category);
        var p = c.Play("beep", null);
        Assert.Equal(0.25f, p.audio!.volume, 5);
    }

    /// <summary>
    /// Uses the game's own catalogue, so Controller is not called here. An id added to the game's
    /// code should be added to this list as well.
    /// </summary>
    [Fact]
    public void Every_sound_the_game_names_is_in_the_catalogue_with_a_synthesised_clip()
    {
        using var host = Host();
        var c = AudioController.instance;
        string[] named =
        [
            "Engine Start", "Wind", "Crash", "Backfire", "Road Normal Dirt", "Road Dirt", "Road Grass", "Road Curb",
            "Start Beep1", "Start Beep2", "Best Beep", "Cheer", "Gear Up", "Gear Down", "Skid Brake", "Skid Curve",
            "efx_ui_buy_get_05", "efx_ui_buy_get_10", "efx_ui_buy_get_11", "efx_ui_coin_01", "efx_ui_ding_01",
            "efx_ui_helmet_change_01", "efx_ui_machine_setup_01", "efx_ui_model_change_01", "efx_ui_oil_01",
            "efx_ui_suit_change_01", "efx_ui_up_05", "efx_ui_upgrade_01", "efx_ui_upgrade_02",
            "Music Lobby", "Music Shop", "Music Loading", "Music Race 1", "Music Race 2", "Music Race 3",
        ];
        // Each engine class needs two sounds, such as "Engine SS Idle" and "Engine SS Rev".
        var engines = Synth.EngineClasses.SelectMany(k => new[] { $"Engine {k} Idle", $"Engine {k} Rev" });
        foreach (var id in named.Concat(engines))
        {
            var item = c.IDToBaseItem(id);
            Assert.True(item is not null, id);
            Assert.All(item!.clipIDs, clip => Assert.True(Synth.Has(clip), clip));
            Assert.NotNull(item.category);
            // Category 0 is music and category 1 is effects. The prefix of the id decides which
            // one is expected.
            Assert.Equal(id.StartsWith("Music ", StringComparison.Ordinal) ? 0 : 1, c.categorys.IndexOf(item.category!));
        }
        Assert.True(c.IDToBaseItem("Engine SS Rev")!.loop);
        Assert.False(c.IDToBaseItem("Crash")!.loop);

        var beep = c.Play("Start Beep1", null);
        Assert.NotNull(beep.audio!.clip);
        Assert.Equal("Start Beep1", beep.audio.clip!.name);
    }

    /// <summary>
    /// The music is already playing when the setting changes, so the new value has to arrive
    /// through the frame update and not through Play.
    /// </summary>
    [Fact]
    public void The_settings_volumes_reach_the_playing_music()
    {
        using var host = Host();
        var c = Controller(new AudioController.Item { ID = "tune", categoryID = AudioController.MUSIC_CATEGORY, loop = true, clips = [Tone("tune", 1f)] });
        var p = c.Play("tune", null);
        GameSetting.instance.BGM = 0.5f;
        host.Step();
        Assert.Equal(0.5f, p.audio!.volume, 5);
    }

    [Fact]
    public void A_bike_sound_that_ended_cannot_reach_the_sound_that_reuses_its_player()
    {
        using var host = Host();
        var c = Controller(Item("gear", false, Tone("gear")), Item("skid", true, Tone("skid")));
        var bike = new GameObject("Bike");
        var gear = new MotorbikeController.Audio { ID = "gear" };
        gear.Play(bike.transform, 1f);
        var first = gear.obj!;
        host.RunSeconds(0.3f);
        Assert.False(first.isPlaying);

        // Another bike's loop takes the player the gear sound gave back.
        var skid = c.Play("skid", null, 0.5f, 0.5f);
        // The reuse has to happen here, or the checks below would pass without testing anything.
        Assert.Same(first, skid);
        // The gear sound still refers to the shared player, so its setters must notice that its
        // own play is over. Otherwise the skid would drop to volume 0 and pitch 1.
        gear.volume = 0f;
        gear.pitch = 1f;
        Assert.Equal(0.5f, skid.volume);
        Assert.Equal(0.5f, skid.pitch);
        // Playing again must take another player and leave the skid's alone, and the Stop below
        // may end only that new one.
        gear.Play(bike.transform, 1f);
        Assert.True(skid.isPlaying);
        Assert.NotSame(skid, gear.obj);
        gear.Stop();
        Assert.True(skid.isPlaying);
        Assert.Equal(1.5f, skid.audio!.pitch, 5);
    }

    [Fact]
    public void A_controller_placed_in_the_first_scene_is_handed_over_linked_and_kept_across_scenes()
    {
        GameSetup.Register();
        using var host = new HeadlessHost();
        host.LoadScene(GameSetup.EmptyScene);
        var placed = ObjectHelper.CloneResource<AudioController>(AudioController.ASSET_PATH)!;
        var tune = new AudioController.Item { ID = "tune", categoryID = AudioController.MUSIC_CATEGORY, loop = true, clips = [Tone("tune", 1f)] };
        placed.items = [tune];
        placed.itemCount = 1;
        // The category is still null here, which shows that the handover below does the linking.
        Assert.Null(tune.category);

        AudioController.AllocInstance(placed);
        Assert.Same(placed, AudioController.instance);
        Assert.Same(placed.categorys[0], tune.category);
        // Null must not replace or clear a controller that is already in place.
        AudioController.AllocInstance(null);
        Assert.Same(placed, AudioController.instance);

        SceneManager.LoadScene(GameSetup.EmptyScene);
        host.Step();
        Assert.True(placed != null);
        Assert.Same(placed, AudioController.instance);
        Assert.Equal(AudioController.DEFAULT_POOL_SIZE, placed.idleCount);
    }

    [Fact]
    public void A_fade_in_rises_by_the_frame_time_over_its_length_and_then_holds()
    {
        using var host = Host();
        // One frame is run first so that the fade starts on a host that is already stepping.
        host.Step();
        var c = Controller(Item("pad", loop: true, Tone("pad", 2f)));
        var p = c.PlayFadeIn("pad", null, 0.5f);
        Assert.True(p.fadingIn);
        var fades = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            fades.Add(p.fade);
        }
        // Each frame adds (1/60) / 0.5 = 1/30. The first 29 values are compared one by one; at the
        // 30th, rounding decides whether the fade is just short of 1 or finished, so the end is
        // checked on the last of the 40 frames.
        for (int i = 0; i < 29; i++) Assert.Equal((i + 1) / 30f, fades[i], 4);
        Assert.Equal(1f, fades[^1]);
        Assert.False(p.fadingIn);
        Assert.Equal(1f, p.audio!.volume, 5);
    }
}
