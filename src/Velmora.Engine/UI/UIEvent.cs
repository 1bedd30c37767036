using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// A call kept with an object and copied with it: a method by name on a component (or object),
/// with an optional object argument. Copies of the object call the copies of the target and argument.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";
    public EngineObject? argument;

    [NonSerialized] MethodInfo? _method;
    [NonSerialized] Type? _resolvedFor;

    internal void Invoke(object? value, bool hasValue)
    {
        if (!EngineObject.IsAlive(target)) return;
        var type = target.GetType();
        if (_method is null || _resolvedFor != type)
        {
            _resolvedFor = type;
            _method = Find(type, hasValue ? value?.GetType() : null);
            if (_method is null) { Debug.LogWarning($"[UI] {type.Name} has no method '{methodName}' to call"); return; }
        }
        var ps = _method.GetParameters();
        object?[]? args = ps.Length == 0 ? null : new[] { argument is not null ? argument : value };
        _method.Invoke(target, args);
    }

    MethodInfo? Find(Type type, Type? valueType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != methodName) continue;
            var ps = m.GetParameters();
            if (argument is not null && ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(argument)) return m;
            if (argument is null && valueType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(valueType)) return m;
            if (argument is null && ps.Length == 0) return m;
        }
        return null;
    }
}

/// <summary>
/// A list of listeners a control calls. Listeners may be added or removed while it is being raised.
/// Listeners added in code stay with this object; persistent calls (<see cref="AddPersistentListener"/>)
/// are copied by Instantiate and point at the copies.
/// </summary>
[Serializable]
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    [NonSerialized] TListener[] _listeners = [];
    List<PersistentCall> _persistent = new();

    public int listenerCount => _listeners.Length + _persistent.Count;

    /// <summary>Calls <paramref name="methodName"/> on <paramref name="target"/> (with <paramref name="argument"/> when the method takes one).</summary>
    public void AddPersistentListener(EngineObject target, string methodName, EngineObject? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        _persistent.Add(new PersistentCall { target = target, methodName = methodName, argument = argument });
    }

    public void RemoveAllPersistentListeners() => _persistent.Clear();

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new TListener[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(TListener listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new TListener[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Runs the persistent calls, then hands the code listeners (as they are now) back to be called; a failing call is logged and the rest still run.</summary>
    // Generic so that a value is boxed only when a persistent call takes it.
    private protected TListener[] InvokePersistent<TValue>(TValue value, bool hasValue)
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            try { _persistent[i].Invoke(value, hasValue); }
            catch (Exception e) { Debug.LogException(e.InnerException ?? e); }
        }
        return _listeners;
    }
}

/// <summary>A list of listeners a control calls (a button's click).</summary>
[Serializable]
public class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        var list = InvokePersistent<object?>(null, false);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>A list of listeners taking one value (a toggle's state, a slider's value).</summary>
[Serializable]
public class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var list = InvokePersistent(value, true);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
