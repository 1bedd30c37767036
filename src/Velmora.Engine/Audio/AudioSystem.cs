using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// One sounding clip: a source's clip or one of its one-shots. The audio system moves its
/// position along every frame and works out what the backend should hear; the backend only reads.
/// </summary>
public sealed class AudioVoice
{
    internal AudioSource? owner;
    internal AudioClip? clipRef;
    internal double position;
    internal double delay;
    internal int seekVersion;
    internal float volumeScale = 1f;
    internal int startFrame;

    /// <summary>Never reused while the world runs; 0 once the voice is free.</summary>
    public int id { get; internal set; }

    public AudioSource source => owner!;

    public AudioClip clip => clipRef!;

    public bool isOneShot { get; internal set; }

    /// <summary>Position in the clip, in frames.</summary>
    public double positionFrames => position;

    /// <summary>Grows when the game moves the position (the backend jumps there).</summary>
    public int seekCount => seekVersion;

    /// <summary>Still waiting out a PlayDelayed delay.</summary>
    public bool waiting => delay > 0;

    public bool looping { get; internal set; }

    /// <summary>Held by Pause or the listener's pause.</summary>
    public bool held { get; internal set; }

    /// <summary>Volume with mute, one-shot scale and distance applied; the master volume is not in it.</summary>
    public float effectiveVolume { get; internal set; }

    /// <summary>-1 left ... +1 right.</summary>
    public float pan { get; internal set; }

    public float pitch { get; internal set; } = 1f;
}

/// <summary>
/// The world's sounds: every playing voice, the listeners, the master volume and the global
/// pause. Positions advance after LateUpdate on the real-time clock (the headless host's clock in
/// tests), so what the game reads is the same with or without a sound device.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    // Voices are made up front: a race's first overlap of gear, backfire and skid sounds allocates nothing.
    const int PrewarmedVoices = 64;
    readonly List<AudioVoice> _voices = new(PrewarmedVoices);
    readonly Stack<AudioVoice> _free = Prewarm();

    static Stack<AudioVoice> Prewarm()
    {
        var free = new Stack<AudioVoice>(PrewarmedVoices);
        for (int i = 0; i < PrewarmedVoices; i++) free.Push(new AudioVoice());
        return free;
    }
    readonly List<AudioListener> _listeners = new(2);
    int _nextId;
    bool _warnedListeners;
    float _masterVolume = 1f;

    public override int Order => 900;

    public float masterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool paused { get; set; }

    public int voiceCount => _voices.Count;

    public AudioVoice GetVoice(int index) => _voices[index];

    /// <summary>The listener placed sources are heard from: the first active one.</summary>
    public AudioListener? listener
    {
        get
        {
            for (int i = 0; i < _listeners.Count; i++)
                if (_listeners[i]) return _listeners[i];
            return null;
        }
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
        if (_listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            Debug.LogWarning($"[Audio] {_listeners.Count} audio listeners are active; sounds are heard from the first");
        }
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal AudioVoice StartVoice(AudioSource src, AudioClip clip, bool oneShot, float volumeScale, double fromFrames, double delay)
    {
        var v = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        v.id = ++_nextId;
        v.owner = src;
        v.clipRef = clip;
        v.isOneShot = oneShot;
        v.position = fromFrames;
        v.delay = delay;
        v.seekVersion = 0;
        v.volumeScale = volumeScale;
        v.startFrame = Time.frameCount;
        v.looping = !oneShot && src.loop;
        Mix(v, listener);
        _voices.Add(v);
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        int i = _voices.IndexOf(v);
        if (i >= 0) Remove(i);
    }

    internal void StopSource(AudioSource src)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].owner, src)) Remove(i);
    }

    void Remove(int i)
    {
        var v = _voices[i];
        int last = _voices.Count - 1;
        _voices[i] = _voices[last];
        _voices.RemoveAt(last);
        v.id = 0;
        v.owner = null;
        v.clipRef = null;
        _free.Push(v);
    }

    protected internal override void AfterLateUpdate() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves every voice on by <paramref name="dt"/> real seconds; ends those that ran out.</summary>
    internal void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var ears = listener;
        int frame = Time.frameCount;
        // Backwards: ending a voice swaps the last one (already done) into its slot.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var src = v.owner;
            var clip = v.clipRef;
            if (src is null || !src || clip is null || !clip)
            {
                if (src is not null && src) src.VoiceEnded(v);
                Remove(i);
                continue;
            }
            v.looping = !v.isOneShot && src.loop;
            v.held = src.paused || (paused && !src.ignoreListenerPause);
            // A voice started this frame begins sounding now: its clock starts next frame.
            if (!v.held && v.startFrame != frame && dt > 0f)
            {
                double step = dt;
                if (v.delay > 0)
                {
                    v.delay -= step;
                    step = v.delay < 0 ? -v.delay : 0.0;
                    if (v.delay < 0) v.delay = 0;
                }
                if (step > 0)
                {
                    v.position += step * src.pitch * clip.frequency;
                    int frames = clip.samples;
                    if (v.position >= frames)
                    {
                        if (v.looping) v.position %= frames;
                        else
                        {
                            src.VoiceEnded(v);
                            Remove(i);
                            continue;
                        }
                    }
                }
            }
            Mix(v, ears);
        }
    }

    /// <summary>Volume, pan and pitch as heard from the listener.</summary>
    static void Mix(AudioVoice v, AudioListener? ears)
    {
        var src = v.owner!;
        float vol = src.mute ? 0f : src.volume * v.volumeScale;
        float pan = src.panStereo;
        float blend = src.spatialBlend;
        if (blend > 0f && ears is not null)
        {
            var lt = ears.transform;
            var offset = src.transform.position - lt.position;
            float d = offset.Length();
            float g = Attenuation(d, src.minDistance, src.maxDistance, src.rolloffMode);
            vol *= 1f + (g - 1f) * blend;
            if (d > 1e-4f)
            {
                var right = Vector3.Transform(Vector3.UnitX, lt.rotation);
                float side = Vector3.Dot(offset / d, right);
                // Never fully to one ear: hard pans sound like a broken headphone.
                pan += side * 0.8f * blend;
            }
        }
        v.effectiveVolume = float.IsFinite(vol) ? Math.Clamp(vol, 0f, 1f) : 0f;
        v.pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        v.pitch = src.pitch;
    }

    /// <summary>Distance fade: 1 inside the minimum distance, falling to the maximum.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        if (!float.IsFinite(distance)) return 0f;
        minDistance = MathF.Max(0.01f, minDistance);
        maxDistance = MathF.Max(minDistance * 1.0001f, maxDistance);
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return Math.Clamp(1f - (distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
        return minDistance / MathF.Min(distance, maxDistance);
    }

    protected internal override void Shutdown()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.owner is { } s && s) s.VoiceEnded(v);
            Remove(i);
        }
        _listeners.Clear();
    }
}
