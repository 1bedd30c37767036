using System.Numerics;
using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>A value that remembers its previous value and reports a change once.</summary>
[Serializable]
public abstract class BeforeNow<T> where T : struct
{
    public T before;
    T _now;
    bool _isChanged;

    [JsonIgnore]
    public T now
    {
        get => _now;
        set
        {
            if (Differs(value, _now)) _isChanged = true;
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
        before = default;
        _now = default;
        _isChanged = false;
    }

    protected abstract bool Differs(T a, T b);
}

/// <summary>A float that remembers its previous value and reports a change once.</summary>
[Serializable]
public sealed class floatBeforeNow : BeforeNow<float>
{
    protected override bool Differs(float a, float b) => a != b;
}

/// <summary>An int that remembers its previous value and reports a change once.</summary>
[Serializable]
public sealed class intBeforeNow : BeforeNow<int>
{
    protected override bool Differs(int a, int b) => a != b;
}

/// <summary>A vector that remembers its previous value; moves under 1e-5 do not count as a change.</summary>
[Serializable]
public sealed class Vector3BeforeNow : BeforeNow<Vector3>
{
    protected override bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) >= 1e-10f;
}
