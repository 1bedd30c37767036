using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The race menu: three pages (campaign, world record, practice) under the top bar. The campaign
/// page holds the league view (seven league buttons, each over a panel of track cards whose play
/// button starts the race at once) beside the campaign group and tier lists; the practice page the
/// practice maps with their best times. Cards and list rows refuse a race the player cannot start
/// yet and say why; a start is taken once, so a second press or a back press during the curtain
/// changes nothing.
/// </summary>
public sealed partial class UI_Race : UI_BasicMonitor
{
    public const string TITLE = "RACE";
    public const string ASSET = ASSET_PATH + nameof(UI_Race);
    public const string NO_CONNECTION_TEXT = "Please connect to the internet to save your progress!";
    public const string LEAGUE_LOCKED_TEXT = "完成上一个联赛以解锁";
    public const string RACE_LOCKED_TEXT = "You must complete the previous campaign.";
    public const string LEVEL_TEXT = "{0} level can be a challenge.";
    public const string QUIT_PLACEMENT = "race_back_home";
    public const int PAGE_CAMPAIGN = 0, PAGE_WORLD_RECORD = 1, PAGE_PRACTICE = 2;

    public static readonly Color TITLE_FRAME_COLOR = UIColors.FromBytes(48, 143, 203, 255);
    public static readonly Color DISABLE_COLOR = UIColors.FromBytes(255, 255, 255, 140);
    static readonly Color LockedIconTint = new(0.4f, 0.4f, 0.4f, 1f);

    sealed class Statics
    {
        public int showInsideIndex;
        public CampaignGroupData? selectedCampaignGroup;
        public string selectedCampaignType = "";
        public bool setWorldRecordPublicProfileMessage;
        public Scene? startingIn;
    }

    static readonly RunLocal<Statics> s_statics = new(() => new Statics());

    /// <summary>The page shown last; a profile restart sets −1, which the next start turns into 0.</summary>
    public static int showInsideIndex { get => s_statics.Value.showInsideIndex; set => s_statics.Value.showInsideIndex = value; }

    public static CampaignGroupData? selectedCampaignGroup { get => s_statics.Value.selectedCampaignGroup; set => s_statics.Value.selectedCampaignGroup = value; }

    /// <summary>The tier name of the open race list: "AMATEUR", "PRO" or "CHAMPIONSHIP".</summary>
    public static string selectedCampaignType { get => s_statics.Value.selectedCampaignType; set => s_statics.Value.selectedCampaignType = value ?? ""; }

    /// <summary>Set by the race set-up and by a profile restart.</summary>
    public static bool setWorldRecordPublicProfileMessage { get => s_statics.Value.setWorldRecordPublicProfileMessage; set => s_statics.Value.setWorldRecordPublicProfileMessage = value; }

    /// <summary>A race start has been taken in the scene that is still active: the menu waits for it to leave.</summary>
    public static bool isStarting
    {
        get
        {
            var s = s_statics.Value.startingIn;
            return s is not null && s.isLoaded && ReferenceEquals(s, SceneManager.GetActiveScene());
        }
    }

    static void TakeStart() => s_statics.Value.startingIn = SceneManager.GetActiveScene();

    /// <summary>Takes the start for a race of another lobby screen; false when one is already under way.</summary>
    public static bool TryTakeStart()
    {
        if (isStarting) return false;
        TakeStart();
        return true;
    }

    // ---- the league view ----

    public TrackController? trackTemplate;

    /// <summary>Card containers and panels, one per league in the order of <see cref="RaceLeague.All"/>.</summary>
    public Transform?[] tfTracks = new Transform?[7];
    public GameObject?[] goTracks = new GameObject?[7];
    public UIScrollView?[] trackViews = new UIScrollView?[7];

    /// <summary>League buttons, one per league; the Amateur one has no lock.</summary>
    public LeagueController?[] leagueButtons = new LeagueController?[7];
    public UILabel?[] textLeagueStars = new UILabel?[7];
    public UILabel? textTotalStar;
    public GameObject?[] frameModes = Array.Empty<GameObject?>();
    public UIAtlas? minimapAtlas;
    public string iconMinimapTutorial = MinimapIcons.TUTORIAL_ICON;
    public Color[] arColorCampaign = Array.Empty<Color>();
    public string[] arMapNames = Array.Empty<string>();

