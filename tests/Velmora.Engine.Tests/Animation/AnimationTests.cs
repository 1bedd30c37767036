/*
 * Checks how an Animation component turns clips into bone poses while a HeadlessHost advances the
 * engine one fixed step at a time. Each test opens a host, builds a fresh three-bone rig with
 * MakeRig, adds clips and starts them, then steps the host and compares bone transforms, weights
 * and playing flags with values worked out by hand. Clip supplies simple linear motions, so the
 * expected pose follows directly from the time. The first frame after a start shows time 0, so n
 * frames reach (n - 1) * Dt; the frame counts in the tests depend on this.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Animation;

using Animation = Velmora.Engine.Animation;

public class AnimationTests
{
    /// <summary>
    /// Changing this step shifts the frame counts and expected values throughout the class, since
    /// most of them are multiples of 0.125.
    /// </summary>
    const float Dt = 0.125f; // exact in binary: times and weights come out exact

    /// <summary>
    /// Holds the component under test together with direct references to the bones, so that
    /// assertions need not look them up by path.
    /// </summary>
    sealed class Rig
    {
        public GameObject root = null!;
        public Animation anim = null!;
        public Transform bip = null!, pelvis = null!, spine = null!;
    }

    /// <summary>
    /// Builds Rider &gt; Bip01 &gt; Bip01 Pelvis &gt; Bip01 Spine. Curve paths start below the
    /// object that carries the Animation, so the pelvis is "Bip01/Bip01 Pelvis" and "Rider" appears
    /// in no path. Renaming or reparenting a bone here breaks the bindings of the clips.
    /// </summary>
    static Rig MakeRig(bool playAutomatically = false)
    {
        var r = new Rig { root = new GameObject("Rider") };
        r.anim = r.root.AddComponent<Animation>();
        // Off unless a test asks for it, so that a pose change can only come from an explicit
        // start.
        r.anim.playAutomatically = playAutomatically;
        r.bip = new GameObject("Bip01").transform;
        r.bip.SetParent(r.root.transform, false);
        r.pelvis = new GameObject("Bip01 Pelvis").transform;
        r.pelvis.SetParent(r.bip, false);
        r.spine = new GameObject("Bip01 Spine").transform;
        r.spine.SetParent(r.pelvis, false);
        return r;
    }

    /// <summary>Bip01 x runs from <paramref name="x0"/> to <paramref name="x1"/> over <paramref name="length"/>; the pelvis turns about Z by 0 to <paramref name="degrees"/>.</summary>
    static AnimationClip Clip(string name, float x0, float x1, float length = 1f, WrapMode wrap = WrapMode.Default, float degrees = 0f)
    {
        var c = new AnimationClip { name = name, wrapMode = wrap };
        c.SetCurve("Bip01", "localPosition.x", AnimationCurve.Linear(0f, x0, length, x1));
        // With degrees at 0 there is no pelvis curve at all, which differs from a curve that holds
        // 0: the pelvis is then not animated by this clip.
        if (degrees != 0f) c.SetCurve("Bip01/Bip01 Pelvis", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, length, degrees));
        return c;
    }

    /// <summary>
    /// Records where a bone stands when LateUpdate runs, and can then move it, as game code that
    /// adjusts an animated pose would. The reading is taken before the override, so seen holds the
    /// sampled value even in a frame that ends with the bone elsewhere.
    /// </summary>
    sealed class LateProbe : Behaviour
    {
        public Transform bone = null!;
        /// <summary>
        /// NaN equals no expected number, so an assertion on it fails if LateUpdate has not run.
        /// </summary>
        public float seen = float.NaN;
        /// <summary>
        /// Null means only watch; a value is written to x on every LateUpdate until it is cleared.
        /// </summary>
        public float? overrideX;

        public override void LateUpdate()
        {
            seen = bone.localPosition.X;
            if (overrideX is { } x) bone.localPosition = new Vector3(x, 0, 0);
        }
    }

    /// <summary>
    /// Follows one clip through five frames to time 0.5, then lets the probe interfere. Move runs x
    /// from 0 to 2 and the pelvis from 0 to 90 degrees in one second, so half way gives x = 1 and
    /// 45 degrees.
    /// </summary>
    [Fact]
    public void Clips_are_sampled_at_fixed_times_before_LateUpdate()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("Move", 0f, 2f, degrees: 90f), "Move");
        var probe = r.root.AddComponent<LateProbe>();
        probe.bone = r.bip;
        // Non-zero y and z make it visible if sampling x were to reset the other two components.
        r.bip.localPosition = new Vector3(0f, 5f, 6f);

        Assert.True(r.anim.Play("Move"));
        host.Step(); // the first frame shows time 0
        Assert.Equal(0f, r.bip.localPosition.X);
        host.RunFrames(4);
        var s = r.anim["Move"]!;
        Assert.Equal(0.5f, s.time);
        Assert.Equal(0.5f, s.normalizedTime);
        Assert.Equal(1f, r.bip.localPosition.X, 5);
        Assert.Equal(new Vector3(1f, 5f, 6f), r.bip.localPosition); // y and z are not animated: kept
        Assert.Equal(45f, r.pelvis.localEulerAngles.Z, 3);
        Assert.Equal(1f, probe.seen, 5); // LateUpdate saw this frame's pose

        // LateUpdate may bend the bone; the next frame's sample starts from the clip again.
        probe.overrideX = 100f;
        // This frame samples time 0.625, x = 1.25, and then LateUpdate puts the bone at 100. The
        // next one samples 0.75, so the probe must read 1.5 rather than anything built on 100.
        host.Step();
        Assert.Equal(100f, r.bip.localPosition.X);
        host.Step();
        Assert.Equal(1.5f, probe.seen, 5);
    }

    /// <summary>
    /// The clip runs x from 0 to 1 in one second, so x equals the wrapped time. Twelve frames reach
    /// 1.375, past the end: Once and ClampForever both leave the end pose, but only ClampForever
    /// still counts as playing. Eleven frames reach 1.25, which Loop maps to 0.25 and PingPong to 2
    /// - 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 12, false, 1f)]
    [InlineData(WrapMode.ClampForever, 12, true, 1f)]
    [InlineData(WrapMode.Loop, 11, true, 0.25f)]   // time 1.25
    [InlineData(WrapMode.PingPong, 11, true, 0.75f)] // time 1.25 comes back from the end
    public void Wrap_modes_at_and_after_the_end(WrapMode wrap, int frames, bool stillPlaying, float x)
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("A", 0f, 1f, wrap: wrap), "A");
        r.anim.Play("A");
        host.RunFrames(frames);
        Assert.Equal(stillPlaying, r.anim.isPlaying);
        Assert.Equal(x, r.bip.localPosition.X, 5);
    }

    /// <summary>
    /// Uses the default wrap mode, which here plays through once. The length of 0.3 is no multiple
    /// of the step, so no frame lands on the end and the player has to show the end pose itself
    /// before it stops.
    /// </summary>
    [Fact]
    public void A_once_clip_shows_its_last_frame_then_stops()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("A", 0f, 1f, length: 0.3f), "A"); // ends between frames
        r.anim.Play("A");
        host.RunFrames(3); // times 0, 0.125, 0.25
        Assert.True(r.anim.IsPlaying("A"));
        host.Step(); // 0.375 is past the end: the end pose, and stopped
        Assert.Equal(1f, r.bip.localPosition.X, 5);
        Assert.False(r.anim.isPlaying);
        Assert.Equal(0f, r.anim["A"]!.time); // rewound for the next play
    }

    /// <summary>
    /// Both clips hold a constant x, 1 and 3, so the bone position reveals the blend weights alone.
    /// A fade of 0.5 spans four steps and moves each weight by 0.25 per step.
    /// </summary>
    [Fact]
    public void CrossFade_moves_weights_in_a_straight_line_and_stops_the_old_clip()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("A", 1f, 1f, wrap: WrapMode.Loop), "A");
        r.anim.AddClip(Clip("B", 3f, 3f, wrap: WrapMode.Loop), "B");
        r.anim.Play("A");
        host.Step();
        r.anim.CrossFade("B", 0.5f);
        var a = r.anim["A"]!;
        var b = r.anim["B"]!;

        // Each x is wa * 1 + wb * 3, for example 0.75 * 1 + 0.25 * 3 = 1.5 after the first step.
        var expected = new (float wa, float wb, float x)[] { (0.75f, 0.25f, 1.5f), (0.5f, 0.5f, 2f), (0.25f, 0.75f, 2.5f) };
        foreach (var (wa, wb, x) in expected)
        {
            host.Step();
            Assert.Equal(wa, a.weight, 5);
            Assert.Equal(wb, b.weight, 5);
            Assert.Equal(x, r.bip.localPosition.X, 4);
            Assert.True(r.anim.IsPlaying("A"));
        }
        // The fourth step completes the fade. The weights must be exactly 0 and 1 here, and A must
        // stop although it loops, since only the fade can end it.
        host.Step();
        Assert.False(r.anim.IsPlaying("A"));
        Assert.Equal(0f, a.weight);
        Assert.Equal(1f, b.weight);
        Assert.Equal(3f, r.bip.localPosition.X, 5);
        Assert.Equal(0.375f, b.time); // B showed 0 first, then ran on through the fade
    }

    /// <summary>
    /// The angles 170 and -170 lie 20 degrees apart across 180. Averaging the numbers would give 0,
    /// facing the opposite way, so the expected 180 shows that rotations are blended and not Euler
    /// angles.
    /// </summary>
    [Fact]
    public void Rotations_blend_the_short_way_round()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        var a = new AnimationClip { name = "A", wrapMode = WrapMode.Loop };
        a.SetCurve("Bip01", "localEulerAngles.y", AnimationCurve.Constant(0f, 1f, 170f));
        var b = new AnimationClip { name = "B", wrapMode = WrapMode.Loop };
        b.SetCurve("Bip01", "localEulerAngles.y", AnimationCurve.Constant(0f, 1f, -170f));
        r.anim.AddClip(a, "A");
        r.anim.AddClip(b, "B");
        r.anim.Play("A");
        host.Step();
        // A fade of 0.25 is two steps long, so one step gives both clips a weight of 0.5.
        r.anim.CrossFade("B", 0.25f);
        host.Step(); // half way
        Assert.Equal(180f, r.bip.localEulerAngles.Y, 2);
    }

    /// <summary>
    /// A higher layer takes its weight first and the layers below share what is left. Top at 0.25
    /// gives 0.25 * 4 + 0.75 * 0 = 1; at full weight it leaves nothing for Base and x is 4.
    /// </summary>
    [Fact]
    public void Higher_layers_come_first_and_leave_the_rest_below()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("Base", 0f, 0f, wrap: WrapMode.Loop), "Base");
        r.anim.AddClip(Clip("Top", 4f, 4f, wrap: WrapMode.Loop), "Top");
        r.anim["Top"]!.layer = 1;
        r.anim.Play("Base");
        // A fade length of 0 puts the target weight in force at the next step. Blend, unlike
        // CrossFade, does not fade Base out.
        r.anim.Blend("Top", 0.25f, 0f);
        host.Step();
        Assert.Equal(1f, r.bip.localPosition.X, 5); // 0.25 of 4 over 0.75 of 0
        r.anim.Blend("Top", 1f, 0f);
        host.Step();
        Assert.Equal(4f, r.bip.localPosition.X, 5);
    }

    /// <summary>
    /// PlayQueued plays a copy of the state, which waits for the playing clip to finish. The ranges
    /// of A and B, 0 to 1 and 10 to 11, do not overlap, so x tells which clip posed the bone.
    /// </summary>
    [Fact]
    public void Queued_clips_start_when_the_others_finish()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("A", 0f, 1f, length: 0.5f), "A");
        r.anim.AddClip(Clip("B", 10f, 11f, length: 0.5f), "B");
        r.anim.Play("A");
        var queued = r.anim.PlayQueued("B");
        Assert.NotNull(queued);
        Assert.False(r.anim.IsPlaying("B"));
        host.RunFrames(4); // A at 0 .. 0.375
        Assert.True(r.anim.IsPlaying("A"));
        Assert.False(r.anim.IsPlaying("B"));
        host.Step(); // A reaches its end: B takes over in the same frame
        Assert.False(r.anim.IsPlaying("A"));
        Assert.True(r.anim.IsPlaying("B"));
        Assert.Equal(10f, r.bip.localPosition.X, 5);
        // B reaches 0.5 on the fourth of these frames and stops; the fifth checks that its end
        // pose stays on the bone with nothing playing.
        host.RunFrames(5);
        Assert.False(r.anim.isPlaying);
        Assert.Equal(11f, r.bip.localPosition.X, 5);
        Assert.Equal(new[] { "A", "B" }, r.anim.Select(st => st.name)); // queued copies are gone once they finish
    }

    /// <summary>
    /// Covers a chain of two queued fades, where each clip starts its fade-in before the one ahead
    /// of it ends. A looping base clip is played first and also queued last, so the chain must
    /// return to it through a queued copy.
    /// </summary>
    [Fact]
    public void Queued_cross_fades_chain_to_the_last_clip()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("Idle1", 0f, 0f, length: 0.5f), "Idle1");
        r.anim.AddClip(Clip("Idle2", 2f, 2f, length: 0.5f), "Idle2");
        r.anim.AddClip(Clip("Idle Base1", 5f, 5f, wrap: WrapMode.Loop), "Idle Base1");
        r.anim.Play("Idle Base1");
        host.Step();
        r.anim.CrossFade("Idle1", 0.25f);
        r.anim.CrossFadeQueued("Idle2", 0.25f);
        r.anim.CrossFadeQueued("Idle Base1", 0.25f);
        Assert.False(r.anim.IsPlaying("Idle2"));

        // Idle1 plays 0..0.5; at 0.25 before its end Idle2 starts fading in.
        host.RunFrames(2);
        Assert.False(r.anim.IsPlaying("Idle2"));
        host.Step();
        Assert.True(r.anim.IsPlaying("Idle2"));
        Assert.True(r.anim.IsPlaying("Idle1"));
        // Waits on a condition, with a limit of 2 seconds, because only the order of the hand-over
        // matters here. The four frames after it outlast the 0.25 fade, so x can settle at 5.
        Assert.True(host.RunUntil(() => r.anim.IsPlaying("Idle Base1") && !r.anim.IsPlaying("Idle2"), 2f));
        host.RunFrames(4);
        Assert.Equal(5f, r.bip.localPosition.X, 4);
        Assert.True(r.anim.isPlaying); // the base loops on
    }

    /// <summary>
    /// Guards against garbage during play. ReserveQueued and the first frames do their allocating
    /// before the measurement starts, so whatever is counted afterwards comes from starting,
    /// queueing, sampling or stepping.
    /// </summary>
    [Fact]
    public void Clips_first_played_and_queued_after_the_first_pose_allocate_nothing_once_reserved()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("Idle1", 0f, 0f, length: 0.5f), "Idle1");
        r.anim.AddClip(Clip("Idle2", 2f, 2f, length: 0.5f, degrees: 30f), "Idle2");
        r.anim.AddClip(Clip("Idle Base1", 5f, 5f, wrap: WrapMode.Loop), "Idle Base1");
        r.anim.ReserveQueued(4);
        r.anim.Play("Idle Base1");
        // The rig has to be posed before the count begins, as the cost of the first pose is not
        // what is measured.
        host.RunFrames(2);

        // Idle1 and Idle2 were never sampled: their first poses and the queued copies cost nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.anim.CrossFade("Idle1", 0.25f);
        r.anim.CrossFadeQueued("Idle2", 0.25f);
        r.anim.CrossFadeQueued("Idle Base1", 0.25f);
        // Sixteen frames are 2 seconds, enough for both idle clips to play and for the base to
        // fade back in inside the measured span.
        host.RunFrames(16);
        // Read before any assertion, since assertions may allocate on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(r.anim.IsPlaying("Idle Base1"));
        Assert.Equal(5f, r.bip.localPosition.X, 4);
    }

    /// <summary>
    /// A looping clip never finishes, so a clip queued behind it keeps waiting: 30 frames are over
    /// three passes of Loop. PlayNow skips the wait and stops the others.
    /// </summary>
    [Fact]
    public void Nothing_queued_behind_a_looping_clip_starts_and_PlayNow_starts_at_once()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("Loop", 0f, 1f, wrap: WrapMode.Loop), "Loop");
        r.anim.AddClip(Clip("B", 7f, 7f), "B");
        r.anim.Play("Loop");
        r.anim.PlayQueued("B");
        host.RunFrames(30);
        Assert.False(r.anim.IsPlaying("B"));
        r.anim.PlayQueued("B", QueueMode.PlayNow);
        host.Step();
        Assert.True(r.anim.IsPlaying("B"));
        Assert.False(r.anim.IsPlaying("Loop"));
        r.anim.Stop();
        Assert.False(r.anim.isPlaying);
        // Enough time for a surviving queue entry to show itself, as with Loop gone nothing would
        // hold it back.
        host.RunFrames(30); // the first queued copy was dropped by Stop
        Assert.False(r.anim.isPlaying);
    }

    /// <summary>
    /// The Animation may write to bones only while it is enabled and a clip plays, so that other
    /// code can pose them the rest of the time. Checked before the first play, after Stop and while
    /// disabled.
    /// </summary>
    [Fact]
    public void Bones_are_left_alone_when_no_clip_plays()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("A", 0f, 1f, wrap: WrapMode.Loop, degrees: 30f), "A");
        // The clip keeps x between 0 and 1, so an x of 9 cannot come from it. Positions and
        // rotations are compared exactly, which catches even a write that differs by rounding.
        var pose = new Vector3(9f, 8f, 7f);
        var turn = Quaternion.Normalize(Quat.Euler(10f, 20f, 30f));
        r.bip.localPosition = pose;
        r.pelvis.localRotation = turn;
        host.RunFrames(3); // added, never played
        Assert.Equal(pose, r.bip.localPosition);
        Assert.Equal(turn, r.pelvis.localRotation);

        r.anim.Play("A");
        host.RunFrames(3);
        Assert.NotEqual(pose, r.bip.localPosition);
        r.anim.Stop();
        r.bip.localPosition = pose;
        r.pelvis.localRotation = turn;
        host.RunFrames(3);
        Assert.Equal(pose, r.bip.localPosition);
        Assert.Equal(turn, r.pelvis.localRotation);

        // A disabled player writes nothing either, and picks up where it was when enabled again.
        r.anim.Play("A");
        host.Step();
        r.anim.enabled = false;
        r.bip.localPosition = pose;
        host.RunFrames(3);
        Assert.Equal(pose, r.bip.localPosition);
        r.anim.enabled = true;
        host.Step();
        Assert.NotEqual(pose, r.bip.localPosition);
    }

    /// <summary>
    /// Setting clip is enough to register it under its own name and, with playAutomatically on, to
    /// start it on the next frame. The second half checks that bad input is logged and leaves the
    /// running clip as it was.
    /// </summary>
    [Fact]
    public void Default_clip_plays_by_itself_and_missing_names_are_reported()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig(playAutomatically: true);
        r.anim.clip = Clip("Auto", 2f, 2f, wrap: WrapMode.Loop);
        host.Step();
        Assert.True(r.anim.IsPlaying("Auto"));
        Assert.Equal(2f, r.bip.localPosition.X);

        // The load yields null for the missing asset; AddClip must log an error naming the clip
        // and add no state.
        r.anim.AddClip(Resources.Load<AnimationClip>("Anim/Not/There"), "Gone"); // a clip asset that failed to load
        Assert.Equal(1, r.anim.GetClipCount()); // just the default clip
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("'Gone'"));
        Assert.False(r.anim.Play("Nope"));
        r.anim.CrossFade("Nope");
        Assert.Null(r.anim.PlayQueued("Nope"));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("'Nope'"));
        Assert.True(r.anim.IsPlaying("Auto")); // untouched
    }

    /// <summary>
    /// Instantiate copies the hierarchy with its clips. The copy must bind curve paths below its
    /// own root: its Bip01 moves to 3 while the original stays at 0 and is not playing.
    /// </summary>
    [Fact]
    public void A_copied_model_plays_its_own_bones()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        r.anim.AddClip(Clip("A", 3f, 3f, wrap: WrapMode.Loop), "A");
        var copy = EngineObject.Instantiate(r.root);
        var copyAnim = copy.GetComponent<Animation>()!;
        Assert.Equal(1, copyAnim.GetClipCount());
        copyAnim.Play("A");
        host.Step();
        Assert.Equal(3f, copy.transform.Find("Bip01")!.localPosition.X);
        Assert.Equal(0f, r.bip.localPosition.X);
        Assert.False(r.anim.isPlaying);
    }

    /// <summary>
    /// Writes a clip file, loads it through Resources and plays it, covering pose tracks,
    /// single-property curves and entries that cannot be used. The bad property is reported on
    /// loading; the missing bone is looked for once a rig has been played, and neither stops the
    /// rest of the clip.
    /// </summary>
    [Fact]
    public void Clips_load_from_assets_with_pose_tracks_and_curves()
    {
        using var host = new HeadlessHost(Dt);
        // A random suffix keeps runs from sharing a directory.
        var dir = Path.Combine(Path.GetTempPath(), "velmora-clips-" + Guid.NewGuid().ToString("N")[..8]);
        var oldRoot = Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Anim"));
            File.WriteAllText(Path.Combine(dir, "Anim", "Nod.json"), """
            {
              "wrapMode": "Loop",
              "tracks": [
                { "path": "Bip01/Bip01 Pelvis", "mode": "Linear",
                  "keys": [ { "time": 0, "euler": [0, 350, 0], "position": [0, 1, 0] },
                            { "time": 1, "euler": [0, 10, 0] } ] },
                { "path": "Bip01/No Such Bone", "keys": [ { "time": 0, "euler": [1, 2, 3] } ] }
              ],
              "curves": [
                { "path": "Bip01", "property": "localPosition.z",
                  "curve": { "keys": [ { "time": 0, "value": 0, "mode": "Linear" }, { "time": 2, "value": 4, "mode": "Linear" } ] } },
                { "path": "Bip01", "property": "color.r", "curve": { "keys": [] } }
              ]
            }
            """);
            Resources.Root = dir;
            var clip = Resources.Load<AnimationClip>("Anim/Nod");
            Assert.NotNull(clip);
            // The length comes from the latest key of all: the curve ends at 2, the tracks at 1.
            Assert.Equal(2f, clip!.length);
            Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("color.r"));

            var r = MakeRig();
            r.anim.AddClip(clip, "Nod");
            r.anim.Play("Nod");
            host.RunFrames(5); // t = 0.5
            Assert.Equal(0f, r.pelvis.localEulerAngles.Y, 2); // 350 to 10 turns through 0, not back through 180
            // Position has a key only at time 0, so that value holds for the rest of the clip.
            Assert.Equal(new Vector3(0f, 1f, 0f), r.pelvis.localPosition);
            // The curve rises from 0 to 4 over 2 seconds, so 0.5 gives 1.
            Assert.Equal(1f, r.bip.localPosition.Z, 4);
            Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("No Such Bone"));
        }
        finally
        {
            // Resources.Root is static and would point later tests at the deleted directory. A
            // failed delete is ignored so that it cannot hide the result of the test.
            Resources.Root = oldRoot;
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    /// <summary>
    /// Poses the rig at a given time without Play or a frame step. At 0.25 the linear clip gives x
    /// = 4 * 0.25 = 1 and 40 * 0.25 = 10 degrees.
    /// </summary>
    [Fact]
    public void SampleAnimation_poses_a_hierarchy_directly()
    {
        using var host = new HeadlessHost(Dt);
        var r = MakeRig();
        var c = Clip("A", 0f, 4f, degrees: 40f);
        var q = new AnimationClip { name = "Q" };
        var half = Quat.Euler(0f, 90f, 0f);
        // The four components of one quaternion arrive as separate curves and have to be put
        // together into a single rotation, here 90 degrees about Y.
        q.SetCurve("Bip01/Bip01 Pelvis/Bip01 Spine", "localRotation.x", AnimationCurve.Constant(0, 1, half.X));
        q.SetCurve("Bip01/Bip01 Pelvis/Bip01 Spine", "localRotation.y", AnimationCurve.Constant(0, 1, half.Y));
        q.SetCurve("Bip01/Bip01 Pelvis/Bip01 Spine", "localRotation.z", AnimationCurve.Constant(0, 1, half.Z));
        q.SetCurve("Bip01/Bip01 Pelvis/Bip01 Spine", "localRotation.w", AnimationCurve.Constant(0, 1, half.W));
        c.SampleAnimation(r.root, 0.25f);
        q.SampleAnimation(r.root, 0.5f);
        Assert.Equal(1f, r.bip.localPosition.X, 5);
        Assert.Equal(10f, r.pelvis.localEulerAngles.Z, 3);
        Assert.Equal(90f, r.spine.localEulerAngles.Y, 3);
        // A position has no w, so the property name is rejected when the curve is set, not when it
        // is sampled.
        Assert.Throws<ArgumentException>(() => c.SetCurve("Bip01", "localPosition.w", new AnimationCurve()));
    }
}
