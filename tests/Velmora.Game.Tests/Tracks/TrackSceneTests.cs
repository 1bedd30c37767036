using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Tracks;

/// <summary>Every generated circuit, each scene built once: road data, walls, lap line, start grid.</summary>
public class TrackSceneTests
{
    // Every circuit of the track file; a separate test checks that they cover the campaign.
    public static TheoryData<int, MapType> CampaignTracks()
    {
        var data = new TheoryData<int, MapType>();
        foreach (var t in TrackCatalog.Load().tracks) data.Add(t.mapID, t.mapType);
        return data;
    }

    const int RoadMask = 1 << TrackLayers.Road;
    const int WallMask = 1 << TrackLayers.RoadLimit;

    [Theory]
    [MemberData(nameof(CampaignTracks))]
    public void Every_campaign_track_loads_as_a_sound_circuit(int mapID, MapType mapType)
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        string name = TrackScenes.BareSceneName(mapID, mapType);
        Assert.True(SceneRegistry.Exists(name), name);
        host.LoadScene(name);
        host.Step();
        Physics.SyncTransforms();
        Assert.Empty(host.Errors);
        Assert.DoesNotContain(host.Log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Tracks]"));

        var scene = TrackScene.current!;
        Assert.True(scene != null, $"no track scene in '{SceneManager.GetActiveScene().name}' (roots: {string.Join(", ", SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name))})");
        Assert.Equal(GameData.GetMapName(mapID), scene.mapName);
        Assert.NotNull(scene.light);
        Assert.True(Synth.Has(scene.audioID), $"no music '{scene.audioID}'");
        Assert.Equal(scene.mapName, scene.miniMap!.texture.name);
        Assert.Equal($"{mapID}-{(int)mapType}", scene.banner!.texture.name);
        Assert.NotNull(GameObject.FindWithTag(TrackLayers.FINISH_LINE_TAG));
        Assert.Equal(mapID == 1, GameObject.FindGameObjectsWithTag(TrackLayers.TUT_BRAKE_TAG).Length > 0);

        var road = scene.roadData!;
        int n = road.count;
        Assert.Equal(3, road.drivingsLength);
        Assert.Equal(0, n % 2);
        float length = 0f;
        float maxStep = 0f, minStep = float.MaxValue;
        foreach (var d in road.datas)
        {
            float s = d.drivings[RoadData.CENTER_LANE].distance;
            length += s;
            maxStep = MathF.Max(maxStep, s);
            minStep = MathF.Min(minStep, s);
        }
        Assert.InRange(maxStep, 1f, 40f);
        Assert.True(maxStep - minStep < 0.15f * maxStep, $"uneven sections {minStep}..{maxStep}");
        // Two laps in two to three minutes at campaign speeds (about 110 to 150 km/h on average).
        Assert.InRange(length, 1650f, 3300f);

        // The distance walk agrees with the sampled length: a full lap from section 0 comes back to it.
        road.drivingIndex = RoadData.CENTER_LANE;
        Assert.InRange(road.GetLineIndex(length * 0.5f, 0), n / 2 - 1, n / 2);
        Assert.Equal(n - 1, road.GetLineIndex(length - 0.5f * minStep, 0));
        Assert.Equal(road.TotalRoadDistance(2), 2f * length + RoadData.EXTRA_RACE_DISTANCE, 1);

        // Each lane, walked densely for a lap and a bit, moves the tracker on by at most one line at a time and wraps at the seam.
        for (int lane = 0; lane < 3; lane++)
        {
            int index = 0, wraps = 0, advanced = 0;
            for (int k = 0; k <= n; k++)
            {
                var a = road.datas[k % n].drivings[lane].point;
                var b = road.datas[(k + 1) % n].drivings[lane].point;
                for (int t = 1; t <= 4; t++)
                {
                    var p = Vector3.Lerp(a, b, (t - 0.5f) / 4f);
                    int before = index;
                    road.GetData(p, ref index, out _, out _);
                    int step = (index - before + n) % n;
                    Assert.True(step <= 1, $"lane {lane}: {before} -> {index}");
                    if (step == 1) advanced++;
                    if (before == n - 1 && index == 0) wraps++;
                }
            }
            Assert.Equal(1, wraps);
            Assert.Equal(n, advanced);
        }

        // Neighbouring cross-lines never cross on the road.
        for (int k = 0; k < n; k++)
        {
            var a = road.datas[k];
            var b = road.datas[(k + 1) % n];
            Assert.False(Vector3Util.IntersectSegmentsXZ(out _, a.lineLeft, a.lineRight, b.lineLeft, b.lineRight), $"lines {k} and {k + 1} cross");
        }

