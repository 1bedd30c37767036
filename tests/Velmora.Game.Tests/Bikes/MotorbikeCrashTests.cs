/*
 * Checks what follows a crash: when an advert is due, how long the bike lies, where it comes back
 * and how long it stays immune, and also when the brake lesson is shown. The crash test runs in a
 * RideWorld with a road, calls Crash itself and then lets host frames pass until the player's
 * input is enabled again. Shared hooks and settings such as RaceSeams, RaceScreenSeams and
 * GameData are set before the event that reads them.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Bikes;

public class MotorbikeCrashTests
{
    /// <summary>
    /// An empty behaviour: only its enabled flag matters, which a crash turns off and the respawn
    /// turns on again.
    /// </summary>
    sealed class PlayerInput : Behaviour { }

    /// <summary>
    /// An advert is due when perCrash is positive, the crash count is a multiple of it and the
    /// count is still below crashMax; a negative crashMax means no cap. With 1 and 3, crash 2
    /// advertises but crash 3 does not, because 3 is no longer below 3.
    /// </summary>
    [Theory]
    // every crash by default
    [InlineData(1, -1, new[] { 1, 2, 3, 4 }, new[] { true, true, true, true })]
    // every second crash
    [InlineData(2, -1, new[] { 1, 2, 3, 4, 5, 6 }, new[] { false, true, false, true, false, true })]
    // none once the count reaches the cap
    [InlineData(1, 3, new[] { 1, 2, 3, 4 }, new[] { true, true, false, false })]
    [InlineData(0, -1, new[] { 1, 2 }, new[] { false, false })]
    [InlineData(-1, -1, new[] { 1, 2 }, new[] { false, false })]
    public void Interstitials_follow_crashes_by_the_remote_rule(int perCrash, int crashMax, int[] crashes, bool[] advertised)
    {
        for (int i = 0; i < crashes.Length; i++)
            Assert.Equal(advertised[i], MotorbikeModel.AdvertiseAfterCrash(crashes[i], perCrash, crashMax));
    }

    [Fact]
    public void A_crashed_bike_lies_three_seconds_then_comes_back_on_the_road_immune_for_a_while()
    {
        using var w = new RideWorld();
        var bike = w.Spawn();
        var model = bike.model!;
        var input = new GameObject("input").AddComponent<PlayerInput>();
        RaceSeams.playerInput = input;
        // The race type becomes the end of the advert placement checked below.
        GamePlaying.instance.raceType = RaceType.Tournament;
        w.Host.RunFrames(30);

        // Knocked off the road and turned across it.
        var road = w.Road;
        model.transform.position += model.transform.right * 3f;
        model.transform.rotation *= Quat.Euler(0f, 90f, 0f);
        // Taken from the displaced bike before the crash, so the respawn can be compared with the
        // nearest road point and direction.
        road.GetPositionAndDirectionFromBike(model.transform.position, out var onRoad, out var along);
        int raised = 0;
        model.onCrash = () => raised++;
        model.Crash(20f, model.transform.position, ForceMode.Impulse);
        // The second call finds the bike already crashed and must be ignored: the count and the
        // callback both stay at 1.
        model.Crash(20f, model.transform.position, ForceMode.Impulse);
        Assert.Equal((1, 1, true, false, false), (model.crashCount, raised, model.isCrashed, model.canCrash, input.enabled));

        float crashedAt = Time.realtimeSinceStartup;
        // Input coming back marks the end of the lie; the five seconds only keep a respawn that
        // never comes from hanging the test.
        Assert.True(w.Host.RunUntil(() => input.enabled, 5f));
        Assert.InRange(Time.realtimeSinceStartup - crashedAt, MotorbikeModel.CRASH_LIE_TIME, MotorbikeModel.CRASH_LIE_TIME + 0.1f);
        Assert.Equal("crash_Tournament", AdManager.interstitialPlacement);
        Assert.Equal(MotorbikeModel.LAYER_IMMUNE_BIKE, model.gameObject.layer);
        Assert.Equal(0f, bike.speed.now);
        // A dot product above 0.99 allows about 8 degrees off the road direction, while the bike
        // was left 90 degrees across it.
        Assert.True(Vector3.Dot(model.transform.forward, along) > 0.99f, "faces along the road");
        Assert.True(Vector2.Distance(new(onRoad.X, onRoad.Z), new(model.transform.position.X, model.transform.position.Z)) < 0.5f, "on the centre lane");

        // Immune, then a bike that may crash again.
        w.Host.RunFrames(60);
        Assert.False(model.canCrash);
        Assert.True(w.Host.RunUntil(() => model.canCrash, RemoteConfigControl.respawn_immunitytime + 2f));
        Assert.Equal(MotorbikeModel.LAYER_BIKE, model.gameObject.layer);
        Assert.True(model.isCrashed, "a bike that crashed once stays marked");
    }

    /// <summary>
    /// Both flags must be set before the lesson stops, and an AI bike does not trigger it at all.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1)]
    [InlineData(true, true, false, 1)]
    [InlineData(true, true, true, 0)]
    [InlineData(false, false, false, 0)]
    public void The_brake_lesson_shows_for_the_player_until_both_lessons_are_done(bool user, bool done1, bool done2, int shown)
    {
        using var w = new FlatWorld();
        var game = GameData.instance;
        game.isTutBrakeDone = done1;
        game.isTutBrakeDone2 = done2;
        int calls = 0;
        RaceScreenSeams.showTutBrake = () => calls++;
        // A trigger rather than a wall, reaching from z 11.5 to 12.5 across the bike's path.
        FlatWorld.Box(new Vector3(0f, 1f, 12f), new Vector3(10f, 2f, 1f), 0, trigger: true).tag = MotorbikeModel.TUT_BRAKE_TAG;
        var bike = w.Spawn(1, user);
        w.SpeedUp(bike, 40f);
        w.Frames(60, () => bike.accelerator = 1f);
        // Proves that the bike went through the trigger; otherwise the rows expecting no call
        // would pass for a bike that stopped short.
        Assert.True(bike.model!.transform.position.Z > 14f);
        Assert.Equal(shown, calls);
    }
}
