/*
 * Checks on which days the daily reward is due and that a claim reaches the disk whole. Time is
 * set through ProfileWorld.Now, and Restart loads the saved profile again under that clock, which
 * stands for the next run of the game. DailyWorld adds the popup for claims, while LobbyWorld
 * shows how the lobby's badge, launch offer and button follow the same rule. The last test kills
 * the game at each write of a claim and inspects what is left.
 */
using Velmora.Engine;
using Velmora.Game.Analytics;
using Velmora.Game.Tests.Lobby;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Rewards;

public class DailyRewardDayTests
{
    /// <summary>
    /// Later times are offsets from 21:00: 2 h 59 min more is 23:59, still 31 December.
    /// </summary>
    static readonly DateTime NewYearsEve = new(2024, 12, 31, 21, 0, 0, DateTimeKind.Local);

    [Fact]
    public void A_reward_taken_on_31_December_is_due_again_on_1_January_and_the_new_day_counts()
    {
        using var w = new DailyWorld();
        // DailyWorld has already loaded the profile, so the clock is set first and Restart then
        // loads it again under this date.
        w.Profile.Now = NewYearsEve;
        var data = w.Profile.Restart();
        int days = data.totalDayOnline;
        w.Open().ReceiveReward(1);
        Assert.False(data.CanReceiveDailyReward());

        // Still the same day a minute before midnight, in this run and the next.
        w.Profile.Now = NewYearsEve.AddHours(2).AddMinutes(59);
        Assert.False(w.Profile.Restart().CanReceiveDailyReward());

        w.Profile.Now = new DateTime(2025, 1, 1, 0, 30, 0, DateTimeKind.Local);
        data = w.Profile.Restart();
        Assert.True(data.CanReceiveDailyReward());
        // The first load on a new day sets the day's session count back to 0 and adds one day
        // online.
        Assert.Equal((0, days + 1), (data.sessionToday, data.totalDayOnline));
        int coins = data.coin.value;
        var p = w.Open();
        Assert.True(p.buttonClaim!.activeSelf);
        p.ReceiveReward(1);
        // The index counts from 0, so 1 means day two is taken, and day two pays 2500.
        Assert.Equal((1, coins + 2500), (data.receiveRewardIndex, data.coin.value));
    }

    [Fact]
    public void Midnight_passing_while_the_game_runs_makes_the_reward_due()
    {
        using var w = new DailyWorld();
        w.Profile.Now = NewYearsEve.AddHours(2).AddMinutes(50);
        w.Open().ReceiveReward(1);
        Assert.False(w.Data.CanReceiveDailyReward());
        // 23:50 plus 20 minutes is 00:10 on 1 January. There is no Restart here, so the rule has
        // to read the clock at the time of the call.
        w.Profile.Now = w.Profile.Now.AddMinutes(20);
        Assert.True(w.Data.CanReceiveDailyReward());
    }

    /// <summary>
    /// In a leap year 10 March is day 31 + 29 + 10 = 70. A saved 70 is therefore today, while 71
    /// lies ahead and can only be from the year before, so the reward is due. Eight-digit values
    /// are dates already, year, month, day.
    /// </summary>
    [Theory]
    // Saves made before dates were kept hold the day of the year.
    [InlineData("2025-01-01", 366, true)]    // 31 December of a leap year
    [InlineData("2025-01-01", 365, true)]    // 30 December
    [InlineData("2025-01-01", 1, false)]     // today
    [InlineData("2024-03-10", 70, false)]    // today in a leap year
    [InlineData("2024-03-10", 69, true)]
    [InlineData("2024-03-10", 71, true)]     // still to come this year: last year's
    [InlineData("2024-03-10", -1, true)]     // never
    [InlineData("2024-03-10", 20240310, false)]
    [InlineData("2024-03-10", 20240309, true)]
    public void A_saved_claim_day_reads_as_a_date_and_old_day_numbers_convert(string today, int saved, bool due)
    {
        using var w = new ProfileWorld();
        w.Now = DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(12);
        w.Data.Load();
        GameData.UsePrefix();
        // Written past GameData, straight into the prefs, to plant an old value; SaveToFile then
        // puts it on disk for Restart to load.
        SecurePrefs.SetProtectedInt("dailyRewardLastDay", saved);
        // An index of 1 leaves days to take, so only the claim day decides the result.
        SecurePrefs.SetProtectedInt("receiveRewardIndex", 1);
        PlayerPrefsFile.SaveToFile();
        var data = w.Restart();
        Assert.Equal(due, data.CanReceiveDailyReward());
        // Conversion happens on loading: what remains is a date number or -1 for never, not a day
        // of the year.
        Assert.True(data.dailyRewardLastDay is -1 or > 20000000, $"{data.dailyRewardLastDay} is not a date");
    }

