namespace Velmora.Game;

/// <summary>A chance that is rolled only on every count-th call, from a box of pre-drawn values.</summary>
[Serializable]
public sealed class RandomBoxCheck
{
    public int count;
    int _count;
    /// <summary>Chance of success, 0 to 1.</summary>
    public float percent;
    floatRandomBox _percentRandomBox;

    public RandomBoxCheck() : this(0, 0f, 100) { }

    public RandomBoxCheck(int count, float percent, int size = 100)
    {
        this.count = count;
        this.percent = percent;
        _percentRandomBox = new floatRandomBox(0f, 1f, size);
    }

    public bool Roll()
    {
        _count++;
        if (_count < count) return false;
        _count = 0;
        return _percentRandomBox.random <= percent;
    }

    public RandomBoxCheck FillPresets()
    {
        _percentRandomBox.FillPresets();
        return this;
    }

    public void Reset() => _count = 0;
}

/// <summary>A chance that is rolled only on every count-th call, with a fresh draw each time.</summary>
[Serializable]
public sealed class RandomCheck
{
    public int count;
    int _count;
    /// <summary>Chance of success, 0 to 1.</summary>
    public float percent;

    public RandomCheck() { }

    public RandomCheck(int count, float percent)
    {
        this.count = count;
        this.percent = percent;
    }

    public bool Roll()
    {
        _count++;
        if (_count < count) return false;
        _count = 0;
        return percent >= Velmora.Engine.Random.value;
    }

    public void Reset() => _count = 0;
}
