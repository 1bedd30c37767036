/*
 * Fills the scrolling lists of the race menu and turns a click on a row into a race start. A list
 * is bound by handing a row count and a cached fill callback to its UIScrollViewHelper; the
 * callback receives a row and writes the data for its itemIndex into it. The class list leads to
 * the race list through selectedCampaignGroup and selectedCampaignType, which must both be set
 * before OpenCampaignTypeList picks shownCampaignDatas from them. Race and practice rows hold two
 * cells, and a cell keeps its index and record for the click handlers. Both kinds of start go
 * through RequestStartRace, whose checks come before SaveAndStart saves, fills GamePlaying and
 * loads the next scene.
 */
using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

// The race lists: the campaign groups with their tier buttons, one group's races of one tier, the
// practice maps with their best times, and the start request their rows use.
public sealed partial class UI_Race
{
    /// <summary>
    /// These strings do three jobs: the template names the tier buttons after them, TierRaces
    /// matches on them, and they serve as localization keys. Changing one changes all three.
    /// </summary>
    public const string TIER_AMATEUR = "AMATEUR", TIER_PRO = "PRO", TIER_CHAMPIONSHIP = "CHAMPIONSHIP";
    public const string MAP_TITLE_IMAGE = "Race - Map Title Image - ";
    public const string EMPTY_LAP = "__:__.___";
    public const int LAP_LINES = 9;
    /// <summary>
    /// Index 0 is the open frame and index 1 the locked one. MinimapIcons draws its two frames
    /// under these same names, so the atlas and the cells stay in step.
    /// </summary>
    public static readonly string[] CAMPAIGN_SUB_ROOT_FRAMES = ["Race - Deep Round Rectangle1", "Race - Deep Round Rectangle2"];

    public InsidePanel? UI_campaignRoot, UI_campaignSubRoot;
    public UIScrollViewHelper? UI_campaignGroups, UI_campaignList, UI_practice;
    public UILabel? UI_campaignListTitle;
    public UIButton?[] UI_campaignTierButtons = Array.Empty<UIButton?>();

    /// <summary>
    /// The races behind the open race list. A campaign cell's itemIndex is a position in this
    /// array.
    /// </summary>
    [NonSerialized] public CampaignData[] shownCampaignDatas = [];
    /// <summary>
    /// The groups that have a row. Empty groups are left out, so a position here can differ from
    /// the one in campaignGroupDatas.
    /// </summary>
    [NonSerialized] public readonly List<CampaignGroupData> shownGroups = new();
    /// <summary>
    /// The callbacks are created on first use and kept, so filling a list again makes no new
    /// delegate.
    /// </summary>
    [NonSerialized] Action<UIScrollViewHelperUILinker>? _fillGroup, _fillCampaign, _fillPractice;
    /// <summary>
    /// Shared by both lap columns; LapLines clears it on entry, so one text cannot run into the
    /// next.
    /// </summary>
    [NonSerialized] readonly StringBuilder _lines = new(256);

    // ---- campaign groups ----

    void FillGroupList()
    {
        shownGroups.Clear();
        foreach (var g in GameData.instance.campaignGroupDatas)
            if (g is not null && (g.amateurs.Length > 0 || g.pros.Length > 0 || g.championships.Length > 0)) shownGroups.Add(g);
        // The group list above is rebuilt even when there is no view to show it.
        if (UI_campaignGroups == null) return;
        _fillGroup ??= FillGroupRow;
        UI_campaignGroups.Initialize(shownGroups.Count, _fillGroup, 0);
    }

    void FillGroupRow(UIScrollViewHelperUILinker linker)
    {
        if (linker is not UI_Race_CampaignGroupUILinker row) return;
        int i = row.itemIndex;
        // An index outside the list gives a row without group data, and UI_OnCampaignTypeClick
        // then ignores its buttons.
        var g = i >= 0 && i < shownGroups.Count ? shownGroups[i] : null;
        row.groupData = g;
        if (g is null) return;
        // The recount has to come before starCount is read for the label below.
        g.RecountStars();
        if (row.title != null) row.title.text = g.class_;
        if (row.starValue != null) row.starValue.text = g.starCount.ToString(CultureInfo.InvariantCulture);
        if (row.amateurRoot != null) row.amateurRoot.SetActive(g.amateurs.Length > 0);
        if (row.proRoot != null) row.proRoot.SetActive(g.pros.Length > 0);
        if (row.championshipRoot != null) row.championshipRoot.SetActive(g.championships.Length > 0);
    }

