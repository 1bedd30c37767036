/*
 * Exercises the daily reward popup, from its table of rewards to claims, adverts, extra offers,
 * input and closing. DailyWorld loads a profile and replaces the popup's static hooks, so adverts,
 * clicks and rating offers are recorded instead of shown. A rewarded advert counts as watched only
 * when a test calls the stored reward action, which lets tests look at the state before and after
 * it. Tests set receiveRewardIndex and dailyRewardLastDay before Open to reach a given day, and
 * disposing the world restores the hooks.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Rewards;

/// <summary>A loaded profile, the daily reward's adverts recorded and held until a test plays them.</summary>
internal sealed class DailyWorld : IDisposable
{
    public readonly ProfileWorld Profile;
    /// <summary>
    /// True only if the constructor made the profile itself; a profile passed in is left for its
    /// owner to dispose.
    /// </summary>
    readonly bool _ownsProfile;
    public readonly List<(Action reward, string placement)> Rewarded = new();
    public readonly List<string> Interstitials = new();
    public readonly List<(string screen, string button)> Clicks = new();
    public int Ratings;
    /// <summary>
    /// Feeds the popup through Hooks.now, for example for the countdown. The date of a claim goes
    /// by Profile.Now instead.
    /// </summary>
    public DateTime Clock = new(2024, 3, 10, 12, 0, 0);

    public DailyWorld(ProfileWorld? profile = null)
    {
        _ownsProfile = profile is null;
        Profile = profile ?? new ProfileWorld();
        Data.Load();
        InputState.Current.Reset();
        DailyRewardPopup.Hooks.showRewardedAd = (r, p) => Rewarded.Add((r, p));
        // Closes at once, unlike a rewarded advert, so leaving the popup goes on without a further
        // step from the test.
        DailyRewardPopup.Hooks.showInterstitial = (close, p) => { Interstitials.Add(p); close(); };
        DailyRewardPopup.Hooks.click = (s, b) => Clicks.Add((s, b));
        // Reads the field at each call, so a test may change Clock after the world is made.
        DailyRewardPopup.Hooks.now = () => Clock;
        DailyRewardPopup.Hooks.offerRating = () => Ratings++;
        Host.LoadScene(GameSetup.EmptyScene);
    }

    public GameData Data => Profile.Data;
    public HeadlessHost Host => Profile.Host;

    public DailyRewardPopup Open()
    {
        var p = DailyRewardPopup.Open();
        Assert.NotNull(p);
        // One frame, so that callers get a popup that has been through a host step.
        Host.Step();
        return p!;
    }

    public void Press(KeyCode key) => ScreenFixtures.Press(Host, key);

    public void PressPad(GamepadButton button) => ScreenFixtures.PressPad(Host, button);

    public void Dispose()
    {
        // The hooks are static: left in place, they would go on recording into this world during
        // later tests.
        DailyRewardPopup.Hooks.Reset();
        InputState.Current.Reset();
        if (_ownsProfile) Profile.Dispose();
    }
}

public class DailyRewardTests
{
    /// <summary>
    /// Days count from 1 here. A 0 for helmet, suit or bike means no such item, and days 0 and 8,
    /// just outside the week, give an empty reward.
    /// </summary>
    [Theory]
    [InlineData(1, 2000, 0, 0, 0)]
    [InlineData(2, 2500, 13, 0, 0)]
    [InlineData(3, 3000, 0, 14, 0)]
    [InlineData(4, 4000, 0, 0, 4)]
    [InlineData(5, 4500, 19, 0, 0)]
    [InlineData(6, 5000, 0, 20, 0)]
    [InlineData(7, 6000, 0, 0, 6)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(8, 0, 0, 0, 0)]
    public void Each_day_pays_its_coins_and_item(int day, int coins, int helmet, int suit, int moto)
        => Assert.Equal(new DailyRewardPopup.Reward(coins, 0, helmet, suit, moto), DailyRewardPopup.RewardOfDay(day));

    /// <summary>
    /// Day one pays 2000: the plain claim gives it once, the advert claim 2 * 2000 = 4000.
    /// </summary>
    [Theory]
    [InlineData(1, 2000)]
    [InlineData(2, 4000)]
    public void The_first_claim_pays_day_one_plain_or_doubled_by_the_advert(int multiplier, int paid)
    {
        using var w = new DailyWorld();
        var p = w.Open();
        int before = w.Data.coin.value;
        p.ReceiveReward(multiplier);
        if (multiplier > 1)
        {
            // Nothing until the advert was watched.
            Assert.Equal(before, w.Data.coin.value);
            Assert.Equal(-1, w.Data.receiveRewardIndex);
            var (reward, placement) = Assert.Single(w.Rewarded);
            Assert.Equal("x2_daily_reward", placement);
            // Plays the advert to its end; the payment and the new index come from this call, not
            // from the press.
            reward();
        }
        Assert.Equal(before + paid, w.Data.coin.value);
        // The index goes from -1, nothing taken, to 0, day one taken.
        Assert.Equal(0, w.Data.receiveRewardIndex);
        Assert.Equal(w.Data.todayDayOfYear, w.Data.dailyRewardLastDay);
        Assert.Contains(("daily_reward", multiplier > 1 ? "claim_ads_daily" : "claim_daily"), w.Clicks);
        // Claimed: the buttons give way to the extra offer with its countdown.
        Assert.False(p.buttonClaim!.activeSelf);
        Assert.True(p.extraRewardOffer!.activeSelf);
        Assert.True(p.frames[0]!.Checked);

        // The claim is on disk.
        var again = w.Profile.Restart();
        Assert.Equal(0, again.receiveRewardIndex);
        Assert.Equal(before + paid, again.coin.value);
    }

    [Fact]
    public void Day_four_gives_the_bike_at_catalogue_index_four_and_puts_it_on_the_stand()
    {
        using var w = new DailyWorld();
        // Index 2 means three days are taken, so day four is next and its frame, at index 3, is
        // the selected one.
        w.Data.receiveRewardIndex = 2;
        w.Data.dailyRewardLastDay = w.Data.todayDayOfYear - 1;
        var p = w.Open();
        Assert.True(p.frames[3]!.Selected);
        int before = w.Data.coin.value;
        p.ReceiveReward(1);
        // The reward names a position in the catalogue, while ownership and selection go by the
        // bike's ID, so the ID is looked up here.
        var bike = w.Data.motorbikeDatas[4];
        Assert.Equal(before + 4000, w.Data.coin.value);
        Assert.True(w.Data.HasMotorbike(bike.ID));
        Assert.Equal(bike.ID, w.Data.selectPurchaseMotorbike!.ID);

        // Owned and selected after the next start too.
        var again = w.Profile.Restart();
        Assert.True(again.HasMotorbike(bike.ID));
        Assert.Equal(bike.ID, again.selectPurchaseMotorbike!.ID);
    }

    /// <summary>
    /// Positions from 0 of the days that give a helmet or a suit; 0 gives coins alone, and 3 and 6
    /// give bikes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void Suits_and_helmets_are_kept_and_worn_after_a_restart(int dayIndex)
    {
        using var w = new DailyWorld();
        // Days 2, 3, 5 and 6: helmet 13, suit 14, helmet 19, suit 20.
        w.Data.receiveRewardIndex = dayIndex - 1;
        w.Data.dailyRewardLastDay = w.Data.todayDayOfYear - 1;
        var p = w.Open();
        p.ReceiveReward(1);
        // RewardOfDay counts from 1, hence the + 1: dayIndex 1 asks for day 2, helmet 13.
        var r = DailyRewardPopup.RewardOfDay(dayIndex + 1);
        var again = w.Profile.Restart();
        if (r.helmet > 0)
        {
            int id = again.helmetDatas[r.helmet].ID;
            Assert.True(again.HasHelmet(id));
            Assert.Equal(id, again.selectPurchaseHelmet!.ID);
        }
        if (r.suit > 0)
        {
            int id = again.suitDatas[r.suit].ID;
            Assert.True(again.HasSuit(id));
            Assert.Equal(id, again.selectPurchaseSuit!.ID);
        }
    }

    [Fact]
    public void A_claim_that_is_not_due_pays_nothing_and_an_unwatched_advert_grants_nothing()
    {
        using var w = new DailyWorld();
        var p = w.Open();
        // Only asks for the advert, whose reward now waits in Rewarded; the plain claim after it
        // takes the day first.
        p.ReceiveReward(2);
        p.ReceiveReward(1);
        int after = w.Data.coin.value;
        // The advert of the first press ends after the day was claimed: no second payment.
        w.Rewarded[0].reward();
        Assert.Equal(after, w.Data.coin.value);
        Assert.Equal(0, w.Data.receiveRewardIndex);
        p.ReceiveReward(1);
        Assert.Equal(after, w.Data.coin.value);
    }

    [Fact]
    public void Two_extra_claims_a_day_then_the_offer_is_grey_and_takes_no_press()
    {
        using var w = new DailyWorld();
        var p = w.Open();
        p.ReceiveReward(1);
        // The first claim took index 0; each round takes one more day, so two rounds end at index
        // 2. The placement carries the number of extras used before, 0 and then 1.
        for (int n = 0; n < 2; n++)
        {
            Assert.True(p.extraInteractable);
            p.RequestExtraDailyReward();
            Assert.Equal("extra_daily_rewards_" + n, w.Rewarded[^1].placement);
            // The watched advert only brings the claim button back; the coins need the separate
            // claim below.
            w.Rewarded[^1].reward();
            Assert.True(p.buttonClaim!.activeSelf);
            p.ReceiveReward(1);
        }
        Assert.Equal(2, w.Data.receiveRewardIndex);
        Assert.False(p.extraInteractable);
        int asked = w.Rewarded.Count;
        p.RequestExtraDailyReward();
        // The refusal is in the method and not just in the grey button: no new advert is asked
        // for.
        Assert.Equal(asked, w.Rewarded.Count);
    }

    [Fact]
    public void After_day_seven_no_claim_shows_whatever_the_date()
    {
        using var w = new DailyWorld();
        w.Data.receiveRewardIndex = 6;
        // A claim day other than today, so that only the finished week can keep the reward back.
        w.Data.dailyRewardLastDay = w.Data.todayDayOfYear - 5;
        var p = w.Open();
        Assert.False(p.buttonClaim!.activeSelf);
        Assert.False(p.buttonOffer!.activeSelf);
        Assert.False(p.extraRewardOffer!.activeSelf);
        Assert.All(p.frames, f => Assert.True(f!.Checked));
        Assert.All(p.frames, f => Assert.False(f!.Selected));
        int coins = w.Data.coin.value;
        // Calls the claim directly, past the hidden buttons, to show that the method refuses as
        // well.
        p.ReceiveReward(1);
        Assert.Equal(coins, w.Data.coin.value);
        Assert.Equal(6, w.Data.receiveRewardIndex);
    }

    /// <summary>
    /// The text is one second more than the time left: at 23:59:59 one second remains and it reads
    /// 02S, and at midnight a full day reads 24H 00M 01S.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, "00H 00M 02S")]
    [InlineData(0, 0, 0, "24H 00M 01S")]
    [InlineData(12, 30, 15, "11H 29M 46S")]
    public void The_countdown_reads_the_time_to_midnight(int h, int m, int s, string text)
        => Assert.Equal(text, DailyRewardPopup.CountDownText(new DateTime(2024, 1, 1, h, m, s)));

    [Fact]
    public void Keys_claim_then_escape_closes_through_the_exit_interstitial()
    {
        using var w = new DailyWorld();
        var p = w.Open();
        w.Host.RunFrames(40);
        int before = w.Data.coin.value;
        // Cursor places: 0 is the plain claim, 1 the claim with an advert, 2 the extra offer.
        Assert.Equal(0, p.cursor);
        w.Press(KeyCode.Return);
        Assert.Equal(before + 2000, w.Data.coin.value);
        // The claim buttons went away: the cursor is now on the extra offer.
        Assert.Equal(2, p.cursor);
        w.Host.RunFrames(2);
        // Clock stands at noon, so twelve hours remain, plus the one second the countdown adds.
        Assert.Equal("12H 00M 01S", p.countDownText!.text);
        w.Press(KeyCode.Escape);
        Assert.Equal(["exit_dailybonus"], w.Interstitials);
        w.Host.RunFrames(60);
        // After closing, the popup may be gone or only inactive; both pass.
        Assert.False(p != null && p.gameObject.activeSelf);
        Assert.Null(UI.focus);
    }

    [Fact]
    public void The_mouse_claims_unlocks_an_extra_and_closes()
    {
        using var w = new DailyWorld();
        var p = w.Open();
        w.Host.RunFrames(40);
        int before = w.Data.coin.value;
        PopupDriver.Click(w.Host, p.buttonClaim!);
        Assert.Equal(before + 2000, w.Data.coin.value);
        // The extra offer appears only once the day is claimed, so this click has to follow the
        // claim.
        PopupDriver.Click(w.Host, p.buttonExtraImage!);
        Assert.Equal("extra_daily_rewards_0", Assert.Single(w.Rewarded).placement);
        PopupDriver.Click(w.Host, p.closeButton!);
        Assert.Equal(["exit_dailybonus"], w.Interstitials);
    }

    [Fact]
    public void The_launch_offer_shows_once_and_only_while_a_reward_is_due()
    {
        using (new DailyWorld())
        {
            Assert.NotNull(UI_DailyReward.ShowOncePerLaunch());
            // The reward is still due, as nothing was claimed, so it is the earlier showing that
            // stops this one.
            Assert.Null(UI_DailyReward.ShowOncePerLaunch());
        }
        using var w = new DailyWorld();
        // Takes today's reward without the popup, so nothing is due when the offer is asked for.
        w.Data.AdvanceDailyReward();
        Assert.Null(UI_DailyReward.ShowOncePerLaunch());
    }

    /// <summary>
    /// On day one the total of starts must be 3, and the 5 starts of today do not matter. From day
    /// two on, today's count must be 1, whatever the total. A player who has rated is not asked,
    /// even when the rest fits.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 3, 5, true)]
    [InlineData(false, 1, 2, 5, false)]
    [InlineData(false, 4, 9, 1, true)]
    [InlineData(false, 4, 9, 2, false)]
    [InlineData(true, 4, 9, 1, false)]
    public void Closing_offers_the_rating_on_the_third_start_of_day_one_or_the_first_start_of_a_later_day(bool rated, int days, int session, int today, bool offered)
    {
        using var w = new DailyWorld();
        w.Data.isRated = rated;
        w.Data.totalDayOnline = days;
        w.Data.session = session;
        w.Data.sessionToday = today;
        var p = w.Open();
        // The rating is offered on closing, so the popup has to be opened and hidden before the
        // count is read.
        p.Hide();
        Assert.Equal(offered ? 1 : 0, w.Ratings);
    }

    [Fact]
    public void The_pad_moves_to_the_advert_claim_presses_it_and_b_closes()
    {
        using var w = new DailyWorld();
        var p = w.Open();
        w.Host.RunFrames(40);
        w.PressPad(GamepadButton.DpadRight);
        Assert.Equal(1, p.cursor);
        w.PressPad(GamepadButton.A);
        Assert.Equal("x2_daily_reward", Assert.Single(w.Rewarded).placement);
        // The advert asked for above has not been played, and B still closes the popup through the
        // exit interstitial.
        w.PressPad(GamepadButton.B);
        Assert.Equal(["exit_dailybonus"], w.Interstitials);
    }
}
