/*
 * Times three kinds of frame, each in its own world: an empty one, one with moving particle
 * systems, and one with skeletons whose clips cross-fade. BenchmarkDotNet runs the set-up whose
 * Target names the benchmark, and that set-up builds the scene and warms it up before timing
 * starts. Mover and Fader then keep the load changing from inside the host's step. Skeletons and
 * clips are both built from BoneNames and Parent, so the track paths match the bone hierarchy.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// Frame cost of the effects a race runs at once: 20 particle systems of 200 live particles each
/// (moving, so rate over distance runs too; the drawing query included), and 10 clip players of 31
/// bones cross-fading between two clips. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimBench
{
    const int Systems = 20, ParticlesEach = 200, Players = 10, Bones = 31;

    HeadlessHost _host = null!;
    readonly List<ParticleSystem> _systems = new();
    /// <summary>
    /// One buffer as long as the particle cap serves every system's query in turn, so the query
    /// needs no new array per frame.
    /// </summary>
    readonly Billboard[] _quads = new Billboard[ParticlesEach];

    sealed class Mover : Behaviour
    {
        public float phase;
        public override void Update()
        {
            phase += Time.deltaTime;
            // A circle of radius 20 at one radian per second moves the emitter about 20 units per
            // second, so 5 particles per unit add roughly 100 a second.
            transform.position = new Vector3(MathF.Sin(phase) * 20f, 0f, MathF.Cos(phase) * 20f);
        }
    }

    sealed class Fader : Behaviour
    {
        public Velmora.Engine.Animation anim = null!;
        float _t;
        bool _b;
        public override void Update()
        {
            _t += Time.deltaTime;
            // A new 0.3 s fade starts about every 0.5 s, so a bit over half of the frames blend
            // two clips and the rest play one. The first flip picks "Lean", since the set-up
            // starts on "Ride".
            if (_t < 0.5f) return;
            _t = 0f;
            _b = !_b;
            anim.CrossFade(_b ? "Lean" : "Ride", 0.3f);
        }
    }

    [GlobalSetup(Target = nameof(ParticlesFrame))]
    public void SetupParticles()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Systems; i++)
        {
            var go = new GameObject("Dust" + i);
            // Each system starts at a different angle of the circle, so the emitters do not move
            // in step.
            go.AddComponent<Mover>().phase = i;
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.maxParticles = ParticlesEach;
            ps.main.startLifetime = new MinMaxCurve(1.5f, 2f);
            ps.main.startSpeed = new MinMaxCurve(0.5f, 2f);
            ps.main.startSize = new MinMaxCurve(0.2f, 0.5f);
            ps.main.startColor = new MinMaxGradient(Color.white, Color.gray);
            ps.main.gravityModifier = 0.2f;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            // With lifetimes of at least 1.5 s, 400 a second would sustain 600 or more particles,
            // so the cap of 200 is what holds and the load stays constant.
            ps.emission.rateOverTime = 400f;
            ps.emission.rateOverDistance = 5f;
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = Gradient.Between(Color.white, Color.white.WithAlpha(0f));
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.5f, 1f, 1.5f));
            _systems.Add(ps);
        }
        _host.RunFrames(240);
        // A system below its cap would make the benchmark look cheaper than its stated load, so
        // the set-up fails instead of timing it.
        foreach (var ps in _systems)
            if (ps.particleCount != ParticlesEach) throw new InvalidOperationException($"warm-up left {ps.particleCount} particles");
    }

    [GlobalSetup(Target = nameof(ClipsFrame))]
    public void SetupClips()
    {
        _host = new HeadlessHost();
        var ride = MakeClip("Ride", 0f);
        var lean = MakeClip("Lean", 25f);
        for (int p = 0; p < Players; p++)
        {
            var root = new GameObject("Rider" + p);
            var bones = new Transform[Bones];
            for (int b = 0; b < Bones; b++)
            {
                bones[b] = new GameObject(BoneNames[b]).transform;
                // A parent must already exist here, which holds because each entry in Parent is
                // lower than its own index. Bone 0 has -1 and hangs from the rider's root.
                bones[b].SetParent(Parent[b] < 0 ? root.transform : bones[Parent[b]], false);
            }
            var anim = root.AddComponent<Velmora.Engine.Animation>();
            anim.playAutomatically = false;
            anim.AddClip(ride, "Ride");
            anim.AddClip(lean, "Lean");
            anim.Play("Ride");
            root.AddComponent<Fader>().anim = anim;
        }
        _host.RunFrames(120);
    }

    // A rider's skeleton: pelvis, legs, spine, neck and head, arms down to two fingers a hand.
    static readonly string[] BoneNames =
    {
        "Bip01", "Bip01 Pelvis", "Bip01 Spine",
        "Bip01 L Thigh", "Bip01 L Calf", "Bip01 L Foot", "Bip01 L Toe0",
        "Bip01 R Thigh", "Bip01 R Calf", "Bip01 R Foot", "Bip01 R Toe0",
        "Bip01 Spine1", "Bip01 Spine2", "Bip01 Neck", "Bip01 Head",
        "Bip01 L Clavicle", "Bip01 L UpperArm", "Bip01 L Forearm", "Bip01 L Hand",
        "Bip01 L Finger0", "Bip01 L Finger01", "Bip01 L Finger1", "Bip01 L Finger11",
        "Bip01 R Clavicle", "Bip01 R UpperArm", "Bip01 R Forearm", "Bip01 R Hand",
        "Bip01 R Finger0", "Bip01 R Finger01", "Bip01 R Finger1", "Bip01 R Finger11",
    };

    /// <summary>
    /// Index of each bone's parent in BoneNames; the two arrays and Bones must keep the same length
    /// and order. For example, entry 13 (neck) is the parent of 14 (head), 15 and 23 (both
    /// clavicles).
    /// </summary>
    static readonly int[] Parent = { -1, 0, 1, 1, 3, 4, 5, 1, 7, 8, 9, 2, 11, 12, 13, 13, 15, 16, 17, 18, 19, 18, 21, 13, 23, 24, 25, 26, 27, 26, 29 };

    /// <summary>
    /// Walks up to the root bone and joins the names on the way back: bone 3 gives "Bip01/Bip01
    /// Pelvis/Bip01 L Thigh". The rider object is left out, so the same two clips fit all ten
    /// riders.
    /// </summary>
    static string PathOf(int b) => Parent[b] < 0 ? BoneNames[b] : PathOf(Parent[b]) + "/" + BoneNames[b];

    /// <summary>Every bone moves and turns, 31 keys over two seconds, looping.</summary>
    static AnimationClip MakeClip(string name, float amplitude)
    {
        var clip = new AnimationClip { name = name, wrapMode = WrapMode.Loop };
        for (int b = 0; b < Bones; b++)
        {
            var path = PathOf(b);
            var keys = new PoseKey[31];
            for (int k = 0; k < keys.Length; k++)
            {
                // Keys 0 to 30 at 15 per second cover 0 to 2 s inclusive, hence 31 keys.
                float t = k / 15f;
                keys[k] = new PoseKey
                {
                    time = t,
                    position = new Vector3(0f, 0.1f + 0.01f * MathF.Sin(t * 3f + b), 0f),
                    euler = new Vector3(amplitude * MathF.Sin(t * 2f + b), 5f * MathF.Cos(t + b), amplitude * 0.5f),
                };
            }
            clip.AddPoseTrack(new PoseTrack { path = path, keys = keys.ToList() });
        }
        return clip;
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _host = new HeadlessHost();
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // The list belongs to this object, not to the host, so it is emptied to drop systems of
        // the disposed world.
        _systems.Clear();
    }

    /// <summary>The loop with nothing in it, to read the others against.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.Step();

    [Benchmark]
    public void ParticlesFrame()
    {
        _host.Step();
        // What the backend asks of every visible system when it draws.
        for (int i = 0; i < _systems.Count; i++) _systems[i].GetBillboards(_quads);
    }

    [Benchmark]
    public void ClipsFrame() => _host.Step();
}
