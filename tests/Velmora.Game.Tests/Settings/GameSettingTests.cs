/*
 * Checks how GameSetting moves between its asset, the preferences file and the running game.
 * LoadSettings resets to the defaults, reads saved values over them, applies language and volumes
 * and sets loaded; until then SaveSettings writes nothing. Many tests plant keys under the prefix
 * P in PlayerPrefsFile before LoadSettings, to stand for an earlier save. Others save and then
 * call Restart, which returns the settings as the next run loads them. Warnings and write counts
 * come from the SettingsWorld.
 */
using Velmora.Engine;
using static Velmora.Game.GameSetting;
using static Velmora.Game.Tests.Settings.SettingsWorld;

namespace Velmora.Game.Tests.Settings;

public class GameSettingTests
{
    /// <summary>
    /// Stands in the order of saving and is compared as a sequence, so a moved, renamed or added
    /// key fails the first-start test. A renamed key would also lose the value players have saved
    /// under the old name. No keys for single bikes appear, since the list is empty by default.
    /// </summary>
    static readonly string[] SavedKeys =
    [
        "installRun", "tutorial", "showTotalInformation", "showTotalInformationTab", "graphics", "camera",
        "drivingGuide", "speedUnit", "controller", "controllerGuide", "buttonHandleSensitivity",
        "buttonAcceleratorSensitivity", "touchHandleSensitivity", "touchAcceleratorSensitivity",
        "accelerometerSensitivity", "controllerReverse", "BGM", "effect", "language", "country",
        "gameServiceMenu", "starPointReviewMessage", "setWorldRecordPublicProfileMessages[0]",
        "setWorldRecordPublicProfileMessages[1]", "automaticDriving", "administratorMenu", "administratorUserAI",
        "adminRewardMessage", "adminMotorbikes.Count", "bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID",
        "bugFix_160502_ModifyDataByUserNameToDataByID", "purchaseMotorbikeAdvertise", "downloadMillionBonus300Oil",
        "downloadTenMillionBonus1000Oil",
    ];

    /// <summary>
    /// Serves both the untouched asset and the state after a first load. Language and unit are
    /// parameters because they depend on the system language, while the rest must be the same in
    /// both.
    /// </summary>
    static void AssertDefaults(GameSetting s, string language, SpeedUnit unit)
    {
        Assert.True(s.installRun);
        Assert.Equal(0, s.tutorial);
        Assert.True(s.showTotalInformation);
        Assert.Equal(0, s.showTotalInformationTab);
        Assert.Equal(GraphicsLevel.High, s.graphics);
        Assert.Equal(CameraView.Medium, s.camera);
        Assert.True(s.drivingGuide);
        Assert.Equal(unit, s.speedUnit);
        Assert.Equal(ControllerType.Button, s.controller);
        Assert.True(s.controllerGuide);
        Assert.Equal([6f, 6f, 6f, 6f, 2f], new[] { s.buttonHandleSensitivity, s.buttonAcceleratorSensitivity, s.touchHandleSensitivity, s.touchAcceleratorSensitivity, s.accelerometerSensitivity });
        Assert.False(s.controllerReverse);
        Assert.Equal(1f, s.BGM);
        Assert.Equal(1f, s.effect);
        Assert.Equal(language, s.language);
        Assert.Equal("", s.country);
        Assert.False(s.gameServiceMenu || s.starPointReviewMessage || s.automaticDriving || s.administratorMenu
            || s.administratorUserAI || s.adminRewardMessage || s.purchaseMotorbikeAdvertise
            || s.bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID || s.bugFix_160502_ModifyDataByUserNameToDataByID);
        Assert.Equal([0, 0], s.setWorldRecordPublicProfileMessages);
        Assert.Empty(s.adminMotorbikes);
        // These two start as true, unlike the flags checked together above, so a reset that simply
        // cleared every flag would be wrong.
        Assert.True(s.downloadMillionBonus300Oil && s.downloadTenMillionBonus1000Oil);
    }

    [Fact]
    public void The_asset_loads_its_start_values_without_touching_audio_or_language()
    {
        using var w = new SettingsWorld();
        var s = w.Settings;

        Assert.NotNull(Resources.Load<GameSetting>(ASSET_PATH));
        Assert.Empty(w.Save.Errors);
        AssertDefaults(s, "English", SpeedUnit.KPH);
        // Merely getting the settings must have no side effects. Loading is a separate, explicit
        // step.
        Assert.False(s.loaded);
        Assert.False(AudioController.exists);
        Assert.Empty(w.Language.Applied);
    }