    /// <summary>Stars of each league's cards, counted when the cards are built.</summary>
    [NonSerialized] public int[] leagueStars = new int[7];
    [NonSerialized] public readonly List<TrackController>[] cards = [new(), new(), new(), new(), new(), new(), new()];
    [NonSerialized] public int openLeague = -1;

    public int amateurStars => leagueStars[0];
    public int proStars => leagueStars[1];
    public int championshipStars => leagueStars[2];
    public int superChallengingStars => leagueStars[3];
    public int league1Stars => leagueStars[4];
    public int league2Stars => leagueStars[5];
    public int league3Stars => leagueStars[6];

    // ---- tabs, buttons and inputs ----

    public GameObject?[] UI_insides = new GameObject?[3];
    public ToggleController UI_bottoms = new();
    public UIButton? eventButton, helpButton;
    public UIInput? inputNumRiders, inputLevelAI, inputLapCount;

    [NonSerialized] public UI_Top? top;
    [NonSerialized] bool _started;
    [NonSerialized] KeyGrid? _keys;
    public UISprite? keyHighlight;

    // ---- life ----

    public override void Awake()
    {
        base.Awake();
        top = UI_Top.Show(TITLE, TITLE_FRAME_COLOR, OnBack, OnQuit, this, true);
    }

    public override void Start()
    {
        base.Start();
        _started = true;
        bool creative = CreativeInputs.shown;
        foreach (var input in (ReadOnlySpan<UIInput?>)[inputNumRiders, inputLevelAI, inputLapCount])
            if (input != null) input.gameObject.SetActive(creative);

        UI_campaignRoot?.Initialize(true);
        UI_campaignSubRoot?.Initialize(false);
        FillPracticeList();

        if (showInsideIndex == -1)
        {
            showInsideIndex = 0;
            selectedCampaignGroup = null;
        }
        int page = Math.Clamp(showInsideIndex, 0, UI_insides.Length - 1);
        ShowInside(page);
        UI_bottoms.value = page;
        if (page == PAGE_CAMPAIGN && selectedCampaignGroup is not null) OpenCampaignTypeList();
        else FillGroupList();

        var data = GameData.instance;
        Array.Clear(leagueStars);
        for (int l = 0; l < RaceLeague.All.Length; l++) BuildLeague(data, l);
        InitLeague(data);
        WriteTotalStars();

        var monitor = LobbyMonitor.instance!;
        if (monitor.ingameBackRace)
        {
            var zuro = ZuroManager.Instance;
            int c = (zuro != null ? zuro.GetNumLevelMapUnlocked() : 0) - 1;
            OpenLeague(RaceLeague.IndexOfRace(c));
            monitor.ingameBackRace = false;
        }
        else OpenLeague(0);

        // The top bar came after the template: the key grid alone steers the menu.
        foreach (var sel in gameObject.GetComponentsInChildren<Selectable>(true)) sel.navigation = new Navigation { mode = Navigation.Mode.None };
        _keys = new KeyGrid(BuildKeyRows) { highlight = keyHighlight };
        PlayFrameIntro();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (!_started) return;
        RefreshLists();
        PlayFrameIntro();
    }

    void PlayFrameIntro()
    {
        for (int k = 0; k < frameModes.Length; k++)
            if (frameModes[k] != null) CardIntro(frameModes[k]!.transform, 0.2f + 0.05f * (k + 1));
    }

    /// <summary>Fades a card in from nothing and settles it from 1.05 times its size.</summary>
    static void CardIntro(Transform t, float delay)
    {
        var group = t.gameObject.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = 0f;
            group.TweenFade(1f, 0.5f).SetDelay(delay);
        }
        t.localScale = new System.Numerics.Vector3(1.05f);
        t.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    // ---- pages ----

    public void UI_OnCampaignClick() => ShowInside(PAGE_CAMPAIGN);
    public void UI_OnWorldRecordClick() => ShowInside(PAGE_WORLD_RECORD);
    public void UI_OnPracticeClick() => ShowInside(PAGE_PRACTICE);

