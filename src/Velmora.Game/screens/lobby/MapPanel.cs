/*
 * Lets the player pick a campaign league and start one of its races. MapPanel pairs each league
 * button with a MapGroup on waking, then a coroutine clones one MapButton per race into the shared
 * scroll content. Choosing a group shows its maps, hides the others and scrolls to the open map
 * still to be won. A tap on an unlocked MapButton copies its race into GamePlaying and starts it.
 * The flags wasEnabled and built keep the first opening from selecting a league before the list is
 * complete.
 */
using System.Collections;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A campaign league's button of the map picker.</summary>
public sealed class MapGroupButton : Behaviour
{
    public Button? button;
    public GameObject? nonSelectGO, selectGO;

    /// <summary>
    /// Swaps the two looks so that only one shows; a missing one is skipped.
    /// </summary>
    public void SetSelect(bool on)
    {
        if (selectGO != null) selectGO.SetActive(on);
        if (nonSelectGO != null) nonSelectGO.SetActive(!on);
    }

    /// <summary>
    /// Read back from the active state of selectGO, so a button without that object always counts
    /// as not selected.
    /// </summary>
    public bool IsSelected => selectGO != null && selectGO.activeSelf;

    public void AddListener(Action action)
    {
        if (button != null) button.onClick.AddListener(action);
    }
}

/// <summary>One campaign race of the map picker: its banner, name, level, stars and lock; a tap on an open one starts it.</summary>
public sealed class MapButton : Behaviour, ISelectHandler
{
    public const string LEVEL_KEY = "关卡";

    public Button? button;
    public GameObject? lastMapGO, unlockedGO, lockedGO;
    /// <summary>
    /// Index k stands for star k + 1, so the order of the entries matters.
    /// </summary>
    public GameObject?[] stars = new GameObject?[3];
    public Text? mapName, mapLevel;
    public Image? mapBanner;
    [NonSerialized] public RaceData? raceData;

    public override void Awake()
    {
        if (button != null) button.onClick.AddListener(Play);
    }

    /// <summary>
    /// Map 3 with a type value of 1 gives "3-1". The invariant culture keeps the text the same
    /// under every system language.
    /// </summary>
    static string BannerName(RaceData r) => r.mapID.ToString(CultureInfo.InvariantCulture) + "-" + ((int)r.mapType).ToString(CultureInfo.InvariantCulture);

    /// <summary>The newest open map: the one still to be won.</summary>
    public bool IsLastestMap => raceData is { star: 0 };

    /// <summary>
    /// Fills the button from the record and keeps a reference to it for Play. The star value
    /// carries the state: below 0 is locked, 0 is open but not won, and above 0 is the number of
    /// stars earned.
    /// </summary>
    public void InitData(RaceData race)
    {
        raceData = race;
        // The records name their banner picture ("3-1") there: that is no name to show.
        bool banner = string.IsNullOrEmpty(race.mapNameBanner) || race.mapNameBanner == BannerName(race);
        if (mapName != null) mapName.text = banner ? race.mapName : race.mapNameBanner;
        if (mapLevel != null) mapLevel.text = Localization.Get(LEVEL_KEY) + " " + race.level.ToString(CultureInfo.InvariantCulture);
        // Tries the race's own banner first, then an atlas picture under the map's name, then the
        // tutorial icon.
        if (mapBanner != null) mapBanner.sprite = race.GetMapBanner() ?? MinimapIcons.Atlas.GetSprite(race.mapName) ?? MinimapIcons.Atlas.GetSprite(MinimapIcons.TUTORIAL_ICON);
        bool locked = race.star < 0;
        if (lockedGO != null) lockedGO.SetActive(locked);
        if (unlockedGO != null) unlockedGO.SetActive(!locked);
        // The marker also stays on the campaign's final level after it is won, unlike
        // IsLastestMap, which needs exactly 0 stars.
        if (lastMapGO != null) lastMapGO.SetActive(!locked && (race.star == 0 || race.level == Constant.TOTAL_LEVEL_CAMPAIGN_ALL));
        // With 2 stars, indexes 0 and 1 light up and index 2 stays dark.
        for (int k = 0; k < stars.Length; k++)
            if (stars[k] != null) stars[k]!.SetActive(!locked && k < race.star);
    }

    /// <summary>Chosen by the keys or the pad: the list brings it into view.</summary>
    public void OnSelect(BaseEventData e)
    {
        var view = gameObject.GetComponentInParent<ScrollRect>();
        if (view != null) ScrollRectFocus.FocusOnItem(view, gameObject.GetComponent<RectTransform>()!);
    }

