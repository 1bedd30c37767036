/*
 * Holds the player's owned garage records in four lists, tracks one selection per list as a
 * position plus a record, and moves both to and from SecurePrefs. A load reads a list, sets aside
 * records whose catalog index is negative, adds a default when nothing is left, and then selects
 * through the index property. The index setters hand over to the SelectXxxAt methods, which also
 * build or drop the live models, while Add and Rebind write the backing fields directly and leave
 * the models alone. Selecting and saving are separate steps except in the SelectMotorbike,
 * SelectHelmet and SelectPurchaseSuit methods, which do both.
 */
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

// The owned bikes, riders, suits and helmets, and which of each is selected.
public sealed partial class GameData
{
    /// <summary>
    /// The Add methods look for the place of a new record from the end of these lists, so a list
    /// has to be in catalog order already for the result to be sorted.
    /// </summary>
    readonly List<PurchaseMotorbike> _purchaseMotorbikes = new();
    readonly List<PurchaseRider> _purchaseRiders = new();
    readonly List<PurchaseSuit> _purchaseSuits = new();
    readonly List<PurchaseHelmet> _purchaseHelmets = new();

    /// <summary>
    /// The position and the record below it describe the same selection: -1 goes with a null
    /// record. Code that moves or replaces list entries has to update both, as Add and Rebind do.
    /// </summary>
    int _selectPurchaseMotorbikeIndex = -1;
    int _selectPurchaseRiderIndex = -1;
    int _selectPurchaseSuitIndex = -1;
    int _selectPurchaseHelmetIndex = -1;

    /// <summary>
    /// Records the catalog does not know. They take no part in selection or lookups, but the save
    /// methods merge them back in, so an unknown item survives a load followed by a save. Their
    /// selected field remembers that the saved selection was one of them.
    /// </summary>
    readonly UnknownOwned<PurchaseMotorbike> _unknownMotorbikes = new();
    readonly UnknownOwned<PurchaseRider> _unknownRiders = new();
    readonly UnknownOwned<PurchaseSuit> _unknownSuits = new();
    readonly UnknownOwned<PurchaseHelmet> _unknownHelmets = new();

    PurchaseMotorbike? _selectPurchaseMotorbike;
    PurchaseRider? _selectPurchaseRider;
    PurchaseSuit? _selectPurchaseSuit;
    PurchaseHelmet? _selectPurchaseHelmet;

    /// <summary>Owned bikes, in catalog order after each addition.</summary>
    [JsonIgnore] public List<PurchaseMotorbike> purchaseMotorbikes => _purchaseMotorbikes;
    [JsonIgnore] public List<PurchaseRider> purchaseRiders => _purchaseRiders;
    [JsonIgnore] public List<PurchaseSuit> purchaseSuits => _purchaseSuits;
    [JsonIgnore] public List<PurchaseHelmet> purchaseHelmets => _purchaseHelmets;

    /// <summary>
    /// Read-only view of the record behind the position. It changes through the index setter,
    /// Rebind or a reset, so it should be read again after any of these.
    /// </summary>
    [JsonIgnore] public PurchaseMotorbike? selectPurchaseMotorbike => _selectPurchaseMotorbike;
    [JsonIgnore] public PurchaseRider? selectPurchaseRider => _selectPurchaseRider;
    [JsonIgnore] public PurchaseSuit? selectPurchaseSuit => _selectPurchaseSuit;
    [JsonIgnore] public PurchaseHelmet? selectPurchaseHelmet => _selectPurchaseHelmet;

    /// <summary>The selected position in the owned bikes; -1 for none. A position outside the list clears the selection. Nothing is saved.</summary>
    [JsonIgnore]
    public int selectPurchaseMotorbikeIndex
    {
        get => _selectPurchaseMotorbikeIndex;
        set
        {
            // An explicit choice replaces a remembered selection among the set-aside bikes;
            // otherwise the next save could write the old one. The load methods need that memory
            // and put it back after using this setter.
            _unknownMotorbikes.selected = -1;
            SelectMotorbikeAt(value);
        }
    }

    [JsonIgnore]
    public int selectPurchaseRiderIndex
    {
        get => _selectPurchaseRiderIndex;
        set
        {
            _unknownRiders.selected = -1;
            SelectRiderAt(value);
        }
    }

