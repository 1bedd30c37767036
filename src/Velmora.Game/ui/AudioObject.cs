using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One player of the audio controller's pool, driving one audio source. A play hangs it under a
/// transform, starts a clip of its item and applies volume and pitch as ratios over the item's
/// ranges; fades run on the game's clock. When its sound ends (or it is stopped) it goes back to
/// the pool by itself; a looping item with several clips moves on to the next clip instead.
/// </summary>
public sealed class AudioObject : Behaviour
{
    static readonly RunLocal<AudioController?> s_controller = new();

    /// <summary>The player's audio source.</summary>
    public AudioSource? audio;

    [NonSerialized] AudioController.Item? _item;
    [NonSerialized] bool _isPlaying;
    [NonSerialized] bool _restartOnEnd;
    [NonSerialized] int _clipIndex = -1;
    [NonSerialized] float _volume;
    [NonSerialized] float _scaledVolume;
    [NonSerialized] float _fade = 1f;
    [NonSerialized] float _appliedVolume = -1f;
    [NonSerialized] float _pitch = 1f;
    [NonSerialized] bool _fadingIn;
    [NonSerialized] float _fadeInTime = 1f;
    [NonSerialized] bool _fadingOut;
    [NonSerialized] float _fadeOutTime = 1f;
    [NonSerialized] int _playId;

    /// <summary>The controller that played last: stopped players go back to its pool.</summary>
    public static AudioController? controller => s_controller.Value;

    /// <summary>The item being played (none while idle).</summary>
    public AudioController.Item? item => _item;

    /// <summary>The player is in use.</summary>
    public bool isPlaying => _isPlaying;

    /// <summary>
    /// Counts the plays of this player. A caller that keeps a player past the end of its sound
    /// compares it (see <see cref="IsPlay"/>) so as not to stop or turn down the next user's sound.
    /// </summary>
    public int playId => _playId;

    /// <summary>True while the play numbered <paramref name="id"/> is still the one running.</summary>
    public bool IsPlay(int id) => _isPlaying && _playId == id;

    /// <summary>Index of the clip being played (−1 before the first pick).</summary>
    public int clipIndex => _clipIndex;

    /// <summary>The fade factor, 0 … 1.</summary>
    public float fade => _fade;

    public bool fadingIn => _fadingIn;
    public bool fadingOut => _fadingOut;

    /// <summary>The play's volume ratio; the source plays at minVolume + diffVolume × ratio (from the next frame).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = value;
            _scaledVolume = _item is null ? value : _item.minVolume + _item.diffVolume * value;
        }
    }

    /// <summary>The play's pitch ratio; the source plays at minPitch + diffPitch × ratio.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (value == _pitch) return;
            _pitch = value;
            if (audio != null && _item is not null) audio.pitch = _item.minPitch + _item.diffPitch * value;
        }
    }

    /// <summary>The loudness last given to the source.</summary>
    public float appliedVolume => _appliedVolume;

    public override void Awake()
    {
        if (audio == null) audio = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audio.playOnAwake = false;
    }

    /// <summary>A bare player object (with its source) under <paramref name="parent"/>.</summary>
    public static AudioObject Build(Transform? parent)
    {
        var go = new GameObject(nameof(AudioObject));
        if (parent != null) go.transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var player = go.AddComponent<AudioObject>();
        player.audio = source;
        return player;
    }

    /// <summary>Starts a play of <paramref name="item"/> under <paramref name="parent"/> (none: the scene root).</summary>
    public void InitializePlay(AudioController.Item item, Transform? parent, float volume, float pitch, bool fadeIn, float fadeInTime)
    {
        var t = transform;
        t.SetParent(parent, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;

        s_controller.Value = AudioController.instance;
        _playId++;
        _item = item;
        var clips = item.ResolveClips();
        var source = audio!;

        if (!item.loop)
        {
            source.loop = false;
            _restartOnEnd = false;
        }
        else if (clips.Length > 1)
        {
            source.loop = false;
            _restartOnEnd = true;
        }
        else
        {
            source.loop = true;
            _restartOnEnd = false;
        }

        _clipIndex = -1;
        PickClip(clips);

        _pitch = -1f;
        this.pitch = pitch;

        _fadingIn = fadeIn;
        _fadeInTime = fadeInTime;
        _fade = fadeIn ? 0f : 1f;
        _fadingOut = false;

        this.volume = volume;
        _appliedVolume = -1f;
        ApplyVolume();

        source.Play();
        _isPlaying = true;
    }

    void PickClip(AudioClip?[] clips)
    {
        int n = clips.Length;
        if (n == 0)
        {
            audio!.clip = null;
            return;
        }
        if (_item!.pickClipMode == AudioController.PickClipMode.Random) _clipIndex = Velmora.Engine.Random.Range(0, n);
        else _clipIndex = _clipIndex + 1 >= n ? 0 : _clipIndex + 1;
        audio!.clip = clips[_clipIndex];
    }

    void ApplyVolume()
    {
        var c = controller;
        float category = _item?.category?.volume ?? 1f;
        float all = c != null ? c.allVolume : 1f;
        float v = _scaledVolume * category * all * _fade;
        if (v == _appliedVolume) return;
        _appliedVolume = v;
        if (audio != null) audio.volume = v;
    }

    public override void Update()
    {
        if (!_isPlaying) return;
        float dt = CTime.instance.deltaTime;
        if (_fadingOut)
        {
            _fade = _fadeOutTime > 0f ? _fade - dt / _fadeOutTime : -1f;
            if (_fade < 0f)
            {
                _fade = 0f;
                _fadingOut = false;
                Stop();
                return;
            }
        }
        else if (_fadingIn)
        {
            _fade = _fadeInTime > 0f ? _fade + dt / _fadeInTime : 2f;
            if (_fade > 1f)
            {
                _fade = 1f;
                _fadingIn = false;
            }
        }
        ApplyVolume();

        var c = controller;
        var source = audio;
        if ((c != null && c.applicationPause) || source == null || source.isPlaying) return;
        var clips = _item!.ResolveClips();
        if (_restartOnEnd && HasClip(clips))
        {
            PickClip(clips);
            source.Play();
        }
        else Stop();
    }

    static bool HasClip(AudioClip?[] clips)
    {
        foreach (var c in clips) if (c != null) return true;
        return false;
    }

    /// <summary>Stops at once and goes back to the pool (nothing while idle).</summary>
    public void Stop()
    {
        if (!_isPlaying) return;
        if (audio != null) audio.Stop();
        _isPlaying = false;
        // Idle players at the scene root would go with the next scene change: keep them with the controller.
        var c = controller;
        if (c != null && transform.parent == null) transform.SetParent(c.transform, false);
        if (c != null) c.InsertPool(this);
    }

    /// <summary>Fades out over <paramref name="seconds"/> from the current fade, then stops; it overrides a fade-in.</summary>
    public void StopFadeOut(float seconds)
    {
        _fadingOut = true;
        _fadeOutTime = seconds;
    }
}
