using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The lobby's canvas hub over six panels (lobby, garage, upgrade, rider outfit, race mode, map).
/// It keeps a stack of opened panels with the lobby panel always at the bottom, slides the top
/// panel out and the next in, shows a back button while more than the lobby panel is open, shows
/// the selected bike's rating, name and tier stars over the lobby panel, counts down to the next
/// daily reward, and acts on the requests other scenes leave in <see cref="LobbyMonitor"/> and on
/// the numbered events 300 (upgrade before a race) and 301 (garage at the next bike).
/// </summary>
public sealed class ui_lobby_processor : Behaviour
{
    public const int EVENT_UPGRADE_BEFORE_RACE = 300;
    public const int EVENT_GARAGE_NEXT_BIKE = 301;
    public const string FIRST_CLAIM_TEXT = "奖励";
    public const string CLAIM_TEXT = "CLAIM";
    public const string SHOP_TOAST = "COMMING SOON!!";

    public LobbyCameraController? cameraController;
    public GameObject? powerGO;
    public GameObject?[] stars = Array.Empty<GameObject?>();
    public Text? powerText, motorNameText;
    public GameObject? backGO;
    public Button? backBtn;
    public GameObject? blocker;
    public ui_lobby_kid? lobby, garage, upgrade, racer, race, map;
    public Button? dailyRewardBtn;
    public Text? dailyRewardClaimText;
    public Button? shopBtn;

    [NonSerialized] public readonly List<ui_lobby_kid> kidStack = new();
    [NonSerialized] public bool isTransitioning;
    [NonSerialized] public bool canClaimDailyReward, shownCanClaim;
    [NonSerialized] public DateTime nextClaimTime;
    [NonSerialized] EventAction? _onUpgradeBeforeRace, _onGarageNextBike;
    [NonSerialized] readonly char[] _claim = new char[16];

    /// <summary>The local time the countdown reads (tests set it).</summary>
    public static Func<DateTime> now = static () => DateTime.Now;

    static readonly RunLocal<ui_lobby_processor?> s_current = new();

    /// <summary>The hub of the lobby scene, when one is up.</summary>
    public static ui_lobby_processor? current
    {
        get
        {
            var c = s_current.Value;
            return c == null ? null : c;
        }
    }

    public override void Awake()
    {
        s_current.Value = this;
        if (lobby != null) kidStack.Add(lobby);
        if (backBtn != null) backBtn.onClick.AddListener(OnBackClick);
        if (dailyRewardBtn != null) dailyRewardBtn.onClick.AddListener(static () => AnalyticsLogger.LogButtonClick("lobby", "daily_reward"));
        if (shopBtn != null) shopBtn.onClick.AddListener(static () => ShowToast(SHOP_TOAST));
        RefreshBikeHeader();
        shownCanClaim = canClaimDailyReward = true;
        if (dailyRewardClaimText != null) dailyRewardClaimText.text = Localization.Get(FIRST_CLAIM_TEXT);
        StartCoroutine(DailyRewardCountdown());

        var monitor = LobbyMonitor.instance!;
        if (monitor.openGarageNewProduct)
        {
            monitor.openGarageNewProduct = false;
            OpenGarage();
        }
        if (monitor.requestRaceUpgrade)
        {
            PushDirect(race);
            PushDirect(map);
            PushDirect(upgrade);
            if (lobby != null) lobby.gameObject.SetActive(false);
            if (powerGO != null) powerGO.SetActive(false);
            if (backGO != null) backGO.SetActive(true);
            if (upgrade != null)
            {
                upgrade.close_ads_position = "upgrade_back_select_map";
                StartCoroutine(upgrade.Open());
            }
        }
        else if (monitor.tournamentToRace)
        {
            OpenRaceTournament();
            monitor.ingameBackRace = true;
        }
        else if (monitor.tournamentPopupRaceRequest) OpenRace();

        _onUpgradeBeforeRace = OpenUpgradeBeforeRace;
        _onGarageNextBike = OpenGarageAtNextBike;
        this.AddEventListener(EVENT_UPGRADE_BEFORE_RACE, _onUpgradeBeforeRace);
        this.AddEventListener(EVENT_GARAGE_NEXT_BIKE, _onGarageNextBike);
    }