    /// <summary>Called by the tab bar's toggles: the page of the toggle that is on.</summary>
    public void UI_OnTabChanged()
    {
        int page = UI_bottoms.value;
        if (page != showInsideIndex || !PageShown(page)) ShowInside(page);
    }

    bool PageShown(int page) => page < UI_insides.Length && UI_insides[page] is { } p && p.activeSelf;

    public void ShowInside(int page)
    {
        showInsideIndex = page;
        for (int i = 0; i < UI_insides.Length; i++)
            if (UI_insides[i] != null) UI_insides[i]!.SetActive(i == page);
        if (UI_bottoms.value != page) UI_bottoms.value = page;
        if (page == PAGE_WORLD_RECORD && string.IsNullOrEmpty(GameSetting.instance.country))
            UI_SelectCountry.Show(null);
    }

    public void UI_OnEventClick() => UI_Event.Show(false);

    public void UI_OnHelpClick() => UI_RaceRewardExplain.Show();

    // ---- leagues ----

    void BuildLeague(GameData data, int l)
    {
        var league = RaceLeague.All[l];
        var races = league.Races(data);
        var container = tfTracks[l];
        var list = cards[l];
        int counter = 0;
        for (int i = 0; i < races.Length; i++)
        {
            var race = races[i];
            if (race is null || trackTemplate == null || container == null) continue;
            var card = EngineObject.Instantiate(trackTemplate.gameObject, container, false).GetComponent<TrackController>()!;
            card.gameObject.name = "Card " + (league.firstIndex + i + 1).ToString(CultureInfo.InvariantCulture);
            card.transform.localPosition = CardPosition(i);
            card.gameObject.SetActive(true);
            card.raceType = RaceType.Campaign;
            card.raceData = race;
            list.Add(card);
            // A new player's second press: the race button of the first league's first race.
            if (l == 0 && i == 0) DumbTut.Place(card, 1, new System.Numerics.Vector2(0f, -150f), 0f, 56f);
            int number = league.firstIndex + i + 1;
            if (card.textTrackName != null) card.textTrackName.text = number.ToString(CultureInfo.InvariantCulture) + ". " + race.mapName;
            if (card.iconMap != null)
            {
                string icon = l == 0 && i == 0 || minimapAtlas == null || !minimapAtlas.Contains(race.mapName) ? iconMinimapTutorial : race.mapName;
                card.iconMap.atlas = minimapAtlas;
                card.iconMap.spriteName = icon;
            }
            if (card.campaignColor != null && league.colorIndex < arColorCampaign.Length)
                card.campaignColor.color = arColorCampaign[league.colorIndex];
            SetLock(card, LockReason(data, l, i, race));
            if (card.star != null)
                for (int k = 0; k < 3 && k < card.star.childCount; k++) card.star.GetChild(k).gameObject.SetActive(k < race.star);
            if (race.star > 0) counter += race.star;
            if (card.textAILevel != null)
            {
                card.textAILevel.gameObject.SetActive(CreativeInputs.shown);
                card.textAILevel.text = "AI LEVEL " + race.AILevel.ToString(CultureInfo.InvariantCulture);
            }
        }
        leagueStars[l] = counter;
        if (textLeagueStars[l] != null) textLeagueStars[l]!.text = counter.ToString(CultureInfo.InvariantCulture) + league.starSuffix;
    }

    /// <summary>
    /// Why card i of league l cannot start, or none. An ordinary card follows its race's stars; a
    /// league's first card follows the stars of the leagues before it instead.
    /// </summary>
    string? LockReason(GameData data, int l, int i, RaceData race)
    {
        if (l > 0 && i == 0)
        {
            var league = RaceLeague.All[l];
            bool open = data.isUnlockAllCampaign || league.ThresholdStars(leagueStars) >= league.threshold;
            return open ? null : Localization.Get(LEAGUE_LOCKED_TEXT);
        }
        return race.star < 0 ? Localization.Get(RACE_LOCKED_TEXT) : null;
    }

