using System.Collections.Concurrent;

namespace Velmora.Engine;

/// <summary>
/// The game's sounds, made in code: engine loops for every bike class (an idle and a rev loop
/// each, seamless at any pitch), the engine start, gears, wind, tyre skids, the four road
/// surfaces, crash and backfire, the start beeps, the best-lap chime, the crowd, interface clicks
/// and chimes, and music loops. Each preset is rendered once, on first use, and shared.
/// Everything is deterministic: a preset sounds the same on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Bike classes with their own engine loops.</summary>
    public static readonly string[] EngineClasses = { "C", "B", "A", "S", "SS", "Scooter" };

    sealed record Preset(string id, bool loop, int channels, Func<ulong, float[]> render, string about);

    static readonly Dictionary<string, Preset> s_presets = Build();
    static readonly string[] s_ids = s_presets.Keys.ToArray();
    static readonly ConcurrentDictionary<string, Lazy<float[]>> s_samples = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_unknownWarned = new(StringComparer.Ordinal);

    static Dictionary<string, Preset> Build()
    {
        var d = new Dictionary<string, Preset>(StringComparer.Ordinal);
        void Add(string id, bool loop, Func<ulong, float[]> render, string about, int channels = 1) => d[id] = new Preset(id, loop, channels, render, about);

        foreach (var cls in EngineClasses)
        {
            var tone = SynthEngines.ForClass(cls);
            Add($"Engine {cls} Idle", true, seed => SynthEngines.Loop(tone.Idle(), 2f, seed), $"class {cls} engine at idle, about {tone.Idle().cycleHz * 120f:0} rpm at pitch 1");
            Add($"Engine {cls} Rev", true, seed => SynthEngines.Loop(tone, 2f, seed), $"class {cls} engine under load, about {tone.cycleHz * 120f:0} rpm at pitch 1");
        }
        Add("Engine Start", false, SynthEngines.Start, "starter, catch, rev flare, settling to idle");
        Add("Gear Up", false, seed => SynthEngines.Gear(true, seed), "gear lever clunk");
        Add("Gear Down", false, seed => SynthEngines.Gear(false, seed), "clunk with a throttle blip");
        Add("Skid Brake", true, seed => SynthEffects.Skid(true, seed), "braking tyre squeal");
        Add("Skid Curve", true, seed => SynthEffects.Skid(false, seed), "cornering tyre squeal");
        Add("Wind", true, SynthEffects.Wind, "wind rush with gusts");
        Add("Crash", false, SynthEffects.Crash, "wall hit: boom, clang, scrape, debris");
        Add("Backfire", false, SynthEffects.Backfire, "exhaust pop with crackles");
        Add("Road Normal Dirt", true, seed => SynthEffects.Road(SynthEffects.Surface.NormalDirt, seed), "rolling on packed dirt");
        Add("Road Dirt", true, seed => SynthEffects.Road(SynthEffects.Surface.Dirt, seed), "rolling on loose gravel");
        Add("Road Grass", true, seed => SynthEffects.Road(SynthEffects.Surface.Grass, seed), "rolling on grass");
        Add("Road Curb", true, seed => SynthEffects.Road(SynthEffects.Surface.Curb, seed), "rumble strips");
        Add("Start Beep1", false, _ => SynthUi.StartBeep1(), "countdown beep (3, 2, 1)");
        Add("Start Beep2", false, _ => SynthUi.StartBeep2(), "start beep (GO!)");
        Add("Best Beep", false, _ => SynthUi.BestBeep(), "two-note chime");
        Add("Cheer", false, SynthUi.Cheer, "crowd cheering", channels: 2);
        Add("efx_ui_click_01", false, _ => SynthUi.Click(), "soft button pop");
        Add("efx_ui_back_01", false, _ => SynthUi.Back(), "falling pop for back and close");
        Add("efx_ui_tab_01", false, _ => SynthUi.Tab(), "light tick for tabs and toggles");
        Add("efx_ui_popup_01", false, _ => SynthUi.Popup(), "bubble for a popup opening");
        Add("efx_ui_error_01", false, _ => SynthUi.Error(), "two soft falling notes");
        Add("efx_ui_coin_01", false, _ => SynthUi.Coin(), "coin");
        Add("efx_ui_ding_01", false, _ => SynthUi.Ding(), "single bell");
        Add("efx_ui_buy_get_05", false, seed => SynthUi.Purchase(5, seed), "purchase arpeggio");
        Add("efx_ui_buy_get_10", false, seed => SynthUi.Purchase(10, seed), "purchase arpeggio with sparkle");
        Add("efx_ui_buy_get_11", false, seed => SynthUi.Purchase(11, seed), "purchase arpeggio with coins");
        Add("efx_ui_helmet_change_01", false, SynthUi.HelmetChange, "helmet clack");
        Add("efx_ui_suit_change_01", false, SynthUi.SuitChange, "cloth swish");
        Add("efx_ui_model_change_01", false, SynthUi.ModelChange, "whoosh landing softly");
        Add("efx_ui_machine_setup_01", false, SynthUi.MachineSetup, "ratchet and clunk");
        Add("efx_ui_oil_01", false, _ => SynthUi.Oil(), "three bubbles");
        Add("efx_ui_up_05", false, _ => SynthUi.Up(), "rising run");
        Add("efx_ui_upgrade_01", false, seed => SynthUi.Upgrade(1, seed), "rising sweep with sparkles");
        Add("efx_ui_upgrade_02", false, seed => SynthUi.Upgrade(2, seed), "blooming chord");
        Add("Music Lobby", true, seed => SynthMusic.Render(SynthMusic.Style.Lobby, seed), "relaxed, 94 bpm", channels: 2);
        Add("Music Shop", true, seed => SynthMusic.Render(SynthMusic.Style.Shop, seed), "light swing, 106 bpm", channels: 2);
        Add("Music Loading", true, seed => SynthMusic.Render(SynthMusic.Style.Loading, seed), "ambient pads and bells, 78 bpm", channels: 2);
        Add("Music Race 1", true, seed => SynthMusic.Render(SynthMusic.Style.Race1, seed), "driving, E minor, 132 bpm", channels: 2);
        Add("Music Race 2", true, seed => SynthMusic.Render(SynthMusic.Style.Race2, seed), "urgent, A minor, 140 bpm", channels: 2);
        Add("Music Race 3", true, seed => SynthMusic.Render(SynthMusic.Style.Race3, seed), "funky, D dorian, 124 bpm", channels: 2);
        return d;
    }

    /// <summary>Every preset's id.</summary>
    public static IReadOnlyList<string> Ids => s_ids;

    public static bool Has(string id) => id is not null && s_presets.ContainsKey(id);

    /// <summary>The preset is made to loop (play it on a looping source).</summary>
    public static bool IsLoop(string id) => id is not null && s_presets.TryGetValue(id, out var p) && p.loop;

    /// <summary>A line about the preset, for tools and logs.</summary>
    public static string Describe(string id) => id is not null && s_presets.TryGetValue(id, out var p) ? p.about : "";

    /// <summary>The preset's clip, rendered on first use and shared; null (and one warning) for an unknown id.</summary>
    public static AudioClip? Get(string id)
    {
        if (id is null || !s_presets.TryGetValue(id, out var preset))
        {
            lock (s_unknownWarned)
                if (s_unknownWarned.Add(id ?? "")) Debug.LogWarning($"[Audio] no synthesised sound named '{id}'");
            return null;
        }
        var data = Samples(preset);
        lock (s_clips)
        {
            if (s_clips.TryGetValue(id, out var clip) && clip) return clip;
            clip = AudioClip.Wrap(id, data, preset.channels, SampleRate);
            s_clips[id] = clip;
            return clip;
        }
    }

    /// <summary>Renders presets ahead of use on worker threads (call it at start-up so no scene waits for its music).</summary>
    public static Task Prewarm(IEnumerable<string>? ids = null)
    {
        var list = (ids ?? s_ids).Where(Has).Distinct().ToArray();
        // A few workers, not every core: the sounds render while the game starts, and the game's
        // own start-up (on the main thread and its helpers) must not wait for a core.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 2, 4) };
        return Task.Run(() => Parallel.ForEach(list, workers, id => Samples(s_presets[id])));
    }

    /// <summary>A fresh rendering of a preset (not cached).</summary>
    internal static float[] Render(string id, out int channels)
    {
        var p = s_presets[id];
        channels = p.channels;
        return p.render(Seed(id));
    }

    static float[] Samples(Preset p) => s_samples.GetOrAdd(p.id, id => new Lazy<float[]>(() => p.render(Seed(id)))).Value;

    /// <summary>A seamless engine loop of a tone of the game's own design.</summary>
    public static AudioClip EngineLoop(string name, EngineTone tone, float seconds = 2f)
    {
        ArgumentNullException.ThrowIfNull(tone);
        return AudioClip.Wrap(name, SynthEngines.Loop(tone, Math.Clamp(seconds, 0.25f, 10f), Seed(name)), 1, SampleRate);
    }

    /// <summary>A plain soft tone (for quick cues).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f)
    {
        int n = Math.Max(1, (int)(Math.Clamp(seconds, 0.01f, 30f) * SampleRate));
        var buf = new float[n];
        float f = Math.Clamp(frequency, 20f, 15000f);
        for (int i = 0; i < n; i++) buf[i] = MathF.Sin(Dsp.TwoPi * f * i / SampleRate);
        Dsp.FadeEdges(buf, SampleRate, 1, 0.005f, 0.02f);
        float v = Math.Clamp(volume, 0f, 1f);
        for (int i = 0; i < n; i++) buf[i] *= v;
        return AudioClip.Wrap(name, buf, 1, SampleRate);
    }

    /// <summary>A stable seed from the preset's name (FNV-1a).</summary>
    static ulong Seed(string id)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in id)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
