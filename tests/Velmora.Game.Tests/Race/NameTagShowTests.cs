using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.AI;
using Velmora.Game.Tests.Flows;

namespace Velmora.Game.Tests.Race;

/// <summary>A rival whose name tag stayed hidden since the start coming into view, in a race reached from the lobby.</summary>
public class NameTagShowTests
{
    static void Place(MotorbikeController bike, NewBotInfoController tag, Vector3 at, Vector3 heading)
    {
        bike.Root().position = at;
        bike.model!.render!.SetPositionAndRotation(at, Quat.LookRotation(heading, Vector3.UnitY));
        tag.transform.position = at;
    }

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Theory]
    [InlineData("behind the camera")]
    [InlineData("too far ahead to read")]
    public void A_rivals_tag_hidden_since_the_start_shows_without_allocating(string hiddenWhere)
    {
        // The HUD's panels keep tags off them; at this size the middle of the screen is clear of them.
        Screen.SetSize(1280, 720);
        using var run = new PlayerRun();
        MotorbikeController rival = null!;
        NewBotInfoController tag = null!;
        run.RaceFromLobby(whileSetUp: () =>
        {
            // Every bike is held from the start: the test places them, and no lap or log line lands in a frame.
            foreach (var link in run.Race!.allLinks) link?.motorbike?.Frozen();
            var tags = run.Race.leaderboardController!.nameTags;
            var player = run.Bike.Root();
            var ahead = Flat(player.forward);
            var side = Vector3.Cross(Vector3.UnitY, ahead);
            // The other rivals in a line ahead, where the nearer of their tags are drawn.
            for (int i = 1; i < tags.Count; i++)
                Place(tags[i].info!.motorbike!, tags[i], player.position + ahead * (14f + 9f * i) + side * (i % 2 == 0 ? -1f : 1f), ahead);
            tag = tags[0];
            rival = tag.info!.motorbike!;
            Place(rival, tag, hiddenWhere == "behind the camera" ? player.position - ahead * 30f : player.position + ahead * 150f, ahead);
        });
        // The other rivals' tags are drawn meanwhile, so drawing a tag is nothing new to the frame.
        run.Host.RunFrames(4 * HudWorld.Fps);

        var overlay = NameTagOverlay.Current;
        var widget = overlay.transform.Find("Tag 0")!.gameObject;
        Assert.False(widget.activeSelf, "the rival's tag showed before it came into view");
        Assert.True(overlay.drawnCount > 0, "no other tag is drawn");

        var cam = InGameCameraEffect.instance!.camera!.transform;
        // In the middle of the view and nearer than the others, so no tag covers it.
        Place(rival, tag, cam.position + cam.forward * 7f, Flat(cam.forward));
        var allocating = new List<string>();
        int shownAt = -1;
        for (int f = 0; f < 3 * HudWorld.Fps; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"frame {f}: {bytes} B");
            if (shownAt < 0 && widget.activeSelf) shownAt = f;
        }
        Assert.True(shownAt >= 0, "the rival's tag never showed");
        Assert.True(allocating.Count == 0, $"tag shown at frame {shownAt}; " + string.Join(", ", allocating));
        Assert.Equal(tag.textName!.text, widget.transform.Find("Name")!.GetComponent<Text>()!.text);
        Assert.Same(tag.iconFlag!.sprite, widget.transform.Find("Logo")!.GetComponent<Image>()!.sprite);
    }
}