    static void SetLock(TrackController card, string? reason)
    {
        card.lockReason = reason;
        bool locked = reason is not null;
        if (card.goLock != null) card.goLock.SetActive(locked);
        if (card.textLock != null) card.textLock.text = reason ?? "";
        if (card.buttonPlay != null) card.buttonPlay.gameObject.SetActive(!locked);
        if (card.iconMap != null) card.iconMap.gameObject.SetActive(!locked);
    }

    /// <summary>The league buttons: locked while their first race is, unless the whole campaign is open.</summary>
    public void InitLeague(GameData data)
    {
        var zuro = ZuroManager.Instance;
        for (int l = 1; l < leagueButtons.Length && l < RaceLeague.All.Length; l++)
        {
            var button = leagueButtons[l];
            if (button == null) continue;
            bool locked = LeagueLocked(zuro, data, l);
            if (button.goLock != null) button.goLock.SetActive(locked);
            if (button.imgIcon != null) button.imgIcon.color = locked ? LockedIconTint : Color.white;
        }
    }

    static bool LeagueLocked(ZuroManager? zuro, GameData data, int l)
    {
        if (l == 0 || data.isUnlockAllCampaign) return false;
        var list = zuro != null ? zuro.listRaceDatas : null;
        int first = RaceLeague.All[l].firstIndex;
        return list is null || first >= list.Count || list[first].star < 0;
    }

    public void OnClickPlayAmateur() => OnClickLeague(0);
    public void OnClickPlayPro() => OnClickLeague(1);
    public void OnClickPlayChampionship() => OnClickLeague(2);
    public void OnClickPlaySuperChallenging() => OnClickLeague(3);
    public void OnClickPlayLeague1() => OnClickLeague(4);
    public void OnClickPlayLeague2() => OnClickLeague(5);
    public void OnClickPlayLeague3() => OnClickLeague(6);

    /// <summary>A league button: a league whose first race is locked answers with the toast.</summary>
    public void OnClickLeague(int l)
    {
        if (LeagueLocked(ZuroManager.Instance, GameData.instance, l))
        {
            ShowText(LEAGUE_LOCKED_TEXT);
            return;
        }
        OpenLeague(l);
    }

    void OpenLeague(int l)
    {
        l = Math.Clamp(l, 0, goTracks.Length - 1);
        openLeague = l;
        for (int i = 0; i < goTracks.Length; i++)
            if (goTracks[i] != null) goTracks[i]!.SetActive(i == l);
        ShowCampaign(l);
    }

    /// <summary>Plays the cards in one after another and scrolls to the last card the player has unlocked.</summary>
    void ShowCampaign(int l)
    {
        var list = cards[l];
        int unlocked = GameData.instance.numLevelUnlock;
        int t = -1;
        for (int k = 0; k < list.Count; k++)
        {
            CardIntro(list[k].transform, 0.1f + 0.05f * (k + 1));
            if (t < 0 && k >= 1 && list[k].raceData is { } r && r.level > unlocked) t = k - 1;
        }
        if (t < 0) t = list.Count;
        var view = trackViews[l];
        if (view != null && list.Count > 0)
        {
            float x = t == 1 ? 0f : t / (float)list.Count;
            view.SetDragAmount(Math.Clamp(x, 0f, 1f), 0f, false);
        }
    }

    void WriteTotalStars()
    {
        int total = 0;
        foreach (var s in leagueStars) total += s;
        if (textTotalStar != null) textTotalStar.text = total.ToString(CultureInfo.InvariantCulture) + "/" + RaceLeague.TOTAL_STARS.ToString(CultureInfo.InvariantCulture);
    }

    static void ShowText(string key)
    {
        string text = Localization.Get(key);
        var zuro = ZuroManager.Instance;
        if (zuro != null) zuro.ShowText(text);
        else Debug.Log("[UI_Race] " + text);
    }

    // ---- starting from a card ----

