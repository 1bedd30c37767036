namespace Velmora.Engine;

/// <summary>
/// What an engine sounds like: the firing pattern of its cylinders over one four-stroke cycle
/// (two crank turns), the exhaust's resonances that ring after each firing, combustion noise and
/// the final tone shaping. Loops are made of whole cycles, so every harmonic closes on itself and
/// the loop stays seamless at any playback pitch.
/// </summary>
public sealed class EngineTone
{
    /// <summary>When each cylinder fires, as a fraction of the cycle.</summary>
    public float[] firingOffsets { get; init; } = { 0f };

    /// <summary>Each cylinder's strength (a little unevenness gives the engine its lope).</summary>
    public float[] cylinderGain { get; init; } = { 1f };

    /// <summary>Cycles per second at pitch 1 (rpm / 120).</summary>
    public float cycleHz { get; init; } = 40f;

    public float bodyHz { get; init; } = 120f;
    public float bodyDecay { get; init; } = 0.006f;
    public float bodyGain { get; init; } = 1f;
    public float res1Hz { get; init; } = 400f;
    public float res1Decay { get; init; } = 0.004f;
    public float res1Gain { get; init; } = 0.8f;
    public float res2Hz { get; init; } = 1400f;
    public float res2Decay { get; init; } = 0.0015f;
    public float res2Gain { get; init; } = 0.3f;

    /// <summary>Combustion hiss per firing and the band it sits in.</summary>
    public float noise { get; init; } = 0.2f;
    public float noiseHz { get; init; } = 2400f;

    /// <summary>Random variation of each firing's strength (0..0.3).</summary>
    public float jitter { get; init; } = 0.05f;

    /// <summary>Low-pass of the whole sound: lower is warmer.</summary>
    public float brightness { get; init; } = 4000f;

    /// <summary>Saturation: more is growlier.</summary>
    public float drive { get; init; } = 1.2f;

    /// <summary>A steady mechanical whine at this multiple of the cycle (0: none).</summary>
    public int whineHarmonic { get; init; }
    public float whineGain { get; init; }

    /// <summary>The same engine at idle: slower, darker, lumpier.</summary>
    public EngineTone Idle(float ratio = 0.28f) => new()
    {
        firingOffsets = firingOffsets,
        cylinderGain = cylinderGain,
        cycleHz = cycleHz * ratio,
        bodyHz = bodyHz * 0.85f,
        // Ring for a good part of the gap between firings: an idle rumbles, it does not tick.
        bodyDecay = MathF.Max(bodyDecay * 1.6f, 0.3f / MathF.Max(1f, cycleHz * ratio * MathF.Max(1, firingOffsets.Length))),
        bodyGain = bodyGain * 1.2f,
        res1Hz = res1Hz * 0.85f,
        res1Decay = res1Decay * 1.4f,
        res1Gain = res1Gain,
        res2Hz = res2Hz * 0.9f,
        res2Decay = res2Decay,
        res2Gain = res2Gain * 0.6f,
        noise = noise * 0.5f,
        noiseHz = noiseHz * 0.8f,
        jitter = MathF.Min(0.3f, jitter * 1.8f),
        brightness = brightness * 0.65f,
        drive = drive * 1.1f,
        whineHarmonic = whineHarmonic,
        whineGain = whineGain * 0.5f,
    };
}

internal static class SynthEngines
{
    const int Fs = Synth.SampleRate;