    public override void OnDestroy()
    {
        if (_onUpgradeBeforeRace is not null) this.DropEventListener(EVENT_UPGRADE_BEFORE_RACE, _onUpgradeBeforeRace);
        if (_onGarageNextBike is not null) this.DropEventListener(EVENT_GARAGE_NEXT_BIKE, _onGarageNextBike);
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
    }

    /// <summary>Lets the hub's buttons take clicks and keys, or not (while a screen of the stack covers it).</summary>
    public void SetInteractable(bool on)
    {
        var group = gameObject.GetComponent<CanvasGroup>();
        if (group == null) group = gameObject.AddComponent<CanvasGroup>();
        group.interactable = on;
        group.blocksRaycasts = on;
    }

    void PushDirect(ui_lobby_kid? kid)
    {
        if (kid != null) kidStack.Add(kid);
    }

    static void ShowToast(string text)
    {
        var zuro = ZuroManager.Instance;
        if (zuro != null) zuro.ShowText(text);
        else Debug.Log("[Lobby] " + text);
    }

    // ---- buttons ----

    public void OpenRace()
    {
        Switch(race);
        AnalyticsLogger.LogButtonClick("lobby", "race");
    }

    public void OpenMap() => Switch(map);

    public void OpenGarage()
    {
        Switch(garage);
        AnalyticsLogger.LogButtonClick("lobby", "garage");
    }

    public void OpenUpgrade()
    {
        Switch(upgrade);
        if (upgrade != null) upgrade.close_ads_position = "upgrade_back_lobby";
        AnalyticsLogger.LogButtonClick("lobby", "upgrade");
    }

    public void OpenUpgradeGarage()
    {
        Switch(upgrade);
        if (upgrade != null) upgrade.close_ads_position = "upgrade_back_garage";
        AnalyticsLogger.LogButtonClick("garage", "upgrade");
    }

    public void OpenRacer()
    {
        Switch(racer);
        AnalyticsLogger.LogButtonClick("garage", "racer");
    }

    /// <summary>The garage's race button: an interstitial first, then the race panel.</summary>
    public void OpenRaceGarage() => AdManager.Instance.ShowInterstitialAd(OpenRaceFromGarage, "garage_to_race");

    void OpenRaceFromGarage()
    {
        Switch(race);
        AnalyticsLogger.LogButtonClick("garage", "race");
    }

    /// <summary>Straight to the map of a tournament, with the race panel under it for the back path.</summary>
    public void OpenRaceTournament()
    {
        PushDirect(race);
        PushDirect(map);
        if (lobby != null) lobby.gameObject.SetActive(false);
        if (powerGO != null) powerGO.SetActive(false);
        if (backGO != null) backGO.SetActive(true);
        if (map != null) StartCoroutine(map.Open());
        AnalyticsLogger.LogButtonClick("tournament_" + GamePlaying.instance.raceData.raceMode, "race");
    }

    public void OpenUpgradeBeforeRace()
    {
        LobbyMonitor.instance!.requestRaceUpgrade = true;
        OpenUpgrade();
        if (upgrade != null) upgrade.close_ads_position = "upgrade_back_select_map";
    }

    public void OpenGarageAtNextBike()
    {
        var zuro = ZuroManager.Instance;
        var selected = GameData.instance.selectPurchaseMotorbike;
        if (zuro != null && selected is not null) zuro.motoIDShow = selected.ID + 1;
        OpenGarage();
    }

    void OnBackClick() => Back();

    void Switch(ui_lobby_kid? kid)
    {
        if (kid != null) StartCoroutine(SwitchTo(kid));
    }

    // ---- panel changes ----

