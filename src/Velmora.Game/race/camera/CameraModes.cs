using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The sway of a camera mode: a looping wave, scaled by speed, that jumps back to full strength
/// every 0.1 to 1 s (3 s the first time) and dies away in between.
/// </summary>
[Serializable]
public sealed class CameraWave
{
    public const float AMPLITUDE_MAX_SPEED = 300f;

    /// <summary>The wave over the loop time 0..3.</summary>
    public AnimationCurve baseWaveGraph = DefaultWave();
    public float frequency = 20f;

    /// <summary>Strength over speed / <see cref="AMPLITUDE_MAX_SPEED"/>.</summary>
    public AnimationCurve amplitudeGraph = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float amplitude = 1f;

    [NonSerialized] public TimeCount _amplitudeRatioUpdateTimeCount = new(3f, true);
    [NonSerialized] public floatRandomBox? _amplitudeRatioUpdateTimeRandomBox;
    [NonSerialized] public float _amplitudeRatio = 1f;
    [NonSerialized] public TimeLoop _timeLoop = new(3f);

    public void Setup() => _amplitudeRatioUpdateTimeRandomBox = new floatRandomBox(0.1f, 1f, 50);

    /// <summary>The sway angle in degrees for this step.</summary>
    public float Evaluate(float deltaTime, float speed)
    {
        if (_amplitudeRatioUpdateTimeCount.Step(deltaTime))
        {
            _amplitudeRatioUpdateTimeCount.checkTime = (_amplitudeRatioUpdateTimeRandomBox ??= new floatRandomBox(0.1f, 1f, 50)).random;
            _amplitudeRatio = 1f;
        }
        else
        {
            _amplitudeRatio = Mathf.Lerp(_amplitudeRatio, 0f, 0.5f * deltaTime);
        }
        float wave = baseWaveGraph.Evaluate(_timeLoop.Step(frequency * deltaTime));
        return wave * amplitudeGraph.Evaluate(speed / AMPLITUDE_MAX_SPEED) * amplitude * _amplitudeRatio;
    }

    // One slow swing each way over the three-second loop.
    static AnimationCurve DefaultWave() => new(
        new Keyframe(0f, 0f, KeyMode.Smooth), new Keyframe(0.75f, 1f, KeyMode.Smooth), new Keyframe(1.5f, 0f, KeyMode.Smooth),
        new Keyframe(2.25f, -1f, KeyMode.Smooth), new Keyframe(3f, 0f, KeyMode.Smooth));
}

/// <summary>Base of the race camera's modes.</summary>
[Serializable]
public abstract class DefaultCamera
{
    /// <summary>Skipped when the player cycles through the modes.</summary>
    public bool system;
    public float fieldOfView = 65f;

    /// <summary>The camera this mode moves (set by <see cref="MotorbikeCamera.Initialize"/>).</summary>
    [NonSerialized] public MotorbikeCamera? owner;

    protected MotorbikeCamera O => owner!;

    public virtual void Enter() => O.baseFieldOfView = fieldOfView;
    public virtual void Exit() { }
    public virtual void Step() { }
    public virtual void Setup() { }

    /// <summary>The common part of entering: the camera target on the bike's visible model, at the mode's offset.</summary>
    protected void PlaceCameraTarget(Vector3 basePositionOffset)
    {
        var o = O;
        var target = o.cameraTarget;
        var render = o.motorbike != null && o.motorbike.model != null ? o.motorbike.model.render : null;
        if (target == null || render == null) return;
        target.SetParent(render, false);
        target.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        target.Translate(new Vector3(basePositionOffset.X, basePositionOffset.Y, basePositionOffset.Z - o.motorbike!.rearWheelPosition.Z));
    }

    protected static float Signed(float angle) => angle > 180f ? angle - 360f : angle;

    protected static void ScaleLocal(Transform? t, float ratio)
    {
        if (t != null) t.localScale *= ratio;
    }

    protected static void Restore(TransformPRS? record, Transform? t)
    {
        if (record != null && t != null) record.ApplyToTransform(t);
    }
}

/// <summary>The two chase views: speed and lean followed with a lag, the pitch faded in, a speed-driven sway.</summary>
[Serializable]
public abstract class ChaseCamera : DefaultCamera
{
    public float rotationFadeTime = 0.07f;
    public float speedFollow = 45f;
    public float leanFollow = 2f;
    public Vector3 basePositionOffset;
    public float baseXAngleFadeTime = 0.25f;
    public float leanYAngle = 30f;
    public CameraWave cameraWave = new();

    [NonSerialized] public Quaternion _rotation = Quaternion.Identity;
    [NonSerialized] public float _topSpeed, _speed, _speedRatio, _leanRatio, _xAngle, _cameraWave;

