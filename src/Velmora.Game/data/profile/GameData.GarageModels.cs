/*
 * Builds, swaps and destroys the models that stand for the selected garage records, and changes
 * those records through upgrades and riding. The index setters call the SelectXxxAt methods, which
 * keep position, record and model in step and fall back to no selection when a model cannot be
 * made. Rider, suit and helmet depend on each other: whichever is selected later is fitted to what
 * is already there, so they can be selected in any order. Upgrades and mileage act on the selected
 * bike's record and then save the whole bike list.
 */
using System.Text.Json.Serialization;
using Velmora.Engine;
using Random = Velmora.Engine.Random;

namespace Velmora.Game;

// The live models of the selection (kept across scenes), upgrades, mileage and the developer unlock.
public sealed partial class GameData
{
    [NonSerialized] MotorbikeController? _selectMotorbike;
    [NonSerialized] RiderController? _selectRider;
    /// <summary>
    /// Holds what GetSuitPrefab returned, not a model of its own. The suit shows up as a material
    /// on the rider, so this object is neither hidden nor destroyed with the others.
    /// </summary>
    [NonSerialized] GameObject? _selectSuit;
    [NonSerialized] GameObject? _selectHelmet;

    [JsonIgnore] public MotorbikeController? selectMotorbike => Alive(_selectMotorbike);
    [JsonIgnore] public RiderController? selectRider => Alive(_selectRider);
    [JsonIgnore] public GameObject? selectSuit => Alive(_selectSuit);
    [JsonIgnore] public GameObject? selectHelmet => Alive(_selectHelmet);

    /// <summary>Hides the live bike, rider and helmet models; the next show brings them back.</summary>
    public void HideSelectedModels()
    {
        // Only visibility changes; the selection and the models stay. The suit needs no line of
        // its own because it is worn by the rider.
        if (_selectMotorbike != null) _selectMotorbike.gameObject.SetActive(false);
        if (_selectRider != null) _selectRider.gameObject.SetActive(false);
        if (_selectHelmet != null) _selectHelmet.SetActive(false);
    }

    /// <summary>Shows the live models again after <see cref="HideSelectedModels"/>.</summary>
    public void ShowSelectedModels()
    {
        if (_selectMotorbike != null) _selectMotorbike.gameObject.SetActive(true);
        if (_selectRider != null) _selectRider.gameObject.SetActive(true);
        if (_selectHelmet != null) _selectHelmet.SetActive(true);
    }

    /// <summary>
    /// Turns whatever the engine's == operator counts as null into a real null reference, so
    /// callers of the properties above can rely on ?. and pattern checks too.
    /// </summary>
    static T? Alive<T>(T? o) where T : EngineObject => o == null ? null : o;

    static void DestroyModel(EngineObject? model)
    {
        if (model == null) return;
        if (Application.isPlaying) EngineObject.Destroy(model);
        else EngineObject.DestroyImmediate(model);
    }

    void SelectMotorbikeAt(int position)
    {
        // Choosing the current position again keeps the live model, so it does not pick up a tire
        // changed since the model was built.
        if (position == _selectPurchaseMotorbikeIndex) return;
        if (_selectMotorbike != null) DestroyModel(_selectMotorbike.gameObject);
        _selectMotorbike = null;
        if (position >= 0 && position < _purchaseMotorbikes.Count)
        {
            // Position and record are set before the model is made. If creation fails, control
            // falls through to the end of the method, which clears both again, just as for a
            // position outside the list.
            _selectPurchaseMotorbikeIndex = position;
            _selectPurchaseMotorbike = _purchaseMotorbikes[position];
            _selectMotorbike = CreateMotorbike(_selectPurchaseMotorbike.ID, _selectPurchaseMotorbike.tireID);
            if (_selectMotorbike != null)
            {
                ObjectHelper.KeepAcrossScenes(_selectMotorbike.gameObject);
                return;
            }
            Debug.Log("");
        }
        _selectPurchaseMotorbikeIndex = -1;
        _selectPurchaseMotorbike = null;
    }