    [Fact]
    public void A_first_start_gives_the_defaults_with_the_system_language_and_applies_the_volumes()
    {
        using var w = new SettingsWorld();
        w.Language.System = "Korean";
        var audio = AudioController.instance;
        // Both volumes are moved away from 1 first. Otherwise the later check for 1 would pass
        // even if LoadSettings never applied them.
        audio.categorys[0].volume = 0.3f;
        audio.categorys[1].volume = 0.4f;
        var s = w.Settings;
        s.graphics = GraphicsLevel.VeryLow; // start values are overwritten by the reset
        s.tutorial = 7;

        s.LoadSettings();

        Assert.True(s.loaded);
        AssertDefaults(s, "Korean", SpeedUnit.KPH);
        Assert.Equal([1f, 1f], audio.categorys.Select(c => c.volume));
        // Only the last applied language counts, since more than one may be applied on the way.
        Assert.Equal("Korean", w.Language.Applied[^1]);
        Assert.Empty(w.Warnings);
        // Loaded settings are saved on pause and quit: the manager that does it is there.
        Assert.NotNull(EngineObject.FindObjectOfType<GameRealtimeManager>());

        // The first save writes every key, in order, under the settings prefix.
        Assert.True(s.SaveSettings());
        Assert.Equal(SavedKeys.Select(k => P + k), SettingKeys());
        Assert.Equal(1, w.Save.MainWrites);
    }

    [Fact]
    public void SaveSettings_before_LoadSettings_writes_nothing_so_saved_values_survive()
    {
        using var w = new SettingsWorld();
        PlayerPrefsFile.SetInt(P + "graphics", (int)GraphicsLevel.VeryLow);
        Assert.True(PlayerPrefsFile.SaveToFile());
        // After the restart the value exists only as a saved one, as on a real next start.
        w.Save.Restart();
        var s = w.Settings;
        Assert.False(s.loaded);

        s.graphics = GraphicsLevel.High;
        // True here means that nothing failed, not that something was written: the write count
        // below stays at 1.
        Assert.True(s.SaveSettings());
        Assert.True(s.SaveAndApply());

        Assert.Equal(1, w.Save.MainWrites); // only the file made above
        Assert.Equal([P + "graphics"], SettingKeys());
        s.LoadSettings();
        // Loading replaces the High set in memory with the saved VeryLow, which shows that the
        // early save did no harm.
        Assert.Equal(GraphicsLevel.VeryLow, s.graphics);
    }

