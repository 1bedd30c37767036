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
    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal JointBinding? binding;

    public Rigidbody? connectedBody { get; set { field = value; Changed(); } }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 anchor { get; set { field = value; Changed(); } }

    /// <summary>The main axis in this object's local space (a hinge turns about it; a character joint twists about it).</summary>
    public Vector3 axis { get; set { field = value; Changed(); } } = Vector3.UnitX;

    public bool enableCollision { get; set { field = value; Changed(); } }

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
    public Vector3 swingAxis { get; set { field = value; Changed(); } } = Vector3.UnitY;

    public SoftJointLimit lowTwistLimit { get; set { field = value; Changed(); } } = new(-20f);

    public SoftJointLimit highTwistLimit { get; set { field = value; Changed(); } } = new(70f);

    public SoftJointLimit swing1Limit { get; set { field = value; Changed(); } } = new(40f);

    public SoftJointLimit swing2Limit { get; set { field = value; Changed(); } } = new(40f);
}

/// <summary>A hinge about <see cref="Joint.axis"/>, limited to <see cref="limits"/> when <see cref="useLimits"/> is set.</summary>
public sealed class HingeJoint : Joint
{
    public bool useLimits { get; set { field = value; Changed(); } }

    public JointLimits limits { get; set { field = value; Changed(); } } = new(-45f, 45f);

    /// <summary>The hinge angle in degrees from the rest pose.</summary>
    public float angle => binding?.HingeAngleDegrees() ?? 0f;
}
