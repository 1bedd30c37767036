using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A tiny stand-in for an animation state machine driven by named booleans: it holds the named
/// flags, and each binding shows its target object while its flag has the wanted value. Code sets
/// and reads flags by name as it would the parameters of a state machine.
/// </summary>
public sealed class UIBoolStates : Behaviour
{
    [Serializable]
    public sealed class Binding
    {
        public string name = "";
        public GameObject? target;
        /// <summary>The flag value that shows the target.</summary>
        public bool activeWhen = true;
    }

    public List<Binding> bindings = new();

    [NonSerialized] readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);

    /// <summary>Raised with the flag's name and new value when a flag changes.</summary>
    [NonSerialized] public Action<string, bool>? onChanged;

    public bool GetBool(string name) => _values.TryGetValue(name, out bool v) && v;

    public void SetBool(string name, bool value)
    {
        bool had = _values.TryGetValue(name, out bool old);
        _values[name] = value;
        if (had && old == value) return;
        Apply(name, value);
        onChanged?.Invoke(name, value);
    }

    /// <summary>Binds a flag to a target's visibility and applies the flag's current value.</summary>
    public void Bind(string name, GameObject target, bool activeWhen = true)
    {
        bindings.Add(new Binding { name = name, target = target, activeWhen = activeWhen });
        if (target != null) target.SetActive(GetBool(name) == activeWhen);
    }

    void Apply(string name, bool value)
    {
        foreach (var b in bindings)
            if (b.target != null && string.Equals(b.name, name, StringComparison.Ordinal)) b.target.SetActive(value == b.activeWhen);
    }
}
