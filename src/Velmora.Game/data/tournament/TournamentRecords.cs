namespace Velmora.Game;

/// <summary>Where the player stands with one tournament round.</summary>
public enum RoundState
{
    NOT_COMPLETED = 0,
    COMPLETED = 1,
    FAILED = 2,
}

public enum RewardItemType
{
    Suit = 0,
    Helmet = 1,
}

/// <summary>An outfit piece a round can give: the catalogue group and the colour within it.</summary>
[Serializable]
public class RewardItem
{
    public RewardItemType type;
    public int GID;
    public int CID;
}

/// <summary>One tournament round: a race with its qualifying place and its pay.</summary>
[Serializable]
public class TournamentRoundData : RaceData
{
    /// <summary>The worst finishing place that still advances; negative lets every finish advance.</summary>
    public int minPositionToAdvance = 5;

    /// <summary>Coins by finishing place (place - 1) when the round's extra item is offered.</summary>
    public int[] rewardCoinPosition = [];

    /// <summary>Coins by finishing place without the extra item; the last entry also pays a failed round.</summary>
    public int[] rewardCoinPositionNoExtra = [];

    public RewardItem extraReward = new();

    /// <summary>Run-time state, restored from the saved progress.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public RoundState state;

    /// <summary>Whether finishing at a place completes the round.</summary>
    public bool Advances(int position) => minPositionToAdvance < 0 || position <= minPositionToAdvance;
}

/// <summary>One authored tournament: the campaign progress it needs and its rounds in order.</summary>
[Serializable]
public class TournamentData
{
    /// <summary>Unlocked campaign races the player needs.</summary>
    public int minLevelRequired = 4;

    public TournamentRoundData[] rounds = [];

    /// <summary>The notice that this tournament is newly unlocked was shown.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool isShowed;

    /// <summary>The first round not completed decides: failed means finished. All completed (or none) is finished too.</summary>
    public bool IsFinished()
    {
        if (rounds is null) return true;
        foreach (var round in rounds)
        {
            if (round is null || round.state == RoundState.COMPLETED) continue;
            return round.state == RoundState.FAILED;
        }
        return true;
    }

    public void ResetRounds()
    {
        if (rounds is null) return;
        foreach (var round in rounds)
            if (round is not null) round.state = RoundState.NOT_COMPLETED;
    }
}

/// <summary>The saved tournament progress, written whole as JSON.</summary>
[Serializable]
public class TournamentEasyData
{
    public int currentTournamentIndex;
    public int currentTournamentRoundIndex;

    /// <summary>How many times the whole list was completed.</summary>
    public int currentTournamentLoop;

    /// <summary>Every round's state, tournament by tournament, round by round.</summary>
    public List<RoundState> roundStates = new();

    /// <summary>One unlock-notice flag per tournament.</summary>
    public List<bool> isShowed = new();

    /// <summary>The unlock instant as the decimal text of its binary local date-time.</summary>
    public string binaryUnlockTime = "";
}
