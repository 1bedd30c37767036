using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rider's ragdoll: kinematic bodies on the bones while the rider is animated; switched on at a
/// crash so the body falls, and back to its rest pose at respawn.
/// </summary>
public sealed class RagdollController : Behaviour
{
    /// <summary>
    /// Layer of the ragdoll's parts: outside 8-15, so a body lying on the road never counts as an
    /// obstacle for a bike's crash test or a ground ray; it meets the road surfaces (11-15) and the
    /// road limits (10) but not the bikes (7, 9). Parts joined to each other never collide.
    /// </summary>
    public const int LAYER = 16;

    public const float EXPLOSION_RADIUS = 10f;
    public const float EXPLOSION_UPWARDS_MODIFIER = 2f;

    /// <summary>One body's pose on the skeleton when the ragdoll was made.</summary>
    [Serializable]
    public struct RestPose
    {
        public Vector3 localPosition;
        public Vector3 localEulerAngles;
    }

    public Rigidbody[] bodies = [];
    public Collider[] colliders = [];
    public Transform? bodyParent;
    public List<RestPose> restPoses = new();
    public RiderController? rider;
    public Animation? animation;

    public Transform? BodyRoot => bodies.Length > 0 && bodies[0] ? bodies[0].transform : null;

    public override void Awake()
    {
        Physics.IgnoreLayerCollision(LAYER, MotorbikeModel.LAYER_BIKE);
        Physics.IgnoreLayerCollision(LAYER, MotorbikeModel.LAYER_IMMUNE_BIKE);

        bodies = GetComponentsInChildren<Rigidbody>(true);
        colliders = GetComponentsInChildren<Collider>(true);
        bodyParent = bodies.Length > 0 ? bodies[0].transform.parent : null;
        restPoses.Clear();
        foreach (var body in bodies)
        {
            var t = body.transform;
            restPoses.Add(new RestPose { localPosition = t.localPosition, localEulerAngles = t.localEulerAngles });
            body.isKinematic = true;
            body.interpolation = RigidbodyInterpolation.None;
        }
        foreach (var c in colliders) c.enabled = false;
    }

    public void EnableRagdoll(bool on)
    {
        foreach (var c in colliders) if (c) c.enabled = on;
        if (animation) animation!.enabled = !on;
        if (rider) rider!.stopIK = on;
        if (bodies.Length == 0) return;

        var root = bodies[0].transform;
        root.SetParent(on ? null : bodyParent, true);
        for (int i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i];
            if (!body) continue;
            body.isKinematic = !on;
            body.interpolation = on ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            if (!on && i < restPoses.Count)
                body.transform.SetLocalPositionAndRotation(restPoses[i].localPosition, Quat.Euler(restPoses[i].localEulerAngles));
        }
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        foreach (var body in bodies) if (body) body.AddForce(force, mode);
    }

    public void AddExplosionForce(float force, Vector3 position, ForceMode mode)
    {
        foreach (var body in bodies)
            if (body) body.AddExplosionForce(force, position, EXPLOSION_RADIUS, EXPLOSION_UPWARDS_MODIFIER, mode);
    }
}
