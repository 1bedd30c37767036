using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A racer's lap counter and stopwatch. The bike's forward probe reports every hit of the lap-line
/// surface; the facing of the face hit says which way the line was crossed. A wrong-way debt must
/// be paid back by right-way crossings before laps count again, and the grid lies behind the line,
/// so the debt starts at 1. Each completed lap keeps its own time; the race time is the time at
/// the last completed lap, and the clock stops when a classic race's last lap is completed.
/// </summary>
public sealed class ResultBoard
{
    /// <summary>Seconds within which a second hit of the same face is the same crossing.</summary>
    public static float RETRY_CHECK_TIME = 10f;

    public MotorbikeController? motorbike;
    public bool start;
    public int lap = 1;
    public int wrongLap = 1;

    /// <summary>Laps of the race: completing the last stops the clock of a classic race (0: no limit). Set by the race set-up.</summary>
    public int raceLaps;
    public readonly LapTime beginLapTime = new();

    /// <summary>Race time: at the last crossing, the last query, or the finish once stopped.</summary>
    public readonly LapTime nowLapTime = new();

    /// <summary>The last completed lap's own time minus the best lap before it.</summary>
    public readonly LapDiffTime nowToBestLapDiffTime = new();

    /// <summary>Race time at the last completed lap: the laps' own times added up.</summary>
    public readonly LapTime totalLapTime = new();

    /// <summary>The shortest completed lap.</summary>
    public readonly LapTime bestLapTime = new();

    /// <summary>The last completed lap's own time.</summary>
    public readonly LapTime lastLapTime = new();

    /// <summary>Each completed lap's own time.</summary>
    public readonly List<LapTime> lapTimes = new(8);

    // Lap records of earlier races, reused so a lap allocates nothing.
    readonly Stack<LapTime> _spareLaps = new(8);

    /// <summary>Called at each completed lap of a classic race: (bike, new best, had a best before).</summary>
    public Action<MotorbikeController?, bool, bool>? onFinish;

    float _checkBeginTime;

    // Race time at which the lap being ridden began.
    float _lapBegin;
    Vector3 _checkCourse = new(10f, 0f, 0f);

    static float Now => CTime.realTime;

    public void Reset()
    {
        start = false;
        lap = 1;
        wrongLap = 1;
        beginLapTime.Reset();
        nowLapTime.Reset();
        nowToBestLapDiffTime.Reset();
        totalLapTime.Reset();
        bestLapTime.Reset();
        lastLapTime.Reset();
        foreach (var t in lapTimes) _spareLaps.Push(t);
        lapTimes.Clear();
        _lapBegin = 0f;
        _checkBeginTime = 0f;
        _checkCourse.X = 10f;
    }

    public void Start()
    {
        lapTimes.EnsureCapacity(raceLaps);
        while (_spareLaps.Count < raceLaps - lapTimes.Count) _spareLaps.Push(new LapTime());
        start = true;
        beginLapTime.time = Now;
    }

    /// <summary>Race time so far while started; the last measured time (the finish) otherwise.</summary>
    public LapTime GetNowLapTime()
    {
        if (start) nowLapTime.time = Now - beginLapTime.time;
        return nowLapTime;
    }

    /// <summary>Stops the clock now (a knockout's end); a stopped clock stays as it is.</summary>
    public void Stop()
    {
        if (!start) return;
        nowLapTime.time = Now - beginLapTime.time;
        start = false;
    }

    /// <summary>
    /// A hit of the lap line by a probe of <paramref name="rayLength"/> over a frame of
    /// <paramref name="stepTime"/>; a forced line counts the right way whatever its facing.
    /// </summary>
    public void PassLapLine(in RaycastHit hit, float rayLength, float stepTime, bool forced)
    {
        float now = Now;
        var line = hit.transform;
        var signature = (line != null ? line.forward : Vector3.Zero) + hit.normal;
        if ((signature - _checkCourse).LengthSquared() < 9.9999994e-11f && now - _checkBeginTime <= RETRY_CHECK_TIME)
            return;
        _checkBeginTime = now;
        _checkCourse = signature;

        // The back face was met: the bike moved along the line's forward.
        bool rightWay = signature.LengthSquared() < 9.9999994e-11f;
        if (!rightWay && !forced)
        {
            wrongLap++;
            return;
        }
        if (wrongLap >= 1)
        {
            wrongLap--;
            return;
        }

        // Before the start signal or after the finish the clock does not run: the lap only counts for the order.
        if (!start)
        {
            lap++;
            return;
        }

        // The crossing moment, interpolated inside the frame.
        float part = rayLength > 0f ? hit.distance / rayLength : 1f;
        float raceTime = now - (1f - part) * stepTime - beginLapTime.time;
        var own = _spareLaps.TryPop(out var spare) ? spare : new LapTime();
        own.time = raceTime - _lapBegin;
        _lapBegin = raceTime;
        nowLapTime.time = raceTime;
        totalLapTime.time = raceTime;
        bool hadBest = bestLapTime.record;
        bool newBest = false;
        if (hadBest)
        {
            nowToBestLapDiffTime.time = own.time - bestLapTime.time;
            if (bestLapTime.time > own.time)
            {
                bestLapTime.CopyFrom(own);
                newBest = true;
            }
        }
        else
        {
            bestLapTime.CopyFrom(own);
        }
        lapTimes.Add(own);
        bool classic = GamePlaying.instance.raceData.raceMode == RaceMode.CLASSIC;
        if (classic && raceLaps > 0 && lap >= raceLaps) start = false;
        if (classic) onFinish?.Invoke(motorbike, newBest, hadBest);
        lastLapTime.CopyFrom(own);
        lap++;
    }
}
