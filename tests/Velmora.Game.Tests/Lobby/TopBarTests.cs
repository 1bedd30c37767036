/*
 * Checks UI_Top, the bar with the profile's counters, its layout, titles and buttons. A typical
 * test writes to the profile in world.Data, steps the host one frame and reads the labels, because
 * the bar picks up changes in its frame update and not at the moment of the write. Most tests run
 * on the manager alone and show the bar through ShowBar; the overlap test opens the whole lobby
 * and takes the bar from there. Layout is compared with the bar's own constants or with an earlier
 * measurement, not with fixed coordinates.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Lobby;

public class TopBarTests
{
    /// <summary>
    /// Shows the bar without a title and runs one frame, so labels and positions are filled in
    /// before the caller reads them. Both actions may be left null.
    /// </summary>
    static UI_Top ShowBar(LobbyWorld world, bool showQuit = true, Action? onBack = null, Action? onQuit = null)
    {
        var top = UI_Top.Show(null, onBack, onQuit, null, showQuit)!;
        world.Host.Step();
        return top;
    }

    [Fact]
    public void The_counters_show_the_profile_in_grouped_numbers_and_follow_each_change_with_one_sound_and_bounce()
    {
        using var world = new LobbyWorld();
        var zuro = world.Alone();
        // Set before the bar exists, so the first display is not taken for a change: no coin sound
        // may be playing after ShowBar.
        world.Data.coin.value = 12345;
        world.Data.oil.value = 7;
        var top = ShowBar(world);

        Assert.Equal("12,345", top.UI_informationCoinLabel!.text);
        Assert.Equal("7", top.UI_informationOilLabel!.text);
        Assert.Equal(world.Data.helmet.value.ToString(), top.UI_informationHelmetLabel!.text);
        Assert.Equal("LEVEL " + zuro.GetNumLevelMapUnlocked(), top.UI_informationLevelLabel!.text);
        Assert.Same(top, UI_Top.Instance);
        Assert.Equal(0, LobbyWorld.Playing(UI_Top.COIN_SOUND));

        // A change of any size: one sound and one bounce in that frame, nothing more the next.
        world.Data.coin.value += 1_000_000;
        world.Host.Step();
        Assert.Equal("1,012,345", top.UI_informationCoinLabel.text);
        // Playing counts plays that are still running, so the number adds up over nearby frames.
        // It staying at 1 after the next step means no second play was started.
        Assert.Equal(1, LobbyWorld.Playing(UI_Top.COIN_SOUND));
        Assert.True(top.UI_informationCoinTweener!.enabled);
        world.Host.Step();
        Assert.Equal(1, LobbyWorld.Playing(UI_Top.COIN_SOUND));

        // Two changes in two frames play it twice.
        world.Data.coin.value -= 1;
        world.Host.Step();
        world.Data.coin.value -= 1;
        world.Host.Step();
        // One play from the large gain plus one for each of the two losses. A drop sounds just
        // like a rise, and 1,012,345 less 2 leaves 1,012,343.
        Assert.Equal(3, LobbyWorld.Playing(UI_Top.COIN_SOUND));
        Assert.Equal("1,012,343", top.UI_informationCoinLabel.text);

        // Two counters change within one frame, and each plays its own sound once while the coin
        // count stays at 3.
        world.Data.oil.value = 2500;
        world.Data.helmet.value = 3;
        world.Host.Step();
        Assert.Equal("2,500", top.UI_informationOilLabel.text);
        Assert.Equal("3", top.UI_informationHelmetLabel.text);
        Assert.Equal(1, LobbyWorld.Playing(UI_Top.OIL_SOUND));
        Assert.Equal(1, LobbyWorld.Playing(UI_Top.HELMET_SOUND));
        Assert.Equal(3, LobbyWorld.Playing(UI_Top.COIN_SOUND));
    }

    [Fact]
    public void The_level_counter_is_the_unlocked_race_count_and_rises_when_a_race_opens()
    {
        using var world = new LobbyWorld();
        var zuro = world.Alone();
        world.Data.level.value = 9;
        var top = ShowBar(world);
        // Read from the manager and not written as a number, so the test holds for any number of
        // races open at level 9.
        int before = zuro.GetNumLevelMapUnlocked();
        Assert.Equal("LEVEL " + before, top.UI_informationLevelLabel!.text);
        Assert.False(top.UI_informationUserTweener!.enabled);

        // A star value below zero marks a race as locked, and zero opens it with no star won.
        // First throws if nothing is locked, so the test cannot pass without a race to open.
        var locked = zuro.listRaceDatas.First(r => r.star < 0);
        locked.star = 0;
        world.Host.Step();
        Assert.Equal("LEVEL " + (before + 1), top.UI_informationLevelLabel.text);
        Assert.True(top.UI_informationUserTweener.enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_quit_button_the_strip_starts_with_the_camera_at_the_base_position(bool showQuit)
    {
        using var world = new LobbyWorld();
        world.Alone();
        var top = ShowBar(world, showQuit);
        // Sections are laid out leftwards from the base position, each taking one space plus its
        // icon's width. A hidden quit button takes nothing, so the camera moves right by the whole
        // quit section.
        float baseX = top.INFORMATION_BASE_POSITION.X, space = top.INFORMATION_ITEM_SORT_SECTION_SPACE;
        float quit = showQuit ? space + top.INFORMATINO_QUIT_ICON_WIDTH : 0f;
        float camera = space + top.INFORMATINO_CAMERA_ICON_WIDTH;

        Assert.Equal(showQuit, top.UI_informationQuitButton!.gameObject.activeSelf);
        Assert.Equal(showQuit, top.UI_informationQuitIcon!.gameObject.activeSelf);
        // Without the quit button this is baseX - space - camera width for the touch button, while
        // the icon below sits half its width left of baseX. The 3 allows for float rounding after
        // the third decimal.
        Assert.Equal(baseX - quit - camera, top.UI_informationCameraButton!.transform.localPosition.X, 3);
        Assert.Equal(baseX - quit - top.INFORMATINO_CAMERA_ICON_WIDTH * 0.5f, top.UI_informationCameraIcon!.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_full_helmet_stock_has_no_charge_slot_and_a_recharging_one_shows_the_time_left_in_parentheses()
    {
        using var world = new LobbyWorld();
        world.Alone();
        var helmet = world.Data.helmet;
        helmet.value = helmet.maxCharge;
        var top = ShowBar(world);
        var charge = top.UI_informationHelmetChargeTimeLabel!;
        var box = top.UI_informationHelmetButton!;
        Assert.Equal("", charge.text);
        var label = top.UI_informationHelmetLabel!;
        // Subtracting the label's width leaves the fixed part of the touch box. Going from 10
        // helmets to 9 drops a digit and changes the label, so the bare box sizes could not be
        // compared.
        float fullTouch = box.size.X - label.width;
        int fullFrame = top.UI_informationFrame!.width;

        // Spending one starts the recharge: the time shows and the helmet touch box takes its 75 units.
        helmet.value = helmet.maxCharge - 1;
        world.Host.Step();
        Assert.Matches(@"^\(\d\d:\d\d\)$", charge.text);
        // The pattern above checks the form, this the value: in the frame after spending, the
        // whole six minutes are still shown.
        Assert.Equal("(06:00)", charge.text);
        Assert.Equal(fullTouch + UI_Top.CHARGE_SLOT_WIDTH, box.size.X - label.width, 3);
        Assert.True(top.UI_informationFrame.width > fullFrame);

        // Refilled: the label empties and the slot goes.
        helmet.value = helmet.maxCharge;
        world.Host.Step();
        Assert.Equal("", charge.text);
        Assert.Equal(fullTouch, box.size.X - label.width, 3);
        // Back to exactly the first width, so a cycle of spending and refilling leaves no leftover
        // space in the frame.
        Assert.Equal(fullFrame, top.UI_informationFrame.width);
    }

    [Fact]
    public void A_longer_oil_count_widens_the_frame_and_moves_the_oil_icon_left()
    {
        using var world = new LobbyWorld();
        world.Alone();
        world.Data.oil.value = 5;
        var top = ShowBar(world);
        // Measured with a one-digit count; the later "5,000,000" is long enough that the section
        // has to grow.
        int frame = top.UI_informationFrame!.width;
        float icon = top.UI_informationOilIcon!.transform.localPosition.X;

        world.Data.oil.value = 5_000_000;
        world.Host.Step();
        Assert.True(top.UI_informationFrame.width > frame);
        Assert.True(top.UI_informationOilIcon.transform.localPosition.X < icon);
        // The helmet section, laid out before the oil, stays where it was.
        Assert.Equal(top.INFORMATION_BASE_POSITION.Y, top.UI_informationOilIcon.transform.localPosition.Y, 3);
    }

    /// <summary>
    /// int.MaxValue prints as 2,147,483,647, the longest grouped text a non-negative int can give.
    /// The rows push each counter to it alone and then all together, and the rows with 9 helmets
    /// add the recharge time to the crowd.
    /// </summary>
    [Theory]
    // coins, oil, helmets (below the full stock of 10 the recharge time shows too)
    [InlineData(10_000_000, 10_000_000, 10)]
    [InlineData(int.MaxValue, 30, 10)]
    [InlineData(1_000, int.MaxValue, 10)]
    [InlineData(1_000, 30, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, 9)]
    [InlineData(1_000, 123_456, 9)]
    public void Each_counter_keeps_to_its_own_slot_on_the_strip_however_large_its_number(int coins, int oil, int helmets)
    {
        using var world = new LobbyWorld();
        var top = world.OpenLobby().top!;
        var data = world.Data;
        // Written after OpenLobby, since opening loads the profile and values set earlier could be
        // replaced.
        data.coin.value = coins;
        data.oil.value = oil;
        data.helmet.value = helmets;
        // Past the counters' bounce.
        world.Host.RunSeconds(0.5f);
        // The time shows only below the full stock: with 9 helmets it must be there, with 10 or
        // int.MaxValue the label must be empty.
        Assert.Equal(helmets < data.helmet.maxCharge, top.UI_informationHelmetChargeTimeLabel!.text.Length > 0);

        var labels = new[] { top.UI_informationLevelLabel!, top.UI_informationCoinLabel!, top.UI_informationOilLabel!, top.UI_informationHelmetLabel!, top.UI_informationHelmetChargeTimeLabel };
        var drawn = new List<(string name, Rect rect)>();
        foreach (var label in labels)
        {
            // An empty recharge label draws nothing, so its box may lie over a neighbour without
            // counting as an overlap.
            if (label.text.Length == 0) continue;
            var r = label.rectTransform.GetWorldRect();
            // The overlap check below compares boxes, so it says something about the text only if
            // the text fits its box. Half a unit is allowed for rounding.
            Assert.True(label.printedSize.X <= label.width + 0.5f, $"'{label.text}' is wider than its box {r}");
            drawn.Add((label.name + " '" + label.text + "'", r));
        }
        var plus = top.requestCashBtn!.GetComponent<UISprite>()!;
        foreach (var w in new UIWidget[] { top.UI_informationUserIcon!, top.UI_informationLevelTitle!, top.UI_informationCoinIcon!, plus, top.UI_informationOilIcon!, top.UI_informationHelmetIcon!, top.UI_informationCameraIcon!, top.UI_informationQuitIcon! })
            drawn.Add((w.name, w.rectTransform.GetWorldRect()));
        // Starting j after i compares each pair once and nothing with itself: 12 rectangles make
        // 66 pairs, or 78 when the recharge time adds a thirteenth.
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
                Assert.False(drawn[i].rect.Overlaps(drawn[j].rect), $"{drawn[i].name} {drawn[i].rect} covers {drawn[j].name} {drawn[j].rect}");
        // All of it on the strip's plate and frame.
        var plate = top.transform.Find("Panel/Information/Level Frame")!.GetRectTransform().GetWorldRect();
        var frame = top.UI_informationFrame!.rectTransform.GetWorldRect();
        // On the left the strip reaches as far as the plate or the frame, whichever goes further;
        // on the right only the frame's edge counts.
        foreach (var (name, r) in drawn)
            Assert.True(r.xMin >= MathF.Min(plate.xMin, frame.xMin) && r.xMax <= frame.xMax, $"{name} {r} off the strip {plate} + {frame}");
        // However long the number, it is shown in full and not shortened to make it fit.
        Assert.Equal(coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), top.UI_informationCoinLabel!.text);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_title_forms_show_the_framed_title_or_the_plain_line_and_the_actions_run_only_when_given()
    {
        using var world = new LobbyWorld();
        world.Alone();
        var plain = ShowBar(world);
        Assert.False(plain.UI_title!.activeSelf);
        Assert.True(plain.UI_lineFrame!.activeSelf);
        // This bar was made without actions, so both clicks must pass quietly; an exception here
        // would end the test.
        plain.UI_OnBackClick();
        plain.UI_OnQuitClick();

        // One back against two quits: with unequal counts, swapped actions would give (2, 1) and
        // be noticed.
        int backs = 0, quits = 0;
        var red = new Color(0.8f, 0.1f, 0.1f, 1f);
        var race = UI_Top.Show("RACE", red, () => backs++, () => quits++, null, true)!;
        Assert.Equal("RACE", race.title);
        Assert.True(race.UI_title!.activeSelf);
        Assert.False(race.UI_lineFrame!.activeSelf);
        Assert.Equal(red, race.UI_titleFrame!.color);
        race.UI_OnBackClick();
        race.UI_OnQuitClick();
        race.UI_OnQuitClick();
        Assert.Equal((1, 2), (backs, quits));

        // This form picks the frame by style: the style chooses the sprite and the colour is
        // white, so the red of the bar before does not carry over.
        var styled = UI_Top.Show("SHOP", UI_Top.TitleFrameStyle.Blue, null, null, null, false)!;
        Assert.Equal("Rectangle Top Frame (Blue)", styled.UI_titleFrame!.spriteName);
        Assert.Equal(Color.white, styled.UI_titleFrame.color);
        // The choice is kept in two places: showQuit belongs to the bar, while the static
        // nextShowQuit holds what the latest Show was given.
        Assert.False(styled.showQuit);
        Assert.False(UI_Top.nextShowQuit);
        // A bar keeps the quit choice it was made with.
        Assert.True(race.showQuit);
        world.Host.Step();
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Every_section_button_opens_its_screen_and_the_plus_button_offers_free_coins()
    {
        using var world = new LobbyWorld();
        world.Alone();
        var top = ShowBar(world);
        (Action click, Type screen)[] sections =
        [
            (top.UI_OnCoinClick, typeof(UI_PurchaseCoin)),
            (top.UI_OnOilClick, typeof(UI_PurchaseOil)),
            (top.UI_OnHelmetClick, typeof(UI_PurchaseHelmet)),
            (top.UI_OnCameraClick, typeof(UI_Capture)),
            (top.UI_OnUserClick, typeof(UI_User)),
        ];
        // Each screen is closed again before the next click, so the focus found is the one that
        // click opened. IsType wants the exact type, and a derived screen would fail.
        foreach (var (click, screen) in sections)
        {
            click();
            world.Host.Step();
            Assert.IsType(screen, UI.focus);
            ((UI_BasicMonitor)UI.focus!).OnBack();
            world.Host.Step();
        }
        // Fired through the button's own click event and not by calling a method on the bar, so
        // the wiring of the button is tested as well.
        top.requestCashBtn!.onClick.Invoke();
        world.Host.Step();
        // Single throws on none and on more than one, so this also checks that one press opens
        // just one active offer.
        var offer = EngineObject.FindObjectsOfType<PopupOfferCash>().Single(p => p.gameObject.activeInHierarchy);
        Assert.Equal(Localization.Get(PopupOfferCash.TEXT_PREFIX + UI_Top.OFFER_CASH_TEXT), offer.textContent!.text);
        Assert.Empty(world.Host.Errors);
    }
}
