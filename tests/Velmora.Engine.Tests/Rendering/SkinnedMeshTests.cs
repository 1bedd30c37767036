/*
 * Checks that SkinnedMeshRenderer puts vertices and normals where weighted bones take them, first
 * on the CPU through BakeMesh and then in captured frames. The headless tests share Rig, a
 * two-bone figure of four points whose baked positions can be worked out by hand. The GPU tests
 * run inside GpuThread.Run, build bars from boxes, step a frame through TestScene and read back
 * pixels or triangle counts. In all of them the bind poses are taken while the bones stand unbent,
 * and the bend comes afterwards; with the order swapped, the bent pose would itself become the
 * rest shape.
 */
using System.Numerics;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Rendering;

public sealed class SkinnedMeshTests
{
    // Two bones one above the other, a unit apart; the mesh is four points: two on each bone,
    // one shared half and half.
    sealed class Rig
    {
        public GameObject root = new("Rig");
        public Transform lower = null!, upper = null!;
        public SkinnedMeshRenderer skin = null!;
        public Mesh mesh = null!;

        /// <summary>
        /// The bones are placed before the mesh is built, because bindposes reads their world
        /// matrices. Root still stands at the origin here, so mesh space and world space agree and
        /// a plain inverse of each world matrix is a valid bind pose. Tests move or bend the rig
        /// only after this constructor returns.
        /// </summary>
        public Rig()
        {
            lower = new GameObject("Lower").transform;
            lower.SetParent(root.transform, false);
            upper = new GameObject("Upper").transform;
            upper.SetParent(lower, false);
            upper.localPosition = new Vector3(0, 1, 0);
            mesh = new Mesh("rig")
            {
                vertices = [new(0.5f, 0, 0), new(0.5f, 1, 0), new(0.5f, 2, 0), new(0, 2, 0.5f)],
                normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ],
                triangles = [0, 1, 2, 1, 3, 2],
                boneWeights =
                [
                    BoneWeight.One(0),
                    new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
                    BoneWeight.One(1),
                    BoneWeight.One(1),
                ],
                // Bound where the bones stand now: the inverse of each bone's pose.
                bindposes = [Inverse(lower.localToWorldMatrix), Inverse(upper.localToWorldMatrix)],
            };
            var go = new GameObject("Skin");
            go.transform.SetParent(root.transform, false);
            skin = go.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = mesh;
            skin.bones = [lower, upper];
            skin.rootBone = lower;
        }

        /// <summary>
        /// Bakes the current pose into a fresh mesh, so arrays from earlier calls can be compared
        /// with later ones. The positions come out in world space: they include the move of the
        /// root.
        /// </summary>
        public Vector3[] Baked()
        {
            var m = new Mesh();
            skin.BakeMesh(m);
            return m.vertices;
        }

