using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The player's profile and the game catalog in one data asset, reached through <see cref="instance"/>.
/// The catalog is set on the asset; the profile lives in memory here and is written through
/// <see cref="SecurePrefs"/> under the key prefix <see cref="playerPrefsCategory"/>.
/// </summary>
public sealed partial class GameData : EasyDataAsset<GameData>
{
    public const string ASSET_PATH = "Prefab/Manager/GameData";
    public const string PLAYER_PREFS_CATEGORY = "GameData";

    /// <summary>Cap of every mileage counter.</summary>
    public const int MAX_MILEAGE = 2000000000;

    /// <summary>Most times a lap-time list keeps.</summary>
    public const int LAP_TIME_MAX_COUNT = 10;

    /// <summary>Default racer count of a race record.</summary>
    public const int PLAYER_MAX_COUNT = 10;

    /// <summary>Largest chunk when upgrade pieces are spread.</summary>
    public const int GET_RANDOM_UPGRADE_PIECES_ONE_TIME_ADD_LIMIT = 10;

    /// <summary>The scene a restart loads.</summary>
    public const string RESTART_SCENE = "Initialize";

    /// <summary>Number format of remote-config numbers.</summary>
    public static readonly CultureInfo floatCulture = CultureInfo.InvariantCulture;

    static readonly RunLocal<GameData?> s_instance = new();
    static readonly RunLocal<Identity> s_identity = new(() => new Identity());
    static readonly Func<string> s_prefixHook = static () => playerPrefsCategory;

    sealed class Identity
    {
        public string id = "";
        public string userName = "Guest";
        public Texture2D? userImage;
        public string? prefix;
    }

