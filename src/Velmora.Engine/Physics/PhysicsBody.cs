using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// One physics body: the body of a <see cref="Rigidbody"/>, or the static body of one collider
/// without a rigid body. The physics body sits at the centre of mass (<see cref="Com"/> in the
/// transform's frame) with the transform's rotation.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsSystem system;
    public readonly RigidBody J;
    public readonly Rigidbody? Rb;
    public readonly Transform Transform;
    public readonly List<Collider> Colliders = new(2);

    public int Index = -1;
    public int Depth;
    public Vector3 Com;

    // The transform pose physics last read or wrote; a different pose means code moved it.
    // The move versions of the body's and its colliders' transforms at the last sync: unchanged, nothing moved.
    public int SyncedVersion = -1, SyncedColliderVersions = -1;
    public Vector3 SyncedPos;
    public Quaternion SyncedRot = Quaternion.Identity;

    // Step poses for drawing between steps.
    public Vector3 PrevPos, CurrPos;
    public Quaternion PrevRot = Quaternion.Identity, CurrRot = Quaternion.Identity;
    public bool Interpolated;

    // Velocity at the start of the last step (collisions report the relative velocity).
    public Vector3 PreVelocity;

    // Continuous forces gathered until the next step.
    public Vector3 Force, Acceleration, Torque, AngularAcceleration;

    public bool HasMoveTarget, HasTurnTarget;
    public Vector3 MoveTarget;
    public Quaternion TurnTarget;
    public bool WrittenByMove;
    public bool FirstStep;

    public float DampingDrag = -1f, DampingAngular = -1f, DampingDt = -1f;

    public List<JointBinding>? Joints;
    public List<PhysicsBody>? NoCollide;
    public bool HasMesh;

    public PhysicsBody(PhysicsSystem system, RigidBody j, Rigidbody? rb, Transform transform)
    {
        this.system = system;
        J = j;
        Rb = rb;
        Transform = transform;
        j.Tag = this;
    }

    public bool IsStatic => Rb is null;
    public bool IsKinematic => Rb is not null && Rb.isKinematic;
    public bool IsDynamic => Rb is not null && !Rb.isKinematic;
    public bool DetectCollisions => Rb is null || Rb.detectCollisions;

    public Vector3 BodyTransformPosition()
    {
        var r = J.Orientation.ToQ();
        return J.Position.ToV() - Vector3.Transform(Com, r);
    }

    public void MassChanged() => system.RefreshBody(this);

    /// <summary>Wakes a sleeping body (from the next step on).</summary>
    public void Wake()
    {
        if (Rb is null || J.Data.IsActive) return;
        J.SetActivationState(true);
        // Its contacts come back one step late; until then it still counts as resting.
        WokeStep = system.ComingStep;
    }

    public int WokeStep = -1;

    /// <summary>Waiting in the system's list of bodies whose transforms moved.</summary>
    public bool SyncQueued;

    /// <summary>Bit per layer of the body's colliders.</summary>
    public int Layers;

    public void QueueSync()
    {
        if (SyncQueued) return;
        SyncQueued = true;
        system.QueueSync(this);
    }

    /// <summary>Makes a move of <paramref name="t"/> queue this body.</summary>
    public void Follow(Transform t) => t.physicsLinks = new PhysicsLink(this, t.physicsLinks);

    /// <summary>Undoes one <see cref="Follow"/> of <paramref name="t"/>.</summary>
    public void Unfollow(Transform t)
    {
        PhysicsLink? previous = null;
        for (var l = t.physicsLinks; l is not null; previous = l, l = l.next)
        {
            if (!ReferenceEquals(l.body, this)) continue;
            if (previous is null) t.physicsLinks = l.next;
            else previous.next = l.next;
            return;
        }
    }

    /// <summary>Wakes whatever touches this body (its ground is going or changing).</summary>
    public void WakeTouching()
    {
        foreach (var arbiter in J.Contacts)
        {
            if (arbiter.Body1.Tag is PhysicsBody a) a.Wake();
            if (arbiter.Body2.Tag is PhysicsBody b) b.Wake();
        }
    }

    public void ApplyFlags()
    {
        if (Rb is null) return;
        J.AffectedByGravity = Rb.useGravity;
        var c = Rb.constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (J.AllowedMotion != axes) J.AllowedMotion = axes;
        bool ccd = Rb.collisionDetectionMode != CollisionDetectionMode.Discrete && !Rb.isKinematic;
        if (J.EnableCcd != ccd) J.EnableCcd = ccd;
    }

    public void KinematicChanged()
    {
        if (Rb is null) return;
        J.MotionType = Rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Either way the body starts from rest: code held it, or code takes it over.
        J.Velocity = JVector.Zero;
        J.AngularVelocity = JVector.Zero;
        Force = Acceleration = Torque = AngularAcceleration = Vector3.Zero;
        HasMoveTarget = HasTurnTarget = false;
        FirstStep = !Rb.isKinematic;
        ApplyFlags();
        system.RefreshBody(this);
        ResetInterpolation();
        system.BodyKindChanged(this);
    }

    public void ResetInterpolation()
    {
        PrevPos = CurrPos = SyncedPos;
        PrevRot = CurrRot = SyncedRot;
        Interpolated = false;
    }

    public void MoveTo(Vector3 position)
    {
        Wake();
        HasMoveTarget = true;
        MoveTarget = position;
    }

    public void TurnTo(Quaternion rotation)
    {
        Wake();
        HasTurnTarget = true;
        TurnTarget = rotation;
    }

    public void AddForce(Vector3 f, ForceMode mode)
    {
        if (!IsDynamic || !JConvert.IsFinite(f)) return;
        Wake();
        switch (mode)
        {
            case ForceMode.Force: Force += f; break;
            case ForceMode.Acceleration: Acceleration += f; break;
            case ForceMode.Impulse: J.Velocity += (f / Rb!.mass).ToJ(); break;
            case ForceMode.VelocityChange: J.Velocity += f.ToJ(); break;
        }
    }

    public void AddTorque(Vector3 t, ForceMode mode)
    {
        if (!IsDynamic || !JConvert.IsFinite(t)) return;
        Wake();
        switch (mode)
        {
            case ForceMode.Force: Torque += t; break;
            case ForceMode.Acceleration: AngularAcceleration += t; break;
            case ForceMode.Impulse: J.AngularVelocity += ApplyInverseInertia(t).ToJ(); break;
            case ForceMode.VelocityChange: J.AngularVelocity += t.ToJ(); break;
        }
    }

    /// <summary>World inverse inertia applied to a vector: R I⁻¹ Rᵀ v.</summary>
    public Vector3 ApplyInverseInertia(Vector3 v)
    {
        var q = J.Orientation.ToQ();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var ii = J.InverseInertia;
        var l = new Vector3(
            ii.M11 * local.X + ii.M12 * local.Y + ii.M13 * local.Z,
            ii.M12 * local.X + ii.M22 * local.Y + ii.M23 * local.Z,
            ii.M13 * local.X + ii.M23 * local.Y + ii.M33 * local.Z);
        return Vector3.Transform(l, q);
    }

    public bool IsJoinedWith(PhysicsBody other)
    {
        var list = NoCollide;
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], other)) return true;
        return false;
    }
}

/// <summary>One body in a transform's list of bodies that follow it.</summary>
internal sealed class PhysicsLink(PhysicsBody body, PhysicsLink? next)
{
    public readonly PhysicsBody body = body;
    public PhysicsLink? next = next;
}
