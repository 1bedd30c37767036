using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Engine;
using static Velmora.Game.BipManager;

namespace Velmora.Game;

/// <summary>
/// The rider's authored poses: the shared motions of the pose player (written to
/// <c>assets/Prefab/Tool/BipDatas.json</c>), the clips of the model's clip player, and the angles
/// that fit the rider to a bike. A pose is the rest pose with per-bone turns in each bone's own
/// axes (the same axes the riding code's offsets use) and a shift of the whole body.
/// </summary>
public static class RiderPoses
{
    public const string HANG_OFF_LEFT_LEG_DOWN = "Hang Off Left Leg Down";
    public const string HANG_OFF_RIGHT_LEG_DOWN = "Hang Off Right Leg Down";
    public const string HANG_OFF_LEFT = "Hang Off Left";
    public const string HANG_OFF_RIGHT = "Hang Off Right";
    public const string REVERSE = "Reverse";

    /// <summary>Frames of a hang-off motion, from straight to full lock.</summary>
    public const int HANG_OFF_FRAMES = 11;

    /// <summary>Per-bone turns (degrees, bone axes) and a shift of the body (root axes, metres).</summary>
    public sealed class Pose
    {
        public readonly Vector3[] turn = new Vector3[BIP_SIZE];
        public Vector3 shift;

        public Pose T(int bone, float x, float y, float z) { turn[bone] += new Vector3(x, y, z); return this; }

        /// <summary>A turn given for the right side; the left side mirrors it (twist and swing flip, bend stays).</summary>
        public Pose Both(int rightBone, float x, float y, float z)
        {
            T(rightBone, x, y, z);
            return T(Mirror(rightBone), -x, -y, z);
        }

        public Pose Shift(float x, float y, float z) { shift += new Vector3(x, y, z); return this; }

        public Pose Add(Pose o, float w = 1f)
        {
            for (int i = 0; i < BIP_SIZE; i++) turn[i] += o.turn[i] * w;
            shift += o.shift * w;
            return this;
        }

        /// <summary>The same pose for the other side of the body.</summary>
        public Pose Mirrored()
        {
            var m = new Pose { shift = new Vector3(-shift.X, shift.Y, shift.Z) };
            for (int i = 0; i < BIP_SIZE; i++)
            {
                var t = turn[i];
                int j = Mirror(i);
                // The body's middle bones roll and twist the other way; the limbs swap sides.
                m.turn[j] += new Vector3(-t.X, -t.Y, t.Z);
            }
            return m;
        }
    }

    /// <summary>The bone on the other side (middle bones are their own).</summary>
    public static int Mirror(int bone) => bone switch
    {
        >= BIP_L_THIGH and <= BIP_L_TOE0 => bone + 4,
        >= BIP_R_THIGH and <= BIP_R_TOE0 => bone - 4,
        >= BIP_L_CLAVICLE and <= BIP_L_FINGER11 => bone + 8,
        >= BIP_R_CLAVICLE and <= BIP_R_FINGER11 => bone - 8,
        _ => bone,
    };

    /// <summary>The standard rider's rest pose as local positions and rotations.</summary>
    public static (Vector3[] position, Quaternion[] rotation) RestLocal(RiderSkeleton.Build build)
    {
        var (p, q) = RiderSkeleton.RestPose(build);
        var lp = new Vector3[BIP_SIZE];
        var lq = new Quaternion[BIP_SIZE];
        for (int i = 0; i < BIP_SIZE; i++)
        {
            int pi = RiderSkeleton.PARENT[i];
            var inv = pi < 0 ? Quaternion.Identity : Quaternion.Inverse(q[pi]);
            lp[i] = Vector3.Transform(p[i] - (pi < 0 ? Vector3.Zero : p[pi]), inv);
            lq[i] = Quaternion.Normalize(inv * q[i]);
        }
        return (lp, lq);
    }

    /// <summary>The local pose of every bone for a pose.</summary>
    public static BipFrame Frame(Pose pose)
    {
        var (lp, lq) = RestLocal(RiderSkeleton.Build.Standard);
        var f = new BipFrame();
        for (int i = 0; i < BIP_SIZE; i++)
        {
            var pos = i == BIP ? lp[i] + pose.shift : lp[i];
            f.bipDatas[i] = new BipData(pos, Quaternion.Normalize(lq[i] * Quat.Euler(pose.turn[i])));
        }
        return f;
    }

