using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rider's ragdoll: kinematic bodies on the bones while the rider is animated; switched on at a
/// crash so the body falls, and back to its rest pose at respawn.
/// </summary>
public sealed class RagdollController : Behaviour
{
    public Rigidbody[] bodies = [];
    public Collider[] colliders = [];
    public Transform? bodyParent;
    public RiderController? rider;
    public Animation? animation;

    public Transform? BodyRoot => bodies.Length > 0 ? bodies[0].transform : null;

    public void EnableRagdoll(bool on) { }

    public void AddForce(Vector3 force, ForceMode mode) { }

    public void AddExplosionForce(float force, Vector3 position, ForceMode mode) { }
}