    void SelectHelmetAt(int position)
    {
        if (position == _selectPurchaseHelmetIndex) return;
        if (_selectHelmet != null) DestroyModel(_selectHelmet);
        _selectHelmet = null;
        if (position >= 0 && position < _purchaseHelmets.Count)
        {
            _selectPurchaseHelmetIndex = position;
            _selectPurchaseHelmet = _purchaseHelmets[position];
            _selectHelmet = CreateHelmet(_selectPurchaseHelmet.ID);
            if (_selectHelmet != null)
            {
                // Without a rider the helmet stays selected but unattached; SelectRiderAt attaches
                // it once a rider exists.
                if (_selectRider != null)
                {
                    ObjectHelper.KeepAcrossScenes(_selectHelmet);
                    AttachHelmet(_selectRider, _selectHelmet);
                }
                return;
            }
        }
        _selectPurchaseHelmetIndex = -1;
        _selectPurchaseHelmet = null;
    }

    void SelectSuitAt(int position)
    {
        if (position == _selectPurchaseSuitIndex) return;
        if (position >= 0 && position < _purchaseSuits.Count)
        {
            _selectPurchaseSuitIndex = position;
            _selectPurchaseSuit = _purchaseSuits[position];
            // The previous suit is simply replaced, not destroyed, because it is a prefab rather
            // than an instance made here.
            _selectSuit = GetSuitPrefab(_selectPurchaseSuit.ID);
            if (_selectSuit != null)
            {
                if (_selectRider != null) ApplySuitMaterial(_selectRider, _selectSuit);
                return;
            }
        }
        _selectPurchaseSuitIndex = -1;
        _selectPurchaseSuit = null;
        _selectSuit = null;
    }

    void SelectRiderAt(int position)
    {
        if (position == _selectPurchaseRiderIndex) return;
        // The old rider is kept until the end of the method, because the helmet may still be its
        // child and would be destroyed along with it.
        var previous = _selectRider;
        _selectRider = null;
        if (position >= 0 && position < _purchaseRiders.Count)
        {
            _selectPurchaseRiderIndex = position;
            _selectPurchaseRider = _purchaseRiders[position];
            _selectRider = CreateRider(_selectPurchaseRider.ID);
            if (_selectRider == null)
            {
                _selectPurchaseRiderIndex = -1;
                _selectPurchaseRider = null;
                // A rider that cannot be made takes the suit and helmet selections with it. A
                // position outside the list, handled further down, clears only the rider and
                // leaves both ready for the next one.
                SelectSuitAt(-1);
                SelectHelmetAt(-1);
            }
            else
            {
                ObjectHelper.KeepAcrossScenes(_selectRider.gameObject);
                // The new model knows nothing of the earlier choices, so the selected suit and
                // helmet are put on it again.
                if (_selectSuit != null) ApplySuitMaterial(_selectRider, _selectSuit);
                if (_selectHelmet != null)
                {
                    ObjectHelper.KeepAcrossScenes(_selectHelmet);
                    AttachHelmet(_selectRider, _selectHelmet);
                }
            }
        }
        else
        {
            _selectPurchaseRiderIndex = -1;
            _selectPurchaseRider = null;
        }
        // The helmet rides on the rider: take it off before the old model goes.
        if (previous != null && _selectHelmet != null && _selectHelmet.transform.IsChildOf(previous.transform))
            _selectHelmet.transform.SetParent(null, true);
        if (previous != null) DestroyModel(previous.gameObject);
    }

    // ---- upgrades ----

    public void AddSpeedUpgrade(int steps) => AddUpgrade(steps, "_speed", static (p, v) => p.upgradeSpeedLevel = v, static p => p.upgradeSpeedLevel);

    public void AddTorqueUpgrade(int steps) => AddUpgrade(steps, "_torque", static (p, v) => p.upgradeTorqueLevel = v, static p => p.upgradeTorqueLevel);

