using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rules of a knockout race: every 15 seconds the racer furthest behind is out, until as many
/// are left as advance in the tournament round (or one), or the player is the one out. Eliminated
/// AI racers are hidden, not destroyed, so the standings can still name them.
/// </summary>
public sealed class KnockoutGame : Behaviour
{
    /// <summary>Seconds between two eliminations.</summary>
    public const float ELIMINATION_TIME = 15f;

    /// <summary>Seconds between the end of the knockout and the result.</summary>
    public const float END_DELAY = 1f;

    /// <summary>Seconds until the current last racer is out; the HUD shows its ceiling.</summary>
    [NonSerialized] public float currentTime = ELIMINATION_TIME;

    /// <summary>Set by the race HUD once the start sequence is over.</summary>
    [NonSerialized] public bool isStarted;
    [NonSerialized] public bool isEndGame;

    /// <summary>The racers still in, in grid order.</summary>
    [NonSerialized] public List<MotorbikeController> participants = new();

    /// <summary>The racers out, in the order they went.</summary>
    [NonSerialized] public readonly List<MotorbikeController> losers = new();
    [NonSerialized] public MotorbikeController? currentLoser;

    /// <summary>How many racers advance in the current tournament round; 0 outside a tournament.</summary>
    [NonSerialized] public int minPositionToAdvance;
    [NonSerialized] public float delay;

    [NonSerialized] readonly Velmora.Engine.WaitForSeconds _endWait = new(END_DELAY);

    public override void OnEnable()
    {
        if (TournamentGameData.TryGetTournamentRaceRound(out var round) && round is not null) minPositionToAdvance = round.minPositionToAdvance;
    }

    /// <summary>
    /// Whether the player is last of those still in, by the live race positions: the finishing
    /// place is only known at the end, and the elimination and the AI's pressure need it before.
    /// </summary>
    public bool IsPlayerLast
    {
        get
        {
            var manager = InGameManager.instance;
            var player = manager != null ? manager.userLink?.motorbike : null;
            return player != null && participants.Contains(player) && PlaceOf(player) >= participants.Count;
        }
    }

    // The player's place among those still in; equal values count as ahead.
    int PlaceOf(MotorbikeController player)
    {
        int place = 0;
        for (int i = 0; i < participants.Count; i++)
            if (participants[i] != null && !(participants[i].positionValue < player.positionValue)) place++;
        return place;
    }

    public override void Update()
    {
        if (!isStarted || isEndGame) return;
        float dt = CTime.frameTime;

        // 1. The last racer; on a tie the earlier one in the list.
        float lowest = float.MaxValue;
        for (int i = 0; i < participants.Count; i++)
        {
            var p = participants[i];
            if (p == null) continue;
            if (p.positionValue < lowest)
            {
                lowest = p.positionValue;
                currentLoser = p;
            }
        }

        // 2-4.
        if (delay > 0f) delay -= dt;
        var loser = currentLoser;
        if (loser == null || !loser.gameObject.activeInHierarchy) return;
        if (currentTime > 0f)
        {
            currentTime -= dt;
            return;
        }

        // 5. Out.
        currentTime = ELIMINATION_TIME;
        var model = loser.model;
        if (!loser.user)
        {
            if (model != null)
            {
                model.gameObject.SetActive(false);
                if (model.render != null) model.render.gameObject.SetActive(false);
            }
            loser.gameObject.SetActive(false);
            if (model != null && model._AIController != null) model._AIController.gameObject.SetActive(false);
            if (loser.ShadowRender is { } shadow) shadow.SetActive(false);
        }
        if (model != null) model.onEliminated?.Invoke();
        participants.Remove(loser);
        losers.Add(loser);

        // 6. The end: enough left, or the player out.
        int threshold = minPositionToAdvance > 1 ? minPositionToAdvance : 1;
        var manager = InGameManager.instance;
        var player = manager != null ? manager.userLink?.motorbike : null;
        bool playerOut = player != null && loser == player;
        if (participants.Count <= threshold || playerOut)
        {
            if (manager != null)
            {
                if (playerOut) manager.lapPosition = participants.Count + 1;
                else if (player != null) manager.lapPosition = PlaceOf(player);
            }
            StartCoroutine(EndRoutine(player));
            isEndGame = true;
        }

        // 7.
        delay = 1f;
    }

    IEnumerator EndRoutine(MotorbikeController? player)
    {
        if (player != null) player.SupportAutoDriving(true);
        RaceScreenSeams.disableHudTouches?.Invoke();
        yield return _endWait;
        if (player != null) player.resultBoard.onFinish?.Invoke(player, false, false);
    }
}
