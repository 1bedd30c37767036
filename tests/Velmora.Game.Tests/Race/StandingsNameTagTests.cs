/*
 * Drives single name tags frame by frame in a headless host and checks when the tag's graphic is
 * on, how the tag turns, where it moves and what it prints. Tag builds one from the standings' own
 * prefab on an empty target and Camera supplies an empty transform to look from, so most tests
 * need neither a race nor bikes. Each test creates the host before it calls these helpers, and
 * time passes only through the host's Step and RunFrames.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Race;

/// <summary>The rivals' name tags on bare targets, with a camera the test places.</summary>
public class StandingsNameTagTests
{
    /// <summary>
    /// The tag starts as a child of its target, so it moves and turns with the target until a test
    /// detaches it.
    /// </summary>
    static NewBotInfoController Tag(Vector3 at, out Transform target)
    {
        GameSetup.Register();
        target = new GameObject("Bike render").transform;
        target.position = at;
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(LeaderboardController.NAME_TAG_PATH)!, target);
        var tag = go.GetComponent<NewBotInfoController>()!;
        tag.target = target;
        tag.Show();
        return tag;
    }

    static Transform Camera(Vector3 at)
    {
        var cam = new GameObject("Camera").transform;
        cam.position = at;
        return cam;
    }

    [Fact]
    public void A_rival_passing_the_camera_closely_loses_its_tag_for_a_second_even_if_it_moves_off_at_once()
    {
        using var host = new HeadlessHost();
        var tag = Tag(new Vector3(0f, 0f, 20f), out var bike);
        tag.cameraTransform = Camera(Vector3.Zero);
        host.RunFrames(5);
        Assert.True(tag.inforRenderer!.activeSelf);

        bike.position = new Vector3(0f, 0f, 3.5f);
        // The tag is put at the bike's place by hand so that the very next step sees the final
        // distance of 3.5.
        tag.transform.position = bike.position;
        host.Step();
        Assert.False(tag.inforRenderer.activeSelf);
        bike.position = new Vector3(0f, 0f, 30f);
        tag.transform.position = bike.position;
        // At 60 frames a second, 55 frames are about 0.92 s and the 8 after them make about 1.05
        // s, so the two checks bracket the one second.
        host.RunFrames(55);
        Assert.False(tag.inforRenderer.activeSelf);
        host.RunFrames(8);
        Assert.True(tag.inforRenderer.activeSelf);
    }

    [Fact]
    public void A_tag_facing_the_camera_goes_off_without_a_cooldown_and_an_upright_tag_keeps_only_its_heading()
    {
        using var host = new HeadlessHost();
        var tag = Tag(new Vector3(0f, 0f, 20f), out var bike);
        tag.cameraTransform = Camera(Vector3.Zero);
        bike.rotation = Quat.Euler(20f, 30f, 10f);
        host.RunFrames(2);
        Assert.True(tag.inforRenderer!.activeSelf);
        var e = tag.transform.eulerAngles;
        // DeltaAngle is used because an angle just under zero may read as 359.99, which is as
        // upright as 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.Z), 2);

        // An oncoming rival.
        bike.rotation = Quat.Euler(0f, 180f, 0f);
        tag.transform.rotation = bike.rotation;
        host.Step();
        Assert.False(tag.inforRenderer.activeSelf);
        // A cooldown of zero is what lets the tag come back in the first step after it turns away
        // again.
        Assert.Equal(0f, tag.hideCooldown);
        bike.rotation = Quaternion.Identity;
        tag.transform.rotation = bike.rotation;
        host.Step();
        Assert.True(tag.inforRenderer.activeSelf);
    }

    [Fact]
    public void Two_rivals_side_by_side_each_keep_their_own_tag()
    {
        using var host = new HeadlessHost();
        var left = Tag(new Vector3(-1f, 0f, 20f), out var a);
        var right = Tag(new Vector3(1f, 0f, 20f), out var b);
        // Placed apart from their bikes, they close in on their own.
        a.DetachChildren();
        b.DetachChildren();
        // Both tags start midway, one unit from either bike, so a tag that followed the wrong bike
        // would end two units off.
        left.transform.position = right.transform.position = new Vector3(0f, 0f, 20f);
        host.RunFrames(120);
        Assert.True(Vector3.Distance(left.transform.position, a.position) < 0.01f);
        Assert.True(Vector3.Distance(right.transform.position, b.position) < 0.01f);
    }

    [Fact]
    public void A_tag_made_before_the_race_camera_keeps_the_templates_look_until_it_finds_the_camera()
    {
        using var host = new HeadlessHost();
        // Right at the camera's place: the rule would hide it at once.
        var tag = Tag(Vector3.Zero, out _);
        host.RunFrames(10);
        Assert.Null(tag.cameraTransform);
        Assert.True(tag.inforRenderer!.activeSelf);

        var cam = new GameObject("Race camera");
        var effect = cam.AddComponent<Camera>().gameObject.AddComponent<InGameCameraEffect>();
        effect.camera = cam.GetComponent<Camera>();
        host.Step();
        Assert.Same(cam.transform, tag.cameraTransform);
        // The camera is found in one step and the hiding is checked after another, so the two may
        // fall in successive frames.
        host.Step();
        Assert.False(tag.inforRenderer.activeSelf);
    }

    [Fact]
    public void The_place_on_a_tag_follows_the_standings_within_a_tenth_of_a_second()
    {
        using var host = new HeadlessHost();
        var tag = Tag(new Vector3(0f, 0f, 20f), out _);
        var info = new MotorbikeLeaderboardInfo { currentPosition = 4 };
        info.Setup("Mia", null, null);
        tag.SetInfo(info);
        host.Step();
        Assert.Equal("Mia", tag.textName!.text);
        Assert.Equal("4", tag.textPosition!.text);
        // The tag keeps reading the info object it was given, so no second SetInfo is needed; 7
        // frames are about 0.117 s, just over the tenth.
        info.currentPosition = 2;
        host.RunFrames(7);
        Assert.Equal("2", tag.textPosition.text);
    }
}
