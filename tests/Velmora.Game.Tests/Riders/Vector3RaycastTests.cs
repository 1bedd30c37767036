/*
 * Checks how a Vector3Raycast turns two points and a margin into a ray, and what it leaves in its
 * result after a hit, a miss and a cast of no length. Each test opens a HeadlessHost, lays flat
 * slabs, sets before and now, then calls UpdateDirection ahead of Cast. A miss treats hit
 * differently from one overload to another, so the tests check hit as well as the returned value.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Riders;

public class Vector3RaycastTests
{
    const int Road = 11;

    static GameObject Slab(float y, int layer)
    {
        var go = new GameObject("slab");
        go.layer = layer;
        go.transform.position = new Vector3(0, y, 0);
        // The box is centred on y, so its top is 0.1 above: Slab(0f, Road) is hit at y = 0.1.
        go.AddComponent<BoxCollider>().size = new Vector3(10, 0.2f, 10);
        return go;
    }

    [Fact]
    public void A_ground_ray_finds_the_nearest_surface_within_its_length_and_margin()
    {
        using var host = new HeadlessHost();
        Slab(0f, Road);
        Slab(-3f, Road);
        var ray = new Vector3Raycast { before = new Vector3(0, 2, 0), now = new Vector3(0, 1, 0) };
        ray.UpdateDirection(0.5f);
        Assert.Equal(1.5f, ray.distance, 4);
        Assert.False(ray.Cast(1 << Road), "1.5 m down from 2 m does not reach the slab top at 0.1 m");
        // A miss in this overload still writes hit: now plus direction times distance, so y = 1 -
        // 1.5 = -0.5.
        Assert.Equal(new Vector3(0, 1, 0) + -Vector3.UnitY * 1.5f, ray.hit.point);
        Assert.Equal(Vector3.UnitY, ray.hit.normal);
        Assert.Null(ray.hit.collider);

        // The argument adds to the stored 1.5: 2.5 m down from y = 2 gets to -0.5, past the top.
        Assert.True(ray.Cast(1f, 1 << Road));
        Assert.Equal(0.1f, ray.hit.point.Y, 3);
        Assert.Equal(Vector3.UnitY, ray.hit.normal);
        Assert.NotNull(ray.hit.collider);
    }

    [Fact]
    public void Mask_and_trigger_form_leave_the_last_hit_on_a_miss()
    {
        using var host = new HeadlessHost();
        Slab(0f, Road);
        var ray = new Vector3Raycast { before = new Vector3(0, 2, 0), now = new Vector3(0, -1, 0) };
        ray.UpdateDirection(0f);
        Assert.True(ray.Cast(1 << Road, QueryTriggerInteraction.Ignore));
        var kept = ray.hit;
        Assert.False(ray.Cast(1 << 12, QueryTriggerInteraction.Ignore));
        Assert.False(ray.hited);
        Assert.Equal(kept.point, ray.hit.point);
    }

    [Fact]
    public void A_ray_of_no_length_makes_no_query_and_never_turns_into_NaN()
    {
        using var host = new HeadlessHost();
        Slab(0f, Road);
        var ray = new Vector3Raycast { before = new Vector3(0, 2, 0), now = new Vector3(0, -1, 0) };
        ray.UpdateDirection(0f);
        Assert.True(ray.Cast(1 << Road));
        var kept = ray.hit;

        // A bike standing still: both points equal, with and without a margin.
        ray.before = ray.now = new Vector3(0, 1, 0);
        ray.UpdateDirection(0f);
        Assert.False(ray.Cast(1 << Road));
        ray.UpdateDirection(0.3f);
        Assert.Equal(Vector3.Zero, ray.direction);
        Assert.False(ray.Cast(0.3f, 1 << Road));
        // After a cast of no length, hited can disagree with the returned value.
        Assert.True(ray.hited, "no query was made, so the last result stands");
        Assert.Equal(kept.point, ray.hit.point);
        Assert.False(float.IsNaN(ray.hit.point.X));

        ray.Reset();
        Assert.False(ray.Cast(1 << Road));
        Assert.False(ray.hited);
    }
}
