/*
 * Each entry point is tried in a world of its own, once as a normal run and once with
 * CreativeBuild.requested set, and has to open in the second case alone. A helper for each entry
 * builds the world, performs the input and returns whether the developer feature appeared, so a
 * single theory can compare that result with the flag. Two further tests cover how the flag is
 * worked out and how it reaches ZuroManager.
 */
using Velmora.Engine;
using Velmora.Game.Tests.AI;
using Velmora.Game.Tests.Lobby;
using Velmora.Game.Tests.Manager;
using Velmora.Game.Tests.Race;

namespace Velmora.Game.Tests.Developer;

/// <summary>The developer build: how a run becomes one, and every developer entry point closed in a normal run.</summary>
public sealed class DeveloperBuildTests
{
    /// <summary>
    /// The option alone is enough, even against a variable of "0". Without it the variable must be
    /// "1" once surrounding spaces are removed.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(false, "1", true)]
    [InlineData(false, " 1 ", true)]
    [InlineData(false, "0", false)]
    [InlineData(false, "yes", false)]
    [InlineData(true, "0", true)]
    public void The_creative_option_or_the_variable_set_to_1_makes_the_developer_build(bool option, string? variable, bool creative)
    {
        using var w = new ManagerWorld();
        Assert.Equal(creative, CreativeBuild.FromCommandLine(option, variable));
        // A value that is neither "1" nor "0" counts as off but leaves a warning that names the
        // variable; an unset variable stays silent.
        Assert.Equal(variable is "yes", w.Warnings.Any(m => m.Contains(CreativeBuild.ENVIRONMENT_VARIABLE, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_central_manager_carries_the_build_of_the_run(bool creative)
    {
        using var w = new ManagerWorld();
        CreativeBuild.requested = creative;
        var zuro = w.Boot();
        Assert.Equal(creative, zuro.BUILD_CREATIVE_VERSION);
    }

    public enum Entry { SettingsTenTaps, LobbySpaceKey, HudKeys, AutoDriveKey, RaceMenuAILevel }

    [Theory]
    [InlineData(Entry.SettingsTenTaps, false)]
    [InlineData(Entry.SettingsTenTaps, true)]
    [InlineData(Entry.LobbySpaceKey, false)]
    [InlineData(Entry.LobbySpaceKey, true)]
    [InlineData(Entry.HudKeys, false)]
    [InlineData(Entry.HudKeys, true)]
    [InlineData(Entry.AutoDriveKey, false)]
    [InlineData(Entry.AutoDriveKey, true)]
    [InlineData(Entry.RaceMenuAILevel, false)]
    [InlineData(Entry.RaceMenuAILevel, true)]
    public void A_developer_entry_point_opens_only_in_the_developer_build(Entry entry, bool creative)
    {
        bool opened = entry switch
        {
            Entry.SettingsTenTaps => TenTaps(creative),
            Entry.LobbySpaceKey => LobbySpace(creative),
            Entry.HudKeys => HudKeys(creative),
            Entry.AutoDriveKey => AutoDrive(creative),
            _ => RaceMenuAILevel(creative),
        };
        // Running the same input with both values matters: the open case proves that the helper
        // really reaches the feature, so the closed case cannot pass just because the input went
        // nowhere.
        Assert.Equal(creative, opened);
    }

    static bool TenTaps(bool creative)
    {
        using var w = new LobbyWorld();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        var lobby = w.OpenLobby();
        CreativeBuild.requested = creative;
        // The test drives the clock itself, so the ten taps lie exactly 400 ms apart however fast
        // the machine is.
        var clock = new DateTime(2026, 5, 1, 12, 0, 0);
        UI_Setting.Hooks.now = () => clock;
        try
        {
            lobby.settingsButton!.onClick.Invoke();
            w.Host.Step();
            var settings = Assert.IsType<UI_Setting>(UI.focus);
            for (int i = 0; i < 10; i++)
            {
                clock = clock.AddMilliseconds(400);
                settings.OnClickCheat();
            }
            w.Host.Step();
            // The code panel's instance is the sign that the taps were accepted.
            return CheatManager.Instance != null;
        }
        finally { UI_Setting.Hooks.Reset(); }
    }

    static bool LobbySpace(bool creative)
    {
        using var w = new LobbyWorld();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        w.OpenLobby();
        CreativeBuild.requested = creative;
        w.Press(KeyCode.Space);
        // Popups that exist but are inactive do not count as opened.
        return EngineObject.FindObjectsOfType<RateGamePopup>().Any(p => p.gameObject.activeInHierarchy);
    }

    static bool HudKeys(bool creative)
    {
        using var w = new HudWorld();
        CreativeBuild.requested = creative;
        var hud = w.Started();
        bool shown = hud.canvasUI!.activeSelf;
        w.Press(KeyCode.U);
        // The key toggles the canvas, so the result is a change against the state before the press
        // and not a fixed value.
        return hud.canvasUI.activeSelf != shown;
    }

    static bool AutoDrive(bool creative)
    {
        using var w = new RaceWorld(3).Load().Start();
        CreativeBuild.requested = creative;
        var player = w.Manager.userLink!.motorbike!;
        // The key is held for one whole step and released in the next, so the game sees a press
        // and a release.
        InputState.Current.SetKey(KeyCode.Space, true);
        w.Host.Step();
        InputState.Current.SetKey(KeyCode.Space, false);
        w.Host.Step();
        // Both signs are needed: the motorbike drives itself and the user's link has been given an
        // AI controller.
        return player.autoDriving && w.Manager.userLink!.aiController != null;
    }

    static bool RaceMenuAILevel(bool creative)
    {
        using var w = new Velmora.Game.Tests.RaceMenu.RaceMenuWorld();
        // The request goes in as a callback, because the cards already exist when OpenMenu
        // returns.
        var menu = w.OpenMenu(_ => CreativeBuild.requested = creative);
        var cards = menu.cards.SelectMany(c => c).ToList();
        // With no cards, Any would return false and the closed case would pass without testing
        // anything.
        Assert.NotEmpty(cards);
        return cards.Any(c => c.textAILevel != null && c.textAILevel.gameObject.activeSelf);
    }
}