    /// <summary>A tier button of a group row: that group's races of the tier the button is named after.</summary>
    public void UI_OnCampaignTypeClick(GameObject tierButton)
    {
        if (tierButton == null) return;
        // The click carries just the button, so its group is found by walking up the parents to
        // the row's linker.
        UI_OnCampaignTypeClick(tierButton, tierButton.GetComponentInParent<UI_Race_CampaignGroupUILinker>());
    }

    public void UI_OnCampaignTypeClick(GameObject tierButton, UI_Race_CampaignGroupUILinker? groupRow)
    {
        if (tierButton == null || groupRow == null || groupRow.groupData is null) return;
        selectedCampaignGroup = groupRow.groupData;
        selectedCampaignType = tierButton.name;
        OpenCampaignTypeList();
    }

    /// <summary>A tier button inside the open race list: the same group, another tier.</summary>
    public void UI_OnCampaignTypeClick2(GameObject tierButton)
    {
        // These buttons stand outside the group rows, so the group comes from the earlier
        // selection; without one the click does nothing.
        if (tierButton == null || selectedCampaignGroup is null) return;
        selectedCampaignType = tierButton.name;
        OpenCampaignTypeList();
    }

    /// <summary>The races of <see cref="selectedCampaignGroup"/> and <see cref="selectedCampaignType"/>, from the row of the last open one.</summary>
    public void OpenCampaignTypeList()
    {
        var g = selectedCampaignGroup;
        if (g is null) return;
        // A tier name that TierRaces does not know leaves the former array in place.
        shownCampaignDatas = TierRaces(g, selectedCampaignType) ?? shownCampaignDatas;
        int n = shownCampaignDatas.Length;
        int a = GameData.LastUnlockedIndex(shownCampaignDatas);
        // Two races share a row, so race a sits in row a / 2 and the list opens two rows above it.
        // With a = 9 the race is in row 4 and the list starts at row 2; up to a = 3 it starts at
        // the top.
        int first = a > 3 ? a / 2 - 2 : 0;
        if (UI_campaignListTitle != null) UI_campaignListTitle.text = "CLASS " + g.class_ + "  " + Localization.Get(selectedCampaignType);
        foreach (var b in UI_campaignTierButtons)
            if (b != null) b.gameObject.SetActive((TierRaces(g, b.gameObject.name)?.Length ?? 0) > 0);
        // Both panels stand at the same place in the template, so one is hidden when the other is
        // shown.
        if (UI_campaignRoot != null) UI_campaignRoot.show = false;
        if (UI_campaignSubRoot != null) UI_campaignSubRoot.show = true;
        if (UI_campaignList == null) return;
        _fillCampaign ??= FillCampaignRow;
        UI_campaignList.Initialize(RowsFor(n), _fillCampaign, first);
    }

    /// <summary>Rows of two cells: the last row's second cell stays empty for an odd count.</summary>
    public static int RowsFor(int items) => (items + 1) / 2;

    /// <summary>
    /// The match is exact, including case. Any other name gives null, which the callers handle
    /// themselves.
    /// </summary>
    static CampaignData[]? TierRaces(CampaignGroupData g, string tier) => tier switch
    {
        TIER_AMATEUR => g.amateurs,
        TIER_PRO => g.pros,
        TIER_CHAMPIONSHIP => g.championships,
        _ => null,
    };

    void FillCampaignRow(UIScrollViewHelperUILinker linker)
    {
        if (linker is not UI_Race_UILinker row) return;
        FillCampaignCell(row._1, row.itemIndex * 2);
        FillCampaignCell(row._2, row.itemIndex * 2 + 1);
    }

