using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.BipManager;

namespace Velmora.Game;

/// <summary>
/// Rider templates made in code: a <see cref="RiderController"/> on the root and, inside, the
/// rider's model: the 31-bone skeleton seated astride a bike, one skinned suit over it (gloves and
/// boots included), the clip player with the idle, start and reverse clips, and the ragdoll.
/// </summary>
public static class RiderTemplates
{
    /// <summary>Build and default suit colour of each catalog rider, by ID; others take the first.</summary>
    static readonly (float girth, Color32 suit)[] LOOKS =
    [
        (1.00f, new Color32(200, 30, 36, 255)),
        (0.93f, new Color32(30, 90, 200, 255)),
        (1.07f, new Color32(235, 150, 20, 255)),
        (0.96f, new Color32(30, 150, 90, 255)),
    ];

    static readonly Color32 White = new(255, 255, 255, 255);
    static readonly Color32 Glove = new(38, 38, 42, 255);
    static readonly Color32 Boot = new(28, 28, 30, 255);
    static readonly Color32 Balaclava = new(52, 48, 46, 255);

    /// <summary>The template of a catalog rider, ready to clone.</summary>
    public static RiderController Build(RiderData data)
    {
        var look = LOOKS[data.ID >= 0 && data.ID < LOOKS.Length ? data.ID : 0];
        var build = new RiderSkeleton.Build(1f, look.girth);
        var go = new GameObject(string.IsNullOrEmpty(data.name) ? "Rider" : data.name);
        var rider = go.AddComponent<RiderController>();
        data.playerShader ??= Shader.Transparent;
        rider.data = data;
        rider.flickeringCurve = FlickerCurve();
        var model = BuildModel(string.IsNullOrEmpty(data.modelName) ? "Model" : data.modelName, build, look.suit, rider);
        model.transform.SetParent(go.transform, false);
        rider.modelOriginal = model;
        rider.shawdow = Shadow(go.transform);
        return rider;
    }

