using System.Numerics;

namespace Velmora.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// Plays a clip at its object's place: volume, pitch, loop, pause and one-shots layered on top.
/// The playback position runs on the engine's real-time clock, in the headless host too, so a
/// sound that does not loop ends and reports <see cref="isPlaying"/> false when its clip has run
/// out. With <see cref="spatialBlend"/> above 0 it fades with distance to the listener and pans
/// to its side.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    float _spatialBlend;
    float _panStereo;
    float _minDistance = 1f;
    float _maxDistance = 500f;

    public bool loop;
    public bool mute;

    /// <summary>Starts the clip whenever the source becomes active and enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> holds everything else.</summary>
    public bool ignoreListenerPause;

    public bool bypassEffects;
    public int priority = 128;
    public float dopplerLevel = 1f;
    public float spread;
    public float reverbZoneMix = 1f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    [NonSerialized] internal AudioVoice? main;
    [NonSerialized] internal int oneShots;
    [NonSerialized] bool _paused;
    [NonSerialized] double _pendingTime = -1;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip stops the old one; it starts with the next Play.
            if (main is not null) StopMain();
            _clip = value;
        }
    }

    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed: 1 plays as recorded, 2 an octave up; 0 to 3.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : _pitch;
    }

    /// <summary>0: heard the same everywhere; 1: placed in the world (distance fade and pan).</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _spatialBlend;
    }

    /// <summary>-1 left ... +1 right.</summary>
    public float panStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : _panStereo;
    }

    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : _minDistance;
    }

    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(0.02f, value) : _maxDistance;
    }

    /// <summary>The clip (or a one-shot) is sounding: false once a non-looping clip ran out, after Stop, and while paused.</summary>
    public bool isPlaying => !_paused && (main is not null || oneShots > 0);

    /// <summary>Playback position of the clip in seconds.</summary>
    public float time
    {
        get
        {
            if (main is { } v) return (float)(Math.Max(0.0, v.position) / v.clip.frequency);
            return _pendingTime > 0 && _clip is not null ? (float)(_pendingTime / _clip.frequency) : 0f;
        }
        set
        {
            if (_clip is null || !float.IsFinite(value)) return;
            SeekFrames(value * (double)_clip.frequency);
        }
    }

    /// <summary>Playback position of the clip in frames.</summary>
    public int timeSamples
    {
        get => main is { } v ? (int)Math.Max(0.0, v.position) : _pendingTime > 0 ? (int)_pendingTime : 0;
        set
        {
            if (_clip is null) return;
            SeekFrames(value);
        }
    }

    void SeekFrames(double frames)
    {
        var c = _clip!;
        frames = Math.Clamp(frames, 0.0, Math.Max(0.0, c.samples - 1));
        if (main is { } v)
        {
            v.position = frames;
            v.seekVersion++;
        }
        else _pendingTime = frames;
    }

    static AudioSystem System => EngineRuntime.Current.GetSystem<AudioSystem>();

    bool CanPlay(string what)
    {
        if (destroyed || !isActiveAndEnabled)
        {
            Debug.LogWarning($"[Audio] cannot {what} on '{(destroyed ? "(destroyed)" : name)}': the audio source is disabled or its object inactive");
            return false;
        }
        return true;
    }

    /// <summary>Starts the clip from the beginning (or from a position set while stopped).</summary>
    public void Play() => StartMain(0.0);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay) => StartMain(float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);

    void StartMain(double delay)
    {
        if (_clip is null || !_clip || !CanPlay("play")) return;
        double from = _pendingTime > 0 ? _pendingTime : 0.0;
        _pendingTime = -1;
        if (main is not null) StopMain();
        _paused = false;
        main = System.StartVoice(this, _clip, oneShot: false, 1f, from, delay);
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !clip) return;
        if (!CanPlay("play a one-shot")) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        System.StartVoice(this, clip, oneShot: true, Math.Max(0f, volumeScale), 0.0, 0.0);
        oneShots++;
    }

    /// <summary>Stops the clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        _paused = false;
        _pendingTime = -1;
        if (main is null && oneShots == 0) return;
        EngineRuntime.Current.FindSystem<AudioSystem>()?.StopSource(this);
        main = null;
        oneShots = 0;
    }

    void StopMain()
    {
        var v = main;
        main = null;
        if (v is not null) EngineRuntime.Current.FindSystem<AudioSystem>()?.StopVoice(v);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (main is not null || oneShots > 0) _paused = true;
    }

    public void UnPause() => _paused = false;

    internal bool paused => _paused;

    /// <summary>A voice of this source ran out (the system calls it).</summary>
    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(main, v)) main = null;
        else if (oneShots > 0) oneShots--;
        if (main is null && oneShots == 0) _paused = false;
    }

    /// <summary>Plays a clip once at a point in the world on a temporary object that goes when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || !clip) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src.Play();
        Destroy(go, clip.length + 0.05f);
    }

    private protected override void OnSystemActiveChanged(bool active)
    {
        if (active)
        {
            if (playOnAwake && _clip is not null && _clip) Play();
        }
        else
        {
            Stop();
        }
    }

    private protected override void OnSystemDestroy() => Stop();
}
