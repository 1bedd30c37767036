/*
 * Runs the lobby without a display through LobbyWorld and checks what it shows, which screens it
 * opens and what it does to the profile. Some tests boot from the first scene, to cover the whole
 * start; the others open the lobby directly, mostly with the tutorial flag set so that the
 * tutorial does not step in. Screens, adverts, popups and quitting are reached through static
 * hooks, which tests replace with counters or fakes. Those hooks outlive a test, so they are put
 * back in a finally block.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Services;

namespace Velmora.Game.Tests.Lobby;

public class LobbyScreenTests
{
    [Fact]
    public void The_game_boots_to_the_lobby_with_the_bike_on_its_stand_the_music_and_the_top_bar_following_the_profile()
    {
        using var world = new LobbyWorld();
        world.Host.LoadScene(GameSetup.FirstScene);
        // Booting passes through other scenes, so the test runs frames until the lobby is the
        // active one, for 10 s at the most, and then a few more for it to settle.
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        world.Host.RunFrames(5);
        Assert.Empty(world.Host.Errors);

        var lobby = Assert.IsType<UI_Lobby>(UI.focus);
        var data = GameData.instance;
        var bike = data.selectMotorbike!;
        var rider = data.selectRider!;
        Assert.NotNull(bike);
        Assert.True(bike.gameObject.activeInHierarchy);
        Assert.False(bike.play);
        // Tilted back on its front wheel: the rear stands higher than the front.
        var m = bike.modelOriginal!;
        // A margin of 5 mm keeps rounding in the pose from passing as a tilt.
        Assert.True(m.position.rearWheel!.position.Y > m.position.frontWheel!.position.Y + 0.005f);
        // The stand's block is under the raised rear tyre, touching it, not standing apart on the floor.
        var block = lobby.motorbikeStand!.Find("Block")!;
        var box = block.GetComponent<MeshRenderer>()!.bounds;
        var tyre = m.position.rearWheelBottom!.position;
        // The tyre's lowest point must be over the block in X and Z; the height check that follows
        // lets it sink 3 cm into the block or float 1 cm above it.
        Assert.True(tyre.X > box.min.X && tyre.X < box.max.X && tyre.Z > box.min.Z && tyre.Z < box.max.Z, $"the tyre at {tyre} is not over the block {box.min}..{box.max}");
        Assert.InRange(tyre.Y - box.max.Y, -0.03f, 0.01f);
        // The bike's tier shows as star shapes.
        var stars = ui_lobby_processor.current!.stars.Where(g => g != null && g.activeSelf).ToList();
        Assert.NotEmpty(stars);
        Assert.All(stars, g => Assert.Equal(MinimapIcons.STAR, g!.GetComponent<Image>()!.sprite?.name));
        // The name label shows modelName, not name. Checking that the two differ for this bike
        // makes sure the comparison can tell them apart.
        var shownBike = data.motorbikeDatas[data.selectPurchaseMotorbike!.ID];
        Assert.Equal(shownBike.modelName, lobby.textMotoName!.text);
        Assert.NotEqual(shownBike.name, lobby.textMotoName.text);
        Assert.False(string.IsNullOrEmpty(lobby.textMotoName.text));
        Assert.NotNull(rider);
        Assert.True(rider.gameObject.activeInHierarchy);
        // Through each idle clip the hands hold the grips, played in turn from the base clip as the
        // idle show does (its own picks are random, so they are forced here). Only the shake lets a
        // hand go, the right one; the stretch and the start sit the rider up and keep both on.
        var bones = rider.modelOriginal!.bip.bips;
        var clips = rider.riderAnimation!;
        Assert.True(clips.isPlaying);
        // The idle show runs as a coroutine on the rider. Left running, it could start a clip of
        // its own in the middle of a forced one.
        rider.StopAllCoroutines();
        const string shake = "Idle5";
        foreach (var clip in new[] { "Idle1", "Idle2", "Idle3", "Idle4", shake, "Idle6", RiderController.START_ANIMATION })
        {
            // Every clip starts from the same settled base pose, so a hand left off the grip by
            // the previous clip cannot count against the next.
            clips.Play(RiderController.IdleBaseClipName(1));
            world.Host.RunFrames(30);
            clips.CrossFade(clip);
            float leftOff = 0f, rightOff = 0f;
            // Covers 300 frames, about 5 s, in 60 samples, and keeps the largest distance. A hand
            // that lets go briefly is caught even if it is back on the grip at the end.
            for (int f = 0; f < 5 * 60; f += 5)
            {
                world.Host.RunFrames(5);
                leftOff = MathF.Max(leftOff, Vector3.Distance(bones[BipManager.BIP_L_HAND]!.position, m.leftHandPosition!.position));
                rightOff = MathF.Max(rightOff, Vector3.Distance(bones[BipManager.BIP_R_HAND]!.position, m.rightHandPosition!.position));
            }
            Assert.True(leftOff < 0.03f, $"{clip}: the left hand is {leftOff:F2} m off its grip");
            // The shake has to take the right hand beyond the reach limit. This also shows that
            // forced clips really move the rider, without which the 3 cm checks would pass on a
            // still pose.
            if (clip == shake) Assert.True(rightOff > RiderController.SHOW_GRIP_REACH, $"{clip}: the right hand never let go ({rightOff:F2} m)");
            else Assert.True(rightOff < 0.03f, $"{clip}: the right hand is {rightOff:F2} m off its grip");
        }

        Assert.True(UI_Lobby.BGM!.isPlaying);
        Assert.Equal(AudioCatalog.FIRST_MUSIC, UI_Lobby.BGM.item!.ID);

        var top = lobby.top!;
        Assert.Same(top, UI_Top.Instance);
        Assert.True(top.isEmbedded);
        // The invariant culture fixes the comma as thousands separator, so the expected text does
        // not vary with the machine's language.
        Assert.Equal(data.coin.value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), top.UI_informationCoinLabel!.text);
        Assert.Equal(data.oil.value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), top.UI_informationOilLabel!.text);
        Assert.Equal(data.helmet.value.ToString(), top.UI_informationHelmetLabel!.text);
        Assert.Equal("LEVEL " + ZuroManager.Instance!.GetNumLevelMapUnlocked(), top.UI_informationLevelLabel!.text);
        // The bar follows the profile's value by itself: one frame after a plain write the label
        // must show it, with its separator.
        data.coin.value = 4321;
        world.Host.Step();
        Assert.Equal("4,321", top.UI_informationCoinLabel.text);
        Assert.False(LobbyMonitor.instance!.pause);
        Assert.True(LobbyMonitor.instance.lobby);
    }

    [Fact]
    public void The_first_open_after_installing_resets_the_level_runs_the_tutorial_and_keeps_a_pending_race_menu_for_the_next_start()
    {
        using var world = new LobbyWorld();
        int tutorials = 0, races = 0, rewards = 0;
        // The hooks are static, so the old ones are kept and restored in the finally block, even
        // when an assert throws.
        var saved = (LobbyScreens.lobbyTutorial, LobbyScreens.race, LobbyScreens.dailyReward);
        try
        {
            LobbyScreens.lobbyTutorial = () => tutorials++;
            LobbyScreens.race = () => races++;
            LobbyScreens.dailyReward = () => rewards++;
            var setting = GameSetting.instance;
            setting.installRun = true;
            setting.tutorial = 0;
            // Any level other than 1 would do; it makes the reset to 1 visible.
            world.Data.level.value = 7;
            UI_Lobby.ui_RaceLoad = true;

            world.OpenLobby();
            Assert.False(setting.installRun);
            Assert.Equal(1, world.Data.level.value);
            Assert.Equal(1, tutorials);
            Assert.NotEqual(0, setting.tutorial & UI_Lobby.TUTORIAL_LOBBY);
            // The tutorial takes precedence over the pending race menu. The flag has to stay set,
            // or the request would be lost before the next start.
            Assert.True(UI_Lobby.ui_RaceLoad);
            Assert.Equal(0, races);
            // The first launch earns the starting coins' cash event and no daily reward.
            Assert.Contains(world.Analytics.Cash, c => c["position"] == "DEFAULT" && c["cost"] == world.Data.coin.default_.ToString());
            Assert.Equal(0, rewards);

            // The next start: no tutorial, the pending race menu opens with its click event.
            world.Host.LoadScene(GameSetup.LobbyScene);
            world.Host.RunFrames(2);
            Assert.Equal(1, tutorials);
            // The second start finds the tutorial bit set, so it opens the menu and clears the
            // flag; a flag left set would open the menu again on each return.
            Assert.Equal(1, races);
            Assert.False(UI_Lobby.ui_RaceLoad);
            // A return to the lobby in the same run grants no second set of starting coins.
            Assert.Single(world.Analytics.Cash, c => c["position"] == "DEFAULT");
            Assert.Contains(("lobby", "race"), world.Clicks());
            Assert.Empty(world.Host.Errors);
        }
        finally
        {
            (LobbyScreens.lobbyTutorial, LobbyScreens.race, LobbyScreens.dailyReward) = saved;
        }
    }

    [Fact]
    public void A_return_from_the_shop_race_button_opens_the_race_menu_without_a_click_event_and_hides_the_lobby()
    {
        using var world = new LobbyWorld();
        int races = 0;
        var saved = LobbyScreens.race;
        try
        {
            LobbyScreens.race = () => races++;
            GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
            // shopRace must be set before the lobby opens, because the lobby reads it while
            // starting and clears it.
            LobbyMonitor.instance!.shopRace = true;
            var lobby = world.OpenLobby();
            Assert.Equal(1, races);
            Assert.False(LobbyMonitor.instance.shopRace);
            Assert.DoesNotContain(("lobby", "race"), world.Clicks());
            // The race hook only counts here, so no menu covers the lobby; it is the lobby that
            // hides itself.
            Assert.False(lobby.visible);
            // The menu closing hands the focus back: the lobby shows again.
            lobby.OnFocusRegained();
            Assert.True(lobby.visible);
        }
        finally
        {
            LobbyScreens.race = saved;
        }
    }

    [Theory]
    [InlineData(true, 2, true, 0, true)]
    [InlineData(true, 2, true, 5, true)]
    [InlineData(true, 1, true, 0, false)]   // the first launch
    [InlineData(false, 2, true, 0, false)]  // already offered in this launch
    [InlineData(true, 2, false, 0, false)]  // taken today
    [InlineData(true, 2, true, 6, false)]   // past the sixth reward
    public void The_daily_reward_is_offered_once_per_launch_from_the_second_launch_while_one_can_be_claimed(bool newSession, int session, bool claimable, int index, bool offered)
    {
        using var world = new LobbyWorld();
        int rewards = 0;
        var saved = LobbyScreens.dailyReward;
        try
        {
            LobbyScreens.dailyReward = () => rewards++;
            GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
            var lobby = world.OpenLobby();
            var data = world.Data;
            var monitor = LobbyMonitor.instance!;
            // Opening the lobby may already have run the check, so the counter starts again here
            // and the inputs are set afterwards.
            rewards = 0;
            monitor.isNewSession = newSession;
            data.session = session;
            data.receiveRewardIndex = index;
            data.canReceiveExtra = false;
            // A reward can be claimed when the stored day differs from today: yesterday's number
            // makes it claimable, today's means it was taken.
            data.dailyRewardLastDay = claimable ? data.todayDayOfYear - 1 : data.todayDayOfYear;
            lobby.CheckDailyReward();
            Assert.Equal(offered ? 1 : 0, rewards);
            // Making the offer uses up isNewSession, which is why the second call offers nothing.
            // A refused check leaves the flag as it was.
            Assert.Equal(newSession && !offered, monitor.isNewSession);
            lobby.CheckDailyReward();
            Assert.Equal(offered ? 1 : 0, rewards);
        }
        finally
        {
            LobbyScreens.dailyReward = saved;
        }
    }

    [Fact]
    public void The_free_coins_button_pays_nothing_without_an_advert_and_exactly_1000_after_the_burst_when_watched()
    {
        using var world = new LobbyWorld();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        var lobby = world.OpenLobby();
        var data = world.Data;
        int coins = data.coin.value;

        // The network in place at this point has no advert to show. The placement is still
        // recorded, and 300 frames leave more than enough time for a wrong payment to land.
        lobby.freeCashButton!.onClick.Invoke();
        world.Host.RunFrames(300);
        Assert.Equal(coins, data.coin.value);
        Assert.Equal(UI_Lobby.FREE_CASH_PLACEMENT, AdManager.rewardedPlacement);

        // A network whose advert is watched to the end.
        var network = new FakeAdNetwork { initialized = true, rewardedReady = true };
        AdManager.network = network;
        try
        {
            lobby.OnClickGetFreeReward();
            Assert.Contains("show reward", network.calls);
            var info = FakeAdNetwork.Info(format: "REWARD");
            // The reward callback comes before the hidden one, as for an advert watched to its
            // end.
            AdManager.Instance.OnRewardReceived(info);
            AdManager.Instance.OnRewardedHidden(info);
            // The burst starts once the reward is granted; the coins land 1.8 s after it.
            Assert.True(world.Host.RunUntil(() => ZuroManager.Instance!.pendingCashCount == 1, 2f));
            // The delay is 1.8 s, so after 1.5 s the coins must not have landed; the wait that
            // follows gives them one more second.
            world.Host.RunFrames((int)(1.5f / Time.fixedDeltaTime));
            Assert.Equal(coins, data.coin.value);
            Assert.True(world.Host.RunUntil(() => data.coin.value != coins, 1f));
            Assert.Equal(coins + 1000, data.coin.value);
            // More frames follow to show that the burst pays once and not again.
            world.Host.RunFrames(200);
            Assert.Equal(coins + 1000, data.coin.value);
            Assert.Contains(world.Analytics.Cash, c => c["position"] == UI_Lobby.FREE_CASH_SOURCE && c["cost"] == "1000");
        }
        finally
        {
            AdManager.network = new DesktopAdNetwork();
        }
    }

    [Fact]
    public void The_settings_button_hides_the_lobby_behind_the_settings_screen_until_it_closes()
    {
        using var world = new LobbyWorld();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        var lobby = world.OpenLobby();
        lobby.settingsButton!.onClick.Invoke();
        world.Host.Step();
        var settings = Assert.IsType<UI_Setting>(UI.focus);
        Assert.False(lobby.visible);
        Assert.Contains(("lobby", "setting"), world.Clicks());
        settings.Close();
        // The focus goes back to the lobby while a frame runs, so one is stepped before the
        // checks.
        world.Host.Step();
        Assert.Same(lobby, UI.focus);
        Assert.True(lobby.visible);
        Assert.True(lobby.top!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_lobby_frame_allocates_nothing_once_warmed_up()
    {
        using var world = new LobbyWorld();
        // The device's network check queues a pool work item every 2 s of wall time: the connection
        // service's own cost, kept out of the lobby's.
        InternetConnectionManager.reachability = new FixedNetworkReachability(true);
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        world.OpenLobby();
        // A full helmet stock: the recharge text (remade once a second while charging) stays empty.
        world.Data.helmet.value = world.Data.helmet.maxCharge;
        // First use of code and caches allocates; these 120 frames keep that out of the
        // measurement.
        world.Host.RunFrames(120);
        // Ten seconds: the orbiting camera, the rider's idle clips and the daily reward's countdown all take turns.
        var allocating = new List<string>();
        for (int f = 0; f < 600; f++)
        {
            // The counter covers the current thread, so work on other threads does not disturb it.
            // The report text is built after the difference is taken, and keeping at most 10
            // entries holds the message short.
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0 && allocating.Count < 10) allocating.Add($"frame {f}: {used} B");
        }
        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
    }

    [Fact]
    public void A_profile_restart_drops_a_pending_race_menu_and_marks_the_first_run()
    {
        using var world = new LobbyWorld();
        world.Data.Load();
        // Connects the profile's restart to the lobby's static flags; both flags are then set to
        // the opposite of what the restart should leave.
        UI_Lobby.InstallRestartSeam();
        UI_Lobby.ui_RaceLoad = true;
        UI_Lobby.firstRun = false;
        world.Data.RestartGame(true, false, false);
        Assert.False(UI_Lobby.ui_RaceLoad);
        Assert.True(UI_Lobby.firstRun);
        Assert.True(UI_Initialize.skip);
        // skip is static and would carry over into the next test's start.
        UI_Initialize.skip = false;
    }

    [Fact]
    public void A_new_player_sees_a_hand_pointing_at_the_race_button_once()
    {
        using var world = new LobbyWorld();
        world.Host.LoadScene(GameSetup.FirstScene);
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        world.Host.RunFrames(3);
        var lobby = UI.stack.OfType<UI_Lobby>().Single();
        // The true argument includes inactive children, so a hidden hint is found and fails on the
        // active check below rather than as a null.
        var hint = lobby.raceButton!.GetComponentInChildren<DumbTut>(true)!;
        Assert.Equal(0, hint.tutId);
        Assert.True(hint.gameObject.activeInHierarchy && hint.hand!.activeInHierarchy);
        // The stored 1 records that the hint was shown, which outlives this lobby scene.
        Assert.Equal(1, PlayerPrefsFile.GetInt(DumbTut.SHOWN_KEY));
    }

    [Fact]
    public void A_profile_restart_hides_the_bike_and_rider_until_the_lobby_shows_them_again()
    {
        using var world = new LobbyWorld();
        world.Host.LoadScene(GameSetup.FirstScene);
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        var data = GameData.instance;
        var bike = data.selectMotorbike!;
        var rider = data.selectRider!;

        data.RestartGame(true, false, false);
        // The models are switched off by the restart itself, before another frame runs.
        Assert.False(bike.gameObject.activeSelf);
        Assert.False(rider.gameObject.activeSelf);

        // The lobby was the active scene before the restart, so without this step the wait below
        // could end at once on the old one.
        world.Host.Step();
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 10f));
        world.Host.RunFrames(3);
        // The profile load of the new start may have made new models: whichever are selected now show.
        Assert.True(data.selectMotorbike!.gameObject.activeInHierarchy);
        Assert.True(data.selectRider!.gameObject.activeInHierarchy);
        Assert.Empty(world.Host.Errors);
        UI_Initialize.skip = false;
    }

    /// <summary>
    /// The key is "Explain" followed by the number; tip 8 alone of these cases gets the platform's
    /// name added.
    /// </summary>
    [Theory]
    [InlineData(3, "Explain3")]
    [InlineData(0, "Explain0")]
    [InlineData(8, "Explain8 Google")]
    [InlineData(9, "Explain9")]
    public void The_tip_keys_name_the_tip_and_tip_8_the_game_service_platform(int n, string key)
        => Assert.Equal(key, UI_Lobby.GetExplainMessage(n));

    [Fact]
    public void Two_presses_of_the_piece_button_add_200_to_each_piece_in_saved_steps()
    {
        using var world = new LobbyWorld();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        var lobby = world.OpenLobby();
        var d = world.Data;
        // The starting amounts are kept because a profile may already hold pieces; the checks
        // compare the gain, not a fixed total.
        var before = (d.upgradeSpeedPiece.value, d.upgradeTorquePiece.value, d.upgradeCurvePiece.value, d.upgradeBrakePiece.value);
        lobby.OnClickGetUpgradePiece();
        lobby.OnClickGetUpgradePiece();
        Assert.Equal((before.Item1 + 200, before.Item2 + 200, before.Item3 + 200, before.Item4 + 200),
            (d.upgradeSpeedPiece.value, d.upgradeTorquePiece.value, d.upgradeCurvePiece.value, d.upgradeBrakePiece.value));
        // Read back from the saved file on the next start.
        var again = world.Manager.Profile.Restart();
        Assert.Equal(before.Item4 + 200, again.upgradeBrakePiece.value);
    }

    [Fact]
    public void Quitting_asks_first_hides_the_lobby_meanwhile_and_quits_only_on_yes()
    {
        using var world = new LobbyWorld();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        var lobby = world.OpenLobby();
        string? asked = null;
        Action<string>? answer = null;
        int quits = 0;
        var saved = (UI_Initialize.StartHooks.askYesNo, UI_Initialize.StartHooks.applicationQuit);
        try
        {
            UI_Initialize.StartHooks.askYesNo = (text, a) => (asked, answer) = (text, a);
            UI_Initialize.StartHooks.applicationQuit = () => quits++;
            world.Press(KeyCode.Escape);
            Assert.Equal(UI_Lobby.QUIT_TEXT, asked);
            Assert.False(lobby.visible);
            // "1" is the no answer: nothing quits and the lobby comes back. "2" below is yes.
            answer!("1");
            Assert.Equal(0, quits);
            Assert.True(lobby.visible);
            // The top bar's quit button asks the same way.
            lobby.top!.UI_OnQuitClick();
            answer!("2");
            Assert.Equal(1, quits);

            // With no popup to ask: a second press within the window quits.
            UI_Initialize.StartHooks.askYesNo = null;
            // The first press without a popup only arms the quit, so the count stays at 1; the
            // second press, made soon after, raises it to 2.
            world.Press(KeyCode.Escape);
            Assert.Equal(1, quits);
            world.Press(KeyCode.Escape);
            Assert.Equal(2, quits);
        }
        finally
        {
            (UI_Initialize.StartHooks.askYesNo, UI_Initialize.StartHooks.applicationQuit) = saved;
        }
    }

    [Fact]
    public void A_curtain_scene_change_fades_the_music_out_with_the_curtain_and_then_loads_the_scene()
    {
        using var world = new LobbyWorld();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        world.OpenLobby();
        var music = UI_Lobby.BGM!;
        var curtain = UI_Lobby.LoadLevel(GameSetup.EmptyScene, music)!;
        world.Host.Step();
        // After one frame the fade must have begun, so full volume fails. The next check ties the
        // two together: a curtain at 0.25 would mean a volume of 0.75.
        Assert.InRange(music.volume, 0f, 0.999f);
        Assert.Equal(1f - curtain.value, music.volume, 3);
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.EmptyScene, 2f));
        // The music must be stopped as well as silent once the new scene is active.
        Assert.False(music.isPlaying);

        // Without music only the curtain fades.
        var again = UI_Lobby.LoadLevel(GameSetup.LobbyScene, null);
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 2f));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Repair_messages_are_closed_before_any_and_again_after_closing_skipping_the_ones_already_gone()
    {
        using var world = new LobbyWorld();
        var monitor = LobbyMonitor.instance!;
        Assert.True(monitor.isRepairMessagesClose);
        var saved = LobbyMonitor.showIconMessage;
        try
        {
            Action? close = null;
            // The replacement keeps the close callback of the latest message and returns a plain
            // object for the monitor to hold and later destroy.
            LobbyMonitor.showIconMessage = (anchor, icon, text, side, arrow, onClose) =>
            {
                close = onClose;
                Assert.Equal(LobbyMonitor.REPAIR_ICON, icon);
                return new GameObject("Message");
            };
            var anchor = new GameObject("Anchor").transform;
            var a = monitor.ShowRepairMessage(anchor, 0, 0.5f)!;
            monitor.ShowRepairMessage(anchor, 1, 0.5f);
            Assert.False(monitor.isRepairMessagesClose);
            // DestroyImmediate removes the first message at once, so the close that follows meets
            // one message already gone and one still there.
            EngineObject.DestroyImmediate(a);
            close!();
            Assert.True(monitor.isRepairMessagesClose);
            // Closing through the message's own callback counts as the player's doing, which is
            // remembered apart from the messages being gone.
            Assert.True(monitor.isRepairMessageUserClose);
            // A frame runs so that an error from the leftover destroyed object would reach the log
            // before it is checked.
            world.Host.Step();
            Assert.Empty(world.Host.Errors);
        }
        finally
        {
            LobbyMonitor.showIconMessage = saved;
        }
    }
}
