/*
 * Drives the advert request screen from `UI_Advertise.Show` to its callback and checks the answer,
 * the closing of the screen and the popup message that follows. Answers are collected in a list,
 * so a second callback would show up as a second item. The tests on `ManagerWorld` run without
 * started adverts; the one on `AdvertWorld` plays a real card through `DesktopAdNetwork`. Time
 * moves on when the host is stepped, so the order of shows, key presses and runs is part of each
 * scenario.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Manager;

namespace Velmora.Game.Tests.Adverts;

public sealed class AdvertScreenTests
{
    /// <summary>
    /// Passes over popups that are closing but still on the stack; null means that no message is
    /// open.
    /// </summary>
    static UI_Popup? TopPopup() => UI.stack.OfType<UI_Popup>().LastOrDefault(p => !p.isClose);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_started_adverts_the_request_ends_with_NoInitialize_and_its_message(bool silent)
    {
        using var world = new ManagerWorld();
        world.Alone();
        var results = new List<AdResult>();
        var screen = UI_Advertise.Show(AdNetwork.GoogleAdMob, "item_oil", silent, results.Add)!;
        world.Host.Step();
        // After one frame the answer is still held back, and the wait indicator covers the gap.
        Assert.Empty(results);
        Assert.True(screen.wait != null && screen.wait.gameObject.activeInHierarchy);

        // The extra 0.1 s carries the clock past the delay even if it ends between two frames.
        world.Host.RunSeconds(UI_Advertise.RESULT_DELAY + 0.1f);
        Assert.Equal([AdResult.NoInitialize], results);
        Assert.True(screen.isClose);
        var message = TopPopup();
        if (silent) Assert.Null(message);
        else Assert.Equal("It is preparing an ad.\nPlease try again later.", message!.UI_contents!.text);

        // The callback runs once; the time-out adds nothing later.
        world.Host.RunSeconds(6f);
        Assert.Single(results);
    }

    [Theory]
    [InlineData(true, AdResult.Complete, null)]
    [InlineData(false, AdResult.Skip, "You should watch your ad to the end to get the reward.")]
    public void The_request_plays_the_advert_and_answers_how_it_ended(bool watched, AdResult expected, string? message)
    {
        using var w = new AdvertWorld();
        w.Lobby.Alone();
        w.Start();
        var results = new List<AdResult>();
        var screen = UI_Advertise.Show(AdNetwork.PlatformAds, "item_oil", false, results.Add)!;
        // The card does not have to open within the call to `Show`, so it gets up to half a
        // second.
        Assert.True(w.Host.RunUntil(() => w.Net.card is not null, 0.5f));
        Assert.Equal("item_oil", AdManager.rewardedPlacement);
        if (watched)
        {
            // Longer than the time-out: the advert itself is never cut short.
            w.Host.RunSeconds(UI_Advertise.RESULT_TIMEOUT + 0.5f);
        }
        else
        {
            // The first Escape asks whether to close, the second confirms it.
            w.Press(KeyCode.Escape);
            w.Press(KeyCode.Escape);
        }
        Assert.Null(w.Net.card);
        // The card goes first and the screen answers afterwards, hence a second wait.
        Assert.True(w.Host.RunUntil(() => results.Count > 0, 2f));
        Assert.Equal([expected], results);
        Assert.True(screen.isClose);
        // With no popup open the left-out call yields null, which is what the watched case
        // expects.
        Assert.Equal(message, TopPopup()?.UI_contents!.text);
        w.Host.RunSeconds(6f);
        Assert.Single(results);
    }

    [Fact]
    public void A_later_result_replaces_the_pending_time_out()
    {
        using var world = new ManagerWorld();
        world.Alone();
        var results = new List<AdResult>();
        var screen = UI_Advertise.Show(AdNetwork.PlatformAds, "world_record", false, results.Add)!;
        world.Host.RunSeconds(0.5f);
        // Half a second in, the request has not answered yet. If its own time-out stayed alive
        // beside this result, the list would end with two items.
        screen.FinishAfter(AdResult.Complete, UI_Advertise.RESULT_DELAY);
        world.Host.RunSeconds(1.2f);
        Assert.Equal([AdResult.Complete], results);
        Assert.True(screen.isClose);
        // A completed advert has no message.
        Assert.Null(TopPopup());
        world.Host.RunSeconds(5f);
        Assert.Single(results);

        // Too late: a closed screen takes no result.
        screen.FinishAfter(AdResult.Skip, 0f);
        // With a delay of zero, 0.2 s is ample for a wrongly accepted result to appear.
        world.Host.RunSeconds(0.2f);
        Assert.Single(results);
    }

    [Theory]
    [InlineData(AdResult.NotSupport, "The device does not support the ad view.")]
    [InlineData(AdResult.NoInitialize, "It is preparing an ad.\nPlease try again later.")]
    [InlineData(AdResult.Skip, "You should watch your ad to the end to get the reward.")]
    [InlineData(AdResult.Complete, null)]
    public void Each_result_has_its_message(AdResult result, string? message)
        => Assert.Equal(message, UI_Advertise.ResultMessage(result));

    [Fact]
    public void Back_does_not_cut_the_wait_short()
    {
        using var world = new ManagerWorld();
        world.Alone();
        var results = new List<AdResult>();
        var screen = UI_Advertise.Show(AdNetwork.Vungle, "x", true, results.Add)!;
        world.Host.Step();
        // The key is down for one stepped frame and up for the next, so the screen sees a full
        // press.
        InputState.Current.SetKey(KeyCode.Escape, true);
        world.Host.Step();
        InputState.Current.SetKey(KeyCode.Escape, false);
        world.Host.Step();
        Assert.False(screen.isClose);
        Assert.Empty(results);
    }
}
