using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's sound catalogue: one item per sound the game names, its clip made by the
/// synthesiser (or read from assets/Audio when a file of that name is there). Engine loops take
/// their pitch from the revs, so their range spans idle to the limiter; surfaces and skids bend a
/// little around their recorded pitch.
/// </summary>
public static class AudioCatalog
{
    /// <summary>Pitch of an engine loop from the lowest revs (ratio 0) to the limiter (ratio 1).</summary>
    public const float ENGINE_MIN_PITCH = 0.75f, ENGINE_MAX_PITCH = 2f;

    /// <summary>Ratio that plays an engine loop at its recorded pitch.</summary>
    public const float ENGINE_REST_PITCH = (1f - ENGINE_MIN_PITCH) / (ENGINE_MAX_PITCH - ENGINE_MIN_PITCH);

    /// <summary>The music the player hears first (the lobby's), rendered ahead of everything else.</summary>
    public const string FIRST_MUSIC = "Music Lobby";

    public static AudioController.Item[] Build()
    {
        var items = new List<AudioController.Item>();
        foreach (var id in Synth.Ids) items.Add(For(id));
        return items.ToArray();
    }

    /// <summary>The item of a synthesised sound.</summary>
    public static AudioController.Item For(string id)
    {
        bool music = id.StartsWith("Music ", StringComparison.Ordinal);
        var item = new AudioController.Item
        {
            ID = id,
            categoryID = music ? AudioController.MUSIC_CATEGORY : AudioController.EFFECT_CATEGORY,
            loop = Synth.IsLoop(id),
            clipIDs = new[] { id },
        };
        if (music)
        {
            item.volume = 0.7f;
        }
        else if (id.StartsWith("Engine ", StringComparison.Ordinal) && (id.EndsWith(" Idle", StringComparison.Ordinal) || id.EndsWith(" Rev", StringComparison.Ordinal)))
        {
            item.PitchRange(ENGINE_MIN_PITCH, ENGINE_MAX_PITCH);
            item.pitch = ENGINE_REST_PITCH;
        }
        else if (id.StartsWith("Road ", StringComparison.Ordinal) || id.StartsWith("Skid ", StringComparison.Ordinal) || id == "Wind")
        {
            item.PitchRange(0.8f, 1.2f);
            item.pitch = 0.5f;
            // Loops that come and go with the bike's speed start soft instead of clicking in.
            item.fadeIn = true;
            item.fadeInTime = 0.15f;
        }
        else if (id.StartsWith("efx_ui_", StringComparison.Ordinal))
        {
            item.volume = 0.8f;
        }
        return item;
    }
}
