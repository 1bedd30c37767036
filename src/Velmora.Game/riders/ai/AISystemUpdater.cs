/*
 * Regulates a computer rider's strength frame by frame to keep it near the player. LoadData picks
 * the rider's strength cycle, and the Init coroutine fills the remaining race values and sets
 * active; until then Update does nothing. Update finds the player's bike, then Regulate works out
 * statModifier and extraValue afresh and hands both to the bike. The fast start comes first, then
 * the cycle scaled by the gap to the player or, with few riders left in a knockout, the knockout
 * rules. Cycle objects belong to AIData and can be shared between riders, while timers and phases
 * are kept here.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Keeps a computer rider's bike close to the player over the race: a fast start, a slow cycle of
/// its strength, a brake when far ahead and a push when behind, and the end rules of a knockout.
/// It only ever sets the bike's performance multiplier and extra speed.
/// </summary>
public sealed class AISystemUpdater : Behaviour
{
    /// <summary>A rider turned further than this from the road is left at its plain strength.</summary>
    public const float WRONG_WAY_ANGLE = 15f;

    /// <summary>Seconds after the start before the regulation begins.</summary>
    public const float START_DELAY = 1f;

    [NonSerialized] public MotorbikeController? motorbike;
    [NonSerialized] public AIController? controller;
    [NonSerialized] public AIStatsModifier? modifier;
    [NonSerialized] public MotorbikeController? player;

    [NonSerialized] public bool active;
    [NonSerialized] public float fastStartDistance, fastStartModifier, extraSpeed;

    /// <summary>Where the bike stood on the grid, in metres of the race: the fast start runs from there.</summary>
    [NonSerialized] public float startDistance = float.NaN;
    [NonSerialized] public float statModifier = 1f, extraValue;

    // The base strength cycle; the phase counter is shared with the overtake cycle.
    [NonSerialized] public float keepTime, changeTime;
    [NonSerialized] public int cycleCount, phaseCount;

    /// <summary>
    /// Owned by this rider and refilled at each overtake, unlike modifier, which points into the
    /// shared asset.
    /// </summary>
    [NonSerialized] public readonly AIStatsModifier overtakeModifier = new();
    [NonSerialized] public float overtakeChangeTime, overtakeKeepTime;
    [NonSerialized] public bool overtakePending;

    /// <summary>
    /// The phase of the last frame under the knockout rules; -1 matches no phase, so the next one
    /// runs its entry code.
    /// </summary>
    [NonSerialized] public int knockoutPhase = -1;
    /// <summary>
    /// knockoutVelocity is SmoothDamp's memory between frames and goes back to 0 whenever a phase
    /// is entered.
    /// </summary>
    [NonSerialized] public float knockoutValue, knockoutVelocity, holdTime;

    [NonSerialized] bool _playerSeen;
    [NonSerialized] readonly Velmora.Engine.WaitForSeconds _startWait = new(START_DELAY);

    static int LevelIndex => GamePlaying.instance.raceData.level - 1;

    /// <summary>Waits a second, then takes the bike and draws this race's fast start and extra speed.</summary>
    public IEnumerator Init(MotorbikeController bike)
    {
        yield return _startWait;
        var data = AIData.Instance;
        int level = LevelIndex;
        active = true;
        motorbike = bike;
        // The draw counts cross-sections of 100 units each: 3 becomes 300, which Regulate compares
        // with the distance run.
        fastStartDistance = data.GetFastStartDistance(level) * 100f;
        fastStartModifier = data.GetFastStat(level);
        extraSpeed = data.GetExtraSpeed(level);
    }

    public void LoadData(int racerIndex) => modifier = AIData.Instance.PrepareModifier(racerIndex);

    /// <summary>Gives the AI bike the player's base stats plus <paramref name="level"/> upgrade steps of the full ranges.</summary>
    public static void SetDataBaseOnPlayer(MotorbikeController ai, MotorbikeController player, float level)
    {
        ai.speed.top = player.speed.top;
        ai.torque = player.torque;
        ai.curveResistance = player.curveResistance;
        ai.brakeTorque = player.brakeTorque;
        var data = ai.data;
        // Without bike data the base stats are still copied, only the upgrade steps are left out.
        if (data is null) return;
        ai.speed.topOffset1 += data.GetUpgradeValue(80f, level);
        ai.torqueOffset1 += data.GetUpgradeValue(20.8f, level);
        ai.curveResistanceOffset1 += data.GetUpgradeValue(257f, level);
        ai.brakeTorqueOffset1 += data.GetUpgradeValue(20.8f, level);
    }

    public override void Update()
    {
        if (!active) return;
        var zuro = ZuroManager.Instance;
        if (zuro != null && zuro.BUILD_CREATIVE_VERSION) return;
        if (!EnsurePlayer()) return;
        Regulate();
    }

    bool EnsurePlayer()
    {
        var manager = InGameManager.instance;
        if (manager == null) return false;
        var bike = manager.userLink?.motorbike;
        if (bike == null) return false;
        player = bike;
        // Done once per rider: SetDataBaseOnPlayer adds to the offsets, so a second run would
        // stack the upgrade steps.
        if (!_playerSeen && motorbike != null)
        {
            _playerSeen = true;
            int mapLevel = AIData.Instance.GetMapLevel(LevelIndex);
            if (mapLevel != AIData.OWN_STATS_MAP_LEVEL) SetDataBaseOnPlayer(motorbike, bike, mapLevel);
        }
        return true;
    }

    void Regulate()
    {
        var bike = motorbike;
        var playerBike = player;
        if (bike == null || playerBike == null) return;
        var c = controller;
        // Returning here also freezes the cycle and knockout timers until the bike faces the road
        // again.
        if (c != null && MathF.Abs(c.DrivingWrongAngle) > WRONG_WAY_ANGLE)
        {
            bike.SetModifier(1f, false);
            bike.SetExtraValue(0f, false);
            return;
        }
        var data = AIData.Instance;
        var playing = GamePlaying.instance;
        bool tournament = playing.raceType == RaceType.Tournament;
        // Metres along the race: the position value jumps by a million at the lap line.
        float p = playerBike.raceDistance, v = bike.raceDistance;
        // Taken once, on the first frame that gets this far. With a fastStartDistance of 0 the
        // test below is 0 < 0, so the fast start is skipped at once.
        if (float.IsNaN(startDistance)) startDistance = v;
        extraValue = 0f;
        statModifier = 1f;
        if (v - startDistance < fastStartDistance)
        {
            statModifier = fastStartModifier;
        }
        else
        {
            // Positive when this rider is ahead of the player, negative when behind.
            float b = v - p;
            RegulationPhase(out bool regulation, out var knockout);
            if (regulation)
            {
                // Must run before the gap factors: it assigns statModifier, which they then
                // multiply. With AIData's default distances and ranges, a gap of 375 lies halfway
                // from 300 to 450 and gives a factor of 0.55 ahead or 1.55 behind.
                UpdateOscillation();
                if (p < v) statModifier *= data.GetAheadStat(b);
                else if (p > v)
                {
                    statModifier *= data.GetFollowStat(p - v);
                    // Replaces any extra speed the overtake cycle has just set.
                    extraValue = extraSpeed;
                    if (!tournament) overtakePending = true;
                }
                else if (overtakePending)
                {
                    // Level with the player after having been behind: the overtake cycle takes its
                    // durations from the base cycle and its strengths from new_stats. Clearing
                    // phaseCount makes it begin with a rise.
                    overtakePending = false;
                    Debug.LogWarning("Overtake Phase");
                    var m = modifier;
                    float change = m?.time_change ?? 0f, keep = m?.time_keep ?? 0f;
                    overtakeChangeTime = change;
                    overtakeKeepTime = keep;
                    overtakeModifier.spd_min = data.new_stats.min;
                    overtakeModifier.spd_max = data.new_stats.max;
                    overtakeModifier.time_change = change;
                    overtakeModifier.time_keep = keep;
                    phaseCount = 0;
                }
            }
            else if (knockout != null)
            {
                KnockoutRules(data, knockout, b);
            }
        }
        if (tournament) extraValue = 0f;
        bike.SetModifier(statModifier, false);
        bike.SetExtraValue(extraValue, false);
    }

    void RegulationPhase(out bool regulation, out KnockoutGame? knockout)
    {
        // With both results left empty, as in other race modes or an ended knockout, the bike runs
        // at multiplier 1 with no extra speed.
        regulation = false;
        knockout = null;
        var race = GamePlaying.instance.raceData;
        if (race.raceMode == RaceMode.CLASSIC)
        {
            regulation = motorbike!.positionPercentage < (modifier?.stopPhaseAtPercentage ?? 1f);
            return;
        }
        var game = InGameManager.instance != null ? InGameManager.instance.knockoutMode : null;
        if (race.raceMode != RaceMode.KNOCKOUT || game == null || game.isEndGame) return;
        // Enough riders left means the normal regulation; below that count the knockout rules take
        // over.
        if (game.participants.Count >= AIData.Instance.racer_count_to_start) regulation = true;
        else knockout = game;
    }

    /// <summary>2 when the player is last; 3 early in an elimination or in a tournament's first round; else 1.</summary>
    public static int GetKnockoutPhase(KnockoutGame game)
    {
        // Tested first, so a player in last place gets phase 2 whatever the time or round.
        if (game.IsPlayerLast) return 2;
        if (game.currentTime > 5f || GamePlaying.instance.raceType == RaceType.Tournament && TournamentGameData.Instance.Round == 1) return 3;
        return 1;
    }

    void KnockoutRules(AIData data, KnockoutGame game, float b)
    {
        int c = GetKnockoutPhase(game);
        var xyz = data.knockout_xyz;
        var acbd = data.knockout_acbd;
        float dt = Time.deltaTime;
        switch (c)
        {
            case 3:
                if (knockoutPhase != 3)
                {
                    knockoutValue = acbd[0];
                    knockoutVelocity = 0f;
                    Debug.LogWarning("Get into knockout phase 3");
                    Debug.LogWarning("knockout " + (game.isStarted ? "started" : "waiting"));
                }
                // Glides from acbd[0] to acbd[1] with smoothing time acbd[2]; on arrival acbd[3]
                // becomes the hold time, used further down in this same frame.
                knockoutValue = Mathf.SmoothDamp(knockoutValue, acbd[1], ref knockoutVelocity, acbd[2], float.PositiveInfinity, dt);
                statModifier = knockoutValue;
                if (knockoutValue == acbd[1] && holdTime <= 0f) holdTime = acbd[3];
                break;
            case 2:
                // A rider no further ahead than xyz[0] keeps multiplier 1.
                if (b > xyz[0])
                {
                    if (knockoutPhase != 2) EnterPhase(2);
                    knockoutValue = Mathf.SmoothDamp(knockoutValue, xyz[1], ref knockoutVelocity, xyz[2], float.PositiveInfinity, dt);
                    statModifier = knockoutValue;
                }
                break;
            default:
                if (b > 0f)
                {
                    if (knockoutPhase != 1) EnterPhase(1);
                    knockoutValue = Mathf.SmoothDamp(knockoutValue, xyz[1], ref knockoutVelocity, xyz[2], float.PositiveInfinity, dt);
                    // The cut grows with the lead up to one half: if xyz[0] were 200, a lead of
                    // 100 would give scale 0.5 and a factor of 0.75. A zero xyz[0] counts as the
                    // full cut and avoids dividing by zero.
                    float scale = xyz[0] != 0f ? Mathf.Clamp01(b / xyz[0]) : 1f;
                    statModifier = knockoutValue * (1f - 0.5f * scale);
                }
                break;
        }
        knockoutPhase = c;
        // A running hold overrides what the switch worked out, whichever phase is current. It ends
        // early when the player is last with under 4 on the clock. Resetting the phase to -1 makes
        // the next frame enter its phase anew, so a phase 3 that still applies starts again from
        // acbd[0].
        if (holdTime > 0f)
        {
            statModifier = acbd[1];
            holdTime -= dt;
            if (game.currentTime < 4f && game.IsPlayerLast) holdTime = 0f;
            if (holdTime <= 0f) knockoutPhase = -1;
        }
    }

    void EnterPhase(int phase)
    {
        // Regulate has set statModifier to 1 earlier in this frame, so the glide starts from plain
        // strength.
        knockoutValue = statModifier;
        knockoutVelocity = 0f;
        Debug.LogWarning(phase == 2 ? "Get into knockout phase 2" : "Get into knockout phase 1");
    }

    void UpdateOscillation()
    {
        // While the overtake timers run, the base cycle's own timers stand still and later resume
        // where they stopped.
        if (overtakeChangeTime + overtakeKeepTime > 0f)
        {
            extraValue = extraSpeed * AIData.Instance.OvertakeExtraModifier;
            StepOscillation(ref overtakeKeepTime, ref overtakeChangeTime, overtakeModifier);
        }
        else if (modifier is { } m)
        {
            StepOscillation(ref keepTime, ref changeTime, m);
        }
    }

    void StepOscillation(ref float keep, ref float change, AIStatsModifier m)
    {
        float dt = Time.deltaTime;
        if (change > 0f)
        {
            // The share of the change still to come: with time_change 4 and change 3, f is 0.75,
            // so u is 0.25 on an even phase, which rises, and 0.75 on an odd one, which falls. A
            // rider sharing this cycle may redraw time_change midway and push f past 1; ValueAt
            // clamps the result.
            float f = m.time_change > 0f ? change / m.time_change : 0f;
            float u = (phaseCount & 1) == 0 ? 1f - f : f;
            statModifier = m.ValueAt(u);
            change -= dt;
        }
        else if (keep > 0f)
        {
            statModifier = m.spd_max;
            keep -= dt;
            if (keep < 0f)
            {
                phaseCount++;
                change = keep = m.time_change;
            }
        }
        else if ((phaseCount & 1) == 0)
        {
            // A fresh draw every fourth cycle.
            if (cycleCount++ % 4 == 3) m.Randomize();
            // A new rider's base timers are both 0, so its first step lands here and only loads
            // them; statModifier stays at 1 for that frame.
            keep = m.time_keep;
            change = m.time_change;
        }
    }
}
