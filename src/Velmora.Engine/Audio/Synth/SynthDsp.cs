namespace Velmora.Engine;

/// <summary>A small deterministic random source for the synthesiser (its sounds never change between runs).</summary>
internal sealed class SynthRandom
{
    ulong _s;

    public SynthRandom(ulong seed) => _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong Next()
    {
        // splitmix64
        ulong z = _s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 ≤ x &lt; 1.</summary>
    public float Float() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>-1 ≤ x &lt; 1.</summary>
    public float Signed() => Float() * 2f - 1f;

    public float Range(float a, float b) => a + (b - a) * Float();

    public int Int(int maxExclusive) => (int)(Next() % (ulong)maxExclusive);
}

/// <summary>
/// Filters and helpers over sample buffers. "Circular" processing treats the buffer as one period
/// of a loop: the filter runs once to settle, then again for the output, so the end flows into
/// the start without a seam.
/// </summary>
internal static class Dsp
{
    public const float TwoPi = MathF.PI * 2f;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Adds <paramref name="value"/> at index i, wrapping around the buffer.</summary>
    public static void AddWrapped(float[] buf, long i, float value)
    {
        int n = buf.Length;
        int k = (int)(i % n);
        if (k < 0) k += n;
        buf[k] += value;
    }

    public static void Noise(float[] buf, SynthRandom rng, float amp = 1f)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = rng.Signed() * amp;
    }

