using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Cameras;

public class FinishCameraTests
{
    /// <summary>
    /// Up to 5 m the angle falls from 70, reaching 62.5 at 5 m. Just past 5 m another line starting
    /// from 60 takes over, so it drops to about 54. At 20 m it is 60 - 24 = 36, and from a third
    /// short of the 50 m range it stays at 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 70f)]
    [InlineData(5f, 70f - 0.15f * 50f)]
    [InlineData(5.01f, 60f - 5.01f * 1.5f / 50f * 40f)]
    [InlineData(20f, 60f - 0.6f * 40f)]
    [InlineData(33.34f, 20f)]
    [InlineData(49f, 20f)]
    public void The_fixed_cameras_view_is_wide_close_by_and_narrows_to_the_minimum_from_two_thirds_of_its_range(float distance, float fov)
    {
        using var host = new HeadlessHost();
        var f = new GameObject("Fixed").AddComponent<FixedCamera>();
        Assert.Equal(fov, f.FieldOfView(distance), 3);
    }

    /// <summary>
    /// The camera starts 80 m behind the target, beyond its range, so a jump is easy to tell from
    /// standing still. The step runs with tracking off and leaves it there.
    /// </summary>
    static (FixedCamera cam, Transform target) FixedRig(HeadlessHost host)
    {
        var target = new GameObject("Bike render").transform;
        target.position = new Vector3(0f, 0f, 0f);
        var f = new GameObject("FixedCamera").AddComponent<FixedCamera>();
        f.target = target;
        f.cam = f.gameObject.AddComponent<Camera>();
        f.transform.position = new Vector3(0f, 10f, -80f);
        host.Step();
        return (f, target);
    }

    [Fact]
    public void ChangePosition_does_nothing_before_tracking_and_jumps_ahead_of_the_bike_looking_back_on_a_free_road()
    {
        using var host = new HeadlessHost();
        var (f, target) = FixedRig(host);
        var before = f.transform.position;
        f.ChangePosition();
        host.Step();
        Assert.Equal(before, f.transform.position);

        f.canTrackNow = true;
        f.ChangePosition();
        var p = f.transform.position;
        // With nothing in the way the camera lands well ahead on the +Z side. Ranges are checked,
        // not one exact point.
        Assert.True(p.Z > 30f && p.Z < 45f && p.Y > 4f && p.Y < 7.5f, $"camera at {p}");
        Assert.True(Vector3.Dot(f.transform.forward, target.position - p) > 0f, "it looks back at the bike");
    }

    [Fact]
    public void A_blocked_way_puts_the_camera_3_to_4_above_the_hit_point()
    {
        using var host = new HeadlessHost();
        var (f, target) = FixedRig(host);
        var wall = new GameObject("Road side");
        wall.transform.position = new Vector3(0f, 3f, 20f);
        // The box is 1 m thick around Z = 20, so its near face is at 19.5, where the way from the
        // bike is blocked.
        wall.AddComponent<BoxCollider>().size = new Vector3(60f, 20f, 1f);
        host.Step();
        f.canTrackNow = true;
        for (int i = 0; i < 10; i++)
        {
            f.ChangePosition();
            // Undo the last 5 m toward the bike to find where it stood.
            var stood = f.transform.position - f.transform.forward * 5f;
            // The hit is at height 3, so standing 3 to 4 above it means a height of 6 to 7. Ten
            // placements are tried so that the range is checked on more than one result.
            Assert.True(stood.Z is > 19f and < 19.6f, $"stood at {stood}");
            Assert.InRange(stood.Y - 3f, 2.99f, 4.01f);
        }
    }

    [Fact]
    public void The_fixed_camera_follows_the_bike_and_jumps_once_it_is_out_of_range()
    {
        using var host = new HeadlessHost();
        var (f, target) = FixedRig(host);
        f.canTrackNow = true;
        f.ChangePosition();
        var stand = f.transform.position;
        // The bike rides toward and past the camera.
        for (int i = 0; i < 200 && Vector3.Distance(stand, target.position) <= f.maxDistance; i++)
        {
            target.position += Vector3.UnitZ * 0.5f;
            host.Step();
            var toBike = Vector3.Normalize(target.position - f.transform.position);
            Assert.True(Vector3.Dot(f.transform.forward, toBike) > 0.98f, "the camera keeps the bike in the middle");
        }
        host.Step();
        Assert.True(f.transform.position.Z > target.position.Z, $"jumped ahead again: camera {f.transform.position}, bike {target.position}");
    }

    [Fact]
    public void The_cinematic_camera_stands_in_front_of_the_rider_looking_back_and_eases_its_view()
    {
        using var host = new HeadlessHost();
        var root = FinishCameras.Build();
        var cinematic = root.GetComponentInChildren<CinematicCamera>(true)!;
        Assert.NotNull(cinematic.pivot);
        Assert.NotNull(root.GetComponentInChildren<FixedCamera>());
        var target = new GameObject("Bike render").transform;
        target.SetPositionAndRotation(new Vector3(5f, 1f, 5f), Quat.Euler(0f, 30f, 0f));
        cinematic.target = target;
        cinematic.cam = cinematic.gameObject.AddComponent<Camera>();
        cinematic.cam.fieldOfView = 20f;
        cinematic.gameObject.SetActive(true);
        host.Step();
        // Tracking is still off, so a frame must leave the view angle alone.
        Assert.Equal(20f, cinematic.cam.fieldOfView);

        cinematic.canTrackNow = true;
        host.Step();
        var own = cinematic.transform;
        // The bike's yaw is 30 degrees, and looking back at the rider adds 180, which makes 210.
        // The camera then stands 7 m back along its own view from a point 1.2 above the bike.
        Assert.Equal(210f, own.eulerAngles.Y, 2);
        var expected = target.position + target.up * 1.2f - own.forward * 7f;
        Assert.True(Vector3.Distance(expected, own.position) < 1e-3f, $"at {own.position}, expected {expected}");
        Assert.True(Vector3.Dot(own.position - target.position, target.forward) > 6f, "in front of the rider");
        // One tracked frame already widens the angle from 20 to over 25.
        Assert.True(cinematic.cam.fieldOfView > 25f);
    }
}
