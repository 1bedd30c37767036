/*
 * Checks the small components that place or turn a transform, and the one that tilts a camera's
 * near plane. Each test builds bare objects in its own HeadlessHost, sets the component's public
 * fields, steps frames and compares the resulting pose with one worked out by hand. The number of
 * frames matters: some results are due after one step, the follow camera needs time to settle, and
 * the rotators are measured over one second of 60 frames.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Cameras;

public class CameraMoverTests
{
    [Fact]
    public void The_reflection_mirrors_height_and_pitch_and_warns_every_frame_when_unset()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("Main").transform;
        source.SetPositionAndRotation(new Vector3(3f, 2f, -4f), Quat.Euler(20f, 40f, 0f));
        var destination = new GameObject("Mirror").transform;
        var r = new GameObject("Reflect").AddComponent<ReflectCamera>();
        r.sourceTransform = source;
        r.destinationTransform = destination;
        host.Step();
        Assert.Equal(new Vector3(3f, -2f, -4f), destination.position);
        // The mirror looks up as much as the source looks down.
        Assert.Equal(-source.forward.Y, destination.forward.Y, 4);

        // Without a destination the component must keep running and warn. The log may already hold
        // the same message, so the test compares counts before and after: three frames, three new
        // entries.
        r.destinationTransform = null;
        int before = Debug.Entries().Count(e => e.Message == "Source or destination transform is not assigned.");
        host.RunFrames(3);
        int after = Debug.Entries().Count(e => e.Message == "Source or destination transform is not assigned.");
        Assert.Equal(3, after - before);
    }

    /// <summary>
    /// Both tilts expect the same result, because only the height of the plane object counts and
    /// its rotation must be ignored.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void The_oblique_near_plane_is_the_horizontal_plane_through_the_plane_object_however_it_is_tilted(float tilt)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Reflection camera");
        go.transform.SetPositionAndRotation(new Vector3(0f, -3f, -10f), Quat.Euler(-15f, 10f, 0f));
        var cam = go.AddComponent<Camera>();
        cam.farClipPlane = 500f;
        var plane = new GameObject("Water").transform;
        plane.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Quat.Euler(tilt, 0f, tilt));
        var oblique = go.AddComponent<ObliqueNear>();
        oblique.plane = plane;
        host.Step();
        oblique.Apply();

        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection. After the division by W, a depth of -1 is the near limit, and anything
        // lower is cut away.
        var vp = cam.worldToCameraMatrix * cam.projectionMatrix;
        float Depth(Vector3 world)
        {
            var c = Vector4.Transform(new Vector4(world, 1f), vp);
            return c.Z / c.W;
        }
        // Ahead of the camera: on the plane at the near limit, below inside, above cut away.
        foreach (var at in new[] { new Vector3(0f, 1f, 20f), new Vector3(6f, 1f, 40f), new Vector3(-4f, 1f, 15f) })
        {
            // The plane object stands at height 1, so points at that height lie on the near plane
            // wherever they are ahead of the camera. Half a metre up or down must change the side.
            Assert.Equal(-1f, Depth(at), 2);
            Assert.True(Depth(at - Vector3.UnitY * 0.5f) > -1f, $"below {at}");
            Assert.True(Depth(at + Vector3.UnitY * 0.5f) < -1f, $"above {at}");
        }
    }

    /// <summary>
    /// The billboards stand at the origin and the camera at (10, 8, 10), so the level direction to
    /// it is a yaw of 45 degrees. By default only that yaw is followed and the forward axis stays
    /// level. With all three axes allowed, forward points straight at the camera, height included.
    /// </summary>
    [Fact]
    public void A_billboard_turns_only_about_the_axes_it_is_allowed()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(10f, 8f, 10f);
        var upright = new GameObject("Tree").AddComponent<Billboard>();
        var none = new GameObject("Sign").AddComponent<Billboard>();
        none.lookYAngle = false;
        var full = new GameObject("Glow").AddComponent<Billboard>();
        full.lookXAngle = full.lookZAngle = true;
        host.RunFrames(2);

        Assert.Equal(Vector3.Zero, none.transform.localEulerAngles);
        Assert.True(Vector3.Dot(full.transform.forward, Vector3.Normalize(camGo.transform.position)) > 0.9999f);
        var f = upright.transform.forward;
        Assert.Equal(0f, f.Y, 4);
        Assert.Equal(45f, upright.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void The_follow_camera_keeps_its_world_offset_when_the_target_turns()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("Target").transform;
        var follow = new GameObject("Follow").AddComponent<CameraFollowTarget>();
        follow.target = target;
        follow.transform.position = new Vector3(0f, 3f, -6f);
        // This step lets the camera take its offset, (0, 3, -6), while the target is still at the
        // origin. If the target moved first, a different offset would be kept.
        host.Step();
        target.SetPositionAndRotation(new Vector3(20f, 0f, 0f), Quat.Euler(10f, 90f, 0f));
        // The offset is not turned with the target: (20, 0, 0) plus (0, 3, -6) gives (20, 3, -6)
        // in spite of the 90 degree yaw. The rotation, however, is taken over. The 120 frames give
        // the easing time to come within a centimetre.
        host.RunFrames(120);
        Assert.True(Vector3.Distance(follow.transform.position, new Vector3(20f, 3f, -6f)) < 0.01f, $"at {follow.transform.position}");
        Assert.Equal(10f, follow.transform.eulerAngles.X, 2);
        Assert.Equal(90f, follow.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Rotators_turn_by_their_rate_about_their_own_or_the_world_axes()
    {
        using var host = new HeadlessHost();
        var spin = new GameObject("Fan");
        // The object is inactive while its axis and speed are set, so the rotator wakes with its
        // final values.
        spin.SetActive(false);
        var rotator = spin.AddComponent<Rotator>();
        rotator.axis = Vector3.UnitY;
        rotator.speed = 30f;
        spin.SetActive(true);
        var orbit = new GameObject("Orbit").AddComponent<ViewRotate>();
        orbit.rotateAround = true;
        orbit.angle = 90f;
        orbit.transform.position = new Vector3(10f, 0f, 0f);
        // Sixty frames make one second, so the fan turns 30 degrees. The orbit turns 90 degrees
        // about the world's vertical axis through the origin, which carries (10, 0, 0) to (0, 0,
        // -10).
        host.RunFrames(60);
        Assert.Equal(30f, spin.transform.eulerAngles.Y, 1);
        Assert.True(Vector3.Distance(orbit.transform.position, new Vector3(0f, 0f, -10f)) < 0.05f, $"orbit at {orbit.transform.position}");
    }
}
