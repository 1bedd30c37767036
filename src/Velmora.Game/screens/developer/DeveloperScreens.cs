/*
 * Ties each template path to the method that builds it; CheatManager.Open turns to its path when
 * the manager's own template is missing or has no CheatManager.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Registers the developer build's code panel and tuning screens.</summary>
public static class DeveloperScreens
{
    public static void Register()
    {
        Templates.Register(ZuroManager.CHEAT_PATH, CheatManager.BuildTemplate);
        Templates.Register(UI.ASSET_PATH + nameof(UI_CodePanelFocus), UI_CodePanelFocus.BuildTemplate);
        Templates.Register(UI.ASSET_PATH + nameof(UI_AdminAudio), UI_AdminAudio.BuildTemplate);
        Templates.Register(UI.ASSET_PATH + nameof(UI_AdminMotorbike), UI_AdminMotorbike.BuildTemplate);
    }
}
