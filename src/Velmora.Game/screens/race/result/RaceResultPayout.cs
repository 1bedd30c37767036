using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>What a finished race paid: the place, whether it counts as won, the coins and the stars.</summary>
public readonly record struct RacePayment(int position, bool isWin, int rewardCoin, int stars);

/// <summary>The player's times of a finished race, as the result reads them off the board.</summary>
public readonly record struct RaceTimes(float raceTime, float bestLap, bool finished)
{
    /// <summary>A classic race's board counts as finished once it has as many laps as the race.</summary>
    public static RaceTimes Of(ResultBoard? board)
    {
        if (board is null) return default;
        bool finished = board.raceLaps > 0 && board.lapTimes.Count >= board.raceLaps;
        return new RaceTimes(board.totalLapTime.time, board.bestLapTime.time, finished);
    }
}

/// <summary>
/// Pays a finished race. Everything a campaign result pays (distance, stars, unlocks, experience
/// and level, coins, the lap record, event progress) is written in one save transaction: a kill
/// at any moment leaves all of it or none of it on disk.
/// </summary>
public static class RaceResultPayout
{
    public const string CASH_SOURCE = "get_result_reward";

    /// <summary>Stars of a finishing place: 3, 2, 1 for the podium, 0 otherwise.</summary>
    public static int StarsFor(int position) => position is >= 1 and <= 3 ? 4 - position : 0;

    /// <summary>The coins of a finishing place in a campaign race, halved (rounded up) for a replay.</summary>
    public static int CampaignCoins(CampaignData race, int position, bool replay)
    {
        int coins = position switch
        {
            1 => race.reward1PositionCoin,
            2 => race.reward2PositionCoin,
            3 => race.reward3PositionCoin,
            _ => race.rewardElsePositionCoin,
        };
        return replay ? (int)Math.Ceiling(coins * 0.5) : coins;
    }

    /// <summary>Entry <paramref name="index"/> of a coin table, clamped into it; 0 for an empty table.</summary>
    public static int CoinAt(int[]? table, int index)
    {
        if (table is null || table.Length == 0) return 0;
        return table[Math.Clamp(index, 0, table.Length - 1)];
    }

    /// <summary>
    /// Pays a campaign race finished in <paramref name="position"/>: the race's stars (never fewer
    /// than before), the races a podium opens, the following race of the campaign, experience,
    /// coins (half for a replay), the track's lap record and the events, with the race's distance
    /// credited by <paramref name="creditMileage"/>, all in one save.
    /// </summary>
    public static RacePayment PayCampaign(CampaignData race, int position, RaceTimes times, Action? creditMileage)
    {
        var game = GameData.instance;
        var playing = GamePlaying.instance;
        var zuro = ZuroManager.Instance;
        int stars = StarsFor(position);
        bool win = stars > 0;
        int coins = CampaignCoins(race, position, playing.isReplay);
        bool unlockedNext = false;

        bool saved = SecurePrefs.RunAndSave(() =>
        {
            creditMileage?.Invoke();
            if (race.star < stars) race.star = stars;
            if (win) OpenNextRaces(playing.nextRaceDatas, race);
            unlockedNext = OpenFollowingRace(zuro, race);
            if (zuro != null) game.numLevelUnlock = zuro.GetNumLevelMapUnlocked();
            game.AddExperience(race.rewardExperience);
            game.coin.value += coins;
            if (times.finished) game.RecordLapTimes(playing.raceType, playing.raceData.mapName, times.raceTime, times.bestLap);
            game.RecountCampaignStars();
            game.UpdateEventProgress();
            game.SaveProfile();
            return true;
        });
        if (!saved) Debug.LogError("[Result] the race's reward could not be written");

        AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, coins, CASH_SOURCE);
        if (unlockedNext)
        {
            AnalyticsLogger.SetUnlockedLevelProperty(race.level + 1);
            BoringData.TrackRaceMilestone(race.level - 1);
        }
        return new RacePayment(position, win, coins, stars);
    }

    /// <summary>
    /// Settles a tournament round finished in <paramref name="position"/>: it advances when the
    /// round lets every place through or the place is good enough, and pays from the round's coin
    /// table for that place (the table with the extra item when one is offered), or the last
    /// entry without the item when it does not advance.
    /// </summary>
    public static RacePayment PayTournamentRound(TournamentRoundData round, int position, bool itemOffered)
    {
        bool win = round.Advances(position);
        int coins = win
            ? CoinAt(itemOffered ? round.rewardCoinPosition : round.rewardCoinPositionNoExtra, position - 1)
            : CoinAt(round.rewardCoinPositionNoExtra, int.MaxValue);
        var game = GameData.instance;
        SecurePrefs.RunAndSave(() =>
        {
            game.coin.value += coins;
            return true;
        });
        AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, coins, CASH_SOURCE);
        return new RacePayment(position, win, coins, 0);
    }

    // The races the menu offered after this one: a podium opens those still locked.
    static void OpenNextRaces(List<RaceData> next, RaceData race)
    {
        var monitor = LobbyMonitor.instance;
        foreach (var r in next)
        {
            if (r is null || r.star >= 0) continue;
            r.star = 0;
            if (monitor != null && !string.Equals(r.class_, race.class_, StringComparison.Ordinal)) monitor.classCampaignEnabled = r.class_;
        }
    }

    // The campaign's following race opens once this one has a star.
    static bool OpenFollowingRace(ZuroManager? zuro, RaceData race)
    {
        if (zuro == null) return false;
        var list = zuro.listRaceDatas;
        int i = race.level;
        if (i < 0 || i >= list.Count || race.star < 1 || list[i].star >= 0) return false;
        list[i].star = 0;
        return true;
    }
}
