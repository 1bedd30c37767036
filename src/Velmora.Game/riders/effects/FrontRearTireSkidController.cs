using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The brake marks of a bike's two tyres.</summary>
public sealed class FrontRearTireSkidController : Behaviour
{
    public TireSkidController? frontTireBrakeSkid;
    public TireSkidController? rearTireBrakeSkid;

    /// <summary>
    /// Takes the marks out of the bike to the scene root, so they stay where they were laid, and
    /// points them at the model's front-wheel bottom and rear contact point.
    /// </summary>
    public void Initialize(MotorbikeModel model)
    {
        var t = transform;
        t.SetParent(null, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        if (frontTireBrakeSkid != null) frontTireBrakeSkid.source = model.position.frontWheelBottom;
        if (rearTireBrakeSkid != null) rearTireBrakeSkid.source = model.root;
        gameObject.SetActive(true);
    }

    public void AddBrake()
    {
        if (frontTireBrakeSkid != null) frontTireBrakeSkid.AddSkid();
        if (rearTireBrakeSkid != null) rearTireBrakeSkid.AddSkid();
    }

    public void UnactiveBrake()
    {
        if (frontTireBrakeSkid != null) frontTireBrakeSkid.Unactive();
        if (rearTireBrakeSkid != null) rearTireBrakeSkid.Unactive();
    }

    public float brakeWidth
    {
        get => frontTireBrakeSkid != null ? frontTireBrakeSkid.width : 0f;
        set
        {
            if (frontTireBrakeSkid != null) frontTireBrakeSkid.width = value;
            if (rearTireBrakeSkid != null) rearTireBrakeSkid.width = value;
        }
    }

    public float brakeRightOffset
    {
        get => frontTireBrakeSkid != null ? frontTireBrakeSkid.rightOffset : 0f;
        set
        {
            if (frontTireBrakeSkid != null) frontTireBrakeSkid.rightOffset = value;
            if (rearTireBrakeSkid != null) rearTireBrakeSkid.rightOffset = value;
        }
    }
}
