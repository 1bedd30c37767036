/*
 * Turns a joint component into Jitter2 constraints between its own body and the connected body, or
 * the world's null body when none is connected. TryBuild checks the component, reads the anchor
 * and axis from the current transform, creates the constraints for the joint's type and then
 * registers the binding on the bodies. Invalidate undoes that and reports to the physics system,
 * after which TryBuild can run again on the same binding. Between the two, ComShifted keeps the
 * anchor in place when a centre of mass moves, and HingeAngleDegrees reads the live angle.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Velmora.Engine;

/// <summary>The physics constraints of one joint component, built once both bodies are in the world.</summary>
internal sealed class JointBinding
{
    readonly PhysicsSystem _system;
    readonly List<Constraint> _constraints = new(3);
    /// <summary>
    /// Set only by a successful build. _connected stays null for a joint to the world.
    /// </summary>
    PhysicsBody? _own, _connected;
    bool _noCollideAdded;
    HingeAngle? _hinge;
    BallSocket? _ball;
    /// <summary>
    /// Shared by the three warnings in TryBuild and not reset by Invalidate, so a binding logs at
    /// most one of them.
    /// </summary>
    bool _warned;

    public JointBinding(PhysicsSystem system, Joint joint)
    {
        _system = system;
        Joint = joint;
    }

    public Joint Joint { get; }
    public bool Built { get; private set; }

    /// <summary>Still waiting for a body to appear.</summary>
    public bool Waiting { get; private set; }

    /// <summary>
    /// Gives 0 for joints that are not hinges, before a build and after the constraint has been
    /// removed.
    /// </summary>
    public float HingeAngleDegrees() => _hinge is not null && _hinge.IsValid ? _hinge.Angle.Degree : 0f;

    /// <summary>Builds the constraints if both bodies are in the world; <paramref name="warn"/>: say why not, once.</summary>
    public bool TryBuild(bool warn)
    {
        Waiting = false;
        if (Built) return true;
        var j = Joint;
        if (j.destroyed || !j.IsAttached) return false;
        var rb = j.GetComponent<Rigidbody>();
        if (rb is null)
        {
            if (warn && !_warned)
            {
                Debug.LogWarning($"[Physics] joint on '{j.name}' needs a Rigidbody on the same object");
                _warned = true;
            }
            return false;
        }
        var own = rb.body;
        var connected = j.connectedBody;
        if (own is null || (connected != null && connected.body is null))
        {
            // Only a missing body sets Waiting. The other failures return false with it cleared,
            // because a body appearing later would not cure them.
            Waiting = true;
            return false;
        }
        var other = connected != null ? connected.body : null;
        if (ReferenceEquals(other, own))
        {
            if (warn && !_warned)
            {
                Debug.LogWarning($"[Physics] joint on '{j.name}' is connected to its own body");
                _warned = true;
            }
            return false;
        }

        var world = _system.world;
        var t = j.transform;
        var anchor = t.TransformPoint(j.anchor);
        var axis = t.TransformDirection(j.axis).Normalized();
        if (axis == Vector3.Zero || !JConvert.IsFinite(anchor))
        {
            if (warn && !_warned)
            {
                Debug.LogWarning($"[Physics] joint on '{j.name}' has no usable axis or anchor");
                _warned = true;
            }
            return false;
        }
        // The limits sit on the connected (parent) body and hold this body's axis.
        var body1 = other?.J ?? world.NullBody;
        // The order matters: ComShifted relies on the connected body being body 1 (LocalAnchor1)
        // and this joint's own body being body 2 (LocalAnchor2).
        var body2 = own.J;
        try
        {
            switch (j)
            {
                case CharacterJoint cj:
                    BuildCharacter(cj, body1, body2, anchor, axis);
                    break;
                case HingeJoint hj:
                    var limit = hj.useLimits ? Limit(hj.limits.min, hj.limits.max) : AngularLimit.Full;
                    var hinge = new JHingeJoint(world, body1, body2, anchor.ToJ(), axis.ToJ(), limit);
                    // The hinge is made of several constraints; listing each one lets
                    // RemoveConstraints take them out singly.
                    foreach (var c in hinge.Constraints) _constraints.Add(c);
                    _hinge = hinge.HingeAngle;
                    _ball = hinge.BallSocket;
                    break;
                default:
                    var ball = world.CreateConstraint<BallSocket>(body1, body2);
                    ball.Initialize(anchor.ToJ());
                    _constraints.Add(ball);
                    _ball = ball;
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"[Physics] joint on '{j.name}' could not be built: {e.Message}");
            // Takes out what had already reached the list. The bodies have no links to this
            // binding yet, so nothing else needs undoing.
            RemoveConstraints();
            return false;
        }

        _own = own;
        _connected = other;
        (own.Joints ??= new List<JointBinding>(2)).Add(this);
        if (other is not null)
        {
            (other.Joints ??= new List<JointBinding>(2)).Add(this);
            if (!j.enableCollision)
            {
                (own.NoCollide ??= new List<PhysicsBody>(2)).Add(other);
                (other.NoCollide ??= new List<PhysicsBody>(2)).Add(own);
                // Remembers that this joint added the pair, so Invalidate removes its entries even
                // if enableCollision has changed since. Two joints on the same pair add two
                // entries, and removing one joint leaves the other's in place.
                _noCollideAdded = true;
                own.J.ClearContactCache();
            }
        }
        own.Wake();
        other?.Wake();
        Built = true;
        return true;
    }

    void BuildCharacter(CharacterJoint cj, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, Vector3 anchor, Vector3 axis)
    {
        var world = _system.world;
        var ball = world.CreateConstraint<BallSocket>(body1, body2);
        ball.Initialize(anchor.ToJ());
        _constraints.Add(ball);
        _ball = ball;

        float low = cj.lowTwistLimit.limit, high = cj.highTwistLimit.limit;
        if (low > high) (low, high) = (high, low);
        var twist = world.CreateConstraint<TwistAngle>(body1, body2);
        // Passing the same world axis for both bodies makes the pose at build time the zero of the
        // twist range.
        twist.Initialize(axis.ToJ(), axis.ToJ(), Limit(low, high));
        _constraints.Add(twist);

        // Swing 1 turns about the swing axis, swing 2 about the third axis: the cone is wider
        // toward the third axis by swing 1 and toward the swing axis by swing 2.
        float s1 = SwingLimit(cj.swing1Limit.limit), s2 = SwingLimit(cj.swing2Limit.limit);
        var swing = cj.transform.TransformDirection(cj.swingAxis);
        // Keeps only the part of the swing axis at right angles to the twist axis: with axis
        // (1,0,0), a swing axis of (1,1,0) becomes (0,1,0). A parallel swing axis leaves zero, and
        // the round cone below is used.
        swing = Vec.ProjectOnPlane(swing, axis).Normalized();
        if (swing != Vector3.Zero)
        {
            var cone = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
            cone.Initialize(axis.ToJ(), swing.ToJ(), AngularLimit.FromDegree(0f, s2), AngularLimit.FromDegree(0f, s1));
            _constraints.Add(cone);
        }
        else
        {
            var cone = world.CreateConstraint<ConeLimit>(body1, body2);
            // With no direction to tell the two swings apart, the wider one applies all round: 20
            // and 40 give a 40 degree cone.
            cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, MathF.Max(s1, s2)));
            _constraints.Add(cone);
        }
    }

    /// <summary>
    /// The sign is dropped and the result kept within 1 to 177 degrees: -40 gives 40, while 0 and
    /// NaN give 1.
    /// </summary>
    static float SwingLimit(float degrees) => Math.Clamp(MathF.Abs(float.IsFinite(degrees) ? degrees : 0f), 1f, 177f);

    static AngularLimit Limit(float min, float max)
    {
        if (!float.IsFinite(min)) min = 0f;
        if (!float.IsFinite(max)) max = 0f;
        min = Math.Clamp(min, -179f, 179f);
        max = Math.Clamp(max, -179f, 179f);
        // Swaps after clamping, so the range is always ordered: min 30 and max -200 become -179 to
        // 30.
        if (min > max) (min, max) = (max, min);
        return AngularLimit.FromDegree(min, max);
    }

    void RemoveConstraints()
    {
        var world = _system.world;
        foreach (var c in _constraints)
        {
            if (!c.IsValid) continue;
            // Caught per constraint, so one failed removal does not keep the rest in the world.
            try { world.Remove(c); } catch (Exception e) { Debug.LogException(e); }
        }
        _constraints.Clear();
        _hinge = null;
        _ball = null;
    }

    /// <summary>
    /// A body's centre of mass moved by <paramref name="delta"/> (its frame's axes): the joint point
    /// stays where it is on the body.
    /// </summary>
    public void ComShifted(PhysicsBody body, Vector3 delta)
    {
        if (_ball is null || !_ball.IsValid) return;
        ref var d = ref _ball.Data;
        // Anchors are stored relative to the centre of mass, so they move the opposite way: an
        // anchor at height 1 becomes 0.75 when the centre rises by 0.25.
        if (ReferenceEquals(body, _own)) d.LocalAnchor2 -= delta.ToJ();
        else if (ReferenceEquals(body, _connected)) d.LocalAnchor1 -= delta.ToJ();
    }

    /// <summary>Takes the constraints out; the joint is built again when its bodies are ready.</summary>
    public void Invalidate()
    {
        if (Built) RemoveConstraints();
        if (_own is not null)
        {
            _own.Joints?.Remove(this);
            if (_noCollideAdded && _connected is not null) _own.NoCollide?.Remove(_connected);
        }
        if (_connected is not null)
        {
            _connected.Joints?.Remove(this);
            if (_noCollideAdded && _own is not null) _connected.NoCollide?.Remove(_own);
        }
        // Cleared only now, because each body's NoCollide entry is found through the other
        // reference.
        _own = _connected = null;
        _noCollideAdded = false;
        Built = false;
        _system.JointsPending();
    }
}
