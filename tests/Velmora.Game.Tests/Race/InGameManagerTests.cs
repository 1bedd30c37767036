using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Race;

public class InGameManagerTests
{
    [Theory]
    // slot, metres along the start line's forward from the marker, metres to its right
    [InlineData(0, -9, -6)]
    [InlineData(1, -11, -2)]
    [InlineData(2, -13, 2)]
    [InlineData(3, -14, -4)]
    [InlineData(4, -16, 0)]
    [InlineData(5, -18, 4)]
    [InlineData(6, -19, -6)]
    [InlineData(7, -21, -2)]
    [InlineData(8, -23, 2)]
    [InlineData(9, -24, -4)]
    [InlineData(10, -26, 0)]
    [InlineData(11, -28, 4)]
    public void The_grid_is_three_staggered_files_behind_the_line(int slot, float along, float lateral)
    {
        // A turned marker, so forward and right really are used.
        var marker = new Vector3(5f, 1f, -3f);
        var forward = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var right = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        var p = StartGrid.GetGridPosition(slot, marker - forward * 10f, forward, right);
        var d = p - marker;
        Assert.Equal(along, Vector3.Dot(d, forward), 4);
        Assert.Equal(lateral, Vector3.Dot(d, right), 4);
    }

    [Fact]
    public void A_transform_that_is_no_racers_root_finds_no_link()
    {
        using var w = new ProfileWorld();
        var manager = new GameObject("race").AddComponent<InGameManager>();
        var roots = new[] { new GameObject("a").transform, new GameObject("b").transform };
        manager.allLinks = [new RacerLink(), new RacerLink()];
        manager.allLinkCount = 2;
        manager.motorbikePhysicsRoots = roots;
        Assert.Same(manager.allLinks[1], manager.MotorbikePhysicsRootToLink(roots[1]));
        Assert.Null(manager.MotorbikePhysicsRootToLink(new GameObject("stranger").transform));
        Assert.Equal(2, manager.linkIndex);
    }

    [Theory]
    [InlineData(RaceType.Campaign, -1f, -1f)]
    [InlineData(RaceType.Campaign, 3f, 3f)]
    [InlineData(RaceType.Practice, 4f, 4f)]
    // only races other than the campaign copy the player's levels when the race has no AI level
    [InlineData(RaceType.Practice, -1f, 2f)]
    [InlineData(RaceType.WorldRecord, -1f, 2f)]
    public void The_AI_takes_the_races_level_or_the_players_upgrades(RaceType type, float raceLevel, float expectedSpeedLevel)
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var owned = w.Data.selectPurchaseMotorbike!;
        owned.upgradeSpeedLevel = 2;
        owned.upgradeBrakeLevel = 1;
        var playing = GamePlaying.instance;
        playing.raceType = type;
        playing.raceData.AILevel = raceLevel;
        var manager = new GameObject("race").AddComponent<InGameManager>();
        var levels = manager.AILevels();
        Assert.Equal(expectedSpeedLevel, levels.speed);
        Assert.Equal(expectedSpeedLevel == raceLevel ? raceLevel : 1f, levels.brake);
    }
}