    public override void Setup() => cameraWave.Setup();

    public override void Enter()
    {
        base.Enter();
        PlaceCameraTarget(basePositionOffset);
        var o = O;
        var bike = o.motorbike!;
        var pivot = o.pivot!;
        _topSpeed = bike.speed.totalTop;
        _speed = bike.speed.now;
        _speedRatio = MotorbikeCamera.Ratio(_speed, _topSpeed);
        _leanRatio = bike.lean.nowRatio;
        _rotation = o.cameraTarget!.rotation;
        pivot.localRotation = _rotation;
        _xAngle = Signed(pivot.localEulerAngles.X) + o.pendingXAngle;
        o.pendingXAngle = 0f;
    }

    /// <summary>The lagged speed, its ratio of the top speed and the lagged lean, for this frame.</summary>
    protected void Follow(MotorbikeController bike, float dt)
    {
        _speed = Mathf.Lerp(_speed, bike.speed.now, speedFollow * dt);
        _speedRatio = MotorbikeCamera.Ratio(_speed, _topSpeed);
        _leanRatio = Mathf.Lerp(_leanRatio, bike.lean.nowRatio, leanFollow * dt);
    }

    /// <summary>Fades the kept pitch toward the pivot's; returns the pivot's angles as they were.</summary>
    protected Vector3 FadePitch(Transform pivot, float dt)
    {
        var e = pivot.localEulerAngles;
        _xAngle = Mathf.Lerp(_xAngle, Signed(e.X), dt / baseXAngleFadeTime);
        return e;
    }

    public override void Exit()
    {
        var o = O;
        Restore(o.actionRecord, o.UI_Default_action);
        Restore(o.actionLeftRecord, o.UI_Default_actionLeft);
        Restore(o.actionRightRecord, o.UI_Default_actionRight);
    }
}

/// <summary>A chase view: trails the bike with a lag, rises and falls back with speed, leans into corners.</summary>
[Serializable]
public sealed class ThirdPersonCamera1 : ChaseCamera
{
    public float rotationFadeTimeReductionBySpeedRatio = 0.002f;
    public float actionAngle = -18f;
    public AnimationCurve depthGraph = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float depth, depthRatio, height, heightRatio;
    public float willyHeight = 1f;
    public Vector3 positionOffset;
    public Vector3 UIActionPosition;
    public float UIActionRotationRange = -10f;
    public float UIActionScaleRatio = 1f;

    [NonSerialized] public Vector3 _position;
    [NonSerialized] public float rotationFadeReductionTime, _actionAngle, _depth;

    public override void Enter()
    {
        base.Enter();
        var o = O;
        _position = o.lookTarget.position;
        o.pivot!.localPosition = _position;
        if (o.UI_Default_action != null) o.UI_Default_action.localPosition = UIActionPosition;
        ScaleLocal(o.UI_Default_actionLeft, UIActionScaleRatio);
        ScaleLocal(o.UI_Default_actionRight, UIActionScaleRatio);
    }

    public override void Step()
    {
        var o = O;
        var bike = o.motorbike!;
        var pivot = o.pivot!;
        float dt = o.frameDeltaTime;
        float v = bike.speed.now;

        Follow(bike, dt);

        _position = o.lookTarget.position;
        pivot.localPosition = _position;

        var targetRotation = o.cameraTarget!.rotation;
        rotationFadeReductionTime = rotationFadeTime - v * rotationFadeTimeReductionBySpeedRatio;
        _rotation = rotationFadeReductionTime <= 0f ? targetRotation : Quat.Lerp(_rotation, targetRotation, dt / rotationFadeReductionTime);
        pivot.localRotation = _rotation;

        _actionAngle = actionAngle * _leanRatio;

        var e = FadePitch(pivot, dt);
        pivot.localEulerAngles = new Vector3(_xAngle, e.Y, 0f);

        _depth = depthGraph.Evaluate(_speedRatio);
        pivot.Translate(new Vector3(0f, height + _depth * heightRatio + willyHeight * bike.willy.nowRatio, depth + _depth * depthRatio));
        pivot.LookAt(_position);

        _cameraWave = cameraWave.Evaluate(dt, v);
        pivot.Rotate(new Vector3(0f, _cameraWave + leanYAngle * _leanRatio, _actionAngle));
        pivot.Translate(positionOffset, Space.World);

        if (o.UI_Default_action != null)
            o.UI_Default_action.localEulerAngles = new Vector3(0f, _cameraWave, UIActionRotationRange * _leanRatio + _cameraWave);
    }
}

