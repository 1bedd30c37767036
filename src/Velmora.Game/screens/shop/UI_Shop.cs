/*
 * Runs the shop from opening to teardown. Awake hooks up the buttons; Start builds the tiles,
 * hides the lobby's bike and rider, puts the shop's own preview models on the stand and opens the
 * bikes tab. The tab methods slide strips through ShowInside, and the OnClickSelect methods swap
 * the previewed item, mark its tile and show either ownership or an offer. The shown ids say what
 * is on the stand, owned or not, while GameData holds the real selection and is changed here just
 * for owned items. Update glides the strips, and OnDestroy shows the lobby's models again.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// The screen of the scene "Shop": one bike with the player's rider on a display stand and three
/// catalogue lists under it (bikes, suits, helmets). A tile puts its item on the stand; an owned
/// item is selected at once, one not owned shows its price and the buy button (coins only; too few
/// open the cash offer). The daily rewards' items are never sold, and bikes above the player's
/// level show their level lock. From here the player goes back to the lobby or straight to the
/// race menu with what is on the stand.
/// </summary>
public sealed partial class UI_Shop : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Shop);
    public const string TITLE = "SHOP";
    public const string DAILY_REWARD_TOAST = "GET IT AT DAILY REWARDS";
    public const string LEVEL_LOCK_TOAST = "解锁于";
    /// <summary>
    /// Serves as a key for Localization.Get; the bike's level number is appended to the result.
    /// </summary>
    public const string LEVEL_TEXT = "关卡";
    public const string OFFER_TEXT = "购买";
    public const string BACK_HOME_PLACEMENT = "shop_back_home", TO_RACE_PLACEMENT = "shop_to_race";
    public const string ENGINE_START_AUDIO_ID = "Engine Start";

    public Color TITLE_FRAME_COLOR = UIColors.FromBytes(48, 143, 203);
    public string PURCHASE_AUDIO_ID = "efx_ui_buy_get_11";

    public Light? light;

    /// <summary>The showroom's camera views; the shop stands back further than the lobby, clear of its side cards.</summary>
    public LobbyCameraController? cameras;
    public static readonly LobbyCameraData SHOP_VIEW = new(40f, new Vector3(3.7f, 1.55f, 3.6f), new Vector3(14f, -135f, 0f), -105f);
    /// <summary>
    /// Indexed by tab plus one: entry 0 is for no open tab, 1 to 3 for bikes, suits and helmets.
    /// </summary>
    public CameraEffect[] cameraEffects = [new(), new(), new(), new()];
    public string audioID = "";
    public Transform? motorbikeStand;
    public Bottom[] UI_bottoms = new Bottom[BOTTOM_SIZE];
    public Inside[] UI_insides = new Inside[INSIDE_SIZE];
    public GameObject? prefabItem;
    public UIScrollView? scrollMotorbike, scrollSuit, scrollHelmet;
    public GameObject? buttonBuy, buttonLockDailyReward, buttonLockLevel, buttonRace;
    public UILabel? textLockLevel, textItemCost, textMotoName, textMotoLockName;
    public GameObject? goInfoLocked, goInfoUnlocked;
    public UILabel? textSpeed, textTorque, textCornering, textBrake;
    public UISprite? fillSpeedNow, fillTorqueNow, fillCornerNow, fillBrakeNow;
    public ParticleSystem? fx_exhaust;

    /// <summary>The mark under the open tab's button.</summary>
    public GameObject?[] tabHighlights = new GameObject?[INSIDE_SIZE];

    [NonSerialized] public AudioObject? shopMusic;
    /// <summary>
    /// Catalogue ids of what is on the stand, -1 before Start. They may name items the player
    /// doesn't own, so they are no substitute for the selection in GameData.
    /// </summary>
    [NonSerialized] public int shownMotorbikeId = -1, shownSuitId = -1, shownHelmetId = -1;
    /// <summary>
    /// The shop's own models, separate from GameData's selectMotorbike and selectRider, which stay
    /// hidden while the shop is open.
    /// </summary>
    [NonSerialized] public MotorbikeController? previewMotorbike;
    [NonSerialized] public RiderController? previewRider;
    [NonSerialized] public int insideIndex = -1;
    /// <summary>
    /// Ordered by catalogue id but possibly with gaps; use Tile to get from an id to its tile.
    /// </summary>
    [NonSerialized] public readonly List<ItemController> listItemMotorbike = new(), listItemSuit = new(), listItemHelmet = new();
    [NonSerialized] public UI_Top? top;
    [NonSerialized] bool _leaving;

    /// <summary>Items only the daily rewards give: never sold here.</summary>
    public static bool IsDailyRewardBike(int id) => id is Constant.DAILY_REWARD_MOTO_ID_1 or Constant.DAILY_REWARD_MOTO_ID_2;

    /// <summary>
    /// Decides between the reward lock and the buy button when ShowOffer is called for a suit.
    /// </summary>
    public static bool IsDailyRewardSuit(int id) => id is Constant.DAILY_REWARD_SUIT_ID_1 or Constant.DAILY_REWARD_SUIT_ID_2;

    public static bool IsDailyRewardHelmet(int id) => id is Constant.DAILY_REWARD_HELMET_ID_1 or Constant.DAILY_REWARD_HELMET_ID_2;

    /// <summary>What the shop asks of other parts of the game; tests replace them.</summary>
    internal static class Hooks
    {
        /// <summary>
        /// Whatever is put here must run the given action in the end, since the caller's next step
        /// waits in it. The field is static, so a replacement stays until Reset.
        /// </summary>
        public static Action<Action, string> showInterstitial = DefaultInterstitial;

        public static void Reset() => showInterstitial = DefaultInterstitial;

        /// <summary>
        /// Without an ad manager the action runs at once, so the flow goes on as if an ad had been
        /// closed.
        /// </summary>
        static void DefaultInterstitial(Action onClose, string placement)
        {
            var ads = AdManager.Instance;
            if (ads != null) ads.ShowInterstitialAd(onClose, placement);
            else onClose();
        }
    }

    // ---- opening ----

    public override void Awake()
    {
        base.Awake();
        top = UI_Top.Show(TITLE, TITLE_FRAME_COLOR, OnBack, OnQuit, this, true);
        // The numbers are the tab order used by ShowInside: 0 bikes, 1 suits, 2 helmets.
        Bind(UI_bottoms, 0, UI_OnMotorbikeClick);
        Bind(UI_bottoms, 1, UI_OnSuitClick);
        Bind(UI_bottoms, 2, UI_OnHelmetClick);
        SettingsWidgets.OnClick(buttonBuy, OnClickBuyItem);
        SettingsWidgets.OnClick(buttonLockDailyReward, OnClickDailyReward);
        SettingsWidgets.OnClick(buttonLockLevel, OnClickLevelLock);
        SettingsWidgets.OnClick(buttonRace, OnClickRace);
    }

    static void Bind(Bottom[] bottoms, int i, Action action)
    {
        // Passes over a tab that has no slot, no object or no transform, so a screen with fewer
        // tabs still opens.
        if (i < bottoms.Length && bottoms[i]?.transform is { } t) SettingsWidgets.OnClick(t.gameObject, action);
    }

    public override void Start()
    {
        base.Start();
        var zuro = ZuroManager.Instance;
        if (zuro != null && zuro.fade != null) zuro.fade.FadeIn();
        // The strips are initialised before the call at the end of Start opens the first tab.
        foreach (var inside in UI_insides) inside?.Initialize(false);
        // Has to come before the first tab opens, which looks up, marks and scrolls to a tile.
        BuildTiles();
        SetActive(goInfoLocked, false);
        SetActive(goInfoUnlocked, true);
        // The showroom's sun, unless the scene named another light.
        if (light == null) light = FindObjectOfType<Light>();
        if (light != null) GameEnvironment.instance.light = light;
        if (cameras != null)
        {
            // The view is replaced before the main lobby view is opened, so that the camera opens
            // on the shop's framing.
            cameras.mainLobbyView = SHOP_VIEW;
            cameras.OpenMainLobby();
            if (cameras.cameraEffect != null) cameras.cameraEffect.UpdateNow();
        }
        if (!string.IsNullOrEmpty(audioID) && AudioController.exists) shopMusic = AudioController.instance.Play(audioID, null);
        var data = GameData.instance;
        // The lobby's models would stand in the same showroom as the previews; OnDestroy makes
        // them visible again.
        if (data.selectMotorbike is { } lobbyBike) lobbyBike.gameObject.SetActive(false);
        if (data.selectRider is { } lobbyRider) lobbyRider.gameObject.SetActive(false);
        // Starts from the player's selection and falls back to the default item where nothing is
        // selected.
        shownMotorbikeId = data.selectPurchaseMotorbike?.ID ?? data.DEFAULT_MOTORBIKE_ID;
        shownSuitId = data.selectPurchaseSuit?.ID ?? data.DEFAULT_SUIT_ID;
        shownHelmetId = data.selectPurchaseHelmet?.ID ?? data.DEFAULT_HELMET_ID;
        // The selected bike keeps its own tyres here, whereas a bike picked from a tile gets its
        // record's default ones.
        previewMotorbike = data.CreateMotorbike(shownMotorbikeId, data.selectPurchaseMotorbike?.tireID ?? data.DEFAULT_TIRE_ID);
        previewRider = data.CreateRider(data.selectPurchaseRider?.ID ?? data.DEFAULT_RIDER_ID, shownSuitId, shownHelmetId);
        // The bike is placed first, because the rider is then posed on it.
        PlaceOnStand();
        if (previewRider != null && previewMotorbike != null) previewRider.InitializeShow(previewMotorbike, RiderController.ShowType.IdleOnly);
        if (textMotoName != null) textMotoName.text = BikeName(shownMotorbikeId);
        SetActive(buttonBuy, !data.HasMotorbike(shownMotorbikeId));
        // Opens the bikes tab and settles card, price and locks. If ZuroManager remembers another
        // bike, that one replaces the model just made; for the same bike just the information is
        // refreshed.
        UI_OnMotorbikeClick();
    }

    void PlaceOnStand()
    {
        var bike = previewMotorbike;
        if (bike == null) return;
        // Set up at the origin first, then moved and lifted onto the stand.
        bike.InitializeShow(Vector3.Zero, Vector3.Zero, true);
        UI_Lobby.SetMotorbikeStand(bike, motorbikeStand, UI_Lobby.STAND_OFFSET, UI_Lobby.STAND_REAR_LIFT, UI_Lobby.STAND_SWING_ARM_HEIGHT, UI_Lobby.STAND_SWING_ARM_ANGLE);
    }

    // ---- tabs ----

    public void UI_OnMotorbikeClick()
    {
        // Opening the tab may also change the bike on the stand, unlike the suit and helmet tabs,
        // which mark and scroll to the item already worn.
        ShowInside(0);
        var tile = Tile(listItemMotorbike, shownMotorbikeId);
        if (tile != null)
        {
            ItemController.Set(tile.goSelected, true);
            ItemController.Set(tile.goLock, false);
        }
        ShowList(0);
        var zuro = ZuroManager.Instance;
        // RefreshBikeInfo stores an owned bike in motoIDShow. With 3 stored and an unowned 5 on
        // the stand, coming back to this tab puts 3 there again; with nothing stored, the selected
        // bike is used.
        int show = zuro != null ? zuro.motoIDShow : -1;
        // Bike 0 is never remembered: 0 reads as "none".
        if (show <= 0) show = GameData.instance.selectPurchaseMotorbike?.ID ?? shownMotorbikeId;
        if (zuro != null) zuro.motoIDShow = show;
        // With refresh false a bike already on the stand keeps its model, but its buttons are set
        // again, which clears an offer left by a suit or helmet.
        OnClickSelectMotorbike(show, false);
        ScrollTo(scrollMotorbike, Tile(listItemMotorbike, show));
    }

    public void UI_OnSuitClick()
    {
        ShowInside(1);
        var tile = Tile(listItemSuit, shownSuitId);
        if (tile != null)
        {
            ItemController.Set(tile.goSelected, true);
            ItemController.Set(tile.goLock, false);
        }
        // The list must be active before ScrollTo, which ignores an inactive one.
        ShowList(1);
        ScrollTo(scrollSuit, tile);
    }

    public void UI_OnHelmetClick()
    {
        ShowInside(2);
        var tile = Tile(listItemHelmet, shownHelmetId);
        if (tile != null)
        {
            ItemController.Set(tile.goSelected, true);
            ItemController.Set(tile.goLock, false);
        }
        ShowList(2);
        ScrollTo(scrollHelmet, tile);
    }

    /// <summary>Opens tab <paramref name="index"/> (-1 none): its strip slides in, the others out.</summary>
    public void ShowInside(int index)
    {
        insideIndex = index;
        // Index -1 maps to effect 0 and tab 2 to effect 3; an index outside the array applies no
        // effect.
        if (index + 1 >= 0 && index + 1 < cameraEffects.Length) cameraEffects[index + 1]?.Apply();
        // A strip is told to move just when its state changes. With index -1 no k matches, so the
        // open strip closes.
        for (int k = 0; k < UI_insides.Length; k++)
            if (UI_insides[k] is { } inside && inside.show != (k == index)) inside.show = k == index;
        // With every tab closed the bikes' tab stays marked: it is the one the next key opens.
        for (int k = 0; k < tabHighlights.Length; k++) ItemController.Set(tabHighlights[k], k == Math.Max(0, index));
    }

    /// <summary>
    /// Switches whole scroll views on and off, apart from the sliding of the strips; an index
    /// outside 0 to 2 hides all three.
    /// </summary>
    void ShowList(int index)
    {
        SetActive(scrollMotorbike, index == 0);
        SetActive(scrollSuit, index == 1);
        SetActive(scrollHelmet, index == 2);
    }

    // ---- an item on the stand ----

    public void OnClickSelectMotorbike(int id, bool refresh)
    {
        var data = GameData.instance;
        var record = data.GetMotorbikeData(id);
        // An unknown id changes nothing: the stand, the marks and the buttons stay as they were.
        if (record is null) return;
        // Picking the bike already shown skips the rebuild, the engine sound and the log entry;
        // pass refresh as true to force a new model.
        if (id == shownMotorbikeId && !refresh && previewMotorbike != null)
        {
            RefreshBikeInfo(id, record, data);
            return;
        }
        MarkTiles(listItemMotorbike, id, data.HasMotorbike);
        // Both cards get the name because RefreshBikeInfo decides later which of them shows.
        if (textMotoName != null) textMotoName.text = record.shownName;
        if (textMotoLockName != null) textMotoLockName.text = record.shownName;
        // The old model goes before the new one is made, so that the stand holds one bike.
        if (previewMotorbike != null) ObjectHelper.Remove(previewMotorbike.gameObject);
        shownMotorbikeId = id;
        previewMotorbike = data.CreateMotorbike(id, record.defaultTireID);
        PlaceOnStand();
        if (previewRider != null && previewMotorbike != null)
        {
            // The rider was posed on the removed bike and has to be seated on the new one.
            previewRider.InitializeShow(previewMotorbike, RiderController.ShowType.IdleOnly);
            previewRider.PlayStartAnim();
        }
        Play(ENGINE_START_AUDIO_ID);
        PlayExhaust();
        // The first look takes the NEW mark off the tile and also clears the flag in the record,
        // so tiles built later from that record don't show it.
        if (record.newProduct)
        {
            ItemController.Set(Tile(listItemMotorbike, id)?.goNew, false);
            record.newProduct = false;
        }
        RefreshBikeInfo(id, record, data);
        // A forced rebuild is not logged as a selection.
        if (!refresh) AnalyticsLogger.LogSelectItem(ShopItemType.moto, id);
    }

    void RefreshBikeInfo(int id, MotorbikeData record, GameData data)
    {
        // An owned bike becomes the selection at once, and the buy button and both locks are
        // hidden. One not owned leaves the selection alone and gets stats, price and locks.
        if (data.HasMotorbike(id))
        {
            SetActive(goInfoLocked, false);
            SetActive(goInfoUnlocked, true);
            SetActive(buttonBuy, false);
            SetActive(buttonLockDailyReward, false);
            data.SelectMotorbike(id);
            // The stand keeps the shop's own model; the selection's lobby model stays hidden here.
            if (data.selectMotorbike is { } lobbyBike) lobbyBike.gameObject.SetActive(false);
            var zuro = ZuroManager.Instance;
            if (zuro != null) zuro.motoIDShow = id;
            SetActive(buttonLockLevel, false);
            return;
        }
        SetActive(goInfoLocked, true);
        SetActive(goInfoUnlocked, false);
        // With levels unlocked up to 4, a bike of level 5 is locked; at level 4 it is not.
        bool levelLocked = data.numLevelUnlock < record.level;
        if (IsDailyRewardBike(id))
        {
            SetActive(buttonLockDailyReward, true);
            SetActive(buttonBuy, false);
        }
        else
        {
            SetActive(buttonLockDailyReward, false);
            // A bike above the player's level is not for sale yet, whatever the input.
            SetActive(buttonBuy, !levelLocked);
            SetPrice(record.coin);
        }
        // Reached just for bikes not owned, as the card of an owned bike has no stat labels.
        if (textSpeed != null) textSpeed.text = MathUtil.FormatOneDecimal(record.speed);
        if (textTorque != null) textTorque.text = MathUtil.FormatOneDecimal(record.torque);
        // The raw curve value is scaled by SHOW_CURVE_DIV for display; the other three stats are
        // shown unscaled.
        if (textCornering != null) textCornering.text = MathUtil.FormatOneDecimal(record.curve / SHOW_CURVE_DIV);
        if (textBrake != null) textBrake.text = MathUtil.FormatOneDecimal(record.brake);
        SetActive(buttonLockLevel, levelLocked);
        if (levelLocked && textLockLevel != null)
            textLockLevel.text = Localization.Get(LEVEL_TEXT) + " " + record.level.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickSelectSuit(int id)
    {
        var data = GameData.instance;
        // The suit already worn, or an id without a record, leaves everything as it is, buttons
        // included.
        if (id == shownSuitId || data.GetSuitData(id) is not { } record) return;
        // A suit is a material on the rider's model, so the rider stays and needs no new pose.
        if (previewRider != null) GameData.ApplySuitMaterial(previewRider, data.GetSuitPrefab(id));
        MarkTiles(listItemSuit, id, data.HasSuit);
        shownSuitId = id;
        // Wearing an owned suit also selects it; one not owned stays a preview with an offer.
        if (data.HasSuit(id))
        {
            SetActive(buttonLockDailyReward, false);
            SetActive(buttonBuy, false);
            data.SelectPurchaseSuit(id);
        }
        else ShowOffer(IsDailyRewardSuit(id), record.coin);
        AnalyticsLogger.LogSelectItem(ShopItemType.suit, id);
    }

    public void OnClickSelectHelmet(int id)
    {
        var data = GameData.instance;
        if (id == shownHelmetId || data.GetHelmetData(id) is not { } record) return;
        if (previewRider != null)
        {
            var old = previewRider.modelOriginal != null ? previewRider.modelOriginal.helmet : null;
            // Removed immediately, so the old helmet is gone before the new one is attached and
            // the rider doesn't carry two.
            if (old != null) ObjectHelper.RemoveImmediate(old);
            GameData.AttachHelmet(previewRider, data.CreateHelmet(id));
        }
        MarkTiles(listItemHelmet, id, data.HasHelmet);
        shownHelmetId = id;
        if (data.HasHelmet(id))
        {
            SetActive(buttonLockDailyReward, false);
            SetActive(buttonBuy, false);
            data.SelectHelmet(id);
        }
        else ShowOffer(IsDailyRewardHelmet(id), record.coin);
        AnalyticsLogger.LogSelectItem(ShopItemType.helmet, id);
    }

    void ShowOffer(bool dailyReward, int price)
    {
        SetActive(buttonLockDailyReward, dailyReward);
        SetActive(buttonBuy, !dailyReward);
        // A suit or helmet has no level lock; a bike's lock must not stay up over it.
        SetActive(buttonLockLevel, false);
        // The price label sits on the buy button, which is hidden for a daily reward, so the old
        // text may stay.
        if (!dailyReward) SetPrice(price);
    }

    void SetPrice(int price)
    {
        if (textItemCost != null) textItemCost.text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Resets the list by ownership, then lifts the chosen tile out. With item 0 owned and 1 and 2
    /// not, choosing 2 leaves 0 clear, 1 shaded, and 2 outlined without its shade. Leaving the tile
    /// brings the shade back on the next call. An id without a tile ends with nothing marked.
    /// </summary>
    static void MarkTiles(List<ItemController> tiles, int id, Func<int, bool> owned)
    {
        foreach (var t in tiles)
        {
            ItemController.Set(t.goSelected, false);
            ItemController.Set(t.goLock, !owned(t.catalogIndex));
        }
        var tile = Tile(tiles, id);
        if (tile == null) return;
        ItemController.Set(tile.goSelected, true);
        ItemController.Set(tile.goLock, false);
    }

    /// <summary>
    /// Searches by catalogue id, because skipped items make list positions differ from ids; null
    /// means the item has no tile.
    /// </summary>
    static ItemController? Tile(List<ItemController> tiles, int id)
    {
        foreach (var t in tiles) if (t != null && t.catalogIndex == id) return t;
        return null;
    }

    static string BikeName(int id) => GameData.instance.GetMotorbikeData(id)?.shownName ?? "";

    /// <summary>
    /// One effect serves all bikes: it is moved to the model's first existing backfire point before
    /// it plays. A model without such a point plays it where it last was.
    /// </summary>
    void PlayExhaust()
    {
        var fx = fx_exhaust;
        var model = previewMotorbike != null ? previewMotorbike.modelOriginal : null;
        if (fx == null || model == null) return;
        foreach (var b in model.backfires)
        {
            if (b == null) continue;
            fx.transform.position = b.transform.position;
            break;
        }
        fx.Play();
    }

    static void Play(string id)
    {
        if (AudioController.exists) AudioController.instance.Play(id, null);
    }

    /// <summary>
    /// Calls the engine just when the state differs, so refreshing the same item doesn't switch
    /// objects again; null is accepted for widgets a screen lacks.
    /// </summary>
    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>
    /// The same for a component, but it switches the whole object the component sits on, as
    /// ShowList does with the scroll views.
    /// </summary>
    static void SetActive(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    // ---- per frame ----

    public override void Update()
    {
        base.Update();
        // The glide follows the game's own clock, CTime, and runs each frame for open and closed
        // strips alike.
        float dt = CTime.instance.deltaTime;
        foreach (var inside in UI_insides) inside?.UpdatePosition(dt);
    }

    public override void OnDestroy()
    {
        var data = GameData.instance;
        // GameData may already be gone when the scene is torn down, so it is checked before the
        // lobby's bike and rider, hidden by Start and RefreshBikeInfo, are shown again.
        if (data != null)
        {
            if (data.selectMotorbike is { } bike) bike.gameObject.SetActive(true);
            if (data.selectRider is { } rider) rider.gameObject.SetActive(true);
        }
        base.OnDestroy();
    }
}
