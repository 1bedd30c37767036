using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// A component that can be enabled and disabled and receives the engine's callbacks.
/// Override only the callbacks you need: the loop dispatches a callback to a type only when it
/// overrides it, so an empty component costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool systemActive;
    internal readonly int[] dispatchSlots = { -1, -1, -1, -1, -1 };
    internal CallbackFlags callbacks;
    internal List<Coroutine>? coroutines;

    protected Behaviour()
    {
        callbacks = CallbackFlagsCache.For(GetType());
    }

    /// <summary>
    /// Finds now which callbacks each behaviour type among these overrides (reflection, once per
    /// type), so the first component of each type made later skips it. Safe on any thread.
    /// </summary>
    public static void PrepareCallbacks(IEnumerable<Type> types)
    {
        foreach (var t in types)
            if (typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters) CallbackFlagsCache.For(t);
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !destroyed) Lifecycle.RefreshBehaviour(this);
        }
    }

    internal void SetEnabledAsleep(bool value) => _enabled = value;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsAttached && !destroyed && gameObject.activeInHierarchy;

    // ---- callbacks (override as needed) ----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>Immediate-mode drawing: once per drawn frame, after the canvas, for <see cref="GUI"/> calls.</summary>
    public virtual void OnGUI() { }

    // ---- coroutines ----

    /// <summary>Starts a routine: it runs at once up to its first yield, then on from the loop.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineRuntime.Current.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.owner == this) routine.Stop();
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || coroutines is null) return;
        for (int i = coroutines.Count - 1; i >= 0; i--)
            if (coroutines[i].root == routine) coroutines[i].Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null) return;
        for (int i = coroutines.Count - 1; i >= 0; i--) coroutines[i].Stop();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(Invoker.Once(this, action, delay));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float repeatRate) => StartCoroutine(Invoker.Repeat(this, action, delay, repeatRate));

    public void CancelInvoke(Action action) => Invoker.Cancel(this, action);
    public void CancelInvoke() => Invoker.Cancel(this, null);
    public bool IsInvoking(Action action) => Invoker.IsInvoking(this, action);
}

[Flags]
internal enum CallbackFlags
{
    None = 0,
    Update = 1 << 0,
    LateUpdate = 1 << 1,
    FixedUpdate = 1 << 2,
    AppEvents = 1 << 3,
    CollisionEnter = 1 << 4,
    CollisionStay = 1 << 5,
    CollisionExit = 1 << 6,
    TriggerEnter = 1 << 7,
    TriggerStay = 1 << 8,
    TriggerExit = 1 << 9,
    GUI = 1 << 10,
    Collision = CollisionEnter | CollisionStay | CollisionExit,
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
}

internal static class CallbackFlagsCache
{
    static readonly Dictionary<Type, CallbackFlags> s_cache = new();
    static readonly object s_lock = new();

    public static CallbackFlags For(Type type)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(type, out var f)) return f;
            f = Compute(type);
            s_cache[type] = f;
            return f;
        }
    }

    static CallbackFlags Compute(Type type)
    {
        var f = CallbackFlags.None;
        if (Overrides(type, "Update")) f |= CallbackFlags.Update;
        if (Overrides(type, "LateUpdate")) f |= CallbackFlags.LateUpdate;
        if (Overrides(type, "FixedUpdate")) f |= CallbackFlags.FixedUpdate;
        if (Overrides(type, "OnApplicationPause", typeof(bool)) || Overrides(type, "OnApplicationFocus", typeof(bool)) || Overrides(type, "OnApplicationQuit"))
            f |= CallbackFlags.AppEvents;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) f |= CallbackFlags.CollisionEnter;
        if (Overrides(type, "OnCollisionStay", typeof(Collision))) f |= CallbackFlags.CollisionStay;
        if (Overrides(type, "OnCollisionExit", typeof(Collision))) f |= CallbackFlags.CollisionExit;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) f |= CallbackFlags.TriggerEnter;
        if (Overrides(type, "OnTriggerStay", typeof(Collider))) f |= CallbackFlags.TriggerStay;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) f |= CallbackFlags.TriggerExit;
        if (Overrides(type, "OnGUI")) f |= CallbackFlags.GUI;
        return f;
    }

    static bool Overrides(Type type, string method, params Type[] args)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, args, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
