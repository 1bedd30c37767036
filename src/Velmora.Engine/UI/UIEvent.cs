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
/// A list of listeners a control calls (a button's click). Listeners may be added or removed
/// while it is being raised. Listeners added in code stay with this object; persistent calls
/// (<see cref="AddPersistentListener"/>) are copied by Instantiate and point at the copies.
/// </summary>
[Serializable]
public class UIEvent
{
    [NonSerialized] Action[] _listeners = Array.Empty<Action>();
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

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            try { _persistent[i].Invoke(null, false); }
            catch (Exception e) { Debug.LogException(e.InnerException ?? e); }
        }
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>A list of listeners taking one value (a toggle's state, a slider's value); persistent calls as for <see cref="UIEvent"/>.</summary>
[Serializable]
public class UIEvent<T>
{
    [NonSerialized] Action<T>[] _listeners = Array.Empty<Action<T>>();
    List<PersistentCall> _persistent = new();

    public int listenerCount => _listeners.Length + _persistent.Count;

    public void AddPersistentListener(EngineObject target, string methodName, EngineObject? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        _persistent.Add(new PersistentCall { target = target, methodName = methodName, argument = argument });
    }

    public void RemoveAllPersistentListeners() => _persistent.Clear();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            try { _persistent[i].Invoke(value, true); }
            catch (Exception e) { Debug.LogException(e.InnerException ?? e); }
        }
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
