using System.Numerics;
using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>A float that remembers its previous value and reports a change once.</summary>
[Serializable]
public sealed class floatBeforeNow
{
    public float before;
    float _now;
    bool _isChanged;

    [JsonIgnore]
    public float now
    {
        get => _now;
        set
        {
            if (value != _now) _isChanged = true;
            before = _now;
            _now = value;
        }
    }

    /// <summary>Whether the value changed since the last read; reading clears it.</summary>
    [JsonIgnore]
    public bool isChanged
    {
        get
        {
            bool changed = _isChanged;
            _isChanged = false;
            return changed;
        }
    }

    public void Reset()
    {
        before = 0f;
        _now = 0f;
        _isChanged = false;
    }
}

/// <summary>An int that remembers its previous value and reports a change once.</summary>
[Serializable]
public sealed class intBeforeNow
{
    public int before;
    int _now;
    bool _isChanged;

    [JsonIgnore]
    public int now
    {
        get => _now;
        set
        {
            if (value != _now) _isChanged = true;
            before = _now;
            _now = value;
        }
    }

    [JsonIgnore]
    public bool isChanged
    {
        get
        {
            bool changed = _isChanged;
            _isChanged = false;
            return changed;
        }
    }

    public void Reset()
    {
        before = 0;
        _now = 0;
        _isChanged = false;
    }
}

/// <summary>A vector that remembers its previous value; moves under 1e-5 do not count as a change.</summary>
[Serializable]
public sealed class Vector3BeforeNow
{
    public Vector3 before;
    Vector3 _now;
    bool _isChanged;

    [JsonIgnore]
    public Vector3 now
    {
        get => _now;
        set
        {
            if (Vector3.DistanceSquared(value, _now) >= 1e-10f) _isChanged = true;
            before = _now;
            _now = value;
        }
    }

    [JsonIgnore]
    public bool isChanged
    {
        get
        {
            bool changed = _isChanged;
            _isChanged = false;
            return changed;
        }
    }

    public void Reset()
    {
        before = Vector3.Zero;
        _now = Vector3.Zero;
        _isChanged = false;
    }
}
