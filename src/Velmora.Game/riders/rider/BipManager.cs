using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rider skeleton's bone order and the records of recorded motions: one bone's local pose,
/// a frame of every bone, and a named sequence of frames.
/// </summary>
public class BipManager
{
    public const int BIP = 0, BIP_PELVIS = 1, BIP_SPINE = 2;
    public const int BIP_L_THIGH = 3, BIP_L_CALF = 4, BIP_L_FOOT = 5, BIP_L_TOE0 = 6;
    public const int BIP_R_THIGH = 7, BIP_R_CALF = 8, BIP_R_FOOT = 9, BIP_R_TOE0 = 10;
    public const int BIP_SPINE1 = 11, BIP_SPINE2 = 12, BIP_NECK = 13, BIP_HEAD = 14;
    public const int BIP_L_CLAVICLE = 15, BIP_L_UPPERARM = 16, BIP_L_FOREARM = 17, BIP_L_HAND = 18;
    public const int BIP_L_FINGER0 = 19, BIP_L_FINGER01 = 20, BIP_L_FINGER1 = 21, BIP_L_FINGER11 = 22;
    public const int BIP_R_CLAVICLE = 23, BIP_R_UPPERARM = 24, BIP_R_FOREARM = 25, BIP_R_HAND = 26;
    public const int BIP_R_FINGER0 = 27, BIP_R_FINGER01 = 28, BIP_R_FINGER1 = 29, BIP_R_FINGER11 = 30;

    public const int BIP_SIZE = 31;
    public const int CAPTURE_MOTION_SIZE = 2;

    /// <summary>Motions are recorded at this rate.</summary>
    public const float frameRatePerSec = 1f / 60f;
    public const int frameRate = 60;

    /// <summary>Bone names in index order; the rider templates name their bones this way.</summary>
    public static readonly string[] BONE_NAMES =
    [
        "Bip", "Bip Pelvis", "Bip Spine",
        "Bip L Thigh", "Bip L Calf", "Bip L Foot", "Bip L Toe0",
        "Bip R Thigh", "Bip R Calf", "Bip R Foot", "Bip R Toe0",
        "Bip Spine1", "Bip Spine2", "Bip Neck", "Bip Head",
        "Bip L Clavicle", "Bip L UpperArm", "Bip L Forearm", "Bip L Hand",
        "Bip L Finger0", "Bip L Finger01", "Bip L Finger1", "Bip L Finger11",
        "Bip R Clavicle", "Bip R UpperArm", "Bip R Forearm", "Bip R Hand",
        "Bip R Finger0", "Bip R Finger01", "Bip R Finger1", "Bip R Finger11",
    ];

    /// <summary>One bone's local pose, with its rotation's euler angles cached for cheap change checks.</summary>
    [Serializable]
    public sealed class BipData
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        Vector3 _eulerAngles;

        public BipData() { }

        public BipData(Vector3 position, Quaternion rotation)
        {
            this.position = position;
            this.rotation = rotation;
            _eulerAngles = Quat.ToEuler(rotation);
        }

        /// <summary>Degrees. Setting the angles it already has does no work.</summary>
        public Vector3 eulerAngles
        {
            get => _eulerAngles;
            set
            {
                if (Vector3.DistanceSquared(value, _eulerAngles) < 1e-10f) return;
                _eulerAngles = value;
                rotation = Quat.Euler(value);
            }
        }

        public float eulerAnglesX { get => _eulerAngles.X; set => eulerAngles = new Vector3(value, _eulerAngles.Y, _eulerAngles.Z); }
        public float eulerAnglesY { get => _eulerAngles.Y; set => eulerAngles = new Vector3(_eulerAngles.X, value, _eulerAngles.Z); }
        public float eulerAnglesZ { get => _eulerAngles.Z; set => eulerAngles = new Vector3(_eulerAngles.X, _eulerAngles.Y, value); }
    }

    [Serializable]
    public sealed class BipFrame
    {
        public BipData[] bipDatas = NewEntries();

        static BipData[] NewEntries()
        {
            var entries = new BipData[BIP_SIZE];
            for (int i = 0; i < entries.Length; i++) entries[i] = new BipData();
            return entries;
        }
    }

    [Serializable]
    public sealed class BipMotion
    {
        public string name = "";
        public BipFrame[] bipFrames = [];

        public BipMotion() { }

        public BipMotion(string name, int frameCount)
        {
            this.name = name;
            bipFrames = new BipFrame[frameCount];
            for (int i = 0; i < frameCount; i++) bipFrames[i] = new BipFrame();
        }
    }

    /// <summary>The skeleton's bones in index order; an entry may be missing.</summary>
    public Transform?[] bips = new Transform?[BIP_SIZE];

    public BipMotion capturedMotion = new("", CAPTURE_MOTION_SIZE);

    /// <summary>The frame a ratio in [0, 1] falls on.</summary>
    public static int FrameIndexAt(BipMotion motion, float ratio) =>
        (int)(Mathf.Clamp01(ratio) * (motion.bipFrames.Length - 1));

    /// <summary>Copies the bones' current local pose into a frame of <see cref="capturedMotion"/>.</summary>
    public void CaptureFrame(int frameIndex)
    {
        var frame = capturedMotion.bipFrames[frameIndex].bipDatas;
        int n = Math.Min(BIP_SIZE, bips.Length);
        for (int i = 0; i < n; i++)
        {
            var bone = bips[i];
            if (bone is null || !bone) continue;
            frame[i].position = bone.localPosition;
            frame[i].rotation = bone.localRotation;
        }
    }
}