/// <summary>A close view: sits on the bike's heading without looking back at it, leans and dips in corners.</summary>
[Serializable]
public sealed class ThirdPersonCamera2 : ChaseCamera
{
    public Vector3 actionAngle;
    public AnimationCurve depthGraph = AnimationCurve.Constant(0f, 1f, 0f);
    public float actionHeight = -0.25f;
    public float heightOffset;
    public float xAngle;
    public float UIActionPositionRange = 10f;
    public float UIActionRotationRange = -5f;
    public float UIActionWidthSpace;

    [NonSerialized] public float _uLeanRatio;
    [NonSerialized] public Vector3 _actionAngle;

    public override void Enter()
    {
        base.Enter();
        var o = O;
        if (o.UI_Default_actionLeft != null) o.UI_Default_actionLeft.Translate(new Vector3(-UIActionWidthSpace, 0f, 0f));
        if (o.UI_Default_actionRight != null) o.UI_Default_actionRight.Translate(new Vector3(UIActionWidthSpace, 0f, 0f));
    }

    public override void Step()
    {
        var o = O;
        var bike = o.motorbike!;
        var pivot = o.pivot!;
        float dt = o.frameDeltaTime;

        Follow(bike, dt);
        _uLeanRatio = MathF.Abs(_leanRatio);

        pivot.localPosition = o.lookTarget.position;
        _rotation = Quat.Lerp(_rotation, o.cameraTarget!.rotation, dt / rotationFadeTime);
        pivot.localRotation = _rotation;

        _actionAngle = actionAngle * _leanRatio;

        var e = FadePitch(pivot, dt);
        pivot.localEulerAngles = new Vector3(_xAngle, e.Y + _actionAngle.Y, 0f);

        pivot.Translate(new Vector3(0f, heightOffset + actionHeight * _uLeanRatio, depthGraph.Evaluate(_speedRatio)));

        _cameraWave = cameraWave.Evaluate(dt, bike.speed.now);
        pivot.Rotate(new Vector3(xAngle, _cameraWave + leanYAngle * _leanRatio, _actionAngle.Z));

        if (o.UI_Default_action != null)
        {
            o.UI_Default_action.localPosition = new Vector3(UIActionPositionRange * _leanRatio, 0f, 0f);
            o.UI_Default_action.localEulerAngles = new Vector3(0f, _cameraWave, UIActionRotationRange * _leanRatio + _cameraWave);
        }
    }
}

/// <summary>The two fixed views: a start offset, the side buttons scaled, and a speed-driven sway.</summary>
[Serializable]
public abstract class FixedViewCamera : DefaultCamera
{
    public Vector3 basePositionOffset;
    public CameraWave cameraWave = new();
    public float UIActionScaleRatio = 1f;

    [NonSerialized] public float _cameraWave;

    public override void Setup() => cameraWave.Setup();

    public override void Enter()
    {
        base.Enter();
        PlaceCameraTarget(basePositionOffset);
        ScaleLocal(O.UI_Default_actionLeft, UIActionScaleRatio);
        ScaleLocal(O.UI_Default_actionRight, UIActionScaleRatio);
    }

    /// <summary>Turns the placed pivot by the sway of this frame.</summary>
    protected void Sway(Transform pivot)
    {
        var o = O;
        _cameraWave = cameraWave.Evaluate(o.frameDeltaTime, o.motorbike!.speed.now);
        pivot.Rotate(new Vector3(0f, _cameraWave, 0f));
    }

    public override void Exit()
    {
        var o = O;
        Restore(o.actionLeftRecord, o.UI_Default_actionLeft);
        Restore(o.actionRightRecord, o.UI_Default_actionRight);
    }
}

/// <summary>A fixed view: an offset in world axes from the bike, looking back at it.</summary>
[Serializable]
public sealed class ThirdPersonFixCamera1 : FixedViewCamera
{
    public Vector3 positionOffset, translatePositionOffset;

    public override void Step()
    {
        var o = O;
        var pivot = o.pivot!;
        pivot.SetLocalPositionAndRotation(o.lookTarget.position, o.cameraTarget!.rotation);
        var p = pivot.localPosition;
        pivot.localPosition = p + positionOffset;
        pivot.LookAt(p);
        pivot.Translate(translatePositionOffset);
        Sway(pivot);
    }
}

/// <summary>A fixed view: an offset in the bike's axes, turned to look at the bike, then moved again in its own axes.</summary>
[Serializable]
public sealed class ThirdPersonFixCamera2 : FixedViewCamera
{
    public Vector3 translatePositionOffset1, translatePositionOffset2;

    public override void Step()
    {
        var o = O;
        var pivot = o.pivot!;
        var look = o.lookTarget.position;
        pivot.SetLocalPositionAndRotation(look, o.cameraTarget!.rotation);
        pivot.Translate(translatePositionOffset1);
        pivot.LookAt(look);
        pivot.Translate(translatePositionOffset2);
        Sway(pivot);
    }
}
