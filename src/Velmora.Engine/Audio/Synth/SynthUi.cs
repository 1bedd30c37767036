/*
 * Builds the interface sounds and the crowd as finished sample arrays. A sound takes a silent
 * buffer from Make, layers tones, bells, chips, glides or swishes into it with the Add methods,
 * and passes it to Done for its final level and fades. The Add methods only add and stop at the
 * buffer's end, so layers may overlap and the length given to Make decides where a sound is cut.
 * Cheer is the exception: it mixes its own left and right buffers and does its own finishing,
 * because Done treats a buffer as one channel.
 */
namespace Velmora.Engine;

/// <summary>Beeps, chimes, clicks and the crowd: short, round and never shrill.</summary>
internal static class SynthUi
{
    const int Fs = Synth.SampleRate;

    /// <summary>
    /// Returns silence at least one sample long, so very short times still give a buffer.
    /// </summary>
    static float[] Make(float seconds) => new float[Math.Max(1, (int)(seconds * Fs))];

    static float[] Done(float[] buf, float peak = 0.8f, float fadeOut = 0.02f)
    {
        // The order matters: the filter changes the peak, so levelling follows it, and the edge
        // fades come last so that nothing disturbs the silent ends. The buffer is changed in place
        // and returned.
        Dsp.HighPass1(buf, 40f, Fs, false);
        Dsp.Normalize(buf, peak);
        Dsp.FadeEdges(buf, Fs, 1, 0.002f, fadeOut);
        return buf;
    }

    /// <summary>A soft tone: a sine with a touch of the octave and a gentle decay.</summary>
    static void AddTone(float[] buf, float start, float f, float length, float amp, float decay, float attack = 0.004f, float octave = 0.12f)
    {
        int i0 = (int)(start * Fs), len = (int)(length * Fs);
        for (int j = 0; j < len && i0 + j < buf.Length; j++)
        {
            // A negative start skips the part before the buffer, so the tone enters already under
            // way.
            if (i0 + j < 0) continue;
            float t = (float)j / Fs;
            // The last 10 ms ramp down in a straight line, because the decay may not have finished
            // when the length runs out and a sudden stop would click. A tone of 0.01 s, as in
            // Click, is on this ramp for its whole length.
            float env = Dsp.Env(t, attack, decay) * (j > len - 0.01f * Fs ? (len - j) / (0.01f * Fs) : 1f);
            buf[i0 + j] += amp * env * (MathF.Sin(Dsp.TwoPi * f * t) + octave * MathF.Sin(Dsp.TwoPi * 2f * f * t));
        }
    }

    /// <summary>A small bell: a few partials that fade faster the higher they sit.</summary>
    static void AddBell(float[] buf, float start, float f, float amp, float decay = 0.6f)
    {
        // The upper two ratios are not whole numbers, which gives the metallic edge. The gains
        // below are matched to these by index, so both arrays must stay the same length.
        float[] ratios = { 1f, 2f, 3f, 4.2f, 5.4f };
        float[] gains = { 1f, 0.35f, 0.14f, 0.08f, 0.04f };
        int i0 = (int)(start * Fs);
        // Five decay times, often more than the buffer holds. Ding asks for 2.5 s in 1.2 s, and
        // the fade in Done closes the cut.
        int len = (int)(decay * 5f * Fs);
        for (int j = 0; j < len && i0 + j < buf.Length; j++)
        {
            if (i0 + j < 0) continue;
            float t = (float)j / Fs;
            float v = 0f;
            // Partial k decays in decay / (1 + 0.9k): at 0.6 s that is 0.6, 0.32, 0.21, 0.16 and
            // 0.13 s, so the bell ends on its pure base tone.
            for (int k = 0; k < ratios.Length; k++)
                v += gains[k] * Dsp.Env(t, 0.002f, decay / (1f + k * 0.9f)) * MathF.Sin(Dsp.TwoPi * f * ratios[k] * t);
            buf[i0 + j] += amp * v;
        }
    }

    /// <summary>A rounded square-ish note (odd harmonics, fading): the coin voice.</summary>
    static void AddChip(float[] buf, float start, float f, float length, float amp)
    {
        // Unlike the tone and the bell, this loop has no check for samples before the buffer, so
        // the start must not be negative.
        int i0 = (int)(start * Fs), len = (int)(length * Fs);
        for (int j = 0; j < len && i0 + j < buf.Length; j++)
        {
            float t = (float)j / Fs;
            float env = Dsp.Env(t, 0.002f, length * 0.45f);
            float s = MathF.Sin(Dsp.TwoPi * f * t) + 0.22f * MathF.Sin(Dsp.TwoPi * 3f * f * t) + 0.08f * MathF.Sin(Dsp.TwoPi * 5f * f * t);
            buf[i0 + j] += amp * env * s;
        }
    }