    /// <summary>
    /// A soft dark disc on the ground where the standing rider of the new pose stands; kept beside
    /// the model (not in it) so that the race's copy of the model never carries it.
    /// </summary>
    static GameObject Shadow(Transform parent)
    {
        var go = new GameObject("Shadow");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(-0.8f, 0.01f, 0.35f);
        var b = new MeshBuilder();
        const int steps = 20;
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= steps; i++)
        {
            float a = 2f * MathF.PI * i / steps;
            var p = new Vector3(MathF.Cos(a) * 0.35f, 0f, MathF.Sin(a) * 0.3f);
            b.AddVertex(p, Vector3.UnitY, new Vector2(0.5f + p.X, 0.5f + p.Z));
            if (i > 0)
            {
                b.AddTriangle(centre, centre + i, centre + i + 1);
                b.AddTriangle(centre, centre + i + 1, centre + i);
            }
        }
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("RiderShadow");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.TransparentUnlit) { color = new Color(0f, 0f, 0f, 0.4f) };
        go.SetActive(false);
        return go;
    }

    /// <summary>Alpha of the see-through flicker over time: blinking, three times a unit.</summary>
    static AnimationCurve FlickerCurve()
    {
        var keys = new List<Keyframe>();
        for (int i = 0; i <= 2; i++)
        {
            keys.Add(new Keyframe(i / 3f, 1f, KeyMode.Linear));
            keys.Add(new Keyframe(i / 3f + 1f / 6f, 0.25f, KeyMode.Linear));
        }
        keys.Add(new Keyframe(1f, 1f, KeyMode.Linear));
        return new AnimationCurve(keys.ToArray()) { postWrapMode = WrapMode.Loop };
    }

    /// <summary>The rider's model: its root is the seat contact point.</summary>
    public static RiderModel BuildModel(string name, RiderSkeleton.Build build, Color32 suitColor, RiderController? rider = null)
    {
        var go = new GameObject(name);
        var model = go.AddComponent<RiderModel>();
        model.root = go.transform;
        var sub = new GameObject("SubRoot").transform;
        sub.SetParent(go.transform, false);
        model.subRoot = sub;
        var anim = sub.gameObject.AddComponent<Animation>();
        anim.playAutomatically = false;
        foreach (var clipName in RiderPoses.CLIP_NAMES) anim.AddClip(RiderPoses.Clip(clipName, build), clipName);

        var bones = RiderSkeleton.Create(sub, build);
        for (int i = 0; i < BIP_SIZE; i++) model.bip.bips[i] = bones[i];

        var helmet = new GameObject("HelmetPosition").transform;
        helmet.SetParent(bones[BIP_HEAD], false);
        helmet.localPosition = RiderSkeleton.HEAD_CENTRE * build.height;
        model.helmetPosition = helmet;

        var suit = new GameObject("Suit");
        suit.transform.SetParent(sub, false);
        var skin = suit.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = SuitMesh(build);
        // Riders past the bike's first detail distance wear a suit of fewer segments.
        skin.farMesh = SuitMesh(build, far: true);
        skin.farDistance = SUIT_FAR_DISTANCE;
        skin.bones = bones;
        skin.rootBone = bones[BIP];
        skin.sharedMaterial = new Material(Shader.Lit) { name = "Suit", color = suitColor };
        model.suit = suit;

        AddRagdollParts(bones, build);
        // Last, so that its set-up finds every body even when the model is made in a live scene.
        var ragdoll = go.AddComponent<RagdollController>();
        ragdoll.animation = anim;
        ragdoll.rider = rider;
        model.ragdoll = ragdoll;
        model.animation = anim;
        return model;
    }

    // ---- the suit ----

    /// <summary>Beyond this distance from the camera (times the detail bias) a rider wears the far suit.</summary>
    public static readonly float SUIT_FAR_DISTANCE = MotorbikeModel.DISTANCE_LODS[0];

    /// <summary>
    /// The suit over the rest pose, in the model's space, each part bound to its bone (and blended
    /// with the parent bone near the joint); <paramref name="far"/>: the same parts in fewer segments.
    /// </summary>
    public static Mesh SuitMesh(RiderSkeleton.Build build, bool far = false)
    {
        int around = far ? 10 : 14, caps = far ? 2 : 4, sphereAround = far ? 10 : 16, sphereRings = far ? 6 : 10;
        var (p, q) = RiderSkeleton.RestPose(build);
        float g = build.girth, s = build.height;
        var b = new MeshBuilder();
        var parts = new List<(int first, int end, int bone, Vector3 from, Vector3 to, bool blend)>();

        void Part(int bone, Color32 color, Action add, Vector3 from = default, Vector3 to = default, bool blend = false)
        {
            int first = b.vertexCount;
            b.color = color;
            add();
            b.ResetTransform();
            parts.Add((first, b.vertexCount, bone, from, to, blend));
        }

        void Limb(int bone, Vector3 from, Vector3 to, float radius, Color32 color, bool blend = true, float flatten = 1f)
        {
            var d = to - from;
            float len = d.Length();
            Part(bone, color, () =>
            {
                b.SetTransform((from + to) * 0.5f, FromY(d), new Vector3(flatten, 1f, 1f));
                // Fingers are a pixel or two from afar: the far suit gives them the fewest segments.
                bool finger = far && radius < 0.02f;
                b.AddCapsule(Vector3.Zero, radius, len + 2f * radius, finger ? 4 : around, finger ? 1 : caps);
            }, from, to, blend);
        }

        void Blob(int bone, Vector3 centre, Quaternion rot, Vector3 size, Color32 color, bool box = false)
        {
            Part(bone, color, () =>
            {
                b.SetTransform(centre, rot, size);
                if (box) b.AddBox(Vector3.Zero, Vector3.One);
                else b.AddSphere(Vector3.Zero, 0.5f, sphereAround, sphereRings);
            });
        }

        // Body: hips, belly, chest, shoulders; neck and head under the helmet.
        Blob(BIP_PELVIS, p[BIP_PELVIS] + new Vector3(0f, 0.02f, -0.01f) * s, q[BIP_SPINE1], new Vector3(0.34f * g, 0.24f, 0.26f * g), White);
        Limb(BIP_SPINE, p[BIP_SPINE], p[BIP_SPINE1], 0.125f * g, White, true, 1.2f);
        Limb(BIP_SPINE1, p[BIP_SPINE1], p[BIP_SPINE2], 0.13f * g, White, true, 1.25f);
        Limb(BIP_SPINE2, p[BIP_SPINE2], p[BIP_NECK] - (p[BIP_NECK] - p[BIP_SPINE2]) * 0.25f, 0.14f * g, White, true, 1.3f);
        Limb(BIP_NECK, p[BIP_NECK], p[BIP_HEAD], 0.05f, Balaclava, false);
        var headCentre = p[BIP_HEAD] + Vector3.Transform(RiderSkeleton.HEAD_CENTRE * s, q[BIP_HEAD]);
        Blob(BIP_HEAD, headCentre, q[BIP_HEAD], new Vector3(0.2f, 0.17f, 0.18f), Balaclava);

        for (int side = -1; side <= 1; side += 2)
        {
            bool right = side > 0;
            int cla = right ? BIP_R_CLAVICLE : BIP_L_CLAVICLE;
            int upper = cla + 1, fore = cla + 2, hand = cla + 3, f0 = cla + 4, f01 = cla + 5, f1 = cla + 6, f11 = cla + 7;
            Limb(cla, p[cla], p[upper], 0.06f * g, White, false);
            Limb(upper, p[upper], p[fore], 0.055f * g, White);
            Limb(fore, p[fore], p[hand] - (p[hand] - p[fore]).Normalized() * 0.03f, 0.047f * g, White);
            // Gauntlet and glove.
            Limb(fore, p[fore] + (p[hand] - p[fore]) * 0.7f, p[hand], 0.052f, Glove, false);
            Blob(hand, p[hand] + Vector3.Transform(new Vector3(0.025f, 0f, 0f), q[hand]), q[hand], new Vector3(0.095f, 0.035f, 0.085f), Glove, box: true);
            var f1End = p[f11] + Vector3.Transform(new Vector3(0.03f, 0f, 0f), q[f11]);
            Limb(f1, p[f1], p[f11], 0.018f, Glove, false, 2.2f);
            Limb(f11, p[f11], f1End, 0.017f, Glove, false, 2.2f);
            var f0End = p[f01] + Vector3.Transform(new Vector3(0.025f, 0f, 0f), q[f01]);
            Limb(f0, p[f0], p[f01], 0.015f, Glove, false);
            Limb(f01, p[f01], f0End, 0.014f, Glove, false);

            int thigh = right ? BIP_R_THIGH : BIP_L_THIGH, calf = thigh + 1, foot = thigh + 2, toe = thigh + 3;
            Limb(thigh, p[thigh], p[calf], 0.085f * g, White);
            Limb(calf, p[calf], p[foot], 0.06f * g, White);
            // Boots to mid-shin.
            Limb(calf, p[calf] + (p[foot] - p[calf]) * 0.5f, p[foot], 0.064f * g, Boot, false);
            var footDir = p[toe] - p[foot];
            Blob(foot, p[foot] + footDir * 0.45f + new Vector3(0f, -0.02f, 0f), q[foot], new Vector3(footDir.Length() + 0.06f, 0.08f, 0.1f), Boot, box: true);
            Blob(toe, p[toe] + Vector3.Transform(new Vector3(0.03f, 0f, 0f), q[toe]), q[toe], new Vector3(0.07f, 0.06f, 0.095f), Boot, box: true);
        }

        var mesh = b.ToMesh(far ? "Suit Far" : "Suit");
        var verts = mesh.vertices;
        var weights = new BoneWeight[verts.Length];
        foreach (var (first, end, bone, from, to, blend) in parts)
        {
            int parent = RiderSkeleton.PARENT[bone];
            var axis = to - from;
            float len2 = axis.LengthSquared();
            for (int v = first; v < end; v++)
            {
                weights[v] = BoneWeight.One(bone);
                if (!blend || parent < 0 || len2 <= 0f) continue;
                // Near the joint the part bends half with the bone above, so joints do not crack open.
                float t = Vector3.Dot(verts[v] - from, axis) / len2;
                float wp = Math.Clamp(0.5f * (1f - t / 0.25f), 0f, 0.5f);
                if (wp > 0f) weights[v] = new BoneWeight { boneIndex0 = bone, weight0 = 1f - wp, boneIndex1 = parent, weight1 = wp };
            }
        }
        mesh.boneWeights = weights;
        var binds = new Matrix4x4[BIP_SIZE];
        for (int i = 0; i < BIP_SIZE; i++)
        {
            var m = Matrix4x4.CreateFromQuaternion(q[i]);
            m.Translation = p[i];
            Matrix4x4.Invert(m, out binds[i]);
        }
        mesh.bindposes = binds;
        return mesh;
    }

    static Quaternion FromY(Vector3 d)
    {
        var dir = d.Normalized();
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis.Normalized(), MathF.Acos(dot));
    }

    // ---- the ragdoll ----

    /// <summary>Bodies, colliders and joints on ten bones; kinematic and switched off until a crash.</summary>
    static void AddRagdollParts(Transform[] bones, RiderSkeleton.Build build)
    {
        var (p, _) = RiderSkeleton.RestPose(build);
        float g = build.girth;
        Rigidbody Body(int bone, float mass)
        {
            var go = bones[bone].gameObject;
            go.layer = RagdollController.LAYER;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.isKinematic = true;
            // Limbs lose their swing as a body's would.
            rb.drag = 0.2f;
            rb.angularDrag = 1f;
            return rb;
        }
        void Capsule(int bone, float length, float radius)
        {
            var c = bones[bone].gameObject.AddComponent<CapsuleCollider>();
            c.direction = 0;
            c.radius = radius;
            c.height = length + radius;
            c.center = new Vector3(length * 0.5f, 0f, 0f);
        }
        void Joint(int bone, Rigidbody parent, float lowTwist, float highTwist, float swing1, float swing2)
        {
            var j = bones[bone].gameObject.AddComponent<CharacterJoint>();
            j.connectedBody = parent;
            j.axis = Vector3.UnitX;
            j.swingAxis = Vector3.UnitZ;
            j.lowTwistLimit = new SoftJointLimit(lowTwist);
            j.highTwistLimit = new SoftJointLimit(highTwist);
            j.swing1Limit = new SoftJointLimit(swing1);
            j.swing2Limit = new SoftJointLimit(swing2);
        }
        float Len(int a, int b) => Vector3.Distance(p[a], p[b]);

        var pelvis = Body(BIP_PELVIS, 12f);
        var box = bones[BIP_PELVIS].gameObject.AddComponent<BoxCollider>();
        // Pelvis X runs up the body.
        box.size = new Vector3(0.2f, 0.22f, 0.34f * g);
        box.center = new Vector3(0.02f, -0.01f, 0f);

        var spine = Body(BIP_SPINE1, 16f);
        var chest = bones[BIP_SPINE1].gameObject.AddComponent<BoxCollider>();
        chest.size = new Vector3(Len(BIP_SPINE1, BIP_NECK), 0.22f * g, 0.36f * g);
        chest.center = new Vector3(Len(BIP_SPINE1, BIP_NECK) * 0.5f, 0f, 0f);
        Joint(BIP_SPINE1, pelvis, -20f, 30f, 25f, 20f);

        var head = Body(BIP_HEAD, 5f);
        var skull = bones[BIP_HEAD].gameObject.AddComponent<SphereCollider>();
        // Helmet-sized.
        skull.radius = 0.15f;
        skull.center = RiderSkeleton.HEAD_CENTRE * build.height;
        Joint(BIP_HEAD, spine, -30f, 30f, 40f, 30f);

        for (int side = -1; side <= 1; side += 2)
        {
            bool right = side > 0;
            int upper = right ? BIP_R_UPPERARM : BIP_L_UPPERARM, fore = upper + 1, hand = upper + 2;
            var u = Body(upper, 2.5f);
            Capsule(upper, Len(upper, fore), 0.055f);
            Joint(upper, spine, -60f, 60f, 80f, 60f);
            var f = Body(fore, 2f);
            Capsule(fore, Len(fore, hand) + 0.06f, 0.05f);
            Joint(fore, u, -20f, 20f, 70f, 10f);

            int thigh = right ? BIP_R_THIGH : BIP_L_THIGH, calf = thigh + 1, foot = thigh + 2;
            var t = Body(thigh, 8f);
            Capsule(thigh, Len(thigh, calf), 0.085f * g);
            Joint(thigh, pelvis, -30f, 30f, 70f, 35f);
            Body(calf, 4f);
            Capsule(calf, Len(calf, foot) + 0.06f, 0.065f);
            Joint(calf, t, -10f, 10f, 75f, 10f);
        }
    }
}