    void FillCampaignCell(UI_Race_UILinker? cell, int i)
    {
        if (cell == null) return;
        var races = shownCampaignDatas;
        // Seven races make four rows, and the last row's second cell asks for item 7, which is
        // past the end and is hidden.
        if (i >= races.Length || races[i] is not { } race)
        {
            cell.gameObject.SetActive(false);
            return;
        }
        // The same cell may have been hidden by an earlier fill, so it is switched on again.
        cell.gameObject.SetActive(true);
        cell.itemIndex = i;
        cell.data = race;
        // The colour follows the selected group's class, and the race's own class when no group is
        // selected.
        var color = MotorbikeClassColors.GetMotorbikeClassColor(selectedCampaignGroup?.class_ ?? race.class_);
        if (cell.classGuide != null) cell.classGuide.color = color;
        if (cell.class_ != null)
        {
            cell.class_.color = color;
            cell.class_.text = race.class_;
        }
        if (cell.title != null) cell.title.text = Localization.Get(selectedCampaignType);
        if (cell.contents != null) cell.contents.text = race.mapName;
        // The star field also carries the lock, as a special value. It is tested first so that the
        // loop below lights no star for a locked race; otherwise star = 2 lights stars 0 and 1.
        bool locked = race.star == RaceData.STAR_LOCKED;
        // The frame name goes to the button and to its sprite, so the button's normal state agrees
        // with what is drawn now.
        if (cell.frameButton != null) cell.frameButton.normalSprite = CAMPAIGN_SUB_ROOT_FRAMES[locked ? 1 : 0];
        if (cell.frameImage != null) cell.frameImage.spriteName = CAMPAIGN_SUB_ROOT_FRAMES[locked ? 1 : 0];
        for (int k = 0; k < cell.stars.Length; k++)
            if (cell.stars[k] != null) cell.stars[k]!.gameObject.SetActive(!locked && k < race.star);
    }

    /// <summary>The start button of a campaign cell: the races a podium opens are queued, then the start is asked for.</summary>
    public void UI_OnCampaignStartClick(UI_Race_UILinker cell)
    {
        // Once a start is taken the click is dropped here, before it could change the queue of
        // next races.
        if (cell == null || cell.data is null || isStarting) return;
        var race = shownCampaignDatas.Length > cell.itemIndex ? shownCampaignDatas[cell.itemIndex] : cell.data;
        // The queue is filled before the request is checked. QueueNextRaces empties it first, so a
        // refused start adds nothing to the following one.
        QueueNextRaces(GamePlaying.instance.nextRaceDatas, GameData.instance.campaignGroupDatas, selectedCampaignGroup, selectedCampaignType, cell.itemIndex);
        RequestStartRace(RaceType.Campaign, race, null, false);
    }

    /// <summary>
    /// The races a finish in the first three places opens after race i of a group's tier: the next
    /// one of the tier; after the last amateur race the group's first pro race and the next group's
    /// first amateur race; after the last pro race the first championship race.
    /// </summary>
    public static void QueueNextRaces(List<RaceData> into, CampaignGroupData[] groups, CampaignGroupData? group, string tier, int i)
    {
        // Emptied before the checks, so an unknown group or tier leaves an empty queue and not the
        // former one.
        into.Clear();
        if (group is null || TierRaces(group, tier) is not { } races) return;
        // In a tier of six, i = 2 queues race 3 and stops; i = 5 goes on to the next tier.
        if (i + 1 < races.Length)
        {
            into.Add(races[i + 1]);
            return;
        }
        if (tier == TIER_AMATEUR)
        {
            if (group.pros.Length > 0) into.Add(group.pros[0]);
            int g = Array.IndexOf(groups, group);
            // Looks at the directly following group alone, and adds nothing if it is null or has
            // no amateur races. A group not found in the array gives g = -1 and skips this too, so
            // the queue gets two races at most. The last championship race queues none.
            if (g >= 0 && g + 1 < groups.Length && groups[g + 1] is { amateurs.Length: > 0 } next) into.Add(next.amateurs[0]);
        }
        else if (tier == TIER_PRO && group.championships.Length > 0) into.Add(group.championships[0]);
    }

    // ---- practice ----

    void FillPracticeList()
    {
        if (UI_practice == null) return;
        _fillPractice ??= FillPracticeRow;
        UI_practice.Initialize(RowsFor(GameData.instance.practiceDatas.Length), _fillPractice, 0);
    }

    void FillPracticeRow(UIScrollViewHelperUILinker linker)
    {
        if (linker is not UI_Race_UILinker row) return;
        FillPracticeCell(row._1, row.itemIndex * 2);
        FillPracticeCell(row._2, row.itemIndex * 2 + 1);
    }

