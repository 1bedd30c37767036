/*
 * Builds mono sample buffers from filtered noise, sine tones and short grains, using the filters
 * and envelopes in Dsp. Wind, Skid and Road make loops: their filters run in circular mode, and
 * grains that pass the end wrap to the start. Crash and Backfire make one-shots: their filters
 * start from silence and the edges are faded last. Every builder seeds its own SynthRandom and
 * shares no state, so the same arguments give the same samples. The order and number of random
 * draws are part of the sound: an extra draw changes all the noise that comes after it.
 */
namespace Velmora.Engine;

/// <summary>Noise-based sounds of the ride: wind, tyres, road surfaces, crashes and backfires.</summary>
internal static class SynthEffects
{
    const int Fs = Synth.SampleRate;

    /// <summary>Wind past the helmet: soft low rush with slow gusts and a faint whistle. A 3 s loop.</summary>
    public static float[] Wind(ulong seed)
    {
        const float seconds = 3f;
        int n = (int)(seconds * Fs);
        var rng = new SynthRandom(seed);
        var rush = new float[n];
        Dsp.Noise(rush, rng);
        // Every modulation makes whole turns in the loop, so it closes seamlessly.
        float Lfo(int i, int turns, float phase = 0f) => MathF.Sin(Dsp.TwoPi * (turns * (float)i / n + phase));
        // The centre moves by at most 180 + 90 Hz around 420, so it stays between 150 and 690 Hz.
        Dsp.Svf(rush, i => 420f + 180f * Lfo(i, 1) + 90f * Lfo(i, 3, 0.3f), 0.7f, 1, Fs, true);
        var whistle = new float[n];
        Dsp.Noise(whistle, rng);
        Dsp.Svf(whistle, i => 1500f + 260f * Lfo(i, 2, 0.1f), 5f, 1, Fs, true);
        var low = new float[n];
        Dsp.Noise(low, rng);
        Dsp.LowPass1(low, 160f, Fs, true);
        Dsp.LowPass1(low, 160f, Fs, true);
        var buf = new float[n];
        // Dividing by RMS brings the layers to equal loudness, so the weights in the mix below act
        // as true shares whatever the filters removed. The floor avoids dividing by zero on a
        // silent layer.
        float rl = 1f / MathF.Max(1e-6f, Dsp.Rms(low)), rr = 1f / MathF.Max(1e-6f, Dsp.Rms(rush)), rw = 1f / MathF.Max(1e-6f, Dsp.Rms(whistle));
        for (int i = 0; i < n; i++)
        {
            // The swing is at most 0.14 + 0.08, so the gust gain stays within 0.56 and 1. The
            // whistle is left out of it and has its own slow swell from 0 to 0.06.
            float gust = 0.78f + 0.14f * Lfo(i, 1, 0.6f) + 0.08f * Lfo(i, 4, 0.2f);
            float whistleGain = 0.06f * (0.5f + 0.5f * Lfo(i, 2, 0.4f));
            buf[i] = gust * (0.55f * rush[i] * rr + 0.45f * low[i] * rl) + whistleGain * whistle[i] * rw;
        }
        Dsp.HighPass1(buf, 40f, Fs, true);
        // Wind is a rush, not a hiss: keep the top end soft.
        Dsp.Biquad(buf, Dsp.BiquadKind.LowPass, 1900f, 0.6f, Fs, true);
        Dsp.Biquad(buf, Dsp.BiquadKind.LowPass, 3200f, 0.6f, Fs, true);
        // The RMS limit usually decides the level of noise. If a peak of 0.8 gave an RMS of 0.25,
        // the gain would drop by 0.22 / 0.25 and the peak would end near 0.7.
        Dsp.Normalize(buf, 0.8f, 0.22f);
        return buf;
    }

