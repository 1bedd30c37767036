/*
 * Checks which detail level DistanceLOD shows for the distance between its object and
 * DistanceLOD.target, searching from beginLevel upwards. The first tests build a small object by
 * hand with one renderer per level; the last two load a RaceWorld and look at a real bike and at
 * the squares of track props. Both target and beginLevel are static, so one setting steers the
 * whole scene. Tests move the target and then run six frames, because a level change needs more
 * than one frame to take hold.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Scenery;

public class DistanceLODTests
{
    // An object with one renderer per level at the origin, levels reaching 10, 20 and 300 m at bias 1.
    static (DistanceLOD lod, MeshRenderer[] levels) Scenery(params float[] distances)
    {
        var go = new GameObject("tree");
        // The object stays inactive until its distances and renderers are in place, so the
        // component starts with complete data when it is activated at the end.
        go.SetActive(false);
        var lod = go.AddComponent<DistanceLOD>();
        lod.Initialize(distances);
        var levels = new MeshRenderer[distances.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var part = new GameObject("level " + i);
            part.transform.SetParent(go.transform, false);
            levels[i] = part.AddComponent<MeshRenderer>();
            // The level number equals the index in the returned array, which lets Shown report a
            // level as an array index.
            lod.Add(i, levels[i]);
        }
        go.SetActive(true);
        return (lod, levels);
    }

    /// <summary>
    /// Fails when no renderer or more than one is enabled, so each call also checks that levels
    /// never overlap or leave a gap.
    /// </summary>
    static int Shown(MeshRenderer[] levels)
    {
        Assert.Single(levels, r => r.enabled);
        return Array.FindIndex(levels, r => r.enabled);
    }

    /// <summary>
    /// At 15 m level 0 reaches only 10, so level 1, reaching 20, is shown. At 900 m nothing reaches
    /// far enough and the last level stays. With begin level 2 the finer levels are passed over
    /// even at 5 m.
    /// </summary>
    [Theory]
    // begin level, distance from the camera, level shown
    [InlineData(0, 5f, 0)]
    [InlineData(1, 5f, 1)]
    [InlineData(0, 15f, 1)]
    [InlineData(0, 250f, 2)]
    [InlineData(0, 900f, 2)]
    [InlineData(2, 5f, 2)]
    public void The_first_level_from_the_begin_level_that_covers_the_distance_is_the_one_shown(int begin, float distance, int shown)
    {
        using var host = new HeadlessHost();
        QualitySettings.lodBias = 1f;
        var (lod, levels) = Scenery(10f, 20f, 300f);
        Assert.Equal(0, Shown(levels));
        DistanceLOD.beginLevel = begin;
        DistanceLOD.target = new GameObject("camera").transform;
        DistanceLOD.target.position = new Vector3(0f, 0f, distance);
        host.RunFrames(6);
        Assert.Equal(shown, Shown(levels));

        // The race is over: back to the nearest level.
        DistanceLOD.target = null;
        // One frame is enough here, unlike a change caused by distance.
        host.Step();
        Assert.Equal(0, Shown(levels));
    }

    [Fact]
    public void Distances_are_scaled_once_by_the_bias_at_creation_and_a_single_level_always_shows()
    {
        using var host = new HeadlessHost();
        // The bias at creation counts: 10 and 20 become 20 and 40. Lowering it afterwards must not
        // touch the stored distances.
        QualitySettings.lodBias = 2f;
        var (lod, _) = Scenery(10f, 20f);
        QualitySettings.lodBias = 0.5f;
        host.Step();
        Assert.Equal([20f, 40f], lod.datas.Select(d => d.distance));

        // Created at bias 0.5, so its reach is 2.5 m. The camera at 500 m is far past that, yet
        // the only level has no coarser one to give way to.
        var (_, single) = Scenery(5f);
        DistanceLOD.target = new GameObject("camera").transform;
        DistanceLOD.target.position = new Vector3(0f, 0f, 500f);
        host.RunFrames(6);
        Assert.Equal(0, Shown(single));
    }

    [Fact]
    public void A_one_frame_jolt_of_the_camera_past_a_threshold_does_not_flip_the_level()
    {
        using var host = new HeadlessHost();
        QualitySettings.lodBias = 1f;
        var (_, levels) = Scenery(10f, 20f);
        var camera = new GameObject("camera").transform;
        DistanceLOD.target = camera;
        camera.position = new Vector3(0f, 0f, 9f);
        host.RunFrames(6);
        // 13.5 m is past the 10 m reach of level 0 and well inside level 1, but it lasts only a
        // single frame.
        camera.position = new Vector3(0f, 0f, 13.5f);
        host.Step();
        Assert.Equal(0, Shown(levels));
        camera.position = new Vector3(0f, 0f, 9f);
        // Running on after the return shows that the jolt does not cause a late switch either.
        host.RunFrames(6);
        Assert.Equal(0, Shown(levels));

        // Staying out there does switch it.
        camera.position = new Vector3(0f, 0f, 13.5f);
        host.RunFrames(6);
        Assert.Equal(1, Shown(levels));
    }

    [Fact]
    public void A_racing_bike_rounds_off_its_wheels_with_distance_and_the_begin_level_skips_the_finest()
    {
        using var w = new Velmora.Game.Tests.AI.RaceWorld(2).Load();
        var model = w.Manager.AILinks[0].motorbike!.model!;
        var lod = model.distanceLOD!;
        Assert.Equal(3, lod.datas.Length);
        // Each level is the model's own copy: its tyres, its rims, its fork.
        var tires = model.rearTires;
        Assert.All(tires, t => Assert.True(t != null && t.transform.IsChildOf(model.render!)));
        int Shown() => Array.FindIndex(tires, t => t!.enabled);

        var camera = new GameObject("camera").transform;
        DistanceLOD.target = camera;
        // The level distances come scaled by the quality's detail bias.
        float near = lod.datas[0].distance, middle = lod.datas[1].distance;
        // Distances are derived from the model's own thresholds: half of near lies in level 0, the
        // midpoint of near and middle in level 1, three times middle past level 1. The last row
        // repeats the closest distance with begin level 1, so only the begin level explains the
        // different result.
        foreach (var (begin, distance, level) in new[] { (0, near * 0.5f, 0), (0, (near + middle) * 0.5f, 1), (0, middle * 3f, 2), (1, near * 0.5f, 1) })
        {
            DistanceLOD.beginLevel = begin;
            camera.position = model.transform.position + new Vector3(distance, 0f, 0f);
            w.Host.RunFrames(6);
            Assert.Equal(level, Shown());
            Assert.Single(tires, t => t!.enabled);
        }
        // The begin level is static and belongs to no world, so it is put back by hand.
        DistanceLOD.beginLevel = 0;
    }

    [Fact]
    public void A_track_shows_the_props_near_the_race_camera_and_hides_the_far_ones()
    {
        using var w = new Velmora.Game.Tests.AI.RaceWorld(1).Load();
        var squares = EngineObject.FindObjectsOfType<DistanceLOD>().Where(l => l.name.StartsWith("Scenery ", StringComparison.Ordinal)).ToArray();
        // Guards the checks below, since Assert.All passes on an empty list.
        Assert.True(squares.Length > 2, "the props are split into squares of ground");
        var camera = DistanceLOD.target!;
        w.Host.RunFrames(6);
        bool Shows(DistanceLOD l) => l.datas[0].renderers[0]!.enabled;
        float Far(DistanceLOD l) => Vector3.Distance(camera.position, l.transform.position);
        // The threshold includes the bias because distances are scaled at creation. Squares within
        // 20 m on either side of it are not judged.
        Assert.All(squares.Where(l => Far(l) < TrackScenery.CHUNK_LOD_DISTANCE * QualitySettings.lodBias - 20f), l => Assert.True(Shows(l)));
        Assert.All(squares.Where(l => Far(l) > TrackScenery.CHUNK_LOD_DISTANCE * QualitySettings.lodBias + 20f), l => Assert.False(Shows(l)));
        Assert.Contains(squares, Shows);

        // Seen from far off, nothing of it is drawn.
        var far = new GameObject("far").transform;
        // The offset on two axes puts the target about 7071 m from the race camera.
        far.position = camera.position + new Vector3(5000f, 0f, 5000f);
        DistanceLOD.target = far;
        w.Host.RunFrames(6);
        Assert.DoesNotContain(squares, Shows);
    }
}
