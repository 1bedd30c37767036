namespace Velmora.Engine;

/// <summary>
/// Opt-in account of what a frame allocates, by behaviour, routine and system phase, for the
/// benchmarks' probe. Off, it costs one flag test per call site.
/// </summary>
internal static class AllocationTrace
{
    public static bool enabled;

    static readonly Dictionary<string, (int times, long bytes, long most)> s_seen = new(StringComparer.Ordinal);

    /// <summary>The bytes this thread allocated so far, when tracing (0 otherwise).</summary>
    public static long Mark() => enabled ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>Books what was allocated since <paramref name="mark"/> to <paramref name="who"/>.</summary>
    public static void Note(long mark, string phase, object? who)
    {
        if (mark == 0) return;
        long used = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (used <= 0) return;
        string key = phase + " " + (who switch { null => "", Type t => t.FullName, Component c => c.GetType().FullName + " on " + c.gameObject.name, _ => who.GetType().FullName });
        lock (s_seen)
        {
            var (times, bytes, most) = s_seen.GetValueOrDefault(key);
            s_seen[key] = (times + 1, bytes + used, Math.Max(most, used));
        }
    }

    public static void Clear()
    {
        lock (s_seen) s_seen.Clear();
    }

    /// <summary>The call sites that allocated, most bytes first.</summary>
    public static List<(string who, int times, long bytes, long most)> Report()
    {
        lock (s_seen) return s_seen.Select(p => (p.Key, p.Value.times, p.Value.bytes, p.Value.most)).OrderByDescending(p => p.bytes).ToList();
    }
}