    [JsonIgnore]
    public int selectPurchaseSuitIndex
    {
        get => _selectPurchaseSuitIndex;
        set
        {
            _unknownSuits.selected = -1;
            SelectSuitAt(value);
        }
    }

    [JsonIgnore]
    public int selectPurchaseHelmetIndex
    {
        get => _selectPurchaseHelmetIndex;
        set
        {
            _unknownHelmets.selected = -1;
            SelectHelmetAt(value);
        }
    }

    // ---- owned items ----

    public bool HasMotorbike(int id) => _purchaseMotorbikes.Exists(p => p.ID == id);

    public bool HasRider(int id) => _purchaseRiders.Exists(p => p.ID == id);

    public bool HasSuit(int id) => _purchaseSuits.Exists(p => p.ID == id);

    public bool HasHelmet(int id) => _purchaseHelmets.Exists(p => p.ID == id);

    /// <summary>
    /// Returns the first record with that ID, or null when the bike is not owned. The record is the
    /// live one from the list, so changes to it reach the next save.
    /// </summary>
    public PurchaseMotorbike? GetPurchaseMotorbike(int id) => _purchaseMotorbikes.Find(p => p.ID == id);

    /// <summary>Adds an owned bike and keeps the list in catalog order; returns its position. Nothing is written.</summary>
    public int AddMotorbike(int id, int engineOilId, int tireId)
        => Add(_purchaseMotorbikes, new PurchaseMotorbike(this, id, 0, engineOilId, 0, tireId, 0, 0, 0, 0, 0), p => p.dataIndex, p => p.ID,
            _selectPurchaseMotorbike, ref _selectPurchaseMotorbikeIndex);

    /// <summary>
    /// Does not check whether the rider is owned already, so a second call with the same ID adds a
    /// second record. UnlockAllItems asks HasRider first.
    /// </summary>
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
        // Moves only the new last item towards the front, one swap at a time. With catalog indexes
        // 0, 2, 5 and a new 3, one swap gives 0, 2, 3, 5 and the answer is position 2.
        for (int i = list.Count - 1; i > 0 && dataIndex(list[i - 1]) > dataIndex(list[i]); i--)
            (list[i - 1], list[i]) = (list[i], list[i - 1]);
        int result = -1;
        int newId = id(item);
        for (int i = 0; i < list.Count; i++)
        {
            // Compares by reference, not by ID, so a second record with the same ID cannot take
            // over the selection. In the example above a selection on 5 moves from position 2 to
            // 3. The backing field is written directly, so the live model is not rebuilt.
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
        // Goes through the setter, which builds the model. If no model can be made the selection
        // falls back to -1, and that is the state the save below sees.
        selectPurchaseMotorbikeIndex = i;
        // Leaves the chosen bike hidden, whether it was just built or already live;
        // ShowSelectedModels makes it visible.
        if (_selectMotorbike != null) _selectMotorbike.gameObject.SetActive(false);
        SaveSelectedMotorbike();
    }

