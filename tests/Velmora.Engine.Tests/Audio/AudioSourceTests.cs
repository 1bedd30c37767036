/*
 * Checks AudioSource playback, the listener's effect on it and the voices that AudioSystem keeps,
 * with no sound device. Each playback test opens a HeadlessHost, makes sources with NewSource,
 * lets the host run for a while and then reads isPlaying, time or the voice count. Clips are plain
 * tones whose length is chosen so that the checks fall clearly before or after the expected end.
 * Times are mostly compared as ranges, since playback advances in whole host steps.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Audio;

/// <summary>Playback in the headless host: the clock runs without a device, so game logic that waits for sounds works.</summary>
public class AudioSourceTests
{
    static AudioClip Clip(float seconds) => Synth.Tone("test tone", 440f, seconds);

    /// <summary>
    /// The component is added before it has a clip, so the source stays silent until a test starts
    /// it.
    /// </summary>
    static AudioSource NewSource(AudioClip clip, bool loop = false)
    {
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = loop;
        return src;
    }

    /// <summary>
    /// The first 0.3 seconds fall inside the 0.5 second clip and the second 0.3 pass its end. The
    /// voice must be released as well, not just reported as stopped.
    /// </summary>
    [Fact]
    public void OneShotClipEndsAndReportsNotPlaying()
    {
        using var host = new HeadlessHost();
        var src = NewSource(Clip(0.5f));
        src.Play();
        Assert.True(src.isPlaying);
        host.RunSeconds(0.3f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.25f, 0.35f);
        host.RunSeconds(0.3f);
        Assert.False(src.isPlaying);
        Assert.Equal(0, host.Runtime.GetSystem<AudioSystem>().voiceCount);
    }

    [Fact]
    public void LoopKeepsPlayingAndWraps()
    {
        using var host = new HeadlessHost();
        var clip = Clip(0.25f);
        var src = NewSource(clip, loop: true);
        src.Play();
        // More than four passes of the 0.25 second clip, so time must have wrapped to stay within
        // its length.
        host.RunSeconds(1.1f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0f, clip.length);
        // Turning the loop off lets the current pass finish.
        src.loop = false;
        // Longer than one whole pass, so the current one ends wherever it stood.
        host.RunSeconds(0.3f);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// A source paused by its own Pause reports not playing, and its time stands still.
    /// </summary>
    [Fact]
    public void PauseHoldsTimeAndUnPauseGoesOn()
    {
        using var host = new HeadlessHost();
        var src = NewSource(Clip(1f));
        src.Play();
        host.RunSeconds(0.2f);
        src.Pause();
        float held = src.time;
        Assert.False(src.isPlaying);
        // Twice the clip's length: a clock that ran on during the pause would have reached the
        // end.
        host.RunSeconds(2f);
        Assert.Equal(held, src.time);
        src.UnPause();
        Assert.True(src.isPlaying);
        host.RunSeconds(0.2f);
        Assert.True(src.time > held + 0.1f);
    }

    /// <summary>
    /// The listener's pause freezes time but, unlike AudioSource.Pause, leaves isPlaying true. A
    /// source that ignores it runs on: ui has played about 0.6 seconds by the check.
    /// </summary>
    [Fact]
    public void ListenerPauseHoldsAllButThoseThatIgnoreIt()
    {
        using var host = new HeadlessHost();
        var music = NewSource(Clip(1f));
        var ui = NewSource(Clip(1f));
        ui.ignoreListenerPause = true;
        music.Play();
        ui.Play();
        host.RunSeconds(0.1f);
        AudioListener.pause = true;
        float held = music.time;
        host.RunSeconds(0.5f);
        Assert.Equal(held, music.time);
        Assert.True(music.isPlaying);
        Assert.True(ui.time > 0.5f);
        AudioListener.pause = false;
        host.RunSeconds(0.1f);
        Assert.True(music.time > held);
    }

    /// <summary>
    /// With timeScale at 0 game time stands still, yet the 0.3 second clip must end within the 0.5
    /// seconds run.
    /// </summary>
    [Fact]
    public void ClockIsRealTimeSoAStoppedGameClockDoesNotHoldSounds()
    {
        using var host = new HeadlessHost();
        Time.timeScale = 0f;
        var src = NewSource(Clip(0.3f));
        src.Play();
        host.RunSeconds(0.5f);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// A clip lasts its length divided by pitch: 1 / 2 = 0.5 and 1 / 0.5 = 2 seconds. It is checked
    /// at 90% and at 110% of that time.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void PitchChangesHowLongAClipLasts(float pitch, float seconds)
    {
        using var host = new HeadlessHost();
        var src = NewSource(Clip(1f));
        src.pitch = pitch;
        src.Play();
        host.RunSeconds(seconds * 0.9f);
        Assert.True(src.isPlaying);
        host.RunSeconds(seconds * 0.2f);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// One-shots get voices of their own beside the one started by Play. They count towards
    /// isPlaying, and Stop ends them too.
    /// </summary>
    [Fact]
    public void OneShotsLayerOnTopAndStopStopsEverything()
    {
        using var host = new HeadlessHost();
        var src = NewSource(Clip(2f), loop: true);
        // Although the source is set to loop, the one-shot plays once and ends after 0.2 seconds.
        src.PlayOneShot(Clip(0.2f), 0.5f);
        Assert.True(src.isPlaying);
        host.RunSeconds(0.3f);
        Assert.False(src.isPlaying);

        src.Play();
        src.PlayOneShot(Clip(1f));
        src.PlayOneShot(Clip(1f));
        // One voice from Play and two from the one-shots.
        Assert.Equal(3, host.Runtime.GetSystem<AudioSystem>().voiceCount);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
        Assert.Equal(0, host.Runtime.GetSystem<AudioSystem>().voiceCount);
    }

    [Fact]
    public void SeekingAndDelayedStarts()
    {
        using var host = new HeadlessHost();
        var src = NewSource(Clip(1f));
        // A position set before Play is where playback starts, so only 0.2 seconds of the clip
        // remain.
        src.time = 0.8f;
        src.Play();
        Assert.InRange(src.time, 0.79f, 0.81f);
        host.RunSeconds(0.3f);
        Assert.False(src.isPlaying);

        // A delayed source counts as playing while it waits, with time at 0. After 0.7 seconds in
        // all, 0.5 of them waiting, time is about 0.2.
        src.PlayDelayed(0.5f);
        host.RunSeconds(0.4f);
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);
        host.RunSeconds(0.3f);
        Assert.InRange(src.time, 0.1f, 0.3f);
    }

    /// <summary>
    /// Deactivating stops playback at once, without a step, and a later Play on the inactive object
    /// only logs a warning.
    /// </summary>
    [Fact]
    public void DisablingOrDestroyingStopsAndInactiveSourcesDoNotStart()
    {
        using var host = new HeadlessHost();
        var src = NewSource(Clip(5f), loop: true);
        src.Play();
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        src.Play();
        Assert.False(src.isPlaying);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("disabled"));

        var other = NewSource(Clip(5f), loop: true);
        other.Play();
        EngineObject.Destroy(other.gameObject);
        // The count is read after a frame has passed, and it covers both sources.
        host.Step();
        Assert.Equal(0, host.Runtime.GetSystem<AudioSystem>().voiceCount);
    }

    /// <summary>
    /// The object is inactive while the component is added, which leaves time to set the clip
    /// before activation starts it.
    /// </summary>
    [Fact]
    public void PlayOnAwakeStartsWhenActivatedAndClonesDoNotInheritPlayback()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("ambience");
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip(5f);
        Assert.False(src.isPlaying);
        go.SetActive(true);
        Assert.True(src.isPlaying);

        // Turned off before copying, as the copy would otherwise start by itself and hide whether
        // playback had been copied.
        src.playOnAwake = false;
        host.RunSeconds(0.5f);
        var copy = EngineObject.Instantiate(src);
        Assert.False(copy.isPlaying);
        Assert.Same(src.clip, copy.clip);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void PlacedSourcesFadeWithDistanceAndPanToTheirSide()
    {
        using var host = new HeadlessHost();
        // The listener stays at the origin, so the positions below are also offsets from it.
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        (float volume, float pan) Heard(Vector3 at, float blend)
        {
            var s = NewSource(Clip(5f), loop: true);
            s.transform.position = at;
            s.spatialBlend = blend;
            s.Play();
            host.Step();
            var sys = host.Runtime.GetSystem<AudioSystem>();
            for (int i = 0; i < sys.voiceCount; i++)
                if (sys.GetVoice(i).source == s) return (sys.GetVoice(i).effectiveVolume, sys.GetVoice(i).pan);
            throw new InvalidOperationException("no voice");
        }
        var right = Heard(new Vector3(10, 0, 0), 1f);
        var left = Heard(new Vector3(-10, 0, 0), 1f);
        var near = Heard(new Vector3(0, 0, 2), 1f);
        var far = Heard(new Vector3(0, 0, 100), 1f);
        // Same place as far, but with no spatial blend: distance and direction must then have no
        // effect.
        var flat = Heard(new Vector3(0, 0, 100), 0f);
        Assert.True(right.pan > 0.5f);
        Assert.True(left.pan < -0.5f);
        Assert.True(far.volume < near.volume * 0.1f);
        Assert.Equal(1f, flat.volume);
        Assert.Equal(0f, flat.pan);

        // Turning the listener round swaps the sides.
        ears.transform.rotation = Quat.Euler(0, 180, 0);
        host.Step();
        Assert.True(Heard(new Vector3(10, 0, 0), 1f).pan < -0.5f);
    }

    /// <summary>
    /// Logarithmic rolloff is min / distance, 1 / 10 = 0.1, and stays at 1 inside min; 5000 is
    /// expected to count as the maximum, 1 / 500 = 0.002. Linear falls from min to max, so 50 of
    /// 100 gives 0.5 and anything beyond gives 0. A NaN distance is expected to be silent.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 500f, AudioRolloffMode.Logarithmic, 1f)]
    [InlineData(10f, 1f, 500f, AudioRolloffMode.Logarithmic, 0.1f)]
    [InlineData(5000f, 1f, 500f, AudioRolloffMode.Logarithmic, 0.002f)]
    [InlineData(50f, 0f, 100f, AudioRolloffMode.Linear, 0.5f)]
    [InlineData(150f, 0f, 100f, AudioRolloffMode.Linear, 0f)]
    [InlineData(float.NaN, 1f, 500f, AudioRolloffMode.Linear, 0f)]
    public void AttenuationCurves(float distance, float min, float max, AudioRolloffMode mode, float expected)
        => Assert.Equal(expected, AudioSystem.Attenuation(distance, min, max, mode), 2);

    /// <summary>
    /// Volume is held to at most 1 and pitch to at most 3, Play without a clip starts nothing, and
    /// an infinite listener volume reads back as 1.
    /// </summary>
    [Fact]
    public void BadValuesAreKeptOut()
    {
        using var host = new HeadlessHost();
        var src = NewSource(Clip(1f));
        src.volume = float.NaN;
        src.pitch = 9f;
        src.volume = 3f;
        Assert.Equal(1f, src.volume);
        Assert.Equal(3f, src.pitch);
        src.clip = null;
        src.Play();
        Assert.False(src.isPlaying);
        AudioListener.volume = float.PositiveInfinity;
        Assert.Equal(1f, AudioListener.volume);
    }
}