    /// <summary>The engine of each bike class, at about 5,000 rpm for pitch 1.</summary>
    public static EngineTone ForClass(string cls) => cls switch
    {
        // A small parallel twin: light and eager.
        "C" => new EngineTone
        {
            firingOffsets = new[] { 0f, 0.25f }, cylinderGain = new[] { 1f, 0.93f }, cycleHz = 45f,
            bodyHz = 110f, bodyDecay = 0.006f, res1Hz = 380f, res1Decay = 0.004f, res1Gain = 0.8f,
            res2Hz = 1400f, res2Decay = 0.0015f, res2Gain = 0.3f, noise = 0.22f, noiseHz = 2200f,
            jitter = 0.06f, brightness = 3800f, drive = 1.2f,
        },
        // A middleweight four: smooth with a little cam whine.
        "B" => new EngineTone
        {
            firingOffsets = new[] { 0f, 0.25f, 0.5f, 0.75f }, cylinderGain = new[] { 1f, 0.95f, 0.98f, 0.93f }, cycleHz = 46f,
            bodyHz = 150f, bodyDecay = 0.005f, res1Hz = 520f, res1Decay = 0.003f, res1Gain = 0.8f,
            res2Hz = 1700f, res2Decay = 0.0012f, res2Gain = 0.32f, noise = 0.18f, noiseHz = 2600f,
            jitter = 0.04f, brightness = 4500f, drive = 1.0f, whineHarmonic = 24, whineGain = 0.018f,
        },
        // A big V-twin: deep and throaty.
        "A" => new EngineTone
        {
            firingOffsets = new[] { 0f, 0.375f }, cylinderGain = new[] { 1f, 0.9f }, cycleHz = 35f,
            bodyHz = 80f, bodyDecay = 0.009f, bodyGain = 1.1f, res1Hz = 240f, res1Decay = 0.006f, res1Gain = 0.9f,
            res2Hz = 900f, res2Decay = 0.002f, res2Gain = 0.32f, noise = 0.2f, noiseHz = 1800f,
            jitter = 0.07f, brightness = 3000f, drive = 1.6f,
        },
        // A superbike four with an uneven firing order: the growl.
        "S" => new EngineTone
        {
            firingOffsets = new[] { 0f, 0.375f, 0.625f, 0.75f }, cylinderGain = new[] { 1f, 0.92f, 0.97f, 0.9f }, cycleHz = 42f,
            bodyHz = 120f, bodyDecay = 0.006f, res1Hz = 330f, res1Decay = 0.004f, res1Gain = 0.9f,
            res2Hz = 1250f, res2Decay = 0.0015f, res2Gain = 0.34f, noise = 0.2f, noiseHz = 2400f,
            jitter = 0.05f, brightness = 4000f, drive = 1.4f,
        },
        // A charged triple: rich, with a high supercharger whine.
        "SS" => new EngineTone
        {
            firingOffsets = new[] { 0f, 1f / 3f, 2f / 3f }, cylinderGain = new[] { 1f, 0.95f, 0.9f }, cycleHz = 44f,
            bodyHz = 130f, bodyDecay = 0.006f, res1Hz = 400f, res1Decay = 0.004f, res1Gain = 0.9f,
            res2Hz = 1500f, res2Decay = 0.0015f, res2Gain = 0.36f, noise = 0.18f, noiseHz = 2800f,
            jitter = 0.04f, brightness = 4800f, drive = 1.3f, whineHarmonic = 40, whineGain = 0.028f,
        },
        // A scooter single with a belt drive hum.
        "Scooter" => new EngineTone
        {
            firingOffsets = new[] { 0f }, cylinderGain = new[] { 1f }, cycleHz = 40f,
            bodyHz = 150f, bodyDecay = 0.006f, res1Hz = 560f, res1Decay = 0.0035f, res1Gain = 0.8f,
            res2Hz = 1800f, res2Decay = 0.001f, res2Gain = 0.18f, noise = 0.28f, noiseHz = 2600f,
            jitter = 0.08f, brightness = 4200f, drive = 1.0f, whineHarmonic = 18, whineGain = 0.035f,
        },
        _ => ForClass("C"),
    };

    /// <summary>A seamless loop of whole engine cycles, about <paramref name="seconds"/> long.</summary>
    public static float[] Loop(EngineTone tone, float seconds, ulong seed)
    {
        int frames = Math.Max(Fs / 4, (int)(seconds * Fs));
        // Whole cycles in the loop: every harmonic of the cycle then closes on itself.
        int cycles = Math.Max(1, (int)MathF.Round(tone.cycleHz * frames / Fs));
        double cycleHz = (double)cycles * Fs / frames;
        var buf = new float[frames];
        var noise = new float[frames];
        var rng = new SynthRandom(seed);
        Render(buf, noise, tone, _ => cycleHz, _ => 1f, circular: true, rng);
        if (tone.whineHarmonic > 0 && tone.whineGain > 0f)
        {
            double f = tone.whineHarmonic * cycleHz;
            for (int i = 0; i < frames; i++) buf[i] += tone.whineGain * MathF.Sin((float)(Dsp.TwoPi * f * i / Fs));
        }
        Finish(buf, noise, tone, circular: true);
        return buf;
    }

