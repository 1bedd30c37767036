using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// The tournament flow the result screen, the give-up panel and the lobby button drive: a round's
/// result, a replay after an advert, and the start of the next round that may be played.
/// </summary>
public sealed class TournamentController : SSingleton<TournamentController>
{
    /// <summary>Why no round could start.</summary>
    public const int REASON_COUNTDOWN = 1, REASON_LOCKED = 2, REASON_NO_TOURNAMENT = -2, REASON_NO_ROUND = -1;

    static TournamentGameData Data => TournamentGameData.Instance;

    // The data reads the saved progress when it is first made; this only makes sure it exists.
    protected override void OnSingletonAwake() => _ = Data;

    /// <summary>Reads the saved progress again.</summary>
    public void Load() => Data.LoadState();

    public void Save() => Data.SaveState();

    /// <summary>
    /// The player finished the round that was raced well enough: it is completed and, when it is
    /// the round to play, play moves on. A round already settled (raced again after a restart)
    /// credits nothing.
    /// </summary>
    public void CompleteRound()
    {
        var data = Data;
        if (!TryGetRacedRound(out var round)) return;
        var (position, crashes) = PlayerResult();
        AnalyticsLogger.LogKnockoutMode(Feature_KNOCKOUT_MODE.ACTION_NAME._finish, Feature_KNOCKOUT_MODE.RESULT._win, position, crashes);
        round.state = RoundState.COMPLETED;
        if (data.TryGetCurrentTournament(out var t) && t is not null && Array.IndexOf(t.rounds, round) == data.easyData.currentTournamentRoundIndex)
            data.AdvanceRound();
        Save();
        Debug.Log("Complete Tournament Round");
    }

    /// <summary>
    /// The round the race just run was set up with (the race's own record), while it is still
    /// open; never the round that happens to be current after the race.
    /// </summary>
    static bool TryGetRacedRound(out TournamentRoundData round)
    {
        round = null!;
        var playing = GamePlaying.instance;
        if (playing.raceType != RaceType.Tournament || playing.realRaceData is not TournamentRoundData raced) return false;
        if (raced.state != RoundState.NOT_COMPLETED) return false;
        round = raced;
        return true;
    }

    /// <summary>The player finished the raced round below the qualifying place: the tournament is over unless it is replayed.</summary>
    public void FailRound()
    {
        var data = Data;
        if (!TryGetRacedRound(out var round)) return;
        var (position, crashes) = PlayerResult();
        AnalyticsLogger.LogKnockoutMode(Feature_KNOCKOUT_MODE.ACTION_NAME._finish, Feature_KNOCKOUT_MODE.RESULT._lose, position, crashes);
        round.state = RoundState.FAILED;
        Save();
        Debug.Log("Failed Tournament Round");
    }

    /// <summary>After the replay advert: the failed round is open again and the player goes to upgrade before racing it.</summary>
    public void Replay()
    {
        if (!Data.TryGetRoundToReplay(out var round) || round is null) return;
        round.state = RoundState.NOT_COMPLETED;
        Save();
        LobbyMonitor.instance?.RequestUpgradeBeforeRace();
    }

    /// <summary>
    /// Sets the next playable round up as the race to run and sends the player to upgrade first.
    /// False with the reason when none may start: 1 counting down, 2 not enough campaign races,
    /// -2 no tournament, -1 no round.
    /// </summary>
    public bool TryStartCurrentAvailableTournament(out int reason)
    {
        var data = Data;
        if (data.timeToUnlock > SaveClock.now) { reason = REASON_COUNTDOWN; return false; }
        if (!data.TryGetActiveTournament(out var tournament) || tournament is null) { reason = REASON_NO_TOURNAMENT; return false; }
        if (UnlockedRaces() < tournament.minLevelRequired) { reason = REASON_LOCKED; return false; }
        if (!data.TryGetCurrentRound(out var round) || round is null) { reason = REASON_NO_ROUND; return false; }
        var playing = GamePlaying.instance;
        playing.raceType = RaceType.Tournament;
        playing.raceData.CopyRaceData(round);
        playing.realRaceData = round;
        reason = 0;
        LobbyMonitor.instance?.RequestUpgradeBeforeRace();
        return true;
    }

    static int UnlockedRaces() => ZuroManager.Instance is { } zuro ? zuro.GetNumLevelMapUnlocked() : GameData.instance.numLevelUnlock;

    static (int position, int crashes) PlayerResult()
    {
        var manager = InGameManager.instance;
        if (manager == null) return (-1, 0);
        var model = manager.userLink?.motorbike?.model;
        return (manager.lapPosition, model != null ? model.crashCount : 0);
    }
}
