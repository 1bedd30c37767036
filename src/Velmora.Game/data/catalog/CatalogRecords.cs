using System.Text;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Platforms on which a catalog item is offered.</summary>
public enum ItemPlatform
{
    Android = 0,
    iOS = 1,
    All = 100,
}

/// <summary>
/// The catalog record on each item template (bikes, riders, suits, helmets, tyres and engine
/// oils). Owned-item lists refer to an item by <see cref="ID"/>.
/// </summary>
public class GameObjectData : Behaviour
{
    public ItemPlatform platform = ItemPlatform.All;

    /// <summary>Internal name of the item (the template object carries the same name).</summary>
    public new string name = "";

    public int ID = -1;

    /// <summary>First of the two numbers by which tournament rewards name a suit or helmet.</summary>
    public int GID = -1;

    /// <summary>Second of those numbers.</summary>
    public int CID = -1;

    /// <summary>Campaign level from which the item is offered.</summary>
    public int level = 1;

    public GameObject? model;
    public GameObject? modelLOD1;
    public GameObject? modelLOD2;

    /// <summary>The template instantiated in races and the lobby, built the first time it is asked for.</summary>
    public GameObject? prefab
    {
        get
        {
            if (_prefab is null && prefabBuild is { } build)
            {
                prefabBuild = null;
                _prefab = Templates.Build(name, () => build(this) ?? new GameObject(name));
            }
            return _prefab == null ? null : _prefab;
        }
        set => _prefab = value;
    }

    GameObject? _prefab;

    /// <summary>Makes the template from this record; the catalog sets it by the kind of item.</summary>
    [NonSerialized] public Func<GameObjectData, GameObject?>? prefabBuild;

    public string preshotSpriteName = "";

    /// <summary>Class letter ("C", "B", "A", "S", "SS"); AI line-ups ask for bikes of a class.</summary>
    public string class_ = "";

    public string companyName = "";

    /// <summary>Model year; 0 = none.</summary>
    public int year;

    public string modelName = "";
    public string colorName = "";
    public string contents1 = "";
    public string contents2 = "";
    public bool newProduct;
    public bool hitProduct;

    /// <summary>Obtained by watching an advertisement.</summary>
    public bool advertise;

    /// <summary>A further price figure kept on the record; no screen reads it.</summary>
    public float cash;

    /// <summary>Price in coins.</summary>
    public int coin;

    /// <summary>Price in oil.</summary>
    public int oil;

    /// <summary>Given for nothing.</summary>
    public bool free;

    /// <summary>Maker, year, model and colour, each left out when empty (the year when 0), joined by single spaces.</summary>
    [JsonIgnore]
    public string fullName => ItemNames.Join(companyName, year, modelName, colorName);

    /// <summary>The full name without the colour.</summary>
    [JsonIgnore]
    public string companyModelName => ItemNames.Join(companyName, year, modelName, null);
}

/// <summary>The display names shared by the catalog records.</summary>
public static class ItemNames
{
    public static string Join(string? company, int year, string? model, string? color)
    {
        var sb = StringBuilderCache.GetClearedBuilder();
        Add(sb, company);
        if (year != 0) Add(sb, year.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Add(sb, model);
        Add(sb, color);
        return sb.ToString();
    }

    static void Add(StringBuilder sb, string? part)
    {
        if (string.IsNullOrEmpty(part)) return;
        if (sb.Length > 0) sb.Append(' ');
        sb.Append(part);
    }
}

/// <summary>A catalog record that lives apart from any template; nothing in the game makes one.</summary>
[Serializable]
public class GameNonObjectData
{
    public string name = "";
    public int ID = -1;
    public int level = 1;
    public GameObject? model;
    public GameObject? prefab;
    public string preshotSpriteName = "";
    public string class_ = "";
    public string companyName = "";
    public int year;
    public string modelName = "";
    public string colorName = "";
    public string contents1 = "";
    public string contents2 = "";
    public bool newProduct;
    public bool hitProduct;
    public bool advertise;
    public float cash;
    public int coin;
    public int oil;

    [JsonIgnore]
    public string fullName => ItemNames.Join(companyName, year, modelName, colorName);

    [JsonIgnore]
    public string companyModelName => ItemNames.Join(companyName, year, modelName, null);
}

/// <summary>The cost of one upgrade step.</summary>
[Serializable]
public sealed class UpgradeRequired
{
    /// <summary>Upgrade pieces needed for the step.</summary>
    public int piece = 1;