    void FillPracticeCell(UI_Race_UILinker? cell, int i)
    {
        if (cell == null) return;
        var data = GameData.instance;
        var maps = data.practiceDatas;
        if (i >= maps.Length || maps[i] is not { } race)
        {
            cell.gameObject.SetActive(false);
            return;
        }
        cell.gameObject.SetActive(true);
        cell.itemIndex = i;
        cell.data = race;
        var times = data.GetLapTimeData(RaceType.Practice, race.mapName);
        if (cell.mapTitleImage != null)
        {
            var atlas = cell.mapTitleImage.atlas;
            string sprite = MAP_TITLE_IMAGE + race.mapName;
            // Tries the prefixed title image, then a sprite named after the map, then the tutorial
            // icon. The template uses MinimapIcons.Atlas, where the plans carry the plain map
            // name, so the second choice is the one that finds them. Without an atlas the tutorial
            // icon's name is set.
            cell.mapTitleImage.spriteName = atlas != null && atlas.Contains(sprite) ? sprite : atlas != null && atlas.Contains(race.mapName) ? race.mapName : iconMinimapTutorial;
        }
        if (cell.title != null) cell.title.text = race.mapName;
        if (cell.level != null) cell.level.text = "LV " + race.level.ToString(CultureInfo.InvariantCulture);
        if (cell.newBadge != null) cell.newBadge.SetActive(race.newProduct);
        if (cell.totalLapTime != null) cell.totalLapTime.text = LapLines(_lines, times.totalLapTimes, times.totalLapTimes.Count);
        // The count of the total times limits this column too: with three totals and five best
        // laps, three best laps are shown.
        if (cell.bestLapTime != null) cell.bestLapTime.text = LapLines(_lines, times.bestLapTimes, times.totalLapTimes.Count);
        // Dimmed while the player's level is below the map's; the tint works on the frame's own colour.
        var colour = data.level.value < race.level ? DISABLE_COLOR : Color.white;
        // The tint changes the look and not the click: a start below the map's level is still sent
        // and RequestStartRace refuses it with a popup.
        if (cell.frameButton != null) SetButtonColorNow(cell.frameButton, cell.frameImage, PracticeFrame * colour);
    }

    /// <summary>Nine numbered lines: the recorded times while the total list has them, "__:__.___" after.</summary>
    public static string LapLines(StringBuilder sb, List<LapTime> times, int shown)
    {
        sb.Clear();
        for (int k = 0; k < LAP_LINES; k++)
        {
            if (k > 0) sb.Append('\n');
            sb.Append(k + 1).Append(". ");
            // Both limits matter: shown ends the column, and times.Count keeps the index in range
            // when this list is the shorter one.
            sb.Append(k < shown && k < times.Count ? times[k].sTime : EMPTY_LAP);
        }
        return sb.ToString();
    }

    public void UI_OnPracticeStartClick(UI_Race_UILinker cell)
    {
        if (cell == null || cell.data is null || isStarting) return;
        RequestStartRace(RaceType.Practice, cell.data, null, false);
    }

    void RefreshLists()
    {
        if (UI_campaignGroups != null) UI_campaignGroups.Refresh();
        if (UI_campaignList != null) UI_campaignList.Refresh();
    }

    /// <summary>Sets a button's colour and its sprite's at once, with no colour tween in between.</summary>
    public static void SetButtonColorNow(UIButton button, UISprite? sprite, Color c)
    {
        var tween = sprite != null ? sprite.gameObject.GetComponent<TweenColor>() : null;
        // A colour tween still running on the sprite would overwrite the colour set below.
        if (tween != null) tween.enabled = false;
        // The duration is zero while the colours change and is put back at the end, so later hover
        // changes fade as before.
        float duration = button.duration;
        button.duration = 0f;
        button.defaultColor = c;
        // Hover and pressed keep their own hue and take over just the new alpha.
        button.hover = button.hover.WithAlpha(c.a);
        button.pressed = button.pressed.WithAlpha(c.a);
        if (sprite != null) sprite.color = c;
        button.duration = duration;
    }

    // ---- keys over the lists ----

    void AddListRows(KeyGrid g)
    {
        // An open race list takes the keys for itself: its tier buttons form one row, its cells
        // follow, and the class rows are left out.
        if (UI_campaignSubRoot != null && UI_campaignSubRoot.show)
        {
            g.NewRow();
            foreach (var b in UI_campaignTierButtons) g.Add(b);
            AddCellRows(g, UI_campaignList);
            return;
        }
        var list = UI_campaignGroups;
        if (list == null || !list.built) return;
        // Walks the helper's slots, not the items, so the keys reach just the rows that are active
        // now.
        for (int k = 0; k < list.slotCount; k++)
        {
            if (list.GetSlot(k) is not UI_Race_CampaignGroupUILinker row || !row.gameObject.activeInHierarchy) continue;
            g.NewRow();
            g.Add(row.amateurButton);
            g.Add(row.proButton);
            g.Add(row.championshipButton);
        }
    }

