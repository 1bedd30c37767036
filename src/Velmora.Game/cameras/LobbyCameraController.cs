using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The lobby views the screens ask for.</summary>
public enum LobbyCameraView { MainLobby, Garage, Upgrade, Racer }

/// <summary>
/// Picks the lobby view for the screen in front: what the lobby's cameras draw and which pose the
/// orbit camera glides to. The lobby screens call the Open operations when they open.
/// </summary>
public sealed class LobbyCameraController : Behaviour
{
    public int viewMotorMask = -1;
    public int viewRiderMask = -1;
    public int viewUpgradeMask = -1;

    public LobbyCameraEffect? cameraEffect;
    public Camera? mainCamera;
    public Camera? reflectCamera;

    [NonSerialized] public LobbyCameraData mainLobbyView;
    [NonSerialized] public LobbyCameraData upgradeView;
    [NonSerialized] public LobbyCameraData racerView;

    public override void Awake()
    {
        mainLobbyView = new LobbyCameraData(40f, new Vector3(2.56f, 1f, 2.46f), new Vector3(8.14f, -135f, 0f), -105f);
        upgradeView = new LobbyCameraData(50f, new Vector3(2.7f, 0.8f, 1.5f), new Vector3(10f, -135f, 0f), 247f);
        racerView = new LobbyCameraData(55f, new Vector3(1.71f, 1.5f, 3.2f), new Vector3(10f, -135f, 0f), -433f);
        // A race that sent the player to upgrade first opens on the upgrade view.
        if (LobbyMonitor.instance?.requestRaceUpgrade ?? false) OpenUpgrade();
        else OpenMainLobby();
        // The lobby starts in place, without a glide.
        if (cameraEffect != null) cameraEffect.UpdateNow();
    }

    public void OpenMainLobby() => Apply(viewMotorMask, mainLobbyView);

    public void OpenGarage() => Apply(viewMotorMask, upgradeView);

    public void OpenUpgrade() => Apply(viewUpgradeMask, upgradeView);

    public void OpenRacer() => Apply(viewRiderMask, racerView);

    public void Open(LobbyCameraView view)
    {
        switch (view)
        {
            case LobbyCameraView.MainLobby: OpenMainLobby(); break;
            case LobbyCameraView.Garage: OpenGarage(); break;
            case LobbyCameraView.Upgrade: OpenUpgrade(); break;
            case LobbyCameraView.Racer: OpenRacer(); break;
        }
    }

    /// <summary>The pose and field of view of a view.</summary>
    public LobbyCameraData GetView(LobbyCameraView view) => view switch
    {
        LobbyCameraView.MainLobby => mainLobbyView,
        LobbyCameraView.Racer => racerView,
        _ => upgradeView,
    };

    void Apply(int mask, LobbyCameraData view)
    {
        if (mainCamera != null) mainCamera.cullingMask = mask;
        if (reflectCamera != null) reflectCamera.cullingMask = mask;
        if (cameraEffect != null) cameraEffect.SetLobbyCameraData(view);
    }
}