    /// <summary>Coins needed for the step.</summary>
    public int coin = 1;

    [JsonIgnore]
    public int Coin => coin;
}

/// <summary>A bike's catalog entry.</summary>
public partial class MotorbikeData : GameObjectData
{
    public enum BuyType
    {
        /// <summary>Bought with in-game currency.</summary>
        CASH = 0,
    }

    public enum MotorbikeType
    {
        None = 0,
        Scooter = 1,
        Touring = 2,
        Adventure = 3,
        Cruiser = 4,
        SuperSport = 5,
        Sport = 6,
        DualSport = 7,
    }

    /// <summary>Steps of the whole upgrade range that the full-range values (AI upgrades) spread over.</summary>
    public const int FULL_RANGE_STEPS = 15;

    /// <summary>Offered in the shop.</summary>
    public bool available = true;

    /// <summary>What the screens call a bike: its model's name, the internal name ("moto_00") only for a record without one.</summary>
    [JsonIgnore]
    public string shownName => string.IsNullOrEmpty(modelName) ? name : modelName;

    public BuyType buyType = BuyType.CASH;
    public MotorbikeType type;

    /// <summary>Price tier.</summary>
    public int tier;

    public string engineType = "";
    public int engineSize;
    public int defaultEngineOilID = -1;
    public int[] usableEngineOilIDs = [];
    public string frontTireType = "";
    public string rearTireType = "";
    public int defaultTireID = -1;
    public int[] usableTireIDs = [];

    /// <summary>Base top speed in km/h.</summary>
    public float speed;

    /// <summary>Base drive torque: km/h gained per second at full throttle.</summary>
    public float torque;

    /// <summary>Base curve resistance (grip in corners); screens show it divided by 10.</summary>
    public float curve;

    /// <summary>Base brake torque: km/h lost per second at full brake.</summary>
    public float brake;

    /// <summary>Gain of one upgrade step of each kind.</summary>
    public float upgradeSpeed;
    public float upgradeTorque;
    public float upgradeCurve;
    public float upgradeBrake;

    /// <summary>Cost of each upgrade step; its length is the bike's number of steps.</summary>
    public UpgradeRequired[] upgradeRequireds = NewSteps();

    /// <summary>Editor values; not read at run time.</summary>
    public float baseSpeedPoint;
    public float baseTorquePoint;
    public float baseCurvePoint;
    public float baseBrakePoint;

    static UpgradeRequired[] NewSteps()
    {
        var steps = new UpgradeRequired[FULL_RANGE_STEPS];
        for (int i = 0; i < steps.Length; i++) steps[i] = new UpgradeRequired();
        return steps;
    }

    /// <summary>Number of upgrade steps of this bike.</summary>
    [JsonIgnore]
    public int upgradeStepCount => upgradeRequireds?.Length ?? 0;

    /// <summary>
    /// The gain at an upgrade level. With <paramref name="perStep"/> the value is the gain of one
    /// step (value × level) over the bike's own steps; without it the value is the gain of the
    /// whole range of 15 steps (value / 15 × level). With <paramref name="clamp"/> a level of 0 or
    /// less gives 0 and a level past the last step gives the value itself.
    /// </summary>
    public float GetUpgradeValue(float value, float level, bool clamp = false, bool perStep = false)
    {
        int steps = perStep ? upgradeStepCount : FULL_RANGE_STEPS;
        if (clamp)
        {
            if (level <= 0f) return 0f;
            if ((int)level > steps) return value;
        }
        return perStep ? value * level : value / FULL_RANGE_STEPS * level;
    }
}

/// <summary>A tyre or an engine oil.</summary>
public class PerformanceData : GameObjectData
{
    public float speed;
    public float torque;
    public float curve;
    public float brake;

    /// <summary>The distance it lasts, in metres.</summary>
    public int mileage;
}

/// <summary>A rider's catalog entry.</summary>
public partial class RiderData : GameObjectData
{
    /// <summary>Shader used for the player's rider.</summary>
    public Shader? playerShader;
}

public class SuitData : GameObjectData { }

public class HelmetData : GameObjectData { }

/// <summary>An authoring table of the stat ranges of a bike class.</summary>
[Serializable]
public sealed class MotorbikeUpgradeSetupData
{
    public string class_ = "";
    public float beginSpeed, endSpeed;
    public float beginTorque, endTorque;
    public float beginCurve, endCurve;
    public float beginBrake, endBrake;

