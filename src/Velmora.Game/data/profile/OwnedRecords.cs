namespace Velmora.Game;

/// <summary>An owned bike: its catalog entry, fitted tyre and engine oil, mileage counters and upgrade levels.</summary>
public sealed class PurchaseMotorbike
{
    public int ID = -1;

    /// <summary>Index of the bike in the catalog's bike list.</summary>
    public int dataIndex = -1;

    public MotorbikeData? data;
    public int mileage;
    public int engineOilID = -1;
    public int mileageAfterEngineOilChange;
    public int tireID = -1;
    public PerformanceData? tireData;
    public int mileageAfterTireChange;
    public int upgradeSpeedLevel;
    public int upgradeTorqueLevel;
    public int upgradeCurveLevel;
    public int upgradeBrakeLevel;

    /// <summary>Called after this record is written with the owned bikes.</summary>
    public Action<PurchaseMotorbike>? onUpgrade;

    /// <summary>A new bike with zero mileage and levels.</summary>
    public PurchaseMotorbike(int id, int engineOilId, int tireId)
        : this(GameData.instance, id, 0, engineOilId, 0, tireId, 0, 0, 0, 0, 0) { }

    /// <summary>A bike with all its saved values (the profile reader uses it).</summary>
    public PurchaseMotorbike(int id, int mileage, int engineOilId, int mileageAfterEngineOilChange, int tireId,
        int mileageAfterTireChange, int upgradeSpeedLevel, int upgradeTorqueLevel, int upgradeCurveLevel, int upgradeBrakeLevel)
        : this(GameData.instance, id, mileage, engineOilId, mileageAfterEngineOilChange, tireId, mileageAfterTireChange,
            upgradeSpeedLevel, upgradeTorqueLevel, upgradeCurveLevel, upgradeBrakeLevel) { }

    internal PurchaseMotorbike(GameData catalog, int id, int mileage, int engineOilId, int mileageAfterEngineOilChange, int tireId,
        int mileageAfterTireChange, int upgradeSpeedLevel, int upgradeTorqueLevel, int upgradeCurveLevel, int upgradeBrakeLevel)
    {
        ID = id;
        dataIndex = catalog.IndexOfMotorbike(id);
        data = dataIndex >= 0 ? catalog.motorbikeDatas[dataIndex] : null;
        this.mileage = mileage;
        engineOilID = engineOilId;
        this.mileageAfterEngineOilChange = mileageAfterEngineOilChange;
        tireID = tireId;
        tireData = catalog.GetTireData(tireId);
        this.mileageAfterTireChange = mileageAfterTireChange;
        this.upgradeSpeedLevel = upgradeSpeedLevel;
        this.upgradeTorqueLevel = upgradeTorqueLevel;
        this.upgradeCurveLevel = upgradeCurveLevel;
        this.upgradeBrakeLevel = upgradeBrakeLevel;
    }

    /// <summary>Turns this record into a fresh one of another bike; the fitted tyre and oil stay.</summary>
    public void Init(int id)
    {
        var catalog = GameData.instance;
        ID = id;
        dataIndex = catalog.IndexOfMotorbike(id);
        data = dataIndex >= 0 ? catalog.motorbikeDatas[dataIndex] : null;
        mileage = mileageAfterEngineOilChange = mileageAfterTireChange = 0;
        upgradeSpeedLevel = upgradeTorqueLevel = upgradeCurveLevel = upgradeBrakeLevel = 0;
        tireData = catalog.GetTireData(tireID);
    }

    /// <summary>The oil and tyres are always in full condition.</summary>
    public float engineOilConditionRatio => 1f;
    public float tireConditionRatio => 1f;
    public float useEngineOilRatio => 0f;
    public float useTireRatio => 0f;

    public override string ToString() => $"bike {ID} (levels {upgradeSpeedLevel}/{upgradeTorqueLevel}/{upgradeCurveLevel}/{upgradeBrakeLevel})";
}

/// <summary>An owned rider.</summary>
public sealed class PurchaseRider
{
    public int ID = -1;
    public int dataIndex = -1;

    public PurchaseRider(int id) : this(GameData.instance, id) { }

    internal PurchaseRider(GameData catalog, int id)
    {
        ID = id;
        dataIndex = catalog.IndexOfRider(id);
    }
}

/// <summary>An owned suit.</summary>
public sealed class PurchaseSuit
{
    public int ID = -1;
    public int dataIndex = -1;

    public PurchaseSuit(int id) : this(GameData.instance, id) { }

    internal PurchaseSuit(GameData catalog, int id)
    {
        ID = id;
        dataIndex = catalog.IndexOfSuit(id);
    }
}

/// <summary>An owned helmet.</summary>
public sealed class PurchaseHelmet
{
    public int ID = -1;
    public int dataIndex = -1;

    public PurchaseHelmet(int id) : this(GameData.instance, id) { }

    internal PurchaseHelmet(GameData catalog, int id)
    {
        ID = id;
        dataIndex = catalog.IndexOfHelmet(id);
    }
}