    /// <summary>
    /// Tyre squeal: a wavering tone with rubber noise. Braking is lower and raspier, cornering
    /// higher and cleaner. A 2 s loop.
    /// </summary>
    public static float[] Skid(bool brake, ulong seed)
    {
        const float seconds = 2f;
        int n = (int)(seconds * Fs);
        var rng = new SynthRandom(seed);
        // Whole cycles of the base tone in the loop; the wobbles integrate to nothing over it.
        float f0 = MathF.Round((brake ? 640f : 880f) * seconds) / seconds;
        var tone = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float wob = 22f * MathF.Sin(Dsp.TwoPi * 6 * u) + 11f * MathF.Sin(Dsp.TwoPi * 15 * u + 1.3f) + 6f * MathF.Sin(Dsp.TwoPi * 37 * u + 0.4f);
            // The frequency is summed into a phase, so the wobble bends the pitch without jumps.
            // Over the loop the braking tone advances 640 × 2 = 1280 whole turns and meets its own
            // start.
            phase += (f0 + wob) / Fs;
            // The whole turns are dropped while still in double; a float holding over a thousand
            // turns would lose precision in the fraction.
            float p = (float)(phase - Math.Floor(phase));
            // Stays between 0.4 and 1. The rates 5, 9 and 23 are whole turns per loop, and must
            // remain so for the level to match at the seam.
            float amp = 0.7f + 0.2f * MathF.Sin(Dsp.TwoPi * 5 * u + 0.7f) * MathF.Sin(Dsp.TwoPi * 9 * u) + 0.1f * MathF.Sin(Dsp.TwoPi * 23 * u);
            tone[i] = amp * (MathF.Sin(Dsp.TwoPi * p) + 0.3f * MathF.Sin(2 * Dsp.TwoPi * p) + 0.08f * MathF.Sin(3 * Dsp.TwoPi * p));
        }
        var rub = new float[n];
        Dsp.Noise(rub, rng);
        Dsp.Biquad(rub, Dsp.BiquadKind.BandPass, brake ? 1300f : 1900f, 1.2f, Fs, true);
        float rt = 1f / MathF.Max(1e-6f, Dsp.Rms(tone)), rn = 1f / MathF.Max(1e-6f, Dsp.Rms(rub));
        float noiseShare = brake ? 0.45f : 0.3f;
        var buf = new float[n];
        for (int i = 0; i < n; i++) buf[i] = (1f - noiseShare) * tone[i] * rt + noiseShare * rub[i] * rn;
        Dsp.Biquad(buf, Dsp.BiquadKind.LowPass, 2600f, 0.7f, Fs, true);
        Dsp.Biquad(buf, Dsp.BiquadKind.LowPass, 4000f, 0.6f, Fs, true);
        Dsp.HighPass1(buf, 120f, Fs, true);
        Dsp.Normalize(buf, 0.7f, 0.2f);
        return buf;
    }

    /// <summary>
    /// NormalDirt and Dirt share one branch in Road: Dirt has twice the grains and a higher band.
    /// </summary>
    public enum Surface { NormalDirt, Dirt, Grass, Curb }

    /// <summary>Wheels rolling on a surface: rumble plus grains (dirt), swish (grass) or strips (curb). A 2 s loop.</summary>
    public static float[] Road(Surface s, ulong seed)
    {
        const float seconds = 2f;
        int n = (int)(seconds * Fs);
        var rng = new SynthRandom(seed);
        var rumble = new float[n];
        Dsp.Noise(rumble, rng);
        Dsp.LowPass1(rumble, s == Surface.Grass ? 140f : 220f, Fs, true);
        Dsp.LowPass1(rumble, s == Surface.Grass ? 140f : 220f, Fs, true);
        // Brought to RMS 1, as the texture is later, so that mixRumble sets the real balance
        // between the two.
        Scale(rumble, 1f / MathF.Max(1e-6f, Dsp.Rms(rumble)));
        var texture = new float[n];
        switch (s)
        {
            case Surface.NormalDirt:
            case Surface.Dirt:
            {
                // Grains of grit under the tyre: many soft ones make a crunch, few loud ones only click.
                int grains = s == Surface.Dirt ? 900 : 450;
                // Grains average 4 ms, so 900 of them fill 3.6 s of a 2 s loop: nearly two sound
                // at once, against about one with 450.
                for (int g = 0; g < grains; g++)
                {
                    long at = rng.Int(n);
                    float amp = rng.Range(0.3f, 1f);
                    int len = (int)(rng.Range(0.002f, 0.006f) * Fs);
                    for (int j = 0; j < len; j++)
                    {
                        float u = (float)j / len;
                        // The half-sine window starts each grain at zero and brings it back near
                        // zero, so its edges do not click.
                        Dsp.AddWrapped(texture, at + j, amp * rng.Signed() * MathF.Sin(MathF.PI * u));
                    }
                }
                Dsp.Biquad(texture, Dsp.BiquadKind.BandPass, s == Surface.Dirt ? 1700f : 1100f, 0.7f, Fs, true);
                Dsp.Biquad(texture, Dsp.BiquadKind.LowPass, 3000f, 0.6f, Fs, true);
                break;
            }
            case Surface.Grass:
            {
                Dsp.Noise(texture, rng);
                Dsp.Biquad(texture, Dsp.BiquadKind.BandPass, 1800f, 0.7f, Fs, true);
                Dsp.Biquad(texture, Dsp.BiquadKind.LowPass, 3200f, 0.6f, Fs, true);
                for (int i = 0; i < n; i++)
                {
                    float u = (float)i / n;
                    // The gain moves between 0.4 and 1, with 7 and 3 whole turns so that it closes
                    // with the loop.
                    texture[i] *= 0.7f + 0.3f * MathF.Sin(Dsp.TwoPi * 7 * u) * MathF.Sin(Dsp.TwoPi * 3 * u + 0.5f);
                }
                break;
            }
            case Surface.Curb:
            {
                // Rumble strips: even thumps, 22 a second.
                int strips = (int)(22 * seconds);
                for (int k = 0; k < strips; k++)
                {
                    // Multiplying before dividing spreads the rounding, so gaps differ by one
                    // sample at most, including the gap across the seam. A thump lasts 0.03 s and
                    // the spacing is about 0.045 s, so thumps do not overlap.
                    long at = (long)k * n / strips;
                    float amp = 0.9f + 0.1f * rng.Signed();
                    int len = (int)(0.03f * Fs);
                    for (int j = 0; j < len; j++)
                    {
                        float t = (float)j / Fs;
                        float v = Dsp.Env(t, 0.0015f, 0.008f) * MathF.Sin(Dsp.TwoPi * 75f * t) + 0.25f * Dsp.Env(t, 0.0003f, 0.002f) * rng.Signed();
                        Dsp.AddWrapped(texture, at + j, amp * v);
                    }
                }
                Dsp.Biquad(texture, Dsp.BiquadKind.LowPass, 1800f, 0.7f, Fs, true);
                break;
            }
        }
        // A surface with no case above leaves the texture silent; the floor then keeps the factor
        // finite and zeros stay zero.
        Scale(texture, 1f / MathF.Max(1e-6f, Dsp.Rms(texture)));
        float mixRumble = s switch { Surface.Curb => 0.35f, Surface.Grass => 0.55f, _ => 0.6f };
        var buf = new float[n];
        for (int i = 0; i < n; i++) buf[i] = mixRumble * rumble[i] + (1f - mixRumble) * texture[i];
        Dsp.HighPass1(buf, 35f, Fs, true);
        Dsp.Normalize(buf, 0.75f, 0.22f);
        return buf;
    }

    /// <summary>Hitting a wall: a boom, a metal clang with a bounce, a scrape and debris. 1.6 s.</summary>
    public static float[] Crash(ulong seed)
    {
        int n = (int)(1.6f * Fs);
        var rng = new SynthRandom(seed);
        var buf = new float[n];
        var burst = new float[n];
        var scrape = new float[n];
        // Paired by index with decays, which needs at least as many entries. Higher partials die
        // sooner.
        float[] partials = { 523f, 1187f, 1811f, 2677f, 3590f };
        float[] decays = { 0.5f, 0.35f, 0.25f, 0.18f, 0.12f };
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Fs;
            float boomF = 40f + 55f * MathF.Exp(-t / 0.08f);
            // The sliding frequency is multiplied by the whole time, so the pitch heard falls
            // faster than boomF: from 95 Hz it passes 40 at 0.08 s, dips to about 33 at 0.16 s,
            // then settles back to 40.
            float boom = Dsp.Env(t, 0.002f, 0.25f) * MathF.Sin(Dsp.TwoPi * boomF * t);
            float clang = 0f;
            for (int k = 0; k < partials.Length; k++)
            {
                clang += Dsp.Env(t, 0.0005f, decays[k]) * MathF.Sin(Dsp.TwoPi * partials[k] * t + k) / (k + 1.5f);
                // The bounce is the same clang 0.18 s later, 12% higher, quieter and shorter.
                // Before that t2 is negative and Env returns 0.
                float t2 = t - 0.18f;
                clang += 0.45f * Dsp.Env(t2, 0.0005f, decays[k] * 0.7f) * MathF.Sin(Dsp.TwoPi * partials[k] * 1.12f * t2 + k) / (k + 1.5f);
            }
            buf[i] = 0.9f * boom + 0.55f * clang;
            burst[i] = rng.Signed() * Dsp.Env(t, 0.001f, 0.3f);
            float rough = 0.6f + 0.4f * MathF.Sin(Dsp.TwoPi * 31f * t) * MathF.Sin(Dsp.TwoPi * 13f * t);
            // Fades in over 0.1 s, then decays from the same value of 1, so the two pieces join
            // without a step.
            scrape[i] = rng.Signed() * rough * (t < 0.1f ? t / 0.1f : MathF.Exp(-(t - 0.1f) / 0.4f));
        }
        // The low-pass closes as the burst fades: 5000 Hz at the start, about 2090 at 0.12 s, then
        // towards 400.
        Dsp.Svf(burst, i => 400f + 4600f * MathF.Exp(-(float)i / Fs / 0.12f), 0.8f, 0, Fs, false);
        Dsp.Biquad(scrape, Dsp.BiquadKind.BandPass, 2200f, 1.5f, Fs, false);
        // Debris: small plastic ticks scattered after the hit.
        for (int d = 0; d < 14; d++)
        {
            long at = (long)(rng.Range(0.15f, 1.1f) * Fs);
            float amp = rng.Range(0.05f, 0.18f);
            float f = rng.Range(1800f, 4200f);
            int len = (int)(0.015f * Fs);
            for (int j = 0; j < len && at + j < n; j++)
            {
                float t = (float)j / Fs;
                buf[at + j] += amp * Dsp.Env(t, 0.0002f, 0.003f) * MathF.Sin(Dsp.TwoPi * f * t);
            }
        }
        for (int i = 0; i < n; i++) buf[i] += 0.7f * burst[i] + 0.18f * scrape[i];
        Dsp.HighPass1(buf, 30f, Fs, false);
        // The peak must be 1 before SoftClip, or the drive would act differently with each seed.
        // At drive 1.2 a sample of 1 stays 1 while 0.5 rises to about 0.64, which thickens the
        // tail.
        Dsp.Normalize(buf, 1f);
        Dsp.SoftClip(buf, 1.2f);
        Dsp.Normalize(buf, 0.9f);
        // Comes after the last level change. The scrape still has about 2% of its envelope at 1.6
        // s, so the 0.1 s fade is what brings the end to zero.
        Dsp.FadeEdges(buf, Fs, 1, 0.001f, 0.1f);
        return buf;
    }

    /// <summary>An exhaust pop with a low boom and a couple of crackles. 0.45 s.</summary>
    public static float[] Backfire(ulong seed)
    {
        int n = (int)(0.45f * Fs);
        var rng = new SynthRandom(seed);
        var buf = new float[n];
        var pop = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Fs;
            float f = 55f + 60f * MathF.Exp(-t / 0.03f);
            buf[i] = Dsp.Env(t, 0.0008f, 0.07f) * MathF.Sin(Dsp.TwoPi * f * t);
            pop[i] = rng.Signed() * Dsp.Env(t, 0.0003f, 0.012f);
        }
        // Crackles go into pop before its band-pass, so they take the same colour as the main pop.
        // The latest ends near 0.32 s, well inside the buffer.
        for (int c = 0; c < 3; c++)
        {
            long at = (long)(rng.Range(0.06f, 0.3f) * Fs);
            float amp = rng.Range(0.25f, 0.5f);
            for (int j = 0; j < (int)(0.02f * Fs) && at + j < n; j++)
                pop[at + j] += amp * rng.Signed() * Dsp.Env((float)j / Fs, 0.0002f, 0.004f);
        }
        Dsp.Biquad(pop, Dsp.BiquadKind.BandPass, 1000f, 0.7f, Fs, false);
        for (int i = 0; i < n; i++) buf[i] += 1.6f * pop[i];
        Dsp.HighPass1(buf, 30f, Fs, false);
        Dsp.Normalize(buf, 1f);
        Dsp.SoftClip(buf, 1.5f);
        Dsp.Normalize(buf, 0.85f);
        Dsp.FadeEdges(buf, Fs, 1, 0.0005f, 0.05f);
        return buf;
    }

    /// <summary>
    /// Scales in place; Road passes 1 / RMS to bring a layer to unit loudness.
    /// </summary>
    static void Scale(float[] buf, float g)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }
}
