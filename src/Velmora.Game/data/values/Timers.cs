namespace Velmora.Game;

/// <summary>
/// Fires once per period. A step longer than several periods fires now and again on the
/// following steps until the surplus is used up.
/// </summary>
[Serializable]
public sealed class TimeCount
{
    public float elapsedTime;
    public float checkTime;

    public TimeCount() { }

    public TimeCount(float checkTime, bool fireAtFirstStep = false)
    {
        this.checkTime = checkTime;
        elapsedTime = fireAtFirstStep ? checkTime : 0f;
    }

    public bool Step(float delta)
    {
        elapsedTime += delta;
        if (elapsedTime >= checkTime)
        {
            elapsedTime -= checkTime;
            return true;
        }
        return false;
    }

    public void Reset(bool fireAtNextStep = false) => elapsedTime = fireAtNextStep ? checkTime : 0f;
}

/// <summary>Time that wraps once it passes its limit; landing exactly on the limit keeps it.</summary>
[Serializable]
public sealed class TimeLoop
{
    public float elapsedTime;
    public float limitTime;

    public TimeLoop() { }

    public TimeLoop(float limitTime) => this.limitTime = limitTime;

    public float Step(float delta)
    {
        elapsedTime += delta;
        if (elapsedTime > limitTime) elapsedTime -= limitTime;
        return elapsedTime;
    }
}
