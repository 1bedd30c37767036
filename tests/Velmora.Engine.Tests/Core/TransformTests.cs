/*
 * Pins down the conventions of Quat and Transform: angles in degrees, X right, Y up, Z forward,
 * and the order in which scale, rotation and position apply. The first tests use Quat alone; those
 * that make a GameObject start a HeadlessHost first. Poses are set through one property and read
 * back through another, so that the conversions between local, world and Euler forms are checked
 * against each other. Near does the comparing, because float results seldom match exactly.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the two points are closer than tol. Angle checks hand in 1e-2, as degrees run to
    /// hundreds and come back through trigonometry with larger errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds the x, y and z angles, then the direction in which +Z ends up.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right: forward turns to +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitch down: forward turns to -Y
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_turns_forward_the_engine_way(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Quat.Euler(x, y, z)));

    [Fact]
    public void Roll_turns_right_up() => Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Quat.Euler(0, 0, 90)));

    /// <summary>
    /// Pitches here stay within 90 degrees of level (350 is -10). Beyond that the same rotation has
    /// a second spelling, such as (100, 0, 0) and (80, 180, 180), and would not read back as
    /// written.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 359)]
    [InlineData(45, 270, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(80, 190, 120)]
    public void Euler_round_trips_in_0_360(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
        // The upper bound shuts out 360 itself: a tiny negative angle must not wrap to a full
        // turn.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(-10, -90, 0);
        Near(new Vector3(350, 270, 0), t.eulerAngles, 1e-2f);
    }

    [Fact]
    public void Looking_straight_down_keeps_yaw()
    {
        // At a pitch of 90, yaw and roll turn about the same axis and only their combination is
        // known. ToEuler must put it all into yaw and leave roll at 0.
        var e = Quat.ToEuler(Quat.Euler(90, 30, 0));
        Near(new Vector3(90, 30, 0), e, 1e-2f);
    }

    [Fact]
    public void TransformPoint_applies_scale_rotation_then_position_and_inverts()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vector3(10, 0, 0);
        t.rotation = Quat.Euler(0, 90, 0);
        t.localScale = new Vector3(2, 3, 4);
        // (1,1,1) scaled to (2,3,4), yawed 90 degrees: x <- z, z <- -x, then moved.
        var p = t.TransformPoint(new Vector3(1, 1, 1));
        // Rotation gives (4, 3, -2), and adding the position (10, 0, 0) gives (14, 3, -2).
        Near(new Vector3(14, 3, -2), p);
        Near(new Vector3(1, 1, 1), t.InverseTransformPoint(p));
        // A direction is only rotated, so its length stays 1; a vector is scaled too, so Z's 4
        // turns up on X. Neither adds the position.
        Near(new Vector3(1, 0, 0), t.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(4, 0, 0), t.TransformVector(Vector3.UnitZ));
    }

    [Fact]
    public void Child_follows_parent_and_SetParent_keeps_world_pose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = Quat.Euler(0, 45, 0);
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = Quat.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        // Keeping the world pose means working out a new local one: the offset (-4, 2, 3), turned
        // back and halved, becomes (-1.5, 1, -2), with a local scale of 0.5.
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.position);
        // Compared by angle because q and -q are the same rotation with different components.
        Assert.True(Quat.Angle(Quat.Euler(0, 45, 0), child.rotation) < 0.01f);
        Near(Vector3.One, child.lossyScale);

        parent.position += new Vector3(0, 10, 0);
        Near(new Vector3(1, 12, 3), child.position);

        var other = new GameObject("o").transform;
        // Without worldPositionStays the local pose is kept; it is still zero, so the object lands
        // on its parent.
        other.SetParent(parent, worldPositionStays: false);
        Near(parent.position, other.position);
    }

    // Moves in a row without reading any pose in between, and a change flag cleared half-way:
    // every transform below still follows the last move and flags it.
    [Fact]
    public void Grandchildren_follow_repeated_parent_moves_and_flag_each_change()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var child = new GameObject("child").transform;
        var grandchild = new GameObject("grandchild").transform;
        child.SetParent(root, false);
        grandchild.SetParent(child, false);
        grandchild.localPosition = new Vector3(0, 0, 1);

        root.position = new Vector3(1, 0, 0);
        root.position = new Vector3(2, 0, 0);
        root.rotation = Quat.Euler(0, 90, 0);
        // The local (0, 0, 1) is yawed onto X, so the grandchild sits one unit beyond the root: 2
        // + 1 = 3.
        Near(new Vector3(3, 0, 0), grandchild.position);

        grandchild.hasChanged = false;
        child.hasChanged = false;
        root.position = new Vector3(5, 0, 0);
        root.position = new Vector3(6, 0, 0);
        Assert.True(child.hasChanged);
        Assert.True(grandchild.hasChanged);
        Near(new Vector3(7, 0, 0), grandchild.position);

        // Cleared while still waiting to be worked out, then moved again from above.
        root.position = new Vector3(8, 0, 0);
        grandchild.hasChanged = false;
        // The grandchild's pose is already out of date here. A walk down the tree that skipped
        // such transforms would leave the cleared flag off.
        root.position = new Vector3(9, 0, 0);
        Assert.True(grandchild.hasChanged);
        Near(new Vector3(10, 0, 0), grandchild.position);
    }

    [Fact]
    public void RotateAround_moves_and_turns()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 0, 0);
        // Turns the position about the origin, (1, 0, 0) to (0, 0, -1), and adds the same 90
        // degrees to the object's own yaw.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.position);
        Near(new Vector3(0, 90, 0), t.eulerAngles, 1e-2f);
    }

    [Fact]
    public void LookAt_and_forward_setter_agree()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(5, 0, 5));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.forward);
        Near(Vector3.UnitY, t.up);
        // Facing -X is a yaw of -90, read back as 270.
        t.forward = -Vector3.UnitX;
        Near(new Vector3(0, 270, 0), t.eulerAngles, 1e-2f);
    }

    [Fact]
    public void Find_by_name_and_path_and_sibling_order()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(a);
        var c = new GameObject("c").transform; c.SetParent(root);
        Assert.Same(b, root.Find("a/b"));
        Assert.Same(a, root.Find("a"));
        // A bare name matches direct children only; b is a grandchild and needs the path a/b.
        // GameObject.Find takes a path that starts with the root's own name.
        Assert.Null(root.Find("b"));
        Assert.Null(root.Find("a/x"));
        Assert.Same(b.gameObject, GameObject.Find("root/a/b"));
        c.SetAsFirstSibling();
        Assert.Equal(0, c.GetSiblingIndex());
        Assert.Same(c, root.GetChild(0));
        // b lies below root, so this parenting would close a loop; it must throw.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }
}
