using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Registers the platform services' templates with the engine.</summary>
public static class ServicesSetup
{
    public static void Register()
    {
        Templates.Register(RateGamePopup.TEMPLATE_PATH, RateGamePopup.BuildTemplate);
    }
}
