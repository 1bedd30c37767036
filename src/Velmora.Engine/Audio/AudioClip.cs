namespace Velmora.Engine;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A sound held as PCM float samples in memory (interleaved frames, -1..1), made in code
/// (<see cref="Create(string,int,int,int,bool)"/>, the <see cref="Synth"/>) or read from a WAV or
/// OGG file. The backend streams from these samples, so a change through <see cref="SetData"/>
/// is heard at once.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Fills a clip's samples (the whole clip, interleaved) when it is created.</summary>
    public delegate void PCMReaderCallback(float[] data);

    public delegate void PCMSetPositionCallback(int position);

    // Ten minutes of 8-channel 96 kHz audio: past this a size is a mistake, not a sound.
    const long MaxSamples = 10L * 60 * 96000 * 8;

    readonly float[] _data;
    readonly int _frames;
    readonly int _channels;
    readonly int _frequency;

    AudioClip(string name, float[] data, int frames, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        _frames = frames;
        _channels = channels;
        _frequency = frequency;
    }

    /// <summary>Frames per channel.</summary>
    public int samples => _frames;

    public int channels => _channels;

    public int frequency => _frequency;

    /// <summary>Seconds.</summary>
    public float length => (float)_frames / _frequency;

    public AudioDataLoadState loadState => AudioDataLoadState.Loaded;

    public bool preloadAudioData => true;

    public bool loadInBackground => false;

    /// <summary>Grows with every <see cref="SetData"/>.</summary>
    public int version { get; private set; }

    /// <summary>The samples, interleaved; the backend reads them. Do not resize.</summary>
    internal float[] Data => _data;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
        => Create(name, lengthSamples, channels, frequency, stream, null, null);

    /// <summary>
    /// A clip whose samples the reader fills once, at creation (clips are always held in memory,
    /// so a "stream" clip is read whole up front).
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream, PCMReaderCallback? pcmreadercallback, PCMSetPositionCallback? pcmsetpositioncallback = null)
    {
        Check(lengthSamples, channels, frequency);
        var data = new float[(long)lengthSamples * channels];
        var clip = new AudioClip(name ?? "", data, lengthSamples, channels, frequency);
        if (pcmreadercallback is not null)
        {
            pcmsetpositioncallback?.Invoke(0);
            pcmreadercallback(data);
            Sanitize(data);
        }
        return clip;
    }

    /// <summary>A clip over these interleaved samples (copied).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels <= 0 || interleaved.Length % channels != 0) throw new ArgumentException("the sample count must be a whole number of frames", nameof(interleaved));
        return Wrap(name, interleaved.ToArray(), channels, frequency);
    }

    /// <summary>Takes the array as the clip's own (the synthesiser and the file readers hand theirs over).</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency)
    {
        int frames = channels > 0 ? interleaved.Length / channels : 0;
        Check(frames, channels, frequency);
        Sanitize(interleaved);
        return new AudioClip(name ?? "", interleaved, frames, channels, frequency);
    }

    static void Check(int frames, int channels, int frequency)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), "a clip needs at least one sample");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has 1 to 8 channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip's frequency is 1000 to 192000 Hz");
        if ((long)frames * channels > MaxSamples) throw new ArgumentOutOfRangeException(nameof(frames), "the clip is too long");
    }

    // A NaN reaching the device turns into a burst of noise: silence it here, once.
    static void Sanitize(float[] data)
    {
        for (int i = 0; i < data.Length; i++)
            if (!float.IsFinite(data[i])) data[i] = 0f;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/> on, wrapping at the end.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || data.Length > _data.Length) return false;
        int start = (int)((long)(offsetSamples % _frames) * _channels);
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            _data[(start + i) % _data.Length] = float.IsFinite(v) ? v : 0f;
        }
        version++;
        return true;
    }

    /// <summary>Reads interleaved samples from frame <paramref name="offsetSamples"/> on, wrapping at the end.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0) return false;
        int start = (int)((long)(offsetSamples % _frames) * _channels);
        for (int i = 0; i < data.Length; i++) data[i] = _data[(start + i) % _data.Length];
        return true;
    }

    public bool LoadAudioData() => true;

    public bool UnloadAudioData() => true;
}
