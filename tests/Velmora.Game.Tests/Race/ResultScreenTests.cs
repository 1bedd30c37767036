/*
 * Ends a short campaign race by a cheat and checks what the result screen pays and shows. Ended
 * builds and starts the world, finishes it first or last, and returns once the screen lets the
 * player go back; the caller then disposes of the world. Claims go through the reward panel, and
 * the tests expect just the difference on top of the coins already held. The tests that need an
 * advert put a fake network into the static AdManager.network and set a desktop one in a finally
 * block, since the field outlives the test.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Services;

namespace Velmora.Game.Tests.Race;

/// <summary>The result screen after a short campaign race ended on a given place.</summary>
public class ResultScreenTests
{
    /// <summary>
    /// The four rewards differ, so the sum paid tells which place was used.
    /// </summary>
    static CampaignData Campaign() => new()
    {
        level = 1, star = 0, mapID = 1, mapName = "Training RaceWay", rewardExperience = 25,
        reward1PositionCoin = 250, reward2PositionCoin = 150, reward3PositionCoin = 100, rewardElsePositionCoin = 75,
    };

    /// <summary>
    /// The race returned is the same object the game was given, so a test can read the stars
    /// written to it.
    /// </summary>
    static (HudWorld world, CampaignData race, UI_InGame_Result result) Ended(int racers, bool first)
    {
        var race = Campaign();
        var w = new HudWorld(racers, level: 1, userAI: true, before: () => GamePlaying.instance.realRaceData = race);
        var hud = w.Started();
        if (first) hud.CheatFinish();
        else hud.CheatLose();
        var result = Assert.IsType<UI_InGame_Result>(UI.focus);
        Assert.True(w.Host.RunUntil(() => result.canGoBack, 20f), "the finish canvas did not show");
        return (w, race, result);
    }

    [Fact]
    public void A_lost_race_pays_the_smaller_reward_and_no_star_and_offers_a_replay()
    {
        int coins = 0;
        var (w, race, result) = Ended(4, first: false);
        using var _ = w;
        coins = GameData.instance.coin.value;

        // Fourth is past the three places with a reward of their own, so the 75 for the rest is
        // paid.
        Assert.Equal(new RacePayment(4, false, 75, 0), result.payment);
        Assert.Equal(0, race.star);
        Assert.Equal("FAILED", result.rewardPanel!.isWinText!.text);
        Assert.Equal("75", result.rewardPanel.totalRewardText!.text);
        var table = result.leaderboardPanel!;
        Assert.Equal((LeaderboardPanel.NextAction.Restart, "REPLAY"), (table.nextAction, table.nextBtnText!.text));
        Assert.Equal("4th", table.playerFinishPositionText!.text);

        // After the finish canvas the back key leaves for the lobby.
        w.Press(KeyCode.Escape);
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 5f));
    }

    /// <summary>
    /// The base is 250: times 1.5 is 375 and times 3 is 750, while times 0.5 would be 125, so the
    /// total stays at 250.
    /// </summary>
    public static TheoryData<float, int> Multipliers => new() { { 1.5f, 375 }, { 3f, 750 }, { 0.5f, 250 } };

    [Theory]
    [MemberData(nameof(Multipliers))]
    public void A_watched_advert_pays_the_multiplied_total_once_and_never_takes_coins_away(float multiplier, int total)
    {
        var (w, _, result) = Ended(3, first: true);
        using var __ = w;
        var panel = result.rewardPanel!;
        var bar = panel.barOfFortune!;
        // A single segment whose limit lies beyond the bar's right end, so the pointer is on this
        // multiplier wherever it stops.
        bar.fortunes = [new Vector2(bar.maxX + 1f, multiplier)];
        w.Host.Step();
        int paid = GameData.instance.coin.value;
        Assert.Equal(250, result.rewardCoin);

        var network = new FakeAdNetwork { initialized = true, rewardedReady = true };
        AdManager.network = network;
        try
        {
            panel.ClaimMultiplier();
            // The second claim, the second reward callback and the calls after the wait all repeat
            // something already done; the coins must rise once all the same.
            panel.ClaimMultiplier();
            Assert.True(bar.stopped);
            Assert.Single(network.calls, c => c == "show reward");
            AdManager.Instance.OnRewardReceived(FakeAdNetwork.Info(format: "REWARD"));
            AdManager.Instance.OnRewardReceived(FakeAdNetwork.Info(format: "REWARD"));
            w.Host.RunSeconds(2f);
            panel.ApplyMultiplier();
            panel.ClaimMultiplier();

            // The base was paid before, so a total of 375 adds 125 and a total of 250 adds
            // nothing.
            Assert.Equal(paid + total - 250, GameData.instance.coin.value);
            Assert.True(panel.multiplied);
            Assert.False(panel.normalBottomGO!.activeSelf);
            Assert.Equal(total.ToString("N0"), panel.totalRewardText!.text);
            Assert.Equal(total.ToString("N0"), result.leaderboardPanel!.playerTag!.cashText!.text);
            Assert.Equal("TOTAL EARNINGS X" + multiplier.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture), panel.totalEarningStupidText!.text);
        }
        finally
        {
            AdManager.network = new DesktopAdNetwork();
        }
    }

    [Fact]
    public void A_result_frame_with_the_bar_of_fortune_sweeping_allocates_nothing_once_warmed_up()
    {
        var (w, _, result) = Ended(3, first: true);
        using var __ = w;
        w.Host.RunSeconds(3f);
        var bikes = w.Manager.allLinks.Select(l => l.motorbike!).ToArray();
        int logs = 0;
        Action<LogEntry> count = _ => logs++;
        Debug.Logged += count;
        long allocated = 0;
        int measured = 0, segments = 0, lastSegment = -1;
        for (int f = 0; f < 5 * HudWorld.Fps; f++)
        {
            // Laps, hits and log lines are noted before the step, so that a frame in which one of
            // them changed can be told apart afterwards.
            int laps = bikes.Sum(b => b.resultBoard.lap + b.resultBoard.wrongLap);
            int hits = bikes.Sum(b => b.otherMotorbikeHitCount);
            int logged = logs;
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            int segment = result.rewardPanel!.barOfFortune!.segmentIndex;
            // Counted before the skip below, so a crossing in a skipped frame still shows that the
            // pointer moves. The start value of -1 makes the first frame count as one.
            if (segment != lastSegment) segments++;
            lastSegment = segment;
            // Race events on the track may allocate for reasons of their own, so their frames are
            // left out of the sum.
            if (laps != bikes.Sum(b => b.resultBoard.lap + b.resultBoard.wrongLap) || logged != logs || hits != bikes.Sum(b => b.otherMotorbikeHitCount)) continue;
            allocated += used;
            measured++;
        }
        Debug.Logged -= count;
        // More than four of the five seconds must remain, or skipped frames could leave the zero
        // below with little behind it.
        Assert.True(measured > 4 * HudWorld.Fps, $"{measured} frames measured");
        Assert.True(segments > 5, $"the pointer crossed {segments} segments");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Without_an_advert_the_bar_runs_on_and_the_plain_claim_pays_nothing_more()
    {
        var (w, _, result) = Ended(3, first: true);
        using var __ = w;
        var panel = result.rewardPanel!;
        int paid = GameData.instance.coin.value;
        AdManager.network = new FakeAdNetwork { initialized = true, rewardedReady = false };
        try { panel.ClaimMultiplier(); }
        finally { AdManager.network = new DesktopAdNetwork(); }
        // With no advert ready the claim has no effect, so the bar keeps running and the plain
        // claim stays open.
        Assert.False(panel.barOfFortune!.stopped);
        w.Host.RunSeconds(1f);
        panel.MissOut();
        Assert.True(w.Host.RunUntil(() => result.leaderboardPanel!.gameObject.activeInHierarchy, 3f));
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(paid, GameData.instance.coin.value);
        Assert.Equal("NEXT MAP", result.leaderboardPanel!.nextBtnText!.text);
    }
}
