/*
 * Drops, switches and joins rigid bodies to check that joints hold, limits work and a ragdoll can
 * go back to its skeleton. TestRagdoll builds the skeleton bone by bone and ends up kinematic with
 * its colliders disabled, so a test must call Enable(true) before it can fall. Its bodies,
 * colliders and rest lists share one index, while joints and parentAnchors share another that
 * leaves out the pelvis. The last two tests use plain boxes from the fixtures to look at a single
 * joint. Hosts come from StepHost, so a frame count is also a count of 0.02 second steps.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Engine.Tests.Physics.PhysicsFixtures;

namespace Velmora.Engine.Tests.Physics;

/// <summary>An 11-body rider skeleton with colliders and joints, kinematic and switched off like a ragdoll at rest.</summary>
internal sealed class TestRagdoll
{
    /// <summary>
    /// Has no rigid body of its own. It stays where it is when Enable(true) takes the pelvis out
    /// from under it, and so marks the place the pelvis returns to.
    /// </summary>
    public readonly GameObject root;
    public readonly List<Rigidbody> bodies = new();
    public readonly List<Collider> colliders = new();
    public readonly List<Joint> joints = new();
    /// <summary>
    /// Local poses in the order of bodies. The pelvis pose is relative to root, so it is valid only
    /// while the pelvis is parented there.
    /// </summary>
    public readonly List<(Vector3 pos, Quaternion rot)> rest = new();
    /// <summary>
    /// Each joint's point in the parent bone's space, in the order of joints. There are 10 entries
    /// for 11 bodies, because the pelvis has no parent bone.
    /// </summary>
    public readonly List<Vector3> parentAnchors = new();

    public TestRagdoll(Vector3 position)
    {
        root = new GameObject("rider");
        root.transform.position = position;
        // The pelvis must come first: BodyRoot reads bodies[0]. After it, each bone follows its
        // parent, because Bone needs the parent's transform and rigid body to exist.
        var pelvis = Bone("pelvis", root.transform, new Vector3(0, 1.0f, 0), null, Shape.Box, new Vector3(0.3f, 0.2f, 0.2f), 0f);
        var spine = Bone("spine", pelvis, new Vector3(0, 0.2f, 0), pelvis, Shape.Box, new Vector3(0.3f, 0.25f, 0.2f), 0.12f);
        var head = Bone("head", spine, new Vector3(0, 0.35f, 0), spine, Shape.Sphere, new Vector3(0.12f, 0, 0), 0.12f);
        var lUpper = Bone("l_upperarm", spine, new Vector3(-0.2f, 0.2f, 0), spine, Shape.CapsuleX, new Vector3(0.05f, 0.3f, -1f), 0f);
        Bone("l_forearm", lUpper, new Vector3(-0.3f, 0, 0), lUpper, Shape.CapsuleX, new Vector3(0.045f, 0.28f, -1f), 0f, hinge: true);
        var rUpper = Bone("r_upperarm", spine, new Vector3(0.2f, 0.2f, 0), spine, Shape.CapsuleX, new Vector3(0.05f, 0.3f, 1f), 0f);
        Bone("r_forearm", rUpper, new Vector3(0.3f, 0, 0), rUpper, Shape.CapsuleX, new Vector3(0.045f, 0.28f, 1f), 0f, hinge: true);
        var lThigh = Bone("l_thigh", pelvis, new Vector3(-0.1f, -0.1f, 0), pelvis, Shape.CapsuleY, new Vector3(0.07f, 0.42f, -1f), 0f);
        Bone("l_calf", lThigh, new Vector3(0, -0.42f, 0), lThigh, Shape.CapsuleY, new Vector3(0.06f, 0.42f, -1f), 0f, hinge: true);
        var rThigh = Bone("r_thigh", pelvis, new Vector3(0.1f, -0.1f, 0), pelvis, Shape.CapsuleY, new Vector3(0.07f, 0.42f, -1f), 0f);
        Bone("r_calf", rThigh, new Vector3(0, -0.42f, 0), rThigh, Shape.CapsuleY, new Vector3(0.06f, 0.42f, -1f), 0f, hinge: true);
        _ = head;
        // Poses are recorded before anything has stepped or been detached, so these are the built
        // poses that Enable(false) restores.
        foreach (var b in bodies) rest.Add((b.transform.localPosition, b.transform.localRotation));
        foreach (var c in colliders) c.enabled = false;
    }

    enum Shape { Box, Sphere, CapsuleX, CapsuleY }

    /// <summary>
    /// Adds one bone with its body, collider and joint, and returns its transform for use as the
    /// next bone's parent. The parent places the bone, while parentBone decides whether it gets a
    /// joint; they differ only for the pelvis, which hangs from root without one.
    /// </summary>
    Transform Bone(string name, Transform parent, Vector3 local, Transform? parentBone, Shape shape, Vector3 size, float centreUp, bool hinge = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // Pelvis and spine are the boxes at 10 each, and the other nine bodies weigh 3 each, 47 in
        // all.
        rb.mass = shape == Shape.Box ? 10f : 3f;
        // Limbs lose their swing as a body's would; a capsule on a flat road has nothing else to stop it rocking.
        rb.drag = 0.2f;
        rb.angularDrag = 1f;
        Collider c;
        switch (shape)
        {
            case Shape.Box:
                var box = go.AddComponent<BoxCollider>();
                box.size = size;
                box.center = new Vector3(0, centreUp, 0);
                c = box;
                break;
            case Shape.Sphere:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = size.X;
                sphere.center = new Vector3(0, centreUp, 0);
                c = sphere;
                break;
            default:
                // size: radius, length, side (-1 left, 1 right, for arms along X).
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = size.X;
                cap.height = size.Y;
                cap.direction = shape == Shape.CapsuleX ? 0 : 1;
                // Shifts the capsule so that the bone's origin is at one end, where the joint is.
                // The left upper arm, 0.3 long with side -1, is centred at x = -0.15 and ends at
                // -0.3, just where the forearm is placed. Legs hang down: a 0.42 thigh is centred
                // at y = -0.21.
                cap.center = shape == Shape.CapsuleX ? new Vector3(size.Z * size.Y * 0.5f, 0, 0) : new Vector3(0, -size.Y * 0.5f, 0);
                c = cap;
                break;
        }
        bodies.Add(rb);
        colliders.Add(c);
        if (parentBone is not null)
        {
            Joint j;
            if (hinge)
            {
                var h = go.AddComponent<HingeJoint>();
                // The hinge axis must lie across the limb: arms run along X and bend about Y, legs
                // run along Y and bend about X.
                h.axis = shape == Shape.CapsuleX ? Vector3.UnitY : Vector3.UnitX;
                h.useLimits = true;
                h.limits = new JointLimits(-5f, 120f);
                j = h;
            }
            else
            {
                var cj = go.AddComponent<CharacterJoint>();
                // Here the axis runs along the bone instead, so the twist limits govern turning
                // about its length and the swing limits govern tilting away from it.
                cj.axis = shape == Shape.CapsuleX ? Vector3.UnitX : Vector3.UnitY;
                cj.swingAxis = Vector3.UnitZ;
                cj.lowTwistLimit = new SoftJointLimit(-30f);
                cj.highTwistLimit = new SoftJointLimit(30f);
                cj.swing1Limit = new SoftJointLimit(60f);
                cj.swing2Limit = new SoftJointLimit(40f);
                j = cj;
            }
            j.connectedBody = parentBone.GetComponent<Rigidbody>();
            joints.Add(j);
            // Records the child's origin as the parent sees it. The joint's anchor is left at its
            // default, so the gap check relies on that default lying at the child's origin.
            parentAnchors.Add(local);
        }
        return go.transform;
    }

    public Transform BodyRoot => bodies[0].transform;

    /// <summary>As the rider's ragdoll does: colliders on, bodies dynamic and smoothed, the root freed from the skeleton.</summary>
    public void Enable(bool on)
    {
        foreach (var c in colliders) c.enabled = on;
        // World pose is kept on both changes, so the pelvis doesn't jump when freed. On the way
        // back this must come before the loop below, since the rest pose of the pelvis is local to
        // root and would be taken as a world pose without the parent.
        BodyRoot.SetParent(on ? null : root.transform, true);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.isKinematic = !on;
            b.interpolation = on ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            if (!on) b.transform.SetLocalPositionAndRotation(rest[i].pos, rest[i].rot);
        }
    }

    /// <summary>Largest gap between a joint's point seen from the child and from its parent.</summary>
    public float WorstJointGap()
    {
        // Stays 0 if there are no joints. The two points coincide when a joint holds exactly, so
        // the distance is how far the solver has let it come apart.
        float worst = 0f;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var fromChild = j.transform.TransformPoint(j.anchor);
            var fromParent = j.connectedBody!.transform.TransformPoint(parentAnchors[i]);
            worst = MathF.Max(worst, Vector3.Distance(fromChild, fromParent));
        }
        return worst;
    }
}

public class RagdollTests
{
    [Fact]
    public void An_eleven_body_ragdoll_dropped_on_a_mesh_settles()
    {
        using var host = StepHost();
        MeshObject("road", Grid(20, 2f), Vector3.Zero, layer: 11);
        var doll = new TestRagdoll(new Vector3(0, 0.6f, 0));
        Assert.Equal(11, doll.bodies.Count);

        // Kinematic and off: nothing falls.
        host.RunFrames(10);
        // Root height 0.6 plus the pelvis offset 1.0.
        Near(new Vector3(0, 1.6f, 0), doll.BodyRoot.position);

        doll.Enable(true);
        // Pushes the pelvis from a metre behind it on Z. The other bodies get no push of their own
        // and are dragged along through the joints. It comes after Enable, when the body is
        // dynamic.
        doll.bodies[0].AddExplosionForce(30f, doll.BodyRoot.position + new Vector3(0, 0, -1f), 10f, 2f, ForceMode.Impulse);
        // Six seconds to come to rest, then one more second below, over which no body may shift by
        // 0.05 or more.
        host.RunFrames(300);
        var settled = doll.bodies.Select(b => b.transform.position).ToArray();
        host.RunFrames(50);

        for (int i = 0; i < doll.bodies.Count; i++)
        {
            var b = doll.bodies[i];
            var p = b.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b.name} at {p}");
            // The road lies at y = 0 and reaches 20 metres each way, so these bounds mean the
            // bodies lie on the mesh, sunk in by 5 centimetres at most, and haven't slid towards
            // its edge.
            Assert.InRange(p.Y, -0.05f, 0.8f);
            Assert.InRange(MathF.Abs(p.X), 0f, 10f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 10f);
            Assert.True(Vector3.Distance(settled[i], p) < 0.05f, $"{b.name} still drifts: {settled[i]} to {p}");
            Assert.True(b.velocity.Length() < 0.5f, $"{b.name} still moves at {b.velocity}");
            Assert.True(b.angularVelocity.Length() < 3f, $"{b.name} still turns at {b.angularVelocity}");
        }
        Assert.True(doll.WorstJointGap() < 0.05f, $"joint gap {doll.WorstJointGap()}");
        Assert.DoesNotContain(host.Log, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Switching_off_puts_every_body_back_on_the_skeleton_and_it_follows_again()
    {
        using var host = StepHost();
        MeshObject("road", Grid(10, 2f), Vector3.Zero);
        var doll = new TestRagdoll(new Vector3(0, 0.6f, 0));
        doll.Enable(true);
        host.RunFrames(60);
        // The pelvis started at 1.6, so this shows that it really fell and there is something to
        // put back.
        Assert.True(doll.BodyRoot.position.Y < 1.2f);

        doll.Enable(false);
        host.RunFrames(5);
        for (int i = 0; i < doll.bodies.Count; i++)
        {
            Near(doll.rest[i].pos, doll.bodies[i].transform.localPosition, 1e-4f);
            // The dot product is the cosine of half the angle between the rotations, so this
            // allows about half a degree. It also wants the same sign, though a negated quaternion
            // would mean the same rotation.
            Assert.True(Quaternion.Dot(doll.rest[i].rot, doll.bodies[i].transform.localRotation) > 0.99999f);
        }
        Assert.Same(doll.root.transform, doll.BodyRoot.parent);

        // Kinematic again: the skeleton carries the bodies.
        doll.root.transform.position = new Vector3(5, 0.6f, 0);
        host.RunFrames(3);
        Near(new Vector3(5, 1.6f, 0), doll.BodyRoot.position, 1e-4f);

        // And on again it falls from where it is now.
        doll.Enable(true);
        host.RunFrames(60);
        // Zero decimals rounds to a whole number, so the pelvis may stray about half a metre from
        // x = 5 while it falls.
        Assert.Equal(5f, doll.BodyRoot.position.X, 0);
        Assert.True(doll.BodyRoot.position.Y < 1.2f);
    }

    [Fact]
    public void Joined_bodies_do_not_collide_until_the_joint_goes()
    {
        using var host = StepHost();
        var a = DynamicBox("a", new Vector3(0, 5, 0), Vector3.One);
        // Unit boxes 0.8 apart overlap by 0.2, so they would report a contact from the start if
        // the joint didn't suppress it. With no gravity and a kinematic partner, nothing else
        // pulls them apart.
        var b = DynamicBox("b", new Vector3(0.8f, 5, 0), Vector3.One);
        a.useGravity = b.useGravity = false;
        a.isKinematic = true;
        var rec = b.gameObject.AddComponent<Recorder>();
        var j = b.gameObject.AddComponent<CharacterJoint>();
        j.connectedBody = a;
        // Puts the joint at x = 0.4 in the world, in the middle of the overlap.
        j.anchor = new Vector3(-0.4f, 0, 0);
        host.RunFrames(10);
        Assert.Empty(rec.events);

        // Removes the joint at once, so the very next step can already treat the pair as
        // colliding.
        EngineObject.DestroyImmediate(j);
        host.RunFrames(3);
        Assert.Equal("enter:a", rec.events[0]);
    }

    [Fact]
    public void A_hinge_holds_its_axis_and_limit()
    {
        using var host = StepHost();
        var door = DynamicBox("door", new Vector3(1, 5, 0), new Vector3(2, 0.1f, 0.2f));
        var hinge = door.gameObject.AddComponent<HingeJoint>();
        // The door is 2 long and centred at x = 1, so its left end is at (0, 5, 0). With no
        // connected body set, that point is held in the world.
        hinge.anchor = new Vector3(-1, 0, 0);
        hinge.axis = Vector3.UnitZ;
        hinge.useLimits = true;
        hinge.limits = new JointLimits(-30f, 30f);
        host.RunFrames(150);

        // Hanging from (0, 5, 0), it may only drop 30 degrees and only turn about Z.
        Near(new Vector3(0, 5, 0), door.transform.TransformPoint(hinge.anchor), 0.02f);
        // The centre is 1 metre from the hinge, so its drop in height is the sine of the angle: y
        // = 4.5 means 30 degrees. The clamp keeps a drop beyond 1 from turning into NaN.
        float drop = MathF.Asin(System.Math.Clamp(5f - door.transform.position.Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(drop, 25f, 33f);
        // The absolute value leaves open which way the joint counts its angle as positive.
        Assert.InRange(MathF.Abs(hinge.angle), 25f, 33f);
        Assert.Equal(0f, door.transform.position.Z, 2);
    }
}
