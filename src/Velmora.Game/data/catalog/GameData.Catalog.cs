using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

// The catalog of the asset: item records, AI tuning tables, languages, countries and links.
public sealed partial class GameData
{
    /// <summary>Bikes, in shop order; a bike's ID is its index.</summary>
    [JsonIgnore] public MotorbikeData[] motorbikeDatas = [];
    public MotorbikeUpgradeSetupData[] motorbikeUpgradeSetupDatas = [];
    [JsonIgnore] public RiderData[] riderDatas = [];
    [JsonIgnore] public SuitData[] suitDatas = [];

    /// <summary>Helmets of all platforms.</summary>
    [JsonIgnore] public HelmetData[] helmetDatas = [];

    /// <summary>Helmets offered on this device, rebuilt from <see cref="helmetDatas"/>.</summary>
    [JsonIgnore] public List<HelmetData> platformHelmetDatas = new();

    [JsonIgnore] public PerformanceData[] tireDatas = [];
    [JsonIgnore] public PerformanceData[] engineOilDatas = [];

    // The item records are written in the asset as JSON objects and become template components; the
    // text stays, so writing the asset out gives the catalog as it was read.
    [JsonInclude, JsonPropertyName("motorbikeDatas")] JsonElement? _motorbikeRecords = null;
    [JsonInclude, JsonPropertyName("riderDatas")] JsonElement? _riderRecords = null;
    [JsonInclude, JsonPropertyName("suitDatas")] JsonElement? _suitRecords = null;
    [JsonInclude, JsonPropertyName("helmetDatas")] JsonElement? _helmetRecords = null;
    [JsonInclude, JsonPropertyName("tireDatas")] JsonElement? _tireRecords = null;
    [JsonInclude, JsonPropertyName("engineOilDatas")] JsonElement? _engineOilRecords = null;

    /// <summary>Items every profile starts with.</summary>
    public int DEFAULT_MOTORBIKE_ID;
    public int DEFAULT_ENGINE_OIL_ID;
    public int DEFAULT_TIRE_ID;
    public int DEFAULT_RIDER_ID;
    public int DEFAULT_SUIT_ID;
    public int DEFAULT_HELMET_ID;

    public Sprite[] helmetIcons = [];
    public Sprite[] suitIcons = [];
    public Sprite[] sponsorSprites = [];

    public UpgradePieceData[] upgradePieceDatas = [];
    public UpgradePieceData[] iOS_upgradePieceDatas = [];

    /// <summary>Race time scale.</summary>
    public GameSpeedData gameSpeedData = new();

    /// <summary>AI tuning per map.</summary>
    public MapAIBalanceData[] mapAIBalanceDatas = [];

    /// <summary>AI upgrade range per grid position.</summary>
    public MapAIPositionBalanceData[] mapAIPositionBalanceDatas = [];

    /// <summary>Supported languages.</summary>
    public LocalizeData[] localizeDatas = [];

    /// <summary>The current language's entry; none until a language is selected.</summary>
    [JsonIgnore] public LocalizeData? localizeData;

    /// <summary>Country names for the country selector, in the order of country indices.</summary>
    public List<string> countrys = new();

    /// <summary>Unit when no language entry is current.</summary>
    public GameSetting.SpeedUnit defaultSpeedUnit = GameSetting.SpeedUnit.KPH;

    public string defaultHelpMailURL = "";
    public string defaultPrivacyPolicyURL = "";
    public string defaultFacebookURL = "";
    public string androidMarketURL = "";
    public string iOSMarketURL = "";

    /// <summary>The font the localisation uses.</summary>
    public Font? defaultFont;

    void BuildCatalogRecords()
    {
        motorbikeDatas = CatalogJson.BuildRecords<MotorbikeData>(_motorbikeRecords, "motorbikeDatas");
        riderDatas = CatalogJson.BuildRecords<RiderData>(_riderRecords, "riderDatas");
        suitDatas = CatalogJson.BuildRecords<SuitData>(_suitRecords, "suitDatas");
        helmetDatas = CatalogJson.BuildRecords<HelmetData>(_helmetRecords, "helmetDatas");
        tireDatas = CatalogJson.BuildRecords<PerformanceData>(_tireRecords, "tireDatas");
        engineOilDatas = CatalogJson.BuildRecords<PerformanceData>(_engineOilRecords, "engineOilDatas");
        AssignPrefabBuilders();
    }

    // ---- lookups (linear scans; not found is null or -1) ----

    public MotorbikeData? GetMotorbikeData(int id)
    {
        foreach (var m in motorbikeDatas) if (m != null && m.ID == id) return m;
        return null;
    }

    public int IndexOfMotorbike(int id) => IndexOfId(motorbikeDatas, id);