    void AddPracticeRows(KeyGrid g) => AddCellRows(g, UI_practice);

    static void AddCellRows(KeyGrid g, UIScrollViewHelper? list)
    {
        if (list == null || !list.built) return;
        for (int k = 0; k < list.slotCount; k++)
        {
            if (list.GetSlot(k) is not UI_Race_UILinker row || !row.gameObject.activeInHierarchy) continue;
            g.NewRow();
            // startButton is the whole frame in a campaign cell and a separate button in a
            // practice cell, so one method serves both lists.
            g.Add(row._1?.startButton);
            g.Add(row._2?.startButton);
        }
    }

    // ---- the start request ----

    /// <summary>
    /// Starts a race from a list row: checks the player's level, the lock, the world-record tries
    /// and the helmets, saves, and leaves through the lobby's curtain to the scene "Loading".
    /// A refusal says why; a start is taken only once per scene.
    /// </summary>
    public static bool RequestStartRace(RaceType type, RaceData race, Action? onStart, bool confirm)
    {
        if (race is null || isStarting) return false;
        var data = GameData.instance;
        // The order of the checks decides which message appears: a race that is both locked and
        // above the player's level reports the level.
        if (data.level.value < race.level)
        {
            string text = string.Format(CultureInfo.InvariantCulture, Localization.Get(LEVEL_TEXT), race.level);
            UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, text, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
            return false;
        }
        if (race.star == RaceData.STAR_LOCKED)
        {
            UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, RACE_LOCKED_TEXT, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
            return false;
        }
        if (type == RaceType.WorldRecord)
        {
            data.worldRecord.RefreshDayTry();
            // The refresh comes first because isDayTry is read right after it.
            if (!data.worldRecord.isDayTry)
            {
                // The popup says the day's tries are used up and offers the advert try.
                RaceScreenSeams.ShowWorldRecordPopup();
                return false;
            }
        }
        // The charge is updated before the comparison, so the check uses the current helmet count.
        data.helmet.UpdateCharge();
        if (data.helmet.value < race.helmet)
        {
            RaceScreenSeams.ShowHelmetLow();
            return false;
        }
        if (string.IsNullOrEmpty(race.mapName) || string.IsNullOrEmpty(GamePlaying.SceneNameOf(race)))
        {
            Debug.LogError("[UI_Race] the race " + race + " names no track");
            return false;
        }
        if (confirm)
        {
            UI_Popup.ShowNoYES(UI_Popup.DEFAULT_TITLE, SocialPlatform.GetLoginRequiredMessage(), (p, answer) =>
            {
                if (answer == "2") SaveAndStart(type, race, onStart);
            }, true);
            // True here means that the question was shown. The race starts later, and just for the
            // answer "2".
            return true;
        }
        SaveAndStart(type, race, onStart);
        return true;
    }

    static void SaveAndStart(RaceType type, RaceData race, Action? onStart)
    {
        // Checked again because the popup's answer can arrive after another start has been taken.
        if (isStarting) return;
        var data = GameData.instance;
        SecurePrefs.RunAndSave(() =>
        {
            if (type == RaceType.WorldRecord)
            {
                var wr = data.worldRecord;
                wr.value = 0;
                wr.dayTry--;
                wr.RefreshDayTry();
            }
            // The callback returns true for the other race types as well, where it changes
            // nothing.
            return true;
        });
        TakeStart();
        UI_Lobby.ui_RaceLoad = true;
        var playing = GamePlaying.instance;
        playing.raceType = type;
        playing.raceData.CopyRaceData(race);
        // raceData is filled from the record, while realRaceData points at the record itself, so a
        // change made through it reaches the catalogue.
        playing.realRaceData = race;
        // Runs after GamePlaying is filled and before the scene change, so the callback can still
        // adjust the race.
        onStart?.Invoke();
        UI_Lobby.LoadLevel(UI_Loading.SCENE_NAME, UI_Lobby.BGM);
    }
}