    /// <summary>The one profile: the installed asset, else loaded from <see cref="ASSET_PATH"/> on first use and kept.</summary>
    public static GameData instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = LoadAsset(ASSET_PATH);
                if (i == null)
                {
                    // An empty catalog must never be saved over the player's progress.
                    CatalogHealth.Report(CatalogHealth.Diagnose(ASSET_PATH));
                    i = CreateInstance<GameData>();
                }
                s_instance.Value = i;
            }
            return i;
        }
    }

    /// <summary>Makes <paramref name="asset"/> the one the accessor returns, so no second copy is loaded.</summary>
    public static void Install(GameData asset) => s_instance.Value = asset;

    /// <summary>Account identifier placed in the key prefix; setting it rebuilds the prefix.</summary>
    public static string ID
    {
        get => s_identity.Value.id;
        set
        {
            var s = s_identity.Value;
            s.id = value ?? "";
            s.prefix = null;
        }
    }

    /// <summary>The player's display name.</summary>
    public static string userName
    {
        get => s_identity.Value.userName;
        set => s_identity.Value.userName = value ?? "";
    }

    /// <summary>The player's picture; none for a guest.</summary>
    public static Texture2D? userImage
    {
        get => s_identity.Value.userImage;
        set => s_identity.Value.userImage = value;
    }

    /// <summary>"[" + ID + "." (when ID is set) + "GameData] ": in front of every profile key.</summary>
    public static string playerPrefsCategory
    {
        get
        {
            var s = s_identity.Value;
            if (s.prefix is null)
            {
                var sb = new StringBuilder(32).Append('[');
                if (s.id.Length > 0) sb.Append(s.id).Append('.');
                s.prefix = sb.Append(PLAYER_PREFS_CATEGORY).Append("] ").ToString();
            }
            return s.prefix;
        }
    }

    /// <summary>The identifier of this installation (made and saved on first read).</summary>
    public static string deviceUniqueID => DeviceIdGenerator.deviceUniqueID;

    /// <summary>Shared builder for the lap-time text.</summary>
    static readonly StringBuilder _sb = new(1024);

    // ---- build description ----

    public bool viewDefaultInspector;
    public bool setupView;
    public string version = "0.0.0";
    public int versionCode;
    public string note = "";
    public float baseSpeedPointDiv = 150f;
    public float baseTorquePointDiv = 20f;
    public float baseCurvePointDiv = 50f;
    public float baseBrakePointDiv = 20f;

    /// <summary>"v" + version + " (" + versionCode + ")", for the settings screen.</summary>
    [JsonIgnore]
    public string version_versionCode => "v" + version + " (" + versionCode.ToString(CultureInfo.InvariantCulture) + ")";

    // ---- profile values ----

    /// <summary>Player level (rules of the experience table).</summary>
    public intItemData level = new() { key = "level", default_ = 1 };
    public intItemData experience = new() { key = "experience" };

    /// <summary>Experience needed for each level.</summary>
    public int[] levelExperienceDatas = [];

    public intItemData coin = new() { key = "coin" };

    /// <summary>The second currency.</summary>
    public intItemData oil = new() { key = "oil" };

    /// <summary>Race entry tokens that recharge over time.</summary>
    public TimeItemData helmet = new() { key = "helmet" };

    /// <summary>Total distance ridden, in metres.</summary>
    public intItemData mileage = new() { key = "mileage", max = MAX_MILEAGE };

    public intItemData upgradeSpeedPiece = new() { key = "upgradeSpeedPiece" };
    public intItemData upgradeTorquePiece = new() { key = "upgradeTorquePiece" };
    public intItemData upgradeCurvePiece = new() { key = "upgradeCurvePiece" };
    public intItemData upgradeBrakePiece = new() { key = "upgradeBrakePiece" };

    /// <summary>World-record entries with a daily try count.</summary>
    public TimeItemData worldRecord = new() { key = "worldRecord" };

    /// <summary>Advertising switched off for the player.</summary>
    [JsonIgnore]
    public bool removeAdvertise;

    // Waiting times and day tries of the watch-an-ad offers.
    public TimeItemData oil_UpgradePieceAdvertise = new() { key = "oil_UpgradePieceAdvertise" };
    public TimeItemData helmetAdvertise = new() { key = "helmetAdvertise" };
    public TimeItemData engineOilAdvertise = new() { key = "engineOilAdvertise" };
    public TimeItemData iOS_engineOilAdvertise = new() { key = "iOS_engineOilAdvertise" };
    public TimeItemData tireAdvertise = new() { key = "tireAdvertise" };
    public TimeItemData iOS_tireAdvertise = new() { key = "iOS_tireAdvertise" };
    public TimeItemData worldRecordAdvertise = new() { key = "worldRecordAdvertise" };

    /// <summary>The bike stat table: one row of four floats (top speed, torque, curve resistance, brake) per catalog bike.</summary>
    [JsonIgnore]
    public List<float[]> listMotoDatas = new();

    bool _load;

    /// <summary>The profile has been loaded; saving is refused before.</summary>
    [JsonIgnore]
    public bool loaded => _load;

    intItemData[] ProfileItems() =>
        [level, experience, coin, oil, helmet, mileage, upgradeSpeedPiece, upgradeTorquePiece, upgradeCurvePiece, upgradeBrakePiece, worldRecord];

    TimeItemData[] AdvertTimers() =>
        [oil_UpgradePieceAdvertise, helmetAdvertise, engineOilAdvertise, iOS_engineOilAdvertise, tireAdvertise, iOS_tireAdvertise, worldRecordAdvertise];

    // ---- asset loading ----

    protected override void OnLoaded()
    {
        BuildCatalogRecords();
        RefreshPlatformHelmets();
    }

    /// <summary>Sets the save store's prefix to the profile's, right before a group is read or written.</summary>
    internal static void UsePrefix()
    {
        if (!ReferenceEquals(SavedValueHooks.profilePrefix, s_prefixHook)) SavedValueHooks.profilePrefix = s_prefixHook;
        SecurePrefs.keyPrefix = playerPrefsCategory;
    }

    // ---- whole profile ----

    /// <summary>Resets the profile, then reads every saved value over it. Called once per start.</summary>
    public void Load()
    {
        ResetProfile(true);
        _load = true;
        UsePrefix();
        level.lowest = 1;
        foreach (var item in ProfileItems()) item.Load();
        LoadRemoveAdvertise();
        foreach (var timer in AdvertTimers()) timer.Load();
        LoadPurchaseMotorbikes();
        LoadPurchaseRiders();
        LoadPurchaseSuits();
        LoadPurchaseHelmets();
        LoadNotifyRewardDatas();
        MergeNotifyRewards();
        LoadOilDatas();
        LoadEventDatas();
        LoadCampaignDatas();
        LoadLapTimeDatas();
        LoadMotoDatas();
        LoadSessionData();
        RunCampaignUnlockPass();
    }

    /// <summary>
    /// Back to the asset's defaults: item values, one default item of each kind (with the
    /// selections cleared when <paramref name="clearSelections"/>), offers, events, the campaign
    /// with only its first race open, and no lap times. The counters are left for the reading.
    /// </summary>
    public void ResetProfile(bool clearSelections)
    {
        _load = false;
        var realtime = GameRealtimeManager.instance;
        if (realtime != null) realtime.Alive();
        ID = "";
        userName = "Guest";
        userImage = null;
        UsePrefix();
        foreach (var item in ProfileItems()) item.ResetToDefault();
        foreach (var timer in AdvertTimers()) timer.ResetToDefault();
        ResetOwnedItems(clearSelections);
        ResetNotifyRewards();
        ResetOilTries();
        ResetEventStates();
        ResetCampaign();
        ClearLapTimeRecords();
    }

    /// <summary>
    /// Writes the whole profile in one save transaction, so the file is written once. Does nothing
    /// before <see cref="Load"/>. False only when the write failed.
    /// </summary>
    public bool SaveProfile()
    {
        if (!_load) return true;
        return SecurePrefs.RunAndSave(() =>
        {
            UsePrefix();
            foreach (var item in ProfileItems()) item.Save();
            SaveRemoveAdvertise();
            foreach (var timer in AdvertTimers()) timer.Save();
            SavePurchaseMotorbikes();
            SaveSelectedMotorbike();
            SavePurchaseRiders();
            SaveSelectedRider();
            SavePurchaseSuits();
            SaveSelectedSuit();
            SavePurchaseHelmets();
            SaveSelectedHelmet();
            SaveNotifyRewardDatas();
            SaveOilDatas();
            SaveEventDatas();
            SaveCampaignDatas();
            SaveLapTimeDatas();
            SaveUnlockAllCampaign();
            SaveSessionData();
            return true;
        });
    }

    /// <summary>
    /// Leaves the current state and starts again from the scene "Initialize": the screens' restart
    /// flags are set, the player is signed out when asked, settings and profile are saved in one
    /// transaction when asked, and the selected models are hidden.
    /// </summary>
    public void RestartGame(bool skip, bool signOut, bool save)
    {
        ProfileSeams.InvokeRestartScreens(skip);
        if (signOut) SocialPlatform.Logout();
        if (save)
        {
            SecurePrefs.RunAndSave(() =>
            {
                GameSetting.instance.SaveSettings();
                SaveProfile();
                return true;
            });
        }
        ProfileSeams.InvokeHideSelectedModels();
        SceneManager.LoadScene(RESTART_SCENE, LoadSceneMode.Single);
    }

    // ---- single groups ----

    public void SaveRemoveAdvertise()
    {
        UsePrefix();
        SecurePrefs.SetProtectedBool("removeAdvertise", removeAdvertise);
        SecurePrefs.Flush();
    }

    void LoadRemoveAdvertise()
    {
        UsePrefix();
        removeAdvertise = SecurePrefs.GetProtectedBool("removeAdvertise", false);
    }

    static string MotoDataKey(int row, int column) => "motoDatas" + row.ToString(CultureInfo.InvariantCulture) + column.ToString(CultureInfo.InvariantCulture);

    void LoadMotoDatas()
    {
        UsePrefix();
        listMotoDatas.Clear();
        for (int i = 0; i < motorbikeDatas.Length; i++)
        {
            var row = new float[4];
            for (int c = 0; c < 4; c++) row[c] = SecurePrefs.GetProtectedFloat(MotoDataKey(i, c), 0f);
            listMotoDatas.Add(row);
        }
    }

    /// <summary>Sets one row of the bike stat table and writes it at once (a developer panel uses it).</summary>
    public void SetMotoStats(int row, float speed, float torque, float curve, float brake)
    {
        if (row < 0 || row >= listMotoDatas.Count)
        {
            Debug.LogWarning($"[GameData] no bike stat row {row} (the table has {listMotoDatas.Count}); nothing set");
            return;
        }
        var values = listMotoDatas[row];
        values[0] = speed;
        values[1] = torque;
        values[2] = curve;
        values[3] = brake;
        UsePrefix();
        for (int c = 0; c < 4; c++) SecurePrefs.SetProtectedFloat(MotoDataKey(row, c), values[c]);
        SecurePrefs.Flush();
    }

    /// <summary>One character per entry: '0' to '9' their value, '-' -1, anything else 0.</summary>
    internal static int ReadDigit(char c) => c == '-' ? -1 : c is >= '0' and <= '9' ? c - '0' : 0;
}

/// <summary>
/// What a restart asks of parts of the game built elsewhere: the start, lobby and race screens set
/// their restart flags, and the garage hides the selected bike, rider, suit and helmet models.
/// Those parts install the hooks; until then a restart only reloads the start scene.
/// </summary>
public static class ProfileSeams
{
    /// <summary>Given the start screen's skip flag; sets the screens' static state for a fresh start.</summary>
    public static Action<bool>? restartScreens;

    /// <summary>Hides the selected bike, rider, suit and helmet models.</summary>
    public static Action? hideSelectedModels;

    internal static void InvokeRestartScreens(bool skip)
    {
        try { restartScreens?.Invoke(skip); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void InvokeHideSelectedModels()
    {
        try { hideSelectedModels?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
