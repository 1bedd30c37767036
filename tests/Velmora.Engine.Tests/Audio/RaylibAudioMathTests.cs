/*
 * Checks the arithmetic that feeds an audio stream from a clip and maps engine pan and pitch to
 * device values, with no device open. The buffer fill keeps its place in the caller's cursor and
 * ended variables, so the fill tests set both before a call.
 */
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Tests.Audio;

/// <summary>Feeding the device's streams from clips, without a device.</summary>
public class RaylibAudioMathTests
{
    /// <summary>
    /// Three interleaved frames, left positive and right negative, so a swapped channel shows at
    /// once.
    /// </summary>
    static readonly float[] Stereo = { 1, -1, 2, -2, 3, -3 };

    [Fact]
    public void LoopsWrapRoundSeamlessly()
    {
        // The cursor counts frames, not samples: five frames read from frame 2 reach 7, and 7 mod
        // 3 leaves 1.
        long cursor = 2;
        bool ended = false;
        var dest = new float[10];
        RaylibAudioMath.FillBuffer(Stereo, 2, loop: true, ref cursor, ref ended, dest);
        Assert.Equal(new float[] { 3, -3, 1, -1, 2, -2, 3, -3, 1, -1 }, dest);
        Assert.Equal(1, cursor);
        Assert.False(ended);
    }

    [Fact]
    public void OneShotsEndInSilenceAndSayTheyAreFed()
    {
        long cursor = 1;
        bool ended = false;
        var dest = new float[8];
        // Filled with 9 so that the zeros at the end prove silence is written.
        Array.Fill(dest, 9f);
        RaylibAudioMath.FillBuffer(Stereo, 2, loop: false, ref cursor, ref ended, dest);
        Assert.Equal(new float[] { 2, -2, 3, -3, 0, 0, 0, 0 }, dest);
        Assert.True(ended);

        // Exactly reaching the end also counts as fed.
        cursor = 0;
        ended = false;
        RaylibAudioMath.FillBuffer(Stereo, 2, loop: false, ref cursor, ref ended, new float[6]);
        Assert.True(ended);
    }

    /// <summary>
    /// The expected value is (1 - pan) / 2, and NaN falls back to the centre.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void PanGoesTheDevicesWayRound(float enginePan, float devicePan)
        => Assert.Equal(devicePan, RaylibAudioMath.StreamPan(enginePan), 5);

    /// <summary>
    /// Pitch is held between 0.05 and 4, but infinity gives 1 rather than the upper limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(10f, 4f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void PitchStaysWhereTheDeviceCanPlayIt(float pitch, float expected)
        => Assert.Equal(expected, RaylibAudioMath.StreamPitch(pitch), 5);
}
