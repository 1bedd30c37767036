/*
 * Builds a scrolling country picker and writes the choice to GameSetting.instance.country, the
 * value that the title and the check marks are drawn from. Awake finds the stored country, places
 * the cursor on it and hands FillFlagRow to the scroll helper, which uses it to fill rows. A click
 * travels from CountryFlagClick to UI_OnFlagClick, and Enter goes through OnFocusUpdate; both end
 * in Pick, which stores, redraws and then notifies the opener. The cursor is only a highlight, so
 * moving it leaves the stored country alone until Pick runs. BuildTemplate makes the object tree
 * and wires the fields that the other methods use.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One flag of a row: the picture, the name and the mark of the current choice.</summary>
public sealed class UI_SelectCountry_FlagUILinker : Behaviour
{
    /// <summary>The slot's object, hidden when the row has no country for it.</summary>
    public GameObject? toggle;
    public GameObject? checkMark;
    public GameObject? highlight;
    public FlagPicture? image;
    public UILabel? label;

    [NonSerialized] string _country = "";

    /// <summary>
    /// Read from the check mark's own active state, so a slot without a check mark is never on.
    /// </summary>
    public bool isOn => checkMark != null && checkMark.activeSelf;

    /// <summary>Shows the country: its flag, its name with spaces for "-", marked when it is the chosen one.</summary>
    public string country
    {
        get => _country;
        set
        {
            _country = value ?? "";
            if (image != null) image.Set(_country);
            if (label != null) label.text = DisplayName(_country);
            // The mark is worked out only when a country is assigned, so a new choice shows once
            // the rows are filled again. The comparison uses the raw name, dashes included, not
            // the label's text.
            if (checkMark != null) checkMark.SetActive(string.Equals(_country, GameSetting.instance.country, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// For labels only: "New-Zealand" reads "New Zealand", while flag lookup, storage and
    /// comparison keep the dashed name.
    /// </summary>
    public static string DisplayName(string country) => country.Replace('-', ' ');
}

/// <summary>A row of the flag grid.</summary>
public sealed class UI_SelectCountry_UILinker : UIScrollViewHelperUILinker
{
    public UI_SelectCountry_FlagUILinker?[] flagUILinkers = Array.Empty<UI_SelectCountry_FlagUILinker?>();
}

/// <summary>
/// The country screen: a scrolling grid of flags; a click (or Enter on the highlighted flag) makes
/// that country the player's. The arrows move the highlight, Escape goes back.
/// </summary>
public sealed class UI_SelectCountry : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_SelectCountry);

    /// <summary>Flags per row.</summary>
    public int WIDTH_COUNT = 4;

    public FlagPicture? UI_titleFlag;
    public UILabel? titleName;
    public UIScrollViewHelper? UI_scrollViewHelper;
    public GameObject? backButton;

    [NonSerialized] Action? onCountryChanged;
    [NonSerialized] int _cursor;
    /// <summary>
    /// First row of the view as MoveCursor reckons it; it starts at _startRow and changes with each
    /// scroll made there.
    /// </summary>
    [NonSerialized] int _viewTop;
    [NonSerialized] int _startRow;

    /// <summary>Opens the screen; the action runs whenever the choice is shown or changed.</summary>
    public static UI_SelectCountry? Show(Action? onChanged)
    {
        var screen = UI.Show<UI_SelectCountry>();
        if (screen != null)
        {
            screen.onCountryChanged = onChanged;
            // The callback is assigned only after UI.Show has returned, so the first report of the
            // current choice has to be made here.
            screen.Changed();
        }
        return screen;
    }

    static List<string> countries => GameData.instance.countrys;

    /// <summary>
    /// Never below 1, because rowCount and the row calculations divide by it.
    /// </summary>
    public int widthCount => Math.Max(1, WIDTH_COUNT);

    /// <summary>Rows of the grid: one more than the full rows, so an even count leaves an empty last row.</summary>
    public int rowCount => countries.Count / widthCount + 1;

    /// <summary>The row the list opened at.</summary>
    public int startRow => _startRow;

    /// <summary>Index of the highlighted country.</summary>
    public int cursor => _cursor;

    public override void Awake()
    {
        base.Awake();
        SettingsWidgets.OnClick(backButton, OnBack);
        var s = GameSetting.instance;
        // An empty setting is filled from the system country and stored at once, before the title
        // and the cursor read it.
        if (string.IsNullOrEmpty(s.country)) s.country = GameData.systemCountry;
        ShowTitle();
        // IndexOf gives -1 for a name missing from the list; the cursor then starts on the first
        // flag.
        int index = Math.Max(0, countries.IndexOf(s.country));
        _cursor = index;
        int row = index / widthCount;
        // Opens with up to three rows above the chosen one: index 22 at four per row is row 5, so
        // the list starts at row 2. Rows 0 to 3 start at 0.
        _startRow = Math.Max(0, row - 3);
        _viewTop = _startRow;
        if (UI_scrollViewHelper != null)
        {
            // OnFocusUpdate uses the arrows to move the highlight, so the helper must not scroll
            // on them too.
            UI_scrollViewHelper.keyboardScroll = false;
            UI_scrollViewHelper.Initialize(rowCount, FillFlagRow, _startRow);
        }
    }

    void ShowTitle()
    {
        string c = GameSetting.instance.country;
        if (UI_titleFlag != null) UI_titleFlag.Set(c);
        if (titleName != null) titleName.text = UI_SelectCountry_FlagUILinker.DisplayName(c);
    }

    void Changed()
    {
        var a = onCountryChanged;
        if (a is null) return;
        // A callback that throws is logged here, so Show still returns its screen and the key or
        // click handling goes on.
        try { a(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    public void FillFlagRow(UIScrollViewHelperUILinker linker)
    {
        if (linker is not UI_SelectCountry_UILinker row) return;
        var list = countries;
        for (int f = 0; f < row.flagUILinkers.Length; f++)
        {
            var slot = row.flagUILinkers[f];
            if (slot == null) continue;
            // Position in the flat country list. With 10 countries at four per row, row 2 starts
            // at 8: slots 0 and 1 show 8 and 9, slots 2 and 3 are hidden.
            int i = row.itemIndex * widthCount + f;
            bool has = f < widthCount && i < list.Count;
            if (slot.toggle != null) slot.toggle.SetActive(has);
            if (!has) continue;
            // Assigned even if the name is the same, since the setter also redraws the check mark.
            slot.country = list[i];
            if (slot.highlight != null) slot.highlight.SetActive(i == _cursor);
        }
    }

    /// <summary>A flag was clicked: its country becomes the player's.</summary>
    public void UI_OnFlagClick(UI_SelectCountry_FlagUILinker slot)
    {
        if (slot == null || string.IsNullOrEmpty(slot.country)) return;
        Pick(slot.country);
    }

    void Pick(string country)
    {
        // Stored first, because ShowTitle and the slots' check marks read the setting, and the
        // callback must find the new value.
        GameSetting.instance.country = country;
        int i = countries.IndexOf(country);
        if (i >= 0) _cursor = i;
        ShowTitle();
        UI_scrollViewHelper?.Refresh();
        Changed();
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        int n = countries.Count;
        // Leaves early on an empty list, as Math.Clamp throws when its upper bound, here -1, is
        // below the lower one.
        if (n == 0) return;
        int w = widthCount;
        int to = _cursor;
        if (Down(KeyCode.LeftArrow, GamepadButton.DpadLeft)) to--;
        else if (Down(KeyCode.RightArrow, GamepadButton.DpadRight)) to++;
        else if (Down(KeyCode.UpArrow, GamepadButton.DpadUp)) to -= w;
        else if (Down(KeyCode.DownArrow, GamepadButton.DpadDown)) to += w;
        else if (Down(KeyCode.Return, GamepadButton.A) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Pick(countries[_cursor]);
            return;
        }
        // Steps past an end stop at the first or last flag: with 10 countries, Down from 7 asks
        // for 11 and lands on 9. Left and right run on across row ends, so Left from 4 goes to 3.
        to = Math.Clamp(to, 0, n - 1);
        if (to != _cursor) MoveCursor(to);
    }

    void MoveCursor(int to)
    {
        _cursor = to;
        var list = UI_scrollViewHelper;
        if (list != null)
        {
            // Keep the highlighted row inside the rows the view shows.
            int row = to / widthCount;
            // One row fewer than the helper reports, so scrolling starts a row early. With 5
            // visible rows and top row 2, rows 2 to 5 count as shown; moving to row 6 scrolls by 1
            // and makes the top 3.
            int shown = Math.Max(1, list.visibleRows - 1);
            if (row < _viewTop) { list.ScrollRows(row - _viewTop); _viewTop = row; }
            else if (row >= _viewTop + shown) { list.ScrollRows(row - (_viewTop + shown - 1)); _viewTop = row - shown + 1; }
            // Needed even without a scroll, because the highlight is set only while rows are
            // filled.
            list.Refresh();
        }
    }

    static bool Down(KeyCode key, GamepadButton pad) => Input.GetKeyDown(key) || Input.AnyGamepadButtonDown(pad);

    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    // ---- the template ----

    const float ROW_HEIGHT = 170f, VIEW_HEIGHT = 680f, SLOT_WIDTH = 300f;

    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_SelectCountry>();
        var panel = SettingsWidgets.Frame(screen, "COUNTRY", new Vector2(1400, 1000));

        var title = UIScreenBuilder.Sprite(panel, "Title Flag", atlas, "Circle", new Vector2(70, 70), Color.white, new Vector2(-120, 330), depth: 6);
        screen.UI_titleFlag = title.gameObject.AddComponent<FlagPicture>();
        screen.UI_titleFlag.sprite = title;
        screen.titleName = UIScreenBuilder.Label(panel, "Title Name", "", 40, SettingsWidgets.Accent, new Vector2(60, 330), depth: 6, FontStyle.Bold);

        var clip = ScrollLists.ClipList(panel, "Flag List", new Vector2(0, 260), 1300f, VIEW_HEIGHT, out var view);
        var rowGo = ScrollLists.Row(clip, ROW_HEIGHT);
        var row = rowGo.AddComponent<UI_SelectCountry_UILinker>();
        int width = screen.WIDTH_COUNT;
        // One slot per column, so this width must match the one FillFlagRow counts with: four
        // slots at a width of five would leave every fifth country without a slot.
        row.flagUILinkers = new UI_SelectCountry_FlagUILinker?[width];
        var rowRect = rowGo.GetComponent<RectTransform>()!;
        for (int f = 0; f < width; f++)
        {
            var slotGo = UIScreenBuilder.Child(rowRect, "Flag " + f);
            // Centres the columns on the row: four slots sit at -450, -150, 150 and 450.
            slotGo.GetRectTransform().anchoredPosition = new Vector2((f - (width - 1) / 2f) * SLOT_WIDTH, 0);
            var slotRect = slotGo.GetComponent<RectTransform>()!;
            var bg = UIScreenBuilder.Sprite(slotRect, "Background", atlas, "Frame", new Vector2(SLOT_WIDTH - 20, ROW_HEIGHT - 16), UIColors.FromBytes(30, 40, 74), default, 10, UISprite.Type.Sliced);
            var pic = UIScreenBuilder.Sprite(slotRect, "Flag", atlas, "Circle", new Vector2(80, 80), Color.white, new Vector2(0, 22), 11);
            var check = UIScreenBuilder.Sprite(slotRect, "Check", atlas, "Frame Outline", new Vector2(SLOT_WIDTH - 20, ROW_HEIGHT - 16), UI_Setting.selectColor, default, 12, UISprite.Type.Sliced);
            // Larger than the check outline by 6 on each side and drawn above it, so a flag that
            // is both chosen and highlighted shows both.
            var high = UIScreenBuilder.Sprite(slotRect, "Highlight", atlas, "Frame Outline", new Vector2(SLOT_WIDTH - 8, ROW_HEIGHT - 4), SettingsWidgets.Accent, default, 13, UISprite.Type.Sliced);
            var name = UIScreenBuilder.Label(slotRect, "Name", "", 26, Color.white, new Vector2(0, -48), 12);
            slotGo.AddComponent<UIHitBox>().fitTo = bg;
            var slot = slotGo.AddComponent<UI_SelectCountry_FlagUILinker>();
            // The toggle is the slot itself, so hiding it also takes away its picture, label and
            // hit box.
            slot.toggle = slotGo;
            slot.checkMark = check.gameObject;
            slot.highlight = high.gameObject;
            slot.image = pic.gameObject.AddComponent<FlagPicture>();
            slot.image.sprite = pic;
            slot.label = name;
            slotGo.AddComponent<CountryFlagClick>();
            row.flagUILinkers[f] = slot;
        }

        screen.UI_scrollViewHelper = ScrollLists.Helper(panel, clip, view, rowGo.transform, ROW_HEIGHT);

        screen.backButton = SettingsWidgets.Button(panel, "Back Button", "BACK", new Vector2(0, -440), new Vector2(360, 90), out _, out _);
        return UIScreenBuilder.Finish(screen);
    }
}

/// <summary>Sends a click on a flag slot to its screen (rows are clones, so they bind when they wake).</summary>
public sealed class CountryFlagClick : Behaviour
{
    public override void Awake()
    {
        var slot = gameObject.GetComponent<UI_SelectCountry_FlagUILinker>();
        UIEventListener.Get(gameObject).onClick = _ =>
        {
            // Looked up at each click, so the slot needs to be under its screen only by then, not
            // when it wakes.
            var screen = GetComponentInParent<UI_SelectCountry>(true);
            if (screen != null && slot != null) screen.UI_OnFlagClick(slot);
        };
    }
}