/// <summary>
/// The rider's pose player: two recorded motions sampled at a ratio and cross-faded, a frame of
/// per-bone offsets on top, and the bones eased towards the result.
/// </summary>
[Serializable]
public sealed class BipController : BipManager
{
    public BipMotion? base1Motion;
    public BipMotion? base2Motion;
    float _baseFrameRatio = float.NaN;
    public int baseFrameIndex;

    /// <summary>0 samples the first base motion, 1 the second.</summary>
    public float base1ToBase2CrossFadeRatio;

    public BipFrame offsetMotion = new();

    /// <summary>Sets both base motions to one motion.</summary>
    public BipMotion? baseMotion
    {
        set { base1Motion = value; base2Motion = value; }
    }

    /// <summary>Where in the base motions the pose is sampled; the frame is found only when it changes.</summary>
    public float baseFrameRatio
    {
        get => float.IsNaN(_baseFrameRatio) ? 0f : _baseFrameRatio;
        set
        {
            if (value == _baseFrameRatio) return;
            _baseFrameRatio = value;
            baseFrameIndex = base1Motion is null ? 0 : FrameIndexAt(base1Motion, value);
        }
    }

    /// <summary>Eases every bone from its current pose towards the target pose by t.</summary>
    public void BlendMotion(float t) => Blend(null, t);

    /// <summary>Eases every bone from a stored frame towards the target pose by t.</summary>
    public void BlendMotion(BipMotion source, int sourceFrameIndex, float t) => Blend(source.bipFrames[sourceFrameIndex], t);

    void Blend(BipFrame? from, float t)
    {
        if (base1Motion is null || base2Motion is null) return;
        var b1 = base1Motion.bipFrames[baseFrameIndex].bipDatas;
        var b2 = base2Motion.bipFrames[baseFrameIndex].bipDatas;
        var offsets = offsetMotion.bipDatas;
        float c = base1ToBase2CrossFadeRatio;
        int n = Math.Min(BIP_SIZE, bips.Length);
        for (int i = 0; i < n; i++)
        {
            var bone = bips[i];
            if (bone is null || !bone) continue;
            var o = offsets[i];
            var targetPosition = Vector3Util.Lerp(b1[i].position, b2[i].position, c) + o.position;
            var targetRotation = Quat.Lerp(b1[i].rotation, b2[i].rotation, c) * o.rotation;
            Vector3 position;
            Quaternion rotation;
            if (from is null)
            {
                position = bone.localPosition;
                rotation = bone.localRotation;
            }
            else
            {
                position = from.bipDatas[i].position;
                rotation = from.bipDatas[i].rotation;
            }
            bone.SetLocalPositionAndRotation(Vector3Util.Lerp(position, targetPosition, t), Quat.Lerp(rotation, targetRotation, t));
        }
    }

    /// <summary>Adds the offsets onto a pose a clip already set this frame.</summary>
    public void ApplyOffsetMotion()
    {
        var offsets = offsetMotion.bipDatas;
        int n = Math.Min(BIP_SIZE, bips.Length);
        for (int i = 0; i < n; i++)
        {
            var bone = bips[i];
            if (bone is null || !bone) continue;
            var o = offsets[i];
            bone.SetLocalPositionAndRotation(bone.localPosition + o.position, bone.localRotation * o.rotation);
        }
    }
}

/// <summary>Every recorded rider motion, shared by all riders.</summary>
public sealed class BipDatas : EasyDataAsset<BipDatas>
{
    public const string ASSET_PATH = "Prefab/Tool/BipDatas";

    static readonly RunLocal<BipDatas?> s_instance = new();

    public static BipDatas? instance => s_instance.Value ??= LoadAsset(ASSET_PATH);

    /// <summary>Uses these motions for the rest of the run in place of the asset's.</summary>
    public static void Install(BipDatas datas) => s_instance.Value = datas;

    public BipManager.BipMotion[] bipMotions = [];

    /// <summary>The first motion with exactly this name; null when there is none.</summary>
    public BipManager.BipMotion? GetMotion(string name)
    {
        if (bipMotions is null) return null;
        foreach (var m in bipMotions)
            if (m is not null && m.name == name) return m;
        return null;
    }
}
