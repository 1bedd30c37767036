using Velmora.Engine;
using Velmora.Game.Tests.Manager;

namespace Velmora.Game.Tests.Lobby;

/// <summary>
/// A fresh world with the profile on a disk in memory and analytics recorded: either the manager
/// alone (for the top bar) or the lobby scene opened over the loaded profile.
/// </summary>
internal sealed class LobbyWorld : IDisposable
{
    public readonly ManagerWorld Manager = new();

    public LobbyWorld()
    {
        // The bar's sounds rendered before they are asked for, so a play is heard at once.
        Synth.Prewarm([UI_Top.COIN_SOUND, UI_Top.OIL_SOUND, UI_Top.HELMET_SOUND]).Wait();
    }

    public HeadlessHost Host => Manager.Host;

    public GameData Data => Manager.Data;

    public RecordedAnalytics Analytics => Manager.Analytics;

    public ZuroManager Alone() => Manager.Alone();

    /// <summary>Clicks of one screen, as (position, button) pairs in order.</summary>
    public List<(string, string)> Clicks()
        => Analytics.Events.Where(e => e.Name == "click_button").Select(e => (e.Params.GetValueOrDefault("position", ""), e.Params.GetValueOrDefault("button_name", ""))).ToList();

    /// <summary>How many plays of a sound were started and are still playing.</summary>
    public static int Playing(string id)
    {
        int n = 0;
        // Players out of the pool are the ones in use.
        foreach (var p in EngineObject.FindObjectsOfType<AudioObject>())
            if (p != null && p.isPlaying && p.item?.ID == id) n++;
        return n;
    }

    public void Dispose()
    {
        Manager.Dispose();
    }
}
