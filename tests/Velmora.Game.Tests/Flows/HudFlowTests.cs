/*
 * Rides a few seconds at full throttle in a race reached from the lobby, then checks the minimap's
 * camera against the bounds computed from the track's road data, and the active markers against
 * the map's rectangle.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Flows;

/// <summary>The race HUD as it stands in a race reached from the lobby.</summary>
public class HudFlowTests
{
    [Fact]
    public void The_minimap_camera_looks_down_on_the_track_and_the_markers_stay_inside_the_map()
    {
        using var run = new PlayerRun();
        run.RaceFromLobby();
        run.Hold(KeyCode.UpArrow, true);
        run.Host.RunSeconds(3f);
        run.Hold(KeyCode.UpArrow, false);

        var map = run.Hud.superMinimap!;
        var bounds = SuperMinimap.TrackBounds(run.Race!.roadData);
        var eye = map.cameraTr!.position;
        Assert.True(Vector2.Distance(new(eye.X, eye.Z), new(bounds.center.X, bounds.center.Z)) < 1f, $"the map camera is at {eye}, the track's middle at {bounds.center}");
        // The camera hangs at least 1 unit above the track's highest point, and no higher above it
        // than the far clip plane reaches.
        Assert.InRange(eye.Y - bounds.max.Y, 1f, map.mapCamera!.farClipPlane);

        var size = map.minimapRoot!.rect.size;
        var markers = map.markers.Values.Append(map.player!);
        // The player's marker is held apart from the dictionary, so it is appended; inactive
        // markers are skipped.
        foreach (var m in markers.Where(m => m.gameObject.activeSelf))
        {
            var p = m.anchoredPosition;
            Assert.True(p.X >= 0f && p.X <= size.X && p.Y >= 0f && p.Y <= size.Y, $"{m.name} marker at {p}, outside the {size} map");
        }
        Assert.DoesNotContain(run.Host.Log, e => e.Message.Contains("'SuperMinimap'", StringComparison.Ordinal));
    }
}
