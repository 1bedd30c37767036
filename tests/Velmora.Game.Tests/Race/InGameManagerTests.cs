/*
 * Checks the race manager at two depths. InGameManagerTests calls the grid formula directly and
 * uses bare manager components filled by hand, while RaceSceneTests loads the first track's scene
 * through SetUpRace and inspects the finished line-up. The scene tests also follow the mileage
 * account: a penalty is charged at the start and is replaced by the distance ridden when the race
 * is booked or left. ProfileWorld supplies the saved garage and the host that steps the frames.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Race;

public class InGameManagerTests
{
    /// <summary>
    /// Lateral places repeat every six slots: -6, -2, 2 and then -4, 0, 4. Each row of three stands
    /// 5 m behind the one before, so slot 1 at -11 is followed by slot 4 at -16.
    /// </summary>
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
        // The formula is given a point 10 m behind the marker, while the expected distances are
        // measured from the marker itself. Slot 0 at -9 therefore stands 1 m ahead of the point
        // passed in.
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
        // A failed search leaves linkIndex at the link count, one past the last valid index, so it
        // must not be used to index allLinks afterwards.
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
        // Speed and brake get different levels, so that swapping the two or copying one into both
        // would show.
        owned.upgradeSpeedLevel = 2;
        owned.upgradeBrakeLevel = 1;
        var playing = GamePlaying.instance;
        playing.raceType = type;
        playing.raceData.AILevel = raceLevel;
        var manager = new GameObject("race").AddComponent<InGameManager>();
        var levels = manager.AILevels();
        Assert.Equal(expectedSpeedLevel, levels.speed);
        // When the race's own level is used, it serves for both values: Practice with 4 gives 4
        // and 4. When the player's upgrades are used, the brake must be 1: Practice with -1 gives
        // 2 and 1.
        Assert.Equal(expectedSpeedLevel == raceLevel ? raceLevel : 1f, levels.brake);
    }
}

public class RaceSceneTests
{
    /// <summary>The first track's race scene set up for <paramref name="racers"/> racers with the player's saved garage.</summary>
    static InGameManager SetUpRace(ProfileWorld w, int racers, RaceType type = RaceType.Campaign)
    {
        // Order matters: the profile is loaded first, then the race data is filled, because the
        // scene's name is worked out from that data. The manager is returned only once its set-up
        // has finished, so callers can read the links straight away.
        w.Data.Load();
        var playing = GamePlaying.instance;
        playing.raceType = type;
        playing.raceData.mapID = 1;
        playing.raceData.mapType = MapType.Normal;
        playing.raceData.playerCount = racers;
        playing.raceData.level = 1;
        w.Host.LoadScene(GamePlaying.SceneNameOf(playing.raceData));
        Assert.True(w.Host.RunUntil(() => InGameManager.instance is { initProcessFinished: true }, 10f));
        return InGameManager.instance!;
    }

    [Fact]
    public void Three_racers_line_up_with_the_player_last_on_the_grid_and_the_penalty_charged()
    {
        using var w = new ProfileWorld();
        var race = SetUpRace(w, 3);
        Assert.Equal((3, 2), (race.allLinkCount, race.AILinkCount));
        // The AI racers take the first links and the player the last, so with three racers the
        // player has index 2 and grid slot 2.
        Assert.Same(race.userLink, race.allLinks[2]);
        Assert.Same(race.AILinks[0], race.allLinks[0]);
        Assert.All(race.AILinks, l => Assert.IsType<AIController>(l.aiController));
        Assert.IsType<UserInputController>(race.userLink!.inputController);
        Assert.Null(race.userLink.aiController);
        Assert.Same(w.Data.selectMotorbike, race.userLink.motorbike);
        Assert.True(race.userLink.motorbike!.user);

        // The player starts 13 m behind the marker and 2 m to its right.
        var marker = race.motorbikeStartPosition!;
        var d = race.userLink.motorbike.model!.root!.position - marker.position;
        Assert.Equal(-13f, Vector3.Dot(d, marker.forward), 1);
        Assert.Equal(2f, Vector3.Dot(d, marker.right), 1);
        for (int i = 0; i < 3; i++)
        {
            // The roots array runs parallel to allLinks; finding a racer by its root depends on
            // both keeping the same order.
            Assert.Same(race.allLinks[i].motorbike!.model!.root, race.motorbikePhysicsRoots[i]);
            Assert.Same(race.allLinks[i], race.MotorbikePhysicsRootToLink(race.motorbikePhysicsRoots[i]));
            Assert.True(race.allLinks[i].motorbike!.neutralRPMEnable);
            Assert.Single(race.allLinks[i].motorbike!.model!.root!.GetComponents<BoxCollider>(), c => c.isTrigger);
        }
        Assert.Equal(InGameManager.MOTORBIKE_BEGIN_ENGINE_AUDIO_VOLUME, race.userLink.motorbike.engineAudioMasterVolume);
        Assert.Equal(InGameManager.PENALTY_MILEAGE, w.Data.mileage.value);
        Assert.Same(race.userLink.rider, RaceSeams.playerRider);

        // The player's commands reach the bike through the rider.
        race.userLink.OnInput(InputCode.Handle, -0.5f);
        Assert.Equal(-0.5f, race.userLink.motorbike.handle.target);
    }

    [Fact]
    public void A_booked_race_nets_its_distance_once()
    {
        using var w = new ProfileWorld();
        var race = SetUpRace(w, 1);
        Assert.Equal(InGameManager.PENALTY_MILEAGE, w.Data.mileage.value);
        race.mileage = 1234.7f;
        race.SetMileage();
        race.SetMileage();
        // The fraction is dropped, so 1234.7 books 1234. The starting penalty is taken back out,
        // and the second SetMileage call must neither add the distance nor refund the penalty
        // again.
        Assert.Equal(1234, w.Data.mileage.value);
        Assert.Equal(1234, w.Data.mileage.different);
    }

    [Fact]
    public void Leaving_a_race_books_what_was_ridden_and_puts_the_clock_and_screens_back()
    {
        using var w = new ProfileWorld();
        SetUpRace(w, 1);
        // Any value other than 1 will do here; it makes the reset on leaving visible.
        CTime.instance.timeScale = 1.1f;
        w.Host.LoadScene(GameSetup.EmptyScene);
        w.Host.RunFrames(3);
        // Nothing was ridden, so the advance charge is given back whole.
        Assert.Equal(0, w.Data.mileage.value);
        Assert.Equal(1f, CTime.instance.timeScale);
        Assert.Equal(RootChannel._2D, UI.rootChannel);
    }

    [Fact]
    public void A_crash_throws_the_players_rider_off_and_the_respawn_puts_it_back_on_the_seat()
    {
        using var w = new ProfileWorld();
        var race = SetUpRace(w, 1);
        var link = race.userLink!;
        var ragdoll = link.rider!.model!.ragdoll!;
        var pelvis = ragdoll.BodyRoot!;
        // Read while the rider is still seated, since after the crash the pelvis has no parent and
        // its local position would mean something else.
        var seated = pelvis.localPosition;
        link.motorbike!.model!.Crash(30f, link.motorbike.model.transform.position, ForceMode.Impulse);
        // Checked before a frame is stepped: the crash itself must stop the rider's IK and cut the
        // player's input.
        Assert.True(link.rider.stopIK);
        Assert.False(link.inputController!.enabled);
        w.Host.RunFrames(60);
        Assert.Null(pelvis.parent);

        // The input controller coming back on marks the respawn; by that frame the pelvis must
        // already be under its old parent and at its seated position.
        Assert.True(w.Host.RunUntil(() => link.inputController.enabled, 5f));
        Assert.False(link.rider.stopIK);
        Assert.Same(ragdoll.bodyParent, pelvis.parent);
        Assert.Equal(seated, pelvis.localPosition);
    }
}
