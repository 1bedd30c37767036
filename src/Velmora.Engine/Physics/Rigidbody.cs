using System.Numerics;

namespace Velmora.Engine;

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step (mass matters).</summary>
    Force = 0,
    /// <summary>A continuous acceleration, applied over the next step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>An instant push in newton-seconds (mass matters).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
}

/// <summary>How a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    /// <summary>Drawn between the last two step poses.</summary>
    Interpolate,
    /// <summary>Drawn ahead of the last step pose by its velocity.</summary>
    Extrapolate,
}

public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body that physics moves (dynamic) or that code moves (kinematic). The colliders at and below
/// its object move with it, unless a nearer rigid body owns them. A dynamic body writes its pose
/// back into its transform after each step; code may still move the transform, which teleports
/// the body (velocities kept).
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    float _maxAngularVelocity = 7f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _detectCollisions = true;
    RigidbodyInterpolation _interpolation;
    RigidbodyConstraints _constraints;
    CollisionDetectionMode _collisionDetectionMode;
    Vector3 _velocity;
    Vector3 _angularVelocity;

    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal PhysicsBody? body;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Debug.LogWarning($"[Physics] mass of '{name}' must be positive and finite; {value} ignored");
                return;
            }
            if (_mass == value) return;
            _mass = value;
            body?.MassChanged();
        }
    }

    /// <summary>Linear drag: the velocity shrinks by a factor 1 / (1 + drag x dt) every step.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Largest angular speed in radians per second (default 7).</summary>
    public float maxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? 7f : MathF.Max(0f, value);
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            body?.ApplyFlags();
        }
    }

    /// <summary>A kinematic body follows its transform and pushes dynamic bodies; forces do nothing.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            body?.KinematicChanged();
        }
    }

    /// <summary>False: the body's colliders touch nothing (queries still see them).</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            body?.J.ClearContactCache();
            body?.Wake();
        }
    }

    public RigidbodyInterpolation interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation == value) return;
            _interpolation = value;
            body?.ResetInterpolation();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            body?.ApplyFlags();
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            body?.ApplyFlags();
        }
    }

    /// <summary>Linear velocity in world space.</summary>
    public Vector3 velocity
    {
        get => body is not null ? body.J.Velocity.ToV() : _velocity;
        set
        {
            if (!JConvert.IsFinite(value)) return;
            _velocity = value;
            // A kinematic body goes where code puts it; a velocity would drift it.
            if (body is null || _isKinematic) return;
            body.J.Velocity = value.ToJ();
            if (value != Vector3.Zero) body.Wake();
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? body.J.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JConvert.IsFinite(value)) return;
            _angularVelocity = value;
            if (body is null || _isKinematic) return;
            body.J.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) body.Wake();
        }
    }

    /// <summary>The body's position as physics sees it (the transform's position after the last step).</summary>
    public Vector3 position
    {
        get => body is not null ? body.BodyTransformPosition() : transform.position;
        set
        {
            if (!JConvert.IsFinite(value)) return;
            transform.position = value;
            body?.system.SyncBody(body);
        }
    }

    public Quaternion rotation
    {
        get => body is not null ? body.J.Orientation.ToQ() : transform.rotation;
        set
        {
            if (!JConvert.IsFinite(value)) return;
            transform.rotation = value;
            body?.system.SyncBody(body);
        }
    }

    /// <summary>Centre of mass in the object's local space (the mass-weighted centre of its solid colliders).</summary>
    public Vector3 centerOfMass => body?.Com ?? Vector3.Zero;

    public Vector3 worldCenterOfMass => body is not null ? body.J.Position.ToV() : transform.position;

    /// <summary>Moves a kinematic body to the position over the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JConvert.IsFinite(position)) return;
        if (body is null) { transform.position = position; return; }
        body.MoveTo(position);
    }

    /// <summary>Turns a kinematic body to the rotation over the next step; turns a dynamic one at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JConvert.IsFinite(rotation)) return;
        if (body is null) { transform.rotation = rotation; return; }
        body.TurnTo(Quaternion.Normalize(rotation));
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => body?.AddForce(force, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => body?.AddTorque(torque, mode);

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null) return;
        body.AddForce(force, mode);
        body.AddTorque(Vector3.Cross(position - body.J.Position.ToV(), force), mode);
    }

    /// <summary>
    /// A push away from an explosion: along the line from <paramref name="explosionPosition"/>
    /// (lowered by <paramref name="upwardsModifier"/>, which lifts the push) to the centre of mass,
    /// scaled by 1 - distance / <paramref name="explosionRadius"/>; nothing beyond the radius. A radius
    /// of 0 pushes with the full force at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body is null || !float.IsFinite(explosionForce) || !JConvert.IsFinite(explosionPosition)) return;
        var com = body.J.Position.ToV();
        float distance = Vector3.Distance(com, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = (com - from).Normalized();
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        body.AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>Velocity of a world point on the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return Vector3.Zero;
        return body.J.Velocity.ToV() + Vector3.Cross(body.J.AngularVelocity.ToV(), worldPoint - body.J.Position.ToV());
    }

    /// <summary>A body at rest for a second sleeps: it costs nothing and sends no Stay callbacks until something wakes it.</summary>
    public bool IsSleeping() => body is not null && !body.J.IsActive;
    public void Sleep() => body?.J.SetActivationState(false);
    public void WakeUp() => body?.J.SetActivationState(true);

    internal float DampingFactor(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    internal Vector3 storedVelocity => _velocity;
    internal Vector3 storedAngularVelocity => _angularVelocity;

    internal void RememberVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    private protected override void OnSystemActiveChanged(bool active)
    {
        if (active) PhysicsSystem.Current.AddRigidbody(this);
        else system?.RemoveRigidbody(this);
    }

    private protected override void OnSystemDestroy() => system?.RemoveRigidbody(this);
}
