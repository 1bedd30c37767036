/*
 * Sells single upgrade steps for the selected bike's four stats and starts a race from the same
 * panel. LoadSelectedBike caches the bike, draws its card and rows and then selects the top-speed
 * bar; choosing a bar leads to OnSelected, which records it in selectedStat and redraws the shared
 * rating, cost and maxed blocks. Upgrade buys a step for that stat and refreshes the same blocks,
 * while Update only watches the coin count. Refresh writes the shared blocks for whichever stat it
 * is given, so the chosen stat has to be refreshed last. OnDisable clears the choice, which lets
 * the next opening select top speed again.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Game.Analytics;
using Stat = Velmora.Game.GaragePurchases.Stat;

namespace Velmora.Game;

/// <summary>
/// The hub's upgrade panel: the selected bike's top speed, acceleration, handling and brake go up
/// one level at a time for coins, to level 5; it shows the rating now and after the next step,
/// the maxed states, a way to the next bike once all four are maxed, and a race button.
/// </summary>
public sealed class ui_upgrade_panel : Behaviour
{
    public const string UPGRADE_ACTION = "升级";
    public const string UPGRADE_SOUND = GaragePurchases.UPGRADE_SOUND;
    public const string NO_INTERNET_TEXT = "\"Please connect to the internet to save your progress!\"";
    public const string RACE_PLACEMENT = "upgrade_race";
    /// <summary>Bikes below this ID offer the next one once fully upgraded.</summary>
    public const int NEW_BIKE_ID_LIMIT = 7;

    /// <summary>
    /// Scene references may be left unset: the code tests each for null before using it, so a
    /// missing one drops only its own part of the panel.
    /// </summary>
    public LobbyCameraController? cameraController;
    public Image? motorCard;
    /// <summary>
    /// Indexed by bike ID; an ID past the end shows the last card, and an empty array hides the
    /// card image.
    /// </summary>
    public Sprite?[] motorCards = Array.Empty<Sprite?>();
    public GameObject?[] stars = Array.Empty<GameObject?>();
    public Text? motorName;
    public MotorUpgradeStats? topSpeedBar, accelBar, handlingBar, brakeBar;
    public GameObject? upgradeGO, upgradeStatsGO;
    public Button? upgradeBtn;
    public Text? currentPower, upgradePower, upgradeCashText;

    /// <summary>What the coins lack for the chosen step; hidden when they are enough.</summary>
    public Text? missingText;
    public GameObject? topSpeedVfxGO, accelVfxGO, handlingVfxGO, brakeVfxGO;
    public VfxGO? topSpeedVfx, accelVfx, handlingVfx, brakeVfx;
    public GameObject? statMaxGO, totalMaxGO, getNewBikeGO;
    public Button? getNewBikeBtn, raceBtn;

    /// <summary>
    /// The order must match the numeric values of Stat, because BarOf and SelectedStat cast between
    /// index and stat.
    /// </summary>
    [NonSerialized] public MotorUpgradeStats?[] statBars = Array.Empty<MotorUpgradeStats?>();
    [NonSerialized] public MotorUpgradeStats? selectedStat;
    [NonSerialized] public PurchaseMotorbike? bike;
    [NonSerialized] public bool initialised;
    /// <summary>
    /// Coin count at the last RefreshMissing. Starting at -1 makes the first comparison in Update
    /// differ from a balance of zero or more.
    /// </summary>
    [NonSerialized] int _shownCoins = -1;

    GameData data => GameData.instance;

    /// <summary>
    /// The bars and their onSelect handlers must be in place before LoadSelectedBike, which ends by
    /// selecting the top-speed bar; with statBars still empty, BarOf would return null and
    /// OnSelected would do nothing.
    /// </summary>
    public override void Awake()
    {
        if (upgradeBtn != null) upgradeBtn.onClick.AddListener(Upgrade);
        if (getNewBikeBtn != null) getNewBikeBtn.onClick.AddListener(OnClickGetNewBike);
        statBars = [topSpeedBar, accelBar, handlingBar, brakeBar];
        if (topSpeedBar != null) topSpeedBar.onSelect = OnTopSpeedSelected;
        if (accelBar != null) accelBar.onSelect = OnAccelSelected;
        if (handlingBar != null) handlingBar.onSelect = OnHandlingSelected;
        if (brakeBar != null) brakeBar.onSelect = OnBrakeSelected;
        LoadSelectedBike();
        if (raceBtn != null) raceBtn.onClick.AddListener(OnClickRace);
    }

    public override void OnEnable()
    {
        // The first enable only sets the flag, since Awake has just loaded the bike. Later ones
        // reload, because another bike may have been selected while the panel was closed.
        if (cameraController != null) cameraController.OpenUpgrade();
        if (!initialised) initialised = true;
        else LoadSelectedBike();
        // The keyboard and a gamepad start on the top-speed row: up and down choose a stat, Enter on the button upgrades.
        if (topSpeedBar != null) EventSystem.current.SetSelectedGameObject(topSpeedBar.gameObject);
    }

    public override void OnDisable()
    {
        // OnSelected ignores a bar that is already selected, so a stale choice here would keep the
        // next LoadSelectedBike from redrawing top speed.
        selectedStat = null;
        var monitor = LobbyMonitor.instance;
        // Closing the panel drops a pending race request, so a later visit from the lobby starts
        // the latest campaign race instead.
        if (monitor != null) monitor.requestRaceUpgrade = false;
    }

    public override void Update()
    {
        // Coins can change outside this panel, for example through the cash offer, so the balance
        // is polled. RefreshMissing stores the new count, which limits the work to one call per
        // change.
        if (upgradeStatsGO != null && upgradeStatsGO.activeSelf && data.coin.value != _shownCoins) RefreshMissing();
    }

    public void LoadSelectedBike()
    {
        bike = data.selectPurchaseMotorbike;
        var record = bike?.data;
        if (motorCard != null)
        {
            // With three cards, bike 1 shows card 1 and bike 5 shows card 2, the last one.
            Sprite? card = motorCards.Length == 0 || bike is null ? null : motorCards[Math.Min(bike.ID, motorCards.Length - 1)];
            motorCard.sprite = card;
            motorCard.enabled = card is not null;
        }
        if (motorName != null) motorName.text = record?.modelName ?? "";
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i]!.SetActive(i < (record?.tier ?? 0));
        DeselectUnUse();
        // Each Refresh also overwrites the shared rating and maxed blocks. Top speed is left out
        // here because selecting its bar below refreshes it last, leaving the blocks on the
        // selected stat.
        Refresh(Stat.Torque);
        Refresh(Stat.Curve);
        Refresh(Stat.Brake);
        topSpeedBar?.Select();
    }

    /// <summary>
    /// Turns off all four highlights, even the selected stat's, so OnSelected has to switch its own
    /// back on afterwards.
    /// </summary>
    public void DeselectUnUse()
    {
        foreach (var bar in statBars)
            if (bar != null && !ReferenceEquals(bar, selectedStat)) bar.Deselect();
        Show(topSpeedVfxGO, false);
        Show(accelVfxGO, false);
        Show(handlingVfxGO, false);
        Show(brakeVfxGO, false);
    }

    MotorUpgradeStats? BarOf(Stat s) => statBars.Length > (int)s ? statBars[(int)s] : null;

    VfxGO? VfxOf(Stat s) => s switch { Stat.Speed => topSpeedVfx, Stat.Torque => accelVfx, Stat.Curve => handlingVfx, _ => brakeVfx };

    GameObject? HighlightOf(Stat s) => s switch { Stat.Speed => topSpeedVfxGO, Stat.Torque => accelVfxGO, Stat.Curve => handlingVfxGO, _ => brakeVfxGO };

    /// <summary>The stat's value at its level: the base plus the upgrade steps (handling divided for display).</summary>
    public static float ValueOf(PurchaseMotorbike bike, Stat s)
    {
        var d = bike.data;
        if (d is null) return 0f;
        int level = GaragePurchases.LevelOf(bike, s);
        return s switch
        {
            Stat.Speed => d.speed + d.GetUpgradeValue(d.upgradeSpeed, level, false, true),
            Stat.Torque => d.torque + d.GetUpgradeValue(d.upgradeTorque, level, false, true),
            Stat.Curve => (d.curve + d.GetUpgradeValue(d.upgradeCurve, level, false, true)) / UI_Shop.SHOW_CURVE_DIV,
            _ => d.brake + d.GetUpgradeValue(d.upgradeBrake, level, false, true),
        };
    }

    /// <summary>
    /// MathF.Round takes halves to the even number: 612.5 gives "612" and 613.5 gives "614".
    /// </summary>
    static string Rounded(float rating) => ((int)MathF.Round(rating)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes a stat's row and, for a stat below the top, the ratings now and after its next step.</summary>
    public void Refresh(Stat s)
    {
        if (bike is null) return;
        int level = GaragePurchases.LevelOf(bike, s);
        // Levels 0 to 4 still have a next step; level 5 is the top.
        bool maxed = level > 4;
        BarOf(s)?.UpdateInfo(ValueOf(bike, s), level, maxed);
        VfxOf(s)?.SetMax(maxed);
        if (!maxed)
        {
            Show(upgradeStatsGO, true);
            Show(upgradeGO, true);
            Show(statMaxGO, false);
            // One stat below the top is enough to rule out the fully upgraded state, so no check
            // of the other three is needed.
            ShowTotalMax(false);
            if (currentPower != null) currentPower.text = Rounded(PerformanceRating.RatingOf(bike));
            // Passes 1 for the stat being shown and 0 for the other three, so the second figure
            // reflects a single step of that stat alone.
            if (upgradePower != null)
                upgradePower.text = Rounded(PerformanceRating.RatingAtLevels(bike, s == Stat.Speed ? 1 : 0, s == Stat.Torque ? 1 : 0, s == Stat.Curve ? 1 : 0, s == Stat.Brake ? 1 : 0));
        }
        else
        {
            Show(upgradeStatsGO, false);
            Show(upgradeGO, false);
            Show(statMaxGO, true);
            // With top speed at 5 and brake at 3, the stat's maxed sign shows but the total one
            // stays hidden.
            ShowTotalMax(PerformanceRating.IsFullyUpgraded(bike));
            if (currentPower != null) currentPower.text = Rounded(PerformanceRating.RatingOf(bike));
        }
    }

    void ShowTotalMax(bool on)
    {
        Show(totalMaxGO, on);
        // Bike 6 still gets the offer, bike 7 does not.
        Show(getNewBikeGO, on && bike is not null && bike.ID < NEW_BIKE_ID_LIMIT);
    }

    static void Show(GameObject? go, bool on)
    {
        // Skipping objects already in the wanted state avoids needless activation calls, as
        // Refresh runs several times per load.
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    public void OnTopSpeedSelected() => OnSelected(Stat.Speed);

    public void OnAccelSelected() => OnSelected(Stat.Torque);

    public void OnHandlingSelected() => OnSelected(Stat.Curve);

    public void OnBrakeSelected() => OnSelected(Stat.Brake);

    void OnSelected(Stat s)
    {
        var bar = BarOf(s);
        if (bar == null || ReferenceEquals(bar, selectedStat) || bike is null) return;
        int level = GaragePurchases.LevelOf(bike, s);
        // Set before DeselectUnUse, which spares only the bar held in selectedStat.
        selectedStat = bar;
        Refresh(s);
        DeselectUnUse();
        Show(HighlightOf(s), true);
        if (level <= 4 && upgradeCashText != null)
            upgradeCashText.text = GaragePurchases.UpgradeCost(bike, s).ToString(CultureInfo.InvariantCulture);
        VfxOf(s)?.SetMax(level > 4);
        RefreshMissing();
    }

    /// <summary>
    /// The reverse of BarOf: finds the selected bar's index and casts it to Stat, or gives null
    /// when nothing is selected.
    /// </summary>
    Stat? SelectedStat()
    {
        for (int i = 0; i < statBars.Length; i++)
            if (statBars[i] != null && ReferenceEquals(statBars[i], selectedStat)) return (Stat)i;
        return null;
    }

    void RefreshMissing()
    {
        // Stored before the early return, otherwise a panel without the label would call this
        // again on each Update.
        _shownCoins = data.coin.value;
        if (missingText == null) return;
        int missing = 0;
        // A negative cost means there is no further step; missing then stays 0 and the label is
        // hidden, as it is with no bike or no selection.
        if (bike is not null && SelectedStat() is { } s && GaragePurchases.UpgradeCost(bike, s) is var cost and >= 0)
            missing = ItemPurchase.Missing(data.coin, cost);
        missingText.gameObject.SetActive(missing > 0);
        if (missing > 0) missingText.text = ItemPurchase.MissingText(missing);
    }

    /// <summary>The upgrade button: one level of the chosen stat for its coins; too few coins open the cash offer.</summary>
    public void Upgrade()
    {
        if (bike is null || SelectedStat() is not { } s) return;
        int cost = GaragePurchases.UpgradeCost(bike, s);
        if (cost < 0) return;
        if (!ItemPurchase.CanPay(data.coin, cost))
        {
            RefreshMissing();
            PopupOfferCash.ShowOffer(UPGRADE_ACTION);
            return;
        }
        // The purchase receives the stat but not the bike, and the panel is redrawn only when it
        // reports a completed buy.
        if (!GaragePurchases.Upgrade(s).bought) return;
        Refresh(s);
        VfxOf(s)?.maxVfx?.Play(true);
        int next = GaragePurchases.UpgradeCost(bike, s);
        // After the step to level 5 the cost is negative and the old text stays, but Refresh has
        // already hidden the upgrade block.
        if (next >= 0 && upgradeCashText != null) upgradeCashText.text = next.ToString("N0", CultureInfo.InvariantCulture);
        RefreshMissing();
    }

    /// <summary>All four maxed: the garage opens at the next bike.</summary>
    public void OnClickGetNewBike()
    {
        // ui_lobby_processor listens for this event, sets the bike to show to the selected ID plus
        // one and switches to the garage panel.
        this.DispatchEvent(ui_lobby_processor.EVENT_GARAGE_NEXT_BIKE);
        AnalyticsLogger.LogButtonClick("upgrade", "get_new_bike");
    }

    public void OnClickRace()
    {
        var zuro = ZuroManager.Instance;
        var connection = zuro != null ? zuro.internetRequire : null;
        // The check applies only when the manager and its connection object exist; without them
        // the race goes ahead.
        if (connection != null && !connection.HasInternetConnection())
        {
            connection.Show(false, NO_INTERNET_TEXT);
            return;
        }
        var kid = GetComponent<ui_lobby_kid>();
        // Keeps the panel's own closing from asking for another interstitial around the race
        // start.
        if (kid != null) kid.DisableCloseAds();
        // Campaign races pass the start as the advert's callback; other race types start at once.
        if (GamePlaying.instance.raceType != RaceType.Campaign) StartRaceFromUpgrade();
        else AdManager.Instance.ShowInterstitialAd(StartRaceFromUpgrade, RACE_PLACEMENT);
    }

    public void StartRaceFromUpgrade()
    {
        var monitor = LobbyMonitor.instance!;
        var playing = GamePlaying.instance;
        var zuro = ZuroManager.Instance;
        // A set request means the panel was opened on the way to a race already chosen, so that
        // race data is kept. Otherwise the newest unlocked campaign race replaces it.
        if (!monitor.requestRaceUpgrade && zuro != null)
        {
            // Levels unlocked count from 1 and the list from 0: with 12 unlocked, index 11 is
            // raced.
            int index = data.numLevelUnlock - 1;
            var races = zuro.listRaceDatas;
            if (index >= 0 && index < races.Count)
            {
                zuro.currentTrackID = index;
                playing.realRaceData = races[index];
                playing.raceData.CopyRaceData(races[index]);
                playing.raceType = RaceType.Campaign;
            }
            else Debug.LogWarning($"[Upgrade] no campaign race {index} to start; the race set up before runs");
        }
        playing.StartRace(false);
        // Cleared only after the test above has used it to decide which race to run.
        monitor.requestRaceUpgrade = false;
        AnalyticsLogger.LogButtonClick("upgrade", "race");
    }
}
