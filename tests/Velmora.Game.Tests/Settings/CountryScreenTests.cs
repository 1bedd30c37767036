/*
 * Tests the country picker: which row it opens on, how many rows its grid has, and how a pick
 * reaches the settings, the mark and the opener's callback. Tests set the country list and the
 * current country first, because Open shows the screen and steps a frame, after which the grid is
 * laid out. Slots then gathers the flag cells, from which tests pick by country name. Picks are
 * made through UI_OnFlagClick, keys, gamepad or a simulated mouse click, and are read back from
 * w.Settings.country.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Settings;

public sealed class CountryScreenTests
{
    static UI_SelectCountry Open(ScreenWorld w, Action? onChanged = null)
    {
        var screen = UI_SelectCountry.Show(onChanged);
        Assert.NotNull(screen);
        w.Host.Step();
        return screen!;
    }

    /// <summary>
    /// Passing true includes inactive objects. Cells past the end of the list have their toggle
    /// switched off, so callers that need a visible flag filter on toggle.activeSelf.
    /// </summary>
    static UI_SelectCountry_FlagUILinker[] Slots(UI_SelectCountry screen)
        => screen.GetComponentsInChildren<UI_SelectCountry_FlagUILinker>(true);

    static List<string> Names(int n) => Enumerable.Range(0, n).Select(i => "Land-" + i).ToList();

    [Fact]
    public void A_first_opening_takes_the_device_country_marks_it_and_shows_three_rows_above_it()
    {
        using var w = new ScreenWorld();
        w.Settings.country = "";
        var countries = GameData.instance.countrys;
        string device = GameData.systemCountry;
        int calls = 0;
        var screen = Open(w, () => calls++);

        Assert.Equal(device, w.Settings.country);
        Assert.Equal(device, screen.UI_titleFlag!.country);
        Assert.Equal(1, calls);
        // IndexOf gives -1 for a country that is not listed, which Math.Max turns into row 0. The
        // start row is clamped in the same way when fewer than three rows lie above.
        int row = Math.Max(0, countries.IndexOf(device)) / screen.widthCount;
        Assert.Equal(Math.Max(0, row - 3), screen.startRow);
        Assert.Equal(Math.Max(0, row - 3), screen.UI_scrollViewHelper!.firstIndex);
        var marked = Slots(screen).Where(s => s.toggle!.activeSelf && s.isOn).Select(s => s.country).ToList();
        // Comparing the whole list proves that exactly one visible flag is marked.
        Assert.Equal([device], marked);
    }

    [Fact]
    public void A_country_deep_in_the_list_opens_three_rows_below_the_top()
    {
        using var w = new ScreenWorld();
        GameData.instance.countrys = Names(60);
        w.Settings.country = "Land-41";             // row 10 with 4 a row
        var screen = Open(w);
        // 41 / 4 is row 10, and three rows above it is row 7, so the grid begins with Land-28.
        Assert.Equal(7, screen.startRow);
        Assert.Contains(Slots(screen), s => s.toggle!.activeSelf && s.country == "Land-41" && s.isOn);
    }

    /// <summary>
    /// The row count is count / 4 + 1 in whole numbers: 11 gives 2 + 1 = 3, 13 gives 3 + 1 = 4. A
    /// multiple of four such as 12 also gives 4, and an empty list still has one row.
    /// </summary>
    [Theory]
    [InlineData(12, 4)]
    [InlineData(13, 4)]
    [InlineData(11, 3)]
    [InlineData(0, 1)]
    public void The_grid_has_one_row_more_than_the_full_rows(int count, int rows)
    {
        using var w = new ScreenWorld();
        GameData.instance.countrys = Names(count);
        w.Settings.country = "World";
        var screen = Open(w);
        Assert.Equal(rows, screen.rowCount);
        Assert.Equal(rows, screen.UI_scrollViewHelper!.itemCount);
    }

    [Fact]
    public void Twelve_countries_four_a_row_leave_the_last_row_empty()
    {
        using var w = new ScreenWorld();
        GameData.instance.countrys = Names(12);
        w.Settings.country = "Land-0";
        var screen = Open(w);
        // Sorting by itemIndex keeps the check independent of the order of the row objects in the
        // hierarchy.
        var rows = screen.GetComponentsInChildren<UI_SelectCountry_UILinker>().Where(r => r.gameObject.activeSelf).OrderBy(r => r.itemIndex).ToList();
        Assert.Equal([0, 1, 2, 3], rows.Select(r => r.itemIndex));
        // Row 3 would begin at index 12, one past the last country, so its four cells are there
        // but switched off.
        Assert.All(rows[3].flagUILinkers, s => Assert.False(s!.toggle!.activeSelf));
        Assert.Equal(["Land-8", "Land-9", "Land-10", "Land-11"], rows[2].flagUILinkers.Select(s => s!.country));
    }

    /// <summary>
    /// Only the label and the title change. The slot is still found under the name with the dash,
    /// which is also the form kept in the settings.
    /// </summary>
    [Theory]
    [InlineData("Czech-Republic", "Czech Republic")]
    [InlineData("South-Africa", "South Africa")]
    [InlineData("World", "World")]
    public void Names_are_shown_with_spaces_for_dashes(string country, string shown)
    {
        using var w = new ScreenWorld();
        GameData.instance.countrys = [country, "Other"];
        w.Settings.country = country;
        var screen = Open(w);
        var slot = Slots(screen).First(s => s.country == country);
        Assert.Equal(shown, slot.label!.text);
        Assert.Equal(shown, screen.titleName!.text);
    }

    [Fact]
    public void A_click_makes_the_country_the_players_moves_the_mark_and_tells_the_opener()
    {
        using var w = new ScreenWorld();
        w.Settings.country = "France";
        int calls = 0;
        var screen = Open(w, () => calls++);
        var spain = Slots(screen).First(s => s.country == "Spain");
        // Calls the handler directly, without a pointer event. The way from a real click to this
        // handler is covered by the mouse test below.
        screen.UI_OnFlagClick(spain);

        Assert.Equal("Spain", w.Settings.country);
        Assert.Equal("Spain", screen.UI_titleFlag!.country);
        // The count covers the opening as well as the click; the first-opening test sees one call
        // before anything is picked.
        Assert.Equal(2, calls);
        Assert.True(spain.isOn);
        Assert.False(Slots(screen).First(s => s.country == "France").isOn);
    }

    [Fact]
    public void Arrows_move_the_highlight_and_enter_picks_it_escape_closes()
    {
        using var w = new ScreenWorld();
        GameData.instance.countrys = Names(40);
        w.Settings.country = "Land-0";
        var screen = Open(w);
        // Right adds one and down adds a row of four: 0 + 1 + 4 = 5.
        w.Press(KeyCode.RightArrow);
        w.Press(KeyCode.DownArrow);                 // Land-5
        Assert.Equal(5, screen.cursor);
        Assert.True(Slots(screen).First(s => s.toggle!.activeSelf && s.country == "Land-5").highlight!.activeSelf);
        w.Press(KeyCode.Return);
        Assert.Equal("Land-5", w.Settings.country);

        // Far down the list the highlighted row is scrolled into view.
        for (int i = 0; i < 8; i++) w.Press(KeyCode.DownArrow);
        // 5 + 8 * 4 = 37, in the last filled row of the 40 countries.
        Assert.Equal(37, screen.cursor);
        // Scrolling the row into view may take some frames, so the slot is looked for only after a
        // few.
        w.Host.RunFrames(5);
        Assert.Contains(Slots(screen), s => s.toggle!.activeSelf && s.country == "Land-37");
        w.PressPad(GamepadButton.A);
        Assert.Equal("Land-37", w.Settings.country);

        w.Press(KeyCode.Escape);
        Assert.True(screen.isClose);
    }

    [Fact]
    public void A_mouse_click_on_a_flag_picks_it()
    {
        using var w = new ScreenWorld();
        w.Settings.country = "World";
        var screen = Open(w);
        // The active toggle is required because the click is aimed at the object on screen, where
        // a switched-off cell could not be hit.
        var canada = Slots(screen).First(s => s.toggle!.activeSelf && s.country == "Canada");
        PopupDriver.Click(w.Host, canada.gameObject);
        Assert.Equal("Canada", w.Settings.country);
        PopupDriver.Click(w.Host, screen.backButton!);
        Assert.True(screen.isClose);
    }
}