    public int IndexOfRider(int id) => IndexOfId(riderDatas, id);

    public int IndexOfSuit(int id) => IndexOfId(suitDatas, id);

    public int IndexOfHelmet(int id) => IndexOfId(helmetDatas, id);

    public RiderData? GetRiderData(int id) => FindId(riderDatas, id);

    public SuitData? GetSuitData(int id) => FindId(suitDatas, id);

    public HelmetData? GetHelmetData(int id) => FindId(helmetDatas, id);

    public PerformanceData? GetEngineOilData(int id) => FindId(engineOilDatas, id);

    public PerformanceData? GetTireData(int id) => FindId(tireDatas, id);

    public int IndexOfUsableEngineOil(MotorbikeData? bike, int id) => bike?.usableEngineOilIDs is { } ids ? Array.IndexOf(ids, id) : -1;

    public int IndexOfUsableTire(MotorbikeData? bike, int id) => bike?.usableTireIDs is { } ids ? Array.IndexOf(ids, id) : -1;

    /// <summary>ID of the first suit whose group and colour numbers both match; -1 when none.</summary>
    public int FindSuitId(int gid, int cid) => FindGroupColor(suitDatas, gid, cid);

    /// <summary>ID of the first helmet (of all platforms) whose group and colour numbers both match; -1 when none.</summary>
    public int GetHelmetID(int gid, int cid) => FindGroupColor(helmetDatas, gid, cid);

    [JsonIgnore] public int newMotorbikeID => NextId(motorbikeDatas);
    [JsonIgnore] public int newRiderID => NextId(riderDatas);
    [JsonIgnore] public int newSuitID => NextId(suitDatas);
    [JsonIgnore] public int newHelmetID => NextId(platformHelmetDatas);
    [JsonIgnore] public int newTireID => NextId(tireDatas);
    [JsonIgnore] public int newEngineOilID => NextId(engineOilDatas);

    [JsonIgnore] public bool isNewMotorbikeProduct => AnyNew(motorbikeDatas);
    [JsonIgnore] public bool isNewRiderProduct => AnyNew(riderDatas);
    [JsonIgnore] public bool isNewSuitProduct => AnyNew(suitDatas);
    [JsonIgnore] public bool isNewHelmetProduct => AnyNew(platformHelmetDatas);

    /// <summary>Rebuilds <see cref="platformHelmetDatas"/>: the helmets for every platform or this one, in order.</summary>
    public void RefreshPlatformHelmets()
    {
        platformHelmetDatas.Clear();
        foreach (var h in helmetDatas)
            if (h != null && h.platform is ItemPlatform.All or ItemPlatform.Android) platformHelmetDatas.Add(h);
    }

    public MapAIBalanceData? GetMapAIBalanceData(string? mapName)
    {
        foreach (var m in mapAIBalanceDatas) if (m is not null && string.Equals(m.mapName, mapName, StringComparison.Ordinal)) return m;
        return null;
    }

    /// <summary>The entry of a grid position, or the last entry when the index is past the table; none for an empty table.</summary>
    public MapAIPositionBalanceData? GetMapAIPositionBalanceData(int index)
    {
        var table = mapAIPositionBalanceDatas;
        if (table.Length == 0) return null;
        if (index < 0) index = 0;
        return index < table.Length ? table[index] : table[^1];
    }

