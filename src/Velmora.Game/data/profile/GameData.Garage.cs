using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

// The owned bikes, riders, suits and helmets, and which of each is selected.
public sealed partial class GameData
{
    readonly List<PurchaseMotorbike> _purchaseMotorbikes = new();
    readonly List<PurchaseRider> _purchaseRiders = new();
    readonly List<PurchaseSuit> _purchaseSuits = new();
    readonly List<PurchaseHelmet> _purchaseHelmets = new();

    int _selectPurchaseMotorbikeIndex = -1;
    int _selectPurchaseRiderIndex = -1;
    int _selectPurchaseSuitIndex = -1;
    int _selectPurchaseHelmetIndex = -1;

    PurchaseMotorbike? _selectPurchaseMotorbike;
    PurchaseRider? _selectPurchaseRider;
    PurchaseSuit? _selectPurchaseSuit;
    PurchaseHelmet? _selectPurchaseHelmet;

    /// <summary>Owned bikes, in catalog order after each addition.</summary>
    [JsonIgnore] public List<PurchaseMotorbike> purchaseMotorbikes => _purchaseMotorbikes;
    [JsonIgnore] public List<PurchaseRider> purchaseRiders => _purchaseRiders;
    [JsonIgnore] public List<PurchaseSuit> purchaseSuits => _purchaseSuits;
    [JsonIgnore] public List<PurchaseHelmet> purchaseHelmets => _purchaseHelmets;

    [JsonIgnore] public PurchaseMotorbike? selectPurchaseMotorbike => _selectPurchaseMotorbike;
    [JsonIgnore] public PurchaseRider? selectPurchaseRider => _selectPurchaseRider;
    [JsonIgnore] public PurchaseSuit? selectPurchaseSuit => _selectPurchaseSuit;
    [JsonIgnore] public PurchaseHelmet? selectPurchaseHelmet => _selectPurchaseHelmet;

    /// <summary>The selected position in the owned bikes; -1 for none. A position outside the list clears the selection. Nothing is saved.</summary>
    [JsonIgnore]
    public int selectPurchaseMotorbikeIndex
    {
        get => _selectPurchaseMotorbikeIndex;
        set => SelectMotorbikeAt(value);
    }

    [JsonIgnore]
    public int selectPurchaseRiderIndex
    {
        get => _selectPurchaseRiderIndex;
        set => SelectRiderAt(value);
    }

    [JsonIgnore]
    public int selectPurchaseSuitIndex
    {
        get => _selectPurchaseSuitIndex;
        set => SelectSuitAt(value);
    }

    [JsonIgnore]
    public int selectPurchaseHelmetIndex
    {
        get => _selectPurchaseHelmetIndex;
        set => SelectHelmetAt(value);
    }

    // ---- owned items ----

    public bool HasMotorbike(int id) => _purchaseMotorbikes.Exists(p => p.ID == id);

    public bool HasRider(int id) => _purchaseRiders.Exists(p => p.ID == id);

    public bool HasSuit(int id) => _purchaseSuits.Exists(p => p.ID == id);

    public bool HasHelmet(int id) => _purchaseHelmets.Exists(p => p.ID == id);

    public PurchaseMotorbike? GetPurchaseMotorbike(int id) => _purchaseMotorbikes.Find(p => p.ID == id);

    /// <summary>Adds an owned bike and keeps the list in catalog order; returns its position. Nothing is written.</summary>
    public int AddMotorbike(int id, int engineOilId, int tireId)
        => Add(_purchaseMotorbikes, new PurchaseMotorbike(this, id, 0, engineOilId, 0, tireId, 0, 0, 0, 0, 0), p => p.dataIndex, p => p.ID,
            _selectPurchaseMotorbike, ref _selectPurchaseMotorbikeIndex);

    public int AddRider(int id)
        => Add(_purchaseRiders, new PurchaseRider(this, id), p => p.dataIndex, p => p.ID, _selectPurchaseRider, ref _selectPurchaseRiderIndex);

