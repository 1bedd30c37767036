using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>Registers the platform services' templates and starts the services with the first scene.</summary>
public static class ServicesSetup
{
    public const string OBJECT_NAME = "Platform Services";

    static readonly RunLocal<bool> s_started = new();

    public static void Register()
    {
        Templates.Register(RateGamePopup.TEMPLATE_PATH, RateGamePopup.BuildTemplate);
    }

    /// <summary>
    /// Once per run, with the start-up scene: on its first frame the analytics tracker, the remote
    /// values (fetched on their own, whatever the tracker's check answers), the consent step (which
    /// starts the adverts) and the return reminder. A restart that loads the start-up scene again starts nothing twice.
    /// </summary>
    public static void BuildInScene()
    {
        if (s_started.Value) return;
        s_started.Value = true;
        // The first network answer comes in the background, long before a screen asks.
        InternetConnectionManager.IsNetworkReachable();
        var go = new GameObject(OBJECT_NAME);
        go.AddComponent<PlatformServicesStarter>();
        EngineObject.DontDestroyOnLoad(go);
    }
}

/// <summary>Starts the services on the start-up scene's first frame, once the profile has been handed over.</summary>
public sealed class PlatformServicesStarter : Behaviour
{
    public override void Start()
    {
        _ = TrackerController.Instance;
        RemoteConfigControl.Instance.InitializeFirebase();
        gameObject.AddComponent<GDPRScript>();
        gameObject.AddComponent<NotificationController>();
    }
}