    /// <summary>
    /// Applies the remote text of minimum|maximum pairs, separated by two spaces, to the grid
    /// positions in order. A pair that does not read as two finite numbers, and pairs past the
    /// table, leave the entries as they are.
    /// </summary>
    public void ApplyAIMapBalance(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var table = mapAIPositionBalanceDatas;
        string[] parts = text.Split("  ");
        int bad = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            if (i >= table.Length)
            {
                Debug.LogWarning($"[GameData] ai_map_balance has {parts.Length} groups for {table.Length} grid positions; the rest are ignored");
                break;
            }
            if (!TryParseRange(parts[i], out float min, out float max))
            {
                bad++;
                continue;
            }
            var entry = table[i];
            if (entry is null) continue;
            entry.upgrade ??= new floatMinMax();
            entry.upgrade.min = min;
            entry.upgrade.max = max;
        }
        if (bad > 0) Debug.LogWarning($"[GameData] {bad} group(s) of ai_map_balance \"{text}\" are not minimum|maximum numbers; their entries are unchanged");
    }

    static bool TryParseRange(string part, out float min, out float max)
    {
        min = max = 0f;
        int bar = part.IndexOf('|');
        if (bar < 0 || part.IndexOf('|', bar + 1) >= 0) return false;
        return TryParseFinite(part.AsSpan(0, bar), out min) && TryParseFinite(part.AsSpan(bar + 1), out max);
    }

    static bool TryParseFinite(ReadOnlySpan<char> s, out float v)
        => float.TryParse(s, NumberStyles.Float, floatCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// The race time scale of a bike's torque: 1 at the top of the torque range, up to
    /// <see cref="GameSpeedData.maxTimeScale"/> for weaker bikes; never below 1.
    /// </summary>
    public float TimeScaleForTorque(float torque)
    {
        var g = gameSpeedData;
        float min = g.torqueRange.min, max = g.torqueRange.max;
        if (max == min) return 1f;
        float scale = 1f + (max - torque) * ((g.maxTimeScale - 1f) / (max - min));
        return scale < 1f ? 1f : scale;
    }

    // ---- language, country and links ----

    /// <summary>Makes the entry of a language current (else "English") and returns it; null and no change when neither exists.</summary>
    public LocalizeData? SelectLocalizeData(string? language)
    {
        var found = FindLanguage(language) ?? FindLanguage("English");
        if (found is not null) localizeData = found;
        return found;
    }

    LocalizeData? FindLanguage(string? language)
    {
        foreach (var l in localizeDatas) if (l is not null && string.Equals(l.language, language, StringComparison.Ordinal)) return l;
        return null;
    }

    /// <summary>The device's language when there is an entry for it, else "English".</summary>
    [JsonIgnore]
    public string systemLanguage
    {
        get
        {
            string name = DeviceLanguage.current.ToString();
            return FindLanguage(name) is not null ? name : "English";
        }
    }

    /// <summary>The device's language as a country name; "World" for a language without one.</summary>
    public static string systemCountry => DeviceLanguage.CountryOf(DeviceLanguage.current);

    [JsonIgnore]
    public GameSetting.SpeedUnit speedUnit => localizeData?.speedUnit ?? defaultSpeedUnit;

    [JsonIgnore]
    public string helpMailURL => localizeData is { helpMailURL: { Length: > 0 } url } ? url : defaultHelpMailURL;

    [JsonIgnore] public string privacyPolicyURL => defaultPrivacyPolicyURL;
    [JsonIgnore] public string facebookURL => defaultFacebookURL;
    [JsonIgnore] public string marketURL => androidMarketURL;

    // ---- helpers ----

    static int IndexOfId<T>(T[] items, int id) where T : GameObjectData
    {
        for (int i = 0; i < items.Length; i++) if (items[i] != null && items[i].ID == id) return i;
        return -1;
    }

    static T? FindId<T>(T[] items, int id) where T : GameObjectData
    {
        int i = IndexOfId(items, id);
        return i < 0 ? null : items[i];
    }

    static int FindGroupColor<T>(T[] items, int gid, int cid) where T : GameObjectData
    {
        foreach (var item in items) if (item != null && item.GID == gid && item.CID == cid) return item.ID;
        return -1;
    }

    static int NextId<T>(IEnumerable<T> items) where T : GameObjectData
    {
        int next = 0;
        foreach (var item in items)
            if (item != null && item.ID != -1 && item.ID + 1 > next) next = item.ID + 1;
        return next;
    }

    static bool AnyNew<T>(IEnumerable<T> items) where T : GameObjectData
    {
        foreach (var item in items) if (item != null && item.newProduct) return true;
        return false;
    }
}

/// <summary>The settings' language seam, answered from the profile's language records.</summary>
public sealed class ProfileLanguageSettings : ILanguageSettings
{
    readonly Func<GameData> _profile;

    /// <summary>Switches the localisation table (font and language); without one the switch is only logged.</summary>
    public Action<GameData, string>? localization = ApplyToTable;

    public ProfileLanguageSettings(Func<GameData>? profile = null) => _profile = profile ?? (static () => GameData.instance);

    public string systemLanguage => _profile().systemLanguage;

    public bool IsKnownLanguage(string language)
    {
        foreach (var l in _profile().localizeDatas) if (l is not null && string.Equals(l.language, language, StringComparison.Ordinal)) return true;
        return false;
    }

    public GameSetting.SpeedUnit SelectLanguage(string language)
    {
        var profile = _profile();
        profile.SelectLocalizeData(language);
        return profile.speedUnit;
    }

    public void ApplyLanguage(string language)
    {
        var apply = localization;
        if (apply is null)
        {
            Debug.Log("[GameSetting] language " + language + " (no localisation table installed)");
            return;
        }
        apply(_profile(), language);
    }

    /// <summary>The string table takes the profile's default font and the language.</summary>
    public static void ApplyToTable(GameData profile, string language)
    {
        Localization.font = profile.defaultFont;
        Localization.language = language;
    }
}