    /// <summary>One-pole low-pass.</summary>
    public static void LowPass1(float[] buf, float cutoff, int fs, bool circular)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoff / fs);
        float y = 0f;
        int passes = circular ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            bool write = p == passes - 1;
            for (int i = 0; i < buf.Length; i++)
            {
                y += a * (buf[i] - y);
                if (write) buf[i] = y;
            }
        }
    }

    /// <summary>One-pole high-pass (removes rumble and DC).</summary>
    public static void HighPass1(float[] buf, float cutoff, int fs, bool circular)
    {
        float a = MathF.Exp(-TwoPi * cutoff / fs);
        float y = 0f, xPrev = 0f;
        int passes = circular ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            bool write = p == passes - 1;
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i];
                y = a * (y + x - xPrev);
                xPrev = x;
                if (write) buf[i] = y;
            }
        }
    }

    public enum BiquadKind { LowPass, HighPass, BandPass, Peak }

    /// <summary>A second-order filter (band-pass peaks at 0 dB).</summary>
    public static void Biquad(float[] buf, BiquadKind kind, float freq, float q, int fs, bool circular, float gainDb = 0f)
    {
        freq = Math.Clamp(freq, 10f, fs * 0.45f);
        q = MathF.Max(0.05f, q);
        float w = TwoPi * freq / fs, cw = MathF.Cos(w), sw = MathF.Sin(w), alpha = sw / (2f * q);
        float b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case BiquadKind.LowPass:
                b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = (1 - cw) / 2; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
            case BiquadKind.HighPass:
                b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = (1 + cw) / 2; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
            case BiquadKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
            default:
            {
                float A = MathF.Pow(10f, gainDb / 40f);
                b0 = 1 + alpha * A; b1 = -2 * cw; b2 = 1 - alpha * A; a0 = 1 + alpha / A; a1 = -2 * cw; a2 = 1 - alpha / A; break;
            }
        }
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        int passes = circular ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            bool write = p == passes - 1;
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i];
                float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                if (write) buf[i] = y;
            }
        }
    }

    /// <summary>
    /// A state-variable filter whose cutoff follows <paramref name="cutoffAt"/> (Hz at each sample).
    /// <paramref name="mode"/>: 0 low-pass, 1 band-pass, 2 high-pass.
    /// </summary>
    public static void Svf(float[] buf, Func<int, float> cutoffAt, float q, int mode, int fs, bool circular)
    {
        float low = 0, band = 0;
        float damp = 1f / MathF.Max(0.1f, q);
        int passes = circular ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            bool write = p == passes - 1;
            for (int i = 0; i < buf.Length; i++)
            {
                float fc = Math.Clamp(cutoffAt(i), 20f, fs * 0.2f);
                float f = 2f * MathF.Sin(MathF.PI * fc / fs);
                float x = buf[i];
                // Two half steps keep the filter steady at high cutoffs.
                for (int k = 0; k < 2; k++)
                {
                    low += f * 0.5f * band;
                    float high = x - low - damp * band;
                    band += f * 0.5f * high;
                }
                float y = mode switch { 0 => low, 1 => band, _ => x - low - damp * band };
                if (write) buf[i] = y;
            }
        }
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float m = 0f;
        foreach (var v in buf) { float a = MathF.Abs(v); if (a > m) m = a; }
        return m;
    }

    public static float Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0) return 0f;
        double s = 0;
        foreach (var v in buf) s += v * v;
        return (float)Math.Sqrt(s / buf.Length);
    }

    /// <summary>Scales to a peak, and further down when the sound would be louder than <paramref name="maxRms"/>.</summary>
    public static void Normalize(float[] buf, float peak, float maxRms = 1f)
    {
        float p = Peak(buf);
        if (p < 1e-9f) return;
        float g = peak / p;
        float r = Rms(buf) * g;
        if (r > maxRms) g *= maxRms / r;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Short fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buf, int fs, int channels = 1, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int frames = buf.Length / channels;
        int fi = Math.Min(frames / 2, (int)(fadeIn * fs));
        int fo = Math.Min(frames / 2, (int)(fadeOut * fs));
        for (int f = 0; f < fi; f++)
        {
            float g = (float)f / fi;
            for (int c = 0; c < channels; c++) buf[f * channels + c] *= g;
        }
        for (int f = 0; f < fo; f++)
        {
            float g = (float)f / fo;
            int at = frames - 1 - f;
            for (int c = 0; c < channels; c++) buf[at * channels + c] *= g;
        }
    }

    /// <summary>Gentle saturation: rounds peaks off instead of clipping them.</summary>
    public static void SoftClip(float[] buf, float drive)
    {
        if (drive <= 0f) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    /// <summary>Fast attack, exponential decay.</summary>
    public static float Env(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        return a * MathF.Exp(-t / MathF.Max(1e-5f, decay));
    }

    /// <summary>Attack, hold at 1, release: for held notes.</summary>
    public static float Ahr(float t, float attack, float hold, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        if (t < attack + hold) return 1f;
        float r = (t - attack - hold) / MathF.Max(1e-5f, release);
        return r >= 1f ? 0f : (1f - r) * (1f - r);
    }

    /// <summary>A band-limited sawtooth step (PolyBLEP), phase in [0,1).</summary>
    public static float Saw(double phase, double dt)
    {
        float t = (float)phase;
        float v = 2f * t - 1f;
        return v - PolyBlep(t, (float)dt);
    }

    public static float Square(double phase, double dt)
    {
        float t = (float)phase;
        float v = t < 0.5f ? 1f : -1f;
        v += PolyBlep(t, (float)dt);
        float t2 = t + 0.5f;
        if (t2 >= 1f) t2 -= 1f;
        v -= PolyBlep(t2, (float)dt);
        return v;
    }

    static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Mono to interleaved stereo with a constant-power pan (-1 left ... +1 right).</summary>
    public static void MixInto(float[] stereo, float[] mono, float gain, float pan)
    {
        float a = (pan + 1f) * MathF.PI / 4f;
        float gl = MathF.Cos(a) * gain * 1.41421356f, gr = MathF.Sin(a) * gain * 1.41421356f;
        int frames = Math.Min(mono.Length, stereo.Length / 2);
        for (int i = 0; i < frames; i++)
        {
            stereo[2 * i] += mono[i] * gl;
            stereo[2 * i + 1] += mono[i] * gr;
        }
    }
}
