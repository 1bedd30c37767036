using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The player's and the device's settings: volumes, language, graphics level, camera, controls,
/// guides, developer switches and one-time flags. Reached through <see cref="instance"/>. The
/// asset's values are only start values: <see cref="LoadSettings"/> resets every setting to its
/// default before it reads the saved ones, and nothing is saved before that first load.
/// </summary>
public sealed class GameSetting : EasyDataAsset<GameSetting>
{
    public const string ASSET_PATH = "Prefab/Manager/GameSetting";
    public const string PLAYER_PREFS_CATEGORY = "[GameSetting] ";

    /// <summary>The shop shows a bike's curve value divided by this; developer curve offsets are entered on that scale.</summary>
    public const float CURVE_DISPLAY_DIV = 10f;

    public enum GraphicsLevel { VeryLow = 0, Low = 1, Medium = 2, High = 3 }

    public enum CameraView { CloseUp = 0, Medium = 1, Wide = 2 }

    public enum SpeedUnit { KPH = 0, MPH = 1 }

    public enum ControllerType { Button = 0, Touch1 = 1, Touch2 = 2, Accelerometer1 = 3, Accelerometer2 = 4 }

    static readonly RunLocal<GameSetting?> s_instance = new();

    /// <summary>The settings: the installed asset, else loaded from <see cref="ASSET_PATH"/> on first use and kept.</summary>
    public static GameSetting instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = LoadOrDefault<GameSetting>(ASSET_PATH, "starting from defaults");
                s_instance.Value = i;
            }
            return i;
        }
    }

    /// <summary>Makes <paramref name="asset"/> the one the accessor returns.</summary>
    public static void Install(GameSetting asset) => s_instance.Value = asset;

    // ---- settings, in the order they are saved ----

    /// <summary>The first start is not handled yet (the first lobby start clears it).</summary>
    public bool installRun = true;

    /// <summary>Bits of the tutorial steps already shown.</summary>
    public int tutorial;

    public bool showTotalInformation = true;
    public int showTotalInformationTab;
    public GraphicsLevel graphics = GraphicsLevel.High;
    public CameraView camera = CameraView.Medium;
    public bool drivingGuide = true;
    public SpeedUnit speedUnit = SpeedUnit.KPH;
    public ControllerType controller = ControllerType.Button;
    public bool controllerGuide = true;
    public float buttonHandleSensitivity = 6f;
    public float buttonAcceleratorSensitivity = 6f;
    public float touchHandleSensitivity = 6f;
    public float touchAcceleratorSensitivity = 6f;
    public float accelerometerSensitivity = 2f;
    public bool controllerReverse;

    [JsonInclude, JsonPropertyName("BGM")] float _bgm = 1f;
    [JsonInclude, JsonPropertyName("effect")] float _effect = 1f;
    [JsonInclude, JsonPropertyName("language")] string _language = SettingsSeams.EnglishOnly.English;

    public string country = "";
    public bool gameServiceMenu;
    public bool starPointReviewMessage;
    public int[] setWorldRecordPublicProfileMessages = new int[2];
    public bool automaticDriving;
    public bool administratorMenu;
    public bool administratorUserAI;
    public bool adminRewardMessage;
    public List<AdminMotorbike> adminMotorbikes = new();
    public bool bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID;
    public bool bugFix_160502_ModifyDataByUserNameToDataByID;
    public bool purchaseMotorbikeAdvertise;
    public bool downloadMillionBonus300Oil = true;
    public bool downloadTenMillionBonus1000Oil = true;

    // ---- not saved ----

    bool _load;
    int _deviceResolutionWidth = -1;
    int _deviceResolutionHeight = -1;

    /// <summary>True once <see cref="LoadSettings"/> ran.</summary>
    [JsonIgnore] public bool loaded => _load;

    /// <summary>Music volume, 0 to 1; also sets the music category of the audio controller.</summary>
    [JsonIgnore]
    public float BGM
    {
        get => _bgm;
        set
        {
            _bgm = value;
            SetCategoryVolume(0, value);
        }
    }

    /// <summary>Sound-effect volume, 0 to 1; also sets the effect category of the audio controller.</summary>
    [JsonIgnore]
    public float effect
    {
        get => _effect;
        set
        {
            _effect = value;
            SetCategoryVolume(1, value);
        }
    }

    /// <summary>The language name; makes the profile's record of it current, takes its speed unit and switches the texts.</summary>
    [JsonIgnore]
    public string language
    {
        get => _language;
        set
        {
            _language = value ?? "";
            var seam = SettingsSeams.language;
            speedUnit = seam.SelectLanguage(_language);
            seam.ApplyLanguage(_language);
        }
    }

    [JsonIgnore] public float inGameTouchHandleSensitivity => touchHandleSensitivity + 2f;

    [JsonIgnore] public float inGameTouchAcceleratorSensitivity => touchAcceleratorSensitivity + 2f;

    [JsonIgnore] public float inGameAccelerometerSensitivity => (accelerometerSensitivity - 1f) * 0.167f + 1f;

    static void SetCategoryVolume(int category, float volume)
    {
        var audio = AudioController.instance;
        if (audio == null) return; // quitting
        if (category < audio.categorys.Count) audio.categorys[category].volume = volume;
    }

    // ---- load and save ----

    /// <summary>Resets every setting to its default, then reads the saved values over them.</summary>
    public void LoadSettings()
    {
        ResetToDefaults();
        // The manager that saves these settings on pause and quit must exist once they are loaded.
        GameRealtimeManager.instance?.Alive();
        _load = true;
        string? p0 = SecurePrefs.keyPrefix;
        SecurePrefs.keyPrefix = PLAYER_PREFS_CATEGORY;
        try
        {
            ReadSaved();
        }
        finally
        {
            SecurePrefs.keyPrefix = p0;
        }
    }

    void ResetToDefaults()
    {
        installRun = true;
        tutorial = 0;
        showTotalInformation = true;
        showTotalInformationTab = 0;
        graphics = GraphicsLevel.High;
        camera = CameraView.Medium;
        drivingGuide = true;
        speedUnit = SpeedUnit.KPH;
        controller = ControllerType.Button;
        controllerGuide = true;
        buttonHandleSensitivity = 6f;
        buttonAcceleratorSensitivity = 6f;
        touchHandleSensitivity = 6f;
        touchAcceleratorSensitivity = 6f;
        accelerometerSensitivity = 2f;
        controllerReverse = false;
        BGM = 1f;
        effect = 1f;
        language = SettingsSeams.language.systemLanguage;
        country = "";
        gameServiceMenu = false;
        starPointReviewMessage = false;
        setWorldRecordPublicProfileMessages = new int[2];
        automaticDriving = false;
        administratorMenu = false;
        administratorUserAI = false;
        adminRewardMessage = false;
        adminMotorbikes ??= new List<AdminMotorbike>();
        adminMotorbikes.Clear();
        bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID = false;
        bugFix_160502_ModifyDataByUserNameToDataByID = false;
        purchaseMotorbikeAdvertise = false;
        downloadMillionBonus300Oil = true;
        downloadTenMillionBonus1000Oil = true;
    }

    // The speed unit is read after the language, so a saved unit replaces the one the language brought.
    void ReadSaved()
    {
        installRun = SecurePrefs.GetProtectedBool("installRun", installRun);
        tutorial = SecurePrefs.GetProtectedInt("tutorial", tutorial);
        showTotalInformation = SecurePrefs.GetProtectedBool("showTotalInformation", showTotalInformation);
        showTotalInformationTab = SecurePrefs.GetProtectedInt("showTotalInformationTab", showTotalInformationTab);
        graphics = ReadEnum("graphics", graphics);
        camera = ReadEnum("camera", camera);
        drivingGuide = SecurePrefs.GetProtectedBool("drivingGuide", drivingGuide);
        controller = ReadEnum("controller", controller);
        controllerGuide = SecurePrefs.GetProtectedBool("controllerGuide", controllerGuide);
        buttonHandleSensitivity = ReadFloat("buttonHandleSensitivity", buttonHandleSensitivity, 1f, MAX_SENSITIVITY);
        buttonAcceleratorSensitivity = ReadFloat("buttonAcceleratorSensitivity", buttonAcceleratorSensitivity, 1f, MAX_SENSITIVITY);
        touchHandleSensitivity = ReadFloat("touchHandleSensitivity", touchHandleSensitivity, 1f, MAX_SENSITIVITY);
        touchAcceleratorSensitivity = ReadFloat("touchAcceleratorSensitivity", touchAcceleratorSensitivity, 1f, MAX_SENSITIVITY);
        accelerometerSensitivity = ReadFloat("accelerometerSensitivity", accelerometerSensitivity, 1f, MAX_SENSITIVITY);
        controllerReverse = SecurePrefs.GetProtectedBool("controllerReverse", controllerReverse);
        BGM = ReadFloat("BGM", BGM, 0f, 1f);
        effect = ReadFloat("effect", effect, 0f, 1f);
        ReadLanguage();
        speedUnit = ReadEnum("speedUnit", speedUnit);
        country = SecurePrefs.GetProtectedString("country", country) ?? "";
        gameServiceMenu = SecurePrefs.GetProtectedBool("gameServiceMenu", gameServiceMenu);
        starPointReviewMessage = SecurePrefs.GetProtectedBool("starPointReviewMessage", starPointReviewMessage);
        for (int i = 0; i < setWorldRecordPublicProfileMessages.Length; i++)
            setWorldRecordPublicProfileMessages[i] = SecurePrefs.GetProtectedInt(WorldRecordMessageKey(i), setWorldRecordPublicProfileMessages[i]);
        automaticDriving = SecurePrefs.GetProtectedBool("automaticDriving", automaticDriving);
        administratorMenu = SecurePrefs.GetProtectedBool("administratorMenu", administratorMenu);
        administratorUserAI = SecurePrefs.GetProtectedBool("administratorUserAI", administratorUserAI);
        adminRewardMessage = SecurePrefs.GetProtectedBool("adminRewardMessage", adminRewardMessage);
        SecurePrefs.LoadPrefsList("adminMotorbikes", adminMotorbikes, AdminMotorbike.Read);
        bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID = SecurePrefs.GetProtectedBool(
            "bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID", bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID);
        bugFix_160502_ModifyDataByUserNameToDataByID = SecurePrefs.GetProtectedBool(
            "bugFix_160502_ModifyDataByUserNameToDataByID", bugFix_160502_ModifyDataByUserNameToDataByID);
        purchaseMotorbikeAdvertise = SecurePrefs.GetProtectedBool("purchaseMotorbikeAdvertise", purchaseMotorbikeAdvertise);
        downloadMillionBonus300Oil = SecurePrefs.GetProtectedBool("downloadMillionBonus300Oil", downloadMillionBonus300Oil);
        downloadTenMillionBonus1000Oil = SecurePrefs.GetProtectedBool("downloadTenMillionBonus1000Oil", downloadTenMillionBonus1000Oil);
    }

    /// <summary>The largest control sensitivity the settings offer.</summary>
    public const float MAX_SENSITIVITY = 20f;

    // A number that is not finite reads as missing; one outside its range is brought into it.
    static float ReadFloat(string key, float current, float min, float max)
    {
        float v = SecurePrefs.GetProtectedFloat(key, current);
        if (v >= min && v <= max) return v;
        float read = float.IsFinite(v) ? Math.Clamp(v, min, max) : current;
        Debug.LogWarning(FormattableString.Invariant($"[GameSetting] saved {key} {v} is outside {min} to {max}; read as {read}"));
        return read;
    }

    // A value outside the list (an old or edited file) would send a later screen out of range: it
    // reads as if it were missing.
    static T ReadEnum<T>(string key, T current) where T : struct, Enum
    {
        int fallback = Convert.ToInt32(current, System.Globalization.CultureInfo.InvariantCulture);
        int v = SecurePrefs.GetProtectedInt(key, fallback);
        if (Enum.IsDefined(typeof(T), v)) return (T)Enum.ToObject(typeof(T), v);
        Debug.LogWarning("[GameSetting] saved " + key + " " + v + " is not a " + typeof(T).Name + "; using " + current);
        return current;
    }

    void ReadLanguage()
    {
        string current = _language;
        string? saved = SecurePrefs.GetProtectedString("language", current);
        if (string.Equals(saved, current, StringComparison.Ordinal)) return;
        if (string.IsNullOrEmpty(saved) || !SettingsSeams.language.IsKnownLanguage(saved))
        {
            Debug.LogWarning("[GameSetting] saved language '" + saved + "' is not a known language; using " + current);
            return;
        }
        language = saved;
    }

    static string WorldRecordMessageKey(int i) => i switch
    {
        0 => "setWorldRecordPublicProfileMessages[0]",
        1 => "setWorldRecordPublicProfileMessages[1]",
        _ => "setWorldRecordPublicProfileMessages[" + i + "]",
    };

    /// <summary>
    /// Writes every setting and flushes (inside a save transaction the outermost one writes the file).
    /// Before the first <see cref="LoadSettings"/> nothing is written, so start values never replace
    /// saved ones. False only when a write was tried and failed.
    /// </summary>
    public bool SaveSettings()
    {
        if (!_load) return true;
        string? p0 = SecurePrefs.keyPrefix;
        SecurePrefs.keyPrefix = PLAYER_PREFS_CATEGORY;
        try
        {
            WriteAll();
        }
        finally
        {
            SecurePrefs.keyPrefix = p0;
        }
        return SecurePrefs.Flush();
    }

    void WriteAll()
    {
        SecurePrefs.SetProtectedBool("installRun", installRun);
        SecurePrefs.SetProtectedInt("tutorial", tutorial);
        SecurePrefs.SetProtectedBool("showTotalInformation", showTotalInformation);
        SecurePrefs.SetProtectedInt("showTotalInformationTab", showTotalInformationTab);
        SecurePrefs.SetProtectedInt("graphics", (int)graphics);
        SecurePrefs.SetProtectedInt("camera", (int)camera);
        SecurePrefs.SetProtectedBool("drivingGuide", drivingGuide);
        SecurePrefs.SetProtectedInt("speedUnit", (int)speedUnit);
        SecurePrefs.SetProtectedInt("controller", (int)controller);
        SecurePrefs.SetProtectedBool("controllerGuide", controllerGuide);
        SecurePrefs.SetProtectedFloat("buttonHandleSensitivity", buttonHandleSensitivity);
        SecurePrefs.SetProtectedFloat("buttonAcceleratorSensitivity", buttonAcceleratorSensitivity);
        SecurePrefs.SetProtectedFloat("touchHandleSensitivity", touchHandleSensitivity);
        SecurePrefs.SetProtectedFloat("touchAcceleratorSensitivity", touchAcceleratorSensitivity);
        SecurePrefs.SetProtectedFloat("accelerometerSensitivity", accelerometerSensitivity);
        SecurePrefs.SetProtectedBool("controllerReverse", controllerReverse);
        SecurePrefs.SetProtectedFloat("BGM", _bgm);
        SecurePrefs.SetProtectedFloat("effect", _effect);
        SecurePrefs.SetProtectedString("language", _language);
        SecurePrefs.SetProtectedString("country", country);
        SecurePrefs.SetProtectedBool("gameServiceMenu", gameServiceMenu);
        SecurePrefs.SetProtectedBool("starPointReviewMessage", starPointReviewMessage);
        for (int i = 0; i < setWorldRecordPublicProfileMessages.Length; i++)
            SecurePrefs.SetProtectedInt(WorldRecordMessageKey(i), setWorldRecordPublicProfileMessages[i]);
        SecurePrefs.SetProtectedBool("automaticDriving", automaticDriving);
        SecurePrefs.SetProtectedBool("administratorMenu", administratorMenu);
        SecurePrefs.SetProtectedBool("administratorUserAI", administratorUserAI);
        SecurePrefs.SetProtectedBool("adminRewardMessage", adminRewardMessage);
        SecurePrefs.SavePrefsList("adminMotorbikes", adminMotorbikes, AdminMotorbike.Write);
        SecurePrefs.SetProtectedBool("bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID", bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID);
        SecurePrefs.SetProtectedBool("bugFix_160502_ModifyDataByUserNameToDataByID", bugFix_160502_ModifyDataByUserNameToDataByID);
        SecurePrefs.SetProtectedBool("purchaseMotorbikeAdvertise", purchaseMotorbikeAdvertise);
        SecurePrefs.SetProtectedBool("downloadMillionBonus300Oil", downloadMillionBonus300Oil);
        SecurePrefs.SetProtectedBool("downloadTenMillionBonus1000Oil", downloadTenMillionBonus1000Oil);
    }

    /// <summary><see cref="SaveSettings"/>, then <see cref="ApplyGraphics"/>. False when the write failed.</summary>
    public bool SaveAndApply()
    {
        bool saved = SaveSettings();
        ApplyGraphics();
        return saved;
    }

    // ---- graphics ----

    /// <summary>
    /// Quality level (6, 7, 8, 8 for VeryLow to High), distance detail from level 0, the render
    /// size fitted to 1280 × 720 (1920 × 1080 for High), vertical sync off, 60 frames a second and
    /// a game clock step of at most 1/15 s. Antialiasing only at High: on a desktop without a GPU
    /// its samples cost a quarter of the frame.
    /// </summary>
    public const int HIGH_ANTIALIASING = 4;

    public void ApplyGraphics()
    {
        int g = (int)graphics;
        var quality = SettingsSeams.graphics;
        quality.SetQualityLevel(g < 3 ? g + 6 : 8);
        quality.SetAntiAliasing(graphics == GraphicsLevel.High ? HIGH_ANTIALIASING : 0);
        quality.SetLodBeginLevel(0);
        if (g < 3) FitResolution(1280, 720);
        else FitResolution(1920, 1080);
        quality.SetVSyncCount(0);
        Application.targetFrameRate = 60;
        var clock = CTime.instance;
        if (clock != null) clock.frameRateLimit = 15f;
    }

    /// <summary>
    /// Fits the render size to the target (see <see cref="FitSize"/>) against the screen size seen
    /// at the first call, and makes it the touch reference size. The window is left alone.
    /// </summary>
    public void FitResolution(int width, int height)
    {
        if (_deviceResolutionWidth < 0)
        {
            _deviceResolutionWidth = Screen.width;
            _deviceResolutionHeight = Screen.height;
        }
        var (w, h) = FitSize(_deviceResolutionWidth, _deviceResolutionHeight, width, height);
        RenderSize.Set(w, h);
        ScreenMetrics.SetReferenceSize(w, h);
    }

    /// <summary>
    /// The size a W × H screen is drawn at for a w × h target: only when both sides of the screen
    /// are larger, the side with the smaller surplus gets the target and the other keeps the
    /// screen's aspect ratio (cut to whole pixels); otherwise the screen's own size.
    /// </summary>
    public static (int width, int height) FitSize(int deviceWidth, int deviceHeight, int width, int height)
    {
        int W = deviceWidth, H = deviceHeight;
        if (width < W && height < H)
        {
            if (H - height < W - width) return ((int)(W - W * (float)(H - height) / H), height);
            return (width, (int)(H - H * (float)(W - width) / W));
        }
        return (W, H);
    }

    /// <summary>The screen size recorded by the first resolution fit; -1 before it.</summary>
    [JsonIgnore] public int deviceResolutionWidth => _deviceResolutionWidth;

    [JsonIgnore] public int deviceResolutionHeight => _deviceResolutionHeight;

    // ---- tutorial and developer bikes ----

    /// <summary>Sets the bits unless any of them is already set; true when they were set. Not saved by itself.</summary>
    public bool SetTutorialFlag(int bits)
    {
        if ((tutorial & bits) != 0) return false;
        tutorial |= bits;
        return true;
    }

    /// <summary>The first developer offsets for that catalog name, or null.</summary>
    public AdminMotorbike? GetAdminMotorbike(string? name)
    {
        if (adminMotorbikes is null) return null;
        foreach (var a in adminMotorbikes)
            if (string.Equals(a.companyModelName, name, StringComparison.Ordinal)) return a;
        return null;
    }

    /// <summary>
    /// Adds the developer offsets of the bike's catalog name to its offsets (the curve offset on the
    /// shop's display scale); without a match nothing changes. True when offsets were added.
    /// </summary>
    public bool ApplyAdminMotorbike(string? catalogName, ref float topOffset1, ref float torqueOffset1,
        ref float curveResistanceOffset1, ref float brakeTorqueOffset1)
    {
        var a = GetAdminMotorbike(catalogName);
        if (a is null) return false;
        topOffset1 += a.speed;
        torqueOffset1 += a.torque;
        curveResistanceOffset1 += a.curve * CURVE_DISPLAY_DIV;
        brakeTorqueOffset1 += a.brake;
        return true;
    }

    /// <summary>Developer tuning offsets of one bike, matched by its catalog name.</summary>
    [Serializable]
    public sealed class AdminMotorbike
    {
        public string? companyModelName;

        /// <summary>The bike controller being tuned; never saved.</summary>
        [NonSerialized, JsonIgnore] public Component? motorbike;

        public float speed;
        public float torque;
        public float curve;
        public float brake;

        internal static AdminMotorbike Read() => new()
        {
            companyModelName = SecurePrefs.GetProtectedString("companyModelName", null),
            speed = SecurePrefs.GetProtectedFloat("speed", 0f),
            torque = SecurePrefs.GetProtectedFloat("torque", 0f),
            curve = SecurePrefs.GetProtectedFloat("curve", 0f),
            brake = SecurePrefs.GetProtectedFloat("brake", 0f),
        };

        // Every element writes all its keys (a missing name as an empty text), so nothing of an
        // element saved earlier at the same index survives.
        internal static void Write(AdminMotorbike a)
        {
            a ??= new AdminMotorbike();
            SecurePrefs.SetProtectedString("companyModelName", a.companyModelName);
            SecurePrefs.SetProtectedFloat("speed", a.speed);
            SecurePrefs.SetProtectedFloat("torque", a.torque);
            SecurePrefs.SetProtectedFloat("curve", a.curve);
            SecurePrefs.SetProtectedFloat("brake", a.brake);
        }
    }
}
