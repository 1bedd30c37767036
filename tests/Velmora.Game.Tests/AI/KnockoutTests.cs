/*
 * Checks whom a knockout eliminates, when it ends and what becomes of the bike that is out.
 * Knockout starts a race, freezes the participants and gives each a position value in list order,
 * the player being last; EliminateNow then runs the timer out and steps the host once. As the
 * values hold still, the lowest one decides each elimination, and losers, isEndGame and
 * lapPosition can be read straight afterwards. The last test lets the timer run by itself, in a
 * race that is loaded but not started.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.AI;

/// <summary>The knockout rules on racers held in place, their position values set by the test.</summary>
public class KnockoutTests
{
    /// <summary>
    /// Pass at least one value for each participant: the loop indexes values by participant, and a
    /// shorter list throws.
    /// </summary>
    static (RaceWorld w, KnockoutGame game, MotorbikeController[] bikes) Knockout(int racers, params float[] values)
    {
        var w = new RaceWorld(racers, RaceMode.KNOCKOUT).Load().Start();
        var game = w.Manager.knockoutMode!;
        var bikes = game.participants.ToArray();
        for (int i = 0; i < bikes.Length; i++) bikes[i].Frozen().positionValue = values[i];
        return (w, game, bikes);
    }

    static void EliminateNow(RaceWorld w, KnockoutGame game)
    {
        game.currentTime = 0f;
        w.Host.Step();
    }

    [Fact]
    public void On_a_tie_the_racer_earlier_in_the_list_goes_and_stays_in_the_scene()
    {
        // Indexes 1 and 2 share the lowest value, 200. Index 1 goes out first, and one more step
        // makes index 2 the current loser.
        var (w, game, bikes) = Knockout(4, 500f, 200f, 200f, 900f);
        using var _ = w;
        int eliminated = 0;
        bikes[1].model!.onEliminated += () => eliminated++;
        EliminateNow(w, game);
        Assert.Equal([bikes[1]], game.losers);
        Assert.Equal(1, eliminated);
        Assert.Equal(KnockoutGame.ELIMINATION_TIME, game.currentTime, 1);
        Assert.True(bikes[1] != null && !bikes[1].gameObject.activeSelf);
        Assert.False(bikes[1].ShadowRender!.activeSelf);
        Assert.False(w.Manager.AILinks[1].aiController!.gameObject.activeSelf);
        Assert.False(game.isEndGame);
        w.Host.Step();
        Assert.Same(bikes[2], game.currentLoser);
    }

    [Fact]
    public void With_no_round_the_knockout_runs_down_to_one_racer()
    {
        // The player (last in the list) leads.
        var (w, game, bikes) = Knockout(4, 300f, 100f, 200f, 900f);
        using var _ = w;
        // The racers go out at 100, 200 and 300, which is why the losers are indexes 1, 2 and 0 in
        // that order.
        for (int i = 0; i < 3; i++) EliminateNow(w, game);
        Assert.Equal([bikes[1], bikes[2], bikes[0]], game.losers);
        Assert.True(game.isEndGame);
        Assert.Equal(1, w.Manager.lapPosition);
        Assert.Equal(0, game.minPositionToAdvance);
        // The automatic driver takes the player's bike over.
        Assert.NotNull(w.Manager.userLink!.aiController);
        // The knockout is over, so a timer at zero must not remove the winner.
        EliminateNow(w, game);
        Assert.Equal(3, game.losers.Count);
    }

    [Fact]
    public void The_player_reads_as_last_during_the_race_from_the_live_positions()
    {
        // The player is the last in the list; the finishing place is not known yet.
        var (w, game, bikes) = Knockout(4, 300f, 500f, 200f, 100f);
        using var _ = w;
        Assert.Equal(-1, w.Manager.lapPosition);
        Assert.True(game.IsPlayerLast);
        // At 250 the player is above the racer at 200, who is now the last one.
        bikes[3].positionValue = 250f;
        Assert.False(game.IsPlayerLast);
        bikes[3].positionValue = 100f;
        EliminateNow(w, game);
        Assert.Equal([bikes[3]], game.losers);
        Assert.True(game.isEndGame);
        Assert.False(game.IsPlayerLast);
    }

    [Fact]
    public void The_player_out_last_ends_the_knockout_at_once_and_stays_visible()
    {
        var (w, game, bikes) = Knockout(5, 300f, 400f, 200f, 900f, 50f);
        using var _ = w;
        var player = bikes[4];
        Assert.True(player.user);
        EliminateNow(w, game);
        // 50 is the lowest of five values, so the player goes out first and takes place 5. Unlike
        // an eliminated AI racer, its objects stay active.
        Assert.Equal([player], game.losers);
        Assert.True(game.isEndGame);
        Assert.Equal(5, w.Manager.lapPosition);
        Assert.True(player.gameObject.activeSelf);
        Assert.True(player.model!.gameObject.activeSelf);
    }

    [Fact]
    public void Nothing_is_eliminated_before_the_start_and_the_timer_counts_down_the_game_clock()
    {
        using var w = new RaceWorld(3, RaceMode.KNOCKOUT).Load();
        var game = w.Manager.knockoutMode!;
        // 1200 frames are about 20 s, longer than one elimination period, so a timer running
        // before the start would show up as a loser.
        w.Host.RunFrames(20 * 60);
        Assert.Empty(game.losers);
        Assert.Equal(KnockoutGame.ELIMINATION_TIME, game.currentTime);
        game.isStarted = true;
        // Sixty frames take about 1 s off the 15 s period, leaving about 14.
        w.Host.RunFrames(60);
        Assert.InRange(game.currentTime, 13.9f, 14.1f);
    }
}
