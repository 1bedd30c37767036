using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A camera on an orbit around a base point: the player's drag sets pitch and yaw, the pinch sets
/// the zoom, and while nobody drags it turns slowly about the vertical.
/// </summary>
public abstract class OrbitTouchCamera : TouchRotationZoom
{
    /// <summary>y is the height of the orbit centre; x and z an offset in the rotated frame.</summary>
    public Vector3 basePosition;

    /// <summary>Extra Euler rotation after the offset.</summary>
    public Vector3 baseRotation;

    /// <summary>Yaw added to the automatic turn.</summary>
    public float beginRotationAngle;

    public bool autoRotation = true;

    /// <summary>Degrees per second of the automatic turn.</summary>
    public float autoRotationSpeed = -1.5f;

    /// <summary>Euler angles set by dragging (x pitch, y yaw).</summary>
    public Vector3 touchRotation;

    public floatMinMax touchRotationXLimit = new(-90f, 8f);

    /// <summary>Forward travel at full zoom.</summary>
    public float touchZoomMax = 1f;

    public float touchZoomRatio;

    public floatMinMax touchZoomRatioLimit = new(-1f, 1f);

    /// <summary>Extra offset per unit of zoom.</summary>
    public Vector3 touchZoomPositionOffset;

    [NonSerialized] public bool dragging = true;
    [NonSerialized] public bool savedAutoRotation;
    [NonSerialized] public float autoRotationAngle;
    [NonSerialized] Transform? _transform;

    public void SetAutoRotation(bool value) => savedAutoRotation = autoRotation = value;

    /// <summary>Seconds the automatic turn advances this frame.</summary>
    protected abstract float AutoRotationStep { get; }

    /// <summary>The point the automatic turn revolves about.</summary>
    protected abstract Vector3 AutoRotationCentre { get; }

    /// <summary>After the pose is set.</summary>
    protected virtual void AfterPose(Transform t) { }

    public override void Awake()
    {
        base.Awake();
        _transform = transform;
    }

    protected override void OnRotate(Vector2 delta, TouchPhase phase)
    {
        switch (phase)
        {
            case TouchPhase.Ended or TouchPhase.Canceled:
                dragging = false;
                autoRotation = savedAutoRotation;
                break;
            case TouchPhase.Began:
                if (IsMouseOverUI()) return;
                savedAutoRotation = autoRotation;
                autoRotation = false;
                dragging = true;
                break;
            case TouchPhase.Moved:
                if (autoRotation || !dragging) return;
                var r = touchRotation;
                r.X = touchRotationXLimit.Clamp(r.X + delta.Y);
                r.Y += delta.X;
                while (r.Y >= 360f) r.Y -= 360f;
                while (r.Y <= -360f) r.Y += 360f;
                touchRotation = r;
                break;
        }
    }

    protected override void OnZoom(float delta, TouchPhase phase)
        => touchZoomRatio = touchZoomRatioLimit.Clamp(touchZoomRatio + delta);

    public override void Update()
    {
        base.Update();
        ApplyPose();
    }

    void ApplyPose()
    {
        var t = _transform ??= transform;
        float z = touchZoomRatio;
        t.localPosition = new Vector3(0f, basePosition.Y, 0f);
        t.localEulerAngles = touchRotation;
        t.Translate(new Vector3(
            basePosition.X + z * touchZoomPositionOffset.X,
            z * touchZoomPositionOffset.Y,
            basePosition.Z + z * touchZoomMax + z * touchZoomPositionOffset.Z));
        t.Rotate(baseRotation);
        if (autoRotation) autoRotationAngle += autoRotationSpeed * AutoRotationStep;
        t.RotateAround(AutoRotationCentre, Vector3.UnitY, autoRotationAngle + beginRotationAngle);
        AfterPose(t);
    }
}

/// <summary>The lobby and garage camera: orbits the shown bike and turns slowly in real time about <see cref="autoRotationAxis"/>.</summary>
public sealed class AutoTouchRotationZoom : OrbitTouchCamera
{
    /// <summary>The point about which the automatic turn revolves.</summary>
    public Vector3 autoRotationAxis;

    protected override float AutoRotationStep => Time.unscaledDeltaTime;

    protected override Vector3 AutoRotationCentre => autoRotationAxis;

    protected override void OnRotate(Vector2 delta, TouchPhase phase)
    {
        Debug.Log("OnTouch");
        base.OnRotate(delta, phase);
    }
}

/// <summary>
/// The podium camera: orbits the winner in game time and swings back and forth across the yaw
/// band from 170 to 230 degrees.
/// </summary>
public sealed class CameraPodium : OrbitTouchCamera
{
    protected override float AutoRotationStep => CTime.frameTime;

    protected override Vector3 AutoRotationCentre => activeTarget != null ? activeTarget.position : Vector3.Zero;

    protected override void AfterPose(Transform t)
    {
        float yaw = t.localEulerAngles.Y;
        if (yaw > 230f) autoRotationSpeed = -2f;
        else if (yaw < 170f) autoRotationSpeed = 2f;
    }
}
