/*
 * Tests the tournament button, the give-up panel and the item reward popup by building them
 * without a display, pressing their buttons in code and reading the game state and the recorded
 * clicks. The constructor of the panel tests sets the data folder, the clock and the analytics
 * backend before the game data is loaded. Dispose resets the clock and the data path, which are
 * static and would otherwise reach into later tests. The reward test works in a ProfileWorld of
 * its own, where it can count the saves.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Manager;

namespace Velmora.Game.Tests.Race;

/// <summary>The lobby's tournament button and the give-up panel over the tournament progress, at a clock the test moves.</summary>
public sealed class TournamentPanelTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each one gets its own folder and
    /// starts without a save.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-tnmp-" + Guid.NewGuid().ToString("N")[..12]);
    readonly HeadlessHost _host;
    readonly RecordedAnalytics _analytics = new();
    DateTime _now = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);

    public TournamentPanelTests()
    {
        _host = new HeadlessHost(dataPath: _data);
        GameSetup.Register();
        // The lambda reads the field at each call, so assigning _now is enough to move the game's
        // clock.
        SaveClock.s_now = () => _now;
        Velmora.Game.Analytics.TrackerController.backend = _analytics;
        // This flag is static and limits the report to one click a run, so a flag left set by an
        // earlier test would suppress the click expected here.
        TournamentModeButton.lockClickLogged = false;
        GameData.instance.Load();
    }

    public void Dispose()
    {
        _host.Dispose();
        SaveClock.s_now = null;
        Application.SetDataPath(null);
        // The host is gone before the folder is deleted, and a failed deletion is ignored so that
        // it cannot fail a test.
        try { Directory.Delete(_data, recursive: true); } catch { }
    }

    static TournamentModeButton Button()
    {
        var page = UIScreenBuilder.Child(UI.root, "Page");
        // The page is inactive while the button is built, so the button becomes active only once
        // all its parts are in place.
        page.SetActive(false);
        var b = TournamentModeButton.Build(page, Vector2.Zero);
        page.SetActive(true);
        return b;
    }

    /// <summary>
    /// Reduces each click event to its position and button name; a missing parameter reads as empty
    /// text, not as an error.
    /// </summary>
    IEnumerable<(string, string)> Clicks() => _analytics.Events.Where(e => e.Name == "click_button")
        .Select(e => (e.Params.GetValueOrDefault("position") ?? "", e.Params.GetValueOrDefault("button_name") ?? ""));

    /// <summary>
    /// The cases cover the subtractive pairs: 1994 is M, CM, XC and IV.
    /// </summary>
    [Theory]
    [InlineData(1, "I")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(14, "XIV")]
    [InlineData(40, "XL")]
    [InlineData(90, "XC")]
    [InlineData(400, "CD")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(0, "")]
    public void Tournament_numbers_read_as_roman_numerals(int n, string roman) => Assert.Equal(roman, RomanNumeral.ToRoman(n));

    [Fact]
    public void A_locked_button_says_what_it_needs_and_reports_one_click_a_run()
    {
        // Two unlocked races are short of the four that the first tournament needs, which is the
        // number on the label.
        GameData.instance.numLevelUnlock = 2;
        var b = Button();
        Assert.True(b.locker.visible);
        Assert.False(b.tournamentProgress.visible || b.countDown.visible || b.raceGO!.activeSelf);
        Assert.Equal("CAMPAIGN Lv4", b.locker.unlockAt!.text);
        Assert.Equal("TOURNAMENT I", b.tournamentName!.text);
        b.OnButtonClick();
        b.OnButtonClick();
        Assert.Single(Clicks(), c => c == ("select_mode", "knock_out_lock"));
        Assert.NotEqual(RaceType.Tournament, GamePlaying.instance.raceType);
    }

    [Fact]
    public void The_countdown_runs_down_to_the_round_markers_and_a_press_starts_the_round_through_the_upgrade()
    {
        GameData.instance.numLevelUnlock = 10;
        var data = TournamentGameData.Instance;
        // The countdown lasts two minutes: it shows 02:00 at the start, 00:59 after 61 seconds,
        // and is over after 121.
        data.StartCountdown();
        var b = Button();
        Assert.True(b.countDown.visible);
        _host.Step();
        Assert.Equal("02:00", b.countDown.countDownText!.text);
        _now = _now.AddSeconds(61);
        _host.Step();
        Assert.Equal("00:59", b.countDown.countDownText.text);
        _now = _now.AddSeconds(60);
        _host.Step();
        Assert.False(b.countDown.visible);
        Assert.True(b.tournamentProgress.visible && b.tournamentProgress.round1!.activeSelf);

        int upgradeAsks = 0;
        EventDispatcher.instance!.AddEventListener(ui_lobby_processor.EVENT_UPGRADE_BEFORE_RACE, () => upgradeAsks++);
        b.OnButtonClick();
        Assert.Equal(1, upgradeAsks);
        var playing = GamePlaying.instance;
        Assert.Equal(RaceType.Tournament, playing.raceType);
        Assert.True(data.TryGetCurrentRound(out var round));
        // The round itself must be kept as realRaceData, because the result is later settled on
        // that object.
        Assert.Same(round, playing.realRaceData);
        Assert.Contains(("select_mode", "knock_out"), Clicks());
    }

    [Fact]
    public void Giving_up_a_lost_round_starts_the_countdown_to_the_next_tournament()
    {
        GameData.instance.numLevelUnlock = 10;
        var data = TournamentGameData.Instance;
        var playing = GamePlaying.instance;
        playing.raceType = RaceType.Tournament;
        Assert.True(data.TryGetCurrentRound(out var round));
        // FailRound settles only the round noted here as raced, so race type and round are set
        // before it is called.
        playing.realRaceData = round;
        TournamentController.Instance!.FailRound();
        var popup = TournamentGiveUpPanel.Show(7)!;
        // Button 0 gives up: it closes the panel and starts the two-minute countdown.
        popup.UI_OnButtonClick(popup.UI_buttons[0]!.gameObject);
        Assert.True(popup.isClose);
        Assert.Equal(_now.AddMinutes(2), data.timeToUnlock);
        Assert.Contains(("tournament_CLASSIC_retry", "give_up"), Clicks());
        Assert.False(TournamentController.Instance.TryStartCurrentAvailableTournament(out int reason));
        Assert.Equal(TournamentController.REASON_COUNTDOWN, reason);
    }
}

public class TournamentItemRewardTests
{
    [Fact]
    public void A_won_round_offers_its_helmet_or_the_next_colour_not_owned_and_a_claim_wears_it_in_one_save()
    {
        using var w = new Velmora.Game.Tests.Profile.ProfileWorld();
        var data = w.Data;
        data.Load();
        // Helmet group 1 has colours 0..2 (ids 3..5).
        var round = new TournamentRoundData { extraReward = new RewardItem { type = RewardItemType.Helmet, GID = 1, CID = 0 } };
        Assert.True(TournamentItemRewardPopup.CanShow(round));
        // Owning colour 0 does not close the offer, as ids 4 and 5 are still free; once all three
        // are owned there is nothing left to offer.
        data.AddHelmet(3);
        Assert.True(TournamentItemRewardPopup.CanShow(round));
        var popup = TournamentItemRewardPopup.Show();
        Assert.NotNull(popup);
        popup!.UI_OnButtonClick(popup.UI_buttons[1]!.gameObject);
        data.AddHelmet(4);
        data.AddHelmet(5);
        Assert.False(TournamentItemRewardPopup.CanShow(round));

        // The count is taken just before the grant, so the difference of one covers both adding
        // the helmet and putting it on.
        int writes = w.MainWrites;
        TournamentItemRewardPopup.GrantHelmet(6);
        Assert.Equal(writes + 1, w.MainWrites);
        Assert.True(data.HasHelmet(6));
        Assert.Equal(6, data.selectPurchaseHelmet!.ID);
    }
}
