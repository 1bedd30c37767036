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
    /// Once per run, with the start-up scene: the analytics tracker (which starts the remote
    /// values), the consent step (which starts the adverts) and the return reminder. A restart
    /// that loads the start-up scene again starts nothing twice.
    /// </summary>
    public static void BuildInScene()
    {
        if (s_started.Value) return;
        s_started.Value = true;
        // The first network answer comes in the background, long before a screen asks.
        InternetConnectionManager.IsNetworkReachable();
        _ = TrackerController.Instance;
        var go = new GameObject(OBJECT_NAME);
        go.AddComponent<GDPRScript>();
        go.AddComponent<NotificationController>();
        EngineObject.DontDestroyOnLoad(go);
    }
}
