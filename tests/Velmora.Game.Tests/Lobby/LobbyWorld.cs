using Velmora.Engine;
using Velmora.Game.Tests.Manager;

namespace Velmora.Game.Tests.Lobby;

/// <summary>
/// A fresh world with the profile on a disk in memory and analytics recorded: either the manager
/// alone (for the top bar) or the lobby scene opened over the loaded profile.
/// </summary>
internal sealed class LobbyWorld : IDisposable
{
    public readonly ManagerWorld Manager;

    public LobbyWorld(IBackend? backend = null)
    {
        Manager = new ManagerWorld(backend);
        // The bar's sounds rendered before they are asked for, so a play is heard at once.
        Synth.Prewarm([UI_Top.COIN_SOUND, UI_Top.OIL_SOUND, UI_Top.HELMET_SOUND]).Wait();
    }

    public HeadlessHost Host => Manager.Host;

    public GameData Data => Manager.Data;

    public RecordedAnalytics Analytics => Manager.Analytics;

    public ZuroManager Alone() => Manager.Alone();

    /// <summary>The lobby scene, woken and past its first frame.</summary>
    public UI_Lobby OpenLobby()
    {
        Data.Load();
        Host.LoadScene(GameSetup.LobbyScene);
        Host.Step();
        Host.Step();
        // The stack holds it even while it hides behind another screen.
        return UI.stack.OfType<UI_Lobby>().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException("no lobby screen: " + string.Join(" | ", Host.Log.Select(e => e.Message)));
    }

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

    /// <summary>Every synthesised sound rendered: none is left to arrive in the middle of a measurement.</summary>
    public static void RenderAllSounds() => Synth.Prewarm().Wait();

    /// <summary>Presses a key for one frame.</summary>
    public void Press(KeyCode key)
    {
        InputState.Current.SetKey(key, true);
        Host.Step();
        InputState.Current.SetKey(key, false);
        Host.Step();
    }

    public void Dispose()
    {
        UI_Lobby.ui_RaceLoad = false;
        Manager.Dispose();
    }
}
