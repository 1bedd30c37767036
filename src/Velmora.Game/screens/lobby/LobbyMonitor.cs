using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The lobby's monitor, kept across scenes: a race sets it to pause so the lobby's own checks
/// stay idle, and the result screen, the race menus, the tournament code and the shop leave here
/// what the lobby scene opens when it loads next. Each request flag is one-shot: set by the screen
/// that asks, cleared by the one that does it. It also holds the bike-repair warnings.
/// </summary>
public sealed class LobbyMonitor : SceneSingleton<LobbyMonitor>
{
    static readonly RunLocal<LobbyMonitor?> s_instance = new();

    public static LobbyMonitor? instance => Kept(s_instance);

    [NonSerialized] public bool pause;
    [NonSerialized] public bool lobby = true;

    /// <summary>The daily reward has not been offered in this launch yet.</summary>
    [NonSerialized] public bool isNewSession = true;

    /// <summary>The shop's race button: the next lobby start reopens the race menu.</summary>
    [NonSerialized] public bool shopRace;

    /// <summary>The navigation opened the tournament race view; the race menu clears it.</summary>
    [NonSerialized] public bool ingameBackRace;

    /// <summary>The result screen goes on to the next tournament race.</summary>
    [NonSerialized] public bool tournamentToRace;

    /// <summary>The result screen's garage button: the navigation opens the garage.</summary>
    [NonSerialized] public bool openGarageNewProduct;

    /// <summary>The player was sent from a race to upgrade the bike first; the lobby's screens clear it.</summary>
    [NonSerialized] public bool requestRaceUpgrade;

    /// <summary>The new-tournament-mode panel asked for the race view.</summary>
    [NonSerialized] public bool tournamentPopupRaceRequest;

    /// <summary>Class of the campaign race just finished.</summary>
    [NonSerialized] public string classCampaignEnabled = "";

    // Repair warnings: nothing in the game sets these; a scene copy may be configured with others.
    public bool isMotorbikeEngineOilRepair, isMotorbikeTireRepair;
    public int repair;

    /// <summary>The repair warnings on screen.</summary>
    [NonSerialized] public List<GameObject?> repairMessages = new();

    /// <summary>The player closed a repair warning.</summary>
    [NonSerialized] public bool isRepairMessageUserClose;

    /// <summary>A plain flag no screen reads.</summary>
    [NonSerialized] public bool isExplainMessage;

    public const string REPAIR_MESSAGE = "The performance of the motorbike has been dropped.\nPlease click the Repair button to repair!";
    public const string REPAIR_ICON = "Image - Tools (128)";

    /// <summary>
    /// Shows an icon message anchored at a component (anchor, icon, text, side, arrow position) and
    /// returns its object; calls back when the player closes it. None until the messages exist.
    /// </summary>
    public static Func<Component, string, string, int, float, Action, GameObject?>? showIconMessage;

    /// <summary>True when no repair warning is on screen.</summary>
    public bool isRepairMessagesClose => repairMessages.Count == 0;

    /// <summary>Shows the repair warning at a component and keeps it with the others.</summary>
    public GameObject? ShowRepairMessage(Component anchor, int side, float arrowPosition)
    {
        var show = showIconMessage;
        if (show is null)
        {
            Debug.Log("[LobbyMonitor] no icon messages yet: " + REPAIR_MESSAGE);
            return null;
        }
        var message = show(anchor, REPAIR_ICON, REPAIR_MESSAGE, side, arrowPosition, () => CloseRepairMessages(true));
        repairMessages.Add(message);
        return message;
    }

    /// <summary>Closes every repair warning still there and notes whether the player did it.</summary>
    public void CloseRepairMessages(bool userClosed)
    {
        foreach (var m in repairMessages)
            if (m != null) EngineObject.Destroy(m);
        repairMessages.Clear();
        isRepairMessageUserClose = userClosed;
    }

    /// <summary>Does nothing.</summary>
    public void ForceMapPanel() { }

    public void RequestUpgradeBeforeRace()
    {
        requestRaceUpgrade = true;
        SceneManager.LoadScene(CoolLoadingScreen.LOBBY_SCENE);
    }
}