        /// <summary>
        /// Drops the success flag of Invert. The bones it is given here are only translated, and
        /// such a matrix has an inverse.
        /// </summary>
        static Matrix4x4 Inverse(Matrix4x4 m) { Matrix4x4.Invert(m, out var i); return i; }
    }

    /// <summary>
    /// Compares by distance rather than equality, since the sine and cosine of 90 degrees in floats
    /// leave residues far below 1e-4.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void Vertices_follow_their_bones_by_weight_and_the_bind_pose_is_the_mesh_itself()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        // Moves the whole rig after binding, so a bake that ignored the bones' world position
        // would miss by 10 in X.
        rig.root.transform.position = new Vector3(10, 0, 0);

        // In the bind pose (moved as a whole) the skinned shape is the mesh, where the object is.
        var bind = rig.Baked();
        Near(new Vector3(10.5f, 2, 0), bind[2], "bind pose moves with the rig");

        // Bend the upper bone 90 degrees about Z at the joint: +X turns to +Y.
        rig.upper.localRotation = Quat.Euler(0, 0, 90);
        // The shared vertex (0.5, 1) lies level with the joint, half a unit to its side. The lower
        // bone leaves it at (10.5, 1), the upper one turns it to (10, 1.5), and equal weights give
        // (10.25, 1.25).
        var v = rig.Baked();
        Near(new Vector3(10.5f, 0, 0), v[0], "a vertex on the lower bone stays");
        // On the upper bone, (0.5, 1) above the joint turns to (-1, 0.5) from it.
        Near(new Vector3(9f, 1.5f, 0), v[2], "a vertex on the upper bone turns with it");
        // Half on each: the average of where each bone would take it.
        Near((new Vector3(10.5f, 1, 0) + new Vector3(10f, 1.5f, 0)) * 0.5f, v[1], "a shared vertex blends");

        // Bakes the same pose again, keeping the mesh, because Baked hands back only vertices.
        // Normals are directions, so the rig's offset of 10 must not show in them: +X becomes
        // exactly +Y.
        var normals = new Mesh();
        rig.skin.BakeMesh(normals);
        Near(Vector3.UnitY, normals.normals[2], "normals turn with the bone");
        Near(Vector3.UnitZ, normals.normals[3], "a normal along the turning axis stays");
    }

    [Fact]
    public void Skins_only_when_a_bone_moved_and_bounds_hold_every_pose()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Baked();
        // The first bake has done its work by now, so this count is the baseline. The next bake
        // finds the bones unmoved and must leave it as it is.
        int once = rig.skin.skinCount;
        rig.Baked();
        Assert.Equal(once, rig.skin.skinCount);

        foreach (var angle in new[] { 45f, 135f, -90f, 180f })
        {
            // Turning about X as well as Z takes the points out of their starting planes, so the
            // bounds are tried in depth too.
            rig.upper.localRotation = Quat.Euler(angle, 0, angle);
            // Bounds are read after the bone turned but before the bake, so they must already fit
            // the new pose. A point on the surface may fall just outside through rounding, which
            // the closest-point distance allows for.
            var b = rig.skin.bounds;
            foreach (var v in rig.Baked())
                Assert.True(b.Contains(v) || Vector3.Distance(b.ClosestPoint(v), v) < 1e-4f, $"{v} outside {b} at {angle}");
        }
        // Four poses give four skins: asking for the bounds and then baking the same pose adds one
        // between them, not two.
        Assert.Equal(once + 4, rig.skin.skinCount);
        // A headless world that never draws never skins.
        var idle = new Rig();
        host.RunFrames(3);
        Assert.Equal(0, idle.skin.skinCount);
    }

    [Fact]
    public void A_clone_skins_with_its_own_bones_and_a_missing_bone_leaves_vertices_with_the_object()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        // The renderer's bones and rootBone refer to transforms inside the copied tree. They must
        // come out pointing at the copy's own Lower and Upper, or bending the copy would bend the
        // template.
        var copy = EngineObject.Instantiate(rig.root);
        var copySkin = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(copy.transform.Find("Lower"), copySkin.bones[0]);
        Assert.Same(copy.transform.Find("Lower/Upper"), copySkin.bones[1]);
        Assert.Same(copySkin.bones[0], copySkin.rootBone);

        copy.transform.position = new Vector3(0, 0, 5);
        copy.transform.Find("Lower/Upper")!.localRotation = Quat.Euler(0, 0, 90);
        var m = new Mesh();
        copySkin.BakeMesh(m);
        // Vertex 2 sits at (0.5, 1) from the joint, turns to (-1, 0.5), and with the joint at
        // height 1 and the copy at Z 5 lands on (-1, 1.5, 5).
        Near(new Vector3(-1f, 1.5f, 5), m.vertices[2], "the copy's bones move the copy");
        Near(new Vector3(0.5f, 2, 0), rig.Baked()[2], "the template is untouched");

        // A bone that is gone: its vertices stay with the renderer's object in bind space.
        rig.skin.bones = [rig.lower, null];
        rig.skin.sharedMesh = rig.mesh;
        // Vertex 2 has its full weight on the bone that is now null. The rig was not moved in this
        // test, so its place in the object is also its place in the world.
        Near(new Vector3(0.5f, 2, 0), rig.Baked()[2], "missing bone");
    }

    [GpuFact]
    public void A_bent_skinned_bar_is_drawn_where_its_bones_put_it()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.black);
            TestScene.Sun(Vector3.Zero);
            // A bar of two bones along +X; the outer half is bent straight up.
            var root = new GameObject("Bar");
            var inner = new GameObject("Inner").transform;
            inner.SetParent(root.transform, false);
            inner.localPosition = new Vector3(-2, 0, 0);
            var outer = new GameObject("Outer").transform;
            outer.SetParent(inner, false);
            outer.localPosition = new Vector3(2, 0, 0);
            // The two boxes span X from -2 to 0 and from 0 to 2, and meet where the outer bone
            // stands.
            var builder = new MeshBuilder();
            builder.AddBox(new Vector3(-1, 0, 0), new Vector3(2, 0.6f, 0.6f));
            builder.AddBox(new Vector3(1, 0, 0), new Vector3(2, 0.6f, 0.6f));
            var mesh = builder.ToMesh("bar");
            var verts = mesh.vertices;
            var weights = new BoneWeight[verts.Length];
            // The comparison is strict, so the corners at X = 0 of both boxes ride the inner bone
            // and the bar stays joined at the bend. Only the corners at X = 2 swing up.
            for (int i = 0; i < verts.Length; i++) weights[i] = BoneWeight.One(verts[i].X > 0 ? 1 : 0);
            mesh.boneWeights = weights;
            Matrix4x4.Invert(inner.localToWorldMatrix, out var bi);
            Matrix4x4.Invert(outer.localToWorldMatrix, out var bo);
            mesh.bindposes = [bi, bo];
            var skin = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = mesh;
            skin.bones = [inner, outer];
            skin.sharedMaterial = new Material(Shader.Unlit) { color = Color.red };
            outer.localRotation = Quat.Euler(0, 0, 90);

            TestScene.Step(host, b);
            TestScene.Keep("skinned-bar");
            TestScene.Step(host, b);
            // The probes lie at Z -0.3, on the face turned to the camera, so perspective does not
            // shift them off the surface being tested.
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-1, 0, -0.3f)), Color.red), "inner half in place");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(0, 1.5f, -0.3f)), Color.red), "outer half turned up");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(1.5f, 0, -0.3f)), Color.black), "where the outer half was is empty");
        });
    }

    [GpuFact]
    public void A_far_mesh_is_drawn_from_beyond_its_distance_on_the_same_bones_and_never_when_it_names_a_missing_bone()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.black);
            TestScene.Sun(Vector3.Zero);
            var inner = new GameObject("Inner").transform;
            var outer = new GameObject("Outer").transform;
            outer.SetParent(inner, false);
            outer.localPosition = new Vector3(2, 0, 0);
            inner.localPosition = new Vector3(-2, 0, 0);
            // Builds a bar from X -1.5 to 1.5 out of equal boxes, with the part past X = 0 on
            // lastBone. It reads the bones as they stand when called, so it has to run before the
            // outer bone is bent.
            Mesh Bar(int boxes, int lastBone)
            {
                var builder = new MeshBuilder();
                // With 6 boxes each is 0.5 wide and the first is centred at -1.25; with 2 each is
                // 1.5 wide. Both counts put a seam at X = 0, where the bones change.
                for (int i = 0; i < boxes; i++) builder.AddBox(new Vector3(-1.5f + (i + 0.5f) * 3f / boxes, 0, 0), new Vector3(3f / boxes, 0.6f, 0.6f));
                var mesh = builder.ToMesh("bar" + boxes);
                var verts = mesh.vertices;
                var weights = new BoneWeight[verts.Length];
                for (int i = 0; i < verts.Length; i++) weights[i] = BoneWeight.One(verts[i].X > 0 ? lastBone : 0);
                mesh.boneWeights = weights;
                Matrix4x4.Invert(inner.localToWorldMatrix, out var bi);
                Matrix4x4.Invert(outer.localToWorldMatrix, out var bo);
                mesh.bindposes = [bi, bo];
                return mesh;
            }
            var skin = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = Bar(6, 1);
            // Only bones 0 and 1 exist, so the weights of strayBone point past the end of the
            // bones array.
            Mesh far = Bar(2, 1), strayBone = Bar(2, 2);
            skin.farDistance = 20f;
            skin.bones = [inner, outer];
            skin.sharedMaterial = new Material(Shader.Unlit) { color = Color.red };
            outer.localRotation = Quat.Euler(0, 0, 90);
            // A static setting, pinned so that the distances below are tested under a known bias.
            QualitySettings.lodBias = 1f;

            // The camera 10 away, then 30 away, then 30 away with a far mesh naming a third bone.
            foreach (var (distance, farMesh, triangles) in new[] { (10f, far, 72L), (30f, far, 24L), (30f, strayBone, 72L) })
            {
                cam.transform.position = new Vector3(0, 0, -distance);
                skin.farMesh = farMesh;
                TestScene.Step(host, b);
                // A box has 12 triangles, so 72 means the near bar of six boxes and 24 the far bar
                // of two. The stray far mesh must give 72 even at 30 away: the near mesh is drawn
                // instead.
                Assert.Equal(triangles, b.Triangles);
            }
            // The far bar follows the bones as the near one does: its outer half stands up.
            skin.farMesh = far;
            // The loop left the camera 30 away. A 12 degree view shows about 3.15 units to either
            // side of the centre there, enough to hold the bar and large enough to probe.
            cam.fieldOfView = 12f;
            TestScene.Step(host, b);

            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(0, 1.2f, -0.3f)), Color.red), "outer half turned up");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(1.2f, 0, -0.3f)), Color.black), "where the outer half was is empty");
        });
    }

    [GpuFact]
    public void A_skinned_mesh_drawn_on_the_gpu_looks_as_the_same_pose_skinned_on_the_cpu()
    {
        GpuThread.Run((host, b) =>
        {
            // Without this, both pictures could come from CPU skinning and their match would prove
            // nothing.
            Assert.True(b.SkinsOnGpu);
            var cam = TestScene.MainCamera(Color.black);
            TestScene.Sun(new Vector3(40, 30, 0));
            // A lit bar of three bones, its middle blended between two, bent twice and moved as a whole.
            var root = new GameObject("Bar");
            root.transform.SetPositionAndRotation(new Vector3(0.4f, -0.3f, 0.5f), Quat.Euler(0, 25, 0));
            var bones = new Transform[3];
            for (int i = 0; i < 3; i++)
            {
                bones[i] = new GameObject("B" + i).transform;
                bones[i].SetParent(i == 0 ? root.transform : bones[i - 1], false);
                // Chained offsets put the bones at X -2, -0.6 and 0.8 in the root's space.
                bones[i].localPosition = new Vector3(i == 0 ? -2f : 1.4f, 0, 0);
            }
            var builder = new MeshBuilder();
            for (int i = 0; i < 6; i++) builder.AddBox(new Vector3(-2f + 0.35f + i * 0.7f, 0, 0), new Vector3(0.7f, 0.6f, 0.6f));
            var mesh = builder.ToMesh("bar");
            var verts = mesh.vertices;
            var weights = new BoneWeight[verts.Length];
            for (int i = 0; i < verts.Length; i++)
            {
                // Distance from the first bone; divided by the 1.4 spacing, its whole part picks
                // the lower bone and the rest is the share of the next. At 0.7 bones 0 and 1 take
                // half each. At 3.5 lo is held at 1 and t at 1, so the end past the last bone
                // follows bone 2 alone.
                float x = verts[i].X + 2f;
                int lo = System.Math.Clamp((int)(x / 1.4f), 0, 1);
                float t = System.Math.Clamp(x / 1.4f - lo, 0f, 1f);
                weights[i] = new BoneWeight { boneIndex0 = lo, weight0 = 1f - t, boneIndex1 = lo + 1, weight1 = t };
            }
            mesh.boneWeights = weights;
            var binds = new Matrix4x4[3];
            // The root is already moved and turned, so its inverse is multiplied in to leave each
            // bone's pose relative to the root. The mesh is modelled in that space, and the Skin
            // object sits in it unmoved.
            for (int i = 0; i < 3; i++) Matrix4x4.Invert(bones[i].localToWorldMatrix * InverseOf(root.transform.localToWorldMatrix), out binds[i]);
            mesh.bindposes = binds;
            var skinGo = new GameObject("Skin");
            skinGo.transform.SetParent(root.transform, false);
            var skin = skinGo.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = mesh;
            skin.bones = bones;
            var mat = new Material(Shader.Lit) { color = new Color(0.9f, 0.6f, 0.2f) };
            skin.sharedMaterial = mat;
            bones[1].localRotation = Quat.Euler(20, 0, 50);
            bones[2].localRotation = Quat.Euler(0, 30, -60);

            TestScene.Step(host, b);
            TestScene.Keep("skinned-gpu");
            var gpu = Grab(b);

            // The same pose skinned on the CPU, drawn as a plain mesh.
            var baked = new Mesh("baked");
            // Baked before the renderer is switched off and with the bones untouched, so both
            // pictures show one pose. Disabling it then keeps the skinned bar from being drawn
            // over the baked one.
            skin.BakeMesh(baked);
            skin.enabled = false;
            // Placed at the origin without rotation, because the baked vertices already carry the
            // root's move and turn. The material is shared, so shading can differ only through the
            // geometry.
            TestScene.Object("Baked", baked, mat, Vector3.Zero);
            TestScene.Step(host, b);
            TestScene.Keep("skinned-cpu");
            var cpu = Grab(b);

            int lit = 0, differ = 0;
            for (int i = 0; i < gpu.Length; i++)
            {
                if (gpu[i].r + gpu[i].g + gpu[i].b > 60) lit++;
                if (!TestScene.Near(gpu[i], cpu[i], 12)) differ++;
            }
            // Guards the next check against an empty picture. It also keeps the limit meaningful:
            // at 151 lit samples, lit / 50 is 3, so at most 2 may differ.
            Assert.True(lit > 150, $"{lit} pixels of the bar");
            // Edges may fall a pixel apart; the shape and its shading may not.
            Assert.True(differ < lit / 50, $"{differ} of {lit} pixels differ");
        });

        static Matrix4x4 InverseOf(Matrix4x4 m) { Matrix4x4.Invert(m, out var i); return i; }

        // Samples each fourth pixel in both directions, which is enough to compare shapes with a
        // sixteenth of the reads. The order is row by row, so equal indexes in two grabs mean the
        // same place on screen.
        static Color32[] Grab(RaylibBackend b)
        {
            var px = new Color32[(GpuThread.Width / 4) * (GpuThread.Height / 4)];
            for (int y = 0; y < GpuThread.Height / 4; y++)
                for (int x = 0; x < GpuThread.Width / 4; x++)
                    px[y * (GpuThread.Width / 4) + x] = b.CapturedPixel(x * 4, y * 4);
            return px;
        }
    }
}
