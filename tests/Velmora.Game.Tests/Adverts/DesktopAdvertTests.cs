/*
 * Plays rewarded and interstitial adverts on the stepped host and checks the card, sound, focus,
 * coins and analytics around them. `AdvertWorld` supplies the lobby and a `DesktopAdNetwork`; its
 * `Start` must run before an advert is requested, and `loadFault` must be set before `Start` to
 * affect the first load. Requests then go through the lobby or `AdManager`, and the card they open
 * is read from the network. Waits are chosen around the advert's five seconds and the two seconds
 * before an interstitial can be closed, so changing those lengths means revisiting the waits.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Lobby;

namespace Velmora.Game.Tests.Adverts;

/// <summary>The desktop's own adverts, played through the advert manager as a player meets them.</summary>
public sealed class DesktopAdvertTests
{
    /// <summary>
    /// The tutorial value has to be in place before the lobby opens, since the lobby is opened with
    /// it. The tests keep the returned lobby to press its button or to check that focus comes back
    /// to it.
    /// </summary>
    static UI_Lobby OpenLobby(AdvertWorld w)
    {
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        return w.Lobby.OpenLobby();
    }

    [Fact]
    public void The_lobby_free_coins_play_a_silent_five_second_advert_then_pay_1000_once()
    {
        using var w = new AdvertWorld();
        var lobby = OpenLobby(w);
        w.Start();
        // Read after the lobby and the adverts are up, so a later difference comes from the
        // advert.
        int coins = w.Data.coin.value;

        lobby.freeCashButton!.onClick.Invoke();
        // One frame lets the card open; `w.Card` throws when there is none.
        w.Host.Step();
        var card = w.Card;
        Assert.Same(card, UI.focus);
        Assert.True(card.rewarded);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(RewardedAdState.OnScreen, w.Ads.rewardedState);

        // Enter and the lobby's keys belong to the advert while it plays.
        w.Press(KeyCode.Return);
        Assert.Same(card, UI.focus);
        // With the few frames already stepped this stays just short of five seconds, and the half
        // second allowed below covers the rest.
        w.Host.RunSeconds(4.6f);
        Assert.Same(card, w.Net.card);
        Assert.Equal(coins, w.Data.coin.value);

        // At five seconds it ends by itself; the coins land with the burst.
        Assert.True(w.Host.RunUntil(() => w.Net.card is null, 0.5f));
        Assert.Equal(1f, AudioListener.volume);
        Assert.Same(lobby, UI.focus);
        // Waits for any change instead of the expected sum, so a wrong amount fails on the
        // comparison that follows and not as a time-out.
        Assert.True(w.Host.RunUntil(() => w.Data.coin.value != coins, 3f));
        Assert.Equal(coins + 1000, w.Data.coin.value);
        // Leaves time for a second payment to show itself.
        w.Host.RunSeconds(5f);
        Assert.Equal(coins + 1000, w.Data.coin.value);

        var records = w.Events("ad_track").Where(p => p["ad_format"] == AdManager.FORMAT_REWARD).Select(p => p["action_name"]).ToList();
        // The first request and load come from `Start`; the last pair is the reload that follows
        // the show.
        Assert.Equal(["request", "load", "show", "request", "load"], records);
        Assert.Contains(w.Events("ad_track"), p => p["action_name"] == "show" && p["placement"] == UI_Lobby.FREE_CASH_PLACEMENT
            && p["ad_source"] == DesktopAdNetwork.NETWORK_NAME);
        Assert.Single(w.Events("paid_ad_impression"));
        // The next advert is ready for the next press.
        Assert.True(w.Net.IsRewardedReady(""));
    }

    /// <summary>
    /// Closing early takes two steps, a question and a confirmation. These cases mix the back key
    /// and the card's buttons across both steps.
    /// </summary>
    public enum EarlyClose { BackTwice, CloseThenConfirm, BackThenCloseButton }

    [Theory]
    [InlineData(EarlyClose.BackTwice)]
    [InlineData(EarlyClose.CloseThenConfirm)]
    [InlineData(EarlyClose.BackThenCloseButton)]
    public void A_rewarded_advert_closed_early_is_skipped_and_pays_nothing(EarlyClose how)
    {
        using var w = new AdvertWorld();
        var lobby = OpenLobby(w);
        w.Start();
        int coins = w.Data.coin.value;
        lobby.OnClickGetFreeReward();
        w.Host.RunSeconds(2f);
        var card = w.Card;

        // Either way in leads to the same question, and the card stays open.
        if (how == EarlyClose.CloseThenConfirm) card.OnClickClose();
        else w.Press(KeyCode.Escape);
        Assert.True(card.confirming);
        // The advert holds while the player decides.
        float held = card.elapsed;
        // Two seconds played plus these four would pass five, so an advert that kept running
        // behind the question would be gone by now.
        w.Host.RunSeconds(4f);
        Assert.Equal(held, card.elapsed);
        Assert.Same(card, w.Net.card);

        // In the third case the question came from the back key and is confirmed by the button.
        if (how == EarlyClose.BackTwice) w.Press(KeyCode.Escape);
        else card.OnClickConfirmClose();

        Assert.Null(w.Net.card);
        Assert.Equal(RewardedAdState.Skipped, w.Ads.rewardedState);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Contains(w.Host.Log, e => e.Message.Contains("skipped", StringComparison.Ordinal));
        // Longer than the three seconds a paid advert is given to deliver its coins, so a wrong
        // payment would have landed.
        w.Host.RunSeconds(5f);
        Assert.Equal(coins, w.Data.coin.value);
        Assert.Empty(w.CashIn());
        Assert.Same(lobby, UI.focus);
    }

    [Fact]
    public void Keep_watching_resumes_the_advert_and_it_still_pays()
    {
        using var w = new AdvertWorld();
        var lobby = OpenLobby(w);
        w.Start();
        int coins = w.Data.coin.value;
        lobby.OnClickGetFreeReward();
        w.Host.RunSeconds(1f);
        w.Card.OnClickClose();
        w.Host.RunSeconds(2f);
        w.Card.OnClickKeepWatching();
        Assert.False(w.Card.confirming);
        // About one second was played and the two spent on the question do not count. Roughly four
        // remain, and eight leave room for the payment as well.
        Assert.True(w.Host.RunUntil(() => w.Data.coin.value == coins + 1000, 8f));
    }

    /// <summary>
    /// The end cases start once closing is allowed, at a little over two seconds.
    /// </summary>
    public enum InterstitialEnd { BackAfterTwoSeconds, CloseButtonAfterTwoSeconds, RunsToTheEnd }

    [Theory]
    [InlineData(InterstitialEnd.BackAfterTwoSeconds)]
    [InlineData(InterstitialEnd.CloseButtonAfterTwoSeconds)]
    [InlineData(InterstitialEnd.RunsToTheEnd)]
    public void An_interstitial_can_be_closed_after_two_seconds_and_runs_its_close_action_once(InterstitialEnd end)
    {
        using var w = new AdvertWorld();
        OpenLobby(w);
        // An interval of one second lets the 1.1 s below satisfy it; the default of 30 would not.
        w.Start(interval: 1);
        w.Host.RunSeconds(1.1f);
        var log = new List<string>();

        // The close action is the first argument and the shown action the last. Both write to one
        // log, so their order is checked too.
        w.Ads.ShowInterstitialAd(() => log.Add("close"), "shop_back_home", () => log.Add("shown"));
        w.Host.Step();
        var card = w.Card;
        Assert.False(card.rewarded);
        Assert.Equal(["shown"], log);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(card.closeButton!.activeSelf);

        // Too soon: neither the back key nor the close control ends it.
        w.Host.RunSeconds(1f);
        // About one second in, closing is refused outright: an interstitial does not ask for
        // confirmation as a rewarded advert does.
        w.Press(KeyCode.Escape);
        card.OnClickClose();
        Assert.Same(card, w.Net.card);
        Assert.False(card.confirming);

        // Brings the card to about 2.1 s, just past the limit.
        w.Host.RunSeconds(1.1f);
        Assert.True(card.closeButton.activeSelf);
        switch (end)
        {
            case InterstitialEnd.BackAfterTwoSeconds: w.Press(KeyCode.Escape); break;
            case InterstitialEnd.CloseButtonAfterTwoSeconds: card.OnClickClose(); break;
            // 2.1 s plus 3 s is past five, so the card has closed by itself.
            case InterstitialEnd.RunsToTheEnd: w.Host.RunSeconds(3f); break;
        }
        Assert.Null(w.Net.card);
        Assert.Equal(["shown", "close"], log);
        Assert.Equal(1f, AudioListener.volume);

        // The interval starts again; a later request within it closes at once, once.
        w.Host.RunSeconds(0.2f);
        // Asked about 0.2 s after the last advert, inside the one second interval. The close
        // action still has to run, because the caller waits for it to go on.
        w.Ads.ShowInterstitialAd(() => log.Add("close2"), "shop_to_race");
        w.Host.RunSeconds(10f);
        Assert.Equal(["shown", "close", "close2"], log);
        Assert.False(w.Ads.skipNextResumeAd && w.Net.card is not null);
    }

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_and_16_seconds_and_a_success_resets_the_wait()
    {
        using var w = new AdvertWorld();
        w.Lobby.Alone();
        var tries = new List<float>();
        // Returning null lets a load succeed. Interstitial loads pass uncounted, so the list holds
        // the times of the rewarded tries: four failures, then a success.
        w.Net.loadFault = format =>
        {
            if (format != DesktopAdNetwork.Format.Rewarded) return null;
            tries.Add(Time.time);
            return tries.Count <= 4 ? new AdError("no fill") : null;
        };
        // Waiting here would fail, since `Start` allows one second and the rewarded advert needs
        // about 30.
        w.Start(waitForAds: false);

        // The waits add up to 2 + 4 + 8 + 16 = 30 s, which fits in 40.
        Assert.True(w.Host.RunUntil(() => w.Net.IsRewardedReady(""), 40f));
        Assert.Equal(5, tries.Count);
        // Pairs each try with the next, so five times give four gaps. They are rounded because a
        // retry lands on a frame, slightly after its due time.
        var waits = tries.Zip(tries.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal([2f, 4f, 8f, 16f], waits.Select(d => MathF.Round(d)));
        Assert.Equal(0, w.Ads.rewardedRetryAttempt);
        Assert.Equal(4, w.Events("ad_track").Count(p => p["action_name"] == "load_fail" && p["ad_format"] == AdManager.FORMAT_REWARD && p["network_error_info"] == "no fill"));
    }

    [Fact]
    public void A_rewarded_request_while_no_advert_is_loaded_shows_nothing_and_says_so()
    {
        using var w = new AdvertWorld();
        var lobby = OpenLobby(w);
        // Set before `Start` so that the first load fails too, and for both formats, so no retry
        // can fill the gap.
        w.Net.loadFault = _ => new AdError("no fill");
        w.Start(waitForAds: false);
        w.Host.RunSeconds(0.5f);
        int coins = w.Data.coin.value;

        lobby.OnClickGetFreeReward();
        w.Host.RunSeconds(6f);
        Assert.Null(w.Net.card);
        Assert.Equal(coins, w.Data.coin.value);
        Assert.Contains(w.Events("ad_track"), p => p["action_name"] == "show_fail" && p["network_error_info"] == AdManager.NOT_READY);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void The_lobby_advert_break_plays_every_fourth_call_and_the_networks_take_turns()
    {
        using var w = new AdvertWorld();
        w.Lobby.Alone();
        w.Start();
        var results = new List<AdResult>();
        // Stops one call short of the advert break; these calls answer Complete without showing a
        // card.
        for (int i = 0; i < UI_Lobby.PLAY_SKIPPABLE_ADVERTISE_COUNT - 1; i++) UI_Lobby.PlaySkippableAdvertise(results.Add);
        w.Host.RunFrames(3);
        Assert.Equal([AdResult.Complete, AdResult.Complete, AdResult.Complete], results);
        Assert.Null(w.Net.card);

        // The fourth call plays one, on the first network with its placement; closed early, it is a skip.
        UI_Lobby.PlaySkippableAdvertise(results.Add);
        Assert.True(w.Host.RunUntil(() => w.Net.card is not null, 0.5f));
        Assert.Equal(UI_Lobby.PLAY_SKIPPABLE_ADVERTISE_PLACEMENT, AdManager.rewardedPlacement);
        // One press to ask, one to confirm, as with any rewarded advert.
        w.Press(KeyCode.Escape);
        w.Press(KeyCode.Escape);
        Assert.True(w.Host.RunUntil(() => results.Count == 4, 2f));
        Assert.Equal(AdResult.Skip, results[^1]);
        // Playing the break starts the count afresh.
        Assert.Equal(0, UI_Lobby.playSkippableAdvertiseCount);

        // The other network comes next, without a placement of its own.
        UI_Lobby.PlayAdvertise(results.Add);
        Assert.True(w.Host.RunUntil(() => w.Net.card is not null, 0.5f));
        Assert.Equal(UI_Advertise.DEFAULT_PLACEMENT, AdManager.rewardedPlacement);
        // Left to run its five seconds; the rest of the eight is for the screen's answer.
        Assert.True(w.Host.RunUntil(() => results.Count == 5, 8f));
        Assert.Equal(AdResult.Complete, results[^1]);
        // Two adverts have used both networks, so the turn is back at the first.
        Assert.Equal(0, UI_Lobby.playAdvertiseOrder);

        // Adverts removed, or a reset asked for: complete at once, nothing shown.
        w.Data.removeAdvertise = true;
        UI_Lobby.PlaySkippableAdvertise(results.Add);
        w.Data.removeAdvertise = false;
        // A count of 3 makes the next call the fourth, which would play. The reset flag has to win
        // over it and bring the count to 0.
        UI_Lobby.playSkippableAdvertiseCount = 3;
        UI_Lobby.playSkippableAdvertiseReset = true;
        UI_Lobby.PlaySkippableAdvertise(results.Add);
        w.Host.RunFrames(3);
        // Skips the five answers already checked above.
        Assert.Equal([AdResult.Complete, AdResult.Complete], results.Skip(5));
        Assert.Equal(0, UI_Lobby.playSkippableAdvertiseCount);
        Assert.Null(w.Net.card);
    }

    [Fact]
    public void A_frame_of_a_playing_advert_allocates_nothing()
    {
        using var w = new AdvertWorld();
        // A fixed answer keeps the measured frames independent of the machine's own connection.
        InternetConnectionManager.reachability = new FixedNetworkReachability(true);
        w.Lobby.Alone();
        w.Start();
        w.Host.RunFrames(60);
        w.Ads.ShowRewardedAd(null, "alloc");
        // Past its first frames (the impression's records, the first layout), well before its end.
        w.Host.RunFrames(30);
        long used = 0;
        var frames = new List<string>();
        for (int f = 0; f < 200; f++)
        {
            // The counter covers the current thread, so allocations made on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            // The bytes are taken before this text is built, so the report does not count itself.
            // An entry reads frame, bytes, countdown text.
            if (b > 0) frames.Add(f + ":" + b + ":" + w.Card.countdown!.text);
            used += b;
        }
        // Proves that the advert was still playing in the measured frames; `w.Card` would throw
        // had it ended.
        Assert.Same(w.Card, UI.focus);
        Assert.True(used == 0, string.Join(" ", frames));
    }
}