    // ---- the shared motions ----

    /// <summary>The right leg put down towards the ground, as when the bike is slow.</summary>
    public static Pose RightLegDown() => new Pose()
        .T(BIP_R_THIGH, 0f, 12f, -42f)
        .T(BIP_R_CALF, 0f, 0f, 48f)
        .T(BIP_R_FOOT, 0f, 0f, -12f);

    /// <summary>Leaning into a right-hand corner at full lock: hips across the seat, back and head into the turn, inner knee out.</summary>
    public static Pose HangOffRight(float t) => new Pose()
        .Shift(0.05f * t, -0.01f * t, 0f)
        .T(BIP_SPINE, 0f, -6f * t, 0f)
        .T(BIP_SPINE1, 4f * t, -8f * t, 3f * t)
        .T(BIP_SPINE2, 4f * t, -6f * t, 2f * t)
        .T(BIP_NECK, 0f, 6f * t, 0f)
        .T(BIP_HEAD, 10f * t, 6f * t, -3f * t)
        .T(BIP_R_THIGH, -4f * t, 22f * t, 6f * t)
        .T(BIP_R_CALF, 0f, 0f, -10f * t)
        .T(BIP_L_THIGH, 0f, 4f * t, 0f);

    static BipMotion HangOff(string name, bool right, bool legDown)
    {
        var m = new BipMotion(name, HANG_OFF_FRAMES);
        for (int i = 0; i < HANG_OFF_FRAMES; i++)
        {
            float t = i / (float)(HANG_OFF_FRAMES - 1);
            var pose = HangOffRight(t);
            if (!right) pose = pose.Mirrored();
            // Whichever way the bike turns, the leg put down when slow is the right one.
            if (legDown) pose.Add(RightLegDown(), 1f - 0.3f * t);
            m.bipFrames[i] = Frame(pose);
        }
        return m;
    }

    /// <summary>Both feet down, pushing the bike backwards: frame 0 feet forward, frame 1 feet back.</summary>
    static Pose ReversePose(float phase) => new Pose()
        .T(BIP_SPINE1, 0f, 0f, -8f)
        .T(BIP_SPINE2, 0f, 0f, -6f)
        .Both(BIP_R_THIGH, 0f, 10f, -40f + 10f * phase)
        .Both(BIP_R_CALF, 0f, 0f, 46f - 14f * phase)
        .Both(BIP_R_FOOT, 0f, 0f, -12f);

    /// <summary>The five shared motions.</summary>
    public static BipDatas Motions()
    {
        var reverse = new BipMotion(REVERSE, 2);
        reverse.bipFrames[0] = Frame(ReversePose(0f));
        reverse.bipFrames[1] = Frame(ReversePose(1f));
        var d = new BipDatas { name = "BipDatas" };
        d.bipMotions =
        [
            HangOff(HANG_OFF_LEFT_LEG_DOWN, false, true),
            HangOff(HANG_OFF_RIGHT_LEG_DOWN, true, true),
            HangOff(HANG_OFF_LEFT, false, false),
            HangOff(HANG_OFF_RIGHT, true, false),
            reverse,
        ];
        return d;
    }

