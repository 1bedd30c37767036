/*
 * Measures the samples that the synthesiser renders, so a changed preset fails on what would be
 * heard and not on an exact waveform. Theories run over the synthesiser's own id list, which puts
 * a newly listed preset under the loudness, range and seam checks with no edit here. Other tests
 * read the engine rev loops more closely, comparing a loop with itself one cycle later and playing
 * it at a sliding pitch. The probe class at the end turns an engine class's cycle rate into the
 * frame count that the first of these needs.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Audio;

public class SynthTests
{
    public static TheoryData<string> AllIds()
    {
        var d = new TheoryData<string>();
        foreach (var id in Synth.Ids) d.Add(id);
        return d;
    }

    /// <summary>
    /// The clip's samples property counts frames per channel, so the interleaved array needs that
    /// number times the channels.
    /// </summary>
    static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void EveryPresetIsAudibleFiniteAndWithinRange(string id)
    {
        var clip = Synth.Get(id);
        Assert.NotNull(clip);
        Assert.Equal(Synth.SampleRate, clip!.frequency);
        Assert.InRange(clip.length, 0.05f, 30f);
        var d = Samples(clip);
        double sum = 0;
        foreach (var v in d)
        {
            Assert.True(float.IsFinite(v), $"{id}: a sample is not a number");
            Assert.InRange(v, -1f, 1f);
            sum += v * v;
        }
        // The root mean square stands for loudness: a full-scale sine would give about 0.71, far
        // above the upper limit, while near silence falls under the lower one.
        float rms = (float)System.Math.Sqrt(sum / d.Length);
        // Heard, and not a wall of sound: loud presets stay below what would drown the mix.
        Assert.InRange(rms, 0.02f, 0.32f);
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void LoopsJoinWithoutASeamAndOneShotsStartAndEndInSilence(string id)
    {
        var clip = Synth.Get(id)!;
        var d = Samples(clip);
        int ch = clip.channels;
        if (!Synth.IsLoop(id))
        {
            for (int c = 0; c < ch; c++)
            {
                Assert.True(MathF.Abs(d[c]) < 0.01f, $"{id} starts with a click");
                // Counts back from the end to the last frame's channel c: in stereo, c = 0 reads
                // d[^2] and c = 1 reads d[^1].
                Assert.True(MathF.Abs(d[^(ch - c)]) < 0.01f, $"{id} ends with a click");
            }
            return;
        }
        // The step from the last frame back to the first is no bigger than the loop's ordinary steps.
        var steps = new float[d.Length - ch];
        // Samples one frame apart are ch places apart, so each difference stays within its own
        // channel.
        for (int i = ch; i < d.Length; i++) steps[i - ch] = MathF.Abs(d[i] - d[i - ch]);
        Array.Sort(steps);
        // Taking the 99.9th percentile instead of the maximum keeps a few rare jumps from
        // loosening the limit.
        float typical = steps[(int)(steps.Length * 0.999)];
        for (int c = 0; c < ch; c++)
        {
            // Compares the first frame with the last, channel by channel. The floor of 0.001 in
            // the next check keeps a very quiet loop from failing over a tiny step.
            float seam = MathF.Abs(d[c] - d[d.Length - ch + c]);
            Assert.True(seam <= MathF.Max(1.5f * typical, 1e-3f), $"{id}: seam step {seam} against a typical {typical}");
        }
    }

    [Fact]
    public void PresetsAreTheSameOnEveryRun()
    {
        // Render is called twice to compare two results by value, while the two Get calls below
        // must hand back one shared clip.
        var a = Synth.Render("Crash", out _);
        var b = Synth.Render("Crash", out _);
        Assert.Equal(a, b);
        Assert.Same(Synth.Get("Wind"), Synth.Get("Wind"));
    }

    [Theory]
    [InlineData("C")]
    [InlineData("A")]
    [InlineData("SS")]
    public void EngineLoopsRepeatEveryEngineCycle(string cls)
    {
        // The loop is made of whole cycles: shifting it by one cycle lines it up with itself.
        var d = Samples(Synth.Get($"Engine {cls} Rev")!);
        // The array length is passed as a frame count, which holds for a clip with one channel.
        var tone = SynthEnginesProbe.CycleFrames(cls, d.Length);
        double num = 0, da = 0, db = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float a = d[i], b = d[(i + tone) % d.Length];
            num += a * b; da += a * a; db += b * b;
        }
        // Dividing by both energies takes loudness out of the result: 1 means the shifted loop
        // matches itself exactly, and unrelated signals come out near 0. The limit of 0.6 leaves
        // room for parts that differ from cycle to cycle.
        double corr = num / System.Math.Sqrt(da * db);
        Assert.True(corr > 0.6, $"class {cls}: correlation over one cycle is {corr:0.00}");
    }

    [Fact]
    public void LoopStaysSmoothWhenPlayedAtAChangingPitch()
    {
        // Read the loop as a device would, sliding the pitch from 0.6 to 2.2 across several wraps.
        var d = Samples(Synth.Get("Engine S Rev")!);
        int n = d.Length;
        // Starts 2000 frames before the end so the first wrap comes early, at a low pitch. The 3n
        // reads average a pitch of about 1.4 and so cover roughly 4.2 loop lengths.
        double pos = n - 2000;
        float prev = d[(int)pos], worst = 0f, worstAtWrap = 0f;
        for (int k = 0; k < n * 3; k++)
        {
            double pitch = 0.6 + 1.6 * k / (n * 3.0);
            double next = pos + pitch;
            bool wraps = next >= n;
            if (wraps) next -= n;
            // The second index wraps too, so a position past the last frame blends it with the
            // first one.
            int i0 = (int)next, i1 = (i0 + 1) % n;
            float frac = (float)(next - i0);
            float v = d[i0] + (d[i1] - d[i0]) * frac;
            // A faster read crosses more of the waveform per step, so dividing by the pitch makes
            // steps at different speeds comparable.
            float step = MathF.Abs(v - prev) / (float)pitch;
            if (wraps) worstAtWrap = MathF.Max(worstAtWrap, step);
            else worst = MathF.Max(worst, step);
            prev = v;
            pos = next;
        }
        Assert.True(worstAtWrap <= worst, $"wrap step {worstAtWrap} against {worst}");
    }

    [Fact]
    public void UnknownNamesGiveNullWithOneWarning()
    {
        using var host = new HeadlessHost();
        Assert.Null(Synth.Get("No Such Sound"));
        Assert.Null(Synth.Get("No Such Sound"));
        // Two failed lookups must leave one log entry between them, so the miss has to be
        // remembered.
        Assert.Single(host.Log, e => e.Message.Contains("No Such Sound"));
        Assert.False(Synth.Has("No Such Sound"));
    }

    [Fact]
    public void TheGameGetsEveryNamedSound()
    {
        string[] named = { "Engine Start", "Wind", "Crash", "Backfire", "Road Normal Dirt", "Road Curb", "Road Dirt", "Road Grass", "Start Beep1", "Start Beep2", "Best Beep", "Cheer" };
        foreach (var id in named) Assert.True(Synth.Has(id), id);
        foreach (var cls in Synth.EngineClasses)
        {
            Assert.True(Synth.IsLoop($"Engine {cls} Idle"));
            Assert.True(Synth.IsLoop($"Engine {cls} Rev"));
        }
    }
}

/// <summary>How many frames one engine cycle of a class's rev loop spans.</summary>
internal static class SynthEnginesProbe
{
    public static int CycleFrames(string cls, int loopFrames)
    {
        var tone = SynthEngines.ForClass(cls);
        // The loop is taken to hold a whole number of cycles, so the product is rounded before the
        // division. At 20 cycles a second, a loop of two seconds holds 40 cycles, and one cycle is
        // a fortieth of its frames.
        int cycles = (int)MathF.Round(tone.cycleHz * loopFrames / Synth.SampleRate);
        return (int)System.Math.Round((double)loopFrames / cycles);
    }
}