    /// <summary>
    /// Adds the firings of an engine whose speed and strength follow time, into <paramref name="buf"/>
    /// (tonal part) and <paramref name="noise"/> (combustion hiss, shaped later).
    /// </summary>
    public static void Render(float[] buf, float[] noise, EngineTone tone, Func<double, double> cycleHzAt, Func<double, float> ampAt, bool circular, SynthRandom rng)
    {
        int n = buf.Length;
        var offsets = tone.firingOffsets.Length > 0 ? tone.firingOffsets : new[] { 0f };
        double phase = -1e-9;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Fs;
            double dPhase = Math.Max(0.0, cycleHzAt(t)) / Fs;
            double next = phase + dPhase;
            for (int k = 0; k < offsets.Length; k++)
            {
                double o = offsets[k];
                double before = Math.Floor(phase - o), after = Math.Floor(next - o);
                if (after <= before) continue;
                // The firing fell between this sample and the next: place it to the sub-sample.
                double at = i + (after + o - phase) / dPhase;
                float gain = (k < tone.cylinderGain.Length ? tone.cylinderGain[k] : 1f) * (1f + tone.jitter * rng.Signed());
                gain *= ampAt(at / Fs);
                double interval = 1.0 / Math.Max(1e-3, cycleHzAt(t) * offsets.Length);
                double wobble = tone.jitter * 0.25 * rng.Signed() * interval * Fs;
                Pulse(buf, noise, at + wobble, gain, tone, circular, rng);
            }
            phase = next;
        }
    }

    static void Pulse(float[] buf, float[] noise, double at, float gain, EngineTone tone, bool circular, SynthRandom rng)
    {
        float longest = MathF.Max(tone.bodyDecay, MathF.Max(tone.res1Decay, tone.res2Decay));
        int len = (int)(longest * 6f * Fs) + 1;
        long start = (long)Math.Ceiling(at);
        float w0 = Dsp.TwoPi * tone.bodyHz, w1 = Dsp.TwoPi * tone.res1Hz, w2 = Dsp.TwoPi * tone.res2Hz;
        float nDecay = MathF.Max(0.0008f, tone.res2Decay * 1.5f);
        for (int j = 0; j < len; j++)
        {
            long idx = start + j;
            if (!circular && (idx < 0 || idx >= buf.Length)) { if (idx >= buf.Length) break; continue; }
            float t = (float)((idx - at) / Fs);
            float attack = 1f - MathF.Exp(-t / 0.0003f);
            float v = tone.bodyGain * MathF.Exp(-t / tone.bodyDecay) * MathF.Sin(w0 * t)
                    + tone.res1Gain * MathF.Exp(-t / tone.res1Decay) * MathF.Sin(w1 * t)
                    + tone.res2Gain * MathF.Exp(-t / tone.res2Decay) * MathF.Sin(w2 * t);
            float nz = tone.noise * MathF.Exp(-t / nDecay) * rng.Signed();
            if (circular)
            {
                Dsp.AddWrapped(buf, idx, v * attack * gain);
                Dsp.AddWrapped(noise, idx, nz * attack * gain);
            }
            else
            {
                buf[idx] += v * attack * gain;
                noise[idx] += nz * attack * gain;
            }
        }
    }

    /// <summary>Shapes the hiss, blends it in, rounds the tone off and sets the level.</summary>
    public static void Finish(float[] buf, float[] noise, EngineTone tone, bool circular)
    {
        Dsp.Biquad(noise, Dsp.BiquadKind.BandPass, tone.noiseHz, 0.9f, Fs, circular);
        for (int i = 0; i < buf.Length; i++) buf[i] += noise[i];
        Dsp.HighPass1(buf, 28f, Fs, circular);
        Dsp.Biquad(buf, Dsp.BiquadKind.LowPass, tone.brightness, 0.7f, Fs, circular);
        Dsp.Normalize(buf, 1f);
        Dsp.SoftClip(buf, tone.drive);
        Dsp.Normalize(buf, 0.9f, 0.3f);
    }

    /// <summary>The starter turning the engine over, the catch, a rev flare and settling to idle.</summary>
    public static float[] Start(ulong seed)
    {
        var tone = ForClass("B");
        var idle = tone.Idle();
        int frames = (int)(1.9f * Fs);
        var buf = new float[frames];
        var noise = new float[frames];
        var rng = new SynthRandom(seed);
        const double catchAt = 0.5;
        double CycleAt(double t)
        {
            if (t < catchAt) return 4.5;                                       // cranking
            if (t < 0.78) return 6 + (32 - 6) * Smooth((t - catchAt) / 0.28);   // flare
            return idle.cycleHz + (32 - idle.cycleHz) * Math.Exp(-(t - 0.78) / 0.22);
        }
        float AmpAt(double t)
        {
            if (t < catchAt) return 0.22f;                                     // compression, no fire
            float a = t < 0.8 ? 1f : 0.75f + 0.25f * MathF.Exp(-(float)(t - 0.8) / 0.3f);
            float fade = t > 1.55 ? MathF.Max(0f, 1f - (float)(t - 1.55) / 0.35f) : 1f;
            return a * fade;
        }
        Render(buf, noise, idle, CycleAt, AmpAt, circular: false, rng);
        // The starter motor's whine, wobbling with the compression strokes.
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Fs;
            if (t > catchAt + 0.1f) break;
            float env = MathF.Min(1f, t / 0.03f) * (t > catchAt ? MathF.Max(0f, 1f - (t - (float)catchAt) / 0.1f) : 1f);
            float wob = 0.75f + 0.25f * MathF.Sin(Dsp.TwoPi * 9f * t);
            float f = 230f + 40f * MathF.Min(1f, t / 0.3f);
            float s = MathF.Sin(Dsp.TwoPi * f * t) + 0.45f * MathF.Sin(Dsp.TwoPi * 2f * f * t) + 0.2f * MathF.Sin(Dsp.TwoPi * 3f * f * t);
            buf[i] += 0.06f * env * wob * s;
        }
        Finish(buf, noise, idle, circular: false);
        Dsp.FadeEdges(buf, Fs, 1, 0.003f, 0.05f);
        return buf;
        static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);
    }

    /// <summary>A gear lever's clunk; down-shifts add a throttle blip.</summary>
    public static float[] Gear(bool up, ulong seed)
    {
        int frames = (int)((up ? 0.25f : 0.4f) * Fs);
        var buf = new float[frames];
        var rng = new SynthRandom(seed);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Fs;
            float knock = Dsp.Env(t, 0.0008f, 0.03f) * MathF.Sin(Dsp.TwoPi * (up ? 105f : 90f) * t);
            float click = Dsp.Env(t - 0.004f, 0.0003f, 0.004f) * rng.Signed() * 0.5f;
            buf[i] = knock + click;
        }
        Dsp.Biquad(buf, Dsp.BiquadKind.LowPass, 3500f, 0.7f, Fs, false);
        if (!up)
        {
            var tone = ForClass("B");
            var blip = new float[frames];
            var noise = new float[frames];
            Render(blip, noise, tone, t => 18 + 20 * Math.Sin(Math.PI * Math.Clamp((t - 0.05) / 0.3, 0, 1)),
                t => t < 0.05 ? 0f : MathF.Sin(MathF.PI * Math.Clamp((float)(t - 0.05) / 0.32f, 0f, 1f)), false, rng);
            Finish(blip, noise, tone, false);
            for (int i = 0; i < frames; i++) buf[i] = buf[i] * 0.8f + blip[i] * 0.5f;
        }
        Dsp.Normalize(buf, 0.75f);
        Dsp.FadeEdges(buf, Fs, 1, 0.001f, 0.02f);
        return buf;
    }
}