    public void AddCurveUpgrade(int steps) => AddUpgrade(steps, "_curve", static (p, v) => p.upgradeCurveLevel = v, static p => p.upgradeCurveLevel);

    public void AddBrakeUpgrade(int steps) => AddUpgrade(steps, "_brake", static (p, v) => p.upgradeBrakeLevel = v, static p => p.upgradeBrakeLevel);

    /// <summary>
    /// Shared by the four upgrade kinds, which differ in the level they read and write and in the
    /// name they log. With 5 steps, level 4 plus 3 gives 5; a negative step count lowers the level,
    /// down to 0 at most. Without a selected bike nothing is changed, saved or logged.
    /// </summary>
    void AddUpgrade(int steps, string part, Action<PurchaseMotorbike, int> set, Func<PurchaseMotorbike, int> get)
    {
        var bike = _selectPurchaseMotorbike;
        if (bike is null) return;
        int max = bike.data?.upgradeStepCount ?? 0;
        int level = Math.Clamp(get(bike) + steps, 0, max);
        set(bike, level);
        // Has to follow the level change, since saving writes the records as they are now and
        // calls their onUpgrade handlers.
        SavePurchaseMotorbikes();
        AnalyticsLogger.LogUpgrade(part, level);
    }

    /// <summary>Spreads <paramref name="total"/> pieces over speed, torque, curve and brake, at most ten at a time.</summary>
    public static void DistributeUpgradePieces(int total, int[] counts)
    {
        // With 12 pieces and a draw of 11, the limit makes the chunk 10 and 2 remain for the next
        // round. A draw of 0 just repeats the loop. Chunks are added to what counts already holds,
        // and the array needs at least four entries.
        while (total > 0)
        {
            int chunk = Math.Min(Random.Range(0, total + 1), GET_RANDOM_UPGRADE_PIECES_ONE_TIME_ADD_LIMIT);
            counts[Random.Range(0, 4)] += chunk;
            total -= chunk;
        }
    }

    // ---- mileage ----

    /// <summary>
    /// Adds ridden distance to the profile and the selected bike. With <paramref name="penalty"/>
    /// the cap leaves room for the race's advance charge, which is taken back at the finish.
    /// </summary>
    public void AddMileage(int distance, bool penalty)
    {
        SecurePrefs.RunAndSave(() =>
        {
            long cap = MAX_MILEAGE + (penalty ? InGameManager.PENALTY_MILEAGE : 0);
            // The sum is made in long, because near the top of the int range it would wrap to a
            // negative number and slip under the cap.
            mileage.value = (int)Math.Min(cap, (long)mileage.value + distance);
            if (_selectPurchaseMotorbike is { } bike)
            {
                // The bike's counters are separate from the profile's total, and without a
                // selected bike only the profile's total changes.
                bike.mileage = (int)Math.Min(cap, (long)bike.mileage + distance);
                bike.mileageAfterEngineOilChange = (int)Math.Min(cap, (long)bike.mileageAfterEngineOilChange + distance);
                bike.mileageAfterTireChange += distance;
            }
            SavePurchaseMotorbikes();
            return true;
        });
    }

    /// <summary>Owns every catalog item; nothing is written.</summary>
    public void UnlockAllItems()
    {
        // Bikes already owned are skipped and so keep their mileage, parts and upgrades; new ones
        // start with the catalog's default oil and tires. Null catalog entries are passed over.
        foreach (var m in motorbikeDatas)
            if (m != null && !HasMotorbike(m.ID)) AddMotorbike(m.ID, m.defaultEngineOilID, m.defaultTireID);
        // Ownership is checked against the growing list, so an ID that occurs twice in the catalog
        // is added once. The selected position follows its record through each insertion.
        foreach (var h in helmetDatas)
            if (h != null && !HasHelmet(h.ID)) AddHelmet(h.ID);
        foreach (var r in riderDatas)
            if (r != null && !HasRider(r.ID)) AddRider(r.ID);
        foreach (var s in suitDatas)
            if (s != null && !HasSuit(s.ID)) AddSuit(s.ID);
    }
}
