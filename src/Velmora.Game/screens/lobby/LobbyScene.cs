using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The scene "Lobby": a showroom floor with the bike stand under a slowly orbiting camera, the
/// lobby screen with its top bar, and the canvas hub of lobby panels.
/// </summary>
public static class LobbyScene
{
    public static readonly Color Backdrop = UIColors.FromBytes(14, 20, 40);

    public static void Build(Scene scene)
    {
        // Opened on its own (development, tests) the lobby makes the manager the start screen would have kept.
        if (ZuroManager.Instance == null) ZuroManager.BuildInScene();

        var (stand, controller) = BuildShowroom();
        var lobby = PlaceScreen<UI_Lobby>();
        if (lobby != null) lobby.motorbikeStand = stand.transform;

        LobbyHub.Build(controller, stand.transform);
    }

    /// <summary>The showroom both the lobby and the garage stand in: the floor, the turntable, the bike stand, the sun and the orbiting camera.</summary>
    public static (GameObject stand, LobbyCameraController cameras) BuildShowroom()
    {
        var lit = new Material(Shader.Lit) { color = UIColors.FromBytes(52, 58, 74), name = "Lobby Floor" };
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = Meshes.Plane(40f, 40f);
        floor.AddComponent<MeshRenderer>().sharedMaterial = lit;

        // The disc the bike stands on and the stand block under its rear tyre: the stand is placed
        // that far ahead of the tyre's contact point, and the tyre is lifted onto the block.
        var standMaterial = new Material(Shader.Lit) { color = UIColors.FromBytes(230, 120, 30), name = "Lobby Stand" };
        var disc = new GameObject("Turntable");
        disc.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        disc.AddComponent<MeshFilter>().sharedMesh = Meshes.Cylinder(2.2f, 0.02f, 48);
        disc.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Lit) { color = UIColors.FromBytes(90, 96, 116), name = "Lobby Disc" };
        var stand = new GameObject("Motorbike Stand");
        var block = new GameObject("Block");
        block.transform.SetParent(stand.transform, false);
        const float blockHeight = UI_Lobby.STAND_REAR_LIFT + 0.01f;
        block.transform.localPosition = new Vector3(0f, blockHeight * 0.5f, -UI_Lobby.STAND_OFFSET);
        block.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(new Vector3(0.3f, blockHeight, 0.46f));
        block.AddComponent<MeshRenderer>().sharedMaterial = standMaterial;

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(45f, 150f, 0f);
        sun.AddComponent<Light>().intensity = 1.15f;

        // One camera: the orbit poses it, the effect glides it between the views, the controller picks the view.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;
        camGo.AddComponent<AudioListener>();
        var orbit = camGo.AddComponent<AutoTouchRotationZoom>();
        orbit.autoRotationAxis = Vector3.Zero;
        var effect = camGo.AddComponent<LobbyCameraEffect>();
        effect.backgroundCamera = cam;
        effect.autoTouchRotationZoom = orbit;
        var controllerGo = new GameObject("Lobby Cameras");
        var controller = controllerGo.AddComponent<LobbyCameraController>();
        controller.cameraEffect = effect;
        controller.mainCamera = cam;

        return (stand, controller);
    }

    public static T? PlaceScreen<T>() where T : UI
    {
        var go = ObjectHelper.CloneResource(UI.ASSET_PATH + typeof(T).Name, false);
        if (go == null)
        {
            Debug.LogError($"[LobbyScene] no template for {typeof(T).Name}");
            return null;
        }
        go.transform.SetParent(UI.root, false);
        return go.GetComponent<T>();
    }
}