    public void SelectHelmet(int id)
    {
        // An ID that is not owned ends here: the current selection stays and nothing is written.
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
        // The set-aside records go too, so the next save no longer carries them over from the
        // earlier profile.
        _unknownMotorbikes.Clear();
        _unknownRiders.Clear();
        _unknownSuits.Clear();
        _unknownHelmets.Clear();
        _purchaseMotorbikes.Clear();
        _purchaseMotorbikes.Add(DefaultMotorbike());
        // Position -1 matches no entry, so this drops the record and destroys the live model. When
        // the selection is already -1 the call does nothing.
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

    /// <summary>
    /// Points a kept position at the record now stored there, or clears both when the position is
    /// out of range. After a reset each list holds one entry, so position 0 stays and position 3
    /// becomes -1. The fields come in by reference, so no model is created or destroyed here.
    /// </summary>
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

    /// <summary>
    /// The zeros are, in order, the mileage, the mileage since the oil change, the mileage since
    /// the tire change and the four upgrade levels. ReadMotorbike passes its saved values in the
    /// same order.
    /// </summary>
    PurchaseMotorbike DefaultMotorbike() => new(this, DEFAULT_MOTORBIKE_ID, 0, DEFAULT_ENGINE_OIL_ID, 0, DEFAULT_TIRE_ID, 0, 0, 0, 0, 0);

    // ---- saved form ----

    public void SavePurchaseMotorbikes()
    {
        UsePrefix();
        // Writes the set-aside bikes together with the known ones. The key names have to match
        // those in ReadMotorbike, because a name missing there is read as its default.
        SecurePrefs.SavePrefsList("purchaseMotorbikes", _unknownMotorbikes.WithKnown(_purchaseMotorbikes), p =>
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
                // The handler belongs to other code and runs in the middle of writing the list. An
                // exception is logged here so that the remaining bikes and the flush still follow.
                try { done(p); }
                catch (Exception e) { Debug.LogException(e); }
            }
        });
        SecurePrefs.Flush();
    }

    public void SavePurchaseRiders() => SaveIds("purchaseRiders", _unknownRiders.WithKnown(_purchaseRiders), p => p.ID);

    public void SavePurchaseSuits() => SaveIds("purchaseSuits", _unknownSuits.WithKnown(_purchaseSuits), p => p.ID);

    public void SavePurchaseHelmets() => SaveIds("purchaseHelmets", _unknownHelmets.WithKnown(_purchaseHelmets), p => p.ID);

    /// <summary>
    /// These item kinds have no state beyond their ID, so one value per entry is enough. LoadIds
    /// reads the same list name and the same "ID" key.
    /// </summary>
    static void SaveIds<T>(string name, IList<T> list, Func<T, int> id)
    {
        UsePrefix();
        SecurePrefs.SavePrefsList(name, list, p => SecurePrefs.SetProtectedInt("ID", id(p)));
        SecurePrefs.Flush();
    }

    public void SaveSelectedMotorbike()
    {
        // The saved list also holds set-aside bikes, so the position among the known ones is
        // translated before it is written. The log line prints the position in play, not the
        // written value.
        SaveIndex("selectPurchaseMotorbikeIndex", _unknownMotorbikes.SavedSelection(_selectPurchaseMotorbikeIndex, _purchaseMotorbikes.Count));
        Debug.Log("Save Selected " + _selectPurchaseMotorbikeIndex);
    }

    public void SaveSelectedRider() => SaveIndex("selectPurchaseRiderIndex", _unknownRiders.SavedSelection(_selectPurchaseRiderIndex, _purchaseRiders.Count));

    public void SaveSelectedSuit() => SaveIndex("selectPurchaseSuitIndex", _unknownSuits.SavedSelection(_selectPurchaseSuitIndex, _purchaseSuits.Count));

    public void SaveSelectedHelmet() => SaveIndex("selectPurchaseHelmetIndex", _unknownHelmets.SavedSelection(_selectPurchaseHelmetIndex, _purchaseHelmets.Count));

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
        // Defaults to 0, so a save without a stored selection starts with its first bike.
        int index = SecurePrefs.GetProtectedInt("selectPurchaseMotorbikeIndex", 0);
        Debug.Log("Load Selected " + index);
        // Bikes the catalog does not have are set aside before an empty list gets the default bike,
        // so the player is never left with no bike at all and the save still holds them.
        SetAsideUnknown(_purchaseMotorbikes, _unknownMotorbikes, static p => p.dataIndex >= 0, ref index, "bike");
        if (_purchaseMotorbikes.Count == 0) _purchaseMotorbikes.Add(DefaultMotorbike());
        // The setter on the next line resets this value, so it is held here and put back
        // afterwards. Without that, a saved selection of an unknown bike would be forgotten by the
        // load itself.
        int unknownSelected = _unknownMotorbikes.selected;
        selectPurchaseMotorbikeIndex = ClampSelection(index, _purchaseMotorbikes.Count, "bike");
        _unknownMotorbikes.selected = unknownSelected;
    }

    /// <summary>
    /// Builds one bike from the list entry being read. Missing counters and levels become 0, and
    /// missing IDs become -1.
    /// </summary>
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
            // The step count is itself a valid level, so a bike with 5 steps accepts 0 to 5. Bikes
            // without catalog data skip this block and keep their levels exactly as saved.
            int steps = d.upgradeStepCount;
            p.upgradeSpeedLevel = ClampLevel(p.upgradeSpeedLevel, steps, id);
            p.upgradeTorqueLevel = ClampLevel(p.upgradeTorqueLevel, steps, id);
            p.upgradeCurveLevel = ClampLevel(p.upgradeCurveLevel, steps, id);
            p.upgradeBrakeLevel = ClampLevel(p.upgradeBrakeLevel, steps, id);
        }
        return p;
    }

    /// <summary>
    /// Returns a valid level unchanged and moves any other to the nearest end: with 5 steps, 7
    /// becomes 5 and -2 becomes 0. The step count must not be negative, since Math.Clamp throws
    /// when its minimum exceeds its maximum.
    /// </summary>
    static int ClampLevel(int level, int steps, int id)
    {
        if (level >= 0 && level <= steps) return level;
        int fixedLevel = Math.Clamp(level, 0, steps);
        Debug.LogWarning($"[GameData] owned bike {id}: saved upgrade level {level} is outside 0 to {steps}; read as {fixedLevel}");
        return fixedLevel;
    }

    void LoadPurchaseRiders()
    {
        // LoadIds returns a position that is valid in the filled list. The remembered unknown
        // selection is then carried past the setter, as for bikes.
        int index = LoadIds("purchaseRiders", "selectPurchaseRiderIndex", _purchaseRiders, _unknownRiders, id => new PurchaseRider(this, id), static p => p.dataIndex >= 0, DEFAULT_RIDER_ID, "rider");
        int unknownSelected = _unknownRiders.selected;
        selectPurchaseRiderIndex = index;
        _unknownRiders.selected = unknownSelected;
    }

    void LoadPurchaseSuits()
    {
        int index = LoadIds("purchaseSuits", "selectPurchaseSuitIndex", _purchaseSuits, _unknownSuits, id => new PurchaseSuit(this, id), static p => p.dataIndex >= 0, DEFAULT_SUIT_ID, "suit");
        int unknownSelected = _unknownSuits.selected;
        selectPurchaseSuitIndex = index;
        _unknownSuits.selected = unknownSelected;
    }

    void LoadPurchaseHelmets()
    {
        int index = LoadIds("purchaseHelmets", "selectPurchaseHelmetIndex", _purchaseHelmets, _unknownHelmets, id => new PurchaseHelmet(this, id), static p => p.dataIndex >= 0, DEFAULT_HELMET_ID, "helmet");
        int unknownSelected = _unknownHelmets.selected;
        selectPurchaseHelmetIndex = index;
        _unknownHelmets.selected = unknownSelected;
    }

    // Reads the owned list and its saved selection; returns the position to select among the known ones.
    static int LoadIds<T>(string name, string selectionKey, List<T> list, UnknownOwned<T> unknown, Func<int, T> make, Func<T, bool> known, int defaultId, string what) where T : class
    {
        UsePrefix();
        // The factory takes no argument, so the ID is read inside it, while the entry is current;
        // a missing one becomes -1.
        SecurePrefs.LoadPrefsList(name, list, () => make(SecurePrefs.GetProtectedInt("ID", -1)));
        int index = SecurePrefs.GetProtectedInt(selectionKey, 0);
        SetAsideUnknown(list, unknown, known, ref index, what);
        // Comes after the unknown items are removed, so a list made up solely of them still gets a
        // usable entry. It also makes position 0 valid for the clamp below.
        if (list.Count == 0) list.Add(make(defaultId));
        return ClampSelection(index, list.Count, what);
    }

    /// <summary>
    /// Moves the unknown records out of the list and adjusts the index by reference, because
    /// removing entries shifts the positions after them. Logs once per list, and not at all when
    /// every record is known.
    /// </summary>
    static void SetAsideUnknown<T>(List<T> list, UnknownOwned<T> unknown, Func<T, bool> known, ref int index, string what) where T : class
    {
        int n = unknown.Separate(list, known, ref index);
        if (n == 0) return;
        Debug.LogWarning($"[GameData] {n} owned {what}(s) the catalog does not know are kept in the save but left out of play"
            + (unknown.selected >= 0 ? $"; the selected one is among them, so the first known {what} is selected until the catalog has it again" : ""));
    }

    // A saved position outside the owned list selects the first entry.
    static int ClampSelection(int index, int count, string what)
    {
        // Unlike ClampLevel this does not go to the nearest end: with 3 owned, 2 stays 2, while 3
        // and -1 both become 0. Callers make sure the list has at least one entry.
        if (index >= 0 && index < count) return index;
        Debug.LogWarning($"[GameData] saved {what} selection {index} is outside the {count} owned; the first is selected");
        return 0;
    }
}
