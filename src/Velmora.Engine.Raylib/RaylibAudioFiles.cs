using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>Decodes compressed sound files (OGG, MP3, FLAC) through the native library, for the engine's file loader.</summary>
public static class RaylibAudioFiles
{
    static int s_installed;

    /// <summary>Registers the decoders (safe to call more than once; needs no window or sound device).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        foreach (var ext in new[] { ".ogg", ".mp3", ".flac" })
            AudioFiles.RegisterDecoder(ext, (bytes, name) => Decode(bytes, ext, name));
    }

    static unsafe AudioClip? Decode(byte[] bytes, string ext, string name)
    {
        Wave wave;
        try { wave = RL.LoadWaveFromMemory(ext, bytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"[Audio] the sound library is not available to decode '{name}{ext}'");
            return null;
        }
        if (!RL.IsWaveValid(wave)) return null;
        try
        {
            long count = (long)wave.SampleCount * wave.Channels;
            if (wave.Channels is < 1 or > 8 || count <= 0 || count > int.MaxValue) return null;
            float* samples = RL.LoadWaveSamples(wave);
            if (samples == null) return null;
            try
            {
                var data = new ReadOnlySpan<float>(samples, (int)count).ToArray();
                return AudioClip.Wrap(name, data, (int)wave.Channels, (int)wave.SampleRate);
            }
            finally { RL.UnloadWaveSamples(samples); }
        }
        finally { RL.UnloadWave(wave); }
    }
}