    [JsonIgnore] public float diffSpeed => endSpeed - beginSpeed;
    [JsonIgnore] public float diffTorque => endTorque - beginTorque;
    [JsonIgnore] public float diffCurve => endCurve - beginCurve;
    [JsonIgnore] public float diffBrake => endBrake - beginBrake;
}

/// <summary>A supported language.</summary>
[Serializable]
public sealed class LocalizeData
{
    /// <summary>Language name such as "English".</summary>
    public string language = "";

    /// <summary>Shown in the language list.</summary>
    public string showText = "";

    public GameSetting.SpeedUnit speedUnit = GameSetting.SpeedUnit.KPH;
    public string helpMailURL = "";
}

[Serializable]
public sealed class CountryData
{
    public string country = "";
    public string countryCode = "";

    public CountryData() { }

    public CountryData(string country, string countryCode)
    {
        this.country = country;
        this.countryCode = countryCode;
    }
}

/// <summary>The race time scale: weaker bikes play a little faster.</summary>
[Serializable]
public sealed class GameSpeedData
{
    public floatMinMax torqueRange = new();
    public float maxTimeScale = 1f;
}

/// <summary>AI tuning of one map.</summary>
[Serializable]
public sealed partial class MapAIBalanceData
{
    public string mapName = "";
    public float cornerTopSpeedOffset;
    public float topSpeedOffset;
    public float torqueOffset;
    public float curveResistanceOffset;
    public float brakeTorqueOffset;
    public bool customAIFollowData;
}

/// <summary>The upgrade range given to the AI racer of one grid position.</summary>
[Serializable]
public sealed class MapAIPositionBalanceData
{
    public string name = "";
    public floatMinMax upgrade = new();
}

/// <summary>An upgrade-piece offer of the shop.</summary>
[Serializable]
public sealed class UpgradePieceData
{
    public string name = "";
    public string preshotSpriteName = "";
    public Color preshotSpriteColor = Color.white;
    public string contents = "";
    public intMinMax upgradePiece = new();
    public bool advertise;
    public int coin = 1;
    public int oil = 1;
}

/// <summary>The game's fixed numbers.</summary>
public sealed class Constant : Behaviour
{
    public const int TOTAL_LEVEL_CAMPAIGN_ALL = 50;
    public const int TOTAL_LEVEL_CAMPAIGN_1 = 6;
    public const int TOTAL_LEVEL_CAMPAIGN_2 = 7;
    public const int TOTAL_LEVEL_CAMPAIGN_3 = 8;
    public const int TOTAL_LEVEL_CAMPAIGN_4 = 7;
    public const int TOTAL_LEVEL_CAMPAIGN_5 = 8;
    public const int TOTAL_LEVEL_CAMPAIGN_6 = 7;
    public const int TOTAL_LEVEL_CAMPAIGN_7 = 7;

    public const int STAR_UNLOCK_LEAGUE_PRO = 12;
    public const int STAR_UNLOCK_LEAGUE_CHAMPIONSHIP = 26;
    public const int STAR_UNLOCK_LEAGUE_SUPER_CHALLENGING = 42;
    public const int STAR_UNLOCK_LEAGUE_1 = 54;
    public const int STAR_UNLOCK_LEAGUE_2 = 66;
    public const int STAR_UNLOCK_LEAGUE_3 = 78;

    public const int DAILY_REWARD_MOTO_ID_1 = 4;
    public const int DAILY_REWARD_MOTO_ID_2 = 6;
    public const int DAILY_REWARD_HELMET_ID_1 = 13;
    public const int DAILY_REWARD_HELMET_ID_2 = 19;
    public const int DAILY_REWARD_SUIT_ID_1 = 14;
    public const int DAILY_REWARD_SUIT_ID_2 = 20;

    public const int FREE_CASH_ADS = 1000;

    /// <summary>Full-range upgrade amounts given to AI bikes.</summary>
    public const float AI_UPGRADE_SPEED = 80f;
    public const float AI_UPGRADE_TORQUE = 20.8f;
    public const float AI_UPGRADE_CURVE = 257f;
    public const float AI_UPGRADE_BRAKE = 20.8f;
}
