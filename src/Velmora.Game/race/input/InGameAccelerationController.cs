using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Steering by tilt: the accelerometer's x, scaled by <see cref="sensitivity"/>, averaged over the
/// last samples, cut to steps of 1 / <see cref="cutPoint"/> and shaped by <see cref="mulOffset"/>
/// (a curve near zero at 0 gives a dead zone; its end value the largest steering).
/// </summary>
[Serializable]
public abstract class TiltSteering
{
    public const int AVERAGE_WINDOW = 5;

    /// <summary>Multiplier of the raw tilt.</summary>
    public float sensitivity = 1f;

    /// <summary>Response from the smoothed tilt's size to the steering value.</summary>
    public AnimationCurve mulOffset = DefaultResponse();

    public MovingAverage average = new(AVERAGE_WINDOW);

    /// <summary>Quantisation steps per unit.</summary>
    public float cutPoint = 1000f;

    [NonSerialized] protected float _averaged;
    [NonSerialized] protected float _steer;
    [NonSerialized] protected Rect _cameraRect;

    /// <summary>The last steering value worked out.</summary>
    public float steer => _steer;

    protected void SetUp()
    {
        average.Reset();
        _cameraRect = RaceViewport.PixelRect();
    }

    protected float ComputeSteer()
    {
        _averaged = average.Push(Input.acceleration.X * sensitivity);
        float q = MathUtil.RoundToStep(_averaged, cutPoint);
        if (!float.IsFinite(q)) q = 0f;
        // The curve is authored for the tilt's size; the sign comes back afterwards, so left and
        // right answer alike.
        float s = mulOffset is null || mulOffset.length == 0 ? q : mulOffset.Evaluate(MathF.Abs(q));
        if (q < 0f) s = -s;
        _steer = s;
        return s;
    }

    /// <summary>No response below about 3° of tilt, full steering from about 37°.</summary>
    public static AnimationCurve DefaultResponse() => new(
        new Keyframe(0f, 0f, KeyMode.Linear),
        new Keyframe(0.05f, 0f, KeyMode.Linear),
        new Keyframe(0.6f, 1f, KeyMode.Linear));
}

/// <summary>Tilt steering with both pedal buttons: reports (steer, brake held, accelerate held) every frame.</summary>
[Serializable]
public sealed class InGameAccelerationController1 : TiltSteering
{
    [NonSerialized] public Action<float, bool, bool>? onInput;

    public void Initialize(Action<float, bool, bool>? callback)
    {
        SetUp();
        onInput = callback;
    }

    public void UpdateInput()
    {
        float s = ComputeSteer();
        var m = ZuroManager.Instance;
        onInput?.Invoke(s, m is not null && m.isInputBrake, m is not null && m.isInputAcclerator);
    }

    /// <summary>The application paused. Nothing reported depends on touch tracking, so the values stand.</summary>
    public void Reset() { }
}

/// <summary>Tilt steering that rides on full throttle: reports (steer, brake held) every frame.</summary>
[Serializable]
public sealed class InGameAccelerationController2 : TiltSteering
{
    [NonSerialized] public Action<float, bool>? onInput;

    public void Initialize(Action<float, bool>? callback)
    {
        SetUp();
        onInput = callback;
    }

    public void UpdateInput()
    {
        float s = ComputeSteer();
        var m = ZuroManager.Instance;
        onInput?.Invoke(s, m is not null && m.isInputBrake);
    }
}
