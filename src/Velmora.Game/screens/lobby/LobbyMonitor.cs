using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The lobby's monitor, kept across scenes: a race sets it to pause so the lobby's own checks
/// stay idle, and a race that sends the player to upgrade first leaves its request here.
/// </summary>
public sealed class LobbyMonitor : SceneSingleton<LobbyMonitor>
{
    static readonly RunLocal<LobbyMonitor?> s_instance = new();

    public static LobbyMonitor? instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = NewInstance(true);
                s_instance.Value = i;
            }
            return i == null ? null : i;
        }
    }

    [NonSerialized] public bool pause;
    [NonSerialized] public bool lobby = true;

    /// <summary>The player was sent from a race to upgrade the bike first; the lobby's screens clear it.</summary>
    [NonSerialized] public bool requestRaceUpgrade;

    public void RequestUpgradeBeforeRace()
    {
        requestRaceUpgrade = true;
        SceneManager.LoadScene(CoolLoadingScreen.LOBBY_SCENE);
    }
}
