using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>A value that steps toward its target by a given amount, never past it.</summary>
[Serializable]
public sealed class floatFollow
{
    public float value;
    public float target;
    bool _isChanged;

    public floatFollow() { }

    public floatFollow(float value) => this.value = value;

    public float Step(float amount)
    {
        if (value < target)
        {
            value += amount;
            _isChanged = true;
            if (value > target) value = target;
        }
        else if (value > target)
        {
            value -= amount;
            _isChanged = true;
            if (value < target) value = target;
        }
        return value;
    }

    /// <summary>Whether a step moved the value since the last read; reading clears it.</summary>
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
        value = 0f;
        target = 0f;
        _isChanged = false;
    }
}

/// <summary>A value that runs back and forth between two bounds; touching a bound turns it round.</summary>
[Serializable]
public sealed class floatPingPong
{
    public float value;
    public float rangeMin;
    public float rangeMax;
    public float direction = 1f;

    /// <summary>Sets the bounds to −r … r.</summary>
    [JsonIgnore]
    public float range
    {
        set
        {
            rangeMin = -value;
            rangeMax = value;
        }
    }

    public float Step(float amount)
    {
        value += direction * amount;
        if (value <= rangeMin)
        {
            value = rangeMin;
            direction = -direction;
            return rangeMin;
        }
        if (value >= rangeMax)
        {
            value = rangeMax;
            direction = -direction;
            return rangeMax;
        }
        return value;
    }
}