    public int AddSuit(int id)
        => Add(_purchaseSuits, new PurchaseSuit(this, id), p => p.dataIndex, p => p.ID, _selectPurchaseSuit, ref _selectPurchaseSuitIndex);

    public int AddHelmet(int id)
        => Add(_purchaseHelmets, new PurchaseHelmet(this, id), p => p.dataIndex, p => p.ID, _selectPurchaseHelmet, ref _selectPurchaseHelmetIndex);

    // Appends, sorts by catalog index (ties keep their order), follows the selected record to its
    // new position and answers the position of the added ID (the last one when it occurs twice).
    static int Add<T>(List<T> list, T item, Func<T, int> dataIndex, Func<T, int> id, T? selected, ref int selectedIndex) where T : class
    {
        list.Add(item);
        for (int i = list.Count - 1; i > 0 && dataIndex(list[i - 1]) > dataIndex(list[i]); i--)
            (list[i - 1], list[i]) = (list[i], list[i - 1]);
        int result = -1;
        int newId = id(item);
        for (int i = 0; i < list.Count; i++)
        {
            if (selected is not null && ReferenceEquals(list[i], selected)) selectedIndex = i;
            if (id(list[i]) == newId) result = i;
        }
        return result;
    }

    /// <summary>Selects the owned bike with that ID and writes the selection; nothing when it is not owned.</summary>
    public void SelectMotorbike(int id)
    {
        int i = _purchaseMotorbikes.FindIndex(p => p.ID == id);
        if (i < 0) return;
        selectPurchaseMotorbikeIndex = i;
        if (_selectMotorbike != null) _selectMotorbike.gameObject.SetActive(false);
        SaveSelectedMotorbike();
    }

    public void SelectHelmet(int id)
    {
        int i = _purchaseHelmets.FindIndex(p => p.ID == id);
        if (i < 0) return;
        selectPurchaseHelmetIndex = i;
        SaveSelectedHelmet();
    }

    public void SelectPurchaseSuit(int id)
    {
        int i = _purchaseSuits.FindIndex(p => p.ID == id);
        if (i < 0) return;
        selectPurchaseSuitIndex = i;
        SaveSelectedSuit();
    }

    // ---- reset ----

    void ResetOwnedItems(bool clearSelections)
    {
        _purchaseMotorbikes.Clear();
        _purchaseMotorbikes.Add(DefaultMotorbike());
        if (clearSelections) selectPurchaseMotorbikeIndex = -1;
        _purchaseRiders.Clear();
        _purchaseRiders.Add(new PurchaseRider(this, DEFAULT_RIDER_ID));
        if (clearSelections) selectPurchaseRiderIndex = -1;
        _purchaseSuits.Clear();
        _purchaseSuits.Add(new PurchaseSuit(this, DEFAULT_SUIT_ID));
        if (clearSelections) selectPurchaseSuitIndex = -1;
        RefreshPlatformHelmets();
        _purchaseHelmets.Clear();
        _purchaseHelmets.Add(new PurchaseHelmet(this, DEFAULT_HELMET_ID));
        if (clearSelections) selectPurchaseHelmetIndex = -1;
        if (!clearSelections)
        {
            // The kept positions now point into the new lists.
            Rebind(_purchaseMotorbikes, ref _selectPurchaseMotorbikeIndex, ref _selectPurchaseMotorbike);
            Rebind(_purchaseRiders, ref _selectPurchaseRiderIndex, ref _selectPurchaseRider);
            Rebind(_purchaseSuits, ref _selectPurchaseSuitIndex, ref _selectPurchaseSuit);
            Rebind(_purchaseHelmets, ref _selectPurchaseHelmetIndex, ref _selectPurchaseHelmet);
        }
    }

    static void Rebind<T>(List<T> list, ref int index, ref T? record) where T : class
    {
        if (index >= 0 && index < list.Count)
        {
            record = list[index];
        }
        else
        {
            index = -1;
            record = null;
        }
    }

