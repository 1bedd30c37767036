/*
 * Checks how rider poses are sampled, blended and generated, without a picture. Small made-up
 * motions drive BipController to pin down its frame choice and its handling of lost bones. The
 * shipped motion file is compared with the output of RiderPoses and then examined for sound data.
 * Finally, the angles fitted to each bike type are run through RiderPoses.Solve to see where hands
 * and foot end up.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.BipManager;

namespace Velmora.Game.Tests.Riders;

public class RiderPoseTests
{
    /// <summary>
    /// Each frame stores its own index as the Y position, so a posed bone shows which frame it was
    /// sampled from; x marks the motion.
    /// </summary>
    static BipMotion Motion(string name, int frames, float x = 0f)
    {
        var m = new BipMotion(name, frames);
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < BIP_SIZE; i++)
                m.bipFrames[f].bipDatas[i] = new BipData(new Vector3(x, f, 0f), Quaternion.Identity);
        return m;
    }

    /// <summary>
    /// The ratio is clamped to 0..1, scaled by the last index and truncated: with 30 frames, 0.5
    /// gives 14.5 and so 14, and 0.999 gives 28.97 and so 28. Only a ratio of 1 or more reaches
    /// frame 29.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 14)]
    [InlineData(0.999f, 28)]
    [InlineData(1f, 29)]
    [InlineData(1.5f, 29)]
    public void Frame_index_of_a_ratio_is_clamped_and_truncated(float ratio, int frame) =>
        Assert.Equal(frame, FrameIndexAt(Motion("m", 30), ratio));

    [Fact]
    public void Setting_the_frame_ratio_it_already_has_keeps_the_frame_even_after_the_motions_changed()
    {
        var player = new BipController { baseMotion = Motion("long", 30) };
        player.baseFrameRatio = 0.5f;
        Assert.Equal(14, player.baseFrameIndex);
        player.baseMotion = Motion("short", 30);
        player.base1Motion = Motion("short", 5);
        // Assigning an equal ratio does not recompute the index, so 14 stays although base1Motion
        // now has only 5 frames. Code that swaps motions cannot rely on this assignment to refresh
        // the frame.
        player.baseFrameRatio = 0.5f;
        Assert.Equal(14, player.baseFrameIndex);
        // A changed ratio recomputes: 0.6 over 5 frames is 2.4, truncated to 2. The 30 frames of
        // baseMotion would have given 17, so the shorter base1Motion decides here.
        player.baseFrameRatio = 0.6f;
        Assert.Equal(2, player.baseFrameIndex);
    }

    [Fact]
    public void Blends_and_offsets_skip_missing_and_destroyed_bones_and_pose_the_others()
    {
        using var host = new HeadlessHost();
        var player = new BipController();
        var live = new Transform[BIP_SIZE];
        for (int i = 0; i < BIP_SIZE; i++) live[i] = new GameObject("b" + i).transform;
        for (int i = 0; i < BIP_SIZE; i++) player.bips[i] = live[i];
        player.bips[3] = null;
        // Slot 3 is null, while slot 5 still refers to an object that has been destroyed; the
        // player has to skip both kinds.
        EngineObject.DestroyImmediate(live[5].gameObject);
        player.baseMotion = Motion("m", 3, x: 2f);
        // Ratio 1 picks the last of 3 frames, index 2, which is why Y is 2 in the positions
        // expected below.
        player.baseFrameRatio = 1f;
        player.offsetMotion.bipDatas[0].eulerAngles = new Vector3(0f, 90f, 0f);

        player.BlendMotion(1f);
        Assert.Equal(new Vector3(2f, 2f, 0f), live[0].localPosition);
        Assert.True(Quaternion.Dot(Quat.Euler(0f, 90f, 0f), live[0].localRotation) > 0.9999f);
        Assert.Equal(Vector3.Zero, live[3].localPosition);

        player.CaptureFrame(0);
        // Blending halfway towards a capture of the current pose changes nothing, so bone 1 stays
        // put. The capture and the offsets must also get past the two lost bones.
        player.BlendMotion(player.capturedMotion, 0, 0.5f);
        player.ApplyOffsetMotion();
        Assert.Equal(new Vector3(2f, 2f, 0f), live[1].localPosition);
    }

    [Fact]
    public void The_shipped_motions_are_the_generators_and_hold_every_bone_of_every_frame()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(RepoRoot(), "assets", "Prefab", "Tool", "BipDatas.json");
        var generated = RiderPoses.MotionsJson();
        // The write comes before the comparison, so a run with the variable set passes this check
        // and updates the file in the repository.
        if (Environment.GetEnvironmentVariable("VELMORA_REGENERATE_ASSETS") == "1") File.WriteAllText(path, generated);
        Assert.True(File.ReadAllText(path) == generated, "BipDatas.json is stale: run the tests with VELMORA_REGENERATE_ASSETS=1");

        var datas = BipDatas.instance!;
        Assert.Null(datas.GetMotion("Hang Off"));
        string[] names = [RiderPoses.HANG_OFF_LEFT_LEG_DOWN, RiderPoses.HANG_OFF_RIGHT_LEG_DOWN, RiderPoses.HANG_OFF_LEFT, RiderPoses.HANG_OFF_RIGHT, RiderPoses.REVERSE];
        foreach (var name in names)
        {
            var m = datas.GetMotion(name);
            Assert.NotNull(m);
            Assert.True(m!.bipFrames.Length >= (name == RiderPoses.REVERSE ? 2 : 11), name);
            foreach (var f in m.bipFrames)
            {
                Assert.Equal(BIP_SIZE, f.bipDatas.Length);
                // Rotations must be unit quaternions within a thousandth.
                foreach (var e in f.bipDatas) Assert.InRange(e.rotation.Length(), 0.999f, 1.001f);
            }
        }
        // Steering through straight switches sides at frame 0: both sides must agree there.
        AssertSameFrame(datas.GetMotion(RiderPoses.HANG_OFF_LEFT)!.bipFrames[0], datas.GetMotion(RiderPoses.HANG_OFF_RIGHT)!.bipFrames[0]);
        AssertSameFrame(datas.GetMotion(RiderPoses.HANG_OFF_LEFT_LEG_DOWN)!.bipFrames[0], datas.GetMotion(RiderPoses.HANG_OFF_RIGHT_LEG_DOWN)!.bipFrames[0]);
        // Full lock leans the hips into the corner.
        Assert.True(datas.GetMotion(RiderPoses.HANG_OFF_RIGHT)!.bipFrames[^1].bipDatas[BIP].position.X > 0.03f);
        // The last frame is full lock; the hips shift towards positive X on the right and negative
        // X on the left, by more than 3 cm.
        Assert.True(datas.GetMotion(RiderPoses.HANG_OFF_LEFT)!.bipFrames[^1].bipDatas[BIP].position.X < -0.03f);
    }

    /// <summary>
    /// Compares bone by bone; the absolute dot product accepts a quaternion and its negative as
    /// equal.
    /// </summary>
    static void AssertSameFrame(BipFrame a, BipFrame b)
    {
        for (int i = 0; i < BIP_SIZE; i++)
        {
            Assert.True(Vector3.Distance(a.bipDatas[i].position, b.bipDatas[i].position) < 1e-4f, $"bone {i}");
            Assert.True(MathF.Abs(Quaternion.Dot(a.bipDatas[i].rotation, b.bipDatas[i].rotation)) > 0.99999f, $"bone {i}");
        }
    }

    public static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the first one holding the solution file; past
        // the drive's root, Parent is null and the search ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Built from the enum, so a new bike type is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> BikeTypes() =>
        Enum.GetValues<MotorbikeData.MotorbikeType>().Where(t => t != MotorbikeData.MotorbikeType.None).Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(BikeTypes))]
    public void A_bikes_rider_angles_put_the_hands_on_its_grips_and_the_slow_foot_on_the_ground(MotorbikeData.MotorbikeType type)
    {
        using var host = new HeadlessHost();
        var model = MotorbikeModelBuilder.Build(type, "C", "bike");
        var fit = MotorbikeTemplates.RiderFit(model);
        var seat = model.riderPosition!;
        // Indexed by bone; bones left unset keep a zero offset.
        var offsets = new Vector3[BIP_SIZE];
        offsets[BIP_SPINE1] = fit.BIP_SPINE1;
        offsets[BIP_SPINE2] = fit.BIP_SPINE2;
        offsets[BIP_L_UPPERARM] = fit.BIP_L_UPPERARM;
        offsets[BIP_L_FOREARM] = fit.BIP_L_FOREARM;
        offsets[BIP_R_UPPERARM] = fit.BIP_R_UPPERARM;
        offsets[BIP_R_FOREARM] = fit.BIP_R_FOREARM;
        var riding = RiderPoses.Solve(RiderPoses.Frame(new RiderPoses.Pose()), offsets);
        // Solve's positions are compared in the seat's space, so the grip is converted from world
        // space first.
        Assert.True(Vector3.Distance(riding[BIP_L_HAND], seat.InverseTransformPoint(model.leftHandPosition!.position)) < 0.03f, $"left hand {riding[BIP_L_HAND]}");
        Assert.True(Vector3.Distance(riding[BIP_R_HAND], seat.InverseTransformPoint(model.rightHandPosition!.position)) < 0.03f, $"right hand {riding[BIP_R_HAND]}");
        // Riding, the feet stay well off the road.
        float ground = seat.InverseTransformPoint(model.transform.position).Y;
        Assert.True(riding[BIP_R_FOOT].Y - ground > 0.15f);

        var legOffsets = new Vector3[BIP_SIZE];
        legOffsets[BIP_R_THIGH] = fit.BIP_STOP_R_THIGH;
        legOffsets[BIP_R_CALF] = fit.BIP_STOP_R_CALF;
        var slow = RiderPoses.Solve(RiderPoses.Frame(new RiderPoses.Pose().Add(RiderPoses.RightLegDown())), legOffsets);
        // The foot bone should sit 0.08 m above the ground, give or take 0.04: with ground at
        // -0.80, anything from -0.76 to -0.68 passes.
        Assert.InRange(slow[BIP_R_FOOT].Y - 0.08f - ground, -0.04f, 0.04f);
    }
}
