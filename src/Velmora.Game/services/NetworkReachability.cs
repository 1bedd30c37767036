using System.Net.NetworkInformation;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Whether the device reports any network. Read on the game thread; it must answer at once.</summary>
public interface INetworkReachability
{
    bool isReachable { get; }
}

/// <summary>A fixed answer (tests and offline tools).</summary>
public sealed class FixedNetworkReachability(bool reachable) : INetworkReachability
{
    public bool reachable = reachable;

    public bool isReachable => reachable;
}

/// <summary>
/// The device's own report, refreshed in the background: asking for the network interfaces can
/// take a while on some systems, so a read returns the last answer and, when that is older than
/// <see cref="REFRESH_SECONDS"/>, starts a new check on the thread pool. Until the first check
/// answers the network counts as unreachable.
/// </summary>
public sealed class DeviceNetworkReachability : INetworkReachability
{
    public const double REFRESH_SECONDS = 2.0;

    readonly Func<bool> _probe;
    readonly IThreadPoolWorkItem _run;
    volatile bool _reachable;
    volatile bool _answered;
    volatile string? _failure;
    long _lastStartTicks = long.MinValue;
    int _running;

    public DeviceNetworkReachability() : this(ProbeInterfaces) { }

    /// <summary>With another probe (run on the thread pool, never on the game thread).</summary>
    public DeviceNetworkReachability(Func<bool> probe)
    {
        _probe = probe;
        _run = new Work(this);
    }

    /// <summary>The last answer; starts a refresh when it is due.</summary>
    public bool isReachable
    {
        get
        {
            Refresh();
            // Said on the game thread: the log is not the pool thread's to write.
            if (_failure is { } failure)
            {
                _failure = null;
                Debug.LogWarning("[Network] the reachability check failed: " + failure);
            }
            return _reachable;
        }
    }

    /// <summary>Whether any check has answered yet.</summary>
    public bool hasAnswered => _answered;

    /// <summary>Starts a check unless one runs or the last began less than the refresh time ago.</summary>
    public void Refresh()
    {
        long now = Environment.TickCount64;
        long last = Interlocked.Read(ref _lastStartTicks);
        if (last != long.MinValue && now - last < (long)(REFRESH_SECONDS * 1000)) return;
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        Interlocked.Exchange(ref _lastStartTicks, now);
        // A work item made once: queueing it allocates nothing on the game thread.
        ThreadPool.UnsafeQueueUserWorkItem(_run, preferLocal: false);
    }

    sealed class Work(DeviceNetworkReachability owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.Run();
    }

    void Run()
    {
        try
        {
            _reachable = _probe();
        }
        catch (Exception e)
        {
            _reachable = false;
            _failure = e.Message;
        }
        finally
        {
            _answered = true;
            Volatile.Write(ref _running, 0);
        }
    }

    // Any interface up other than the loopback and tunnels counts, as a phone reports any carrier or Wi-Fi.
    static bool ProbeInterfaces()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