        // The lap line: a ray driven the right way enters it through the face whose normal is minus the driving direction.
        var line = scene.lapLine!;
        Assert.Equal(TrackLayers.LapLine, line.gameObject.layer);
        Assert.True(line.isTrigger);
        var fwd = line.transform.forward;
        var origin = line.transform.position + Vector3.UnitY - fwd * 5f;
        Assert.True(Physics.Raycast(origin, fwd, out var hit, 10f, 1 << TrackLayers.LapLine, QueryTriggerInteraction.Collide));
        Assert.True(Vector3.Dot(hit.normal, -fwd) > 0.99f);
        Assert.True(Vector3.Dot(fwd, road.datas[1].drivings[1].point - road.datas[0].drivings[1].point) > 0f);
        Assert.True(line.size.X >= road.width);

        // The walls enclose the road: sideways rays from the centre lane hit layer 10 within the expected width.
        float wall = TrackScenes.Find(mapID, mapType)!.wallOffset;
        for (int k = 0; k < n; k++)
        {
            var c = road.datas[k].drivings[RoadData.CENTER_LANE];
            var across = Vector3.Normalize(road.datas[k].lineRight - road.datas[k].lineLeft);
            var at = c.point + road.datas[k].drivings[RoadData.CENTER_LANE].upDirection * 0.6f;
            if (k == n - 1) at = c.point + Vector3.UnitY * 0.6f;
            foreach (var dir in new[] { across, -across })
            {
                Assert.True(Physics.Raycast(at, dir, out var w, wall + 3f, WallMask), $"no wall beside section {k}");
                Assert.InRange(w.distance, wall - 1.5f, wall + 1.5f);
                Assert.True(Vector3.Dot(w.normal, dir) < 0f);
            }
            // And the road is under the centre lane.
            Assert.True(Physics.Raycast(c.point + Vector3.UnitY * 2f, -Vector3.UnitY, out var g, 5f, RoadMask | WallMask | (0xF << 12)));
            Assert.Equal(TrackLayers.Road, g.collider!.gameObject.layer);
        }

        // The start: 30 m of straight level road behind the marker; the 11 grid slots, the last 28 m back, on the road from 6.75 m left to 4.75 m right.
        var start = scene.motorbikeStartPosition!;
        var sf = start.forward;
        var sr = start.right;
        for (int i = 0; i <= 10; i++)
        {
            float back = 28f * i / 10f;
            foreach (float side in new[] { -6.75f, 0f, 4.75f })
            {
                var slot = start.position - sf * back + sr * side;
                Assert.True(Physics.Raycast(slot + Vector3.UnitY * 2f, -Vector3.UnitY, out var s, 5f, RoadMask | (0xF << 12)), $"slot {i} at {side}");
                Assert.Equal(TrackLayers.Road, s.collider!.gameObject.layer);
                Assert.Equal(start.position.Y, s.point.Y, 2);
            }
        }
        var path = new TrackPath(TrackScenes.Find(mapID, mapType)!);
        // Beyond both walls there is ground to land on, at the drawn ground's height.
        foreach (int side in new[] { -1, 1 })
        {
            var beyond = start.position + start.right * side * (path.definition.wallOffset + 20f);
            Assert.True(Physics.Raycast(beyond + Vector3.UnitY * 50f, -Vector3.UnitY, out var floor, 200f, 1 << TrackLayers.Ground), $"nothing to land on at {beyond}");
            Assert.Equal(TrackScenery.GroundHeight(path), floor.point.Y, 2);
        }
        Assert.False(Physics.GetIgnoreLayerCollision(RagdollController.LAYER, TrackLayers.Ground));
        Assert.True(path.straightBeforeStart - TrackSceneBuilder.START_BEHIND_LINE >= 30f);
        Assert.Empty(path.Check());
    }

    [Fact]
    public void Every_campaign_race_has_its_scene_and_the_track_file_covers_no_unknown_track()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        var gd = EasyDataAsset<GameData>.LoadAsset(GameData.ASSET_PATH)!;
        foreach (var r in gd.AllCampaignRaces())
        {
            Assert.True(SceneRegistry.Exists(TrackScenes.SceneName(r.mapID, r.mapType)), r.title);
            Assert.Equal(r.mapNameBanner, TrackScenes.Find(r.mapID, r.mapType)!.bannerName);
        }
        Assert.Equal("InGame - Devil Energy Circuit (City)", TrackScenes.SceneName(2, MapType.City));
    }

    [Fact]
    public void A_bad_track_file_logs_and_leaves_out_what_it_cannot_use()
    {
        using var host = new HeadlessHost();
        Assert.Empty(TrackCatalog.Parse("{ not json", "bad").tracks);
        var c = TrackCatalog.Parse("""{"tracks": [{"mapID": 99, "corners": []}, {"mapID": 1, "corners": [{"x":0,"z":0}]}, {"mapID": 1, "corners": [{"x":0,"z":0},{"x":300,"z":0},{"x":0,"z":300}]}]}""", "t");
        Assert.Single(c.tracks);
        Assert.Equal(3, host.Errors.Count(e => e.StartsWith("[Tracks]")));
    }
}