    /// <summary>A pitch glide (pops, bubbles, sweeps).</summary>
    static void AddGlide(float[] buf, float start, float f0, float f1, float length, float amp, float decay)
    {
        int i0 = (int)(start * Fs), len = (int)(length * Fs);
        double phase = 0;
        for (int j = 0; j < len && i0 + j < buf.Length; j++)
        {
            float t = (float)j / Fs, u = (float)j / len;
            // Moves by equal ratios, which the ear hears as a steady glide. From 420 to 980 Hz the
            // halfway point is about 642 Hz, not 700. Both ends must be above zero.
            float f = f0 * MathF.Pow(f1 / f0, u);
            // The phase is summed because the pitch keeps changing; its whole cycles are dropped
            // before the cast to float to keep precision.
            phase += f / Fs;
            buf[i0 + j] += amp * Dsp.Env(t, 0.002f, decay) * MathF.Sin(Dsp.TwoPi * (float)(phase - Math.Floor(phase)));
        }
    }

    /// <summary>Filtered noise shaped by an envelope, its band sweeping from f0 to f1.</summary>
    static void AddSwish(float[] buf, SynthRandom rng, float start, float length, float f0, float f1, float amp, float q = 1.2f)
    {
        int len = (int)(length * Fs);
        var tmp = new float[len];
        Dsp.Noise(tmp, rng);
        // The band's centre moves by equal ratios, as in AddGlide. Equal ends, as with the clicks
        // in MachineSetup, keep it still.
        Dsp.Svf(tmp, i => f0 * MathF.Pow(f1 / f0, (float)i / len), q, 1, Fs, false);
        int i0 = (int)(start * Fs);
        for (int j = 0; j < len && i0 + j < buf.Length; j++)
        {
            float u = (float)j / len;
            // The squared sine is zero at the start, full in the middle and near zero at the end,
            // so a swish needs no fades of its own.
            buf[i0 + j] += amp * tmp[j] * MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u);
        }
    }

    // Notes used below.
    const float C6 = 1046.50f, D6 = 1174.66f, E6 = 1318.51f, G6 = 1567.98f, A6 = 1760f, B5 = 987.77f, C7 = 2093f, B6 = 1975.53f, A5 = 880f, E5 = 659.25f, G5 = 783.99f, C5 = 523.25f;

    public static float[] StartBeep1() { var b = Make(0.32f); AddTone(b, 0, A5, 0.32f, 1f, 0.16f); return Done(b, 0.7f); }

    /// <summary>
    /// An octave above StartBeep1 and almost three times as long, with the lower note kept faintly
    /// underneath to tie the two together.
    /// </summary>
    public static float[] StartBeep2() { var b = Make(0.9f); AddTone(b, 0, A6, 0.9f, 1f, 0.38f); AddTone(b, 0, A5, 0.9f, 0.25f, 0.3f); return Done(b, 0.75f, 0.05f); }

    /// <summary>
    /// The second bell is a fifth higher and enters while the first still rings.
    /// </summary>
    public static float[] BestBeep() { var b = Make(1.1f); AddBell(b, 0, E6, 1f, 0.35f); AddBell(b, 0.11f, B6, 0.9f, 0.45f); return Done(b, 0.75f, 0.05f); }

    public static float[] Click() { var b = Make(0.09f); AddGlide(b, 0, 900f, 1400f, 0.09f, 1f, 0.025f); AddTone(b, 0, 3000f, 0.01f, 0.06f, 0.003f, 0.0005f, 0f); return Done(b, 0.6f, 0.01f); }

    /// <summary>
    /// Falls in pitch where Click rises, so the two are easy to tell apart.
    /// </summary>
    public static float[] Back() { var b = Make(0.11f); AddGlide(b, 0, 1100f, 700f, 0.11f, 1f, 0.035f); return Done(b, 0.55f, 0.01f); }

    public static float[] Tab() { var b = Make(0.06f); AddTone(b, 0, 1500f, 0.06f, 1f, 0.012f, 0.0008f, 0.05f); return Done(b, 0.45f, 0.008f); }

    public static float[] Popup() { var b = Make(0.2f); AddGlide(b, 0, 420f, 980f, 0.16f, 1f, 0.07f); AddTone(b, 0.05f, E6, 0.15f, 0.25f, 0.05f); return Done(b, 0.6f); }

    /// <summary>
    /// The second, lower tone starts at 0.16 s, 40 ms before the first one ends, so the step down
    /// has no gap.
    /// </summary>
    public static float[] Error() { var b = Make(0.42f); AddTone(b, 0, 330f, 0.2f, 1f, 0.1f, 0.004f, 0.3f); AddTone(b, 0.16f, 262f, 0.26f, 1f, 0.12f, 0.004f, 0.3f); return Done(b, 0.6f); }

    /// <summary>
    /// A short note and then a longer one a fourth higher. The low-pass runs before Done, so the
    /// level is set on the softened sound.
    /// </summary>
    public static float[] Coin() { var b = Make(0.4f); AddChip(b, 0, B5, 0.07f, 0.8f); AddChip(b, 0.07f, E6, 0.33f, 1f); Dsp.LowPass1(b, 6000f, Fs, false); return Done(b, 0.65f); }

    public static float[] Ding() { var b = Make(1.2f); AddBell(b, 0, G6, 1f, 0.5f); return Done(b, 0.7f, 0.05f); }

    /// <summary>Purchases: a rising major arpeggio of bells; the bigger ones add sparkle or coins.</summary>
    public static float[] Purchase(int size, ulong seed)
    {
        var rng = new SynthRandom(seed);
        // Sizes below 10 get the plain arpeggio in 1 s. From 10 on, the extra half second leaves
        // room for the sparkles or coins that follow it.
        var b = Make(size >= 10 ? 1.5f : 1.0f);
        float[] notes = { C6, E6, G6, C7 };
        // Bells start 70 ms apart and ring on over each other, the higher ones slightly longer, so
        // the run ends as a full chord.
        for (int k = 0; k < notes.Length; k++) AddBell(b, k * 0.07f, notes[k], 0.8f, 0.35f + k * 0.05f);
        if (size == 10)
            for (int s = 0; s < 10; s++) AddBell(b, 0.3f + s * 0.06f, rng.Range(2500f, 4200f), rng.Range(0.08f, 0.18f), 0.15f);
        // Eight coins 80 ms apart, each up to 20 ms late so that they tumble and do not tick
        // evenly.
        if (size >= 11)
            for (int s = 0; s < 8; s++) AddChip(b, 0.25f + s * 0.08f + rng.Range(0f, 0.02f), s % 2 == 0 ? B5 * 2 : E6 * 1.5f, 0.12f, 0.3f);
        return Done(b, 0.75f, 0.06f);
    }

    /// <summary>A helmet put on: a plastic clack and a short swish.</summary>
    public static float[] HelmetChange(ulong seed)
    {
        var rng = new SynthRandom(seed);
        var b = Make(0.35f);
        AddSwish(b, rng, 0, 0.18f, 900f, 2400f, 0.35f);
        // The low clack falls at 0.15 s, just before the swish dies away at 0.18 s, together with
        // a 30 ms burst of noise for its hard edge.
        AddTone(b, 0.15f, 190f, 0.15f, 1f, 0.03f, 0.001f, 0.5f);
        AddSwish(b, rng, 0.15f, 0.03f, 1800f, 1800f, 0.6f, 2f);
        return Done(b, 0.65f);
    }

    /// <summary>A suit changed: a cloth swish.</summary>
    public static float[] SuitChange(ulong seed)
    {
        var rng = new SynthRandom(seed);
        var b = Make(0.4f);
        AddSwish(b, rng, 0, 0.36f, 700f, 3000f, 1f, 0.9f);
        return Done(b, 0.55f);
    }

    /// <summary>A bike swapped in the showroom: a whoosh that lands softly.</summary>
    public static float[] ModelChange(ulong seed)
    {
        var rng = new SynthRandom(seed);
        var b = Make(0.6f);
        AddSwish(b, rng, 0, 0.5f, 300f, 1800f, 1f, 0.8f);
        // The 90 Hz thud starts at 0.42 s, under the end of the whoosh at 0.5 s, so movement and
        // landing join.
        AddTone(b, 0.42f, 90f, 0.18f, 0.7f, 0.05f, 0.003f, 0.3f);
        return Done(b, 0.65f);
    }

    /// <summary>A workshop ratchet: a run of clicks and a final clunk.</summary>
    public static float[] MachineSetup(ulong seed)
    {
        var rng = new SynthRandom(seed);
        var b = Make(0.55f);
        for (int k = 0; k < 7; k++)
        {
            float at = k * 0.045f;
            // A shift of up to 100 Hz either way keeps the clicks from sounding like copies.
            AddTone(b, at, 2400f + rng.Range(-100f, 100f), 0.02f, 0.35f, 0.004f, 0.0003f, 0f);
            AddSwish(b, rng, at, 0.012f, 3000f, 3000f, 0.4f, 2f);
        }
        // The last click is at 0.27 s, so the clunk comes after a slightly longer wait of 70 ms
        // and stands out as the end.
        AddTone(b, 0.34f, 140f, 0.2f, 1f, 0.04f, 0.001f, 0.5f);
        AddTone(b, 0.34f, 1200f, 0.1f, 0.25f, 0.02f, 0.0005f, 0f);
        return Done(b, 0.65f);
    }

    /// <summary>Oil poured: three soft rising bubbles.</summary>
    public static float[] Oil()
    {
        var b = Make(0.5f);
        // The bubbles climb a little over an octave each and differ in pitch, level and spacing.
        // Nothing is random, so the sound is the same on every call.
        AddGlide(b, 0.00f, 260f, 620f, 0.07f, 1f, 0.04f);
        AddGlide(b, 0.13f, 300f, 700f, 0.07f, 0.8f, 0.04f);
        AddGlide(b, 0.27f, 240f, 560f, 0.08f, 0.9f, 0.05f);
        return Done(b, 0.6f);
    }

    /// <summary>A quick rising pentatonic run.</summary>
    public static float[] Up()
    {
        var b = Make(0.75f);
        float[] notes = { C6, D6, E6, G6, A6 };
        // Notes enter every 60 ms but last 0.35 s, so they overlap; the last ends at 0.59 s,
        // inside the buffer.
        for (int k = 0; k < notes.Length; k++) AddTone(b, k * 0.06f, notes[k], 0.35f, 0.8f, 0.09f, 0.003f, 0.2f);
        return Done(b, 0.65f, 0.05f);
    }

    /// <summary>Upgrades: 1 is a rising sweep with sparkles, 2 a blooming major chord.</summary>
    public static float[] Upgrade(int kind, ulong seed)
    {
        var rng = new SynthRandom(seed);
        var b = Make(1.1f);
        // Any kind other than 1 gives the chord.
        if (kind == 1)
        {
            AddGlide(b, 0, 400f, 1600f, 0.5f, 0.6f, 0.5f);
            for (int s = 0; s < 9; s++) AddBell(b, 0.15f + s * 0.055f, rng.Range(2000f, 3600f), rng.Range(0.1f, 0.25f), 0.18f);
        }
        else
        {
            float[] chord = { C5, E5, G5, C6 };
            for (int k = 0; k < chord.Length; k++)
            {
                // A slow attack of 60 ms and starts 30 ms apart make the chord open up instead of
                // being struck. The fourth note ends at 1.09 s, just inside the 1.1 s buffer.
                AddTone(b, k * 0.03f, chord[k], 1.0f, 0.5f, 0.45f, 0.06f, 0.25f);
                AddBell(b, 0.25f + k * 0.06f, chord[k] * 2f, 0.25f, 0.3f);
            }
        }
        return Done(b, 0.7f, 0.08f);
    }

    /// <summary>A crowd cheering: many voices, whistles and claps swelling and fading. Stereo, 3.2 s.</summary>
    public static float[] Cheer(ulong seed)
    {
        const float seconds = 3.2f;
        int n = (int)(seconds * Fs);
        var rng = new SynthRandom(seed);
        var left = new float[n];
        var right = new float[n];
        // One scratch buffer serves the voices in turn; each is added to left and right before the
        // next overwrites it.
        var voice = new float[n];
        for (int v = 0; v < 36; v++)
        {
            Dsp.Noise(voice, rng, 1f);
            float formant = rng.Range(450f, 1400f);
            // Two band-passes in a row turn noise into something like a shouted vowel. The random
            // centre and width make the voices differ.
            Dsp.Biquad(voice, Dsp.BiquadKind.BandPass, formant, rng.Range(3f, 6f), Fs, false);
            Dsp.Biquad(voice, Dsp.BiquadKind.BandPass, formant * rng.Range(1.8f, 2.6f), 2f, Fs, false);
            float rate = rng.Range(2.5f, 6f), phase = rng.Float();
            float onset = rng.Range(0f, 0.35f), pan = rng.Signed();
            // Equal-power panning: the squares add up to 1, so a voice is as loud at the side as
            // in the centre, where both gains are 0.71. The pan must stay within -1 and 1, or a
            // square root turns into NaN.
            float gl = MathF.Sqrt(0.5f * (1f - pan)), gr = MathF.Sqrt(0.5f * (1f + pan));
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Fs;
                // Runs from 0.1 to 1 at 2.5 to 6 times a second. It is squared below, which
                // deepens the dips between syllables.
                float syll = 0.55f + 0.45f * MathF.Sin(Dsp.TwoPi * (rate * t + phase));
                // The late start also delays the fade, so a voice with onset 0.35 s is still at a
                // quarter of its swell when the buffer ends.
                float e = Swell(t - onset, seconds) * syll * syll;
                float s = voice[i] * e;
                left[i] += s * gl;
                right[i] += s * gr;
            }
        }
        // A few whistles.
        for (int w = 0; w < 4; w++)
        {
            float start = rng.Range(0.2f, 1.2f), len = rng.Range(0.35f, 0.8f), f = rng.Range(1800f, 2600f), pan = rng.Signed();
            float rise = rng.Range(0.9f, 1.25f);
            double phase = 0;
            for (int i = (int)(start * Fs); i < Math.Min(n, (int)((start + len) * Fs)); i++)
            {
                float u = ((float)i / Fs - start) / len;
                // The pitch slides to between 0.9 and 1.25 times its start, with a 6 Hz vibrato of
                // one per cent. Here u * len is the time in seconds since the whistle began.
                float fi = f * (1f + (rise - 1f) * u) * (1f + 0.01f * MathF.Sin(Dsp.TwoPi * 6f * u * len));
                phase += fi / Fs;
                float s = 0.05f * MathF.Sin(MathF.PI * u) * MathF.Sin(Dsp.TwoPi * (float)(phase - Math.Floor(phase)));
                left[i] += s * (1f - pan) * 0.5f;
                right[i] += s * (1f + pan) * 0.5f;
            }
        }
        // Claps.
        for (int c = 0; c < 70; c++)
        {
            float t0 = rng.Range(0.1f, 2.6f);
            // Claps follow the crowd's swell, read once at the moment they start. At 2.6 s it is
            // down to 0.43.
            float amp = 0.35f * Swell(t0, seconds) * rng.Range(0.4f, 1f);
            float pan = rng.Signed();
            int len = (int)(0.012f * Fs);
            int i0 = (int)(t0 * Fs);
            for (int j = 0; j < len && i0 + j < n; j++)
            {
                float s = amp * rng.Signed() * Dsp.Env((float)j / Fs, 0.0003f, 0.003f);
                left[i0 + j] += s * (1f - pan) * 0.5f;
                right[i0 + j] += s * (1f + pan) * 0.5f;
            }
        }
        // Filtered while the sides are still separate; after interleaving, neighbouring samples
        // belong to different channels.
        Dsp.HighPass1(left, 120f, Fs, false);
        Dsp.HighPass1(right, 120f, Fs, false);
        Dsp.LowPass1(left, 5000f, Fs, false);
        Dsp.LowPass1(right, 5000f, Fs, false);
        var stereo = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            stereo[2 * i] = left[i];
            stereo[2 * i + 1] = right[i];
        }
        Dsp.Normalize(stereo, 0.75f, 0.2f);
        // Channel count 2 here, where Done passes 1. The 0.2 s fade-out also closes the voices
        // that have not finished by the end.
        Dsp.FadeEdges(stereo, Fs, 2, 0.01f, 0.2f);
        return stereo;

        static float Swell(float t, float total)
        {
            if (t < 0f) return 0f;
            // Full level is reached after 0.35 s and held until 1.4 s before the end, at 1.8 s for
            // a total of 3.2 s. Past the end the result stays at zero.
            float rise = MathF.Min(1f, t / 0.35f);
            float fall = t > total - 1.4f ? MathF.Max(0f, (total - t) / 1.4f) : 1f;
            return rise * fall;
        }
    }
}
