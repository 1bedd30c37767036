/*
 * Checks the sample storage of AudioClip, the reading and writing of WAV data, and the way
 * SoundBank chooses between sound files and synthesised sounds. The WAV tests work in memory: Wav
 * builds small mono files in several sample formats and Sample reads the first value back through
 * AudioFiles.ReadWav. The last test uses real files in the host's data directory and has to swap
 * the static Resources.Root and clear the SoundBank cache around its work.
 */
using System.Buffers.Binary;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// The samples count is per channel: 1000 frames of 2 channels hold 2000 floats, interleaved
    /// left, right. GetData and SetData take their offset in frames.
    /// </summary>
    [Fact]
    public void CreatedClipsHoldTheirSamples()
    {
        var clip = AudioClip.Create("pcm", 1000, 2, 22050, false, data =>
        {
            for (int i = 0; i < data.Length; i++) data[i] = i % 2 == 0 ? 0.5f : float.NaN;
        });
        Assert.Equal(1000, clip.samples);
        Assert.Equal(2, clip.channels);
        Assert.Equal(1000f / 22050f, clip.length, 5);
        var back = new float[4];
        Assert.True(clip.GetData(back, 0));
        // A NaN from the reader would be a burst of noise on the device: it is silence.
        Assert.Equal(new[] { 0.5f, 0f, 0.5f, 0f }, back);

        // SetData wraps past the end, like GetData.
        Assert.True(clip.SetData(new[] { 1f, 1f, 0.25f, 0.25f }, 999));
        Assert.True(clip.GetData(back, 999));
        Assert.Equal(new[] { 1f, 1f, 0.25f, 0.25f }, back);
        // 5000 floats are more than the 2000 the clip holds, so the call returns false.
        Assert.False(clip.SetData(new float[5000], 0));
    }

    /// <summary>
    /// Each row has one argument out of range and two acceptable ones: no frames, no channels, too
    /// many channels, too low a rate.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 44100)]
    [InlineData(100, 0, 44100)]
    [InlineData(100, 9, 44100)]
    [InlineData(100, 1, 10)]
    public void ImpossibleClipsAreRefused(int frames, int channels, int rate)
        => Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", frames, channels, rate, false));

    /// <summary>
    /// Six interleaved values in 2 channels make 3 frames. Sixteen-bit storage rounds them, hence
    /// the comparison to 3 decimals.
    /// </summary>
    [Fact]
    public void WavFilesRoundTripAndOtherFormatsRead()
    {
        var clip = AudioClip.FromSamples("w", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f }, 2, 32000);
        var back = AudioFiles.ReadWav(AudioFiles.EncodeWav16(clip), "w", out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal(3, back!.samples);
        Assert.Equal(2, back.channels);
        Assert.Equal(32000, back.frequency);
        var data = new float[6];
        back.GetData(data, 0);
        Assert.Equal(0.5f, data[1], 3);
        Assert.Equal(-1f, data[4], 3);

        // 24-bit PCM with an odd chunk before the data, and 32-bit float.
        Assert.Equal(-0.5f, Sample(Wav(1, 24, new byte[] { 0x00, 0x00, 0xC0 }, extraChunk: true)), 4);
        var f = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(f, 0.75f);
        Assert.Equal(0.75f, Sample(Wav(3, 32, f)), 5);
        // Eight-bit WAV samples are unsigned with silence at 128, so 192 gives (192 - 128) / 128 =
        // 0.5.
        Assert.Equal(0.5f, Sample(Wav(1, 8, new byte[] { 192 })), 2);
    }

    static float Sample(byte[] wav)
    {
        var clip = AudioFiles.ReadWav(wav, "t", out var error);
        // Passes the reader's own error text on as the failure message.
        Assert.True(clip is not null, error);
        var d = new float[1];
        clip!.GetData(d, 0);
        return d[0];
    }

    /// <summary>
    /// Writes a mono file at 8000 Hz. Format 1 is integer PCM and 3 is floating point, as in the
    /// WAV format itself.
    /// </summary>
    static byte[] Wav(int format, int bits, byte[] data, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The u8 literals are written as raw bytes; a string would get a length prefix and spoil
        // the chunk names.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)1); w.Write(8000); w.Write(8000 * bits / 8); w.Write((short)(bits / 8)); w.Write((short)bits);
        // The chunk declares 3 bytes but takes up 4, because RIFF pads odd chunks to an even
        // length. A reader that skips only 3 misses the data chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// An empty input lacks the header; the second row has a full header but no chunks after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "no RIFF")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no format")]
    public void BrokenWavFilesGiveAReasonNotACrash(byte[] bytes, string reason)
    {
        Assert.Null(AudioFiles.ReadWav(bytes, "bad", out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// A file under Audio wins over the synthesised sound of the same name, a name without a file
    /// falls back to Synth, and an unreadable file gives null and a log entry.
    /// </summary>
    [Fact]
    public void SoundFilesUnderTheAssetsReplaceSynthesisedOnes()
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(host.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        var tone = Synth.Tone("x", 300f, 0.1f);
        File.WriteAllBytes(Path.Combine(root, "Audio", "Cheer.wav"), AudioFiles.EncodeWav16(tone));
        File.WriteAllBytes(Path.Combine(root, "Audio", "Broken.wav"), new byte[] { 1, 2, 3 });
        var oldRoot = Resources.Root;
        try
        {
            Resources.Root = root;
            // Clips cached by earlier tests would otherwise be returned without a look at these
            // files.
            SoundBank.ClearCache();
            var cheer = SoundBank.Load("Cheer");
            Assert.NotNull(cheer);
            Assert.Equal(tone.samples, cheer!.samples);
            Assert.Same(Synth.Get("Crash"), SoundBank.Load("Crash"));
            Assert.Null(SoundBank.Load("Broken"));
            Assert.Contains(host.Log, e => e.Message.Contains("Broken.wav"));
            // Seen from the Audio folder this path leads back to the existing Cheer.wav, so the
            // null comes from the form of the name and not from a missing file.
            Assert.Null(SoundBank.Load("../Audio/Cheer"));
            Assert.NotNull(Resources.Load<AudioClip>("Audio/Cheer"));
            Assert.Null(Resources.Load<AudioClip>("Audio/Nothing"));
        }
        finally
        {
            // The root goes back first, then the cache is emptied, so later tests do not get clips
            // from this directory.
            Resources.Root = oldRoot;
            SoundBank.ClearCache();
        }
    }
}
