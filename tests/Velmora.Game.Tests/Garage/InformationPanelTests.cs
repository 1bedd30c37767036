/*
 * Drives the lobby's information panel in a headless world, clicking its buttons through
 * UIEventListener as a player would. Open starts the lobby and hands over the panel. One theory
 * follows the shortcut buttons to the purchase screens, the other types four stats into the
 * creative editor and checks that they are stored as a whole row or not at all. Each case builds
 * and disposes its own LobbyWorld.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Lobby;

namespace Velmora.Game.Tests.Garage;

public class InformationPanelTests
{
    /// <summary>
    /// The order matters: the tutorial step and the data are in place before the scene loads, and
    /// the creative flag is set before the two frames run, so the panel starts up with it. Single
    /// fails if the stack holds no lobby or two.
    /// </summary>
    static UI_Lobby_TotalInformation Open(LobbyWorld world, bool creative)
    {
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        world.Data.Load();
        world.Host.LoadScene(GameSetup.LobbyScene);
        ZuroManager.Instance!.BUILD_CREATIVE_VERSION = creative;
        world.Host.RunFrames(2);
        return UI.stack.OfType<UI_Lobby>().Single().UI_totalInformation!;
    }

    [Theory]
    [InlineData("tyres")]
    [InlineData("engine oil")]
    [InlineData("pieces")]
    public void The_purchase_shortcuts_open_their_screens_and_the_stat_editor_stays_hidden_outside_creative_builds(string button)
    {
        using var world = new LobbyWorld();
        var info = Open(world, creative: false);
        Assert.False(info.goEditMotoStat!.activeInHierarchy);
        var (go, expected) = button switch
        {
            "tyres" => (info.tireRepairButton, typeof(UI_PurchaseTire)),
            "engine oil" => (info.engineOilRepairButton, typeof(UI_PurchaseEngineOil)),
            _ => (info.upgradePieceAddButton, typeof(UI_PurchaseUpgradePiece)),
        };
        Assert.True(go!.activeInHierarchy);
        UIEventListener.Get(go).onClick!(go);
        world.Host.Step();
        Assert.IsType(expected, UI.focus);
        Assert.Empty(world.Host.Errors);
    }

    [Theory]
    [InlineData("1", "2", "3", "4", true)]
    [InlineData("250.5", "60", "500", "90", true)]
    [InlineData("1", "fast", "3", "4", false)]
    [InlineData("", "2", "3", "4", false)]
    public void The_creative_stat_editor_stores_four_numbers_for_the_selected_bike_or_nothing(string speed, string torque, string curve, string brake, bool stored)
    {
        using var world = new LobbyWorld();
        var info = Open(world, creative: true);
        Assert.True(info.goEditMotoStat!.activeInHierarchy);
        // ToArray copies the row, so a later write to it cannot change the values compared
        // against.
        var before = world.Data.listMotoDatas[0].ToArray();
        info.inputFieldSpeed!.value = speed;
        info.inputFieldTorque!.value = torque;
        info.inputFieldCornering!.value = curve;
        info.inputFieldBrake!.value = brake;
        int writes = world.Manager.Profile.MainWrites;

        UIEventListener.Get(info.buttonApply!).onClick!(info.buttonApply!);
        var toast = ZuroManager.Instance!.tempText!;
        var row = world.Data.listMotoDatas[0];
        if (stored)
        {
            var parse = (string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            // The row starts with speed, torque, cornering and brake, in that order; Take(4)
            // leaves later columns out of the check.
            Assert.Equal(new[] { parse(speed), parse(torque), parse(curve), parse(brake) }, row.Take(4));
            Assert.Equal(writes + 1, world.Manager.Profile.MainWrites);
            Assert.True(toast.activeSelf);
            Assert.Equal(UI_Lobby_TotalInformation.APPLY_TEXT, toast.GetComponent<Text>()!.text);
            Assert.Contains(world.Host.Log, e => e.Message == $"0 {speed} {torque} {curve} {brake}");
        }
        else
        {
            // In the "fast" case the speed "1" is a good number, yet it must not be stored alone.
            Assert.Equal(before, row);
            Assert.Equal(writes, world.Manager.Profile.MainWrites);
            Assert.NotEqual(UI_Lobby_TotalInformation.APPLY_TEXT, toast.GetComponent<Text>()!.text);
        }
    }
}
