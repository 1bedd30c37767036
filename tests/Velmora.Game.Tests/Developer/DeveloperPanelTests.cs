/*
 * Plays through the code panel and the two tuning screens as a developer would, from key presses
 * to the stored data. PanelWorld opens the lobby, turns the developer build on and offers Open,
 * Enter and Reloaded. A typical code test opens the panel, types a code, reads the toast, waits
 * for the scene to reload and then checks the game data. The screen tests go on from the panel to
 * UI_AdminAudio or UI_AdminMotorbike and move the sliders there.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Lobby;

namespace Velmora.Game.Tests.Developer;

/// <summary>The developer build's code panel and tuning screens, used from the lobby as a developer would.</summary>
public sealed class DeveloperPanelTests
{
    /// <summary>
    /// Owns a LobbyWorld and disposes it. The field initialiser runs before the constructor body,
    /// so the host and its data exist when the settings are first touched.
    /// </summary>
    sealed class PanelWorld : IDisposable
    {
        public readonly LobbyWorld Lobby = new();

        public PanelWorld()
        {
            // The start screen reads the settings before the lobby.
            GameSetting.instance.LoadSettings();
            // This follows the load, so that a loaded value cannot replace it before the lobby
            // opens.
            GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
            Lobby.OpenLobby();
            CreativeBuild.requested = true;
        }

        public HeadlessHost Host => Lobby.Host;
        public GameData Data => Lobby.Data;

        public CheatManager Open()
        {
            CheatManager.Open();
            Host.Step();
            // A panel that did not open ends the test here with a clear message, not later with a
            // null reference.
            return CheatManager.Instance ?? throw new Xunit.Sdk.XunitException("no code panel");
        }

        /// <summary>Types with the keyboard's digits, then Enter.</summary>
        public void Enter(string code)
        {
            // The digit is added to the first key code: '7' - '0' is 7, and Alpha0 + 7 is the key
            // for 7. The code must therefore consist of digits.
            foreach (char c in code) Lobby.Press(KeyCode.Alpha0 + (c - '0'));
            Lobby.Press(KeyCode.Return);
        }

        public string Toast => ZuroManager.Instance!.tempText!.GetComponent<Text>()!.text;

        /// <summary>The lobby came back: the code reloaded the scene and the panel went with it.</summary>
        public bool Reloaded() => Host.RunUntil(() => CheatManager.Instance == null && UI.stack.OfType<UI_Lobby>().Any(), 3f);

        public void Dispose() => Lobby.Dispose();
    }

    [Fact]
    public void The_full_unlock_code_grants_currency_level_every_race_and_item_and_stops_the_adverts()
    {
        using var w = new PanelWorld();
        w.Open();
        w.Enter("5729");
        Assert.Equal(CheatManager.TOAST_SUCCESS, w.Toast);
        Assert.True(w.Reloaded());
        var data = w.Data;
        Assert.Equal((10000000, 10000000, 50), (data.coin.value, data.oil.value, data.level.value));
        Assert.True(data.removeAdvertise && data.isUnlockAllCampaign);
        var races = ZuroManager.Instance!.listRaceDatas;
        // Zero stars already mean an open race, so the unlock does not need to pretend that races
        // were won. The number of unlocked levels then equals the number of races.
        Assert.All(races, r => Assert.True(r.star >= 0));
        Assert.Equal(races.Count, data.numLevelUnlock);
        Assert.All(data.motorbikeDatas, m => Assert.True(data.HasMotorbike(m.ID)));
        Assert.False(AdManager.Instance.adsEnable);

        // On disk: the next start has it all.
        var again = w.Lobby.Manager.Profile.Restart();
        // This object comes from a restart of the profile, so the values must have been saved and
        // not just set in memory.
        Assert.Equal(10000000, again.coin.value);
        Assert.True(again.removeAdvertise);
    }

    /// <summary>
    /// A coin value of -1 means that the balance must stay as it was, and a null toast means that
    /// the message is not checked.
    /// </summary>
    [Theory]
    [InlineData("5964", 10000000, false, null)]
    [InlineData("7364", -1, true, CheatManager.TOAST_FPS)]
    public void The_coin_and_frame_rate_codes_act_and_reload_the_scene(string code, int coins, bool fps, string? toast)
    {
        using var w = new PanelWorld();
        int before = w.Data.coin.value;
        w.Open();
        w.Enter(code);
        if (toast != null) Assert.Equal(toast, w.Toast);
        Assert.True(w.Reloaded());
        Assert.Equal(coins < 0 ? before : coins, w.Data.coin.value);
        var zuro = ZuroManager.Instance!;
        Assert.Equal(fps, zuro.showFPS);
        // These frames give the counter time to write a rate, which is then parsed as a whole
        // number above zero.
        w.Host.RunFrames(40);
        Assert.Equal(fps, zuro.fpsLabelStyle!.gameObject.activeInHierarchy);
        if (fps) Assert.True(int.TryParse(zuro.fpsLabelStyle.text, out int rate) && rate > 0, zuro.fpsLabelStyle.text);
    }

    [Fact]
    public void A_wrong_code_only_says_so_and_the_entry_stays()
    {
        using var w = new PanelWorld();
        int coins = w.Data.coin.value;
        var panel = w.Open();
        w.Enter("1111");
        Assert.Equal(CheatManager.TOAST_WRONG, w.Toast);
        // It is the same panel object, so no reload took place, and the wrong digits remain for
        // the user to correct.
        Assert.Same(panel, CheatManager.Instance);
        Assert.Equal("1111", panel.entry);
        Assert.Equal(coins, w.Data.coin.value);
    }

    [Fact]
    public void The_entry_takes_eight_keys_and_backspace_on_an_empty_entry_does_nothing()
    {
        using var w = new PanelWorld();
        var panel = w.Open();
        panel.OnClickBackspace();
        Assert.Equal("", panel.entry);
        // The on-screen keys type their object's name.
        var keys = panel.GetComponentsInChildren<NumpadController>();
        Assert.Equal(10, keys.Length);
        var seven = keys.Single(k => k.key == "7");
        // Nine presses leave eight characters; the ninth is ignored and does not push out the
        // first.
        for (int i = 0; i < 9; i++) seven.OnClick();
        Assert.Equal("77777777", panel.entry);
        panel.OnClickBackspace();
        Assert.Equal("7777777", panel.entry);
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("5", 5)]
    [InlineData("999", 50)]
    public void An_armed_level_jump_opens_races_up_to_the_level_typed(string level, int expected)
    {
        using var w = new PanelWorld();
        var races = ZuroManager.Instance!.listRaceDatas;
        // The highest level is 50, or the number of races if there are fewer, so 999 ends at that
        // limit.
        expected = Math.Min(expected, races.Count);
        var panel = w.Open();
        // The code does not unlock anything itself. It arms the panel and empties the entry, so
        // that the next number is read as a level and not as a code.
        w.Enter("9384");
        Assert.True(panel.levelEntryArmed);
        Assert.Equal(CheatManager.TOAST_LEVEL_ARMED, w.Toast);
        Assert.Equal("", panel.entry);
        // An empty entry is not a level: still armed, nothing changes.
        panel.OnClickOK();
        Assert.True(panel.levelEntryArmed);

        w.Enter(level);
        Assert.Equal(CheatManager.TOAST_UNLOCK_TO + expected, w.Toast);
        Assert.True(w.Reloaded());
        // Races before the chosen level count as won with three stars, and the level itself is
        // open with none. For 5, races 0 to 3 get 3 stars and race 4 gets 0; for 1 the loop does
        // not run.
        for (int i = 0; i < expected - 1; i++) Assert.Equal(3, races[i].star);
        Assert.Equal(0, races[expected - 1].star);
        Assert.Equal(expected, w.Data.numLevelUnlock);
    }

    [Fact]
    public void The_sound_screen_lists_every_sound_and_its_sliders_tune_the_chosen_one()
    {
        using var w = new PanelWorld();
        var panel = w.Open();
        panel.OnClickAudio();
        w.Host.Step();
        var screen = Assert.IsType<UI_AdminAudio>(UI.focus);
        // The panel steps aside while the screen it opened is on top.
        w.Host.Step();
        Assert.False(panel.GetComponent<Canvas>()!.enabled);
        var items = AudioController.instance.items;
        Assert.Equal(items.Length, screen.entries.Count);
        Assert.Equal(items[0].ID, screen.entries[0].gameObject.name);
        // Five to a row, 250 apart; the sixth starts the next row 43 lower.
        var p0 = screen.entries[0].transform.localPosition;
        Assert.Equal(p0.X + 250f, screen.entries[1].transform.localPosition.X, 3);
        // The sixth entry is back at the first one's X, which shows the wrap; with five sounds or
        // fewer there is no second row to check.
        if (items.Length > 5) Assert.Equal((p0.X, p0.Y - 43f), (screen.entries[5].transform.localPosition.X, screen.entries[5].transform.localPosition.Y));

        var item = items[1];
        screen.UI_OnItemClick(screen.entries[1]);
        Assert.Same(item, screen.selectedItem);
        Assert.Equal(item.maxVolume, screen.UI_controllerVolume!.value, 3);
        screen.UI_controllerVolume.value = 0.4f;
        screen.UI_controllerMaxPitch!.value = 0.3f;
        // Moving the maximum leaves the minimum alone, so the stored difference has to be worked
        // out again with it; otherwise the range would no longer match its two ends.
        Assert.Equal((0.4f, 0.4f - item.minVolume), (item.maxVolume, item.diffVolume));
        // The slider holds a tenth of the pitch, so 0.3 stands for 3, while the volume is taken
        // over unchanged.
        Assert.Equal(3f, item.maxPitch, 3);
        Assert.Equal(3f - item.minPitch, item.diffPitch, 3);
        // The label shows the volume as a percentage: 0.4 becomes 40 with one decimal.
        Assert.Equal(MathUtil.FormatOneDecimal(40f), screen.UI_controllerVolumeLabel!.text);

        w.Lobby.Press(KeyCode.Escape);
        Assert.True(screen.isClose);
        // Closing the screen gives the panel its canvas back, so the developer can go on from
        // there.
        Assert.True(panel.GetComponent<Canvas>()!.enabled);
    }

    [Fact]
    public void The_bike_screen_stores_stat_offsets_resets_them_and_saves_on_back()
    {
        using var w = new PanelWorld();
        w.Open().OnClickMotorbike();
        w.Host.Step();
        var screen = Assert.IsType<UI_AdminMotorbike>(UI.focus);
        var bikes = w.Data.motorbikeDatas;
        Assert.Equal(bikes.Length, screen.entries.Count);
        // The rows run downwards, so the first entry has the larger Y and the difference is
        // positive.
        Assert.Equal(57.8f, screen.entries[0].transform.localPosition.Y - screen.entries[1].transform.localPosition.Y, 3);

        var bike = bikes[1];
        screen.UI_OnItemClick(screen.entries[1]);
        var admin = screen.selectedAdmin!;
        Assert.Equal(bike.companyModelName, admin.companyModelName);
        Assert.Equal(bike.speed, screen.baseSpeed, 2);
        Assert.Equal(screen.baseSpeed / UI_Shop.MAX_SPEED, screen.UI_defaultSpeed!.value, 3);
        // The slider shows the whole speed as a share of MAX_SPEED, but what is stored is the
        // offset from the base. Setting (base + 12) / MAX_SPEED therefore has to store 12.
        screen.UI_speed!.value = (screen.baseSpeed + 12f) / UI_Shop.MAX_SPEED;
        Assert.Equal(12f, admin.speed, 2);
        // Offsets may be negative: a slider below the base brake value stores -5.
        screen.UI_brake!.value = (screen.baseBrake - 5f) / UI_Shop.MAX_BRAKE;
        Assert.Equal(-5f, admin.brake, 2);

        screen.UI_OnResetClick();
        Assert.Equal((0f, 0f), (admin.speed, admin.brake));
        // After the reset a new value, 20, is set, so the saved result can be mistaken neither for
        // the earlier 12 nor for the cleared 0.
        screen.UI_speed.value = (screen.baseSpeed + 20f) / UI_Shop.MAX_SPEED;
        w.Lobby.Press(KeyCode.Escape);
        Assert.True(screen.isClose);

        // Saved with the settings: a fresh read has the offset.
        var settings = GameSetting.instance;
        settings.LoadSettings();
        // The entry is looked up again by model name after the load, because the admin variable
        // may still hold 20 even if nothing was saved.
        Assert.Equal(20f, settings.GetAdminMotorbike(bike.companyModelName)!.speed, 1);
    }
}
