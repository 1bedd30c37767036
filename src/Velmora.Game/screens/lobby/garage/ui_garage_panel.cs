/*
 * Runs the garage list and the display stand. Start builds an entry per catalog bike; choosing an
 * entry arrives at OnItemSelected, which makes an owned bike the racing bike or previews another,
 * and both ways lead to ShowBike, which swaps the model and fills in the figures. shownBikeID ties
 * the model, the scrolling and the buy button to one bike. OnEnable hides the lobby's own bike;
 * OnDisable destroys the stand's model and brings the lobby's back. Bike IDs are also used as list
 * positions, so the catalog's IDs must match its order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// The hub's garage: every catalog bike in a horizontal list, the one chosen on the display stand
/// with its stats and rating; an owned bike becomes the racing bike, another one can be bought
/// with coins unless its group is still locked.
/// </summary>
public sealed class ui_garage_panel : Behaviour
{
    public const string BUY_ACTION = "购买";
    /// <summary>
    /// This text is also the key given to Localization.Get, so editing it changes the lookup.
    /// </summary>
    public const string LEVEL_LOCK_TEXT = "全面升级上一辆摩托车后解锁";
    public const string POWER_FORMAT = "PR <color=#ffc600>{0}</color>/{1}";

    public LobbyCameraController? cameraController;
    public MotorbikeInfo? motorbikeInfo;
    public Transform? motorbikeStand;
    public GameObject? levelLockGO, buyGO, raceBtnGO;
    public Button? buyBtn;
    public Text? cashtext, levelLocktext;

    /// <summary>What the coins lack for the bike on the stand; hidden when they are enough.</summary>
    public Text? missingText;
    public Sprite?[] motorbikeIcons = Array.Empty<Sprite?>();
    public GameObject? motorbikeGarageItemPrefab;
    public ScrollRect? motorbikeScrollRect;
    public Button? nextMotorBtn, preMotorBtn;

    /// <summary>The list's bar along the bottom of the screen, shown while the panel is.</summary>
    public GameObject? listGO;

    [NonSerialized] public readonly List<MotorbikeGarageItem> items = new();
    /// <summary>
    /// The first OnEnable comes before Start has built the list, so it must skip selecting; Start
    /// does that work instead.
    /// </summary>
    [NonSerialized] public bool firstEnable = true;
    /// <summary>
    /// -1 means no bike is on the stand; otherwise it is the ID of the bike shown, owned or
    /// previewed.
    /// </summary>
    [NonSerialized] public int shownBikeID = -1;
    [NonSerialized] public MotorbikeController? shownModel;
    /// <summary>
    /// One record reused for the unowned bikes; Init points it at the next ID.
    /// </summary>
    [NonSerialized] public PurchaseMotorbike? previewRecord;
    [NonSerialized] public int currentIndex;
    [NonSerialized] int _shownCoins = -1;

    GameData data => GameData.instance;

    public override void Start()
    {
        if (buyBtn != null) buyBtn.onClick.AddListener(OnClickBuy);
        if (nextMotorBtn != null) nextMotorBtn.onClick.AddListener(SelectNext);
        if (preMotorBtn != null) preMotorBtn.onClick.AddListener(SelectPrevious);
        BuildItems();
        previewRecord = new PurchaseMotorbike(data, 0, 0, -1, 0, -1, 0, 0, 0, 0, 0);
        HidePurchaseGroups();
        if (raceBtnGO != null) raceBtnGO.SetActive(true);
        var zuro = ZuroManager.Instance;
        // motoIDShow is a one-time request for a bike to open on; it is set back to -1 so that the
        // next opening doesn't repeat it.
        if (zuro != null && zuro.motoIDShow > 0)
        {
            SelectIndex(zuro.motoIDShow);
            zuro.motoIDShow = -1;
        }
    }

    void BuildItems()
    {
        var bikes = data.motorbikeDatas;
        var content = motorbikeScrollRect != null ? motorbikeScrollRect.content : null;
        if (motorbikeGarageItemPrefab == null || content == null)
        {
            Debug.LogError("[Garage] no list template or list content: the garage list is empty");
            return;
        }
        for (int i = 0; i < bikes.Length; i++)
        {
            var item = ObjectHelper.Clone<MotorbikeGarageItem>(motorbikeGarageItemPrefab);
            if (item is null) continue;
            item.transform.SetParent(content.transform, false);
            item.transform.localScale = Vector3.One;
            item.gameObject.SetActive(true);
            // With fewer icons than bikes the last icon repeats: with 3 icons, the bike at
            // position 5 gets icon 2.
            Sprite? icon = motorbikeIcons.Length == 0 ? null : motorbikeIcons[Math.Min(i, motorbikeIcons.Length - 1)];
            item.InitData(bikes[i].ID, icon);
            item.onSelect = OnItemSelected;
            items.Add(item);
            // Unavailable bikes stay in the list, merely inactive, so that positions in items and
            // motorbikeDatas keep matching for SelectNext and SelectPrevious.
            if (!bikes[i].available) item.gameObject.SetActive(false);
        }
        var selected = data.selectPurchaseMotorbike;
        for (int i = 0; i < items.Count; i++)
        {
            if (selected is null || items[i].ID != selected.ID) continue;
            items[i].Select();
            currentIndex = i;
            // The scroll waits for the frame's end, when the entries just added are in place; by
            // then ShowSelectedOwned below has set shownBikeID, which ScrollToCurrent needs.
            StartCoroutine(ScrollAtFrameEnd());
            break;
        }
        ShowSelectedOwned();
        FocusCurrent();
    }

    // The keyboard and a gamepad start on the bike shown: left and right move along the list, Enter shows one.
    void FocusCurrent()
    {
        if (currentIndex >= 0 && currentIndex < items.Count) EventSystem.current.SetSelectedGameObject(items[currentIndex].gameObject);
    }

    IEnumerator ScrollAtFrameEnd()
    {
        yield return Yielder.WaitFrameEnd;
        ScrollToCurrent();
    }

    public override void OnEnable()
    {
        if (listGO != null) listGO.SetActive(true);
        if (cameraController != null) cameraController.OpenGarage();
        // Hidden so that it doesn't stand in the same place as the garage's own model.
        if (data.selectMotorbike is { } lobbyBike) lobbyBike.gameObject.SetActive(false);
        if (firstEnable)
        {
            firstEnable = false;
            return;
        }
        var zuro = ZuroManager.Instance;
        if (zuro != null && zuro.motoIDShow >= 1)
        {
            SelectIndex(zuro.motoIDShow);
            zuro.motoIDShow = -1;
        }
        else if (data.selectPurchaseMotorbike is { } owned) SelectIndex(owned.ID);
        FocusCurrent();
    }

    public override void OnDisable()
    {
        if (listGO != null) listGO.SetActive(false);
        // Without this reset, reopening on the same bike would make ShowBike skip creating a
        // model, though the old one is destroyed here.
        shownBikeID = -1;
        if (shownModel != null) Destroy(shownModel.gameObject);
        shownModel = null;
        var bike = data.selectMotorbike;
        if (bike == null) return;
        bike.gameObject.SetActive(true);
        // The lobby bike was hidden on opening and may have been replaced by a purchase, so it is
        // set up and posed again before the rider is put on it.
        bike.InitializeShow(Vector3.Zero, Vector3.Zero, true);
        if (motorbikeStand != null) PoseOnStand(bike, motorbikeStand);
        // A bike bought here is a new model: the rider moves onto it.
        if (data.selectRider is { } rider) rider.InitializeShow(bike, RiderController.ShowType.All);
        ObjectHelper.KeepAcrossScenes(bike.gameObject);
    }

    static void PoseOnStand(MotorbikeController bike, Transform stand)
        => UI_Lobby.SetMotorbikeStand(bike, stand, UI_Lobby.STAND_OFFSET, UI_Lobby.STAND_REAR_LIFT, UI_Lobby.STAND_SWING_ARM_HEIGHT, UI_Lobby.STAND_SWING_ARM_ANGLE);

    public override void Update()
    {
        // Coins can arrive while the panel is open (the cash offer): the missing amount follows.
        if (buyGO != null && buyGO.activeSelf && data.coin.value != _shownCoins) RefreshMissing();
    }

    // ---- choosing ----

    public void SelectIndex(int i)
    {
        if (items.Count == 0) return;
        // Out of range wraps to the far end, whatever the overshoot: with 8 entries, 8 or 12
        // becomes 0 and -1 becomes 7. Callers that pass a bike ID rely on it equalling the
        // position.
        if (i >= items.Count) i = 0;
        else if (i < 0) i = items.Count - 1;
        currentIndex = i;
        items[i].Select();
    }

    public void SelectNext()
    {
        var bikes = data.motorbikeDatas;
        // Looks ahead with wrap-around for the next available bike: from index 7 of 8 entries,
        // step 1 gives 0. The last step lands on the current entry again, so a lone available bike
        // is reselected.
        for (int step = 1; step <= items.Count; step++)
        {
            int i = (currentIndex + step) % items.Count;
            if (bikes[i].available)
            {
                SelectIndex(i);
                return;
            }
        }
    }

    public void SelectPrevious()
    {
        var bikes = data.motorbikeDatas;
        for (int step = 1; step <= items.Count; step++)
        {
            // C#'s % keeps the sign, so the count is added before the second %: from index 0 of 8
            // entries, -1 % 8 is -1, which becomes 7.
            int i = ((currentIndex - step) % items.Count + items.Count) % items.Count;
            if (bikes[i].available)
            {
                SelectIndex(i);
                return;
            }
        }
    }

    void OnItemSelected(PurchaseMotorbike record)
    {
        foreach (var item in items)
            if (item.ID != record.ID) item.Deselect();
        // An unowned bike is only previewed: the saved racing bike stays as it was.
        if (!data.HasMotorbike(record.ID))
        {
            ShowPreview(record.ID);
            return;
        }
        // Already the racing bike (just bought, or tapped again): nothing to write.
        if (data.selectPurchaseMotorbike?.ID != record.ID) data.SelectMotorbike(record.ID);
        ShowSelectedOwned();
    }

    void ShowSelectedOwned()
    {
        if (data.selectPurchaseMotorbike is { } owned) ShowBike(owned);
        HidePurchaseGroups();
        if (raceBtnGO != null) raceBtnGO.SetActive(true);
    }

    void HidePurchaseGroups()
    {
        if (buyGO != null) buyGO.SetActive(false);
        if (levelLockGO != null) levelLockGO.SetActive(false);
    }

    void ShowBike(PurchaseMotorbike record)
    {
        // Showing the same ID again keeps the model and only refreshes the figures and the scroll.
        if (record.ID != shownBikeID)
        {
            if (shownModel != null) Destroy(shownModel.gameObject);
            shownModel = data.InstantiateMotorbike(record.ID);
            if (shownModel != null)
            {
                shownModel.InitializeShow(Vector3.Zero, Vector3.Zero, true);
                if (motorbikeStand != null) PoseOnStand(shownModel, motorbikeStand);
            }
        }
        // Set before ScrollToCurrent, which reads it.
        shownBikeID = record.ID;
        ShowInfo(record);
        ScrollToCurrent();
    }

    public void ScrollToCurrent()
    {
        if (motorbikeScrollRect == null || shownBikeID < 0 || shownBikeID >= items.Count) return;
        ScrollRectFocus.FocusOnItem(motorbikeScrollRect, items[shownBikeID].RT);
    }

    void ShowPreview(int id)
    {
        AnalyticsLogger.LogSelectItem(ShopItemType.moto, id);
        var record = data.GetMotorbikeData(id);
        previewRecord ??= new PurchaseMotorbike(data, id, 0, -1, 0, -1, 0, 0, 0, 0, 0);
        // The record may still hold the bike previewed last, so Init must run before ShowBike
        // reads it.
        previewRecord.Init(id);
        ShowBike(previewRecord);
        if (cashtext != null) cashtext.text = (record?.coin ?? 0).ToString("N0", CultureInfo.InvariantCulture);
        // Three outcomes: a bike not sold for coins shows neither group, a locked one shows the
        // lock text, and any other shows the buy group with the missing amount.
        if (record is null || record.buyType != MotorbikeData.BuyType.CASH) HidePurchaseGroups();
        else if (GaragePurchases.IsLevelLocked(id))
        {
            if (buyGO != null) buyGO.SetActive(false);
            if (levelLockGO != null) levelLockGO.SetActive(true);
            if (levelLocktext != null) levelLocktext.text = Localization.Get(LEVEL_LOCK_TEXT);
        }
        else
        {
            if (buyGO != null) buyGO.SetActive(true);
            if (levelLockGO != null) levelLockGO.SetActive(false);
            RefreshMissing();
        }
        if (raceBtnGO != null) raceBtnGO.SetActive(false);
    }

    void RefreshMissing()
    {
        // Stored before the null check, so Update doesn't call this every frame when there is no
        // label.
        _shownCoins = data.coin.value;
        if (missingText == null) return;
        int missing = data.GetMotorbikeData(shownBikeID) is { } record ? ItemPurchase.Missing(data.coin, record.coin) : 0;
        missingText.gameObject.SetActive(missing > 0);
        if (missing > 0) missingText.text = ItemPurchase.MissingText(missing);
    }

    /// <summary>The buy button: bought with enough coins; too few coins open the cash offer and change nothing.</summary>
    public void OnClickBuy()
    {
        if (shownBikeID < 0 || data.HasMotorbike(shownBikeID)) return;
        var record = data.GetMotorbikeData(shownBikeID);
        // A locked bike shows no buy button, but a key press or a stale selection must not buy it either.
        if (record is null || GaragePurchases.IsLevelLocked(shownBikeID)) return;
        if (!ItemPurchase.CanPay(data.coin, record.coin))
        {
            RefreshMissing();
            PopupOfferCash.ShowOffer(BUY_ACTION);
            return;
        }
        // The entry does the buying; without one for this ID nothing is bought.
        var item = items.Find(i => i.ID == shownBikeID);
        item?.Buy();
    }

    void ShowInfo(PurchaseMotorbike record)
    {
        var info = motorbikeInfo;
        var d = record.data;
        if (info == null || d is null) return;
        info.topSpeed?.SetValue(ui_upgrade_panel.ValueOf(record, GaragePurchases.Stat.Speed));
        info.accel?.SetValue(ui_upgrade_panel.ValueOf(record, GaragePurchases.Stat.Torque));
        info.handling?.SetValue(ui_upgrade_panel.ValueOf(record, GaragePurchases.Stat.Curve));
        info.brake?.SetValue(ui_upgrade_panel.ValueOf(record, GaragePurchases.Stat.Brake));
        if (info.powerText != null)
            info.powerText.text = string.Format(CultureInfo.InvariantCulture, POWER_FORMAT, (int)PerformanceRating.RatingOf(record), (int)PerformanceRating.MaxRating(record));
        // Lights as many stars as the tier, from the left: tier 3 shows stars 0 to 2.
        for (int i = 0; i < info.stars.Length; i++)
            if (info.stars[i] != null) info.stars[i]!.SetActive(i < d.tier);
        if (info.motorName != null) info.motorName.text = d.modelName;
    }
}