    /// <summary>Closes the top panel (it stays in the stack) and opens <paramref name="kid"/> above it; ignored during a change.</summary>
    public IEnumerator SwitchTo(ui_lobby_kid kid)
    {
        if (isTransitioning) yield break;
        isTransitioning = true;
        if (powerGO != null && powerGO.activeSelf) powerGO.SetActive(false);
        if (blocker != null) blocker.SetActive(true);
        if (kidStack.Count > 0)
        {
            var top = kidStack[^1];
            if (top != null && top.gameObject.activeSelf) yield return StartCoroutine(top.Close(false));
        }
        yield return StartCoroutine(kid.Open());
        kidStack.Add(kid);
        if (blocker != null) blocker.SetActive(false);
        if (backGO != null && !backGO.activeSelf) backGO.SetActive(true);
        isTransitioning = false;
    }

    /// <summary>Starts the back routine (ignored during a change).</summary>
    public void Back()
    {
        if (!isTransitioning) StartCoroutine(BackRoutine());
    }

    /// <summary>Pops the top panel (never the lobby panel) and opens the one below it.</summary>
    public IEnumerator BackRoutine()
    {
        if (isTransitioning) yield break;
        isTransitioning = true;
        if (backGO != null) backGO.SetActive(false);
        if (blocker != null) blocker.SetActive(true);
        if (kidStack.Count > 1)
        {
            var closing = kidStack[^1];
            kidStack.RemoveAt(kidStack.Count - 1);
            if (closing != null) yield return StartCoroutine(closing.Close(true));
        }
        if (kidStack.Count > 0 && kidStack[^1] != null) yield return StartCoroutine(kidStack[^1].Open());
        if (blocker != null) blocker.SetActive(false);
        if (kidStack.Count <= 1)
        {
            if (powerGO != null) powerGO.SetActive(true);
            RefreshBikeHeader();
            if (cameraController != null) cameraController.OpenMainLobby();
        }
        else if (backGO != null) backGO.SetActive(true);
        isTransitioning = false;
    }

    /// <summary>The selected bike's rating, model name and tier stars.</summary>
    public void RefreshBikeHeader()
    {
        var data = GameData.instance;
        var owned = data.selectPurchaseMotorbike;
        MotorbikeData? record = null;
        if (owned is not null && owned.ID >= 0 && owned.ID < data.motorbikeDatas.Length) record = data.motorbikeDatas[owned.ID];
        if (powerText != null)
            powerText.text = owned is null ? "0" : ((int)PerformanceRating.RatingOf(owned)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (motorNameText != null) motorNameText.text = record?.modelName ?? "";
        int tier = record?.tier ?? 0;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i]!.SetActive(i < tier);
        if (backGO != null) backGO.SetActive(false);
    }

    // ---- daily reward countdown ----

    IEnumerator DailyRewardCountdown()
    {
        while (true)
        {
            canClaimDailyReward = GameData.instance.CanReceiveDailyReward();
            RefreshClaimText();
            if (!canClaimDailyReward) WriteCountdown(now());
            yield return Yielder.WaitSeconds(1f);
        }
    }

    /// <summary>Switches the claim text when the claim state changed; a reward taken sets the next midnight.</summary>
    public void RefreshClaimText()
    {
        if (canClaimDailyReward != shownCanClaim)
        {
            if (canClaimDailyReward)
            {
                if (dailyRewardClaimText != null) dailyRewardClaimText.text = CLAIM_TEXT;
            }
            else nextClaimTime = now().Date.AddDays(1);
        }
        shownCanClaim = canClaimDailyReward;
    }

    /// <summary>"05H 07M" to the next claim, at least one minute.</summary>
    public void WriteCountdown(DateTime at)
    {
        int m = Math.Max(1, (int)(nextClaimTime - at).TotalMinutes);
        var buf = _claim.AsSpan();
        int n = 0;
        Two(buf, ref n, m / 60);
        buf[n++] = 'H';
        buf[n++] = ' ';
        Two(buf, ref n, m % 60);
        buf[n++] = 'M';
        if (dailyRewardClaimText != null) dailyRewardClaimText.SetText(buf[..n]);
    }

    static void Two(Span<char> buf, ref int n, int v)
    {
        if (v < 10) buf[n++] = '0';
        v.TryFormat(buf[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
    }
}
