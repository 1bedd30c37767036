using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The scene "Garage": the lobby's showroom with the garage screen over it.</summary>
public static class GarageScene
{
    public static void Register()
    {
        Templates.Register(UI.ASSET_PATH + nameof(UI_Garage), UI_Garage.BuildTemplate);
        Templates.Register(UI.ASSET_PATH + nameof(UI_MotorbikeStatus), UI_MotorbikeStatus.BuildTemplate);
        SceneRegistry.Register(UI_Lobby.GARAGE_SCENE, Build);
    }

    public static void Build(Scene scene)
    {
        // Opened on its own (development, tests) the garage makes the manager the start screen would have kept.
        if (ZuroManager.Instance == null) ZuroManager.BuildInScene();
        var (stand, _) = LobbyScene.BuildShowroom();
        var garage = LobbyScene.PlaceScreen<UI_Garage>();
        if (garage != null) garage.motorbikeStand = stand.transform;
    }
}
