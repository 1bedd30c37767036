using Raylib_cs;
using Velmora.Engine;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Plays the engine's voices on the sound device: each playing voice gets its own audio stream
/// (own volume, pitch and pan), fed from the clip's samples so loops join without a gap. The
/// engine's audio system keeps the clock; this side follows it (start, seek, pause, stop) and
/// lets a finished one-shot play out its last buffers. Voices that are silent for a while give
/// their stream back and pick up again where the engine says they are.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    /// <summary>
    /// Frames per stream buffer (two per stream): 186 ms at 44.1 kHz, so a stream at pitch 2
    /// survives frames of 90 ms. Volume, pitch and pan still change at once; only a jump in
    /// position waits for the queued sound.
    /// </summary>
    internal const int BufferFrames = 8192;

    /// <summary>At most this many voices sound at once; the quietest beyond it wait.</summary>
    internal const int MaxStreams = 48;

    const float SilentVolume = 1e-4f;
    const float DormantAfter = 0.3f;

    readonly Dictionary<int, Voice> _voices = new();
    readonly List<Voice> _active = new();
    readonly Stack<Voice> _spare = new();
    readonly Dictionary<(int rate, int channels), Stack<AudioStream>> _pool = new();
    readonly float[] _scratch = GC.AllocateArray<float>(BufferFrames * 8, pinned: true);
    AudioSystem? _system;
    float _master = -1f;
    int _streams;
    int _stamp;
    bool _disposed;
    bool _warnedLimit;

    RaylibAudio() { }

    /// <summary>Opens the default sound device; without one, a warning and null (the game runs silent).</summary>
    public static RaylibAudio? TryOpen()
    {
        try
        {
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            // The device's own lines go; a missing device is the one warning below.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            try { AlsaQuiet.While(RL.InitAudioDevice); }
            finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (!RL.IsAudioDeviceReady())
            {
                Debug.LogWarning("[Audio] no sound device could be opened; the game runs silent");
                return null;
            }
            RaylibAudioFiles.Install();
            return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException or InvalidOperationException)
        {
            Debug.LogWarning($"[Audio] the sound library could not be loaded ({e.GetType().Name}: {e.Message}); the game runs silent");
            return null;
        }
    }

    sealed class Voice
    {
        public int id;
        public AudioStream stream;
        public bool hasStream;
        public AudioClip clip = null!;
        public long cursor;          // next frame of the clip to feed
        public bool fedToEnd;        // a one-shot's last sample is queued
        public int seek;
        public float volume = -1f, pitch = -1f, pan = 2f;
        public bool paused;
        public float silentFor;
        public float drainLeft = -1f; // seconds of queued sound left after the engine let go
        public int stamp;
        public bool looping;

        public void Reset(AudioVoice ev)
        {
            id = ev.id;
            clip = ev.clip;
            cursor = (long)ev.positionFrames;
            seek = ev.seekCount;
            hasStream = fedToEnd = paused = looping = false;
            volume = pitch = -1f;
            pan = 2f;
            silentFor = 0f;
            drainLeft = -1f;
        }
    }

    /// <summary>Once per frame: follow the engine's voices.</summary>
    public void Update()
    {
        if (_disposed) return;
        var sys = EngineRuntime.Current.FindSystem<AudioSystem>();
        if (!ReferenceEquals(sys, _system))
        {
            StopAll();
            _system = sys;
            _master = -1f;
        }
        if (sys is null) return;

        if (sys.masterVolume != _master)
        {
            _master = sys.masterVolume;
            RL.SetMasterVolume(_master);
        }

        float dt = Math.Clamp(Time.unscaledDeltaTime, 0f, 0.5f);
        int stamp = ++_stamp;
        for (int i = 0; i < sys.voiceCount; i++)
        {
            var ev = sys.GetVoice(i);
            if (!_voices.TryGetValue(ev.id, out var v))
            {
                v = _spare.Count > 0 ? _spare.Pop() : new Voice();
                v.Reset(ev);
                _voices.Add(ev.id, v);
                _active.Add(v);
            }
            v.stamp = stamp;
            Follow(v, ev, dt);
        }

        // Voices the engine no longer has: stopped (silence now) or ended (let the tail play).
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            if (v.stamp == stamp) continue;
            if (v.drainLeft < 0f)
                v.drainLeft = v.hasStream && v.fedToEnd && !v.paused ? 2f * BufferFrames / (v.clip.frequency * MathF.Max(0.05f, v.pitch)) : 0f;
            else v.drainLeft -= dt;
            if (v.drainLeft > 0f)
            {
                if (v.hasStream) Feed(v);
                continue;
            }
            Release(v);
            _voices.Remove(v.id);
            _active[i] = _active[^1];
            _active.RemoveAt(_active.Count - 1);
            v.clip = null!;
            _spare.Push(v);
        }
    }

    void Follow(Voice v, AudioVoice ev, float dt)
    {
        v.looping = ev.looping;
        if (ev.seekCount != v.seek)
        {
            v.seek = ev.seekCount;
            v.cursor = (long)ev.positionFrames;
            v.fedToEnd = false;
            // Queued sound is from before the jump: start the stream afresh.
            if (v.hasStream) Release(v);
        }

        bool waiting = ev.waiting;
        bool audible = ev.effectiveVolume > SilentVolume && ev.pitch > 0.01f;
        v.silentFor = audible ? 0f : v.silentFor + dt;

        if (!v.hasStream)
        {
            if (!audible || waiting || v.fedToEnd) { v.cursor = (long)ev.positionFrames; return; }
            if (_streams >= MaxStreams)
            {
                if (!_warnedLimit)
                {
                    _warnedLimit = true;
                    Debug.LogWarning($"[Audio] more than {MaxStreams} sounds at once; the newest wait for a free stream");
                }
                v.cursor = (long)ev.positionFrames;
                return;
            }
            if (!Acquire(v)) return;
            v.cursor = (long)ev.positionFrames;
            v.volume = v.pitch = -1f;
            v.pan = 2f;
            v.paused = false;
            Apply(v, ev);
            Feed(v);
            RL.PlayAudioStream(v.stream);
            if (ev.held) { RL.PauseAudioStream(v.stream); v.paused = true; }
            return;
        }

        if (v.silentFor > DormantAfter)
        {
            // Silent for a while: free the stream; the engine's clock says where to come back in.
            Release(v);
            v.cursor = (long)ev.positionFrames;
            return;
        }

        Apply(v, ev);
        bool hold = ev.held || ev.pitch <= 0.01f;
        if (hold != v.paused)
        {
            if (hold) RL.PauseAudioStream(v.stream);
            else RL.ResumeAudioStream(v.stream);
            v.paused = hold;
        }
        if (!v.paused) Feed(v);
    }

    static void Apply(Voice v, AudioVoice ev)
    {
        float vol = ev.effectiveVolume;
        if (MathF.Abs(vol - v.volume) > 1e-4f)
        {
            v.volume = vol;
            RL.SetAudioStreamVolume(v.stream, vol);
        }
        float pitch = RaylibAudioMath.StreamPitch(ev.pitch);
        if (MathF.Abs(pitch - v.pitch) > 1e-4f)
        {
            v.pitch = pitch;
            RL.SetAudioStreamPitch(v.stream, pitch);
        }
        float pan = RaylibAudioMath.StreamPan(ev.pan);
        if (MathF.Abs(pan - v.pan) > 1e-4f)
        {
            v.pan = pan;
            RL.SetAudioStreamPan(v.stream, pan);
        }
    }

    /// <summary>Fills every buffer the device has finished with.</summary>
    unsafe void Feed(Voice v)
    {
        var data = v.clip.Data;
        int ch = v.clip.channels;
        for (int guard = 0; guard < 2 && RL.IsAudioStreamProcessed(v.stream); guard++)
        {
            RaylibAudioMath.FillBuffer(data, ch, v.looping, ref v.cursor, ref v.fedToEnd, _scratch.AsSpan(0, BufferFrames * ch));
            fixed (float* p = _scratch) RL.UpdateAudioStream(v.stream, p, BufferFrames);
        }
    }

    bool Acquire(Voice v)
    {
        var key = (v.clip.frequency, v.clip.channels);
        if (_pool.TryGetValue(key, out var stack) && stack.Count > 0) v.stream = stack.Pop();
        else
        {
            v.stream = RL.LoadAudioStream((uint)key.frequency, 32, (uint)key.channels);
            if (!RL.IsAudioStreamValid(v.stream))
            {
                Debug.LogWarning($"[Audio] could not open a stream for '{v.clip.name}' ({key.frequency} Hz, {key.channels} channels)");
                return false;
            }
        }
        v.hasStream = true;
        _streams++;
        return true;
    }

    void Release(Voice v)
    {
        if (!v.hasStream) return;
        RL.StopAudioStream(v.stream);
        var key = ((int)v.stream.SampleRate, (int)v.stream.Channels);
        if (!_pool.TryGetValue(key, out var stack)) _pool[key] = stack = new Stack<AudioStream>();
        stack.Push(v.stream);
        v.hasStream = false;
        v.paused = false;
        _streams--;
    }

    void StopAll()
    {
        foreach (var v in _active) Release(v);
        _active.Clear();
        _voices.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            StopAll();
            foreach (var stack in _pool.Values)
                while (stack.Count > 0) RL.UnloadAudioStream(stack.Pop());
            _spare.Clear();
            _pool.Clear();
            RL.CloseAudioDevice();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[Audio] closing the sound device: {e.Message}");
        }
    }
}
