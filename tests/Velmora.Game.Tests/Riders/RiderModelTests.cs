/*
 * Checks the riders that RiderTemplates.Build makes and the RagdollController that lets them fall,
 * from structure through physics to the finished picture. Catalog riders are inspected for bones,
 * clips, skinning and helmet position. The ragdoll is switched on and off twice: on a bare model
 * without bodies, then in a simulated fall onto a road. A GPU test seats a rider on a bike and
 * reads pixels back. Each test opens its own host or profile world before it builds objects and
 * disposes it at the end.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;
using Velmora.Game.Tests.Profile;
using static Velmora.Game.BipManager;

namespace Velmora.Game.Tests.Riders;

public class RiderModelTests
{
    [Fact]
    public void Every_catalog_rider_has_its_bones_clips_one_skinned_suit_and_a_head_inside_the_helmet()
    {
        using var world = new ProfileWorld();
        foreach (var data in world.Data.riderDatas)
        {
            var rider = RiderTemplates.Build(data);
            Assert.Same(data, rider.data);
            // The see-through shader, whose "_Alpha" scales the opacity.
            Assert.Same(Shader.Transparent, data.playerShader);
            Assert.True(rider.flickeringCurve.length > 0);
            Assert.False(rider.shawdow!.activeSelf);
            // The shadow hangs outside the model, so the renderer search below, which starts at
            // the model, does not count it.
            Assert.False(rider.shawdow.transform.IsChildOf(rider.modelOriginal!.transform));
            var model = rider.modelOriginal!;
            Assert.Same(model.transform, model.root);

            var bips = model.bip.bips;
            for (int i = 0; i < BIP_SIZE; i++)
            {
                Assert.Equal(BONE_NAMES[i], bips[i]!.name);
                // Array and hierarchy must agree: the same transform has to be reachable by its
                // path from subRoot, the object that carries the Animation. A bone moved under
                // another parent fails here even if the array still holds it.
                Assert.Same(bips[i], model.subRoot!.Find(RiderPoses.BonePath(i)));
            }
            Assert.Same(bips[BIP_HEAD], model.helmetPosition!.parent);

            var anim = model.subRoot!.GetComponent<Animation>()!;
            foreach (var clip in RiderPoses.CLIP_NAMES) Assert.True(anim.GetClip(clip) is { length: > 0f }, clip);
            Assert.InRange(anim.GetClip("Start")!.length, 1.2f, 1.8f);

            var renderers = model.GetComponentsInChildren<Renderer>(true);
            // The search includes inactive objects, so a second renderer cannot go unnoticed by
            // being switched off.
            var suit = Assert.Single(renderers);
            Assert.IsType<SkinnedMeshRenderer>(suit);
            Assert.Same(model.suit, suit.gameObject);

            // Every vertex bound to the head lies within 0.12 m of the helmet's centre.
            var mesh = ((SkinnedMeshRenderer)suit).sharedMesh!;
            var verts = mesh.vertices;
            var weights = mesh.boneWeights;
            var centre = model.helmetPosition.position;
            int head = 0;
            for (int v = 0; v < verts.Length; v++)
            {
                // Only the first bone slot is read; a vertex that names the head in a later slot
                // is passed over.
                if (weights[v].boneIndex0 != BIP_HEAD) continue;
                head++;
                // A mesh coordinate is compared directly with a world position, which holds only
                // while the freshly built rider stands unmoved and unturned at the origin.
                Assert.True(Vector3.Distance(verts[v], centre) <= 0.12f, $"{data.name} head vertex {verts[v]}");
            }
            // Without this count the loop would also pass on a suit with no head vertices.
            Assert.True(head > 0);
            // An adult of about 1.75 m leaning into the bar: the head's centre well above the seat, below an upright 0.8 m.
            Assert.InRange(centre.Y, 0.6f, 0.8f);
        }
    }

    [Fact]
    public void Ragdoll_without_bodies_only_switches_colliders_clip_player_and_the_pose_work()
    {
        using var host = new HeadlessHost();
        var riderGo = new GameObject("Rider");
        var rider = riderGo.AddComponent<RiderController>();
        var go = new GameObject("Model");
        var part = new GameObject("Part");
        part.transform.SetParent(go.transform, false);
        var box = part.AddComponent<BoxCollider>();
        var anim = go.AddComponent<Animation>();
        var ragdoll = go.AddComponent<RagdollController>();
        ragdoll.rider = rider;
        ragdoll.animation = anim;
        // The collider must be off before the first EnableRagdoll call. The part is attached
        // before the ragdoll is added, so it is in the hierarchy by then.
        Assert.False(box.enabled);
        Assert.Null(ragdoll.BodyRoot);

        ragdoll.EnableRagdoll(true);
        Assert.True(box.enabled);
        Assert.False(anim.enabled);
        Assert.True(rider.stopIK);
        // With no bodies there is nothing to push: both calls must return quietly and leave the
        // hierarchy as it was.
        ragdoll.AddForce(Vector3.UnitY * 100f, ForceMode.Impulse);
        ragdoll.AddExplosionForce(100f, Vector3.Zero, ForceMode.Impulse);
        Assert.Same(go.transform, part.transform.parent);

        ragdoll.EnableRagdoll(false);
        Assert.False(box.enabled);
        Assert.True(anim.enabled);
        Assert.False(rider.stopIK);
    }

    [Fact]
    public void The_ragdoll_falls_onto_the_road_and_off_again_every_body_is_back_at_its_rest_pose()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("Road") { layer = 11 };
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        // A bike in the way must not catch the body.
        var bike = new GameObject("Bike") { layer = MotorbikeModel.LAYER_BIKE };
        // This box spans heights 0 to 1 right where the rider falls. If the ragdoll collided with
        // it, the pelvis would come to rest too high for the limits below.
        bike.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1f, 2f);
        bike.transform.position = new Vector3(0f, 0.5f, 0f);

        var rider = RiderTemplates.Build(new RiderData { name = "r", ID = 0 });
        var model = rider.modelOriginal!;
        rider.transform.position = new Vector3(0f, 0.9f, 0f);
        var ragdoll = model.ragdoll!;
        var bodies = ragdoll.bodies;
        Assert.Equal(11, bodies.Length);
        Assert.Same(model.bip.bips[BIP_PELVIS], ragdoll.BodyRoot);
        Assert.All(bodies, b => Assert.True(b.isKinematic));
        Assert.All(ragdoll.colliders, c => Assert.False(c.enabled));
        // Local poses are taken while the bodies are still kinematic, as the reference for the
        // comparison after the ragdoll is switched off.
        var rest = bodies.Select(b => (b.transform.localPosition, b.transform.localRotation)).ToArray();
        float startY = ragdoll.BodyRoot!.position.Y;

        ragdoll.EnableRagdoll(true);
        // The falling root is detached from the model, so BodyRoot has no parent until the ragdoll
        // is switched off.
        Assert.Null(ragdoll.BodyRoot!.parent);
        ragdoll.AddExplosionForce(5f, ragdoll.BodyRoot.position + new Vector3(0f, -0.3f, 0.5f), ForceMode.Impulse);
        // The condition is never true, so this simply simulates the full 3 seconds, and the result
        // is ignored.
        host.RunUntil(() => false, 3f);
        float y = ragdoll.BodyRoot.position.Y;
        Assert.True(y < startY - 0.3f, $"the body fell: {startY} -> {y}");
        // The road box is 1 m high and centred at -0.5, so its top is at height 0: below that the
        // body fell through, above 0.4 it did not lie down.
        Assert.True(y > 0f && y < 0.4f, $"it lies on the road: {y}");

        ragdoll.EnableRagdoll(false);
        // The parent is checked first because the local poses compared below only mean the same
        // thing under the same parent.
        Assert.Same(ragdoll.bodyParent, ragdoll.BodyRoot.parent);
        for (int i = 0; i < bodies.Length; i++)
        {
            Assert.True(bodies[i].isKinematic);
            Assert.True(Vector3.Distance(rest[i].localPosition, bodies[i].transform.localPosition) < 1e-5f, bodies[i].name);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 allows about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(rest[i].localRotation, bodies[i].transform.localRotation)) > 0.99999f, bodies[i].name);
        }
    }

    [BikeGpuFact]
    public void A_rider_seated_on_a_bike_shows_the_suit_above_the_seat_with_hands_at_the_bar()
    {
        BikePictureWindow.Run(b =>
        {
            using var world = new ProfileWorld();
            var bikeData = world.Data.motorbikeDatas[^1];
            using var host = new HeadlessHost(backend: b);
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            // The camera stands at negative X and is turned 90 degrees to look along positive X,
            // so it sees the bike from the side. Shifting a point towards negative X therefore
            // brings it nearer to the camera.
            camGo.transform.position = new Vector3(-3.4f, 0.9f, 0.7f);
            camGo.transform.rotation = Quat.Euler(0f, 90f, 0f);
            var cam = camGo.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.4f, 0.4f, 0.4f);
            var sun = new GameObject("Sun");
            sun.transform.eulerAngles = new Vector3(40f, 60f, 0f);
            sun.AddComponent<Light>().intensity = 1.1f;

            var bike = MotorbikeModelBuilder.Build(bikeData);
            var rider = RiderTemplates.Build(new RiderData { name = "r", ID = 0 });
            var model = rider.modelOriginal!;
            var seat = bike.riderPosition!;
            model.transform.SetPositionAndRotation(seat.position, seat.rotation);
            var suitColor = model.suit!.GetComponent<Renderer>()!.sharedMaterial!.color;
            host.RunFrames(2);
            var dir = Environment.GetEnvironmentVariable("VELMORA_TEST_PICTURES");
            if (!string.IsNullOrWhiteSpace(dir)) ScreenCapture.CaptureScreenshot(Path.Combine(dir, "rider-on-bike.png"));
            // The capture is requested first and filled by the next Step; At may only be called
            // after that frame.
            b.CaptureNextFrame();
            host.Step();

            Color32 At(Vector3 p)
            {
                // Projects a world point to the screen and reads the captured pixel there, so the
                // camera must not move after the capture.
                var s = cam.WorldToScreenPoint(p);
                return b.CapturedPixel((int)s.X, (int)s.Y);
            }
            // Index of the largest channel: 0 red, 1 green, 2 blue. On a tie red wins over both
            // others, and green over blue.
            static int Strongest(Color32 c) => c.r >= c.g && c.r >= c.b ? 0 : c.g >= c.b ? 1 : 2;
            Color32 suit = suitColor;
            // The back, the belly and the thigh over the seat read in the suit's colour.
            var bones = model.bip.bips;
            foreach (var (name, p) in new[] { ("chest", bones[BIP_SPINE2]!.position), ("belly", bones[BIP_SPINE]!.position), ("thigh", (bones[BIP_L_THIGH]!.position + bones[BIP_L_CALF]!.position) * 0.5f) })
            {
                // The bone lies inside the body, so the point moves 0.15 m towards the camera.
                // Light changes brightness, so only the strongest channel is compared, and the sum
                // above 120 rejects near-black pixels.
                var px = At(p + new Vector3(-0.15f, 0f, 0f));
                Assert.True(Strongest(px) == Strongest(suit) && px.r + px.g + px.b > 120, $"{name} {px} for suit {suit}");
            }
            // Above the head is open backdrop; the gloved hand is dark at the grip.
            var sky = At(model.helmetPosition!.position + new Vector3(0f, 0.3f, 0f));
            Assert.True(Math.Abs(sky.r - 102) < 12 && Math.Abs(sky.g - 102) < 12, $"above the head {sky}");
            // The backdrop of 0.4 per channel is 102 of 255, a sum of 306, so a sum below 200
            // cannot be plain backdrop.
            var glove = At(bike.leftHandPosition!.position + new Vector3(-0.06f, 0f, 0.02f));
            Assert.True(glove.r + glove.g + glove.b < 200, $"glove {glove}");
        });
    }
}
