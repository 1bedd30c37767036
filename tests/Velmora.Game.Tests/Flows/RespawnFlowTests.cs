/*
 * Crashes the player's bike under full throttle and checks the state it comes back in. PlayerRun
 * drives the game; the tests watch the bike's layer for the respawn, canCrash for the end of
 * immunity, and the rider's materials for the flicker. One test crashes twice in the same race,
 * the other restarts the race between its two crashes.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.AI;

namespace Velmora.Game.Tests.Flows;

/// <summary>Crashing at the first sharp corner the way a new player does: full throttle from GO.</summary>
public class RespawnFlowTests
{
    /// <summary>
    /// Tells solid from see-through by the material's render queue: below 2500 is opaque, while
    /// transparent materials conventionally sit at 3000.
    /// </summary>
    static bool Solid(Renderer r) => r.sharedMaterial!.renderQueue < 2500;

    static void AssertBackOnTheRoadFacingTheRace(PlayerRun run)
    {
        var model = run.Bike.model!;
        var road = run.Race!.roadData!;
        var at = model.transform.position;
        Assert.True(RaceWorld.OnRoad(at), $"respawned off the road at {at}");
        road.GetPositionAndDirectionFromBike(at, out _, out var along);
        // Between unit vectors a dot product above 0.9 allows roughly 25 degrees between the
        // bike's heading and the road's direction.
        Assert.True(Vector3.Dot(model.transform.forward, along) > 0.9f, $"faces {model.transform.forward}, the road runs {along}");
    }

    [Fact]
    public void After_each_crash_the_bike_is_back_on_the_road_facing_the_race_and_the_rider_turns_solid_again()
    {
        using var run = new PlayerRun();
        run.RaceFromLobby();
        var rider = run.Race!.userLink!.rider!;
        var suit = rider.model!.suit!.GetComponent<Renderer>()!;
        var helmet = rider.model.helmet!.GetComponent<Renderer>()!;
        Assert.True(Solid(suit) && Solid(helmet), "the rider is see-through before any crash");

        // The second round starts from the state the first respawn left, so anything not reset
        // after a crash shows up here.
        for (int crash = 0; crash < 2; crash++)
        {
            run.RideIntoACrash();
            var model = run.Bike.model!;
            Assert.True(run.Host.RunUntil(() => model.gameObject.layer == MotorbikeModel.LAYER_IMMUNE_BIKE, 10f), "no respawn");
            run.Host.Step();
            AssertBackOnTheRoadFacingTheRace(run);
            Assert.False(Solid(suit), "the rider does not flicker while immune");

            // The wait is the configured immunity time plus 3 seconds of slack, so it follows the
            // setting when that changes.
            Assert.True(run.Host.RunUntil(() => model.canCrash, RemoteConfigControl.respawn_immunitytime + 3f), "immune for ever");
            Assert.True(Solid(suit) && Solid(helmet), "the rider stays see-through after the immunity");
        }
    }

    [Fact]
    public void A_restart_while_the_rider_lies_on_the_road_starts_a_clean_race_that_respawns_on_the_road()
    {
        using var run = new PlayerRun();
        run.RaceFromLobby();
        run.RideIntoACrash();
        run.Host.RunFrames(30);
        run.PauseAndRestart();

        // Model and rider are read again after the restart, because the earlier race's objects
        // need not be the ones now in use.
        var model = run.Bike.model!;
        var rider = run.Race!.userLink!.rider!;
        var grid = model.transform.position;
        // No throttle is held during these four seconds, so the bike has to stay within half a
        // unit of where it stood.
        run.Host.RunSeconds(4f);
        Assert.True(model.canCrash, "the new race's bike cannot crash");
        Assert.Equal(MotorbikeModel.LAYER_BIKE, model.gameObject.layer);
        Assert.True(Vector3.Distance(grid, model.transform.position) < 0.5f, "the bike left the grid before GO");
        Assert.True(Solid(rider.model!.suit!.GetComponent<Renderer>()!), "the rider is see-through after the restart");

        run.RideIntoACrash();
        Assert.True(run.Host.RunUntil(() => model.gameObject.layer == MotorbikeModel.LAYER_IMMUNE_BIKE, 10f), "no respawn");
        run.Host.Step();
        AssertBackOnTheRoadFacingTheRace(run);
    }
}
