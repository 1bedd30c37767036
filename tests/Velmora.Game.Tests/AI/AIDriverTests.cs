/*
 * Checks what AIController decides in a loaded RaceWorld: revving, steering, braking, whom to keep
 * away from, corner speed and catch-up help. Manager.AILinks pairs each AI bike with its
 * controller, and Load must come before either is used; Start then begins the race for tests that
 * need one. A test arranges bikes by hand, steps the host so the controller thinks, and reads the
 * controller's work fields or the offsets it put on the bike. Bikes placed by hand are first
 * passed through Frozen().
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.AI;

/// <summary>The AI driver's decisions, on a race scene's grid.</summary>
public class AIDriverTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Wraps the controller's input callback so that each command is noted and still passed on to
    /// the old callback; without that the bike would no longer react. The old callback is captured
    /// before it is replaced, as the new one would otherwise call itself.
    /// </summary>
    static List<(InputCode code, float value)> Record(AIController ai)
    {
        var sent = new List<(InputCode, float)>();
        var relay = ai.onInput!;
        ai.onInput = (c, v) => { sent.Add((c, v)); relay(c, v); };
        return sent;
    }

    [Fact]
    public void On_the_grid_it_only_revs_then_steers_with_authority_growing_over_the_first_hundred_metres()
    {
        using var w = new RaceWorld(3).Load();
        var ai = w.Manager.AILinks[0].aiController!;
        var bike = ai.motorbike!;
        var sent = Record(ai);
        // The race has not started yet, so these frames may hold throttle commands between 0 and 1
        // but no steering, and the bike must not move.
        w.Host.RunFrames(180);
        Assert.DoesNotContain(sent, s => s.code == InputCode.Handle);
        var revs = sent.Select(s => s.value).ToList();
        Assert.All(revs, v => Assert.InRange(v, 0f, 1f));
        Assert.Contains(1f, revs);
        Assert.Contains(0f, revs);
        Assert.True(revs.Count(v => v == 1f) >= 3, "the engine is revved again and again");
        Assert.Equal(0f, bike.speed.now);

        w.Start();
        // Drops the commands from the grid so that only those of the race are checked below.
        sent.Clear();
        int lane = ai.work.lane;
        bool steered = false;
        while (bike.mileage < AIController.ENABLE_HANDLE_DISTANCE - 5f)
        {
            w.Host.Step();
            float enable = ai.work.handleEnable;
            // Authority is the mileage over 100, read after the step and so allowed to lag by up
            // to 5 metres: at 40 metres it must lie between 0.35 and 0.4.
            Assert.InRange(enable, bike.mileage / 100f - 0.05f, bike.mileage / 100f + 1e-4f);
            Assert.Equal(lane, ai.work.lane);
            // Before the first steering command LastOrDefault gives a default tuple, so the
            // pattern checks the code again.
            if (sent.LastOrDefault(s => s.code == InputCode.Handle) is { code: InputCode.Handle } h)
            {
                // The last command may be some frames old, but authority only grows here, so it
                // still has to stay within the present one.
                Assert.True(MathF.Abs(h.value) <= enable + 1e-5f, $"handle {h.value} with authority {enable}");
                // Remembers that some command was not zero; a driver that never steered would pass
                // the limit check without proving anything.
                steered |= h.value != 0f;
            }
        }
        Assert.True(steered);
        w.Host.RunFrames(120);
        Assert.Equal(1f, ai.work.handleEnable);
        // Commands go out only when they change.
        for (int i = 1; i < sent.Count; i++)
            if (sent[i].code == InputCode.Handle) Assert.NotEqual(sent.Take(i).LastOrDefault(s => s.code == InputCode.Handle), sent[i]);
    }

    [Fact]
    public void A_bike_right_ahead_makes_it_brake_towards_full_brake_on_an_open_road()
    {
        using var w = new RaceWorld(3).Load().Start();
        var ai = w.Manager.AILinks[0].aiController!;
        var bike = ai.motorbike!;
        var other = w.Manager.AILinks[1].motorbike!.Frozen();
        // With its own driver switched off, the obstacle gets no commands that could move it out
        // of the way.
        w.Manager.AILinks[1].aiController!.enabled = false;
        var root = bike.Root();
        other.Root().SetPositionAndRotation(root.position + root.forward * 3f, root.rotation);
        w.Host.Step();
        // The front brake goes to full within a single step, while the combined throttle and brake
        // value below only fades.
        Assert.Equal(-1f, ai.work.frontBrake);
        Assert.InRange(ai.work.obstacleDistance, 0.1f, AIController.MOTORBIKE_TO_MOTORBIKE_FRONT_BRAKING_SPACE);
        // Still at rest, where it would otherwise always accelerate: it fades to the brake instead.
        float first = ai.work.acceleratorBrake;
        w.Host.RunFrames(15);
        Assert.True(ai.work.acceleratorBrake < first);
        // The value falls by frameTime / BRAKE_FADE_TIME each frame, so 15 frames take off 15 such
        // steps; after 30 more it has reached its floor of -1.
        Assert.Equal(first - 15 * CTime.frameTime / ai.BRAKE_FADE_TIME, ai.work.acceleratorBrake, 2);
        w.Host.RunFrames(30);
        Assert.Equal(-1f, ai.work.acceleratorBrake);

        // The bike moved away: full throttle again.
        other.Root().position = root.position + root.forward * 60f + root.right * 20f;
        // The throttle fades back in too, so it needs these frames before it is near full.
        w.Host.RunFrames(40);
        Assert.Equal(0f, ai.work.frontBrake);
        Assert.True(ai.work.acceleratorBrake > 0.9f);
    }

    [Fact]
    public void A_driver_that_overtakes_the_bike_it_kept_away_from_hands_itself_to_that_bike()
    {
        using var w = new RaceWorld(3).Load().Start();
        var linkA = w.Manager.AILinks[0];
        var linkB = w.Manager.AILinks[1];
        var a = linkA.aiController!;
        var b = linkB.aiController!;
        var bikeA = linkA.motorbike!.Frozen();
        var bikeB = linkB.motorbike!.Frozen();
        bikeB.Root().SetPositionAndRotation(bikeA.Root().position + bikeA.Root().right * 2f, bikeA.Root().rotation);
        // A larger positionValue means further ahead, so bike A starts behind bike B although they
        // stand side by side.
        bikeA.positionValue = 1000f;
        bikeB.positionValue = 1200f;
        w.Host.Step();

        // The trigger handler is called directly in place of a physics contact, and A, the one
        // behind, takes B as the bike to keep away from.
        a.OnOtherMotorbikeEnterStay(bikeB.Root());
        Assert.Same(linkB, a.followTarget);
        Assert.True(a.IsTriggeredMotorbike(bikeB.Root()));
        // Never two drivers keeping away from each other.
        b.OnOtherMotorbikeEnterStay(bikeA.Root());
        Assert.Null(b.followTarget);
        // Nothing that is not a racer's bike.
        a.OnOtherMotorbikeEnterStay(w.Road.transform);
        Assert.Same(linkB, a.followTarget);

        // A step with the order unchanged keeps the target; only the change of order below ends
        // it.
        w.Host.Step();
        Assert.Same(linkB, a.followTarget);
        // At 1300 against 1200 A has passed B, so the next step clears A's target and gives B's
        // driver A as its own: the duty moves to the one now behind.
        bikeA.positionValue = 1300f;
        w.Host.Step();
        Assert.Null(a.followTarget);
        Assert.Same(linkA, b.followTarget);
    }

    /// <summary>
    /// Positive angles mean a point to the right. Only there does the grip formula apply, and its
    /// cosine lowers the speed as the angle grows: about 0.91 at 25 degrees and 0.5 at 60. Zero
    /// still counts as full speed.
    /// </summary>
    [Theory]
    [InlineData(-30f, true)]
    [InlineData(0f, true)]
    [InlineData(25f, false)]
    [InlineData(60f, false)]
    public void The_corner_speed_is_the_top_speed_unless_the_driving_point_lies_to_the_right(float angle, bool full)
    {
        using var w = new RaceWorld(2).Load();
        var ai = w.Manager.AILinks[0].aiController!;
        var bike = ai.motorbike!;
        ai.cornerTopSpeedOffset = -4f;
        // The angle is written by hand and the property read without a step, so the controller has
        // no chance to replace it.
        ai.work.drivingPointAngle = angle;
        float expected = full
            ? ai.work.topSpeed
            : -4f + bike.maxCurveResistance * MathF.Cos(angle * Mathf.Deg2Rad) * ai.cornerTopSpeedRatio * w.Road.width / 500f;
        Assert.Equal(expected, ai.cornerTopSpeed, 3);
        // The top speed follows the bike but never drops below 181.
        Assert.Equal(MathF.Max(bike.speed.totalTopSub, 181f), ai.work.topSpeed);
    }

    [Fact]
    public void The_track_s_own_follow_tuning_is_copied_to_each_driver_and_filled_from_its_bike()
    {
        using var w = new RaceWorld(4);
        var balance = GameData.instance.GetMapAIBalanceData(GameData.GetMapName(1))!;
        // The tuning has to be in place before Load, which is when the drivers take it over.
        balance.cornerTopSpeedOffset = -4f;
        balance.customAIFollowData = true;
        balance.AIFollowFrontData = new AIController.FollowData { distance = 40f, offsetRatio = 0.1f };
        balance.AIFollowBackwardData = new AIController.FollowData { distance = 300f, offsetRatio = 0.5f };
        w.Load();
        var drivers = w.Manager.AILinks.Select(l => l.aiController!).ToList();
        foreach (var ai in drivers)
        {
            // Each driver needs its own copy because the offsets below are worked out from its own
            // bike; in a shared object one driver's numbers would overwrite another's.
            Assert.NotSame(balance.AIFollowFrontData, ai.followFrontData);
            Assert.Equal((40f, 0.1f), (ai.followFrontData.distance, ai.followFrontData.offsetRatio));
            Assert.Equal((300f, 0.5f), (ai.followBackwardData.distance, ai.followBackwardData.offsetRatio));
            var bike = ai.motorbike!;
            Assert.Equal(0f, ai.followBackwardData.topSpeedOffset);
            // The offsets are the bike's own figures times the ratio: half its torque for the
            // backward data, a tenth of its brake torque for the front data.
            Assert.Equal(bike.TotalTorque(0f) * 0.5f, ai.followBackwardData.torqueOffset, 3);
            Assert.Equal(bike.TotalBrakeTorque(0f) * 0.1f, ai.followFrontData.brakeTorqueOffset, 3);
        }
        Assert.Equal(-4f, drivers[0].cornerTopSpeedOffset);
    }

    [Fact]
    public void Behind_the_player_the_catch_up_offsets_grow_with_the_distance()
    {
        using var w = new RaceWorld(2).Load().Start();
        var ai = w.Manager.AILinks[0].aiController!;
        var bike = ai.motorbike!.Frozen();
        var player = w.Manager.userLink!.motorbike!.Frozen();
        var front = ai.followFrontData;
        var back = ai.followBackwardData;
        var playerRoot = player.Root();

        // Ahead and beside the player: nearly the whole front offset, less with the distance.
        bike.Root().position = playerRoot.position + playerRoot.right * 3f;
        bike.positionValue = 500f;
        player.positionValue = 400f;
        w.Host.Step();
        // The share falls in a straight line with the distance to the player, reaching zero at
        // front.distance. With a distance of 40, for example, 3 metres would leave 1 - 3/40 =
        // 0.925 of the offset.
        Assert.Equal((1f - 3f / front.distance) * front.torqueOffset, bike.torqueOffset2, 2);
        // Five metres past the limit the line would go negative, so this shows that the offset
        // stops at zero.
        bike.Root().position = playerRoot.position + playerRoot.forward * (front.distance + 5f);
        w.Host.Step();
        Assert.Equal(0f, bike.torqueOffset2);

        // Behind, half the backward distance away: the front offset and half the backward one.
        bike.Root().position = playerRoot.position - playerRoot.forward * (back.distance * 0.5f);
        // The race position has to change along with the place on the road: 100 against the
        // player's 400 makes the bike count as behind.
        bike.positionValue = 100f;
        w.Host.Step();
        // Behind the player the front offset applies in full, and the backward one is added by the
        // share of its distance, here 0.5.
        Assert.Equal(front.torqueOffset + 0.5f * back.torqueOffset, bike.torqueOffset2, 1);
        Assert.Equal(front.curveResistanceOffset + 0.5f * back.curveResistanceOffset, bike.curveResistanceOffset2, 1);
        Assert.Equal(0f, bike.speed.topOffset2);
    }
}