    /// <summary>Starts the campaign race at once; a locked map does nothing.</summary>
    public void Play()
    {
        // The lock is read from the object InitData switched, so a button that was never filled
        // does nothing.
        if (unlockedGO == null || !unlockedGO.activeSelf || raceData is not { } race) return;
        var zuro = ZuroManager.Instance;
        if (zuro == null) return;
        if (zuro.internetRequire != null && !zuro.internetRequire.HasInternetConnection())
        {
            zuro.internetRequire.Show(false, "\"" + UI_Race.NO_CONNECTION_TEXT + "\"");
            return;
        }
        // The scene name is checked first, so a race without a scene returns before TryTakeStart
        // is called.
        if (string.IsNullOrEmpty(GamePlaying.SceneNameOf(race)) || !UI_Race.TryTakeStart()) return;
        AnalyticsLogger.LogButtonClick(MapPanel.POSITION, "map_" + race.level.ToString(CultureInfo.InvariantCulture));
        // Levels count from 1 and track ids from 0, so level 1 becomes track 0.
        zuro.currentTrackID = race.level - 1;
        var playing = GamePlaying.instance;
        // The race must be in place before StartRace. realRaceData points at the list's own
        // record, while the existing raceData object is filled from it.
        playing.realRaceData = race;
        playing.raceData.CopyRaceData(race);
        playing.raceType = RaceType.Campaign;
        playing.StartRace(false);
    }
}

/// <summary>
/// The hub's campaign map picker: a column of league buttons and a scrolling list of the chosen
/// league's maps. The map buttons are made five a frame behind the waiting spinner; then the
/// league of the player's progress is chosen and its newest open map centred.
/// </summary>
public sealed class MapPanel : Behaviour
{
    public const string POSITION = "select_map";
    public const int BUTTONS_PER_FRAME = 5;

    [Serializable]
    public sealed class MapGroup
    {
        /// <summary>
        /// Comes from the panel's array and may be null; the group's maps can still be shown and
        /// hidden then.
        /// </summary>
        public MapGroupButton? button;
        public readonly List<MapButton> maps = new();

        public void Select()
        {
            if (button != null) button.SetSelect(true);
            foreach (var m in maps) m.gameObject.SetActive(true);
        }

        public void Deselect()
        {
            if (button != null) button.SetSelect(false);
            foreach (var m in maps) m.gameObject.SetActive(false);
        }

        public bool IsSelected => button != null && button.IsSelected;

        /// <summary>
        /// Returns the first map with exactly 0 stars in list order, or null when the league's maps
        /// are all won or locked.
        /// </summary>
        public MapButton? GetLatestMap()
        {
            foreach (var m in maps) if (m.IsLastestMap) return m;
            return null;
        }
    }

    /// <summary>
    /// The order must match RaceLeague.All, because Build pairs buttons and leagues by index.
    /// </summary>
    public MapGroupButton?[] mapGroupButtons = Array.Empty<MapGroupButton?>();
    public ScrollRect? mapView;
    public ScrollRect? mapGroupSelectorView;
    public MapButton? mapButtonTemplate;
    public InputField? inputNumRiders, inputLevelAI, inputLapCount;

    [NonSerialized] public MapGroup[] mapGroups = Array.Empty<MapGroup>();
    /// <summary>
    /// wasEnabled turns true at the first OnEnable and stays so; built turns true once Build has
    /// made every button.
    /// </summary>
    [NonSerialized] public bool wasEnabled, built;
    [NonSerialized] Coroutine? _focusRoutine;

    public override void Awake()
    {
        bool creative = CreativeInputs.shown;
        foreach (var input in (ReadOnlySpan<InputField?>)[inputNumRiders, inputLevelAI, inputLapCount])
            if (input != null) input.gameObject.SetActive(creative);
        mapGroups = new MapGroup[mapGroupButtons.Length];
        for (int i = 0; i < mapGroups.Length; i++)
        {
            // The variable is declared inside the loop, so each listener keeps its own group
            // rather than sharing the last one.
            var group = mapGroups[i] = new MapGroup { button = mapGroupButtons[i] };
            group.button?.AddListener(() => SelectGroup(group));
        }
        StartCoroutine(Build());
    }

    IEnumerator Build()
    {
        var content = mapView != null ? mapView.content : null;
        // Hidden while it fills, so the player does not see a half-made list with several leagues
        // mixed together.
        if (content != null) content.gameObject.SetActive(false);
        var zuro = ZuroManager.Instance;
        if (zuro != null) zuro.ShowWaiting();
        var data = GameData.instance;
        int made = 0;
        // Stops at the shorter of the two lists, so surplus buttons get empty groups and surplus
        // leagues get no maps.
        for (int g = 0; g < mapGroups.Length && g < RaceLeague.All.Length; g++)
        {
            foreach (var race in RaceLeague.All[g].Races(data))
            {
                if (race is null || mapButtonTemplate == null || content == null) continue;
                var go = Instantiate(mapButtonTemplate.gameObject, content.transform, false);
                go.name = "Map " + race.level.ToString(CultureInfo.InvariantCulture);
                go.SetActive(true);
                var map = go.GetComponent<MapButton>()!;
                map.InitData(race);
                mapGroups[g].maps.Add(map);
                // Counts only buttons really made, so the pauses come after the 5th, 10th and so
                // on, and skipped records cost no frame.
                if (++made % BUTTONS_PER_FRAME == 0) yield return Yielder.WaitFrameEnd;
            }
        }
        // Runs while the content is still hidden, so the maps of the other leagues are switched
        // off before the list appears.
        SelectGroupForProgress();
        if (zuro != null) zuro.HideWaiting();
        if (content != null) content.gameObject.SetActive(true);
        built = true;
    }

