/*
 * Boots the game's real first scene without a window and fails if 120 frames leave any host error.
 */
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Flows;

public class BootTests
{
    [Fact]
    public void The_first_scene_boots_in_the_headless_host()
    {
        GameSetup.Register();
        using var host = new HeadlessHost();
        host.LoadScene(GameSetup.FirstScene);
        host.RunFrames(120);
        Assert.Empty(host.Errors);
    }
}