    PurchaseMotorbike DefaultMotorbike() => new(this, DEFAULT_MOTORBIKE_ID, 0, DEFAULT_ENGINE_OIL_ID, 0, DEFAULT_TIRE_ID, 0, 0, 0, 0, 0);

    // ---- saved form ----

    public void SavePurchaseMotorbikes()
    {
        UsePrefix();
        SecurePrefs.SavePrefsList("purchaseMotorbikes", _purchaseMotorbikes, p =>
        {
            SecurePrefs.SetProtectedInt("ID", p.ID);
            SecurePrefs.SetProtectedInt("mileage", p.mileage);
            SecurePrefs.SetProtectedInt("engineOilID", p.engineOilID);
            SecurePrefs.SetProtectedInt("mileageAfterEngineOilChange", p.mileageAfterEngineOilChange);
            SecurePrefs.SetProtectedInt("tireID", p.tireID);
            SecurePrefs.SetProtectedInt("mileageAfterTireChange", p.mileageAfterTireChange);
            SecurePrefs.SetProtectedInt("upgradeSpeedLevel", p.upgradeSpeedLevel);
            SecurePrefs.SetProtectedInt("upgradeTorqueLevel", p.upgradeTorqueLevel);
            SecurePrefs.SetProtectedInt("upgradeCurveLevel", p.upgradeCurveLevel);
            SecurePrefs.SetProtectedInt("upgradeBrakeLevel", p.upgradeBrakeLevel);
            if (p.onUpgrade is { } done)
            {
                try { done(p); }
                catch (Exception e) { Debug.LogException(e); }
            }
        });
        SecurePrefs.Flush();
    }

    public void SavePurchaseRiders() => SaveIds("purchaseRiders", _purchaseRiders, p => p.ID);

    public void SavePurchaseSuits() => SaveIds("purchaseSuits", _purchaseSuits, p => p.ID);

    public void SavePurchaseHelmets() => SaveIds("purchaseHelmets", _purchaseHelmets, p => p.ID);

    static void SaveIds<T>(string name, List<T> list, Func<T, int> id)
    {
        UsePrefix();
        SecurePrefs.SavePrefsList(name, list, p => SecurePrefs.SetProtectedInt("ID", id(p)));
        SecurePrefs.Flush();
    }

    public void SaveSelectedMotorbike()
    {
        SaveIndex("selectPurchaseMotorbikeIndex", _selectPurchaseMotorbikeIndex);
        Debug.Log("Save Selected " + _selectPurchaseMotorbikeIndex);
    }

    public void SaveSelectedRider() => SaveIndex("selectPurchaseRiderIndex", _selectPurchaseRiderIndex);

    public void SaveSelectedSuit() => SaveIndex("selectPurchaseSuitIndex", _selectPurchaseSuitIndex);

    public void SaveSelectedHelmet() => SaveIndex("selectPurchaseHelmetIndex", _selectPurchaseHelmetIndex);

    static void SaveIndex(string key, int index)
    {
        UsePrefix();
        SecurePrefs.SetProtectedInt(key, index);
        SecurePrefs.Flush();
    }

    void LoadPurchaseMotorbikes()
    {
        UsePrefix();
        SecurePrefs.LoadPrefsList("purchaseMotorbikes", _purchaseMotorbikes, ReadMotorbike);
        // Bikes the catalog does not have are dropped before an empty list gets the default bike,
        // so the player is never left with no bike at all.
        int count = motorbikeDatas.Length;
        int dropped = _purchaseMotorbikes.RemoveAll(p => p.ID < 0 || p.ID >= count);
        if (dropped > 0) Debug.LogWarning($"[GameData] {dropped} owned bike(s) with an identifier outside the catalog of {count} were dropped");
        if (_purchaseMotorbikes.Count == 0) _purchaseMotorbikes.Add(DefaultMotorbike());
        int index = SecurePrefs.GetProtectedInt("selectPurchaseMotorbikeIndex", 0);
        Debug.Log("Load Selected " + index);
        selectPurchaseMotorbikeIndex = ClampSelection(index, _purchaseMotorbikes.Count, "bike");
    }

