/*
 * Shows the achievement events in category lists, pays their waiting rewards and announces a
 * completed event in a popup. Start fills the shared lists from GameData, sorts and counts them,
 * then ShowCategory hands the chosen list to the scroll helper, which calls FillRow for its rows.
 * A click or Enter leads to Collect, which pays, saves, sorts again and refreshes the rows. The
 * lists, counts and current category are static state that outlives a screen, while the cursor
 * belongs to one screen. UI_EventPopup opens the events screen with openedFromPopup set, which
 * changes its first category and when it closes.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One row of the events list.</summary>
public sealed class UI_Event_UILinker : UIScrollViewHelperUILinker
{
    /// <summary>
    /// Set by FillRow each time the row is filled and read when its reward button is clicked, so a
    /// click pays the event the row shows at that moment.
    /// </summary>
    [NonSerialized] public EventData? data;
    public UISprite? frame;
    public GameObject? rewardFrame;
    public UISprite? rewardFrameSprite;
    public UITweenColor? rewardFrameTweenColor;
    public UILabel? number, title, value, completeValue;
    public GameObject? coinIcon, oilIcon, getRewardButton, achieve, highlight;
    public UIProgressBar? completeSlider;
}

/// <summary>Sends a row's reward-button click to its screen (rows are clones, so they bind when they wake).</summary>
public sealed class EventRewardClick : Behaviour
{
    public override void Awake()
    {
        // The screen is looked up at click time, and the click is dropped if the row has no
        // UI_Event above it.
        UIEventListener.Get(gameObject).onClick = _ =>
        {
            var screen = GetComponentInParent<UI_Event>(true);
            if (screen != null) screen.UI_OnGetRewardClick(gameObject);
        };
    }
}

/// <summary>
/// The achievement events by category with their progress, and the rewards waiting to be
/// collected. The lists live for the whole run and are sorted again at every opening; the
/// category shown is remembered between openings.
/// </summary>
public sealed class UI_Event : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Event);
    public const int CATEGORY_COUNT = 6;
    public static readonly Color PROGRESS_COLOR = UIColors.FromBytes(146, 146, 146);
    public static readonly Color COMPLETE_COLOR = UIColors.FromBytes(81, 81, 81);

    /// <summary>
    /// The four arrays below share one index, the category number, with 0 for all events. Entries
    /// may be null and are then skipped.
    /// </summary>
    public GameObject?[] UI_categorys = new GameObject?[CATEGORY_COUNT];
    public GameObject?[] UI_categorySelected = new GameObject?[CATEGORY_COUNT];
    public UIProgressBar?[] UI_categoryCompleteSliders = new UIProgressBar?[CATEGORY_COUNT];
    public UILabel?[] UI_categoryCompleteValues = new UILabel?[CATEGORY_COUNT];
    public UILabel? UI_title;
    public UIScrollViewHelper? UI_scrollViewHelper;
    public GameObject? backButton;

    /// <summary>
    /// Show sets this after the screen is created, and Start reads it, so it has to be set before
    /// Start runs.
    /// </summary>
    [NonSerialized] public bool openedFromPopup;
    [NonSerialized] int _cursor;
    /// <summary>
    /// The first row in view as last returned by ScrollIntoView, which takes it back on the next
    /// cursor move. ShowCategory resets it to 0.
    /// </summary>
    [NonSerialized] int _top;

    sealed class Lists
    {
        /// <summary>
        /// Keys for Localization.Get, in the order of the category numbers.
        /// </summary>
        public readonly string[] categoryNames = ["All Event", "Purchase Event", "Upgrade Event", "Campaign Event", "Mileage Event", "Level Event"];
        /// <summary>
        /// List 0 holds every event; lists 1 to 5 hold the same objects again by category, so a
        /// change of state shows in both.
        /// </summary>
        public readonly List<EventData>[] categoryEvents = Enumerable.Range(0, CATEGORY_COUNT).Select(_ => new List<EventData>()).ToArray();
        public readonly int[] categoryAchieved = new int[CATEGORY_COUNT];
        public EventData.Category currentCategory = EventData.Category.All;
        public bool listsBuilt;
        /// <summary>
        /// The array the lists were filled from. Start compares it by reference to notice that
        /// GameData holds a new one.
        /// </summary>
        public EventData[]? builtFrom;
        public UI_Event? instance;
    }

    static readonly RunLocal<Lists> s_lists = new(() => new Lists());

    public static UI_Event? instance => s_lists.Value.instance;
    public static string[] categoryNames => s_lists.Value.categoryNames;
    public static List<EventData>[] categoryEvents => s_lists.Value.categoryEvents;
    public static int[] categoryAchieved => s_lists.Value.categoryAchieved;
    public static EventData.Category currentCategory => s_lists.Value.currentCategory;

    /// <summary>What the screen asks of other parts of the game; tests replace them.</summary>
    internal static class Hooks
    {
        /// <summary>
        /// Called with an event's gameServiceID after its reward has been paid and saved.
        /// </summary>
        public static Action<string> reportAchieved = Report;

        public static void Reset() => reportAchieved = Report;

        /// <summary>
        /// The empty callback drops the outcome, so a failed report changes nothing in the game.
        /// </summary>
        static void Report(string id) => SocialPlatform.ReportRecord(id, true, static _ => { });
    }

    /// <summary>Opens the events screen; the lobby and the race menu pass false.</summary>
    public static UI_Event? Show(bool openedFromPopup)
    {
        var s = Show<UI_Event>();
        if (s != null) s.openedFromPopup = openedFromPopup;
        return s;
    }

    public override void Awake()
    {
        base.Awake();
        // Set for the newest screen to wake; OnDestroy clears it again.
        s_lists.Value.instance = this;
        for (int c = 0; c < UI_categorys.Length; c++)
        {
            var tab = UI_categorys[c];
            // The handler gets the clicked tab itself and finds the category from its name.
            if (tab != null) UIEventListener.Get(tab).onClick = go => UI_OnCategoryClick(go);
        }
        SettingsWidgets.OnClick(backButton, OnBack);
        // The arrow keys move this screen's own cursor, which scrolls the list through
        // ScrollIntoView, so the helper's keyboard scrolling is turned off.
        if (UI_scrollViewHelper != null) UI_scrollViewHelper.keyboardScroll = false;
    }

    /// <summary>
    /// The order matters: the lists must be filled before they are sorted and counted, and the
    /// counts must be ready before the tab bars and ShowCategory's title use them.
    /// </summary>
    public override void Start()
    {
        base.Start();
        var l = s_lists.Value;
        // Coming from the popup, the list starts on all events, so the one just announced is in it
        // whatever its category was.
        if (openedFromPopup) l.currentCategory = EventData.Category.All;
        var events = GameData.instance.eventDatas;
        // A profile loaded again (a restart of the game) brings new records: the lists follow them.
        if (!l.listsBuilt || !ReferenceEquals(l.builtFrom, events))
        {
            // The lists are emptied and refilled rather than replaced, as the array that holds
            // them is readonly and shared through categoryEvents.
            foreach (var list in l.categoryEvents) list.Clear();
            foreach (var e in events)
            {
                if (e is null) continue;
                l.categoryEvents[0].Add(e);
                int c = (int)e.category;
                // An event whose category is 0 or outside 1 to 5 appears only in the full list.
                if (c > 0 && c < CATEGORY_COUNT) l.categoryEvents[c].Add(e);
            }
            l.listsBuilt = true;
            l.builtFrom = events;
        }
        // Runs at every opening, even when the lists are kept, because states and progress may
        // have changed since the last one.
        SortLists();
        Recount();
        for (int c = 0; c < CATEGORY_COUNT; c++)
        {
            int size = l.categoryEvents[c].Count;
            var bar = c < UI_categoryCompleteSliders.Length ? UI_categoryCompleteSliders[c] : null;
            // An empty category shows 0 instead of dividing by zero. The cast keeps the fraction:
            // 3 of 4 gives 0.75, where whole-number division would give 0.
            if (bar != null) bar.value = size == 0 ? 0f : (float)l.categoryAchieved[c] / size;
            var label = c < UI_categoryCompleteValues.Length ? UI_categoryCompleteValues[c] : null;
            if (label != null) label.text = CountText(l.categoryAchieved[c], size);
        }
        ShowCategory(l.currentCategory);
    }

    static string CountText(int achieved, int size)
        => achieved.ToString(CultureInfo.InvariantCulture) + "/" + size.ToString(CultureInfo.InvariantCulture);

    static void SortLists()
    {
        foreach (var list in s_lists.Value.categoryEvents) SortStable(list);
    }

    // A stable sort: the order is fully decided by state, progress and index anyway.
    static void SortStable(List<EventData> list)
    {
        // An insertion sort in place: each event moves left past those that compare greater. The
        // strict > leaves equal events in their order, which List.Sort does not promise. A list
        // that is nearly in order, as after one collected reward, needs few moves.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && GameData.CompareEvents(list[j], x) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    /// <summary>
    /// Counts an event as achieved when its state is anything but None, so waiting and collected
    /// rewards both count. Only list 0 is walked, since it holds each event once; walking the
    /// others too would count events twice.
    /// </summary>
    static void Recount()
    {
        var l = s_lists.Value;
        Array.Clear(l.categoryAchieved);
        foreach (var e in l.categoryEvents[0])
        {
            if (e.state == EventData.State.None) continue;
            l.categoryAchieved[0]++;
            int c = (int)e.category;
            if (c > 0 && c < CATEGORY_COUNT) l.categoryAchieved[c]++;
        }
    }

    /// <summary>
    /// Makes a category current and shows it from the top. The title uses the stored counts, so
    /// callers run Recount first.
    /// </summary>
    public void ShowCategory(EventData.Category category)
    {
        var l = s_lists.Value;
        // A number out of range goes to the nearest category: -1 becomes 0 and 9 becomes 5.
        // currentList can then index with the stored value unchecked.
        int c = Math.Clamp((int)category, 0, CATEGORY_COUNT - 1);
        l.currentCategory = (EventData.Category)c;
        for (int k = 0; k < UI_categorySelected.Length; k++)
            if (UI_categorySelected[k] != null) UI_categorySelected[k]!.SetActive(k == c);
        var list = l.categoryEvents[c];
        if (UI_title != null)
            UI_title.text = Localization.Get(l.categoryNames[c]) + " (" + CountText(l.categoryAchieved[c], list.Count) + ")";
        // Reset before Initialize, because FillRow compares each row with _cursor to place the
        // highlight.
        _cursor = 0;
        _top = 0;
        if (UI_scrollViewHelper != null) UI_scrollViewHelper.Initialize(list.Count, FillRow);
    }

    /// <summary>The events of the category on show, in display order.</summary>
    public static List<EventData> currentList => s_lists.Value.categoryEvents[(int)s_lists.Value.currentCategory];

    /// <summary>The progress text of a row: one decimal without a trailing ".0", then "%".</summary>
    public static string PercentText(float complete) => MathUtil.FormatOneDecimal(complete * 100f) + "%";

    /// <summary>
    /// Fills one row from the event at its itemIndex. A row may have shown another event before, so
    /// each part is set both ways, on or off; setting only the visible parts would leave old icons
    /// or buttons behind.
    /// </summary>
    public void FillRow(UIScrollViewHelperUILinker linker)
    {
        if (linker is not UI_Event_UILinker row) return;
        var list = currentList;
        int i = row.itemIndex;
        // A row index past the end of the current list is left as it is.
        if (i < 0 || i >= list.Count) return;
        var e = list[i];
        row.data = e;
        if (row.number != null) row.number.text = (i + 1).ToString(CultureInfo.InvariantCulture) + ".";
        if (row.title != null) row.title.text = e.localizeTitle;
        // Coins come before oil, in the same order as Collect pays: an event with 500 coins and 2
        // oil shows, and pays, only the 500 coins.
        bool coin = e.rewardCoin != 0;
        bool oil = !coin && e.rewardOil != 0;
        Show(row.coinIcon, coin);
        Show(row.oilIcon, oil);
        if (row.value != null)
            row.value.text = coin ? e.rewardCoin.ToString("N0", CultureInfo.InvariantCulture)
                : oil ? e.rewardOil.ToString(CultureInfo.InvariantCulture) : "";
        // A row shows one of three looks: progress bar and percentage for None, glowing frame and
        // button for Reward, and the done mark on a darker frame for Achieve.
        bool none = e.state == EventData.State.None;
        bool reward = e.state == EventData.State.Reward;
        bool achieved = e.state == EventData.State.Achieve;
        Show(row.rewardFrame, reward);
        Show(row.getRewardButton, reward);
        Show(row.achieve, achieved);
        if (row.completeSlider != null)
        {
            row.completeSlider.gameObject.SetActive(none);
            if (none) row.completeSlider.value = e.complete;
        }
        if (row.completeValue != null)
        {
            row.completeValue.gameObject.SetActive(none);
            if (none) row.completeValue.text = PercentText(e.complete);
        }
        if (row.frame != null) row.frame.color = achieved ? COMPLETE_COLOR : PROGRESS_COLOR;
        // The keyboard highlight is drawn only here, so a moved cursor shows once the rows are
        // filled again.
        Show(row.highlight, i == _cursor);
    }

    static void Show(GameObject? go, bool on)
    {
        // Compares first, so an object already in the wanted state is not switched again.
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    public void UI_OnCategoryClick(GameObject tab)
    {
        // The tab's object name is its category number, "0" to "5", as BuildTemplate names it. A
        // renamed tab would fail to parse and its click would do nothing.
        if (tab == null || !int.TryParse(tab.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int c)) return;
        if (c < 0 || c >= CATEGORY_COUNT) return;
        // Picks up states that changed since the last count, before the title is written.
        Recount();
        ShowCategory((EventData.Category)c);
    }

    public void UI_OnGetRewardClick(GameObject button)
    {
        // The button sits inside the row, so the row, and with it the event, is found among its
        // parents.
        var row = button == null ? null : button.GetComponentInParent<UI_Event_UILinker>(true);
        if (row == null || row.data is null) return;
        Collect(row.data);
    }

    /// <summary>Pays an event's waiting reward and marks it taken.</summary>
    public void Collect(EventData e)
    {
        // Only a waiting reward pays: a second click on a row being refilled must not pay twice.
        if (e.state != EventData.State.Reward) return;
        var data = GameData.instance;
        // The new state, the payment and the waiting list change inside one save, so that the
        // stored data does not hold a paid reward still marked as waiting.
        SecurePrefs.RunAndSave(() =>
        {
            // From here on the check at the top turns away another call for the same event.
            e.state = EventData.State.Achieve;
            if (e.rewardCoin != 0) data.coin.value += e.rewardCoin;
            else if (e.rewardOil != 0) data.oil.value += e.rewardOil;
            // The list of waiting rewards and its counter are kept separately, so both must be
            // lowered together.
            data.showRewardEventDatas.Remove(e);
            data.rewardEventCount--;
            data.SaveEventDatas();
            return true;
        });
        var id = e.gameServiceID;
        // Events without a service id are paid but not reported.
        if (!string.IsNullOrEmpty(id)) Hooks.reportAchieved(id);
        // A screen opened from the popup closes by itself after the last waiting reward. One
        // opened from elsewhere stays open, and so does this one while rewards remain.
        if (openedFromPopup && data.rewardEventCount < 1)
        {
            Close();
            return;
        }
        // The collected event's state takes part in the order, so it may move. The cursor keeps
        // its row number and can now point at another event. No Recount is needed, as Reward and
        // Achieve count alike.
        SortLists();
        UI_scrollViewHelper?.Refresh();
    }

    /// <summary>
    /// Copies the tween's current colour to the frame of each row with a waiting reward, every
    /// frame, which makes it pulse. Rows whose reward frame is hidden are skipped.
    /// </summary>
    public override void Update()
    {
        base.Update();
        var helper = UI_scrollViewHelper;
        // Before the helper has built its rows there are no slots to read.
        if (helper == null || !helper.built) return;
        for (int k = 0; k < helper.slotCount; k++)
        {
            if (helper.GetSlot(k) is not UI_Event_UILinker row) continue;
            if (row.rewardFrame == null || !row.rewardFrame.activeInHierarchy) continue;
            if (row.rewardFrameSprite != null && row.rewardFrameTweenColor != null)
                row.rewardFrameSprite.color = row.rewardFrameTweenColor.now;
        }
    }

    // ---- keyboard and gamepad: left/right change the tab, up/down the row, Enter collects ----

    /// <summary>The row the keyboard highlight is on, in the current list.</summary>
    public int cursor => _cursor;

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        int c = (int)currentCategory;
        if (Down(KeyCode.LeftArrow, GamepadButton.DpadLeft) || Down(KeyCode.PageUp, GamepadButton.LeftShoulder))
        {
            Recount();
            // Adding CATEGORY_COUNT - 1 steps back without going negative: from 0 it gives 5 % 6 =
            // 5, whereas (0 - 1) % 6 is -1 in C#.
            ShowCategory((EventData.Category)((c + CATEGORY_COUNT - 1) % CATEGORY_COUNT));
        }
        else if (Down(KeyCode.RightArrow, GamepadButton.DpadRight) || Down(KeyCode.PageDown, GamepadButton.RightShoulder))
        {
            Recount();
            // Wraps forward: from 5 it gives 6 % 6 = 0.
            ShowCategory((EventData.Category)((c + 1) % CATEGORY_COUNT));
        }
        else if (Down(KeyCode.UpArrow, GamepadButton.DpadUp)) MoveCursor(-1);
        else if (Down(KeyCode.DownArrow, GamepadButton.DpadDown)) MoveCursor(1);
        else if (Down(KeyCode.Return, GamepadButton.A) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            var list = currentList;
            // The check covers an empty list. Enter on an event with no waiting reward is turned
            // away by Collect.
            if (_cursor >= 0 && _cursor < list.Count) Collect(list[_cursor]);
        }
    }

    /// <summary>
    /// Moves the highlight by a row and stops at both ends, unlike the tabs, which wrap around. In
    /// a list of 10, a step down from row 9 stays at 9 and returns without a refresh.
    /// </summary>
    void MoveCursor(int step)
    {
        var list = currentList;
        if (list.Count == 0) return;
        int next = Math.Clamp(_cursor + step, 0, list.Count - 1);
        if (next == _cursor) return;
        _cursor = next;
        var helper = UI_scrollViewHelper;
        if (helper == null || !helper.built) return;
        // The new top row is kept for the next move; the refresh then redraws the highlight
        // through FillRow.
        _top = helper.ScrollIntoView(_cursor, _top, list.Count);
        helper.Refresh();
    }

    static bool Down(KeyCode key, GamepadButton pad) => Input.GetKeyDown(key) || Input.AnyGamepadButtonDown(pad);

    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    public override void OnDestroy()
    {
        // Cleared only if it still points here, so a screen that woke later keeps its place.
        if (ReferenceEquals(s_lists.Value.instance, this)) s_lists.Value.instance = null;
        base.OnDestroy();
    }

    // ---- the template ----

    const float ROW_HEIGHT = 120f, VIEW_HEIGHT = 600f;

    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_Event>();
        var panel = SettingsWidgets.Frame(screen, "EVENTS", new Vector2(1700, 1000));
        screen.UI_title = UIScreenBuilder.Label(panel, "Category Title", "", 40, SettingsWidgets.Accent, new Vector2(0, 370), 6, FontStyle.Bold);
        // Same order as the category numbers and Lists.categoryNames.
        string[] tabNames = { "ALL", "PURCHASE", "UPGRADE", "CAMPAIGN", "MILEAGE", "LEVEL" };
        for (int c = 0; c < CATEGORY_COUNT; c++)
        {
            // Six tabs 270 apart around the centre, from -675 to 675.
            var pos = new Vector2(-675 + c * 270, 290);
            // The name given here is what UI_OnCategoryClick parses, so it must stay the plain
            // number.
            var tab = SettingsWidgets.Button(panel, c.ToString(CultureInfo.InvariantCulture), tabNames[c], pos, new Vector2(250, 70), out _, out var label);
            label.fontSize = 26;
            // Raised by 10 to leave room for the progress bar and the count at the bottom of the
            // tab.
            label.transform.localPosition = new Vector3(0f, 10f, 0f);
            screen.UI_categorys[c] = tab;
            var trt = tab.GetComponent<RectTransform>()!;
            screen.UI_categorySelected[c] = SettingsWidgets.Highlight(trt, "Selected", default, new Vector2(262, 82));
            var bar = UIScreenBuilder.Child(trt, "Complete");
            bar.GetRectTransform().anchoredPosition = new Vector2(-60, -22);
            var track = UIScreenBuilder.Sprite(bar.GetComponent<RectTransform>()!, "Track", atlas, "White", new Vector2(120, 10), new Color(1f, 1f, 1f, 0.2f), default, 12);
            var fill = UIScreenBuilder.Sprite(bar.GetComponent<RectTransform>()!, "Fill", atlas, "White", new Vector2(120, 10), SettingsWidgets.Accent, default, 13, UISprite.Type.Filled);
            fill.fillDirection = UISprite.FillDirection.Horizontal;
            var pb = bar.AddComponent<UIProgressBar>();
            pb.backgroundWidget = track;
            pb.foregroundWidget = fill;
            screen.UI_categoryCompleteSliders[c] = pb;
            screen.UI_categoryCompleteValues[c] = UIScreenBuilder.Label(trt, "Count", "", 20, SettingsWidgets.Pale, new Vector2(70, -22), 12);
        }

        // The view is 600 high and a row 120, so five whole rows fit.
        var clip = ScrollLists.ClipList(panel, "Event List", new Vector2(0, 230), 1600f, VIEW_HEIGHT, out var view);
        var rowGo = ScrollLists.Row(clip, ROW_HEIGHT);
        var rrt = rowGo.GetComponent<RectTransform>()!;
        var row = rowGo.AddComponent<UI_Event_UILinker>();
        row.frame = UIScreenBuilder.Sprite(rrt, "Frame", atlas, "Frame", new Vector2(1560, ROW_HEIGHT - 12), PROGRESS_COLOR, default, 10, UISprite.Type.Sliced);
        row.rewardFrameSprite = UIScreenBuilder.Sprite(rrt, "Reward Frame", atlas, "Frame Outline", new Vector2(1570, ROW_HEIGHT - 4), SettingsWidgets.Accent, default, 11, UISprite.Type.Sliced);
        row.rewardFrame = row.rewardFrameSprite.gameObject;
        // The tween supplies only the colour over time; the screen's Update puts it on the sprite.
        var tween = row.rewardFrame.AddComponent<UITweenColor>();
        tween.from = SettingsWidgets.Accent;
        tween.to = Color.white;
        tween.autoPlay = true;
        row.rewardFrameTweenColor = tween;
        row.rewardFrame.SetActive(false);
        row.highlight = SettingsWidgets.Highlight(rrt, "Cursor", default, new Vector2(1590, ROW_HEIGHT + 4), depth: 9);
        row.number = UIScreenBuilder.Label(rrt, "Number", "", 32, Color.white, new Vector2(-730, 0), 12, FontStyle.Bold);
        row.title = UIScreenBuilder.Label(rrt, "Title", "", 30, Color.white, new Vector2(-680, 0), 12);
        // Pivoted on the left so that titles of different lengths start at the same x.
        row.title.pivot = UIWidget.Pivot.Left;
        // Coin and oil icons share one spot, as FillRow shows at most one of them.
        row.coinIcon = UIScreenBuilder.Sprite(rrt, "Coin", atlas, "Circle", new Vector2(40, 40), UIColors.FromBytes(255, 200, 40), new Vector2(80, 0), 12).gameObject;
        row.oilIcon = UIScreenBuilder.Sprite(rrt, "Oil", atlas, "Circle", new Vector2(40, 40), UIColors.FromBytes(60, 60, 60), new Vector2(80, 0), 12).gameObject;
        row.value = UIScreenBuilder.Label(rrt, "Value", "", 30, Color.white, new Vector2(180, 0), 12, FontStyle.Bold);
        var sliderGo = UIScreenBuilder.Child(rrt, "Complete");
        sliderGo.GetRectTransform().anchoredPosition = new Vector2(480, 0);
        var srt = sliderGo.GetComponent<RectTransform>()!;
        var strack = UIScreenBuilder.Sprite(srt, "Track", atlas, "Round", new Vector2(300, 24), new Color(1f, 1f, 1f, 0.18f), default, 12, UISprite.Type.Sliced);
        var sfill = UIScreenBuilder.Sprite(srt, "Fill", atlas, "White", new Vector2(300, 24), SettingsWidgets.Accent, default, 13, UISprite.Type.Filled);
        sfill.fillDirection = UISprite.FillDirection.Horizontal;
        var slider = sliderGo.AddComponent<UIProgressBar>();
        slider.backgroundWidget = strack;
        slider.foregroundWidget = sfill;
        row.completeSlider = slider;
        row.completeValue = UIScreenBuilder.Label(rrt, "Complete Value", "", 26, Color.white, new Vector2(700, 0), 14);
        var get = SettingsWidgets.Button(rrt, "Get Reward", "GET", new Vector2(600, 0), new Vector2(220, 80), out _, out _, depth: 14);
        // The click is bound by a component rather than here, so that each cloned row binds its
        // own button in Awake.
        get.AddComponent<EventRewardClick>();
        row.getRewardButton = get;
        get.SetActive(false);
        // Stands where the reward button is; the two belong to different states and are not shown
        // together.
        row.achieve = UIScreenBuilder.Label(rrt, "Achieve", "DONE", 32, UIColors.FromBytes(95, 190, 10), new Vector2(600, 0), 14, FontStyle.Bold).gameObject;
        row.achieve.SetActive(false);

        // Receives the finished row as the pattern for the list's rows, so the row must be
        // complete by this point.
        screen.UI_scrollViewHelper = ScrollLists.Helper(panel, clip, view, rowGo.transform, ROW_HEIGHT);

        screen.backButton = SettingsWidgets.Button(panel, "Back Button", "BACK", new Vector2(0, -440), new Vector2(360, 90), out _, out _);
        return UIScreenBuilder.Finish(screen);
    }
}

/// <summary>A small popup announcing one completed event; its button leads to the events screen.</summary>
public sealed class UI_EventPopup : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_EventPopup);
    public const string SHOW_AUDIO_ID = "efx_ui_buy_get_05";

    /// <summary>
    /// The popup that woke last, or null once it is destroyed.
    /// </summary>
    static readonly RunLocal<UI_EventPopup?> s_instance = new();

    public static UI_EventPopup? instance => s_instance.Value;

    public UILabel? UI_contents;
    public GameObject? getRewardButton, backButton;
    /// <summary>
    /// Set by Show after the popup is created and read in Start for the text.
    /// </summary>
    [NonSerialized] public EventData? eventData;

    /// <summary>Plays the popup's sound; tests replace it.</summary>
    internal static Action<string> playSound = DefaultPlay;

    static void DefaultPlay(string id)
    {
        // Stays silent when there is no audio controller.
        if (AudioController.exists) AudioController.instance.Play(id, null);
    }

    public static UI_EventPopup? Show(EventData e)
    {
        var p = Show<UI_EventPopup>();
        // Has to happen before Start, which writes the title only once.
        if (p != null) p.eventData = e;
        return p;
    }

    public override void Awake()
    {
        base.Awake();
        s_instance.Value = this;
        SettingsWidgets.OnClick(getRewardButton, UI_OnGetRewardClick);
        SettingsWidgets.OnClick(backButton, OnBack);
    }

    public override void Start()
    {
        base.Start();
        // Without an event the text is left empty.
        if (UI_contents != null) UI_contents.text = eventData?.localizeTitle ?? "";
        playSound(SHOW_AUDIO_ID);
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        // Enter or the pad's A button does the same as the reward button.
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A))
            UI_OnGetRewardClick();
    }

    public void UI_OnGetRewardClick()
    {
        // A click and Enter can both arrive; once the popup is closing, the second one must not
        // open the events screen again.
        if (isClose) return;
        Close();
        // Passing true makes the events screen start on all events and close itself after the last
        // reward.
        UI_Event.Show(true);
    }

    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    public override void OnDestroy()
    {
        // The same guard as in UI_Event: an older popup being destroyed must not clear a newer
        // one.
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
        base.OnDestroy();
    }

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_EventPopup>();
        var panel = SettingsWidgets.Frame(screen, "EVENT COMPLETE", new Vector2(1000, 520));
        // Empty in the template; Start writes the event's title.
        screen.UI_contents = UIScreenBuilder.Label(panel, "Contents", "", 36, Color.white, new Vector2(0, 40), 6);
        screen.getRewardButton = SettingsWidgets.Button(panel, "Get Reward", "GET REWARD", new Vector2(-200, -150), new Vector2(340, 90), out _, out _);
        screen.backButton = SettingsWidgets.Button(panel, "Back Button", "CLOSE", new Vector2(200, -150), new Vector2(340, 90), out _, out _);
        return UIScreenBuilder.Finish(screen);
    }
}
