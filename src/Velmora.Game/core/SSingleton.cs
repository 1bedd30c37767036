using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A manager that registers the first instance that wakes, keeps it across scene loads and
/// destroys later duplicates. Its awake, start and destroy hooks run once each. Asked for an
/// instance that does not exist, it makes one on a new scene object.
/// Derived managers use the <c>OnSingleton*</c> hooks; the engine callbacks are the base's.
/// </summary>
public abstract class SSingleton<T> : Behaviour where T : SSingleton<T>
{
    sealed class State
    {
        public T? instance;
        public bool awakened, started, destroyed;
    }

    static readonly RunLocal<State> s_state = new(() => new State());

    /// <summary>Write lifecycle trace lines to the log.</summary>
    public bool PrintTrace;

    /// <summary>The registered instance, or null; never creates one.</summary>
    public static T? instance
    {
        get
        {
            var i = s_state.Value.instance;
            return i == null ? null : i;
        }
    }

    /// <summary>The instance, created if needed; null while quitting or once the registered one was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (ApplicationState.isQuitting) return null;
            var s = s_state.Value;
            if (s.instance == null)
            {
                if (s.destroyed) return null;
                var found = FindExistingInstance() ?? CreateSingletonObject();
                // The new component registered itself while waking; keep whatever it found.
                if (s.instance == null) s.instance = found;
            }
            return s.instance;
        }
    }

    public static bool IsAwakened => s_state.Value.awakened;
    public static bool IsStarted => s_state.Value.started;
    public static bool IsDestroyed => s_state.Value.destroyed;

    static T? FindExistingInstance()
    {
        var found = FindObjectOfType<T>();
        return found == null ? null : found;
    }

    static T CreateSingletonObject()
    {
        var go = new GameObject("__" + typeof(T).Name + " (Singleton)");
        return (T)go.AddComponent(typeof(T));
    }

    public sealed override void Awake()
    {
        ApplicationState.EnsureHooked();
        var s = s_state.Value;
        var self = (T)this;
        if (s.instance == null)
        {
            s.instance = self;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(s.instance, self))
        {
            TraceWarning("Duplicated instance of {0} on '{1}': destroyed", typeof(T).Name, gameObject.name);
            DestroyDuplicate();
            return;
        }
        if (s.awakened) return;
        Trace("Awake {0} on '{1}'", typeof(T).Name, gameObject.name);
        OnSingletonAwake();
        s.awakened = true;
    }

    public sealed override void Start()
    {
        var s = s_state.Value;
        if (s.started) return;
        Trace("Start {0} on '{1}'", typeof(T).Name, gameObject.name);
        OnSingletonStart();
        s.started = true;
    }

    public sealed override void OnDestroy()
    {
        var s = s_state.Value;
        if (!ReferenceEquals(s.instance, this)) return;
        s.destroyed = true;
        Trace("OnDestroy {0} on '{1}'", typeof(T).Name, gameObject.name);
        OnSingletonDestroy();
    }

    /// <summary>What happens to a second instance: by default the component goes.</summary>
    protected virtual void DestroyDuplicate() => Destroy(this);

    protected virtual void OnSingletonStart() { }
    protected virtual void OnSingletonDestroy() { }
    protected virtual void OnSingletonAwake() { }

    protected void Trace(string format, params object?[] args)
    {
        if (PrintTrace) Debug.Log(SingletonTrace.Line(GetType(), format, args));
    }

    protected void TraceWarning(string format, params object?[] args)
    {
        if (PrintTrace) Debug.LogWarning(SingletonTrace.Line(GetType(), format, args));
    }
}

/// <summary>The format of singleton trace lines.</summary>
public static class SingletonTrace
{
    public const string FORMAT = "<b>[{0}][{1}] {2} </b>";

    public static string Line(Type type, string format, params object?[] args)
    {
        var message = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        return string.Format(CultureInfo.InvariantCulture, FORMAT, Time.frameCount, type.Name.ToUpperInvariant(), message);
    }
}
