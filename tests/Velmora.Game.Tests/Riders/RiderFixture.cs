using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Riders;

/// <summary>
/// A stand-in rider: 31 plain bones named as the pose player expects, short clips of every name
/// the controller plays (each keys every bone, so offsets added on a clip never pile up), a suit
/// and a helmet with renderers, and the five shared motions installed as the run's motion asset.
/// </summary>
internal static class RiderFixture
{
    public const int HangOffFrames = 11;
    public const int ReverseFrames = 5;
    public const float StartClipLength = 0.5f;

    public static readonly Shader PlayerShader = Shader.Transparent;

    /// <summary>Rest pose of bone i: a little apart from its neighbours, turned a little.</summary>
    public static Vector3 RestPosition(int i) => new(0.01f * i, 0.02f * (i % 5), 0.015f * (i % 3));

    public static Vector3 RestEuler(int i) => new(2f * (i % 4), 3f * (i % 3), 1f * (i % 5));

    /// <summary>
    /// Installs the five motions; <paramref name="leftFrames"/> sets the frame count of the two left
    /// hang-off motions. Entry rotations differ per motion and frame so a sampled pose shows its source.
    /// </summary>
    public static BipDatas InstallMotions(int leftFrames = HangOffFrames)
    {
        var datas = DataAsset.CreateInstance<BipDatas>();
        datas.bipMotions =
        [
            Motion(RiderController.HANG_OFF_LEFT_LEG_DOWN, leftFrames, 1),
            Motion(RiderController.HANG_OFF_RIGHT_LEG_DOWN, HangOffFrames, 2),
            Motion(RiderController.HANG_OFF_LEFT, leftFrames, 3),
            Motion(RiderController.HANG_OFF_RIGHT, HangOffFrames, 4),
            Motion(RiderController.REVERSE_MOTION, ReverseFrames, 5),
        ];
        BipDatas.Install(datas);
        return datas;
    }

    static BipManager.BipMotion Motion(string name, int frames, int id)
    {
        var m = new BipManager.BipMotion(name, frames);
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < BipManager.BIP_SIZE; i++)
                m.bipFrames[f].bipDatas[i] = new BipManager.BipData(RestPosition(i), Quat.Euler(RestEuler(i) + new Vector3(id, f, 0f)));
        return m;
    }

    /// <summary>A rider object with its placed model; install the motions first.</summary>
    public static RiderController Build(string name = "Rider")
    {
        var go = new GameObject(name);
        var rider = go.AddComponent<RiderController>();
        rider.data = go.AddComponent<RiderData>();
        rider.data.playerShader = PlayerShader;

        var modelGo = new GameObject("Model");
        modelGo.transform.SetParent(go.transform, false);
        var model = modelGo.AddComponent<RiderModel>();
        model.root = modelGo.transform;
        rider.modelOriginal = model;
        var subRoot = new GameObject("SubRoot").transform;
        subRoot.SetParent(modelGo.transform, false);
        model.subRoot = subRoot;

        var paths = new string[BipManager.BIP_SIZE];
        Transform? hips = null;
        for (int i = 0; i < BipManager.BIP_SIZE; i++)
        {
            var bone = new GameObject(BipManager.BONE_NAMES[i]).transform;
            bone.SetParent(i == 0 ? subRoot : hips!, false);
            bone.localPosition = RestPosition(i);
            bone.localEulerAngles = RestEuler(i);
            if (i == 0) hips = bone;
            paths[i] = i == 0 ? bone.name : hips!.name + "/" + bone.name;
            model.bip.bips[i] = bone;
        }

        var animation = subRoot.gameObject.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.AddClip(Clip(RiderController.START_ANIMATION, StartClipLength, WrapMode.Once, paths), RiderController.START_ANIMATION);
        animation.AddClip(Clip(RiderController.REVERSE_ANIMATION, 1f, WrapMode.Loop, paths), RiderController.REVERSE_ANIMATION);
        animation.AddClip(Clip(RiderController.IDLE_ANIMATION, 0.8f, WrapMode.Once, paths), RiderController.IDLE_ANIMATION);
        animation.AddClip(Clip(RiderController.IDLE_LOOP_ANIMATION, 1f, WrapMode.Loop, paths), RiderController.IDLE_LOOP_ANIMATION);
        for (int n = 1; n <= RiderController.IDLE_BASE_ANIMATION_SIZE; n++)
            animation.AddClip(Clip(RiderController.IdleBaseClipName(n), 1f, WrapMode.Loop, paths), RiderController.IdleBaseClipName(n));
        for (int n = 1; n <= RiderController.IDLE_ANIMATION_SIZE; n++)
            animation.AddClip(Clip(RiderController.IdleClipName(n), 0.6f, WrapMode.Once, paths), RiderController.IdleClipName(n));

        model.suit = Part("Suit", modelGo.transform);
        model.helmetPosition = new GameObject("HelmetPosition").transform;
        model.helmetPosition.SetParent(modelGo.transform, false);
        model.helmet = Part("Helmet", model.helmetPosition);
        return rider;
    }

    static AnimationClip Clip(string name, float length, WrapMode wrap, string[] paths)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.name = name;
        clip.wrapMode = wrap;
        for (int i = 0; i < paths.Length; i++)
        {
            var track = new PoseTrack { path = paths[i] };
            track.keys.Add(new PoseKey { time = 0f, position = RestPosition(i), euler = RestEuler(i) });
            track.keys.Add(new PoseKey { time = length, position = RestPosition(i), euler = RestEuler(i) + new Vector3(0f, 0f, 4f) });
            clip.AddPoseTrack(track);
        }
        return clip;
    }

    static GameObject Part(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(new Vector3(0.3f, 0.3f, 0.3f));
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Lit);
        return go;
    }
}
