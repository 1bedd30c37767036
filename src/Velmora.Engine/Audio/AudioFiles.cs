using System.Buffers.Binary;

namespace Velmora.Engine;

/// <summary>
/// Sound files: WAV is read here (8, 16, 24 and 32-bit PCM, 32 and 64-bit float); other formats
/// (OGG) through a decoder the backend registers. A file that cannot be read gives a log line and
/// null, never an exception.
/// </summary>
public static class AudioFiles
{
    static readonly Dictionary<string, Func<byte[], string, AudioClip?>> s_decoders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Extensions looked for, in order, when a resources path names a sound.</summary>
    public static readonly string[] Extensions = { ".wav", ".ogg", ".mp3", ".flac" };

    /// <summary>Lets the backend decode a format (".ogg"): bytes and a name in, a clip or null out.</summary>
    public static void RegisterDecoder(string extension, Func<byte[], string, AudioClip?> decoder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        ArgumentNullException.ThrowIfNull(decoder);
        lock (s_decoders) s_decoders[extension.StartsWith('.') ? extension : "." + extension] = decoder;
    }

    public static bool CanDecode(string extension)
    {
        if (extension.Equals(".wav", StringComparison.OrdinalIgnoreCase)) return true;
        lock (s_decoders) return s_decoders.ContainsKey(extension);
    }

    /// <summary>Reads a sound file; null (with a log line) when it is missing or unreadable.</summary>
    public static AudioClip? Load(string filePath)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(filePath); }
        catch (Exception e)
        {
            Debug.LogWarning($"[Audio] cannot read the sound file '{filePath}': {e.Message}");
            return null;
        }
        return Decode(bytes, Path.GetExtension(filePath), Path.GetFileNameWithoutExtension(filePath), filePath);
    }

    public static AudioClip? Decode(byte[] bytes, string extension, string name, string? sourceForLog = null)
    {
        sourceForLog ??= name + extension;
        if (extension.Equals(".wav", StringComparison.OrdinalIgnoreCase))
        {
            var clip = ReadWav(bytes, name, out var error);
            if (clip is null) Debug.LogWarning($"[Audio] '{sourceForLog}' is not a readable WAV file: {error}");
            return clip;
        }
        Func<byte[], string, AudioClip?>? decoder;
        lock (s_decoders) s_decoders.TryGetValue(extension, out decoder);
        if (decoder is null)
        {
            Debug.LogWarning($"[Audio] no decoder for '{extension}' files here; '{sourceForLog}' is not played");
            return null;
        }
        try
        {
            var clip = decoder(bytes, name);
            if (clip is null) Debug.LogWarning($"[Audio] '{sourceForLog}' could not be decoded");
            return clip;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[Audio] decoding '{sourceForLog}' failed: {e.Message}");
            return null;
        }
    }

    /// <summary>A sound under the assets folder by resources path ("Audio/Crash" finds Audio/Crash.wav or .ogg); null when there is none.</summary>
    internal static AudioClip? LoadResource(string path)
    {
        foreach (var ext in Extensions)
        {
            var file = Resources.FileFor(path, ext);
            if (File.Exists(file)) return Load(file);
        }
        return null;
    }

    /// <summary>Parses a RIFF WAVE file into a clip.</summary>
    public static AudioClip? ReadWav(ReadOnlySpan<byte> b, string name, out string? error)
    {
        error = null;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "no RIFF/WAVE header";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFmt = false, haveData = false;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            int body = at + 8;
            // A truncated last chunk keeps what is there.
            int len = (int)Math.Min(size, (uint)(b.Length - body));
            if (id.SequenceEqual("fmt "u8) && len >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                if (format == 0xFFFE && len >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = b.Slice(body, len);
                haveData = true;
            }
            long next = (long)body + size + (size & 1);
            if (next > b.Length) break;
            at = (int)next;
        }
        if (!haveFmt) { error = "no format chunk"; return null; }
        if (!haveData) { error = "no data chunk"; return null; }
        if (channels is < 1 or > 8) { error = $"{channels} channels"; return null; }
        if (rate is < 1000 or > 192000) { error = $"a sample rate of {rate} Hz"; return null; }
        bool pcm = format == 1, flt = format == 3;
        if (!(pcm && bits is 8 or 16 or 24 or 32) && !(flt && bits is 32 or 64))
        {
            error = $"format {format} with {bits} bits is not supported";
            return null;
        }
        int bytesPer = bits / 8;
        int frames = data.Length / (bytesPer * channels);
        if (frames <= 0) { error = "no samples"; return null; }
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            samples[i] = (pcm, bits) switch
            {
                (true, 8) => (s[0] - 128) / 128f,
                (true, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (true, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (true, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (false, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return AudioClip.Wrap(name, samples, channels, rate);
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV file's bytes (tools and tests).</summary>
    public static byte[] EncodeWav16(AudioClip clip)
    {
        var src = clip.Data;
        int dataBytes = src.Length * 2;
        var o = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(o);
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(4), (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(o.AsSpan(8));
        "fmt "u8.CopyTo(o.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(o.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(o.AsSpan(22), (ushort)clip.channels);
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(24), (uint)clip.frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(28), (uint)(clip.frequency * clip.channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(o.AsSpan(32), (ushort)(clip.channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(o.AsSpan(34), 16);
        "data"u8.CopyTo(o.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(40), (uint)dataBytes);
        for (int i = 0; i < src.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(44 + i * 2), (short)Math.Clamp((int)MathF.Round(src[i] * 32767f), -32768, 32767));
        return o;
    }
}

/// <summary>
/// Sounds by name for the game's audio catalogue: a file under assets/Audio ("Crash.wav" or
/// "Crash.ogg") when one is there, otherwise the synthesiser's preset of that name.
/// </summary>
public static class SoundBank
{
    static readonly Dictionary<string, AudioClip?> s_files = new(StringComparer.Ordinal);

    public const string Folder = "Audio";

    public static AudioClip? Load(string id)
    {
        if (string.IsNullOrWhiteSpace(id)) return null;
        if (IsPlainName(id))
        {
            AudioClip? file;
            lock (s_files)
            {
                if (!s_files.TryGetValue(id, out file) || (file is not null && !file))
                {
                    file = AudioFiles.LoadResource(Folder + "/" + id);
                    s_files[id] = file;
                }
            }
            if (file is not null) return file;
        }
        return Synth.Get(id);
    }

    /// <summary>Forgets the files read so far (tests, or after the assets changed).</summary>
    public static void ClearCache()
    {
        lock (s_files) s_files.Clear();
    }

    // Ids become file names: nothing that could leave the folder.
    static bool IsPlainName(string id) => id.IndexOfAny(new[] { '/', '\\', '\0' }) < 0 && !id.Contains("..", StringComparison.Ordinal);
}
