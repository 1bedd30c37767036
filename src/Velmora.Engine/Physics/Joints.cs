using System.Numerics;

namespace Velmora.Engine;

/// <summary>A limit angle in degrees.</summary>
[Serializable]
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit)
    {
        this.limit = limit;
        bounciness = 0f;
        contactDistance = 0f;
    }
}

/// <summary>The angle range of a hinge in degrees.</summary>
[Serializable]
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
        bounciness = 0f;
    }
}

/// <summary>
/// Joins the rigid body on this object to <see cref="connectedBody"/> (or to the world when none).
/// The joint's frame is taken when physics first builds it: the relative pose at that moment is
/// the rest pose the limits are measured from. Joined bodies do not collide unless
/// <see cref="enableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? _connectedBody;
    Vector3 _anchor;
    Vector3 _axis = Vector3.UnitX;
    bool _enableCollision;

    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal JointBinding? binding;

    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Changed(); }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set { _anchor = value; Changed(); }
    }

    /// <summary>The main axis in this object's local space (a hinge turns about it; a character joint twists about it).</summary>
    public Vector3 axis
    {
        get => _axis;
        set { _axis = value; Changed(); }
    }

    public bool enableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Changed(); }
    }

    private protected void Changed() => system?.JointChanged(this);

    private protected override void OnSystemActiveChanged(bool active)
    {
        if (active) PhysicsSystem.Current.AddJoint(this);
        else system?.RemoveJoint(this);
    }

    private protected override void OnSystemDestroy() => system?.RemoveJoint(this);
}

/// <summary>
/// A ball-and-socket joint for limbs: it twists about <see cref="Joint.axis"/> between
/// <see cref="lowTwistLimit"/> and <see cref="highTwistLimit"/>, and swings that axis within a cone of
/// <see cref="swing1Limit"/> (turning about <see cref="swingAxis"/>) by <see cref="swing2Limit"/> (turning
/// about the third axis).
/// </summary>
public sealed class CharacterJoint : Joint
{
    Vector3 _swingAxis = Vector3.UnitY;
    SoftJointLimit _lowTwistLimit = new(-20f);
    SoftJointLimit _highTwistLimit = new(70f);
    SoftJointLimit _swing1Limit = new(40f);
    SoftJointLimit _swing2Limit = new(40f);

    public Vector3 swingAxis
    {
        get => _swingAxis;
        set { _swingAxis = value; Changed(); }
    }

    public SoftJointLimit lowTwistLimit
    {
        get => _lowTwistLimit;
        set { _lowTwistLimit = value; Changed(); }
    }

    public SoftJointLimit highTwistLimit
    {
        get => _highTwistLimit;
        set { _highTwistLimit = value; Changed(); }
    }

    public SoftJointLimit swing1Limit
    {
        get => _swing1Limit;
        set { _swing1Limit = value; Changed(); }
    }

    public SoftJointLimit swing2Limit
    {
        get => _swing2Limit;
        set { _swing2Limit = value; Changed(); }
    }
}

/// <summary>A hinge about <see cref="Joint.axis"/>, limited to <see cref="limits"/> when <see cref="useLimits"/> is set.</summary>
public sealed class HingeJoint : Joint
{
    bool _useLimits;
    JointLimits _limits = new(-45f, 45f);

    public bool useLimits
    {
        get => _useLimits;
        set { _useLimits = value; Changed(); }
    }

    public JointLimits limits
    {
        get => _limits;
        set { _limits = value; Changed(); }
    }

    /// <summary>The hinge angle in degrees from the rest pose.</summary>
    public float angle => binding?.HingeAngleDegrees() ?? 0f;
}