    [Fact]
    public void Every_setting_survives_a_save_and_the_next_start()
    {
        using var w = new SettingsWorld();
        var s = w.Settings;
        s.LoadSettings();
        s.installRun = false;
        // 0x105 has the bits 1, 4 and 256 set, so a value cut down to one byte would be noticed.
        s.tutorial = 0x105;
        s.showTotalInformation = false;
        s.showTotalInformationTab = 2;
        s.graphics = GraphicsLevel.Low;
        s.camera = CameraView.Wide;
        s.drivingGuide = false;
        s.controller = ControllerType.Accelerometer2;
        s.controllerGuide = false;
        s.buttonHandleSensitivity = 3.5f;
        s.buttonAcceleratorSensitivity = 4f;
        s.touchHandleSensitivity = 9f;
        s.touchAcceleratorSensitivity = 1f;
        s.accelerometerSensitivity = 5f;
        s.controllerReverse = true;
        s.BGM = 0.25f;
        // Zero is a real value and must not be mistaken for a missing key, which would bring back
        // the default of 1.
        s.effect = 0f;
        // Setting the language also sets the speed unit. That is why MPH is expected below
        // although this test never assigns speedUnit.
        s.language = "English";
        s.country = "NZ";
        s.gameServiceMenu = s.starPointReviewMessage = s.automaticDriving = true;
        s.setWorldRecordPublicProfileMessages = [3, 4];
        s.administratorMenu = s.administratorUserAI = s.adminRewardMessage = true;
        s.adminMotorbikes.Add(new AdminMotorbike { companyModelName = "Falcon", speed = 1f, torque = -2f, curve = 0.5f, brake = 3f });
        // The offsets not given here stay 0 and must come back as 0, not as those of the first
        // bike.
        s.adminMotorbikes.Add(new AdminMotorbike { companyModelName = "Kite", speed = 7f });
        s.bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID = s.bugFix_160502_ModifyDataByUserNameToDataByID = true;
        s.purchaseMotorbikeAdvertise = true;
        s.downloadMillionBonus300Oil = s.downloadTenMillionBonus1000Oil = false;
        Assert.True(s.SaveSettings());

        var r = w.Restart();
        // The object's name is no setting, so it is made equal to keep it from disturbing the JSON
        // comparison.
        r.name = s.name;

        // Compares the serialized fields in one go. A new setting should get a value other than
        // its default above, or a forgotten save of it would pass unnoticed.
        Assert.Equal(Resources.ToJson(s), Resources.ToJson(r));
        Assert.Equal(SpeedUnit.MPH, r.speedUnit);
        Assert.Equal([0.25f, 0f], AudioController.instance.categorys.Select(c => c.volume));
        Assert.Equal(["Falcon", "Kite"], r.adminMotorbikes.Select(a => a.companyModelName));
        Assert.Equal((1f, -2f, 0.5f, 3f), (r.adminMotorbikes[0].speed, r.adminMotorbikes[0].torque, r.adminMotorbikes[0].curve, r.adminMotorbikes[0].brake));
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void A_saved_speed_unit_replaces_the_one_the_language_brings()
    {
        using var w = new SettingsWorld();
        var s = w.Settings;
        s.LoadSettings();
        s.language = "English";
        Assert.Equal(SpeedUnit.MPH, s.speedUnit);
        // English has just brought MPH, so KPH is now the player's own choice. On loading, the
        // saved unit must be applied after the language, or the language would overwrite it.
        s.speedUnit = SpeedUnit.KPH;
        s.SaveSettings();

        Assert.Equal(SpeedUnit.KPH, w.Restart().speedUnit);

        // Without a saved unit the language's unit stands.
        PlayerPrefsFile.entries.Remove(P + "speedUnit");
        PlayerPrefsFile.SaveToFile();
        // The saved language is still English, so the unit is taken from it and not from the
        // default KPH.
        Assert.Equal(SpeedUnit.MPH, w.Restart().speedUnit);
    }

    [Fact]
    public void A_developer_bike_saved_without_a_name_loads_a_null_name()
    {
        using var w = new SettingsWorld();
        // The count alone decides how many bikes are loaded. Their fields sit under the index, and
        // here only the torque of bike 0 exists.
        PlayerPrefsFile.SetInt(P + "adminMotorbikes.Count", 1);
        PlayerPrefsFile.SetFloat(P + "adminMotorbikes.0.torque", 2f);
        var s = w.Settings;
        s.LoadSettings();

        var a = Assert.Single(s.adminMotorbikes);
        // A missing name loads as null and not as an empty text, so code that reads the list has
        // to cope with null.
        Assert.Null(a.companyModelName);
        Assert.Equal(2f, a.torque);
    }

    /// <summary>
    /// The values lie above or below what the enumerations define. A plain cast from int would
    /// accept them all without complaint.
    /// </summary>
    public static TheoryData<string, int> BadEnumerations => new()
    {
        { "graphics", 4 }, { "graphics", -1 }, { "camera", 3 }, { "controller", 5 }, { "controller", int.MinValue }, { "speedUnit", 2 },
    };

    [Theory]
    [MemberData(nameof(BadEnumerations))]
    public void A_saved_enumeration_outside_its_list_falls_back_to_its_default_with_a_log_line(string key, int value)
    {
        using var w = new SettingsWorld();
        PlayerPrefsFile.SetInt(P + "camera", (int)CameraView.CloseUp); // a good neighbour still loads
        // When key is "camera" this overwrites the good value planted above, which is why the
        // expected camera differs for that case.
        PlayerPrefsFile.SetInt(P + key, value);
        var s = w.Settings;

        s.LoadSettings();

        Assert.Equal(GraphicsLevel.High, s.graphics);
        Assert.Equal(key == "camera" ? CameraView.Medium : CameraView.CloseUp, s.camera);
        Assert.Equal(ControllerType.Button, s.controller);
        Assert.Equal(SpeedUnit.KPH, s.speedUnit);
        // Exactly one line: the good camera value must not be reported, and the bad one only once.
        var line = Assert.Single(w.Warnings);
        Assert.Contains("saved " + key + " " + value, line, StringComparison.Ordinal);
        s.ApplyGraphics();
        // The fallback has to be usable and not just stored: applying High sets quality 8.
        Assert.Equal(8, w.Graphics.Quality);
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("")]
    public void A_saved_language_without_a_record_falls_back_to_the_system_language_with_a_log_line(string saved)
    {
        using var w = new SettingsWorld();
        PlayerPrefsFile.SetString(P + "language", saved);
        var s = w.Settings;

        s.LoadSettings();

        Assert.Equal("Korean", s.language);
        Assert.Equal(SpeedUnit.KPH, s.speedUnit);
        // The unknown language must not be applied even for a moment before the fallback.
        Assert.DoesNotContain(saved, w.Language.Applied);
        Assert.Contains("saved language '" + saved + "'", Assert.Single(w.Warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// The bits are refused as a whole if one of them is already set: 4 with 6 shares bit 4, so bit
    /// 2 is not added either. 4 with 3 shares nothing and becomes 7.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true, 4)]
    [InlineData(4, 4, false, 4)]
    [InlineData(4, 6, false, 4)]
    [InlineData(4, 3, true, 7)]
    public void SetTutorialFlag_sets_bits_only_when_none_of_them_is_set(int start, int bits, bool result, int after)
    {
        using var w = new SettingsWorld();
        var s = w.Settings;
        s.LoadSettings();
        s.tutorial = start;

        Assert.Equal(result, s.SetTutorialFlag(bits));
        Assert.Equal(after, s.tutorial);
        // The method changes only memory, so saving is left to the caller.
        Assert.Equal(0, w.Save.MainWrites);
    }

    /// <summary>
    /// Touch values are raised by 2. The tilt values fit (tilt + 5) / 6, rounded to three places: 2
    /// gives 7 / 6 = 1.167, and 1 gives exactly 1.
    /// </summary>
    [Theory]
    [InlineData(6f, 2f, 8f, 1.167f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(10f, 0f, 12f, 0.833f)]
    public void Race_sensitivities_follow_the_settings(float touch, float tilt, float raceTouch, float raceTilt)
    {
        using var w = new SettingsWorld();
        var s = w.Settings;
        s.touchHandleSensitivity = touch;
        s.touchAcceleratorSensitivity = touch;
        s.accelerometerSensitivity = tilt;

        Assert.Equal(raceTouch, s.inGameTouchHandleSensitivity);
        Assert.Equal(raceTouch, s.inGameTouchAcceleratorSensitivity);
        // Five places are compared, so an unrounded 1.16667 would not pass for 1.167.
        Assert.Equal(raceTilt, s.inGameAccelerometerSensitivity, 5);
    }

    [Fact]
    public void Saving_inside_a_transaction_waits_for_it_and_a_failed_write_is_reported()
    {
        using var w = new SettingsWorld();
        var s = w.Settings;
        s.LoadSettings();

        // Both inner saves report success before anything is on the disk. The single write happens
        // when the transaction ends.
        Assert.True(SecurePrefs.RunAndSave(() => s.SaveSettings() && s.SaveSettings()));
        Assert.Equal(1, w.Save.MainWrites);

        s.country = "FR";
        // Failing at the current operation count hits the very next disk operation, which belongs
        // to the save below.
        w.Save.Disk.FailAt = w.Save.Disk.Ops;
        Assert.False(s.SaveSettings());
        // The retry works without setting the country again, so a failed write must not make the
        // change count as saved.
        Assert.True(s.SaveSettings());
        Assert.Equal("FR", w.Restart().country);
    }

    [Fact]
    public void Developer_offsets_are_added_to_the_first_bike_of_that_name_and_the_curve_on_the_shop_scale()
    {
        using var w = new SettingsWorld();
        var s = w.Settings;
        s.adminMotorbikes.Add(new AdminMotorbike { companyModelName = "Falcon", speed = 1f, torque = 2f, curve = 0.5f, brake = 3f });
        // A second entry of the same name with a large offset: had it been used as well, the top
        // speed would be far from 11.
        s.adminMotorbikes.Add(new AdminMotorbike { companyModelName = "Falcon", speed = 100f });

        float top = 10f, torque = 10f, curve = 10f, brake = 10f;
        Assert.True(s.ApplyAdminMotorbike("Falcon", ref top, ref torque, ref curve, ref brake));
        // Speed, torque and brake are added as they are, 10 + 1, 10 + 2 and 10 + 3. The curve
        // offset is multiplied by ten first: 10 + 0.5 * 10 = 15.
        Assert.Equal((11f, 12f, 15f, 13f), (top, torque, curve, brake));

        // An unknown or null name returns false and must leave the four ref values as they were,
        // as the repeated comparison shows.
        Assert.False(s.ApplyAdminMotorbike("Heron", ref top, ref torque, ref curve, ref brake));
        Assert.False(s.ApplyAdminMotorbike(null, ref top, ref torque, ref curve, ref brake));
        Assert.Equal((11f, 12f, 15f, 13f), (top, torque, curve, brake));
        Assert.Same(s.adminMotorbikes[0], s.GetAdminMotorbike("Falcon"));
        // Names are matched with regard to case.
        Assert.Null(s.GetAdminMotorbike("falcon"));
    }
}
