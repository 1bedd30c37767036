/*
 * Checks the popup that offers an extra world record try in return for an advert. Offer puts the
 * advert's charge and daily tries into a known state, Open then shows the popup and runs one
 * frame, and the tests look at its button, label and the UI stack. Time is moved by setting the
 * profile's clock and then running frames, since the popup has to notice the change itself. The
 * last test skips the popup and hands advert results straight to the static handler.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Manager;

namespace Velmora.Game.Tests.Adverts;

public sealed class WorldRecordPopupTests
{
    static UILabel Label(UI_Race_WorldRecordPopup c) => c.advertiseLabel!;

    /// <summary>The advert offer with its own daily limit; full (not recharging) unless told.</summary>
    static TimeItemData Offer(ManagerWorld w, int dayMaxTry, int tries, bool recharging = false, int chargeTime = 600)
    {
        // dayTry counts the tries left, not those used. With maxCharge at 1, a value of 1 is ready
        // and 0 is recharging. The reset must come before value and dayTry are set, or it would
        // undo them. A dayMaxTry of -1 means no daily limit, so dayTry keeps its default.
        var ad = w.Data.worldRecordAdvertise;
        ad.dayMaxTry = dayMaxTry;
        ad.chargeTime = chargeTime;
        ad.maxCharge = 1;
        ad.ResetToDefault();
        ad.value = recharging ? 0 : 1;
        if (dayMaxTry != -1) ad.dayTry = tries;
        return ad;
    }

    static (UI_Popup popup, UI_Race_WorldRecordPopup c) Open(ManagerWorld w, Action? onRefresh = null)
    {
        // Show returns the general popup; the advert button and label belong to a component on the
        // same object, so both are handed back.
        var popup = UI_Race_WorldRecordPopup.Show(onRefresh)!;
        w.Host.Step();
        return (popup, popup.GetComponent<UI_Race_WorldRecordPopup>()!);
    }

    [Fact]
    public void The_race_start_opens_the_popup_from_the_game_start()
    {
        using var w = new ManagerWorld();
        w.Boot();
        RaceScreenSeams.ShowWorldRecordPopup();
        // Single also fails if the call opened two popups.
        var popup = UI.stack.OfType<UI_Popup>().Single();
        Assert.Equal(UI_Race_WorldRecordPopup.MESSAGE, popup.UI_contents!.text);
        Assert.NotNull(popup.GetComponent<UI_Race_WorldRecordPopup>());
        Assert.Equal(2, popup.activeButtons.Count);
        Assert.Equal("OK", ((UILabel)popup.activeButtons[1].components[2]!).text);
    }

    /// <summary>
    /// Without a daily limit the label has no count. While recharging it shows the time left, 600
    /// seconds as "10:00", but having no tries left takes precedence over the countdown.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, "ADVERTISE", true)]
    [InlineData(2, 2, false, "ADVERTISE (2)", true)]
    [InlineData(2, 2, true, "10:00", false)]
    // No try left: the button stays pressable and leads to the next-day message.
    [InlineData(2, 0, true, "ADVERTISE (0)", true)]
    public void The_advert_button_shows_the_tries_or_the_recharge(int dayMaxTry, int tries, bool recharging, string label, bool enabled)
    {
        using var w = new ManagerWorld();
        w.Alone();
        Offer(w, dayMaxTry, tries, recharging);
        var (_, c) = Open(w);
        Assert.Equal(label, Label(c).text);
        Assert.Equal(enabled, c.advertiseButton!.interactable);
    }

    [Fact]
    public void The_countdown_follows_the_clock_and_the_label_returns_when_the_recharge_ends()
    {
        using var w = new ManagerWorld();
        w.Alone();
        Offer(w, 2, 2, recharging: true);
        var (_, c) = Open(w);
        // 600 - 291 = 309 seconds left, which reads 05:09. The label is not checked until 0.6
        // seconds of frames have run, because the popup refreshes at intervals.
        w.Profile.Now = w.Profile.Now.AddSeconds(291);
        w.Host.RunSeconds(0.6f);
        Assert.Equal("05:09", Label(c).text);
        Assert.False(c.advertiseButton!.interactable);

        // 291 + 400 = 691 seconds, past the 600 of the recharge. The count is still 2: recharging
        // uses up no try.
        w.Profile.Now = w.Profile.Now.AddSeconds(400);
        w.Host.RunSeconds(0.6f);
        Assert.Equal("ADVERTISE (2)", Label(c).text);
        Assert.True(c.advertiseButton.interactable);
    }

    [Fact]
    public void A_new_day_refills_the_tries_within_half_a_second()
    {
        using var w = new ManagerWorld();
        w.Alone();
        Offer(w, 2, 0);
        var (_, c) = Open(w);
        Assert.Equal("ADVERTISE (0)", Label(c).text);
        // The popup stays open over the change of day, so the refill must reach the label without
        // showing it again.
        w.Profile.Now = w.Profile.Now.AddDays(1);
        w.Host.RunSeconds(0.55f);
        Assert.Equal("ADVERTISE (2)", Label(c).text);
    }

    [Fact]
    public void The_advert_button_asks_for_an_advert_and_closes_the_popup()
    {
        using var w = new ManagerWorld();
        w.Alone();
        Offer(w, 2, 1);
        int refreshed = 0;
        var (popup, _) = Open(w, () => refreshed++);
        // Return is held for one frame and released in the next. It reaches the advert button
        // without a click, so that button is the one selected when the popup opens.
        InputState.Current.SetKey(KeyCode.Return, true);
        w.Host.Step();
        InputState.Current.SetKey(KeyCode.Return, false);
        w.Host.Step();
        Assert.True(popup.isClose);
        // The refresh callback has run once while the advert is still open, so it does not wait
        // for the advert's result.
        Assert.Equal(1, refreshed);
        Assert.Contains(UI.stack, s => s is UI_Advertise && !s.isClose);
    }

    [Fact]
    public void Without_a_try_today_the_advert_button_says_to_come_back_tomorrow()
    {
        using var w = new ManagerWorld();
        w.Alone();
        Offer(w, 2, 0);
        var (popup, c) = Open(w);
        popup.UI_OnButtonClick(c.advertiseButton!.gameObject);
        Assert.True(popup.isClose);
        Assert.DoesNotContain(UI.stack, s => s is UI_Advertise);
        // The closed offer may still be on the stack, so only open popups are considered when
        // looking for the message.
        var message = UI.stack.OfType<UI_Popup>().Single(p => !p.isClose);
        Assert.Equal(UI_Race_WorldRecordPopup.NEXT_DAY, message.UI_contents!.text);
    }

    [Fact]
    public void A_waiting_button_does_not_answer()
    {
        using var w = new ManagerWorld();
        w.Alone();
        Offer(w, 2, 2, recharging: true);
        var (popup, c) = Open(w);
        // Calling the handler directly goes round the button's interactable flag, so the handler
        // itself has to refuse during a recharge.
        popup.UI_OnButtonClick(c.advertiseButton!.gameObject);
        Assert.False(popup.isClose);
        Assert.DoesNotContain(UI.stack, s => s is UI_Advertise);
        // The OK button must still close the popup while the advert button waits.
        popup.UI_OnButtonClick(popup.UI_buttons[1]!.gameObject);
        Assert.True(popup.isClose);
    }

    [Theory]
    [InlineData(AdResult.Complete, true)]
    [InlineData(AdResult.Fail, false)]
    [InlineData(AdResult.Skip, false)]
    public void Only_a_completed_advert_buys_a_try_in_one_write(AdResult result, bool bought)
    {
        using var w = new ManagerWorld();
        w.Alone();
        // A recharge of a whole day cannot run out during the test.
        var ad = Offer(w, 2, 2, chargeTime: 86400);
        var record = w.Data.worldRecord;
        record.dayTry = 0;
        // Taken after the setup, so just the writes made by the result handler are counted.
        int writes = w.Profile.MainWrites;
        UI_Race_WorldRecordPopup.OnAdvertResult(result);
        if (bought)
        {
            // The record gains a try, the charge is spent and the advert's tries drop from 2 to 1.
            // A single write has to cover all three, so that a save never holds part of the
            // exchange.
            Assert.Equal((1, 0, 1), (record.dayTry, ad.value, ad.dayTry));
            Assert.Equal(writes + 1, w.Profile.MainWrites);
            // The recharge runs again.
            Assert.True(ad.UpdateCharge());
        }
        else
        {
            // A failed or skipped advert costs nothing: charge and tries stay as Offer set them,
            // and nothing is written.
            Assert.Equal((0, 1, 2), (record.dayTry, ad.value, ad.dayTry));
            Assert.Equal(writes, w.Profile.MainWrites);
        }
    }
}
