using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.BipManager;

namespace Velmora.Game;

/// <summary>
/// The rider's skeleton in its rest pose: seated astride a bike, leaning into the bar, hands
/// forward on the grips. Positions are in the model root's space (X right, Y up, Z forward), the
/// root being the seat contact point.
/// <para>
/// Every bone's local X runs along the bone towards its child and local Y points to the side a
/// bend about Z moves it to, so that the riding code's angle offsets read alike on every bone:
/// +Z raises a thigh, −Z bends a knee, +Z curls a finger or points a foot down, X twists
/// (turns the head). Hands are the exception: they take the grip markers' frame (X forward,
/// Y down, Z right), so a hand pinned to a grip keeps its shape.
/// </para>
/// </summary>
public static class RiderSkeleton
{
    /// <summary>A rider's build: 1 is a 1.75 m adult; girth widens the suit only.</summary>
    public readonly record struct Build(float height, float girth)
    {
        public static readonly Build Standard = new(1f, 1f);
    }

    public const float UPPER_ARM = 0.29f, FOREARM = 0.28f, THIGH = 0.44f, CALF = 0.43f;

    /// <summary>Where the standard rider's hands rest in the rest pose, relative to the root.</summary>
    public static readonly Vector3 REST_RIGHT_GRIP = new(0.3f, 0.22f, 0.72f);

    /// <summary>The hand frame of the grips: X forward, Y down, Z right.</summary>
    public static readonly Quaternion GRIP_ROTATION = Basis(Vector3.UnitZ, -Vector3.UnitY);

    /// <summary>Head centre above the head bone, in the head bone's frame (the helmet goes on it).</summary>
    public static readonly Vector3 HEAD_CENTRE = new(0.1f, 0.02f, 0f);

    /// <summary>Parent bone of each bone (−1 for the top one).</summary>
    public static readonly int[] PARENT = ParentTable();

    static int[] ParentTable()
    {
        var p = new int[BIP_SIZE];
        p[BIP] = -1; p[BIP_PELVIS] = BIP; p[BIP_SPINE] = BIP_PELVIS;
        p[BIP_L_THIGH] = BIP_PELVIS; p[BIP_L_CALF] = BIP_L_THIGH; p[BIP_L_FOOT] = BIP_L_CALF; p[BIP_L_TOE0] = BIP_L_FOOT;
        p[BIP_R_THIGH] = BIP_PELVIS; p[BIP_R_CALF] = BIP_R_THIGH; p[BIP_R_FOOT] = BIP_R_CALF; p[BIP_R_TOE0] = BIP_R_FOOT;
        p[BIP_SPINE1] = BIP_SPINE; p[BIP_SPINE2] = BIP_SPINE1; p[BIP_NECK] = BIP_SPINE2; p[BIP_HEAD] = BIP_NECK;
        p[BIP_L_CLAVICLE] = BIP_SPINE2; p[BIP_L_UPPERARM] = BIP_L_CLAVICLE; p[BIP_L_FOREARM] = BIP_L_UPPERARM; p[BIP_L_HAND] = BIP_L_FOREARM;
        p[BIP_L_FINGER0] = BIP_L_HAND; p[BIP_L_FINGER01] = BIP_L_FINGER0; p[BIP_L_FINGER1] = BIP_L_HAND; p[BIP_L_FINGER11] = BIP_L_FINGER1;
        p[BIP_R_CLAVICLE] = BIP_SPINE2; p[BIP_R_UPPERARM] = BIP_R_CLAVICLE; p[BIP_R_FOREARM] = BIP_R_UPPERARM; p[BIP_R_HAND] = BIP_R_FOREARM;
        p[BIP_R_FINGER0] = BIP_R_HAND; p[BIP_R_FINGER01] = BIP_R_FINGER0; p[BIP_R_FINGER1] = BIP_R_HAND; p[BIP_R_FINGER11] = BIP_R_FINGER1;
        return p;
    }