    /// <summary>The motions as the asset file holds them: compact, five decimals, one bone a line.</summary>
    public static string MotionsJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n\"bipMotions\": [\n");
        var motions = Motions().bipMotions;
        for (int m = 0; m < motions.Length; m++)
        {
            var motion = motions[m];
            sb.Append("{\"name\": \"").Append(motion.name).Append("\", \"bipFrames\": [\n");
            for (int f = 0; f < motion.bipFrames.Length; f++)
            {
                sb.Append(" {\"bipDatas\": [\n");
                var e = motion.bipFrames[f].bipDatas;
                for (int i = 0; i < e.Length; i++)
                {
                    var p = e[i].position;
                    var q = e[i].rotation;
                    sb.Append("  {\"position\": [").Append(N(p.X)).Append(", ").Append(N(p.Y)).Append(", ").Append(N(p.Z))
                      .Append("], \"rotation\": {\"X\": ").Append(N(q.X)).Append(", \"Y\": ").Append(N(q.Y))
                      .Append(", \"Z\": ").Append(N(q.Z)).Append(", \"W\": ").Append(N(q.W)).Append("}}")
                      .Append(i < e.Length - 1 ? ",\n" : "\n");
                }
                sb.Append(" ]}").Append(f < motion.bipFrames.Length - 1 ? ",\n" : "\n");
            }
            sb.Append("]}").Append(m < motions.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("]\n}\n");
        return sb.ToString();
    }

    static string N(float v)
    {
        var r = MathF.Round(v, 5);
        if (r == 0f) r = 0f; // no "-0"
        return r.ToString("0.#####", CultureInfo.InvariantCulture);
    }

    // ---- the clips of the clip player ----

    /// <summary>Names of the clips every rider model carries.</summary>
    public static readonly string[] CLIP_NAMES =
    [
        "Idle Base1", "Idle Base2", "Idle Base3", "Idle Base4", "Idle Base5",
        "Idle1", "Idle2", "Idle3", "Idle4", "Idle5", "Idle6",
        "Idle", "Idle Loop", "Start", "Reverse",
    ];

    /// <summary>Path of a bone below the clip player's object.</summary>
    public static string BonePath(int bone)
    {
        int p = RiderSkeleton.PARENT[bone];
        return p < 0 ? BONE_NAMES[bone] : BonePath(p) + "/" + BONE_NAMES[bone];
    }

    /// <summary>Breathing on the spine, on top of a pose, over a clip of <paramref name="length"/> s.</summary>
    static (float, Pose)[] Breathing(Pose basePose, float length, float depth = 1.5f) =>
    [
        (0f, new Pose().Add(basePose)),
        (length * 0.5f, new Pose().Add(basePose).T(BIP_SPINE1, 0f, 0f, -depth).T(BIP_SPINE2, 0f, 0f, depth * 0.5f).T(BIP_HEAD, 0f, 0f, depth * 0.5f)),
        (length, new Pose().Add(basePose)),
    ];

    /// <summary>A standing rider beside the bike: legs straight, back upright, arms down.</summary>
    static Pose Standing() => new Pose()
        .Shift(0f, 0.84f, -0.08f)
        .T(BIP_SPINE, 0f, 0f, -12f).T(BIP_SPINE1, 0f, 0f, -16f).T(BIP_SPINE2, 0f, 0f, -12f).T(BIP_HEAD, 0f, 0f, 8f)
        .Both(BIP_R_THIGH, 0f, -10f, -62f)
        .Both(BIP_R_CALF, 0f, 0f, 88f)
        .Both(BIP_R_FOOT, 0f, 0f, -24f)
        .Both(BIP_R_UPPERARM, 0f, 20f, -40f)
        .Both(BIP_R_FOREARM, 0f, 0f, -30f);

    static Pose Weight(float x, float up, float roll) => new Pose()
        .Shift(x, up, 0f)
        .T(BIP_SPINE1, 0f, roll, 0f).T(BIP_HEAD, 0f, -roll, 0f)
        .Both(BIP_R_THIGH, 0f, 0f, -up * 150f).Both(BIP_R_CALF, 0f, 0f, up * 200f);

    /// <summary>Key poses of every clip: (wrap, [(time, pose)]).</summary>
    static (WrapMode wrap, (float time, Pose pose)[] keys) ClipKeys(string name) => name switch
    {
        "Idle Base1" => (WrapMode.Loop, Breathing(new Pose(), 3f)),
        "Idle Base2" => (WrapMode.Loop, Breathing(new Pose().T(BIP_HEAD, -8f, 0f, 2f), 3.2f)),
        "Idle Base3" => (WrapMode.Loop, Breathing(new Pose().T(BIP_SPINE1, 0f, 0f, -5f).T(BIP_SPINE2, 0f, 0f, -4f).T(BIP_HEAD, 0f, 0f, 6f), 3.4f)),
        "Idle Base4" => (WrapMode.Loop, Breathing(new Pose().T(BIP_SPINE1, 0f, 0f, 4f).T(BIP_HEAD, 6f, 0f, -5f), 2.8f)),
        // Scooters: an upright seat, knees together.
        "Idle Base5" => (WrapMode.Loop, Breathing(new Pose().T(BIP_SPINE, 0f, 0f, -8f).T(BIP_SPINE1, 0f, 0f, -10f).T(BIP_HEAD, 0f, 0f, 10f).Both(BIP_R_THIGH, 0f, -6f, 0f), 3.2f)),
        "Idle1" => (WrapMode.Once,
        [
            (0f, new Pose()), (0.6f, new Pose().T(BIP_HEAD, 35f, 0f, 2f).T(BIP_NECK, 10f, 0f, 0f)),
            (1.6f, new Pose().T(BIP_HEAD, 35f, 0f, 2f).T(BIP_NECK, 10f, 0f, 0f)),
            (2.3f, new Pose().T(BIP_HEAD, -32f, 0f, 0f).T(BIP_NECK, -10f, 0f, 0f)),
            (3.2f, new Pose().T(BIP_HEAD, -32f, 0f, 0f).T(BIP_NECK, -10f, 0f, 0f)), (4f, new Pose()),
        ]),
        "Idle2" => (WrapMode.Once,
        [
            (0f, new Pose()), (0.5f, new Pose().T(BIP_HEAD, 0f, 0f, 18f).T(BIP_NECK, 0f, 0f, 10f)),
            (1.6f, new Pose().T(BIP_HEAD, 6f, 0f, 20f).T(BIP_NECK, 0f, 0f, 10f)), (2.4f, new Pose()),
        ]),
        "Idle3" => (WrapMode.Once,
        [
            (0f, new Pose()), (0.7f, new Pose().T(BIP_HEAD, 0f, 18f, 0f).T(BIP_NECK, 0f, 8f, 0f)),
            (1.4f, new Pose().T(BIP_HEAD, 0f, -18f, 0f).T(BIP_NECK, 0f, -8f, 0f)), (2.2f, new Pose()),
        ]),
        "Idle4" => (WrapMode.Once,
        [
            (0f, new Pose()),
            (1f, new Pose().T(BIP_SPINE1, 0f, 0f, -16f).T(BIP_SPINE2, 0f, 0f, -12f).T(BIP_HEAD, 0f, 0f, -10f).Both(BIP_R_CLAVICLE, 0f, 0f, 10f)),
            (1.8f, new Pose().T(BIP_SPINE1, 0f, 0f, -18f).T(BIP_SPINE2, 0f, 0f, -14f).T(BIP_HEAD, 0f, 0f, -14f).Both(BIP_R_CLAVICLE, 0f, 0f, 12f)),
            (3f, new Pose()),
        ]),
        // Lets go of the bar with the right hand and shakes it loose.
        "Idle5" => (WrapMode.Once,
        [
            (0f, new Pose()),
            (0.6f, new Pose().T(BIP_R_UPPERARM, 0f, 10f, -40f).T(BIP_R_FOREARM, 0f, 0f, -30f).T(BIP_HEAD, 12f, 0f, 8f)),
            (1f, new Pose().T(BIP_R_UPPERARM, 0f, 10f, -40f).T(BIP_R_FOREARM, 30f, 0f, -30f).T(BIP_R_HAND, 0f, 0f, 25f).T(BIP_HEAD, 12f, 0f, 8f)),
            (1.4f, new Pose().T(BIP_R_UPPERARM, 0f, 10f, -40f).T(BIP_R_FOREARM, -30f, 0f, -30f).T(BIP_R_HAND, 0f, 0f, -25f).T(BIP_HEAD, 12f, 0f, 8f)),
            (2.2f, new Pose()),
        ]),
        // A big shift of weight: up off the seat onto the pegs, across, and back down.
        "Idle6" => (WrapMode.Once,
        [
            (0f, new Pose()), (0.8f, Weight(0.04f, 0.08f, -6f)), (2.2f, Weight(-0.03f, 0.09f, 5f)), (3f, Weight(0f, 0.03f, 0f)), (4f, new Pose()),
        ]),
        "Idle Loop" => (WrapMode.Loop, Breathing(Standing(), 3f, 2f)),
        "Idle" => (WrapMode.Once,
        [
            (0f, Standing()), (0.8f, Standing().T(BIP_HEAD, 30f, 0f, 4f).T(BIP_SPINE2, 8f, 0f, 0f)),
            (1.8f, Standing().T(BIP_HEAD, -25f, 0f, 0f).T(BIP_SPINE2, -6f, 0f, 0f)), (2.6f, Standing()),
        ]),
        // Presses the start: sits up, the right foot kicks down, settles into the riding pose.
        "Start" => (WrapMode.Once,
        [
            (0f, new Pose().T(BIP_SPINE1, 0f, 0f, -10f).T(BIP_SPINE2, 0f, 0f, -6f)),
            (0.35f, new Pose().T(BIP_SPINE1, 0f, 0f, -12f).T(BIP_SPINE2, 0f, 0f, -6f).T(BIP_R_THIGH, 0f, 8f, 18f).T(BIP_R_CALF, 0f, 0f, -25f).T(BIP_HEAD, 0f, 0f, 12f)),
            (0.65f, new Pose().T(BIP_SPINE1, 0f, 0f, -6f).Shift(0f, 0.03f, 0f).T(BIP_R_THIGH, 0f, 10f, -30f).T(BIP_R_CALF, 0f, 0f, 35f).T(BIP_R_FOOT, 0f, 0f, 10f).T(BIP_HEAD, 0f, 0f, 10f)),
            (0.95f, new Pose().T(BIP_SPINE1, 0f, 0f, -4f).T(BIP_R_THIGH, 0f, 4f, -8f).T(BIP_R_CALF, 0f, 0f, 10f)),
            (1.5f, new Pose()),
        ]),
        // Paddling backwards, one foot after the other.
        "Reverse" => (WrapMode.Loop,
        [
            (0f, ReversePose(0f)),
            (0.5f, ReversePose(0f).T(BIP_L_THIGH, 0f, 0f, 12f).T(BIP_L_CALF, 0f, 0f, -20f).T(BIP_R_THIGH, 0f, 0f, 10f).T(BIP_R_CALF, 0f, 0f, -12f)),
            (1f, ReversePose(0f).T(BIP_R_THIGH, 0f, 0f, 12f).T(BIP_R_CALF, 0f, 0f, -20f).T(BIP_L_THIGH, 0f, 0f, 10f).T(BIP_L_CALF, 0f, 0f, -12f)),
            (1.5f, ReversePose(0f)),
        ]),
        _ => throw new ArgumentException($"no rider clip named '{name}'", nameof(name)),
    };

    /// <summary>Makes one of the clips in <see cref="CLIP_NAMES"/> for a rider of the given build.</summary>
    public static AnimationClip Clip(string name, RiderSkeleton.Build build)
    {
        var (wrap, keys) = ClipKeys(name);
        var (lp, lq) = RestLocal(build);
        var clip = new AnimationClip { name = name, wrapMode = wrap };
        clip.length = keys[^1].time;
        for (int bone = 0; bone < BIP_SIZE; bone++)
        {
            bool moves = false;
            foreach (var (_, pose) in keys) moves |= pose.turn[bone] != Vector3.Zero || (bone == BIP && pose.shift != Vector3.Zero);
            if (!moves) continue;
            var track = new PoseTrack { path = BonePath(bone) };
            foreach (var (time, pose) in keys)
            {
                var key = new PoseKey { time = time, euler = Quat.ToEuler(Quaternion.Normalize(lq[bone] * Quat.Euler(pose.turn[bone]))) };
                if (bone == BIP) key.position = lp[bone] + pose.shift * build.height;
                track.keys.Add(key);
            }
            clip.AddPoseTrack(track);
        }
        return clip;
    }

    // ---- fitting the rider to a bike ----

    /// <summary>Root-space positions of every bone for a frame of local poses with per-bone offsets on top, as the pose player does.</summary>
    public static Vector3[] Solve(BipFrame frame, Vector3[] offsets)
    {
        var pos = new Vector3[BIP_SIZE];
        var rot = new Quaternion[BIP_SIZE];
        for (int i = 0; i < BIP_SIZE; i++)
        {
            var e = frame.bipDatas[i];
            var local = e.rotation * Quat.Euler(offsets[i]);
            int pi = RiderSkeleton.PARENT[i];
            if (pi < 0) { pos[i] = e.position; rot[i] = local; continue; }
            pos[i] = pos[pi] + Vector3.Transform(e.position, rot[pi]);
            rot[i] = rot[pi] * local;
        }
        return pos;
    }

    /// <summary>
    /// The per-bone angles that seat the standard rider on a bike: the back and arms bring the hands
    /// to the grips, and the right leg put down reaches the ground. Grips and ground are given in the
    /// space of the bike's rider marker.
    /// </summary>
    public static MotorbikeController.RiderPosition FitTo(Vector3 leftGrip, Vector3 rightGrip, float groundY)
    {
        var riding = Frame(new Pose());
        var off = new Vector3[BIP_SIZE];

        // The back leans until the shoulders are a comfortable reach from the grips.
        float reach = (RiderSkeleton.UPPER_ARM + RiderSkeleton.FOREARM) * 0.93f;
        float Back(float z)
        {
            off[BIP_SPINE1] = off[BIP_SPINE2] = new Vector3(0f, 0f, z);
            var p = Solve(riding, off);
            float l = Vector3.Distance(p[BIP_L_UPPERARM], leftGrip) - reach, r = Vector3.Distance(p[BIP_R_UPPERARM], rightGrip) - reach;
            return l * l + r * r + 1e-6f * z * z;
        }
        float spine = Descend([0f], v => Back(v[0]), 20f)[0];
        off[BIP_SPINE1] = off[BIP_SPINE2] = new Vector3(0f, 0f, spine);

        Vector3[] Arm(int upper, Vector3 grip)
        {
            var v = Descend([0f, 0f, 0f, 0f], a =>
            {
                off[upper] = new Vector3(a[0], a[1], a[2]);
                off[upper + 1] = new Vector3(0f, 0f, a[3]);
                var d = Solve(riding, off)[upper + 2] - grip;
                return d.LengthSquared() + 1e-7f * (a[0] * a[0] + a[1] * a[1] + a[2] * a[2] + a[3] * a[3]);
            }, 30f);
            off[upper] = off[upper + 1] = Vector3.Zero;
            return [new Vector3(v[0], v[1], v[2]), new Vector3(0f, 0f, v[3])];
        }
        var l = Arm(BIP_L_UPPERARM, leftGrip);
        var r = Arm(BIP_R_UPPERARM, rightGrip);

        // The right foot down: its sole on the ground a little ahead of the hip.
        var down = Frame(new Pose().Add(RightLegDown()));
        var legOff = new Vector3[BIP_SIZE];
        var leg = Descend([0f, 0f], a =>
        {
            legOff[BIP_R_THIGH] = new Vector3(0f, 0f, a[0]);
            legOff[BIP_R_CALF] = new Vector3(0f, 0f, a[1]);
            var p = Solve(down, legOff);
            float h = p[BIP_R_FOOT].Y - 0.08f - groundY;
            float ahead = p[BIP_R_FOOT].Z - p[BIP_R_THIGH].Z - 0.12f;
            return h * h + 0.2f * ahead * ahead + 1e-6f * (a[0] * a[0] + a[1] * a[1]);
        }, 20f);

        return new MotorbikeController.RiderPosition
        {
            BIP_SPINE1 = new Vector3(0f, 0f, spine), BIP_SPINE2 = new Vector3(0f, 0f, spine),
            BIP_L_UPPERARM = Round(l[0]), BIP_L_FOREARM = Round(l[1]), BIP_R_UPPERARM = Round(r[0]), BIP_R_FOREARM = Round(r[1]),
            BIP_STOP_R_THIGH = Round(new Vector3(0f, 0f, leg[0])), BIP_STOP_R_CALF = Round(new Vector3(0f, 0f, leg[1])),
        };
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    /// <summary>A small pattern search: tries each parameter up and down, halving the step when nothing helps.</summary>
    static float[] Descend(float[] x, Func<float[], float> cost, float step)
    {
        float best = cost(x);
        for (int round = 0; round < 400 && step > 0.01f; round++)
        {
            bool moved = false;
            for (int i = 0; i < x.Length; i++)
            {
                foreach (var dir in (ReadOnlySpan<float>)[1f, -1f])
                {
                    float keep = x[i];
                    x[i] = Math.Clamp(keep + dir * step, -75f, 75f);
                    float c = cost(x);
                    if (c < best) { best = c; moved = true; break; }
                    x[i] = keep;
                }
            }
            if (!moved) step *= 0.5f;
        }
        cost(x);
        return x;
    }
}
