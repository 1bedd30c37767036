namespace Velmora.Game;

/// <summary>
/// A wall-clock countdown in whole seconds: <see cref="Step"/> says how many periods went by since
/// the last step. <see cref="anchor"/> -1 marks a stopped countdown (its owner sets that).
/// </summary>
[Serializable]
public sealed class TickStamp
{
    /// <summary>Clock ticks (100 ns) per unit: one unit is one second.</summary>
    public long unit = TimeSpan.TicksPerSecond;

    /// <summary>Local wall-clock time of the last step, in units; -1 when stopped.</summary>
    public long anchor;

    /// <summary>Units left until the next whole period.</summary>
    public long remaining;

    /// <summary>Length of a period in units.</summary>
    public long period;

    public TickStamp() : this(0) { }

    public TickStamp(long period)
    {
        Reset(period);
    }

    long Now => SaveClock.now.Ticks / (unit > 0 ? unit : TimeSpan.TicksPerSecond);

    public void Reset(long p)
    {
        anchor = Now;
        remaining = p;
        period = p;
    }

    public void Restart()
    {
        anchor = Now;
        remaining = period;
    }

    /// <summary>The whole periods completed since the last step (negative when the clock went back).</summary>
    public long Step()
    {
        long now = Now;
        long e = now - anchor;
        anchor = now;
        // A zero period never completes (and must not divide by zero).
        if (period <= 0) return 0;
        long n = e / period;
        remaining -= e - n * period;
        if (remaining <= 0)
        {
            remaining += period;
            return n + 1;
        }
        if (remaining > period)
        {
            remaining -= period;
            return n - 1;
        }
        return n;
    }
}
