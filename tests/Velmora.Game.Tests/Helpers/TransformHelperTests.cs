/*
 * Checks the helpers that store and restore the local pose of a transform. TransformHelper keeps a
 * rest pose taken when it is added, plus a separate memory that counts only once it is promoted to
 * the rest pose. TransformPRS records position, Euler rotation and scale and applies them to
 * another transform. Part supplies the object under test, below a parent that is itself moved and
 * turned. Each test creates a HeadlessHost before its first GameObject and disposes it at the end.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Helpers;

public class TransformHelperTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compared by the angle between them and not by components, as q and −q are the same rotation.
    /// </summary>
    static void Same(Quaternion expected, Quaternion actual)
        => Assert.True(Quat.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent stands at x 10 and is turned by 30°, so a helper that mixed up world and local
    /// values would give a visibly wrong result.
    /// </summary>
    static Transform Part(Vector3 position, Quaternion rotation)
    {
        var parent = new GameObject("body").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quat.Euler(0, 30, 0);
        var part = new GameObject("fork").transform;
        part.SetParent(parent, false);
        part.SetLocalPositionAndRotation(position, rotation);
        return part;
    }

    [Fact]
    public void The_creation_pose_stays_the_default_until_reset()
    {
        using var host = new HeadlessHost();
        var rest = new Vector3(0, 1, 2);
        var restRot = Quat.Euler(10, 0, 0);
        var part = Part(rest, restRot);
        // Added only after Part has set the pose, because that is the moment the rest pose is
        // taken.
        var h = part.gameObject.AddComponent<TransformHelper>();

        part.localPosition = new Vector3(5, 5, 5);
        part.localRotation = Quat.Euler(0, 90, 0);
        h.DefaultPosition();
        h.DefaultRotation();
        Near(rest, part.localPosition);
        Same(restRot, part.localRotation);

        part.localPosition = new Vector3(3, 0, 0);
        // Without an argument the current position becomes the new rest, so the reset below goes
        // to x 3 and no longer to the creation pose.
        h.SetDefaultPosition();
        part.localPosition = Vector3.Zero;
        h.DefaultPosition();
        Near(new Vector3(3, 0, 0), part.localPosition);
    }

    [Fact]
    public void Fixed_moves_start_from_the_rest_pose_every_time()
    {
        using var host = new HeadlessHost();
        var rest = new Vector3(0, 1, 0);
        var restRot = Quat.Euler(0, 90, 0);
        var part = Part(rest, restRot);
        var h = part.gameObject.AddComponent<TransformHelper>();

        for (int i = 0; i < 3; i++) h.PositionFixed(0, 0.1f, 0);
        // Three calls leave an offset of 0.1, not 0.3, because each one starts again from rest.
        Near(rest + new Vector3(0, 0.1f, 0), part.localPosition);

        for (int i = 0; i < 3; i++) h.RotateFixed(0, 0, 30);
        // The roll is multiplied on the right of the rest rotation, so it turns about the part's
        // own axis. The reverse order would give another pose.
        Same(restRot * Quat.Euler(0, 0, 30), part.localRotation);

        // The part is turned 90° right of its parent: its own forward is the parent's +X.
        h.DefaultRotation();
        for (int i = 0; i < 3; i++) h.TranslateFixed(0, 0, 2);
        // TranslateFixed reads its offset in the part's own axes, while PositionFixed above uses
        // the parent's. Again the repeats do not add up: 2, not 6.
        Near(rest + new Vector3(2, 0, 0), part.localPosition);
    }

    [Fact]
    public void A_given_rotation_leaves_the_rest_rotation_alone_and_memory_promotes()
    {
        using var host = new HeadlessHost();
        var restRot = Quat.Euler(0, 45, 0);
        var part = Part(Vector3.Zero, restRot);
        var h = part.gameObject.AddComponent<TransformHelper>();

        // This overload applies the given rotation once without storing it, as the plain call
        // after it shows.
        h.DefaultRotation(Quat.Euler(30, 0, 0));
        Same(Quat.Euler(30, 0, 0), part.localRotation);
        h.DefaultRotation();
        Same(restRot, part.localRotation);

        part.SetLocalPositionAndRotation(new Vector3(1, 2, 3), Quat.Euler(0, 0, 20));
        h.Memory();
        // The pose is cleared after Memory, so the promotion further down has to use the
        // remembered values and not the current ones.
        part.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        h.PositionFixed(Vector3.UnitX);
        Near(Vector3.UnitX, part.localPosition);   // memory alone changes nothing
        h.SetMemoryToDefaultPosition();
        h.SetMemoryToDefaultRotation();
        h.PositionFixed(Vector3.UnitX);
        h.RotateFixed(Vector3.Zero);
        // The promoted rest is (1, 2, 3), and the offset of 1 on x makes it 2.
        Near(new Vector3(2, 2, 3), part.localPosition);
        Same(Quat.Euler(0, 0, 20), part.localRotation);

        // Given a position, the call sets the rest without needing the part to be there first.
        h.SetDefaultPosition(new Vector3(0, 9, 0));
        h.DefaultPosition();
        Near(new Vector3(0, 9, 0), part.localPosition);
    }

    [Theory]
    [InlineData(1, 2, 3, 0, 0, 0, 1, 1, 1)]
    [InlineData(-4, 0.5f, 8, 10, 200, 350, 2, 0.5f, 3)]
    [InlineData(0, 0, 0, -30, 400, -10, 1, 1, 1)]     // angles outside 0 … 360
    [InlineData(0, 0, 0, 90, 45, 0, 1, 1, 1)]         // straight down: yaw and roll share an axis
    public void TransformPRS_round_trips_a_pose(float px, float py, float pz, float rx, float ry, float rz, float sx, float sy, float sz)
    {
        using var host = new HeadlessHost();
        var src = Part(new Vector3(px, py, pz), Quat.Euler(rx, ry, rz));
        src.localScale = new Vector3(sx, sy, sz);

        var record = new TransformPRS(src);
        // The target starts with another position, rotation and scale, so a value that
        // ApplyToTransform forgot would show.
        var dst = Part(new Vector3(9, 9, 9), Quat.Euler(1, 2, 3));
        dst.localScale = new Vector3(5, 5, 5);
        record.ApplyToTransform(dst);

        Near(src.localPosition, dst.localPosition);
        // Looking straight down, different Euler triples describe one rotation, so the poses are
        // compared as rotations and not angle by angle.
        Same(src.localRotation, dst.localRotation);
        Near(src.localScale, dst.localScale);

        // The record holds the engine's canonical angles, so reading back gives the same record.
        var again = new TransformPRS(dst);
        // The tolerance is wider than for positions, as these are degrees that went through a
        // quaternion and back.
        Near(record.rotation, again.rotation, 1e-2f);
        foreach (var a in new[] { record.rotation.X, record.rotation.Y, record.rotation.Z })
            Assert.InRange(a, 0f, 360f);
    }

    [Fact]
    public void A_fresh_record_resets_to_the_parents_origin()
    {
        using var host = new HeadlessHost();
        var t = Part(new Vector3(1, 2, 3), Quat.Euler(20, 30, 40));
        t.localScale = new Vector3(2, 3, 4);
        // An empty record must carry a scale of one. With zeros throughout, applying it would
        // shrink the object to nothing.
        new TransformPRS().ApplyToTransform(t);
        Assert.Equal(Vector3.Zero, t.localPosition);
        Same(Quaternion.Identity, t.localRotation);
        Assert.Equal(Vector3.One, t.localScale);
        // A local position of zero puts the object on its parent at x 10, not at the world's
        // origin.
        Near(t.parent!.position, t.position);
    }

    [Fact]
    public void Single_component_setters_keep_the_others()
    {
        using var host = new HeadlessHost();
        var t = Part(new Vector3(1, 2, 3), Quat.Euler(10, 20, 30));
        t.localScale = new Vector3(2, 3, 4);

        t.SetLocalPositionX(7);
        Assert.Equal(new Vector3(7, 2, 3), t.localPosition);
        t.SetLocalPositionY(8);
        Assert.Equal(new Vector3(7, 8, 3), t.localPosition);
        // With two numbers z stays at 3; the overload with three below replaces z as well, despite
        // its name.
        t.SetLocalPositionXY(-1, -2);
        Assert.Equal(new Vector3(-1, -2, 3), t.localPosition);
        t.SetLocalPositionXY(4, 5, 6);
        Assert.Equal(new Vector3(4, 5, 6), t.localPosition);
        t.SetLocalScaleY(9);
        Assert.Equal(new Vector3(2, 9, 4), t.localScale);

        t.SetLocalEulerY(90);
        // Setting one angle reads all three and writes them back through a quaternion, hence the
        // wider tolerance.
        Near(new Vector3(10, 90, 30), t.localEulerAngles, 1e-2f);
        t.SetLocalEulerZ(300);
        Near(new Vector3(10, 90, 300), t.localEulerAngles, 1e-2f);
    }

    sealed class Marker : Behaviour { }

    /// <summary>
    /// Three cases: a child with the component, a child without it, and no child of that name. The
    /// last two both give null rather than an exception, so callers cannot tell them apart.
    /// </summary>
    [Fact]
    public void FindChildComponent_answers_none_for_a_missing_child_or_component()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var withMarker = new GameObject("lamp");
        withMarker.transform.SetParent(root, false);
        var marker = withMarker.AddComponent<Marker>();
        new GameObject("plain").transform.SetParent(root, false);

        Assert.Same(marker, root.FindChildComponent<Marker>("lamp"));
        Assert.Null(root.FindChildComponent<Marker>("plain"));
        Assert.Null(root.FindChildComponent<Marker>("nothing"));
    }
}
