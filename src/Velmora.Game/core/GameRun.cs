using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Identifies the engine world the game runs in. A world is replaced when a host starts afresh
/// (each test does), and flags kept in statics must not leak from one world into the next.
/// </summary>
public static class GameRun
{
    static EngineRuntime? s_runtime;
    static int s_id;

    /// <summary>A number that changes whenever the engine world is replaced.</summary>
    public static int Id
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (!ReferenceEquals(rt, s_runtime))
            {
                s_runtime = rt;
                s_id++;
            }
            return s_id;
        }
    }
}

/// <summary>A static value that falls back to its default when the engine world is replaced.</summary>
public sealed class RunLocal<T>
{
    readonly Func<T>? _initial;
    T _value = default!;
    int _run;

    public RunLocal() { }

    /// <summary>With a factory for the first value of each world.</summary>
    public RunLocal(Func<T> initial) => _initial = initial;

    public T Value
    {
        get
        {
            int id = GameRun.Id;
            if (_run != id)
            {
                _value = _initial is null ? default! : _initial();
                _run = id;
            }
            return _value;
        }
        set
        {
            _value = value;
            _run = GameRun.Id;
        }
    }
}
