namespace Velmora.Engine;

/// <summary>Base of the physics shapes. (The physics layer fills this in.)</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>A body that physics moves or that reports contacts. (The physics layer fills this in.)</summary>
public sealed class Rigidbody : Behaviour
{
    public bool isKinematic;
    public bool useGravity = true;
    public float mass = 1f;
}

/// <summary>What a collision callback receives. (The physics layer fills this in.)</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
