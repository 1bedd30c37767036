/*
 * Keeps on/off controls and their groups consistent. Changes of state go through Toggle.Set, which
 * refuses to switch off the last toggle of a strict group, lets the group switch the others off,
 * fades the graphic and raises the event. Toggles register with their group when enabled and leave
 * when disabled, so a disabled one does not count. The group changes its members by calling back
 * into Set, with allowSwitchOff lifted for that moment.
 */
namespace Velmora.Engine;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }

    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    public UIEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            // A disabled toggle only stores the group here; OnEnable registers it later.
            if (_group is not null && isActiveAndEnabled) _group.Register(this);
            if (_group is not null && _isOn && isActiveAndEnabled) _group.NotifyToggleOn(this, true);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that forbids none stays on.
        if (!value && _group is not null && _group.isActiveAndEnabled && isActiveAndEnabled && !_group.allowSwitchOff && _group.OnlyOn(this)) return;
        // The state changes before the group is told, and the event comes last: with A on and B
        // set on, listeners hear A's false, then B's true.
        _isOn = value;
        if (value && _group is not null && _group.isActiveAndEnabled && isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic(toggleTransition == ToggleTransition.None);
        if (notify) onValueChanged.Invoke(_isOn);
    }

    void ShowGraphic(bool instant)
    {
        if (graphic is null) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant || !isActiveAndEnabled ? 0f : 0.1f, true);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        // A toggle enabled while on wins over the others, which go off without events.
        if (_isOn && _group is not null) _group.NotifyToggleOn(this, false);
        ShowGraphic(true);
    }

    public override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData e) => Flip();

    void Flip()
    {
        // Holds back clicks and submits only; code may still set isOn.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    [NonSerialized] readonly List<Toggle> _toggles = new();

    /// <summary>
    /// When false, switching off the last toggle is refused, but the group does not turn one on by
    /// itself.
    /// </summary>
    public bool allowSwitchOff;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool OnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (!ReferenceEquals(o, t) && o.isOn) return false;
        return true;
    }

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Indexed because a listener may change the list, which would make a foreach throw.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, toggle) || !t.isOn) continue;
            bool allow = allowSwitchOff;
            // Lets the others past the last-toggle check in Set.
            allowSwitchOff = true;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
            allowSwitchOff = allow;
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles) if (t.isOn) return t;
        return null;
    }

    /// <summary>
    /// Evaluated while enumerated, so disabling a listed toggle inside the loop makes it throw.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = allowSwitchOff;
        allowSwitchOff = true;
        // Works on a copy, as listeners may register or unregister toggles.
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = allow;
    }
}
