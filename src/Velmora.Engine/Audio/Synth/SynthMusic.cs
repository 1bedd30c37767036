/*
 * Renders a style as a loop of interleaved stereo samples. Render picks the song from Define,
 * sizes a Mix of buses to the loop's exact length, then walks the bars while the voice methods add
 * their notes to those buses. The voices find their sample through Wrap, so a tail past the last
 * sample lands at the beginning. Only when the bars are written are the buses filtered, echoed by
 * PingPong, summed to left and right, sent through Room and levelled. The echo and reverb stages
 * run more than one pass, because the loop's start has to hear what its end left ringing.
 */
namespace Velmora.Engine;

/// <summary>
/// Short music loops: a chord progression with pad, bass, a plucked arpeggio, a bell motif and
/// drums, mixed in stereo. Every note, echo and reverb tail that runs past the end wraps round to
/// the start, so the loop joins without a seam.
/// </summary>
internal static class SynthMusic
{
    const int Fs = Synth.SampleRate;

    public enum Style { Lobby, Shop, Loading, Race1, Race2, Race3 }

    /// <summary>A bar's harmony: the bass root and the chord voicing (MIDI notes).</summary>
    readonly record struct Chord(int root, int[] notes);

    sealed class Song
    {
        /// <summary>
        /// Quarter-note tempo. It has no usable default: Render divides by it, so a Song left at 0
        /// would get an infinite beat length.
        /// </summary>
        public float bpm;
        /// <summary>
        /// One entry per four-beat bar, so the count sets the loop length. The Lobby and race
        /// arpeggios index notes 0 to 3 directly, so their chords need at least four notes.
        /// </summary>
        public Chord[] bars = Array.Empty<Chord>();
        public float swing;        // 0 straight ... 0.2 lazy eighths
        public float padCutoff = 1400f;
        /// <summary>
        /// Multiplies the pad's base level of 0.1 per note, so 1.3 gives 0.13.
        /// </summary>
        public float padGain = 1f;
        public float reverb = 0.25f;
    }

    static Song Define(Style s)
    {
        // Chords are written out bar by bar; the second half repeats the first with the motif on top.
        Chord[] Twice(params Chord[] c) => c.Concat(c).ToArray();
        // Race3 has no arm of its own and takes the last one, as would any value not named here.
        return s switch
        {
            Style.Lobby => new Song
            {
                bpm = 94f, swing = 0.12f, padCutoff = 1500f, reverb = 0.3f,
                bars = Twice(new Chord(45, new[] { 57, 60, 64, 67 }), new Chord(41, new[] { 57, 60, 64, 65 }),
                             new Chord(48, new[] { 55, 60, 64, 67 }), new Chord(43, new[] { 55, 59, 62, 67 })),
            },
            Style.Shop => new Song
            {
                bpm = 106f, swing = 0.16f, padCutoff = 1200f, padGain = 0.7f, reverb = 0.25f,
                bars = Twice(new Chord(41, new[] { 57, 60, 64, 65 }), new Chord(40, new[] { 55, 59, 62, 64 }),
                             new Chord(38, new[] { 53, 57, 60, 64 }), new Chord(36, new[] { 55, 59, 62, 64 })),
            },
            Style.Loading => new Song
            {
                bpm = 78f, swing = 0f, padCutoff = 1000f, padGain = 1.3f, reverb = 0.45f,
                bars = Twice(new Chord(38, new[] { 57, 62, 64, 69 }), new Chord(35, new[] { 54, 57, 62, 66 }),
                             new Chord(43, new[] { 55, 59, 62, 66 }), new Chord(45, new[] { 57, 62, 64, 69 })),
            },
            Style.Race1 => new Song
            {
                bpm = 132f, swing = 0f, padCutoff = 1800f, padGain = 0.8f, reverb = 0.2f,
                bars = Twice(new Chord(40, new[] { 55, 59, 64, 67 }), new Chord(36, new[] { 55, 60, 64, 67 }),
                             new Chord(43, new[] { 55, 59, 62, 67 }), new Chord(38, new[] { 54, 57, 62, 66 })),
            },
            Style.Race2 => new Song
            {
                bpm = 140f, swing = 0f, padCutoff = 1700f, padGain = 0.8f, reverb = 0.2f,
                bars = Twice(new Chord(45, new[] { 57, 60, 64, 69 }), new Chord(43, new[] { 55, 59, 62, 67 }),
                             new Chord(41, new[] { 53, 57, 60, 65 }), new Chord(40, new[] { 56, 59, 64, 68 })),
            },
            _ => new Song
            {
                bpm = 124f, swing = 0.08f, padCutoff = 1600f, padGain = 0.75f, reverb = 0.22f,
                bars = Twice(new Chord(38, new[] { 57, 60, 62, 65 }), new Chord(43, new[] { 55, 59, 62, 65 }),
                             new Chord(38, new[] { 57, 60, 62, 65 }), new Chord(36, new[] { 55, 60, 64, 67 })),
            },
        };
    }

