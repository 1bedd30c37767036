using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.AI;

namespace Velmora.Game.Tests.Race;

/// <summary>The rivals' name tags against the HUD's panels, in a race with its HUD and standings.</summary>
public class NameTagPanelTests
{
    const int Fps = HudWorld.Fps;

    [Theory]
    [InlineData("standings")]
    [InlineData("lap panel")]
    [InlineData("minimap")]
    public void A_rivals_tag_over_a_shown_HUD_panel_is_left_out(string panel)
    {
        // The panels sit apart at this size, so hiding one clears the way (a picture test may have left another).
        Screen.SetSize(1280, 720);
        using var w = new HudWorld(8, userAI: true, before: () =>
        {
            // The central manager brings the standings.
            ZuroManager.BuildInScene();
            GameData.instance.isTutBrakeDone = GameData.instance.isTutBrakeDone2 = GameData.instance.isTutAcclerateDone = true;
        });
        var hud = w.Started();
        var standings = w.Manager.leaderboardController!;
        // Everyone held still, so the chase camera settles behind the player.
        foreach (var bike in w.Race.Bikes) bike.Frozen();
        w.Host.RunFrames(2 * Fps);
        var (area, hide) = panel switch
        {
            "standings" => (standings.leaderboardView!.viewport!.GetWorldRect(), (Action)standings.Hide),
            "lap panel" => (hud.lapGO!.GetRectTransform().GetWorldRect(), () => hud.lapGO!.SetActive(false)),
            _ => (hud.minimapHolder!.GetWorldRect(), () => hud.minimapCanvasGroup!.alpha = 0f),
        };
        var cam = InGameCameraEffect.instance!.camera!;
        var overlay = NameTagOverlay.Current;
        var rivals = w.Manager.AILinks.Select(l => l.motorbike!).ToArray();
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // One rival whose tag lands 12 m off in the middle of the screen; the others wait behind the camera.
        Hold(rivals[0], centre, 12f);
        foreach (var other in rivals.Skip(1)) Hold(other, centre, -12f);
        w.Host.RunFrames(Fps);
        Assert.Equal(1, overlay.drawnCount);

        // Over the panel it is left out; once the panel is hidden it shows there.
        Hold(rivals[0], area.center, 12f);
        w.Host.RunFrames(Fps);
        Assert.Equal(0, overlay.drawnCount);
        hide();
        w.Host.RunFrames(2);
        Assert.Equal(1, overlay.drawnCount);
        Assert.Empty(w.Race.Errors);

        // The bike stands so that its tag (2.1 m over it) is the given distance along the ray through a screen point.
        void Hold(MotorbikeController bike, Vector2 screenPoint, float distance)
        {
            var ray = cam.ScreenPointToRay(screenPoint);
            var at = ray.origin + ray.direction * distance - Vector3.UnitY * 2.1f;
            var ahead = Vector3.Normalize(new Vector3(cam.transform.forward.X, 0f, cam.transform.forward.Z));
            bike.Root().position = at;
            bike.model!.render!.SetPositionAndRotation(at, Quat.LookRotation(ahead, Vector3.UnitY));
        }
    }
}
