/*
 * Checks the minimap from the framing of its camera to the placing of its markers. The first two
 * tests feed fixed bounds to SetupCamera and a fixed rectangle to MinimapProjection, so their
 * results can be worked out by hand. The last loads a race, takes the bounds from its road, passes
 * them to SetupCamera and lets frames run before comparing a marker with the same projection.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Race;

public class MinimapTests
{
    static SuperMinimap NewMinimap() => ObjectHelper.CloneResource<SuperMinimap>(SuperMinimap.TEMPLATE_PATH)!;

    [Fact]
    public void A_wide_track_turns_the_map_and_frames_it_with_a_fifth_to_spare()
    {
        using var w = new ProfileWorld();
        var map = NewMinimap();
        map.SetupCamera(new Bounds(new Vector3(10f, 0f, -20f), new Vector3(800f, 5f, 400f)));
        // The 800 side is the longer one: half of it is 400, and a fifth more makes 480.
        Assert.Equal(480f, map.mapCamera!.orthographicSize, 3);
        // The angle is wrapped first because a quarter turn back can also read as 270.
        Assert.Equal(-90f, MathUtil.WrapAngle180(map.miniMapHolder!.transform.localEulerAngles.Z), 2);
        Assert.Equal(new Vector3(10f, 50f, -20f), map.cameraTr!.position);
        Assert.True(Vector3.Dot(map.cameraTr.forward, -Vector3.UnitY) > 0.999f, "looks straight down");

        var deep = NewMinimap();
        deep.SetupCamera(new Bounds(Vector3.Zero, new Vector3(300f, 5f, 600f)));
        Assert.Equal(0f, deep.miniMapHolder!.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void A_viewport_point_lands_at_that_share_of_the_marker_rectangle()
    {
        using var host = new HeadlessHost();
        var rect = new GameObject("rect").AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(200f, 100f);
        rect.transform.localScale = new Vector3(2f, 1f, 1f);
        // The share is taken of the scaled size: 0.25 × 200 × 2 = 100 and 0.75 × 100 × 1 = 75.
        Assert.Equal(new Vector3(100f, 75f, 0f), MinimapProjection.ViewportToRectPoint(rect, 0.25f, 0.75f));
    }

    [Fact]
    public void Markers_follow_the_racers_and_an_eliminated_racer_disappears_for_good()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var playing = GamePlaying.instance;
        playing.raceData.mapID = 1;
        playing.raceData.mapType = MapType.Normal;
        playing.raceData.playerCount = 3;
        playing.raceData.level = 2;
        w.Host.LoadScene(GamePlaying.SceneNameOf(playing.raceData));
        Assert.True(w.Host.RunUntil(() => InGameManager.instance is { initProcessFinished: true }, 10f));
        var race = InGameManager.instance!;
        var road = race.roadData!;

        var map = NewMinimap();
        var bounds = SuperMinimap.TrackBounds(road);
        Assert.True(bounds.size.X > 100f && bounds.size.Z > 100f, $"track bounds {bounds.size}");
        map.SetupCamera(bounds);
        w.Host.RunFrames(4);
        // Three racers give two markers, since the player's own is held apart in map.player.
        Assert.Equal(2, map.markers.Count);
        var marker = map.markers[race.AILinks[0].motorbike!.model!.render!];
        var expected = MinimapProjection.WorldToRectPoint(map.minimapRoot!, map.mapCamera!, race.AILinks[0].motorbike!.model!.render!.position);
        Assert.Equal(new Vector2(expected.X, expected.Y), marker.anchoredPosition);
        Assert.NotEqual(Vector2.Zero, map.player!.anchoredPosition);
        Assert.NotEqual(Vector2.Zero, map.finishLine!.anchoredPosition);

        // The race on level 2 laid the flat marker over the start line for the map camera.
        Assert.Single(race.motorbikeStartPosition!.GetComponentsInChildren<MeshRenderer>(true), r => r.gameObject.layer == TrackLayers.Minimap);

        // Bikes, their seated riders and their shadows are under a pixel on the map: its camera leaves them out.
        var bike = race.AILinks[0].motorbike!;
        var drawn = bike.model!.render!.GetComponentsInChildren<Renderer>(true).Concat(bike.workState.shadowRoot!.GetComponentsInChildren<Renderer>(true)).ToArray();
        // These two checks prove that the riders and shadows were found, so the layer check below
        // cannot pass on a list that lacks them.
        Assert.Contains(drawn, r => r is SkinnedMeshRenderer);
        Assert.Contains(drawn, r => r.name.Contains("HalfShadow"));
        // A layer is drawn when its bit is set in the mask, so a zero result means the map camera
        // skips that renderer.
        Assert.All(drawn, r => Assert.True((map.mapCamera!.cullingMask & (1 << r.gameObject.layer)) == 0, $"{r.name} on layer {r.gameObject.layer}"));

        race.AILinks[0].motorbike!.model!.onEliminated!.Invoke();
        // Several frames run after the elimination, so a marker update that switched it back on
        // would be caught.
        w.Host.RunFrames(3);
        Assert.False(marker.gameObject.activeSelf);
        Assert.True(map.player.gameObject.activeSelf);
    }
}
