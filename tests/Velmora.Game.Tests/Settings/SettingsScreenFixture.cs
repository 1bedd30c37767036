using Velmora.Engine;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Settings;

/// <summary>
/// A settings world with the screens' hooks recorded: the click events, opened addresses, the
/// developer panel and a hand-set clock. Also presses keys and pad buttons for one frame.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public readonly SettingsWorld World;
    public readonly List<(string screen, string button)> Clicks = new();
    public readonly List<string> Opened = new();
    public int CodePanels;
    public DateTime Now = new(2026, 5, 1, 12, 0, 0);
    public int Restarts;

    public ScreenWorld()
    {
        World = new SettingsWorld();
        InputState.Current.Reset();
        World.Settings.LoadSettings();
        UI_Setting.Hooks.click = (s, b) => Clicks.Add((s, b));
        UI_Setting.Hooks.openUrl = url => Opened.Add(url);
        UI_Setting.Hooks.now = () => Now;
        UI_Setting.Hooks.openCodePanel = () => CodePanels++;
        UI_User.Hooks.restartGame = () => Restarts++;
        Host.LoadScene(GameSetup.EmptyScene);
    }

    public HeadlessHost Host => World.Save.Host;

    public GameSetting Settings => World.Settings;

    public void Press(KeyCode key) => ScreenFixtures.Press(Host, key);

    public void PressPad(GamepadButton button) => ScreenFixtures.PressPad(Host, button);

    public void Dispose()
    {
        UI_Setting.Hooks.Reset();
        UI_User.Hooks.Reset();
        InputState.Current.Reset();
        World.Dispose();
    }
}