    /// <summary>A rotation whose X axis is <paramref name="x"/> and whose Y axis is <paramref name="yHint"/> made square to it.</summary>
    public static Quaternion Basis(Vector3 x, Vector3 yHint)
    {
        x = x.Normalized();
        var y = (yHint - Vector3.Dot(yHint, x) * x).Normalized();
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rest pose: each bone's position and rotation in the root's space.</summary>
    public static (Vector3[] position, Quaternion[] rotation) RestPose(Build build)
    {
        float s = build.height;
        var p = new Vector3[BIP_SIZE];
        var q = new Quaternion[BIP_SIZE];
        var fwd = Vector3.UnitZ;
        var up = Vector3.UnitY;

        p[BIP] = new Vector3(0f, 0.1f, 0f) * s;
        q[BIP] = Quaternion.Identity;
        p[BIP_PELVIS] = p[BIP];
        p[BIP_SPINE] = p[BIP] + new Vector3(0f, 0.09f, 0.01f) * s;
        q[BIP_PELVIS] = Basis(p[BIP_SPINE] - p[BIP_PELVIS], fwd);

        // The back leans 40 degrees into the bar; the neck lifts the head to look ahead.
        var back = new Vector3(0f, MathF.Cos(40f * Mathf.Deg2Rad), MathF.Sin(40f * Mathf.Deg2Rad));
        p[BIP_SPINE1] = p[BIP_SPINE] + back * 0.13f * s;
        p[BIP_SPINE2] = p[BIP_SPINE1] + back * 0.13f * s;
        p[BIP_NECK] = p[BIP_SPINE2] + back * 0.17f * s;
        var neck = new Vector3(0f, 0.94f, 0.34f).Normalized();
        p[BIP_HEAD] = p[BIP_NECK] + neck * 0.08f * s;
        q[BIP_SPINE] = Basis(p[BIP_SPINE1] - p[BIP_SPINE], fwd);
        q[BIP_SPINE1] = Basis(back, fwd);
        q[BIP_SPINE2] = Basis(back, fwd);
        q[BIP_NECK] = Basis(neck, fwd);
        q[BIP_HEAD] = Basis(neck, fwd);

        for (int side = -1; side <= 1; side += 2)
        {
            bool right = side > 0;
            int cla = right ? BIP_R_CLAVICLE : BIP_L_CLAVICLE, upper = cla + 1, fore = cla + 2, hand = cla + 3;
            int f0 = cla + 4, f01 = cla + 5, f1 = cla + 6, f11 = cla + 7;
            p[cla] = p[BIP_SPINE2] + back * 0.12f * s + new Vector3(side * 0.03f, 0f, 0f) * s;
            p[upper] = p[BIP_SPINE2] + back * 0.13f * s + new Vector3(side * 0.18f, -0.02f, 0f) * s;
            q[cla] = Basis(p[upper] - p[cla], up);

            // Two-bone reach to the grip, elbows out and a little down.
            var grip = new Vector3(REST_RIGHT_GRIP.X * side, REST_RIGHT_GRIP.Y, REST_RIGHT_GRIP.Z) * s;
            var elbow = Elbow(p[upper], grip, UPPER_ARM * s, FOREARM * s, new Vector3(side * 0.7f, -1f, 0f));
            p[fore] = elbow;
            p[hand] = elbow + (grip - elbow).Normalized() * FOREARM * s;
            q[upper] = Basis(elbow - p[upper], up);
            q[fore] = Basis(p[hand] - elbow, up);
            q[hand] = GRIP_ROTATION;

            // Fingers wrap over the bar; the thumb under it, towards the middle.
            p[f1] = p[hand] + new Vector3(0f, -0.005f, 0.05f) * s;
            p[f11] = p[f1] + new Vector3(0f, -0.03f, 0.025f) * s;
            q[f1] = Basis(p[f11] - p[f1], new Vector3(0f, -1f, -0.6f));
            q[f11] = Basis(new Vector3(0f, -1f, -0.5f), new Vector3(0f, -0.3f, -1f));
            p[f0] = p[hand] + new Vector3(-side * 0.025f, 0.015f, 0.02f) * s;
            p[f01] = p[f0] + new Vector3(-side * 0.015f, 0.01f, 0.03f) * s;
            q[f0] = Basis(p[f01] - p[f0], -Vector3.UnitY);
            q[f01] = Basis(new Vector3(-side * 0.3f, 0f, 1f), -Vector3.UnitY);

            // Thighs along the tank, knees in; shins back to the pegs; feet level.
            int thigh = right ? BIP_R_THIGH : BIP_L_THIGH, calf = thigh + 1, foot = thigh + 2, toe = thigh + 3;
            p[thigh] = p[BIP_PELVIS] + new Vector3(side * 0.09f, -0.04f, 0f) * s;
            p[calf] = p[thigh] + new Vector3(side * 0.25f, -0.5f, 1f).Normalized() * THIGH * s;
            p[foot] = p[calf] + new Vector3(side * 0.02f, -1f, -0.55f).Normalized() * CALF * s;
            p[toe] = p[foot] + new Vector3(0f, -0.06f, 0.14f) * s;
            q[thigh] = Basis(p[calf] - p[thigh], up);
            q[calf] = Basis(p[foot] - p[calf], fwd);
            q[foot] = Basis(p[toe] - p[foot], -up);
            q[toe] = Basis(fwd, -up);
        }
        return (p, q);
    }

    /// <summary>The elbow of a two-bone arm from <paramref name="shoulder"/> reaching <paramref name="target"/>, bent towards <paramref name="pole"/>.</summary>
    public static Vector3 Elbow(Vector3 shoulder, Vector3 target, float upper, float fore, Vector3 pole)
    {
        var d = target - shoulder;
        float len = Math.Clamp(d.Length(), 1e-4f, (upper + fore) * 0.999f);
        var dir = d.Normalized();
        float along = (upper * upper - fore * fore + len * len) / (2f * len);
        float h = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));
        var bend = (pole - Vector3.Dot(pole, dir) * dir).Normalized();
        return shoulder + dir * along + bend * h;
    }

    /// <summary>Makes the 31 bones under <paramref name="parent"/> in the rest pose; returns them in index order.</summary>
    public static Transform[] Create(Transform parent, Build build)
    {
        var (p, q) = RestPose(build);
        var bones = new Transform[BIP_SIZE];
        for (int i = 0; i < BIP_SIZE; i++)
        {
            var t = new GameObject(BONE_NAMES[i]).transform;
            int pi = PARENT[i];
            t.SetParent(pi < 0 ? parent : bones[pi], false);
            var parentPos = pi < 0 ? Vector3.Zero : p[pi];
            var parentRot = pi < 0 ? Quaternion.Identity : q[pi];
            var inv = Quaternion.Inverse(parentRot);
            t.SetLocalPositionAndRotation(Vector3.Transform(p[i] - parentPos, inv), Quaternion.Normalize(inv * q[i]));
            bones[i] = t;
        }
        return bones;
    }
}
