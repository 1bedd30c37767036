using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A racer's lap counter and stopwatch. The bike's forward probe reports every hit of the lap-line
/// surface; the facing of the face hit says which way the line was crossed. A wrong-way debt must
/// be paid back by right-way crossings before laps count again, and the grid lies behind the line,
/// so the debt starts at 1.
/// </summary>
public sealed class ResultBoard
{
    /// <summary>Seconds within which a second hit of the same face is the same crossing.</summary>
    public static float RETRY_CHECK_TIME = 10f;

    public MotorbikeController? motorbike;
    public bool start;
    public int lap = 1;
    public int wrongLap = 1;
    public readonly LapTime beginLapTime = new();
    public readonly LapTime nowLapTime = new();
    public readonly LapDiffTime nowToBestLapDiffTime = new();
    public readonly LapTime totalLapTime = new();
    public readonly LapTime bestLapTime = new();
    public readonly LapTime lastLapTime = new();
    public readonly List<LapTime> lapTimes = new();

    /// <summary>Called at each completed lap of a classic race: (bike, new best, had a best before).</summary>
    public Action<MotorbikeController?, bool, bool>? onFinish;

    float _checkBeginTime;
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
        lapTimes.Clear();
        _checkBeginTime = 0f;
        _checkCourse.X = 10f;
    }

    public void Start()
    {
        start = true;
        beginLapTime.time = Now;
    }

    /// <summary>Race time so far while started; the last measured time otherwise.</summary>
    public LapTime GetNowLapTime()
    {
        if (start) nowLapTime.time = Now - beginLapTime.time;
        return nowLapTime;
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

        // The crossing moment, interpolated inside the frame.
        float part = rayLength > 0f ? hit.distance / rayLength : 1f;
        nowLapTime.time = now - (1f - part) * stepTime - beginLapTime.time;
        totalLapTime.time = totalLapTime.time + nowLapTime.time;
        bool hadBest = bestLapTime.record;
        bool newBest = false;
        if (hadBest)
        {
            nowToBestLapDiffTime.time = nowLapTime.time - bestLapTime.time;
            if (bestLapTime.time > nowLapTime.time)
            {
                bestLapTime.CopyFrom(nowLapTime);
                newBest = true;
            }
        }
        else
        {
            bestLapTime.CopyFrom(nowLapTime);
        }
        lapTimes.Add(new LapTime().CopyFrom(nowLapTime));
        if (GamePlaying.instance.raceData.raceMode == RaceMode.CLASSIC) onFinish?.Invoke(motorbike, newBest, hadBest);
        lastLapTime.CopyFrom(nowLapTime);
        lap++;
    }
}