    /// <summary>Renders a loop; interleaved stereo.</summary>
    public static float[] Render(Style style, ulong seed)
    {
        // The seed feeds the pad's starting phases and the noise drums; notes, timing and levels
        // are fixed by the style.
        var song = Define(style);
        var rng = new SynthRandom(seed);
        // Beat length in samples, kept fractional so that rounding does not build up from bar to
        // bar; only the total is rounded. Lobby at 94 bpm has beats of about 0.638 s, and 8 bars
        // of 4 beats make a loop of about 20.4 s.
        double beat = 60.0 * Fs / song.bpm;
        int bars = song.bars.Length;
        int n = (int)Math.Round(bars * 4 * beat);
        var m = new Mix(n);

        // Time of a position in beats; off-beat eighths lag by the swing.
        double At(double beats)
        {
            // Doubling makes eighths whole numbers, and odd ones are the off-beats. With swing
            // 0.12, beat 2.5 gives 5 and moves to 2.56. A sixteenth such as 0.75 gives 1.5, is not
            // whole and stays where it is.
            double e = beats * 2, r = Math.Round(e);
            bool off = Math.Abs(e - r) < 1e-6 && ((long)r & 1) == 1;
            return (beats + (off ? song.swing * 0.5 : 0.0)) * beat;
        }

        // Only chooses the brighter cut-off for the plucks further down; the race patterns
        // themselves come from the default case.
        bool race = style is Style.Race1 or Style.Race2 or Style.Race3;
        for (int b = 0; b < bars; b++)
        {
            var chord = song.bars[b];
            double bar0 = b * 4.0;
            // With eight bars this is true from bar 4 on, where the chords repeat and the motif
            // joins in.
            bool second = b >= bars / 2;

            // Pad: the chord held across the bar, detuned left and right.
            foreach (var note in chord.notes)
                Pad(m, Dsp.MidiToHz(note), At(bar0), 4 * beat, 0.1f * song.padGain, rng);

            // Patterns are written in beats from bar0 and go through At, which applies the swing
            // and converts to samples. Lengths are multiplied by beat directly and are not swung.
            switch (style)
            {
                case Style.Lobby:
                    Bass(m.bass, chord.root, At(bar0), 1.5 * beat, 0.9f);
                    // Seven semitones above the root is the fifth. It starts on a swung off-beat
                    // and lasts 0.9 beat, so it still sounds when the root returns on beat 3.
                    Bass(m.bass, chord.root + 7, At(bar0 + 2.5), 0.9 * beat, 0.6f);
                    Bass(m.bass, chord.root, At(bar0 + 3), 0.9 * beat, 0.7f);
                    for (int k = 0; k < 8; k++)
                    {
                        // Indexes into the chord: up through the four notes and back down, one per
                        // eighth, played an octave above the voicing.
                        int[] order = { 0, 1, 2, 3, 2, 1, 0, 1 };
                        Pluck(m.pluck, Dsp.MidiToHz(chord.notes[order[k]] + 12), At(bar0 + k * 0.5), 0.32f, 0.28f, 1.2f);
                    }
                    Kick(m.drums, At(bar0), 0.8f); Kick(m.drums, At(bar0 + 2.5), 0.6f); Kick(m.drums, At(bar0 + 3.0), 0.5f);
                    Snare(m.drums, At(bar0 + 1), 0.35f, rng); Snare(m.drums, At(bar0 + 3), 0.35f, rng);
                    for (int k = 0; k < 8; k++) Hat(m.drums, At(bar0 + k * 0.5), k % 2 == 0 ? 0.16f : 0.1f, 0.03f, rng);
                    // The pairs are beat and chord tone, lowest tone 0. Adding 24 semitones puts
                    // the melody two octaves above the voicing, clear of the arpeggio.
                    if (second) Motif(m, chord, At, bar0, new[] { (0.0, 2), (1.0, 3), (1.5, 2), (2.5, 1), (3.0, 0) }, 24, 0.35f);
                    break;

                case Style.Shop:
                {
                    // Walking bass: root, third, fifth, then a step towards the next root.
                    int next = song.bars[(b + 1) % bars].root;
                    // The last step lands a semitone from the next root, below it when that root
                    // is higher and above it otherwise. In the last bar the next root wraps to bar
                    // 0: from 36 towards 41 it plays 40, so the bass also leads across the loop
                    // point.
                    int[] walk = { chord.root, chord.root + (chord.notes[1] - chord.notes[0] == 3 ? 3 : 4), chord.root + 7, next + (next > chord.root ? -1 : 1) };
                    for (int k = 0; k < 4; k++) Bass(m.bass, walk[k], At(bar0 + k), 0.85 * beat, 0.8f);
                    // Electric-piano stabs on the off-beats.
                    foreach (var off in new[] { 0.5, 1.5, 3.0 })
                        foreach (var note in chord.notes) EPiano(m.pluck, Dsp.MidiToHz(note + 12), At(bar0 + off), 0.12f);
                    Kick(m.drums, At(bar0), 0.45f); Kick(m.drums, At(bar0 + 2), 0.4f);
                    Rim(m.drums, At(bar0 + 1), 0.25f); Rim(m.drums, At(bar0 + 3), 0.25f);
                    for (int k = 0; k < 8; k++) Hat(m.drums, At(bar0 + k * 0.5), k % 2 == 0 ? 0.12f : 0.07f, 0.04f, rng);
                    if (second) Motif(m, chord, At, bar0, new[] { (0.0, 3), (0.5, 2), (1.0, 1), (2.0, 2), (3.5, 0) }, 12, 0.3f);
                    break;
                }

                case Style.Loading:
                    Bass(m.bass, chord.root, At(bar0), 3.8 * beat, 0.55f, soft: true);
                    // Adding the bar number rotates the arpeggio: bar 0 plays tones 0, 1, 2, 3 and
                    // bar 1 plays 1, 2, 3, 0. The bells go to the pluck bus, so they get the echo,
                    // which the lead bus does not.
                    for (int k = 0; k < 4; k++)
                        Bell(m.pluck, Dsp.MidiToHz(chord.notes[(k + b) % chord.notes.Length] + 12), At(bar0 + k), 0.22f, 0.9f);
                    if (second) Motif(m, chord, At, bar0, new[] { (0.0, 3), (2.0, 2) }, 24, 0.25f);
                    break;

                default:
                {
                    // Races: four on the floor, driving bass and a sixteenth arpeggio.
                    for (int k = 0; k < 4; k++) Kick(m.drums, At(bar0 + k), 0.9f);
                    if (style == Style.Race3) { Clap(m.drums, At(bar0 + 1), 0.45f, rng); Clap(m.drums, At(bar0 + 3), 0.45f, rng); }
                    else { Snare(m.drums, At(bar0 + 1), 0.5f, rng); Snare(m.drums, At(bar0 + 3), 0.5f, rng); }
                    for (int k = 0; k < 16; k++)
                    {
                        // Sixteenth 2 of each group of four is the eighth between two beats. That
                        // hat is louder and rings longer, which gives the pumping feel against the
                        // kick.
                        bool offbeat = k % 4 == 2;
                        Hat(m.drums, At(bar0 + k * 0.25), offbeat ? 0.2f : (k % 2 == 0 ? 0.09f : 0.06f), offbeat ? 0.12f : 0.025f, rng);
                    }
                    // Bass onsets in beats. At delays only odd eighths, so in Race3, the one race
                    // with swing, just the hit at 2.5 moves, to 2.54, while the sixteenth hits
                    // keep the straight grid.
                    double[] hits = style switch
                    {
                        Style.Race2 => new[] { 0.0, 0.75, 1.5, 2.0, 2.75, 3.5 },
                        Style.Race3 => new[] { 0.0, 0.75, 1.25, 2.0, 2.5, 3.25, 3.75 },
                        _ => new[] { 0.0, 0.5, 1.0, 1.5, 2.0, 2.5, 3.0, 3.5 },
                    };
                    for (int h = 0; h < hits.Length; h++)
                    {
                        // Race1 alternates octaves: root 40 plays 40, 52, 40, 52 and so on. The
                        // other races stay on the root.
                        int note = chord.root + (style == Style.Race1 && h % 2 == 1 ? 12 : 0);
                        Bass(m.bass, note, At(bar0 + hits[h]), 0.4 * beat, 0.85f);
                    }
                    int[] arp = style == Style.Race2 ? new[] { 3, 2, 1, 0 } : new[] { 0, 1, 2, 3 };
                    for (int k = 0; k < 16; k++)
                    {
                        int idx = arp[k % 4];
                        // The second and fourth beats of the bar (k 4 to 7 and 12 to 15) repeat
                        // the figure an octave higher.
                        int oct = (k / 4) % 2 == 1 ? 12 : 0;
                        Pluck(m.pluck, Dsp.MidiToHz(chord.notes[idx] + 12 + oct), At(bar0 + k * 0.25), 0.2f, 0.16f, 1.6f);
                    }
                    if (second) Motif(m, chord, At, bar0, new[] { (0.0, 3), (0.75, 2), (1.5, 3), (2.0, 1), (3.0, 2) }, 24, 0.3f);
                    break;
                }
            }
        }

        // Bus shaping, echoes and the room, all around the loop.
        Dsp.Biquad(m.padL, Dsp.BiquadKind.LowPass, song.padCutoff, 0.6f, Fs, true);
        Dsp.Biquad(m.padR, Dsp.BiquadKind.LowPass, song.padCutoff, 0.6f, Fs, true);
        Dsp.Biquad(m.bass, Dsp.BiquadKind.LowPass, 900f, 0.7f, Fs, true);
        Dsp.Biquad(m.pluck, Dsp.BiquadKind.LowPass, race ? 5000f : 4000f, 0.7f, Fs, true);
        Dsp.LowPass1(m.lead, 4500f, Fs, true);
        // PingPong takes its dry signal from the left buffer and clears the right one. The copies
        // keep m.pluck unchanged for the subtraction in the mix.
        var echoL = (float[])m.pluck.Clone();
        var echoR = (float[])m.pluck.Clone();
        // Echoes are three quarters of a beat apart, so they fall on the sixteenth grid between
        // the plucked notes.
        PingPong(echoL, echoR, (int)(0.75 * beat), 0.35f);

        var outL = new float[n];
        var outR = new float[n];
        for (int i = 0; i < n; i++)
        {
            float pluckDry = m.pluck[i];
            // PingPong returns dry plus echoes. Taking the dry signal off leaves the echoes alone,
            // to be mixed at 0.3 while the dry note sits at 0.8 in the centre.
            float eL = echoL[i] - pluckDry, eR = echoR[i] - pluckDry;
            // Bass, dry plucks and drums are equal on both sides. The lead leans slightly left,
            // 0.55 against 0.45.
            outL[i] = m.padL[i] + 0.9f * m.bass[i] + 0.8f * pluckDry + 0.3f * eL + 0.75f * m.drums[i] + 0.55f * m.lead[i];
            outR[i] = m.padR[i] + 0.9f * m.bass[i] + 0.8f * pluckDry + 0.3f * eR + 0.75f * m.drums[i] + 0.45f * m.lead[i];
        }
        // The room gets the finished mix, so drums and bass feed it too. The high-pass comes
        // afterwards to take out very low build-up from the reverb as well.
        Room(outL, outR, song.reverb);
        Dsp.HighPass1(outL, 30f, Fs, true);
        Dsp.HighPass1(outR, 30f, Fs, true);

        var stereo = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            stereo[2 * i] = outL[i];
            stereo[2 * i + 1] = outR[i];
        }
        // The first pass gives the soft clipper the same peak whatever the style, so its drive of
        // 1.1 acts alike on quiet and dense songs. The second sets the final level, which the
        // clipper has changed.
        Dsp.Normalize(stereo, 1f);
        Dsp.SoftClip(stereo, 1.1f);
        Dsp.Normalize(stereo, 0.85f, 0.2f);
        return stereo;
    }

    /// <summary>
    /// The buses for one render, equal in length so that one index means the same moment in all of
    /// them. Voices only add to them, so the order of notes does not matter to the sum. Pads have
    /// two channels because their width is made in the voice; the rest are placed in the final mix.
    /// </summary>
    sealed class Mix
    {
        public readonly float[] padL, padR, bass, pluck, drums, lead;

        public Mix(int n)
        {
            padL = new float[n]; padR = new float[n]; bass = new float[n]; pluck = new float[n];
            drums = new float[n]; lead = new float[n];
        }
    }

    static int Wrap(long i, int n)
    {
        // The remainder keeps the sign of i in C#, hence the correction: with n = 10, 12 gives 2
        // and -3 gives 7. The result lies in 0 to n - 1, and n must be above zero.
        int k = (int)(i % n);
        return k < 0 ? k + n : k;
    }

    /// <summary>
    /// Adds one sustained chord note made of two saws and a sine. Start and length are in samples,
    /// while the envelope works in seconds.
    /// </summary>
    static void Pad(Mix m, float f, double start, double length, float amp, SynthRandom rng)
    {
        int n = m.padL.Length;
        const float attack = 0.35f, release = 0.9f;
        // The attack is part of the length and the release comes after it. A bar at 140 bpm lasts
        // 1.71 s, so the hold is 1.36 s and the 0.9 s release overlaps the next chord instead of
        // leaving a gap.
        float hold = MathF.Max(0f, (float)(length / Fs) - attack);
        int len = (int)((attack + hold + release) * Fs);
        long s0 = (long)start;
        // Six cents as a frequency ratio, about 1.0035. One saw is lowered and the other raised by
        // it, so they drift slowly against each other.
        double detune = Math.Pow(2, 6.0 / 1200.0);
        // Random starting phases keep the notes of a chord from beginning in step and adding up to
        // a sharp peak.
        double pa = rng.Float(), pb = rng.Float(), ps = rng.Float();
        double da = f / detune / Fs, db = f * detune / Fs, ds = f / Fs;
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            float env = Dsp.Ahr(t, attack, hold, release) * amp;
            float a = Dsp.Saw(pa, da), b = Dsp.Saw(pb, db), s = MathF.Sin(Dsp.TwoPi * (float)ps);
            int k = Wrap(s0 + j, n);
            // The saws have mirrored weights, 0.7 and 0.3, which spreads the detuned pair across
            // the stereo image. The sine is equal on both sides and holds the pitch in the centre.
            m.padL[k] += env * (0.7f * a + 0.3f * b + 0.5f * s);
            m.padR[k] += env * (0.3f * a + 0.7f * b + 0.5f * s);
            // Phases count cycles and stay between 0 and 1, which keeps the cast to float precise
            // over a long note. One subtraction is enough while the step is below one cycle per
            // sample.
            pa += da; if (pa >= 1) pa -= 1;
            pb += db; if (pb >= 1) pb -= 1;
            ps += ds; if (ps >= 1) ps -= 1;
        }
    }

    static void Bass(float[] bus, int midi, double start, double length, float amp, bool soft = false)
    {
        int n = bus.Length;
        float f = Dsp.MidiToHz(midi);
        // The floor of 10 ms keeps a very short note audible.
        float hold = MathF.Max(0.01f, (float)(length / Fs) - 0.01f);
        int len = (int)((hold + 0.12f) * Fs);
        long s0 = (long)start;
        double p = 0, dp = f / Fs;
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            // The normal bass has a quick attack and an accent that sinks from full level to 0.7
            // with a 0.12 s time constant. The soft one swells in over 80 ms with no accent.
            float env = Dsp.Ahr(t, soft ? 0.08f : 0.006f, hold, 0.1f) * (soft ? 1f : 0.7f + 0.3f * MathF.Exp(-t / 0.12f));
            // The saw adds overtones that let the line be heard on small speakers; the soft bass
            // is a plain sine.
            float v = MathF.Sin(Dsp.TwoPi * (float)p) + (soft ? 0f : 0.28f * Dsp.Saw(p, dp));
            bus[Wrap(s0 + j, n)] += amp * 0.5f * env * v;
            p += dp; if (p >= 1) p -= 1;
        }
    }

    /// <summary>A plucked note: a quickly fading FM tone.</summary>
    static void Pluck(float[] bus, float f, double start, float amp, float decay, float brightness)
    {
        int n = bus.Length;
        // Notes are rendered for five decay times. A Lobby pluck of 0.28 s therefore lasts 1.4 s
        // and overlaps the next few eighths.
        int len = (int)(decay * 5f * Fs);
        long s0 = (long)start;
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            float env = Dsp.Env(t, 0.002f, decay);
            // The modulation fades in 0.4 of the decay time, faster than the volume, so a note
            // starts bright and ends close to a sine.
            float index = brightness * MathF.Exp(-t / (decay * 0.4f));
            // Modulating at twice the pitch adds odd harmonics (3f, 5f and up). Plain f * t is
            // enough for the phase because the pitch is constant.
            float v = MathF.Sin(Dsp.TwoPi * f * t + index * MathF.Sin(Dsp.TwoPi * f * 2f * t));
            bus[Wrap(s0 + j, n)] += amp * env * v;
        }
    }

    static void EPiano(float[] bus, float f, double start, float amp)
    {
        int n = bus.Length;
        int len = (int)(1.2f * Fs);
        long s0 = (long)start;
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            float env = Dsp.Env(t, 0.003f, 0.45f);
            float index = 1.1f * MathF.Exp(-t / 0.15f);
            // A modulator at the note's own pitch gives the full harmonic series. The partial at
            // seven times the pitch has a 20 ms time constant and is heard only as the strike of
            // the key.
            float v = MathF.Sin(Dsp.TwoPi * f * t + index * MathF.Sin(Dsp.TwoPi * f * t)) + 0.15f * MathF.Sin(Dsp.TwoPi * f * 7f * t) * MathF.Exp(-t / 0.02f);
            bus[Wrap(s0 + j, n)] += amp * env * v;
        }
    }

    static void Bell(float[] bus, float f, double start, float amp, float decay)
    {
        int n = bus.Length;
        int len = (int)(decay * 5f * Fs);
        long s0 = (long)start;
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            float env = Dsp.Env(t, 0.003f, decay);
            float index = 1.2f * MathF.Exp(-t / (decay * 0.3f));
            // The ratio of 3.5 puts sidebands at 2.5f and 4.5f, off the harmonic series, which
            // makes the tone metallic.
            float v = MathF.Sin(Dsp.TwoPi * f * t + index * MathF.Sin(Dsp.TwoPi * f * 3.5f * t));
            bus[Wrap(s0 + j, n)] += amp * env * v;
        }
    }

    /// <summary>A short bell melody on the bar's chord tones: (beat, tone index).</summary>
    static void Motif(Mix m, Chord chord, Func<double, double> at, double bar0, (double beat, int tone)[] notes, int transpose, float amp)
    {
        // The at function is Render's At, so the melody swings with the band. A tone index above
        // the chord's last note is held to that note.
        foreach (var (b, tone) in notes)
            Bell(m.lead, Dsp.MidiToHz(chord.notes[Math.Min(tone, chord.notes.Length - 1)] + transpose), at(bar0 + b), amp, 0.5f);
    }

    static void Kick(float[] bus, double start, float amp)
    {
        int n = bus.Length;
        int len = (int)(0.35f * Fs);
        long s0 = (long)start;
        double p = 0;
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            // The pitch drops from 146 Hz towards 46 Hz with a 30 ms time constant; after 30 ms it
            // is near 83 Hz.
            float f = 46f + 100f * MathF.Exp(-t / 0.03f);
            // The frequency changes from sample to sample, so the phase has to be summed; f * t
            // would bend the sweep.
            p += f / Fs;
            float v = MathF.Sin(Dsp.TwoPi * (float)(p - Math.Floor(p))) * Dsp.Env(t, 0.001f, 0.2f);
            bus[Wrap(s0 + j, n)] += amp * 0.8f * v;
        }
    }

    static void Snare(float[] bus, double start, float amp, SynthRandom rng)
    {
        int n = bus.Length;
        int len = (int)(0.25f * Fs);
        long s0 = (long)start;
        // A private buffer lets the noise be filtered without touching what is already on the bus.
        // The same holds for the clap and the hat.
        var tmp = new float[len];
        Dsp.Noise(tmp, rng);
        Dsp.Biquad(tmp, Dsp.BiquadKind.BandPass, 2200f, 0.8f, Fs, false);
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            // Bright noise for the wires and a 185 Hz sine for the drum's body, which fades a
            // little sooner.
            float v = 0.8f * tmp[j] * Dsp.Env(t, 0.001f, 0.07f) + 0.5f * MathF.Sin(Dsp.TwoPi * 185f * t) * Dsp.Env(t, 0.001f, 0.05f);
            bus[Wrap(s0 + j, n)] += amp * v;
        }
    }

    static void Clap(float[] bus, double start, float amp, SynthRandom rng)
    {
        int n = bus.Length;
        int len = (int)(0.2f * Fs);
        long s0 = (long)start;
        var tmp = new float[len];
        Dsp.Noise(tmp, rng);
        Dsp.Biquad(tmp, Dsp.BiquadKind.BandPass, 1500f, 1.2f, Fs, false);
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            float env = 0f;
            // Three strikes at 0, 11 and 22 ms, the last with a longer tail of 0.06 s. The loudest
            // envelope wins, so overlaps do not add up. Before its strike a time is negative, so
            // this depends on how Dsp.Env treats such times.
            for (int k = 0; k < 3; k++) env = MathF.Max(env, Dsp.Env(t - k * 0.011f, 0.0005f, k == 2 ? 0.06f : 0.006f));
            bus[Wrap(s0 + j, n)] += amp * tmp[j] * env * 1.4f;
        }
    }

    static void Rim(float[] bus, double start, float amp)
    {
        int n = bus.Length;
        int len = (int)(0.06f * Fs);
        long s0 = (long)start;
        for (int j = 0; j < len; j++)
        {
            float t = (float)j / Fs;
            // The two pitches are not in a whole-number ratio, so the short tick sounds like wood
            // and not like a note.
            float v = (MathF.Sin(Dsp.TwoPi * 1700f * t) + 0.6f * MathF.Sin(Dsp.TwoPi * 820f * t)) * Dsp.Env(t, 0.0003f, 0.012f);
            bus[Wrap(s0 + j, n)] += amp * v;
        }
    }

    static void Hat(float[] bus, double start, float amp, float decay, SynthRandom rng)
    {
        int n = bus.Length;
        int len = (int)(decay * 5f * Fs);
        long s0 = (long)start;
        var tmp = new float[len];
        Dsp.Noise(tmp, rng);
        // The two filters leave a band of roughly 7 to 12 kHz: no body to cloud the mix and less
        // hiss at the top.
        Dsp.Biquad(tmp, Dsp.BiquadKind.HighPass, 7000f, 0.7f, Fs, false);
        Dsp.Biquad(tmp, Dsp.BiquadKind.LowPass, 12000f, 0.7f, Fs, false);
        for (int j = 0; j < len; j++)
            bus[Wrap(s0 + j, n)] += amp * tmp[j] * Dsp.Env((float)j / Fs, 0.0005f, decay);
    }

    /// <summary>Echoes bouncing left and right, fed back around the loop until they settle.</summary>
    static void PingPong(float[] left, float[] right, int delay, float feedback)
    {
        int n = left.Length;
        // Kept apart because left is overwritten below. Whatever right held is discarded.
        var dry = (float[])left.Clone();
        Array.Clear(right);
        // Later passes start with the previous pass still in the buffers, so the first samples
        // read echoes from the loop's end. A hit of 1 returns as 0.35 on the right, 0.12 on the
        // left, then 0.04 on the right, so four passes are enough to settle.
        for (int pass = 0; pass < 4; pass++)
            for (int i = 0; i < n; i++)
            {
                int d = Wrap(i - delay, n);
                float l = dry[i] + feedback * right[d];
                float r = feedback * left[d];
                left[i] = l;
                right[i] = r;
            }
        // The dry signal joins the right side only after the feedback is done. Added earlier it
        // would echo from both sides and the bouncing would be lost.
        for (int i = 0; i < n; i++) right[i] += dry[i];
    }

    /// <summary>A small room: damped comb filters and diffusers, around the loop.</summary>
    static void Room(float[] left, float[] right, float wet)
    {
        if (wet <= 0f) return;
        int n = left.Length;
        var send = new float[n];
        for (int i = 0; i < n; i++) send[i] = 0.5f * (left[i] + right[i]);
        // Comb delays in samples, unequal so that their echoes do not pile up on one pitch.
        int[] combs = { 1557, 1617, 1491, 1422 };
        var outL = new float[n];
        var outR = new float[n];
        for (int c = 0; c < combs.Length; c++)
        {
            var y = new float[n];
            // Odd combs are 23 samples longer, giving 1557, 1640, 1491 and 1445. Even ones feed
            // the left and odd ones the right, so the two tails differ and sound wide.
            int d = combs[c] + (c % 2) * 23;
            float store = 0f;
            // The second pass reads the first one's tail through Wrap, so the reverb of the last
            // bar is heard under the first.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < n; i++)
                {
                    float back = y[Wrap(i - d, n)];
                    // A one-pole low-pass inside the feedback, so high tones die sooner than low
                    // ones. Its gain at low frequencies is 0.7 / (1 - 0.3) = 1, which leaves 0.8
                    // per trip round the comb; at 1 or more the tail would never fade.
                    store = back * 0.7f + store * 0.3f;
                    y[i] = send[i] + 0.8f * store;
                }
            var dst = c % 2 == 0 ? outL : outR;
            // Removes the direct signal, already present in left and right, and halves the level
            // because two combs share a side.
            for (int i = 0; i < n; i++) dst[i] += (y[i] - send[i]) * 0.5f;
        }
        // The two diffusers run one after the other and smear the separate comb echoes into a
        // denser tail.
        Diffuse(outL, 556);
        Diffuse(outL, 225);
        Diffuse(outR, 579);
        Diffuse(outR, 241);
        for (int i = 0; i < n; i++)
        {
            left[i] += wet * outL[i];
            right[i] += wet * outR[i];
        }
    }

    static void Diffuse(float[] buf, int delay)
    {
        int n = buf.Length;
        var src = (float[])buf.Clone();
        var y = new float[n];
        const float g = 0.5f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                int d = Wrap(i - delay, n);
                // An all-pass step: it spreads echoes in time but leaves the balance of
                // frequencies alone. It needs past input and past output, so y is kept apart from
                // src. The gain must stay below 1 for the tail to fade.
                y[i] = -g * src[i] + src[d] + g * y[d];
            }
        Array.Copy(y, buf, n);
    }
}