    /// <summary>A card's play button (persistent listener with the card as its argument).</summary>
    public void OnClickPlayCard(TrackController card)
    {
        if (card == null || card.raceData is not { } race || isStarting) return;
        if (card.lockReason is { } reason)
        {
            ShowText(reason);
            return;
        }
        var zuro = ZuroManager.Instance;
        if (zuro == null)
        {
            Debug.LogError("[UI_Race] no manager to start the race with");
            return;
        }
        if (zuro.internetRequire != null && !zuro.internetRequire.HasInternetConnection())
        {
            zuro.internetRequire.Show(false, "\"" + NO_CONNECTION_TEXT + "\"");
            return;
        }
        if (string.IsNullOrEmpty(GamePlaying.SceneNameOf(race)))
        {
            Debug.LogError("[UI_Race] the race " + race + " names no track");
            return;
        }
        int l = Math.Max(0, Array.FindIndex(cards, c => c.Contains(card)));
        zuro.currentTrackID = race.level - 1;
        var playing = GamePlaying.instance;
        playing.raceType = card.raceType;
        playing.raceData.CopyRaceData(race);
        playing.realRaceData = race;
        zuro.currentLeague = RaceLeague.All[l].currentLeague;
        if (CreativeInputs.shown) CreativeInputs.ApplyToRace(playing, inputLevelAI?.value, inputLapCount?.value);
        TakeStart();
        playing.StartRace(false);
    }

    // ---- back and quit ----

    public override void OnBack()
    {
        base.OnBack();
        if (isStarting) return;
        var sub = UI_campaignSubRoot;
        if (sub == null || !sub.gameObject.activeInHierarchy || !sub.show)
        {
            Close();
            return;
        }
        if (UI_campaignRoot != null) UI_campaignRoot.show = true;
        sub.show = false;
        selectedCampaignGroup = null;
        FillGroupList();
    }

    public void OnQuit()
    {
        if (isStarting) return;
        AdManager.Instance.ShowInterstitialAd(CloseAfterAdvert, QUIT_PLACEMENT);
    }

    void CloseAfterAdvert()
    {
        AnalyticsLogger.LogButtonClick("ingame", "back_lobby");
        base.OnBack();
        Close();
    }

    // ---- creative build ----

    public void UpdateNumRiders() => CreativeInputs.ApplyRiders(inputNumRiders?.value);

    public void UpdateLevelAI() => CreativeInputs.ApplyAILevel(GamePlaying.instance, inputLevelAI?.value);

    /// <summary>Loads the first developer map at once, with no checks and no loading screen.</summary>
    public void OnClickStartCampaign()
    {
        if (arMapNames.Length > 0) SceneManager.LoadScene("InGame - " + arMapNames[0]);
    }

    public void UI_OnWorldRecordStartClick() { }
    public void UI_OnWorldRecordUpdateClick() { }
    public void UI_OnWorldRecordGameServiceLeaderboardClick() { }
    public void OnClickBackToCampaign() { }
    public void InitCampaignTest() { }

    // ---- keys ----

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        if (isStarting || _keys is null) return;
        if (Input.AnyGamepadButtonDown(GamepadButton.LeftShoulder)) StepPage(-1);
        else if (Input.AnyGamepadButtonDown(GamepadButton.RightShoulder)) StepPage(1);
        _keys.Update();
    }

    void StepPage(int by) => ShowInside(Math.Clamp(showInsideIndex + by, 0, UI_insides.Length - 1));

    /// <summary>The key grid's rows, top to bottom, as the page shows them now.</summary>
    void BuildKeyRows(KeyGrid g)
    {
        if (showInsideIndex == PAGE_CAMPAIGN)
        {
            g.NewRow();
            foreach (var b in leagueButtons) g.Add(b?.button);
            g.NewRow();
            if (openLeague >= 0)
                foreach (var c in cards[openLeague])
                {
                    g.Add(c.buttonPlay);
                    g.Add(c.buttonLock);
                }
            AddListRows(g);
        }
        else if (showInsideIndex == PAGE_PRACTICE) AddPracticeRows(g);
        g.NewRow();
        foreach (var t in UI_bottoms.toggles) g.Add(t);
        g.Add(eventButton);
        g.Add(helpButton);
    }

    /// <summary>Frames the play button of a card (tests and the first key press start from the cards).</summary>
    public KeyGrid? keys => _keys;
}