    /// <summary>The league of the player's progress: 6 unlocked races or fewer the first, and so on.</summary>
    public static int GroupForProgress(int numLevelUnlock, int groups)
    {
        // Running total of races up to and including league g. With leagues of 6 and 8 races the
        // ends are 6 and 14, so 7 unlocked races give index 1.
        int end = 0;
        for (int g = 0; g < RaceLeague.All.Length; g++)
        {
            end += g switch { 0 => Constant.TOTAL_LEVEL_CAMPAIGN_1, 1 => Constant.TOTAL_LEVEL_CAMPAIGN_2, 2 => Constant.TOTAL_LEVEL_CAMPAIGN_3, 3 => Constant.TOTAL_LEVEL_CAMPAIGN_4, 4 => Constant.TOTAL_LEVEL_CAMPAIGN_5, 5 => Constant.TOTAL_LEVEL_CAMPAIGN_6, _ => Constant.TOTAL_LEVEL_CAMPAIGN_7 };
            // Capped at the last group, in case there are fewer buttons than leagues.
            if (numLevelUnlock <= end) return Math.Min(g, groups - 1);
        }
        // Progress beyond the final league stays on the last group. With no groups this would be
        // -1, so the caller checks for that first.
        return groups - 1;
    }

    public void SelectGroupForProgress()
    {
        if (mapGroups.Length == 0) return;
        SelectGroup(mapGroups[GroupForProgress(GameData.instance.numLevelUnlock, mapGroups.Length)]);
    }

    /// <summary>
    /// Used by both the league buttons and the automatic choice. Every other group is deselected in
    /// the same pass, so one league shows at a time.
    /// </summary>
    public void SelectGroup(MapGroup group)
    {
        for (int n = 0; n < mapGroups.Length; n++)
        {
            var g = mapGroups[n];
            if (ReferenceEquals(g, group))
            {
                g.Select();
                // Numbered from 1. Automatic selections made after the first OnEnable are logged
                // too, not just taps.
                if (wasEnabled) AnalyticsLogger.LogButtonClick(POSITION, "group_" + (n + 1).ToString(CultureInfo.InvariantCulture));
            }
            else g.Deselect();
        }
        var latest = group.GetLatestMap();
        if (latest != null)
        {
            // A focus still waiting from an earlier choice is dropped, or it would scroll to a map
            // of the league just left.
            if (_focusRoutine != null) StopCoroutine(_focusRoutine);
            _focusRoutine = StartCoroutine(FocusAfterFrame(latest));
        }
        else if (mapView != null) mapView.verticalNormalizedPosition = 1f;
    }

    IEnumerator FocusAfterFrame(MapButton map)
    {
        // Waits for the frame's end so the newly shown buttons can be laid out; their positions
        // are not settled before that.
        yield return Yielder.WaitFrameEnd;
        // The button may have been destroyed during the wait, so it is checked again.
        if (mapView != null && map != null) ScrollRectFocus.FocusOnItem(mapView, map.gameObject.GetComponent<RectTransform>()!);
        _focusRoutine = null;
    }

    public override void Update()
    {
        // The three fields are read every frame, but only while the creative inputs are shown.
        if (!CreativeInputs.shown) return;
        UpdateNumRiders();
        UpdateLevelAI();
        UpdateLapCount();
    }

    /// <summary>
    /// A missing field passes null as the text.
    /// </summary>
    public void UpdateNumRiders() => CreativeInputs.ApplyRiders(inputNumRiders?.text);
    public void UpdateLevelAI() => CreativeInputs.ApplyAILevel(GamePlaying.instance, inputLevelAI?.text);
    public void UpdateLapCount() => CreativeInputs.ApplyLapOverride(GamePlaying.instance, inputLapCount?.text);

    public override void OnEnable()
    {
        // The first opening only sets the flag, because Build makes the first selection when the
        // list is ready.
        if (!wasEnabled)
        {
            wasEnabled = true;
            return;
        }
        // Later openings return to the league of the current progress, dropping whichever one the
        // player had browsed to.
        if (built) SelectGroupForProgress();
    }

    public override void OnDisable()
    {
        // Closing the panel withdraws a pending request to go on to the next tournament race.
        var monitor = LobbyMonitor.instance;
        if (monitor != null && monitor.tournamentToRace) monitor.tournamentToRace = false;
    }
}