    /// <summary>
    /// The index is that of the last day taken, from 0: 5 leaves day seven open, 6 means all seven
    /// are taken, and 7 lies beyond the end.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    public void After_the_seventh_day_the_badge_the_launch_offer_and_the_rule_all_say_nothing_is_due(int lastTaken, bool due)
    {
        using var world = new LobbyWorld();
        world.Data.Load();
        world.Data.receiveRewardIndex = lastTaken;
        // A claim day other than today, so that the index alone decides whether anything is due.
        world.Data.dailyRewardLastDay = world.Data.todayDayOfYear - 3;
        world.Data.SaveSessionData();
        world.Data.session = 2;
        var lobby = world.OpenLobby();
        // Turns 1.2 seconds into frames, about 60 at a step of 0.02, to give the launch offer time
        // to open.
        world.Host.RunFrames((int)(1.2f / Time.fixedDeltaTime));
        var hub = ui_lobby_processor.current!;
        Assert.Equal(due, world.Data.CanReceiveDailyReward());
        Assert.Equal(due, hub.canClaimDailyReward);
        // The launch offer opened the popup only while a reward is due.
        Assert.Equal(due, UI.stack.OfType<UI_DailyReward>().Any());
        Assert.NotNull(lobby);
    }

    [Fact]
    public void The_lobby_button_opens_the_popup_even_when_nothing_is_due()
    {
        using var world = new LobbyWorld();
        world.Data.Load();
        world.Data.AdvanceDailyReward();
        world.Data.SaveSessionData();
        world.OpenLobby();
        // Nothing is due, so the launch offer stays away and the popup found below can only come
        // from the button.
        Assert.Empty(UI.stack.OfType<UI_DailyReward>());
        ui_lobby_processor.current!.dailyRewardBtn!.onClick.Invoke();
        world.Host.Step();
        var popup = Assert.Single(UI.stack.OfType<UI_DailyReward>()).popup!;
        Assert.False(popup.buttonClaim!.activeSelf);
        Assert.True(popup.extraRewardOffer!.activeSelf);
    }

    [Fact]
    public void A_claim_is_one_write_and_a_kill_at_any_write_keeps_all_of_the_day_or_none()
    {
        using (var w = new DailyWorld())
        {
            PrepareDayFour(w.Profile);
            var p = w.Open();
            // A baseline, because preparing the profile and opening the popup may write too; only
            // the claim's own write counts.
            int writes = w.Profile.MainWrites;
            p.ReceiveReward(1);
            Assert.Equal(writes + 1, w.Profile.MainWrites);
        }

        // Filled in by setUp and read by check, which compares the reloaded profile with the state
        // before the claim.
        int bikeId = -1, coins = -1;
        int ops = ProfileWorld.KillAtEveryWrite(
            setUp: pw =>
            {
                var d = new DailyWorld(pw);
                PrepareDayFour(pw);
                bikeId = pw.Data.motorbikeDatas[4].ID;
                coins = pw.Data.coin.value;
                return d;
            },
            act: pw => DailyRewardPopup.Open()!.ReceiveReward(1),
            check: (after, k) =>
            {
                // The stored index tells which side of the write the kill fell on: 3 means paid, 2
                // means not. Coins, ownership and selected bike must all agree with it, so a
                // half-stored claim fails.
                bool paid = after.receiveRewardIndex == 3;
                Assert.True(paid || after.receiveRewardIndex == 2, $"kill at {k}: index {after.receiveRewardIndex}");
                Assert.Equal(paid ? coins + 4000 : coins, after.coin.value);
                Assert.Equal(paid, after.HasMotorbike(bikeId));
                Assert.Equal(paid, after.selectPurchaseMotorbike?.ID == bikeId);
            });
        // With no writes there would be no kills, and the checks above would pass without having
        // run.
        Assert.True(ops > 0);
    }

    // Three days taken, the last one yesterday, all on disk.
    static void PrepareDayFour(ProfileWorld w)
    {
        w.Data.receiveRewardIndex = 2;
        // Goes back one day on the calendar before making the number, so it also holds on the
        // first of a month.
        w.Data.dailyRewardLastDay = SaveClock.DateNumber(w.Now.AddDays(-1));
        w.Data.SaveProfile();
        // The tracker stores the device id on first use; a booted game has done so long before.
        _ = TrackerController.Instance;
    }
}
