namespace Velmora.Engine.Raylib;

/// <summary>The sums between the engine's voices and the device's streams, kept apart so they can be tested without a device.</summary>
internal static class RaylibAudioMath
{
    /// <summary>The device's pitch: it cannot stop a stream by pitch, so very low pitches hold at the floor (the stream is paused instead).</summary>
    public static float StreamPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f;

    /// <summary>The engine pans -1 left ... +1 right; the device takes 1 for left and 0 for right, 0.5 centred.</summary>
    public static float StreamPan(float pan) => float.IsFinite(pan) ? 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f) : 0.5f;

    /// <summary>
    /// Copies the next <c>dest.Length / channels</c> frames of a clip from <paramref name="cursor"/>:
    /// a loop wraps round to its start; a one-shot is followed by silence and marks
    /// <paramref name="fedToEnd"/> once its last frame is in.
    /// </summary>
    public static void FillBuffer(float[] clip, int channels, bool loop, ref long cursor, ref bool fedToEnd, Span<float> dest)
    {
        int frames = dest.Length / channels;
        long total = clip.Length / channels;
        if (total <= 0)
        {
            dest.Clear();
            fedToEnd = true;
            return;
        }
        if (cursor < 0) cursor = 0;
        if (loop) cursor %= total;
        int written = 0;
        while (written < frames)
        {
            if (cursor >= total)
            {
                if (loop) cursor = 0;
                else
                {
                    dest[(written * channels)..].Clear();
                    fedToEnd = true;
                    return;
                }
            }
            int run = (int)Math.Min(frames - written, total - cursor);
            clip.AsSpan((int)(cursor * channels), run * channels).CopyTo(dest[(written * channels)..]);
            written += run;
            cursor += run;
        }
        if (!loop && cursor >= total) fedToEnd = true;
    }
}