    PurchaseMotorbike ReadMotorbike()
    {
        int id = SecurePrefs.GetProtectedInt("ID", -1);
        var p = new PurchaseMotorbike(this, id,
            SecurePrefs.GetProtectedInt("mileage", 0),
            SecurePrefs.GetProtectedInt("engineOilID", -1),
            SecurePrefs.GetProtectedInt("mileageAfterEngineOilChange", 0),
            SecurePrefs.GetProtectedInt("tireID", -1),
            SecurePrefs.GetProtectedInt("mileageAfterTireChange", 0),
            SecurePrefs.GetProtectedInt("upgradeSpeedLevel", 0),
            SecurePrefs.GetProtectedInt("upgradeTorqueLevel", 0),
            SecurePrefs.GetProtectedInt("upgradeCurveLevel", 0),
            SecurePrefs.GetProtectedInt("upgradeBrakeLevel", 0));
        // A level outside the bike's steps would index past its upgrade table.
        if (p.data is { } d)
        {
            int steps = d.upgradeStepCount;
            p.upgradeSpeedLevel = ClampLevel(p.upgradeSpeedLevel, steps, id);
            p.upgradeTorqueLevel = ClampLevel(p.upgradeTorqueLevel, steps, id);
            p.upgradeCurveLevel = ClampLevel(p.upgradeCurveLevel, steps, id);
            p.upgradeBrakeLevel = ClampLevel(p.upgradeBrakeLevel, steps, id);
        }
        return p;
    }

    static int ClampLevel(int level, int steps, int id)
    {
        if (level >= 0 && level <= steps) return level;
        int fixedLevel = Math.Clamp(level, 0, steps);
        Debug.LogWarning($"[GameData] owned bike {id}: saved upgrade level {level} is outside 0 to {steps}; read as {fixedLevel}");
        return fixedLevel;
    }

    void LoadPurchaseRiders()
    {
        LoadIds("purchaseRiders", _purchaseRiders, id => new PurchaseRider(this, id), DEFAULT_RIDER_ID);
        selectPurchaseRiderIndex = ReadSelection("selectPurchaseRiderIndex", _purchaseRiders.Count, "rider");
    }

    void LoadPurchaseSuits()
    {
        LoadIds("purchaseSuits", _purchaseSuits, id => new PurchaseSuit(this, id), DEFAULT_SUIT_ID);
        selectPurchaseSuitIndex = ReadSelection("selectPurchaseSuitIndex", _purchaseSuits.Count, "suit");
    }

    void LoadPurchaseHelmets()
    {
        LoadIds("purchaseHelmets", _purchaseHelmets, id => new PurchaseHelmet(this, id), DEFAULT_HELMET_ID);
        selectPurchaseHelmetIndex = ReadSelection("selectPurchaseHelmetIndex", _purchaseHelmets.Count, "helmet");
    }

    static void LoadIds<T>(string name, List<T> list, Func<int, T> make, int defaultId)
    {
        UsePrefix();
        SecurePrefs.LoadPrefsList(name, list, () => make(SecurePrefs.GetProtectedInt("ID", -1)));
        if (list.Count == 0) list.Add(make(defaultId));
    }

    static int ReadSelection(string key, int count, string what)
    {
        UsePrefix();
        return ClampSelection(SecurePrefs.GetProtectedInt(key, 0), count, what);
    }

    // A saved position outside the owned list selects the first entry.
    static int ClampSelection(int index, int count, string what)
    {
        if (index >= 0 && index < count) return index;
        Debug.LogWarning($"[GameData] saved {what} selection {index} is outside the {count} owned; the first is selected");
        return 0;
    }
}
